/*
 * Checks the building blocks the game's managers rest on: the ring pool, the set searched from
 * either side, two ways of reaching a single instance, and the order in which a scene base gets
 * its calls. The nested components only record what the framework does to them. The instances come
 * from static accessors that look in the world in use, so a test has to create its GameTestWorld
 * before it touches one.
 */
using QMModel;
using Vornish.Engine;

namespace Vornish.Game.Tests.framework;

public sealed class CoreTests
{
    private sealed class Dot : Component;

    private sealed class Solo : MonoSingleton<Solo>
    {
        /// <summary>
        /// Tells an instance the accessor made, which is initialized once, from one it merely
        /// found, which stays at 0.
        /// </summary>
        public int Initialized;

        public override void Initialize() => Initialized++;
    }

    private sealed class Boss : Component
    {
        /// <summary>
        /// Kept per world instead of in a plain static, so an instance made in one world is not
        /// handed out in the next.
        /// </summary>
        private static readonly WorldLocal<Boss?> s_instance = new();

        public static Boss instance => Managers.Get(s_instance, "Boss");
    }

    /// <summary>
    /// The turn moves on before it serves, so three slots give 1, 2, 0 and round again, while a
    /// single slot comes back to 0 on every call.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 0, 1, 2, 0, 1 })]
    [InlineData(1, new[] { 0, 0, 0 })]
    public void Ring_pools_serve_in_turn_starting_after_the_first(int count, int[] served)
    {
        using var t = new GameTestWorld();
        t.World.Templates.Register("Prefab/Test/Dot", root => root.AddComponent<Dot>());
        var parent = t.World.CreateObject("Pool");
        var pool = new QMStorageObject<Dot>();
        pool.Initialize("Prefab/Test/Dot", parent, count);
        Assert.Equal(count, pool.size);
        Assert.All(pool.Storage, d => Assert.False(d.Object.ActiveSelf));
        Assert.All(pool.Storage, d => Assert.Same(parent, d.Object.Parent));
        var got = new List<int>();
        foreach (var _ in served)
        {
            var peek = pool.GetStorageObject(0); // looking does not move the turn
            Assert.Same(pool.Storage[0], peek);
            got.Add(Array.IndexOf(pool.Storage, pool.GetStorageObject()));
        }
        Assert.Equal(served, got);
    }

    [Fact]
    public void Pair_set_finds_from_either_side_and_fails_with_the_key()
    {
        var set = new PairSet<int, string>();
        // Two keys share one value on purpose: looking up "a" must give 1, the key added first,
        // while key 2 still finds its own value.
        set.Add(1, "a");
        set.Add(2, "a");
        Assert.Equal(1, set.Find("a"));
        Assert.Equal("a", set.Find(2));
        Assert.False(set.Contains(3));
        Assert.True(set.Contains("a"));
        var e = Assert.Throws<KeyNotFoundException>(() => set.Find(3));
        Assert.Equal("3", e.Message);
        // Cloned at two pairs, before the third is added; a copy that shared its storage would
        // report 3.
        var copy = set.Clone();
        set.Add(3, "c");
        Assert.Equal(2, copy.size);
    }

    [Fact]
    public void Mono_singleton_finds_or_creates_once_and_survives_a_scene_reload()
    {
        using var t = new GameTestWorld();
        t.World.Scenes.Register("Scene", w => w.CreateObject("Content"));
        t.World.LoadSceneNow("Scene");
        var s = Solo.Instance!;
        Assert.Equal("Solo", s.Object.Name);
        Assert.Equal(1, s.Initialized);
        Assert.Same(s, Solo.Instance);
        Assert.True(Solo.HasInstance);

        t.World.LoadSceneNow("Scene");
        Assert.Same(s, Solo.Instance);
        Assert.Equal(1, s.Initialized);

        // After the instance is destroyed the accessor gives null and does not make another, so
        // code that runs late must expect null.
        t.World.Destroy(s.Object);
        t.Step();
        Assert.Null(Solo.Instance);
        Assert.False(Solo.HasInstance);
    }

    [Fact]
    public void Mono_singleton_found_in_the_scene_is_not_initialized()
    {
        using var t = new GameTestWorld();
        var placed = t.World.CreateObject("Placed").AddComponent<Solo>();
        Assert.Same(placed, Solo.Instance);
        Assert.Equal(0, placed.Initialized);
    }

    [Fact]
    public void Manager_accessor_creates_at_most_one_kept_object()
    {
        using var t = new GameTestWorld();
        var a = Boss.instance;
        var b = Boss.instance;
        Assert.Same(a, b);
        Assert.True(a.Object.KeepAcrossLoads);
        Assert.Single(t.World.FindComponents<Boss>());
        // The first world is still alive here, yet the accessor already answers for the newer one.
        using var t2 = new GameTestWorld();
        Assert.NotSame(a, Boss.instance); // a new world gets its own
    }

    private sealed class Controller : SceneBase
    {
        public List<string> Calls = [];
        public int InitFrames = 1;

        public override void AwakeInitialize() => Calls.Add("Awake");

        public override void Initialize() => Calls.Add("Initialize");

        public override void Process() => Calls.Add("Process");

        public override void LateProcess() => Calls.Add("Late");

        public override void EnableProcess() => Calls.Add("Enable");

        public override void DisableProcess() => Calls.Add("Disable");
    }

    [Fact]
    public void Scene_base_holds_process_back_until_initialize_but_not_late_process()
    {
        using var t = new GameTestWorld();
        var root = new SceneObject("Root");
        // Switched off before the component is added and the root joins the world, so the step
        // below must record no call at all.
        root.SetActive(false);
        var c = root.AddComponent<Controller>();
        t.World.AddRoot(root);
        t.Step();
        Assert.Empty(c.Calls);
        root.SetActive(true);
        // Two frames give two pairs of Process and Late, with Initialize just ahead of the first
        // pair. Disable is recorded by switching the root off, without a further step.
        t.Step(2);
        root.SetActive(false);
        Assert.Equal(["Awake", "Enable", "Initialize", "Process", "Late", "Process", "Late", "Disable"], c.Calls);
    }
}
