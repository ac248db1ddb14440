using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Tests.Town;
using static Vornish.Game.Tests.Store.AttendTestClock;

namespace Vornish.Game.Tests.Store;

/// <summary>The older hub and its factories left open over midnight, when the day's uses come back.</summary>
public sealed class FactoryMidnightTests
{
    private static readonly DateTime Eve = Now.Date.AddDays(1).AddSeconds(-3);

    // the gold and hammer factories used up for the day (or down to some uses, the gold factory's
    // last use's wait still running), a few seconds before midnight
    private static GameWorld UsedUp(int left = 0) => Player(dm =>
    {
        dm.mLastSaveDateTime = Eve;
        dm.sFreeMagicStoneFactoryTodayCount = dm.sFreeGambleFactoryTodayCount = dm.sFreeTicketADTodayCount = 20;
        dm.sFreeGoldADTodayCount = dm.sFreeHammerADTodayCount = left;
        dm.sFreeMagicVideoADTodayCount = 10;
        dm.sFreeHammerADFinishCount = 0;
        dm.FreeMagicStoneFactoryWaitDate = dm.FreeGambleFactoryWaitDate = dm.FreeGoldADWaitDate = dm.FreeTicketADWaitDate
            = dm.FreeHammerADWaitDate = dm.FreeMagicVideoADWaitDate = Eve.AddMinutes(-1);
        dm.FreeMagicStoneDate = dm.FreeGambleDate = dm.FreeGoldADDate = dm.FreeTicketADDate = dm.FreeHammerADDate = dm.FreeMagicVideoADDate = Eve.Date;
        if (left > 0)
        {
            dm.FreeGoldADWaitDate = Eve.AddSeconds(30);
        }
    });

    // the game clock and the frames move on together, a second at a time
    private static void Wait(GameWorld g, int seconds)
    {
        for (var i = 0; i < seconds; i++)
        {
            SetClock(QMTime.Time.AddSeconds(1));
            g.Step(1f);
        }
    }

    private static OfferwallPopup OpenHub(GameWorld g)
    {
        SetClock(Eve);
        g.Step();
        PopupManager.instance.CloseAllPopup();
        g.Run(1);
        // nothing in the game opens the older hub: it is opened as a screen would
        var hub = PopupManager.Open<OfferwallPopup>(PopupType.OfferwallPopup)!;
        hub.Setting();
        g.Run(1);
        return hub;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_factory_open_over_midnight_shows_the_uses_that_came_back(int left)
    {
        using var g = UsedUp(left);
        var finger = new Finger(g.World, () => g.Step(0.25f));
        var hub = OpenHub(g);
        finger.Tap(hub.Object.FindDescendant("Row2")!);
        var gold = PopupManager.instance.GetPopup<FreeFactoryPopup>(PopupType.FreeFactoryPopup)!;
        Assert.Equal(TextManager.Format("OfferwallFreeFactoryGoldToday", left), gold.TodayCountLabel!.text);

        // past midnight and the first use's wait
        Wait(g, 64);
        Assert.Equal(TextManager.GetText("FactoryReward11Text"), gold.ReaminTimeLabel!.text);
        Assert.Equal(TextManager.Format("OfferwallFreeFactoryGoldToday", 20), gold.TodayCountLabel.text);
        var before = g.Dm.sGold;
        finger.Tap(gold.buttonObject!);
        Assert.Equal(before + FreeFactoryPopup.GoldReward, g.Dm.sGold);
        Assert.Equal(TextManager.Format("OfferwallFreeFactoryGoldToday", 19), gold.TodayCountLabel.text);
        finger.Back();
        g.Run(2);

        finger.Tap(hub.Object.FindDescendant("Row3")!);
        var hammer = PopupManager.instance.GetPopup<FreeHammerFactoryPopup>(PopupType.FreeHammerFactoryPopup)!;
        // the hammer's day came back while the hub was open: its factory opens with it
        Assert.Equal(TextManager.Format("FreeHammerFactory_TodayText", Common.FreeHammerADDailyMaxCount), hammer.TodayCountLabel!.text);
        finger.Back();
        g.Run(2);
    }

    [Fact]
    public void A_hammer_factory_open_over_midnight_shows_the_uses_that_came_back()
    {
        using var g = UsedUp();
        var finger = new Finger(g.World, () => g.Step(0.25f));
        var hub = OpenHub(g);
        finger.Tap(hub.Object.FindDescendant("Row3")!);
        var hammer = PopupManager.instance.GetPopup<FreeHammerFactoryPopup>(PopupType.FreeHammerFactoryPopup)!;
        Assert.Equal(TextManager.Format("FreeHammerFactory_TodayText", 0), hammer.TodayCountLabel!.text);
        Wait(g, 54);
        Assert.Equal(TextManager.GetText("FactoryReward11Text"), hammer.RemainTimeLabel!.text);
        Assert.Equal(TextManager.Format("FreeHammerFactory_TodayText", 3), hammer.TodayCountLabel.text);
    }

    [Fact]
    public void A_hub_row_used_up_again_after_midnight_says_so_again()
    {
        using var g = UsedUp();
        var finger = new Finger(g.World, () => g.Step(0.25f));
        var hub = OpenHub(g);
        Assert.Equal(TextManager.Format("FactoryReward3Text", 20), hub.ButtonCommentLabels[2]!.text);
        Wait(g, 64);
        Assert.Equal(TextManager.Format("FactoryReward2Text", 20), hub.ButtonCommentLabels[2]!.text);

        // the new day's twenty uses of the gold factory, a wait apart
        finger.Tap(hub.Object.FindDescendant("Row2")!);
        var gold = PopupManager.instance.GetPopup<FreeFactoryPopup>(PopupType.FreeFactoryPopup)!;
        for (var i = 0; i < 20; i++)
        {
            finger.Tap(gold.buttonObject!);
            SetClock(QMTime.Time.AddSeconds(Common.FreeGoldADRemainTime + 1));
        }
        Assert.Equal(0, g.Dm.sFreeGoldADTodayCount);
        finger.Back();
        g.Run(2);
        Assert.Equal(TextManager.Format("FactoryReward3Text", 20), hub.ButtonCommentLabels[2]!.text);
        Assert.False(hub.ButtonNotiSprites[2]!.ActiveSelf);
    }
}
