using QMDefine;
using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>
/// The dragon raid's day: the roll that picks each difficulty's dragon of the day (its skill,
/// element, monster, hit points, rune reward and the element it ignores), the raid's opening by
/// the world-map stars, and the mark of a raid run in progress, which holds the roll off so that
/// the dragon is never replaced under a running fight.
/// </summary>
public partial class DataManager
{
    /// <summary>The shapes a raid rune can take.</summary>
    private const int RuneShapeCount = 6;

    /// <summary>
    /// The daily roll: for each difficulty in order, the skill (None included), the element, the
    /// monster of the difficulty's row for that skill, its hit points (full, within ±5 %), the rune
    /// reward and the invincibility element; the day's plays and its clear start again. Nothing
    /// while a raid run is in progress: the next countdown frame after it tries again.
    /// </summary>
    public void DragonRaidReset()
    {
        if (mPlayingDragonFlag)
        {
            return;
        }
        mDragonRaidDate = QMTime.Time;
        var random = World.Platform.Random;
        for (var d = 0; d < DragonRaidCount; d++)
        {
            var difficulty = (WorldMapDifficultyType)d;
            var skill = (DragonSkillType)random.Range(0, (int)DragonSkillType.AttributeInvincibility + 1);
            var attribute = (AttributeType)random.Range(0, (int)AttributeType.Neutral + 1);
            long hp = 0;
            if (mDragonRaidData is { } raids && raids.mData.TryGetValue(difficulty, out var rows) && rows.TryGetValue(skill, out var row))
            {
                mTodayDragonMonsterIndex[d] = random.Range(row.MonsterIndex.Min, row.MonsterIndex.Max + 1);
                if (mMonsterData is { } monsters && monsters.mData.TryGetValue(mTodayDragonMonsterIndex[d], out var m))
                {
                    hp = m.Hp + (long)((float)row.nMonsterLevel * m.HpLevelPerAcc);
                    hp = (long)(hp * random.Range(0.95f, 1.05f));
                }
                else
                {
                    Log.Error($"QuillmarGames the dragon {mTodayDragonMonsterIndex[d]} is missing from \"Monster\"");
                }
            }
            else
            {
                Log.Error($"QuillmarGames no dragon of {difficulty} with {skill} in \"DragonRaid\"");
            }
            mDragonTodayPlayCount[d] = 0;
            // a dragon always has a hit point to lose
            hp = Math.Max(1, hp);
            sDragonsNowHp[d] = hp;
            sDragonsMaxHp[d] = hp;
            mTodayDragonAttributeType[d] = attribute;
            mTodayDragonSkillType[d] = skill;
            mDragonRaidRewardIndex[d] = Common.DragonRaidRewardLevel[d] - 1;
            mDragonRaidRuneType[d] = (RuneType)random.Range(0, RuneShapeCount);
            mDragonRaidClearFlag[d] = false;
            mDragonInvincibilityType[d] = (AttributeType)random.Range(0, (int)AttributeType.Neutral + 1);
        }
    }

    /// <summary>The start of the day after the last roll: when the countdown of the world map reaches it, the next roll is due.</summary>
    public DateTime DragonRaidNextDay() => mDragonRaidDate.Date.AddDays(1);

    /// <summary>Whether the raid of a difficulty is open: its world-map stars reach the condition (600).</summary>
    public bool IsDragonRaidOpen(WorldMapDifficultyType difficulty)
    {
        var d = (int)difficulty;
        return (uint)d < (uint)sWorldTotalStarCount.Length && sWorldTotalStarCount[d] >= Common.DragonRaidConditionCount[d];
    }

    /// <summary>Whether the dragon of a difficulty was beaten today.</summary>
    public bool IsDragonRaidCleared(WorldMapDifficultyType difficulty)
    {
        var d = (int)difficulty;
        return (uint)d < (uint)mDragonRaidClearFlag.Length && mDragonRaidClearFlag[d];
    }

    /// <summary>
    /// Marks whether a raid run is under way: set when a raid is entered, cleared when any other
    /// special kind is entered and when the raid's result is settled.
    /// </summary>
    public void DragonRaidPlaying(bool playing) => mPlayingDragonFlag = playing;

    /// <summary>
    /// A raid run ended with the dragon at <paramref name="hpLeft"/>: the dragon keeps the damage
    /// dealt (the next run of the day starts there), every run pays the difficulty's gold, a kill
    /// clears the raid for the day, grants the day's rune and stops the automatic play; and the
    /// run is no longer under way, so the day's roll may come again.
    /// </summary>
    public SpecialKindResult SettleRaidRun(bool failed, long hpLeft)
    {
        mPlayingDragonFlag = false;
        var r = new SpecialKindResult { Kind = DungeonType.DragonRaid, Failed = failed };
        var d = (int)mDifficultyType;
        if ((uint)d >= (uint)DragonRaidCount)
        {
            return r;
        }
        sDragonsNowHp[d] = Math.Clamp(hpLeft, 0, Math.Max(0, sDragonsMaxHp[d]));
        r.DragonHp = sDragonsNowHp[d];
        r.DragonMaxHp = sDragonsMaxHp[d];
        mDragonRaidClearFlag[d] = !failed;
        r.Gold = Common.DragonRaidRewardGold[d];
        addGold(r.Gold);
        if (!failed)
        {
            r.RuneDue = true;
            r.Rune = DragonRaidBuyRuneItem();
            GrantRune(r.Rune, mDragonRaidRewardIndex[d] + 1);
            mDungeonAutoStartFlag = false;
            mDungeonAutoNextFlag = false;
        }
        SaveDataFile();
        return r;
    }
}
