/*
 * Runs the game's start-up from the logo scene until the title can be tapped, and checks what the
 * player and the save are left with. Each test builds a GameRun, calls Boot, then steps frames
 * until a condition holds, with a limit so that a stuck start fails rather than hangs. Results are
 * read from the scene objects and from statics such as DataManager.instance and GameBoot.Server,
 * so those reads come after Boot. The first tests follow starts that succeed, headless and
 * windowed; the last three break the server first, and two of them then recover through the error
 * dialog's OK. Those three also own a temporary directory, which they delete after stopping the
 * server.
 */
using QMDefine;
using QMModel;
using QMSocial;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Tests.Server;
using Vornish.Game.Town;
using Vornish.Game.Town.Start;
using Vornish.Server;
using Xunit.Abstractions;

namespace Vornish.Game.Tests.Flow;

/// <summary>The whole start-up against the embedded server: logo, title, registration, sign-in, the tap into the game.</summary>
public sealed class StartUpFlowTests(ITestOutputHelper output)
{
    private ITestOutputHelper Output { get; } = output;

    [Fact]
    public void The_game_goes_from_the_logo_through_the_sign_in_to_touch_to_start_and_a_tap_enters_the_game_root()
    {
        using var run = new GameRun(TestHttp.Real());
        run.Boot();
        Assert.NotNull(GameBoot.Server);
        Assert.Equal(LogoScript.SceneName, run.World.ActiveSceneName);

        Assert.True(run.RunUntil(() => run.World.ActiveSceneName == LogoScript.NextSceneName, 400), "the logo never loaded the next scene");
        var title = run.World.FindComponent<TitleScript>()!;
        Assert.True(run.RunUntilReal(() => title.mInitFlag && title.TitleButton!.ActiveSelf, 60), $"no touch button; state {title.mVerificationState}");
        run.Step(); // the label's first frame puts in its text

        var label = run.Find("LoadingLabel")!.GetComponent<Label>()!;
        Assert.Equal("Touch to start", label.Text);
        Assert.Equal(TextManager.GetText(TitleScript.TouchTextKey), label.Text);
        var dm = DataManager.instance;
        // Only the length and the character set are checked: 36 lower-case hex digits or hyphens,
        // which is the length of a GUID written with its hyphens.
        Assert.Matches("^[0-9a-f-]{36}$", dm.UniqueID);
        Assert.NotEqual("", dm.mServerConfirmToken);
        Assert.Equal("empty", dm.mNickName);
        Assert.True(QMTime.mInitFlag);
        Assert.True(dm.ServerUseAutoSell);
        Assert.True(SocialManager.instance.m_bLoginFlag);
        Assert.Equal(40, CloudSaveManager.GetAccessId().Length);

        // the server token of the game services' code arrives in the background
        Assert.True(run.RunUntil(() => QMAuth.Token != "", 300), "no server token");

        run.Tap(label.Object);
        // The game root may still be inactive at this point, and a search of active objects alone
        // would then return null.
        var game = run.World.FindComponent<GameMain>(includeInactive: true)!;
        Assert.True(run.RunUntil(() => game.mInitFlag && !QMSceneManager.instance.SceneLoadingObject!.ActiveSelf, 60));
        Assert.False(title.Object.ActiveSelf);
        Assert.True(game.Object.ActiveInHierarchy);
        Assert.Equal(SceneType.Game, dm.mSceneState);
        Assert.Equal(0, run.World.CallbackErrors);

        // the account is in the save: it is not registered anew
        var saved = run.World.Platform.Preferences.GetString(DataManager.SaveDataKey);
        Assert.NotEqual("", saved);
        // Assert.Single fails on none as well as on two, so this proves that a registration took
        // place and that entering the game did not send another.
        Assert.Single(run.Http.To("/sign/sign"));
    }

