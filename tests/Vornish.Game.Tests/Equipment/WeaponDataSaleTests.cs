/*
 * Exercises the player-state calls that price, sell and disassemble weapons, through a world that
 * builds real weapons from the game's tables. A test lists weapons, adjusts their stats, then
 * passes the index of one "shown" weapon, whose grade picks the batch. The sale or disassembly
 * changes the player state itself and returns an outcome; the popup text appears only after that
 * outcome goes to the presenter and a frame is stepped. Gold, experience, stones and counters are
 * compared with values read just before the call, so those reads must stay ahead of it.
 */
using QMDefine;
using QMStruct;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Equipment;

/// <summary>Sale prices, the valuable-weapon warning, selling and disassembling all of a grade, and the runes of used-up weapons.</summary>
public sealed class WeaponDataSaleTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test and each theory case, so weapons, gold and
    /// village bonuses set in one do not carry over to the next.
    /// </summary>
    private readonly WeaponDataWorld _w = new();

    public WeaponDataSaleTests()
    {
        Dm.LoadDataFileCompleteFlag = true;
    }

    public void Dispose() => _w.Dispose();

    private DataManager Dm => _w.Dm;

    private long MarketExp => Dm.vVillageDataList[BuildingType.Market].mNowExp;

    /// <summary>
    /// Writes the bonus directly, in whole percent: 5 adds 5% of the base price.
    /// </summary>
    private void Village(VillageAbilityType type, int percent) => Dm.vVillageAbilityDataList[type].mValue = percent;

    /// <summary>
    /// The percentages are added together before they are applied, and a fraction rounds up. With 5
    /// + 10 + 2.5 the price is 1000 * 1.175 = 1175, where compounding the skill would give 1178.75;
    /// a skill of 0.01 gives 1000.1, which becomes 1001.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 1000)]
    [InlineData(5, 10, 0f, 1150)]
    [InlineData(5, 10, 2.5f, 1175)]
    [InlineData(0, 0, 0.01f, 1001)]
    public void A_weapon_sells_for_its_base_with_the_market_s_element_and_grade_bonuses_and_its_sale_skill(int element, int grade, float skill, int price)
    {
        var uo = _w.List(_w.Regular(Grade.Star2, AttributeType.Water));
        uo.stat.sSellCost = 1000;
        Village(VillageAbilityType.WaterAttributeSellCostUp, element);
        Village(VillageAbilityType.Star2SellCostUp, grade);
        // another element's and grade's bonuses do not count
        Village(VillageAbilityType.FireAttributeSellCostUp, 50);
        Village(VillageAbilityType.Star1SellCostUp, 50);
        var slot = uo.vSkill[0];
        // A skill of 0 stands for a slot without a sale skill: it gets index -1 and an unrelated
        // skill type, so neither can add to the price.
        slot.nSkillIndex = skill == 0 ? -1 : 0;
        slot.mLevel = 1;
        slot.mAbility = skill;
        slot.mSkillInfo = new QMData.SkillInfo { mSkillType = skill == 0 ? SkillType.Active_GoldUp : SkillType.Passive_SellCostUp };
        Assert.Equal(price, Dm.GetItemSellCost(uo));

        var gold = Dm.sGold;
        var exp = MarketExp;
        // This is the only weapon listed, so the batch is just this one and the gold must rise by
        // exactly its own price. The market gains twice that as experience.
        Dm.SellAllItem(uo.UniversalIndex, 1);
        Assert.Equal(gold + price, Dm.sGold);
        Assert.Equal(exp + 2L * price, MarketExp);
    }

    [Fact]
    public void Selling_all_takes_every_free_unlocked_sellable_weapon_of_the_grade_and_tells_the_total()
    {
        var shown = _w.List(_w.Regular(Grade.Star1));
        // One differs in element and the other cannot be disassembled, so the batch is chosen by
        // grade and sellability, not by the shown weapon's template.
        var others = new[] { _w.List(_w.Regular(Grade.Star1, AttributeType.Dark)), _w.List(_w.SaleOnly(Grade.Star1)) };
        var locked = _w.List(_w.Regular(Grade.Star1));
        locked.stat.mLock = true;
        var equipped = _w.List(_w.Regular(Grade.Star1));
        Dm.SetUseInventoryItem(equipped.UniversalIndex, true);
        var otherGrade = _w.List(_w.Regular(Grade.Star2));
        var crystal = _w.List(_w.DisassembleOnly(Grade.Star1));
        var sold = others.Append(shown).ToList();
        // Summed before the sale, while the three weapons are still listed; the preview, the gold
        // paid and the popup must all agree with it.
        var expected = sold.Sum(Dm.GetItemSellCost);
        var sales = Dm.vAchievementList[AchievementType.ItemSell].nNowCompleteCount;
        var group = Dm.WeaponUseInfoOf(shown.ItemInfoIndex)!;
        var groupSales = group.nSellCount;

        Assert.Equal(expected, Dm.GetSellAllGetGold(shown.UniversalIndex, 1));
        var gold = Dm.sGold;
        var exp = MarketExp;
        QMPopup.OutcomePresenter.Show(Dm.SellAllItem(shown.UniversalIndex, 1));
        _w.Step();

        Assert.Equal(gold + expected, Dm.sGold);
        Assert.Equal(exp + 2L * expected, MarketExp);
        Assert.Equal(sales + 3, Dm.vAchievementList[AchievementType.ItemSell].nNowCompleteCount);
        // The achievement counts all three sales, but this counter belongs to the shown weapon's
        // template. The locked and equipped weapons share that template and are not sold, so it
        // rises by one.
        Assert.Equal(groupSales + 1, group.nSellCount);
        Assert.Equal([locked, equipped, otherGrade, crystal], Dm.vItemList.ToList());
        // The equipped weapon is still owned but is missing here, because putting it to use takes
        // it out of the inventory list. Both lists keep the order in which the weapons were made.
        Assert.Equal([locked, otherGrade, crystal], Dm.vInventoryItemList);
        Assert.All(sold, w => Assert.Null(Dm.GetInventoryItem(w.UniversalIndex)));
        Assert.Equal([WeaponDataWorld.Text("SellAllGetGoldText", expected)], WeaponDataWorld.TextPopups());
    }

    [Fact]
    public void A_locked_shown_weapon_stays_and_an_empty_batch_sells_nothing_for_0()
    {
        var shown = _w.List(_w.Regular(Grade.Star3));
        shown.stat.mLock = true;
        Assert.Equal(0, Dm.GetSellAllGetGold(shown.UniversalIndex, 1));
        // Three stars would normally warn, but the lock leaves the batch empty, so there is
        // nothing to warn about.
        Assert.False(Dm.GetIsUniqueItem(shown.UniversalIndex, true));
        QMPopup.OutcomePresenter.Show(Dm.SellAllItem(shown.UniversalIndex, 1));
        _w.Step();
        Assert.Same(shown, Dm.GetInventoryItem(shown.UniversalIndex));
        Assert.Equal([WeaponDataWorld.Text("SellAllGetGoldText", 0)], WeaponDataWorld.TextPopups());
    }

    [Theory]
    [InlineData(1, 1, 0, false)]
    [InlineData(1, 2, 0, true)]
    [InlineData(1, 1, 1, true)]
    [InlineData(2, 1, 0, false)]
    [InlineData(3, 1, 0, true)]
    public void Selling_or_breaking_all_warns_of_a_levelled_or_reinforced_weapon_and_of_any_from_three_stars(int stars, int level, int reinforcement, bool warned)
    {
        // Grades count from zero, so one star is grade value 0.
        var grade = (Grade)(stars - 1);
        var shown = _w.List(_w.Regular(grade));
        // The level and reinforcement go on the second weapon, not the shown one, so the check has
        // to look through the whole batch.
        _w.List(_w.Regular(grade, AttributeType.Light), level, reinforcement);
        Assert.Equal(warned, Dm.GetIsUniqueItem(shown.UniversalIndex, true));
        Assert.Equal(warned, Dm.GetIsUniqueItem(shown.UniversalIndex, false));
    }

    [Fact]
    public void A_valuable_weapon_the_batch_leaves_out_raises_no_warning()
    {
        var shown = _w.List(_w.Regular(Grade.Star1));
        var locked = _w.List(_w.Regular(Grade.Star1), level: 5);
        locked.stat.mLock = true;
        // a sale-only weapon is in the sale batch only
        _w.List(_w.SaleOnly(Grade.Star1), reinforcement: 2);
        // Only the sale-only weapon can cause this warning, as the level 5 one is locked. Asking
        // about disassembly leaves both out, and an index that matches no weapon gives false.
        Assert.True(Dm.GetIsUniqueItem(shown.UniversalIndex, true));
        Assert.False(Dm.GetIsUniqueItem(shown.UniversalIndex, false));
        Assert.False(Dm.GetIsUniqueItem(12345, true));
    }

    [Fact]
    public void Breaking_all_draws_each_weapon_s_stones_times_the_factor_and_lists_them_by_element()
    {
        var shown = _w.List(_w.Regular(Grade.Star1, AttributeType.Dark));
        var fires = Enumerable.Range(0, 3).Select(_ => _w.List(_w.Regular(Grade.Star1))).ToList();
        var crystal = _w.List(_w.DisassembleOnly(Grade.Star1, AttributeType.Dark));
        var sellOnly = _w.List(_w.SaleOnly(Grade.Star1));
        var fire = Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Fire);
        var dark = Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Dark);
        var breaks = Dm.vAchievementList[AchievementType.ItemDisassamble].nNowCompleteCount;

        QMPopup.OutcomePresenter.Show(Dm.DissassembleAllItem(shown.UniversalIndex, 2));
        _w.Step();

        var gotFire = Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Fire) - fire;
        var gotDark = Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Dark) - dark;
        var f = fires[0].stat;
        // Three weapons of one template at a factor of 2: the total lies between six times the
        // lowest draw and six times the highest.
        Assert.InRange(gotFire, 3 * 2 * f.sAttributeStoneMin, 3 * 2 * f.sAttributeStoneMax);
        Assert.InRange(gotDark, 2 * (shown.stat.sAttributeStoneMin + crystal.stat.sAttributeStoneMin), 2 * (shown.stat.sAttributeStoneMax + crystal.stat.sAttributeStoneMax));
        // Each draw is doubled, so both totals must be even; an odd one would mean the factor was
        // not applied to the draw.
        Assert.Equal((0, 0), (gotFire % 2, gotDark % 2));
        Assert.Equal(breaks + 5, Dm.vAchievementList[AchievementType.ItemDisassamble].nNowCompleteCount);
        Assert.Equal([sellOnly], Dm.vItemList.ToList());
        // Fire comes first although the shown dark weapon was listed before the fire ones, so the
        // lines follow the element order and not the batch order.
        var expected = WeaponDataWorld.Text("Coupon_FireAttStoneText", gotFire) + "\n"
            + WeaponDataWorld.Text("Coupon_DarkAttStoneText", gotDark) + "\n" + WeaponDataWorld.Text("Common_Got");
        Assert.Equal([expected], WeaponDataWorld.TextPopups());
    }

    [Fact]
    public void A_stone_draw_includes_both_ends()
    {
        var uo = _w.List(_w.Regular(Grade.Star1));
        uo.stat.sAttributeStoneMin = 3;
        uo.stat.sAttributeStoneMax = 5;
        // With three possible values, 300 draws leave practically no chance of missing one, and
        // the seeded random source makes the run repeatable.
        var seen = Enumerable.Range(0, 300).Select(_ => Dm.DrawStones(uo)).ToHashSet();
        Assert.Equal(new HashSet<int> { 3, 4, 5 }, seen);
        // A maximum below the minimum must not break the draw: it yields the minimum, 3.
        uo.stat.sAttributeStoneMax = 0;
        Assert.Equal(3, Dm.DrawStones(uo));
    }

    [Theory]
    [InlineData(AttributeType.Thunder, true)]
    [InlineData(AttributeType.Max, false)]
    public void Breaking_one_weapon_gives_its_stones_and_tells_them(AttributeType element, bool named)
    {
        var uo = _w.List(_w.Regular(Grade.Star1));
        var before = Dm.getAttributeGoods(AttributeGoodsType.Stone, element);
        // The element and the count come from the caller: the weapon is a fire one, yet 8 stones
        // go to the element passed in. Max still receives its stones but has no name line in the
        // popup.
        QMPopup.OutcomePresenter.Show(Dm.DissassembleItem(uo.UniversalIndex, element, 8));
        _w.Step();
        Assert.Equal(before + 8, Dm.getAttributeGoods(AttributeGoodsType.Stone, element));
        Assert.Empty(Dm.vItemList);
        var got = WeaponDataWorld.Text("Common_Got");
        Assert.Equal([named ? WeaponDataWorld.Text("Coupon_ThunderAttStoneText", 8) + "\n" + got : got], WeaponDataWorld.TextPopups());
    }

    [Fact]
    public void A_used_up_weapon_s_rune_returns_unfitted_to_the_rune_inventory()
    {
        var a = _w.List(_w.Regular(Grade.Star1));
        var b = _w.List(_w.Regular(Grade.Star1));
        var runeA = new RuneItem { nUniqueIndex = 1, bUseFlag = true, nUseItemIndex = a.UniversalIndex };
        var runeB = new RuneItem { nUniqueIndex = 2, bUseFlag = true, nUseItemIndex = b.UniversalIndex };
        var spare = new RuneItem { nUniqueIndex = 3 };
        Dm.vRuneItemList.AddRange([runeA, runeB, spare]);
        Dm.SynchronizationRuneItem();
        a.vRuneSlot.Add(runeA);
        // as a load leaves it: the slot's own copy of the owned record
        b.vRuneSlot.Add(new RuneItem { nUniqueIndex = 2, bUseFlag = true, nUseItemIndex = b.UniversalIndex });

        // Both weapons are one-star, so this single call uses up a and b and must return both
        // runes.
        Dm.SellAllItem(a.UniversalIndex, 1);

        Assert.Empty(Dm.vItemList);
        Assert.Equal([runeA, runeB, spare], Dm.vRuneItemList);
        Assert.All(Dm.vRuneItemList, r => Assert.Equal((false, 0), (r.bUseFlag, r.nUseItemIndex)));
        Assert.Equal(new HashSet<RuneItem> { runeA, runeB, spare }, Dm.vRuneInventoryItemList.ToHashSet());
        // The set comparison above hides duplicates, so the count shows that b's rune came back
        // once, as the owned record matched by its unique index and not also as the slot's copy.
        Assert.Equal(3, Dm.vRuneInventoryItemList.Count);
        Assert.Empty(a.vRuneSlot);
        Assert.Empty(b.vRuneSlot);

        // a save that lost the owned record still gives the rune back
        var c = _w.List(_w.Regular(Grade.Star1));
        var lost = new RuneItem { nUniqueIndex = 9, bUseFlag = true, nUseItemIndex = c.UniversalIndex };
        c.vRuneSlot.Add(lost);
        Dm.DissassembleItem(c.UniversalIndex, AttributeType.Fire, 1);
        Assert.Contains(lost, Dm.vRuneItemList);
        Assert.Contains(lost, Dm.vRuneInventoryItemList);
        Assert.False(lost.bUseFlag);
        // False means nothing was returned: there is no weapon here, and on the next line c's slot
        // was already emptied by the disassembly.
        Assert.False(Dm.ReturnRuneOfConsumedWeapon(null));
        Assert.False(Dm.ReturnRuneOfConsumedWeapon(c));

        // the tutorial's clean-up of every weapon
        var d = _w.List(_w.Regular(Grade.Star1));
        runeA.bUseFlag = true;
        runeA.nUseItemIndex = d.UniversalIndex;
        // A fitted rune is not in the rune inventory, so it is taken out by hand; otherwise the
        // last assertion would pass even if the clean-up returned nothing.
        Dm.vRuneInventoryItemList.Remove(runeA);
        d.vRuneSlot.Add(runeA);
        Dm.DeleteAllItem();
        Assert.Equal((false, 0), (runeA.bUseFlag, runeA.nUseItemIndex));
        Assert.Contains(runeA, Dm.vRuneInventoryItemList);
    }
}
