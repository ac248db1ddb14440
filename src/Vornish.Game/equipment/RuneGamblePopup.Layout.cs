/*
 * Builds the popup that shows a drawn rune and wires its buttons. Name and ability stay blank
 * until Setting fills them, and Setting also picks which buttons show. The buy-again button leads
 * back into Setting with the new rune, while the OK buttons and the frame's close button share one
 * closing handler.
 */
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Equipment;

public sealed partial class RuneGamblePopup
{
    public const float FrameWidth = 600;
    public const float FrameHeight = 680;

    /// <summary>The draw: the rune's slot, name and ability, the counters, and buy-again with OK, or a single OK.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<RuneGamblePopup>();
        var f = LayoutKit.Frame(popup, FrameWidth, FrameHeight, "RuneGambleTitleText", popup.ClickClosePopup, out _, out var close);
        popup.CloseButton = close;
        popup.mRuneInvenObject = RuneInventoryObject.Build(f, "RuneInvenObject", 160, 3, inList: false);
        popup.mRuneInvenObject.Object.At(0, 150);
        // An empty handler, so tapping the drawn rune does nothing.
        popup.mRuneInvenObject.ClickTarget = static _ => { };
        popup.mRuneNameLabel = LayoutKit.Label(f, "RuneNameLabel", "", 30, LayoutKit.TitleColor, 520, 44, 3, 0, 30);
        popup.mRuneAbilityLabel = LayoutKit.Label(f, "RuneAbilityLabel", "", 24, LayoutKit.TextColor, 520, 80, 3, 0, -40);
        LayoutKit.WalletLine(f, -120, 3, out popup.GoldLabel, out popup.CashLabel);
        popup.GambleCostLabel = LayoutKit.Label(f, "GambleCostLabel", "RuneGambleCostText", 22, LayoutKit.TextColor, 260, 32, 3, -120, -180);
        // Setting fills this text with two prices, full then discounted; markup lets the text
        // style them.
        popup.GambleCostLabel.GetUILabel().SupportMarkup = true;
        popup.mMoreButton = LayoutKit.Button(f, "kit_button_blue", "MoreButton", "RuneGambleMoreButtonText", 220, 64, 3, -120, -240, popup.ClickMoreRuneGamble, captionSize: 24).Paying().Object;
        popup.mOkayButton = LayoutKit.Button(f, "kit_button_yellow", "OkayButton", "Common_Okay", 200, 64, 3, 140, -240, popup.ClickClosePopup, captionSize: 24).Object;
        // Spans -110 to 110 and so overlaps both buttons above (-230 to -10 and 40 to 240);
        // Setting must show either the pair or this one.
        popup.mSingleOkayButton = LayoutKit.Button(f, "kit_button_yellow", "SingleOkayButton", "Common_Okay", 220, 64, 3, 0, -240, popup.ClickClosePopup, captionSize: 24).Object;
    }
}
