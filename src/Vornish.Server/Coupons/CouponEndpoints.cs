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

        string code = CouponStore.Normalize(Json.String(root, "CouponCode") ?? "");
        if (code.Length is 0 or > Input.MaxCouponLength)
        {
            await Reply.Result(context, -2);
            return;
        }

        // "RequestId" names the attempt: sent again after a lost reply, it gets the same rewards back
        var (outcome, rewards) = server.Coupons.Redeem(device.Uuid, code, Json.String(root, "RequestId"));
        if (outcome is not (Redemption.Granted or Redemption.Replayed))
        {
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
        using var body = await JsonBody.ReadAsync(context, server.Settings.MaxBodyBytes, -1);
        if (body is null)
        {
            return;
        }

        string? uuid = Json.String(body.RootElement, "uuid");
        if (!Input.IsUuid(uuid))
        {
            await Reply.Result(context, -1, StatusCodes.Status400BadRequest);
            return;
        }

        // Only a yes or no, so no token is asked: the codes themselves come from "sign/autoreward".
        bool waiting = server.Coupons.Pending(uuid!).Count > 0;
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
        var codes = server.Coupons.Pending(device.Uuid);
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
