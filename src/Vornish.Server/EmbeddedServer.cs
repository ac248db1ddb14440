using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Vornish.Server.Coupons;

namespace Vornish.Server;

/// <summary>
/// The server running inside the game's own process, on a free loopback port, with its database in the
/// game's data folder. One command then plays the whole game offline.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ServerContext _server;
    private int _stopped;

    private EmbeddedServer(WebApplication app, ServerContext server, string baseUrl)
    {
        _app = app;
        _server = server;
        BaseUrl = baseUrl;
    }

    /// <summary>The base every call is made under, for example "http://127.0.0.1:41234/prod/" (ends with '/').</summary>
    public string BaseUrl { get; }

    /// <summary>The live settings: forced verdicts and limits may be changed while the server runs.</summary>
    public ServerSettings Settings => _server.Settings;

    internal ServerContext Context => _server;

    public static async Task<EmbeddedServer> StartAsync(string dataDir, ServerSettings? settings = null, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        settings ??= new ServerSettings();

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        builder.Services.AddRoutingCore();
        ServerApp.ConfigureBuilder(builder);

        var app = builder.Build();
        ServerContext? server = null;
        try
        {
            server = ServerApp.Configure(app, dataDir, settings, TimeProvider.System);
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            server?.Database.Close();
            throw;
        }

        string address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>()
            .Addresses.First();
        return new EmbeddedServer(app, server, address.TrimEnd('/') + ServerApp.BasePath + "/");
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

        return _server.Coupons.Queue(uuid, RewardKeys.ToJson(list));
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
            _server.Database.Close();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
