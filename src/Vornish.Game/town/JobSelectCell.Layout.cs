using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Town;

public sealed partial class JobSelectCell
{
    /// <summary>One row of the job choice; every part of it drags the list.</summary>
    public static JobSelectCell Build(UiBuilder ui, int index)
    {
        var back = ui.Sprite("kit_row", "JobSelectCell" + index).Sliced().Size(JobList.RowWidth, JobList.RowHeight).Depth(1).DragScroll();
        var cell = back.Object.AddComponent<JobSelectCell>();
        cell.CellTrans = back;
        var r = UiBuilder.Under(back.Object);
        cell.JobSprite = HeroPopupKit.Portrait(r, "JobSprite", -262, 0, 150, 3, out cell.StarSprite);
        cell.mTitleLabel = PopupKit.Text(r, "TitleLabel", "", 28, PopupKit.TitleColor, 300, 40, 3).At(-30, 50);
        cell.mAbilityLabel = PopupKit.Text(r, "AbilityLabel", "", 22, PopupKit.TextColor, 320, 80, 3).At(-30, -20);
        var use = PopupKit.Button(r, "kit_button_green", "UseButton", "JobSelectText", 150, 64, 3, out _).At(240, 0).Runs(cell.ClickUse);
        use.Object.AddComponent<ScrollDrag>();
        cell.mUseButtonObject = use.Object;
        cell.UsingObject = r.Sprite("kit_check", "UsingObject").Size(48, 48).At(150, 50).Depth(4).Object;
        return cell;
    }
}
