using System.Numerics;
using Homeroom.Engine.Core;
using Homeroom.Engine.Networking;
using Homeroom.Engine.Scenes;
using Homeroom.Net.Client;
using Homeroom.Net.Server;

namespace Homeroom.Net.Bridge;

/// <summary>
/// The game's entry to online play. <see cref="Client"/> is the connection (regions from the settings
/// folder's regions file); the rest creates networked objects and loads scenes through the service.
/// Use from the main loop only.
/// </summary>
public static class Online
{
    private static readonly Action<Scene> OnSceneLoadedHandler = OnSceneLoaded;
    private static NetworkSession? _session;
    /// <summary>The connection to the room service, created on first use.</summary>
    public static RoomClient Client => Session.Client;

    /// <summary>Samples of owned objects sent per second (10 to 20).</summary>
    public static int SendRate
    {
        get => Session.SendRate;
        set => Session.SendRate = value;
    }

    internal static NetworkSession Session
    {
        get
        {
            if (_session is null)
            {
                Start(RegionTable.Load(log: message => Log.Warning(message)));
            }
            Attach(SceneManager.ActiveScene);
            return _session!;
        }
    }

    /// <summary>Starts (or restarts) online play with these regions; any earlier connection is closed.</summary>
    public static void Start(RegionTable regions)
    {
        Shutdown();
        var client = new RoomClient(regions, new RoomClientOptions { Log = message => Log.Info("online: " + message) });
        _session = new NetworkSession(client);
        NetworkView.Bridge = _session;
        // The engine's reset closes the session with the bridge it installed.
        GlobalState.Register(Shutdown);
        Attach(SceneManager.ActiveScene);
    }

    /// <summary>Points every region at one server, given as "host[:port]" (the game's <c>--server</c>); false when it does not parse.</summary>
    public static bool UseServer(string address)
    {
        if (!RegionTable.TryAllAt(address, out var table))
        {
            return false;
        }
        if (_session is null)
        {
            Start(table);
        }
        else
        {
            _session.Client.Regions = table;
        }
        return true;
    }

    /// <summary>
    /// Connections the in-game server takes from one address unless told otherwise. It listens on loopback
    /// only, so every client is on this machine: room for a full room of windows and bots, and some to spare.
    /// </summary>
    public const int LocalPeersPerAddress = 64;

    /// <summary>
    /// Runs a room server inside this process (the game's <c>--host</c>) on 127.0.0.1 at <paramref name="port"/>,
    /// and points every region at it. Null, with a log line, when the port is taken (another window hosting:
    /// this one then plays on that server). Dispose the result at exit.
    /// </summary>
    public static IDisposable? HostLocalServer(int port = RegionTable.DefaultPort, int peersPerAddress = LocalPeersPerAddress)
    {
        var session = Session;
        session.Client.Regions = RegionTable.Local(port);
        var options = new RoomServerOptions
        {
            Port = port,
            BindAddress = System.Net.IPAddress.Loopback,
            MaxPeersPerAddress = peersPerAddress,
            Log = (warning, message) => session.ServerLog.Enqueue((warning ? "server warning: " : "server: ") + message),
        };
        if (options.Validate() is { } problem)
        {
            throw new ArgumentException(problem, nameof(peersPerAddress));
        }
        try
        {
            return RoomServerHost.Start(options);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            Log.Warning($"could not host a room server on port {port} ({e.SocketErrorCode}); using the server already there");
            return null;
        }
    }

    public static void AddCallbackTarget(IRoomCallbacks target) => Session.Client.AddCallbackTarget(target);

    public static void RemoveCallbackTarget(IRoomCallbacks target) => _session?.Client.RemoveCallbackTarget(target);

    /// <summary>
    /// Creates a networked object from a registered template at a pose, owned by this client; every
    /// other client of the room (and every later joiner) creates it too. Null outside a room.
    /// </summary>
    public static GameObject? Instantiate(string template, Vector3 position, Quaternion rotation) =>
        Session.Instantiate(template, position, rotation);

    /// <summary>Destroys an object; a networked one owned here disappears on every client.</summary>
    public static void Destroy(GameObject go) => Session.Destroy(go);

    /// <summary>
    /// Loads a scene at the end of this frame; messages that arrive meanwhile wait and are handled once
    /// the new scene exists, so objects announced during the load appear in it.
    /// </summary>
    public static void LoadScene(string sceneName)
    {
        if (!SceneManager.Exists(sceneName))
        {
            Log.Error($"no scene named '{sceneName}'");
            return;
        }
        Session.Client.IsMessageQueueRunning = false;
        SceneManager.LoadScene(sceneName);
    }

    /// <summary>Leaves the current room, if online play has started and a room is joined; otherwise does nothing.</summary>
    public static void LeaveRoom(bool becomeInactive) => _session?.Client.LeaveRoom(becomeInactive);

    /// <summary>Closes the connection; the next use of <see cref="Client"/> starts afresh.</summary>
    public static void Shutdown()
    {
        if (_session is null)
        {
            return;
        }
        _session.Client.Dispose();
        if (NetworkView.Bridge == _session)
        {
            NetworkView.Bridge = null;
        }
        _session = null;
        SceneManager.SceneLoaded -= OnSceneLoadedHandler;
    }

    private static void Attach(Scene? scene)
    {
        if (_session is null || scene is null || scene.IsUnloaded)
        {
            return;
        }
        if (scene.FindSystem<NetworkSystem>() is { } existing && existing.Session == _session)
        {
            return;
        }
        scene.AddSystem(new NetworkSystem(_session));
        // Subscribing here again keeps the hook after the engine's state was reset between tests.
        SceneManager.SceneLoaded -= OnSceneLoadedHandler;
        SceneManager.SceneLoaded += OnSceneLoadedHandler;
    }

    private static void OnSceneLoaded(Scene scene)
    {
        Attach(scene);
        if (_session is not null)
        {
            _session.Client.IsMessageQueueRunning = true;
        }
    }
}
