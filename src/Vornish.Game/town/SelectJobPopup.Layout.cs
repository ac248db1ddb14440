using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Town;

public sealed partial class SelectJobPopup
{
    /// <summary>The job choice: a title and the list of jobs, four rows in view.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<SelectJobPopup>();
        var f = LayoutKit.Frame(popup, 700, 1000, "SelectJobTitleText", popup.ClickClosePopup, out _, out popup.CloseButton);
        popup.vJobCellList = JobList.Build(f, 390, JobSelectCell.Build, out var view, out var grid);
        popup.mNormalScrollview = popup.JobScrollView = view;
        popup.mNormalPanel = popup.JobPanel = view.Panel;
        popup.JobTrans = view.Object;
        popup.mNormalGrid = popup.JobGrid = grid;
    }
}
