/*
 * Measures how far a segment is from a triangle or a box and which way the nearest surface faces.
 * SegmentTriangle first looks for a crossing through the face, then passes candidate pairs from
 * ClosestOnTriangle and ClosestSegmentSegment to Consider, which keeps the shortest. SegmentBox
 * searches along the segment with BoxSdf. The box methods expect points already in the box's own
 * frame, so QueryShape rotates them in and the normal back out. Nothing is stored between calls.
 */
using System.Numerics;

namespace Homeroom.Engine.Physics;

/// <summary>Closest-point and distance queries between a segment and the primitive shapes.</summary>
internal static class ShapeMath
{
    /// <summary>Closest points between segments p1q1 and p2q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        // A squared length up to 1e-12 counts as a point; these branches keep the divisions by a
        // and e below away from zero.
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments make denom zero, so s starts at 0 and the clamping of t
                // settles the pair. For (0,0,0)-(2,0,0) against (1,1,0)-(3,1,0), t comes out -0.5,
                // is set to 0, and s becomes 0.5, giving (1,0,0) and (1,1,0).
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end of the second segment, the earlier s no longer fits
                // and is projected again from that end.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Closest point on triangle abc to p.</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // The tests rule out corners and edges in turn, each relying on the earlier ones having
        // failed; only a point above the interior reaches the end.
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // va, vb and vc are unscaled weights of the corners. With a=(0,0,0), b=(4,0,0), c=(0,4,0)
        // and p=(1,1,5) they are 128, 64 and 64, so the result is (1,1,0).
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>
    /// Distance from segment pq to triangle abc; normal points from the triangle towards the segment
    /// (the face normal, turned towards the segment's middle, when they touch).
    /// </summary>
    public static float SegmentTriangle(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, out Vector3 normal, out bool edge)
    {
        var face = Vector3.Cross(b - a, c - a);
        float faceLen = face.Length();
        // A triangle without area has no face direction, so up is used instead of dividing by
        // zero.
        face = faceLen > 1e-12f ? face / faceLen : Vector3.UnitY;
        float dp = Vector3.Dot(p - a, face);
        float dq = Vector3.Dot(q - a, face);
        // Signed heights of opposite sign, or one of zero, mean the segment meets the plane. Equal
        // heights are excluded because a segment lying in the plane would divide by zero below.
        if (dp * dq <= 0f && dp != dq)
        {
            var x = p + (q - p) * (dp / (dp - dq));
            // The crossing lies within the triangle when its closest triangle point is itself, to
            // within 1e-5 units.
            if (Vector3.DistanceSquared(ClosestOnTriangle(x, a, b, c), x) < 1e-10f)
            {
                // The sum is twice the height of the segment's middle: heights 3 and -1 give 2, so
                // the normal stays on the face's side.
                normal = dp + dq >= 0f ? face : -face;
                edge = false;
                return 0f;
            }
        }
        var best = float.MaxValue;
        Vector3 onSeg = p, onTri = p;
        // Without a crossing, the shortest gap involves either an end of the segment or an edge of
        // the triangle, so these five pairs cover it.
        Consider(p, ClosestOnTriangle(p, a, b, c), ref best, ref onSeg, ref onTri);
        Consider(q, ClosestOnTriangle(q, a, b, c), ref best, ref onSeg, ref onTri);
        ClosestSegmentSegment(p, q, a, b, out var s1, out var t1);
        Consider(s1, t1, ref best, ref onSeg, ref onTri);
        ClosestSegmentSegment(p, q, b, c, out s1, out t1);
        Consider(s1, t1, ref best, ref onSeg, ref onTri);
        ClosestSegmentSegment(p, q, c, a, out s1, out t1);
        Consider(s1, t1, ref best, ref onSeg, ref onTri);
        float dist = MathF.Sqrt(best);
        if (dist > 1e-6f)
        {
            normal = (onSeg - onTri) / dist;
            // A normal within about 2.6 degrees of the face normal, on either side, counts as a
            // flat contact.
            edge = MathF.Abs(Vector3.Dot(normal, face)) < 0.999f;
        }
        else
        {
            normal = dp + dq >= 0f ? face : -face;
            edge = false;
        }
        return dist;
    }

