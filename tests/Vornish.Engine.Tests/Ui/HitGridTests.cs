/*
 * Compares the pointer dispatcher's TopHit with EveryTarget, a plain search through the registered
 * targets. Scatter fills a world with random panels and widgets, and AssertSameAsEveryTarget puts
 * the same random points to both searches and wants the same object from each. Two tests keep
 * changing the scene between such comparisons; others lay out scenes whose answers can be worked
 * out by hand. Many ask again right after a change with no Step between, so TopHit has to take in
 * moves, new sizes and new parents by itself.
 */
using System.Numerics;

namespace Vornish.Engine.Tests.Ui;

/// <summary>
/// The dispatcher's grid of hit targets gives the answer trying every target gives: overlaps,
/// clip rectangles, rotation and scale, targets that move, resize, hide or go every frame.
/// </summary>
public sealed class HitGridTests
{
    /// <summary>What the dispatcher answered before the grid: every live target tried in registration order.</summary>
    private static IHitTarget? EveryTarget(World world, Vector2 p)
    {
        IHitTarget? best = null;
        var bestOrder = default(DrawOrder);
        foreach (var t in world.Pointer.Targets)
        {
            if (!t.Object.ActiveInHierarchy || t.Object.DestroyQueued || !t.HitTest(p))
            {
                continue;
            }
            // Strictly greater, so of two targets with equal order the one registered first is
            // kept. TopHit has to settle ties the same way.
            if (best is null || t.HitOrder > bestOrder)
            {
                best = t;
                bestOrder = t.HitOrder;
            }
        }
        return best;
    }

    private static void AssertSameAsEveryTarget(World world, Random random, int points)
    {
        for (var i = 0; i < points; i++)
        {
            // mostly on the screen, some in the letterbox beyond it
            var p = new Vector2(random.Next(-420, 421), random.Next(-700, 701));
            var expected = EveryTarget(world, p);
            var actual = world.Pointer.TopHit(p);
            // Compares identity, so two hit boxes on one object count as different answers, and
            // null from both means that both found nothing.
            Assert.True(ReferenceEquals(expected, actual), $"at {p}: expected {expected?.Object.Path ?? "nothing"}, got {actual?.Object.Path ?? "nothing"}");
        }
    }

    /// <summary>Panels with clips, nested, and widgets in them that overlap, turn and scale.</summary>
    private static List<Widget> Scatter(UiTestWorld t, Random random, int count)
    {
        var panels = new List<Panel>();
        for (var i = 0; i < 5; i++)
        {
            // The first three panels hang from the root; P3 and P4 go under a random earlier one,
            // so P4 may lie two panels deep.
            var parent = i > 2 ? panels[random.Next(panels.Count)].Object : t.Root;
            var p = UiBuilder.Under(parent).Panel("P" + i).Depth(random.Next(4)).At(random.Next(-100, 100), random.Next(-200, 200));
            // P1 and P3 get a clip. When P3 falls under P1, its widgets are cut by both
            // rectangles.
            if (i % 2 == 1)
            {
                p.Clip(random.Next(100, 500), random.Next(100, 900));
            }
            panels.Add(p);
        }
        var widgets = new List<Widget>();
        for (var i = 0; i < count; i++)
        {
            var ui = UiBuilder.Under(panels[random.Next(panels.Count)].Object);
            // A width or height of 0 can come up and is meant to: such targets must be answered
            // alike too.
            var w = ui.Widget("W" + i, random.Next(0, 300), random.Next(0, 300))
                .At(random.Next(-400, 400), random.Next(-700, 700)).Depth(random.Next(3)).HitBox();
            // The steps 7, 11 and 13 share no factor, so the changes also meet: widget 0 gets all
            // three, widget 77 is both turned and scaled.
            if (i % 7 == 0)
            {
                w.Object.LocalRotation = random.Next(0, 360);
            }
            if (i % 11 == 0)
            {
                // The two axes scale separately, x from 0.5 to 2.5 and y from 0.5 to 1.5, so a box
                // is stretched as well as enlarged.
                w.Object.LocalScale = new Vector3(0.5f + (float)random.NextDouble() * 2, 0.5f + (float)random.NextDouble(), 1);
            }
            if (i % 13 == 0)
            {
                w.Pivot = Pivot.BottomLeft;
            }
            widgets.Add(w);
        }
        return widgets;
    }

