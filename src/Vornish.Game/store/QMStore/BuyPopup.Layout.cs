/*
 * Builds the payment dialog's widgets and hands them to the popup's fields, which must be set
 * before InitializePopup touches CloseButton and Setting writes the texts.
 */
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;

namespace QMStore;

public sealed partial class BuyPopup
{
    /// <summary>The dialog's tree: title, comment, the price in magic stones and the buy button.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<BuyPopup>();
        var f = LayoutKit.Dialog(popup, root, 600, 520);
        popup.BuyTitleLabel = LayoutKit.Text(f, "TitleLabel", "", 34, LayoutKit.TitleColor, 520, 50, 3).At(0, 200);
        popup.BuyCommentLabel = LayoutKit.Text(f, "CommentLabel", "", 26, LayoutKit.TextColor, 520, 170, 3).At(0, 60);
        f.Sprite("ui_main_6", "MagicStoneIcon").Size(48, 48).At(-60, -85).Depth(3);
        // The left pivot fixes the price's start at x -25, so longer numbers grow rightwards,
        // clear of the icon ending at -60 + 24 = -36.
        popup.MagicStoneLabel = LayoutKit.Label(f, "MagicStoneLabel", "", 32, LayoutKit.TitleColor, 200, 48, 3, -25, -85, Pivot.Left);
        LayoutKit.Button(f, "kit_button_yellow", "YesButton", "Common_Buy", 260, 84, 3, out popup.BuyButtonLabel).At(0, -185).Runs(popup.ClickYesButton).Paying();
        // Closing here neither pays nor runs the caller's action.
        popup.CloseButton = LayoutKit.CloseMark(f, 265, 225, 4).Runs(popup.DeleteMethod);
    }
}
