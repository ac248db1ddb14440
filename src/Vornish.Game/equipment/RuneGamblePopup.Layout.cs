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
        var f = HeroPopupKit.Frame(popup, FrameWidth, FrameHeight, "RuneGambleTitleText", popup.ClickClosePopup, out _, out var close);
        popup.CloseButton = close;
        popup.mRuneInvenObject = RuneInventoryObject.Build(f, "RuneInvenObject", 160, 3, inList: false);
        popup.mRuneInvenObject.Object.At(0, 150);
        popup.mRuneInvenObject.ClickTarget = static _ => { };
        popup.mRuneNameLabel = RunePopupKit.Label(f, "RuneNameLabel", 30, PopupKit.TitleColor, 520, 44, 3, 0, 30);
        popup.mRuneAbilityLabel = RunePopupKit.Label(f, "RuneAbilityLabel", 24, PopupKit.TextColor, 520, 80, 3, 0, -40);
        RunePopupKit.Wallet(popup, f, -120, 3);
        popup.GambleCostLabel = RunePopupKit.Label(f, "GambleCostLabel", 22, PopupKit.TextColor, 260, 32, 3, -120, -180, key: "RuneGambleCostText");
        popup.GambleCostLabel.GetUILabel().SupportMarkup = true;
        popup.mMoreButton = RunePopupKit.Button(f, "kit_button_blue", "MoreButton", "RuneGambleMoreButtonText", 220, -120, -240, 3, popup.ClickMoreRuneGamble).Object;
        popup.mOkayButton = RunePopupKit.Button(f, "kit_button_yellow", "OkayButton", "Common_Okay", 200, 140, -240, 3, popup.ClickClosePopup).Object;
        popup.mSingleOkayButton = RunePopupKit.Button(f, "kit_button_yellow", "SingleOkayButton", "Common_Okay", 220, 0, -240, 3, popup.ClickClosePopup).Object;
    }
}
