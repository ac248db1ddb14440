using QMData;
using QMDefine;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Features.Weapons;

/// <summary>What a legend forge purchase's payment did.</summary>
public enum LegendPayment
{
    Paid,
    RebirthPointsShort,
    StonesShort,
}

/// <summary>
/// The weapon actions of the sale, disassembly, skill, mix, re-roll and forge popups: each checks,
/// pays through the wallet, changes the weapons and, where the action is saved at once, asks for
/// the save. The popups draw and tell the player what the answer was.
/// </summary>
public sealed partial class Weapons
{
    // ---- sale and disassembly of one weapon or of a batch, each saved at once ------------------------------

    /// <summary>Sells one weapon for <paramref name="price"/> gold with the counts of a sale; it is used up. Saved at once.</summary>
    public WeaponsSold Sell(UniversalObject uo, int price)
    {
        PaySale(uo, price);
        Consume(uo.UniversalIndex);
        _saveNow?.Invoke();
        return new(price);
    }

    /// <summary>Disassembles one weapon for <paramref name="stones"/> stones of an element; it is used up. Saved at once.</summary>
    public WeaponDisassembled Disassemble(int uniqueIndex, AttributeType element, int stones)
    {
        PayDisassembly(element, stones);
        Consume(uniqueIndex);
        _saveNow?.Invoke();
        return new(element, stones);
    }

    /// <summary>
    /// Sells every weapon of the shown weapon's batch, each at its own price with the counts of a
    /// sale (with <paramref name="only"/>, only those of it: the ones a popup showed the total of).
    /// </summary>
    public WeaponsSold SellAll(int shownIndex, IReadOnlySet<UniversalObject>? only = null) =>
        new(SellBatch(BatchOf(shownIndex, true, only)));

    /// <summary>
    /// Disassembles every weapon of the shown weapon's batch, each drawing its own stones (times
    /// <paramref name="acc"/>); with <paramref name="only"/>, only those of it (the ones there were
    /// when the player was asked).
    /// </summary>
    public WeaponsDisassembled DisassembleAll(int shownIndex, int acc, IReadOnlySet<UniversalObject>? only = null) =>
        new(DisassembleBatch(BatchOf(shownIndex, false, only), acc));

    private List<UniversalObject> BatchOf(int shownIndex, bool isSell, IReadOnlySet<UniversalObject>? only)
    {
        var batch = Batch(shownIndex, isSell);
        if (only is not null)
        {
            batch.RemoveAll(uo => !only.Contains(uo));
        }
        return batch;
    }

    /// <summary>Sells every weapon of a batch, each at its own price; they are used up. The gold got; saved at once.</summary>
    public long SellBatch(List<UniversalObject> batch)
    {
        var total = PayBatchSale(batch);
        RemoveAll(batch);
        _saveNow?.Invoke();
        return total;
    }

    /// <summary>Disassembles every weapon of a batch (times <paramref name="acc"/>); they are used up. The stones per element; saved at once.</summary>
    public int[] DisassembleBatch(List<UniversalObject> batch, int acc)
    {
        var counts = PayBatchDisassembly(batch, acc);
        RemoveAll(batch);
        _saveNow?.Invoke();
        return counts;
    }

    /// <summary>The magic stones of a doubled sale or disassembly: false, with nothing paid, when fewer are held.</summary>
    public bool TryPayDoubled(int cost) => _wallet.TrySpendCash(cost);

    // ---- skill raises ----------------------------------------------------------------------------------------

    /// <summary>The gold of raising a skill from a level.</summary>
    public static int SkillGoldCost(in SkillInfo info, int level) => (int)(info.mUpgradeCostAcc * level + info.mUpgradeCost);

    /// <summary>The attribute stones of raising a skill from a level.</summary>
    public static int SkillStoneCost(in SkillInfo info, int level) => (int)(info.mAttributeStoneCostAcc * level + info.mAttributeStoneCost);

