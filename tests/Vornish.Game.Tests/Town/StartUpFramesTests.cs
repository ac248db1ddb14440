using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Flow;
using Vornish.Game.Tests.Persistence;
using Vornish.Game.Tests.Server;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>
/// The game screen's start-up over the frames after its root shows: nothing of it is seen, fights,
/// saves or takes a tap until the whole screen is there, and the start's popups come with it.
/// </summary>
public sealed class StartUpFramesTests
{
    private static readonly DateTime Now = DateTimeOffset.FromUnixTimeSeconds(PlayerWorld.ClockSeconds).UtcDateTime;

    private static bool Under(SceneObject? o, SceneObject root)
    {
        for (; o is not null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }
        return false;
    }

    private static List<Panel> RootPanels(GameMain gm) =>
        [.. gm.Object.Children.Select(c => c.GetComponent<Panel>()).OfType<Panel>()];

    [Fact]
    public void Until_the_last_part_the_screen_is_undrawn_the_runs_still_and_nothing_saved_then_all_comes_at_once()
    {
        // an hour away: the offline reward opens at the start, and the start saves
        using var g = new GameWorld(dm =>
        {
            RichState.Fill(dm);
            dm.mLastSaveDateTime = Now.AddHours(-1);
        }, start: false);
        var panels = RootPanels(g.Gm);
        Assert.NotEmpty(panels);
        var alphas = panels.Select(p => p.Alpha).ToList();
        var saved = g.StoredSave;

        g.Gm.Object.SetActive(true);
        var frames = 0;
        var runs = new List<DungeonObject>();
        for (g.Step(); !g.Gm.mInitFlag && frames < GameWorld.StartUpFramesAtMost; g.Step())
        {
            frames++;
            Assert.True(g.Gm.StartingUp);
            Assert.All(panels, p => Assert.Equal(0f, p.Alpha));
            // nothing of the root is drawn, whatever panel it sits under
            Assert.DoesNotContain(g.Gm.Object.GetComponentsInChildren<Widget>(), w => w.IsVisible);
            Assert.Equal(saved, g.StoredSave);
            Assert.False(PopupManager.instance.IsOpened(PopupType.OfflineRewardPopup));
            runs = [.. g.Dm.mDungeonObjectList.Values.OfType<DungeonObject>()];
            Assert.All(runs, r => Assert.True(r.HeldForStart));
        }
        // spread over frames, and finished
        Assert.InRange(frames, 2, GameWorld.StartUpFramesAtMost - 1);
        Assert.False(g.Gm.StartingUp);
        Assert.Equal(alphas, panels.Select(p => p.Alpha));
        Assert.NotEqual(saved, g.StoredSave);
        Assert.True(PopupManager.instance.IsOpened(PopupType.OfflineRewardPopup));
        Assert.Equal(5, runs.Count);
        Assert.All(runs, r => Assert.False(r.HeldForStart));
        Assert.Empty(g.Errors());
    }

    [Fact]
    public void A_tap_on_the_inventory_tab_during_the_start_up_reaches_the_loading_screen_not_the_half_built_game()
    {
        using var run = new GameRun(new TestHttp { InnerHandler = new SocketsHttpHandler() }, dt: 0.05f, quietSounds: true);
        try
        {
            GameMain? game = null;
            Vector2 tab = default;
            GameLoopFlowTests.EnterGame(run, gm =>
            {
                game = gm;
                // where the tab will stand (its place is laid out with the root, before the start)
                var o = gm.Object.FindDescendant("InventoryTab")!;
                tab = new Vector2(o.Position.X, o.Position.Y) / InputState.WorldUnitsPerPixel;
            }, untilStarted: false);
            Assert.True(run.RunUntil(() => game!.StartingUp, 200), "the start-up did not begin");
            var taps = 0;
            while (game!.StartingUp && taps < GameWorld.StartUpFramesAtMost)
            {
                Assert.False(Under(run.World.Pointer.TopHit(tab)?.Object, game.Object));
                run.Tap(tab);
                taps++;
            }
            Assert.True(game.mInitFlag);
            Assert.True(taps >= 1);
            run.Step(10);
            Assert.False(game.InventoryShown);
            Assert.Equal(0, run.World.CallbackErrors);
        }
        finally
        {
            GameBoot.StopServer();
        }
    }
}
