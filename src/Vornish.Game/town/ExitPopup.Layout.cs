/*
 * Builds the exit dialog's object tree under the given root, adding the popup component first
 * because the fields filled and the click handlers wired below belong to that instance.
 */
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Town;

public sealed partial class ExitPopup
{
    /// <summary>The dialog's tree: backdrop, frame with title and question, exit and close.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<ExitPopup>();
        root.AddComponent<Panel>();
        var ui = UiBuilder.Under(root);
        popup.BackgroundSprite = LayoutKit.Backdrop(ui, out _);
        var frame = LayoutKit.DialogFrame(ui, 620, 420, out _, out _, out _);
        popup.MainBackgroundSprite = frame;
        frame.Object.AddComponent<HitBox>();
        // Texts and buttons are built under the frame, not the root, so their positions are
        // relative to the frame.
        var f = UiBuilder.Under(frame.Object);
        LayoutKit.Text(f, "TitleLabel", "ExitTitleText", 36, LayoutKit.TitleColor, 560, 50, 2).At(0, 150);
        LayoutKit.Text(f, "CommentLabel", "ExitCommentText", 28, LayoutKit.TextColor, 560, 160, 2).At(0, 30);
        // The two buttons sit at x -140 and 140, 280 apart; at 240 wide each, that leaves a gap of
        // 40.
        LayoutKit.Button(f, "kit_button_red", "ExitButton", "ExitButtonText", 240, 80, 3, out _).At(-140, -140).Runs(popup.ClickExit);
        popup.CloseButton = LayoutKit.Button(f, "kit_button_grey", "CloseButton", "Common_Cancel", 240, 80, 3, out _, no: true).At(140, -140)
            .Runs(popup.ClosePopup);
    }
}
