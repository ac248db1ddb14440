using System.Security.Cryptography;
using Vornish.Server.Data;

namespace Vornish.Server.Offerwall;

/// <summary>One offer of the stand-in offerwall: what the player is asked to do and the magic stones it credits.</summary>
internal sealed record Offer(string Id, string Title, int Stones);

/// <summary>What a claim hands out: the magic stones due and the id the next claim confirms them with ("" for none).</summary>
internal readonly record struct Claim(long Stones, string Id);

/// <summary>
/// The offerwall's credits. Completing an offer records a credit (each offer once per device); a claim
/// hands every unpaid credit out under a fresh claim id, and a credit is marked paid only when a later
/// claim of the same device names that id back. A reply the game never received names nothing, so its
/// credits are handed out again by the next claim, under a new id: paid at least once, and once only,
/// as long as the game names back only what it granted.
/// </summary>
internal sealed class OfferwallStore(Database db, TimeProvider clock)
{
    /// <summary>The offers of the stand-in provider, in the order its screen lists them.</summary>
    public static readonly IReadOnlyList<Offer> Offers =
    [
        new("stand-in-puzzle", "Install the stand-in puzzle game", 15),
        new("stand-in-survey", "Answer a three-question stand-in survey", 5),
        new("stand-in-trailer", "Watch a stand-in trailer to the end", 3),
        new("stand-in-level", "Reach level 5 in the stand-in racing game", 30),
    ];

    public static Offer? Find(string? id) => Offers.FirstOrDefault(o => o.Id == id);

    /// <summary>The offers this device has completed.</summary>
    public async Task<HashSet<string>> CompletedAsync(string uuid)
    {
        await using var connection = await db.ConnectAsync();
        await using var command = connection.Command("SELECT offer FROM offerwall_credits WHERE uuid = @uuid").With("uuid", uuid);
        var done = new HashSet<string>(StringComparer.Ordinal);
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            done.Add(reader.GetString(0));
        }

        return done;
    }

    /// <summary>Records the offer's credit; false when the device has completed it before.</summary>
    public Task<bool> CompleteAsync(string uuid, Offer offer)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        return db.WriteAsync(async connection =>
        {
            await using var command = connection.Command("""
                INSERT INTO offerwall_credits (uuid, offer, stones, created_at) VALUES (@uuid, @offer, @stones, @now)
                ON CONFLICT (uuid, offer) DO NOTHING
                """).With("uuid", uuid).With("offer", offer.Id).With("stones", (long)offer.Stones).With("now", now);
            return await command.ExecuteNonQueryAsync() == 1;
        });
    }

    /// <summary>
    /// One claim: first the credits of <paramref name="granted"/> (the claim id the game says it has
    /// granted, null for none) are marked paid, then every credit still unpaid is handed out under a
    /// new claim id. The claims of one device run one after the other, in any process.
    /// </summary>
    public Task<Claim> ClaimAsync(string uuid, string? granted)
    {
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        return db.WriteAsync(async connection =>
        {
            await db.SerializeAsync(connection, "offerwall:" + uuid);
            if (granted is not null)
            {
                await using var paid = connection.Command("UPDATE offerwall_credits SET paid_at = @now WHERE uuid = @uuid AND claim = @claim AND paid_at IS NULL")
                    .With("now", now).With("uuid", uuid).With("claim", granted);
                await paid.ExecuteNonQueryAsync();
            }

            long stones;
            await using (var due = connection.Command("SELECT COALESCE(SUM(stones), 0) FROM offerwall_credits WHERE uuid = @uuid AND paid_at IS NULL").With("uuid", uuid))
            {
                stones = DbCommands.AsLong(await due.ExecuteScalarAsync());
            }

            string id = "";
            if (stones > 0)
            {
                id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
                await using var hand = connection.Command("UPDATE offerwall_credits SET claim = @claim WHERE uuid = @uuid AND paid_at IS NULL")
                    .With("claim", id).With("uuid", uuid);
                await hand.ExecuteNonQueryAsync();
            }

            return new Claim(stones, id);
        });
    }
}
