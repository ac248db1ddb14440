/*
 * Drives the 28-day calendar popup with simulated taps and checks the claim count, the stored
 * date, the balances and what the day cells show. Game builds a player with a given count and last
 * date, Open brings up the popup or takes the one the start-up has opened, and SetClock moves the
 * time between claims. The count of claimed days is also the index of the next day, so count / 7
 * gives the page and count % 7 the cell: 27 leads to page 3, cell 6. The world must exist before
 * the clock is moved or the popup is looked up.
 */
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Tests.Town;
using static Vornish.Game.Tests.Store.AttendTestClock;

namespace Vornish.Game.Tests.Store;

/// <summary>The 28-day attendance calendar on the game screen, on a fixed clock (2024-03-01 08:00).</summary>
public sealed class AttendCalendarTests
{
    // the server offers the calendar (its button shows, and the start-up opens it while a day is due)
    private static GameWorld Game(int count, DateTime lastGot, Action<DataManager>? more = null) => Player(dm =>
    {
        dm.ServerUseWeekFlag = true;
        dm.mAttend28RewardGetCount = count;
        dm.mAttend28RewardLastGotDate = lastGot;
        // Runs after the defaults above, so a test can still replace them or swap a row of the
        // reward table before the world starts.
        more?.Invoke(dm);
    });

    private static Finger Finger(GameWorld g) => new(g.World, () => g.Step(0.05f));

    /// <summary>The calendar as the side menu's button opens it, or as the start-up has opened it.</summary>
    private static EventPopup Open(GameWorld g)
    {
        // The start-up opens the calendar by itself while a day is due, so the button is tapped
        // only when the popup is not open yet.
        if (!PopupManager.instance.IsOpened(PopupType.EventPopup))
        {
            Finger(g).Tap(g.Gm.Attend7Object!);
        }
        var popup = PopupManager.instance.GetPopup<EventPopup>(PopupType.EventPopup)!;
        g.Run(0.5f, 0.05f);
        return popup;
    }

    private static void Close(GameWorld g, EventPopup popup)
    {
        Finger(g).Tap(popup.CloseButton!.Object);
        // The closing has to finish before the next Open, which would otherwise find the popup
        // still open and skip the tap on the button.
        g.Run(1, 1f / 60);
    }

    [Fact]
    public void The_next_day_is_claimed_once_and_the_one_after_waits_for_the_next_calendar_day()
    {
        // Six days claimed and the last date three days back make index 6 due, which is day 7 and
        // the last cell of page 0.
        using var g = Game(6, Now.AddDays(-3));
        var best = g.Dm.sGambleBest;
        var saved = g.StoredSave;
        // One minute before midnight, so that the end of the test can tell a change of date from a
        // wait of 24 hours.
        SetClock(Now.Date.AddHours(23).AddMinutes(59));
        var popup = Open(g);
        Assert.Equal(0, popup.Page);
        var day7 = popup.mDayObjects[6]!;
        Assert.Equal(TextManager.Format("Common_DayText", 7), day7.DayLabels[0]!.text);
        Assert.True(day7.GetButton!.Object.ActiveSelf);
        Assert.False(popup.mDayObjects[5]!.GetButton!.Object.ActiveSelf);
        Assert.True(popup.mDayObjects[5]!.GotObject!.ActiveSelf);

        // The second tap of the pair lands after the claim and must add nothing; the checks below
        // expect one ticket and a count of 7, not 8.
        Finger(g).DoubleTap(day7.GetButton.Object);
        // row 7 of the table: one best gamble ticket, once
        Assert.Equal(best + 1, g.Dm.sGambleBest);
        // The stored date is the day after the claim: claimed on 1 March it reads 2 March. The
        // last block shows the other side of the rule, where a day becomes claimable as soon as
        // the clock reaches the stored date.
        Assert.Equal(7, g.Dm.mAttend28RewardGetCount);
        Assert.Equal(Now.Date.AddDays(1), g.Dm.mAttend28RewardLastGotDate.Date);
        // The stored save differs right after the claim, so a claim is written out without waiting
        // for the popup to close.
        Assert.NotEqual(saved, g.StoredSave);
        Assert.Contains(TextManager.GetText("Attend28ItemGetText"), Toasts());
        Assert.True(day7.GotObject!.ActiveSelf);
        Assert.False(day7.GetButton.Object.ActiveSelf);
        // the claim stays on its page; the next opening shows the next page, nothing to claim yet
        Assert.Equal(0, popup.Page);
        Close(g, popup);
        popup = Open(g);
        // Seven claimed days give 7 / 7 = page 1, whose first cell is day 8. It is the next day
        // but not due yet, so it shows its product picture in place of the claim button.
        Assert.Equal(1, popup.Page);
        Assert.False(popup.mDayObjects[0]!.GetButton!.Object.ActiveSelf);
        Assert.True(popup.mDayObjects[0]!.NextProductSprite!.Object.ActiveSelf);
        Close(g, popup);

        // from midnight, not 24 hours after the claim
        SetClock(Now.Date.AddDays(1));
        popup = Open(g);
        Assert.True(popup.mDayObjects[0]!.GetButton!.Object.ActiveSelf);
        // A day that can be claimed writes its amount in the second count label and hides the
        // first.
        Assert.True(popup.mDayObjects[0]!.ProductCountLabels[1]!.Object.ActiveSelf);
        Assert.False(popup.mDayObjects[0]!.ProductCountLabels[0]!.Object.ActiveSelf);
        Assert.Empty(g.Errors());
    }

