using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Tests.Server;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Flow;

/// <summary>
/// The real game against its embedded server, started twice on one data folder: what the first
/// session leaves behind is what the second finds.
/// </summary>
internal static class TwoStarts
{
    public static GameRun Start(string dir) =>
        new(new TestHttp { InnerHandler = new SocketsHttpHandler() }, dataDir: dir, dt: 0.05f, quietSounds: true);

    public static void Play(Action<GameRun> first, Action<GameRun> second)
    {
        var dir = Directory.CreateTempSubdirectory("vornish-flow-").FullName;
        try
        {
            using (var run = Start(dir))
            {
                first(run);
            }
            using (var run = Start(dir))
            {
                second(run);
                Assert.Equal(0, run.World.CallbackErrors);
            }
        }
        finally
        {
            GameBoot.StopServer();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The player's change lands just after a periodic save (within the 3 s after it) and the window
    /// closes at once.
    /// </summary>
    public static void ChangeJustAfterAPeriodicSaveAndQuit(GameRun run, GameMain game, Action change)
    {
        var before = game.m_fDataSaveTime;
        Assert.True(run.RunUntil(() => game.m_fDataSaveTime != before, 20 * 20));
        change();
        run.Step(2);
        Assert.True(run.World.Clock.RealTimeSinceStartup - game.m_fDataSaveTime < 3f);
        run.World.Quit();
    }

    /// <summary>Closes by the back key what the start opened (the day's attendance), then taps the button and returns the popup it opens.</summary>
    public static T OpenBy<T>(GameRun run, SceneObject button, PopupType type) where T : PopupBase
    {
        run.Step(20);
        Assert.True(run.RunUntil(() =>
        {
            if (PopupManager.instance.PopupList.Count > 0)
            {
                run.Finger.Back();
            }
            return PopupManager.instance.PopupList.Count == 0 && run.Finger.CanTap(button);
        }, 200));
        run.Finger.Tap(button);
        Assert.True(run.RunUntil(() => PopupManager.instance.IsOpened(type), 40));
        run.Step(10);
        return PopupManager.instance.GetPopup<T>(type)!;
    }
}
