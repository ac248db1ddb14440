using System.Numerics;
using System.Text;
using QMDefine;
using QMModel;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Framework.Effects;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

/// <summary>
/// One dungeon and the battle in it. Five serve the normal dungeons 0-4 and fight every frame
/// whether viewed or not; one more, registered under <see cref="DungeonType.GoldDungeon"/>, serves
/// each special kind in turn. The main screen's shared
/// dungeon block (<see cref="DungeonBlock"/>) is drawn by the viewed run only.
/// The fight's arithmetic (the party's numbers, the hits, the skills' strikes, a kill's rewards) is
/// the dungeons' <see cref="Features.Dungeons.Fight"/>; the run keeps what is drawn and played, and its loop.
/// This file holds the data, the set-up, the frame entry and the party, slot and ranking refreshes;
/// the other parts of the class are split by role (spawn, attack, skills, display, each kind of run).
/// </summary>
public sealed partial class DungeonObject : Component
{
    // ---- identity and state --------------------------------------------------------------------

    public DungeonState mDungeonState;
    public DungeonType mDungeonType;
    public DungeonData mDungeonData = new();
    public MonsterInfo mMonsterData = new();
    public DataManager DM = null!;

    // ---- boss ----------------------------------------------------------------------------------

    public bool mBossStageFlag;
    public float mBossMonsterLimitTime;
    public bool mBossFailed;
    public SceneObject? BossEffect;

    // ---- timing and the death ceremony ---------------------------------------------------------

    public float mCommonDeltaTime;
    public float backupTime;
    public float DeadWaitTime;
    public bool DeadProcessingFlag;
    public bool DeadRewardFlag;
    public long backupDisplayGold;
    public MonsterDeadAnimationState mMonDeadAniState;
    public float HealCoolTime;
    public bool isHealer;
    public int skillValue;
    public float skillValueAcc;
    public bool mSkillEffectFlag;
    public float SkillEffectTime;
    public bool changeflag;

    // ---- per weapon slot -----------------------------------------------------------------------

    public DungeonEquipObject[] mDungeonEquipObjects = new DungeonEquipObject[5];
    public float[] SkillCoolTime = new float[5];
    public float[] SkillRetainTime = new float[5];
    public float[] skillUseEffectTime = new float[5];
    public Sprite?[] SkillUsingSprites = new Sprite?[5];
    public Sprite?[] HeroObjectSprites = new Sprite?[5];
    public Sprite?[] HeroObjectGradeSprites = new Sprite?[5];

    /// <summary>The card turns: 0-4 the weapon faces, 5-9 the hero faces.</summary>
    public TweenScale?[] EquipObjectsTrans = new TweenScale?[10];
    public bool EquipRotationFlag;

    // ---- summed skill and buff values --------------------------------------------------------------

    /// <summary>Nothing sums it (the party's sums are the fight's, in <see cref="Fight"/>).</summary>
    public float mSkillBuffDurabilityDown;

    // ---- special runs ------------------------------------------------------------------------------

    public float SpecialDungeonEndTime = Common.SpecialDungeonEndTime;
    public int SpecialDungeonEndNowTime;
    public long SpecialDungeonGold;
    public int SpecialDungeonStone;
    public int backupAutoRepairTicket;
    public Vector2 WorldTouchPos;
    public Widget? WorldTouchRect;
    public float mWorldTouchWaitTime = Common.WorldDungeonTouchRandomTime;
    public WorldMonsterTouchType mWorldTouchIndex = WorldMonsterTouchType.None;
    public WorldMonsterTouchType mWorldTouchUserIndex = WorldMonsterTouchType.None;
    /// <summary>The seconds last drawn per buff type; -1 when the label must be written on the next frame.</summary>
    public int[] backupSeconds = [-1, -1, -1, -1, -1, -1];
    public SceneObject? DragonRaidSkillBoardObject;
    public Label? DragonRaidSkillBoardLabel;
    public Label? SpecialDungeonLimitTimeLabel;

    // ---- monster picture -----------------------------------------------------------------------

