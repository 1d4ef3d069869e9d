/*
 * Keeps the lists of live components and puts off the costly work: most changes only set a flag,
 * and the next Refresh, from a fixed step or a query, relinks and rebuilds.
 */
namespace Homeroom.Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void Register(Collider c)
    {
        _colliders.Add(c);
        _structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        _colliders.Remove(c);
        // Null when no refresh has linked the collider yet.
        if (c.Body != null)
        {
            c.Body.Colliders.Remove(c);
            c.Body.Dirty = true;
            c.Body = null;
        }
        _structureDirty = true;
    }

    internal void Register(Rigidbody rb)
    {
        _rigidbodies.Add(rb);
        _structureDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        _rigidbodies.Remove(rb);
        rb.Body.Dirty = true;
        _structureDirty = true;
    }

    internal void Register(RagdollJoint joint)
    {
        _joints.Add(joint);
        _structureDirty = true;
    }

    internal void Unregister(RagdollJoint joint)
    {
        _joints.Remove(joint);
        // Done at once, since Refresh only visits joints still in the list.
        RemoveConstraints(joint);
    }

    internal void MarkStructureDirty() => _structureDirty = true;

    internal bool TryGetOwner(object shape, out Collider collider) => _owner.TryGetValue(shape, out collider!);

    /// <summary>Brings new and changed colliders into the simulation before a query made between steps.</summary>
    internal void EnsureStructure()
    {
        // Only the flag is looked at here; without it, a query does not poll for colliders
        // switched on or off.
        if (_structureDirty)
        {
            Refresh(false);
        }
    }
}
