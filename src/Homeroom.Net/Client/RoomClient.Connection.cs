/*
 * Runs the client's link to the service: choosing a region, resolving its host, opening a
 * transport and turning its callbacks into handled messages or queued disconnects. Service is the
 * pump: it drains the inbox, advances ranking and name lookup, polls the transport, then stops
 * retired managers and sends. _manager and _peer name the current connection, and callbacks for a
 * peer that is neither this one nor the hand-over peer are ignored. Replaced managers go through
 * _retiring, because none may be stopped while a poll is running. Failures are queued in the
 * inbox, so OnDisconnected comes from DrainInbox and not from the call that failed.
 */
using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Homeroom.Net.Protocol;
using LiteNetLib;

namespace Homeroom.Net.Client;

public sealed partial class RoomClient : ILiteNetEventListener
{
    /// <summary>
    /// Managers already detached from the client but not yet stopped; StopRetired empties the list
    /// once no poll is running.
    /// </summary>
    private readonly List<LiteNetManager> _retiring = new();
    /// <summary>
    /// Keyed by endpoint, so regions that share a server share one ping and one result. Values are
    /// ClockMs at sending.
    /// </summary>
    private readonly Dictionary<IPEndPoint, long> _pingSent = new();
    private readonly Dictionary<IPEndPoint, long> _pingRtt = new();
    private LiteNetManager? _manager;
    private LiteNetPeer? _peer;
    private string _targetRegion = string.Empty;
    /// <summary>
    /// The pending lookup, checked by Service. Setting it to null abandons the result; the task
    /// itself is not cancelled.
    /// </summary>
    private Task<IPAddress[]>? _dns;
    private int _dnsPort;
    private long _rankingDeadline;
    private ulong _pingNonce;
    /// <summary>
    /// Set while PollEvents is on the stack; UpdateTransport and StopRetired do nothing until it
    /// clears.
    /// </summary>
    private bool _polling;

    /// <summary>Connects the way the regions table says: its fixed region, or else the best region by ping.</summary>
    public bool ConnectUsingSettings() =>
        Regions.FixedRegion is { } region ? ConnectToRegion(region) : ConnectToBestRegion();

    /// <summary>
    /// Connects to the server of a region ("us", "sa", "eu", "asia"); drops any current connection first,
    /// so a connect right after <see cref="Disconnect"/> is fine. Answered by OnConnectedToMaster or OnDisconnected.
    /// </summary>
    public bool ConnectToRegion(string region)
    {
        // Null is accepted, and case and outer spaces are ignored: " US " is looked up as "us".
        region = (region ?? string.Empty).Trim().ToLowerInvariant();
        if (!Regions.TryGetAddress(region, out var host, out var port))
        {
            // An unknown region still drops the current connection, so false leaves the client
            // Disconnected with the reason queued.
            ResetConnection();
            LastMessage = $"no server is configured for region '{region}'";
            Log(LastMessage);
            Enqueue(InboxKind.Disconnected, DisconnectCause.InvalidRegion, LastMessage);
            return false;
        }
        // Reset comes first because it clears _dns and State, which are set anew below.
        ResetConnection();
        _targetRegion = region;
        State = ClientState.Connecting;
        // A literal address connects at once. A host name only starts a lookup, which FinishDns
        // completes from a later Service, so true means the attempt has begun and not that it
        // worked.
        if (IPAddress.TryParse(host, out var address))
        {
            return BeginConnect(new IPEndPoint(address, port));
        }
        _dns = Dns.GetHostAddressesAsync(host);
        _dnsPort = port;
        return true;
    }

