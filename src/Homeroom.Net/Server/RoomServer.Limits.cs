using System.Diagnostics;
using System.Net;
using System.Text;
using Homeroom.Net.Protocol;
using LiteNetLib;

namespace Homeroom.Net.Server;

/// <summary>What keeps one client from spoiling the server for the others: caps, idle drops, rate limits, offences and a log that floods cannot fill.</summary>
public sealed partial class RoomServer
{
    /// <summary>Lines of one kind written in full per summary interval before the rest are only counted.</summary>
    private const int FullLinesPerInterval = 10;

    private readonly Dictionary<IPAddress, int> _peersPerAddress = new();
    private readonly long _idleTimeout;
    private readonly long _idleScanInterval;
    private readonly long _summaryInterval;
    private readonly List<ServerPeer> _idle = new();
    private long _nextIdleScan;
    private long _nextSummary;

    private readonly LogThrottle _connections = new(false, "connections", FullLinesPerInterval);
    private readonly LogThrottle _disconnections = new(false, "disconnections", FullLinesPerInterval);
    private readonly LogThrottle _roomEvents = new(false, "room events", 5 * FullLinesPerInterval);
    private readonly LogThrottle _refusedConnections = new(true, "refused connections", FullLinesPerInterval);
    private readonly LogThrottle _refusedRequests = new(true, "refused requests", FullLinesPerInterval);
    private readonly LogThrottle _droppedMessages = new(true, "dropped messages", FullLinesPerInterval);
    private readonly LogThrottle _kicks = new(true, "disconnected offenders", FullLinesPerInterval);
    private readonly LogThrottle _idleDrops = new(true, "idle connections dropped", FullLinesPerInterval);
    private readonly LogThrottle _handlerErrors = new(true, "errors handling messages", FullLinesPerInterval);
    private readonly LogThrottle _malformedDatagrams = new(true, "malformed datagrams", FullLinesPerInterval);
    private readonly LogThrottle _transportMessages = new(true, "transport warnings", FullLinesPerInterval);

    private LogThrottle[] Throttles => _throttles ??=
    [
        _connections, _disconnections, _roomEvents, _refusedConnections, _refusedRequests, _droppedMessages,
        _kicks, _idleDrops, _handlerErrors, _malformedDatagrams, _transportMessages,
    ];

    private LogThrottle[]? _throttles;

    private void WriteSummaries()
    {
        var seconds = _options.LogSummaryIntervalMs / 1000.0;
        foreach (var throttle in Throttles)
        {
            if (throttle.EndInterval(seconds) is { } summary)
            {
                Log(throttle.Warning, summary);
            }
        }
    }

    /// <summary>A message of the transport itself; it names no sender, so the datagram being handled is taken as its source.</summary>
    internal void OnTransportMessage(string message)
    {
        var sender = _tap.LastSender;
        if (message.Contains("DataReceived", StringComparison.Ordinal))
        {
            if (_malformedDatagrams.Note(sender?.Address))
            {
                Log(true, $"malformed datagram from {sender}");
            }
        }
        else if (_transportMessages.Note(sender?.Address))
        {
            Log(true, $"transport: {message}");
        }
    }

    /// <summary>Drops connections that joined neither the lobby nor a room in time: slots are for players.</summary>
    private void DropIdlePeers(long now)
    {
        _idle.Clear();
        foreach (var region in _regions.Values)
        {
            foreach (var sp in region.Peers)
            {
                if (!sp.Settled && !sp.Kicked && now - sp.ConnectedAt > _idleTimeout)
                {
                    _idle.Add(sp);
                }
            }
        }
        foreach (var sp in _idle)
        {
            sp.Kicked = true;
            if (_idleDrops.Note(sp.Address))
            {
                Log(true, $"disconnecting {sp}: joined neither the lobby nor a room within {_options.IdleTimeoutMs / 1000.0:0.#} s");
            }
            sp.Peer.Disconnect(Encoding.UTF8.GetBytes("joined neither the lobby nor a room in time"));
        }
        _idle.Clear();
    }

    /// <summary>Takes from one of the sender's buckets; past its limit the message is dropped and counted as an offence.</summary>
    private bool WithinLimit(ServerPeer sp, ref TokenBucket bucket, in RateLimit limit, string what, int cost = 1)
    {
        if (bucket.TryTake(limit, Stopwatch.GetTimestamp(), cost))
        {
            return true;
        }
        Offense(sp, $"{what} over the limit of {limit.PerSecond:0.#}/s");
        return false;
    }

    /// <summary>Counts a malformed, forbidden or excess message; a sender who keeps at it is disconnected.</summary>
    private void Offense(ServerPeer sp, string what)
    {
        Stats.Dropped();
        var now = Stopwatch.GetTimestamp();
        if (now - sp.OffenseWindowStart > NetLimits.OffenseWindowSeconds * Stopwatch.Frequency)
        {
            sp.OffenseWindowStart = now;
            sp.Offenses = 0;
        }
        sp.Offenses++;
        if (sp.Offenses == 1 && _droppedMessages.Note(sp.Address))
        {
            Log(true, $"dropped message from {sp}: {what}");
        }
        if (sp.Offenses > NetLimits.MaxOffenses && !sp.Kicked)
        {
            sp.Kicked = true;
            Stats.Kicked();
            if (_kicks.Note(sp.Address))
            {
                Log(true, $"disconnecting {sp}: too many bad messages");
            }
            sp.Peer.Disconnect(Encoding.UTF8.GetBytes("too many bad messages"));
        }
    }

    /// <summary>A well-formed request the sender may not make: refused, told why, and counted against them.</summary>
    private void Refuse(ServerPeer sp, string reason)
    {
        Stats.Refused();
        if (_refusedRequests.Note(sp.Address))
        {
            Log(true, $"refused {sp}: {reason}");
        }
        var w = _writer.Reset();
        w.Put(MessageType.Refused);
        w.Put(reason, NetLimits.MaxRpcStringBytes);
        Send(sp, w);
        Offense(sp, reason);
    }

    /// <summary>A room event for the log (creations, joins, leaves, refusals), folded when they come in floods.</summary>
    private void LogRoomEvent(ServerPeer sp, string message)
    {
        if (_roomEvents.Note(sp.Address))
        {
            Log(false, message);
        }
    }
}
