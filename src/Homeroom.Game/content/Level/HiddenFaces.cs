using System.Numerics;

namespace Homeroom.Game.Content.Level;

/// <summary>
/// Drops the triangles of merged level meshes that no camera can see because they lie inside, or flat
/// against, a solid opaque box: wall feet on floors, wall tops under slabs, ends butting into other
/// walls, the backs of things hung on walls. A software rasteriser pays for every vertex it is given.
/// </summary>
internal static class HiddenFaces
{
    private const float Epsilon = 1e-3f;
    private const float CellSize = 2f;

    /// <summary>The mesh without its hidden triangles (the same mesh when none are hidden).</summary>
    public static Mesh Strip(Mesh mesh, IReadOnlyList<(Vector3 Min, Vector3 Max)> solids)
    {
        if (solids.Count == 0)
        {
            return mesh;
        }
        var grid = Index(solids);
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        var kept = new List<int>(indices.Length);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length ||
                !Hidden(vertices[a], vertices[b], vertices[c], solids, grid))
            {
                kept.Add(a);
                kept.Add(b);
                kept.Add(c);
            }
        }
        if (kept.Count == indices.Length)
        {
            return mesh;
        }
        return new Mesh(vertices, mesh.Normals, mesh.Colors, [.. kept]) { Name = mesh.Name };
    }

    private static Dictionary<(int, int, int), List<int>> Index(IReadOnlyList<(Vector3 Min, Vector3 Max)> solids)
    {
        var grid = new Dictionary<(int, int, int), List<int>>();
        for (int i = 0; i < solids.Count; i++)
        {
            var (lo, hi) = (Cell(solids[i].Min - new Vector3(Epsilon)), Cell(solids[i].Max + new Vector3(Epsilon)));
            for (int x = lo.Item1; x <= hi.Item1; x++)
            {
                for (int y = lo.Item2; y <= hi.Item2; y++)
                {
                    for (int z = lo.Item3; z <= hi.Item3; z++)
                    {
                        if (!grid.TryGetValue((x, y, z), out var list))
                        {
                            list = [];
                            grid[(x, y, z)] = list;
                        }
                        list.Add(i);
                    }
                }
            }
        }
        return grid;
    }

    private static bool Hidden(Vector3 a, Vector3 b, Vector3 c, IReadOnlyList<(Vector3 Min, Vector3 Max)> solids,
        Dictionary<(int, int, int), List<int>> grid)
    {
        // A triangle wholly inside one box has its centre in that box, so the centre's cell lists the box.
        if (!grid.TryGetValue(Cell((a + b + c) / 3f), out var candidates))
        {
            return false;
        }
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-12f)
        {
            return false;
        }
        normal = Vector3.Normalize(normal);
        foreach (int i in candidates)
        {
            var (min, max) = solids[i];
            if (Inside(a, min, max) && Inside(b, min, max) && Inside(c, min, max) && !OutwardSkin(a, b, c, normal, min, max))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True when the triangle lies on one of the box's faces looking out of it: the box's own skin.</summary>
    private static bool OutwardSkin(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Vector3 min, Vector3 max)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            float n = normal[axis];
            if (n > 0.5f && OnPlane(a, b, c, axis, max[axis]))
            {
                return true;
            }
            if (n < -0.5f && OnPlane(a, b, c, axis, min[axis]))
            {
                return true;
            }
        }
        return false;
    }

    private static bool OnPlane(Vector3 a, Vector3 b, Vector3 c, int axis, float plane) =>
        MathF.Abs(a[axis] - plane) <= Epsilon && MathF.Abs(b[axis] - plane) <= Epsilon &&
        MathF.Abs(c[axis] - plane) <= Epsilon;

    private static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X >= min.X - Epsilon && p.X <= max.X + Epsilon && p.Y >= min.Y - Epsilon && p.Y <= max.Y + Epsilon &&
        p.Z >= min.Z - Epsilon && p.Z <= max.Z + Epsilon;

    private static (int, int, int) Cell(Vector3 p) =>
        ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize), (int)MathF.Floor(p.Z / CellSize));
}
