/*
 * Checks how tweens play by stepping a manually timed world and reading where the tweened object
 * ends up. Make builds a world of 0.1 s frames with a disabled tween from 0 to 100 on X, so at the
 * default duration a moving frame adds 10. The first frame after a start only starts the clock,
 * which is why frame counts are written as 1 + n.
 */
using System.Numerics;
using Vornish.Engine;

namespace Vornish.Engine.Tests.Scene;

public sealed class TweenTests
{
    private static (TestWorld, TweenPosition) Make(float duration = 1f, float delay = 0f)
    {
        var t = new TestWorld(dt: 0.1f);
        var o = t.World.CreateObject("door");
        var tw = new TweenPosition { From = new Vector3(0, 0, 0), To = new Vector3(100, 0, 0), Duration = duration, Delay = delay };
        // Disabled before it joins the object, so the tween waits for the test's own play call.
        tw.Enabled = false;
        o.AddComponent(tw);
        return (t, tw);
    }

    /// <summary>
    /// Reads the object's position rather than the tween's state, so the checks cover what was
    /// really applied.
    /// </summary>
    private static float X(TweenPosition tw) => tw.Object.LocalPosition.X;

    [Fact]
    public void The_runner_has_room_for_the_tweens_that_exist_and_no_more_grows_for_those_made_and_destroyed()
    {
        using var t = new TestWorld();
        var made = Enumerable.Range(0, 40).Select(i => t.World.CreateObject("T" + i).AddComponent(new TweenAlpha { Enabled = false })).ToList();
        // Measured while all 40 tweens are disabled: room must follow the tweens that exist, not
        // those playing.
        var room = t.World.Tweens.Room;
        Assert.True(room >= 40, $"room for {room}");
        // all playing at once: no growth
        made.ForEach(tw => tw.PlayForward());
        t.Step();
        Assert.Equal(room, t.World.Tweens.Room);
        // popups made and destroyed again and again, a few tweens each: the room stays
        for (var round = 0; round < 50; round++)
        {
            var o = t.World.CreateObject("Popup" + round);
            o.AddComponent(new TweenAlpha { Enabled = false });
            o.AddComponent(new TweenScale { Enabled = false });
            t.Step();
            t.World.Destroy(o);
            t.Step();
        }
        Assert.Equal(room, t.World.Tweens.Room);
    }

    [Fact]
    public void Plays_forward_finishes_once_and_runs_its_callbacks()
    {
        var (t, tw) = Make();
        // Make hands the world over to its caller, so each test disposes it here.
        using var _ = t;
        var finished = 0;
        tw.OnFinished.Add(() => finished++);
        tw.PlayForward();
        t.Step(); // the first frame starts the clock
        Assert.Equal(0f, X(tw), 3);
        t.Step(5);
        Assert.Equal(50f, X(tw), 3);
        t.Step(10);
        Assert.Equal(100f, X(tw), 3);
        Assert.False(tw.Enabled);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Plays_backward_from_its_end_and_resets_to_either_end()
    {
        var (t, tw) = Make();
        using var _ = t;
        tw.ResetToEnd();
        Assert.Equal(100f, X(tw), 3);
        tw.PlayReverse();
        t.Step(1 + 3);
        Assert.Equal(70f, X(tw), 3);
        tw.ResetToBeginning(); // the beginning of a reverse play is its end
        Assert.Equal(100f, X(tw), 3);
        tw.PlayForward();
        tw.ResetToBeginning();
        Assert.Equal(0f, X(tw), 3);
    }

    [Fact]
    public void Delay_holds_the_start_and_real_time_ignores_the_time_scale()
    {
        var (t, tw) = Make(duration: 1f, delay: 0.5f);
        using var _ = t;
        tw.PlayForward();
        t.Step(1 + 4);
        Assert.Equal(0f, X(tw), 3);
        // The sixth frame reaches the 0.5 s delay and already moves, so frames six to ten add 10
        // each: 50.
        t.Step(5);
        Assert.Equal(50f, X(tw), 3);

        t.World.Clock.TimeScale = 0f;
        tw.ResetToBeginning();
        tw.Delay = 0;
        t.Step(5);
        Assert.Equal(0f, X(tw), 3);
        tw.IgnoreTimeScale = true;
        // Starts the clock anew, hence the extra frame in the next step.
        tw.ResetToBeginning();
        t.Step(1 + 5);
        Assert.Equal(50f, X(tw), 3);
    }

    [Fact]
    public void Loop_and_ping_pong_never_finish()
    {
        var (t, tw) = Make();
        using var _ = t;
        tw.Style = TweenStyle.PingPong;
        tw.PlayForward();
        // Thirteen moving frames cover 130: 100 out, then 30 back, which leaves 70.
        t.Step(1 + 13);
        Assert.Equal(70f, X(tw), 2);
        Assert.True(tw.Enabled);
        tw.Style = TweenStyle.Loop;
        tw.PlayForward();
        t.Step(9);
        Assert.True(tw.Enabled);
    }
}
