/*
 * Drives the popup dialogs as a player would: a test opens one, taps its buttons by their path in
 * the scene or presses the back key, and steps frames until the animation has run out. A closing
 * popup stays in PopupList, with touches blocked, until its closing has finished, so tests look
 * both right after a press and again twenty frames later. Sounds are checked through the Played
 * list, which is cleared after opening so that it holds only what the press caused. xUnit builds
 * the class anew for each test, so every test has its own world and sound log.
 */
using System.Numerics;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Framework;

public sealed class DialogTests : IDisposable
{
    /// <summary>
    /// Buttons and labels are looked up below this path by name, and the lookup throws when it
    /// finds nothing, so renaming a node of the dialog breaks the tests here.
    /// </summary>
    private const string Dialog = "PopupManager/PopupParent/SelectPopup/Content/MainBackgroundSprite";

    /// <summary>
    /// Sounds are asked for because the world initializes SoundManager only then, and several tests
    /// compare the list of sounds played.
    /// </summary>
    private readonly FrameworkWorld _t = new(sounds: true);

    public void Dispose() => _t.Dispose();

    private PopupManager Pm => _t.Popups;

    /// <summary>
    /// Creates the dialog and fills it in. The twenty frames, a third of a second, let the opening
    /// finish before anything is tapped; with settle off the caller gets the dialog while it is
    /// still opening.
    /// </summary>
    private SelectPopup Open(string title, bool single, SelectPopup.ButtonDelegate? yes, SelectPopup.ButtonDelegate? no, bool backKey = false, bool settle = true)
    {
        var p = Pm.CreatePopup<SelectPopup>(PopupType.SelectPopup)!;
        p.Setting(title, "Really?", single, yes, no, backKey);
        if (settle)
        {
            _t.Step(20);
        }
        return p;
    }

    [Fact]
    public void Escape_closes_a_question_without_running_its_callbacks()
    {
        // The key fed further down is picked up by this handler, which passes it to the popup
        // manager only while touches are not blocked.
        _t.AddBackKeyHandler();
        var ran = new List<string>();
        Open("Sell", false, () => ran.Add("yes"), () => ran.Add("no"));
        Assert.Equal("Sell", _t.Find(Dialog + "/TitleLabel").GetComponent<Label>()!.Text);
        Assert.Equal("OK", _t.Find(Dialog + "/MultiOkay/OkButton/Label").GetComponent<Label>()!.Text);
        Assert.Equal("Cancel", _t.Find(Dialog + "/MultiCancel/CancelButton/Label").GetComponent<Label>()!.Text);

        _t.Played.Clear();
        _t.BackKey();
        Assert.Single(Pm.PopupList); // still playing its closing
        Assert.True(DataManager.instance.mTouchBlockFlag); // touches wait for the closing, as for the close button
        _t.Step(20);

        Assert.Empty(Pm.PopupList);
        Assert.False(DataManager.instance.mTouchBlockFlag);
        Assert.False(Pm.TouchBlockingObject!.ActiveSelf);
        Assert.Empty(ran);
        Assert.DoesNotContain("backbutton", _t.Played);
    }

    [Fact]
    public void Ok_runs_its_callback_once_per_setting_and_leaves_closing_to_it()
    {
        var yes = 0;
        var p = Open("", true, () => yes++, null);
        // An empty title hides its label, and the single form shows one OK button in place of the
        // OK and Cancel pair.
        Assert.False(p.SelectTitleLabel.Object.ActiveSelf);
        Assert.True(p.SingleOkay.ActiveSelf);
        Assert.False(p.MultiOkay.ActiveSelf);
        Assert.False(p.MultiCancel.ActiveSelf);

        _t.Tap(Dialog + "/SingleOkay/OkButton");
        // The dialog is still open, as this callback does not close it, so a count that stays at 1
        // shows that the first press disarmed the button.
        _t.Tap(Dialog + "/SingleOkay/OkButton");
        Assert.Equal(1, yes);
        Assert.Contains("buttonclick", _t.Played);
        Assert.Single(Pm.PopupList);

        // a new setting arms the button again; the callback closes the dialog
        p.Setting("", "Again?", true, () =>
        {
            yes++;
            Pm.CloseSelectPopup(PopupType.SelectPopup);
        }, null, false);
        _t.Tap(Dialog + "/SingleOkay/OkButton");
        _t.Step(20);
        Assert.Equal(2, yes);
        Assert.Empty(Pm.PopupList);
    }

