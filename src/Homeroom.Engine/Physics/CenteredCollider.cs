using System.Numerics;

namespace Homeroom.Engine.Physics;

/// <summary>A collider of one simple shape placed at <see cref="center"/> in its object's local frame.</summary>
public abstract class CenteredCollider : Collider
{
    private Vector3 _center;

    private protected CenteredCollider(Vector3 center) => _center = center;

    public Vector3 center
    {
        get => _center;
        set { _center = value; MarkGeometryDirty(); }
    }

    internal override Vector3 LocalCenter => _center;
}
