using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Vornish.Server.Http;

/// <summary>Writes the compact JSON objects the game reads; every reply carries an integer "result".</summary>
internal static class Reply
{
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
