/*
 * Exercises the weapons' rules against a real wallet and the world's tables, with WeaponTestHost
 * standing in for everything else the rules call. NewWeapons joins these: it makes the wallet,
 * hands the world's change and save counters to the weapons, and gives the wallet back to the
 * test. A typical test lists weapons through List, sets the wallet, resets the world's counters,
 * runs one paid action just short of its price and again at the exact price, then compares weapon,
 * wallet, saves and experience. The reset comes after the setup, because listing and filling would
 * otherwise mix into the counts.
 */
using QMData;
using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Features.Weapons;

namespace Vornish.Game.Tests.Features.Weapons;

/// <summary>
/// What the weapons reach outside their home, for the rule tests: the shipped tables of the world's
/// player state, its parties, a seeded random source, and a record of the counts and experience
/// the rules feed and of the runes they give back.
/// </summary>
internal sealed class WeaponTestHost(DataManager dm) : IWeaponsHost
{
    /// <summary>
    /// The tables are read through the data manager at each call, so a test that edits rows or
    /// replaces a band is seen by the rules at once.
    /// </summary>
    public Weapon? WeaponTable => dm.mWeaponData;

    public WeaponLevelData? WeaponLevelTable => dm.mWeaponeLevelData;

    public QMData.SkillData? SkillTable => dm.mSkillData;

    public ItemStore? ItemStoreTable => dm.mItemStoreData;

    public LegendWeaponData? LegendForgeTable => dm.mLegendForgeData;

    public IReadOnlyDictionary<DungeonType, DungeonData> Decks => dm.vDungeonDataList;

    /// <summary>
    /// The fixed seed repeats the same rolls for the same sequence of draws; an extra draw in a
    /// rule shifts those after it, so tests expect ranges or force chances to 0 or 100.
    /// </summary>
    public RandomSource Random { get; } = new(11);

    public Dictionary<BuildingType, long> Exp { get; } = [];

    /// <summary>
    /// One text per call in call order, with the amounts left out, so a test can compare the whole
    /// list and thereby catch extra calls too.
    /// </summary>
    public List<string> Counts { get; } = [];

    public List<UniversalObject> RunesReturned { get; } = [];

    /// <summary>The village ability values the sale price reads, by ability.</summary>
    public Dictionary<VillageAbilityType, float> Abilities { get; } = [];

    public bool MainTutorialDone { get; set; } = true;

    public void WeaponChanging(UniversalObject uo)
    {
    }

    public void StatChanging(QMStatus stat)
    {
    }

    /// <summary>
    /// Null is skipped, so RunesReturned holds only real weapons, in the order they were given
    /// back.
    /// </summary>
    public void ReturnRune(UniversalObject? uo)
    {
        if (uo is not null)
        {
            RunesReturned.Add(uo);
        }
    }

    /// <summary>
    /// Adds to a running total, starting from 0 for a building not seen yet; a test with two
    /// actions must therefore expect the sum of both.
    /// </summary>
    public void BuildingExp(BuildingType building, long exp) => Exp[building] = Exp.GetValueOrDefault(building) + exp;

    /// <summary>
    /// An ability the test has not set reads as 0 and so adds nothing to a price.
    /// </summary>
    public float BuildingAbility(VillageAbilityType type) => Abilities.GetValueOrDefault(type);

    public void GuideCount(GuideMissionType type, int count) => Counts.Add("guide " + type);

    public void AchievementCount(AchievementType type, int point) => Counts.Add("achievement " + type);

    public void DailyMission(DailyMissionType type, int count) => Counts.Add("daily " + type);

    public void AnnounceTopRoll(in WeaponInfo t, NotiPositionType type) => Counts.Add("announce " + t.mIndex);

    public void SynchronizeInventory()
    {
    }

    public DungeonDropPerData? DropTable => dm.mDungeonDropPerData;

    /// <summary>The item management's choices as the rules see them (none chosen: the service is off).</summary>
    public ItemManageChoices ItemManage { get; set; }

    public void DropListed() => Counts.Add("drop listed");

    public void DropHandled() => Counts.Add("drop handled");
}

