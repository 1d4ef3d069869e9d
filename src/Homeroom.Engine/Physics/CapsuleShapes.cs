using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Homeroom.Engine.Physics;

/// <summary>Shape building and distance shared by capsule colliders and character movers.</summary>
internal static class CapsuleShapes
{
    /// <summary>Adds the capsule's shape (a sphere when it has no straight part); returns the half length of its axis.</summary>
    public static float Build(float radius, float height, List<RigidBodyShape> into)
    {
        float halfSegment = MathF.Max(0f, height * 0.5f - radius);
        into.Add(halfSegment < 1e-4f ? new SphereShape(radius) : new CapsuleShape(radius, 2f * halfSegment));
        return halfSegment;
    }

    /// <summary>Distance from segment pq to the capsule a–b of this radius; normal points towards pq.</summary>
    public static float Distance(Vector3 a, Vector3 b, float radius, Vector3 p, Vector3 q, out Vector3 normal)
    {
        ShapeMath.ClosestSegmentSegment(p, q, a, b, out var onSeg, out var onAxis);
        var delta = onSeg - onAxis;
        float len = delta.Length();
        normal = len > 1e-6f ? delta / len : Vector3.UnitY;
        return len - radius;
    }
}
