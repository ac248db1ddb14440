using QMDefine;

namespace Vornish.Game.Tests.Features.Missions;

/// <summary>The two ways of telling a new day, side by side at their boundaries.</summary>
public sealed class AttendDayRuleTests
{
    [Theory]
    //          stored               now                  midnight after, calendar date
    [InlineData("2024-03-05 08:00", "2024-03-05 23:59:59", false, false)] // later the same day
    [InlineData("2024-03-05 23:59", "2024-03-06 00:00:00", true, true)]   // midnight
    [InlineData("2024-03-05 10:00", "2024-04-05 10:00:00", true, true)]   // a month later
    [InlineData("2023-03-05 10:00", "2024-03-05 10:00:00", true, true)]   // a year later
    [InlineData("2024-03-06 10:00", "2024-03-05 10:00:00", false, true)]  // the clock set back a day
    public void Each_rule_has_its_own_answer(string stored, string now, bool midnight, bool calendar)
    {
        var a = DateTime.Parse(stored, System.Globalization.CultureInfo.InvariantCulture);
        var b = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((midnight, calendar), (TimeText.IsPastNextMidnight(a, b), TimeText.IsOtherDay(a, b)));
    }

    [Fact]
    public void The_next_midnight_is_the_start_of_the_following_day_and_the_calendar_s_end_holds()
    {
        Assert.Equal(new DateTime(2024, 3, 1), TimeText.NextMidnight(new DateTime(2024, 2, 29, 23, 59, 59)));
        Assert.Equal(new DateTime(1, 1, 2), TimeText.NextMidnight(default));
        Assert.Equal(DateTime.MaxValue, TimeText.NextMidnight(DateTime.MaxValue));
    }
}