    [Fact]
    public void Overlapping_turned_and_clipped_targets_give_the_same_top_hit()
    {
        using var t = new UiTestWorld();
        // A fixed seed gives the same scene and points on each run, so a failure can be repeated.
        var random = new Random(12);
        Scatter(t, random, 300);
        // a huge one, and in a panel above the rest one off the screen and one of zero size
        t.Ui.Widget("Huge", 2000, 3000).Depth(-1).HitBox();
        var top = UiBuilder.Under(t.Ui.Panel("Top").Depth(10).Object);
        top.Widget("Away", 50, 50).At(1000, 0).HitBox();
        top.Widget("Dot", 0, 0).At(10, 10).HitBox();
        AssertSameAsEveryTarget(t.World, random, 2000);
        // Dot has no area and is still hit at its exact position, so the edges of a target belong
        // to it.
        Assert.Equal("Dot", t.World.Pointer.TopHit(new Vector2(10, 10))!.Object.Name);
        // Away lies well beyond the screen's half width of 360, yet a point there must find it:
        // targets outside the screen may not be lost.
        Assert.Equal("Away", t.World.Pointer.TopHit(new Vector2(1000, 0))!.Object.Name);
    }

    [Fact]
    public void Targets_that_move_resize_hide_and_go_every_frame_stay_exact()
    {
        using var t = new UiTestWorld();
        var random = new Random(3);
        var widgets = Scatter(t, random, 200);
        // Only direct children of the root are taken, which leaves out nested P3 and P4; those
        // move along when their parent does.
        var panels = t.Root.Children.Select(c => c.GetComponent<Panel>()).OfType<Panel>().ToList();
        for (var frame = 0; frame < 60; frame++)
        {
            for (var i = 0; i < 30; i++)
            {
                var w = widgets[random.Next(widgets.Count)];
                // Yields 0 to 7, with 7 going to the default case, so the eight kinds of change
                // are equally likely.
                switch (random.Next(8))
                {
                    case 0:
                        w.Object.LocalPosition += new Vector3(random.Next(-50, 51), random.Next(-50, 51), 0);
                        break;
                    case 1:
                        w.SetSize(random.Next(0, 300), random.Next(0, 300));
                        break;
                    case 2:
                        w.Object.SetActive(!w.Object.ActiveSelf);
                        break;
                    case 3:
                        w.Alpha = w.Alpha > 0 ? 0 : 1;
                        break;
                    case 4:
                        w.Depth = random.Next(3);
                        break;
                    case 5:
                        // A new parent can change the position, the clip and the draw order in one
                        // go.
                        w.Object.SetParent(panels[random.Next(panels.Count)].Object);
                        break;
                    case 6:
                        // Never null here: the widgets from Scatter and the later replacements are
                        // all built with HitBox().
                        var box = w.Object.GetComponent<HitBox>()!;
                        box.AutoSize = !box.AutoSize;
                        box.Size = new Vector2(random.Next(10, 200), random.Next(10, 200));
                        box.Center = new Vector2(random.Next(-50, 50), 0);
                        break;
                    default:
                        w.Object.LocalRotation += 15;
                        break;
                }
            }
            // a whole panel moves every frame, as a scrolled list does
            panels[frame % panels.Count].Object.LocalPosition += new Vector3(7, -11, 0);
            // Runs on frames 9, 19 and so on to 59, six times in all.
            if (frame % 10 == 9)
            {
                var gone = widgets[random.Next(widgets.Count)];
                t.World.Destroy(gone.Object);
                // The destroyed widget must leave the list, or a later round would pick it and
                // change a dead object. Its replacement keeps the count at 200.
                widgets.Remove(gone);
                widgets.Add(UiBuilder.Under(panels[0].Object).Widget("New" + frame, 120, 120).At(random.Next(-300, 300), random.Next(-600, 600)).HitBox());
            }
            // A fed move gives the step a pointer event to handle amid the changes, besides the
            // direct questions that follow.
            t.World.Input.FeedPointerMove(new Vector2(random.Next(-360, 360), random.Next(-640, 640)));
            t.Step();
            AssertSameAsEveryTarget(t.World, random, 40);
        }
    }

