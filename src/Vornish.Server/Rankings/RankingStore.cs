using System.Data.Common;
using System.Globalization;
using Vornish.Server.Data;

namespace Vornish.Server.Rankings;

internal sealed record Ranker(int Ranking, string Uuid, string? Nick, long Score);

internal sealed record RankingRecord(
    string Uuid,
    string Locale,
    long AppVersion,
    IReadOnlyList<KeyValuePair<string, long>> Scores,
    string? InfoJson,
    long? NowCash,
    long? GetCash,
    long? UsedCash,
    long? BuyCash);

/// <summary>
/// Scores per uuid and list, and the latest party snapshot ("info") of each uuid. A score only ever
/// rises: a stale or replayed record cannot push a player down. The total list is the server's own sum
/// of each player's dungeon scores, never a number a player sends.
/// </summary>
internal sealed class RankingStore
{
    private const string CheckedKey = "ranking_scores_checked";
    private const string CountedKey = "ranking_counts_built";

    /// <summary>
    /// How long a process answers a list's top from what it last read, on a shared database: the lists are
    /// read by every player and change at their top seldom. A record or a nickname taken by this process
    /// that may change a top it holds drops it at once, so a player (whom the load balancer keeps with one
    /// process) always finds their own; another process's records show within this time.
    /// </summary>
    public static readonly TimeSpan TopKeptOnSharedDatabase = TimeSpan.FromSeconds(1);