    /// <summary>
    /// Raises a skill one level for gold and stones of the weapon's element: false, with nothing
    /// paid, when either falls short. The spirit house gains the stones' experience.
    /// </summary>
    public bool TryRaiseSkill(UniversalObject uo, SkillItem skill)
    {
        var level = skill.mLevel;
        var stones = SkillStoneCost(skill.mSkillInfo, level);
        var gold = SkillGoldCost(skill.mSkillInfo, level);
        var element = uo.stat.mAttributeType;
        if (_wallet.Gold.Value < gold || !_wallet.TrySpendAttributeGoods(AttributeGoodsType.Stone, element, stones))
        {
            return false;
        }
        if (!_wallet.TrySpendGold(gold))
        {
            _wallet.AddAttributeGoods(AttributeGoodsType.Stone, element, stones);
            return false;
        }
        RaiseSkill(uo, skill, stones);
        return true;
    }

    /// <summary>Raises a skill one level paid in magic stones elsewhere (the payment dialog took them): no gold, no stones.</summary>
    public void RaisePaidSkill(UniversalObject? uo, SkillItem skill) => RaiseSkill(uo, skill, null);

    private void RaiseSkill(UniversalObject? uo, SkillItem skill, int? stonesPaid)
    {
        if (uo is not null)
        {
            _host.WeaponChanging(uo);
        }
        skill.mLevel += 1;
        // a raise paid in magic stones counts the stones of the level reached
        var stones = stonesPaid ?? SkillStoneCost(skill.mSkillInfo, skill.mLevel);
        _host.BuildingExp(BuildingType.SpiritHouse, (long)stones * Common.WeaponSkillUpPerExp);
        _host.AchievementCount(AchievementType.ItemSkillReinforce, 1);
        _changed?.Invoke();
        Announce(uo);
    }

    // ---- the mix -----------------------------------------------------------------------------------------------

    /// <summary>The gold price of mixing a base of that many stars (1-5); 0 for a grade that cannot be mixed.</summary>
    public static int MixCost(int stars) => stars >= 1 && stars <= Common.CombinationCost.Length ? Common.CombinationCost[stars - 1] : 0;

    /// <summary>A weapon that may be mixed into the base: same grade, unlocked, free, at its top level and reinforcement, not the base.</summary>
    public static bool IsMixPartner(UniversalObject mixBase, UniversalObject uo)
    {
        var s = uo.stat;
        return uo.UniversalIndex != mixBase.UniversalIndex && s.sGrade == mixBase.stat.sGrade && !s.mLock && !s.mUseFlag
            && s.sLevel == s.sMaxLevel && s.sReinforcement == s.sMaxReinforcement;
    }

    /// <summary>
    /// A mix the local roll makes (up to three stars), paid in gold: when no weapon could be made the
    /// gold goes back. The new weapon's unique index; -1 when the gold was short or nothing was made.
    /// </summary>
    public int TryMixLocally(int baseIndex, int partnerIndex, int gold)
    {
        if (!_wallet.TrySpendGold(gold))
        {
            return -1;
        }
        var index = Mix(baseIndex, partnerIndex);
        if (index == -1)
        {
            _wallet.AddGold(gold);
        }
        return index;
    }

    /// <summary>
    /// Mixes two weapons (paid for already) into a new weapon one grade above the base
    /// <paramref name="baseIndex"/>: both are used up; a new player's first mix makes the tutorial's
    /// weapon. The forge gains five times the base's star count. The new weapon's unique index; -1,
    /// with nothing used up, when the base is not listed, already of the top grade, or the table has
    /// nothing to make of the grade above.
    /// </summary>
    public int Mix(int baseIndex, int partnerIndex)
    {
        if (Find(baseIndex) is not { } mixBase || mixBase.stat.sGrade is < 1 or >= 7)
        {
            return -1;
        }
        var stars = mixBase.stat.sGrade;
        var mixGrade = (Grade)stars;
        // a table with nothing to make at that grade must not cost the two weapons
        if (!CanDrawTemplate(mixGrade, TemplateFlag.Mix))
        {
            Log.Error($"QuillmarGames no weapon of grade {stars} can be mixed: nothing is consumed");
            return -1;
        }
        Consume(baseIndex);
        Consume(partnerIndex);
        var firstFloor = _host.Decks.TryGetValue(DungeonType.NormalDungeon1, out var d) ? d.sDungeonBestLevel : 0;
        var type = !_host.MainTutorialDone && firstFloor <= 1 && UniqueItemIndex.Value <= 5
            ? ItemGambleType.Tutorial
            : ItemGambleType.Mix;
        var index = RollListed(type, mixGrade);
        _host.BuildingExp(BuildingType.ForgeHouse, (long)Common.WeaponCombinationPerExp * stars);
        _host.GuideCount(GuideMissionType.ItemCombination, 0);
        _host.DailyMission(DailyMissionType.Mix, 1);
        _host.AchievementCount(AchievementType.ItemCombination, 1);
        _host.SynchronizeInventory();
        Inventory.Notify();
        return index;
    }

