using System.Data.Common;
using System.Security.Cryptography;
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
internal sealed class CouponStore(Database db, TimeProvider clock)
{
    private const int MaxQueueReply = 50;

    /// <summary>The id a redemption names its request by: the shape of a device id (the game sends a GUID).</summary>
    public static bool IsRequestId(string? value) => Http.Input.IsUuid(value);

    /// <summary>The form codes are kept and compared in: typed codes ignore case and surrounding blanks.</summary>
    public static string Normalize(string code) => code.Trim().ToUpperInvariant();

    /// <summary>Adds or refreshes a public code from the seed.</summary>
    public void UpsertPublic(string code, string rewardsJson)
    {
        long now = Now();
        db.Write(async connection =>
        {
            await using var command = connection.Command("""
                INSERT INTO coupons (code, rewards, owner_uuid, created_at) VALUES (@code, @rewards, NULL, @now)
                ON CONFLICT (code) DO UPDATE SET rewards = excluded.rewards WHERE coupons.owner_uuid IS NULL
                """).With("code", Normalize(code)).With("rewards", rewardsJson).With("now", now);
            await command.ExecuteNonQueryAsync();
        });
    }

    /// <summary>Queues an automatic reward for one uuid and returns its one-off code.</summary>
    public async Task<string> QueueAsync(string uuid, string rewardsJson)
    {
        string code = NewQueuedCode();
        long now = Now();
        await db.WriteWithoutTransactionAsync(connection => QueueAsync(connection, uuid, code, rewardsJson, now));
        return code;
    }

    /// <summary>A one-off code for an automatic reward.</summary>
    public static string NewQueuedCode() => "AR" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    /// <summary>The same inside a write of the caller's (a new device's welcome rewards go with the device).</summary>
    public static async Task<int> QueueAsync(DbConnection connection, string uuid, string code, string rewardsJson, long now)
    {
        await using var command = connection.Command("INSERT INTO coupons (code, rewards, owner_uuid, created_at) VALUES (@code, @rewards, @owner, @now)")
            .With("code", code).With("rewards", rewardsJson).With("owner", uuid).With("now", now);
        return await command.ExecuteNonQueryAsync();
    }

    /// <summary>The codes still waiting for a uuid, oldest first.</summary>
    public async Task<List<string>> PendingAsync(string uuid)
    {
        await using var connection = await db.ConnectAsync();
        await using var command = connection.Command("""
            SELECT c.code FROM coupons c
            WHERE c.owner_uuid = @uuid
              AND NOT EXISTS (SELECT 1 FROM coupon_uses u WHERE u.code = c.code AND u.uuid = @uuid)
            ORDER BY c.created_at, c.rowid
            LIMIT @limit
            """).With("uuid", uuid).With("limit", MaxQueueReply);
        var codes = new List<string>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            codes.Add(reader.GetString(0));
        }

        return codes;
    }

    /// <summary>
    /// Marks the code used by the uuid and hands back its rewards, once per uuid and code; the same
    /// request again (<paramref name="requestId"/> as the first time) is answered with the same rewards.
    /// The use's key (code and uuid) decides every race: of redemptions at once, in one process or in
    /// several, exactly one inserts it.
    /// </summary>
    public Task<(Redemption Outcome, string? RewardsJson)> RedeemAsync(string uuid, string code, string? requestId = null)
    {
        code = Normalize(code);
        if (!IsRequestId(requestId))
        {
            requestId = null;
        }

        long now = Now();
        return db.WriteAsync<(Redemption, string?)>(async connection =>
        {
            string rewards;
            await using (var find = connection.Command("SELECT rewards, owner_uuid FROM coupons WHERE code = @code").With("code", code))
            await using (var reader = await find.ExecuteReaderAsync())
            {
                if (!await reader.ReadAsync())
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

            await using (var use = connection.Command("""
                INSERT INTO coupon_uses (code, uuid, used_at) VALUES (@code, @uuid, @now)
                ON CONFLICT (code, uuid) DO NOTHING
                """).With("code", code).With("uuid", uuid).With("now", now))
            {
                if (await use.ExecuteNonQueryAsync() == 0)
                {
                    return await Replay(connection, uuid, code, requestId);
                }
            }

            if (requestId is not null)
            {
                await using var keep = connection.Command("""
                    INSERT INTO coupon_replies (code, uuid, request_id, rewards, used_at)
                    VALUES (@code, @uuid, @request, @rewards, @now)
                    ON CONFLICT (code, uuid) DO UPDATE SET
                        request_id = excluded.request_id, rewards = excluded.rewards, used_at = excluded.used_at
                    """).With("code", code).With("uuid", uuid).With("request", requestId).With("rewards", rewards).With("now", now);
                await keep.ExecuteNonQueryAsync();
            }

            return (Redemption.Granted, rewards);
        });
    }

    // a used code: the rewards kept for this very request, else refused
    private static async Task<(Redemption, string?)> Replay(DbConnection connection, string uuid, string code, string? requestId)
    {
        if (requestId is null)
        {
            return (Redemption.AlreadyUsed, null);
        }

        await using var find = connection.Command("SELECT rewards FROM coupon_replies WHERE code = @code AND uuid = @uuid AND request_id = @request")
            .With("code", code).With("uuid", uuid).With("request", requestId);
        return await find.ExecuteScalarAsync() is string kept ? (Redemption.Replayed, kept) : (Redemption.AlreadyUsed, null);
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeSeconds();
}
