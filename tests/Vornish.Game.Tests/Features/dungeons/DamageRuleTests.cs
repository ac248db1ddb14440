/*
 * Measures what one attack takes from a monster while a single input changes at a time. The
 * constructor arms slot 0 with the weapon kept in _uo, and every test works on that weapon, on the
 * run and on the player state behind it. Monster must be called before the first Hit, since it
 * fills the HP and sets the run to playing. Hit then refreshes the party, so skills, runes, jobs
 * and levels changed between two hits count in the next one. The broken weapon's test goes through
 * CommonNormalAttack instead, and the last test reads the party DPS that Hit's refresh leaves.
 */
using QMDefine;
using QMStruct;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Dungeon;

namespace Vornish.Game.Tests.Features.Dungeons;

/// <summary>
/// One hit, built case by case from a weapon whose range is exactly 1,000 against a
/// monster of no defence, evasion or attribute, at party level 0, so that each rule shows alone.
/// </summary>
public sealed class DamageRuleTests : IDisposable
{
    /// <summary>
    /// Far more HP than the hits of a test can take, so the monster survives and the HP lost is the
    /// whole damage.
    /// </summary>
    private const long Plenty = 1_000_000_000_000;

    private readonly DungeonRig _rig;
    private readonly DungeonObject _run;
    private readonly DungeonData _d;
    private readonly UniversalObject _uo;

