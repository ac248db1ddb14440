using System.Numerics;
using System.Text;
using QMDefine;
using QMModel;
using QMNetwork;
using QMPopup;
using QMSocial;
using QMSound;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Effects;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Town.Hud;
using Vornish.Game.Town.View;

namespace Vornish.Game.Town;

/// <summary>
/// The game root's controller and the hub of the running game: its start-up (its first frames,
/// behind the loading screen) builds the five normal dungeons, restores the town and grants the
/// time spent away (this file), then it runs
/// the main loop (GameMain.Loop.cs) and the HUD (GameMain.Hud.cs). Its widgets are made by
/// <see cref="Build"/> (GameMain.Layout.cs); a controller made without them (a test's) simply
/// finds them missing. How it opens the scene popups is in GameMain.Popups.cs.
/// </summary>
public partial class GameMain : SceneBase, IGameScreen
{
    /// <summary>The template of one dungeon's panel (the dungeon runs register it; a world without it gets bare runs).</summary>
    public const string DungeonPanelTemplate = "Prefab/Dungeon/DungeonPanel";

    /// <summary>The offline reward is offered after more time away than this, in seconds.</summary>
    public const int OfflineRewardAfterSeconds = 600;

    public DataManager? DM;

    // ---- the dungeon list ---------------------------------------------------------------------

    public string DungeonPrefab = DungeonPanelTemplate;
    public SceneObject? GridParent;
    public Grid? uiGrid;
    public Panel? mDungeonScrollPanel;
    public ScrollView? DungeonScrollView;
    public ScrollCenter? DungeonScrollCenter;

    /// <summary>Where the shared block of dungeon widgets (floor, hit points, boss timer...) goes; the dungeon runs fill it.</summary>
    public SceneObject? DungeonBlock;

    /// <summary>The shared block of dungeon widgets, made under <see cref="DungeonBlock"/>.</summary>
    public DungeonBlock? mDungeonBlock;

    /// <summary>A bonus video can be watched (the dungeon block shows its button).</summary>
    public bool WaitADViewFlag;

    /// <summary>Leaving the town or the world map for a dungeon: the camera back home, their bars and parts hidden.</summary>
    public void LeaveTownAndWorldMap()
    {
        _worldWallet.Stop();
        TownView.PutAway();
        mWorldMapBackgroundSprite?.Object.SetActive(false);
        foreach (var o in mWorldMapUIObjects)
        {
            o?.SetActive(false);
        }
    }

    // ---- side menu, HUD objects switched at start ------------------------------------------------

    public TweenPosition? MenuTP { get => Hud.MenuTP; set => Hud.MenuTP = value; }
    public Widget? MenuWidget { get => Hud.MenuWidget; set => Hud.MenuWidget = value; }
    public Widget? MenuArrowWidget { get => Hud.MenuArrowWidget; set => Hud.MenuArrowWidget = value; }

    public SceneObject? OfflineButtonObject { get => Hud.OfflineButtonObject; set => Hud.OfflineButtonObject = value; }
    public SceneObject? TodayRewardButtonObject { get => Hud.TodayRewardButtonObject; set => Hud.TodayRewardButtonObject = value; }
    public SceneObject? DailyGetButtonObject { get => Hud.DailyGetButtonObject; set => Hud.DailyGetButtonObject = value; }
    public SceneObject? DailyGetHammerObject { get => Hud.DailyGetHammerObject; set => Hud.DailyGetHammerObject = value; }
    public SceneObject? CommunityButtonObject;

    public SceneObject? AchievementNewSprite { get => Hud.AchievementNewSprite; set => Hud.AchievementNewSprite = value; }
    public SceneObject? JuniorAttendObject { get => Hud.JuniorAttendObject; set => Hud.JuniorAttendObject = value; }
    public SceneObject? Attend7Object { get => Hud.Attend7Object; set => Hud.Attend7Object = value; }
    public SceneObject? DailyMissionObject { get => Hud.DailyMissionObject; set => Hud.DailyMissionObject = value; }
    public SceneObject? AutoSellObject { get => Hud.AutoSellObject; set => Hud.AutoSellObject = value; }
    public SceneObject? WorldAutoSellObject;
    public QMLabel? AutoSellTimeLabel { get => Hud.AutoSellTimeLabel; set => Hud.AutoSellTimeLabel = value; }
    public QMLabel? WorldAutoSellTimeLabel;
    public SceneObject?[] mAttendLockObjects { get => Hud.mAttendLockObjects; set => Hud.mAttendLockObjects = value; }
    public SceneObject? RebornSprite;
    public TweenAlpha? RebornSpriteTA;
    public QMLabel? WorldTicketLabel { get => WorldMap.WorldTicketLabel; set => WorldMap.WorldTicketLabel = value; }

