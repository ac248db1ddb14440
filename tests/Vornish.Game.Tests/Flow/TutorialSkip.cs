using Vornish.Game.Data;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Flow;

/// <summary>A new player's way past the tutorial in a flow.</summary>
internal static class TutorialSkip
{
    /// <summary>Watches the tutorial's first step on coarse frames until its Skip shows, and taps it.</summary>
    public static void SkipTutorial(this GameRun run, GameMain game)
    {
        Assert.True(run.WatchUntil(() => game.TutorialSkipButton is { ActiveSelf: true }, 0.5f, 2 * TutorialManager.SkipButtonAfter),
            "the tutorial's Skip never showed");
        run.Finger.Tap(game.TutorialSkipButton!);
        Assert.True(DataManager.instance.mTutorialCompleteFlag, "the Skip left the tutorial running");
    }
}
