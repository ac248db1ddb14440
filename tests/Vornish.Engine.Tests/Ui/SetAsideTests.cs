using System.Collections;
using System.Numerics;

namespace Vornish.Engine.Tests.Ui;

/// <summary>
/// A subtree set aside: switched on but neither drawn, updated nor touched, and back in one step
/// with its state, its draw order and what was switched off inside it as they were.
/// </summary>
public class SetAsideTests
{
    /// <summary>Counts its frame calls and writes down its switch calls.</summary>
    private sealed class Probe(List<string> journal) : Component
    {
        public int Updates;
        public int LateUpdates;
        public int Starts;

        protected override void Start() => Starts++;

        protected override void Update() => Updates++;

        protected override void LateUpdate() => LateUpdates++;

        protected override void OnEnable() => journal.Add(Name + ":on");

        protected override void OnDisable() => journal.Add(Name + ":off");
    }

    /// <summary>Writes its name down at each frame call.</summary>
    private sealed class Turn(List<string> turns) : Component
    {
        protected override void Update() => turns.Add(Object.Name);
    }

    private sealed class Looping : Component
    {
        public int Steps;

        public IEnumerator Loop()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    /// <summary>A back button under a page: the page holds a button, a probe and a picture switched off.</summary>
    private sealed class Page
    {
        public required Sprite Under;
        public required Panel Panel;
        public required Sprite Button;
        public required Sprite Hidden;
        public required Probe Probe;
        public int Clicks;
        public int UnderClicks;
    }

    private static Page Make(UiTestWorld t, List<string> journal)
    {
        Page page = null!;
        var under = t.Ui.Sprite("button", "Under").Atlas(GalleryAtlas.Name).Size(200, 100);
        var panel = t.Ui.Panel("Page").Depth(5);
        var q = UiBuilder.Under(panel.Object);
        var button = q.Button("button", "Ok").Atlas(GalleryAtlas.Name).Size(200, 100);
        var hidden = q.Sprite("button", "Hidden").Atlas(GalleryAtlas.Name).Size(50, 50).At(0, 200);
        hidden.Object.SetActive(false);
        var probe = q.Object("Probe").AddComponent(new Probe(journal));
        page = new Page { Under = under, Panel = panel, Button = button, Hidden = hidden, Probe = probe };
        under.HitBox().OnClick(() => page.UnderClicks++);
        button.OnClick(() => page.Clicks++);
        t.Step();
        return page;
    }

    private static List<string> Drawn(UiTestWorld t) => t.World.DrawList.Sorted().Select(i => i.Object.Name).ToList();

    [Fact]
    public void Set_aside_it_is_not_drawn_updated_or_touched_and_it_comes_back_as_it_was_without_switch_calls()
    {
        using var t = new UiTestWorld();
        var journal = new List<string>();
        var page = Make(t, journal);
        var order = Drawn(t);
        Assert.Equal(["Under", "Ok"], order);
        journal.Clear();

        page.Panel.Object.SetAside(true);
        var (updates, lates) = (page.Probe.Updates, page.Probe.LateUpdates);
        t.Step(3);
        Assert.Equal((updates, lates), (page.Probe.Updates, page.Probe.LateUpdates));
        Assert.Equal(["Under"], Drawn(t));
        // the picture of the button; the button's and the probe's frame calls
        Assert.Equal((1, 3), (t.World.DrawList.ParkedCount, t.World.ParkedFrameCalls));
        Assert.False(page.Button.Object.ActiveInHierarchy);
        Assert.True(page.Button.Object.ActiveSelf);
        // a tap on the page's button reaches what is really there
        t.Tap(0, 0);
        Assert.Equal((0, 1), (page.Clicks, page.UnderClicks));
        Assert.Same(page.Under.Object, t.World.Pointer.TopHit(Vector2.Zero)?.Object);
        // switched on while aside, it waits to show
        page.Hidden.Object.SetActive(true);
        t.Step();
        Assert.Equal(["Under"], Drawn(t));

        Assert.False(t.World.DrawList.ParkedKeysStale);
        page.Panel.Object.SetAside(false);
        Assert.Equal((0, 0), (t.World.DrawList.ParkedCount, t.World.ParkedFrameCalls));
        Assert.Empty(journal);
        Assert.Equal(["Under", "Ok", "Hidden"], Drawn(t));
        t.Step();
        Assert.Equal(updates + 1, page.Probe.Updates);
        t.Tap(0, 0);
        Assert.Equal((1, 1), (page.Clicks, page.UnderClicks));
    }

