/*
 * Tests the order in which widgets are drawn and touched, and whether the draw list stays right
 * while the scene changes. A test builds a UiTestWorld, changes panels and widgets, then reads
 * DrawList.Sorted(), bottom first, or Pointer.TopHit(), often with no Step in between, so both
 * have to notice changes by themselves. The random tests work out the expected answer afresh from
 * the widgets' state, and where ties matter some keep their own record of creation or latest
 * enable. Key and Pictures serve the draw list tests, and a world is shared by no two runs.
 */
using System.Numerics;
using Vornish.Engine.Tests.Ui;

namespace Vornish.Engine.Tests.Rendering;

public class DrawOrderTests
{
    /// <summary>A full-screen touchable widget in its own panel with the given keys.</summary>
    private static Widget Layer(UiTestWorld t, string name, int sorting, int queue, int panelDepth, int depth = 0)
    {
        // The panel takes the plain name and the sprite the name with "Sprite" added. The asserts
        // look for the sprite, and the panel is reached as its parent. Filling the 720 by 1280
        // layout makes the layers overlap, so one touch at the centre has to choose between them.
        var panel = t.Ui.Panel(name).SortingOrder(sorting).RenderQueue(queue).Depth(panelDepth);
        // a sprite, so that it is in the draw list as well as the hit list
        return UiBuilder.Under(panel.Object).Sprite("white", name + "Sprite").Atlas(GalleryAtlas.Name).Size(720, 1280).Depth(depth).HitBox();
    }

    /// <summary>
    /// Sorting order 15 lifts popups and toasts above the Hud layers, and among them the render
    /// queue decides before panel depth. Popups take queues 3550 to 4000 and toasts 4001 to 4049,
    /// so Toast0 beats Popup9 by one queue step although its panel depth is 55 against 77.
    /// </summary>
    [Fact]
    public void Toasts_stay_above_ten_popups_and_draw_order_is_hit_order()
    {
        using var t = new UiTestWorld();
        // These two have equal panel keys in separate panels, so the widget depths 5 and 1 have to
        // settle it: HudBack is drawn first although it was made second.
        var layers = new List<Widget>
        {
            Layer(t, "Hud", 0, Panel.DefaultRenderQueue, 0, 5),
            Layer(t, "HudBack", 0, Panel.DefaultRenderQueue, 0, 1),
        };
        // toasts made first and popups later, so creation order cannot be what puts toasts on top
        for (var n = 0; n < 25; n++)
        {
            layers.Add(Layer(t, "Toast" + n, 15, 4001 + 2 * n, 55 + n));
        }
        for (var n = 0; n < 10; n++)
        {
            // The tenth popup gets queue 3550 + 50 * 9 = 4000. An eleventh would get 4050 and pass
            // Toast24's 4049, which would break the asserts below.
            layers.Add(Layer(t, "Popup" + n, 15, 3550 + 50 * n, 50 + 3 * n));
        }
        t.Step();

        var drawn = t.World.DrawList.Sorted().Select(i => i.Object.Name).ToList();
        // HitOrder rises from bottom to top as the draw list does, so the last entry of both lists
        // is the topmost widget.
        var byHitOrder = t.World.Pointer.Targets.OrderBy(h => h.HitOrder).Select(h => h.Object.Name).ToList();
        Assert.Equal(drawn, byHitOrder);

        // the last toast of the cycle is on top of everything, the tenth popup above every other popup
        Assert.Equal("Toast24Sprite", drawn[^1]);
        Assert.True(drawn.IndexOf("Popup9Sprite") > drawn.IndexOf("Popup8Sprite"));
        Assert.True(drawn.IndexOf("Toast0Sprite") > drawn.IndexOf("Popup9Sprite"));
        Assert.Equal(["HudBackSprite", "HudSprite"], drawn.Take(2));
        Assert.Equal("Toast24Sprite", t.World.Pointer.TopHit(Vector2.Zero)!.Object.Name);

        // with the toasts gone, the top popup takes the touch
        foreach (var l in layers.Where(l => l.Object.Name.StartsWith("Toast", StringComparison.Ordinal)))
        {
            // The parent is the toast's panel, so the panel goes with its sprite. The touch test
            // below follows without a Step, so the toasts must stop taking hits at once.
            l.Object.Parent!.SetActive(false);
        }
        Assert.Equal("Popup9Sprite", t.World.Pointer.TopHit(Vector2.Zero)!.Object.Name);
    }

