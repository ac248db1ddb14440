/*
 * Drives the daily mission list through the player's data and through its popup: rebuild at
 * midnight, claims by tap, locked rows and the reward for five cleared days. A test starts from
 * Fresh, which gives a world whose list is dated Now with the attendance already counted, then
 * moves the clock with SetClock and steps the game so that it notices the new time. Now itself
 * stays put, so day offsets count from the same date throughout a test. Open taps the HUD button,
 * Row finds a cell by the mission it shows, and Claim scrolls to a row before tapping it.
 */
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Tests.Town;
using static Vornish.Game.Tests.Store.AttendTestClock;

namespace Vornish.Game.Tests.Store;

/// <summary>The daily missions: the midnight rebuild, the claims and the special reward of five days, on a fixed clock.</summary>
public sealed class MissionDailyTests
{
    /// <summary>
    /// The date and totals are set before DailyMissionInit, and the attendance is added after it,
    /// since it counts on the list the init makes. Tests therefore start with mission 0 at 1 and
    /// ready to claim.
    /// </summary>
    private static GameWorld Fresh() => Player(dm =>
    {
        dm.ServerUseDailyFlag = true;
        dm.mDailyMissionDate = Now;
        dm.mDailyMissionTotalClearCount = 0;
        dm.mDialyMissionTotalGetRewardFlag = false;
        dm.DailyMissionInit();
        dm.addDailyMission(DailyMissionType.Attend, 1);
    });

    private static Finger Finger(GameWorld g) => new(g.World, () => g.Step(0.05f));

    /// <summary>The daily missions as the side menu's button opens them.</summary>
    private static DailyMissionPopup Open(GameWorld g)
    {
        Finger(g).Tap(g.Gm.DailyMissionObject!);
        var popup = PopupManager.instance.GetPopup<DailyMissionPopup>(PopupType.DailyMissionPopup)!;
        g.Step();
        return popup;
    }

    /// <summary>
    /// Looks up by the mission a cell shows, not by its place in the list, because cells are reused
    /// while scrolling. Single throws when no cell, or more than one, shows the mission.
    /// </summary>
    private static DailyMissionCell Row(DailyMissionPopup popup, int position) => popup.vCellList.Single(c => c.mIndex == position);

    /// <summary>Taps the claim of the row at <paramref name="position"/>, the list dragged to it first.</summary>
    private static void Claim(GameWorld g, DailyMissionPopup popup, int position) =>
        Finger(g).Tap(Finger(g).ScrollInList(popup.mNormalScrollview!.Object,
            () => popup.vCellList.FirstOrDefault(c => c.mIndex == position && c.Object.ActiveInHierarchy)?.GetButton!.Object,
            () => g.Run(0.5f, 0.05f), () => position > popup.vCellList.Max(c => c.mIndex)));

    [Fact]
    public void The_close_button_at_the_bottom_reads_close_and_closes()
    {
        using var g = Fresh();
        var popup = Open(g);
        g.Run(1f, 0.05f);
        var button = popup.Object.FindDescendant("CloseBottomButton")!;
        var caption = button.GetComponentInChildren<QMLabel>(true)!;
        Assert.Equal(QMTextLanguage.TextManager.GetText("Common_Close"), caption.text);
        // Without this, a missing text that came back as its own key would pass the comparison
        // above.
        Assert.NotEqual("Common_Close", caption.text);
        new Finger(g.World, () => g.Step()).Tap(button);
        g.Run(1f, 0.05f);
        Assert.False(QMPopup.PopupManager.instance.IsOpened(PopupType.DailyMissionPopup));
    }

