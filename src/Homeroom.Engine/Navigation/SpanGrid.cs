/*
 * Turns boxes and triangles into a walkable mesh by way of vertical spans kept per grid column.
 * RasterizeBox and RasterizeTriangle only add spans, in any order, and all geometry must be in
 * before Finish runs. Finish merges each column's spans into solids and floor nodes, links nodes
 * to their four side neighbours, drops those too near an edge, and renumbers the rest. Node
 * numbers follow column order, and bottom to top within a column; linking, erosion and compaction
 * all rely on that.
 */
using System.Numerics;
using Homeroom.Engine.Mathematics;

namespace Homeroom.Engine.Navigation;

/// <summary>
/// The build's working grid: per column, a list of solid height spans flagged walkable on top.
/// Turned into a <see cref="NavMesh"/> by <see cref="Finish"/>.
/// </summary>
internal sealed class SpanGrid
{
    private const float Sqrt2 = 1.41421356f;

    private readonly NavMeshBuildSettings _settings;
    private readonly float _cellSize;
    private readonly float _originX;
    private readonly float _originZ;
    private readonly int _width;
    private readonly int _depth;
    /// <summary>
    /// Lowest upward part of a unit normal that still counts as floor: a limit of 60 degrees gives
    /// 0.5, and steeper faces fall below it.
    /// </summary>
    private readonly float _cosSlope;
    private readonly float _pad;
    /// <summary>
    /// Newest span of each column, or -1 for none. Spans of a column form a chain through _next,
    /// which also ends in -1, so they come out newest first, not sorted by height.
    /// </summary>
    private readonly int[] _head;
    private float[] _min = new float[1024];
    private float[] _max = new float[1024];
    private bool[] _walk = new bool[1024];
    private int[] _next = new int[1024];
    private int _count;
    /// <summary>
    /// Merged spans of the whole grid, walkable or not. Column col owns the entries from
    /// _solidStart[col] up to _solidStart[col + 1]. Finish fills them before Erode, because IsDrop
    /// looks for walls and floors here.
    /// </summary>
    private readonly List<float> _solidLo = [];
    private readonly List<float> _solidHi = [];
    private readonly List<bool> _solidWalk = [];
    private int[] _solidStart = [];

    public SpanGrid(NavMeshBuildSettings settings, Vector2 min, Vector2 max)
    {
        _settings = settings;
        _cellSize = settings.cellSize;
        // Align to whole cells so the same scene always gets the same grid.
        _originX = (MathF.Floor(min.X / _cellSize) - 1) * _cellSize;
        // The Y of the 2D bounds is world Z. With cells of 0.25, a minimum of 1.1 lies in cell 4,
        // and one spare cell before it puts the origin at 0.75. A maximum of 2.0 then gives 5 + 1
        // = 6 columns.
        _originZ = (MathF.Floor(min.Y / _cellSize) - 1) * _cellSize;
        _width = (int)MathF.Ceiling((max.X - _originX) / _cellSize) + 1;
        _depth = (int)MathF.Ceiling((max.Y - _originZ) / _cellSize) + 1;
        _cosSlope = MathF.Cos(settings.maxSlope * Mathf.Deg2Rad);
        // At least half a cell on each side, so even a wall of no thickness grows to a full cell's
        // width and cannot slip between two cell centres when the radius is small.
        _pad = MathF.Max(settings.agentRadius, _cellSize * 0.5f);
        _head = new int[_width * _depth];
        Array.Fill(_head, -1);
    }

    /// <summary>Half size of the world-aligned box around an oriented box.</summary>
    public static Vector3 WorldExtents(Vector3 half, Quaternion rotation)
    {
        // Each half axis is turned into world space, and the absolute parts add up to the furthest
        // reach. A square of half size 1 turned 45 degrees about Y reaches 0.707 + 0.707 = 1.414
        // along X.
        var ax = Vector3.Transform(new Vector3(half.X, 0, 0), rotation);
        var ay = Vector3.Transform(new Vector3(0, half.Y, 0), rotation);
        var az = Vector3.Transform(new Vector3(0, 0, half.Z), rotation);
        return Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
    }

