using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;

namespace Homeroom.Engine.Physics;

/// <summary>
/// Sizes Jitter2's contact bookkeeping up front from what the scene holds. Jitter grows each body's
/// contact set, each island's body set and its arbiter pool one at a time as new contacts form, so a
/// running game would allocate whenever a body lands somewhere new; reserved here, it does not.
/// </summary>
internal static class JitterReserve
{
    /// <summary>Arbiters a body keeps at once: a rag-doll part on the floor, a wall and its neighbours.</summary>
    public const int ContactsPerBody = 16;

    /// <summary>Bodies a body is joined to or touches at once, a repeat per contact included.</summary>
    public const int ConnectionsPerBody = 32;

    /// <summary>Island capacity past which a pile of bodies grows its island as Jitter would.</summary>
    public const int MaxIslandBodies = 256;

    /// <summary>Constraints a rag-doll joint is made of: a ball socket, a cone and a twist limit.</summary>
    public const int ConstraintsPerJoint = 3;

    /// <summary>Arbiters kept per simulated shape of a rigid body.</summary>
    public const int ArbitersPerShape = 4;

    private const int SpareIslands = 32;

    /// <summary>Swept hits a shape keeps in one continuous-detection pass.</summary>
    private const int HitsPerSweep = 8;

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    /// <summary>The world's lists of one step, grown by Jitter the first time bodies move, touch or are joined.</summary>
    private static readonly string[] ContactLists = ["sortedContacts", "dispatchArbiters", "retiredArbiters"];

    private static readonly string[] ConstraintLists = ["sortedConstraints", "sortedSmallConstraints"];

    /// <summary>Jitter's island splitter keeps its search lists in static fields, shared by every world.</summary>
    private static readonly string[] SplitLists = ["leftSearchQueue", "rightSearchQueue", "visitedBodiesLeft", "visitedBodiesRight"];

    private const float PartsPerSquareMetre = 8f;

