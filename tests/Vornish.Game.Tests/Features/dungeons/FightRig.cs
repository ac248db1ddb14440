using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Features.Dungeons;
using Vornish.Game.Features.Village;

namespace Vornish.Game.Tests.Features.Dungeons;

/// <summary>
/// A run as the fight reads it, made of plain values, with the dungeons and the heroes on a
/// feature world of their own (no scene, no screen), the village abilities and a floor count as
/// the test sets them, a seeded random source, and a record of a kill's rewards in their order.
/// </summary>
public sealed class FightRig : IFightRun, IKillRewards, IDisposable
{
    private readonly FeatureWorld _w = new(loadTables: false);

    public FightRig(int seed = 7)
    {
        Random = new RandomSource(seed);
        var wallet = _w.NewWallet();
        Dungeons = new Vornish.Game.Features.Dungeons.Dungeons(_w.MarkChanged, _w.AskSave, wallet, random: () => Random);
        Heroes = new Heroes(_w.MarkChanged, wallet, () => null, () => null);
        for (var h = 0; h < 25; h++)
        {
            Heroes.Roster.Value.Add(new HeroInfo { nIndex = h });
        }
        for (var j = 0; j < 4; j++)
        {
            Heroes.Jobs.Value.Add(new HeroJobInfo { nIndex = j });
        }
        Fight = new Fight(new FightSources
        {
            Dungeons = () => Dungeons,
            Heroes = () => Heroes,
            VillageAbility = t => Village.GetValueOrDefault(t),
            FloorCount = _ => Floors,
            Random = () => Random,
        });
        Progress.mPartyMaxExp = 1000;
        Monster.HP = Monster.MaxHP = 1_000_000_000_000;
    }

    public void Dispose() => _w.Dispose();

    public RandomSource Random { get; }

    public Vornish.Game.Features.Dungeons.Dungeons Dungeons { get; }

    public Heroes Heroes { get; }

    public Fight Fight { get; }

    public Dictionary<VillageAbilityType, float> Village { get; } = [];

    /// <summary>The floors of the dungeon's table; none: the floor the party is on is the last.</summary>
    public int? Floors { get; set; } = 1000;

    public DungeonType Kind { get; set; } = DungeonType.NormalDungeon1;

    public DungeonData Progress { get; } = new() { mDungeonType = DungeonType.NormalDungeon1, sDungeonLevel = 1, sDungeonBestLevel = 1 };

    public MonsterInfo Monster { get; } = new() { AttributeType = AttributeType.Neutral };

    public UniversalObject?[] Weapons { get; } = new UniversalObject?[5];

    public bool BossFight { get; set; }

    public bool BossGivenUp { get; set; }

    public bool TouchMatched { get; set; }

    public bool Dying { get; set; }

    /// <summary>The wear requests, by slot; <see cref="BreakOnWear"/> breaks the weapon worn.</summary>
    public int[] Wears { get; } = new int[5];

    public bool BreakOnWear { get; set; }

    /// <summary>What a kill gave, in order.</summary>
    public List<string> Given { get; } = [];

    public bool CountsFloorMissions { get; set; }

    public bool MagicRewardDue { get; set; }

    public bool StoreBuying { get; set; }

    // ---- the party ---------------------------------------------------------------------------------

    /// <summary>
    /// A weapon of a fixed range with its skills (slot 0 the active one; the passive slots open, as
    /// at full reinforcement) and the values they sum.
    /// </summary>
    public static UniversalObject Weapon(long min, long max, float speed = 1f, float critPercent = 0, int critDamage = 0,
        AttributeType attribute = AttributeType.Neutral, int grade = 1, int durability = 100, params SkillItem[] skills)
    {
        var uo = new UniversalObject();
        var s = uo.stat;
        s.sGrade = grade;
        s.sLevel = 1;
        s.sMaxLevel = 30;
        s.sExpMax = int.MaxValue;
        s.sReinforcement = 7;
        s.sMinAtt = min;
        s.sMaxAtt = max;
        s.sAttSpeed = speed;
        s.sCriticalPercent = critPercent;
        s.sCriticalDamage = critDamage;
        s.sDurability = s.sDurabilityMax = durability;
        s.mAttributeType = attribute;
        uo.mFixAttack = new lMiniMax(min, max);
        uo.vSkill.AddRange(skills.Length > 0 ? skills : [new SkillItem { nSkillIndex = -1 }]);
        uo.SkillAbilityRefresh();
        return uo;
    }

