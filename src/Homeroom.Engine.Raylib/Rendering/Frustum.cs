/*
 * Culls world-space boxes against the view volume: FromMatrix turns a view-projection into six
 * inward-facing planes, and Intersects rejects a box once one plane has it wholly outside. The
 * test is conservative, so a box near a frustum corner may pass while out of view.
 */
using System.Numerics;

namespace Homeroom.Engine.Raylib.Rendering;

/// <summary>The six planes of a view-projection, for culling world-space boxes.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    private Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
    }

    /// <summary>Planes of an OpenGL-style clip space (−w ≤ x, y, z ≤ w) for a row-vector matrix.</summary>
    public static Frustum FromMatrix(Matrix4x4 m)
    {
        // With row vectors each clip coordinate is the point's dot product with a matrix column,
        // so −w ≤ x becomes (c4 + c1)·p ≥ 0. The planes stay unnormalised because only the sign is
        // used.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3);
    }

    public bool Intersects(Vector3 min, Vector3 max) =>
        Inside(_left, min, max) && Inside(_right, min, max) && Inside(_bottom, min, max) &&
        Inside(_top, min, max) && Inside(_near, min, max) && Inside(_far, min, max);

    /// <summary>The world box of a local box under a transform.</summary>
    public static void TransformBounds(Vector3 min, Vector3 max, in Matrix4x4 m, out Vector3 worldMin, out Vector3 worldMax)
    {
        var center = (min + max) * 0.5f;
        var extent = (max - min) * 0.5f;
        var c = Vector3.Transform(center, m);
        // Absolute values keep rotated or mirrored axes from cancelling: a quarter turn about Z
        // swaps half-sizes (2, 1) to (1, 2).
        var e = new Vector3(
            MathF.Abs(m.M11) * extent.X + MathF.Abs(m.M21) * extent.Y + MathF.Abs(m.M31) * extent.Z,
            MathF.Abs(m.M12) * extent.X + MathF.Abs(m.M22) * extent.Y + MathF.Abs(m.M32) * extent.Z,
            MathF.Abs(m.M13) * extent.X + MathF.Abs(m.M23) * extent.Y + MathF.Abs(m.M33) * extent.Z);
        worldMin = c - e;
        worldMax = c + e;
    }

    private static bool Inside(Vector4 plane, Vector3 min, Vector3 max)
    {
        // Picks the corner farthest along the plane's normal; if that is outside, so is the whole
        // box. For plane (1, 0, 0, 5), x from −8 to −6 gives −1, rejected.
        var p = new Vector3(plane.X >= 0 ? max.X : min.X, plane.Y >= 0 ? max.Y : min.Y, plane.Z >= 0 ? max.Z : min.Z);
        return plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W >= 0f;
    }
}
