/*
 * Plays the beginner attendance, three rewards claimed one per calendar date, through its popup
 * and the side menu button. The claim count is the index of the next button, and that button
 * lights only when the clock's date differs from the date of the last claim. NewPlayer sets the
 * starting state, Player builds the world from it, and SetClock then moves the time. The popup
 * picks up a new time in a frame, so a step follows each change of the clock before its state is
 * read.
 */
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Tests.Town;
using static Vornish.Game.Tests.Store.AttendTestClock;

namespace Vornish.Game.Tests.Store;

/// <summary>The beginner attendance on the game screen, on a fixed clock.</summary>
public sealed class AttendJuniorTests
{
    private static Finger Finger(GameWorld g) => new(g.World, () => g.Step(0.05f));

    /// <summary>The beginner attendance as the side menu's button opens it, its opening played.</summary>
    private static JuniorAttendPopup OpenJunior(GameWorld g)
    {
        Finger(g).Tap(g.Gm.JuniorAttendObject!);
        var popup = PopupManager.instance.GetPopup<JuniorAttendPopup>(PopupType.JuniorAttendPopup)!;
        g.Run(0.5f, 0.05f);
        return popup;
    }

    // the server shows the beginner's button
    private static void NewPlayer(DataManager dm)
    {
        dm.ServerUseDays3Flag = true;
        dm.mJuniorRewardCompleteFlag = false;
        dm.mJuniorRewardGetCount = 0;
        // The default date is 1 January of year 1, which differs from the clock's date, so the
        // first reward is claimable at once.
        dm.mJuniorRewardLastGotDate = default;
    }

    [Fact]
    public void The_three_rewards_come_one_a_day_with_a_countdown_to_midnight_between_them()
    {
        using var g = Player(NewPlayer);
        var (gold, cash, best) = (g.Dm.sGold, g.Dm.sCash, g.Dm.sGambleBest);
        // One minute before midnight, which makes the countdown after the first claim short enough
        // to check to the second.
        SetClock(Now.Date.AddHours(23).AddMinutes(59));
        var popup = OpenJunior(g);
        Assert.Equal(TextManager.Format("AttendRewardTitleText", 2), popup.RewardTitleLabels[1]!.text);
        Assert.Equal("200,000" + TextManager.GetText("Common_Gold"), popup.RewardCommentLabels[0]!.text);
        // The countdown stays at zero while a reward is waiting and starts only after a claim.
        Assert.Equal(AttendClock.Zero, popup.mCoolTimeLabel!.text);
        Assert.Equal([true, false, false], popup.GetButtons.Select(Lit));

        // a button out of turn takes no tap
        var f = Finger(g);
        Assert.False(f.CanTap(popup.GetButtons[1]!.Object));
        Assert.Equal((cash, 0), (g.Dm.sCash, g.Dm.mJuniorRewardGetCount));

        // The second tap must not pay again or reach the next reward: gold rises by 200,000 once
        // and the count stops at 1.
        f.DoubleTap(popup.GetButtons[0]!.Object);
        Assert.Equal((gold + 200_000, 1), (g.Dm.sGold, g.Dm.mJuniorRewardGetCount));
        Assert.True(popup.GetMarkObjects[0]!.ActiveSelf);
        Assert.Equal([false, false, false], popup.GetButtons.Select(Lit));
        g.Step();
        Assert.Equal("01:00", popup.mCoolTimeLabel.text);
        SetClock(Now.Date.AddHours(23).AddMinutes(59).AddSeconds(58));
        g.Step();
        Assert.Equal("00:02", popup.mCoolTimeLabel.text);

        // past midnight the second reward lights up by itself
        SetClock(Now.Date.AddDays(1).AddSeconds(1));
        // One frame is enough for the open popup to see the new date; it is neither tapped nor
        // opened again.
        g.Step();
        Assert.Equal(AttendClock.Zero, popup.mCoolTimeLabel.text);
        Assert.Equal([false, true, false], popup.GetButtons.Select(Lit));
        f.Tap(popup.GetButtons[1]!.Object);
        Assert.Equal(cash + 200, g.Dm.sCash);

        SetClock(Now.Date.AddDays(2).AddHours(1));
        g.Step();
        f.Tap(popup.GetButtons[2]!.Object);
        // The third claim also sets the complete flag and hides the side menu button, so the popup
        // cannot be reached from there again.
        Assert.Equal((best + 1, 3, true), (g.Dm.sGambleBest, g.Dm.mJuniorRewardGetCount, g.Dm.mJuniorRewardCompleteFlag));
        Assert.False(g.Gm.JuniorAttendObject!.ActiveSelf);
        Assert.Equal(AttendClock.Zero, popup.mCoolTimeLabel.text);
        Assert.Equal([false, false, false], popup.GetButtons.Select(Lit));
        Assert.All(popup.GetMarkObjects, m => Assert.True(m!.ActiveSelf));
        // With all three claimed there is nothing to wait for, so the countdown must not start
        // again in later frames.
        g.Run(2, 0.5f);
        Assert.Equal(AttendClock.Zero, popup.mCoolTimeLabel.text);
    }

