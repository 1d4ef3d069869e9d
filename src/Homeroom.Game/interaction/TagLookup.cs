namespace Homeroom.Game.Interaction;

/// <summary>
/// Finds the scene objects components look up by tag. A missing tag gets one log line per scene,
/// component type and tag, however many components ask.
/// </summary>
internal static class TagLookup
{
    private static readonly HashSet<(string Component, string Tag)> Logged = [];
    private static WeakReference<Scene>? _loggedFor;

    /// <summary>The first object with the tag, active or not (shared HUD pieces start hidden); null and a log line when there is none.</summary>
    public static GameObject? Find(Component owner, string tag)
    {
        var scene = owner.gameObject.scene;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].tag == tag && !objects[i].IsDestroyed)
            {
                return objects[i];
            }
        }
        Missing(scene, owner.GetType().Name, $"no object tagged '{tag}' in scene '{scene.name}'");
        return null;
    }

    /// <summary>Logs once per scene that a component lacks something it needs and stays idle.</summary>
    public static void Missing(Scene scene, string component, string what)
    {
        if (_loggedFor == null || !_loggedFor.TryGetTarget(out var last) || last != scene)
        {
            _loggedFor = new WeakReference<Scene>(scene);
            Logged.Clear();
        }
        if (Logged.Add((component, what)))
        {
            Log.Warning($"{component}: {what}; it stays idle");
        }
    }
}
