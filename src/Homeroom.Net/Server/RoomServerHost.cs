using System.Net;

namespace Homeroom.Net.Server;

/// <summary>
/// Runs a <see cref="RoomServer"/> on a background thread: what the game's <c>--host</c> uses, and tests.
/// The port is bound before <see cref="Start"/> returns, so a taken port fails there.
/// </summary>
public sealed class RoomServerHost : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;

    private RoomServerHost(RoomServer server)
    {
        Server = server;
        _thread = new Thread(Loop) { IsBackground = true, Name = "room server" };
    }

    public RoomServer Server { get; }

    public int Port => Server.Port;

    /// <summary>Starts a server on <paramref name="options"/> (its port; 0 picks a free one) and runs it until disposed.</summary>
    public static RoomServerHost Start(RoomServerOptions options)
    {
        var server = new RoomServer(options);
        server.Start();
        var host = new RoomServerHost(server);
        host._thread.Start();
        return host;
    }

    /// <summary>A server for play on this machine: loopback only, every region.</summary>
    public static RoomServerHost StartLocal(int port = RegionTable.DefaultPort, ServerLog? log = null) =>
        Start(new RoomServerOptions { Port = port, BindAddress = IPAddress.Loopback, Log = log });

    private void Loop()
    {
        try
        {
            Server.Run(_stop.Token);
        }
        finally
        {
            Server.Stop();
        }
    }

    public void Dispose()
    {
        if (!_stop.IsCancellationRequested)
        {
            _stop.Cancel();
            _thread.Join();
            _stop.Dispose();
        }
    }
}
