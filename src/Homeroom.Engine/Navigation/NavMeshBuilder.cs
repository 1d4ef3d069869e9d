/*
 * Turns collected boxes and triangles into a navigation mesh on a horizontal grid. Build clamps
 * the settings, measures the area covered by walkable sources, and widens the cells if the grid
 * would have too many columns. Then it rasterises every source, obstacles included, into one
 * SpanGrid, whose Finish produces the mesh, so Finish has to come last. Without a walkable source
 * it logs a warning and returns an empty mesh.
 */
using System.Numerics;

namespace Homeroom.Engine.Navigation;

/// <summary>Builds a <see cref="NavMesh"/> from walkable and blocking geometry.</summary>
public static class NavMeshBuilder
{
    // Beyond this the grid is coarsened rather than exhausting memory on a runaway floor.
    private const long MaxColumns = 8_000_000;

    /// <summary>
    /// Rasterises the sources into height spans per cell, keeps floors with headroom, links neighbours
    /// within a step, then removes cells closer than the agent radius to walls and ledges.
    /// </summary>
    public static NavMesh Build(NavMeshSources sources, NavMeshBuildSettings? settings = null)
    {
        // Clamping keeps cellSize at 0.02 or more, so the divisions below never meet zero or NaN
        // settings.
        var s = (settings ?? new NavMeshBuildSettings()).Sanitized();
        if (!WalkableBounds(sources, out var min, out var max))
        {
            Log.Warning("navigation: no walkable surfaces; the mesh is empty");
            return Empty(s);
        }
        float cs = s.cellSize;
        long columns = (long)((max.X - min.X) / cs + 3) * (long)((max.Y - min.Y) / cs + 3);
        if (columns > MaxColumns)
        {
            // Column count falls with the square of the cell size, hence the root: 32,000,000
            // columns give a factor of 2.02 and about 7,840,000 columns. The extra 1% leaves room
            // for rounding.
            cs *= MathF.Sqrt(columns / (float)MaxColumns) * 1.01f;
            Log.Warning($"navigation: walkable area too large for cell size {s.cellSize}; using {cs}");
            // The properties are init-only, so a new size needs a new object; it isn't clamped
            // again and may exceed 2.
            s = new NavMeshBuildSettings
            {
                cellSize = cs,
                agentRadius = s.agentRadius,
                agentHeight = s.agentHeight,
                maxStep = s.maxStep,
                maxSlope = s.maxSlope,
            };
        }
        var grid = new SpanGrid(s, min, max);
        foreach (var box in sources.Boxes)
        {
            grid.RasterizeBox(box);
        }
        var tv = sources.TriangleVertices;
        for (int i = 0; i < sources.TriangleWalkable.Count; i++)
        {
            grid.RasterizeTriangle(tv[i * 3], tv[i * 3 + 1], tv[i * 3 + 2], sources.TriangleWalkable[i]);
        }
        return grid.Finish();
    }

    private static NavMesh Empty(NavMeshBuildSettings s) =>
        new(s, 0f, 0f, 1, 1, [0, 0], [], [], [], [], []);

    /// <summary>
    /// Obstacles don't widen the bounds. The Y of min and max holds world Z, and both are
    /// meaningful only when this returns true.
    /// </summary>
    private static bool WalkableBounds(NavMeshSources sources, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        bool any = false;
        foreach (var box in sources.Boxes)
        {
            if (!box.Walkable)
            {
                continue;
            }
            var e = SpanGrid.WorldExtents(box.HalfExtents, box.Rotation);
            min = Vector2.Min(min, new Vector2(box.Center.X - e.X, box.Center.Z - e.Z));
            max = Vector2.Max(max, new Vector2(box.Center.X + e.X, box.Center.Z + e.Z));
            any = true;
        }
        var tv = sources.TriangleVertices;
        for (int i = 0; i < sources.TriangleWalkable.Count; i++)
        {
            if (!sources.TriangleWalkable[i])
            {
                continue;
            }
            for (int k = 0; k < 3; k++)
            {
                var v = tv[i * 3 + k];
                min = Vector2.Min(min, new Vector2(v.X, v.Z));
                max = Vector2.Max(max, new Vector2(v.X, v.Z));
            }
            any = true;
        }
        return any;
    }
}
