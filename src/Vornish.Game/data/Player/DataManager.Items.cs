using System.Text;
using QMData;
using QMDefine;
using QMPopup;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>
/// Weapons, runes and the inventories as the player state names them. The weapons' state and rules
/// live in <see cref="Features.Weapons.Weapons"/>; each weapon member here passes to it. The runes stay here.
/// </summary>
public partial class DataManager : Features.Weapons.IWeaponsHost
{
    /// <summary>The weapons: the owned and unequipped lists, the rows and counts, and their rules.</summary>
    public Features.Weapons.Weapons Weapons => _weapons ??= new(MarkSaveDue, SaveDataFile, Wallet, this);

    private Features.Weapons.Weapons? _weapons;

    public List<UniversalObject> vInventoryItemList => Weapons.Inventory.Value;

    /// <summary>Every owned weapon in acquisition order, with its index by unique index.</summary>
    public Features.Weapons.WeaponList vItemList => Weapons.Items;
    public int sItemInventoryValue { get => Weapons.InventoryRows.Value; set => Weapons.InventoryRows.Value = value; }
    public int mUniqueItemIndex { get => Weapons.UniqueItemIndex.Value; set => Weapons.UniqueItemIndex.Value = value; }
    public int mSelectInventoryItemIndex = -1;
    public int mUseItemIndex = -1;
    public List<int> vGambleList = [];
    public List<UniversalObject> mGamble10UOList = [];
    public List<WeaponUseInfo> vWeaponUseInfo => Weapons.UseInfo;
    public List<LegendForgeInfo> mLegendForgeInfoList => Weapons.LegendForge;
    public Dictionary<RuneType, List<string>> vRuneNameList = [];
    public bool[] vAbilityResetFlag = new bool[11];
    public bool mMixCompleteFlag;
    public StringBuilder DisassembleSB = new();

    // ---- what the weapons reach through the player state -------------------------------------------

    Weapon? Features.Weapons.IWeaponsHost.WeaponTable => mWeaponData;

    WeaponLevelData? Features.Weapons.IWeaponsHost.WeaponLevelTable => mWeaponeLevelData;

    QMData.SkillData? Features.Weapons.IWeaponsHost.SkillTable => mSkillData;

    ItemStore? Features.Weapons.IWeaponsHost.ItemStoreTable => mItemStoreData;

    LegendWeaponData? Features.Weapons.IWeaponsHost.LegendForgeTable => mLegendForgeData;

    IReadOnlyDictionary<DungeonType, DungeonData> Features.Weapons.IWeaponsHost.Decks => vDungeonDataList;

    Vornish.Engine.RandomSource Features.Weapons.IWeaponsHost.Random => Rand;

    void Features.Weapons.IWeaponsHost.WeaponChanging(UniversalObject uo) => WeaponChanging(uo);

    void Features.Weapons.IWeaponsHost.StatChanging(QMStatus stat) => WeaponChanging(stat);

    void Features.Weapons.IWeaponsHost.ReturnRune(UniversalObject? uo) => ReturnRuneOfConsumedWeapon(uo);

    void Features.Weapons.IWeaponsHost.BuildingExp(BuildingType building, long exp) => BuidingExpUp(building, exp);

    float Features.Weapons.IWeaponsHost.BuildingAbility(VillageAbilityType type) => GetBuildingAbilityValue(type);

    void Features.Weapons.IWeaponsHost.GuideCount(GuideMissionType type, int count) => AddGuideCount(type, count);

    void Features.Weapons.IWeaponsHost.AchievementCount(AchievementType type, int point) => AddAchievementCount(type, point);

    void Features.Weapons.IWeaponsHost.DailyMission(DailyMissionType type, int count) => addDailyMission(type, count);

    bool Features.Weapons.IWeaponsHost.MainTutorialDone => mTutorialCompleteFlag;

    void Features.Weapons.IWeaponsHost.AnnounceTopRoll(in WeaponInfo t, NotiPositionType type) => AnnounceTopRoll(t, type);

    void Features.Weapons.IWeaponsHost.SynchronizeInventory() => SynchronizationItem();

    QMData.DungeonDropPerData? Features.Weapons.IWeaponsHost.DropTable => mDungeonDropPerData;

    Features.Weapons.ItemManageChoices Features.Weapons.IWeaponsHost.ItemManage => ItemManageRemainingLongTime > 0 ? ItemManageChoices : default;

    // the drop joins the shown list in its order: an open inventory shows it and counts it at once
    // (a closed one sorts and draws its list at its opening)
    void Features.Weapons.IWeaponsHost.DropListed()
    {
        if (GM is { InventoryShown: true })
        {
            SynchronizationItem();
        }
    }

