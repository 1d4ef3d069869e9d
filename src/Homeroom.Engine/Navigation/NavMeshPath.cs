using System.Numerics;

namespace Homeroom.Engine.Navigation;

/// <summary>A planned path: its corners from start to end. Reuse one instance to plan without allocating.</summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners = new Vector3[32];
    private int[] _nodes = new int[32];

    /// <summary>The corners, start first; empty when the path is invalid.</summary>
    public ReadOnlySpan<Vector3> corners => new(_corners, 0, cornerCount);

    public int cornerCount { get; private set; }

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.Invalid;

    /// <summary>Length of the path along its corners.</summary>
    public float Length()
    {
        float sum = 0f;
        for (int i = 1; i < cornerCount; i++)
        {
            sum += Vector3.Distance(_corners[i - 1], _corners[i]);
        }
        return sum;
    }

    public void Clear()
    {
        cornerCount = 0;
        status = NavMeshPathStatus.Invalid;
    }

    internal Vector3 Corner(int index) => _corners[index];

    internal int CornerNode(int index) => _nodes[index];

    internal void SetCorner(int index, Vector3 position, int node)
    {
        _corners[index] = position;
        _nodes[index] = node;
    }

    internal void Add(Vector3 position, int node)
    {
        if (cornerCount == _corners.Length)
        {
            Array.Resize(ref _corners, cornerCount * 2);
            Array.Resize(ref _nodes, cornerCount * 2);
        }
        _corners[cornerCount] = position;
        _nodes[cornerCount] = node;
        cornerCount++;
    }
}
