using QMData;
using QMDefine;
using QMPopup;
using QMSound;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>What came of a rune mix (<see cref="DataManager.RuneMixItem"/>); only <see cref="Mixed"/> changed anything.</summary>
public enum RuneMixResult
{
    Mixed,
    /// <summary>A rune is missing, or both are the same.</summary>
    Refused,
    GoldShort,
    /// <summary>The table has no row a level higher for the shape drawn.</summary>
    NoRow,
}

/// <summary>What came of paying to finish a rune's upgrade at once.</summary>
public enum RuneFastCompleteResult
{
    Completed,
    /// <summary>Nothing was left to finish (it ended meanwhile): nothing charged.</summary>
    AlreadyDone,
    CashShort,
}

/// <summary>
/// The rune inventory: capacity and its rows for magic stones, rolls, adding and removing runes,
/// fitting them into weapons and taking them out, mixing two into one, and finishing an upgrade
/// at once. The owned list (<see cref="vRuneItemList"/>) is the truth; the inventory list holds
/// its unfitted records, and a weapon's slot holds the owned record of its rune.
/// </summary>
public partial class DataManager
{
    /// <summary>Runes in a row of the rune lists.</summary>
    public const int RunesPerRow = 5;

    /// <summary>The first ability of each shape and how many it has, in shape order.</summary>
    public static readonly int[] RuneAbilityFirst = [0, 4, 11, 15, 22, 26];

    public static readonly int[] RuneAbilityCount = [4, 7, 4, 7, 4, 7];

    /// <summary>The highest level (from 0) a rune can be mixed from.</summary>
    public const int RuneMixMaxLevel = 98;

    // ---- capacity and rows --------------------------------------------------------------------

    /// <summary>The rows owned: the default ones and the bought ones.</summary>
    public int RuneInventoryRows => (int)Math.Min((long)sRuneInventoryValue + Common.DefaultRuneInventoryCount, int.MaxValue / RunesPerRow);

    /// <summary>How many unfitted runes the inventory holds before the gate closes.</summary>
    public int RuneInventoryCapacity => RuneInventoryRows * RunesPerRow;

    /// <summary>
    /// The rows the rune lists show: the owned ones, and more while more runes than that are
    /// unfitted (a fit given back, a mix or a package beyond the capacity), so every rune can
    /// still be reached to be fitted or sold.
    /// </summary>
    public int RuneListRows => Math.Max(RuneInventoryRows, (vRuneInventoryItemList.Count + RunesPerRow - 1) / RunesPerRow);

    /// <summary>Whether <paramref name="plus"/> more runes would fill the inventory (fitted runes do not count).</summary>
    public bool isRuneInventoryFull(int plus) => (long)vRuneInventoryItemList.Count + plus >= RuneInventoryCapacity;

    /// <summary>The magic stones of the next row: 20 for each row bought and one more, at most 100.</summary>
    public int RuneInventoryRowPrice() =>
        (int)Math.Min((long)Common.RuneBasicCost * ((long)sRuneInventoryValue + 1), Common.RuneInventoryMaxCost);

    /// <summary>
    /// False while there is room for <paramref name="plus"/> more runes. When full: past the last
    /// row that can be bought only the toast "InventoryIsFullText", else the offer of one more row.
    /// True in both cases: the caller abandons its gamble or entry (the player repeats it).
    /// </summary>
    public bool isRuneInventoryFullAndAdvice(int plus)
    {
        if (!isRuneInventoryFull(plus))
        {
            return false;
        }
        OfferRuneRow("RuneInventoryExtendCommentText", () => RuneInventoryBuyCallback());
        return true;
    }

    /// <summary>The offer of one more rune row with the comment of that key; at the limit only the toast.</summary>
    public void OfferRuneRow(string commentKey, SelectPopup.ButtonDelegate yes)
    {
        var pm = PopupManager.instance;
        if (sRuneInventoryValue > Common.RuneInventoryPlusMax)
        {
            pm.CreateToast(TextManager.GetText("InventoryIsFullText"), false);
            return;
        }
        pm.CreatePopup<SelectPopup>(PopupType.SelectPopup)?.Setting(
            TextManager.GetText("RuneInventoryExtendTitleText"),
            TextManager.Format(commentKey, RuneInventoryRowPrice()),
            false, yes, null, true);
    }

