using System.Numerics;

namespace Vornish.Engine.Tests.Ui;

public class ScrollViewTests
{
    private const float RowHeight = 50;

    /// <summary>A 300 x 400 list of rows 50 high, its first row's top at the clip's top.</summary>
    private static ScrollView List(UiTestWorld t, int rows, out Grid grid)
    {
        Grid g = null!;
        var sv = t.Ui.ScrollView("List", 300, 400).With(list =>
            list.Grid("Grid").At(0, 200 - RowHeight / 2).Cell(300, RowHeight).Columns(1).Ref(out g).With(cells =>
            {
                for (var i = 0; i < rows; i++)
                {
                    cells.Sprite("row", "Row" + i).Atlas(GalleryAtlas.Name).Size(300, RowHeight).DragScroll();
                }
            }));
        grid = g;
        t.Step();
        return sv;
    }

    private static float Y(ScrollView sv) => sv.Object.LocalPosition.Y;

    [Fact]
    public void Dragging_up_scrolls_down_the_list_and_the_fling_coasts_to_a_stop()
    {
        using var t = new UiTestWorld();
        var sv = List(t, 20, out _);
        t.Drag(new Vector2(0, 0), new Vector2(0, 100), 5, release: false);
        Assert.Equal(100, Y(sv), 1);
        t.Pointer(0, 100, false);
        var released = Y(sv);
        // the clip stays on screen: its offset moved back by as much as the content
        Assert.Equal(-released, sv.Panel.ClipOffset.Y, 3);
        t.Step(10);
        var coasting = Y(sv);
        Assert.True(coasting > released + 10, $"coasted to {coasting}");
        t.Step(300);
        var rest = Y(sv);
        t.Step(10);
        Assert.Equal(rest, Y(sv));
        Assert.Equal(Vector3.Zero, sv.Momentum);
        Assert.InRange(rest, coasting, 600);
    }

    [Fact]
    public void Holding_still_before_letting_go_leaves_no_fling()
    {
        using var t = new UiTestWorld();
        var sv = List(t, 20, out _);
        t.Drag(new Vector2(0, 0), new Vector2(0, 100), 5, release: false);
        for (var i = 0; i < 60; i++)
        {
            t.Pointer(0, 100, true);
        }
        t.Pointer(0, 100, false);
        var y = Y(sv);
        t.Step(60);
        Assert.Equal(y, Y(sv), 1);
    }

    [Fact]
    public void Pulled_past_an_end_it_follows_at_half_speed_and_springs_back()
    {
        using var t = new UiTestWorld();
        var sv = List(t, 20, out _);
        t.Drag(new Vector2(0, 0), new Vector2(0, -100), 10, release: false);
        Assert.InRange(Y(sv), -60, -45);
        t.Pointer(0, -100, false);
        Assert.True(sv.IsSpringing);
        t.Step(90);
        Assert.Equal(0, Y(sv), 0.5);
        Assert.False(sv.IsSpringing);

        // a hard fling towards the end stops at the last row: 20 rows of 50 in a clip of 400
        t.Drag(new Vector2(0, -150), new Vector2(0, 150), 3);
        t.Step(300);
        Assert.Equal(600, Y(sv), 0.5);
    }

    [Fact]
    public void Wheel_bounds_update_spring_switch_and_reset()
    {
        using var t = new UiTestWorld();
        var sv = List(t, 20, out var grid);
        t.World.Input.FeedPointerMove(Vector2.Zero);
        t.World.Input.FeedWheel(-2);
        t.Step(120);
        Assert.Equal(2 * sv.WheelStep, Y(sv), 2);
        t.World.Input.FeedWheel(5);
        t.Step(200);
        Assert.Equal(0, Y(sv), 0.5);

        // a recycled list moves its first row to the end: with the bounds updated it may scroll on
        t.Drag(new Vector2(0, -150), new Vector2(0, 150), 3);
        t.Step(300);
        var row0 = grid.Object.GetChild(0);
        row0.LocalPosition -= new Vector3(0, 20 * RowHeight, 0);
        sv.UpdateBounds();
        sv.DisableSpring();
        t.Drag(new Vector2(0, 0), new Vector2(0, 40), 4, release: false);
        Assert.Equal(640, Y(sv), 1);
        t.Pointer(0, 40, false);

        sv.ResetPosition();
        // the content's top (row 1 now, 50 lower) is at the clip's top again
        Assert.Equal(RowHeight, Y(sv), 0.5);
        Assert.Equal(-RowHeight, sv.Panel.ClipOffset.Y, 0.5);
        Assert.Equal(Vector3.Zero, sv.Momentum);
    }

    [Fact]
    public void A_centring_list_comes_to_rest_on_the_nearest_page_and_says_which()
    {
        using var t = new UiTestWorld();
        Grid pages = null!;
        var sv = t.Ui.ScrollView("Pages", 300, 200, ScrollMovement.Horizontal).With(list =>
            list.Grid("Grid").Cell(300, 200).Ref(out pages).With(cells =>
            {
                for (var i = 0; i < 5; i++)
                {
                    cells.Sprite("panel", "Page" + i).Atlas(GalleryAtlas.Name).Size(300, 200).DragScroll();
                }
            }));
        var center = pages.Object.AddComponent<ScrollCenter>();
        var centred = new List<string>();
        center.OnCenter = o => centred.Add(o.Name);
        t.Step(2);
        Assert.Equal(["Page0"], centred);

        // dragged two thirds of a page to the left, slowly, it settles on the second page
        t.Drag(new Vector2(0, 0), new Vector2(-200, 0), 40, release: false);
        t.Step();
        t.Pointer(-200, 0, false);
        t.Step(120);
        Assert.Equal("Page1", centred[^1]);
        Assert.Equal(-300, sv.Object.LocalPosition.X, 0.5);
        Assert.Equal(300, sv.Panel.ClipOffset.X, 0.5);
    }

    [Fact]
    public void Spring_dampen_covers_its_coast_distance_and_decays_with_strength()
    {
        var m = new Vector3(10, 0, 0);
        var total = Vector3.Zero;
        for (var i = 0; i < 600; i++)
        {
            total += Spring.Dampen(ref m, 4f, 1f / 60f);
        }
        Assert.Equal(Spring.CoastDistance(new Vector3(10, 0, 0), 4f).X, total.X, 0.5);
        Assert.True(m.X < 1e-3f);

        var one = new Vector3(1, 0, 0);
        var step = Spring.Dampen(ref one, 4f, 1f / 60f);
        // a 17 ms step of strength 4 keeps 0.996^17 of the speed and moves about one frame's worth
        Assert.Equal(MathF.Pow(0.996f, 17), one.X, 4);
        Assert.InRange(step.X, 0.95f, 1.02f);
    }
}
