using System.Numerics;
using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// The weapon candidates of an upgrade popup (the mix partners, the transcendence materials): six
/// recycled rows of five tiles over the popup's own list, with the four sort buttons. Rows beyond
/// the player's inventory rows stay hidden unless candidates stand on them; past thirty candidates
/// the list scrolls a row per five.
/// </summary>
public sealed class CombinationCandidateList
{
    public const int PoolSize = 6;
    public const int Lead = 2;

    /// <summary>The row of a 720-wide layout.</summary>
    public static readonly Vector2 DesignRow = new(660, 165);

    /// <summary>The sort button sprites: the order chosen, the others.</summary>
    public const string SortChosenSprite = "ui_inven_4";

    public const string SortOtherSprite = "ui_inven_5";

    public List<UniversalObject> vInventoryItemList = [];
    public UniversalInvenCell[] vInventoryCell = [];
    public ScrollView InventoryScrollView = null!;
    public Grid? InventoryGrid;
    public Sprite?[] InventorySortButtonsSprite = [];
    public Button?[] InventorySortButtons = [];
    public readonly SortButtons Sorts = new();
    public Vector2 InventoryCellSize = DesignRow;

    private RecycledRows? _rows;
    private float _startY;

    /// <summary>The recycling cursor: the rows show list rows cursor - 2 to cursor + 3.</summary>
    public int InventoryCellIndex => _rows?.Index ?? Lead;

    /// <summary>The highest cursor value.</summary>
    public int sItemInventoryValue { get; private set; } = Lead;

    /// <summary>The greatest cursor for that many candidates: 2, and a row more for every five past thirty.</summary>
    public static int ScrollLimit(int count) => count > 30 ? Lead + (count - 30 + 4) / 5 : Lead;

    /// <summary>Lays the rows out over the list from its start, sized to the popup's frame.</summary>
    public void InventoryInitialize(float frameWidth)
    {
        var dm = DataManager.instance;
        var w = dm.ScreenSize.X > 0 ? Math.Min(dm.ScreenSize.X, frameWidth) : frameWidth;
        InventoryCellSize = DesignRow * (w / 720f);
        sItemInventoryValue = ScrollLimit(vInventoryItemList.Count);
        var rows = new SceneObject[vInventoryCell.Length];
        for (var i = 0; i < vInventoryCell.Length; i++)
        {
            var cell = vInventoryCell[i];
            rows[i] = cell.CellTrans ?? cell.Object;
            cell.GetComponent<Widget>()?.SetSize(InventoryCellSize.X, InventoryCellSize.Y);
            var shown = i < dm.InventoryRowsFor(vInventoryItemList.Count);
            cell.Object.SetActive(shown);
            if (shown)
            {
                cell.EnableInit(vInventoryItemList);
            }
            cell.vInventoryItemList = vInventoryItemList;
        }
        _rows = new RecycledRows(rows, Lead, (slot, row) => vInventoryCell[slot].Init(row))
        {
            RowHeight = InventoryCellSize.Y,
            Max = sItemInventoryValue,
        };
        _rows.LayOut(-InventoryCellSize.Y / 2);
        // the first row's top at the clip's top, measured on the rows shown where they now stand
        // (before the first showing they stand nowhere yet; the last showing may have left them
        // recycled far down)
        InventoryScrollView.ResetPosition();
        _startY = InventoryScrollView.Object.LocalPosition.Y;
    }

    /// <summary>The frame step: rows that left one end move to the other as the list scrolls.</summary>
    public void Follow()
    {
        _rows?.Follow(InventoryScrollView, InventoryScrollView.Object.LocalPosition.Y - _startY);
    }

    /// <summary>Redraws the rows.</summary>
    public void InventoryRefresh()
    {
        foreach (var cell in vInventoryCell)
        {
            if (cell.Object.ActiveSelf)
            {
                cell.Refresh();
            }
        }
    }

