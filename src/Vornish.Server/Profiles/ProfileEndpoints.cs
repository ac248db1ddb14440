using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Vornish.Server.Http;

namespace Vornish.Server.Profiles;

/// <summary>The nickname change ("profiles/nick") and the server-token exchange ("profiles/auth").</summary>
internal static class ProfileEndpoints
{
    private const int NickRefused = -2;
    private const int NickTaken = -3;
    private const int TokenMissMatch = -4;
    private const int TooManyAccounts = -3;

    // The game ignores authorisation codes this short before it ever sends them.
    private const int MinAuthCodeLength = 11;
    private const int MaxAuthCodeLength = 4096;

    public static void Map(IEndpointRouteBuilder routes, ServerContext server)
    {
        routes.MapPost("profiles/nick", context => SetNick(context, server));
        routes.MapGet("profiles/auth", context => Auth(context, server));
    }

    private static async Task SetNick(HttpContext context, ServerContext server)
    {
        using var body = await SignedBody.ReadAsync(context, server, TokenMissMatch);
        if (body is null)
        {
            return;
        }

        var root = body.Root;
        var device = body.Device;

        // Kept without its surrounding blanks; compared in its folded form, so that names differing only
        // in blanks, width, look-alike forms or case are one name.
        string? nick = Json.String(root, "nick")?.Trim();
        if (nick is null || !Nicknames.IsAcceptable(nick, server.Settings.MaxNickLength))
        {
            await Reply.Result(context, NickRefused);
            return;
        }

        bool set = await server.Accounts.Devices.TrySetNickAsync(device.Uuid, nick, Nicknames.Key(nick));
        await Reply.Result(context, set ? 0 : NickTaken);
    }

    private static async Task Auth(HttpContext context, ServerContext server)
    {
        string? uuid = Query.One(context, "uuid");
        string? presented = Query.One(context, "token");
        SignIn.Device? known = null;
        if (Input.IsUuid(uuid))
        {
            known = await server.Accounts.Devices.FindAsync(uuid!);
            var limit = await SignIn.SignInEndpoints.TakeSignInAsync(server, uuid!, known is not null && server.Accounts.Holds(known, presented));
            if (!limit.Allowed)
            {
                await Limits.Refuse(context, limit.RetryAfter);
                return;
            }
        }

        var device = await server.Accounts.AuthenticateAsync(known, presented);
        if (device is null)
        {
            await Reply.Result(context, TokenMissMatch);
            return;
        }

        string? code = Query.One(context, "auth");
        if (code is null || code.Length < MinAuthCodeLength || code.Length > MaxAuthCodeLength)
        {
            await Reply.Result(context, -1, StatusCodes.Status400BadRequest);
            return;
        }

        // The code names the game-services player it was issued to, to one device; the token then proves
        // that player (and the cloud access id its id derives to) for this device.
        string? player = await server.GameServices.RedeemAuthCodeAsync(code, device.Uuid, server.Settings.AuthCodeLifetimeSeconds);
        if (player is null)
        {
            await Reply.Result(context, -1);
            return;
        }

        string? token = await server.ServerTokens.IssueAsync(device.Uuid, player);
        if (token is null)
        {
            await Reply.Result(context, TooManyAccounts);
            return;
        }

        await Reply.Write(context, StatusCodes.Status200OK, w =>
        {
            w.WriteNumber("result", 0);
            w.WriteString("token", token);
        });
    }
}