    public Sprite? mMonsterSprite;
    public SceneObject? mMonsterTrans;
    public Sprite?[] mSpecialMonsterSprites = new Sprite?[3];
    public SceneObject?[] mSpecialMonsterTrans = new SceneObject?[3];
    public Vector2 DefaultSize;
    public Vector2 SpecialMonsterDefaultSize;
    public float RealSizePercent;
    public float SpecialMonsterRealSizePercent;
    public QMSize NormalMonsterSize;
    public QMSize SpecialMonsterSize;
    public string MonsterBackupName = "";

    // ---- other scene references ----------------------------------------------------------------

    public SceneObject? mEffectUIParent;
    public SceneObject? mEffectParent;
    public Label? mDPSLabel;
    public ProgressBar? mDungeonPartyExpSlider;
    public Label? mDungeonPartyExpLabel;
    public QMLabel? mDungeonPartyLevelLabel;
    public SceneObject? mLockSprite;
    public QMLabel? mDungeonLockLabel;
    public BackgroundSprite? BackgroundSpriteObject;
    public QMLabel? RankingTitleLabel;
    public Label? RankingCountLabel;
    public SceneObject? RankingBackgroundObject;
    public ParticleSystem? mSuperAttackParticle;
    public ParticleSystem? mSkillParticle1;
    public ParticleSystem? mHealParticle;
    public ParticleSystem? mDieParticle;
    public Widget? mCollider;
    public ScrollDrag? mDrag;
    public ItemGetEffect?[] mItemGetEffects = new ItemGetEffect?[4];
    public GetItemObject? mGetItemObject;
    public SceneObject?[] BuffObjects = new SceneObject?[6];
    public Label?[] BuffTimeLabels = new Label?[6];
    public Label?[] BuffLevelLabels = new Label?[4];
    public SceneObject?[] ShakeObjects = new SceneObject?[2];
    public SceneObject? RepairObject;
    public Label? RepairLabel;
    public SceneObject? DungeonInfoUI;
    public Widget? DungeonInfoUIWidget;

    // ---- other plain fields --------------------------------------------------------------------

    public int mItemGetEffectOrder;
    public bool bHpDecreasingFlag;
    public float fHPDecreasingGapPercent;
    public Vector3[] ShakeObjectsBasicPosition = new Vector3[2];
    public StringBuilder LockSB = new();
    public bool DoubleIsLeft;
    public int SecBackup;

    // texts that change while the run fights, written without new strings
    private readonly LabelText _dpsText = new();
    private readonly LabelText _partyExpText = new();
    private readonly LabelText _rankingText = new();
    private readonly LabelText _partyLevelText = new();
    private int _partyLevelShown = int.MinValue;
    private int _rankPrevShown = int.MinValue;
    private int _rankNowShown = int.MinValue;

    private bool _initialized;

    /// <summary>
    /// The run stands still while the game screen it belongs to is still being set up (over the
    /// frames after its root shows): it fights from the frame the screen is complete, as it did
    /// when the whole set-up was one frame, so that no kill, drop or save comes before the time away
    /// is granted.
    /// </summary>
    public bool HeldForStart { get; set; }

    // the unlock test of a locked normal dungeon, checked once a frame (the design's OpenWaitCo)
    private bool _openWaiting;

    private static readonly string[] s_titleKeys =
    [
        "ItemDungeonTitleText", "ItemDungeonTitleText2", "ItemDungeonTitleText3", "RebirthDungeonTitleText",
        "MagicDungeonTitleText", "GoldDungeonTitleText", "FireDungeonTitleText", "WaterDungeonTitleText",
        "ThunderDungeonTitleText", "EarthDungeonTitleText", "DarkDungeonTitleText", "LightDungeonTitleText",
        "NoneDungeonTitleText", "TreasureDungeonTitleText", "WorldDungeonTitleText",
    ];

    private static readonly string[] s_starNames = ["star1", "star2", "star3", "star4", "star5"];

    // ---- kinds ---------------------------------------------------------------------------------

