using System.Numerics;
using Vornish.Engine;

namespace Vornish.Game.Tests.Framework;

public sealed class ScrollViewTests : IDisposable
{
    private sealed class Item : QMCellData
    {
        public int Index { get; set; }
    }

    private sealed class Cell : QMCellBase
    {
        public int Shown = -1;

        public override void UpdateData(QMCellData data, int refreshType) => Shown = data.Index;
    }

    private readonly FrameworkWorld _t = new();
    private readonly SceneObject _root;

    public ScrollViewTests()
    {
        _root = UiRoot.Create(_t.World);
        _t.World.Templates.Register("Prefab/Test/Cell150", root => MakeCell(root, 620, 150));
        _t.World.Templates.Register("Prefab/Test/Cell100", root => MakeCell(root, 100, 600));
    }

    public void Dispose() => _t.Dispose();

    private static void MakeCell(SceneObject root, int w, int h)
    {
        root.AddComponent<Widget>().SetSize(w, h);
        root.AddComponent<Cell>();
    }

    private QMScrollView List(QMScrollView.Movement movement, float clipW, float clipH, int items, string cell, int cellCount = 100)
    {
        var o = new SceneObject("List");
        o.AddComponent<Panel>().SetClip(0, 0, clipW, clipH);
        var view = o.AddComponent<QMScrollView>();
        view.mMovement = movement;
        view.mDirection = QMScrollView.Direction.Reverse;
        view.mScrollGrid = UiBuilder.Under(o).Object("Grid");
        o.SetParent(_root, false);
        for (var i = 0; i < items; i++)
        {
            view.AddData(new Item { Index = i });
        }
        view.ReUseCellInitialize(_t.World.Templates.Load(cell)!, cellCount);
        return view;
    }

    private float GridY(QMScrollView v) => v.mScrollGrid!.LocalPosition.Y;

    private void Drag(float fromY, float toY, int steps)
    {
        for (var i = 0; i <= steps; i++)
        {
            _t.Pointer(new Vector2(0, fromY + (toY - fromY) * i / steps), true);
        }
    }

    [Theory]
    [InlineData(100, 6)]
    [InlineData(4, 4)]
    public void A_vertical_list_makes_as_many_cells_as_fill_the_clip_plus_two(int cellCount, int expected)
    {
        var view = List(QMScrollView.Movement.Vertical, 620, 600, 20, "Prefab/Test/Cell150", cellCount);
        Assert.Equal(expected, view.mCellList.Count);
        Assert.Equal(new Vector2(620, 150), view.mCellSize);
        Assert.Equal(Enumerable.Range(0, expected), view.mCellList.Select(c => ((Cell)c).Shown));
        Assert.Equal(new Vector3(0, 75 + 150, 0), view.mCellList[1].Object.LocalPosition);
        Assert.Equal(new Vector2(0, 20 * 150 - 600), view.mTotalSize);
    }

    [Fact]
    public void A_list_asked_for_no_cells_leaves_none_in_its_grid()
    {
        var view = List(QMScrollView.Movement.Vertical, 620, 600, 20, "Prefab/Test/Cell150", cellCount: 0);
        _t.Step();
        Assert.Empty(view.mCellList);
        Assert.Empty(view.mScrollGrid!.Children);
    }

    [Fact]
    public void An_empty_list_drags_only_within_its_range_and_moves_no_cell()
    {
        var view = List(QMScrollView.Movement.Vertical, 620, 600, 0, "Prefab/Test/Cell150");
        var positions = view.mCellList.Select(c => c.Object.LocalPosition).ToList();
        Drag(0, 200, 5);
        Assert.Equal(0, GridY(view));
        Drag(200, -300, 5);
        Assert.Equal(-view.mTotalSize.Y, GridY(view));
        Assert.Equal(positions, view.mCellList.Select(c => c.Object.LocalPosition));
        Assert.Equal(0, view.mNextCellCount);
    }

    [Fact]
    public void A_released_drag_coasts_until_its_momentum_dies_and_snaps_at_the_start()
    {
        var view = List(QMScrollView.Movement.Vertical, 620, 600, 20, "Prefab/Test/Cell150");
        // inside the clip, which is where a drag is taken
        Drag(280, -220, 8);
        var released = GridY(view);
        Assert.Equal(-500, released, 1);
        _t.Pointer(new Vector2(0, -220), false);
        Assert.True(GridY(view) < released);
        Assert.True(view.misTouchInScroll);
        _t.Step(300);
        Assert.False(view.misTouchInScroll);
        var stopped = GridY(view);
        _t.Step(5);
        Assert.Equal(stopped, GridY(view));
        Assert.True(view.mNextCellCount > 0); // cells came round as the grid passed them

        // a fling back past the start of the range stops there
        view.mScrollGrid!.LocalPosition = new Vector3(0, -600, 0);
        Drag(-280, 280, 4);
        _t.Pointer(new Vector2(0, 280), false);
        _t.Step(120);
        Assert.Equal(Vector2.Zero, view.mMomentum);
        Assert.Equal(0, GridY(view));
    }

    [Fact]
    public void A_horizontal_list_moves_at_most_three_cells_a_frame()
    {
        var view = List(QMScrollView.Movement.Horizontal, 600, 600, 50, "Prefab/Test/Cell100");
        Assert.Equal(8, view.mCellList.Count);
        _t.Step(3);
        var settled = view.mNextCellCount;
        var first = view.mCellList[settled % 8];
        var x = first.Object.LocalPosition.X;
        view.mScrollGrid!.LocalPosition = new Vector3(-3000, 0, 0);
        _t.Step();
        Assert.Equal(settled + 3, view.mNextCellCount);
        Assert.Equal(x + 800, first.Object.LocalPosition.X);
        _t.Step();
        Assert.Equal(settled + 6, view.mNextCellCount);
        Assert.True(QMScrollView.isRectInPoint(new Vector4(0, 0, 10, 10), new Vector2(10, 0)));
        Assert.False(QMScrollView.isRectInPoint(new Vector4(0, 0, 10, 10), new Vector2(10.01f, 0)));
    }

    [Theory]
    [InlineData(0, 210)]
    [InlineData(105, 168)]
    [InlineData(-105, 168)]
    [InlineData(300, 126)]
    public void Cover_flow_cells_narrow_away_from_the_centre(float x, int width)
    {
        var panel = _t.World.CreateObject("Flow", _root).AddComponent<Panel>();
        var cell = UiBuilder.Under(panel.Object).Widget("Cell", 210, 210).At(x, 0);
        var flow = cell.Object.AddComponent<coverFlowUnit>();
        flow.mTrans = cell.Object;
        flow.mPanel = panel;
        _t.Step(2);
        Assert.Equal(width, cell.Width);
    }

    [Fact]
    public void Small_components()
    {
        var doomed = _t.World.CreateObject("Doomed");
        doomed.AddComponent<DeleteOnStart>();
        _t.Step();
        Assert.True(doomed.IsDestroyed);

        var o = _t.World.CreateObject("Filter");
        var filter = o.AddComponent<IgnoreUiRaycastWhenInactive>();
        Assert.True(filter.IsRaycastLocationValid(Vector2.Zero, null));
        o.SetActive(false);
        Assert.False(filter.IsRaycastLocationValid(Vector2.Zero, null));

        var marker = _t.World.CreateObject("IndicatorObject");
        Indicator.instance.SetIndicator(true);
        Assert.Same(marker, Indicator.instance.MyGameObject);
        Assert.True(Indicator.instance.m_bIndicatorFlag);
    }
}
