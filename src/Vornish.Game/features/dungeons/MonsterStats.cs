using QMData;
using QMDefine;
using QMStruct;

namespace Vornish.Game.Features.Dungeons;

/// <summary>A monster's numbers from its "Monster" row at a level: what every kind's spawn fills alike.</summary>
public static class MonsterStats
{
    /// <summary>
    /// The gold, hit points, defence, dodge, heal and attribute of the row at a level (each grown by
    /// its per-level value, truncated), with the floor row's time limit and stones. The name, a
    /// text, is the run's to fill.
    /// </summary>
    public static void Fill(MonsterInfo info, in MonsterInfoData m, int monsterLevel, int limitTime, MiniMax stones)
    {
        var level = (float)monsterLevel;
        info.mRewardType = RewardType.Gold;
        info.mRewardValue = m.Gold;
        // a monster always has a hit point to lose
        info.MaxHP = Math.Max(1, m.Hp + (long)(level * m.HpLevelPerAcc));
        info.HP = info.MaxHP;
        info.BossMonsterLimitTime = limitTime;
        info.Def = m.Def + (int)(level * m.DefLevelPerAcc);
        info.Dex = m.Dex + (int)(level * m.DexLevelPerAcc);
        info.Heal = m.Heal + (int)(level * m.HealLevelPerAcc);
        info.HealTime = m.HealSec;
        info.AttributeType = m.attributeType;
        info.AttributeCount = stones;
        info.GoldLevelPerAcc = m.GoldLevelPerAcc;
    }

    /// <summary>A normal monster's experience on a floor: its own, plus a percent per so many floors when its row says so.</summary>
    public static int FloorExp(in MonsterInfoData m, int floor)
    {
        var exp = m.Exp;
        if (m.ExpLevelPerAcc != 0)
        {
            exp += (int)MathF.Ceiling(m.Exp * 0.01f * (floor / m.ExpLevelPerAcc * Common.DungeonFloorExp));
        }
        return exp;
    }
}
