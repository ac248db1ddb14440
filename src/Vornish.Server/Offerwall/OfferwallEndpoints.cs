using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Vornish.Server.Http;

namespace Vornish.Server.Offerwall;

/// <summary>
/// The offerwall: the stand-in provider lists its offers and records a completed one as a credit
/// ("offerwall/offers", "offerwall/complete"), and the game claims the credits as magic stones
/// ("offerwall/tapjoy", and "offerwall/adpopcorn/PRODUCT" of the second provider). Every call acts
/// for a device and carries its confirm token, and the calls of one device are limited together.
/// </summary>
internal static class OfferwallEndpoints
{
    /// <summary>The product word of the second provider's claim path.</summary>
    public const string Product = "vornish";

    /// <summary>Offerwall calls one device may make in a minute.</summary>
    public const int CallsPerMinute = 600;

    /// <summary>The claim id the game names back: the hexadecimal ids <see cref="OfferwallStore.Claim"/> issues.</summary>
    public static bool IsClaimId(string value) => value.Length is > 0 and <= 64 && value.All(char.IsAsciiHexDigitLower);

    public static void Map(IEndpointRouteBuilder routes, ServerContext server)
    {
        var store = new OfferwallStore(server.Database, server.Clock);
        routes.MapPost("offerwall/offers", context => List(context, server, store));
        routes.MapPost("offerwall/complete", context => Complete(context, server, store));
        routes.MapPost("offerwall/tapjoy", context => Claim(context, server, store));
        routes.MapPost("offerwall/adpopcorn/{product}", context => context.Request.RouteValues["product"] as string == Product
            ? Claim(context, server, store)
            : Reply.Result(context, -1, StatusCodes.Status404NotFound));
    }

    // The signed body of an offerwall call within its device's allowance; null after a refusal has been written.
    private static async Task<SignedBody?> Read(HttpContext context, ServerContext server)
    {
        var body = await SignedBody.ReadAsync(context, server);
        if (body is null)
        {
            return null;
        }

        var limit = await server.Limits.TryTakeAsync(Limits.Offerwall, body.Device.Uuid, CallsPerMinute, CallsPerMinute);
        if (!limit.Allowed)
        {
            body.Dispose();
            await Limits.Refuse(context, limit.RetryAfter);
            return null;
        }

        return body;
    }

    private static async Task List(HttpContext context, ServerContext server, OfferwallStore store)
    {
        using var body = await Read(context, server);
        if (body is null)
        {
            return;
        }

        var done = await store.CompletedAsync(body.Device.Uuid);
        await Reply.Write(context, StatusCodes.Status200OK, w =>
        {
            w.WriteNumber("result", 0);
            w.WriteStartArray("offers");
            foreach (var offer in OfferwallStore.Offers)
            {
                w.WriteStartObject();
                w.WriteString("id", offer.Id);
                w.WriteString("title", offer.Title);
                w.WriteNumber("stones", offer.Stones);
                w.WriteBoolean("done", done.Contains(offer.Id));
                w.WriteEndObject();
            }

            w.WriteEndArray();
        });
    }

    private static async Task Complete(HttpContext context, ServerContext server, OfferwallStore store)
    {
        using var body = await Read(context, server);
        if (body is null)
        {
            return;
        }

        // The stones come from the offer, never from the request.
        var offer = OfferwallStore.Find(Json.String(body.Root, "offer"));
        if (offer is null || !await store.CompleteAsync(body.Device.Uuid, offer))
        {
            await Reply.Result(context, -2);
            return;
        }

        await Reply.Write(context, StatusCodes.Status200OK, w =>
        {
            w.WriteNumber("result", 0);
            w.WriteNumber("stones", offer.Stones);
        });
    }

    private static async Task Claim(HttpContext context, ServerContext server, OfferwallStore store)
    {
        using var body = await Read(context, server);
        if (body is null)
        {
            return;
        }

        if (!Json.TryOptionalString(body.Root, "claim", out string? granted) || (granted is not null && !IsClaimId(granted)))
        {
            await Reply.Result(context, -1, StatusCodes.Status400BadRequest);
            return;
        }

        var claim = await store.ClaimAsync(body.Device.Uuid, granted);
        await Reply.Write(context, StatusCodes.Status200OK, w =>
        {
            w.WriteNumber("result", 0);
            w.WriteNumber("rewards", (int)Math.Min(claim.Stones, int.MaxValue));
            if (claim.Id.Length > 0)
            {
                w.WriteString("claim", claim.Id);
            }
        });
    }
}
