using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// Draws a scene's meshes from its main camera: sky, a sun shadow map that follows the camera,
/// then lit opaque meshes and sorted transparent ones.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Half the side of the square the shadow map covers, in world units.</summary>
    public const float ShadowHalfSize = 24f;

    private const float ShadowHalfDepth = 90f;
    private const int ShadowMapSize = 2048;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly Comparison<DrawItem> FarthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly ShaderProgram? _lit;
    private readonly ShaderProgram? _depth;
    private readonly ShaderProgram? _sky;
    private readonly ShadowMap? _shadowMap;
    private readonly List<DrawItem> _opaque = [];
    private readonly List<DrawItem> _transparent = [];
    private readonly List<DrawItem> _casters = [];
    private readonly Material _fallbackMaterial = new();

    private readonly int _locModel, _locNormal, _locViewProj, _locLight, _locNormalOffset, _locColor, _locParams;
    private readonly int _locLightDir, _locLightColor, _locShadowStrength, _locShadowTexel, _locShadowBias, _locShadowMap;
    private readonly int _locAmbientSky, _locAmbientGround, _locCameraPos, _locFog, _locSkyTop, _locSkyHorizon;
    private readonly int _locDepthModel;
    private readonly int _locSkyResolution, _locSkyRight, _locSkyUp, _locSkyForward, _locSkyTopS, _locSkyHorizonS;

    public SceneRenderer()
    {
        _lit = ShaderProgram.Load("scene", ShaderSources.LitVertex, ShaderSources.LitFragment);
        _depth = ShaderProgram.Load("shadow", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _sky = ShaderProgram.Load("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        if (_depth != null)
        {
            _shadowMap = ShadowMap.Create(ShadowMapSize);
            _locDepthModel = _depth.Location("matLightModel");
        }
        if (_lit != null)
        {
            _locModel = _lit.Location("matModel");
            _locNormal = _lit.Location("matNormal");
            _locViewProj = _lit.Location("matViewProj");
            _locLight = _lit.Location("matLight");
            _locNormalOffset = _lit.Location("normalOffset");
            _locColor = _lit.Location("matColor");
            _locParams = _lit.Location("matParams");
            _locLightDir = _lit.Location("lightDir");
            _locLightColor = _lit.Location("lightColor");
            _locShadowStrength = _lit.Location("shadowStrength");
            _locShadowTexel = _lit.Location("shadowTexel");
            _locShadowBias = _lit.Location("shadowBias");
            _locShadowMap = _lit.Location("shadowMap");
            _locAmbientSky = _lit.Location("ambientSky");
            _locAmbientGround = _lit.Location("ambientGround");
            _locCameraPos = _lit.Location("cameraPos");
            _locFog = _lit.Location("fogDistance");
            _locSkyTop = _lit.Location("skyTop");
            _locSkyHorizon = _lit.Location("skyHorizon");
        }
        if (_sky != null)
        {
            _locSkyResolution = _sky.Location("resolution");
            _locSkyRight = _sky.Location("camRight");
            _locSkyUp = _sky.Location("camUp");
            _locSkyForward = _sky.Location("camForward");
            _locSkyTopS = _sky.Location("skyTop");
            _locSkyHorizonS = _sky.Location("skyHorizon");
        }
    }

    /// <summary>The camera's matrices of the last drawn frame; false when the scene had no camera.</summary>
    public bool HasView { get; private set; }

    public ViewProjection View { get; private set; }

    /// <summary>Meshes drawn in the main pass and into the shadow map last frame.</summary>
    public int DrawnMeshes { get; private set; }

    public int ShadowCasters { get; private set; }

    /// <summary>Draws the scene into the current framebuffer of width × height pixels.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        var camera = MainCamera(scene);
        if (camera == null)
        {
            HasView = false;
            Rl.ClearBackground(ToRaylib(RenderSettings.skyHorizon));
            return;
        }
        var ct = camera.transform;
        var position = ct.position;
        var rotation = ct.rotation;
        float aspect = height > 0 ? (float)width / height : 1f;
        View = ViewProjection.Perspective(position, rotation, camera.fieldOfView, aspect, camera.nearClipPlane,
            camera.farClipPlane);
        HasView = true;

        Collect(scene, position);
        var light = SunLight(scene);
        bool shadows = light != null && light.shadows && RenderSettings.shadowsEnabled && light.shadowStrength > 0f &&
                       _shadowMap != null && _depth != null;
        var lightView = default(ViewProjection);
        if (shadows)
        {
            lightView = ShadowView(light!, position, ct.forward);
            DrawShadowMap(lightView);
            Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        }

        Rl.ClearBackground(ToRaylib(RenderSettings.skyHorizon));
        DrawSky(rotation, camera.fieldOfView, aspect);
        DrawMeshes(light, shadows, lightView, position);
    }

    public void Dispose()
    {
        _lit?.Dispose();
        _depth?.Dispose();
        _sky?.Dispose();
        _shadowMap?.Dispose();
    }

    // PERF: Camera.main walks the tracked list through its interface enumerator, which allocates; index it here.
    private static Camera? MainCamera(Scene scene)
    {
        var cameras = scene.Tracked<Camera>();
        Camera? fallback = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.isActiveAndEnabled)
            {
                continue;
            }
            if (camera.tag == Camera.MainCameraTag)
            {
                return camera;
            }
            fallback ??= camera;
        }
        return fallback;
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

    private void Collect(Scene scene, Vector3 cameraPosition)
    {
        _opaque.Clear();
        _transparent.Clear();
        _casters.Clear();
        var renderers = scene.Tracked<MeshRenderer>();
        var frustum = View.Frustum;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsVisible)
            {
                continue;
            }
            var mesh = renderer.mesh!;
            var gpu = GpuMesh.Get(mesh);
            if (!gpu.Valid || gpu.Chunks.Length == 0)
            {
                continue;
            }
            var model = renderer.transform.localToWorldMatrix;
            Frustum.TransformBounds(mesh.BoundsMin, mesh.BoundsMax, model, out var min, out var max);
            var material = renderer.material ?? _fallbackMaterial;
            var item = new DrawItem(gpu, renderer, material, model, min, max,
                Vector3.DistanceSquared((min + max) * 0.5f, cameraPosition));
            if (renderer.castShadows && !material.Unlit && material.Color.A == 255)
            {
                _casters.Add(item);
            }
            if (!frustum.Intersects(min, max))
            {
                continue;
            }
            (material.Color.A < 255 ? _transparent : _opaque).Add(item);
        }
        _transparent.Sort(FarthestFirst);
    }

    private static ViewProjection ShadowView(Light light, Vector3 cameraPosition, Vector3 cameraForward)
    {
        var rotation = light.transform.rotation;
        var focus = cameraPosition + cameraForward * (ShadowHalfSize * 0.7f);
        // Move the box in whole texels so shadow edges do not crawl while the camera moves.
        var inverse = Quaternion.Conjugate(rotation);
        var local = Vector3.Transform(focus, inverse);
        float texel = 2f * ShadowHalfSize / ShadowMapSize;
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        focus = Vector3.Transform(local, rotation);
        return ViewProjection.Orthographic(focus, rotation, ShadowHalfSize, ShadowHalfDepth);
    }

    private unsafe void DrawShadowMap(in ViewProjection lightView)
    {
        var map = _shadowMap!;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(map.Framebuffer);
        Rlgl.Viewport(0, 0, map.Size, map.Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        // Both faces cast, so open meshes (single planes, thin parts) still throw a shadow.
        Rlgl.DisableBackfaceCulling();
        _depth!.Use();
        var frustum = lightView.Frustum;
        var viewProj = lightView.ViewProj;
        int drawn = 0;
        for (int i = 0; i < _casters.Count; i++)
        {
            var item = _casters[i];
            if (!frustum.Intersects(item.Min, item.Max))
            {
                continue;
            }
            ShaderProgram.SetMatrix(_locDepthModel, item.Model * viewProj);
            DrawChunks(item.Gpu);
            drawn++;
        }
        ShadowCasters = drawn;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthTest();
        Rlgl.DisableFramebuffer();
    }

    private unsafe void DrawSky(Quaternion rotation, float fov, float aspect)
    {
        if (_sky == null)
        {
            return;
        }
        float tanHalf = MathF.Tan(Math.Clamp(fov, 1f, 179f) * Mathf.Deg2Rad / 2f);
        _sky.Use();
        ShaderProgram.SetVector(_locSkyResolution, new Vector2(Rl.GetRenderWidth(), Rl.GetRenderHeight()));
        ShaderProgram.SetVector(_locSkyRight, Vector3.Transform(Vector3.UnitX, rotation) * (tanHalf * aspect));
        ShaderProgram.SetVector(_locSkyUp, Vector3.Transform(Vector3.UnitY, rotation) * tanHalf);
        ShaderProgram.SetVector(_locSkyForward, Vector3.Transform(Vector3.UnitZ, rotation));
        ShaderProgram.SetVector(_locSkyTopS, ToVector3(RenderSettings.skyTop));
        ShaderProgram.SetVector(_locSkyHorizonS, ToVector3(RenderSettings.skyHorizon));
        Rl.BeginShaderMode(_sky.Shader);
        Rl.DrawRectangle(0, 0, Rl.GetScreenWidth(), Rl.GetScreenHeight(), Raylib_cs.Color.White);
        Rl.EndShaderMode();
    }

    private unsafe void DrawMeshes(Light? light, bool shadows, in ViewProjection lightView, Vector3 cameraPosition)
    {
        DrawnMeshes = 0;
        if (_lit == null)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.DisableColorBlend();
        _lit.Use();

        ShaderProgram.SetMatrix(_locViewProj, View.ViewProj);
        ShaderProgram.SetVector(_locCameraPos, cameraPosition);
        var ambient = Linear(RenderSettings.ambientColor);
        ShaderProgram.SetVector(_locAmbientSky, ambient);
        ShaderProgram.SetVector(_locAmbientGround, ambient * 0.55f);
        ShaderProgram.SetFloat(_locFog, MathF.Max(0f, RenderSettings.fogDistance));
        ShaderProgram.SetVector(_locSkyTop, ToVector3(RenderSettings.skyTop));
        ShaderProgram.SetVector(_locSkyHorizon, ToVector3(RenderSettings.skyHorizon));
        if (light != null)
        {
            var direction = light.transform.forward;
            ShaderProgram.SetVector(_locLightDir, direction.LengthSquared() > 0f ? -Vector3.Normalize(direction) : Vector3.UnitY);
            ShaderProgram.SetVector(_locLightColor, Linear(light.color) * MathF.Max(0f, light.intensity));
        }
        else
        {
            ShaderProgram.SetVector(_locLightDir, Vector3.UnitY);
            ShaderProgram.SetVector(_locLightColor, Vector3.Zero);
        }
        if (shadows)
        {
            float texelWorld = 2f * ShadowHalfSize / ShadowMapSize;
            ShaderProgram.SetMatrix(_locLight, lightView.ViewProj);
            ShaderProgram.SetFloat(_locShadowStrength, Math.Clamp(light!.shadowStrength, 0f, 1f));
            ShaderProgram.SetFloat(_locShadowTexel, 1f / ShadowMapSize);
            ShaderProgram.SetFloat(_locNormalOffset, texelWorld * 1.5f);
            // Depth spans 2 × ShadowHalfDepth world units over 0..1; bias about one texel's worth of world distance.
            ShaderProgram.SetFloat(_locShadowBias, texelWorld / (2f * ShadowHalfDepth));
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_shadowMap!.DepthTexture);
            ShaderProgram.SetInt(_locShadowMap, 1);
        }
        else
        {
            ShaderProgram.SetFloat(_locShadowStrength, 0f);
        }

        for (int i = 0; i < _opaque.Count; i++)
        {
            DrawLit(_opaque[i], shadows);
        }
        if (_transparent.Count > 0)
        {
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++)
            {
                DrawLit(_transparent[i], shadows);
            }
            Rlgl.EnableDepthMask();
        }
        DrawnMeshes = _opaque.Count + _transparent.Count;

        Rlgl.DisableVertexArray();
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    private void DrawLit(in DrawItem item, bool shadows)
    {
        var model = item.Model;
        ShaderProgram.SetMatrix(_locModel, model);
        ShaderProgram.SetMatrix(_locNormal, Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model);
        var material = item.Material;
        var c = material.Color;
        ShaderProgram.SetVector(_locColor, new Vector4(c.R, c.G, c.B, c.A) / 255f);
        int flags = (material.Unlit ? 1 : 0) | (shadows && item.Renderer.receiveShadows ? 2 : 0);
        ShaderProgram.SetVector(_locParams, new Vector4((float)material.Pattern, MathF.Max(1e-3f, material.PatternScale),
            Math.Clamp(material.Gloss, 0f, 1f), flags));
        DrawChunks(item.Gpu);
    }

    private static unsafe void DrawChunks(GpuMesh gpu)
    {
        foreach (var chunk in gpu.Chunks)
        {
            Rlgl.EnableVertexArray(chunk.Vao);
            Rlgl.DrawVertexArrayElements(0, chunk.IndexCount, null);
        }
    }

    private static Vector3 ToVector3(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static Vector3 Linear(Color c)
    {
        var v = ToVector3(c);
        return v * v;
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new(c.R, c.G, c.B, c.A);

    private readonly record struct DrawItem(GpuMesh Gpu, MeshRenderer Renderer, Material Material, Matrix4x4 Model,
        Vector3 Min, Vector3 Max, float Distance);
}
