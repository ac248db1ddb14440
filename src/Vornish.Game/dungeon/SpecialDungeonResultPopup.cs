using QMDefine;
using QMModel;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Features.Dungeons;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

/// <summary>
/// What the settlement of a special run found and paid, for the result popup to show and its
/// buttons to act on. The world map's kinds add their own parts in their files.
/// </summary>
public sealed partial class SpecialRunResult
{
    public DungeonType Kind;

    /// <summary>The run failed (a gold run never does).</summary>
    public bool Failed;

    /// <summary>The gold (gold dungeon) or the stones with their village bonus (weekly) paid; a double reward pays it once more.</summary>
    public long RewardValue;

    /// <summary>The stage line of the gold and weekly panel.</summary>
    public string BestStageText = "";
}

/// <summary>
/// The special result (PopupType 14), which closes every special run. It settles the run once:
/// the tickets the weekly, treasure and world kinds take after a success only, the clears, the
/// rewards of the kind and the records for the rankings; then it offers play again, automatic
/// start and automatic next with a 3-second countdown, the double reward (gold and weekly only,
/// for a video or magic stones) and the exit back to where the run was chosen. The settlement is
/// kept apart from the popup, so that a run whose result cannot open is still settled.
/// </summary>
[ScenePopup(PopupType.SpecialDungeonResultPopup)]
public sealed partial class SpecialDungeonResultPopup : PopupBase
{
    public QMLabel? TitleLabel;
    public QMLabel? MagicStoneLabel;
    public QMLabel? mBestStageLabel;
    public QMLabel? mRewardLabel;
    public Sprite? mAttributeSprite;
    public Sprite? mGoldSprite;
    public SceneObject? mWeeklyParent;
    public SceneObject? mTreasureParent;
    public SceneObject? mWorldParent;
    public SceneObject? mDragonRaidParent;

    /// <summary>The automatic switches and their countdown at the foot.</summary>
    public AutomaticRow Automatic = new();
    public SceneObject? CommentLabelObject;
    public SceneObject? GoldLabel;
    public SceneObject? DoubleRewardObject;
    public QMButton? CloseButton;

    public DataManager DM = null!;
    public long RewardValue;
    public bool isFailed;
    public bool FirstClearFlag;
    public bool JoinFlag;
    public bool mClickFlag;

    public SceneObject? NextBlockObject => Automatic.NextBlock;
    public TweenRotation? AutoStartTR => Automatic.StartTween;
    public TweenPosition? AutoNextTP => Automatic.NextTween;
    public SceneObject? AutoTimeBackground => Automatic.Background;
    public QMLabel? AutoTimeCountLabel => Automatic.CountLabel;
    public QMLabel? EnterLabel => Automatic.EnterLabel;

    /// <summary>The settlement on show.</summary>
    public SpecialRunResult? Result { get; private set; }

    // a double reward is paid once a result
    private bool _doubled;

    // ---- the world map's kinds fill these in their files --------------------------------------------

    /// <summary>Settles a treasure, world or raid run (tickets, clears, rewards, automatic flags) into the result.</summary>
    static partial void SettleOtherKind(DataManager dm, DungeonObject run, SpecialRunResult result);

    /// <summary>Draws a treasure, world or raid result on its panel.</summary>
    partial void ShowOtherKind(SpecialRunResult result);

    /// <summary>The exit of a world or raid run, to the world map; <paramref name="handled"/> set when it took the player there.</summary>
    static partial void LeaveOtherKind(DataManager dm, DungeonType kind, bool failed, ref bool handled);

    // ---- popup steps -------------------------------------------------------------------------------

    public override void InitializePopup()
    {
        WireDialog();
        ePopupAniType = PopupAnimationType.Scale2;
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
        DM = DataManager.instance;
    }

    public override void UpdatePopup()
    {
        // a dialog over the result (the magic-stone shop's offer) or a video for the double reward holds the countdown;
        // a result that was left (the double reward goes back to the dungeons) starts nothing while it fades out;
        // and the return from the background waits for the server, the runs standing still, before anything goes on
        var held = PopupManager.instance.GetTopDepthPopupType() != ePopupType || QMAds.instance.IsWaiting || IsClosing || DM.mBackgroundCheck;
        if (Automatic.Countdown(DM, World.Clock.UnscaledDeltaTime, held) && !JoinFlag)
        {
            JoinDungeon();
        }
    }

    // ---- settlement --------------------------------------------------------------------------------

