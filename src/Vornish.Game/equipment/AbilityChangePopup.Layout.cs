/*
 * Builds the confirmation's widgets under the root and stores in the popup's fields those its
 * other methods need. Setting later writes title, comment and price, so these labels start empty.
 * The green button runs ClickYesButton, which acts once per Setting; the close mark runs
 * DeleteMethod.
 */
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Equipment;

public sealed partial class AbilityChangePopup
{
    /// <summary>The dialog: title, comment, the price by its magic-stone icon, and the buy button.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<AbilityChangePopup>();
        var f = LayoutKit.Dialog(popup, root, 560, 460, "");
        popup.AbilityChangeTitleLabel = LayoutKit.Label(f, "AbilityChangeTitleLabel", "", 32, LayoutKit.TitleColor, 480, 50, 3, 0, 180);
        popup.AbilityChangeCommentLabel = LayoutKit.Label(f, "AbilityChangeCommentLabel", "", 24, LayoutKit.TextColor, 480, 160, 3, 0, 50);
        f.Sprite("ui_main_6", "MagicStoneIcon").Size(44, 44).At(-60, -70).Depth(3);
        // Pivoted left at x -30, the price starts just past the icon, which ends at -60 + 22 =
        // -38.
        popup.MagicStoneLabel = LayoutKit.Label(f, "MagicStoneLabel", "", 28, LayoutKit.TextColor, 160, 44, 3, -30, -70, Pivot.Left);
        LayoutKit.Button(f, "kit_button_green", "YesButton", "AbilityChangeBuyText", 200, 70, 3, out var caption).At(0, -170).Runs(popup.ClickYesButton);
        popup.BuyButtonLabel = caption;
        popup.CloseButton = LayoutKit.CloseMark(f, 245, 195, 6).Runs(popup.DeleteMethod);
    }
}
