using System.Numerics;
using System.Runtime.CompilerServices;
using Homeroom.Engine.Core;
using Homeroom.Engine.Rendering;
using Mesh = Homeroom.Engine.Rendering.Mesh;
using Material = Homeroom.Engine.Rendering.Material;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>
/// The CPU half of a frame, touching no GL: the camera's view, the occlusion buffer, what is visible and
/// in which order, the shadow casters that may throw a visible shadow, and the merged vertices of the
/// small opaque meshes. <see cref="SceneRenderer"/> uploads and draws what this leaves.
/// </summary>
internal sealed class FramePreparation : IDisposable
{
    private const float HugeSize = 30f;

    /// <summary>How far below a caster's foot its shadow is still followed, in world units.</summary>
    private const float ShadowDrop = 1f;

    /// <summary>Keeps the shadow sweep finite when the sun is near the horizon.</summary>
    private const float MinShadowDescent = 0.2f;

    private static readonly Comparison<DrawItem> FarthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<DrawItem> NearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    private readonly Func<Mesh, bool> _drawable;
    private readonly List<DrawItem> _opaque = [];
    private readonly List<DrawItem> _transparent = [];
    private readonly List<DrawItem> _casters = [];
    private readonly List<DrawItem> _staticCasters = [];
    private readonly List<DrawItem> _singles = [];
    private readonly List<DrawItem> _staticMerged = [];
    private SetSignature _staticMergedSignature;
    private readonly Material _fallbackMaterial = new();

    /// <param name="drawable">Whether a mesh can be drawn at all (the renderer asks its upload; a benchmark its data).</param>
    public FramePreparation(Func<Mesh, bool> drawable) => _drawable = drawable;

    /// <summary>Counts prepared frames; level-of-detail choices and shadow pacing are stamped with it.</summary>
    public int Frame { get; private set; }

    /// <summary>False when the scene had no camera; nothing else is then prepared.</summary>
    public bool HasView { get; private set; }

    public ViewProjection View { get; private set; }

    public Camera? Camera { get; private set; }

    /// <summary>The sun: the first active light.</summary>
    public Light? Light { get; private set; }

    /// <summary>Whether the sun casts shadows this frame (the settings, the light and the renderer allow it).</summary>
    public bool Shadows { get; private set; }

    public OcclusionBuffer Occlusion { get; } = new();

    /// <summary>The coarsest copies of moving far meshes; a mesh without one stays at its far level.</summary>
    public DistantCopies Distant { get; } = new();

    /// <summary>The small opaque meshes that move, merged into world-space streams afresh each frame, not yet uploaded.</summary>
    public DynamicBatcher Batches { get; } = new(depthOnly: false);

    /// <summary>The small opaque static meshes, merged; rebuilt only when which of them are visible, or one of them, changes.</summary>
    public DynamicBatcher StaticBatches { get; } = new(depthOnly: false);

    /// <summary>Whether <see cref="StaticBatches"/> were rebuilt this frame (and so need uploading).</summary>
    public bool StaticBatchesChanged { get; private set; }

    /// <summary>Every visible opaque mesh, nearest first: the batched ones and the singles.</summary>
    public List<DrawItem> Opaque => _opaque;

    /// <summary>Opaque meshes drawn one by one, nearest first.</summary>
    public List<DrawItem> Singles => _singles;

    /// <summary>Transparent meshes, farthest first.</summary>
    public List<DrawItem> Transparent => _transparent;

    /// <summary>Moving shadow casters whose shadow may reach the view, as the shadow map draws them.</summary>
    public List<DrawItem> MovingCasters => _casters;

    /// <summary>Every static shadow caster; the shadow map caches them while <see cref="StaticSignature"/> holds.</summary>
    public List<DrawItem> StaticCasters => _staticCasters;

    /// <summary>Changes whenever the set of static casters or one of their meshes does.</summary>
    public long StaticSignature { get; private set; }

