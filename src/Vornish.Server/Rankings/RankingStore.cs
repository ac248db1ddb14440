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

    private readonly Database db;
    private readonly TimeProvider clock;

    public RankingStore(Database db, TimeProvider clock)
    {
        this.db = db;
        this.clock = clock;
        db.Write(CheckStoredScores);
    }

    /// <summary>
    /// Keeps the record; false, with nothing written, when the player's dungeon scores would add up to more
    /// than the game's 32-bit total can hold.
    /// </summary>
    public Task<bool> SaveAsync(RankingRecord record)
    {
        // Milliseconds, so that of two equal scores the earlier one stays ahead.
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return db.WriteAsync(connection =>
        {
            var best = new Dictionary<string, long>(StringComparer.Ordinal);
            using (var read = connection.CreateCommand())
            {
                read.CommandText = "SELECT type, score FROM ranking_scores WHERE uuid = $uuid AND type <> $total";
                read.Parameters.AddWithValue("$uuid", record.Uuid);
                read.Parameters.AddWithValue("$total", RankingTypes.Total);
                using var reader = read.ExecuteReader();
                while (reader.Read())
                {
                    best[reader.GetString(0)] = reader.GetInt64(1);
                }
            }

            foreach (var (type, score) in record.Scores)
            {
                best[type] = Math.Max(score, best.GetValueOrDefault(type));
            }

            long total = best.Values.Sum();
            if (total > int.MaxValue)
            {
                return false;
            }

            var scores = record.Scores.Append(new(RankingTypes.Total, total));
            foreach (var (type, score) in scores)
            {
                using var command = connection.CreateCommand();
                command.CommandText = """
                    INSERT INTO ranking_scores (uuid, type, score, updated_ms) VALUES ($uuid, $type, $score, $now)
                    ON CONFLICT (uuid, type) DO UPDATE SET score = excluded.score, updated_ms = excluded.updated_ms
                    WHERE excluded.score > ranking_scores.score
                    """;
                command.Parameters.AddWithValue("$uuid", record.Uuid);
                command.Parameters.AddWithValue("$type", type);
                command.Parameters.AddWithValue("$score", score);
                command.Parameters.AddWithValue("$now", now);
                command.ExecuteNonQuery();
            }

            using (var profile = connection.CreateCommand())
            {
                profile.CommandText = """
                    INSERT INTO ranking_profiles (uuid, locale, app_version, info, now_cash, get_cash, used_cash, buy_cash, updated_ms)
                    VALUES ($uuid, $locale, $version, $info, $now_cash, $get_cash, $used_cash, $buy_cash, $now)
                    ON CONFLICT (uuid) DO UPDATE SET
                        locale = excluded.locale, app_version = excluded.app_version,
                        info = COALESCE(excluded.info, ranking_profiles.info),
                        now_cash = COALESCE(excluded.now_cash, ranking_profiles.now_cash),
                        get_cash = COALESCE(excluded.get_cash, ranking_profiles.get_cash),
                        used_cash = COALESCE(excluded.used_cash, ranking_profiles.used_cash),
                        buy_cash = COALESCE(excluded.buy_cash, ranking_profiles.buy_cash),
                        updated_ms = excluded.updated_ms
                    """;
                profile.Parameters.AddWithValue("$uuid", record.Uuid);
                profile.Parameters.AddWithValue("$locale", record.Locale);
                profile.Parameters.AddWithValue("$version", record.AppVersion);
                profile.Parameters.AddWithValue("$info", (object?)record.InfoJson ?? DBNull.Value);
                profile.Parameters.AddWithValue("$now_cash", (object?)record.NowCash ?? DBNull.Value);
                profile.Parameters.AddWithValue("$get_cash", (object?)record.GetCash ?? DBNull.Value);
                profile.Parameters.AddWithValue("$used_cash", (object?)record.UsedCash ?? DBNull.Value);
                profile.Parameters.AddWithValue("$buy_cash", (object?)record.BuyCash ?? DBNull.Value);
                profile.Parameters.AddWithValue("$now", now);
                profile.ExecuteNonQuery();
            }

            return true;
        });
    }

    /// <summary>
    /// Files from before the scores were checked may hold forged ones (past 32 bits, past the world map's
    /// last stage, dragon-raid scores, totals that were never the sum): those go once, and every total is
    /// added up again from the dungeon scores.
    /// </summary>
    private static void CheckStoredScores(Microsoft.Data.Sqlite.SqliteConnection connection)
    {
        if (Database.MetaNumber(connection, CheckedKey) >= 1)
        {
            return;
        }

        using (var drop = connection.CreateCommand())
        {
            drop.CommandText = """
                DELETE FROM ranking_scores WHERE score < 0 OR score > $max
                    OR (type = 'WorldDungeon' AND score > $world) OR type = 'DragonRaid' OR type = $total;
                INSERT INTO ranking_scores (uuid, type, score, updated_ms)
                    SELECT uuid, $total, SUM(score), MAX(updated_ms) FROM ranking_scores GROUP BY uuid HAVING SUM(score) <= $max;
                """;
            drop.Parameters.AddWithValue("$max", int.MaxValue);
            drop.Parameters.AddWithValue("$world", RankingTypes.LastWorldStage);
            drop.Parameters.AddWithValue("$total", RankingTypes.Total);
            drop.ExecuteNonQuery();
        }

        Database.SetMetaNumber(connection, CheckedKey, 1);
    }

    /// <summary>The uuid's place in every list it has a score above 0 in; ties share a place.</summary>
    public List<KeyValuePair<string, int>> Places(string uuid)
    {
        using var connection = db.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT s.type,
                   (SELECT COUNT(*) FROM ranking_scores o WHERE o.type = s.type AND o.score > s.score) + 1
            FROM ranking_scores s
            WHERE s.uuid = $uuid AND s.score > 0
            """;
        command.Parameters.AddWithValue("$uuid", uuid);
        var places = new List<KeyValuePair<string, int>>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            places.Add(new(reader.GetString(0), checked((int)reader.GetInt64(1))));
        }

        return places;
    }

    /// <summary>The top of one list: highest score first, the earlier of equal scores first.</summary>
    public List<Ranker> Top(string type, int limit)
    {
        using var connection = db.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT s.uuid, d.nick, s.score FROM ranking_scores s
            LEFT JOIN devices d ON d.uuid = s.uuid
            WHERE s.type = $type AND s.score > 0
            ORDER BY s.score DESC, s.updated_ms, s.uuid
            LIMIT $limit
            """;
        command.Parameters.AddWithValue("$type", type);
        command.Parameters.AddWithValue("$limit", limit);
        var rankers = new List<Ranker>();
        using var reader = command.ExecuteReader();
        int ranking = 0;
        long previous = long.MinValue;
        while (reader.Read())
        {
            long score = reader.GetInt64(2);
            if (score != previous)
            {
                ranking = rankers.Count + 1;
                previous = score;
            }

            rankers.Add(new Ranker(ranking, reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), score));
        }

        return rankers;
    }

    /// <summary>The uuid's last party snapshot as JSON array text, or null.</summary>
    public string? Info(string uuid)
    {
        using var connection = db.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT info FROM ranking_profiles WHERE uuid = $uuid";
        command.Parameters.AddWithValue("$uuid", uuid);
        return command.ExecuteScalar() as string;
    }
}
