using QMData;
using QMSound;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Tests.Server;
using Vornish.Game.Town.Start;

namespace Vornish.Game.Tests.Flow;

/// <summary>The title's loading steps: the tables off the frame, then the save, then the sound and the sign-in.</summary>
public sealed class TitleLoadingTests
{
    [Theory]
    [InlineData(false)] // a window's world: the tables arrive some frames later
    [InlineData(true)] // headless: the frame waits for them
    public void The_title_reads_the_tables_off_the_frame_then_the_save_and_only_then_signs_in(bool headless)
    {
        var http = new TestHttp
        {
            Route = c => c.Path == "/prod/sign/sign" ? new TestHttp.Reply("{\"result\":0,\"uuid\":\"dev-1\"}") : null,
        };
        var mainThread = Environment.CurrentManagedThreadId;
        var tableThreads = new Dictionary<string, int>();
        // the loader is the world's own: it is set once the world is made
        using var run = new GameRun(http, serverUrl: "http://loading.test/prod/", quietSounds: true, headless: headless);
        var previousLoader = QMDataFile.Loader;
        QMDataFile.Loader = path =>
        {
            lock (tableThreads)
            {
                tableThreads[path] = Environment.CurrentManagedThreadId;
            }
            return World.CurrentOrNull?.Platform.Assets.LoadBytes(path);
        };
        try
        {
            run.Options.Scene = LogoScript.NextSceneName;
            run.Boot();
            run.Step(); // the title's first frame
            var dm = DataManager.instance;
            var sound = SoundManager.instance;
            Assert.False(dm.LoadDataFileCompleteFlag);
            Assert.False(sound.InitFlag);

            var sawTables = false;
            var sawSave = false;
            Assert.True(run.RunUntilReal(() =>
            {
                var tables = dm.mWeaponData is not null && dm.vWeaponUseInfo.Count > 0;
                var registering = http.To("/sign/sign").Any();
                // each step waits for the one before it
                Assert.True(!dm.LoadDataFileCompleteFlag || tables, "the save was read before the tables");
                Assert.True(!sound.InitFlag || dm.LoadDataFileCompleteFlag, "the sound started before the save was read");
                Assert.True(!registering || sound.InitFlag, "the device registered before the loading was done");
                // and none shares its frame with the one before
                Assert.False(!sawTables && dm.LoadDataFileCompleteFlag, "the tables and the save in one frame");
                Assert.False(!sawSave && sound.InitFlag, "the save and the sound in one frame");
                sawTables = tables;
                sawSave = dm.LoadDataFileCompleteFlag;
                return registering;
            }), "no registration");

            // every table of the player state was read on another thread than the frame's (a
            // headless frame waits for them, and may well read them itself meanwhile)
            foreach (var field in TablePrefetch.TableFields)
            {
                var table = (QMDataFile)field.GetValue(dm)!;
                Assert.True(tableThreads.ContainsKey("Data/" + table.FileName));
                if (!headless)
                {
                    Assert.NotEqual(mainThread, tableThreads["Data/" + table.FileName]);
                }
            }
        }
        finally
        {
            QMDataFile.Loader = previousLoader;
        }
    }

    [Theory]
    [InlineData(false, false)] // a window: the message stays until the player taps it
    [InlineData(true, false)] // no window: the game ends at once (the log and stderr say why)
    [InlineData(false, true)] // a table of no rows, which the title's worker reads as well as any
    public void Broken_tables_stop_the_title_before_the_save_and_the_registration_and_a_window_shows_why_until_a_tap(bool headless, bool empty)
    {
        var http = new TestHttp { Route = _ => new TestHttp.Reply("{\"result\":0,\"uuid\":\"dev-1\"}") };
        // the loader is the world's own: it is set once the world is made
        using var run = new GameRun(http, serverUrl: "http://loading.test/prod/", quietSounds: true, headless: headless);
        var previousLoader = QMDataFile.Loader;
        byte[] broken = empty ? [0, 0, 0, 0] : [1, 2, 3];
        QMDataFile.Loader = path => path == "Data/WorldMap" ? broken : World.CurrentOrNull?.Platform.Assets.LoadBytes(path);
        try
        {
            run.Options.Scene = LogoScript.NextSceneName;
            run.Boot();
            // a window's frames go on while a worker reads the tables, as many as it takes on this machine
            Assert.True(run.RunUntilReal(() => DataManager.instance.TablesFailed || run.World.QuitRequested), "the broken table was not noticed");
            run.Step(30);
            var dm = DataManager.instance;
            Assert.True(dm.TablesFailed);
            Assert.False(dm.LoadDataFileCompleteFlag);
            Assert.DoesNotContain(http.Calls, c => c.Path.Contains("/sign/", StringComparison.Ordinal));
            var notice = run.World.FindComponent<TablesBrokenNotice>();
            if (headless)
            {
                Assert.True(run.World.QuitRequested);
                Assert.Null(notice);
                return;
            }
            Assert.False(run.World.QuitRequested);
            Assert.NotNull(notice);
            Assert.Equal(QMTextLanguage.TextManager.GetText(TablesBrokenNotice.TextKey), notice.MessageLabel!.Text);
            Assert.Contains("reinstall", notice.MessageLabel.Text, StringComparison.OrdinalIgnoreCase);
            run.Finger.Tap(notice.CloseArea!.Object);
            Assert.True(run.World.QuitRequested);
        }
        finally
        {
            QMDataFile.Loader = previousLoader;
        }
    }

    [Fact]
    public void A_broken_text_table_stops_the_game_as_a_broken_design_table_does_and_the_window_says_why()
    {
        var http = new TestHttp { Route = _ => new TestHttp.Reply("{\"result\":0,\"uuid\":\"dev-1\"}") };
        using var run = new GameRun(http, serverUrl: "http://loading.test/prod/", quietSounds: true, headless: false);
        var previousLoader = QMDataFile.Loader;
        // a damaged install: the texts end inside their first rows
        QMDataFile.Loader = path => path == "Data/Text" ? [5, 0, 0, 0, 1, 0, 0] : World.CurrentOrNull?.Platform.Assets.LoadBytes(path);
        try
        {
            run.Boot(); // from the logo, which reads the texts
            Assert.True(run.RunUntilReal(() => DataManager.instance.TablesFailed || http.Calls.Any(c => c.Path.Contains("/sign/", StringComparison.Ordinal))), "the game went on with its texts broken");
            run.Step(30);
            var dm = DataManager.instance;
            Assert.True(dm.TablesFailed);
            Assert.False(dm.LoadDataFileCompleteFlag);
            Assert.DoesNotContain(http.Calls, c => c.Path.Contains("/sign/", StringComparison.Ordinal));
            // the texts cannot say it: the notice says it in its own words
            var notice = run.World.FindComponent<TablesBrokenNotice>();
            Assert.NotNull(notice);
            Assert.Equal(TablesBrokenNotice.FallbackText, notice.MessageLabel!.Text);
            run.Finger.Tap(notice.CloseArea!.Object);
            Assert.True(run.World.QuitRequested);
        }
        finally
        {
            QMDataFile.Loader = previousLoader;
        }
    }
}
