using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town;

public sealed partial class JobChangePopup
{
    /// <summary>
    /// The job change: the wallet (village points, magic stones), the hero with the job worn and
    /// its reinforce button, and the list of jobs, four rows in view.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<JobChangePopup>();
        var f = LayoutKit.Frame(popup, 700, 1220, "JobChangeTitleText", popup.ClickClosePopup, out _, out popup.CloseButton);

        f.Sprite("ui_icon_town", "VillagePointIcon").Size(40, 40).At(-300, 490).Depth(3);
        popup.GoldLabel = LayoutKit.Text(f, "GoldLabel", "", 26, LayoutKit.TitleColor, 220, 36, 3).At(-170, 490).OneLine();
        f.Sprite("ui_main_6", "MagicStoneIcon").Size(40, 40).At(60, 490).Depth(3);
        popup.MagicStoneLabel = LayoutKit.Text(f, "MagicStoneLabel", "", 26, "9EE7FF", 220, 36, 3).At(190, 490).OneLine();

        f.Sprite("kit_panel_inner", "HeroBackground").Sliced().Size(660, 230).At(0, 345).Depth(2);
        popup.JobSprite = LayoutKit.Portrait(f, "JobSprite", -240, 345, 180, 3, out popup.HeroGradeSprite);
        // between the portrait's frame (to x -144) and the reinforce button (from x 165)
        popup.HeroNameLabel = LayoutKit.Text(f, "HeroNameLabel", "", 30, LayoutKit.TitleColor, 290, 40, 3).At(10, 420);
        popup.JobNameLabel = LayoutKit.Text(f, "JobNameLabel", "", 26, LayoutKit.TextColor, 290, 36, 3).At(10, 378);
        popup.AbilityLabel = LayoutKit.Text(f, "AbilityLabel", "", 22, LayoutKit.TextColor, 290, 90, 3).At(10, 300);
        popup.ReinforceObject = LayoutKit.Button(f, "kit_button_purple", "ReinforceButton", "JobReinforceButtonText", 150, 64, 3, out _)
            .At(240, 300).Runs(popup.ClickReinforce).Object;

        popup.vJobCellList = JobList.Build(f, 215, JobCell.Build, out var view, out var grid);
        popup.mNormalScrollview = popup.JobScrollView = view;
        popup.mNormalPanel = popup.JobPanel = view.Panel;
        popup.JobTrans = view.Object;
        popup.mNormalGrid = popup.JobGrid = grid;
    }
}
