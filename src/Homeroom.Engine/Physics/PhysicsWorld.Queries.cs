/*
 * Answers ray casts and sphere overlaps, and gathers candidates for the trigger report, all from
 * Jitter2's dynamic tree. Gather writes matches into two parallel buffers shared by the whole
 * world, so its results last only until the next Gather. It compares bounding boxes alone, and
 * callers make the exact test themselves. Raycast and OverlapSphere first call EnsureStructure, so
 * that colliders registered since the last step are found.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using static Homeroom.Engine.Physics.JitterMath;

namespace Homeroom.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The constructor makes both delegates once, so a ray cast allocates none. They take no
    /// arguments for mask or triggers, which is why those pass through the two fields below.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private Collider[] _found = new Collider[64];
    private RigidBodyShape[] _foundShapes = new RigidBodyShape[64];
    private int _rayMask;
    private bool _rayTriggers;

    /// <summary>
    /// Fills the found buffers with colliders whose shapes' boxes overlap box, one entry per shape;
    /// exclude (and its children) is skipped. Returns the count.
    /// </summary>
    internal int Gather(in JBoundingBox box, int layerMask, bool hitTriggers, Transform? exclude)
    {
        var sink = new GatherSink(this, layerMask, hitTriggers, exclude);
        // Passed by reference because the sink is a struct that counts its own matches; a copy
        // would leave Count at 0 here.
        _world.DynamicTree.Query(ref sink, box);
        return sink.Count;
    }

    internal Collider Found(int index) => _found[index];

    internal RigidBodyShape FoundShape(int index) => _foundShapes[index];

    private void Append(int index, Collider collider, RigidBodyShape shape)
    {
        // Indexes arrive one at a time, so a single doubling (64 to 128) is enough. Both buffers
        // grow together to keep their indexes paired.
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

        /// <summary>
        /// Climbs from the collider's transform to the top of its hierarchy, so the root itself
        /// counts as a match.
        /// </summary>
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
        // Rejects what has no direction or no reach. Without the length test, a zero direction
        // would be divided by zero below.
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || len < 1e-12f || float.IsNaN(maxDistance) || maxDistance <= 0f)
        {
            return false;
        }
        EnsureStructure();
        // With a unit direction, lambda is the distance itself: (0, 0, 5) becomes (0, 0, 1), and a
        // lambda of 2.5 means 2.5 units away.
        var dir = direction / len;
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        // An infinite reach is allowed and becomes a large finite one.
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e9f;
        if (!_world.DynamicTree.RayCast(ToJitter(origin), ToJitter(dir), max, _rayPre, _rayPost, out var proxy, out var normal, out float lambda) ||
            proxy is not RigidBodyShape shape || !_owner.TryGetValue(shape, out var collider))
        {
            return false;
        }
        hit.point = origin + dir * lambda;
        hit.normal = ToNumerics(normal);
        hit.distance = lambda;
        hit.collider = collider;
        return true;
    }

    /// <summary>
    /// Runs during the tree's ray cast and reads the mask and trigger fields, which Raycast has to
    /// set beforehand.
    /// </summary>
    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && _owner.TryGetValue(shape, out var c) && c.IsQueryable(_rayMask, _rayTriggers);

    internal int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool hitTriggers)
    {
        results.Clear();
        // The list is already cleared, so bad input leaves it empty rather than holding earlier
        // results.
        if (!JitterMath.IsFinite(center) || !float.IsFinite(radius) || radius < 0f)
        {
            return 0;
        }
        EnsureStructure();
        var box = new JBoundingBox(ToJitter(center - new Vector3(radius)), ToJitter(center + new Vector3(radius)));
        int count = Gather(box, layerMask, hitTriggers, null);
        for (int i = 0; i < count; i++)
        {
            var c = _found[i];
            // A collider has one entry per shape, hence the duplicate test. The segment has equal
            // ends, so this is the distance from the centre point, and a shape exactly at the
            // radius is left out.
            if (!results.Contains(c) && c.Describe(_foundShapes[i]).SegmentDistance(center, center, out _, out _) < radius)
            {
                results.Add(c);
            }
        }
        return results.Count;
    }
}
