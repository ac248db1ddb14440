using Microsoft.AspNetCore.Http;

namespace Vornish.Server.Http;

/// <summary>Query-string values of the game's GET calls; a repeated key counts as absent.</summary>
internal static class Query
{
    public static string? One(HttpContext context, string key)
    {
        var values = context.Request.Query[key];
        return values.Count == 1 ? values[0] : null;
    }

    public static long Int64(HttpContext context, string key, long fallback = 0) =>
        long.TryParse(One(context, key), System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture, out long value)
            ? value
            : fallback;
}