    /// <summary>The kind is one of the five normal dungeons (0-4).</summary>
    public bool IsNormalKind => mDungeonType >= DungeonType.NormalDungeon1 && mDungeonType <= DungeonType.MagicDungeon;

    /// <summary>The main screen shows this run.</summary>
    public bool IsViewed => DM.mNowViewDungeon == mDungeonData.mDungeonType;

    /// <summary>The run is shown and neither the town nor the world map is in front of it.</summary>
    public bool IsOnScreen => IsViewed && !DM.mTownView && !UnderWorldMap;

    /// <summary>The world map is shown: nothing of the dungeons is seen or heard behind it.</summary>
    private bool UnderWorldMap => DM.mWorldMapView;

    /// <summary>The main screen's dungeon block, when there is one.</summary>
    public DungeonBlock? Block => Screen?.Block;

    /// <summary>The game screen above the runs, when there is one.</summary>
    private IDungeonScreen? Screen => WorldServices.Find<IDungeonScreen>();

    // ---- creation ------------------------------------------------------------------------------

    protected override void Awake()
    {
        mDungeonData = new DungeonData();
        mMonsterData = new MonsterInfo();
        DM = DataManager.instance;
        mBossStageFlag = false;
        mBossMonsterLimitTime = 0;
        NormalMonsterSize = new QMSize(460, 550);
        SpecialMonsterSize = new QMSize(400, 500);
    }

    /// <summary>
    /// Makes a run from the dungeon template under <paramref name="parent"/>, sets its kind and runs
    /// its set-up with the next set-up index, and registers it (the design's
    /// <c>GameMain.InitializeDungeon</c> does this for the five normal dungeons in type order).
    /// </summary>
    public static DungeonObject CreateRun(SceneObject parent, DungeonType type, Vector3 localPosition)
    {
        var dm = DataManager.instance;
        DungeonTemplates.Register(parent.World!);
        var o = parent.World!.Templates.Load(PrefabPath)!.Build();
        o.LocalPosition = localPosition;
        o.SetParent(parent, false);
        var run = o.GetComponent<DungeonObject>()!;
        run.mDungeonType = type;
        run.InitializeDungeon(dm.mDungeonCount);
        dm.mDungeonCount++;
        dm.mDungeonObjectList[type <= DungeonType.MagicDungeon ? type : DungeonType.GoldDungeon] = run;
        return run;
    }

