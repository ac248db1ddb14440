using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Bench;

/// <summary>
/// "save-probe [--runs N]": what a save costs each frame as the inventory grows, in the thread's
/// own CPU time (the machine is shared: wall times swamp), against enciphering and encoding a
/// stream of the same length in the same run: the save written whole on the frame that asks for it
/// (as every save was), and the save written over frames (the frame that asks, then the longest of
/// the frames that write it), each frame after a sweep of 64 MB as the frames between do to the
/// caches. "save-probe write DIR N [--item-manage]" stores a late-game save of N weapons in DIR (for
/// "startup --save DIR"; with the item management running); "save-probe load DIR [--ahead]" loads it into fresh states; "save-probe slope
/// DIR1 DIR2 [--ahead] [--types] [--settle]" loads two of them in turn and gives the log-log slope
/// of their costs, with the bytes, collections and pauses of a load (with "--types", what the bytes
/// are; with "--settle", each load begins after a whole collection, not counted, as the title's one
/// load meets nothing of loads before it).
/// </summary>
/// <remarks>
/// Measured on a shared 15-core EPYC at 2.45 GHz, the code before and after in turn, two runs of
/// each (medians of 15 saves, thread CPU). 10,000 weapons (a 1.73 MB stream, baseline 2.69-3.07
/// ms): before, the save's frame 4.85-5.54 ms (1.73-1.80 times the baseline); after, the frame
/// that asks 0.12-0.19 ms (0.04-0.07 times) and the longest of the 20 frames that write it
/// 0.55-0.61 ms (0.20-0.22 times). 3,000 weapons: before 1.54-1.87 ms (1.04-1.09 times); after
/// 0.21 ms, then 0.64-0.72 ms (0.44-0.47 times) over 6 frames. 1,000 weapons: before 1.45-1.65 ms
/// (1.98-2.10 times); after 0.25-0.33 ms, then 0.63-0.83 ms (1.04 times) over 2 frames.
/// <para>
/// The load into a fresh state (as the title's), medians of 9, main thread CPU: before, 4.0-4.9 ms
/// at 1,000 weapons and 59-71 ms at 10,000 (slope 1.16-1.17); read ahead, 0.8-1.1 ms and 3.5-3.6 ms
/// (slope 0.52-0.63). What the worker does (building 10,000 weapons of about 2.3 KB each) keeps
/// the plain load's slope (1.2): a 10,000-weapon load meets one young and one older collection
/// (16-18 ms of pauses) that a 1,000-weapon one leaves to a later frame, and writes 25 MB past the
/// caches; left out of it, each weapon costs about the same (4.0 and 5.0-5.7 us).
/// </para>
/// <para>
/// What a weapon allocates on the load, the build before and after in turn ("save-probe slope",
/// medians of 15 loads of each size; process CPU is every thread's, the worker's and the collector's
/// included). A weapon's load allocated 2,718-2,726 B into a fresh state (3,199-3,208 B into the
/// state before) and now 1,534-1,542 B (1,910-1,918 B): a weapon whose skill totals were never
/// written shares one read-only array of zeros (936 B each before) until a refresh gives it its
/// own; the stored text is deciphered where it was decoded; the fresh state's stream is kept where
/// it was written instead of copied. What a weapon keeps is now about 1.3 KB in 12 objects, 7 of
/// them its skill slots with their copies of the skill rows (about 128 B each).
/// </para>
/// <para>
/// Process CPU of a load of 1,000 and of 10,000 weapons (ms) and the slope, three runs of each
/// build in turn; the collections of a 10,000-weapon load (young/older) and their pauses. "As it
/// falls": loads in a loop; "settled": each load after a whole collection ("--settle", as the
/// title's one load meets nothing of loads before it). Three warm-up rounds and a pause come first:
/// without them the runtime's tiering thread went on compiling the warm-up's hot code during the
/// kept loads, 10-30 ms of CPU within most 10,000-weapon loads and next to none within the short
/// ones (with DOTNET_TieredCompilation=0 the settled slopes were then 1.01-1.11 before, 0.86-0.99 after).
/// <code>
///                                   before                               after
/// fresh, read ahead, as it falls    3.4-7.0 / 68-70    slope 1.00-1.31   3.3-4.0 / 33-42   slope 1.00-1.10
///   its collections and pauses      1.40/0-0.07, 25.3-34.1 ms            0.73-0.80/0, 11.7-14.0 ms
/// fresh, as it falls                3.7-6.3 / 101-108  slope 1.23-1.44   3.1-4.0 / 37-45   slope 0.96-1.17
///   its collections and pauses      1.47/0, 26.9-32.5 ms                 0.73-0.80/0.07, 9.5-12.5 ms
/// state before, read ahead, falls   5.8-8.1 / 57-78    slope 0.98-1.01   3.2-3.6 / 33-42   slope 0.97-1.09
/// state before, as it falls         4.7-7.4 / 47-57    slope 0.87-1.00   2.6-3.0 / 21-31   slope 0.92-1.09
/// fresh, read ahead, settled        4.2-4.9 / 52-64    slope 1.02-1.19   3.6-4.2 / 25-27   slope 0.79-0.86
/// fresh, settled                    3.9-4.7 / 52-55    slope 1.05-1.12   2.9-4.0 / 22-29   slope 0.85-0.87
///   its collections and pauses      1.00/0, 13.1-15.1 ms                 none
/// state before, read ahead, settled 3.1-3.8 / 39-45    slope 1.01-1.15   2.7-3.2 / 19-25   slope 0.83-0.97
/// state before, settled             2.6-3.7 / 41-48    slope 1.07-1.22   1.8-2.3 / 19-26   slope 1.03-1.09
/// </code>
/// The main thread of a 10,000-weapon load read ahead into a fresh state: 3.4-4.1 ms before,
/// 2.4-3.0 ms after (slopes 0.68-0.82 and 0.62-0.71). Settled, a 10,000-weapon load allocated 27 MB,
/// past the young generation's budget here, and met one collection every time; at 15 MB it meets
/// none. In a loop a small load's weapons die before any collection while a large one meets what
/// the loads before it left; it now meets about half as many collections, with less than half the pauses.
/// </para>
/// <para>
/// A larger young generation for the whole process (DOTNET_GCgen0size=0x4000000, 64 MB) takes a
/// 10,000-weapon load as it falls to 0.22 collections and 27-34 ms (one run, without the warm-up); it is not set: the main
/// screen's frames ("main-screen 60000", three runs each, interleaved) gave every frame but the
/// save's a median of 22.4-23.8 us and a p99 of 100-116 us with it, against 17.3-21.9 us and
/// 107-124 us without (the frames without an event 18.7-22.1 us against 14.6-17.1 us at the
/// median), and "window-memory 3" the same resident memory (284-382 MB with it, 289-386 MB
/// without) and heap (28.0-28.2 MB): no gain to show for the frames, a worse median, and a load
/// that now fits the default budget when it comes first.
/// </para>
/// <para>
/// "save-probe staged 30000 10": ten saves written over frames one after another, each followed by
/// the writer's write, the build before and this round's in turn (load 48 - 49, the first two saves
/// not counted; thread CPU and wall):
/// <code>
///                                          before                            after
/// the longest frame of a save              6.24 ms CPU median (7.18 most)    0.51 ms CPU median (0.99 most)
///   (its last frame assembled the stream)  6.72 ms wall                      4.96 ms wall (preempted: CPU 0.5)
/// a save allocates, main thread            5.13 MB (the stream)              0.001 MB
/// a save allocates, the process            23.9 MB (stream, cipher, text)    0.002 MB
/// </code>
/// The stream, its cipher and its Base64 text were new large objects at every save (only a full
/// collection takes them back: one came into a frame of play, 73 ms); they are made by the
/// preferences' writer now, in arrays kept from save to save (a text is taken again once the
/// preferences neither hold it nor write a snapshot with it), and the text is written and digested
/// from its bytes.
/// </para>
/// </remarks>
public static class SaveProbe
{
    public static int Measure(string[] args)
    {
        if (args.Length is 3 or 4 && args[0] == "write")
        {
            return Write(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), args.Length == 4 && args[3] == "--item-manage");
        }
        if (args.Length >= 3 && args[0] == "slope")
        {
            var flags = args.Skip(3).ToHashSet();
            return Slope(args[1], args[2], flags.Contains("--ahead"), flags.Contains("--types"), flags.Contains("--settle"));
        }
        if (args.Length >= 2 && args[0] == "staged")
        {
            return Staged(int.Parse(args[1], CultureInfo.InvariantCulture), args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 12);
        }
        if (args.Length >= 2 && args[0] == "load")
        {
            return Load(args[1], args.Length > 2 && args[2] == "--ahead");
        }
        var runs = 15;
        if (args.Length == 2 && args[0] == "--runs")
        {
            runs = int.Parse(args[1], CultureInfo.InvariantCulture);
        }
        foreach (var n in new[] { 1000, 3000, 10_000 })
        {
            Probe(n, runs);
        }
        return 0;
    }

    private static int Write(string dir, int weapons, bool itemManage)
    {
        Directory.CreateDirectory(dir);
        var prefs = new Preferences(dir);
        var (world, dm) = SaveBenchmarks.LateGameWorld(prefs, dir, weapons, itemManage);
        dm.UniqueID = "bench-device";
        var ok = dm.SaveDataFileNow();
        world.ShutDown();
        Console.WriteLine($"{(ok ? "stored" : "NOT stored")}: {weapons:N0} weapons in {prefs.FilePath} ({new FileInfo(prefs.FilePath!).Length:N0} bytes)");
        return ok ? 0 : 1;
    }

    // the title's load of a stored save into fresh player states (the first load of the process
    // compiles the code and is left out): medians of the main thread's CPU time, the whole load's
    // wall time and the collector's pauses
    private static int Load(string dir, bool ahead)
    {
        var world = BenchPlayer.Create(out var dm, new Preferences(dir), dir);
        var cpu = new List<double>();
        var wallTimes = new List<double>();
        var pauses = new List<double>();
        var collections = new int[3];
        var weapons = 0;
        for (var run = 0; run < 9; run++)
        {
            if (run > 0)
            {
                world.DestroyImmediate(dm.Object);
                dm = DataManager.instance;
                dm.LocalDataInitialize();
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
            var pause = GC.GetTotalPauseDuration();
            var before = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
            var wall = Stopwatch.StartNew();
            var t = ThreadNanoseconds();
            if (ahead)
            {
                var read = LoadAhead(dm);
                t = ThreadNanoseconds();
                dm.UseReadAhead(read);
            }
            dm.ReadDataFile(false, null);
            if (run > 0)
            {
                cpu.Add((ThreadNanoseconds() - t) / 1e6);
                wallTimes.Add(wall.Elapsed.TotalMilliseconds);
                pauses.Add((GC.GetTotalPauseDuration() - pause).TotalMilliseconds);
                for (var g = 0; g < 3; g++)
                {
                    collections[g] += GC.CollectionCount(g) - before[g];
                }
            }
            weapons = dm.vItemList.Count;
        }
        Console.WriteLine($"load of {weapons:N0} weapons{(ahead ? ", read ahead" : "")}: main thread CPU {Median(cpu):0.0} ms, "
            + $"wall {Median(wallTimes):0.0} ms, collector pauses {Median(pauses):0.0} ms (medians of {cpu.Count}); collections a load {collections[0] / (double)cpu.Count:0.0}/{collections[1] / (double)cpu.Count:0.0}/{collections[2] / (double)cpu.Count:0.0}");
        world.ShutDown();
        return 0;
    }

    // the loads of two stored saves (a small and a large inventory) taken in turn in one process,
    // each into the state the last one left (as a cloud load or a language change loads again) and
    // into a fresh one (as the title does): the process's CPU time of each (every thread's, so that
    // a worker's share and the collector's count too), the main thread's, the bytes allocated, the
    // collections and their pauses, and the slope of the two sizes' costs on a log-log scale
    private static int Slope(string small, string large, bool ahead, bool types, bool settle)
    {
        var texts = new[] { small, large }.Select(d => new Preferences(d).GetString(DataManager.SaveDataKey)).ToArray();
        using var ticks = types ? new AllocationTicks() : null;
        var world = BenchPlayer.Create(out var dm);
        var prefs = world.Platform.Preferences;
        var counts = new int[2];
        // [into fresh][size]
        var loads = new[] { new[] { new List<LoadCost>(), new List<LoadCost>() }, new[] { new List<LoadCost>(), new List<LoadCost>() } };
        // each size loaded a few times in a row into the state the load before left, then into fresh states
        for (var round = 0; round < 8; round++)
        {
            if (round == 3)
            {
                // the code the warm-up rounds made hot is compiled again, optimized, on the
                // runtime's tiering thread: let it finish before anything counts
                Thread.Sleep(2000);
            }
            for (var k = 0; k < 2; k++)
            {
                foreach (var (intoFresh, run) in new[] { false, true }.SelectMany(f => Enumerable.Range(0, 4).Select(r => (f, r))))
                {
                    if (intoFresh)
                    {
                        world.DestroyImmediate(dm.Object);
                        dm = DataManager.instance;
                        dm.LocalDataInitialize();
                    }
                    prefs.SetString(DataManager.SaveDataKey, texts[k], keepDigest: true);
                    if (settle)
                    {
                        // every load starts with the young generations empty and no collection of
                        // the whole heap under way that loads before it called for
                        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
                        GC.WaitForPendingFinalizers();
                    }
                    var keep = run >= 1 && round >= 3;
                    if (keep)
                    {
                        ticks?.Begin();
                    }
                    var before = LoadCost.Now();
                    if (ahead)
                    {
                        dm.UseReadAhead(LoadAhead(dm));
                    }
                    dm.ReadDataFile(false, null);
                    var cost = LoadCost.Now() - before;
                    if (keep)
                    {
                        ticks?.Window($"{k}", DateTime.UtcNow - TimeSpan.FromMilliseconds(cost.WallMs), DateTime.UtcNow);
                        loads[intoFresh ? 1 : 0][k].Add(cost);
                    }
                    counts[k] = dm.vItemList.Count;
                }
            }
        }
        var how = (ahead ? " read ahead" : "") + (settle ? " after a collection" : "");
        foreach (var (name, f) in new[] { ("into the state before", 0), ("into a fresh state", 1) })
        {
            var (a, b) = (loads[f][0], loads[f][1]);
            foreach (var (what, pick) in new (string, Func<LoadCost, double>)[] { ("process CPU", c => c.ProcessMs), ("main thread CPU", c => c.MainMs) })
            {
                var (x, y) = (Median(a.Select(pick).ToList()), Median(b.Select(pick).ToList()));
                Console.WriteLine($"load{how} {name}, {what}: {counts[0]:N0} weapons {x:0.0} ms, {counts[1]:N0} weapons {y:0.0} ms "
                    + $"(medians of {a.Count}); slope {Math.Log(y / x) / Math.Log((double)counts[1] / counts[0]):0.00}");
            }
            for (var k = 0; k < 2; k++)
            {
                var c = loads[f][k];
                Console.WriteLine($"    {counts[k],6:N0} weapons: {c.Average(l => l.Bytes) / 1e6:0.00} MB a load ({c.Average(l => l.Bytes) / counts[k]:N0} B a weapon), "
                    + $"collections a load {c.Average(l => l.Gen0):0.00}/{c.Average(l => l.Gen1):0.00}/{c.Average(l => l.Gen2):0.00} (gen 0/1/2 and above), "
                    + $"pauses {c.Average(l => l.PauseMs):0.0} ms a load (mean of {c.Count})");
            }
        }
        if (ticks is not null)
        {
            Thread.Sleep(500);
            for (var k = 0; k < 2; k++)
            {
                Console.WriteLine($"  types allocated by the loads of {counts[k]:N0} weapons (samples of about 100 KB each):");
                foreach (var (type, n) in ticks.Top(15, $"{k}"))
                {
                    Console.WriteLine($"    {n,5}  {type}");
                }
            }
        }
        world.ShutDown();
        return 0;
    }

    /// <summary>What a load costs: the clocks and the collector's counters, read before and after.</summary>
    private readonly record struct LoadCost(double ProcessMs, double MainMs, double WallMs, long Bytes, int Gen0, int Gen1, int Gen2, double PauseMs)
    {
        public static LoadCost Now() => new(
            ProcessNanoseconds() / 1e6,
            ThreadNanoseconds() / 1e6,
            Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency,
            GC.GetTotalAllocatedBytes(precise: true),
            GC.CollectionCount(0),
            GC.CollectionCount(1),
            GC.CollectionCount(2),
            GC.GetTotalPauseDuration().TotalMilliseconds);

        // a collection of an older generation counts in the younger ones too: each counts here once, as its oldest
        public static LoadCost operator -(LoadCost after, LoadCost before) => new(
            after.ProcessMs - before.ProcessMs,
            after.MainMs - before.MainMs,
            after.WallMs - before.WallMs,
            after.Bytes - before.Bytes,
            after.Gen0 - before.Gen0 - (after.Gen1 - before.Gen1),
            after.Gen1 - before.Gen1 - (after.Gen2 - before.Gen2),
            after.Gen2 - before.Gen2,
            after.PauseMs - before.PauseMs);
    }

    private static SaveReadAhead LoadAhead(DataManager dm)
    {
        var read = SaveReadAhead.Start(dm);
        read.Wait();
        return read;
    }

    private static readonly byte[] s_thrash = new byte[64 << 20];

    // what the frames between two saves do to the caches
    private static void Thrash()
    {
        for (var i = 0; i < s_thrash.Length; i += 64)
        {
            s_thrash[i]++;
        }
    }

    // saves written over frames one after another, as the game's every 15 s: each frame of a save
    // (thread CPU and wall), what a save allocates (the main thread's and the process's, the writer's
    // included) and what the older generations hold after each
    private static int Staged(int weapons, int saves)
    {
        var dir = Directory.CreateTempSubdirectory("vornish-save-probe-").FullName;
        var prefs = new Preferences(dir);
        var (world, dm) = SaveBenchmarks.LateGameWorld(prefs, dir, weapons);
        dm.UniqueID = "bench-device";
        dm.SaveDataFileNow();
        var wall = new Stopwatch();
        Console.WriteLine($"{weapons:N0} weapons, {saves} saves written over frames, each followed by the writer's write (the first two not counted):");
        Console.WriteLine("    save  frames  asking (CPU/wall)   longest later (CPU/wall)  the last       main thread   process      collections  gen2 + LOH after");
        var longest = new List<double>();
        var longestWall = new List<double>();
        var mainBytes = new List<double>();
        var allBytes = new List<double>();
        long? heldFirst = null;
        long held = 0;
        var gcs = new int[3];
        for (var r = 0; r < saves + 2; r++)
        {
            // a frame between saves, as the game's 15 s are
            world.Step(1f / 60f);
            var before = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
            var main = GC.GetAllocatedBytesForCurrentThread();
            var all = GC.GetTotalAllocatedBytes(precise: true);
            var t = ThreadNanoseconds();
            wall.Restart();
            dm.SaveDataFile();
            var askCpu = (ThreadNanoseconds() - t) / 1e6;
            var askWall = wall.Elapsed.TotalMilliseconds;
            var f = 0;
            double most = 0, mostWall = 0, lastCpu = 0;
            while (dm.StagedSave is not null && f < 1000)
            {
                t = ThreadNanoseconds();
                wall.Restart();
                world.Step(1f / 60f);
                lastCpu = (ThreadNanoseconds() - t) / 1e6;
                most = Math.Max(most, lastCpu);
                mostWall = Math.Max(mostWall, wall.Elapsed.TotalMilliseconds);
                f++;
            }
            prefs.Flush();
            var mainNow = GC.GetAllocatedBytesForCurrentThread() - main;
            var allNow = GC.GetTotalAllocatedBytes(precise: true) - all;
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            held = info.GenerationInfo[2].SizeAfterBytes + info.GenerationInfo[3].SizeAfterBytes;
            var counts = new[] { GC.CollectionCount(0) - before[0], GC.CollectionCount(1) - before[1], GC.CollectionCount(2) - before[2] };
            if (r >= 2)
            {
                heldFirst ??= held;
                longest.Add(Math.Max(most, askCpu));
                longestWall.Add(Math.Max(mostWall, askWall));
                mainBytes.Add(mainNow);
                allBytes.Add(allNow);
                for (var g = 0; g < 3; g++)
                {
                    gcs[g] += counts[g];
                }
            }
            Console.WriteLine($"    {r,4}  {f,6}  {askCpu,6:0.00} / {askWall,6:0.00} ms  {most,6:0.00} / {mostWall,6:0.00} ms       {lastCpu,6:0.00} ms   {mainNow / 1e6,8:0.000} MB  {allNow / 1e6,8:0.000} MB  {counts[0]}/{counts[1]}/{counts[2]}        {held / 1e6,7:0.0} MB");
        }
        Console.WriteLine($"  the longest frame of a save: median {Median(longest):0.00} ms CPU, {Median(longestWall):0.00} ms wall; the most {longest.Max():0.00} / {longestWall.Max():0.00} ms");
        Console.WriteLine($"  a save allocates: main thread {Median(mainBytes) / 1e6:0.000} MB, process {Median(allBytes) / 1e6:0.000} MB (medians); collections over {saves} saves {gcs[0]}/{gcs[1]}/{gcs[2]}; gen2 + LOH {heldFirst / 1e6:0.0} MB after the first counted, {held / 1e6:0.0} MB after the last");
        world.ShutDown();
        Directory.Delete(dir, recursive: true);
        return 0;
    }

    private static void Probe(int weapons, int runs)
    {
        var dir = Directory.CreateTempSubdirectory("vornish-save-probe-").FullName;
        var prefs = new Preferences(dir);
        var (world, dm) = SaveBenchmarks.LateGameWorld(prefs, dir, weapons);
        dm.UniqueID = "bench-device";
        dm.SaveDataFileNow();
        var stream = dm.LastSavedStream.ToArray();
        var cipher = new byte[SaveCipher.CipherLength(stream.Length)];
        var baseline = new List<double>();
        var whole = new List<double>();
        var request = new List<double>();
        var slice = new List<double>();
        var idle = new List<double>();
        var frames = 0;
        var load = new List<double>();
        for (var r = 0; r < runs + 2; r++)
        {
            var keep = r >= 2;
            var t = ThreadNanoseconds();
            var n = SaveCipher.Shared.Encrypt(stream, cipher);
            var text = Convert.ToBase64String(cipher.AsSpan(0, n));
            Add(keep, baseline, ThreadNanoseconds() - t);
            GC.KeepAlive(text);

            // the save written whole on the frame, as every save was
            dm.SaveWeaponsPerFrame = int.MaxValue;
            Thrash();
            t = ThreadNanoseconds();
            dm.SaveDataFile();
            Add(keep, whole, ThreadNanoseconds() - t);
            prefs.Flush();

            // staged: the frame it is asked for, then a slice a frame (each frame after other work)
            dm.SaveWeaponsPerFrame = DataManager.DefaultSaveWeaponsPerFrame;
            Thrash();
            t = ThreadNanoseconds();
            dm.SaveDataFile();
            Add(keep, request, ThreadNanoseconds() - t);
            var f = 0;
            var most = 0L;
            while (dm.StagedSave is not null && f < 1000)
            {
                Thrash();
                t = ThreadNanoseconds();
                world.Step(1f / 60f);
                most = Math.Max(most, ThreadNanoseconds() - t);
                f++;
            }
            Add(keep, slice, most);
            frames = f;
            Thrash();
            t = ThreadNanoseconds();
            world.Step(1f / 60f);
            Add(keep, idle, ThreadNanoseconds() - t);
            prefs.Flush();
            if (!dm.LastSavedStream.SequenceEqual(stream.AsSpan()) && r == 0)
            {
                Console.WriteLine("    (the state changed between saves: the streams differ in their save time)");
            }

            t = ThreadNanoseconds();
            dm.ReadDataFile(false, null);
            Add(keep, load, ThreadNanoseconds() - t);
        }
        Console.WriteLine($"{weapons,6:N0} weapons, stream {stream.Length:N0} bytes, {runs} runs (medians of thread CPU time):");
        Console.WriteLine($"    encipher and Base64 (baseline)     {Median(baseline),8:0.000} ms");
        Console.WriteLine($"    the save written whole on a frame  {Median(whole),8:0.000} ms ({Median(whole) / Median(baseline):0.00}x)");
        Console.WriteLine($"    staged: the frame that asks        {Median(request),8:0.000} ms ({Median(request) / Median(baseline):0.00}x)");
        Console.WriteLine($"    staged: the longest later frame    {Median(slice),8:0.000} ms ({Median(slice) / Median(baseline):0.00}x; an idle frame {Median(idle):0.000} ms; {frames} frames)");
        Console.WriteLine($"    ReadDataFile                       {Median(load),8:0.000} ms ({Median(load) / Median(baseline):0.00}x)");
        prefs.Flush();
        world.ShutDown();
        Directory.Delete(dir, recursive: true);
    }

    private static void Add(bool keep, List<double> to, long ns)
    {
        if (keep)
        {
            to.Add(ns / 1e6);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private const int ProcessCpuClock = 2; // CLOCK_PROCESS_CPUTIME_ID
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out Timespec time);

    internal static long ThreadNanoseconds()
    {
        ClockGetTime(ThreadCpuClock, out var t);
        return t.Seconds * 1_000_000_000 + t.Nanoseconds;
    }

    // every thread's, to the nanosecond (the process's times of the runtime count in ticks of 10 ms)
    private static long ProcessNanoseconds()
    {
        ClockGetTime(ProcessCpuClock, out var t);
        return t.Seconds * 1_000_000_000 + t.Nanoseconds;
    }
}
