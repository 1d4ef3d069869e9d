namespace Homeroom.Engine.Navigation;

/// <summary>The agent the navigation mesh is built for, and the grid's resolution.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Walkable cells keep at least this far from walls and ledges.</summary>
    public float agentRadius { get; init; } = 0.35f;

    /// <summary>Headroom needed above a floor for it to be walkable.</summary>
    public float agentHeight { get; init; } = 1.8f;

    /// <summary>Largest height difference between neighbouring cells that an agent walks over (stair steps).</summary>
    public float maxStep { get; init; } = 0.4f;

    /// <summary>Steepest walkable surface, in degrees.</summary>
    public float maxSlope { get; init; } = 45f;

    /// <summary>Width of one grid cell; smaller is finer and slower to build.</summary>
    public float cellSize { get; init; } = 0.2f;

    /// <summary>Settings with every value clamped into a usable range.</summary>
    internal NavMeshBuildSettings Sanitized()
    {
        float cell = float.IsFinite(cellSize) ? Math.Clamp(cellSize, 0.02f, 2f) : 0.2f;
        return new NavMeshBuildSettings
        {
            cellSize = cell,
            agentRadius = float.IsFinite(agentRadius) ? Math.Clamp(agentRadius, 0f, 10f) : 0.35f,
            agentHeight = float.IsFinite(agentHeight) ? Math.Clamp(agentHeight, 0.05f, 20f) : 1.8f,
            maxStep = float.IsFinite(maxStep) ? Math.Clamp(maxStep, 0f, 10f) : 0.4f,
            maxSlope = float.IsFinite(maxSlope) ? Math.Clamp(maxSlope, 0f, 89.9f) : 45f,
        };
    }
}