    /// <summary>
    /// The yes of the row offer: short of magic stones the open dialog turns into the offer of
    /// the shop and nothing is bought; else the price is paid and the row is the player's. True
    /// when a row was bought.
    /// </summary>
    public bool RuneInventoryBuyCallback()
    {
        var pm = PopupManager.instance;
        var price = RuneInventoryRowPrice();
        if (sCash < price)
        {
            pm.GetPopup<SelectPopup>(PopupType.SelectPopup)?.SettingMagicStoneLack();
            return false;
        }
        pm.CloseSelectPopup(PopupType.SelectPopup);
        if (!useCash(price))
        {
            return false;
        }
        sRuneInventoryValue += 1;
        pm.CreateTextPopup(TextManager.GetText("IneventoryPlusText"), false, PopupAddType.Overlap);
        return true;
    }

    // ---- lookups, rolls, adding and removing --------------------------------------------------------

    /// <summary>The owned rune with that unique index (fitted or not), or none.</summary>
    public RuneItem? GetRuneInventoryItem(int UniqueIndex)
    {
        foreach (var rune in vRuneItemList)
        {
            if (rune.nUniqueIndex == UniqueIndex)
            {
                return rune;
            }
        }
        return null;
    }

    /// <summary>The "Rune" row of a shape at a level, when the table has one.</summary>
    public bool TryGetRuneRow(RuneType shape, int level, out RuneInfoData row)
    {
        row = default;
        if (mRuneData is not { } table || !table.mData.TryGetValue(shape, out var levels) || (uint)level >= (uint)levels.Count)
        {
            return false;
        }
        row = levels[level];
        return true;
    }

    /// <summary>The "Rune" row of a row index (a rune's own), when the table has one.</summary>
    public bool TryGetRuneRow(int index, out RuneInfoData row)
    {
        row = default;
        if (mRuneData is not { } table || (uint)index >= (uint)table.mDataForIndex.Count)
        {
            return false;
        }
        row = table.mDataForIndex[index];
        return true;
    }

    /// <summary>A random ability of the shape; 0 for a value outside the six shapes.</summary>
    public RuneAbilityType GetRuneAbilityType(RuneType rType)
    {
        if ((uint)rType >= (uint)RuneAbilityFirst.Length)
        {
            return 0;
        }
        return (RuneAbilityType)(RuneAbilityFirst[(int)rType] + World.Platform.Random.Range(0, RuneAbilityCount[(int)rType]));
    }

    /// <summary>
    /// Rolls a rune of a random shape at level <paramref name="Index"/> (from 0) with a random
    /// ability of that shape; it is not listed. It takes the next unique index unless
    /// <paramref name="isNetwork"/> (a provisional record that a listing copies). None when the table
    /// has no row of the shape drawn at that level: nothing is taken then.
    /// </summary>
    public RuneItem? BuyRuneItem(int Index, bool isNetwork)
    {
        var shape = (RuneType)World.Platform.Random.Range(0, (int)RuneType.Max);
        return RollRune(shape, Index, !isNetwork);
    }

    /// <summary>The reward rune of the dragon raid of the difficulty played: the day's shape and level; none without its row.</summary>
    public RuneItem? DragonRaidBuyRuneItem()
    {
        var d = (int)mDifficultyType;
        if ((uint)d >= (uint)mDragonRaidRuneType.Length || (uint)d >= (uint)mDragonRaidRewardIndex.Length)
        {
            return null;
        }
        return RollRune(mDragonRaidRuneType[d], mDragonRaidRewardIndex[d], true);
    }

    private RuneItem? RollRune(RuneType shape, int level, bool takeIndex)
    {
        if (!TryGetRuneRow(shape, level, out var row))
        {
            Log.Warning($"QuillmarGames no rune row of shape {shape} at level {level}");
            return null;
        }
        var rune = new RuneItem
        {
            nRuneIndex = row.nIndex,
            eRuneType = shape,
            eRuneAbilityType = GetRuneAbilityType(shape),
            nRuneReinforce = row.nRuneReinforce,
            sRuneAbilityValue = row.sRuneAbilityValue,
        };
        if (takeIndex)
        {
            rune.nUniqueIndex = mUniqueRuneItemIndex++;
        }
        return rune;
    }

