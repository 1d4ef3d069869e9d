/*
 * Keeps engine objects and the room client in step, using two records: _owned for objects this
 * client created and _motion for those built from other players' announcements. Update services
 * the client, whose callbacks build, destroy, sample or call into remote objects. LateUpdate then
 * sends owned state when it is due and places remote objects from their buffered samples.
 * Instantiate and OnObjectInstantiated both go through Build, so local and remote copies get their
 * view and identity in the same way.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Homeroom.Engine.Core;
using Homeroom.Engine.Networking;
using Homeroom.Engine.Scenes;
using Homeroom.Net.Client;
using Homeroom.Net.Protocol;

namespace Homeroom.Net.Bridge;

/// <summary>
/// Joins a <see cref="RoomClient"/> to the engine: pumps it on the main loop, builds other players'
/// objects from templates, replicates owned transforms and animator parameters, and routes remote calls.
/// </summary>
internal sealed class NetworkSession : INetworkBridge, IRoomCallbacks
{
    /// <summary>
    /// Keyed by view id; an entry is added when a remote object is built and removed when it is
    /// destroyed.
    /// </summary>
    private readonly Dictionary<int, RemoteMotion> _motion = new();
    private readonly List<NetworkView> _owned = new();
    /// <summary>
    /// Working copy of _owned used by ForgetOwned.
    /// </summary>
    private readonly List<NetworkView> _scratch = new();
    private readonly byte[] _parameters = new byte[NetLimits.MaxStateParamBytes];
    /// <summary>
    /// Client clock time from which the next batch of samples may go out.
    /// </summary>
    private long _nextSendMs;
    private int _sendRate = 10;

    public NetworkSession(RoomClient client)
    {
        Client = client;
        Client.AddCallbackTarget(this);
    }

    public RoomClient Client { get; }

    /// <summary>Lines from a server hosted in this process, written to the engine log on the main loop.</summary>
    public ConcurrentQueue<string> ServerLog { get; } = new();

    /// <summary>Owned-object samples sent per second, 10 to 20.</summary>
    public int SendRate
    {
        get => _sendRate;
        set => _sendRate = Math.Clamp(value, 10, 20);
    }

    /// <summary>How far behind the newest sample remote objects are shown: two send intervals and the server's batching.</summary>
    public double InterpolationDelayMs => 2000.0 / _sendRate + 50.0;

    public bool InRoom => Client.InRoom;

    public bool IsMine(NetworkView view)
    {
        var local = Client.LocalPlayer.ActorNumber;
        if (view.OwnerActorNumber != 0)
        {
            return view.OwnerActorNumber == local;
        }
        // Scene views belong to the room's first player.
        if (Client.CurrentRoom is not { } room)
        {
            // With no room there is nobody to share a scene view with, so it counts as local.
            return true;
        }
        foreach (var actor in room.Players.Keys)
        {
            // The lowest actor number present owns scene views: with actors 2, 3 and 5, only 2
            // gets true. When 2 leaves, 3 takes over without any message.
            if (actor < local)
            {
                return false;
            }
        }
        return true;
    }

    public INetworkPlayer? GetPlayer(int actorNumber) =>
        Client.CurrentRoom?.GetPlayer(actorNumber) is { } player ? RoomPlayer.Of(player) : null;

    public void SendRpc(NetworkView view, string method, object?[] args)
    {
        // Id 0 means unassigned, so receivers would have no view to look up.
        if (view.ViewID == 0)
        {
            Log.Warning($"remote call {method} on '{view.name}': the view has no id; not sent");
            return;
        }
        Client.SendRpc(view.ViewID, method, args);
    }

    public void OnViewDestroyed(NetworkView view)
    {
        if (!view.IsNetworkInstantiated)
        {
            return;
        }
        _owned.Remove(view);
        _motion.Remove(view.ViewID);
        // An owned object gone with its scene is gone for everyone.
        if (Client.Objects.TryGetValue(view.ViewID, out var info) && info.IsMine)
        {
            Client.DestroyObject(view.ViewID);
        }
    }

    public GameObject? Instantiate(string template, Vector3 position, Quaternion rotation)
    {
        if (!Client.InRoom)
        {
            Log.Warning($"networked object '{template}' not created: not in a room");
            return null;
        }
        var scene = SceneManager.ActiveScene;
        var viewId = Client.AllocateViewId();
        if (scene is null || viewId == 0)
        {
            Log.Warning($"networked object '{template}' not created: {(scene is null ? "no scene" : "no free view id")}");
            return null;
        }
        // Built locally before anything is sent, so an unknown template or failing builder leaves
        // no announcement behind.
        var go = Build(template, scene, viewId, Client.LocalPlayer.ActorNumber, position, rotation);
        if (go is null)
        {
            return null;
        }
        Client.Instantiate(viewId, template, position, rotation);
        // The view cannot be null, because Build adds one when the template has none.
        _owned.Add(go.GetComponent<NetworkView>()!);
        return go;
    }

    public void Destroy(GameObject go)
    {
        // Objects without a network-created view pass this test and are destroyed like ordinary
        // ones.
        if (go.GetComponent<NetworkView>() is { IsNetworkInstantiated: true } view && !view.IsMine)
        {
            Log.Warning($"'{go.name}' belongs to player #{view.OwnerActorNumber}; only its owner can destroy it");
            return;
        }
        // The other clients are not told here; OnViewDestroyed does that for owned objects.
        GameObject.Destroy(go);
    }

    /// <summary>Start of the frame's network work: everything received is handled now.</summary>
    public void Update()
    {
        while (ServerLog.TryDequeue(out var line))
        {
            Log.Info(line);
        }
        Client.Service();
    }

    /// <summary>After the frame's movement: send owned samples when due, place remote objects.</summary>
    public void LateUpdate()
    {
        var now = Client.ClockMs;
        if (Client.InRoom && now >= _nextSendMs)
        {
            // Steps from the previous due time rather than from now, so frame jitter does not
            // lower the rate. At 10 per second, due 1000 and now 1030 give 1100. After a stall
            // until 5000 the second term gives 4900, so only a brief catch-up follows instead of a
            // send for every missed interval.
            _nextSendMs = Math.Max(_nextSendMs + 1000 / _sendRate, now - 1000 / _sendRate);
            foreach (var view in _owned)
            {
                if (view.SyncTransform && !view.IsDestroyed)
                {
                    var length = AnimatorSync.Write(view, _parameters);
                    // Only the bytes Write filled are passed on, since the rest of the shared
                    // buffer may hold an earlier view's data.
                    Client.QueueState(view.ViewID, view.transform.position, view.transform.rotation, _parameters.AsSpan(0, length));
                }
            }
            Client.FlushStates();
        }
        // At 10 sends per second this is 2000 / 10 + 50 = 250 ms; at 20 it is 150 ms.
        var delay = InterpolationDelayMs;
        foreach (var (viewId, motion) in _motion)
        {
            // The motion entry is kept when its view cannot be found; only the destroy paths
            // remove it.
            if (!motion.HasSamples || NetworkView.Find(viewId) is not { IsDestroyed: false } view)
            {
                continue;
            }
            motion.Sample(now, delay, out var position, out var rotation, out var from, out var to, out var blend);
            if (view.SyncTransform)
            {
                view.transform.SetPositionAndRotation(position, rotation);
            }
            // Applied even when SyncTransform is off, so such a view still receives its animator
            // parameters.
            AnimatorSync.Apply(view, from, to, blend);
        }
    }

    void IRoomCallbacks.OnObjectInstantiated(NetObjectInfo info)
    {
        // A view id already present is left alone, so a repeated announcement does not build a
        // second copy.
        if (SceneManager.ActiveScene is not { } scene || NetworkView.Find(info.ViewId) is not null)
        {
            return;
        }
        var go = Build(info.Template, scene, info.ViewId, info.OwnerActor, info.Position, info.Rotation);
        if (go?.GetComponent<NetworkView>() is { } view)
        {
            var motion = new RemoteMotion(info.Position, info.Rotation, info.Parameters);
            // Must be stored for later samples to count, because OnObjectState ignores ids without
            // an entry.
            _motion[info.ViewId] = motion;
            // The same data on both sides with blend 0 gives the announced values unchanged, so
            // the object starts in the right pose before any sample arrives.
            AnimatorSync.Apply(view, motion.InitialParameters, motion.InitialParameters, 0f);
        }
    }

    void IRoomCallbacks.OnObjectDestroyed(NetObjectInfo info)
    {
        _motion.Remove(info.ViewId);
        if (NetworkView.Find(info.ViewId) is { IsNetworkInstantiated: true } view)
        {
            _owned.Remove(view);
            GameObject.Destroy(view.gameObject);
        }
    }

    void IRoomCallbacks.OnObjectState(int viewId, ushort clock, Vector3 position, Quaternion rotation, ReadOnlySpan<byte> parameters)
    {
        if (_motion.TryGetValue(viewId, out var motion))
        {
            // Passes both the sample's own clock and the local arrival time to the motion buffer.
            motion.Add(clock, position, rotation, parameters, Client.ClockMs);
        }
    }

    void IRoomCallbacks.OnRpc(RpcCall call)
    {
        if (NetworkView.Find(call.ViewId) is not { IsDestroyed: false } view)
        {
            Log.Warning($"remote call {call.Method} for view {call.ViewId}, which is not here; dropped");
            return;
        }
        view.Deliver(call.Method, call.Args, new RpcInfo(RoomPlayer.Of(call.Sender), call.ViewId));
    }

    void IRoomCallbacks.OnLeftRoom() => ForgetOwned();

    void IRoomCallbacks.OnDisconnected(DisconnectCause cause, string message) => ForgetOwned();

    private void ForgetOwned()
    {
        _scratch.Clear();
        // Loops over a copy because OnViewDestroyed removes from _owned; if destruction calls it
        // during the loop, enumerating _owned itself would throw.
        _scratch.AddRange(_owned);
        _owned.Clear();
        foreach (var view in _scratch)
        {
            if (!view.IsDestroyed)
            {
                GameObject.Destroy(view.gameObject);
            }
        }
    }

    /// <summary>
    /// Creates the object, places it and gives its view an id and owner. Returns null when the
    /// template is unknown or its builder fails, which callers must check.
    /// </summary>
    private static GameObject? Build(string template, Scene scene, int viewId, int owner, Vector3 position, Quaternion rotation)
    {
        var go = NetworkTemplates.TryCreate(template, scene);
        if (go is null)
        {
            return null;
        }
        go.transform.SetPositionAndRotation(position, rotation);
        var view = go.GetComponent<NetworkView>() ?? go.AddComponent<NetworkView>();
        // IsMine compares this owner with the local actor number, so it has to be set before the
        // object is handed back.
        view.AssignNetworkIdentity(viewId, owner);
        return go;
    }
}