    /// <summary>Parent of the pooled effect objects.</summary>
    public SceneObject? EffectPool;

    /// <summary>The HUD's gold and magic-stone labels; they follow the wallet.</summary>
    public HudText GoldLabel => Hud.GoldLabel;
    public HudText CashLabel => Hud.CashLabel;

    // ---- state ----------------------------------------------------------------------------------

    public DateTime NowDay;
    public int AssistSizeHeight;
    public Vector2 mWorldMapBoundraryFix;
    public StringBuilder sb = new();
    public float mRankingInfoRefreshTime = Common.DungeonInfomationRefreshTime;
    public double m_fDataSaveTime;
    public int OfflineRewardTime;
    public int secBackup = -1;

    /// <summary>
    /// Raised with the seconds offered each time the offline reward is opened (at the start-up and
    /// on a resume, when more than ten minutes have passed), just before its popup opens.
    /// </summary>
    public event Action<int>? OfflineRewardOpening;

    public override void AwakeInitialize()
    {
    }

    public override void EnableProcess()
    {
        if (mInitFlag)
        {
            ListenToWallet();
            ListenToMissions();
        }
    }

    public override void DisableProcess()
    {
        _hudWallet.Stop();
        _worldWallet.Stop();
        _hudMissions.Stop();
    }

    // what the HUD and the world map show of the wallet, followed while shown
    private readonly Listening _hudWallet = new();

    /// <summary>The HUD follows the wallet while the game root is shown: gold, magic stones, world tickets and the gamble badges.</summary>
    private void ListenToWallet()
    {
        var wallet = (DM ??= DataManager.instance).Wallet;
        _hudWallet.Stop();
        _hudWallet.To(wallet.Gold, v => GoldLabel.Number(v));
        _hudWallet.To(wallet.Cash, v => CashLabel.Number(v));
        _hudWallet.To(wallet.WorldTickets.Count, v => WorldTicketLabel?.ForceText(Common.Format("{0} / {1}", v, Common.WorldTicketMax)));
        _hudWallet.To(wallet.GambleNormal, _ => MainTabNotiCheck());
        _hudWallet.To(wallet.GambleBest, _ => MainTabNotiCheck());
        _hudWallet.To(wallet.GambleDefines, _ => MainTabNotiCheck());
        _hudWallet.To(DM.Dungeons.TotalStars, _ => DragonRaidOpenCheck());
        // a new day's roll (from a deck kept open past midnight, or a coupon that starts the day
        // again) opens a raid the map showed as beaten today
        _hudWallet.To(DM.Dungeons.Raid, _ => DragonRaidOpenCheck());
        // the town's score and rebirth labels
        _hudWallet.To(wallet.VillagePoint, v => mTownScoreLabel?.ForceText(Common.Format(Common.numberFormat, v)));
        _hudWallet.To(wallet.RebirthPoint64, v => mTownRankingeLabel?.ForceText(Common.Format(Common.numberFormat, v)));
    }

    // ---- the start-up ------------------------------------------------------------------------------

    // the start-up's parts, in order; each ends where the next may begin a frame later
    private Action[] StartParts() => [StartPlayerState, StartDungeons, StartInventory, StartTown, StartChatAndBadges, StartTutorialAndRewards];

    private Action[]? _partsLeft;
    private int _nextPart;
    private readonly List<(Panel Panel, float Alpha)> _hiddenWhileStarting = [];
    private readonly List<DungeonObject> _heldRuns = [];

    /// <summary>Whether the start-up is still going on over the frames after the root showed.</summary>
    public bool StartingUp => _partsLeft is not null;

    /// <summary>
    /// The start-up, a part a frame from the root's first frame on (all of it in one frame took 65
    /// to 90 ms at the start of play). The title's loading screen stays over the game (and takes
    /// the taps) until the last part is done (<see cref="SceneBase.mInitFlag"/>); meanwhile the
    /// game root's panels are not drawn and its dungeons stand still, so that the first frame the
    /// player sees is the whole screen, and the popups of the start (the offline reward, the
    /// attendance, the tutorial) open with it, in the last part.
    /// </summary>
    protected override void Start()
    {
        _partsLeft = StartParts();
        _nextPart = 0;
        _startFrame = World.FrameCount;
        HideWhileStarting();
        StepStartUp();
    }

