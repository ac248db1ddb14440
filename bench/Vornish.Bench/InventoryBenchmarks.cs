using System.Numerics;
using BenchmarkDotNet.Attributes;
using QMDefine;
using QMStruct;
using Vornish.Engine;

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
    public const int Weapons = 2000;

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
        _dm.sItemInventoryValue = Weapons / 5 - Common.DefaultInventoryCount;
        InventoryVisitScene.GiveWeapons(_dm, Weapons);
        for (var i = 0; i < Weapons; i += 7)
        {
            _dm.vItemList[i].vRuneSlot.Add(new RuneItem { eRuneType = (RuneType)(i % 6), nRuneReinforce = i % 50 });
        }
        _gm.InventoryInitialize();
        _pass = new RenderPass(new CountingBatchSink());
        var random = new Random(1);
        _lookups = [.. Enumerable.Range(0, 1000).Select(_ => random.Next(Weapons))];
        for (var i = 0; i < 3; i++)
        {
            Frame();
        }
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
