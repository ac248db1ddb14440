using System.Text.Json;
using QMDefine;
using QMModel;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>
/// Ranking records and their submission, the ranker pool, and the report composer. The records, the
/// rules that raise them and the pool live in <see cref="Features.Social.Social"/>; the members here pass to it.
/// What stays is what reaches the network (the identity gate, the request) and the party snapshots,
/// which read the heroes, decks, inventory and dungeons of the player state.
/// </summary>
public partial class DataManager
{
    public const int RankingSlotCount = Vornish.Game.Features.Social.Social.RankingSlotCount;

    private Features.Social.Social? _social;

    /// <summary>The player among other players: nickname, ranking records, ranker pool, notice queue.</summary>
    public Features.Social.Social Social => _social ??= new(MarkSaveDue);

    public Dictionary<DungeonType, RankingData> vRankingList { get => Social.Records.Value; set => Social.Records.Value = value; }

    /// <summary>The places in the total list (<c>Max</c> as last reported); by reference, as the save reads and writes it.</summary>
    public ref MiniMax vTotalRankingScore => ref Social.TotalRanking.Ref;

    public Dictionary<int, long> vRankingRefreshLimitTime { get => Social.FetchTimes.Value; set => Social.FetchTimes.Value = value; }
    public List<RankerPool> vRankPool { get => Social.Rankers; set => Social.Rankers = value; }
    public Dictionary<DungeonType, int> vSentdInfo { get => Social.SentInfo.Value; set => Social.SentInfo.Value = value; }
    public bool mRankingInfoRefresh;
    public IOperatorReports mSlack = WorldServices.Get<IOutsideServices>().NewReports();

    /// <summary>
    /// Offers a new ranked value of one type (a best floor, a special run's value). Submits it, with
    /// every normal dungeon whose best floor beat its record, when anything improved.
    /// </summary>
    public void newRecord(DungeonType dType, int nFloor)
    {
        if (string.IsNullOrEmpty(WorldServices.Get<IOutsideServices>().AccessId))
        {
            return;
        }
        // offered at a boss's first clear of every hundredth floor, and often beating nothing: what
        // it raises is gathered in a table kept for it (as large as the types it can list), which a
        // request that goes out takes with it; raised and not sent (no user id yet), it stays
        var floors = _offeredFloors;
        floors.Clear();
        var changed = Social.RaiseNormalRecords(vDungeonDataList, floors);
        changed |= Social.RaiseRecord(dType, nFloor, vDungeonDataList, floors);
        if (changed && SendRankingRecord(floors))
        {
            _offeredFloors = OfferedFloorsTable();
        }
    }

    private Dictionary<DungeonType, int> _offeredFloors = OfferedFloorsTable();

    private static Dictionary<DungeonType, int> OfferedFloorsTable() => new((int)DungeonType.Max);

    /// <summary>
    /// The periodic submission: sends whatever improved and, in any case, every party snapshot and
    /// the total, so that the server's copy is never older than half an hour of play.
    /// </summary>
    public void TotalNewRecord()
    {
        if (!HasRankingIdentity(out var floors))
        {
            return;
        }
        Social.RaiseNormalRecords(vDungeonDataList, floors);
        SendRankingRecord(floors);
    }

    /// <summary>After a rebirth: sends only when a normal dungeon's best floor beat its record.</summary>
    public void RebirthNewRecord()
    {
        if (!HasRankingIdentity(out var floors))
        {
            return;
        }
        if (Social.RaiseNormalRecords(vDungeonDataList, floors))
        {
            SendRankingRecord(floors);
        }
    }

    // The cloud access id is asked first: without it nothing is raised, listed or sent.
    private static bool HasRankingIdentity(out Dictionary<DungeonType, int> floors)
    {
        floors = null!;
        if (string.IsNullOrEmpty(WorldServices.Get<IOutsideServices>().AccessId))
        {
            return false;
        }
        floors = [];
        return true;
    }

    // Raised values stay raised when the player has no id yet: the server learns them with a later
    // improvement. True when the request went out (it keeps the table).
    private bool SendRankingRecord(Dictionary<DungeonType, int> floors)
    {
        if (string.IsNullOrEmpty(UniqueID) || string.IsNullOrEmpty(WorldServices.Get<IOutsideServices>().AccessId))
        {
            return false;
        }
        // a record lost on the way before (the server away) goes again with this one
        Social.ListUnsentRecords(floors);
        WorldServices.Get<IOutsideServices>().SubmitRanking(floors);
        if (GM is not null)
        {
            GM.mRankingInfoRefreshTime = 0;
        }
        return true;
    }

    /// <summary>
    /// Refills the party snapshots of types 0 to 14 from the current state, just before a record is
    /// written (see <see cref="Features.Social.Social.SnapshotParties"/>).
    /// </summary>
    public void SendRankinDataSetting() => Social.SnapshotParties(new(vHeroList, vHeroJobList, vDungeonDataList, vDeckStorage,
        DeckOfDungeon, Dungeons.HasPlayed, GetInventoryItem));

    /// <summary>
    /// A record as the ranking request's "info" array carries it: floor, party level and eleven numbers
    /// for each of the five slots; a missing record or slot writes the empty values.
    /// </summary>
    internal static void WriteRankingRecord(Utf8JsonWriter w, RankingData? rank)
    {
        w.WriteNumberValue(rank?.nFloor ?? 0);
        w.WriteNumberValue(rank?.nPartyLevel ?? 0);
        for (var s = 0; s < RankingSlotCount; s++)
        {
            var uo = rank is not null && s < rank.vUOs.Length ? rank.vUOs[s] : null;
            var hero = rank is not null && s < rank.vHeroInfo.Length ? rank.vHeroInfo[s] : null;
            var stat = uo?.stat;
            w.WriteNumberValue(uo?.ItemInfoIndex ?? -1);
            w.WriteNumberValue(stat?.sLevel ?? 0);
            w.WriteNumberValue(stat?.sMinAtt ?? 0L);
            w.WriteNumberValue(stat?.sMaxAtt ?? 0L);
            w.WriteNumberValue(Thousandths(stat?.sAttSpeed ?? 0));
            w.WriteNumberValue(Thousandths(stat?.sCriticalPercent ?? 0));
            w.WriteNumberValue(stat?.sCriticalDamage ?? 0);
            w.WriteNumberValue(stat?.sReinforcement ?? 0);
            w.WriteNumberValue(hero?.nUseJobIndex ?? 0);
            w.WriteNumberValue(hero?.nReinforce ?? 0);
            w.WriteNumberValue(hero?.nLevel ?? 0);
        }
    }

    // times 1000 in single precision, toward zero: a table's 0.7 (stored as 700 thousandths) goes back as 700
    private static int Thousandths(float value) => (int)(value * 1000f);

    // ---- the ranker pool: other players' records, fetched once each ----

    /// <summary>The first pooled ranker with that uuid, or none.</summary>
    public RankerPool? GetRanker(string uuid) => Social.GetRanker(uuid);

    /// <summary>Appends a ranker; an entry of the same uuid is not looked for.</summary>
    public void addRanker(RankerPool ranker) => Social.AddRanker(ranker);

    public bool isDataRanker(string uuid) => Social.HasRanker(uuid);

    public void CleanRanker() => Social.ClearRankers();

    public void removeRanker(RankerPool ranker) => Social.RemoveRanker(ranker);
}
