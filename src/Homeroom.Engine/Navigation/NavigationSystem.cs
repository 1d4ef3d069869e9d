using System.Diagnostics;
using System.Numerics;

namespace Homeroom.Engine.Navigation;

/// <summary>
/// The scene's navigation: its mesh and every <see cref="NavMeshAgent"/>, moved after the behaviours'
/// Update with simple avoidance so agents keep out of each other's way.
/// </summary>
public sealed class NavigationSystem : ISceneSystem
{
    // Agents look this many seconds ahead for others in their way.
    private const float AvoidHorizon = 1f;

    private readonly List<NavMeshAgent> _agents = [];
    private Vector3[] _start = new Vector3[64];

    /// <summary>The scene's mesh; null until one is built or set.</summary>
    public NavMesh? mesh { get; private set; }

    /// <summary>Every agent of the scene, in creation order.</summary>
    public IReadOnlyList<NavMeshAgent> agents => _agents;

    /// <summary>Builds the scene's mesh from sources and puts every agent on it.</summary>
    public NavMesh Build(NavMeshSources sources, NavMeshBuildSettings? settings = null)
    {
        var clock = Stopwatch.StartNew();
        var built = NavMeshBuilder.Build(sources, settings);
        Log.Info($"navigation: {built.nodeCount} walkable cells from {sources.Count} sources in {clock.Elapsed.TotalMilliseconds:F0} ms");
        SetMesh(built);
        return built;
    }

    /// <summary>Builds the scene's mesh from its static box and mesh colliders (see <see cref="NavMeshSources.AddSceneColliders"/>).</summary>
    public NavMesh BuildFromScene(Scene scene, NavMeshBuildSettings? settings = null, int obstacleLayers = 0)
    {
        var sources = new NavMeshSources();
        sources.AddSceneColliders(scene, obstacleLayers);
        return Build(sources, settings);
    }

    /// <summary>Uses this mesh from now on; agents are found on it again and re-plan.</summary>
    public void SetMesh(NavMesh? navMesh)
    {
        mesh = navMesh;
        foreach (var agent in _agents)
        {
            agent.OnMeshChanged();
        }
    }

