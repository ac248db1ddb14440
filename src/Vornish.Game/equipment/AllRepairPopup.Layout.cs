/*
 * Builds the repair dialog's widgets and stores in the popup's fields those its other methods
 * need. InitializePopup needs CloseButton set, and Setting writes the sum into MagicStoneLabel, so
 * Build has to run before both. The yellow button runs ClickYesButton, which works the sum out
 * again before paying.
 */
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Equipment;

public sealed partial class AllRepairPopup
{
    /// <summary>The scene popup: a title, a word on the repair of every party, the gold sum and the button.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<AllRepairPopup>();
        var f = LayoutKit.Dialog(popup, root, 600, 500, "");
        popup.CloseButton = LayoutKit.CloseMark(f, 265, 215, 6).Runs(popup.DeleteMethod);
        popup.BuyTitleLabel = LayoutKit.Label(f, "BuyTitleLabel", "AllRepairPopup_TitleText", 32, LayoutKit.TitleColor, 460, 50, 3, 0, 190);
        popup.BuyCommentLabel = LayoutKit.Label(f, "BuyCommentLabel", "AllRepairPopup_CommentText", 24, LayoutKit.TextColor, 520, 130, 3, 0, 70);
        f.Sprite("kit_panel_inner", "SumBack").Sliced().Size(300, 64).At(0, -40).Depth(2);
        f.Sprite(LayoutKit.GoldIcon, "GoldIcon").Size(44, 44).At(-110, -40).Depth(3);
        // Holds the gold sum, despite its name. Pivoted right at x 120, it stays inside the
        // panel's edge at 150.
        popup.MagicStoneLabel = LayoutKit.Label(f, "MagicStoneLabel", "", 28, LayoutKit.TextColor, 200, 44, 3, 120, -40, Pivot.Right);
        LayoutKit.Button(f, "kit_button_yellow", "BuyButton", "AllRepairPopup_ButtonText", 260, 84, 3, out popup.BuyButtonLabel)
            .At(0, -160).Runs(popup.ClickYesButton);
    }
}