    [Fact]
    public void Its_frame_calls_come_back_in_their_turns_among_the_others()
    {
        using var t = new UiTestWorld();
        var turns = new List<string>();
        var group = t.World.CreateObject("Group");
        // woken in turn: in, out, in, out, in
        foreach (var (name, inside) in new[] { ("A", true), ("B", false), ("C", true), ("D", false), ("E", true) })
        {
            var o = t.World.CreateObject(name);
            if (inside)
            {
                o.SetParent(group);
            }
            o.AddComponent(new Turn(turns));
        }
        t.Step();
        group.SetAside(true);
        t.Step();
        turns.Clear();
        t.Step();
        Assert.Equal(["B", "D"], turns);
        group.SetAside(false);
        turns.Clear();
        t.Step();
        Assert.Equal(["A", "B", "C", "D", "E"], turns);
        // and again, with one of them switched off and on while aside
        group.SetAside(true);
        group.GetChild(1).SetActive(false);
        group.GetChild(1).SetActive(true);
        group.SetAside(false);
        turns.Clear();
        t.Step();
        Assert.Equal(["A", "B", "C", "D", "E"], turns);

        // one switched off and on by its own switch while aside, one moved into another subtree
        // set aside, and the two subtrees brought back one after the other: each called once, in turn
        var other = t.World.CreateObject("Other");
        group.SetAside(true);
        other.SetAside(true);
        var c = group.GetChild(1).GetComponent<Turn>()!;
        c.Enabled = false;
        c.Enabled = true;
        group.GetChild(0).SetParent(other);
        group.SetAside(false);
        turns.Clear();
        t.Step();
        Assert.Equal(["B", "C", "D", "E"], turns);
        other.SetAside(false);
        turns.Clear();
        t.Step();
        Assert.Equal(["A", "B", "C", "D", "E"], turns);

        // of the two left inside (C, E), one switched off and one destroyed while aside leave the
        // parked calls; switched on again after the return, the one is called once, in its turn
        group.SetAside(true);
        Assert.Equal(2, t.World.ParkedFrameCalls);
        var off = group.GetChild(0).GetComponent<Turn>()!;
        off.Enabled = false;
        t.World.Destroy(group.GetChild(1));
        t.Step();
        Assert.Equal(0, t.World.ParkedFrameCalls);
        group.SetAside(false);
        turns.Clear();
        t.Step();
        Assert.Equal(["A", "B", "D"], turns);
        off.Enabled = true;
        turns.Clear();
        t.Step();
        Assert.Equal(["A", "B", "C", "D"], turns);

        // what moved in (B) or out (C) while the group was shown, and what was woken inside it
        // since (F), is where it stands at the next setting aside
        var b = t.World.Find("B")!;
        b.SetParent(group);
        group.GetChild(0).SetParent(t.Root);
        var f = t.World.CreateObject("F");
        f.SetParent(group);
        f.AddComponent(new Turn(turns));
        t.Step();
        group.SetAside(true);
        turns.Clear();
        t.Step();
        Assert.Equal(["A", "C", "D"], turns);
        group.SetAside(false);
        turns.Clear();
        t.Step();
        Assert.Equal(["A", "B", "C", "D", "F"], turns);
    }

    [Fact]
    public void Its_order_changed_while_aside_holds_when_it_comes_back_and_changes_elsewhere_leave_its_keys_standing()
    {
        using var t = new UiTestWorld();
        var page = Make(t, []);
        Assert.Equal(["Under", "Ok"], Drawn(t));
        page.Panel.Object.SetAside(true);
        t.Ui.Sprite("button", "Other").Atlas(GalleryAtlas.Name).Size(20, 20).Depth(3);
        Assert.False(t.World.DrawList.ParkedKeysStale);
        page.Panel.Depth = -1;
        Assert.True(t.World.DrawList.ParkedKeysStale);
        page.Panel.Object.SetAside(false);
        Assert.Equal(["Ok", "Under", "Other"], Drawn(t));
        Assert.Same(page.Under.Object, t.World.Pointer.TopHit(Vector2.Zero)?.Object);
    }

