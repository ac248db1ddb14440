using QMDefine;

namespace Vornish.Game.Features.Dungeons;

/// <summary>
/// Where a kill's rewards go, called in the order the fight gives them: what the fight does not
/// keep itself (the wallet, the missions, the village, the rankings, the drops) and what the run
/// shows the moment it happens.
/// </summary>
public interface IKillRewards
{
    /// <summary>A slot's weapon gained a level from its experience.</summary>
    void WeaponLeveledUp(int slot);

    /// <summary>The party gained a level (the hero house gains with it).</summary>
    void PartyLeveledUp();

    /// <summary>The party's experience and DPS changed (its panel and DPS are shown again).</summary>
    void PartyChanged();

    void Gold(long amount);

    void Stones(AttributeType attribute, int count);

    /// <summary>The floor went deeper in one of the first three dungeons: the challenge packages are checked.</summary>
    void PackageCheck();

    /// <summary>The first dungeon reached the floor that opens the attendance.</summary>
    void OpenAttendLocks();

    /// <summary>A new best floor that is a hundredth's first: reported to the rankings.</summary>
    void NewRecord(DungeonType type, int bestFloor);

    /// <summary>The daily missions count the first dungeon's floors today.</summary>
    bool CountsFloorMissions { get; }

    void GuideCount(GuideMissionType type, int count);

    void DailyMission(DailyMissionType type, int count);

    void Achievement(AchievementType type, int count);

    /// <summary>A boss fell (its clear label shows on screen).</summary>
    void BossCleared();

    /// <summary>The magic dungeon's boss reward is due by the time played.</summary>
    bool MagicRewardDue { get; }

    /// <summary>The magic dungeon's boss reward was rolled (granted: its magic stones are paid), and the time to the next one starts.</summary>
    void MagicReward(bool granted);

    /// <summary>The weapons' levels and experience changed: the inventory shows them again.</summary>
    void InventoryChanged();

    /// <summary>A store purchase is under way: no boss drops meanwhile, not even later.</summary>
    bool StoreBuying { get; }

    /// <summary>A boss's drop of the floor cleared, with its toast when it is the floor's first clear.</summary>
    void BossDrop(DungeonType type, int floor, bool firstClear);
}

/// <summary>What a kill gave, for the run to show: the gold of its fly-out, its stones, and how the floor moved.</summary>
public readonly record struct KillOutcome(long Gold, int Stones, bool FloorAdvanced, bool NewBest);

/// <summary>What a special run's kill counted on the run, paid by its result: its gold and stones.</summary>
public readonly record struct SpecialKill(long Gold, int Stones);

