using Vornish.Server.Data;

namespace Vornish.Server.Reports;

/// <summary>One report the operators received: a webhook message, or a support request with the player's save.</summary>
internal sealed record OperatorReport(long Id, string Kind, string Channel, string? Username, string? Title, string? Text, long DataLength, long ReceivedAt);

/// <summary>
/// The operators' inbox: what the chat webhook and the support receiver got, newest kept, oldest dropped
/// beyond <see cref="ServerSettings.MaxStoredReports"/>.
/// </summary>
internal sealed class ReportStore
{
    public const string Webhook = "webhook";
    public const string Support = "support";

    private readonly Database _db;
    private readonly TimeProvider _clock;
    private readonly ServerSettings _settings;

    public ReportStore(Database db, TimeProvider clock, ServerSettings settings)
    {
        _db = db;
        _clock = clock;
        _settings = settings;
        using var connection = db.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = """
            CREATE TABLE IF NOT EXISTS operator_reports (
                id          INTEGER PRIMARY KEY AUTOINCREMENT,
                kind        TEXT NOT NULL,
                channel     TEXT NOT NULL,
                username    TEXT,
                title       TEXT,
                text        TEXT,
                body        TEXT NOT NULL,
                data        BLOB,
                received_at INTEGER NOT NULL
            );
            """;
        command.ExecuteNonQuery();
    }

    /// <summary>Keeps one report: its whole JSON body, the parts the page shows, and the attached bytes if any.</summary>
    public void Add(string kind, string channel, string body, string? username, string? title, string? text, byte[]? data)
    {
        using var connection = _db.Connect();
        using var tx = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = """
            INSERT INTO operator_reports (kind, channel, username, title, text, body, data, received_at)
            VALUES ($kind, $channel, $username, $title, $text, $body, $data, $now);
            DELETE FROM operator_reports WHERE id <= (SELECT MAX(id) FROM operator_reports) - $keep;
            """;
        command.Parameters.AddWithValue("$kind", kind);
        command.Parameters.AddWithValue("$channel", channel);
        command.Parameters.AddWithValue("$username", (object?)username ?? DBNull.Value);
        command.Parameters.AddWithValue("$title", (object?)title ?? DBNull.Value);
        command.Parameters.AddWithValue("$text", (object?)text ?? DBNull.Value);
        command.Parameters.AddWithValue("$body", body);
        command.Parameters.AddWithValue("$data", (object?)data ?? DBNull.Value);
        command.Parameters.AddWithValue("$now", _clock.GetUtcNow().ToUnixTimeSeconds());
        command.Parameters.AddWithValue("$keep", _settings.MaxStoredReports);
        command.ExecuteNonQuery();
        tx.Commit();
    }

    /// <summary>The newest reports first.</summary>
    public List<OperatorReport> Newest(int limit)
    {
        using var connection = _db.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT id, kind, channel, username, title, text, COALESCE(LENGTH(data), 0), received_at
            FROM operator_reports ORDER BY id DESC LIMIT $limit
            """;
        command.Parameters.AddWithValue("$limit", limit);
        using var reader = command.ExecuteReader();
        var list = new List<OperatorReport>();
        while (reader.Read())
        {
            list.Add(new OperatorReport(
                reader.GetInt64(0), reader.GetString(1), reader.GetString(2),
                reader.IsDBNull(3) ? null : reader.GetString(3),
                reader.IsDBNull(4) ? null : reader.GetString(4),
                reader.IsDBNull(5) ? null : reader.GetString(5),
                reader.GetInt64(6), reader.GetInt64(7)));
        }

        return list;
    }
}
