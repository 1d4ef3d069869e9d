/*
 * Runs a real redis-server for tests that need one, including tests that take it away and bring it
 * back. The constructor picks a port once and starts the process, and Start returns only when the
 * server answers. Kill followed by Start gives a fresh process on the same port, so EndPoint stays
 * valid throughout.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Homeroom.Net.Tests.Support;

/// <summary>A throw-away redis-server on a free loopback port, which a test may kill and start again on the same port.</summary>
internal sealed class RedisProcess : IDisposable
{
    /// <summary>
    /// Null after Kill and until the next Start.
    /// </summary>
    private Process? _process;

    public RedisProcess()
    {
        Port = FreeTcpPort();
        Start();
    }

    public int Port { get; }

    public string EndPoint => $"127.0.0.1:{Port}";

    public void Start()
    {
        var info = new ProcessStartInfo("redis-server") { UseShellExecute = false, RedirectStandardOutput = true };
        // Snapshots and the append-only log are both turned off, so data does not survive a Kill
        // and Start.
        foreach (var arg in new[] { "--port", Port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
        {
            info.ArgumentList.Add(arg);
        }
        try
        {
            _process = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this exception when the executable cannot be found, and the
            // test then fails with a readable hint.
            Assert.Fail("redis-server is not installed (Debian: apt-get install redis-server)");
        }
        // Redirected output has to be drained, or redis would block once the pipe is full. The
        // text itself is not used.
        _ = _process.StandardOutput.ReadToEndAsync();
        var watch = Stopwatch.StartNew();
        while (!Answers())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "redis-server did not start");
            Thread.Sleep(20);
        }
    }

    /// <summary>Ends it at once, as a crash would.</summary>
    public void Kill()
    {
        // Waiting for the exit lets the port go before Start binds it again. The null checks make
        // a second call, or Dispose after Kill, do nothing.
        _process?.Kill();
        _process?.WaitForExit();
        _process?.Dispose();
        _process = null;
    }

    private bool Answers()
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, Port);
            // Redis accepts a plain text PING, and any byte in return counts as an answer. A
            // refused connection means it is not listening yet.
            client.GetStream().Write("PING\r\n"u8);
            var reply = new byte[7];
            return client.GetStream().Read(reply) > 0;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static int FreeTcpPort()
    {
        // Port 0 lets the system choose. The listener is closed on return, which leaves the number
        // free for redis to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public void Dispose() => Kill();
}