    /// <summary>Lists a rune: at the end of the owned list and of the inventory.</summary>
    public void AddRuneItem(RuneItem item)
    {
        vRuneItemList.Add(item);
        vRuneInventoryItemList.Add(item);
    }

    /// <summary>Lists a copy of a provisional rune under the next unique index: unfitted, unlocked, no upgrade. Returns that index.</summary>
    public int AddRuneNetworkItem(RuneItem item)
    {
        var rune = CopyRune(item);
        AddRuneItem(rune);
        return rune.nUniqueIndex;
    }

    /// <summary>
    /// Lists a copy of a mixed rune under the next unique index, waiting out the upgrade time of its
    /// row (queued on the upgrade countdown). Returns that index.
    /// </summary>
    public int AddRuneMixItem(RuneItem item)
    {
        var rune = CopyRune(item);
        rune.UpgradeCoolTime = TryGetRuneRow(rune.nRuneIndex, out var row) ? row.sRuneCompleteTime : 0;
        rune.bUpgradeFlag = true;
        RuneCoolTimeStart(rune);
        AddRuneItem(rune);
        return rune.nUniqueIndex;
    }

    private RuneItem CopyRune(RuneItem item) => new()
    {
        nRuneIndex = item.nRuneIndex,
        nUniqueIndex = mUniqueRuneItemIndex++,
        eRuneType = item.eRuneType,
        eRuneAbilityType = item.eRuneAbilityType,
        nRuneReinforce = item.nRuneReinforce,
        sRuneAbilityValue = item.sRuneAbilityValue,
    };

    /// <summary>Takes the rune of that unique index out of the inventory only.</summary>
    public void DeleteRuneInventoryItem(int Index)
    {
        if (GetRuneInventoryItem(Index) is { } rune)
        {
            vRuneInventoryItemList.Remove(rune);
        }
    }

    /// <summary>Removes the rune of that unique index from the inventory and the owned list; nothing when there is none.</summary>
    public void DeleteRuneItem(int index)
    {
        if (GetRuneInventoryItem(index) is not { } rune)
        {
            return;
        }
        vRuneInventoryItemList.Remove(rune);
        vRuneItemList.Remove(rune);
        // a removed rune counts down no more
        vRuneCoolTimeList.Remove(rune);
    }

    /// <summary>Forgets every rune (owned and in the inventory) and starts the unique indexes again at 0.</summary>
    public void DeleteAllIRunetem()
    {
        vRuneItemList.Clear();
        vRuneInventoryItemList.Clear();
        vRuneCoolTimeList.Clear();
        mUniqueRuneItemIndex = 0;
    }

    /// <summary>Marks the rune of that unique index fitted or not; a rune marked fitted leaves the inventory.</summary>
    public void SetUseRuneInventoryItem(int UniqueIndex, bool flag)
    {
        if (GetRuneInventoryItem(UniqueIndex) is not { } rune)
        {
            return;
        }
        rune.bUseFlag = flag;
        if (flag)
        {
            vRuneInventoryItemList.Remove(rune);
        }
    }

    /// <summary>Marks the rune of that unique index unfitted and puts it back at the inventory's end (once).</summary>
    public void DisUseRuneItem(int index)
    {
        if (GetRuneInventoryItem(index) is not { } rune)
        {
            return;
        }
        rune.bUseFlag = false;
        if (!vRuneInventoryItemList.Contains(rune))
        {
            vRuneInventoryItemList.Add(rune);
        }
    }

    /// <summary>The two runes change places in the owned list, whatever their order; the first is marked unfitted.</summary>
    public void ChangeRuneItem(int item1, int item2)
    {
        var a = vRuneItemList.FindIndex(r => r.nUniqueIndex == item1);
        var b = vRuneItemList.FindIndex(r => r.nUniqueIndex == item2);
        if (a < 0 || b < 0)
        {
            return;
        }
        var first = vRuneItemList[a];
        (vRuneItemList[a], vRuneItemList[b]) = (vRuneItemList[b], first);
        first.bUseFlag = false;
    }

    /// <summary>Whether a sale of all runes takes this one: only a rune in the inventory, unlocked and not upgrading (a fitted one stays on its weapon).</summary>
    private static bool SoldWithAll(RuneItem rune) => !rune.bUseFlag && !rune.bLockFlag && !rune.bUpgradeFlag;

