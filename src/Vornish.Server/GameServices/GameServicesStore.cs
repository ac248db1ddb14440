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
    /// <summary>Whether the player has made its first call.</summary>
    public bool IsKnown(string player)
    {
        using var connection = db.Connect();
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT 1 FROM gs_players WHERE player = $player";
        read.Parameters.AddWithValue("$player", player);
        return read.ExecuteScalar() is not null;
    }

    /// <summary>
    /// True when the key belongs to the player; an unknown player is registered with it. The name is
    /// refreshed when it changed, as the platform's profile may change.
    /// </summary>
    public async Task<bool> AuthenticateAsync(string player, string key, string? name)
    {
        string hash = KeyHash(key);
        string? storedHash = null;
        string? storedName = null;
        using (var connection = db.Connect())
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT key_hash, name FROM gs_players WHERE player = $player";
            read.Parameters.AddWithValue("$player", player);
            using var reader = read.ExecuteReader();
            if (reader.Read())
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

        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        return await db.WriteAsync(connection =>
        {
            // Looked at again on the writer: a first call of the same id may have registered it meanwhile.
            using (var write = connection.CreateCommand())
            {
                write.CommandText = """
                    INSERT INTO gs_players (player, key_hash, name, created_at) VALUES ($player, $hash, $name, $now)
                    ON CONFLICT (player) DO NOTHING
                    """;
                write.Parameters.AddWithValue("$player", player);
                write.Parameters.AddWithValue("$hash", hash);
                write.Parameters.AddWithValue("$name", name ?? player);
                write.Parameters.AddWithValue("$now", now);
                if (write.ExecuteNonQuery() == 1)
                {
                    return true;
                }
            }

            using var check = connection.CreateCommand();
            check.CommandText = "SELECT key_hash FROM gs_players WHERE player = $player";
            check.Parameters.AddWithValue("$player", player);
            if (check.ExecuteScalar() is not string stored || !SameHash(stored, hash))
            {
                return false;
            }

            if (name is not null)
            {
                using var rename = connection.CreateCommand();
                rename.CommandText = "UPDATE gs_players SET name = $name WHERE player = $player";
                rename.Parameters.AddWithValue("$name", name);
                rename.Parameters.AddWithValue("$player", player);
                rename.ExecuteNonQuery();
            }

            return true;
        });
    }

    private static string KeyHash(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)));

    private static bool SameHash(string a, string b) => CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));

    /// <summary>Codes a player may hold at once; older ones are dropped when a new one is issued.</summary>
    public const int KeptAuthCodes = 8;

    /// <summary>
    /// A one-time server authorisation code for the player, as the phone's game services hand out with a
    /// sign-in: "4/" and 48 hexadecimal digits. Only its hash is kept, with the player it stands for.
    /// </summary>
    public async Task<string> IssueAuthCodeAsync(string player, int lifetimeSeconds)
    {
        string code = "4/" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        await db.WriteAsync(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = """
                DELETE FROM gs_auth_codes WHERE issued_at <= $expired;
                DELETE FROM gs_auth_codes WHERE player = $player AND code_hash NOT IN (
                    SELECT code_hash FROM gs_auth_codes WHERE player = $player ORDER BY issued_at DESC, rowid DESC LIMIT $keep);
                INSERT INTO gs_auth_codes (code_hash, player, issued_at) VALUES ($hash, $player, $now);
                """;
            command.Parameters.AddWithValue("$expired", now - lifetimeSeconds);
            command.Parameters.AddWithValue("$player", player);
            command.Parameters.AddWithValue("$keep", KeptAuthCodes - 1);
            command.Parameters.AddWithValue("$hash", CodeHash(code));
            command.Parameters.AddWithValue("$now", now);
            command.ExecuteNonQuery();
        });
        return code;
    }

    /// <summary>The player a code was issued to, once: the code is used up. Null for an unknown or expired code.</summary>
    public async Task<string?> RedeemAuthCodeAsync(string code, int lifetimeSeconds)
    {
        string hash = CodeHash(code);
        var found = await db.WriteAsync<(string Player, long Issued)?>(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "DELETE FROM gs_auth_codes WHERE code_hash = $hash RETURNING player, issued_at";
            command.Parameters.AddWithValue("$hash", hash);
            using var reader = command.ExecuteReader();
            return reader.Read() ? (reader.GetString(0), reader.GetInt64(1)) : null;
        });
        return found is { } f && f.Issued > clock.GetUtcNow().ToUnixTimeSeconds() - lifetimeSeconds ? f.Player : null;
    }

    private static string CodeHash(string code) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("authcode:" + code)));

    /// <summary>Progress only ever rises, as the platform keeps an unlocked achievement unlocked.</summary>
    public Task ReportAchievementAsync(string player, string id, double percent)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        return db.WriteAsync(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = """
                INSERT INTO gs_achievements (player, id, percent, updated_at) VALUES ($player, $id, $percent, $now)
                ON CONFLICT (player, id) DO UPDATE SET percent = excluded.percent, updated_at = excluded.updated_at
                WHERE excluded.percent > gs_achievements.percent
                """;
            command.Parameters.AddWithValue("$player", player);
            command.Parameters.AddWithValue("$id", id);
            command.Parameters.AddWithValue("$percent", percent);
            command.Parameters.AddWithValue("$now", now);
            command.ExecuteNonQuery();
        });
    }

    public List<AchievementRecord> Achievements(string player)
    {
        using var connection = db.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, percent FROM gs_achievements WHERE player = $player ORDER BY id";
        command.Parameters.AddWithValue("$player", player);
        using var reader = command.ExecuteReader();
        var list = new List<AchievementRecord>();
        while (reader.Read())
        {
            list.Add(new AchievementRecord(reader.GetString(0), reader.GetDouble(1)));
        }

        return list;
    }

    /// <summary>Keeps the player's best score on a board.</summary>
    public Task ReportScoreAsync(string player, string board, long score)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return db.WriteAsync(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = """
                INSERT INTO gs_scores (player, board, score, updated_ms) VALUES ($player, $board, $score, $now)
                ON CONFLICT (player, board) DO UPDATE SET score = excluded.score, updated_ms = excluded.updated_ms
                WHERE excluded.score > gs_scores.score
                """;
            command.Parameters.AddWithValue("$player", player);
            command.Parameters.AddWithValue("$board", board);
            command.Parameters.AddWithValue("$score", score);
            command.Parameters.AddWithValue("$now", now);
            command.ExecuteNonQuery();
        });
    }

    /// <summary>Every board of <paramref name="defined"/> that holds scores, with its top ones (the asking player's own row marked).</summary>
    public List<BoardRecord> Boards(string player, IReadOnlyList<string> defined, int limit)
    {
        using var connection = db.Connect();
        var boards = new List<string>();
        using (var names = connection.CreateCommand())
        {
            names.CommandText = "SELECT DISTINCT board FROM gs_scores ORDER BY board";
            using var reader = names.ExecuteReader();
            while (reader.Read())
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
            using var top = connection.CreateCommand();
            top.CommandText = """
                SELECT s.player, p.name, s.score FROM gs_scores s JOIN gs_players p ON p.player = s.player
                WHERE s.board = $board ORDER BY s.score DESC, s.updated_ms ASC LIMIT $limit
                """;
            top.Parameters.AddWithValue("$board", board);
            top.Parameters.AddWithValue("$limit", limit);
            using var reader = top.ExecuteReader();
            var scores = new List<ScoreRecord>();
            while (reader.Read())
            {
                scores.Add(new ScoreRecord(scores.Count + 1, reader.GetString(1), reader.GetInt64(2), reader.GetString(0) == player));
            }

            list.Add(new BoardRecord(board, scores));
        }

        return list;
    }
}
