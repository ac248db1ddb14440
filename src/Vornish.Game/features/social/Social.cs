using QMDefine;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Features.Social;

/// <summary>How a rename starts: sent to the server, or refused at once as the name already held.</summary>
public enum RenameStart
{
    Sending,
    SameName,
}

/// <summary>
/// The player among other players: the nickname and its change, the ranking records with what
/// improves them and what is submitted, the places the ranking server reported, the fetch times of
/// the top lists, the pool of other players' records, and the queue of the notice banner. Saved
/// values (the records, the total's places, the values last sent) say when they change. It knows
/// nothing of the network, the chat or the screens: the requests and the banner call its rules and
/// read their answers.
/// </summary>
public sealed partial class Social
{
    /// <summary>Heroes and weapons in a party snapshot.</summary>
    public const int RankingSlotCount = 5;

    /// <summary>The list key of the total list (one past the dungeon types).</summary>
    public const DungeonType TotalKey = DungeonType.Max;

    /// <summary>Announcements are queued while at most this many entries wait (the one on show included).</summary>
    public const int NoticeAnnouncementLimit = 10;

    /// <summary>The whole queue, notices included, never holds more than this.</summary>
    public const int NoticeMaxCount = 21;

    // the saved values: their changes mark the save due, the load announces them
    private readonly ObservableGroup _saved;

    // the name before the change on its way, given back when the server refuses the new one
    private string? _previousName;

    /// <param name="changed">Called after a saved value changed (the save is due).</param>
    public Social(Action? changed = null)
    {
        _saved = new ObservableGroup(changed);
        _saved.Add(Records);
        _saved.Add(TotalRanking);
        _saved.Add(SentInfo);
    }

    // ---- the values --------------------------------------------------------------------------------

    /// <summary>The name shown in the rankings and carried by announcements and reports; empty until set.</summary>
    public Observable<string> NickName { get; } = new("");

    /// <summary>The player's ranking record of each dungeon type; changed in place, then notified.</summary>
    public Observable<Dictionary<DungeonType, RankingData>> Records { get; } = new([]);

    /// <summary>The player's place in the total list as last reported (<c>Max</c>; -1 = none).</summary>
    public Observable<MiniMax> TotalRanking { get; } = new(new MiniMax(-1, -1));

    /// <summary>The special dungeons' values last offered as records, per type.</summary>
    public Observable<Dictionary<DungeonType, int>> SentInfo { get; } = new([]);

    /// <summary>Game-clock ticks of each top list's last fetch (keys 0-16); 0 = never. Not saved.</summary>
    public Observable<Dictionary<int, long>> FetchTimes { get; } = new([]);

    /// <summary>
    /// Types whose raised record went out in a request the server never answered (no connection, a
    /// time-out, the server's own failure): listed again with the next submission. Not saved.
    /// </summary>
    public HashSet<DungeonType> UnsentRecords { get; } = [];

    /// <summary>Lists the records that did not reach the server before, with their values; they count as sent from here.</summary>
    public void ListUnsentRecords(IDictionary<DungeonType, int> sending)
    {
        foreach (var t in UnsentRecords)
        {
            if (!sending.ContainsKey(t) && Records.Value.TryGetValue(t, out var rank) && rank.nFloor > 0)
            {
                sending[t] = rank.nFloor;
            }
        }
        UnsentRecords.Clear();
    }

    /// <summary>Other players' records fetched so far, in the order fetched. Not saved.</summary>
    public List<RankerPool> Rankers { get; set; } = [];

    /// <summary>The notice banner's queue; the first entry is the one on show. Not saved.</summary>
    public Observable<List<NotiPoolObject>> Notices { get; } = new([]);

    // ---- the nickname ------------------------------------------------------------------------------

    /// <summary>
    /// Takes a new name, without the blanks around it, ahead of the server's answer (the request reads it
    /// from here). The name already held is refused, except an empty one, which may be sent again.
    /// </summary>
    public RenameStart TryRename(string name)
    {
        // the server keeps a name without the blanks around it: so does the player's own line
        name = (name ?? "").Trim();
        var current = NickName.Value;
        if (!string.IsNullOrEmpty(current) && current == name)
        {
            return RenameStart.SameName;
        }
        _previousName = current;
        NickName.Value = name;
        return RenameStart.Sending;
    }

    /// <summary>The server's answer to the rename on its way: a refused name gives way to the one before.</summary>
    public void RenameAnswered(bool accepted)
    {
        if (!accepted && _previousName is not null)
        {
            NickName.Value = _previousName;
        }
        _previousName = null;
    }

    // ---- the records -------------------------------------------------------------------------------

    /// <summary>
    /// Raises the record of every normal dungeon whose best floor (2 or more) beats it, and lists the
    /// floor in <paramref name="sending"/>. True when any was raised.
    /// </summary>
    public bool RaiseNormalRecords(IReadOnlyDictionary<DungeonType, DungeonData> dungeons, IDictionary<DungeonType, int> sending)
    {
        var changed = false;
        for (var t = DungeonType.NormalDungeon1; t <= DungeonType.MagicDungeon; t++)
        {
            if (!dungeons.TryGetValue(t, out var data) || !Records.Value.TryGetValue(t, out var rank))
            {
                continue;
            }
            var best = data.sDungeonBestLevel;
            if (best >= 2 && rank.nFloor < best)
            {
                sending[t] = best;
                rank.nFloor = best;
                changed = true;
            }
        }
        if (changed)
        {
            Records.Notify();
        }
        return changed;
    }