    /// <summary>
    /// Cuts the box with the vertical line through each cell centre. Around it, a ring one agent radius
    /// wide is solid but not walkable: that keeps agents a radius from its sides, and makes a wall thinner
    /// than a cell block every cell it crosses.
    /// </summary>
    public void RasterizeBox(BoxSource box)
    {
        // The conjugate undoes the rotation only for a unit quaternion, so box.Rotation must be
        // normalized.
        var inverse = Quaternion.Conjugate(box.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, inverse);
        var half = box.HalfExtents;
        // Each local axis grows by the pad times how horizontal it lies.
        var ax = Vector3.Transform(Vector3.UnitX, box.Rotation);
        var ay = Vector3.Transform(Vector3.UnitY, box.Rotation);
        var az = Vector3.Transform(Vector3.UnitZ, box.Rotation);
        // An upright box grows by the full pad along X and Z and not at all in height, so its ring
        // has the same bottom and top as the box itself.
        var padded = half + _pad * new Vector3(Horizontal(ax), Horizontal(ay), Horizontal(az));
        var e = WorldExtents(padded, box.Rotation);
        ColumnRange(box.Center.X - e.X, box.Center.X + e.X, _originX, _width, out int x0, out int x1);
        ColumnRange(box.Center.Z - e.Z, box.Center.Z + e.Z, _originZ, _depth, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            float cz = _originZ + (z + 0.5f) * _cellSize;
            for (int x = x0; x <= x1; x++)
            {
                float cx = _originX + (x + 0.5f) * _cellSize;
                // The point is taken at world height 0, so the distances Slab finds along up are
                // world heights and can be stored as they are.
                var local = Vector3.Transform(new Vector3(cx, 0f, cz) - box.Center, inverse);
                // The true box is tried first, and the padded one only where it misses; otherwise
                // the ring would take away the walkable top.
                if (Slab(local, up, half, out float bottom, out float top, out float topNormalY))
                {
                    AddSpan(z * _width + x, bottom, top, box.Walkable && topNormalY >= _cosSlope);
                }
                else if (Slab(local, up, padded, out bottom, out top, out _))
                {
                    AddSpan(z * _width + x, bottom, top, false);
                }
            }
        }
    }

