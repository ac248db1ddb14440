using QMDefine;
using QMPopup;
using QMSound;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Town;

/// <summary>
/// The last step of the main loop: the dungeon screen's bonus video (50,000 gold for a short video,
/// up to <see cref="Common.FreeGoldADDailyMaxCount"/> times a day, <see cref="Common.WaitADTime"/>
/// seconds apart) and the first frame of a new calendar day, which gives every daily free reward
/// its uses back and clears the day's purchase marks.
/// </summary>
public partial class GameMain
{
    /// <summary>The gold a bonus video grants.</summary>
    public const int BonusGold = 50000;

    /// <summary>The magic stones a bonus video of the other kind grants.</summary>
    public const int BonusMagicStones = 5;

    /// <summary>Seconds the special dungeons' bonus countdown has run.</summary>
    public float ADViewTime;
    public float WaitADViewTime;

    public void ADProcess()
    {
        var dm = DM ??= DataManager.instance;
        ADViewTime += World.Clock.DeltaTime;
        var viewed = dm.mNowViewDungeon;
        if (viewed is >= DungeonType.NormalDungeon1 and < DungeonType.GoldDungeon)
        {
            var run = dm.Run(viewed);
            if (dm.sFreeGoldADTodayCount < 1)
            {
                HideBonusButton();
                run?.CommonUIRefresh();
            }
            else
            {
                run?.BonusButtonRefresh(BonusWaitSeconds(dm));
            }
        }
        else if (viewed >= DungeonType.GoldDungeon)
        {
            if (dm.sFreeGoldADTodayCount >= Common.FreeGoldADDailyMaxCount)
            {
                ADViewTime = 0;
                HideBonusButton();
                dm.mDungeonObjectList.GetValueOrDefault(viewed)?.CommonUIRefresh();
            }
            else if (dm.TryGetRun(DungeonType.GoldDungeon, out var special))
            {
                special.BonusButtonRefresh(Common.WaitADTime - ADViewTime);
            }
        }

        // the whole calendar date: a clock set back to an earlier day is another day too
        var now = QMTime.Time;
        if (!TimeText.IsOtherDay(NowDay, now))
        {
            return;
        }
        NowDay = new DateTime(now.Year, now.Month, now.Day, 0, 0, 0, now.Kind);
        // the start-up's restoration, for the day that has just begun; the periodic save keeps it
        DailyFreeRewardsAtStart(dm, now);
        // the day's missions start again now, so that what is counted after midnight counts for the
        // new day (their list would otherwise be rebuilt only when its popup opens, dropping it)
        dm.DailyMissionResetIfDue(now);
        // and the bought packs' gifts of the new day show their buttons, as a start or a resume
        // shows them (not under the main tutorial, which keeps them hidden)
        if (dm.mTutorialCompleteFlag)
        {
            DailySubscriptionButtons(dm, now);
        }
    }

    /// <summary>Seconds until the bonus video can be watched again (0 or less when it can), to the millisecond.</summary>
    public static float BonusWaitSeconds(DataManager dm) =>
        (float)(Math.Round((dm.FreeGoldADWaitDate - QMTime.Time).TotalMilliseconds) / 1000);

    // the button's objects (and their world-map copies) live in the dungeon block
    private void HideBonusButton() => mDungeonBlock?.HideBonus();

    /// <summary>The bonus button: once its wait is over and a view is left today, asks whether to watch the video.</summary>
    public void ClickBonusGet()
    {
        var dm = DM ??= DataManager.instance;
        SoundManager.instance.SoundPlay(eSound.ButtonClick, 1f);
        if (dm.FreeGoldADWaitDate > QMTime.Time || dm.sFreeGoldADTodayCount < 1)
        {
            return;
        }
        var comment = dm.mBonusRewardType == RewardType.Gold ? "LittleADGoldRewardText" : "LittleADMagicStoneRewardText";
        PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup)?.Setting(
            TextManager.GetText("BonusGetText"), TextManager.GetText(comment), false, BonusYes, BonusNo, true);
    }

    public void BonusYes()
    {
        QMAds.instance.ShowRewardAD(OnAdsShowResultCallBack);
        PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);
    }

    public void BonusNo() => PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);

    /// <summary>The bonus video's result: the reward for a finished video (one view less, the wait again), else the failure text.</summary>
    public void OnAdsShowResultCallBack(QMAds.QMRewardAdResultType result)
    {
        var dm = DM ??= DataManager.instance;
        var pm = PopupManager.instance;
        if (result == QMAds.QMRewardAdResultType.Finished)
        {
            if (dm.mBonusRewardType == RewardType.Gold)
            {
                // no view left: nothing is granted, and the count never goes below 0
                if (dm.sFreeGoldADTodayCount >= 1)
                {
                    dm.sFreeGoldADTodayCount -= 1;
                    dm.FreeGoldADWaitDate = QMTime.Time.AddSeconds(Common.WaitADTime);
                    pm.CreateTextPopup(TextManager.Format("SellAllGetGoldText", BonusGold), false, PopupAddType.Overlap);
                    dm.addGold(BonusGold);
                }
            }
            else
            {
                pm.CreateTextPopup(TextManager.Format("GetMagicStoneText", BonusMagicStones), false, PopupAddType.Overlap);
                dm.addCash(BonusMagicStones);
            }
        }
        else
        {
            pm.CreateTextPopup(TextManager.GetText("GetFailedMagicPowderText"), false, PopupAddType.Overlap);
        }
        ADReset();
    }

    /// <summary>After every bonus video, unless a special dungeon is in view: the countdowns back to 0 and the gold bonus again.</summary>
    public void ADReset()
    {
        var dm = DM ??= DataManager.instance;
        if (dm.mNowViewDungeon >= DungeonType.GoldDungeon)
        {
            return;
        }
        WaitADViewFlag = false;
        ADViewTime = 0;
        WaitADViewTime = 0;
        dm.mDungeonObjectList.GetValueOrDefault(dm.mNowViewDungeon)?.CommonUIRefresh();
        dm.mBonusRewardType = RewardType.Gold;
    }

    public void ADRewardTypeReset() => (DM ?? DataManager.instance).mBonusRewardType = RewardType.Gold;
}
