using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// Draws a scene's meshes from its main camera: a sun shadow map that follows the camera, lit
/// opaque meshes front to back, the sky where nothing was drawn, then sorted transparent meshes.
/// Small meshes are merged per frame (<see cref="DynamicBatcher"/>) so many parts cost few draws;
/// meshes hidden behind <see cref="Occluder"/>s are skipped, and so are shadow casters whose shadow
/// could not be seen, and renderers their <see cref="LODGroup"/> finds too small on screen. The
/// <see cref="GraphicsSettings.defaultRenderPipeline"/>, when set, trims the draw distance, the moving
/// shadow casters and the sky.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Frames slower than this refresh the shadow map only every other frame.</summary>
    private const double SlowFrameSeconds = 1.0 / 40.0;
    private const float HugeSize = 30f;
    private const int ShadowSlot = 1;
    private const int NoiseSlot = 2;

    /// <summary>How far below a caster's foot its shadow is still followed, in world units.</summary>
    private const float ShadowDrop = 1f;

    /// <summary>Keeps the shadow sweep finite when the sun is near the horizon.</summary>
    private const float MinShadowDescent = 0.2f;

    private static readonly Comparison<DrawItem> FarthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<DrawItem> NearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    private readonly LitShaders _lit = new();
    private readonly SunShadows? _shadows = SunShadows.Create();
    private readonly ShaderProgram? _sky;
    private readonly SkyDome _skyDome = new();
    private readonly NoiseTexture _noise = NoiseTexture.Create();
    private readonly List<DrawItem> _opaque = [];
    private readonly List<DrawItem> _transparent = [];
    private readonly List<DrawItem> _casters = [];
    private readonly List<DrawItem> _staticCasters = [];
    private readonly List<DrawItem> _singles = [];
    private readonly OcclusionBuffer _occlusion = new();
    private readonly DynamicBatcher _batches = new(depthOnly: false);
    private readonly Material _fallbackMaterial = new();
    private readonly int _locSkyViewProj, _locSkyCamera, _locSkyRadius;

    private int _frame;
    private LitVariant? _bound;
    private FrameUniforms _uniforms;
    private long _lastPrepareTimestamp;
    private long _staticSignature;
    private Scene? _preparedScene;
    private int _preparedWidth, _preparedHeight;
    private Camera? _camera;
    private Light? _light;
    private bool _shadowsOn;

    public SceneRenderer()
    {
        _sky = ShaderProgram.Load("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        if (_sky != null)
        {
            _locSkyViewProj = _sky.Location("matViewProj");
            _locSkyCamera = _sky.Location("cameraPos");
            _locSkyRadius = _sky.Location("radius");
        }
    }

    /// <summary>The camera's matrices of the last drawn frame; false when the scene had no camera.</summary>
    public bool HasView { get; private set; }

    public ViewProjection View { get; private set; }

    /// <summary>
    /// Everything of a frame of width × height pixels that does not touch the screen: the view, occlusion,
    /// what is visible, the merged batches and the shadow map. The host calls it while the previous frame
    /// is still being drawn; <see cref="Draw"/> calls it itself when it was not.
    /// </summary>
    public void Prepare(Scene scene, int width, int height)
    {
        _preparedScene = scene;
        _preparedWidth = width;
        _preparedHeight = height;
        _frame++;
        _camera = Camera.MainOf(scene);
        if (_camera == null)
        {
            HasView = false;
            return;
        }
        var ct = _camera.transform;
        float aspect = height > 0 ? (float)width / height : 1f;
        View = ViewProjection.Perspective(ct.position, ct.rotation, _camera.fieldOfView, aspect, _camera.nearClipPlane,
            _camera.farClipPlane);
        HasView = true;

        _occlusion.Render(scene.Tracked<Occluder>(), View, aspect);
        _light = SunLight(scene);
        _shadowsOn = _light != null && _light.shadows && RenderSettings.shadowsEnabled && _light.shadowStrength > 0f &&
                     _shadows != null;
        Collect(scene, ct.position, _shadowsOn ? _light : null);
        _batches.Build(_opaque, _singles);
        long now = Stopwatch.GetTimestamp();
        bool slow = Stopwatch.GetElapsedTime(_lastPrepareTimestamp, now).TotalSeconds > SlowFrameSeconds;
        _lastPrepareTimestamp = now;
        if (_shadowsOn)
        {
            _shadows!.Update(_light!, ct.position, ct.forward, _staticCasters, _staticSignature, _casters, _frame, slow);
        }
        else
        {
            _shadows?.Forget();
        }
    }

    /// <summary>
    /// Uploads every mesh the scene's renderers may draw (near, far and shadow copies), so that a mesh
    /// first seen mid-play, such as a far copy once its character walks away, costs no upload then.
    /// </summary>
    public void UploadMeshes(Scene scene)
    {
        var renderers = scene.Tracked<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.mesh is { } mesh)
            {
                GpuMesh.Get(mesh);
            }
            if (renderer.farMesh is { } far)
            {
                GpuMesh.Get(far);
            }
            if (renderer.shadowMesh is { } stand)
            {
                GpuMesh.Get(stand);
            }
        }
    }

    /// <summary>Draws the scene into the current framebuffer of width × height pixels.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        if (_preparedScene != scene || _preparedWidth != width || _preparedHeight != height)
        {
            Prepare(scene, width, height);
        }
        _preparedScene = null;
        if (_camera == null)
        {
            Rl.ClearBackground(ToRaylib(RenderSettings.skyHorizon));
            return;
        }
        var position = _camera.transform.position;
        var lightView = _shadowsOn ? _shadows!.LightView : default;
        Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        Rl.ClearBackground(ToRaylib(RenderSettings.skyHorizon));
        _uniforms = FrameUniforms.From(_light, _shadowsOn, lightView, View, position);
        DrawMeshes(_shadowsOn, position, (_camera.nearClipPlane + _camera.farClipPlane) * 0.5f);
    }

    public void Dispose()
    {
        _lit.Dispose();
        _shadows?.Dispose();
        _sky?.Dispose();
        _noise.Dispose();
        _batches.Dispose();
    }

    private static Light? SunLight(Scene scene)
    {
        var lights = scene.Tracked<Light>();
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i].isActiveAndEnabled)
            {
                return lights[i];
            }
        }
        return null;
    }

    /// <summary>This frame's visible meshes, and the shadow casters of light (none without one).</summary>
    private void Collect(Scene scene, Vector3 cameraPosition, Light? light)
    {
        var sunlight = light != null ? light.transform.forward : -Vector3.UnitY;
        float descent = MathF.Max(-sunlight.Y, MinShadowDescent);
        _opaque.Clear();
        _transparent.Clear();
        _casters.Clear();
        _staticCasters.Clear();
        var signature = new HashCode();
        var renderers = scene.Tracked<MeshRenderer>();
        var frustum = View.Frustum;
        var pipeline = GraphicsSettings.defaultRenderPipeline;
        float drawDistance = pipeline is { drawDistance: > 0f } ? pipeline.drawDistance : float.PositiveInfinity;
        float shadowDistance = pipeline is { dynamicShadowDistance: > 0f } ? pipeline.dynamicShadowDistance : float.PositiveInfinity;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsVisible || (renderer.lodGroup is { } lod && !lod.Shows(renderer, _camera!, _frame)))
            {
                continue;
            }
            var mesh = renderer.mesh!;
            var model = renderer.transform.localToWorldMatrix;
            Frustum.TransformBounds(mesh.BoundsMin, mesh.BoundsMax, model, out var min, out var max);
            float distance = SortDistance(min, max, cameraPosition);
            float nearest = drawDistance < float.PositiveInfinity || shadowDistance < float.PositiveInfinity
                ? Vector3.Distance(Vector3.Clamp(cameraPosition, min, max), cameraPosition)
                : 0f;
            if (nearest > drawDistance)
            {
                continue;
            }
            if (renderer.farMesh is { } far && distance > renderer.farDistance * renderer.farDistance)
            {
                mesh = far;
            }
            var gpu = GpuMesh.Get(mesh);
            if (!gpu.Valid || gpu.Chunks.Length == 0)
            {
                continue;
            }
            var material = renderer.material ?? _fallbackMaterial;
            var item = new DrawItem(mesh, gpu, renderer, material, model, min, max, distance);
            if (light != null && renderer.castShadows && !material.Unlit && material.Color.A == 255)
            {
                if (renderer.isStatic)
                {
                    _staticCasters.Add(item);
                    signature.Add(renderer);
                    signature.Add(mesh.Version);
                }
                else if (nearest <= shadowDistance && ShadowMayShow(min, max, sunlight * ((max.Y - min.Y + ShadowDrop) / descent)))
                {
                    _casters.Add(ShadowCaster(item));
                }
            }
            if (!frustum.Intersects(min, max) || _occlusion.Hides(min, max))
            {
                continue;
            }
            (material.Color.A < 255 ? _transparent : _opaque).Add(item);
        }
        _staticSignature = signature.ToHashCode();
        // Front to back lets the depth test skip shading hidden pixels, the main cost on a software rasteriser.
        _opaque.Sort(NearestFirst);
        _transparent.Sort(FarthestFirst);
    }

    /// <summary>The item as the shadow map draws it: its renderer's shadow stand-in, when it has one.</summary>
    private static DrawItem ShadowCaster(in DrawItem item)
    {
        if (item.Renderer.shadowMesh is not { } stand)
        {
            return item;
        }
        var gpu = GpuMesh.Get(stand);
        return gpu.Valid && gpu.Chunks.Length > 0 ? item with { Mesh = stand, Gpu = gpu } : item;
    }

    /// <summary>
    /// Whether a caster or the shadow it throws down to a little below its foot may be in view: the box
    /// swept along the sunlight must reach the frustum and not lie wholly behind occluders.
    /// </summary>
    private bool ShadowMayShow(Vector3 min, Vector3 max, Vector3 sweep)
    {
        var sweptMin = Vector3.Min(min, min + sweep);
        var sweptMax = Vector3.Max(max, max + sweep);
        return View.Frustum.Intersects(sweptMin, sweptMax) && !_occlusion.Hides(sweptMin, sweptMax);
    }

    /// <summary>
    /// Squared distance of the box centre, except that huge boxes (grounds, yards) sort after everything
    /// else, largest last: whatever stands on them then hides their pixels before they are shaded.
    /// </summary>
    private static float SortDistance(Vector3 min, Vector3 max, Vector3 cameraPosition)
    {
        float size = Vector3.Distance(min, max);
        return size > HugeSize ? 1e12f + size : Vector3.DistanceSquared((min + max) * 0.5f, cameraPosition);
    }

    private void DrawMeshes(bool shadows, Vector3 cameraPosition, float skyRadius)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GpuDraw.CullFront);
        Rlgl.DisableColorBlend();
        Rlgl.ActiveTextureSlot(NoiseSlot);
        Rlgl.EnableTexture(_noise.Texture.Id);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadows!.DepthTexture);
        }
        Rlgl.ActiveTextureSlot(0);
        _bound = null;

        for (int i = 0; i < _batches.Count; i++)
        {
            var batch = _batches[i];
            var key = batch.Key;
            if (Bind(key.Pattern, shadows, key.Unlit) is { } variant)
            {
                ShaderProgram.SetMatrix(variant.Model, Matrix4x4.Identity);
                ShaderProgram.SetMatrix(variant.Normal, Matrix4x4.Identity);
                ShaderProgram.SetVector(variant.Color, Vector4.One);
                ShaderProgram.SetVector(variant.Params, new Vector4(key.PatternScale, key.Gloss, key.ReceiveShadows ? 1f : 0f, 0f));
                GpuDraw.Batch(batch);
            }
        }
        for (int i = 0; i < _singles.Count; i++)
        {
            DrawSingle(_singles[i], shadows);
        }
        DrawSky(cameraPosition, skyRadius);
        if (_transparent.Count > 0)
        {
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++)
            {
                DrawSingle(_transparent[i], shadows);
            }
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(NoiseSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(GpuDraw.CullBack);
        Rlgl.DisableDepthTest();
    }

    /// <summary>Makes a variant current, giving it this frame's shared uniforms the first time it is used.</summary>
    private LitVariant? Bind(SurfacePattern pattern, bool shadows, bool unlit)
    {
        var variant = _lit.Get(pattern, shadows, unlit);
        if (variant == null || variant == _bound)
        {
            return variant;
        }
        variant.Program.Use();
        _bound = variant;
        if (variant.FrameStamp != _frame)
        {
            variant.FrameStamp = _frame;
            _uniforms.Apply(variant);
        }
        return variant;
    }

    private void DrawSingle(in DrawItem item, bool shadows)
    {
        var material = item.Material;
        if (Bind(material.Pattern, shadows, material.Unlit) is not { } variant)
        {
            return;
        }
        var model = item.Model;
        ShaderProgram.SetMatrix(variant.Model, model);
        ShaderProgram.SetMatrix(variant.Normal, Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model);
        var c = material.Color;
        ShaderProgram.SetVector(variant.Color, new Vector4(c.R, c.G, c.B, c.A) / 255f);
        ShaderProgram.SetVector(variant.Params, new Vector4(MathF.Max(1e-3f, material.PatternScale),
            Math.Clamp(material.Gloss, 0f, 1f), item.Renderer.receiveShadows ? 1f : 0f, 0f));
        GpuDraw.Chunks(item.Gpu);
    }

    private void DrawSky(Vector3 cameraPosition, float radius)
    {
        // The cheaper path leaves the horizon colour the frame was cleared to.
        if (_sky == null || GraphicsSettings.defaultRenderPipeline is { sky: false })
        {
            return;
        }
        var gpu = GpuMesh.Get(_skyDome.Current());
        int width = Rl.GetRenderWidth(), height = Rl.GetRenderHeight();
        // PERF: the dome covers the screen; drawn only where no occluder stands, it costs little indoors.
        if (!gpu.Valid || !_occlusion.OpenArea(width, height, out int x0, out int y0, out int x1, out int y1))
        {
            return;
        }
        _sky.Use();
        _bound = null;
        ShaderProgram.SetMatrix(_locSkyViewProj, View.ViewProj);
        ShaderProgram.SetVector(_locSkyCamera, cameraPosition);
        ShaderProgram.SetFloat(_locSkyRadius, radius);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.EnableScissorTest();
        // GL counts scissor rows from the bottom.
        Rlgl.Scissor(x0, height - y1, x1 - x0, y1 - y0);
        GpuDraw.Chunks(gpu);
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The uniforms every scene-shader variant shares within a frame.</summary>
    private readonly record struct FrameUniforms(
        Matrix4x4 ViewProj, Vector3 CameraPosition, Vector3 Ambient, Vector3 FogColor, float FogDistance,
        Vector3 LightDir, Vector3 LightColor, bool Shadows, Matrix4x4 LightViewProj, float ShadowStrength)
    {
        public static FrameUniforms From(Light? light, bool shadows, in ViewProjection lightView, in ViewProjection view,
            Vector3 cameraPosition)
        {
            var direction = light?.transform.forward ?? Vector3.Zero;
            var toLight = direction.LengthSquared() > 0f ? -Vector3.Normalize(direction) : Vector3.UnitY;
            var lightColor = light == null ? Vector3.Zero : Linear(light.color) * MathF.Max(0f, light.intensity);
            float fog = RenderSettings.fogDistance > 0f ? RenderSettings.fogDistance : 1e9f;
            return new FrameUniforms(view.ViewProj, cameraPosition, Linear(RenderSettings.ambientColor),
                ToVector3(RenderSettings.skyHorizon), fog, toLight, lightColor, shadows, lightView.ViewProj,
                shadows ? Math.Clamp(light!.shadowStrength, 0f, 1f) : 0f);
        }

        public void Apply(LitVariant v)
        {
            ShaderProgram.SetMatrix(v.ViewProj, ViewProj);
            ShaderProgram.SetVector(v.CameraPos, CameraPosition);
            ShaderProgram.SetVector(v.AmbientSky, Ambient);
            ShaderProgram.SetVector(v.AmbientGround, Ambient * 0.55f);
            ShaderProgram.SetVector(v.FogColor, FogColor);
            ShaderProgram.SetFloat(v.FogDistance, FogDistance);
            ShaderProgram.SetVector(v.LightDir, LightDir);
            ShaderProgram.SetVector(v.LightColor, LightColor);
            ShaderProgram.SetInt(v.NoiseMap, NoiseSlot);
            if (Shadows)
            {
                float texelWorld = SunShadows.TexelWorld;
                ShaderProgram.SetMatrix(v.Light, LightViewProj);
                ShaderProgram.SetFloat(v.ShadowStrength, ShadowStrength);
                ShaderProgram.SetFloat(v.NormalOffset, texelWorld * 1.5f);
                // Depth spans SunShadows.DepthRange world units over 0..1; bias about one texel's worth of world distance.
                ShaderProgram.SetFloat(v.ShadowBias, texelWorld / SunShadows.DepthRange);
                ShaderProgram.SetInt(v.ShadowMap, ShadowSlot);
            }
        }

        private static Vector3 ToVector3(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

        private static Vector3 Linear(Color c)
        {
            var v = ToVector3(c);
            return v * v;
        }
    }
}
