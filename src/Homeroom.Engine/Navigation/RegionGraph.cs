/*
 * Splits a mesh into pieces and runs an A* search over them, so that a cell search can leave out
 * the pieces off the route. The constructor flood-fills the pieces, packs the links between them
 * into one edge list and sizes the scratch arrays once. MarkCorridor then writes the caller's
 * mark, a next point and a remaining length into the pieces of the route. Allowed and Estimate
 * read those values back, so they need a MarkCorridor call that returned true for the same mark.
 * Searches share the scratch arrays, so two must not run on one instance at once.
 */
using System.Numerics;

namespace Homeroom.Engine.Navigation;

/// <summary>
/// Coarse layer over the mesh: connected pieces of 16×16-cell blocks and which pieces touch. A search
/// first finds a corridor of pieces, then plans cell by cell only inside it.
/// </summary>
internal sealed class RegionGraph
{
    /// <summary>
    /// Integer division by this gives a cell's block: cells 0 to 15 fall in block 0, and cell 16
    /// starts block 1.
    /// </summary>
    private const int BlockCells = 16;

    private readonly int[] _nodeRegion;
    private readonly Vector3[] _centre;
    /// <summary>
    /// Edges leaving piece r lie from _edgeStart[r] up to, but not including, _edgeStart[r + 1], in
    /// both _edgeTarget and _edgeCost.
    /// </summary>
    private readonly int[] _edgeStart;
    private readonly int[] _edgeTarget;
    private readonly float[] _edgeCost;
    private readonly float[] _cost;
    private readonly int[] _parent;
    /// <summary>
    /// Number of the search that last reached a piece. Where it differs from _search, the piece's
    /// cost, parent and closed flag are left over from an earlier search and must not be used.
    /// </summary>
    private readonly int[] _stamp;
    private readonly bool[] _closed;
    private readonly int[] _allowed;
    private readonly Vector3[] _next;
    private readonly float[] _remaining;
    private readonly MinHeap _open = new();
    private int _search;

    public RegionGraph(NavMesh mesh)
    {
        int count = mesh.nodeCount;
        _nodeRegion = new int[count];
        Array.Fill(_nodeRegion, -1);
        var centres = new List<Vector3>();
        var queue = new Queue<int>();
        for (int n = 0; n < count; n++)
        {
            if (_nodeRegion[n] >= 0)
            {
                continue;
            }
            int region = centres.Count;
            int bx = mesh.NodeX(n) / BlockCells, bz = mesh.NodeZ(n) / BlockCells;
            var sum = Vector3.Zero;
            int members = 0;
            // Nodes get their region before they are queued, here and below, so none enters the
            // queue twice and the average counts each once.
            _nodeRegion[n] = region;
            queue.Enqueue(n);
            while (queue.Count > 0)
            {
                int m = queue.Dequeue();
                sum += mesh.NodeCenter(m);
                members++;
                for (int d = 0; d < 4; d++)
                {
                    int l = mesh.Link(m, d);
                    if (l >= 0 && _nodeRegion[l] < 0 && mesh.NodeX(l) / BlockCells == bx && mesh.NodeZ(l) / BlockCells == bz)
                    {
                        _nodeRegion[l] = region;
                        queue.Enqueue(l);
                    }
                }
            }
            centres.Add(sum / members);
        }
        _centre = [.. centres];
        int regions = _centre.Length;
        var pairs = new List<long>();
        for (int n = 0; n < count; n++)
        {
            for (int d = 0; d < 4; d++)
            {
                int l = mesh.Link(n, d);
                if (l >= 0 && _nodeRegion[l] != _nodeRegion[n])
                {
                    // Source piece in the high half, target in the low half. Sorting the numbers
                    // groups edges by source, then by target, which puts repeats side by side.
                    pairs.Add(((long)_nodeRegion[n] << 32) | (uint)_nodeRegion[l]);
                }
            }
        }
        pairs.Sort();
        _edgeStart = new int[regions + 1];
        var targets = new List<int>();
        int at = 0;
        for (int r = 0; r < regions; r++)
        {
            _edgeStart[r] = targets.Count;
            while (at < pairs.Count && (int)(pairs[at] >> 32) == r)
            {
                int target = (int)(pairs[at] & 0xffffffff);
                // Many cells can link the same two pieces; only the first of a run of equal
                // targets is kept. The count check stops a comparison with the previous piece's
                // last target.
                if (targets.Count == _edgeStart[r] || targets[^1] != target)
                {
                    targets.Add(target);
                }
                at++;
            }
        }
        _edgeStart[regions] = targets.Count;
        _edgeTarget = [.. targets];
        _edgeCost = new float[_edgeTarget.Length];
        for (int r = 0; r < regions; r++)
        {
            for (int e = _edgeStart[r]; e < _edgeStart[r + 1]; e++)
            {
                _edgeCost[e] = Vector3.Distance(_centre[r], _centre[_edgeTarget[e]]);
            }
        }
        _cost = new float[regions];
        _parent = new int[regions];
        _stamp = new int[regions];
        _closed = new bool[regions];
        _allowed = new int[regions];
        _next = new Vector3[regions];
        _remaining = new float[regions];
    }

