using System.Numerics;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// The legend forge: its entries four to a row in seven recycled rows (a tap opens the entry), and
/// six hammers sold for magic stones. The balances are rebirth points and magic stones.
/// </summary>
[ScenePopup(PopupType.LegendForgePopup)]
public sealed partial class LegendForgePopup : PopupBase, ISettingPopup
{
    public const int PoolSize = 7;
    public const int Lead = 2;
    public const int PerRow = 4;

    /// <summary>The row of a 710-wide frame.</summary>
    public static readonly Vector2 DesignRow = new(640, 190);

    public QMLabel GoldLabel = null!;
    public QMLabel CashLabel = null!;
    public ScrollView LegendForgeScrollView = null!;
    public Grid? LegendForgeGrid;
    public LegendItemCell[] vLegendItemCell = [];
    public int sItemInventoryValue = Lead;
    public Vector2 LegendForgeCellSize = DesignRow;
    public int ReinforceItemSelectIndex;
    public QMLabel[] HammerLabels = [];
    private CombinationBalance? _balance;

    private CombinationBalance Balance => _balance ??= new CombinationBalance(GoldLabel, CashLabel);
    public QMLabel[] HammerPriceLabels = [];
    public QMButton CloseButton = null!;
    public DataManager DM = null!;

    private RecycledRows? _rows;
    private float _startY;

    /// <summary>The recycling cursor: the rows show list rows cursor - 2 to cursor + 4.</summary>
    public int LegendForgeCellIndex => _rows?.Index ?? Lead;

    public override void InitializePopup()
    {
        WireDialog();
        DM = DataManager.instance;
        CloseButton.NoButtonFlag = true;
    }

    /// <summary>While shown, the balance labels follow the wallet, redrawn while the popup is on top.</summary>
    public override void EnablePopup()
    {
        LayoutKit.StackPanels(m_Panel, LegendForgeScrollView.Panel);
        DM ??= DataManager.instance;
        Balance.Listen(this, DM.Wallet.RebirthPoint64, () => DM.sRebirthPoint64, DM.Wallet.Cash, () => DM.sCash);
    }

    public override void DisablePopup() => Balance.Stop();

    public override void LateUpdatePopup() => Balance.Step();

    /// <summary>The greatest cursor for that many entries: (entries - 1) / 4 - 4.</summary>
    public static int ScrollLimit(int entries) => Math.Max(Lead, (entries - 1) / PerRow - 4);

    /// <summary>Shows the balances and the entries from the start.</summary>
    public void Setting()
    {
        Balance.Set(DM.sRebirthPoint64, DM.sCash);
        for (var i = 0; i < HammerLabels.Length && i < Common.BuyReinforceItem.Length; i++)
        {
            HammerLabels[i].ForceText("+" + DecimalNames.Get(i + 1));
            HammerPriceLabels[i].ForceText(Common.Format(Common.numberFormat, Common.BuyReinforceItem[i]));
        }
        sItemInventoryValue = ScrollLimit(DM.mLegendForgeInfoList.Count);
        LegendForgeInitialize();
    }

    /// <summary>Sizes the rows to the frame and binds them to the first seven list rows.</summary>
    public void LegendForgeInitialize()
    {
        var w = MainBackgroundSprite?.Width ?? FrameWidth;
        LegendForgeCellSize = DesignRow * (w / 710f);
        if (LegendForgeGrid is not null)
        {
            LegendForgeGrid.CellWidth = LegendForgeCellSize.X;
            LegendForgeGrid.CellHeight = LegendForgeCellSize.Y;
        }
        var rows = new SceneObject[vLegendItemCell.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var cell = vLegendItemCell[i];
            rows[i] = cell.CellTrans ?? cell.Object;
            cell.GetComponent<Widget>()?.SetSize(LegendForgeCellSize.X, LegendForgeCellSize.Y);
        }
        _rows = new RecycledRows(rows, Lead, (slot, row) => vLegendItemCell[slot].Init(row))
        {
            RowHeight = LegendForgeCellSize.Y,
            Max = sItemInventoryValue,
        };
        _rows.LayOut(-LegendForgeCellSize.Y / 2);
        // the first row's top at the clip's top, measured on the rows where they now stand (the
        // last showing may have left them recycled far down)
        LegendForgeScrollView.ResetPosition();
        _startY = LegendForgeScrollView.Object.LocalPosition.Y;
    }

