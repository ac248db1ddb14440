/*
 * Checks the random side of weapon making through the data manager: weighted index draws, tier and
 * template choice, the finished weapon's stats, and its skill slots. Random results are tested by
 * many repetitions against ranges or shares, and one test compares a seeded sequence number by
 * number. Some tests first rewrite the loaded weapon or skill tables in place to force a rare
 * case, and this has to happen before the draw that reads them. xUnit creates the class anew for
 * each case, so each starts with its own world, which Dispose releases.
 */
using QMData;
using QMDefine;
using QMStruct;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Equipment;

/// <summary>Weighted draws, the tier rule, the weapon build, the skill rolls and the bounded redraws.</summary>
public sealed class WeaponDataRollTests : IDisposable
{
    private readonly WeaponDataWorld _w = new();

    public void Dispose() => _w.Dispose();

    private DataManager Dm => _w.Dm;

    [Theory]
    [InlineData(new[] { 650, 270, 80 })]
    [InlineData(new[] { 0, 0, 0, 760, 200, 40 })]
    [InlineData(new[] { 900, 100 })]
    public void A_weighted_draw_follows_its_weights_and_never_draws_a_weight_of_0(int[] weights)
    {
        // With 20,000 draws a share of 0.65 has a standard deviation of about 0.0034, so the 0.02
        // margin below is nearly six deviations wide and chance failures are very unlikely.
        const int draws = 20_000;
        var counts = new int[weights.Length];
        for (var i = 0; i < draws; i++)
        {
            counts[Dm.GetGambleIndex(weights)]++;
        }
        var sum = weights.Sum();
        for (var i = 0; i < weights.Length; i++)
        {
            // A weight of 0 needs an exact check, because the margin alone would let up to 400
            // wrong draws through.
            if (weights[i] == 0)
            {
                Assert.Equal(0, counts[i]);
            }
            else
            {
                Assert.InRange(counts[i] / (double)draws, weights[i] / (double)sum - 0.02, weights[i] / (double)sum + 0.02);
            }
        }
        // With nothing to draw from, the result is 0, which a caller cannot tell from a real draw
        // of the first entry.
        Assert.Equal(0, Dm.GetGambleIndex([]));
        Assert.Equal(0, Dm.GetGambleIndex([0, 0, 0]));
    }

    [Fact]
    public void A_weighted_draw_takes_the_entry_of_the_listed_weights_the_seeded_number_names()
    {
        // the saved games of seeded runs depend on it: the same number draws the same index as
        // listing each index as often as its weight did
        int[] weights = [3, 0, -2, 5, 1];
        // These weights list 0,0,0,3,3,3,3,3,4: numbers 0 to 2 give index 0, 3 to 7 give 3, and 8
        // gives 4. A negative weight counts as none, and Enumerable.Repeat would throw on it
        // without the Max.
        var listed = weights.SelectMany((w, i) => Enumerable.Repeat(i, Math.Max(0, w))).ToList();
        _w.P.World.Platform.Random.Reseed(11);
        // ToList makes the 200 draws happen here, right after the reseed and before anything else
        // can use the random source.
        var drawn = Enumerable.Range(0, 200).Select(_ => Dm.GetGambleIndex(weights)).ToList();
        // A second source with the same seed replays the numbers. The two lists agree only while a
        // draw takes one number from the source, so an extra or missing call shifts everything
        // after it.
        var again = new Vornish.Engine.RandomSource(11);
        Assert.Equal(Enumerable.Range(0, 200).Select(_ => listed[again.Range(0, listed.Count)]), drawn);
    }

    [Fact]
    public void A_grade_never_draws_its_previous_tier_twice_in_a_row_unless_nothing_else_can_come()
    {
        for (var g = Grade.Star1; g <= Grade.Star7; g++)
        {
            // The stored tier is read first, so even the first draw is held against what the world
            // already had for this grade.
            var last = Dm.sGradeTierBackup[(int)g];
            for (var i = 0; i < 500; i++)
            {
                var tier = Dm.GetGambleRandomTier(g, Common.FreeGambleRewardTier);
                Assert.NotEqual(last, tier);
                Assert.Equal(tier, Dm.sGradeTierBackup[(int)g]);
                last = tier;
            }
        }
        // one tier holding all the weight: after 51 draws it comes again and stays stored
        Dm.sGradeTierBackup[0] = 2;
        // Only index 2 has weight and 2 is also the stored tier, so no redraw can avoid it; the
        // redraw limit is what ends the call.
        Assert.Equal(2, Dm.GetGambleRandomTier(Grade.Star1, [0, 0, 5]));
        Assert.Equal(2, Dm.sGradeTierBackup[0]);
        Assert.Equal(0, Dm.GetGambleRandomTier(Grade.Star1, []));
    }

