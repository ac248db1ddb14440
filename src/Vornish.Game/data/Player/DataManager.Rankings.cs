using Model;
using QMDefine;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>Ranking snapshots, the broadcast bar's queue and the report composer.</summary>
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

    /// <summary>Queues a broadcast: always a notice, others while at most ten wait.</summary>
    public void StartNoti(string NickName, NotiPositionType type, int weaponIndex)
    {
        if (type != NotiPositionType.Notice && vNotiPoolList.Count > 10)
        {
            return;
        }
        vNotiPoolList.Add(new NotiPoolObject { strNickName = NickName, eNotiType = type, nWeaponIndex = weaponIndex });
        if (!mNotiPlayFlag && vNotiPoolList.Count == 1)
        {
            NotiStart();
        }
    }

    /// <summary>
    /// Starts the bar on the first queued entry: the HUD shows it and animates it. A notice shows
    /// its own text; the texts of the broadcast kinds come with the chat.
    /// </summary>
    public void NotiStart()
    {
        if (vNotiPoolList.Count == 0)
        {
            return;
        }
        mNotiPlayTime = 0;
        mNotiState = NotiState.Scale;
        var first = vNotiPoolList[0];
        GM?.ShowNotice(first.eNotiType == NotiPositionType.Notice ? first.strNickName : "");
    }

    /// <summary>Stand-in until the support requests land: sends one support message.</summary>
    public void sendVOC(string email, string message)
    {
    }
}
