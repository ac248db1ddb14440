using QMDefine;
using QMPopup;
using Vornish.Game.Tests.Town;
using Vornish.Services.Offerwall;

namespace Vornish.Game.Tests.Store;

/// <summary>The offerwall opened from the free-reward hub by a quick double click.</summary>
public sealed class OfferwallDoubleClickTests
{
    /// <summary>
    /// The offerwall opens under the pointer at the first click, its close button where the hub's
    /// offerwall button stands: the second click of a double click must not close it unseen (and
    /// claim at once). Before, a double click opened and shut it in one go.
    /// </summary>
    [Fact]
    public void A_double_click_on_the_hub_s_offerwall_button_leaves_the_offerwall_open()
    {
        using var screen = new PauseGameScreen();
        var run = screen.Run;
        var ads = QMAds.instance;
        Assert.True(run.RunUntil(() => ads.mOfferwallPlacement is { IsContentReady: true }, 200), "the offerwall has no content");
        run.Finger.Tap("OfferwallButton");
        var hub = PopupManager.instance.GetPopup<OfferwallPopup2>(PopupType.OfferwallPopup2);
        Assert.NotNull(hub);
        run.Step(10);

        run.Finger.DoubleTap(hub.Object.FindDescendant("OfferwallButton")!);
        run.Step(2);
        var wall = OfferwallScreen.Showing(run.World);
        Assert.NotNull(wall);

        // once the player has seen it, its close button closes it
        run.Step(20);
        run.Finger.Tap(run.World.Find(OfferwallScreen.ObjectName)!.FindDescendant("CloseButton")!);
        run.Step(2);
        Assert.Null(OfferwallScreen.Showing(run.World));
        Assert.Equal(PopupType.OfferwallPopup2, PopupManager.instance.GetTopDepthPopupType());
    }
}