    /// <summary>What a sale of all runes would pay (the "Rune" rows' sell costs of the runes it takes); both arguments are unused.</summary>
    public long GetRuneSellAllGetGold(int itemIndex, int acc)
    {
        long total = 0;
        foreach (var rune in vRuneItemList)
        {
            if (SoldWithAll(rune) && TryGetRuneRow(rune.eRuneType, rune.nRuneReinforce, out var row))
            {
                total += row.nSellCost;
            }
        }
        return total;
    }

    /// <summary>
    /// Sells every rune a sale of all takes (none fitted, locked or upgrading), from the last owned
    /// to the first, and shows the gold received; both arguments are unused.
    /// </summary>
    public void SellAllRuneItem(int itemIndex, int acc)
    {
        SoundManager.instance.SoundPlay(eSound.Sell, 1f);
        long total = 0;
        for (var i = vRuneItemList.Count - 1; i >= 0; i--)
        {
            var rune = vRuneItemList[i];
            if (SoldWithAll(rune) && TryGetRuneRow(rune.eRuneType, rune.nRuneReinforce, out var row))
            {
                total += row.nSellCost;
                DeleteRuneItem(rune.nUniqueIndex);
            }
        }
        addGold(total);
        PopupManager.instance.CreateTextPopup(TextManager.Format("SellAllGetGoldText", total), true, PopupAddType.Overlap);
    }

    // ---- fitting ------------------------------------------------------------------------------------

    /// <summary>
    /// Fits the rune of that unique index into the weapon of <see cref="mRuneSelectWeaponIndex"/>:
    /// a rune the weapon held returns to the inventory (even beyond its capacity), the new one
    /// leaves it. A weapon in a normal dungeon's party refreshes that party and shows its DPS
    /// change. No cost, no save. Nothing when the weapon or the rune does not exist.
    /// </summary>
    public void RuneEquip(int RuneIndex)
    {
        if (GetInventoryItem(mRuneSelectWeaponIndex) is not { } uo || GetRuneInventoryItem(RuneIndex) is not { } rune)
        {
            return;
        }
        ChangeWeaponRune(uo, () =>
        {
            ReturnRuneOfConsumedWeapon(uo);
            rune.bUseFlag = true;
            rune.nUseItemIndex = uo.UniversalIndex;
            SynchronizationRuneItem();
            uo.vRuneSlot.Add(rune);
        });
    }

    /// <summary>Takes the rune out of the weapon of <see cref="mRuneSelectWeaponIndex"/> (free); nothing when it holds none.</summary>
    public void RuneUnEquip()
    {
        if (GetInventoryItem(mRuneSelectWeaponIndex) is not { vRuneSlot.Count: > 0 } uo)
        {
            return;
        }
        ChangeWeaponRune(uo, () => ReturnRuneOfConsumedWeapon(uo));
        SynchronizationRuneItem();
    }

    // a weapon in a normal dungeon's party: that party recomputed and its DPS change shown
    private void ChangeWeaponRune(UniversalObject uo, Action change)
    {
        WeaponChanging(uo);
        DungeonObject? run = null;
        if (uo.stat.mUseFlag && uo.eDungeonType is >= DungeonType.NormalDungeon1 and <= DungeonType.MagicDungeon)
        {
            mDungeonObjectList.TryGetValue(uo.eDungeonType, out run);
        }
        var before = run?.mLongDPS ?? 0;
        change();
        if (run is null)
        {
            return;
        }
        run.DungeonEquipInfoRefresh(false, false, false);
        if (run.mLongDPS != before)
        {
            GM?.ShowDPSChange(before, run.mLongDPS, uo.eDungeonType, 0);
        }
    }

