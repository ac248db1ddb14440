using System.Data.Common;
using Vornish.Server.Data;

namespace Vornish.Server.SignIn;

/// <summary>The devices table: registration, sign-in bookkeeping and nicknames.</summary>
internal sealed class DeviceStore(Database db, TimeProvider clock)
{
    private const string NickKeyVersionKey = "nick_key_version";
    private const int NickKeyVersion = 3;

    private const string Columns = "uuid, cloud_id, country, token_issued, token_confirmed, nick, token_generation, token_issued_at, created_at";

    public async Task<Device?> FindAsync(string uuid)
    {
        await using var connection = await db.ConnectAsync();
        return await FindAsync(connection, uuid);
    }

    /// <summary>The same, waited for: for tests and start-up.</summary>
    public Device? Find(string uuid) => FindAsync(uuid).GetAwaiter().GetResult();

    /// <summary>
    /// Registers an install. Without a uuid a new one is issued; a known or unknown uuid is kept as sent.
    /// A country is remembered only when one is sent. Once a device holds a token, registering its uuid
    /// again changes nothing: anyone can send a uuid, and the token-checked sign-in records the rest. The
    /// cloud id the game sends is not taken: anyone can send one, and a device is bound to a cloud account
    /// only by the server-token exchange, which proves the game-services player behind it. Two
    /// registrations of one new uuid at once make one device: only one of them is told it made it. A
    /// device made here finds <paramref name="newPlayerRewards"/> queued, in the same write.
    /// </summary>
    public Task<(string Uuid, bool Created)> RegisterAsync(string? uuid, string? country, IReadOnlyList<string>? newPlayerRewards = null)
    {
        uuid ??= Guid.NewGuid().ToString("D");
        long now = Now();
        var codes = (newPlayerRewards ?? []).Select(_ => Coupons.CouponStore.NewQueuedCode()).ToList();
        return db.WriteAsync(async connection =>
        {
            await using (var insert = connection.Command("""
                INSERT INTO devices (uuid, country, created_at) VALUES (@uuid, @country, @now)
                ON CONFLICT (uuid) DO NOTHING
                """).With("uuid", uuid).With("country", country).With("now", now))
            {
                if (await insert.ExecuteNonQueryAsync() == 1)
                {
                    for (int i = 0; i < codes.Count; i++)
                    {
                        await Coupons.CouponStore.QueueAsync(connection, uuid, codes[i], newPlayerRewards![i], now);
                    }

                    return (uuid, true);
                }
            }

            if (country is not null)
            {
                await using var update = connection.Command("UPDATE devices SET country = @country WHERE uuid = @uuid AND token_issued = 0")
                    .With("uuid", uuid).With("country", country);
                await update.ExecuteNonQueryAsync();
            }

            return (uuid, false);
        });
    }

    /// <summary>
    /// Records an accepted sign-in of a device that showed its token (<paramref name="confirmed"/>) or
    /// whose token may still be handed out. The first one marks the token as issued. One without the
    /// token of a device whose token was issued already hands out a new one, which replaces the one before:
    /// whoever took a token by the uuid alone loses it to the device's own next sign-in. Answers the
    /// device's token generation now, or null when the device showed its token back meanwhile (so none
    /// may be handed out by the uuid alone). The cloud id it carries binds nothing (see <see cref="RegisterAsync"/>).
    /// </summary>
    public Task<long?> RecordSignInAsync(Device device, string? country, long playTime, bool confirmed)
    {
        long now = Now();
        return db.WriteWithoutTransactionAsync<long?>(async connection =>
        {
            await using var command = connection.Command("""
                UPDATE devices SET
                    token_generation = CASE WHEN @confirmed = 0 AND token_issued = 1 THEN token_generation + 1 ELSE token_generation END,
                    token_issued_at  = COALESCE(token_issued_at, @now),
                    token_issued     = 1,
                    token_confirmed  = CASE WHEN @confirmed = 1 THEN 1 ELSE token_confirmed END,
                    last_sign_in     = @now,
                    play_time        = CASE WHEN play_time > @play THEN play_time ELSE @play END,
                    country          = COALESCE(@country, country)
                WHERE uuid = @uuid AND (@confirmed = 1 OR token_confirmed = 0)
                RETURNING token_generation
                """)
                .With("uuid", device.Uuid).With("confirmed", confirmed ? 1 : 0).With("now", now)
                .With("play", playTime).With("country", country);
            return await command.ExecuteScalarAsync() is { } generation and not DBNull ? DbCommands.AsLong(generation) : null;
        });
    }

