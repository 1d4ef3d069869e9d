namespace Homeroom.Engine.Scenes;

/// <summary>
/// Scenes by name, each built by code. A load requested during a frame replaces every object at
/// the end of that frame; statics and the settings store carry over.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static string? _requested;

    /// <summary>The scene objects are created into by default.</summary>
    public static Scene? ActiveScene { get; private set; }

    /// <summary>Raised on the main loop right after a new scene has been built.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>True from a load request until the new scene exists.</summary>
    public static bool IsLoading => _requested != null;

    public static IEnumerable<string> SceneNames => Builders.Keys;

    public static void Register(string sceneName, Action<Scene> build) => Builders[sceneName] = build;

    public static bool Exists(string sceneName) => Builders.ContainsKey(sceneName);

    /// <summary>Requests a load at the end of this frame. An unknown name is logged and ignored.</summary>
    public static void LoadScene(string sceneName)
    {
        if (!Builders.ContainsKey(sceneName))
        {
            Log.Error($"no scene named '{sceneName}'");
            return;
        }
        _requested = sceneName;
    }

    public static Scene GetActiveScene() => ActiveScene ?? throw new InvalidOperationException("no active scene");

    /// <summary>Builds a scene now, replacing the current one; used at start-up and by the loop.</summary>
    public static Scene LoadNow(string sceneName)
    {
        if (!Builders.TryGetValue(sceneName, out var build))
        {
            throw new ArgumentException($"no scene named '{sceneName}'", nameof(sceneName));
        }
        return Replace(new Scene(sceneName), build);
    }

    /// <summary>Makes a scene built by the caller the active one (tests and tools).</summary>
    public static Scene LoadNow(Scene scene, Action<Scene> build) => Replace(scene, build);

    internal static void ProcessRequest()
    {
        if (_requested is { } next)
        {
            _requested = null;
            LoadNow(next);
        }
    }

    internal static void Reset()
    {
        ActiveScene?.Unload();
        ActiveScene = null;
        _requested = null;
        SceneLoaded = null;
    }

    private static Scene Replace(Scene scene, Action<Scene> build)
    {
        ActiveScene?.Unload();
        ActiveScene = scene;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            Log.Exception($"building scene '{scene.name}'", e);
        }
        scene.FlushPending();
        SceneLoaded?.Invoke(scene);
        return scene;
    }
}
