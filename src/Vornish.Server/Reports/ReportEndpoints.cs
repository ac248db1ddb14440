using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Net.Http.Headers;
using Vornish.Server.Http;

namespace Vornish.Server.Reports;

/// <summary>
/// The receivers of the operator reports: the chat webhook ("reports/hooks/NAME", one name per report
/// channel, a JSON message) and the support server ("dev/voc/", a form of the message's JSON and the
/// player's save). Both take reports from signed-in devices only: the device's uuid and confirm token
/// come in two headers beside the message (never inside it, so no report the operators read holds a
/// credential), a device sends so many reports a minute, and a post that a web page of another site
/// makes (a browser names that site in "Origin") is refused. The operators read what was kept at
/// "operators/", from this machine only and under its own name.
/// </summary>
internal static class ReportEndpoints
{
    public const string HooksPath = "reports/hooks/";
    public const string SupportPath = "dev/voc/";
    public const string PagePath = "operators/";

    /// <summary>The headers of the sending device: its uuid and its sign-in confirm token.</summary>
    public const string UuidHeader = "X-Device-Uuid";
    public const string TokenHeader = "X-Device-Token";

    private const int TokenMissMatch = -4;

    public static void Map(IEndpointRouteBuilder routes, ServerContext server)
    {
        var store = new ReportStore(server.Database, server.Clock, server.Settings);
        routes.MapPost(HooksPath + "{name}", context => Hook(context, server, store));
        routes.MapPost(SupportPath, context => Support(context, server, store));
        routes.MapGet(PagePath, context => OperatorsPage.Write(context, store, server.Settings));
    }