    // the frame the start-up began in (its frame call comes right after, and waits for the next)
    private long _startFrame = -1;

    protected override void Update()
    {
        if (StartingUp)
        {
            if (World.FrameCount == _startFrame)
            {
                return;
            }
            StepStartUp();
            if (StartingUp)
            {
                return;
            }
        }
        base.Update();
    }

    // one part; after the last the screen is shown whole and the main loop begins
    private void StepStartUp()
    {
        if (_partsLeft is not { } parts)
        {
            return;
        }
        var part = parts[_nextPart++];
        if (_nextPart == parts.Length)
        {
            _partsLeft = null;
        }
        try
        {
            part();
        }
        finally
        {
            if (_partsLeft is null)
            {
                ShowStarted();
            }
        }
    }

    private void HideWhileStarting()
    {
        _hiddenWhileStarting.Clear();
        foreach (var child in Object.Children)
        {
            if (child.GetComponent<Panel>() is { } panel)
            {
                _hiddenWhileStarting.Add((panel, panel.Alpha));
                panel.Alpha = 0;
            }
        }
    }

    private void ShowStarted()
    {
        foreach (var (panel, alpha) in _hiddenWhileStarting)
        {
            panel.Alpha = alpha;
        }
        _hiddenWhileStarting.Clear();
        foreach (var run in _heldRuns)
        {
            run.HeldForStart = false;
        }
        _heldRuns.Clear();
        mInitFlag = true;
    }

    // steps 1 - 5: the player state's parts the screen needs, the effects
    private void StartPlayerState()
    {
        // 1. the application keeps running in the background at 60 frames a second (the hosts' own rule)
        // 2.
        var dm = DM = DataManager.instance;
        dm.GM = this;
        if (dm.ScreenSize.X <= 0 || dm.ScreenSize.Y <= 0)
        {
            dm.ScreenSize = new Vector2(InputState.ReferenceWidth, InputState.ReferenceHeight);
        }

        // 3.
        EffectManager.instance.EffectInitialize(EffectPool);
        sb = new StringBuilder();

        // 4. also where a language change (the reload from the logo) had stopped the saves
        dm.m_bNowSavingFlag = false;
        dm.NotSaveFlag = false;
        dm.StorageInitialize();
        dm.PrepareBossDrops();
        DungeonObject.PrepareKillToasts();
        dm.RuneSpriteSetting();
        dm.SynchronizationRuneItem();

        // 5.
        if (DungeonScrollCenter is not null)
        {
            DungeonScrollCenter.OnCenter = o => DungeonCenter(o.GetComponent<DungeonObject>());
        }
        OfflineButtonObject?.SetActive(false);
        // a toast standing over a popup leaves the balances and the floor in sight, and the
        // tutorial's skip button, which stands over the popups
        Widget?[] balances =
        [
            GoldLabel.Label?.GetUILabel(), CashLabel.Label?.GetUILabel(),
            mDungeonBlock?.StageTitleLabel, mDungeonBlock?.StageLabel, mDungeonBlock?.DungeonNameLabel,
            TutorialSkipButton?.GetComponent<Widget>(),
        ];
        foreach (var balance in balances)
        {
            if (balance is not null)
            {
                PopupManager.instance.KeepToastsOff(balance);
            }
        }
    }

    // steps 6 - 8: the five dungeons and their list
    private void StartDungeons()
    {
        var dm = DM ??= DataManager.instance;
        var s = dm.ScreenSize;

        // 6. - 8. (the jobs' values and the heroes' attack first: the parties' DPS made here reads them)
        dm.JobInitialize();
        dm.HeroAbilityRefresh();
        InventoryCellSize = new Vector2(s.X / 720f * 660f, s.X / 720f * 165f);
        InitializeDungeon();
        LayOutDungeonList(s);
        // the list opens on the dungeon in view (its centred cell would be the middle one)
        dm.TeleportDungeon(dm.mNowViewDungeon <= DungeonType.MagicDungeon ? dm.mNowViewDungeon : DungeonType.NormalDungeon1);
    }

