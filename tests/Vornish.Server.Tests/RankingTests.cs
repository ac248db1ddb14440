/*
 * Tests the ranking lists: posting records, reading lists and snapshots, the checks on scores, and
 * the upkeep of the stored counts and totals. A record goes in through Record, whose answer names
 * the player's places (read by Place), while Rankers reads a whole list. Places are counted over
 * the entire list, so tests that expect an exact place depend on which scores the store already
 * holds. Some tests write old or broken rows by SQL, and two build a RankingStore of their own on
 * the server's database to run its start-up work or to control its clock.
 */
using System.Text.Json;

namespace Vornish.Server.Tests;

public sealed class RankingTests(StoreFixtures stores) : IClassFixture<StoreFixtures>
{
    /// <summary>
    /// Assigned at the start of each test; Record and Rankers go through it. The test of the older
    /// database points it at a server of its own instead of a shared one.
    /// </summary>
    private ServerFixture fx = null!;

    /// <summary>
    /// Builds a snapshot of 913 numbers: the leading 3, then 16 groups of 57, each the floor
    /// followed by 56 large values (1 + 16 * 57 = 913). 5000000000 is past 32 bits, so a snapshot
    /// read into int would fail.
    /// </summary>
    private static string Info(int floor) =>
        "[3," + string.Join(",", Enumerable.Range(0, 16).Select(t => floor + "," + string.Join(",", Enumerable.Repeat("5000000000", 57 - 1)))) + "]";

    /// <summary>
    /// Scores and info go in as raw JSON, which lets a test send malformed ones. Without info a
    /// valid snapshot is sent, so that a refusal comes from the scores or the token.
    /// </summary>
    private Task<Answer> Record(Player player, string scores, string? info = null, string? token = null) =>
        fx.Post("ranking/ranking2",
            $$"""{"uuid":"{{player.Uuid}}","locale":"KR","appversion":59,"scores":{{scores}},"info":{{info ?? Info(1)}},"nowcash":5,"getcash":10,"usedcash":5,"buycash":0,"token":"{{token ?? player.Token}}"}""");

    /// <summary>
    /// Reads a list in the order the server sends it, which the tests on order rely on. The score
    /// is read as 64 bits, and the nick is null for a player without one.
    /// </summary>
    private async Task<List<(int Ranking, string? Nick, long Score, string Uuid)>> Rankers(string type)
    {
        var answer = await fx.Get($"ranking/rankers?uuid=x&locale=KR&type={type}&appversion=59");
        Assert.Equal(0, answer.Result);
        return answer.Body.GetProperty("rankers").EnumerateArray()
            .Select(r => (r.GetProperty("ranking").GetInt32(), r.GetProperty("nick").GetString(), r.GetProperty("score").GetInt64(), r.GetProperty("uuid").GetString()!))
            .ToList();
    }

    /// <summary>
    /// Throws when the answer names no place in that list, so it also checks that the place is
    /// there.
    /// </summary>
    private static int Place(Answer answer, string type) => answer.Body.GetProperty("rankings").GetProperty(type).GetInt32();

    /// <summary>
    /// With 300, 500 and 300, one player is above the tied pair, so both are second. Of the two,
    /// the one who recorded first is expected first. A higher GoldDungeon score left in the same
    /// store by another test would shift these places.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Records_rank_players_with_shared_places_for_ties_and_name_the_places_they_hold(string store)
    {
        fx = await stores.On(store);
        const string type = "GoldDungeon";
        var a = await fx.NewPlayer();
        var b = await fx.NewPlayer();
        var c = await fx.NewPlayer();
        await fx.Post("/prod//profiles/nick", $$"""{"uuid":"{{a.Uuid}}","nick":"Alpha","token":"{{a.Token}}"}""");

        await Record(a, $$"""{"{{type}}":300,"TotalRanking":300}""");
        await Record(b, $$"""{"{{type}}":500,"TotalRanking":500}""");
        var third = await Record(c, $$"""{"{{type}}":300,"TotalRanking":300}""");

        Assert.Equal(0, third.Result);
        Assert.Equal(2, Place(third, type));
        // The player has no score in this list, so the answer leaves it out instead of giving a
        // place.
        Assert.False(third.Body.GetProperty("rankings").TryGetProperty("NormalDungeon1", out _));

        var list = (await Rankers(type)).Where(r => r.Uuid == a.Uuid || r.Uuid == b.Uuid || r.Uuid == c.Uuid).ToList();
        Assert.Equal([(1, null, 500L, b.Uuid), (2, "Alpha", 300L, a.Uuid), (2, null, 300L, c.Uuid)], list);
    }

