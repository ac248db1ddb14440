using QMData;
using QMDefine;
using QMStruct;

namespace Vornish.Game.Features.Weapons;

/// <summary>What a reinforcement's payment did.</summary>
public enum ReinforcePayment
{
    Paid,
    GoldShort,
    MagicStonesShort,
}

/// <summary>What one wear request did to a weapon.</summary>
public enum WearOutcome
{
    /// <summary>The request was every second one's first: nothing was taken.</summary>
    None,

    /// <summary>Durability was taken and some is left.</summary>
    Worn,

    /// <summary>It broke and the unlimited repair mended it.</summary>
    Repaired,

    /// <summary>It broke and an automatic-repair ticket mended it.</summary>
    RepairedByTicket,

    /// <summary>It broke and nothing could mend it: it stays at 0.</summary>
    Broken,
}

/// <summary>The paid upgrades of one weapon: level-ups, repairs and reinforcement, each saved at once.</summary>
public sealed partial class Weapons
{
    // ---- level-up ----------------------------------------------------------------------------------------

    /// <summary>
    /// Buys one level at the price of the weapon's level row: attribute stones of its element, or
    /// magic stones. False, with nothing paid or changed, when too few are held. Saved at once.
    /// A level bought with magic stones is not announced: its buyer announces it (the level-up
    /// popup as it closes, so that the party follows then).
    /// </summary>
    public bool TryBuyLevel(UniversalObject uo, in WeaponLevelInfo price, bool withMagicStones)
    {
        var paid = withMagicStones
            ? _wallet.TrySpendCash(price.mNeedCash)
            : _wallet.TrySpendAttributeGoods(AttributeGoodsType.Stone, uo.stat.mAttributeType, price.mNeedGold);
        if (!paid)
        {
            return false;
        }
        LevelUp(uo.UniversalIndex, announce: !withMagicStones);
        _saveNow?.Invoke();
        return true;
    }

    // ---- repair ------------------------------------------------------------------------------------------

    /// <summary>
    /// The gold a weapon's repair costs: its grade's price for every tenth of durability it misses,
    /// a started tenth counting whole; nothing at or above its maximum.
    /// </summary>
    public static int RepairPrice(QMStatus s)
    {
        var g = s.sGrade - 1;
        if (s.sDurabilityMax <= 0 || s.sDurability >= s.sDurabilityMax || (uint)g >= (uint)Common.WeaponRepairCost.Length)
        {
            return 0;
        }
        // whole numbers: a float ratio would count an exact tenth as two
        var missing = (long)s.sDurabilityMax - Math.Max(s.sDurability, 0);
        var tenths = (int)((missing * 10 + s.sDurabilityMax - 1) / s.sDurabilityMax);
        return tenths * Common.WeaponRepairCost[g];
    }

    /// <summary>
    /// Repairs a weapon (paid for already, or by a ticket): to its maximum, or with
    /// <paramref name="premium"/> to twice it. The forge gains a point for every durability point
    /// restored up to the maximum, plus the maximum again for a premium repair; the guide counts it.
    /// </summary>
    public void RestoreDurability(QMStatus s, bool premium)
    {
        _host.StatChanging(s);
        var missing = (long)s.sDurabilityMax - s.sDurability;
        _host.BuildingExp(BuildingType.ForgeHouse, Common.WeaponRepairPerExp * missing + (premium ? s.sDurabilityMax : 0));
        s.sDurability = premium ? 2 * s.sDurabilityMax : s.sDurabilityMax;
        _host.GuideCount(GuideMissionType.ItemRepair, 0);
        _changed?.Invoke();
        Announce(s);
    }

