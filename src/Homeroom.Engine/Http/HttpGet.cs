using System.Globalization;
using System.Net.Sockets;
using System.Net;
using System.Text;

namespace Homeroom.Engine.Http;

/// <summary>
/// One HTTP GET whose body is buffered in memory as UTF-8 text. It runs in the background from
/// <see cref="Send"/>; the game polls <see cref="isDone"/>, <see cref="downloadProgress"/> and the
/// outcome from the main loop, so no frame waits on the network. Only http and https addresses are
/// fetched; the timeout covers the connection and the whole body. Error texts name the host, never
/// the path or query, so they are safe to log.
/// </summary>
public sealed class HttpGet : IDisposable
{
    public const int DefaultMaxBytes = 64 * 1024;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    public static readonly TimeSpan MaxTimeout = TimeSpan.FromHours(1);

    /// <summary>Progress shown while a body of unknown length arrives.</summary>
    public const float UnknownLengthProgress = 0.5f;

    private const int ChunkSize = 8 * 1024;
    private const int MaxRedirects = 3;

    // One client for the whole run: it pools connections, and a client per request would leak sockets.
    private static readonly HttpClient Client = CreateClient();

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly CancellationTokenSource _cancel = new();
    private readonly string _host;
    private int _aborted;
    private float _progress;
    private int _responseCode;

    // Written once by the worker before _done is set; the volatile write publishes them to the main loop.
    private volatile bool _done;
    private HttpResult _result = HttpResult.InProgress;
    private string _text = "";
    private string _error = "";

    private HttpGet(string host) => _host = host;

    /// <summary>True once the request has ended, whatever the outcome.</summary>
    public bool isDone => _done;

    /// <summary>0 to 1: from the Content-Length when the server sends one, else <see cref="UnknownLengthProgress"/> while the body arrives; 1 once the body is read.</summary>
    public float downloadProgress => Volatile.Read(ref _progress);

    /// <summary><see cref="HttpResult.InProgress"/> until done.</summary>
    public HttpResult result => _done ? _result : HttpResult.InProgress;

    /// <summary>The body as text once done; empty when there is none or it could not be used.</summary>
    public string text => _done ? _text : "";

    /// <summary>Why the request failed, naming the host only; empty on success.</summary>
    public string error => _done ? _error : "";

    /// <summary>The HTTP status once the headers have arrived; 0 before, or when no answer came.</summary>
    public int responseCode => Volatile.Read(ref _responseCode);