    [Fact]
    public void An_object_switched_off_inside_stays_off_and_one_woken_aside_starts_when_it_comes_back()
    {
        using var t = new UiTestWorld();
        var journal = new List<string>();
        var page = Make(t, journal);
        page.Panel.Object.SetAside(true);
        page.Button.Object.SetActive(false);
        var late = UiBuilder.Under(page.Panel.Object).Object("Late").AddComponent(new Probe(journal));
        t.Step(2);
        Assert.Equal((0, 0), (late.Starts, late.Updates));

        page.Panel.Object.SetAside(false);
        t.Step();
        Assert.False(page.Button.Object.ActiveInHierarchy);
        Assert.DoesNotContain("Ok", Drawn(t));
        Assert.Equal((1, 1), (late.Starts, late.Updates));
        page.Button.Object.SetActive(true);
        Assert.Contains("Ok", Drawn(t));
    }

    [Fact]
    public void Nested_groups_each_keep_their_own_setting_and_objects_moved_in_or_out_follow_where_they_are()
    {
        using var t = new UiTestWorld();
        var journal = new List<string>();
        var page = Make(t, journal);
        var inner = UiBuilder.Under(page.Panel.Object).Panel("Inner").Depth(6);
        var innerPicture = UiBuilder.Under(inner.Object).Sprite("button", "InnerPicture").Atlas(GalleryAtlas.Name).Size(20, 20).At(100, 300);
        var loose = t.Ui.Sprite("button", "Loose").Atlas(GalleryAtlas.Name).Size(20, 20).At(-100, 300);
        Assert.Equal(["Under", "Loose", "Ok", "InnerPicture"], Drawn(t));

        inner.Object.SetAside(true);
        page.Panel.Object.SetAside(true);
        Assert.Equal(["Under", "Loose"], Drawn(t));
        Assert.Equal(2, t.World.DrawList.ParkedCount);
        // moved under the set-aside page, a shown picture goes with it
        loose.Object.SetParent(page.Panel.Object);
        Assert.Equal(["Under"], Drawn(t));

        page.Panel.Object.SetAside(false);
        Assert.False(innerPicture.Object.ActiveInHierarchy);
        Assert.Equal(["Under", "Ok", "Loose"], Drawn(t));
        inner.Object.SetAside(false);
        Assert.Equal(["Under", "Ok", "Loose", "InnerPicture"], Drawn(t));
        Assert.Equal(0, t.World.DrawList.ParkedCount);

        // moved back out while the page is aside, it shows; the page's order changed meanwhile holds when it comes back
        page.Panel.Object.SetAside(true);
        Assert.Equal(3, t.World.DrawList.ParkedCount);
        loose.Object.SetParent(t.Root);
        Assert.Equal(["Under", "Loose"], Drawn(t));
        page.Panel.Depth = -1;
        page.Panel.Object.SetAside(false);
        Assert.Equal(["Ok", "Under", "Loose", "InnerPicture"], Drawn(t));
    }

    [Fact]
    public void Pictures_that_leave_while_aside_or_after_the_return_are_drawn_no_more()
    {
        using var t = new UiTestWorld();
        var group = UiBuilder.Under(t.Ui.Panel("Page").Object).Object("Group");
        var ui = UiBuilder.Under(group);
        var gone = ui.Sprite("button", "Gone").Atlas(GalleryAtlas.Name).Size(20, 20);
        var later = ui.Sprite("button", "Later").Atlas(GalleryAtlas.Name).Size(20, 20);
        var kept = ui.Sprite("button", "Kept").Atlas(GalleryAtlas.Name).Size(20, 20);
        t.Step();
        Assert.Equal(["Gone", "Later", "Kept"], Drawn(t));

        // one leaves while its subtree is aside, and a picture shown meanwhile elsewhere takes its place in the tables
        group.SetAside(true);
        gone.Enabled = false;
        t.Ui.Sprite("button", "Elsewhere").Atlas(GalleryAtlas.Name).Size(20, 20);
        t.Step();
        Assert.Equal(["Elsewhere"], Drawn(t));
        group.SetAside(false);
        Assert.Equal(["Later", "Kept", "Elsewhere"], Drawn(t));

        // one that leaves after the return is no longer counted as parked
        later.Enabled = false;
        Assert.Equal(["Kept", "Elsewhere"], Drawn(t));
        group.SetAside(true);
        group.SetAside(false);
        Assert.Equal(["Kept", "Elsewhere"], Drawn(t));
        Assert.Equal(0, t.World.DrawList.ParkedCount);
    }

