using System.CommandLine;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Homeroom.Server.Tools;

/// <summary>
/// The service benchmark: a server pinned to one core and bot processes on loopback, then the figures
/// (bytes per client, server step times, remote-call and join latency, timeouts).
/// </summary>
internal static class LoadTestCommand
{
    public static Command Create()
    {
        var rooms = new Option<int>("--rooms") { DefaultValueFactory = _ => 1 };
        var players = new Option<int>("--players") { DefaultValueFactory = _ => 50 };
        var processes = new Option<int>("--processes-per-room") { DefaultValueFactory = _ => 2 };
        var seconds = new Option<double>("--seconds") { DefaultValueFactory = _ => 60 };
        var warmup = new Option<double>("--warmup") { DefaultValueFactory = _ => 5 };
        var rate = new Option<int>("--rate") { DefaultValueFactory = _ => 10 };
        var probes = new Option<int>("--probes") { DefaultValueFactory = _ => 200 };
        var pin = new Option<bool>("--no-pin") { Description = "Leave the server free to run on any core" };
        var rpcEvery = new Option<double>("--rpc-every") { Description = "Seconds between each bot's timestamped remote calls", DefaultValueFactory = _ => 2 };
        var command = new Command("loadtest", "Run the service benchmark on loopback.") { rooms, players, processes, seconds, warmup, rate, probes, pin, rpcEvery };
        command.Hidden = true;
        command.SetAction((parse, token) => Task.FromResult(Run(parse.GetValue(rooms), Math.Clamp(parse.GetValue(players), 1, 50), Math.Max(1, parse.GetValue(processes)),
            parse.GetValue(seconds), parse.GetValue(warmup), Math.Clamp(parse.GetValue(rate), 1, 60), parse.GetValue(probes), !parse.GetValue(pin), Math.Max(0.1, parse.GetValue(rpcEvery)), token)));
        return command;
    }

