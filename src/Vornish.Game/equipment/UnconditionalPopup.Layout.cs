using QMPopup;
using QMSocial;
using Vornish.Engine;

namespace Vornish.Game.Equipment;

public sealed partial class UnconditionalPopup
{
    /// <summary>The scene popup: the boosted chance, its price and the button that takes it.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<UnconditionalPopup>();
        var f = RankingLayout.Dialog(popup, root, 580, 460, "UnconditionalPopup_TitleText");
        popup.CloseButton = PopupKit.CloseMark(f, 255, 195, 6).Runs(popup.ClosePopup);
        popup.UnconditionPercentLabel = RankingLayout.Label(f, "UnconditionPercentLabel", "UnconditionalPopup_PercentText", 26, PopupKit.TextColor, 500, 130, 3, 0, 60);
        UpgradeLayout.PriceButton(f, "kit_button_blue", "OkayButton", "UnconditionalPopup_ButtonText", UpgradeLayout.MagicStoneIcon, 0, -130,
            popup.ClickOkay, out popup.MagicStoneLabel, out _);
    }
}
