using System.Globalization;
using Vornish.Engine;

namespace Vornish.Bench;

/// <summary>
/// "render-pass [frames]": the CPU side of drawing the main screen (<see cref="MainScreen"/>),
/// headless: each frame of play, then the render pass into a counting sink at the window's first
/// size (450 x 800), each timed on the main thread's CPU clock. Prints the medians and 99th
/// percentiles of both, and what the pass drew: items, quads and batches. "--draw-only" draws the
/// same frame again and again (for profiling the pass alone).
/// </summary>
/// <remarks>
/// Measured on a shared 15-core EPYC at 2.45 GHz, three runs of each build interleaved, the build
/// before this round's renderer work first: the render pass 99.6 - 121.9 us (median) and 224.9 -
/// 313.7 us (99th percentile), 1,027 quads in 67 batches, before; 83.1 - 108.5 us and 185.6 -
/// 244.6 us, 791 quads in 66 batches, after, for the same 831 items.
/// </remarks>
public static class RenderPassProbe
{
    public static void Measure(string[] args)
    {
        var drawOnly = args.Contains("--draw-only");
        args = args.Where(a => a != "--draw-only").ToArray();
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6000;
        Log.Sink = (_, _) => { };
        var world = MainScreen.Create(out _);
        var sink = new CountingBatchSink();
        var pass = new RenderPass(sink);
        MainScreen.WarmUp(() =>
        {
            MainScreen.Step(world);
            pass.Run(world, 450, 800);
        });
        var step = new long[frames];
        var draw = new long[frames];
        for (var i = 0; i < frames; i++)
        {
            var t0 = ThreadClock.Nanoseconds();
            if (!drawOnly)
            {
                MainScreen.Step(world);
            }
            var t1 = ThreadClock.Nanoseconds();
            pass.Run(world, 450, 800);
            var t2 = ThreadClock.Nanoseconds();
            step[i] = t1 - t0;
            draw[i] = t2 - t1;
        }
        Array.Sort(step);
        Array.Sort(draw);
        Console.WriteLine($"{frames} frames of the main screen at 450 x 800 (main thread's CPU time, median and 99th percentile):");
        Console.WriteLine($"  frame of play   {step[frames / 2] / 1000.0,7:0.0} us  {step[frames * 99 / 100] / 1000.0,7:0.0} us");
        Console.WriteLine($"  render pass     {draw[frames / 2] / 1000.0,7:0.0} us  {draw[frames * 99 / 100] / 1000.0,7:0.0} us");
        Console.WriteLine($"  the last pass: {pass.LastItemCount} items, {pass.LastQuadCount} quads in {pass.LastBatchCount} batches");
        world.ShutDown();
    }
}
