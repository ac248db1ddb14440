/*
 * Checks the weapon, weapon level, skill, rune and legend forge tables against rows built in
 * memory. Each test writes its columns with TableBytes, whose Load serves them under the table's
 * own file name and runs the game's reader over them, and then asks the loaded table for rows. The
 * columns carry no names, so the order of values in a row here must match the order in which the
 * reader takes them. The lookups differ in how they meet a bad key: some fall back to row 0,
 * others throw, and the tests pin which does which.
 */
using QMData;
using QMDefine;

namespace Vornish.Game.Tests.data;

[Collection(TableLoaderCollection.Name)]
public class EquipmentTableTests
{
    /// <summary>
    /// The six values before the last are flags read as true only for 1, the legend flag being the
    /// sixth. Speeds are stored in thousandths, so 1500 and 1800 come back as 1.5 and 1.8.
    /// </summary>
    private static TableBytes WeaponRow(TableBytes t, int index, int group, int grade, int tier, bool legend = false) =>
        t.Row().Int(index).Str($"W{index}", $"s{index}").Int(group, grade, tier, 0, 10, 20, 1500, 1800, 1, 5, 50, 80, 100, 200, 3, 6, 150)
            .Int(1, 1, 1, 1, 1, legend ? 1 : 0, 12);

    /// <summary>
    /// The index column is the position in the argument list, so an mIndex in an assertion names
    /// the tuple that produced the row.
    /// </summary>
    private static Weapon Weapons(params (int group, int grade, int tier)[] rows)
    {
        var t = new TableBytes();
        for (var i = 0; i < rows.Length; i++)
        {
            WeaponRow(t, i, rows[i].group, rows[i].grade, rows[i].tier);
        }
        return t.Load(new Weapon());
    }

    [Fact]
    public void Weapon_rows_read_every_column_and_hand_out_copies()
    {
        var weapons = Weapons((0, 0, 0), (1, 0, 2));
        var w = weapons.GetWeaponInfo(1);
        Assert.Equal((1, "W1", "s1", 1, Grade.Star1, 2), (w.mIndex, w.mName, w.mSpriteName, w.mGroup, w.mGrade, w.mTier));
        Assert.Equal((10, 20), (w.mAtt.Min, w.mAtt.Max));
        Assert.Equal(1.5f, w.mAttSpeed.Min, 5);
        Assert.Equal(1.8f, w.mAttSpeed.Max, 5);
        Assert.Equal((3, 6, 150, 12), (w.mAttributeStone.Min, w.mAttributeStone.Max, w.mSellCost, w.mTranscendExp));
        Assert.True(w.mDropFlag && w.mMixFlag && w.mGambleFlag && w.mDisassembleFlag && w.mSellFlag && !w.mLegendFlag);
        Assert.Equal(new int[7], w.mSkillsIndex);

        // Writing to the returned weapon must not reach the table, so a second request for row 1
        // still gives "W1".
        w.mName = "changed";
        Assert.Equal("W1", weapons.GetWeaponInfo(1).mName);
        Assert.Equal(0, weapons.UnreadBytes);
    }

    /// <summary>
    /// An index outside the table gives row 0 instead of an error, so mIndex alone can't tell a
    /// miss from a real request for row 0. The two existence checks do.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(99, 0)]
    [InlineData(-1, 0)] // the empty slot of a ranking snapshot
    public void GetWeaponInfo_past_the_end_gives_row_0(int idx, int expectedRow)
    {
        var weapons = Weapons((0, 0, 0), (1, 0, 1), (2, 1, 0));
        Assert.Equal(expectedRow, weapons.GetWeaponInfo(idx).mIndex);
        Assert.Equal(idx is >= 0 and < 3, weapons.IsExistWeapon(idx));
        Assert.Equal(idx is >= 0 and < 3, weapons.GetExistWeapon(idx));
    }

