using System.Numerics;
using Jitter2.LinearMath;
using static Homeroom.Engine.Physics.JitterMath;

namespace Homeroom.Engine.Physics;

/// <summary>
/// Moves a sphere along a ray and finds the first shape it touches, from the shapes' distance queries:
/// the distance from the swept segment to a shape only shrinks as the segment grows, so the touch is
/// found by halving.
/// </summary>
internal static class SphereSweep
{
    private const int Halvings = 18;

    public static bool Cast(PhysicsWorld world, Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        if (!IsFinite(origin) || !IsFinite(direction) || len < 1e-12f || !float.IsFinite(radius) || radius <= 0f ||
            !float.IsFinite(maxDistance) || maxDistance <= 0f)
        {
            return false;
        }
        world.EnsureStructure();
        var dir = direction / len;
        var end = origin + dir * maxDistance;
        var pad = new Vector3(radius);
        var box = new JBoundingBox(ToJitter(Vector3.Min(origin, end) - pad), ToJitter(Vector3.Max(origin, end) + pad));
        int count = world.Gather(box, layerMask, hitTriggers, null);
        float best = maxDistance;
        int bestIndex = -1;
        for (int i = 0; i < count; i++)
        {
            var shape = world.Found(i).Describe(world.FoundShape(i));
            float start = shape.SegmentDistance(origin, origin, out _, out _);
            if (start < radius)
            {
                // Already touching: it stops the sphere only when the move goes deeper, like a ray leaving a wall it starts in.
                var probe = origin + dir * MathF.Min(0.02f, best);
                if (shape.SegmentDistance(probe, probe, out _, out _) < start - 1e-4f)
                {
                    best = 0f;
                    bestIndex = i;
                }
                continue;
            }
            if (shape.SegmentDistance(origin, origin + dir * best, out _, out _) >= radius)
            {
                continue;
            }
            float lo = 0f, hi = best;
            for (int k = 0; k < Halvings; k++)
            {
                float mid = (lo + hi) * 0.5f;
                if (shape.SegmentDistance(origin, origin + dir * mid, out _, out _) < radius)
                {
                    hi = mid;
                }
                else
                {
                    lo = mid;
                }
            }
            best = lo;
            bestIndex = i;
        }
        if (bestIndex < 0)
        {
            return false;
        }
        var center = origin + dir * best;
        world.Found(bestIndex).Describe(world.FoundShape(bestIndex)).SegmentDistance(center, center, out var normal, out _);
        hit.distance = best;
        hit.normal = normal;
        hit.point = center - normal * radius;
        hit.collider = world.Found(bestIndex);
        return true;
    }
}
