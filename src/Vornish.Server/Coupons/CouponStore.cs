using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Vornish.Server.Data;

namespace Vornish.Server.Coupons;

internal enum Redemption
{
    Granted,
    Unknown,
    AlreadyUsed,
}

/// <summary>
/// Coupon codes and their reward sets. A code with an owner is an automatic reward: only that uuid can
/// redeem it, and until it does the code waits in the uuid's queue.
/// </summary>
internal sealed class CouponStore(Database db, TimeProvider clock)
{
    private const int SqliteConstraint = 19;
    private const int MaxQueueReply = 50;

    /// <summary>The form codes are kept and compared in: typed codes ignore case and surrounding blanks.</summary>
    public static string Normalize(string code) => code.Trim().ToUpperInvariant();

    /// <summary>Adds or refreshes a public code from the seed.</summary>
    public void UpsertPublic(string code, string rewardsJson)
    {
        using var connection = db.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO coupons (code, rewards, owner_uuid, created_at) VALUES ($code, $rewards, NULL, $now)
            ON CONFLICT (code) DO UPDATE SET rewards = excluded.rewards WHERE coupons.owner_uuid IS NULL
            """;
        command.Parameters.AddWithValue("$code", Normalize(code));
        command.Parameters.AddWithValue("$rewards", rewardsJson);
        command.Parameters.AddWithValue("$now", Now());
        command.ExecuteNonQuery();
    }

    /// <summary>Queues an automatic reward for one uuid and returns its one-off code.</summary>
    public string Queue(string uuid, string rewardsJson)
    {
        string code = "AR" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        using var connection = db.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO coupons (code, rewards, owner_uuid, created_at) VALUES ($code, $rewards, $owner, $now)";
        command.Parameters.AddWithValue("$code", code);
        command.Parameters.AddWithValue("$rewards", rewardsJson);
        command.Parameters.AddWithValue("$owner", uuid);
        command.Parameters.AddWithValue("$now", Now());
        command.ExecuteNonQuery();
        return code;
    }

    /// <summary>The codes still waiting for a uuid, oldest first.</summary>
    public List<string> Pending(string uuid)
    {
        using var connection = db.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT c.code FROM coupons c
            WHERE c.owner_uuid = $uuid
              AND NOT EXISTS (SELECT 1 FROM coupon_uses u WHERE u.code = c.code AND u.uuid = $uuid)
            ORDER BY c.created_at, c.rowid
            LIMIT $limit
            """;
        command.Parameters.AddWithValue("$uuid", uuid);
        command.Parameters.AddWithValue("$limit", MaxQueueReply);
        var codes = new List<string>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            codes.Add(reader.GetString(0));
        }

        return codes;
    }

    /// <summary>Marks the code used by the uuid and hands back its rewards, once per uuid and code.</summary>
    public (Redemption Outcome, string? RewardsJson) Redeem(string uuid, string code)
    {
        code = Normalize(code);
        using var connection = db.Connect();
        using var tx = connection.BeginTransaction();
        string rewards;
        using (var find = connection.CreateCommand())
        {
            find.Transaction = tx;
            find.CommandText = "SELECT rewards, owner_uuid FROM coupons WHERE code = $code";
            find.Parameters.AddWithValue("$code", code);
            using var reader = find.ExecuteReader();
            if (!reader.Read())
            {
                return (Redemption.Unknown, null);
            }

            if (!reader.IsDBNull(1) && reader.GetString(1) != uuid)
            {
                // Someone else's automatic reward: not a code this player can know.
                return (Redemption.Unknown, null);
            }

            rewards = reader.GetString(0);
        }

        using (var use = connection.CreateCommand())
        {
            use.Transaction = tx;
            use.CommandText = "INSERT INTO coupon_uses (code, uuid, used_at) VALUES ($code, $uuid, $now)";
            use.Parameters.AddWithValue("$code", code);
            use.Parameters.AddWithValue("$uuid", uuid);
            use.Parameters.AddWithValue("$now", Now());
            try
            {
                use.ExecuteNonQuery();
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
            {
                return (Redemption.AlreadyUsed, null);
            }
        }

        tx.Commit();
        return (Redemption.Granted, rewards);
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeSeconds();
}
