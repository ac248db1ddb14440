using System.Text;
using QMDefine;
using QMStruct;

/// <summary>Weapons, runes and the inventories; the item rules themselves belong to the weapon screens.</summary>
public partial class DataManager
{
    public List<UniversalObject> vInventoryItemList = [];
    public List<UniversalObject> vItemList = [];
    public List<RuneItem> vRuneItemList = [];
    public List<RuneItem> vRuneInventoryItemList = [];
    public int sItemInventoryValue;
    public int sRuneInventoryValue;
    public int mUniqueItemIndex;
    public int mUniqueRuneItemIndex;
    public int mSelectInventoryItemIndex = -1;
    public int mUseItemIndex = -1;
    public List<int> vGambleList = [];
    public List<UniversalObject> mGamble10UOList = [];
    public List<WeaponUseInfo> vWeaponUseInfo = [];
    public List<LegendForgeInfo> mLegendForgeInfoList = [];
    public Dictionary<RuneType, List<string>> vRuneNameList = [];
    public List<RuneItem> vRuneCoolTimeList = [];
    public bool RuneRefreshFlag;
    public bool RuneCoroutineFlag;
    public int mRuneSelectWeaponIndex = -1;
    public bool[] vAbilityResetFlag = new bool[11];
    public int[] sGradeTierBackup = new int[7];
    public bool mMixCompleteFlag;
    public StringBuilder DisassembleSB = new();

    /// <summary>The first owned weapon with that unique index, or none.</summary>
    public UniversalObject? GetInventoryItem(int UniqueIndex)
    {
        foreach (var uo in vItemList)
        {
            if (uo.UniversalIndex == UniqueIndex)
            {
                return uo;
            }
        }
        return null;
    }

    /// <summary>
    /// Repairs the party slots after a load: among the open slots of the normal dungeons only the
    /// first one holding a weapon keeps it; a weapon marked in use stays so only while a slot
    /// holds it, and a weapon not in use is taken out of every slot.
    /// </summary>
    public void ItemCopyCheck()
    {
        foreach (var uo in vItemList)
        {
            var kept = false;
            ForEachNormalSlot((d, s) =>
            {
                if (d.mUseEquipIndex[s] == uo.UniversalIndex && SlotOpen(d, s))
                {
                    if (kept)
                    {
                        d.mUseEquipIndex[s] = -1;
                    }
                    kept = true;
                }
            });
            if (uo.stat.mUseFlag)
            {
                var held = false;
                ForEachNormalSlot((d, s) => held |= d.mUseEquipIndex[s] == uo.UniversalIndex);
                uo.stat.mUseFlag = held;
            }
            else
            {
                ForEachNormalSlot((d, s) =>
                {
                    if (d.mUseEquipIndex[s] == uo.UniversalIndex)
                    {
                        d.mUseEquipIndex[s] = -1;
                    }
                });
            }
        }
    }

    private static bool SlotOpen(DungeonData d, int slot) =>
        d.mOpenEquipFlag[slot] || d.sDungeonBestLevel >= d.mOpenEquipLevel[slot];

    private void ForEachNormalSlot(Action<DungeonData, int> visit)
    {
        for (var t = 0; t < Common.DungeonCreateMaxValue; t++)
        {
            if (vDungeonDataList.TryGetValue((DungeonType)t, out var d))
            {
                for (var s = 0; s < d.mUseEquipIndex.Length; s++)
                {
                    visit(d, s);
                }
            }
        }
    }

    /// <summary>
    /// Queues a rune for its upgrade countdown. The countdown itself is run by the rune screens,
    /// which start it from this list.
    /// </summary>
    public void RuneCoolTimeStart(RuneItem rune)
    {
        if (!vRuneCoolTimeList.Contains(rune))
        {
            vRuneCoolTimeList.Add(rune);
        }
    }
}
