using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Homeroom.Engine.Physics;

/// <summary>
/// A ball-and-socket joint between this object's <see cref="Rigidbody"/> and <see cref="connectedBody"/>
/// (the world when null), with a swing cone and a twist range in degrees. The joint axis runs from the
/// anchor to the part's collider centre; the limits are measured from the pose the rig was built in.
/// Active only while both bodies are simulated.
/// </summary>
public sealed class RagdollJoint : PhysicsComponent
{
    private Rigidbody? _connected;
    private float _swing = 45f;
    private float _twistMin = -30f;
    private float _twistMax = 30f;
    private Vector3 _anchor;

    /// <summary>The parent part; null joins the part to the world.</summary>
    public Rigidbody? connectedBody
    {
        get => _connected;
        set { _connected = value; Changed(); }
    }

    /// <summary>The joint's pivot in this object's local frame.</summary>
    public Vector3 anchor
    {
        get => _anchor;
        set { _anchor = value; Changed(); }
    }

    /// <summary>Largest angle between the part's axis and its rest direction on the parent, in degrees.</summary>
    public float swingLimit
    {
        get => _swing;
        set { _swing = value; Changed(); }
    }

    /// <summary>Twist range about the part's axis, in degrees.</summary>
    public float twistMin
    {
        get => _twistMin;
        set { _twistMin = value; Changed(); }
    }

    public float twistMax
    {
        get => _twistMax;
        set { _twistMax = value; Changed(); }
    }

    internal bool HasRest { get; set; }

    internal Vector3 AxisInOwner { get; set; }

    internal Vector3 AxisInConnected { get; set; }

    internal BallSocket? Socket { get; set; }

    internal ConeLimit? Cone { get; set; }

    internal TwistAngle? Twist { get; set; }

    internal PhysicsBody? BuiltOwner { get; set; }

    internal PhysicsBody? BuiltConnected { get; set; }

    internal Jitter2.Dynamics.RigidBody? BuiltJitterOwner { get; set; }

    internal Jitter2.Dynamics.RigidBody? BuiltJitterConnected { get; set; }

    internal int BuiltGeneration { get; set; }

    internal int BuiltConnectedGeneration { get; set; }

    internal bool Dirty { get; set; } = true;

    private void Changed()
    {
        Dirty = true;
        World?.MarkStructureDirty();
    }

    private protected override void Join(PhysicsWorld world) => world.Register(this);

    private protected override void Leave(PhysicsWorld world) => world.Unregister(this);
}
