using System.Numerics;
using Homeroom.Engine.Mathematics;

namespace Homeroom.Engine.Navigation;

/// <summary>
/// Walks its object over the scene's navigation mesh to a destination, at up to <see cref="speed"/>, and
/// comes to rest exactly on the destination. Moved by <see cref="NavigationSystem"/> after Update.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    // How far from the mesh a destination or the agent's own position may be and still be snapped onto it.
    internal const float SnapDistance = 3f;

    /// <summary>How far beside the walkable floor game code may set an agent's object down and have it stay there.</summary>
    internal const float SetDownReach = 0.5f;

    // Moving destinations (a followed player) keep the planned route while they stay this close to its end.
    private const float RetargetDistance = 2f;

    private const float BlockedReplanSeconds = 2f;

    // A stuck agent plans round standing agents this near, at most this many of them.
    private const float StandingRange = 8f;
    private const int MaxStanding = 16;

    private readonly NavMeshPath _path = new();
    private readonly Vector4[] _standing = new Vector4[MaxStanding];
    private NavigationSystem? _system;
    private Vector3 _requested;
    private Vector3 _planGoal;
    private bool _hasRequest;
    private bool _needsPlan;
    private int _corner;
    private bool _hasPath;
    private float _blockedTime;
    private float _replanCooldown;
    private bool _warnedOffMesh;
    private bool _setDownBeside;
    private bool _warnedBadTarget;

    /// <summary>Top speed in units per second.</summary>
    public float speed { get; set; } = 3.5f;

    /// <summary>How fast the agent speeds up and slows down, in units per second²; zero or less means at once.</summary>
    public float acceleration { get; set; } = 8f;

    /// <summary>How fast the agent turns to face its travel, in degrees per second.</summary>
    public float angularSpeed { get; set; } = 120f;

    /// <summary>Turns the object towards its travel while moving.</summary>
    public bool updateRotation { get; set; } = true;

    /// <summary>Holds the agent where it is (velocity 0) while keeping its path.</summary>
    public bool isStopped { get; set; }

    /// <summary>Its body's radius, for keeping out of other agents' way (the mesh keeps walls one build radius away).</summary>
    public float radius { get; set; } = 0.35f;

    /// <summary>Its body's height; agents more than half a height apart vertically do not avoid each other.</summary>
    public float height { get; set; } = 1.8f;

    /// <summary>Who gives way when two moving agents meet: the higher number yields (0..99; on a tie, the later agent).</summary>
    public int avoidancePriority { get; set; } = 50;

    /// <summary>Current velocity in units per second (zero at rest).</summary>
    public Vector3 velocity { get; internal set; }

    /// <summary>True while the agent has a path it has not finished.</summary>
    public bool hasPath => _hasPath;

    /// <summary>Whether the last destination could be reached, only partly, or not at all.</summary>
    public NavMeshPathStatus pathStatus => _path.status;

    /// <summary>True when the agent stands on the navigation mesh.</summary>
    public bool isOnNavMesh => Node >= 0;

    /// <summary>Distance left along the path; 0 when it has none.</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasPath)
            {
                return 0f;
            }
            float sum = Vector3.Distance(Position, _path.Corner(_corner));
            for (int i = _corner + 1; i < _path.cornerCount; i++)
            {
                sum += Vector3.Distance(_path.Corner(i - 1), _path.Corner(i));
            }
            return sum;
        }
    }

    /// <summary>Where the agent is heading (the point on the mesh nearest to what was asked). Setting it plans a path.</summary>
    public Vector3 destination
    {
        get => _path.status != NavMeshPathStatus.Invalid && _path.cornerCount > 0 ? _path.Corner(_path.cornerCount - 1) : _requested;
        set => SetDestination(value);
    }

    internal int Node { get; set; } = -1;

    internal Vector3 Position { get; set; }

    internal Vector3 LastWritten { get; set; }

    internal bool WasActive { get; set; }

    internal bool MovesThisFrame { get; set; }

    internal Vector3 Desired { get; set; }

    /// <summary>This frame's step along the path before avoidance bent it.</summary>
    internal Vector3 PathStep { get; private set; }

    internal float CurrentSpeed { get; set; }

    internal bool ArrivesThisFrame { get; set; }

    /// <summary>On the last leg and close: it goes straight in and is not pushed, so it can arrive exactly.</summary>
    internal bool Docking { get; set; }

    /// <summary>Plans a path to target. False when no point of the mesh lies near it (the agent then stops).</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            if (!_warnedBadTarget)
            {
                _warnedBadTarget = true;
                Log.Warning($"navigation: {name} was sent to a point that is not a number; ignored");
            }
            return false;
        }
        var mesh = _system?.mesh;
        bool live = mesh != null && isActiveAndEnabled;
        if (live)
        {
            SyncFromTransform(mesh!);
        }
        // The same point again (a post re-sent every frame) changes nothing while the agent is on its way or there.
        if (_hasRequest && !_needsPlan && Vector3.DistanceSquared(target, _requested) < 1e-12f && (_hasPath || AtGoal()))
        {
            return true;
        }
        _requested = target;
        _hasRequest = true;
        if (!live)
        {
            _needsPlan = true;
            return true;
        }
        if (Node >= 0 && TryRetarget(mesh!, target))
        {
            return true;
        }
        return Plan(mesh!);
    }

    /// <summary>Drops the path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _needsPlan = false;
        _hasRequest = false;
        _path.Clear();
    }

    /// <summary>Moves the agent to the mesh point nearest position at once; an unfinished path is planned again from there.</summary>
    public bool Warp(Vector3 position)
    {
        var mesh = _system?.mesh;
        if (mesh == null || !mesh.SamplePosition(position, SnapDistance, out var hit))
        {
            Log.Warning($"navigation: {name} cannot warp to {position}: no navigation mesh near it");
            return false;
        }
        PlaceAt(hit);
        if (_hasPath || _needsPlan)
        {
            Plan(mesh);
        }
        return true;
    }

    internal override void OnAttached()
    {
        _system = gameObject.scene.GetSystem<NavigationSystem>();
        _system.Add(this);
    }

    internal override void OnDetached() => _system?.Remove(this);

    /// <summary>Picks up a move made to the object from outside (placed by game code), or finds the mesh after being off.</summary>
    /// <summary>True from its transform being put somewhere new (spawned or warped) until the next step, so an overlap there is cleared.</summary>
    internal bool Placed { get; private set; }

    internal void SyncFromTransform(NavMesh mesh)
    {
        var current = transform.position;
        if (Node >= 0 && Vector3.DistanceSquared(current, LastWritten) < 1e-8f)
        {
            return;
        }
        if (Node < 0 && _warnedOffMesh && Vector3.DistanceSquared(current, LastWritten) < 1e-8f)
        {
            return;
        }
        LastWritten = current;
        bool under = mesh.Locate(current, height, out var hit);
        if (under || mesh.SamplePosition(current, SnapDistance, out hit))
        {
            // Set down just beside the floor (a pupil put on a chair tucked under a desk): the agent stands on the
            // nearest floor point, and the object stays where it was put until the agent next moves.
            _setDownBeside = !under && Horizontal(hit.position - current) <= SetDownReach;
            if (_setDownBeside)
            {
                Node = hit.node;
                Position = hit.position;
            }
            else
            {
                PlaceAt(hit);
            }
            _warnedOffMesh = false;
            Placed |= !_setDownBeside;
            if (_hasPath)
            {
                _needsPlan = true;
            }
            return;
        }
        Node = -1;
        if (!_warnedOffMesh)
        {
            _warnedOffMesh = true;
            Log.Warning($"navigation: {name} at {current} is not on the navigation mesh; it stays put");
        }
    }

    /// <summary>The mesh changed: find the agent on it again and re-plan a destination.</summary>
    internal void OnMeshChanged()
    {
        Node = -1;
        _warnedOffMesh = false;
        LastWritten = new Vector3(float.NaN);
        if (_hasRequest)
        {
            _needsPlan = true;
        }
        _hasPath = false;
    }

    /// <summary>The end of the current path.</summary>
    internal Vector3 Goal => _path.Corner(_path.cornerCount - 1);

    /// <summary>Another agent rests on the spot this one heads for: it stops where it is and drops the path.</summary>
    internal void GiveWay()
    {
        _hasPath = false;
        MovesThisFrame = false;
        Docking = false;
        Desired = Vector3.Zero;
        CurrentSpeed = 0f;
    }

    /// <summary>Works out this frame's wanted move along the path, before avoidance.</summary>
    internal void Steer(NavMesh mesh, float dt)
    {
        MovesThisFrame = false;
        ArrivesThisFrame = false;
        Docking = false;
        Desired = Vector3.Zero;
        if (_needsPlan && Node >= 0)
        {
            Plan(mesh);
        }
        _replanCooldown -= dt;
        if (!_hasPath || Node < 0 || isStopped)
        {
            CurrentSpeed = 0f;
            return;
        }
        float top = MathF.Max(0f, float.IsFinite(speed) ? speed : 0f);
        CurrentSpeed = acceleration > 0f && float.IsFinite(acceleration)
            ? Mathf.MoveTowards(CurrentSpeed, top, acceleration * dt)
            : top;
        float step = CurrentSpeed * dt;
        // Walk the polyline by this frame's distance; reaching the last corner is arrival.
        var from = Position;
        int corner = _corner;
        while (true)
        {
            var target = _path.Corner(corner);
            float d = Horizontal(target - from);
            if (d >= step || corner == _path.cornerCount - 1)
            {
                if (corner == _path.cornerCount - 1 && d <= step)
                {
                    ArrivesThisFrame = true;
                    _corner = corner;
                    Desired = PathStep = target - Position;
                    MovesThisFrame = true;
                    return;
                }
                var direction = d > 1e-9f ? (target - from) / d : Vector3.Zero;
                Desired = PathStep = from + direction * step - Position;
                _corner = corner;
                MovesThisFrame = step > 0f;
                Docking = corner == _path.cornerCount - 1 && d <= 2f * radius;
                return;
            }
            step -= d;
            from = target;
            corner++;
        }
    }

    /// <summary>Applies the (avoidance-adjusted) move on the mesh and settles arrival.</summary>
    internal void Advance(NavMesh mesh)
    {
        if (!MovesThisFrame)
        {
            return;
        }
        if (ArrivesThisFrame)
        {
            // Keeps its pace for a next destination given at once (a route's next point); Steer stops it otherwise.
            Position = _path.Corner(_path.cornerCount - 1);
            Node = _path.CornerNode(_path.cornerCount - 1);
            _hasPath = false;
            _blockedTime = 0f;
            return;
        }
        int node = mesh.MoveAlong(Node, Position, Position + Desired, out var reached);
        float intended = Horizontal(Desired), made = Horizontal(reached - Position);
        if (made < intended * 0.5f && Desired != PathStep)
        {
            // Avoidance bent the step into a wall: the plain step along the path may still be free.
            int plainNode = mesh.MoveAlong(Node, Position, Position + PathStep, out var plain);
            float plainMade = Horizontal(plain - Position);
            if (plainMade > made)
            {
                node = plainNode;
                reached = plain;
            }
        }
        Node = node;
        Position = reached;
    }

    /// <summary>Writes the result to the transform: position, velocity and facing; notices being stuck.</summary>
    internal void Commit(NavMesh mesh, Vector3 start, float dt)
    {
        Placed = false;
        var moved = Position - start;
        // Against the step it meant to take, so waiting in a queue (a shortened step) is not being stuck.
        float intended = Horizontal(Desired);
        if (MovesThisFrame && !ArrivesThisFrame && intended > 1e-5f && Horizontal(moved) < intended * 0.5f)
        {
            // Held by a wall edge or by agents standing in the way (pushed back as far as it steps).
            _blockedTime += dt;
            if (_blockedTime > 0.25f && _replanCooldown <= 0f)
            {
                _blockedTime = 0f;
                _replanCooldown = BlockedReplanSeconds;
                Replan(mesh);
            }
        }
        else
        {
            _blockedTime = 0f;
        }
        velocity = dt > 0f ? moved / dt : Vector3.Zero;
        // PERF: a resting agent leaves its transform alone (no matrix rebuilds for its children).
        if (moved != Vector3.Zero)
        {
            _setDownBeside = false;
        }
        if (moved != Vector3.Zero || (!_setDownBeside && Vector3.DistanceSquared(transform.position, Position) > 0f))
        {
            transform.position = Position;
        }
        LastWritten = transform.position;
        if (updateRotation && dt > 0f)
        {
            var flat = new Vector3(moved.X, 0f, moved.Z);
            if (flat.LengthSquared() > 1e-10f)
            {
                float yaw = transform.eulerAngles.Y;
                float want = Mathf.Yaw(flat);
                float turn = Mathf.DeltaAngle(yaw, want);
                float max = MathF.Max(0f, angularSpeed) * dt;
                yaw += Math.Clamp(turn, -max, max);
                transform.rotation = Mathf.FromEuler(0f, yaw, 0f);
            }
        }
    }

    private bool AtGoal() =>
        _path.status != NavMeshPathStatus.Invalid && _path.cornerCount > 0 &&
        Vector3.DistanceSquared(Position, _path.Corner(_path.cornerCount - 1)) < 1e-12f;

    /// <summary>The mesh point for a destination: straight below or above it, else the nearest one within reach.</summary>
    private bool Snap(NavMesh mesh, Vector3 point, out NavHit hit) =>
        mesh.Locate(point, height, out hit) || mesh.SamplePosition(point, SnapDistance, out hit);

    private bool TryRetarget(NavMesh mesh, Vector3 target)
    {
        if (!_hasPath || _path.cornerCount < 2 || Vector3.DistanceSquared(target, _planGoal) > RetargetDistance * RetargetDistance ||
            !Snap(mesh, target, out var hit))
        {
            return false;
        }
        int last = _path.cornerCount - 1;
        int goalNode = _path.CornerNode(last);
        if (mesh.Component(hit.node) != mesh.Component(goalNode))
        {
            return false;
        }
        bool onLastLeg = _corner >= last;
        int fromNode = onLastLeg ? Node : _path.CornerNode(last - 1);
        var from = onLastLeg ? Position : _path.Corner(last - 1);
        if (!mesh.HasLineOfSight(fromNode, from, hit.node, hit.position))
        {
            return false;
        }
        _path.SetCorner(last, hit.position, hit.node);
        _path.status = NavMeshPathStatus.Complete;
        return true;
    }

    private bool Plan(NavMesh mesh)
    {
        _corner = 1;
        _hasPath = false;
        // Not on the mesh yet: plan once the agent is found on it.
        _needsPlan = Node < 0;
        if (Node < 0)
        {
            _path.Clear();
            return false;
        }
        if (!Snap(mesh, _requested, out var goal))
        {
            _path.Clear();
            return false;
        }
        _planGoal = _requested;
        var status = mesh.Plan(Node, Position, goal.node, goal.position, _path);
        _hasPath = status != NavMeshPathStatus.Invalid;
        return _hasPath;
    }

    /// <summary>Stuck: plans again from here, round the agents standing nearby if there is a way.</summary>
    private void Replan(NavMesh mesh)
    {
        if (!_hasRequest || Node < 0 || _system == null || !Snap(mesh, _requested, out var goal))
        {
            return;
        }
        int count = 0;
        var agents = _system.agents;
        for (int i = 0; i < agents.Count && count < _standing.Length; i++)
        {
            var other = agents[i];
            if (other != this && other.WasActive && other.Node >= 0 && !other.MovesThisFrame &&
                Vector3.DistanceSquared(other.Position, Position) < StandingRange * StandingRange)
            {
                _standing[count++] = new Vector4(other.Position, other.radius + radius);
            }
        }
        _corner = 1;
        var status = mesh.PlanAround(Node, Position, goal.node, goal.position, _path, _standing.AsSpan(0, count));
        _hasPath = status != NavMeshPathStatus.Invalid;
    }

    private void PlaceAt(NavHit hit)
    {
        Node = hit.node;
        Position = hit.position;
        if (Vector3.DistanceSquared(transform.position, hit.position) > 0f)
        {
            transform.position = hit.position;
        }
        LastWritten = transform.position;
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
