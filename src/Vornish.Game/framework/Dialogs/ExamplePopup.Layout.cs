using Vornish.Engine;

namespace QMPopup;

public sealed partial class ExamplePopup
{
    /// <summary>The popup's tree: its panel, the backdrop, and a frame with the close mark at its corner.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<ExamplePopup>();
        LayoutKit.Dialog(popup, root, 560, 400, "", popup.ClosePopup, out popup.CloseButton);
    }
}
