/*
 * Starts enumerator routines on a component and steps a TestWorld to check when they resume, what
 * ends them and what an exception does to them. A routine runs up to its first yield inside
 * StartRoutine and is then taken further by the world's steps, depending on what it yielded: null,
 * a wait, another routine, an operation or a nested enumerator. Its life is tied to the component
 * that started it. Countdown covers RepeatedRoutine, which calls a step method instead of an
 * enumerator and reuses its ended runs.
 */
using System.Collections;
using Vornish.Engine;

namespace Vornish.Engine.Tests.Scene;

public sealed class RoutineTests
{
    /// <summary>
    /// Has no behaviour of its own; it is there to own routines, and its type name turns up in the
    /// logged error text.
    /// </summary>
    private sealed class Host : Component;

    /// <summary>
    /// Frames last 0.1 s here, so that waits come to small whole numbers of frames. The caller has
    /// to dispose of the world it gets.
    /// </summary>
    private static (TestWorld, Host) Make()
    {
        var t = new TestWorld(dt: 0.1f);
        var h = t.World.CreateObject("host").AddComponent<Host>();
        return (t, h);
    }

    /// <summary>
    /// Three steps of the body take only two frames, as the first has already run when StartRoutine
    /// returns. The routine counts as done in the frame in which its body ends, not one later.
    /// </summary>
    [Fact]
    public void First_step_runs_inside_the_start_call_and_null_waits_one_frame()
    {
        var (t, h) = Make();
        using var _ = t;
        var steps = new List<string>();
        IEnumerator Body()
        {
            steps.Add("a");
            yield return null;
            steps.Add("b");
            yield return null;
            steps.Add("c");
        }
        var r = h.StartRoutine(Body());
        Assert.Equal(["a"], steps);
        t.Step();
        Assert.Equal(["a", "b"], steps);
        t.Step();
        Assert.Equal(["a", "b", "c"], steps);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_week_into_play_the_clocks_still_move_by_each_frame_and_waits_end_on_time()
    {
        using var t = new TestWorld();
        var h = t.World.CreateObject("host").AddComponent<Host>();
        var clock = t.World.Clock;
        // a week in frames of an hour (a float sum of sixtieths stops moving after six days)
        clock.MaxDeltaTime = 3600;
        new HeadlessHost(t.World, 3600).Run(24 * 7);
        clock.MaxDeltaTime = 0.5f;
        var (time, real) = (clock.Time, clock.RealTimeSinceStartup);
        t.Step();
        Assert.Equal(1 / 60.0, clock.Time - time, 6);
        Assert.Equal(1 / 60.0, clock.RealTimeSinceStartup - real, 6);

        var ended = new List<string>();
        IEnumerator Wait(IWait wait, string name)
        {
            yield return wait;
            ended.Add(name);
        }
        h.StartRoutine(Wait(new WaitSeconds(0.1f), "game"));
        h.StartRoutine(Wait(new WaitRealSeconds(0.1f), "real"));
        // 0.1 s is six frames of 1/60 s. Nothing may end after five, and both must have ended
        // after seven, which leaves one frame for rounding.
        t.Step(5);
        Assert.Empty(ended);
        t.Step(2);
        Assert.Equal(["game", "real"], ended);
    }

    /// <summary>
    /// A tick is 100 ns, so a sixtieth of a second cut to whole ticks is 0.0166666 s, and sixty of
    /// them make 0.999996 s, just under the second waited for. StepSeconds evens this out, so the
    /// waits end on frames 60 and 2.2 × 60 = 132.
    /// </summary>
    [Fact]
    public void In_the_windows_fixed_step_waits_of_whole_frames_end_on_their_frame()
    {
        // the window's loop steps 1/60 s in whole ticks, a hair short: counted as such, each wait ran a frame over
        using var t = new TestWorld();
        var h = t.World.CreateObject("host").AddComponent<Host>();
        var ended = new Dictionary<string, int>();
        var steps = 0;
        IEnumerator Wait(IWait wait, string name)
        {
            yield return wait;
            ended[name] = steps;
        }
        h.StartRoutine(Wait(new WaitSeconds(1f), "a second"));
        h.StartRoutine(Wait(new WaitUntil(() => t.World.Clock.Time >= 2.2), "until 2.2 s"));
        for (; steps < 140;)
        {
            // Counted before the step, so a wait that ends inside it records the number of that
            // very frame.
            steps++;
            t.World.Step(WindowHost.StepSeconds(WindowHost.FrameLength));
        }
        Assert.Equal(60, ended["a second"]);
        Assert.Equal(132, ended["until 2.2 s"]);
        // a step the loop makes longer to catch up counts what it is
        Assert.Equal(0.05f, WindowHost.StepSeconds(TimeSpan.FromMilliseconds(50)), 5);
    }

    [Fact]
    public void Waits_for_scaled_and_real_seconds_a_condition_another_routine_and_an_operation()
    {
        var (t, h) = Make();
        using var _ = t;
        var log = new List<string>();
        var flag = false;
        // The load replaces the scene while Body is still waiting. Without this mark the host
        // would go with the old scene, and its routines with it.
        h.Object.KeepAcrossLoads = true;
        var load = t.World.LoadScene("Empty");
        // Registered after LoadScene has been called: the name has to be known only when a step
        // carries out the load.
        t.World.Scenes.Register("Empty", _ => { });
        IEnumerator Child()
        {
            yield return new WaitSeconds(0.3f);
            log.Add("child");
        }
        IEnumerator Body()
        {
            t.World.Clock.TimeScale = 0.5f;
            yield return new WaitSeconds(0.2f); // 0.05 s of game time a frame
            log.Add($"scaled@{t.World.FrameCount}");
            t.World.Clock.TimeScale = 1f;
            // At half speed, 0.2 s takes four frames of 0.05 s, and FrameCount reads 3 during the
            // fourth. The 0.25 s of real time then needs three frames of 0.1 s, as two give only
            // 0.2, hence 6.
            yield return new WaitRealSeconds(0.25f);
            log.Add($"real@{t.World.FrameCount}");
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            yield return h.StartRoutine(Child());
            log.Add("after child");
            // The load finished long before this line is reached, so it also shows that yielding a
            // completed operation does not hang the routine.
            yield return load;
            log.Add("loaded");
        }
        h.StartRoutine(Body());
        t.Step(12);
        Assert.Equal(["scaled@3", "real@6"], log);
        flag = true;
        t.Step(10);
        Assert.Equal(["scaled@3", "real@6", "flag", "child", "after child", "loaded"], log);
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_ends_its_routines()
    {
        var (t, h) = Make();
        using var _ = t;
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var a = h.StartRoutine(Forever());
        var b = h.StartRoutine(Forever());
        t.Step(3);
        // Each routine ticks once when started and once in each of three steps: 2 × (1 + 3) = 8.
        // The count stays at 8 after the owner is shown again, since hiding it ended the routines
        // rather than pausing them.
        Assert.Equal(8, ticks);
        h.Object.SetActive(false);
        Assert.True(a.IsDone && b.IsDone);
        h.Object.SetActive(true);
        t.Step(2);
        Assert.Equal(8, ticks);

        var c = h.StartRoutine(Forever());
        t.World.Destroy(h.Object);
        t.Step();
        Assert.True(c.IsDone);
        Assert.Equal(0, t.World.Routines.Count);
    }

    /// <summary>
    /// The inner body starts in the same call as the outer one, and when it ends the outer goes on
    /// in that same frame, so nesting costs no extra frame. Bad is started first and throws in the
    /// step that also carries Outer to its end.
    /// </summary>
    [Fact]
    public void A_nested_enumerator_runs_inline_and_a_throwing_routine_ends_alone()
    {
        var t = new TestWorld(throwOnError: false);
        using var _ = t;
        var h = t.World.CreateObject("host").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner1");
            yield return null;
            log.Add("inner2");
        }
        IEnumerator Outer()
        {
            log.Add("outer1");
            yield return Inner();
            log.Add("outer2");
        }
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad routine");
        }
        Log.Sink = (_, _) => { };
        try
        {
            var bad = h.StartRoutine(Bad());
            h.StartRoutine(Outer());
            Assert.Equal(["outer1", "inner1"], log);
            t.Step();
            Assert.Equal(["outer1", "inner1", "inner2", "outer2"], log);
            Assert.True(bad.IsDone);
            Assert.Equal(1, t.World.CallbackErrors);
        }
        finally
        {
            Log.Reset();
        }
    }

