/*
 * Build attaches the popup component to the given root, lays out its widgets and keeps in the
 * component's public fields the labels that are written later. The price and both attack figures
 * start empty and get their numbers from Setting, so Build has to run before it. The buy button
 * runs ClickYesButton, and the frame is handed DeleteMethod.
 */
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Town;

public sealed partial class HeroLevelUpPopup
{
    /// <summary>The dialog: title, the hero's name, the attack before and after, the gold price and the buy button.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<HeroLevelUpPopup>();
        var f = LayoutKit.Frame(popup, 620, 560, "HeroLevelUpTitleText", popup.DeleteMethod, out popup.TitleLabel, out popup.CloseButton);
        popup.CommentLabel = LayoutKit.Text(f, "CommentLabel", "HeroLevelUpCommentText", 28, LayoutKit.TextColor, 540, 80, 3).At(0, 140);

        f.Sprite("kit_panel_inner", "AbilityBackground").Sliced().Size(540, 150).At(0, 10).Depth(2);
        popup.AbilityLabel = LayoutKit.Text(f, "AbilityLabel", "HeroLevelUpAbilityText", 26, LayoutKit.TitleColor, 500, 40, 3).At(0, 55);
        // The two figures mirror each other around the arrow at x 0: 200 wide and 150 off centre,
        // each ends 50 from the middle, clear of the arrow's half-width of 24.
        popup.AttackBeforeLabel = LayoutKit.Text(f, "AttackBeforeLabel", "", 32, LayoutKit.TextColor, 200, 44, 3).At(-150, -15);
        f.Sprite("kit_arrow_right", "Arrow").Size(48, 48).At(0, -15).Depth(3);
        popup.AttackAfterLabel = LayoutKit.Text(f, "AttackAfterLabel", "", 32, "7CFF6B", 200, 44, 3).At(150, -15);

        f.Sprite("ui_main_5", "GoldIcon").Size(44, 44).At(-90, -110).Depth(3);
        popup.GoldCountLabel = LayoutKit.Text(f, "GoldCountLabel", "", 30, LayoutKit.TitleColor, 220, 44, 3).At(40, -110);
        LayoutKit.Button(f, "kit_button_yellow", "YesButton", "HeroLevelUpButtonText", 260, 84, 3, out popup.ButtonLabel).At(0, -200)
            .Runs(popup.ClickYesButton);
    }
}
