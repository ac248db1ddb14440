/*
 * Creates weapons by each route of the data manager and checks what is listed, which counters move
 * and what is returned. BuyItem, BuyItemSelect and CombinationProcess list the weapon at once and
 * return its index, or -1 when nothing was made. BuyNetworkItem and BuyNetworkLegendItem return an
 * unlisted weapon with index 0, or null; AddGambleItem later gives such a weapon an index and
 * lists it. Grades count from zero and sGrade from one, hence the + 1 in many of the checks.
 */
using QMDefine;
using QMStruct;
using Vornish.Game.Data;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Equipment;

/// <summary>Each way a weapon is created: what it lists, counts and returns.</summary>
public sealed class WeaponDataCreationTests : IDisposable
{
    private readonly WeaponDataWorld _w = new();

    public void Dispose() => _w.Dispose();

    private DataManager Dm => _w.Dm;

    /// <summary>
    /// How often this template has been obtained; the template must have a use record.
    /// </summary>
    private int GetCount(int templateIndex) => Dm.WeaponUseInfoOf(templateIndex)!.nGetCount;

    /// <summary>
    /// A refusal returns -1 and leaves the index counter and the list alone, even though the grade
    /// passed is a valid one.
    /// </summary>
    [Theory]
    [InlineData(ItemGambleType.BossDrop)]
    [InlineData(ItemGambleType.Define1)]
    [InlineData(ItemGambleType.Define4)]
    [InlineData(ItemGambleType.Define5)]
    [InlineData(ItemGambleType.Legend)]
    public void The_local_roll_refuses_the_kinds_it_does_not_make(ItemGambleType type)
    {
        var index = Dm.mUniqueItemIndex;
        Assert.Equal(-1, Dm.BuyItem(type, Grade.Star5));
        Assert.Equal(index, Dm.mUniqueItemIndex);
        Assert.Empty(Dm.vItemList);
    }

    /// <summary>
    /// The two rolls accept different kinds: Define5 is refused by the local roll but made by the
    /// confirmed one, as a later test shows.
    /// </summary>
    [Theory]
    [InlineData(ItemGambleType.BossDrop)]
    [InlineData(ItemGambleType.Define1)]
    [InlineData(ItemGambleType.Tutorial)]
    [InlineData(ItemGambleType.Legend)]
    public void The_confirmed_roll_refuses_the_kinds_it_does_not_make(ItemGambleType type) =>
        Assert.Null(Dm.BuyNetworkItem(type, Grade.Star5));

    /// <summary>
    /// The bounds are in stars. The grade passed in has no say for these kinds: Best gives four to
    /// six stars although Star1 is asked for.
    /// </summary>
    [Theory]
    [InlineData(ItemGambleType.Normal, 1, 3)]
    [InlineData(ItemGambleType.Best, 4, 6)]
    [InlineData(ItemGambleType.Gamble1, 1, 2)]
    [InlineData(ItemGambleType.Gamble2, 1, 3)]
    [InlineData(ItemGambleType.Gamble3, 4, 6)]
    public void Gambles_draw_their_grades_from_their_tables_whether_local_or_confirmed(ItemGambleType type, int lowest, int highest)
    {
        for (var i = 0; i < 40; i++)
        {
            var listed = Dm.GetInventoryItem(Dm.BuyItem(type, Grade.Star1))!;
            Assert.InRange(listed.stat.sGrade, lowest, highest);
            var pending = Dm.BuyNetworkItem(type, Grade.Star1)!;
            Assert.InRange(pending.stat.sGrade, lowest, highest);
            Assert.True(_w.Weapons.GetWeaponInfo(pending.ItemInfoIndex).mGambleFlag);
        }
        // Eighty weapons were rolled, but the forty from the confirmed roll stay out of the list.
        Assert.Equal(40, Dm.vItemList.Count);
    }

