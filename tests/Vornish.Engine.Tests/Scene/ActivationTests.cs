/*
 * Builds small object trees in a World, gives them components that record their callbacks, toggles
 * objects with SetActive and compares the record with an expected order or count. Switcher writes
 * to a journal shared by the tree and can run an action from inside its callback, which is how a
 * test changes the tree in the middle of a toggle. Quiet and Starter only count, so they add no
 * allocations of their own. Journals are cleared just before the toggle under test, since adding a
 * component to an active object already enables it.
 */
namespace Vornish.Engine.Tests.Scene;

/// <summary>Showing and hiding: the order of the calls, callbacks that switch objects meanwhile, and no allocation.</summary>
public sealed class ActivationTests
{
    private sealed class Switcher(List<string> journal) : Component
    {
        /// <summary>
        /// Runs inside both callbacks, after the journal entry, so whatever it sets off is written
        /// behind the entry that caused it. The tests set it once the components are in place, or
        /// the set-up would trigger it as well.
        /// </summary>
        public Action? During { get; set; }

        protected override void OnEnable()
        {
            journal.Add(Name + ":on");
            During?.Invoke();
        }

        protected override void OnDisable()
        {
            journal.Add(Name + ":off");
            During?.Invoke();
        }
    }

    private sealed class Quiet : Component
    {
        public int Enables;

        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void Callbacks_that_switch_objects_during_a_toggle_see_the_same_order_as_before()
    {
        using var w = new World();
        var journal = new List<string>();
        var root = w.CreateObject("R");
        var a = w.CreateObject("A", root);
        var b = w.CreateObject("B", root);
        var c = w.CreateObject("C", b);
        var switcher = a.AddComponent(new Switcher(journal));
        b.AddComponent(new Switcher(journal));
        c.AddComponent(new Switcher(journal));
        switcher.During = () => c.SetActive(!c.ActiveSelf);
        journal.Clear();
        root.SetActive(false);
        root.SetActive(true);
        // going off, c is already inactive when a hides it; coming on, a shows c, whose calls run
        // inside a's, and b follows
        Assert.Equal(["A:off", "B:off", "C:off", "A:on", "C:on", "B:on"], journal);
    }

    [Fact]
    public void A_callback_that_hides_what_comes_next_stops_its_calls()
    {
        using var w = new World();
        var journal = new List<string>();
        var root = w.CreateObject("R");
        SceneObject? b = null;
        var a = w.CreateObject("A", root);
        var switcher = a.AddComponent(new Switcher(journal));
        b = w.CreateObject("B", root);
        b.AddComponent(new Switcher(journal));
        // A second component on b shows that the whole object falls silent, not just its first
        // component.
        b.AddComponent(new Switcher(journal));
        root.SetActive(false);
        // Set while the root is hidden, so it first runs when a comes on. b is then hidden before
        // its turn and gets neither an on nor an off.
        switcher.During = () => b!.SetActive(false);
        b.SetActive(true);
        journal.Clear();
        root.SetActive(true);
        Assert.Equal(["A:on"], journal);
        Assert.False(b.ActiveInHierarchy);
    }

    [Fact]
    public void Toggling_a_tree_allocates_nothing_once_warm()
    {
        using var w = new World();
        var root = w.CreateObject("R");
        var quiet = new List<Quiet>();
        for (var i = 0; i < 50; i++)
        {
            var o = w.CreateObject("O" + i, root);
            quiet.Add(o.AddComponent<Quiet>());
            w.CreateObject("Leaf", o).AddComponent<Quiet>();
        }
        // These rounds warm up the code and any buffers it keeps, so that the measured rounds show
        // only what a toggle costs each time.
        for (var i = 0; i < 3; i++)
        {
            root.SetActive(false);
            root.SetActive(true);
        }
        // the lower of two rounds: the runtime's own work on this thread (a tiered recompile, say)
        // can land in one
        var bytes = long.MaxValue;
        for (var round = 0; round < 2; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++)
            {
                root.SetActive(false);
                root.SetActive(true);
                quiet[7].Object.SetActive(false);
                quiet[7].Object.SetActive(true);
            }
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, bytes);
        // One enable on being added, three in the warm-up, then two in each of ten passes over two
        // rounds: 1 + 3 + 40 = 44. Without this check, toggles that reached no component would
        // also count as free of allocation.
        Assert.Equal(1 + 3 + 2 * 2 * 10, quiet[7].Enables);
    }

    private sealed class Starter : Component
    {
        public int Starts;
        public int Updates;

        protected override void Start() => Starts++;

        protected override void Update() => Updates++;
    }

    [Fact]
    public void A_component_hidden_or_switched_off_before_its_first_frame_starts_once_when_it_is_back()
    {
        using var w = new World();
        var hidden = w.CreateObject("Hidden").AddComponent(new Starter());
        var off = w.CreateObject("Off").AddComponent(new Starter());
        // Both are taken out before any Step, one through its object and one through its own
        // Enabled flag, so Start is still owed to each.
        hidden.Object.SetActive(false);
        off.Enabled = false;
        for (var i = 0; i < 3; i++)
        {
            w.Step(0.1f);
        }
        Assert.Equal((0, 0), (hidden.Starts, hidden.Updates));
        Assert.Equal((0, 0), (off.Starts, off.Updates));

        hidden.Object.SetActive(true);
        off.Enabled = true;
        w.Step(0.1f);
        Assert.Equal((1, 1), (hidden.Starts, hidden.Updates));
        Assert.Equal((1, 1), (off.Starts, off.Updates));

        // hidden and shown again after its start: no second start
        hidden.Object.SetActive(false);
        w.Step(0.1f);
        hidden.Object.SetActive(true);
        w.Step(0.1f);
        // Two updates, not three: the step taken while hidden gave none.
        Assert.Equal((1, 2), (hidden.Starts, hidden.Updates));
    }
}
