using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Vornish.Server.Http;
using Vornish.Server.SignIn;

namespace Vornish.Server.Cloud;

/// <summary>
/// Cloud save upload (POST) and download (GET) on "cloudsave/cloudsave". The results are the game's
/// cloud codes: 0 accepted, -2 empty save, -3 less play time, -4 token mismatch, -5 unknown error.
/// </summary>
internal static class CloudEndpoints
{
    private const int Accepted = 0;
    private const int EmptySaveData = -2;
    private const int LessPlayTime = -3;
    private const int TokenMissMatch = -4;
    private const int UnknownError = -5;
    private const int MaxVersionLength = 32;

    public static void Map(IEndpointRouteBuilder routes, ServerContext server)
    {
        routes.MapPost("cloudsave/cloudsave", context => Upload(context, server));
        routes.MapGet("cloudsave/cloudsave", context => Download(context, server));
    }

    private static async Task Upload(HttpContext context, ServerContext server)
    {
        using var body = await JsonBody.ReadAsync(context, server.Settings.MaxCloudBodyBytes, UnknownError);
        if (body is null)
        {
            return;
        }

        // The upload needs the token and a well-formed access id, not a matching registration: a device
        // that registered before the game services signed in has no cloud id yet. The upload binds it,
        // as a sign-in under the token would.
        var root = body.RootElement;
        var device = server.Accounts.Authenticate(Json.String(root, "uuid"), Json.String(root, "token"));
        string? accessId = Json.String(root, "accessId");
        if (device is null || !Input.IsAccessId(accessId))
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

        if (device.CloudId != accessId)
        {
            server.Accounts.Devices.SetCloudId(device.Uuid, accessId!);
        }

        bool saved = server.Cloud.TrySave(
            accessId!, device.Uuid, playTime, Json.Int64(root, "maxLevel") ?? 0, version, bytes);
        await Reply.Result(context, saved ? Accepted : LessPlayTime);
    }

    private static async Task Download(HttpContext context, ServerContext server)
    {
        var device = Owner(server, Query.One(context, "uuid"), Query.One(context, "token"), Query.One(context, "accessId"));
        if (device is null)
        {
            await Reply.Result(context, TokenMissMatch);
            return;
        }

        var record = server.Cloud.Find(device.CloudId!);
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

    // The signed-in device, when the access id is the cloud account it is bound to. Only a download asks
    // this: the copy it hands out belongs to that account.
    private static Device? Owner(ServerContext server, string? uuid, string? token, string? accessId)
    {
        var device = server.Accounts.Authenticate(uuid, token);
        return device is not null && Input.IsAccessId(accessId) && device.CloudId == accessId ? device : null;
    }
}