    [Fact]
    public void Left_open_over_midnight_the_calendar_lights_the_day_that_has_come()
    {
        using var g = Game(2, Now.AddDays(-1));
        // Ten seconds before midnight. The set clock runs on with the frames, so the 12 seconds
        // run further down cross midnight without another SetClock while the popup stays open.
        SetClock(Now.Date.AddDays(1).AddSeconds(-10));
        var popup = Open(g);
        g.Run(1, 1f / 60);
        var finger = new Finger(g.World, () => g.Step());
        finger.Tap(popup.mDayObjects[2]!.GetButton!.Object);
        Assert.Equal(3, g.Dm.mAttend28RewardGetCount);
        var day4 = popup.mDayObjects[3]!;
        // Day 3 was claimed before midnight, so day 4 has to wait even though it is the next cell
        // on the same page.
        Assert.False(day4.GetButton!.Object.ActiveSelf);

        g.Run(12, 1f / 10);
        Assert.True(day4.GetButton.Object.ActiveSelf);
        finger.Tap(day4.GetButton.Object);
        Assert.Equal(4, g.Dm.mAttend28RewardGetCount);
        Assert.True(day4.GotObject!.ActiveSelf);
        Assert.Empty(g.Errors());
    }

    [Theory]
    [InlineData(3, true)]  // more than two days ahead: a clock that was wrong; the date goes back to now
    [InlineData(2, false)] // two days ahead is kept
    public void The_start_up_takes_back_a_claim_date_more_than_two_days_ahead(int daysAhead, bool reset)
    {
        // A regular claim stores tomorrow's date, so a date slightly ahead of the clock is normal.
        // Measured from 1 March, 4 March is pulled back to 1 March while 3 March stays.
        var stored = Now.AddDays(daysAhead);
        using var g = Game(5, stored);
        Assert.Equal(reset ? Now.Date : stored.Date, g.Dm.mAttend28RewardLastGotDate.Date);
        Assert.False(PopupManager.instance.IsOpened(PopupType.EventPopup));
    }