    private sealed class Gone : Component
    {
        public int Field { get; set; }
    }

    private sealed class ThrowingBegin : IWait
    {
        public void Begin(World world) => throw new InvalidOperationException("begin");

        /// <summary>
        /// Returns true so that a failure in Begin cannot be passed over unnoticed: if the wait
        /// went on regardless, the routine would run on and set the after flag.
        /// </summary>
        public bool IsComplete(World world) => true;
    }

    private sealed class ThrowingOperation : IAsyncOperation
    {
        public bool IsDone => throw new InvalidOperationException("op");
    }

    /// <summary>
    /// Runs a routine whose wait throws beside one that just counts. The world must drop the first
    /// after a single error, without trying it again, and keep stepping the second: one tick at the
    /// start and three in the steps make 4, and one routine is left.
    /// </summary>
    [Theory]
    [InlineData("until")]
    [InlineData("while")]
    [InlineData("begin")]
    [InlineData("operation")]
    public void A_wait_that_throws_ends_only_its_routine_and_the_frame_goes_on(string kind)
    {
        var t = new TestWorld(throwOnError: false);
        using var _ = t;
        var h = t.World.CreateObject("host").AddComponent<Host>();
        var gone = t.World.CreateObject("gone").AddComponent<Gone>();
        // Gives null once the object is destroyed, which happens at the end of the first step. The
        // two conditions hold the routine until then and throw on the null when next evaluated;
        // the "!" only quiets the compiler.
        Gone? Lookup() => gone.Object.IsDestroyed ? null : gone;
        var after = false;
        var ticks = 0;
        IEnumerator Waiting()
        {
            yield return null;
            yield return kind switch
            {
                "until" => new WaitUntil(() => Lookup()!.Field > 0),
                "while" => new WaitWhile(() => Lookup()!.Field == 0),
                "begin" => new ThrowingBegin(),
                _ => new ThrowingOperation(),
            };
            after = true;
        }
        IEnumerator Ticking()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var messages = new List<string>();
        Log.Sink = (level, m) => messages.Add($"{level} {m}");
        try
        {
            var waiting = h.StartRoutine(Waiting());
            h.StartRoutine(Ticking());
            t.World.Destroy(gone.Object);
            t.Step(3);
            Assert.True(waiting.IsDone);
            Assert.False(after);
            Assert.Equal(4, ticks);
            Assert.Equal(1, t.World.CallbackErrors);
            Assert.Contains(messages, m => m.StartsWith("Error routine on Host 'host'", StringComparison.Ordinal));
            Assert.Equal(1, t.World.Routines.Count);
        }
        finally
        {
            Log.Reset();
        }
    }