    // the weapon never joined the lists: a closed panel's list that nothing else changed since its
    // last rebuild would be rebuilt into itself
    void Features.Weapons.IWeaponsHost.DropHandled()
    {
        if (GM is { InventoryShown: true } || !InventoryAsLastSynchronized())
        {
            SynchronizationItem();
        }
    }

    // ---- capacity and rows --------------------------------------------------------------------

    /// <summary>The unequipped weapons the inventory holds: five a row, the default rows and the bought ones.</summary>
    public int InventoryCapacity => Weapons.InventoryCapacity;

    /// <summary>
    /// The rows a list of <paramref name="weapons"/> of the player's weapons is laid out in: the
    /// inventory's rows (the default and the bought ones), and as many more as the weapons take
    /// beyond them (a weapon taken off a party into a full inventory, an old save), so that every
    /// weapon is within the list's reach.
    /// </summary>
    public int InventoryRowsFor(int weapons) =>
        Math.Max(sItemInventoryValue + Common.DefaultInventoryCount, (weapons + WeaponsPerRow - 1) / WeaponsPerRow);

    private const int WeaponsPerRow = 5;

    /// <summary>Whether <paramref name="plus"/> more weapons would fill the inventory (equipped weapons do not count).</summary>
    public bool isInventoryFull(int plus) => Weapons.IsInventoryFull(plus);

    /// <summary>The magic-stone price of the next row.</summary>
    public int InventoryRowPrice() => Weapons.InventoryRowPrice();

    /// <summary>The "ItemStore" product type of an inventory row.</summary>
    public const int InventoryRowProduct = Vornish.Game.Features.Weapons.Weapons.InventoryRowProduct;

    /// <summary>
    /// False while there is room for <paramref name="plus"/> more weapons. When full: past the last
    /// row that can be bought only the toast "InventoryIsFullText"; otherwise the offer of one more
    /// row. True in both cases: the caller abandons its action.
    /// </summary>
    public bool isInventoryFullAndAdvice(int plus) => OutcomePresenter.AdviseWeaponRow(Weapons.RowOfferFor(plus), InventoryBuyCallback);

    /// <summary>Offers one more row whatever the fill (the row-extension button and the weapon popups).</summary>
    public void InventoryPlus() => OutcomePresenter.OfferWeaponRow(Weapons.RowOffer(), InventoryPlusCallback);

    /// <summary>The yes of the offer made because the inventory is full: the toast first, then the purchase.</summary>
    public void InventoryBuyCallback()
    {
        OutcomePresenter.ShowInventoryFull();
        OutcomePresenter.Show(BuyRow());
    }

    /// <summary>The yes of the offer of the row-extension button: the purchase (the inventory redraws with its new row).</summary>
    public void InventoryPlusCallback() => OutcomePresenter.Show(BuyRow());

    // the price paid, the game screen's inventory grows by the row (and is saved)
    private Features.Wallet.RowPurchase BuyRow()
    {
        if (!Weapons.TryPayRow())
        {
            return Features.Wallet.RowPurchase.ShortOfStones;
        }
        if (GM is { } gm)
        {
            // the row opened and the panel redrawn
            gm.ClickBuyInventory();
        }
        else
        {
            // no game screen to extend: the row is the player's all the same
            Weapons.AddRow();
        }
        return Features.Wallet.RowPurchase.Bought;
    }

    // ---- lookups, adding and deleting -----------------------------------------------------------

    /// <summary>The owned weapon with that unique index, or none.</summary>
    public UniversalObject? GetInventoryItem(int UniqueIndex) => Weapons.Find(UniqueIndex);

    /// <summary>Does nothing: the lists are the save's.</summary>
    public void InventoryInitailize()
    {
    }

    /// <summary>Lists a new weapon: at the end of the owned list and of the unequipped one.</summary>
    public void AddItem(UniversalObject UO) => Weapons.Add(UO);

    /// <summary>Takes the weapon out of the unequipped list; the inventory redraws (it listens).</summary>
    public void DeleteInventoryItem(int Index) => Weapons.RemoveFromInventory(Index);

    /// <summary>Removes the weapon from both lists.</summary>
    public void DeleteItem(int index) => Weapons.Remove(index);

    /// <summary>Forgets every weapon (their runes go back to the rune inventory); unique indexes and the per-group counts start again at 0.</summary>
    public void DeleteAllItem() => Weapons.Clear();

    // ---- equipping ------------------------------------------------------------------------------

    /// <summary>Marks a weapon in use (equipped) or not; an equipped one leaves the unequipped list.</summary>
    public void SetUseInventoryItem(int UniqueIndex, bool flag) => Weapons.SetInUse(UniqueIndex, flag);

    /// <summary>Unequips a weapon and puts it back at the end of the unequipped list.</summary>
    public void DisUseItem(int index) => Weapons.PutBack(index);

