/*
 * Tests how HttpGet turns server behaviour into a result, text, status code and error message.
 * Most tests start a LoopbackServer with a scripted answer, send a request to it and poll isDone
 * until the request ends. The scripts cover complete answers, broken ones, endless or silent ones,
 * and one held half-way by a semaphore. Bad addresses and an unreachable port are tested without a
 * server.
 */
using System.Diagnostics;
using System.Text;
using Homeroom.Engine.Http;

namespace Homeroom.Engine.Tests.Http;

public sealed class HttpGetTests
{
    /// <summary>
    /// Request timeout for the test that expects one; long enough for several 50 ms drips to arrive
    /// first.
    /// </summary>
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(400);

    /// <summary>Polls like the game loop does; the deadline only guards against a hang.</summary>
    private static void WaitDone(HttpGet request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.isDone && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(5);
        }
        Assert.True(request.isDone, "the request never ended");
    }

    /// <summary>
    /// A UTF-8 byte order mark is dropped from the text, while a trailing newline is kept.
    /// Redirects are not followed but end as protocol errors with their own code. A declared length
    /// of 100000 is refused as a data error although only three bytes come, whereas a declared 50
    /// cut short is a connection error. The code stays 0 when no valid status line arrives.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 6\r\n\r\n1.2.3\n", HttpResult.Success, "1.2.3\n", 200)]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 6\r\n\r\n\u00EF\u00BB\u00BF1.0", HttpResult.Success, "1.0", 200)]
    [InlineData("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n2.0", HttpResult.Success, "2.0", 200)]
    [InlineData("HTTP/1.1 404 Not Found\r\nContent-Length: 9\r\n\r\nnot found", HttpResult.ProtocolError, "not found", 404)]
    [InlineData("HTTP/1.1 500 Oops\r\nContent-Length: 0\r\n\r\n", HttpResult.ProtocolError, "", 500)]
    [InlineData("HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd\r\nContent-Length: 0\r\n\r\n", HttpResult.ProtocolError, "", 302)]
    [InlineData("HTTP/1.1 301 Moved\r\nLocation: /again\r\nContent-Length: 0\r\n\r\n", HttpResult.ProtocolError, "", 301)]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 4\r\n\r\n\u00FF\u00FE\u0000\u0001", HttpResult.DataProcessingError, "", 200)]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n1.0", HttpResult.DataProcessingError, "", 200)]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 50\r\n\r\n1.0", HttpResult.ConnectionError, "", 200)]
    [InlineData("hello there\r\n\r\n", HttpResult.ConnectionError, "", 0)]
    [InlineData("", HttpResult.ConnectionError, "", 0)]
    public void Each_kind_of_answer_ends_in_its_result(string response, HttpResult expected, string text, int code)
    {
        using var server = new LoopbackServer(response);
        using var request = HttpGet.Send(server.Url());
        WaitDone(request);

        // Written as a boolean check so that a failure prints the request's own error text next to
        // the result.
        Assert.True(expected == request.result, $"{request.result}: {request.error}");
        Assert.Equal(text, request.text);
        Assert.Equal(code, request.responseCode);
        // The error text is empty exactly when the request succeeded.
        Assert.Equal(expected == HttpResult.Success, request.error.Length == 0);
    }

    /// <summary>
    /// None of these reaches the network, so the request is already done when Send returns and no
    /// polling is needed. Null and malformed text give a failed request, not an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("relative/version.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("::garbage::")]
    [InlineData("ftp://example.com/version.txt")]
    [InlineData("javascript:alert(1)")]
    [InlineData("http://")]
    public void Addresses_other_than_http_and_https_end_at_once_as_connection_errors(string? url)
    {
        using var request = HttpGet.Send(url);

        Assert.True(request.isDone);
        Assert.Equal(HttpResult.ConnectionError, request.result);
        Assert.NotEmpty(request.error);
        Assert.Equal(0, request.responseCode);
    }

    [Fact]
    public void An_endless_body_stops_at_the_size_limit_without_waiting_for_the_timeout()
    {
        using var server = new LoopbackServer(async (stream, token) =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), token);
            var block = new byte[1024];
            block.AsSpan().Fill((byte)'9');
            // Ends only when a write fails because the client has hung up, or when disposing the
            // server cancels the token; the server absorbs both.
            while (true)
            {
                await stream.WriteAsync(block, token);
            }
        });
        // The five-minute timeout lies far beyond the 20 s that WaitDone allows, so only the
        // 4096-byte limit can end the request in time.
        using var request = HttpGet.Send(server.Url(), TimeSpan.FromMinutes(5), maxBytes: 4096);
        WaitDone(request);

        Assert.Equal(HttpResult.DataProcessingError, request.result);
        Assert.Contains("limit", request.error);
        Assert.Equal("", request.text);
    }

    /// <summary>
    /// When dripping, a byte arrives about every 50 ms, well inside the 400 ms timeout. The request
    /// must still time out, so the limit covers the whole exchange and is not restarted by incoming
    /// data.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_silent_server_or_a_body_that_never_ends_times_out(bool drip)
    {
        using var server = new LoopbackServer(async (stream, token) =>
        {
            if (drip)
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), token);
            }
            while (true)
            {
                await Task.Delay(50, token);
                if (drip)
                {
                    await stream.WriteAsync("1"u8.ToArray(), token);
                }
            }
        });
        using var request = HttpGet.Send(server.Url(), Short);
        WaitDone(request);

        Assert.Equal(HttpResult.ConnectionError, request.result);
        Assert.Contains("timed out", request.error);
        // The status code survives the timeout if the head had arrived; a silent server leaves it
        // at 0.
        Assert.Equal(drip ? 200 : 0, request.responseCode);
    }

    /// <summary>
    /// Host and port are enough to diagnose the failure. The path and query stay out of the message
    /// because a query can carry a token that should not end up in logs.
    /// </summary>
    [Fact]
    public void An_unreachable_port_is_a_connection_error_whose_text_names_the_host_but_not_the_query()
    {
        int port = LoopbackPort.Free();
        using var request = HttpGet.Send($"http://127.0.0.1:{port}/version.txt?token=s3cret");
        WaitDone(request);

        Assert.Equal(HttpResult.ConnectionError, request.result);
        Assert.Contains($"127.0.0.1:{port}", request.error);
        Assert.DoesNotContain("s3cret", request.error);
        Assert.DoesNotContain("version.txt", request.error);
    }

    [Fact]
    public void Progress_follows_the_content_length_and_reaches_one()
    {
        using var gate = new SemaphoreSlim(0);
        using var server = new LoopbackServer(async (stream, token) =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 8\r\n\r\n1.2."), token);
            await stream.FlushAsync(token);
            // Holds back the second half until the test has looked at the request in mid-download.
            await gate.WaitAsync(token);
            await stream.WriteAsync("3.45"u8.ToArray(), token);
        });
        using var request = HttpGet.Send(server.Url());
        var clock = Stopwatch.StartNew();
        while (request.downloadProgress < 0.5f && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(5);
        }

        // Exactly 4 of the 8 declared bytes have arrived. Until the request ends, the partial body
        // is not exposed through text.
        Assert.Equal(0.5f, request.downloadProgress);
        Assert.False(request.isDone);
        Assert.Equal(HttpResult.InProgress, request.result);
        Assert.Equal("", request.text);
        gate.Release();
        WaitDone(request);
        Assert.Equal(1f, request.downloadProgress);
        Assert.Equal("1.2.3.45", request.text);
    }

    [Fact]
    public void Disposing_a_running_request_aborts_it()
    {
        using var server = new LoopbackServer(static (_, token) => Task.Delay(Timeout.Infinite, token));
        // Not a using declaration, because disposing is the action under test.
        var request = HttpGet.Send(server.Url());
        Assert.False(request.isDone);

        request.Dispose();
        // The abort may finish on another thread, so the test polls; the result and error must
        // remain readable after disposal.
        WaitDone(request);
        Assert.Equal(HttpResult.ConnectionError, request.result);
        Assert.Contains("aborted", request.error);
        // A second Dispose must do nothing and must not throw.
        request.Dispose();
    }
}