    [Fact]
    public void Nested_targets_whose_panels_move_again_and_again_between_looks_are_placed_where_they_stand()
    {
        using var t = new UiTestWorld();
        var random = new Random(8);
        var widgets = Scatter(t, random, 120);
        // Unlike the root's direct children, this search also finds the nested panels, so a parent
        // and its child can both move within one frame.
        var panels = t.Root.GetComponentsInChildren<Panel>().ToList();
        // Works out the placement afresh from the local matrices, child first and then its
        // parents, without reading WorldMatrix. The comparison below is exact, so the order and
        // grouping of the products matter: float products grouped otherwise can differ in the last
        // digits.
        static Matrix4x4 Chain(SceneObject o) => o.Parent is null ? o.LocalMatrix : o.LocalMatrix * Chain(o.Parent);
        for (var frame = 0; frame < 40; frame++)
        {
            // panels, nested ones among them, move and scale several times with no look in between,
            // and now and then one picture's placement is read between two moves
            for (var i = 0; i < 6; i++)
            {
                var p = panels[random.Next(panels.Count)].Object;
                if (random.Next(2) == 0)
                {
                    p.LocalPosition += new Vector3(random.Next(-40, 41), random.Next(-40, 41), 0);
                }
                else
                {
                    // Replaces the scale instead of multiplying it, so it stays between 0.6 and
                    // 1.6 however often a panel is picked.
                    p.LocalScale = new Vector3(0.6f + (float)random.NextDouble(), 0.6f + (float)random.NextDouble(), 1);
                }
                if (random.Next(4) == 0)
                {
                    // The value is thrown away; the read itself is the point. A placement
                    // remembered here must not survive the next move of a panel above it.
                    _ = widgets[random.Next(widgets.Count)].Object.WorldMatrix;
                }
            }
            // Steps and looks fall on different frames, so each mix occurs: both on frame 0,
            // neither on 1, only a look on 2, only a step on 3.
            if (frame % 3 == 0)
            {
                t.Step();
            }
            if (frame % 2 == 0)
            {
                // the touches first: the grid places what it was told moved
                AssertSameAsEveryTarget(t.World, random, 30);
            }
            foreach (var w in widgets)
            {
                Assert.Equal(Chain(w.Object), w.Object.WorldMatrix);
            }
        }
    }

    [Fact]
    public void A_row_scrolled_out_of_its_clip_lets_the_touch_through()
    {
        using var t = new UiTestWorld();
        var back = t.Ui.Widget("Back", 720, 1280).HitBox();
        // The list's depth puts the row above Back, so Back can answer only where the row or the
        // clip lets the point through.
        var list = t.Ui.Panel("List").Depth(2).Clip(400, 200);
        var content = UiBuilder.Under(list.Object).Object("Content");
        var row = UiBuilder.Under(content).Widget("Row", 400, 50).HitBox();
        Assert.Same(row.Object, t.World.Pointer.TopHit(Vector2.Zero)!.Object);
        for (var y = 0; y <= 300; y += 10)
        {
            // No step follows the move; the next look has to notice that the parent shifted. At y
            // = 30 the row covers 5 to 55, so the centre falls to Back.
            content.LocalPosition = new Vector3(0, y, 0);
            var top = t.World.Pointer.TopHit(Vector2.Zero)!.Object;
            // the row covers the centre until it has moved 25 up; its own centre is touchable until it leaves the clip at 100
            Assert.Same(y <= 25 ? row.Object : back.Object, top);
            var atRow = t.World.Pointer.TopHit(new Vector2(0, y))!.Object;
            Assert.Same(y <= 100 ? row.Object : back.Object, atRow);
        }
    }