    [Theory]
    [InlineData(0, 0, 0, false)]     // still the same day
    [InlineData(0, 0, 1, true)]      // the midnight after
    [InlineData(0, 1, 0, true)]      // a month later, same day of the month
    [InlineData(1, 0, 0, true)]      // a year later, same day and month
    [InlineData(-1, 0, 0, false)]    // a clock set back a year
    public void Opening_the_popup_rebuilds_a_list_whose_midnight_has_passed(int years, int months, int days, bool rebuilt)
    {
        using var g = Fresh();
        g.Dm.addDailyMission(DailyMissionType.MonsterKill, 50);
        // Only the row with no offset is set to 15:00. The others land on 00:00:00 exactly, so the
        // row one day on checks that midnight itself already belongs to the new day.
        SetClock(Now.Date.AddYears(years).AddMonths(months).AddDays(days).AddHours(days == 0 && years == 0 && months == 0 ? 15 : 0));
        Open(g);
        var list = g.Dm.vDailyMissionInfoList!;
        Assert.Equal(16, list.Count);
        Assert.Equal(rebuilt ? 0 : 50, list[1].nCompleteCount);
        // Attendance reads 1 in both cases: kept from Fresh on the same list, or counted anew when
        // the list is rebuilt.
        Assert.Equal(1, list[0].nCompleteCount);
    }

    [Fact]
    public void The_countdown_reaches_midnight_and_the_list_is_rebuilt_while_open()
    {
        using var g = Fresh();
        g.Dm.addDailyMission(DailyMissionType.Sell, 35);
        SetClock(Now.Date.AddDays(1).AddSeconds(-1));
        var popup = Open(g);
        Assert.Equal("00:01", popup.mCoolTimeLabel!.text);
        // The label shows the real count past the goal, 35 of 30, and does not stop at 30.
        Assert.Equal("[0087c7](35/30)[-]", Row(popup, 4).ConditionLabel!.text);

        SetClock(Now.Date.AddDays(1).AddSeconds(1));
        // One step with the popup still open has to rebuild the data and redraw the rows; nothing
        // here calls a refresh.
        g.Step();
        Assert.Equal(0, g.Dm.vDailyMissionInfoList![4].nCompleteCount);
        Assert.Equal("[0087c7](0/30)[-]", Row(popup, 4).ConditionLabel!.text);
        Assert.True(AttendTestClock.Lit(Row(popup, 0).GetButton));
    }

    [Fact]
    public void Play_past_midnight_with_the_popup_closed_counts_for_the_new_day()
    {
        using var g = Fresh();
        PopupManager.instance.CloseAllPopup();
        g.Dm.addDailyMission(DailyMissionType.MonsterKill, 150);
        SetClock(Now.Date.AddDays(1).AddSeconds(-2));
        // Five seconds of play from two seconds before midnight carry the game clock over the date
        // change with no popup to trigger the rebuild.
        g.Run(5);
        // the new day's list, counted from midnight on
        Assert.Equal(Now.Date.AddDays(1), g.Dm.mDailyMissionDate.Date);
        Assert.Equal(1, g.Dm.vDailyMissionInfoList![0].nCompleteCount);
        // The 150 kills from before midnight must be gone. The parties may have killed some
        // monsters since, so a range is checked and not an exact 0.
        Assert.InRange(g.Dm.vDailyMissionInfoList[1].nCompleteCount, 0, 149);
        g.Dm.addDailyMission(DailyMissionType.MonsterKill, 200);
        var kills = g.Dm.vDailyMissionInfoList[1].nCompleteCount;

        // opened later that night, the popup keeps what the new day counted
        var finger = new Finger(g.World, () => g.Step());
        finger.Tap(g.Gm.DailyMissionObject!);
        g.Run(1, 1f / 20);
        var popup = PopupManager.instance.GetPopup<DailyMissionPopup>(PopupType.DailyMissionPopup)!;
        // The list already carries the new date, so opening the popup must not rebuild it and lose
        // these kills.
        Assert.Equal(kills, g.Dm.vDailyMissionInfoList![1].nCompleteCount);
        Assert.True(Lit(Row(popup, 1).GetButton));
    }

