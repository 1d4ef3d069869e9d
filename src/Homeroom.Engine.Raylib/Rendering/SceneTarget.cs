using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// Where the 3D scene is drawn: straight into the window at full scale, else into an offscreen colour and
/// depth target of the scaled size that is then stretched, filtered, over the whole window before the UI.
/// A software rasteriser pays per pixel, so three quarters of the width and height costs about half.
/// With <see cref="Antialiasing"/> wanted, the stretch (or, at full scale, a copy) goes through its filter.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D _target;
    private bool _drawing;
    private bool _filtered;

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

    /// <summary>Back to the window, with the scene stretched over it.</summary>
    public void End()
    {
        if (!_drawing)
        {
            return;
        }
        _drawing = false;
        Rl.EndTextureMode();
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
        }
    }
}
