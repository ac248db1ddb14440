using QMDefine;
using QMPopup;
using Vornish.Game.Tests.Server;
using Vornish.Game.Tests.Dungeon;

namespace Vornish.Game.Tests.Flow;

/// <summary>The real game against its embedded server: the review prompt of the first dungeon, answered by taps.</summary>
public sealed class ReviewPromptFlowTests
{
    private static GameRun Start(string dir) =>
        new(new TestHttp { InnerHandler = new SocketsHttpHandler() }, dataDir: dir, dt: 0.05f, quietSounds: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_final_answer_given_just_after_a_periodic_save_is_kept_when_the_window_closes_at_once(bool toTheStore)
    {
        var dir = Directory.CreateTempSubdirectory("vornish-flow-").FullName;
        try
        {
            using (var run = Start(dir))
            {
                var game = GameLoopFlowTests.EnterGame(run);
                game.ClickTutorialSkip();
                var dm = DataManager.instance;
                // a strong weapon in the first dungeon's party, whose next kill takes it to floor 151
                var weapon = DungeonRig.Weapon(dm, 1_000_000, 1_000_001, speed: 0.3f);
                DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, weapon);
                dm.Run(DungeonType.NormalDungeon1)!.DungeonEquipInfoRefresh(false, true, true);
                dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonLevel = 150;
                Assert.True(run.RunUntil(() => PopupManager.instance.IsOpened(PopupType.ReviewPopup), 3000), "no review prompt at floor 151");
                var review = PopupManager.instance.GetPopup<ReviewPopup>(PopupType.ReviewPopup)!;

                // the periodic save has just run when the player answers (reading each question a moment) and closes the window
                var before = game.m_fDataSaveTime;
                Assert.True(run.RunUntil(() => game.m_fDataSaveTime != before, 20 * 20));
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
                Assert.True(run.World.Clock.RealTimeSinceStartup - game.m_fDataSaveTime < 3f);
                run.World.Quit();
            }

            using (var run = Start(dir))
            {
                GameLoopFlowTests.EnterGame(run);
                Assert.True(DataManager.instance.mReviewFlag, "the prompt's answer was lost: the player is asked again");
            }
        }
        finally
        {
            GameBoot.StopServer();
            Directory.Delete(dir, recursive: true);
        }
    }
}
