/*
 * Checks how the player state keeps its weapons and runes: exchanging, deleting and repairing
 * equipped weapons, totalling their skills, naming rune pictures and counting down rune upgrades.
 * The weapon tests run without design tables and put their objects in through Add; vItemList then
 * holds what is owned and vInventoryItemList what is owned but not in use. The countdown tests
 * need frames to pass, so they queue runes with RuneCoolTimeStart and step a world whose frames
 * last 0.4 s.
 */
using QMDefine;
using QMStruct;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Persistence;

public sealed class InventoryTests : IDisposable
{
    private readonly PlayerWorld _p = new(loadTables: false);

    public void Dispose() => _p.Dispose();

    private DataManager Dm => _p.Dm;

    /// <summary>
    /// The in-use flag is set before AddItem, so the weapon enters the state already equipped or
    /// free. Later calls find it by UniversalIndex, not by its place in the list.
    /// </summary>
    private UniversalObject Add(int unique, int grade = 1, bool inUse = false)
    {
        var uo = new UniversalObject { UniversalIndex = unique };
        uo.stat.sGrade = grade;
        uo.stat.mUseFlag = inUse;
        Dm.AddItem(uo);
        return uo;
    }

    private int[] Owned() => Dm.vItemList.Select(u => u.UniversalIndex).ToArray();

    private int[] Unequipped() => Dm.vInventoryItemList.Select(u => u.UniversalIndex).ToArray();

    [Theory]
    [InlineData(1, 3, new[] { 3, 2, 1 })] // the leaving weapon first
    [InlineData(3, 1, new[] { 3, 2, 1 })] // the entering weapon first
    public void An_equip_exchange_swaps_the_two_whichever_comes_first(int item1, int item2, int[] expected)
    {
        // Just item1 starts in use. The owned order is 1, 2, 3, and exchanging 1 with 3 swaps the
        // outer places to give 3, 2, 1 in either direction.
        Add(1, inUse: item1 == 1);
        Add(2);
        Add(3, inUse: item1 == 3);
        Dm.ChangeItem(item1, item2);
        Assert.Equal(expected, Owned());
        Assert.False(Dm.GetInventoryItem(item1)!.stat.mUseFlag);

        Dm.ChangeItem(item1, 99); // not owned: nothing changes
        Assert.Equal(expected, Owned());
    }

    [Fact]
    public void The_unequipped_list_follows_the_in_use_flags_and_deleting_all_restarts_the_indexes()
    {
        Add(0);
        Add(1, grade: 7);
        Add(2, grade: 7);
        Dm.SetUseInventoryItem(1, true);
        Assert.Equal([0, 2], Unequipped());
        Dm.SetUseInventoryItem(42, true); // not owned
        Assert.Equal(2, Dm.GetWeaponCountFormGrade(Grade.Star7)); // equipped ones count

        // A released weapon goes to the end of the free list (0, 2, 1), and SynchronizationItem
        // then restores the owned order (0, 1, 2).
        Dm.DisUseItem(1);
        Assert.Equal([0, 2, 1], Unequipped());
        Dm.SynchronizationItem();
        Assert.Equal([0, 1, 2], Unequipped());

        Dm.DeleteItem(1);
        Assert.Equal([0, 2], Owned());
        Assert.Equal([0, 2], Unequipped());

        Dm.mUniqueItemIndex = 3;
        // Assert.All passes on an empty list, so a row with counts other than zero gives the last
        // check something to look at.
        Dm.vWeaponUseInfo.Add(new WeaponUseInfo { nGetCount = 4, nReinforceCount = 5, nSellCount = 6 });
        Dm.DeleteAllItem();
        Assert.Empty(Dm.vItemList);
        Assert.Empty(Dm.vInventoryItemList);
        Assert.Equal(0, Dm.mUniqueItemIndex);
        Assert.All(Dm.vWeaponUseInfo, i => Assert.Equal((0, 0, 0), (i.nGetCount, i.nReinforceCount, i.nSellCount)));
    }

