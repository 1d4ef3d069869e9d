using Homeroom.Engine.Core;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// Where the 3D scene is drawn: straight into the window at full scale, else into an offscreen colour and
/// depth target of the scaled size that is stretched, filtered, over the whole window before the UI.
/// A software rasteriser pays per pixel, so three quarters of the width and height costs about half; but
/// it must finish drawing the target before it can stretch it, so the host shows a target's frame one
/// loop turn later (<see cref="Holds"/>), letting it be drawn while the next update runs.
/// With <see cref="Antialiasing"/> wanted, the stretch (or, at full scale, a copy) goes through its filter.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D _target;
    private bool _drawing;
    private bool _filtered;
    private Scene? _holds;

    public PostAntialiasing Antialiasing { get; } = new();

    /// <summary>The pixel size the scene is drawn at for a window of width × height pixels.</summary>
    public static (int Width, int Height) Size(int width, int height, float scale) =>
        scale >= 0.999f ? (width, height) : (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    /// <summary>Directs the scene's drawing at a width × height target; the window itself when that is its full size.</summary>
    public void Begin(int width, int height, int windowWidth, int windowHeight)
    {
        bool scaled = width != windowWidth || height != windowHeight;
        _filtered = Antialiasing.Wanted(scaled);
        _drawing = scaled || _filtered;
        if (!_drawing)
        {
            return;
        }
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Release();
            _target = Rl.LoadRenderTexture(width, height);
            Rl.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        Rl.BeginTextureMode(_target);
    }

    /// <summary>Whether the target holds a frame of scene drawn at width × height, for <see cref="Show"/>.</summary>
    public bool Holds(Scene scene, int width, int height) =>
        _holds == scene && _target.Texture.Width == width && _target.Texture.Height == height;

    /// <summary>Back to the window; the scene drawn is stretched over it at once when show is set, else kept for <see cref="Show"/>.</summary>
    public void End(Scene scene, bool show)
    {
        if (!_drawing)
        {
            return;
        }
        _drawing = false;
        Rl.EndTextureMode();
        _holds = scene;
        if (show)
        {
            Show();
        }
    }

    /// <summary>Stretches the frame the target holds over the window.</summary>
    public void Show()
    {
        var texture = _target.Texture;
        // Render textures are stored bottom-up.
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        var destination = new Rectangle(0, 0, Rl.GetScreenWidth(), Rl.GetScreenHeight());
        if (!_filtered || !Antialiasing.Draw(texture, source, destination))
        {
            Rl.DrawTexturePro(texture, source, destination, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        Release();
        Antialiasing.Dispose();
    }

    private void Release()
    {
        if (_target.Id != 0)
        {
            Rl.UnloadRenderTexture(_target);
            _target = default;
            _holds = null;
        }
    }
}
