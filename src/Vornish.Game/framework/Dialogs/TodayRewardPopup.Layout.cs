/*
 * Builds the reward popup's tree under the given root and stores in the popup's fields the parts
 * used after building. Title and list start as empty labels, so their text has to be set
 * afterwards.
 */
using Vornish.Engine;

namespace QMPopup;

public sealed partial class TodayRewardPopup
{
    /// <summary>The scene popup and the template "Prefab/Popup/TodayRewardPopup": title, the reward list, OK.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<TodayRewardPopup>();
        root.AddComponent<Panel>();
        var ui = UiBuilder.Under(root);
        popup.BackgroundSprite = LayoutKit.Backdrop(ui, out _);
        var frame = LayoutKit.DialogFrame(ui, 620, 560, out _, out _, out _);
        popup.MainBackgroundSprite = frame;
        // The frame takes touches itself, so a tap on the dialog does not count as one on the
        // backdrop.
        frame.Object.AddComponent<HitBox>();
        var f = UiBuilder.Under(frame.Object);
        f.Sprite("kit_title_ribbon", "TitleRibbon").Sliced().Size(440, 72).At(0, 230).Depth(2);
        popup.TitleLabel = LayoutKit.Text(f, "TitleLabel", "", 34, LayoutKit.TitleColor, 380, 50, 3).At(0, 234);
        f.Sprite("kit_panel_inner", "ListBackground").Sliced().Size(540, 300).At(0, 20).Depth(2);
        // Shares the panel's centre; 500 by 270 inside 540 by 300 leaves margins of 20 at the
        // sides and 15 above and below.
        popup.GetLabel = LayoutKit.Text(f, "GetLabel", "", 28, LayoutKit.TextColor, 500, 270, 3).At(0, 20);
        LayoutKit.Button(f, "kit_button_yellow", "OkButton", "Common_Okay", 240, 80, 3, out _).At(0, -200).Runs(popup.ClickOkay);
        // Sits 30 in from the frame's top right corner (310, 280) and runs its own handler, not
        // the OK button's.
        popup.CloseButton = LayoutKit.CloseMark(f, 280, 250, 4).Runs(popup.CloseOfflineRewardPopup);
    }
}
