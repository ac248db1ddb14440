using System.Collections;
using System.Text;
using QMPopup;
using QMDefine;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>Weapons, runes and the inventories; the item rules themselves belong to the weapon screens.</summary>
public partial class DataManager
{
    public List<UniversalObject> vInventoryItemList = [];
    /// <summary>Every owned weapon in acquisition order, with its index by unique index.</summary>
    public WeaponList vItemList = [];
    public int sItemInventoryValue;
    public int mUniqueItemIndex;
    public int mSelectInventoryItemIndex = -1;
    public int mUseItemIndex = -1;
    public List<int> vGambleList = [];
    public List<UniversalObject> mGamble10UOList = [];
    public List<WeaponUseInfo> vWeaponUseInfo = [];
    public List<LegendForgeInfo> mLegendForgeInfoList = [];
    public Dictionary<RuneType, List<string>> vRuneNameList = [];
    public bool[] vAbilityResetFlag = new bool[11];
    public int[] sGradeTierBackup = new int[7];
    public bool mMixCompleteFlag;
    public StringBuilder DisassembleSB = new();

    // ---- capacity and rows --------------------------------------------------------------------

    /// <summary>The unequipped weapons the inventory holds: five a row, the default rows and the bought ones.</summary>
    public int InventoryCapacity => (sItemInventoryValue + Common.DefaultInventoryCount) * 5;

    /// <summary>Whether <paramref name="plus"/> more weapons would fill the inventory (equipped weapons do not count).</summary>
    public bool isInventoryFull(int plus) => vInventoryItemList.Count + plus >= InventoryCapacity;

    /// <summary>
    /// The magic-stone price of the next row: the inventory row product's cost for each row bought
    /// and one more, at most <see cref="Common.InventoryMaxCost"/>. Without the store table a row costs the most.
    /// </summary>
    public int InventoryRowPrice()
    {
        if (mItemStoreData is not { } store || store.GetCount() == 0)
        {
            return Common.InventoryMaxCost;
        }
        var c = (long)store.GetDataToProduct(InventoryRowProduct).nCost;
        return (int)Math.Min(c + c * sItemInventoryValue, Common.InventoryMaxCost);
    }

    /// <summary>The "ItemStore" product type of an inventory row.</summary>
    public const int InventoryRowProduct = 9;

    /// <summary>
    /// False while there is room for <paramref name="plus"/> more weapons. When full: past the last
    /// row that can be bought only the toast "InventoryIsFullText"; otherwise the offer of one more
    /// row. True in both cases: the caller abandons its action.
    /// </summary>
    public bool isInventoryFullAndAdvice(int plus)
    {
        if (!isInventoryFull(plus))
        {
            return false;
        }
        OfferRow("InventoryExtendCommentText", InventoryBuyCallback);
        return true;
    }

    /// <summary>Offers one more row whatever the fill (the row-extension button and the weapon popups).</summary>
    public void InventoryPlus() => OfferRow("InventoryExtendComment2Text", InventoryPlusCallback);

    private void OfferRow(string commentKey, SelectPopup.ButtonDelegate yes)
    {
        var pm = QMPopup.PopupManager.instance;
        if (sItemInventoryValue > Common.InventoryPlusMax)
        {
            pm.CreateToast(QMTextLanguage.TextManager.GetText("InventoryIsFullText"), false);
            return;
        }
        var popup = pm.CreatePopup<SelectPopup>(PopupType.SelectPopup);
        popup?.Setting(
            QMTextLanguage.TextManager.GetText("InventoryExtendTitleText"),
            Common.Format(QMTextLanguage.TextManager.GetText(commentKey), InventoryRowPrice()),
            false, yes, null, true);
    }

    /// <summary>The yes of the offer made because the inventory is full: the toast first, then the purchase.</summary>
    public void InventoryBuyCallback()
    {
        QMPopup.PopupManager.instance.CreateToast(QMTextLanguage.TextManager.GetText("InventoryIsFullText"), false);
        BuyRow(false);
    }

    /// <summary>The yes of the offer of the row-extension button: the purchase, then the inventory redrawn.</summary>
    public void InventoryPlusCallback() => BuyRow(true);

