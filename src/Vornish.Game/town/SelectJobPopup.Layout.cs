using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Town;

public sealed partial class SelectJobPopup
{
    public const float ListHeight = 4 * JobList.RowHeight;

    /// <summary>The job choice: a title and the list of jobs, four rows in view.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<SelectJobPopup>();
        root.AddComponent<Panel>();
        var ui = UiBuilder.Under(root);
        popup.BackgroundSprite = PopupKit.Backdrop(ui, out _);
        var frame = PopupKit.DialogFrame(ui, 700, 1000, out _, out _, out _);
        popup.MainBackgroundSprite = frame;
        frame.Object.AddComponent<HitBox>();
        var f = UiBuilder.Under(frame.Object);
        f.Sprite("kit_title_ribbon", "TitleRibbon").Sliced().Size(440, 72).At(0, 456).Depth(2);
        PopupKit.Text(f, "TitleLabel", "SelectJobTitleText", 34, PopupKit.TitleColor, 380, 50, 3).At(0, 460);
        popup.CloseButton = PopupKit.CloseMark(f, 320, 470, 4).Runs(popup.ClickClosePopup);

        var list = f.Object("JobList").At(0, 390 - ListHeight / 2);
        var view = UiBuilder.Under(list).ScrollView("JobScrollView", JobList.RowWidth, ListHeight);
        popup.mNormalScrollview = popup.JobScrollView = view;
        popup.mNormalPanel = popup.JobPanel = view.Panel;
        popup.JobTrans = view.Object;
        var grid = UiBuilder.Under(view.Object).Grid("JobGrid").Columns(1);
        popup.mNormalGrid = popup.JobGrid = grid;
        var rows = UiBuilder.Under(grid.Object);
        for (var i = 0; i < popup.vJobCellList.Length; i++)
        {
            popup.vJobCellList[i] = JobSelectCell.Build(rows, i);
        }
    }
}
