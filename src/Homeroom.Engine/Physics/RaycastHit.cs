using System.Numerics;

namespace Homeroom.Engine.Physics;

/// <summary>The nearest hit of a <see cref="Physics.Raycast"/>.</summary>
public struct RaycastHit
{
    public Vector3 point;

    /// <summary>Surface normal at the hit, in world space.</summary>
    public Vector3 normal;

    /// <summary>Distance from the ray's origin to the hit.</summary>
    public float distance;

    public Collider collider;

    public readonly GameObject gameObject => collider.gameObject;
}