    /// <summary>The one-time set-up after the maker has set <see cref="mDungeonType"/>; index is the run's number.</summary>
    public void InitializeDungeon(int index)
    {
        _initialized = true;
        if (DM.vDungeonDataList.TryGetValue((DungeonType)index, out var data))
        {
            mDungeonData = data;
        }
        var type = mDungeonData.mDungeonType;

        // 2. lock text, or a fresh floor for the special kinds
        if (type >= DungeonType.NormalDungeon2 && type <= DungeonType.MagicDungeon)
        {
            LockSB.Clear();
            for (var k = 0; k < (int)type; k++)
            {
                LockSB.Append(TextManager.Format("DungeonOpenText1", TextManager.GetText(s_titleKeys[k]), Common.DungeonOpenCondition[index, k]));
                LockSB.Append('\n');
            }
            LockSB.Append(TextManager.GetText("DungeonOpenText2"));
            mDungeonLockLabel?.ForceText(LockSB.ToString());
        }
        else if (type >= DungeonType.GoldDungeon && type <= DungeonType.WorldDungeon)
        {
            mDungeonData.sDungeonLevel = 1;
        }

        // 3. the shared floor label
        if (IsViewed && Block is { } block)
        {
            block.StageTitleText(TextManager.GetText("Common_Stage"));
        }

        // 4. the pictures' rest sizes
        TakePictureSizes();

        // 5. the first monster
        MonsterChange();

        // 6. the state
        if (index >= DungeonType.GoldDungeon - DungeonType.NormalDungeon1)
        {
            PageTouchesOff();
        }
        mDungeonState = index == 0 || mDungeonData.mUnlockFlag ? DungeonState.Playing : DungeonState.Lock;

        // 7. lock cover and pictures
        if (mDungeonState == DungeonState.Playing)
        {
            mLockSprite?.SetActive(false);
            ShowMonsterPictures();
        }
        else
        {
            mLockSprite?.SetActive(true);
            mMonsterSprite?.Object.SetActive(false);
        }

        // 8. party and slots
        PartyInfoRefresh();
        if (mDungeonState != DungeonState.Lock)
        {
            DungeonEquipInfoRefresh(false, true, true);
        }

        // 9. the background covers the screen
        CoverScreen();

        // 10. the slots belong to this run
        for (var i = 0; i < mDungeonEquipObjects.Length; i++)
        {
            var slot = mDungeonEquipObjects[i];
            if (slot is null)
            {
                continue;
            }
            slot.mParentObject = this;
            if (IsNormalKind)
            {
                slot.LockTextSetting(mDungeonData.mOpenEquipLevel[i]);
            }
            SpecialAttackFlag[i] = false;
        }

        // 11. a locked normal dungeon waits for its conditions
        if (type >= DungeonType.NormalDungeon2 && type <= DungeonType.MagicDungeon && !mDungeonData.mUnlockFlag)
        {
            _openWaiting = true;
        }

        // 12. the background of the kind
        SetBackground();

        // 13. rest positions of the shake targets
        if (ShakeObjects[1] is { } target)
        {
            target.LocalPosition = new Vector3(0, -200, 0);
        }
        if (mMonsterTrans is not null)
        {
            mMonsterTrans.LocalPosition = new Vector3(0, -200, 0);
        }
        ShakeObjectsBasicPosition = new Vector3[ShakeObjects.Length];
        for (var i = 0; i < ShakeObjects.Length; i++)
        {
            ShakeObjectsBasicPosition[i] = ShakeObjects[i]?.LocalPosition ?? Vector3.Zero;
        }
        if (type == DungeonType.DragonRaid)
        {
            if (ShakeObjects[1] is { } t1)
            {
                t1.LocalPosition = new Vector3(0, -202, 0);
                ShakeObjectsBasicPosition[1] = t1.LocalPosition;
            }
            if (mMonsterTrans is not null)
            {
                mMonsterTrans.LocalPosition = new Vector3(0, -202, 0);
            }
        }

        // 14. ranking title
        if ((int)mDungeonType >= 0 && (int)mDungeonType < s_titleKeys.Length)
        {
            RankingTitleLabel?.SetText([TextManager.GetText(s_titleKeys[(int)mDungeonType])]);
        }

        // 15. ranking label
        if (DM.vRankingList.TryGetValue(mDungeonType, out var rank))
        {
            RankingRefresh(rank.nPrevRanking, rank.nNowRanking);
        }
    }

    /// <summary>The single picture for the normal kinds and the raid, the three for the other special kinds.</summary>
    private void ShowMonsterPictures()
    {
        var single = mDungeonType <= DungeonType.MagicDungeon || mDungeonType == DungeonType.DragonRaid;
        mMonsterSprite?.Object.SetActive(single);
        foreach (var s in mSpecialMonsterSprites)
        {
            s?.Object.SetActive(!single);
        }
    }

    /// <summary>The pictures' rest sizes (of the three special ones, the last one's).</summary>
    private void TakePictureSizes()
    {
        if (mMonsterTrans is { } monster)
        {
            DefaultSize = new Vector2(monster.LocalScale.X, monster.LocalScale.Y);
            RealSizePercent = monster.LocalScale.X != 0 ? 10f / monster.LocalScale.X : 10f;
        }
        foreach (var special in mSpecialMonsterTrans)
        {
            if (special is not null)
            {
                SpecialMonsterDefaultSize = new Vector2(special.LocalScale.X, special.LocalScale.Y);
                SpecialMonsterRealSizePercent = special.LocalScale.X != 0 ? 10f / special.LocalScale.X : 10f;
            }
        }
    }

