/*
 * Tests QMScrollView, a list that fills a clipped panel with a few cells and reuses them as its
 * grid moves past, together with some small widgets. List builds a view from registered cell
 * templates, Drag and the input feeds move it, and the tests read the grid's position, the cells
 * and mNextCellCount. The clip is centred on the screen, so a 600 high list takes touches from
 * -300 to 300. In the vertical lists, scrolling towards later items makes the grid's Y negative,
 * with 0 as the start.
 */
using System.Numerics;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Tests.Framework;

public sealed class ScrollViewTests : IDisposable
{
    private sealed class Item : QMCellData
    {
        public int Index { get; set; }
    }

    private sealed class Cell : QMCellBase
    {
        /// <summary>
        /// Starts at -1, which no item uses, so a cell that was never given data cannot pass for
        /// the one showing item 0.
        /// </summary>
        public int Shown = -1;

        public override void UpdateData(QMCellData data, int refreshType) => Shown = data.Index;
    }

    /// <summary>A cell with a button in it, as a list row has.</summary>
    private sealed class ButtonCell : QMCellBase
    {
        public int Clicks;
    }

    private readonly FrameworkWorld _t = new();
    private readonly SceneObject _root;

    public ScrollViewTests()
    {
        _root = UiRoot.Create(_t.World);
        _t.World.Templates.Register("Prefab/Test/Cell150", root => MakeCell(root, 620, 150));
        _t.World.Templates.Register("Prefab/Test/Cell100", root => MakeCell(root, 100, 600));
        _t.World.Templates.Register("Prefab/Test/ButtonCell", root =>
        {
            root.AddComponent<Widget>().SetSize(620, 150);
            var cell = root.AddComponent<ButtonCell>();
            // The click handler captures this cell, so each loaded copy of the template counts its
            // own clicks.
            UiBuilder.Under(root).Widget("Button", 300, 100).Depth(3).OnClick(() => cell.Clicks++);
        });
    }

    public void Dispose() => _t.Dispose();

    private static void MakeCell(SceneObject root, int w, int h)
    {
        root.AddComponent<Widget>().SetSize(w, h);
        root.AddComponent<Cell>();
    }

    /// <summary>
    /// The panel, the grid and the data are all in place before ReUseCellInitialize, which works
    /// out the cell size, the number of cells and the scroll extent from them. The default
    /// cellCount of 100 is high enough to leave the number of cells to the clip.
    /// </summary>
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

    /// <summary>
    /// Feeds steps + 1 positions with the pointer held, the first being the press itself, so the
    /// list moves by the full distance between fromY and toY. The pointer is still down on return;
    /// a caller that wants the release, and the coasting after it, feeds that itself.
    /// </summary>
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
        // Positions are cell centres, half a cell plus one whole cell for the second. Y grows with
        // the index, so later items lie higher and the grid has to move down to show them.
        Assert.Equal(new Vector3(0, 75 + 150, 0), view.mCellList[1].Object.LocalPosition);
        // The extent is what does not fit in the clip: 20 rows make 3000, less 600 leaves 2400.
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

    [Theory]
    [InlineData(0)] // an empty list
    [InlineData(3)] // a short one: three rows of 150 in a clip of 600
    public void A_list_that_does_not_fill_its_clip_does_not_jump_when_dragged(int items)
    {
        var view = List(QMScrollView.Movement.Vertical, 620, 600, items, "Prefab/Test/Cell150");
        // Three rows give 450 - 600 = -150 and an empty list gives -600, so a clamp that used the
        // extent as it is would have its limits the wrong way round.
        Assert.True(view.mTotalSize.Y <= 0); // the extent: no room to scroll
        var positions = view.mCellList.Select(c => c.Object.LocalPosition).ToList();
        Drag(0, 200, 5);
        Assert.Equal(0, GridY(view));
        // clamped to the negative extent, the grid would jump 600 (or 150) up on the first pull
        Drag(200, -280, 5);
        Assert.Equal(0, GridY(view));
        _t.Pointer(new Vector2(0, -280), false);
        _t.Step(60);
        Assert.Equal(0, GridY(view));
        // Puts the pointer over the list without pressing, because the wheel acts on what lies
        // under the pointer.
        _t.World.Input.FeedPointer(Vector2.Zero, false);
        _t.World.Input.FeedWheel(-3);
        _t.Step(60);
        Assert.Equal(0, GridY(view));
        Assert.Equal(positions, view.mCellList.Select(c => c.Object.LocalPosition));
        // No cell was moved round to the other end either, so the list did not scroll even for a
        // moment.
        Assert.Equal(0, view.mNextCellCount);
    }

    [Fact]
    public void A_horizontal_list_that_does_not_fill_its_clip_stays_at_its_start()
    {
        var view = List(QMScrollView.Movement.Horizontal, 600, 600, 3, "Prefab/Test/Cell100");
        var start = view.mScrollGrid!.LocalPosition.X;
        // A horizontal grid starts at the clip's left edge, half of 600 left of the centre, and
        // not at 0 as the vertical one does.
        Assert.Equal(-300, start);
        _t.Pointer(new Vector2(200, 0), true);
        // Pulls left, the direction in which a longer list would bring in its later items.
        for (var x = 200; x >= -250; x -= 50)
        {
            _t.Pointer(new Vector2(x, 0), true);
        }
        Assert.Equal(start, view.mScrollGrid.LocalPosition.X);
    }

