using QMDefine;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Features.Store;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// The free hammer factory: charged once per ready use, five charges yield one reinforcement
/// hammer (3, 4 or 5 stars) and spend one of the day's uses.
/// </summary>
[ScenePopup(PopupType.FreeHammerFactoryPopup)]
public sealed partial class FreeHammerFactoryPopup : FreeFactoryPopupBase
{
    /// <summary>Charges a hammer needs.</summary>
    public const int ChargesForHammer = FreeRewards.ChargesForHammer;

    public QMLabel? ChargePercentLabel;
    public QMLabel? RemainTimeLabel;
    public QMLabel? TodayCountLabel;
    public Sprite? FrontSprite;
    public SceneObject? buttonObject;
    public Sprite? ButtonSprite;
    public SceneObject? ChargButtonObject;
    public SceneObject? GetButtonObject;
    public QMLabel? ButtonLabel;
    public DateTime NextDay;
    public int SecondBackup;
    public DataManager? DM;

    private QMButton? _button;

    // the uses left that the popup shows: midnight's (or a new day's) uses coming back redraw it all
    private int _shownCount;

    private static FreeReward Counter(DataManager dm) => dm.Store.Free.Value.Hammer;

    public override void InitializePopup()
    {
        base.InitializePopup();
        _button = buttonObject?.GetComponent<QMButton>();
    }

    public void Setting()
    {
        var dm = DM = DataManager.instance;
        var now = QMTime.Time;
        NextDay = now.Date.AddDays(1);
        _shownCount = Counter(dm).TodayCount;
        FreeFactoryPopup.ShowCountdown(Counter(dm), now, NextDay, RemainTimeLabel, ButtonSprite, _button, ref SecondBackup);
        var charged = dm.sFreeHammerADFinishCount >= ChargesForHammer;
        ChargButtonObject?.SetActive(!charged);
        GetButtonObject?.SetActive(charged);
        var fill = Math.Clamp(dm.sFreeHammerADFinishCount / (float)ChargesForHammer, 0f, 1f);
        if (FrontSprite is not null)
        {
            FrontSprite.FillAmount = fill;
        }
        ChargePercentLabel?.ForceText(TextManager.Format("FreeHammerFactory_ChargePerText", (int)(fill * 100)));
        TodayCountLabel?.ForceText(TextManager.Format("FreeHammerFactory_TodayText", Math.Max(Counter(dm).TodayCount, 0)));
    }

    public override void UpdatePopup()
    {
        if (DM is not null)
        {
            if (Counter(DM).TodayCount != _shownCount)
            {
                Setting();
                return;
            }
            FreeFactoryPopup.StepCountdown(Counter(DM), QMTime.Time, NextDay, RemainTimeLabel, ButtonSprite, _button, ref SecondBackup);
        }
    }

    /// <summary>
    /// A charged factory yields its hammer (whatever the wait, while a use is left today); a
    /// ready one takes a charge. Either way the next waits its 50 seconds and the game is saved.
    /// </summary>
    public void ClickGetItem()
    {
        var dm = DM ??= DataManager.instance;
        if (Collect(dm, QMTime.Time) is { } toast)
        {
            if (toast.Length > 0)
            {
                PopupManager.instance.CreateToast(toast, false);
            }
            Setting();
        }
        FreeFactoryPopup.SetColour(ButtonSprite, _button, FreeFactoryPopup.WaitColour);
    }

    /// <summary>The hammer for a full charge, or one charge more; the toast ("" for a charge), or null when nothing changed.</summary>
    public static string? Collect(DataManager dm, DateTime now) => dm.Store.CollectHammerFactory(now, dm.GetLottery) switch
    {
        null => null,
        0 => "",
        var stars => OfferwallPopup2.HammerToast(stars.Value),
    };
}