    /// <summary>
    /// After a load: a weapon's slot holds its own copy of its rune, read from the weapon's block.
    /// Each slot is given the owned record of that unique index instead, marked fitted to the
    /// weapon, so that a change to the rune (a lock, a take-out) is one change. A rune two weapons
    /// claim stays with the first; an owned rune marked fitted that no weapon holds becomes
    /// unfitted, so that it shows in the inventory instead of nowhere.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void LinkRuneSlots()
    {
        var owned = new Dictionary<int, RuneItem>(vRuneItemList.Count);
        foreach (var rune in vRuneItemList)
        {
            owned.TryAdd(rune.nUniqueIndex, rune);
        }
        var held = new HashSet<RuneItem>(ReferenceEqualityComparer.Instance);
        foreach (var uo in vItemList)
        {
            var slot = uo.vRuneSlot;
            for (var i = 0; i < slot.Count; i++)
            {
                // a fitted rune the owned list lacks stays the slot's own (it is listed when it leaves the weapon)
                var rune = owned.GetValueOrDefault(slot[i].nUniqueIndex, slot[i]);
                if (!held.Add(rune))
                {
                    Log.Warning($"QuillmarGames rune {rune.nUniqueIndex} is fitted to two weapons; it stays with the first");
                    slot.RemoveAt(i--);
                    continue;
                }
                rune.bUseFlag = true;
                rune.nUseItemIndex = uo.UniversalIndex;
                slot[i] = rune;
            }
        }
        foreach (var rune in vRuneItemList)
        {
            if (rune.bUseFlag && !held.Contains(rune))
            {
                rune.bUseFlag = false;
                rune.nUseItemIndex = 0;
            }
        }
    }

    // ---- mixing and the upgrade -------------------------------------------------------------------

    /// <summary>
    /// Mixes two runes of one level into a new rune a level higher, of a random shape and ability,
    /// which waits out its upgrade time; both must be <see cref="Mixable"/>. The new rune is rolled first: only when the table has its
    /// row are the gold (the basic rune's row's mix cost) paid and the two runes deleted. On
    /// <see cref="RuneMixResult.Mixed"/> the new rune is listed (index in <paramref name="mixed"/>),
    /// the rune-level achievement counted and the game saved; otherwise nothing changed.
    /// </summary>
    public RuneMixResult RuneMixItem(int basicIndex, int partnerIndex, out int mixed)
    {
        mixed = -1;
        if (basicIndex == partnerIndex || GetRuneInventoryItem(basicIndex) is not { } basic || GetRuneInventoryItem(partnerIndex) is not { } partner
            || !Mixable(basic) || !Mixable(partner) || partner.nRuneReinforce != basic.nRuneReinforce
            || !TryGetRuneRow(basic.nRuneIndex, out var row))
        {
            return RuneMixResult.Refused;
        }
        if (sGold < row.nMixCost)
        {
            return RuneMixResult.GoldShort;
        }
        if (BuyRuneItem(row.nRuneReinforce + 1, true) is not { } rolled)
        {
            return RuneMixResult.NoRow;
        }
        if (!useGold(row.nMixCost))
        {
            return RuneMixResult.GoldShort;
        }
        DeleteRuneItem(basicIndex);
        DeleteRuneItem(partnerIndex);
        mixed = AddRuneMixItem(rolled);
        AddAchievementCountDirect(AchievementType.RuneReinforce, rolled.nRuneReinforce + 1);
        SynchronizationRuneItem();
        SaveDataFile();
        return RuneMixResult.Mixed;
    }

    /// <summary>
    /// Whether a rune can go into a mix: unfitted (a weapon's rune is not deleted under it),
    /// finished, unlocked and below the top level.
    /// </summary>
    public static bool Mixable(RuneItem rune) =>
        !rune.bUseFlag && !rune.bUpgradeFlag && !rune.bLockFlag && rune.nRuneReinforce <= RuneMixMaxLevel;

    /// <summary>Whether a rune still has upgrade time to pay for: under upgrade with a second or more left.</summary>
    public static bool IsRuneWaiting(RuneItem? rune) => rune is { bUpgradeFlag: true, UpgradeCoolTime: >= 1 };

    /// <summary>
    /// Finishes a rune's upgrade for <see cref="Common.RuneFastCompleteCost"/> magic stones: its
    /// time left becomes 0 (the countdown finishes it at its next step) and the game is saved. A
    /// rune with nothing left to wait (finished, or finished meanwhile) is not charged; short of
    /// magic stones nothing is paid.
    /// </summary>
    public RuneFastCompleteResult RuneFastComplete(RuneItem? rune)
    {
        if (!IsRuneWaiting(rune))
        {
            return RuneFastCompleteResult.AlreadyDone;
        }
        if (!useCash(Common.RuneFastCompleteCost))
        {
            return RuneFastCompleteResult.CashShort;
        }
        rune!.UpgradeCoolTime = 0;
        SaveDataFile();
        return RuneFastCompleteResult.Completed;
    }
}
