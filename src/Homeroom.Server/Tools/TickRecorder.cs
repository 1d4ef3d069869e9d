/*
 * Measures how long server steps take and turns the samples into a JSON report. Each worker has
 * its own recorder: Add stores a step's length in microseconds in fixed arrays, and its first call
 * also takes the baselines for CPU, collections, pauses and allocation. The static Write then
 * merges the recorders, subtracts those baselines from the process's current totals and has
 * Summary work out percentiles. Nothing here locks, so a recorder expects one thread calling Add,
 * and Write expects the steps to have ended.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Homeroom.Server.Tools;

/// <summary>Keeps every server step's duration in preallocated arrays and writes percentiles at exit.</summary>
internal sealed class TickRecorder
{
    /// <summary>
    /// Room for 2,097,152 steps, allocated up front so that recording neither grows a list nor adds
    /// garbage to the figures being measured. Once an array is full, later samples are dropped and
    /// the earliest ones stay.
    /// </summary>
    private readonly int[] _all = new int[1 << 21];
    private readonly int[] _forwarding = new int[1 << 19];
    private readonly int[] _calls = new int[1 << 19];
    private int _allCount;
    private int _forwardingCount;
    private int _callCount;
    private long _lastEnd;
    private TimeSpan _cpuAtStart;
    private TimeSpan _gcPauseAtStart;
    private long _allocatedAtStart;
    private readonly int[] _collectionsAtStart = new int[3];
    private Stopwatch _wall = new();
    /// <summary>
    /// Only reported, as skippedSeconds. Add does not wait for it, so the caller has to hold back
    /// the first Add for that long.
    /// </summary>
    private readonly double _delaySeconds;
    private bool _started;

    /// <summary>CPU and wall time count from the first recorded step, <paramref name="delaySeconds"/> after now.</summary>
    public TickRecorder(double delaySeconds) => _delaySeconds = delaySeconds;

    /// <summary>
    /// Records one step. For a step that forwarded a remote call, the time since the previous step ended is
    /// kept too: the longest such a call can have waited in this server, from arrival to being sent on.
    /// </summary>
    public void Add(long ticks, bool forwarded, bool calls)
    {
        var now = Stopwatch.GetTimestamp();
        if (!_started)
        {
            _started = true;
            _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            // Collections stop every worker of the process at once: count them over the same span.
            _gcPauseAtStart = GC.GetTotalPauseDuration();
            _allocatedAtStart = GC.GetTotalAllocatedBytes();
            for (var g = 0; g < _collectionsAtStart.Length; g++)
            {
                _collectionsAtStart[g] = GC.CollectionCount(g);
            }
            _wall = Stopwatch.StartNew();
            // There is no previous step yet, so its end is set to this step's start. A call in the
            // first step is then held for just that step's length.
            _lastEnd = now - ticks;
        }
        var micros = ToMicros(ticks);
        if (_allCount < _all.Length)
        {
            _all[_allCount++] = micros;
        }
        if (forwarded && _forwardingCount < _forwarding.Length)
        {
            _forwarding[_forwardingCount++] = micros;
        }
        if (calls && _callCount < _calls.Length)
        {
            // Idle time counts as well: if the last step ended at 10 ms and this one ran from 14
            // to 14.5 ms, the hold is 4.5 ms while the step is 0.5 ms.
            _calls[_callCount++] = ToMicros(now - _lastEnd);
        }
        // Moves on even when nothing was stored, so a hold reaches back over one step only.
        _lastEnd = now;
    }

    private static int ToMicros(long ticks) => (int)Math.Min(int.MaxValue, ticks * 1_000_000 / Stopwatch.Frequency);

    /// <summary>Writes the steps of every worker together, and each worker's own, with the summed counters.</summary>
    public static void Write(string path, TickRecorder[] workers, ServerStats[] stats)
    {
        var all = new List<int>();
        var forwarding = new List<int>();
        var calls = new List<int>();
        var perWorker = new List<Dictionary<string, double>>();
        var cpuAtStart = TimeSpan.MaxValue;
        double wall = 0;
        var first = Array.Find(workers, w => w._started);
        foreach (var w in workers)
        {
            all.AddRange(w._all.AsSpan(0, w._allCount));
            forwarding.AddRange(w._forwarding.AsSpan(0, w._forwardingCount));
            calls.AddRange(w._calls.AsSpan(0, w._callCount));
            perWorker.Add(Summary(w._all.AsSpan(0, w._allCount).ToArray(), w._allCount));
            // Process CPU time only grows, so a lower reading means an earlier start. Taking wall
            // time from the same worker keeps both spans alike.
            if (w._started && w._cpuAtStart < cpuAtStart)
            {
                cpuAtStart = w._cpuAtStart;
                wall = Math.Max(wall, w._wall.Elapsed.TotalSeconds);
            }
        }
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - (cpuAtStart == TimeSpan.MaxValue ? TimeSpan.Zero : cpuAtStart);
        var report = new Dictionary<string, object>
        {
            ["workers"] = workers.Length,
            ["steps"] = Summary(all.ToArray(), all.Count),
            ["forwardingSteps"] = Summary(forwarding.ToArray(), forwarding.Count),
            ["callHolds"] = Summary(calls.ToArray(), calls.Count),
            ["workerSteps"] = perWorker,
            ["timedOutPeers"] = stats.Sum(s => s.TimedOutPeers),
            ["droppedMessages"] = stats.Sum(s => s.DroppedMessages),
            ["kickedPeers"] = stats.Sum(s => s.KickedPeers),
            ["connectedPeers"] = stats.Sum(s => s.ConnectedPeers),
            ["cpuSeconds"] = cpu.TotalSeconds,
            ["wallSeconds"] = wall,
            ["skippedSeconds"] = workers.Length > 0 ? workers[0]._delaySeconds : 0,
            ["collections"] = Enumerable.Range(0, 3).Select(g => GC.CollectionCount(g) - (first?._collectionsAtStart[g] ?? 0)).ToArray(),
            ["gcPauseMs"] = (GC.GetTotalPauseDuration() - (first?._gcPauseAtStart ?? TimeSpan.Zero)).TotalMilliseconds,
            ["allocatedMB"] = (GC.GetTotalAllocatedBytes() - (first?._allocatedAtStart ?? 0)) / 1048576.0,
            ["serverGc"] = System.Runtime.GCSettings.IsServerGC,
        };
        File.WriteAllText(path, JsonSerializer.Serialize(report));
    }

    private static Dictionary<string, double> Summary(int[] data, int count)
    {
        var sorted = data.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        // With 10 samples, p50 reads index 5 and p99 index 9, the largest; the cap keeps the index
        // inside the array. Microseconds become milliseconds, and no samples give 0.
        double At(double p) => count == 0 ? 0 : sorted[Math.Min(count - 1, (int)(p * count))] / 1000.0;
        return new()
        {
            ["count"] = count,
            ["p50ms"] = At(0.50),
            ["p99ms"] = At(0.99),
            ["p999ms"] = At(0.999),
            ["maxMs"] = count == 0 ? 0 : sorted[^1] / 1000.0,
        };
    }
}
