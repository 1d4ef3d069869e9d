using System.Numerics;

namespace Homeroom.Engine.Rendering;

/// <summary>
/// Cuts a big static mesh into pieces by a world grid, so the renderer can cull what is out of view.
/// Triangles wider than a cell keep together in one extra piece rather than stretching a cell's bounds.
/// </summary>
public static class MeshGrid
{
    /// <summary>
    /// The triangles of mesh grouped by the grid cell of their centre (cells of cellSize, one corner at origin),
    /// each group a mesh of its own named "name (x, y, z)"; indices outside the vertices are dropped with a log line.
    /// </summary>
    public static List<Mesh> Split(Mesh mesh, Vector3 cellSize, Vector3 origin = default)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        var cell = Vector3.Max(cellSize, new Vector3(1e-3f));
        var groups = new Dictionary<(int X, int Y, int Z), List<int>>();
        var wide = new List<int>();
        int dropped = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            if (!TriangleIndices.TryGet(indices, t, vertices.Length, out int a, out int b, out int c))
            {
                dropped++;
                continue;
            }
            var pa = vertices[a];
            var pb = vertices[b];
            var pc = vertices[c];
            var extent = Vector3.Max(pa, Vector3.Max(pb, pc)) - Vector3.Min(pa, Vector3.Min(pb, pc));
            if (extent.X > cell.X || extent.Y > cell.Y || extent.Z > cell.Z)
            {
                wide.Add(t);
                continue;
            }
            var key = CellOf((pa + pb + pc) / 3f - origin, cell);
            if (!groups.TryGetValue(key, out var list))
            {
                list = [];
                groups[key] = list;
            }
            list.Add(t);
        }
        if (dropped > 0 || indices.Length % 3 != 0)
        {
            Log.Warning($"mesh '{mesh.Name}': dropped {dropped} triangles with bad indices while splitting it");
        }

        var remap = new int[vertices.Length];
        Array.Fill(remap, -1);
        var pieces = new List<Mesh>(groups.Count + 1);
        foreach (var (key, triangles) in groups)
        {
            pieces.Add(Gather(mesh, triangles, remap, $"{mesh.Name} ({key.X}, {key.Y}, {key.Z})"));
        }
        if (wide.Count > 0)
        {
            pieces.Add(Gather(mesh, wide, remap, $"{mesh.Name} (wide)"));
        }
        return pieces;
    }

    private static (int, int, int) CellOf(Vector3 p, Vector3 cell) =>
        ((int)MathF.Floor(p.X / cell.X), (int)MathF.Floor(p.Y / cell.Y), (int)MathF.Floor(p.Z / cell.Z));

    /// <summary>A mesh of the given triangles (offsets into the source indices), sharing vertices as the source did.</summary>
    /// <remarks>remap must hold −1 for every source vertex; it is left so again.</remarks>
    internal static Mesh Gather(Mesh source, List<int> triangles, int[] remap, string name)
    {
        var indices = source.Indices;
        var used = new List<int>();
        var outIndices = new int[triangles.Count * 3];
        int at = 0;
        foreach (int t in triangles)
        {
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                if (remap[v] < 0)
                {
                    remap[v] = used.Count;
                    used.Add(v);
                }
                outIndices[at++] = remap[v];
            }
        }
        var positions = new Vector3[used.Count];
        var normals = new Vector3[used.Count];
        var colors = new Color[used.Count];
        for (int i = 0; i < used.Count; i++)
        {
            int v = used[i];
            positions[i] = source.Vertices[v];
            normals[i] = v < source.Normals.Length ? source.Normals[v] : Vector3.UnitY;
            colors[i] = v < source.Colors.Length ? source.Colors[v] : Color.White;
            remap[v] = -1;
        }
        return new Mesh(positions, normals, colors, outIndices) { Name = name };
    }
}