    /// <summary>
    /// One wear request of a weapon as it hits: every second request (the <paramref name="toggle"/>
    /// belongs to the slot that wears it) takes <paramref name="value"/> durability. A weapon that
    /// breaks is repaired at once by the unlimited repair or an automatic-repair ticket, else it
    /// stays broken at 0; it never stays below 0.
    /// </summary>
    public WearOutcome Wear(UniversalObject uo, int value, ref bool toggle)
    {
        var wasSet = toggle;
        toggle = !toggle;
        if (!wasSet)
        {
            return WearOutcome.None;
        }
        _host.WeaponChanging(uo);
        var s = uo.stat;
        s.sDurability -= value;
        if (s.sDurability > 0)
        {
            return WearOutcome.Worn;
        }
        if (_wallet.InfiniteAutoRepair.Value)
        {
            RestoreDurability(s, premium: false);
            return WearOutcome.Repaired;
        }
        if (_wallet.TryUseAutoRepairTicket())
        {
            RestoreDurability(s, premium: false);
            return WearOutcome.RepairedByTicket;
        }
        s.sDurability = 0;
        return WearOutcome.Broken;
    }

    /// <summary>
    /// The gold repair at the price the player was shown: false, with nothing paid, when less gold
    /// is held. Saved at once.
    /// </summary>
    public bool TryRepair(QMStatus s, int goldPrice)
    {
        if (!_wallet.TrySpendGold(goldPrice))
        {
            return false;
        }
        RestoreDurability(s, premium: false);
        _saveNow?.Invoke();
        return true;
    }

    /// <summary>
    /// The premium repair, to twice the maximum for magic stones (taken before the repair): false,
    /// with nothing paid, when fewer are held. Saved at once.
    /// </summary>
    public bool TryPremiumRepair(QMStatus s)
    {
        if (!_wallet.TrySpendCash(Common.WeaponRepairMagicStoneCost))
        {
            return false;
        }
        RestoreDurability(s, premium: true);
        _saveNow?.Invoke();
        return true;
    }

    /// <summary>The summed repair price of weapons, at most what 32 bits hold.</summary>
    public static int RepairSum(IEnumerable<QMStatus> damaged)
    {
        long sum = 0;
        foreach (var s in damaged)
        {
            sum += RepairPrice(s);
        }
        return (int)Math.Min(sum, int.MaxValue);
    }

    /// <summary>
    /// Repairs every weapon of <paramref name="damaged"/> for one sum of gold: false, with nothing
    /// paid, when less is held. Saved at once.
    /// </summary>
    public bool TryRepairAll(IReadOnlyList<QMStatus> damaged, int gold)
    {
        if (!_wallet.TrySpendGold(gold))
        {
            return false;
        }
        foreach (var s in damaged)
        {
            RestoreDurability(s, premium: false);
        }
        _saveNow?.Invoke();
        return true;
    }

    // ---- reinforcement -----------------------------------------------------------------------------------

    /// <summary>The material's percent for a weapon: by how many grades it lies below, from the seven-star table for a seven-star weapon.</summary>
    public static int MaterialPercent(int weaponGrade, int materialGrade)
    {
        var table = weaponGrade >= 7 ? Common.ReinforceSuccess7GradePercent : Common.ReinforceSucccessPercent;
        var d = weaponGrade - materialGrade;
        return (uint)d < (uint)table.Length ? table[d] : 0;
    }

    /// <summary>What a failure adds to the weapon's bonus, by the same grade difference.</summary>
    public static int FailureBonus(int weaponGrade, int materialGrade)
    {
        var table = weaponGrade >= 7 ? Common.ReinforceFailed7Exp : Common.ReinforceFailedExp;
        var d = weaponGrade - materialGrade;
        return (uint)d < (uint)table.Length ? table[d] : 0;
    }

    /// <summary>The boost's magic-stone price for a weapon's grade.</summary>
    public static int BoostCost(int weaponGrade)
    {
        var g = weaponGrade - 1;
        return (uint)g < (uint)Common.WeaponReinforceBlessCost.Length ? Common.WeaponReinforceBlessCost[g] : 0;
    }

    /// <summary>The gold of the next step from a reinforcement.</summary>
    public static int StepCost(int weaponGrade, int reinforcement)
    {
        var g = weaponGrade - 1;
        var cost = Common.WeaponReinforceCost;
        return (uint)g < (uint)cost.GetLength(0) && (uint)reinforcement < (uint)cost.GetLength(1) ? cost[g, reinforcement] : 0;
    }

