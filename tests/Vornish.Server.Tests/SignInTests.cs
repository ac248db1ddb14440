/*
 * Drives registration, sign-in and the server token exchange over HTTP, and checks the result
 * numbers together with the device, coupon and code rows behind them. The rule running through the
 * tests is that a device gets a token by its uuid alone until it shows one back; from then on that
 * token is required and others get -4. Each test that talks to a server first puts the fixture for
 * its store in fx, which the helper Present also reads. Tests about time limits shift stored
 * timestamps into the past instead of waiting. TokenConfirmationUpgradeTests stands apart: it runs
 * its own servers, one after another, on a single directory.
 */
using System.Net;

namespace Vornish.Server.Tests;

public sealed class SignInTests(StoreFixtures stores) : IClassFixture<StoreFixtures>
{
    /// <summary>
    /// Null until the test assigns it, so Present must not be called earlier. xUnit makes a new
    /// instance per test case, but the StoreFixtures behind it is shared by the whole class.
    /// </summary>
    private ServerFixture fx = null!;

    [Theory, OnSqlite, OnPostgres]
    public async Task Registration_issues_a_uuid_once_and_returns_a_given_one_unchanged(string store)
    {
        fx = await stores.On(store);
        // No uuid is sent, so the server has to make one; the second call sends that uuid back and
        // must get the same one.
        var first = await fx.Post("sign/sign", """{"app":"vornishg","os":"and","AppVersion":59,"token":"","cloudid":""}""");
        string uuid = first.Body.GetProperty("uuid").GetString()!;
        Assert.True(Guid.TryParse(uuid, out _));

        var again = await fx.Post("sign/sign", $$"""{"app":"vornishg","os":"and","AppVersion":59,"uuid":"{{uuid}}","token":"push","cloudid":""}""");
        Assert.Equal((0, uuid), (again.Result, again.Body.GetProperty("uuid").GetString()));

        // Both registrations sent an empty cloudid, which must be stored as null and not as an
        // empty string.
        var device = fx.Server.Context.Accounts.Devices.Find(uuid)!;
        Assert.Null(device.CloudId);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_new_uuid_registered_many_times_at_once_is_one_device_with_one_welcome_reward(string store)
    {
        fx = await stores.On(store);
        string uuid = Guid.NewGuid().ToString();
        // Ten requests race to create the same device, and all must succeed with the same uuid,
        // whichever of them inserted the row.
        var answers = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ =>
            fx.Post("sign/sign", $$"""{"uuid":"{{uuid}}","token":"","cloudid":"","country":"KR"}""")));
        Assert.All(answers, a => Assert.Equal((0, uuid), (a.Result, a.Body.GetProperty("uuid").GetString())));
        // The replies say nothing of the reward, so a second one could be seen only by counting
        // the coupons the device owns.
        Assert.Equal(1, fx.Scalar("SELECT COUNT(*) FROM coupons WHERE owner_uuid = @uuid", ("uuid", uuid)));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Registration_remembers_the_country_and_the_cloud_id_is_the_one_the_exchange_proved(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();
        // This repeat carries an empty cloudid and no country; neither may wipe what the device
        // already has.
        await fx.Post("sign/sign", $$"""{"app":"vornishg","os":"and","AppVersion":59,"uuid":"{{player.Uuid}}","token":"","cloudid":""}""");

        var device = fx.Server.Context.Accounts.Devices.Find(player.Uuid)!;
        Assert.Equal((player.CloudId, "KR"), (device.CloudId, device.Country));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Sign_in_answers_time_nick_token_and_switches_and_keeps_the_token(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();
        var answer = await fx.SignIn(player.Uuid, player.Token);

        var body = answer.Body;
        Assert.Equal(0, answer.Result);
        // The bounds are computed after the reply has come, so the five seconds below also absorb
        // the time the call took.
        Assert.InRange(body.GetProperty("time").GetInt64(), DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 5);
        // The property must be there and hold a JSON null; GetProperty would throw if it were
        // missing.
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
        // The refusal depends on the player's token having been confirmed already. A device still
        // waiting to show its token back would get 0 and a new one, as the lost-reply test shows.
        fx = await stores.On(Stores.Sqlite);
        var player = await fx.NewPlayer();
        // Escaping makes the quotes, spaces and equals signs arrive as part of the token value and
        // not as query syntax.
        var answer = await fx.SignIn(player.Uuid, Uri.EscapeDataString(presented));

        Assert.Equal(-4, answer.Result);
        Assert.True(answer.Body.TryGetProperty("time", out _));
        Assert.True(answer.Body.TryGetProperty("nick", out _));
        // Checks that the property is absent altogether, so even a null token would fail.
        Assert.False(answer.Body.TryGetProperty("token", out _));
    }

    [Theory]
    [InlineData("sign/?uuid=&token=")]
    [InlineData("sign/?token=abc")]
    [InlineData("sign/?uuid=x'%3B%20DROP%20TABLE%20devices%3B--&token=")]
    public async Task Sign_in_without_a_proper_uuid_is_refused(string query)
    {
        fx = await stores.On(Stores.Sqlite);
        // The queries cover an empty uuid, a missing one and one that is not a uuid once decoded.
        // Each must give both HTTP 400 and the result -1.
        var answer = await fx.Get(query);
        Assert.Equal((HttpStatusCode.BadRequest, -1), (answer.Status, answer.Result));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_device_this_server_never_issued_a_token_to_is_given_one_whatever_it_presents(string store)
    {
        fx = await stores.On(store);
        // For example a save that outlived the server's database: its old token means nothing here.
        string uuid = Guid.NewGuid().ToString();
        // Registers without signing in, which leaves the device with no issued token.
        await fx.Post("sign/sign", $$"""{"uuid":"{{uuid}}","token":"","cloudid":""}""");

        var first = await fx.SignIn(uuid, "stale-token-from-elsewhere");
        Assert.Equal(0, first.Result);
        string token = first.Body.GetProperty("token").GetString()!;
        // Showing the new token back confirms it. That is why the stale token, accepted a moment
        // ago, gets -4 on the next line.
        Assert.Equal(0, (await fx.SignIn(uuid, token)).Result);
        Assert.Equal(-4, (await fx.SignIn(uuid, "stale-token-from-elsewhere")).Result);
    }

    /// <summary>
    /// These names select the arms of Present. "ranking" has no arm of its own and is handled by
    /// the default one, so a new name needs an arm or it would be sent as a ranking record.
    /// </summary>
    public static TheoryData<string> ConfirmingCalls => new() { "sign-in", "server token", "nickname", "ranking" };

    /// <summary>
    /// Shows a token to the server through one of the calls that can confirm it. The exchange gets
    /// a new game-services player and a new code each time, so a refusal comes from the token and
    /// not from a used code. The nick is built from the first eight characters of the uuid to keep
    /// devices from contesting one name.
    /// </summary>
    private async Task<Answer> Present(string call, string uuid, string token) => call switch
    {
        "sign-in" => await fx.SignIn(uuid, token),
        "server token" => await fx.Exchange(uuid, token, await fx.AuthCode(GsPlayer.New())),
        "nickname" => await fx.Post("profiles/nick", $$"""{"uuid":"{{uuid}}","nick":"N{{uuid[..8]}}","token":"{{token}}"}"""),
        _ => await fx.Post("ranking/ranking2", $$"""{"uuid":"{{uuid}}","locale":"KR","appversion":59,"scores":{"TotalRanking":1},"info":[],"token":"{{token}}"}"""),
    };

    [Theory]
    [MemberData(nameof(ConfirmingCalls))]
    public async Task A_lost_first_reply_is_handed_out_anew_until_the_token_comes_back(string call)
    {
        fx = await stores.On(Stores.Sqlite);
        // Only registers, so the sign-in on the next line is what issues the first token.
        string uuid = await fx.Register(ServerFixture.NewCloudId());
        string first = (await fx.SignIn(uuid, "")).Body.GetProperty("token").GetString()!;

        // The reply never arrived: the device still has no token, or whatever it held before. Each sign-in
        // hands out a new one, and the one before is no longer the device's.
        string latest = first;
        foreach (string presented in new[] { "", "0000000000000000000000000000000000000000000000000000000000000000" })
        {
            var again = await fx.SignIn(uuid, presented);
            Assert.Equal(0, again.Result);
            // Handing out the same token again would also answer 0, so the change itself has to be
            // checked.
            Assert.NotEqual(latest, again.Body.GetProperty("token").GetString());
            latest = again.Body.GetProperty("token").GetString()!;
        }

        // A call with a replaced or a wrong token proves nothing and confirms nothing (a sign-in just hands out a new one).
        foreach (string wrong in new[] { first, "forged" })
        {
            // The other three calls refuse with -4, while a sign-in on an unconfirmed device
            // answers 0 and replaces the token again.
            Assert.Equal(call == "sign-in" ? 0 : -4, (await Present(call, uuid, wrong)).Result);
        }

        // In the sign-in case the loop above has replaced the token, so latest is out of date and
        // a current one is fetched. That this still works with an empty token also shows that the
        // wrong ones left the device unconfirmed.
        latest = (await fx.SignIn(uuid, "")).Body.GetProperty("token").GetString()!;
        Assert.Equal(0, (await Present(call, uuid, latest)).Result);
        // The call above confirmed the token, so the same empty sign-in that worked two steps
        // earlier is now refused.
        var locked = await fx.SignIn(uuid, "");
        Assert.Equal(-4, locked.Result);
        Assert.False(locked.Body.TryGetProperty("token", out _));
        Assert.Equal(0, (await fx.SignIn(uuid, latest)).Result);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_token_goes_out_by_the_uuid_alone_only_within_minutes_of_the_first_and_the_devices_own_sign_in_replaces_a_strangers(string store)
    {
        fx = await stores.On(store);

        // a stranger who learnt a new uuid signs in before the device: the device's own sign-in replaces that token
        string uuid = await fx.Register("");
        // Both sign-ins present nothing but the uuid, so the server can't tell the two callers
        // apart; the later token simply replaces the earlier.
        string strangers = (await fx.SignIn(uuid, "")).Body.GetProperty("token").GetString()!;
        string own = (await fx.SignIn(uuid, "")).Body.GetProperty("token").GetString()!;
        Assert.Equal(0, (await Present("ranking", uuid, own)).Result);
        // Once the device's own token is confirmed, the stranger's is refused both here and at
        // sign-in, where before confirmation it would have been answered with a new token.
        Assert.Equal(-4, (await Present("ranking", uuid, strangers)).Result);
        Assert.Equal(-4, (await fx.SignIn(uuid, strangers)).Result);

        // minutes after the first token, a device that never showed one back gets none by its uuid alone
        string late = await fx.Register("");
        string token = (await fx.SignIn(late, "")).Body.GetProperty("token").GetString()!;
        // Moves the issue time back to one second past the claim window, for this device alone.
        // The token itself is left as it was.
        fx.Execute("UPDATE devices SET token_issued_at = token_issued_at - @age WHERE uuid = @uuid",
            ("age", (long)fx.Server.Settings.TokenClaimSeconds + 1), ("uuid", late));
        // The window limits claims by uuid alone, not the life of the token: the empty sign-in
        // gets -4, yet the token issued before the shift still works below.
        var refused = await fx.SignIn(late, "");
        Assert.Equal(-4, refused.Result);
        Assert.False(refused.Body.TryGetProperty("token", out _));

        // while the device that got its token in time signs in with it
        Assert.Equal(0, (await fx.SignIn(late, token)).Result);
        Assert.Equal(-4, (await fx.SignIn(late, "")).Result);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Registering_a_uuid_that_holds_a_token_changes_nothing_and_no_claimed_cloud_id_binds(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();
        // Together with player, these devices cover the three states: token confirmed, token
        // issued but never shown back, and no token issued.
        string unconfirmed = await fx.Register("");
        await fx.SignIn(unconfirmed, "");
        string fresh = await fx.Register("");

        string claimed = ServerFixture.NewCloudId();
        foreach (string uuid in new[] { player.Uuid, unconfirmed, fresh })
        {
            // Sends the same cloud id and the country US for all three; each gets a normal success
            // reply, so only the device rows can show what was ignored.
            var answer = await fx.Post("sign/sign", $$"""{"app":"vornishg","os":"and","AppVersion":59,"uuid":"{{uuid}}","token":"","cloudid":"{{claimed}}","country":"US"}""");
            Assert.Equal((0, uuid), (answer.Result, answer.Body.GetProperty("uuid").GetString()));
        }

        var devices = fx.Server.Context.Accounts.Devices;
        Assert.Equal((player.CloudId, "KR"), (devices.Find(player.Uuid)!.CloudId, devices.Find(player.Uuid)!.Country));
        // An issued token is enough to freeze the country at KR, even though it was never
        // confirmed.
        Assert.Equal(((string?)null, "KR"), (devices.Find(unconfirmed)!.CloudId, devices.Find(unconfirmed)!.Country));
        // With no token issued yet, the country may still change to US, but the claimed cloud id
        // is not taken even here.
        Assert.Equal(((string?)null, "US"), (devices.Find(fresh)!.CloudId, devices.Find(fresh)!.Country));

        // Nor does the sign-in under the token: only the exchange moves a device to another cloud account.
        await fx.SignIn(player.Uuid, player.Token, claimed);
        Assert.Equal(player.CloudId, devices.Find(player.Uuid)!.CloudId);
    }

    [Fact]
    public async Task Sign_in_of_an_unregistered_uuid_is_a_server_error()
    {
        fx = await stores.On(Stores.Sqlite);
        // The uuid is well formed but has no device row, and sign-in must not create one by
        // handing out a token.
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
        fx = await stores.On(Stores.Sqlite);
        var player = await fx.NewPlayer();
        // The setting belongs to the running server, not to this player, so it must be lifted in
        // the finally block even when an assertion fails, or later sign-ins on that server would
        // get the verdict too.
        fx.Server.Settings.ForcedSignInResult = verdict;
        try
        {
            var forced = await fx.SignIn(player.Uuid, player.Token);
            Assert.Equal(verdict, forced.Result);

            // "Update available" still lets the player in, so it carries the full sign-in.
            Assert.Equal(verdict == -7, forced.Body.TryGetProperty("token", out _));
            // Comparing with verdict == -7 tests both directions: -7 must carry the field, while
            // -6, -5 and -1 must leave it out.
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
        // The setting checks its value on assignment: -4 and 0 are results sign-in reaches by
        // itself, and neither is among the four values the test above assigns.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ServerSettings { ForcedSignInResult = -4 });
        Assert.Throws<ArgumentOutOfRangeException>(() => new ServerSettings { ForcedSignInResult = 0 });
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Server_token_exchange_needs_the_confirm_token_and_a_code_the_game_services_issued_once(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();
        var gs = player.Gs!;

        var good = await fx.Exchange(player.Uuid, player.Token, await fx.AuthCode(gs));
        Assert.Equal(0, good.Result);
        Assert.Matches("^[0-9a-f]{64}$", good.Body.GetProperty("token").GetString());

        string code = await fx.AuthCode(gs);
        Assert.Matches("^4/[0-9a-f]{48}$", code);
        // A refusal for the wrong confirm token must not use up the code, since the next line
        // exchanges the same code successfully.
        Assert.Equal(-4, (await fx.Exchange(player.Uuid, "nope", code)).Result);
        Assert.Equal(0, (await fx.Exchange(player.Uuid, player.Token, code)).Result);

        // used up for any other device; the one that used it may again for a minute (a reply lost, a request sent twice)
        var other = await fx.NewPlayer(gs);
        // The second device belongs to the same game-services player, so the refusal is due to the
        // code having been used by another device.
        Assert.Equal(-1, (await fx.Exchange(other.Uuid, other.Token, code)).Result);
        Assert.Equal(0, (await fx.Exchange(player.Uuid, player.Token, code)).Result);
        // Puts the use 61 seconds back, just past the minute in which the same device may repeat
        // it. There is no WHERE, so the shift reaches all codes; those not yet used keep a null
        // used_at.
        fx.Execute("UPDATE gs_auth_codes SET used_at = used_at - 61");
        Assert.Equal(-1, (await fx.Exchange(player.Uuid, player.Token, code)).Result);

        // A code this short is turned down as a bad request, with HTTP 400; for the longer, never
        // issued one below only the result is checked.
        var shortCode = await fx.Exchange(player.Uuid, player.Token, "12345678");
        Assert.Equal((HttpStatusCode.BadRequest, -1), (shortCode.Status, shortCode.Result));
        Assert.Equal(-1, (await fx.Exchange(player.Uuid, player.Token, "4/0AbCdEfGhIjKlMnOpQrStUvWxYz")).Result);

        // A code waits for its exchange only so long.
        string late = await fx.AuthCode(gs);
        // Shifts by exactly the lifetime with no extra second, so a code must already be refused
        // at the moment its age reaches the limit.
        fx.Execute("UPDATE gs_auth_codes SET issued_at = issued_at - @age", ("age", (long)fx.Server.Settings.AuthCodeLifetimeSeconds));

        Assert.Equal(-1, (await fx.Exchange(player.Uuid, player.Token, late)).Result);
    }
}

public sealed class TokenConfirmationUpgradeTests : IDisposable
{
    /// <summary>
    /// A new GUID gives each run a directory of its own. The server starts in the test share it,
    /// which is how the data passes from one to the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vornish-upgrade-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test, when the await using blocks have already stopped the servers that
    /// worked in the directory.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task A_file_from_before_confirmation_gains_it_and_keeps_ranked_devices_bound_to_their_token()
    {
        // The three devices differ in how far they got: ranked sent a record with its token, lost
        // was issued a token but never showed it, and fresh never signed in.
        string ranked, lost, fresh;
        await using (var server = await EmbeddedServer.StartAsync(_dir))
        {
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
            async Task<string> Register()
            {
                using var content = new StringContent("""{"token":"","cloudid":""}""", System.Text.Encoding.UTF8, "application/json");
                using var response = await http.PostAsync("sign/sign", content);
                using var json = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
                return json.RootElement.GetProperty("uuid").GetString()!;
            }

            (ranked, lost, fresh) = (await Register(), await Register(), await Register());
            foreach (string uuid in new[] { ranked, lost })
            {
                (await http.GetAsync($"sign/?uuid={uuid}&token=")).Dispose();
            }

            // The sign-in replies above were thrown away, so the token is taken from the server's
            // own accounts.
            string token = server.Context.Accounts.TokenOf(server.Context.Accounts.Devices.Find(ranked)!);
            // The record is the trace that has to survive the loss of the column: from it the next
            // start can tell that this device did hold its token.
            using var record = new StringContent($$"""{"uuid":"{{ranked}}","scores":{"TotalRanking":7},"token":"{{token}}"}""", System.Text.Encoding.UTF8, "application/json");
            (await http.PostAsync("ranking/ranking2", record)).Dispose();

            // Back to the old layout: the rows stay, the column goes.
            using var connection = server.Context.Database.Connect();
            // Runs while the first server is still up, so the next start is the first to open the
            // database without the column.
            using var drop = Vornish.Server.Data.DbCommands.Command(connection, "ALTER TABLE devices DROP COLUMN token_confirmed");
            drop.ExecuteNonQuery();
        }

        await using (var server = await EmbeddedServer.StartAsync(_dir))
        {
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
            // Presents an empty token each time, so the result reveals whether the server regards
            // the device as confirmed.
            async Task<int> SignIn(string uuid)
            {
                using var response = await http.GetAsync($"sign/?uuid={uuid}&token=");
                using var json = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
                return json.RootElement.GetProperty("result").GetInt32();
            }

            // Ranked gets -4 because its record marks it as confirmed, so the empty token no
            // longer does. Lost and fresh both get 0 and a token, one anew and the other for the
            // first time.
            Assert.Equal((-4, 0, 0), (await SignIn(ranked), await SignIn(lost), await SignIn(fresh)));
        }

        // A third start finds the column in place.
        await using (var server = await EmbeddedServer.StartAsync(_dir))
        {
            // Reads the stored flags directly. The values must have outlasted another start, and
            // the empty sign-in in between must not have confirmed lost.
            Assert.True(server.Context.Accounts.Devices.Find(ranked)!.TokenConfirmed);
            Assert.False(server.Context.Accounts.Devices.Find(lost)!.TokenConfirmed);
        }
    }
}
