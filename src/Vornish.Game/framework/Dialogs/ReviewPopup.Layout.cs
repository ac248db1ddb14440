/*
 * Assembles the review dialog under the given root: popup component, panel and backdrop first,
 * then the shared question tree, which fills the popup's label and button fields.
 */
using Vornish.Engine;

namespace QMPopup;

public sealed partial class ReviewPopup
{
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<ReviewPopup>();
        root.AddComponent<Panel>();
        var ui = UiBuilder.Under(root);
        popup.BackgroundSprite = LayoutKit.Backdrop(ui, out _);
        // Buttons 260 wide centred at -145 and 145 leave a gap of 30 between them.
        BuildQuestion(popup, ui, commentHeight: 200, commentY: 10, buttonWidth: 260, buttonX: 145);
    }
}
