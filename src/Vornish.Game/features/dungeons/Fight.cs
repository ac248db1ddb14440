using QMDefine;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Features.Dungeons;

/// <summary>
/// What the fight reads outside its run, asked for when a rule runs: the dungeons' own state (the
/// buffs, the deck played, the dragon of the day, the floors), the heroes and their jobs, the
/// village's abilities, the rows of a dungeon's floor table and the world's random numbers.
/// </summary>
public sealed class FightSources
{
    public required Func<Dungeons> Dungeons { get; init; }

    /// <summary>The heroes and their jobs; none: no job bonus and no bare attack.</summary>
    public Func<Features.Village.Heroes?> Heroes { get; init; } = static () => null;

    /// <summary>A village ability's value in percent.</summary>
    public Func<VillageAbilityType, float> VillageAbility { get; init; } = static _ => 0f;

    /// <summary>The floors of a normal dungeon's table; none when the table does not hold the dungeon.</summary>
    public Func<DungeonType, int?> FloorCount { get; init; } = static _ => null;

    public required Func<RandomSource> Random { get; init; }
}

/// <summary>
/// The run as its fight reads it: the kind, the dungeon's progress, the monster fought and the
/// weapons of the five slots; the run keeps these (its spawn and its loop change them).
/// </summary>
public interface IFightRun
{
    /// <summary>The kind the run plays now.</summary>
    DungeonType Kind { get; }

    /// <summary>The dungeon's progress: its party level, floor and the weapons its slots use.</summary>
    DungeonData Progress { get; }

    MonsterInfo Monster { get; }

    /// <summary>The weapon of a slot that holds one (a weapon and a bound index); none otherwise.</summary>
    UniversalObject? Weapon(int slot);

    /// <summary>The weapon a slot last showed, kept when the slot is emptied.</summary>
    UniversalObject? LastWeapon(int slot);

    /// <summary>The monster fought is a boss.</summary>
    bool BossFight { get; }

    /// <summary>The player gave up the floor's boss (kills then leave the floor as it is).</summary>
    bool BossGivenUp { get; }

    /// <summary>On the world map's boss, the quarter the player touched is the lit one.</summary>
    bool TouchMatched { get; }

    /// <summary>The monster is in its death ceremony.</summary>
    bool Dying { get; }

    /// <summary>One wear request of a slot's weapon (the slot wears, repairs and shows it).</summary>
    void WearWeapon(int slot);
}

/// <summary>
/// The arithmetic of one dungeon run's fight: the party's summed skill values, each slot's attack
/// interval and critical values and the party's DPS; the attack timers, the hits and what they
/// deal; the skills' strikes, stun and forced criticals; a kill's rewards in their order. It keeps
/// the numbers only the fight uses and reads the rest from its run (<see cref="IFightRun"/>); it
/// returns what happened, and the run shows it. Nothing here allocates per hit or per kill.
/// </summary>
public sealed partial class Fight(FightSources sources)
{
    public const int Slots = 5;

    private readonly FightSources _sources = sources;

    // ---- the party's numbers ---------------------------------------------------------------------

    /// <summary>The party-wide sums of the weapons' values, in ten-thousandths.</summary>
    public readonly PartySums Sums = new();

    /// <summary>Seconds between two attacks of each slot.</summary>
    public readonly float[] AttackSpeedTime = new float[Slots];

    /// <summary>Each slot's critical chance in percent.</summary>
    public readonly int[] CriticalPercent = new int[Slots];

    /// <summary>Percent a critical hit of each slot adds.</summary>
    public readonly float[] CriticalValue = new float[Slots];

    /// <summary>Each slot's next hits that are critical whatever the roll.</summary>
    public readonly int[] SpecialCriCount = new int[Slots];

    /// <summary>Where each slot's skill is in its cycle (its active values count while it is in force).</summary>
    public readonly SkillUseState[] SkillStates = new SkillUseState[Slots];

    /// <summary>Seconds gathered toward each slot's next attack.</summary>
    public readonly float[] AttackCoolTime = new float[Slots];

    /// <summary>A slot's timed strike series runs: its ordinary attacks wait.</summary>
    public readonly bool[] SpecialAttackFlag = new bool[Slots];

    /// <summary>Damage each slot dealt in this run.</summary>
    public readonly long[] DamageScore = new long[Slots];

    /// <summary>Damage dealt to monsters in this run.</summary>
    public long TotalDamage;

    /// <summary>The monster is stunned (it cannot evade), for so many battle seconds more.</summary>
    public bool Stunned;
    public float StunTime;

    /// <summary>
    /// The party's DPS as last computed: it changes in <see cref="SetDps"/> alone, which announces
    /// it on <see cref="PartyDps"/>.
    /// </summary>
    public long Dps
    {
        get => PartyDps.Value;
        set => SetDps(value);
    }

    /// <summary>The party's DPS, announced whenever a computation changes it.</summary>
    public Observable<long> PartyDps { get; } = new();

    private void SetDps(long dps) => PartyDps.Value = dps;

    // ---- the terms the rules read ------------------------------------------------------------------

    private static bool IsNormal(DungeonType kind) => kind >= DungeonType.NormalDungeon1 && kind <= DungeonType.MagicDungeon;