    private static void Consider(Vector3 s, Vector3 t, ref float best, ref Vector3 onSeg, ref Vector3 onTri)
    {
        // Squared distances are enough for comparing, leaving one square root for the caller; ties
        // keep the earlier pair.
        float d = Vector3.DistanceSquared(s, t);
        if (d < best)
        {
            best = d;
            onSeg = s;
            onTri = t;
        }
    }

    /// <summary>Signed distance from p to a box of half extents h centred at the origin; normal is its gradient.</summary>
    public static float BoxSdf(Vector3 p, Vector3 h, out Vector3 normal)
    {
        // Each component is the distance past that pair of faces, negative while between them.
        var q = Vector3.Abs(p) - h;
        var outside = Vector3.Max(q, Vector3.Zero);
        float outLen = outside.Length();
        if (outLen > 0f)
        {
            // Abs folded the point into one octant; CopySign restores its side. For p=(-4,5,0) and
            // h=(1,1,1), outside is (3,4,0), the distance 5 and the normal (-0.6,0.8,0).
            normal = new Vector3(MathF.CopySign(outside.X, p.X), MathF.CopySign(outside.Y, p.Y), MathF.CopySign(outside.Z, p.Z)) / outLen;
            return outLen;
        }
        // Inside, the least negative component belongs to the nearest face; ties go to X, then Y.
        if (q.X >= q.Y && q.X >= q.Z)
        {
            normal = new Vector3(MathF.CopySign(1f, p.X), 0f, 0f);
            return q.X;
        }
        if (q.Y >= q.Z)
        {
            normal = new Vector3(0f, MathF.CopySign(1f, p.Y), 0f);
            return q.Y;
        }
        normal = new Vector3(0f, 0f, MathF.CopySign(1f, p.Z));
        return q.Z;
    }

    /// <summary>
    /// Skips the normal, which the search loop does not need.
    /// </summary>
    private static float BoxSdf(Vector3 p, Vector3 h)
    {
        var q = Vector3.Abs(p) - h;
        float outLen = Vector3.Max(q, Vector3.Zero).Length();
        return outLen > 0f ? outLen : MathF.Max(q.X, MathF.Max(q.Y, q.Z));
    }

    /// <summary>
    /// Smallest signed distance from segment pq (in the box's frame) to a box of half extents h;
    /// normal is the box's outward gradient at the nearest point of the segment.
    /// </summary>
    public static float SegmentBox(Vector3 p, Vector3 q, Vector3 h, out Vector3 normal)
    {
        // The signed distance of a convex shape is convex along a segment: a golden-section search finds its minimum.
        var d = q - p;
        float lo = 0f, hi = 1f;
        if (d.LengthSquared() > 1e-10f)
        {
            const float g = 0.618034f;
            float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
            float f1 = BoxSdf(p + d * x1, h), f2 = BoxSdf(p + d * x2, h);
            // Each pass keeps 0.618 of the bracket and reuses one sample, so it costs one new
            // distance. After 18 passes about 0.00017 of the segment's length remains.
            for (int i = 0; i < 18; i++)
            {
                if (f1 < f2)
                {
                    hi = x2;
                    x2 = x1;
                    f2 = f1;
                    x1 = hi - g * (hi - lo);
                    f1 = BoxSdf(p + d * x1, h);
                }
                else
                {
                    lo = x1;
                    x1 = x2;
                    f1 = f2;
                    x2 = lo + g * (hi - lo);
                    f2 = BoxSdf(p + d * x2, h);
                }
            }
        }
        float t = 0.5f * (lo + hi);
        float best = BoxSdf(p + d * t, h, out normal);
        // The bracket's middle never quite reaches an end of the segment, so both ends are
        // measured too and win only when strictly nearer.
        float end = BoxSdf(p, h, out var n0);
        if (end < best)
        {
            best = end;
            normal = n0;
        }
        end = BoxSdf(q, h, out var n1);
        if (end < best)
        {
            best = end;
            normal = n1;
        }
        return best;
    }
}
