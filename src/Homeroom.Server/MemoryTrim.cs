using System.Diagnostics;
using System.Runtime;

namespace Homeroom.Server;

/// <summary>
/// Hands memory back after a burst. A flood of junk datagrams or of connect/disconnect cycles grows the
/// runtime's allocation budgets and leaves short-lived transport peers in the oldest generation; none of
/// it is live, but the runtime keeps it resident until a full collection. Once the server has gone a whole
/// period without a single collection (so nobody is flooding it) and holds much more than after the last
/// trim, one compacting collection returns it to the system.
/// </summary>
internal sealed class MemoryTrim
{
    private const long SlackBytes = 16L << 20;
    private static readonly long Period = Stopwatch.Frequency * 10;

    private long _next = Stopwatch.GetTimestamp() + Period;
    private int _collections = GC.CollectionCount(0);
    private long _baseline = GC.GetGCMemoryInfo().TotalCommittedBytes;

    /// <summary>Call every server step; true when it has just collected.</summary>
    public bool Step(long now)
    {
        if (now < _next)
        {
            return false;
        }
        _next = now + Period;
        var collections = GC.CollectionCount(0);
        var quiet = collections == _collections;
        _collections = collections;
        if (!quiet || GC.GetGCMemoryInfo().TotalCommittedBytes < _baseline + SlackBytes)
        {
            return false;
        }
        Collect();
        _collections = GC.CollectionCount(0);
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
