using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>
/// A party reborn from floor 121 of the first dungeon climbs back past its old best: the boss floors
/// up to the best are cleared again, not for the first time; the first boss past the best is.
/// </summary>
public sealed class RebirthClimbFlowTests : KillFrameScreen
{
    private protected override void SetUp(DataManager dm)
    {
        var d = dm.vDungeonDataList[DungeonType.NormalDungeon1];
        // floor 120's boss was beaten once; the party's blows come when the test brings them
        (d.sDungeonLevel, d.sDungeonBestLevel) = (121, 121);
        DungeonScreen.OneBlowParty(dm);
    }

    [Fact]
    public void Climbing_back_to_the_best_floor_after_a_rebirth_clears_no_floor_for_the_first_time()
    {
        var dm = _g.Dm;
        var d = dm.vDungeonDataList[DungeonType.NormalDungeon1];
        var house = TapRebirth();
        for (var i = 0; i < 100 && (house.ReborningInit || dm.mRebirthingFlag); i++)
        {
            _g.Step(Frame);
        }
        Assert.Equal((1, 121), (d.sDungeonLevel, d.sDungeonBestLevel));
        var run = dm.Run(DungeonType.NormalDungeon1)!;

        var firstTime = TextManager.GetText(DungeonObject.FirstClearToastKey);
        var seen = new HashSet<string>();
        void ClimbTo(int floor)
        {
            for (var i = 0; i < 60 * 200 && d.sDungeonLevel < floor; i++)
            {
                run.AttackCoolTime[0] = run.AttackSpeedTime[0];
                _g.Step(Frame);
                foreach (var toast in PopupManager.instance.ShownToasts)
                {
                    seen.Add(toast.TextLabel.text);
                }
            }
            Assert.Equal(floor, d.sDungeonLevel);
        }

        // twelve bosses beaten again, floor 120's among them
        ClimbTo(121);
        Assert.Equal(121, d.sDungeonBestLevel);
        for (var boss = 10L; boss <= 120; boss += 10)
        {
            Assert.DoesNotContain(TextManager.SafeFormat(firstTime, boss), seen);
        }

        // the next boss is beaten for the first time: its toast and its drop
        var weapons = dm.vItemList.Count;
        ClimbTo(131);
        Assert.Equal(131, d.sDungeonBestLevel);
        Assert.Contains(TextManager.SafeFormat(firstTime, 130L), seen);
        Assert.True(dm.vItemList.Count > weapons, "floor 130's first clear dropped nothing");
    }
}
