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
        if (set)
        {
            server.Rankings.NicknameChanged();
        }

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

        string? code = Query.One(context, "auth");
        if (code is null || code.Length < MinAuthCodeLength || code.Length > MaxAuthCodeLength)
        {
            // the token proves the device all the same
            bool proven = await server.Accounts.AuthenticateAsync(known, presented) is not null;
            await Reply.Result(context, proven ? -1 : TokenMissMatch, proven ? StatusCodes.Status400BadRequest : StatusCodes.Status200OK);
            return;
        }

        if (known is not { TokenIssued: true } device || !server.Accounts.Holds(device, presented))
        {
            await Reply.Result(context, TokenMissMatch);
            return;
        }

        // In one write: the token confirmed (as any checked call does), the code used, the device bound.
        // The code names the game-services player it was issued to, to one device; the token then proves
        // that player (and the cloud access id its id derives to) for this device.
        var (result, token) = await server.Database.WriteAsync<(int, string?)>(async connection =>
        {
            if (!device.TokenConfirmed && !await SignIn.DeviceStore.ConfirmTokenAsync(connection, device.Uuid, device.TokenGeneration))
            {
                return (TokenMissMatch, null); // handed out anew meanwhile, to a sign-in that came first
            }

            string? player = await server.GameServices.RedeemAuthCodeAsync(connection, code, device.Uuid, server.Settings.AuthCodeLifetimeSeconds);
            if (player is null)
            {
                return (-1, null);
            }

            string? issued = await server.ServerTokens.IssueAsync(connection, device.Uuid, player);
            return issued is null ? (TooManyAccounts, null) : (0, issued);
        });
        if (token is null)
        {
            await Reply.Result(context, result);
            return;
        }

        await Reply.Write(context, StatusCodes.Status200OK, w =>
        {
            w.WriteNumber("result", 0);
            w.WriteString("token", token);
        });
    }
}