    /// <summary>The background covers the screen, keeping its aspect.</summary>
    private void CoverScreen()
    {
        if (BackgroundSpriteObject is { } background)
        {
            var screen = DM.ScreenSize;
            background.CoverSize = screen.X > 0 && screen.Y > 0 ? screen : new Vector2(InputState.ReferenceWidth, InputState.ReferenceHeight);
        }
    }

    /// <summary>Shows the background picture of the kind.</summary>
    public void SetBackground()
    {
        if (BackgroundSpriteObject is not { } background)
        {
            return;
        }
        var sprite = MapManager.instance.GetMapSprite(mDungeonType);
        background.Atlas = sprite.Atlas;
        background.SpriteName = sprite.Name;
    }

    // ---- the frame -----------------------------------------------------------------------------

    protected override void Update()
    {
        // a run fights from its set-up on (a bare run object, as some screens make, stands still)
        if (!_initialized || HeldForStart || DM.NotSaveFlag || DM.mBackgroundCheck)
        {
            _steppedFrame = -1;
            return;
        }
        _steppedFrame = World.FrameCount;
        if (_openWaiting)
        {
            OpenWaitCheck();
        }
        deltaTimeSet();
        mDungeonData.mPlayTime += mCommonDeltaTime;
        switch (mDungeonType)
        {
            case >= DungeonType.NormalDungeon1 and <= DungeonType.MagicDungeon:
                NormalDungeonUpdate();
                BuffUpdate();
                break;
            case >= DungeonType.GoldDungeon and <= DungeonType.NoneDungeon:
                WeeklyDungeonUpdate();
                break;
            case DungeonType.TreasureDungeon:
                TreasureDungeonUpdate();
                break;
            case DungeonType.WorldDungeon:
                WorldDungeonUpdate();
                break;
            case DungeonType.DragonRaid:
                DragonRaidUpdate();
                break;
        }
        if (mDungeonType >= DungeonType.GoldDungeon)
        {
            SpecialResultCheck();
        }
        MonsterHpEffectUpdate();
    }

    // the frame in which the battle stepped; the pooled routines step after it
    private long _steppedFrame = -1;

    protected override void LateUpdate()
    {
        // the strike series are battle: they hold while the battle does (a cloud load or language
        // change restarting the game, the wait for the sign-in after a pause)
        if (_steppedFrame == World.FrameCount)
        {
            StepSeries();
        }
        StepHitEffects();
        StepViewRoutines();
    }

    /// <summary>This frame's battle time: halved while a skill's use effect slows the run, sped up by the game-speed buff.</summary>
    public void deltaTimeSet() => mCommonDeltaTime = Fight.BattleStep(this, Held ? 0f : World.Clock.DeltaTime, mSkillEffectFlag);

    /// <summary>Spawns the next monster by kind.</summary>
    public void MonsterChange()
    {
        switch (mDungeonType)
        {
            case >= DungeonType.NormalDungeon1 and <= DungeonType.MagicDungeon:
                NormalMonsterChange();
                break;
            case DungeonType.GoldDungeon:
                GoldMonsterChange();
                break;
            case >= DungeonType.FireDungeon and <= DungeonType.NoneDungeon:
                WeeklyMonsterChange();
                break;
            case DungeonType.TreasureDungeon:
                TreasureMonsterChange();
                break;
            case DungeonType.WorldDungeon:
                WorldMonsterChange();
                break;
            case DungeonType.DragonRaid:
                DragonRaidMonsterChange();
                break;
        }
    }

    // ---- unlocking -----------------------------------------------------------------------------

    /// <summary>The unlock test of a locked normal dungeon: every earlier dungeon's best floor meets its condition.</summary>
    private void OpenWaitCheck()
    {
        var type = (int)mDungeonData.mDungeonType;
        for (var k = 0; k < type; k++)
        {
            if (!DM.vDungeonDataList.TryGetValue((DungeonType)k, out var earlier) || earlier.sDungeonBestLevel < Common.DungeonOpenCondition[type, k])
            {
                return;
            }
        }
        _openWaiting = false;
        OpenDungeon();
        DM.NewOpenDungeonType = mDungeonData.mDungeonType;
        if (!DM.mTownView)
        {
            Screen?.SetDrageHelper(true);
        }
    }

