using QMDefine;
using QMModel;
using QMPopup;
using QMTextLanguage;

namespace Vornish.Game.Data;

/// <summary>
/// A boss's weapon drop and the automatic item management: while the bought service runs, a
/// dropped weapon that matches the player's choices is sold or disassembled at once instead of
/// entering the inventory; otherwise it is listed, or lost when there is no room.
/// </summary>
public partial class DataManager
{
    /// <summary>The stone names of the automatic disassembly's toast, by element.</summary>
    public static readonly string[] AttributeStoneNameKeys =
    [
        "FireAttStoneText", "WaterAttStoneText", "ThunderAttStoneText", "EarthAttStoneText",
        "DarkAttStoneText", "LightAttStoneText", "NeutralAttStoneText",
    ];

    /// <summary>
    /// A boss of a normal dungeon drops a weapon: its grade from the dungeon's drop weights at the
    /// floor, a drop template, the weapon rolled. Automatic item management takes it when it
    /// matches; otherwise it is listed with the item-got banner, or lost with a toast when the
    /// inventory is full. A lost weapon takes no unique index and does not count as obtained.
    /// </summary>
    public void BossDropItem(DungeonType dType, int DungeonFloor, IGetItemBanner? getItemObject)
    {
        var grade = (Grade)GetGambleIndex(DropWeights(dType, DungeonFloor));
        if (!TryDrawTemplate(grade, Common.FreeGambleRewardTier, Vornish.Game.Weapons.TemplateFlag.Drop, out var t))
        {
            return;
        }
        var full = isInventoryFull(0);
        var autoUse = isItemAutoUse() && AutoUseFor(t.mIndex, (int)grade + 1) != ItemManageUseType.NotUse;
        if (full && !autoUse)
        {
            // rolled all the same (the same numbers drawn), and lost
            BuildLostDrop(t, grade);
            PopupManager.instance.CreateToast(TextManager.GetText("InventoryIsFullText"), false);
            return;
        }
        var weapon = FinishUnlisted(BuildWeapon(t, grade));
        Weapons.Obtain(weapon, list: !autoUse);
        if (autoUse)
        {
            ItemAutoProcess(weapon);
            AddAchievementCount(AchievementType.ItemGet, 1);
            return;
        }
        // the drop joins the shown list in its order: an open inventory shows it and counts it at
        // once (a closed one sorts and draws its list at its opening)
        if (GM is { InventoryShown: true })
        {
            SynchronizationItem();
        }
        getItemObject?.PlayGetItem(weapon.UniversalIndex);
        AddAchievementCount(AchievementType.ItemGet, 1);
    }

    /// <summary>Gathers the drops' templates and the lost drop's weapon while the game loads, so that no boss drop does it first.</summary>
    public void PrepareBossDrops()
    {
        Weapons.PrepareDrops();
        // and the access id that a boss floor's record check asks for (made once an id)
        _ = WorldServices.Get<IOutsideServices>().AccessId;
    }

    // the weights of a drop, in an array kept for it (a boss falls every few seconds)
    private readonly int[] _dropWeights = new int[3];

    /// <summary>As <see cref="GetItemDropPercentFromFloor"/>, into an array kept for the drops.</summary>
    private int[] DropWeights(DungeonType dType, int floor)
    {
        Array.Clear(_dropWeights);
        if (mDungeonDropPerData is { } drops && drops.mData.TryGetValue(dType, out var rows))
        {
            foreach (var row in rows)
            {
                if (row.nFloor >= floor)
                {
                    _dropWeights[0] = row.n1Star;
                    _dropWeights[1] = row.n2Star;
                    _dropWeights[2] = row.n3Star;
                    break;
                }
            }
        }
        return _dropWeights;
    }

    /// <summary>The grade weights (one, two, three stars) of a dungeon's boss drops at a floor; all 0 without a row.</summary>
    public int[] GetItemDropPercentFromFloor(DungeonType dType, int floor)
    {
        if (mDungeonDropPerData is { } drops && drops.mData.ContainsKey(dType))
        {
            return drops.GetDungeonDropPer(dType, floor);
        }
        return [0, 0, 0];
    }

    /// <summary>The item management's choices as the player set them.</summary>
    public Vornish.Game.Weapons.ItemManageChoices ItemManageChoices => new(
        ItemManageGoldSwordFlag, ItemManageGoldSword2Flag, ItemManageGoldSword3Flag,
        ItemManageAttributeFlag, ItemManageAttribute2Flag, ItemManageAttribute3Flag,
        ItemManageStar1Flag, ItemManageStar2Flag, ItemManageStar3Flag);

    /// <summary>The service runs: time is left and at least one switch or star choice is set.</summary>
    public bool isItemAutoUse() => ItemManageRemainingLongTime > 0 && ItemManageChoices.Any;

    /// <summary>What the service does with a weapon.</summary>
    private ItemManageUseType AutoUseFor(UniversalObject uo) => AutoUseFor(uo.ItemInfoIndex, uo.stat.sGrade);

    /// <summary>What the service does with a weapon of a template and a star count (nothing while it does not run).</summary>
    private ItemManageUseType AutoUseFor(int templateIndex, int g) =>
        isItemAutoUse() && TryGetTemplate(templateIndex, out var row)
            ? Vornish.Game.Weapons.Weapons.AutoUse(row, g, ItemManageChoices)
            : ItemManageUseType.NotUse;

    /// <summary>Whether the service would sell or disassemble the weapon.</summary>
    public bool isPossibleAutoSellDisassamble(UniversalObject uo) => AutoUseFor(uo) != ItemManageUseType.NotUse;

    /// <summary>
    /// Sells or disassembles a new weapon by the service's choices; it never enters the lists.
    /// Nothing when the service does not handle it.
    /// </summary>
    public void ItemAutoProcess(UniversalObject uo)
    {
        switch (AutoUseFor(uo))
        {
            case ItemManageUseType.Sell:
                sellProcess(uo);
                break;
            case ItemManageUseType.Diassamble:
                DiassambleProcess(uo.stat.mAttributeType, DrawStones(uo));
                break;
            default:
                return;
        }
        // the weapon never joined the lists: a closed panel's list that nothing else changed since
        // its last rebuild would be rebuilt into itself
        if (GM is { InventoryShown: true } || !InventoryAsLastSynchronized())
        {
            SynchronizationItem();
        }
        Weapons.Inventory.Notify();
    }

    /// <summary>The service's sale: the weapon's sale price with the counters of a sale, and a toast.</summary>
    public void sellProcess(UniversalObject uo)
    {
        var price = GetItemSellCost(uo);
        PaySale(uo, price);
        PopupManager.instance.CreateToast(TextManager.Format("ItemManageAutoSellNotiText", price), false);
    }

    /// <summary>The service's disassembly: the stones with the counters of a disassembly, and a toast.</summary>
    public void DiassambleProcess(AttributeType aType, int count)
    {
        Weapons.PayDisassembly(aType, count);
        DisassembleSB.Clear();
        if ((uint)aType < (uint)AttributeStoneNameKeys.Length)
        {
            DisassembleSB.Append(TextManager.Format("ItemManageAutoDisassambleNotiText", TextManager.GetText(AttributeStoneNameKeys[(int)aType]), count));
        }
        PopupManager.instance.CreateToast(DisassembleSB.ToString(), false);
    }
}
