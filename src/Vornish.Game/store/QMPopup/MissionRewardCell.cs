using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>One day's row of the seven-day attendance: its title, its reward and its claim button.</summary>
public sealed class MissionRewardCell : Component
{
    public QMLabel? TitleLabel;
    public QMLabel? CommentLabel;
    public Sprite? ProductSprite;
    public Sprite? ProductBack;
    public Sprite? GetButtonSprite;
    public QMButton? GetButton;
    public SceneObject? GetRewardMarkObject;
    public SceneObject? CellTrans;

    /// <summary>The day of the row, 0 to 6.</summary>
    public int mIndex;

    public void Setting(int Index)
    {
        mIndex = Index;
        TitleLabel?.ForceText(TextManager.Format("AttendRewardTitleText", Index + 1));
        CommentLabel?.ForceText(AttendClock.Attend7RewardText(Index));
        Refresh();
    }

    /// <summary>Lit while it is this row's turn on a new day; the claimed rows carry their mark.</summary>
    public void Refresh()
    {
        var dm = DataManager.instance;
        var claimable = dm.Attend7Claimable(mIndex, QMTime.Time);
        AttendClock.SetClaim(GetButton, GetButtonSprite, claimable);
        GetRewardMarkObject?.SetActive(!claimable && mIndex < dm.mAttend7RewardGetCount);
    }

    /// <summary>Claims the row's reward when it is its turn on a new day; any other row grants nothing.</summary>
    public void ClickGetButton()
    {
        Refresh();
        // the attendance grants, dates and saves the claim; the row marks it and says what it was
        if (DataManager.instance.Attendance.ClaimAttend7(mIndex, QMTime.Time))
        {
            GetRewardMarkObject?.SetActive(true);
            PopupManager.instance.CreateToast(AttendClock.AttendRewardGetText(mIndex, AttendClock.Attend7RewardText(mIndex)), false);
        }
        Refresh();
    }
}
