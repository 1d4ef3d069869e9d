using System.Numerics;

namespace Homeroom.Engine.Rendering;

/// <summary>Coarser copies of meshes for drawing far away, where detail is smaller than a pixel.</summary>
public static class MeshSimplifier
{
    /// <summary>
    /// Merges the vertices that share a grid cell of cellSize, a rough normal direction and a colour, and
    /// drops the triangles that collapse; faces turned apart (the two sides of a thin shell) never merge.
    /// </summary>
    public static Mesh Cluster(Mesh mesh, float cellSize, string? name = null) =>
        Cluster(mesh, cellSize, shapeOnly: false, name ?? $"{mesh.Name} (far)");

    /// <summary>
    /// Merges the vertices that share a grid cell of cellSize whatever their normal and colour, for drawing
    /// where only the shape counts (into a shadow map); triangles that end up the same are kept once.
    /// </summary>
    public static Mesh ClusterShape(Mesh mesh, float cellSize, string? name = null) =>
        Cluster(mesh, cellSize, shapeOnly: true, name ?? $"{mesh.Name} (shape)");

    private static Mesh Cluster(Mesh mesh, float cellSize, bool shapeOnly, string name)
    {
        float cell = MathF.Max(cellSize, 1e-4f);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var clusterOf = new int[vertices.Length];
        var index = new Dictionary<(int, int, int, int, Color), int>();
        var sums = new List<(Vector3 Position, Vector3 Normal, int Count, Color Color)>();
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = vertices[i];
            var n = i < normals.Length ? normals[i] : Vector3.UnitY;
            var c = i < colors.Length ? colors[i] : Color.White;
            var key = ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell), (int)MathF.Floor(p.Z / cell),
                shapeOnly ? 0 : Direction(n), shapeOnly ? default : c);
            if (!index.TryGetValue(key, out int cluster))
            {
                cluster = sums.Count;
                index[key] = cluster;
                sums.Add((Vector3.Zero, Vector3.Zero, 0, c));
            }
            var s = sums[cluster];
            sums[cluster] = (s.Position + p, s.Normal + n, s.Count + 1, c);
            clusterOf[i] = cluster;
        }

        var outVertices = new Vector3[sums.Count];
        var outNormals = new Vector3[sums.Count];
        var outColors = new Color[sums.Count];
        for (int i = 0; i < sums.Count; i++)
        {
            var s = sums[i];
            outVertices[i] = s.Position / s.Count;
            outNormals[i] = s.Normal.LengthSquared() > 1e-12f ? Vector3.Normalize(s.Normal) : Vector3.UnitY;
            outColors[i] = s.Color;
        }
        var indices = mesh.Indices;
        var kept = new List<int>(indices.Length);
        var seen = shapeOnly ? new HashSet<(int, int, int)>() : null;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
            {
                continue;
            }
            int ca = clusterOf[a], cb = clusterOf[b], cc = clusterOf[c];
            if (ca != cb && cb != cc && ca != cc && (seen == null || seen.Add(Rotated(ca, cb, cc))))
            {
                kept.Add(ca);
                kept.Add(cb);
                kept.Add(cc);
            }
        }
        // Clusters whose every triangle collapsed are left out of the result.
        var clustered = new Mesh(outVertices, outNormals, outColors, [.. kept]);
        var triangles = new List<int>(kept.Count / 3);
        for (int t = 0; t < kept.Count; t += 3)
        {
            triangles.Add(t);
        }
        var remap = new int[outVertices.Length];
        Array.Fill(remap, -1);
        return MeshGrid.Gather(clustered, triangles, remap, name);
    }

    /// <summary>A triangle's corners turned to start at the smallest, keeping its winding.</summary>
    private static (int, int, int) Rotated(int a, int b, int c) =>
        a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);

    /// <summary>One of 27 rough directions: each axis of the normal rounded to −1, 0 or 1.</summary>
    private static int Direction(Vector3 n)
    {
        static int Round(float v) => v > 0.5f ? 2 : v < -0.5f ? 0 : 1;
        return Round(n.X) * 9 + Round(n.Y) * 3 + Round(n.Z);
    }
}
