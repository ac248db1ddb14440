/*
 * Connects a dungeon run to the Fight object that does its sums, in both directions. The Fight is
 * made on first use and kept for the life of the run, and the run's older names for fight numbers
 * are properties that pass straight through to it, so the display code reads the same values the
 * fight works on. Through the explicit IFightRun members the fight looks up the run's state at the
 * moment it asks. Through IKillRewards it reports what a kill earned, and the run credits that to
 * DM and plays the matching effects.
 */
using System.Numerics;
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Game.Features.Dungeons;

namespace Vornish.Game.Dungeon;

/// <summary>
/// The run's fight: its arithmetic is the dungeons' (the feature's fight), which reads the
/// run through <see cref="IFightRun"/> and hands a kill's rewards back through
/// <see cref="IKillRewards"/>; the run's fight numbers pass to it.
/// </summary>
public sealed partial class DungeonObject : IFightRun, IKillRewards
{
    /// <summary>
    /// Null until the Fight property is first read, so go through the property. Its sources are
    /// delegates: DM and World are looked up when the fight asks, not when it is made. A kind
    /// without a monster table answers null for its floor count, not 0.
    /// </summary>
    private Fight? _fight;

    /// <summary>The arithmetic of this run's fight and the numbers it keeps.</summary>
    public Fight Fight => _fight ??= new Fight(new FightSources
    {
        Dungeons = () => DM.Dungeons,
        Heroes = () => DM.Heroes,
        VillageAbility = type => DM.GetBuildingAbilityValue(type),
        FloorCount = type => DM.mDungeonMonsterData is { } table && table.isHave(type) ? table.GetCount(type) : null,
        Random = () => World.Platform.Random,
    });

    // ---- the fight's numbers, as the run names them ------------------------------------------------

    public float[] AttackCoolTime => Fight.AttackCoolTime;
    public float[] AttackSpeedTime => Fight.AttackSpeedTime;
    public int[] CiritcalPercent => Fight.CriticalPercent;
    public float[] CriticalValue => Fight.CriticalValue;
    public int[] SpecialCriCount => Fight.SpecialCriCount;
    public bool[] SpecialAttackFlag => Fight.SpecialAttackFlag;
    public SkillUseState[] mSkillUseState => Fight.SkillStates;
    /// <summary>
    /// Indexed by equip slot; the damage board reads entries 0 to 4, so there must be at least
    /// five.
    /// </summary>
    public long[] mDamageScore => Fight.DamageScore;
    /// <summary>
    /// The damage board divides each slot's score by this and shows 0 percent while it is 0; a
    /// score of 1 out of 3 is cut to 33.
    /// </summary>
    public long mTotalDamage { get => Fight.TotalDamage; set => Fight.TotalDamage = value; }
    /// <summary>
    /// The run's shock and the fight's stun are one and the same state.
    /// </summary>
    public bool mMonsterShockFlag { get => Fight.Stunned; set => Fight.Stunned = value; }
    public float mMonsterShockTime { get => Fight.StunTime; set => Fight.StunTime = value; }
    public float[] mWeaponInabilityTime => Fight.InabilityTime;
    public bool[] mWeaponInabilityFlag => Fight.Inability;
    public bool[] mInabilityUsedFlag => Fight.InabilityUsed;
    public List<int> randomList => Fight.StrikeCandidates;
    public long mLongDPS { get => Fight.Dps; set => Fight.Dps = value; }
    /// <summary>
    /// The same number as mLongDPS, rounded to a float: above 16,777,216 single units are lost, so
    /// 16,777,217 reads as 16,777,216. Use mLongDPS where the exact value matters.
    /// </summary>
    public float mDPS => Fight.Dps;

    /// <summary>
    /// The skill sums from here on live in Fight.Sums; the run holds no second copy to keep in
    /// step.
    /// </summary>
    public float mSkillBuffAttUp { get => Fight.Sums.AttUp; set => Fight.Sums.AttUp = value; }
    public float mSkillBuffAttMaxUp { get => Fight.Sums.AttMaxUp; set => Fight.Sums.AttMaxUp = value; }
    public float mSkillBuffAttSpeedUp { get => Fight.Sums.AttSpeedUp; set => Fight.Sums.AttSpeedUp = value; }
    public float mSkillBuffCriticalPerUp { get => Fight.Sums.CriticalPerUp; set => Fight.Sums.CriticalPerUp = value; }
    public float mSkillBuffCriticalUp { get => Fight.Sums.CriticalUp; set => Fight.Sums.CriticalUp = value; }
    public float mSkillBuffExpUp { get => Fight.Sums.ExpUp; set => Fight.Sums.ExpUp = value; }
    public float mSkillBuffPartyExpUp { get => Fight.Sums.PartyExpUp; set => Fight.Sums.PartyExpUp = value; }
    public float mSkillBuffGoldUp { get => Fight.Sums.GoldUp; set => Fight.Sums.GoldUp = value; }
    public float[] mSkillBuffAttributeAttUp => Fight.Sums.AttributeAttUp;
    public float mSkillDoubleAttack { get => Fight.Sums.DoubleAttack; set => Fight.Sums.DoubleAttack = value; }
    public float mSkillTripleAttack { get => Fight.Sums.TripleAttack; set => Fight.Sums.TripleAttack = value; }
    public float mSkillBossAttDmgUp { get => Fight.Sums.BossAttDmgUp; set => Fight.Sums.BossAttDmgUp = value; }
    public float mSkillNormalMonAttDmgUp { get => Fight.Sums.NormalMonAttDmgUp; set => Fight.Sums.NormalMonAttDmgUp = value; }
    public float mSkillCooltimeDown { get => Fight.Sums.CooltimeDown; set => Fight.Sums.CooltimeDown = value; }
    public float mSkillCooltimeSpeedDown { get => Fight.Sums.CooltimeSpeedDown; set => Fight.Sums.CooltimeSpeedDown = value; }
    public float mSkillDeBuffMonsterDefDown { get => Fight.Sums.MonsterDefDown; set => Fight.Sums.MonsterDefDown = value; }
    public float mSkillDeBuffMonsterDexDown { get => Fight.Sums.MonsterDexDown; set => Fight.Sums.MonsterDexDown = value; }
    public float mSkillDeBuffMonsterHealDown { get => Fight.Sums.MonsterHealDown; set => Fight.Sums.MonsterHealDown = value; }