    private sealed class Countdown : Component
    {
        public readonly List<string> Log = [];
        public bool Quiet;
        public int Steps;
        /// <summary>
        /// Created on the first Run and kept for all later ones, so ended runs can be reused and
        /// the delegate for Step is made just once.
        /// </summary>
        private RepeatedRoutine<(string Name, int Left)>? _runs;

        public Routine Run(string name, int frames) =>
            (_runs ??= new RepeatedRoutine<(string Name, int Left)>(this, Step)).Start((name, frames));

        /// <summary>
        /// The state comes by ref, so the countdown carries over to the next call; true asks for
        /// another step. With 3 frames, Left goes 3, 2, 1 and the third call returns false. The
        /// first call is made inside Start, so a run of 3 is over two frames later.
        /// </summary>
        private bool Step(ref (string Name, int Left) run, bool first)
        {
            Steps++;
            // Building the text would allocate, so the measured runs skip it and only Steps
            // counts.
            if (!Quiet)
            {
                Log.Add(first ? run.Name + " starts" : $"{run.Name} {run.Left}");
            }
            return --run.Left > 0;
        }
    }

    [Fact]
    public void A_repeated_routine_runs_overlapping_starts_side_by_side_and_a_warm_start_allocates_nothing()
    {
        using var t = new TestWorld(dt: 0.1f);
        var c = t.World.CreateObject("countdown").AddComponent<Countdown>();

        var a = c.Run("a", 3);
        t.Step();
        var b = c.Run("b", 2);
        t.Step(3);
        Assert.Equal(["a starts", "a 2", "b starts", "a 1", "b 1"], c.Log);
        Assert.True(a.IsDone && b.IsDone);

        // the ended runs' routines and bodies carry the next ones
        c.Quiet = true;
        c.Steps = 0;
        t.Step(); // the host's first frame after a pause of the log
        var bytes = long.MaxValue;
        for (var round = 0; round < 2; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++)
            {
                c.Run("x", 2);
                t.Step(2);
            }
            // The smaller round counts, so a stray allocation by the runtime in one of them does
            // not fail the test.
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, bytes);
        // Two rounds of 20 runs with two steps each make 80. Each run ends in the first of its two
        // frames, so the next Run finds an ended one to reuse.
        Assert.Equal(80, c.Steps);

        // a run stopped by hand, or by its owner going away, hears no more steps
        c.Quiet = false;
        c.Log.Clear();
        // The first step has already run by the time Stop is called, which is why "s starts" is
        // still in the log.
        c.Run("s", 5).Stop();
        c.Run("o", 5);
        c.Object.SetActive(false);
        t.Step(3);
        Assert.Equal(["s starts", "o starts"], c.Log);
    }
}
