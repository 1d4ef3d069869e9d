using System.Numerics;

namespace Homeroom.Engine.Physics;

/// <summary>
/// Makes its object's colliders one simulated body. Dynamic bodies fall and collide and write their
/// pose back to the transform after each fixed step; kinematic ones follow the transform. A body with
/// no enabled collider is not simulated and simply follows its transform.
/// </summary>
public sealed class Rigidbody : PhysicsComponent
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _continuous;
    private float _drag;
    private float _angularDrag = 0.25f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsBody Body { get; private set; } = null!;

    internal bool ParamsDirty { get; set; } = true;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"Rigidbody on '{name}': mass {value} ignored, it must be positive");
                return;
            }
            _mass = value;
            Changed();
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; Changed(); }
    }

    /// <summary>Kinematic bodies are moved by their transform and push dynamic ones.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set { _isKinematic = value; Changed(); }
    }

    /// <summary>Continuous collision detection, so fast bodies do not pass through thin colliders.</summary>
    public bool continuousDetection
    {
        get => _continuous;
        set { _continuous = value; Changed(); }
    }

    /// <summary>Linear drag: the fraction of velocity lost per second.</summary>
    public float drag
    {
        get => _drag;
        set { _drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; Changed(); }
    }

    /// <summary>Angular drag: the fraction of spin lost per second; rag-doll limbs use it to settle instead of rocking.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; Changed(); }
    }

    /// <summary>True while the body is in the simulation (it has an enabled collider).</summary>
    public bool isSimulated => Body.JitterBody != null;

    /// <summary>Linear velocity in units per second.</summary>
    public Vector3 velocity
    {
        get => Body.JitterBody is { } j ? JitterMath.ToNumerics(j.Velocity) : _velocity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Log.Warning($"Rigidbody on '{name}': velocity {value} ignored");
                return;
            }
            _velocity = value;
            if (Body.JitterBody is { } j)
            {
                j.Velocity = JitterMath.ToJitter(value);
                j.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Body.JitterBody is { } j ? JitterMath.ToNumerics(j.AngularVelocity) : _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Log.Warning($"Rigidbody on '{name}': angular velocity {value} ignored");
                return;
            }
            _angularVelocity = value;
            if (Body.JitterBody is { } j)
            {
                j.AngularVelocity = JitterMath.ToJitter(value);
                j.SetActivationState(true);
            }
        }
    }

    /// <summary>Applies a force (newtons) during the next fixed step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!JitterMath.IsFinite(force))
        {
            Log.Warning($"Rigidbody on '{name}': force {force} ignored");
            return;
        }
        if (Body.JitterBody is { } j && !_isKinematic)
        {
            var f = JitterMath.ToJitter(force);
            j.AddForce(f, true);
        }
    }

    /// <summary>Velocities kept while the body is out of the simulation, used when it enters.</summary>
    internal Vector3 PendingVelocity => _velocity;

    internal Vector3 PendingAngularVelocity => _angularVelocity;

    internal void RememberVelocities(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    private void Changed()
    {
        ParamsDirty = true;
        World?.MarkStructureDirty();
    }

    internal override void OnAttached()
    {
        Body = new PhysicsBody(transform, this);
        base.OnAttached();
    }

    private protected override void Join(PhysicsWorld world) => world.Register(this);

    private protected override void Leave(PhysicsWorld world) => world.Unregister(this);
}