    /// <summary>
    /// The 400 must not replace the 900. The last record names no dungeon at all, yet its answer
    /// still gives the NormalDungeon2 place, so places have to come from the kept scores and not
    /// from the request.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task A_score_never_goes_down_and_a_record_with_only_the_total_still_answers_places(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();
        await Record(player, """{"NormalDungeon2":900,"TotalRanking":900}""");
        var later = await Record(player, """{"NormalDungeon2":400,"TotalRanking":400}""");
        var onlyTotal = await Record(player, """{"TotalRanking":900}""");

        Assert.Equal(Place(later, "NormalDungeon2"), Place(onlyTotal, "NormalDungeon2"));
        Assert.Contains((await Rankers("NormalDungeon2")), r => r.Uuid == player.Uuid && r.Score == 900);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_rankers_snapshot_is_served_as_it_was_sent(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();
        string info = Info(77);
        await Record(player, """{"TotalRanking":1}""", info);

        var details = await fx.Get($"ranking/dinfo?&uuid=x&locale=KR&target={player.Uuid}");
        Assert.Equal(0, details.Result);
        Assert.Equal(913, details.Body.GetProperty("info").GetArrayLength());
        // Compares the raw text, so a snapshot that was parsed and written again with other
        // spacing or number forms fails here.
        Assert.Equal(info, details.Body.GetProperty("info").GetRawText());

        // A well-formed uuid that nobody has gives result 0 and an empty snapshot. A target that
        // is not a uuid is an error, as a later test checks.
        var unknown = await fx.Get($"ranking/dinfo?&uuid=x&locale=KR&target={Guid.NewGuid()}");
        Assert.Equal((0, 0), (unknown.Result, unknown.Body.GetProperty("info").GetArrayLength()));
    }

    /// <summary>
    /// Scores must be an object of whole numbers from 0 up, and info an array of numbers. In the
    /// last two cases the scores are fine and the info is not, so they show that good scores are
    /// not kept beside a bad snapshot.
    /// </summary>
    [Theory]
    [InlineData("""{"GoldDungeon":"12"}""", null)]
    [InlineData("""{"GoldDungeon":-5}""", null)]
    [InlineData("""{"GoldDungeon":1.5}""", null)]
    [InlineData("[1,2]", null)]
    [InlineData("""{"GoldDungeon":12}""", """[3,"x"]""")]
    [InlineData("""{"GoldDungeon":12}""", """{"a":1}""")]
    public async Task A_malformed_record_is_refused_whole(string scores, string? info)
    {
        fx = await stores.On(Stores.Sqlite);
        var player = await fx.NewPlayer();
        // Scores and profile live in two tables; adding up both counts catches a record that was
        // written by half.
        long rows = fx.Count("ranking_scores") + fx.Count("ranking_profiles");

        var answer = await Record(player, scores, info);
        Assert.Equal((System.Net.HttpStatusCode.BadRequest, -1), (answer.Status, answer.Result));
        Assert.Equal(rows, fx.Count("ranking_scores") + fx.Count("ranking_profiles"));
    }