    [Fact]
    public void Equip_references_are_repaired_after_a_load()
    {
        var d1 = Dm.vDungeonDataList[DungeonType.NormalDungeon1];
        var d2 = Dm.vDungeonDataList[DungeonType.NormalDungeon2];
        d1.mOpenEquipFlag[0] = true;
        d2.mOpenEquipFlag[3] = true;
        Add(10, inUse: true);
        Add(11, inUse: true);
        Add(12, inUse: false);
        d1.mUseEquipIndex[1] = 10; // closed slot: not the first holder
        d2.mUseEquipIndex[3] = 10; // first open holder keeps it
        d1.mUseEquipIndex[0] = 12; // holds a weapon that is not in use
        // 11 is flagged but no slot holds it, nor 10 + 4,096 and 10 + 64 (whose indices share bits with 10's)
        Add(10 + 4096, inUse: true);
        Add(10 + 64, inUse: true);

        // Weapon 10 stays in use through the open slot of d2, and its entry in the closed slot of
        // d1 is left alone. Weapon 12 is not in use, so its slot becomes -1. Weapons 11, 74 and
        // 4106 lose their flag; 74 & 63 and 4106 & 4095 are both 10, so comparing low bits alone
        // would wrongly keep them.
        Dm.ItemCopyCheck();

        Assert.Equal(10, d2.mUseEquipIndex[3]);
        Assert.Equal(10, d1.mUseEquipIndex[1]);
        Assert.Equal(-1, d1.mUseEquipIndex[0]);
        Assert.True(Dm.GetInventoryItem(10)!.stat.mUseFlag);
        Assert.False(Dm.GetInventoryItem(11)!.stat.mUseFlag);
        Assert.False(Dm.GetInventoryItem(10 + 4096)!.stat.mUseFlag);
        Assert.False(Dm.GetInventoryItem(10 + 64)!.stat.mUseFlag);

        // The first dungeon comes before the second, so its slot now wins although d2 held the
        // weapon after the first check.
        d1.mOpenEquipFlag[1] = true; // now two open slots hold 10: the later one is emptied
        Dm.ItemCopyCheck();
        Assert.Equal(10, d1.mUseEquipIndex[1]);
        Assert.Equal(-1, d2.mUseEquipIndex[3]);
    }

