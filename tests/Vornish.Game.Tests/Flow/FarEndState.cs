using QMDefine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Flow;

/// <summary>
/// A player at the far end of play: gold, magic stones and powders near what their fields hold,
/// the normal dungeons at their last floors with bests in the millions, weapons at their level and
/// reinforcement caps hitting for trillions, large counters and months of play.
/// </summary>
internal static class FarEndState
{
    public const long Gold = 9_000_000_000_000_000_000;
    public const int Stones = 2_100_000_000;
    public const long PlaySeconds = 200L * 24 * 3600;
    public const int BestFloor = 3_000_000;

    public static void Fill(DataManager dm)
    {
        dm.sGold = Gold;
        dm.sCash = Stones;
        dm.sMagicPowderPoint = Stones;
        dm.sVillagePoint = Stones;
        dm.sRebirthPoint64 = 5_000_000_000_000;
        dm.sTotalPlayLongTime = PlaySeconds;
        dm.sGetTotalMagicStone = 90_000_000_000;
        dm.sUseTotalMagicStone = 80_000_000_000;
        dm.sBuyTotalMagicStone = 70_000_000_000;
        dm.sGambleNormal = Stones;
        dm.sGambleBest = Stones;
        dm.sAutoRepairTicket = Stones;
        dm.sReinforceHammer3 = Stones;
        dm.sReinforceHammer4 = Stones;
        dm.sReinforceHammer5 = Stones;
        dm.sReinforceHammer6 = Stones;
        dm.sNormalRuneGamble = Stones;
        dm.sBestRuneGamble = Stones;
        foreach (var a in Enum.GetValues<AttributeType>().Where(a => a != AttributeType.Max))
        {
            dm.vAttributeStone[a] = Stones;
            dm.vAttributePowder[a] = Stones;
        }
        // every buff bought again and again: a year left
        foreach (var buffs in dm.vBuffData.Values)
        {
            foreach (var b in buffs.Values)
            {
                b.longTime = 365L * 24 * 3600;
                b.bUseFlag = true;
            }
        }
        foreach (var a in dm.vAchievementList.Values)
        {
            a.nNowCompleteCount = Stones;
        }
        foreach (var g in dm.vWeaponUseInfo)
        {
            g.nGetCount = Stones;
            g.nSellCount = Stones;
            g.nReinforceCount = Stones;
        }
        var table = dm.mDungeonMonsterData!;
        foreach (var (type, d) in dm.vDungeonDataList)
        {
            if (type > DungeonType.MagicDungeon || !table.isHave(type))
            {
                continue;
            }
            d.sDungeonLevel = table.GetCount(type);
            d.sDungeonBestLevel = BestFloor;
            d.mPartyLevel = 1_400_000;
            d.mPartyMaxExp = int.MaxValue;
            d.mPartyExp = int.MaxValue - 10;
        }
        // a full party of the top grade's weapons in every normal dungeon
        var top = dm.mWeaponData!.mData.Keys.Max();
        var rows = dm.mWeaponData.mData[top].Where(w => !w.mLegendFlag).ToList();
        foreach (var (type, d) in dm.vDungeonDataList)
        {
            if (type > DungeonType.MagicDungeon)
            {
                continue;
            }
            for (var slot = 0; slot < 5; slot++)
            {
                var row = rows[(slot + (int)type) % rows.Count];
                var uo = dm.GetInventoryItem(dm.ListNewWeapon(dm.BuildWeapon(row, row.mGrade)))!;
                d.mOpenEquipFlag[slot] = true;
                dm.Weapons.Equip(d, slot, uo.UniversalIndex);
            }
        }
        foreach (var uo in dm.vItemList)
        {
            var s = uo.stat;
            s.sLevel = s.sMaxLevel;
            s.sReinforcement = s.sMaxReinforcement;
            s.sMinAtt = 2_000_000_000_000_000;
            s.sMaxAtt = 3_000_000_000_000_000;
            s.sDurability = s.sDurabilityMax;
            uo.AttackRefresh();
        }
    }
}
