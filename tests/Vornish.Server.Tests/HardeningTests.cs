/*
 * Sends the server bad input and puts it into bad states, and checks that it answers with a plain
 * JSON result, stores nothing by mistake and goes on serving. HardeningTests and DatabaseFileTests
 * each share one healthy server among their tests. ErrorBarrierTests damages its database on
 * purpose, so it starts a new server for each test, and UnreadableDatabaseTests starts one on a
 * file that is no database. The usual pattern is to count rows or keep the bytes, send the
 * request, check status and result, and then compare with what was there before.
 */
using System.Net;
using System.Text;

namespace Vornish.Server.Tests;

public sealed class HardeningTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Each path comes with the result number it must give when it refuses a body: -5 for the cloud
    /// upload, -1 for the others. A new POST endpoint is covered by both theories below once it is
    /// added here.
    /// </summary>
    public static TheoryData<string, int> PostEndpoints => new()
    {
        { "sign/sign", -1 },
        { "sign/coupon", -1 },
        { "sign/hasautoreward", -1 },
        { "sign/autoreward", -1 },
        { "profiles/nick", -1 },
        { "ranking/ranking2", -1 },
        { "cloudsave/cloudsave", -5 },
    };

    // The cloud upload reads no body without a server token: these tests bring one.
    private async Task<string?> Bearer(string path) =>
        path.StartsWith("cloudsave", StringComparison.Ordinal) ? (await fx.NewPlayer()).ServerToken : null;

    /// <summary>
    /// The total over six tables is useful only as a before-and-after comparison: an equal total
    /// shows that refused requests added no rows.
    /// </summary>
    private long Rows() =>
        fx.Count("devices") + fx.Count("coupons") + fx.Count("coupon_uses") + fx.Count("cloud_saves")
        + fx.Count("ranking_scores") + fx.Count("ranking_profiles");

    [Theory]
    [MemberData(nameof(PostEndpoints))]
    public async Task Malformed_json_is_refused_as_a_plain_json_answer_with_no_side_effect(string path, int refusal)
    {
        // The bodies are, in order: cut off, no JSON, an array, a bare string, a repeated key, a
        // trailing comma, 200 levels of nesting, and escapes for unpaired surrogates. Some of them
        // are valid JSON, but none is an object the server may accept.
        string[] bodies =
        [
            "{\"uuid\":",
            "not json at all",
            "[1,2,3]",
            "\"just a string\"",
            "{\"uuid\":\"a\",\"uuid\":\"b\"}",
            "{\"a\":1,}",
            new string('[', 200) + new string(']', 200),
            "{\"uuid\":\"\\udc00\",\"nick\":\"\\ud800\"}",
        ];
        // The token is fetched before the rows are counted, because it takes a new player, whose
        // rows would otherwise look like a side effect of the bad bodies.
        string? bearer = await Bearer(path);
        long before = Rows();
        foreach (string body in bodies)
        {
            var answer = await fx.Post(path, body, bearer: bearer);
            Assert.Equal((HttpStatusCode.BadRequest, refusal), (answer.Status, answer.Result));
        }

        Assert.Equal(before, Rows());
    }

    [Theory]
    [MemberData(nameof(PostEndpoints))]
    public async Task Bodies_over_the_limit_are_refused_whether_or_not_they_declare_a_length(string path, int refusal)
    {
        int limit = path.StartsWith("cloudsave", StringComparison.Ordinal) ? fx.Server.Settings.MaxCloudBodyBytes : fx.Server.Settings.MaxBodyBytes;
        // The text around the run of a's adds 8 characters before it and 2 after, so the body is
        // 10 bytes over the limit. It is well-formed, so a syntax error can't be what stops it.
        string json = "{\"app\":\"" + new string('a', limit) + "\"}";
        string? bearer = await Bearer(path);
        long before = Rows();

        // An announced length over the limit is refused before a byte of the body is read.
        Assert.Equal((413, $$"""{"result":{{refusal}}}"""), await fx.PostPart(path, limit + 1, "{", bearer));

        // With no length announced, the server can find out that the body is too large only by
        // counting while it reads. This covers the path that the check above, on the declared
        // length, does not reach.
        using var chunked = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StreamContent(new UnknownLengthStream(Encoding.UTF8.GetBytes(json))) };
        chunked.Content.Headers.ContentType = new("text/json");
        if (bearer is not null)
        {
            chunked.Headers.TryAddWithoutValidation("Authorization", "Bearer " + bearer);
        }

        using var response = await fx.Http.SendAsync(chunked);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Contains($"\"result\":{refusal}", await response.Content.ReadAsStringAsync());

        Assert.Equal(before, Rows());
    }

    [Theory]
    [InlineData("text/json", HttpStatusCode.OK)]
    [InlineData("application/json", HttpStatusCode.OK)]
    [InlineData("text/json; charset=utf-8", HttpStatusCode.OK)]
    [InlineData("text/plain", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("application/x-www-form-urlencoded", HttpStatusCode.UnsupportedMediaType)]
    public async Task Both_json_content_types_are_accepted_and_others_refused(string contentType, HttpStatusCode expected)
    {
        // The body is the same in each case, so the content type alone decides between 200 and
        // 415. A charset parameter must not spoil the match.
        var answer = await fx.Post("sign/sign", """{"app":"vornishg","os":"and","AppVersion":59,"token":"","cloudid":""}""", contentType);
        Assert.Equal(expected, answer.Status);
    }

    [Fact]
    public async Task Paths_with_doubled_slashes_reach_their_endpoint()
    {
        var player = await fx.NewPlayer();
        // Makes sure that Uri keeps the doubled slash; if it were folded on the client, the calls
        // below would prove nothing.
        Assert.Equal("/prod//profiles/auth", new Uri(fx.Http.BaseAddress!, "/prod//profiles/auth").AbsolutePath);

        Assert.Equal(0, (await fx.Get($"/prod//sign/?uuid={player.Uuid}&token={player.Token}")).Result);
        Assert.Equal(0, (await fx.Post("/prod//sign//hasautoreward", $$"""{"uuid":"{{player.Uuid}}","token":"{{player.Token}}"}""")).Result);
        // The code holds a slash, so it is escaped to travel as a single query value.
        Assert.Equal(0, (await fx.Get($"/prod//profiles/auth?uuid={player.Uuid}&token={player.Token}&auth={Uri.EscapeDataString(await fx.AuthCode(player.Gs!))}")).Result);
    }

    /// <summary>
    /// Three cases hide a quote in a field; the one with a number checks that a value of the wrong
    /// JSON type is refused too.
    /// </summary>
    [Theory]
    [InlineData("""{"uuid":"abc'; DROP TABLE devices; --"}""")]
    [InlineData("""{"uuid":5}""")]
    [InlineData("""{"uuid":"ok","cloudid":"' OR ''='"}""")]
    [InlineData("""{"country":"KR\"; --"}""")]
    public async Task Injection_shaped_registration_values_are_refused(string body)
    {
        long before = fx.Count("devices");
        var answer = await fx.Post("sign/sign", body);
        Assert.Equal((HttpStatusCode.BadRequest, -1), (answer.Status, answer.Result));
        Assert.Equal(before, fx.Count("devices"));
    }

    [Fact]
    public async Task Unknown_paths_and_wrong_methods_answer_without_a_stack_trace()
    {
        var missing = await fx.Get("no/such/call");
        Assert.Equal((HttpStatusCode.NotFound, -1), (missing.Status, missing.Result));

        using var wrongMethod = await fx.Http.GetAsync("sign/coupon");
        string text = await wrongMethod.Content.ReadAsStringAsync();
        // Either status will do for a GET on a POST endpoint. The text searched for next is how
        // lines of a .NET stack trace begin.
        Assert.True((int)wrongMethod.StatusCode is 404 or 405, wrongMethod.StatusCode.ToString());
        Assert.DoesNotContain("   at ", text);
    }

    /// <summary>A body stream that hides its length, so the client sends it chunked.</summary>
    private sealed class UnknownLengthStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// StreamContent works out a length only for a stream that can seek. Without one,
        /// HttpClient falls back to chunked transfer.
        /// </summary>
        public override bool CanSeek => false;
    }
}