    /// <summary>Puts out every row's selection frames.</summary>
    public void UnSelect()
    {
        foreach (var cell in vInventoryCell)
        {
            cell.UnSelect();
        }
    }

    /// <summary>A sort button: alternately high-first and low-first, then the rows and the buttons redrawn.</summary>
    public void Sort(SortType kind)
    {
        Sorts.Sort(vInventoryItemList, kind);
        InventoryRefresh();
        sortButtonChangeImage((int)kind);
    }

    /// <summary>Sorts again the way the last press did.</summary>
    public void IneventorySortRefresh()
    {
        Sorts.Reapply(vInventoryItemList);
        InventoryRefresh();
        sortButtonChangeImage((int)Sorts.Current);
    }

    /// <summary>The chosen order's button shows as chosen, the others not.</summary>
    public void sortButtonChangeImage(int index)
    {
        for (var i = 0; i < InventorySortButtonsSprite.Length; i++)
        {
            var sprite = i == index ? SortChosenSprite : SortOtherSprite;
            if (InventorySortButtonsSprite[i] is { } s)
            {
                s.SpriteName = sprite;
            }
            if (i < InventorySortButtons.Length && InventorySortButtons[i] is { } b)
            {
                b.NormalSprite = sprite;
            }
        }
    }

    private static readonly string[] s_sortKeys = ["InventorySortLevelText", "InventorySortGradeText", "InventorySortReinforceText", "InventorySortAttributeText"];

    /// <summary>
    /// The list's widgets: the clipped, scrolled rows (a tile's tap runs <paramref name="tap"/>) and
    /// under them the four sort buttons and the buy-row button.
    /// </summary>
    public static CombinationCandidateList Build(UiBuilder f, float y, float height, Action<InventoryObject> tap, Action plusInventory)
    {
        var list = new CombinationCandidateList();
        var view = f.ScrollView("InventoryScrollView", DesignRow.X, height).At(0, y);
        list.InventoryScrollView = view;
        var rows = UiBuilder.Under(UiBuilder.Under(view.Object).Object("InventoryRows").At(0, height / 2));
        list.vInventoryCell = new UniversalInvenCell[PoolSize];
        for (var i = 0; i < PoolSize; i++)
        {
            var cell = InventoryCell.Build<UniversalInvenCell>(rows, "InventoryCell" + DecimalNames.Get(i), DesignRow.X, DesignRow.Y, 112, 4,
                TileParts.Row | TileParts.Selection, tap);
            cell.Object.AddComponent<HitBox>();
            cell.Object.AddComponent<ScrollDrag>();
            foreach (var tile in cell.EquipmentObjects)
            {
                tile?.Object.AddComponent<ScrollDrag>();
            }
            list.vInventoryCell[i] = cell;
        }
        list.InventorySortButtons = new Button?[s_sortKeys.Length];
        list.InventorySortButtonsSprite = new Sprite?[s_sortKeys.Length];
        var by = y - height / 2 - 40;
        for (var i = 0; i < s_sortKeys.Length; i++)
        {
            var kind = (SortType)i;
            var button = LayoutKit.Button(f, SortOtherSprite, "SortButton" + DecimalNames.Get(i + 1), s_sortKeys[i], 120, 56, 3, out var caption)
                .At(-250 + 125 * i, by).Runs(() => list.Sort(kind));
            caption.GetUILabel().FontSize(20).MaxLines(1);
            list.InventorySortButtons[i] = button;
            list.InventorySortButtonsSprite[i] = button.Object.GetComponent<Sprite>();
        }
        // a dark button: its caption in the light text colour (the kit's dark caption colour is for the light buttons)
        LayoutKit.Button(f, "kit_panel_inner", "InventoryPlusButton", "CraftingInventoryPlusText", 100, 56, 3, out var plusCaption).At(265, by).Runs(plusInventory);
        plusCaption.GetUILabel().Color(LayoutKit.TextColor);
        return list;
    }
}
