using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Vornish.Server.Http;
using Vornish.Server.Profiles;

namespace Vornish.Server.Cloud;

/// <summary>
/// Cloud save upload (POST) and download (GET) on "cloudsave/cloudsave". The results are the game's
/// cloud codes: 0 accepted, -2 empty save, -3 less play time, -4 token mismatch, -5 unknown error.
/// <para>
/// A cloud save belongs to the game-services player its access id derives from, and only a request that
/// proves that player reaches it: besides the device's confirm token, both calls carry the server token
/// of the "profiles/auth" exchange in an "Authorization: Bearer" header, and that token must have been
/// issued to this device for the player of this access id. Knowing an access id (the settings screen
/// shows it, the sign-in sends it) opens nothing. The header is read before the body: an upload without
/// a valid token is refused before any of its body is read, and only then may the body grow past the
/// small limit to the cloud's own.
/// </para>
/// </summary>
internal static class CloudEndpoints
{
    private const int Accepted = 0;
    private const int EmptySaveData = -2;
    private const int LessPlayTime = -3;
    private const int TokenMissMatch = -4;
    private const int UnknownError = -5;
    private const int MaxVersionLength = 32;
    private const string BearerPrefix = "Bearer ";

    public static void Map(IEndpointRouteBuilder routes, ServerContext server)
    {
        routes.MapPost("cloudsave/cloudsave", context => Upload(context, server));
        routes.MapGet("cloudsave/cloudsave", context => Download(context, server));
    }

    private static async Task Upload(HttpContext context, ServerContext server)
    {
        var grant = Grant(context, server);
        if (grant is null)
        {
            // Nothing of the body has been read, and nothing of it will be: the connection closes after the reply.
            context.Response.Headers.Connection = "close";
            await Reply.Result(context, TokenMissMatch);
            return;
        }

        int limit = server.Settings.MaxCloudBodyBytes;
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
        {
            size.MaxRequestBodySize = limit;
        }

        using var body = await JsonBody.ReadAsync(context, limit, UnknownError);
        if (body is null)
        {
            return;
        }

        var root = body.RootElement;
        var device = server.Accounts.Authenticate(Json.String(root, "uuid"), Json.String(root, "token"));
        if (device is null || device.Uuid != grant.Uuid || Json.String(root, "accessId") != grant.AccessId)
        {
            await Reply.Result(context, TokenMissMatch);
            return;
        }

        string? text = Json.String(root, "bytes");
        if (string.IsNullOrEmpty(text))
        {
            await Reply.Result(context, EmptySaveData);
            return;
        }

        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            await Reply.Result(context, UnknownError, StatusCodes.Status400BadRequest);
            return;
        }

        if (Json.Int64(root, "playTime") is not { } playTime)
        {
            await Reply.Result(context, UnknownError, StatusCodes.Status400BadRequest);
            return;
        }

        if (bytes.Length == 0)
        {
            await Reply.Result(context, EmptySaveData);
            return;
        }

        string version = Json.String(root, "appVersion") ?? "";
        if (version.Length > MaxVersionLength)
        {
            version = "";
        }

        // One copy per access id: a newer upload of the same player replaces it.
        bool saved = server.Cloud.TrySave(
            grant.AccessId, device.Uuid, playTime, Json.Int64(root, "maxLevel") ?? 0, version, bytes);
        await Reply.Result(context, saved ? Accepted : LessPlayTime);
    }

    private static async Task Download(HttpContext context, ServerContext server)
    {
        var grant = Grant(context, server);
        var device = grant is null ? null : server.Accounts.Authenticate(Query.One(context, "uuid"), Query.One(context, "token"));
        if (grant is null || device is null || device.Uuid != grant.Uuid || Query.One(context, "accessId") != grant.AccessId)
        {
            await Reply.Result(context, TokenMissMatch);
            return;
        }

        var record = server.Cloud.Find(grant.AccessId);
        if (record is null)
        {
            await Reply.Result(context, EmptySaveData);
            return;
        }

        // A copy older than what the device already plays would throw progress away.
        if (record.PlayTime < Query.Int64(context, "playTime"))
        {
            await Reply.Result(context, LessPlayTime);
            return;
        }

        // The save belongs to the uuid that uploaded it; the device that loads it plays on as that uuid,
        // so it gets that uuid's confirm token.
        await Reply.Write(context, StatusCodes.Status200OK, w =>
        {
            w.WriteNumber("result", Accepted);
            w.WriteString("bytes", Convert.ToBase64String(record.Bytes));
            w.WriteString("token", server.Accounts.Tokens.For(record.Uuid));
        });
    }

    // What the request's server token proves; null without one this server issued and still honours.
    private static ServerTokenGrant? Grant(HttpContext context, ServerContext server)
    {
        var values = context.Request.Headers.Authorization;
        if (values.Count != 1 || values[0] is not { } header || !header.StartsWith(BearerPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        return server.ServerTokens.Find(header[BearerPrefix.Length..].Trim());
    }
}
