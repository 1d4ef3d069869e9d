/*
 * Keeps three Jitter2 constraints per rag-doll joint (a ball socket, a cone limit and a twist
 * limit) in step with the two bodies they tie. Refresh calls EnsureJoint for every joint once
 * bodies are rebuilt, and it chooses between leaving the set alone, anchoring it again, switching
 * it off or removing it. The Built fields on the joint record which bodies and generations the set
 * was made for, and that choice rests on them. CaptureRest has to run before Anchor, which turns
 * the stored rest axes into world space. RemoveConstraints undoes everything MakeConstraints
 * records, including the partner links on both bodies.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.Dynamics;
using static Homeroom.Engine.Physics.JitterMath;

namespace Homeroom.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Matches the joint's constraints to its two bodies: armed and anchored at the parts' pose while both
    /// are simulated and the owner is dynamic, kept switched off while one is parked, removed otherwise.
    /// </summary>
    private void EnsureJoint(RagdollJoint joint)
    {
        var ownerRb = joint.GetComponent<Rigidbody>();
        // Captured once per joint. Refresh has linked the colliders to their bodies by now, and
        // the rest axis is worked out from them.
        if (!joint.HasRest && ownerRb != null)
        {
            CaptureRest(joint, ownerRb);
        }
        var owner = ownerRb?.Body;
        var connected = joint.connectedBody is { IsDestroyed: false } c ? c.Body : null;
        var jitterOwner = owner?.JitterBody;
        // No connected body ties the joint to the world's NullBody. One that is set but not
        // simulated gives null here, which makes the joint unusable for now.
        var jitterConnected = joint.connectedBody == null ? _world.NullBody : connected?.JitterBody;
        bool usable = jitterOwner != null && jitterConnected != null && jitterOwner != jitterConnected && owner!.IsDynamic;
        bool built = HasConstraintsFor(joint, owner, connected);
        if (!usable)
        {
            if (built)
            {
                // The Jitter2 bodies are still the ones the set was made for, so it is only
                // switched off and can be armed again without new constraints.
                SetEnabled(joint, false);
            }
            else
            {
                RemoveConstraints(joint);
            }
            return;
        }
        int connectedGeneration = connected?.Generation ?? 0;
        // A body armed again has a higher generation: a joint built at 3 whose owner is now at 4
        // falls through and is anchored again.
        if (built && !joint.Dirty && joint.Socket!.IsEnabled && joint.BuiltGeneration == owner!.Generation &&
            joint.BuiltConnectedGeneration == connectedGeneration)
        {
            return;
        }
        // Cleared even if Anchor then fails. The failure leaves no constraints, so built is false
        // at the next call and they are made anew.
        joint.Dirty = false;
        if (Anchor(joint, owner!, connected, jitterOwner!, jitterConnected!, built))
        {
            joint.BuiltGeneration = owner!.Generation;
            joint.BuiltConnectedGeneration = connectedGeneration;
        }
    }

    /// <summary>True when the constraints already made between these two bodies, armed or parked, can be reused.</summary>
    private bool HasConstraintsFor(RagdollJoint joint, PhysicsBody? owner, PhysicsBody? connected) =>
        joint.Socket is { IsValid: true } && joint.Cone is { IsValid: true } && joint.Twist is { IsValid: true } &&
        joint.BuiltOwner == owner && joint.BuiltConnected == connected &&
        joint.BuiltJitterOwner == (owner?.JitterBody ?? owner?.Parked) &&
        joint.BuiltJitterConnected == (joint.connectedBody == null ? _world.NullBody : connected?.JitterBody ?? connected?.Parked);

    /// <summary>
    /// Makes the constraints unless they are built, anchors them at the parts' pose now and switches them
    /// on; false (and a log line) when Jitter2 refuses them.
    /// </summary>
    private bool Anchor(RagdollJoint joint, PhysicsBody owner, PhysicsBody? connected, RigidBody jitterOwner, RigidBody jitterConnected, bool built)
    {
        var ownerRot = owner.Transform.rotation;
        var connectedRot = connected?.Transform.rotation ?? Quaternion.Identity;
        // Both axes were one world direction at rest. Each turns with its own body, so the angle
        // between them now is the swing away from the rest pose, not from the pose being armed.
        var axisOwner = ToJitter(Vector3.Transform(joint.AxisInOwner, ownerRot));
        var axisConnected = ToJitter(Vector3.Transform(joint.AxisInConnected, connectedRot));
        var pivot = ToJitter(joint.transform.TransformPoint(joint.anchor));
        // A swing of 0 becomes 0.5 degrees, 200 becomes 179, and NaN or infinity becomes 45.
        float swing = Math.Clamp(float.IsFinite(joint.swingLimit) ? joint.swingLimit : 45f, 0.5f, 179f);
        float twistMin = float.IsFinite(joint.twistMin) ? joint.twistMin : 0f;
        float twistMax = float.IsFinite(joint.twistMax) ? joint.twistMax : 0f;
        try
        {
            if (!built)
            {
                MakeConstraints(joint, owner, connected, jitterOwner, jitterConnected);
            }
            // Anchored afresh from the pose the parts are armed in, as a newly made joint would be.
            joint.Socket!.Initialize(pivot);
            joint.Cone!.Initialize(axisConnected, axisOwner, AngularLimit.FromDegree(0f, swing));
            // Limits given the wrong way round are put in order: 30 and -20 become -20 to 30.
            joint.Twist!.Initialize(axisConnected, axisOwner, AngularLimit.FromDegree(MathF.Min(twistMin, twistMax), MathF.Max(twistMin, twistMax)));
            SetEnabled(joint, true);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"RagdollJoint on '{joint.name}' could not be made: {e.Message}");
            // A throw can leave only some of the three made. The removal accepts nulls, so it
            // clears whatever exists, and returning false keeps the generations from being
            // recorded.
            RemoveConstraints(joint);
            return false;
        }
    }

    /// <summary>
    /// The constraints are created here but get their anchor and limits from the Initialize calls
    /// in Anchor.
    /// </summary>
    private void MakeConstraints(RagdollJoint joint, PhysicsBody owner, PhysicsBody? connected, RigidBody jitterOwner, RigidBody jitterConnected)
    {
        // Has to come first: it finds the old partners through the Built fields, which are
        // overwritten below.
        RemoveConstraints(joint);
        joint.Socket = _world.CreateConstraint<BallSocket>(jitterConnected, jitterOwner);
        joint.Cone = _world.CreateConstraint<ConeLimit>(jitterConnected, jitterOwner);
        joint.Twist = _world.CreateConstraint<TwistAngle>(jitterConnected, jitterOwner);
        joint.BuiltOwner = owner;
        joint.BuiltConnected = connected;
        joint.BuiltJitterOwner = jitterOwner;
        joint.BuiltJitterConnected = jitterConnected;
        // Linked from both sides, so either body can be asked about the other. A joint to the
        // NullBody has no partner to record.
        if (connected != null)
        {
            owner.JointPartners.Add(connected);
            connected.JointPartners.Add(owner);
        }
    }

    /// <summary>
    /// Needs all three constraints to exist. The socket's state stands for the set because the
    /// three are switched together here.
    /// </summary>
    private static void SetEnabled(RagdollJoint joint, bool enabled)
    {
        if (joint.Socket!.IsEnabled == enabled)
        {
            return;
        }
        joint.Socket.IsEnabled = enabled;
        joint.Cone!.IsEnabled = enabled;
        joint.Twist!.IsEnabled = enabled;
        if (enabled)
        {
            // Drops the impulses accumulated before the joint was switched off, which belong to an
            // older pose.
            joint.Socket.ResetWarmStart();
            joint.Cone.ResetWarmStart();
            joint.Twist.ResetWarmStart();
        }
    }

    /// <summary>
    /// Takes the direction from the pivot to the mean of the body's collider centres and stores it
    /// in each body's own frame. With the pivot at (0, 1, 0) and the mean at (0, 0.5, 0), the world
    /// axis is (0, -1, 0).
    /// </summary>
    private static void CaptureRest(RagdollJoint joint, Rigidbody ownerRb)
    {
        var t = joint.transform;
        var pivot = t.TransformPoint(joint.anchor);
        var centre = Vector3.Zero;
        int n = 0;
        for (int i = 0; i < ownerRb.Body.Colliders.Count; i++)
        {
            centre += t.TransformPoint(ownerRb.Body.Colliders[i].LocalCenter);
            n++;
        }
        var axis = n > 0 ? centre / n - pivot : Vector3.Zero;
        // A body with no colliders, or with its mean centre within 0.0001 of the pivot, gives no
        // usable direction, so the object's up axis is used.
        axis = axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) : t.up;
        joint.AxisInOwner = Vector3.Transform(axis, Quaternion.Conjugate(t.rotation));
        // Without a connected body the identity rotation leaves the axis in world space, matching
        // what Anchor does for that case.
        var connectedRot = joint.connectedBody?.transform.rotation ?? Quaternion.Identity;
        joint.AxisInConnected = Vector3.Transform(axis, Quaternion.Conjugate(connectedRot));
        joint.HasRest = true;
    }

    private void RemoveConstraints(RagdollJoint joint)
    {
        RemoveConstraint(joint.Socket);
        RemoveConstraint(joint.Cone);
        RemoveConstraint(joint.Twist);
        joint.Socket = null;
        joint.Cone = null;
        joint.Twist = null;
        // The partner links have to go before the Built fields are cleared, since those fields are
        // the only record here of which bodies were linked.
        if (joint.BuiltOwner != null && joint.BuiltConnected != null)
        {
            joint.BuiltOwner.JointPartners.Remove(joint.BuiltConnected);
            joint.BuiltConnected.JointPartners.Remove(joint.BuiltOwner);
        }
        joint.BuiltOwner = null;
        joint.BuiltConnected = null;
        joint.BuiltJitterOwner = null;
        joint.BuiltJitterConnected = null;
    }

    private void RemoveConstraint(Constraint? constraint)
    {
        // After Unload the world is disposed, so a joint that unregisters later only has its
        // fields cleared.
        if (constraint is { IsValid: true } && !_world.IsDisposed)
        {
            _world.Remove(constraint);
        }
    }
}