    /// <summary>The hero of slot i: the hero list entry in a normal dungeon, the deck's job in a special one.</summary>
    private int HeroOf(IFightRun run, int i)
    {
        if (IsNormal(run.Kind))
        {
            return i + Slots * (int)run.Progress.mDungeonType;
        }
        var dungeons = _sources.Dungeons();
        return dungeons.Decks.Value.TryGetValue(dungeons.DeckKind, out var deck) ? deck.HeroIndexs[i] : 0;
    }

    /// <summary>The job bonus of slot i's hero in percent.</summary>
    public float Job(IFightRun run, int i, HeroJobAbilityType type) => JobsOf(run, i).Of(type);

    // slot i's hero, looked up once for the several job bonuses a rule reads
    private Jobs JobsOf(IFightRun run, int i) => new(_sources.Heroes(), HeroOf(run, i), run.Kind);

    private readonly struct Jobs(Features.Village.Heroes? heroes, int hero, DungeonType kind)
    {
        public float Of(HeroJobAbilityType type) => heroes is null ? 0f : heroes.GetJobAbilityValue(hero, type, kind);
    }

    /// <summary>The hero's bare attack of slot i (normal dungeons only).</summary>
    private int HeroAttack(IFightRun run, int i)
    {
        var h = i + Slots * (int)run.Progress.mDungeonType;
        return _sources.Heroes() is { } heroes && (uint)h < (uint)heroes.Roster.Value.Count ? heroes.Roster.Value[h].nAttackValue : 0;
    }

    private float Village(VillageAbilityType type) => _sources.VillageAbility(type);

    /// <summary>The weapon's own value of an active skill type, while slot i's skill is in force.</summary>
    private float Active(int i, UniversalObject uo, SkillType type) =>
        SkillStates[i] == SkillUseState.Using ? uo.Single(type) : 0f;

    private bool BuffActive(DungeonType kind, BuffType buff) => _sources.Dungeons().IsBuffActive(kind, buff);

    private float BuffFactor(DungeonType kind) => _sources.Dungeons().BuffActiveAccValue(kind);

    /// <summary>Whether the run is a raid whose dragon skill of the day, of the difficulty played, is <paramref name="skill"/>.</summary>
    public bool TodayDragon(IFightRun run, DragonSkillType skill)
    {
        var dungeons = _sources.Dungeons();
        var d = (int)dungeons.Difficulty;
        var skills = dungeons.Raid.Value.Skill;
        return run.Kind == DungeonType.DragonRaid && (uint)d < (uint)skills.Length && skills[d] == skill;
    }

    /// <summary>The job bonus of the special kinds' own attack-up (none for the dragon raid).</summary>
    private static HeroJobAbilityType? SpecialAttackJob(DungeonType type) => type switch
    {
        DungeonType.GoldDungeon => HeroJobAbilityType.GoldDungeonAttackUp,
        >= DungeonType.FireDungeon and <= DungeonType.NoneDungeon => HeroJobAbilityType.WeeklyDungeonAttackUp,
        DungeonType.TreasureDungeon => HeroJobAbilityType.TreasureDungeonAttackUp,
        DungeonType.WorldDungeon => HeroJobAbilityType.WorldDungeonAttackUp,
        _ => null,
    };

    // ---- the conversions ---------------------------------------------------------------------------

    private static int Round(float x) => (int)MathF.Round(x);

    // the parts of a hit that scale with its damage: 64 bits, the products in double precision, so
    // that a late-game hit of billions neither wraps nor loses its last digits
    private static long Round(double x) => (long)Math.Round(x, MidpointRounding.ToEven);

    private static long Ceil(double x) => (long)Math.Ceiling(x);

    private static float Trunc(float x) => MathF.Truncate(x);

    private static float Trunc100(float percent) => MathF.Truncate(100f * percent);

    /// <summary>
    /// A sum that stops at the most (or least) 64 bits hold: a far-end hit's bonuses and a party's
    /// totals pass it, where they wrapped to nothing or below.
    /// </summary>
    public static long Sum(long a, long b)
    {
        var s = a + b;
        return ((a ^ s) & (b ^ s)) < 0 ? (a < 0 ? long.MinValue : long.MaxValue) : s;
    }

    private static long Times(long a, int k) => a > long.MaxValue / k ? long.MaxValue : a * k;

    /// <summary>A value over its limit, 0 without a limit.</summary>
    public static float Ratio(float value, float limit) => limit > 0 ? value / limit : 0f;
}

/// <summary>The party-wide sums of the five weapons' skill values, in ten-thousandths.</summary>
public sealed class PartySums
{
    public float AttUp;
    public float AttMaxUp;
    public float AttSpeedUp;
    public float CriticalPerUp;
    public float CriticalUp;
    public float ExpUp;
    public float PartyExpUp;
    public float GoldUp;
    public readonly float[] AttributeAttUp = new float[7];
    public float CooltimeDown;
    public float CooltimeSpeedDown;
    public float DoubleAttack;
    public float TripleAttack;
    public float BossAttDmgUp;
    public float NormalMonAttDmgUp;
    public float MonsterDefDown;
    public float MonsterDexDown;
    public float MonsterHealDown;

    public void Clear()
    {
        AttUp = AttMaxUp = AttSpeedUp = CriticalPerUp = CriticalUp = ExpUp = PartyExpUp = GoldUp = 0;
        Array.Clear(AttributeAttUp);
        CooltimeDown = CooltimeSpeedDown = DoubleAttack = TripleAttack = BossAttDmgUp = NormalMonAttDmgUp = 0;
        MonsterDefDown = MonsterDexDown = MonsterHealDown = 0;
    }
}
