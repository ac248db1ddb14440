/*
 * Runs worlds without a window to check that a seed fixes the outcome and that a quit request ends
 * a run. Wanderer draws from the world's one random source in both its frame call and its routine,
 * so a change in the order of these calls alters the later draws. RunToState turns the end state
 * into text that can be compared, and QuitAt asks to quit at a chosen frame.
 */
using System.Collections;
using System.Numerics;
using Vornish.Engine;

namespace Vornish.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    /// <summary>Wanders about with the world's random source, from its frame call and from a routine.</summary>
    private sealed class Wanderer : Component
    {
        public int Hops;

        protected override void Start() => StartRoutine(Hop());

        protected override void Update()
        {
            var r = World.Platform.Random;
            Object.LocalPosition += new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), 0);
            // The draw stands first so that it is made in each frame, whatever the other
            // conditions say. Only root objects spawn, up to three children each, so five roots
            // give at most 20 objects.
            if (r.Range(0, 100) == 0 && Object.ChildCount < 3 && Object.Parent is null)
            {
                var child = new SceneObject("spawn");
                child.AddComponent<Wanderer>();
                child.SetParent(Object);
            }
        }

        private IEnumerator Hop()
        {
            while (true)
            {
                yield return new WaitSeconds(World.Platform.Random.Range(0.1f, 0.5f));
                Hops++;
            }
        }
    }

    private static string RunToState(int seed, int frames)
    {
        using var t = new TestWorld(seed: seed);
        for (var i = 0; i < 5; i++)
        {
            t.World.CreateObject("w" + i).AddComponent<Wanderer>();
        }
        Assert.Equal(frames, t.Host.Run(frames));
        var all = t.World.FindComponents<Wanderer>();
        return string.Join(";", all.Select(w => $"{w.Object.Path}@{w.Object.Position.X:F3},{w.Object.Position.Y:F3}#{w.Hops}")) + $"|{t.World.FrameCount}|{t.World.Clock.Time:F3}";
    }

    [Fact]
    public void Ten_thousand_frames_with_the_same_seed_end_in_the_same_state()
    {
        var a = RunToState(1234, 10_000);
        var b = RunToState(1234, 10_000);
        // Another seed must end differently, or the equality above would also hold for a world
        // that ignores its seed.
        var c = RunToState(4321, 10_000);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.Contains("|10000|", a);
    }

    [Fact]
    public void A_quit_request_ends_the_run_early()
    {
        using var t = new TestWorld();
        var counter = t.World.CreateObject("c").AddComponent<QuitAt>();
        counter.At = 30;
        // Run returns the frames it completed; the one that asks to quit still counts, hence 30.
        Assert.Equal(30, t.Host.Run(100));
    }

    private sealed class QuitAt : Component
    {
        public int At;
        private int _frames;

        protected override void Update()
        {
            if (++_frames == At)
            {
                World.RequestQuit();
            }
        }
    }
}