    /// <summary>The special run, which the result reads.</summary>
    private static DungeonObject? SpecialRun(DataManager dm) => dm.Run(DungeonType.GoldDungeon);

    /// <summary>
    /// Settles the run that just ended, once: what the kind takes and pays, the clears, the
    /// records for the rankings and the automatic flags after a failure. Leaves the failure flag
    /// false again.
    /// </summary>
    public static SpecialRunResult Settle(DataManager dm, DungeonObject run)
    {
        // settled by the run's own kind: the view may have moved while the run played
        var k = run.mDungeonType;
        var d = run.mDungeonData;
        var r = new SpecialRunResult { Kind = k, Failed = dm.mSpecialDungeonMissionFailed };
        switch (k)
        {
            case DungeonType.GoldDungeon:
                r.Failed = false;
                r.BestStageText = Common.Format(Common.numberFormat, d.sDungeonLevel);
                break;
            case >= DungeonType.FireDungeon and <= DungeonType.NoneDungeon:
                if (r.Failed)
                {
                    r.BestStageText = Common.Format("{0}-{1}", dm.mWeeklySelectFloor, d.sDungeonLevel);
                }
                else
                {
                    dm.Dungeons.WeeklyRunCleared(k);
                    r.BestStageText = TextManager.Format("WeeklyResultPopupClearText", dm.mWeeklySelectFloor);
                }
                break;
            default:
                SettleOtherKind(dm, run, r);
                break;
        }
        r.RewardValue = run.SpecialDungeonStone;

        // records for the rankings
        if (!r.Failed)
        {
            var v = RecordValue(dm, k, d);
            if (v > 0 && dm.vSentdInfo.GetValueOrDefault(k) < v)
            {
                dm.newRecord(k, v);
                dm.vSentdInfo[k] = v;
            }
        }

        // the rewards of gold and stones
        if (k == DungeonType.GoldDungeon)
        {
            r.RewardValue += run.SpecialDungeonGold;
        }
        else if (DataManager.IsWeeklyDungeon(k))
        {
            r.RewardValue = Features.Dungeons.Dungeons.WithWeeklyBonus(r.RewardValue, dm.GetBuildingAbilityValue(Features.Dungeons.Dungeons.WeeklyBonusAbility(k)));
        }
        dm.Dungeons.PayRunReward(k, r.RewardValue);

        // a failed run stops the automatic play (the raid settles its own)
        if (r.Failed && k != DungeonType.DragonRaid)
        {
            dm.Dungeons.StopAutomatic();
        }
        dm.mSpecialDungeonMissionFailed = false;
        return r;
    }

    /// <summary>The value a successful run reports to its ranking: the monsters reached, the stage, or the world stage's place in the whole map; 0 for none.</summary>
    private static int RecordValue(DataManager dm, DungeonType k, QMStruct.DungeonData d)
    {
        switch (k)
        {
            case DungeonType.GoldDungeon:
                if (d.sDungeonBestLevel < d.sDungeonLevel)
                {
                    d.sDungeonBestLevel = d.sDungeonLevel;
                }
                return d.sDungeonLevel;
            case >= DungeonType.FireDungeon and <= DungeonType.NoneDungeon:
                return dm.mWeeklySelectFloor;
            case DungeonType.TreasureDungeon:
                return dm.mTreasureSelectFloor;
            case DungeonType.WorldDungeon when dm.mWorldMapData is { } map && map.isHave(WorldMapDifficultyType.Normal, 0):
                var worlds = map.GetWorldCount(WorldMapDifficultyType.Normal);
                var stages = map.GetStageCount(WorldMapDifficultyType.Normal, 0);
                return (int)dm.mDifficultyType * worlds * stages + dm.mWorldMapNowWorldIndex * stages + dm.mWorldMapNowStageIndex + 1;
            default:
                return 0;
        }
    }

    /// <summary>A run whose result could not open: settled all the same, the automatic play stopped, the player taken back.</summary>
    public static void SettleWithoutPopup(DataManager dm, DungeonObject run)
    {
        var r = Settle(dm, run);
        dm.Dungeons.StopAutomatic();
        dm.mIsDungeonResultFlag = false;
        LeaveRun(dm, r.Kind, r.Failed, rememberKind: true);
    }

    // ---- drawing -------------------------------------------------------------------------------------