    /// <summary>Unlocks the dungeon at once.</summary>
    public void OpenDungeon()
    {
        _openWaiting = false;
        mLockSprite?.SetActive(false);
        ShowMonsterPictures();
        mDungeonState = DungeonState.Playing;
        DungeonEquipInfoRefresh(false, false, false);
        mDungeonData.mUnlockFlag = true;
        // the inventory panel and the dungeon list draw their locks when they redraw: one out while
        // the dungeon opens kept it locked there until reopened (the panel's tab eating its taps)
        DM.GM?.InventoryRefreshShown();
        PopupManager.instance.GetPopup<DungeonPopup>(PopupType.DungeonPopup)?.ShowLocks();
        PopupManager.instance.CreateNoticeToast(TextManager.GetText("NewDungeonOpenText"), false);
    }

    /// <summary>Restarts a normal dungeon's run after a rebirth has set its floor back to 1.</summary>
    public void DungeonReset()
    {
        if (mDungeonState != DungeonState.Lock)
        {
            DungeonEquipInfoRefresh(false, true, true);
        }
        if (mDungeonType != DungeonType.NormalDungeon3)
        {
            mBossStageFlag = false;
        }
        mBossFailed = false;
        MonsterChange();
        CommonUIRefresh();
        // the party is back at level 1 with no experience: its panel says so now, not at the next
        // kill (a party without weapons makes none)
        PartyInfoRefresh();
    }

    // ---- party panel ---------------------------------------------------------------------------

    /// <summary>The party's experience bar and level.</summary>
    public void PartyInfoRefresh()
    {
        _partyExpText.Label = mDungeonPartyExpLabel;
        if (!IsNormalKind)
        {
            if (mDungeonPartyExpSlider is not null)
            {
                mDungeonPartyExpSlider.Value = 0;
            }
            _partyExpText.Text("0");
            ShowPartyLevel(0, 0);
            return;
        }
        var d = mDungeonData;
        var value = d.mPartyMaxExp > 0 ? d.mPartyExp / (float)d.mPartyMaxExp : 0f;
        if (mDungeonPartyExpSlider is not null)
        {
            mDungeonPartyExpSlider.Value = value;
            value = mDungeonPartyExpSlider.Value;
        }
        _partyExpText.Affixed("", (int)(value * 100), "%");
        ShowPartyLevel(d.mPartyLevel, d.mPartyLevel * Common.PartyLevelPerAttValue);
    }

    private void ShowPartyLevel(int level, int attack)
    {
        // the level changes at most once per kill: formatted only when it did
        if (mDungeonPartyLevelLabel is null || _partyLevelShown == level)
        {
            return;
        }
        _partyLevelShown = level;
        _partyLevelText.Label = mDungeonPartyLevelLabel.GetUILabel();
        if (_partyLevelText.Filled(TextManager.GetText(mDungeonPartyLevelLabel.TextKeyValue), level, attack))
        {
            mDungeonPartyLevelLabel.MarkWritten();
            return;
        }
        mDungeonPartyLevelLabel.SetText([DecimalNames.Get(level), DecimalNames.Get(attack)]);
    }

    // ---- weapon slots and hero portraits -------------------------------------------------------

    /// <summary>Whether slot i holds a weapon: a weapon reference and a bound index.</summary>
    public bool HasWeapon(int i) => mDungeonEquipObjects[i] is { } slot && slot.HasWeapon;

