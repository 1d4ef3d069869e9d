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

    /// <summary>Arbiters kept per simulated shape of a rigid body.</summary>
    public const int ArbitersPerShape = 4;

    private const int SpareIslands = 32;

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
