/*
 * Tests how QMSceneManager swaps the title and game roots, directly or behind a loading screen,
 * and how it runs the sliding doors that hide a change of view. Two stub roots count their
 * Initialize calls, so a test can tell when the target scene has really started. Frames last 0.1
 * seconds, so step counts translate directly into the door times: Step(6) is 0.6 seconds. SetRoots
 * has to come before any SceneChange, and the constructor sees to that.
 */
using QMDefine;
using QMModel;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Scene;

namespace Vornish.Game.Tests.framework;

public sealed class SceneManagerTests : IDisposable
{
    private sealed class Root : SceneBase
    {
        public int Initialized;

        public override void Initialize() => Initialized++;
    }

    private readonly GameTestWorld _t = new(dt: 0.1f);
    private readonly Root _title;
    private readonly Root _game;
    private readonly QMSceneManager _sm;

    public SceneManagerTests()
    {
        var w = _t.World;
        _title = w.CreateObject("TitleRoot").AddComponent<Root>();
        var game = new SceneObject("GameRoot");
        // Switched off before it joins the world, so that its Initialize waits until a scene
        // change activates it.
        game.SetActive(false);
        _game = game.AddComponent<Root>();
        w.AddRoot(game);
        _sm = QMSceneManager.instance;
        _sm.SetRoots(_title, _game);
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Switching_without_loading_is_immediate_and_the_title_never_hides_the_game()
    {
        _sm.SceneChange(SceneType.Game, false);
        Assert.False(_title.Object.ActiveSelf);
        Assert.True(_game.Object.ActiveSelf);
        Assert.Equal(SceneType.Game, DataManager.instance.mSceneState);
        _sm.SceneChange(SceneType.Title, false);
        Assert.True(_title.Object.ActiveSelf);
        // Going back to the title only adds it; the game root stays active, unlike the title,
        // which is hidden on the way to the game.
        Assert.True(_game.Object.ActiveSelf);
    }

    [Fact]
    public void Switching_behind_the_loading_screen_waits_for_the_target_to_initialize()
    {
        _sm.SceneChange(SceneType.Game, true);
        var loading = _sm.SceneLoadingObject!;
        // The switch takes four frames: the loading screen alone, then the game root activated,
        // then its Initialize, and only after that the loading screen goes away. Hiding it sooner
        // would show a game not yet set up.
        _t.Step();
        Assert.True(loading.ActiveSelf);
        Assert.False(_game.Object.ActiveSelf);
        _t.Step();
        Assert.True(_game.Object.ActiveSelf);
        Assert.True(loading.ActiveSelf);
        Assert.Equal(0, _game.Initialized);
        _t.Step(); // the game controller's first frame: it initialises
        Assert.Equal(1, _game.Initialized);
        Assert.True(loading.ActiveSelf);
        _t.Step();
        Assert.False(loading.ActiveSelf);
        Assert.Equal(1, _game.Initialized);
    }

    [Fact]
    public void The_door_sequence_calls_load_at_0_6_reopens_at_1_2_and_finishes_at_1_7()
    {
        var log = new List<string>();
        var leftDoor = _sm.LoadingTweenPos[0]!.Object;
        var w = _sm.LoadingBackgrounds[0]!.Width;
        Assert.True(w > 0);
        var start = _t.World.Clock.Time;
        _sm.ChangeView(() => log.Add($"load@{Elapsed()}"), () => log.Add($"done@{Elapsed()}"));
        // Evaluated when a callback runs, not when it is passed, so each log entry carries the
        // moment of its own call.
        string Elapsed() => (_t.World.Clock.Time - start).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

        Assert.True(_sm.LoadingParentObject!.ActiveSelf);
        _t.Step(6);
        Assert.Equal(["load@0.6"], log);
        // The left door is closed at minus one picture width and open at minus two, so a closing
        // door moves right.
        Assert.Equal(-w, leftDoor.LocalPosition.X, 1); // closed
        // frame times are summed in single precision: the mark may fall a frame late
        Assert.True(_t.Host.RunUntil(() => _sm.eMoveDungeonState == LoadingState.Complete, 7));
        _t.Step(10);
        Assert.Equal(2, log.Count);
        Assert.Equal("load@0.6", log[0]);
        // Skips the five characters of "done@" and parses the time; the range allows for the one
        // late frame.
        Assert.InRange(double.Parse(log[1][5..], System.Globalization.CultureInfo.InvariantCulture), 1.7, 1.8);
        Assert.Equal(LoadingState.None, _sm.eMoveDungeonState);
        Assert.Equal(-2 * w, leftDoor.LocalPosition.X, 1); // open again, outside the screen

        // the next wall slides in from outside again instead of appearing closed at once
        _sm.ChangeView(null, null);
        _t.Step(1);
        Assert.True(leftDoor.LocalPosition.X < -w - 10, $"left door at {leftDoor.LocalPosition.X}, closed is {-w}");
    }

    [Fact]
    public void Missing_callbacks_and_a_restart_while_closed()
    {
        _sm.ChangeView(null, null);
        _t.Step(25);
        // 2.5 seconds is well past the 1.7 at which a finished callback would run, yet without one
        // the state does not return to None.
        Assert.Equal(LoadingState.Complete, _sm.eMoveDungeonState); // no finished callback: it stays

        var log = new List<string>();
        _sm.ChangeView(() => log.Add("first"), null);
        _t.Step(7); // doors closed, first load ran
        // Restarting after the first load has run starts the sequence over with the new callbacks:
        // "first" is not called again, and 2.0 seconds cover the whole second run.
        _sm.ChangeView(() => log.Add("second"), () => log.Add("done"));
        _t.Step(20);
        Assert.Equal(["first", "second", "done"], log);
    }

    [Theory]
    [InlineData(0, "loading_dungeon")]
    [InlineData(1, "loading_town")]
    [InlineData(2, "loading_world")]
    [InlineData(3, "loading_town")]
    [InlineData(-1, "loading_town")]
    public void Loading_wall_pictures(int select, string expected)
    {
        // Sets a known picture first, so the result does not depend on the wall's initial state.
        // Selections 3 and -1 then still show the town.
        _sm.loadingWallSetting(1);
        _sm.loadingWallSetting(select);
        Assert.All(_sm.LoadingBackgrounds, d => Assert.Equal(expected, d!.SpriteName));
    }
}
