using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Vornish.Server.Http;

/// <summary>Writes the compact JSON objects the game reads; every reply carries an integer "result".</summary>
internal static class Reply
{
    /// <summary>
    /// The "result" of a reply that says the server itself failed (its database unreadable, its disk full):
    /// it comes with an HTTP 5xx status, so no client takes it for a verdict on its request, and the game
    /// tells the player that the server failed rather than that it could not be reached.
    /// </summary>
    public const int ServerFailure = -500;

    public static Task Result(HttpContext context, int result, int status = StatusCodes.Status200OK) =>
        Write(context, status, writer => writer.WriteNumber("result", result));

    public static async Task Write(HttpContext context, int status, Action<Utf8JsonWriter> members)
    {
        var buffer = new MemoryStream();
        await using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }

        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = buffer.Length;
        buffer.Position = 0;
        await buffer.CopyToAsync(context.Response.Body, context.RequestAborted);
    }
}