public sealed class ErrorBarrierTests : IAsyncLifetime
{
    /// <summary>
    /// Not a class fixture: xUnit makes a new instance for each test, so a dropped table or a page
    /// cap can't reach another test.
    /// </summary>
    private readonly ServerFixture _fx = new();

    public Task InitializeAsync() => _fx.InitializeAsync();

    public Task DisposeAsync() => _fx.DisposeAsync();

    [Fact]
    public async Task A_failing_store_answers_the_servers_own_failure_and_the_server_keeps_serving()
    {
        var player = await _fx.NewPlayer();
        // With the table gone, the coupon call fails inside the database although the request
        // itself is good. The answer must therefore be 503 with -500, not a refusal of the
        // request.
        _fx.Execute("DROP TABLE coupon_uses");

        using var response = await _fx.Http.PostAsync("sign/coupon", new StringContent(
            $$"""{"uuid":"{{player.Uuid}}","token":"{{player.Token}}","CouponCode":"VORNISH"}""", System.Text.Encoding.UTF8, "text/json"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        Assert.Equal("""{"result":-500}""", await response.Content.ReadAsStringAsync());

        // Sign-in on the same server shows that the failure ended with the call that hit it.
        Assert.Equal(0, (await _fx.SignIn(player.Uuid, player.Token)).Result);
    }

    [Fact]
    public async Task A_full_disk_is_the_servers_failure_not_the_requests_and_nothing_half_written_stays()
    {
        var player = await _fx.NewPlayer();
        var db = _fx.Server.Context.Database;
        // The current size in pages becomes the cap, so existing pages can still be rewritten but
        // the file can't grow.
        long pages = _fx.Scalar("PRAGMA page_count");

        // The database may not grow by a page more: SQLite answers as a full disk does. Every write goes
        // through the one writer, so that is the connection to hold to it.
        db.Write(connection => Vornish.Server.Data.Database.ExecuteAsync(connection, "PRAGMA max_page_count = " + pages));
        try
        {
            // 200,000 bytes become 266,668 Base64 characters, meant to need more room than the
            // existing pages have. The rest of the request is valid, so the full disk is the only
            // reason to fail.
            string body = $$"""{"uuid":"{{player.Uuid}}","accessId":"{{player.CloudId}}","playTime":5,"maxLevel":1,"token":"{{player.Token}}","bytes":"{{Convert.ToBase64String(new byte[200_000])}}"}""";
            var upload = await _fx.Post("cloudsave/cloudsave", body, "application/json", player.ServerToken);
            Assert.Equal((HttpStatusCode.ServiceUnavailable, -500), (upload.Status, upload.Result));
        }
        finally
        {
            // The cap is lifted even if the upload check fails, and before the sign-in below uses
            // the same writer.
            db.Write(connection => Vornish.Server.Data.Database.ExecuteAsync(connection, "PRAGMA max_page_count = 1073741823"));
        }

        // No save may be found under the player's cloud id, not even a partial one.
        Assert.Null(_fx.Server.Context.Cloud.Find(player.CloudId));
        Assert.Equal(0, (await _fx.SignIn(player.Uuid, player.Token)).Result);
    }
}

public sealed class UnreadableDatabaseTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vornish-broken-db-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task A_server_whose_database_cannot_be_read_answers_every_call_with_its_failure_and_keeps_the_file()
    {
        string path = Path.Combine(_dir, "server.db");
        // A fixed pattern, 3, 10, 17 and so on, wrapping at 256 (index 37 gives 262, stored as 6).
        // It lacks the header that SQLite files start with, and being repeatable it can be
        // compared afterwards.
        byte[] garbage = Enumerable.Range(0, 8192).Select(i => (byte)(i * 7 + 3)).ToArray();
        File.WriteAllBytes(path, garbage);

        // The start must not throw: the server comes up, keeps the reason in Failure and still
        // listens, so clients get an answer instead of a refused connection.
        await using var server = await EmbeddedServer.StartAsync(_dir);
        Assert.NotNull(server.Failure);
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        // The requests are wrapped in functions so that each is sent only when its turn in the
        // loop comes.
        foreach (var request in new Func<Task<HttpResponseMessage>>[]
        {
            () => http.PostAsync("sign/sign", new StringContent("""{"token":"","cloudid":""}""", System.Text.Encoding.UTF8, "text/json")),
            () => http.GetAsync("sign/?uuid=abc&token="),
            () => http.GetAsync("cloudsave/cloudsave?uuid=abc"),
        })
        {
            using var response = await request();
            Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
            Assert.Equal("""{"result":-500}""", await response.Content.ReadAsStringAsync());
        }

        // Byte for byte the same: the server neither repaired nor replaced the file, so its owner
        // can still try to rescue it.
        Assert.Equal(garbage, File.ReadAllBytes(path));
    }
}

public sealed class DatabaseFileTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    [Fact]
    public void The_database_file_is_readable_by_its_owner_only()
    {
        if (OperatingSystem.IsWindows())
        {
            // Windows has no Unix file modes, and GetUnixFileMode throws there.
            return;
        }

        var mode = File.GetUnixFileMode(Path.Combine(fx.DataDir, "server.db"));
        // The mode must be exactly 0600; a single extra bit for the group or for others fails the
        // test.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
    }
}
