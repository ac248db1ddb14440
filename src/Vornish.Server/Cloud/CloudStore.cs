using Vornish.Server.Data;

namespace Vornish.Server.Cloud;

internal sealed record CloudRecord(string Uuid, long PlayTime, byte[] Bytes);

/// <summary>The cloud copies of saves, one per access id (one per game-services account).</summary>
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

    /// <summary>
    /// Stores the copy unless the stored one has more play time; the comparison and the write happen in
    /// one transaction, so two devices racing cannot put the older save over the newer.
    /// </summary>
    public bool TrySave(string accessId, string uuid, long playTime, long maxLevel, string appVersion, byte[] bytes)
    {
        using var connection = db.Connect();
        using var tx = connection.BeginTransaction();
        using (var read = connection.CreateCommand())
        {
            read.Transaction = tx;
            read.CommandText = "SELECT play_time FROM cloud_saves WHERE access_id = $id";
            read.Parameters.AddWithValue("$id", accessId);
            if (read.ExecuteScalar() is long stored && playTime < stored)
            {
                return false;
            }
        }

        using (var write = connection.CreateCommand())
        {
            write.Transaction = tx;
            write.CommandText = """
                INSERT INTO cloud_saves (access_id, uuid, play_time, max_level, app_version, bytes, updated_at)
                VALUES ($id, $uuid, $play, $level, $version, $bytes, $now)
                ON CONFLICT (access_id) DO UPDATE SET
                    uuid = excluded.uuid, play_time = excluded.play_time, max_level = excluded.max_level,
                    app_version = excluded.app_version, bytes = excluded.bytes, updated_at = excluded.updated_at
                """;
            write.Parameters.AddWithValue("$id", accessId);
            write.Parameters.AddWithValue("$uuid", uuid);
            write.Parameters.AddWithValue("$play", playTime);
            write.Parameters.AddWithValue("$level", maxLevel);
            write.Parameters.AddWithValue("$version", appVersion);
            write.Parameters.AddWithValue("$bytes", bytes);
            write.Parameters.AddWithValue("$now", clock.GetUtcNow().ToUnixTimeSeconds());
            write.ExecuteNonQuery();
        }

        tx.Commit();
        return true;
    }
}