    [Fact]
    public void The_logo_hands_over_to_the_next_scene_at_its_time_on_uneven_frames()
    {
        using var run = new GameRun(TestHttp.Real(), quietSounds: true);
        // Both hosts drive the same world, so taking turns between them changes the frame length
        // without starting the game again. A pair lasts 0.0121 + 0.0212 = 0.0333 s.
        run.Boot();
        // frames of a window's uneven pacing, 1/60 s on average
        var hosts = new[] { new HeadlessHost(run.World, 0.0121f), new HeadlessHost(run.World, 0.0212f) };
        var start = run.World.Clock.Time;
        // Minus one means the loading sprite has not been seen yet. If it never shows, the value
        // stays below 2.1 and the range check at the end fails.
        var loadingShown = -1.0;
        var frames = 0;
        // The limit of 400 frames is 200 pairs, about 6.66 s of game time, well past the 2.2 s
        // expected. A logo that never hands over therefore leaves the loop and fails on the range.
        while (run.World.ActiveSceneName != LogoScript.NextSceneName && frames < 400)
        {
            hosts[frames++ % 2].StepOne();
            // Only the first sighting is kept. The logo script may be gone once the scene changes,
            // and a null simply fails the pattern.
            if (loadingShown < 0 && run.World.FindComponent<LogoScript>()?.LoadingSprite is { ActiveSelf: true })
            {
                loadingShown = run.World.Clock.Time - start;
            }
        }
        var handedOver = run.World.Clock.Time - start;
        Output.WriteLine($"loading {loadingShown} handed over {handedOver} frames {frames}");
        // each step on the first frame at or past its time from the logo's start (a wait after a wait
        // would begin late by what the one before ran over), and the load a frame after the last
        Assert.InRange(loadingShown, 2.1, 2.1 + 2 * 0.0212);
        // The upper limits come to 2.1424 s and 2.2636 s. Counting from the start, 63 pairs reach
        // 2.0979 s, so the next short frame, at 2.1100 s, is the first past 2.1. Likewise 66 pairs
        // reach 2.1978 s, the short frame after them 2.2099 s, and the load one long frame later
        // comes at 2.2311 s.
        Assert.InRange(handedOver, 2.2, 2.2 + 3 * 0.0212);
    }

    /// <summary>
    /// With headless off, the server is not asserted straight after Boot as in the first test. It
    /// only has to be there by the time the logo gives way to the next scene.
    /// </summary>
    [Fact]
    public void A_windowed_start_brings_the_embedded_server_up_behind_the_logo_and_signs_in_as_ever()
    {
        using var run = new GameRun(TestHttp.Real(), quietSounds: true, headless: false);
        run.Boot();
        Assert.Equal(LogoScript.SceneName, run.World.ActiveSceneName);

        Assert.True(run.RunUntil(() => run.World.ActiveSceneName == LogoScript.NextSceneName, 400), "the logo never loaded the next scene");
        // the title and game roots find the server's addresses in place from their first frame
        Assert.NotNull(GameBoot.Server);
        // The game's base address may carry a path after the server's own, so only its beginning
        // is compared.
        Assert.StartsWith(GameBoot.Server!.BaseUrl, GameBoot.ServerBase);
        var title = run.World.FindComponent<TitleScript>()!;
        // the sign-in goes to the real server on its own threads: on a loaded machine that takes what it takes
        Assert.True(run.RunUntilReal(() => title.mInitFlag && title.TitleButton!.ActiveSelf, 60), $"no touch button; state {title.mVerificationState}");
        Assert.Matches("^[0-9a-f-]{36}$", DataManager.instance.UniqueID);
        Assert.True(SocialManager.instance.m_bLoginFlag);
        Assert.Equal(0, run.World.CallbackErrors);
    }

