using System.Numerics;

namespace Homeroom.Engine.Navigation;

/// <summary>A* over a mesh's nodes, kept inside a corridor of coarse pieces, with buffers reused between searches.</summary>
internal sealed class GridSearch
{
    private const float Diagonal = 1.41421356f;

    // A touch of greed: far fewer cells opened in open rooms, and smoothing straightens the result.
    private const float HeuristicWeight = 1.1f;

    private readonly NavMesh _mesh;
    private readonly RegionGraph _regions;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly bool[] _closed;
    private readonly int[] _blocked;
    private readonly MinHeap _open = new();
    private readonly float _inverseCell;
    private int _search;
    private int _corridor;
    private int _blockMark;
    private bool _inCorridor;
    private Vector3 _goalCentre;

    public GridSearch(NavMesh mesh)
    {
        _mesh = mesh;
        _regions = new RegionGraph(mesh);
        int n = mesh.nodeCount;
        _cost = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _blocked = new int[n];
        _inverseCell = 1f / mesh.cellSize;
    }

    /// <summary>While set, nodes passed to <see cref="Block"/> since the last <see cref="BeginBlocking"/> are closed.</summary>
    public bool Blocking { get; private set; }

    public void BeginBlocking()
    {
        _blockMark++;
        Blocking = true;
    }

    public void EndBlocking() => Blocking = false;

    public void Block(int node) => _blocked[node] = _blockMark;

    public bool IsBlocked(int node) => Blocking && _blocked[node] == _blockMark;

    /// <summary>Fills path with the nodes from start to goal. False when goal cannot be reached.</summary>
    public bool Run(int start, int goal, List<int> path)
    {
        path.Clear();
        _corridor++;
        _goalCentre = _mesh.NodeCenter(goal);
        if (!_regions.MarkCorridor(start, goal, _goalCentre, _corridor))
        {
            return false;
        }
        if (Search(start, goal, path, true))
        {
            return true;
        }
        // Blocked cells can close the corridor while a way round leaves it: look everywhere.
        return Blocking && Search(start, goal, path, false);
    }

    private bool Search(int start, int goal, List<int> path, bool inCorridor)
    {
        _search++;
        _inCorridor = inCorridor;
        _open.Clear();
        Open(start, 0f, -1);
        while (_open.Count > 0)
        {
            int node = _open.Pop();
            if (_closed[node])
            {
                continue;
            }
            _closed[node] = true;
            if (node == goal)
            {
                for (int n = goal; n >= 0; n = _parent[n])
                {
                    path.Add(n);
                }
                path.Reverse();
                return true;
            }
            float cost = _cost[node];
            for (int d = 0; d < NavMesh.Directions; d++)
            {
                int next = _mesh.Link(node, d);
                if (next < 0 || (inCorridor && !_regions.Allowed(next, _corridor)) || IsBlocked(next))
                {
                    continue;
                }
                float total = cost + (d < 4 ? 1f : Diagonal);
                if (_stamp[next] == _search && (_closed[next] || _cost[next] <= total))
                {
                    continue;
                }
                Open(next, total, node);
            }
        }
        return false;
    }

    private void Open(int node, float cost, int parent)
    {
        // PERF: a search stamp marks fresh nodes, so no per-search clearing of the node arrays.
        if (_stamp[node] != _search)
        {
            _stamp[node] = _search;
            _closed[node] = false;
        }
        _cost[node] = cost;
        _parent[node] = parent;
        var centre = _mesh.NodeCenter(node);
        // Heading for the corridor's next piece rather than straight at the goal finds stairs on another storey.
        float h = _inCorridor ? _regions.Estimate(node, centre) : Vector3.Distance(centre, _goalCentre);
        _open.Push(node, cost + h * _inverseCell * HeuristicWeight);
    }
}