    /// <summary>Settles the run that just ended and shows it; called once per run end, after the popup was opened.</summary>
    public void Setting()
    {
        DM = DataManager.instance;
        MagicStoneLabel?.ForceText(Common.Format(Common.numberFormat, Common.SpecialDungeonReward2XCost));
        mClickFlag = false;
        DM.mIsDungeonResultFlag = true;
        FirstClearFlag = false;
        _doubled = false;
        mWeeklyParent?.SetActive(false);
        mTreasureParent?.SetActive(false);
        mWorldParent?.SetActive(false);
        mDragonRaidParent?.SetActive(false);
        NextBlockObject?.SetActive(false);
        CommentLabelObject?.SetActive(false);
        GoldLabel?.SetActive(false);
        mGoldSprite?.Object.SetActive(false);
        mAttributeSprite?.Object.SetActive(true);

        if (SpecialRun(DM) is not { } run)
        {
            return;
        }
        var r = Result = Settle(DM, run);
        isFailed = r.Failed;
        RewardValue = r.RewardValue;
        // the records carry no name of their own: the kind's title then
        var title = run.mDungeonData.DungeonName;
        if (title.Length == 0)
        {
            title = TextManager.GetText(DungeonObject.SpecialTitleKey(r.Kind));
        }
        TitleLabel?.SetText([title]);
        EnterLabel?.ForceText(TextManager.GetText("Common_Exit"));
        Automatic.WaitTime = 0;
        JoinFlag = false;

        if (OffersDoubleReward(r.Kind))
        {
            mWeeklyParent?.SetActive(true);
            mBestStageLabel?.ForceText(r.BestStageText);
            mRewardLabel?.ForceText(Common.Format(Common.numberFormat, r.RewardValue));
            if (r.Kind == DungeonType.GoldDungeon)
            {
                mGoldSprite?.Object.SetActive(true);
                mAttributeSprite?.Object.SetActive(false);
                // no automatic next for gold
                NextBlockObject?.SetActive(true);
            }
            else if (mAttributeSprite is not null)
            {
                mAttributeSprite.SpriteName = WeaponLook.AttributeStone((AttributeType)(r.Kind - DungeonType.FireDungeon)) ?? "";
            }
            DoubleRewardObject?.SetActive(true);
        }
        else
        {
            DoubleRewardObject?.SetActive(false);
            ShowOtherKind(r);
        }

        // automatic play: automatic start wins over automatic next
        if (DM.mDungeonAutoStartFlag || DM.mDungeonAutoNextFlag)
        {
            Automatic.On(DM, next: !DM.mDungeonAutoStartFlag);
            Automatic.Background?.SetActive(true);
        }
        else
        {
            AutomaticRow.Running(Automatic.StartTween, false);
            AutomaticRow.Running(Automatic.NextTween, false);
            Automatic.Background?.SetActive(false);
        }
    }

    /// <summary>Only the gold and weekly results offer (and charge) the double reward.</summary>
    public static bool OffersDoubleReward(DungeonType kind) => kind is >= DungeonType.GoldDungeon and <= DungeonType.NoneDungeon;

    // ---- buttons -------------------------------------------------------------------------------------

    /// <summary>The exit, or with automatic play on, the next run at once.</summary>
    public void ClickOkay()
    {
        if (DM.mDungeonAutoStartFlag || DM.mDungeonAutoNextFlag)
        {
            JoinDungeon();
            return;
        }
        if (mClickFlag)
        {
            return;
        }
        mClickFlag = true;
        LeaveRun(DM, Result?.Kind ?? DM.mNowViewDungeon, isFailed, rememberKind: true);
        ClickClosePopup();
    }

    /// <summary>
    /// Back from a special run: the dungeons' HUD again, then the world map for its kinds, or the
    /// first normal dungeon, whose view switch reopens the selection of the kind left (when remembered).
    /// </summary>
    private static void LeaveRun(DataManager dm, DungeonType kind, bool failed, bool rememberKind)
    {
        if (rememberKind)
        {
            dm.mBackupDungeonType = kind;
        }
        var scenes = QMSceneManager.instance;
        scenes.loadingWallSetting(0);
        WorldServices.Find<IDungeonScreen>()?.SpecialDungeonHud(false);
        var handled = false;
        if (kind is DungeonType.WorldDungeon or DungeonType.DragonRaid)
        {
            LeaveOtherKind(dm, kind, failed, ref handled);
        }
        if (!handled && dm.mDungeonObjectList.TryGetValue(DungeonType.NormalDungeon1, out var first))
        {
            scenes.ChangeView(first.LoadMethod, first.FinishedMethod);
        }
    }

