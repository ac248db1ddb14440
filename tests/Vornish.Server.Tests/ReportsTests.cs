/*
 * Drives the report intake and the operators page of an embedded server over HTTP: JSON webhooks
 * under reports/hooks/, multipart support forms at dev/voc/, and the HTML that operators/ lists
 * them in. Each test first sets fx from the shared StoreFixtures, since the posting helpers read
 * it, then sends reports as a signed-in device. Results are judged by status code, by the page's
 * HTML and by rows counted straight in operator_reports. The store may already hold other tests'
 * reports, so refusals are shown by an unchanged count, not by zero. Tests that change a server
 * setting put it back in a finally block.
 */
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http;
using Vornish.Server.Reports;

namespace Vornish.Server.Tests;

public sealed class ReportsTests(StoreFixtures stores) : IClassFixture<StoreFixtures>
{
    /// <summary>
    /// The constructor cannot know which store a test wants, so this stays null until the test's
    /// first statement sets it. Calling Sender, PostHook or PostSupport before that fails on the
    /// null reference.
    /// </summary>
    private ServerFixture fx = null!;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this device lives for one
    /// test and cannot be carried over to another store's database. Within a test, repeated calls
    /// share it, and with it its per-minute allowance.
    /// </summary>
    private Player? _sender;

    // The device the reports come from: signed in, as the game is when it reports.
    private async Task<Player> Sender() => _sender ??= await fx.NewPlayer();

    /// <summary>
    /// Without from, the test's shared device sends. Giving token replaces only the token, so one
    /// device's uuid can travel with another's token; via sends from another client, and so from
    /// another address. The body is parsed whatever the status, so a refusal read through here must
    /// carry JSON too, or the parse throws.
    /// </summary>
    private async Task<Answer> PostHook(string name, string json, Player? from = null, string? token = null, string contentType = "application/json", HttpClient? via = null)
    {
        var player = from ?? await Sender();
        using var request = new HttpRequestMessage(HttpMethod.Post, "reports/hooks/" + name) { Content = new StringContent(json, Encoding.UTF8) };
        // StringContent labels itself text/plain with a charset, so the whole header is replaced.
        // Parse is used because it takes parameters as well, as in "application/json;
        // charset=utf-8".
        request.Content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
        request.Headers.Add(ReportEndpoints.UuidHeader, player.Uuid);
        request.Headers.Add(ReportEndpoints.TokenHeader, token ?? player.Token);
        using var response = await (via ?? fx.Http).SendAsync(request);
        using var document = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // The document is disposed on return, and an element still tied to it would throw when
        // Result is read; the clone outlives it.
        return new Answer(response.StatusCode, document.RootElement.Clone());
    }

    /// <summary>
    /// Builds the message both receivers take: the webhook as its body, the support form as its
    /// "json" part. The values sit in the first attachment, and an empty second one follows. A
    /// missing title is written as null, not left out. The outer text is a constant, so it says
    /// nothing about who sends.
    /// </summary>
    private static string Hook(string username, string text, string? title = null) =>
        System.Text.Json.JsonSerializer.Serialize(new
        {
            username,
            attachments = new object[] { new { fallback = username, text, title, mrkdwn_in = new[] { "text" } }, new { } },
            text = "uuid-1",
        });