    [Fact]
    public void Rolled_weapons_stay_inside_their_templates_and_fill_only_the_slots_of_their_stars()
    {
        var made = new List<UniversalObject>();
        var before = Dm.mUniqueItemIndex;
        foreach (var type in new[] { ItemGambleType.Normal, ItemGambleType.Best, ItemGambleType.Gamble1, ItemGambleType.Gamble2, ItemGambleType.Gamble3 })
        {
            for (var i = 0; i < 60; i++)
            {
                made.Add(Dm.GetInventoryItem(Dm.BuyItem(type, Grade.Star1))!);
            }
        }
        Assert.Equal(before + made.Count, Dm.mUniqueItemIndex);
        // Indexes must be handed out one after another in the order of buying, with no gaps: the
        // 300 weapons take the 300 numbers from the starting value on.
        Assert.Equal(Enumerable.Range(before, made.Count), made.Select(w => w.UniversalIndex));
        var grades = made.Select(w => w.stat.sGrade).ToHashSet();
        // The first argument is the required subset, so grades 1 to 6 must all turn up, while a 7
        // is allowed but not demanded.
        Assert.Superset(new HashSet<int> { 1, 2, 3, 4, 5, 6 }, grades);

        foreach (var uo in made)
        {
            var t = _w.Weapons.GetWeaponInfo(uo.ItemInfoIndex);
            var s = uo.stat;
            // The weapon stores its stars from 1, while the Grade enum and the tables count from
            // 0, so a weapon of 3 stars reads row 2.
            var g = s.sGrade - 1;
            Assert.True(t.mGambleFlag);
            Assert.Equal((int)t.mGrade, g);
            Assert.Equal(t.mTier, s.sTier);
            Assert.Equal((t.mName, t.mSpriteName), (uo.UniversalName, uo.SpriteName));
            // The upper bound is excluded from the roll: 10 to 20 gives 10 to 19. When both ends
            // are equal the minimum itself comes out, which is why Max is needed here and below.
            Assert.InRange(s.sMinAtt, t.mAtt.Min, Math.Max(t.mAtt.Min, t.mAtt.Max - 1));
            // The rolled minimum attack is the lower bound for the maximum, so the pair can never
            // be the wrong way round.
            Assert.InRange(s.sMaxAtt, s.sMinAtt, Math.Max(s.sMinAtt, t.mAtt.Max - 1));
            Assert.InRange(s.sAttSpeed, t.mAttSpeed.Min, t.mAttSpeed.Max);
            Assert.InRange(s.sCriticalDamage, t.mCritical.Min, Math.Max(t.mCritical.Min, t.mCritical.Max - 1));
            Assert.InRange(s.sCriticalPercent, t.mCriticalPercent.Min, Math.Max(t.mCriticalPercent.Min, t.mCriticalPercent.Max - 1));
            Assert.InRange(s.sDurabilityMax, t.mDurability.Min, Math.Max(t.mDurability.Min, t.mDurability.Max - 1));
            Assert.Equal(s.sDurabilityMax, s.sDurability);
            Assert.Equal((1, Common.MaxLevel[g], 0, 0), (s.sLevel, s.sMaxLevel, s.sExp, s.sReinforcement));
            Assert.Equal(Dm.mWeaponeLevelData!.GetWeaponInfo(g, 1).mExp, s.sExpMax);
            Assert.Equal((Common.MaxReinforceValue[g], Common.ReinforceAbilityValue[g]), (s.sMaxReinforcement, s.sReinforceAccPercent));
            Assert.Equal((t.mAttributeType, t.mSellCost, t.mAttributeStone.Min, t.mAttributeStone.Max, t.mLegendFlag),
                (s.mAttributeType, s.sSellCost, s.sAttributeStoneMin, s.sAttributeStoneMax, s.mLegendFlag));
            Assert.True(uo.mFixAttack.Min >= s.sMinAtt && s.sDPS > 0);

            Assert.Equal(7, uo.vSkill.Count);
            // The weapon's tier limits the skill tier: 0 and 1 both give 0, 3 gives 2, and 5 or
            // more gives 4.
            var skillTierCap = Math.Max(0, Math.Min(s.sTier, 5) - 1);
            for (var i = 0; i < 7; i++)
            {
                var slot = uo.vSkill[i];
                // Seven slots are present whatever the grade. A weapon of 3 stars fills slots 0 to
                // 2, and slots 3 to 6 keep the empty marker -1 with level and ability 0.
                if (i >= s.sGrade)
                {
                    Assert.Equal((-1, 0, 0f), (slot.nSkillIndex, slot.mLevel, slot.mAbility));
                    continue;
                }
                var info = slot.mSkillInfo;
                Assert.Equal(i == 0 ? SkillUseType.Active : SkillUseType.Passive, info.mUseType);
                Assert.Equal(g, (int)info.mSkillGrade);
                Assert.InRange(info.mSkillTier, 0, skillTierCap);
                Assert.Equal((info.mOrder, 1), (slot.nSkillIndex, slot.mLevel));
                var range = info.mAbilityPercent;
                // Some abilities are rounded to whole numbers, which can take them just outside
                // the table's range: 1.2 to 1.6 may give 1 or 2. The bounds are widened to the
                // rounded ends for that.
                Assert.InRange(slot.mAbility, MathF.Min(range.Min, MathF.Round(range.Min)), MathF.Max(range.Max, MathF.Round(range.Max)));
            }
        }
        // each roll counted its group once
        var counted = made.GroupBy(w => _w.Weapons.GetWeaponInfo(w.ItemInfoIndex).mGroup);
        Assert.All(counted, c => Assert.Equal(c.Count(), Dm.vWeaponUseInfo[c.Key].nGetCount));
    }

