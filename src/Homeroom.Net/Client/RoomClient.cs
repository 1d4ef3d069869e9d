using System.Diagnostics;
using System.Numerics;
using Homeroom.Net.Protocol;
using LiteNetLib;

namespace Homeroom.Net.Client;

/// <summary>
/// The game's connection to the room service. Not thread-safe: call everything, and <see cref="Service"/>
/// once per frame, from the main loop; every event is raised from inside <see cref="Service"/>.
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    private readonly RoomClientOptions _options;
    private readonly List<IRoomCallbacks> _callbacks = new();
    private IRoomCallbacks[] _callbackSnapshot = [];
    private readonly PacketWriter _writer = new(512);
    private readonly PacketWriter _states = new(NetLimits.MaxUnreliableBytes + 64);
    private readonly List<KeyValuePair<string, NetValue>> _changes = new();
    private readonly Dictionary<int, NetObjectInfo> _objects = new();
    private readonly List<NetObjectInfo> _scratchObjects = new();
    private readonly HashSet<int> _usedViewIds = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private string _nickName = string.Empty;
    private string _sentNickName = string.Empty;
    private int _stateCount;
    private bool _propertiesDirty;

    public RoomClient(RegionTable regions, RoomClientOptions? options = null)
    {
        Regions = regions;
        _options = options ?? new RoomClientOptions();
        LocalPlayer = new NetPlayer(0, string.Empty, isLocal: true);
    }

    public RegionTable Regions { get; set; }

    public ClientState State { get; private set; }

    /// <summary>Connected to a server (ready or not).</summary>
    public bool IsConnected => State is not (ClientState.Disconnected or ClientState.RankingRegions or ClientState.Connecting);

    /// <summary>Connected and able to take matchmaking requests.</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.InLobby or ClientState.InRoom;

    public bool InLobby => State == ClientState.InLobby;

    public bool InRoom => State == ClientState.InRoom && CurrentRoom is not null;

    /// <summary>Code of the region connected to; empty while not connected.</summary>
    public string CloudRegion { get; private set; } = string.Empty;

    /// <summary>Players connected to this region of the service, as last reported in the lobby.</summary>
    public int CountOfPlayers { get; private set; }

    public int CountOfRooms { get; private set; }

    public int CountOfPlayersInRooms { get; private set; }

    public NetRoom? CurrentRoom { get; private set; }

    public NetPlayer LocalPlayer { get; }

    /// <summary>Round-trip time to the server in milliseconds; 0 while not connected.</summary>
    public int Ping => _peer is { ConnectionState: ConnectionState.Connected } peer ? peer.RoundTripTime : 0;

    /// <summary>UDP payload bytes received on the current connection (transport headers included, IP and UDP headers not).</summary>
    public long BytesReceived => _manager?.Statistics.BytesReceived ?? 0;

    public long BytesSent => _manager?.Statistics.BytesSent ?? 0;

    public long PacketsReceived => _manager?.Statistics.PacketsReceived ?? 0;

    /// <summary>Messages from the server that did not parse; they are dropped.</summary>
    public int DroppedMessages { get; private set; }

    /// <summary>The last refusal or disconnect reason, for status lines and logs.</summary>
    public string LastMessage { get; private set; } = string.Empty;

    /// <summary>Networked objects of the current room, by view id.</summary>
    public IReadOnlyDictionary<int, NetObjectInfo> Objects => _objects;

    /// <summary>The nickname others see. Setting it sends it when connected and changed.</summary>
    public string NickName
    {
        get => _nickName;
        set
        {
            value = PacketWriter.Truncate(value ?? string.Empty, NetLimits.MaxNicknameBytes);
            if (value == _nickName)
            {
                return;
            }
            _nickName = value;
            LocalPlayer.NickName = value;
            SendNicknameIfChanged();
        }
    }

    /// <summary>While false, received messages wait (in order) instead of being handled; set false during a scene load.</summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    /// <summary>Milliseconds on this client's clock, as stamped on the states it sends.</summary>
    public long ClockMs => _clock.ElapsedMilliseconds;

    public void AddCallbackTarget(IRoomCallbacks target)
    {
        if (!_callbacks.Contains(target))
        {
            _callbacks.Add(target);
            _callbackSnapshot = [.. _callbacks];
        }
    }

    public void RemoveCallbackTarget(IRoomCallbacks target)
    {
        if (_callbacks.Remove(target))
        {
            _callbackSnapshot = [.. _callbacks];
        }
    }

    public bool JoinLobby()
    {
        if (State != ClientState.ConnectedToMaster)
        {
            return false;
        }
        SendSimple(MessageType.JoinLobby);
        return true;
    }

    public bool LeaveLobby()
    {
        if (State != ClientState.InLobby)
        {
            return false;
        }
        SendSimple(MessageType.LeaveLobby);
        State = ClientState.ConnectedToMaster;
        return true;
    }

    /// <summary>Creates and joins a room; an empty name lets the server pick one. Answered by OnCreatedRoom/OnJoinedRoom or OnCreateRoomFailed.</summary>
    public bool CreateRoom(string? name, RoomOptions? options = null)
    {
        if (!CanMatchmake())
        {
            return false;
        }
        options ??= new RoomOptions();
        var w = _writer.Reset();
        w.Put(MessageType.CreateRoom);
        w.Put(name ?? string.Empty, NetLimits.MaxRoomNameBytes);
        w.Put(options.MaxPlayers);
        w.Put(options.IsOpen);
        w.Put(options.IsVisible);
        WriteLocalProperties(w);
        return SendJoin(w);
    }

    /// <summary>Joins a room by name. Answered by OnJoinedRoom or OnJoinRoomFailed (with the server's reason).</summary>
    public bool JoinRoom(string name)
    {
        if (!CanMatchmake())
        {
            return false;
        }
        var w = _writer.Reset();
        w.Put(MessageType.JoinRoom);
        w.Put(name ?? string.Empty, NetLimits.MaxRoomNameBytes);
        WriteLocalProperties(w);
        return SendJoin(w);
    }

    /// <summary>Joins any open room. Answered by OnJoinedRoom or OnJoinRandomFailed.</summary>
    public bool JoinRandomRoom()
    {
        if (!CanMatchmake())
        {
            return false;
        }
        var w = _writer.Reset();
        w.Put(MessageType.JoinRandom);
        WriteLocalProperties(w);
        return SendJoin(w);
    }

    /// <summary>
    /// Leaves the current room; does nothing outside one. Rooms keep no seat for inactive members, so
    /// <paramref name="becomeInactive"/> frees the seat as a plain leave does. OnLeftRoom, then OnConnectedToMaster follow.
    /// </summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (State is not (ClientState.InRoom or ClientState.Joining))
        {
            return false;
        }
        if (LeaveDuringHandOver())
        {
            return true;
        }
        var w = _writer.Reset();
        w.Put(MessageType.LeaveRoom);
        w.Put(becomeInactive);
        Send(w);
        State = ClientState.Leaving;
        return true;
    }

    /// <summary>Sets entries of the local player's properties (null removes one); shared with the room, kept locally outside one.</summary>
    public void SetLocalProperties(Dictionary<string, object> table)
    {
        _changes.Clear();
        foreach (var (key, value) in table)
        {
            CollectChange(key, value);
        }
        CommitLocalChanges();
    }

    /// <inheritdoc cref="SetLocalProperties(Dictionary{string, object})"/>
    public void SetLocalProperties(IEnumerable<KeyValuePair<string, object?>> entries)
    {
        _changes.Clear();
        foreach (var (key, value) in entries)
        {
            CollectChange(key, value);
        }
        CommitLocalChanges();
    }

    /// <summary>
    /// Asks the server to change another player's properties. The server allows only a player's own
    /// entries, so for anyone else this is refused (OnRequestRefused).
    /// </summary>
    public bool SetPlayerProperties(int actorNumber, IEnumerable<KeyValuePair<string, object?>> entries)
    {
        if (actorNumber == LocalPlayer.ActorNumber)
        {
            SetLocalProperties(entries);
            return true;
        }
        if (!InRoom)
        {
            return false;
        }
        _changes.Clear();
        foreach (var (key, value) in entries)
        {
            _changes.Add(new(Key(key), ToValue(value)));
        }
        SendProperties(actorNumber, _changes);
        return true;
    }

    /// <summary>A free view id in the local player's range, for <see cref="Instantiate"/>; 0 outside a room or when all are taken.</summary>
    public int AllocateViewId()
    {
        if (!InRoom)
        {
            return 0;
        }
        var baseId = LocalPlayer.ActorNumber * NetLimits.ViewIdsPerActor;
        for (var i = 1; i < NetLimits.ViewIdsPerActor; i++)
        {
            if (!_usedViewIds.Contains(baseId + i))
            {
                return baseId + i;
            }
        }
        return 0;
    }

    /// <summary>
    /// Announces a networked object owned by this client, created from <paramref name="template"/>;
    /// every other client in the room (and every later joiner) creates it too.
    /// </summary>
    public bool Instantiate(int viewId, string template, Vector3 position, Quaternion rotation)
    {
        if (!InRoom || viewId / NetLimits.ViewIdsPerActor != LocalPlayer.ActorNumber || _objects.ContainsKey(viewId) || string.IsNullOrEmpty(template))
        {
            return false;
        }
        var w = _writer.Reset();
        w.Put(MessageType.Instantiate);
        w.PutVarInt(viewId);
        w.Put(template, NetLimits.MaxTemplateBytes);
        w.Put(position);
        w.Put(StateCodec.PackRotation(rotation));
        Send(w);
        _usedViewIds.Add(viewId);
        _objects[viewId] = new NetObjectInfo(viewId, LocalPlayer.ActorNumber, template, position, rotation, isMine: true);
        return true;
    }

    /// <summary>Removes an object this client owns from every client.</summary>
    public bool DestroyObject(int viewId)
    {
        if (!_objects.TryGetValue(viewId, out var info) || !info.IsMine)
        {
            return false;
        }
        _objects.Remove(viewId);
        _usedViewIds.Remove(viewId);
        var w = _writer.Reset();
        w.Put(MessageType.Destroy);
        w.PutVarInt(viewId);
        Send(w);
        return true;
    }

    /// <summary>
    /// Calls <paramref name="method"/> on the view on every client of the room, this one included (it comes back
    /// through the server, stamped with the sender). Not kept for later joiners. Arguments: int, float, string, bool.
    /// </summary>
    public bool SendRpc(int viewId, string method, params object?[] args)
    {
        if (!InRoom || string.IsNullOrEmpty(method) || args.Length > NetLimits.MaxRpcArgs)
        {
            return false;
        }
        var w = _writer.Reset();
        w.Put(MessageType.Rpc);
        w.PutVarInt(viewId);
        w.Put(method, NetLimits.MaxRpcMethodBytes);
        w.Put((byte)args.Length);
        foreach (var arg in args)
        {
            w.Put(ToValue(arg), NetLimits.MaxRpcStringBytes);
        }
        if (w.Length > NetLimits.MaxMessageBytes)
        {
            Log($"remote call '{method}' is larger than {NetLimits.MaxMessageBytes} bytes; not sent");
            return false;
        }
        Send(w);
        return true;
    }

    /// <summary>Queues a sample of an owned object for the next send (end of <see cref="Service"/>); unreliable, newest wins.</summary>
    public void QueueState(int viewId, Vector3 position, Quaternion rotation, ReadOnlySpan<byte> parameters)
    {
        if (!InRoom || !_objects.TryGetValue(viewId, out var info) || !info.IsMine)
        {
            return;
        }
        if (_stateCount == NetLimits.MaxStatesPerMessage || _states.Length + 64 > NetLimits.MaxUnreliableBytes)
        {
            FlushStates();
        }
        if (_stateCount == 0)
        {
            _states.Reset();
            _states.Put(MessageType.States);
            _states.Put((byte)0);
        }
        StateEntry.Write(_states, viewId, StateCodec.ClockMs(ClockMs), position, rotation, parameters);
        _stateCount++;
    }

    /// <summary>Sends the states queued so far now, instead of at the end of the next <see cref="Service"/>.</summary>
    public void FlushStates()
    {
        if (_stateCount == 0)
        {
            return;
        }
        _states.Patch(1, (byte)_stateCount);
        // PERF: plain unreliable, not sequenced: LiteNetLib's sequenced channel drains its packet pool, so
        // every datagram received after a send allocated a fresh buffer. Receivers drop stale samples by their clock.
        _peer?.Send(_states.Span, DeliveryMethod.Unreliable);
        _stateCount = 0;
        UpdateTransport();
    }

    public void Dispose()
    {
        StopManager(sendDisconnect: true);
        foreach (var manager in _retiring)
        {
            manager.Stop(true);
        }
        _retiring.Clear();
        State = ClientState.Disconnected;
    }

    private bool CanMatchmake() => State is ClientState.ConnectedToMaster or ClientState.InLobby;

    private bool SendJoin(PacketWriter w)
    {
        KeepJoinRequest(w.Span);
        Send(w);
        State = ClientState.Joining;
        _propertiesDirty = false;
        return true;
    }

    private void CollectChange(string key, object? value)
    {
        key = Key(key);
        if (value is null)
        {
            if (LocalPlayer.Properties.Remove(key))
            {
                _changes.Add(new(key, NetValue.Null));
            }
            return;
        }
        if (LocalPlayer.Properties.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }
        var wire = ToValue(value);
        if (LocalPlayer.Properties.Count >= NetLimits.MaxPropertiesPerPlayer && !LocalPlayer.Properties.ContainsKey(key))
        {
            Log($"player property '{key}' not set: at most {NetLimits.MaxPropertiesPerPlayer} properties");
            return;
        }
        LocalPlayer.Properties[key] = wire.ToObject()!;
        _changes.Add(new(key, wire));
    }

    private void CommitLocalChanges()
    {
        if (_changes.Count == 0)
        {
            return;
        }
        if (InRoom)
        {
            SendProperties(LocalPlayer.ActorNumber, _changes);
        }
        else if (State == ClientState.Joining)
        {
            _propertiesDirty = true;
        }
    }

    private void SendProperties(int actor, List<KeyValuePair<string, NetValue>> changes)
    {
        var w = _writer.Reset();
        w.Put(MessageType.SetProperties);
        w.PutVarInt(actor);
        w.Put((byte)Math.Min(changes.Count, NetLimits.MaxPropertiesPerPlayer));
        for (var i = 0; i < changes.Count && i < NetLimits.MaxPropertiesPerPlayer; i++)
        {
            w.Put(changes[i].Key, NetLimits.MaxPropertyKeyBytes);
            w.Put(changes[i].Value, NetLimits.MaxPropertyStringBytes);
        }
        Send(w);
    }

    private void WriteLocalProperties(PacketWriter w)
    {
        w.Put((byte)LocalPlayer.Properties.Count);
        foreach (var (key, value) in LocalPlayer.Properties)
        {
            w.Put(key, NetLimits.MaxPropertyKeyBytes);
            w.Put(ToValue(value), NetLimits.MaxPropertyStringBytes);
        }
    }

    private static string Key(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return PacketWriter.Truncate(key, NetLimits.MaxPropertyKeyBytes);
    }

    private static NetValue ToValue(object? value)
    {
        if (!NetValue.TryFromObject(value, out var result))
        {
            throw new ArgumentException($"values must be int, float, string or bool, not {value!.GetType().Name}", nameof(value));
        }
        if (result.Kind == NetValueKind.String && result.AsString!.Length > NetLimits.MaxRpcStringBytes)
        {
            result = NetValue.From(PacketWriter.Truncate(result.AsString, NetLimits.MaxRpcStringBytes));
        }
        return result;
    }

    private void SendNicknameIfChanged()
    {
        if (!IsConnected || _nickName == _sentNickName)
        {
            return;
        }
        _sentNickName = _nickName;
        var w = _writer.Reset();
        w.Put(MessageType.SetNickname);
        w.Put(_nickName, NetLimits.MaxNicknameBytes);
        Send(w);
    }

    private void SendSimple(MessageType type)
    {
        var w = _writer.Reset();
        w.Put(type);
        Send(w);
    }

    private void Send(PacketWriter w)
    {
        if (_peer is null)
        {
            return;
        }
        _peer.Send(w.Span, DeliveryMethod.ReliableOrdered);
        // Requests go out now rather than at the next Service.
        UpdateTransport();
    }

    private void Log(string message) => _options.Log?.Invoke(message);
}