    [Theory]
    [InlineData(27, true, false)]  // the last day is due: the start-up opens the calendar
    [InlineData(28, false, false)] // the cycle is done: only the button opens it, on the first page again
    [InlineData(3, false, true)]   // the next day is tomorrow
    public void The_start_up_opens_the_calendar_while_a_day_is_due_and_the_button_always(int count, bool opensAtStart, bool tomorrow)
    {
        using var g = Game(count, tomorrow ? Now.AddDays(1) : Now.AddDays(-1));
        Assert.Equal(opensAtStart, PopupManager.instance.IsOpened(PopupType.EventPopup));
        // Only the finished cycle goes on to the button; the cases with 27 and 3 claimed days end
        // with the start-up check.
        if (count < DataManager.Attend28Days)
        {
            return;
        }
        var popup = Open(g);
        // Once the popup is open, the full count of 28 has gone back to 0, which also puts it on
        // page 0 instead of a fifth page.
        Assert.Equal(0, g.Dm.mAttend28RewardGetCount);
        Assert.Equal(0, popup.Page);
        // the new cycle's first day follows the one-claim-a-day rule of the last claim
        Assert.True(popup.mDayObjects[0]!.GetButton!.Object.ActiveSelf);
    }

    [Fact]
    public void Paging_stays_inside_the_four_pages()
    {
        using var g = Game(0, Now);
        var popup = Open(g);
        var f = Finger(g);
        f.Tap(popup.Object.FindDescendant("PrevPageButton")!);
        Assert.Equal(0, popup.Page);
        // Five taps from page 0 are two more than the pages allow: the first three reach page 3
        // and the rest must leave it there. Cell 6 of that page is day 3 * 7 + 6 + 1 = 28.
        for (var i = 0; i < 5; i++)
        {
            f.Tap(popup.Object.FindDescendant("NextPageButton")!);
        }
        Assert.Equal(3, popup.Page);
        Assert.Equal(TextManager.Format("Common_DayText", 28), popup.mDayObjects[6]!.DayLabels[0]!.text);
    }

    /// <summary>What a reward kind adds to, read back from the player state.</summary>
    public static TheoryData<int, long, string> Kinds => new()
    {
        { (int)MonthEventRewardType.Gold, 50_000, "gold" },
        { (int)MonthEventRewardType.WaterAttributeStone, 100, "water" },
        { (int)MonthEventRewardType.NeutralAttributeStone, 70, "neutral" },
        { (int)MonthEventRewardType.Define4Ticket, 2, "define4" },
        { (int)MonthEventRewardType.Hammer3, 1, "hammer3" },
        { (int)MonthEventRewardType.Hammer6, 4, "hammer6" },
        { (int)MonthEventRewardType.WorldDungeonTicket, 20, "world" },
        { (int)MonthEventRewardType.BestRuneTicket, 1, "bestRune" },
        { (int)MonthEventRewardType.RebirthPoint, 5_000_000_000, "rebirth" },
        { (int)MonthEventRewardType.Hammer1, 9, "nothing" },
        { (int)MonthEventRewardType.AttackUpBuff, 9, "nothing" },
    };

