using QMDefine;

namespace QMStruct;

/// <summary>Progress of one dungeon type (one per <see cref="DungeonType"/>).</summary>
public class DungeonData
{
    public int mDungeonIndex;
    public DungeonType mDungeonType;
    public string DungeonName = "";
    public int sDungeonLevel;
    public int sDungeonBestLevel;
    public int mMonsterIndex;
    public MonsterInfo mMonsterInfo = new();
    public int[] mUseEquipIndex = [-1, -1, -1, -1, -1];
    public int[] mOpenEquipLevel = [0, 50, 150, 250, 400];
    public bool[] mOpenEquipFlag = new bool[5];
    public int mPartyLevel;
    // a kill raises the party one level at most and the rest is kept: at the deep floors, where a
    // boss gives millions, the kept experience passes what 32 bits hold, so it is kept in 64 bits
    public long mPartyExp;
    public int mPartyMaxExp;
    public bool mUnlockFlag;
    // seconds played in it, summed a frame at a time over every session: a float stops counting
    // after some days of play, so the sum is kept in double precision (saved in whole seconds)
    public double mPlayTime;
}

/// <summary>The monster a dungeon is fighting now.</summary>
public class MonsterInfo
{
    public long HP;
    public long MaxHP;
    public RewardType mRewardType;
    public long mRewardValue;
    public int Def;
    public int Dex;
    public int Heal;
    public int HealTime;
    public int Exp;
    public Grade MonsterGrade;
    public int BossMonsterLimitTime;
    public string MonsterName = "";
    public AttributeType AttributeType;
    public MiniMax AttributeCount;
    public int GoldLevelPerAcc;
    public int nMinDPS;
    public int nMidDPS;
    public int nMaxDPS;
}

public class DungeonClearInfo
{
    public int nFloor;
    public DungeonType eDungeonType;
    public bool bClearFlag;
}

public class WorldDungeonClearInfo
{
    public WorldMapDifficultyType eDifficulty;
    public int nWorld;
    public int nStage;
    public int nStar;
    public bool bClearFlag;
}

public class WorldDungeonRewardInfo
{
    public WorldMapDifficultyType eDifficulty;
    public int nWorld;
    public bool bGetRewardFlag1;
    public bool bGetRewardFlag2;
    public bool bGetRewardFlag3;
}

/// <summary>A saved party of a special dungeon.</summary>
public class Deck
{
    public int[] HeroIndexs = new int[5];
    public int[] ItemIndexs = new int[5];
}

public class BuffData
{
    public long longTime;

    /// <summary>The older float form of the same time, kept for old saves.</summary>
    public float fTime;

    public bool bUseFlag;
}