    [Fact]
    public void In_a_window_whatever_the_title_draws_that_the_logo_did_not_is_decoded_while_the_logo_shows()
    {
        using var run = new GameRun(TestHttp.Real(), quietSounds: true, headless: false);
        run.Boot();
        // Inactive sprites count too, since they may be drawn later. Sprites without data yield
        // null, which OfType drops, and the set keeps one entry for each atlas texture however
        // many sprites share it.
        static HashSet<TextureHandle> Pictures(SceneObject root) =>
            [.. root.GetComponentsInChildren<Sprite>(includeInactive: true).Select(s => s.SpriteData?.Atlas.Texture).OfType<TextureHandle>()];
        var logo = new HashSet<TextureHandle>();
        // The condition also does the collecting: it runs again as the frames pass, so sprites the
        // logo brings in late are included. The scene check keeps the title's own textures out of
        // the set; with them in it, nothing would be left to compare.
        Assert.True(run.RunUntil(() =>
        {
            if (run.World.ActiveSceneName == LogoScript.SceneName)
            {
                foreach (var root in run.World.Roots)
                {
                    logo.UnionWith(Pictures(root));
                }
            }
            return run.World.ActiveSceneName == LogoScript.NextSceneName;
        }, 400), "the logo never loaded the next scene");

        var title = run.World.FindComponent<TitleScript>()!;
        var drawnNew = Pictures(title.Object).Except(logo).ToList();
        // Assert.All passes on an empty list, so without this check the test could succeed having
        // looked at no texture.
        Assert.NotEmpty(drawnNew);
        // no draw took them headless: the title's first draw would find them decoded
        Assert.All(drawnNew, t => Assert.True(t.LoadingAhead, $"{t.Name} is decoded by the title's first draw"));
    }

