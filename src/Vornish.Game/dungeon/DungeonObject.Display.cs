using QMDefine;
using QMPopup;
using QMSound;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

/// <summary>
/// The shared dungeon block drawn for this run, the run's own buttons, the steps of a
/// view switch into it and the battle pause; the special runs' damage board.
/// </summary>
public sealed partial class DungeonObject
{
    /// <summary>Real seconds a hero-view flip locks further flips.</summary>
    public const float HeroViewLockTime = 0.95f;

    /// <summary>Real seconds the heroes show on entering a dungeon.</summary>
    public const float EnterCeremonyHeroTime = 1.5f;

    private static readonly string[] s_dungeonNameKeys =
    [
        "DungeonNameTitleText1", "DungeonNameTitleText2", "DungeonNameTitleText3", "DungeonNameTitleText4", "DungeonNameTitleText5",
        "GoldDungeonNameTitleText", "FireDungeonNameTitleText", "WaterDungeonNameTitleText", "ThunderDungeonNameTitleText",
        "EarthDungeonNameTitleText", "DarkDungeonNameTitleText", "LightDungeonNameTitleText", "NeutralDungeonNameTitleText",
        "TreasureDungeonTitleText", "WorldDungeonTitleText",
    ];

    private static readonly string[] s_attributeSprites =
        ["ui_attribute_1", "ui_attribute_2", "ui_attribute_3", "ui_attribute_4", "ui_attribute_5", "ui_attribute_6", "ui_dungeon_29"];

    private readonly LabelText _repairText = new();
    private readonly LabelText _bonusTime = new();

    // the flip lock and the entry flip (the design's routines ClickChangeHeroView and ClickEnterCeremony), on real time
    private float _flipLockTime = -1;
    private int _enterStep;
    private float _enterTime;

    // ---- the shared block ----------------------------------------------------------------------

