using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// Smooths the 3D view's jagged edges where the driver has no multisampling (software GL): the scene is drawn
/// into an offscreen target, then copied to the screen through an FXAA-style filter that blends only across
/// edges of high contrast. Off (drawing straight to the screen) when <see cref="RenderSettings.antialiasing"/>
/// is false or the target cannot be made; left to itself, on only where it fits the frame budget.
/// </summary>
internal sealed class PostAntialiasing(bool byDefault) : IDisposable
{
    private readonly ShaderProgram? _program = ShaderProgram.Load("antialiasing", ShaderSources.PostVertex, ShaderSources.FxaaFragment);
    private int _locTexel = -1;
    private RenderTexture2D _target;
    private bool _active;
    private bool _failed;

    /// <summary>Whether the pass runs when the player has not chosen: the host's judgement of its cost.</summary>
    public bool ByDefault { get; } = byDefault;

    /// <summary>Redirects drawing into the offscreen target of width × height when the filter is on.</summary>
    public void Begin(int width, int height)
    {
        _active = (RenderSettings.antialiasing ?? ByDefault) && _program != null && !_failed && width > 0 && height > 0 && Ensure(width, height);
        if (_active)
        {
            Rl.BeginTextureMode(_target);
        }
    }

    /// <summary>Copies what was drawn since <see cref="Begin"/> to the screen through the filter.</summary>
    public void End()
    {
        if (!_active)
        {
            return;
        }
        Rl.EndTextureMode();
        _active = false;
        var texture = _target.Texture;
        if (_locTexel < 0)
        {
            _locTexel = _program!.Location("texel");
        }
        // Every pixel is replaced: blending would only read the screen back for nothing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _program!.Use();
        ShaderProgram.SetVector(_locTexel, new Vector2(1f / texture.Width, 1f / texture.Height));
        Rl.BeginShaderMode(_program.Shader);
        // Render targets are stored bottom-up: the source rectangle's negative height flips it.
        Rl.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), Vector2.Zero, Raylib_cs.Color.White);
        Rl.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Rl.UnloadRenderTexture(_target);
        }
        _program?.Dispose();
    }

    private bool Ensure(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return true;
        }
        if (_target.Id != 0)
        {
            Rl.UnloadRenderTexture(_target);
        }
        _target = Rl.LoadRenderTexture(width, height);
        if (_target.Id == 0 || !Rl.IsRenderTextureValid(_target))
        {
            Log.Error("the antialiasing target could not be made; drawing without antialiasing");
            _failed = true;
            _target = default;
            return false;
        }
        // The filter reads between texels on purpose: each bilinear lookup averages four of them.
        Rl.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Rl.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        return true;
    }
}
