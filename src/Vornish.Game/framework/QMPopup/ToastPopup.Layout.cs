using Vornish.Engine;

namespace QMPopup;

public sealed partial class ToastPopup
{
    /// <summary>Where toasts rest, in the lower part of the screen.</summary>
    public const float RestY = -300f;

    /// <summary>The characters a toast's label holds without growing (every message the game shows fits).</summary>
    public const int LongestText = 160;

    /// <summary>The template "Prefab/Popup/ToastPopup": a dark pill with one line of text; it takes no touches.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<ToastPopup>();
        root.AddComponent<Panel>();
        var ui = UiBuilder.Under(root);
        ui.Object("BackgroundPanel").At(0, RestY).With(b =>
        {
            b.Sprite("kit_toast", "BackgroundSprite").Sliced().Size(400, 72).Alpha(0).Depth(0).Setup(s => popup.BackgroundSprite = s);
            popup.TextLabel = LayoutKit.Text(b, "TextLabel", "", 28, LayoutKit.TextColor, 600, 40, 1);
            popup.TextLabel.GetUILabel().Overflow = TextOverflow.ResizeHeight;
            // sized once for the longest message, so that a toast shows its first text without growing them
            popup.TextLabel.GetUILabel().ReserveText(LongestText, 6);
            popup.TextLabel.GetUILabel().Alpha = 0;
        });
    }
}
