/*
 * Drives a TestWorld frame by frame and checks which callbacks components get, in which order, and
 * what the world reports about its objects meanwhile. Most order checks work through Probe, which
 * writes each callback to a journal, and Add, which puts a Probe on a new object and brings that
 * object into the world. A journal thus holds the calls made during set-up first and those of each
 * Step after them, unless a test clears it in between. The other tests cover lookups, templates,
 * scene loads and a callback that throws.
 */
using Vornish.Engine;

namespace Vornish.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    /// <summary>Writes every callback it gets into a shared journal as "name:call".</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Has to be set in the initializer, before the component is added, if the early callbacks
        /// are to land in the shared list; a probe without one writes to a list of its own.
        /// </summary>
        public List<string> Journal { get; set; } = [];
        /// <summary>
        /// Runs at the end of Update, after the entry is written, so its effects stand behind
        /// "name:Update" in the journal. It gets the probe itself so that an action can clear this
        /// property and run just once.
        /// </summary>
        public Action<Probe>? OnUpdateDo { get; set; }

        private void Note(string call) => Journal.Add($"{Name}:{call}");

        protected override void Awake() => Note("Awake");

        protected override void OnEnable() => Note("OnEnable");

        protected override void Start() => Note("Start");

        protected override void Update()
        {
            Note("Update");
            OnUpdateDo?.Invoke(this);
        }

        protected override void LateUpdate() => Note("LateUpdate");

        protected override void OnDisable() => Note("OnDisable");

        protected override void OnDestroy() => Note("OnDestroy");

        protected override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");

        protected override void OnApplicationQuit() => Note("Quit");
    }

    /// <summary>
    /// The active flag is set before the component is added and before the object enters the world.
    /// An object asked to be inactive therefore arrives inactive, and its Awake waits until it is
    /// activated. With no parent it becomes a root; otherwise it enters the world through its
    /// parent.
    /// </summary>
    private static Probe Add(World w, string name, List<string> journal, bool active = true, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        o.SetActive(active);
        var p = o.AddComponent(new Probe { Journal = journal });
        if (parent is null)
        {
            w.AddRoot(o);
        }
        else
        {
            o.SetParent(parent);
        }
        return p;
    }

    /// <summary>
    /// Each entry pairs a scenario name with the whole expected journal. The "|" marks split it
    /// into set-up, first frame and second frame. The names double as the case labels in
    /// Callback_order, so a changed name has to be changed in both places; a name without a case
    /// sets up nothing and fails on a journal of two bare marks.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        {
            "active at creation",
            ["a:Awake", "a:OnEnable", "|", "a:Start", "a:Update", "a:LateUpdate", "|", "a:Update", "a:LateUpdate"]
        },
        {
            "inactive, then activated mid-frame by another component",
            ["b:Awake", "b:OnEnable", "|", "b:Start", "b:Update", "a:Awake", "a:OnEnable", "b:LateUpdate", "|", "a:Start", "b:Update", "a:Update", "b:LateUpdate", "a:LateUpdate"]
        },
        {
            "destroyed mid-frame: calls go on until the end of the frame",
            ["a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable", "|", "a:Start", "b:Start", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate", "b:OnDisable", "b:OnDestroy", "|", "a:Update", "a:LateUpdate"]
        },
        {
            "switched off and on again by a component before it: its turn comes in the same frame",
            ["a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable", "|", "a:Start", "b:Start", "a:Update", "b:OnDisable", "a:LateUpdate", "|", "a:Update", "b:OnEnable", "b:Update", "a:LateUpdate", "b:LateUpdate"]
        },
        {
            "switched off and on again by a component after it: its turn has passed",
            ["a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable", "|", "a:Start", "b:Start", "a:Update", "b:Update", "a:OnDisable", "b:LateUpdate", "|", "b:Update", "a:OnEnable", "a:LateUpdate", "b:LateUpdate"]
        },
        {
            "added during another component's frame call",
            ["a:Awake", "a:OnEnable", "|", "a:Start", "a:Update", "c:Awake", "c:OnEnable", "a:LateUpdate", "|", "c:Start", "a:Update", "c:Update", "a:LateUpdate", "c:LateUpdate"]
        },
    };

    /// <summary>
    /// Sets up the objects for one scenario, then runs two frames with a mark before each. In the
    /// journal, an object that appears in the middle of a frame gets Awake and OnEnable at once,
    /// inside the Update that caused it, but its Start and frame calls wait for the next frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Callback_order(string scenario, string[] expected)
    {
        using var t = new TestWorld();
        var w = t.World;
        var journal = new List<string>();
        switch (scenario)
        {
            case "active at creation":
                Add(w, "a", journal);
                break;
            case "inactive, then activated mid-frame by another component":
                // a is created first but activated last, and in the second frame it updates after
                // b: for an object that was inactive so far, the place in the order comes from its
                // activation, not from its creation.
                var a = Add(w, "a", journal, active: false);
                Add(w, "b", journal).OnUpdateDo = p =>
                {
                    a.Object.SetActive(true);
                    p.OnUpdateDo = null;
                };
                break;
            case "destroyed mid-frame: calls go on until the end of the frame":
                var first = Add(w, "a", journal);
                var second = Add(w, "b", journal);
                first.OnUpdateDo = p =>
                {
                    w.Destroy(second.Object);
                    // Clearing the action keeps the second frame from destroying the same object
                    // again.
                    p.OnUpdateDo = null;
                };
                break;
            case "switched off and on again by a component before it: its turn comes in the same frame":
            case "switched off and on again by a component after it: its turn has passed":
                var early = Add(w, "a", journal);
                var late = Add(w, "b", journal);
                // Only the first of the two names contains "before". There a switches b; in the
                // other b switches a, whose Update turn is already over when it comes back, so in
                // that frame it gets LateUpdate only.
                var (toggler, toggled) = scenario.Contains("before", StringComparison.Ordinal) ? (early, late) : (late, early);
                var calls = 0;
                // The first call gives ++calls == 1 and switches the object off; the second, one
                // frame later, gives 2 and switches it on. The object keeps its old place in the
                // order, unlike one activated for the first time.
                toggler.OnUpdateDo = _ => toggled.Object.SetActive(++calls != 1);
                break;
            case "added during another component's frame call":
                Add(w, "a", journal).OnUpdateDo = p =>
                {
                    var c = new SceneObject("c");
                    c.AddComponent(new Probe { Journal = journal });
                    c.SetParent(p.Object);
                    p.OnUpdateDo = null;
                };
                break;
        }
        journal.Add("|");
        t.Step();
        journal.Add("|");
        t.Step();
        Assert.Equal(expected, journal);
    }

    /// <summary>
    /// Awake and OnEnable come inside SetActive, while Start waits for the next step. Skip(5)
    /// leaves out the five entries already checked, and what remains shows that a second activation
    /// brings OnEnable but no second Awake or Start.
    /// </summary>
    [Fact]
    public void Object_inactive_at_creation_is_created_and_started_only_when_activated()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var p = Add(t.World, "a", journal, active: false);
        t.Step(3);
        Assert.Empty(journal);
        p.Object.SetActive(true);
        Assert.Equal(["a:Awake", "a:OnEnable"], journal);
        t.Step();
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate"], journal);
        p.Object.SetActive(false);
        p.Object.SetActive(true);
        t.Step();
        Assert.Equal(["a:OnDisable", "a:OnEnable", "a:Update", "a:LateUpdate"], journal.Skip(5));
    }

    /// <summary>
    /// Destroy only marks the tree: until the step ends, the parent is not reported as destroyed,
    /// the child can still be found, and both get their frame calls. Teardown then goes object by
    /// object, OnDisable and OnDestroy for the parent before either for the child. Start shows up
    /// here because no step had run before.
    /// </summary>
    [Fact]
    public void Parent_deactivation_reaches_children_and_destroy_runs_disable_then_destroy()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var parent = Add(t.World, "p", journal);
        Add(t.World, "c", journal, parent: parent.Object);
        journal.Clear();
        parent.Object.SetActive(false);
        Assert.Equal(["p:OnDisable", "c:OnDisable"], journal);
        journal.Clear();
        parent.Object.SetActive(true);
        t.World.Destroy(parent.Object);
        Assert.False(parent.Object.IsDestroyed);
        Assert.NotNull(t.World.Find("c"));
        t.Step();
        Assert.True(parent.Object.IsDestroyed);
        Assert.Null(t.World.Find("c"));
        Assert.Equal(["p:OnEnable", "c:OnEnable", "p:Start", "c:Start", "p:Update", "c:Update", "p:LateUpdate", "c:LateUpdate", "p:OnDisable", "p:OnDestroy", "c:OnDisable", "c:OnDestroy"], journal);
    }

    /// <summary>
    /// The repeated SetPaused(true) and Quit are the point: only a change of state is passed on, so
    /// each call reaches a component once.
    /// </summary>
    [Fact]
    public void Pause_resume_and_quit_reach_every_component_once()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        Add(t.World, "a", journal);
        Add(t.World, "b", journal);
        journal.Clear();
        t.World.SetPaused(true);
        t.World.SetPaused(true);
        t.World.SetPaused(false);
        t.World.Quit();
        t.World.Quit();
        Assert.Equal(["a:Pause", "b:Pause", "a:Resume", "b:Resume", "a:Quit", "b:Quit"], journal);
    }

    /// <summary>
    /// A plain name is found at any depth, while a path is followed from the root. The world's
    /// lookups and the component searches skip inactive objects unless told otherwise, but
    /// FindChild on an object returns the hidden child without being asked to.
    /// </summary>
    [Fact]
    public void Lookups_by_name_path_and_type()
    {
        using var t = new TestWorld();
        var w = t.World;
        var root = w.CreateObject("Root");
        var panel = w.CreateObject("Panel", root);
        var hidden = w.CreateObject("Hidden", panel);
        var probe = hidden.AddComponent(new Probe());
        hidden.SetActive(false);

        Assert.Same(panel, w.Find("Panel"));
        Assert.Same(panel, w.Find("Root/Panel"));
        Assert.Null(w.Find("Hidden"));
        Assert.Same(hidden, w.Find("Hidden", includeInactive: true));
        Assert.Same(hidden, root.FindChild("Panel/Hidden"));
        Assert.Null(root.FindChild("Panel/Nope"));
        Assert.Null(w.FindComponent<Probe>());
        Assert.Same(probe, w.FindComponent<Probe>(includeInactive: true));
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Probe>());
    }

    [Fact]
    public void Templates_instantiate_named_clones_at_a_world_position()
    {
        using var t = new TestWorld();
        var w = t.World;
        var built = 0;
        w.Templates.Register("Prefab/Effect/Spark", root =>
        {
            built++;
            root.AddComponent(new Probe());
            new SceneObject("Glow").SetParent(root);
        });
        var parent = w.CreateObject("Parent");
        // The offset parent tells world from local coordinates: had the position been taken as
        // local, the clone would stand at x = 105 instead of 5.
        parent.LocalPosition = new System.Numerics.Vector3(100, 0, 0);
        var clone = w.Instantiate("Prefab/Effect/Spark", new System.Numerics.Vector3(5, 6, 10), parent);
        // The clone is named after the last segment of the template's path, with "(Clone)" added.
        Assert.Equal("Spark(Clone)", clone.Name);
        Assert.Equal(new System.Numerics.Vector3(5, 6, 10), clone.Position);
        Assert.Same(parent, clone.Parent);
        Assert.NotNull(clone.FindChild("Glow"));
        Assert.True(clone.GetComponent<Probe>()!.IsActiveAndEnabled);
        // Registering does not run the builder; the one Instantiate call does.
        Assert.Equal(1, built);
        Assert.Throws<KeyNotFoundException>(() => w.Instantiate("Prefab/None", default));
    }

    [Fact]
    public void Scene_load_keeps_marked_objects_and_builds_the_new_roots_which_start_in_the_frame_of_the_load()
    {
        using var t = new TestWorld();
        var w = t.World;
        var journal = new List<string>();
        w.Scenes.Register("One", x => x.CreateObject("FromOne"));
        w.Scenes.Register("Two", x => Add(x, "FromTwo", journal));
        w.LoadSceneNow("One");
        var kept = w.CreateObject("Manager");
        kept.KeepAcrossLoads = true;
        // LoadScene only queues the change. The old scene stays in place and the operation stays
        // open until the next Step, whereas LoadSceneNow has built its objects by the time it
        // returns.
        var op = w.LoadScene("Two");
        Assert.False(op.IsDone);
        Assert.NotNull(w.Find("FromOne"));
        t.Step();
        Assert.True(op.IsDone);
        Assert.Null(w.Find("FromOne"));
        Assert.NotNull(w.Find("FromTwo"));
        // KeepAcrossLoads carries the very same object over, not a copy; FromOne lacks the mark
        // and is gone.
        Assert.Same(kept, w.Find("Manager"));
        Assert.Equal("Two", w.ActiveSceneName);
        // started at the end of the frame that loaded it (its picture is of the scene set up); its
        // frame calls begin with the next frame
        Assert.Equal(["FromTwo:Awake", "FromTwo:OnEnable", "FromTwo:Start"], journal);
        t.Step();
        Assert.Equal(["FromTwo:Awake", "FromTwo:OnEnable", "FromTwo:Start", "FromTwo:Update", "FromTwo:LateUpdate"], journal);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        // With throwOnError off, the exception is counted and logged and Step returns as usual,
        // which the rest of the test relies on.
        using var t = new TestWorld(throwOnError: false);
        var journal = new List<string>();
        var lines = new List<string>();
        Log.Sink = (_, m) => lines.Add(m);
        try
        {
            Add(t.World, "a", journal).OnUpdateDo = _ => throw new InvalidOperationException("boom");
            Add(t.World, "b", journal);
            t.Step(2);
        }
        finally
        {
            // The sink is static, so it is put back even when an assertion fails; otherwise later
            // tests would go on writing to this list.
            Log.Reset();
        }
        // The action stays in place and throws in both frames, one error each. So a throw does not
        // switch the component off, and b, which comes after it, still gets both of its updates.
        Assert.Equal(2, t.World.CallbackErrors);
        Assert.Equal(2, journal.Count(s => s == "b:Update"));
        Assert.Contains(lines, l => l.Contains("boom"));
    }
}
