using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Server;
using Vornish.Game.Tests.Town;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Flow;

/// <summary>A new player through the real title and the embedded server, the tutorial's guided steps and the first fights.</summary>
public sealed class TutorialFlowTests
{
    [Fact]
    public void A_new_player_is_led_by_taps_from_the_village_to_the_first_weapon_and_its_first_fights()
    {
        using var run = new GameRun(new TestHttp { InnerHandler = new SocketsHttpHandler() }, dt: 0.05f, quietSounds: true);
        try
        {
            var game = GameLoopFlowTests.EnterGame(run);
            var dm = DataManager.instance;
            var tutorial = TutorialManager.instance;
            Assert.False(dm.mTutorialCompleteFlag);
            Assert.True(tutorial.mTutorialFlag);
            Assert.True(run.RunUntil(() => dm.mTouchBlockFlag == false && dm.mTownView, 200), "the new player is not in the village");

            // the heroine's first dialogue, read by taps on its next button
            Assert.True(run.RunUntil(() => tutorial.NextButtonObject!.ActiveInHierarchy, 200), "no dialogue");
            Assert.Equal(6, dm.mTutorialMainProgressIndex);
            // a tap beside the box, on the village's rune button, opens nothing under the line: the
            // panel it would open would cover what the next steps frame, with no way to close it
            var rune = run.Find("RuneInventoryButton")!;
            Assert.True(rune.ActiveInHierarchy);
            run.Tap(rune);
            run.Step(10);
            Assert.Equal(0, PopupManager.instance.PopupOpenCount());
            Assert.Equal(0, tutorial.NowStep);
            while (dm.mTutorialMainProgressIndex == 6)
            {
                Assert.True(run.RunUntil(() => tutorial.NextButtonObject!.ActiveInHierarchy, 100), $"the dialogue stopped at line {tutorial.NowStep}");
                run.Tap(tutorial.NextButtonObject!);
            }

            // the focus frame on the dungeon tab; the tab opens the dungeon list, its first card's go enters the dungeon
            Assert.Equal(7, dm.mTutorialMainProgressIndex);
            Assert.True(tutorial.SelectBackground!.ActiveSelf);
            run.Tap(run.Find("DungeonTab")!);
            Assert.True(run.RunUntil(() => PopupManager.instance.IsOpened(PopupType.DungeonPopup), 100), "no dungeon list");
            Assert.Equal(8, dm.mTutorialMainProgressIndex);
            Assert.True(run.RunUntil(() => tutorial.mFocusUseFlag, 100), "the first dungeon is not framed");
            run.Tap(tutorial.mNowFocusObject!.Object);
            Assert.True(run.RunUntil(() => dm.mTutorialMainProgressIndex == 9 && !dm.mTownView, 200), "the first dungeon was not entered");
            Assert.True(run.RunUntil(() => tutorial.NextButtonObject!.ActiveInHierarchy, 200), "no dungeon dialogue");

            // on by taps through every guided step; until step 12 makes the first weapon there is none
            var dungeon = dm.vDungeonDataList[DungeonType.NormalDungeon1];
            var floor = 0;
            new TutorialGuide(run.World, run.Step, run.Tap, run.Options.Dt).Follow(TutorialManager.TownFirstStep, step =>
            {
                if (step <= 12)
                {
                    Assert.Empty(dm.vItemList);
                }
                else if (step == 13)
                {
                    Assert.Single(dm.vItemList);
                }
                else if (step == 39)
                {
                    // the tap on the party slot equips it
                    Assert.All(dungeon.mUseEquipIndex, i => Assert.Equal(-1, i));
                    floor = dungeon.sDungeonLevel;
                }
            });
            Assert.True(dm.mTutorialCompleteFlag);

            // the first party fights with the weapon the guide had it mix and equip: the floor rises
            var weapon = Assert.Single(dm.vItemList);
            Assert.Equal(weapon.UniversalIndex, dungeon.mUseEquipIndex[0]);
            var party = dm.mDungeonObjectList[DungeonType.NormalDungeon1];
            Assert.True(party.mLongDPS > 0, "the first party has no DPS");
            Assert.True(run.RunUntil(() => dungeon.sDungeonLevel > floor, 60 * 20), $"the first party stays on floor {floor}");
            Assert.Equal(0, run.World.CallbackErrors);
        }
        finally
        {
            GameBoot.StopServer();
        }
    }

    [Fact]
    public void A_skip_at_the_first_line_puts_the_tutorials_weapon_in_the_first_slot_and_the_party_fights()
    {
        using var run = new GameRun(new TestHttp { InnerHandler = new SocketsHttpHandler() }, dt: 0.05f, quietSounds: true);
        try
        {
            var game = GameLoopFlowTests.EnterGame(run);
            var dm = DataManager.instance;
            // the heroine's first line, which the skip joins after fifteen seconds
            Assert.True(run.RunUntil(() => TutorialManager.instance.NextButtonObject!.ActiveInHierarchy, 200), "no dialogue");
            Assert.Equal(6, dm.mTutorialMainProgressIndex);
            Assert.True(run.RunUntil(() => game.TutorialSkipButton!.ActiveSelf, 400), "no skip");
            Assert.Equal(6, dm.mTutorialMainProgressIndex);
            var deck = dm.vDungeonDataList[DungeonType.NormalDungeon1];
            Assert.Equal(-1, deck.mUseEquipIndex[0]);

            run.Finger.Tap(game.TutorialSkipButton!);
            var weapon = Assert.Single(dm.vItemList, w => w.UniversalIndex == deck.mUseEquipIndex[0]);
            Assert.True(weapon.stat.mUseFlag);
            Assert.DoesNotContain(weapon, dm.vInventoryItemList);
            // the party strikes: the first monsters fall and pay
            Assert.True(dm.Run(DungeonType.NormalDungeon1)!.HasWeapon(0));
            var gold = dm.sGold;
            Assert.True(run.RunUntil(() => dm.sGold > gold, 600), "the party stands idle after the skip");
            Assert.Equal(0, run.World.CallbackErrors);
        }
        finally
        {
            GameBoot.StopServer();
        }
    }
}
