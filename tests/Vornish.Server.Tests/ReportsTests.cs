using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http;
using Vornish.Server.Reports;

namespace Vornish.Server.Tests;

public sealed class ReportsTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    private static string Hook(string username, string text, string? title = null) =>
        System.Text.Json.JsonSerializer.Serialize(new
        {
            username,
            attachments = new object[] { new { fallback = username, text, title, mrkdwn_in = new[] { "text" } }, new { } },
            text = "uuid-1",
        });

    private async Task<HttpResponseMessage> PostSupport(string? json, byte[]? data)
    {
        var form = new MultipartFormDataContent();
        if (json is not null)
        {
            form.Add(new StringContent(json, Encoding.UTF8), "json");
        }
        if (data is not null)
        {
            form.Add(new ByteArrayContent(data), "data", "data.dat");
        }
        return await fx.Http.PostAsync("dev/voc/", form);
    }

    [Fact]
    public async Task Webhook_messages_and_support_requests_are_kept_and_listed_newest_first_with_every_value_escaped()
    {
        Assert.Equal(0, (await fx.Post("reports/hooks/item", Hook("vornishg Gamble", "`[NickName]` : &lt;!channel&gt; &amp;lt;b&amp;gt;\n"), "application/json; charset=utf-8")).Result);
        Assert.Equal(0, (await fx.Post("reports/hooks/abusing", Hook("<script>alert(1)</script>", "<!here> please <http://evil.example|click me>"), "application/json")).Result);
        using (var support = await PostSupport(Hook("vornishg VOC", "`[email]` : a@b.c\n", "It \"broke\"\nagain"), [1, 2, 3, 4, 5]))
        {
            Assert.Equal(HttpStatusCode.OK, support.StatusCode);
        }

        using var page = await fx.Http.GetAsync("operators/");
        string html = await page.Content.ReadAsStringAsync();
        Assert.Equal("text/html; charset=utf-8", page.Content.Headers.ContentType?.ToString());
        Assert.Equal("default-src 'none'", page.Headers.GetValues("Content-Security-Policy").Single());

        // newest first; the save's size, not its bytes
        int support1 = html.IndexOf("support / voc", StringComparison.Ordinal);
        int abusing = html.IndexOf("webhook / abusing", StringComparison.Ordinal);
        int item = html.IndexOf("webhook / item", StringComparison.Ordinal);
        Assert.True(support1 >= 0 && support1 < abusing && abusing < item, html);
        Assert.Contains("5 bytes of save attached", html);
        Assert.Contains("It &quot;broke&quot;\nagain", html);

        // nothing a report carries becomes markup of the page
        Assert.DoesNotContain("<script>", html);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", html);
        // what the chat service would turn into a mention or a link shows so, and never as a live link
        Assert.Contains("<u>@here</u> please <u>click me (http://evil.example)</u>", html);
        Assert.DoesNotContain("href", html);
        // an escaped name shows as the text it was
        Assert.Contains("`[NickName]` : &lt;!channel&gt; &amp;lt;b&amp;gt;", html);
    }

    [Fact]
    public async Task Malformed_or_oversized_reports_are_refused_and_leave_nothing()
    {
        long before = fx.Count("operator_reports");
        Assert.Equal(HttpStatusCode.NotFound, (await fx.Post("reports/hooks/UPPER", Hook("u", "t"), "application/json")).Status);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await fx.Post("reports/hooks/voc", Hook("u", "t"), "text/plain")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await fx.Post("reports/hooks/voc", "[1,2]", "application/json")).Status);
        Assert.Equal((413, """{"result":-1}"""), await fx.PostPart("reports/hooks/voc", fx.Server.Settings.MaxBodyBytes + 1, "{"));

        using (var noJson = await PostSupport(null, [1]))
        {
            Assert.Equal(HttpStatusCode.BadRequest, noJson.StatusCode);
        }
        using (var badJson = await PostSupport("{not json", [1]))
        {
            Assert.Equal(HttpStatusCode.BadRequest, badJson.StatusCode);
        }
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await fx.Post("dev/voc/", Hook("u", "t"), "application/json")).Status);

        int limit = fx.Server.Settings.MaxSupportBodyBytes;
        fx.Server.Settings.MaxSupportBodyBytes = 4096;
        try
        {
            // an announced length over the limit is refused before the body is read; an unannounced one once it grows past it
            Assert.Equal((413, """{"result":-1}"""), await fx.PostPart("dev/voc/", 4097, "--b"));
            var form = new MultipartFormDataContent("b") { { new StringContent(Hook("u", "t")), "json" }, { new ByteArrayContent(new byte[8192]), "data", "d" } };
            using var chunked = new HttpRequestMessage(HttpMethod.Post, "dev/voc/") { Content = new StreamContent(new UnknownLengthStream(await form.ReadAsByteArrayAsync())) };
            chunked.Content.Headers.ContentType = form.Headers.ContentType;
            using var big = await fx.Http.SendAsync(chunked);
            Assert.True(big.StatusCode is HttpStatusCode.RequestEntityTooLarge or HttpStatusCode.BadRequest, big.StatusCode.ToString());
        }
        finally
        {
            fx.Server.Settings.MaxSupportBodyBytes = limit;
        }

        Assert.Equal(before, fx.Count("operator_reports"));
    }

    [Fact]
    public async Task Only_the_newest_reports_are_kept()
    {
        int keep = fx.Server.Settings.MaxStoredReports;
        fx.Server.Settings.MaxStoredReports = 3;
        try
        {
            for (int i = 0; i < 5; i++)
            {
                Assert.Equal(0, (await fx.Post("reports/hooks/log", Hook("u", "report " + i), "application/json")).Result);
            }

            Assert.Equal(3, fx.Count("operator_reports"));
            string html = await fx.Http.GetStringAsync("operators/");
            Assert.Contains("report 4", html);
            Assert.DoesNotContain("report 1", html);
        }
        finally
        {
            fx.Server.Settings.MaxStoredReports = keep;
        }
    }

    [Fact]
    public async Task The_operators_page_answers_this_machine_only()
    {
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = IPAddress.Parse("192.0.2.7");
        context.Response.Body = new MemoryStream();
        await OperatorsPage.Write(context, new ReportStore(fx.Server.Context.Database, TimeProvider.System, fx.Server.Settings));
        Assert.Equal(StatusCodes.Status403Forbidden, context.Response.StatusCode);
        Assert.DoesNotContain("<html>", Encoding.UTF8.GetString(((MemoryStream)context.Response.Body).ToArray()));
    }

    /// <summary>A body stream that hides its length, so the client sends it chunked.</summary>
    private sealed class UnknownLengthStream(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;
    }
}
