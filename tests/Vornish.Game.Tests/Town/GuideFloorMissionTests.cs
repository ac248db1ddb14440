using QMDefine;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Town;

/// <summary>The guide's floor missions follow the first dungeon, whose best floor they name, while the other dungeons fight on.</summary>
public sealed class GuideFloorMissionTests : IDisposable
{
    private const int Goal = 700;

    private readonly GameWorld _g = new(d =>
    {
        var first = d.vDungeonDataList[DungeonType.NormalDungeon1];
        first.sDungeonLevel = first.sDungeonBestLevel = Goal;
        // the second dungeon opens at floor 500 of the first and starts from its own first floor
        d.vDungeonDataList[DungeonType.NormalDungeon2].mUnlockFlag = true;
        d.sGuideMissionOrder = d.mGuideMissionData!.mData
            .First(p => p.Value.eMissionType == GuideMissionType.StageClear && p.Value.nRewardCondition == Goal).Key;
        d.sGuideMissionNowValue = 0;
    });

    public void Dispose() => _g.Dispose();

    [Fact]
    public void A_floor_cleared_in_another_dungeon_leaves_a_reached_floor_mission_claimable()
    {
        var dm = _g.Dm;
        var order = dm.sGuideMissionOrder;
        Assert.Equal(Goal, dm.sGuideMissionNowValue);
        Assert.Equal(Vornish.Engine.Color.White, _g.Gm.GuideGetButtonSprite!.Color);

        // the second party clears a floor of its own
        var second = (DungeonObject)dm.mDungeonObjectList[DungeonType.NormalDungeon2];
        var floor = dm.vDungeonDataList[DungeonType.NormalDungeon2].sDungeonLevel;
        for (var i = 0; i < 600 && dm.vDungeonDataList[DungeonType.NormalDungeon2].sDungeonLevel == floor; i++)
        {
            if (second.mDungeonState == DungeonState.Playing)
            {
                second.Damage((int)Math.Min(int.MaxValue, second.mMonsterData.HP));
            }
            _g.Step(1f / 30f);
        }
        Assert.True(dm.vDungeonDataList[DungeonType.NormalDungeon2].sDungeonLevel > floor);
        Assert.True(dm.vDungeonDataList[DungeonType.NormalDungeon2].sDungeonBestLevel < Goal);

        Assert.Equal(Goal, dm.sGuideMissionNowValue);
        Assert.Equal(Vornish.Engine.Color.White, _g.Gm.GuideGetButtonSprite.Color);
        var reward = dm.mGuideMissionData!.GetData(order).nRewardValue;
        var gold = dm.sGold;
        new Finger(_g.World, () => _g.Step()).Tap(_g.Gm.GuideGetButton!.Object);
        Assert.Equal(order + 1, dm.sGuideMissionOrder);
        Assert.Equal(gold + reward, dm.sGold);
    }
}