    private static int Run(int rooms, int players, int processesPerRoom, double seconds, double warmup, int rate, int probes, bool pin, double rpcEvery, CancellationToken token)
    {
        var dir = Directory.CreateTempSubdirectory("homeroom-load").FullName;
        var port = FreePort();
        var cores = Environment.ProcessorCount;
        Console.WriteLine($"load test: {rooms} room(s) x {players} players at {rate}/s, a remote call per player every {rpcEvery}s, for {seconds}s (+{warmup}s warm-up), server pinned to core {cores - 1} of {cores}, port {port}");

        var serverStats = Path.Combine(dir, "server.json");
        // Timing starts once every bot has had time to join and warm up.
        var statsAfter = (warmup + 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var serverCore = cores - 1;
        // Every bot comes from 127.0.0.1, so the per-address cap is lifted.
        using var server = Launch(["--port", port.ToString(), "--bind", "127.0.0.1", "--max-peers-per-address", "4000", "--stats", serverStats, "--stats-after", statsAfter], affinity: pin ? 1L << serverCore : -1, echo: false);
        WaitForLine(server, "listening", TimeSpan.FromSeconds(20));

        var botMask = !pin ? -1 : cores > 1 ? ((1L << Math.Min(cores, 62)) - 1) & ~(1L << serverCore) : 1L;
        var bots = new List<(Process Process, string Report)>();
        for (var r = 0; r < rooms; r++)
        {
            for (var p = 0; p < processesPerRoom; p++)
            {
                var count = players / processesPerRoom + (p < players % processesPerRoom ? 1 : 0);
                if (count == 0)
                {
                    continue;
                }
                var report = Path.Combine(dir, $"bots-{r}-{p}.json");
                string[] args = ["swarm", "--server", $"127.0.0.1:{port}", "--room", $"Room{r}", "--bots", count.ToString(), "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "--warmup", warmup.ToString(System.Globalization.CultureInfo.InvariantCulture), "--rate", rate.ToString(), "--rpc-every", rpcEvery.ToString(System.Globalization.CultureInfo.InvariantCulture), "--report", report, .. (p == 0 ? new[] { "--create" } : [])];
                bots.Add((Launch(args, botMask, echo: true), report));
            }
        }
        Thread.Sleep(TimeSpan.FromSeconds(warmup + 5));
        var probeReport = Path.Combine(dir, "probes.json");
        using var probe = probes > 0 ? Launch(["swarm", "--server", $"127.0.0.1:{port}", "--probes", probes.ToString(), "--report", probeReport], botMask, echo: true) : null;

        var deadline = DateTime.UtcNow.AddSeconds(seconds + warmup + 120);
        foreach (var (process, _) in bots)
        {
            WaitOrKill(process, deadline);
        }
        if (probe is not null)
        {
            WaitOrKill(probe, deadline);
        }
        Process.Start("kill", ["-TERM", server.Id.ToString()])!.WaitForExit();
        WaitOrKill(server, DateTime.UtcNow.AddSeconds(20));

        var bytes = new List<double>();
        var packets = new List<double>();
        var rpc = new List<double>();
        var disconnects = 0;
        var joined = 0;
        foreach (var (_, report) in bots)
        {
            if (!File.Exists(report))
            {
                Console.WriteLine($"missing bot report {report}");
                continue;
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var root = doc.RootElement;
            bytes.AddRange(root.GetProperty("bytesPerSecond").EnumerateArray().Select(e => e.GetDouble()));
            packets.AddRange(root.GetProperty("packetsPerSecond").EnumerateArray().Select(e => e.GetDouble()));
            rpc.AddRange(root.GetProperty("rpcLatencyMs").EnumerateArray().Select(e => e.GetDouble()));
            disconnects += root.GetProperty("disconnects").GetInt32();
            joined += root.GetProperty("joined").GetInt32();
        }
        var joins = new List<double>();
        var joinFailures = 0;
        if (File.Exists(probeReport))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(probeReport));
            joins.AddRange(doc.RootElement.GetProperty("joinMs").EnumerateArray().Select(e => e.GetDouble()));
            joinFailures = doc.RootElement.GetProperty("joinFailures").GetInt32();
        }

        Console.WriteLine();
        Console.WriteLine($"players joined             {joined}/{rooms * players}");
        Console.WriteLine($"received per client        mean {bytes.DefaultIfEmpty().Average() / 1024:F2} KB/s, max {bytes.DefaultIfEmpty().Max() / 1024:F2} KB/s (UDP payload; +28 B IP/UDP per packet: max {(bytes.DefaultIfEmpty().Max() + 28 * packets.DefaultIfEmpty().Max()) / 1024:F2} KB/s on the wire)");
        Console.WriteLine($"remote call to the others  p50 {Percentile(rpc, 0.5):F2} ms, p99 {Percentile(rpc, 0.99):F2} ms, max {rpc.DefaultIfEmpty().Max():F2} ms over {rpc.Count} deliveries");
        Console.WriteLine($"connect + join (probes)    p50 {Percentile(joins, 0.5):F2} ms, p99 {Percentile(joins, 0.99):F2} ms over {joins.Count} ({joinFailures} failed)");
        if (File.Exists(serverStats))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(serverStats));
            var s = doc.RootElement;
            var steps = s.GetProperty("steps");
            var forwarding = s.GetProperty("forwardingSteps");
            Console.WriteLine($"server step (all)          p50 {steps.GetProperty("p50ms").GetDouble():F3} ms, p99 {steps.GetProperty("p99ms").GetDouble():F3} ms, max {steps.GetProperty("maxMs").GetDouble():F3} ms over {steps.GetProperty("count").GetDouble()} steps");
            Console.WriteLine($"server step (forwarding)   p50 {forwarding.GetProperty("p50ms").GetDouble():F3} ms, p99 {forwarding.GetProperty("p99ms").GetDouble():F3} ms, max {forwarding.GetProperty("maxMs").GetDouble():F3} ms");
            Console.WriteLine($"server CPU                 {s.GetProperty("cpuSeconds").GetDouble() / s.GetProperty("wallSeconds").GetDouble() * 100:F1}% of one core");
            Console.WriteLine($"timeouts                   server {s.GetProperty("timedOutPeers").GetInt64()}, bot disconnects {disconnects}; dropped messages {s.GetProperty("droppedMessages").GetInt64()}");
        }
        else
        {
            Console.WriteLine("server stats missing");
        }
        Console.WriteLine($"raw reports in {dir}");
        return 0;
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    private static Process Launch(string[] args, long affinity, bool echo)
    {
        var exe = Environment.ProcessPath!;
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = !echo, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
        {
            info.ArgumentList.Add(typeof(LoadTestCommand).Assembly.Location);
        }
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        var process = Process.Start(info)!;
        try
        {
            if (affinity > 0 && (OperatingSystem.IsLinux() || OperatingSystem.IsWindows()))
            {
                process.ProcessorAffinity = (nint)affinity;
            }
        }
        catch (Exception e) when (e is PlatformNotSupportedException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.WriteLine($"could not pin process {process.Id}: {e.Message}");
        }
        return process;
    }

    private static void WaitForLine(Process process, string text, TimeSpan timeout)
    {
        var reader = process.StandardOutput;
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var line = reader.ReadLine();
            if (line is null)
            {
                throw new InvalidOperationException("the server exited before listening");
            }
            if (line.Contains(text, StringComparison.Ordinal))
            {
                // Keep draining so the server never blocks on a full pipe.
                _ = Task.Run(() => { while (reader.ReadLine() is not null) { } });
                return;
            }
        }
        throw new TimeoutException("the server did not start listening");
    }

    private static void WaitOrKill(Process process, DateTime deadline)
    {
        var left = deadline - DateTime.UtcNow;
        if (!process.WaitForExit(left > TimeSpan.Zero ? left : TimeSpan.Zero))
        {
            process.Kill(entireProcessTree: true);
            Console.WriteLine($"process {process.Id} did not finish in time and was killed");
        }
    }

    private static int FreePort()
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }
}