    [Fact]
    public void A_confirmed_roll_takes_no_index_until_it_is_listed_and_then_a_copy_with_its_seven_skills_is_listed()
    {
        var index = Dm.mUniqueItemIndex;
        var pending = Dm.BuyNetworkItem(ItemGambleType.Gamble3, Grade.Star1)!;
        Assert.Equal((0, index), (pending.UniversalIndex, Dm.mUniqueItemIndex));
        Assert.Empty(Dm.vItemList);
        var template = pending.ItemInfoIndex;
        Assert.Equal(0, GetCount(template));
        Assert.Equal(7, pending.vSkill.Count);

        // Listing writes the new index into the pending weapon too, yet what goes into the list is
        // a separate object.
        var listedIndex = Dm.AddGambleItem(pending);
        var listed = Dm.GetInventoryItem(listedIndex)!;
        Assert.Equal((index, index, index + 1), (listedIndex, pending.UniversalIndex, Dm.mUniqueItemIndex));
        Assert.NotSame(pending, listed);
        Assert.Contains(listed, Dm.vInventoryItemList);
        Assert.Equal(1, GetCount(template));
        // Compared by value, since the listed weapon is a copy: the skills rolled earlier must
        // carry over and not be drawn again.
        Assert.Equal(pending.vSkill.Select(s => (s.nSkillIndex, s.mLevel, s.mAbility)), listed.vSkill.Select(s => (s.nSkillIndex, s.mLevel, s.mAbility)));
        Assert.Equal(pending.stat.sMinAtt, listed.stat.sMinAtt);
        Assert.True(listed.stat.sDPS > 0);
    }

    [Fact]
    public void Mixes_bonuses_and_define_tickets_take_their_grades_from_the_mix_templates()
    {
        Assert.Equal(5, Dm.GetInventoryItem(Dm.BuyItem(ItemGambleType.Mix, Grade.Star5))!.stat.sGrade);
        Assert.Equal(6, Dm.GetInventoryItem(Dm.BuyItem(ItemGambleType.GambleBonus, Grade.Star6))!.stat.sGrade);
        var mixed = Dm.BuyNetworkItem(ItemGambleType.Mix, Grade.Star4)!;
        Assert.Equal(4, mixed.stat.sGrade);
        foreach (var (type, grade) in new[] { (ItemGambleType.Define5, Grade.Star5), (ItemGambleType.Define6, Grade.Star6), (ItemGambleType.GambleBonus, Grade.Star6) })
        {
            var uo = Dm.BuyNetworkItem(type, grade)!;
            var t = _w.Weapons.GetWeaponInfo(uo.ItemInfoIndex);
            Assert.True(t.mMixFlag);
            // Star5 has the value 4, so the + 1 gives its five stars.
            Assert.Equal((int)grade + 1, uo.stat.sGrade);
        }
        for (var g = Grade.Star1; g <= Grade.Star4; g++)
        {
            var uo = Dm.GetInventoryItem(Dm.BuyItemSelectGrade(g))!;
            Assert.Equal((int)g + 1, uo.stat.sGrade);
            Assert.True(_w.Weapons.GetWeaponInfo(uo.ItemInfoIndex).mMixFlag);
        }
    }