    /// <summary>Hears of its subtree's setting aside only.</summary>
    private sealed class Going(List<string> heard) : Component
    {
        protected override void OnSetAside() => heard.Add(Object.Name + ":aside");
    }

    /// <summary>Hears of its subtree's return only.</summary>
    private sealed class Coming(List<string> heard) : Component
    {
        protected override void OnBroughtBack() => heard.Add(Object.Name + ":back");
    }

    [Fact]
    public void Each_component_hears_the_calls_it_takes_while_it_is_enabled_under_the_group_and_only_then()
    {
        using var t = new UiTestWorld();
        var heard = new List<string>();
        var group = new SceneObject("Group");
        group.SetParent(t.Root);
        var inner = new SceneObject("Inner");
        inner.SetParent(group);
        var outside = new SceneObject("Outside");
        outside.SetParent(t.Root);
        var a = new SceneObject("A");
        a.SetParent(inner);
        a.AddComponent(new Going(heard));
        var b = new SceneObject("B");
        b.SetParent(inner);
        var coming = b.AddComponent(new Coming(heard));
        var c = new SceneObject("C");
        c.SetParent(group);
        c.AddComponent(new Going(heard));
        c.AddComponent(new Coming(heard));
        t.Step();

        group.SetAside(true);
        group.SetAside(false);
        Assert.Equal(["A:aside", "B:back", "C:aside", "C:back"], heard.Order());

        // switched off, moved out, or set aside again inside a subtree already aside: no call
        heard.Clear();
        coming.Enabled = false;
        c.SetParent(outside);
        group.SetAside(true);
        inner.SetAside(true);
        group.SetAside(false);
        Assert.Equal(["A:aside"], heard);
        inner.SetAside(false);
        Assert.Equal(["A:aside"], heard);

        // back on and back in: heard again; a component that left takes nothing of the one that took its place
        heard.Clear();
        coming.Enabled = true;
        c.SetParent(group);
        group.SetAside(true);
        group.SetAside(false);
        Assert.Equal(["A:aside", "B:back", "C:aside", "C:back"], heard.Order());
    }

    [Fact]
    public void Setting_aside_stops_its_routines_and_settles_its_pressed_button_and_gliding_list()
    {
        using var t = new UiTestWorld();
        var journal = new List<string>();
        var page = Make(t, journal);
        var looping = page.Panel.Object.AddComponent<Looping>();
        looping.StartRoutine(looping.Loop());
        var outside = t.Root.AddComponent<Looping>();
        outside.StartRoutine(outside.Loop());
        ScrollView list = null!;
        list = UiBuilder.Under(page.Panel.Object).ScrollView("List", 300, 400).At(0, -300).With(l =>
            l.Grid("Grid").At(0, 175).Cell(300, 50).Columns(1).With(cells =>
            {
                for (var i = 0; i < 20; i++)
                {
                    cells.Sprite("row", "Row" + i).Atlas(GalleryAtlas.Name).Size(300, 50).DragScroll();
                }
            }));
        t.Step();
        // a fling on the list, then the button held down
        t.Drag(new Vector2(0, -400), new Vector2(0, -300), 4);
        Assert.NotEqual(Vector3.Zero, list.Momentum);
        var button = page.Button.Object.GetComponent<Button>()!;
        t.Pointer(0, 0, true);
        Assert.Equal(ButtonState.Pressed, button.State);

        page.Panel.Object.SetAside(true);
        Assert.Equal(ButtonState.Normal, button.State);
        Assert.Equal(Vector3.Zero, list.Momentum);
        var (inside, beside) = (looping.Steps, outside.Steps);
        t.Step(3);
        Assert.Equal(inside, looping.Steps);
        Assert.Equal(beside + 3, outside.Steps);
        var scrolled = list.Object.LocalPosition;

        t.Pointer(0, 0, false);
        page.Panel.Object.SetAside(false);
        t.Step(5);
        Assert.Equal(0, page.Clicks);
        Assert.Equal(scrolled, list.Object.LocalPosition);
        Assert.DoesNotContain(journal, j => j.EndsWith(":off", StringComparison.Ordinal));
    }
}
