/*
 * Builds the message box's object tree under a given root and stores the parts in the popup's
 * fields, which InitializePopup and SetText rely on later.
 */
using QMDefine;
using Vornish.Engine;

namespace QMPopup;

public sealed partial class TextPopup
{
    /// <summary>The template "Prefab/Popup/TextPopup": a frame with the message, an OK button and a close mark.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<TextPopup>();
        popup.ePopupType = PopupType.TextPopup;
        root.AddComponent<Panel>();
        var ui = UiBuilder.Under(root);
        popup.BackgroundSprite = LayoutKit.Backdrop(ui, out _);
        var frame = LayoutKit.DialogFrame(ui, 600, 420, out _, out _, out _);
        popup.MainBackgroundSprite = frame;
        frame.Object.AddComponent<HitBox>();
        var f = UiBuilder.Under(frame.Object);
        // Starts empty until SetText fills it. Centred at 40 and 250 high, it ends at -85, 15
        // above the OK button's top edge at -100.
        f.Label("", "TextLabel").FontSize(28).Color(LayoutKit.TextColor).Size(540, 250).At(0, 40).Depth(2).Ref(out popup.TextLabel);
        LayoutKit.Button(f, "kit_button_yellow", "OkButton", "Common_Okay", 240, 80, 3, out var ok).At(0, -140).Runs(popup.ClosePopup);
        popup.OKLabel = ok.GetUILabel();
        // Hidden from the start: at x 140 its left edge is 20, so it would overlap the centred OK
        // button, which reaches 120.
        LayoutKit.Button(f, "kit_button_grey", "CancelButton", "Common_Cancel", 240, 80, 3, out var cancel, no: true)
            .At(140, -140).Active(false).Runs(popup.ClosePopup);
        popup.CancelLabel = cancel.GetUILabel();
        popup.CloseButton = LayoutKit.CloseMark(f, 270, 180, 4).Runs(popup.ClosePopup);
    }
}
