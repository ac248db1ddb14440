using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Vornish.Server.Http;

namespace Vornish.Server.Coupons;

/// <summary>Coupon redemption and the automatic-reward queue.</summary>
internal static class CouponEndpoints
{
    public static void Map(IEndpointRouteBuilder routes, ServerContext server)
    {
        routes.MapPost("sign/coupon", context => Redeem(context, server));
        routes.MapPost("sign/hasautoreward", context => HasAutoReward(context, server));
        routes.MapPost("sign/autoreward", context => AutoReward(context, server));
    }

    private static async Task Redeem(HttpContext context, ServerContext server)
    {
        using var body = await SignedBody.ReadAsync(context, server);
        if (body is null)
        {
            return;
        }

        var root = body.Root;
        var device = body.Device;

        // Unknown codes are counted, by device and, far more loosely, by address (many devices are free to
        // make): past either allowance no code is even looked at until it refills. Codes that pay, or that
        // were used already, cost nothing, so the automatic rewards' burst of codes is never held back.
        var settings = server.Settings;
        string address = Limits.Address(context);
        var room = await server.Limits.HasRoomAsync(Limits.CouponGuesses, device.Uuid, settings.CouponGuessesPerMinute, settings.CouponGuessesPerMinute);
        if (room.Allowed)
        {
            room = await server.Limits.HasRoomAsync(Limits.CouponGuessesByAddress, address, settings.CouponGuessesPerAddressPerMinute, settings.CouponGuessesPerAddressPerMinute);
        }

        if (!room.Allowed)
        {
            await Limits.Refuse(context, room.RetryAfter);
            return;
        }

        string code = CouponStore.Normalize(Json.String(root, "CouponCode") ?? "");

        // "RequestId" names the attempt: sent again after a lost reply, it gets the same rewards back
        (Redemption Outcome, string? Rewards) redeemed = code.Length is 0 or > Input.MaxCouponLength
            ? (Redemption.Unknown, null)
            : await server.Coupons.RedeemAsync(device.Uuid, code, Json.String(root, "RequestId"));
        var (outcome, rewards) = redeemed;
        if (outcome is not (Redemption.Granted or Redemption.Replayed))
        {
            // A code that exists but was used is no guess; one that does not exist (for this player) is.
            if (outcome == Redemption.Unknown)
            {
                await server.Limits.TryTakeAsync(Limits.CouponGuesses, device.Uuid, settings.CouponGuessesPerMinute, settings.CouponGuessesPerMinute);
                await server.Limits.TryTakeAsync(Limits.CouponGuessesByAddress, address, settings.CouponGuessesPerAddressPerMinute, settings.CouponGuessesPerAddressPerMinute);
            }

            await Reply.Result(context, -2);
            return;
        }

        using var stored = JsonDocument.Parse(rewards!);
        await Reply.Write(context, StatusCodes.Status200OK, w =>
        {
            w.WriteNumber("result", 1);
            foreach (var reward in stored.RootElement.EnumerateObject())
            {
                reward.WriteTo(w);
            }
        });
    }

    private static async Task HasAutoReward(HttpContext context, ServerContext server)
    {
        // Even a yes or no is the player's own: it asks for the token as the other calls do.
        using var body = await SignedBody.ReadAsync(context, server);
        if (body is null)
        {
            return;
        }

        bool waiting = (await server.Coupons.PendingAsync(body.Device.Uuid)).Count > 0;
        await Reply.Write(context, StatusCodes.Status200OK, w =>
        {
            w.WriteNumber("result", 0);
            w.WriteNumber("hasReward", waiting ? 1 : 0);
        });
    }

    private static async Task AutoReward(HttpContext context, ServerContext server)
    {
        using var body = await SignedBody.ReadAsync(context, server);
        if (body is null)
        {
            return;
        }

        var root = body.Root;
        var device = body.Device;

        // The codes stay queued until "sign/coupon" redeems them, so a reply lost on the way
        // costs the player nothing.
        var codes = await server.Coupons.PendingAsync(device.Uuid);
        await Reply.Write(context, StatusCodes.Status200OK, w =>
        {
            w.WriteNumber("result", 0);
            w.WriteStartArray("rewards");
            foreach (string code in codes)
            {
                w.WriteStringValue(code);
            }

            w.WriteEndArray();
        });
    }
}
