/*
 * Benchmarks the game service by starting servers, bots, probes and timing clients as child
 * processes of this same executable, then merging the JSON reports they leave in one temporary
 * directory. The command's action fills a Run from the parsed options, and Execute starts a Redis
 * if one is needed, then the servers, then measures. Measuring launches the bots, waits for
 * joining and warm-up, adds the probes and timing clients, optionally kills a server, and stops
 * the servers so that their figures can be read. The lists of servers and bots are filled along
 * the way, and the later steps and the final clean-up depend on them.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Homeroom.Net.Client;

namespace Homeroom.Server.Tools;

/// <summary>
/// The service benchmark on loopback: server processes (one, or several sharing a Redis), bot processes
/// filling rooms over them, timed join probes, and optionally one server killed mid-run; then the
/// figures per server and in total (bytes per client, step times, remote-call and join latency, timeouts).
/// </summary>
internal static class LoadTestCommand
{
    /// <summary>
    /// Numbers handed to child processes are formatted with this culture, so 0.5 is passed as "0.5"
    /// even on a machine whose own culture writes a decimal comma.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static Command Create()
    {
        var rooms = new Option<int>("--rooms") { Description = "Rooms to fill", DefaultValueFactory = _ => 1 };
        var players = new Option<int>("--players") { Description = "Players per room (1 to 50)", DefaultValueFactory = _ => 50 };
        var processes = new Option<int>("--processes-per-room") { Description = "Bot processes per room; each connects to a different server in turn", DefaultValueFactory = _ => 2 };
        var servers = new Option<int>("--servers") { Description = "Server processes; more than one share a Redis", DefaultValueFactory = _ => 1 };
        var workers = new Option<int>("--workers") { Description = "Workers (room threads) per server process", DefaultValueFactory = _ => 1 };
        var redis = new Option<string?>("--redis") { Description = "host:port of the Redis for several servers (default: start redis-server on a free port)" };
        var kill = new Option<double>("--kill-after") { Description = "Kill the last server this many seconds after the warm-up (0: never), to time the failover" };
        var seconds = new Option<double>("--seconds") { Description = "Length of the measurement", DefaultValueFactory = _ => 60 };
        var warmup = new Option<double>("--warmup") { Description = "Seconds after joining before measuring", DefaultValueFactory = _ => 5 };
        var rate = new Option<int>("--rate") { Description = "Character samples per bot per second", DefaultValueFactory = _ => 10 };
        var probes = new Option<int>("--probes") { Description = "Timed joins while the rooms play: connect and create a room; with several servers or workers, as many joins of a room held by another through a lobby elsewhere (0: none)", DefaultValueFactory = _ => 200 };
        var pin = new Option<bool>("--no-pin") { Description = "Leave a single server process free to run on any core (it is pinned to the last cores otherwise)" };
        var rpcEvery = new Option<double>("--rpc-every") { Description = "Seconds between each bot's timestamped remote calls", DefaultValueFactory = _ => 2 };
        // The default of -1 is a marker, not a count: Measure turns a negative value into servers
        // times workers, capped by the number of rooms. An explicit 0 therefore still switches the
        // timing clients off.
        var echo = new Option<int>("--echo-rooms")
        {
            Description = "Rooms (default: one per worker) where one of the players is a timing client in a process of its own, " +
                "at normal priority and polling tightly, that times its own remote calls through the server (0: none)",
            DefaultValueFactory = _ => -1,
        };
        var serverGc = new Option<bool>("--server-gc") { Description = "Run the server processes with the server garbage collector (a collector thread per core) instead of the workstation one" };
        var command = new Command("loadtest", "Run the service benchmark on loopback: servers, bot processes and probes on this machine, then the figures.")
        {
            rooms, players, processes, servers, workers, redis, kill, seconds, warmup, rate, probes, pin, rpcEvery, echo, serverGc,
        };
        // Counts are clamped here so that Run can divide by them and index with them unchecked:
        // --players 80 becomes 50 and --servers 0 becomes 1. Execute blocks until the whole
        // benchmark is over, and its result is the exit code: 1 when Redis or a server could not
        // be started, 0 once the figures are printed.
        command.SetAction((parse, token) => Task.FromResult(new Run
        {
            Rooms = Math.Max(1, parse.GetValue(rooms)),
            Players = Math.Clamp(parse.GetValue(players), 1, 50),
            ProcessesPerRoom = Math.Max(1, parse.GetValue(processes)),
            Servers = Math.Clamp(parse.GetValue(servers), 1, 16),
            Workers = Math.Clamp(parse.GetValue(workers), 1, 64),
            Redis = parse.GetValue(redis),
            KillAfter = Math.Max(0, parse.GetValue(kill)),
            Seconds = parse.GetValue(seconds),
            Warmup = parse.GetValue(warmup),
            Rate = Math.Clamp(parse.GetValue(rate), 1, 60),
            Probes = Math.Max(0, parse.GetValue(probes)),
            Pin = !parse.GetValue(pin),
            RpcEvery = Math.Max(0.1, parse.GetValue(rpcEvery)),
            EchoRooms = parse.GetValue(echo),
            ServerGc = parse.GetValue(serverGc),
        }.Execute(token)));
        return command;
    }

    /// <summary>
    /// Holds the settings and state of a single benchmark. An instance serves for one Execute only,
    /// since its directory is made at construction and its lists are only added to.
    /// </summary>
    private sealed class Run
    {
        public int Rooms, Players, ProcessesPerRoom, Servers, Workers, Rate, Probes, EchoRooms;
        public double Seconds, Warmup, KillAfter, RpcEvery;
        public string? Redis;
        public bool Pin, ServerGc;

        /// <summary>
        /// Reports, server logs and the joined markers meet here. The directory is left in place
        /// after the run, and the last line printed gives its path.
        /// </summary>
        private readonly string _dir = Directory.CreateTempSubdirectory("homeroom-load").FullName;
        /// <summary>
        /// Port is the first of as many consecutive ports as there are workers, and Stats is the
        /// path the server itself is told to write to. The position in the list is the server's
        /// number in Address, in the log names and in the printed figures.
        /// </summary>
        private readonly List<(Process Process, int Port, string Stats)> _servers = new();
        /// <summary>
        /// Report is both the file a bot process writes at the end and the name from which its
        /// joined marker is derived.
        /// </summary>
        private readonly List<(Process Process, string Report)> _bots = new();

        /// <summary>
        /// Runs the stages in order and owns the clean-up: whatever way the measurement ends, the
        /// finally block kills the servers still running and the Redis started here. A Redis passed
        /// in by the user is left alone.
        /// </summary>
        public int Execute(CancellationToken token)
        {
            var cores = Environment.ProcessorCount;
            // Pinning keeps one server off the bots' cores; several servers share the machine as they come.
            var pin = Pin && Servers == 1 && Workers < cores;
            // The server gets the highest cores, one per worker, and the bots the rest. With 8
            // cores and 2 workers the server mask is binary 11 shifted left by 6, 11000000, and
            // the bot mask is 00111111. The value -1 means no pinning, because Launch applies
            // positive masks only.
            var serverMask = pin ? ((1L << Workers) - 1) << (cores - Workers) : -1;
            var botMask = pin ? ((1L << Math.Min(cores, 62)) - 1) & ~serverMask : -1;
            Process? redisProcess = null;
            // Servers find each other's rooms through the shared Redis, so one is started only
            // when there are several servers and no address was given. This happens before the try
            // block, so a missing redis-server returns without anything to clean up.
            if (Servers > 1 && Redis is null)
            {
                var redisPort = FreeTcpPort();
                redisProcess = Start("redis-server", ["--port", redisPort.ToString(Inv), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"]);
                if (redisProcess is null)
                {
                    Console.Error.WriteLine("loadtest: several servers need a Redis: install redis-server (Debian: apt-get install redis-server) or pass --redis HOST:PORT");
                    return 1;
                }
                Redis = $"127.0.0.1:{redisPort}";
                // Gives Redis a moment to begin listening before the first server connects to it.
                Thread.Sleep(300);
            }
            try
            {
                Console.WriteLine($"load test: {Rooms} room(s) x {Players} players over {Servers} server process(es) of {Workers} worker(s){(Redis is null ? "" : $" sharing Redis at {Redis}")}, " +
                    $"{Rate} samples/s, a remote call per player every {RpcEvery}s, for {Seconds}s (+{Warmup}s warm-up); " +
                    (pin ? $"server pinned to cores {cores - Workers}-{cores - 1} of {cores}" : "no pinning"));
                if (!StartServers(serverMask))
                {
                    return 1;
                }
                return Measure(botMask, token);
            }
            finally
            {
                foreach (var (process, _, _) in _servers)
                {
                    if (!process.HasExited)
                    {
                        process.Kill(entireProcessTree: true);
                    }
                }
                redisProcess?.Kill();
            }
        }

        /// <summary>
        /// Starts the servers one after another, each only once the one before has printed that it
        /// is up. The first failure ends the run.
        /// </summary>
        private bool StartServers(long mask)
        {
            // Timing starts once every bot has had time to join and warm up.
            var statsAfter = (Warmup + 10).ToString(Inv);
            for (var i = 0; i < Servers; i++)
            {
                // Ports are picked just before each launch, while the servers started earlier
                // already hold theirs, so the ranges do not overlap.
                var port = FreePorts(Workers);
                var stats = Path.Combine(_dir, $"server-{i}.json");
                // Every bot comes from 127.0.0.1, so the per-address cap is lifted.
                string[] args = ["--port", port.ToString(Inv), "--bind", "127.0.0.1", "--workers", Workers.ToString(Inv), "--max-peers-per-address", "4000",
                    "--stats", stats, "--stats-after", statsAfter, .. (Redis is null ? Array.Empty<string>() : ["--redis", Redis])];
                // Output is redirected rather than shown, because WaitForLine has to read it to
                // see the server come up.
                var process = Launch(args, mask, echo: false, serverGc: ServerGc);
                // Recorded before the wait, so that a server that never reports itself up is still
                // killed by the clean-up in Execute.
                _servers.Add((process, port, stats));
                if (!WaitForLine(process, "worker(s) on ports", TimeSpan.FromSeconds(30), Path.Combine(_dir, $"server-{i}.log")))
                {
                    Console.Error.WriteLine($"loadtest: server {i} did not start");
                    return false;
                }
            }
            return true;
        }

        /// <summary>
        /// The number wraps around, so callers may pass any non-negative index: with 2 servers, 3
        /// means server 1. The address is that of the server's first worker.
        /// </summary>
        private string Address(int server) => $"127.0.0.1:{_servers[server % Servers].Port}";

        /// <summary>
        /// Drives the load from the first bot to the printed report. The order matters: the bots
        /// must have joined before anything is timed, and the servers must be stopped after the
        /// clients but before the report, which reads the files they leave.
        /// </summary>
        private int Measure(long botMask, CancellationToken token)
        {
            // The timing clients take a player's place, so the rooms hold as many players as asked.
            var echoRooms = Players < 2 ? 0 : Math.Min(Rooms, EchoRooms < 0 ? Servers * Workers : EchoRooms);
            for (var r = 0; r < Rooms; r++)
            {
                for (var p = 0; p < ProcessesPerRoom; p++)
                {
                    // Spreads the players evenly, the first processes taking the remainder, and
                    // takes one bot from the last process of a room that has a timing client. For
                    // 50 players over 3 processes that is 17, 17 and 16, or 17, 17 and 15 with a
                    // timing client.
                    var count = Players / ProcessesPerRoom + (p < Players % ProcessesPerRoom ? 1 : 0) - (r < echoRooms && p == ProcessesPerRoom - 1 ? 1 : 0);
                    if (count == 0)
                    {
                        continue;
                    }
                    var report = Path.Combine(_dir, $"bots-{r}-{p}.json");
                    // Each room's processes come in through different servers, so joins are handed over.
                    string[] args = ["swarm", "--server", Address(r + p), "--room", $"Room{r}", "--bots", count.ToString(Inv), "--seconds", Seconds.ToString(Inv),
                        "--warmup", Warmup.ToString(Inv), "--rate", Rate.ToString(Inv), "--rpc-every", RpcEvery.ToString(Inv), "--report", report, .. (p == 0 ? new[] { "--create" } : [])];
                    _bots.Add((Launch(args, botMask, echo: true, yielding: true), report));
                }
            }
            // The timed parts start once every bot process is done joining (a few thousand joins at once are no
            // steady load), and the bots have warmed up.
            var launched = Stopwatch.StartNew();
            // Each bot process signals through a marker file next to its report. After 90 seconds
            // the run goes on regardless, so one process that never finishes joining cannot hold
            // up the rest.
            while (launched.Elapsed < TimeSpan.FromSeconds(90) && !_bots.TrueForAll(b => File.Exists(SwarmCommand.JoinedMarker(b.Report))))
            {
                Thread.Sleep(100);
            }
            Console.WriteLine($"bots done joining after {launched.Elapsed.TotalSeconds:F1} s");
            Thread.Sleep(TimeSpan.FromSeconds(Warmup));
            var probeReport = Path.Combine(_dir, "probes.json");
            // Several servers, or workers: probes join a room on one through another's lobby, and as many create rooms.
            // The workers of one server are lobbies of their own, each on its port.
            string[] via = Servers > 1
                ? ["--lobbies", string.Join(",", _servers.Select(x => $"127.0.0.1:{x.Port}")), "--workers", Workers.ToString(Inv)]
                : Workers > 1
                ? ["--lobbies", string.Join(",", Enumerable.Range(0, Workers).Select(w => $"127.0.0.1:{_servers[0].Port + w}")), "--workers", "1"]
                : [];
            // Unlike the bots, the probes and the timing client are launched without yielding, so
            // they keep normal priority and their timings are not stretched by waiting behind the
            // load.
            using var probe = Probes > 0 ? Launch(["swarm", "--server", Address(0), "--probes", Probes.ToString(Inv), "--report", probeReport, .. via], botMask, echo: true) : null;
            var echoReport = Path.Combine(_dir, "echo.json");
            var echoNames = string.Join(",", Enumerable.Range(0, echoRooms).Select(r => $"Room{r}"));
            // It starts once the rooms play and stops before the bots do, so every call it times meets the full load.
            using var echo = echoRooms > 0
                ? Launch(["swarm", "--server", Address(0), "--echo", echoNames, "--seconds", Math.Max(5, Seconds - 10).ToString(Inv), "--warmup", "2", "--report", echoReport], botMask, echo: true)
                : null;

            // Blocks this thread until the failover has been timed, while the bots play on in
            // their own processes. The deadline below is taken afterwards, so the time spent
            // watching does not eat into it.
            var failover = KillAfter > 0 && Servers > 1 ? WatchFailover(token) : null;
            var deadline = DateTime.UtcNow.AddSeconds(Seconds + Warmup + 120);
            foreach (var (process, _) in _bots)
            {
                // One deadline covers all the bots, the probes and the timing client, so several
                // hung processes do not add up their waits.
                WaitOrKill(process, deadline);
            }
            foreach (var extra in new[] { probe, echo })
            {
                if (extra is not null)
                {
                    WaitOrKill(extra, deadline);
                }
            }
            foreach (var (process, _, _) in _servers)
            {
                if (!process.HasExited)
                {
                    // A termination signal lets the server shut down in order and write its stats
                    // file, which Process.Kill would not. A server already killed for the failover
                    // has exited and is skipped.
                    Process.Start("kill", ["-TERM", process.Id.ToString(Inv)])!.WaitForExit();
                }
            }
            foreach (var (process, _, _) in _servers)
            {
                // Here each server gets 20 seconds of its own, counted from when its turn comes.
                WaitOrKill(process, DateTime.UtcNow.AddSeconds(20));
            }
            Report(probeReport, echoReport, failover);
            return 0;
        }

        /// <summary>
        /// Kills the last server at the set time and times, from every other server's lobby, how long its rooms
        /// stay listed. Runs beside the bots; returns the kill's summary line.
        /// </summary>
        private string? WatchFailover(CancellationToken token)
        {
            // Counting starts when this method is entered, which is after the warm-up, so the kill
            // time is relative to the start of the measurement.
            var start = Stopwatch.StartNew();
            var watchers = _servers.Take(Servers - 1).Select(s => new RoomClient(RegionTable.AllAt("127.0.0.1", s.Port)) { NickName = "failover-watch" }).ToList();
            try
            {
                watchers.ForEach(w => w.ConnectToRegion("eu"));
                var killAt = TimeSpan.FromSeconds(KillAfter);
                // The clients do nothing unless serviced, so this loop both waits for the kill
                // time and brings each watcher from connecting into the lobby. Cancelling ends the
                // wait early.
                while (start.Elapsed < killAt && !token.IsCancellationRequested)
                {
                    foreach (var watcher in watchers)
                    {
                        watcher.Service();
                        if (watcher.State == ClientState.ConnectedToMaster)
                        {
                            watcher.JoinLobby();
                        }
                    }
                    Thread.Sleep(5);
                }
                // Taken just before the kill, as the level each lobby's later room count is
                // compared with.
                var before = watchers.Select(w => w.CountOfRooms).ToArray();
                // The dead server held about its share of the rooms; a probe's room closing meanwhile is no failover.
                var drop = Math.Max(1, Rooms / Servers / 2);
                // Seconds from the kill until each lobby dropped the rooms. Zero means not yet
                // seen, and both the loop condition and the summary test for it.
                var gone = new double[watchers.Count];
                var victim = _servers[^1].Process;
                // An abrupt kill is the point: the server gets no chance to sign off, so the
                // others must notice its absence themselves. It also leaves no stats file, which
                // Report allows for.
                victim.Kill(entireProcessTree: true);
                Console.WriteLine($"killed server {Servers - 1} at {DateTime.UtcNow:HH:mm:ss.fff}");
                var killed = Stopwatch.StartNew();
                while (killed.Elapsed < TimeSpan.FromSeconds(30) && !token.IsCancellationRequested && Array.Exists(gone, g => g == 0))
                {
                    for (var i = 0; i < watchers.Count; i++)
                    {
                        watchers[i].Service();
                        if (gone[i] == 0 && watchers[i].CountOfRooms <= before[i] - drop)
                        {
                            gone[i] = killed.Elapsed.TotalSeconds;
                        }
                    }
                    Thread.Sleep(2);
                }
                // The second room count is read after the loop has ended, so with several watchers
                // it can be later than the moment given beside it.
                var lobbies = string.Join("; ", watchers.Select((w, i) => gone[i] > 0
                    ? $"server {i}'s lobby: rooms {before[i]} -> {w.CountOfRooms} after {gone[i]:F2} s"
                    : $"server {i}'s lobby still listed them after {killed.Elapsed.TotalSeconds:F0} s"));
                return $"killed server {Servers - 1} (pid {victim.Id}) at {killAt.TotalSeconds:F0}s: {lobbies}";
            }
            finally
            {
                watchers.ForEach(w => w.Dispose());
            }
        }

        /// <summary>
        /// Merges the reports into flat lists and prints the figures. Files that do not exist are
        /// tolerated, so a killed server or a lost bot process costs its own figures and not the
        /// whole summary.
        /// </summary>
        private void Report(string probeReport, string echoReport, string? failover)
        {
            var bytes = new List<double>();
            var ports = new List<int>();
            var packets = new List<double>();
            var rpc = new List<double>();
            var disconnectsByPort = new Dictionary<int, int>();
            var joined = 0;
            var botCpu = new List<double>();
            var samples = new List<double>();
            var botGc = new List<double>();
            var stalledProcesses = 0;
            var longestStall = 0.0;
            var longestJoinStall = 0.0;
            var stalledTimeouts = 0;
            foreach (var (_, report) in _bots)
            {
                if (!File.Exists(report))
                {
                    Console.WriteLine($"missing bot report {report}");
                    continue;
                }
                using var doc = JsonDocument.Parse(File.ReadAllText(report));
                var root = doc.RootElement;
                // The rates and the ports on the next line are parallel lists, one entry per bot
                // in the same order. The per-server figures below pair them by index, so both must
                // be extended together.
                bytes.AddRange(root.GetProperty("bytesPerSecond").EnumerateArray().Select(e => e.GetDouble()));
                ports.AddRange(root.GetProperty("ports").EnumerateArray().Select(e => e.GetInt32()));
                packets.AddRange(root.GetProperty("packetsPerSecond").EnumerateArray().Select(e => e.GetDouble()));
                rpc.AddRange(root.GetProperty("rpcLatencyMs").EnumerateArray().Select(e => e.GetDouble()));
                joined += root.GetProperty("joined").GetInt32();
                botCpu.Add(root.GetProperty("cpuPercent").GetDouble());
                botGc.Add(root.GetProperty("gcPauseMs").GetDouble());
                if (root.GetProperty("samplesPerSecond").GetDouble() is > 0 and var rate)
                {
                    // Processes whose bots all lost their server have no whole measurement.
                    samples.Add(rate);
                }
                var stall = root.GetProperty("longestStallMs").GetDouble();
                longestStall = Math.Max(longestStall, stall);
                longestJoinStall = Math.Max(longestJoinStall, root.GetProperty("longestJoinStallMs").GetDouble());
                stalledProcesses += root.GetProperty("stalls").GetInt32() > 0 ? 1 : 0;
                stalledTimeouts += root.GetProperty("stalledTimeouts").GetInt32();
                foreach (var entry in root.GetProperty("disconnectsByServerPort").EnumerateObject())
                {
                    // The property names are port numbers. Counts from different bot processes are
                    // added up per port here and assigned to servers later by port range.
                    var port = int.Parse(entry.Name, Inv);
                    disconnectsByPort[port] = disconnectsByPort.GetValueOrDefault(port) + entry.Value.GetInt32();
                }
            }
            var joins = new List<double>();
            var handedOver = new List<double>();
            var joinFailures = 0;
            if (File.Exists(probeReport))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(probeReport));
                joins.AddRange(doc.RootElement.GetProperty("joinMs").EnumerateArray().Select(e => e.GetDouble()));
                handedOver.AddRange(doc.RootElement.GetProperty("handedOverJoinMs").EnumerateArray().Select(e => e.GetDouble()));
                joinFailures = doc.RootElement.GetProperty("joinFailures").GetInt32();
            }

            var echoes = new List<double>();
            if (File.Exists(echoReport))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(echoReport));
                echoes.AddRange(doc.RootElement.GetProperty("rpcLatencyMs").EnumerateArray().Select(e => e.GetDouble()));
                // Timing clients took players' places in the rooms, so they are added here to let
                // the total reach rooms times players.
                joined += doc.RootElement.GetProperty("joined").GetInt32();
            }

            Console.WriteLine();
            Console.WriteLine($"players joined             {joined}/{Rooms * Players}");
            // The wire figure adds 28 bytes for each packet, so 10240 B/s in 30 packets gives
            // 11080 B/s, or 10.82 KB/s. It combines the highest byte rate with the highest packet
            // rate, which may belong to different clients, so it is an upper bound.
            Console.WriteLine($"received per client        mean {Mean(bytes) / 1024:F2} KB/s, max {Max(bytes) / 1024:F2} KB/s (UDP payload; +28 B IP/UDP per packet: max {(Max(bytes) + 28 * Max(packets)) / 1024:F2} KB/s on the wire)");
            Console.WriteLine($"remote call to the others  p50 {Percentile(rpc, 0.5):F2} ms, p99 {Percentile(rpc, 0.99):F2} ms, max {Max(rpc):F2} ms over {rpc.Count} deliveries " +
                "(bot to bot: both at the lowest priority, each process serving its bots in turn every 4 ms)");
            Console.WriteLine($"remote call, timed alone   p50 {Percentile(echoes, 0.5):F2} ms, p99 {Percentile(echoes, 0.99):F2} ms, max {Max(echoes):F2} ms over {echoes.Count} calls " +
                "(a player's call there and back through the server, timed by a normal-priority process polling every 20 µs)");
            Console.WriteLine($"connect + join (probes)    direct: p50 {Percentile(joins, 0.5):F2} ms, p99 {Percentile(joins, 0.99):F2} ms over {joins.Count}; " +
                $"handed over: p50 {Percentile(handedOver, 0.5):F2} ms, p99 {Percentile(handedOver, 0.99):F2} ms over {handedOver.Count} ({joinFailures} failed)");
            var totalTimeouts = 0L;
            for (var i = 0; i < _servers.Count; i++)
            {
                var (_, port, stats) = _servers[i];
                var botDrops = 0;
                foreach (var (p, n) in disconnectsByPort)
                {
                    // A server owns the ports from its first up to, but not including, first plus
                    // workers: 41000 with 4 workers covers 41000 to 41003.
                    if (p >= port && p < port + Workers)
                    {
                        botDrops += n;
                    }
                }
                var received = new List<double>();
                for (var b = 0; b < bytes.Count && b < ports.Count; b++)
                {
                    if (ports[b] >= port && ports[b] < port + Workers)
                    {
                        received.Add(bytes[b]);
                    }
                }
                Console.WriteLine($"server {i} (ports {port}+)     {received.Count} players measured to the end, received per client mean {Mean(received) / 1024:F2} KB/s, max {Max(received) / 1024:F2} KB/s");
                // Skipping here also leaves the server out of the timeout total, which therefore
                // covers only servers that wrote their figures. The bot disconnects are still
                // shown, since they come from the clients' side.
                if (!File.Exists(stats))
                {
                    Console.WriteLine($"server {i} (ports {port}+)     no figures (killed, or it did not stop cleanly); bot disconnects {botDrops}");
                    continue;
                }
                using var doc = JsonDocument.Parse(File.ReadAllText(stats));
                var s = doc.RootElement;
                var steps = s.GetProperty("steps");
                var forwarding = s.GetProperty("forwardingSteps");
                var timeouts = s.GetProperty("timedOutPeers").GetInt64();
                totalTimeouts += timeouts;
                // CPU is processor time over elapsed time, so 30 CPU seconds in 60 make 50%, and a
                // server with several busy workers can pass 100%. The tiny lower bound on the
                // divisor avoids dividing by zero.
                Console.WriteLine($"server {i} (ports {port}+)     step p50 {steps.GetProperty("p50ms").GetDouble():F3} ms, p99 {steps.GetProperty("p99ms").GetDouble():F3} ms, max {steps.GetProperty("maxMs").GetDouble():F3} ms; " +
                    $"forwarding p99 {forwarding.GetProperty("p99ms").GetDouble():F3} ms; CPU {s.GetProperty("cpuSeconds").GetDouble() / Math.Max(1e-9, s.GetProperty("wallSeconds").GetDouble()) * 100:F1}% of one core; " +
                    $"timeouts {timeouts}, bot disconnects {botDrops}, dropped {s.GetProperty("droppedMessages").GetInt64()}");
                var holds = s.GetProperty("callHolds");
                Console.WriteLine($"server {i} (ports {port}+)     remote calls held here at most (previous step's end to the flush that sent them on): " +
                    $"p50 {holds.GetProperty("p50ms").GetDouble():F3} ms, p99 {holds.GetProperty("p99ms").GetDouble():F3} ms, max {holds.GetProperty("maxMs").GetDouble():F3} ms");
                var collections = s.GetProperty("collections").EnumerateArray().Select(e => e.GetInt32()).ToArray();
                Console.WriteLine($"server {i} (ports {port}+)     {(s.GetProperty("serverGc").GetBoolean() ? "server" : "workstation")} GC: collections gen0 {collections[0]}, gen1 {collections[1]}, gen2 {collections[2]}; " +
                    $"paused {s.GetProperty("gcPauseMs").GetDouble():F1} ms in all; allocated {s.GetProperty("allocatedMB").GetDouble():F1} MB");
            }
            Console.WriteLine($"timeouts (all servers)     server-side {totalTimeouts}, bot disconnects {disconnectsByPort.Values.Sum()}");
            // The load generator says when it could not keep up, so its own stalls are not taken for the server's.
            Console.WriteLine($"bot processes              {botCpu.Count}, CPU mean {Mean(botCpu):F1}% of a core each ({botCpu.Sum() / 100:F1} cores in all); " +
                $"longest pause between a process's rounds {longestStall:F0} ms while measuring ({longestJoinStall:F0} ms while joining), " +
                $"collections paused one at most {Max(botGc):F0} ms in all; " +
                $"{stalledProcesses} process(es) stalled 1 s or more; samples sent per bot {Mean(samples):F2}/s (asked {Rate}/s, lowest process {(samples.Count == 0 ? 0 : samples.Min()):F2}/s)" +
                (stalledTimeouts > 0 ? $"; {stalledTimeouts} bot timeout(s) in processes stalled past the servers' 4 s limit: the load generator's, not the server's" : ""));
            if (failover is not null)
            {
                Console.WriteLine($"failover                   {failover}");
            }
            Console.WriteLine($"raw reports in {_dir}");
        }
    }

    /// <summary>
    /// An empty list gives 0, since Average and Max would throw on one. A run without reports can
    /// then still print its summary.
    /// </summary>
    private static double Mean(List<double> values) => values.Count == 0 ? 0 : values.Average();

    private static double Max(List<double> values) => values.Count == 0 ? 0 : values.Max();

    /// <summary>
    /// Takes an element of a sorted copy without interpolating, leaving the caller's list in order,
    /// which the pairing by index needs for some lists. Of 50 values, p50 is index 25 and p99 is
    /// (int)49.5 = 49, the largest. With no values the result is NaN, which shows as missing rather
    /// than as a time of 0 ms.
    /// </summary>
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

    /// <summary>
    /// Starts an outside program, returning null when it cannot be run, for example because it is
    /// not installed. Its output is read and dropped, so that a full pipe cannot block it.
    /// </summary>
    private static Process? Start(string file, string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        try
        {
            var process = Process.Start(info)!;
            _ = process.StandardOutput.ReadToEndAsync();
            return process;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Starts this program again with other arguments. With echo the child writes straight to this
    /// console; without it the output is redirected and the caller has to read it.
    /// </summary>
    private static Process Launch(string[] args, long affinity, bool echo, bool yielding = false, bool serverGc = false)
    {
        var exe = Environment.ProcessPath!;
        // Bots run at a lower priority: the load must not starve the servers it measures.
        var nice = yielding && OperatingSystem.IsLinux() && File.Exists("/usr/bin/nice");
        // nice replaces itself with the program it runs, keeping the process id, so affinity,
        // waiting and killing all act on the bot process itself.
        var info = new ProcessStartInfo(nice ? "/usr/bin/nice" : exe) { RedirectStandardOutput = !echo, UseShellExecute = false };
        if (nice)
        {
            info.ArgumentList.Add("-n");
            info.ArgumentList.Add("19");
            info.ArgumentList.Add(exe);
        }
        // When run through the dotnet host, the process path is the host, which needs the assembly
        // as its first argument. The order must stay nice and its options, executable, assembly,
        // then the command's own arguments.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
        {
            info.ArgumentList.Add(typeof(LoadTestCommand).Assembly.Location);
        }
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        if (serverGc)
        {
            // Set in the child's environment because the runtime picks its collector at startup,
            // before any of the program's code runs.
            info.Environment["DOTNET_gcServer"] = "1";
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

    /// <summary>Waits for a server's line saying it is up; its whole log goes to <paramref name="logPath"/> beside the reports.</summary>
    private static bool WaitForLine(Process process, string text, TimeSpan timeout, string logPath)
    {
        var reader = process.StandardOutput;
        // Flushed on every line, so the log is complete up to the last line even if the server is
        // killed. It is closed here on failure, but on success it passes to the background task
        // that keeps reading.
        var log = new StreamWriter(logPath) { AutoFlush = true };
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            // A null line means the server closed its output, usually by exiting, so there is no
            // point in waiting longer.
            var line = reader.ReadLine();
            if (line is null)
            {
                log.Dispose();
                return false;
            }
            log.WriteLine(line);
            if (line.Contains(text, StringComparison.Ordinal))
            {
                // Keep draining so the server never blocks on a full pipe.
                _ = Task.Run(() =>
                {
                    using (log)
                    {
                        while (reader.ReadLine() is { } next)
                        {
                            log.WriteLine(next);
                        }
                    }
                });
                return true;
            }
        }
        log.Dispose();
        return false;
    }

    private static void WaitOrKill(Process process, DateTime deadline)
    {
        var left = deadline - DateTime.UtcNow;
        // A deadline already past becomes a zero wait, which only checks whether the process has
        // exited. A negative span must not get through, since WaitForExit rejects it or, at -1 ms,
        // waits forever.
        if (!process.WaitForExit(left > TimeSpan.Zero ? left : TimeSpan.Zero))
        {
            process.Kill(entireProcessTree: true);
            Console.WriteLine($"process {process.Id} did not finish in time and was killed");
        }
    }

    /// <summary>A first UDP port with <paramref name="count"/> free ports from it, for one server's workers.</summary>
    private static int FreePorts(int count)
    {
        while (true)
        {
            // Port 0 lets the system choose. This socket stays open while the ports after it are
            // tried, and all are released on return so that the server can bind them.
            using var first = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            var port = ((IPEndPoint)first.Client.LocalEndPoint!).Port;
            // Starts over when the range would run off the end: port 65534 with 2 workers adds up
            // to 65536 and is refused.
            if (port + count > 65535)
            {
                continue;
            }
            var free = true;
            for (var i = 1; i < count && free; i++)
            {
                try
                {
                    using var next = new UdpClient(new IPEndPoint(IPAddress.Loopback, port + i));
                }
                catch (SocketException)
                {
                    free = false;
                }
            }
            if (free)
            {
                return port;
            }
        }
    }

    /// <summary>
    /// The system assigns the port when the listener starts, so it can be read only after that.
    /// Disposing the listener on return frees it for Redis.
    /// </summary>
    private static int FreeTcpPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
