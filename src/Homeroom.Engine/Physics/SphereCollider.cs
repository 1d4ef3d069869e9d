using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Homeroom.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/> (scaled by the object's largest scale).</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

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

    internal float WorldRadius { get; private set; }

    internal override Vector3 LocalCenter => _center;

    internal override bool BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        float r = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        if (!float.IsFinite(r) || r < 1e-4f)
        {
            LogInvalid($"radius {_radius} at scale {scale}");
            return false;
        }
        WorldRadius = r;
        into.Add(new SphereShape(r));
        return true;
    }

    internal override QueryShape Describe(RigidBodyShape shape)
    {
        var c = WorldCenter(out _);
        return QueryShape.Capsule(c, c, WorldRadius);
    }
}
