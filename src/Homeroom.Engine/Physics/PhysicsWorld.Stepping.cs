using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Homeroom.Engine.Physics.JitterMath;

namespace Homeroom.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Brings every simulated body to its transform where something else moved it since the last step.</summary>
    private void SyncIn(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.JitterBody is { } j)
            {
                SyncBody(body, j, dt);
            }
        }
    }

    private void SyncBody(PhysicsBody body, RigidBody j, float dt)
    {
        if (body.Rigidbody is { ParamsDirty: true })
        {
            ApplyParams(body, dt);
        }
        var matrix = body.Transform.localToWorldMatrix;
        bool kinematic = j.MotionType == MotionType.Kinematic;
        if (matrix == body.LastMatrix)
        {
            if (kinematic && (j.Velocity.LengthSquared() > 0f || j.AngularVelocity.LengthSquared() > 0f))
            {
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
            }
            return;
        }
        body.LastMatrix = matrix;
        if (Vector3.DistanceSquared(ScaleOf(matrix), body.Scale) > 1e-8f)
        {
            Rebuild(body);
            return;
        }
        var target = Vector3.Transform(body.ComLocal, matrix);
        var rotation = body.Transform.rotation;
        if (kinematic)
        {
            DriveKinematic(j, target, rotation, dt);
        }
        else
        {
            j.Position = ToJitter(target);
            j.Orientation = ToJitter(rotation);
            if (body.Rigidbody != null)
            {
                // Moved from outside (an animation, a carry): the body starts again from rest there.
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
            }
        }
    }

    /// <summary>
    /// Gives a kinematic body the velocities that take it to its transform in one step, so it pushes what it
    /// meets; a jump of more than 2 m is a teleport instead.
    /// </summary>
    private static void DriveKinematic(RigidBody j, Vector3 target, Quaternion rotation, float dt)
    {
        // PERF: a kinematic body reaches its transform by velocity, so it pushes what it meets.
        var delta = target - ToNumerics(j.Position);
        if (delta.LengthSquared() > 4f)
        {
            j.Position = ToJitter(target);
            j.Orientation = ToJitter(rotation);
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            return;
        }
        j.Velocity = ToJitter(delta / dt);
        var turn = rotation * Quaternion.Conjugate(ToNumerics(j.Orientation));
        if (turn.W < 0f)
        {
            turn = -turn;
        }
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float sin = axis.Length();
        j.AngularVelocity = sin > 1e-6f ? ToJitter(axis / sin * (2f * MathF.Atan2(sin, turn.W) / dt)) : JVector.Zero;
        j.SetActivationState(true);
    }

    /// <summary>Writes the simulated pose of every awake dynamic body to its transform, parents first.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var body = _dynamic[i];
            var j = body.JitterBody!;
            if (!j.IsActive || j.MotionType != MotionType.Dynamic)
            {
                continue;
            }
            var rotation = ToNumerics(j.Orientation);
            var position = ToNumerics(j.Position) - Vector3.Transform(body.ComLocal * body.Scale, rotation);
            body.Transform.SetPositionAndRotation(position, rotation);
        }
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var body = _dynamic[i];
            body.LastMatrix = body.Transform.localToWorldMatrix;
        }
    }
}
