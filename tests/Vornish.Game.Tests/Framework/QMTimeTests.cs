/*
 * Tests the game clock, which is seeded with Unix seconds and then runs on the tick counter, not
 * on the wall clock. QMTime keeps its state in statics, so the constructor and Dispose both call
 * Reset, to keep one test's seed and accumulator out of the next. The tests seed it with
 * TimeInitialize, move the fake time and read the result back.
 */
using Vornish.Game.Data;

namespace Vornish.Game.Tests.framework;

public sealed class QMTimeTests : IDisposable
{
    private readonly GameTestWorld _t;

    public QMTimeTests()
    {
        _t = new GameTestWorld();
        // A fixed zone without daylight saving keeps the expected local times independent of the
        // machine's own zone.
        _t.World.Clock.TimeZone = TimeZoneInfo.CreateCustomTimeZone("Test+9", TimeSpan.FromHours(9), "Test+9", "Test+9");
        QMTime.Reset();
    }

    public void Dispose()
    {
        QMTime.Reset();
        _t.Dispose();
    }

    private void AdvanceMs(long ms) => _t.Time.Milliseconds += ms;

    [Fact]
    public void Seeding_with_zero_gives_the_epoch_in_local_time_and_moves_in_whole_seconds()
    {
        QMTime.TimeInitialize(0);
        Assert.True(QMTime.IsLoaded());
        var start = new DateTime(1970, 1, 1, 9, 0, 0);
        Assert.Equal(start, QMTime.Time);
        Assert.Equal(DateTimeKind.Local, QMTime.Time.Kind);
        // Reading the time between steps must not drop the fraction: 400 + 300 + 299 is 999 ms,
        // still second 0, and one more makes 1000.
        AdvanceMs(400);
        Assert.Equal(start, QMTime.Time);
        AdvanceMs(300);
        Assert.Equal(start, QMTime.Time);
        AdvanceMs(299);
        Assert.Equal(start, QMTime.Time);
        AdvanceMs(1);
        Assert.Equal(start.AddSeconds(1), QMTime.Time);
    }

    [Fact]
    public void The_tick_counter_wrap_is_counted_and_the_wall_clock_is_ignored()
    {
        // This is 17 ms short of 2^31, so 17 up to the wrap and 16 after it make the 33 expected
        // below.
        _t.Time.Milliseconds = 2_147_483_631;
        QMTime.TimeInitialize(1_000_000);
        _t.Time.Milliseconds = 0x80000000L + 16; // the 31-bit reading is 16
        _t.Time.UtcNow = _t.Time.UtcNow.AddDays(-30); // the user moved the date back
        _ = QMTime.Time;
        Assert.Equal(33, QMTime.accumulated_tick);
    }

    [Fact]
    public void Seeding_again_restarts_the_accumulator_and_current_second_counts_real_time()
    {
        QMTime.TimeInitialize(1000);
        AdvanceMs(5000);
        Assert.Equal(5, (QMTime.Time - QMTime.m_startTime).TotalSeconds);
        QMTime.TimeInitialize(2000);
        Assert.Equal(0, QMTime.accumulated_tick);
        // 2000 seconds are 33 minutes 20 seconds, on top of the zone's nine hours.
        Assert.Equal(new DateTime(1970, 1, 1, 9, 33, 20), QMTime.Time);
        _t.Time.Advance(2.9);
        Assert.Equal(2002, QMTime.CurrentSecond);
    }
}
