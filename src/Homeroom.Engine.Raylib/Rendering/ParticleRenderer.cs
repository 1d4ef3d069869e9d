using System.Numerics;
using Homeroom.Engine.Core;
using Homeroom.Engine.Effects;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// Draws every live particle of the scene's <see cref="ParticleEffect"/>s as soft round quads facing
/// the camera, alpha blended over the drawn scene (depth tested, not written). All particles share
/// one texture and go out in raylib's render batch, so a few hundred cost one draw.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private const int QuadsMode = 0x0007;
    private const int TextureSize = 32;

    private Texture2D _texture;
    private bool _loaded;

    /// <summary>Particles drawn last frame.</summary>
    public int DrawnParticles { get; private set; }

    /// <summary>After the scene renderer's pass, with its camera; nothing when it had no view.</summary>
    public void Draw(Scene scene, SceneRenderer sceneRenderer)
    {
        DrawnParticles = 0;
        // Made on the first frame, not at the first burst mid-play.
        EnsureTexture();
        var system = scene.FindSystem<ParticleEffectSystem>();
        if (system == null || !sceneRenderer.HasView || !AnyLive(system))
        {
            return;
        }
        var view = sceneRenderer.View;
        // The view's first two columns are the camera's right and up in world space.
        var v = view.View;
        var right = new Vector3(v.M11, v.M21, v.M31);
        var up = new Vector3(v.M12, v.M22, v.M32);

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        // raylib reads matrices column-major, so it gets the transposes.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin(QuadsMode);
        var effects = system.Effects;
        for (int e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (effect.particleCount == 0 || !effect.isActiveAndEnabled)
            {
                continue;
            }
            foreach (ref readonly var p in effect.particles)
            {
                var c = effect.ColorOf(p);
                if (c.A == 0)
                {
                    continue;
                }
                var r = right * (p.size * 0.5f);
                var u = up * (p.size * 0.5f);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(p.position - r - u, 0f, 1f);
                Vertex(p.position + r - u, 1f, 1f);
                Vertex(p.position + r + u, 1f, 0f);
                Vertex(p.position - r + u, 0f, 0f);
                DrawnParticles++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();

        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
    }

    public void Dispose()
    {
        if (_loaded)
        {
            Rl.UnloadTexture(_texture);
            _loaded = false;
        }
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static bool AnyLive(ParticleEffectSystem system)
    {
        var effects = system.Effects;
        for (int i = 0; i < effects.Count; i++)
        {
            if (effects[i].particleCount > 0)
            {
                return true;
            }
        }
        return false;
    }

    private void EnsureTexture()
    {
        if (_loaded)
        {
            return;
        }
        // A soft round spot: bright core, smooth edge, so quads read as sparks, not squares.
        var image = Rl.GenImageGradientRadial(TextureSize, TextureSize, 0.35f, Raylib_cs.Color.White,
            new Raylib_cs.Color(255, 255, 255, 0));
        _texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.SetTextureFilter(_texture, TextureFilter.Bilinear);
        _loaded = true;
    }
}
