using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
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
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);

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


        app.UseMiddleware<ErrorBarrier>();
        app.UseMiddleware<BodyLimit>(settings);
        app.UseMiddleware<PathNormalizer>();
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
