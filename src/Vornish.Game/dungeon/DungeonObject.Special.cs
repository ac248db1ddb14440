using System.Numerics;
using QMData;
using QMDefine;
using QMPopup;
using QMSound;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

/// <summary>
/// What every special kind shares: the entry that prepares a run on the shared special object,
/// the run clock, the frame steps of the timed fight, the kill's count of gold and stones, the
/// spawn of the kinds with three monster pictures, and the end of a run, which opens the special
/// result. The kinds' own loops and spawns are in their files: gold and weekly here beside this
/// one; the treasure dungeon, the world map and the dragon raid fill the partial methods below in
/// theirs.
/// </summary>
public sealed partial class DungeonObject
{
    // the kinds that come with the world map (their files implement these; until then the entry refuses them)
    partial void TreasureDungeonUpdate();

    partial void WorldDungeonUpdate();

    partial void DragonRaidUpdate();

    partial void TreasureMonsterChange();

    partial void WorldMonsterChange();

    partial void DragonRaidMonsterChange();

    /// <summary>The kind's own part of an entry, run last (the raid's day state, the world's touch game...).</summary>
    partial void EnterSpecialKind(DungeonType type);

    // whether each later kind's loop is in the game: a partial method nobody implements is left
    // out of the build, so its presence says so without anyone having to flip a switch
    private static readonly bool s_treasurePlays = HasOwnLoop(nameof(TreasureDungeonUpdate));
    private static readonly bool s_worldPlays = HasOwnLoop(nameof(WorldDungeonUpdate));
    private static readonly bool s_raidPlays = HasOwnLoop(nameof(DragonRaidUpdate));

