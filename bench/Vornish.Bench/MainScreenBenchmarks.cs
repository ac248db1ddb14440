using BenchmarkDotNet.Attributes;
using Vornish.Engine;

namespace Vornish.Bench;

/// <summary>
/// The main screen (<see cref="MainScreen"/>): the game root with its HUD and main loop, the five
/// normal dungeons fighting full parties whose weapons are sized to each new monster so that the
/// kill rate holds while the floors climb, and the viewed run's effects. One frame a call, headless;
/// the second case adds the CPU side of drawing it. The baseline is an empty world's frame in the
/// same run. The aim: a steady frame of at most 100 us that allocates nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MainScreenBenchmarks
{
    private World _world = null!;
    private RenderPass _pass = null!;

    [GlobalSetup(Target = nameof(EmptyWorld))]
    public void SetupEmpty()
    {
        Log.Sink = (_, _) => { };
        _world = new World(new WorldOptions { Headless = true, TimeSource = new ManualTimeSource() });
        for (var i = 0; i < 10; i++)
        {
            MainScreen.Step(_world);
        }
    }

    [GlobalSetup(Targets = [nameof(MainScreenFrame), nameof(MainScreenFrameDrawn)])]
    public void SetupScreen()
    {
        Log.Sink = (_, _) => { };
        _world = MainScreen.Create(out _);
        _pass = new RenderPass(new CountingBatchSink());
        for (var i = 0; i < MainScreen.WarmUpFrames; i++)
        {
            MainScreen.Step(_world);
            _pass.Run(_world, 720, 1280);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.ShutDown();
        Log.Reset();
    }

    [Benchmark(Baseline = true)]
    public void EmptyWorld() => MainScreen.Step(_world);

    [Benchmark]
    public void MainScreenFrame() => MainScreen.Step(_world);

    [Benchmark]
    public void MainScreenFrameDrawn()
    {
        MainScreen.Step(_world);
        _pass.Run(_world, 720, 1280);
    }
}
