/*
 * Checks when a bought pack pays its daily gift and what paying changes. The first test calls the
 * DailyGetPopup.IsDue rule alone; the others start a GameWorld with chosen days left and last-paid
 * dates, tap the gift button and read balances, texts and dates. Opening the popup is what pays:
 * it takes one day off a paid pack, and the button goes. The dates are set relative to the test
 * clock's Now, and SetClock moves that clock for the midnight case.
 */
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;
using static Vornish.Game.Tests.Store.AttendTestClock;

namespace Vornish.Game.Tests.Store;

/// <summary>The daily gifts of bought packs on a fixed clock: their day rule, what each popup pays and says.</summary>
public sealed class PurchaseDailyGiftTests
{
    /// <summary>
    /// Two conditions have to hold: days above zero, and a last date that differs from now in year,
    /// month or day. 08:00 and 23:59 of 2024-05-04 are one date, so 5 days left pay nothing;
    /// 2024-04-04 shares only the day number and is due.
    /// </summary>
    [Theory]
    [InlineData(5, "2024-05-03", "2024-05-04", true)]
    [InlineData(5, "2024-05-04 08:00", "2024-05-04 23:59", false)] // paid today
    [InlineData(5, "2024-04-04", "2024-05-04", true)]  // the same day of last month is not today
    [InlineData(5, "2023-05-04", "2024-05-04", true)]  // nor the same day and month of last year
    [InlineData(1, "2024-05-31", "2024-06-01", true)]
    [InlineData(0, "2024-05-03", "2024-05-04", false)]  // no days left: never due
    [InlineData(-2, "2024-05-03", "2024-05-04", false)] // a damaged count is not a debt
    public void A_pack_is_due_while_days_are_left_and_it_was_last_paid_on_another_calendar_date(int days, string last, string now, bool due) =>
        Assert.Equal(due, DailyGetPopup.IsDue(days, DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture),
            DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// If no such popup is open, the null-forgiving mark lets the null through and the test fails
    /// at its first use.
    /// </summary>
    private static T Open<T>(PopupType type) where T : PopupBase => PopupManager.instance.GetPopup<T>(type)!;

    [Fact]
    public void Both_magic_stone_packs_due_pay_180_with_a_line_each_and_the_button_goes()
    {
        var yesterday = Now.AddDays(-1);
        using var g = Player(dm =>
        {
            dm.sCash = 10;
            dm.sMagicStoneDaily30 = 5;
            dm.sMagicStoneDaily150 = 1;
            dm.mLastDateMagicStoneDaily30 = dm.mLastDateMagicStoneDaily150 = yesterday;
        });
        Assert.True(g.Gm.DailyGetButtonObject!.ActiveSelf);
        // Kept from before the tap, so that the later comparison shows that paying also stored the
        // save.
        var save = g.StoredSave;
        new Finger(g.World, () => g.Step()).Tap(g.Gm.DailyGetButtonObject);
        var popup = Open<DailyGetPopup>(PopupType.DailyGetPopup);

        Assert.False(g.Gm.DailyGetButtonObject.ActiveSelf);
        // 10 held + 30 + 150 = 190, while the popup's total names only the 180 paid.
        Assert.Equal(190, g.Dm.sCash);
        Assert.Equal(TextManager.Format("DailyGetPopup_TotalText", 180), popup.DailyComment1!.text);
        // One line for each pack paid, numbered from 1, with the days left after paying: 5 - 1 = 4
        // and 1 - 1 = 0.
        Assert.Equal(TextManager.Format("DailyMagicLeftCommentText", 1, 30, 4) + "\n" + TextManager.Format("DailyMagicLeftCommentText", 2, 150, 0),
            popup.DailyComment2!.text);
        Assert.Equal((4, 0), (g.Dm.sMagicStoneDaily30, g.Dm.sMagicStoneDaily150));
        Assert.Equal(g.Dm.mLastDateMagicStoneDaily30, g.Dm.mLastDateMagicStoneDaily150);
        // Both packs take the game clock's time as their last date, which is what stops a second
        // payment on this date.
        Assert.Equal(QMTime.Time, g.Dm.mLastDateMagicStoneDaily30);
        Assert.NotEqual(save, g.StoredSave);

        // opened again the same day: nothing more
        popup.Setting();
        // Setting went through the payment again, but both last dates are now today's, so it pays
        // 0 and lists no pack.
        Assert.Equal(190, g.Dm.sCash);
        Assert.Equal(TextManager.Format("DailyGetPopup_TotalText", 0), popup.DailyComment1.text);
        Assert.Equal("", popup.DailyComment2.text);
    }

    [Fact]
    public void Only_the_six_star_hammer_pack_due_pays_one_hammer_on_one_line()
    {
        using var g = Player(dm =>
        {
            dm.sDailyHammer4 = 3;
            dm.sDailyHammer5 = 0;
            dm.sDailyHammer6 = 2;
            dm.mLastDatesDailyHammer4 = Now;              // paid today already
            dm.mLastDatesDailyHammer5 = Now.AddDays(-1);  // no days left
            // Three days without a payment still bring one hammer, not three, and cost one day: 2
            // - 1 = 1.
            dm.mLastDatesDailyHammer6 = Now.AddDays(-3);
            dm.sReinforceHammer4 = dm.sReinforceHammer5 = dm.sReinforceHammer6 = 0;
        });
        Assert.True(g.Gm.DailyGetHammerObject!.ActiveSelf);
        new Finger(g.World, () => g.Step()).Tap(g.Gm.DailyGetHammerObject);
        var popup = Open<DailyHammerGetPopup>(PopupType.DailyHammerGetPopup);
        Assert.Equal(TextManager.Format("DailyHammerPossibleCommentText", 6, 1), popup.CommentLabel!.text);
        Assert.Equal((0, 0, 1), (g.Dm.sReinforceHammer4, g.Dm.sReinforceHammer5, g.Dm.sReinforceHammer6));
        Assert.Equal((3, 0, 1), (g.Dm.sDailyHammer4, g.Dm.sDailyHammer5, g.Dm.sDailyHammer6));
        Assert.False(g.Gm.DailyGetHammerObject.ActiveSelf);
    }

    [Fact]
    public void A_pack_paid_today_shows_its_button_again_at_midnight_while_the_game_runs()
    {
        using var g = Player(dm =>
        {
            dm.sCash = 0;
            (dm.sMagicStoneDaily30, dm.sMagicStoneDaily150) = (3, 0);
            (dm.sDailyHammer4, dm.sDailyHammer5, dm.sDailyHammer6) = (0, 2, 0);
            dm.mLastDateMagicStoneDaily30 = dm.mLastDatesDailyHammer5 = Now;
        });
        PopupManager.instance.CloseAllPopup();
        Assert.False(g.Gm.DailyGetButtonObject!.ActiveSelf);
        Assert.False(g.Gm.DailyGetHammerObject!.ActiveSelf);
        // Two seconds before midnight: one second of running stays on the same date, three more
        // cross into the next, and both buttons must come back without a restart.
        SetClock(Now.Date.AddDays(1).AddSeconds(-2));
        g.Run(1);
        Assert.False(g.Gm.DailyGetButtonObject.ActiveSelf);

        g.Run(3);
        Assert.True(g.Gm.DailyGetButtonObject.ActiveSelf);
        Assert.True(g.Gm.DailyGetHammerObject.ActiveSelf);
        new Finger(g.World, () => g.Step()).Tap(g.Gm.DailyGetButtonObject);
        // Only the 30 pack has days left, so the balance goes from 0 to 30 and its days from 3 to
        // 2.
        Assert.Equal(30, g.Dm.sCash);
        Assert.Equal(2, g.Dm.sMagicStoneDaily30);
        Assert.False(g.Gm.DailyGetButtonObject.ActiveSelf);
    }
}