    [Fact]
    public void First_of_group_lists_keep_the_first_row_of_every_run()
    {
        // groups 5, 5, 6, 5 in one grade: the second 5 is skipped, the last 5 follows a 6
        var weapons = Weapons((5, 2, 0), (5, 2, 1), (6, 2, 0), (5, 2, 2), (7, 3, 0));
        // Grade.Star3 is stored as 2. Only a row with the same group as the row just before it is
        // dropped, so group 5 appears twice, as rows 0 and 3.
        Assert.Equal([0, 2, 3], weapons.GetWeaponGradeData(Grade.Star3).Select(w => w.mIndex));
        Assert.Equal([4], weapons.GetWeaponGradeData(3).Select(w => w.mIndex));
        Assert.Equal(4, weapons.GetData(Grade.Star3).Count);
        // The second argument is the tier, and row 1 is the only one with tier 1. A tier without
        // rows gives an empty list, while a grade without rows throws.
        Assert.Equal([1], weapons.GetItem(Grade.Star3, 1).Select(w => w.mIndex));
        Assert.Empty(weapons.GetItem(Grade.Star3, 4));
        Assert.Equal(5, weapons.GetCount());
        Assert.Throws<KeyNotFoundException>(() => weapons.GetData(Grade.Star7));
    }

    [Fact]
    public void Weapon_levels_count_from_one()
    {
        var t = new TableBytes();
        for (var level = 1; level <= 3; level++)
        {
            // Grade 4 is Star5. Ability and experience are 10 and 100 times the level, so the
            // numbers show which level was found.
            t.Row().Int(level - 1, 4, level, level * 10, level * 100, 5, 1, 9);
        }
        var levels = t.Load(new WeaponLevelData());
        Assert.Equal((1, 10, 100), (levels.GetWeaponInfo(Grade.Star5, 1).mLevel, levels.GetWeaponInfo(Grade.Star5, 1).mAbility, levels.GetWeaponInfo(4, 1).mExp));
        Assert.Equal(3, levels.GetWeaponInfo(Grade.Star5, 3).mLevel);
        // With three rows the valid levels are 1 to 3, so 0 and 4 fall just outside on either
        // side.
        Assert.ThrowsAny<ArgumentException>(() => levels.GetWeaponInfo(Grade.Star5, 0));
        Assert.ThrowsAny<ArgumentException>(() => levels.GetWeaponInfo(Grade.Star5, 4));
        Assert.Throws<KeyNotFoundException>(() => levels.GetWeaponInfo(Grade.Star1, 1));
    }

    /// <summary>
    /// The ability range runs from ability to twice that value, in thousandths: the default 5 gives
    /// 0.005 to 0.01.
    /// </summary>
    private static TableBytes SkillRow(TableBytes t, int index, int grade, int tier, SkillUseType use, int retain = 5, int ability = 5) =>
        t.Row().Int(index).Str($"N{index}", $"C{index}", "skill_0")
            .Int((int)use, 24, 0, 1, retain, 30, ability, 2 * ability, 10, 500, 100, 20, 5, 2, grade, tier);

    [Fact]
    public void Skill_order_is_the_position_in_its_grade_tier_and_use_type_list()
    {
        var t = new TableBytes();
        SkillRow(t, 0, 2, 1, SkillUseType.Passive);
        SkillRow(t, 1, 2, 1, SkillUseType.Passive);
        SkillRow(t, 2, 2, 1, SkillUseType.Active);
        SkillRow(t, 3, 2, 1, SkillUseType.Passive);
        // Grade 6 with tier 4 is the highest pair the load accepts.
        SkillRow(t, 4, 6, 4, SkillUseType.Passive);
        var skills = t.Load(new SkillData());

        // Passive rows 0, 1 and 3 get orders 0, 1 and 2. The active row between them starts a list
        // of its own and takes no number from theirs.
        Assert.Equal([0, 1, 2], skills.GetListData(Grade.Star3, 1, SkillUseType.Passive).Select(s => s.mOrder));
        Assert.Equal(0, skills.GetListData(2, 1, SkillUseType.Active)[0].mOrder);
        Assert.Equal(3, skills.GetData(Grade.Star3, 1, SkillUseType.Passive, 2).mIndex);
        Assert.Equal(4, skills.GetSkillData(4).mIndex);
        Assert.Equal(SkillTargetType.Multi, skills.GetSkillData(0).mTargetType);

        // whole-number columns stay whole, float columns are thousandths
        var s = skills.GetSkillData(0);
        Assert.Equal((5f, 30f, 100, 20f, 5, 2f), (s.mRetainTime, s.mCoolTime, s.mUpgradeCost, s.mUpgradeCostAcc, s.mAttributeStoneCost, s.mAttributeStoneCostAcc));
        Assert.Equal(0.005f, s.mAbilityPercent.Min, 6);
        Assert.Equal(0.01f, s.mAbilityPercent.Max, 6);
        Assert.Equal(0.5f, s.mLevelPerAcc, 6);

        Assert.Throws<KeyNotFoundException>(() => skills.GetListData(Grade.Star1, 0, SkillUseType.Active));
        // Unlike a weapon index, a skill index past the end throws.
        Assert.ThrowsAny<ArgumentException>(() => skills.GetSkillData(5));
    }