    /// <summary>
    /// A mix whose weapon was rolled first (four stars up), paid in gold: both weapons are used up,
    /// the roll is listed and counted, the forge gains five times its stars. The listed weapon's
    /// unique index; -1, with nothing paid or used up, when the gold is short. Saved at once.
    /// </summary>
    public int TryMixRolled(UniversalObject rolled, int baseIndex, int partnerIndex, int gold)
    {
        if (!_wallet.TrySpendGold(gold))
        {
            return -1;
        }
        Consume(baseIndex);
        Consume(partnerIndex);
        var index = ListRolled(rolled);
        var listed = Find(index);
        _host.BuildingExp(BuildingType.ForgeHouse, (long)Common.WeaponCombinationPerExp * (listed?.stat.sGrade ?? 0));
        _host.GuideCount(GuideMissionType.ItemCombination, 0);
        _host.DailyMission(DailyMissionType.Mix, 1);
        _host.AchievementCount(AchievementType.ItemCombination, 1);
        _host.SynchronizeInventory();
        Inventory.Notify();
        _saveNow?.Invoke();
        return index;
    }

    // ---- the ability re-roll -------------------------------------------------------------------------------------

    /// <summary>The re-roll price in magic stones: the grade's base plus its price per engaged lock.</summary>
    public static int AbilityResetCost(int stars, int locks)
    {
        var g = Math.Clamp(stars, 1, Common.ChangeAbilityCost.Length) - 1;
        return Common.ChangeAbilityCost[g] + locks * Common.AbilityLockCost[g];
    }

    /// <summary>The locks of a re-roll: attack range, speed, critical chance, critical damage, then the seven skill slots.</summary>
    public const int AbilityLockCount = 11;

    /// <summary>The first lock of the skill slots.</summary>
    public const int SkillLockStart = 4;

    /// <summary>The tutorial's re-roll always gives its first active skill this row.</summary>
    public const int TutorialSkillRow = 1470;

    /// <summary>
    /// Applies a re-roll for <paramref name="cost"/> magic stones: the values and skills whose lock is
    /// off move from <paramref name="rolled"/> into the weapon (the tutorial's re-roll gives its
    /// active slot the tutorial's skill). False, with nothing paid or changed, when the stones are
    /// short. Saved at once.
    /// </summary>
    public bool TryApplyReroll(UniversalObject uo, UniversalObject rolled, bool[] locks, int cost, bool tutorial)
    {
        if (!_wallet.TrySpendCash(cost))
        {
            return false;
        }
        _host.WeaponChanging(uo);
        var s = uo.stat;
        if (!locks[0])
        {
            s.sMinAtt = rolled.stat.sMinAtt;
            s.sMaxAtt = rolled.stat.sMaxAtt;
            uo.AttackRefresh();
        }
        if (!locks[1])
        {
            s.sAttSpeed = rolled.stat.sAttSpeed;
            uo.AttackRefresh();
        }
        if (!locks[2])
        {
            s.sCriticalPercent = rolled.stat.sCriticalPercent;
        }
        if (!locks[3])
        {
            s.sCriticalDamage = rolled.stat.sCriticalDamage;
        }
        for (var k = 0; k < uo.vSkill.Count && k < rolled.vSkill.Count && SkillLockStart + k < AbilityLockCount; k++)
        {
            var skill = uo.vSkill[k];
            if (skill.nSkillIndex == -1 || locks[SkillLockStart + k])
            {
                continue;
            }
            if (k == 0 && tutorial && _host.SkillTable is { } skills && TutorialSkillRow < skills.mSkillData.Count)
            {
                var row = skills.mSkillData[TutorialSkillRow];
                skill.mSkillInfo = row;
                skill.mAbility = _host.Random.Range(row.mAbilityPercent.Min, row.mAbilityPercent.Max);
                skill.nSkillIndex = row.mOrder;
                continue;
            }
            var from = rolled.vSkill[k];
            skill.mSkillInfo = from.mSkillInfo;
            skill.mAbility = from.mAbility;
            skill.nSkillIndex = from.nSkillIndex;
        }
        _changed?.Invoke();
        _saveNow?.Invoke();
        Announce(uo);
        return true;
    }

