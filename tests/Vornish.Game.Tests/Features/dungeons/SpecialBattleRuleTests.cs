using QMDefine;
using QMStruct;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Dungeon;

namespace Vornish.Game.Tests.Features.Dungeons;

/// <summary>Rules of the special runs' battle that the kinds share: the DPS against the monster fought, a kill in the frame a clock runs out.</summary>
public sealed class SpecialBattleRuleTests
{
    /// <summary>The first two rows of a treasure floor become two monsters of their own, of these attributes.</summary>
    private static void TwoMonsters(DataManager dm, int floor, AttributeType first, AttributeType second)
    {
        var rows = dm.mTreasureDungeonData!.mData[floor];
        var monsters = dm.mMonsterData!.mData;
        var keys = monsters.Keys.Take(2).ToArray();
        for (var i = 0; i < 2; i++)
        {
            var m = monsters[keys[i]];
            m.attributeType = i == 0 ? first : second;
            m.isHealer = false;
            m.PrefabName = "Monster" + (i + 1);
            monsters[keys[i]] = m;
            var row = rows[i];
            row.MonsterIndex = new MiniMax(keys[i], keys[i]);
            row.bisBoss = false;
            rows[i] = row;
        }
    }

    [Fact]
    public void The_next_monster_of_a_run_is_fought_with_the_party_dps_against_it()
    {
        using var rig = new DungeonRig(seed: 5);
        var dm = rig.Dm;
        dm.mTreasureSelectFloor = 1;
        // water beats fire (+50 %) and loses to thunder (-50 %)
        TwoMonsters(dm, 0, AttributeType.Fire, AttributeType.Thunder);
        var weapon = DungeonRig.Weapon(dm, 100_000, 100_000, speed: 1000f, attribute: AttributeType.Water);
        var run = WorldRunRig.Enter(rig, DungeonType.TreasureDungeon, weapon);
        var againstFire = run.mLongDPS;

        run.mMonsterData.HP = 0;
        run.Damage(1);
        rig.StepUntil(() => run.mDungeonData.sDungeonLevel == 2, 120);
        Assert.Equal(2, run.mDungeonData.sDungeonLevel);
        Assert.Equal(AttributeType.Thunder, run.mMonsterData.AttributeType);

        // the DPS (which picks the damage band) is the party's against the thunder monster now
        var shown = run.mLongDPS;
        run.DPSRefresh();
        Assert.Equal(run.mLongDPS, shown);
        Assert.True(shown < againstFire);
    }

    /// <summary>The outcome the gold and weekly result settled.</summary>
    private static bool PopupFailed() =>
        QMPopup.PopupManager.instance.GetPopup<SpecialDungeonResultPopup>(PopupType.SpecialDungeonResultPopup)?.isFailed ?? true;

    [Fact]
    public void A_weekly_run_whose_clock_ran_out_in_a_kill_ceremony_fails_on_its_next_frame_even_when_that_frame_kills()
    {
        using var rig = new DungeonRig(seed: 7);
        var dm = rig.Dm;
        dm.mWeeklySelectFloor = 1;
        var weapon = DungeonRig.Weapon(dm, 2_000_000_000, 2_000_000_000, speed: 1000f, critPercent: 100);
        WorldRunRig.SetDeck(dm, DeckType.Week_Water, weapon);
        dm.mDeckType = DeckType.Week_Water;
        var run = (DungeonObject)dm.JoinSpecialDungeon(DungeonType.WaterDungeon);
        dm.mNowViewDungeon = DungeonType.WaterDungeon;
        run.FinishedMethod();

        // the first monster falls as the clock runs out: its ceremony runs and the second follows
        run.SpecialDungeonEndTime = 0.001f;
        run.mMonsterData.HP = 1;
        run.AttackCoolTime[0] = run.AttackSpeedTime[0];
        rig.Step();
        Assert.Equal(DungeonState.MonsterDeadCeremony, run.mDungeonState);
        rig.StepUntil(() => run.mDungeonState != DungeonState.MonsterDeadCeremony, 120);
        Assert.Equal((2, DungeonState.Playing), (run.mDungeonData.sDungeonLevel, run.mDungeonState));

        // a kill after the clock has run out does not keep the run going
        run.mMonsterData.HP = 1;
        run.AttackCoolTime[0] = run.AttackSpeedTime[0];
        rig.Step();
        Assert.Equal(DungeonState.Waiting, run.mDungeonState);
        Assert.True(PopupFailed());
        Assert.False(dm.vWeeklyDungeonInfo[DungeonType.WaterDungeon][0].bClearFlag);
    }
}
