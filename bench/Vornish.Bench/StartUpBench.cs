using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using QMDefine;
using QMModel;
using Vornish.Engine;
using Vornish.Game;
using Vornish.Game.Data;
using Vornish.Game.Town;
using Vornish.Game.Town.Start;

namespace Vornish.Bench;

/// <summary>
/// "startup [--data-dir DIR | --save DIR] [--frames N] [--play S]": the game's start as a player
/// meets it, without a window: one fresh process, the real content and the embedded server, frames
/// paced at 60 a second of real time as a window's are (so that work handed to other threads gets
/// the time it would get there), every frame timed from the logo until the title shows its touch
/// button; then the button is tapped (a press and a release at its place, through the pointer) and
/// every frame is timed through <c>--play</c> seconds of play (60 by default, 0 stops at the
/// button). "--save DIR" starts each run on a copy of the save in DIR ("save-probe write DIR N"
/// makes one of N weapons; "--item-manage" there writes one with item management running), so that
/// runs start alike. Prints the longest frames of the start and of the play with what they did: the
/// main thread's compiling, the collector's pauses (and the generation), the rest the game's own
/// work, and the events in them (the game screen's first frame, a save, a boss's drop and what the
/// item management made of it). "--runs 2" starts again in the same process (its code already
/// compiled); two calls on one data folder show a start with a save in a new process. Each frame is
/// followed by what is left of its 1/60 s, so that a long frame makes the start longer by all it
/// runs over; "--catch-up" keeps the frames on a schedule of real time instead, as the window's
/// fixed-step loop does. "--window" (under xvfb-run) runs the start in the window host instead and
/// times it from the process's start to the first drawn frame that shows the touch button.
/// </summary>
/// <remarks>
/// Measured on a shared 15-core EPYC at 2.45 GHz, first start in a new process, four runs of each
/// build interleaved (the build before this round's start-up work: no code compiled ahead, the
/// embedded server started before the first frame):
/// <code>
///                                          before             after
/// process start to the benchmark's Main    71 - 96 ms         69 - 81 ms
/// boot before the first frame              341 - 407 ms       29 - 32 ms
/// the touch button at frame                214 - 215          202 - 203
/// process start to the touch button        3.95 - 4.07 s      3.45 - 3.52 s
///   over the design's waits of 3.2 s       +0.75 - +0.87 s    +0.25 - +0.32 s
/// the logo's frames: main-thread compiling 118 - 143 ms       53 - 62 ms
/// </code>
/// What changed: every build compiles the game's assemblies and those it copies beside it ahead
/// of time (ReadyToRun, src/Vornish.Game/CompileAhead.targets); a windowed start brings the
/// embedded server up on a worker while the logo shows (0.25 to 0.55 s that came before the
/// first frame), makes one call to it so that its routes and the connection are ready, and reads
/// the game services' player file there too; the title takes the server when its scene loads;
/// the game-services sign-in starts on the title's first frame (its one-second answer was waited
/// for after the tables and the save, five frames later). Left over the waits: about 10 frames of
/// the design's own steps (the scene load, the sign-in's answer and the two calls after it, a frame
/// each) and 30 to 50 ms of logo frames past their budget, mostly the framework's collections over
/// the game's types compiled on first use (code compiled ahead cannot hold those). Tried and not
/// kept, each within this machine's noise of the defaults: DOTNET_TieredPGO=0,
/// DOTNET_TieredCompilation=0, DOTNET_TC_CallCountThreshold=100, the server started 250 or 600 ms
/// later, the code warm-up compiling the collections first. A composite image needs a
/// self-contained build (the framework in the image); `dotnet run` runs on the shared framework.
/// Before the earlier start-up work the title's first frame alone took about 195 ms.
/// <para>
/// Then the frames between the design's steps: the game services' sign-in, with nothing to wait
/// for, asks the server for its code at once instead of on the frame loop's next turn (its answer
/// came three frames after the second's wait, it comes one or two after it), and the logo takes its
/// four steps at their times from its start instead of each wait beginning where the one before
/// ran over. Three runs of each build alternated, at load 1.5 - 3:
/// <code>
///                                          before             after
/// the touch button at frame                203 - 204          200
/// process start to the touch button        3.53 - 3.54 s      3.48 - 3.52 s
/// the logo's frames                        134                133
/// </code>
/// A test steps the logo on frames of 12 and 21 ms: the next scene loads 2.23 s after the logo's
/// start, where the waits one after another took it to 2.28 s (137 frames against 134).
/// </para>
/// <para>
/// Then the frames after the waits, and what came before the first frame. Six runs of each build
/// alternated at load 3.7 - 6.6 (four more with --catch-up):
/// <code>
///                                          before             after
/// process start to the benchmark's Main    63 - 79 ms         45 - 71 ms
/// boot before the first frame              20 - 28 ms         21 - 30 ms
/// the touch button at frame                200                196 - 197
/// process start to the touch button        3.40 - 3.46 s      3.33 - 3.40 s
///   over the design's waits of 3.2 s       +0.20 - +0.26 s    +0.13 - +0.20 s
/// the logo's frames past their budget      32 - 55 ms         31 - 62 ms
/// the same with --catch-up                 3.41 - 3.42 s      3.33 - 3.36 s (frame 195 - 197)
/// </code>
/// What changed: a scene loaded at the end of a frame starts in that frame (the title's set-up ran
/// a frame after its load, and the game services' second counted from there); the game services
/// ask for the sign-in's code when they are made active, so that the sign-in a second later
/// answers at once (the code came one or two frames after it); a server reply is taken at the
/// start of the frame it reaches, before the frame's calls (it was taken after them, so that the
/// title signed in a frame after the registration's answer); the game services' and the server's
/// managers are made over the logo (their first use looked for them through the whole title
/// scene, 3 - 7 ms of the frame that registers); the managers and popups built over the logo wait
/// for the code warm-up, at most half a second (eight runs each: 3.45 - 3.64 s against 3.50 -
/// 3.73 s built at once, at load 2 - 3.5); the HTTP client is made by the first transfer, on
/// the server's worker (10 - 20 ms that came before the first frame). Left over the waits: 25 -
/// 45 ms to Main (an empty program takes 26 - 34 ms here), the world and the boot (the logo's
/// sprites read every atlas's table, 8 - 13 ms, its label 4 - 6 ms), the logo's first two frames
/// (the player state and the texts, 40 - 60 ms together, half of it compiling the framework's
/// collections over the game's types), the load's frame (the title's scene built and set up, 20 -
/// 45 ms), and four or five frames after the game services' answer: one before the registration
/// goes out (the answer comes with the routines, after the frame's calls) and two for each of the
/// two server calls, whose first answers take the embedded server 15 - 25 ms (a new device's row,
/// then its welcome rewards, each a write of its own) where a frame leaves it 15.
/// Tried and not kept: DOTNET_gcConcurrent=0 and DOTNET_TieredPGO=0 (noise),
/// DOTNET_TC_QuickJitForLoops=0 (slower), the font files and the code warm-up on two workers
/// (noise). This benchmark follows each frame with what is left of its 1/60 s, so that a long frame
/// makes the start longer by all it ran over; the window's fixed-step loop catches up instead,
/// which --catch-up measures.
/// </para>
/// <para>
/// Then past the touch button: the game screen's first frame and the minute of play, at the save
/// sizes "save-probe write" makes (a late-game player, a hero package once handed to the store and
/// never bought on its backup list). The build before (main) and this round's alternated, three
/// runs of each build at 100 and 30,000 weapons and one at 10,000, "--play 20 - 30", on a machine
/// that other builds and suites loaded to 35 - 76 on 15 cores (wall times swell by half and more
/// there, up to tenfold in a frame preempted; the main thread's CPU time much less):
/// <code>
///                                          before                            after
/// 100 weapons: the game's first frame      CPU 110 - 143 ms (wall 178 - 268) CPU 48 - 58 ms (wall 82 - 334)
///   compiling in it                        31 - 71 ms                        5 - 12 ms
/// 10,000 weapons: the game's first frame   CPU 134 ms, a full collection     CPU 81 ms (wall 117), none
/// 30,000 weapons: the game's first frame   CPU 200 - 240 ms (wall 514 - 1,310) CPU 81 - 90 ms (wall 130 - 161)
///   compiling in it                        66 - 256 ms                       6 - 7 ms
///   collections in the minute of play      1/1/1 (a full one in the first)   0/0/0
///   the next frames (the chat's first      57 - 210 ms, 29 - 88 ms of it     under 10 ms
///   calls, the first save's)               compiling
/// </code>
/// What changed in the first frame: the unused hero packages' save no longer waits for the disk
/// (the one after it is written by the background writer); the chat's client is built and started,
/// and its calls written, on the thread pool (its JSON protocol compiled 20 ms on the frame after);
/// the title, while it waits for the sign-in, collects what a large load left young (two frames, one
/// generation each), readies the boss drops' templates, and sorts the unequipped list on a worker as
/// the game screen's first rebuild will (the rebuild takes that order when the weapons, their keys
/// and the sort are the same); the code warm-up compiles the player state's features first and the
/// collections' enumerators, inner collections and enum comparers. Not met: no frame over 50 ms.
/// On this loaded machine the logo's first frames (the player state and its collections compiled,
/// the texts) still take 60 - 140 ms, the title's load frame at 30,000 weapons 120 - 200 ms, its
/// collection frames 50 - 80 ms, and the game's first frame is its own work (five dungeon panels,
/// the inventory's first rebuild over 30,000 weapons, the town, the tutorial checks, the music):
/// spreading the design's one-frame start-up over frames is left alone.
/// </para>
/// <para>
/// Play at 30,000 weapons with the item management on ("save-probe write DIR 30000 --item-manage":
/// every switch on, each star sold or broken up, the parties on low floors), "--play 40 - 60", the
/// builds alternated at load 49 - 96:
/// <code>
///                                          before                            after
/// a boss's drop, 30,000 weapons            median 35.1 ms, longest 57.8 ms   median 1.23 ms, longest 2.93 ms
/// a boss's drop, 45 weapons                median 0.97 ms                    median 0.83 - 0.97 ms
/// play's frames over 16.7 ms, 30,000       18 in 60 s (all drops)            1 in 40 s (the first frame)
/// </code>
/// The drop's sale or break-up rebuilt and sorted the unequipped list though the weapon never joins
/// it; the rebuild is now left out while the owned list's version, the weapons' changes of use and
/// the unequipped ones' announced changes (the staged saves' own hook) are as at the last rebuild,
/// and made as before otherwise (a test compares every drop's decision, rewards and lists with a
/// rebuild at each).
/// </para>
/// <para>
/// The window ("--window", under xvfb-run, the builds alternated, five runs each, load 35 - 67): the
/// first drawn frame 0.78 - 1.50 s after the process's start against 1.49 - 2.39 s (the logo's atlas
/// decoded on a worker while the window and its GL context come up, 186 ms of the first draw; the
/// audio device probed there too, 20 - 30 ms of the window's start). The touch button's first drawn
/// frame moved within the noise: 3.80 - 4.53 s against 3.79 - 4.81 s. Not met at this load: the
/// window within the waits + 0.3 s; the logo's clock starts at its first frame, after the window,
/// the GL context (0.2 s here before the host's own set-up) and the renderer, which stay on the main
/// thread, and a long first draw is caught up by the fixed-step loop rather than added.
/// </para>
/// <para>
/// Later, with the machine nearly idle (load 4 - 13): the headless run now puts the game's settings
/// in use as the game's start does. Without them its world drew with every face of the content's
/// font folder (four, once the Chinese faces came) and glyph pages of their own, and one logo frame
/// (the first text laid out, a popup built ahead) loaded the two faces the game never loads: 81 -
/// 128 ms that the game itself does not have (its fonts are the two it names, read on the warm-up's
/// worker). With them: the touch button 3.82 - 3.88 s after the process's start, the start's frames
/// over 50 ms 1 - 2 of 201 (the logo's first, 58 - 62 ms with 29 - 33 ms of compiling, and its
/// managers' frame, 44 - 53 ms), the game screen's first frame 64 - 66 ms (6 ms compiling). In the
/// window (3 runs): the touch button 3.77 - 3.85 s, of which 0.07 s to Main, 0.1 - 0.17 s of boot,
/// 0.1 s of SDL's start before the host's constructor, 0.14 - 0.18 s for the GL device (software GL
/// under Xvfb) and 0.07 - 0.14 s for the first two frames.
/// </para>
/// <para>
/// The start's frames up to the touch button, at 100 to 30,000 weapons. This benchmark's world
/// now holds the preferences' writes until the title's load as the game's boot does: without the
/// hold, the texts' first start wrote the whole preferences file on the logo's second frame (6.8
/// MB at 30,000 weapons, 91 ms), which the game never does there. The build before (main, its
/// benchmark given the same hold) and this one alternated, three runs of each at each size
/// ("--play 2"; 30,000 three runs more after the last change), load 4.6 - 45 (mostly 7 - 26):
/// <code>
///                                          before                 after
/// new player: frames over 50 ms            1 - 2 of 201           0
///   longest logo frame (wall / CPU)        55 - 62 / 52 - 56 ms   31 - 45 / 1 - 28 ms
/// 100 weapons: frames over 50 ms           1 - 3                  0
///   longest logo frame                     62 - 66 / 58 - 62 ms   39 - 47 / 2 - 21 ms
/// 30,000 weapons: frames over 50 ms        3 - 5                  0 - 1 (a logo frame of 71 ms
///                                                                  wall, 17 ms CPU, at load 45)
///   longest logo frame                     59 - 94 / 54 - 61 ms   29 - 38 / 22 - 27 ms
///   longest title frame                    147 - 302 / 75 - 101   24 - 35 / 23 - 32 ms
/// the touch button after the process's    3.73 - 4.67 s          3.73 - 4.08 s
///   start (all sizes)
/// </code>
/// What changed: the title's first load of a save that lacked the sound switches wrote them,
/// and with them the whole save, on the main thread (the 30,000-weapon frame of 75 - 100 ms
/// CPU): the switches and the texts' language preference now go to the background writer. The
/// logo makes the player state once the warm-up has compiled the collections it holds (on a worker
/// of its own, only what making and filling them calls: 180 - 250 ms; the logo waits at most 0.4
/// s, then makes it anyway and says so in the log), where its first frame made it and compiled
/// them (45 - 60 ms); the kept managers are made a frame each; the popups' registry (a reflection
/// pass over the game's types) runs on that worker, and the popup manager's first frame no longer
/// walks its types through generic enumerable code over the enumeration (25 - 35 ms compiled on
/// that frame). The save's weapons read ahead go to the old generation 4,000 at a time on the
/// worker; the title's forced gen1 collection after a 30,000-weapon load was 51 - 74 ms of wall
/// (15 - 27 ms of pause, the rest waiting to stop the other threads), and is 15 - 21 ms now. Left:
/// the logo's frame that loads the title's scene (24 - 37 ms), the title's load frame at 30,000
/// weapons (the rest of the stream and the weapons' listing, 20 - 30 ms), the first manager's
/// layout (22 - 38 ms); and before the first frame, outside the frames, the preferences file read
/// at the world's making (66 - 95 ms at 30,000 weapons, 10 ms for a new player). Tried and not
/// kept: a background full collection in place of the title's gen1 (the game's first frame then
/// met a gen1 collection of 18 - 21 ms), a non-compacting gen1 (no change). In the window ("--window"
/// under xvfb-run, 30,000 weapons, one run each alternated at load 65 - 94): the touch button drawn
/// 3.99 s after the process's start against 4.29 s.
/// </para>
/// <para>
/// Then the game screen's start-up over frames: it was one frame of 65 - 95 ms (five dungeon panels
/// 19 ms, the inventory's first rebuild 17 ms at 30,000 weapons, the effects' pools 5, the player
/// state's parts 5, the chat 5 - 8, the tutorial's manager made 6 - 10, the tutorial checks, the
/// game services' sign-in 6). Now the root's first frame and the five after it take a part each
/// (the player state and the effects; the dungeons; the inventory; the side menu, the HUD's labels,
/// the town, the buffs and the tutorial's manager; the chat and the badges; the tutorial, the
/// music, the time away, the daily counters, the start's popups and the save), in the start-up's
/// order, behind the title's loading screen, which stays and takes the taps until the last part is
/// done. Meanwhile the root's panels are not drawn and its dungeons stand still (no kill, drop or
/// save before the time away is granted), so that the first frame shown is the whole screen, the
/// start's popups opening with it; the loading screen shows five frames longer. The benchmark now
/// prints every frame from the tap to the game screen and names the start-up's frames. The build
/// before (main as it was before the title's work above) and this one alternated, "--play 20", the longest frame from the tap to the game
/// screen's first (the main thread's CPU time in brackets):
/// <code>
///                                 before                          after
/// three runs each, load 5 - 68:
///   a new player (no save)        59 - 95 ms (CPU 58 - 67)        24 - 61 ms (CPU 24 - 58)
///   100 weapons                   72 - 127 ms (CPU 69 - 75)       22 - 72 ms (CPU 21 - 29)
///   30,000 weapons                86 - 124 ms (CPU 86 - 98)       22 - 54 ms (CPU 22 - 27)
/// then, the tutorial's manager made in the town's part, two runs each, load 8 - 22:
///   a new player (no save)        68 - 70 ms (CPU 64 - 70)        17 - 20 ms (CPU 17 - 20)
///   100 weapons                   62 - 76 ms (CPU 52 - 74)        17 - 20 ms (CPU 17 - 20)
///   30,000 weapons                67 - 89 ms (CPU 65 - 87)        17 - 19 ms (CPU 16 - 18)
///   play's frames over 50 ms      1 in every run (the first)      none
/// </code>
/// The first round's frames over 50 ms after the change were wall time at load 40 - 60 (one new
/// player's last part took 58 ms of CPU once, not seen again); the parts' CPU otherwise 2 - 29 ms.
/// Left over: the dungeons' part (17 - 22 ms) and, at 30,000 weapons, the inventory's (17 - 22 ms:
/// the list made again, checked against the order sorted ahead, the rows), each within a frame of
/// its own; the last part compiles 2 - 9 ms of framework generics, not compiled ahead here. With
/// the title's work above merged, one run each at load 10 - 22 ("--play 60" for a new player and
/// 100 weapons, "--play 10" at 30,000): no frame over 50 ms from the first frame to the end of the
/// play (the start's 205 - 206 frames: 0; the tap to the game screen at most 16 - 28 ms; the play's
/// longest 15 - 18 ms).
/// </para>
/// <para>
/// With all of the above merged, the machine nearly idle (load 0.3 - 5), "--play 60": a new player,
/// 100 and 30,000 weapons, one run each: none of the start's 206 - 207 frames over 50 ms but one at
/// 100 weapons, and none of play's 3,593. That one was the logo's last frame, which loads the two
/// roots (24 - 37 ms of its own), with a gen1 collection of 20 ms in it: what the start had made so
/// far was collected wherever the load's thousands of objects ran out the young generation's budget.
/// The logo now collects it itself, a generation a frame, on two of the frames between its fade and
/// the load, which have next to nothing to do. Seven runs of each build alternated (four at 100
/// weapons, three for a new player, load 1.2 - 3.3), the longest frame of the start:
/// <code>
///                                 before                          after
/// the load's frame (132)          25 - 43 ms (a gen1 of 31 in it) 26 - 38 ms, never a collection
/// the collection frames           (none of their own)             27 - 41 ms (a gen1, or a full one)
/// a collection left to the title  20 - 40 ms in two of seven      none
/// the start's longest frame       29 - 45 ms                      29 - 41 ms
/// </code>
/// </para>
/// </remarks>
public static class StartUpBench
{
    private const double FrameBudgetMs = 1000.0 / 60.0;

