using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Vornish.Server.Data;

namespace Vornish.Server.GameServices;

internal sealed record AchievementRecord(string Id, double Percent);

internal sealed record ScoreRecord(int Rank, string Name, long Score, bool Own);

internal sealed record BoardRecord(string Board, IReadOnlyList<ScoreRecord> Scores);

/// <summary>
/// The game-services stand-in's players, their achievements and their best scores. A player is known
/// by its id and proves itself with the key it sent first (only the key's hash is kept).
/// </summary>
internal sealed class GameServicesStore(Database db, TimeProvider clock)
{
    /// <summary>Codes a player may hold at once; older ones are dropped when a new one is issued.</summary>
    public const int KeptAuthCodes = 8;

    /// <summary>
    /// True when the key belongs to the player; an unknown player is registered with it, once
    /// <paramref name="mayRegister"/> (when given) allows it, else null. The name is refreshed when it
    /// changed, as the platform's profile may change.
    /// </summary>
    public async Task<bool?> AuthenticateAsync(string player, string key, string? name, Func<Task<bool>>? mayRegister = null)
    {
        string hash = KeyHash(key);
        string? storedHash = null;
        string? storedName = null;
        await using (var connection = await db.ConnectAsync())
        await using (var read = connection.Command("SELECT key_hash, name FROM gs_players WHERE player = @player").With("player", player))
        await using (var reader = await read.ExecuteReaderAsync())
        {
            if (await reader.ReadAsync())
            {
                storedHash = reader.GetString(0);
                storedName = reader.GetString(1);
            }
        }

        if (storedHash is not null)
        {
            if (!SameHash(storedHash, hash))
            {
                return false;
            }

            if (name is null || name == storedName)
            {
                return true;
            }
        }
        else if (mayRegister is not null && !await mayRegister())
        {
            return null;
        }

        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        return await db.WriteWithoutTransactionAsync(async connection =>
        {
            // Looked at again in the write: a first call of the same id may have registered it meanwhile.
            await using (var write = connection.Command("""
                INSERT INTO gs_players (player, key_hash, name, created_at) VALUES (@player, @hash, @name, @now)
                ON CONFLICT (player) DO NOTHING
                """).With("player", player).With("hash", hash).With("name", name ?? player).With("now", now))
            {
                if (await write.ExecuteNonQueryAsync() == 1)
                {
                    return true;
                }
            }

            await using (var check = connection.Command("SELECT key_hash FROM gs_players WHERE player = @player").With("player", player))
            {
                if (await check.ExecuteScalarAsync() is not string stored || !SameHash(stored, hash))
                {
                    return false;
                }
            }

            if (name is not null)
            {
                await using var rename = connection.Command("UPDATE gs_players SET name = @name WHERE player = @player").With("name", name).With("player", player);
                await rename.ExecuteNonQueryAsync();
            }

            return true;
        });
    }

