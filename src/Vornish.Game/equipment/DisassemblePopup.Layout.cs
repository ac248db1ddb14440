using QMPopup;
using QMSocial;
using Vornish.Engine;

namespace Vornish.Game.Equipment;

public sealed partial class DisassemblePopup
{
    /// <summary>The scene popup: the weapon's name, the stones it may yield, the "all of this grade" switch and the two disassemblies.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<DisassemblePopup>();
        var f = RankingLayout.Dialog(popup, root, 620, 560, "");
        popup.CloseButton = PopupKit.CloseMark(f, 275, 245, 6).Runs(popup.DeleteMethod);
        popup.DisassembleTitleLabel = RankingLayout.Label(f, "DisassembleTitleLabel", "DisassemblePopup_TitleText", 32, PopupKit.TitleColor, 480, 50, 3, 0, 220);
        f.Sprite("kit_panel_inner", "YieldBack").Sliced().Size(460, 70).At(0, 120).Depth(2);
        popup.LeftAttributeSprite = f.Sprite("ui_attributestone7", "LeftAttributeSprite").Size(48, 48).At(-180, 120).Depth(3);
        popup.DisassembleMinLabel = RankingLayout.Label(f, "DisassembleMinLabel", "", 30, PopupKit.TextColor, 110, 48, 3, -100, 120);
        RankingLayout.Label(f, "RangeLabel", "DisassemblePopup_RangeText", 28, PopupKit.TextColor, 60, 48, 3, 0, 120);
        popup.RightAttributeSprite = f.Sprite("ui_attributestone7", "RightAttributeSprite").Size(48, 48).At(70, 120).Depth(3);
        popup.DisassembleMaxLabel = RankingLayout.Label(f, "DisassembleMaxLabel", "", 30, PopupKit.TextColor, 110, 48, 3, 150, 120);
        popup.CheckSprite = UpgradeLayout.CheckBox(f, "DisassemblePopup_AllCheckText", -200, 20, popup.ClickAllDisassemble, out popup.DisassembleAllCheckLabel);
        PopupKit.Button(f, "kit_button_yellow", "DisassembleButton", "DisassemblePopupButtonText", 240, 110, 3, out _).At(-140, -150).Runs(popup.ClickSPOkay);
        UpgradeLayout.PriceButton(f, "kit_button_blue", "DoubleDisassembleButton", "DisassemblePopup_DoubleButtonText", UpgradeLayout.MagicStoneIcon, 140, -150,
            popup.ClickMagicStoneOkay, out popup.MagicStoneCountLabel, out _);
    }
}
