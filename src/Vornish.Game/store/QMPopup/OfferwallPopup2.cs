using QMDefine;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Features.Store;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// The hub of the free daily rewards: four sectors, each paying its reward for a watched video a
/// few times a day, a short wait apart, and the offerwall. Every sector's state (none left today,
/// waiting, ready) is read each frame off the saved counts and wait dates; the popup keeps only
/// what it last drew.
/// </summary>
[ScenePopup(PopupType.OfferwallPopup2)]
public sealed partial class OfferwallPopup2 : FreeFactoryPopupBase, ISettingPopup
{
    /// <summary>The gold sector's reward.</summary>
    public const int GoldReward = Store.SectorGold;

    /// <summary>The magic-stone sector's reward.</summary>
    public const int MagicStoneReward = Store.SectorMagicStones;

    public const int SectorCount = 4;

    // the layout places one of each at index 1, as the hub's scene always did
    public QMLabel?[] Sector1TimeLabels = new QMLabel?[2], Sector2TimeLabels = new QMLabel?[2], Sector3TimeLabels = new QMLabel?[2], Sector4TimeLabels = new QMLabel?[2];
    public QMLabel?[] Sector1PossibleCountLabels = new QMLabel?[2], Sector2PossibleCountLabels = new QMLabel?[2], Sector3PossibleCountLabels = new QMLabel?[2], Sector4PossibleCountLabels = new QMLabel?[2];
    public SceneObject?[] Sector1PossibleButton = new SceneObject?[2], Sector2PossibleButton = new SceneObject?[2], Sector3PossibleButton = new SceneObject?[2], Sector4PossibleButton = new SceneObject?[2];
    public SceneObject?[] Sector1WaitButton = new SceneObject?[2], Sector2WaitButton = new SceneObject?[2], Sector3WaitButton = new SceneObject?[2], Sector4WaitButton = new SceneObject?[2];

    /// <summary>The seconds digit of each sector's wait last shown (element 1), so a label is rewritten once a second.</summary>
    public int[] FactoryBackup1 = new int[2], FactoryBackup2 = new int[2], FactoryBackup3 = new int[2], FactoryBackup4 = new int[2];

    public bool GetPossible1_2Flag, GetPossible2_2Flag, GetPossible3_2Flag, GetPossible4_2Flag;

    /// <summary>The sector whose video is running; read when its result arrives, also after the popup closed.</summary>
    public FreeFactoryType mRewardType;

    // the sector as its video began (a video over midnight pays the sector that was ready then)
    private Store.SectorVideo? _video;

    // the uses left that each sector shows: midnight's (or a new day's) uses coming back redraw them
    private readonly int[] _shownCounts = new int[SectorCount];

    private static DataManager DM => DataManager.instance;

    /// <summary>Redraws all four sectors from the saved state.</summary>
    public void Setting()
    {
        var sectors = DM.Store.Free.Value.Sectors;
        var now = QMTime.Time;
        for (var s = 0; s < SectorCount; s++)
        {
            var counter = sectors[s];
            var backup = Backup(s);
            backup[1] = 0;
            var remaining = counter.Remaining(now);
            if (counter.NoneLeft)
            {
                TimeLabel(s)?.ForceText(TextManager.GetText("NextDayVisitText"));
                SetNextDayFlag(s, true);
                ShowGet(s, false);
            }
            else if (remaining <= TimeSpan.Zero)
            {
                ShowGet(s, true);
            }
            else
            {
                WriteWait(s, remaining);
                ShowGet(s, false);
            }
            backup[1] = remaining.Seconds;
            _shownCounts[s] = counter.TodayCount;
            CountLabel(s)?.ForceText(TextManager.Format("FreeFactoryPossibleCountText", Math.Max(counter.TodayCount, 0), counter.DailyMax));
        }
    }

    public override void UpdatePopup()
    {
        var sectors = DM.Store.Free.Value.Sectors;
        for (var s = 0; s < SectorCount; s++)
        {
            if (sectors[s].TodayCount != _shownCounts[s])
            {
                // the open hub over midnight: the new day's uses, also of a sector not used up
                Setting();
                break;
            }
        }
        var now = QMTime.Time;
        for (var s = 0; s < SectorCount; s++)
        {
            var counter = sectors[s];
            if (!counter.NoneLeft)
            {
                if (NextDayFlag(s))
                {
                    // a sector used up for the day got its uses back at midnight, the popup open
                    SetNextDayFlag(s, false);
                    CountLabel(s)?.ForceText(TextManager.Format("FreeFactoryPossibleCountText", Math.Max(counter.TodayCount, 0), counter.DailyMax));
                }
                var remaining = counter.Remaining(now);
                var backup = Backup(s);
                var sec = remaining.Seconds;
                if (sec == backup[1])
                {
                    continue;
                }
                backup[1] = sec;
                if (remaining <= TimeSpan.Zero)
                {
                    ShowGet(s, true);
                }
                else
                {
                    WriteWait(s, remaining);
                    ShowGet(s, false);
                }
            }
            else if (!NextDayFlag(s))
            {
                TimeLabel(s)?.ForceText(TextManager.GetText("NextDayVisitText"));
                SetNextDayFlag(s, true);
                ShowGet(s, false);
            }
        }
    }

