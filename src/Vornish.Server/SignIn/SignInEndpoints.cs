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
        routes.MapPost("sign/sign", context => Register(context, server));
        routes.MapGet("sign", context => SignIn(context, server));
    }

    private static async Task Register(HttpContext context, ServerContext server)
    {
        // The one call that names no device yet: limited by the address it comes from, before its body is read.
        int perMinute = server.Settings.RegistrationsPerMinute;
        var limit = await server.Limits.TryTakeAsync(Limits.Registration, Limits.Address(context), perMinute, perMinute);
        if (!limit.Allowed)
        {
            await Limits.Refuse(context, limit.RetryAfter);
            return;
        }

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

        var (issued, _) = await server.Accounts.Devices.RegisterAsync(uuid, country, server.Seed.NewPlayerRewards);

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
        var device = await server.Accounts.Devices.FindAsync(uuid!);
        var limit = await TakeSignInAsync(server, uuid!, device is not null && server.Accounts.Holds(device, presented));
        if (!limit.Allowed)
        {
            await Limits.Refuse(context, limit.RetryAfter);
            return;
        }

        if (device is null)
        {
            await Reply.Result(context, -1);
            return;
        }

        long now = server.UnixNow;

        // The first sign-in of a device issues its token. Until the device shows it back, a sign-in
        // without it hands out a new one, which replaces the one before, but only within minutes of the
        // first: a first reply lost on the way must not lock the device out, and a stranger who learns the
        // uuid later gets nothing. Once the token has come back, only that token signs in.
        bool presentedToken = server.Accounts.Holds(device, presented);
        string? country = Query.One(context, "country");
        long? generation = presentedToken || !device.TokenIssued || InClaimWindow(server, device, now)
            ? await server.Accounts.Devices.RecordSignInAsync(
                device,
                Input.IsCountry(country) ? country : null,
                Math.Max(0, Query.Int64(context, "playtime")),
                confirmed: presentedToken)
            : null;
        if (generation is null)
        {
            await Reply.Write(context, StatusCodes.Status200OK, w =>
            {
                w.WriteNumber("result", -4);
                w.WriteNumber("time", now);
                WriteNick(w, device.Nick);
            });
            return;
        }

        await Reply.Write(context, StatusCodes.Status200OK, w =>
        {
            w.WriteNumber("result", forced ?? 0);
            w.WriteNumber("time", now);
            WriteNick(w, device.Nick);
            w.WriteString("token", server.Accounts.Tokens.For(device.Uuid, generation.Value));
            w.WriteNumber("days3", 1);
            w.WriteNumber("week", 1);
            w.WriteNumber("daily", 1);
            w.WriteNumber("autosell", 1);
        });
    }

    // A device whose token has not come back may still be handed one by its uuid alone, so soon after the
    // first was issued (or, in files from before that was kept, after the device registered).
    private static bool InClaimWindow(ServerContext server, Device device, long now) =>
        !device.TokenConfirmed && now - (device.TokenIssuedAt ?? device.CreatedAt) <= server.Settings.TokenClaimSeconds;

    /// <summary>
    /// One sign-in of the device's allowance ("sign/" and "profiles/auth" share it). By the uuid the call
    /// names, never by address: players share addresses, and a device's first sign-in carries no token
    /// yet. Calls that prove the device (its confirm token) and calls that do not count apart, so nobody
    /// who knows a uuid (the ranking lists show them) can use up the allowance of the device itself.
    /// </summary>
    internal static ValueTask<Limits.Verdict> TakeSignInAsync(ServerContext server, string uuid, bool proven)
    {
        int perMinute = server.Settings.SignInsPerMinute;
        return server.Limits.TryTakeAsync(Limits.SignIn, (proven ? "device:" : "unproven:") + uuid, perMinute, perMinute);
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
