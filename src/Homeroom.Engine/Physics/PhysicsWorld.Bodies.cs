using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using static Homeroom.Engine.Physics.JitterMath;

namespace Homeroom.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<RigidBodyShape> _shapeScratch = [];

    /// <summary>
    /// Takes the body out of the simulation and puts it back with the shapes of the colliders that want
    /// to be simulated now; a body whose rigid body is destroyed is dropped for good.
    /// </summary>
    private void Rebuild(PhysicsBody body)
    {
        body.Dirty = false;
        var rb = body.Rigidbody is { IsDestroyed: false } live ? live : null;
        bool gone = body.Rigidbody != null && rb == null;
        if (body.JitterBody != null)
        {
            rb?.RememberVelocities(ToNumerics(body.JitterBody.Velocity), ToNumerics(body.JitterBody.AngularVelocity));
            TakeOutOfSimulation(body, park: !gone);
        }
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            body.Colliders[i].InWorld = false;
        }
        if (gone)
        {
            DropParked(body);
            return;
        }
        if (!WantedCentre(body, out var centre))
        {
            return;
        }
        var matrix = body.Transform.localToWorldMatrix;
        var scale = ScaleOf(matrix);
        body.ComLocal = centre;
        body.Scale = scale;
        RigidBody? j = null;
        try
        {
            AddWantedShapes(body, scale, ref j);
            if (j != null)
            {
                Arm(body, j, rb, matrix);
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Log.Warning($"physics: the colliders on '{body.Transform.gameObject.name}' could not be simulated: {e.Message}");
            if (body.JitterBody == null && j != null)
            {
                body.JitterBody = j;
            }
            TakeOutOfSimulation(body, park: false);
            for (int i = 0; i < body.Colliders.Count; i++)
            {
                body.Colliders[i].InWorld = false;
                body.Colliders[i].BuildFailed = true;
            }
        }
    }

    /// <summary>The mean centre of the colliders that want to be simulated, in the object's local frame; false when none does.</summary>
    private static bool WantedCentre(PhysicsBody body, out Vector3 centre)
    {
        var sum = Vector3.Zero;
        int wanted = 0;
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            var c = body.Colliders[i];
            if (c.WantsSimulation)
            {
                sum += c.LocalCenter;
                wanted++;
            }
        }
        centre = wanted > 0 ? sum / wanted : Vector3.Zero;
        return wanted > 0;
    }

    /// <summary>
    /// Collects into the body the shapes of every collider that wants to be simulated, building those that
    /// do not fit any more; <paramref name="j"/> gets the Jitter2 body once a collider has shapes, and keeps
    /// it even when a later one throws, so that the caller can take it out again.
    /// </summary>
    private void AddWantedShapes(PhysicsBody body, Vector3 scale, ref RigidBody? j)
    {
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            var c = body.Colliders[i];
            c.ShapeDirty = false;
            if (!c.WantsSimulation)
            {
                continue;
            }
            var offset = (c.LocalCenter - body.ComLocal) * scale;
            // PERF: a rag-doll part switched off and on again gets the very shapes it had.
            if (!c.ShapesFit(scale, offset) && !BuildShapes(c, scale, offset))
            {
                continue;
            }
            c.ShapeOffset = offset;
            j ??= ParkedOrNewJitterBody(body);
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                body.Shapes.Add(c.Shapes[s]);
                _owner[c.Shapes[s]] = c;
            }
            c.InWorld = true;
        }
    }

    /// <summary>Puts the body's shapes on its Jitter2 body and places it at its transform, static or moving.</summary>
    private void Arm(PhysicsBody body, RigidBody j, Rigidbody? rb, in Matrix4x4 matrix)
    {
        body.JitterBody = j;
        body.Generation++;
        j.Tag = body;
        // Triangles have no mass: a static body keeps its default mass properties.
        var massMode = rb == null ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update;
        for (int s = 0; s < body.Shapes.Count; s++)
        {
            // PERF: one at a time, as AddShapes would box the list's enumerator.
            j.AddShape(body.Shapes[s], s == body.Shapes.Count - 1 ? massMode : MassInertiaUpdateMode.Preserve);
        }
        j.Position = ToJitter(Vector3.Transform(body.ComLocal, matrix));
        j.Orientation = ToJitter(body.Transform.rotation);
        body.LastMatrix = matrix;
        body.Depth = Depth(body.Transform);
        if (rb == null)
        {
            j.MotionType = MotionType.Static;
            _staticsChanged = true;
        }
        else
        {
            ApplyParams(body, Time.fixedDeltaTime);
            j.Velocity = ToJitter(rb.PendingVelocity);
            j.AngularVelocity = ToJitter(rb.PendingAngularVelocity);
            _dynamic.Add(body);
            _dynamicOrderDirty = true;
        }
    }

    /// <summary>Builds the collider's shapes afresh for this scale and offset; false (and marked failed) when it cannot have any.</summary>
    private bool BuildShapes(Collider c, Vector3 scale, Vector3 offset)
    {
        c.Shapes.Clear();
        _shapeScratch.Clear();
        if (!c.BuildShapes(scale, _shapeScratch))
        {
            c.BuildFailed = true;
            return false;
        }
        for (int s = 0; s < _shapeScratch.Count; s++)
        {
            var shape = _shapeScratch[s];
            c.Shapes.Add(offset.LengthSquared() > 1e-12f ? new TransformedShape(shape, ToJitter(offset)) : shape);
        }
        c.ShapesBuilt(scale, offset);
        return true;
    }

    /// <summary>The body's parked Jitter body if it has one, else a new one.</summary>
    private RigidBody ParkedOrNewJitterBody(PhysicsBody body)
    {
        if (body.Parked is { } parked)
        {
            body.Parked = null;
            _parkedCount--;
            return parked;
        }
        var j = _world.CreateRigidBody();
        if (body.Rigidbody != null)
        {
            JitterReserve.Body(j);
        }
        return j;
    }

    /// <summary>
    /// Takes the body out of the simulation. Parked, its Jitter body stays in the world shapeless and
    /// static, joints and all, so switching it on again allocates nothing.
    /// </summary>
    private void TakeOutOfSimulation(PhysicsBody body, bool park)
    {
        var j = body.JitterBody;
        for (int i = 0; i < body.Shapes.Count; i++)
        {
            var shape = body.Shapes[i];
            _owner.Remove(shape);
            if (j != null && shape.RigidBody == j)
            {
                j.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }
        body.Shapes.Clear();
        if (j != null)
        {
            body.JitterBody = null;
            if (park && !_world.IsDisposed)
            {
                // PERF: a static shapeless body sleeps, so hundreds of dormant rag-doll parts cost nothing a step.
                if (j.MotionType != MotionType.Static)
                {
                    j.MotionType = MotionType.Static;
                }
                body.Parked = j;
                _parkedCount++;
            }
            else
            {
                _world.Remove(j);
            }
        }
        if (_dynamic.Remove(body))
        {
            _dynamicOrderDirty = true;
        }
    }

    private void DropParked(PhysicsBody body)
    {
        if (body.Parked is { } parked)
        {
            body.Parked = null;
            _parkedCount--;
            _world.Remove(parked);
        }
    }

    private static void ApplyParams(PhysicsBody body, float dt)
    {
        var rb = body.Rigidbody!;
        var j = body.JitterBody!;
        rb.ParamsDirty = false;
        var motion = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (j.MotionType != motion)
        {
            j.MotionType = motion;
        }
        j.AffectedByGravity = rb.useGravity;
        j.EnableCcd = rb.continuousDetection;
        j.Damping = (Math.Clamp(rb.drag * dt, 0f, 1f), Math.Clamp(rb.angularDrag * dt, 0f, 1f));
        if (!rb.isKinematic)
        {
            j.SetMassInertia(rb.mass);
        }
        j.SetActivationState(true);
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.parent; p != null; p = p.parent)
        {
            depth++;
        }
        return depth;
    }

    private void SortDynamic()
    {
        _dynamicOrderDirty = false;
        // Parents first, so that writing a child's world pose is not undone by its parent's.
        for (int i = 1; i < _dynamic.Count; i++)
        {
            var item = _dynamic[i];
            int k = i - 1;
            while (k >= 0 && _dynamic[k].Depth > item.Depth)
            {
                _dynamic[k + 1] = _dynamic[k];
                k--;
            }
            _dynamic[k + 1] = item;
        }
    }
}
