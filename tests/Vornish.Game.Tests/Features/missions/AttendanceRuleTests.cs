/*
 * Checks the attendance's three kinds of reward: a calendar of up to 28 days, a three-step
 * beginner reward and a seven-day week. Each test builds a fresh attendance over the shared wallet
 * and passes the time in as an argument, so no test depends on the real clock. A claim has to get
 * both the day's index and the date right, and the tests watch the refusals as closely as the
 * grants. The wallet shows what was paid, and the fixture's save counter shows that a successful
 * claim asks for one save and a refused one for none.
 */
using QMData;
using QMDefine;
using QMStruct;

namespace Vornish.Game.Tests.Features.Missions;

/// <summary>The attendance's claims on their home: each day rule, the grant, and the save asked at once.</summary>
public sealed class AttendanceRuleTests : IDisposable
{
    private static readonly DateTime Day1 = new(2024, 3, 1, 8, 0, 0);

    private readonly FeatureWorld _w = new(loadTables: false);
    private readonly Vornish.Game.Features.Wallet.Wallet _wallet;

    public AttendanceRuleTests() => _wallet = _w.NewWallet();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_calendar_day_is_claimed_in_turn_from_the_date_it_stored_and_saved_at_once()
    {
        var calendar = new DailyRewardData();
        calendar.mData.Add(new DailyRewardInfo { ProductType = (int)MonthEventRewardType.Gold, ProductValue = 1000 });
        calendar.mData.Add(new DailyRewardInfo { ProductType = (int)MonthEventRewardType.Define5Ticket, ProductValue = 2 });
        var a = _w.NewAttendance(_wallet, calendar);
        // The stored date is the first moment the next claim is open, not the time of the last
        // one: claiming at Day1 moves it to Day1 plus one day.
        a.Attend28LastDate.Value = Day1;

        Assert.NotNull(a.ClaimAttend28(0, Day1));
        Assert.Equal((1, Day1.AddDays(1), 1000L, 1), (a.Attend28Count.Value, a.Attend28LastDate.Value, _wallet.Gold.Value, _w.SavesAsked));

        // the next day's turn, not before the next day; a day beyond the table is never claimable
        Assert.Null(a.ClaimAttend28(1, Day1.AddHours(15)));
        Assert.Null(a.ClaimAttend28(0, Day1.AddDays(1)));
        Assert.NotNull(a.ClaimAttend28(1, Day1.AddDays(1)));
        // The Define5 ticket lands in slot 4, as the wallet's array counts from zero.
        Assert.Equal(2, _wallet.GambleDefines.Value[4]);
        Assert.Null(a.ClaimAttend28(2, Day1.AddDays(5)));
        Assert.Equal(2, _w.SavesAsked);
    }

    [Fact]
    public void The_beginner_rewards_come_one_a_day_and_the_third_completes_them()
    {
        var a = _w.NewAttendance(_wallet);
        var completed = new List<bool>();
        a.JuniorComplete.Changed += completed.Add;

        Assert.True(a.ClaimJunior(0, Day1));
        Assert.False(a.ClaimJunior(1, Day1.AddHours(10)));
        Assert.False(a.ClaimJunior(2, Day1.AddDays(1)));
        Assert.True(a.ClaimJunior(1, Day1.AddDays(1)));
        // the same day and month of another year is another day
        Assert.True(a.ClaimJunior(2, Day1.AddDays(1).AddYears(1)));
        Assert.False(a.ClaimJunior(3, Day1.AddDays(3).AddYears(1)));

        Assert.Equal(((long)Common.Junior1RewardValue, Common.Junior2RewardValue, 1), (_wallet.Gold.Value, _wallet.Cash.Value, _wallet.GambleBest.Value));
        Assert.Equal([true], completed);
        Assert.Equal(3, _w.SavesAsked);
    }

    [Fact]
    public void The_week_starts_again_on_the_first_new_day_after_its_seventh_claim()
    {
        var a = _w.NewAttendance(_wallet);
        for (var day = 0; day < Vornish.Game.Features.Missions.Attendance.Attend7Days; day++)
        {
            Assert.True(a.ClaimAttend7(day, Day1.AddDays(day)));
        }
        var last = Day1.AddDays(6);
        Assert.False(a.RestartWeekIfDue(last.AddHours(1)));
        Assert.False(a.ClaimAttend7(0, last.AddDays(1)));
        Assert.True(a.RestartWeekIfDue(last.AddDays(1)));
        Assert.True(a.ClaimAttend7(0, last.AddDays(1)));
        // Seven claims and the one after the restart make eight, so restarting the week asks for
        // no save of its own.
        Assert.Equal(8, _w.SavesAsked);
    }
}
