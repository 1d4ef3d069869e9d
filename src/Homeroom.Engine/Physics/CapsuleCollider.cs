using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Homeroom.Engine.Physics;

/// <summary>A capsule along local Y: <see cref="height"/> from end to end, <see cref="radius"/> around its axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    public Vector3 center
    {
        get => _center;
        set { _center = value; MarkGeometryDirty(); }
    }

    public float radius
    {
        get => _radius;
        set { _radius = value; MarkGeometryDirty(); }
    }

    /// <summary>Total height including both caps; below 2 × radius the capsule is a sphere.</summary>
    public float height
    {
        get => _height;
        set { _height = value; MarkGeometryDirty(); }
    }

    internal float WorldRadius { get; private set; }

    internal float HalfSegment { get; private set; }

    internal override Vector3 LocalCenter => _center;

    internal override bool BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        float r = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float h = _height * MathF.Abs(scale.Y);
        if (!float.IsFinite(r) || !float.IsFinite(h) || r < 1e-4f)
        {
            LogInvalid($"radius {_radius}, height {_height} at scale {scale}");
            return false;
        }
        HalfSegment = CapsuleShapes.Build(r, h, into);
        WorldRadius = r;
        return true;
    }

    internal override QueryShape Describe(RigidBodyShape shape)
    {
        var c = WorldCenter(out var rot);
        var axis = Vector3.Transform(Vector3.UnitY, rot) * HalfSegment;
        return QueryShape.Capsule(c - axis, c + axis, WorldRadius);
    }
}
