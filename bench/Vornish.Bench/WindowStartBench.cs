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
/// <para>
/// Then three changes, on the path the trace above left (the main thread's compiling counted by
/// the runtime, the frames by the title's steps now printed):
/// <list type="bullet">
/// <item>The window's frames ended each wait a frame late: the loop's fixed step is 1/60 s in whole
/// ticks, a hair short, and the logo's steps and the game services' second each came one frame
/// past their time (the button at frame 200-201; headless, where a frame is 1/60 s, at 197). A
/// fixed step now counts 1/60 s: the button at frame 197-199.</item>
/// <item>The framework's bindings to the window library and to GL are made on a worker from the
/// game's Main (<c>WindowBindings</c>): the runtime compiled the calling code of each of their
/// delegate types on the main thread when the window library started and when the GL device was
/// made: 113 of the 139 methods the main thread compiled before the GL device existed (28 ms).</item>
/// <item>The audio device is probed once the GL device exists, no longer beside it: its libraries'
/// loading held the dynamic loader's lock that the GL driver's loading waited for. Alternated
/// with the probe beside it, eight runs each at load 12-24: the button at 3.547-3.636 s against
/// 3.543-3.676 s, better in seven of the eight pairs.</item>
/// </list>
/// Tried and not kept: the window library's joysticks without udev (within the noise), and a
/// first call to the sign-in's own address behind the logo (the registration's and the sign-in's
/// calls took the same 18-46 ms, their database writes 10-20 ms of it).
/// The builds alternated run by run (ranges, medians in brackets; the first two rows five runs of
/// each, at load 18-32 and then 10-31):
/// <code>
///                                  before                   after
/// the window's first drawn frame   0.510 - 0.566 s          0.408 - 0.533 s
///   again                          0.529 - 0.681 s          0.467 - 0.681 s
/// the touch button                 3.630 - 3.689 s (3.659)  3.553 - 3.577 s (3.565)
///   again                          3.672 - 3.813 s (3.730)  3.551 - 3.794 s (3.610)
///   load 6 - 9, six each           3.649 - 3.681 s (3.66)   3.491 - 3.633 s (3.56)
///   load 3.5 - 4.5, five each      3.599 - 3.633 s (3.625)  3.512 - 3.568 s (3.557)
///   load 2 - 3, six each           3.627 - 3.886 s (3.72)   3.598 - 3.798 s (3.74)
/// the button's frame               199 - 201                197 - 201
/// </code>
/// (the batch at load 2 - 3 slowed in both builds from run to run, for a reason not found; this
/// build was faster in five of its six pairs). Still over the waits + 0.3 s, by 0.01 - 0.07 s at
/// load 3.5 - 4.5. Two of this build's runs met it: 3.491 s (frame 197, load 6.5) above, and
/// 3.473 s (frame 197, load 15) in the warm-up trial.
/// What is left before the first frame: the runtime's 58-63 ms to Main, the window library's start
/// 55-70 ms (its display connection, input method, device scans and the GL driver's loading for
/// its first context), the GL device 115-130 ms (the context, the framework's set-up); after the
/// waits, the registration's and the sign-in's calls two frames each.
/// </para>
/// <para>
/// Then, traced again (the main thread's moments, each call's way through the server, the
/// runtime's compile counts):
/// <list type="bullet">
/// <item>This benchmark read the process's start on the main thread first of all, 13 - 16 ms
/// (the process's records, the clock's time zone) before the window's start began; the game has
/// no such read. It is now read on a worker and the moments are plain clock readings.</item>
/// <item>The registration's and the sign-in's calls compiled the server's code on their way (its
/// asynchronous steps over its own types): 31 and 85 methods, 8 and 33 ms of compiling, so that
/// each answer came a frame or two late. The two calls are made once behind the logo against a
/// spare server in a scratch folder (<c>ServerCallsWarmUp</c>); the title's own then take 5 - 14
/// ms and compile nothing. The button came 6 frames past the services' second (frame 197 - 200),
/// now 4 (196; 197 when the sign-in's answer misses its frame under load).</item>
/// <item>The server token's manager, first used on the button's frame, looked for itself through
/// the whole scene (5 - 7 ms of that frame): the logo makes it ahead with the others.</item>
/// <item>The window library's start (display, input method tables, device scans) is made on a
/// worker from the game's Main, on Linux; the main thread waits for it before the framework's own
/// start, which then finds it running. Alternated with the build before, ten runs each at load
/// 3 - 4.4: the button at 3.485 - 3.632 s (median 3.508) against 3.517 - 3.808 s (3.542), better
/// in eight pairs.</item>
/// <item>The renderer is made by the first draw, not before the loop's clock starts (4 - 5 ms).</item>
/// <item>Not on this path, but frames of the start in the window: the title's first drawn frame
/// decoded its two pictures itself (83 - 108 ms; the logo has them decoded on workers now: 14 - 22
/// ms), and the frame the logo's name fades in on made its glyphs (40 - 60 ms; a label drawn
/// clear makes them once, and that frame no longer stands out).</item>
/// </list>
/// Against the build of the last stop (with this benchmark's fix, so both are timed alike),
/// alternated run by run:
/// <code>
///                                  the last stop            now
///   twelve each, load 3.2 - 5.7    3.540 - 3.670 s (3.60)   3.486 - 3.659 s (3.52)
///   the button's frame             197 - 200                196 - 198
/// </code>
/// and eight runs of this build alone at load 2.4 - 4.8: 3.474 - 3.511 s (median 3.497), six of
/// them within the waits + 0.3 s. With the label's glyphs made while clear too, ten pairs at load
/// 3.5 - 6.3: 3.484 - 3.581 s (median 3.504, four within) against 3.485 - 3.625 s (3.545), better
/// in eight pairs. The goal is met about half the time at moderate load; the
/// start's moments still swing by 60 - 100 ms from run to run with the machine.
/// Tried and not kept: the GL driver's libraries loaded ahead on a worker, while the window
/// library starts or just after (the dynamic loader runs one load at a time, and what the
/// window's device saved the window library's start or the window's making waited: within the
/// noise, three batches); the framework's types loaded on the main thread while it waits for
/// the window library (40 ms, longer than the wait); the globalization data left out (noise).
/// What is left: the runtime's 50 - 60 ms to Main, the window library's start 55 - 80 ms (now
/// beside the main thread's own start), the framework's window and GL device 100 - 140 ms (the
/// GL driver's loading 35 - 45 ms of it, its context 40 ms); after the waits three frames, the
/// design's registration, sign-in and button.
/// </para>
/// <para>
/// Then the title's frames past the waits, and the main thread's wait for the window library:
/// <list type="bullet">
/// <item>The game services answer from their routine, after the title's frame call: the title saw
/// the answer a frame later and only then registered the device. It looks again after the frame's
/// routines and registers in the frame of the answer.</item>
/// <item>The registration's answer was handled and the new id saved (5 - 6 ms, the process's first
/// save) before the title's frame call sent the sign-in, 6 ms into the frame; with the server's
/// 8 - 15 ms the sign-in's answer missed the next frame in four starts of ten. The sign-in now goes
/// out as the registration's answer is taken, at the start of the frame, and the save after it.</item>
/// <item>While the window library starts on its worker, the main thread waited 26 - 35 ms; it now
/// loads the framework's types meanwhile (550 - 940 of its 940 before the library is up, and no
/// longer: the wait does not grow), which the window's making and its GL device loaded one by one.
/// From the benchmark's Main to the first frame: 167 - 198 ms against 176 - 233 ms.</item>
/// <item>The boot on its worker ended at 168 - 250 ms from the benchmark's Main, about when the main
/// thread took the world (which then waited for it, 5 - 35 ms in some runs): the logo's backdrop,
/// named without its atlas, built the sprite index from all the sprite tables there (45 - 50 ms),
/// and with a late game's save the preferences' read took 90 - 120 ms of the world's making. The
/// boot now reads both on workers beside its other work (the logo's scene needs neither) and waits
/// for them at its end: it ends at 125 - 165 ms, with a save of 30,000 weapons too.</item>
/// </list>
/// The button's frame is now 195 in every run: the services' second ends at 192, the
/// registration's answer is taken at 193 and the sign-in's at 194, the least the design's two
/// round trips allow. Alternated run by run, ten pairs each (ranges, medians in brackets):
/// <code>
///                                  before                     after
///   the first two, load 2.7 - 4.6  3.496 - 3.572 s (3.515)    3.479 - 3.565 s (3.503)
///     within the waits + 0.3 s     2 of 10                    4 of 10
///     the button's frame           196 - 197                  195
///   the types too, load 4.0 - 8.5  3.476 - 3.542 s (3.500)    3.470 - 3.532 s (3.488)
///     within the waits + 0.3 s     5 of 10                    8 of 10
///   the tables, load 4.0 - 9.5     3.418 - 3.492 s (3.469)    3.434 - 3.481 s (3.453)
/// </code>
/// and all of them against the build of the last stop, alternated run by run:
/// <code>
///                                  the last stop              now
///   a new player, load 6.3 - 8.0   3.480 - 3.599 s (3.537)    3.451 - 3.557 s (3.481)
///     within the waits + 0.3 s     2 of 10                    8 of 10
///     the button's frame           196 - 197                  195 (196 twice: the sign-in's answer late)
///   30,000 weapons, load 4.3 - 6.2 3.513 - 3.541 s (3.533)    3.468 - 3.522 s (3.492)
///     within the waits + 0.3 s     0 of 6                     3 of 6
/// </code>
/// Tried and not kept: the GL library loaded on the window
/// library's worker after its start (the window library's GL loading, with its trial context: 85 -
/// 140 ms there), where the window's GL device then took 30 ms in place of 110 - 130, but the wait
/// for the worker grew by as much; the framework's types loaded on a worker beside the window
/// library's start (within the noise); the start timed from the moment a parent process started this
/// one, in place of the system's record of the start (the two are 2 - 4 ms apart).
/// What is left before the first frame: the runtime's 55 - 65 ms to Main, the window library's start
/// 35 - 45 ms (its input method's compose tables 25 ms of it), the framework's window 10 - 15 ms and
/// its GL device 90 - 120 ms (the software rasteriser's libraries, 40 ms of relocations, its
/// threads, the window library's trial context and the real one).
/// </para>
/// </remarks>
internal static class WindowStartBench
{
    public static int Measure(string dataDir)
    {
        // the moment only: the process's start is read on a worker, off the path being timed (read
        // first on this thread, it took the window's start 13 - 16 ms later)
        var mainAt = DateTime.UtcNow;
        // as the game's start does, first of all
        WindowBindings.PrepareAhead();
        var started = Task.Run(() => StartUpBench.ProcessStart);
        var options = new GameOptions { DataDir = dataDir };
        TimeSpan? firstDrawn = null;
        TimeSpan? button = null;
        long buttonFrame = -1;
        // the title's steps past its wait, by the frame they were first seen in: registering, signing in
        long registering = -1, signing = -1;
        TitleScript? title = null;
        var made = TimeSpan.Zero;
        var boot = TimeSpan.Zero;
        // as the game starts: the world made and booted on a worker while the window comes up
        var booting = GameBoot.BootOnWorker(options);
        _ = booting.Made.ContinueWith(_ => made = StartUpBench.ProcessAge(), TaskScheduler.Default);
        _ = booting.Booted.ContinueWith(_ => boot = StartUpBench.ProcessAge(), TaskScheduler.Default);
        DateTime? firstDrawnAt = null, buttonAt = null;
        try
        {
            using var host = new WindowHost(booting.Booted, options)
            {
                AfterDraw = h =>
                {
                    firstDrawnAt ??= DateTime.UtcNow;
                    var world = booting.Booted.Result;
                    if (title is null || !title.Object.ActiveInHierarchy)
                    {
                        title = world.FindComponent<TitleScript>();
                    }
                    if (title is not null && registering < 0 && title.mVerificationState == QMDefine.VerificationState.RegistUUID)
                    {
                        registering = world.FrameCount;
                    }
                    if (title is not null && signing < 0 && title.mVerificationState is QMDefine.VerificationState.SignTry or QMDefine.VerificationState.Signing)
                    {
                        signing = world.FrameCount;
                    }
                    if (button is null && title is { TitleButton.ActiveSelf: true })
                    {
                        buttonAt = DateTime.UtcNow;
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
        var start = started.GetAwaiter().GetResult();
        var main = mainAt - start;
        firstDrawn = firstDrawnAt - start;
        button = buttonAt - start;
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
        Console.WriteLine($"  the title's frames past its wait: registering from frame {registering}, signing in from {signing}, the button at {buttonFrame}");
        return 0;
    }
}