    private void BuyRow(bool refresh)
    {
        var pm = QMPopup.PopupManager.instance;
        var price = InventoryRowPrice();
        if (sCash < price)
        {
            // the open dialog turns into the shortage dialog offering the shop; nothing is paid
            var popup = pm.GetPopup<SelectPopup>(PopupType.SelectPopup);
            popup?.SettingMagicStoneLack();
            return;
        }
        pm.CloseSelectPopup(PopupType.SelectPopup);
        useCash(price);
        if (GM is { } gm)
        {
            gm.ClickBuyInventory();
            if (refresh)
            {
                gm.InventoryRefresh();
            }
        }
        else
        {
            // no game screen to extend: the row is the player's all the same
            sItemInventoryValue++;
            SaveDataFile();
        }
        pm.CreateTextPopup(QMTextLanguage.TextManager.GetText("IneventoryPlusText"), false, PopupAddType.Overlap);
    }

    // ---- lookups, adding and deleting -----------------------------------------------------------

    /// <summary>
    /// The owned weapon with that unique index, or none. Found through the owned list's index by
    /// unique index, not by walking the list.
    /// </summary>
    public UniversalObject? GetInventoryItem(int UniqueIndex) => vItemList.Find(UniqueIndex);

    /// <summary>Does nothing: the lists are the save's.</summary>
    public void InventoryInitailize()
    {
    }

    /// <summary>Lists a new weapon: at the end of the owned list and of the unequipped one.</summary>
    public void AddItem(UniversalObject UO)
    {
        vItemList.Add(UO);
        vInventoryItemList.Add(vItemList[^1]);
    }

    /// <summary>Takes the weapon out of the unequipped list and redraws the inventory.</summary>
    public void DeleteInventoryItem(int Index)
    {
        if (GetInventoryItem(Index) is { } uo)
        {
            // an unequipped weapon is in the unequipped list by its object
            vInventoryItemList.Remove(uo);
        }
        else
        {
            var i = vInventoryItemList.FindIndex(u => u.UniversalIndex == Index);
            if (i >= 0)
            {
                vInventoryItemList.RemoveAt(i);
            }
        }
        GM?.InventoryRefresh();
    }

    /// <summary>Removes the weapon from both lists.</summary>
    public void DeleteItem(int index)
    {
        DeleteInventoryItem(index);
        vItemList.RemoveIndex(index);
    }

