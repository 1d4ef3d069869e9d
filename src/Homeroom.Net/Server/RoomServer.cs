using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Homeroom.Net.Protocol;
using LiteNetLib;

namespace Homeroom.Net.Server;

/// <summary>
/// The room server: owns membership, properties and networked objects of every room, and stamps
/// every forwarded message with its true sender. Single-threaded: <see cref="Start"/>, then call
/// <see cref="Poll"/> in a loop on one thread (or use <see cref="Run"/>, or <see cref="RoomServerHost"/>).
/// </summary>
public sealed partial class RoomServer : ILiteNetEventListener, IDisposable
{
    private readonly RoomServerOptions _options;
    private readonly LiteNetManager _manager;
    private readonly Dictionary<string, ServerRegion> _regions = new(StringComparer.Ordinal);
    private readonly InboundTap _tap = new();
    private readonly RoomDirectory _directory;
    private DirectoryNode? _node;
    private readonly PacketWriter _writer = new(1024);
    private readonly PacketWriter _stateWriter = new(NetLimits.MaxUnreliableBytes + 64);
    private readonly List<ServerRoom> _roomsWithStates = new();
    private readonly long _stateInterval;
    private readonly long _statsInterval = Stopwatch.Frequency / 2;
    private readonly long _housekeepingInterval = Stopwatch.Frequency * 15 / 1000;
    private bool _sentSinceUpdate;
    private long _lastUpdate;
    private long _nextStates;
    private long _nextStats;
    private int _roomCounter;
    private int _slice;

    public RoomServer(RoomServerOptions? options = null)
    {
        _options = options ?? new RoomServerOptions();
        if (_options.Validate() is { } problem)
        {
            throw new ArgumentException(problem, nameof(options));
        }
        // Every hosted region exists from the start and no client can add one.
        foreach (var code in _options.Regions is { Count: > 0 } regions ? regions : RegionTable.Codes)
        {
            _regions.TryAdd(code, new ServerRegion(code));
        }
        _directory = _options.Directory ?? new RoomDirectory();
        _stateInterval = Stopwatch.Frequency / Math.Clamp(_options.StateRate, 1, 60) / StateSlices;
        _idleTimeout = _options.IdleTimeoutMs * Stopwatch.Frequency / 1000;
        _idleScanInterval = Math.Min(Stopwatch.Frequency, _idleTimeout / 4 + 1);
        _summaryInterval = _options.LogSummaryIntervalMs * Stopwatch.Frequency / 1000;
        TransportLog.Install();
        _manager = new LiteNetManager(this, _tap)
        {
            DisconnectTimeout = _options.DisconnectTimeoutMs,
            PingInterval = Math.Min(1000, _options.DisconnectTimeoutMs / 4),
            UnconnectedMessagesEnabled = true,
            AutoRecycle = true,
            IPv6Enabled = false,
            MaxPacketPerManualReceive = 0,
            // Each pooled packet holds a buffer of the transport's largest datagram (1,432 bytes). Reliable sends
            // hold theirs until acknowledged, thousands at once with full rooms: a pool that runs dry allocates
            // every packet after that, and those live long enough to reach the older generations.
            PacketPoolSize = PacketPoolSize,
        };
    }

    /// <summary>Most transport packets kept for reuse: 8,192 × 1.4 KB, about 12 MB, at worst.</summary>
    public const int PacketPoolSize = 8192;

    public ServerStats Stats { get; } = new();

    /// <summary>The port actually bound, valid after <see cref="Start"/>.</summary>
    public int Port => _manager.LocalPort;

    public bool IsRunning => _manager.IsRunning;

    /// <summary>Whether the last <see cref="Poll"/> forwarded object states (for tick measurements).</summary>
    public bool LastPollForwardedStates { get; private set; }

    /// <summary>Whether the last <see cref="Poll"/> forwarded a remote call (for latency measurements).</summary>
    public bool LastPollForwardedCalls { get; private set; }