    /// <summary>
    /// Turns the label of a case into the balance to compare. Amounts are long because the rebirth
    /// case adds 5,000,000,000, more than an int holds. The label "nothing" falls to the last arm,
    /// a sum of several balances, so a reward that wrongly lands in one of them changes the result.
    /// </summary>
    private static long Read(DataManager dm, string what) => what switch
    {
        "gold" => dm.sGold,
        "water" => dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Water),
        "neutral" => dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Neutral),
        "define4" => dm.sGambleDefines[3],
        "hammer3" => dm.sReinforceHammer3,
        "hammer6" => dm.sReinforceHammer6,
        "world" => dm.mWorldDungeonTicket,
        "bestRune" => dm.sBestRuneGamble,
        "rebirth" => dm.sRebirthPoint64,
        _ => dm.sGold + dm.sReinforceHammer3 + dm.sReinforceHammer4 + dm.sGambleDefines.Sum(),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_reward_kind_adds_to_its_own_balance_and_the_day_counts_as_claimed(int kind, long value, string what)
    {
        // The first row is replaced while the player is being set up, and with no day claimed and
        // yesterday as the last date that row is the one due.
        using var g = Game(0, Now.AddDays(-1), dm => dm.mDailyRewardData!.mData[0] = new DailyRewardInfo { ProductType = kind, ProductValue = value });
        var before = Read(g.Dm, what);
        var popup = Open(g);
        Finger(g).Tap(popup.mDayObjects[0]!.GetButton!.Object);
        Assert.Equal(what == "nothing" ? before : before + value, Read(g.Dm, what));
        Assert.Equal(1, g.Dm.mAttend28RewardGetCount);
    }

    [Fact]
    public void A_gold_buff_of_3600_seconds_shows_60_minutes_and_adds_an_hour_to_each_normal_dungeon()
    {
        using var g = Game(0, Now.AddDays(-1), dm => dm.mDailyRewardData!.mData[0] = new DailyRewardInfo { ProductType = (int)MonthEventRewardType.GoldBuff, ProductValue = 3600 });
        var normal = Enumerable.Range(0, 5).Select(d => (DungeonType)d).ToList();
        // ToList reads the times now. A lazy query would run only in the comparison below, after
        // the claim had already added its hour.
        var before = normal.Select(d => g.Dm.vBuffData[d][BuffType.GoldAcc].longTime).ToList();
        var day = Open(g).mDayObjects[0]!;
        // The value is in seconds and the label in minutes: 3600 / 60 = 60.
        Assert.Equal(TextManager.Format("Common_Minute", 60), day.ProductCountLabels[1]!.text);
        Assert.Equal(TextManager.GetText("BuffSelectPopup_Text1"), day.ItemLabel!.text);
        Assert.Equal("ui_store_28", day.PrevAndNowSprite!.SpriteName);
        Finger(g).Tap(day.GetButton!.Object);
        Assert.Equal(before.Select(t => t + 3600), normal.Select(d => g.Dm.vBuffData[d][BuffType.GoldAcc].longTime));
        Assert.All(normal, d => Assert.True(g.Dm.vBuffData[d][BuffType.GoldAcc].bUseFlag));
    }

    [Fact]
    public void Every_day_of_the_shipped_calendar_shows_its_own_reward_on_every_page()
    {
        using var g = Game(0, Now.AddDays(-1));
        var popup = Open(g);
        var finger = new Finger(g.World, () => g.Step());
        g.Run(1f, 0.1f);
        for (var page = 0; page <= EventPopup.LastPage; page++)
        {
            // The popup opens on page 0 with no day claimed, so the first round checks it without
            // a tap.
            if (page > 0)
            {
                finger.Tap(popup.Object.FindDescendant("NextPageButton")!);
            }
            Assert.Equal(page, popup.Page);
            foreach (var day in popup.mDayObjects)
            {
                // The cells are reused from page to page, so the reward is looked up by the cell's
                // current day index in the whole cycle, not by its place on the page.
                var reward = g.Dm.Attend28Reward(day!.mIndex)!;
                // a kind the calendar draws nothing for would keep the picture of the day the cell showed before
                var look = DayObject.Look((MonthEventRewardType)reward.ProductType);
                Assert.True(look is not null, $"day {day.mIndex + 1}: kind {reward.ProductType} has no picture of its own");
                Assert.Equal(look.Value.Sprite, day.NextProductSprite!.SpriteName);
                Assert.Equal(look.Value.Name, day.ItemLabel!.text);
                // the buffs' values are seconds: a day's buff is worth an hour, not a minute
                if (reward.ProductType is >= 10 and <= 13)
                {
                    Assert.True(reward.ProductValue >= 3600, $"day {day.mIndex + 1}: a buff of {reward.ProductValue} s");
                }
            }
        }
    }

    [Fact]
    public void A_short_table_leaves_the_days_beyond_it_without_a_claim()
    {
        // Removing index 27 leaves 27 rows, so the day that is due, day 28, has no reward. Its
        // cell must offer no button and raise no error.
        using var g = Game(27, Now.AddDays(-1), dm => dm.mDailyRewardData!.mData.RemoveAt(27));
        var popup = Open(g);
        Assert.Equal(3, popup.Page);
        var last = popup.mDayObjects[6]!;
        Assert.False(last.GetButton!.Object.ActiveSelf);
        Assert.False(Finger(g).CanTap(last.GetButton.Object));
        Assert.Equal(27, g.Dm.mAttend28RewardGetCount);
        Assert.Empty(g.Errors());
    }
}
