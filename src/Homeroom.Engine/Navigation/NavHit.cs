using System.Numerics;

namespace Homeroom.Engine.Navigation;

/// <summary>The result of <see cref="NavMesh.SamplePosition"/>: the nearest point on the mesh and how far it was.</summary>
public struct NavHit
{
    /// <summary>The point on the mesh (on the walkable surface, so y is the floor's height there).</summary>
    public Vector3 position;

    /// <summary>Distance from the sampled point to <see cref="position"/>.</summary>
    public float distance;

    /// <summary>True when a point was found.</summary>
    public bool hit;

    internal int node;
}