    [Fact]
    public void A_claim_pays_once_and_counts_itself_on_the_claims_mission()
    {
        using var g = Fresh();
        var dm = g.Dm;
        var popup = Open(g);
        var cash = dm.sCash;
        // A double tap, so that a second payment would show as 40 cash where 20 is expected.
        Finger(g).DoubleTap(Row(popup, 0).GetButton!.Object);
        Assert.Equal(cash + 20, dm.sCash);
        Assert.Contains(TextManager.Format("RewardCashText", 20) + TextManager.GetText("Common_Got"), Toasts());
        Assert.True(Row(popup, 0).GetRewardMarkObject!.ActiveSelf);
        Assert.False(AttendTestClock.Lit(Row(popup, 0).GetButton));

        // an incomplete row's claim takes no tap
        var gold = dm.sGold;
        Assert.False(Finger(g).CanTap(Row(popup, 1).GetButton!.Object));
        Assert.Equal(gold, dm.sGold);

        // the floor missions stay locked until a rebirth of the day
        var floors = popup.vCellList[5];
        // Binds the sixth cell to mission 9 directly, which saves scrolling to it. It is set back
        // to 5 below, because Claim looks for the cell that shows mission 5.
        floors.Setting(9);
        Assert.True(floors.LockObject!.ActiveSelf);
        Assert.False(Row(popup, 2).LockObject!.ActiveSelf);
        dm.mDailyMissionStageUpFlag = true;
        // The flag was changed in the data alone, so the cell is told to read it again.
        floors.Refresh();
        Assert.False(floors.LockObject.ActiveSelf);
        floors.Setting(5);

        var stones = dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Neutral);
        dm.addDailyMission(DailyMissionType.Disassamble, 20);
        g.Step();
        Claim(g, popup, 5);
        Assert.Equal(stones + 200, dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Neutral));

        // the claims mission: ten claims, and its own claim makes eleven
        dm.addDailyMission(DailyMissionType.MissionCount, 8);
        // Two claims so far, missions 0 and 5, plus the 8 added make the ten needed.
        g.Step();
        Claim(g, popup, 15);
        Assert.Equal(11, dm.vDailyMissionInfoList![15].nCompleteCount);
        // Three claims were made but the total is 1: it counts days on which mission 15 was
        // claimed, not single claims.
        Assert.Equal(1, dm.mDailyMissionTotalClearCount);
    }

    [Fact]
    public void Five_days_of_claims_earn_the_special_reward_once()
    {
        using var g = Fresh();
        var dm = g.Dm;
        var popup = Open(g);
        for (var day = 0; day < 6; day++)
        {
            SetClock(Now.Date.AddDays(day).AddHours(12).AddSeconds(day));
            // The step rebuilds the list for the day just set, so mission 15 can be claimed again.
            g.Step();
            dm.addDailyMission(DailyMissionType.MissionCount, 10);
            // Claimed through the data manager and not by a tap, which is why the popup is
            // refreshed by hand afterwards.
            Assert.NotNull(dm.GetDailyMissionReward(15));
            popup.Refresh();
            if (day == 3)
            {
                // four days: not yet, its claim takes no tap
                Assert.False(Finger(g).CanTap(popup.LastGetButton!.Object));
                Assert.False(dm.mDialyMissionTotalGetRewardFlag);
            }
        }
        // Six days were claimed, 0 to 5, and the total runs on past the five needed.
        Assert.Equal("[0087c7](6/5)[-]", popup.LastConditionLabel!.text);
        Assert.True(AttendTestClock.Lit(popup.LastGetButton));

        var tickets = dm.sGambleDefines[4];
        Finger(g).DoubleTap(popup.LastGetButton!.Object);
        Assert.Equal(tickets + 1, dm.sGambleDefines[4]);
        Assert.True(popup.LastGetRewardMarkObject!.ActiveSelf);

        // the next day's list starts the count again
        SetClock(Now.Date.AddDays(6).AddHours(1));
        // The rebuilds inside the loop kept the total. This one comes after the special reward was
        // taken, and clears both the total and the flag.
        g.Step();
        Assert.Equal((0, false), (dm.mDailyMissionTotalClearCount, dm.mDialyMissionTotalGetRewardFlag));
    }
}