    // ---- the legend forge --------------------------------------------------------------------------------------

    /// <summary>The LegendLab experience a forge purchase of a template of that grade adds beyond the base.</summary>
    public static int LegendForgeGradePoint(Grade grade)
    {
        var k = (int)grade - 3;
        return (uint)k < (uint)Common.LegendForgeHouseAccPointForGrade.Length ? Common.LegendForgeHouseAccPointForGrade[k] : 0;
    }

    /// <summary>
    /// Buys a rolled legend weapon for rebirth points and attribute stones of an element: the weapon
    /// is granted only once both payments went through (the points come back when the stones are
    /// short); the legend lab gains its experience. Saved at once. <paramref name="index"/> is the
    /// listed weapon's unique index, -1 when nothing was bought.
    /// </summary>
    public LegendPayment TryBuyLegend(UniversalObject rolled, long rebirthPoints, AttributeType element, int stones, out int index)
    {
        index = -1;
        if (!_wallet.TrySpendRebirthPoint(rebirthPoints))
        {
            return LegendPayment.RebirthPointsShort;
        }
        if (!_wallet.TrySpendAttributeGoods(AttributeGoodsType.Stone, element, stones))
        {
            _wallet.AddRebirthPoint(rebirthPoints);
            return LegendPayment.StonesShort;
        }
        _host.BuildingExp(BuildingType.LegendLab, Common.LegendLabPoint_Gamble3);
        index = ListRolled(rolled);
        _host.BuildingExp(BuildingType.LegendLab, LegendForgeGradePoint((Grade)(rolled.stat.sGrade - 1)));
        _saveNow?.Invoke();
        return LegendPayment.Paid;
    }

    /// <summary>
    /// Buys a forge hammer (the reinforcement item <paramref name="hammer"/>, 0-5) for magic stones:
    /// listed, and the legend lab gains its experience. False, with nothing paid, when the table lacks
    /// it or the stones are short.
    /// </summary>
    public bool TryBuyHammer(int hammer)
    {
        var template = Common.ReinforceItemStartIndex + hammer;
        if (_host.WeaponTable is not { } weapons || !weapons.IsExistWeapon(template) || !_wallet.TrySpendCash(Common.BuyReinforceItem[hammer]))
        {
            return false;
        }
        ListOfTemplate(template);
        _host.BuildingExp(BuildingType.LegendLab, Common.LegendForgeHouseAccPointForGrade[0]);
        return true;
    }

    /// <summary>
    /// The weapon of one template, listed (hammers, the tutorial's starter weapon); the forge's get
    /// count of the template grows. Its unique index, or -1 for a row the table does not hold.
    /// </summary>
    public int ListOfTemplate(int templateIndex)
    {
        if (_host.WeaponTable is not { } weapons || !weapons.IsExistWeapon(templateIndex))
        {
            Log.Error($"QuillmarGames weapon row {templateIndex} is not in the table: nothing is made");
            return -1;
        }
        var t = weapons.GetWeaponInfo(templateIndex);
        LegendItemGet(t.mIndex);
        return ListNewWeapon(BuildWeapon(t, t.mGrade));
    }
}
