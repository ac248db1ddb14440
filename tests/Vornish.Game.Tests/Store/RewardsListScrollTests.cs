/*
 * Opens the daily-mission and achievement lists from their buttons, drags them to the end by a
 * row's background, and checks that the last row's button can be reached. RowBody picks where the
 * finger goes down and DragToEnd repeats the drag, while each test supplies its own popup's cells.
 * The mission test also claims at both ends of the list.
 */
using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Tests.Town;
using static Vornish.Game.Tests.Store.AttendTestClock;

namespace Vornish.Game.Tests.Store;

/// <summary>
/// The achievement and daily-mission lists scroll under the finger dragged on a row, whatever its
/// claim button (a dark one takes no touch), and the rows at the end are reached and claimed.
/// </summary>
public sealed class RewardsListScrollTests
{
    /// <summary>
    /// Takes the first row whose background is active, has a hit box and offers the finger a point
    /// to press. The background is returned, not the claim button, so the drag starts on the row
    /// itself.
    /// </summary>
    private static SceneObject RowBody(IEnumerable<SceneObject> rows, Finger f) =>
        rows.Select(r => r.FindDescendant("Background")!).FirstOrDefault(b => b.ActiveInHierarchy && b.GetComponent<HitBox>() is not null && f.PointOn(b) is not null)
            ?? throw new InvalidOperationException("no row of the list takes the finger: the list cannot be dragged there");

    /// <summary>
    /// The row is looked up afresh for each drag, because the one used before may have moved out of
    /// reach. Eight drags of 420 make 3360 in all, each followed by 0.6 seconds for the list to
    /// come to rest.
    /// </summary>
    private static void DragToEnd(Func<SceneObject> body, GameWorld g, Finger f)
    {
        for (var i = 0; i < 8; i++)
        {
            f.Drag(body(), new Vector2(0, 420));
            g.Run(0.6f, 0.05f);
        }
    }

    [Fact]
    public void The_daily_missions_scroll_by_a_row_to_the_last_mission_which_is_claimed()
    {
        using var g = Player(dm =>
        {
            dm.mDailyMissionDate = Now;
            dm.DailyMissionInit();
            dm.addDailyMission(DailyMissionType.Attend, 1);
            dm.ServerUseDailyFlag = true;
        });
        var f = new Finger(g.World, () => g.Step());
        g.Run(1f, 0.05f);
        // A popup opened during the first second would lie over the button tapped next.
        PopupManager.instance.CloseAllPopup();
        g.Run(1f, 0.05f);
        f.Tap("DailyMissionButton");
        g.Run(1f, 0.05f);
        var popup = PopupManager.instance.GetPopup<DailyMissionPopup>(PopupType.DailyMissionPopup)!;

        // the day's first claim leaves every button dark but the claims mission's, once it is done
        f.Tap(popup.vCellList.Single(c => c.mIndex == 0).GetButton!.Object);
        g.Run(0.5f, 0.05f);
        g.Dm.addDailyMission(DailyMissionType.MissionCount, 9);
        g.Run(0.5f, 0.05f);
        Assert.All(popup.vCellList.Where(c => c.mIndex != 15), c => Assert.False(c.GetButton!.IsEnabled));

        DragToEnd(() => RowBody(popup.vCellList.Select(c => c.Object), f), g, f);
        Assert.Equal(popup.sItemNormalValue, popup.mNormalCellIndex);
        // Single also checks that exactly one cell carries mission 15 once the list is at its end.
        var last = popup.vCellList.Single(c => c.mIndex == 15);
        var cash = g.Dm.sCash;
        f.Tap(last.GetButton!.Object);
        g.Run(0.5f, 0.05f);
        // Cash was read after the first claim, so the 30 comes from this one alone.
        Assert.Equal(1, g.Dm.mDailyMissionTotalClearCount);
        Assert.Equal(cash + 30, g.Dm.sCash);
    }

    [Fact]
    public void The_achievements_scroll_by_a_row_to_the_last_type()
    {
        using var g = Player(_ => { });
        var f = new Finger(g.World, () => g.Step());
        g.Run(1f, 0.05f);
        PopupManager.instance.CloseAllPopup();
        g.Run(1f, 0.05f);
        f.Tap("AchievementButton");
        g.Run(1f, 0.05f);
        var popup = PopupManager.instance.GetPopup<AchievementPopup>(PopupType.AchievementPopup)!;

        DragToEnd(() => RowBody(popup.vAchievementCell.Select(c => c.Object), f), g, f);
        Assert.Equal(popup.sItemInventoryValue, popup.AchievementCellIndex);
        var last = popup.vAchievementCell.Single(c => c.mType == AchievementType.WorldStageClear);
        // Nothing has been earned by this player, so the button is tested for reach and not
        // pressed.
        Assert.True(f.CanTap(last.mGetButton!.Object), "the last type's row is out of reach");
    }
}
