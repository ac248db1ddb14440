using QMDefine;
using QMModel;
using QMTextLanguage;
using Vornish.Engine;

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
    public const int GoldReward = 20000;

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

    public override void InitializePopup()
    {
        base.InitializePopup();
        _button = buttonObject?.GetComponent<QMButton>();
    }

    public void Setting(FreeFactoryType type)
    {
        DM = DataManager.instance;
        mType = type;
        if (FreeFactoryCounter.Of(type) is not { } counter)
        {
            return;
        }
        NextDay = QMTime.Time.Date.AddDays(1);
        ShowCountdown(counter, DM, QMTime.Time, NextDay, ReaminTimeLabel, ButtonSprite, _button, ref SecondBackup);
        var (title, count, comment) = type switch
        {
            FreeFactoryType.MagicStone => ("OfferwallButtonText1", "FactoryReward5Text", "FactoryReward6Text"),
            FreeFactoryType.Gamble => ("OfferwallButtonText2", "FactoryReward8Text", "FactoryReward9Text"),
            FreeFactoryType.Gold => ("OfferwallFreeFactoryGoldTitle", "OfferwallFreeFactoryGoldToday", "OfferwallFreeFactoryGoldGetPossible"),
            _ => ("FreeAdsPopupButtonText3", "OfferwallFreeFactoryTicketToday", "OfferwallFreeFactoryTicketGetPossible"),
        };
        TitleLabel?.ForceText(TextManager.GetText(title));
        TodayCountLabel?.ForceText(TextManager.Format(count, Math.Max(counter.Count(DM), 0)));
        CommentLabel?.ForceText(type == FreeFactoryType.MagicStone
            ? TextManager.Format(comment, NextMagicStoneReward(DM))
            : TextManager.GetText(comment));
    }

    public override void UpdatePopup()
    {
        if (DM is not null && FreeFactoryCounter.Of(mType) is { } counter)
        {
            StepCountdown(counter, DM, QMTime.Time, NextDay, ReaminTimeLabel, ButtonSprite, _button, ref SecondBackup);
        }
    }

    /// <summary>
    /// The magic-stone factory's next reward: 5 for the day's first use, one more for each use
    /// after, 10 from the sixth on.
    /// </summary>
    public static int NextMagicStoneReward(DataManager dm)
    {
        var k = Math.Clamp(Common.FreeMagicStoneFactoryDailyMaxCount - dm.sFreeMagicStoneFactoryTodayCount, 0, Common.FreeMagicRewardValue.Length - 1);
        return Common.FreeMagicRewardValue[k];
    }

    /// <summary>Collects the factory's reward when it is ready; the button greys either way.</summary>
    public void ClickGetItem()
    {
        var dm = DM ??= DataManager.instance;
        var now = QMTime.Time;
        if (FreeFactoryCounter.Of(mType) is { } counter && counter.Ready(dm, now))
        {
            PopupManager.instance.CreateToast(Grant(dm, mType, counter, now), false);
            dm.SaveDataFile();
            var countKey = mType switch
            {
                FreeFactoryType.MagicStone => "FactoryReward5Text",
                FreeFactoryType.Gamble => "FactoryReward8Text",
                FreeFactoryType.Gold => "OfferwallFreeFactoryGoldToday",
                _ => "OfferwallFreeFactoryTicketToday",
            };
            TodayCountLabel?.ForceText(TextManager.Format(countKey, Math.Max(counter.Count(dm), 0)));
            if (mType == FreeFactoryType.MagicStone)
            {
                CommentLabel?.ForceText(TextManager.Format("FactoryReward6Text", NextMagicStoneReward(dm)));
            }
        }
        SetColour(ButtonSprite, _button, WaitColour);
    }

    /// <summary>The factory's reward for a ready use: one use spent, the wait again; returns the toast.</summary>
    public static string Grant(DataManager dm, FreeFactoryType type, FreeFactoryCounter counter, DateTime now)
    {
        string toast;
        switch (type)
        {
            case FreeFactoryType.MagicStone:
            {
                var r = NextMagicStoneReward(dm);
                counter.Spend(dm, now);
                dm.GetADCash += r;
                dm.addCash(r);
                toast = TextManager.Format("FactoryReward7Text", r);
                break;
            }
            case FreeFactoryType.Gamble:
                counter.Spend(dm, now);
                toast = OfferwallPopup2.GrantGambleTickets(dm, dm.GetLottery(Common.FreeGambleLottery), Common.FreeGambleRewardValue);
                break;
            case FreeFactoryType.Gold:
                counter.Spend(dm, now);
                dm.addGold(GoldReward);
                toast = TextManager.Format("OfferwallFreeFactoryGoldGetReward", GoldReward);
                break;
            default:
            {
                counter.Spend(dm, now);
                var (n, kind, name) = dm.World.Platform.Random.Range(0, 4) switch
                {
                    0 => (2, SelectDungeonType.SpecialDungeon, "ItemStore_Text29"),
                    1 => (2, SelectDungeonType.GoldDungeon, "ItemStore_Text35"),
                    2 => (1, SelectDungeonType.TreasureDungeon, "ItemStore_Text39"),
                    _ => (15, SelectDungeonType.WorldDungeon, "ItemStore_Text43"),
                };
                dm.AddTicket(n, kind);
                toast = TextManager.Format("OfferwallFreeFactoryTicketGetReward", TextManager.GetText(name), n);
                break;
            }
        }
        return toast;
    }

    // ---- the countdown both factories show ---------------------------------------------------------

    /// <summary>The whole countdown: ready, the wait, or the time to tomorrow when none is left.</summary>
    internal static void ShowCountdown(FreeFactoryCounter counter, DataManager dm, DateTime now, DateTime nextDay,
        QMLabel? label, Sprite? sprite, QMButton? button, ref int secondBackup)
    {
        if (counter.NoneLeft(dm))
        {
            WriteTomorrow(label, FreeFactoryCounter.RemainingUntil(nextDay, now));
            SetColour(sprite, button, WaitColour);
            return;
        }
        var remaining = counter.Remaining(dm, now);
        if (remaining <= TimeSpan.Zero)
        {
            label?.ForceText(TextManager.GetText("FactoryReward11Text"));
            SetColour(sprite, button, ReadyColour);
        }
        else
        {
            label?.ForceText(TextManager.Format("FactoryReward4Text", TimeText.Countdown(remaining.TotalSeconds)));
            SetColour(sprite, button, WaitColour);
            secondBackup = remaining.Seconds;
        }
    }

    /// <summary>A frame of the countdown: rewritten only when the second it shows changes.</summary>
    internal static void StepCountdown(FreeFactoryCounter counter, DataManager dm, DateTime now, DateTime nextDay,
        QMLabel? label, Sprite? sprite, QMButton? button, ref int secondBackup)
    {
        if (counter.NoneLeft(dm))
        {
            var toTomorrow = FreeFactoryCounter.RemainingUntil(nextDay, now);
            if (toTomorrow.Seconds != secondBackup)
            {
                secondBackup = toTomorrow.Seconds;
                WriteTomorrow(label, toTomorrow);
            }
            return;
        }
        var remaining = counter.Remaining(dm, now);
        if (remaining <= TimeSpan.Zero)
        {
            if (secondBackup != 0)
            {
                label?.ForceText(TextManager.GetText("FactoryReward11Text"));
                SetColour(sprite, button, ReadyColour);
                secondBackup = 0;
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
