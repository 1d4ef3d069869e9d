using System.Collections.Concurrent;
using System.Net;
using Homeroom.Net.Server;

namespace Homeroom.Net.Tests.Support;

/// <summary>A room server on a free loopback port, on its own thread.</summary>
internal sealed class TestServer : IDisposable
{
    public TestServer(Action<RoomServerOptions>? configure = null)
    {
        var options = new RoomServerOptions
        {
            Port = 0,
            BindAddress = IPAddress.Loopback,
            // Every test client comes from 127.0.0.1; the per-address cap has tests of its own.
            MaxPeersPerAddress = 1000,
            Log = (warning, message) => Log.Enqueue((warning ? "warn: " : "") + message),
        };
        configure?.Invoke(options);
        Host = RoomServerHost.Start(options);
    }

    public RoomServerHost Host { get; }

    public int Port => Host.Port;

    public ServerStats Stats => Host.Server.Stats;

    public ConcurrentQueue<string> Log { get; } = new();

    public RegionTable Regions => RegionTable.AllAt("127.0.0.1", Port);

    public void Dispose() => Host.Dispose();
}
