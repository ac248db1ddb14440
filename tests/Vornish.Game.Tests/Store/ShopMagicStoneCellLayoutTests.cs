/*
 * Measures the magic-stone cells in the two places that show them, the shop's first tab and the
 * separate magic-stone popup. One shared check compares the right edge of each title and comment
 * with the left edge of the buy button. The edges are local coordinates, so the check depends on a
 * common parent.
 */
using QMDefine;
using QMPopup;
using QMStore;
using Vornish.Engine;

namespace Vornish.Game.Tests.Store;

/// <summary>The magic-stone offers as the player reads them: no title or line runs under the buy button.</summary>
public sealed class ShopMagicStoneCellLayoutTests
{
    // the right edge of a widget and the left edge of another, in their common parent's frame
    private static float Right(Widget w) => w.Object.LocalPosition.X + w.LocalRect.X + w.LocalRect.Width;

    private static float Left(Widget w) => w.Object.LocalPosition.X + w.LocalRect.X;

    private static void ClearOfTheButton(IEnumerable<MagicStoneCell> cells)
    {
        var checkedCells = 0;
        // The video cell is left out here and in the count below.
        foreach (var cell in cells.Where(c => c.mCellIndex != MagicStoneCell.VideoCell))
        {
            var button = cell.mBuyButtonObject!.GetComponent<Widget>()!;
            // Edges measured under different parents could not be compared.
            Assert.Same(button.Object.Parent, cell.mTitleLabel!.Object.Parent);
            foreach (var label in new[] { cell.mTitleLabel, cell.mCommentLabel! })
            {
                var text = label.GetUILabel();
                Assert.True(Right(text) < Left(button),
                    $"cell {cell.mCellIndex}: '{text.Text}' reaches {Right(text)}, the buy button starts at {Left(button)}");
                // Printed text can be wider than its label, which the edge check would miss. Half
                // a unit is allowed for rounding.
                Assert.True(text.PrintedSize.X <= text.Width + 0.5f, $"cell {cell.mCellIndex}: '{text.Text}' is wider than its label");
            }
            checkedCells++;
        }
        // Keeps an empty or short cell list from passing unnoticed.
        Assert.Equal(MagicStoneCell.CellCount - 1, checkedCells);
    }

    [Fact]
    public void The_offers_titles_and_lines_end_before_the_buy_button_in_the_shop_and_in_the_magic_stone_shop()
    {
        using var w = new ShopWorld();
        var shop = w.OpenShop();
        ClearOfTheButton(shop.vMagicStoneCell.Select(c => c.Object.GetComponent<MagicStoneCell>()!));

        w.Dm.MagicStoneLackGotoShop();
        w.Settle();
        var stoneShop = PopupManager.instance.GetPopup<MagicStoneShopPopup>(PopupType.MagicStoneShopPopup)!;
        ClearOfTheButton(stoneShop.vMagicStoneCell);
    }
}
