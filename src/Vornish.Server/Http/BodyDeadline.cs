using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Vornish.Server.Http;

/// <summary>
/// The time a request's body has to arrive (<see cref="ServerSettings.BodyDeadlineSeconds"/>), counted from
/// when the server first reads it. Kestrel's least data rate is worked out over the whole body, so a body
/// sent quickly up to its last few bytes and then held would count as fast for hours: past the deadline
/// the read ends, the request is answered 408 and its connection closed, and what it held is given back.
/// </summary>
internal static class BodyDeadline
{
    private static readonly object Key = new();

    /// <summary>The request's deadline as a token (the client's leaving ends it too); made on first use.</summary>
    public static CancellationToken Token(HttpContext context)
    {
        if (context.Items.TryGetValue(Key, out var held) && held is CancellationTokenSource existing)
        {
            return existing.Token;
        }

        int seconds = context.RequestServices?.GetService<ServerSettings>()?.BodyDeadlineSeconds ?? 45;
        var deadline = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        deadline.CancelAfter(TimeSpan.FromSeconds(seconds));
        context.Items[Key] = deadline;
        context.Response.RegisterForDispose(deadline);
        return deadline.Token;
    }

    /// <summary>Whether the body's time ran out (not the client leaving).</summary>
    public static bool Passed(HttpContext context) =>
        !context.RequestAborted.IsCancellationRequested
        && context.Items.TryGetValue(Key, out var held) && held is CancellationTokenSource { IsCancellationRequested: true };

    /// <summary>The answer to a body that took too long: 408 with the call's refusal, and the connection closed.</summary>
    public static Task Refuse(HttpContext context, int refusal)
    {
        context.Response.Headers.Connection = "close";
        return Reply.Result(context, refusal, StatusCodes.Status408RequestTimeout);
    }
}
