/*
 * Runs this process's workers from start to stop. `Run` creates the shared `RoomDirectory`,
 * connects it to Redis when one is configured, starts the servers, and then `RunWorkers` gives
 * each server a thread and blocks until those threads end. Order matters at both ends: the Redis
 * directory starts after the servers have started, and is disposed before they are stopped. A
 * failure at start goes through `Fail`, which sets the exit code and asks the host to shut down.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Homeroom.Server.Tools;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Homeroom.Server;

/// <summary>
/// Runs the room servers (one per worker, each on a thread of its own) for the host's lifetime, sharing one
/// room directory, and with --redis that directory with other processes; Ctrl+C stops them cleanly.
/// </summary>
internal sealed class RoomServerService(ServerSettings settings, ILogger<RoomServerService> logger, IHostApplicationLifetime lifetime) : BackgroundService
{
    /// <summary>
    /// `Run` blocks for as long as the server lives, so it gets a long-running task instead of
    /// holding a pool thread, and the host's start-up is not held up by it.
    /// </summary>
    protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
        Task.Factory.StartNew(() => Run(stoppingToken), stoppingToken, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>
    /// Has the shape that `RedisDirectory.Connect` and `ServerSettings.ToOptions` take as their log
    /// callback. The text is passed as a value to a fixed template, so braces inside it are not
    /// read as placeholders.
    /// </summary>
    private void Log(bool warning, string message)
    {
        if (warning)
        {
            logger.LogWarning("{Message}", message);
        }
        else
        {
            logger.LogInformation("{Message}", message);
        }
    }

    private void Run(CancellationToken token)
    {
        var directory = new RoomDirectory();
        var servers = new List<RoomServer>();
        RedisDirectory? shared = null;
        try
        {
            if (settings.Redis is { } redisAt)
            {
                // Asked for a shared directory: without it this is no member of the cluster, so say so and stop.
                shared = RedisDirectory.Connect(redisAt, directory, Log, out var problem);
                if (shared is null)
                {
                    Fail(problem!);
                    return;
                }
            }
            for (var i = 0; i < settings.WorkerCount; i++)
            {
                var server = new RoomServer(settings.ToOptions(Log, i, directory));
                // Added before `Start`, so a server whose `Start` throws is still stopped in the
                // finally block, along with those started earlier.
                servers.Add(server);
                try
                {
                    server.Start();
                }
                catch (SocketException e)
                {
                    Fail($"cannot listen on {settings.Bind}:{settings.WorkerPort(i)}: {e.Message}");
                    return;
                }
            }
            // Writes the first entries on this thread, then renews them in the background. A
            // worker that cannot listen has already returned above, so a half-started process does
            // not get this far.
            shared?.Start();
            logger.LogInformation("{Count} worker(s) on ports {Ports}{Shared}", servers.Count, string.Join(", ", servers.Select(s => s.Port)),
                settings.Redis is null ? "" : $", room directory in Redis at {settings.Redis}");
            RunWorkers(servers, token);
        }
        finally
        {
            // The shared entries go first, so other servers stop sending players here before the sockets close.
            shared?.Dispose();
            foreach (var server in servers)
            {
                server.Stop();
            }
        }
    }

    /// <summary>
    /// `StopApplication` only requests the shutdown, so the caller must return by itself. The exit
    /// code set here is the one the root command's action reads once the host has stopped.
    /// </summary>
    private void Fail(string message)
    {
        logger.LogError("{Message}", message);
        Environment.ExitCode = 1;
        lifetime.StopApplication();
    }

    private void RunWorkers(List<RoomServer> servers, CancellationToken token)
    {
        var recorders = settings.StatsFile is null ? null : servers.Select(_ => new TickRecorder(settings.StatsAfterSeconds)).ToArray();
        var recordFrom = DateTime.UtcNow.AddSeconds(settings.StatsAfterSeconds);
        // SIGUSR1: a full, compacting collection, then the memory figures (to tell retained garbage from a leak).
        using var onSignal = OperatingSystem.IsLinux()
            ? PosixSignalRegistration.Create(UserSignal1, context =>
            {
                // Suppresses the signal's default action, which would end the process.
                context.Cancel = true;
                MemoryTrim.Collect();
                logger.LogInformation("after a full collection: {Status}", Status(servers));
            })
            : null;
        var statusEvery = settings.StatusEverySeconds > 0 ? TimeSpan.FromSeconds(settings.StatusEverySeconds) : TimeSpan.MaxValue;
        // Adding `TimeSpan.MaxValue` to the current time would overflow and throw, so "never" adds
        // zero here and is tested separately in the worker's callback.
        var nextStatus = DateTime.UtcNow + (statusEvery == TimeSpan.MaxValue ? TimeSpan.Zero : statusEvery);
        // Fires on host shutdown or when the stop-after time runs out. In the second case `token`
        // itself stays uncancelled, which is how the check after the joins tells the two apart.
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(token);
        if (settings.StopAfterSeconds > 0)
        {
            stop.CancelAfter(TimeSpan.FromSeconds(settings.StopAfterSeconds));
        }
        var trim = new MemoryTrim(() =>
        {
            var peers = 0;
            foreach (var server in servers)
            {
                peers += server.Stats.ConnectedPeers;
            }
            return peers;
        });
        var threads = new List<Thread>();
        for (var i = 0; i < servers.Count; i++)
        {
            // These locals belong to one pass of the loop, so each thread's closure keeps its own;
            // capturing `i` itself would let a thread see a later value.
            var server = servers[i];
            var recorder = recorders?[i];
            var first = i == 0;
            var thread = new Thread(() => server.Run(stop.Token, spent =>
            {
                // Process-wide chores ride on the first worker.
                if (first && trim.Step(Stopwatch.GetTimestamp()))
                {
                    logger.LogInformation("memory handed back after a quiet spell: {Status}", Status(servers));
                }
                if (first && statusEvery != TimeSpan.MaxValue && DateTime.UtcNow >= nextStatus)
                {
                    nextStatus = DateTime.UtcNow + statusEvery;
                    logger.LogInformation("status: {Status}", Status(servers));
                }
                if (recorder is not null && DateTime.UtcNow >= recordFrom)
                {
                    recorder.Add(spent, server.LastPollForwardedStates, server.LastPollForwardedCalls);
                }
            }))
            { IsBackground = true, Name = $"room worker {i}" };
            threads.Add(thread);
            thread.Start();
        }
        foreach (var thread in threads)
        {
            thread.Join();
        }
        // The workers ended without the host asking, for example after the stop-after time. The
        // host would otherwise go on running with no workers.
        if (!token.IsCancellationRequested)
        {
            lifetime.StopApplication();
        }
        // Runs after the joins, so no worker is still adding to its recorder.
        if (recorders is not null)
        {
            TickRecorder.Write(settings.StatsFile!, recorders, servers.Select(s => s.Stats).ToArray());
            logger.LogInformation("tick timings written to {File}", settings.StatsFile);
        }
    }

    /// <summary>SIGUSR1 on Linux (not among .NET's named signals; raw numbers are allowed).</summary>
    private const PosixSignal UserSignal1 = (PosixSignal)10;

    /// <summary>
    /// Sums the counters over the servers; the memory figures cover the whole process. Bytes are
    /// divided by 1048576, so 157286400 prints as 150.0 MB, with a decimal point in any locale.
    /// `GetTotalMemory(false)` does not force a collection, so the heap figure can include garbage.
    /// </summary>
    private static string Status(List<RoomServer> servers)
    {
        using var self = Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        long peers = 0, rooms = 0, dropped = 0, refused = 0, kicked = 0;
        foreach (var server in servers)
        {
            var s = server.Stats;
            peers += s.ConnectedPeers;
            rooms += s.Rooms;
            dropped += s.DroppedMessages;
            refused += s.RefusedRequests;
            kicked += s.KickedPeers;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{peers} peers, {rooms} rooms; RSS {self.WorkingSet64 / 1048576.0:F1} MB, GC heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB " +
            $"({gc.TotalCommittedBytes / 1048576.0:F1} MB committed); dropped {dropped}, refused {refused}, kicked {kicked}");
    }
}
