using System.Net;

namespace Vornish.Server.Tests;

public sealed class SignInTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Registration_issues_a_uuid_once_and_returns_a_given_one_unchanged()
    {
        var first = await fx.Post("sign/sign", """{"app":"vornishg","os":"and","AppVersion":59,"token":"","cloudid":""}""");
        string uuid = first.Body.GetProperty("uuid").GetString()!;
        Assert.True(Guid.TryParse(uuid, out _));

        var again = await fx.Post("sign/sign", $$"""{"app":"vornishg","os":"and","AppVersion":59,"uuid":"{{uuid}}","token":"push","cloudid":""}""");
        Assert.Equal((0, uuid), (again.Result, again.Body.GetProperty("uuid").GetString()));

        var device = fx.Server.Context.Accounts.Devices.Find(uuid)!;
        Assert.Null(device.CloudId);
    }

    [Fact]
    public async Task Registration_remembers_cloud_id_and_country_and_a_start_without_them_keeps_both()
    {
        string cloud = ServerFixture.NewCloudId();
        var player = await fx.NewPlayer(cloud);
        await fx.Post("sign/sign", $$"""{"app":"vornishg","os":"and","AppVersion":59,"uuid":"{{player.Uuid}}","token":"","cloudid":""}""");

        var device = fx.Server.Context.Accounts.Devices.Find(player.Uuid)!;
        Assert.Equal((cloud, "KR"), (device.CloudId, device.Country));
    }

    [Fact]
    public async Task Sign_in_answers_time_nick_token_and_switches_and_keeps_the_token()
    {
        var player = await fx.NewPlayer();
        var answer = await fx.SignIn(player.Uuid, player.Token);

        var body = answer.Body;
        Assert.Equal(0, answer.Result);
        Assert.InRange(body.GetProperty("time").GetInt64(), DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 5);
        Assert.Equal(System.Text.Json.JsonValueKind.Null, body.GetProperty("nick").ValueKind);
        Assert.Equal(player.Token, body.GetProperty("token").GetString());
        Assert.Matches("^[0-9a-f]{64}$", player.Token);
        foreach (string flag in new[] { "days3", "week", "daily", "autosell" })
        {
            Assert.Equal(1, body.GetProperty(flag).GetInt32());
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("0000000000000000000000000000000000000000000000000000000000000000")]
    [InlineData("' OR '1'='1")]
    public async Task A_token_other_than_the_issued_one_gets_minus_4_with_time_and_nick_but_no_token(string presented)
    {
        var player = await fx.NewPlayer();
        var answer = await fx.SignIn(player.Uuid, Uri.EscapeDataString(presented));

        Assert.Equal(-4, answer.Result);
        Assert.True(answer.Body.TryGetProperty("time", out _));
        Assert.True(answer.Body.TryGetProperty("nick", out _));
        Assert.False(answer.Body.TryGetProperty("token", out _));
    }

    [Theory]
    [InlineData("sign/?uuid=&token=")]
    [InlineData("sign/?token=abc")]
    [InlineData("sign/?uuid=x'%3B%20DROP%20TABLE%20devices%3B--&token=")]
    public async Task Sign_in_without_a_proper_uuid_is_refused(string query)
    {
        var answer = await fx.Get(query);
        Assert.Equal((HttpStatusCode.BadRequest, -1), (answer.Status, answer.Result));
    }

    [Fact]
    public async Task A_device_this_server_never_issued_a_token_to_is_given_one_whatever_it_presents()
    {
        // For example a save that outlived the server's database: its old token means nothing here.
        string uuid = Guid.NewGuid().ToString();
        await fx.Post("sign/sign", $$"""{"uuid":"{{uuid}}","token":"","cloudid":""}""");

        var first = await fx.SignIn(uuid, "stale-token-from-elsewhere");
        Assert.Equal(0, first.Result);
        string token = first.Body.GetProperty("token").GetString()!;
        Assert.Equal(-4, (await fx.SignIn(uuid, "stale-token-from-elsewhere")).Result);
        Assert.Equal(0, (await fx.SignIn(uuid, token)).Result);
    }

    [Fact]
    public async Task Sign_in_of_an_unregistered_uuid_is_a_server_error()
    {
        var answer = await fx.SignIn(Guid.NewGuid().ToString(), "");
        Assert.Equal(-1, answer.Result);
    }

    [Theory]
    [InlineData(-7)]
    [InlineData(-6)]
    [InlineData(-5)]
    [InlineData(-1)]
    public async Task Forced_verdicts_answer_every_sign_in_until_lifted(int verdict)
    {
        var player = await fx.NewPlayer();
        fx.Server.Settings.ForcedSignInResult = verdict;
        try
        {
            var forced = await fx.SignIn(player.Uuid, player.Token);
            Assert.Equal(verdict, forced.Result);

            // "Update available" still lets the player in, so it carries the full sign-in.
            Assert.Equal(verdict == -7, forced.Body.TryGetProperty("token", out _));
            Assert.Equal(verdict == -7, forced.Body.TryGetProperty("time", out _));
        }
        finally
        {
            fx.Server.Settings.ForcedSignInResult = null;
        }

        Assert.Equal(0, (await fx.SignIn(player.Uuid, player.Token)).Result);
    }

    [Fact]
    public void Only_the_four_sign_in_verdicts_can_be_forced()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new ServerSettings { ForcedSignInResult = -4 });
        Assert.Throws<ArgumentOutOfRangeException>(() => new ServerSettings { ForcedSignInResult = 0 });
    }

    [Fact]
    public async Task Server_token_exchange_needs_the_confirm_token_and_a_real_looking_code()
    {
        var player = await fx.NewPlayer();

        var good = await fx.Get($"/prod//profiles/auth?uuid={player.Uuid}&token={player.Token}&version=1.0&os=and&auth=4%2F0AbCdEfGhIjK");
        Assert.Equal(0, good.Result);
        Assert.Matches("^[0-9a-f]{64}$", good.Body.GetProperty("token").GetString());

        var wrongToken = await fx.Get($"profiles/auth?uuid={player.Uuid}&token=nope&version=1.0&os=and&auth=4%2F0AbCdEfGhIjK");
        Assert.Equal(-4, wrongToken.Result);

        var shortCode = await fx.Get($"profiles/auth?uuid={player.Uuid}&token={player.Token}&version=1.0&os=and&auth=12345678");
        Assert.Equal(-1, shortCode.Result);
    }
}
