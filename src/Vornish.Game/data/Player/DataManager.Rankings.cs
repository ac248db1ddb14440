using System.Text.Json;
using QMDefine;
using QMModel;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>
/// Ranking records and their submission, the ranker pool, and the report composer. The records, the
/// rules that raise them and the pool live in <see cref="Social.Social"/>; the members here pass to it.
/// What stays is what reaches the network (the identity gate, the request) and the party snapshots,
/// which read the heroes, decks, inventory and dungeons of the player state.
/// </summary>
public partial class DataManager
{
    public const int RankingSlotCount = Vornish.Game.Social.Social.RankingSlotCount;

    private Social.Social? _social;

    /// <summary>The player among other players: nickname, ranking records, ranker pool, notice queue.</summary>
    public Social.Social Social => _social ??= new(MarkSaveDue);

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
    /// written: the normal dungeons' heroes and equipped weapons, the special dungeons' decks.
    /// </summary>
    public void SendRankinDataSetting()
    {
        for (var t = DungeonType.NormalDungeon1; t <= DungeonType.WorldDungeon; t++)
        {
            if (!vRankingList.TryGetValue(t, out var rank))
            {
                continue;
            }
            if (t <= DungeonType.MagicDungeon)
            {
                for (var s = 0; s < RankingSlotCount; s++)
                {
                    var index = 5 * (int)t + s;
                    var hero = index < vHeroList.Count ? vHeroList[index] : null;
                    if (SnapshotHero(rank, s) is { } shot)
                    {
                        shot.nUseJobIndex = hero?.nUseJobIndex ?? -1;
                        shot.nLevel = hero?.nLevel ?? 0;
                        shot.nReinforce = JobReinforce(shot.nUseJobIndex);
                    }
                    CopySnapshotWeapon(rank, s, NormalSlotWeapon(t, s));
                }
                continue;
            }
            var deckType = SnapshotDeck(t);
            if (IsSnapshotEmpty(t) || !vDeckStorage.TryGetValue(deckType, out var deck))
            {
                for (var s = 0; s < RankingSlotCount; s++)
                {
                    if (SnapshotHero(rank, s) is { } shot)
                    {
                        shot.nUseJobIndex = -1;
                        shot.nLevel = 0;
                    }
                    CopySnapshotWeapon(rank, s, null);
                }
                continue;
            }
            for (var s = 0; s < RankingSlotCount; s++)
            {
                var job = s < deck.HeroIndexs.Length ? deck.HeroIndexs[s] : -1;
                if (SnapshotHero(rank, s) is { } shot)
                {
                    shot.nUseJobIndex = job;
                    shot.nLevel = -1;
                    shot.nReinforce = JobReinforce(job);
                }
                CopySnapshotWeapon(rank, s, s < deck.ItemIndexs.Length ? GetInventoryItem(deck.ItemIndexs[s]) : null);
            }
        }
    }

    // A job the list does not hold (negative, or beyond it) is sent at reinforcement 0.
    private int JobReinforce(int job) => (uint)job < (uint)vHeroJobList.Count ? vHeroJobList[job].nReinforce : 0;

    private static HeroInfo? SnapshotHero(RankingData rank, int s) => s < rank.vHeroInfo.Length ? rank.vHeroInfo[s] : null;

    /// <summary>The deck of a special type: gold, the weekly dungeons by number, treasure, world.</summary>
    private static DeckType SnapshotDeck(DungeonType t) => t switch
    {
        DungeonType.GoldDungeon => DeckType.Gold,
        DungeonType.TreasureDungeon => DeckType.Treasure,
        DungeonType.WorldDungeon => DeckType.World,
        _ => (DeckType)((int)t - (int)DungeonType.GoldDungeon),
    };

    /// <summary>A special dungeon never played has nothing to show.</summary>
    private bool IsSnapshotEmpty(DungeonType t)
    {
        switch (t)
        {
            case DungeonType.GoldDungeon:
                return !vDungeonDataList.TryGetValue(t, out var gold) || (gold.sDungeonBestLevel == 1 && gold.sDungeonLevel == 1);
            case DungeonType.TreasureDungeon:
                return vTreasureDungeonInfo.Count == 0 || !vTreasureDungeonInfo[0].bClearFlag;
            case DungeonType.WorldDungeon:
                return !FirstWorldStageCleared();
            default:
                return !vWeeklyDungeonInfo.TryGetValue(t, out var floors) || floors.Count == 0 || !floors[0].bClearFlag;
        }
    }

    /// <summary>Stage 0 of world 0 of the normal world map.</summary>
    private bool FirstWorldStageCleared()
    {
        if (!vWorldDungeonInfo.TryGetValue(WorldMapDifficultyType.Normal, out var worlds) || !worlds.TryGetValue(0, out var stages))
        {
            return false;
        }
        foreach (var stage in stages)
        {
            if (stage.nStage == 0)
            {
                return stage.bClearFlag;
            }
        }
        return false;
    }

    /// <summary>The weapon in slot s of a normal dungeon's party, or none.</summary>
    private UniversalObject? NormalSlotWeapon(DungeonType t, int s)
    {
        if (!vDungeonDataList.TryGetValue(t, out var data) || s >= data.mUseEquipIndex.Length || data.mUseEquipIndex[s] < 0)
        {
            return null;
        }
        return GetInventoryItem(data.mUseEquipIndex[s]);
    }

    /// <summary>Copies the base stats of a weapon into a snapshot slot; no weapon clears it (both indexes -1).</summary>
    private static void CopySnapshotWeapon(RankingData rank, int s, UniversalObject? source)
    {
        if (s >= rank.vUOs.Length)
        {
            return;
        }
        var shot = rank.vUOs[s];
        var stat = shot.stat;
        if (source is null)
        {
            shot.UniversalIndex = -1;
            shot.ItemInfoIndex = -1;
            stat.sMinAtt = 0;
            stat.sMaxAtt = 0;
            stat.sAttSpeed = 0;
            stat.sCriticalPercent = 0;
            stat.sCriticalDamage = 0;
            stat.sReinforcement = 0;
            stat.sLevel = 0;
            return;
        }
        shot.UniversalIndex = source.UniversalIndex;
        shot.ItemInfoIndex = source.ItemInfoIndex;
        stat.sMinAtt = source.stat.sMinAtt;
        stat.sMaxAtt = source.stat.sMaxAtt;
        stat.sAttSpeed = source.stat.sAttSpeed;
        stat.sCriticalPercent = source.stat.sCriticalPercent;
        stat.sCriticalDamage = source.stat.sCriticalDamage;
        stat.sReinforcement = source.stat.sReinforcement;
        stat.sLevel = source.stat.sLevel;
    }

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