    [Fact]
    public void Skills_come_from_tier_0_below_tier_2_and_evenly_from_the_tiers_below_the_weapon_s_tier_above()
    {
        // Seven stars put all seven slots in use, so the check on the whole skill list meets no
        // empty slot.
        var weapon = Dm.BuildWeapon(_w.Regular(Grade.Star7), Grade.Star7);
        foreach (var tier in new[] { 0, 1 })
        {
            weapon.stat.sTier = tier;
            Dm.SkillGamble(0, weapon);
            Assert.All(weapon.vSkill, s => Assert.Equal(0, s.mSkillInfo.mSkillTier));
        }
        weapon.stat.sTier = 3;
        var seen = new int[5];
        for (var i = 0; i < 3000; i++)
        {
            Dm.SkillGamble(0, weapon);
            seen[weapon.vSkill[0].mSkillInfo.mSkillTier]++;
            // One skill tier is drawn per roll and shared by all slots, so counting slot 0 above
            // is enough.
            Assert.Single(weapon.vSkill.Select(s => s.mSkillInfo.mSkillTier).Distinct());
        }
        // Tier 3 allows skill tiers 0 to 2, about 1000 rolls each out of 3000. The margin of 150
        // is nearly six standard deviations.
        Assert.All(seen[..3], n => Assert.InRange(n, 850, 1150));
        Assert.Equal(0, seen[3] + seen[4]);
    }

    /// <summary>
    /// The order given here comes back as the slot's nSkillIndex, so the tests can tell from that
    /// number which skill was drawn.
    /// </summary>
    private static SkillInfo Passive(int order, SkillType type, SkillTargetType target) => new()
    {
        mOrder = order,
        mUseType = SkillUseType.Passive,
        mSkillType = type,
        mTargetType = target,
        mAbilityPercent = new fMiniMax(1, 2),
    };

    /// <summary>A Water weapon of one star more than a slot, whose passive slots draw from the given list.</summary>
    private UniversalObject WaterWeaponWithPassives(List<SkillInfo> passives)
    {
        // Replaces the list in the loaded table itself, so it must be done before SkillGamble is
        // called. Two stars mean slot 0 is active and slot 1 is the single passive one to watch.
        Dm.mSkillData!.mData[Grade.Star2][0][SkillUseType.Passive] = passives;
        var weapon = Dm.BuildWeapon(_w.Regular(Grade.Star2, AttributeType.Water), Grade.Star2);
        // The tier is forced to 0 after building, so that the next roll reads skill tier 0, the
        // only one whose list was replaced.
        weapon.stat.sTier = 0;
        return weapon;
    }

