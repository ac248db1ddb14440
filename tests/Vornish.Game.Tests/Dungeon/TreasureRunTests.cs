/*
 * Follows a treasure run from its monster's strikes on the weapons to the settlement of the floor.
 * The strike test writes the monster's HP itself and arms the run with idle weapons, so the marks
 * are passed exactly when the test wants. The settlement tests compare gold, hammers and tickets
 * from before the run with those after it, for a cleared floor and for a timed-out one. The
 * selected floor must be set before the run is entered.
 */
using QMDefine;
using Vornish.Game.Features.Dungeons;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The treasure run: its weapon-disabling monsters, its end and what a cleared floor pays.</summary>
public sealed class TreasureRunTests
{
    [Fact]
    public void The_monster_strikes_at_80_and_40_percent_once_each_and_a_struck_weapon_stands_still_for_three_seconds()
    {
        using var rig = new DungeonRig(seed: 3);
        var dm = rig.Dm;
        // the last floor makes three tries a strike
        dm.mTreasureSelectFloor = 100;
        var a = WorldRunRig.Idle(dm);
        var b = WorldRunRig.Idle(dm);
        // Weapons go into slots 0 and 3 and the others stay empty, which is what the check of the
        // struck slots relies on.
        var run = WorldRunRig.Enter(rig, DungeonType.TreasureDungeon, a, null, null, b);
        var m = run.mMonsterData;

        // 90 percent is above both marks, so neither flag may go up. In the flags, entry 0 stands
        // for the 80 percent mark and entry 1 for the 40 percent one.
        m.HP = m.MaxHP * 9 / 10;
        rig.Step();
        Assert.Equal([false, false], run.mInabilityUsedFlag);

        // past both marks at once: the lower one fires now, the upper one on the next frame
        m.HP = m.MaxHP * 3 / 10;
        rig.Step();
        Assert.Equal([false, true], run.mInabilityUsedFlag);
        rig.Step();
        Assert.Equal([true, true], run.mInabilityUsedFlag);

        // only slots holding a weapon are struck
        var struck = WorldRunRig.Disabled(run);
        Assert.NotEmpty(struck);
        // One or both slots may be out, since the tries can fall on the same weapon; the test goes
        // on with the first one found.
        Assert.All(struck, s => Assert.Contains(s, new[] { 0, 3 }));
        var slot = struck[0];
        Assert.True(run.mDungeonEquipObjects[slot].InabilityObject!.ActiveSelf);
        Assert.False(run.mDungeonEquipObjects[slot].mSkillUsePossibleEffect!.ActiveSelf);

        // its attack timer stands still while it is out
        var timer = run.AttackCoolTime[slot];
        rig.Step(5);
        Assert.Equal(timer, run.AttackCoolTime[slot]);

        // no more strikes this run, and the weapons come back after 3 s
        rig.Seconds(3.2f);
        Assert.Empty(WorldRunRig.Disabled(run));
        Assert.False(run.mDungeonEquipObjects[slot].InabilityObject!.ActiveSelf);
        // Far below both marks, but both flags are already used, so this frame must not strike
        // again. The timer has moved on since the weapon came back.
        m.HP = 1;
        rig.Step();
        Assert.Empty(WorldRunRig.Disabled(run));
        Assert.True(run.AttackCoolTime[slot] > timer);
    }

    [Fact]
    public void A_strike_on_a_deck_without_weapons_puts_nothing_out()
    {
        using var rig = new DungeonRig();
        rig.Dm.mTreasureSelectFloor = 1;
        var run = WorldRunRig.Enter(rig, DungeonType.TreasureDungeon);
        // Called directly, so no HP mark has to be reached. With every slot empty the strike has
        // nothing to choose from and must still return.
        run.StrikeWeapons(10, 100, 3f);
        Assert.Empty(WorldRunRig.Disabled(run));
    }

    [Fact]
    public void A_cleared_floor_is_marked_takes_five_tickets_and_pays_one_roll_while_a_timed_out_run_pays_nothing()
    {
        using var rig = new DungeonRig(seed: 5);
        var dm = rig.Dm;
        dm.mTreasureSelectFloor = 2;
        // 12 less the 5 a cleared floor costs leaves the 7 checked below, and the timed-out run
        // must leave it at 7.
        dm.mTreasureDungeonTicket = 12;
        // Hammers and weapon tickets are counted as sums, because the roll decides which kind of
        // them grows by one.
        var (gold, hammers, tickets) = (dm.sGold, dm.sReinforceHammer3 + dm.sReinforceHammer4 + dm.sReinforceHammer5, dm.sGambleDefines.Sum());
        var run = WorldRunRig.Enter(rig, DungeonType.TreasureDungeon, WorldRunRig.Strong(dm), WorldRunRig.Strong(dm));
        rig.StepUntil(() => run.mDungeonState == DungeonState.Waiting, 60 * 45);

        var r = dm.mLastKindResult!;
        Assert.Equal((DungeonType.TreasureDungeon, false), (r.Kind, r.Failed));
        Assert.False(dm.mSpecialDungeonMissionFailed);
        Assert.True(dm.vTreasureDungeonInfo[1].bClearFlag);
        Assert.Equal(7, dm.mTreasureDungeonTicket);
        // Any product is accepted as long as its own balance grew by the right amount. The default
        // branch first makes sure that it is the weapon ticket, so an unknown product fails.
        switch (r.Product)
        {
            case TreasureProduct.Gold:
                Assert.Equal(dm.mTreasureDungeonData!.GetMonsterInfo(1, 0).nRewardGold, dm.sGold - gold);
                break;
            case TreasureProduct.Hammer:
                Assert.Equal(hammers + 1, dm.sReinforceHammer3 + dm.sReinforceHammer4 + dm.sReinforceHammer5);
                break;
            default:
                Assert.Equal(TreasureProduct.WeaponTicket, r.Product);
                Assert.Equal(tickets + 1, dm.sGambleDefines.Sum());
                break;
        }

        // the next floor with weapons that never strike: 45 s and out, nothing taken or paid
        dm.mTreasureSelectFloor = 3;
        // Read anew, as the floor before may have paid gold.
        gold = dm.sGold;
        run = WorldRunRig.Enter(rig, DungeonType.TreasureDungeon, WorldRunRig.Idle(dm));
        // 44.5 s and one second more close in on the 45 s limit from both sides.
        rig.Seconds(44.5f);
        Assert.Equal(DungeonState.Playing, run.mDungeonState);
        rig.Seconds(1f);
        Assert.Equal(DungeonState.Waiting, run.mDungeonState);
        Assert.True(dm.mLastKindResult!.Failed);
        Assert.False(dm.vTreasureDungeonInfo[2].bClearFlag);
        Assert.Equal((7, gold), (dm.mTreasureDungeonTicket, dm.sGold));
    }

    [Fact]
    public void A_floor_whose_grade_chances_are_all_zero_pays_its_gold()
    {
        using var rig = new DungeonRig();
        var dm = rig.Dm;
        dm.mTreasureSelectFloor = 1;
        var rows = dm.mTreasureDungeonData!.mData[0];
        // The row is replaced by a changed copy, so it has to be stored back into the list to take
        // effect.
        rows[0] = rows[0] with { nRewardStar3Percent = 0, nRewardStar4Percent = 0, nRewardStar5Percent = 0 };
        // The settlement is rolled without a run; twenty rolls give a wrong product many chances
        // to show.
        for (var k = 0; k < 20; k++)
        {
            Assert.Equal(TreasureProduct.Gold, dm.SettleTreasureRun(false).Product);
        }
    }
}