    private static bool HasOwnLoop(string name) =>
        typeof(DungeonObject).GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public,
            Type.EmptyTypes) is not null;

    /// <summary>
    /// Whether a special kind can be played: gold and weekly always; the treasure dungeon, the world
    /// map's stages and the raid once their loops are in, so that a run of theirs never stands still
    /// with no way out.
    /// </summary>
    public static bool SpecialKindPlays(DungeonType type) => type switch
    {
        DungeonType.GoldDungeon or (>= DungeonType.FireDungeon and <= DungeonType.NoneDungeon) => true,
        DungeonType.TreasureDungeon => s_treasurePlays,
        DungeonType.WorldDungeon => s_worldPlays,
        DungeonType.DragonRaid => s_raidPlays,
        _ => false,
    };

    private static readonly string[] s_specialTitleKeys =
    [
        "GoldDungeonTitleText", "FireDungeonTitleText", "WaterDungeonTitleText", "ThunderDungeonTitleText", "EarthDungeonTitleText",
        "DarkDungeonTitleText", "LightDungeonTitleText", "NoneDungeonTitleText", "TreasureDungeonTitleText", "WorldDungeonTitleText",
        "DragonRaidTitleText",
    ];

    /// <summary>The title text key of a special kind (gold .. raid); "" for the normal ones.</summary>
    public static string SpecialTitleKey(DungeonType type)
    {
        var k = type - DungeonType.GoldDungeon;
        return (uint)k < (uint)s_specialTitleKeys.Length ? s_specialTitleKeys[k] : "";
    }

    /// <summary>The monster attribute mark of the dungeon screen; "" for a value off the table.</summary>
    public static string MonsterAttributeSprite(AttributeType attribute) =>
        (uint)attribute < (uint)s_attributeSprites.Length ? s_attributeSprites[(int)attribute] : "";

    private static readonly string[] s_dragonSkillKeys =
    [
        "JobAbilityEmptyText", "DragonSkillType1Text", "DragonSkillType2Text", "DragonSkillType3Text", "DragonSkillType4Text",
        "DragonSkillType5Text", "DragonSkillType6Text",
    ];

    /// <summary>The name texts of the seven attributes, Fire .. Neutral.</summary>
    public static readonly string[] AttributeNameKeys =
    [
        "Common_AttributeFire", "Common_AttributeWater", "Common_AttributeThunder", "Common_AttributeEarth",
        "Common_AttributeDark", "Common_AttributeLight", "Common_AttributeNeutral",
    ];

    private readonly LabelText _endTimeText = new();

    // the frame in which the run last ended (a run ends at most once a frame)
    private long _specialEndFrame = -1;

    // the result popup could not be opened: the run is settled on the next frame
    private bool _resultUnsettled;

    /// <summary>The time limit of a special kind, in seconds.</summary>
    public static int SpecialTimeLimit(DungeonType type) => type switch
    {
        DungeonType.GoldDungeon => Common.GoldDungeonEndTime,
        DungeonType.TreasureDungeon => Common.TreasureDungeonEndTime,
        DungeonType.WorldDungeon => Common.WorldDungeonEndTime,
        DungeonType.DragonRaid => Common.DragonDungeonEndTime,
        _ => Common.SpecialDungeonEndTime,
    };

    // ---- entry -----------------------------------------------------------------------------------

    /// <summary>
    /// Prepares a new run of a kind on the special object (its <see cref="mDungeonType"/> is that
    /// kind already): the deck's weapons in the five slots, the time limit, the titles and labels of
    /// the kind, the first monster and a clean slate of every per-run counter. The run waits until
    /// the view switch into it has finished (<see cref="FinishedMethod"/>).
    /// </summary>
    public void EnterSpecialDungeon(DungeonType type)
    {
        // 1. the kind's record; its level counts the monster of the run
        DungeonInfoUI?.SetActive(false);
        if (DM.vDungeonDataList.TryGetValue(type, out var data))
        {
            mDungeonData = data;
        }
        mDungeonData.sDungeonLevel = 1;

        // 2. the world's touch game starts clear
        WorldTouchPos = Vector2.Zero;

        // 3. the deck's weapons
        var deck = DM.vDeckStorage.TryGetValue(DM.mDeckType, out var d) ? d : null;
        for (var i = 0; i < 5; i++)
        {
            mDungeonData.mUseEquipIndex[i] = deck?.ItemIndexs[i] ?? -1;
            SpecialAttackFlag[i] = false;
        }

        // 4. the floor label of the kind (the view switch writes it again)
        if (Block is { } block)
        {
            switch (type)
            {
                case DungeonType.GoldDungeon when IsViewed:
                    var rows = DM.mDungeonMonsterData?.isHave(type) == true ? DM.mDungeonMonsterData.GetCount(type) : -1;
                    block.StageFloor(mDungeonData.sDungeonLevel, mDungeonData.sDungeonLevel == rows);
                    break;
                case DungeonType.TreasureDungeon:
                    block.StageFloor(DM.mTreasureSelectFloor, false);
                    break;
                case DungeonType.WorldDungeon or DungeonType.DragonRaid:
                    block.StagePair(DM.mWorldMapNowStageIndex + 1, mDungeonData.sDungeonLevel);
                    break;
                default:
                    block.StagePair(DM.mWeeklySelectFloor, mDungeonData.sDungeonLevel);
                    break;
            }
            // 5.
            block.StageTitleText(TextManager.GetText("Common_Stage"));
        }
        var touchGame = type is DungeonType.WorldDungeon or DungeonType.DragonRaid;
        WorldTouchRect?.Object.SetActive(touchGame);
        if (touchGame)
        {
            RepairObject?.SetActive(false);
        }

        // 6. - 8. the pictures' sizes, no boss, the first monster
        TakePictureSizes();
        mBossStageFlag = false;
        mBossFailed = false;
        // nothing of the last run's kill or stun carries over
        DeadWaitTime = 0;
        DeadProcessingFlag = true;
        DeadRewardFlag = true;
        mMonDeadAniState = MonsterDeadAnimationState.None;
        mMonsterShockFlag = false;
        mMonsterShockTime = 0;
        _resultUnsettled = false;
        MonsterChange();

        // 9. - 10. no touches of its own, no battle before the view has switched
        PageTouchesOff();
        mDungeonState = DungeonState.Waiting;
        mLockSprite?.SetActive(false);
        ShowMonsterPictures();

        // 11. - 13. the party, the background, the slots' run
        PartyInfoRefresh();
        DungeonEquipInfoRefresh(false, false, false);
        CoverScreen();
        SetBackground();
        foreach (var slot in mDungeonEquipObjects)
        {
            if (slot is not null)
            {
                slot.mParentObject = this;
            }
        }

        // 14. the time limit
        SpecialDungeonEndTime = SpecialTimeLimit(type);
        SpecialDungeonEndNowTime = (int)SpecialDungeonEndTime;
        ShowEndTime(SpecialDungeonEndNowTime);

        // 15. the ranking label
        if (DM.vRankingList.TryGetValue(type, out var rank))
        {
            RankingRefresh(rank.nPrevRanking, rank.nNowRanking);
        }

        // 16. nothing collected, every active skill ready
        SpecialDungeonGold = 0;
        SpecialDungeonStone = 0;
        for (var i = 0; i < 5; i++)
        {
            if (HasWeapon(i))
            {
                var slot = mDungeonEquipObjects[i];
                if (slot.mSkillSlider is not null)
                {
                    slot.mSkillSlider.Value = 0;
                }
                slot.mSkillUsePossibleEffect?.SetActive(true);
            }
            SkillRetainTime[i] = 0;
            SkillCoolTime[i] = 0;
            mSkillUseState[i] = SkillUseState.Ready;
            SetSkillUsing(i, 0, false);
            Fight.StopSeries(i);
        }

        // 17. the ranking plate, or the raid's skill board (in the place of the hidden buff row)
        if (RankingBackgroundObject is { } plate)
        {
            plate.LocalPosition = new Vector3(0, SpecialPlateY, 0);
            plate.SetActive(true);
        }
        DragonRaidSkillBoardObject?.SetActive(false);
        if (type == DungeonType.DragonRaid)
        {
            EnterRaidBoard();
        }
        else
        {
            RankingTitleLabel?.SetText([TextManager.GetText(SpecialTitleKey(type))]);
        }

        // 18. - 19. no weapon disabled, the touch game waits
        Fight.ClearInability();
        for (var i = 0; i < 5; i++)
        {
            mDungeonEquipObjects[i]?.InabilityObject?.SetActive(false);
        }
        SkillEffectCheck();
        mWorldTouchWaitTime = Common.WorldDungeonTouchRandomTime;
        mWorldTouchIndex = mWorldTouchUserIndex = WorldMonsterTouchType.None;

        // 20. the damage board
        for (var i = 0; i < 5; i++)
        {
            mDamageScore[i] = 0;
            Block?.mBottomRankingObject[i]?.Setting(i, 0);
        }
        mTotalDamage = 0;

        // 21. the party's numbers
        SpecialCriCountReset();
        SkillAbilityPercentRefresh();
        DPSRefresh();
        Block?.SetDps(mLongDPS);

        EnterSpecialKind(type);
    }

    /// <summary>The raid's skill board in place of the ranking plate: today's dragon skill of the difficulty, in red.</summary>
    private void EnterRaidBoard()
    {
        RankingTitleLabel?.SetText([TextManager.GetText("DragonRaidTitleText")]);
        if (mMonsterTrans is not null)
        {
            mMonsterTrans.LocalPosition = new Vector3(0, -202, 0);
        }
        if (ShakeObjects[1] is { } shake)
        {
            shake.LocalPosition = new Vector3(0, -202, 0);
            ShakeObjectsBasicPosition[1] = shake.LocalPosition;
        }
        RankingBackgroundObject?.SetActive(false);
        DragonRaidSkillBoardObject?.SetActive(true);
        LockSB.Clear();
        LockSB.Append("[FF0000]").Append(DragonSkillText(DM)).Append("[-]");
        if (DragonRaidSkillBoardLabel is { } board)
        {
            board.SupportMarkup = true;
            board.Text = LockSB.ToString();
        }
    }

    /// <summary>Today's dragon skill of the difficulty selected, as the raid's board and deck show it.</summary>
    public static string DragonSkillText(DataManager dm)
    {
        var d = (int)dm.mDifficultyType;
        if ((uint)d >= (uint)dm.mTodayDragonSkillType.Length)
        {
            return TextManager.GetText(s_dragonSkillKeys[0]);
        }
        var skill = dm.mTodayDragonSkillType[d];
        if (skill == DragonSkillType.AttributeInvincibility)
        {
            var a = (int)dm.mDragonInvincibilityType[d];
            return TextManager.Format("DragonSkillType7Text", (uint)a < (uint)AttributeNameKeys.Length ? TextManager.GetText(AttributeNameKeys[a]) : "");
        }
        var s = (int)skill;
        return TextManager.GetText((uint)s < (uint)s_dragonSkillKeys.Length ? s_dragonSkillKeys[s] : s_dragonSkillKeys[0]);
    }

    // ---- the timed fight -------------------------------------------------------------------------

    // the run clock ran out in this frame's step
    private bool _clockRanOutNow;

    /// <summary>The run clock: counts down by battle time in Playing and in a kill's ceremony; the label shows its whole seconds.</summary>
    private void SpecialRunClock()
    {
        var before = SpecialDungeonEndTime;
        SpecialDungeonEndTime -= mCommonDeltaTime;
        _clockRanOutNow = before > 0 && SpecialDungeonEndTime <= 0;
        var whole = (int)SpecialDungeonEndTime;
        if (whole != SpecialDungeonEndNowTime)
        {
            SpecialDungeonEndNowTime = whole;
            ShowEndTime(whole);
        }
    }

    /// <summary>
    /// Whether the run's clock ends a Playing frame's run. A monster killed in the frame the clock
    /// runs out is beaten: its ceremony counts it, and the run ends after it (on the next Playing
    /// frame, or as a success when it was the last). A clock out before this frame ends the run
    /// whatever falls.
    /// </summary>
    private bool RunClockEnds() =>
        SpecialDungeonEndTime <= 0 && (mDungeonState == DungeonState.Playing || !_clockRanOutNow);

    private void ShowEndTime(int seconds)
    {
        _endTimeText.Label = Block?.DungeonTimeLabel;
        _endTimeText.Affixed("", seconds);
    }

    /// <summary>
    /// One Playing frame of a timed special run: skills, the clock, a healer's heal, a stun wearing
    /// off, the five slots' attacks (a kill hands over to the ceremony, the rest of the frame still
    /// runs), the boss's own time, then the run's. Either running out ends the run, as a failure
    /// when <paramref name="timeOutFails"/>; a monster killed in the frame they run out is beaten.
    /// </summary>
    private void SpecialPlaying(bool timeOutFails)
    {
        var step = mCommonDeltaTime;
        SkillUpdate();
        SpecialRunClock();
        HealerStep(step);
        // a stun lasts its seconds here as in the normal dungeons (it would otherwise never end)
        ShockStep(step);
        for (var i = 0; i < 5; i++)
        {
            CommonNormalAttack(i);
        }
        // a boss killed in this frame's attacks is beaten, whatever its time
        if (mBossStageFlag && mDungeonState == DungeonState.Playing)
        {
            mBossMonsterLimitTime -= step;
            if (mBossMonsterLimitTime <= 0)
            {
                EndSpecialRun(timeOutFails);
                return;
            }
            if (IsViewed)
            {
                Block?.SetBossTime(Ratio(mBossMonsterLimitTime, mMonsterData.BossMonsterLimitTime));
            }
        }
        if (RunClockEnds())
        {
            EndSpecialRun(timeOutFails);
        }
    }

    /// <summary>The common steps of a kill's ceremony: skills, the attack timers, the wait and the clock.</summary>
    private void SpecialCeremonyClock()
    {
        SkillUpdate();
        CommonNormalMonsterDeadCoolTimePlus();
        DeadWaitTime += mCommonDeltaTime;
        SpecialRunClock();
    }

    /// <summary>
    /// A kill counted on the run: its gold with the party's gold bonus and the monster's floor term,
    /// and its stones, both kept on the run for the result to pay; a regular monster counts for the
    /// kill missions and achievement. No experience is given in a special run.
    /// </summary>
    private void SpecialKillCount()
    {
        var kill = Fight.CountSpecialKill(this, this);
        SpecialDungeonGold += kill.Gold;
        SpecialDungeonStone += kill.Stones;
    }

    /// <summary>The ceremony's end: back to Playing on the run's next monster number; a boss's kill counts and its background goes.</summary>
    private void SpecialCeremonyEnd()
    {
        mDungeonState = DungeonState.Playing;
        mDungeonData.sDungeonLevel += 1;
        if (mBossStageFlag)
        {
            mBossStageFlag = false;
            SetBackground();
            DM.AddGuideCount(GuideMissionType.BossMonsterKill, 0);
            DM.addDailyMission(DailyMissionType.BossMonsterKill, 1);
        }
    }

    /// <summary>The next monster of the run, the hit-point bars back to full.</summary>
    private void SpecialNextMonster()
    {
        MonsterChange();
        ResetHpEffect();
        DungeonEquipInfoRefresh(true, false, false);
        DeadWaitTime = 0;
    }

    // ---- the end of a run ------------------------------------------------------------------------

    /// <summary>
    /// Ends the run (at most once a frame): it waits, the outcome is recorded, and the special
    /// result opens and settles it. Should the result not open, the run is settled on the next
    /// frame without it, so that it never waits for good.
    /// </summary>
    public void EndSpecialRun(bool failed)
    {
        var frame = World.FrameCount;
        if (_specialEndFrame == frame)
        {
            return;
        }
        _specialEndFrame = frame;
        mDungeonState = DungeonState.Waiting;
        DM.mSpecialDungeonMissionFailed = failed;
        var popup = PopupManager.Open<SpecialDungeonResultPopup>(PopupType.SpecialDungeonResultPopup);
        if (popup is null)
        {
            Log.Warning("QuillmarGames the special result did not open; the run is settled without it");
            _resultUnsettled = true;
            return;
        }
        popup.Setting();
    }

    /// <summary>After each frame of a special run: a run whose result did not open is settled now and the player taken back.</summary>
    private void SpecialResultCheck()
    {
        if (!_resultUnsettled)
        {
            return;
        }
        _resultUnsettled = false;
        SpecialDungeonResultPopup.SettleWithoutPopup(DM, this);
    }

    // ---- the spawn of the kinds with three pictures ---------------------------------------------------

    /// <summary>
    /// Fills the monster from a kind's row (its monster key range, level, time limit and boss flag)
    /// without showing the same picture twice in a row, and shows it on the three pictures. The
    /// shared block is written when the run is viewed, or always with <paramref name="always"/>.
    /// False when the row names no monster of the "Monster" table.
    /// </summary>
    private bool SpecialMonsterSpawn(MiniMax monsterRange, int monsterLevel, int limitTime, bool isBoss, MiniMax stones, bool always)
    {
        if (DM.mMonsterData is not { } monsters)
        {
            return false;
        }
        var random = World.Platform.Random;
        var m = Draw(monsters, monsterRange, random);
        for (var k = 0; k < NoRepeatDraws && m is { } again && again.PrefabName == MonsterBackupName; k++)
        {
            m = Draw(monsters, monsterRange, random);
        }
        if (m is not { } row)
        {
            Log.Error($"QuillmarGames no monster {monsterRange.Min}-{monsterRange.Max} of {mDungeonType} in \"Monster\"");
            return false;
        }
        MonsterBackupName = row.PrefabName;

        FillMonsterStats(row, monsterLevel, limitTime, stones);
        var info = mMonsterData;
        HealCoolTime = 0;

        // the main screen's attribute mark is the special run's from its first monster on
        var a = (int)info.AttributeType;
        if ((uint)a < (uint)s_attributeSprites.Length && Block?.mMonsterAttributeSprite is { } mark)
        {
            mark.SpriteName = s_attributeSprites[a];
        }

        var hud = always || IsViewed ? Block : null;
        if (isBoss)
        {
            mBossStageFlag = true;
            if (IsViewed && DM.mTownView)
            {
                SoundManager.instance.SoundPlay(eSound.BossStart, 1f);
            }
            mBossMonsterLimitTime = info.BossMonsterLimitTime;
            if (hud is not null)
            {
                BossEffect?.SetActive(true);
                Screen?.StartBossLabelEffect();
                hud.StageTitleText(TextManager.GetText("Common_BossText"));
                SpecialFloorLabel(hud);
                hud.ShowChallenge(false);
                hud.ShowBossTime(true);
                hud.SetBossTime(1f - Ratio(mBossMonsterLimitTime, info.BossMonsterLimitTime));
            }
        }
        else
        {
            BossEffect?.SetActive(false);
            if (IsViewed && Block is { } block)
            {
                block.ShowChallenge(false);
                block.ShowBossTime(false);
                block.StageTitleText(TextManager.GetText("Common_Stage"));
                SpecialFloorLabel(block);
            }
        }
        hud?.SetHp(1f, info.HP);
        ShowSpecialMonster(row);

        // the DPS holds the weapons' attribute advantage against the monster and picks the damage
        // band: it is the party's against this monster, not against the one killed before it
        DPSRefresh();
        return true;
    }

    /// <summary>The floor label as each kind writes it from its spawn.</summary>
    private void SpecialFloorLabel(DungeonBlock block)
    {
        var level = mDungeonData.sDungeonLevel;
        switch (mDungeonType)
        {
            case DungeonType.GoldDungeon:
                block.StageFloor(level, DM.mDungeonMonsterData?.isHave(mDungeonType) == true && level == DM.mDungeonMonsterData.GetCount(mDungeonType));
                break;
            case DungeonType.TreasureDungeon:
                block.StageFloor(DM.mTreasureSelectFloor, false);
                break;
            case DungeonType.WorldDungeon:
                block.StagePair(DM.mWorldMapNowStageIndex + 1, level);
                break;
            default:
                block.StagePair(DM.mWeeklySelectFloor, level);
                break;
        }
    }

    /// <summary>The monster on the three pictures, each at its own size fitted into 400 x 500 keeping its aspect, opaque.</summary>
    private void ShowSpecialMonster(in MonsterInfoData m)
    {
        foreach (var sprite in mSpecialMonsterSprites)
        {
            if (sprite is null)
            {
                continue;
            }
            sprite.Atlas = m.PrefabName;
            sprite.SpriteName = m.PrefabSkinName;
            var size = sprite.NativeSize;
            if (size.X > 0 && size.Y > 0)
            {
                var s = size.Y < size.X ? SpecialMonsterSize.Width / size.X : SpecialMonsterSize.Height / size.Y;
                sprite.SetSize(MathF.Truncate(s * size.X), MathF.Truncate(s * size.Y));
            }
            sprite.Alpha = 1f;
        }
    }
}
