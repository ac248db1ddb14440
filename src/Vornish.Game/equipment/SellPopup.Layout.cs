/*
 * Builds the sale dialog under the given root and hands its widgets to the fields the popup's
 * logic writes. The gold figure stays empty until Setting binds a weapon; from then on the check
 * box and the two sale buttons drive what is shown and sold.
 */
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Equipment;

public sealed partial class SellPopup
{
    /// <summary>The scene popup: the weapon's name, the gold it brings, the "all of this grade" switch and the two sales.</summary>
    public static void Build(SceneObject root)
    {
        // Added first, since the close mark, check box and sale buttons bind methods of this
        // instance.
        var popup = root.AddComponent<SellPopup>();
        var f = LayoutKit.Dialog(popup, root, 620, 560, "");
        popup.CloseButton = LayoutKit.CloseMark(f, 275, 245, 6).Runs(popup.DeleteMethod);
        popup.SellTitleLabel = LayoutKit.Label(f, "SellTitleLabel", "SellPopup_TitleText", 32, LayoutKit.TitleColor, 480, 50, 3, 0, 220);
        f.Sprite("kit_panel_inner", "GoldBack").Sliced().Size(420, 70).At(0, 120).Depth(2);
        f.Sprite(LayoutKit.GoldIcon, "GoldIcon").Size(48, 48).At(-160, 120).Depth(3);
        // Right-aligned at 180 and 300 wide, so it starts at -120, clear of the icon ending at
        // -136.
        popup.GoldCountLabel = LayoutKit.Label(f, "GoldCountLabel", "", 30, LayoutKit.TextColor, 300, 48, 3, 180, 120, Pivot.Right);
        popup.CheckSprite = LayoutKit.CheckBox(f, "SellPopup_AllCheckText", -200, 20, popup.ClickAllSell, out popup.DisassembleAllCheckLabel);
        LayoutKit.Button(f, "kit_button_yellow", "SellButton", "SellPopup_SellButtonText", 240, 110, 3, out _).At(-140, -150).Runs(popup.ClickSPOkay);
        LayoutKit.PriceButton(f, "kit_button_blue", "DoubleSellButton", "SellPopup_DoubleButtonText", LayoutKit.MagicStoneIcon, 140, -150,
            popup.ClickMagicStoneOkay, out popup.MagicStoneCountLabel, out _);
    }
}
