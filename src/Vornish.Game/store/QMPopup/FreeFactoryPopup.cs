using QMDefine;
using QMModel;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Features.Store;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// One free factory (magic stones, gamble tickets, gold or dungeon tickets): its reward a few
/// times a day, a short wait apart, with the countdown to the next use or to tomorrow.
/// </summary>
[ScenePopup(PopupType.FreeFactoryPopup)]
public sealed partial class FreeFactoryPopup : FreeFactoryPopupBase
{
    public const string ReadyColour = "FFFFFF";
    public const string WaitColour = "777777";

    /// <summary>The gold factory's reward.</summary>
    public const int GoldReward = Store.FactoryGold;

    public QMLabel? TitleLabel;
    public QMLabel? ReaminTimeLabel;
    public QMLabel? TodayCountLabel;
    public QMLabel? CommentLabel;
    public QMLabel? ButtonLabel;
    public SceneObject? buttonObject;
    public Sprite? ButtonSprite;

    /// <summary>The next midnight of the game clock, when the day's uses come back.</summary>
    public DateTime NextDay;

    public int SecondBackup;
    public DataManager? DM;
    public FreeFactoryType mType;

    private QMButton? _button;

    // the uses left that the popup shows: midnight's (or a new day's) uses coming back redraw it all
    private int _shownCount;

    public override void InitializePopup()
    {
        base.InitializePopup();
        _button = buttonObject?.GetComponent<QMButton>();
    }

    public void Setting(FreeFactoryType type)
    {
        DM = DataManager.instance;
        mType = type;
        if (DM.Store.Free.Value.Factory(type) is not { } counter)
        {
            return;
        }
        _shownCount = counter.TodayCount;
        NextDay = QMTime.Time.Date.AddDays(1);
        ShowCountdown(counter, QMTime.Time, NextDay, ReaminTimeLabel, ButtonSprite, _button, ref SecondBackup);
        var (title, count, comment) = type switch
        {
            FreeFactoryType.MagicStone => ("OfferwallButtonText1", "FactoryReward5Text", "FactoryReward6Text"),
            FreeFactoryType.Gamble => ("OfferwallButtonText2", "FactoryReward8Text", "FactoryReward9Text"),
            FreeFactoryType.Gold => ("OfferwallFreeFactoryGoldTitle", "OfferwallFreeFactoryGoldToday", "OfferwallFreeFactoryGoldGetPossible"),
            _ => ("FreeAdsPopupButtonText3", "OfferwallFreeFactoryTicketToday", "OfferwallFreeFactoryTicketGetPossible"),
        };
        TitleLabel?.ForceText(TextManager.GetText(title));
        TodayCountLabel?.ForceText(TextManager.Format(count, Math.Max(counter.TodayCount, 0)));
        CommentLabel?.ForceText(type == FreeFactoryType.MagicStone
            ? TextManager.Format(comment, NextMagicStoneReward(DM))
            : TextManager.GetText(comment));
    }

    public override void UpdatePopup()
    {
        if (DM?.Store.Free.Value.Factory(mType) is { } counter)
        {
            if (counter.TodayCount != _shownCount)
            {
                // the new day's uses, the next midnight and the first use's wait
                Setting(mType);
                return;
            }
            StepCountdown(counter, QMTime.Time, NextDay, ReaminTimeLabel, ButtonSprite, _button, ref SecondBackup);
        }
    }

    /// <summary>
    /// The magic-stone factory's next reward: 5 for the day's first use, one more for each use
    /// after, 10 from the sixth on.
    /// </summary>
    public static int NextMagicStoneReward(DataManager dm) => dm.Store.Free.Value.NextMagicStoneReward();

