using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Homeroom.Engine.Tests.Http;

/// <summary>
/// A raw TCP server on 127.0.0.1 that reads each request's head and lets the test write whatever bytes
/// it likes back, so it can misbehave in ways a real HTTP server would not.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<Stream, CancellationToken, Task> _answer;

    public LoopbackServer(Func<Stream, CancellationToken, Task> answer)
    {
        _answer = answer;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>A server that sends these bytes (Latin-1, so any byte can be written) and closes.</summary>
    public LoopbackServer(string response)
        : this(async (stream, token) => await stream.WriteAsync(Encoding.Latin1.GetBytes(response), token))
    {
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path = "/version.txt") => $"http://127.0.0.1:{Port}{path}";

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                await ReadHead(stream, _stop.Token);
                await _answer(stream, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // The client went away or the test ended.
            }
        }
    }

    private static async Task ReadHead(Stream stream, CancellationToken token)
    {
        var one = new byte[1];
        int matched = 0;
        const string end = "\r\n\r\n";
        while (matched < end.Length && await stream.ReadAsync(one, token) == 1)
        {
            matched = one[0] == end[matched] ? matched + 1 : (one[0] == '\r' ? 1 : 0);
        }
    }
}
