/*
 * Claims tickets from three popups in one world, the beginner attendance, the seven-day attendance
 * and the daily missions, with the ticket counts at or just below int.MaxValue. Each claim must
 * still be recorded while the balance stays at the maximum. The popups are used one after another,
 * each attendance popup being closed with the back key before the next opens.
 */
using QMDefine;
using QMPopup;
using static Vornish.Game.Tests.Store.AttendTestClock;

namespace Vornish.Game.Tests.Store;

/// <summary>Gamble tickets claimed from the missions and the attendance stop at the most the save holds.</summary>
public sealed class AttendTicketTopTests
{
    [Fact]
    public void A_ticket_claim_on_top_of_a_full_count_stops_at_the_top()
    {
        using var g = Player(dm =>
        {
            dm.ServerUseDays3Flag = true;
            dm.mJuniorRewardCompleteFlag = false;
            dm.mJuniorRewardGetCount = 2;
            dm.mJuniorRewardLastGotDate = Now.AddDays(-1);
            dm.mAttend7RewardGetCount = 3;
            dm.mAttend7RewardLastGotDate = Now.AddDays(-1);
            dm.mDailyMissionDate = Now;
            dm.DailyMissionInit();
            // One more ticket on a full int would wrap to a negative count. The normal tickets
            // start one below the top, so of the five from the mission only one fits.
            dm.sGambleBest = int.MaxValue;
            dm.sGambleNormal = int.MaxValue - 1;
        });
        var dm = g.Dm;
        var finger = new Finger(g.World, () => g.Step());

        // the beginner's third reward: one best ticket
        finger.Tap(g.Gm.JuniorAttendObject!);
        var junior = PopupManager.instance.GetPopup<JuniorAttendPopup>(PopupType.JuniorAttendPopup)!;
        finger.Tap(junior.GetButtons[2]!.Object);
        Assert.Equal((3, int.MaxValue), (dm.mJuniorRewardGetCount, dm.sGambleBest));
        finger.Back();
        g.Run(1f, 0.05f);

        // the week's fourth day: best tickets again
        dm.sGambleBest = int.MaxValue;
        // Opened through the manager, since no button leads to this popup; with three days
        // claimed, the fourth row is the one due.
        var week = PopupManager.Open<NormalAttendPopup>(PopupType.NormalAttendPopup)!;
        week.Setting();
        g.Step();
        finger.Tap(week.vCellList[3]!.GetButton!.Object);
        Assert.Equal((4, int.MaxValue), (dm.mAttend7RewardGetCount, dm.sGambleBest));
        finger.Back();
        g.Run(1f, 0.05f);

        // the daily reinforce mission: five normal tickets
        dm.addDailyMission(DailyMissionType.Reinfroce, 10);
        var daily = PopupManager.Open<DailyMissionPopup>(PopupType.DailyMissionPopup)!;
        daily.Setting();
        g.Step();
        finger.Tap(daily.vCellList.Single(c => c.mIndex == 3).GetButton!.Object);
        Assert.True(dm.vDailyMissionInfoList![3].bGetFlag);
        Assert.Equal(int.MaxValue, dm.sGambleNormal);
        Assert.Empty(g.Errors());
    }
}