    /// <summary>Redraws the shared dungeon block for this run (the caller makes sure it is the viewed one).</summary>
    public void CommonUIRefresh()
    {
        if (Block is not { } block)
        {
            return;
        }
        var type = mDungeonData.mDungeonType;
        block.BasicDungeonInfoBackground?.Object.SetActive(true);
        block.RaidDungeonInfoBackground?.Object.SetActive(false);

        // 2. floor and name, by kind
        var repairMark = true;
        var floor = mDungeonData.sDungeonLevel;
        switch (type)
        {
            case <= DungeonType.GoldDungeon:
                block.StageFloor(floor, DM.mDungeonMonsterData?.isHave(type) == true && floor == DM.mDungeonMonsterData.GetCount(type));
                if (type <= DungeonType.MagicDungeon)
                {
                    AttributeSpriteSetting(false, mMonsterData.AttributeType);
                }
                break;
            case <= DungeonType.NoneDungeon:
                block.StagePair(DM.mWeeklySelectFloor, floor);
                break;
            case DungeonType.TreasureDungeon:
                block.StageFloor(DM.mTreasureSelectFloor, false);
                break;
            case DungeonType.WorldDungeon:
                block.StagePair(DM.mWorldMapNowStageIndex + 1, floor);
                repairMark = false;
                break;
            case DungeonType.DragonRaid:
                block.StageFloor(DM.mTreasureSelectFloor, false);
                block.BasicDungeonInfoBackground?.Object.SetActive(false);
                block.RaidDungeonInfoBackground?.Object.SetActive(true);
                break;
        }
        block.StageTitleText(TextManager.GetText("Common_Stage"));
        // the raid's plate has no floor (its one dragon is no floor of a list), and its own name,
        // not the one of the dungeon viewed before it
        var raid = type == DungeonType.DragonRaid;
        block.ShowFloor(!raid);
        if (raid)
        {
            block.DungeonNameText(TextManager.GetText("DragonRaidTitleText"));
        }

        // 3. boss widgets
        if (mBossStageFlag)
        {
            block.ShowBossTime(true);
            block.SetBossTime(Ratio(mBossMonsterLimitTime, mMonsterData.BossMonsterLimitTime));
            block.ShowChallenge(false);
        }
        else if (mBossFailed)
        {
            block.BossReTryText(TextManager.GetText("Common_Challenge"));
            block.ShowChallenge(type != DungeonType.NormalDungeon3);
            block.ShowBossTime(false);
        }
        else
        {
            block.ShowChallenge(false);
            block.ShowBossTime(false);
        }
        if (type == DungeonType.NormalDungeon3)
        {
            block.ShowBossTime(true);
            block.ShowChallenge(false);
        }

        // 4. hit points and the name
        var max = mMonsterData.MaxHP;
        var fraction = max > 0 ? mMonsterData.HP / (float)max : 0f;
        block.SetHp(fraction, mMonsterData.HP);
        fHPDecreasingGapPercent = fraction;
        bHpDecreasingFlag = mMonsterData.HP >= 1 && IsViewed;
        // the delayed bar is shared: drawn for another dungeon before, it starts at this monster's
        // hit points, not where that one left it (a trail of damage never dealt, or none for the
        // next hits); this dungeon's own trail runs on
        if (block.PublicBackupHpBar is { } backup && (block.BackupHpRun != this || backup.Object.LocalScale.X < fraction))
        {
            var scale = backup.Object.LocalScale;
            backup.Object.LocalScale = new System.Numerics.Vector3(fraction, scale.Y, scale.Z);
        }
        block.BackupHpRun = this;
        if ((uint)type < (uint)s_dungeonNameKeys.Length)
        {
            block.DungeonNameText(TextManager.GetText(s_dungeonNameKeys[(int)type]));
        }
        // the HUD's DPS is this run's: a run that has nothing to refresh it (locked, or without
        // weapons, so it never kills) would otherwise show the DPS of the dungeon viewed before
        block.SetDps(mLongDPS);

        // 5. the automatic-repair mark
        if (repairMark)
        {
            if (DM.InfiniteAutoRepairFlag)
            {
                ShowRepairCount(-1);
            }
            else
            {
                block.mAllRepairButtonObject?.SetActive(true);
                RepairTicketRefresh();
            }
        }

        // 6. the bonus-video button
        var waitAd = Screen?.WaitADViewFlag == true;
        block.ShowBonus(waitAd, DM.mWorldMapView, DM.mBonusRewardType == 0);

        // 7. the challenge package button
        block.ChallengeButtonObject?.SetActive(type <= DungeonType.NormalDungeon3 && DM.getChallengeProduct(type));
    }