    /// <summary>
    /// Each case gives the last claim, the present time, the rewards already claimed and whether
    /// the next one is due. Whole dates count, not elapsed time: 23:59 to 00:00 is enough, while
    /// 10:00 to 23:59 on one day is not. The cases a year or more apart would fail if only day and
    /// month were compared.
    /// </summary>
    [Theory]
    [InlineData("2023-03-05 10:00", "2024-03-05 10:00", 1, true)] // the same day and month a year later is another day
    [InlineData("2024-03-05 10:00", "2024-03-05 23:59", 1, false)]
    [InlineData("2024-03-05 23:59", "2024-03-06 00:00", 1, true)]
    [InlineData("0001-01-01 00:00", "2024-01-01 12:00", 0, true)] // a new player's first day on 1 January
    public void A_claim_needs_another_calendar_date_than_the_last(string last, string now, int claimed, bool claimable)
    {
        using var g = Player(dm =>
        {
            NewPlayer(dm);
            dm.mJuniorRewardGetCount = claimed;
            dm.mJuniorRewardLastGotDate = DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture);
        });
        SetClock(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        var finger = new Finger(g.World, () => g.Step());
        g.Run(1f, 0.1f);
        finger.Tap(g.Gm.JuniorAttendObject!);
        g.Run(1f, 0.1f);
        // The number already claimed is the index of the next button: with 1 claimed, the second
        // button is checked.
        var button = PopupManager.instance.GetPopup<JuniorAttendPopup>(PopupType.JuniorAttendPopup)!.GetButtons[claimed]!;
        Assert.Equal(claimable, Lit(button));
        Assert.Equal(claimable, finger.CanTap(button.Object));
        if (claimable)
        {
            finger.Tap(button.Object);
        }
        Assert.Equal(claimable ? claimed + 1 : claimed, g.Dm.mJuniorRewardGetCount);
    }

    [Fact]
    public void Below_floor_300_the_button_only_says_when_it_opens()
    {
        using var g = Player(dm =>
        {
            NewPlayer(dm);
            // Replaces the floor that Player has set with the highest one that still keeps the
            // attendance closed.
            dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = Common.AttendOpenStage - 1;
        });
        Finger(g).Tap(g.Gm.JuniorAttendObject!);
        Assert.False(PopupManager.instance.IsOpened(PopupType.JuniorAttendPopup));
        // The toast storage can hold empty places and hidden toasts, so only one that is showing
        // counts as the message.
        Assert.Contains(PopupManager.instance.ToastPopups.Storage, t => t is not null && t.Object.ActiveSelf
            && t.TextLabel.text == Common.Format(TextManager.GetText("WeaponOpenText"), Common.AttendOpenStage));
    }
}
