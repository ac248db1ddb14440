using Microsoft.Data.Sqlite;
using Vornish.Server.Data;
using Vornish.Server.Http;

namespace Vornish.Server.Cloud;

internal sealed record CloudRecord(string Uuid, long PlayTime, byte[] Bytes);

/// <summary>
/// The cloud copies of saves, one per access id (one per game-services account). A save goes into its
/// row and comes out of it a chunk at a time, never as one array.
/// </summary>
internal sealed class CloudStore(Database db, TimeProvider clock)
{
    public CloudRecord? Find(string accessId)
    {
        using var connection = db.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT uuid, play_time, bytes FROM cloud_saves WHERE access_id = $id";
        command.Parameters.AddWithValue("$id", accessId);
        using var reader = command.ExecuteReader();
        return reader.Read() ? new CloudRecord(reader.GetString(0), reader.GetInt64(1), (byte[])reader.GetValue(2)) : null;
    }

    /// <summary>The stored copy, open for reading a chunk at a time (the copy as it was when opened); null when there is none.</summary>
    public StoredSave? Open(string accessId)
    {
        var connection = db.Connect();
        SqliteTransaction? tx = null;
        try
        {
            // One read transaction holds the row as it is while the reply streams out.
            tx = connection.BeginTransaction(deferred: true);
            using var command = connection.CreateCommand();
            command.Transaction = tx;
            command.CommandText = "SELECT rowid, uuid, play_time FROM cloud_saves WHERE access_id = $id";
            command.Parameters.AddWithValue("$id", accessId);
            long rowid;
            string uuid;
            long playTime;
            using (var reader = command.ExecuteReader())
            {
                if (!reader.Read())
                {
                    tx.Dispose();
                    connection.Dispose();
                    return null;
                }

                (rowid, uuid, playTime) = (reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2));
            }

            var blob = new SqliteBlob(connection, "cloud_saves", "bytes", rowid, readOnly: true);
            return new StoredSave(connection, tx, blob, uuid, playTime);
        }
        catch
        {
            tx?.Dispose();
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Stores the copy unless the stored one has more play time; the comparison and the write are one
    /// write of the writer queue, so two devices racing cannot put the older save over the newer.
    /// </summary>
    public Task<bool> TrySaveAsync(string accessId, string uuid, long playTime, long maxLevel, string appVersion, PooledBytes bytes)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        return db.WriteAsync(connection =>
        {
            using (var read = connection.CreateCommand())
            {
                read.CommandText = "SELECT play_time FROM cloud_saves WHERE access_id = $id";
                read.Parameters.AddWithValue("$id", accessId);
                if (read.ExecuteScalar() is long stored && playTime < stored)
                {
                    return false;
                }
            }

            long rowid;
            using (var write = connection.CreateCommand())
            {
                write.CommandText = """
                    INSERT INTO cloud_saves (access_id, uuid, play_time, max_level, app_version, bytes, updated_at)
                    VALUES ($id, $uuid, $play, $level, $version, zeroblob($length), $now)
                    ON CONFLICT (access_id) DO UPDATE SET
                        uuid = excluded.uuid, play_time = excluded.play_time, max_level = excluded.max_level,
                        app_version = excluded.app_version, bytes = excluded.bytes, updated_at = excluded.updated_at
                    RETURNING rowid
                    """;
                write.Parameters.AddWithValue("$id", accessId);
                write.Parameters.AddWithValue("$uuid", uuid);
                write.Parameters.AddWithValue("$play", playTime);
                write.Parameters.AddWithValue("$level", maxLevel);
                write.Parameters.AddWithValue("$version", appVersion);
                write.Parameters.AddWithValue("$length", bytes.Length);
                write.Parameters.AddWithValue("$now", now);
                rowid = (long)write.ExecuteScalar()!;
            }

            using var blob = new SqliteBlob(connection, "cloud_saves", "bytes", rowid);
            foreach (var chunk in bytes.Chunks())
            {
                blob.Write(chunk.Span);
            }

            return true;
        });
    }
}

/// <summary>A stored save open for reading: its uploader, its play time and its bytes as a stream.</summary>
internal sealed class StoredSave(SqliteConnection connection, SqliteTransaction tx, SqliteBlob blob, string uuid, long playTime) : IDisposable
{
    public string Uuid { get; } = uuid;

    public long PlayTime { get; } = playTime;

    public Stream Bytes => blob;

    public long Length => blob.Length;

    public void Dispose()
    {
        blob.Dispose();
        tx.Dispose();
        connection.Dispose();
    }
}
