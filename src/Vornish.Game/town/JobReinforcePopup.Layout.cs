using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town;

public sealed partial class JobReinforcePopup
{
    /// <summary>The dialog: the job now (left) and after (right), the price and the reinforce button.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<JobReinforcePopup>();
        var f = LayoutKit.Frame(popup, 660, 640, "", popup.ClickClosePopup, out popup.TitleLabel, out popup.CloseButton);

        Side(f, "Before", -160, out popup.BeforeJobSprite, out popup.BeforeHeroGradeSprite, out popup.BeforeNameLabel, out popup.BeforeAbilityLabel);
        f.Sprite("kit_arrow_right", "Arrow").Size(48, 48).At(0, 90).Depth(3);
        Side(f, "After", 160, out popup.AfterJobSprite, out popup.AfterHeroGradeSprite, out popup.AfterNameLabel, out popup.AfterAbilityLabel);

        var buy = LayoutKit.Button(f, "kit_button_yellow", "ReinforceButton", "", 260, 84, 3, out popup.MagicStoneLabel).At(0, -240)
            // the offer is refilled in place after a purchase: the second click of a double click
            // would buy the next reinforcement, at its higher price, unseen
            .Runs(popup.ClickReinforce).Paying();
        popup.MagicStoneLabel.At(22, 0);
        UiBuilder.Under(buy.Object).Sprite("ui_main_6", "MagicStoneIcon").Size(40, 40).At(-80, 0).Depth(5);
    }

    private static void Side(UiBuilder f, string name, float x, out Sprite job, out Sprite stars, out QMLabel title, out QMLabel ability)
    {
        var s = UiBuilder.Under(f.Sprite("kit_panel_inner", name).Sliced().Size(280, 400).At(x, 20).Depth(2).Object);
        job = LayoutKit.Portrait(s, "JobSprite", 0, 95, 140, 3, out stars);
        title = LayoutKit.Text(s, "NameLabel", "", 26, LayoutKit.TitleColor, 260, 36, 3).At(0, -10);
        ability = LayoutKit.Text(s, "AbilityLabel", "", 20, LayoutKit.TextColor, 260, 120, 3).At(0, -110);
    }
}