    /// <summary>
    /// A null json or data leaves that part out of the form, and signed: false leaves out both
    /// device headers. The response is handed over open, so the caller must dispose it.
    /// </summary>
    private async Task<HttpResponseMessage> PostSupport(string? json, byte[]? data, Player? from = null, bool signed = true, string? origin = null, HttpClient? via = null)
    {
        var player = from ?? await Sender();
        var form = new MultipartFormDataContent();
        if (json is not null)
        {
            form.Add(new StringContent(json, Encoding.UTF8), "json");
        }
        if (data is not null)
        {
            form.Add(new ByteArrayContent(data), "data", "data.dat");
        }
        var request = new HttpRequestMessage(HttpMethod.Post, "dev/voc/") { Content = form };
        if (signed)
        {
            request.Headers.Add(ReportEndpoints.UuidHeader, player.Uuid);
            request.Headers.Add(ReportEndpoints.TokenHeader, player.Token);
        }
        if (origin is not null)
        {
            request.Headers.Add("Origin", origin);
        }
        return await (via ?? fx.Http).SendAsync(request);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Webhook_messages_and_support_requests_are_kept_and_listed_newest_first_with_every_value_escaped(string store)
    {
        fx = await stores.On(store);
        // This text arrives already escaped, and the page must show it with the same single level
        // of escaping. Escaping it once more would turn &lt;!channel into &amp;lt;!channel, and
        // decoding it twice would lose the difference between the first mark and the doubly
        // escaped b.
        Assert.Equal(0, (await PostHook("item", Hook("vornishg Gamble", "`[NickName]` : &lt;!channel&gt; &amp;lt;b&amp;gt;\n"), contentType: "application/json; charset=utf-8")).Result);
        // Here the marks arrive unescaped, so they count as a mention and a link: the page is
        // expected to underline them and to print the link's address in brackets after its label.
        // The script tag stands in the username, to show that this field is escaped too.
        Assert.Equal(0, (await PostHook("abusing", Hook("<script>alert(1)</script>", "<!here> please <http://evil.example|click me>"))).Result);
        using (var support = await PostSupport(Hook("vornishg VOC", "`[email]` : a@b.c\n", "It \"broke\"\nagain"), [1, 2, 3, 4, 5]))
        {
            Assert.Equal(HttpStatusCode.OK, support.StatusCode);
        }

        using var page = await fx.Http.GetAsync("operators/");
        string html = await page.Content.ReadAsStringAsync();
        Assert.Equal("text/html; charset=utf-8", page.Content.Headers.ContentType?.ToString());
        // GetValues throws when the header is missing and Single when it is there more than once,
        // so exactly one policy passes.
        Assert.Equal("default-src 'none'", page.Headers.GetValues("Content-Security-Policy").Single());

        // newest first; the save's size, not its bytes
        int support1 = html.IndexOf("support / voc", StringComparison.Ordinal);
        int abusing = html.IndexOf("webhook / abusing", StringComparison.Ordinal);
        int item = html.IndexOf("webhook / item", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing heading, and this chain rules that out for all three: the
        // first is at least 0 and the others lie beyond it. It finds the topmost heading of each
        // sort, so older reports already in the store do not disturb the order.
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
    public async Task The_page_names_the_device_that_sent_a_report_whatever_player_its_text_claims()
    {
        fx = await stores.On(Stores.Sqlite);
        var sender = await fx.NewPlayer();
        var victim = await fx.NewPlayer();
        // The text names the victim while the headers carry the sender's uuid and token, so the
        // two sources disagree and the page shows which one it went by.
        string text = "`[UUID]` : " + victim.Uuid + "\n";
        Assert.Equal(0, (await PostHook("abusing", Hook("vornishg abusing", text), from: sender)).Result);
        using (var support = await PostSupport(Hook("vornishg VOC", text, "restore my save"), [1, 2, 3], from: sender))
        {
            Assert.Equal(HttpStatusCode.OK, support.StatusCode);
        }

        using var page = await fx.Http.GetAsync("operators/");
        string html = await page.Content.ReadAsStringAsync();
        string from = "sent by device <code>" + sender.Uuid + "</code>";
        int first = html.IndexOf(from, StringComparison.Ordinal);
        // The second search starts behind the first hit and gives -1 when nothing is left, so this
        // needs two hits: one for the webhook and one for the support request.
        Assert.True(first >= 0 && html.IndexOf(from, first + from.Length, StringComparison.Ordinal) > first, html);
        // The victim's uuid may well appear in the quoted report text, so only the label followed
        // by that uuid is ruled out.
        Assert.DoesNotContain("sent by device <code>" + victim.Uuid, html);
    }

    [Fact]
    public async Task Malformed_or_oversized_reports_are_refused_and_leave_nothing()
    {
        fx = await stores.On(Stores.Sqlite);
        long before = fx.Count("operator_reports");
        Assert.Equal(HttpStatusCode.NotFound, (await PostHook("UPPER", Hook("u", "t"))).Status);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await PostHook("voc", Hook("u", "t"), contentType: "text/plain")).Status);
        // Valid JSON, but an array where the receiver needs an object.
        Assert.Equal(HttpStatusCode.BadRequest, (await PostHook("voc", "[1,2]")).Status);

        using (var noJson = await PostSupport(null, [1]))
        {
            Assert.Equal(HttpStatusCode.BadRequest, noJson.StatusCode);
        }
        using (var badJson = await PostSupport("{not json", [1]))
        {
            Assert.Equal(HttpStatusCode.BadRequest, badJson.StatusCode);
        }
        var player = await Sender();
        // Correctly signed and with a message that would do as the "json" part, so only the
        // missing multipart form can be the reason for the refusal.
        using (var json = new HttpRequestMessage(HttpMethod.Post, "dev/voc/") { Content = new StringContent(Hook("u", "t"), Encoding.UTF8, "application/json") })
        {
            json.Headers.Add(ReportEndpoints.UuidHeader, player.Uuid);
            json.Headers.Add(ReportEndpoints.TokenHeader, player.Token);
            using var answer = await fx.Http.SendAsync(json);
            Assert.Equal(HttpStatusCode.UnsupportedMediaType, answer.StatusCode);
        }

        int limit = fx.Server.Settings.MaxSupportBodyBytes;
        // The running server goes by the changed value at once. The first request below announces
        // 4097 bytes, one over. PostPart sends no device headers and calls its body
        // application/json, so its 413 also shows that this route checks the announced length
        // before the device and the media type.
        fx.Server.Settings.MaxSupportBodyBytes = 4096;
        try
        {
            // an announced length over the limit is refused before the body is read; an unannounced one once it grows past it
            Assert.Equal((413, """{"result":-1}"""), await fx.PostPart("dev/voc/", 4097, "--b"));
            // The 8192 bytes of data alone are twice the limit. The form is flattened to bytes and
            // sent as a plain stream, which has no content type of its own, so the form's header,
            // with its boundary, has to be copied over below.
            var form = new MultipartFormDataContent("b") { { new StringContent(Hook("u", "t")), "json" }, { new ByteArrayContent(new byte[8192]), "data", "d" } };
            using var chunked = new HttpRequestMessage(HttpMethod.Post, "dev/voc/") { Content = new StreamContent(new UnknownLengthStream(await form.ReadAsByteArrayAsync())) };
            chunked.Headers.Add(ReportEndpoints.UuidHeader, player.Uuid);
            chunked.Headers.Add(ReportEndpoints.TokenHeader, player.Token);
            chunked.Content.Headers.ContentType = form.Headers.ContentType;
            using var big = await fx.Http.SendAsync(chunked);
            // Either status counts as a refusal here; that nothing was stored is shown by the row
            // count at the end.
            Assert.True(big.StatusCode is HttpStatusCode.RequestEntityTooLarge or HttpStatusCode.BadRequest, big.StatusCode.ToString());
        }
        finally
        {
            fx.Server.Settings.MaxSupportBodyBytes = limit;
        }

        Assert.Equal(before, fx.Count("operator_reports"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Only_the_newest_reports_are_kept(string store)
    {
        fx = await stores.On(store);
        int keep = fx.Server.Settings.MaxStoredReports;
        // Five reports, 0 to 4, against a bound of 3 leave 2, 3 and 4, so "report 4" must be on
        // the page and "report 1" gone.
        fx.Server.Settings.MaxStoredReports = 3;
        try
        {
            for (int i = 0; i < 5; i++)
            {
                Assert.Equal(0, (await PostHook("log", Hook("u", "report " + i))).Result);
            }

            Assert.Equal(3, fx.Scalar("SELECT COUNT(*) FROM operator_reports WHERE kind = 'webhook'"));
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
        fx = await stores.On(Stores.Sqlite);
        // Requests made through fx.Http come from a loopback address, so a foreign caller is made
        // up by hand and the page is written straight into this context. The host is a loopback
        // name, which leaves the remote address as the only ground for the 403.
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = IPAddress.Parse("192.0.2.7");
        // A default context discards what is written to its response; a memory stream keeps it for
        // the check below.
        context.Response.Body = new MemoryStream();
        context.Request.Host = new HostString("127.0.0.1");
        await OperatorsPage.Write(context, new ReportStore(fx.Server.Context.Database, TimeProvider.System, fx.Server.Settings), fx.Server.Settings);
        Assert.Equal(StatusCodes.Status403Forbidden, context.Response.StatusCode);
        Assert.DoesNotContain("<html>", Encoding.UTF8.GetString(((MemoryStream)context.Response.Body).ToArray()));
    }

    /// <summary>
    /// The port and the case of the host do not matter: "OPS.internal:8080" matches the allowed
    /// "ops.internal", while a foreign name stays refused with port 80 added. A null allowed
    /// becomes an empty list, which leaves the loopback names only.
    /// </summary>
    [Theory]
    [InlineData("evil.example", null, HttpStatusCode.Forbidden)]
    [InlineData("rebind.evil.example:80", null, HttpStatusCode.Forbidden)]
    [InlineData("localhost", null, HttpStatusCode.OK)]
    [InlineData("127.0.0.1", null, HttpStatusCode.OK)]
    [InlineData("[::1]", null, HttpStatusCode.OK)]
    [InlineData("ops.internal", "ops.internal", HttpStatusCode.OK)]
    [InlineData("OPS.internal:8080", "ops.internal", HttpStatusCode.OK)]
    public async Task The_operators_page_answers_only_under_this_machines_own_names_or_those_the_command_line_adds(string host, string? allowed, HttpStatusCode expected)
    {
        fx = await stores.On(Stores.Sqlite);
        string hosts = fx.Server.Settings.OperatorHosts;
        fx.Server.Settings.OperatorHosts = allowed ?? "";
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "operators/");
            // Only the header changes; the connection still goes to the embedded server, as it
            // would if a foreign name resolved to this machine.
            request.Headers.Host = host;
            using var response = await fx.Http.SendAsync(request);
            Assert.Equal(expected, response.StatusCode);
            if (expected != HttpStatusCode.OK)
            {
                Assert.DoesNotContain("Operator reports", await response.Content.ReadAsStringAsync());
            }
        }
        finally
        {
            fx.Server.Settings.OperatorHosts = hosts;
        }
    }

    /// <summary>
    /// The last request proves the order of the checks: it announces 100,000,000 bytes and sends
    /// one. PostPart gives null if no reply comes within 30 seconds, so a server that waited for
    /// the body would fail the comparison.
    /// </summary>
    [Fact]
    public async Task Reports_without_a_signed_in_devices_token_are_refused_before_their_body_and_leave_nothing()
    {
        fx = await stores.On(Stores.Sqlite);
        var player = await Sender();
        var other = await fx.NewPlayer();
        long before = fx.Count("operator_reports");

        var unsigned = await fx.Post("reports/hooks/voc", Hook("junk", "junk"), "application/json");
        Assert.Equal((HttpStatusCode.Forbidden, -4), (unsigned.Status, unsigned.Result));
        // Both the uuid and the token are genuine, but they belong to different devices, so
        // checking that each exists would not be enough.
        var foreign = await PostHook("voc", Hook("junk", "junk"), player, token: other.Token);
        Assert.Equal((HttpStatusCode.Forbidden, -4), (foreign.Status, foreign.Result));
        using (var support = await PostSupport(Hook("junk", "junk"), [1, 2, 3], signed: false))
        {
            Assert.Equal(HttpStatusCode.Forbidden, support.StatusCode);
        }

        // a body announced far past the limit gets the same answer: nothing of it is read
        Assert.Equal((403, """{"result":-4}"""), await fx.PostPart("reports/hooks/voc", 100_000_000, "{"));
        Assert.Equal(before, fx.Count("operator_reports"));
    }

    [Theory]
    [InlineData("http://evil.example", null)]
    [InlineData("null", null)]
    [InlineData(null, "cross-site")]
    public async Task A_support_form_that_a_page_of_another_site_posts_is_refused(string? origin, string? fetchSite)
    {
        fx = await stores.On(Stores.Sqlite);
        long before = fx.Count("operator_reports");
        var player = await Sender();
        var form = new MultipartFormDataContent { { new StringContent(Hook("u", "t")), "json" }, { new ByteArrayContent([1, 2]), "data", "d" } };
        using var request = new HttpRequestMessage(HttpMethod.Post, "dev/voc/") { Content = form };
        // The request is properly signed and its form complete, so the Origin or Sec-Fetch-Site
        // header alone brings the refusal. In the second row Origin is the literal text "null",
        // which browsers send for an origin they keep hidden; it must not pass as a missing
        // header.
        request.Headers.Add(ReportEndpoints.UuidHeader, player.Uuid);
        request.Headers.Add(ReportEndpoints.TokenHeader, player.Token);
        if (origin is not null)
        {
            request.Headers.Add("Origin", origin);
        }
        if (fetchSite is not null)
        {
            request.Headers.Add("Sec-Fetch-Site", fetchSite);
        }

        using var response = await fx.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        // Counted before the request below, which is accepted and adds a row.
        Assert.Equal(before, fx.Count("operator_reports"));

        // the server's own origin is no other site
        using var own = await PostSupport(Hook("u", "own origin"), [1], origin: new Uri(fx.Server.BaseUrl).GetLeftPart(UriPartial.Authority));
        Assert.Equal(HttpStatusCode.OK, own.StatusCode);
    }

    [Fact]
    public async Task A_device_sends_so_many_reports_a_minute_and_no_more()
    {
        fx = await stores.On(Stores.Sqlite);
        int perMinute = fx.Server.Settings.ReportsPerMinute;
        fx.Server.Settings.ReportsPerMinute = 2;
        try
        {
            // A fresh device starts with its allowance unused. The webhook and the support request
            // draw on the same allowance of 2, so the third report is refused although only two
            // webhooks were sent.
            var chatty = await fx.NewPlayer();
            Assert.Equal(0, (await PostHook("log", Hook("u", "one"), chatty)).Result);
            using (var support = await PostSupport(Hook("u", "two"), [1], chatty))
            {
                Assert.Equal(HttpStatusCode.OK, support.StatusCode);
            }

            var third = await PostHook("log", Hook("u", "three"), chatty);
            Assert.Equal((HttpStatusCode.TooManyRequests, -1), (third.Status, third.Result));

            // another device is not held back
            Assert.Equal(0, (await PostHook("log", Hook("u", "other"), await fx.NewPlayer())).Result);
        }
        finally
        {
            fx.Server.Settings.ReportsPerMinute = perMinute;
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task An_oversized_attachment_is_refused_and_old_attachments_go_past_the_total_bound(string store)
    {
        fx = await stores.On(store);
        var settings = fx.Server.Settings;
        // With 1000 bytes per save and 2500 in total, 1001 bytes are refused outright. Three saves
        // of 1000 would make 3000, so the oldest goes and 2000 bytes stay.
        var (one, all) = (settings.MaxAttachmentBytes, settings.MaxStoredAttachmentBytes);
        (settings.MaxAttachmentBytes, settings.MaxStoredAttachmentBytes) = (1000, 2500);
        try
        {
            long before = fx.Count("operator_reports");
            using (var big = await PostSupport(Hook("u", "too big"), new byte[1001]))
            {
                Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.StatusCode);
            }

            Assert.Equal(before, fx.Count("operator_reports"));

            for (int i = 1; i <= 3; i++)
            {
                using var support = await PostSupport(Hook("u", "save " + i), new byte[1000]);
                Assert.Equal(HttpStatusCode.OK, support.StatusCode);
            }

            // the newest two saves are kept; the oldest is dropped, its report stays
            string html = await fx.Http.GetStringAsync("operators/");
            Assert.Contains("save 1", html);
            // Splitting gives one piece more than there are matches. The closing tag is part of
            // the match because a dropped save's line goes on with ", since dropped" and must not
            // be counted.
            Assert.Equal(2, html.Split("1000 bytes of save attached</p>").Length - 1);
            Assert.Contains("1000 bytes of save attached, since dropped", html);
            Assert.True(fx.Scalar("SELECT COALESCE(SUM(LENGTH(data)), 0) FROM operator_reports") <= 2500);
        }
        finally
        {
            (settings.MaxAttachmentBytes, settings.MaxStoredAttachmentBytes) = (one, all);
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Many_devices_of_one_address_flush_neither_another_addresss_reports_nor_its_save(string store)
    {
        fx = await stores.On(store);
        var settings = fx.Server.Settings;
        // Kept to be restored at the end. The bounds set next are 8 reports of a kind and 3000
        // bytes, which is three saves of 1000; the allowance per address goes up to 1000 so that
        // the flood is stored and not turned away.
        var saved = (settings.MaxStoredReports, settings.MaxStoredAttachmentBytes, settings.ReportsPerAddressPerMinute, settings.MaxAttachmentBytes);
        (settings.MaxStoredReports, settings.MaxStoredAttachmentBytes, settings.ReportsPerAddressPerMinute, settings.MaxAttachmentBytes) = (8, 3000, 1000, 1000);
        try
        {
            // a player elsewhere reports once and writes to support with its save
            using var elsewhere = fx.ClientFrom(IPAddress.Parse("127.0.0.5"));
            // These two reports are the oldest, so dropping purely by age would remove them first.
            // The device itself is registered through the usual client; only its reports come from
            // the other address, so that is the address that has to count.
            var genuine = await fx.NewPlayer();
            Assert.Equal(0, (await PostHook("log", Hook("u", "genuine event"), genuine, via: elsewhere)).Result);
            using (var support = await PostSupport(Hook("u", "genuine plea"), new byte[1000], genuine, via: elsewhere))
            {
                Assert.Equal(HttpStatusCode.OK, support.StatusCode);
            }

            // free devices of one address flood both receivers
            for (int d = 0; d < 6; d++)
            {
                // Six devices send five webhooks and one support request each: 30 webhooks against
                // a bound of 8, and 6000 bytes of saves against 3000. A new device for each round
                // spreads the flood over many per-device allowances.
                var device = await fx.NewPlayer();
                for (int i = 0; i < 5; i++)
                {
                    Assert.Equal(0, (await PostHook("log", Hook("u", $"junk {d}.{i}"), device)).Result);
                }

                using var junk = await PostSupport(Hook("u", "junk plea " + d), new byte[1000], device);
                Assert.Equal(HttpStatusCode.OK, junk.StatusCode);
            }

            // each kind keeps its bound; the flood displaced only itself
            Assert.Equal(8, fx.Scalar("SELECT COUNT(*) FROM operator_reports WHERE kind = 'webhook'"));
            string html = await fx.Http.GetStringAsync("operators/");
            Assert.Contains("genuine event", html);
            Assert.Contains("genuine plea", html);
            // The page goes on listing a report whose save was dropped, so whether the genuine
            // save survived has to be asked of the database.
            Assert.Equal(1, fx.Scalar("SELECT COUNT(*) FROM operator_reports WHERE text = 'genuine plea' AND data IS NOT NULL"));
            Assert.True(fx.Scalar("SELECT COALESCE(SUM(data_size), 0) FROM operator_reports WHERE data IS NOT NULL") <= 3000);

            // and one address sends so many a minute, whatever the number of its devices
            settings.ReportsPerAddressPerMinute = 2;
            var fresh = await fx.NewPlayer();
            var answers = new List<HttpStatusCode>();
            for (int i = 0; i < 3; i++)
            {
                // The third report comes from a device that has sent nothing yet, so its own
                // allowance cannot be the reason for the 429; only the address it shares with the
                // first two can.
                answers.Add((await PostHook("log", Hook("u", "more"), i == 2 ? await fx.NewPlayer() : fresh, via: elsewhere)).Status);
            }

            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], answers);
        }
        finally
        {
            (settings.MaxStoredReports, settings.MaxStoredAttachmentBytes, settings.ReportsPerAddressPerMinute, settings.MaxAttachmentBytes) = saved;
        }
    }

    /// <summary>A body stream that hides its length, so the client sends it chunked.</summary>
    private sealed class UnknownLengthStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// StreamContent takes its length from a seekable stream. Were this true, the request would
        /// carry a Content-Length, and the oversized body would be refused by its announced length
        /// instead of while it is read.
        /// </summary>
        public override bool CanSeek => false;
    }
}
