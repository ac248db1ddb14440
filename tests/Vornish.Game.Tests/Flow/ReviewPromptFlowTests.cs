using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Dungeon;

namespace Vornish.Game.Tests.Flow;

/// <summary>The real game against its embedded server: the review prompt of the first dungeon, answered by taps.</summary>
public sealed class ReviewPromptFlowTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_final_answer_given_just_after_a_periodic_save_is_kept_when_the_window_closes_at_once(bool toTheStore) => TwoStarts.Play(run =>
    {
        var game = GameLoopFlowTests.EnterGame(run);
        run.SkipTutorial(game);
        var dm = DataManager.instance;
        // a strong weapon in the first dungeon's party, whose next kill takes it to floor 151
        var weapon = DungeonRig.Weapon(dm, 1_000_000, 1_000_001, speed: 0.3f);
        DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, weapon);
        dm.Run(DungeonType.NormalDungeon1)!.DungeonEquipInfoRefresh(false, true, true);
        dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonLevel = 150;
        Assert.True(run.RunUntil(() => PopupManager.instance.IsOpened(PopupType.ReviewPopup), 3000), "no review prompt at floor 151");
        var review = PopupManager.instance.GetPopup<ReviewPopup>(PopupType.ReviewPopup)!;

        // the player answers, reading each question a moment
        TwoStarts.ChangeJustAfterAPeriodicSaveAndQuit(run, game, () =>
        {
            if (toTheStore)
            {
                // enjoying it, and off to write a review
                run.Finger.Tap(review.MultiOkay.FindDescendant("OkButton")!);
                run.Step(10);
                run.Finger.Tap(review.MultiOkay.FindDescendant("OkButton")!);
                Assert.Equal([DataManager.ReviewStorePageURL], run.World.Platform.Browser.Opened);
            }
            else
            {
                // not enjoying it, and the closing word confirmed
                run.Finger.Tap(review.MultiCancel.FindDescendant("CancelButton")!);
                Assert.True(review.SingleOkay.ActiveInHierarchy);
                run.Step(10);
                run.Finger.Tap(review.SingleOkay.FindDescendant("OkButton")!);
            }
            Assert.True(dm.mReviewFlag);
        });
    }, run =>
    {
        GameLoopFlowTests.EnterGame(run);
        Assert.True(DataManager.instance.mReviewFlag, "the prompt's answer was lost: the player is asked again");
    });
}
