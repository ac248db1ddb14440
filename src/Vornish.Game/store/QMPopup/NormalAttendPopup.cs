using System.Numerics;
using QMDefine;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// The seven-day attendance: seven reward rows, one claim on each new calendar date, starting
/// again with the first row on the day after the seventh claim. Nothing in the game opens it; it
/// works when it is opened.
/// </summary>
[ScenePopup(PopupType.NormalAttendPopup)]
public sealed partial class NormalAttendPopup : PopupBase, ISettingPopup
{
    public QMLabel? mCoolTimeLabel;
    public MissionRewardCell?[] vCellList = new MissionRewardCell?[DataManager.Attend7Days];
    public ScrollView? mNormalScrollview;
    public Panel? mNormalPanel;
    public Grid? mNormalGrid;
    public Vector2 mNormalCellSize;
    public QMButton? CloseButton;
    public int secBackup = int.MinValue;
    public DateTime NextDay;

    public override void InitializePopup()
    {
        WireDialog();
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
    }

    /// <summary>The list's panel draws just above the popup's own.</summary>
    public override void EnablePopup()
    {
        if (mNormalPanel is not null)
        {
            LayoutKit.StackPanels(m_Panel, mNormalPanel);
        }
    }

    /// <summary>Lays the seven rows out for the screen, draws them, and starts the week again after the seventh claim.</summary>
    public void Setting()
    {
        var dm = DataManager.instance;
        var frame = MainBackgroundSprite?.Width ?? InputState.ReferenceWidth;
        var scale = Math.Min(dm.ScreenSize.X > 0 ? dm.ScreenSize.X : InputState.ReferenceWidth, frame) / 720f;
        mNormalCellSize = new Vector2(642 * scale, 180 * scale);
        if (mNormalGrid is not null)
        {
            mNormalGrid.CellWidth = mNormalCellSize.X;
            mNormalGrid.CellHeight = mNormalCellSize.Y;
        }
        for (var i = 0; i < vCellList.Length; i++)
        {
            if (vCellList[i] is { } cell)
            {
                if (cell.CellTrans?.GetComponent<Widget>() is { } w)
                {
                    w.Width = (int)mNormalCellSize.X;
                }
                cell.Setting(i);
            }
        }
        mNormalGrid?.Reposition();
        mNormalScrollview?.ResetPosition();
        mCoolTimeLabel?.ForceText(AttendClock.Zero);
        Refresh();
        RestartAfterTheWeek();
    }

    public void Refresh()
    {
        foreach (var cell in vCellList)
        {
            cell?.Refresh();
        }
    }

    // on the first new day after the seventh claim the week begins again
    private void RestartAfterTheWeek()
    {
        if (DataManager.instance.Attendance.RestartWeekIfDue(QMTime.Time))
        {
            Refresh();
        }
    }

    /// <summary>The countdown to the midnight after the last claim; past it the rows are drawn again.</summary>
    public override void LateUpdatePopup()
    {
        var dm = DataManager.instance;
        NextDay = TimeText.NextMidnight(dm.mAttend7RewardLastGotDate);
        if (!AttendClock.NextSecond(NextDay, ref secBackup, out var remaining))
        {
            return;
        }
        if (dm.mAttend7RewardGetCount == 0)
        {
            mCoolTimeLabel?.ForceText(AttendClock.Zero);
            return;
        }
        AttendClock.Show(mCoolTimeLabel, remaining);
        if (remaining < 0)
        {
            Refresh();
            RestartAfterTheWeek();
        }
    }

    public void DeleteMethod() => ClosePopup();
}
