using QMDefine;
using Vornish.Game.Tests.Server;

namespace Vornish.Game.Tests.Flow;

/// <summary>A new player who skips the tutorial at its first line: the party fights at once, as after the tutorial's own equip step.</summary>
public sealed class TutorialSkipFlowTests
{
    [Fact]
    public void A_skip_at_the_first_line_puts_the_tutorials_weapon_in_the_first_slot_and_the_party_fights()
    {
        using var run = new GameRun(new TestHttp { InnerHandler = new SocketsHttpHandler() }, dt: 0.05f, quietSounds: true);
        try
        {
            var game = GameLoopFlowTests.EnterGame(run);
            var dm = DataManager.instance;
            var tm = TutorialManager.instance;
            // the story tapped through to the first line of dialogue, which the skip joins after fifteen seconds
            Assert.True(run.RunUntil(() =>
            {
                if (tm.StoryTouchObject is { ActiveInHierarchy: true } story && run.Finger.CanTap(story))
                {
                    run.Finger.Tap(story);
                }
                return tm.NextButtonObject!.ActiveInHierarchy;
            }, 600), "no first line");
            var line = dm.mTutorialMainProgressIndex;
            Assert.True(run.RunUntil(() => game.TutorialSkipButton!.ActiveSelf, 400), "no skip");
            Assert.Equal(line, dm.mTutorialMainProgressIndex);
            var deck = dm.vDungeonDataList[DungeonType.NormalDungeon1];
            Assert.Equal(-1, deck.mUseEquipIndex[0]);

            run.Finger.Tap(game.TutorialSkipButton!);
            var weapon = Assert.Single(dm.vItemList, w => w.UniversalIndex == deck.mUseEquipIndex[0]);
            Assert.True(weapon.stat.mUseFlag);
            Assert.DoesNotContain(weapon, dm.vInventoryItemList);
            // the party strikes: the first monsters fall and pay
            var fight = dm.Run(DungeonType.NormalDungeon1)!;
            Assert.True(fight.HasWeapon(0));
            var gold = dm.sGold;
            Assert.True(run.RunUntil(() => dm.sGold > gold, 600), "the party stands idle after the skip");
        }
        finally
        {
            GameBoot.StopServer();
        }
    }
}