    /// <summary>
    /// A and C share depth 3, and C wins the tie because it was made later. With C at 0 the depths
    /// are C 0, B 1 and A 3, so A is hit, and once A is off B takes the touch ahead of C.
    /// </summary>
    [Fact]
    public void Within_a_panel_depth_then_creation_order_decide()
    {
        using var t = new UiTestWorld();
        var panel = t.Ui.Panel("P");
        var ui = UiBuilder.Under(panel.Object);
        var a = ui.Widget("A", 200, 200).Depth(3).HitBox();
        var b = ui.Widget("B", 200, 200).Depth(1).HitBox();
        var c = ui.Widget("C", 200, 200).Depth(3).HitBox();
        Assert.Equal(c.Object, t.World.Pointer.TopHit(Vector2.Zero)!.Object);
        c.Depth = 0;
        Assert.Equal(a.Object, t.World.Pointer.TopHit(Vector2.Zero)!.Object);
        a.Object.SetActive(false);
        Assert.Equal(b.Object, t.World.Pointer.TopHit(Vector2.Zero)!.Object);
    }

    [Fact]
    public void Touches_pass_through_what_is_clipped_away_or_invisible_but_not_a_blocker()
    {
        using var t = new UiTestWorld();
        var back = t.Ui.Widget("Back", 720, 1280).HitBox();
        var clip = t.Ui.Panel("Clip").Depth(5).Clip(100, 100);
        var inside = UiBuilder.Under(clip.Object).Widget("Row", 400, 40).HitBox();
        Assert.Equal(inside.Object, t.World.Pointer.TopHit(new Vector2(0, 0))!.Object);
        // the row reaches out to x = 200 but the clip ends at 50
        Assert.Equal(back.Object, t.World.Pointer.TopHit(new Vector2(120, 0))!.Object);

        // The row stays active and keeps its hit box, so zero alpha alone has to let the touch
        // through.
        inside.Alpha = 0;
        Assert.Equal(back.Object, t.World.Pointer.TopHit(new Vector2(0, 0))!.Object);

        var blocker = t.Ui.Panel("Top").Depth(9);
        var b = UiBuilder.Under(blocker.Object).Blocker();
        // The layout ends at x = 360 and y = -640, so this point is near a corner. It is hit only
        // if the blocker fills the layout without being given a size.
        Assert.Equal(b.Object, t.World.Pointer.TopHit(new Vector2(355, -630))!.Object);
    }

    /// <summary>
    /// Alpha multiplies down through panels and widgets alike: 0.5 from Outer, 0.8 from Frame and
    /// 0.5 from Child make 0.2, with Inner given none of its own.
    /// </summary>
    [Fact]
    public void Panel_alpha_is_inherited_and_clips_nest()
    {
        using var t = new UiTestWorld();
        var outer = t.Ui.Panel("Outer").Clip(300, 300).Alpha(0.5f);
        // With four numbers the first two are the clip's centre and the last two its size: Inner's
        // own clip runs from 50 to 350 on both axes, and Outer's from -150 to 150.
        var inner = UiBuilder.Under(outer.Object).Panel("Inner").Clip(200, 200, 300, 300);
        var frame = UiBuilder.Under(inner.Object).Widget("Frame", 50, 50).Alpha(0.8f);
        var child = UiBuilder.Under(frame.Object).Widget("Child", 50, 50).Alpha(0.5f);
        Assert.Equal(0.2f, child.FinalAlpha, 4);
        // the overlap of the two clips is x, y in [50, 150]
        Assert.True(inner.IsVisible(new Vector2(100, 100)));
        // The two misses test different clips: x = 160 is inside Inner's own clip but past Outer's
        // edge, while x = 40 is inside Outer's but short of Inner's.
        Assert.False(inner.IsVisible(new Vector2(160, 100)));
        Assert.False(inner.IsVisible(new Vector2(40, 100)));
    }
}