/// <summary>A kill's rewards, in their fixed order.</summary>
public sealed partial class Fight
{
    /// <summary>
    /// The rewards of a normal dungeon's kill, in this order: each armed slot's weapon experience
    /// (the slot adding to the party's and the gold bonus as it goes), the party's experience (at
    /// most one level a kill), the gold, the attribute stones, the floor (unless the boss was given
    /// up or the table ends there) with its packages, attendance, record and floor missions, then a
    /// boss's clear, magic reward and drop, the kill missions, and the kill's achievement.
    /// </summary>
    public KillOutcome RewardKill(IFightRun run, IKillRewards rewards)
    {
        var d = run.Progress;
        var type = d.mDungeonType;
        var t = (int)type;
        var monster = run.Monster;

        // 1. weapon experience; each counted slot also adds to the party and gold bonuses
        var partyBonus = Sums.PartyExpUp;
        var goldBonus = Sums.GoldUp;
        var weaponExpVillage = (float)Math.Truncate(100f * Village((VillageAbilityType)(32 + t)));
        var partyExpVillage = (float)Math.Truncate(100f * Village((VillageAbilityType)(27 + t)));
        for (var i = 0; i < Slots; i++)
        {
            if (run.Weapon(i) is not { } uo)
            {
                continue;
            }
            var usingSkill = SkillStates[i] == SkillUseState.Using;
            var job = JobsOf(run, i);
            var bonus = Sums.ExpUp + uo.Single(SkillType.Passive_ExpUp)
                + (usingSkill ? uo.Single(SkillType.Active_ExpUp) : 0f)
                + Trunc100(job.Of(HeroJobAbilityType.ExpUp))
                + weaponExpVillage;
            var gain = monster.Exp + (int)MathF.Ceiling(monster.Exp * 0.0001f * bonus);
            if (uo.addExp(gain))
            {
                rewards.WeaponLeveledUp(i);
            }
            partyBonus += uo.Single(SkillType.Passive_PartyExpUp)
                + (usingSkill ? uo.Single(SkillType.Active_PartyExpUp) : 0f)
                + Trunc100(job.Of(HeroJobAbilityType.PartyExpUp))
                + partyExpVillage;
            goldBonus += uo.Single(SkillType.Passive_GoldUp)
                + (usingSkill ? uo.Single(SkillType.Active_GoldUp) : 0f)
                + 100f * job.Of(HeroJobAbilityType.GoldUp);
        }

        // 2. party experience: at most one level a kill
        var partyGain = monster.Exp + (int)MathF.Ceiling(partyBonus * (monster.Exp * 0.0001f));
        if (BuffActive(type, BuffType.PartyExpAcc))
        {
            partyGain = (int)MathF.Ceiling(BuffFactor(type) * partyGain);
        }
        d.mPartyExp += partyGain;
        if (d.mPartyExp >= d.mPartyMaxExp)
        {
            d.mPartyExp -= d.mPartyMaxExp;
            // the requirement grows a level at a time for as long as the party fights: it stops at
            // the most its 32 bits (and the save) hold instead of wrapping below none
            d.mPartyMaxExp = (int)Math.Min((long)d.mPartyMaxExp + Common.PartyExpAccValue, int.MaxValue);
            d.mPartyLevel += 1;
            rewards.PartyLeveledUp();
        }
        // the party's level is in the DPS
        RefreshStats(run);
        rewards.PartyChanged();

        // 3. gold
        var g = (int)monster.mRewardValue;
        var floor = d.sDungeonLevel;
        var floorTerm = (monster.GoldLevelPerAcc == 0 ? 0 : floor / monster.GoldLevelPerAcc) * 100;
        // summed in 64 bits: deep floors and stacked bonuses must not wrap the reward negative
        var b = g + (long)MathF.Ceiling(g * 0.0001f * (goldBonus + floorTerm));
        if (BuffActive(type, BuffType.GoldAcc))
        {
            b = (long)MathF.Ceiling(BuffFactor(type) * b);
        }
        var v = (long)MathF.Ceiling(Village((VillageAbilityType)(15 + t)) * b * 0.01f);
        rewards.Gold(b + v);

        // 4. attribute stones
        var random = _sources.Random();
        var n = random.Range(monster.AttributeCount.Min, monster.AttributeCount.Max);
        if (n != 0)
        {
            rewards.Stones(monster.AttributeType, n);
        }

        // 5. the floor advances unless the boss was given up or the table ends here
        var lastFloor = _sources.FloorCount(type) ?? floor;
        var advanced = _sources.Dungeons().AdvanceFloor(d, lastFloor, run.BossGivenUp, out var newBest);
        if (advanced)
        {
            floor = d.sDungeonLevel;
            if (type <= DungeonType.NormalDungeon3)
            {
                rewards.PackageCheck();
            }
            if (newBest)
            {
                if (type == DungeonType.NormalDungeon1 && floor >= Common.AttendOpenStage)
                {
                    rewards.OpenAttendLocks();
                }
                if ((floor - 1) % 100 == 0)
                {
                    rewards.NewRecord(type, d.sDungeonBestLevel);
                }
            }
            if (type == DungeonType.NormalDungeon1)
            {
                if (rewards.CountsFloorMissions)
                {
                    rewards.DailyMission(DailyMissionType.NormalDungeon, floor);
                }
                // the guide's floor missions name the first dungeon's best floor (as its start-up
                // reads it): another party's lower floors would take a reached mission back
                rewards.GuideCount(GuideMissionType.StageClear, d.sDungeonBestLevel);
            }
        }

        // 6. a boss kill: the clear label, the drop and the boss counters
        if (run.BossFight)
        {
            rewards.BossCleared();
            if (type == DungeonType.MagicDungeon && rewards.MagicRewardDue)
            {
                rewards.MagicReward(random.Range(0, 100) < Common.MagicDungeonMagicStonePercent);
            }
            rewards.InventoryChanged();
            if (newBest)
            {
                if (!rewards.StoreBuying)
                {
                    rewards.BossDrop(type, floor - 1, firstClear: true);
                }
            }
            else if (random.Range(0, 100) < Common.ReClearItemDropPercent[t] && !rewards.StoreBuying)
            {
                rewards.BossDrop(type, floor - 1, firstClear: false);
            }
            rewards.GuideCount(GuideMissionType.BossMonsterKill, 0);
            rewards.DailyMission(DailyMissionType.BossMonsterKill, 1);
        }
        else
        {
            rewards.GuideCount(GuideMissionType.MonsterKill, 0);
            rewards.DailyMission(DailyMissionType.MonsterKill, 1);
        }

        // 7. the kill counts
        rewards.Achievement(AchievementType.MonsterKill, 1);
        return new KillOutcome(b + v, n, advanced, newBest);
    }

    /// <summary>
    /// A special run's kill: its gold, with the party's gold bonus and the monster's floor term, and
    /// its stones (both ends of the row's range), kept on the run for the result to pay; a regular
    /// monster counts for the kill missions and achievement. No experience is given in a special run.
    /// </summary>
    public SpecialKill CountSpecialKill(IFightRun run, IKillRewards rewards)
    {
        var goldBonus = Sums.GoldUp;
        for (var i = 0; i < Slots; i++)
        {
            if (run.Weapon(i) is not { } uo)
            {
                continue;
            }
            goldBonus += uo.Single(SkillType.Passive_GoldUp)
                + (SkillStates[i] == SkillUseState.Using ? uo.Single(SkillType.Active_GoldUp) : 0f)
                + 100f * Job(run, i, HeroJobAbilityType.GoldUp);
        }
        RefreshStats(run);
        rewards.PartyChanged();
        var monster = run.Monster;
        long gold = 0;
        if (monster.mRewardType == RewardType.Gold)
        {
            var g = (int)monster.mRewardValue;
            if (monster.GoldLevelPerAcc != 0)
            {
                goldBonus += run.Progress.sDungeonLevel / monster.GoldLevelPerAcc * Common.DungeonFloorGold;
            }
            gold = g + (long)MathF.Ceiling(g * 0.0001f * goldBonus);
        }
        var stones = _sources.Random().Range(monster.AttributeCount.Min, monster.AttributeCount.Max + 1);
        if (!run.BossFight)
        {
            rewards.GuideCount(GuideMissionType.MonsterKill, 0);
            rewards.DailyMission(DailyMissionType.MonsterKill, 1);
            rewards.Achievement(AchievementType.MonsterKill, 1);
        }
        return new SpecialKill(gold, stones);
    }
}
