using System.Numerics;
using Homeroom.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// The sun's shadow map around the camera. What never moves (<see cref="MeshRenderer.isStatic"/>) is drawn
/// into a cached map only when the box has to move, the sun turns or the static set changes; each
/// redraw copies that depth back where moving casters were drawn last time and adds them where they are
/// now, so a frame pays only for what moves. The sampled map alternates between two, so the redraw never
/// touches the map the frame still being drawn reads, and never waits for it.
/// </summary>
internal sealed class SunShadows : IDisposable
{
    /// <summary>Half the side of the square the map covers, in world units.</summary>
    public const float HalfSize = 30f;

    public const int MapSize = 2048;

    /// <summary>Side of the squares that are copied back from the cached map, in texels.</summary>
    private const int RestoreCell = 64;

    /// <summary>Texels around a caster's footprint that filtering or rounding may reach.</summary>
    private const int FootprintMargin = 2;

    /// <summary>Half the side of the square ahead of the camera that must lie inside the box.</summary>
    private const float ViewHalfSize = 22f;

    private const float HalfDepth = 90f;

    private readonly ShaderProgram _depth;
    private readonly DepthRestore _restore;
    private readonly ShadowMap[] _maps;
    private readonly ShadowMap _static;
    private readonly int _locModel;
    private readonly DynamicBatcher _batches = new(depthOnly: true);
    private readonly List<DrawItem> _inBox = [];
    private readonly List<DrawItem> _singles = [];
    private readonly DirtyCells[] _drawnOver = [new(MapSize, RestoreCell), new(MapSize, RestoreCell)];

    private bool _staticValid;
    private Light? _light;
    private Quaternion _lightRotation;
    private Vector3 _boxCenter;
    private long _staticSignature;
    private int _mapFrame = -10;
    private int _current;

    private SunShadows(ShaderProgram depth, DepthRestore restore, ShadowMap[] maps, ShadowMap staticMap)
    {
        _depth = depth;
        _restore = restore;
        _maps = maps;
        _static = staticMap;
        _locModel = depth.Location("matLightModel");
    }

    /// <summary>The depth texture to sample, with comparison.</summary>
    public uint DepthTexture => _maps[_current].DepthTexture;

    /// <summary>What the redraws of the current frame sent to the driver.</summary>
    public PassCounts Counts { get; } = new();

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
        var restore = staticMap == null ? null : DepthRestore.Create();
        if (first == null || second == null || staticMap == null || restore == null)
        {
            first?.Dispose();
            second?.Dispose();
            staticMap?.Dispose();
            depth.Dispose();
            return null;
        }
        return new SunShadows(depth, restore, [first, second], staticMap);
    }

    /// <summary>
    /// Sizes the caster lists for a freshly loaded scene's renderers, and the merged casters for the larger of its
    /// two sets drawn at once (the static ones into the cache, the moving ones over it), so nothing grows mid-play.
    /// </summary>
    public void Reserve(int renderers, List<DrawItem> staticCasters, List<DrawItem> movingCasters)
    {
        _inBox.EnsureCapacity(renderers);
        _singles.EnsureCapacity(renderers);
        _batches.Reserve(staticCasters);
        _batches.Reserve(movingCasters);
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
            Render(_static, staticCasters, drawnOver: null);
            _drawnOver[0].MarkAll();
            _drawnOver[1].MarkAll();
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
        Render(_maps[_current], movingCasters, _drawnOver[_current]);
        _mapFrame = frame;
    }

    /// <summary>Marks where each caster in the box lands in the map: its bounds seen from the sun.</summary>
    private void MarkFootprints(DirtyCells drawnOver, in Matrix4x4 viewProj)
    {
        float half = MapSize * 0.5f;
        for (int i = 0; i < _inBox.Count; i++)
        {
            var min = _inBox[i].Min;
            var max = _inBox[i].Max;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int corner = 0; corner < 8; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y,
                    (corner & 4) == 0 ? min.Z : max.Z);
                // The sun's projection is orthographic: no divide by w.
                var clip = Vector4.Transform(new Vector4(p, 1f), viewProj);
                x0 = MathF.Min(x0, clip.X);
                x1 = MathF.Max(x1, clip.X);
                y0 = MathF.Min(y0, clip.Y);
                y1 = MathF.Max(y1, clip.Y);
            }
            drawnOver.Mark((int)MathF.Floor((x0 + 1f) * half) - FootprintMargin,
                (int)MathF.Floor((y0 + 1f) * half) - FootprintMargin,
                (int)MathF.Ceiling((x1 + 1f) * half) + FootprintMargin,
                (int)MathF.Ceiling((y1 + 1f) * half) + FootprintMargin);
        }
    }

    public void Dispose()
    {
        _depth.Dispose();
        _restore.Dispose();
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

    /// <summary>
    /// Draws the casters in the box into target: onto a cleared map, or, given the cells the map was drawn
    /// over before, onto the cached depth copied back there.
    /// </summary>
    private void Render(ShadowMap target, List<DrawItem> casters, DirtyCells? drawnOver)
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
        _batches.Upload();
        Rlgl.EnableFramebuffer(target.Framebuffer);
        Rlgl.Viewport(0, 0, target.Size, target.Size);
        var viewProj = lightView.ViewProj;
        if (drawnOver != null)
        {
            _restore.Restore(_static, drawnOver);
            MarkFootprints(drawnOver, viewProj);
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
        ShaderProgram.SetMatrix(_locModel, viewProj);
        for (int i = 0; i < _batches.Count; i++)
        {
            GpuDraw.Batch(_batches[i], Counts);
        }
        for (int i = 0; i < _singles.Count; i++)
        {
            var item = _singles[i];
            ShaderProgram.SetMatrix(_locModel, item.Model * viewProj);
            GpuDraw.Chunks(GpuMesh.Get(item.Mesh), Counts);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();
        // Back to the window's viewport: what is drawn next (a held scene target's stretch, the UI) sets none.
        Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
    }
}
