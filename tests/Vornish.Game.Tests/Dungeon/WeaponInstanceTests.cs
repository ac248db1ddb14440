/*
 * Pins down how a weapon works out its attack range, DPS, experience and skill totals, and what
 * survives a copy or a reload. PlayerWorld supplies a DataManager with the level tables and the
 * forge, and Weapon puts a weapon into it. Most tests write stat or skill fields directly and then
 * call AttackRefresh or SkillAbilityRefresh, since the derived numbers are read only after such a
 * refresh. Expected values are computed from the same tables the game reads, so a change of
 * balance data does not break them.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using QMDefine;
using QMStruct;
using Vornish.Game.Tests.Persistence;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The weapon's attack, DPS preview, experience, copies and skill totals.</summary>
public sealed class WeaponInstanceTests : IDisposable
{
    private readonly PlayerWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The level table is indexed by grade minus one: a weapon of grade 3 is looked up with
    /// GetWeaponInfo(2, level).
    /// </summary>
    private UniversalObject Weapon(int grade = 1, int min = 1000, int max = 2000, float speed = 1.5f) =>
        DungeonRig.Weapon(_w.Dm, min, max, speed, grade: grade);

    [Fact]
    public void The_attack_range_grows_with_level_and_reinforcement()
    {
        var uo = Weapon(grade: 3);
        var level1 = _w.Dm.mWeaponeLevelData!.GetWeaponInfo(2, 1).mAbility;
        Assert.Equal(1000 + (long)((level1 * 0.01f) * 1000), uo.mFixAttack.Min);

        uo.stat.sLevel = 10;
        uo.stat.sReinforcement = 2;
        uo.AttackRefresh();
        var ability = _w.Dm.mWeaponeLevelData.GetWeaponInfo(2, 10).mAbility;
        // The level's ability and the reinforcement's points are summed first and then applied as
        // one percentage to the base range, so the two bonuses do not multiply each other.
        var bonus = (ability + Common.ReinforceAbilityValue[2] * 2) * 0.01f;
        Assert.Equal(1000 + (long)(bonus * 1000), uo.mFixAttack.Min);
        Assert.Equal(2000 + (long)(bonus * 2000), uo.mFixAttack.Max);
        // DPS is the middle of the range divided by the attack interval, cut to a whole number. A
        // plain 1000 to 2000 at 1.5 would give 1500 / 1.5 = 1000.
        Assert.Equal((long)((uo.mFixAttack.Min + uo.mFixAttack.Max) * 0.5f / 1.5f), uo.stat.sDPS);
    }

    [Fact]
    public void The_DPS_preview_of_a_higher_level_changes_nothing()
    {
        var uo = Weapon();
        var dps = uo.stat.sDPS;
        // The argument is the number of levels to add, not the level to show: 1 + 5 = 6, so the
        // preview must match a real refresh at level 6.
        var preview = uo.GetDPS(5);
        uo.stat.sLevel = 6;
        uo.AttackRefresh();
        Assert.Equal(uo.stat.sDPS, preview);
        uo.stat.sLevel = 1;
        uo.AttackRefresh();
        Assert.Equal(dps, uo.stat.sDPS);
    }

    [Fact]
    public void A_zero_attack_interval_does_not_divide_by_zero()
    {
        var uo = Weapon(speed: 0);
        Assert.Equal((long)((uo.mFixAttack.Min + uo.mFixAttack.Max) * 0.5f / UniversalObject.MinAttackInterval), uo.stat.sDPS);
    }

    [Fact]
    public void Experience_for_three_levels_levels_three_times_and_feeds_the_forge_each_time()
    {
        var uo = Weapon(grade: 2);
        var levels = _w.Dm.mWeaponeLevelData!;
        var forge = _w.Dm.vVillageDataList[BuildingType.ForgeHouse];
        var before = forge.mNowExp;
        // The costs of levels 1, 2 and 3 plus 5 points: three level-ups spend all but the 5, which
        // stay as progress towards level 5.
        var exp = levels.GetWeaponInfo(1, 1).mExp + levels.GetWeaponInfo(1, 2).mExp + levels.GetWeaponInfo(1, 3).mExp + 5;
        Assert.True(uo.addExp(exp));
        Assert.Equal(4, uo.stat.sLevel);
        Assert.Equal(5, uo.stat.sExp);
        Assert.Equal(levels.GetWeaponInfo(1, 4).mExp, uo.stat.sExpMax);
        // Each level-up feeds the forge the cost of the level just reached, so it receives those
        // of 2, 3 and 4, not the 1, 2 and 3 the weapon spent.
        var fed = levels.GetWeaponInfo(1, 2).mExp + levels.GetWeaponInfo(1, 3).mExp + levels.GetWeaponInfo(1, 4).mExp;
        Assert.Equal(before + fed, forge.mNowExp);
    }

    [Fact]
    public void At_the_last_level_experience_stays_and_nothing_levels()
    {
        var uo = Weapon();
        uo.stat.sLevel = uo.stat.sMaxLevel;
        uo.stat.sExp = 3;
        Assert.False(uo.addExp(1_000_000));
        Assert.Equal(3, uo.stat.sExp);

        // One level-up is left and costs 10. Level 30 ends the climb, and the surplus of 3 +
        // 1,000,000 - 10 = 999,993 is kept rather than dropped.
        uo.stat.sLevel = 29;
        uo.stat.sExpMax = 10;
        Assert.True(uo.addExp(1_000_000));
        Assert.Equal(30, uo.stat.sLevel);
        Assert.Equal(3 + 1_000_000 - 10, uo.stat.sExp);
    }

    [Fact]
    public void A_copy_keeps_identity_skills_and_stats_but_no_rune_totals_or_mark()
    {
        var uo = Weapon(grade: 4);
        uo.stat.sTranscendExp = 777;
        uo.vSkill[0] = DungeonRig.Skill(SkillType.Active_AttUp, 12);
        uo.vRuneSlot.Add(new RuneItem());
        uo.mSelectItem = true;
        uo.SkillAbilityRefresh();
        var copy = new UniversalObject(uo);
        Assert.Equal(uo.UniversalIndex, copy.UniversalIndex);
        Assert.Equal(777, copy.stat.sTranscendExp);
        Assert.Equal(uo.mFixAttack.Max, copy.mFixAttack.Max);
        Assert.Equal(7, copy.vSkill.Count);
        // The skill object itself is duplicated, so editing a skill on the copy leaves the source
        // weapon alone.
        Assert.NotSame(uo.vSkill[0], copy.vSkill[0]);
        Assert.Equal(SkillType.Active_AttUp, copy.vSkill[0].mSkillInfo.mSkillType);
        Assert.Empty(copy.vRuneSlot);
        Assert.False(copy.mSelectItem);
        // The copy's totals read zero until it is refreshed itself, although its skills are
        // already there.
        Assert.All(copy.vSkillAbilityValue.ToArray(), v => Assert.Equal((0f, 0f), (v.mSingle, v.mMulti)));
        Assert.Equal(1200f, uo.Single(SkillType.Active_AttUp));
    }

    [Fact]
    public void The_totals_are_one_flat_array_by_skill_type()
    {
        var uo = new UniversalObject();
        Assert.Equal(115, uo.vSkillAbilityValue.Length);
        uo.stat.sReinforcement = 7;
        for (var i = 0; i < 7; i++)
        {
            // The target type picks the half of the entry a skill adds to: the first goes to
            // Multi, the other six to Single, where 6 * 150 makes 900.
            uo.vSkill.Add(DungeonRig.Skill(i == 0 ? SkillType.Active_CriticalMulti1_3 : SkillType.Passive_GoldUp, 1.5f,
                target: i == 0 ? SkillTargetType.Multi : SkillTargetType.Single));
        }
        uo.SkillAbilityRefresh();
        Assert.Equal(150f, uo.Multi(SkillType.Active_CriticalMulti1_3));
        Assert.Equal(6 * 150f, uo.Single(SkillType.Passive_GoldUp));
        // A second refresh must still give 900. Adding onto the old totals would give 1800.
        uo.SkillAbilityRefresh();
        Assert.Equal(6 * 150f, uo.Single(SkillType.Passive_GoldUp));
    }

    [Fact]
    public void Loaded_weapons_share_the_empty_totals_until_a_refresh_gives_each_its_own()
    {
        for (var i = 0; i < 3; i++)
        {
            Weapon();
        }
        // The three weapons are found again through vItemList, because the restarted DataManager
        // builds new objects from the stored save.
        _w.StoreStream(_w.Write());
        var dm = _w.Restart();
        Assert.True(dm.ReadDataFile(false, null));
        var (a, b, c) = (dm.vItemList[0], dm.vItemList[1], dm.vItemList[2]);
        Assert.True(Shares(a, b) && Shares(b, c));
        Assert.All(a.vSkillAbilityValue.ToArray(), v => Assert.Equal((0f, 0f), (v.mSingle, v.mMulti)));
        a.vSkill[0] = DungeonRig.Skill(SkillType.Active_AttUp, 12);
        b.vSkill[0] = DungeonRig.Skill(SkillType.Active_GoldUp, 3);

        a.SkillAbilityRefresh();
        // Had the refresh written into the shared array, b and c would now read 1200 as well.
        Assert.False(Shares(a, b));
        Assert.Equal(1200f, a.Single(SkillType.Active_AttUp));
        Assert.Equal(0f, b.Single(SkillType.Active_AttUp));
        Assert.Equal(0f, c.Single(SkillType.Active_AttUp));

        b.SkillAbilityRefresh();
        Assert.False(Shares(b, c));
        Assert.Equal(300f, b.Single(SkillType.Active_GoldUp));
        Assert.Equal((1200f, 0f), (a.Single(SkillType.Active_AttUp), a.Single(SkillType.Active_GoldUp)));
        Assert.Equal(0f, b.Single(SkillType.Active_AttUp));

        // a refresh again starts each weapon's own totals from 0, and the others' stay
        a.vSkill[0].mSkillInfo.mSkillType = SkillType.Active_GoldUp;
        a.SkillAbilityRefresh();
        Assert.Equal((0f, 1200f), (a.Single(SkillType.Active_AttUp), a.Single(SkillType.Active_GoldUp)));
        Assert.Equal(300f, b.Single(SkillType.Active_GoldUp));
        Assert.All(c.vSkillAbilityValue.ToArray(), v => Assert.Equal((0f, 0f), (v.mSingle, v.mMulti)));
    }

    /// <summary>
    /// The totals are exposed as a span, so there is no array object to compare. Comparing the
    /// address of the first element tells shared storage from equal contents.
    /// </summary>
    private static bool Shares(UniversalObject x, UniversalObject y) =>
        Unsafe.AreSame(ref MemoryMarshal.GetReference(x.vSkillAbilityValue), ref MemoryMarshal.GetReference(y.vSkillAbilityValue));
}
