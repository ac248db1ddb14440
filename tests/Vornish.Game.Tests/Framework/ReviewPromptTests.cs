/*
 * Walks through the prompt that DataManager.startReview opens: a question whether the player
 * enjoys the game, then either a request for a store review or a thank-you with one button. The
 * tests answer it through a Finger that taps the popup's buttons while the world steps. The
 * outcome is read from the popup itself, from mReviewFlag, which is set once the prompt is
 * finished for good, and from the pages the platform's browser was told to open.
 */
using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Framework;

public sealed class ReviewPromptTests : IDisposable
{
    private readonly FrameworkWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Looked up again at each use, so it turns null once the popup has closed; a reference kept in
    /// a test would not show that.
    /// </summary>
    private ReviewPopup? Dialog => _t.Popups.GetPopup<ReviewPopup>(PopupType.ReviewPopup);

    /// <summary>
    /// Each use makes a new Finger, so nothing one instance remembers reaches the next tap. The
    /// double tap test keeps a single Finger instead.
    /// </summary>
    private Finger F => new(_t.World, () => _t.Step());

    [Fact]
    public void Nothing_is_asked_while_a_tutorial_runs()
    {
        TutorialManager.instance.mTutorialFlag = true;
        DataManager.instance.startReview();
        Assert.Null(Dialog);
    }

    [Fact]
    public void Yes_then_not_now_keeps_the_player_asked_again_later()
    {
        var dm = DataManager.instance;
        dm.startReview();
        _t.Step(20);
        Assert.Equal("Are you enjoying your adventure?", Dialog!.SelectCommentLabel.text);
        Assert.False(Dialog.SelectTitleLabel.Object.ActiveSelf);
        Assert.Equal(("Yes, I love it!", "Not really"), (Dialog.OkayMultiLabel.text, Dialog.NoButtonLabel.text));

        F.TapYes(Dialog);
        Assert.Equal(("Write a review", "Later"), (Dialog!.OkayMultiLabel.text, Dialog.NoButtonLabel.text));
        Assert.StartsWith("Then would you leave us a review", Dialog.SelectCommentLabel.text);
        // The second question appears in place of the first and needs some frames before it is
        // answered: as the double tap test shows, a tap following at once does not count.
        _t.Step(30);
        F.TapNo(Dialog);
        _t.Step(20);
        Assert.Null(Dialog);
        // "Later" closes the popup but leaves the flag clear, which is what allows the question to
        // come back.
        Assert.False(dm.mReviewFlag);
        Assert.Empty(_t.World.Platform.Browser.Opened);
    }

    [Fact]
    public void Yes_then_yes_opens_the_store_and_ends_the_prompt()
    {
        var dm = DataManager.instance;
        dm.startReview();
        _t.Step(30);
        F.TapYes(Dialog!);
        _t.Step(30);
        F.TapYes(Dialog!);
        _t.Step(20);
        Assert.Null(Dialog);
        Assert.True(dm.mReviewFlag);
        Assert.Equal([DataManager.ReviewStorePageURL], _t.World.Platform.Browser.Opened);
    }

    [Fact]
    public void No_thanks_the_player_with_one_button_and_ends_the_prompt()
    {
        var dm = DataManager.instance;
        dm.startReview();
        _t.Step(30);
        F.TapNo(Dialog!);
        // The thank-you swaps the pair of buttons for a single one, and TapYes below presses that
        // one to close the popup.
        Assert.True(Dialog!.SingleOkay.ActiveSelf);
        Assert.False(Dialog.MultiCancel.ActiveSelf);
        Assert.Equal("OK", Dialog.OkaySingleButtonLabel.text);
        Assert.StartsWith("Thank you for your feedback.", Dialog.SelectCommentLabel.text);
        _t.Step(30);
        F.TapYes(Dialog);
        _t.Step(20);
        Assert.Null(Dialog);
        Assert.True(dm.mReviewFlag);
    }

    [Fact]
    public void A_double_tap_on_the_first_yes_answers_the_first_question_only()
    {
        var dm = DataManager.instance;
        var finger = new Finger(_t.World, () => _t.Step());
        dm.startReview();
        _t.Step(30);
        // The same button object serves both questions, so this reference stays good for the later
        // tap that goes to the store.
        var yes = Dialog!.MultiOkay.FindDescendant("OkButton")!;

        // the second tap lands on the button the first one turned into the store's
        finger.DoubleTap(yes);
        _t.Step(30);
        Assert.NotNull(Dialog);
        Assert.StartsWith("Then would you leave us a review", Dialog!.SelectCommentLabel.text);
        Assert.Empty(_t.World.Platform.Browser.Opened);
        Assert.False(dm.mReviewFlag);

        // read and answered, it goes to the store
        finger.Tap(yes);
        _t.Step(30);
        Assert.Null(Dialog);
        Assert.Equal([DataManager.ReviewStorePageURL], _t.World.Platform.Browser.Opened);
        Assert.True(dm.mReviewFlag);
    }
}
