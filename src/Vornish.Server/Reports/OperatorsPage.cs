using System.Globalization;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Vornish.Server.Http;

namespace Vornish.Server.Reports;

/// <summary>
/// The operators' page: a plain HTML list of the newest reports. Every value is HTML-escaped; the page
/// runs no script and loads nothing. It answers this machine only, under its own name.
/// </summary>
internal static partial class OperatorsPage
{
    public const int Shown = 200;

    public static async Task Write(HttpContext context, ReportStore store, ServerSettings settings)
    {
        if (!ReportEndpoints.IsLocal(context) || !ReportEndpoints.IsOwnHost(context, settings))
        {
            await Reply.Result(context, -1, StatusCodes.Status403Forbidden);
            return;
        }

        var html = new StringBuilder();
        html.Append("<!DOCTYPE html>\n<html><head><meta charset=\"utf-8\"><title>Operator reports</title></head><body>\n<h1>Operator reports</h1>\n<ol>\n");
        foreach (var report in await store.NewestAsync(Shown))
        {
            html.Append("<li><b>").Append(E(DateTimeOffset.FromUnixTimeSeconds(report.ReceivedAt).ToString("u", CultureInfo.InvariantCulture)))
                .Append("</b> ").Append(E(report.Kind)).Append(" / ").Append(E(report.Channel));
            if (report.Username is not null)
            {
                html.Append(" &mdash; ").Append(E(report.Username));
            }

            // The device the server saw send it: a report's own text can name any player.
            if (report.Sender is not null)
            {
                html.Append(" &mdash; sent by device <code>").Append(E(report.Sender)).Append("</code>");
            }

            if (report.Title is not null)
            {
                html.Append("<br><i>").Append(Render(report.Title)).Append("</i>");
            }

            if (report.Text is not null)
            {
                html.Append("<pre>").Append(Render(report.Text)).Append("</pre>");
            }

            if (report.DataLength > 0)
            {
                html.Append("<p>").Append(report.DataLength.ToString(CultureInfo.InvariantCulture))
                    .Append(report.DataKept ? " bytes of save attached</p>" : " bytes of save attached, since dropped to keep the inbox small</p>");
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

    /// <summary>
    /// A message text as the chat service shows it, HTML-escaped: its control sequences ("&lt;!channel&gt;",
    /// "&lt;@U123&gt;", "&lt;http://...|label&gt;") as the underlined mention or link label they turn into (never
    /// a live link), and its escapes ("&amp;lt;" ...) as the characters they stand for. So the page shows
    /// whether a player's text would have mentioned or linked anything.
    /// </summary>
    internal static string Render(string text)
    {
        var html = new StringBuilder();
        int at = 0;
        foreach (Match m in ControlSequence().Matches(text))
        {
            html.Append(E(Unmark(text[at..m.Index])));
            string body = m.Groups[1].Value;
            int bar = body.IndexOf('|', StringComparison.Ordinal);
            string target = bar < 0 ? body : body[..bar];
            string label = bar < 0 ? "" : body[(bar + 1)..];
            string shown = target.StartsWith('!') || target.StartsWith('@') || target.StartsWith('#')
                ? "@" + (label.Length > 0 ? label : target.TrimStart('!', '@', '#'))
                : (label.Length > 0 ? label + " (" + target + ")" : target);
            html.Append("<u>").Append(E(Unmark(shown))).Append("</u>");
            at = m.Index + m.Length;
        }

        html.Append(E(Unmark(text[at..])));
        return html.ToString();
    }

    /// <summary>The chat service's escapes shown as the characters they stand for.</summary>
    private static string Unmark(string text) =>
        text.Replace("&lt;", "<", StringComparison.Ordinal).Replace("&gt;", ">", StringComparison.Ordinal).Replace("&amp;", "&", StringComparison.Ordinal);

    [GeneratedRegex("<([^<>]*)>")]
    private static partial Regex ControlSequence();
}
