using System.Numerics;
using Homeroom.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// Smooths the 3D view's jagged edges where the driver has no multisampling (software GL): the offscreen
/// scene is copied to the window through an FXAA-style filter that blends only across edges of high contrast.
/// Where the scene is drawn offscreen anyway (a reduced render scale) the filter costs only its difference from
/// a plain stretch; at full scale it would add a whole pass, so there it runs by default only on a GPU.
/// </summary>
internal sealed class PostAntialiasing : IDisposable
{
    private ShaderProgram? _program;
    private bool _loaded;
    private int _locTexel;

    /// <summary>
    /// GL is a CPU rasteriser: there the filter is dear, so by default it runs only fused into a reduced render scale's
    /// stretch, and only while <see cref="Budget"/> finds room for it (a swap there never waits for a vertical blank,
    /// so busy time is the frame's own work). On a GPU it runs by default at any scale.
    /// </summary>
    public bool OnCpuRasteriser { get; set; }

    /// <summary>Drops the filter the player has not asked for while frames miss their budget with it.</summary>
    public AntialiasingBudget Budget { get; } = new();

    /// <summary>Whether this frame's scene goes through the filter, given whether it is drawn offscreen anyway.</summary>
    public bool Wanted(bool offscreen) =>
        RenderSettings.antialiasing ?? (!OnCpuRasteriser || (offscreen && Budget.FilterFits));

    /// <summary>
    /// Draws the source rectangle of texture over destination through the filter; false (nothing drawn) when the
    /// filter did not compile.
    /// </summary>
    public bool Draw(Texture2D texture, Rectangle source, Rectangle destination)
    {
        if (!_loaded)
        {
            _loaded = true;
            _program = ShaderProgram.Load("antialiasing", ShaderSources.PostVertex, ShaderSources.FxaaFragment);
            _locTexel = _program?.Location("texel") ?? -1;
        }
        if (_program == null)
        {
            return false;
        }
        // Every pixel is replaced: blending would only read the window back for nothing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _program.Use();
        ShaderProgram.SetVector(_locTexel, new Vector2(1f / texture.Width, 1f / texture.Height));
        Rl.BeginShaderMode(_program.Shader);
        Rl.DrawTexturePro(texture, source, destination, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rl.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        return true;
    }

    public void Dispose() => _program?.Dispose();
}