    // step 9: the inventory (its first rebuild goes over every weapon held)
    private void StartInventory()
    {
        // 9.
        InventoryInitialize();
        foreach (var slot in UseInventObjects)
        {
            slot?.Empty();
        }
        if (InventoryParent is not null)
        {
            InventoryParent.Alpha = 0;
        }
    }

    // steps 10 - 20: the side menu, the HUD's labels, the town and the buffs
    private void StartTown()
    {
        var dm = DM ??= DataManager.instance;
        var s = dm.ScreenSize;

        // 10.
        if (MenuTP is not null && MenuArrowWidget is not null && MenuWidget is not null)
        {
            var cellWidth = uiGrid?.CellWidth ?? s.X;
            var arrowY = MenuArrowWidget.Object.LocalPosition.Y - MenuArrowWidget.Height * 0.5f;
            MenuTP.From = new Vector3(cellWidth * 0.5f, arrowY, 0);
            MenuTP.To = new Vector3(cellWidth * 0.5f + MenuWidget.Width, arrowY, 0);
        }

        // 11. - 12. the HUD's wallet labels follow the wallet from now on
        ListenToWallet();
        ListenToMissions();
        mBoundraryFix = new Vector2((m_BoundaryRect.X + m_BoundaryRect.Z) * 0.5f + s.X * 0.5f / -640f, 0.328125f);
        mWorldMapBoundraryFix = new Vector2(0, 0.40625f);

        // 13. - 14.
        for (var i = 0; i < Common.TownUpgradeStructureCount; i++)
        {
            dm.SettingTownStructure(i, true);
        }
        dm.BuildAbilityRefresh();
        dm.BuildingInfoRefresh();
        TownView.ConstructionsAtStart();

        // 15. - 17. (the jobs and the heroes' attack were recomputed before the dungeons were made)
        ClickTownUIMenuButton();
        GuideMissionInitialize();
        AchievementNewSprite?.SetActive(dm.GetPossibleAchievReward());
        if (InventoryCloseButton is not null)
        {
            InventoryCloseButton.NoButtonFlag = true;
        }
        dm.BuffInitialize();

        // 18. - 20.
        if (!string.IsNullOrEmpty(dm.UniqueID))
        {
            NetworkManager.instance.Web_Request(new Web_AutoReward(null), false);
        }
        // the constructions and the badges follow the village from now on
        TownView.Follow();
        mRankingInfoRefreshTime = Common.DungeonInfomationRefreshTime;
        // the tutorial's manager and its hidden screen are made here, where the frame has room:
        // the tutorial checks of the last part met it first (6 - 10 ms of that frame)
        _ = TutorialManager.instance;
    }

    // steps 21 - 22: the chat, the notice bar, the main tabs' badges
    private void StartChatAndBadges()
    {
        var dm = DM ??= DataManager.instance;

        // 21. - 22.
        if (dm.m_eCountryCode != QMCountryCode.CN)
        {
            ChatConnect();
        }
        else
        {
            // the chat outlives the restart of a language change: one made before it goes
            QMSocial.QMChat.Existing?.ChatClose();
        }
        // the banner's queue outlives the screen too: a showing begun without one (the restart of a
        // language change, an announcement heard on the title) starts again here, where it can be seen
        dm.mNotiState = NotiState.None;
        dm.mNotiPlayTime = 0;
        dm.NotiStart();
        CommunityButtonObject?.SetActive(false);
        dm.mBackgroundModeTime = QMTime.Time;
        MainTabNotiCheck();
    }

