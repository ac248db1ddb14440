using System.Net.Http.Headers;
using System.Text;

namespace Vornish.Engine;

/// <summary>
/// One HTTP request in flight. The frame loop polls <see cref="IsDone"/> or is called back through
/// <see cref="WhenDone"/>; the completion is posted to the main thread, so every field changes only
/// at the start of a frame.
/// </summary>
public sealed class HttpTransfer : IAsyncOperation
{
    private readonly CancellationTokenSource _cts = new();
    private readonly Lock _lock = new();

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

    private Action? _whenDone;

    /// <summary>
    /// Runs <paramref name="handler"/> once the transfer has ended, at once when it has: on the main
    /// thread at the start of the frame that the reply reaches, with the frame's other posted work
    /// (after its input, before its calls), or on the thread that ends it for a service without a
    /// world. A caller that takes its reply so need not wait for its own turn later in the frame,
    /// or for the next frame.
    /// </summary>
    public void WhenDone(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (_lock)
        {
            if (!IsDone)
            {
                _whenDone += handler;
                return;
            }
        }
        handler();
    }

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
        Action? handlers;
        lock (_lock)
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
            handlers = _whenDone;
            _whenDone = null;
        }
        handlers?.Invoke();
    }
}

/// <summary>HTTP transfers on one shared client; completions go through the world's main-thread queue.</summary>
public sealed class HttpService : IDisposable
{
    private readonly HttpMessageHandler? _handler;
    private readonly Lock _clientLock = new();
    private HttpClient? _client;
    private bool _disposed;
    private MainThreadQueue? _queue;
    private int _inFlight;
    private int _awaitingReply;

    /// <summary>
    /// The client is made by the first transfer, on the thread that sends it: making one loads the
    /// HTTP stack, some 10 to 20 ms that would otherwise come before the first frame.
    /// </summary>
    public HttpService(HttpMessageHandler? handler = null) => _handler = handler;

    private HttpClient Client
    {
        get
        {
            if (Volatile.Read(ref _client) is { } made)
            {
                return made;
            }
            lock (_clientLock)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                if (_client is null)
                {
                    var client = _handler is null ? new HttpClient() : new HttpClient(_handler, disposeHandler: false);
                    client.Timeout = Timeout.InfiniteTimeSpan; // callers time out by their own rules
                    Volatile.Write(ref _client, client);
                }
                return _client;
            }
        }
    }

    internal void Attach(MainThreadQueue queue) => _queue = queue;

    /// <summary>
    /// Transfers sent and not yet finished on the main thread (the headless host paces its frames to
    /// real time while there are any, so that summed frame time cannot outrun a reply).
    /// </summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Transfers sent whose reply (or failure) has not yet been handed to the main thread.</summary>
    public int AwaitingReply => Volatile.Read(ref _awaitingReply);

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
        Interlocked.Increment(ref _awaitingReply);
        _ = Task.Run(async () =>
        {
            int status = 0;
            byte[] bytes = [];
            string? error = null;
            try
            {
                using var response = await Client.SendAsync(request, t.Token).ConfigureAwait(false);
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
                Interlocked.Decrement(ref _awaitingReply);
                Interlocked.Decrement(ref _inFlight);
                t.Finish(status, bytes, error);
            }
            else
            {
                // posted first: a frame that sees none awaiting finds the reply in its queue
                queue.Post(() =>
                {
                    try
                    {
                        t.Finish(status, bytes, error);
                    }
                    finally
                    {
                        // a handler that throws is reported by the queue; the transfer still counts as ended
                        Interlocked.Decrement(ref _inFlight);
                    }
                });
                Interlocked.Decrement(ref _awaitingReply);
            }
        });
    }

    public void Dispose()
    {
        lock (_clientLock)
        {
            _disposed = true;
            _client?.Dispose();
        }
    }
}
