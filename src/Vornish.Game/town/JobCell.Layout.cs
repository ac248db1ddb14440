using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town;

public sealed partial class JobCell
{
    /// <summary>One row of the job list; every part of it drags the list.</summary>
    public static JobCell Build(UiBuilder ui, int index)
    {
        var back = JobList.Row(ui, "JobCell" + index, out var job, out var grade, out var title, out var ability);
        var cell = back.Object.AddComponent<JobCell>();
        (cell.CellTrans, cell.JobSprite, cell.StarSprite, cell.mTitleLabel, cell.mAbilityLabel) = (back, job, grade, title, ability);
        var r = UiBuilder.Under(back.Object);

        cell.mUseObject = r.Sprite("kit_header_plate", "UseObject").Sliced().Size(300, 38).At(-30, -70).Depth(3).Object;
        cell.mUseTitleLabel = LayoutKit.Text(UiBuilder.Under(cell.mUseObject), "UseTitleLabel", "JobUsingHeroText", 20, LayoutKit.TextColor, 290, 32, 4);

        cell.mUseButtonObject = Drag(LayoutKit.Button(r, "kit_button_green", "UseButton", "JobUseText", 150, 64, 3, out _).At(240, 40).Runs(cell.ClickUse));
        cell.mUnUseButtonObject = Drag(LayoutKit.Button(r, "kit_button_grey", "UnUseButton", "JobUnUseText", 150, 64, 3, out _).At(240, 40).Runs(cell.ClickUnUse));
        cell.mReinforceObject = Drag(LayoutKit.Button(r, "kit_button_purple", "ReinforceButton", "JobReinforceButtonText", 150, 64, 3, out _)
            .At(240, -44).Runs(cell.ClickReinforce));

        // the lock covers the row and takes its touches; its button buys the job
        var cover = r.Sprite("kit_dim", "LockObject").Sliced().Size(JobList.RowWidth, JobList.RowHeight).Alpha(0.85f).Depth(6).DragScroll();
        cell.mLockObject = cover.Object;
        var l = UiBuilder.Under(cover.Object);
        l.Sprite("kit_lock", "LockIcon").Size(64, 64).At(-262, 0).Depth(7);
        // one line, shrunk to fit, under the ability lines where a worn job names its wearer (a locked
        // job is worn by nobody): over those lines it would hide what the job gives
        cell.mLockTitleLabel = LayoutKit.Text(l, "LockTitleLabel", "JobOpenText", 22, LayoutKit.TextColor, 300, 38, 7).At(-30, -70).OneLine();
        var buy = LayoutKit.Button(l, "kit_button_yellow", "LockOpenButton", "", 190, 70, 7, out cell.mLockCostLabel).At(220, 0).Runs(cell.ClickLockOpen);
        Drag(buy);
        cell.mLockCostLabel.At(18, 0);
        UiBuilder.Under(buy.Object).Sprite("ui_main_6", "MagicStoneIcon").Size(36, 36).At(-60, 0).Depth(9);
        cell.mSpeicalLockObject = r.Object("SpecialLockObject").Active(false);
        return cell;
    }

    private static SceneObject Drag(QMButton button)
    {
        button.Object.AddComponent<ScrollDrag>();
        return button.Object;
    }
}
