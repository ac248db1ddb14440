using Vornish.Engine;
using Vornish.Game.Equipment;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

public sealed partial class ItemManageTimeBuyPopup
{
    /// <summary>
    /// The popup's tree: four offer rows, each its minutes and, for the three that can be bought,
    /// the price and a buy button (the fourth row only shows its minutes).
    /// </summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<ItemManageTimeBuyPopup>();
        var f = ItemManagePopup.TitledFrame(root, popup, 640, 760, "ItemManagerTimeBuyText");

        string?[] icons = ["kit_magic_powder", "ui_main_6", null, null];
        Action?[] buys = [popup.ClickBuyItemFromMagicPowder, popup.ClickBuyItemFromMagicStone, popup.ClickBuyItemCash1, null];
        popup.CommentLabel = new QMLabel[4];
        popup.ProductCostLabel = new QMLabel[3];
        for (var k = 0; k < 4; k++)
        {
            var y = 220 - 150 * k;
            var row = f.Sprite("kit_row", $"Offer{k + 1}").Sliced().Size(580, 130).At(0, y).Depth(2);
            var r = UiBuilder.Under(row.Object);
            popup.CommentLabel[k] = LayoutKit.Text(r, "CommentLabel", "", 26, LayoutKit.TextColor, 300, 100, 3).At(-120, 0);
            if (buys[k] is not { } buy)
            {
                continue;
            }
            // icon, price and button side by side: the price (the powder held grows with play) shrinks
            // within its own box, which ends where the button begins
            if (icons[k] is { } icon)
            {
                r.Sprite(icon, "CostIcon").Size(40, 40).At(55, 0).Depth(3);
            }
            popup.ProductCostLabel[k] = LayoutKit.Text(r, "CostLabel", "", 24, LayoutKit.TextColor, 80, 40, 3).At(117, 0).OneLine();
            LayoutKit.Button(r, "kit_button_yellow", "BuyButton", "ItemManageBuyText", 120, 70, 3, out _).At(220, 0).Runs(buy).Paying();
        }
        popup.CloseButton = LayoutKit.CloseMark(f, 290, 350, 4).Runs(popup.ClosePopup);
    }
}