    /// <summary>Collects the factory's reward when it is ready; the button greys either way.</summary>
    public void ClickGetItem()
    {
        var dm = DM ??= DataManager.instance;
        if (dm.Store.TakeFactoryReward(mType, QMTime.Time, dm.GetLottery, dm.World.Platform.Random.Range) is { } gift)
        {
            PopupManager.instance.CreateToast(Toast(gift), false);
            var countKey = mType switch
            {
                FreeFactoryType.MagicStone => "FactoryReward5Text",
                FreeFactoryType.Gamble => "FactoryReward8Text",
                FreeFactoryType.Gold => "OfferwallFreeFactoryGoldToday",
                _ => "OfferwallFreeFactoryTicketToday",
            };
            _shownCount = dm.Store.Free.Value.Factory(mType)!.TodayCount;
            TodayCountLabel?.ForceText(TextManager.Format(countKey, Math.Max(_shownCount, 0)));
            if (mType == FreeFactoryType.MagicStone)
            {
                CommentLabel?.ForceText(TextManager.Format("FactoryReward6Text", NextMagicStoneReward(dm)));
            }
        }
        SetColour(ButtonSprite, _button, WaitColour);
    }

    /// <summary>The toast that names a factory's reward.</summary>
    public static string Toast(FreeGift gift) => gift.Type switch
    {
        FreeFactoryType.MagicStone => TextManager.Format("FactoryReward7Text", gift.Count),
        FreeFactoryType.Gamble => TextManager.Format(gift.Best ? "FactoryReward13Text" : "FactoryReward12Text", gift.Count),
        FreeFactoryType.Gold => TextManager.Format("OfferwallFreeFactoryGoldGetReward", gift.Count),
        _ => TextManager.Format("OfferwallFreeFactoryTicketGetReward", TextManager.GetText(gift.TicketName), gift.Count),
    };

    // ---- the countdown both factories show ---------------------------------------------------------

    // the seconds shown last once the factory shows itself ready (a countdown's are 0 to 59)
    private const int ReadyShown = -1;

    /// <summary>The whole countdown: ready, the wait, or the time to tomorrow when none is left.</summary>
    internal static void ShowCountdown(FreeReward counter, DateTime now, DateTime nextDay,
        QMLabel? label, Sprite? sprite, QMButton? button, ref int secondBackup)
    {
        if (counter.NoneLeft)
        {
            WriteTomorrow(label, FreeReward.RemainingUntil(nextDay, now));
            SetColour(sprite, button, WaitColour);
            return;
        }
        var remaining = counter.Remaining(now);
        if (remaining <= TimeSpan.Zero)
        {
            label?.ForceText(TextManager.GetText("FactoryReward11Text"));
            SetColour(sprite, button, ReadyColour);
            secondBackup = ReadyShown;
        }
        else
        {
            label?.ForceText(TextManager.Format("FactoryReward4Text", TimeText.Countdown(remaining.TotalSeconds)));
            SetColour(sprite, button, WaitColour);
            secondBackup = remaining.Seconds;
        }
    }

    /// <summary>A frame of the countdown: rewritten only when the second it shows changes.</summary>
    internal static void StepCountdown(FreeReward counter, DateTime now, DateTime nextDay,
        QMLabel? label, Sprite? sprite, QMButton? button, ref int secondBackup)
    {
        if (counter.NoneLeft)
        {
            var toTomorrow = FreeReward.RemainingUntil(nextDay, now);
            if (toTomorrow.Seconds != secondBackup)
            {
                secondBackup = toTomorrow.Seconds;
                WriteTomorrow(label, toTomorrow);
            }
            return;
        }
        var remaining = counter.Remaining(now);
        if (remaining <= TimeSpan.Zero)
        {
            // the last second of a countdown reads 0 too: the ready state has its own mark
            if (secondBackup != ReadyShown)
            {
                label?.ForceText(TextManager.GetText("FactoryReward11Text"));
                SetColour(sprite, button, ReadyColour);
                secondBackup = ReadyShown;
            }
        }
        else if (remaining.Seconds != secondBackup)
        {
            secondBackup = remaining.Seconds;
            label?.ForceText(TextManager.Format("FactoryReward4Text", TimeText.Countdown(remaining.TotalSeconds)));
        }
    }

    private static void WriteTomorrow(QMLabel? label, TimeSpan t) =>
        label?.ForceText(TextManager.Format("FactoryReward10Text", Common.Format(Common.HourTimeFormat, Math.Max(0, (int)t.TotalHours), Math.Max(0, t.Minutes), Math.Max(0, t.Seconds))));

    internal static void SetColour(Sprite? sprite, QMButton? button, string hex) => ButtonTint.Set(sprite, button, QMUtil.hexToColor(hex));
}