    /// <summary>Redraws the seven rows.</summary>
    public void InventoryRefresh()
    {
        foreach (var cell in vLegendItemCell)
        {
            cell.Refresh();
        }
    }

    /// <summary>A tap on an entry opens it.</summary>
    public void SelectItem(LegendForgeObject io)
    {
        if (io.mObjectIndex != -1)
        {
            PopupManager.Open<LegendForgeItemPopup>(PopupType.LegendForgeItemPopup)?.Setting(io.mObjectIndex);
        }
    }

    // ---- the hammers ---------------------------------------------------------------------------

    public void ClickBuyReinforceItem1() => BuyReinforceItem(0);

    public void ClickBuyReinforceItem2() => BuyReinforceItem(1);

    public void ClickBuyReinforceItem3() => BuyReinforceItem(2);

    public void ClickBuyReinforceItem4() => BuyReinforceItem(3);

    public void ClickBuyReinforceItem5() => BuyReinforceItem(4);

    public void ClickBuyReinforceItem6() => BuyReinforceItem(5);

    /// <summary>Asks before a hammer is bought (nothing when the inventory is full).</summary>
    public void BuyReinforceItem(int selectindex)
    {
        if ((uint)selectindex >= (uint)Common.BuyReinforceItem.Length || DM.isInventoryFullAndAdvice(0))
        {
            return;
        }
        ReinforceItemSelectIndex = selectindex;
        PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup)?.Setting(
            TextManager.Format("HammerBuyTitleText", selectindex + 1),
            TextManager.Format("HammerBuyCommentText", selectindex + 1, Common.BuyReinforceItem[selectindex]),
            false, CompleteBuyReinforece, Cancel, true);
    }

    /// <summary>The hammer bought: the price paid, the item listed; or the shop offered when the stones are short.</summary>
    public void CompleteBuyReinforece()
    {
        var pm = PopupManager.instance;
        var i = ReinforceItemSelectIndex;
        var price = Common.BuyReinforceItem[i];
        // the room again: boss drops may have filled the inventory while the question was open. The
        // question goes; the full inventory's offer of a row (or its toast) takes its place
        if (DM.isInventoryFull(0))
        {
            Cancel();
            DM.isInventoryFullAndAdvice(0);
            return;
        }
        if (DM.sCash < price)
        {
            var title = TextManager.GetText("MagicStoneLackTitleText");
            var comment = TextManager.GetText("MagicStoneLackCommentText");
            (pm.GetPopup<SelectPopup>(PopupType.SelectPopup) ?? pm.CreatePopup<SelectPopup>(PopupType.SelectPopup))
                ?.Setting(title, comment, false, DM.MagicStoneLackGotoShop, Cancel, true);
            return;
        }
        // a hammer the table lacks is not paid for
        if (!DM.Weapons.TryBuyHammer(i))
        {
            Cancel();
            return;
        }
        pm.CreateToast(TextManager.GetText("Common_BuyComplete"), false);
        Cancel();
    }

    public void Cancel() => PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);

    public override void UpdatePopup()
    {
        _rows?.Follow(LegendForgeScrollView, LegendForgeScrollView.Object.LocalPosition.Y - _startY);
    }

}

/// <summary>One row of the forge's list: four entries, row c showing entries 4c to 4c + 3.</summary>
public sealed class LegendItemCell : Component
{
    public LegendForgeObject[] LegendObjects = [];
    public SceneObject? CellTrans;
    public int mCellIndex;

    protected override void Awake() => CellTrans ??= Object;

    public void Init(int CellIndex)
    {
        mCellIndex = CellIndex;
        for (var i = 0; i < LegendObjects.Length; i++)
        {
            LegendObjects[i].ObjectInit(LegendForgePopup.PerRow * CellIndex + i);
        }
    }

    public void Setting(int CellIndex) => Init(CellIndex);

    public void Refresh()
    {
        for (var i = 0; i < LegendObjects.Length; i++)
        {
            LegendObjects[i].Refresh(LegendForgePopup.PerRow * mCellIndex + i);
        }
    }

    public void Empty()
    {
        foreach (var o in LegendObjects)
        {
            o.Empty();
        }
    }

    public void UnSelect()
    {
        foreach (var o in LegendObjects)
        {
            o.SelectRectSprite?.SetActive(false);
        }
    }
}
