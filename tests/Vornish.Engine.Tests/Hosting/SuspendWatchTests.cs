using Vornish.Engine;

namespace Vornish.Engine.Tests.Hosting;

/// <summary>The headless host seeing a sleep of the machine between two frames as a pause and a resume.</summary>
public sealed class SuspendWatchTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly List<(bool Paused, DateTime Wall, long Ms)> _calls = [];

    public SuspendWatchTests() => _t.World.CreateObject("probe").AddComponent(new Probe { Calls = _calls });

    public void Dispose() => _t.Dispose();

    private sealed class Probe : Component
    {
        public List<(bool, DateTime, long)> Calls = null!;

        protected override void OnApplicationPause(bool paused) => Calls.Add((paused, World.Clock.UtcNow, World.Clock.Milliseconds));
    }

    [Theory]
    [InlineData(3600, 0, true)]       // asleep for an hour: the monotonic clocks stood still
    [InlineData(3600, 600, true)]     // part of it asleep
    [InlineData(4, 0, false)]         // a correction of the wall clock
    [InlineData(-86400, 0, false)]    // the date set back
    [InlineData(3600, 3600, false)]   // every clock moved: a long frame, not a sleep
    public void A_wall_clock_that_runs_ahead_of_the_monotonic_one_is_a_pause_dated_at_the_last_frame_then_a_resume(double wall, double mono, bool suspended)
    {
        _t.Step(3);
        var before = (_t.Time.UtcNow, _t.Time.Milliseconds);
        _t.Time.UtcNow = _t.Time.UtcNow.AddSeconds(wall);
        _t.Time.Milliseconds += (long)(mono * 1000);
        var after = (_t.Time.UtcNow, _t.Time.Milliseconds);
        _t.Step();

        if (suspended)
        {
            // the pause reads the clocks of the frame before the sleep, the resume those after it
            Assert.Equal([(true, before.UtcNow, before.Milliseconds), (false, after.UtcNow, after.Milliseconds)], _calls);
            Assert.Equal(1, _t.Host.Suspend.Suspends);
        }
        else
        {
            Assert.Empty(_calls);
        }
        Assert.False(_t.World.IsPaused);
        _t.Step(3);
        Assert.Equal(suspended ? 2 : 0, _calls.Count);
    }

    [Fact]
    public void A_sleep_while_the_host_has_paused_the_game_belongs_to_that_pause()
    {
        _t.Step();
        _t.World.SetPaused(true);
        _t.Time.UtcNow = _t.Time.UtcNow.AddHours(1);
        _t.Step();
        _t.World.SetPaused(false);
        _t.Step(2);
        Assert.Equal([true, false], _calls.Select(c => c.Paused));
        Assert.Equal(0, _t.Host.Suspend.Suspends);
    }
}
