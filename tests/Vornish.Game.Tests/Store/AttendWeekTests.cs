/*
 * Takes the seven-day attendance through a whole week and into the next one. OpenSeven opens the
 * popup directly, and the test then moves the clock a day at a time and claims row after row. The
 * claim count is the index of the row that is due, and the week returns to row 0 on the first new
 * date after the seventh claim.
 */
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Tests.Town;
using static Vornish.Game.Tests.Store.AttendTestClock;

namespace Vornish.Game.Tests.Store;

/// <summary>The seven-day attendance (no screen opens it; it works when opened), on a fixed clock.</summary>
public sealed class AttendWeekTests
{
    private static NormalAttendPopup OpenSeven(GameWorld g)
    {
        var popup = PopupManager.Open<NormalAttendPopup>(PopupType.NormalAttendPopup)!;
        // Setting is called on the opened popup before its rows are read, and the step gives it
        // one frame.
        popup.Setting();
        g.Step();
        return popup;
    }

    [Fact]
    public void The_seven_days_are_claimed_in_turn_and_the_week_starts_again_on_the_next_new_day()
    {
        using var g = Player(dm =>
        {
            dm.mAttend7RewardGetCount = 0;
            dm.mAttend7RewardLastGotDate = Now.AddDays(-1);
        });
        var special = g.Dm.mSpecialTicket;
        var popup = OpenSeven(g);
        var f = new Finger(g.World, () => g.Step(0.05f));
        var rows = popup.vCellList.Select(c => c!).ToList();
        Assert.Equal(CountText("ItemStore_Text29", 40), rows[0].CommentLabel!.text);
        Assert.Equal([true, false, false, false, false, false, false], rows.Select(r => Lit(r.GetButton)));

        // another row's button takes no tap
        Assert.False(f.CanTap(rows[3].GetButton!.Object));
        Assert.Equal(0, g.Dm.mAttend7RewardGetCount);
        f.DoubleTap(rows[0].GetButton!.Object);
        Assert.Equal((special + 40, 1), (g.Dm.mSpecialTicket, g.Dm.mAttend7RewardGetCount));
        Assert.True(rows[0].GetRewardMarkObject!.ActiveSelf);

        // the other six days, each on the next day
        var stones = g.Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Light);
        // Row 0 was claimed on the starting date, so the loop begins at 1 and the day offset is
        // also the row index. The Light stones are counted before it and must have grown by 500
        // once the six claims are done.
        for (var day = 1; day < 7; day++)
        {
            SetClock(Now.Date.AddDays(day).AddHours(9));
            g.Step();
            // the later days are further down the list
            f.Tap(f.ScrollInList(popup.Object.FindDescendant("NormalList")!, () => rows[day].GetButton!.Object, () => g.Run(0.5f, 0.05f)));
        }
        Assert.Equal(7, g.Dm.mAttend7RewardGetCount);
        Assert.Equal(stones + 500, g.Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Light));
        Assert.All(rows, r => Assert.False(Lit(r.GetButton)));

        // open across midnight: the first row is claimable again at once
        SetClock(Now.Date.AddDays(7).AddSeconds(-2));
        g.Step();
        SetClock(Now.Date.AddDays(7).AddSeconds(1));
        g.Step();
        Assert.Equal(0, g.Dm.mAttend7RewardGetCount);
        Assert.True(Lit(rows[0].GetButton));
        Assert.False(rows[6].GetRewardMarkObject!.ActiveSelf);
    }

    /// <summary>
    /// Builds the expected row text: the item's name, a space and the formatted count.
    /// </summary>
    private static string CountText(string key, int v) => TextManager.GetText(key) + " " + TextManager.Format("Common_Count", v.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
