/*
 * Finds what lies inside each trigger volume and sends a stay message for every pair, as the last
 * part of a fixed step, when poses are already written back. Pairs are all collected before any
 * message goes out, because a handler may run queries that overwrite the shared found buffers, or
 * destroy objects.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Homeroom.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<(Collider trigger, Collider other)> _triggerPairs = [];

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
            // Marks where this trigger's pairs begin, so duplicates are looked for among its own
            // only: after three pairs from earlier triggers, the search starts at 3.
            int start = _triggerPairs.Count;
            for (int s = 0; s < trigger.Shapes.Count; s++)
            {
                var shape = trigger.Shapes[s];
                // Triggers are included, so two overlapping triggers on different objects are each
                // reported to the other.
                int count = Gather(shape.WorldBoundingBox, Physics.AllLayers, true, null);
                for (int k = 0; k < count; k++)
                {
                    var other = _found[k];
                    // The cheap tests come first, so the exact shape test runs only for new pairs.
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
            // An earlier message in this loop may have destroyed either one.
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

    /// <summary>
    /// Both shapes must be attached to a body, whose current pose places them.
    /// </summary>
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
}
