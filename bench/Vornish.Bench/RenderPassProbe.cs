using System.Globalization;
using Vornish.Engine;

namespace Vornish.Bench;

/// <summary>
/// "render-pass [frames]": the CPU side of drawing the main screen (<see cref="MainScreen"/>),
/// headless: each frame of play, then the render pass into a counting sink at the window's first
/// size (450 x 800), each timed on the main thread's CPU clock, and, interleaved with it frame by
/// frame, the same pass with its batches in the sorted order strictly (no batch joined past
/// another). Prints the medians and 99th percentiles, and what the passes drew: items, quads and
/// batches. "--draw-only" draws the same frame again and again (for profiling the pass alone);
/// "--batches" lists the last pass's batches (texture, scissor and quads) in order.
/// </summary>
/// <remarks>
/// The draw calls and the walk, three runs of each build alternated at load 49 to 64: the build
/// before (main) 87.7 - 96.0 us (median) and 165.8 - 210.7 us (99th percentile), 788 quads in 66
/// batches; after 64.0 - 68.0 us and 140.7 - 176.1 us, 787 quads in 10 batches (25 in the sorted
/// order: the glyphs lie in the Main atlas), for the same 840 items. Headless the walk meets warm
/// caches; in the window the pass's items cost some three times this (see the window benchmark).
///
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
        var batches = args.Contains("--batches");
        args = args.Where(a => a != "--draw-only" && a != "--batches").ToArray();
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6000;
        Log.Sink = (_, _) => { };
        var world = MainScreen.Create(out _);
        var sink = new CountingBatchSink { KeepLog = batches };
        var pass = new RenderPass(sink);
        var strict = new RenderPass(new CountingBatchSink()) { MergeBatches = false };
        MainScreen.WarmUp(() =>
        {
            MainScreen.Step(world);
            pass.Run(world, 450, 800);
            strict.Run(world, 450, 800);
        });
        var step = new long[frames];
        var draw = new long[frames];
        var drawStrict = new long[frames];
        for (var i = 0; i < frames; i++)
        {
            var t0 = ThreadClock.Nanoseconds();
            if (!drawOnly)
            {
                MainScreen.Step(world);
            }
            var t1 = ThreadClock.Nanoseconds();
            // which goes first alternates, so that neither always meets the caches as the frame left them
            var first = i % 2 == 0 ? pass : strict;
            var second = i % 2 == 0 ? strict : pass;
            first.Run(world, 450, 800);
            var t2 = ThreadClock.Nanoseconds();
            second.Run(world, 450, 800);
            var t3 = ThreadClock.Nanoseconds();
            step[i] = t1 - t0;
            (draw[i], drawStrict[i]) = i % 2 == 0 ? (t2 - t1, t3 - t2) : (t3 - t2, t2 - t1);
        }
        Array.Sort(step);
        Array.Sort(draw);
        Array.Sort(drawStrict);
        Console.WriteLine($"{frames} frames of the main screen at 450 x 800 (main thread's CPU time, median and 99th percentile):");
        Console.WriteLine($"  frame of play          {step[frames / 2] / 1000.0,7:0.0} us  {step[frames * 99 / 100] / 1000.0,7:0.0} us");
        Console.WriteLine($"  render pass            {draw[frames / 2] / 1000.0,7:0.0} us  {draw[frames * 99 / 100] / 1000.0,7:0.0} us");
        Console.WriteLine($"  in the sorted order    {drawStrict[frames / 2] / 1000.0,7:0.0} us  {drawStrict[frames * 99 / 100] / 1000.0,7:0.0} us");
        Console.WriteLine($"  the last pass: {pass.LastItemCount} items, {pass.LastQuadCount} quads in {pass.LastBatchCount} batches ({strict.LastBatchCount} in the sorted order)");
        foreach (var (texture, scissor, quads) in sink.Log)
        {
            Console.WriteLine($"    {quads,5}  {texture.Name}  {scissor.X},{scissor.Y} {scissor.Width}x{scissor.Height}");
        }
        world.ShutDown();
    }
}
