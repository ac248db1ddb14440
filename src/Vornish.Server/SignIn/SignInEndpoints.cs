using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Vornish.Server.Http;

namespace Vornish.Server.SignIn;

/// <summary>Device registration ("sign/sign") and the sign-in call ("sign/").</summary>
internal static class SignInEndpoints
{
    public static void Map(IEndpointRouteBuilder routes, ServerContext server)
    {
        routes.MapPost("sign/sign", context => Register(context, server)).RequireRateLimiting(RateLimits.Registration);
        routes.MapGet("sign", context => SignIn(context, server));
    }

    private static async Task Register(HttpContext context, ServerContext server)
    {
        using var body = await JsonBody.ReadAsync(context, server.Settings.MaxBodyBytes, -1);
        if (body is null)
        {
            return;
        }

        // The body's "token" is the push token; the server has no use for it and does not keep it. The
        // "cloudid" is checked for its shape only: it binds nothing (see DeviceStore.Register).
        var root = body.RootElement;
        if (!Json.TryOptionalString(root, "uuid", out string? uuid) || (uuid is not null && !Input.IsUuid(uuid))
            || !Json.TryOptionalString(root, "cloudid", out string? cloudId) || (cloudId is not null && !Input.IsAccessId(cloudId))
            || !Json.TryOptionalString(root, "country", out string? country) || (country is not null && !Input.IsCountry(country)))
        {
            await Reply.Result(context, -1, StatusCodes.Status400BadRequest);
            return;
        }

        var (issued, created) = await server.Accounts.Devices.RegisterAsync(uuid, country);
        if (created)
        {
            foreach (string rewards in server.Seed.NewPlayerRewards)
            {
                await server.Coupons.QueueAsync(issued, rewards);
            }
        }

        await Reply.Write(context, StatusCodes.Status200OK, w =>
        {
            w.WriteNumber("result", 0);
            w.WriteString("uuid", issued);
        });
    }

    private static async Task SignIn(HttpContext context, ServerContext server)
    {
        // Forced update, maintenance and error verdicts come before anything else, as a closed
        // server would answer them.
        int? forced = server.Settings.ForcedSignInResult;
        if (forced is -6 or -5 or -1)
        {
            await Reply.Result(context, forced.Value);
            return;
        }

        string? uuid = Query.One(context, "uuid");
        if (!Input.IsUuid(uuid))
        {
            await Reply.Result(context, -1, StatusCodes.Status400BadRequest);
            return;
        }

        string? presented = Query.One(context, "token");
        if (!TakeSignIn(server, uuid!, presented, out var retryAfter))
        {
            await Limits.Refuse(context, retryAfter);
            return;
        }

        var device = server.Accounts.Devices.Find(uuid!);
        if (device is null)
        {
            await Reply.Result(context, -1);
            return;
        }

        long now = server.UnixNow;

        // The first sign-in of a device issues its token, and later ones hand it out again until the
        // device shows it back: a first reply lost on the way must not lock the device out. Once the
        // token has come back, only that token signs in.
        bool presentedToken = server.Accounts.Tokens.Matches(device.Uuid, presented);
        if (device.TokenConfirmed && !presentedToken)
        {
            await Reply.Write(context, StatusCodes.Status200OK, w =>
            {
                w.WriteNumber("result", -4);
                w.WriteNumber("time", now);
                WriteNick(w, device.Nick);
            });
            return;
        }

        string? country = Query.One(context, "country");
        await server.Accounts.Devices.RecordSignInAsync(
            device.Uuid,
            Input.IsCountry(country) ? country : null,
            Math.Max(0, Query.Int64(context, "playtime")),
            confirmed: presentedToken);

        await Reply.Write(context, StatusCodes.Status200OK, w =>
        {
            w.WriteNumber("result", forced ?? 0);
            w.WriteNumber("time", now);
            WriteNick(w, device.Nick);
            w.WriteString("token", server.Accounts.Tokens.For(device.Uuid));
            w.WriteNumber("days3", 1);
            w.WriteNumber("week", 1);
            w.WriteNumber("daily", 1);
            w.WriteNumber("autosell", 1);
        });
    }

    /// <summary>
    /// One sign-in of the device's allowance ("sign/" and "profiles/auth" share it). By the uuid the call
    /// names, never by address: players share addresses, and a device's first sign-in carries no token
    /// yet. Calls that prove the device (its confirm token, a keyed hash checked without a lookup) and
    /// calls that do not count apart, so nobody who knows a uuid (the ranking lists show them) can use
    /// up the allowance of the device itself.
    /// </summary>
    internal static bool TakeSignIn(ServerContext server, string uuid, string? token, out TimeSpan retryAfter)
    {
        int perMinute = server.Settings.SignInsPerMinute;
        string key = (server.Accounts.Proven(uuid, token) is null ? "unproven:" : "device:") + uuid;
        return server.Limits.TryTake(Limits.SignIn, key, perMinute, perMinute, out retryAfter);
    }

    private static void WriteNick(System.Text.Json.Utf8JsonWriter w, string? nick)
    {
        if (nick is null)
        {
            w.WriteNull("nick");
        }
        else
        {
            w.WriteString("nick", nick);
        }
    }
}