    /// <summary>Forgets every weapon (their runes go back to the rune inventory); unique indexes and the per-group counts start again at 0.</summary>
    public void DeleteAllItem()
    {
        foreach (var uo in vItemList)
        {
            ReturnRuneOfConsumedWeapon(uo);
        }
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

    // ---- equipping ------------------------------------------------------------------------------

    /// <summary>Marks a weapon in use (equipped) or not; an equipped one leaves the unequipped list.</summary>
    public void SetUseInventoryItem(int UniqueIndex, bool flag)
    {
        if (GetInventoryItem(UniqueIndex) is not { } uo)
        {
            return;
        }
        WeaponChanging(uo);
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
        WeaponChanging(uo);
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
        var first = vItemList.IndexOfUnique(item1);
        var second = vItemList.IndexOfUnique(item2);
        if (first < 0 || second < 0)
        {
            return;
        }
        vItemList.Swap(first, second);
        WeaponChanging(vItemList[second]);
        vItemList[second].stat.mUseFlag = false;
    }

    /// <summary>Whether slot <paramref name="slot"/> of a dungeon's party is open: by its flag or by the best floor.</summary>
    public static bool IsEquipSlotOpen(DungeonData d, int slot) =>
        d.mOpenEquipFlag[slot] || d.sDungeonBestLevel >= d.mOpenEquipLevel[slot];

    /// <summary>The party in view, a viewed world dungeon counting as the first one.</summary>
    private DungeonData? DeckInView()
    {
        var type = mNowViewDungeon == DungeonType.WorldDungeon ? DungeonType.NormalDungeon1 : mNowViewDungeon;
        return vDungeonDataList.GetValueOrDefault(type);
    }

    /// <summary>Starts equipping a weapon: it is remembered and the select buttons of the open slots in view show.</summary>
    public void UseInventoryItem(int Index)
    {
        mSelectInventoryItemIndex = Index;
        if (GM is not { } gm || DeckInView() is not { } d)
        {
            return;
        }
        for (var i = 0; i < gm.UseInventObjects.Length && i < d.mOpenEquipFlag.Length; i++)
        {
            if (IsEquipSlotOpen(d, i))
            {
                gm.UseInventObjects[i]?.SelectButtonActive(true);
            }
        }
    }

    /// <summary>Hides the select buttons of every slot; nothing is about to be equipped.</summary>
    public void OffInventoryArrow()
    {
        if (GM is { } gm)
        {
            foreach (var slot in gm.UseInventObjects)
            {
                slot?.SelectButtonActive(false);
            }
        }
        mSelectInventoryItemIndex = -1;
    }

    /// <summary>Shows the select button of each slot in view exactly when that slot is open.</summary>
    public void InventoryArrowRefresh()
    {
        if (GM is not { } gm || DeckInView() is not { } d)
        {
            return;
        }
        for (var i = 0; i < gm.UseInventObjects.Length && i < d.mOpenEquipFlag.Length; i++)
        {
            gm.UseInventObjects[i]?.SelectButtonActive(IsEquipSlotOpen(d, i));
        }
    }

    // ---- level-up and reinforcement --------------------------------------------------------------

    /// <summary>
    /// One level up of a weapon whose stones the level-up popup has taken: the forge gains the
    /// experience of the level left, the next level's experience is looked up, the guide counts it.
    /// </summary>
    public void LevelUpItem(int UniqueIndex)
    {
        if (GetInventoryItem(UniqueIndex) is not { } uo)
        {
            return;
        }
        WeaponChanging(uo);
        var stat = uo.stat;
        stat.sLevel += 1;
        BuidingExpUp(BuildingType.ForgeHouse, (long)stat.sExpMax * Common.WeaponLevelUpPerExp);
        if (mWeaponeLevelData is { } levels)
        {
            stat.sExpMax = levels.GetWeaponInfo(stat.sGrade - 1, stat.sLevel).mExp;
        }
        AddGuideCount(GuideMissionType.ItemLevelUp, 0);
        uo.AttackRefresh();
    }

    /// <summary>
    /// One reinforcement step the reinforce popup has decided: the forge gains the reinforcement
    /// before the step, the group's reinforce count grows.
    /// </summary>
    public void ReinforceItem(int index)
    {
        if (GetInventoryItem(index) is not { } uo)
        {
            return;
        }
        WeaponChanging(uo);
        BuidingExpUp(BuildingType.ForgeHouse, (long)Common.WeaponReinforcePerExp * uo.stat.sReinforcement);
        uo.stat.sReinforcement += 1;
        if (mWeaponData is { } weapons)
        {
            var group = weapons.GetWeaponInfo(uo.ItemInfoIndex).mGroup;
            if (group >= 0 && group < vWeaponUseInfo.Count)
            {
                vWeaponUseInfo[group].nReinforceCount += 1;
            }
        }
        uo.AttackRefresh();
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

    /// <summary>
    /// Repairs the party slots after a load: among the open slots of the normal dungeons only the
    /// first one holding a weapon keeps it; a weapon marked in use stays so only while a slot
    /// holds it, and a weapon not in use is taken out of every slot.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void ItemCopyCheck()
    {
        // each weapon looks only at the slots that hold it (in dungeon, then slot order), so that a
        // late-game inventory of thousands of weapons is checked in one pass over the slots; the
        // slots are chained by the weapon they hold in tables kept from call to call (the panel's
        // tab runs this at every opening and closing), so that the check allocates nothing
        var chains = _slotChains;
        chains.Clear();
        var n = 0;
        for (var t = 0; t < Common.DungeonCreateMaxValue; t++)
        {
            if (!vDungeonDataList.TryGetValue((DungeonType)t, out var d))
            {
                continue;
            }
            for (var s = 0; s < d.mUseEquipIndex.Length; s++)
            {
                if (n == _slotData.Length)
                {
                    Array.Resize(ref _slotData, n * 2);
                    Array.Resize(ref _slotIndex, n * 2);
                    Array.Resize(ref _slotNext, n * 2);
                }
                _slotData[n] = d;
                _slotIndex[n] = s;
                _slotNext[n] = -1;
                var held = d.mUseEquipIndex[s];
                if (chains.TryGetValue(held, out var ends))
                {
                    _slotNext[ends.Last] = n;
                    chains[held] = (ends.First, n);
                }
                else
                {
                    chains[held] = (n, n);
                }
                n++;
            }
        }
        foreach (var uo in vItemList)
        {
            var index = uo.UniversalIndex;
            if (!chains.TryGetValue(index, out var first))
            {
                if (uo.stat.mUseFlag)
                {
                    WeaponChanging(uo);
                    uo.stat.mUseFlag = false;
                }
                continue;
            }
            var kept = false;
            var held = false;
            for (var k = first.First; k >= 0; k = _slotNext[k])
            {
                var (d, s) = (_slotData[k], _slotIndex[k]);
                if (d.mUseEquipIndex[s] == index && d.mOpenEquipFlag[s])
                {
                    if (kept)
                    {
                        d.mUseEquipIndex[s] = -1;
                    }
                    kept = true;
                }
                held |= d.mUseEquipIndex[s] == index;
            }
            if (uo.stat.mUseFlag)
            {
                if (!held)
                {
                    WeaponChanging(uo);
                    uo.stat.mUseFlag = false;
                }
                continue;
            }
            for (var k = first.First; k >= 0; k = _slotNext[k])
            {
                var (d, s) = (_slotData[k], _slotIndex[k]);
                if (d.mUseEquipIndex[s] == index)
                {
                    d.mUseEquipIndex[s] = -1;
                }
            }
        }
        Array.Clear(_slotData, 0, n);
    }

    // the slot tables of ItemCopyCheck: the weapon a slot holds -> its first and last slot, and each slot's next
    private readonly Dictionary<int, (int First, int Last)> _slotChains = [];
    private DungeonData[] _slotData = new DungeonData[32];
    private int[] _slotIndex = new int[32];
    private int[] _slotNext = new int[32];

    // ---- sale and disassembly, one weapon or all of a grade ------------------------------------------

    /// <summary>The stone texts of a disassembly's result, by element (each takes the count as {0}).</summary>
    public static readonly string[] AttributeStoneGotTextKeys =
    [
        "Coupon_FireAttStoneText", "Coupon_WaterAttStoneText", "Coupon_ThunderAttStoneText", "Coupon_EarthAttStoneText",
        "Coupon_DarkAttStoneText", "Coupon_LightAttStoneText", "Coupon_NeutralAttStoneText",
    ];

    /// <summary>
    /// The gold a weapon sells for: its base price and, in ten-thousandths, the market's bonuses of
    /// its element and grade (whole percents) and its own sale skill; 32-bit floats as the game
    /// has always counted them.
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
    /// The weapons an "all of this grade" sale or disassembly takes, from the last owned to the first:
    /// not in use, not locked, of the shown weapon's grade (the shown one too) and allowed the action
    /// by their template. Empty when the shown weapon is not listed.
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

    /// <summary>
    /// Whether an "all of this grade" action would take a valuable weapon: a reinforced or levelled
    /// one, or any weapon at all from three stars up.
    /// </summary>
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

    /// <summary>
    /// Sells every weapon of the shown weapon's batch, each at its own price with the counters and
    /// market experience of a sale, and tells the total. <paramref name="acc"/> has no effect.
    /// With <paramref name="only"/>, only those of the batch (the ones a popup showed the total of).
    /// </summary>
    public void SellAllItem(int itemIndex, int acc, IReadOnlySet<UniversalObject>? only = null)
    {
        _ = acc;
        QMSound.SoundManager.instance.SoundPlay(QMSound.eSound.Sell, 1f);
        var batch = GetBatchItems(itemIndex, true);
        if (only is not null)
        {
            batch.RemoveAll(uo => !only.Contains(uo));
        }
        var total = 0;
        foreach (var uo in batch)
        {
            var price = GetItemSellCost(uo);
            PaySale(uo, price);
            total += price;
        }
        RemoveConsumed(batch);
        QMPopup.PopupManager.instance.CreateTextPopup(QMTextLanguage.TextManager.Format("SellAllGetGoldText", total), true, PopupAddType.Overlap);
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

    /// <summary>
    /// Disassembles every weapon of the shown weapon's batch, each drawing its own stones (times
    /// <paramref name="acc"/>), and tells the stones per element.
    /// </summary>
    public void DissassembleAllItem(int itemIndex, int acc)
    {
        QMSound.SoundManager.instance.SoundPlay(QMSound.eSound.Disassamble, 1f);
        var batch = GetBatchItems(itemIndex, false);
        var counts = new int[(int)AttributeType.Max];
        foreach (var uo in batch)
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
        }
        RemoveConsumed(batch);
        var text = new StringBuilder();
        for (var a = 0; a < counts.Length; a++)
        {
            if (counts[a] != 0)
            {
                text.Append(QMTextLanguage.TextManager.Format(AttributeStoneGotTextKeys[a], counts[a])).Append('\n');
            }
        }
        text.Append(QMTextLanguage.TextManager.GetText("Common_Got"));
        QMPopup.PopupManager.instance.CreateTextPopup(text.ToString(), true, PopupAddType.Overlap);
    }

    /// <summary>The stones a disassembly of the weapon yields: from its least to its most, both included.</summary>
    public int DrawStones(UniversalObject uo) =>
        Rand.Range(uo.stat.sAttributeStoneMin, Math.Max(uo.stat.sAttributeStoneMin, uo.stat.sAttributeStoneMax) + 1);

    /// <summary>
    /// One weapon disassembled for <paramref name="value"/> stones of an element (the popup's roll,
    /// doubled when paid for); the weapon is used up and the stones are told.
    /// </summary>
    public void DissassembleItem(int itemIndex, AttributeType aType, int value)
    {
        addAttributeGoods(AttributeGoodsType.Stone, aType, value);
        AddAchievementCount(AchievementType.ItemDisassamble, 1);
        AddGuideCount(GuideMissionType.ItemDisassamble, 0);
        addDailyMission(DailyMissionType.Disassamble, 1);
        ConsumeWeapon(itemIndex);
        var got = QMTextLanguage.TextManager.GetText("Common_Got");
        var text = (uint)aType < (uint)AttributeStoneGotTextKeys.Length
            ? QMTextLanguage.TextManager.Format(AttributeStoneGotTextKeys[(int)aType], value) + "\n" + got
            : got;
        QMPopup.PopupManager.instance.CreateTextPopup(text, true, PopupAddType.Overlap);
    }

    /// <summary>
    /// Takes used-up weapons out of both lists in one pass (their runes given back first) and redraws
    /// the inventory once: a batch of thousands costs one walk of each list, not one per weapon.
    /// </summary>
    private void RemoveConsumed(List<UniversalObject> consumed)
    {
        if (consumed.Count == 0)
        {
            GM?.InventoryRefresh();
            return;
        }
        var gone = new HashSet<UniversalObject>(consumed, ReferenceEqualityComparer.Instance);
        foreach (var uo in consumed)
        {
            ReturnRuneOfConsumedWeapon(uo);
        }
        vInventoryItemList.RemoveAll(gone.Contains);
        vItemList.RemoveAll(gone.Contains);
        GM?.InventoryRefresh();
    }

    /// <summary>
    /// Gives back the rune of a weapon that is being used up (sold, disassembled, mixed, fed to a
    /// reinforcement or transcendence, cleared by the tutorial): the owned rune becomes unfitted and
    /// returns to the rune inventory, even beyond its capacity, and the weapon's slot is emptied, so
    /// that no rune points at a weapon that is gone. Call it before the weapon is deleted. True when
    /// a rune came back.
    /// </summary>
    public bool ReturnRuneOfConsumedWeapon(UniversalObject? uo)
    {
        if (uo is null || uo.vRuneSlot.Count == 0)
        {
            return false;
        }
        WeaponChanging(uo);
        return Runes.GiveBack(uo.vRuneSlot);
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
}

/// <summary>
/// The owned weapons: a list in acquisition order (the save's order) that also keeps each unique
/// index's weapon, so that the lookups by unique index the parties, popups and banners make every
/// frame do not walk the list. Every change goes through the list, which keeps the index: a change
/// that could reorder weapons sharing an index (which the save may hold) marks it for a rebuild
/// at the next lookup. A listed weapon keeps its unique index; a lookup that finds a weapon whose
/// index was changed after listing rebuilds the index first.
/// </summary>
public sealed class WeaponList : IList<UniversalObject>, IReadOnlyList<UniversalObject>
{
    private readonly List<UniversalObject> _items = [];

    // the first weapon of each unique index, and how many listed weapons share an index with an earlier one
    private readonly Dictionary<int, UniversalObject> _first = [];
    private int _shared;
    private bool _dirty;

    public int Count => _items.Count;

    public int Capacity
    {
        get => _items.Capacity;
        set => _items.Capacity = value;
    }

    bool ICollection<UniversalObject>.IsReadOnly => false;

    public UniversalObject this[int index]
    {
        get => _items[index];
        set
        {
            var old = _items[index];
            _items[index] = value;
            if (ReferenceEquals(old, value))
            {
                return;
            }
            Forget(old);
            Remember(value, atEnd: false);
        }
    }

    /// <summary>The first listed weapon with that unique index, or none.</summary>
    public UniversalObject? Find(int uniqueIndex)
    {
        if (_dirty)
        {
            Rebuild();
        }
        if (!_first.TryGetValue(uniqueIndex, out var uo))
        {
            return null;
        }
        if (uo.UniversalIndex != uniqueIndex)
        {
            // the weapon's index was changed after it was listed
            Rebuild();
            return _first.GetValueOrDefault(uniqueIndex);
        }
        return uo;
    }

    /// <summary>The position of the first weapon with that unique index, or -1.</summary>
    public int IndexOfUnique(int uniqueIndex) => Find(uniqueIndex) is { } uo ? _items.IndexOf(uo) : -1;

    /// <summary>Removes the first weapon with that unique index; false when none is listed.</summary>
    public bool RemoveIndex(int uniqueIndex)
    {
        var i = IndexOfUnique(uniqueIndex);
        if (i < 0)
        {
            return false;
        }
        RemoveAt(i);
        return true;
    }

    /// <summary>Exchanges the weapons at two positions.</summary>
    public void Swap(int a, int b)
    {
        (_items[a], _items[b]) = (_items[b], _items[a]);
        if (_shared > 0)
        {
            _dirty = true;
        }
    }

    public void Add(UniversalObject item)
    {
        _items.Add(item);
        Remember(item, atEnd: true);
    }

    public void AddRange(IEnumerable<UniversalObject> items)
    {
        foreach (var uo in items)
        {
            Add(uo);
        }
    }

    public void Insert(int index, UniversalObject item)
    {
        _items.Insert(index, item);
        Remember(item, atEnd: index == _items.Count - 1);
    }

    public bool Remove(UniversalObject item)
    {
        var i = _items.IndexOf(item);
        if (i < 0)
        {
            return false;
        }
        RemoveAt(i);
        return true;
    }

    public void RemoveAt(int index)
    {
        var old = _items[index];
        _items.RemoveAt(index);
        Forget(old);
    }

    public void RemoveRange(int index, int count)
    {
        _items.RemoveRange(index, count);
        _dirty = true;
    }

    public int RemoveAll(Predicate<UniversalObject> match)
    {
        var n = _items.RemoveAll(match);
        if (n > 0)
        {
            _dirty = true;
        }
        return n;
    }

    public void Clear()
    {
        _items.Clear();
        _first.Clear();
        _shared = 0;
        _dirty = false;
    }

    public void Sort(Comparison<UniversalObject> comparison)
    {
        _items.Sort(comparison);
        if (_shared > 0)
        {
            _dirty = true;
        }
    }

    public void Reverse()
    {
        _items.Reverse();
        if (_shared > 0)
        {
            _dirty = true;
        }
    }

    public bool Contains(UniversalObject item) => _items.Contains(item);

    public int IndexOf(UniversalObject item) => _items.IndexOf(item);

    public int FindIndex(Predicate<UniversalObject> match) => _items.FindIndex(match);

    public UniversalObject? Find(Predicate<UniversalObject> match) => _items.Find(match);

    public List<UniversalObject> FindAll(Predicate<UniversalObject> match) => _items.FindAll(match);

    public bool Exists(Predicate<UniversalObject> match) => _items.Exists(match);

    public bool TrueForAll(Predicate<UniversalObject> match) => _items.TrueForAll(match);

    public void ForEach(Action<UniversalObject> action) => _items.ForEach(action);

    public UniversalObject[] ToArray() => _items.ToArray();

    public void CopyTo(UniversalObject[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);

    public List<UniversalObject>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<UniversalObject> IEnumerable<UniversalObject>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    private void Remember(UniversalObject uo, bool atEnd)
    {
        if (_dirty)
        {
            return;
        }
        if (!_first.TryAdd(uo.UniversalIndex, uo))
        {
            _shared++;
            if (!atEnd)
            {
                // which of the two comes first is a matter of position
                _dirty = true;
            }
        }
    }

    private void Forget(UniversalObject uo)
    {
        if (_dirty)
        {
            return;
        }
        if (_shared > 0)
        {
            // another weapon of that index may now be the first
            _dirty = true;
            return;
        }
        if (_first.TryGetValue(uo.UniversalIndex, out var listed) && ReferenceEquals(listed, uo))
        {
            _first.Remove(uo.UniversalIndex);
        }
        else
        {
            _dirty = true;
        }
    }

    private void Rebuild()
    {
        _first.Clear();
        _shared = 0;
        foreach (var uo in _items)
        {
            if (!_first.TryAdd(uo.UniversalIndex, uo))
            {
                _shared++;
            }
        }
        _dirty = false;
    }
}
