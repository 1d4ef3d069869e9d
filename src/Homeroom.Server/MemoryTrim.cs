using System.Diagnostics;
using System.Runtime;

namespace Homeroom.Server;

/// <summary>
/// Hands memory back after a burst. A flood of junk datagrams or of connect/disconnect cycles grows the
/// runtime's allocation budgets and leaves short-lived transport peers in the oldest generation; none of
/// it is live, but the runtime keeps it resident until a full collection. Once the server has gone a whole
/// period allocating next to nothing (so nobody is flooding it) and holds much more than after the last
/// trim, one compacting collection returns it to the system, but only while few players are connected.
/// Full rooms allocate next to nothing too, so quiet alone does not tell a spent burst from a busy server;
/// and with thousands of players on, the memory is mostly theirs while a full compacting collection stops
/// every worker for tens of milliseconds, which costs them more than the memory is worth.
/// </summary>
internal sealed class MemoryTrim(Func<int> connectedPeers)
{
    private const long SlackBytes = 16L << 20;
    private const long QuietBytes = 1L << 20;

    /// <summary>Most connected peers for a trim: a few rooms' worth, whose pause nobody much notices.</summary>
    public const int MostPeers = 200;

    private static readonly long Period = Stopwatch.Frequency * 10;

    private long _next = Stopwatch.GetTimestamp() + Period;
    private long _allocated = GC.GetTotalAllocatedBytes();
    private long _baseline = GC.GetGCMemoryInfo().TotalCommittedBytes;

    /// <summary>Call every server step; true when it has just collected.</summary>
    public bool Step(long now)
    {
        if (now < _next)
        {
            return false;
        }
        _next = now + Period;
        var allocated = GC.GetTotalAllocatedBytes();
        var quiet = allocated - _allocated < QuietBytes;
        _allocated = allocated;
        if (!quiet || connectedPeers() > MostPeers || GC.GetGCMemoryInfo().TotalCommittedBytes < _baseline + SlackBytes)
        {
            return false;
        }
        Collect();
        _allocated = GC.GetTotalAllocatedBytes();
        _baseline = GC.GetGCMemoryInfo().TotalCommittedBytes;
        return true;
    }

    /// <summary>A full, compacting collection that also gives freed memory back to the system.</summary>
    public static void Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
