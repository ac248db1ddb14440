using System.Net;
using System.Text;
using Vornish.Engine;

namespace Vornish.Game.Tests.Server;

/// <summary>
/// The HTTP handler under the game's transfers in these tests: it records every call, and either
/// answers from a route, holds the call until the test answers it, or (with no route) forwards it
/// to the real network. It counts the calls it is working on, so a test can let the frames wait
/// for a reply instead of outrunning it on manual time.
/// </summary>
internal sealed class TestHttp : DelegatingHandler
{
    private readonly List<Call> _calls = [];
    private int _busy;

    public sealed record Reply(string Body, HttpStatusCode Status = HttpStatusCode.OK);

    public sealed class Call(string method, string url, string body, string? contentType = null, string? authorization = null)
    {
        public string? ContentType { get; } = contentType;

        /// <summary>The "Authorization" header, if the call had one.</summary>
        public string? Authorization { get; } = authorization;

        /// <summary>The request's own headers (not its content's), each with its values joined by ",".</summary>
        public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

        internal readonly TaskCompletionSource<Reply> Pending = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public string Method { get; } = method;

        public string Url { get; } = url;

        public Uri Uri => new(Url);

        public string Path => Uri.AbsolutePath;

        public string Body { get; } = body;

        public bool Cancelled { get; internal set; }

        /// <summary>The reply has left the handler (on its way to the frame loop).</summary>
        public bool Replied { get; internal set; }

        // waiting in the handler for the test's answer
        internal volatile bool Holding;

        /// <summary>Held for the test, which has not answered it yet.</summary>
        public bool Held => Holding && !Pending.Task.IsCompleted;

        public string? Query(string key)
        {
            foreach (var pair in Uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                var eq = pair.IndexOf('=');
                if (eq > 0 && Uri.UnescapeDataString(pair[..eq]) == key)
                {
                    return Uri.UnescapeDataString(pair[(eq + 1)..]);
                }
            }
            return null;
        }

        public void Answer(string body, HttpStatusCode status = HttpStatusCode.OK) => Pending.TrySetResult(new Reply(body, status));
    }

    /// <summary>Scripted replies; a null reply holds the call until the test answers it.</summary>
    public Func<Call, Reply?>? Route { get; set; }

    public static TestHttp Real() => new() { InnerHandler = new SocketsHttpHandler() };

    public IReadOnlyList<Call> Calls
    {
        get
        {
            lock (_calls)
            {
                return _calls.ToList();
            }
        }
    }

    /// <summary>Calls being answered now (held calls do not count).</summary>
    public int Busy => Volatile.Read(ref _busy);

    /// <summary>Calls held for the test and not answered yet.</summary>
    public int Held
    {
        get
        {
            lock (_calls)
            {
                return _calls.Count(c => c.Held);
            }
        }
    }

    /// <summary>
    /// Waits until every transfer that <paramref name="http"/> has sent has reached this handler and
    /// is held here for the test, or has its reply in the frame loop's queue: the next frame sees
    /// every reply on its way, and manual time cannot outrun one, however loaded the machine.
    /// </summary>
    public void Settle(HttpService http)
    {
        var awaiting = 0;
        var held = 0;
        // held first: a call that the test answers meanwhile then still counts as awaited
        Assert.True(Waits.Until(() => (held = Held) >= (awaiting = http.AwaitingReply)),
            $"{awaiting - held} of the game's transfers never brought their reply to the frame loop ({held} held)");
    }

    public IReadOnlyList<Call> To(string pathEnd) => Calls.Where(c => c.Path.EndsWith(pathEnd, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The game services ask the server for an authorisation code with their sign-in; unless the route
    /// answers it, a scripted server hands out a fresh one instead of holding the sign-in.
    /// </summary>
    private static Reply? GameServicesCode(Call call) =>
        call.Path.EndsWith("/games/authcode", StringComparison.Ordinal)
            ? new Reply("{\"result\":0,\"code\":\"4/" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24)) + "\"}")
            : null;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        Interlocked.Increment(ref _busy);
        var held = false;
        try
        {
            var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(ct);
            var call = new Call(request.Method.Method, request.RequestUri!.ToString(), body, request.Content?.Headers.ContentType?.ToString(),
                request.Headers.TryGetValues("Authorization", out var auth) ? string.Join(",", auth) : null);
            foreach (var (name, values) in request.Headers)
            {
                call.Headers[name] = string.Join(",", values);
            }
            lock (_calls)
            {
                _calls.Add(call);
            }
            if (Route is null && InnerHandler is not null)
            {
                var forwarded = await base.SendAsync(request, ct);
                call.Replied = true;
                return forwarded;
            }
            var reply = Route?.Invoke(call) ?? GameServicesCode(call);
            if (reply is null)
            {
                held = true;
                Interlocked.Decrement(ref _busy);
                call.Holding = true;
                try
                {
                    reply = await call.Pending.Task.WaitAsync(ct);
                }
                catch (OperationCanceledException)
                {
                    call.Cancelled = true;
                    throw;
                }
                finally
                {
                    call.Holding = false;
                }
                Interlocked.Increment(ref _busy);
                held = false;
            }
            call.Replied = true;
            return new HttpResponseMessage(reply.Status) { Content = new StringContent(reply.Body, Encoding.UTF8, "application/json") };
        }
        finally
        {
            if (!held)
            {
                Interlocked.Decrement(ref _busy);
            }
        }
    }
}
