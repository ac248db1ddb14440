/*
 * Plays the dragon raid through whole runs and checks what is left in the manager afterwards: hit
 * points, tickets, play count, reward and flags. Rig prepares a day with a chosen dragon skill, a
 * test adds weapons and enters the raid, and battle time is then stepped until the moment of
 * interest. The run's state is read from the DungeonObject, while what outlasts it is read from
 * the DataManager and its mLastKindResult. Slot 0 of the per-dragon arrays is the Normal
 * difficulty that Rig selects.
 */
using QMDefine;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The dragon raid's run: its hit points carried across the runs of a day, its end, and the dragon skills that bend the fight.</summary>
public sealed class RaidRunTests
{
    /// <summary>
    /// Prepares slot 0 with the given skill and the Fire attribute. The reset rolls the day's
    /// dragons, so the skill and attributes are pinned after it; set earlier, they could be rolled
    /// over. The seed fixes the rig's random choices, and the caller disposes the rig.
    /// </summary>
    private static DungeonRig Rig(DragonSkillType skill, int seed = 1)
    {
        var rig = new DungeonRig(seed);
        var dm = rig.Dm;
        dm.mDifficultyType = WorldMapDifficultyType.Normal;
        dm.DragonRaidReset();
        dm.mTodayDragonSkillType[0] = skill;
        dm.mTodayDragonAttributeType[0] = AttributeType.Fire;
        dm.mDragonInvincibilityType[0] = AttributeType.Fire;
        return rig;
    }

    [Fact]
    public void The_dragon_keeps_its_damage_from_run_to_run_and_each_entry_counts_once_and_costs_one_ticket_more()
    {
        using var rig = Rig(DragonSkillType.None);
        var dm = rig.Dm;
        dm.sDragonsMaxHp[0] = 3_000_000;
        // Now and maximum differ on purpose: a run that started from full hit points would show
        // 3,000,000 and a full bar.
        dm.sDragonsNowHp[0] = 1_000_000;
        dm.mWorldDungeonTicket = 20;
        WorldRunRig.SetDeck(dm, DeckType.DragonRaid, DungeonRig.Weapon(dm, 20_000, 20_000, speed: 2f));
        // The block draws the viewed dungeon, so the raid must be in view for the label and slider
        // checks below.
        dm.mNowViewDungeon = DungeonType.DragonRaid;

        var run = (DungeonObject)dm.StartSpecialRun(DeckType.DragonRaid);
        Assert.True(dm.mPlayingDragonFlag);
        // The first entry costs five tickets (20 to 15) and the second costs six (15 to 9).
        Assert.Equal((1, 15), (dm.mDragonTodayPlayCount[0], dm.mWorldDungeonTicket));
        Assert.Equal((1_000_000L, 3_000_000L), (run.mMonsterData.HP, run.mMonsterData.MaxHP));
        Assert.Equal("1,000,000 HP", rig.Block.HpLabel!.Text);
        // the bar agrees with the label: a third of the dragon is left
        Assert.Equal(1f / 3f, rig.Block.PublicHPSlider!.Value, 3);
        // the floor label as the entry writes it: stage, then monster
        Assert.Equal("1-1", rig.Block.StageLabel!.Text);
        Assert.True(run.mBossStageFlag);

        // the day's roll waits for the run
        var date = dm.mDragonRaidDate;
        // A reset that went through now would replace the dragon's remaining hit points in the
        // middle of the fight.
        dm.DragonRaidReset();
        Assert.Equal(1_000_000L, dm.sDragonsNowHp[0]);

        run.FinishedMethod();
        var gold = dm.sGold;
        // Long enough for the raid's time to run out with the dragon still alive, which ends the
        // run as failed.
        rig.Seconds(60.5f);
        Assert.Equal(DungeonState.Waiting, run.mDungeonState);
        var r = dm.mLastKindResult!;
        Assert.True(r.Failed);
        Assert.False(dm.mPlayingDragonFlag);
        Assert.False(dm.mDragonRaidClearFlag[0]);
        // A failed raid still pays its reward gold.
        Assert.Equal(Common.DragonRaidRewardGold[0], dm.sGold - gold);
        var left = dm.sDragonsNowHp[0];
        // The upper bound is one blow of 20,000 below the start, proving that damage was dealt;
        // the lower bound proves that the dragon survived.
        Assert.InRange(left, 1, 1_000_000 - 20_000);
        Assert.Equal(left, r.DragonHp);
        Assert.Equal(date, dm.mDragonRaidDate);

        // the next run of the day starts where this one stopped, one ticket dearer
        run = (DungeonObject)dm.StartSpecialRun(DeckType.DragonRaid);
        Assert.Equal((2, 9), (dm.mDragonTodayPlayCount[0], dm.mWorldDungeonTicket));
        Assert.Equal(left, run.mMonsterData.HP);
    }

