using QMDefine;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// The 28-day attendance calendar: four pages of seven days, one claim on each calendar day after
/// the last. It opens on the page of the next reward; after the 28th claim the next opening starts
/// the cycle again.
/// </summary>
[ScenePopup(PopupType.EventPopup)]
public sealed partial class EventPopup : PopupBase, ISettingPopup
{
    /// <summary>Days on a page.</summary>
    public const int DaysPerPage = 7;

    /// <summary>The last page (0-based).</summary>
    public const int LastPage = DataManager.Attend28Days / DaysPerPage - 1;

    public DayObject?[] mDayObjects = new DayObject?[DaysPerPage];
    public Sprite? FinalRewardSprite;
    public QMButton? CloseButton;
    public int Page;

    public override void InitializePopup()
    {
        WireDialog();
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
        OpenAfterDelegate = OpeningMethod;
    }

    /// <summary>Opens on the page of the next claim; a finished cycle starts again here.</summary>
    public void Setting()
    {
        var dm = DataManager.instance;
        dm.Attendance.RestartCalendarIfDone();
        Page = Math.Clamp(dm.mAttend28RewardGetCount / DaysPerPage, 0, LastPage);
        RefreshPage();
        if (FinalRewardSprite is not null)
        {
            FinalRewardSprite.SpriteName = "ui_magicstone_6";
        }
    }

    public void ClickPrevProductPage()
    {
        if (Page > 0)
        {
            Page -= 1;
            RefreshPage();
        }
    }

    public void ClickNextProductPage()
    {
        if (Page < LastPage)
        {
            Page += 1;
            RefreshPage();
        }
    }

    // the calendar date the page was drawn on
    private DateTime _drawnDay;

    /// <summary>Left open over midnight, the page shows the day that has become claimable.</summary>
    public override void LateUpdatePopup()
    {
        if (QMTime.Time.Date != _drawnDay)
        {
            RefreshPage();
        }
    }

    private void RefreshPage()
    {
        _drawnDay = QMTime.Time.Date;
        for (var i = 0; i < mDayObjects.Length; i++)
        {
            if (mDayObjects[i] is { } day)
            {
                day.Refresh(i + Page * DaysPerPage);
                day.ClickGetFlag = false;
            }
        }
    }

    public void Refresh()
    {
    }

    public void OpeningMethod()
    {
    }

    public void DeleteMethod() => ClosePopup();
}