    // the automatic-repair mark follows the wallet's repair tickets while the run is in the scene
    private readonly Listening _repairTickets = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        var wallet = DataManager.instance.Wallet;
        _repairTickets.Stop();
        _repairTickets.To(wallet.AutoRepairTicket, _ => RepairRefresh());
        _repairTickets.To(wallet.InfiniteAutoRepair, _ => RepairRefresh());
        ListenToPartyWeapons();
    }

    protected override void OnDisable()
    {
        _repairTickets.Stop();
        _partyWeapons.Stop();
        base.OnDisable();
    }

    /// <summary>Redraws the automatic-repair mark (it follows the wallet's repair tickets by itself).</summary>
    public void RepairRefresh()
    {
        if (DM.InfiniteAutoRepairFlag)
        {
            ShowRepairCount(-1);
            return;
        }
        RepairTicketRefresh();
    }

    // a viewed normal dungeon whose ticket count changed shows it, or hides the mark at 0
    private void RepairTicketRefresh()
    {
        if (!IsViewed || !IsNormalKind || DM.sAutoRepairTicket == backupAutoRepairTicket)
        {
            return;
        }
        backupAutoRepairTicket = DM.sAutoRepairTicket;
        ShowRepairCount(backupAutoRepairTicket);
    }

    /// <summary>-1: unlimited repair ("∞"); 0 hides the mark; another count "x{0}".</summary>
    private void ShowRepairCount(int count)
    {
        _repairText.Label = RepairLabel;
        if (count == 0)
        {
            RepairObject?.SetActive(false);
            return;
        }
        RepairObject?.SetActive(true);
        if (count < 0)
        {
            _repairText.Text("∞");
        }
        else
        {
            _repairText.Affixed("x", count);
        }
    }

    /// <summary>The bonus-video button with the seconds until the next video.</summary>
    public void BonusButtonRefresh(float bonusTime)
    {
        if (Block is not { } block)
        {
            return;
        }
        if (mDungeonState == DungeonState.Lock)
        {
            block.HideBonus();
            return;
        }
        var total = bonusTime > 0 ? (long)bonusTime : 0;
        var seconds = (int)(total % 60);
        if (seconds != SecBackup)
        {
            _bonusTime.Label = block.BonusWaitTimeLabel;
            _bonusTime.Time(total);
            SecBackup = seconds;
        }
        block.ShowBonus(true, DM.mWorldMapView, DM.mBonusRewardType == 0);
    }

    /// <summary>The monster attribute sprite: today's dragon's, or on screen the monster's. Other values change nothing.</summary>
    public void AttributeSpriteSetting(bool dragon, AttributeType type)
    {
        AttributeType attribute;
        if (dragon)
        {
            var d = (int)DM.mDifficultyType;
            attribute = (uint)d < (uint)DM.mTodayDragonAttributeType.Length ? DM.mTodayDragonAttributeType[d] : AttributeType.Max;
        }
        else if (IsViewed)
        {
            attribute = mMonsterData.AttributeType;
        }
        else
        {
            return;
        }
        var a = (int)attribute;
        if ((uint)a < (uint)s_attributeSprites.Length && Block?.mMonsterAttributeSprite is { } sprite)
        {
            sprite.SpriteName = s_attributeSprites[a];
        }
    }

    /// <summary>Switches automatic gift-box pick-up; on screen the gift-box buff's label follows at once.</summary>
    public void ClickAutoGiftBox()
    {
        DM.mAutoGetFlag = !DM.mAutoGetFlag;
        if (!IsViewed)
        {
            return;
        }
        if (DM.mAutoGetFlag)
        {
            var time = DM.vBuffData.TryGetValue(mDungeonType, out var buffs) && buffs.TryGetValue(BuffType.AutoGetBox, out var b) ? b.longTime : 0;
            var seconds = (int)(Math.Max(0, time) % 60);
            if (seconds != backupSeconds[0])
            {
                BuffTime(0).Time(time);
                backupSeconds[0] = seconds;
            }
        }
        else
        {
            ShowGiftBoxOff();
        }
    }

    // ---- the hero view -----------------------------------------------------------------------

    /// <summary>Flips the five cards between weapons and heroes; ignored while a flip locks it.</summary>
    public void ClickHeroView(bool ceremonyFlag)
    {
        if (changeflag)
        {
            return;
        }
        if (!ceremonyFlag)
        {
            ClickChangeHeroView();
        }
        var toHeroes = !EquipRotationFlag;
        EquipRotationFlag = !EquipRotationFlag;
        for (var i = 0; i < EquipObjectsTrans.Length; i++)
        {
            if (EquipObjectsTrans[i] is not { } tween)
            {
                continue;
            }
            var first = i < 5;
            tween.Duration = 0.2f;
            tween.Delay = (toHeroes == first ? 0f : 0.2f) + (i % 5) * 0.08f;
            tween.Play(toHeroes);
        }
    }

    /// <summary>Locks further flips for 0.95 s of real time.</summary>
    public void ClickChangeHeroView()
    {
        changeflag = true;
        _flipLockTime = 0;
    }

    /// <summary>The entry flip: the heroes turn up for 1.5 s, then the weapons come back.</summary>
    public void ClickEnterCeremony()
    {
        EquipRotationFlag = false;
        ClickHeroView(true);
        changeflag = true;
        _enterStep = 1;
        _enterTime = 0;
    }

    private void StepViewRoutines()
    {
        var real = World.Clock.DeltaTime;
        if (_flipLockTime >= 0)
        {
            _flipLockTime += real;
            if (_flipLockTime >= HeroViewLockTime)
            {
                _flipLockTime = -1;
                changeflag = false;
            }
        }
        if (_enterStep == 0)
        {
            return;
        }
        _enterTime += real;
        if (_enterStep == 1 && _enterTime >= EnterCeremonyHeroTime)
        {
            changeflag = false;
            ClickHeroView(true);
            changeflag = true;
            _enterStep = 2;
            _enterTime = 0;
        }
        else if (_enterStep == 2 && _enterTime >= HeroViewLockTime)
        {
            changeflag = false;
            _enterStep = 0;
        }
    }

    /// <summary>Opens the ranking list of this kind.</summary>
    public void ClickRankingView() => PopupManager.Open<IDungeonTypePopup>(PopupType.RankingPopup)?.Setting(mDungeonType);

    // ---- a view switch into this dungeon ---------------------------------------------------------

    /// <summary>Behind the loading wall: the view moves onto this dungeon and the selection popups close.</summary>
    public void LoadMethod()
    {
        DM.TeleportDungeon(mDungeonData.mDungeonType);
        PopupManager.instance.CloseSelectPopup(PopupType.DungeonPopup);
        PopupManager.instance.CloseSelectPopup(PopupType.WorldSelectPopup);
        if (mDungeonData.mDungeonType == DungeonType.NormalDungeon1 && DM.mBackupDungeonType > DungeonType.MagicDungeon)
        {
            // back from a special run: its selection opens again (the dungeon popup or the world select)
            SpecialSelectionReopener?.Invoke(DM.mBackupDungeonType);
        }
    }

    private static readonly WorldLocal<Action<DungeonType>?> s_specialSelectionReopener = new();
    /// <summary>What reopens the selection of a special kind after its run; set when the dungeon popup is made.</summary>
    public static Action<DungeonType>? SpecialSelectionReopener { get => s_specialSelectionReopener.Value; set => s_specialSelectionReopener.Value = value; }

    /// <summary>After the wall has opened: the music and the entry flip; a special run starts.</summary>
    public void FinishedMethod()
    {
        if (!IsNormalKind)
        {
            mDungeonState = DungeonState.Playing;
            SoundManager.instance.PlayBGM(eSound.SpecialDungeonBGM, 1f);
        }
        else if (World.Platform.Random.Range(0, 2) == 0)
        {
            SoundManager.instance.PlayBGM(eSound.DungeonBGM2, 0.25f);
        }
        else
        {
            SoundManager.instance.PlayBGM(eSound.DungeonBGM, 1f);
        }
        ClickEnterCeremony();
    }

    /// <summary>
    /// Holds the battle (true) for this frame and the next, or lets it go at once and gives back the
    /// step saved (false). Whoever holds it holds it again every frame (the rebirth house while it
    /// is open): the next frame's step, set before the battle, would otherwise overwrite the held
    /// one, and a holder gone without letting go holds nothing after a frame.
    /// </summary>
    public void DungeonPause(bool flag)
    {
        if (flag)
        {
            backupTime = mCommonDeltaTime;
            mCommonDeltaTime = 0;
            _heldFrame = World.FrameCount;
        }
        else
        {
            mCommonDeltaTime = backupTime;
            _heldFrame = long.MinValue;
        }
    }

    // the frame of the last hold
    private long _heldFrame = long.MinValue;

    private bool Held => _heldFrame >= World.FrameCount - 1;

    /// <summary>Does nothing (the design's).</summary>
    public void ClickLockButton()
    {
    }

    /// <summary>Nothing calls it: below the dungeon limit it asks the main controller, which does nothing.</summary>
    public void DungeonAdd()
    {
        if (DM.mDungeonCount < Common.DungeonCreateMaxValue)
        {
            Screen?.ClickAddCheck();
        }
    }

    // ---- the damage board of the special runs -----------------------------------------------------

    /// <summary>Each slot's place and share of the run's damage, for the special kinds.</summary>
    public void BottomRankingRefresh()
    {
        if (mDungeonType < DungeonType.GoldDungeon || Block is not { } block)
        {
            return;
        }
        for (var i = 0; i < 5; i++)
        {
            var rank = 0;
            for (var j = 0; j < 5; j++)
            {
                if (j != i && mDamageScore[j] >= mDamageScore[i])
                {
                    rank++;
                }
            }
            var percent = mDamageScore[i] == 0 || mTotalDamage == 0 ? 0 : (int)(mDamageScore[i] / (float)mTotalDamage * 100);
            block.mBottomRankingObject[i]?.Setting(rank, percent);
        }
    }
}
