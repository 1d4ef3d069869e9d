using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Homeroom.Net.Server;
using Homeroom.Server.Tools;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Homeroom.Server;

/// <summary>Runs the room server on a thread of its own for the host's lifetime; Ctrl+C stops it cleanly.</summary>
internal sealed class RoomServerService(ServerSettings settings, ILogger<RoomServerService> logger, IHostApplicationLifetime lifetime) : BackgroundService
{
    protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
        Task.Factory.StartNew(() => Run(stoppingToken), stoppingToken, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    private void Run(CancellationToken token)
    {
        var options = settings.ToOptions((warning, message) =>
        {
            if (warning)
            {
                logger.LogWarning("{Message}", message);
            }
            else
            {
                logger.LogInformation("{Message}", message);
            }
        });
        using var server = new RoomServer(options);
        try
        {
            server.Start();
        }
        catch (SocketException e)
        {
            logger.LogError("cannot listen on {Bind}:{Port}: {Reason}", settings.Bind, settings.Port, e.Message);
            Environment.ExitCode = 1;
            lifetime.StopApplication();
            return;
        }
        TickRecorder? recorder = null;
        if (settings.StatsFile is not null)
        {
            recorder = new TickRecorder();
            recorder.Start(settings.StatsAfterSeconds);
        }
        var recordFrom = DateTime.UtcNow.AddSeconds(settings.StatsAfterSeconds);
        // SIGUSR1: a full, compacting collection, then the memory figures (to tell retained garbage from a leak).
        using var onSignal = OperatingSystem.IsLinux()
            ? PosixSignalRegistration.Create(UserSignal1, context =>
            {
                context.Cancel = true;
                MemoryTrim.Collect();
                logger.LogInformation("after a full collection: {Status}", Status(server));
            })
            : null;
        var statusEvery = settings.StatusEverySeconds > 0 ? TimeSpan.FromSeconds(settings.StatusEverySeconds) : TimeSpan.MaxValue;
        var nextStatus = DateTime.UtcNow + (statusEvery == TimeSpan.MaxValue ? TimeSpan.Zero : statusEvery);
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(token);
        if (settings.StopAfterSeconds > 0)
        {
            stop.CancelAfter(TimeSpan.FromSeconds(settings.StopAfterSeconds));
        }
        var trim = new MemoryTrim();
        server.Run(stop.Token, spent =>
        {
            if (trim.Step(Stopwatch.GetTimestamp()))
            {
                logger.LogInformation("memory handed back after a quiet spell: {Status}", Status(server));
            }
            if (statusEvery != TimeSpan.MaxValue && DateTime.UtcNow >= nextStatus)
            {
                nextStatus = DateTime.UtcNow + statusEvery;
                logger.LogInformation("status: {Status}", Status(server));
            }
            if (recorder is not null && DateTime.UtcNow >= recordFrom)
            {
                recorder.Add(spent, server.LastPollForwardedStates);
            }
        });
        if (!token.IsCancellationRequested)
        {
            lifetime.StopApplication();
        }
        server.Stop();
        if (recorder is not null)
        {
            recorder.Write(settings.StatsFile!, server.Stats);
            logger.LogInformation("tick timings written to {File}", settings.StatsFile);
        }
    }

    /// <summary>SIGUSR1 on Linux (not among .NET's named signals; raw numbers are allowed).</summary>
    private const PosixSignal UserSignal1 = (PosixSignal)10;

    private static string Status(RoomServer server)
    {
        using var self = Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        var s = server.Stats;
        return string.Create(CultureInfo.InvariantCulture,
            $"{s.ConnectedPeers} peers, {s.Rooms} rooms; RSS {self.WorkingSet64 / 1048576.0:F1} MB, GC heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB " +
            $"({gc.TotalCommittedBytes / 1048576.0:F1} MB committed); dropped {s.DroppedMessages}, refused {s.RefusedRequests}, kicked {s.KickedPeers}");
    }
}
