using System.Numerics;
using QMData;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// The weapon collection: one page per grade, one tile per weapon group in the table's order; a
/// group never obtained is covered. It only shows. A lock cover is drawn as its row is filled, so
/// a weapon obtained while the book is open shows once its row is filled again.
/// </summary>
[ScenePopup(PopupType.CollectPopup)]
public sealed partial class CollectPopup : PopupBase, ISettingPopup
{
    public const int PoolSize = 8;
    public const int Lead = 2;
    public const int GradeCount = 7;

    /// <summary>The row of a 720-wide layout.</summary>
    public static readonly Vector2 DesignRow = new(660, 165);

    public QMLabel GoldLabel = null!;
    public QMLabel CashLabel = null!;
    public ScrollView CollectPopupScrollView = null!;
    public Grid? CollectItemGrid;
    public CollectItemCell[] vCollectItemCell = [];
    public List<WeaponInfo> vCollectItemList = [];
    public Toggle? Grade1ToggleObject;
    public int sItemInventoryValue = Lead;
    public Vector2 CollectItemCellSize = DesignRow;
    public QMButton CloseButton = null!;
    private CombinationBalance? _balance;

    private CombinationBalance Balance => _balance ??= new CombinationBalance(GoldLabel, CashLabel);
    public DataManager DM = null!;

    private RecycledRows? _rows;
    private float _startY;

    /// <summary>The recycling cursor: the rows show list rows cursor - 2 to cursor + 5.</summary>
    public int CollectItemCellIndex => _rows?.Index ?? Lead;

    public override void InitializePopup()
    {
        WireDialog();
        DM = DataManager.instance;
        CloseButton.NoButtonFlag = true;
    }

    /// <summary>While shown, the balance labels follow the wallet, redrawn while the popup is on top.</summary>
    public override void EnablePopup()
    {
        LayoutKit.StackPanels(m_Panel, CollectPopupScrollView.Panel);
        DM ??= DataManager.instance;
        Balance.Listen(this, DM.Wallet.Gold, () => DM.sGold, DM.Wallet.Cash, () => DM.sCash);
    }

    public override void DisablePopup() => Balance.Stop();

    public override void LateUpdatePopup() => Balance.Step();

    /// <summary>The greatest cursor for a page of that many entries: (count - 1) / 5 - 5.</summary>
    public static int ScrollLimit(int count) => (count - 1) / InventoryCell.TilesPerRow - 5;

    /// <summary>Opens the book on the one-star page.</summary>
    public void Setting()
    {
        Balance.Set(DM.sGold, DM.sCash);
        if (Grade1ToggleObject is { } first)
        {
            first.Value = true;
        }
        GradeButtonProcess(0);
    }

    public void ClickGradeButton1() => GradeButtonProcess(0);

    public void ClickGradeButton2() => GradeButtonProcess(1);

    public void ClickGradeButton3() => GradeButtonProcess(2);

    public void ClickGradeButton4() => GradeButtonProcess(3);

    public void ClickGradeButton5() => GradeButtonProcess(4);

    public void ClickGradeButton6() => GradeButtonProcess(5);

    public void ClickGradeButton7() => GradeButtonProcess(6);

    /// <summary>Shows the page of a grade (0-6) from its start.</summary>
    public void GradeButtonProcess(int grade)
    {
        vCollectItemList = DM.CollectPage(grade);
        sItemInventoryValue = ScrollLimit(vCollectItemList.Count);
        CollectInitialize();
    }

    /// <summary>Sizes the rows and fills the first eight.</summary>
    public void CollectInitialize()
    {
        var w = MainBackgroundSprite?.Width ?? FrameWidth;
        if (DM.ScreenSize.X > 0)
        {
            w = Math.Min(w, DM.ScreenSize.X);
        }
        CollectItemCellSize = DesignRow * (w / 720f);
        if (CollectItemGrid is not null)
        {
            CollectItemGrid.CellWidth = CollectItemCellSize.X;
            CollectItemGrid.CellHeight = CollectItemCellSize.Y;
        }
        var rows = new SceneObject[vCollectItemCell.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var cell = vCollectItemCell[i];
            rows[i] = cell.CellTrans ?? cell.Object;
            cell.GetComponent<Widget>()?.SetSize(CollectItemCellSize.X, CollectItemCellSize.Y);
        }
        _rows = new RecycledRows(rows, Lead, (slot, row) => vCollectItemCell[slot].Init(row))
        {
            RowHeight = CollectItemCellSize.Y,
            Max = sItemInventoryValue,
        };
        _rows.LayOut(-CollectItemCellSize.Y / 2);
        // the first row's top at the clip's top, measured on the rows where they now stand (the
        // last page may have left them recycled far down)
        CollectPopupScrollView.ResetPosition();
        _startY = CollectPopupScrollView.Object.LocalPosition.Y;
    }

    /// <summary>A legend-forge tile of the book: its entry opens.</summary>
    public void SelectItem(LegendForgeObject io) =>
        PopupManager.Open<LegendForgeItemPopup>(PopupType.LegendForgeItemPopup)?.Setting(io.mObjectIndex);

    public override void UpdatePopup()
    {
        _rows?.Follow(CollectPopupScrollView, CollectPopupScrollView.Object.LocalPosition.Y - _startY);
    }

}

/// <summary>One row of the collection: five tiles, row c showing entries 5c to 5c + 4 of the page.</summary>
public sealed class CollectItemCell : Component
{
    public CollectItemObject[] CollectObjects = [];
    public SceneObject? CellTrans;
    public int mCellIndex;

    protected override void Awake() => CellTrans ??= Object;

    public void Init(int cellIndex)
    {
        mCellIndex = cellIndex;
        for (var i = 0; i < CollectObjects.Length; i++)
        {
            CollectObjects[i].ObjectInit(InventoryCell.TilesPerRow * cellIndex + i);
        }
    }
}

/// <summary>One tile of the collection: a group's first template, covered until the group is obtained.</summary>
public sealed class CollectItemObject : WeaponTemplateTile
{
    public CollectPopup? mParentPopup;

    public void ObjectInit(int index)
    {
        mObjectIndex = index;
        if (mParentPopup is not { } book || index < 0 || index >= book.vCollectItemList.Count)
        {
            Empty();
            return;
        }
        var w = book.vCollectItemList[index];
        Setting(w, !DataManager.instance.IsCollected(w));
    }
}
