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
    /// <summary>
    /// True when the key belongs to the player; an unknown player is registered with it. The name is
    /// refreshed on every call, as the platform's profile may change.
    /// </summary>
    public bool Authenticate(string player, string key, string? name)
    {
        string hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
        using var connection = db.Connect();
        using var tx = connection.BeginTransaction();
        using (var read = connection.CreateCommand())
        {
            read.Transaction = tx;
            read.CommandText = "SELECT key_hash FROM gs_players WHERE player = $player";
            read.Parameters.AddWithValue("$player", player);
            if (read.ExecuteScalar() is string stored)
            {
                if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(stored), Encoding.ASCII.GetBytes(hash)))
                {
                    return false;
                }

                if (name is not null)
                {
                    using var rename = connection.CreateCommand();
                    rename.Transaction = tx;
                    rename.CommandText = "UPDATE gs_players SET name = $name WHERE player = $player";
                    rename.Parameters.AddWithValue("$name", name);
                    rename.Parameters.AddWithValue("$player", player);
                    rename.ExecuteNonQuery();
                }

                tx.Commit();
                return true;
            }
        }

        using (var write = connection.CreateCommand())
        {
            write.Transaction = tx;
            write.CommandText = "INSERT INTO gs_players (player, key_hash, name, created_at) VALUES ($player, $hash, $name, $now)";
            write.Parameters.AddWithValue("$player", player);
            write.Parameters.AddWithValue("$hash", hash);
            write.Parameters.AddWithValue("$name", name ?? player);
            write.Parameters.AddWithValue("$now", clock.GetUtcNow().ToUnixTimeSeconds());
            write.ExecuteNonQuery();
        }

        tx.Commit();
        return true;
    }

    /// <summary>Progress only ever rises, as the platform keeps an unlocked achievement unlocked.</summary>
    public void ReportAchievement(string player, string id, double percent)
    {
        using var connection = db.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO gs_achievements (player, id, percent, updated_at) VALUES ($player, $id, $percent, $now)
            ON CONFLICT (player, id) DO UPDATE SET percent = excluded.percent, updated_at = excluded.updated_at
            WHERE excluded.percent > gs_achievements.percent
            """;
        command.Parameters.AddWithValue("$player", player);
        command.Parameters.AddWithValue("$id", id);
        command.Parameters.AddWithValue("$percent", percent);
        command.Parameters.AddWithValue("$now", clock.GetUtcNow().ToUnixTimeSeconds());
        command.ExecuteNonQuery();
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
    public void ReportScore(string player, string board, long score)
    {
        using var connection = db.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO gs_scores (player, board, score, updated_ms) VALUES ($player, $board, $score, $now)
            ON CONFLICT (player, board) DO UPDATE SET score = excluded.score, updated_ms = excluded.updated_ms
            WHERE excluded.score > gs_scores.score
            """;
        command.Parameters.AddWithValue("$player", player);
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$score", score);
        command.Parameters.AddWithValue("$now", clock.GetUtcNow().ToUnixTimeMilliseconds());
        command.ExecuteNonQuery();
    }

    /// <summary>Every board with its top scores (the asking player's own row marked).</summary>
    public List<BoardRecord> Boards(string player, int limit)
    {
        using var connection = db.Connect();
        var boards = new List<string>();
        using (var names = connection.CreateCommand())
        {
            names.CommandText = "SELECT DISTINCT board FROM gs_scores ORDER BY board";
            using var reader = names.ExecuteReader();
            while (reader.Read())
            {
                boards.Add(reader.GetString(0));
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
