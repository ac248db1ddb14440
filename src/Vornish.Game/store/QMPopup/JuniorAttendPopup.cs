using QMDefine;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// The beginner attendance: 200,000 gold, then 200 magic stones, then a best gamble ticket, each on
/// another calendar date than the claim before, with a countdown to the next midnight.
/// </summary>
[ScenePopup(PopupType.JuniorAttendPopup)]
public sealed partial class JuniorAttendPopup : PopupBase, ISettingPopup
{
    public QMLabel? mCoolTimeLabel;
    public SceneObject?[] GetMarkObjects = new SceneObject?[DataManager.JuniorRewardCount];
    public QMLabel?[] RewardTitleLabels = new QMLabel?[DataManager.JuniorRewardCount];
    public QMLabel?[] RewardCommentLabels = new QMLabel?[DataManager.JuniorRewardCount];
    public Sprite?[] GetButtonSprites = new Sprite?[DataManager.JuniorRewardCount];
    public QMButton?[] GetButtons = new QMButton?[DataManager.JuniorRewardCount];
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

    public override void StartPopup() => ShowRewardTexts();

    /// <summary>The popup outlives a change of language: shown again, it writes its reward texts in the new one.</summary>
    public override void EnablePopup()
    {
        if (mRewardTextsLanguage != QMCountryCode.None && mRewardTextsLanguage != TextManager.Language)
        {
            ShowRewardTexts();
        }
    }

    // the language the reward texts were written in
    private QMCountryCode mRewardTextsLanguage = QMCountryCode.None;

    private void ShowRewardTexts()
    {
        mRewardTextsLanguage = TextManager.Language;
        for (var i = 0; i < DataManager.JuniorRewardCount; i++)
        {
            RewardTitleLabels[i]?.ForceText(TextManager.Format("AttendRewardTitleText", i + 1));
            RewardCommentLabels[i]?.ForceText(AttendClock.JuniorRewardText(i));
        }
    }

    public void Setting()
    {
        if (DataManager.instance.mJuniorRewardGetCount == 0)
        {
            mCoolTimeLabel?.ForceText(AttendClock.Zero);
        }
        Refresh();
    }

    /// <summary>Lights the button of the next reward on a new day; the claimed ones carry their mark.</summary>
    public void Refresh()
    {
        var dm = DataManager.instance;
        var now = QMTime.Time;
        for (var i = 0; i < DataManager.JuniorRewardCount; i++)
        {
            AttendClock.SetClaim(GetButtons[i], GetButtonSprites[i], dm.JuniorClaimable(i, now));
            GetMarkObjects[i]?.SetActive(i < dm.mJuniorRewardGetCount);
        }
    }

    public void ClickGet1() => GetProcess(0);

    public void ClickGet2() => GetProcess(1);

    public void ClickGet3() => GetProcess(2);

    /// <summary>Claims reward <paramref name="index"/> when it is the next one and it is a new day.</summary>
    public void GetProcess(int index)
    {
        // the attendance grants, dates and saves the claim; the popup marks it and says what it was
        if (DataManager.instance.Attendance.ClaimJunior(index, QMTime.Time))
        {
            if (index == DataManager.JuniorRewardCount - 1)
            {
                mCoolTimeLabel?.ForceText(AttendClock.Zero);
            }
            GetMarkObjects[index]?.SetActive(true);
            PopupManager.instance.CreateToast(AttendClock.AttendRewardGetText(index, AttendClock.JuniorRewardText(index)), false);
        }
        Refresh();
    }

    /// <summary>The countdown to the midnight after the last claim, while a reward is waiting for it.</summary>
    public override void LateUpdatePopup()
    {
        var dm = DataManager.instance;
        NextDay = TimeText.NextMidnight(dm.mJuniorRewardLastGotDate);
        if (dm.mJuniorRewardGetCount is not (1 or 2) || !AttendClock.NextSecond(NextDay, ref secBackup, out var remaining))
        {
            return;
        }
        AttendClock.Show(mCoolTimeLabel, remaining);
        if (remaining < 0)
        {
            Refresh();
        }
    }

    public void DeleteMethod() => ClosePopup();
}
