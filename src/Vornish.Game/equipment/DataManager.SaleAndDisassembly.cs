using System.Text;
using QMDefine;
using QMPopup;
using QMSound;
using QMStruct;
using QMTextLanguage;

namespace Vornish.Game.Data;

/// <summary>
/// The player-state side of selling and disassembling weapons (one, or all of a grade), the sale
/// price with its village and skill bonuses, and the legend forge's reinforcement count. These are
/// the weapon-data operations the sale, disassembly and reinforce popups call; once the weapon-data
/// work is in, its copy is the one kept.
/// </summary>
public partial class DataManager
{
    /// <summary>The stone texts of a disassembly's result, by element (each takes the count as {0}).</summary>
    public static readonly string[] AttributeStoneGotTextKeys =
    [
        "Coupon_FireAttStoneText", "Coupon_WaterAttStoneText", "Coupon_ThunderAttStoneText", "Coupon_EarthAttStoneText",
        "Coupon_DarkAttStoneText", "Coupon_LightAttStoneText", "Coupon_NeutralAttStoneText",
    ];

    /// <summary>
    /// The gold a weapon sells for: its base price and, in ten-thousandths, the market's bonuses of
    /// its element and grade (whole percents) and its own sale skill, in 32-bit floats.
    /// </summary>
    public int GetItemSellCost(UniversalObject uo)
    {
        var s = uo.stat;
        var bonus = 0f;
        if (s.mAttributeType is >= AttributeType.Fire and <= AttributeType.Neutral)
        {
            bonus += 100f * GetBuildingAbilityValue(VillageAbilityType.FireAttributeSellCostUp + (int)s.mAttributeType);
        }
        if (s.sGrade is >= 1 and <= 7)
        {
            bonus += 100f * GetBuildingAbilityValue(VillageAbilityType.Star1SellCostUp + s.sGrade - 1);
        }
        uo.SkillAbilityRefresh();
        bonus += uo.Single(SkillType.Passive_SellCostUp) + uo.Multi(SkillType.Passive_SellCostUp);
        float cost = s.sSellCost;
        return s.sSellCost + (int)MathF.Ceiling(cost * 0.0001f * bonus);
    }

    /// <summary>
    /// The weapons an "all of this grade" sale or disassembly takes, from the last owned to the
    /// first: not in use, not locked, of the shown weapon's grade (the shown one too) and allowed
    /// the action by their template. Empty when the shown weapon is not listed.
    /// </summary>
    public List<UniversalObject> GetBatchItems(int itemIndex, bool isSell)
    {
        var batch = new List<UniversalObject>();
        if (GetInventoryItem(itemIndex) is not { } shown || mWeaponData is not { } weapons)
        {
            return batch;
        }
        var grade = shown.stat.sGrade;
        for (var i = vItemList.Count - 1; i >= 0; i--)
        {
            var uo = vItemList[i];
            if (uo.stat.mUseFlag || uo.stat.mLock || uo.stat.sGrade != grade || !weapons.IsExistWeapon(uo.ItemInfoIndex))
            {
                continue;
            }
            var row = weapons.GetWeaponInfo(uo.ItemInfoIndex);
            if (isSell ? row.mSellFlag : row.mDisassembleFlag)
            {
                batch.Add(uo);
            }
        }
        return batch;
    }