    /// <summary>See <see cref="NavMesh.SamplePosition"/>; false when there is no mesh.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        hit = default;
        return mesh != null && mesh.SamplePosition(point, maxDistance, out hit);
    }

    /// <summary>See <see cref="NavMesh.CalculatePath"/>; false when there is no mesh.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        if (mesh == null)
        {
            path.Clear();
            return false;
        }
        return mesh.CalculatePath(from, to, path);
    }

    internal void Add(NavMeshAgent agent) => _agents.Add(agent);

    internal void Remove(NavMeshAgent agent) => _agents.Remove(agent);

    public void Update(float dt)
    {
        var navMesh = mesh;
        if (navMesh == null)
        {
            return;
        }
        int count = _agents.Count;
        if (_start.Length < count)
        {
            _start = new Vector3[count * 2];
        }
        // PERF: one pass each for steering, avoidance, moving and committing, over plain lists; no allocation.
        for (int i = 0; i < count; i++)
        {
            var agent = _agents[i];
            if (!agent.isActiveAndEnabled)
            {
                // Switched off: it neither moves nor holds its object; found on the mesh again when back on.
                agent.WasActive = false;
                agent.MovesThisFrame = false;
                agent.velocity = Vector3.Zero;
                agent.Node = -1;
                continue;
            }
            agent.WasActive = true;
            agent.SyncFromTransform(navMesh);
            _start[i] = agent.Position;
            if (dt > 0f)
            {
                agent.Steer(navMesh, dt);
            }
            else
            {
                agent.MovesThisFrame = false;
            }
        }
        if (dt <= 0f)
        {
            return;
        }
        Avoid(count);
        for (int i = 0; i < count; i++)
        {
            var agent = _agents[i];
            if (agent.WasActive && agent.Node >= 0)
            {
                agent.Advance(navMesh);
            }
        }
        Separate(navMesh, count);
        for (int i = 0; i < count; i++)
        {
            var agent = _agents[i];
            if (agent.WasActive && agent.Node >= 0)
            {
                agent.Commit(navMesh, _start[i], dt);
            }
        }
    }

    public void Unload()
    {
        _agents.Clear();
        mesh = null;
    }

    /// <summary>Bends each moving agent's step sideways around agents ahead of it that it would otherwise touch.</summary>
    private void Avoid(int count)
    {
        // PERF: all pairs; for a school's few dozen agents this beats keeping a spatial grid up to date.
        for (int i = 0; i < count; i++)
        {
            var a = _agents[i];
            if (!a.MovesThisFrame || a.ArrivesThisFrame || a.Docking)
            {
                continue;
            }
            if (GoalTaken(a, i, count))
            {
                a.GiveWay();
                continue;
            }
            var step = new Vector2(a.Desired.X, a.Desired.Z);
            float length = step.Length();
            if (length < 1e-6f)
            {
                continue;
            }
            var forward = step / length;
            var right = new Vector2(forward.Y, -forward.X);
            float look = a.CurrentSpeed * AvoidHorizon;
            var side = Vector2.Zero;
            float pace = 1f;
            for (int j = 0; j < count; j++)
            {
                var b = _agents[j];
                if (j == i || !b.WasActive || b.Node < 0 || !Level(a, b))
                {
                    continue;
                }
                var offset = new Vector2(b.Position.X - a.Position.X, b.Position.Z - a.Position.Z);
                float ahead = Vector2.Dot(offset, forward);
                float reach = a.radius + b.radius;
                if (ahead <= 0f || ahead > look + reach)
                {
                    continue;
                }
                // Right behind one that goes first: wait a little instead of pressing into it.
                if (ahead < reach * 1.1f && b.MovesThisFrame && Yields(a, i, b, j))
                {
                    pace = 0.25f;
                }
                float across = Vector2.Dot(offset, right);
                float clearance = reach * 1.2f;
                if (MathF.Abs(across) >= clearance)
                {
                    continue;
                }
                // Step away from its side; head-on, everyone keeps right, so two walkers pass each other.
                float away = across > 0.02f * reach ? -1f : 1f;
                float urgency = (1f - ahead / (look + reach)) * (1f - MathF.Abs(across) / clearance);
                side += right * (away * urgency);
            }
            if (side == Vector2.Zero && pace == 1f)
            {
                continue;
            }
            var bent = forward + side * 1.5f;
            bent = Vector2.Normalize(bent) * (length * pace);
            a.Desired = new Vector3(bent.X, a.Desired.Y, bent.Y);
        }
    }

    /// <summary>
    /// Close to its goal with another agent resting on it: pressing on would only shove the two against each other
    /// for good, so the mover gives way.
    /// </summary>
    private bool GoalTaken(NavMeshAgent a, int ai, int count)
    {
        var goal = a.Goal;
        for (int j = 0; j < count; j++)
        {
            var b = _agents[j];
            if (j == ai || !b.WasActive || b.Node < 0 || b.MovesThisFrame || !Level(a, b))
            {
                continue;
            }
            float reach = a.radius + b.radius;
            var onGoal = new Vector2(b.Position.X - goal.X, b.Position.Z - goal.Z);
            if (onGoal.LengthSquared() >= reach * reach * 0.25f)
            {
                continue;
            }
            var toGoal = new Vector2(goal.X - a.Position.X, goal.Z - a.Position.Z);
            if (toGoal.LengthSquared() < (reach * 2f) * (reach * 2f))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Pushes overlapping agents apart. Only moving (or just placed) agents give way, so resting ones stay exactly
    /// put, and neither do agents closing in on their destination, so a point next to a resting agent is still reached.
    /// </summary>
    private void Separate(NavMesh navMesh, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var a = _agents[i];
            if (!a.WasActive || a.Node < 0)
            {
                continue;
            }
            for (int j = i + 1; j < count; j++)
            {
                var b = _agents[j];
                if (!b.WasActive || b.Node < 0 || !Level(a, b))
                {
                    continue;
                }
                // Two put down on the same spot (a shared start point) are parted too, or they would stand inside
                // each other until one walks off.
                bool moveA = (a.MovesThisFrame && !a.ArrivesThisFrame && !a.Docking && a.hasPath) || a.Placed;
                bool moveB = (b.MovesThisFrame && !b.ArrivesThisFrame && !b.Docking && b.hasPath) || b.Placed;
                if (!moveA && !moveB)
                {
                    continue;
                }
                var offset = new Vector2(a.Position.X - b.Position.X, a.Position.Z - b.Position.Z);
                float reach = a.radius + b.radius;
                float distanceSquared = offset.LengthSquared();
                if (distanceSquared >= reach * reach)
                {
                    continue;
                }
                float distance = MathF.Sqrt(distanceSquared);
                // On the same spot there is no way apart to read: part them across the way they are heading.
                var normal = distance > 1e-5f ? offset / distance : Across(a);
                // The one of lower priority gives way. When a wall holds it the other, if it moves too, takes the rest;
                // only one is pushed each way, so the two never shove each other back and forth in a doorway.
                bool aYields = moveA && (!moveB || Yields(a, i, b, j));
                float gap = reach - distance;
                if (aYields)
                {
                    float left = gap - Push(navMesh, a, normal * gap);
                    if (moveB && left > 0.01f)
                    {
                        Push(navMesh, b, -normal * left);
                    }
                }
                else
                {
                    float left = gap - Push(navMesh, b, -normal * gap);
                    if (moveA && left > 0.01f)
                    {
                        Push(navMesh, a, normal * left);
                    }
                }
            }
        }
    }

    /// <summary>Moves the agent by up to by on the mesh; returns how far it got.</summary>
    private static float Push(NavMesh navMesh, NavMeshAgent agent, Vector2 by)
    {
        if (by == Vector2.Zero)
        {
            return 0f;
        }
        var from = agent.Position;
        var to = from + new Vector3(by.X, 0f, by.Y);
        agent.Node = navMesh.MoveAlong(agent.Node, from, to, out var reached);
        agent.Position = reached;
        return new Vector2(reached.X - from.X, reached.Z - from.Z).Length();
    }

    /// <summary>A horizontal direction at right angles to where the agent means to step (or any, standing).</summary>
    private static Vector2 Across(NavMeshAgent agent)
    {
        var step = new Vector2(agent.Desired.X, agent.Desired.Z);
        return step.LengthSquared() > 1e-10f ? Vector2.Normalize(new Vector2(step.Y, -step.X)) : new Vector2(1f, 0f);
    }

    /// <summary>True when a gives way to b: a higher priority number, or the same and created later.</summary>
    private static bool Yields(NavMeshAgent a, int ai, NavMeshAgent b, int bi) =>
        a.avoidancePriority > b.avoidancePriority || (a.avoidancePriority == b.avoidancePriority && ai > bi);

    private static bool Level(NavMeshAgent a, NavMeshAgent b) =>
        MathF.Abs(a.Position.Y - b.Position.Y) < (a.height + b.height) * 0.5f;
}
