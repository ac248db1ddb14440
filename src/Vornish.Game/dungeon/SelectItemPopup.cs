using System.Numerics;
using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Framework.Widgets;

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
    public const int WindowLead = 2;
    public const float RowWidth = 660f;
    public const float RowHeight = 165f;

    public DataManager DM = null!;
    public List<UniversalObject> vInventoryItemList = [];
    public UniversalInvenCell[] vInventoryCell = new UniversalInvenCell[RowCount];
    public SceneObject? InventoryTrans;
    public Panel? InventoryPanel;
    public ScrollView? InventoryScrollView;
    public Vector2 InventoryCellSize;
    public int sItemInventoryValue = 2;
    public int InvenCellPlusMinus;
    public Button?[] InventorySortButtons = new Button?[4];
    public Sprite?[] InventorySortButtonsSprite = new Sprite?[4];
    public int SelectIndex = -1;
    public QMButton? CloseButton;

    /// <summary>The sort buttons' directions and the order pressed last; they carry over from one opening to the next.</summary>
    public SortButtons Sorts = new();

    private RecycledRows? _rows;
    private int _extraRows;
    private float _startY;

    /// <summary>The recycling window's index (2 at every opening).</summary>
    public int InventoryCellIndex => _rows?.Index ?? WindowLead;

    public SortType mInventorySortType => Sorts.Current;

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
            LayoutKit.StackPanels(m_Panel, InventoryPanel);
        }
    }

    public override void UpdatePopup()
    {
        if (_rows is null || InventoryTrans is null)
        {
            return;
        }
        if (_rows.Follow(InventoryScrollView, InventoryTrans.LocalPosition.Y - _startY))
        {
            InvenCellPlusMinus = _rows.LastCount;
        }
    }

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
        _extraRows = n <= 20 ? 2 : n <= 35 ? (n - 20) / 5 + 3 : 4;
        InventoryInitialize();
        if (sortFlag)
        {
            Sorts.Clear();
            ClickGradeSort();
        }
        else
        {
            Sorts.Reapply(vInventoryItemList);
            Sorted();
        }
    }

    private void InventoryInitialize()
    {
        var scale = Math.Min(DM.ScreenSize.X > 0 ? DM.ScreenSize.X : InputState.ReferenceWidth, MainBackgroundSprite?.Width ?? InputState.ReferenceWidth) / 720f;
        InventoryCellSize = new Vector2(RowWidth, RowHeight) * scale;
        var rows = new SceneObject[RowCount];
        for (var i = 0; i < RowCount; i++)
        {
            var cell = vInventoryCell[i];
            rows[i] = cell.CellTrans ?? cell.Object;
            cell.GetComponent<Widget>()?.SetSize(InventoryCellSize.X, InventoryCellSize.Y);
            cell.Object.SetActive(i < sItemInventoryValue + _extraRows);
            cell.EnableInit(vInventoryItemList);
        }
        // the rows in their places first: the list's start is measured from them (on the first
        // opening they still stood where they were built, and the list began a half row low)
        _rows = new RecycledRows(rows, WindowLead, Bind) { RowHeight = InventoryCellSize.Y, Max = sItemInventoryValue };
        _rows.LayOut(-InventoryCellSize.Y / 2);
        InventoryScrollView?.ResetPosition();
        _startY = InventoryTrans?.LocalPosition.Y ?? 0;
        InventoryScrollView?.MarkBoundsDirty();
    }

    /// <summary>Each row again for the list row it stands on, with the deck marks.</summary>
    public void InventoryRefresh()
    {
        for (var i = 0; i < vInventoryCell.Length; i++)
        {
            if (vInventoryCell[i].Object.ActiveSelf)
            {
                Bind(i, vInventoryCell[i].mCellIndex);
            }
        }
    }

    // a pooled row shows a list row; its tiles mark the weapons of the deck being edited
    private void Bind(int slot, int row)
    {
        var cell = vInventoryCell[slot];
        cell.Init(row);
        foreach (var tile in cell.EquipmentObjects)
        {
            tile?.UsingObject?.SetActive(tile.mObjectIndex != -1 && DM.isUsedInvenItem(tile.mObjectIndex));
        }
    }

    // ---- sorting -----------------------------------------------------------------------------------

    public void ClickLevelSort() => Sort(SortType.Level);

    public void ClickGradeSort() => Sort(SortType.Grade);

    public void ClickReinforceSort() => Sort(SortType.Reinforce);

    public void ClickAttributeSort() => Sort(SortType.Attribute);

    private void Sort(SortType type)
    {
        Sorts.Sort(vInventoryItemList, type);
        Sorted();
    }

    // the rows again, the button of the order chosen lit
    private void Sorted()
    {
        InventoryRefresh();
        for (var i = 0; i < InventorySortButtonsSprite.Length; i++)
        {
            var sprite = i == (int)Sorts.Current ? "ui_inven_4" : "ui_inven_5";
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

    // ---- the choice --------------------------------------------------------------------------------

    /// <summary>
    /// A tap on a weapon tile: the weapon goes into the deck slot being chosen, any other slot of the
    /// deck holding it gives it up; the deck popup shows it and the picker closes. An empty tile does nothing.
    /// </summary>
    public void SelectItem(SceneObject io)
    {
        if (InventoryObject.PickDeckWeapon(DM, io) is { } index)
        {
            SelectIndex = index;
            ClosePopup();
        }
    }

    public void CloseSelectItemPopup() => ClosePopup();

    public void DeleteMethod() => ClosePopup();
}