    [Fact]
    public void A_dragon_missing_from_its_table_still_has_the_day_s_hit_points_and_is_no_free_kill()
    {
        using var rig = Rig(DragonSkillType.None);
        var dm = rig.Dm;
        // A key meant to match no monster row, so the hit points can come from nowhere but the
        // day's own values.
        dm.mTodayDragonMonsterIndex[0] = -12345;
        dm.sDragonsMaxHp[0] = 5000;
        dm.sDragonsNowHp[0] = 4000;
        var run = WorldRunRig.Enter(rig, DungeonType.DragonRaid, WorldRunRig.Idle(dm));
        Assert.Equal((4000L, 5000L), (run.mMonsterData.HP, run.mMonsterData.MaxHP));
        // Gives the run time to notice a dragon with no hit points; a wrongly empty one would have
        // left the Playing state by now.
        rig.Seconds(2f);
        Assert.Equal(DungeonState.Playing, run.mDungeonState);
    }

    [Fact]
    public void The_kill_clears_the_raid_for_the_day_and_stops_the_automatic_play()
    {
        using var rig = Rig(DragonSkillType.None);
        var dm = rig.Dm;
        // Switched on first, so that the check at the end shows the kill switching it off.
        dm.mDungeonAutoStartFlag = true;
        var run = WorldRunRig.Enter(rig, DungeonType.DragonRaid, WorldRunRig.Strong(dm));
        Assert.True(dm.mPlayingDragonFlag);
        rig.StepUntil(() => run.mDungeonState == DungeonState.Waiting, 60 * 60);
        var r = dm.mLastKindResult!;
        Assert.Equal((false, true, 0L), (r.Failed, r.RuneDue, dm.sDragonsNowHp[0]));
        // the day's rune, of its shape, in the inventory
        Assert.Equal(dm.mDragonRaidRuneType[0], r.Rune!.eRuneType);
        Assert.Contains(r.Rune, dm.vRuneInventoryItemList);
        Assert.True(dm.IsDragonRaidCleared(WorldMapDifficultyType.Normal));
        Assert.False(dm.mDungeonAutoStartFlag);
        Assert.False(dm.mPlayingDragonFlag);
    }

    [Fact]
    public void Entering_any_other_kind_ends_the_mark_of_a_raid_under_way()
    {
        using var rig = Rig(DragonSkillType.None);
        var dm = rig.Dm;
        WorldRunRig.Enter(rig, DungeonType.DragonRaid, WorldRunRig.Idle(dm));
        Assert.True(dm.mPlayingDragonFlag);
        // The floor is chosen before the treasure dungeon is entered, while the raid is still
        // running.
        dm.mTreasureSelectFloor = 1;
        WorldRunRig.Enter(rig, DungeonType.TreasureDungeon, WorldRunRig.Idle(dm));
        Assert.False(dm.mPlayingDragonFlag);
    }

