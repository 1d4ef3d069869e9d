using System.Numerics;

namespace Homeroom.Engine.Physics;

/// <summary>
/// A collider shape frozen in world space for distance queries: a box, a capsule (a sphere when its
/// two ends meet) or a triangle. Built once per query so the inner loops do no lookups.
/// </summary>
internal struct QueryShape
{
    public enum ShapeKind : byte { Box, Capsule, Triangle }

    public ShapeKind Kind;
    public Vector3 A;
    public Vector3 B;
    public Vector3 C;
    public Vector3 Half;
    public float Radius;
    public Quaternion Rotation;

    /// <summary>Height of the shape's highest point.</summary>
    public float Top;

    public static QueryShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        float up = MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z;
        return new() { Kind = ShapeKind.Box, A = center, Rotation = rotation, Half = half, Top = center.Y + up };
    }

    public static QueryShape Capsule(Vector3 a, Vector3 b, float radius) =>
        new() { Kind = ShapeKind.Capsule, A = a, B = b, Radius = radius, Top = MathF.Max(a.Y, b.Y) + radius };

    public static QueryShape Triangle(Vector3 a, Vector3 b, Vector3 c) =>
        new() { Kind = ShapeKind.Triangle, A = a, B = b, C = c, Top = MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) };

    /// <summary>
    /// Distance from segment pq to the surface (negative inside a box); normal points towards the segment;
    /// edge is true when the nearest feature is an edge, corner or rounded surface rather than a flat face.
    /// </summary>
    public readonly float SegmentDistance(Vector3 p, Vector3 q, out Vector3 normal, out bool edge)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                return BoxDistance(p, q, out normal, out edge);
            case ShapeKind.Capsule:
                edge = true;
                return CapsuleShapes.Distance(A, B, Radius, p, q, out normal);
            default:
                return ShapeMath.SegmentTriangle(p, q, A, B, C, out normal, out edge);
        }
    }

    private readonly float BoxDistance(Vector3 p, Vector3 q, out Vector3 normal, out bool edge)
    {
        var inv = Quaternion.Conjugate(Rotation);
        var lp = Vector3.Transform(p - A, inv);
        var lq = Vector3.Transform(q - A, inv);
        var d = lq - lp;
        float dist;
        Vector3 n;
        if (MathF.Abs(d.X) < 1e-6f && MathF.Abs(d.Z) < 1e-6f)
        {
            // PERF: an upright segment in an upright box (floors, walls, steps): the nearest point is the one
            // closest to the box's middle height, no search needed.
            float y = Math.Clamp(0f, MathF.Min(lp.Y, lq.Y), MathF.Max(lp.Y, lq.Y));
            dist = ShapeMath.BoxSdf(new Vector3(lp.X, y, lp.Z), Half, out n);
        }
        else
        {
            dist = ShapeMath.SegmentBox(lp, lq, Half, out n);
        }
        edge = MathF.Abs(n.X) < 0.999f && MathF.Abs(n.Y) < 0.999f && MathF.Abs(n.Z) < 0.999f;
        normal = Vector3.Transform(n, Rotation);
        return dist;
    }
}