    /// <summary>
    /// Redraws the five weapon slots and the hero portraits; unless <paramref name="DurabilityRefresh"/>,
    /// rebinds the weapons and recomputes the party's skill sums and DPS.
    /// </summary>
    public void DungeonEquipInfoRefresh(bool DurabilityRefresh, bool InitFlag, bool FirstUse)
    {
        var type = mDungeonData.mDungeonType;
        var normal = type >= DungeonType.NormalDungeon1 && type <= DungeonType.MagicDungeon;
        for (var i = 0; i < mDungeonEquipObjects.Length; i++)
        {
            var slot = mDungeonEquipObjects[i];
            if (slot is null)
            {
                continue;
            }
            var stateIndex = i + 5 * (int)type;
            var open = (normal && (uint)stateIndex < (uint)DM.OpenWeaponSlotState.Length && DM.OpenWeaponSlotState[stateIndex])
                || (normal && mDungeonData.sDungeonBestLevel >= mDungeonData.mOpenEquipLevel[i])
                || type >= DungeonType.GoldDungeon
                || mDungeonData.mOpenEquipFlag[i];
            if (!open)
            {
                slot.LockSetting(true, mDungeonData.mOpenEquipLevel[i]);
                continue;
            }
            if (slot.LockObject is { ActiveSelf: true } && normal && !InitFlag)
            {
                DM.OpenWeaponSlotState[stateIndex] = true;
                slot.SlotOpenEffect();
            }
            slot.LockObject?.SetActive(false);
            if (mDungeonData.mUseEquipIndex[i] == -1)
            {
                if (slot.mSkillSlider is not null)
                {
                    slot.mSkillSlider.Value = 0;
                }
                SetSkillUsing(i, 0, false);
                slot.Empty();
                continue;
            }
            slot.DurabilitySlider?.Object.SetActive(true);
            if (DurabilityRefresh)
            {
                continue;
            }
            slot.InventorySetting(mDungeonData.mUseEquipIndex[i], false);
            if (slot.HasWeapon)
            {
                slot.mUO!.SkillAbilityRefresh();
            }
            if (FirstUse && slot.mUO is { } uo)
            {
                var info = FirstSkill(uo);
                SkillCoolTime[i] = info.mCoolTime;
                SkillRetainTime[i] = info.mRetainTime;
                mSkillUseState[i] = SkillUseState.Waiting;
                SpecialCriCount[i] = 0;
                if (slot.mSkillSlider is not null)
                {
                    slot.mSkillSlider.Value = 0;
                }
                SetSkillUsing(i, 0, false);
                SpecialAttackFlag[i] = false;
                Fight.StopSeries(i);
            }
        }
        if (!DurabilityRefresh)
        {
            SkillAbilityPercentRefresh();
            DPSRefresh();
        }
        PortraitRefresh(normal, type);
        SkillEffectCheck();
    }

    /// <summary>The row of a weapon's first skill (all zero for a weapon without skills).</summary>
    private static QMData.SkillInfo FirstSkill(UniversalObject uo) => uo.vSkill.Count > 0 ? uo.vSkill[0].mSkillInfo : default;

    private void PortraitRefresh(bool normal, DungeonType type)
    {
        for (var i = 0; i < HeroObjectSprites.Length; i++)
        {
            var portrait = HeroObjectSprites[i];
            if (portrait is null)
            {
                continue;
            }
            if (normal)
            {
                var heroIndex = i + 5 * (int)type;
                if ((uint)heroIndex >= (uint)DM.vHeroList.Count)
                {
                    continue;
                }
                var h = DM.vHeroList[heroIndex];
                if (h.nUseJobIndex != 0)
                {
                    portrait.SpriteName = DM.GetHeroJobSpriteName(h.nIndex, 0);
                    var job = (uint)h.nIndex < (uint)DM.vHeroList.Count ? DM.vHeroList[h.nIndex].nUseJobIndex : 0;
                    if ((uint)job < (uint)DM.vHeroJobList.Count && HeroObjectGradeSprites[i] is { } star)
                    {
                        star.SpriteName = getStarString(DM.vHeroJobList[job].nReinforce);
                    }
                }
                else
                {
                    // the hero's own face with one star, as the hero house shows it: not the stars of the job it wore before
                    portrait.SpriteName = DecimalNames.Get(heroIndex + 1);
                    NoJobStar(i);
                }
                continue;
            }
            var j = DM.vDeckStorage.TryGetValue(DM.mDeckType, out var deck) ? deck.HeroIndexs[i] : 0;
            if (j != 0 && j != -1 && (uint)j < (uint)DM.vHeroJobList.Count)
            {
                var reinforce = DM.vHeroJobList[j].nReinforce;
                portrait.SpriteName = DM.GetRankHeroJobSpriteName(j, reinforce);
                if (HeroObjectGradeSprites[i] is { } star)
                {
                    star.SpriteName = getStarString(reinforce);
                }
            }
            else
            {
                portrait.SpriteName = DecimalNames.Get(i + 1);
                NoJobStar(i);
            }
        }
    }

