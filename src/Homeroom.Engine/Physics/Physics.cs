using System.Numerics;
using Homeroom.Engine.Scenes;

namespace Homeroom.Engine.Physics;

/// <summary>Scene queries and global settings of the active scene's <see cref="PhysicsWorld"/>.</summary>
public static class Physics
{
    /// <summary>A mask of every layer.</summary>
    public const int AllLayers = ~0;

    internal static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>Acceleration applied to bodies with gravity on.</summary>
    public static Vector3 gravity { get; set; } = DefaultGravity;

    /// <summary>The nearest hit along a ray among enabled colliders on the mask's layers; rays starting inside a collider ignore it.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false)
    {
        var world = SceneManager.ActiveScene?.FindSystem<PhysicsWorld>();
        if (world == null)
        {
            hit = default;
            return false;
        }
        return world.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);
    }

    /// <summary>Clears results and fills it with every enabled collider on the mask's layers touching the sphere; returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = false)
    {
        var world = SceneManager.ActiveScene?.FindSystem<PhysicsWorld>();
        if (world == null)
        {
            results.Clear();
            return 0;
        }
        return world.OverlapSphere(center, radius, results, layerMask, hitTriggers);
    }

    /// <summary>
    /// The first collider on the mask's layers that a sphere of this radius touches while its centre moves along the
    /// ray; distance is how far the centre got. Colliders the sphere starts in stop it only when it moves deeper.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = 1000f, int layerMask = AllLayers, bool hitTriggers = false)
    {
        var world = SceneManager.ActiveScene?.FindSystem<PhysicsWorld>();
        if (world == null)
        {
            hit = default;
            return false;
        }
        return SphereSweep.Cast(world, origin, radius, direction, out hit, maxDistance, layerMask, hitTriggers);
    }
}
