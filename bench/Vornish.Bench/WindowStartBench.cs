using System.Diagnostics;
using Vornish.Engine;
using Vornish.Game;
using Vornish.Game.Town.Start;

namespace Vornish.Bench;

/// <summary>
/// "startup --window [--save DIR]" (under xvfb-run): the game's start in the window host, as the game
/// runs it, timed from the process's start to the first drawn frame that shows the title's touch
/// button; with the moments between (the benchmark's Main, the boot, the window's first drawn frame).
/// </summary>
internal static class WindowStartBench
{
    public static int Measure(string dataDir)
    {
        var main = StartUpBench.ProcessAge();
        var options = new GameOptions { DataDir = dataDir };
        TimeSpan? firstDrawn = null;
        TimeSpan? button = null;
        long buttonFrame = -1;
        TitleScript? title = null;
        var made = TimeSpan.Zero;
        var boot = TimeSpan.Zero;
        // as the game starts: the world made and booted on a worker while the window comes up
        var booting = GameBoot.BootOnWorker(options);
        _ = booting.Made.ContinueWith(_ => made = StartUpBench.ProcessAge(), TaskScheduler.Default);
        _ = booting.Booted.ContinueWith(_ => boot = StartUpBench.ProcessAge(), TaskScheduler.Default);
        try
        {
            using var host = new WindowHost(booting.Booted, options)
            {
                AfterDraw = h =>
                {
                    firstDrawn ??= StartUpBench.ProcessAge();
                    var world = booting.Booted.Result;
                    if (title is null || !title.Object.ActiveInHierarchy)
                    {
                        title = world.FindComponent<TitleScript>();
                    }
                    if (button is null && title is { TitleButton.ActiveSelf: true })
                    {
                        button = StartUpBench.ProcessAge();
                        buttonFrame = world.FrameCount;
                        world.RequestQuit();
                    }
                },
            };
            host.Run();
        }
        finally
        {
            GameBoot.FinishBoot(booting.Booted);
            using var world = booting.Made.Result;
            GameBoot.Stop(world, Stopwatch.GetTimestamp());
        }
        Console.WriteLine("start-up in the window");
        Console.WriteLine($"  from the process's start to the benchmark's Main: {main.TotalSeconds:0.000} s");
        Console.WriteLine($"  on a worker meanwhile: the world made {made.TotalSeconds:0.000} s, booted (server starting, logo scene) {boot.TotalSeconds:0.000} s");
        Console.WriteLine($"  the window's first drawn frame: {firstDrawn?.TotalSeconds:0.000} s");
        if (button is not { } at)
        {
            Console.WriteLine("  the touch button was never drawn");
            return 1;
        }
        Console.WriteLine($"  the first drawn frame with the touch button: {at.TotalSeconds:0.000} s (frame {buttonFrame}; {at.TotalSeconds - StartUpBench.DesignWaits:+0.000;-0.000} s over the design's waits of {StartUpBench.DesignWaits:0.0} s)");
        return 0;
    }
}
