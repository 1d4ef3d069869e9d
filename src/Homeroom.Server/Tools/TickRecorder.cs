using System.Diagnostics;
using System.Text.Json;
using Homeroom.Net.Server;

namespace Homeroom.Server.Tools;

/// <summary>Keeps every server step's duration in preallocated arrays and writes percentiles at exit.</summary>
internal sealed class TickRecorder
{
    private readonly int[] _all = new int[1 << 21];
    private readonly int[] _forwarding = new int[1 << 19];
    private int _allCount;
    private int _forwardingCount;
    private TimeSpan _cpuAtStart;
    private Stopwatch _wall = new();
    private double _delaySeconds;
    private bool _started;

    /// <summary>CPU and wall time count from the first recorded step, <paramref name="delaySeconds"/> after now.</summary>
    public void Start(double delaySeconds) => _delaySeconds = delaySeconds;

    public void Add(long ticks, bool forwarded)
    {
        if (!_started)
        {
            _started = true;
            _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            _wall = Stopwatch.StartNew();
        }
        var micros = (int)Math.Min(int.MaxValue, ticks * 1_000_000 / Stopwatch.Frequency);
        if (_allCount < _all.Length)
        {
            _all[_allCount++] = micros;
        }
        if (forwarded && _forwardingCount < _forwarding.Length)
        {
            _forwarding[_forwardingCount++] = micros;
        }
    }

    public void Write(string path, ServerStats stats)
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart;
        var report = new Dictionary<string, object>
        {
            ["steps"] = Summary(_all, _allCount),
            ["forwardingSteps"] = Summary(_forwarding, _forwardingCount),
            ["timedOutPeers"] = stats.TimedOutPeers,
            ["droppedMessages"] = stats.DroppedMessages,
            ["kickedPeers"] = stats.KickedPeers,
            ["cpuSeconds"] = cpu.TotalSeconds,
            ["wallSeconds"] = _wall.Elapsed.TotalSeconds,
            ["skippedSeconds"] = _delaySeconds,
        };
        File.WriteAllText(path, JsonSerializer.Serialize(report));
    }

    private static Dictionary<string, double> Summary(int[] data, int count)
    {
        var sorted = data.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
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
