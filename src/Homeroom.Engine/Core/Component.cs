namespace Homeroom.Engine.Core;

/// <summary>Something attached to a <see cref="GameObject"/>. Created only through <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");

    public Transform transform => gameObject.transform;

    public string tag => gameObject.tag;

    public string name => gameObject.name;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Called when the component is attached, before Awake; for engine components that register themselves.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the component or its object is destroyed.</summary>
    internal virtual void OnDetached() { }

    public override string ToString() => $"{GetType().Name} on '{_gameObject?.name}'";
}