    /// <param name="shadowsAvailable">Whether the renderer can draw a shadow map at all.</param>
    public void Prepare(Scene scene, int width, int height, bool shadowsAvailable)
    {
        Frame++;
        Camera = Camera.MainOf(scene);
        if (Camera == null)
        {
            HasView = false;
            return;
        }
        var ct = Camera.transform;
        float aspect = height > 0 ? (float)width / height : 1f;
        View = ViewProjection.Perspective(ct.position, ct.rotation, Camera.fieldOfView, aspect, Camera.nearClipPlane,
            Camera.farClipPlane);
        HasView = true;

        Occlusion.Render(scene.Tracked<Occluder>(), View, aspect);
        Light = SunLight(scene);
        Shadows = shadowsAvailable && Light != null && Light.shadows && RenderSettings.shadowsEnabled &&
                  Light.shadowStrength > 0f;
        Collect(scene, ct.position, Shadows ? Light : null);
        Merge();
    }

    public void Dispose()
    {
        Batches.Dispose();
        StaticBatches.Dispose();
    }

    /// <summary>
    /// Splits the visible opaque meshes into singles, moving merged ones and static merged ones; the static
    /// batches are kept from the last frame when the same static meshes are visible, unchanged and unmoved.
    /// </summary>
    private void Merge()
    {
        _singles.Clear();
        _staticMerged.Clear();
        Batches.Clear();
        var signature = new SetSignature();
        for (int i = 0; i < _opaque.Count; i++)
        {
            var item = _opaque[i];
            if (!DynamicBatcher.Merges(item))
            {
                _singles.Add(item);
            }
            else if (item.Renderer.isStatic)
            {
                _staticMerged.Add(item);
                signature.Add(item);
            }
            else
            {
                Batches.Add(item);
            }
        }
        StaticBatchesChanged = signature != _staticMergedSignature;
        if (StaticBatchesChanged)
        {
            _staticMergedSignature = signature;
            StaticBatches.Clear();
            for (int i = 0; i < _staticMerged.Count; i++)
            {
                StaticBatches.Add(_staticMerged[i]);
            }
        }
    }

    /// <summary>
    /// Sizes the frame's lists for every renderer of a freshly loaded scene, hidden ones too (a weapon in the hand,
    /// a blood stain), and the batches for every mesh of it that may merge, the kept static ones and the moving
    /// ones by their shading, so walking to a view that shows more of them, or showing one first seen mid-play,
    /// grows nothing and makes no batch then.
    /// </summary>
    public void Reserve(IReadOnlyList<MeshRenderer> renderers)
    {
        foreach (var list in (ReadOnlySpan<List<DrawItem>>)[_opaque, _transparent, _casters, _staticCasters, _singles, _staticMerged])
        {
            list.EnsureCapacity(renderers.Count);
        }
        StaticBatches.Reserve(Candidates(renderers, isStatic: true, shadows: false));
        Batches.Reserve(Candidates(renderers, isStatic: false, shadows: false));
    }

