/*
 * Checks that what a widget caches about its ancestry (panel, parent element, alpha, draw order),
 * and the draw list and pointer hits that depend on it, stay right when the tree changes. The
 * tests build a small tree in a fresh UiTestWorld, then move, hide, disable or destroy something.
 * Most assertions follow the change with no Step between, so a cache that caught up only on the
 * next frame would fail. UiStamp shows that untouched widgets were left alone, and the last test
 * holds the same operations to zero allocated bytes.
 */
using System.Numerics;

namespace Vornish.Engine.Tests.Ui;

/// <summary>
/// The cached panel and parent element of each widget: recomputed for the subtree whose ancestry
/// or elements changed, never wrong for the rest, and showing or hiding costs no allocation.
/// </summary>
public sealed class InvalidationTests
{
    /// <summary>
    /// Squares get no position of their own, so those in one test overlap at the origin and a hit
    /// at Vector2.Zero is settled by order alone.
    /// </summary>
    private static Sprite Square(SceneObject parent, string name, int depth = 0) =>
        UiBuilder.Under(parent).Sprite("white", name).Atlas(GalleryAtlas.Name).Size(200, 200).Depth(depth).HitBox();

    /// <summary>
    /// Names run from back to front, so the last one is the picture on top. ToList takes a snapshot
    /// that later changes to the tree cannot alter.
    /// </summary>
    private static List<string> Drawn(UiTestWorld t) => t.World.DrawList.Sorted().Select(i => i.Object.Name).ToList();

    [Fact]
    public void A_widget_moved_under_another_panel_draws_and_hits_in_that_panels_order()
    {
        using var t = new UiTestWorld();
        var low = t.Ui.Panel("Low").Depth(1);
        var high = t.Ui.Panel("High").Depth(2);
        // Depth 5 against B's 0 shows that panel depth is compared first: A still draws below B
        // because its panel has 1 and B's has 2.
        var a = Square(low.Object, "A", 5);
        var b = Square(high.Object, "B");
        t.Step();
        Assert.Same(low, a.Panel);
        Assert.Equal(["A", "B"], Drawn(t));
        Assert.Same(b.Object, t.World.Pointer.TopHit(Vector2.Zero)!.Object);

        a.Object.SetParent(high.Object);
        Assert.Same(high, a.Panel);
        Assert.Same(high, a.ParentElement);
        // in the high panel a's depth 5 puts it above b
        Assert.Equal(["B", "A"], Drawn(t));
        Assert.Same(a.Object, t.World.Pointer.TopHit(Vector2.Zero)!.Object);

        // The way back is checked too, since a cache filled under the high panel must not outlive
        // the move.
        a.Object.SetParent(low.Object);
        Assert.Same(low, a.Panel);
        Assert.Equal(["A", "B"], Drawn(t));
        Assert.Same(b.Object, t.World.Pointer.TopHit(Vector2.Zero)!.Object);
    }

    [Fact]
    public void Moving_a_parent_moves_the_panel_of_everything_below_it()
    {
        using var t = new UiTestWorld();
        var low = t.Ui.Panel("Low").Depth(1).Alpha(0.5f);
        var high = t.Ui.Panel("High").Depth(2);
        var group = UiBuilder.Under(low.Object).Object("Group");
        // Inner sits two levels below the group, so a refresh that reached only direct children
        // would miss it.
        var inner = Square(UiBuilder.Under(group).Object("Deeper"), "Inner");
        var other = Square(high.Object, "Other");
        t.Step();
        Assert.Same(low, inner.Panel);
        Assert.Equal(0.5f, inner.FinalAlpha, 4);
        // Taken after the step has settled the tree, so a later difference can only come from the
        // move.
        var untouched = other.Object.UiStamp;

        group.SetParent(high.Object);
        Assert.Same(high, inner.Panel);
        // The high panel sets no alpha, so the 0.5 inherited from the low one must be gone: 0.5
        // becomes 1.
        Assert.Equal(1f, inner.FinalAlpha, 4);
        // made first, it draws first among equals
        Assert.Equal(["Inner", "Other"], Drawn(t));
        // the other panel's widgets were not asked to look again
        Assert.Equal(untouched, other.Object.UiStamp);
    }

