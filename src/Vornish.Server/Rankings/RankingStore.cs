using System.Data.Common;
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
    /// than the game's 32-bit total can hold. The player's records are kept one after the other (the total
    /// is the sum of what is stored), also when several processes take them.
    /// </summary>
    public Task<bool> SaveAsync(RankingRecord record)
    {
        // Milliseconds, so that of two equal scores the earlier one stays ahead.
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return db.WriteAsync(async connection =>
        {
            await db.SerializeAsync(connection, "ranking:" + record.Uuid);
            var best = new Dictionary<string, long>(StringComparer.Ordinal);
            await using (var read = connection.Command("SELECT type, score FROM ranking_scores WHERE uuid = @uuid AND type <> @total")
                .With("uuid", record.Uuid).With("total", RankingTypes.Total))
            await using (var reader = await read.ExecuteReaderAsync())
            {
                while (await reader.ReadAsync())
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
                await using var command = connection.Command("""
                    INSERT INTO ranking_scores (uuid, type, score, updated_ms) VALUES (@uuid, @type, @score, @now)
                    ON CONFLICT (uuid, type) DO UPDATE SET score = excluded.score, updated_ms = excluded.updated_ms
                    WHERE excluded.score > ranking_scores.score
                    """).With("uuid", record.Uuid).With("type", type).With("score", score).With("now", now);
                await command.ExecuteNonQueryAsync();
            }

            await using (var profile = connection.Command("""
                INSERT INTO ranking_profiles (uuid, locale, app_version, info, now_cash, get_cash, used_cash, buy_cash, updated_ms)
                VALUES (@uuid, @locale, @version, @info, @now_cash, @get_cash, @used_cash, @buy_cash, @now)
                ON CONFLICT (uuid) DO UPDATE SET
                    locale = excluded.locale, app_version = excluded.app_version,
                    info = COALESCE(excluded.info, ranking_profiles.info),
                    now_cash = COALESCE(excluded.now_cash, ranking_profiles.now_cash),
                    get_cash = COALESCE(excluded.get_cash, ranking_profiles.get_cash),
                    used_cash = COALESCE(excluded.used_cash, ranking_profiles.used_cash),
                    buy_cash = COALESCE(excluded.buy_cash, ranking_profiles.buy_cash),
                    updated_ms = excluded.updated_ms
                """)
                .With("uuid", record.Uuid).With("locale", record.Locale).With("version", record.AppVersion)
                .With("info", record.InfoJson).With("now_cash", record.NowCash).With("get_cash", record.GetCash)
                .With("used_cash", record.UsedCash).With("buy_cash", record.BuyCash).With("now", now))
            {
                await profile.ExecuteNonQueryAsync();
            }

            return true;
        });
    }

    /// <summary>
    /// Files from before the scores were checked may hold forged ones (past 32 bits, past the world map's
    /// last stage, dragon-raid scores, totals that were never the sum): those go once, and every total is
    /// added up again from the dungeon scores.
    /// </summary>
    private async Task CheckStoredScores(DbConnection connection)
    {
        await db.SerializeAsync(connection, CheckedKey);
        if (await Database.MetaNumberAsync(connection, CheckedKey) >= 1)
        {
            return;
        }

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
    }

    /// <summary>The uuid's place in every list it has a score above 0 in; ties share a place.</summary>
    public async Task<List<KeyValuePair<string, int>>> PlacesAsync(string uuid)
    {
        await using var connection = await db.ConnectAsync();
        await using var command = connection.Command("""
            SELECT s.type,
                   (SELECT COUNT(*) FROM ranking_scores o WHERE o.type = s.type AND o.score > s.score) + 1
            FROM ranking_scores s
            WHERE s.uuid = @uuid AND s.score > 0
            """).With("uuid", uuid);
        var places = new List<KeyValuePair<string, int>>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            places.Add(new(reader.GetString(0), checked((int)reader.GetInt64(1))));
        }

        return places;
    }

    /// <summary>The top of one list: highest score first, the earlier of equal scores first.</summary>
    public async Task<List<Ranker>> TopAsync(string type, int limit)
    {
        await using var connection = await db.ConnectAsync();
        await using var command = connection.Command("""
            SELECT s.uuid, d.nick, s.score FROM ranking_scores s
            LEFT JOIN devices d ON d.uuid = s.uuid
            WHERE s.type = @type AND s.score > 0
            ORDER BY s.score DESC, s.updated_ms, s.uuid
            LIMIT @limit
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