    [Fact]
    public void A_label_that_grows_with_its_text_grows_its_touch_area()
    {
        using var t = new UiTestWorld();
        var label = t.Ui.Label("x").FontSize(30).Overflow(TextOverflow.ResizeFreely).HitBox();
        // The left edge stays put and the label grows to the right, towards the point at x = 200.
        label.Pivot = Pivot.Left;
        t.Step();
        var far = new Vector2(200, 0);
        Assert.Null(t.World.Pointer.TopHit(far));
        label.Text = "a much longer line of text than before";
        Assert.Same(label.Object, t.World.Pointer.TopHit(far)!.Object);
        // Shrinking has to be noticed as well, or the old wide area would go on catching touches.
        label.Text = "x";
        Assert.Null(t.World.Pointer.TopHit(far));
    }

    [Fact]
    public void Blockers_and_equal_orders_behave_as_before()
    {
        using var t = new UiTestWorld();
        var panel = t.Ui.Panel("P");
        var w = UiBuilder.Under(panel.Object).Widget("Both", 100, 100);
        var first = w.Object.AddComponent<HitBox>();
        var second = w.Object.AddComponent<HitBox>();
        // same object, same order: the one registered first wins, as the list did
        Assert.Same(first, t.World.Pointer.TopHit(Vector2.Zero));
        // Switching the box off and on registers it anew behind the second, so the tie now goes
        // the other way.
        first.Enabled = false;
        first.Enabled = true;
        Assert.Same(second, t.World.Pointer.TopHit(Vector2.Zero));

        var top = t.Ui.Panel("Top").Depth(5);
        var blocker = UiBuilder.Under(top.Object).Blocker();
        // Just inside the corner of the 720 by 1280 screen, whose half size is 360 by 640. The
        // next look, at 5000, shows that the blocker does not end there.
        Assert.Same(blocker.Object, t.World.Pointer.TopHit(new Vector2(359, 639))!.Object);
        Assert.Same(blocker.Object, t.World.Pointer.TopHit(new Vector2(5000, 5000))!.Object);
        blocker.Object.SetActive(false);
        Assert.Same(second, t.World.Pointer.TopHit(Vector2.Zero));
        // With the blocker inactive, the only boxes left reach 50 from the centre, so nothing lies
        // at x = 300.
        Assert.Null(t.World.Pointer.TopHit(new Vector2(300, 0)));
    }

    [Fact]
    public void Touches_follow_a_list_that_scrolls_under_a_held_finger()
    {
        using var t = new UiTestWorld();
        var list = t.Ui.Panel("List").Clip(600, 600);
        var content = UiBuilder.Under(list.Object).Object("Content");
        var rows = Enumerable.Range(0, 40)
            .Select(i => UiBuilder.Under(content).Widget("Row" + i, 600, 50).At(0, 275 - i * 50).HitBox())
            .ToList();
        var hovered = new List<string>();
        for (var frame = 0; frame < 40; frame++)
        {
            content.LocalPosition = new Vector3(0, frame * 25, 0);
            // x switches between 1 and 0 so that the pointer really moves each frame while staying
            // over the same column of rows.
            t.World.Input.FeedPointerMove(new Vector2(1 - frame % 2, 0));
            t.Step();
            hovered.Add(t.World.Pointer.Hovered?.Name ?? "-");
        }
        // the row under the centre is the one whose band covers y = 0 after the move
        for (var frame = 0; frame < 40; frame++)
        {
            // Row i starts out covering 250 - 50i to 300 - 50i. On frame 0 y = 0 is the shared
            // edge of rows 5 and 6, and 300 / 50 = 6 names the later one; on frame 1, 325 / 50 =
            // 6.5 still gives row 6, now centred.
            var index = (int)MathF.Floor((275 + 25 + frame * 25) / 50f);
            Assert.Equal(index < rows.Count ? "Row" + index : "-", hovered[frame]);
        }
    }