/// <summary>
/// The random seeds are constants, so a failing frame comes back on the next run. Adding or
/// removing a call to Random shifts the choices that follow it.
/// </summary>
public class DrawListTests
{
    [Fact]
    public void The_order_stays_exact_as_depths_change_between_frames()
    {
        using var t = new UiTestWorld();
        var random = new Random(5);
        // Four panels draw their depths from 0 to 2, so at least two share one, and the widgets of
        // those two interleave by their own depths.
        var panels = Enumerable.Range(0, 4).Select(i => t.Ui.Panel("P" + i).Depth(random.Next(3))).ToList();
        var widgets = Enumerable.Range(0, 300)
            .Select(i => UiBuilder.Under(panels[i % 4].Object).Sprite("white", "W" + i).Atlas(GalleryAtlas.Name).Depth(random.Next(5)))
            .ToList<Widget>();
        var registration = widgets.Select((w, i) => (w, i)).ToDictionary(x => x.w, x => x.i);
        for (var frame = 0; frame < 20; frame++)
        {
            // a few changes most frames, a reshuffle now and then
            var changes = frame % 7 == 6 ? widgets.Count : 3;
            for (var c = 0; c < changes; c++)
            {
                // Widgets are picked with replacement, so even the 300 picks of frames 6 and 13
                // can take one widget twice and miss another, and the new depth may equal the old.
                widgets[random.Next(widgets.Count)].Depth = random.Next(5);
            }
            if (frame % 5 == 4)
            {
                panels[random.Next(4)].Depth = random.Next(3);
                widgets[random.Next(widgets.Count)].Object.SetActive(frame % 2 == 0);
            }
            var drawn = t.World.DrawList.Sorted().Cast<Widget>().ToList();
            // The expected order sorts by the DrawOrder the widgets report now, so it checks the
            // list's sorting and membership, not how the keys come from the panels.
            var expected = widgets.Where(w => w.Object.ActiveInHierarchy)
                .OrderBy(w => w.DrawOrder).ThenBy(w => registration[w]).ToList();
            Assert.Equal(expected, drawn);
        }
    }

    [Fact]
    public void A_sort_with_nothing_changed_keeps_the_keys_and_a_lone_panel_or_ancestry_change_is_seen()
    {
        using var t = new UiTestWorld();
        var a = t.Ui.Panel("A").Depth(1);
        var b = t.Ui.Panel("B").Depth(2);
        var inA = UiBuilder.Under(a.Object).Sprite("white", "InA").Atlas(GalleryAtlas.Name).Object.GetComponent<Widget>()!;
        var inB = UiBuilder.Under(b.Object).Sprite("white", "InB").Atlas(GalleryAtlas.Name).Object.GetComponent<Widget>()!;
        // This world is not stepped in the whole test, so a changed key or parent has to be
        // noticed by Sorted itself.
        List<Widget> Drawn() => t.World.DrawList.Sorted().Cast<Widget>().ToList();
        Assert.Equal([inA, inB], Drawn());
        Assert.Equal([inA, inB], Drawn());

        // each of the panel's own keys alone reorders its widgets
        a.RenderQueue = Panel.DefaultRenderQueue + 1;
        // The depths are still 1 for A and 2 for B, so A goes last because the queue is compared
        // before panel depth.
        Assert.Equal([inB, inA], Drawn());
        a.RenderQueue = Panel.DefaultRenderQueue;
        Assert.Equal([inA, inB], Drawn());
        b.SortingOrder = -1;
        Assert.Equal([inB, inA], Drawn());
        // The expected order stays the same over these two changes, yet a missed one would show:
        // with B back at 0 and A still at depth 1, the list would be inA, inB.
        b.SortingOrder = 0;
        a.Depth = 3;
        Assert.Equal([inB, inA], Drawn());

        // a widget moved under the other panel takes that panel's place in the order
        var moved = UiBuilder.Under(b.Object).Sprite("white", "Moved").Atlas(GalleryAtlas.Name).Depth(5).Object.GetComponent<Widget>()!;
        Assert.Equal([inB, moved, inA], Drawn());
        moved.Object.SetParent(a.Object, false);
        // The widget keeps its depth of 5, so it follows inA inside panel A, and A at depth 3
        // comes after B at 2.
        Assert.Equal([inB, inA, moved], Drawn());
    }

