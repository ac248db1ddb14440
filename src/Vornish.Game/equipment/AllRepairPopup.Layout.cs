using QMPopup;
using QMSocial;
using Vornish.Engine;

namespace Vornish.Game.Equipment;

public sealed partial class AllRepairPopup
{
    /// <summary>The scene popup: a title, a word on the repair of every party, the gold sum and the button.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<AllRepairPopup>();
        var f = RankingLayout.Dialog(popup, root, 600, 500, "");
        popup.CloseButton = PopupKit.CloseMark(f, 265, 215, 6).Runs(popup.DeleteMethod);
        popup.BuyTitleLabel = RankingLayout.Label(f, "BuyTitleLabel", "AllRepairPopup_TitleText", 32, PopupKit.TitleColor, 460, 50, 3, 0, 190);
        popup.BuyCommentLabel = RankingLayout.Label(f, "BuyCommentLabel", "AllRepairPopup_CommentText", 24, PopupKit.TextColor, 520, 130, 3, 0, 70);
        f.Sprite("kit_panel_inner", "SumBack").Sliced().Size(300, 64).At(0, -40).Depth(2);
        f.Sprite(UpgradeLayout.GoldIcon, "GoldIcon").Size(44, 44).At(-110, -40).Depth(3);
        popup.MagicStoneLabel = RankingLayout.Label(f, "MagicStoneLabel", "", 28, PopupKit.TextColor, 200, 44, 3, 120, -40, Pivot.Right);
        PopupKit.Button(f, "kit_button_yellow", "BuyButton", "AllRepairPopup_ButtonText", 260, 84, 3, out popup.BuyButtonLabel)
            .At(0, -160).Runs(popup.ClickYesButton);
    }
}
