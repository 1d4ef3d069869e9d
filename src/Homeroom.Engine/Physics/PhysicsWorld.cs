using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using static Homeroom.Engine.Physics.JitterMath;

namespace Homeroom.Engine.Physics;

/// <summary>
/// The scene's physics on Jitter2. Each fixed step it takes static and kinematic poses from their
/// transforms, steps the simulation, writes dynamic poses back, then reports every collider staying
/// inside each trigger volume. Colliders, rigid bodies and joints register themselves when attached.
/// </summary>
public sealed class PhysicsWorld : ISceneSystem, IBroadPhaseFilter
{
    private readonly World _world;
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _rigidbodies = [];
    private readonly List<RagdollJoint> _joints = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<PhysicsBody> _dynamic = [];
    private readonly List<RigidBodyShape> _shapeScratch = [];
    private readonly Dictionary<object, Collider> _owner = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Collider trigger, Collider other)> _triggerPairs = [];
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private Collider[] _found = new Collider[64];
    private RigidBodyShape[] _foundShapes = new RigidBodyShape[64];
    private int _parkedCount;
    private int _arbitersWarmed;
    private int _reservedShapes;
    private bool _staticsChanged;
    private int _rayMask;
    private bool _rayTriggers;
    private bool _structureDirty = true;
    private bool _dynamicOrderDirty;

    public PhysicsWorld()
    {
        _world = new World { BroadPhaseFilter = this, NarrowPhaseFilter = new TriangleEdgeCollisionFilter() };
        // Rag-doll limbs hold their joint limits far better with substeps; sleeping bodies cost nothing.
        _world.SubstepCount = 4;
        // The default solver's contact order is not repeatable: a rag doll fell differently from one
        // process to the next. A scripted run must give the same poses every time.
        _world.SolveMode = SolveMode.Deterministic;
        _rayPre = RayFilter;
        _rayPost = static result => result.Lambda > 0f;
    }

    public int Order => 0;

    /// <summary>Bodies in the simulation now; a rigid body with no enabled collider is not one of them.</summary>
    public int SimulatedBodyCount => _world.RigidBodies.Count - _parkedCount;

    public void FixedStep(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }
        Refresh(true);
        SyncIn(dt);
        _world.Gravity = J(Physics.gravity);
        _world.Step(dt, false);
        WriteBack();
        ReportTriggers();
    }

    /// <summary>Releases the simulation with the scene.</summary>
    public void Unload()
    {
        _colliders.Clear();
        _rigidbodies.Clear();
        _joints.Clear();
        _triggers.Clear();
        _bodies.Clear();
        _dynamic.Clear();
        _owner.Clear();
        _world.Dispose();
    }

    // ---- registration -------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        _colliders.Add(c);
        _structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        _colliders.Remove(c);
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
        RemoveConstraints(joint);
    }

    internal void MarkStructureDirty() => _structureDirty = true;

    internal bool TryGetOwner(object shape, out Collider collider) => _owner.TryGetValue(shape, out collider!);

    /// <summary>Brings new and changed colliders into the simulation before a query made between steps.</summary>
    internal void EnsureStructure()
    {
        if (_structureDirty)
        {
            Refresh(false);
        }
    }

    // ---- structure ----------------------------------------------------------------------------

    /// <summary>Rebuilds the bodies whose colliders changed; with pollActive also notices objects switched on or off.</summary>
    private void Refresh(bool pollActive)
    {
        if (!_structureDirty && !pollActive)
        {
            return;
        }
        bool relink = _structureDirty;
        _structureDirty = false;
        _triggers.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (relink)
            {
                var target = TargetBody(c);
                if (target != c.Body)
                {
                    if (c.Body != null)
                    {
                        c.Body.Colliders.Remove(c);
                        c.Body.Dirty = true;
                    }
                    target.Colliders.Add(c);
                    target.Dirty = true;
                    c.Body = target;
                    List(target);
                }
            }
            if (c.WantsSimulation != c.InWorld || (c.ShapeDirty && c.WantsSimulation))
            {
                c.Body!.Dirty = true;
            }
            else
            {
                c.ShapeDirty = false;
            }
        }
        if (relink)
        {
            for (int i = 0; i < _rigidbodies.Count; i++)
            {
                var rb = _rigidbodies[i];
                List(rb.Body);
                if (rb.ParamsDirty && rb.Body.J != null)
                {
                    ApplyParams(rb.Body, Time.fixedDeltaTime);
                }
            }
        }
        bool rebuilt = false;
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var body = _bodies[i];
            if (body.Dirty)
            {
                Rebuild(body);
                rebuilt = true;
            }
            if (body.J == null && body.Colliders.Count == 0 && (body.Rigidbody == null || body.Rigidbody.IsDestroyed))
            {
                DropParked(body);
                body.Listed = false;
                _bodies.RemoveAt(i);
            }
        }
        if (rebuilt || relink)
        {
            for (int i = 0; i < _joints.Count; i++)
            {
                EnsureJoint(_joints[i]);
            }
            Reserve();
        }
        if (_dynamicOrderDirty)
        {
            SortDynamic();
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i] is { isTrigger: true, InWorld: true } trigger)
            {
                _triggers.Add(trigger);
            }
        }
    }

    /// <summary>Sizes Jitter's contact storage for the bodies the scene now has, so new contacts do not allocate.</summary>
    private void Reserve()
    {
        int movable = 0;
        int movableShapes = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Rigidbody != null && (body.J ?? body.Parked) != null)
            {
                movable++;
                movableShapes += Math.Max(1, body.Colliders.Count);
            }
        }
        if (movable == 0)
        {
            return;
        }
        // PERF: statics are measured again only when they or the number of moving shapes change.
        if (_staticsChanged || movableShapes != _reservedShapes)
        {
            _staticsChanged = false;
            _reservedShapes = movableShapes;
            for (int i = 0; i < _bodies.Count; i++)
            {
                if (_bodies[i] is { Rigidbody: null, J: { } j })
                {
                    JitterReserve.StaticBody(j, movableShapes);
                }
            }
        }
        JitterReserve.Islands(_world, _bodies, movable, movableShapes);
        _arbitersWarmed = JitterReserve.Arbiters(_world, _arbitersWarmed, movableShapes * JitterReserve.ArbitersPerShape);
    }

    private void List(PhysicsBody body)
    {
        if (!body.Listed)
        {
            body.Listed = true;
            _bodies.Add(body);
        }
    }

    private static PhysicsBody TargetBody(Collider c)
    {
        if (!c.UsesOwnBody)
        {
            var rb = c.GetComponent<Rigidbody>();
            if (rb != null)
            {
                return rb.Body;
            }
        }
        return c.OwnBody ??= new PhysicsBody(c.transform, null);
    }

    private void Rebuild(PhysicsBody body)
    {
        body.Dirty = false;
        var rb = body.Rigidbody is { IsDestroyed: false } live ? live : null;
        bool gone = body.Rigidbody != null && rb == null;
        if (body.J != null)
        {
            rb?.RememberVelocities(V(body.J.Velocity), V(body.J.AngularVelocity));
            RemoveJ(body, park: !gone);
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
        var com = Vector3.Zero;
        int wanted = 0;
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            var c = body.Colliders[i];
            if (c.WantsSimulation)
            {
                com += c.LocalCenter;
                wanted++;
            }
        }
        if (wanted == 0)
        {
            return;
        }
        var matrix = body.Transform.localToWorldMatrix;
        var scale = ScaleOf(matrix);
        body.ComLocal = com / wanted;
        body.Scale = scale;
        RigidBody? j = null;
        try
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
                j ??= TakeBody(body);
                for (int s = 0; s < c.Shapes.Count; s++)
                {
                    body.Shapes.Add(c.Shapes[s]);
                    _owner[c.Shapes[s]] = c;
                }
                c.InWorld = true;
            }
            if (j == null)
            {
                return;
            }
            body.J = j;
            body.Generation++;
            j.Tag = body;
            // Triangles have no mass: a static body keeps its default mass properties.
            var massMode = rb == null ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update;
            for (int s = 0; s < body.Shapes.Count; s++)
            {
                // PERF: one at a time, as AddShapes would box the list's enumerator.
                j.AddShape(body.Shapes[s], s == body.Shapes.Count - 1 ? massMode : MassInertiaUpdateMode.Preserve);
            }
            j.Position = J(Vector3.Transform(body.ComLocal, matrix));
            j.Orientation = J(body.Transform.rotation);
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
                j.Velocity = J(rb.PendingVelocity);
                j.AngularVelocity = J(rb.PendingAngularVelocity);
                _dynamic.Add(body);
                _dynamicOrderDirty = true;
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Log.Warning($"physics: the colliders on '{body.Transform.gameObject.name}' could not be simulated: {e.Message}");
            if (body.J == null && j != null)
            {
                body.J = j;
            }
            RemoveJ(body, park: false);
            for (int i = 0; i < body.Colliders.Count; i++)
            {
                body.Colliders[i].InWorld = false;
                body.Colliders[i].BuildFailed = true;
            }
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
            c.Shapes.Add(offset.LengthSquared() > 1e-12f ? new TransformedShape(shape, J(offset)) : shape);
        }
        c.ShapesBuilt(scale, offset);
        return true;
    }

    /// <summary>The body's parked Jitter body if it has one, else a new one.</summary>
    private RigidBody TakeBody(PhysicsBody body)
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
    private void RemoveJ(PhysicsBody body, bool park)
    {
        var j = body.J;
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
            body.J = null;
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
        var j = body.J!;
        rb.ParamsDirty = false;
        var motion = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (j.MotionType != motion)
        {
            j.MotionType = motion;
        }
        j.AffectedByGravity = rb.useGravity;
        j.EnableCcd = rb.continuousDetection;
        j.Damping = (Math.Clamp(rb.drag * dt, 0f, 1f), 0.005f);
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

    // ---- joints -------------------------------------------------------------------------------

    private void EnsureJoint(RagdollJoint joint)
    {
        var ownerRb = joint.GetComponent<Rigidbody>();
        if (!joint.HasRest && ownerRb != null)
        {
            CaptureRest(joint, ownerRb);
        }
        var owner = ownerRb?.Body;
        var connected = joint.connectedBody is { IsDestroyed: false } c ? c.Body : null;
        var jOwner = owner?.J;
        var jConnected = joint.connectedBody == null ? _world.NullBody : connected?.J;
        bool usable = jOwner != null && jConnected != null && jOwner != jConnected && owner!.IsDynamic;
        // The constraints already made between these two bodies, armed or parked, can be reused.
        bool built = joint.Socket is { IsValid: true } && joint.Cone is { IsValid: true } && joint.Twist is { IsValid: true } &&
                     joint.BuiltOwner == owner && joint.BuiltConnected == connected &&
                     joint.BuiltJOwner == (owner?.J ?? owner?.Parked) &&
                     joint.BuiltJConnected == (joint.connectedBody == null ? _world.NullBody : connected?.J ?? connected?.Parked);
        if (!usable)
        {
            if (built)
            {
                SetEnabled(joint, false);
            }
            else
            {
                RemoveConstraints(joint);
            }
            return;
        }
        int connectedGeneration = connected?.Generation ?? 0;
        if (built && !joint.Dirty && joint.Socket!.IsEnabled && joint.BuiltGeneration == owner!.Generation &&
            joint.BuiltConnectedGeneration == connectedGeneration)
        {
            return;
        }
        joint.Dirty = false;
        var ownerRot = owner!.Transform.rotation;
        var connectedRot = connected?.Transform.rotation ?? Quaternion.Identity;
        var axisOwner = J(Vector3.Transform(joint.AxisInOwner, ownerRot));
        var axisConnected = J(Vector3.Transform(joint.AxisInConnected, connectedRot));
        var pivot = J(joint.transform.TransformPoint(joint.anchor));
        float swing = Math.Clamp(float.IsFinite(joint.swingLimit) ? joint.swingLimit : 45f, 0.5f, 179f);
        float twistMin = float.IsFinite(joint.twistMin) ? joint.twistMin : 0f;
        float twistMax = float.IsFinite(joint.twistMax) ? joint.twistMax : 0f;
        try
        {
            if (!built)
            {
                RemoveConstraints(joint);
                joint.Socket = _world.CreateConstraint<BallSocket>(jConnected!, jOwner!);
                joint.Cone = _world.CreateConstraint<ConeLimit>(jConnected!, jOwner!);
                joint.Twist = _world.CreateConstraint<TwistAngle>(jConnected!, jOwner!);
                joint.BuiltOwner = owner;
                joint.BuiltConnected = connected;
                joint.BuiltJOwner = jOwner;
                joint.BuiltJConnected = jConnected;
                if (connected != null)
                {
                    owner.JointPartners.Add(connected);
                    connected.JointPartners.Add(owner);
                }
            }
            // Anchored afresh from the pose the parts are armed in, as a newly made joint would be.
            joint.Socket!.Initialize(pivot);
            joint.Cone!.Initialize(axisConnected, axisOwner, AngularLimit.FromDegree(0f, swing));
            joint.Twist!.Initialize(axisConnected, axisOwner, AngularLimit.FromDegree(MathF.Min(twistMin, twistMax), MathF.Max(twistMin, twistMax)));
            SetEnabled(joint, true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"RagdollJoint on '{joint.name}' could not be made: {e.Message}");
            RemoveConstraints(joint);
            return;
        }
        joint.BuiltGeneration = owner.Generation;
        joint.BuiltConnectedGeneration = connectedGeneration;
    }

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
            joint.Socket.ResetWarmStart();
            joint.Cone.ResetWarmStart();
            joint.Twist.ResetWarmStart();
        }
    }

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
        axis = axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) : t.up;
        joint.AxisInOwner = Vector3.Transform(axis, Quaternion.Conjugate(t.rotation));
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
        if (joint.BuiltOwner != null && joint.BuiltConnected != null)
        {
            joint.BuiltOwner.JointPartners.Remove(joint.BuiltConnected);
            joint.BuiltConnected.JointPartners.Remove(joint.BuiltOwner);
        }
        joint.BuiltOwner = null;
        joint.BuiltConnected = null;
        joint.BuiltJOwner = null;
        joint.BuiltJConnected = null;
    }

    private void RemoveConstraint(Constraint? constraint)
    {
        if (constraint is { IsValid: true } && !_world.IsDisposed)
        {
            _world.Remove(constraint);
        }
    }

    // ---- stepping -----------------------------------------------------------------------------

    private void SyncIn(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var j = body.J;
            if (j == null)
            {
                continue;
            }
            var rb = body.Rigidbody;
            if (rb is { ParamsDirty: true })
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
                continue;
            }
            body.LastMatrix = matrix;
            if (Vector3.DistanceSquared(ScaleOf(matrix), body.Scale) > 1e-8f)
            {
                Rebuild(body);
                continue;
            }
            var target = Vector3.Transform(body.ComLocal, matrix);
            var rotation = body.Transform.rotation;
            if (kinematic)
            {
                // PERF: a kinematic body reaches its transform by velocity, so it pushes what it meets.
                var delta = target - V(j.Position);
                if (delta.LengthSquared() > 4f)
                {
                    j.Position = J(target);
                    j.Orientation = J(rotation);
                    j.Velocity = JVector.Zero;
                    j.AngularVelocity = JVector.Zero;
                    continue;
                }
                j.Velocity = J(delta / dt);
                var turn = rotation * Quaternion.Conjugate(Q(j.Orientation));
                if (turn.W < 0f)
                {
                    turn = -turn;
                }
                var axis = new Vector3(turn.X, turn.Y, turn.Z);
                float sin = axis.Length();
                j.AngularVelocity = sin > 1e-6f ? J(axis / sin * (2f * MathF.Atan2(sin, turn.W) / dt)) : JVector.Zero;
                j.SetActivationState(true);
            }
            else
            {
                j.Position = J(target);
                j.Orientation = J(rotation);
                if (body.Rigidbody != null)
                {
                    // Moved from outside (an animation, a carry): the body starts again from rest there.
                    j.Velocity = JVector.Zero;
                    j.AngularVelocity = JVector.Zero;
                }
            }
        }
    }

    private void WriteBack()
    {
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var body = _dynamic[i];
            var j = body.J!;
            if (!j.IsActive || j.MotionType != MotionType.Dynamic)
            {
                continue;
            }
            var rotation = Q(j.Orientation);
            var position = V(j.Position) - Vector3.Transform(body.ComLocal * body.Scale, rotation);
            body.Transform.SetPositionAndRotation(position, rotation);
        }
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var body = _dynamic[i];
            body.LastMatrix = body.Transform.localToWorldMatrix;
        }
    }

    // ---- triggers -----------------------------------------------------------------------------

    private void ReportTriggers()
    {
        _triggerPairs.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            if (!trigger.InWorld)
            {
                continue;
            }
            int start = _triggerPairs.Count;
            for (int s = 0; s < trigger.Shapes.Count; s++)
            {
                var shape = trigger.Shapes[s];
                int count = Gather(shape.WorldBoundingBox, Physics.AllLayers, true, null);
                for (int k = 0; k < count; k++)
                {
                    var other = _found[k];
                    if (other.gameObject == trigger.gameObject || AlreadyPaired(start, other) ||
                        !Overlaps(shape, _foundShapes[k]))
                    {
                        continue;
                    }
                    _triggerPairs.Add((trigger, other));
                }
            }
        }
        for (int i = 0; i < _triggerPairs.Count; i++)
        {
            var (trigger, other) = _triggerPairs[i];
            if (!trigger.IsDestroyed && !other.IsDestroyed)
            {
                trigger.gameObject.scene.SendTriggerStay(trigger.gameObject, other);
            }
        }
    }

    private bool AlreadyPaired(int start, Collider other)
    {
        for (int i = start; i < _triggerPairs.Count; i++)
        {
            if (_triggerPairs[i].other == other)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        var oa = ja.Orientation;
        var ob = jb.Orientation;
        var pa = ja.Position;
        var pb = jb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    // ---- queries ------------------------------------------------------------------------------

    /// <summary>
    /// Fills the found buffers with colliders whose shapes' boxes overlap box, one entry per shape;
    /// exclude (and its children) is skipped. Returns the count.
    /// </summary>
    internal int Gather(in JBoundingBox box, int layerMask, bool hitTriggers, Transform? exclude)
    {
        var sink = new GatherSink(this, layerMask, hitTriggers, exclude);
        _world.DynamicTree.Query(ref sink, box);
        return sink.Count;
    }

    internal Collider Found(int index) => _found[index];

    internal RigidBodyShape FoundShape(int index) => _foundShapes[index];

    private void Append(int index, Collider collider, RigidBodyShape shape)
    {
        if (index >= _found.Length)
        {
            Array.Resize(ref _found, _found.Length * 2);
            Array.Resize(ref _foundShapes, _foundShapes.Length * 2);
        }
        _found[index] = collider;
        _foundShapes[index] = shape;
    }

    private struct GatherSink(PhysicsWorld world, int mask, bool triggers, Transform? exclude) : ISink<IDynamicTreeProxy>
    {
        public int Count;

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is not RigidBodyShape shape || !world._owner.TryGetValue(shape, out var c) || !c.IsQueryable(mask, triggers))
            {
                return;
            }
            if (exclude != null && IsSelfOrChild(c.transform, exclude))
            {
                return;
            }
            world.Append(Count++, c, shape);
        }

        private static bool IsSelfOrChild(Transform t, Transform root)
        {
            for (var p = t; p != null; p = p.parent)
            {
                if (p == root)
                {
                    return true;
                }
            }
            return false;
        }
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || len < 1e-12f || float.IsNaN(maxDistance) || maxDistance <= 0f)
        {
            return false;
        }
        EnsureStructure();
        var dir = direction / len;
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e9f;
        if (!_world.DynamicTree.RayCast(J(origin), J(dir), max, _rayPre, _rayPost, out var proxy, out var normal, out float lambda) ||
            proxy is not RigidBodyShape shape || !_owner.TryGetValue(shape, out var collider))
        {
            return false;
        }
        hit.point = origin + dir * lambda;
        hit.normal = V(normal);
        hit.distance = lambda;
        hit.collider = collider;
        return true;
    }

    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && _owner.TryGetValue(shape, out var c) && c.IsQueryable(_rayMask, _rayTriggers);

    internal int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool hitTriggers)
    {
        results.Clear();
        if (!JitterMath.IsFinite(center) || !float.IsFinite(radius) || radius < 0f)
        {
            return 0;
        }
        EnsureStructure();
        var box = new JBoundingBox(J(center - new Vector3(radius)), J(center + new Vector3(radius)));
        int count = Gather(box, layerMask, hitTriggers, null);
        for (int i = 0; i < count; i++)
        {
            var c = _found[i];
            if (!results.Contains(c) && c.Describe(_foundShapes[i]).SegmentDistance(center, center, out _, out _) < radius)
            {
                results.Add(c);
            }
        }
        return results.Count;
    }

    // ---- broad phase ----------------------------------------------------------------------------

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!_owner.TryGetValue(proxyA, out var a) || !_owner.TryGetValue(proxyB, out var b))
        {
            return true;
        }
        if (a.isTrigger || b.isTrigger || a.Body == b.Body)
        {
            return false;
        }
        return !a.Body!.IsJoinedTo(b.Body!);
    }
}
