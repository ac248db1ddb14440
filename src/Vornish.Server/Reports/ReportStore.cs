using Microsoft.Data.Sqlite;
using Vornish.Server.Data;

namespace Vornish.Server.Reports;

/// <summary>
/// One report the operators received: a webhook message, or a support request with the player's save.
/// <see cref="DataLength"/> is the size of the save it came with; <see cref="DataKept"/> says whether the
/// save is still kept. <see cref="Sender"/> is the device that proved itself sending it (null in inboxes
/// from before it was kept): the ids and names inside a report are only what its sender wrote there.
/// </summary>
internal sealed record OperatorReport(long Id, string Kind, string Channel, string? Username, string? Title, string? Text, long DataLength, bool DataKept, long ReceivedAt, string? Sender = null);

/// <summary>
/// The operators' inbox: what the chat webhook and the support receiver got, newest kept, oldest dropped
/// beyond <see cref="ServerSettings.MaxStoredReports"/>; the attached saves together are held to
/// <see cref="ServerSettings.MaxStoredAttachmentBytes"/>, the oldest dropped first (their reports stay).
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
        db.Write(connection =>
        {
            Database.Execute(connection, """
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
                """);
            AddColumn(connection, "data_size", "INTEGER NOT NULL DEFAULT 0", "UPDATE operator_reports SET data_size = COALESCE(LENGTH(data), 0)");
            AddColumn(connection, "uuid", "TEXT", null);
        });
    }

    /// <summary>Keeps one report of a device: its whole JSON body, the parts the page shows, and the attached bytes if any.</summary>
    public Task AddAsync(string uuid, string kind, string channel, string body, string? username, string? title, string? text, byte[]? data)
    {
        long now = _clock.GetUtcNow().ToUnixTimeSeconds();
        int keep = _settings.MaxStoredReports;
        long keepBytes = _settings.MaxStoredAttachmentBytes;
        return _db.WriteAsync(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = """
                INSERT INTO operator_reports (kind, channel, username, title, text, body, data, data_size, uuid, received_at)
                VALUES ($kind, $channel, $username, $title, $text, $body, $data, $size, $uuid, $now);
                DELETE FROM operator_reports WHERE id <= (SELECT MAX(id) FROM operator_reports) - $keep;
                UPDATE operator_reports SET data = NULL WHERE id IN (
                    SELECT id FROM (
                        SELECT id, SUM(data_size) OVER (ORDER BY id DESC) AS kept
                        FROM operator_reports WHERE data IS NOT NULL)
                    WHERE kept > $keepBytes);
                """;
            command.Parameters.AddWithValue("$kind", kind);
            command.Parameters.AddWithValue("$channel", channel);
            command.Parameters.AddWithValue("$username", (object?)username ?? DBNull.Value);
            command.Parameters.AddWithValue("$title", (object?)title ?? DBNull.Value);
            command.Parameters.AddWithValue("$text", (object?)text ?? DBNull.Value);
            command.Parameters.AddWithValue("$body", body);
            command.Parameters.AddWithValue("$data", (object?)data ?? DBNull.Value);
            command.Parameters.AddWithValue("$size", data?.Length ?? 0);
            command.Parameters.AddWithValue("$uuid", uuid);
            command.Parameters.AddWithValue("$now", now);
            command.Parameters.AddWithValue("$keep", keep);
            command.Parameters.AddWithValue("$keepBytes", keepBytes);
            command.ExecuteNonQuery();
        });
    }

    /// <summary>The newest reports first.</summary>
    public List<OperatorReport> Newest(int limit)
    {
        using var connection = _db.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT id, kind, channel, username, title, text, data_size, data IS NOT NULL, received_at, uuid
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
                reader.GetInt64(6), reader.GetInt64(7) != 0, reader.GetInt64(8),
                reader.IsDBNull(9) ? null : reader.GetString(9)));
        }

        return list;
    }

    // Inboxes made before a column existed get it (fixed names only).
    private static void AddColumn(SqliteConnection connection, string column, string type, string? fill)
    {
        using (var columns = connection.CreateCommand())
        {
            columns.CommandText = "SELECT COUNT(*) FROM pragma_table_info('operator_reports') WHERE name = $name";
            columns.Parameters.AddWithValue("$name", column);
            if ((long)columns.ExecuteScalar()! > 0)
            {
                return;
            }
        }

        Database.Execute(connection, "ALTER TABLE operator_reports ADD COLUMN " + column + " " + type);
        if (fill is not null)
        {
            Database.Execute(connection, fill);
        }
    }
}