    /// <summary>Binds the socket. Throws <see cref="SocketException"/> when the port is taken.</summary>
    public void Start()
    {
        if (!_manager.StartInManualMode(_options.BindAddress, IPAddress.IPv6Any, _options.Port))
        {
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }
        _lastUpdate = Stopwatch.GetTimestamp();
        _nextStates = _lastUpdate + _stateInterval;
        _nextStats = _lastUpdate;
        _nextIdleScan = _lastUpdate + _idleScanInterval;
        _nextSummary = _lastUpdate + _summaryInterval;
        var advertised = _options.AdvertisedAddress ?? (_options.BindAddress.Equals(IPAddress.Any) ? IPAddress.Loopback : _options.BindAddress);
        _node = _directory.AddLocal(advertised, Port, _regions.Keys);
        Log(false, $"room server listening on {_options.BindAddress}:{Port}, regions: {string.Join(", ", _regions.Keys)}; " +
            $"{_options.MaxPeers} peers, {_options.MaxPeersPerAddress} per address, rooms of up to {_options.MaxRoomPlayers}");
    }

    /// <summary>
    /// One server step: receives and handles everything that arrived, forwards object states when due,
    /// and flushes sends. Returns the ticks spent.
    /// </summary>
    public long Poll()
    {
        var outer = TransportLog.Enter(this);
        try
        {
            return Step();
        }
        finally
        {
            TransportLog.Leave(outer);
        }
    }