    /// <summary>
    /// Starts a GET of an http or https address and returns at once. Any other address ends it at once
    /// as a connection error. The timeout (default 10 s) covers connecting and the whole body; when it
    /// runs out the request ends as a connection error. The body is read up to maxBytes; a longer one
    /// ends as a data processing error without being read further.
    /// </summary>
    public static HttpGet Send(string? url, TimeSpan? timeout = null, int maxBytes = DefaultMaxBytes)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return Failed("no address given");
        }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
        {
            return Failed("not an http or https address");
        }
        var request = new HttpGet(uri.Authority);
        // Every request must end: no timeout or a non-positive one means the default, and none waits past an hour.
        var limit = timeout is { } t && t > TimeSpan.Zero ? (t < MaxTimeout ? t : MaxTimeout) : DefaultTimeout;
        int cap = Math.Max(0, maxBytes);
        // On the thread pool, so even the synchronous start of a send stays off the frame.
        _ = Task.Run(() => request.RunAsync(uri, limit, cap));
        return request;
    }

    /// <summary>Stops a running request; it ends as a connection error. Safe to call at any time, more than once.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _aborted, 1) == 1 || _done)
        {
            return;
        }
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The worker finished and let go of it in the meantime.
        }
    }

    private static HttpGet Failed(string why)
    {
        var request = new HttpGet("");
        request._cancel.Dispose();
        request.Complete(HttpResult.ConnectionError, "", why);
        return request;
    }

    private async Task RunAsync(Uri uri, TimeSpan timeout, int maxBytes)
    {
        try
        {
            _cancel.CancelAfter(timeout);
            var token = _cancel.Token;
            var target = uri;
            var response = await Client.SendAsync(new HttpRequestMessage(HttpMethod.Get, target),
                HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            for (int hop = 0; hop < MaxRedirects && RedirectTarget(target, response) is { } next; hop++)
            {
                response.Dispose();
                target = next;
                response = await Client.SendAsync(new HttpRequestMessage(HttpMethod.Get, target),
                    HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            }
            using var answer = response;
            int code = (int)response.StatusCode;
            Volatile.Write(ref _responseCode, code);
            var (body, bodyError) = await ReadBodyAsync(response.Content, maxBytes, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                string redirect = code is >= 300 and < 400 ? " (redirect not followed)" : "";
                Complete(HttpResult.ProtocolError, body, $"{_host}: HTTP {code}{redirect}");
            }
            else if (bodyError != null)
            {
                Complete(HttpResult.DataProcessingError, "", $"{_host}: {bodyError}");
            }
            else
            {
                Complete(HttpResult.Success, body, "");
            }
        }
        catch (OperationCanceledException)
        {
            string why = Volatile.Read(ref _aborted) == 1
                ? "request aborted"
                : string.Create(CultureInfo.InvariantCulture, $"timed out after {timeout.TotalSeconds:0.##} s");
            Complete(HttpResult.ConnectionError, "", $"{_host}: {why}");
        }
        catch (HttpRequestException e)
        {
            Complete(HttpResult.ConnectionError, "", $"{_host}: {Describe(e)}");
        }
        catch (IOException)
        {
            Complete(HttpResult.ConnectionError, "", $"{_host}: connection lost while reading the answer");
        }
        catch (Exception e)
        {
            // Nothing may escape a background task unseen; the game only needs to know it failed.
            Complete(HttpResult.ConnectionError, "", $"{_host}: request failed ({e.GetType().Name})");
        }
        finally
        {
            _cancel.Dispose();
        }
    }

    /// <summary>Reads the body up to the cap; returns the text, or empty text and why it cannot be used.</summary>
    private async Task<(string Body, string? Error)> ReadBodyAsync(HttpContent content, int maxBytes, CancellationToken token)
    {
        long? length = content.Headers.ContentLength;
        if (length > maxBytes)
        {
            return ("", $"answer of {length} bytes is over the {maxBytes}-byte limit");
        }
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var data = new MemoryStream(length is { } n ? (int)n : 0);
        var chunk = new byte[ChunkSize];
        if (length is null)
        {
            Volatile.Write(ref _progress, UnknownLengthProgress);
        }
        while (true)
        {
            int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }
            if (data.Length + read > maxBytes)
            {
                return ("", $"answer is over the {maxBytes}-byte limit");
            }
            data.Write(chunk, 0, read);
            if (length is > 0)
            {
                Volatile.Write(ref _progress, Math.Min(1f, (float)data.Length / length.Value));
            }
        }
        Volatile.Write(ref _progress, 1f);
        try
        {
            var body = StrictUtf8.GetString(data.GetBuffer(), 0, (int)data.Length);
            return (body.Length > 0 && body[0] == '\uFEFF' ? body[1..] : body, null);
        }
        catch (DecoderFallbackException)
        {
            return ("", "answer is not UTF-8 text");
        }
    }

    private void Complete(HttpResult outcome, string body, string why)
    {
        _result = outcome;
        _text = body;
        _error = why;
        _done = true;
    }

    /// <summary>Where a redirect leads, when it may be followed: http or https only, never from https down to http.</summary>
    private static Uri? RedirectTarget(Uri from, HttpResponseMessage response)
    {
        int code = (int)response.StatusCode;
        if (code is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location)
        {
            return null;
        }
        if (!Uri.TryCreate(from, location, out var to) ||
            (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps) || to.Host.Length == 0 ||
            (from.Scheme == Uri.UriSchemeHttps && to.Scheme != Uri.UriSchemeHttps))
        {
            return null;
        }
        return to;
    }

    private static string Describe(HttpRequestException e)
    {
        string what = e.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => "host not found",
            HttpRequestError.ConnectionError => "could not connect",
            HttpRequestError.SecureConnectionError => "secure connection failed",
            HttpRequestError.ResponseEnded => "connection closed before the answer ended",
            HttpRequestError.InvalidResponse => "not a valid HTTP answer",
            HttpRequestError.ConfigurationLimitExceeded => "answer headers too large",
            HttpRequestError.ProxyTunnelError => "proxy failed",
            _ => "request failed",
        };
        for (Exception? inner = e.InnerException; inner != null; inner = inner.InnerException)
        {
            if (inner is SocketException socket)
            {
                return $"{what} ({socket.SocketErrorCode})";
            }
        }
        return what;
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Redirects are followed by hand: the handler's own would try any scheme a server names.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            MaxResponseHeadersLength = 16,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Each request carries its own timeout in its cancellation token.
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.TryParseAdd("Homeroom/" + Application.version);
        return client;
    }
}
