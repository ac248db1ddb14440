using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Vornish.Server.Http;

/// <summary>
/// Turns anything a handler did not expect into a plain JSON refusal. The log line names the method and
/// path only: query strings carry tokens and are never written anywhere.
/// </summary>
internal sealed class ErrorBarrier(RequestDelegate next, ILogger<ErrorBarrier> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The game gave up on the request; there is nobody to answer.
        }
        catch (BadHttpRequestException e)
        {
            logger.LogWarning("Refused {Method} {Path}: {Status}", context.Request.Method, context.Request.Path, e.StatusCode);
            await Refuse(context, e.StatusCode);
        }
        catch (Exception e)
        {
            logger.LogError("Failed {Method} {Path}: {Error}", context.Request.Method, context.Request.Path, e.GetType().Name);
            await Refuse(context, StatusCodes.Status500InternalServerError);
        }
    }

    private static async Task Refuse(HttpContext context, int status)
    {
        if (context.Response.HasStarted)
        {
            return;
        }

        context.Response.Clear();
        await Reply.Result(context, -1, status);
    }
}