    private long Step()
    {
        var start = Stopwatch.GetTimestamp();
        LastPollForwardedCalls = false;
        _manager.PollEvents();
        if (_creations.Count > 0)
        {
            FinishCreations();
        }
        var now = Stopwatch.GetTimestamp();
        if (now >= _nextIdleScan)
        {
            _nextIdleScan = now + _idleScanInterval;
            DropIdlePeers(now);
        }
        if (now >= _nextSummary)
        {
            _nextSummary = now + _summaryInterval;
            WriteSummaries();
        }
        LastPollForwardedStates = now >= _nextStates;
        if (LastPollForwardedStates)
        {
            _nextStates = Math.Max(_nextStates + _stateInterval, now - _stateInterval);
            FlushStates(_slice);
            _slice = (_slice + 1) % StateSlices;
        }
        if (now >= _nextStats)
        {
            _nextStats = now + _statsInterval;
            SendLobbyStats();
        }
        // Flush at once when something was sent (remote calls must not wait); otherwise only now and then
        // for the transport's own keep-alives and resends, since each update walks every peer.
        if (_sentSinceUpdate || now - _lastUpdate >= _housekeepingInterval)
        {
            _sentSinceUpdate = false;
            _manager.ManualUpdate((float)Stopwatch.GetElapsedTime(_lastUpdate, now).TotalMilliseconds);
            _lastUpdate = now;
        }
        return Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Polls until cancelled, napping a fraction of a millisecond between steps; <paramref name="onStep"/> gets each step's ticks.</summary>
    public void Run(CancellationToken token, Action<long>? onStep = null)
    {
        while (!token.IsCancellationRequested)
        {
            var spent = Poll();
            onStep?.Invoke(spent);
            PollTimer.Nap(StepNapMicroseconds);
        }
    }

    /// <summary>Pause between steps: short enough that a forwarded call waits little, long enough to leave the core idle.</summary>
    public const int StepNapMicroseconds = 250;

    public void Stop()
    {
        if (_manager.IsRunning)
        {
            var outer = TransportLog.Enter(this);
            try
            {
                _manager.Stop(true);
            }
            finally
            {
                TransportLog.Leave(outer);
            }
            WriteSummaries();
            if (_node is not null)
            {
                _directory.RemoveLocal(_node);
            }
            Log(false, "room server stopped");
        }
    }

    public void Dispose() => Stop();

    private void Log(bool warning, string message)
    {
        // Nicknames, room names and region codes come from clients: keep them from forging or hiding log lines.
        _options.Log?.Invoke(warning, LogText.Clean(message));
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        var reason = Handshake.ReadRequest(request.Data.GetRemainingBytesSpan(), out var region, out var nickname);
        var address = request.RemoteEndPoint.Address;
        ServerRegion? hosted = null;
        if (reason is null)
        {
            region = region.Trim().ToLowerInvariant();
            if (!_regions.TryGetValue(region, out hosted))
            {
                reason = RegionTable.Codes.Contains(region) ? $"region '{region}' is not hosted here" : $"unknown region '{region}'";
            }
            else if (_manager.ConnectedPeersCount >= _options.MaxPeers)
            {
                reason = "server is full";
            }
            else if (_peersPerAddress.GetValueOrDefault(address) >= _options.MaxPeersPerAddress)
            {
                reason = "too many connections from your address";
            }
        }
        if (reason is not null)
        {
            Stats.Refused();
            if (_refusedConnections.Note(address))
            {
                Log(true, $"refused connection from {request.RemoteEndPoint}: {reason}");
            }
            request.RejectForce(Encoding.UTF8.GetBytes(reason));
            return;
        }
        // The connected event may fire inside Accept, so the new peer's details wait in a field for it.
        _accepting = (hosted!, nickname);
        var peer = request.Accept();
        Adopt(peer);
        _accepting = null;
    }

    private (ServerRegion Region, string Nickname)? _accepting;

    private ServerPeer? Adopt(LiteNetPeer peer)
    {
        if (peer.Tag is ServerPeer existing)
        {
            return existing;
        }
        if (_accepting is not { } accepting)
        {
            return null;
        }
        var sp = new ServerPeer(peer, accepting.Region, accepting.Nickname, Stopwatch.GetTimestamp());
        peer.Tag = sp;
        sp.Region.Peers.Add(sp);
        _directory.AddPeers(_node!, sp.Region.Code, 1);
        CollectionsMarshal.GetValueRefOrAddDefault(_peersPerAddress, sp.Address, out _)++;
        Stats.ConnectedPeers++;
        return sp;
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        if (Adopt(peer) is not { } sp)
        {
            return;
        }
        if (_connections.Note(sp.Address))
        {
            Log(false, $"{sp} connected to region {sp.Region.Code}");
        }
        var w = _writer.Reset();
        w.Put(MessageType.Welcome);
        w.Put(sp.Region.Code, NetLimits.MaxRegionBytes);
        Send(sp, w);
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not ServerPeer sp)
        {
            return;
        }
        peer.Tag = null;
        sp.Creating = false;
        if (info.Reason == DisconnectReason.Timeout && !sp.HandedAway)
        {
            Stats.TimedOut();
        }
        if (sp.Room is not null)
        {
            LeaveRoom(sp, false, sendLeft: false);
        }
        sp.Region.Peers.Remove(sp);
        _directory.AddPeers(_node!, sp.Region.Code, -1);
        // The entry goes with the address's last connection, so passing addresses leave nothing behind.
        ref var count = ref CollectionsMarshal.GetValueRefOrNullRef(_peersPerAddress, sp.Address);
        if (--count <= 0)
        {
            _peersPerAddress.Remove(sp.Address);
        }
        Stats.ConnectedPeers--;
        if (_disconnections.Note(sp.Address))
        {
            Log(false, $"{sp} disconnected ({info.Reason})");
        }
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        if (peer.Tag is not ServerPeer sp || sp.Kicked)
        {
            return;
        }
        var data = reader.GetRemainingBytesSpan();
        if (data.Length == 0 || data.Length > NetLimits.MaxMessageBytes)
        {
            Offense(sp, data.Length == 0 ? "empty message" : $"oversized message ({data.Length} bytes)");
            return;
        }
        try
        {
            Handle(sp, data);
        }
        catch (Exception e)
        {
            // A bug in one handler must not take the server down with every room on it.
            Stats.Dropped();
            if (_handlerErrors.Note(sp.Address))
            {
                Log(true, $"error handling a message from {sp}: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        // Region ranking pings: answer with the same nonce, never with more bytes than were sent.
        var data = reader.GetRemainingBytesSpan();
        if (messageType != UnconnectedMessageType.BasicMessage || data.Length != Handshake.PingLength)
        {
            return;
        }
        var r = new PacketReader(data);
        if (r.ReadUInt() != Handshake.Magic || r.ReadByte() != Handshake.PingRequest)
        {
            return;
        }
        Span<byte> reply = stackalloc byte[Handshake.PingLength];
        data.CopyTo(reply);
        reply[4] = Handshake.PingReply;
        _manager.SendUnconnectedMessage(reply, remoteEndPoint);
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
        if (_transportMessages.Note(endPoint?.Address))
        {
            Log(true, $"network error with {endPoint}: {socketError}");
        }
    }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }

    private void Handle(ServerPeer sp, ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data);
        var type = (MessageType)r.ReadByte();
        switch (type)
        {
            case MessageType.JoinLobby: OnJoinLobby(sp, ref r); break;
            case MessageType.LeaveLobby: OnLeaveLobby(sp, ref r); break;
            case MessageType.SetNickname: OnSetNickname(sp, ref r); break;
            case MessageType.CreateRoom: OnCreateRoom(sp, ref r); break;
            case MessageType.JoinRoom: OnJoinRoom(sp, ref r); break;
            case MessageType.JoinRandom: OnJoinRandom(sp, ref r); break;
            case MessageType.LeaveRoom: OnLeaveRoom(sp, ref r); break;
            case MessageType.SetProperties: OnSetProperties(sp, ref r); break;
            case MessageType.Rpc: OnRpc(sp, data, ref r); break;
            case MessageType.Instantiate: OnInstantiate(sp, ref r); break;
            case MessageType.Destroy: OnDestroy(sp, ref r); break;
            case MessageType.States: OnStates(sp, ref r); break;
            case MessageType.HandedOver: OnHandedOver(sp, ref r); break;
            default: Offense(sp, $"unknown message type {(byte)type}"); break;
        }
    }

    private void Send(ServerPeer sp, PacketWriter w, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        sp.Peer.Send(w.Span, method);
        _sentSinceUpdate = true;
    }

    private void Broadcast(ServerRoom room, PacketWriter w, ServerPeer? except = null)
    {
        _sentSinceUpdate = true;
        var span = w.Span;
        foreach (var member in room.Members)
        {
            if (member != except)
            {
                member.Peer.Send(span, DeliveryMethod.ReliableOrdered);
            }
        }
    }

    private void SendLobbyStats()
    {
        foreach (var region in _regions.Values)
        {
            // The counts are the whole directory's: every server's players and rooms in this region.
            var (players, rooms, inRooms) = _directory.Totals(region.Code);
            if (players == region.SentPlayers && rooms == region.SentRooms && inRooms == region.SentInRooms)
            {
                continue;
            }
            region.SentPlayers = players;
            region.SentRooms = rooms;
            region.SentInRooms = inRooms;
            WriteLobbyStats(players, rooms, inRooms);
            foreach (var sp in region.Peers)
            {
                if (sp.InLobby)
                {
                    Send(sp, _writer);
                }
            }
        }
        var total = 0;
        foreach (var region in _regions.Values)
        {
            total += region.Rooms.Count;
        }
        Stats.Rooms = total;
    }

    private void WriteLobbyStats(ServerRegion region)
    {
        var (players, rooms, inRooms) = _directory.Totals(region.Code);
        WriteLobbyStats(players, rooms, inRooms);
    }

    private void WriteLobbyStats(int players, int rooms, int inRooms)
    {
        var w = _writer.Reset();
        w.Put(MessageType.LobbyStats);
        w.PutVarInt(players);
        w.PutVarInt(rooms);
        w.PutVarInt(inRooms);
    }
}
