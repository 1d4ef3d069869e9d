using System.Numerics;
using Homeroom.Engine.Navigation;

namespace Homeroom.Engine.Tests.Navigation;

/// <summary>Small levels: a floor split by a wall with a gap, an upper floor reached by stairs, a raised island.</summary>
internal static class NavFixture
{
    public const float Radius = 0.35f;
    public const float UpperY = 3f;

    // The wall runs along z = 0 from x = -10 to x = 6; the gap is x 6..10.
    public static readonly Vector2 WallMin = new(-10f, -0.1f);
    public static readonly Vector2 WallMax = new(6f, 0.1f);

    /// <summary>20×20 floor at y 0 with the wall, and a 2 m high 3×3 island at (-7, -7) nothing climbs.</summary>
    public static NavMeshSources WallRoom()
    {
        var s = new NavMeshSources();
        s.AddWalkableBox(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), Quaternion.Identity);
        s.AddObstacleBox(new Vector3(-2f, 1.25f, 0f), new Vector3(16f, 2.5f, 0.2f), Quaternion.Identity);
        s.AddWalkableBox(new Vector3(-7f, 1f, -7f), new Vector3(3f, 2f, 3f), Quaternion.Identity);
        return s;
    }

    /// <summary>
    /// Ground 20×20 at y 0 (x 10..20 east of a 20×20 room) and an upper floor at y 3 over x -10..0, reached by
    /// twelve steps rising towards -x over x 0..6, z -1.5..1.5.
    /// </summary>
    public static NavMeshSources TwoStoreys()
    {
        var s = new NavMeshSources();
        s.AddWalkableBox(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), Quaternion.Identity);
        s.AddWalkableBox(new Vector3(-5f, UpperY - 0.1f, 0f), new Vector3(10f, 0.2f, 20f), Quaternion.Identity);
        for (int i = 0; i < 12; i++)
        {
            float top = UpperY * (i + 1) / 12f;
            float x0 = 6f - 0.5f * (i + 1);
            s.AddWalkableBox(new Vector3(x0 + 0.25f, top / 2f, 0f), new Vector3(0.5f, top, 3f), Quaternion.Identity);
        }
        return s;
    }

    /// <summary>20×20 floor split along z = 0 by a wall with a single-file gap at x 0 and a wide one at x 6..8.</summary>
    public static NavMeshSources TwoGaps()
    {
        var s = new NavMeshSources();
        s.AddWalkableBox(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), Quaternion.Identity);
        s.AddObstacleBox(new Vector3(-5.225f, 1.25f, 0f), new Vector3(9.55f, 2.5f, 0.2f), Quaternion.Identity);
        s.AddObstacleBox(new Vector3(3.225f, 1.25f, 0f), new Vector3(5.55f, 2.5f, 0.2f), Quaternion.Identity);
        s.AddObstacleBox(new Vector3(9f, 1.25f, 0f), new Vector3(2f, 2.5f, 0.2f), Quaternion.Identity);
        return s;
    }

    public static NavMesh Build(NavMeshSources sources) =>
        NavMeshBuilder.Build(sources, new NavMeshBuildSettings { agentRadius = Radius, cellSize = 0.2f });

    /// <summary>Horizontal distance from a point to the wall's footprint.</summary>
    public static float DistanceToWall(Vector3 p)
    {
        float dx = MathF.Max(MathF.Max(WallMin.X - p.X, 0f), p.X - WallMax.X);
        float dz = MathF.Max(MathF.Max(WallMin.Y - p.Z, 0f), p.Z - WallMax.Y);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static float HorizontalSquared(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z);

    /// <summary>Loads a scene with the mesh built from sources and one agent per start point.</summary>
    public static NavMeshAgent[] Load(HeadlessHost host, NavMeshSources sources, params Vector3[] starts)
    {
        var agents = new NavMeshAgent[starts.Length];
        host.Load(scene =>
        {
            scene.GetSystem<NavigationSystem>().Build(sources, new NavMeshBuildSettings { agentRadius = Radius, cellSize = 0.2f });
            for (int i = 0; i < starts.Length; i++)
            {
                var go = new GameObject(scene, "agent" + i);
                go.transform.position = starts[i];
                agents[i] = go.AddComponent<NavMeshAgent>();
                agents[i].speed = 3f;
                agents[i].radius = Radius;
            }
        });
        return agents;
    }

    /// <summary>Steps until every agent has finished its path (or the frame budget runs out), calling watch each frame.</summary>
    public static void RunUntilArrived(HeadlessHost host, NavMeshAgent[] agents, int maxFrames, Action? watch = null)
    {
        for (int f = 0; f < maxFrames; f++)
        {
            host.Step();
            watch?.Invoke();
            bool moving = false;
            foreach (var a in agents)
            {
                moving |= a.hasPath;
            }
            if (!moving)
            {
                return;
            }
        }
    }
}
