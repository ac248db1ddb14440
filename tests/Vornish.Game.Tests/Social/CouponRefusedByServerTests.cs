using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Tests.Flow;
using Vornish.Game.Tests.Server;

namespace Vornish.Game.Tests.Social;

/// <summary>A typed coupon the server refuses to look at: too many unknown codes in a minute (HTTP 429).</summary>
public sealed class CouponRefusedByServerTests
{
    [Fact]
    public void Too_many_wrong_codes_are_answered_with_a_word_to_wait_not_a_network_error_and_the_game_goes_on()
    {
        using var run = new GameRun(TestHttp.Real(), quietSounds: true);
        var entry = Store.CouponEntryTests.AtCouponEntry(run);
        var dm = DataManager.instance;
        run.Finger.Tap(entry.CouponInput!.Object);
        foreach (var c in "nosuchcode")
        {
            run.World.Input.FeedText(new TextInputEvent(TextInputKind.Character, c.ToString()));
        }
        run.Step();
        var yes = entry.Object.FindDescendant("YesButton")!;

        bool Showing(string key) => PopupManager.instance.ToastPopups.Storage.Any(t => t is not null && t.Object.ActiveSelf && t.TextLabel.text == TextManager.GetText(key));

        // the server takes a few unknown codes a minute from a device (ten by default), and the next is not
        // looked at; two here, so that a loaded machine does not reach the half minute that gives one back
        GameBoot.Server!.Settings.CouponGuessesPerMinute = 2;
        var refusals = 0;
        var waited = false;
        for (var i = 0; i < 3 && !waited; i++)
        {
            var asked = run.Http.To("/sign/coupon").Count;
            run.Finger.Tap(yes);
            Assert.True(run.RunUntil(() => run.Http.To("/sign/coupon").Count > asked && !dm.mTouchBlockFlag && (Showing("CouponNotText") || Showing("CouponWaitText")), 600), "the code was never answered");
            waited = Showing("CouponWaitText");
            if (!waited)
            {
                refusals++;
                run.Step(200); // the toast goes
            }
        }
        Assert.True(waited, "no word to wait");
        Assert.Equal(2, refusals);

        // a toast, not a message to close: no network error, touches free, the entry still there
        Assert.DoesNotContain(PopupManager.instance.PopupList.OfType<TextPopup>(), p => p.Object.ActiveSelf);
        Assert.False(dm.mTouchBlockFlag);
        Assert.False(QMSceneManager.instance.TouchBlockingObject!.ActiveSelf);
        run.Finger.Back();
        run.Step(40);
        Assert.False(PopupManager.instance.IsOpened(PopupType.CouponPopup));
        Assert.True(PopupManager.instance.IsOpened(PopupType.PreferencePopup));
        Assert.Equal(0, run.World.CallbackErrors);
    }
}
