using QMPopup;
using QMSocial;
using Vornish.Engine;

namespace QMStore;

public sealed partial class BuyPopup
{
    /// <summary>The dialog's tree: title, comment, the price in magic stones and the buy button.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<BuyPopup>();
        var f = PopupKit.Dialog(popup, root, 600, 520);
        popup.BuyTitleLabel = PopupKit.Text(f, "TitleLabel", "", 34, PopupKit.TitleColor, 520, 50, 3).At(0, 200);
        popup.BuyCommentLabel = PopupKit.Text(f, "CommentLabel", "", 26, PopupKit.TextColor, 520, 170, 3).At(0, 60);
        f.Sprite("ui_main_6", "MagicStoneIcon").Size(48, 48).At(-60, -85).Depth(3);
        popup.MagicStoneLabel = RankingLayout.Label(f, "MagicStoneLabel", "", 32, PopupKit.TitleColor, 200, 48, 3, -25, -85, Pivot.Left);
        PopupKit.Button(f, "kit_button_yellow", "YesButton", "Common_Buy", 260, 84, 3, out popup.BuyButtonLabel).At(0, -185).Runs(popup.ClickYesButton);
        popup.CloseButton = PopupKit.CloseMark(f, 265, 225, 4).Runs(popup.DeleteMethod);
    }
}
