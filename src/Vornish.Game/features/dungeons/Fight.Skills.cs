using QMDefine;
using QMStruct;

namespace Vornish.Game.Features.Dungeons;

/// <summary>What a skill does the moment it comes into force.</summary>
public enum SkillStrike : byte
{
    /// <summary>No strike: its values count through the party's sums (or it forces criticals).</summary>
    None,

    /// <summary>A timed series of strikes (one, three a second apart, or ten a fifth apart).</summary>
    Series,

    /// <summary>One strike now.</summary>
    Strike,

    /// <summary>One strike now, then the monster is stunned.</summary>
    StrikeAndStun,
}

/// <summary>What a slot's strike series does in a frame.</summary>
public enum SeriesStep : byte
{
    /// <summary>It waits (for its interval, or a frame on a dead monster).</summary>
    Wait,

    /// <summary>A strike lands.</summary>
    Strike,

    /// <summary>Its last strike lands: the series is over and the slot's attacks go on.</summary>
    LastStrike,

    /// <summary>The run stopped: the series ends, the slot's attacks held until the slot is filled again.</summary>
    Stopped,
}

/// <summary>The skills' arithmetic: the cool-down's pace, the strikes, the stun, the forced criticals and the timed series.</summary>
public sealed partial class Fight
{
    // the timed strike series of skills 100-102, one per slot; kept in place: nothing is allocated per use
    private struct Series
    {
        public bool Active;
        public SkillType Type;
        public float Timer;
        public int Hits;
        public bool WaitedOnDead;
        public long StartFrame;
    }

    private readonly Series[] _series = new Series[Slots];

    /// <summary>How far slot i's cool-down goes in <paramref name="dt"/> battle seconds: faster by the party's and the weapon's cool-down values and the job's.</summary>
    public float CoolDownStep(IFightRun run, int i, UniversalObject uo, float dt) =>
        dt + dt * 0.0001f * (Sums.CooltimeDown + Sums.CooltimeSpeedDown + uo.Single(SkillType.Passive_CooltimeDown)
            + Trunc(Job(run, i, HeroJobAbilityType.SkillCooltimeDecrease) * 100));

    /// <summary>The strike a skill type makes when it comes into force.</summary>
    public static SkillStrike StrikeOf(SkillType type) => type switch
    {
        >= SkillType.Active_MonsterAttSpecial1_1 and <= SkillType.Active_MonsterAttSpecial1_3 => SkillStrike.Series,
        >= SkillType.Active_MonsterAttSpecial2_1 and <= SkillType.Active_MonsterAttSpecial2_3 => SkillStrike.StrikeAndStun,
        >= SkillType.Active_MonsterAttSpecial3_1 and <= SkillType.Active_MonsterAttSpecial3_3 => SkillStrike.Strike,
        _ => SkillStrike.None,
    };

    /// <summary>
    /// The rest of a skill's coming into force, after its strike: the stun of 103-105 (its seconds
    /// added), the forced criticals of 109-111 (the slot's count replaced) and 112-114 (added to every
    /// slot with a weapon); then the party's sums and DPS with the skill in force.
    /// </summary>
    public void SkillInForce(IFightRun run, int slot, UniversalObject uo, SkillType type)
    {
        switch (type)
        {
            case >= SkillType.Active_MonsterAttSpecial2_1 and <= SkillType.Active_MonsterAttSpecial2_3:
                Stunned = true;
                StunTime += uo.Single(type) * 0.01f;
                break;
            case >= SkillType.Active_CriticalAttack1_1 and <= SkillType.Active_CriticalAttack1_3:
                SpecialCriCount[slot] = (int)uo.Single(type) / 100;
                break;
            case >= SkillType.Active_CriticalMulti1_1 and <= SkillType.Active_CriticalMulti1_3:
                var add = (int)uo.Multi(type) / 100;
                for (var j = 0; j < Slots; j++)
                {
                    if (run.LastWeapon(j) is not null)
                    {
                        SpecialCriCount[j] += add;
                    }
                }
                break;
        }
        SumSkills(run);
        RefreshStats(run);
    }

