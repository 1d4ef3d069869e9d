/*
 * Builds a physics sphere from the scaled radius and describes the same sphere for distance
 * queries, so Describe depends on an earlier successful BuildShapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Homeroom.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/> (scaled by the object's largest scale).</summary>
public sealed class SphereCollider : RoundCollider
{
    public SphereCollider()
        : base(Vector3.Zero, 0.5f)
    {
    }

    internal float WorldRadius { get; private set; }

    internal override bool BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        // The largest absolute scale keeps it round: radius 0.5 at scale (1,-2,0.5) gives 1.
        float r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        // Rejection leaves WorldRadius and the list untouched.
        if (!float.IsFinite(r) || r < 1e-4f)
        {
            LogInvalid($"radius {radius} at scale {scale}");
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
