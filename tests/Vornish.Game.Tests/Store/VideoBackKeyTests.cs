using QMDefine;
using QMPopup;
using Vornish.Game.Tests.Town;
using Vornish.Services.Ads;

namespace Vornish.Game.Tests.Store;

/// <summary>The back key during a rewarded video closes the video and nothing under it.</summary>
public sealed class VideoBackKeyTests
{
    [Fact]
    public void Escape_on_a_video_closes_only_the_video()
    {
        using var screen = new PauseGameScreen();
        var run = screen.Run;
        var dm = DataManager.instance;
        var now = QMTime.Time;
        dm.sFreeGold2ADTodayCount = 10;
        dm.FreeGold2ADWaitDate = now.AddMinutes(-1);
        dm.FreeGold2ADDate = now.Date;
        var finger = run.Finger;
        var pm = PopupManager.instance;

        finger.Tap("OfferwallButton");
        var hub = pm.GetPopup<OfferwallPopup2>(PopupType.OfferwallPopup2);
        Assert.NotNull(hub);
        finger.Tap(hub.GetButton(2)!.GetComponentInChildren<Vornish.Engine.HitBox>()!.Object);
        finger.Tap(pm.GetPopup<SelectPopup>(PopupType.SelectPopup)!.MultiOkay.GetComponentInChildren<Vornish.Engine.HitBox>()!.Object);
        Assert.True(run.RunUntil(() => StandInVideoScreen.Showing(run.World) is not null, 100), "no video shown");
        run.Step(10);

        finger.Back();
        run.Step(10);
        Assert.Null(StandInVideoScreen.Showing(run.World));
        Assert.False(dm.mTouchBlockFlag);
        Assert.Equal(PopupType.OfferwallPopup2, pm.GetTopDepthPopupType());
        Assert.False(pm.IsOpened(PopupType.ExitPopup));
    }
}
