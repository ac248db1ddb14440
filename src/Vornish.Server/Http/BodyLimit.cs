using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Vornish.Server.Http;

/// <summary>
/// Every request body is held to the small limit before anything reads it, whatever the call: Kestrel
/// refuses a longer one (declared or chunked) instead of reading on. Only the cloud upload raises its own
/// request's limit, and only once its server token has been checked.
/// </summary>
internal sealed class BodyLimit(RequestDelegate next, ServerSettings settings)
{
    public Task InvokeAsync(HttpContext context)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
        {
            size.MaxRequestBodySize = settings.MaxBodyBytes;
        }

        return next(context);
    }
}
