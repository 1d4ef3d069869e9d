namespace Homeroom.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private int _arbitersWarmed;
    private int _reservedShapes;
    private int _stepShapes;
    private int _stepJoints;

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
        MarkChangedBodies(relink);
        if (relink)
        {
            TrackRigidbodies();
        }
        bool rebuilt = RebuildDirtyBodies();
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
        CollectTriggers();
    }

    /// <summary>
    /// Marks dirty every body with a collider that wants in or out or was reshaped; with relink, first
    /// moves each collider to the body it belongs to now (its rigid body's, or its own).
    /// </summary>
    private void MarkChangedBodies(bool relink)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (relink)
            {
                MoveToTargetBody(c);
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
    }

    private void MoveToTargetBody(Collider c)
    {
        var target = TargetBody(c);
        if (target == c.Body)
        {
            return;
        }
        if (c.Body != null)
        {
            c.Body.Colliders.Remove(c);
            c.Body.Dirty = true;
        }
        target.Colliders.Add(c);
        target.Dirty = true;
        c.Body = target;
        Track(target);
    }

    /// <summary>Tracks every rigid body's body, colliders or not, and applies changed parameters to the simulated ones.</summary>
    private void TrackRigidbodies()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            Track(rb.Body);
            if (rb.ParamsDirty && rb.Body.JitterBody != null)
            {
                ApplyParams(rb.Body, Time.fixedDeltaTime);
            }
        }
    }

    /// <summary>Rebuilds the dirty bodies and stops tracking the ones left with nothing; true when any was rebuilt.</summary>
    private bool RebuildDirtyBodies()
    {
        bool rebuilt = false;
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var body = _bodies[i];
            if (body.Dirty)
            {
                Rebuild(body);
                rebuilt = true;
            }
            if (body.JitterBody == null && body.Colliders.Count == 0 && (body.Rigidbody == null || body.Rigidbody.IsDestroyed))
            {
                DropParked(body);
                body.Tracked = false;
                _bodies.RemoveAt(i);
            }
        }
        return rebuilt;
    }

    private void CollectTriggers()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i] is { isTrigger: true, InWorld: true } trigger)
            {
                _triggers.Add(trigger);
            }
        }
    }

    /// <summary>
    /// Sizes Jitter's contact storage and a step's lists for every rigid body the scene may simulate, rag-doll parts
    /// not yet switched on included, so that the first fall (a kill) grows none of them: they were about 300 KB in
    /// the frame of the first kill and 41 KB over the steps after it.
    /// </summary>
    private void Reserve()
    {
        int movable = 0;
        int movableShapes = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Rigidbody != null && (body.JitterBody ?? body.Parked) != null)
            {
                movable++;
                movableShapes += Math.Max(1, body.Colliders.Count);
            }
        }
        int mayMoveShapes = 0;
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            mayMoveShapes += Math.Max(1, _rigidbodies[i].Body.Colliders.Count);
        }
        movable = Math.Max(movable, _rigidbodies.Count);
        movableShapes = Math.Max(movableShapes, mayMoveShapes);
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
                if (_bodies[i] is { Rigidbody: null, JitterBody: { } j })
                {
                    JitterReserve.StaticBody(j, movableShapes);
                }
            }
        }
        JitterReserve.Islands(_world, _bodies, movable, movableShapes);
        _arbitersWarmed = JitterReserve.Arbiters(_world, _arbitersWarmed, movableShapes * JitterReserve.ArbitersPerShape);
        // PERF: the step's lists are found by reflection, which allocates: only when there is more to hold.
        if (movableShapes > _stepShapes || _joints.Count > _stepJoints)
        {
            _stepShapes = Math.Max(_stepShapes, movableShapes);
            _stepJoints = Math.Max(_stepJoints, _joints.Count);
            JitterReserve.Steps(_world, movable, _stepShapes, _stepShapes * JitterReserve.ArbitersPerShape,
                _stepJoints * JitterReserve.ConstraintsPerJoint);
        }
    }

    private void Track(PhysicsBody body)
    {
        if (!body.Tracked)
        {
            body.Tracked = true;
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
}