    private static string KeyHash(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)));

    private static bool SameHash(string a, string b) => CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));

    /// <summary>
    /// A one-time server authorisation code for the player, as the phone's game services hand out with a
    /// sign-in: "4/" and 48 hexadecimal digits. Only its hash is kept, with the player it stands for.
    /// </summary>
    public async Task<string> IssueAuthCodeAsync(string player, int lifetimeSeconds)
    {
        string code = "4/" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        await db.WriteWithoutTransactionAsync(async connection =>
        {
            await using var command = connection.Command("""
                DELETE FROM gs_auth_codes WHERE issued_at <= @expired;
                DELETE FROM gs_auth_codes WHERE player = @player AND code_hash NOT IN (
                    SELECT code_hash FROM gs_auth_codes WHERE player = @player ORDER BY issued_at DESC, rowid DESC LIMIT @keep);
                INSERT INTO gs_auth_codes (code_hash, player, issued_at) VALUES (@hash, @player, @now);
                """).With("expired", now - lifetimeSeconds).With("player", player).With("keep", KeptAuthCodes - 1)
                .With("hash", CodeHash(code)).With("now", now);
            return await command.ExecuteNonQueryAsync();
        });
        return code;
    }

    /// <summary>How long the device that used a code may use it again: a reply lost on the way, or a request a proxy sent twice.</summary>
    public static readonly TimeSpan ReplayWindow = TimeSpan.FromMinutes(1);

    /// <summary>
    /// The player a code was issued to, for the first device that presents it: the code is used up for
    /// every other. The same device may present it again for a minute (its reply was lost, or a load
    /// balancer sent the request again when the process that took it went down), and is answered the
    /// same. Null for an unknown, expired or used code. Inside a write of the caller's.
    /// </summary>
    public async Task<string?> RedeemAuthCodeAsync(DbConnection connection, string code, string uuid, int lifetimeSeconds)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        await using var command = connection.Command("""
            UPDATE gs_auth_codes SET used_by = @uuid, used_at = @now
            WHERE code_hash = @hash AND (used_by IS NULL OR (used_by = @uuid AND used_at > @replay))
            RETURNING player, issued_at
            """).With("hash", CodeHash(code)).With("uuid", uuid).With("now", now).With("replay", now - (long)ReplayWindow.TotalSeconds);
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() && reader.GetInt64(1) > now - lifetimeSeconds ? reader.GetString(0) : null;
    }

    private static string CodeHash(string code) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("authcode:" + code)));

    /// <summary>Progress only ever rises, as the platform keeps an unlocked achievement unlocked.</summary>
    public Task ReportAchievementAsync(string player, string id, double percent)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        return db.WriteWithoutTransactionAsync<int>(async connection =>
        {
            await using var command = connection.Command("""
                INSERT INTO gs_achievements (player, id, percent, updated_at) VALUES (@player, @id, @percent, @now)
                ON CONFLICT (player, id) DO UPDATE SET percent = excluded.percent, updated_at = excluded.updated_at
                WHERE excluded.percent > gs_achievements.percent
                """).With("player", player).With("id", id).With("percent", percent).With("now", now);
            return await command.ExecuteNonQueryAsync();
        });
    }

    public async Task<List<AchievementRecord>> AchievementsAsync(string player)
    {
        await using var connection = await db.ConnectAsync();
        await using var command = connection.Command("SELECT id, percent FROM gs_achievements WHERE player = @player ORDER BY id").With("player", player);
        await using var reader = await command.ExecuteReaderAsync();
        var list = new List<AchievementRecord>();
        while (await reader.ReadAsync())
        {
            list.Add(new AchievementRecord(reader.GetString(0), reader.GetDouble(1)));
        }

        return list;
    }

    /// <summary>Keeps the player's best score on a board.</summary>
    public Task ReportScoreAsync(string player, string board, long score)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return db.WriteWithoutTransactionAsync<int>(async connection =>
        {
            await using var command = connection.Command("""
                INSERT INTO gs_scores (player, board, score, updated_ms) VALUES (@player, @board, @score, @now)
                ON CONFLICT (player, board) DO UPDATE SET score = excluded.score, updated_ms = excluded.updated_ms
                WHERE excluded.score > gs_scores.score
                """).With("player", player).With("board", board).With("score", score).With("now", now);
            return await command.ExecuteNonQueryAsync();
        });
    }

    /// <summary>Every board of <paramref name="defined"/> that holds scores, with its top ones (the asking player's own row marked).</summary>
    public async Task<List<BoardRecord>> BoardsAsync(string player, IReadOnlyList<string> defined, int limit)
    {
        await using var connection = await db.ConnectAsync();
        var boards = new List<string>();
        await using (var names = connection.Command("SELECT DISTINCT board FROM gs_scores ORDER BY board"))
        await using (var reader = await names.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                // Boards a file from before the list may hold are not shown.
                if (defined.Contains(reader.GetString(0)))
                {
                    boards.Add(reader.GetString(0));
                }
            }
        }

        var list = new List<BoardRecord>();
        foreach (string board in boards)
        {
            await using var top = connection.Command("""
                SELECT s.player, p.name, s.score FROM gs_scores s JOIN gs_players p ON p.player = s.player
                WHERE s.board = @board ORDER BY s.score DESC, s.updated_ms ASC LIMIT @limit
                """).With("board", board).With("limit", limit);
            await using var reader = await top.ExecuteReaderAsync();
            var scores = new List<ScoreRecord>();
            while (await reader.ReadAsync())
            {
                scores.Add(new ScoreRecord(scores.Count + 1, reader.GetString(1), reader.GetInt64(2), reader.GetString(0) == player));
            }

            list.Add(new BoardRecord(board, scores));
        }

        return list;
    }
}
