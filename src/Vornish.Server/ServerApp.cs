using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Vornish.Server.Chat;
using Vornish.Server.Cloud;
using Vornish.Server.Coupons;
using Vornish.Server.Data;
using Vornish.Server.GameServices;
using Vornish.Server.Http;
using Vornish.Server.Offerwall;
using Vornish.Server.Profiles;
using Vornish.Server.Rankings;
using Vornish.Server.Reports;
using Vornish.Server.SignIn;

namespace Vornish.Server;

/// <summary>The one place the server is put together, for the stand-alone program and the embedded host alike.</summary>
internal static class ServerApp
{
    /// <summary>The path every call lives under; the game's base addresses end in "/prod/".</summary>
    public const string BasePath = "/prod";

    public static void ConfigureBuilder(WebApplicationBuilder builder, ServerSettings settings)
    {
        var caps = new ConnectionCaps(settings);
        builder.Services.AddSingleton(caps);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            ConnectionCaps.AddTo(kestrel, caps);
        });

        // A crowd connecting at once (players, or a load balancer opening connections for them) overflows
        // the default queue of 512 not yet accepted, and each dropped connection waits a second or more
        // for the kernel to try again: the queue holds as many as the connections allowed, as far as the
        // system lets it (net.core.somaxconn).
        builder.WebHost.UseSockets(sockets => sockets.Backlog = Math.Max(512, settings.MaxConnections));

        // The hosting layer logs every request line with its query string, which carries the player's
        // tokens: only warnings and worse from the framework get through.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton<RedisLink>();
        ChatRelay.AddTo(builder.Services, settings);
    }

    /// <summary>Opens the database in <paramref name="dataDir"/>, seeds it and maps every endpoint.</summary>
    public static ServerContext Configure(WebApplication app, string dataDir, ServerSettings settings, TimeProvider clock)
    {
        // A broken seed file is reported before the database is even created.
        var seed = CouponSeed.Load(settings);
        var redis = app.Services.GetRequiredService<RedisLink>();
        var db = Database.Open(dataDir, settings.Database);
        ServerContext server;
        try
        {
            server = new ServerContext(db, seed, settings, clock, dataDir, redis.Configured ? redis : null);
        }
        catch
        {
            db.Close();
            throw;
        }


        // Behind a load balancer the player's address is the last one it adds; nobody else's word is taken.
        if (settings.TrustedProxyList.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var proxy in settings.TrustedProxyList)
            {
                forwarded.KnownProxies.Add(proxy);
                if (proxy.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
                {
                    forwarded.KnownProxies.Add(proxy.MapToIPv6());
                }
            }

            app.UseForwardedHeaders(forwarded);
        }

        app.UseMiddleware<ErrorBarrier>();
        app.UseMiddleware<BodyLimit>(settings);
        app.UseMiddleware<PathNormalizer>();
        ChatRelay.LimitNegotiations(app, server);
        app.UseRouting();

        var routes = app.MapGroup(BasePath);
        SignInEndpoints.Map(routes, server);
        CouponEndpoints.Map(routes, server);
        CloudEndpoints.Map(routes, server);
        ProfileEndpoints.Map(routes, server);
        RankingEndpoints.Map(routes, server);
        GameServicesEndpoints.Map(routes, server);
        ReportEndpoints.Map(routes, server);
        OfferwallEndpoints.Map(routes, server);
        ChatRelay.Map(app, routes, server);
        app.MapFallback(context => Reply.Result(context, -1, StatusCodes.Status404NotFound));
        return server;
    }

    /// <summary>A server whose data could not be opened: every call gets the server's failure reply.</summary>
    public static void ConfigureFailed(WebApplication app) =>
        app.Run(context => Reply.Result(context, Reply.ServerFailure, StatusCodes.Status503ServiceUnavailable));
}
