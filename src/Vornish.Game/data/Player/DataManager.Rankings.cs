using Model;
using QMDefine;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>Ranking snapshots and the report composer (the notice queue and the reports are in social/).</summary>
public partial class DataManager
{
    public const int RankingSlotCount = 5;

    public Dictionary<DungeonType, RankingData> vRankingList = [];
    public MiniMax vTotalRankingScore = new(-1, -1);
    public Dictionary<int, long> vRankingRefreshLimitTime = [];
    public List<RankerPool> vRankPool = [];
    public Dictionary<DungeonType, int> vSentdInfo = [];
    public bool mRankingInfoRefresh;
    public Slack mSlack = new();

    /// <summary>Stand-in until the ranking requests land: submits the floors that beat the recorded ones.</summary>
    public void TotalNewRecord()
    {
        if (GM is not null)
        {
            GM.mRankingInfoRefreshTime = 0;
        }
    }

    /// <summary>Stand-in until the ranking requests land: submits the floors a rebirth gives up.</summary>
    public void RebirthNewRecord()
    {
    }

    /// <summary>Stand-in until the ranking requests land: refreshes the party snapshots of the ranking records.</summary>
    public void SendRankinDataSetting()
    {
    }
}