    /// <summary>Pings every region's server and connects to the one that answers fastest.</summary>
    public bool ConnectToBestRegion()
    {
        ResetConnection();
        var manager = NewManager();
        if (manager is null)
        {
            return false;
        }
        _pingSent.Clear();
        _pingRtt.Clear();
        // Replies must carry this number, so a late answer to an earlier ranking is ignored.
        _pingNonce = (ulong)Random.Shared.NextInt64();
        // The written fields must fit in PingLength or CopyTo throws; the span is sent at its full
        // length.
        Span<byte> ping = stackalloc byte[Handshake.PingLength];
        var w = _writer.Reset();
        w.Put(Handshake.Magic);
        w.Put(Handshake.PingRequest);
        // The number goes out as two 32-bit halves, low half first: 0x0000000500000007 is written
        // as 7, then 5.
        w.Put((uint)_pingNonce);
        w.Put((uint)(_pingNonce >> 32));
        w.Span.CopyTo(ping);
        foreach (var code in Regions.Regions)
        {
            // Only literal addresses are pinged. A region given by host name gets no round trip,
            // so it can be chosen only by the fallback in CheckRanking.
            if (Regions.TryGetAddress(code, out var host, out var port) && IPAddress.TryParse(host, out var address))
            {
                var endpoint = new IPEndPoint(address, port);
                // TryAdd fails for an endpoint already pinged, which keeps it to one ping and one
                // start time.
                if (_pingSent.TryAdd(endpoint, ClockMs))
                {
                    manager.SendUnconnectedMessage(ping, endpoint);
                }
            }
        }
        State = ClientState.RankingRegions;
        _rankingDeadline = ClockMs + _options.RegionPingTimeoutMs;
        return true;
    }

    /// <summary>Drops the connection (and the room); OnDisconnected(ClientDisconnect) follows at the next <see cref="Service"/>.</summary>
    public void Disconnect()
    {
        // With nothing open this stays silent, so a second call queues no second event. A pending
        // lookup has no manager, but its state is Connecting, so it still passes this check.
        if (State == ClientState.Disconnected && _manager is null)
        {
            return;
        }
        ResetConnection();
        LastMessage = "disconnected";
        Enqueue(InboxKind.Disconnected, DisconnectCause.ClientDisconnect, LastMessage);
    }

    /// <summary>
    /// Pumps the connection: receives and handles everything that arrived (raising events), then sends
    /// queued states. Call once per frame on the main loop.
    /// </summary>
    public void Service()
    {
        // Messages held back by a pause are handled before the poll brings in newer ones, which
        // keeps them in order.
        DrainInbox();
        if (State == ClientState.RankingRegions)
        {
            CheckRanking();
        }
        if (_dns is { IsCompleted: true } dns)
        {
            _dns = null;
            FinishDns(dns);
        }
        if (_manager is { } manager)
        {
            _polling = true;
            try
            {
                manager.PollEvents();
            }
            finally
            {
                // Cleared even when a callback throws; left set, it would block every later
                // transport update and the stopping of retired managers.
                _polling = false;
            }
        }
        PollHandOver();
        StopRetired();
        // Flushing before the update lets whatever is handed to the transport here go out in the
        // same call.
        FlushStates();
        UpdateTransport();
    }

    /// <summary>A transport on a socket of its own, or null when no socket could be opened.</summary>
    private LiteNetManager? StartTransport()
    {
        // AutoRecycle takes each reader back after its callback, so bytes needed later must be
        // copied, as EnqueueMessage does. Port 0 lets the system pick a free local port.
        var manager = new LiteNetManager(this)
        {
            DisconnectTimeout = _options.DisconnectTimeoutMs,
            PingInterval = 1000,
            UnconnectedMessagesEnabled = true,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectOnUnreachable = true,
            EnableStatistics = true,
        };
        // Manual mode: the transport runs only inside Service, on the main loop, with no threads of its
        // own, so nothing waits on a thread wake-up and every callback is on the game's thread.
        return manager.StartInManualMode(0) ? manager : null;
    }

    /// <summary>
    /// Makes a new transport current, overwriting _manager, so callers must have detached any
    /// earlier one. On failure it queues the disconnect and returns null, leaving State to the
    /// caller.
    /// </summary>
    private LiteNetManager? NewManager()
    {
        if (StartTransport() is not { } manager)
        {
            LastMessage = "could not open a network socket";
            Log(LastMessage);
            Enqueue(InboxKind.Disconnected, DisconnectCause.ConnectionFailed, LastMessage);
            return null;
        }
        _manager = manager;
        // Without this restart, the first update would be given the time elapsed since an earlier
        // manager's last one.
        _lastUpdateMs = ClockMs;
        return manager;
    }

