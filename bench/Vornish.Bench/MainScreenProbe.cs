using System.Diagnostics;
using System.Globalization;
using QMDefine;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;

namespace Vornish.Bench;

/// <summary>
/// "main-screen [frames]": the main screen (<see cref="MainScreen"/>) stepped headless after the
/// benchmark's warm-up, frame by frame, to show that the kill rate holds, where the bytes go and
/// what each kind of frame costs. Each frame is put down to the events in it (the periodic save,
/// a boss's weapon drop, the leaderboard report of every tenth kill, a floor record sent to the
/// server, and the kill frames: a monster's last hit, its rewards, the next one's spawn); what
/// the frames without an event allocate is listed apart, and should be nothing, and so are the
/// frames that allocated while a full collection ran in the background (the runtime's). Frame times are
/// the main thread's CPU time (the machine is shared), as median, 99th percentile and maximum.
/// "--types" also samples the types the frames of a boss kill, of a score post and the others allocate.
/// </summary>
/// <remarks>
/// Measured on a shared 15-core EPYC at 2.45 GHz, "main-screen 60000" (1,000 s of play), three runs
/// of each build interleaved, the build before this round's frame work first (median, 99th
/// percentile; the machine was least loaded in the first pair):
/// <code>
///                                    before                              after
/// frames without an event            18.1 - 25.1 us,  76.9 - 84.9 us     18.9 - 27.4 us,  55.3 - 105.9 us
/// kill frames (death, rewards, spawn) 30.5 - 37.2 us, 228.2 - 290.9 us   26.5 - 43.9 us, 114.3 - 227.6 us
///   of them a boss's                 115.2 - 127.9 us, 337.0 - 434.3 us  57.4 - 103.2 us, 170.1 - 307.8 us
/// every frame but the save's         20.9 - 26.6 us, 140.6 - 154.2 us    20.5 - 28.9 us,  77.8 - 151.7 us
/// a boss kill                        2,463 B a frame                     126 B a frame (first-time strings of the toasts, going down with play)
/// a score post                       296 B a frame                       0.2 B a frame
/// every frame                        85.0 B                              30.2 B (the periodic save's stream the most of it)
/// </code>
/// Gone from the kill frames: the inventory panel's redraw on a weapon's level-up and on each boss
/// kill while the panel is put away (it is redrawn whole when it comes out), about 25 to 45 us; a
/// lost drop's weapon built anew (it is rolled into one kept for it, drawing the same numbers); the
/// drop's weights listed entry by entry (a thousand of them) and its weights array; closures made
/// at every look-up of the weapon tiers' rows and of a skill roll; the score report's closures when
/// it cannot go out. Not met: a kill frame's 99th percentile within 100 us. What a boss kill still
/// costs the frame is mostly its two toasts (laying out a changed text, about 20 us each) and the
/// drop's roll; a record of a hundred floors sends a request to the server, as the game does.
/// <para>
/// The next round, "main-screen 60000", ten runs of each build interleaved (the build before it
/// first), on a machine whose load went from 9 to 20 meanwhile (other builds and suites); thread
/// CPU time, so the spread is the load's (the cache and the core's other thread are shared):
/// <code>
///                                    before                              after
/// frames without an event            16.5 - 23.1 us,  51.6 - 103.8 us    15.7 - 20.8 us,  60.0 - 88.7 us
/// kill frames (death, rewards, spawn) 25.0 - 39.7 us, 106.1 - 238.6 us   25.7 - 38.7 us, 104.6 - 199.7 us
///   of them a boss's                 52.5 - 96.2 us, 154.3 - 342.0 us    44.5 - 81.0 us, 141.7 - 287.3 us
///   (the means of the ten runs)      63.8 us, 228.9 us                   53.6 us, 199.3 us
/// every frame but the save's         17.6 - 24.9 us,  70.0 - 151.5 us    17.1 - 25.0 us,  75.1 - 135.7 us
/// a boss kill                        126.0 B a frame                     115.9 B a frame
/// </code>
/// A profile of the boss kills' frames alone (the samples inside them, against those of the other
/// kill frames) put the two toasts first, then the drop, then the floor record's access id. The
/// floor's toast ("Floor 12 cleared for the first time!", its number written in place) laid out
/// its whole text again at each number, about half of it the look-up of every character's glyph
/// and kerning pair; a layout now keeps the looked-up characters of the start and the end its text
/// shares with the last one, and looks up only those round the change (the characters drawn are
/// the same: a test lays each changed text out against a new label). The access id, a hash of the
/// player's id, was made anew (format, bytes, hash, hexadecimal) at every boss's record check; it
/// is kept for the id it was made for. The drop's roll draws the same numbers as before and costs
/// little beside the toasts (its templates are looked up once a tier). Not met: the kill frames'
/// 99th percentile within 100 us. It is set by the boss kills' tail (a boss's frame is one kill
/// frame in ten: its 90th percentile is about their 99th), and on this shared machine even the frames
/// without an event have a 99th percentile of 52 to 104 us; what is left of a boss kill is the
/// game's own work (the floor's toast and its backdrop, the drop's roll and toast, the item-got
/// effect, the party's refresh).
/// </para>
/// <para>
/// The round after, the bytes: each frame's allocations put down to the calls inside it (the
/// allocated-bytes counter read between the calls of the frame, kept apart by kind of frame) over
/// 240,000 frames, to tell what comes with every such event from what comes once. With every
/// floor record (a boss's first clear of floor 101, 201 and so on) the record check made a table
/// of the floors to send, 80 B, sent or not (most are not: the party has held the record before);
/// the table is kept now, and a request that goes out takes it with it (a copy instead cost a
/// millisecond of compiling on its first use). Everything else the frames of this list allocate
/// comes once, and is warm-up: the twenty toasts are handed out in turn, and each one lays its
/// text out for the first time (2 to 12 KB) and writes the floor's number into strings of its own,
/// one pair a length (96 B each, about thirty over the first 95,000 frames); the boss drops'
/// templates, once a tier (6.7 KB, six times); the lost drop's weapon, once (5.5 KB); the first
/// record that goes out (1.5 KB, the request); the damage numbers' labels, a pool of them each
/// with strings of its own a length (24 to 64 B, about sixty times in 240,000 frames, the last
/// near the end: the hits grow with the floors); the party's level at each new length; a toast's
/// first frame (304 B, eleven times in the first 6,000 frames). "main-screen 60000", the bytes
/// are the same at every run:
/// <code>
///                                          before            after
/// BossKill, Record, Kill  (36 frames)      372.2 B a frame   298.9 B (the toasts' first strings and layouts, the first request)
/// BossKill, Record, Kill, Spawn (5)        4,176.0 B         4,128.0 B (the same)
/// BossKill, Record, Death, Kill (3)        888.0 B           808.0 B
/// BossKill, ScorePost, Record, Kill (4)    80.0 B            0 B
/// a floor record that beats nothing        80 B              0 B (a test holds it)
/// </code>
/// A boss kill's frame, the time put down to its calls the same way (with the clock; the calls'
/// own shares, the reading itself makes them larger): the floor's toast laying its text out, 10 to
/// 13 us; the lost drop's roll, 6 to 7 us (the same numbers drawn as for a kept one); the
/// inventory-full toast taking its showing twin over, about 5 us; the drop's grade and template,
/// 4 us; the attribute stones (every kill), 4 us. The frame's walk over the components with a
/// frame call looked at each of them, about 1,360 on this screen, most switched off (the hidden
/// popups' buttons, the pooled effects): 7 us on every frame. It now walks only those between
/// their enable and disable calls, in the same order (a list kept in waking order, joined and
/// left at those calls). Three runs of each build interleaved, the build before first, on a
/// machine with another game process running (load 6 on 8 cores):
/// <code>
///                                    before                              after
/// frames without an event            21.3 - 26.2 us,  81.7 - 93.4 us     18.0 - 18.2 us,  74.0 - 78.2 us
/// kill frames (death, rewards, spawn) 36.2 - 42.4 us, 158.5 - 189.0 us   31.9 - 37.8 us, 162.8 - 179.6 us
///   of them a boss's                 72.5 - 84.3 us, 211.3 - 249.1 us    62.9 - 82.6 us, 230.4 - 264.4 us
/// every frame but the save's         24.6 - 28.4 us, 112.4 - 128.8 us    19.8 - 22.7 us, 111.4 - 118.5 us
/// the longest frame                  1,320 - 1,889 us                    1,527 - 1,602 us
/// </code>
/// Four runs before those (the copying build) agree: frames without an event 17.4 - 25.8 against
/// 16.1 - 18.2 us. The kill and boss frames moved within this machine's noise. Not met: a kill
/// frame's 99th percentile within 100 us; what is left of a boss kill is its two toasts, the
/// drop's roll and the rewards, each a few microseconds, none of them alone the tail.
/// </para>
/// <para>
/// The round after, the last bytes of the frames but the save's, each frame's put down to its
/// calls as before. Every hundredth floor's first clear raises the party's record (this player has
/// no user id, as one whose game never reached the server): the table that gathered it was handed
/// to a request that never went out and a new one made and grown at once, 192 B at each dungeon's
/// first record of a climb; the table now stays when nothing is sent, sized for every type it can
/// list. The first record check of all made the access id (format, bytes, hash, hexadecimal, 1,864 B),
/// and that frame was the run's longest (1.4 to 1.7 ms, the hash's first use): the sign-in's
/// answer makes it now, at the start-up. The 32 B of a frame without an event were the probe's own
/// (its first reading of the thread clock binds the native call: read once before the count now).
/// The one frame of a run (or none) that allocated a few KB, at a frame and a call that changed
/// from run to run (a kill's stones, the tweens, a toast), is charged while a full collection runs
/// in the background: never with DOTNET_gcConcurrent=0, its size between 152 and 8,120 B, the
/// game's calls in it the same as in the frames round it; the probe lists such frames apart. No
/// monster, picture or atlas met on a new floor allocated on these frames. A test holds the records
/// raised before a user id at 0 B and the access id made by the sign-in. "main-screen 60000", five
/// runs of each build interleaved (the build before first), load 8 to 13 on 15 cores:
/// <code>
///                                          before                      after
/// BossKill, Record, Kill (36 frames)       576 B                       0 B
/// BossKill, Record, Kill, Spawn (5)        2,440 B                     0 B
/// no event, the probe's clock              32 B x1                     none
/// one frame, in a background collection   152 - 6,136 B, in its kind   2,648 - 7,784 B, listed apart
///
/// frames without an event            14.6 - 16.1 us,  57.7 - 79.6 us     14.4 - 15.9 us,  59.5 - 70.5 us
/// kill frames (death, rewards, spawn) 26.1 - 33.0 us, 108.7 - 190.2 us   24.3 - 33.9 us, 110.6 - 172.5 us
///   of them a boss's                 50.3 - 71.9 us, 148.2 - 252.9 us    47.5 - 79.6 us, 160.9 - 233.4 us
/// every frame but the save's         17.3 - 18.0 us,  80.0 - 126.0 us    16.7 - 18.1 us,  78.8 - 120.2 us
/// the longest frame                  1,438 - 1,670 us (the first record) 355 - 739 us
/// </code>
/// Every frame but the save's now allocates 0 B on this screen. The times moved within the
/// machine's noise but for the longest frame; a kill frame's 99th percentile is still over 100 us.
/// </para>
/// <para>
/// Then the warm-up itself. Its game minute took a fifth of a second here, and the counted frames
/// about one more: the runtime compiles hot code again in steps on a worker (the ahead-of-time
/// code, an instrumented tier that gathers a profile, the final tier), each step after a number of
/// calls and a pause in new compiling, which a game at 60 frames a second has been through for
/// these frames within its first minute. The runs had measured the game with 320 - 400 of its methods still in their
/// instrumented tier at the end (the runtime's list of compiled methods, DOTNET_JitDisasmSummary),
/// and a run that happened to have more of them through came out faster: that was the spread
/// between runs of one build. The warm-up now steps the same minute in eight blocks with a
/// quarter of a second between them (`MainScreen.WarmUp`): the same frames and events are counted,
/// and 156 methods are left instrumented at the end, those of rare paths. No game code changed;
/// "main-screen 60000", three runs of each alternated, load 15 - 18 from other work (medians, p99):
/// <code>
///                                     the warm-up unpaused            paused
/// kill frames (death, rewards, spawn) 17.1 - 17.9 us, 58.6 - 83.7 us   6.5 - 6.8 us, 20.5 - 23.7 us
///   of them a boss's                 26.4 - 29.1 us, 85.1 - 118.1 us   9.8 - 10.1 us, 30.7 - 36.6 us
/// every frame but the save's         12.3 - 12.5 us, 43.8 - 54.3 us    4.9 - 5.2 us, 14.2 - 16.0 us
/// </code>
/// Against the real thing: the same minute stepped at 60 frames a second of real time (a minute's
/// wait), two runs of each alternated at load 31 - 38: every frame but the save's 7.8 - 8.6 us,
/// p99 29.3 - 33.4 us, kill frames 10.6 - 12.1 us, p99 43.8 - 54.5 us, 134 - 136 methods left
/// instrumented; the blocks 8.1 - 8.6 us, 31.7 - 43.7 us, 11.3 - 12.8 us, 47.3 - 63.7 us, 153 - 165
/// methods: the blocks measure a game a little less warm than one played for a minute.
/// The game's own settings were tried the same way: without the runtime's profile-guided tiers
/// (DOTNET_TieredPGO=0, which leaves out the instrumented tier) every frame but the save's took
/// 6.1 - 6.3 us (median) against 4.9 - 6.5 us, slower in play, and was not kept.
/// </para>
/// </remarks>
public static class MainScreenProbe
{
    [Flags]
    private enum Events
    {
        None = 0,
        Save = 1,
        BossKill = 2,
        ScorePost = 4,
        Record = 8,
        Death = 16,
        Kill = 32,
        Spawn = 64,
    }

