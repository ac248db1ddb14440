using System.Net.Http.Headers;
using System.Text;

namespace Vornish.Engine;

/// <summary>
/// One HTTP request in flight. The frame loop polls <see cref="IsDone"/>; the completion is posted
/// to the main thread, so every field changes only between frames.
/// </summary>
public sealed class HttpTransfer : IAsyncOperation
{
    private readonly CancellationTokenSource _cts = new();

    internal HttpTransfer(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }

    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>The HTTP status, 0 when no reply came.</summary>
    public int StatusCode { get; private set; }

    public byte[] Bytes { get; private set; } = [];

    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);

    private string? _text;

    /// <summary>Null on success; otherwise what went wrong (no connection, a status other than 2xx, aborted).</summary>
    public string? Error { get; private set; }

    public bool Succeeded => IsDone && Error is null;

    internal CancellationToken Token => _cts.Token;

    /// <summary>Stops waiting; the transfer ends at once with the error "aborted".</summary>
    public void Abort()
    {
        if (IsDone)
        {
            return;
        }
        Finish(0, [], "aborted");
        try
        {
            _cts.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    internal void Finish(int status, byte[] bytes, string? error)
    {
        if (IsDone)
        {
            return;
        }
        StatusCode = status;
        Bytes = bytes;
        _text = null;
        Error = error;
        IsDone = true;
    }
}

/// <summary>HTTP transfers on one shared client; completions go through the world's main-thread queue.</summary>
public sealed class HttpService : IDisposable
{
    private readonly HttpClient _client;
    private MainThreadQueue? _queue;
    private int _inFlight;

    public HttpService(HttpMessageHandler? handler = null)
    {
        _client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _client.Timeout = Timeout.InfiniteTimeSpan; // callers time out by their own rules
    }

    internal void Attach(MainThreadQueue queue) => _queue = queue;

    /// <summary>
    /// Transfers sent and not yet finished on the main thread (the headless host paces its frames to
    /// real time while there are any, so that summed frame time cannot outrun a reply).
    /// </summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public HttpTransfer Post(string url, byte[] body, IEnumerable<KeyValuePair<string, string>>? headers = null)
    {
        var t = new HttpTransfer("POST", url);
        if (!TryParseAddress(t, url, out var uri))
        {
            return t;
        }
        var request = new HttpRequestMessage(HttpMethod.Post, uri);
        var content = new ByteArrayContent(body);
        ApplyHeaders(request, content, headers);
        request.Content = content;
        Send(t, request);
        return t;
    }

    public HttpTransfer Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null)
    {
        var t = new HttpTransfer("GET", url);
        if (!TryParseAddress(t, url, out var uri))
        {
            return t;
        }
        var request = new HttpRequestMessage(HttpMethod.Get, uri);
        ApplyHeaders(request, null, headers);
        Send(t, request);
        return t;
    }

    /// <summary>
    /// Only absolute http and https addresses are sent; anything else ends the transfer at once
    /// with an error, so callers see the same failure as for a server that is down.
    /// </summary>
    private static bool TryParseAddress(HttpTransfer t, string url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            return true;
        }
        uri = null;
        // the address may carry a token: it is not logged
        Log.Warning($"HTTP {t.Method}: refusing an address that is not absolute http or https");
        t.Finish(0, [], "bad address");
        return false;
    }

    private static void ApplyHeaders(HttpRequestMessage request, HttpContent? content, IEnumerable<KeyValuePair<string, string>>? headers)
    {
        if (headers is null)
        {
            return;
        }
        foreach (var (k, v) in headers)
        {
            if (content is not null && k.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                content.Headers.ContentType = MediaTypeHeaderValue.TryParse(v, out var mt) ? mt : null;
                if (content.Headers.ContentType is null)
                {
                    content.Headers.TryAddWithoutValidation(k, v);
                }
            }
            else if (!request.Headers.TryAddWithoutValidation(k, v))
            {
                content?.Headers.TryAddWithoutValidation(k, v);
            }
        }
    }

    private void Send(HttpTransfer t, HttpRequestMessage request)
    {
        var queue = _queue;
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            int status = 0;
            byte[] bytes = [];
            string? error = null;
            try
            {
                using var response = await _client.SendAsync(request, t.Token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                bytes = await response.Content.ReadAsByteArrayAsync(t.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    error = $"HTTP {status}";
                }
            }
            catch (OperationCanceledException)
            {
                error = "aborted";
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // whatever went wrong, the transfer must still end, or its caller waits forever
                error = e.Message.Length > 0 ? e.Message : "connection failed";
            }
            finally
            {
                request.Dispose();
            }
            if (queue is null)
            {
                t.Finish(status, bytes, error);
                Interlocked.Decrement(ref _inFlight);
            }
            else
            {
                queue.Post(() =>
                {
                    t.Finish(status, bytes, error);
                    Interlocked.Decrement(ref _inFlight);
                });
            }
        });
    }

    public void Dispose() => _client.Dispose();
}