    /// <summary>Lets the transport send what is queued and run its timers; deferred while events are being handled.</summary>
    private void UpdateTransport()
    {
        if (_polling)
        {
            // Service updates once polling is over.
            return;
        }
        if (_manager is { } manager)
        {
            var now = ClockMs;
            // The transport's timers advance by the time passed in: calls at 1000 and 1016 ms give
            // it 16.
            manager.ManualUpdate(now - _lastUpdateMs);
            _lastUpdateMs = now;
        }
    }

    private long _lastUpdateMs;

    private bool BeginConnect(IPEndPoint endpoint)
    {
        var manager = _manager ?? NewManager();
        if (manager is null)
        {
            State = ClientState.Disconnected;
            return false;
        }
        Handshake.WriteRequest(_writer, _targetRegion, _nickName);
        _sentNickName = _nickName;
        _peer = manager.Connect(endpoint, _writer.Span);
        State = ClientState.Connecting;
        // Runs the transport now and not at the next Service. Inside a poll this does nothing, and
        // Service updates afterwards.
        UpdateTransport();
        return true;
    }

    private void FinishDns(Task<IPAddress[]> dns)
    {
        if (State != ClientState.Connecting)
        {
            return;
        }
        IPAddress? address = null;
        if (dns.IsCompletedSuccessfully)
        {
            // The transport is started with IPv6 off, so only an IPv4 address will do; a host with
            // none ends as DnsFailure.
            address = Array.Find(dns.Result, a => a.AddressFamily == AddressFamily.InterNetwork);
        }
        if (address is null)
        {
            State = ClientState.Disconnected;
            LastMessage = $"could not resolve the server of region '{_targetRegion}'";
            Log(LastMessage);
            Enqueue(InboxKind.Disconnected, DisconnectCause.DnsFailure, LastMessage);
            return;
        }
        BeginConnect(new IPEndPoint(address, _dnsPort));
    }

    private void CheckRanking()
    {
        // Waits until all pinged endpoints have answered or the deadline passes. If nothing was
        // pinged, 0 < 0 is false and the choice is made at once.
        if (_pingRtt.Count < _pingSent.Count && ClockMs < _rankingDeadline)
        {
            return;
        }
        string? best = null;
        var bestRtt = long.MaxValue;
        // The comparison is strict, so on a tie the code listed first wins: round trips of 40, 25
        // and 25 pick the second.
        foreach (var code in RegionTable.Codes)
        {
            if (Regions.TryGetAddress(code, out var host, out var port) && IPAddress.TryParse(host, out var address) &&
                _pingRtt.TryGetValue(new IPEndPoint(address, port), out var rtt) && rtt < bestRtt)
            {
                best = code;
                bestRtt = rtt;
            }
        }
        // When no ping was answered, this takes the first configured region; the connect that
        // follows reports its own failure.
        foreach (var code in Regions.Regions)
        {
            best ??= code;
        }
        if (best is null)
        {
            ResetConnection();
            Enqueue(InboxKind.Disconnected, DisconnectCause.InvalidRegion, "no regions are configured");
            return;
        }
        // Keep the socket that pinged; only the connection follows.
        var manager = _manager;
        // With _manager cleared, the reset inside ConnectToRegion finds nothing to stop, and a new
        // manager is opened for the connection. The one that pinged is retired below.
        _manager = null;
        ConnectToRegion(best);
        if (manager is not null)
        {
            Retire(manager);
        }
    }

    /// <summary>
    /// Returns the client to Disconnected without queuing OnDisconnected; callers that must report
    /// the loss do so themselves.
    /// </summary>
    private void ResetConnection()
    {
        AbandonHandOver();
        StopManager(sendDisconnect: true);
        _dns = null;
        if (CurrentRoom is not null)
        {
            ClearRoom();
        }
        State = ClientState.Disconnected;
        CloudRegion = string.Empty;
        _stateCount = 0;
    }

    private void StopManager(bool sendDisconnect)
    {
        if (_manager is not { } manager)
        {
            return;
        }
        // Detach first: the transport may report this very disconnect from inside the calls below.
        var peer = _peer;
        _manager = null;
        _peer = null;
        if (sendDisconnect && peer is not null)
        {
            manager.DisconnectPeer(peer);
        }
        Retire(manager);
    }