    /// <summary>A skill of a type at a value in percent, aimed at the weapon or the party.</summary>
    public static SkillItem Skill(SkillType type, float percent, SkillTargetType target = SkillTargetType.Single)
    {
        var skill = new SkillItem { nSkillIndex = 0, mLevel = 1, mAbility = percent };
        skill.mSkillInfo.mSkillType = type;
        skill.mSkillInfo.mTargetType = target;
        return skill;
    }

    /// <summary>A weapon in slot i (used by the dungeon), then the party's sums and DPS recomputed.</summary>
    public UniversalObject Arm(int slot, UniversalObject uo)
    {
        Weapons[slot] = uo;
        Progress.mUseEquipIndex[slot] = slot + 1;
        Refresh();
        return uo;
    }

    public void Refresh()
    {
        Fight.SumSkills(this);
        Fight.RefreshStats(this);
    }

    /// <summary>Slot i's hero (its list entry in a normal dungeon) wears an opened job with one ability.</summary>
    public void Job(int slot, HeroJobAbilityType type, float value)
    {
        var job = Heroes.Jobs.Value[1];
        (job.bIsOpened, job.eAbility1Type, job.fAbility1Value) = (true, type, value);
        Heroes.Roster.Value[slot + 5 * (int)Progress.mDungeonType].nUseJobIndex = 1;
    }

    /// <summary>A normal dungeon's buff with time left, counted in its multiplier.</summary>
    public void Buff(BuffType buff)
    {
        if (!Dungeons.BuffData.TryGetValue(Kind, out var buffs))
        {
            Dungeons.BuffData[Kind] = buffs = [];
        }
        buffs[buff] = new BuffData { bUseFlag = true, longTime = 600 };
        Dungeons.BuffActiveCountRefresh();
    }

    /// <summary>One hit of slot 0 landed whole (an ordinary one with its double and triple hits): the damage the monster lost.</summary>
    public long Hit(bool critical = false, SkillType special = SkillType.None)
    {
        var before = Monster.HP;
        var hit = Fight.Hit(this, 0, critical, special);
        if (hit.Kind is HitKind.Strike or HitKind.Blow)
        {
            var lands = 1;
            if (hit.Kind == HitKind.Blow)
            {
                lands += Fight.RollDouble(this, 0) ? 1 : 0;
                lands += Fight.RollTriple(this, 0) switch { TripleRoll.Twice => 2, TripleRoll.Single => 0, _ => 0 };
            }
            for (var k = 0; k < lands; k++)
            {
                Fight.TakeDamage(this, Fight.AttackBuff(this, hit.Damage));
            }
        }
        return before - Monster.HP;
    }

    // ---- the run as the fight reads it -------------------------------------------------------------

    UniversalObject? IFightRun.Weapon(int slot) => Weapons[slot];

    UniversalObject? IFightRun.LastWeapon(int slot) => Weapons[slot];

    void IFightRun.WearWeapon(int slot)
    {
        Wears[slot]++;
        if (BreakOnWear && Weapons[slot] is { } uo)
        {
            uo.stat.sDurability = 0;
        }
    }

    // ---- a kill's rewards, recorded --------------------------------------------------------------

    void IKillRewards.WeaponLeveledUp(int slot) => Given.Add($"level-up {slot}");

    void IKillRewards.PartyLeveledUp() => Given.Add("party level");

    void IKillRewards.PartyChanged() => Given.Add("party shown");

    void IKillRewards.Gold(long amount) => Given.Add($"gold {amount}");

    void IKillRewards.Stones(AttributeType attribute, int count) => Given.Add($"stones {attribute} {count}");

    void IKillRewards.PackageCheck() => Given.Add("packages");

    void IKillRewards.OpenAttendLocks() => Given.Add("attendance");

    void IKillRewards.NewRecord(DungeonType type, int bestFloor) => Given.Add($"record {bestFloor}");

    void IKillRewards.GuideCount(GuideMissionType type, int count) => Given.Add($"guide {type} {count}");

    void IKillRewards.DailyMission(DailyMissionType type, int count) => Given.Add($"daily {type} {count}");

    void IKillRewards.Achievement(AchievementType type, int count) => Given.Add($"achievement {type}");

    void IKillRewards.BossCleared() => Given.Add("boss cleared");

    void IKillRewards.MagicReward(bool granted) => Given.Add($"magic reward {granted}");

    void IKillRewards.InventoryChanged() => Given.Add("inventory");

    void IKillRewards.BossDrop(DungeonType type, int floor, bool firstClear) => Given.Add($"drop {floor} {(firstClear ? "first" : "again")}");
}
