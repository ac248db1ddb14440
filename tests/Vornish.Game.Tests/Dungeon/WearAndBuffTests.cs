/*
 * Checks how a weapon wears and is repaired, and how a dungeon's buffs count, run down and expire.
 * The constructor equips one weapon of durability 10 in slot 0 of the first dungeon and switches
 * off both sources of repair, so a test turns on the one it needs. The wear tests call the slot or
 * the run directly. The buff tests buy through the DataManager, let the rig's time pass and then
 * compare the stored seconds with the labels on the run.
 */
using QMDefine;
using QMStruct;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>Wear, automatic repair, and the buffs' countdown and expiry.</summary>
public sealed class WearAndBuffTests : IDisposable
{
    private readonly DungeonRig _rig;
    private readonly DungeonObject _run;
    private readonly DungeonEquipObject _slot;
    private readonly UniversalObject _uo;

    public WearAndBuffTests()
    {
        _rig = DungeonRig.Armed(dm => DungeonRig.Weapon(dm, 1, 1, speed: 100f, durability: 10), out _uo);
        _run = _rig.Run(DungeonType.NormalDungeon1);
        _slot = _run.mDungeonEquipObjects[0];
        // With unlimited repair on or a ticket in hand, a breaking weapon would be refilled at
        // once and the test of a broken one could not reach 0.
        _rig.Dm.InfiniteAutoRepairFlag = false;
        _rig.Dm.sAutoRepairTicket = 0;
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Every_second_wear_request_takes_a_point()
    {
        // Durabilityflag alternates with the requests: the first only sets it, the second takes a
        // point. Four requests therefore cost 2, from 10 to 8.
        _slot.UseDurability(1);
        Assert.Equal(10, _uo.stat.sDurability);
        _slot.UseDurability(1);
        _slot.UseDurability(1);
        _slot.UseDurability(1);
        Assert.Equal(8, _uo.stat.sDurability);
        Assert.Equal("8/10", _slot.DurabilityLabel!.Text);
        Assert.Equal(0.8f, _slot.DurabilitySlider!.Value, 3);
    }

    [Fact]
    public void A_breaking_weapon_is_repaired_from_a_ticket_with_its_toast_and_the_forge_s_experience()
    {
        _rig.Dm.sAutoRepairTicket = 3;
        _uo.stat.sDurability = 1;
        var forge = _rig.Dm.vVillageDataList[BuildingType.ForgeHouse].mNowExp;
        // Setting the flag by hand makes the very next request count, so the last point goes and
        // the repair is triggered by a single call.
        _slot.Durabilityflag = true;
        _slot.UseDurability(1);
        Assert.Equal(10, _uo.stat.sDurability);
        Assert.Equal(2, _rig.Dm.sAutoRepairTicket);
        Assert.Equal(forge + 10, _rig.Dm.vVillageDataList[BuildingType.ForgeHouse].mNowExp);
        Assert.False(_slot.mRepairObject!.ActiveSelf);
    }

    [Fact]
    public void Unlimited_repair_never_touches_the_tickets()
    {
        // Tickets are in hand too, which shows that the unlimited repair is taken first:
        // durability returns to 10 and the 3 tickets stay.
        _rig.Dm.InfiniteAutoRepairFlag = true;
        _rig.Dm.sAutoRepairTicket = 3;
        _uo.stat.sDurability = 1;
        _slot.Durabilityflag = true;
        _slot.UseDurability(1);
        Assert.Equal((10, 3), (_uo.stat.sDurability, _rig.Dm.sAutoRepairTicket));
    }

    [Fact]
    public void Without_repair_the_weapon_breaks_its_skill_waits_and_it_hits_bare()
    {
        _uo.stat.sDurability = 1;
        // The skill starts out Ready so that the move to Waiting can only come from the weapon
        // breaking.
        _run.mSkillUseState[0] = SkillUseState.Ready;
        _slot.Durabilityflag = true;
        // The monster needs far more HP than the hits take, because the last check reads the
        // damage as a difference in its HP.
        _run.mMonsterData.HP = _run.mMonsterData.MaxHP = 1_000_000;
        _run.mMonsterData.Dex = 0;
        _run.mMonsterData.Def = 0;
        // a hit whose wear breaks the weapon
        for (var i = 0; i < 20 && _uo.stat.sDurability > 0; i++)
        {
            _slot.Durabilityflag = true;
            _run.Attack(0, false, SkillType.None);
        }
        Assert.Equal(0, _uo.stat.sDurability);
        Assert.Equal(SkillUseState.Waiting, _run.mSkillUseState[0]);
        Assert.True(_slot.mRepairObject!.ActiveSelf);
        Assert.Equal("0/10", _slot.DurabilityLabel!.Text);
        var hp = _run.mMonsterData.HP;
        // A high AttackCoolTime lets the next call strike without waiting. The broken weapon then
        // takes exactly 1 HP.
        _run.AttackCoolTime[0] = 1000;
        _run.CommonNormalAttack(0);
        Assert.Equal(1, hp - _run.mMonsterData.HP);
    }

    [Fact]
    public void The_multiplier_counts_the_buffs_that_scale_a_number()
    {
        var dm = _rig.Dm;
        dm.BuyBuff(DungeonType.NormalDungeon1, BuffType.GoldAcc, 600);
        dm.BuyBuff(DungeonType.NormalDungeon1, BuffType.AttUp, 600);
        // The figures fit 1.2 with no buff running plus 0.1 for each one that counts: two give
        // 1.4, and the second dungeon, with none, stays at 1.2. AutoSkill adds nothing.
        Assert.Equal(1.4f, dm.BuffActiveAccValue(DungeonType.NormalDungeon1), 4);
        dm.BuyBuff(DungeonType.NormalDungeon1, BuffType.AutoSkill, 600);
        Assert.Equal(1.4f, dm.BuffActiveAccValue(DungeonType.NormalDungeon1), 4);
        dm.BuyBuff(DungeonType.NormalDungeon1, BuffType.AttUp, 600);
        // Buying a running buff again adds its time, 600 + 600, but it still counts once.
        Assert.Equal(1200, dm.vBuffData[DungeonType.NormalDungeon1][BuffType.AttUp].longTime);
        Assert.Equal(1.4f, dm.BuffActiveAccValue(DungeonType.NormalDungeon1), 4);
        Assert.Equal(1.2f, dm.BuffActiveAccValue(DungeonType.NormalDungeon2), 4);
        Assert.True(_run.BuffObjects[(int)BuffType.AttUp]!.ActiveSelf);
        // The level is the number of counting buffs in the dungeon, not one buff's own rank. These
        // labels are not indexed by BuffType: 0 goes with GoldAcc and 3 with AttUp, whereas 0
        // among the time labels is the gift box buff.
        Assert.Equal("LV.2", _run.BuffLevelLabels[3]!.Text);
        Assert.True(_run.BuffLevelLabels[0]!.Object.ActiveSelf);
        Assert.False(_run.BuffLevelLabels[2]!.Object.ActiveSelf);
    }

    [Fact]
    public void A_buff_counts_down_on_real_time_shows_its_time_and_expires()
    {
        var dm = _rig.Dm;
        dm.BuyBuff(DungeonType.NormalDungeon1, BuffType.GoldAcc, 90);
        dm.BuyBuff(DungeonType.NormalDungeon1, BuffType.AttUp, 3);
        _rig.Step();
        Assert.Equal("01:30", _run.BuffTimeLabels[(int)BuffType.GoldAcc]!.Text);
        Assert.Equal(1.4f, dm.BuffActiveAccValue(DungeonType.NormalDungeon1), 4);
        _rig.Seconds(1.0f);
        Assert.Equal("01:29", _run.BuffTimeLabels[(int)BuffType.GoldAcc]!.Text);

        // the game speed buff does not speed the countdown: real time runs it
        _rig.Seconds(2.05f);
        // A little over 3 seconds have passed in all, the extra 0.05 carrying the clock beyond the
        // third whole second. AttUp's 3 are used up, and GoldAcc stands at 90 - 3 = 87.
        var attack = dm.vBuffData[DungeonType.NormalDungeon1][BuffType.AttUp];
        Assert.False(attack.bUseFlag);
        Assert.False(_run.BuffObjects[(int)BuffType.AttUp]!.ActiveSelf);
        Assert.False(_run.BuffLevelLabels[3]!.Object.ActiveSelf);
        Assert.Equal(1.3f, dm.BuffActiveAccValue(DungeonType.NormalDungeon1), 4);
        Assert.Equal("LV.1", _run.BuffLevelLabels[0]!.Text);
        Assert.Equal(87, dm.vBuffData[DungeonType.NormalDungeon1][BuffType.GoldAcc].longTime);
    }

    [Fact]
    public void Long_buffs_show_hours_from_one_hour_on()
    {
        // This is 11,107 seconds, shown as 03:05:07. Below an hour the label has only minutes and
        // seconds.
        _rig.Dm.BuyBuff(DungeonType.NormalDungeon1, BuffType.GoldAcc, 3 * 3600 + 5 * 60 + 7);
        _rig.Dm.BuyBuff(DungeonType.NormalDungeon1, BuffType.AttUp, 24 * 3600 + 30);
        _rig.Step();
        Assert.Equal("03:05:07", _run.BuffTimeLabels[(int)BuffType.GoldAcc]!.Text);
        // a whole day: the hours of the day would be 0, the label still shows the hours
        Assert.Equal("24:00:30", _run.BuffTimeLabels[(int)BuffType.AttUp]!.Text);
    }

    [Fact]
    public void The_gift_box_buff_holds_its_time_while_the_switch_is_off()
    {
        var dm = _rig.Dm;
        dm.mAutoGetFlag = false;
        dm.BuyBuff(DungeonType.NormalDungeon1, BuffType.AutoGetBox, 60);
        _rig.Seconds(3);
        // With the switch off the buff stays bought but its seconds stand still, and the label
        // reads OFF in place of the time.
        Assert.Equal(60, dm.vBuffData[DungeonType.NormalDungeon1][BuffType.AutoGetBox].longTime);
        Assert.Equal("OFF", _run.BuffTimeLabels[0]!.Text);
        // the switch is the gift box buff's icon
        new Finger(_rig.World, () => _rig.Step()).Tap(_run.BuffObjects[0]!);
        Assert.True(dm.mAutoGetFlag);
        Assert.Equal("01:00", _run.BuffTimeLabels[0]!.Text);
        _rig.Seconds(2.05f);
        Assert.Equal(58, dm.vBuffData[DungeonType.NormalDungeon1][BuffType.AutoGetBox].longTime);
    }

    [Fact]
    public void After_a_restart_the_saved_buffs_are_active_again_with_their_labels()
    {
        var dm = _rig.Dm;
        // Only the remaining seconds are set, as after loading. BuffInitialize has to derive the
        // active flag and the dungeon's count of 2 from them.
        dm.vBuffData[DungeonType.NormalDungeon2][BuffType.GoldAcc].longTime = 100;
        dm.vBuffData[DungeonType.NormalDungeon2][BuffType.AttUp].longTime = 100;
        dm.BuffInitialize();
        var run = _rig.Run(DungeonType.NormalDungeon2);
        Assert.True(dm.vBuffData[DungeonType.NormalDungeon2][BuffType.GoldAcc].bUseFlag);
        Assert.Equal(2, dm.sBuffAccCount[1]);
        Assert.Equal("LV.2", run.BuffLevelLabels[0]!.Text);
        Assert.Equal("LV.2", run.BuffLevelLabels[3]!.Text);
    }
}