    [Fact]
    public void Fixed_templates_are_listed_as_they_are_and_counted_for_the_forge()
    {
        for (var s = 0; s < DataManager.ReinforceItemCount; s++)
        {
            var row = Common.ReinforceItemStartIndex + s;
            var hammer = Dm.GetInventoryItem(Dm.BuyItemSelect(row))!;
            // Reinforcement items lie in consecutive rows that rise by one star each: the start
            // row has one star, the next has two.
            Assert.Equal((row, s + 1), (hammer.ItemInfoIndex, hammer.stat.sGrade));
            Assert.True(DataManager.IsReinforceItem(row));
            Assert.True(DataManager.IsMaterialWeapon(_w.Weapons.GetWeaponInfo(row)));
        }
        // row 1962 is the seventh reinforcement item; the forge sells the first six
        Assert.False(DataManager.IsReinforceItem(Common.ReinforceItemStartIndex - 1));
        Assert.False(DataManager.IsReinforceItem(Common.ReinforceItemStartIndex + 7));
        Assert.Equal(DataManager.ForgeHammerCount, Common.BuyReinforceItem.Length);
        Assert.False(DataManager.IsMaterialWeapon(_w.Regular(Grade.Star1)));
        Assert.True(DataManager.IsMaterialWeapon(_w.SaleOnly(Grade.Star1)));

        var entry = Dm.mLegendForgeInfoList[0];
        // Read before the purchase, because the checks below count up from it.
        var before = Dm.GetLegendForgeItemNow(entry.nWeaponIndex, LegendForgeOpenType.GetCount);
        var legend = Dm.GetInventoryItem(Dm.BuyItemSelect(entry.nWeaponIndex))!;
        Assert.Equal(before + 1, Dm.GetLegendForgeItemNow(entry.nWeaponIndex, LegendForgeOpenType.GetCount));
        Assert.Equal((int)_w.Weapons.GetWeaponInfo(entry.nWeaponIndex).mGrade + 1, legend.stat.sGrade);
        Dm.LegendItemReinforce(entry.nWeaponIndex);
        // Reinforcing has a counter of its own, apart from the one for weapons obtained.
        Assert.Equal(1, Dm.GetLegendForgeItemNow(entry.nWeaponIndex, LegendForgeOpenType.Reinforce));
        Assert.Equal(0, Dm.GetLegendForgeItemNow(entry.nWeaponIndex, LegendForgeOpenType.Max));
        Assert.Equal(0, Dm.GetLegendForgeItemNow(0, LegendForgeOpenType.GetCount));

        // the forge's purchase: rolled in memory, counted at once, listed later
        var pending = Dm.BuyNetworkLegendItem(entry.nWeaponIndex)!;
        // The legend count rises with the purchase itself, to two above the start, while the
        // weapon still has index 0 and is in no list.
        Assert.Equal((0, before + 2), (pending.UniversalIndex, Dm.GetLegendForgeItemNow(entry.nWeaponIndex, LegendForgeOpenType.GetCount)));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(1963)]
    public void A_template_row_outside_the_table_makes_nothing(int row)
    {
        // Guards the test's own data: if the table grew, 1963 would become a valid row and the
        // test would stop here instead of misleading.
        Assert.True(row < 0 || row >= _w.Weapons.GetCount());
        var index = Dm.mUniqueItemIndex;
        Assert.Equal(-1, Dm.BuyItemSelect(row));
        Assert.Null(Dm.BuyNetworkLegendItem(row));
        Assert.Equal(index, Dm.mUniqueItemIndex);
        Assert.Empty(Dm.vItemList);
        // A bad row is reported as an error besides being refused.
        Assert.NotEmpty(_w.Errors());
    }

