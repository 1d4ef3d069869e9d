using Homeroom.Engine.Scenes;

namespace Homeroom.Engine.Core;

/// <summary>
/// A scene object: name, tag, layer, active flag, a <see cref="Transform"/> and components.
/// Created into <see cref="SceneManager.ActiveScene"/> unless a scene is given.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(SceneManager.ActiveScene ?? throw new InvalidOperationException("no active scene"), name, parent)
    {
    }

    public GameObject(Scene scene, string name, Transform? parent = null)
    {
        this.name = name;
        this.scene = scene;
        transform = new Transform(this);
        scene.Register(this);
        if (parent != null)
        {
            transform.SetParent(parent, false);
        }
    }

    public string name { get; set; }

    /// <summary>The tag other components find this object by; "Untagged" when none.</summary>
    public string tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0..31.</summary>
    public int layer { get; set; }

    public Transform transform { get; }

    public Scene scene { get; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                if (!t.gameObject._activeSelf)
                {
                    return false;
                }
            }
            return !IsDestroyed;
        }
    }

    public bool IsDestroyed { get; internal set; }

    internal List<Component> Components => _components;

    public bool CompareTag(string other) => tag == other;

    /// <summary>Activates or deactivates this object; inactive objects and their children get no hooks and are not drawn.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        if (wasActive != activeInHierarchy)
        {
            scene.OnActiveChanged(this, !wasActive);
        }
    }

    /// <summary>Adds a component. Its Awake runs at the next flush point of the loop, after the caller has set its fields.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Appends every matching component on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
        for (int i = 0; i < transform.childCount; i++)
        {
            transform.GetChild(i).gameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject target) => target.scene.Destroy(target);

    public override string ToString() => $"GameObject '{name}'";
}