    [Fact]
    public void A_hidden_widget_is_neither_drawn_nor_hit()
    {
        using var t = new UiTestWorld();
        var panel = t.Ui.Panel("P");
        var back = Square(panel.Object, "Back");
        var front = Square(panel.Object, "Front", 1);
        t.Step();
        Assert.Same(front.Object, t.World.Pointer.TopHit(Vector2.Zero)!.Object);

        front.Object.SetActive(false);
        Assert.Equal(["Back"], Drawn(t));
        Assert.Same(back.Object, t.World.Pointer.TopHit(Vector2.Zero)!.Object);

        // hidden through a parent as well
        panel.Object.SetActive(false);
        Assert.Empty(Drawn(t));
        Assert.Null(t.World.Pointer.TopHit(Vector2.Zero));

        panel.Object.SetActive(true);
        // Front was switched off by its own switch, so showing the panel alone would bring back
        // only Back.
        front.Object.SetActive(true);
        Assert.Equal(["Back", "Front"], Drawn(t));
        Assert.Same(front.Object, t.World.Pointer.TopHit(Vector2.Zero)!.Object);
    }

    [Fact]
    public void A_widget_shown_again_keeps_its_creation_order()
    {
        using var t = new UiTestWorld();
        var panel = t.Ui.Panel("P");
        // With equal panel and depth, creation order is the only thing left to sort by.
        var squares = Enumerable.Range(0, 5).Select(i => Square(panel.Object, "S" + i)).ToList();
        t.Step();
        Assert.Equal(["S0", "S1", "S2", "S3", "S4"], Drawn(t));
        Assert.Same(squares[4].Object, t.World.Pointer.TopHit(Vector2.Zero)!.Object);

        // hidden and shown in one frame, and over two frames
        squares[1].Object.SetActive(false);
        // S1 must return between S0 and S2; adding it again at the end of the list would break the
        // order below.
        squares[1].Object.SetActive(true);
        // S4 and S0 stay off across the step, so the frame passes without them and S3 is the
        // topmost hit meanwhile.
        squares[4].Object.SetActive(false);
        squares[0].Object.SetActive(false);
        Assert.Same(squares[3].Object, t.World.Pointer.TopHit(Vector2.Zero)!.Object);
        Assert.Equal(["S1", "S2", "S3"], Drawn(t));
        t.Step();
        squares[4].Object.SetActive(true);
        squares[0].Object.SetActive(true);
        Assert.Equal(["S0", "S1", "S2", "S3", "S4"], Drawn(t));
        Assert.Same(squares[4].Object, t.World.Pointer.TopHit(Vector2.Zero)!.Object);
        // Targets is sorted here by HitOrder because its own order is not what is tested; the hit
        // order must match the draw order.
        Assert.Equal(["S0", "S1", "S2", "S3", "S4"], t.World.Pointer.Targets.OrderBy(h => h.HitOrder).Select(h => h.Object.Name));
    }

    [Fact]
    public void A_panel_switched_off_and_on_moves_its_widgets_out_and_back()
    {
        using var t = new UiTestWorld();
        var outer = t.Ui.Panel("Outer").Depth(1);
        var inner = UiBuilder.Under(outer.Object).Panel("Inner").Depth(7);
        var w = Square(inner.Object, "W");
        t.Step();
        Assert.Same(inner, w.Panel);
        Assert.Same(outer, inner.ParentPanel);

        // Only the component is disabled, so W stays visible and falls to the next enabled panel
        // above, its panel depth going from 7 to 1.
        inner.Enabled = false;
        Assert.Same(outer, w.Panel);
        Assert.Equal(1, w.DrawOrder.PanelDepth);
        inner.Enabled = true;
        Assert.Same(inner, w.Panel);
        Assert.Equal(7, w.DrawOrder.PanelDepth);

        // switched while its object is hidden: no call reaches anyone, the caches still follow
        inner.Object.SetActive(false);
        inner.Enabled = false;
        Assert.Same(outer, w.Panel);
        inner.Object.SetActive(true);
        Assert.Same(outer, w.Panel);
        inner.Object.SetActive(false);
        inner.Enabled = true;
        inner.Object.SetActive(true);
        Assert.Same(inner, w.Panel);

        // a panel added above later takes over, and a destroyed one lets go at once
        var middle = UiBuilder.Under(inner.Object).Object("Middle");
        w.Object.SetParent(middle);
        // W already lies under this object, so adding the component must itself renew W's cache;
        // no reparenting does it here.
        var added = middle.AddComponent<Panel>();
        added.Depth = 3;
        Assert.Same(added, w.Panel);
        Assert.Same(inner, added.ParentPanel);
        // Checked before and after the step, so the panel must let go at once and stay gone when
        // the frame has run.
        t.World.Destroy(added);
        Assert.Same(inner, w.Panel);
        t.Step();
        Assert.Same(inner, w.Panel);
    }

