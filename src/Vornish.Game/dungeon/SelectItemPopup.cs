using System.Numerics;
using QMDefine;
using QMPopup;
using QMSocial;
using Vornish.Engine;

namespace Vornish.Game.Dungeon;

/// <summary>
/// The weapon picker of the special decks (PopupType 48): the player's weapons in rows of five,
/// sorted four ways, the world-map deck offered only its weapons of five stars and more and its
/// legend weapons. A tap puts the weapon into the deck slot being chosen (a deck holds a weapon
/// once) and closes the picker. Seven recycled rows serve any number of weapons.
/// </summary>
[ScenePopup(PopupType.SelectItemPopup)]
public sealed partial class SelectItemPopup : PopupBase
{
    public const int RowCount = 7;
    public const float RowWidth = 660f;
    public const float RowHeight = 165f;

    public DataManager DM = null!;
    public List<UniversalObject> vInventoryItemList = [];
    public ItemRow[] vInventoryCell = new ItemRow[RowCount];
    public SceneObject? InventoryTrans;
    public Panel? InventoryPanel;
    public ScrollView? InventoryScrollView;
    public Grid? InventoryGrid;
    public Vector2 InventoryCellSize;
    public int InventoryCellIndex = 2;
    public int sItemInventoryValue = 2;
    public int InvenCellPlusMinus;
    public bool LevelSortFlag;
    public bool GradeSortFlag;
    public bool ReinforceFlag;
    public bool AttributeFlag;
    public SortType mInventorySortType;
    public Button?[] InventorySortButtons = new Button?[4];
    public Sprite?[] InventorySortButtonsSprite = new Sprite?[4];
    public int SelectIndex = -1;
    public QMButton? CloseButton;

    // rows shown beyond the window limit, and where the list's content rests at its start
    private int _extraRows;
    private float _startY;

    /// <summary>One row of five weapon tiles and the list row it stands on.</summary>
    public sealed class ItemRow
    {
        public Widget Widget = null!;
        public ItemSlot[] Slots = new ItemSlot[5];
        public int RowIndex;

        public SceneObject Object => Widget.Object;
    }

    // the rows' widgets, as the recycling moves them
    private Component?[] RowWidgets => _rowObjects ??= Array.ConvertAll(vInventoryCell, static r => (Component?)r?.Widget);

    private Component?[]? _rowObjects;

    public override void InitializePopup()
    {
        WireDialog();
        ePopupAniType = PopupAnimationType.Scale2;
        DM = DataManager.instance;
        DeleteDelegate = DeleteMethod;
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
    }

    public override void EnablePopup()
    {
        if (InventoryPanel is not null)
        {
            RankingLayout.StackPanels(m_Panel, InventoryPanel);
        }
    }

    public override void UpdatePopup() => Recycle();

    // ---- filling -----------------------------------------------------------------------------------

    /// <summary>Fills and draws the list: afresh by grade with <paramref name="sortFlag"/>, else by the last sort again.</summary>
    public void Setting(LimitGradeType limit, bool sortFlag)
    {
        DM = DataManager.instance;
        vInventoryItemList.Clear();
        var world = DM.mDeckType == DeckType.World;
        foreach (var uo in DM.vItemList)
        {
            if (!world || uo.stat.sGrade > 4 || uo.stat.mLegendFlag)
            {
                vInventoryItemList.Add(uo);
            }
        }
        var n = vInventoryItemList.Count;
        sItemInventoryValue = n > 35 ? (n - 35 + 4) / 5 + 2 : 2;
        InventoryCellIndex = 2;
        _extraRows = n <= 20 ? 2 : n <= 35 ? (n - 20) / 5 + 3 : 4;
        InventoryInitialize();
        if (sortFlag)
        {
            LevelSortFlag = GradeSortFlag = ReinforceFlag = AttributeFlag = false;
            ClickGradeSort();
        }
        else
        {
            ref var flag = ref SortFlag(mInventorySortType);
            flag = !flag;
            Sort(mInventorySortType);
        }
    }

    private void InventoryInitialize()
    {
        var scale = Math.Min(DM.ScreenSize.X > 0 ? DM.ScreenSize.X : InputState.ReferenceWidth, MainBackgroundSprite?.Width ?? InputState.ReferenceWidth) / 720f;
        InventoryCellSize = new Vector2(RowWidth, RowHeight) * scale;
        for (var i = 0; i < vInventoryCell.Length; i++)
        {
            if (vInventoryCell[i] is not { } row)
            {
                continue;
            }
            row.Object.SetActive(i < sItemInventoryValue + _extraRows);
            row.RowIndex = i;
        }
        if (InventoryGrid is not null)
        {
            InventoryGrid.CellWidth = InventoryCellSize.X;
            InventoryGrid.CellHeight = InventoryCellSize.Y;
            InventoryGrid.Reposition();
        }
        if (InventoryScrollView is { } view)
        {
            view.ResetPosition();
            _startY = view.Object.LocalPosition.Y;
        }
    }

