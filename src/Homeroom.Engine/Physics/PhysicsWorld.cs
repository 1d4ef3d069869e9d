using Jitter2.Collision;
using Jitter2;
using static Homeroom.Engine.Physics.JitterMath;

namespace Homeroom.Engine.Physics;

/// <summary>
/// The scene's physics on Jitter2. Each fixed step it takes static and kinematic poses from their
/// transforms, steps the simulation, writes dynamic poses back, then reports every collider staying
/// inside each trigger volume. Colliders, rigid bodies and joints register themselves when attached.
/// </summary>
/// <remarks>
/// <para>
/// The class is split by concern: registration (components come and go), structure (which collider
/// belongs to which body, what to rebuild, Jitter2's storage reserved), bodies (built, armed, parked),
/// joints, stepping (poses in and out), triggers and queries. Everything runs on the main thread, in <see cref="FixedStep"/> or in a query between steps.
/// </para>
/// <para>
/// A <see cref="PhysicsBody"/> is one static collider's own body or a rigid body's, and is in one of
/// three states: simulated (<see cref="PhysicsBody.JitterBody"/> set: its shapes are in the world),
/// parked (<see cref="PhysicsBody.Parked"/> set: no collider wants it, and its Jitter2 body stays in the
/// world shapeless and static, so that switching it on again allocates nothing), or neither (never built,
/// or dropped for good). The two are never both set. Beside that state:
/// </para>
/// <list type="bullet">
/// <item><see cref="PhysicsBody.Tracked"/>: the body is in <c>_bodies</c>, the list every step walks; set when
/// a collider or rigid body first links to it, cleared when it has no Jitter2 body, no collider and no live rigid body.</item>
/// <item><see cref="PhysicsBody.Dirty"/>: a collider of the body wants in or out or was reshaped; the next
/// refresh rebuilds the body and clears it.</item>
/// <item><see cref="PhysicsBody.Generation"/>: counts the times the body was armed; a joint anchored at an
/// older one is anchored again.</item>
/// <item><see cref="Collider.WantsSimulation"/>: worked out, not stored: enabled, its object active, not
/// destroyed and not <see cref="Collider.BuildFailed"/>.</item>
/// <item><see cref="Collider.InWorld"/>: the collider's shapes are in the simulation now, on its body.</item>
/// <item><see cref="Collider.ShapeDirty"/>: a setter changed the collider since its body was last built;
/// it makes the body dirty if the collider wants simulation, and is cleared otherwise.</item>
/// <item><see cref="Collider.BuildFailed"/>: its shapes could not be built; it stays out until a setter changes it.</item>
/// <item><c>_structureDirty</c> (the world's): a component was registered or changed; the next refresh
/// moves colliders to the body they belong to and rearms the joints. Without it, a step still notices
/// colliders switched on or off.</item>
/// <item><c>_dynamicOrderDirty</c>: a moving body was added or removed; <c>_dynamic</c> is sorted parents first again.</item>
/// <item><c>_staticsChanged</c>: a static body was built; the reserve measures the statics again.</item>
/// </list>
/// </remarks>
public sealed partial class PhysicsWorld : ISceneSystem, IBroadPhaseFilter
{
    private readonly World _world;
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _rigidbodies = [];
    private readonly List<RagdollJoint> _joints = [];
    private readonly List<Collider> _triggers = [];

    /// <summary>Every tracked body, static or moving, simulated or parked.</summary>
    private readonly List<PhysicsBody> _bodies = [];

    /// <summary>The simulated rigid bodies, parents before children, whose poses are written back each step.</summary>
    private readonly List<PhysicsBody> _dynamic = [];

    /// <summary>The collider each simulated shape belongs to.</summary>
    private readonly Dictionary<object, Collider> _owner = new(ReferenceEqualityComparer.Instance);

    private int _parkedCount;
    private bool _staticsChanged;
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
        _world.Gravity = ToJitter(Physics.gravity);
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