    public DamageRuleTests()
    {
        // Minimum and maximum are both 1000, so the roll has one outcome. The critical damage of
        // 50 is a percentage: a critical hit deals 1500.
        _rig = DungeonRig.Armed(dm => DungeonRig.Weapon(dm, 1000, 1000, speed: 1f, critDamage: 50), out _uo);
        _uo.stat.sReinforcement = 7;
        _run = _rig.Run(DungeonType.NormalDungeon1);
        _d = _rig.Dm.vDungeonDataList[DungeonType.NormalDungeon1];
        // Each party level adds a percent of damage, so it is held at 0 until a test raises it.
        _d.mPartyLevel = 0;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Replaces whatever the slot held. The change takes effect at the next Hit, which refreshes
    /// the party first.
    /// </summary>
    private void Skill(int slot, SkillType type, float percent, SkillTargetType target = SkillTargetType.Single) =>
        _uo.vSkill[slot] = DungeonRig.Skill(type, percent, target: target);

    /// <summary>
    /// Every call sets all the values again, so a plain Monster() after a boss or an armoured one
    /// brings back the neutral, regular monster at full HP.
    /// </summary>
    private void Monster(int def = 0, int dex = 0, AttributeType attribute = AttributeType.Neutral, bool boss = false)
    {
        var m = _run.mMonsterData;
        m.HP = m.MaxHP = Plenty;
        m.Def = def;
        m.Dex = dex;
        m.AttributeType = attribute;
        _run.mBossStageFlag = boss;
        _run.mDungeonState = DungeonState.Playing;
    }

    /// <summary>Recomputes the party, then one attack of slot 0; returns the damage dealt.</summary>
    private long Hit(bool critical = false, SkillType special = SkillType.None)
    {
        // The refresh has to come first: it takes in the changed equipment and may set the attack
        // range, which is then overwritten with the weapon's own.
        _run.DungeonEquipInfoRefresh(false, false, false);
        // the fixed range, whatever the level table gives
        _uo.mFixAttack = new lMiniMax(_uo.stat.sMinAtt, _uo.stat.sMaxAtt);
        var hp = _run.mMonsterData.HP;
        var score = _run.mDamageScore[0];
        _run.Attack(0, critical, special);
        // The damage credited to the slot must equal the HP the monster lost, whatever rule the
        // test is about.
        Assert.Equal(hp - _run.mMonsterData.HP, _run.mDamageScore[0] - score);
        return hp - _run.mMonsterData.HP;
    }

    /// <summary>The hero of slot 0 takes an opened job with two abilities.</summary>
    private HeroJobInfo GiveJob(int index, HeroJobAbilityType first, float firstValue, HeroJobAbilityType second, float secondValue)
    {
        // The abilities are written straight onto the job's record, so the expected damage does
        // not depend on the job table.
        var job = _rig.Dm.vHeroJobList[index];
        job.bIsOpened = true;
        (job.eAbility1Type, job.fAbility1Value, job.eAbility2Type, job.fAbility2Value) = (first, firstValue, second, secondValue);
        _rig.Dm.vHeroList[0].nUseJobIndex = index;
        return job;
    }

    /// <summary>The text the miss showed last, from the shared text pool.</summary>
    private string LastText() => _rig.Dm.mTextEffectStoreage!.GetStorageObject(_rig.Dm.mTextEffectStoreage.nNowIndex).mDamageLabel!.Text;

    [Fact]
    public void A_plain_hit_is_the_roll()
    {
        Monster();
        Assert.Equal(1000, Hit());
    }

    [Fact]
    public void A_critical_hit_adds_the_critical_damage_percent()
    {
        Monster();
        Assert.Equal(1500, Hit(critical: true));
    }

    [Fact]
    public void A_forced_critical_count_makes_the_next_hits_critical_whatever_the_roll()
    {
        Monster();
        // Each hit uses up one of the forced criticals: two hits of 1500, then an ordinary 1000
        // with the count at 0.
        _run.SpecialCriCount[0] = 2;
        Assert.Equal(1500, Hit());
        Assert.Equal(1500, Hit());
        Assert.Equal(1000, Hit());
        Assert.Equal(0, _run.SpecialCriCount[0]);
    }

    [Theory]
    [InlineData(AttributeType.Fire, AttributeType.Water, 1500)]
    [InlineData(AttributeType.Fire, AttributeType.Earth, 500)]
    [InlineData(AttributeType.Water, AttributeType.Thunder, 1500)]
    [InlineData(AttributeType.Thunder, AttributeType.Water, 500)]
    [InlineData(AttributeType.Earth, AttributeType.Fire, 1500)]
    [InlineData(AttributeType.Fire, AttributeType.Neutral, 1000)]
    [InlineData(AttributeType.Neutral, AttributeType.Water, 1000)]
    [InlineData(AttributeType.Dark, AttributeType.Light, 1500)]
    [InlineData(AttributeType.Light, AttributeType.Dark, 1500)]
    [InlineData(AttributeType.Dark, AttributeType.Dark, 1000)]
    public void The_attribute_advantage_is_fifty_percent_either_way(AttributeType monster, AttributeType weapon, long damage)
    {
        // The cases list the monster first, then the weapon. Water against fire gains half (1500)
        // and earth against fire loses half (500); neutral on either side changes nothing, and
        // dark and light are each strong against the other.
        _uo.stat.mAttributeType = weapon;
        Monster(attribute: monster);
        Assert.Equal(damage, Hit());
    }

    [Fact]
    public void Defence_is_taken_off_and_reduced_by_the_defence_debuff()
    {
        Monster(def: 300);
        Assert.Equal(700, Hit());
        Skill(1, SkillType.Passive_MonsterDefDown, 50);
        // The debuff of 50 percent cuts the defence of 300 to 150, so 850 gets through.
        Assert.Equal(1000 - (300 - 150), Hit());
    }

    [Fact]
    public void Defence_above_the_damage_lands_a_hit_of_zero()
    {
        Monster(def: 5000);
        Assert.Equal(0, Hit());
        // A hit of zero and a miss deal the same damage, so only the text shown tells them apart.
        Assert.NotEqual("Miss", LastText());
    }

    [Fact]
    public void An_evasive_monster_misses_ordinary_hits_but_never_critical_ones_and_never_while_stunned()
    {
        // At 100 evasion an ordinary hit always misses, so the test does not hang on a roll.
        Monster(dex: 100);
        var durability = _uo.stat.sDurability;
        Assert.Equal(0, Hit());
        Assert.Equal("Miss", LastText());
        Assert.Equal(1500, Hit(critical: true));
        // The stun is set directly on the run, and the same ordinary hit that missed above now
        // lands for its full 1000.
        _run.mMonsterShockFlag = true;
        Assert.Equal(1000, Hit());
        // the missed hit wore the weapon as well (every second request takes one)
        Assert.Equal(durability - 1, _uo.stat.sDurability);
    }

    [Fact]
    public void The_evasion_debuff_lowers_the_chance_to_miss()
    {
        Monster(dex: 100);
        // A debuff of 100 percent leaves none of the 100 evasion, so the hit is certain to land.
        Skill(1, SkillType.Passive_MonsterDexDown, 100);
        Assert.Equal(1000, Hit());
    }

    [Fact]
    public void Bosses_and_regular_monsters_each_take_their_own_damage_bonus()
    {
        // Both skills are worn throughout, so each result also shows that the other bonus is left
        // out: 1200 on a boss, 1100 on a regular monster.
        Skill(1, SkillType.Passive_BossMonAttDamageUp, 20);
        Skill(2, SkillType.Passive_NormalMonAttDamageUp, 10);
        Monster(boss: true);
        Assert.Equal(1200, Hit());
        Monster(boss: false);
        Assert.Equal(1100, Hit());
    }

    [Fact]
    public void Double_and_triple_hits_land_two_three_or_four_equal_hits()
    {
        Monster();
        Skill(1, SkillType.Passive_DoubleAttack, 100);
        Assert.Equal(2000, Hit());
        Skill(1, SkillType.Passive_TripleAttack, 100);
        Assert.Equal(3000, Hit());
        // Slot 1 still holds the triple attack. It adds two hits and the double attack adds one,
        // which with the hit itself makes four.
        Skill(2, SkillType.Passive_DoubleAttack, 100);
        Assert.Equal(4000, Hit());
    }

    [Fact]
    public void A_rune_counts_when_its_shape_and_ability_fit_the_weapon()
    {
        Monster();
        _uo.stat.mAttributeType = AttributeType.Water;
        _uo.vRuneSlot.Add(new RuneItem { eRuneType = RuneType.Rectangle, eRuneAbilityType = RuneAbilityType.Rectangle_WaterAttackUp, sRuneAbilityValue = 10 });
        Assert.Equal(1100, Hit());

        // The weapon is still water, so a rune for fire weapons adds nothing.
        _uo.vRuneSlot[0] = new RuneItem { eRuneType = RuneType.Rectangle, eRuneAbilityType = RuneAbilityType.Rectangle_FireAttackUp, sRuneAbilityValue = 10 };
        Assert.Equal(1000, Hit());

        // This rune goes by grade and not by attribute: its 20 percent counts at grade 4 and is
        // lost at grade 5.
        _uo.stat.sGrade = 4;
        _uo.vRuneSlot[0] = new RuneItem { eRuneType = RuneType.Triangle, eRuneAbilityType = RuneAbilityType.Triangle_6AttackUp, sRuneAbilityValue = 20 };
        Assert.Equal(1200, Hit());
        _uo.stat.sGrade = 5;
        Assert.Equal(1000, Hit());
    }

    [Fact]
    public void A_rune_of_maximum_attack_widens_the_roll()
    {
        Monster();
        _uo.stat.sGrade = 5;
        _uo.vRuneSlot.Add(new RuneItem { eRuneType = RuneType.Circle, eRuneAbilityType = RuneAbilityType.Circle_5MaxAttackUp, sRuneAbilityValue = 10 });
        var seen = new HashSet<long>();
        for (var i = 0; i < 40; i++)
        {
            var damage = Hit();
            // Ten percent more maximum makes the range 1000 to 1100 with the upper end left out,
            // so 1099 is the highest roll.
            Assert.InRange(damage, 1000, 1099);
            seen.Add(damage);
        }
        // Many different values show that the roll spreads over the wider range instead of jumping
        // to its top.
        Assert.True(seen.Count > 10);
    }

    [Fact]
    public void The_hero_s_job_adds_its_attack_and_its_weapon_attribute_bonus()
    {
        var job = GiveJob(3, HeroJobAbilityType.AttackUp, 20, HeroJobAbilityType.FireWeaponAttackUp, 10);
        Monster();
        Assert.Equal(1200, Hit());
        _uo.stat.mAttributeType = AttributeType.Fire;
        // The two bonuses are summed before they apply: 20 and 10 make 30 percent, 1300, where
        // multiplying them in turn would give 1320.
        Assert.Equal(1300, Hit());
        // a job that is not opened counts for nothing
        job.bIsOpened = false;
        Assert.Equal(1000, Hit());
    }

    [Fact]
    public void The_job_s_boss_damage_counts_on_bosses_only()
    {
        // The second ability is given as Max with value 0, so only the boss bonus can change the
        // damage.
        GiveJob(5, HeroJobAbilityType.BossDamageUp, 15, HeroJobAbilityType.Max, 0);
        Monster(boss: true);
        Assert.Equal(1150, Hit());
        Monster();
        Assert.Equal(1000, Hit());
    }

    [Fact]
    public void The_village_party_level_and_hero_attack_all_add()
    {
        Monster();
        _rig.Dm.vVillageAbilityDataList[VillageAbilityType.Star1WeaponAttUp].mValue = 10;
        Assert.Equal(1100, Hit());
        _d.mPartyLevel = 5;
        // Ten percent from the village and five from the party level add up to 15, giving 1150.
        Assert.Equal(1150, Hit());
        _rig.Dm.vHeroList[0].nAttackValue = 100;
        // The hero's 100 joins the weapon's 1000 before the percentages apply: 1100 and 15 percent
        // of it, 165, make 1265.
        Assert.Equal(1100 + (long)Math.Round(0.15 * 1100), Hit());
    }

    [Theory]
    [InlineData(SkillType.Active_MonsterAttSpecial2_1, 3000)]
    [InlineData(SkillType.Active_MonsterAttSpecial2_2, 4500)]
    [InlineData(SkillType.Active_MonsterAttSpecial2_3, 6000)]
    public void Stunning_strikes_multiply_the_hit(SkillType type, long damage)
    {
        Monster();
        // The strikes multiply the plain 1000 by 3, 4.5 and 6.
        Assert.Equal(damage, Hit(special: type));
    }

    [Fact]
    public void The_first_strikes_pass_through_defence_the_others_do_not()
    {
        Monster(def: 300);
        Skill(0, SkillType.Active_MonsterAttSpecial1_1, 150);
        // The strike takes 150 percent of the full 1000, as if the defence of 300 were not there.
        Assert.Equal(1500, Hit(special: SkillType.Active_MonsterAttSpecial1_1));
        Skill(0, SkillType.Active_MonsterAttSpecial3_1, 150);
        // Here the defence comes off before the multiplication: 700 times 1.5 is 1050.
        Assert.Equal((long)Math.Ceiling(1.5 * 700), Hit(special: SkillType.Active_MonsterAttSpecial3_1));
    }

    [Fact]
    public void The_attack_buff_multiplies_every_landed_hit()
    {
        Monster();
        _rig.Dm.BuyBuff(DungeonType.NormalDungeon1, BuffType.AttUp, 600);
        Assert.Equal(1300, Hit());
        _rig.Dm.BuyBuff(DungeonType.NormalDungeon1, BuffType.GoldAcc, 600);
        // The second buff adds 10 points to the first one's 30, so the hit is 1400 and not 1430.
        Assert.Equal(1400, Hit());
    }

    [Fact]
    public void A_broken_weapon_hits_for_the_hero_s_bare_attack()
    {
        Monster(def: 300);
        _uo.stat.sDurability = 0;
        _run.DungeonEquipInfoRefresh(false, false, false);
        var hp = _run.mMonsterData.HP;
        // Puts the waiting time well over the weapon's interval of 1, so that slot 0 is due to
        // attack; it is set again before the second call.
        _run.AttackCoolTime[0] = 10;
        _run.CommonNormalAttack(0);
        // The defence of 300 does not apply here, or nothing would get through.
        Assert.Equal(1, hp - _run.mMonsterData.HP);
        _rig.Dm.vHeroList[0].nAttackValue = 40;
        _run.AttackCoolTime[0] = 10;
        _run.CommonNormalAttack(0);
        // hp still dates from before the first attack, so 41 is the total of both: 1 while the
        // hero had no attack value, then 40. The 1 is a minimum and is not added to the hero's
        // attack.
        Assert.Equal(41, hp - _run.mMonsterData.HP);
    }

    [Fact]
    public void The_party_DPS_is_the_average_hit_over_the_interval()
    {
        Monster();
        // The value is the time between attacks and not a rate: 1000 damage every 2 gives a DPS of
        // 500.
        _uo.stat.sAttSpeed = 2f;
        Hit();
        Assert.Equal(500, _run.mLongDPS);
        Assert.Equal("500", _rig.Block.mBottomDPSLabel!.Text);
        Assert.Equal(2f, _run.AttackSpeedTime[0]);
        _uo.stat.sAttSpeed = 0;
        Hit();
        // An interval of 0 is raised to the minimum, which keeps the division behind the DPS from
        // having a zero divisor.
        Assert.Equal(UniversalObject.MinAttackInterval, _run.AttackSpeedTime[0]);
    }
}
