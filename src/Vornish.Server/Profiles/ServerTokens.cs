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
    /// already bound to <see cref="ServerSettings.MaxAccessIdsPerDevice"/> other access ids.
    /// </summary>
    public Task<string?> IssueAsync(string uuid, string player)
    {
        string accessId = AccessIdOf(player, settings.AccessIdSalt);
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        string token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        int maxAccounts = settings.MaxAccessIdsPerDevice;
        long expired = now - settings.ServerTokenLifetimeSeconds;
        return db.WriteAsync<string?>(connection =>
        {
            using (var bound = connection.CreateCommand())
            {
                bound.CommandText = """
                    SELECT COUNT(*), COALESCE(SUM(access_id = $access), 0) FROM device_accounts WHERE uuid = $uuid
                    """;
                bound.Parameters.AddWithValue("$uuid", uuid);
                bound.Parameters.AddWithValue("$access", accessId);
                using var reader = bound.ExecuteReader();
                reader.Read();
                long count = reader.GetInt64(0);
                bool known = reader.GetInt64(1) > 0;
                if (!known && count >= maxAccounts)
                {
                    return null;
                }
            }

            using (var write = connection.CreateCommand())
            {
                write.CommandText = """
                    INSERT INTO device_accounts (uuid, access_id, player, bound_at) VALUES ($uuid, $access, $player, $now)
                    ON CONFLICT (uuid, access_id) DO NOTHING;
                    DELETE FROM server_tokens WHERE uuid = $uuid AND (issued_at <= $expired OR token_hash NOT IN (
                        SELECT token_hash FROM server_tokens WHERE uuid = $uuid ORDER BY issued_at DESC, rowid DESC LIMIT $keep));
                    INSERT INTO server_tokens (token_hash, uuid, player, access_id, issued_at) VALUES ($hash, $uuid, $player, $access, $now);
                    UPDATE devices SET cloud_id = $access WHERE uuid = $uuid;
                    """;
                write.Parameters.AddWithValue("$uuid", uuid);
                write.Parameters.AddWithValue("$access", accessId);
                write.Parameters.AddWithValue("$player", player);
                write.Parameters.AddWithValue("$now", now);
                write.Parameters.AddWithValue("$expired", expired);
                write.Parameters.AddWithValue("$keep", KeptPerDevice - 1);
                write.Parameters.AddWithValue("$hash", Hash(token));
                write.ExecuteNonQuery();
            }

            return token;
        });
    }

    /// <summary>What a presented token proves, or null for one this server never issued or that has expired.</summary>
    public ServerTokenGrant? Find(string? token)
    {
        if (token is not { Length: 64 } || !token.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'))
        {
            return null;
        }

        using var connection = db.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT uuid, player, access_id FROM server_tokens WHERE token_hash = $hash AND issued_at > $expired";
        command.Parameters.AddWithValue("$hash", Hash(token));
        command.Parameters.AddWithValue("$expired", clock.GetUtcNow().ToUnixTimeSeconds() - settings.ServerTokenLifetimeSeconds);
        using var reader = command.ExecuteReader();
        return reader.Read() ? new ServerTokenGrant(reader.GetString(0), reader.GetString(1), reader.GetString(2)) : null;
    }

    private static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(token)));
}
