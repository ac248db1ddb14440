using System.Numerics;
using BenchmarkDotNet.Attributes;
using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Town;
using Vornish.Game.Town.Start;

namespace Vornish.Bench;

/// <summary>
/// A late-game inventory of 2,000 weapons (every one listed: 400 rows) on the inventory panel over
/// the five normal runs, main loop off. Each benchmark is one frame's worth of the panel's work with
/// the frame and the CPU side of drawing: opening and closing it (sort by level and a full redraw), scrolling a
/// row, a fling over 200 rows, a sort by grade, and 1,000 lookups by unique index. The baseline is
/// the same world's frame with the panel closed. The aim: each within one 60 Hz frame (16 ms).
/// </summary>
[MemoryDiagnoser]
public class InventoryBenchmarks
{
    public const int DefaultWeapons = 2000;

    private int _weapons = DefaultWeapons;

    private World _world = null!;
    private HeadlessHost _host = null!;
    private GameMain _gm = null!;
    private DataManager _dm = null!;
    private RenderPass _pass = null!;
    private int _scrollStep = 1;
    private int _scrolled;
    private int[] _lookups = [];

    [GlobalSetup(Targets = [nameof(ClosedFrame), nameof(OpenAndClosePanel), nameof(LookUpByUniqueIndex)])]
    public void SetupClosed() => Setup();

    [GlobalSetup(Targets = [nameof(ScrollOneRow), nameof(FlingTwoHundredRows), nameof(SortByGrade)])]
    public void SetupOpen()
    {
        Setup();
        _gm.ClickInventoryTab();
        Frame();
    }