    // steps 23 - 42: the tutorial, the music, the time away, the daily counters, the popups of the
    // start and the save (the popups open in the frame the screen shows)
    private void StartTutorialAndRewards()
    {
        var dm = DM ??= DataManager.instance;
        var s = dm.ScreenSize;

        // 23. - 24.
        TutorialFlagsAtStart(dm);
        var tutorial = TutorialManager.instance;
        var jobTutorialRuns = TutorialChecks();
        if (!dm.mTutorialCompleteFlag)
        {
            tutorial.startTutorial(0);
        }
        if (!dm.mTutorialJobCompleteFlag && !jobTutorialRuns)
        {
            StartRoutine(HeroHouseTutorial());
        }

        // 25. - 27.
        dm.mBonusRewardType = RewardType.Gold;
        var tune = World.Platform.Random.Range(0, 2);
        if (dm.mTutorialMainProgressIndex >= 6)
        {
            if (tune == 1)
            {
                SoundManager.instance.PlayBGM(eSound.DungeonBGM2, 0.25f);
            }
            else
            {
                SoundManager.instance.PlayBGM(eSound.DungeonBGM, 1f);
            }
        }
        ComebackRewardProcess();

        // 28.
        JuniorAttendObject?.SetActive(!dm.mJuniorRewardCompleteFlag);
        AssistSizeHeight = FirstDungeonInfoHeight() ?? 0;
        StartRoutine(AssistSizeCheck());
        StartRoutine(WorldAssistSizeCheck());

        // 29. the daily missions of another calendar date start again
        var now = QMTime.Time;
        dm.Missions.DailyRebuildIfOtherDay(now);

        // 30. - 31.
        if (!dm.mJuniorRewardCompleteFlag)
        {
            JuniorAttendObject?.SetActive(dm.ServerUseDays3Flag);
        }
        Attend7Object?.SetActive(dm.ServerUseWeekFlag);
        DailyMissionObject?.SetActive(dm.ServerUseDailyFlag);
        AutoSellObject?.SetActive(dm.ServerUseAutoSell);
        WorldAutoSellObject?.SetActive(dm.ServerUseAutoSell);
        ItemManagementAtStart(dm);

        // 32. - 35.
        dm.SpecialDungeonLevelSync();
        FitWorldMapBackground(s);
        foreach (var mark in mAttendLockObjects)
        {
            mark?.SetActive(BestFloor(DungeonType.NormalDungeon1) < Common.AttendOpenStage);
        }
        mAttendLockObjects[1]?.SetActive(false);
        dm.WorldTotalClearStarCountRefresh();
        if (TimeText.IsOtherDay(dm.mDragonRaidDate, now))
        {
            dm.DragonRaidReset();
        }

        // 36.
        AutoSellTimeLabel?.Object.SetActive(false);
        WorldAutoSellTimeLabel?.Object.SetActive(false);
        Array.Fill(BuildingConstTime, -1);
        RebornSpriteTA = RebornSprite?.GetComponent<TweenAlpha>();
        dm.VillagePointInit();

        // 37. - 38.
        NowDay = new DateTime(now.Year, now.Month, now.Day, 0, 0, 0, now.Kind);
        DailyFreeRewardsAtStart(dm, now);
        AttendanceAtStart(dm, now);

        // 39. - 42.
        var rebirthHouse = CurrentFloor(DungeonType.NormalDungeon1) >= 100;
        if (TownQuickMenuNotiObjects.Length > 8 && TownQuickMenuNotiObjects[8] is { } houseBadge)
        {
            if (rebirthHouse)
            {
                houseBadge.SpriteName = "ui_dungeon_21";
            }
            houseBadge.Object.SetActive(rebirthHouse);
        }
        RebirthHouseBackground?.SetActive(rebirthHouse);
        StartRoutine(OfferwallProcess());
        if (!SocialManager.instance.m_bLoginFlag)
        {
            SocialManager.instance.Login(SocialType.GooglePlay);
        }
        // what the store reported bought and an earlier run did not get to save (a kill right after "Buy")
        QMStore.StoreManager.instance.DeliverPendingPurchases();
        dm.SaveDataFile();
        Log.Info("QuillmarGames the game screen is up");
    }

    /// <summary>Creates the five normal dungeons' panels under the list's grid, in type order.</summary>
    public void InitializeDungeon()
    {
        var dm = DM ??= DataManager.instance;
        var parent = GridParent ?? Object;
        for (var k = 0; k < Common.DungeonCreateMaxValue; k++)
        {
            var type = (DungeonType)k;
            SceneObject panel;
            if (World.Templates.Contains(DungeonPrefab))
            {
                panel = World.Instantiate(DungeonPrefab, parent.Position, parent);
            }
            else
            {
                // a world whose dungeon panel is not registered (a bare rig): a bare run under the grid
                panel = new SceneObject("DungeonPanel");
                panel.AddComponent<Widget>();
                panel.AddComponent<DungeonObject>();
                panel.SetParent(parent, false);
            }
            panel.Name = "Dungeon" + k;
            panel.LocalScale = Vector3.One;
            var run = panel.GetComponent<DungeonObject>() ?? panel.AddComponent<DungeonObject>();
            run.mDungeonType = type;
            // made over the start-up's frames: it fights once the screen is complete
            if (StartingUp)
            {
                run.HeldForStart = true;
                _heldRuns.Add(run);
            }
            run.InitializeDungeon(dm.mDungeonCount);
            dm.mDungeonCount += 1;
            dm.mDungeonObjectList[type] = run;
        }
        if (dm.mDungeonObjectList.TryGetValue(DungeonType.NormalDungeon1, out var first))
        {
            first.CommonUIRefresh();
        }
    }

