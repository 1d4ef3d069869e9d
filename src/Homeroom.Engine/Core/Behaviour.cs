using System.Collections;
using Homeroom.Engine.Physics;

namespace Homeroom.Engine.Core;

/// <summary>
/// A scripted component. Each frame the loop calls, in this order: Awake (once, when created active),
/// Start (once, before the first frame), FixedUpdate per fixed step with OnTriggerStay after the physics
/// step, Update, timed routines, LateUpdate. Within one hook, components run in creation order.
/// Only overridden hooks are called.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Switched-off behaviours get no hooks; their routines keep running.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (Awoken && gameObject.activeInHierarchy)
            {
                if (value)
                {
                    OnEnable();
                }
                else
                {
                    OnDisable();
                }
            }
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal HookSet Hooks { get; set; }

    public virtual void Awake() { }

    public virtual void Start() { }

    public virtual void FixedUpdate() { }

    public virtual void Update() { }

    public virtual void LateUpdate() { }

    public virtual void OnTriggerStay(Collider other) { }

    public virtual void OnEnable() { }

    public virtual void OnDisable() { }

    public virtual void OnDestroy() { }

    /// <summary>
    /// Starts a timed routine; its first step runs now. Yield <see cref="Wait"/> to wait game seconds, null
    /// for one frame. It ends when its enumerator does or its object is destroyed.
    /// </summary>
    public void StartRoutine(IEnumerator routine) => gameObject.scene.Routines.Start(this, routine);

    /// <summary>Waits this many game seconds (scaled by the time scale); the same duration gives the same object.</summary>
    protected static Wait Wait(float seconds) => Engine.Core.Wait.For(seconds);
}
