using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// The rune inventory: every rune not fitted to a weapon, five to a row, sorted by level or by
/// shape, with the player's gold and magic stones, and the purchase of more rows. The list shows
/// the rows owned, and more while more runes than that are unfitted, so that none is out of reach.
/// A tap on a rune opens its details; the upgrade countdown and its fast completion are the slots'.
/// </summary>
[ScenePopup(PopupType.RuneInventoryPopup)]
public sealed partial class RuneInventoryPopup : RuneListPopup, ISettingPopup
{
    public Sprite[] InventorySortButtonsSprite = [];
    public QMButton[] InventorySortButtons = [];
    public bool LevelSortFlag;
    public bool GradeSortFlag;
    public int SelectIndex = -1;
    public SortType mInventorySortType;

    /// <summary>Opens the list: highest level first, at the top.</summary>
    public void Setting()
    {
        LevelSortFlag = false;
        ClickGradeSort();
        ScrollInitialize();
    }

    /// <summary>Sizes and binds the pool rows for the rows the list shows, at its top.</summary>
    public void ScrollInitialize() => mList.Lay(this, Dm.RuneListRows, static (cell, row) => cell.Init(row));


    public override void UpdatePopup() => mList.Step();

    protected override bool FollowsSales => true;

    protected override void RedrawList() => Setting();

    /// <summary>The level sort: highest first, then lowest first, by turns.</summary>
    public void ClickGradeSort()
    {
        RuneSort.ByLevel(Dm.vRuneInventoryItemList, !LevelSortFlag);
        LevelSortFlag = !LevelSortFlag;
        sortButtonChangeImage(0);
        InventoryRefresh();
    }

    /// <summary>The shape sort: Star first, then Triangle first, by turns.</summary>
    public void ClickTypeSort()
    {
        RuneSort.ByShape(Dm.vRuneInventoryItemList, !GradeSortFlag);
        GradeSortFlag = !GradeSortFlag;
        sortButtonChangeImage(1);
        InventoryRefresh();
    }

    /// <summary>Redraws every shown row.</summary>
    public void InventoryRefresh() => mList.Redraw();

    /// <summary>The extension button: the offer of one more row, or at the limit the toast.</summary>
    public void ClickExtendInventory() => Dm.OfferRuneRow("RuneInventoryExtendCommentText2", RuneInventoryBuyCallback);

    /// <summary>The yes of the offer: the purchase (or the offer of the shop), then the list again.</summary>
    public void RuneInventoryBuyCallback()
    {
        Dm.RuneInventoryBuyCallback();
        Setting();
    }

    public void CloseSelectItemPopup() => DeleteMethod();

    /// <summary>The deck pick of a weapon tile, as in the deck's weapon picker; then this popup closes.</summary>
    public void SelectItem(SceneObject io)
    {
        if (InventoryObject.PickDeckWeapon(Dm, io) is { } index)
        {
            SelectIndex = index;
            CloseSelectItemPopup();
        }
    }

    public void sortButtonChangeImage(int index) => RuneSortSprites.Light(InventorySortButtonsSprite, InventorySortButtons, index);
}