    /// <summary>
    /// Offers a new ranked value of one type: a value above the record, of a type not listed yet,
    /// raises it (with the dungeon's party level) and is listed. True when it was raised.
    /// </summary>
    public bool RaiseRecord(DungeonType type, int value, IReadOnlyDictionary<DungeonType, DungeonData> dungeons, IDictionary<DungeonType, int> sending)
    {
        if (!Records.Value.TryGetValue(type, out var rank) || rank.nFloor >= value || sending.ContainsKey(type))
        {
            return false;
        }
        rank.nFloor = value;
        sending[type] = value;
        if (dungeons.TryGetValue(type, out var data))
        {
            rank.nPartyLevel = data.mPartyLevel;
        }
        Records.Notify();
        return true;
    }

    /// <summary>
    /// The total list's value: the sum of every record. A record an older save never held stays at
    /// -1 and adds nothing, so the total is never below zero.
    /// </summary>
    public long TotalScore()
    {
        long total = 0;
        foreach (var record in Records.Value.Values)
        {
            total += Math.Max(0, record.nFloor);
        }
        return total;
    }

    /// <summary>The value shown beside the player's place in a list: a record's floor, or the total.</summary>
    public long Score(DungeonType key) =>
        key == TotalKey ? TotalScore() : Records.Value.TryGetValue(key, out var record) ? record.nFloor : 0;

    /// <summary>The player's place in a list as last reported: -1 for none.</summary>
    public int Place(DungeonType key) =>
        key == TotalKey ? TotalRanking.Value.Max : Records.Value.TryGetValue(key, out var record) ? record.nNowRanking : -1;

    /// <summary>A submitted type keeps the place it had, to compare with the one the reply brings.</summary>
    public void KeepPreviousPlace(DungeonType type)
    {
        if (Records.Value.TryGetValue(type, out var rank))
        {
            rank.nPrevRanking = rank.nNowRanking;
            Records.Notify();
        }
    }

    /// <summary>The places a ranking reply reported: per type, and in the total list when it names one.</summary>
    public void SetPlaces(IReadOnlyDictionary<DungeonType, int> places, int? total)
    {
        foreach (var (type, place) in places)
        {
            if (Records.Value.TryGetValue(type, out var rank))
            {
                rank.nNowRanking = place;
            }
        }
        if (places.Count > 0)
        {
            Records.Notify();
        }
        if (total is { } t)
        {
            TotalRanking.Ref.Max = t;
            TotalRanking.Notify();
        }
    }

    // ---- the top lists' freshness ------------------------------------------------------------------

    /// <summary>A list is fetched again when it never was, or more than half an hour of game time ago.</summary>
    public bool NeedsFetch(DungeonType key, long nowTicks)
    {
        var fetched = FetchTimes.Value.GetValueOrDefault((int)key);
        return fetched == 0 || nowTicks - fetched > TimeSpan.FromMinutes(Common.RankingRefreshLimitTime).Ticks;
    }

    public void Fetched(DungeonType key, long nowTicks)
    {
        FetchTimes.Value[(int)key] = nowTicks;
        FetchTimes.Notify();
    }

    // ---- the ranker pool: other players' records, fetched once each --------------------------------

    /// <summary>The first pooled ranker with that uuid, or none.</summary>
    public RankerPool? GetRanker(string uuid)
    {
        foreach (var ranker in Rankers)
        {
            if (string.Equals(ranker.strUUID, uuid, StringComparison.Ordinal))
            {
                return ranker;
            }
        }
        return null;
    }

    /// <summary>Appends a ranker; an entry of the same uuid is not looked for.</summary>
    public void AddRanker(RankerPool ranker) => Rankers.Add(ranker);

    public bool HasRanker(string uuid) => GetRanker(uuid) is not null;

    public void ClearRankers() => Rankers.Clear();

    public void RemoveRanker(RankerPool ranker) => Rankers.Remove(ranker);

    // ---- the notice banner's queue -----------------------------------------------------------------

    /// <summary>
    /// Queues a banner entry: a notice while the queue has room, an announcement while at most ten
    /// wait. True when the banner must start now: it is idle and this is the only entry.
    /// </summary>
    public bool Enqueue(string name, NotiPositionType type, int weaponIndex, bool bannerIdle)
    {
        var queue = Notices.Value;
        var count = queue.Count;
        if (count >= NoticeMaxCount || (type != NotiPositionType.Notice && count > NoticeAnnouncementLimit))
        {
            return false;
        }
        queue.Add(new NotiPoolObject { strNickName = name ?? "", eNotiType = type, nWeaponIndex = weaponIndex });
        Notices.Notify();
        return bannerIdle && queue.Count == 1;
    }

    /// <summary>The entry on show has been shown: it leaves the queue.</summary>
    public void NoticeShown()
    {
        if (Notices.Value.Count > 0)
        {
            Notices.Value.RemoveAt(0);
            Notices.Notify();
        }
    }

    /// <summary>Announces every saved value once, after a bulk fill through the references (the save's load).</summary>
    public void NotifyAll() => _saved.NotifyAll();
}