    [Fact]
    public void A_widget_on_a_panels_object_takes_that_panels_alpha()
    {
        using var t = new UiTestWorld();
        var outer = t.Ui.Panel("Outer").Alpha(0.5f);
        var own = UiBuilder.Under(outer.Object).Panel("Own").Alpha(0.4f);
        // The widget shares its object with the panel, so the search for a parent element has to
        // begin at its own object. Alphas multiply down the chain: 0.5 * 0.4 = 0.2, and 0.5 once
        // Own is disabled.
        var w = own.Object.AddComponent<Widget>();
        Assert.Same(own, w.ParentElement);
        Assert.Equal(0.2f, w.FinalAlpha, 4);
        own.Enabled = false;
        Assert.Same(outer, w.ParentElement);
        Assert.Equal(0.5f, w.FinalAlpha, 4);
        own.Enabled = true;
        Assert.Equal(0.2f, w.FinalAlpha, 4);
    }

    [Fact]
    public void Showing_and_hiding_leave_the_caches_of_the_rest_alone()
    {
        using var t = new UiTestWorld();
        var panel = t.Ui.Panel("P");
        var group = UiBuilder.Under(panel.Object).Object("Group");
        var inGroup = Enumerable.Range(0, 10).Select(i => Square(group, "G" + i)).ToList();
        var outside = Square(panel.Object, "Outside");
        t.Step();
        // Stored as values before the toggles, the ten grouped widgets first and the outside one
        // last; the comparison below uses the same order.
        var stamps = inGroup.Select(g => g.Object.UiStamp).Append(outside.Object.UiStamp).ToList();
        group.SetActive(false);
        group.SetActive(true);
        inGroup[3].Object.SetActive(false);
        inGroup[3].Object.SetActive(true);
        Assert.Equal(stamps, inGroup.Select(g => g.Object.UiStamp).Append(outside.Object.UiStamp));
        Assert.All(inGroup, g => Assert.Same(panel, g.Panel));
    }

    [Fact]
    public void Toggles_and_reparenting_allocate_nothing_once_warm()
    {
        using var t = new UiTestWorld();
        var a = t.Ui.Panel("A");
        var b = t.Ui.Panel("B").Depth(1);
        var group = UiBuilder.Under(a.Object).Object("Group");
        // Two hundred widgets make even a small allocation per widget show up in the total.
        for (var i = 0; i < 200; i++)
        {
            Square(group, "G" + i);
        }
        var one = Square(a.Object, "One");
        var label = UiBuilder.Under(a.Object).Label("text").HitBox();

        // Ends with the tree as it began, so it can be repeated. The hit test and the sort come
        // last so that work put off until reading is measured as well.
        void Cycle()
        {
            one.Object.SetActive(false);
            one.Object.SetActive(true);
            group.SetActive(false);
            group.SetActive(true);
            label.Object.SetActive(false);
            label.Object.SetActive(true);
            one.Object.SetParent(b.Object);
            one.Object.SetParent(a.Object);
            group.SetParent(b.Object);
            group.SetParent(a.Object);
            t.World.Pointer.TopHit(Vector2.Zero);
            t.World.DrawList.Sorted();
        }

        // Warm-up runs let buffers reach their size and first-call costs fall before measuring
        // starts.
        for (var i = 0; i < 3; i++)
        {
            Cycle();
        }
        // the lower of two rounds: the runtime's own work on this thread (a tiered recompile, say) can
        // land in one when the machine is loaded
        var bytes = long.MaxValue;
        for (var round = 0; round < 2; round++)
        {
            // The counter covers this thread only, so tests running in parallel do not add to it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++)
            {
                Cycle();
            }
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, bytes);
    }
}
