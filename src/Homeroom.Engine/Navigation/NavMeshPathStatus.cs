namespace Homeroom.Engine.Navigation;

/// <summary>How far a planned path gets.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path ends on the requested point.</summary>
    Complete,

    /// <summary>The point cannot be reached; the path ends at the closest reachable point.</summary>
    Partial,

    /// <summary>No path: the start or the end is off the mesh, or no mesh is built.</summary>
    Invalid,
}
