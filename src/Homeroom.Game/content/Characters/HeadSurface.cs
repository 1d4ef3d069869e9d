using System.Numerics;

namespace Homeroom.Game.Content.Characters;

/// <summary>
/// Paints flat features onto the head's ellipsoid: every vertex is put on the skin and lifted a millimetre
/// or two along its normal, so eyes, brows and mouth follow the head's curve and never stand out in profile.
/// Shapes are given in the face's front view (x across, y up, in the head part's space).
/// </summary>
internal static class HeadSurface
{
    private static readonly Vector3 Center = new(0f, BodyShape.HeadCenter, 0.008f);

    /// <summary>The point of the skin seen at (x, y) from the front, lifted by lift along the skin's normal.</summary>
    public static Vector3 At(float x, float y, float lift)
    {
        var r = BodyShape.HeadRadii;
        float dx = x / r.X, dy = (y - Center.Y) / r.Y;
        float z = Center.Z + r.Z * MathF.Sqrt(MathF.Max(0.02f, 1f - dx * dx - dy * dy));
        var p = new Vector3(x, y, z);
        var normal = Vector3.Normalize((p - Center) / (r * r));
        return p + normal * lift;
    }

    /// <summary>
    /// An ellipse of the given radii, turned by angle (radians), as a fan of rings on the skin; a wide patch needs a
    /// second ring, or its middle would cut the curve under the patches laid on it.
    /// </summary>
    public static void Patch(MeshBuilder b, Vector2 center, Vector2 radii, float angle, Color color, float lift, int segments = 12,
        int rings = 1)
    {
        if (b.TooSmall(new Vector3(2f * radii.X, 2f * radii.Y, 0f), Matrix4x4.Identity))
        {
            return;
        }
        segments = b.Segments(segments, 5);
        var vertices = new Vector3[1 + rings * segments];
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        vertices[0] = At(center.X, center.Y, lift);
        for (int ring = 1; ring <= rings; ring++)
        {
            float k = (float)ring / rings;
            for (int s = 0; s < segments; s++)
            {
                float a = 2f * MathF.PI * s / segments;
                float ex = MathF.Cos(a) * radii.X * k, ey = MathF.Sin(a) * radii.Y * k;
                vertices[1 + (ring - 1) * segments + s] = At(center.X + ex * cos - ey * sin, center.Y + ex * sin + ey * cos, lift);
            }
        }
        var indices = new List<int>(rings * segments * 6);
        for (int s = 0; s < segments; s++)
        {
            int next = (s + 1) % segments;
            indices.AddRange([0, 1 + s, 1 + next]);
            for (int ring = 1; ring < rings; ring++)
            {
                int inner = 1 + (ring - 1) * segments, outer = inner + segments;
                indices.AddRange([inner + s, outer + s, outer + next, inner + s, outer + next, inner + next]);
            }
        }
        Add(b, vertices, indices, color);
    }

    /// <summary>
    /// A stroke from one point to another bowed by bend at its middle (positive arches up), width wide at the
    /// middle and tapering to taper × width at the ends: brows, lashes, a closed mouth.
    /// </summary>
    public static void Band(MeshBuilder b, Vector2 from, Vector2 to, float bend, float width, float taper, Color color, float lift,
        int segments = 6)
    {
        if (b.TooSmall(new Vector3(Vector2.Distance(from, to), width, 0f), Matrix4x4.Identity))
        {
            return;
        }
        segments = b.Segments(segments, 2);
        var vertices = new Vector3[(segments + 1) * 2];
        var along = to - from;
        var up = Vector2.Normalize(new Vector2(-along.Y, along.X));
        if (up.Y < 0f)
        {
            up = -up;
        }
        for (int i = 0; i <= segments; i++)
        {
            float t = (float)i / segments;
            float arch = 4f * t * (1f - t);
            var mid = from + along * t + up * (bend * arch);
            float half = width * 0.5f * float.Lerp(taper, 1f, arch);
            var top = mid + up * half;
            var bottom = mid - up * half;
            vertices[i * 2] = At(top.X, top.Y, lift);
            vertices[i * 2 + 1] = At(bottom.X, bottom.Y, lift);
        }
        var indices = new List<int>(segments * 6);
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2;
            indices.AddRange([a, a + 1, a + 3, a, a + 3, a + 2]);
        }
        Add(b, vertices, indices, color);
    }

    /// <summary>Adds the triangles wound so each faces out of the skin, whichever way the shape was traced.</summary>
    private static void Add(MeshBuilder b, Vector3[] vertices, List<int> indices, Color color)
    {
        var normals = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            normals[i] = Vector3.Normalize((vertices[i] - Center) / (BodyShape.HeadRadii * BodyShape.HeadRadii));
        }
        for (int i = 0; i < indices.Count; i += 3)
        {
            var a = vertices[indices[i]];
            var face = Vector3.Cross(vertices[indices[i + 1]] - a, vertices[indices[i + 2]] - a);
            if (Vector3.Dot(face, normals[indices[i]]) < 0f)
            {
                (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
            }
        }
        var colors = new Color[vertices.Length];
        Array.Fill(colors, color);
        b.AddMesh(new Mesh(vertices, normals, colors, [.. indices]), Matrix4x4.Identity, Color.White);
    }
}