    [Fact]
    public void A_single_target_skill_of_another_element_is_drawn_again_one_aimed_at_many_or_of_no_element_stays()
    {
        var fireSingle = Passive(0, SkillType.Passive_AttributeFireAttUp, SkillTargetType.Single);
        var fireMulti = Passive(1, SkillType.Passive_AttributeFireAttUp, SkillTargetType.Multi);
        var gold = Passive(2, SkillType.Passive_GoldUp, SkillTargetType.Single);
        var weapon = WaterWeaponWithPassives([fireSingle, fireMulti, gold]);
        for (var i = 0; i < 300; i++)
        {
            Dm.SkillGamble(0, weapon);
            // Only index 0, the single-target fire skill, is ruled out. The fire skill aimed at
            // many and the gold skill may both land on the Water weapon.
            Assert.NotEqual(0, weapon.vSkill[1].nSkillIndex);
        }

        // only the unwanted element: ten redraws, then the list's water skill, when there is one
        var water = Passive(1, SkillType.Passive_AttributeWaterAttUp, SkillTargetType.Single);
        weapon = WaterWeaponWithPassives([fireSingle, water]);
        for (var i = 0; i < 100; i++)
        {
            Dm.SkillGamble(0, weapon);
            Assert.Equal(1, weapon.vSkill[1].nSkillIndex);
        }
        // With neither a fitting skill nor a water one to fall back on, the unwanted skill is
        // kept, so the slot is filled rather than left empty.
        weapon = WaterWeaponWithPassives([fireSingle]);
        Dm.SkillGamble(0, weapon);
        Assert.Equal(0, weapon.vSkill[1].nSkillIndex);

        // no passive skills at all: the slots stay empty, the roll goes on
        weapon = WaterWeaponWithPassives([]);
        Dm.SkillGamble(0, weapon);
        Assert.True(weapon.vSkill[0].nSkillIndex >= 0);
        Assert.Equal(-1, weapon.vSkill[1].nSkillIndex);
        // An empty list is reported as an error but does not throw, and the active slot has still
        // been rolled.
        Assert.NotEmpty(_w.Errors());
    }

    [Fact]
    public void Rolling_one_slot_again_keeps_its_level_and_gives_a_new_row_and_ability_in_range()
    {
        var weapon = _w.List(_w.Regular(Grade.Star5));
        weapon.stat.sTier = 4;
        var slot = weapon.vSkill[3];
        // A fresh roll gives level 1, so a level of 5 shows whether the redraw resets it.
        slot.mLevel = 5;
        var rows = new HashSet<int>();
        for (var i = 0; i < 50; i++)
        {
            Dm.SkillSelectGamble(weapon, 3);
            Assert.Equal(5, slot.mLevel);
            Assert.Equal(SkillUseType.Passive, slot.mSkillInfo.mUseType);
            Assert.InRange(slot.mAbility, slot.mSkillInfo.mAbilityPercent.Min, slot.mSkillInfo.mAbilityPercent.Max);
            rows.Add(slot.nSkillIndex);
        }
        Assert.True(rows.Count > 1);
        // an empty slot is rolled too; a slot past the list changes nothing
        weapon.vSkill[6].nSkillIndex = -1;
        Dm.SkillSelectGamble(weapon, 6);
        Assert.True(weapon.vSkill[6].nSkillIndex >= 0);
        // Valid slots are 0 to 6, so 7 is the first one out of range; the test passes if the call
        // returns without throwing.
        Dm.SkillSelectGamble(weapon, 7);
    }

