/*
 * Builds the factory popup's widgets and stores them in the popup's public fields, which Setting,
 * UpdatePopup and ClickGetItem write to later. The title, count, comment and countdown start empty
 * because their texts depend on the factory type given to Setting.
 */
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

public sealed partial class FreeFactoryPopup
{
    public const float FrameWidth = 600f;
    public const float FrameHeight = 640f;

    /// <summary>A factory's tree: the title, the uses left, what it gives, the countdown and the get button.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<FreeFactoryPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "", popup.CloseGamblePopup, out popup.CloseButton);
        f.Sprite("kit_title_ribbon", "TitleRibbon").Sliced().Size(440, 72).At(0, FrameHeight / 2 - 36).Depth(2);
        popup.TitleLabel = LayoutKit.Label(f, "TitleLabel", "", 32, LayoutKit.TitleColor, 380, 50, 3, 0, FrameHeight / 2 - 32);
        popup.TodayCountLabel = LayoutKit.Label(f, "TodayCountLabel", "", 26, LayoutKit.TextColor, 520, 40, 3, 0, 150);
        popup.CommentLabel = LayoutKit.Label(f, "CommentLabel", "", 24, LayoutKit.TextColor, 520, 100, 3, 0, 50);
        popup.ReaminTimeLabel = LayoutKit.Label(f, "ReaminTimeLabel", "", 26, LayoutKit.TitleColor, 520, 40, 3, 0, -60);
        var button = LayoutKit.Button(f, "kit_button_green", "GetButton", "FactoryGetText", 260, 84, 3, 0, -190, popup.ClickGetItem).Paying();
        // InitializePopup looks up its QMButton through this object, and the countdown tints that
        // button together with ButtonSprite, so both fields must come from the same button.
        popup.buttonObject = button.Object;
        popup.ButtonSprite = button.Object.GetComponent<Sprite>();
        popup.ButtonLabel = button.Object.GetComponentInChildren<QMLabel>(true);
    }
}