    /// <summary>
    /// An item for each of the renderers (static or moving ones) whose meshes may merge, in its largest such mesh;
    /// with shadows, of the shadow casters only, shadow stand-ins included.
    /// </summary>
    public List<DrawItem> Candidates(IReadOnlyList<MeshRenderer> renderers, bool isStatic, bool shadows)
    {
        var candidates = new List<DrawItem>();
        foreach (var renderer in renderers)
        {
            if (renderer.isStatic != isStatic || (shadows && !renderer.castShadows))
            {
                continue;
            }
            if (DynamicBatcher.LargestMerging(renderer, shadows && !isStatic) is { } mesh)
            {
                var material = renderer.material ?? _fallbackMaterial;
                candidates.Add(new DrawItem(mesh, renderer, material, Matrix4x4.Identity, default, default, float.MaxValue));
            }
        }
        return candidates;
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
            if (!renderer.IsVisible || (renderer.lodGroup is { } lod && !lod.Shows(renderer, Camera!, Frame)))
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
            // The box centre's distance, not the sort key, which puts huge boxes last whatever their distance.
            float centre = Vector3.DistanceSquared((min + max) * 0.5f, cameraPosition);
            float distantFrom = renderer.farDistance * DistantCopies.DistanceFactor;
            bool distant = !renderer.isStatic && centre > distantFrom * distantFrom;
            if (renderer.farMesh is { } far && centre > renderer.farDistance * renderer.farDistance)
            {
                mesh = distant && Distant.Of(far) is { } copy ? copy : far;
            }
            if (!_drawable(mesh))
            {
                continue;
            }
            var material = renderer.material ?? _fallbackMaterial;
            var item = new DrawItem(mesh, renderer, material, model, min, max, distance);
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
                    // Moving shadows end at the dynamic shadow distance, short of where bodies turn distant; past the far
                    // distance a shadow is a few texels of a filtered map, where the coarse copy's cells hardly show.
                    _casters.Add(ShadowCaster(item, coarse: !renderer.isStatic && centre > renderer.farDistance * renderer.farDistance));
                }
            }
            if (!frustum.Intersects(min, max) || Occlusion.Hides(min, max) || DynamicBatcher.Opacity(renderer) <= 0f)
            {
                continue;
            }
            (material.Color.A < 255 ? _transparent : _opaque).Add(item);
        }
        StaticSignature = signature.ToHashCode();
        // Front to back lets the depth test skip shading hidden pixels, the main cost on a software rasteriser.
        _opaque.Sort(NearestFirst);
        _transparent.Sort(FarthestFirst);
    }

    /// <summary>The item as the shadow map draws it: its renderer's shadow stand-in, when it has one, its distant copy when coarse.</summary>
    private DrawItem ShadowCaster(in DrawItem item, bool coarse)
    {
        if (item.Renderer.shadowMesh is not { } stand)
        {
            return item;
        }
        var mesh = coarse && Distant.Of(stand) is { } copy && _drawable(copy) ? copy : stand;
        return _drawable(mesh) ? item with { Mesh = mesh } : item;
    }

    /// <summary>
    /// Whether a caster or the shadow it throws down to a little below its foot may be in view: the box
    /// swept along the sunlight must reach the frustum and not lie wholly behind occluders.
    /// </summary>
    private bool ShadowMayShow(Vector3 min, Vector3 max, Vector3 sweep)
    {
        var sweptMin = Vector3.Min(min, min + sweep);
        var sweptMax = Vector3.Max(max, max + sweep);
        return View.Frustum.Intersects(sweptMin, sweptMax) && !Occlusion.Hides(sweptMin, sweptMax);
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

    /// <summary>
    /// An order-free fingerprint of a set of merged items: which renderers, which meshes and their versions, world
    /// matrices and shading. Equal fingerprints mean the merged vertices would come out the same.
    /// </summary>
    private struct SetSignature : IEquatable<SetSignature>
    {
        private int _count;
        private long _sum;
        private long _mixed;

        public void Add(in DrawItem item)
        {
            var m = item.Material;
            int shading = HashCode.Combine(m.Color, m.Pattern, m.PatternScale, m.Gloss, m.Unlit, item.Renderer.receiveShadows);
            int h = HashCode.Combine(RuntimeHelpers.GetHashCode(item.Renderer), RuntimeHelpers.GetHashCode(item.Mesh), item.Mesh.Version,
                item.Model, shading);
            _count++;
            _sum += h;
            // A second, differently mixed sum makes two sets with the same plain sum unlikely to match.
            _mixed += (long)h * h ^ (h >> 7);
        }

        public readonly bool Equals(SetSignature other) => _count == other._count && _sum == other._sum && _mixed == other._mixed;

        public override readonly bool Equals(object? obj) => obj is SetSignature other && Equals(other);

        public override readonly int GetHashCode() => HashCode.Combine(_count, _sum, _mixed);

        public static bool operator ==(SetSignature a, SetSignature b) => a.Equals(b);

        public static bool operator !=(SetSignature a, SetSignature b) => !a.Equals(b);
    }
}
