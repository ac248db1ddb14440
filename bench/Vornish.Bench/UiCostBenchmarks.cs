using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vornish.Engine;

namespace Vornish.Bench;

/// <summary>
/// What widget changes cost a frame that every screen pays: one headless frame with the CPU side
/// of drawing, on the benchmark screen made touchable (every sprite has a hit box) with a group of
/// 200 sprites, a second panel and a clipped list of 100 touchable rows. Each case does one thing
/// a frame: nothing, show or hide one sprite, move one sprite to the other panel and back, switch
/// the group off and on, move the pointer, scroll the list, move the pointer while the list
/// scrolls (the difference of the last two is what touches cost while targets move). The empty
/// world (the UI root alone) is the baseline measured in the same run. The two "Only" cases do
/// the switching without a frame, for its own time and allocation. <see cref="UiCostPairs"/> runs
/// the frame cases in pairs against a still frame, for machines too busy for wall times.
/// </summary>
/// <remarks>
/// Measured on a shared 16-core Xeon at 2 GHz before and after the widget changes
/// (invalidation local to a subtree, allocation-free toggles, batched removal, the hit grid); the
/// cost of each change over a still frame, as a share of that frame (<see cref="UiCostPairs"/>,
/// medians of 3,000 pairs, three runs each):
/// <code>
///                                before            after
/// ToggleOne                      +24 to +33 %      +1.1 to +1.2 %
/// ReparentOne                    +34 to +35 %      +1.7 to +2.4 %
/// ToggleGroup (200)              +124 to +178 %    +10.6 to +11.3 %
/// PointerMoves                   +8.8 to +9.3 %    +0.6 to +1.0 %
/// ListScrolls                    +0.8 to +2.0 %    +1.4 to +1.8 %
/// PointerMovesWhileListScrolls   +10.7 to +12.0 %  +5.2 to +6.7 %
/// </code>
/// Without a frame (BenchmarkDotNet medians; EmptyWorld about 0.28 us in both runs):
/// ToggleOneOnly 18 to 20 us and 320 B before, 0.6 to 0.9 us and 0 B after; ToggleGroupOnly
/// 0.99 to 1.24 ms and 36.6 KB before, 72 to 91 us and 0 B after. With frames the toggles
/// allocated 160 B (one), 33 B (reparent) and 18.3 KB (group of 200) an operation before, none after.
/// </remarks>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
public class UiCostBenchmarks
{
    public const int GroupSize = 200;
    public const int ListRows = 100;

    private World _world = null!;
    private HeadlessHost _host = null!;
    private RenderPass _pass = null!;
    private SceneObject _one = null!;
    private SceneObject _screenPanel = null!;
    private SceneObject _otherPanel = null!;
    private SceneObject _group = null!;
    private SceneObject _listContent = null!;
    private int _frame;

    [GlobalSetup(Target = nameof(EmptyWorld))]
    public void SetupEmpty()
    {
        Log.Sink = (_, _) => { };
        _world = UiBenchScreen.CreateWorld(true);
        _host = new HeadlessHost(_world);
        UiRoot.Create(_world);
        Warm();
    }

    [GlobalSetup(Targets = [nameof(StillScreen), nameof(ToggleOne), nameof(ReparentOne), nameof(ToggleGroup),
        nameof(PointerMoves), nameof(ListScrolls), nameof(PointerMovesWhileListScrolls), nameof(ToggleOneOnly), nameof(ToggleGroupOnly)])]
    public void SetupScreen()
    {
        Log.Sink = (_, _) => { };
        _world = UiBenchScreen.CreateWorld(true);
        _host = new HeadlessHost(_world);
        var root = UiRoot.Create(_world);
        UiBenchScreen.Build(_world, root);
        _screenPanel = root.FindChild("Screen")!;
        foreach (var child in _screenPanel.Children)
        {
            if (child.GetComponent<Sprite>() is not null)
            {
                child.AddComponent<HitBox>();
            }
        }
        _one = _screenPanel.FindChild("S500")!;
        var ui = UiBuilder.Under(root);
        _otherPanel = ui.Panel("Other").Depth(3).Object;
        _group = UiBuilder.Under(_screenPanel).Object("Group");
        var g = UiBuilder.Under(_group);
        for (var i = 0; i < GroupSize; i++)
        {
            g.Sprite("thumb", "G" + i).Atlas(GalleryAtlas.Name).Sliced().At(i % 20 * 34 - 330, i / 20 * 34 + 200).Size(30, 30).Depth(3);
        }
        var list = ui.Panel("List").Depth(5).Clip(600, 400).At(0, -300);
        _listContent = UiBuilder.Under(list.Object).Object("Content");
        var rows = UiBuilder.Under(_listContent);
        for (var i = 0; i < ListRows; i++)
        {
            rows.Sprite("row", "Row" + i).Atlas(GalleryAtlas.Name).Sliced().At(0, 180 - i * 44).Size(600, 40).HitBox();
        }
        Warm();
    }

    private void Warm()
    {
        _pass = new RenderPass(new CountingBatchSink());
        _world.Input.FeedPointerMove(new Vector2(0, 0));
        for (var i = 0; i < 3; i++)
        {
            Frame();
        }
    }

    private int Frame()
    {
        _frame++;
        _host.StepOne();
        _pass.Run(_world, 720, 1280);
        return _pass.LastItemCount;
    }

    [Benchmark(Baseline = true)]
    public int EmptyWorld() => Frame();

    [Benchmark]
    public int StillScreen() => Frame();

    [Benchmark]
    public int ToggleOne()
    {
        _one.SetActive(!_one.ActiveSelf);
        return Frame();
    }

    [Benchmark]
    public int ReparentOne()
    {
        _one.SetParent(_one.Parent == _screenPanel ? _otherPanel : _screenPanel);
        return Frame();
    }

    [Benchmark]
    public int ToggleGroup()
    {
        _group.SetActive(!_group.ActiveSelf);
        return Frame();
    }

    [Benchmark]
    public int PointerMoves()
    {
        _world.Input.FeedPointerMove(PointerAt(_frame));
        return Frame();
    }

    [Benchmark]
    public int ListScrolls()
    {
        _listContent.LocalPosition = new Vector3(0, _frame % 200 * 10, 0);
        return Frame();
    }

    [Benchmark]
    public int PointerMovesWhileListScrolls()
    {
        _world.Input.FeedPointerMove(PointerAt(_frame));
        _listContent.LocalPosition = new Vector3(0, _frame % 200 * 10, 0);
        return Frame();
    }

    [Benchmark]
    public bool ToggleOneOnly()
    {
        _one.SetActive(false);
        _one.SetActive(true);
        return _one.ActiveInHierarchy;
    }

    [Benchmark]
    public bool ToggleGroupOnly()
    {
        _group.SetActive(false);
        _group.SetActive(true);
        return _group.ActiveInHierarchy;
    }

    /// <summary>A walk over the screen that never stays on one point.</summary>
    private static Vector2 PointerAt(int frame) => new(frame * 37 % 700 - 350, frame * 53 % 1260 - 630);

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Log.Reset();
    }
}
