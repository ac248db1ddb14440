using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Equipment;

public sealed partial class RepairPopup
{
    /// <summary>The scene popup: the weapon's name, its durability, a word on the two repairs and their buttons.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<RepairPopup>();
        // a broken weapon of a party opens this popup (unless something else has taken the tap)
        s_made.Value = true;
        var f = LayoutKit.Dialog(popup, root, 620, 560, "");
        popup.CloseButton = LayoutKit.CloseMark(f, 275, 245, 6).Runs(popup.CloseRepairPopup);
        popup.RepairTitleLabel = LayoutKit.Label(f, "RepairTitleLabel", "RepairPopup_TitleText", 32, LayoutKit.TitleColor, 480, 50, 3, 0, 220);
        f.Sprite("kit_panel_inner", "DurabilityBack").Sliced().Size(420, 64).At(0, 130).Depth(2);
        LayoutKit.Label(f, "DurabilityTitle", "RepairPopup_DurabilityText", 24, LayoutKit.TitleColor, 180, 40, 3, -190, 130, Pivot.Left);
        popup.DurabilityLabel = LayoutKit.Label(f, "DurabilityLabel", "", 28, LayoutKit.TextColor, 200, 40, 3, 190, 130, Pivot.Right);
        LayoutKit.Label(f, "CommentLabel", "RepairPopup_CommentText", 22, LayoutKit.TextColor, 540, 110, 3, 0, 20);
        LayoutKit.PriceButton(f, "kit_button_yellow", "GoldButton", "RepairPopup_GoldButtonText", LayoutKit.GoldIcon, -140, -170,
            popup.ClickSPOkay, out popup.GoldCountLabel, out _);
        LayoutKit.PriceButton(f, "kit_button_blue", "MagicStoneButton", "RepairPopup_MagicStoneButtonText", LayoutKit.MagicStoneIcon, 140, -170,
            popup.ClickMagicStoneOkay, out popup.MagicStoneCountLabel, out _);
    }
}
