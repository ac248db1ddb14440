/*
 * Exercises the game services over HTTP: posting and listing leaderboard scores, and issuing
 * authorisation codes. Each test first picks a server from the shared StoreFixtures and keeps it
 * in fx, which Score relies on, so Score can't be called before that. Servers and their rows may
 * be shared between tests, so each test makes a new player and looks only at that player's rows.
 * Refusals are checked by the result number in the answer, in places along with the HTTP status.
 */
using Microsoft.Extensions.Configuration;
using System.Net;

namespace Vornish.Server.Tests;

public sealed class GameServicesTests(StoreFixtures stores) : IClassFixture<StoreFixtures>
{
    private ServerFixture fx = null!;

    private Task<Answer> Score(GsPlayer gs, string board, long score) =>
        fx.Post("games/scores", $$"""{"player":"{{gs.Id}}","key":"{{gs.Key}}","name":"P{{gs.Id[^4..]}}","board":"{{board}}","score":{{score}}}""", "application/json");

    [Theory, OnSqlite, OnPostgres]
    public async Task Only_the_games_own_leaderboards_take_scores_and_are_listed(string store)
    {
        fx = await stores.On(store);
        var gs = GsPlayer.New();
        Assert.Equal(0, (await Score(gs, "vornish_lb_rebirth", 40)).Result);

        // An unknown name, a listed name with one character added, and a listed name in capitals:
        // the match must be exact and case-sensitive.
        foreach (string board in new[] { "my_own_board", "vornish_lb_rebirth2", "VORNISH_LB_REBIRTH" })
        {
            var refused = await Score(gs, board, 99);
            Assert.Equal((HttpStatusCode.NotFound, -2), (refused.Status, refused.Result));
        }

        // One row for the player means that the three refused posts stored nothing.
        Assert.Equal(1L, fx.Scalar("SELECT COUNT(*) FROM gs_scores WHERE player = @p", ("p", gs.Id)));

        // A board a file from before the list holds is not shown either.
        fx.Execute("INSERT INTO gs_scores (player, board, score, updated_ms) VALUES (@p, 'old_board', 5, 0)", ("p", gs.Id));

        var list = await fx.Get($"games/scores?player={gs.Id}&key={gs.Key}");
        Assert.Equal(["vornish_lb_rebirth"], list.Body.GetProperty("boards").EnumerateArray().Select(b => b.GetProperty("board").GetString()));
    }

    [Theory]
    [InlineData(2147483648L)]
    [InlineData(9223372036854775807L)]
    [InlineData(-1L)]
    public async Task A_leaderboard_score_past_the_games_32_bit_counts_is_refused(long score)
    {
        fx = await stores.On(Stores.Sqlite);
        var gs = GsPlayer.New();
        // 2147483647 is the highest score accepted. The first refused case, 2147483648, is just
        // one above it, and -1 lies below the range.
        Assert.Equal(0, (await Score(gs, "vornish_lb_rebirth", int.MaxValue)).Result);
        var refused = await Score(gs, "vornish_lb_weapon_get", score);
        Assert.Equal((HttpStatusCode.BadRequest, -1), (refused.Status, refused.Result));
        var list = await fx.Get($"games/scores?player={gs.Id}&key={gs.Key}");
        // Boards are filtered by the player's own entry, so scores of other players in the same
        // store don't matter. The refused board must not show up with an entry of this player.
        Assert.Equal(["vornish_lb_rebirth"], list.Body.GetProperty("boards").EnumerateArray()
            .Where(b => b.GetProperty("scores").EnumerateArray().Any(s => s.GetProperty("own").GetBoolean()))
            .Select(b => b.GetProperty("board").GetString()));
    }

    [Fact]
    public async Task The_leaderboards_are_a_setting()
    {
        fx = await stores.On(Stores.Sqlite);
        var gs = GsPlayer.New();
        string boards = fx.Server.Settings.Leaderboards;
        Assert.Equal("vornish_lb_monster_kill,vornish_lb_weapon_get,vornish_lb_rebirth", boards);
        // The change takes effect on the running server. The space after the comma must be
        // dropped, or the post to extra_board below would be refused.
        fx.Server.Settings.Leaderboards = "season_board, extra_board";
        try
        {
            Assert.Equal(0, (await Score(gs, "season_board", 1)).Result);
            Assert.Equal(0, (await Score(gs, "extra_board", 1)).Result);
            Assert.Equal(-2, (await Score(gs, "vornish_lb_rebirth", 1)).Result);
        }
        finally
        {
            // The server outlives this test, so the old list is put back even when an assertion
            // fails.
            fx.Server.Settings.Leaderboards = boards;
        }

        Assert.Throws<ArgumentException>(() => fx.Server.Settings.Leaderboards = "");
        // An empty entry between two commas is refused like an empty list.
        Assert.Throws<ArgumentException>(() => fx.Server.Settings.Leaderboards = "a,,b");

        // From the command line a list replaces the game's boards; it does not add to them.
        var bound = new ServerSettings();
        new ConfigurationBuilder().AddCommandLine(["--Leaderboards=one,two"]).Build().Bind(bound);
        Assert.Equal(["one", "two"], bound.LeaderboardList);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task An_authorisation_code_is_issued_only_for_the_players_key(string store)
    {
        fx = await stores.On(store);
        var gs = GsPlayer.New();
        string code = await fx.AuthCode(gs);
        // The code is "4/" and 48 lower-case hex digits. Asking again must give a different one.
        Assert.Matches("^4/[0-9a-f]{48}$", code);
        Assert.NotEqual(code, await fx.AuthCode(gs));

        // The player is one the server has just issued codes to, so only the wrong key can be the
        // cause of the refusal.
        var forged = await fx.Post("games/authcode", $$"""{"player":"{{gs.Id}}","key":"{{new string('f', 32)}}"}""", "application/json");
        Assert.Equal(-4, forged.Result);
        Assert.False(forged.Body.TryGetProperty("code", out _));
    }
}