internal static class WeaponRuleMakers
{
    /// <summary>The weapons with a wallet of their own, reporting to the world's counters and to <paramref name="host"/>.</summary>
    internal static Vornish.Game.Features.Weapons.Weapons NewWeapons(this FeatureWorld w, WeaponTestHost host, out Vornish.Game.Features.Wallet.Wallet wallet)
    {
        wallet = w.NewWallet();
        // The two methods are passed as callbacks, which is how ChangesMarked and SavesAsked come
        // to count what the rules do.
        return new(w.MarkChanged, w.AskSave, wallet, host);
    }
}

/// <summary>The weapons' rules on their home: the inventory's room and rows, the lists and their signal, and the paid actions.</summary>
public sealed class WeaponRuleTests : IDisposable
{
    private readonly FeatureWorld _w = new();
    private readonly WeaponTestHost _host;
    private readonly Vornish.Game.Features.Weapons.Weapons _weapons;
    private readonly Vornish.Game.Features.Wallet.Wallet _wallet;

    public WeaponRuleTests()
    {
        _host = new WeaponTestHost(_w.Dm);
        _weapons = _w.NewWeapons(_host, out _wallet);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Skips legend templates and those that allow only one way of disposal. The first match is
    /// taken, so weapons of one grade share a template.
    /// </summary>
    private WeaponInfo Regular(Grade grade) =>
        _w.Dm.mWeaponData!.mData[grade].First(t => t.mSellFlag && t.mDisassembleFlag && !t.mLegendFlag);

    private UniversalObject List(Grade grade = Grade.Star1)
    {
        var t = Regular(grade);
        return _weapons.Find(_weapons.ListNewWeapon(_weapons.BuildWeapon(t, t.mGrade)))!;
    }

    [Fact]
    public void The_inventory_is_full_by_its_unequipped_weapons_and_a_row_is_priced_bought_and_saved()
    {
        for (var i = 0; i < 19; i++)
        {
            List();
        }
        // The flag is set directly on the weapon, past the rules, so Synchronize has to rebuild
        // the inventory before it leaves the count.
        List().stat.mUseFlag = true;
        _weapons.Synchronize();
        // The room without extra rows is 20: with 19 unequipped weapons nothing more still fits,
        // while one more reaches 20 and counts as full.
        Assert.False(_weapons.IsInventoryFull(0));
        Assert.True(_weapons.IsInventoryFull(1));

        var c = _w.Dm.mItemStoreData!.GetDataToProduct(Vornish.Game.Features.Weapons.Weapons.InventoryRowProduct).nCost;
        // The price grows by the base cost with each row owned, c for the first and 2c for the
        // second, until the cap holds it, as it does at 500 rows.
        foreach (var (rows, price) in new[] { (0, c), (1, 2 * c), (500, Common.InventoryMaxCost) })
        {
            _weapons.InventoryRows.Value = rows;
            Assert.Equal(Math.Min(price, Common.InventoryMaxCost), _weapons.InventoryRowPrice());
        }
        // The limit is inclusive: at InventoryPlusMax one more row can still be bought, and only
        // the count above it closes the offer.
        _weapons.InventoryRows.Value = Common.InventoryPlusMax;
        Assert.True(_weapons.CanBuyRow);
        _weapons.InventoryRows.Value = Common.InventoryPlusMax + 1;
        Assert.False(_weapons.CanBuyRow);

        _weapons.InventoryRows.Value = 0;
        _wallet.Cash.Value = c - 1;
        _w.ResetCounts();
        Assert.False(_weapons.TryPayRow());
        Assert.Equal(c - 1, _wallet.Cash.Value);
        _wallet.Cash.Value = c;
        Assert.True(_weapons.TryPayRow());
        // Payment and row are separate steps: TryPayRow only takes the cash, and the capacity
        // grows from 20 to 25 here. Both together ask for a single save.
        _weapons.AddRow();
        Assert.Equal((0, 1, 25), (_wallet.Cash.Value, _weapons.InventoryRows.Value, _weapons.InventoryCapacity));
        Assert.Equal(1, _w.SavesAsked);
    }

    [Fact]
    public void Taking_weapons_out_announces_the_inventory_once_gives_their_runes_back_and_a_wipe_starts_the_indexes_again()
    {
        // ToList runs the listing now; a lazy sequence would list new weapons each time it was
        // read.
        var weapons = Enumerable.Range(0, 5).Select(_ => List()).ToList();
        var heard = 0;
        _weapons.Inventory.Changed += _ => heard++;

        // Two weapons leave with one signal, and the others keep their unique indexes, which
        // therefore show gaps from here on.
        _weapons.RemoveAll([weapons[1], weapons[3]]);
        Assert.Equal(1, heard);
        Assert.Equal([weapons[1], weapons[3]], _host.RunesReturned);
        Assert.Equal([0, 2, 4], _weapons.Items.Select(u => u.UniversalIndex));
        Assert.Equal([0, 2, 4], _weapons.Inventory.Value.Select(u => u.UniversalIndex));

        // The 2 is a unique index, not a position. The weapon stays in Items and leaves only the
        // inventory.
        _weapons.SetInUse(2, true);
        Assert.Equal(2, heard);
        Assert.Equal([0, 4], _weapons.Inventory.Value.Select(u => u.UniversalIndex));

        _weapons.Clear();
        Assert.Equal(3, heard);
        Assert.Empty(_weapons.Items);
        Assert.Equal(0, _weapons.UniqueItemIndex.Value);
        // The next weapon gets index 0 again, so indexes kept from before a wipe no longer
        // identify the same weapon.
        Assert.Equal(0, List().UniversalIndex);
    }

    [Fact]
    public void The_equip_exchange_swaps_the_two_whichever_comes_first_and_frees_the_one_that_leaves()
    {
        var a = List();
        var b = List();
        List();
        // The first pass moves b to position 0 and a to position 1, and the second puts them back.
        foreach (var (leaves, enters) in new[] { (a, b), (b, a) })
        {
            leaves.stat.mUseFlag = true;
            var before = (_weapons.Items.IndexOf(leaves), _weapons.Items.IndexOf(enters));
            _weapons.Exchange(leaves.UniversalIndex, enters.UniversalIndex);
            // The positions noted before are compared with the roles reversed, which holds only if
            // each weapon took the other's place.
            Assert.Equal(before, (_weapons.Items.IndexOf(enters), _weapons.Items.IndexOf(leaves)));
            Assert.False(leaves.stat.mUseFlag);
        }
    }

    [Fact]
    public void A_level_is_bought_only_when_paid_for_and_then_saved_at_once()
    {
        var uo = List();
        Assert.True(_w.Dm.mWeaponeLevelData!.mData.TryGetValue(Grade.Star1, out var rows));
        // Works on a copy, so the shipped row keeps its values. Despite its name, mNeedGold is
        // paid in stones of the weapon's element: 9 are refused and 10 are used up. mNeedCash is
        // the price in magic stones, where 2 fall short of 3.
        var price = rows[0] with { mNeedGold = 10, mNeedCash = 3 };
        var element = uo.stat.mAttributeType;
        _wallet.SetAttributeGoods(AttributeGoodsType.Stone, element, 9);
        _wallet.Cash.Value = 2;
        _w.ResetCounts();

        Assert.False(_weapons.TryBuyLevel(uo, price, withMagicStones: false));
        Assert.False(_weapons.TryBuyLevel(uo, price, withMagicStones: true));
        Assert.Equal((1, 9, 2, 0), (uo.stat.sLevel, _wallet.AttributeGoods(AttributeGoodsType.Stone, element), _wallet.Cash.Value, _w.SavesAsked));

        _wallet.SetAttributeGoods(AttributeGoodsType.Stone, element, 10);
        // Read before the purchase, because the forge earns the threshold of the level being left,
        // not that of level 2.
        var exp = uo.stat.sExpMax;
        Assert.True(_weapons.TryBuyLevel(uo, price, withMagicStones: false));
        Assert.Equal((2, 0, 1), (uo.stat.sLevel, _wallet.AttributeGoods(AttributeGoodsType.Stone, element), _w.SavesAsked));
        Assert.Equal(exp * Common.WeaponLevelUpPerExp, _host.Exp[BuildingType.ForgeHouse]);
        Assert.Equal(["guide ItemLevelUp"], _host.Counts);
    }

    [Fact]
    public void Repairs_pay_the_shown_price_or_magic_stones_and_refuse_a_shortfall_unchanged()
    {
        var uo = List(Grade.Star2);
        var s = uo.stat;
        s.sDurabilityMax = 100;
        s.sDurability = 35;
        var price = Vornish.Game.Features.Weapons.Weapons.RepairPrice(s);
        // 65 missing: seven started tenths at the grade's price
        Assert.Equal(7 * Common.WeaponRepairCost[1], price);

        _wallet.Gold.Value = price - 1;
        _w.ResetCounts();
        Assert.False(_weapons.TryRepair(s, price));
        Assert.Equal((35, price - 1L, 0), (s.sDurability, _wallet.Gold.Value, _w.SavesAsked));

        _wallet.Gold.Value = price;
        Assert.True(_weapons.TryRepair(s, price));
        Assert.Equal((100, 0L, 1), (s.sDurability, _wallet.Gold.Value, _w.SavesAsked));
        // The experience follows the 65 points of durability restored, not the gold paid.
        Assert.Equal(65L * Common.WeaponRepairPerExp, _host.Exp[BuildingType.ForgeHouse]);

        s.sDurability = 90;
        _wallet.Cash.Value = Common.WeaponRepairMagicStoneCost;
        Assert.True(_weapons.TryPremiumRepair(s));
        // A premium repair sets the durability to twice its maximum, 200 for 100, so code reading
        // it must not assume the maximum as an upper bound.
        Assert.Equal((200, 0), (s.sDurability, _wallet.Cash.Value));
        Assert.False(_weapons.TryPremiumRepair(s));

        var other = List(Grade.Star2).stat;
        (other.sDurabilityMax, other.sDurability) = (100, 0);
        s.sDurability = 50;
        // The batch is paid as one sum. One gold short leaves both weapons as they were, even
        // though the gold would cover either of them alone.
        var sum = Vornish.Game.Features.Weapons.Weapons.RepairSum([s, other]);
        _wallet.Gold.Value = sum - 1;
        Assert.False(_weapons.TryRepairAll([s, other], sum));
        Assert.Equal((50, 0), (s.sDurability, other.sDurability));
        _wallet.Gold.Value = sum;
        Assert.True(_weapons.TryRepairAll([s, other], sum));
        Assert.Equal((100, 100, 0L), (s.sDurability, other.sDurability, _wallet.Gold.Value));
    }

    /// <summary>
    /// Gold is judged first, so 149 against 150 reports a gold shortfall with or without the boost.
    /// Magic stones matter only when the boost is asked for: with none held, the same payment
    /// passes without it.
    /// </summary>
    [Theory]
    [InlineData(149, 100, false, 3, ReinforcePayment.GoldShort)]
    [InlineData(149, 100, true, 3, ReinforcePayment.GoldShort)]
    [InlineData(150, 0, true, 3, ReinforcePayment.MagicStonesShort)]
    [InlineData(150, 0, false, 3, ReinforcePayment.Paid)]
    [InlineData(150, 10_000, true, 5, ReinforcePayment.Paid)]
    public void A_reinforcement_pays_gold_and_its_boost_together_or_nothing_saving_at_once_from_five_stars(
        int goldHeld, int cashHeld, bool boost, int stars, ReinforcePayment expected)
    {
        // Grades count from zero, so three stars is grade value 2.
        var uo = List((Grade)(stars - 1));
        (_wallet.Gold.Value, _wallet.Cash.Value) = (goldHeld, cashHeld);
        _w.ResetCounts();

        Assert.Equal(expected, _weapons.PayReinforce(uo, 150, boost));

        var paid = expected == ReinforcePayment.Paid;
        // A shortfall in magic stones must leave the gold untouched as well, which rules out
        // taking one before checking the other.
        Assert.Equal(paid ? goldHeld - 150 : goldHeld, _wallet.Gold.Value);
        Assert.Equal(paid && boost ? cashHeld - Vornish.Game.Features.Weapons.Weapons.BoostCost(stars) : cashHeld, _wallet.Cash.Value);
        Assert.Equal(paid && stars >= 5 ? 1 : 0, _w.SavesAsked);
    }

    [Fact]
    public void A_paid_attempt_uses_the_material_up_and_either_takes_the_step_or_grows_the_bonus_and_is_saved()
    {
        var uo = List(Grade.Star3);
        // Starts at step 4 with a bonus of 7 from earlier failures, so a success can be seen both
        // to raise the step and to clear the bonus.
        uo.stat.sReinforcement = 4;
        uo.stat.sReinforceSuccessAccPercent = 7;
        // The forge entry is matched by the weapon's template index, and a success raises its
        // count along with the weapon's step.
        var legend = new LegendForgeInfo { nWeaponIndex = uo.ItemInfoIndex };
        _weapons.LegendForge.Add(legend);
        var group = _w.Dm.mWeaponData!.GetWeaponInfo(uo.ItemInfoIndex).mGroup;
        // UseInfo is read by group as a position, so the list must reach past it: from empty,
        // group 3 needs four entries.
        while (_weapons.UseInfo.Count <= group)
        {
            _weapons.UseInfo.Add(new WeaponUseInfo());
        }
        var material = List(Grade.Star2);
        _w.ResetCounts();

        // A chance of 100 forces success whatever the roll. The third argument is the material's
        // star count, 2 here.
        Assert.True(_weapons.ResolveReinforce(uo, material.UniversalIndex, 2, successPercent: 100));
        Assert.Null(_weapons.Find(material.UniversalIndex));
        Assert.Equal([material], _host.RunesReturned);
        Assert.Equal((5, 0, 1, 1), (uo.stat.sReinforcement, uo.stat.sReinforceSuccessAccPercent, legend.nReinforce, _weapons.UseInfo[group].nReinforceCount));
        // the forge gains the reinforcement before the step
        Assert.Equal(4L * Common.WeaponReinforcePerExp, _host.Exp[BuildingType.ForgeHouse]);

        var failed = List(Grade.Star1);
        // A chance of 0 forces failure: the material is used up all the same, the step stays at 5
        // and the bonus grows from the 0 left by the success.
        Assert.False(_weapons.ResolveReinforce(uo, failed.UniversalIndex, 1, successPercent: 0));
        Assert.Null(_weapons.Find(failed.UniversalIndex));
        // FailureBonus takes the weapon's stars, then the material's.
        Assert.Equal((5, Vornish.Game.Features.Weapons.Weapons.FailureBonus(3, 1)), (uo.stat.sReinforcement, uo.stat.sReinforceSuccessAccPercent));
        Assert.Equal(2, _w.SavesAsked);
        // The daily mission counts attempts, so the failed one adds to it too.
        Assert.Equal(2, _host.Counts.Count(c => c == "daily Reinfroce"));
    }

    [Fact]
    public void A_sale_is_priced_with_the_market_bonuses_and_a_doubled_one_pays_and_counts_twice_the_gold()
    {
        var uo = List(Grade.Star2);
        uo.stat.sSellCost = 1000;
        // The abilities lie in sequence by element and, on the next line, by star count from one
        // star, so offset 1 means two stars.
        _host.Abilities[VillageAbilityType.FireAttributeSellCostUp + (int)uo.stat.mAttributeType] = 5f;
        _host.Abilities[VillageAbilityType.Star1SellCostUp + 1] = 10f;
        foreach (var skill in uo.vSkill)
        {
            // no sale skill: the price is the base and the market's bonuses alone
            skill.nSkillIndex = -1;
        }
        var price = _weapons.SellCost(uo);
        // The bonuses are added before they apply: 5 and 10 make 15 percent, 1150 from 1000.
        // Applied one after the other they would give 1155.
        Assert.Equal(1150, price);

        _w.ResetCounts();
        // Sell pays the amount it is handed instead of pricing the weapon again, so a doubled
        // price goes in as 2300 and the market's experience comes to 4600, twice the gold paid.
        _weapons.Sell(uo, 2 * price);
        Assert.Equal((2300L, 4600L, 1), (_wallet.Gold.Value, _host.Exp[BuildingType.Market], _w.SavesAsked));
        Assert.Null(_weapons.Find(uo.UniversalIndex));
        Assert.Equal(["achievement ItemSell", "guide ItemSell", "daily Sell"], _host.Counts);
    }

    [Fact]
    public void A_legend_weapon_is_granted_only_once_both_payments_went_through()
    {
        var t = _w.Dm.mWeaponData!.mData[Grade.Star5].First();
        // The weapon is finished but belongs to no list yet; only a completed purchase adds it and
        // gives it an index.
        var rolled = _weapons.FinishUnlisted(_weapons.BuildWeapon(t, t.mGrade));
        _wallet.RebirthPoint64.Value = 50;
        _wallet.SetAttributeGoods(AttributeGoodsType.Stone, t.mAttributeType, 4);
        _w.ResetCounts();

        Assert.Equal(LegendPayment.RebirthPointsShort, _weapons.TryBuyLegend(rolled, 51, t.mAttributeType, 4, out _));
        // The points suffice here and only the stones are short by one, yet all 50 points remain,
        // so neither currency is taken alone. The index handed out on a refusal is -1.
        Assert.Equal(LegendPayment.StonesShort, _weapons.TryBuyLegend(rolled, 50, t.mAttributeType, 5, out var none));
        Assert.Equal((-1, 50L, 0, 0), (none, _wallet.RebirthPoint64.Value, _weapons.Items.Count, _w.SavesAsked));

        Assert.Equal(LegendPayment.Paid, _weapons.TryBuyLegend(rolled, 50, t.mAttributeType, 4, out var index));
        Assert.NotNull(_weapons.Find(index));
        Assert.Equal((0L, 0, 1), (_wallet.RebirthPoint64.Value, _wallet.AttributeGoods(AttributeGoodsType.Stone, t.mAttributeType), _w.SavesAsked));
        Assert.Equal(Common.LegendLabPoint_Gamble3 + Vornish.Game.Features.Weapons.Weapons.LegendForgeGradePoint(Grade.Star5), _host.Exp[BuildingType.LegendLab]);
    }

    [Fact]
    public void A_skill_raise_takes_gold_and_stones_together_and_one_paid_in_magic_stones_counts_the_level_reached()
    {
        var uo = List(Grade.Star3);
        var skill = uo.vSkill[0];
        skill.mLevel = 2;
        // Both costs are taken at level 2, the level being left, and must be worked out before the
        // raise changes it.
        var (gold, stones) = (Vornish.Game.Features.Weapons.Weapons.SkillGoldCost(skill.mSkillInfo, 2), Vornish.Game.Features.Weapons.Weapons.SkillStoneCost(skill.mSkillInfo, 2));
        var element = uo.stat.mAttributeType;
        _wallet.Gold.Value = gold - 1;
        _wallet.SetAttributeGoods(AttributeGoodsType.Stone, element, stones);

        Assert.False(_weapons.TryRaiseSkill(uo, skill));
        // One gold short leaves the stones in place as well.
        Assert.Equal((2, stones), (skill.mLevel, _wallet.AttributeGoods(AttributeGoodsType.Stone, element)));

        _wallet.Gold.Value = gold;
        Assert.True(_weapons.TryRaiseSkill(uo, skill));
        Assert.Equal((3, 0L, 0), (skill.mLevel, _wallet.Gold.Value, _wallet.AttributeGoods(AttributeGoodsType.Stone, element)));
        Assert.Equal((long)stones * Common.WeaponSkillUpPerExp, _host.Exp[BuildingType.SpiritHouse]);

        // Takes nothing from the wallet, which is empty of gold and stones by now, so the caller
        // must have settled the payment beforehand.
        _weapons.RaisePaidSkill(uo, skill);
        Assert.Equal(4, skill.mLevel);
        // The total still holds the first raise. This one adds the stone cost at level 4, the
        // level reached, whereas TryRaiseSkill counted the cost at the level it left.
        Assert.Equal((long)(stones + Vornish.Game.Features.Weapons.Weapons.SkillStoneCost(skill.mSkillInfo, 4)) * Common.WeaponSkillUpPerExp, _host.Exp[BuildingType.SpiritHouse]);
    }

    [Fact]
    public void Equipping_into_a_held_slot_frees_the_weapon_there_and_taking_one_out_empties_its_slot()
    {
        var deck = _w.Dm.vDungeonDataList[DungeonType.NormalDungeon1];
        var first = List();
        var second = List();
        _weapons.Equip(deck, 0, first.UniversalIndex);
        Assert.True(first.stat.mUseFlag);
        Assert.DoesNotContain(first, _weapons.Inventory.Value);

        // Equipping over a held slot needs no Unequip first: the slot takes the new index and the
        // weapon that was there loses its use flag.
        _weapons.Equip(deck, 0, second.UniversalIndex);
        Assert.Equal(second.UniversalIndex, deck.mUseEquipIndex[0]);
        Assert.Equal((false, true), (first.stat.mUseFlag, second.stat.mUseFlag));

        _weapons.Unequip(second.UniversalIndex, deck, 0);
        // An empty slot holds -1, since 0 is a valid unique index.
        Assert.Equal(-1, deck.mUseEquipIndex[0]);
        Assert.False(second.stat.mUseFlag);
        Assert.Equal(second, _weapons.Inventory.Value[^1]);
    }

    /// <summary>
    /// A template with one way follows that way's switch for its star count, so a two-star weapon
    /// is kept when only the one-star switch is on. A template with both ways follows the star's
    /// own choice and ignores the switches: with both on and the choice at 0 it is kept. Four stars
    /// are kept in every case.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1, 1, 0, 0, ItemManageUseType.Sell)]
    [InlineData(true, false, 2, 1, 0, 0, ItemManageUseType.NotUse)]
    [InlineData(false, true, 3, 0, 1, 0, ItemManageUseType.Diassamble)]
    [InlineData(true, true, 1, 1, 1, (int)ItemManageUseType.Diassamble, ItemManageUseType.Diassamble)]
    [InlineData(true, true, 1, 1, 1, 0, ItemManageUseType.NotUse)]
    [InlineData(true, true, 4, 1, 1, (int)ItemManageUseType.Sell, ItemManageUseType.NotUse)]
    public void The_item_management_sells_disassembles_or_keeps_a_weapon_by_its_template_and_the_stars_choice(
        bool sells, bool disassembles, int stars, int saleSwitch, int stoneSwitch, int starChoice, ItemManageUseType expected)
    {
        // AutoUse is static and decides from its arguments alone, so a bare row with two flags is
        // enough.
        var row = new WeaponInfo { mSellFlag = sells, mDisassembleFlag = disassembles };
        // only the switches and the choice of one star count are set
        var c = stars switch
        {
            1 => new ItemManageChoices(saleSwitch, 0, 0, stoneSwitch, 0, 0, starChoice, 0, 0),
            3 => new ItemManageChoices(0, 0, saleSwitch, 0, 0, stoneSwitch, 0, 0, starChoice),
            _ => new ItemManageChoices(0, 0, 0, 0, 0, 0, 0, 0, 0) with { GoldSword1 = saleSwitch, Attribute1 = stoneSwitch, Star1 = starChoice },
        };

        Assert.Equal(expected, Vornish.Game.Features.Weapons.Weapons.AutoUse(row, stars, c));
    }

    [Fact]
    public void Experience_for_three_levels_feeds_the_keepers_forge_three_times_with_each_new_threshold()
    {
        var uo = List(Grade.Star1);
        var levels = _w.Dm.mWeaponeLevelData!;
        // The experience needed to leave the given level, for grade value 0, which is one star.
        int Threshold(int level) => levels.GetWeaponInfo(0, level).mExp;
        var previous = UniversalObject.Keeper;
        // Keeper is static and addExp reports through it, so it must point at these weapons during
        // the call and be put back even on failure; otherwise later tests would feed this world.
        UniversalObject.Keeper = _weapons;
        try
        {
            Assert.True(uo.addExp(Threshold(1) + Threshold(2) + Threshold(3)));

            // The sum covers levels 1 to 3 exactly, so the weapon stands at level 4 with nothing
            // left over.
            Assert.Equal((4, 0), (uo.stat.sLevel, uo.stat.sExp));
            // Each step feeds the threshold of the level just reached, so levels 2, 3 and 4 count;
            // a bought level feeds that of the level it leaves.
            Assert.Equal((long)(Threshold(2) + Threshold(3) + Threshold(4)) * Common.WeaponLevelUpPerExp, _host.Exp[BuildingType.ForgeHouse]);
        }
        finally
        {
            UniversalObject.Keeper = previous;
        }
    }
}
