using System.Numerics;
using Homeroom.Engine.Physics;

namespace Homeroom.Game.Content.Level;

/// <summary>
/// Builds static level geometry: boxes and other shapes merged into one mesh per surface and grid cell
/// (few draws for a whole building, yet what is out of view can be culled), each solid box also getting
/// its own box collider.
/// </summary>
public sealed class LevelBuilder(Scene scene, string name)
{
    /// <summary>Size of the world grid cells the merged meshes are cut by.</summary>
    public Vector3 CellSize { get; set; } = new(8f, 4f, 8f);

    /// <summary>A corner of one grid cell, so cell borders can follow walls.</summary>
    public Vector3 CellOrigin { get; set; }

    /// <summary>Lamps whose light is baked into the lit, opaque surfaces' vertex colours at <see cref="Build"/>.</summary>
    public LampLight? Lamps { get; set; }

    private readonly Dictionary<Surface, MeshBuilder> _meshes = [];
    /// <summary>Solid boxes at least this big across their two larger sides also hide what is behind them.</summary>
    private const float OccluderMinSide = 1.5f;

    /// <summary>Beyond this distance a level piece draws its far copy, where trims and frames are a few pixels.</summary>
    private const float FarDistance = 28f;

    /// <summary>The far copy's detail: vertices within this many metres merge.</summary>
    private const float FarCell = 0.2f;

    private readonly List<(Vector3 Center, Vector3 Size, Quaternion Rotation, int Layer, bool Occludes)> _solids = [];

    /// <summary>Drawn, opaque, axis-aligned solid boxes: what lies inside or flat against them is never seen.</summary>
    private readonly List<(Vector3 Min, Vector3 Max)> _hiders = [];

    /// <summary>An axis-aligned box given by its centre and size.</summary>
    public LevelBuilder Box(Vector3 center, Vector3 size, Color color, Surface surface, bool solid = true) =>
        Box(center, size, Quaternion.Identity, color, surface, solid);

    /// <summary>A box turned by a rotation about its centre (ramps, fallen props).</summary>
    public LevelBuilder Box(Vector3 center, Vector3 size, Quaternion rotation, Color color, Surface surface, bool solid = true,
        int layer = Layers.Default)
    {
        Mesh(surface).AddBox(size, color, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center));
        if (solid)
        {
            _solids.Add((center, size, rotation, layer, Occludes(size, rotation, color)));
            if (rotation == Quaternion.Identity && color.A == 255)
            {
                var half = Vector3.Abs(size) / 2f;
                _hiders.Add((center - half, center + half));
            }
        }
        return this;
    }

    /// <summary>A box from its minimum corner to its maximum corner.</summary>
    public LevelBuilder Block(Vector3 min, Vector3 max, Color color, Surface surface, bool solid = true) =>
        Box((min + max) / 2f, max - min, color, surface, solid);

    /// <summary>Decoration added to the merged mesh of a surface, with no collider.</summary>
    public MeshBuilder Mesh(Surface surface)
    {
        if (!_meshes.TryGetValue(surface, out var builder))
        {
            builder = new MeshBuilder();
            _meshes[surface] = builder;
        }
        return builder;
    }

    /// <summary>Adds a solid box collider without drawing anything (invisible walls, tree trunks drawn as cylinders).</summary>
    public LevelBuilder Collider(Vector3 center, Vector3 size, int layer = Layers.Default)
    {
        _solids.Add((center, size, Quaternion.Identity, layer, false));
        return this;
    }

    /// <summary>Creates the drawn meshes and the colliders under one root object.</summary>
    public GameObject Build()
    {
        var root = new GameObject(scene, name);
        foreach (var (surface, pieces, fars) in Cut())
        {
            var material = new Material
            {
                Pattern = surface.Pattern,
                PatternScale = surface.Scale,
                Unlit = surface.Unlit,
                Gloss = surface.Gloss,
                Glass = surface.Glass,
                Color = surface.Opacity < 1f ? Color.FromFloats(1f, 1f, 1f, surface.Opacity) : Color.White,
            };
            for (int p = 0; p < pieces.Count; p++)
            {
                var piece = pieces[p];
                var part = new GameObject(scene, piece.Name, root.transform);
                var renderer = part.AddComponent<MeshRenderer>();
                renderer.mesh = piece;
                renderer.material = material;
                renderer.castShadows = surface.CastShadows && !surface.Unlit;
                renderer.dynamicBatching = false;
                renderer.isStatic = true;
                var far = fars[p];
                // A far copy is only worth its upload when it sheds a good share of the triangles.
                if (far.Indices.Length < piece.Indices.Length * 3 / 4)
                {
                    renderer.farMesh = far;
                    renderer.farDistance = FarDistance;
                }
            }
        }
        int i = 0;
        foreach (var (center, size, rotation, layer, occludes) in _solids)
        {
            var solid = new GameObject(scene, $"{name} collider {i++}", root.transform) { layer = layer };
            solid.transform.SetPositionAndRotation(center, rotation);
            var box = solid.AddComponent<BoxCollider>();
            box.size = size;
            if (occludes)
            {
                solid.AddComponent<Occluder>().size = size;
            }
        }
        return root;
    }

    /// <summary>
    /// Each drawn surface's merged mesh, lit by the lamps, stripped of hidden faces and cut into grid pieces, with the
    /// pieces' far copies, in the surfaces' order: made side by side, as each surface and piece only reads its own; or,
    /// when this level was last built from exactly the same boxes and lamps, the pieces made then.
    /// </summary>
    private (Surface Surface, List<Mesh> Pieces, Mesh[] Fars)[] Cut()
    {
        var drawn = new List<(Surface Surface, MeshBuilder Builder)>();
        foreach (var (surface, builder) in _meshes)
        {
            if (builder.VertexCount > 0)
            {
                drawn.Add((surface, builder));
            }
        }
        var light = Lamps;
        BakedLamp[] lamps = light is null ? [] : [.. light.Lamps];
        if (LevelCut.Find(name, CellSize, CellOrigin, _hiders, lamps, drawn) is { } kept)
        {
            return kept.Surfaces;
        }
        var sources = new (Surface, Mesh)[drawn.Count];
        var cut = new (Surface, List<Mesh>, Mesh[])[drawn.Count];
        Parallel.For(0, drawn.Count, i =>
        {
            var (surface, builder) = drawn[i];
            var source = builder.Build($"{name} {surface.Pattern}");
            var lit = light is not null && !surface.Unlit && surface.Opacity >= 1f ? light.Bake(source) : source;
            var pieces = MeshGrid.Split(HiddenFaces.Strip(lit, _hiders), CellSize, CellOrigin);
            var fars = new Mesh[pieces.Count];
            Parallel.For(0, pieces.Count, p => fars[p] = MeshSimplifier.Cluster(pieces[p], FarCell));
            sources[i] = (surface, source);
            cut[i] = (surface, pieces, fars);
        });
        LevelCut.Keep(name, new LevelCut(CellSize, CellOrigin, [.. _hiders], lamps, sources, cut));
        return cut;
    }

    private static bool Occludes(Vector3 size, Quaternion rotation, Color color)
    {
        if (rotation != Quaternion.Identity || color.A < 255)
        {
            return false;
        }
        float smallest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        float middle = size.X + size.Y + size.Z - smallest - MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        return middle >= OccluderMinSide;
    }
}
