using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Tests.Town;
using Vornish.Services.Ads;
using static Vornish.Game.Tests.Store.AttendTestClock;

namespace Vornish.Game.Tests.Store;

/// <summary>The free-reward hub left open over midnight: a sector used up for the day or down to some uses, and a video that runs past it.</summary>
public sealed class Rewards2HubMidnightTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_sector_shows_its_new_day_uses_after_midnight(int left)
    {
        using var g = Player(dm =>
        {
            dm.sFreeMagicStone2FactoryTodayCount = 10;
            dm.sFreeGamble2FactoryTodayCount = 10;
            dm.sFreeGold2ADTodayCount = left;
            dm.sFreeHammer2ADTodayCount = 5;
            dm.FreeMagicStone2FactoryWaitDate = dm.FreeGamble2FactoryWaitDate = dm.FreeGold2ADWaitDate = dm.FreeHammer2ADWaitDate = Now.AddMinutes(-1);
            dm.FreeMagicStone2Date = dm.FreeGamble2Date = dm.FreeGold2ADDate = dm.FreeHammer2ADDate = Now.Date;
        });
        SetClock(Now.Date.AddDays(1).AddSeconds(-5));
        var popup = PopupManager.Open<OfferwallPopup2>(PopupType.OfferwallPopup2)!;
        popup.Setting();
        g.Step();
        if (left == 0)
        {
            Assert.Equal(TextManager.GetText("NextDayVisitText"), popup.SectorTimeLabel(2)!.text);
        }
        Assert.Equal(TextManager.Format("FreeFactoryPossibleCountText", left, Common.FreeGold2ADDailyMaxCount), popup.SectorCountLabel(2)!.text);

        // past midnight and the new day's first wait, the popup open all along
        for (var t = 0; t < 70 * 4; t++)
        {
            SetClock(QMTime.Time.AddSeconds(0.25));
            g.Step(0.25f);
        }
        Assert.Equal(Common.FreeGold2ADDailyMaxCount, g.Dm.sFreeGold2ADTodayCount);
        Assert.True(popup.GetButton(2)!.ActiveSelf);
        Assert.Equal(TextManager.Format("FreeFactoryPossibleCountText", Common.FreeGold2ADDailyMaxCount, Common.FreeGold2ADDailyMaxCount), popup.SectorCountLabel(2)!.text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void A_video_begun_before_midnight_and_ended_after_it_pays_the_sector_and_leaves_the_new_day_s_uses(int left)
    {
        using var g = Player(dm =>
        {
            dm.sFreeGold2ADTodayCount = left;
            dm.FreeGold2ADWaitDate = Now.AddMinutes(-1);
            dm.FreeGold2ADDate = Now.Date;
        });
        var dm = g.Dm;
        QMAds.instance.Init();
        var finger = new Finger(g.World, () => Tick(g));
        SetClock(Now.Date.AddDays(1).AddSeconds(-4));
        finger.Tap(g.Gm.Object.FindDescendant("OfferwallButton")!);
        var hub = PopupManager.instance.GetPopup<OfferwallPopup2>(PopupType.OfferwallPopup2)!;
        finger.Tap(hub.GetButton(2)!);
        finger.TapLabelled(PopupManager.instance.GetPopup<SelectPopup>(PopupType.SelectPopup)!.Object, TextManager.GetText("Common_Okay"));
        for (var i = 0; i < 10 && StandInVideoScreen.Showing(g.World) is null; i++)
        {
            Tick(g);
        }
        var video = StandInVideoScreen.Showing(g.World)!;
        var gold = dm.sGold;

        // the video runs out after midnight: the day's restoration came meanwhile
        while (!video.CanClose)
        {
            Tick(g);
        }
        Assert.True(QMTime.Time > Now.Date.AddDays(1));
        Assert.Equal(Common.FreeGold2ADDailyMaxCount, dm.sFreeGold2ADTodayCount);
        finger.Tap(g.World.Find(StandInVideoScreen.ObjectName)!.FindDescendant("CloseButton")!);
        Tick(g);

        Assert.Equal(gold + OfferwallPopup2.GoldReward, dm.sGold);
        Assert.Contains(TextManager.Format("OfferwallFreeFactoryGoldGetReward", OfferwallPopup2.GoldReward), Toasts());
        // the use was the day before's: the new day's stay whole, and the next waits from now
        Assert.Equal(Common.FreeGold2ADDailyMaxCount, dm.sFreeGold2ADTodayCount);
        Assert.InRange((dm.FreeGold2ADWaitDate - QMTime.Time).TotalSeconds, Common.FreeGoldADRemainTime - 1, Common.FreeGoldADRemainTime);
        Assert.False(hub.GetButton(2)!.ActiveSelf);
    }

    // a frame of a tenth of a second, the game clock with it
    private static void Tick(GameWorld g)
    {
        SetClock(QMTime.Time.AddSeconds(0.1));
        g.Step(0.1f);
    }
}
