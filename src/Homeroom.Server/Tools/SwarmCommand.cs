using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Homeroom.Net.Client;

namespace Homeroom.Server.Tools;

/// <summary>
/// Load bots for the benchmark: many clients in one process that join one room, move a character at a
/// fixed rate and exchange timestamped remote calls; or, with --probes, timed connect-and-join cycles.
/// </summary>
internal static class SwarmCommand
{
    public static Command Create()
    {
        var server = new Option<string>("--server") { DefaultValueFactory = _ => "127.0.0.1" };
        var room = new Option<string>("--room") { DefaultValueFactory = _ => "Load" };
        var bots = new Option<int>("--bots") { DefaultValueFactory = _ => 25 };
        var create = new Option<bool>("--create");
        var seconds = new Option<double>("--seconds") { DefaultValueFactory = _ => 60 };
        var warmup = new Option<double>("--warmup") { DefaultValueFactory = _ => 5 };
        var rate = new Option<int>("--rate") { DefaultValueFactory = _ => 10 };
        var rpcEvery = new Option<double>("--rpc-every") { DefaultValueFactory = _ => 2 };
        var probes = new Option<int>("--probes");
        var lobbies = new Option<string?>("--lobbies")
        {
            Description = "With --probes: comma-separated server addresses; probes join a room held by a host bot through one whose ports do not hold it, " +
                "and as many again create a room through the first",
        };
        var workers = new Option<int>("--workers") { DefaultValueFactory = _ => 1 };
        var echo = new Option<string?>("--echo") { Description = "Comma-separated rooms: one client in each times its own remote calls there and back, polling tightly" };
        var echoEvery = new Option<double>("--echo-every") { DefaultValueFactory = _ => 0.05 };
        var report = new Option<string>("--report") { Required = true };
        var command = new Command("swarm", "Benchmark bots.") { server, room, bots, create, seconds, warmup, rate, rpcEvery, probes, lobbies, workers, echo, echoEvery, report };
        command.Hidden = true;
        command.SetAction((parse, token) =>
        {
            if (!RegionTable.TryAllAt(parse.GetValue(server)!, out var regions))
            {
                Console.Error.WriteLine("--server: expected host or host:port");
                return Task.FromResult(2);
            }
            var result = parse.GetValue(echo) is { } echoRooms
                ? Echo(regions, echoRooms.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), parse.GetValue(seconds), parse.GetValue(warmup), Math.Max(0.01, parse.GetValue(echoEvery)), token)
                : parse.GetValue(probes) > 0
                ? Probe(regions, parse.GetValue(probes), parse.GetValue(lobbies), Math.Max(1, parse.GetValue(workers)), token)
                : Swarm(regions, parse.GetValue(room)!, parse.GetValue(bots), parse.GetValue(create), parse.GetValue(seconds), parse.GetValue(warmup), parse.GetValue(rate), parse.GetValue(rpcEvery),
                    JoinedMarker(parse.GetValue(report)!), token);
            File.WriteAllText(parse.GetValue(report)!, JsonSerializer.Serialize(result));
            return Task.FromResult(0);
        });
        return command;
    }

    /// <summary>The file a bot process writes once its joins are over, so the timed parts start in rooms that play.</summary>
    public static string JoinedMarker(string report) => report + ".joined";

    private static Dictionary<string, object> Probe(RegionTable regions, int count, string? lobbies, int workers, CancellationToken token)
    {
        var joins = new List<double>();
        var handedOver = new List<double>();
        var masters = new List<double>();
        var failures = 0;
        var collections = 0;
        // With lobbies: a host holds a room, and each probe joins it through another server's lobby.
        using var host = lobbies is null ? null : new RoomClient(regions);
        var hostRoom = $"probe-host-{Environment.ProcessId}";
        var probeRegions = host is null ? regions : HostAndLobby(host, hostRoom, lobbies!, workers);
        // The first cycles warm up the process (JIT, thread pool) and are not counted. With a host, cycles
        // take turns: a join of the host's room through another server, then a creation through the first.
        const int warmup = 3;
        var cycles = host is null ? count : count * 2;
        for (var i = -warmup; i < cycles && !token.IsCancellationRequested; i++)
        {
            if (host is not null && !host.InRoom)
            {
                // The host's server went away (a failover test): host the room again elsewhere.
                probeRegions = HostAndLobby(host, hostRoom, lobbies!, workers);
            }
            var creating = host is null || (i & 1) == 1;
            using var client = new RoomClient(creating ? regions : probeRegions);
            client.NickName = $"probe{i}";
            // A game creates its client well before the player asks to connect; give it that head start,
            // and collect the previous cycle's garbage outside the timed part.
            Thread.Sleep(20);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            Thread.Sleep(20);
            var gcBefore = GC.CollectionCount(0);
            var watch = Stopwatch.StartNew();
            client.ConnectToRegion("eu");
            var asked = false;
            while (!client.InRoom && watch.Elapsed.TotalSeconds < 5)
            {
                client.Service();
                host?.Service();
                if (client.IsConnectedAndReady && !asked)
                {
                    asked = true;
                    masters.Add(watch.Elapsed.TotalMilliseconds);
                    if (creating)
                    {
                        client.CreateRoom($"probe-{Environment.ProcessId}-{i}");
                    }
                    else
                    {
                        client.JoinRoom(hostRoom);
                    }
                }
                Thread.Yield();
            }
            collections += GC.CollectionCount(0) - gcBefore;
            if (i < 0)
            {
                masters.RemoveAll(_ => true);
            }
            else if (client.InRoom)
            {
                (client.LastJoinWasHandedOver ? handedOver : joins).Add(watch.Elapsed.TotalMilliseconds);
            }
            else
            {
                failures++;
            }
            client.Disconnect();
            Thread.Sleep(20);
            host?.Service();
        }
        return new() { ["joinMs"] = joins, ["handedOverJoinMs"] = handedOver, ["connectMs"] = masters, ["joinFailures"] = failures, ["collectionsDuringJoins"] = collections };
    }

    /// <summary>Puts the host into its room and picks a lobby on a server that does not hold it.</summary>
    private static RegionTable HostAndLobby(RoomClient host, string room, string lobbies, int workers)
    {
        host.NickName = "probe-host";
        host.ConnectToRegion("eu");
        var watch = Stopwatch.StartNew();
        var asked = false;
        while (!host.InRoom && watch.Elapsed.TotalSeconds < 20)
        {
            host.Service();
            if (host.IsConnectedAndReady && !asked)
            {
                asked = true;
                host.CreateRoom(room, new RoomOptions { MaxPlayers = 50 });
            }
            Thread.Sleep(1);
        }
        var hostPort = host.ServerEndPoint?.Port ?? 0;
        foreach (var address in lobbies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (RegionTable.TryAllAt(address, out var table) && table.TryGetAddress("eu", out _, out var port) && (hostPort < port || hostPort >= port + workers))
            {
                return table;
            }
        }
        return RegionTable.Local();
    }

    /// <summary>
    /// Times remote calls without the bots' own delays: one client per room, in a process of normal priority
    /// that polls every few microseconds, each timing its own calls from the send to their return through the server.
    /// </summary>
    private static Dictionary<string, object> Echo(RegionTable regions, string[] rooms, double seconds, double warmup, double every, CancellationToken token)
    {
        var latencies = new List<double>(1 << 16);
        var echoes = new List<Echoer>();
        foreach (var room in rooms)
        {
            var client = new RoomClient(regions) { NickName = $"echo-{room}" };
            var echoer = new Echoer(client, room, latencies);
            client.AddCallbackTarget(echoer);
            client.ConnectToRegion("eu");
            echoes.Add(echoer);
        }
        var clock = Stopwatch.StartNew();
        while (!token.IsCancellationRequested && clock.Elapsed.TotalSeconds < 30 && !echoes.TrueForAll(e => e.Client.InRoom))
        {
            foreach (var e in echoes)
            {
                e.Client.Service();
                if (e.Client.IsConnectedAndReady && !e.Client.InRoom && e.Client.State != ClientState.Joining && clock.ElapsedMilliseconds >= e.NextJoinTry)
                {
                    e.NextJoinTry = clock.ElapsedMilliseconds + 250;
                    e.Client.JoinRoom(e.Room);
                }
            }
            PollTimer.Nap(EchoNapMicroseconds);
        }
        var joined = echoes.Count(e => e.Client.InRoom);
        var start = clock.Elapsed.TotalSeconds;
        var next = new double[echoes.Count];
        for (var i = 0; i < next.Length; i++)
        {
            // Spread over the interval, so the calls do not all land in one server step.
            next[i] = start + warmup + every * i / next.Length;
        }
        while (!token.IsCancellationRequested && clock.Elapsed.TotalSeconds < start + warmup + seconds)
        {
            var now = clock.Elapsed.TotalSeconds;
            for (var i = 0; i < echoes.Count; i++)
            {
                var client = echoes[i].Client;
                if (client.InRoom && now >= next[i])
                {
                    next[i] += every;
                    client.SendRpc(1, "Echo", Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
                }
                client.Service();
            }
            PollTimer.Nap(EchoNapMicroseconds);
        }
        foreach (var e in echoes)
        {
            e.Client.Dispose();
        }
        return new() { ["joined"] = joined, ["rpcLatencyMs"] = latencies, ["disconnects"] = echoes.Sum(e => e.Disconnects) };
    }

    private const int EchoNapMicroseconds = 20;

    private sealed class Echoer(RoomClient client, string room, List<double> latencies) : IRoomCallbacks
    {
        public readonly RoomClient Client = client;
        public readonly string Room = room;
        public long NextJoinTry;
        public int Disconnects;

        public void OnRpc(RpcCall call)
        {
            if (call.Method == "Echo" && call.Sender.ActorNumber == Client.LocalPlayer.ActorNumber &&
                call.Args is [string stamp] && long.TryParse(stamp, NumberStyles.None, CultureInfo.InvariantCulture, out var sent))
            {
                latencies.Add((Stopwatch.GetTimestamp() - sent) * 1000.0 / Stopwatch.Frequency);
            }
        }

        public void OnDisconnected(DisconnectCause cause, string message)
        {
            Disconnects++;
            Console.Error.WriteLine($"echo client in {Room}: disconnected ({cause}) {message}");
        }
    }

    private sealed class Bot(RoomClient client, int index, List<double> latencies) : IRoomCallbacks
    {
        public readonly RoomClient Client = client;
        public readonly int Index = index;
        public int View;
        public int Port;
        public int Disconnects;
        public bool Recording;
        public long NextJoinTry;
        public bool RoomExists;
        public int Samples;
        public int TimedOut;
        private int _joinFailures;

        public void OnCreateRoomFailed(string reason)
        {
            // Made meanwhile (a lost race, or a retry after a lost answer): join it instead.
            RoomExists |= reason.Contains("already exists", StringComparison.Ordinal);
            Console.Error.WriteLine($"{Client.NickName}: create failed: {reason}");
        }

        public void OnJoinRoomFailed(string reason)
        {
            // A room made on another server reaches this lobby with the next directory read: a few tries are usual.
            if (_joinFailures++ < 3)
            {
                Console.Error.WriteLine($"{Client.NickName}: join failed: {reason}");
            }
        }

        public void OnRpc(RpcCall call)
        {
            if (Recording && call.Method == "Stamp" && call.Sender.ActorNumber != Client.LocalPlayer.ActorNumber &&
                call.Args is [string stamp] && long.TryParse(stamp, NumberStyles.None, CultureInfo.InvariantCulture, out var sent))
            {
                // Stopwatch timestamps share one monotonic clock across processes on the machine.
                latencies.Add((Stopwatch.GetTimestamp() - sent) * 1000.0 / Stopwatch.Frequency);
            }
        }

        public void OnDisconnected(DisconnectCause cause, string message)
        {
            Disconnects++;
            TimedOut += cause == DisconnectCause.Timeout ? 1 : 0;
            Console.Error.WriteLine($"{Client.NickName}: disconnected ({cause}) {message} at {DateTime.UtcNow:HH:mm:ss.fff}");
        }
    }

    /// <summary>The server's silence limit for a peer: a bot process stalled this long has its connections timed out by its own fault.</summary>
    private const double StalledPastTimeoutMs = 4000;

    /// <summary>The longest gap between a process's rounds over its bots, and how many were long enough to count as stalls.</summary>
    private sealed class StallWatch(Stopwatch clock)
    {
        private double _last = clock.Elapsed.TotalMilliseconds;

        public double Longest { get; private set; }

        public int Count { get; private set; }

        public void Round()
        {
            var now = clock.Elapsed.TotalMilliseconds;
            var gap = now - _last;
            _last = now;
            Longest = Math.Max(Longest, gap);
            Count += gap >= StallMs ? 1 : 0;
        }

        public void Restart()
        {
            _last = clock.Elapsed.TotalMilliseconds;
            Longest = 0;
            Count = 0;
        }
    }

    /// <summary>
    /// Pause between rounds over a process's bots: four times a game's frame rate, and light enough that a
    /// hundred bot processes leave the machine's cores to the servers they measure. Each bot's poll costs
    /// system calls whether or not anything arrived, and at a millisecond the bots took most of the cores.
    /// </summary>
    private const int BotNapMicroseconds = 4000;

    /// <summary>A gap between rounds this long means the process itself stalled (starved of CPU, or paused).</summary>
    private const double StallMs = 1000;

    private static Dictionary<string, object> Swarm(RegionTable regions, string room, int count, bool create, double seconds, double warmup, int rate, double rpcEvery, string joinedMarker, CancellationToken token)
    {
        var latencies = new List<double>(1 << 16);
        var bots = new List<Bot>();
        for (var i = 0; i < count; i++)
        {
            var client = new RoomClient(regions);
            client.NickName = $"{room}-{Environment.ProcessId}-{i}";
            var bot = new Bot(client, i, latencies);
            client.AddCallbackTarget(bot);
            bots.Add(bot);
            client.ConnectToRegion("eu");
        }
        var clock = Stopwatch.StartNew();
        var stalls = new StallWatch(clock);
        while (!token.IsCancellationRequested && clock.Elapsed.TotalSeconds < 60 && !bots.TrueForAll(b => b.Client.InRoom))
        {
            stalls.Round();
            foreach (var bot in bots)
            {
                bot.Client.Service();
                if (bot.Client.IsConnectedAndReady && !bot.Client.InRoom && bot.Client.State != ClientState.Joining && clock.ElapsedMilliseconds >= bot.NextJoinTry)
                {
                    bot.NextJoinTry = clock.ElapsedMilliseconds + 250;
                    // The creator asks until it is in (a failed create is asked again); the others join once it is there.
                    if (create && bot.Index == 0 && !bot.RoomExists)
                    {
                        bot.Client.CreateRoom(room, new RoomOptions { MaxPlayers = 50 });
                    }
                    else if (!create || bots[0].Client.InRoom || bots[0].RoomExists)
                    {
                        bot.Client.JoinRoom(room);
                    }
                }
            }
            PollTimer.Nap(BotNapMicroseconds);
        }
        var joinStall = stalls.Longest;
        var joined = bots.Count(b => b.Client.InRoom);
        File.WriteAllText(joinedMarker, joined.ToString(CultureInfo.InvariantCulture));
        foreach (var bot in bots)
        {
            bot.Port = bot.Client.ServerEndPoint?.Port ?? 0;
        }
        foreach (var bot in bots.Where(b => b.Client.InRoom))
        {
            bot.View = bot.Client.AllocateViewId();
            bot.Client.Instantiate(bot.View, "Player", Vector3.Zero, Quaternion.Identity);
        }

        var interval = 1000.0 / rate;
        var start = clock.Elapsed.TotalMilliseconds;
        var nextState = bots.Select(b => start + interval * b.Index / count).ToArray();
        var nextRpc = bots.Select(b => start + warmup * 1000 + rpcEvery * 1000 * b.Index / count).ToArray();
        long[] bytesAtStart = [];
        long[] packetsAtStart = [];
        var measuring = false;
        double measureStart = 0;
        var end = start + (warmup + seconds) * 1000;
        var parameters = new byte[] { 1, 0, 60, 0, 0 };
        var cpuAtStart = TimeSpan.Zero;
        var gcAtStart = TimeSpan.Zero;
        while (!token.IsCancellationRequested)
        {
            stalls.Round();
            var now = clock.Elapsed.TotalMilliseconds;
            if (now >= end)
            {
                break;
            }
            if (!measuring && now >= start + warmup * 1000)
            {
                measuring = true;
                measureStart = now;
                stalls.Restart();
                cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
                gcAtStart = GC.GetTotalPauseDuration();
                bytesAtStart = bots.Select(b => b.Client.BytesReceived).ToArray();
                packetsAtStart = bots.Select(b => b.Client.PacketsReceived).ToArray();
                bots.ForEach(b => b.Recording = true);
            }
            for (var i = 0; i < bots.Count; i++)
            {
                var bot = bots[i];
                if (bot.Client.InRoom && now >= nextState[i])
                {
                    nextState[i] += interval;
                    var angle = (float)(now / 1000.0) + i;
                    var position = new Vector3(MathF.Cos(angle) * 10, 0, MathF.Sin(angle) * 10);
                    bot.Client.QueueState(bot.View, position, Quaternion.CreateFromYawPitchRoll(angle, 0, 0), parameters);
                    bot.Samples += measuring ? 1 : 0;
                }
                if (measuring && bot.Client.InRoom && now >= nextRpc[i])
                {
                    nextRpc[i] += rpcEvery * 1000;
                    bot.Client.SendRpc(1, "Stamp", Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
                }
                bot.Client.Service();
            }
            PollTimer.Nap(BotNapMicroseconds);
        }
        var elapsed = (clock.Elapsed.TotalMilliseconds - measureStart) / 1000.0;
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalSeconds;
        // A bot whose connection was lost (its server killed) has no whole measurement: its rates are left out.
        var measured = bots.Select((b, i) => (Bot: b, Index: i)).Where(x => x.Bot.Disconnects == 0).ToList();
        var bytesPerSecond = measured.Select(x => (x.Bot.Client.BytesReceived - bytesAtStart[x.Index]) / elapsed).ToList();
        var packetsPerSecond = measured.Select(x => (x.Bot.Client.PacketsReceived - packetsAtStart[x.Index]) / elapsed).ToList();
        var disconnects = bots.Sum(b => b.Disconnects);
        // Which server each bot played on, to tell whose players a failover cost.
        var disconnectsByPort = new Dictionary<string, int>();
        foreach (var bot in bots)
        {
            var key = bot.Port.ToString(CultureInfo.InvariantCulture);
            disconnectsByPort[key] = disconnectsByPort.GetValueOrDefault(key) + bot.Disconnects;
        }
        foreach (var bot in bots)
        {
            bot.Client.Dispose();
        }
        return new()
        {
            ["bots"] = count,
            ["joined"] = joined,
            ["seconds"] = elapsed,
            ["bytesPerSecond"] = bytesPerSecond,
            ["packetsPerSecond"] = packetsPerSecond,
            ["rpcLatencyMs"] = latencies,
            ["disconnects"] = disconnects,
            ["disconnectsByServerPort"] = disconnectsByPort,
            ["ports"] = measured.Select(x => x.Bot.Port).ToList(),
            ["cpuPercent"] = elapsed > 0 ? cpu / elapsed * 100 : 0,
            // Samples each bot in a room sent per second: under the asked rate when the process could not keep up.
            ["samplesPerSecond"] = elapsed > 0 && measured.Count > 0 ? measured.Average(x => x.Bot.Samples) / elapsed : 0,
            ["longestStallMs"] = stalls.Longest,
            // Its own collections, to tell a stall of its own making from one of a starved process.
            ["gcPauseMs"] = (GC.GetTotalPauseDuration() - gcAtStart).TotalMilliseconds,
            ["stalls"] = stalls.Count,
            ["longestJoinStallMs"] = joinStall,
            // Timeouts of bots whose own process stopped for longer than the server waits are the load generator's.
            ["stalledTimeouts"] = Math.Max(stalls.Longest, joinStall) >= StalledPastTimeoutMs ? bots.Sum(b => b.TimedOut) : 0,
        };
    }
}
