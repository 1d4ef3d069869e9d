using System.Numerics;

namespace Homeroom.Engine.Navigation;

/// <summary>
/// A walkable grid with height layers, built by <see cref="NavMeshBuilder"/>: each walkable cell is a node
/// with links to its eight neighbours, already shrunk by the agent radius. Plans paths and samples points.
/// </summary>
public sealed class NavMesh
{
    internal const int Directions = 8;
    internal static readonly int[] DirX = [1, 0, -1, 0, 1, -1, -1, 1];
    internal static readonly int[] DirZ = [0, 1, 0, -1, 1, 1, -1, -1];

    private readonly int[] _columnStart;
    private readonly float[] _nodeY;
    private readonly int[] _nodeX;
    private readonly int[] _nodeZ;
    private readonly int[] _links;
    private readonly int[] _component;
    private readonly GridSearch _search;
    private readonly List<int> _rawPath = new(1024);

    internal NavMesh(NavMeshBuildSettings settings, float originX, float originZ, int width, int depth,
        int[] columnStart, float[] nodeY, int[] nodeX, int[] nodeZ, int[] links, int[] component)
    {
        this.settings = settings;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        _columnStart = columnStart;
        _nodeY = nodeY;
        _nodeX = nodeX;
        _nodeZ = nodeZ;
        _links = links;
        _component = component;
        _search = new GridSearch(this);
    }

    /// <summary>The settings it was built with (radius, height, step, slope, cell size).</summary>
    public NavMeshBuildSettings settings { get; }

    /// <summary>Walkable cells over every storey.</summary>
    public int nodeCount => _nodeY.Length;

    public float cellSize => settings.cellSize;

    internal float OriginX { get; }

    internal float OriginZ { get; }

    internal int Width { get; }

    internal int Depth { get; }

    internal int Link(int node, int direction) => _links[node * Directions + direction];

    internal int Component(int node) => _component[node];

    internal int NodeX(int node) => _nodeX[node];

    internal int NodeZ(int node) => _nodeZ[node];

    internal Vector3 NodeCenter(int node) =>
        new(OriginX + (_nodeX[node] + 0.5f) * settings.cellSize, _nodeY[node], OriginZ + (_nodeZ[node] + 0.5f) * settings.cellSize);

