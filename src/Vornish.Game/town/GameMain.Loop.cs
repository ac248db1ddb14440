using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Scene;

namespace Vornish.Game.Town;

public partial class GameMain
{
    /// <summary>Seconds of real time between two periodic saves.</summary>
    public const float SaveInterval = 15f;

    /// <summary>
    /// The main loop outside the dungeons (each run steps itself): the periodic save, play time,
    /// the ranking record, the automatic item management, the tickets, the town and world timers,
    /// the back key, the skill banner, the DPS display, the notice bar and the ad bookkeeping.
    /// </summary>
    public override void Process()
    {
        var dm = DM ??= DataManager.instance;
        var clock = World.Clock;
        var dt = clock.DeltaTime;

        // 1. - 2.
        if (dm.mBackgroundCheck)
        {
            BackgroundTimeCheck();
            return;
        }
        if (dm.m_bNowSavingFlag)
        {
            return;
        }

        // 3. real time runs on while the game is away, so the first frame back saves
        if (clock.RealTimeSinceStartup - m_fDataSaveTime > SaveInterval)
        {
            dm.SaveDataFile();
            m_fDataSaveTime = clock.RealTimeSinceStartup;
        }

        // 4.
        dm.mTotalPlayTime += dt;
        if (dm.mTotalPlayTime >= 1)
        {
            var whole = MathF.Truncate(dm.mTotalPlayTime);
            dm.sTotalPlayLongTime += (long)whole;
            dm.mTotalPlayTime -= whole;
        }

        // 5. the constructor starts the timer full, so the first frame sends
        mRankingInfoRefreshTime += dt;
        if (mRankingInfoRefreshTime >= Common.DungeonInfomationRefreshTime)
        {
            mRankingInfoRefreshTime = 0;
            dm.TotalNewRecord();
        }

        // 6.
        AutoItemManageProcess();
        InventoryUpdate();
        TicketProcess();
        TownProcess();
        WorldMapProcess();
        BuildingTimeProcess();

        // 7.
        if (!dm.mTownView && !dm.mWorldMapView && DungeonScrollView is { IsDragging: true }
            && dm.TryGetRun(dm.mNowViewDungeon, out var viewed))
        {
            viewed.SkillEffectOff();
        }

        // 8.
        if (World.Input.BackKeyUp)
        {
            // a service's own screen over the game (the offerwall, the game services' lists, a purchase
            // dialog) takes the press itself; behind the view switcher's doors nothing is to be seen
            if (dm.mTouchBlockFlag || QMSceneManager.instance.DoorsShowing || dm.mRebirthingFlag || TutorialManager.instance.mTutorialFlag || dm.mIsDungeonResultFlag
                || !dm.mTutorialCompleteFlag
                || Vornish.Services.ServiceScreens.Showing(World))
            {
                return;
            }
            World.Input.TryUseBackKey();
            if (!PopupManager.instance.AndroidBackKeyPopupCheck())
            {
                if (InventoryViewFlag)
                {
                    ClickInventoryClose();
                }
                else
                {
                    PopupManager.Open<PopupBase>(PopupType.ExitPopup);
                }
            }
        }

        // 9.
        if (SkillUseFlag)
        {
            SkillUseTime += dt;
            if (SkillUseTime >= SkillBannerTime)
            {
                SkillUseTime = 0;
                SkillUseFlag = false;
                mSkillParent?.SetActive(false);
            }
        }

        // 10.
        DPSProcess();
        NotiProcess();
        ADProcess();
    }

    /// <summary>The ends of the boss banners.</summary>
    public override void LateProcess() => Hud.BossBannerProcess();

    /// <summary>
    /// The clock of the automatic item management: it runs down while it has time and something is
    /// chosen, and switches itself off (every choice cleared) once the time is gone.
    /// </summary>
    public void AutoItemManageProcess()
    {
        var dm = DM ??= DataManager.instance;
        if (!dm.ItemManageUseFlag)
        {
            return;
        }
        if (dm.ItemManageRemainingLongTime <= 0 || !AnyItemManageChoice(dm))
        {
            if (dm.ItemManageRemainingLongTime > 0)
            {
                // nothing chosen: the time waits
                return;
            }
            dm.ItemManageRemainingLongTime = 0;
            dm.ItemManageUseFlag = false;
            dm.ClearItemManageChoices();
            AutoSellTimeLabel?.Object.SetActive(false);
            WorldAutoSellTimeLabel?.Object.SetActive(false);
            return;
        }
        dm.ItemManageRemainingTime += World.Clock.DeltaTime;
        if (dm.ItemManageRemainingTime >= 1)
        {
            var whole = MathF.Truncate(dm.ItemManageRemainingTime);
            dm.ItemManageRemainingLongTime -= (long)whole;
            dm.ItemManageRemainingTime -= whole;
        }
        AutoSellTimeLabel?.Object.SetActive(true);
        WorldAutoSellTimeLabel?.Object.SetActive(true);

        var left = dm.ItemManageRemainingLongTime;
        var second = TimeText.SecondsPart(left);
        if (second == secBackup)
        {
            return;
        }
        var text = TimeText.Countdown(left);
        AutoSellTimeLabel?.ForceText(text);
        WorldAutoSellTimeLabel?.ForceText(text);
        secBackup = second;
    }

    /// <summary>The recharge of the special, gold, treasure and world tickets, one at a time as each countdown ends (the wallet's rule).</summary>
    public void TicketProcess() => (DM ??= DataManager.instance).Wallet.RechargeTickets(World.Clock.DeltaTime);
}
