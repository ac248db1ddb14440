using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Vornish.Server.Data;

namespace Vornish.Server.Coupons;

internal enum Redemption
{
    Granted,
    Unknown,
    AlreadyUsed,

    /// <summary>The same request again (its reply was lost on the way): the same rewards, nothing used twice.</summary>
    Replayed,
}

/// <summary>
/// Coupon codes and their reward sets. A code with an owner is an automatic reward: only that uuid can
/// redeem it, and until it does the code waits in the uuid's queue.
/// <para>
/// A redemption that names its request keeps its reply: the game gives up on a reply after a few
/// seconds, and the code is used by then. The same request again (same uuid, code and request id)
/// gets the same rewards back, so a reply lost on the way costs the player nothing; any other
/// request for a used code is refused as before, so a code still pays once.
/// </para>
/// </summary>
internal sealed class CouponStore
{
    private const int SqliteConstraint = 19;
    private const int MaxQueueReply = 50;

    private readonly Database db;
    private readonly TimeProvider clock;

    public CouponStore(Database db, TimeProvider clock)
    {
        this.db = db;
        this.clock = clock;
        db.Write(connection => Database.Execute(connection, """
            CREATE TABLE IF NOT EXISTS coupon_replies (
                code       TEXT NOT NULL,
                uuid       TEXT NOT NULL,
                request_id TEXT NOT NULL,
                rewards    TEXT NOT NULL,
                used_at    INTEGER NOT NULL,
                PRIMARY KEY (code, uuid)
            )
            """));
    }

    /// <summary>The id a redemption names its request by: the shape of a device id (the game sends a GUID).</summary>
    public static bool IsRequestId(string? value) => Http.Input.IsUuid(value);

    /// <summary>The form codes are kept and compared in: typed codes ignore case and surrounding blanks.</summary>
    public static string Normalize(string code) => code.Trim().ToUpperInvariant();

    /// <summary>Adds or refreshes a public code from the seed.</summary>
    public void UpsertPublic(string code, string rewardsJson)
    {
        long now = Now();
        db.Write(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = """
                INSERT INTO coupons (code, rewards, owner_uuid, created_at) VALUES ($code, $rewards, NULL, $now)
                ON CONFLICT (code) DO UPDATE SET rewards = excluded.rewards WHERE coupons.owner_uuid IS NULL
                """;
            command.Parameters.AddWithValue("$code", Normalize(code));
            command.Parameters.AddWithValue("$rewards", rewardsJson);
            command.Parameters.AddWithValue("$now", now);
            command.ExecuteNonQuery();
        });
    }

    /// <summary>Queues an automatic reward for one uuid and returns its one-off code.</summary>
    public async Task<string> QueueAsync(string uuid, string rewardsJson)
    {
        string code = "AR" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        long now = Now();
        await db.WriteAsync(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "INSERT INTO coupons (code, rewards, owner_uuid, created_at) VALUES ($code, $rewards, $owner, $now)";
            command.Parameters.AddWithValue("$code", code);
            command.Parameters.AddWithValue("$rewards", rewardsJson);
            command.Parameters.AddWithValue("$owner", uuid);
            command.Parameters.AddWithValue("$now", now);
            command.ExecuteNonQuery();
        });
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

    /// <summary>
    /// Marks the code used by the uuid and hands back its rewards, once per uuid and code; the same
    /// request again (<paramref name="requestId"/> as the first time) is answered with the same rewards.
    /// </summary>
    public Task<(Redemption Outcome, string? RewardsJson)> RedeemAsync(string uuid, string code, string? requestId = null)
    {
        code = Normalize(code);
        if (!IsRequestId(requestId))
        {
            requestId = null;
        }

        long now = Now();
        return db.WriteAsync<(Redemption, string?)>(connection =>
        {
            string rewards;
            using (var find = connection.CreateCommand())
            {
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
                use.CommandText = "INSERT INTO coupon_uses (code, uuid, used_at) VALUES ($code, $uuid, $now)";
                use.Parameters.AddWithValue("$code", code);
                use.Parameters.AddWithValue("$uuid", uuid);
                use.Parameters.AddWithValue("$now", now);
                try
                {
                    use.ExecuteNonQuery();
                }
                catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
                {
                    return Replay(connection, uuid, code, requestId);
                }
            }

            if (requestId is not null)
            {
                using var keep = connection.CreateCommand();
                keep.CommandText = """
                    INSERT OR REPLACE INTO coupon_replies (code, uuid, request_id, rewards, used_at)
                    VALUES ($code, $uuid, $request, $rewards, $now)
                    """;
                keep.Parameters.AddWithValue("$code", code);
                keep.Parameters.AddWithValue("$uuid", uuid);
                keep.Parameters.AddWithValue("$request", requestId);
                keep.Parameters.AddWithValue("$rewards", rewards);
                keep.Parameters.AddWithValue("$now", now);
                keep.ExecuteNonQuery();
            }

            return (Redemption.Granted, rewards);
        });
    }

    // a used code: the rewards kept for this very request, else refused
    private static (Redemption, string?) Replay(SqliteConnection connection, string uuid, string code, string? requestId)
    {
        if (requestId is null)
        {
            return (Redemption.AlreadyUsed, null);
        }

        using var find = connection.CreateCommand();
        find.CommandText = "SELECT rewards FROM coupon_replies WHERE code = $code AND uuid = $uuid AND request_id = $request";
        find.Parameters.AddWithValue("$code", code);
        find.Parameters.AddWithValue("$uuid", uuid);
        find.Parameters.AddWithValue("$request", requestId);
        return find.ExecuteScalar() is string kept ? (Redemption.Replayed, kept) : (Redemption.AlreadyUsed, null);
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeSeconds();
}
