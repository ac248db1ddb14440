/*
 * Drives the settings page and the popups opened from it by taps, typed text and the back key,
 * then checks labels, sound, stored values and outgoing requests. Each test gets a game screen
 * whose preferences live in a temporary folder, so a test can read back from disk what a tap has
 * stored. Popups open and close over several frames, which is why steps are run between a tap and
 * the next check. Requests go to a test server whose recorded calls show what was sent, and one
 * test replaces its routing to make the support service fail.
 */
using QMDefine;
using QMPopup;
using QMSound;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Native;
using Vornish.Game.Town;
using Vornish.Game.Town.Start;
using Vornish.Services.Native;

namespace Vornish.Game.Tests.Town;

/// <summary>The settings page, the language list and the support form on the game screen.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test, so that stored preferences do not carry over from one to
    /// the next.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vornish-settings-").FullName;
    private readonly PauseGameScreen _screen;

    public SettingsTests() => _screen = new PauseGameScreen(_dir);

    public void Dispose()
    {
        // The screen goes first, so that the game has ended before its folder is deleted.
        _screen.Dispose();
        try
        {
            // A folder that cannot be deleted is left behind; a cleanup problem must not turn a
            // passed test into a failed one.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private Flow.GameRun Run => _screen.Run;

    private static DataManager Dm => DataManager.instance;

    private Finger F => Run.Finger;

    private PreferencePopup Open()
    {
        // Works only while the button can be reached, that is with no popup covering the game
        // screen. The ten steps let the page open before it is fetched.
        F.Tap(_screen.Game.Object.FindDescendant("PreferenceButton")!);
        Run.Step(10);
        return PopupManager.instance.GetPopup<PreferencePopup>(PopupType.PreferencePopup)!;
    }

    private void TapIn(PopupBase popup, string name) => F.Tap(popup.Object.FindDescendant(name)!);

    // a field tapped and the text typed into it
    private void Type(VocPopup form, string field, string text)
    {
        // The tap selects the field, and the text fed afterwards goes to the selected one. The
        // step at the end lets the game take the input in.
        TapIn(form, field);
        Run.World.Input.FeedText(new TextInputEvent(TextInputKind.Character, text));
        Run.Step();
    }

    /// <summary>
    /// Closed popups can remain in the list as inactive objects, hence the filter; the last active
    /// one is the newest. It throws when no message is showing, which fails the test at that point.
    /// </summary>
    private static TextPopup Message() => PopupManager.instance.PopupList.OfType<TextPopup>().Last(p => p.Object.ActiveSelf);

    private List<string> Toasts() => TestScreen.Toasts();

    [Fact]
    public void The_page_shows_the_wallet_ids_language_and_switches_and_follows_the_wallet_only_while_on_top()
    {
        Dm.sGold = 1_234_567;
        // Language and sound are set before the page opens, as its labels and switches are
        // expected to show these values from the start.
        Dm.m_eCountryCode = QMCountryCode.TW;
        Dm.mSoundFlag = false;
        var page = Open();
        Assert.Equal("1,234,567", page.GoldLabel!.text);
        Assert.Equal("ID : dev-1", page.UUIDLabel!.text);
        Assert.StartsWith("Cloud ID : ", page.CloudIDLabel!.text);
        Assert.Equal("繁體中文", page.LanguageLabel!.text);
        // Music was left on and sound turned off, so the two switches show both states: sprite,
        // on-label and off-label each have to agree.
        Assert.Equal((PreferencePopup.SwitchOnSprite, true, false), (page.BGMSwitchSprite!.SpriteName, page.BGMOnLabelObject!.ActiveSelf, page.BGMOffLabelObject!.ActiveSelf));
        Assert.Equal((PreferencePopup.SwitchOffSprite, PreferencePopup.SwitchOffSprite, false, true),
            (page.SoundSwitchSprite!.SpriteName, page.SoundSwitchButton!.NormalSprite, page.SoundOnSpriteObject!.ActiveSelf, page.SoundOffSpriteObject!.ActiveSelf));

        Dm.addGold(1);
        Run.Step();
        Assert.Equal("1,234,568", page.GoldLabel.text);

        // under the language list the label waits, and catches up once the page is on top again
        TapIn(page, "LanguageButton");
        Run.Step(10);
        // The gold changes while the page is covered, so the label keeps 1,234,568 until the back
        // key closes the list, and then shows 1,234,569.
        Dm.addGold(1);
        Run.Step(2);
        Assert.Equal("1,234,568", page.GoldLabel.text);
        F.Back();
        Run.Step(20);
        Assert.Equal("1,234,569", page.GoldLabel.text);
    }

    [Fact]
    public void The_switches_act_at_once_and_are_there_after_a_restart()
    {
        var page = Open();
        var plugin = NativePlugin.For(Run.World);
        var volumes = new List<float>();
        // Listening starts before the first tap, so that the volume set when the music comes back
        // on is among those collected.
        Run.World.Audio.Observed += e =>
        {
            if (e.Kind == AudioEventKind.MusicVolume)
            {
                volumes.Add(e.Volume);
            }
        };

        // Switching off stops the music at once: the current track is already none before another
        // frame is run.
        F.Tap(page.BGMSwitchButton!.Object);
        Assert.False(Dm.mBGMFlag);
        Assert.Equal(eSound.None, SoundManager.instance.m_eNowBGM);
        // With the town in view the music that returns is still the dungeon's.
        Dm.mTownView = true;
        F.Tap(page.BGMSwitchButton.Object);
        // the dungeon's music, whatever is shown
        Assert.Equal(eSound.DungeonBGM2, SoundManager.instance.m_eNowBGM);
        Assert.Equal(0.25f, volumes.Last());
        F.Tap(page.SoundSwitchButton!.Object);
        Assert.Equal(PreferencePopup.SwitchOffSprite, page.SoundSwitchSprite!.SpriteName);

        // A notice due in the future gives the switch something to cancel: turning notices off
        // must also remove those already scheduled.
        QMNative.LocalNotificationSet(1000, "t", "c", 60, GameMain.NoticeColor);
        Run.Step();
        Assert.Single(plugin.Notifications);
        F.Tap(page.NotiSwitchButton!.Object);
        Run.Step();
        Assert.Empty(plugin.Notifications);
        Assert.False(Dm.mNotiFlag);
        // The notice flag is part of the save, unlike the two sound switches, which are written as
        // preferences when tapped. It reaches the disk only with this call.
        Dm.SaveDataFile();

        // on disk: the two preferences at once, the notices with the save
        var prefs = new Preferences(_dir);
        // A second reader on the same folder sees what is on disk, not what the running game holds
        // in memory: music is back on, sound is off.
        Assert.Equal((1, 0), (prefs.GetInt(SoundManager.BGMPreference), prefs.GetInt(SoundManager.SoundPreference)));
        // The flag is turned the wrong way in memory first, so that finding it off after the read
        // can only come from the save.
        Dm.mNotiFlag = true;
        Dm.ReadDataFile(false, null);
        Assert.False(Dm.mNotiFlag);
    }

    [Fact]
    public void Choosing_a_language_keeps_it_and_reloads_the_game_from_the_logo_in_it()
    {
        // Starting in English makes the later change to Japanese a real one.
        Dm.m_eCountryCode = QMCountryCode.US;
        Dm.sGold = 4321;
        var page = Open();
        TapIn(page, "LanguageButton");
        Run.Step(10);
        var list = PopupManager.instance.GetPopup<LanguagePopup>(PopupType.LanguagePopup)!;
        Assert.Equal(["English", "日本語", "한국어", "繁體中文", "简体中文"], list.vLanguageList.Select(w => w!.Object.GetComponentInChildren<Label>()!.Text));
        Assert.Equal(620, list.mLanguageGrid!.CellWidth);

        // The second row is Japanese. The value stored for it is 2, not its row index 1.
        F.Tap(list.vLanguageList[1]!.Object);
        Assert.Equal(QMCountryCode.JP, Dm.m_eCountryCode);
        Assert.Equal(2, Run.World.Platform.Preferences.GetInt(TextManager.LanguagePreference));
        Run.Step();
        // One frame after the choice the logo scene is already active; the choice alone triggers
        // the reload.
        Assert.Equal(LogoScript.SceneName, Run.World.ActiveSceneName);
        // The title counts as ready once it has initialised and its button is showing, with 600 as
        // the limit of the wait.
        Assert.True(Run.RunUntil(() => Run.World.FindComponent<TitleScript>() is { mInitFlag: true, TitleButton.ActiveSelf: true }, 600));
        // The gold set before the reload is still there, although the test itself never saved it.
        Assert.Equal(4321, Dm.sGold);
        Run.Step(2);
        // The font shows that the new language reached the loaded scene and not just the setting.
        Assert.Equal(TextManager.JapaneseFontPath, Run.World.Find("LoadingLabel")!.GetComponent<Label>()!.FontName);
    }

    [Fact]
    public void The_cloud_buttons_ask_for_the_sign_in_first_and_a_missing_save_is_not_sent()
    {
        var page = Open();
        QMSocial.SocialManager.instance.m_bLoginFlag = false;
        // Calls made while the game started are counted here, so that the last check looks only at
        // those that follow.
        var calls = Run.Http.Calls.Count;
        TapIn(page, "CloudLoadButton");
        // Signed out, the button ends in a toast and leaves touches free, so the player is not
        // stuck behind a request that was never made.
        Assert.Equal(TextManager.GetText("LoginPleaseText"), Toasts().Last());
        Assert.False(Dm.mTouchBlockFlag);

        QMSocial.SocialManager.instance.m_bLoginFlag = true;
        // From here on the player is signed in, so the missing save is what stops the upload.
        Run.World.Platform.Preferences.DeleteKey(DataManager.SaveDataKey);
        TapIn(page, "CloudSaveButton");
        Assert.Equal("Data Error", Toasts().Last());
        var shown = PopupManager.instance.ShownToasts.Last();
        // Winding the toast's clock forward shows whether the second failure restarts it: it must
        // be back near 0 instead of continuing from 1.
        shown.DeleteTime = 1f;
        // nor one that cannot be decoded: no crash, nothing sent; the same message shows again in the same toast
        Run.World.Platform.Preferences.SetString(DataManager.SaveDataKey, "not base64 *");
        TapIn(page, "CloudSaveButton");
        // Exactly one toast carries the message after two failures, as the second reuses the
        // first.
        Assert.Single(Toasts(), t => t == "Data Error");
        Assert.InRange(shown.DeleteTime, 0f, 0.1f); // started again a frame ago
        Assert.False(Dm.mTouchBlockFlag);
        Assert.DoesNotContain(Run.Http.Calls.Skip(calls), c => c.Path.Contains("cloudsave", StringComparison.Ordinal));
    }

    [Fact]
    public void The_support_form_wants_both_fields_and_then_sends_them_with_the_save()
    {
        var page = Open();
        TapIn(page, "SupportButton");
        Run.Step(10);
        var form = PopupManager.instance.GetPopup<VocPopup>(PopupType.VocPopup)!;
        Assert.Equal((VocPopup.EmailPlaceholder, VocPopup.MessagePlaceholder), (form.emailInput!.Placeholder, form.messageInput!.Placeholder));

        // Both fields are empty, and the e-mail address is complained about first.
        TapIn(form, "SendButton");
        Assert.Equal(TextManager.GetText("VocErrorEmailEmptyText"), Message().TextLabel.Text);
        // The message lies over the form and has to be closed before the fields can be tapped
        // again.
        TapIn(Message(), "OkButton");
        Run.Step(20);
        Type(form, "EmailInput", "player@example.com");
        // Two blanks count as an empty message, so the form asks for the text and sends nothing.
        Type(form, "MessageInput", "  ");
        TapIn(form, "SendButton");
        Assert.Equal(TextManager.GetText("VocErrorCommentEmptyText"), Message().TextLabel.Text);
        Assert.Empty(Run.Http.To("/dev/voc/"));
        TapIn(Message(), "OkButton");
        Run.Step(20);

        Type(form, "MessageInput", "My forge hammer vanished");
        TapIn(form, "SendButton");
        Run.Step(20);
        // The form closes without waiting to be dismissed; the request is then given up to 100
        // steps to show up.
        Assert.False(PopupManager.instance.IsOpened(PopupType.VocPopup));
        Assert.True(Run.RunUntil(() => Run.Http.To("/dev/voc/").Count == 1, 100));
        Assert.Contains("My forge hammer vanished", Run.Http.To("/dev/voc/")[0].Body);
    }
    [Fact]
    public void A_back_press_while_typing_lets_the_field_go_and_keeps_the_text_and_the_next_closes_the_form()
    {
        var finger = Run.Finger;
        finger.Tap(_screen.Game.Object.FindDescendant("PreferenceButton")!);
        Run.Step(10);
        finger.Tap(PopupManager.instance.GetPopup<PreferencePopup>(PopupType.PreferencePopup)!.Object.FindDescendant("SupportButton")!);
        Run.Step(10);
        var form = PopupManager.instance.GetPopup<VocPopup>(PopupType.VocPopup)!;
        finger.Tap(form.Object.FindDescendant("MessageInput")!);
        Run.World.Input.FeedText(new TextInputEvent(TextInputKind.Character, "A long story of a lost hammer"));
        Run.Step();
        // Confirms that the field holds the focus, as otherwise the back press below would take
        // the other path and close the form.
        Assert.True(form.messageInput!.IsSelected);

        finger.Back();
        Run.Step(20);
        // The first press only takes the focus away: the form stays open with the typed text in
        // it.
        Assert.True(PopupManager.instance.IsOpened(PopupType.VocPopup));
        Assert.False(form.messageInput.IsSelected);
        Assert.Equal("A long story of a lost hammer", form.messageLabel!.text);

        // the next press closes the form, and only the form
        finger.Back();
        Run.Step(20);
        Assert.False(PopupManager.instance.IsOpened(PopupType.VocPopup));
        // The settings page beneath survives, so one press closes one popup.
        Assert.True(PopupManager.instance.IsOpened(PopupType.PreferencePopup));
    }

    [Fact]
    public void A_support_message_the_service_does_not_take_is_said_after_the_form_has_gone()
    {
        // The usual routing is kept and still answers all other paths, so only the support service
        // fails.
        var route = _screen.Http.Route!;
        var refuse = true;
        // The flag is read at each request, not when the route is set: changing it later turns the
        // 503 into a success without a new route.
        _screen.Http.Route = c => c.Path.EndsWith("/dev/voc/", StringComparison.Ordinal)
            ? new Server.TestHttp.Reply(refuse ? "" : "{\"result\":0}", refuse ? System.Net.HttpStatusCode.ServiceUnavailable : System.Net.HttpStatusCode.OK)
            : route(c);
        var finger = Run.Finger;
        // Returns null when no message is showing, because this test also has to prove that none
        // is.
        TextPopup? Message() => PopupManager.instance.PopupList.OfType<TextPopup>().FirstOrDefault(p => p.Object.ActiveSelf);
        // Goes from the game screen through the settings page to a sent form. The argument is the
        // total of support requests so far, not the number made by this call: 1 the first time, 2
        // the second.
        void Send(int calls)
        {
            finger.Tap(_screen.Game.Object.FindDescendant("PreferenceButton")!);
            Run.Step(10);
            finger.Tap(PopupManager.instance.GetPopup<PreferencePopup>(PopupType.PreferencePopup)!.Object.FindDescendant("SupportButton")!);
            Run.Step(10);
            var form = PopupManager.instance.GetPopup<VocPopup>(PopupType.VocPopup)!;
            foreach (var (field, text) in new[] { ("EmailInput", "player@example.com"), ("MessageInput", "My hammer vanished") })
            {
                finger.Tap(form.Object.FindDescendant(field)!);
                Run.World.Input.FeedText(new TextInputEvent(TextInputKind.Character, text));
                Run.Step();
            }
            finger.Tap(form.Object.FindDescendant("SendButton")!);
            // Waiting for the replies as well as the count matters, since the failure message can
            // appear only after the service has answered.
            Assert.True(Run.RunUntil(() => Run.Http.To("/dev/voc/").Count == calls && Run.Http.To("/dev/voc/").All(c => c.Replied), 200));
            Run.Step(20);
            Assert.False(PopupManager.instance.IsOpened(PopupType.VocPopup));
        }

        // the service is down: the player is told the message did not arrive, over the settings page
        Send(1);
        // The form has already closed by now, so the failure is reported in a popup of its own
        // above the settings page.
        var message = Message();
        Assert.NotNull(message);
        Assert.Equal(TextManager.GetText("VocSendFailedText"), message!.TextLabel.Text);
        finger.Tap(message.Object.FindDescendant("OkButton")!);
        Run.Step(20);
        Assert.Null(Message());
        Assert.True(PopupManager.instance.IsOpened(PopupType.PreferencePopup));

        // taken: nothing more is said
        refuse = false;
        // Closes the settings page, because the next round begins by tapping its button on the
        // game screen.
        finger.Back();
        Run.Step(20);
        Send(2);
        Assert.Null(Message());
        // Index 1 is the second request; the refused one stays recorded at index 0.
        Assert.Contains("My hammer vanished", Run.Http.To("/dev/voc/")[1].Body);
    }
}
