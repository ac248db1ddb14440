using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Tests.Flow;
using Vornish.Game.Tests.Server;

namespace Vornish.Game.Tests.Social;

/// <summary>A typed coupon whose request the server does not answer as a reply (here: too many unknown codes in a minute).</summary>
public sealed class CouponRefusedByServerTests
{
    [Fact]
    public void The_network_message_after_too_many_wrong_codes_can_be_closed_and_the_game_goes_on()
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

        // the server takes ten unknown codes a minute from a device; the eleventh is not looked at
        TextPopup? message = null;
        for (var i = 0; i < 11 && message is null; i++)
        {
            run.Finger.Tap(yes);
            Assert.True(run.RunUntil(() => !dm.mTouchBlockFlag || PopupManager.instance.PopupList.OfType<TextPopup>().Any(), 600), "the code was never answered");
            run.Step(40);
            message = PopupManager.instance.PopupList.OfType<TextPopup>().FirstOrDefault(p => p.Object.ActiveSelf);
        }
        Assert.NotNull(message);
        Assert.Equal(TextManager.GetText("Common_NetworkError"), message!.TextLabel.Text);

        // the message is the top layer: its OK closes it, and touches are free again
        run.Finger.Tap(message.Object.FindDescendant("OkButton")!);
        run.Step(40);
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
