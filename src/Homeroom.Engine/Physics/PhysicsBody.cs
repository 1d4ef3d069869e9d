using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Homeroom.Engine.Physics;

/// <summary>
/// One simulated body: a static collider's own body or a <see cref="Physics.Rigidbody"/>'s body,
/// with the colliders whose shapes it carries. Its Jitter2 body is simulated only while a collider wants it.
/// Its states and flags, and the colliders', are described together on <see cref="PhysicsWorld"/>.
/// </summary>
internal sealed class PhysicsBody(Transform transform, Rigidbody? rigidbody)
{
    public Transform Transform { get; } = transform;

    public Rigidbody? Rigidbody { get; } = rigidbody;

    public List<Collider> Colliders { get; } = new(1);

    public List<RigidBodyShape> Shapes { get; } = new(1);

    /// <summary>Bodies joined to this one; their shapes do not collide with it.</summary>
    public List<PhysicsBody> JointPartners { get; } = [];

    /// <summary>The Jitter2 body while the body is simulated; null while parked or never built.</summary>
    public RigidBody? JitterBody { get; set; }

    /// <summary>The Jitter2 body kept, shapeless and static, while no collider wants it.</summary>
    public RigidBody? Parked { get; set; }

    /// <summary>Counts the times the body was armed; joints anchored at an older one are anchored again.</summary>
    public int Generation { get; set; }

    /// <summary>A collider wants in or out or was reshaped: the next refresh rebuilds the body.</summary>
    public bool Dirty { get; set; } = true;

    /// <summary>The world walks this body each step.</summary>
    public bool Tracked { get; set; }

    /// <summary>The body's origin (its centre of mass) in the object's local, unscaled frame.</summary>
    public Vector3 ComLocal { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>The transform's world matrix as last synced or written back; a difference means someone moved it.</summary>
    public Matrix4x4 LastMatrix { get; set; }

    public int Depth { get; set; }

    public bool IsDynamic => JitterBody != null && Rigidbody is { isKinematic: false };

    public bool IsJoinedTo(PhysicsBody other)
    {
        for (int i = 0; i < JointPartners.Count; i++)
        {
            if (JointPartners[i] == other)
            {
                return true;
            }
        }
        return false;
    }
}