    private readonly Database db;
    private readonly TimeProvider clock;
    private readonly TimeSpan topKept;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string Type, int Limit), KeptTop> kept = new();

    // Bumped by every change this process makes that may show in a list's top: per list, and for all (a nickname).
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> listChanges = new(StringComparer.Ordinal);
    private long nickChanges;

    public RankingStore(Database db, TimeProvider clock)
    {
        this.db = db;
        this.clock = clock;
        topKept = db.IsPostgres ? TopKeptOnSharedDatabase : TimeSpan.Zero;
        db.Write(CheckStoredScores);
    }

    // A read under way is shared as well: the players who ask at once wait for one read, not one each.
    private sealed record KeptTop(long ListChanges, long NickChanges, long ReadAtMs, Task<List<Ranker>> Read);

    /// <summary>A nickname changed: a list's top that shows it is read again.</summary>
    public void NicknameChanged() => Interlocked.Increment(ref nickChanges);

    // After a record's commit: a top it may enter (one not full, or whose last score it reaches) is dropped.
    // A top held full with a last score above it cannot take it, now or later: a list's last score only rises.
    private void Raised(IEnumerable<KeyValuePair<string, long>> scores)
    {
        if (topKept == TimeSpan.Zero)
        {
            return;
        }

        foreach (var (type, score) in scores)
        {
            var held = kept.Where(k => k.Key.Type == type).Select(k => (k.Key.Limit, k.Value.Read)).ToList();
            bool cannotEnter = score <= 0 || (held.Count > 0 && held.All(h =>
                h.Read.IsCompletedSuccessfully && h.Read.Result is var rankers && rankers.Count == h.Limit && score < rankers[^1].Score));
            if (!cannotEnter)
            {
                listChanges.AddOrUpdate(type, 1, (_, n) => n + 1);
            }
        }
    }

    /// <summary>
    /// Keeps the record and answers the player's places in the lists it holds (see <see cref="PlacesAsync"/>);
    /// null, with nothing written, when the player's dungeon scores would add up to more than the game's
    /// 32-bit total can hold. The player's records are kept one after the other (the total
    /// is the sum of what is stored), also when several processes take them. The count of players at each
    /// score changes in the same write as the scores, so the places read off it are always those of the
    /// scores stored.
    /// </summary>
    public async Task<List<KeyValuePair<string, int>>?> SaveAsync(RankingRecord record)
    {
        // Milliseconds, so that of two equal scores the earlier one stays ahead.
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();

        // On PostgreSQL the places are read inside the write, saving a connection and a round trip; on
        // SQLite they are read beside the one writer, which has every write to do.
        bool placesInWrite = db.IsPostgres;
        List<KeyValuePair<string, long>> raisedScores = [];
        var (saved, places) = await db.WriteCarryingTransactionAsync<(bool, List<KeyValuePair<string, int>>?)>(async (connection, begin, end) =>
        {
            var stored = new Dictionary<string, long>(StringComparer.Ordinal);
            await using (var read = connection.Command("").With("uuid", record.Uuid))
            {
                string serialize = db.Serializing(read, "ranking:" + record.Uuid);
                read.CommandText = begin + serialize + "SELECT type, score FROM ranking_scores WHERE uuid = @uuid";
                await using var reader = await read.ExecuteReaderAsync();
                if (serialize.Length > 0)
                {
                    await reader.NextResultAsync();
                }

                while (await reader.ReadAsync())
                {
                    stored[reader.GetString(0)] = reader.GetInt64(1);
                }
            }

            var best = new Dictionary<string, long>(stored, StringComparer.Ordinal);
            best.Remove(RankingTypes.Total);
            foreach (var (type, score) in record.Scores)
            {
                best[type] = Math.Max(score, best.GetValueOrDefault(type));
            }

            long total = best.Values.Sum();
            if (total > int.MaxValue)
            {
                // ends the transaction without a write
                await Database.ExecuteAsync(connection, "SELECT 1;\n" + end);
                return (false, null);
            }

            best[RankingTypes.Total] = Math.Max(total, stored.GetValueOrDefault(RankingTypes.Total));

            // Only the lists whose score is new or higher are written; the rest would change nothing.
            var raised = best.Where(b => !stored.TryGetValue(b.Key, out long before) || b.Value > before).ToList();
            raisedScores = raised;
            var counts = new List<(string Type, long Score, int Change)>();
            foreach (var (type, score) in raised)
            {
                if (stored.TryGetValue(type, out long before) && before > 0)
                {
                    counts.Add((type, before, -1));
                }

                if (score > 0)
                {
                    counts.Add((type, score, 1));
                }
            }

            // One command for all of it; the counts last, so that the rows other players' records share are
            // held only until the commit, and always in one order, so that two records cannot wait on each other.
            counts.Sort((x, y) => string.CompareOrdinal(x.Type, y.Type) is var byType and not 0 ? byType : x.Score.CompareTo(y.Score));
            var sql = new System.Text.StringBuilder();
            await using var write = connection.Command("").With("uuid", record.Uuid).With("now", now);
            for (int i = 0; i < raised.Count; i++)
            {
                sql.Append(CultureInfo.InvariantCulture, $"""
                    INSERT INTO ranking_scores (uuid, type, score, updated_ms) VALUES (@uuid, @type{i}, @score{i}, @now)
                    ON CONFLICT (uuid, type) DO UPDATE SET score = excluded.score, updated_ms = excluded.updated_ms
                    WHERE excluded.score > ranking_scores.score;

                    """);
                write.With("type" + i, raised[i].Key).With("score" + i, raised[i].Value);
            }

            sql.Append("""
                INSERT INTO ranking_profiles (uuid, locale, app_version, info, now_cash, get_cash, used_cash, buy_cash, updated_ms)
                VALUES (@uuid, @locale, @version, @info, @now_cash, @get_cash, @used_cash, @buy_cash, @now)
                ON CONFLICT (uuid) DO UPDATE SET
                    locale = excluded.locale, app_version = excluded.app_version,
                    info = COALESCE(excluded.info, ranking_profiles.info),
                    now_cash = COALESCE(excluded.now_cash, ranking_profiles.now_cash),
                    get_cash = COALESCE(excluded.get_cash, ranking_profiles.get_cash),
                    used_cash = COALESCE(excluded.used_cash, ranking_profiles.used_cash),
                    buy_cash = COALESCE(excluded.buy_cash, ranking_profiles.buy_cash),
                    updated_ms = excluded.updated_ms;

                """);
            write.With("locale", record.Locale).With("version", record.AppVersion)
                .With("info", record.InfoJson).With("now_cash", record.NowCash).With("get_cash", record.GetCash)
                .With("used_cash", record.UsedCash).With("buy_cash", record.BuyCash);
            // The places come before the counts change: the player's own counts are never above its own scores.
            if (placesInWrite)
            {
                sql.Append(PlacesQuery).Append(";\n");
            }

            if (counts.Count > 0)
            {
                sql.Append("INSERT INTO ranking_counts (type, score, players) VALUES ");
                for (int i = 0; i < counts.Count; i++)
                {
                    sql.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? "" : ", ")}(@count_type{i}, @count_score{i}, @change{i})");
                    write.With("count_type" + i, counts[i].Type).With("count_score" + i, counts[i].Score).With("change" + i, counts[i].Change);
                }

                sql.Append(" ON CONFLICT (type, score) DO UPDATE SET players = ranking_counts.players + excluded.players;");
            }

            write.CommandText = sql.Append('\n').Append(end).ToString();
            if (!placesInWrite)
            {
                await write.ExecuteNonQueryAsync();
                return (true, null);
            }

            await using var written = await write.ExecuteReaderAsync();
            while (written.FieldCount != 2 && await written.NextResultAsync())
            {
            }

            var placesRead = await ReadPlaces(written);
            while (await written.NextResultAsync())
            {
            }

            return (true, placesRead);
        });
        if (!saved)
        {
            return null;
        }

        Raised(raisedScores);
        return places ?? await PlacesAsync(record.Uuid);
    }

    /// <summary>
    /// Files from before the scores were checked may hold forged ones (past 32 bits, past the world map's
    /// last stage, dragon-raid scores, totals that were never the sum): those go once, and every total is
    /// added up again from the dungeon scores. Files from before the players at each score were counted
    /// get their counts once, from the scores they hold.
    /// </summary>
    private async Task CheckStoredScores(DbConnection connection)
    {
        await db.SerializeAsync(connection, CheckedKey);
        bool cleaned = false;
        if (await Database.MetaNumberAsync(connection, CheckedKey) < 1)
        {
            await using (var drop = connection.Command("""
                DELETE FROM ranking_scores WHERE score < 0 OR score > @max
                    OR (type = 'WorldDungeon' AND score > @world) OR type = 'DragonRaid' OR type = @total;
                INSERT INTO ranking_scores (uuid, type, score, updated_ms)
                    SELECT uuid, @total, SUM(score), MAX(updated_ms) FROM ranking_scores GROUP BY uuid HAVING SUM(score) <= @max;
                """).With("max", (long)int.MaxValue).With("world", (long)RankingTypes.LastWorldStage).With("total", RankingTypes.Total))
            {
                await drop.ExecuteNonQueryAsync();
            }

            await Database.SetMetaNumberAsync(connection, CheckedKey, 1);
            cleaned = true;
        }

        if (cleaned || await Database.MetaNumberAsync(connection, CountedKey) < 1)
        {
            await Database.ExecuteAsync(connection, """
                DELETE FROM ranking_counts;
                INSERT INTO ranking_counts (type, score, players)
                    SELECT type, score, COUNT(*) FROM ranking_scores WHERE score > 0 GROUP BY type, score;
                """);
            await Database.SetMetaNumberAsync(connection, CountedKey, 1);
        }
    }

    /// <summary>
    /// The uuid's place in every list it has a score above 0 in; ties share a place. The players above are
    /// added up from the count kept at each higher score, not counted one by one.
    /// </summary>
    public async Task<List<KeyValuePair<string, int>>> PlacesAsync(string uuid)
    {
        await using var connection = await db.ConnectAsync();
        await using var command = connection.Command(PlacesQuery).With("uuid", uuid);
        await using var reader = await command.ExecuteReaderAsync();
        return await ReadPlaces(reader);
    }

    private const string PlacesQuery = """
        SELECT s.type,
               COALESCE((SELECT SUM(c.players) FROM ranking_counts c WHERE c.type = s.type AND c.score > s.score), 0) + 1
        FROM ranking_scores s
        WHERE s.uuid = @uuid AND s.score > 0
        """;

    private static async Task<List<KeyValuePair<string, int>>> ReadPlaces(DbDataReader reader)
    {
        var places = new List<KeyValuePair<string, int>>();
        while (await reader.ReadAsync())
        {
            places.Add(new(reader.GetString(0), checked((int)DbCommands.AsLong(reader.GetValue(1)))));
        }

        return places;
    }

    /// <summary>
    /// The top of one list: highest score first, the earlier of equal scores first. The top is taken off
    /// the list's index before the nicknames are looked up for those rows only, whatever plan the database
    /// would otherwise choose for a join.
    /// </summary>
    public async Task<IReadOnlyList<Ranker>> TopAsync(string type, int limit)
    {
        if (topKept == TimeSpan.Zero)
        {
            return await ReadTopAsync(type, limit);
        }

        // what counts as a change is read before the list, so that one made meanwhile leaves the list unkept
        long listChanged = listChanges.GetValueOrDefault(type);
        long nickChanged = Interlocked.Read(ref nickChanges);
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (kept.TryGetValue((type, limit), out var held) && held.ListChanges == listChanged && held.NickChanges == nickChanged
            && now - held.ReadAtMs < topKept.TotalMilliseconds && now >= held.ReadAtMs && !held.Read.IsFaulted && !held.Read.IsCanceled)
        {
            return await held.Read;
        }

        var read = ReadTopAsync(type, limit);
        kept[(type, limit)] = new KeptTop(listChanged, nickChanged, now, read);
        return await read;
    }

    private async Task<List<Ranker>> ReadTopAsync(string type, int limit)
    {
        await using var connection = await db.ConnectAsync();
        await using var command = connection.Command("""
            SELECT t.uuid, (SELECT d.nick FROM devices d WHERE d.uuid = t.uuid), t.score FROM (
                SELECT uuid, score, updated_ms FROM ranking_scores
                WHERE type = @type AND score > 0
                ORDER BY score DESC, updated_ms, uuid
                LIMIT @limit) t
            ORDER BY t.score DESC, t.updated_ms, t.uuid
            """).With("type", type).With("limit", limit);
        var rankers = new List<Ranker>();
        await using var reader = await command.ExecuteReaderAsync();
        int ranking = 0;
        long previous = long.MinValue;
        while (await reader.ReadAsync())
        {
            long score = reader.GetInt64(2);
            if (score != previous)
            {
                ranking = rankers.Count + 1;
                previous = score;
            }

            rankers.Add(new Ranker(ranking, reader.GetString(0), reader.NullableString(1), score));
        }

        return rankers;
    }

    /// <summary>The uuid's last party snapshot as JSON array text, or null.</summary>
    public async Task<string?> InfoAsync(string uuid)
    {
        await using var connection = await db.ConnectAsync();
        await using var command = connection.Command("SELECT info FROM ranking_profiles WHERE uuid = @uuid").With("uuid", uuid);
        return await command.ExecuteScalarAsync() as string;
    }
}
