/*
 * Compares one headless step of an empty world with one of a populated world. Each setup fills the
 * shared world and host fields for its own benchmark and runs ten frames, so first-frame work
 * stays out of the measurement. Both benchmarks then make the same single call, leaving the
 * world's contents as the difference.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Vornish.Engine;

namespace Vornish.Bench;

/// <summary>The headless frame: 1,000 active components and 200 running routines.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void Update() => _angle += World.Clock.DeltaTime;
    }

    private sealed class Ticker : Component
    {
        public int Ticks;

        public IEnumerator Run()
        {
            // Has no exit, so the routine never finishes by itself and its load lasts through the
            // measured steps.
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    private World _world = null!;
    private HeadlessHost _host = null!;

    // a world counts as current while it runs, so each benchmark gets its own
    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        _world = new World();
        _host = new HeadlessHost(_world);
        _host.Run(10);
    }

    [GlobalSetup(Target = nameof(Frame1000Components200Routines))]
    public void Setup()
    {
        Log.Sink = (_, _) => { };
        _world = new World();
        _host = new HeadlessHost(_world);
        var root = _world.CreateObject("root");
        for (var i = 0; i < 1000; i++)
        {
            var o = _world.CreateObject("c" + i, root);
            o.AddComponent<Spinner>();
            // The first 200 objects carry a Ticker besides their Spinner: 1,200 components, 1,000
            // of them overriding Update.
            if (i < 200)
            {
                var t = o.AddComponent<Ticker>();
                t.StartRoutine(t.Run());
            }
        }
        _host.Run(10);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _host.StepOne();

    [Benchmark]
    public void Frame1000Components200Routines() => _host.StepOne();
}
