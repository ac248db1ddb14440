using Vornish.Engine;

namespace QMPopup;

public sealed partial class SelectPopup
{
    /// <summary>The dialog's tree: backdrop, frame with title and comment, the one- and two-button rows.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<SelectPopup>();
        root.AddComponent<Panel>();
        var ui = UiBuilder.Under(root);

        // the backdrop takes the taps beside the dialog; with the back key allowed, such a tap is the back key
        popup.BackgroundSprite = LayoutKit.Backdrop(ui, out _);
        popup.mBackKeyButton = popup.BackgroundSprite.Object.AddComponent<Button>();
        popup.mBackKeyButton.AddClick(popup.BackKeyButton);
        // the backdrop's alpha belongs to its fade: the button tints an empty widget instead
        popup.mBackKeyButton.Target = UiBuilder.Under(popup.BackgroundSprite.Object).Widget("PressTint", 0, 0);

        BuildQuestion(popup, ui, commentHeight: 230, commentY: 30, buttonWidth: 240, buttonX: 140);
    }
}
