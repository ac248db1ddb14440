// The side-by-side test waits on the threads it starts, on purpose: each is a world of its own.
#pragma warning disable xUnit1031

using System.Reflection;
using System.Runtime.CompilerServices;
using QMDefine;
using QMModel;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Architecture;

/// <summary>
/// The game is wired in one place (GameWiring): each world gets its own implementation of every
/// face a layer asks for, a test world its stand-ins through the same place, and a face the wiring
/// leaves out refuses the world as it is made. Nothing of it is held process-wide.
/// </summary>
public sealed class WiringTests
{
    // a thread that inherits no world from the test that starts it, as a test beside it would be
    private static Thread Clean(Action body)
    {
        using (ExecutionContext.SuppressFlow())
        {
            var t = new Thread(() => body());
            t.Start();
            return t;
        }
    }

    [Fact]
    public void Two_worlds_side_by_side_each_send_the_player_s_message_through_their_own_outside_services()
    {
        var outside = new[] { new OutsideStandIn(), new OutsideStandIn() };
        var players = new IPlayerState?[2];
        var failures = new Exception?[2];
        using var made = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(i => Clean(() =>
        {
            try
            {
                using var w = new GameTestWorld(standIns: s => s.Add<IOutsideServices>(outside[i]));
                Assert.True(made.SignalAndWait(TimeSpan.FromMinutes(1)), "the other world never came"); // wired now too
                // the settings page's support message, as the player sends it
                DataManager.instance.sendVOC("player@example.com", "from world " + i);
                players[i] = WorldServices.Get<IPlayerState>();
                Assert.Same(DataManager.instance, players[i]);
                // what the stand-in does not replace stays the game's own
                Assert.IsType<QMModel.ConnectionServices>(WorldServices.Get<ICloudAccount>());
            }
            catch (Exception e)
            {
                failures[i] = e;
            }
        })).ToList();
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromMinutes(2)), "a world never finished"));

        Assert.All(failures, Assert.Null);
        Assert.Equal(["from world 0"], outside[0].Messages);
        Assert.Equal(["from world 1"], outside[1].Messages);
        Assert.NotSame(players[0], players[1]);
    }

    [Fact]
    public void The_wiring_names_an_implementation_of_every_face_the_game_asks_for_the_game_screen_s_while_it_is_up()
    {
        // the faces are read from the game's code: the ones each layer asks of the layers above
        Assert.Superset(
            new HashSet<Type> { typeof(IPlayerState), typeof(ICloudAccount), typeof(IOfferwallServer), typeof(IOutsideServices), typeof(IDungeonRuns), typeof(IFrameworkTemplateSets), typeof(IRewardButtons), typeof(ITutorialSteps), typeof(IDungeonScreen) },
            WorldServices.Faces.ToHashSet());
        using var t = new GameTestWorld();
        WorldServices.Of(t.World)!.CheckComplete();

        var screenFaces = new[] { typeof(IRewardButtons), typeof(ITutorialSteps), typeof(IDungeonScreen) };
        var find = typeof(WorldServices).GetMethod(nameof(WorldServices.Find), [typeof(World)])!;
        object? Served(Type face) => find.MakeGenericMethod(face).Invoke(null, [t.World]);
        foreach (var face in WorldServices.Faces)
        {
            if (screenFaces.Contains(face))
            {
                Assert.Null(Served(face)); // no game screen yet
            }
            else
            {
                Assert.True(Served(face) is { } service && face.IsInstanceOfType(service), face.Name + " has no implementation");
            }
        }

        var gm = t.World.CreateObject("GameRoot").AddComponent<GameMain>();
        gm.Enabled = false;
        DataManager.instance.GM = gm;
        Assert.All(screenFaces, face => Assert.Same(gm, Served(face)));
    }

    [Fact]
    public void A_face_left_out_refuses_the_world_naming_it_and_an_unwired_world_says_so_where_it_is_asked()
    {
        using var bare = new World(new WorldOptions { Headless = true, TimeSource = new ManualTimeSource() });
        var services = WorldServices.Begin(bare);
        foreach (var face in WorldServices.Faces.Where(f => f != typeof(IDungeonRuns) && f != typeof(ITutorialSteps)))
        {
            typeof(WiringTests).GetMethod(nameof(Nothing), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(face).Invoke(null, [services]);
        }
        var refused = Assert.Throws<InvalidOperationException>(services.CheckComplete);
        Assert.Equal("the world's wiring names no implementation of IDungeonRuns, ITutorialSteps", refused.Message);
#if DEBUG
        Assert.Throws<InvalidOperationException>(services.Close);
#endif
        // a second wiring of one world is a fault too
        Assert.Throws<InvalidOperationException>(() => WorldServices.Begin(bare));

        using var unwired = new World(new WorldOptions { Headless = true, TimeSource = new ManualTimeSource() });
        var asked = Assert.Throws<InvalidOperationException>(() => WorldServices.Get<IPlayerState>());
        Assert.Contains("IPlayerState is asked for in a world that was not wired", asked.Message);
    }

    [Fact]
    public void A_world_s_services_are_named_as_it_is_made_and_no_slot_or_module_initializer_of_the_game_holds_one()
    {
        using var t = new GameTestWorld();
        Assert.Throws<InvalidOperationException>(() => WorldServices.Of(t.World)!.Add<IDungeonRuns>(() => null));

        var game = typeof(GameWiring).Assembly.GetTypes();
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        Assert.Empty(game.SelectMany(type => type.GetMethods(statics)).Where(m => m.IsDefined(typeof(ModuleInitializerAttribute))).Select(m => m.DeclaringType + "." + m.Name));
        // a face's implementation is never kept in a static member of the face
        Assert.Empty(game.Where(type => type.IsInterface)
            .SelectMany(face => face.GetProperties(statics).Where(p => p.CanWrite).Select(p => face.Name + "." + p.Name)
                .Concat(face.GetFields(statics).Where(f => !f.IsLiteral).Select(f => face.Name + "." + f.Name))));
    }

    private static void Nothing<T>(WorldServices services) where T : class, IWorldService => services.Add<T>(() => null);

    private sealed class OutsideStandIn : IOutsideServices, IOperatorReports
    {
        public List<string> Messages { get; } = [];

        public string AccessId => "";

        public void Broadcast(NotiPositionType type, int weaponIndex)
        {
        }

        public void SubmitRanking(Dictionary<DungeonType, int> floors)
        {
        }

        public void PostLeaderboardScore(string key, int score)
        {
        }

        public void UnlockAchievement(string key)
        {
        }

        public IOperatorReports NewReports() => this;

        public void addParam(string key, string value)
        {
        }

        public HttpTransfer? SupportRequest(string message, byte[] save)
        {
            Messages.Add(message);
            return null;
        }

        public void TopItem(string name, string type, int itemIndex, string itemName, int usingCost)
        {
        }

        public void LogPush(string locale)
        {
        }
    }
}