    /// <summary>
    /// 2147483648 is one past the largest 32-bit int, and 601 is one past the 600 that another test
    /// has accepted for WorldDungeon. In the last case the floor is valid and the total alone is
    /// out of range, which still refuses the floor.
    /// </summary>
    [Theory]
    [InlineData("""{"NormalDungeon1":9223372036854775807}""")]
    [InlineData("""{"NormalDungeon1":2147483648}""")]
    [InlineData("""{"WorldDungeon":601}""")]
    [InlineData("""{"DragonRaid":1}""")]
    [InlineData("""{"GoldDungeon":5,"TotalRanking":9223372036854775807}""")]
    public async Task A_score_past_what_the_game_can_reach_is_refused_whole(string scores)
    {
        fx = await stores.On(Stores.Sqlite);
        var player = await fx.NewPlayer();
        long rows = fx.Count("ranking_scores") + fx.Count("ranking_profiles");
        var answer = await Record(player, scores);
        Assert.Equal((System.Net.HttpStatusCode.BadRequest, -1), (answer.Status, answer.Result));
        Assert.Equal(rows, fx.Count("ranking_scores") + fx.Count("ranking_profiles"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_total_is_the_servers_own_sum_of_the_players_best_floors(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();

        // a total that claims less (or more) than the floors is not taken: the floors are added up
        await Record(player, """{"NormalDungeon1":999999,"TotalRanking":5}""");
        var second = await Record(player, """{"WorldDungeon":600,"NormalDungeon1":10,"TotalRanking":2000000000}""");
        // The best floors are 999999, since the later 10 does not lower it, and 600. The sum is
        // 1000599, neither the 5 nor the 2000000000 that was sent.
        Assert.Contains(await Rankers("TotalRanking"), r => r.Uuid == player.Uuid && r.Score == 999999 + 600);
        Assert.Equal(Place(second, "TotalRanking"), (await Rankers("TotalRanking")).Single(r => r.Uuid == player.Uuid).Ranking);

        // floors that would add up past the game's 32-bit total are refused, and nothing of them kept
        var past = await Record(player, $$"""{"NormalDungeon2":{{int.MaxValue - 1000}}}""");
        Assert.Equal((System.Net.HttpStatusCode.BadRequest, -1), (past.Status, past.Result));
        Assert.DoesNotContain(await Rankers("NormalDungeon2"), r => r.Uuid == player.Uuid);
    }

    /// <summary>
    /// Puts impossible scores and wrong totals in by SQL and removes the mark that says the scores
    /// were checked. The statement INSERT OR REPLACE is SQLite's, and it overwrites the honest
    /// player's total of 40 with 5.
    /// </summary>
    [Fact]
    public async Task Scores_a_file_kept_from_before_the_checks_are_cleaned_once_and_the_totals_added_up_again()
    {
        fx = await stores.On(Stores.Sqlite);
        var honest = await fx.NewPlayer();
        var forger = await fx.NewPlayer();
        await Record(honest, """{"MagicDungeon":40,"TotalRanking":40}""");
        fx.Execute($$"""
            INSERT OR REPLACE INTO ranking_scores (uuid, type, score, updated_ms) VALUES
                ('{{forger.Uuid}}', 'MagicDungeon', 9223372036854775807, 0),
                ('{{forger.Uuid}}', 'TreasureDungeon', 7, 0),
                ('{{forger.Uuid}}', 'TotalRanking', 2147483647, 0),
                ('{{honest.Uuid}}', 'TotalRanking', 5, 0);
            DELETE FROM meta WHERE key = 'ranking_scores_checked';
            """);

        // The constructor does the cleaning, so the object itself is not needed. The lists are
        // then read through the running server, which uses the same database.
        _ = new Vornish.Server.Rankings.RankingStore(fx.Server.Context.Database, TimeProvider.System);
        var totals = (await Rankers("TotalRanking")).Where(r => r.Uuid == honest.Uuid || r.Uuid == forger.Uuid).Select(r => (r.Uuid, r.Score)).ToList();
        // The honest total is back from 5 to 40. The forger loses the impossible score but keeps
        // the valid 7, which becomes the whole total.
        Assert.Equal([(honest.Uuid, 40L), (forger.Uuid, 7L)], totals);
        Assert.DoesNotContain(await Rankers("MagicDungeon"), r => r.Uuid == forger.Uuid);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_database_from_before_the_players_at_each_score_were_counted_places_as_it_did(string store)
    {
        // the scores table as it was, with the index the places were counted off, and three rankers in it
        await using var old = new ServerFixture(store)
        {
            BeforeStart = """
                CREATE TABLE meta (key TEXT PRIMARY KEY, value BIGINT NOT NULL);
                INSERT INTO meta (key, value) VALUES ('ranking_scores_checked', 1);
                CREATE TABLE ranking_scores (uuid TEXT NOT NULL, type TEXT NOT NULL, score BIGINT NOT NULL, updated_ms BIGINT NOT NULL, PRIMARY KEY (uuid, type));
                CREATE INDEX ranking_scores_board ON ranking_scores (type, score DESC);
                INSERT INTO ranking_scores (uuid, type, score, updated_ms) VALUES
                    ('a', 'GoldDungeon', 500, 0), ('a', 'TotalRanking', 500, 0), ('b', 'GoldDungeon', 300, 0), ('b', 'TotalRanking', 300, 0),
                    ('c', 'GoldDungeon', 300, 0), ('c', 'TotalRanking', 300, 0), ('d', 'GoldDungeon', 0, 0);
                """,
        };
        // The test creates this fixture itself, so xUnit does not start it. The old tables are
        // given before the start, because it is the server's start that has to bring them up to
        // date.
        await old.InitializeAsync();
        fx = old;

        var player = await fx.NewPlayer();
        var tied = await Record(player, """{"GoldDungeon":300}""");
        // At 300 the player ties with b and c and has just a's 500 above, in the dungeon and in
        // the total alike, as the total is the sum of one floor.
        Assert.Equal((2, 2), (Place(tied, "GoldDungeon"), Place(tied, "TotalRanking")));

        // a score that rises leaves the one it had: the next player at 300 has both higher ones above it
        var ahead = await Record(player, """{"GoldDungeon":600}""");
        Assert.Equal((1, 1), (Place(ahead, "GoldDungeon"), Place(ahead, "TotalRanking")));
        var next = await Record(await fx.NewPlayer(), """{"GoldDungeon":300}""");
        Assert.Equal((3, 3), (Place(next, "GoldDungeon"), Place(next, "TotalRanking")));
        // Player a never records here, so this count can only come from the rows that were in the
        // old table.
        Assert.Equal(1, fx.Scalar("SELECT players FROM ranking_counts WHERE type = 'GoldDungeon' AND score = 500"));
    }

    /// <summary>
    /// Runs on PostgreSQL because the failure is forced by a trigger in its own language. The
    /// trigger refuses the profile after the scores are written, so a record that is not one
    /// transaction would leave the 50 behind.
    /// </summary>
    [Theory, OnPostgres]
    public async Task A_record_whose_write_fails_halfway_keeps_nothing_and_leaves_the_player_free_to_record_again(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();
        // This first record creates the player's profile row. Without it the next record would
        // insert the profile, and a trigger on UPDATE would not fire.
        await Record(player, """{"FireDungeon":10}""");

        // the profile, written after the scores and before the counts, refused for this record only
        fx.Execute("""
            CREATE FUNCTION refuse_record() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN RAISE EXCEPTION 'refused'; END $$;
            CREATE TRIGGER refuse_record BEFORE UPDATE ON ranking_profiles FOR EACH ROW WHEN (NEW.now_cash = 999) EXECUTE FUNCTION refuse_record();
            """);
        try
        {
            // Posted by hand because Record always sends 5 as nowcash, and the trigger fires at
            // 999.
            var failed = await fx.Post("ranking/ranking2",
                $$"""{"uuid":"{{player.Uuid}}","locale":"KR","appversion":59,"scores":{"FireDungeon":50},"info":[],"nowcash":999,"token":"{{player.Token}}"}""");
            Assert.Equal(-500, failed.Result);
        }
        finally
        {
            // The trigger goes first, since PostgreSQL will not drop a function that a trigger
            // still uses. Both must go even when the test fails, as they would stay in the
            // database for later tests.
            fx.Execute("DROP TRIGGER refuse_record ON ranking_profiles; DROP FUNCTION refuse_record();");
        }

        Assert.Equal(10, fx.Scalar("SELECT score FROM ranking_scores WHERE uuid = @uuid AND type = 'FireDungeon'", ("uuid", player.Uuid)));
        Assert.Equal(0, fx.Scalar("SELECT COUNT(*) FROM ranking_counts WHERE type = 'FireDungeon' AND score = 50"));

        // every pooled connection in turn: none was left inside the failed transaction or holding the player's lock
        var again = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Record(player, $$"""{"FireDungeon":{{20 + i}}}""")));
        Assert.All(again, a => Assert.Equal(0, a.Result));
        Assert.Equal(27, fx.Scalar("SELECT score FROM ranking_scores WHERE uuid = @uuid AND type = 'FireDungeon'", ("uuid", player.Uuid)));
    }

    /// <summary>
    /// Calls the store directly with a clock that stands still, so nothing expires until the test
    /// says so. The list is two long: 500 and 400 at first. After the SQL change the true order is
    /// 500, 350, 300, but the kept list shows 400 until the clock moves. A last record of 450 beats
    /// 350 and has to show up without the clock moving.
    /// </summary>
    [Theory, OnPostgres]
    public async Task On_a_shared_database_a_lists_top_is_kept_a_moment_and_dropped_at_once_by_a_record_here_that_enters_it(string store)
    {
        fx = await stores.On(store);
        var clock = new StoppedClock();
        var rankings = new Vornish.Server.Rankings.RankingStore(fx.Server.Context.Database, clock);
        const string type = "LightDungeon";
        string[] uuids = [.. Enumerable.Range(0, 4).Select(_ => Guid.NewGuid().ToString())];
        // The uuids are made up and belong to no registered device; the store is called below the
        // HTTP layer, where the token would be asked for.
        Task Keep(int i, long score) => rankings.SaveAsync(new(uuids[i], "KR", 59, [new(type, score)], null, null, null, null, null));
        async Task<List<(string, long)>> Top() => [.. (await rankings.TopAsync(type, 2)).Select(r => (r.Uuid, r.Score))];

        await Keep(0, 500);
        await Keep(1, 400);
        Assert.Equal([(uuids[0], 500L), (uuids[1], 400L)], await Top());

        // another process's change (made in the database itself) is not seen while the list is kept, nor
        // after a record here that cannot enter it; it is once the moment has passed
        fx.Execute("UPDATE ranking_scores SET score = 300 WHERE uuid = @uuid AND type = 'LightDungeon'", ("uuid", uuids[1]));
        // 350 is below the 400 that ends the kept list, so the list stays as it is, although the
        // 400 is out of date by now.
        await Keep(2, 350);
        Assert.Equal([(uuids[0], 500L), (uuids[1], 400L)], await Top());
        // The clock moves by exactly the keeping time, so a list must count as expired at that
        // moment and not just after it.
        clock.Now += Vornish.Server.Rankings.RankingStore.TopKeptOnSharedDatabase;
        Assert.Equal([(uuids[0], 500L), (uuids[2], 350L)], await Top());

        await Keep(3, 450);
        Assert.Equal([(uuids[0], 500L), (uuids[3], 450L)], await Top());
    }

    /// <summary>
    /// Time moves when a test sets Now. GetUtcNow is the one method overridden, so code that
    /// measures with timestamps or timers from this provider would still follow the real clock.
    /// </summary>
    private sealed class StoppedClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = DateTimeOffset.UtcNow;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// The same score is accepted with the right token in the test of totals, so the token is the
    /// reason for the refusal. The total list is checked because an accepted floor would put the
    /// player there.
    /// </summary>
    [Fact]
    public async Task Nobody_can_submit_records_for_a_uuid_without_its_token()
    {
        fx = await stores.On(Stores.Sqlite);
        var victim = await fx.NewPlayer();
        var answer = await Record(victim, """{"NormalDungeon1":999999}""", token: "guess");
        Assert.Equal(-4, answer.Result);
        Assert.DoesNotContain(await Rankers("TotalRanking"), r => r.Uuid == victim.Uuid);
    }

    /// <summary>
    /// A list name must be one the server knows, and a target must have the form of a uuid. The
    /// last target decodes to "1 OR 1=1".
    /// </summary>
    [Theory]
    [InlineData("ranking/rankers?uuid=x&locale=KR&type=Bogus&appversion=59")]
    [InlineData("ranking/rankers?uuid=x&locale=KR&type=TotalRanking'--&appversion=59")]
    [InlineData("ranking/dinfo?&uuid=x&locale=KR&target=1%20OR%201=1")]
    public async Task Unknown_lists_and_malformed_targets_are_refused(string query)
    {
        fx = await stores.On(Stores.Sqlite);
        Assert.Equal(-1, (await fx.Get(query)).Result);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Lists_stop_at_the_configured_length(string store)
    {
        fx = await stores.On(store);
        for (int i = 0; i < 3; i++)
        {
            await Record(await fx.NewPlayer(), $$"""{"TreasureDungeon":{{10 + i}}}""");
        }

        // The limit is changed on the running server's settings, which other tests use too, so the
        // old value is put back even after a failure. Three players have recorded by now, one more
        // than the limit of 2, so the list really is cut.
        int limit = fx.Server.Settings.RankersLimit;
        fx.Server.Settings.RankersLimit = 2;
        try
        {
            var list = await Rankers("TreasureDungeon");
            Assert.Equal(2, list.Count);
            Assert.True(list[0].Score >= list[1].Score);
        }
        finally
        {
            fx.Server.Settings.RankersLimit = limit;
        }
    }
}
