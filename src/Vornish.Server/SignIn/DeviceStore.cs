using Microsoft.Data.Sqlite;
using Vornish.Server.Data;

namespace Vornish.Server.SignIn;

/// <summary>The devices table: registration, sign-in bookkeeping and nicknames.</summary>
internal sealed class DeviceStore(Database db, TimeProvider clock)
{
    private const int SqliteConstraint = 19;
    private const string NickKeyVersionKey = "nick_key_version";
    private const int NickKeyVersion = 2;

    public Device? Find(string uuid)
    {
        using var connection = db.Connect();
        return Find(connection, uuid);
    }

    /// <summary>
    /// Registers an install. Without a uuid a new one is issued; a known or unknown uuid is kept as sent.
    /// A country is remembered only when one is sent. Once a device holds a token, registering its uuid
    /// again changes nothing: anyone can send a uuid, and the token-checked sign-in records the rest. The
    /// cloud id the game sends is not taken: anyone can send one, and a device is bound to a cloud account
    /// only by the server-token exchange, which proves the game-services player behind it.
    /// </summary>
    public Task<(string Uuid, bool Created)> RegisterAsync(string? uuid, string? country)
    {
        uuid ??= Guid.NewGuid().ToString("D");
        long now = Now();
        return db.WriteAsync(connection =>
        {
            bool created = Find(connection, uuid) is null;
            using var command = connection.CreateCommand();
            command.CommandText = """
                INSERT INTO devices (uuid, country, created_at)
                VALUES ($uuid, $country, $now)
                ON CONFLICT (uuid) DO UPDATE SET
                    country = COALESCE(excluded.country, devices.country)
                WHERE devices.token_issued = 0
                """;
            command.Parameters.AddWithValue("$uuid", uuid);
            command.Parameters.AddWithValue("$country", (object?)country ?? DBNull.Value);
            command.Parameters.AddWithValue("$now", now);
            command.ExecuteNonQuery();
            return (uuid, created);
        });
    }

    /// <summary>
    /// Records an accepted sign-in. The first one marks the device's token as issued; one that presented
    /// the token marks it confirmed as well. The cloud id it carries binds nothing (see <see cref="RegisterAsync"/>).
    /// </summary>
    public Task RecordSignInAsync(string uuid, string? country, long playTime, bool confirmed)
    {
        long now = Now();
        return db.WriteAsync(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = """
                UPDATE devices SET
                    token_issued    = 1,
                    token_confirmed = MAX(token_confirmed, $confirmed),
                    last_sign_in    = $now,
                    play_time       = MAX(play_time, $play),
                    country         = COALESCE($country, country)
                WHERE uuid = $uuid
                """;
            command.Parameters.AddWithValue("$uuid", uuid);
            command.Parameters.AddWithValue("$confirmed", confirmed ? 1 : 0);
            command.Parameters.AddWithValue("$now", now);
            command.Parameters.AddWithValue("$play", playTime);
            command.Parameters.AddWithValue("$country", (object?)country ?? DBNull.Value);
            command.ExecuteNonQuery();
        });
    }

    /// <summary>The device has shown its token on a checked call, so from now on only that token signs in.</summary>
    public Task ConfirmTokenAsync(string uuid) => db.WriteAsync(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE devices SET token_confirmed = 1 WHERE uuid = $uuid AND token_issued = 1";
        command.Parameters.AddWithValue("$uuid", uuid);
        command.ExecuteNonQuery();
    });

    /// <summary>Sets the nickname; false when another device already holds the same name.</summary>
    public Task<bool> TrySetNickAsync(string uuid, string nick, string nickKey) => db.WriteAsync(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE devices SET nick = $nick, nick_key = $key WHERE uuid = $uuid";
        command.Parameters.AddWithValue("$uuid", uuid);
        command.Parameters.AddWithValue("$nick", nick);
        command.Parameters.AddWithValue("$key", nickKey);
        try
        {
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
        {
            return false;
        }
    });

    /// <summary>
    /// Files whose nicknames were compared in an older form get every name's key anew, in the order the
    /// devices came. A name that now meets an earlier one keeps showing but reserves nothing.
    /// </summary>
    public void RekeyNicknames() => db.Write(connection =>
    {
        if (Database.MetaNumber(connection, NickKeyVersionKey) >= NickKeyVersion)
        {
            return;
        }

        var named = new List<(string Uuid, string Nick)>();
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT uuid, nick FROM devices WHERE nick IS NOT NULL ORDER BY created_at, rowid";
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                named.Add((reader.GetString(0), reader.GetString(1)));
            }
        }

        Database.Execute(connection, "UPDATE devices SET nick_key = NULL");
        foreach (var (uuid, nick) in named)
        {
            using var write = connection.CreateCommand();
            write.CommandText = "UPDATE devices SET nick_key = $key WHERE uuid = $uuid";
            write.Parameters.AddWithValue("$key", Profiles.Nicknames.Key(nick));
            write.Parameters.AddWithValue("$uuid", uuid);
            try
            {
                write.ExecuteNonQuery();
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
            {
            }
        }

        Database.SetMetaNumber(connection, NickKeyVersionKey, NickKeyVersion);
    });

    private static Device? Find(SqliteConnection connection, string uuid)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT uuid, cloud_id, country, token_issued, token_confirmed, nick FROM devices WHERE uuid = $uuid";
        command.Parameters.AddWithValue("$uuid", uuid);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        return new Device(
            reader.GetString(0),
            reader.IsDBNull(1) ? null : reader.GetString(1),
            reader.IsDBNull(2) ? null : reader.GetString(2),
            reader.GetInt64(3) != 0,
            reader.GetInt64(4) != 0,
            reader.IsDBNull(5) ? null : reader.GetString(5));
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeSeconds();
}