    private const Events KillFrame = Events.Death | Events.Kill | Events.Spawn;

    public static int Measure(string[] args)
    {
        var types = args.Contains("--types");
        args = args.Where(a => a != "--types").ToArray();
        var frames = 7200;
        if (args.Length > 1 || (args.Length == 1 && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1)))
        {
            Console.Error.WriteLine("usage: main-screen [FRAMES] [--types]");
            return 2;
        }
        using var ticks = types ? new AllocationTicks() : null;
        Log.Sink = (_, _) => { };
        var world = MainScreen.Create(out var gm);
        var dm = DataManager.instance;
        MainScreen.WarmUp(() => MainScreen.Step(world));
        var byEvents = new Dictionary<Events, (int Frames, long Bytes)>();
        var times = new Dictionary<Events, List<long>>();
        var runs = dm.Runs().Distinct().ToArray();
        var states = new (DungeonState State, bool Rewarded)[runs.Length];
        var quietSizes = new SortedDictionary<long, int>();
        var kills = dm.vAchievementList[AchievementType.MonsterKill];
        var climbed = 0;
        // a full collection in the background runs over many frames, started by any thread's
        // allocations; the bytes the thread is charged while one runs (a few KB, once in a run or
        // not at all, at any point of whatever frame is running, never without background
        // collections) are the runtime's and are listed apart
        var fullCollections = GC.CollectionCount(2);
        var (backgroundDone, blockingDone) = (GC.GetGCMemoryInfo(GCKind.Background).Index, GC.GetGCMemoryInfo(GCKind.FullBlocking).Index);
        var collecting = false;
        var duringCollection = new List<(int Frame, Events Events, long Bytes)>();
        // the thread clock's first reading binds its native call, which allocates
        ThreadClock.Nanoseconds();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var saved = gm.m_fDataSaveTime;
            var killed = kills.nNowCompleteCount;
            var floors = Floors(dm);
            for (var r = 0; r < runs.Length; r++)
            {
                states[r] = (runs[r].mDungeonState, runs[r].DeadProcessingFlag);
            }
            var inCollection = collecting || GC.CollectionCount(2) != fullCollections;
            var from = DateTime.UtcNow;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = ThreadClock.Nanoseconds();
            MainScreen.Step(world);
            var ns = ThreadClock.Nanoseconds() - t0;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(2) != fullCollections)
            {
                fullCollections = GC.CollectionCount(2);
                collecting = inCollection = true;
            }
            if (collecting && (GC.GetGCMemoryInfo(GCKind.Background).Index, GC.GetGCMemoryInfo(GCKind.FullBlocking).Index) is var done && done != (backgroundDone, blockingDone))
            {
                (backgroundDone, blockingDone) = done;
                collecting = false;
            }
            var events = gm.m_fDataSaveTime != saved ? Events.Save : Events.None;
            for (var r = 0; r < runs.Length; r++)
            {
                var (state, rewarded) = states[r];
                var run = runs[r];
                if (state != DungeonState.MonsterDeadCeremony && run.mDungeonState == DungeonState.MonsterDeadCeremony)
                {
                    events |= Events.Death;
                }
                if (state == DungeonState.MonsterDeadCeremony && run.mDungeonState != DungeonState.MonsterDeadCeremony)
                {
                    events |= Events.Spawn;
                }
                if (!rewarded && run.DeadProcessingFlag)
                {
                    events |= Events.Kill;
                }
            }
            if (kills.nNowCompleteCount / 10 != killed / 10)
            {
                events |= Events.ScorePost;
            }
            var now = Floors(dm);
            for (var t = 0; t < floors.Length; t++)
            {
                if (now[t] == floors[t])
                {
                    continue;
                }
                climbed += now[t] > floors[t] ? now[t] - floors[t] : 1;
                if (dm.mDungeonMonsterData!.GetMonsterInfo((DungeonType)t, floors[t] - 1).isBoss)
                {
                    events |= Events.BossKill;
                }
                if (now[t] > floors[t] && (now[t] - 1) % 100 == 0)
                {
                    events |= Events.Record;
                }
            }
            if (ticks is not null && (events & Events.Save) == 0)
            {
                ticks.Window((events & Events.BossKill) != 0 ? "a boss kill" : (events & Events.ScorePost) != 0 ? "a score post" : "the others", from, DateTime.UtcNow);
            }
            if (inCollection && bytes > 0 && (events & Events.Save) == 0)
            {
                duringCollection.Add((i, events, bytes));
                bytes = 0;
            }
            var (n, b) = byEvents.GetValueOrDefault(events);
            byEvents[events] = (n + 1, b + bytes);
            var kind = (events & Events.Save) != 0 ? Events.Save : (events & KillFrame) != 0 ? KillFrame : events == Events.None ? Events.None : Events.Record;
            if (!times.TryGetValue(kind, out var list))
            {
                times[kind] = list = new List<long>(frames);
            }
            list.Add(ns);
            if ((events & (Events.Save | Events.BossKill)) == Events.BossKill)
            {
                if (!times.TryGetValue(Events.BossKill, out var boss))
                {
                    times[Events.BossKill] = boss = new List<long>(frames);
                }
                boss.Add(ns);
            }
            if (events == Events.None && bytes > 0)
            {
                quietSizes[bytes] = quietSizes.GetValueOrDefault(bytes) + 1;
            }
        }
        watch.Stop();
        var total = byEvents.Values.Sum(v => v.Bytes) + duringCollection.Sum(f => f.Bytes);
        Console.WriteLine($"{frames} frames ({frames / 60f:0} s of play): {total / (double)frames:0.0} B a frame, {watch.Elapsed.TotalMicroseconds / frames:0.0} us a frame with the probe's own work");
        Console.WriteLine($"  floors climbed by the five parties: {climbed} ({climbed / (frames / 60f):0.00} a second)");
        foreach (var (events, (n, b)) in byEvents.OrderBy(kv => kv.Key))
        {
            Console.WriteLine($"  {(events == Events.None ? "no event" : events.ToString()),-32} {n,7} frames {b,10:N0} B  {b / (double)n,8:0.0} B a frame");
        }
        Console.WriteLine("  main thread's CPU time a frame (median, 99th percentile, maximum):");
        var allButSave = times.Where(kv => kv.Key is not (Events.Save or Events.BossKill)).SelectMany(kv => kv.Value).ToList();
        foreach (var (name, list) in new[]
        {
            ("frames without an event", times.GetValueOrDefault(Events.None) ?? []),
            ("kill frames (death, rewards, spawn)", times.GetValueOrDefault(KillFrame) ?? []),
            ("  of them a boss's", times.GetValueOrDefault(Events.BossKill) ?? []),
            ("other events but the save", times.GetValueOrDefault(Events.Record) ?? []),
            ("every frame but the save's", allButSave),
            ("the save's", times.GetValueOrDefault(Events.Save) ?? []),
        })
        {
            if (list.Count == 0)
            {
                continue;
            }
            list.Sort();
            Console.WriteLine($"    {name,-38} {list.Count,7} frames  {Us(list, 0.5),7:0.0} us  {Us(list, 0.99),7:0.0} us  {list[^1] / 1000.0,8:0.0} us");
        }
        if (ticks is not null)
        {
            Thread.Sleep(500);
            foreach (var label in new[] { "a boss kill", "a score post", "the others" })
            {
                Console.WriteLine($"  types allocated by the frames of {label} (samples of about 100 KB each):");
                foreach (var (type, n) in ticks.Top(12, label))
                {
                    Console.WriteLine($"    {n,5}  {type}");
                }
            }
        }
        Console.WriteLine("  frames without an event that allocated: " + (quietSizes.Count == 0 ? "none" : string.Join(", ", quietSizes.Select(kv => $"{kv.Key} B x{kv.Value}"))));
        Console.WriteLine("  frames but the save's that allocated while a full collection ran in the background (not counted above): "
            + (duringCollection.Count == 0 ? "none" : string.Join(", ", duringCollection.Select(f => $"frame {f.Frame} ({(f.Events == Events.None ? "no event" : f.Events.ToString())}) {f.Bytes:N0} B"))));
        world.ShutDown();
        return 0;
    }

    private static double Us(List<long> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))] / 1000.0;

    private static int[] Floors(DataManager dm)
    {
        var floors = new int[5];
        for (var t = 0; t < floors.Length; t++)
        {
            floors[t] = dm.vDungeonDataList[(DungeonType)t].sDungeonLevel;
        }
        return floors;
    }
}
