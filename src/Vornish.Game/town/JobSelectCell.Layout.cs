/*
 * Builds a job row's scene objects and stores them in the cell's fields, which Setting writes to
 * without null checks, so Build has to come first.
 */
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Town;

public sealed partial class JobSelectCell
{
    /// <summary>One row of the job choice; every part of it drags the list.</summary>
    public static JobSelectCell Build(UiBuilder ui, int index)
    {
        var back = JobList.Row(ui, "JobSelectCell" + index, out var job, out var grade, out var title, out var ability);
        var cell = back.Object.AddComponent<JobSelectCell>();
        (cell.CellTrans, cell.JobSprite, cell.StarSprite, cell.mTitleLabel, cell.mAbilityLabel) = (back, job, grade, title, ability);
        var r = UiBuilder.Under(back.Object);
        var use = LayoutKit.Button(r, "kit_button_green", "UseButton", "JobSelectText", 150, 64, 3, out _).At(240, 0).Runs(cell.ClickUse);
        // The button lies over the row, so it needs its own ScrollDrag for a drag begun on it to
        // move the list.
        use.Object.AddComponent<ScrollDrag>();
        cell.mUseButtonObject = use.Object;
        cell.UsingObject = r.Sprite("kit_check", "UsingObject").Size(48, 48).At(150, 50).Depth(4).Object;
        return cell;
    }
}
