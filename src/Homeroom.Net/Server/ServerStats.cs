namespace Homeroom.Net.Server;

/// <summary>Counters of a running server; written by the server thread, safe to read from others.</summary>
public sealed class ServerStats
{
    private long _dropped;
    private long _refused;
    private long _kicked;
    private long _timeouts;

    /// <summary>Messages thrown away: malformed, oversized, unknown or refused.</summary>
    public long DroppedMessages => Interlocked.Read(ref _dropped);

    /// <summary>Well-formed requests the sender had no right to make.</summary>
    public long RefusedRequests => Interlocked.Read(ref _refused);

    /// <summary>Peers disconnected for repeated bad messages.</summary>
    public long KickedPeers => Interlocked.Read(ref _kicked);

    /// <summary>Peers dropped because they went silent.</summary>
    public long TimedOutPeers => Interlocked.Read(ref _timeouts);

    public int ConnectedPeers { get; internal set; }

    public int Rooms { get; internal set; }

    internal void Dropped() => Interlocked.Increment(ref _dropped);

    internal void Refused() => Interlocked.Increment(ref _refused);

    internal void Kicked() => Interlocked.Increment(ref _kicked);

    internal void TimedOut() => Interlocked.Increment(ref _timeouts);
}
