/*
 * Kills monsters on a FightRig and checks two results: the amounts a kill returns, and the text
 * lines the rig gathers in Given as rewards are handed out. The rig is passed for both parameters
 * of RewardKill and CountSpecialKill, so the rules read what a test has set on it. Setup therefore
 * comes first and the kill last.
 */
using QMDefine;
using QMStruct;

namespace Vornish.Game.Tests.Features.Dungeons;

/// <summary>
/// A kill's rewards on the fight alone: what each gives and in which order, for a party of one
/// weapon in the first dungeon against a monster of 100 experience and 1,000 gold.
/// </summary>
public sealed class KillRuleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so a case may change its rig without
    /// touching the next one.
    /// </summary>
    private readonly FightRig _rig = new();

    public KillRuleTests()
    {
        _rig.Monster.Exp = 100;
        _rig.Monster.mRewardType = RewardType.Gold;
        _rig.Monster.mRewardValue = 1000;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Arrange runs inside the test, after the weapon is armed; Given is the complete expected log,
    /// in order.
    /// </summary>
    public sealed record KillCase(string Name, Action<FightRig> Arrange, string[] Given)
    {
        public override string ToString() => Name;
    }

    private static void Floor(FightRig r, int floor, int best) => (r.Progress.sDungeonLevel, r.Progress.sDungeonBestLevel) = (floor, best);

    private static readonly string[] s_monsterKill = ["guide MonsterKill 0", "daily MonsterKill 1", "achievement MonsterKill"];
    private static readonly string[] s_bossKill = ["guide BossMonsterKill 0", "daily BossMonsterKill 1", "achievement MonsterKill"];

    /// <summary>
    /// The number after "guide StageClear" is the best floor after the kill, not the floor reached:
    /// 299 with a best of 299 gives 300, while 50 with a best of 200 gives 200. Where the floor
    /// stays, neither "packages" nor "StageClear" appears.
    /// </summary>
    public static TheoryData<KillCase> Cases() =>
    [
        new("a regular monster on a new floor", _ => { },
            ["party shown", "gold 1000", "packages", "guide StageClear 2", .. s_monsterKill]),
        new("its stones, and the day's floor missions", r =>
        {
            (r.Monster.AttributeCount, r.Monster.AttributeType) = (new MiniMax(3, 3), AttributeType.Fire);
            r.CountsFloorMissions = true;
        }, ["party shown", "gold 1000", "stones Fire 3", "packages", "daily NormalDungeon 2", "guide StageClear 2", .. s_monsterKill]),
        new("stones of (0, 1) are none", r => r.Monster.AttributeCount = new MiniMax(0, 1),
            ["party shown", "gold 1000", "packages", "guide StageClear 2", .. s_monsterKill]),
        new("the floor of 300 opens the attendance", r => Floor(r, 299, 299),
            ["party shown", "gold 1000", "packages", "attendance", "guide StageClear 300", .. s_monsterKill]),
        new("a boss's first clear of floor 100: its record of 101 and its drop", r => { Floor(r, 100, 100); r.BossFight = true; },
            ["party shown", "gold 1000", "packages", "record 101", "guide StageClear 101", "boss cleared", "inventory", "drop 100 first", .. s_bossKill]),
        new("a boss again below the best floor during a purchase: no drop", r => { Floor(r, 50, 200); r.BossFight = r.StoreBuying = true; },
            ["party shown", "gold 1000", "packages", "guide StageClear 200", "boss cleared", "inventory", .. s_bossKill]),
        new("a boss given up: the floor stays", r => { Floor(r, 10, 10); r.BossGivenUp = true; },
            ["party shown", "gold 1000", .. s_monsterKill]),
        new("the table's last floor stays", r => { r.Floors = 40; Floor(r, 40, 40); },
            ["party shown", "gold 1000", .. s_monsterKill]),
        new("the magic dungeon's boss: its reward rolled when due, no packages, no floor missions", r =>
        {
            r.Kind = r.Progress.mDungeonType = DungeonType.MagicDungeon;
            Floor(r, 5, 5);
            r.BossFight = r.MagicRewardDue = true;
        }, ["party shown", "gold 1000", "boss cleared", "magic reward False", "inventory", "drop 5 first", .. s_bossKill]),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_kills_rewards_come_in_their_order(KillCase c)
    {
        _rig.Arm(0, FightRig.Weapon(1000, 1000));
        c.Arrange(_rig);
        _rig.Fight.RewardKill(_rig, _rig);
        Assert.Equal(c.Given, _rig.Given);
    }

    [Theory]
    [InlineData(1000, 0, 25, false, 0, 1000)]
    [InlineData(1000, 10, 25, false, 0, 1020)]
    [InlineData(1001, 0, 1, true, 0, 1302)]
    [InlineData(1001, 0, 1, true, 10, 1433)]
    public void The_gold_of_a_kill(int gold, int perFloors, int floor, bool goldBuff, float village, long paid)
    {
        // A per-floors value of 0 adds no floor term. Otherwise each full step of floors adds 1 %:
        // floor 25 at 10 floors a step has two full steps, so 1,000 becomes 1,020.
        _rig.Arm(0, FightRig.Weapon(1000, 1000));
        (_rig.Monster.mRewardValue, _rig.Monster.GoldLevelPerAcc) = (gold, perFloors);
        Floor(_rig, floor, floor);
        if (goldBuff)
        {
            _rig.Buff(BuffType.GoldAcc);
        }
        // The buff and the village are rounded up separately: 1,001 x 1.3 = 1,301.3 gives 1,302,
        // and 1,302 x 1.1 = 1,432.2 gives 1,433. One rounding at the end would give 1,432.
        _rig.Village[VillageAbilityType.Normal1DungeonGoldUp] = village;
        Assert.Equal(paid, _rig.Fight.RewardKill(_rig, _rig).Gold);
        Assert.Contains($"gold {paid}", _rig.Given);
    }

    [Fact]
    public void Experience_goes_to_each_weapon_and_to_the_party_which_rises_a_level_at_most_a_kill()
    {
        var uo = _rig.Arm(0, FightRig.Weapon(1000, 1000, skills:
            [FightRig.Skill(SkillType.Passive_ExpUp, 20), FightRig.Skill(SkillType.Passive_PartyExpUp, 50)]));
        _rig.Village[VillageAbilityType.NormalDungeon1PartyExpUp] = 10;
        (_rig.Progress.mPartyExp, _rig.Progress.mPartyMaxExp, _rig.Progress.mPartyLevel) = (2900, 1000, 4);
        // The party goes from 2,900 to 3,060, pays 1,000 for its one level and keeps 2,060. The
        // weapon's gain takes only its own 20 %, not the party's bonuses.
        _rig.Fight.RewardKill(_rig, _rig);
        Assert.Equal(120, uo.stat.sExp);
        // 100 + 50 % + 10 % = 160 more; one level up, the rest kept above the next requirement
        Assert.Equal((2060L, 2500, 5), (_rig.Progress.mPartyExp, _rig.Progress.mPartyMaxExp, _rig.Progress.mPartyLevel));
        Assert.Equal(["party level", "party shown"], _rig.Given.Take(2));
    }

    [Fact]
    public void A_special_kill_counts_its_gold_with_the_floor_term_and_its_stones_of_the_whole_range()
    {
        _rig.Kind = _rig.Progress.mDungeonType = DungeonType.GoldDungeon;
        _rig.Arm(0, FightRig.Weapon(1000, 1000, skills: FightRig.Skill(SkillType.Passive_GoldUp, 5)));
        (_rig.Monster.GoldLevelPerAcc, _rig.Progress.sDungeonLevel) = (5, 12);
        _rig.Monster.AttributeCount = new MiniMax(2, 4);
        var stones = new HashSet<int>();
        // The stones are rolled at random, so 200 kills are enough to see practically every value
        // of so small a range.
        for (var k = 0; k < 200; k++)
        {
            var kill = _rig.Fight.CountSpecialKill(_rig, _rig);
            // Floor 12 at 5 floors a step gives 2 %, and the skill's 5 % is added to it: 1,000 x
            // 1.07. Multiplying the two would give 1,071. The amount stays the same over all 200
            // kills.
            Assert.Equal(1070, kill.Gold);
            stones.Add(kill.Stones);
        }
        Assert.Equal([2, 3, 4], stones.Order());
        // No gold line follows "party shown" here: a special kill's gold is only returned to the
        // caller.
        Assert.Equal(["party shown", "guide MonsterKill 0", "daily MonsterKill 1", "achievement MonsterKill"], _rig.Given.Take(4));

        // a normal kill's range leaves its maximum out
        _rig.Kind = _rig.Progress.mDungeonType = DungeonType.NormalDungeon1;
        // Without this the 4 rolled by the special kills would still be in the set and fail the
        // last check.
        stones.Clear();
        for (var k = 0; k < 200; k++)
        {
            stones.Add(_rig.Fight.RewardKill(_rig, _rig).Stones);
        }
        Assert.Equal([2, 3], stones.Order());
    }
}
