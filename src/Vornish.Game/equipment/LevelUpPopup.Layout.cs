using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Equipment;

public sealed partial class LevelUpPopup
{
    // the rows of the level and the DPS, inside their 540-wide panel: a title, then the value now
    // and the value next on either side of the arrow, neither box reaching it (long DPS numbers shrink)
    private const float RowLeft = -258, RowTitleWidth = 100, ArrowX = 0, ArrowWidth = 40, ArrowGap = 26;
    private const float NowWidth = 124, NextWidth = 232;

    /// <summary>The scene popup: the weapon's name, its level now and next, the DPS now and next, and the two ways to pay.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<LevelUpPopup>();
        var f = LayoutKit.Dialog(popup, root, 620, 600, "");
        popup.CloseButton = LayoutKit.CloseMark(f, 275, 265, 6).Runs(popup.CloseLevelUpPopup);
        popup.LevelUpTitleLabel = LayoutKit.Label(f, "LevelUpTitleLabel", "LevelUpPopup_TitleText", 32, LayoutKit.TitleColor, 480, 50, 3, 0, 240);
        f.Sprite("kit_panel_inner", "LevelBack").Sliced().Size(540, 150).At(0, 110).Depth(2);
        // each row: its title, the value now ending before the arrow, the arrow, the value next starting after it
        LayoutKit.Label(f, "LevelTitle", "LevelUpPopup_LevelText", 24, LayoutKit.TitleColor, RowTitleWidth, 40, 3, RowLeft, 145, Pivot.Left);
        popup.NowLevelLabel = LayoutKit.Label(f, "NowLevelLabel", "", 30, LayoutKit.TextColor, NowWidth, 44, 3, ArrowX - ArrowGap, 145, Pivot.Right);
        f.Sprite("kit_arrow_right", "LevelArrow").Size(ArrowWidth, 32).At(ArrowX, 145).Depth(3);
        popup.NextLevelLabel = LayoutKit.Label(f, "NextLevelLabel", "", 30, "00FF00", NextWidth, 44, 3, ArrowX + ArrowGap, 145, Pivot.Left);
        LayoutKit.Label(f, "DPSTitle", "LevelUpPopup_DPSText", 24, LayoutKit.TitleColor, RowTitleWidth, 40, 3, RowLeft, 75, Pivot.Left);
        popup.LeftDPSLabel = LayoutKit.Label(f, "LeftDPSLabel", "", 24, LayoutKit.TextColor, NowWidth, 40, 3, ArrowX - ArrowGap, 75, Pivot.Right);
        f.Sprite("kit_arrow_right", "DPSArrow").Size(ArrowWidth, 32).At(ArrowX, 75).Depth(3);
        popup.RightDPSLabel = LayoutKit.Label(f, "RightDPSLabel", "", 24, LayoutKit.TextColor, NextWidth, 40, 3, ArrowX + ArrowGap, 75, Pivot.Left);
        foreach (var value in new[] { popup.NowLevelLabel, popup.NextLevelLabel, popup.LeftDPSLabel, popup.RightDPSLabel })
        {
            value.GetUILabel().MaxLines(1);
        }
        LayoutKit.Label(f, "CommentLabel", "LevelUpPopup_CommentText", 22, LayoutKit.TextColor, 540, 70, 3, 0, -40);
        LayoutKit.PriceButton(f, "kit_button_yellow", "StoneButton", "LevelUpPopup_StoneButtonText", "ui_attributestone7", -140, -190,
            popup.ClickSPOkay, out popup.SPLabel, out popup.PowederSprite);
        LayoutKit.PriceButton(f, "kit_button_blue", "MagicStoneButton", "LevelUpPopup_MagicStoneButtonText", LayoutKit.MagicStoneIcon, 140, -190,
            popup.ClickMagicStoneOkay, out popup.MagicStoneLabel, out _);
    }
}
