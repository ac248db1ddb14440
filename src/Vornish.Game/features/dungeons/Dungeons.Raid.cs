using QMDefine;

namespace Vornish.Game.Features.Dungeons;

/// <summary>The dragon raid's day: the daily roll, the opening by the stars, the day's clear.</summary>
public sealed partial class Dungeons
{
    // ---- the dragon raid -----------------------------------------------------------------------

    /// <summary>
    /// The day's roll once the calendar date of the last one is not the game clock's, unless a raid
    /// run is in progress; true when it rolled.
    /// </summary>
    public bool DragonRaidRollIfDue(Action<string>? logError = null)
    {
        if (PlayingDragon || !TimeText.IsOtherDay(DragonRaidDate.Value, _now()))
        {
            return false;
        }
        DragonRaidReset(logError);
        return true;
    }

    /// <summary>
    /// The daily roll: for each difficulty in order, the skill (None included), the element, the
    /// monster of the difficulty's row for that skill, its hit points (full, within ±5 %), the rune
    /// reward and the invincibility element; the day's plays and its clear start again. Nothing
    /// while a raid run is in progress: the next countdown frame after it tries again.
    /// </summary>
    public void DragonRaidReset(Action<string>? logError = null)
    {
        if (PlayingDragon)
        {
            return;
        }
        DragonRaidDate.Value = _now();
        var random = _random();
        var day = Raid.Value;
        for (var d = 0; d < DragonRaidCount; d++)
        {
            var difficulty = (WorldMapDifficultyType)d;
            var skill = (DragonSkillType)random.Range(0, (int)DragonSkillType.AttributeInvincibility + 1);
            var attribute = (AttributeType)random.Range(0, (int)AttributeType.Neutral + 1);
            long hp = 0;
            if (_tables.DragonRaid() is { } raids && raids.mData.TryGetValue(difficulty, out var rows) && rows.TryGetValue(skill, out var row))
            {
                day.MonsterIndex[d] = random.Range(row.MonsterIndex.Min, row.MonsterIndex.Max + 1);
                if (_tables.Monsters() is { } monsters && monsters.mData.TryGetValue(day.MonsterIndex[d], out var m))
                {
                    hp = m.Hp + (long)((float)row.nMonsterLevel * m.HpLevelPerAcc);
                    hp = (long)(hp * random.Range(0.95f, 1.05f));
                }
                else
                {
                    logError?.Invoke($"the dragon {day.MonsterIndex[d]} is missing from \"Monster\"");
                }
            }
            else
            {
                logError?.Invoke($"no dragon of {difficulty} with {skill} in \"DragonRaid\"");
            }
            day.PlayCount[d] = 0;
            // a dragon always has a hit point to lose
            hp = Math.Max(1, hp);
            day.NowHp[d] = hp;
            day.MaxHp[d] = hp;
            day.Attribute[d] = attribute;
            day.Skill[d] = skill;
            day.RewardIndex[d] = Common.DragonRaidRewardLevel[d] - 1;
            day.RuneType[d] = (RuneType)random.Range(0, RuneShapeCount);
            day.Cleared[d] = false;
            day.Invincibility[d] = (AttributeType)random.Range(0, (int)AttributeType.Neutral + 1);
        }
        Raid.Notify();
    }

    /// <summary>The start of the day after the last roll: when the countdown of the world map reaches it, the next roll is due.</summary>
    public DateTime DragonRaidNextDay() => DragonRaidDate.Value.Date.AddDays(1);

    /// <summary>Whether the raid of a difficulty is open: its world-map stars reach the condition (600).</summary>
    public bool IsDragonRaidOpen(WorldMapDifficultyType difficulty)
    {
        var d = (int)difficulty;
        return (uint)d < (uint)TotalStars.Value.Length && TotalStars.Value[d] >= Common.DragonRaidConditionCount[d];
    }

    /// <summary>Whether the dragon of a difficulty was beaten today.</summary>
    public bool IsDragonRaidCleared(WorldMapDifficultyType difficulty)
    {
        var d = (int)difficulty;
        return (uint)d < (uint)Raid.Value.Cleared.Length && Raid.Value.Cleared[d];
    }
}

/// <summary>The dragons of one day, one of each array per difficulty.</summary>
public sealed class DragonRaidDay
{
    public int[] PlayCount = new int[Dungeons.DragonRaidCount];
    public AttributeType[] Attribute = new AttributeType[Dungeons.DragonRaidCount];
    public DragonSkillType[] Skill = new DragonSkillType[Dungeons.DragonRaidCount];
    public int[] MonsterIndex = new int[Dungeons.DragonRaidCount];
    public AttributeType[] Invincibility = new AttributeType[Dungeons.DragonRaidCount];
    public long[] MaxHp = new long[Dungeons.DragonRaidCount];
    public long[] NowHp = new long[Dungeons.DragonRaidCount];
    public int[] RewardIndex = new int[Dungeons.DragonRaidCount];
    public RuneType[] RuneType = new RuneType[Dungeons.DragonRaidCount];
    public bool[] Cleared = new bool[Dungeons.DragonRaidCount];
}