    /// <summary>Each shown row again for the list row it stands on, with the deck marks.</summary>
    public void InventoryRefresh()
    {
        foreach (var row in vInventoryCell)
        {
            if (row is { Object.ActiveSelf: true })
            {
                Bind(row);
            }
        }
    }

    private void Bind(ItemRow row)
    {
        for (var k = 0; k < row.Slots.Length; k++)
        {
            var e = row.RowIndex * 5 + k;
            var slot = row.Slots[k];
            if (e < vInventoryItemList.Count)
            {
                slot.InventorySetting(vInventoryItemList[e]);
                slot.SetUsing(DM.isUsedInvenItem(slot.mObjectIndex));
            }
            else
            {
                slot.Empty();
            }
        }
    }

    // ---- sorting -----------------------------------------------------------------------------------

    public void ClickLevelSort() => Sort(SortType.Level);

    public void ClickGradeSort() => Sort(SortType.Grade);

    public void ClickReinforceSort() => Sort(SortType.Reinforce);

    public void ClickAttributeSort() => Sort(SortType.Attribute);

    private ref bool SortFlag(SortType type)
    {
        switch (type)
        {
            case SortType.Level:
                return ref LevelSortFlag;
            case SortType.Reinforce:
                return ref ReinforceFlag;
            case SortType.Attribute:
                return ref AttributeFlag;
            default:
                return ref GradeSortFlag;
        }
    }

    /// <summary>Flips the key's direction and sorts by it: high first when the flag turns on; equal keys by DPS, high first.</summary>
    private void Sort(SortType type)
    {
        ref var flag = ref SortFlag(type);
        flag = !flag;
        var high = flag;
        vInventoryItemList.Sort((a, b) =>
        {
            var c = Key(a, type).CompareTo(Key(b, type));
            if (high)
            {
                c = -c;
            }
            return c != 0 ? c : b.stat.sDPS.CompareTo(a.stat.sDPS);
        });
        mInventorySortType = type;
        InventoryRefresh();
        for (var i = 0; i < InventorySortButtonsSprite.Length; i++)
        {
            var sprite = i == (int)type ? "ui_inven_4" : "ui_inven_5";
            if (InventorySortButtonsSprite[i] is { } s)
            {
                s.SpriteName = sprite;
            }
            if (InventorySortButtons[i] is { } b)
            {
                b.NormalSprite = sprite;
            }
        }
    }

    private static int Key(UniversalObject uo, SortType type) => type switch
    {
        SortType.Level => uo.stat.sLevel,
        SortType.Reinforce => uo.stat.sReinforcement,
        SortType.Attribute => (int)uo.stat.mAttributeType,
        _ => uo.stat.sGrade,
    };

    // ---- scrolling ---------------------------------------------------------------------------------

    /// <summary>Seven rows for any number: the row that leaves one end moves seven rows to the other, showing the list row coming in.</summary>
    private void Recycle()
    {
        if (InventoryScrollView is not { } view)
        {
            return;
        }
        _show ??= ShowRow;
        var h = InventoryCellSize.Y > 0 ? InventoryCellSize.Y : RowHeight;
        InvenCellPlusMinus = JobRowWindow.Step(ref InventoryCellIndex, sItemInventoryValue, view.Object.LocalPosition.Y - _startY, h,
            RowWidgets, _show, view, RowCount);
    }

    private Action<int, int>? _show;

    private void ShowRow(int row, int listRow)
    {
        vInventoryCell[row].RowIndex = listRow;
        Bind(vInventoryCell[row]);
    }

    // ---- the choice --------------------------------------------------------------------------------

    /// <summary>
    /// A tap on a weapon tile: the weapon goes into the deck slot being chosen, any other slot of the
    /// deck holding it gives it up; the deck popup shows it and the picker closes. An empty tile does nothing.
    /// </summary>
    public void SelectItem(SceneObject io)
    {
        if (io.GetComponent<ItemSlot>() is not { mObjectIndex: not -1 } slot)
        {
            return;
        }
        SelectIndex = slot.mObjectIndex;
        if (DM.vDeckStorage.TryGetValue(DM.mDeckType, out var deck) && (uint)DM.mSelectItemOrder < (uint)deck.ItemIndexs.Length)
        {
            for (var i = 0; i < deck.ItemIndexs.Length; i++)
            {
                if (deck.ItemIndexs[i] == SelectIndex)
                {
                    deck.ItemIndexs[i] = -1;
                }
            }
            deck.ItemIndexs[DM.mSelectItemOrder] = SelectIndex;
        }
        PopupManager.instance.GetPopup<SelectDeckPopup>(PopupType.SelectDeckPopup)?.Refresh();
        ClosePopup();
    }

    public void CloseSelectItemPopup() => ClosePopup();

    public void DeleteMethod() => ClosePopup();
}
