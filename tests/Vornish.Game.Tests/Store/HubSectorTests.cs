/*
 * Exercises the free-reward hub, whose sectors are addressed by index: 0 magic stones, 1 gamble
 * tickets, 2 gold and 3 hammers. AllReady builds a player whose four sectors can be used at once,
 * a test overrides what it needs, Open brings up the hub, and Watch plays a sector's video to its
 * end. Some tests call OnAdsShowResultCallBack or the Store's Give methods directly instead, to
 * reach results that a watched video would not give on demand. Wait dates are set relative to the
 * test clock's Now, and SetClock moves the time on.
 */
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Tests.Town;
using Vornish.Services.Ads;
using static Vornish.Game.Tests.Store.AttendTestClock;

namespace Vornish.Game.Tests.Store;

/// <summary>The free-reward hub's four sectors: their daily limits, waits and rewards, on a fixed clock.</summary>
public sealed class HubSectorTests
{
    private static readonly QMAds.QMRewardAdResultType Finished = QMAds.QMRewardAdResultType.Finished;

    /// <summary>Every sector with its full day's uses and no wait left.</summary>
    private static GameWorld AllReady(Action<DataManager>? more = null) => Player(dm =>
    {
        dm.sFreeMagicStone2FactoryTodayCount = 10;
        dm.sFreeGamble2FactoryTodayCount = 10;
        dm.sFreeGold2ADTodayCount = 10;
        dm.sFreeHammer2ADTodayCount = 5;
        dm.FreeMagicStone2FactoryWaitDate = dm.FreeGamble2FactoryWaitDate = dm.FreeGold2ADWaitDate = dm.FreeHammer2ADWaitDate = Now.AddMinutes(-1);
        // today's restoration has been done
        dm.FreeMagicStone2Date = dm.FreeGamble2Date = dm.FreeGold2ADDate = dm.FreeHammer2ADDate = Now.Date;
        // Runs last, so a test's own values replace the defaults above.
        more?.Invoke(dm);
    });

    private static Finger Finger(GameWorld g) => new(g.World, () => g.Step(0.05f));

    /// <summary>The hub as the side menu's button opens it.</summary>
    private static OfferwallPopup2 Open(GameWorld g)
    {
        Finger(g).Tap(g.Gm.Object.FindDescendant("OfferwallButton")!);
        var popup = PopupManager.instance.GetPopup<OfferwallPopup2>(PopupType.OfferwallPopup2)!;
        g.Step();
        return popup;
    }

    /// <summary>A sector's video as the player has it: the sector's button, the question's OK, the video watched to its end and closed.</summary>
    private static void Watch(GameWorld g, OfferwallPopup2 popup, int sector)
    {
        QMAds.instance.Init();
        var f = Finger(g);
        f.Tap(popup.GetButton(sector)!);
        f.TapYes(PopupManager.instance.GetPopup<SelectPopup>(PopupType.SelectPopup)!);
        // The loop allows 200 steps of 0.1, about 20 seconds of game time, and stops as soon as
        // the video can be closed; the assertion after it tells a video that never ended from a
        // reward that went wrong.
        for (var i = 0; i < 200 && StandInVideoScreen.Showing(g.World) is not { CanClose: true }; i++)
        {
            g.Step(0.1f);
        }
        Assert.True(StandInVideoScreen.Showing(g.World)?.CanClose, "the video never came to its end");
        f.Tap(g.World.Find(StandInVideoScreen.ObjectName)!.FindDescendant("CloseButton")!);
        g.Step();
    }

    /// <summary>
    /// A sector counts as ready only with its get button shown and its wait plate hidden; false
    /// covers both a running wait and a day used up.
    /// </summary>
    private static bool Ready(OfferwallPopup2 p, int s) => p.GetButton(s)!.ActiveSelf && !p.WaitPlate(s)!.ActiveSelf;

    [Fact]
    public void Each_sector_shows_ready_its_countdown_or_tomorrow()
    {
        using var g = AllReady(dm =>
        {
            dm.FreeMagicStone2FactoryWaitDate = Now.AddSeconds(42);
            dm.sFreeGold2ADTodayCount = 0;
            // The wait is over here, so only the empty count can make sector 2 show the text for
            // tomorrow.
            dm.FreeGold2ADWaitDate = Now.AddMinutes(-5);
            // a wait over an hour (a clock set back) shows its hours too
            dm.FreeHammer2ADWaitDate = Now.AddSeconds(3600 + 125);
        });
        var popup = Open(g);
        Assert.Equal([false, true, false, false], Enumerable.Range(0, 4).Select(s => Ready(popup, s)));
        Assert.Equal(TextManager.Format("FreeFactoryRemainTime2Text", "00:42"), popup.SectorTimeLabel(0)!.text);
        Assert.Equal(TextManager.GetText("NextDayVisitText"), popup.SectorTimeLabel(2)!.text);
        // 3600 + 125 = 3725 seconds is 1 hour, 2 minutes and 5 seconds; below an hour the hours
        // part is left out, as in 00:42 above.
        Assert.Equal(TextManager.Format("FreeFactoryRemainTime2Text", "01:02:05"), popup.SectorTimeLabel(3)!.text);
        Assert.Equal(TextManager.Format("FreeFactoryPossibleCountText", 10, 10), popup.SectorCountLabel(0)!.text);

        // the wait runs out: the get button comes, while the empty sector stays empty
        SetClock(Now.AddSeconds(43));
        g.Step();
        Assert.True(Ready(popup, 0));
        Assert.False(Ready(popup, 2));
    }