    [Fact]
    public void Without_skills_no_slot_is_ever_ready_and_no_active_skill_fires()
    {
        using var rig = Rig(DragonSkillType.ImpossibleSkill);
        var dm = rig.Dm;
        // The skill is held for 2 and cools for 1, so if it fired, the samples taken a second
        // apart would catch it in use.
        var weapon = DungeonRig.Weapon(dm, 1, 1, active: DungeonRig.Skill(SkillType.Active_AttUp, 50, retain: 2, cool: 1));
        var run = WorldRunRig.Enter(rig, DungeonType.DragonRaid, weapon);
        for (var k = 0; k < 20; k++)
        {
            rig.Seconds(1f);
            Assert.NotEqual(SkillUseState.Using, run.mSkillUseState[0]);
            Assert.False(run.mDungeonEquipObjects[0].mSkillUsePossibleEffect!.ActiveSelf);
        }
    }

    [Fact]
    public void The_dragon_strikes_the_weapons_when_80_and_then_40_percent_of_its_time_is_left()
    {
        // Three weapons are at stake and the strike picks among them, so the count below is a
        // range and not a fixed number.
        using var rig = Rig(DragonSkillType.ImpossibleAttack, seed: 9);
        var dm = rig.Dm;
        var run = WorldRunRig.Enter(rig, DungeonType.DragonRaid, WorldRunRig.Idle(dm), WorldRunRig.Idle(dm), WorldRunRig.Idle(dm));
        var limit = run.mMonsterData.BossMonsterLimitTime;
        // Stops at 81 % of the time left, just before the first strike; the next 2 % crosses the
        // mark at 80. With a limit of 60 s that is 48.6 s left, then 47.4 s.
        rig.Seconds(0.19f * limit);
        Assert.Equal([false, false], run.mInabilityUsedFlag);
        rig.Seconds(0.02f * limit);
        Assert.Equal([true, false], run.mInabilityUsedFlag);
        var struck = WorldRunRig.Disabled(run);
        Assert.InRange(struck.Length, 1, 3);
        // Outlasts the disabling, after which the weapons must all be usable again.
        rig.Seconds(3.1f);
        Assert.Empty(WorldRunRig.Disabled(run));
        rig.StepUntil(() => rig.Block.PublicBossTimeSlider!.Value <= 0.4f, 60 * 60);
        // One more frame, in case the bar reaches 40 % only after that frame's check for the
        // strike.
        rig.Step();
        Assert.Equal([true, true], run.mInabilityUsedFlag);
    }

    [Fact]
    public void A_raid_fought_out_of_view_is_struck_by_its_time_not_by_a_bar_it_does_not_draw()
    {
        using var rig = Rig(DragonSkillType.ImpossibleAttack, seed: 9);
        var dm = rig.Dm;
        var run = WorldRunRig.Enter(rig, DungeonType.DragonRaid, WorldRunRig.Idle(dm));
        dm.mNowViewDungeon = DungeonType.NormalDungeon1;
        // An empty bar is a trap: a run that read it would see both marks passed and strike at
        // once, while the real time left is still 81 % at the first check.
        rig.Block.PublicBossTimeSlider!.Value = 0f;
        var limit = run.mMonsterData.BossMonsterLimitTime;
        rig.Seconds(0.19f * limit);
        Assert.Equal([false, false], run.mInabilityUsedFlag);
        rig.Seconds(0.02f * limit);
        Assert.Equal([true, false], run.mInabilityUsedFlag);
    }

    [Fact]
    public void Under_its_element_invincibility_weapons_of_that_element_deal_nothing()
    {
        using var rig = Rig(DragonSkillType.AttributeInvincibility);
        var dm = rig.Dm;
        // Both weapons share the Fire element that Rig made the dragon invincible to, so no other
        // element can do damage in their place.
        var run = WorldRunRig.Enter(rig, DungeonType.DragonRaid, WorldRunRig.Strong(dm, AttributeType.Fire), WorldRunRig.Strong(dm, AttributeType.Fire));
        var hp = run.mMonsterData.HP;
        rig.Seconds(5f);
        // Exact equality, as even a minimum damage of one point per hit would break the rule.
        Assert.Equal(hp, run.mMonsterData.HP);
        Assert.Equal(DungeonState.Playing, run.mDungeonState);
    }
}
