using QMPopup;
using QMSocial;
using Vornish.Engine;

namespace Vornish.Game.Equipment;

public sealed partial class LevelUpPopup
{
    /// <summary>The scene popup: the weapon's name, its level now and next, the DPS now and next, and the two ways to pay.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<LevelUpPopup>();
        var f = RankingLayout.Dialog(popup, root, 620, 600, "");
        popup.CloseButton = PopupKit.CloseMark(f, 275, 265, 6).Runs(popup.CloseLevelUpPopup);
        popup.LevelUpTitleLabel = RankingLayout.Label(f, "LevelUpTitleLabel", "LevelUpPopup_TitleText", 32, PopupKit.TitleColor, 480, 50, 3, 0, 240);
        f.Sprite("kit_panel_inner", "LevelBack").Sliced().Size(540, 150).At(0, 110).Depth(2);
        RankingLayout.Label(f, "LevelTitle", "LevelUpPopup_LevelText", 24, PopupKit.TitleColor, 150, 40, 3, -250, 145, Pivot.Left);
        popup.NowLevelLabel = RankingLayout.Label(f, "NowLevelLabel", "", 30, PopupKit.TextColor, 120, 44, 3, -20, 145);
        f.Sprite("kit_arrow_right", "LevelArrow").Size(40, 32).At(60, 145).Depth(3);
        popup.NextLevelLabel = RankingLayout.Label(f, "NextLevelLabel", "", 30, "00FF00", 120, 44, 3, 150, 145);
        RankingLayout.Label(f, "DPSTitle", "LevelUpPopup_DPSText", 24, PopupKit.TitleColor, 150, 40, 3, -250, 75, Pivot.Left);
        popup.LeftDPSLabel = RankingLayout.Label(f, "LeftDPSLabel", "", 24, PopupKit.TextColor, 150, 40, 3, -20, 75);
        f.Sprite("kit_arrow_right", "DPSArrow").Size(40, 32).At(60, 75).Depth(3);
        popup.RightDPSLabel = RankingLayout.Label(f, "RightDPSLabel", "", 24, PopupKit.TextColor, 220, 40, 3, 180, 75);
        RankingLayout.Label(f, "CommentLabel", "LevelUpPopup_CommentText", 22, PopupKit.TextColor, 540, 70, 3, 0, -40);
        UpgradeLayout.PriceButton(f, "kit_button_yellow", "StoneButton", "LevelUpPopup_StoneButtonText", "ui_attributestone7", -140, -190,
            popup.ClickSPOkay, out popup.SPLabel, out popup.PowederSprite);
        UpgradeLayout.PriceButton(f, "kit_button_blue", "MagicStoneButton", "LevelUpPopup_MagicStoneButtonText", UpgradeLayout.MagicStoneIcon, 140, -190,
            popup.ClickMagicStoneOkay, out popup.MagicStoneLabel, out _);
    }
}
