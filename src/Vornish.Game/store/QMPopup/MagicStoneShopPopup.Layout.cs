/*
 * Builds the object tree of the magic-stone shop: the frame, a line with the gold and cash
 * balances, and a scrolling list of offer cells. The balance labels start blank and are written by
 * ShowGold and ShowCash. The cells are only created here; MagicStoneInitialize sizes and arranges
 * them each time the shop is laid out.
 */
using QMStore;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

public sealed partial class MagicStoneShopPopup
{
    public const float FrameWidth = 720f;
    public const float FrameHeight = 1120f;
    public const float ListWidth = 680f;
    public const float ListHeight = 880f;
    /// <summary>
    /// MagicStoneInitialize repeats 660 by 180 as literals and scales them by the narrower of
    /// screen and frame over 720, so a width of 640 gives cells of about 587 by 160. Change both
    /// places together.
    /// </summary>
    public const float CellWidth = 660f;
    public const float CellHeight = 180f;

    /// <summary>The magic-stone shop's tree: the wallet, and the list of the seven offers.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<MagicStoneShopPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "MagicStoneShopPopup_Title");
        popup.CloseButton = LayoutKit.CloseMark(f, FrameWidth / 2 - 40, FrameHeight / 2 - 35, 6).Runs(popup.ClickClose);
        f.Sprite("ui_main_5", "GoldIcon").Size(44, 44).At(-300, FrameHeight / 2 - 110).Depth(3);
        popup.GoldLabel = LayoutKit.Label(f, "GoldLabel", "", 28, LayoutKit.TextColor, 240, 44, 3, -270, FrameHeight / 2 - 110, Pivot.Left).OneLine();
        f.Sprite("ui_main_6", "CashIcon").Size(44, 44).At(40, FrameHeight / 2 - 110).Depth(3);
        popup.CashLabel = LayoutKit.Label(f, "CashLabel", "", 28, LayoutKit.TextColor, 240, 44, 3, 70, FrameHeight / 2 - 110, Pivot.Left).OneLine();

        popup.MagicStoneScrollView = LayoutKit.List(f, "MagicStoneScrollView", ListWidth, ListHeight, 0, -60, CellHeight, out var grid);
        popup.MagicStoneGrid = grid;
        popup.MagicStonePanel = popup.MagicStoneScrollView.Panel;
        // MagicStoneInitialize hands this inactive holder to MagicStoneCell.LayOut along with the
        // grid, and lays nothing out if either is null.
        popup.BackupMagicStoneCellParent = f.Object("BackupMagicStoneCellParent").Active(false);
        var cells = UiBuilder.Under(grid.Object);
        popup.vMagicStoneCell = new MagicStoneCell[MagicStoneCell.CellCount];
        for (var k = 0; k < MagicStoneCell.CellCount; k++)
        {
            popup.vMagicStoneCell[k] = MagicStoneCell.Build(cells, "MagicStoneCell" + k, CellWidth, CellHeight);
        }
    }
}
