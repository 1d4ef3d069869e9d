using System.Numerics;
using Homeroom.Engine.Core;
using Homeroom.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Color = Homeroom.Engine.Rendering.Color;
using Mesh = Homeroom.Engine.Rendering.Mesh;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// Draws a scene's meshes from its main camera. <see cref="FramePreparation"/> does the CPU half of
/// a frame (view, occlusion, culling, level of detail, batching); this class does the GL half: it
/// uploads the merged batches, brings the sun's shadow map up to date, then draws the lit opaque
/// meshes front to back, the sky where nothing was drawn and the sorted transparent meshes. The
/// stages in order, and what runs while the previous frame is drawn, are in RENDERING.md here.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Frames slower than this refresh the moving shadow casters only every other frame.</summary>
    public const double SlowFrameSeconds = 1.0 / 40.0;

    /// <summary>Triangles per part of the main pass when it is flushed in parts.</summary>
    private const int PartTriangles = 8000;

    private const int ShadowSlot = 1;
    private const int NoiseSlot = 2;

    private static readonly Func<Mesh, bool> Uploadable = static mesh => GpuMesh.Get(mesh) is { Valid: true, Chunks.Length: > 0 };

    private readonly FramePreparation _frame = new(Uploadable);
    private readonly LitShaders _lit = new();
    private readonly ToonOutlines _outlines = new();
    private readonly SunShadows? _shadows = SunShadows.Create();
    private readonly ShaderProgram? _sky;
    private readonly SkyDome _skyDome = new();
    private readonly NoiseTexture _noise = NoiseTexture.Create();
    private readonly PassCounts _noShadows = new();
    private readonly int _locSkyViewProj, _locSkyCamera, _locSkyRadius;

    private LitVariant? _bound;
    private FrameUniforms _uniforms;
    private Scene? _preparedScene;
    private int _preparedWidth, _preparedHeight;
    private int _flushedAt;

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

    /// <summary>
    /// Whether the main pass goes to the driver in parts as it is sent. A CPU rasteriser (Mesa's llvmpipe) sets up
    /// every triangle on one thread and rasterises only what was flushed, so one hand-over at the end leaves its raster
    /// threads idle through the whole setup; in parts, they draw one while the next is set up. A GPU gains nothing.
    /// </summary>
    public bool FlushInParts { get; set; }

    /// <summary>The camera's matrices of the last drawn frame; false when the scene had no camera.</summary>
    public bool HasView => _frame.HasView;

    public ViewProjection View => _frame.View;

    /// <summary>What the lit pass (opaque, sky, transparent) sent to the driver last frame.</summary>
    public PassCounts MainPass { get; } = new();

    /// <summary>What the shadow map's redraws sent to the driver last frame.</summary>
    public PassCounts ShadowPass => _shadows?.Counts ?? _noShadows;

    /// <summary>
    /// Everything of a frame of width × height pixels that does not draw to the screen: the CPU
    /// preparation, the batch uploads and the shadow map. The host calls it while the previous frame is
    /// still being drawn; <see cref="Draw"/> calls it itself when it was not. On a slow frame (one that
    /// took longer than <see cref="SlowFrameSeconds"/>) the moving shadow casters are redrawn only every
    /// other frame.
    /// </summary>
    public void Prepare(Scene scene, int width, int height, bool slowFrame)
    {
        _preparedScene = scene;
        _preparedWidth = width;
        _preparedHeight = height;
        MainPass.Clear();
        _shadows?.Counts.Clear();
        _frame.Prepare(scene, width, height, _shadows != null);
        if (!_frame.HasView)
        {
            return;
        }
        _frame.Batches.Upload();
        if (_frame.StaticBatchesChanged)
        {
            _frame.StaticBatches.Upload();
        }
        if (_frame.Shadows)
        {
            var ct = _frame.Camera!.transform;
            _shadows!.Update(_frame.Light!, ct.position, ct.forward, _frame.StaticCasters, _frame.StaticSignature,
                _frame.MovingCasters, _frame.Frame, slowFrame);
        }
        else
        {
            _shadows?.Forget();
        }
    }

    /// <summary>
    /// Uploads every mesh the scene's renderers may draw (near, far, distant and shadow copies), so that a mesh
    /// first seen mid-play, such as a far copy once its character walks away, costs no upload then.
    /// </summary>
    public void UploadMeshes(Scene scene)
    {
        var renderers = scene.Tracked<MeshRenderer>();
        MakeDistantCopies(renderers);
        GpuMesh.UploadAll(MeshesOf(renderers));
        _frame.Reserve(renderers);
        _shadows?.Reserve(renderers.Count, _frame.Candidates(renderers, isStatic: true, shadows: true),
            _frame.Candidates(renderers, isStatic: false, shadows: true));
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].material is { } material)
            {
                var renderer = renderers[i];
                _lit.Compile(material, renderer.receiveShadows, DynamicBatcher.LargestMerging(renderer, shadows: false) is not null);
            }
        }
    }

    /// <summary>Every mesh the renderers may draw (near, far, distant, shadow and swapped-in copies), each once, in their order.</summary>
    private List<Mesh> MeshesOf(IReadOnlyList<MeshRenderer> renderers)
    {
        var seen = new HashSet<Mesh>();
        var meshes = new List<Mesh>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            Add(renderer.mesh);
            Add(renderer.farMesh);
            Add(renderer.shadowMesh);
            if (!renderer.isStatic && renderer.farMesh is { } far)
            {
                Add(_frame.Distant.Of(far));
                Add(renderer.shadowMesh is { } stand ? _frame.Distant.Of(stand) : null);
            }
            for (int s = 0; s < (renderer.swapMeshes?.Count ?? 0); s++)
            {
                Add(renderer.swapMeshes![s]);
            }
        }
        return meshes;

        void Add(Mesh? mesh)
        {
            if (mesh != null && seen.Add(mesh))
            {
                meshes.Add(mesh);
            }
        }
    }

    /// <summary>
    /// The distant copies of the moving renderers' meshes, each mesh once: made side by side, as clustering is most
    /// of an upload's work and reads only its own mesh; the upload then finds them made.
    /// </summary>
    private void MakeDistantCopies(IReadOnlyList<MeshRenderer> renderers)
    {
        var seen = new HashSet<Mesh>();
        var sources = new List<(Mesh Mesh, bool ShapeOnly)>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.isStatic || renderer.farMesh is not { } far)
            {
                continue;
            }
            if (seen.Add(far))
            {
                sources.Add((far, false));
            }
            if (renderer.shadowMesh is { } stand && seen.Add(stand))
            {
                sources.Add((stand, true));
            }
        }
        Parallel.For(0, sources.Count, i => _frame.Distant.Add(sources[i].Mesh, sources[i].ShapeOnly));
    }

    /// <summary>Draws the scene into the current framebuffer (the window or a scaled target) of width × height pixels.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        if (_preparedScene != scene || _preparedWidth != width || _preparedHeight != height)
        {
            Prepare(scene, width, height, slowFrame: false);
        }
        _preparedScene = null;
        if (!_frame.HasView)
        {
            Rl.ClearBackground(ToRaylib(RenderSettings.skyHorizon));
            return;
        }
        var camera = _frame.Camera!;
        var position = camera.transform.position;
        bool shadows = _frame.Shadows;
        var lightView = shadows ? _shadows!.LightView : default;
        Rlgl.Viewport(0, 0, width, height);
        Rl.ClearBackground(ToRaylib(RenderSettings.skyHorizon));
        _uniforms = FrameUniforms.From(_frame.Light, shadows, lightView, View, position);
        DrawMeshes(shadows, position, (camera.nearClipPlane + camera.farClipPlane) * 0.5f, width, height);
    }

    public void Dispose()
    {
        _lit.Dispose();
        _outlines.Dispose();
        _shadows?.Dispose();
        _sky?.Dispose();
        _noise.Dispose();
        _frame.Dispose();
    }

    private void DrawMeshes(bool shadows, Vector3 cameraPosition, float skyRadius, int width, int height)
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
        _flushedAt = MainPass.Triangles;

        DrawBatches(_frame.StaticBatches, shadows);
        DrawBatches(_frame.Batches, shadows);
        var singles = _frame.Singles;
        for (int i = 0; i < singles.Count; i++)
        {
            DrawSingle(singles[i], shadows, blended: false);
            FlushIfPartDone();
        }
        _outlines.Draw(_frame.StaticBatches, _frame.Batches, singles, View.ViewProj, cameraPosition, _uniforms.FogColor,
            _uniforms.FogDistance, MainPass);
        _bound = null;
        DrawSky(cameraPosition, skyRadius, width, height);
        var transparent = _frame.Transparent;
        if (transparent.Count > 0)
        {
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++)
            {
                DrawSingle(transparent[i], shadows, blended: true);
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

    private void DrawBatches(DynamicBatcher batches, bool shadows)
    {
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            var key = batch.Key;
            var features = LitShaders.For(key.Unlit, key.Toon, key.Gloss, key.ReceiveShadows, shadows, dither: false) |
                           LitFeatures.World;
            if (Bind(key.Pattern, features) is { } variant)
            {
                ShaderProgram.SetVector(variant.Color, Vector4.One);
                ShaderProgram.SetVector(variant.Params, new Vector4(key.PatternScale, key.Gloss, key.ReceiveShadows ? 1f : 0f, 1f));
                GpuDraw.Batch(batch, MainPass);
                FlushIfPartDone();
            }
        }
    }

    /// <summary>Hands what the main pass has sent so far to the driver once a part's worth of triangles is in.</summary>
    private void FlushIfPartDone()
    {
        if (FlushInParts && MainPass.Triangles - _flushedAt >= PartTriangles)
        {
            _flushedAt = MainPass.Triangles;
            GlNative.Flush();
        }
    }

    /// <summary>Makes a variant current, giving it this frame's shared uniforms the first time it is used.</summary>
    private LitVariant? Bind(SurfacePattern pattern, LitFeatures features)
    {
        var variant = _lit.Get(pattern, features);
        if (variant == null || variant == _bound)
        {
            return variant;
        }
        variant.Program.Use();
        _bound = variant;
        if (variant.FrameStamp != _frame.Frame)
        {
            variant.FrameStamp = _frame.Frame;
            _uniforms.Apply(variant);
        }
        return variant;
    }

    private void DrawSingle(in DrawItem item, bool shadows, bool blended)
    {
        var material = item.Material;
        float opacity = DynamicBatcher.Opacity(item.Renderer);
        if (Bind(material.Pattern, LitShaders.For(material, item.Renderer.receiveShadows, shadows, opacity < 1f, blended)) is not { } variant)
        {
            return;
        }
        var model = item.Model;
        ShaderProgram.SetMatrix(variant.Model, model);
        ShaderProgram.SetMatrix(variant.Normal, Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model);
        var c = material.Color;
        ShaderProgram.SetVector(variant.Color, new Vector4(c.R, c.G, c.B, c.A) / 255f);
        ShaderProgram.SetVector(variant.Params, new Vector4(MathF.Max(1e-3f, material.PatternScale),
            Math.Clamp(material.Gloss, 0f, 1f), item.Renderer.receiveShadows ? 1f : 0f, opacity));
        GpuDraw.Chunks(GpuMesh.Get(item.Mesh), MainPass);
    }

    private void DrawSky(Vector3 cameraPosition, float radius, int width, int height)
    {
        // The cheaper path leaves the horizon colour the frame was cleared to.
        if (_sky == null || GraphicsSettings.defaultRenderPipeline is { sky: false })
        {
            return;
        }
        var gpu = GpuMesh.Get(_skyDome.Current());
        // PERF: the dome covers the screen; drawn only where no occluder stands, it costs little indoors.
        if (!gpu.Valid || !_frame.Occlusion.OpenArea(width, height, out int x0, out int y0, out int x1, out int y1))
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
        GpuDraw.Chunks(gpu, MainPass);
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The uniforms every scene-shader variant shares within a frame.</summary>
    private readonly record struct FrameUniforms(
        Matrix4x4 ViewProj, Vector3 CameraPosition, Vector3 Ambient, Vector3 FogColor, float FogDistance,
        Vector3 LightDir, Vector3 LightColor, bool Shadows, Matrix4x4 LightViewProj, float ShadowStrength, Vector3 SkyTop)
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
                shadows ? Math.Clamp(light!.shadowStrength, 0f, 1f) : 0f, ToVector3(RenderSettings.skyTop));
        }

        public void Apply(LitVariant v)
        {
            ShaderProgram.SetMatrix(v.ViewProj, ViewProj);
            ShaderProgram.SetVector(v.CameraPos, CameraPosition);
            ShaderProgram.SetVector(v.AmbientSky, Ambient);
            // The floor's bounce is dimmer and warmer than the sky's light.
            ShaderProgram.SetVector(v.AmbientGround, Ambient * GroundBounce);
            ShaderProgram.SetVector(v.FogColor, FogColor);
            ShaderProgram.SetFloat(v.FogDistance, FogDistance);
            ShaderProgram.SetVector(v.LightDir, LightDir);
            ShaderProgram.SetVector(v.LightColor, LightColor);
            ShaderProgram.SetInt(v.NoiseMap, NoiseSlot);
            ShaderProgram.SetVector(v.SkyTop, SkyTop);
            if (Shadows)
            {
                float texelWorld = SunShadows.TexelWorld;
                ShaderProgram.SetMatrix(v.Light, LightViewProj);
                ShaderProgram.SetFloat(v.ShadowStrength, ShadowStrength);
                ShaderProgram.SetFloat(v.NormalOffset, texelWorld);
                // Depth spans SunShadows.DepthRange world units over 0..1; bias half a texel's worth of world distance,
                // scaled up in the shader with the surface's slope to the sun.
                ShaderProgram.SetFloat(v.ShadowBias, 0.5f * texelWorld / SunShadows.DepthRange);
                ShaderProgram.SetInt(v.ShadowMap, ShadowSlot);
            }
        }

        private static readonly Vector3 GroundBounce = new(0.62f, 0.58f, 0.52f);

        private static Vector3 ToVector3(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

        private static Vector3 Linear(Color c)
        {
            var v = ToVector3(c);
            return v * v;
        }
    }
}
