/*
 * Serves the update check tests with real HTTP answers from this machine. The constructor opens
 * the listener and starts an accept loop in the background, which hands each request to its own
 * task running the given handler. Dispose cancels the shared token and closes the listener, which
 * ends handlers and loop.
 */
using System.Net;

namespace Homeroom.Game.Tests.Frontend;

/// <summary>An HTTP server on 127.0.0.1 with a free port; every request is answered by the given handler.</summary>
internal sealed class VersionServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<HttpListenerResponse, CancellationToken, Task> _answer;

    public VersionServer(Func<HttpListenerResponse, CancellationToken, Task> answer)
    {
        _answer = answer;
        Port = LoopbackPort.Free();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        // Started after the listener is open, so a client can connect as soon as the constructor
        // returns.
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}/version.txt";

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending wait throw, which is the normal way out
                // of the loop.
                return;
            }
            // Not awaited, so a handler that never finishes does not keep later requests waiting.
            _ = Task.Run(async () =>
            {
                try
                {
                    await _answer(context.Response, _stop.Token);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or IOException or OperationCanceledException or ObjectDisposedException)
                {
                    // The client gave up or the test ended.
                }
            });
        }
    }
}
