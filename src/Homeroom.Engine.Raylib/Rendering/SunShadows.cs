using System.Numerics;
using Raylib_cs;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// The sun's shadow map around the camera. What never moves (<see cref="MeshRenderer.isStatic"/>) is drawn
/// into a cached map only when the box has to move, the sun turns or the static set changes; each
/// redraw copies that depth and adds the moving casters on top, so a frame pays only for what moves.
/// The sampled map alternates between two, so the redraw never touches the map the frame still being
/// drawn reads, and never waits for it.
/// </summary>
internal sealed class SunShadows : IDisposable
{
    /// <summary>Half the side of the square the map covers, in world units.</summary>
    public const float HalfSize = 30f;

    public const int MapSize = 2048;

    /// <summary>Half the side of the square ahead of the camera that must lie inside the box.</summary>
    private const float ViewHalfSize = 22f;

    private const float HalfDepth = 90f;

    private readonly ShaderProgram _depth;
    private readonly ShadowMap[] _maps;
    private readonly ShadowMap _static;
    private readonly int _locModel;
    private readonly DynamicBatcher _batches = new(depthOnly: true);
    private readonly List<DrawItem> _inBox = [];
    private readonly List<DrawItem> _singles = [];

    private bool _staticValid;
    private Light? _light;
    private Quaternion _lightRotation;
    private Vector3 _boxCenter;
    private long _staticSignature;
    private int _mapFrame = -10;
    private int _current;

    private SunShadows(ShaderProgram depth, ShadowMap[] maps, ShadowMap staticMap)
    {
        _depth = depth;
        _maps = maps;
        _static = staticMap;
        _locModel = depth.Location("matLightModel");
    }

    /// <summary>The depth texture to sample, with comparison.</summary>
    public uint DepthTexture => _maps[_current].DepthTexture;

    /// <summary>The sun's box the map was last drawn for.</summary>
    public ViewProjection LightView { get; private set; }

    /// <summary>World size of one map texel.</summary>
    public static float TexelWorld => 2f * HalfSize / MapSize;

    /// <summary>Depth spans twice this many world units over 0..1.</summary>
    public static float DepthRange => 2f * HalfDepth;

    /// <summary>The shadow pass, or null (logged) when the driver cannot give it what it needs.</summary>
    public static SunShadows? Create()
    {
        var depth = ShaderProgram.Load("shadow", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        if (depth == null)
        {
            return null;
        }
        var first = ShadowMap.Create(MapSize, sampled: true);
        var second = first == null ? null : ShadowMap.Create(MapSize, sampled: true);
        var staticMap = second == null ? null : ShadowMap.Create(MapSize, sampled: false);
        if (first == null || second == null || staticMap == null)
        {
            first?.Dispose();
            second?.Dispose();
            depth.Dispose();
            return null;
        }
        return new SunShadows(depth, [first, second], staticMap);
    }

    /// <summary>Shadows are off this frame: the caches are dropped so nothing stale is kept.</summary>
    public void Forget()
    {
        _staticValid = false;
        _light = null;
    }

    /// <summary>
    /// Brings the map up to date for this frame. staticSignature changes whenever the set of static casters
    /// does; on a slow frame the moving casters are redrawn only every other frame (their shadows trail by one).
    /// </summary>
    public void Update(Light light, Vector3 cameraPosition, Vector3 cameraForward, List<DrawItem> staticCasters,
        long staticSignature, List<DrawItem> movingCasters, int frame, bool slow)
    {
        var rotation = light.transform.rotation;
        var focus = cameraPosition + cameraForward * (ViewHalfSize * 0.7f);
        bool staticStale = !_staticValid || _light != light || _lightRotation != rotation ||
                           _staticSignature != staticSignature || !Covers(focus, rotation);
        if (staticStale)
        {
            _boxCenter = SnapToTexels(focus, rotation);
            LightView = ViewProjection.Orthographic(_boxCenter, rotation, HalfSize, HalfDepth);
            Render(_static, staticCasters, copyFrom: null);
            _staticValid = true;
            _light = light;
            _lightRotation = rotation;
            _staticSignature = staticSignature;
        }
        else if (slow && _mapFrame == frame - 1)
        {
            // PERF: on a slow (software) renderer the moving casters are redrawn every other frame.
            return;
        }
        _current = 1 - _current;
        Render(_maps[_current], movingCasters, copyFrom: _static);
        _mapFrame = frame;
    }

    public void Dispose()
    {
        _depth.Dispose();
        _maps[0].Dispose();
        _maps[1].Dispose();
        _static.Dispose();
        _batches.Dispose();
    }

    /// <summary>Whether the square the camera needs still lies inside the current box, seen from the sun.</summary>
    private bool Covers(Vector3 focus, Quaternion rotation)
    {
        var inverse = Quaternion.Conjugate(rotation);
        var offset = Vector3.Transform(focus, inverse) - Vector3.Transform(_boxCenter, inverse);
        float margin = HalfSize - ViewHalfSize;
        return MathF.Abs(offset.X) <= margin && MathF.Abs(offset.Y) <= margin;
    }

    /// <summary>The box moves in whole texels so shadow edges do not crawl when it does.</summary>
    private static Vector3 SnapToTexels(Vector3 focus, Quaternion rotation)
    {
        var local = Vector3.Transform(focus, Quaternion.Conjugate(rotation));
        float texel = TexelWorld;
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        return Vector3.Transform(local, rotation);
    }

    private void Render(ShadowMap target, List<DrawItem> casters, ShadowMap? copyFrom)
    {
        var lightView = LightView;
        var frustum = lightView.Frustum;
        _inBox.Clear();
        for (int i = 0; i < casters.Count; i++)
        {
            if (frustum.Intersects(casters[i].Min, casters[i].Max))
            {
                _inBox.Add(casters[i]);
            }
        }

        Rlgl.DrawRenderBatchActive();
        _batches.Build(_inBox, _singles);
        Rlgl.EnableFramebuffer(target.Framebuffer);
        Rlgl.Viewport(0, 0, target.Size, target.Size);
        if (copyFrom != null)
        {
            target.CopyDepthFrom(copyFrom);
        }
        else
        {
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        // Only faces turned away from the sun go into the map: floors facing it cost nothing, and the
        // depth stored is the far side of each caster, so lit faces are not shadowed by themselves.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GpuDraw.CullBack);
        _depth.Use();
        var viewProj = lightView.ViewProj;
        ShaderProgram.SetMatrix(_locModel, viewProj);
        for (int i = 0; i < _batches.Count; i++)
        {
            GpuDraw.Batch(_batches[i]);
        }
        for (int i = 0; i < _singles.Count; i++)
        {
            var item = _singles[i];
            ShaderProgram.SetMatrix(_locModel, item.Model * viewProj);
            GpuDraw.Chunks(item.Gpu);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();
    }
}