    /// <summary>
    /// Marks the pieces a search from start to goal may use, each with the point to head for next and the
    /// corridor's length from there; false when no corridor joins them.
    /// </summary>
    public bool MarkCorridor(int startNode, int goalNode, Vector3 goalPoint, int mark)
    {
        // Old marks stay in _allowed, so each query needs a mark not used before. Zero would match
        // pieces that were never marked.
        int start = _nodeRegion[startNode], goal = _nodeRegion[goalNode];
        if (start == goal)
        {
            // A piece is connected inside, but the best way may leave it: allow its neighbours too.
            Mark(start, mark, goalPoint, 0f);
            for (int e = _edgeStart[start]; e < _edgeStart[start + 1]; e++)
            {
                Mark(_edgeTarget[e], mark, goalPoint, 0f);
            }
            return true;
        }
        // The first search is number 1, so the zeros in a new _stamp count as unvisited and
        // nothing has to be cleared between searches.
        _search++;
        _open.Clear();
        _stamp[start] = _search;
        _closed[start] = false;
        _cost[start] = 0f;
        _parent[start] = -1;
        _open.Push(start, Vector3.Distance(_centre[start], _centre[goal]));
        while (_open.Count > 0)
        {
            int r = _open.Pop();
            // A piece is pushed again whenever its cost drops, so costlier entries for it can
            // still surface after it was closed.
            if (_closed[r])
            {
                continue;
            }
            _closed[r] = true;
            if (r == goal)
            {
                Mark(goal, mark, goalPoint, 0f);
                // Runs from goal back to start, because each step reads the next point and
                // remaining length just stored for p. For a corridor A, B, G, piece B heads for
                // G's centre with the way from there to goalPoint left, and A heads for B's centre
                // with B to G added.
                for (int p = goal; _parent[p] >= 0; p = _parent[p])
                {
                    Mark(_parent[p], mark, _centre[p], _remaining[p] + Vector3.Distance(_centre[p], _next[p]));
                }
                return true;
            }
            for (int e = _edgeStart[r]; e < _edgeStart[r + 1]; e++)
            {
                int next = _edgeTarget[e];
                float total = _cost[r] + _edgeCost[e];
                // Edge costs and the heuristic are both straight distances between centres, so a
                // closed piece already has its lowest cost.
                if (_stamp[next] == _search && (_closed[next] || _cost[next] <= total))
                {
                    continue;
                }
                if (_stamp[next] != _search)
                {
                    _stamp[next] = _search;
                    _closed[next] = false;
                }
                _cost[next] = total;
                _parent[next] = r;
                _open.Push(next, total + Vector3.Distance(_centre[next], _centre[goal]));
            }
        }
        return false;
    }

    /// <summary>True when node lies in a piece marked with mark.</summary>
    public bool Allowed(int node, int mark) => _allowed[_nodeRegion[node]] == mark;

    /// <summary>Estimated way left from a point in node's (marked) piece: to the piece's next point, then along the corridor.</summary>
    public float Estimate(int node, Vector3 point)
    {
        int r = _nodeRegion[node];
        return Vector3.Distance(point, _next[r]) + _remaining[r];
    }

    private void Mark(int region, int mark, Vector3 next, float remaining)
    {
        _allowed[region] = mark;
        _next[region] = next;
        _remaining[region] = remaining;
    }
}