    private static JitRecorder? s_jit;
    private static bool s_log;
    private static bool s_catchUp;

    /// <summary>How far a window's fixed-step loop lets its frames fall behind real time before it gives the time up.</summary>
    private const double MostBehindMs = 500;

    /// <summary>One timed frame: its wall time, the main thread's CPU time, compiling and the collector's pauses in it.</summary>
    private sealed record FrameTime(int Frame, double Ms, double CpuMs, double JitMs, double GcMs, int Gen0, int Gen1, int Gen2, string Where, string Events, DateTime From, DateTime To)
    {
        public double OwnMs => Math.Max(0, Ms - JitMs - GcMs);

        public string Collections => Gen2 > 0 ? $"a full collection ({GcMs:0.0} ms)" : Gen1 > 0 ? $"a gen1 collection ({GcMs:0.0} ms)" : Gen0 > 0 ? $"{Gen0} gen0 collection(s) ({GcMs:0.0} ms)" : "";
    }

    public static int Measure(string[] args)
    {
        string? dataDir = null;
        string? save = null;
        var maxFrames = 1800;
        var runs = 1;
        var play = 60.0;
        var window = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data-dir" when i + 1 < args.Length:
                    dataDir = args[++i];
                    break;
                case "--save" when i + 1 < args.Length:
                    save = args[++i];
                    break;
                case "--frames" when i + 1 < args.Length:
                    maxFrames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--play" when i + 1 < args.Length:
                    play = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--jit":
                    s_jit = new JitRecorder();
                    break;
                case "--log":
                    s_log = true;
                    break;
                case "--catch-up":
                    s_catchUp = true;
                    break;
                case "--window":
                    window = true;
                    break;
                case "--runs" when i + 1 < args.Length:
                    runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("usage: startup [--data-dir DIR | --save DIR] [--frames N] [--play SECONDS] [--runs N] [--jit] [--log] [--catch-up] [--window]");
                    return 2;
            }
        }
        var fresh = dataDir is null;
        dataDir ??= Directory.CreateTempSubdirectory("vornish-startup-").FullName;
        // a folder named on the command line is made when missing, as the game makes its own
        Directory.CreateDirectory(dataDir);
        var failed = 0;
        try
        {
            if (window)
            {
                CopySave(save, dataDir);
                return WindowStartBench.Measure(dataDir);
            }
            for (var run = 1; run <= runs; run++)
            {
                if (run == 1 || save is not null)
                {
                    CopySave(save, dataDir);
                }
                // the first run of a process pays for compiling the code it meets; later ones show the work alone
                failed += RunOnce(dataDir, maxFrames, play, run == 1 ? "a new process" : "the same process again") ? 0 : 1;
            }
        }
        finally
        {
            if (fresh)
            {
                try
                {
                    Directory.Delete(dataDir, true);
                }
                catch (IOException)
                {
                    // a temporary folder; the system cleans it up
                }
            }
        }
        return failed == 0 ? 0 : 1;
    }

    // the stored save of a folder ("save-probe write") in place of what the data folder held
    private static void CopySave(string? save, string dataDir)
    {
        if (save is null)
        {
            return;
        }
        foreach (var entry in Directory.EnumerateFileSystemEntries(dataDir))
        {
            if (Directory.Exists(entry))
            {
                Directory.Delete(entry, true);
            }
            else
            {
                File.Delete(entry);
            }
        }
        foreach (var file in Directory.GetFiles(save))
        {
            File.Copy(file, Path.Combine(dataDir, Path.GetFileName(file)));
        }
    }

    private static bool RunOnce(string dataDir, int maxFrames, double playSeconds, string process)
    {
        var firstStart = !File.Exists(Path.Combine(dataDir, Preferences.FileName));
        QMTime.Reset();
        CloudSaveManager.Reset();
        QMAuth.Token = "";
        var options = new GameOptions { Headless = true, DataDir = dataDir };
        // the game's settings, as its start puts them in use: its two fonts (without them every face
        // of the content's font folder was loaded on the first text) and the glyphs on the main atlas
        EngineSettings.Use(GameBoot.Settings);
        var prefs = new Preferences(dataDir);
        // as the game's boot: nothing is written until the title's load has judged the stored save
        prefs.HoldWrites("the stored save has been read");
        var time = new ManualTimeSource();
        // a world that counts as windowed (no window is opened): it leaves work on other threads
        // running across frames as a window's would, where a headless run waits for it
        var world = GameWiring.NewWorld(new WorldOptions
        {
            Headless = false,
            TimeSource = time,
            Platform = new PlatformServices(prefs, new AssetStore(BenchContent.Find()), new RandomSource(null), true, dataDir),
        });
        var frames = new List<FrameTime>();
        var watch = new Stopwatch();
        var total = Stopwatch.StartNew();
        var signedIn = -1;
        var tapped = -1;
        var gameFirst = -1;
        var sinceProcess = ProcessAge();
        var touchAt = TimeSpan.Zero;
        var logFrame = -1;
        var lines = new List<string>();
        var playFrames = (int)Math.Round(playSeconds * 60);
        if (s_log)
        {
            // the game's log lines with the frame they came in (any thread)
            Log.Sink = (level, message) =>
            {
                lock (lines)
                {
                    lines.Add($"    frame {Volatile.Read(ref logFrame),4}  {level,-7} {message}");
                }
            };
        }
        var probe = new FrameProbe(world);
        try
        {
            watch.Restart();
            GameBoot.Start(world, options);
            var bootMs = watch.Elapsed.TotalMilliseconds;
            var paced = Stopwatch.StartNew();
            var lost = 0.0;
            Vector2? tapAt = null;
            var last = maxFrames;
            for (var f = 0; f < last && !world.QuitRequested; f++)
            {
                if (signedIn >= 0 && f == signedIn + 1 && tapAt is { } at)
                {
                    // a finger on the button: pressed this frame, lifted the next
                    world.Input.FeedPointer(at, true);
                    tapped = f;
                }
                else if (tapped >= 0 && f == tapped + 1 && tapAt is { } up)
                {
                    world.Input.FeedPointer(up, false);
                }
                var where = probe.Before();
                Volatile.Write(ref logFrame, f);
                time.Advance(1f / 60f);
                var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                var pause = GC.GetTotalPauseDuration();
                var g0 = GC.CollectionCount(0);
                var g1 = GC.CollectionCount(1);
                var g2 = GC.CollectionCount(2);
                var from = DateTime.UtcNow;
                var cpu = ThreadClock.Nanoseconds();
                watch.Restart();
                world.Step(1f / 60f);
                var ms = watch.Elapsed.TotalMilliseconds;
                var cpuMs = (ThreadClock.Nanoseconds() - cpu) / 1e6;
                var jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds;
                var gcMs = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds;
                var events = probe.After();
                if (probe.GameStarted && gameFirst < 0)
                {
                    gameFirst = f;
                }
                frames.Add(new FrameTime(f, ms, cpuMs, jitMs, gcMs, GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2,
                    gameFirst == f ? "game, its first frame" : where, events, from, DateTime.UtcNow));
                if (signedIn < 0 && probe.Title is { TitleButton.ActiveSelf: true } title)
                {
                    signedIn = f;
                    touchAt = ProcessAge();
                    tapAt = TapPoint(title);
                    if (playFrames <= 0 || tapAt is null)
                    {
                        break;
                    }
                    last = f + 2 + playFrames;
                }
                if (gameFirst >= 0 && f - gameFirst >= playFrames)
                {
                    break;
                }
                if (s_catchUp)
                {
                    // frames on a schedule of real time, as a window's fixed-step loop runs them: after
                    // a long frame the next ones follow without a pause until the schedule is met
                    var ahead = (f + 1) * FrameBudgetMs - paced.Elapsed.TotalMilliseconds - lost;
                    if (ahead > 0)
                    {
                        Thread.Sleep(TimeSpan.FromMilliseconds(ahead));
                    }
                    else if (-ahead > MostBehindMs)
                    {
                        lost += -ahead - MostBehindMs;
                    }
                }
                else if (ms < FrameBudgetMs)
                {
                    Thread.Sleep(TimeSpan.FromMilliseconds(FrameBudgetMs - ms));
                }
            }
            Console.WriteLine($"start-up: {(firstStart ? "first start" : $"start with a save of {probe.Weapons:N0} weapons")}, {process}");
            Console.WriteLine($"  from the process's start to the benchmark's: {sinceProcess.TotalMilliseconds:0} ms");
            Console.WriteLine($"  boot before the first frame (world, embedded server, logo scene): {bootMs:0.0} ms");
            Console.WriteLine(signedIn >= 0
                ? $"  the title's touch button showed at frame {signedIn} ({frames[signedIn].To.Subtract(frames[0].From).TotalSeconds + bootMs / 1000:0.00} s after the boot began)"
                : $"  the title's touch button did not show within {frames.Count} frames");
            if (signedIn >= 0)
            {
                Console.WriteLine($"  from the process's start to the touch button: {touchAt.TotalSeconds:0.00} s ({touchAt.TotalSeconds - DesignWaits:+0.00;-0.00} s over the design's waits of {DesignWaits:0.0} s)");
            }
            var start = frames.Where(x => gameFirst < 0 || x.Frame < gameFirst).ToList();
            var played = gameFirst < 0 ? [] : frames.Where(x => x.Frame >= gameFirst).ToList();
            foreach (var phase in start.GroupBy(x => x.Where))
            {
                Console.WriteLine($"    {phase.Key,-28} {phase.Count(),4} frames, {phase.Sum(x => x.Ms),7:0.0} ms of work ({phase.Sum(x => Math.Max(0, x.Ms - FrameBudgetMs)),5:0.0} ms past the frames' budget), compiling code {phase.Sum(x => x.JitMs),6:0.0} ms");
            }
            lock (lines)
            {
                lines.ForEach(Console.WriteLine);
            }
            if (CodeWarmUp.Work is { IsCompleted: true })
            {
                Console.WriteLine($"  the code warm-up's worker took {CodeWarmUp.Took.TotalMilliseconds:0} ms (the player state's part {CodeWarmUp.StateTook.TotalMilliseconds:0} ms)");
            }
            Console.WriteLine($"  the start's frames over 50 ms: {start.Count(x => x.Ms > 50)} of {start.Count}");
            if (tapped >= 0 && gameFirst >= 0)
            {
                // from the tap to the game screen's first frame: the loading screen, the start-up's parts
                Console.WriteLine("  from the tap to the game screen: " + string.Join(", ",
                    frames.Where(x => x.Frame > tapped && x.Frame <= gameFirst).Select(x => $"{x.Ms:0.0} ms (CPU {x.CpuMs:0.0})")));
            }
            Longest("the start's longest frames", start, 6);
            if (played.Count > 0)
            {
                Console.WriteLine($"  play from the game screen's first frame: {played.Count} frames ({played.Count / 60.0:0} s), "
                    + $"{played.Count(x => x.Ms > 50)} over 50 ms, {played.Count(x => x.Ms > FrameBudgetMs)} over 16.7 ms, {played.Count(x => x.Ms > 10)} over 10 ms; "
                    + $"collections {played.Sum(x => x.Gen0)}/{played.Sum(x => x.Gen1)}/{played.Sum(x => x.Gen2)} (gen0/1/2)");
                Console.WriteLine($"  {probe.Summary}");
                var sorted = played.Select(x => x.Ms).Order().ToList();
                Console.WriteLine($"  play's frames: median {sorted[sorted.Count / 2]:0.00} ms, 99th percentile {sorted[(int)(sorted.Count * 0.99)]:0.00} ms");
                foreach (var kind in played.Where(x => x.Events.Length > 0).GroupBy(x => x.Events).OrderByDescending(g => g.Max(x => x.Ms)).Take(8))
                {
                    var ms = kind.Select(x => x.Ms).Order().ToList();
                    Console.WriteLine($"    {kind.Key,-44} {kind.Count(),5} frames, median {ms[ms.Count / 2],6:0.00} ms, longest {ms[^1],7:0.00} ms");
                }
                Longest("play's longest frames", played, 8);
            }
        }
        finally
        {
            GameBoot.Stop(world);
            world.ShutDown();
            if (s_log)
            {
                Log.Reset();
            }
        }
        return signedIn >= 0 && (playFrames <= 0 || gameFirst >= 0);
    }

    private static void Longest(string title, List<FrameTime> frames, int n)
    {
        Console.WriteLine($"  {title}:");
        if (s_jit is not null)
        {
            // the runtime's events come late
            Thread.Sleep(300);
        }
        foreach (var x in frames.OrderByDescending(x => x.Ms).Take(n))
        {
            var what = string.Join(", ", new[] { x.Events, x.Collections }.Where(s => s.Length > 0));
            Console.WriteLine($"    frame {x.Frame,5}  {x.Ms,8:0.00} ms (CPU {x.CpuMs,6:0.00}): compiling {x.JitMs,6:0.00}, collecting {x.GcMs,6:0.00}, the game's own {x.OwnMs,6:0.00}  ({x.Where}{(what.Length > 0 ? "; " + what : "")})");
            if (s_jit is not null)
            {
                var methods = s_jit.Between(JitRecorder.CurrentThread(), x.From, x.To);
                Console.WriteLine($"      {methods.Count} methods compiled: " + string.Join(", ", JitRecorder.Groups(methods).Take(12).Select(g => $"{g.Group} {g.Count}")));
                if (Environment.GetEnvironmentVariable("VORNISH_BENCH_JIT_LIST") is { Length: > 0 } file)
                {
                    File.AppendAllLines(file, methods.Select(m => $"{x.Frame}\t{x.Where}\t{m}"));
                }
            }
        }
    }

    // the title's touch button: the middle of its touch area
    private static Vector2? TapPoint(TitleScript title)
    {
        var box = title.ButtonCollider?.GetComponent<HitBox>() ?? title.TitleButton?.GetComponent<HitBox>();
        if (box is null || !box.TryGetReferenceBounds(out var x0, out var y0, out var x1, out var y1, out _))
        {
            return null;
        }
        var (w, h) = (InputState.ReferenceWidth / 2, InputState.ReferenceHeight / 2);
        return new Vector2((MathF.Max(x0, -w) + MathF.Min(x1, w)) / 2, (MathF.Max(y0, -h) + MathF.Min(y1, h)) / 2);
    }

    /// <summary>The logo's 2.2 s and the game services' 1 s: what a start cannot be shorter than.</summary>
    public const double DesignWaits = 3.2;

    /// <summary>Real time since this process started (as the system counts it).</summary>
    internal static TimeSpan ProcessAge() => DateTime.UtcNow - ProcessStart;

    /// <summary>
    /// When this process started. Its first reading takes 13 - 16 ms (the process's records read,
    /// the clock's time zone), so that a run times its moments with <see cref="DateTime.UtcNow"/>
    /// and reads this where it costs its path nothing.
    /// </summary>
    internal static DateTime ProcessStart => s_processStart.Value;

    private static readonly Lazy<DateTime> s_processStart = new(ReadProcessStart);

    private static DateTime ReadProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime.ToUniversalTime();
    }

    /// <summary>
    /// What a frame is about to run (the logo, the title's step, the game) and what it did: the game
    /// screen's first frame, a save, a boss's drop and the item management's sale or break-up. The
    /// scene's controllers are looked up until found, not every frame.
    /// </summary>
    private sealed class FrameProbe(World world)
    {
        public TitleScript? Title { get; private set; }

        private GameMain? _game;
        private DataManager? _dm;
        private bool _gameReady;
        private double _saveTime;
        private bool _staged;
        private int _weaponIndex;
        private int _sold;
        private int _broken;
        private int _drops;
        private int _managed;
        private int _saves;

        public bool GameStarted => _gameReady;

        public int Weapons { get; private set; }

        public string Summary => $"boss drops {_drops} (the item management sold or broke up {_managed}), saves {_saves}";

        public string Before()
        {
            if (_gameReady)
            {
                Read();
                return "game";
            }
            _game ??= world.FindComponent<GameMain>(includeInactive: true);
            if (Title is null || !Title.Object.ActiveInHierarchy)
            {
                Title = world.FindComponent<TitleScript>();
            }
            if (Title is { } title)
            {
                Weapons = DataManager.Existing?.vItemList.Count ?? 0;
                return "title, " + title.mVerificationState;
            }
            return world.FindComponent<LogoScript>() is not null ? "logo" : "loading";
        }

        private void Read()
        {
            var dm = _dm!;
            _saveTime = _game!.m_fDataSaveTime;
            _staged = dm.StagedSave is not null;
            _weaponIndex = dm.mUniqueItemIndex;
            _sold = Count(dm, AchievementType.ItemSell);
            _broken = Count(dm, AchievementType.ItemDisassamble);
        }

        private static int Count(DataManager dm, AchievementType type) =>
            dm.vAchievementList.TryGetValue(type, out var a) ? a.nNowCompleteCount : 0;

        public string After()
        {
            if (!_gameReady)
            {
                if (_game is { mInitFlag: true } game)
                {
                    _gameReady = true;
                    _dm = game.DM ?? DataManager.instance;
                    Read();
                }
                // the game screen's start-up goes on over a few frames behind the loading screen
                return _game is { StartingUp: true } ? "the game screen's start-up" : "";
            }
            var dm = _dm!;
            var events = new List<string>(3);
            if (_game!.m_fDataSaveTime != _saveTime)
            {
                events.Add(dm.StagedSave is not null ? "a save asked (staged)" : "a save written");
                _saves++;
            }
            else if (_staged)
            {
                events.Add(dm.StagedSave is null ? "the staged save's last part" : "a staged save's part");
            }
            if (dm.mUniqueItemIndex != _weaponIndex)
            {
                _drops++;
                var sold = Count(dm, AchievementType.ItemSell) != _sold;
                var broken = Count(dm, AchievementType.ItemDisassamble) != _broken;
                events.Add(sold ? "a boss's drop, sold" : broken ? "a boss's drop, broken up" : "a boss's drop");
                if (sold || broken)
                {
                    _managed++;
                }
            }
            return string.Join(", ", events);
        }
    }
}
