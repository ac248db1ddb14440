/*
 * Plays a running game with finger taps and back-key presses, and checks which popup is on top
 * after each press. The one test takes two service screens in turn on the same run, so its second
 * half starts from the state the first leaves, with the free-reward hub closed. Each service
 * screen is awaited with a bounded RunUntil after the tap that opens it, then dismissed with one
 * press and a few steps.
 */
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Tests.Town;
using Vornish.Services.GameServices;
using Vornish.Services.Offerwall;

namespace Vornish.Game.Tests.Store;

/// <summary>
/// The back key over an outside service's own screen (the offerwall, the game services' lists)
/// closes that screen and nothing of the game beneath it.
/// </summary>
public sealed class RewardsBackKeyTests
{
    /// <summary>
    /// Throws with both names, so a renamed or missing button is reported by its path and not as a
    /// null further on.
    /// </summary>
    private static SceneObject Under(SceneObject root, string name) =>
        root.FindDescendant(name) ?? throw new InvalidOperationException($"no '{name}' under '{root.Path}'");

    [Fact]
    public void Escape_over_a_service_screen_closes_only_that_screen()
    {
        using var screen = new PauseGameScreen();
        var run = screen.Run;
        var finger = run.Finger;
        var pm = PopupManager.instance;

        // the offerwall, opened from the free-reward hub
        var ads = QMAds.instance;
        // The hub's offerwall button is only tapped once the placement has content; the pattern
        // also fails while the placement is still null.
        Assert.True(run.RunUntil(() => ads.mOfferwallPlacement is { IsContentReady: true }, 400), "the offerwall never became ready");
        finger.Tap("OfferwallButton");
        var hub = pm.GetPopup<OfferwallPopup2>(PopupType.OfferwallPopup2)!;
        finger.Tap(Under(hub.Object, "OfferwallButton"));
        Assert.True(run.RunUntil(() => OfferwallScreen.Showing(run.World) is not null, 100), "no offerwall shown");

        finger.Back();
        run.Step(5);
        Assert.Null(OfferwallScreen.Showing(run.World));
        Assert.Equal(PopupType.OfferwallPopup2, pm.GetTopDepthPopupType());
        // With the service screen gone, the same key now reaches the hub. The exit prompt must
        // stay shut, as one press may close one layer only.
        finger.Back();
        Assert.True(run.RunUntil(() => !pm.IsOpened(PopupType.OfferwallPopup2), 60), "the second press did not close the hub");
        Assert.False(pm.IsOpened(PopupType.ExitPopup));

        // the leaderboards, opened from the achievement popup
        finger.Tap("AchievementButton");
        var achievements = pm.GetPopup<PopupBase>(PopupType.AchievementPopup)!;
        finger.Tap(Under(achievements.Object, "LeaderBoardButton"));
        Assert.True(run.RunUntil(() => run.World.FindComponent<GameServicesScreen>() is { IsDestroyed: false }, 100), "no leaderboards shown");

        finger.Back();
        run.Step(5);
        Assert.Null(run.World.FindComponent<GameServicesScreen>());
        Assert.Equal(PopupType.AchievementPopup, pm.GetTopDepthPopupType());
        Assert.False(pm.IsOpened(PopupType.ExitPopup));
    }
}