    /// <summary>Clips the triangle to each cell it covers and adds the height range it fills there.</summary>
    public void RasterizeTriangle(Vector3 a, Vector3 b, Vector3 c, bool walkable)
    {
        // The length is twice the triangle's area; slivers near zero have no usable normal and are
        // skipped. The sign of cross.Y depends on the order of the corners, so a floor must be
        // wound with its normal pointing up.
        var cross = Vector3.Cross(b - a, c - a);
        float area = cross.Length();
        if (area < 1e-12f)
        {
            return;
        }
        bool floor = walkable && cross.Y / area >= _cosSlope;
        // Floors cover the cells they touch; anything else blocks one agent radius around it.
        float pad = floor ? 0f : _pad;
        ColumnRange(MathF.Min(a.X, MathF.Min(b.X, c.X)) - pad, MathF.Max(a.X, MathF.Max(b.X, c.X)) + pad, _originX, _width, out int x0, out int x1);
        ColumnRange(MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - pad, MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) + pad, _originZ, _depth, out int z0, out int z1);
        // Clipping a convex shape by one plane adds at most one corner, so four cuts turn 3
        // corners into 7 at most, within the 12 reserved.
        Span<Vector3> poly = stackalloc Vector3[12];
        Span<Vector3> temp = stackalloc Vector3[12];
        for (int z = z0; z <= z1; z++)
        {
            float cellZ0 = _originZ + z * _cellSize;
            for (int x = x0; x <= x1; x++)
            {
                float cellX0 = _originX + x * _cellSize;
                // Clipping overwrites poly, so the corners are loaded again for each cell. Four
                // passes swap between the two buffers and leave the result in poly.
                poly[0] = a;
                poly[1] = b;
                poly[2] = c;
                int n = 3;
                n = Clip(poly, n, temp, 0, cellX0 - pad, 1f);
                n = Clip(temp, n, poly, 0, cellX0 + _cellSize + pad, -1f);
                n = Clip(poly, n, temp, 2, cellZ0 - pad, 1f);
                n = Clip(temp, n, poly, 2, cellZ0 + _cellSize + pad, -1f);
                if (n == 0)
                {
                    continue;
                }
                float lo = float.MaxValue, hi = float.MinValue;
                for (int i = 0; i < n; i++)
                {
                    lo = MathF.Min(lo, poly[i].Y);
                    hi = MathF.Max(hi, poly[i].Y);
                }
                // The span's top is the highest point inside the cell, so on a slope the node
                // stands at the upper side of its cell.
                AddSpan(z * _width + x, lo, hi, floor);
            }
        }
    }

    /// <summary>Merges spans, makes nodes of floors with headroom, links them, erodes by the radius and labels islands.</summary>
    public NavMesh Finish()
    {
        int columns = _width * _depth;
        var columnStart = new int[columns + 1];
        var nodeY = new List<float>(columns);
        var nodeCeiling = new List<float>(columns);
        var order = new List<int>(16);
        _solidStart = new int[columns + 1];
        for (int col = 0; col < columns; col++)
        {
            // Both starts are written before the check for an empty column, which gives such a
            // column an empty range instead of a stale start.
            columnStart[col] = nodeY.Count;
            _solidStart[col] = _solidLo.Count;
            if (_head[col] < 0)
            {
                continue;
            }
            order.Clear();
            for (int sp = _head[col]; sp >= 0; sp = _next[sp])
            {
                order.Add(sp);
            }
            SortByBottom(order);
            MergeColumn(order, nodeY, nodeCeiling);
        }
        columnStart[columns] = nodeY.Count;
        _solidStart[columns] = _solidLo.Count;
        int count = nodeY.Count;
        var x = new int[count];
        var z = new int[count];
        for (int col = 0; col < columns; col++)
        {
            // Undoes col = z * _width + x: with a width of 10, column 23 is x 3, z 2.
            for (int n = columnStart[col]; n < columnStart[col + 1]; n++)
            {
                x[n] = col % _width;
                z[n] = col / _width;
            }
        }
        var links = LinkNeighbours(columnStart, nodeY, nodeCeiling, x, z, count);
        var keep = Erode(links, nodeY, x, z, count);
        return Compact(columnStart, nodeY, x, z, links, keep);
    }

    private void MergeColumn(List<int> order, List<float> nodeY, List<float> nodeCeiling)
    {
        // Merged spans of this column, bottom to top, in place over the first entries of order's spans.
        float step = _settings.maxStep;
        int merged = 0;
        // Up to 64 spans use the stack; a more crowded column goes to the heap so that its size
        // cannot exhaust the stack.
        Span<float> lo = order.Count <= 64 ? stackalloc float[order.Count] : new float[order.Count];
        Span<float> hi = order.Count <= 64 ? stackalloc float[order.Count] : new float[order.Count];
        Span<bool> walk = order.Count <= 64 ? stackalloc bool[order.Count] : new bool[order.Count];
        foreach (int sp in order)
        {
            // Order is sorted by bottom, so a span can only touch the last merged one. The small
            // tolerance joins surfaces that meet apart from rounding.
            if (merged > 0 && _min[sp] <= hi[merged - 1] + 1e-3f)
            {
                int m = merged - 1;
                float top = hi[m];
                // Tops within a step of each other: walkable if either is (a rug on a floor stays floor).
                if (MathF.Abs(_max[sp] - top) <= step)
                {
                    walk[m] |= _walk[sp];
                }
                else if (_max[sp] > top)
                {
                    walk[m] = _walk[sp];
                }
                hi[m] = MathF.Max(top, _max[sp]);
                continue;
            }
            lo[merged] = _min[sp];
            hi[merged] = _max[sp];
            walk[merged] = _walk[sp];
            merged++;
        }
        for (int i = 0; i < merged; i++)
        {
            // Stored even when no node follows, since walls and floors without headroom still tell
            // IsDrop that the column is not empty.
            _solidLo.Add(lo[i]);
            _solidHi.Add(hi[i]);
            _solidWalk.Add(walk[i]);
            if (!walk[i])
            {
                continue;
            }
            // Headroom runs to the bottom of the next solid, or without limit above the last one.
            // For a height of 1.8, a floor at 0.1 under a solid starting at 1.5 has only 1.4 and
            // gets no node.
            float ceiling = i + 1 < merged ? lo[i + 1] : float.PositiveInfinity;
            if (ceiling - hi[i] >= _settings.agentHeight)
            {
                nodeY.Add(hi[i]);
                nodeCeiling.Add(ceiling);
            }
        }
    }

    private int[] LinkNeighbours(int[] columnStart, List<float> nodeY, List<float> nodeCeiling, int[] x, int[] z, int count)
    {
        var links = new int[count * 4];
        for (int n = 0; n < count; n++)
        {
            float y = nodeY[n], ceiling = nodeCeiling[n];
            for (int d = 0; d < 4; d++)
            {
                int best = -1;
                int nx = x[n] + NavMesh.DirX[d], nz = z[n] + NavMesh.DirZ[d];
                if (nx >= 0 && nz >= 0 && nx < _width && nz < _depth)
                {
                    int col = nz * _width + nx;
                    float bestDy = float.MaxValue;
                    for (int m = columnStart[col]; m < columnStart[col + 1]; m++)
                    {
                        float dy = MathF.Abs(nodeY[m] - y);
                        // The body must fit through the opening both nodes share: lower ceiling
                        // minus higher floor. Floors at 0 and 0.3 with ceilings at 2 and 3 leave
                        // 1.7, too low for a height of 1.8 though each floor alone has room.
                        float headroom = MathF.Min(ceiling, nodeCeiling[m]) - MathF.Max(y, nodeY[m]);
                        // The nearest floor in height wins; on a tie the strict comparison keeps
                        // the lower one, which comes first in the column.
                        if (dy <= _settings.maxStep && headroom >= _settings.agentHeight && dy < bestDy)
                        {
                            bestDy = dy;
                            best = m;
                        }
                    }
                }
                links[n * 4 + d] = best;
            }
        }
        return links;
    }

    /// <summary>
    /// Distance of every node to the nearest drop (a neighbour with no floor within a step), chamfered in
    /// cells; keeps those past the radius. Solid neighbours need no erosion: their padding already keeps clear.
    /// </summary>
    private bool[] Erode(int[] links, List<float> nodeY, int[] x, int[] z, int count)
    {
        var distance = new float[count];
        for (int n = 0; n < count; n++)
        {
            // Infinity means no drop was found. A node that no drop reaches through links keeps it
            // and passes any threshold.
            float d = float.PositiveInfinity;
            for (int k = 0; k < 4; k++)
            {
                if (links[n * 4 + k] < 0 && IsDrop(nodeY[n], x[n] + NavMesh.DirX[k], z[n] + NavMesh.DirZ[k]))
                {
                    d = 1f;
                }
            }
            // Corners are tested only if no side is a drop, because a side is nearer, and only
            // where no diagonal neighbour exists.
            for (int k = 0; d > 1f && k < 4; k++)
            {
                int next = (k + 1) & 3;
                if (Diagonal(links, n, k, next) < 0 &&
                    IsDrop(nodeY[n], x[n] + NavMesh.DirX[k] + NavMesh.DirX[next], z[n] + NavMesh.DirZ[k] + NavMesh.DirZ[next]))
                {
                    d = Sqrt2;
                }
            }
            distance[n] = d;
        }
        // Nodes are in column order (x fastest, then z): forward pass looks back -X and -Z, backward +X and +Z.
        for (int n = 0; n < count; n++)
        {
            Relax(distance, links, n, 2, 3);
            Relax(distance, links, n, 3, 0);
        }
        for (int n = count - 1; n >= 0; n--)
        {
            Relax(distance, links, n, 0, 1);
            Relax(distance, links, n, 1, 2);
        }
        // Distances run between cell centres, but the edge lies half a cell before the drop's
        // centre, hence the 0.5. Radius 0.5 with cells of 0.25 gives 2.5: nodes at 1 and 2 go, and
        // those at 3 stay.
        float threshold = _settings.agentRadius / _cellSize + 0.5f;
        var keep = new bool[count];
        for (int n = 0; n < count; n++)
        {
            keep[n] = distance[n] >= threshold;
        }
        return keep;
    }

    /// <summary>True when the column has neither floor within a step of y nor anything solid in the body's space: a drop.</summary>
    private bool IsDrop(float y, int x, int z)
    {
        if (x < 0 || z < 0 || x >= _width || z >= _depth)
        {
            return true;
        }
        int col = z * _width + x;
        for (int i = _solidStart[col]; i < _solidStart[col + 1]; i++)
        {
            // With y at 0, a step of 0.3 and a height of 1.8, a solid from 0 to 1 is a wall, and a
            // walkable one with its top at 0.2 is floor. A solid from -1 to -0.5 is neither, nor
            // is a non-walkable one with its top at 0.2.
            bool wall = _solidHi[i] > y + _settings.maxStep && _solidLo[i] < y + _settings.agentHeight;
            bool floor = _solidWalk[i] && MathF.Abs(_solidHi[i] - y) <= _settings.maxStep;
            if (wall || floor)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Pulls distance in from the neighbour in direction a, and the diagonal a then b.</summary>
    private static void Relax(float[] distance, int[] links, int n, int a, int b)
    {
        int side = links[n * 4 + a];
        if (side >= 0)
        {
            distance[n] = MathF.Min(distance[n], distance[side] + 1f);
            int corner = Diagonal(links, n, a, b);
            if (corner >= 0)
            {
                distance[n] = MathF.Min(distance[n], distance[corner] + Sqrt2);
            }
        }
    }

    /// <summary>The diagonal neighbour reached both ways round (a then b, and b then a), or -1.</summary>
    private static int Diagonal(int[] links, int n, int a, int b)
    {
        int na = links[n * 4 + a], nb = links[n * 4 + b];
        if (na < 0 || nb < 0)
        {
            return -1;
        }
        int viaA = links[na * 4 + b], viaB = links[nb * 4 + a];
        // Asking both ways round to end at the same node rules out diagonals that cut past a
        // missing side or join different levels.
        return viaA >= 0 && viaA == viaB ? viaA : -1;
    }

    private NavMesh Compact(int[] columnStart, List<float> nodeY, int[] x, int[] z, int[] links, bool[] keep)
    {
        int count = keep.Length;
        var remap = new int[count];
        int kept = 0;
        for (int n = 0; n < count; n++)
        {
            // Kept nodes are numbered in their old order, so they stay grouped by column.
            remap[n] = keep[n] ? kept++ : -1;
        }
        int columns = _width * _depth;
        var start = new int[columns + 1];
        for (int col = 0; col < columns; col++)
        {
            int first = columnStart[col];
            while (first < columnStart[col + 1] && remap[first] < 0)
            {
                first++;
            }
            start[col] = first < columnStart[col + 1] ? remap[first] : -1;
        }
        // Columns with no kept node start where the next kept node is.
        start[columns] = kept;
        // Runs from the right so that each gap copies a start already settled. Columns keeping 2,
        // 0 and 1 nodes hold 0, -1, 2 and the end 3, which becomes 0, 2, 2, 3: the middle range is
        // empty.
        for (int col = columns - 1; col >= 0; col--)
        {
            if (start[col] < 0)
            {
                start[col] = start[col + 1];
            }
        }
        var y = new float[kept];
        var nx = new int[kept];
        var nz = new int[kept];
        var four = new int[kept * 4];
        for (int n = 0; n < count; n++)
        {
            int m = remap[n];
            if (m < 0)
            {
                continue;
            }
            y[m] = nodeY[n];
            nx[m] = x[n];
            nz[m] = z[n];
            for (int d = 0; d < 4; d++)
            {
                int l = links[n * 4 + d];
                // Links to eroded nodes become -1 here, before the diagonals are worked out, so a
                // diagonal past an eroded side disappears as well.
                four[m * 4 + d] = l >= 0 ? remap[l] : -1;
            }
        }
        var eight = new int[kept * NavMesh.Directions];
        for (int n = 0; n < kept; n++)
        {
            for (int d = 0; d < 4; d++)
            {
                eight[n * NavMesh.Directions + d] = four[n * 4 + d];
            }
            // 4: +X+Z, 5: -X+Z, 6: -X-Z, 7: +X-Z — each diagonal is the pair of sides (d, d+1).
            for (int d = 0; d < 4; d++)
            {
                eight[n * NavMesh.Directions + 4 + d] = Diagonal(four, n, d, (d + 1) & 3);
            }
        }
        var component = Islands(eight, kept);
        return new NavMesh(_settings, _originX, _originZ, _width, _depth, start, y, nx, nz, eight, component);
    }

    /// <summary>
    /// Labels count up from 0 in order of each island's first node. Following the four sides is
    /// enough, since a diagonal exists only where two side links lead to the same node.
    /// </summary>
    private static int[] Islands(int[] links, int count)
    {
        var component = new int[count];
        Array.Fill(component, -1);
        var stack = new Stack<int>();
        int label = 0;
        for (int n = 0; n < count; n++)
        {
            if (component[n] >= 0)
            {
                continue;
            }
            component[n] = label;
            stack.Push(n);
            while (stack.Count > 0)
            {
                int m = stack.Pop();
                for (int d = 0; d < 4; d++)
                {
                    int l = links[m * NavMesh.Directions + d];
                    if (l >= 0 && component[l] < 0)
                    {
                        component[l] = label;
                        stack.Push(l);
                    }
                }
            }
            label++;
        }
        return component;
    }

    /// <summary>
    /// The four arrays share one index per span and must grow together. The new span goes to the
    /// front of its column's chain, so adding takes the same work however full the column is.
    /// </summary>
    private void AddSpan(int column, float bottom, float top, bool walkable)
    {
        if (_count == _min.Length)
        {
            int size = _count * 2;
            Array.Resize(ref _min, size);
            Array.Resize(ref _max, size);
            Array.Resize(ref _walk, size);
            Array.Resize(ref _next, size);
        }
        _min[_count] = bottom;
        _max[_count] = top;
        _walk[_count] = walkable;
        _next[_count] = _head[column];
        _head[column] = _count;
        _count++;
    }

    /// <summary>
    /// Insertion sort, in place: cheap for the few spans a column usually holds, but its work grows
    /// with the square of their number.
    /// </summary>
    private void SortByBottom(List<int> order)
    {
        for (int i = 1; i < order.Count; i++)
        {
            int v = order[i];
            float key = _min[v];
            int j = i - 1;
            while (j >= 0 && _min[order[j]] > key)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = v;
        }
    }

    /// <summary>
    /// Both ends are inclusive and cut to the grid. A range wholly outside gives first above last,
    /// so the callers' loops do not run.
    /// </summary>
    private void ColumnRange(float lo, float hi, float origin, int size, out int first, out int last)
    {
        first = Math.Max(0, (int)MathF.Floor((lo - origin) / _cellSize));
        last = Math.Min(size - 1, (int)MathF.Floor((hi - origin) / _cellSize));
    }

    /// <summary>Where the vertical line local + t·up (t = world height) enters and leaves the box.</summary>
    private static bool Slab(Vector3 local, Vector3 up, Vector3 half, out float bottom, out float top, out float topNormalY)
    {
        bottom = float.NegativeInfinity;
        top = float.PositiveInfinity;
        topNormalY = 0f;
        for (int k = 0; k < 3; k++)
        {
            float o = k == 0 ? local.X : k == 1 ? local.Y : local.Z;
            float u = k == 0 ? up.X : k == 1 ? up.Y : up.Z;
            float h = k == 0 ? half.X : k == 1 ? half.Y : half.Z;
            // The line runs along this pair of faces and never crosses them, so it is either
            // between them for its whole length or misses the box. Dividing by u here would give
            // useless heights.
            if (MathF.Abs(u) < 1e-7f)
            {
                if (o < -h || o > h)
                {
                    return false;
                }
                continue;
            }
            // For an upright box centred at height 3 with half height 1, o is -3 and u is 1, so
            // the heights are 2 and 4. A negative u swaps them, which the next step puts right.
            float t1 = (-h - o) / u, t2 = (h - o) / u;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            bottom = MathF.Max(bottom, t1);
            if (t2 < top)
            {
                top = t2;
                // The line leaves through this axis' face; its normal's height is |u|.
                topNormalY = MathF.Abs(u);
            }
        }
        // The line is inside only where all axis ranges overlap, from the latest entry to the
        // earliest exit; an entry above the exit is a miss.
        return bottom <= top && float.IsFinite(bottom) && float.IsFinite(top);
    }

    /// <summary>Sutherland–Hodgman against the plane axis = value, keeping the side sign points to.</summary>
    private static int Clip(Span<Vector3> input, int count, Span<Vector3> output, int axis, float value, float sign)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var a = input[i];
            var b = input[(i + 1) % count];
            float da = sign * ((axis == 0 ? a.X : a.Z) - value);
            float db = sign * ((axis == 0 ? b.X : b.Z) - value);
            if (da >= 0f)
            {
                output[n++] = a;
            }
            if ((da >= 0f) != (db >= 0f))
            {
                // The ends lie on different sides, so da - db is never zero. With da = 1 and db =
                // -3 the cut is a quarter of the way from a to b.
                output[n++] = Vector3.Lerp(a, b, da / (da - db));
            }
        }
        return n;
    }

    /// <summary>
    /// For a unit axis this is 0 when vertical and 1 when level; an axis 30 degrees off vertical
    /// gives 0.5 and so takes half the pad.
    /// </summary>
    private static float Horizontal(Vector3 axis) => MathF.Sqrt(axis.X * axis.X + axis.Z * axis.Z);
}