    /// <summary>
    /// These values lie one step outside the accepted ranges. The bad row stops the whole load with
    /// a table error, so no lookup ever meets it.
    /// </summary>
    [Theory]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 5)]
    public void A_skill_outside_grades_0_6_or_tiers_0_4_fails_the_load(int grade, int tier)
    {
        var t = new TableBytes();
        SkillRow(t, 0, grade, tier, SkillUseType.Active);
        var e = Assert.Throws<QMDataFileException>(() => t.Load(new SkillData()));
        Assert.Contains("grades 0-6 and tiers 0-4", e.Message);
    }

    [Fact]
    public void Runes_are_found_by_shape_and_level_or_by_row()
    {
        var t = new TableBytes();
        var row = 0;
        foreach (var shape in new[] { RuneType.Triangle, RuneType.Star })
        {
            for (var level = 0; level < 3; level++)
            {
                // Star follows Triangle, so its levels 0 to 2 are rows 3 to 5. Level 1 is row 4
                // and stores 1250 + 500 = 1750, read as 1.75.
                t.Row().Int(row++, (int)shape, level, 10, 20, 30, 1250 + level * 500, 60);
            }
        }
        var runes = t.Load(new RuneData());
        Assert.Equal(3, runes.GetReinforceCount(RuneType.Star));
        Assert.Equal((4, 1), (runes.GetData(RuneType.Star, 1).nIndex, runes.GetData(RuneType.Star, 1).nRuneReinforce));
        Assert.Equal(1.75f, runes.GetData(RuneType.Star, 1).sRuneAbilityValue, 5);
        // With a single argument the lookup goes by row index, here the last Star row.
        Assert.Equal(RuneType.Star, runes.GetData(5).eRuneType);
        Assert.Throws<KeyNotFoundException>(() => runes.GetReinforceCount(RuneType.Circle));
        Assert.ThrowsAny<ArgumentException>(() => runes.GetData(RuneType.Triangle, 3));
    }

    /// <summary>
    /// GetWeaponNo gives the one-based place of the first row for the weapon, or 0 if there is
    /// none. GetDataFromNo takes the weapon too and falls back to row 0, so weapons 100 and 300 get
    /// the same row. Weapon 100 also sits in row 2, which is not reached.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 0)]
    [InlineData(200, 2, 1)]
    [InlineData(300, 0, 0)]
    public void Legend_forge_lookups_by_weapon(int weapon, int expectedNo, int expectedRow)
    {
        var t = new TableBytes();
        foreach (var (index, w) in new[] { (0, 100), (1, 200), (2, 100) })
        {
            // The open conditions are stored as type, target and value in turn, so 1, 100, 3 is
            // the second one. The experience columns after them must number exactly
            // TranscendMaxLevel.
            t.Row().Int(index, w, 0, 0, -1, 1, 100, 3, 0, 0, -1, 500, 40).Int(Enumerable.Range(1, Common.TranscendMaxLevel).Select(i => i * 10).ToArray());
        }
        var forge = t.Load(new LegendWeaponData());
        Assert.Equal(expectedNo, forge.GetWeaponNo(weapon));
        Assert.Equal(expectedRow, forge.GetDataFromNo(weapon).nIndex);
        Assert.Equal(3, forge.GetCount());
        var first = forge.GetData(0);
        Assert.Equal((LegendForgeOpenType.Reinforce, 100, 3, 500, 40), (first.eOpenType2, first.nTarget2, first.nConditionValue2, first.nCost, first.nNeedAttributeStone));
        // The steps are 10, 20 and so on, so a last value of 90 means nine transcend levels.
        Assert.Equal(90, first.vTranscendExp[^1]);
        Assert.Equal(0, forge.UnreadBytes);
    }
}