    /// <summary>
    /// Outside a poll the manager is stopped at once. Inside one, as when a callback disconnects,
    /// it waits in the list until Service has finished polling.
    /// </summary>
    private void Retire(LiteNetManager manager)
    {
        _retiring.Add(manager);
        if (!_polling)
        {
            StopRetired();
        }
    }

    private void StopRetired()
    {
        if (_polling)
        {
            return;
        }
        foreach (var manager in _retiring)
        {
            // True also sends a disconnect message to peers that are still connected.
            manager.Stop(true);
        }
        _retiring.Clear();
    }

    /// <summary>
    /// A detached manager can still raise callbacks for its old peer; this test filters them out.
    /// </summary>
    private bool IsCurrent(LiteNetPeer peer) => peer == _peer && _manager is not null;

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) { }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        // Checked first, since the hand-over peer is tracked apart from _peer and IsCurrent could
        // turn it away.
        if (peer == _handOverPeer)
        {
            OnHandOverLost();
            return;
        }
        if (!IsCurrent(peer))
        {
            return;
        }
        var detail = string.Empty;
        // A reason is read only from 1 to 512 bytes of strict UTF-8. A longer or badly encoded one
        // counts as no reason given, and the disconnect is still reported.
        if (info.AdditionalData is { AvailableBytes: > 0 and <= 512 } data)
        {
            try
            {
                detail = new UTF8Encoding(false, true).GetString(data.GetRemainingBytesSpan());
            }
            catch (DecoderFallbackException)
            {
                detail = string.Empty;
            }
        }
        // A timeout while State is still Connecting means that nobody answered, so it becomes
        // ConnectionFailed; later it is a Timeout. Reasons not listed also become
        // ConnectionFailed.
        var cause = info.Reason switch
        {
            DisconnectReason.ConnectionRejected => DisconnectCause.ServerRefused,
            DisconnectReason.Timeout => State == ClientState.Connecting ? DisconnectCause.ConnectionFailed : DisconnectCause.Timeout,
            DisconnectReason.RemoteConnectionClose => DisconnectCause.ServerClosed,
            DisconnectReason.DisconnectPeerCalled => DisconnectCause.ClientDisconnect,
            _ => DisconnectCause.ConnectionFailed,
        };
        var message = cause switch
        {
            DisconnectCause.ServerRefused => $"the server refused the connection: {(detail.Length > 0 ? detail : "no reason given")}",
            DisconnectCause.ConnectionFailed => $"no server answered for region '{_targetRegion}'",
            DisconnectCause.Timeout => "the server stopped answering",
            DisconnectCause.ServerClosed => detail.Length > 0 ? $"the server closed the connection: {detail}" : "the server closed the connection",
            _ => "disconnected",
        };
        // OnConnectionLost resets the room and State only when _peer is null. Until the queued
        // event is drained both stay as they are, so messages received earlier are still handled
        // within the room.
        _peer = null;
        Enqueue(InboxKind.Disconnected, cause, message);
        if (_manager is { } manager)
        {
            _manager = null;
            Retire(manager);
        }
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        var data = reader.GetRemainingBytesSpan();
        if (data.Length > 0 && peer == _handOverPeer)
        {
            OnHandOverMessage(data);
            return;
        }
        if (!IsCurrent(peer))
        {
            return;
        }
        // Receive looks at the first byte, so an empty packet has to stop here.
        if (data.Length == 0)
        {
            DroppedMessages++;
            return;
        }
        Receive(data);
    }

    /// <summary>A message of the current connection: handled now, or kept in order while the queue is paused.</summary>
    private void Receive(ReadOnlySpan<byte> data)
    {
        if ((MessageType)data[0] == MessageType.RoomStates)
        {
            // Stale samples are worthless after a load; drop them rather than queue them.
            if (IsMessageQueueRunning && _inbox.Count == 0)
            {
                Handle(data);
            }
            return;
        }
        // Both conditions matter. If A and B were queued during a pause and C arrives after it
        // ends but before they are drained, handling C now would overtake them.
        if (IsMessageQueueRunning && _inbox.Count == 0)
        {
            Handle(data);
        }
        else
        {
            EnqueueMessage(data);
        }
    }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        if (State != ClientState.RankingRegions)
        {
            return;
        }
        var r = new PacketReader(reader.GetRemainingBytesSpan());
        var magic = r.ReadUInt();
        var kind = r.ReadByte();
        // Operands are evaluated left to right, so the low half is read first, matching the order
        // in which the ping was written.
        var nonce = r.ReadUInt() | ((ulong)r.ReadUInt() << 32);
        if (!r.CleanEnd || magic != Handshake.Magic || kind != Handshake.PingReply || nonce != _pingNonce)
        {
            return;
        }
        if (_pingSent.TryGetValue(remoteEndPoint, out var sent))
        {
            // Only the first reply counts. The time runs until Service polls the reply, so it
            // includes any wait for the frame: sent at 5000 and handled at 5045 gives 45 ms.
            _pingRtt.TryAdd(remoteEndPoint, ClockMs - sent);
        }
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        Log($"network error with {endPoint}: {socketError}");

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }

    /// <summary>
    /// The client only dials out, so an incoming connection request is rejected.
    /// </summary>
    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.RejectForce();

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }

    private enum InboxKind : byte
    {
        Message,
        Disconnected,
    }

    /// <summary>
    /// Kind decides which fields are set: Message uses Buffer and Length, Disconnected uses Cause
    /// and Text.
    /// </summary>
    private struct InboxItem
    {
        public InboxKind Kind;
        public byte[]? Buffer;
        /// <summary>
        /// A rented array may be larger than asked for, so this marks where the message ends: 100
        /// bytes may sit in an array of 128.
        /// </summary>
        public int Length;
        public DisconnectCause Cause;
        public string? Text;
    }

    /// <summary>
    /// Messages and disconnects share one queue, so a disconnect is reported after the messages
    /// queued before it.
    /// </summary>
    private readonly Queue<InboxItem> _inbox = new();

    private void EnqueueMessage(ReadOnlySpan<byte> data)
    {
        // The data belongs to the transport's reader and must be copied. DrainInbox returns the
        // rented array.
        var buffer = ArrayPool<byte>.Shared.Rent(data.Length);
        data.CopyTo(buffer);
        _inbox.Enqueue(new InboxItem { Kind = InboxKind.Message, Buffer = buffer, Length = data.Length });
    }

    private void Enqueue(InboxKind kind, DisconnectCause cause, string text) =>
        _inbox.Enqueue(new InboxItem { Kind = kind, Cause = cause, Text = text });

    private void DrainInbox()
    {
        // The flag is tested before each item because a handler may pause the queue, as
        // Online.LoadScene does; the rest, disconnects included, then waits for a later Service.
        while (IsMessageQueueRunning && _inbox.TryDequeue(out var item))
        {
            if (item.Kind == InboxKind.Disconnected)
            {
                OnConnectionLost(item.Cause, item.Text ?? string.Empty);
                continue;
            }
            try
            {
                Handle(item.Buffer.AsSpan(0, item.Length));
            }
            finally
            {
                // The array goes back to the pool even if handling throws, so no handler may keep
                // the span after Handle returns.
                ArrayPool<byte>.Shared.Return(item.Buffer!);
            }
        }
    }

    private void OnConnectionLost(DisconnectCause cause, string message)
    {
        // A newer connection may already be under way (a connect right after a drop); leave its state alone.
        if (_peer is null && _dns is null && State != ClientState.RankingRegions)
        {
            if (CurrentRoom is not null)
            {
                ClearRoom();
            }
            State = ClientState.Disconnected;
            CloudRegion = string.Empty;
        }
        // A disconnect the game asked for is not logged, and Disconnect has already set
        // LastMessage.
        if (cause != DisconnectCause.ClientDisconnect)
        {
            LastMessage = message;
            Log(message);
        }
        // Targets are told even when a newer connection is under way. State is settled first, so a
        // target may read it or connect again from here.
        foreach (var target in _callbackSnapshot)
        {
            target.OnDisconnected(cause, message);
        }
    }
}