    // step 8: one screen-wide cell per dungeon, as high as the list's view
    private void LayOutDungeonList(Vector2 s)
    {
        if (uiGrid is null)
        {
            return;
        }
        uiGrid.CellWidth = s.X;
        uiGrid.CellHeight = mDungeonScrollPanel?.ClipSize.Y ?? s.Y;
        foreach (var run in DM!.mDungeonObjectList.Values)
        {
            if (run.Object.Parent == uiGrid.Object && run.Object.GetComponent<Widget>() is { } w)
            {
                w.SetSize(uiGrid.CellWidth, uiGrid.CellHeight);
            }
        }
        uiGrid.Reposition();
    }

    // step 23
    private static void TutorialFlagsAtStart(DataManager dm)
    {
        if (BestFloor(dm, DungeonType.NormalDungeon1) > 1 || dm.mUniqueItemIndex >= 6)
        {
            dm.mTutorialCompleteFlag = true;
        }
        if (dm.vVillageAbilityDataList.TryGetValue(VillageAbilityType.Star1WeaponAttUp, out var star1) && star1.mLevel > 1)
        {
            dm.mTutorialTownCompleteFlag = true;
        }
        if (dm.sVillagePoint <= 999 && (dm.mTutorialJobCompleteFlag || dm.GetOpenHeroJobCount() != 0))
        {
            dm.mTutorialJobCompleteFlag = true;
            if (dm.mTutorialTownCompleteFlag)
            {
                dm.mTutorialMainProgressIndex = TutorialManager.JobDoneStep;
            }
        }
        if (dm.sVillagePoint >= 1000)
        {
            dm.mTutorialJobCompleteFlag = true;
        }
    }

    // step 31: the six switches and the three star choices
    private static void ItemManagementAtStart(DataManager dm)
    {
        dm.ItemManageUseFlag = dm.ItemManageRemainingLongTime > 0;
        if (!dm.ServerUseAutoSell)
        {
            dm.ClearItemManageChoices();
        }
        if (!dm.FirstUpdateEquipManageFreeFlag)
        {
            dm.FirstUpdateEquipManageFreeFlag = true;
            dm.ItemManageRemainingLongTime = 3600;
            dm.ItemManageUseFlag = true;
        }
    }

    /// <summary>Whether anything is chosen: one of the six switches on, or a star choice other than "keep".</summary>
    public static bool AnyItemManageChoice(DataManager dm) => dm.ItemManageChoices.Any;

    // step 33
    private void FitWorldMapBackground(Vector2 s)
    {
        if (mWorldMapBackgroundSprite is { } bg && bg.Width > 0 && bg.Height > 0)
        {
            float w = bg.Width, h = bg.Height;
            if (s.X < s.Y / h * w)
            {
                bg.SetSize(s.Y / h * w, s.Y);
            }
            else
            {
                bg.SetSize(s.X, s.X / w * h);
            }
        }
        if (mWorldMapParent is not null && s.X / s.Y < 0.5625f)
        {
            var a = s.X / s.Y / 0.5625f;
            mWorldMapParent.LocalScale = new Vector3(a, a, 0);
        }
    }

    // step 37: every free reward whose day is over gets its day's uses back (the store's rule)
    private static void DailyFreeRewardsAtStart(DataManager dm, DateTime now) => dm.Store.NewDayAtStart(now);

    // step 38
    private void AttendanceAtStart(DataManager dm, DateTime now)
    {
        var waiting = dm.Attendance.CalendarDayWaiting(now);
        if (dm.Attendance.MendCalendarDate(now))
        {
            Log.Warning("Date Error");
        }
        // not over a tutorial taken up again: the calendar would lie under its dark screen, out of reach
        if (dm.mTutorialCompleteFlag && waiting && dm.ServerUseWeekFlag && !TutorialManager.instance.mTutorialFlag)
        {
            PopupManager.Open<ISettingPopup>(PopupType.EventPopup)?.Setting();
        }
    }

