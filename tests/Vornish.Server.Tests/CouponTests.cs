/*
 * Exercises coupon codes and automatic rewards over HTTP, and the seed that defines them. In
 * CouponTests, Queue lists the codes waiting for a player, HasReward tells whether there are any,
 * and Redeem pays one out. Tests take a server from the shared fixtures into fx and make new
 * players, because a code can be used once per player and earlier uses stay in the store. Here a
 * paid code answers 1, not 0, and a refused one -2. CouponSeedTests instead starts its own
 * embedded server on a temporary folder, as the seed is read at the start.
 */
namespace Vornish.Server.Tests;

public sealed class CouponTests(StoreFixtures stores) : IClassFixture<StoreFixtures>
{
    private ServerFixture fx = null!;

    /// <summary>
    /// The code is serialized with its quotes, so codes with quotes or SQL in them arrive intact.
    /// RequestId is left out entirely when request is null, which makes the call one that cannot be
    /// replayed.
    /// </summary>
    private Task<Answer> Redeem(Player player, string code, string? token = null, string? request = null) =>
        fx.Post("sign/coupon", $$"""{"app":"vornishg","os":"and","AppVersion":59,"uuid":"{{player.Uuid}}","CouponCode":{{System.Text.Json.JsonSerializer.Serialize(code)}},"token":"{{token ?? player.Token}}"{{(request is null ? "" : $",\"RequestId\":\"{request}\"")}}}""");

    /// <summary>
    /// Returns the codes in the server's order, ready to be passed to Redeem. The result is checked
    /// here, so a refused call fails at once and does not look like an empty queue.
    /// </summary>
    private async Task<List<string>> Queue(Player player)
    {
        var answer = await fx.Post("sign/autoreward", $$"""{"app":"vornishg","os":"and","AppVersion":59,"uuid":"{{player.Uuid}}","token":"{{player.Token}}"}""");
        Assert.Equal(0, answer.Result);
        return answer.Body.GetProperty("rewards").EnumerateArray().Select(e => e.GetString()!).ToList();
    }

    /// <summary>
    /// Gives 1 or 0. A refused answer has no hasReward, so GetProperty throws and the test fails.
    /// </summary>
    private async Task<int> HasReward(Player player) =>
        (await fx.Post("sign/hasautoreward", $$"""{"app":"vornishg","os":"and","AppVersion":59,"uuid":"{{player.Uuid}}","token":"{{player.Token}}"}"""))
            .Body.GetProperty("hasReward").GetInt32();

    [Theory, OnSqlite, OnPostgres]
    public async Task A_code_pays_its_reward_keys_once_per_player(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();
        var other = await fx.NewPlayer();

        // Spaces and lower case are ignored when the code is looked up. The exact spelling is
        // refused afterwards, so the use is recorded for the code and not for the text typed.
        var first = await Redeem(player, " vornish ");
        Assert.Equal(1, first.Result);
        Assert.Equal(500, first.Body.GetProperty("MagicStone").GetInt32());
        Assert.Equal(100000, first.Body.GetProperty("Gold").GetInt64());

        Assert.Equal(-2, (await Redeem(player, "VORNISH")).Result);
        Assert.Equal(1, (await Redeem(other, "VORNISH")).Result);
    }

    [Theory]
    [InlineData("NO-SUCH-CODE")]
    [InlineData("")]
    [InlineData("' OR 1=1 --")]
    [InlineData("VORNISH'; DELETE FROM coupon_uses; --")]
    public async Task Unknown_codes_are_refused_with_minus_2_and_leave_nothing_behind(string code)
    {
        fx = await stores.On(Stores.Sqlite);
        var player = await fx.NewPlayer();
        // Counted first because other tests leave uses in the same store. An equal count
        // afterwards shows that no row was added, and that the DELETE in the last case was treated
        // as plain text.
        long uses = fx.Count("coupon_uses");

        Assert.Equal(-2, (await Redeem(player, code)).Result);
        Assert.Equal(uses, fx.Count("coupon_uses"));
    }