    [Fact]
    public void Mixing_two_two_star_weapons_consumes_both_gives_their_runes_back_and_lists_a_three_star_weapon()
    {
        // With the tutorial done, the mix is an ordinary one without the fixed first weapon.
        Dm.mTutorialCompleteFlag = true;
        var a = _w.List(_w.Regular(Grade.Star2));
        var b = _w.List(_w.Regular(Grade.Star2, AttributeType.Dark));
        // Two records share the unique index 40: this one in the player's rune list and the copy
        // in the weapon's slot. The mix has to free the one in the list, found through the shared
        // index; changing just the slot's copy would leave the rune marked as used.
        var rune = new RuneItem { nUniqueIndex = 40, bUseFlag = true, nUseItemIndex = b.UniversalIndex };
        Dm.vRuneItemList.Add(rune);
        // a loaded weapon's slot holds its own copy of the record
        b.vRuneSlot.Add(new RuneItem { nUniqueIndex = 40, bUseFlag = true, nUseItemIndex = b.UniversalIndex });
        var forge = Dm.vVillageDataList[BuildingType.ForgeHouse].mNowExp;
        var mixes = Dm.vAchievementList[AchievementType.ItemCombination].nNowCompleteCount;

        var index = Dm.CombinationProcess(a.UniversalIndex, b.UniversalIndex);
        var mixed = Dm.GetInventoryItem(index)!;
        Assert.Equal(3, mixed.stat.sGrade);
        // Both ingredients are gone from both lists, and the result is the one entry left.
        Assert.Equal([mixed], Dm.vItemList.ToList());
        Assert.Equal([mixed], Dm.vInventoryItemList);
        Assert.Equal(forge + 10, Dm.vVillageDataList[BuildingType.ForgeHouse].mNowExp);
        Assert.Equal(mixes + 1, Dm.vAchievementList[AchievementType.ItemCombination].nNowCompleteCount);
        Assert.Equal((false, 0), (rune.bUseFlag, rune.nUseItemIndex));
        Assert.Same(rune, Assert.Single(Dm.vRuneInventoryItemList));
        Assert.Empty(b.vRuneSlot);

        // a base of the top grade mixes into nothing and keeps both weapons
        var top1 = _w.List(_w.Regular(Grade.Star7));
        var top2 = _w.List(_w.Regular(Grade.Star7));
        Assert.Equal(-1, Dm.CombinationProcess(top1.UniversalIndex, top2.UniversalIndex));
        // An index that belongs to no weapon is refused as well, and the other ingredient is kept.
        Assert.Equal(-1, Dm.CombinationProcess(9999, top2.UniversalIndex));
        // The three-star result and the two top-grade weapons that were not mixed.
        Assert.Equal(3, Dm.vItemList.Count);

        // a table with no mix template a grade up (a broken table file) keeps both weapons too
        var star3 = _w.Weapons.mData[Grade.Star3];
        // Without a mix template in Star3, a two-star mix has nothing to become. It must find this
        // out before it consumes its ingredients.
        for (var i = 0; i < star3.Count; i++)
        {
            star3[i] = star3[i] with { mMixFlag = false };
        }
        var c = _w.List(_w.Regular(Grade.Star2));
        var d = _w.List(_w.Regular(Grade.Star2));
        Assert.Equal(-1, Dm.CombinationProcess(c.UniversalIndex, d.UniversalIndex));
        Assert.Equal(5, Dm.vItemList.Count);
    }

    [Fact]
    public void A_new_player_s_first_mix_makes_the_tutorial_weapon_with_its_fixed_attack()
    {
        // An unfinished tutorial and a low index counter together lead to the fixed weapon; the
        // second half changes the counter alone.
        Dm.mTutorialCompleteFlag = false;
        Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = 1;
        var a = _w.List(_w.Regular(Grade.Star1));
        var b = _w.List(_w.Regular(Grade.Star1));
        var mixed = Dm.GetInventoryItem(Dm.CombinationProcess(a.UniversalIndex, b.UniversalIndex))!;
        Assert.Equal((2, 211L, 212L, 1.817f), (mixed.stat.sGrade, mixed.stat.sMinAtt, mixed.stat.sMaxAtt, mixed.stat.sAttSpeed));

        // past the fifth weapon made it is an ordinary mix
        Dm.mUniqueItemIndex = 6;
        a = _w.List(_w.Regular(Grade.Star1));
        b = _w.List(_w.Regular(Grade.Star1));
        mixed = Dm.GetInventoryItem(Dm.CombinationProcess(a.UniversalIndex, b.UniversalIndex))!;
        // The fixed attack speed serves as the mark of the tutorial weapon, so a different one
        // means an ordinary roll.
        Assert.NotEqual(1.817f, mixed.stat.sAttSpeed);
    }

    [Fact]
    public void The_tutorial_skip_s_weapon_is_the_first_template_listed()
    {
        var gm = new Vornish.Engine.SceneObject("GameRoot").AddComponent<GameMain>();
        gm.Enabled = false;
        // The data manager refers to this GameMain for the length of the test, and the reference
        // is cleared at the end.
        Dm.GM = gm;
        var weapon = gm.TutorialWeapon()!;
        // The weapon comes from row 0 of the table and is the listed object itself, not a copy.
        Assert.Equal(0, weapon.ItemInfoIndex);
        Assert.Same(weapon, Dm.GetInventoryItem(weapon.UniversalIndex));
        Dm.GM = null;
    }
}
