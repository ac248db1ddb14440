using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Vornish.Server.SignIn;

namespace Vornish.Server.Http;

/// <summary>The JSON body of a call that acts for a uuid, with the device its confirm token proves.</summary>
internal sealed class SignedBody(JsonDocument document, Device device) : IDisposable
{
    public JsonElement Root => document.RootElement;

    public Device Device { get; } = device;

    /// <summary>
    /// The body and its device, or null after a refusal has been written: -1 for a body that is not
    /// a JSON object within the limits, <paramref name="tokenMismatch"/> for a token that does not match.
    /// </summary>
    public static async Task<SignedBody?> ReadAsync(HttpContext context, ServerContext server, int tokenMismatch = -4)
    {
        var body = await JsonBody.ReadAsync(context, server.Settings.MaxBodyBytes, -1);
        if (body is null)
        {
            return null;
        }
        var root = body.RootElement;
        var device = await server.Accounts.AuthenticateAsync(Json.String(root, "uuid"), Json.String(root, "token"));
        if (device is null)
        {
            body.Dispose();
            await Reply.Result(context, tokenMismatch);
            return null;
        }
        return new SignedBody(body, device);
    }

    public void Dispose() => document.Dispose();
}