    private void NoJobStar(int i)
    {
        if (HeroObjectGradeSprites[i] is { } star)
        {
            star.SpriteName = getStarString(0);
        }
    }

    /// <summary>"star1" to "star5" for 0-4; "" otherwise.</summary>
    public string getStarString(int Index) => (uint)Index < (uint)s_starNames.Length ? s_starNames[Index] : "";

    /// <summary>The radial fill of a skill in force.</summary>
    private void SetSkillUsing(int i, float fill, bool shown)
    {
        if (SkillUsingSprites[i] is { } s)
        {
            s.FillAmount = fill;
            s.Object.SetActive(shown);
        }
    }

    // ---- ranking label -------------------------------------------------------------------------

    /// <summary>
    /// The rank and its change. Ranks count from 1, smaller being better: a larger rank number is a
    /// fall, shown ▼ in the colour of a fall; a smaller one a rise, ▲. Not ranked shows the
    /// registration text.
    /// </summary>
    public void RankingRefresh(int PrevRanking, int NowRanking)
    {
        if (RankingCountLabel is null || (_rankPrevShown == PrevRanking && _rankNowShown == NowRanking))
        {
            return;
        }
        _rankPrevShown = PrevRanking;
        _rankNowShown = NowRanking;
        _rankingText.Label = RankingCountLabel;
        _rankingText.Text(RankingText(PrevRanking, NowRanking));
    }

    /// <summary>The text of a rank and its change (the world map's ranking bar shows the same).</summary>
    public static string RankingText(int PrevRanking, int NowRanking)
    {
        if (NowRanking == -1)
        {
            return TextManager.GetText("RankingRegistrationText");
        }
        if (PrevRanking == -1)
        {
            return Common.Format(Common.RankingDownFormat, NowRanking, 0);
        }
        return PrevRanking < NowRanking
            ? Common.Format(Common.RankingDownFormat, NowRanking, NowRanking - PrevRanking)
            : Common.Format(Common.RankingUpFormat, NowRanking, PrevRanking - NowRanking);
    }

    // ---- the repair popup ----------------------------------------------------------------------

    /// <summary>
    /// Opens the repair popup for a broken weapon; nothing in a world without the popups (a bare rig).
    /// </summary>
    public static void OpenRepairPopup(int uniqueIndex)
    {
        if (RepairPopupOpener is { } open)
        {
            open(uniqueIndex);
        }
        else if (RepairPopup.Made)
        {
            RepairPopup.Open(uniqueIndex);
        }
    }

    private static readonly WorldLocal<Action<int>?> s_repairPopupOpener = new();
    /// <summary>What opens the repair popup for a weapon's unique index in place of the popup (tests watch it); none: the popup, once made.</summary>
    public static Action<int>? RepairPopupOpener { get => s_repairPopupOpener.Value; set => s_repairPopupOpener.Value = value; }

    /// <summary>
    /// The special run's page takes no touches of its own and drags no list: its collider, with the
    /// hit box that would take the touches meant for the world boss's quarters over it, is off.
    /// </summary>
    private void PageTouchesOff()
    {
        if (mCollider is not null)
        {
            mCollider.Enabled = false;
            if (mCollider.Object.GetComponent<HitBox>() is { } box)
            {
                box.Enabled = false;
            }
        }
        if (mDrag is not null)
        {
            mDrag.Enabled = false;
        }
    }
}
