/*
 * Keeps one scene's objects and drives their behaviours and systems through the phases GameLoop
 * asks for. A new GameObject registers itself here, and each behaviour added to it joins the
 * pending list as well as the list of every hook it overrides. FlushPending then takes it through
 * Awake and Start, and the hook passes skip it until that is done. Destroy only queues;
 * ProcessDestroys, run at the end of the frame, calls OnDestroy and is the one place that shrinks
 * the object and hook lists. Exceptions caught around hooks and systems are logged so the rest of
 * the pass goes on.
 */
using System.Collections;
using Homeroom.Engine.Physics;

namespace Homeroom.Engine.Core;

/// <summary>
/// A loaded scene: its objects in creation order, the behaviours' hook lists, engine systems and
/// timed routines. Built by code through <see cref="SceneManager"/>, or directly in tests.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = [];
    /// <summary>
    /// Behaviours that have not started yet. One that is disabled or on an inactive object stays
    /// here, over any number of frames, until it can start or is destroyed.
    /// </summary>
    private readonly List<Behaviour> _pending = [];
    private readonly List<Behaviour> _fixed = [];
    private readonly List<Behaviour> _update = [];
    private readonly List<Behaviour> _late = [];
    /// <summary>
    /// Destroys wait in these two queues because a hook may ask for one while the object or hook
    /// lists are being walked.
    /// </summary>
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<ISceneSystem> _systems = [];
    /// <summary>
    /// Keyed by the type argument given to Track, not by the component's runtime type; each value
    /// is a List of that key type.
    /// </summary>
    private readonly Dictionary<Type, IList> _tracked = [];
    private bool _needsCompaction;

    public Scene(string name) => this.name = name;

    public string name { get; }

    public RoutineRunner Routines { get; } = new();

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    public bool IsUnloaded { get; private set; }

    /// <summary>The first active object with this tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
        {
            if (go.tag == tag && go.activeInHierarchy)
            {
                return go;
            }
        }
        return null;
    }

    /// <summary>Every active object with this tag.</summary>
    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindGameObjectsWithTag(tag, list);
        return [.. list];
    }

    /// <summary>Clears results and fills it with every active object with this tag, without allocating.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        foreach (var go in _objects)
        {
            if (go.tag == tag && go.activeInHierarchy)
            {
                results.Add(go);
            }
        }
    }

    /// <summary>The first object with this name, active or not.</summary>
    public GameObject? Find(string objectName)
    {
        foreach (var go in _objects)
        {
            if (go.name == objectName)
            {
                return go;
            }
        }
        return null;
    }

    /// <summary>The scene's system of this type, created on first use.</summary>
    public T GetSystem<T>() where T : class, ISceneSystem, new()
    {
        // The type test also accepts a system derived from T, so no second one is created beside
        // it.
        foreach (var s in _systems)
        {
            if (s is T found)
            {
                return found;
            }
        }
        var system = new T();
        AddSystem(system);
        return system;
    }

    public T? FindSystem<T>() where T : class, ISceneSystem
    {
        foreach (var s in _systems)
        {
            if (s is T found)
            {
                return found;
            }
        }
        return null;
    }

    public void AddSystem(ISceneSystem system)
    {
        int at = _systems.Count;
        // Walks back past systems with a higher Order only, so equal orders keep the order they
        // were added. With orders 0 and 10 present, a new 0 goes to index 1, between them.
        while (at > 0 && _systems[at - 1].Order > system.Order)
        {
            at--;
        }
        _systems.Insert(at, system);
    }

    /// <summary>Components of type T that registered themselves with <see cref="Track{T}"/>, in creation order.</summary>
    public IReadOnlyList<T> Tracked<T>() where T : Component => TrackedList<T>();

    /// <summary>Engine components call this when attached so that systems can iterate them cheaply.</summary>
    public void Track<T>(T component) where T : Component => TrackedList<T>().Add(component);

    /// <summary>
    /// T must be the same type argument as in the Track call, or the search runs on a different
    /// list and the component stays tracked.
    /// </summary>
    public void Untrack<T>(T component) where T : Component => TrackedList<T>().Remove(component);

    public void Destroy(GameObject target)
    {
        if (!target.IsDestroyed && !_destroyQueue.Contains(target))
        {
            _destroyQueue.Add(target);
        }
    }

    public void Destroy(Component target)
    {
        if (!target.IsDestroyed && !_componentDestroyQueue.Contains(target))
        {
            _componentDestroyQueue.Add(target);
        }
    }

    /// <summary>Calls OnTriggerStay on every enabled behaviour of the trigger's object.</summary>
    public void SendTriggerStay(GameObject trigger, Collider other)
    {
        foreach (var c in trigger.Components)
        {
            // Goes over the object's own components, not a hook list, so the Started and override
            // checks are made here.
            if (c is Behaviour b && b.Started && b.isActiveAndEnabled && (b.Hooks & HookSet.TriggerStay) != 0)
            {
                try
                {
                    b.OnTriggerStay(other);
                }
                catch (Exception e)
                {
                    Log.Exception(b.ToString(), e);
                }
            }
        }
    }

    internal void Register(GameObject go) => _objects.Add(go);

    internal void OnComponentAdded(Component component)
    {
        // Runs before the behaviour is queued, so engine components have registered themselves by
        // the time Awake is called.
        component.OnAttached();
        if (component is Behaviour b)
        {
            b.Hooks = HookCache.For(b.GetType());
            _pending.Add(b);
            // Joining the lists now, rather than at Start, keeps every pass in creation order even
            // when an earlier behaviour starts later than its neighbours.
            if ((b.Hooks & HookSet.FixedUpdate) != 0) _fixed.Add(b);
            if ((b.Hooks & HookSet.Update) != 0) _update.Add(b);
            if ((b.Hooks & HookSet.LateUpdate) != 0) _late.Add(b);
        }
    }

    internal void OnActiveChanged(GameObject go, bool nowActive)
    {
        foreach (var c in go.Components)
        {
            // Behaviours that have not had Awake are left out: FlushPending calls their OnEnable
            // right after Awake.
            if (c is Behaviour { Awoken: true, enabled: true, IsDestroyed: false } b)
            {
                try
                {
                    if (nowActive) b.OnEnable(); else b.OnDisable();
                }
                catch (Exception e)
                {
                    Log.Exception(b.ToString(), e);
                }
            }
        }
        for (int i = 0; i < go.transform.childCount; i++)
        {
            var child = go.transform.GetChild(i).gameObject;
            // A child switched off by its own flag was inactive before and still is, so it and
            // everything below it are skipped.
            if (child.activeSelf)
            {
                OnActiveChanged(child, nowActive);
            }
        }
    }

    /// <summary>Runs Awake for new components on active objects, then Start for those ready to start.</summary>
    public void FlushPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        // Awake and Start may create or activate more behaviours, so rounds repeat until one makes
        // no progress. The limit of 8 stops hooks that keep creating new ones from holding the
        // frame; what is left waits for the next flush.
        for (int round = 0; round < 8; round++)
        {
            bool progressed = false;
            // Count is read again on each turn, so a behaviour added by an Awake in this loop gets
            // its own Awake in the same loop.
            for (int i = 0; i < _pending.Count; i++)
            {
                var b = _pending[i];
                if (!b.Awoken && !b.IsDestroyed && b.gameObject.activeInHierarchy)
                {
                    // Set before the call, so an Awake that throws or leads to a nested flush is
                    // not run twice.
                    b.Awoken = true;
                    progressed = true;
                    Invoke(b, static x => x.Awake());
                    // Checked again because Awake itself may have disabled the behaviour or
                    // deactivated its object.
                    if (b.enabled && b.gameObject.activeInHierarchy)
                    {
                        Invoke(b, static x => x.OnEnable());
                    }
                }
            }
            // A separate loop, so that every Awake of the round has run before its first Start and
            // Start can rely on what other behaviours set up.
            for (int i = 0; i < _pending.Count; i++)
            {
                var b = _pending[i];
                if (b.Awoken && !b.Started && b.isActiveAndEnabled)
                {
                    b.Started = true;
                    progressed = true;
                    Invoke(b, static x => x.Start());
                }
            }
            // Removal waits until both loops are done, since they walk the list by index.
            _pending.RemoveAll(static b => b.Started || b.IsDestroyed);
            if (!progressed)
            {
                break;
            }
        }
    }

    internal void RunFixedUpdate() => RunHook(_fixed, HookKind.Fixed);

    internal void RunUpdate() => RunHook(_update, HookKind.Update);

    internal void RunLateUpdate() => RunHook(_late, HookKind.Late);

    internal void SystemsFixedStep(float dt)
    {
        for (int i = 0; i < _systems.Count; i++) GuardSystem(_systems[i], dt, 0);
    }

    internal void SystemsUpdate(float dt)
    {
        for (int i = 0; i < _systems.Count; i++) GuardSystem(_systems[i], dt, 1);
    }

    internal void SystemsLateUpdate(float dt)
    {
        for (int i = 0; i < _systems.Count; i++) GuardSystem(_systems[i], dt, 2);
    }

    /// <summary>Destroys what was queued this frame.</summary>
    internal void ProcessDestroys()
    {
        if (_destroyQueue.Count == 0 && _componentDestroyQueue.Count == 0 && !_needsCompaction)
        {
            return;
        }
        // The live Count lets an OnDestroy that queues another component have it destroyed in this
        // same loop. The object loop below works the same way for objects.
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            DestroyComponentNow(_componentDestroyQueue[i]);
        }
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var go = _destroyQueue[i];
            // Only the root of a destroyed tree is taken from its parent, which lives on; the
            // links inside the tree are left alone, so DestroyTree can walk the children by index.
            go.transform.parent?.RemoveChild(go.transform);
            DestroyTree(go);
        }
        _destroyQueue.Clear();
        // One sweep per list, however many were destroyed, and the survivors keep their creation
        // order.
        _objects.RemoveAll(static go => go.IsDestroyed);
        _fixed.RemoveAll(static b => b.IsDestroyed);
        _update.RemoveAll(static b => b.IsDestroyed);
        _late.RemoveAll(static b => b.IsDestroyed);
        _pending.RemoveAll(static b => b.IsDestroyed);
        _needsCompaction = false;
    }

    /// <summary>Tears the scene down: every object is destroyed and every system unloaded.</summary>
    internal void Unload()
    {
        foreach (var go in _objects)
        {
            // Roots are enough, because DestroyTree reaches the children. A root already queued
            // may be added twice; the second visit returns at once.
            if (go.transform.parent == null)
            {
                _destroyQueue.Add(go);
            }
        }
        // Objects go before systems, so OnDestroy and OnDetached can still find the scene's
        // systems.
        ProcessDestroys();
        Routines.Clear();
        foreach (var s in _systems)
        {
            try
            {
                s.Unload();
            }
            catch (Exception e)
            {
                Log.Exception(s.GetType().Name, e);
            }
        }
        _systems.Clear();
        IsUnloaded = true;
    }

    private void DestroyTree(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        // Children go first and the object is marked last, so a child's OnDestroy still finds its
        // parent objects undestroyed.
        for (int i = 0; i < go.transform.childCount; i++)
        {
            DestroyTree(go.transform.GetChild(i).gameObject);
        }
        foreach (var c in go.Components)
        {
            DestroyComponentNow(c);
        }
        go.IsDestroyed = true;
        _needsCompaction = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        // OnDestroy pairs with Awake: a behaviour that never woke does not get it, while
        // OnDetached below runs for every component so that registrations are undone.
        if (c is Behaviour { Awoken: true } b)
        {
            Invoke(b, static x => x.OnDestroy());
        }
        // Set after OnDestroy, which therefore still sees IsDestroyed as false, and even when that
        // hook threw.
        c.IsDestroyed = true;
        try
        {
            c.OnDetached();
        }
        catch (Exception e)
        {
            Log.Exception(c.ToString(), e);
        }
        _needsCompaction = true;
    }

    private enum HookKind { Fixed, Update, Late }

    private static void RunHook(List<Behaviour> list, HookKind kind)
    {
        // Behaviours added during the pass start next frame.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            // Tested for each behaviour just before its call, so one disabled by an earlier hook
            // in this pass is already skipped.
            if (!b.Started || !b.isActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case HookKind.Fixed: b.FixedUpdate(); break;
                    case HookKind.Update: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                // A behaviour that throws stays in its list and is called again in the next pass.
                Log.Exception(b.ToString(), e);
            }
        }
    }

    /// <summary>
    /// Callers pass static lambdas, which capture nothing, so no delegate is allocated per call.
    /// </summary>
    private static void Invoke(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Log.Exception(b.ToString(), e);
        }
    }

    /// <summary>
    /// phase is 0 for FixedStep, 1 for Update and 2 for LateUpdate, as passed by the three Systems
    /// methods.
    /// </summary>
    private static void GuardSystem(ISceneSystem system, float dt, int phase)
    {
        try
        {
            switch (phase)
            {
                case 0: system.FixedStep(dt); break;
                case 1: system.Update(dt); break;
                default: system.LateUpdate(dt); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(system.GetType().Name, e);
        }
    }

    private List<T> TrackedList<T>()
    {
        if (!_tracked.TryGetValue(typeof(T), out var list))
        {
            list = new List<T>();
            _tracked[typeof(T)] = list;
        }
        // The cast holds because entries are created only here, each as a List of its key type.
        return (List<T>)list;
    }
}