    /// <summary>A stun wears off with battle time; false while the monster is stunned.</summary>
    public bool StunStep(float step)
    {
        if (!Stunned)
        {
            return true;
        }
        StunTime -= step;
        if (StunTime <= 0)
        {
            StunTime = 0;
            Stunned = false;
        }
        return false;
    }

    /// <summary>What a healer heals itself now: its heal less the party's heal reduction (at most all of it), up to its full hit points.</summary>
    public (int Heal, float HealDown) Heal(IFightRun run)
    {
        var monster = run.Monster;
        var healDown = Sums.MonsterHealDown;
        for (var i = 0; i < Slots; i++)
        {
            if (run.Weapon(i) is not { } uo)
            {
                continue;
            }
            healDown += uo.Single(SkillType.Passive_MonsterHealDown);
            if (SkillStates[i] == SkillUseState.Using)
            {
                healDown += uo.Single(SkillType.Active_MonsterHealDown);
            }
        }
        // a reduction past the whole heal stops the heal; it does not wound the monster
        var heal = Math.Max(0, monster.Heal - (int)MathF.Round(healDown * (monster.Heal * 0.0001f)));
        monster.HP = Math.Min(monster.HP + heal, monster.MaxHP);
        return (heal, healDown);
    }

    // ---- the strike series -------------------------------------------------------------------------

    /// <summary>Whether slot i's strike series runs.</summary>
    public bool IsSeriesRunning(int i) => _series[i].Active;

    /// <summary>Whether slot i's series runs and did not start in <paramref name="frame"/> (its first step ran with its start).</summary>
    public bool SeriesDue(int i, long frame) => _series[i].Active && _series[i].StartFrame != frame;

    /// <summary>Starts the strike series of skill 100, 101 or 102 on slot i in <paramref name="frame"/>: the slot's ordinary attacks wait for it.</summary>
    public void StartSeries(int slot, SkillType type, long frame)
    {
        ref var s = ref _series[slot];
        s.Active = true;
        s.Type = type;
        s.Timer = 0;
        s.Hits = 0;
        s.WaitedOnDead = false;
        s.StartFrame = frame;
        SpecialAttackFlag[slot] = true;
    }

    /// <summary>The skill of slot i's series (the last one started).</summary>
    public SkillType SeriesType(int slot) => _series[slot].Type;

    /// <summary>Ends slot i's series, if one runs (the slot is filled again, the run starts again).</summary>
    public void StopSeries(int slot) => _series[slot].Active = false;

    /// <summary>
    /// One step of slot i's series. Skill 100's one strike waits a frame on a dead monster, then
    /// lands whatever; 101 and 102 land one strike per 1.0 s or 0.2 s of battle time while the
    /// monster lives (the timer holds while it is dead, so the series goes on on the next one). A
    /// stopped run ends the series with the slot's attacks still held.
    /// </summary>
    public SeriesStep StepSeries(int slot, bool runStopped, long monsterHp, float dt)
    {
        ref var s = ref _series[slot];
        if (!s.WaitedOnDead && runStopped)
        {
            s.Active = false;
            return SeriesStep.Stopped;
        }
        if (s.Type == SkillType.Active_MonsterAttSpecial1_1)
        {
            if (monsterHp <= 0 && !s.WaitedOnDead)
            {
                s.WaitedOnDead = true;
                return SeriesStep.Wait;
            }
            return EndSeries(slot);
        }
        var (count, interval) = s.Type == SkillType.Active_MonsterAttSpecial1_2 ? (3, 1.0f) : (10, 0.2f);
        if (monsterHp <= 0)
        {
            return SeriesStep.Wait;
        }
        s.Timer += dt;
        if (s.Timer < interval)
        {
            return SeriesStep.Wait;
        }
        s.Timer = 0;
        s.Hits++;
        return s.Hits >= count ? EndSeries(slot) : SeriesStep.Strike;
    }

    private SeriesStep EndSeries(int slot)
    {
        SpecialAttackFlag[slot] = false;
        _series[slot].Active = false;
        return SeriesStep.LastStrike;
    }
}