    /// <summary>Switches automatic start (repeat the same stage) on or off; on, automatic next goes off.</summary>
    public void ClickAutoStart() => Automatic.Toggle(DM, next: false);

    /// <summary>Switches automatic next (go on to the next stage) on or off; nothing for the gold dungeon and the raid.</summary>
    public void ClickAutoNext()
    {
        if ((Result?.Kind ?? DM.mNowViewDungeon) is not (DungeonType.GoldDungeon or DungeonType.DragonRaid))
        {
            Automatic.Toggle(DM, next: true);
        }
    }

    /// <summary>
    /// The same kind again (or, with automatic next after a success, the next stage): tested and
    /// paid as an entry, without the deck popup. A refusal says why, switches the automatic play
    /// off and leaves the popup open.
    /// </summary>
    public void JoinDungeon()
    {
        if (mClickFlag)
        {
            return;
        }
        JoinFlag = mClickFlag = true;
        var deck = DM.mDeckType;
        // raids played again and again over midnight meet the new day's dragon at the new day's price
        if (deck == DeckType.DragonRaid)
        {
            DM.DragonRaidRollIfDue();
        }
        var refusal = DM.CheckSpecialEntry(deck, clearCheck: !DM.mDungeonAutoStartFlag);
        if (refusal != SpecialEntryRefusal.None)
        {
            Refuse(refusal, deck);
            return;
        }
        if (DM.mDungeonAutoNextFlag && !isFailed)
        {
            // the next stage is paid by its own result: it must be affordable (and open) before it is played
            refusal = DM.Dungeons.TrySelectNextStage(deck, () => DM.CheckSpecialEntry(deck, clearCheck: false));
            if (refusal != SpecialEntryRefusal.None)
            {
                Refuse(refusal, deck);
                return;
            }
        }
        DM.StartSpecialRun(deck);
        ClickClosePopup();
    }

    private void Refuse(SpecialEntryRefusal refusal, DeckType deck)
    {
        var key = SelectDeckPopup.RefusalTextKey(refusal, deck);
        if (key.Length > 0)
        {
            PopupManager.instance.CreateToast(TextManager.GetText(key), false);
        }
        Automatic.Reset(DM);
        JoinFlag = mClickFlag = false;
    }

    /// <summary>The double reward for magic stones: the gold or stones once more, then back to the dungeons. Refused for every other kind.</summary>
    public void Click2X()
    {
        if (Result is not { } r || !OffersDoubleReward(r.Kind) || _doubled)
        {
            return;
        }
        if (!DM.Dungeons.TryBuyDoubleReward(r.Kind, r.RewardValue))
        {
            SelectPopup.ShowMagicStoneLack();
            return;
        }
        Doubled(r);
    }

    /// <summary>
    /// The double reward for a video: paid when the video was watched to its end. A video closed
    /// early reports nothing, so the button is not held off while one is asked for; touches are
    /// blocked while a video shows, and a new request replaces the old one.
    /// </summary>
    public void ClickVideo2X()
    {
        if (Result is not { } r || !OffersDoubleReward(r.Kind) || _doubled)
        {
            return;
        }
        QMAds.instance.ShowRewardAD(OnDoubleVideo);
    }

    /// <summary>The video's outcome: the double reward for a finished one; otherwise the result stays, and the video can be asked for again.</summary>
    public void OnDoubleVideo(QMAds.QMRewardAdResultType result)
    {
        if (result != QMAds.QMRewardAdResultType.Finished || Result is not { } r || !DM.mIsDungeonResultFlag)
        {
            if (result != QMAds.QMRewardAdResultType.Finished)
            {
                PopupManager.instance.CreateToast(TextManager.GetText("GetFailedMagicPowderText"), false);
            }
            return;
        }
        PayDouble(r);
    }

    private void PayDouble(SpecialRunResult r)
    {
        if (_doubled || !OffersDoubleReward(r.Kind))
        {
            return;
        }
        DM.Dungeons.PayRunReward(r.Kind, r.RewardValue);
        Doubled(r);
    }

    // the double reward was paid: once a result, then back to the dungeons
    private void Doubled(SpecialRunResult r)
    {
        _doubled = true;
        LeaveRun(DM, r.Kind, r.Failed, rememberKind: false);
        ClickClosePopup();
    }

    /// <summary>Closes the result: the back key works again.</summary>
    public void ClickClosePopup()
    {
        DM.mIsDungeonResultFlag = false;
        ClosePopup();
    }
}
