using System.Net.Sockets;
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
        var options = new RoomServerOptions
        {
            Port = settings.Port,
            BindAddress = settings.BindAddress,
            Regions = settings.Regions.Length == 0 ? null : settings.Regions,
            MaxPeers = settings.MaxPeers,
            Log = (warning, message) =>
            {
                if (warning)
                {
                    logger.LogWarning("{Message}", message);
                }
                else
                {
                    logger.LogInformation("{Message}", message);
                }
            },
        };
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
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(token);
        if (settings.StopAfterSeconds > 0)
        {
            stop.CancelAfter(TimeSpan.FromSeconds(settings.StopAfterSeconds));
        }
        server.Run(stop.Token, spent =>
        {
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
}
