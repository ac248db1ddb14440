using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Vornish.Server.Data;
using Vornish.Server.Http;

namespace Vornish.Server.Cloud;

internal sealed record CloudRecord(string Uuid, long PlayTime, byte[] Bytes);

/// <summary>
/// The cloud copies of saves, one per access id (one per game-services account). A save goes into its
/// row and comes out of it a chunk at a time, never as one array: on SQLite through the row's blob, on
/// PostgreSQL as a stream parameter in and a sequential read out.
/// </summary>
internal sealed class CloudStore(Database db, TimeProvider clock)
{
    public async Task<CloudRecord?> FindAsync(string accessId)
    {
        await using var connection = await db.ConnectAsync();
        await using var command = connection.Command("SELECT uuid, play_time, bytes FROM cloud_saves WHERE access_id = @id").With("id", accessId);
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? new CloudRecord(reader.GetString(0), reader.GetInt64(1), (byte[])reader.GetValue(2)) : null;
    }

    /// <summary>The same, waited for: for tests.</summary>
    public CloudRecord? Find(string accessId) => FindAsync(accessId).GetAwaiter().GetResult();

    /// <summary>The stored copy, open for reading a chunk at a time (the copy as it was when opened); null when there is none.</summary>
    public async Task<StoredSave?> OpenAsync(string accessId)
    {
        var connection = await db.ConnectAsync();
        try
        {
            var save = connection is SqliteConnection sqlite ? OpenBlob(sqlite, accessId) : await OpenStream(connection, accessId);
            if (save is null)
            {
                await connection.DisposeAsync();
            }

            return save;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Stores the copy unless the stored one has more play time. The comparison is the update's own
    /// condition (an upsert that leaves a newer row alone), so two devices racing, in one process or in
    /// several, cannot put the older save over the newer.
    /// </summary>
    public Task<bool> TrySaveAsync(string accessId, string uuid, long playTime, long maxLevel, string appVersion, PooledBytes bytes)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        return db.WriteWithoutTransactionAsync(async connection =>
        {
            const string Upsert = """
                INSERT INTO cloud_saves (access_id, uuid, play_time, max_level, app_version, bytes, updated_at)
                VALUES (@id, @uuid, @play, @level, @version, {0}, @now)
                ON CONFLICT (access_id) DO UPDATE SET
                    uuid = excluded.uuid, play_time = excluded.play_time, max_level = excluded.max_level,
                    app_version = excluded.app_version, bytes = excluded.bytes, updated_at = excluded.updated_at
                WHERE excluded.play_time >= cloud_saves.play_time
                RETURNING {1}
                """;
            bool sqlite = connection is SqliteConnection;

            // SQLite makes room for the bytes and has them written into the row's blob; PostgreSQL reads them from a stream.
            await using var write = connection.Command(sqlite ? string.Format(System.Globalization.CultureInfo.InvariantCulture, Upsert, "zeroblob(@length)", "rowid")
                                                              : string.Format(System.Globalization.CultureInfo.InvariantCulture, Upsert, "@bytes", "1"))
                .With("id", accessId).With("uuid", uuid).With("play", playTime).With("level", maxLevel)
                .With("version", appVersion).With("now", now);
            if (sqlite)
            {
                write.With("length", bytes.Length);
            }
            else
            {
                write.With("bytes", bytes.AsStream());
            }

            if (await write.ExecuteScalarAsync() is not { } row || row is DBNull)
            {
                return false;
            }

            if (sqlite)
            {
                using var blob = new SqliteBlob((SqliteConnection)connection, "cloud_saves", "bytes", DbCommands.AsLong(row));
                foreach (var chunk in bytes.Chunks())
                {
                    blob.Write(chunk.Span);
                }
            }

            return true;
        });
    }

    private static StoredSave? OpenBlob(SqliteConnection connection, string accessId)
    {
        // One read transaction holds the row as it is while the reply streams out.
        var tx = connection.BeginTransaction(deferred: true);
        try
        {
            using var command = connection.CreateCommand();
            command.Transaction = tx;
            command.CommandText = "SELECT rowid, uuid, play_time FROM cloud_saves WHERE access_id = @id";
            command.Parameters.AddWithValue("@id", accessId);
            long rowid;
            string uuid;
            long playTime;
            using (var reader = command.ExecuteReader())
            {
                if (!reader.Read())
                {
                    tx.Dispose();
                    return null;
                }

                (rowid, uuid, playTime) = (reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2));
            }

            var blob = new SqliteBlob(connection, "cloud_saves", "bytes", rowid, readOnly: true);
            return new StoredSave(connection, [tx, blob], blob, uuid, playTime, blob.Length);
        }
        catch
        {
            tx.Dispose();
            throw;
        }
    }

    // Read in column order: the bytes last, as a stream that reads the row off the wire as it is read.
    private static async Task<StoredSave?> OpenStream(DbConnection connection, string accessId)
    {
        var command = connection.Command("SELECT uuid, play_time, octet_length(bytes), bytes FROM cloud_saves WHERE access_id = @id").With("id", accessId);
        DbDataReader? reader = null;
        try
        {
            reader = await command.ExecuteReaderAsync(CommandBehavior.SequentialAccess | CommandBehavior.SingleRow);
            if (!await reader.ReadAsync())
            {
                await reader.DisposeAsync();
                await command.DisposeAsync();
                return null;
            }

            string uuid = reader.GetString(0);
            long playTime = reader.GetInt64(1);
            long length = reader.GetInt64(2);
            var bytes = reader.GetStream(3);
            return new StoredSave(connection, [bytes, reader, command], bytes, uuid, playTime, length);
        }
        catch
        {
            if (reader is not null)
            {
                await reader.DisposeAsync();
            }

            await command.DisposeAsync();
            throw;
        }
    }
}

/// <summary>A stored save open for reading: its uploader, its play time and its bytes as a stream.</summary>
internal sealed class StoredSave(DbConnection connection, IReadOnlyList<IDisposable> held, Stream bytes, string uuid, long playTime, long length) : IAsyncDisposable
{
    public string Uuid { get; } = uuid;

    public long PlayTime { get; } = playTime;

    public Stream Bytes => bytes;

    public long Length { get; } = length;

    public async ValueTask DisposeAsync()
    {
        foreach (var part in held)
        {
            part.Dispose();
        }

        await connection.DisposeAsync();
    }
}