    [Fact]
    public void The_order_stays_exact_as_groups_come_and_go()
    {
        using var t = new UiTestWorld();
        var random = new Random(9);
        var panels = Enumerable.Range(0, 3).Select(i => t.Ui.Panel("P" + i).Depth(random.Next(3))).ToList();
        var groups = Enumerable.Range(0, 6).Select(i => UiBuilder.Under(panels[i % 3].Object).Object("G" + i)).ToList();
        var widgets = Enumerable.Range(0, 400)
            .Select(i => UiBuilder.Under(groups[i % 6]).Sprite("white", "W" + i).Atlas(GalleryAtlas.Name).Depth(random.Next(4)))
            .ToList<Widget>();
        // registration order: each widget's latest enable; ties of the draw order fall to it
        var registration = new Dictionary<Widget, long>();
        long serial = 0;
        foreach (var w in widgets)
        {
            registration[w] = serial++;
        }
        for (var frame = 0; frame < 40; frame++)
        {
            for (var c = 0; c < 1 + frame % 4; c++)
            {
                var g = groups[random.Next(groups.Count)];
                g.SetActive(!g.ActiveSelf);
                if (g.ActiveInHierarchy)
                {
                    // Widgets of a returning group are numbered in creation order. A disabled one
                    // gets a number too, which does no harm: it stays out of the expected list
                    // while disabled, and it gets a newer number when it next comes to show.
                    foreach (var w in widgets.Where(w => w.Object.Parent == g && w.Object.ActiveInHierarchy))
                    {
                        registration[w] = serial++;
                    }
                }
            }
            for (var c = 0; c < 5; c++)
            {
                var w = widgets[random.Next(widgets.Count)];
                w.Depth = random.Next(4);
                if (random.Next(3) == 0)
                {
                    w.Enabled = !w.Enabled;
                    // A widget enabled under a switched-off group gets no number here; it gets one
                    // above when the group comes back.
                    if (w.Enabled && w.Object.ActiveInHierarchy)
                    {
                        registration[w] = serial++;
                    }
                }
            }
            // Frames 2, 5, 8 and so on skip the check, so the sort of frame 3 has to take in the
            // changes of two frames.
            if (frame % 3 == 2)
            {
                // several frames without a draw: marked slots pile up before one sort
                continue;
            }
            var drawn = t.World.DrawList.Sorted().Cast<Widget>().ToList();
            var expected = widgets.Where(w => w.Object.ActiveInHierarchy && w.Enabled)
                .OrderBy(w => w.DrawOrder).ThenBy(w => registration[w]).ToList();
            Assert.Equal(expected, drawn);
            Assert.Equal(expected.Count, t.World.DrawList.Count);
        }
    }

    /// <summary>
    /// Tuples compare from the left, so a later key counts when the earlier ones are equal. For
    /// example (0, 5, 2, 9, 1) sorts before (0, 5, 3, 0, 0), because panel depth 2 against 3
    /// settles it before widget depth is looked at.
    /// </summary>
    private static (int, int, int, int, long) Key(Widget w)
    {
        var o = w.DrawOrder;
        return (o.SortingOrder, o.RenderQueue, o.PanelDepth, o.Depth, o.Sequence);
    }

    // groups under one panel and pictures spread over them, at random depths
    private static (List<SceneObject> Groups, List<Widget> Pictures) Pictures(UiTestWorld t, int groups, int pictures, Random random)
    {
        // One panel makes the panel keys equal, which leaves widget depth and sequence to decide.
        // Picture i goes under group i % groups, so with five groups picture 7 hangs under G2.
        var panel = t.Ui.Panel("P");
        var g = Enumerable.Range(0, groups).Select(i => UiBuilder.Under(panel.Object).Object("G" + i)).ToList();
        var w = Enumerable.Range(0, pictures)
            .Select(i => UiBuilder.Under(g[i % groups]).Sprite("white", "W" + i).Atlas(GalleryAtlas.Name).Depth(random.Next(4)))
            .ToList<Widget>();
        return (g, w);
    }

