/*
 * Wraps a RoomClient and turns its callbacks into data that tests can assert on. Most callbacks
 * become short strings in Events, while calls, live objects and last positions go into collections
 * of their own. Callbacks arrive while Wait pumps the client, so nothing here changes unless a
 * test is waiting or pumping. InLobby and MeetInRoom cover the usual opening steps: connect first,
 * then share a room.
 */
using System.Numerics;

namespace Homeroom.Net.Tests.Support;

/// <summary>A client that records every event it gets; joins the lobby whenever it is ready, as the game does.</summary>
internal sealed class TestClient : IRoomCallbacks, IDisposable
{
    public TestClient(TestServer server, string nickname, bool autoLobby = true)
        : this(server.Regions, nickname, autoLobby)
    {
    }

    public TestClient(RegionTable regions, string nickname, bool autoLobby = true)
    {
        Client = new RoomClient(regions);
        Client.NickName = nickname;
        // Registered before any connection is made, so the record starts with the first event.
        Client.AddCallbackTarget(this);
        AutoLobby = autoLobby;
    }

    public RoomClient Client { get; }

    public bool AutoLobby { get; set; }

    public List<string> Events { get; } = new();

    public List<RpcCall> Rpcs { get; } = new();

    public Dictionary<int, NetObjectInfo> Objects { get; } = new();

    public Dictionary<int, Vector3> LastPositions { get; } = new();

    public Action? OnRandomFailed { get; set; }

    public int Actor => Client.LocalPlayer.ActorNumber;

    /// <summary>
    /// Matches the start of any event since the list was last cleared, so it stays true once it has
    /// been true. "join failed" finds "join failed: room 'Full' is full (50/50)" but not "joined
    /// Full".
    /// </summary>
    public bool Saw(string prefix) => Events.Exists(e => e.StartsWith(prefix, StringComparison.Ordinal));

    public string? Find(string prefix) => Events.Find(e => e.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>The creator makes a room and the joiner joins it; returns once both are in.</summary>
    public static void MeetInRoom(TestClient creator, TestClient joiner, RoomOptions? options = null, string room = "Classroom")
    {
        // Without options the shorter overload is called, which leaves the room's settings to the
        // client's defaults.
        if (options == null)
        {
            creator.Client.CreateRoom(room);
        }
        else
        {
            creator.Client.CreateRoom(room, options);
        }
        // The joiner is pumped too, so it keeps handling its own messages while the creator waits.
        // Joining starts only once the room exists, or it would be refused.
        Wait.Until(() => creator.Client.InRoom, "room", creator, joiner);
        joiner.Client.JoinRoom(room);
        Wait.Until(() => joiner.Client.InRoom, $"{joiner.Client.NickName} joins", creator, joiner);
    }

    /// <summary>Connects to a region and waits for the lobby.</summary>
    public TestClient InLobby(string region = "eu", params TestClient[] others)
    {
        Client.ConnectToRegion(region);
        // Pass clients that are already connected as others, so that they go on being serviced
        // during the wait. This relies on AutoLobby: with it off, the client stops at the master
        // and the wait times out.
        Wait.Until(() => Client.InLobby, $"{Client.NickName} reaches the lobby", [this, .. others]);
        return this;
    }

    public void OnConnectedToMaster()
    {
        Events.Add("master");
        // This also runs after leaving a room, so the client then returns to the lobby without
        // being asked.
        if (AutoLobby)
        {
            Client.JoinLobby();
        }
    }

    public void OnJoinedLobby() => Events.Add("lobby");

    public void OnDisconnected(DisconnectCause cause, string message) => Events.Add($"disconnected {cause}: {message}");

    public void OnCreatedRoom() => Events.Add("created");

    public void OnJoinedRoom() => Events.Add($"joined {Client.CurrentRoom!.Name}");

    public void OnCreateRoomFailed(string reason) => Events.Add($"create failed: {reason}");

    public void OnJoinRoomFailed(string reason) => Events.Add($"join failed: {reason}");

    public void OnJoinRandomFailed(string reason)
    {
        Events.Add($"random failed: {reason}");
        // Called after the event is recorded, so the failure is in Events whatever the handler
        // goes on to do.
        OnRandomFailed?.Invoke();
    }

    public void OnLeftRoom() => Events.Add("left");

    public void OnPlayerEnteredRoom(NetPlayer player) => Events.Add($"entered {player.NickName}");

    public void OnPlayerLeftRoom(NetPlayer player) => Events.Add($"gone {player.NickName}");

    public void OnPlayerPropertiesUpdate(NetPlayer player) => Events.Add($"props {player.ActorNumber}");

    public void OnRequestRefused(string reason) => Events.Add($"refused: {reason}");

    public void OnRpc(RpcCall call) => Rpcs.Add(call);

    public void OnObjectInstantiated(NetObjectInfo info)
    {
        // Assigning by key replaces an earlier entry with the same view id instead of throwing.
        Objects[info.ViewId] = info;
        LastPositions[info.ViewId] = info.Position;
    }

    public void OnObjectDestroyed(NetObjectInfo info)
    {
        // LastPositions keeps its entry, so use Objects to tell whether an object is still alive.
        Objects.Remove(info.ViewId);
        Events.Add($"destroyed {info.ViewId}");
    }

    /// <summary>
    /// Only the position is kept. States add nothing to Events, so frequent movement does not bury
    /// the other events.
    /// </summary>
    public void OnObjectState(int viewId, ushort clock, Vector3 position, Quaternion rotation, ReadOnlySpan<byte> parameters) =>
        LastPositions[viewId] = position;

    public void Dispose() => Client.Dispose();
}
