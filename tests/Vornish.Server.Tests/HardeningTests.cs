using System.Net;
using System.Text;

namespace Vornish.Server.Tests;

public sealed class HardeningTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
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

    private long Rows() =>
        fx.Count("devices") + fx.Count("coupons") + fx.Count("coupon_uses") + fx.Count("cloud_saves")
        + fx.Count("ranking_scores") + fx.Count("ranking_profiles");

    [Theory]
    [MemberData(nameof(PostEndpoints))]
    public async Task Malformed_json_is_refused_as_a_plain_json_answer_with_no_side_effect(string path, int refusal)
    {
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
        long before = Rows();
        foreach (string body in bodies)
        {
            var answer = await fx.Post(path, body);
            Assert.Equal((HttpStatusCode.BadRequest, refusal), (answer.Status, answer.Result));
        }

        Assert.Equal(before, Rows());
    }

    [Theory]
    [MemberData(nameof(PostEndpoints))]
    public async Task Bodies_over_the_limit_are_refused_whether_or_not_they_declare_a_length(string path, int refusal)
    {
        int limit = path.StartsWith("cloudsave", StringComparison.Ordinal) ? fx.Server.Settings.MaxCloudBodyBytes : fx.Server.Settings.MaxBodyBytes;
        string json = "{\"app\":\"" + new string('a', limit) + "\"}";
        long before = Rows();

        var declared = await fx.Post(path, json);
        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, refusal), (declared.Status, declared.Result));

        using var chunked = new StreamContent(new UnknownLengthStream(Encoding.UTF8.GetBytes(json)));
        chunked.Headers.ContentType = new("text/json");
        using var response = await fx.Http.PostAsync(path, chunked);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);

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
        var answer = await fx.Post("sign/sign", """{"app":"vornishg","os":"and","AppVersion":59,"token":"","cloudid":""}""", contentType);
        Assert.Equal(expected, answer.Status);
    }

    [Fact]
    public async Task Paths_with_doubled_slashes_reach_their_endpoint()
    {
        var player = await fx.NewPlayer();
        Assert.Equal("/prod//profiles/auth", new Uri(fx.Http.BaseAddress!, "/prod//profiles/auth").AbsolutePath);

        Assert.Equal(0, (await fx.Get($"/prod//sign/?uuid={player.Uuid}&token={player.Token}")).Result);
        Assert.Equal(0, (await fx.Post("/prod//sign//hasautoreward", $$"""{"uuid":"{{player.Uuid}}"}""")).Result);
        Assert.Equal(0, (await fx.Get($"/prod//profiles/auth?uuid={player.Uuid}&token={player.Token}&auth=abcdefghijklmnop")).Result);
    }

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
        Assert.True((int)wrongMethod.StatusCode is 404 or 405, wrongMethod.StatusCode.ToString());
        Assert.DoesNotContain("   at ", text);
    }

    /// <summary>A body stream that hides its length, so the client sends it chunked.</summary>
    private sealed class UnknownLengthStream(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;
    }
}

public sealed class ErrorBarrierTests : IAsyncLifetime
{
    private readonly ServerFixture _fx = new();

    public Task InitializeAsync() => _fx.InitializeAsync();

    public Task DisposeAsync() => _fx.DisposeAsync();

    [Fact]
    public async Task A_failing_store_answers_a_bare_refusal_and_the_server_keeps_serving()
    {
        var player = await _fx.NewPlayer();
        using (var connection = _fx.Server.Context.Database.Connect())
        using (var drop = connection.CreateCommand())
        {
            drop.CommandText = "DROP TABLE coupon_uses";
            drop.ExecuteNonQuery();
        }

        using var response = await _fx.Http.PostAsync("sign/coupon", new StringContent(
            $$"""{"uuid":"{{player.Uuid}}","token":"{{player.Token}}","CouponCode":"VORNISH"}""", System.Text.Encoding.UTF8, "text/json"));
        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        Assert.Equal("""{"result":-1}""", await response.Content.ReadAsStringAsync());

        Assert.Equal(0, (await _fx.SignIn(player.Uuid, player.Token)).Result);
    }
}

public sealed class DatabaseFileTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    [Fact]
    public void The_database_file_is_readable_by_its_owner_only()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var mode = File.GetUnixFileMode(Path.Combine(fx.DataDir, "server.db"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
    }
}