    /// <summary>
    /// Reinforcement 0 and 1 both open one slot; from there each step opens one more, so 3 counts
    /// slots 0, 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(7, 0, new[] { 0 })]
    [InlineData(7, 1, new[] { 0 })]
    [InlineData(7, 2, new[] { 0, 1 })]
    [InlineData(7, 3, new[] { 0, 1, 2 })]
    [InlineData(7, 7, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    [InlineData(1, 5, new[] { 0 })] // the other slots are empty
    public void Skill_totals_count_the_slots_the_reinforcement_has_opened(int filled, int reinforcement, int[] counted)
    {
        var uo = new UniversalObject();
        uo.stat.sReinforcement = reinforcement;
        for (var i = 0; i < 7; i++)
        {
            // An index of -1 marks the slot as empty. Its type, level and ability are still filled
            // in, so the index alone must keep it out of the totals.
            var skill = new SkillItem { nSkillIndex = i < filled ? i : -1, mLevel = 2, mAbility = 0.01f * (i + 1) };
            skill.mSkillInfo.mSkillType = (SkillType)i;
            skill.mSkillInfo.mLevelPerAcc = 0.005f;
            skill.mSkillInfo.mTargetType = i % 2 == 0 ? SkillTargetType.Single : SkillTargetType.Multi;
            uo.vSkill.Add(skill);
        }
        uo.SkillAbilityRefresh();
        // Level 2 adds the per-level gain once. Slot 0 gives 1.5, rounded up to 2, and slot 6
        // gives 7.5, rounded up to 8. The sums all end in one half, so float error cannot carry
        // one across a whole number.
        for (var i = 0; i < 7; i++)
        {
            var v = uo.vSkillAbilityValue[i];
            // (0.005 x 1 + 0.01 x (i + 1)) x 100, rounded up
            var expected = counted.Contains(i) ? (float)Math.Ceiling((0.005f + 0.01f * (i + 1)) * 100f) : 0f;
            Assert.Equal(expected, i % 2 == 0 ? v.mSingle : v.mMulti);
            Assert.Equal(0f, i % 2 == 0 ? v.mMulti : v.mSingle);
        }
    }

    [Fact]
    public void Two_skills_of_one_type_add_up()
    {
        var uo = new UniversalObject();
        // Reinforcement 2 opens both slots, so 0.1 and 0.2 add up to 30 percent; with 1 the second
        // skill would not count.
        uo.stat.sReinforcement = 2;
        foreach (var ability in new[] { 0.1f, 0.2f })
        {
            var s = new SkillItem { nSkillIndex = 0, mLevel = 1, mAbility = ability };
            s.mSkillInfo.mSkillType = SkillType.Passive_SellCostUp;
            uo.vSkill.Add(s);
        }
        uo.SkillAbilityRefresh();
        Assert.Equal(30f, uo.vSkillAbilityValue[(int)SkillType.Passive_SellCostUp].mSingle);
    }
}

public sealed class RuneNameTests
{
    [Fact]
    public void Rune_pictures_are_named_by_shape_and_level_from_1()
    {
        using var p = new PlayerWorld();
        // The names are built here, before any lookup. Levels count from 0 and names from 1, so
        // level 99 is the hundredth picture, and the shape word in a name need not equal the
        // enum's name.
        p.Dm.RuneSpriteSetting();
        Assert.Equal("Penetagon_3", p.Dm.GetRuneSpriteName(RuneType.Pentagon, 2));
        Assert.Equal("Triangle_1", p.Dm.GetRuneSpriteName(RuneType.Triangle, 0));
        Assert.Equal("Star_100", p.Dm.GetRuneSpriteName(RuneType.Star, 99));
        Assert.All(p.Dm.vRuneNameList.Values, names => Assert.Equal(100, names.Count));
    }
}

public sealed class RuneUpgradeTimerTests : IDisposable
{
    private readonly GameTestWorld _t = new(dt: 0.4f);
    private readonly DataManager _dm;

    public RuneUpgradeTimerTests() => _dm = DataManager.instance;

    public void Dispose() => _t.Dispose();

    private RuneItem Queue(long seconds)
    {
        var rune = new RuneItem { UpgradeCoolTime = seconds, bUpgradeFlag = true };
        _dm.RuneCoolTimeStart(rune);
        return rune;
    }

    [Fact]
    public void A_one_second_rune_finishes_in_the_third_step_of_0_4_s_and_the_routine_ends()
    {
        var rune = Queue(1);
        var other = Queue(5); // queued in the same frame: one routine serves both
        // Three steps make 1.2 s, which takes one second off both runes. Thirteen make 5.2 s,
        // enough for the second rune only because the 0.2 s left over is carried; starting from
        // zero after each second would need fifteen. The routine clears its flag a step after the
        // list empties.
        _t.Step(3);
        Assert.False(rune.bUpgradeFlag);
        Assert.Equal(0, rune.UpgradeCoolTime);
        Assert.Equal([other], _dm.vRuneCoolTimeList);
        _t.Step(10);
        Assert.False(other.bUpgradeFlag);
        Assert.Empty(_dm.vRuneCoolTimeList);
        _t.Step(1);
        Assert.False(_dm.RuneCoroutineFlag);
    }

    [Fact]
    public void Time_away_is_taken_off_in_whole_seconds()
    {
        var rune = Queue(100);
        // The fraction is cut off: 0.9 s takes nothing, and 250.7 s takes 250 from 100. The result
        // may go below zero and the upgrade stays pending; the next step finishes it and sets the
        // time to 0, though 0.4 s is no whole second.
        _dm.ComebackRuneCoolTimeSetting(0.9f);
        Assert.Equal(100, rune.UpgradeCoolTime);
        _dm.ComebackRuneCoolTimeSetting(250.7f);
        Assert.Equal(-150, rune.UpgradeCoolTime);
        Assert.True(rune.bUpgradeFlag);
        _t.Step(1);
        Assert.Equal(0, rune.UpgradeCoolTime);
        Assert.False(rune.bUpgradeFlag);
    }

    [Fact]
    public void A_reset_stops_the_countdown_so_the_next_queue_is_counted_once()
    {
        Queue(10);
        _t.Step(1);
        _dm.DataReset();
        var rune = Queue(2);
        _t.Step(2); // 1.2 s with the first step's frame time: one routine has counted one whole second
        // A routine surviving the reset would have taken a second one off and left 0.
        Assert.Equal(1, rune.UpgradeCoolTime);
    }
}
