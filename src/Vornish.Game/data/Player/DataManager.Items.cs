using System.Collections;
using System.Text;
using QMDefine;
using QMStruct;

namespace Vornish.Game.Data;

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
    private Vornish.Engine.Routine? mRuneCoolTimeRoutine;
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
                if (d.mUseEquipIndex[s] == uo.UniversalIndex && d.mOpenEquipFlag[s])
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

    // ---- the two weapon lists ------------------------------------------------------------------

    /// <summary>Lists a new weapon: at the end of the owned list and of the unequipped one.</summary>
    public void AddItem(UniversalObject UO)
    {
        vItemList.Add(UO);
        vInventoryItemList.Add(vItemList[^1]);
    }

    /// <summary>Takes the weapon out of the unequipped list and redraws the inventory.</summary>
    public void DeleteInventoryItem(int Index)
    {
        var i = vInventoryItemList.FindIndex(uo => uo.UniversalIndex == Index);
        if (i >= 0)
        {
            vInventoryItemList.RemoveAt(i);
        }
        GM?.InventoryRefresh();
    }

    /// <summary>Removes the weapon from both lists.</summary>
    public void DeleteItem(int index)
    {
        DeleteInventoryItem(index);
        var i = vItemList.FindIndex(uo => uo.UniversalIndex == index);
        if (i >= 0)
        {
            vItemList.RemoveAt(i);
        }
    }

    /// <summary>Forgets every weapon; unique indexes and the per-group counts start again at 0.</summary>
    public void DeleteAllItem()
    {
        vItemList.Clear();
        vInventoryItemList.Clear();
        mUniqueItemIndex = 0;
        foreach (var info in vWeaponUseInfo)
        {
            info.nGetCount = 0;
            info.nReinforceCount = 0;
            info.nSellCount = 0;
        }
        GM?.InventoryRefresh();
    }

    /// <summary>Marks a weapon in use (equipped) or not; an equipped one leaves the unequipped list.</summary>
    public void SetUseInventoryItem(int UniqueIndex, bool flag)
    {
        if (GetInventoryItem(UniqueIndex) is not { } uo)
        {
            return;
        }
        uo.stat.mUseFlag = flag;
        if (flag)
        {
            DeleteInventoryItem(UniqueIndex);
        }
    }

    /// <summary>Unequips a weapon and puts it back at the end of the unequipped list.</summary>
    public void DisUseItem(int index)
    {
        if (GetInventoryItem(index) is not { } uo)
        {
            return;
        }
        uo.stat.mUseFlag = false;
        vInventoryItemList.Add(uo);
    }

    /// <summary>Rebuilds the unequipped list from the owned one, in its order, then re-applies the sort.</summary>
    public void SynchronizationItem()
    {
        vInventoryItemList.Clear();
        foreach (var uo in vItemList)
        {
            if (!uo.stat.mUseFlag)
            {
                vInventoryItemList.Add(uo);
            }
        }
        GM?.IneventorySortRefresh();
    }

    /// <summary>
    /// The equip exchange: <paramref name="item2"/> takes the slot of <paramref name="item1"/>. The two
    /// swap places in the owned list, whichever comes first, and <paramref name="item1"/> is no longer in use.
    /// </summary>
    public void ChangeItem(int item1, int item2)
    {
        var first = vItemList.FindIndex(uo => uo.UniversalIndex == item1);
        var second = vItemList.FindIndex(uo => uo.UniversalIndex == item2);
        if (first < 0 || second < 0)
        {
            return;
        }
        (vItemList[first], vItemList[second]) = (vItemList[second], vItemList[first]);
        vItemList[second].stat.mUseFlag = false;
    }

    /// <summary>The owned weapons of a grade, equipped ones included.</summary>
    public int GetWeaponCountFormGrade(Grade grade)
    {
        var count = 0;
        foreach (var uo in vItemList)
        {
            if (uo.stat.sGrade == (int)grade + 1)
            {
                count++;
            }
        }
        return count;
    }

    // ---- runes ----------------------------------------------------------------------------------

    /// <summary>The sprite-name prefix of each rune shape, in shape order (the pentagon's is so spelled).</summary>
    public static readonly string[] RuneSpritePrefix = ["Triangle_", "Rectangle_", "Penetagon_", "Hexagon_", "Circle_", "Star_"];

    /// <summary>Names the rune pictures of every shape: level L (from 0) is drawn as prefix + (L + 1).</summary>
    public void RuneSpriteSetting()
    {
        vRuneNameList.Clear();
        for (var shape = 0; shape < (int)RuneType.Max; shape++)
        {
            var levels = mRuneData?.mData.ContainsKey((RuneType)shape) == true ? mRuneData.GetReinforceCount((RuneType)shape) : 0;
            var names = new List<string>(levels);
            for (var n = 1; n <= levels; n++)
            {
                names.Add(RuneSpritePrefix[shape] + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            vRuneNameList[(RuneType)shape] = names;
        }
    }

    public string GetRuneSpriteName(RuneType rType, int Index) => vRuneNameList[rType][Index];

    /// <summary>Rebuilds the rune inventory: every owned rune not fitted to a weapon, in owned order.</summary>
    public void SynchronizationRuneItem()
    {
        vRuneInventoryItemList.Clear();
        foreach (var rune in vRuneItemList)
        {
            if (!rune.bUseFlag)
            {
                vRuneInventoryItemList.Add(rune);
            }
        }
    }

    /// <summary>Queues a rune for its upgrade countdown and starts the countdown unless it runs.</summary>
    public void RuneCoolTimeStart(RuneItem runeObject)
    {
        vRuneCoolTimeList.Add(runeObject);
        if (!RuneCoroutineFlag)
        {
            RuneCoroutineFlag = true;
            mRuneCoolTimeRoutine = StartRoutine(RuneCoolTimeProcess());
        }
    }

    /// <summary>
    /// Counts the queued runes down in whole seconds of frame time, once a frame, and ends when
    /// the queue is empty. A rune leaves the queue in the step that finds less than a second left.
    /// </summary>
    public IEnumerator RuneCoolTimeProcess()
    {
        while (true)
        {
            if (vRuneCoolTimeList.Count == 0)
            {
                RuneCoroutineFlag = false;
                yield break;
            }
            var dt = World.Clock.DeltaTime;
            for (var i = vRuneCoolTimeList.Count - 1; i >= 0; i--)
            {
                var rune = vRuneCoolTimeList[i];
                rune.UpgradeFloatCoolTime += dt;
                if (rune.UpgradeFloatCoolTime >= 1f)
                {
                    var whole = MathF.Truncate(rune.UpgradeFloatCoolTime);
                    rune.UpgradeCoolTime -= (long)whole;
                    rune.UpgradeFloatCoolTime -= whole;
                }
                if (rune.UpgradeCoolTime < 1)
                {
                    rune.bUpgradeFlag = false;
                    rune.UpgradeCoolTime = 0;
                    vRuneCoolTimeList.RemoveAt(i);
                }
            }
            yield return null;
        }
    }

    /// <summary>Takes the whole seconds spent away off every queued rune; the next step finishes what is due.</summary>
    public void ComebackRuneCoolTimeSetting(float time)
    {
        var t = (long)time;
        for (var i = vRuneCoolTimeList.Count - 1; i >= 0; i--)
        {
            vRuneCoolTimeList[i].UpgradeCoolTime -= t;
        }
    }
}
