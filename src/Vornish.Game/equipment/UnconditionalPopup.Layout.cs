/*
 * Builds the boost offer's dialog, whose chance and price are filled in by Setting and whose
 * button leads to ClickOkay.
 */
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Equipment;

public sealed partial class UnconditionalPopup
{
    /// <summary>The scene popup: the boosted chance, its price and the button that takes it.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<UnconditionalPopup>();
        var f = LayoutKit.Dialog(popup, root, 580, 460, "UnconditionalPopup_TitleText");
        popup.CloseButton = LayoutKit.CloseMark(f, 255, 195, 6).Runs(popup.ClosePopup);
        // Setting puts twice the given percent into this text, so 20 shows as 40.
        popup.UnconditionPercentLabel = LayoutKit.Label(f, "UnconditionPercentLabel", "UnconditionalPopup_PercentText", 26, LayoutKit.TextColor, 500, 130, 3, 0, 60);
        // ClickOkay compares the balance with the same BoostCost that Setting displays here.
        LayoutKit.PriceButton(f, "kit_button_blue", "OkayButton", "UnconditionalPopup_ButtonText", LayoutKit.MagicStoneIcon, 0, -130,
            popup.ClickOkay, out popup.MagicStoneLabel, out _);
    }
}