    private static bool _broken;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> Bodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdPairs")]
    private static extern ref Dictionary<ArbiterKey, Arbiter> CcdPairs(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdContacts")]
    private static extern ref List<Arbiter> CcdContacts(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdShapes")]
    private static extern ref List<RigidBodyShape> CcdShapes(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodies")]
    private static extern ref List<RigidBody> CcdBodies(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodySet")]
    private static extern ref HashSet<RigidBody> CcdBodySet(World world);

    /// <summary>Reserves a rigid body's contact and connection storage.</summary>
    public static void Body(RigidBody body)
    {
        if (_broken)
        {
            return;
        }
        try
        {
            Contacts(body).EnsureCapacity(ContactsPerBody);
            var connections = Connections(body);
            if (connections.Capacity < ConnectionsPerBody)
            {
                connections.Capacity = ConnectionsPerBody;
            }
        }
        catch (MissingFieldException e)
        {
            Broken(e);
        }
    }

    /// <summary>
    /// Reserves a static body's contact set for what can lie on it: a few parts per square metre of its
    /// footprint, at most every moving shape.
    /// </summary>
    public static void StaticBody(RigidBody body, int movableShapes)
    {
        if (_broken || body.Shapes.Count == 0)
        {
            return;
        }
        var box = body.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < body.Shapes.Count; i++)
        {
            var other = body.Shapes[i].WorldBoundingBox;
            box = JBoundingBox.CreateMerged(box, other);
        }
        float footprint = (box.Max.X - box.Min.X) * (box.Max.Z - box.Min.Z);
        int wanted = (int)Math.Clamp(footprint * PartsPerSquareMetre, ContactsPerBody, Math.Max(ContactsPerBody, movableShapes));
        try
        {
            Contacts(body).EnsureCapacity(wanted);
        }
        catch (MissingFieldException e)
        {
            Broken(e);
        }
    }

    /// <summary>
    /// Reserves every island that can hold a moving body, and the pooled ones, for <paramref name="movable"/>
    /// bodies (capped), and the continuous-detection lists for <paramref name="movableShapes"/> shapes.
    /// </summary>
    public static void Islands(World world, List<PhysicsBody> bodies, int movable, int movableShapes)
    {
        if (_broken)
        {
            return;
        }
        try
        {
            int capacity = Math.Min(movable, MaxIslandBodies);
            var pool = IslandPool(world);
            while (pool.Count < SpareIslands)
            {
                pool.Push(new Island());
            }
            foreach (var island in pool)
            {
                Bodies(island).EnsureCapacity(capacity);
            }
            for (int i = 0; i < bodies.Count; i++)
            {
                var body = bodies[i];
                if (body.Rigidbody != null && (body.JitterBody ?? body.Parked) is { Island: { } island })
                {
                    Bodies(island).EnsureCapacity(capacity);
                }
            }
            CcdPairs(world).EnsureCapacity(movableShapes);
            CcdContacts(world).EnsureCapacity(movableShapes);
            CcdShapes(world).EnsureCapacity(movableShapes);
            CcdBodies(world).EnsureCapacity(movable);
            CcdBodySet(world).EnsureCapacity(movable);
        }
        catch (MissingFieldException e)
        {
            Broken(e);
        }
    }

    /// <summary>
    /// Reserves what one step of the world works through, which Jitter would grow the first time a rag doll
    /// falls: its sorted contact and constraint lists, island ranges, moved-proxy and arbiter bags, the island
    /// splitter's search lists, and one continuous-detection query per moving shape. Found by name, as these are
    /// private (some of private types); a renamed one logs a warning once, like the fields above.
    /// </summary>
    public static void Steps(World world, int movable, int movableShapes, int arbiters, int constraints)
    {
        if (_broken)
        {
            return;
        }
        try
        {
            foreach (var name in ContactLists)
            {
                EnsureCapacity(Field(world, name), arbiters);
            }
            foreach (var name in ConstraintLists)
            {
                EnsureCapacity(Field(world, name), constraints);
            }
            EnsureCapacity(Field(world, "islandRanges"), movable);
            ReserveBag(Field(world, "deferredArbiters"), arbiters);
            ReserveBag(Field(world, "brokenArbiters"), arbiters);
            ReserveBag(Field(world.DynamicTree, "movedProxies"), movableShapes);
            ReserveSweeps(world, movableShapes);
            WarmPenetrationSolver();
            var splitter = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper") ??
                           throw new MissingFieldException("Jitter2.Collision.IslandHelper");
            foreach (var name in SplitLists)
            {
                var field = splitter.GetField(name, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public) ??
                            throw new MissingFieldException(splitter.Name, name);
                // Per thread and made on first use: made here, on the thread that steps, at the size wanted.
                if (field.GetValue(null) is { } list)
                {
                    EnsureCapacity(list, movable);
                }
                else
                {
                    field.SetValue(null, Activator.CreateInstance(field.FieldType, movable));
                }
            }
        }
        catch (MissingFieldException e)
        {
            Broken(e);
        }
    }

    /// <summary>
    /// Jitter's narrow phase keeps its penetration solver per thread and makes its polytope (about 35 KB) at the
    /// first deep contact; one found here, on the thread that steps, makes it now.
    /// </summary>
    private static void WarmPenetrationSolver() =>
        NarrowPhase.Collision(new SphereShape(0.5f), new BoxShape(1f), JQuaternion.Identity, new JVector(0.1f, 0f, 0f),
            out _, out _, out _, out _);

    /// <summary>Makes the continuous-detection queries ahead, each with room for its hits.</summary>
    private static void ReserveSweeps(World world, int movableShapes)
    {
        var queries = (System.Collections.IList)Field(world, "ccdQueries");
        var type = queries.GetType().GetGenericArguments()[0];
        while (queries.Count < movableShapes)
        {
            queries.Add(Activator.CreateInstance(type, world));
        }
        foreach (var query in queries)
        {
            EnsureCapacity(Field(query!, "Hits"), HitsPerSweep);
        }
    }

    private static object Field(object owner, string name) =>
        owner.GetType().GetField(name, Private | BindingFlags.Public)?.GetValue(owner) ??
        throw new MissingFieldException(owner.GetType().Name, name);

    /// <summary>Grows a List, Queue or HashSet of a type named only at run time.</summary>
    private static void EnsureCapacity(object collection, int capacity) =>
        (collection.GetType().GetMethod("EnsureCapacity", [typeof(int)]) ??
         throw new MissingFieldException(collection.GetType().Name, "EnsureCapacity")).Invoke(collection, [capacity]);

    /// <summary>Jitter's bag has no way to grow ahead: its array is swapped for a larger copy.</summary>
    private static void ReserveBag(object bag, int capacity)
    {
        var arrayField = bag.GetType().GetField("array", Private) ?? throw new MissingFieldException(bag.GetType().Name, "array");
        var array = (Array)arrayField.GetValue(bag)!;
        if (array.Length < capacity)
        {
            var larger = Array.CreateInstance(array.GetType().GetElementType()!, capacity);
            Array.Copy(array, larger, array.Length);
            arrayField.SetValue(bag, larger);
        }
    }

    /// <summary>
    /// Fills Jitter's arbiter pool (and grows its arbiter table) to <paramref name="count"/> arbiters by
    /// making and removing placeholder ones between the world's null body and itself, keyed outside real shape ids.
    /// </summary>
    public static int Arbiters(World world, int warmed, int count)
    {
        if (count <= warmed)
        {
            return warmed;
        }
        var scratch = new Arbiter[count];
        var none = world.NullBody;
        for (int i = 0; i < count; i++)
        {
            world.GetOrCreateArbiter(ulong.MaxValue - (ulong)i, ulong.MaxValue, none, none, out scratch[i]);
        }
        for (int i = count - 1; i >= 0; i--)
        {
            world.Remove(scratch[i]);
        }
        return count;
    }

    private static void Broken(MissingFieldException e)
    {
        _broken = true;
        Log.Warning($"physics: Jitter2 storage cannot be reserved ({e.Message}); new contacts may allocate");
    }
}