    [Fact]
    public void A_finished_gold_video_pays_and_starts_the_wait()
    {
        using var g = AllReady();
        var dm = g.Dm;
        var popup = Open(g);
        var gold = dm.sGold;
        Watch(g, popup, 2);
        // paid as the video closed: the wait runs from then
        var paid = QMTime.Time;
        Assert.Equal(gold + 50000, dm.sGold);
        Assert.Equal(9, dm.sFreeGold2ADTodayCount);
        // The wait is 60 seconds; the range down to 59 allows for time passing between the payment
        // and the reading of QMTime.Time.
        Assert.InRange((dm.FreeGold2ADWaitDate - paid).TotalSeconds, 59, 60);
        Assert.Equal(TextManager.Format("FreeFactoryPossibleCountText", 9, 10), popup.SectorCountLabel(2)!.text);
        Assert.False(Ready(popup, 2));
        Assert.Contains(TextManager.Format("OfferwallFreeFactoryGoldGetReward", 50000), Toasts());

        // a second result during the wait pays nothing
        popup.OnAdsShowResultCallBack(Finished);
        Assert.Equal((gold + 50000, 9), (dm.sGold, dm.sFreeGold2ADTodayCount));

        // skipped and failed videos change nothing
        SetClock(paid.AddSeconds(61));
        // 61 seconds is past the 60-second wait, so from here an unchanged count comes from the
        // video's result and not from a sector still waiting.
        g.Step();
        popup.OnAdsShowResultCallBack(QMAds.QMRewardAdResultType.Skipped);
        popup.OnAdsShowResultCallBack(QMAds.QMRewardAdResultType.Failed);
        Assert.Equal(9, dm.sFreeGold2ADTodayCount);
        Assert.True(Ready(popup, 2));
    }

    [Theory]
    [InlineData(5, 30, 0)]   // still waiting
    [InlineData(0, -60, 0)]  // none left today
    [InlineData(-1, -60, 0)] // a damaged count below 0
    [InlineData(5, -60, 1)]  // ready
    public void The_hammer_sector_pays_only_while_ready(int count, int waitSeconds, int hammers)
    {
        using var g = AllReady(dm =>
        {
            dm.sFreeHammer2ADTodayCount = count;
            dm.FreeHammer2ADWaitDate = Now.AddSeconds(waitSeconds);
        });
        var dm = g.Dm;
        var popup = Open(g);
        var before = dm.sReinforceHammer3 + dm.sReinforceHammer4 + dm.sReinforceHammer5;
        // No sector button is tapped here, so the reward type is set by hand; the hammer sector
        // goes by FreeFactoryType.Ticket.
        popup.mRewardType = FreeFactoryType.Ticket;
        popup.OnAdsShowResultCallBack(Finished);
        Assert.Equal(before + hammers, dm.sReinforceHammer3 + dm.sReinforceHammer4 + dm.sReinforceHammer5);
        Assert.Equal(hammers == 1 ? count - 1 : count, dm.sFreeHammer2ADTodayCount);
        // The text for tomorrow must appear exactly when the count is 0 or below; with 5 uses and
        // 30 seconds to wait the sector is not ready either, but it must not show that text.
        Assert.Equal(count <= 0, !Ready(popup, 3) && popup.SectorTimeLabel(3)!.text == TextManager.GetText("NextDayVisitText"));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    public void The_hammer_lottery_names_the_hammer_it_gives(int pick, int stars)
    {
        using var g = AllReady();
        var dm = g.Dm;
        int[] before = [dm.sReinforceHammer3, dm.sReinforceHammer4, dm.sReinforceHammer5];
        var toast = OfferwallPopup2.HammerToast(dm.Store.GiveHammer(pick));
        int[] after = [dm.sReinforceHammer3, dm.sReinforceHammer4, dm.sReinforceHammer5];
        // The expected changes run over 3, 4 and 5 stars: for pick 1 and stars 4 that is 0, 1, 0,
        // so an extra hammer of another kind fails too.
        Assert.Equal(Enumerable.Range(3, 3).Select(k => k == stars ? 1 : 0), after.Zip(before, (a, b) => a - b));
        Assert.Equal(TextManager.Format("FreeHammerFactory_GetRewardText", TextManager.Format("FreeHammerFactory_ItemText", stars)), toast);
    }

    [Fact]
    public void The_gamble_sector_gives_normal_or_best_tickets_by_its_lottery()
    {
        using var g = AllReady();
        var dm = g.Dm;
        var (normal, best) = (dm.sGambleNormal, dm.sGambleBest);
        Assert.Equal((10, false), dm.Store.GiveGambleTickets(3, Common.FreeGambleVideoRewardValue));
        Assert.Equal((5, true), dm.Store.GiveGambleTickets(6, Common.FreeGambleVideoRewardValue));
        Assert.Equal((normal + 10, best + 5), (dm.sGambleNormal, dm.sGambleBest));

        var popup = Open(g);
        var videos = dm.FreeGambleVCount;
        Watch(g, popup, 1);
        Assert.Equal((9, videos + 1), (dm.sFreeGamble2FactoryTodayCount, dm.FreeGambleVCount));
        Assert.InRange((dm.FreeGamble2FactoryWaitDate - QMTime.Time).TotalSeconds, 59, 60);
        // The video draws its own lottery number, so the kind of ticket is unknown and only the
        // total can be checked; the 15 tickets given directly are counted into the baseline first.
        Assert.True(dm.sGambleNormal + dm.sGambleBest > normal + 10 + best + 5);
    }
}