    [Fact]
    public void What_shows_follows_switches_set_asides_moves_and_destroys()
    {
        using var t = new UiTestWorld();
        var random = new Random(17);
        var (groups, widgets) = Pictures(t, 5, 300, random);
        // a group inside another: set aside inside one set aside, and brought back in either order
        groups[4].SetParent(groups[3], false);
        // Destroyed widgets stay in the widgets list, and this set keeps them from being touched
        // again and out of the expected result.
        var destroyed = new HashSet<Widget>();
        for (var frame = 0; frame < 60; frame++)
        {
            for (var c = 0; c < 3; c++)
            {
                var g = groups[random.Next(groups.Count)];
                // One pick in three switches the group and two in three set it aside or bring it
                // back, so both kinds of hiding can lie on one group at a time.
                switch (random.Next(3))
                {
                    case 0:
                        g.SetActive(!g.ActiveSelf);
                        break;
                    default:
                        g.SetAside(!g.IsSetAside);
                        break;
                }
            }
            for (var c = 0; c < 6; c++)
            {
                var w = widgets[random.Next(widgets.Count)];
                if (destroyed.Contains(w))
                {
                    continue;
                }
                switch (random.Next(4))
                {
                    case 0:
                        w.Enabled = !w.Enabled;
                        break;
                    case 1:
                        // into another group, set aside or not
                        w.Object.SetParent(groups[random.Next(groups.Count)], false);
                        break;
                    case 2:
                        w.Object.SetActive(!w.Object.ActiveSelf);
                        break;
                    default:
                        // A destroy follows from about one pick in 32, roughly eleven over the
                        // run, so most pictures last to the end.
                        if (random.Next(8) == 0)
                        {
                            t.World.Destroy(w.Object);
                            destroyed.Add(w);
                        }
                        break;
                }
            }
            if (frame % 4 == 3)
            {
                continue;
            }
            var drawn = t.World.DrawList.Sorted().Cast<Widget>().ToList();
            // Nothing is asked of IsSetAside here, so the draw list has to agree with
            // ActiveInHierarchy about subtrees that are aside.
            var expected = widgets.Where(w => !destroyed.Contains(w) && w.Object.ActiveInHierarchy && w.Enabled).ToHashSet();
            Assert.True(expected.SetEquals(drawn), $"frame {frame}: {drawn.Count} drawn, {expected.Count} showing");
            // SetEquals ignores repeats, so a widget listed twice would pass the check above and
            // is caught here.
            Assert.Equal(drawn.Count, drawn.Distinct().Count());
            for (var i = 1; i < drawn.Count; i++)
            {
                // Comparing neighbours is enough to prove the whole list in order. Sequence is
                // part of the key, so this test needs no record of enables.
                Assert.True(Key(drawn[i - 1]).CompareTo(Key(drawn[i])) <= 0, $"frame {frame}: in order at {i}");
            }
            t.Step();
        }
    }

    /// <summary>
    /// Groups 0 and 1 go aside and back while group 2 stays. Pictures are switched whether or not
    /// their group is aside, so one disabled meanwhile must not return with its group, and one
    /// enabled meanwhile must. The check is of membership, not of order.
    /// </summary>
    [Fact]
    public void What_shows_follows_pictures_that_come_and_go_while_their_subtrees_are_aside()
    {
        using var t = new UiTestWorld();
        var random = new Random(5);
        // two subtrees set aside and brought back on their own, and pictures outside them
        var (groups, widgets) = Pictures(t, 3, 90, random);
        t.Step();
        for (var frame = 0; frame < 200; frame++)
        {
            if (random.Next(3) == 0)
            {
                var g = groups[random.Next(2)];
                g.SetAside(!g.IsSetAside);
            }
            for (var c = 0; c < 4; c++)
            {
                var w = widgets[random.Next(widgets.Count)];
                w.Enabled = !w.Enabled;
            }
            // The new picture may land in a group that is aside, and it then has to stay out of
            // the list until that group is back.
            if (random.Next(4) == 0)
            {
                // a new picture takes the table's place of one that left
                widgets.Add(UiBuilder.Under(groups[random.Next(3)]).Sprite("white", "N" + frame).Atlas(GalleryAtlas.Name));
            }
            var drawn = t.World.DrawList.Sorted().Cast<Widget>().ToList();
            var expected = widgets.Where(w => w.Object.ActiveInHierarchy && w.Enabled).ToHashSet();
            Assert.True(expected.SetEquals(drawn), $"frame {frame}: {drawn.Count} drawn, {expected.Count} showing");
            if (frame % 5 == 0)
            {
                t.Step();
            }
        }
    }

