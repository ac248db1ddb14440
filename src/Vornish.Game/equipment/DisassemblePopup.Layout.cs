/*
 * Builds the disassembly dialog's widgets and stores those that change later in the popup's
 * fields. Build has to run before Setting, which writes the weapon's name, stone range and element
 * pictures into those fields. Taps go to the popup's own click methods, which read the switch at
 * that moment.
 */
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Equipment;

public sealed partial class DisassemblePopup
{
    /// <summary>The scene popup: the weapon's name, the stones it may yield, the "all of this grade" switch and the two disassemblies.</summary>
    public static void Build(SceneObject root)
    {
        // The component comes first because the widgets below are stored in its fields and their
        // taps are bound to its methods.
        var popup = root.AddComponent<DisassemblePopup>();
        var f = LayoutKit.Dialog(popup, root, 620, 560, "");
        popup.CloseButton = LayoutKit.CloseMark(f, 275, 245, 6).Runs(popup.DeleteMethod);
        popup.DisassembleTitleLabel = LayoutKit.Label(f, "DisassembleTitleLabel", "DisassemblePopup_TitleText", 32, LayoutKit.TitleColor, 480, 50, 3, 0, 220);
        f.Sprite("kit_panel_inner", "YieldBack").Sliced().Size(460, 70).At(0, 120).Depth(2);
        // Only a starting picture: Setting puts the element's value plus one after
        // "ui_attributestone", so value 6 gives this same name.
        popup.LeftAttributeSprite = f.Sprite("ui_attributestone7", "LeftAttributeSprite").Size(48, 48).At(-180, 120).Depth(3);
        popup.DisassembleMinLabel = LayoutKit.Label(f, "DisassembleMinLabel", "", 30, LayoutKit.TextColor, 110, 48, 3, -100, 120);
        LayoutKit.Label(f, "RangeLabel", "DisassemblePopup_RangeText", 28, LayoutKit.TextColor, 60, 48, 3, 0, 120);
        popup.RightAttributeSprite = f.Sprite("ui_attributestone7", "RightAttributeSprite").Size(48, 48).At(70, 120).Depth(3);
        popup.DisassembleMaxLabel = LayoutKit.Label(f, "DisassembleMaxLabel", "", 30, LayoutKit.TextColor, 110, 48, 3, 150, 120);
        // Switched on, it makes the plain button take the whole grade and the double button
        // refuse.
        popup.CheckSprite = LayoutKit.CheckBox(f, "DisassemblePopup_AllCheckText", -200, 20, popup.ClickAllDisassemble, out popup.DisassembleAllCheckLabel);
        LayoutKit.Button(f, "kit_button_yellow", "DisassembleButton", "DisassemblePopupButtonText", 240, 110, 3, out _).At(-140, -150).Runs(popup.ClickSPOkay);
        // Doubles one draw, so a draw of 3 pays 6; the range shown above stays the single yield.
        LayoutKit.PriceButton(f, "kit_button_blue", "DoubleDisassembleButton", "DisassemblePopup_DoubleButtonText", LayoutKit.MagicStoneIcon, 140, -150,
            popup.ClickMagicStoneOkay, out popup.MagicStoneCountLabel, out _);
    }
}
