using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Vornish.Server.Data;

namespace Vornish.Server.Profiles;

/// <summary>What a server token proves: the device it was issued to and the game-services player behind it.</summary>
internal sealed record ServerTokenGrant(string Uuid, string Player, string AccessId);

/// <summary>
/// The server tokens of the "profiles/auth" exchange. A token is issued to one device for one
/// game-services player (whose authorisation code the device presented), and so for the cloud access id
/// that player's id derives to; the cloud save of that access id is served and overwritten only under
/// such a token. Only the tokens' hashes are kept.
/// </summary>
internal sealed class ServerTokens(Database db, TimeProvider clock, ServerSettings settings)
{
    /// <summary>Tokens a device keeps at once: a renewal must not fail a transfer that set out under the previous one.</summary>
    public const int KeptPerDevice = 4;

    /// <summary>The access id the game derives from a player id: SHA-1 of "id_salt_vornishg" in lowercase hex.</summary>
    public static string AccessIdOf(string player, string salt) =>
        Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(player + "_" + salt + "_vornishg")));

    /// <summary>
    /// Binds the device to the player's access id and issues a token for both; null when the device is
    /// already bound to <see cref="ServerSettings.MaxAccessIdsPerDevice"/> other access ids. Inside a
    /// write of the caller's (the exchange uses the code and binds the device in one).
    /// </summary>
    public async Task<string?> IssueAsync(DbConnection connection, string uuid, string player)
    {
        string accessId = AccessIdOf(player, settings.AccessIdSalt);
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        string token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        int maxAccounts = settings.MaxAccessIdsPerDevice;
        long expired = now - settings.ServerTokenLifetimeSeconds;
        // the bound is counted and kept in one go, also by processes binding the same device at once
        await db.SerializeAsync(connection, "device-accounts:" + uuid);
        await using (var bound = connection.Command("""
            SELECT COUNT(*), COALESCE(SUM(CASE WHEN access_id = @access THEN 1 ELSE 0 END), 0) FROM device_accounts WHERE uuid = @uuid
            """).With("uuid", uuid).With("access", accessId))
        await using (var reader = await bound.ExecuteReaderAsync())
        {
            await reader.ReadAsync();
            long count = reader.GetInt64(0);
            bool known = reader.GetInt64(1) > 0;
            if (!known && count >= maxAccounts)
            {
                return null;
            }
        }

        await using (var write = connection.Command("""
            INSERT INTO device_accounts (uuid, access_id, player, bound_at) VALUES (@uuid, @access, @player, @now)
            ON CONFLICT (uuid, access_id) DO NOTHING;
            DELETE FROM server_tokens WHERE uuid = @uuid AND (issued_at <= @expired OR token_hash NOT IN (
                SELECT token_hash FROM server_tokens WHERE uuid = @uuid ORDER BY issued_at DESC, rowid DESC LIMIT @keep));
            INSERT INTO server_tokens (token_hash, uuid, player, access_id, issued_at) VALUES (@hash, @uuid, @player, @access, @now);
            UPDATE devices SET cloud_id = @access WHERE uuid = @uuid;
            """)
            .With("uuid", uuid).With("access", accessId).With("player", player).With("now", now)
            .With("expired", expired).With("keep", KeptPerDevice - 1).With("hash", Hash(token)))
        {
            await write.ExecuteNonQueryAsync();
        }

        return token;
    }

    /// <summary>What a presented token proves, or null for one this server never issued or that has expired.</summary>
    public async Task<ServerTokenGrant?> FindAsync(string? token)
    {
        if (token is not { Length: 64 } || !token.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'))
        {
            return null;
        }

        await using var connection = await db.ConnectAsync();
        await using var command = connection.Command("SELECT uuid, player, access_id FROM server_tokens WHERE token_hash = @hash AND issued_at > @expired")
            .With("hash", Hash(token)).With("expired", clock.GetUtcNow().ToUnixTimeSeconds() - settings.ServerTokenLifetimeSeconds);
        await using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? new ServerTokenGrant(reader.GetString(0), reader.GetString(1), reader.GetString(2)) : null;
    }

    private static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(token)));
}
