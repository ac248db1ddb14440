/*
 * Boots the game to its title screen while the preferences storage misbehaves, and checks both
 * what the player is told and which device identity is used. Each test sets up its fault, points a
 * GameRun at the scene in LogoScript.NextSceneName, boots it and steps frames until the state to
 * check is reached. Results are read through DataManager.instance and PopupManager.instance rather
 * than from the run, so they must be read while that run is still alive. The first two tests
 * answer requests from a script; the last uses TestHttp.Real() because its second run must meet a
 * server that knows the first.
 */
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Tests.Server;
using Vornish.Game.Town.Start;

namespace Vornish.Game.Tests.Flow;

/// <summary>The start-up when the disk fails the save or the stored files are damaged: the player is told and plays on, as themselves.</summary>
public sealed class SaveStorageFlowTests
{
    private const string Base = "http://title.test/prod/";
    private const long Now = 1_760_000_000;

    /// <summary>
    /// Paths are compared whole, so the double slash in the profiles route and the trailing one in
    /// the sign route both matter. The two tokens differ, so a test can tell which reply a stored
    /// token came from: "t9" is from the sign-in, "srv" from the profiles call.
    /// </summary>
    private static TestHttp ScriptedServer() => new()
    {
        Route = c => c.Path switch
        {
            "/prod/sign/sign" => new TestHttp.Reply("{\"result\":0,\"uuid\":\"dev-1\"}"),
            "/prod/sign/" => new TestHttp.Reply($"{{\"result\":0,\"time\":{Now},\"nick\":\"Hero\",\"token\":\"t9\"}}"),
            "/prod//profiles/auth" => new TestHttp.Reply("{\"result\":0,\"token\":\"srv\"}"),
            _ => null,
        },
    };

    private static List<string> TextPopups() => PopupManager.instance.PopupList.OfType<TextPopup>().Select(p => p.TextLabel.Text).ToList();

    [Fact]
    public void The_registration_save_on_a_full_disk_shows_its_message_and_the_title_goes_on_to_the_sign_in()
    {
        using var run = new GameRun(ScriptedServer(), serverUrl: Base, dt: 0.05f, quietSounds: true);
        // Set before Boot so that the save made at registration already hits it.
        run.World.Platform.Preferences.BeforeReplace = () => throw new IOException("No space left on device");
        run.Options.Scene = LogoScript.NextSceneName;
        run.Boot();
        var title = run.World.FindComponent<TitleScript>()!;
        Assert.True(run.RunUntil(() => title.TitleButton!.ActiveSelf, 600), $"no touch button; state {title.mVerificationState}");
        // Both values come from the scripted replies, so they show that the identity is held in
        // memory although its save failed.
        Assert.Equal("dev-1", DataManager.instance.UniqueID);
        Assert.Equal("t9", DataManager.instance.mServerConfirmToken);
        // the disk's answer comes from the background writer; the frame after it, the player is told
        run.World.Platform.Preferences.Flush();
        run.Step(2);
        // Passes when exactly one popup has this text; popups with other texts don't count against
        // it.
        Assert.Single(TextPopups(), TextManager.GetText(DataManager.LocalSaveFailedTextKey));
        Assert.Equal(0, run.World.CallbackErrors);
    }

    [Fact]
    public void A_preferences_file_that_cannot_be_read_is_kept_aside_and_the_title_says_where()
    {
        var dir = Directory.CreateTempSubdirectory("vornish-flow-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(dir, Engine.Preferences.FileName), [0x7B, 0xFF, 0x7D]);
            // The inner block disposes the run before the finally deletes its directory.
            using (var run = new GameRun(ScriptedServer(), serverUrl: Base, dataDir: dir, dt: 0.05f, quietSounds: true))
            {
                run.Options.Scene = LogoScript.NextSceneName;
                run.Boot();
                run.Step(3);
                var kept = Path.Combine(dir, Engine.Preferences.FileName + Engine.Preferences.UnreadableSuffix);
                Assert.Equal([0x7B, 0xFF, 0x7D], File.ReadAllBytes(kept));
                var notice = string.Format(System.Globalization.CultureInfo.InvariantCulture, TextManager.GetText(TitleScript.PreferencesMovedAsideTextKey), kept);
                Assert.Contains(notice, TextPopups());
                // Catches a text without a placeholder: string.Format would drop the path silently
                // and the check above would still pass.
                Assert.Contains(kept, notice, StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_start_that_falls_back_to_the_previous_preferences_still_signs_in_as_the_same_device()
    {
        var dir = Directory.CreateTempSubdirectory("vornish-flow-").FullName;
        try
        {
            string uuid;
            using (var first = new GameRun(TestHttp.Real(), dataDir: dir, quietSounds: true))
            {
                first.Options.Scene = LogoScript.NextSceneName;
                first.Boot();
                var title = first.World.FindComponent<TitleScript>()!;
                Assert.True(first.RunUntil(() => title.TitleButton!.ActiveSelf, 2000), $"no touch button; state {title.mVerificationState}");
                uuid = DataManager.instance.UniqueID;
                Assert.NotEqual("", DataManager.instance.mServerConfirmToken);
            }

            // the main preferences file is lost; what is left is older than the first sign-in's token
            File.WriteAllBytes(Path.Combine(dir, Engine.Preferences.FileName), [0x7B, 0xFF, 0x7D]);
            using var again = new GameRun(TestHttp.Real(), dataDir: dir, quietSounds: true);
            // Preferences are loaded while the run is constructed, so this can be checked before
            // Boot. Without it the test could pass on the main file and prove nothing about the
            // fallback.
            Assert.Equal("backup", again.World.Platform.Preferences.LoadedFrom);
            again.Options.Scene = LogoScript.NextSceneName;
            again.Boot();
            var next = again.World.FindComponent<TitleScript>()!;
            Assert.True(again.RunUntil(() => next.TitleButton!.ActiveSelf, 2000), $"no touch button; state {next.mVerificationState}");
            // Reaching the touch button is not enough, as a newly registered device could get
            // there too; the uuid has to match the first run's.
            Assert.Equal(uuid, DataManager.instance.UniqueID);
            Assert.DoesNotContain(TextManager.GetText("SignTokenErrorText"), TextPopups());
        }
        finally
        {
            GameBoot.StopServer();
            Directory.Delete(dir, recursive: true);
        }
    }
}
