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
/// <remarks>
/// Where the window's start went (the main thread traced, load 13, the build before the change
/// below): Main at 50 - 85 ms; the world made and its scenes registered, 25 - 35 ms; the boot (the
/// code warm-up and the server started on workers, the logo scene), 30 - 60 ms; the window
/// library's start in the host's base constructor, 50 - 90 ms; the GL device, 100 - 180 ms (the
/// GL library and the display's driver loaded, 35 - 40 ms of it for the software rasteriser and
/// its compiler, the context, and some hundred marshalling stubs of the GL entry points compiled
/// on their first calls, much of it spent waiting on the display); the first frame at 0.29 -
/// 0.39 s. From the first frame to the touch button the window takes what the headless run
/// takes, about 3.33 s: the fixed-step loop catches up the first frames' 40 - 60 ms and the first
/// draw's 100 - 130 ms, so that they do not move the button.
/// <para>
/// Now the world is made, its scenes registered and the boot run on a worker while the main
/// thread starts the window library and brings up the window and its GL device; the host takes
/// the world in Initialize, once the device exists (the boot touches no GL: its pictures are
/// decoded on workers and uploaded by the first draw), and an unknown --scene is still refused
/// before the window runs. The main thread's path to the first frame is Main, the window library
/// and the GL device. The builds alternated run by run in the same minutes, four batches at load
/// 6.6 - 47 (ranges, medians in brackets):
/// <code>
///                                  before (main)          the boot on a worker   the world made there too
///   runs                           14                     11                     7
/// the window's first drawn frame   0.58 - 0.91 s (0.70)   0.48 - 0.78 s (0.58)   0.53 - 0.76 s (0.59)
/// the touch button                 3.76 - 4.05 s (3.90)   3.63 - 3.86 s (3.78)   3.67 - 3.90 s (3.75)
/// </code>
/// Making the world on the worker too (25 - 35 ms on the main thread before) is within the noise
/// here; it is kept as the same kind of overlap, the main thread's path then being only the
/// window's own.
/// Not met: the waits + 0.3 s. What is left before the first frame is the window library and the
/// GL device on the main thread, one after the other (0.15 - 0.27 s, more under load), after the
/// runtime's 50 - 85 ms to Main; the frames after it are the headless run's. Tried and not kept:
/// the GL driver loaded ahead on a worker (a display connection of its own asking for its GL
/// configurations, no context) while the window library starts: both load libraries under the
/// dynamic loader's one lock, and the window library's start grew by what the GL device saved
/// (3.66 - 3.79 s against 3.69 - 3.76 s, four runs each); SDL_JOYSTICK_HIDAPI=0, a session bus
/// address that fails at once (the window library's start forks for a bus launcher that this
/// machine lacks) and a back buffer without depth (the renderer uses none): within the noise.
/// </para>
/// </remarks>
internal static class WindowStartBench
{
    public static int Measure(string dataDir)
    {
        var main = StartUpBench.ProcessAge();
        // as the game's start does, first of all
        WindowBindings.PrepareAhead();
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
