using QMDefine;

namespace QMStruct;

/// <summary>A party snapshot of one dungeon type: the player's own or another player's.</summary>
public class RankingData
{
    public int nFloor;
    public int nPartyLevel;
    public int nPrevRanking;
    public int nNowRanking;
    public HeroInfo[] vHeroInfo = [];
    public UniversalObject[] vUOs = [];
}

/// <summary>Another player's ranking details.</summary>
public class RankerPool
{
    public string strUUID = "";
    public string strNickName = "";
    public Dictionary<DungeonType, RankingData> vRankingList = [];
}
