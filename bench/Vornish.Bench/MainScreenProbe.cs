using System.Diagnostics;
using System.Globalization;
using QMDefine;
using Vornish.Engine;

namespace Vornish.Bench;

/// <summary>
/// "main-screen [frames]": the main screen (<see cref="MainScreen"/>) stepped headless after the
/// benchmark's warm-up, frame by frame, to show that the kill rate holds and where the bytes go.
/// Each frame is put down to the events in it that make new data by nature (the periodic save, a
/// boss's weapon drop, the leaderboard report of every tenth kill, a floor record sent to the
/// server); what the other frames allocate is listed apart, and should be nothing.
/// </summary>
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
    }

    public static void Measure(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7200;
        Log.Sink = (_, _) => { };
        var world = MainScreen.Create(out var gm);
        var dm = DataManager.instance;
        for (var i = 0; i < MainScreen.WarmUpFrames; i++)
        {
            MainScreen.Step(world);
        }
        var byEvents = new Dictionary<Events, (int Frames, long Bytes)>();
        var quietSizes = new SortedDictionary<long, int>();
        var kills = dm.vAchievementList[AchievementType.MonsterKill];
        var climbed = 0;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var saved = gm.m_fDataSaveTime;
            var killed = kills.nNowCompleteCount;
            var floors = Floors(dm);
            var before = GC.GetAllocatedBytesForCurrentThread();
            MainScreen.Step(world);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var events = gm.m_fDataSaveTime != saved ? Events.Save : Events.None;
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
            var (n, b) = byEvents.GetValueOrDefault(events);
            byEvents[events] = (n + 1, b + bytes);
            if (events == Events.None && bytes > 0)
            {
                quietSizes[bytes] = quietSizes.GetValueOrDefault(bytes) + 1;
            }
        }
        watch.Stop();
        var total = byEvents.Values.Sum(v => v.Bytes);
        Console.WriteLine($"{frames} frames ({frames / 60f:0} s of play): {total / (double)frames:0.0} B a frame, {watch.Elapsed.TotalMicroseconds / frames:0.0} us a frame with the probe's own work");
        Console.WriteLine($"  floors climbed by the five parties: {climbed} ({climbed / (frames / 60f):0.00} a second)");
        foreach (var (events, (n, b)) in byEvents.OrderBy(kv => kv.Key))
        {
            Console.WriteLine($"  {(events == Events.None ? "no event" : events.ToString()),-32} {n,7} frames {b,10:N0} B  {b / (double)n,8:0.0} B a frame");
        }
        Console.WriteLine("  frames without an event that allocated: " + (quietSizes.Count == 0 ? "none" : string.Join(", ", quietSizes.Select(kv => $"{kv.Key} B x{kv.Value}"))));
        world.ShutDown();
    }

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