    /// <summary>
    /// The device has shown its token on a checked call, so from now on only that token signs in; false
    /// when the token it showed was replaced meanwhile.
    /// </summary>
    public Task<bool> ConfirmTokenAsync(string uuid, long generation) =>
        db.WriteWithoutTransactionAsync(connection => ConfirmTokenAsync(connection, uuid, generation));

    /// <summary>The same inside a write of the caller's.</summary>
    public static async Task<bool> ConfirmTokenAsync(DbConnection connection, string uuid, long generation)
    {
        await using var command = connection.Command("""
            UPDATE devices SET token_confirmed = 1
            WHERE uuid = @uuid AND token_issued = 1 AND token_generation = @generation
            """).With("uuid", uuid).With("generation", generation);
        return await command.ExecuteNonQueryAsync() == 1;
    }

    /// <summary>Sets the nickname; false when another device already holds the same name.</summary>
    public async Task<bool> TrySetNickAsync(string uuid, string nick, string nickKey)
    {
        try
        {
            await db.WriteWithoutTransactionAsync(async connection =>
            {
                await using var command = connection.Command("UPDATE devices SET nick = @nick, nick_key = @key WHERE uuid = @uuid")
                    .With("uuid", uuid).With("nick", nick).With("key", nickKey);
                return await command.ExecuteNonQueryAsync();
            });
            return true;
        }
        catch (DbException e) when (db.IsUniqueViolation(e))
        {
            return false;
        }
    }

    /// <summary>
    /// Databases whose nicknames were compared in an older form get every name's key anew, in the order
    /// the devices came. A name that now meets an earlier one keeps showing but reserves nothing.
    /// </summary>
    public void RekeyNicknames() => db.Write(async connection =>
    {
        await db.SerializeAsync(connection, NickKeyVersionKey);
        if (await Database.MetaNumberAsync(connection, NickKeyVersionKey) >= NickKeyVersion)
        {
            return;
        }

        var named = new List<(string Uuid, string Nick)>();
        await using (var read = connection.Command("SELECT uuid, nick FROM devices WHERE nick IS NOT NULL ORDER BY created_at, rowid"))
        await using (var reader = await read.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                named.Add((reader.GetString(0), reader.GetString(1)));
            }
        }

        await Database.ExecuteAsync(connection, "UPDATE devices SET nick_key = NULL");
        foreach (var (uuid, nick) in named)
        {
            // a key an earlier name holds already is left unset (a failed statement would end the transaction on PostgreSQL)
            await using var write = connection.Command("""
                UPDATE devices SET nick_key = @key
                WHERE uuid = @uuid AND NOT EXISTS (SELECT 1 FROM devices WHERE nick_key = @key)
                """).With("key", Profiles.Nicknames.Key(nick)).With("uuid", uuid);
            await write.ExecuteNonQueryAsync();
        }

        await Database.SetMetaNumberAsync(connection, NickKeyVersionKey, NickKeyVersion);
    });

    private static async Task<Device?> FindAsync(DbConnection connection, string uuid)
    {
        await using var command = connection.Command("SELECT " + Columns + " FROM devices WHERE uuid = @uuid").With("uuid", uuid);
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
        {
            return null;
        }

        return new Device(
            reader.GetString(0),
            reader.NullableString(1),
            reader.NullableString(2),
            reader.GetInt64(3) != 0,
            reader.GetInt64(4) != 0,
            reader.NullableString(5),
            reader.GetInt64(6),
            reader.IsDBNull(7) ? null : reader.GetInt64(7),
            reader.GetInt64(8));
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeSeconds();
}