    /// <summary>Whether an "all of this grade" action would take a valuable weapon: a reinforced or levelled one, or any from three stars up.</summary>
    public bool GetIsUniqueItem(int itemIndex, bool isSell)
    {
        foreach (var uo in GetBatchItems(itemIndex, isSell))
        {
            if (uo.stat.sReinforcement > 0 || uo.stat.sGrade > 2 || uo.stat.sLevel > 1)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The gold an "all of this grade" sale would pay; nothing changes. <paramref name="acc"/> has no effect.</summary>
    public int GetSellAllGetGold(int itemIndex, int acc)
    {
        _ = acc;
        var total = 0;
        foreach (var uo in GetBatchItems(itemIndex, true))
        {
            total += GetItemSellCost(uo);
        }
        return total;
    }

    /// <summary>Sells the shown weapon's batch, each at its own price, and tells the total. <paramref name="acc"/> has no effect.</summary>
    public void SellAllItem(int itemIndex, int acc)
    {
        _ = acc;
        SoundManager.instance.SoundPlay(eSound.Sell, 1f);
        var total = 0;
        foreach (var uo in GetBatchItems(itemIndex, true))
        {
            var price = GetItemSellCost(uo);
            PaySale(uo, price);
            ConsumeWeapon(uo.UniversalIndex);
            total += price;
        }
        PopupManager.instance.CreateTextPopup(TextManager.Format("SellAllGetGoldText", total), true, PopupAddType.Overlap);
    }

    /// <summary>What every sale pays and counts: the gold, the group's sale count, the market's experience and the missions.</summary>
    public void PaySale(UniversalObject uo, int price)
    {
        if (WeaponUseInfoOf(uo.ItemInfoIndex) is { } info)
        {
            info.nSellCount += 1;
        }
        BuidingExpUp(BuildingType.Market, (long)price * Common.WeaponSellPerExp);
        AddAchievementCount(AchievementType.ItemSell, 1);
        AddGuideCount(GuideMissionType.ItemSell, 0);
        addDailyMission(DailyMissionType.Sell, 1);
        addGold(price);
    }

    /// <summary>Disassembles the shown weapon's batch, each drawing its own stones (times <paramref name="acc"/>), and tells the stones per element.</summary>
    public void DissassembleAllItem(int itemIndex, int acc)
    {
        SoundManager.instance.SoundPlay(eSound.Disassamble, 1f);
        var counts = new int[(int)AttributeType.Max];
        foreach (var uo in GetBatchItems(itemIndex, false))
        {
            var n = DrawStones(uo) * acc;
            var element = uo.stat.mAttributeType;
            addAttributeGoods(AttributeGoodsType.Stone, element, n);
            AddAchievementCount(AchievementType.ItemDisassamble, 1);
            addDailyMission(DailyMissionType.Disassamble, 1);
            AddGuideCount(GuideMissionType.ItemDisassamble, 0);
            if ((uint)element < (uint)counts.Length)
            {
                counts[(int)element] += n;
            }
            ConsumeWeapon(uo.UniversalIndex);
        }
        var text = new StringBuilder();
        for (var a = 0; a < counts.Length; a++)
        {
            if (counts[a] != 0)
            {
                text.Append(TextManager.Format(AttributeStoneGotTextKeys[a], counts[a])).Append('\n');
            }
        }
        text.Append(TextManager.GetText("Common_Got"));
        PopupManager.instance.CreateTextPopup(text.ToString(), true, PopupAddType.Overlap);
    }

    /// <summary>The stones a disassembly of the weapon yields: from its least to its most, both included.</summary>
    public int DrawStones(UniversalObject uo) =>
        World.Platform.Random.Range(uo.stat.sAttributeStoneMin, Math.Max(uo.stat.sAttributeStoneMin, uo.stat.sAttributeStoneMax) + 1);

    /// <summary>One weapon disassembled for <paramref name="value"/> stones of an element; the weapon is used up and the stones are told.</summary>
    public void DissassembleItem(int itemIndex, AttributeType aType, int value)
    {
        addAttributeGoods(AttributeGoodsType.Stone, aType, value);
        AddAchievementCount(AchievementType.ItemDisassamble, 1);
        AddGuideCount(GuideMissionType.ItemDisassamble, 0);
        addDailyMission(DailyMissionType.Disassamble, 1);
        ConsumeWeapon(itemIndex);
        var got = TextManager.GetText("Common_Got");
        var text = (uint)aType < (uint)AttributeStoneGotTextKeys.Length
            ? TextManager.Format(AttributeStoneGotTextKeys[(int)aType], value) + "\n" + got
            : got;
        PopupManager.instance.CreateTextPopup(text, true, PopupAddType.Overlap);
    }

    /// <summary>Deletes a weapon that an action uses up, its rune given back first.</summary>
    public void ConsumeWeapon(int uniqueIndex)
    {
        ReturnRuneOfConsumedWeapon(GetInventoryItem(uniqueIndex));
        DeleteItem(uniqueIndex);
    }

    /// <summary>The use counts of a template's group; none for a row or group the tables do not know.</summary>
    public WeaponUseInfo? WeaponUseInfoOf(int templateIndex)
    {
        if (mWeaponData is not { } weapons || !weapons.IsExistWeapon(templateIndex))
        {
            return null;
        }
        var group = weapons.GetWeaponInfo(templateIndex).mGroup;
        return (uint)group < (uint)vWeaponUseInfo.Count ? vWeaponUseInfo[group] : null;
    }

    /// <summary>One more reinforcement of a weapon of a template, for the forge entries that count it.</summary>
    public void LegendItemReinforce(int weaponIndex)
    {
        foreach (var info in mLegendForgeInfoList)
        {
            if (info.nWeaponIndex == weaponIndex)
            {
                info.nReinforce += 1;
            }
        }
    }
}