    [Fact]
    public void A_list_takes_its_touches_through_the_pointer_dispatcher()
    {
        var view = List(QMScrollView.Movement.Vertical, 620, 600, 20, "Prefab/Test/Cell150");
        Assert.Same(view.TouchArea!.Object, _t.World.Pointer.TopHit(new Vector2(0, 280))!.Object);
        Assert.Same(view, view.TouchScroll!.Motion);

        // outside the clip a press is no drag, even when the finger moves onto the list afterwards
        Drag(-400, 0, 4);
        Assert.Equal(0, GridY(view));
        _t.Pointer(new Vector2(0, 0), false);

        // a blocker drawn above the list (a popup's, say) takes the touch instead
        var blocker = UiBuilder.Under(_root).Panel("Blocker").RenderQueue(Panel.DefaultRenderQueue + 100).Object;
        UiBuilder.Under(blocker).Widget("Block", 720, 1280).HitBox();
        Drag(280, -220, 8);
        _t.Pointer(new Vector2(0, -220), false);
        _t.Step(30);
        Assert.Equal(0, GridY(view));
        Assert.False(view.misTouchInScroll);

        // The same drag with the blocker gone moves the grid by its full 500, so it was the
        // blocker that stopped it before.
        blocker.SetActive(false);
        Drag(280, -220, 8);
        Assert.Equal(-500, GridY(view), 1);
    }

    [Fact]
    public void The_wheel_sets_the_list_coasting_towards_its_end_and_back()
    {
        var view = List(QMScrollView.Movement.Vertical, 620, 600, 20, "Prefab/Test/Cell150");
        var input = _t.World.Input;
        input.FeedPointer(new Vector2(0, 100), false);
        input.FeedWheel(-2);
        _t.Step();
        // The flag stays set while the list coasts, not only while a finger is down, and clears
        // when the movement has died out.
        Assert.True(view.misTouchInScroll);
        _t.Step(240);
        Assert.False(view.misTouchInScroll);
        // two notches of the scroll view's step, towards the later items
        Assert.Equal(-2 * view.TouchScroll!.WheelStep, GridY(view), 0);
        // Five notches back are more than the two that were scrolled, so the list has to stop at
        // its start.
        input.FeedWheel(5);
        _t.Step(240);
        Assert.Equal(0, GridY(view)); // back at the start, and no further

        // the wheel over something else leaves the list alone
        input.FeedPointer(new Vector2(0, 500), false);
        input.FeedWheel(-2);
        _t.Step(60);
        Assert.Equal(0, GridY(view));
    }

    [Fact]
    public void A_drag_that_starts_on_a_cell_s_button_moves_the_list_and_clicks_nothing()
    {
        var view = List(QMScrollView.Movement.Vertical, 620, 600, 20, "Prefab/Test/ButtonCell");
        var first = (ButtonCell)view.mCellList[0];
        var button = first.Object.GetChild(0);
        Assert.NotNull(button.GetComponent<ScrollDrag>());
        var at = FrameworkWorld.ScreenPoint(button);
        // The button is the top hit here, not the list's touch area, so the drag can reach the
        // list only by way of the button's ScrollDrag.
        Assert.Same(button, _t.World.Pointer.TopHit(at)!.Object);

        _t.Tap(at);
        Assert.Equal(1, first.Clicks); // a tap is still a click

        Drag(at.Y, at.Y - 300, 6);
        Assert.Equal(-300, GridY(view), 1);
        // Released at the end of the drag; the count stays at 1 because a press that has scrolled
        // the list is no longer a click.
        _t.Pointer(new Vector2(at.X, at.Y - 300), false);
        Assert.Equal(1, first.Clicks);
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
        // The release already carries the grid further the way it was being dragged, before any
        // extra steps.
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
        // Six cells of 100 fill the clip of 600, plus the two spare ones.
        Assert.Equal(8, view.mCellList.Count);
        _t.Step(3);
        var settled = view.mNextCellCount;
        // Cells are reused in turn, so the count modulo 8 picks the one that moves next.
        var first = view.mCellList[settled % 8];
        var x = first.Object.LocalPosition.X;
        // Jumps by 30 cells at once, far more than a frame may handle; the reuse catches up three
        // cells at a time, to 3 and then 6 beyond the settled count.
        view.mScrollGrid!.LocalPosition = new Vector3(-3000, 0, 0);
        _t.Step();
        Assert.Equal(settled + 3, view.mNextCellCount);
        // A reused cell goes behind the last one, a shift of all 8 cells times 100.
        Assert.Equal(x + 800, first.Object.LocalPosition.X);
        _t.Step();
        Assert.Equal(settled + 6, view.mNextCellCount);
        // A point exactly on the edge at 10 still counts as inside.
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
        // Called directly, without a pointer: the answer follows the object's active state.
        Assert.True(filter.IsRaycastLocationValid(Vector2.Zero, null));
        o.SetActive(false);
        Assert.False(filter.IsRaycastLocationValid(Vector2.Zero, null));

        // Nothing here hands the marker to the indicator, so it has to exist before SetIndicator,
        // after which MyGameObject refers to it.
        var marker = _t.World.CreateObject("IndicatorObject");
        Indicator.instance.SetIndicator(true);
        Assert.Same(marker, Indicator.instance.MyGameObject);
        Assert.True(Indicator.instance.m_bIndicatorFlag);
    }
}
