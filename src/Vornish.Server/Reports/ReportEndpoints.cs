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
/// player's save). Both keep what they get; the operators read it at "operators/" from this machine only.
/// </summary>
internal static class ReportEndpoints
{
    public const string HooksPath = "reports/hooks/";
    public const string SupportPath = "dev/voc/";
    public const string PagePath = "operators/";

    public static void Map(IEndpointRouteBuilder routes, ServerContext server)
    {
        var store = new ReportStore(server.Database, server.Clock, server.Settings);
        routes.MapPost(HooksPath + "{name}", context => Hook(context, server, store));
        routes.MapPost(SupportPath, context => Support(context, server, store));
        routes.MapGet(PagePath, context => OperatorsPage.Write(context, store));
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

        using var body = await JsonBody.ReadAsync(context, server.Settings.MaxBodyBytes, -1);
        if (body is null)
        {
            return;
        }

        var (username, title, text) = Parts(body.RootElement);
        store.Add(ReportStore.Webhook, name!, body.RootElement.GetRawText(), username, title, text, null);
        await Reply.Result(context, 0);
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
            form = await context.Request.ReadFormAsync(context.RequestAborted);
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

        byte[]? data = await DataPart(form, context.RequestAborted);
        var (username, title, text) = Parts(root);
        store.Add(ReportStore.Support, "voc", root.GetRawText(), username, title, text, data);
        await Reply.Result(context, 0);
    }

    // The save comes as a part of raw bytes (a file part); a plain field is taken as its text.
    private static async Task<byte[]?> DataPart(IFormCollection form, CancellationToken ct)
    {
        if (form.Files.GetFile("data") is { } file)
        {
            using var buffer = new MemoryStream();
            await file.CopyToAsync(buffer, ct);
            return buffer.ToArray();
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
}
