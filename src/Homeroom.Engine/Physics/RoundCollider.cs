using System.Numerics;

namespace Homeroom.Engine.Physics;

/// <summary>A sphere or capsule: a <see cref="radius"/> around its centre or its axis.</summary>
public abstract class RoundCollider : CenteredCollider
{
    private float _radius;

    private protected RoundCollider(Vector3 center, float radius)
        : base(center) => _radius = radius;

    public float radius
    {
        get => _radius;
        set { _radius = value; MarkGeometryDirty(); }
    }
}
