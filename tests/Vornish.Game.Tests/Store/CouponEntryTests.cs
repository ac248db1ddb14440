using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Tests.Flow;
using Vornish.Game.Tests.Server;
using Vornish.Game.Town;
using Vornish.Game.Town.Start;

namespace Vornish.Game.Tests.Store;

/// <summary>A coupon typed into the entry of the settings page, redeemed at the embedded server's coupon table.</summary>
public sealed class CouponEntryTests
{
    /// <summary>
    /// A player past the tutorial on the game screen, the start-up's offers put away, at the coupon
    /// entry of the settings page, opened by taps.
    /// </summary>
    internal static CouponPopup AtCouponEntry(GameRun run)
    {
        run.Boot();
        Assert.True(run.RunUntil(() => run.World.FindComponent<TitleScript>() is { mInitFlag: true, TitleButton.ActiveSelf: true }, 3000), "no touch button");
        run.Step();
        var game = run.World.FindComponent<GameMain>(includeInactive: true)!;
        var dm = DataManager.instance;
        dm.mTutorialCompleteFlag = true;
        dm.mUniqueItemIndex = 6;
        run.Tap(run.Find("LoadingLabel")!);
        Assert.True(run.RunUntil(() => game.mInitFlag && !QMSceneManager.instance.SceneLoadingObject!.ActiveSelf, 200), "the game screen did not start");
        // whatever the start-up offered (the calendar, the time away) is put away first
        PopupManager.instance.CloseAllPopup();
        run.Step(30);

        run.Finger.Tap(game.Object.FindDescendant("PreferenceButton")!);
        run.Step(20);
        var page = PopupManager.instance.GetPopup<PreferencePopup>(PopupType.PreferencePopup)!;
        run.Finger.Tap(page.Object.FindDescendant("CouponButton")!);
        run.Step(20);
        return PopupManager.instance.GetPopup<CouponPopup>(PopupType.CouponPopup)!;
    }

    [Fact]
    public void A_typed_code_grants_its_rewards_once_and_the_entry_stays_for_another()
    {
        using var run = new GameRun(TestHttp.Real(), quietSounds: true);
        var entry = AtCouponEntry(run);
        var dm = DataManager.instance;
        Assert.NotNull(entry);
        Assert.Equal(TextManager.GetText("CouponInputText"), entry.CouponInput!.Placeholder);

        run.Tap(entry.CouponInput.Object);
        foreach (var c in "vornish")
        {
            run.World.Input.FeedText(new TextInputEvent(TextInputKind.Character, c.ToString()));
        }
        run.Step();
        Assert.Equal("vornish", entry.Typed);
        var (gold, cash) = (dm.sGold, dm.sCash);
        var yes = entry.Object.FindDescendant("YesButton")!;
        run.Tap(yes);
        // the server's table: "VORNISH" gives 500 magic stones and 100,000 gold
        Assert.True(run.RunUntil(() => dm.sGold != gold, 600), "the coupon was never granted");
        Assert.Equal((gold + 100_000, cash + 500), (dm.sGold, dm.sCash));
        var reward = PopupManager.instance.PopupList.OfType<TodayRewardPopup>().Single();
        Assert.Equal(TextManager.GetText("Common_Coupon"), reward.TitleLabel.text);
        Assert.False(dm.mTouchBlockFlag);
        Assert.True(PopupManager.instance.IsOpened(PopupType.CouponPopup));

        // the same code again: refused, nothing more
        run.Finger.Tap(reward.Object.FindDescendant("OkButton")!);
        run.Step(30);
        run.Tap(yes);
        Assert.True(run.RunUntil(() => PopupManager.instance.ToastPopups.Storage.Any(t => t is not null && t.Object.ActiveSelf
            && t.TextLabel.text == TextManager.GetText("CouponNotText")), 600), "no refusal");
        Assert.Equal((gold + 100_000, cash + 500), (dm.sGold, dm.sCash));
        Assert.False(dm.mTouchBlockFlag);
        Assert.Equal(2, run.Http.To("/sign/coupon").Count);
        Assert.Equal(0, run.World.CallbackErrors);
    }
}