    [Fact]
    public void Cancel_runs_the_no_callback_once_and_without_one_closes_with_the_back_sound()
    {
        var no = 0;
        Open("", false, null, () => no++);
        _t.Tap(Dialog + "/MultiCancel/CancelButton");
        _t.Tap(Dialog + "/MultiCancel/CancelButton");
        Assert.Equal(1, no);
        Assert.Single(Pm.PopupList);

        var p = Pm.GetPopup<SelectPopup>(PopupType.SelectPopup)!;
        // Setting the open dialog again replaces its callbacks. With none for Cancel to run, the
        // button closes the dialog itself, where the earlier callback had left it open.
        p.Setting("", "Close?", false, null, null, false);
        _t.Played.Clear();
        _t.Tap(Dialog + "/MultiCancel/CancelButton");
        // Read before any further step, while the closing is still playing: the close flag and the
        // touch block must already be up, so that no second press gets in.
        Assert.True(p.mCloseFlag);
        Assert.True(DataManager.instance.mTouchBlockFlag);
        // the Cancel button's own click and the close it makes are one back sound, not two
        Assert.Equal(["backbutton"], _t.Played);
        _t.Step(20);
        Assert.Empty(Pm.PopupList);
        Assert.False(DataManager.instance.mTouchBlockFlag);
    }

