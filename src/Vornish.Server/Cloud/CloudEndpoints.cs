using System.Buffers;
using System.Text;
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

    // Read from the row and written out as Base64 in pieces of this many bytes (a multiple of 3, so no
    // piece but the last needs padding).
    private const int DownloadChunk = 48 * 1024;

    public static void Map(IEndpointRouteBuilder routes, ServerContext server)
    {
        routes.MapPost("cloudsave/cloudsave", context => Upload(context, server));
        routes.MapGet("cloudsave/cloudsave", context => Download(context, server));
    }

    private static async Task Upload(HttpContext context, ServerContext server)
    {
        var grant = await GrantAsync(context, server);
        if (grant is null)
        {
            // Nothing of the body has been read, and nothing of it will be: the connection closes after the reply.
            context.Response.Headers.Connection = "close";
            await Reply.Result(context, TokenMissMatch);
            return;
        }

        // The game sends one upload at a time; more at once for one account only cost the server memory.
        var slot = await server.Uploads.TryEnterAsync(grant.AccessId, server.Settings.MaxUploadsPerAccount);
        if (slot is null)
        {
            context.Response.Headers.Connection = "close";
            context.Response.Headers.RetryAfter = "1";
            await Reply.Result(context, UnknownError, StatusCodes.Status429TooManyRequests);
            return;
        }

        // What the upload may hold is reserved before a byte of it is read: its whole length (the limit
        // when it does not say). Past this process's budget it is refused at once, and asked to come back.
        int limit = server.Settings.MaxCloudBodyBytes;
        long reserved = Math.Min(context.Request.ContentLength ?? limit, limit);
        string address = Limits.Address(context);
        if (!server.UploadBudget.TryReserve(address, reserved))
        {
            await server.Uploads.ExitAsync(slot);
            context.Response.Headers.Connection = "close";
            context.Response.Headers.RetryAfter = "5";
            await Reply.Result(context, UnknownError, StatusCodes.Status503ServiceUnavailable);
            return;
        }

        try
        {
            await Upload(context, server, grant);
        }
        finally
        {
            server.UploadBudget.Release(address, reserved);
            await server.Uploads.ExitAsync(slot);
        }
    }

    private static async Task Upload(HttpContext context, ServerContext server, ServerTokenGrant grant)
    {
        int limit = server.Settings.MaxCloudBodyBytes;
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
        {
            size.MaxRequestBodySize = limit;
        }

        // Read as it arrives: the save is decoded into pooled chunks on the way, and from them into its row.
        using var body = await StreamedJson.ReadAsync(context, limit, UnknownError, "bytes");
        if (body is null)
        {
            return;
        }

        var device = await server.Accounts.AuthenticateAsync(body.String("uuid"), body.String("token"));
        if (device is null || device.Uuid != grant.Uuid || body.String("accessId") != grant.AccessId)
        {
            await Reply.Result(context, TokenMissMatch);
            return;
        }

        if (body.Bytes is null || (body.Bytes.Length == 0 && !body.BytesInvalid))
        {
            await Reply.Result(context, EmptySaveData);
            return;
        }

        if (body.BytesInvalid || body.Int64("playTime") is not { } playTime)
        {
            await Reply.Result(context, UnknownError, StatusCodes.Status400BadRequest);
            return;
        }

        string version = body.String("appVersion") ?? "";
        if (version.Length > MaxVersionLength)
        {
            version = "";
        }

        // One copy per access id: a newer upload of the same player replaces it.
        bool saved = await server.Cloud.TrySaveAsync(
            grant.AccessId, device.Uuid, playTime, body.Int64("maxLevel") ?? 0, version, body.Bytes);
        await Reply.Result(context, saved ? Accepted : LessPlayTime);
    }

    private static async Task Download(HttpContext context, ServerContext server)
    {
        var grant = await GrantAsync(context, server);
        var device = grant is null ? null : await server.Accounts.AuthenticateAsync(Query.One(context, "uuid"), Query.One(context, "token"));
        if (grant is null || device is null || device.Uuid != grant.Uuid || Query.One(context, "accessId") != grant.AccessId)
        {
            await Reply.Result(context, TokenMissMatch);
            return;
        }

        await using var save = await server.Cloud.OpenAsync(grant.AccessId);
        if (save is null)
        {
            await Reply.Result(context, EmptySaveData);
            return;
        }

        // A copy older than what the device already plays would throw progress away.
        if (save.PlayTime < Query.Int64(context, "playTime"))
        {
            await Reply.Result(context, LessPlayTime);
            return;
        }

        // The save belongs to the uuid that uploaded it; the device that loads it plays on as that uuid,
        // so it gets that uuid's confirm token. The Base64 text is written as it is read, a chunk at a time.
        byte[] head = Encoding.UTF8.GetBytes("{\"result\":" + Accepted + ",\"bytes\":\"");
        var uploader = save.Uuid == device.Uuid ? device : await server.Accounts.Devices.FindAsync(save.Uuid);
        string token = uploader is null ? server.Accounts.Tokens.For(save.Uuid) : server.Accounts.TokenOf(uploader);
        byte[] tail = Encoding.UTF8.GetBytes("\",\"token\":\"" + token + "\"}");
        long textLength = (save.Length + 2) / 3 * 4;
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = head.Length + textLength + tail.Length;
        var output = context.Response.Body;
        await output.WriteAsync(head, context.RequestAborted);
        byte[] chunk = ArrayPool<byte>.Shared.Rent(DownloadChunk);
        byte[] text = ArrayPool<byte>.Shared.Rent(DownloadChunk / 3 * 4);
        try
        {
            while (true)
            {
                int read = await save.Bytes.ReadAtLeastAsync(chunk.AsMemory(0, DownloadChunk), DownloadChunk, throwOnEndOfStream: false, context.RequestAborted);
                if (read == 0)
                {
                    break;
                }

                System.Buffers.Text.Base64.EncodeToUtf8(chunk.AsSpan(0, read), text, out _, out int written);
                await output.WriteAsync(text.AsMemory(0, written), context.RequestAborted);
                if (read < DownloadChunk)
                {
                    break;
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
            ArrayPool<byte>.Shared.Return(text);
        }

        await output.WriteAsync(tail, context.RequestAborted);
    }

    // What the request's server token proves; null without one this server issued and still honours.
    private static async Task<ServerTokenGrant?> GrantAsync(HttpContext context, ServerContext server)
    {
        var values = context.Request.Headers.Authorization;
        if (values.Count != 1 || values[0] is not { } header || !header.StartsWith(BearerPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        return await server.ServerTokens.FindAsync(header[BearerPrefix.Length..].Trim());
    }
}
