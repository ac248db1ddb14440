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
/// The operators' inbox: what the chat webhook and the support receiver got. The two kinds are kept apart,
/// so game events cannot push support requests (and their saves) out, nor the other way round: of each
/// kind the newest <see cref="ServerSettings.MaxStoredReports"/> are kept, and the attached saves together
/// are held to <see cref="ServerSettings.MaxStoredAttachmentBytes"/> (their reports stay). What goes past a
/// bound is the oldest of the address that holds the most: reports sent from one address, through any
/// number of devices, displace each other before anyone else's (with one address only, the oldest go).
/// </summary>
internal sealed class ReportStore(Database db, TimeProvider clock, ServerSettings settings)
{
    public const string Webhook = "webhook";
    public const string Support = "support";

    /// <summary>
    /// Keeps one report of a device, sent from <paramref name="address"/>: its whole JSON body, the parts
    /// the page shows, and the attached bytes if any.
    /// </summary>
    public Task AddAsync(string uuid, string address, string kind, string channel, string body, string? username, string? title, string? text, byte[]? data)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        int keep = settings.MaxStoredReports;
        long keepBytes = settings.MaxStoredAttachmentBytes;
        return db.WriteAsync(async connection =>
        {
            // the bounds are worked out one report after the other, whichever process takes it
            await db.SerializeAsync(connection, "operator-reports");
            await using (var insert = connection.Command("""
                INSERT INTO operator_reports (kind, channel, username, title, text, body, data, data_size, uuid, address, received_at)
                VALUES (@kind, @channel, @username, @title, @text, @body, @data, @size, @uuid, @address, @now)
                """)
                .With("kind", kind).With("channel", channel).With("username", username).With("title", title)
                .With("text", text).With("body", body).With("data", data).With("size", (long)(data?.Length ?? 0))
                .With("uuid", uuid).With("address", address).With("now", now))
            {
                await insert.ExecuteNonQueryAsync();
            }

            // Rarely more than one round: a report or a save over the bound at a time.
            long excess;
            while ((excess = await Scalar(connection, "SELECT COUNT(*) FROM operator_reports WHERE kind = @kind", kind) - keep) > 0)
            {
                await using var drop = connection.Command("""
                    DELETE FROM operator_reports WHERE id IN (
                        SELECT id FROM operator_reports
                        WHERE kind = @kind AND COALESCE(address, '') = (
                            SELECT COALESCE(address, '') FROM operator_reports WHERE kind = @kind
                            GROUP BY COALESCE(address, '') ORDER BY COUNT(*) DESC, MIN(id) LIMIT 1)
                        ORDER BY id LIMIT @excess)
                    """).With("kind", kind).With("excess", excess);
                await drop.ExecuteNonQueryAsync();
            }

            while (await Scalar(connection, "SELECT COALESCE(SUM(data_size), 0) FROM operator_reports WHERE data IS NOT NULL", null) > keepBytes)
            {
                await using var drop = connection.Command("""
                    UPDATE operator_reports SET data = NULL WHERE id = (
                        SELECT MIN(id) FROM operator_reports
                        WHERE data IS NOT NULL AND COALESCE(address, '') = (
                            SELECT COALESCE(address, '') FROM operator_reports WHERE data IS NOT NULL
                            GROUP BY COALESCE(address, '') ORDER BY SUM(data_size) DESC, MIN(id) LIMIT 1))
                    """);
                await drop.ExecuteNonQueryAsync();
            }
        });
    }

    private static async Task<long> Scalar(System.Data.Common.DbConnection connection, string sql, string? kind)
    {
        await using var command = connection.Command(sql);
        if (kind is not null)
        {
            command.With("kind", kind);
        }

        return DbCommands.AsLong(await command.ExecuteScalarAsync());
    }

    /// <summary>The newest reports first.</summary>
    public async Task<List<OperatorReport>> NewestAsync(int limit)
    {
        await using var connection = await db.ConnectAsync();
        await using var command = connection.Command("""
            SELECT id, kind, channel, username, title, text, data_size, CASE WHEN data IS NULL THEN 0 ELSE 1 END, received_at, uuid
            FROM operator_reports ORDER BY id DESC LIMIT @limit
            """).With("limit", limit);
        await using var reader = await command.ExecuteReaderAsync();
        var list = new List<OperatorReport>();
        while (await reader.ReadAsync())
        {
            list.Add(new OperatorReport(
                reader.GetInt64(0), reader.GetString(1), reader.GetString(2),
                reader.NullableString(3), reader.NullableString(4), reader.NullableString(5),
                reader.GetInt64(6), reader.GetInt64(7) != 0, reader.GetInt64(8), reader.NullableString(9)));
        }

        return list;
    }
}