    /// <summary>
    /// The nearest point on the mesh within maxDistance of point (3D distance). False when there is none,
    /// or the point is not a number.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        hit = default;
        hit.node = -1;
        if (!Finite(point) || !(maxDistance >= 0f) || nodeCount == 0)
        {
            return false;
        }
        float cs = settings.cellSize;
        float reach = MathF.Min(maxDistance, (Width + Depth) * cs);
        int x0 = Math.Max(0, (int)MathF.Floor((point.X - reach - OriginX) / cs));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((point.X + reach - OriginX) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((point.Z - reach - OriginZ) / cs));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((point.Z + reach - OriginZ) / cs));
        float best = maxDistance * maxDistance;
        float bestX = 0f, bestZ = 0f;
        for (int z = z0; z <= z1; z++)
        {
            float cz0 = OriginZ + z * cs;
            float qz = ClampInto(point.Z, cz0, cz0 + cs);
            float dz = qz - point.Z;
            for (int x = x0; x <= x1; x++)
            {
                int col = z * Width + x;
                int first = _columnStart[col], end = _columnStart[col + 1];
                if (first == end)
                {
                    continue;
                }
                float cx0 = OriginX + x * cs;
                float qx = ClampInto(point.X, cx0, cx0 + cs);
                float dx = qx - point.X;
                float horizontal = dx * dx + dz * dz;
                if (horizontal > best)
                {
                    continue;
                }
                for (int n = first; n < end; n++)
                {
                    float dy = _nodeY[n] - point.Y;
                    float d = horizontal + dy * dy;
                    if (d <= best)
                    {
                        best = d;
                        hit.node = n;
                        bestX = qx;
                        bestZ = qz;
                    }
                }
            }
        }
        if (hit.node < 0)
        {
            return false;
        }
        hit.position = new Vector3(bestX, HeightAt(hit.node, bestX, bestZ), bestZ);
        hit.distance = Vector3.Distance(point, hit.position);
        hit.hit = true;
        return true;
    }

    /// <summary>True when point stands on the mesh: its cell is walkable at a height within one agent height.</summary>
    public bool IsOnMesh(Vector3 point) => Locate(point, settings.agentHeight, out _);

    /// <summary>
    /// Plans from one point on the mesh to another into path. False, with the path invalid, when either
    /// point is off the mesh; false, with a partial path to the closest reachable point, when the end
    /// cannot be reached.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        path.Clear();
        if (!Locate(from, settings.agentHeight, out var start) || !Locate(to, settings.agentHeight, out var goal))
        {
            return false;
        }
        return Plan(start.node, start.position, goal.node, goal.position, path) == NavMeshPathStatus.Complete;
    }

    /// <summary>The node under point (its own cell, within verticalTolerance of the floor) and the point on the floor.</summary>
    internal bool Locate(Vector3 point, float verticalTolerance, out NavHit hit)
    {
        hit = default;
        hit.node = -1;
        if (!Finite(point))
        {
            return false;
        }
        float cs = settings.cellSize;
        int x = (int)MathF.Floor((point.X - OriginX) / cs);
        int z = (int)MathF.Floor((point.Z - OriginZ) / cs);
        if (x < 0 || z < 0 || x >= Width || z >= Depth)
        {
            return false;
        }
        int col = z * Width + x;
        float best = verticalTolerance;
        for (int n = _columnStart[col]; n < _columnStart[col + 1]; n++)
        {
            float dy = MathF.Abs(_nodeY[n] - point.Y);
            if (dy <= best)
            {
                best = dy;
                hit.node = n;
            }
        }
        if (hit.node < 0)
        {
            return false;
        }
        hit.position = new Vector3(point.X, HeightAt(hit.node, point.X, point.Z), point.Z);
        hit.distance = MathF.Abs(point.Y - hit.position.Y);
        hit.hit = true;
        return true;
    }

    /// <summary>Plans between two located points. The path starts at start and ends at goal, or as near as the mesh allows.</summary>
    internal NavMeshPathStatus Plan(int startNode, Vector3 start, int goalNode, Vector3 goal, NavMeshPath path)
    {
        path.Clear();
        path.Add(start, startNode);
        var status = NavMeshPathStatus.Complete;
        if (_component[startNode] != _component[goalNode])
        {
            goalNode = ClosestInComponent(_component[startNode], goal);
            goal = NodeCenter(goalNode);
            status = NavMeshPathStatus.Partial;
        }
        if (startNode == goalNode || HasLineOfSight(startNode, start, goalNode, goal))
        {
            path.Add(goal, goalNode);
            path.status = status;
            return status;
        }
        if (!_search.Run(startNode, goalNode, _rawPath))
        {
            path.Clear();
            return NavMeshPathStatus.Invalid;
        }
        Smooth(start, goal, path);
        path.status = status;
        return status;
    }

    /// <summary>
    /// Plans as <see cref="Plan"/> but keeps clear of discs (standing agents); if that finds no complete
    /// way, plans through them after all.
    /// </summary>
    internal NavMeshPathStatus PlanAround(int startNode, Vector3 start, int goalNode, Vector3 goal, NavMeshPath path,
        ReadOnlySpan<Vector4> discs)
    {
        _search.BeginBlocking();
        foreach (var disc in discs)
        {
            BlockDisc(new Vector3(disc.X, disc.Y, disc.Z), disc.W, startNode, goalNode);
        }
        var status = Plan(startNode, start, goalNode, goal, path);
        _search.EndBlocking();
        return status == NavMeshPathStatus.Complete ? status : Plan(startNode, start, goalNode, goal, path);
    }

    /// <summary>True when the straight line from a to b stays on walkable cells and ends on b's node (so on b's storey).</summary>
    internal bool HasLineOfSight(int nodeA, Vector3 a, int nodeB, Vector3 b) =>
        Walk(nodeA, a.X, a.Z, b.X, b.Z, out int end, out _, out _) && end == nodeB;

    /// <summary>
    /// Follows the straight line from (x0, z0) on node across linked cells. False when it leaves the mesh:
    /// then end is the last node reached, t the fraction where it was stopped and axis 0 (x), 1 (z) or 2 (a corner).
    /// </summary>
    internal bool Walk(int node, float x0, float z0, float x1, float z1, out int end, out float t, out int axis)
    {
        float cs = settings.cellSize;
        float gx0 = (x0 - OriginX) / cs, gz0 = (z0 - OriginZ) / cs;
        float dx = (x1 - OriginX) / cs - gx0, dz = (z1 - OriginZ) / cs - gz0;
        int ix = _nodeX[node], iz = _nodeZ[node];
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float deltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float deltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float maxX = stepX > 0 ? (ix + 1 - gx0) / dx : stepX < 0 ? (gx0 - ix) / -dx : float.PositiveInfinity;
        float maxZ = stepZ > 0 ? (iz + 1 - gz0) / dz : stepZ < 0 ? (gz0 - iz) / -dz : float.PositiveInfinity;
        maxX = MathF.Max(0f, maxX);
        maxZ = MathF.Max(0f, maxZ);
        int dirX = stepX > 0 ? 0 : 2, dirZ = stepZ > 0 ? 1 : 3;
        end = node;
        while (maxX < 1f || maxZ < 1f)
        {
            int next;
            if (MathF.Abs(maxX - maxZ) < 1e-6f)
            {
                // Through a corner: both side cells must be open, or the line would squeeze past a wall's edge.
                next = _links[end * Directions + DiagonalOf(stepX, stepZ)];
                t = maxX;
                axis = 2;
                maxX += deltaX;
                maxZ += deltaZ;
            }
            else if (maxX < maxZ)
            {
                next = _links[end * Directions + dirX];
                t = maxX;
                axis = 0;
                maxX += deltaX;
            }
            else
            {
                next = _links[end * Directions + dirZ];
                t = maxZ;
                axis = 1;
                maxZ += deltaZ;
            }
            if (next < 0 || _search.IsBlocked(next))
            {
                return false;
            }
            end = next;
        }
        t = 1f;
        axis = -1;
        return true;
    }

    /// <summary>
    /// Moves from a point on node towards to, stopping at the mesh's edge and sliding along it.
    /// Returns the node reached; position gets the point reached, on the floor.
    /// </summary>
    internal int MoveAlong(int node, Vector3 from, Vector3 to, out Vector3 position)
    {
        float x = to.X, z = to.Z;
        if (!Walk(node, from.X, from.Z, x, z, out int end, out float t, out int axis))
        {
            float length = MathF.Sqrt((x - from.X) * (x - from.X) + (z - from.Z) * (z - from.Z));
            float back = MathF.Max(0f, t - 1e-4f / MathF.Max(length, 1e-6f));
            float hx = from.X + (x - from.X) * back, hz = from.Z + (z - from.Z) * back;
            // Slide: keep the part of the move along the edge that stopped us.
            float sx = axis == 0 || axis == 2 ? hx : x;
            float sz = axis == 1 || axis == 2 ? hz : z;
            if (Walk(end, hx, hz, sx, sz, out int slid, out float t2, out _))
            {
                end = slid;
                x = sx;
                z = sz;
            }
            else
            {
                float back2 = MathF.Max(0f, t2 - 1e-4f / MathF.Max(MathF.Abs(sx - hx) + MathF.Abs(sz - hz), 1e-6f));
                x = hx + (sx - hx) * back2;
                z = hz + (sz - hz) * back2;
                end = slid;
            }
        }
        position = new Vector3(x, HeightAt(end, x, z), z);
        return end;
    }

    /// <summary>Floor height at (x, z) inside node's cell, blended with its neighbours so stairs read as a slope.</summary>
    internal float HeightAt(int node, float x, float z)
    {
        float cs = settings.cellSize;
        float fx = (x - OriginX) / cs - (_nodeX[node] + 0.5f);
        float fz = (z - OriginZ) / cs - (_nodeZ[node] + 0.5f);
        float y0 = _nodeY[node];
        int sx = fx >= 0f ? 1 : -1, sz = fz >= 0f ? 1 : -1;
        int nx = _links[node * Directions + (sx > 0 ? 0 : 2)];
        int nz = _links[node * Directions + (sz > 0 ? 1 : 3)];
        int nd = _links[node * Directions + DiagonalOf(sx, sz)];
        float yx = nx >= 0 ? _nodeY[nx] : y0;
        float yz = nz >= 0 ? _nodeY[nz] : y0;
        float yd = nd >= 0 ? _nodeY[nd] : yx + yz - y0;
        float ax = MathF.Min(MathF.Abs(fx), 0.5f), az = MathF.Min(MathF.Abs(fz), 0.5f);
        float near = y0 + (yx - y0) * ax;
        float far = yz + (yd - yz) * ax;
        return near + (far - near) * az;
    }

    /// <summary>Blocks the nodes within radius of centre on its storey, except the two given.</summary>
    private void BlockDisc(Vector3 centre, float radius, int keepA, int keepB)
    {
        float cs = settings.cellSize;
        int x0 = Math.Max(0, (int)MathF.Floor((centre.X - radius - OriginX) / cs));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((centre.X + radius - OriginX) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((centre.Z - radius - OriginZ) / cs));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((centre.Z + radius - OriginZ) / cs));
        float r2 = radius * radius;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int col = z * Width + x;
                for (int n = _columnStart[col]; n < _columnStart[col + 1]; n++)
                {
                    var c = NodeCenter(n);
                    float dx = c.X - centre.X, dz = c.Z - centre.Z;
                    if (n != keepA && n != keepB && dx * dx + dz * dz < r2 && MathF.Abs(c.Y - centre.Y) < settings.agentHeight * 0.5f)
                    {
                        _search.Block(n);
                    }
                }
            }
        }
    }

    internal static int DiagonalOf(int stepX, int stepZ) => stepX > 0 ? (stepZ > 0 ? 4 : 7) : (stepZ > 0 ? 5 : 6);

    /// <summary>Keeps only the corners of the raw cell path that the straight lines between them need.</summary>
    private void Smooth(Vector3 start, Vector3 goal, NavMeshPath path)
    {
        int last = _rawPath.Count - 1;
        int anchorIndex = 0;
        int anchorNode = _rawPath[0];
        var anchor = start;
        bool anchorCentered = false;
        int visible = 0;
        for (int i = 1; i <= last; i++)
        {
            // Between turns the cell path is straight, so only turning cells can be corners.
            if (i < last && !TurnsAt(i))
            {
                continue;
            }
            int node = _rawPath[i];
            var point = i == last ? goal : NodeCenter(node);
            if (HasLineOfSight(anchorNode, anchor, node, point))
            {
                visible = i;
                continue;
            }
            if (visible != anchorIndex)
            {
                // The last cell seen from the anchor becomes the next corner.
                anchorIndex = visible;
                anchorNode = _rawPath[visible];
                anchorCentered = false;
            }
            if (!anchorCentered)
            {
                // A corner stands at its cell's centre; so does an off-centre start, which can clip a wall's edge.
                anchor = NodeCenter(anchorNode);
                anchorCentered = true;
                path.Add(anchor, anchorNode);
                if (HasLineOfSight(anchorNode, anchor, node, point))
                {
                    visible = i;
                    continue;
                }
            }
            // An off-centre goal: go by its cell's centre, then step to it.
            anchorIndex = i;
            anchorNode = node;
            anchor = NodeCenter(node);
            anchorCentered = true;
            path.Add(anchor, node);
            visible = i;
        }
        path.Add(goal, _rawPath[last]);
    }

    private bool TurnsAt(int i)
    {
        int a = _rawPath[i - 1], b = _rawPath[i], c = _rawPath[i + 1];
        return _nodeX[b] - _nodeX[a] != _nodeX[c] - _nodeX[b] || _nodeZ[b] - _nodeZ[a] != _nodeZ[c] - _nodeZ[b];
    }

    private int ClosestInComponent(int component, Vector3 point)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int n = 0; n < _nodeY.Length; n++)
        {
            if (_component[n] != component)
            {
                continue;
            }
            float d = Vector3.DistanceSquared(NodeCenter(n), point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = n;
            }
        }
        return best;
    }

    private static float ClampInto(float value, float min, float max)
    {
        if (value >= min && value <= max)
        {
            return value;
        }
        // Just inside the cell, so the point's own cell is this one.
        float margin = (max - min) * 1e-3f;
        return Math.Clamp(value, min + margin, max - margin);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