    [Fact]
    public async Task A_code_sent_without_the_confirm_token_is_not_used_up()
    {
        fx = await stores.On(Stores.Sqlite);
        var player = await fx.NewPlayer();
        Assert.Equal(-4, (await Redeem(player, "HAMMERTIME", token: "stolen")).Result);
        // The same code still pays, so the -4 above came before the use was recorded.
        Assert.Equal(1, (await Redeem(player, "HAMMERTIME")).Result);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_same_request_sent_again_gets_the_same_rewards_and_any_other_request_is_refused(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();
        var other = await fx.NewPlayer();
        string request = Guid.NewGuid().ToString("N");
        long uses = fx.Count("coupon_uses");

        var first = await Redeem(player, "hammertime", request: request);
        Assert.Equal(1, first.Result);
        // the reply was lost: the game sends the same request again
        var again = await Redeem(player, "HAMMERTIME", request: request);
        // The whole body is compared, so the replay must repeat result and amounts alike. The
        // different letter case of the code does not matter.
        Assert.Equal(first.Body.ToString(), again.Body.ToString());

        // a new request for the used code, one without an id, another player's with the same id: refused
        Assert.Equal(-2, (await Redeem(player, "HAMMERTIME", request: Guid.NewGuid().ToString("N"))).Result);
        Assert.Equal(-2, (await Redeem(player, "HAMMERTIME")).Result);
        // A request id counts per player: the other player's first use pays although the id is
        // already known.
        Assert.Equal(1, (await Redeem(other, "HAMMERTIME", request: request)).Result);
        Assert.Equal(-2, (await Redeem(other, "HAMMERTIME", request: "other's")).Result);
        // Two uses for six calls: one for each player's first redemption. Neither the replay nor
        // the refusals add a row.
        Assert.Equal(uses + 2, fx.Count("coupon_uses"));

        // an automatic reward: redeemed, it leaves the queue, and its request still replays
        string code = fx.Server.QueueAutoReward(player.Uuid, [new("MagicStone", 7)]);
        Assert.Equal(7, (await Redeem(player, code, request: "r1")).Body.GetProperty("MagicStone").GetInt32());
        Assert.DoesNotContain(code, await Queue(player));
        // The code has already left the queue, so the answer must come from the recorded use and
        // its request id.
        Assert.Equal(7, (await Redeem(player, code, request: "r1")).Body.GetProperty("MagicStone").GetInt32());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Parallel_redemptions_of_one_code_pay_exactly_once(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();
        // Twelve calls without a request id race for one use. One may win, and the other eleven
        // must get -2 and not an error from the store.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => Redeem(player, "TICKETS")));
        Assert.Single(answers, a => a.Result == 1);
        Assert.All(answers.Where(a => a.Result != 1), a => Assert.Equal(-2, a.Result));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_new_player_finds_the_welcome_reward_queued_and_the_queue_empties_as_codes_are_redeemed(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();
        Assert.Equal(1, await HasReward(player));

        // 5,000,000,000 does not fit in 32 bits, so Gold must travel as a 64-bit number. The
        // amount of 0 checks that such a key is still named in the answer.
        string extra = fx.Server.QueueAutoReward(player.Uuid, [new("Gold", 5_000_000_000), new("DDR", 0)]);
        var queued = await Queue(player);
        Assert.Equal(2, queued.Count);
        // The welcome reward was queued when the player was made, so the later one comes second.
        Assert.Equal(extra, queued[1]);

        // Fetching the list does not take the rewards away; redeeming does.
        Assert.Equal(queued, await Queue(player));
        var gold = await Redeem(player, extra);
        Assert.Equal((1, 5_000_000_000L, 0), (gold.Result, gold.Body.GetProperty("Gold").GetInt64(), gold.Body.GetProperty("DDR").GetInt32()));
        Assert.Equal(1, (await Redeem(player, queued[0])).Result);

        Assert.Empty(await Queue(player));
        Assert.Equal(0, await HasReward(player));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Someone_elses_automatic_reward_cannot_be_redeemed_or_listed(string store)
    {
        fx = await stores.On(store);
        var owner = await fx.NewPlayer();
        var thief = await fx.NewPlayer();
        string code = fx.Server.QueueAutoReward(owner.Uuid, [new("MagicStone", 1000)]);

        Assert.Equal(-2, (await Redeem(thief, code)).Result);
        Assert.DoesNotContain(code, await Queue(thief));
        var stolenList = await fx.Post("sign/autoreward", $$"""{"uuid":"{{owner.Uuid}}","token":"{{thief.Token}}"}""");
        Assert.Equal(-4, stolenList.Result);
        Assert.False(stolenList.Body.TryGetProperty("rewards", out _));
        // The owner is still paid, so the other player's attempt did not use the code up.
        Assert.Equal(1, (await Redeem(owner, code)).Result);
    }

    [Fact]
    public async Task Whether_a_reward_waits_is_told_only_to_the_device_with_its_token()
    {
        fx = await stores.On(Stores.Sqlite);
        var owner = await fx.NewPlayer();
        var other = await fx.NewPlayer();
        // No token, another device's token, and a genuine token with an unknown uuid. The answer
        // must leave hasReward out, since even a 0 would tell something.
        foreach (string body in new[]
        {
            $$"""{"uuid":"{{owner.Uuid}}"}""",
            $$"""{"uuid":"{{owner.Uuid}}","token":"{{other.Token}}"}""",
            $$"""{"uuid":"{{Guid.NewGuid()}}","token":"{{owner.Token}}"}""",
        })
        {
            var answer = await fx.Post("sign/hasautoreward", body);
            Assert.Equal(-4, answer.Result);
            Assert.False(answer.Body.TryGetProperty("hasReward", out _));
        }

        Assert.Equal(1, await HasReward(owner));
    }

    [Fact]
    public async Task Wrong_codes_are_limited_per_device_and_per_address_while_codes_that_pay_are_not()
    {
        fx = await stores.On(Stores.Sqlite);
        var settings = fx.Server.Settings;
        // The settings belong to the shared server, so they are kept here and restored in the
        // finally block.
        var (perDevice, perAddress) = (settings.CouponGuessesPerMinute, settings.CouponGuessesPerAddressPerMinute);
        (settings.CouponGuessesPerMinute, settings.CouponGuessesPerAddressPerMinute) = (3, 5);
        try
        {
            // the welcome reward of a new player pays and counts for nothing, nor does a code used already
            var guesser = await fx.NewPlayer();
            foreach (string code in await Queue(guesser))
            {
                Assert.Equal(1, (await Redeem(guesser, code)).Result);
            }

            Assert.Equal(1, (await Redeem(guesser, "STONES")).Result);
            // Four refusals would exceed the device's allowance of 3 if a code already used
            // counted as a guess.
            for (int i = 0; i < 4; i++)
            {
                Assert.Equal(-2, (await Redeem(guesser, "STONES")).Result);
            }

            // These use up the device's 3 guesses and 3 of the address's 5.
            for (int i = 0; i < 3; i++)
            {
                Assert.Equal(-2, (await Redeem(guesser, "GUESS" + i)).Result);
            }

            // past the allowance not even a good code is looked at: nothing is used up
            var limited = await Redeem(guesser, "HAMMERTIME");
            Assert.Equal((System.Net.HttpStatusCode.TooManyRequests, -1), (limited.Status, limited.Result));

            // another device of the same address has its own allowance, until the address's runs out
            var second = await fx.NewPlayer();
            Assert.Equal(-2, (await Redeem(second, "GUESS-A")).Result);
            Assert.Equal(-2, (await Redeem(second, "GUESS-B")).Result);
            // The second device has made only 2 of its own 3 guesses, but with the first device's
            // 3 the address has reached 5, so the address limit answers.
            Assert.Equal(System.Net.HttpStatusCode.TooManyRequests, (await Redeem(second, "GUESS-C")).Status);
        }
        finally
        {
            (settings.CouponGuessesPerMinute, settings.CouponGuessesPerAddressPerMinute) = (perDevice, perAddress);
        }
    }

    [Fact]
    public async Task Queued_rewards_must_use_the_games_reward_keys()
    {
        fx = await stores.On(Stores.Sqlite);
        // Each call has one bad argument: first an unknown reward key, then a player id that is no
        // uuid beside a valid key.
        Assert.Throws<ArgumentException>(() => fx.Server.QueueAutoReward(Guid.NewGuid().ToString(), [new("Diamonds", 5)]));
        Assert.Throws<ArgumentException>(() => fx.Server.QueueAutoReward("x'--", [new("Gold", 5)]));
    }
}

public sealed class CouponSeedTests : IDisposable
{
    /// <summary>
    /// The random part gives each test case its own folder, so the cases cannot meet each other's
    /// seed or data.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vornish-seed-tests-" + Guid.NewGuid().ToString("N"));

    public CouponSeedTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Runs after the test method, where "await using" has already stopped the server and it no
    /// longer works in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task A_seed_file_adds_codes_and_new_player_rewards()
    {
        string seed = Path.Combine(_dir, "seed.json");
        // "spring" is expected back as "SPRING", because codes are stored in upper case. The score
        // of 9,000,000,000 shows that this key may exceed 32 bits, while MagicStone below may not.
        File.WriteAllText(seed, """{"coupons":{"spring":{"Hammer6":1,"BHeroHouseScore":9000000000}},"newPlayerRewards":[{"Gold":1},{"Gold":2}]}""");
        await using var server = await EmbeddedServer.StartAsync(Path.Combine(_dir, "data"), new ServerSettings { SeedFile = seed, UseDefaultSeed = false });

        Assert.Contains("SPRING", server.Context.Seed.Coupons.Keys);
        // VORNISH comes from the default seed, so its absence shows that UseDefaultSeed = false
        // took effect.
        Assert.DoesNotContain("VORNISH", server.Context.Seed.Coupons.Keys);
        Assert.Equal(2, server.Context.Seed.NewPlayerRewards.Count);
    }

    /// <summary>
    /// An unknown key, an amount too large for its key, a negative amount, a list where an object
    /// belongs, and JSON that breaks off. The start must throw for each, and the message must
    /// contain the expected words.
    /// </summary>
    [Theory]
    [InlineData("""{"coupons":{"X":{"Diamonds":5}}}""", "Diamonds")]
    [InlineData("""{"coupons":{"X":{"MagicStone":5000000000}}}""", "32-bit")]
    [InlineData("""{"coupons":{"X":{"Gold":-1}}}""", "0 or more")]
    [InlineData("""{"coupons":[1,2]}""", "object of codes")]
    [InlineData("""{"coupons":""", "not valid")]
    public async Task A_broken_seed_file_stops_the_start_with_a_clear_message(string json, string expected)
    {
        string seed = Path.Combine(_dir, "bad.json");
        File.WriteAllText(seed, json);
        var error = await Assert.ThrowsAsync<InvalidDataException>(() =>
            EmbeddedServer.StartAsync(Path.Combine(_dir, "data"), new ServerSettings { SeedFile = seed }));
        Assert.Contains(expected, error.Message);
    }
}