    /// <summary>
    /// Grants the time spent away since the last save, once the main tutorial is done: the offline
    /// reward after more than ten minutes, the dungeon tickets, the constructions and the rune
    /// upgrades advanced by the gap; then the daily subscription buttons.
    /// </summary>
    public void ComebackRewardProcess()
    {
        var dm = DM ??= DataManager.instance;
        DailyGetButtonObject?.SetActive(false);
        DailyGetHammerObject?.SetActive(false);
        if (!dm.mTutorialCompleteFlag)
        {
            return;
        }
        var now = QMTime.Time;
        if (dm.mLastSaveDateTime < now)
        {
            var gap = (now - dm.mLastSaveDateTime).TotalSeconds;
            OfflineButtonObject?.SetActive(false);
            if (gap > OfflineRewardAfterSeconds && !TutorialManager.instance.mTutorialFlag)
            {
                OfflineRewardTime = (int)Math.Min(gap, int.MaxValue);
                OpenOfflineReward(OfflineRewardTime);
                OfflineRewardTime = 0;
            }
            Log.Info("QuillmarGames ComebackRewardProcess : " + gap.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (gap > 0)
            {
                GrantTimeAway(dm, (float)gap);
            }
        }
        DailySubscriptionButtons(dm, now);
    }

    /// <summary>The time away moves the dungeon tickets, the constructions and the rune upgrades on.</summary>
    public static void GrantTimeAway(DataManager dm, float gap)
    {
        dm.MinusTicketTime(gap, SelectDungeonType.SpecialDungeon);
        dm.MinusTicketTime(gap, SelectDungeonType.GoldDungeon);
        dm.MinusTicketTime(gap, SelectDungeonType.TreasureDungeon);
        dm.MinusTicketTime(gap, SelectDungeonType.WorldDungeon);
        dm.Village.CreditTimeAway(gap);
        dm.ComebackRuneCoolTimeSetting(gap);
    }

    /// <summary>The daily magic-stone and hammer buttons show while a bought pack of theirs was not paid today.</summary>
    private void DailySubscriptionButtons(DataManager dm, DateTime now)
    {
        // the packs' own rule: another calendar date (QMPopup.DailyGetPopup)
        static bool Due(DateTime last, int daysLeft, DateTime today) => QMPopup.DailyGetPopup.IsDue(daysLeft, last, today);
        DailyGetButtonObject?.SetActive(Due(dm.mLastDateMagicStoneDaily30, dm.sMagicStoneDaily30, now)
            || Due(dm.mLastDateMagicStoneDaily150, dm.sMagicStoneDaily150, now));
        DailyGetHammerObject?.SetActive(Due(dm.mLastDatesDailyHammer4, dm.sDailyHammer4, now)
            || Due(dm.mLastDatesDailyHammer5, dm.sDailyHammer5, now)
            || Due(dm.mLastDatesDailyHammer6, dm.sDailyHammer6, now));
    }

    /// <summary>Offers the offline gold for that many seconds away.</summary>
    public void OpenOfflineReward(int seconds)
    {
        OfflineRewardOpening?.Invoke(seconds);
        PopupManager.Open<IOfflineRewardPopup>(PopupType.OfflineRewardPopup)?.Setting(seconds);
    }

    // ---- small lookups ----------------------------------------------------------------------------

    private static T? At<T>(T?[] array, int i) where T : class => i >= 0 && i < array.Length ? array[i] : null;

    private int BestFloor(DungeonType type) => BestFloor(DM ?? DataManager.instance, type);

    private static int BestFloor(DataManager dm, DungeonType type) =>
        dm.vDungeonDataList.TryGetValue(type, out var d) ? d.sDungeonBestLevel : 0;

    /// <summary>The floor a normal dungeon fights on: its run's, else the player state's.</summary>
    private int CurrentFloor(DungeonType type)
    {
        var dm = DM ?? DataManager.instance;
        if (dm.TryGetRun(type, out var run) && run.mDungeonData is { } data)
        {
            return data.sDungeonLevel;
        }
        return dm.vDungeonDataList.TryGetValue(type, out var d) ? d.sDungeonLevel : 0;
    }

    private int? FirstDungeonInfoHeight() =>
        DM is { } dm && dm.TryGetRun(DungeonType.NormalDungeon1, out var run) ? run.DungeonInfoUIWidget?.Height : null;
}
