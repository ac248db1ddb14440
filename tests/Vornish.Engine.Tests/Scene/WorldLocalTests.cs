// These tests wait on tasks they start, on purpose: what a task sees of the world is what they check.
#pragma warning disable xUnit1031

namespace Vornish.Engine.Tests.Scene;

/// <summary>
/// Each test, run or thread has its own current world, its own values of the per-world statics,
/// its own log sink and its own engine settings; what it starts inherits them.
/// </summary>
public sealed class WorldLocalTests
{
    private static readonly WorldLocal<int> s_count = new(7);
    private static readonly WorldLocal<List<string>> s_names = new(() => []);

    private static World NewWorld() => new(new WorldOptions { TimeSource = new ManualTimeSource() });

    // a thread that inherits nothing from the test that starts it, as a test beside it would be
    private static Thread Clean(Action body)
    {
        using (ExecutionContext.SuppressFlow())
        {
            var t = new Thread(() => body());
            t.Start();
            return t;
        }
    }

    [Fact]
    public void Worlds_made_side_by_side_stay_current_for_their_own_code_and_keep_their_own_values()
    {
        using var made = new Barrier(2);
        var seen = new World?[2];
        var worlds = new World[2];
        var counts = new int[2];
        var names = new List<string>[2];
        var threads = Enumerable.Range(0, 2).Select(i => Clean(() =>
        {
            worlds[i] = NewWorld();
            s_count.Value += i + 1;
            s_names.Value.Add("w" + i);
            made.SignalAndWait(); // the other world is made now: it shut neither this one down nor took its place
            seen[i] = World.CurrentOrNull;
            counts[i] = s_count.Value;
            names[i] = s_names.Value;
        })).ToList();
        threads.ForEach(t => t.Join());

        Assert.Same(worlds[0], seen[0]);
        Assert.Same(worlds[1], seen[1]);
        Assert.All(worlds, w => Assert.False(w.IsShutDown));
        Assert.Equal([8, 9], counts);
        Assert.Equal(["w0"], names[0]);
        Assert.Equal(["w1"], names[1]);
        // a value outside every world is one of its own
        Assert.Equal(7, s_count.Get(null));
        Assert.Equal(8, s_count.Get(worlds[0]));
        Array.ForEach(worlds, w => w.ShutDown());
    }

    [Fact]
    public void What_a_world_starts_sees_it_a_new_world_here_replaces_it_and_its_end_leaves_none()
    {
        var first = NewWorld();
        Assert.Same(first, World.Current);
        Assert.Same(first, Task.Run(() => World.Current).GetAwaiter().GetResult());
        World? onWorker = null;
        var done = new ManualResetEventSlim();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            onWorker = World.CurrentOrNull;
            done.Set();
        });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Same(first, onWorker);

        using var second = NewWorld();
        Assert.True(first.IsShutDown);
        Assert.Same(second, World.Current);
        second.ShutDown();
        Assert.Null(World.CurrentOrNull);
        Assert.Throws<InvalidOperationException>(() => World.Current);
    }

    [Fact]
    public void A_sink_and_the_settings_hold_for_the_code_that_set_them_and_what_it_starts_only()
    {
        var mine = new List<string>();
        var theirs = new List<string>();
        var settings = new EngineSettings { Title = "t", AppFolder = "t", ReferenceWidth = 1280, ReferenceHeight = 720 };
        Log.Sink = (_, m) =>
        {
            lock (mine)
            {
                mine.Add(m);
            }
        };
        EngineSettings.Use(settings);
        try
        {
            Task.Run(() => Log.Info("from a task of mine")).GetAwaiter().GetResult();
            float otherWidth = 0;
            Clean(() =>
            {
                Log.Sink = (_, m) => theirs.Add(m);
                Log.Info("from beside");
                otherWidth = ReferenceLayout.Width;
            }).Join();
            Log.Info("mine again");

            Assert.Equal(["from a task of mine", "mine again"], mine);
            Assert.Equal(["from beside"], theirs);
            Assert.Equal(1280, ReferenceLayout.Width);
            Assert.Equal(2f / 720, InputState.WorldUnitsPerPixel);
            Assert.Equal(720, otherWidth);
        }
        finally
        {
            Log.Reset();
            EngineSettings.Reset();
        }
        Assert.Null(EngineSettings.Current);
    }
}

/// <summary>The world of the game's own run, which threads that never saw a world take as theirs.</summary>
[Collection(ProcessWide.Name)]
public sealed class ProcessWorldTests
{
    [Fact]
    public void A_thread_that_never_saw_a_world_takes_the_process_world_once_one_is_named()
    {
        using var world = new World(new WorldOptions { TimeSource = new ManualTimeSource() });
        World? Seen()
        {
            World? seen = null;
            using (ExecutionContext.SuppressFlow())
            {
                var t = new Thread(() => seen = World.CurrentOrNull);
                t.Start();
                t.Join();
            }
            return seen;
        }

        Assert.Null(Seen());
        World.ProcessWorld = world;
        try
        {
            Assert.Same(world, Seen());
            world.ShutDown();
            Assert.Null(World.ProcessWorld);
            Assert.Null(Seen());
        }
        finally
        {
            World.ProcessWorld = null;
        }
    }
}