    [Fact]
    public void A_tap_beside_the_dialog_acts_as_the_back_key_only_when_allowed()
    {
        // Both callbacks raise this one counter, so a zero shows that neither ran, whichever way
        // the dialog was closed.
        var ran = 0;
        Open("", false, () => ran++, () => ran++, backKey: false);
        // In reference pixels; the point has to miss the dialog's box, or the taps below would no
        // longer test the backdrop.
        var beside = new Vector2(0, 500);
        _t.Tap(beside);
        _t.Step(20);
        Assert.Single(Pm.PopupList);

        var popup = Pm.GetPopup<SelectPopup>(PopupType.SelectPopup)!;
        popup.Setting("", "Tap beside", false, () => ran++, () => ran++, true);
        // Press and release are fed separately, with frames between them, because Tap lets go
        // after one frame and would leave no time to look at the backdrop while it is held.
        _t.Pointer(beside, true);
        _t.Step(3);
        Assert.Equal(0.5f, popup.BackgroundSprite!.Alpha, 3); // a press does not tint the backdrop out of its fade
        _t.Pointer(beside, false);
        _t.Step(20);
        Assert.Empty(Pm.PopupList);
        Assert.Equal(0, ran);

        // a double click on what opens it: the second click lands beside the dialog as it opens,
        // and leaves it open; once it stands, a tap beside it closes it
        popup = Open("", false, () => ran++, () => ran++, backKey: true, settle: false);
        _t.Step(2);
        // Makes sure the next tap really falls within the opening; if the animation became shorter
        // than this, the tap would close the dialog and prove nothing about a double click.
        Assert.True(popup.IsOpening);
        _t.Tap(beside);
        _t.Step(20);
        Assert.False(popup.IsOpening);
        Assert.Single(Pm.PopupList);
        _t.Tap(beside);
        _t.Step(20);
        Assert.Empty(Pm.PopupList);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void The_review_dialog_runs_ok_on_every_press_and_takes_captions_by_key()
    {
        var yes = 0;
        var p = Pm.CreatePopup<ReviewPopup>(PopupType.ReviewPopup)!;
        p.Setting("", "Like it?", false, () => yes++, null);
        // The first caption is looked up as a text key and goes to both forms of the OK button;
        // the empty second one leaves the other button at Cancel.
        p.ButtonTextSetting("SecondReviewYesButtonText", "");
        _t.Step(20);
        Assert.Equal("Write a review", p.OkayMultiLabel.text);
        Assert.Equal("Write a review", p.OkaySingleButtonLabel.text);
        Assert.Equal("Cancel", p.NoButtonLabel.text);
        const string ok = "PopupManager/PopupParent/ReviewPopup/Content/MainBackgroundSprite/MultiOkay/OkButton";
        // Unlike the OK of the select dialog, this one stays armed after a press, so two taps give
        // 2.
        _t.Tap(ok);
        _t.Tap(ok);
        Assert.Equal(2, yes);
    }

    [Fact]
    public void The_reward_box_titles_by_kind_hides_the_offline_button_and_a_made_one_is_destroyed_when_closed()
    {
        // the game screen only as the box's owner of the offline button: not shown, it starts nothing (its tutorial's layer would cover the box)
        var root = _t.World.CreateObject("GameRoot");
        root.SetActive(false);
        var gm = root.AddComponent<GameMain>();
        gm.OfflineButtonObject = _t.World.CreateObject("OfflineButton");
        DataManager.instance.GM = gm;

        var scene = Pm.CreatePopup<TodayRewardPopup>(PopupType.TodayRewardPopup)!;
        scene.Setting("Gold x100", false);
        Assert.Equal(TextManager.GetText("TodayRewardTitleText"), scene.TitleLabel.text);
        Assert.Equal("Gold x100", scene.GetLabel.text);
        _t.Step(20);
        _t.AddBackKeyHandler();
        _t.BackKey(); // its close handler runs on the back key
        // Only one frame has passed since the key, so the close may have been asked for or may
        // already be playing; either one counts.
        Assert.True(scene.IsClosing || scene.mCloseFlag);
        Assert.False(gm.OfflineButtonObject.ActiveSelf);
        _t.Step(20);

        // Overlap makes a fresh copy, hence the Clone in its name, and that copy is destroyed once
        // its closing has finished.
        var made = Pm.CreatePopup(PopupType.TodayRewardPopup, PopupAddType.Overlap)!;
        Assert.Equal("TodayRewardPopup(Clone)", made.Name);
        var box = made.GetComponent<TodayRewardPopup>()!;
        // The flag picks the title: false gave the day's reward title above, true gives the coupon
        // one.
        box.Setting("Magic stone x5", true);
        Assert.Equal("Coupon Reward", box.TitleLabel.text);
        _t.Step(20);
        new Finger(_t.World, () => _t.Step()).Tap(made.FindDescendant("OkButton")!);
        _t.Step(20);
        Assert.True(made.IsDestroyed);
        Assert.Empty(Pm.PopupList);
        // A select dialog asked for as an overlap gives null, so a caller that picks the kind at
        // run time has to check the result.
        Assert.Null(Pm.CreatePopup(PopupType.SelectPopup, PopupAddType.Overlap));
    }

    [Fact]
    public void A_text_box_shows_its_text_as_it_is_and_closes_with_ok()
    {
        // The text carries colour marks around something shaped like a text key; it has to reach
        // the label unchanged, neither stripped nor looked up.
        Pm.CreateTextPopup("[FF0000]Common_Okay[-]", false, PopupAddType.Overlap);
        var box = (TextPopup)Pm.PopupList[0];
        box.PopupStyleSetting(PopupStyle.OKCancle);
        _t.Step(20);
        Assert.Equal("[FF0000]Common_Okay[-]", box.TextLabel.Text);
        Assert.False(box.CancelLabel.Object.Parent!.ActiveSelf);
        _t.Tap("PopupManager/PopupParent/TextPopup(Clone)/Content/MainBackgroundSprite/OkButton");
        _t.Step(20);
        Assert.Empty(Pm.PopupList);
    }

    /// <summary>
    /// These names are matched by the switch in the test below. A name it does not know falls
    /// through to the default case and opens the reward box, so a new entry needs a case of its
    /// own.
    /// </summary>
    public static TheoryData<string> CloseButtons => new()
    {
        "select cancel",
        "review cancel",
        "text box close mark",
        "reward close mark",
        "select cancel with a callback",
    };

    /// <summary>Every close or "no" button of the dialogs, pressed once: the back sound is heard exactly once.</summary>
    [Theory]
    [MemberData(nameof(CloseButtons))]
    public void A_close_button_plays_the_back_sound_once(string which)
    {
        const string parent = "PopupManager/PopupParent/";
        string button;
        switch (which)
        {
            case "select cancel":
                Open("", false, null, null);
                button = Dialog + "/MultiCancel/CancelButton";
                break;
            case "select cancel with a callback":
                // The button's click and the close made by its callback both happen on this one
                // press, and still only one back sound may be heard.
                Open("", false, null, () => Pm.CloseSelectPopup(PopupType.SelectPopup));
                button = Dialog + "/MultiCancel/CancelButton";
                break;
            case "review cancel":
                Pm.CreatePopup<ReviewPopup>(PopupType.ReviewPopup)!.Setting("", "Like it?", false, null, null);
                button = parent + "ReviewPopup/Content/MainBackgroundSprite/MultiCancel/CancelButton";
                break;
            case "text box close mark":
                Pm.CreateTextPopup("Hello", false, PopupAddType.Overlap);
                button = parent + "TextPopup(Clone)/Content/MainBackgroundSprite/CloseButton";
                break;
            default:
                Pm.CreatePopup(PopupType.TodayRewardPopup, PopupAddType.Overlap)!.GetComponent<TodayRewardPopup>()!.Setting("Gold", false);
                button = parent + "TodayRewardPopup(Clone)/Content/MainBackgroundSprite/CloseButton";
                break;
        }
        _t.Step(20);
        // Cleared once the dialog stands, so whatever sounded while it opened is not counted
        // against the button.
        _t.Played.Clear();
        _t.Tap(button);
        _t.Step(20);
        Assert.Empty(Pm.PopupList);
        Assert.Equal(["backbutton"], _t.Played);
    }
}
