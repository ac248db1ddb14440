using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Tests.Flow;
using Vornish.Game.Tests.Town;
using Vornish.Services.Ads;

namespace Vornish.Game.Tests.Store;

/// <summary>The back key during a rewarded video closes the video and nothing under it.</summary>
public sealed class VideoBackKeyTests
{
    // the hub's gold sector, its video asked for and on screen
    private static (GameRun Run, OfferwallPopup2 Hub) WatchGoldVideo(PauseGameScreen screen)
    {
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
        return (run, hub);
    }

    [Fact]
    public void Escape_on_a_video_closes_only_the_video()
    {
        using var screen = new PauseGameScreen();
        var (run, _) = WatchGoldVideo(screen);
        var dm = DataManager.instance;
        var pm = PopupManager.instance;
        run.Step(10);

        run.Finger.Back();
        run.Step(10);
        Assert.Null(StandInVideoScreen.Showing(run.World));
        Assert.False(dm.mTouchBlockFlag);
        Assert.Equal(PopupType.OfferwallPopup2, pm.GetTopDepthPopupType());
        Assert.False(pm.IsOpened(PopupType.ExitPopup));
    }

    /// <summary>
    /// A video watched to its end waits for its close button; the back key closes it as well, with
    /// the reward, and reaches nothing beneath. Before, the press went nowhere: the video took it
    /// no longer and the game left it to the video.
    /// </summary>
    [Fact]
    public void Escape_on_a_video_watched_to_its_end_closes_it_with_the_reward()
    {
        using var screen = new PauseGameScreen();
        var (run, _) = WatchGoldVideo(screen);
        var dm = DataManager.instance;
        var pm = PopupManager.instance;
        var video = StandInVideoScreen.Showing(run.World)!;
        Assert.True(run.RunUntil(() => video.Ended, 400), "the video never ended");
        var gold = dm.sGold;

        run.Finger.Back();
        run.Step(10);
        Assert.Null(StandInVideoScreen.Showing(run.World));
        Assert.Equal(9, dm.sFreeGold2ADTodayCount);
        Assert.True(dm.sGold > gold, "the watched video paid nothing");
        Assert.False(dm.mTouchBlockFlag);
        Assert.Equal(PopupType.OfferwallPopup2, pm.GetTopDepthPopupType());
        Assert.False(pm.IsOpened(PopupType.ExitPopup));
    }
}
