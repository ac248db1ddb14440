using BenchmarkDotNet.Attributes;
using Vornish.Engine;

namespace Vornish.Bench;

/// <summary>
/// The headless cost of a frame of the benchmark screen once its text is laid out: the frame
/// itself, and the frame with the CPU side of drawing (sorting, clipping, geometry, batching into
/// a sink that only counts).
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private World _world = null!;
    private HeadlessHost _host = null!;
    private RenderPass _pass = null!;
    private CountingBatchSink _sink = null!;

    [Params(true, false)]
    public bool WithScreen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = (_, _) => { };
        _world = UiBenchScreen.CreateWorld(true);
        _host = new HeadlessHost(_world);
        var root = UiRoot.Create(_world);
        if (WithScreen)
        {
            UiBenchScreen.Build(_world, root);
        }
        _sink = new CountingBatchSink();
        _pass = new RenderPass(_sink);
        // lay the text out and warm every cache once
        for (var i = 0; i < 3; i++)
        {
            _host.StepOne();
            _pass.Run(_world, 720, 1280);
        }
    }

    [Benchmark]
    public void Frame() => _host.StepOne();

    [Benchmark]
    public int FrameAndDrawPass()
    {
        _host.StepOne();
        _pass.Run(_world, 720, 1280);
        return _sink.Batches;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Log.Reset();
    }
}