    [Fact]
    public void A_touch_tries_only_what_is_near_it()
    {
        using var t = new UiTestWorld();
        var panel = UiBuilder.Under(t.Ui.Panel("P").Object);
        for (var i = 0; i < 1000; i++)
        {
            // Twenty-five columns 28 apart and forty rows 30 apart, each box 26 square, so
            // neighbours never overlap. Column 12 of row 20 is 20 * 25 + 12 = W512 and sits at the
            // origin.
            panel.Widget("W" + i, 26, 26).At(i % 25 * 28 - 336, i / 25 * 30 - 600).HitBox();
        }
        var blocker = UiBuilder.Under(t.Ui.Panel("Top").Depth(3).Object).Blocker();
        blocker.Object.SetActive(false);
        Assert.Equal("W512", t.World.Pointer.TopHit(new Vector2(12 * 28 - 336, 20 * 30 - 600))!.Object.Name);
        // LastTried tells how many targets the last look tested. The bound of 30 out of 1000 fails
        // if the grid falls back to trying them all.
        Assert.InRange(t.World.Pointer.LastTried, 1, 30);
        blocker.Object.SetActive(true);
        Assert.Same(blocker.Object, t.World.Pointer.TopHit(Vector2.Zero)!.Object);
        // One more is allowed than before, for the blocker, which covers every point and so cannot
        // be ruled out by place.
        Assert.InRange(t.World.Pointer.LastTried, 1, 31);
    }

    /// <summary>A target of another kind: the grid knows nothing of its shape.</summary>
    private sealed class Disc(SceneObject o, float radius, int depth) : IHitTarget
    {
        public SceneObject Object => o;

        public DrawOrder HitOrder => new(0, Panel.DefaultRenderQueue, 5, depth, o.Sequence);

        /// <summary>
        /// The circle is fixed around the origin and ignores where its object stands.
        /// </summary>
        public bool HitTest(Vector2 referencePoint) => referencePoint.Length() <= radius;
    }

    [Fact]
    public void Targets_of_other_kinds_are_tried_for_every_touch()
    {
        using var t = new UiTestWorld();
        var back = t.Ui.Widget("Back", 720, 1280).HitBox();
        var disc = new Disc(t.World.CreateObject("Disc"), 100, 0);
        // Disc is no component, so nothing registers it for the test, and it must be taken out by
        // hand as well.
        t.World.Pointer.Register(disc);
        // (50, 50) is about 71 from the centre and inside the radius of 100; (150, 50) is about
        // 158 away and falls to Back.
        Assert.Same(disc, t.World.Pointer.TopHit(new Vector2(50, 50)));
        Assert.Same(back.Object, t.World.Pointer.TopHit(new Vector2(150, 50))!.Object);
        t.World.Pointer.Unregister(disc);
        Assert.Same(back.Object, t.World.Pointer.TopHit(new Vector2(50, 50))!.Object);
        Assert.Single(t.World.Pointer.Targets);
    }

    [Fact]
    public void The_grid_covers_the_layout_the_game_sets_even_when_it_changes()
    {
        using var t = new UiTestWorld();
        var panel = UiBuilder.Under(t.Ui.Panel("P").Object);
        for (var i = 0; i < 200; i++)
        {
            // Twenty columns and ten rows, 60 apart, reach from -570 to 570 across and from -270
            // to 270 down: wider than the portrait screen, but inside the 1280 by 720 one set
            // later.
            panel.Widget("W" + i, 30, 30).At(i % 20 * 60 - 570, i / 20 * 60 - 270).HitBox();
        }
        var far = new Vector2(19 * 60 - 570, 9 * 60 - 270); // W199, beyond the portrait screen's edge
        Assert.Equal("W199", t.World.Pointer.TopHit(far)!.Object.Name);
        try
        {
            EngineSettings.Use(new EngineSettings { Title = "t", AppFolder = "t", ReferenceWidth = 1280, ReferenceHeight = 720 });
            // the root keeps its scale, so the widgets stay put in reference pixels while the grid is laid anew
            t.Root.LocalScale = new Vector3(InputState.WorldUnitsPerPixel, InputState.WorldUnitsPerPixel, 1);
            Assert.Equal("W199", t.World.Pointer.TopHit(far)!.Object.Name);
            // The boxes are 30 wide with gaps of 30, so few can be near one point. A grid still
            // laid out for the old screen could give the right answer and yet try too many.
            Assert.InRange(t.World.Pointer.LastTried, 1, 10);
            AssertSameAsEveryTarget(t.World, new Random(4), 300);
        }
        finally
        {
            // The settings are shared by the whole process, so they are put back even when an
            // assertion fails; otherwise later tests would run with the landscape layout.
            EngineSettings.Reset();
        }
    }
}