    // ---- the run as its fight reads it -------------------------------------------------------------

    DungeonType IFightRun.Kind => mDungeonType;

    DungeonData IFightRun.Progress => mDungeonData;

    MonsterInfo IFightRun.Monster => mMonsterData;

    /// <summary>
    /// Null both for a missing slot object and for a slot whose HasWeapon is false.
    /// </summary>
    UniversalObject? IFightRun.Weapon(int slot) => mDungeonEquipObjects[slot] is { HasWeapon: true } s ? s.mUO : null;

    /// <summary>
    /// Skips the HasWeapon test, so it can still return the object of a slot that Weapon reports as
    /// empty.
    /// </summary>
    UniversalObject? IFightRun.LastWeapon(int slot) => mDungeonEquipObjects[slot]?.mUO;

    bool IFightRun.BossFight => mBossStageFlag;

    /// <summary>
    /// Separate from BossFight: with this set and BossFight false, the shared block offers the
    /// challenge button, except in NormalDungeon3.
    /// </summary>
    bool IFightRun.BossGivenUp => mBossFailed;

    /// <summary>
    /// Plain equality with no test of the dungeon kind, so equal values count as a match in any
    /// kind.
    /// </summary>
    bool IFightRun.TouchMatched => mWorldTouchIndex == mWorldTouchUserIndex;

    bool IFightRun.Dying => mDungeonState == DungeonState.MonsterDeadCeremony;

    /// <summary>
    /// The slot object must exist: unlike the two lookups above, there is no null check here.
    /// </summary>
    void IFightRun.WearWeapon(int slot) => mDungeonEquipObjects[slot].UseDurability(1);

    // ---- a kill's rewards, given as the fight orders them ------------------------------------------

    void IKillRewards.WeaponLeveledUp(int slot)
    {
        mDungeonEquipObjects[slot].LevelUpEffect();
        // the weapon's level was announced as it was won: the panel and the popups showing it follow
        DungeonEquipInfoRefresh(false, false, false);
    }

    void IKillRewards.PartyLeveledUp() => DM.BuidingExpUp(BuildingType.HeroHouse, Common.HeroHouseExpUpValue);

    void IKillRewards.PartyChanged()
    {
        ShowDps();
        PartyInfoRefresh();
    }

    void IKillRewards.Gold(long amount) => DM.addGold(amount);

    void IKillRewards.Stones(AttributeType attribute, int count)
    {
        DM.addAttributeGoods(AttributeGoodsType.Stone, attribute, count);
        // The position is local to the fly-out's parent, and the attribute picks the stone sprite.
        PlayItemGetEffect(GiftType.AttributeStone, Vector3.One, count, attribute);
    }

    void IKillRewards.PackageCheck() => DM.PackageConditionCheck();

    void IKillRewards.OpenAttendLocks() => Screen?.OpenAttendLocks();

    void IKillRewards.NewRecord(DungeonType type, int bestFloor) => DM.newRecord(type, bestFloor);

    bool IKillRewards.CountsFloorMissions => DM.mDailyMissionStageUpFlag;

    void IKillRewards.GuideCount(GuideMissionType type, int count) => DM.AddGuideCount(type, count);

    void IKillRewards.DailyMission(DailyMissionType type, int count) => DM.addDailyMission(type, count);

    void IKillRewards.Achievement(AchievementType type, int count) => DM.AddAchievementCount(type, count);

    void IKillRewards.BossCleared()
    {
        // The rewards do not depend on the view, but this label belongs to the shared screen, so a
        // run in the background must not start it.
        if (IsViewed)
        {
            Screen?.StartBossClearLabelEffect();
        }
    }

    /// <summary>
    /// Measured in total play time and due exactly at the limit: with a limit of 600 and a last
    /// time of 1000, it is due from 1600.
    /// </summary>
    bool IKillRewards.MagicRewardDue => DM.sTotalPlayLongTime - DM.mMagicDungeonRewardGetTime >= Common.MagicDungeonRewardTime;

    void IKillRewards.MagicReward(bool granted)
    {
        if (granted)
        {
            DM.addCash(Common.MagicDungeonRewardCount);
            // The attribute is only a filler, as the magic stone's sprite is chosen without it.
            PlayItemGetEffect(GiftType.MagicStone, Vector3.Zero, Common.MagicDungeonRewardCount, AttributeType.Fire);
        }
        // Restarts the wait even when nothing was granted, and from now, so time past the limit is
        // not carried over.
        DM.mMagicDungeonRewardGetTime = DM.sTotalPlayLongTime;
    }

    void IKillRewards.InventoryChanged() => DM.GM?.InventoryRefreshShown();

    bool IKillRewards.StoreBuying => DM.mStoreBuyingFlag;

    void IKillRewards.BossDrop(DungeonType type, int floor, bool firstClear)
    {
        // Runs on repeat clears too; firstClear decides only the toast.
        DM.BossDropItem(type, floor, mGetItemObject);
        if (firstClear)
        {
            PopupManager.instance.CreateNoticeToast(TextManager.GetText(FirstClearToastKey), floor, true);
        }
    }
}
