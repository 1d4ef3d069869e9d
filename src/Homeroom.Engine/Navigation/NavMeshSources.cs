using System.Numerics;
using System.Runtime.InteropServices;
using Homeroom.Engine.Physics;
using Homeroom.Engine.Rendering;

namespace Homeroom.Engine.Navigation;

/// <summary>
/// The geometry a navigation mesh is built from: walkable boxes (their upward faces are floors) and
/// triangle soups, and obstacles (boxes and triangles that only block). All in world space.
/// </summary>
public sealed class NavMeshSources
{
    internal readonly List<BoxSource> Boxes = [];
    internal readonly List<Vector3> TriangleVertices = [];
    internal readonly List<bool> TriangleWalkable = [];

    /// <summary>Number of boxes and triangles added so far.</summary>
    public int Count => Boxes.Count + TriangleWalkable.Count;

    /// <summary>A solid box whose upward face is floor (slabs, stair steps, ramps when tilted).</summary>
    public void AddWalkableBox(Vector3 center, Vector3 size, Quaternion rotation) => AddBox(center, size, rotation, true);

    /// <summary>A solid box that only blocks (walls, desks, pillars).</summary>
    public void AddObstacleBox(Vector3 center, Vector3 size, Quaternion rotation) => AddBox(center, size, rotation, false);

    /// <summary>
    /// Triangles (indices into vertices, three per triangle) placed by world. With walkable set, faces
    /// whose outward normal (Cross(b − a, c − a)) is within the slope limit are floors; the rest block.
    /// </summary>
    public void AddTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, Matrix4x4 world, bool walkable)
    {
        int skipped = 0;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            if (!TriangleIndices.TryGet(indices, i, vertices.Length, out int a, out int b, out int c))
            {
                skipped++;
                continue;
            }
            var pa = Vector3.Transform(vertices[a], world);
            var pb = Vector3.Transform(vertices[b], world);
            var pc = Vector3.Transform(vertices[c], world);
            if (!Finite(pa) || !Finite(pb) || !Finite(pc))
            {
                skipped++;
                continue;
            }
            TriangleVertices.Add(pa);
            TriangleVertices.Add(pb);
            TriangleVertices.Add(pc);
            TriangleWalkable.Add(walkable);
        }
        if (skipped > 0 || indices.Length % 3 != 0)
        {
            Log.Warning($"navigation: skipped {skipped} bad triangle(s) of a {indices.Length}-index source");
        }
    }

    /// <summary>A mesh's triangles placed by world; see <see cref="AddTriangles"/>.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 world, bool walkable) => AddTriangles(mesh.Vertices, mesh.Indices, world, walkable);

    /// <summary>
    /// Adds every static, solid box and mesh collider of the scene (enabled, not a trigger, on an active
    /// object without a rigid body). Colliders on obstacleLayers only block; the rest are floor where they face up.
    /// </summary>
    public void AddSceneColliders(Scene scene, int obstacleLayers = 0)
    {
        foreach (var go in scene.Objects)
        {
            if (!go.activeInHierarchy || go.IsDestroyed)
            {
                continue;
            }
            foreach (var component in go.Components)
            {
                if (component is not Collider { enabled: true, isTrigger: false } collider || collider.attachedRigidbody != null ||
                    component.IsDestroyed)
                {
                    continue;
                }
                bool walkable = !LayerMask.Contains(obstacleLayers, go.layer);
                var world = go.transform.localToWorldMatrix;
                if (collider is BoxCollider box)
                {
                    var scale = new Vector3(
                        new Vector3(world.M11, world.M12, world.M13).Length(),
                        new Vector3(world.M21, world.M22, world.M23).Length(),
                        new Vector3(world.M31, world.M32, world.M33).Length());
                    AddBox(Vector3.Transform(box.center, world), box.size * scale, go.transform.rotation, walkable);
                }
                else if (collider is MeshCollider { mesh: { } mesh })
                {
                    AddMesh(mesh, world, walkable);
                }
            }
        }
    }

    /// <summary>Whether <paramref name="other"/> holds the same boxes and triangles in the same order, so it bakes to the same mesh.</summary>
    public bool SameAs(NavMeshSources other) =>
        CollectionsMarshal.AsSpan(Boxes).SequenceEqual(CollectionsMarshal.AsSpan(other.Boxes)) &&
        CollectionsMarshal.AsSpan(TriangleVertices).SequenceEqual(CollectionsMarshal.AsSpan(other.TriangleVertices)) &&
        CollectionsMarshal.AsSpan(TriangleWalkable).SequenceEqual(CollectionsMarshal.AsSpan(other.TriangleWalkable));

    public void Clear()
    {
        Boxes.Clear();
        TriangleVertices.Clear();
        TriangleWalkable.Clear();
    }

    private void AddBox(Vector3 center, Vector3 size, Quaternion rotation, bool walkable)
    {
        var half = Vector3.Abs(size) * 0.5f;
        if (!Finite(center) || !Finite(half) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) ||
            rotation.LengthSquared() < 1e-12f)
        {
            Log.Warning($"navigation: skipped a box with bad values (center {center}, size {size})");
            return;
        }
        Boxes.Add(new BoxSource(center, half, Quaternion.Normalize(rotation), walkable));
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
