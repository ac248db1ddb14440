/*
 * Builds the offline reward's dialog; its close button and OK both end in DeleteMethod, which pays
 * the gold before closing.
 */
using Vornish.Engine;

namespace QMPopup;

public sealed partial class OfflineRewardPopup
{
    public const float FrameWidth = 600f;
    public const float FrameHeight = 520f;

    /// <summary>The offline reward's tree: the frame and title, what it is for, the gold, and OK.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<OfflineRewardPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "OfflineRewardTitleText", popup.CloseOfflineRewardPopup, out popup.CloseButton);
        LayoutKit.Label(f, "CommentLabel", "OfflineRewardCommentText", 26, LayoutKit.TextColor, 520, 90, 3, 0, 110);
        f.Sprite("kit_panel_inner", "MoneyBack").Sliced().Size(420, 100).At(0, -10).Depth(2).With(m =>
        {
            m.Sprite("ui_store_23", "GoldIcon").Size(72, 72).At(-150, 0).Depth(3);
            // Empty until Setting writes the gold, which may grow while the popup is shown.
            popup.MoneyLabel = LayoutKit.Label(m, "MoneyLabel", "", 36, LayoutKit.TitleColor, 280, 60, 3, 30, 0);
        });
        // ClickOkay is handed over without an amount: the popup's cost at the time of the click is
        // what gets paid.
        LayoutKit.Button(f, "kit_button_yellow", "OkButton", "Common_Okay", 240, 80, 3, out _).At(0, -170).Runs(popup.ClickOkay);
    }
}
