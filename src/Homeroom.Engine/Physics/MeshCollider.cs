/*
 * Turns a mesh into Jitter2 triangle shapes that PhysicsWorld puts on a body. BuildShapes keeps
 * the TriangleMesh with the mesh, version and scale it came from, and reuses it until one of them
 * differs. Describe reads a shape's world-space corners back for queries.
 */
using System.Numerics;
using Homeroom.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Homeroom.Engine.Physics;

/// <summary>A static triangle mesh (floors, ramps, stairs) at its object's transform; never simulated as a rigid body.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private TriangleMesh? _built;
    private Mesh? _builtFrom;
    private int _builtVersion;
    private Vector3 _builtScale;

    public Mesh? mesh
    {
        get => _mesh;
        set { _mesh = value; MarkGeometryDirty(); }
    }

    internal override bool UsesOwnBody => true;

    /// <summary>
    /// With no other collider on the body, the zero centre gives a zero offset, so PhysicsWorld
    /// adds the triangles unwrapped, as the cast in Describe needs.
    /// </summary>
    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override bool SourceUnchanged => _mesh != null && _builtFrom == _mesh && _builtVersion == _mesh.Version;

    internal override bool BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        if (_mesh == null || _mesh.TriangleCount == 0)
        {
            LogInvalid("it has no mesh");
            return false;
        }
        if (GetComponent<Rigidbody>() != null)
        {
            // Only logs: the build goes on and the shapes are still made.
            LogInvalid("a mesh collider cannot move with a rigid body; it stays static");
        }
        if (_built == null || _builtFrom != _mesh || _builtVersion != _mesh.Version || _builtScale != scale)
        {
            var source = _mesh.Vertices;
            var vertices = new JVector[source.Length];
            for (int i = 0; i < source.Length; i++)
            {
                // Scale is baked into the vertices, so a new scale needs a new TriangleMesh.
                vertices[i] = JitterMath.ToJitter(source[i] * scale);
            }
            try
            {
                _built = new TriangleMesh(vertices, _mesh.Indices, true);
            }
            catch (ArgumentException e)
            {
                LogInvalid(e.Message);
                return false;
            }
            // Recorded only after success, so a failed build is not taken for a match.
            _builtFrom = _mesh;
            _builtVersion = _mesh.Version;
            _builtScale = scale;
        }
        foreach (var shape in TriangleShape.CreateAllShapes(_built))
        {
            into.Add(shape);
        }
        return true;
    }

    internal override QueryShape Describe(RigidBodyShape shape)
    {
        ((TriangleShape)shape).GetWorldVertices(out var a, out var b, out var c);
        return QueryShape.Triangle(JitterMath.ToNumerics(a), JitterMath.ToNumerics(b), JitterMath.ToNumerics(c));
    }
}
