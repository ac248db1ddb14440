using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Vornish.Server.Http;

/// <summary>
/// Reads a request body as one JSON object, bounded in size and depth. The game posts "text/json" from
/// its request classes and "application/json" from its body builder, so both are accepted.
/// </summary>
internal static class JsonBody
{
    private static readonly JsonDocumentOptions Options = new()
    {
        MaxDepth = 16,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowDuplicateProperties = false,
    };

    /// <summary>
    /// The parsed object, or null after a refusal has already been written with <paramref name="refusal"/>
    /// as its "result".
    /// </summary>
    public static async Task<JsonDocument?> ReadAsync(HttpContext context, int maxBytes, int refusal)
    {
        if (!IsJson(context.Request.ContentType))
        {
            await Reply.Result(context, refusal, StatusCodes.Status415UnsupportedMediaType);
            return null;
        }

        if (context.Request.ContentLength > maxBytes)
        {
            await Reply.Result(context, refusal, StatusCodes.Status413PayloadTooLarge);
            return null;
        }

        byte[]? bytes;
        try
        {
            bytes = await ReadBoundedAsync(context.Request.Body, maxBytes, BodyDeadline.Token(context));
        }
        catch (OperationCanceledException) when (BodyDeadline.Passed(context))
        {
            await BodyDeadline.Refuse(context, refusal);
            return null;
        }

        if (bytes is null)
        {
            await Reply.Result(context, refusal, StatusCodes.Status413PayloadTooLarge);
            return null;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, Options);
        }
        catch (JsonException)
        {
            await Reply.Result(context, refusal, StatusCodes.Status400BadRequest);
            return null;
        }

        if (document.RootElement.ValueKind != JsonValueKind.Object || !HasValidText(document.RootElement))
        {
            document.Dispose();
            await Reply.Result(context, refusal, StatusCodes.Status400BadRequest);
            return null;
        }

        return document;
    }

    // The parser lets escaped lone surrogates ("\udc00") through and only fails when the text is read;
    // reading every name and string once here keeps that failure out of the handlers.
    private static bool HasValidText(JsonElement element)
    {
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var member in element.EnumerateObject())
                    {
                        _ = member.Name;
                        if (!HasValidText(member.Value))
                        {
                            return false;
                        }
                    }

                    return true;
                case JsonValueKind.Array:
                    foreach (var item in element.EnumerateArray())
                    {
                        if (!HasValidText(item))
                        {
                            return false;
                        }
                    }

                    return true;
                case JsonValueKind.String:
                    _ = element.GetString();
                    return true;
                default:
                    return true;
            }
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    internal static bool IsJson(string? contentType)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out var media))
        {
            return false;
        }

        return media.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase)
            || media.MediaType.Equals("text/json", StringComparison.OrdinalIgnoreCase)
            || media.Suffix.Equals("json", StringComparison.OrdinalIgnoreCase);
    }

    // Reads at most maxBytes; null when the body is longer, whatever its declared length said (the server's
    // own limit on the request may be the first to notice).
    private static async Task<byte[]?> ReadBoundedAsync(Stream body, int maxBytes, CancellationToken ct)
    {
        var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int read;
            try
            {
                read = await body.ReadAsync(chunk, ct);
            }
            catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                return null;
            }

            if (read == 0)
            {
                return buffer.ToArray();
            }

            if (buffer.Length + read > maxBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }
    }
}
