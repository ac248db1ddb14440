using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Tests.Flow;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>
/// A rebirth whose animation is interrupted by the window going to the background and back: the
/// re-sign-in's answer comes while the animation still plays.
/// </summary>
public sealed class RebirthResumeTests : IDisposable
{
    private readonly PauseGameScreen _screen = new();

    public void Dispose() => _screen.Dispose();

    private static DataManager Dm => DataManager.instance;

    private GameRun Run => _screen.Run;

    private RebirthHousePopup OpenHouse()
    {
        var first = Dm.vDungeonDataList[DungeonType.NormalDungeon1];
        (first.sDungeonLevel, first.sDungeonBestLevel) = (150, 150);
        Dm.sCash = 1000;
        // as the town opens it
        PopupManager.Open<ISettingPopup>(PopupType.RebirthHousePopup)!.Setting();
        Run.Step(20);
        return PopupManager.instance.GetPopup<RebirthHousePopup>(PopupType.RebirthHousePopup)!;
    }

    [Fact]
    public void The_dungeons_stand_still_while_the_rebirth_house_is_open_and_fight_on_once_it_is_closed()
    {
        var first = Dm.vDungeonDataList[DungeonType.NormalDungeon1];
        Run.Step(5);
        var before = first.mPlayTime;
        Run.Step(5);
        Assert.True(first.mPlayTime > before);

        OpenHouse();
        var held = first.mPlayTime;
        Run.Step(60);
        Assert.Equal(held, first.mPlayTime);

        // the back key closes the house and the battle goes on
        Run.World.Input.FeedBackKey();
        Run.Step(30);
        Assert.False(PopupManager.instance.IsOpened(PopupType.RebirthHousePopup));
        Assert.True(first.mPlayTime > held);
    }

    [Fact]
    public void A_pause_during_the_animation_leaves_the_house_out_of_reach_and_the_rebirth_pays_once()
    {
        var house = OpenHouse();
        var finger = Run.Finger;
        var points = Dm.sRebirthPoint64;
        var paid = house.rebirthPoint;
        SceneObject Button(string name) => house.Object.FindDescendant(name)!;
        finger.Tap(Button("RebirthButton"));
        Assert.True(Dm.mRebirthingFlag);

        // away for a second: the sign-in's answer arrives with the animation still playing
        Run.World.SetPaused(true);
        Run.Time.Advance(1);
        Run.World.SetPaused(false);
        Assert.True(Run.RunUntil(() => !Dm.mBackgroundCheck, 200));
        Run.Step();
        Assert.True(house.ReborningInit);
        Assert.True(Dm.mTouchBlockFlag);
        foreach (var name in new[] { "RebirthButton", "Rebirth2xButton" })
        {
            Assert.False(finger.CanTap(Button(name)), name);
        }
        Assert.False(finger.CanTap(house.CloseButton.Object));

        // the rebirth runs to its end once: one payment, no stones spent, the house closed, nothing held
        Assert.True(Run.RunUntil(() => !Dm.mRebirthingFlag, 200));
        Run.Step(40);
        Assert.Equal(points + paid, Dm.sRebirthPoint64);
        Assert.Equal(1000, Dm.sCash);
        Assert.Equal(1, Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonLevel);
        Assert.False(PopupManager.instance.IsOpened(PopupType.RebirthHousePopup));
        Assert.False(_screen.Game.ReborningFlag);
        Assert.False(Dm.mTouchBlockFlag);

        // and the back key works again
        Run.World.Input.FeedBackKey();
        Run.Step(2);
        Assert.True(PopupManager.instance.IsOpened(PopupType.ExitPopup));
    }
}
