using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http;
using Vornish.Server.Http;

namespace Vornish.Server.Reports;

/// <summary>
/// The operators' page: a plain HTML list of the newest reports. Every value is HTML-escaped; the page
/// runs no script and loads nothing. It answers this machine only.
/// </summary>
internal static class OperatorsPage
{
    public const int Shown = 200;

    public static async Task Write(HttpContext context, ReportStore store)
    {
        if (!ReportEndpoints.IsLocal(context))
        {
            await Reply.Result(context, -1, StatusCodes.Status403Forbidden);
            return;
        }

        var html = new StringBuilder();
        html.Append("<!DOCTYPE html>\n<html><head><meta charset=\"utf-8\"><title>Operator reports</title></head><body>\n<h1>Operator reports</h1>\n<ol>\n");
        foreach (var report in store.Newest(Shown))
        {
            html.Append("<li><b>").Append(E(DateTimeOffset.FromUnixTimeSeconds(report.ReceivedAt).ToString("u", CultureInfo.InvariantCulture)))
                .Append("</b> ").Append(E(report.Kind)).Append(" / ").Append(E(report.Channel));
            if (report.Username is not null)
            {
                html.Append(" &mdash; ").Append(E(report.Username));
            }

            if (report.Title is not null)
            {
                html.Append("<br><i>").Append(E(Unmark(report.Title))).Append("</i>");
            }

            if (report.Text is not null)
            {
                html.Append("<pre>").Append(E(Unmark(report.Text))).Append("</pre>");
            }

            if (report.DataLength > 0)
            {
                html.Append("<p>").Append(report.DataLength.ToString(CultureInfo.InvariantCulture)).Append(" bytes of save attached</p>");
            }

            html.Append("</li>\n");
        }

        html.Append("</ol>\n</body></html>\n");

        byte[] bytes = Encoding.UTF8.GetBytes(html.ToString());
        var headers = context.Response.Headers;
        headers.ContentSecurityPolicy = "default-src 'none'";
        headers.XContentTypeOptions = "nosniff";
        headers.CacheControl = "no-store";
        headers["Referrer-Policy"] = "no-referrer";
        context.Response.ContentType = "text/html; charset=utf-8";
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    }

    private static string E(string value) => WebUtility.HtmlEncode(value);

    /// <summary>The chat service's own escapes ("&amp;lt;" for "&lt;" ...) shown as the characters they stand for.</summary>
    internal static string Unmark(string text) =>
        text.Replace("&lt;", "<", StringComparison.Ordinal).Replace("&gt;", ">", StringComparison.Ordinal).Replace("&amp;", "&", StringComparison.Ordinal);
}
