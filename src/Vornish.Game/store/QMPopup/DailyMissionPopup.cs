using System.Numerics;
using QMDefine;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// The sixteen daily missions in a scrolled list of six recycled rows, the countdown to the next
/// day's list, and the special reward for claiming the last mission on five days.
/// </summary>
[ScenePopup(PopupType.DailyMissionPopup)]
public sealed partial class DailyMissionPopup : PopupBase, ISettingPopup
{
    public const int RowCount = 6;

    public DailyMissionCell[] vCellList = new DailyMissionCell[RowCount];
    public SceneObject? NormalTrans;
    public ScrollView? mNormalScrollview;
    public Panel? mNormalPanel;
    public Grid? mNormalGrid;
    public Vector2 mNormalCellSize;
    public QMLabel? mCoolTimeLabel;
    public QMLabel? LastTitleLabel;
    public QMLabel? LastCommentLabel;
    public QMLabel? LastConditionLabel;
    public Sprite? LastGetButtonSprite;
    public QMButton? LastGetButton;
    public SceneObject? LastGetRewardMarkObject;
    public Sprite? LastProductSprite;
    public Sprite? LastProductBack;
    public DateTime NextDay;
    public int sItemNormalValue = 12;
    public int secBackup = -1;
    public QMButton? CloseButton;

    private MissionRowList? _list;

    /// <summary>First recycled window index (2 at the list's start).</summary>
    public int mNormalCellIndex => _list?.Rows.Index ?? MissionRowList.Lead;

    /// <summary>How many rows the last scroll that moved asked to recycle.</summary>
    public int mNormalCellPlusMinus => _list?.Rows.LastCount ?? 0;

    public override void InitializePopup()
    {
        WireDialog();
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
        if (mNormalScrollview is not null && mNormalGrid is not null)
        {
            _list = new MissionRowList(mNormalScrollview, mNormalGrid, [.. vCellList.Select(static c => c.Object)],
                DataManager.DailyMissionCount, (slot, row) => vCellList[slot].Setting(row));
        }
    }

    private readonly Listening _missions = new();
    private bool _redrawDue;

    /// <summary>While shown, the rows follow the day's progress and claims, redrawn once after the frame that changed them.</summary>
    public override void EnablePopup()
    {
        if (mNormalPanel is not null)
        {
            LayoutKit.StackPanels(m_Panel, mNormalPanel);
        }
        _missions.Stop();
        if (DataManager.Existing is { } dm)
        {
            var missions = dm.Missions;
            _missions.To(missions.DailyMissions, _ => _redrawDue = true);
            _missions.To(missions.DailyTotalClearCount, _ => _redrawDue = true);
            _missions.To(missions.DailyTotalRewardTaken, _ => _redrawDue = true);
        }
    }

    public override void DisablePopup() => _missions.Stop();

    public void Setting()
    {
        var dm = DataManager.instance;
        var scale = Math.Min(dm.ScreenSize.X > 0 ? dm.ScreenSize.X : 720, MainBackgroundSprite?.Width ?? 720) / 720f;
        mNormalCellSize = new Vector2(642 * scale, 180 * scale);
        // the list of a day gone is rebuilt before it is shown
        NextDay = dm.DailyMissionNextDay;
        dm.DailyMissionResetIfDue(QMTime.Time);
        NextDay = dm.DailyMissionNextDay;
        for (var i = 0; i < vCellList.Length; i++)
        {
            vCellList[i].Setting(i);
        }
        _list?.Reset(mNormalCellSize);
        mCoolTimeLabel?.ForceText(AttendClock.Zero);
        sItemNormalValue = _list?.Rows.Max ?? 12;
        secBackup = -1;
        LastTitleLabel?.ForceText(TextManager.Format("DailySpecialMissionTitleText", Common.DailyMissionLastValue));
        if (Common.DailyMissionLastRewardType == RewardType.Define5Ticket)
        {
            LastCommentLabel?.ForceText(TextManager.Format("RewardDefineTicketText", 5, Common.DailyMissionLastRewardValue));
        }
        Refresh();
    }

    public void Refresh()
    {
        foreach (var cell in vCellList)
        {
            cell.Refresh();
        }
        var dm = DataManager.instance;
        LastConditionLabel?.ForceText(Common.Format(DailyMissionCell.ProgressFormat, dm.mDailyMissionTotalClearCount, Common.DailyMissionLastValue));
        var taken = dm.mDialyMissionTotalGetRewardFlag;
        AttendClock.SetClaim(LastGetButton, LastGetButtonSprite, !taken && dm.mDailyMissionTotalClearCount >= Common.DailyMissionLastValue);
        LastGetRewardMarkObject?.SetActive(taken);
    }

    /// <summary>The special reward: one five-star define ticket, once it is earned and not yet taken.</summary>
    public void ClickLastMissionReward()
    {
        if (DataManager.instance.GetDailyMissionLastReward())
        {
            LastGetRewardMarkObject?.SetActive(true);
            Refresh();
        }
    }

    /// <summary>Redraws the rows and the special reward; what changed them since is drawn after the frame.</summary>
    private void RedrawNow()
    {
        _redrawDue = false;
        DataManager.instance.DailyMissionRefreshFlag = false;
        Refresh();
    }

    public override void UpdatePopup() => _list?.Follow();

    /// <summary>Once a second: the countdown to the next day's list, and the rebuild when it has come.</summary>
    public override void LateUpdatePopup()
    {
        var dm = DataManager.instance;
        NextDay = dm.DailyMissionNextDay;
        if (AttendClock.NextSecond(NextDay, ref secBackup, out var remaining))
        {
            if (remaining < 0)
            {
                dm.DailyMissionRebuild(QMTime.Time);
                NextDay = dm.DailyMissionNextDay;
            }
            else
            {
                mCoolTimeLabel?.ForceText(TimeText.Countdown(remaining));
            }
        }
        if (_redrawDue)
        {
            RedrawNow();
        }
    }

    public void DeleteMethod() => ClosePopup();
}
