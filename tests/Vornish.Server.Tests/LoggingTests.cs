/*
 * Runs a session against a server that logs at every level and checks that no secret or query
 * string ends up in the log. InitializeAsync builds the server with Capture as a log provider; its
 * loggers all write to one queue of lines. The test then registers, signs in, swaps a code for a
 * server token, uploads a save and sends some bad requests, each carrying a value to look for. At
 * the end it searches the captured lines for all of those values.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;

namespace Vornish.Server.Tests;

public sealed class LoggingTests : IAsyncLifetime
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vornish-log-tests-" + Guid.NewGuid().ToString("N"));
    private readonly Capture _log = new();
    private WebApplication _app = null!;
    private HttpClient _http = null!;

    public async Task InitializeAsync()
    {
        // Built the way the stand-alone program builds it, with every log level switched on.
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        // The default providers go, and Trace lets the most detailed messages through.
        // ConfigureBuilder runs after this, so logging rules it may set apply here as they would
        // in the real program.
        builder.Logging.ClearProviders().SetMinimumLevel(LogLevel.Trace).AddProvider(_log);
        ServerApp.ConfigureBuilder(builder, new ServerSettings());
        _app = builder.Build();
        ServerApp.Configure(_app, _dir, new ServerSettings(), TimeProvider.System);
        await _app.StartAsync();
        // The system picks the port when the server starts, so the address can be read only after
        // StartAsync.
        _http = new HttpClient { BaseAddress = new Uri(_app.Urls.First() + "/prod/") };
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        // The folder goes last, once the server that keeps its data there has been stopped and
        // disposed of.
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public async Task Query_strings_and_tokens_never_reach_the_log()
    {
        // The push token is a marker in a request body, whereas QUERYMARK below marks query
        // strings.
        using var registration = await _http.PostAsync("sign/sign", new StringContent("""{"token":"PUSHSECRET","cloudid":""}""", System.Text.Encoding.UTF8, "text/json"));
        string uuid = System.Text.Json.JsonDocument.Parse(await registration.Content.ReadAsStringAsync()).RootElement.GetProperty("uuid").GetString()!;
        string signIn = await _http.GetStringAsync($"sign/?uuid={uuid}&token=&playtime=1&country=KR&cloudid=");
        string token = System.Text.Json.JsonDocument.Parse(signIn).RootElement.GetProperty("token").GetString()!;
        // This call carries the real token in its query, where ordinary request logging would
        // write it out.
        await _http.GetStringAsync($"sign/?uuid={uuid}&token={token}&marker=QUERYMARK");
        // A malformed value and then a broken body lead into the error paths, where a log line is
        // most likely to quote its input.
        await _http.GetAsync($"ranking/dinfo?target=bad'value&marker=QUERYMARK");
        await _http.PostAsync("sign/coupon", new StringContent("{broken", System.Text.Encoding.UTF8, "text/json"));

        // the game services' code, the server token it is exchanged for, and the cloud calls under it
        var gs = GsPlayer.New();
        using var codeReply = await _http.PostAsync("games/authcode", new StringContent($$"""{"player":"{{gs.Id}}","key":"{{gs.Key}}"}""", System.Text.Encoding.UTF8, "application/json"));
        string code = System.Text.Json.JsonDocument.Parse(await codeReply.Content.ReadAsStringAsync()).RootElement.GetProperty("code").GetString()!;
        string exchange = await _http.GetStringAsync($"profiles/auth?uuid={uuid}&token={token}&auth={Uri.EscapeDataString(code)}");
        string serverToken = System.Text.Json.JsonDocument.Parse(exchange).RootElement.GetProperty("token").GetString()!;
        using var upload = new HttpRequestMessage(HttpMethod.Post, "cloudsave/cloudsave")
        {
            Content = new StringContent($$"""{"uuid":"{{uuid}}","accessId":"{{gs.AccessId}}","playTime":1,"token":"{{token}}","bytes":"U0FWRVRFWFQ="}""", System.Text.Encoding.UTF8, "application/json"),
        };
        upload.Headers.TryAddWithoutValidation("Authorization", "Bearer " + serverToken);
        using (var uploaded = await _http.SendAsync(upload))
        {
            // The upload has to succeed; a refused one might never reach the code that handles the
            // save and its tokens.
            Assert.Contains("\"result\":0", await uploaded.Content.ReadAsStringAsync());
        }

        using var forged = new HttpRequestMessage(HttpMethod.Get, "cloudsave/cloudsave?uuid=x&marker=QUERYMARK");
        // A made-up bearer checks that a token which is turned away isn't logged either.
        forged.Headers.TryAddWithoutValidation("Authorization", "Bearer FORGEDBEARER");
        (await _http.SendAsync(forged)).Dispose();

        Assert.NotEmpty(_log.Lines); // the capture works: start-up lines are there
        // Real values such as the token, code and uuid differ from run to run, so they are
        // searched for as received. A line holding even one of them fails the test.
        Assert.DoesNotContain(_log.Lines, line => line.Contains(token, StringComparison.Ordinal)
            || line.Contains(code, StringComparison.Ordinal)
            || line.Contains(serverToken, StringComparison.Ordinal)
            || line.Contains("FORGEDBEARER", StringComparison.Ordinal)
            || line.Contains("U0FWRVRFWFQ=", StringComparison.Ordinal)
            || line.Contains(gs.Key, StringComparison.Ordinal)
            || line.Contains("QUERYMARK", StringComparison.Ordinal)
            || line.Contains("PUSHSECRET", StringComparison.Ordinal)
            || line.Contains(uuid, StringComparison.Ordinal));
    }

    private sealed class Capture : ILoggerProvider
    {
        /// <summary>
        /// Requests are served on several threads at once, so the loggers need a queue that takes
        /// concurrent writes.
        /// </summary>
        public ConcurrentQueue<string> Lines { get; } = new();

        public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

        public void Dispose()
        {
        }

        private sealed class Logger(Capture owner, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            /// <summary>
            /// The exception is written out in full next to the message, so a secret that appears
            /// only in an exception's text is caught as well.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                owner.Lines.Enqueue($"{category}: {formatter(state, exception)} {exception}");
        }
    }
}
