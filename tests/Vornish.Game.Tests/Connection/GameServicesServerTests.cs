/*
 * Runs achievements and leaderboard scores through SocialManager, against an embedded server over
 * real HTTP and, for the signed-out case, against a NetWorld that must record no calls. The first
 * test reports records, waits for the replies, lists them back through the platform and then opens
 * the leaderboard screen. Replies arrive while frames are stepped, so Until drives the world
 * between a request and its check.
 */
using System.Net.Http.Json;
using QMDefine;
using QMSocial;
using Vornish.Server;
using Vornish.Services.GameServices;

namespace Vornish.Game.Tests.Server;

/// <summary>The game services' records on the embedded server, reached the way the game reaches them.</summary>
public sealed class GameServicesServerTests
{
    [Fact]
    public async Task Achievements_and_scores_are_recorded_and_listed_and_only_the_player_s_key_acts_for_it()
    {
        var dir = Directory.CreateTempSubdirectory("vornish-gs-server-").FullName;
        await using var server = await EmbeddedServer.StartAsync(dir);
        try
        {
            using var n = new NetWorld(dt: 1f / 60f, http: TestHttp.Real());
            GameBoot.UseServer(n.World, server.BaseUrl);
            n.SignInGameServices();
            var social = SocialManager.instance;

            social.SetAchievement("vornish.achievement.monster_kill.1", SocialType.GooglePlay);
            social.SetLeaderBoardScore("vornish_lb_rebirth", 40);
            // The lower score is sent second, and the board must still list 40: a later score does
            // not replace a better one.
            social.SetLeaderBoardScore("vornish_lb_rebirth", 30);
            // Three replies are awaited, one achievement and two scores, so that the lists are not
            // read too early. Auth-code calls belong to the sign-in and are left out of the count.
            Assert.True(Until(n, () => n.Http.Calls.Count(c => c.Replied && !c.Path.EndsWith("/games/authcode", StringComparison.Ordinal)) == 3));

            IReadOnlyList<GameAchievement>? achievements = null;
            IReadOnlyList<GameBoard>? boards = null;
            social.Platform.LoadAchievements(a => achievements = a);
            social.Platform.LoadBoards(b => boards = b);
            Assert.True(Until(n, () => achievements is not null && boards is not null));
            Assert.Equal([new GameAchievement("vornish.achievement.monster_kill.1", 100)], achievements);
            var board = Assert.Single(boards!);
            Assert.Equal("vornish_lb_rebirth", board.Board);
            Assert.Equal([new GameScore(1, social.Platform.LocalUser.Name, 40, true)], board.Scores);

            // the player id alone is no proof
            using var http = new HttpClient();
            // Sends the real player id with a made-up key. The refusal is read from the result in
            // the body, -4, and the score of 999 must not reach the board.
            var forged = await http.PostAsJsonAsync(server.BaseUrl + "games/scores",
                new { player = social.Platform.LocalUser.Id, key = new string('0', 32), name = "Mallory", board = "vornish_lb_rebirth", score = 999 });
            Assert.Contains("\"result\":-4", await forged.Content.ReadAsStringAsync());

            social.ShowLeaderboard(SocialType.GooglePlay);
            var screen = n.World.FindComponent<GameServicesScreen>()!;
            // The screen fills its text only after its own request is answered, so the test waits
            // for the 40 before looking for the forged name.
            Assert.True(Until(n, () => screen.Text.Contains("40", StringComparison.Ordinal)));
            Assert.DoesNotContain("Mallory", screen.Text);
        }
        finally
        {
            // The game world is disposed as the try block ends, so the server stops after its
            // client is gone, and the folder is deleted only after that, even when a check failed.
            await server.StopAsync();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Nothing_is_reported_or_shown_while_signed_out_and_other_platforms_are_ignored()
    {
        using var n = new NetWorld();
        var social = SocialManager.instance;
        // A login for GameCenter does not connect, even after 20 frames, so the reports that
        // follow come from a signed-out player and must cause no HTTP call and open no screen.
        social.Login(SocialType.GameCenter);
        n.Step(20);
        Assert.False(social.m_bConnectCompleteFlag);
        social.SetAchievement("a", SocialType.GooglePlay);
        social.SetLeaderBoardScore("b", 1);
        social.ShowAchievement(SocialType.GooglePlay);
        n.Step(2);
        n.Settle();
        Assert.Empty(n.Http.Calls);
        Assert.Null(n.World.FindComponent<GameServicesScreen>());
    }

    /// <summary>
    /// Steps up to 600 frames, 10 s at 1/60 s each, and tests the condition once more after the
    /// last, so a reply in the final frame still counts.
    /// </summary>
    private static bool Until(NetWorld n, Func<bool> condition)
    {
        for (var i = 0; i < 600 && !condition(); i++)
        {
            n.Step();
        }
        return condition();
    }
}