    [Fact]
    public void A_panel_set_aside_comes_back_in_its_place_whatever_came_went_or_moved_round_it()
    {
        using var t = new UiTestWorld();
        var random = new Random(11);
        // the middle panel's pictures sit between the others' in the order, as one block; those of a
        // group in the first panel lie among that panel's own
        var panels = Enumerable.Range(0, 3).Select(i => t.Ui.Panel("P" + i).Depth(i).Object).ToList();
        panels.Add(UiBuilder.Under(panels[0]).Object("Group"));
        var widgets = new List<Widget>();
        var destroyed = new HashSet<Widget>();
        void Add(int p) => widgets.Add(UiBuilder.Under(panels[p]).Sprite("white", "W" + widgets.Count).Atlas(GalleryAtlas.Name).Depth(random.Next(4)));
        // Takes the first living picture directly under that parent and throws if there is none.
        // Parents start with 30 pictures; over 60 rounds at most 15 are destroyed in panels 0 and
        // 2 and 12 in the subtrees set aside, so none runs empty. Check this again before adding
        // rounds.
        Widget Any(int p) => widgets.Where(w => !destroyed.Contains(w) && w.Object.Parent == panels[p]).ElementAt(0);
        for (var i = 0; i < 120; i++)
        {
            Add(i % 4);
        }
        t.Step();
        for (var round = 0; round < 60; round++)
        {
            // Index 3 is the group inside the first panel, taken in every third round; index 1 is
            // the middle panel.
            var aside = panels[round % 3 == 0 ? 3 : 1];
            aside.SetAside(true);
            // This step and the one before the return follow different rhythms, so the list meets
            // a return after two, one or no steps: round 6 has both and round 1 neither.
            if (round % 2 == 0)
            {
                t.Step();
            }
            // meanwhile, now and then: pictures come to the other panels and leave them, or one's depth
            // changes (the next draw then takes every key again, which would hide a misplaced return)
            if (round % 4 == 1)
            {
                // 2 * Next(2) gives 0 or 2, so the newcomer and the leaver belong to the outer
                // panels and not to the subtree that is aside.
                Add(2 * random.Next(2));
                var gone = Any(2 * random.Next(2));
                t.World.Destroy(gone.Object);
                destroyed.Add(gone);
            }
            else if (round % 4 == 2)
            {
                Any(0).Depth = random.Next(4);
            }
            switch (round % 5)
            {
                case 1:
                    // one of its own leaves, or a new one comes, while it is aside
                    var own = Any(panels.IndexOf(aside));
                    t.World.Destroy(own.Object);
                    destroyed.Add(own);
                    break;
                case 3:
                    Add(panels.IndexOf(aside));
                    break;
            }
            if (round % 3 == 0)
            {
                t.Step();
            }
            aside.SetAside(false);
            var drawn = t.World.DrawList.Sorted().Cast<Widget>().ToList();
            var expected = widgets.Where(w => !destroyed.Contains(w) && w.Object.ActiveInHierarchy && w.Enabled).ToHashSet();
            Assert.True(expected.SetEquals(drawn), $"round {round}: {drawn.Count} drawn, {expected.Count} showing");
            for (var i = 1; i < drawn.Count; i++)
            {
                // The comparison is strict, so no two pictures may share a full key, and a picture
                // listed twice fails here as well.
                Assert.True(Key(drawn[i - 1]).CompareTo(Key(drawn[i])) < 0, $"round {round}: in order at {i}");
            }
            t.Step();
        }
    }

    [Fact]
    public void More_pictures_switched_off_at_once_than_ever_before_allocate_nothing_in_the_draw_list()
    {
        // the lower of two rounds, each in a world of its own: the runtime's own work on this thread
        // (a tiered recompile, say) can land in one
        Assert.Equal(0, Math.Min(LetGoOfMorePicturesThanEver(), LetGoOfMorePicturesThanEver()));
    }

    /// <summary>
    /// Returns the bytes this thread allocates while two trees of 600 pictures are switched off.
    /// The order matters: warm up, build the second tree, step, then measure.
    /// </summary>
    private static long LetGoOfMorePicturesThanEver()
    {
        using var t = new UiTestWorld();
        SceneObject Tree(string name, bool pictures)
        {
            var root = t.Ui.Object(name);
            var under = UiBuilder.Under(root);
            for (var i = 0; i < 600; i++)
            {
                if (pictures)
                {
                    under.Sprite("white", "P" + i).Atlas(GalleryAtlas.Name);
                }
                else
                {
                    under.Object("O" + i);
                }
            }
            return root;
        }
        // the scene's own bookkeeping of a switch-off of 600 objects, and the code, warmed on objects without pictures
        var plain = Tree("Plain", pictures: false);
        // This tree goes off and on once before the measurement, so the most pictures let go so
        // far is 600, half of what the measured calls let go.
        var few = Tree("Few", pictures: true);
        t.Step();
        plain.SetActive(false);
        plain.SetActive(true);
        few.SetActive(false);
        few.SetActive(true);
        t.Step();
        var many = Tree("Many", pictures: true);
        t.Step();

        // 1,200 pictures let go in one call: the free ids and slots had room for them from the table's growth
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Keep anything else out from between the two readings: a string or a closure made here
        // would be counted too.
        few.SetActive(false);
        many.SetActive(false);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

