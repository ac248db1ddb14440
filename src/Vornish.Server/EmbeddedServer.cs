using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Vornish.Server.Coupons;

namespace Vornish.Server;

/// <summary>
/// The server running inside the game's own process, on a free loopback port, with its database in the
/// game's data folder. One command then plays the whole game offline. It binds 127.0.0.1 only, whatever
/// the environment or an appsettings file says.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ServerContext? _server;
    private int _stopped;

    private EmbeddedServer(WebApplication app, ServerContext? server, ServerSettings settings, string baseUrl, string? failure)
    {
        _app = app;
        _server = server;
        Settings = settings;
        BaseUrl = baseUrl;
        Failure = failure;
    }

    /// <summary>The base every call is made under, for example "http://127.0.0.1:41234/prod/" (ends with '/').</summary>
    public string BaseUrl { get; }

    /// <summary>The live settings: forced verdicts and limits may be changed while the server runs.</summary>
    public ServerSettings Settings { get; }

    /// <summary>
    /// Why the server could not open its data (an unreadable database, a data folder it cannot write), or
    /// null while it works. A server that failed so still listens, and answers every call with its failure
    /// reply (HTTP 503, "result" -500), so the game can say that the server failed instead of that it could
    /// not be reached. The database file is left as it is.
    /// </summary>
    public string? Failure { get; }

    internal ServerContext Context => _server ?? throw new InvalidOperationException("The server could not open its data: " + Failure);

    /// <summary>How long a stop waits for the requests and connections still open.</summary>
    public static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(2);

    public static Task<EmbeddedServer> StartAsync(string dataDir, ServerSettings? settings = null, CancellationToken ct = default) =>
        StartAsync(dataDir, settings, 0, ct);

    /// <summary>The same with the server's log lines handed to <paramref name="logs"/> (the host's own log).</summary>
    public static Task<EmbeddedServer> StartAsync(string dataDir, ServerSettings? settings, ILoggerProvider? logs, CancellationToken ct = default) =>
        StartAsync(dataDir, settings, 0, ct, logs);

    /// <summary>
    /// The same on a given loopback port (0 for a free one): a server started again on its port, over the
    /// same data folder, is the one its clients knew, as after a restart of the stand-alone server.
    /// </summary>
    public static Task<EmbeddedServer> StartAsync(string dataDir, ServerSettings? settings, int port, CancellationToken ct = default, ILoggerProvider? logs = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        // the server's threads and timers (its rate limiters', its connections') start in a context
        // of their own: they would otherwise carry the caller's ambient values with them for as long
        // as they run, beyond the server's stop, and keep whatever those hold alive
        using (ExecutionContext.SuppressFlow())
        {
            return Task.Run(() => StartCoreAsync(dataDir, settings ?? new ServerSettings(), port, logs, ct), CancellationToken.None);
        }
    }

    private static async Task<EmbeddedServer> StartCoreAsync(string dataDir, ServerSettings settings, int port, ILoggerProvider? logs, CancellationToken ct)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        // the game's quit gives the server a second or so: a connection still open then (a chat
        // client on its way out) is not waited for half a minute
        builder.Services.Configure<Microsoft.Extensions.Hosting.HostOptions>(o => o.ShutdownTimeout = ShutdownTimeout);
        // before the endpoint is made: its connections take the caps the builder sets
        ServerApp.ConfigureBuilder(builder, settings);
        ServerHosting.UseLoopbackOnly(builder, port);
        if (logs is not null)
        {
            builder.Logging.AddProvider(logs);
        }

        var app = builder.Build();
        ServerContext? server = null;
        string? failure = null;
        try
        {
            try
            {
                server = ServerApp.Configure(app, dataDir, settings, TimeProvider.System);
            }
            catch (Exception e) when (Http.ErrorBarrier.IsStorageFailure(e))
            {
                failure = e.Message;
                ServerApp.ConfigureFailed(app);
            }

            await app.StartAsync(ct);
            if (!ServerHosting.AllLoopback(ServerHosting.Addresses(app)))
            {
                throw new InvalidOperationException("The embedded server would listen beyond this machine; it did not start.");
            }
        }
        catch
        {
            await app.DisposeAsync();
            server?.Database.Close();
            throw;
        }

        string address = ServerHosting.Addresses(app).First();
        return new EmbeddedServer(app, server, settings, address.TrimEnd('/') + ServerApp.BasePath + "/", failure);
    }

    /// <summary>
    /// Queues an automatic reward for one player (the reward keys of a coupon, e.g. {"Gold": 1000}) and
    /// returns its code; the game finds it through its automatic-reward check.
    /// </summary>
    public string QueueAutoReward(string uuid, IEnumerable<KeyValuePair<string, long>> rewards)
    {
        if (!Http.Input.IsUuid(uuid))
        {
            throw new ArgumentException("Not a device id.", nameof(uuid));
        }

        var list = rewards.ToList();
        foreach (var (key, amount) in list)
        {
            if (!RewardKeys.IsKnown(key) || amount < 0)
            {
                throw new ArgumentException($"\"{key}\" {amount} is not a reward.", nameof(rewards));
            }
        }

        return Context.Coupons.QueueAsync(uuid, RewardKeys.ToJson(list)).GetAwaiter().GetResult();
    }

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }

        try
        {
            await _app.StopAsync();
        }
        finally
        {
            await _app.DisposeAsync();
            _server?.Database.Close();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
