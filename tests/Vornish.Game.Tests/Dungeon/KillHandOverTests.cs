/*
 * Kills a monster with 3 HP, then checks that further blows during its death ceremony add damage
 * but no reward, kill count or new death animation. Each test strikes through the run's own
 * methods, then steps the rig until the next monster is in play, so a payment that came late would
 * still show in the final counts.
 */
using QMDefine;
using QMStruct;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>
/// A hit on a monster already in its death ceremony does not hand the kill over again:
/// no second reward, no replayed death. Its damage still counts in the totals.
/// </summary>
public sealed class KillHandOverTests : IDisposable
{
    private readonly DungeonRig _rig;
    private readonly DungeonObject _run;
    private readonly UniversalObject _uo;

    public KillHandOverTests()
    {
        _rig = DungeonRig.Armed(dm => DungeonRig.Weapon(dm, 5, 5, speed: 100f,
                active: DungeonRig.Skill(SkillType.Active_MonsterAttSpecial1_1, 100)), out _uo);
        _run = _rig.Run(DungeonType.NormalDungeon1);
        // Zero defence, dexterity and attributes keep the monster's own values out of the blow,
        // and the fixed reward of 1000 lets the gold be checked exactly.
        _run.mMonsterData.Def = 0;
        _run.mMonsterData.Dex = 0;
        _run.mMonsterData.mRewardValue = 1000;
        _run.mMonsterData.AttributeCount = new QMStruct.MiniMax(0, 0);
    }

    public void Dispose() => _rig.Dispose();

    private int Kills => _rig.Dm.vAchievementList[AchievementType.MonsterKill].nNowCompleteCount;

    [Fact]
    public void Late_hits_in_the_ceremony_give_no_second_reward_and_no_second_death()
    {
        var gold = _rig.Dm.sGold;
        var kills = Kills;
        // Below the weapon's attack of 5, so a single blow is enough.
        _run.mMonsterData.HP = 3;
        _run.Attack(0, false, SkillType.None);
        Assert.Equal(DungeonState.MonsterDeadCeremony, _run.mDungeonState);
        // The blow only starts the ceremony; gold and the kill count are compared after this step,
        // in which the kill is paid.
        _rig.Step();
        Assert.Equal((gold + 1000, kills + 1), (_rig.Dm.sGold, Kills));
        // Runs into the ceremony until the death animation has left None; a replayed death would
        // then show as a changed state.
        _rig.Seconds(0.6f);
        var animation = _run.mMonDeadAniState;
        Assert.NotEqual(MonsterDeadAnimationState.None, animation);

        // a skill strike lands on the dead monster, frames later
        var total = _run.mTotalDamage;
        _run.Attack(0, false, SkillType.Active_MonsterAttSpecial2_1);
        _run.Damage(0); // a tapped skill at 0 HP
        Assert.True(_run.mTotalDamage > total);
        Assert.Equal(0, _run.mMonsterData.HP);
        Assert.Equal(animation, _run.mMonDeadAniState);
        Assert.True(_run.DeadProcessingFlag);
        _rig.StepUntil(() => _run.mDungeonState == DungeonState.Playing, 120);
        Assert.Equal((gold + 1000, kills + 1), (_rig.Dm.sGold, Kills));
        // the next monster is at full strength
        Assert.Equal(_run.mMonsterData.MaxHP, _run.mMonsterData.HP);
    }

    [Fact]
    public void The_one_strike_skill_on_a_dying_monster_strikes_a_frame_later_without_a_second_kill()
    {
        var kills = Kills;
        _run.mMonsterData.HP = 3;
        // Takes exactly the 3 HP left, so the skill below starts on a monster that is already
        // dying.
        _run.Damage(3);
        _run.StartActiveSkillUseProcess(0);
        Assert.True(_run.IsSeriesRunning(0));
        // Read after the skill has started but before it strikes, so the rise seen two steps later
        // is the skill's own damage.
        var total = _run.mTotalDamage;
        _rig.Step(2);
        Assert.False(_run.IsSeriesRunning(0));
        Assert.True(_run.mTotalDamage > total);
        _rig.StepUntil(() => _run.mDungeonState == DungeonState.Playing, 120);
        Assert.Equal(kills + 1, Kills);
    }

    [Fact]
    public void The_hits_of_one_double_attack_kill_once()
    {
        _uo.stat.sReinforcement = 2;
        _uo.vSkill[1] = DungeonRig.Skill(SkillType.Passive_DoubleAttack, 100);
        _uo.vSkill[2] = DungeonRig.Skill(SkillType.Passive_TripleAttack, 100);
        _uo.stat.sReinforcement = 3;
        // The skills and reinforcement were changed after the run was set up, so it is bound again
        // before the attack.
        _rig.Rebind(DungeonType.NormalDungeon1);
        var kills = Kills;
        _run.mMonsterData.HP = 3;
        // Both multi-hit passives are at 100, so this one call can bring several hits, of which
        // the first already takes the 3 HP.
        _run.Attack(0, false, SkillType.None);
        _rig.StepUntil(() => _run.mDungeonState == DungeonState.Playing, 120);
        Assert.Equal(kills + 1, Kills);
    }
}