    /// <summary>A hook name: a short run of lowercase letters, digits, '-' and '_'.</summary>
    public static bool IsHookName(string? name) =>
        name is { Length: > 0 and <= 64 } && name.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c is '-' or '_');

    private static async Task Hook(HttpContext context, ServerContext server, ReportStore store)
    {
        string? name = context.Request.RouteValues["name"] as string;
        if (!IsHookName(name))
        {
            await Reply.Result(context, -1, StatusCodes.Status404NotFound);
            return;
        }

        if (await Sender(context, server) is not { } uuid)
        {
            return;
        }

        using var body = await JsonBody.ReadAsync(context, server.Settings.MaxBodyBytes, -1);
        if (body is null)
        {
            return;
        }

        var (username, title, text) = Parts(body.RootElement);
        await store.AddAsync(uuid, Limits.Address(context), ReportStore.Webhook, name!, body.RootElement.GetRawText(), username, title, text, null);
        await Reply.Result(context, 0);
    }

    /// <summary>
    /// The device a report comes from, or null after the refusal has been written: 403 for a post of
    /// another site's page, -4 (403) without a signed-in device's uuid and token, 429 past the device's
    /// reports of the minute or its address's (the devices of one address together: devices are free to
    /// make). All of it before any of the body is read.
    /// </summary>
    private static async Task<string?> Sender(HttpContext context, ServerContext server)
    {
        if (IsCrossSite(context))
        {
            context.Response.Headers.Connection = "close";
            await Reply.Result(context, -1, StatusCodes.Status403Forbidden);
            return null;
        }

        var headers = context.Request.Headers;
        string? uuid = headers[UuidHeader].Count == 1 ? headers[UuidHeader][0] : null;
        string? token = headers[TokenHeader].Count == 1 ? headers[TokenHeader][0] : null;
        var device = await server.Accounts.AuthenticateAsync(uuid, token);
        if (device is null)
        {
            context.Response.Headers.Connection = "close";
            await Reply.Result(context, TokenMissMatch, StatusCodes.Status403Forbidden);
            return null;
        }

        int perMinute = server.Settings.ReportsPerMinute;
        int perAddress = server.Settings.ReportsPerAddressPerMinute;
        var limit = await server.Limits.TryTakeAsync(Limits.Reports, device.Uuid, perMinute, perMinute);
        if (limit.Allowed)
        {
            limit = await server.Limits.TryTakeAsync(Limits.ReportsByAddress, Limits.Address(context), perAddress, perAddress);
        }

        if (!limit.Allowed)
        {
            context.Response.Headers.Connection = "close";
            await Limits.Refuse(context, limit.RetryAfter);
            return null;
        }

        return device.Uuid;
    }

    /// <summary>
    /// A request a browser sends for a page of another site: it names that site in "Origin" (or "null"),
    /// or says so in "Sec-Fetch-Site". The game's own posts carry neither.
    /// </summary>
    internal static bool IsCrossSite(HttpContext context)
    {
        var headers = context.Request.Headers;
        if (headers["Sec-Fetch-Site"] is { Count: > 0 } site && site.Any(v => v is not ("same-origin" or "none")))
        {
            return true;
        }

        if (headers.Origin is not { Count: > 0 } origins)
        {
            return false;
        }

        if (!Uri.TryCreate(context.Request.Scheme + "://" + context.Request.Host.Value, UriKind.Absolute, out var own))
        {
            return true;
        }

        return origins.Any(origin => !Uri.TryCreate(origin, UriKind.Absolute, out var uri)
            || !string.Equals(uri.GetLeftPart(UriPartial.Authority), own.GetLeftPart(UriPartial.Authority), StringComparison.OrdinalIgnoreCase));
    }

    private static async Task Support(HttpContext context, ServerContext server, ReportStore store)
    {
        // The form carries the player's save: it may be as large as a cloud save, no larger.
        int limit = server.Settings.MaxSupportBodyBytes;
        if (context.Request.ContentLength > limit)
        {
            await Reply.Result(context, -1, StatusCodes.Status413PayloadTooLarge);
            return;
        }

        if (await Sender(context, server) is not { } uuid)
        {
            return;
        }

        if (!MediaTypeHeaderValue.TryParse(context.Request.ContentType, out var media)
            || !media.MediaType.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase))
        {
            await Reply.Result(context, -1, StatusCodes.Status415UnsupportedMediaType);
            return;
        }

        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
        {
            size.MaxRequestBodySize = limit;
        }

        context.Features.Set<IFormFeature>(new FormFeature(context.Request, new FormOptions
        {
            MultipartBodyLengthLimit = limit,
            ValueLengthLimit = server.Settings.MaxBodyBytes,
            ValueCountLimit = 16,
            KeyLengthLimit = 64,
            MultipartHeadersCountLimit = 8,
        }));

        IFormCollection form;
        try
        {
            form = await context.Request.ReadFormAsync(BodyDeadline.Token(context));
        }
        catch (OperationCanceledException) when (BodyDeadline.Passed(context))
        {
            await BodyDeadline.Refuse(context, -1);
            return;
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException)
        {
            await Reply.Result(context, -1, e is BadHttpRequestException { StatusCode: 413 } ? 413 : StatusCodes.Status400BadRequest);
            return;
        }

        string? json = form["json"].Count == 1 ? form["json"][0] : null;
        if (json is null || !TryParseObject(json, out var root))
        {
            await Reply.Result(context, -1, StatusCodes.Status400BadRequest);
            return;
        }

        int maxAttachment = server.Settings.MaxAttachmentBytes;
        if (DataLength(form) > maxAttachment)
        {
            await Reply.Result(context, -1, StatusCodes.Status413PayloadTooLarge);
            return;
        }

        byte[]? data = await DataPart(form, context.RequestAborted);
        var (username, title, text) = Parts(root);
        await store.AddAsync(uuid, Limits.Address(context), ReportStore.Support, "voc", root.GetRawText(), username, title, text, data);
        await Reply.Result(context, 0);
    }

    private static long DataLength(IFormCollection form) =>
        form.Files.GetFile("data") is { } file ? file.Length : form["data"].Count == 1 ? Encoding.UTF8.GetByteCount(form["data"][0] ?? "") : 0;

    // The save comes as a part of raw bytes (a file part); a plain field is taken as its text.
    private static async Task<byte[]?> DataPart(IFormCollection form, CancellationToken ct)
    {
        if (form.Files.GetFile("data") is { } file)
        {
            byte[] bytes = new byte[file.Length];
            await using var stream = file.OpenReadStream();
            await stream.ReadExactlyAsync(bytes, ct);
            return bytes;
        }

        return form["data"].Count == 1 ? Encoding.UTF8.GetBytes(form["data"][0] ?? "") : null;
    }

    private static bool TryParseObject(string json, out JsonElement root)
    {
        root = default;
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            root = document.RootElement.Clone();
            _ = Parts(root); // reads every text the page shows once, so a lone surrogate fails here
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>What the page shows of a webhook message: its "username", and its first attachment's "title" and "text" (else its own "text").</summary>
    private static (string? Username, string? Title, string? Text) Parts(JsonElement root)
    {
        string? username = Json.String(root, "username");
        if (root.TryGetProperty("attachments", out var attachments) && attachments.ValueKind == JsonValueKind.Array
            && attachments.GetArrayLength() > 0 && attachments[0].ValueKind == JsonValueKind.Object)
        {
            return (username, Json.String(attachments[0], "title"), Json.String(attachments[0], "text"));
        }

        return (username, null, Json.String(root, "text"));
    }

    /// <summary>Only this machine reads the operators' page, whatever address the server listens on.</summary>
    internal static bool IsLocal(HttpContext context) => context.Connection.RemoteIpAddress is { } ip && IPAddress.IsLoopback(ip);

    /// <summary>
    /// The page is asked for under this machine's own name ("localhost", a loopback address) or a name the
    /// command line gave. A page of another site that a DNS trick pointed at this server comes with its
    /// own site's name, and so is refused, even though it arrives from this machine.
    /// </summary>
    internal static bool IsOwnHost(HttpContext context, ServerSettings settings)
    {
        string host = context.Request.Host.Host;
        if (host.Length == 0)
        {
            return false;
        }

        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip)))
        {
            return true;
        }

        return settings.OperatorHostList.Contains(host, StringComparer.OrdinalIgnoreCase);
    }
}