    // a wait of an hour or more (a clock set back) shows its hours too
    private void WriteWait(int s, TimeSpan remaining) =>
        TimeLabel(s)?.ForceText(TextManager.Format("FreeFactoryRemainTime2Text", TimeText.Countdown(remaining.TotalSeconds)));

    private void ShowGet(int s, bool ready)
    {
        GetButton(s)?.SetActive(ready);
        WaitPlate(s)?.SetActive(!ready);
    }

    // ---- buttons ----------------------------------------------------------------------------------

    public void ClickSector1Right() => AskVideo(FreeFactoryType.MagicStone);

    public void ClickSector2Right() => AskVideo(FreeFactoryType.Gamble);

    public void ClickSector3Right() => AskVideo(FreeFactoryType.Gold);

    public void ClickSector4Right() => AskVideo(FreeFactoryType.Ticket);

    private void AskVideo(FreeFactoryType sector)
    {
        mRewardType = sector;
        PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup)?.Setting(
            TextManager.GetText("RewardAdTitleText"), TextManager.GetText("RewardAdCommentText"), false, BonusYes, BonusNo, true);
    }

    public void BonusYes()
    {
        PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);
        _video = DM.Store.BeginSectorVideo(mRewardType, QMTime.Time);
        QMAds.instance.ShowRewardAD(OnAdsShowResultCallBack);
    }

    public void BonusNo() => PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);

    public void ClickOfferwall() => QMAds.instance.ShowOfferwall();


    // ---- the video's result -------------------------------------------------------------------------

    /// <summary>
    /// A finished video pays its sector when the sector is still ready (a use left, the wait
    /// over): one use less, the wait again, saved; or when it was ready as the video began before
    /// midnight, leaving the new day's uses whole. A failed one says so; a skipped one changes nothing.
    /// </summary>
    public void OnAdsShowResultCallBack(QMAds.QMRewardAdResultType result)
    {
        var pm = PopupManager.instance;
        // one result a video: a later one (none comes) finds the sector as it is
        var video = _video ?? new Store.SectorVideo(mRewardType, false, default);
        _video = null;
        switch (result)
        {
            case QMAds.QMRewardAdResultType.Failed:
                pm.CreateTextPopup(TextManager.GetText("GetFailedMagicPowderText"), false, PopupAddType.Overlap);
                return;
            case QMAds.QMRewardAdResultType.Finished:
                break;
            default:
                return;
        }
        // the hammer sector too: a result for a sector that is no longer ready pays nothing
        if (DM.Store.TakeSectorReward(video, QMTime.Time, DM.GetLottery) is not { } gift)
        {
            return;
        }
        pm.CreateToast(gift.Type switch
        {
            FreeFactoryType.MagicStone => TextManager.Format("FactoryReward7Text", gift.Count),
            FreeFactoryType.Gamble => TextManager.Format(gift.Best ? "FactoryReward13Text" : "FactoryReward12Text", gift.Count),
            FreeFactoryType.Gold => TextManager.Format("OfferwallFreeFactoryGoldGetReward", gift.Count),
            _ => HammerToast(gift.Stars),
        }, false);
        if (!IsClosing && Object.ActiveInHierarchy)
        {
            Setting();
        }
    }

    /// <summary>The toast that names a hammer of some stars.</summary>
    public static string HammerToast(int stars) =>
        TextManager.Format("FreeHammerFactory_GetRewardText", TextManager.Format("FreeHammerFactory_ItemText", stars));

    // ---- per-sector fields --------------------------------------------------------------------------

    private QMLabel? TimeLabel(int s) => s switch { 0 => Sector1TimeLabels[1], 1 => Sector2TimeLabels[1], 2 => Sector3TimeLabels[1], _ => Sector4TimeLabels[1] };

    private QMLabel? CountLabel(int s) => s switch { 0 => Sector1PossibleCountLabels[1], 1 => Sector2PossibleCountLabels[1], 2 => Sector3PossibleCountLabels[1], _ => Sector4PossibleCountLabels[1] };

    /// <summary>The sector's get button (shown while it is ready).</summary>
    public SceneObject? GetButton(int s) => s switch { 0 => Sector1PossibleButton[1], 1 => Sector2PossibleButton[1], 2 => Sector3PossibleButton[1], _ => Sector4PossibleButton[1] };

    public SceneObject? WaitPlate(int s) => s switch { 0 => Sector1WaitButton[1], 1 => Sector2WaitButton[1], 2 => Sector3WaitButton[1], _ => Sector4WaitButton[1] };

    /// <summary>The sector's countdown label, or "come back tomorrow".</summary>
    public QMLabel? SectorTimeLabel(int s) => TimeLabel(s);

    public QMLabel? SectorCountLabel(int s) => CountLabel(s);

    private int[] Backup(int s) => s switch { 0 => FactoryBackup1, 1 => FactoryBackup2, 2 => FactoryBackup3, _ => FactoryBackup4 };

    private bool NextDayFlag(int s) => s switch { 0 => GetPossible1_2Flag, 1 => GetPossible2_2Flag, 2 => GetPossible3_2Flag, _ => GetPossible4_2Flag };

    private void SetNextDayFlag(int s, bool v)
    {
        switch (s)
        {
            case 0: GetPossible1_2Flag = v; break;
            case 1: GetPossible2_2Flag = v; break;
            case 2: GetPossible3_2Flag = v; break;
            default: GetPossible4_2Flag = v; break;
        }
    }
}