    /// <summary>
    /// Max and -1 name no element, and both fall back to the plain attack skill of the requested
    /// kind instead of failing.
    /// </summary>
    [Theory]
    [InlineData(true, AttributeType.Fire, SkillType.Active_AttributeFireAttUp)]
    [InlineData(true, AttributeType.Neutral, SkillType.Active_AttributeNeutralAttUp)]
    [InlineData(false, AttributeType.Water, SkillType.Passive_AttributeWaterAttUp)]
    [InlineData(false, AttributeType.Max, SkillType.Passive_AttUp)]
    [InlineData(true, (AttributeType)(-1), SkillType.Active_AttUp)]
    public void The_preferred_skill_is_the_element_s_attack_skill(bool active, AttributeType attribute, SkillType expected) =>
        Assert.Equal(expected, DataManager.GetSkillTypeForAttribute(active, attribute));

    /// <summary>Takes a flag off every template of a grade and tier, as a broken table would have it.</summary>
    private void Unflag(Grade grade, Func<WeaponInfo, bool> which, Func<WeaponInfo, WeaponInfo> change)
    {
        var rows = _w.Weapons.mData[grade];
        // The change returns an altered copy, so it has to be written back by index to take effect
        // in the loaded table.
        for (var i = 0; i < rows.Count; i++)
        {
            if (which(rows[i]))
            {
                rows[i] = change(rows[i]);
            }
        }
    }

    [Fact]
    public void A_tier_with_no_flagged_template_takes_the_grade_s_first_flagged_one_and_a_grade_without_any_makes_nothing()
    {
        Unflag(Grade.Star2, w => w.mTier == 0, w => w with { mDropFlag = false, mGambleFlag = false });
        // Looked up after the flags are gone, so this is the first row that still qualifies, and
        // the next check makes sure it lies outside tier 0.
        var firstFlagged = _w.Weapons.mData[Grade.Star2].First(w => w.mDropFlag);
        Assert.NotEqual(0, firstFlagged.mTier);
        Assert.True(Dm.TryDrawTemplate(Grade.Star2, 0, Vornish.Game.Features.Weapons.TemplateFlag.Drop, out var t));
        Assert.Equal(firstFlagged.mIndex, t.mIndex);
        // Falling back to another tier is not silent: it logs an error that names the tier that
        // had nothing to offer.
        Assert.Contains(_w.Errors(), e => e.Contains("tier 0", StringComparison.Ordinal));

        // a grade with no gamble template at all: no roll, no index taken, nothing listed
        Unflag(Grade.Star2, _ => true, w => w with { mGambleFlag = false });
        var index = Dm.mUniqueItemIndex;
        Assert.False(Dm.TryDrawTemplate(Grade.Star2, 1, Vornish.Game.Features.Weapons.TemplateFlag.Gamble, out _));
        // Failure looks different on each path: the draw returns false, this purchase returns -1
        // and the network one returns null. None of them may use up a unique index or list an
        // item.
        Assert.Equal(-1, Dm.BuyGambleCommonProcess(ItemGambleType.Gamble2, Grade.Star2));
        Assert.Null(Dm.BuyNetworkItemCommonProcess(ItemGambleType.Gamble2, Grade.Star2));
        // A grade outside the table is answered with false, like a grade without candidates, and
        // not with an exception.
        Assert.False(Dm.TryDrawTemplate((Grade)9, 0, Vornish.Game.Features.Weapons.TemplateFlag.Gamble, out _));
        Assert.Equal(index, Dm.mUniqueItemIndex);
        Assert.Empty(Dm.vItemList);
    }

    [Fact]
    public void A_tier_whose_only_flagged_template_is_rare_is_still_found_by_drawing()
    {
        // one flagged candidate among the tier's templates: the draws end on it
        var tierRows = _w.Weapons.mData[Grade.Star3].Where(w => w.mTier == 2).ToList();
        // The last flagged row of the tier is kept, and the other rows of that tier lose the flag
        // on the next line.
        var keep = tierRows.Last(w => w.mMixFlag).mIndex;
        Unflag(Grade.Star3, w => w.mTier == 2 && w.mIndex != keep, w => w with { mMixFlag = false });
        for (var i = 0; i < 20; i++)
        {
            Assert.True(Dm.TryDrawTemplate(Grade.Star3, 2, Vornish.Game.Features.Weapons.TemplateFlag.Mix, out var t));
            Assert.Equal(keep, t.mIndex);
        }
        // Falling back would have logged an error, as the test above shows, so an empty log means
        // the template was found by drawing within the tier.
        Assert.Empty(_w.Errors());
    }
}