    /// <summary>
    /// Pays a reinforcement attempt: the step's gold and, with the boost, its magic stones. Nothing
    /// is paid when either falls short (the gold is checked first). From five stars up the payment
    /// is saved at once.
    /// </summary>
    public ReinforcePayment PayReinforce(UniversalObject uo, int gold, bool boost)
    {
        var s = uo.stat;
        if (_wallet.Gold.Value < gold)
        {
            return ReinforcePayment.GoldShort;
        }
        var stones = boost ? BoostCost(s.sGrade) : 0;
        if (boost && _wallet.Cash.Value < stones)
        {
            return ReinforcePayment.MagicStonesShort;
        }
        if (!_wallet.TrySpendGold(gold))
        {
            return ReinforcePayment.GoldShort;
        }
        if (stones > 0)
        {
            _wallet.TrySpendCash(stones);
        }
        if (s.sGrade >= 5)
        {
            _saveNow?.Invoke();
        }
        return ReinforcePayment.Paid;
    }

    /// <summary>
    /// Resolves a paid attempt: the material is used up and counted, then the step succeeds with
    /// <paramref name="successPercent"/> (the weapon's bonus starts again, the step is taken and the
    /// legend forge counts it) or fails (the bonus grows by what the material's grade gives). True
    /// on success. Saved at once.
    /// </summary>
    public bool ResolveReinforce(UniversalObject uo, int materialIndex, int materialGrade, int successPercent)
    {
        var s = uo.stat;
        _host.WeaponChanging(uo);
        Consume(materialIndex);
        _host.GuideCount(GuideMissionType.ItemReinforce, 0);
        _host.DailyMission(DailyMissionType.Reinfroce, 1);
        _host.AchievementCount(AchievementType.ItemReinforce, 1);
        var success = _host.Random.Range(0, 100) < successPercent;
        if (success)
        {
            s.sReinforceSuccessAccPercent = 0;
            Reinforce(uo.UniversalIndex);
            LegendItemReinforce(uo.ItemInfoIndex);
        }
        else
        {
            s.sReinforceSuccessAccPercent += FailureBonus(s.sGrade, materialGrade);
            Announce(uo);
        }
        _changed?.Invoke();
        _saveNow?.Invoke();
        return success;
    }

    // ---- used-up weapons ---------------------------------------------------------------------------------

    /// <summary>Deletes a weapon that an action uses up, its rune given back first.</summary>
    public void Consume(int uniqueIndex)
    {
        _host.ReturnRune(Find(uniqueIndex));
        Remove(uniqueIndex);
    }

    // ---- legend-forge counters ---------------------------------------------------------------------------

    /// <summary>The legend forge's entries with the get and reinforce counts of their templates.</summary>
    public List<LegendForgeInfo> LegendForge { get; } = [];

    /// <summary>One more weapon of a template obtained, for the forge entries that count it.</summary>
    public void LegendItemGet(int weaponIndex)
    {
        foreach (var info in LegendForge)
        {
            if (info.nWeaponIndex == weaponIndex)
            {
                info.nGetCount += 1;
            }
        }
    }

    /// <summary>One more reinforcement of a weapon of a template, for the forge entries that count it.</summary>
    public void LegendItemReinforce(int weaponIndex)
    {
        foreach (var info in LegendForge)
        {
            if (info.nWeaponIndex == weaponIndex)
            {
                info.nReinforce += 1;
            }
        }
    }

    /// <summary>The first forge entry of a template: its get count or reinforce count; 0 without one.</summary>
    public int LegendForgeCount(int weaponIndex, LegendForgeOpenType type)
    {
        foreach (var info in LegendForge)
        {
            if (info.nWeaponIndex == weaponIndex)
            {
                return type switch
                {
                    LegendForgeOpenType.GetCount => info.nGetCount,
                    LegendForgeOpenType.Reinforce => info.nReinforce,
                    _ => 0,
                };
            }
        }
        return 0;
    }
}