    [Fact]
    public void With_the_embedded_servers_database_unreadable_the_title_says_the_server_failed()
    {
        var dir = Directory.CreateTempSubdirectory("vornish-broken-server-").FullName;
        try
        {
            var serverDir = Path.Combine(dir, "server");
            Directory.CreateDirectory(serverDir);
            // The bytes run 5, 18, 31 and so on, wrapping past 255 (i = 20 gives 265, stored as
            // 9). They do not begin with the header SQLite expects, and the fixed pattern lets the
            // file be compared afterwards.
            var garbage = Enumerable.Range(0, 8192).Select(i => (byte)(i * 13 + 5)).ToArray();
            File.WriteAllBytes(Path.Combine(serverDir, "server.db"), garbage);

            using var run = new GameRun(TestHttp.Real(), dataDir: dir);
            run.Boot();
            // A server that could not open its database is still present and carries its failure,
            // which is how this case differs from having no server at all.
            Assert.NotNull(GameBoot.Server!.Failure);
            Assert.True(run.RunUntil(() => run.OpenSelectPopup() is not null, 2000), "no error popup");
            var popup = run.OpenSelectPopup()!;
            Assert.Equal(TextManager.GetText("ServerFailedCommentText"), popup.SelectCommentLabel.text);
            // The two messages must differ: a broken local database is not to be reported as a
            // network error.
            Assert.NotEqual(TextManager.GetText("NetworkErrorCommentText"), popup.SelectCommentLabel.text);
            Assert.False(run.World.FindComponent<TitleScript>()!.TitleButton!.ActiveSelf);
            // The failed start must leave the file byte for byte as it was, neither repaired nor
            // replaced by an empty database.
            Assert.Equal(garbage, File.ReadAllBytes(Path.Combine(serverDir, "server.db")));
        }
        finally
        {
            // The run was already disposed on leaving the try block. The server has to stop before
            // the delete, because Windows refuses to remove a file that is still open.
            GameBoot.StopServer();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task With_the_embedded_servers_database_locked_at_start_OK_opens_it_again_once_the_lock_is_gone()
    {
        var dir = Directory.CreateTempSubdirectory("vornish-locked-server-").FullName;
        var serverDir = Path.Combine(dir, "server");
        try
        {
            // One full start and stop lets the server create its own database, so the later
            // failure comes from the lock alone and not from a missing or foreign file.
            await (await EmbeddedServer.StartAsync(serverDir)).StopAsync();
            // another program holds the database while the game starts
            var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(serverDir, "server.db")};Pooling=False");
            // Pooling is off so that disposing the connection really closes the file; a pooled one
            // could keep it open after the lock is meant to be gone.
            other.Open();
            using (var lockIt = other.CreateCommand())
            {
                // The transaction belongs to the connection, not to the command, so the lock
                // outlives this using block and ends when the connection is disposed.
                lockIt.CommandText = "BEGIN EXCLUSIVE";
                lockIt.ExecuteNonQuery();
            }

            using var run = new GameRun(TestHttp.Real(), dataDir: dir);
            run.Boot();
            Assert.NotNull(GameBoot.Server!.Failure);
            Assert.True(run.RunUntil(() => run.OpenSelectPopup() is not null, 2000), "no error popup");
            var popup = run.OpenSelectPopup()!;
            Assert.Equal(TextManager.GetText("ServerFailedCommentText"), popup.SelectCommentLabel.text);
            var title = run.World.FindComponent<TitleScript>()!;

            // the lock is let go; the dialog's OK is the player's "try again": it used to meet the
            // same failure for the rest of the session
            other.Dispose();
            run.Step(30); // the dialog's opening animation
            run.Tap(popup.SingleOkay.FindChild("OkButton")!);
            Assert.True(run.RunUntil(() => title.TitleButton!.ActiveSelf, 2000), $"no touch button; state {title.mVerificationState}");
            // The server is read from GameBoot again rather than from a reference kept earlier, so
            // the check holds whether OK reopened the old object or put a new one in place.
            Assert.Null(GameBoot.Server!.Failure);
            Assert.NotEqual("", DataManager.instance.UniqueID);
            Assert.Equal(0, run.World.CallbackErrors);
        }
        finally
        {
            GameBoot.StopServer();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task With_the_server_down_the_title_shows_the_network_error_and_OK_signs_in_once_it_is_back()
    {
        var dir = Directory.CreateTempSubdirectory("vornish-flow-").FullName;
        var serverDir = Path.Combine(dir, "server");
        try
        {
            // an address where nothing listens any more
            var gone = await EmbeddedServer.StartAsync(serverDir);
            // The address is noted while the server runs and used after it has stopped, which
            // gives a well-formed local address that refuses connections.
            var deadBase = gone.BaseUrl;
            await gone.StopAsync();

            using var run = new GameRun(TestHttp.Real(), serverUrl: deadBase, dataDir: dir);
            run.Boot();
            Assert.True(run.RunUntil(() => run.OpenSelectPopup() is not null, 2000), "no network error popup");
            var popup = run.OpenSelectPopup()!;
            Assert.Equal(TextManager.GetText("NetworkErrorTitleText"), popup.SelectTitleLabel.text);
            Assert.Equal(TextManager.GetText("NetworkErrorCommentText"), popup.SelectCommentLabel.text);
            var title = run.World.FindComponent<TitleScript>()!;
            Assert.Equal(VerificationState.RegistGuidePopupWait, title.mVerificationState);
            Assert.False(title.TitleButton!.ActiveSelf);

            // the popup waits for the player; nothing is retried meanwhile
            var calls = run.Http.Calls.Count;
            run.Step(120);
            // Comparing the number of calls before and after 120 steps shows that the title waits
            // for OK instead of retrying by itself.
            Assert.Equal(calls, run.Http.Calls.Count);

            // The server comes back on the same directory while the dialog is still open, so it is
            // the tap on OK, not the server's return, that has to set off the new sign-in.
            GameBoot.StartEmbeddedServer(run.World, serverDir);
            Assert.NotNull(GameBoot.Server);
            run.Step(30); // the dialog's opening animation
            run.Tap(popup.SingleOkay.FindChild("OkButton")!);
            Assert.True(run.RunUntil(() => title.TitleButton.ActiveSelf, 2000), $"no touch button; state {title.mVerificationState}");
            run.Step();
            Assert.Equal("Touch to start", run.Find("LoadingLabel")!.GetComponent<Label>()!.Text);
            Assert.NotEqual("", DataManager.instance.UniqueID);
            Assert.Equal(0, run.World.CallbackErrors);
        }
        finally
        {
            GameBoot.StopServer();
            Directory.Delete(dir, recursive: true);
        }
    }
}