    private void Setup()
    {
        Log.Sink = (_, _) => { };
        _world = BenchPlayer.Create(out _dm);
        _host = new HeadlessHost(_world);
        FrameworkTemplates.Register(_world);
        var ui = UiRoot.Create(_world);
        var root = new SceneObject("GameRoot");
        _gm = root.AddComponent<GameMain>();
        // the controller holds the panel; its start-up and main loop stay off
        _gm.Enabled = false;
        root.SetParent(ui, false);
        _dm.GM = _gm;
        _gm.mDungeonBlock = DungeonBlock.Create(root);
        _dm.StorageInitialize();
        _dm.FirstFlag = true;
        _dm.mTutorialCompleteFlag = true;
        _dm.vDungeonDataList[DungeonType.NormalDungeon1].mUnlockFlag = true;
        _dm.RuneSpriteSetting();
        GameMain.BuildInventoryPanel(_gm, UiBuilder.Under(ui), 720, 1280);
        var list = UiBuilder.Under(root).Object("DungeonList");
        for (var t = DungeonType.NormalDungeon1; t <= DungeonType.MagicDungeon; t++)
        {
            DungeonObject.CreateRun(list, t, new Vector3(720 * (int)t, 0, 0));
        }
        _dm.sItemInventoryValue = _weapons / 5 - Common.DefaultInventoryCount;
        InventoryVisitScene.GiveWeapons(_dm, _weapons);
        for (var i = 0; i < _weapons; i += 7)
        {
            _dm.vItemList[i].vRuneSlot.Add(new RuneItem { eRuneType = (RuneType)(i % 6), nRuneReinforce = i % 50 });
        }
        _gm.InventoryInitialize();
        _pass = new RenderPass(new CountingBatchSink());
        var random = new Random(1);
        _lookups = [.. Enumerable.Range(0, 1000).Select(_ => random.Next(_weapons))];
        for (var i = 0; i < 3; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// "inventory-ui [WEAPONS]": the panel's opening and closing frames on this inventory of any
    /// size (2,000 by default), the tab's tap and the frame after it, on the main thread's CPU time
    /// (medians and the largest of 60 rounds, 30 frames between the taps), against a still frame.
    /// </summary>
    /// <remarks>
    /// Measured on a shared 15-core EPYC at 2.45 GHz, the build before this round and this one
    /// alternated (three runs of each at 10,000 weapons, two at 2,000), medians and the largest:
    /// <code>
    ///                          before                          after
    /// 10,000: the panel opens  1.09 - 2.41 ms (5.23 - 9.44)    0.82 - 0.85 ms (1.97 - 2.37)
    /// 10,000: it closes        0.36 - 0.71 ms (1.47 - 1.63)    0.43 - 0.46 ms (0.70 - 0.94)
    /// 2,000: the panel opens   0.62 - 0.70 ms (1.28 - 1.83)    0.36 - 0.47 ms (1.09 - 1.13)
    /// </code>
    /// The opening's level sort was a full sort of every weapon; a list in order already is now one
    /// pass, and one with a few weapons out of place (levelled or dropped since) has those sorted apart
    /// and merged back. The copy check of the party slots (the closing runs it too) looks a weapon up
    /// among the held ones only when a bit of its index says a slot may hold it. What is left is two
    /// passes over every weapon, the sort's and the check's, on weapons out of the cache. The aim:
    /// within a 60 Hz frame (16 ms).
    /// <para>
    /// Then the rows' tiles leave their widgets alone when their weapon shows what they last drew
    /// (six runs of each build alternated at 10,000 weapons, two at 2,000, medians):
    /// <code>
    ///                          before             after
    /// 10,000: the panel opens  0.67 - 1.25 ms     0.49 - 0.81 ms (lower in 5 of 6 pairs)
    /// 10,000: it closes        0.33 - 0.57 ms     0.21 - 0.43 ms
    /// 2,000: the panel opens   0.29 - 0.46 ms     0.20 - 0.30 ms
    /// </code>
    /// </para>
    /// </remarks>
    public static int Measure(string[] args)
    {
        var weapons = DefaultWeapons;
        if (args.Length > 1 || (args.Length == 1 && (!int.TryParse(args[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out weapons) || weapons < 1)))
        {
            Console.Error.WriteLine("usage: inventory-ui [WEAPONS]");
            return 2;
        }
        var b = new InventoryBenchmarks { _weapons = weapons };
        b.Setup();
        var opens = new List<long>();
        var closes = new List<long>();
        var still = new List<long>();
        // a tap (or none) and the frame after it, then frames for the tweens to run out
        long Timed(bool tap)
        {
            var t0 = ThreadClock.Nanoseconds();
            if (tap)
            {
                b._gm.ClickInventoryTab();
            }
            b.Frame();
            var t1 = ThreadClock.Nanoseconds();
            for (var i = 0; i < 30; i++)
            {
                b.Frame();
            }
            return t1 - t0;
        }
        for (var round = 0; round <= 60; round++)
        {
            var (open, close, rest) = (Timed(tap: true), Timed(tap: true), Timed(tap: false));
            // the first round warms up
            if (round > 0)
            {
                opens.Add(open);
                closes.Add(close);
                still.Add(rest);
            }
        }
        static string Ms(List<long> l)
        {
            l.Sort();
            return $"{l[l.Count / 2] / 1e6:0.000} ms (largest {l[^1] / 1e6:0.000} ms)";
        }
        Console.WriteLine($"{weapons:N0} weapons: the panel opens {Ms(opens)}, closes {Ms(closes)}; a still frame {Ms(still)}");
        b.Cleanup();
        return 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Log.Reset();
    }

    private void Frame()
    {
        _host.StepOne();
        _pass.Run(_world, 720, 1280);
    }

    [Benchmark(Baseline = true)]
    public void ClosedFrame() => Frame();

    /// <summary>The tab opens the panel (sorted by level, redrawn), a frame, the tab closes it, a frame.</summary>
    [Benchmark]
    public void OpenAndClosePanel()
    {
        _gm.ClickInventoryTab();
        Frame();
        _gm.ClickInventoryTab();
        Frame();
    }

    /// <summary>Rows down (or back up at the list's end), as a drag moves the list, and the frame.</summary>
    private void Scroll(int rows)
    {
        if (_scrolled + _scrollStep * rows > 390 || _scrolled + _scrollStep * rows < 0)
        {
            _scrollStep = -_scrollStep;
        }
        _scrolled += _scrollStep * rows;
        _gm.InventoryScrollView!.MoveLocal(new Vector2(0, _scrollStep * rows * _gm.InventoryCellSize.Y));
        _gm.InventoryUpdate();
        Frame();
    }

    [Benchmark]
    public void ScrollOneRow() => Scroll(1);

    [Benchmark]
    public void FlingTwoHundredRows() => Scroll(200);

    [Benchmark]
    public void SortByGrade()
    {
        _gm.ClickGradeSort();
        Frame();
    }

    [Benchmark]
    public int LookUpByUniqueIndex()
    {
        var found = 0;
        foreach (var i in _lookups)
        {
            found += _dm.GetInventoryItem(i) is null ? 0 : 1;
        }
        return found;
    }
}
