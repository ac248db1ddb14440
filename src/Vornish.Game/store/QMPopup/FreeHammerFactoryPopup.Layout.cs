/*
 * Builds the hammer factory's widgets and stores them in the fields that Setting and UpdatePopup
 * write to. One button serves both charging and collecting: it carries two captions, and Setting
 * shows the one that fits the charge count.
 */
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

public sealed partial class FreeHammerFactoryPopup
{
    public const float FrameWidth = 600f;
    public const float FrameHeight = 680f;

    /// <summary>The hammer factory's tree: the uses left, the charge gauge, the countdown, and the charge or get button.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<FreeHammerFactoryPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "FreeHammerFactory_TitleText", popup.CloseGamblePopup, out popup.CloseButton);
        popup.TodayCountLabel = LayoutKit.Label(f, "TodayCountLabel", "", 26, LayoutKit.TextColor, 520, 40, 3, 0, 180);
        f.Sprite("ui_legendforge_12", "HammerPicture").Size(110, 110).At(0, 80).Depth(3);
        f.Sprite("kit_bar_frame", "GaugeBack").Sliced().Size(440, 36).At(0, -10).Depth(3);
        // Centred on the frame and 10 smaller each way, which leaves a border of 5 around the
        // fill; the depths 3, 4 and 5 stack frame, fill and percentage.
        popup.FrontSprite = f.Sprite("kit_bar_fill_green", "FrontSprite").Size(430, 26).At(0, -10).Depth(4);
        popup.FrontSprite.Type = SpriteType.Filled;
        popup.ChargePercentLabel = LayoutKit.Label(f, "ChargePercentLabel", "", 22, LayoutKit.TextColor, 200, 30, 5, 0, -10);
        popup.RemainTimeLabel = LayoutKit.Label(f, "RemainTimeLabel", "", 26, LayoutKit.TitleColor, 520, 40, 3, 0, -80);
        var button = LayoutKit.Button(f, "kit_button_green", "Button", "", 260, 84, 3, 0, -210, popup.ClickGetItem).Paying();
        popup.buttonObject = button.Object;
        popup.ButtonSprite = button.Object.GetComponent<Sprite>();
        // Looked up before the two captions below are added, so neither of them can be picked up
        // as the button's own label.
        popup.ButtonLabel = button.Object.GetComponentInChildren<QMLabel>(true);
        var inside = UiBuilder.Under(button.Object);
        popup.ChargButtonObject = LayoutKit.Text(inside, "ChargeLabel", "FreeHammerFactory_ChargeText", 28, LayoutKit.ButtonTextColor, 240, 60, 5).Object;
        popup.GetButtonObject = LayoutKit.Text(inside, "GetLabel", "FactoryGetText", 28, LayoutKit.ButtonTextColor, 240, 60, 5).Object;
        // Starts in the uncharged state; Setting then keeps exactly one caption active, switching
        // to this one at ChargesForHammer charges.
        popup.GetButtonObject.SetActive(false);
    }
}