    /// <summary>Rebuilds the unequipped list from the owned one, in its order, then re-applies the sort.</summary>
    public void SynchronizationItem()
    {
        Weapons.Synchronize();
        var orderTaken = OrderAsLastSynchronized();
        GM?.IneventorySortRefresh();
        RememberSynchronization(orderTaken);
    }

    /// <summary>
    /// The equip exchange: <paramref name="item2"/> takes the slot of <paramref name="item1"/>. The two
    /// swap places in the owned list, whichever comes first, and <paramref name="item1"/> is no longer in use.
    /// </summary>
    public void ChangeItem(int item1, int item2) => Weapons.Exchange(item1, item2);

    /// <summary>Whether slot <paramref name="slot"/> of a dungeon's party is open: by its flag or by the best floor.</summary>
    public static bool IsEquipSlotOpen(DungeonData d, int slot) => Vornish.Game.Features.Weapons.Weapons.IsEquipSlotOpen(d, slot);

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
        if (DeckInView() is { } d)
        {
            GM?.ShowOpenSlotSelectButtons(d);
        }
    }

    /// <summary>Hides the select buttons of every slot; nothing is about to be equipped.</summary>
    public void OffInventoryArrow()
    {
        GM?.HideSlotSelectButtons();
        mSelectInventoryItemIndex = -1;
    }

    /// <summary>Shows the select button of each slot in view exactly when that slot is open.</summary>
    public void InventoryArrowRefresh()
    {
        if (DeckInView() is { } d)
        {
            GM?.SlotSelectButtonsFollowOpen(d);
        }
    }

    // ---- level-up and reinforcement --------------------------------------------------------------

    /// <summary>One level up of a weapon whose stones the level-up popup has taken.</summary>
    public void LevelUpItem(int UniqueIndex) => Weapons.LevelUp(UniqueIndex);

    /// <summary>One reinforcement step the reinforce popup has decided.</summary>
    public void ReinforceItem(int index) => Weapons.Reinforce(index);

    /// <summary>The owned weapons of a grade, equipped ones included.</summary>
    public int GetWeaponCountFormGrade(Grade grade) => Weapons.CountOfGrade(grade);

    /// <summary>Repairs the party slots after a load (see <see cref="Features.Weapons.Weapons.RepairEquipSlots"/>).</summary>
    public void ItemCopyCheck() => Weapons.RepairEquipSlots();

    // ---- sale and disassembly, one weapon or all of a grade ------------------------------------------

    /// <summary>The gold a weapon sells for.</summary>
    public int GetItemSellCost(UniversalObject uo) => Weapons.SellCost(uo);

    /// <summary>The weapons an "all of this grade" sale or disassembly takes, from the last owned to the first.</summary>
    public List<UniversalObject> GetBatchItems(int itemIndex, bool isSell) => Weapons.Batch(itemIndex, isSell);

    /// <summary>Whether an "all of this grade" action would take a valuable weapon.</summary>
    public bool GetIsUniqueItem(int itemIndex, bool isSell) => Weapons.BatchHoldsValuable(itemIndex, isSell);

    /// <summary>The gold an "all of this grade" sale would pay; nothing changes. <paramref name="acc"/> has no effect.</summary>
    public long GetSellAllGetGold(int itemIndex, int acc) => Weapons.BatchSellGold(itemIndex);

    /// <summary>
    /// Sells every weapon of the shown weapon's batch (see <see cref="Features.Weapons.Weapons.SellAll"/>);
    /// the gold got. <paramref name="acc"/> has no effect.
    /// </summary>
    public Features.Weapons.WeaponsSold SellAllItem(int itemIndex, int acc, IReadOnlySet<UniversalObject>? only = null) => Weapons.SellAll(itemIndex, only);

    /// <summary>What every sale pays and counts: the gold, the group's sale count, the market's experience and the missions.</summary>
    public void PaySale(UniversalObject uo, int price) => Weapons.PaySale(uo, price);

    /// <summary>
    /// Disassembles every weapon of the shown weapon's batch, each drawing its own stones (times
    /// <paramref name="acc"/>; see <see cref="Features.Weapons.Weapons.DisassembleAll"/>); the stones per element.
    /// </summary>
    public Features.Weapons.WeaponsDisassembled DissassembleAllItem(int itemIndex, int acc, IReadOnlySet<UniversalObject>? only = null) =>
        Weapons.DisassembleAll(itemIndex, acc, only);

    /// <summary>The stones a disassembly of the weapon yields: from its least to its most, both included.</summary>
    public int DrawStones(UniversalObject uo) => Weapons.DrawStones(uo);

    /// <summary>
    /// One weapon disassembled for <paramref name="value"/> stones of an element (the popup's roll,
    /// doubled when paid for); the weapon is used up.
    /// </summary>
    public Features.Weapons.WeaponDisassembled DissassembleItem(int itemIndex, AttributeType aType, int value) => Weapons.Disassemble(itemIndex, aType, value);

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
