using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Vornish.Server.Http;

namespace Vornish.Server;

/// <summary>
/// ASP.NET Core's rate limiter on registration, per client (per remote address, an IPv6 one by its /64 network): the one call that names
/// no device yet. Every other limit is by device (<see cref="Limits"/>), as many players may share one
/// address. A limited request is answered 429 with a JSON "result" of -1, the server error the game
/// already handles, and a "Retry-After".
/// </summary>
internal static class RateLimits
{
    public const string Registration = "registration";

    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    /// <summary>Registers the limiter; its limits are read from the settings that <see cref="Use"/> hands over.</summary>
    public static void AddTo(IServiceCollection services)
    {
        services.AddSingleton<LiveSettings>();
        services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.AddPolicy(Registration, context => PerClient(context, Registration, Settings(context).RegistrationsPerMinute));
            options.OnRejected = async (rejected, ct) =>
            {
                var context = rejected.HttpContext;
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                {
                    context.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                }

                await Reply.Result(context, -1, StatusCodes.Status429TooManyRequests);
            };
        });
    }

    /// <summary>Puts the limiter in the pipeline (after routing, which picks each call's policy).</summary>
    public static void Use(WebApplication app, ServerSettings settings)
    {
        app.Services.GetRequiredService<LiveSettings>().Value = settings;
        app.UseRateLimiter();
    }

    private static ServerSettings Settings(HttpContext context) => context.RequestServices.GetRequiredService<LiveSettings>().Value;

    // The limit is part of the partition's key, so a changed setting takes effect at once.
    private static RateLimitPartition<string> PerClient(HttpContext context, string policy, int perMinute)
    {
        string client = Limits.Address(context);
        return RateLimitPartition.GetFixedWindowLimiter(
            policy + "|" + client + "|" + perMinute.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => new FixedWindowRateLimiterOptions { PermitLimit = perMinute, Window = Window, QueueLimit = 0, AutoReplenishment = true });
    }

    private sealed class LiveSettings
    {
        public ServerSettings Value { get; set; } = new();
    }
}
