using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Vornish.Server.Http;

/// <summary>
/// Turns anything a handler did not expect into a plain JSON reply. A request the client got wrong is
/// refused with -1 and its 4xx status; a failure of the server itself (its database unreadable or full,
/// the disk full or gone, or a fault in its code) answers "result" <see cref="Reply.ServerFailure"/> with
/// 503 for its storage and 500 for anything else. The log line names the method, the path and the kind of
/// failure only: query strings carry tokens and are never written anywhere.
/// </summary>
internal sealed class ErrorBarrier(RequestDelegate next, ILogger<ErrorBarrier> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException && context.RequestAborted.IsCancellationRequested)
        {
            // The game gave up on the request (or its connection broke); there is nobody to answer.
        }
        catch (BadHttpRequestException e)
        {
            logger.LogWarning("Refused {Method} {Path}: {Status}", context.Request.Method, context.Request.Path, e.StatusCode);
            await Answer(context, -1, e.StatusCode);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            logger.LogError("Storage failed in {Method} {Path}: {Error} {Code}", context.Request.Method, context.Request.Path,
                e.GetType().Name, (e as System.Data.Common.DbException)?.SqlState ?? (e as System.Data.Common.DbException)?.ErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
            await Answer(context, Reply.ServerFailure, StatusCodes.Status503ServiceUnavailable);
        }
        catch (Exception e)
        {
            logger.LogError("Failed {Method} {Path}: {Error}", context.Request.Method, context.Request.Path, e.GetType().Name);
            await Answer(context, Reply.ServerFailure, StatusCodes.Status500InternalServerError);
        }
    }

    /// <summary>The database or the disk under it failed, not the request.</summary>
    internal static bool IsStorageFailure(Exception e) =>
        e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or TimeoutException;

    private static async Task Answer(HttpContext context, int result, int status)
    {
        if (context.Response.HasStarted)
        {
            return;
        }

        context.Response.Clear();
        await Reply.Result(context, result, status);
    }
}
