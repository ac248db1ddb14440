using Microsoft.AspNetCore.Http;

namespace Vornish.Server.Http;

/// <summary>
/// The game joins its base address and paths with a slash of its own ("prod//profiles/nick"), so runs of
/// slashes are folded into one before routing.
/// </summary>
internal sealed class PathNormalizer(RequestDelegate next)
{
    public Task InvokeAsync(HttpContext context)
    {
        string? path = context.Request.Path.Value;
        if (path is not null && path.Contains("//", StringComparison.Ordinal))
        {
            var folded = new System.Text.StringBuilder(path.Length);
            foreach (char c in path)
            {
                if (c != '/' || folded.Length == 0 || folded[^1] != '/')
                {
                    folded.Append(c);
                }
            }

            context.Request.Path = new PathString(folded.ToString());
        }

        return next(context);
    }
}
