using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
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
internal sealed class OfferwallStore
{
    private const int SqliteConstraint = 19;

    /// <summary>The offers of the stand-in provider, in the order its screen lists them.</summary>
    public static readonly IReadOnlyList<Offer> Offers =
    [
        new("stand-in-puzzle", "Install the stand-in puzzle game", 15),
        new("stand-in-survey", "Answer a three-question stand-in survey", 5),
        new("stand-in-trailer", "Watch a stand-in trailer to the end", 3),
        new("stand-in-level", "Reach level 5 in the stand-in racing game", 30),
    ];

    private readonly Database _db;
    private readonly TimeProvider _clock;

    public OfferwallStore(Database db, TimeProvider clock)
    {
        _db = db;
        _clock = clock;
        db.Write(connection => Database.Execute(connection, """
            CREATE TABLE IF NOT EXISTS offerwall_credits (
                id         INTEGER PRIMARY KEY AUTOINCREMENT,
                uuid       TEXT NOT NULL,
                offer      TEXT NOT NULL,
                stones     INTEGER NOT NULL,
                created_at INTEGER NOT NULL,
                claim      TEXT,
                paid_at    INTEGER,
                UNIQUE (uuid, offer)
            );
            CREATE INDEX IF NOT EXISTS offerwall_credits_unpaid ON offerwall_credits (uuid, paid_at);
            """));
    }

    public static Offer? Find(string? id) => Offers.FirstOrDefault(o => o.Id == id);

    /// <summary>The offers this device has completed.</summary>
    public HashSet<string> Completed(string uuid)
    {
        using var connection = _db.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT offer FROM offerwall_credits WHERE uuid = $uuid";
        command.Parameters.AddWithValue("$uuid", uuid);
        var done = new HashSet<string>(StringComparer.Ordinal);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            done.Add(reader.GetString(0));
        }

        return done;
    }

    /// <summary>Records the offer's credit; false when the device has completed it before.</summary>
    public Task<bool> CompleteAsync(string uuid, Offer offer)
    {
        long now = _clock.GetUtcNow().ToUnixTimeSeconds();
        return _db.WriteAsync(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "INSERT INTO offerwall_credits (uuid, offer, stones, created_at) VALUES ($uuid, $offer, $stones, $now)";
            command.Parameters.AddWithValue("$uuid", uuid);
            command.Parameters.AddWithValue("$offer", offer.Id);
            command.Parameters.AddWithValue("$stones", offer.Stones);
            command.Parameters.AddWithValue("$now", now);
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
    }

    /// <summary>
    /// One claim: first the credits of <paramref name="granted"/> (the claim id the game says it has
    /// granted, null for none) are marked paid, then every credit still unpaid is handed out under a
    /// new claim id.
    /// </summary>
    public Task<Claim> ClaimAsync(string uuid, string? granted)
    {
        long now = _clock.GetUtcNow().ToUnixTimeSeconds();
        return _db.WriteAsync(connection =>
        {
            if (granted is not null)
            {
                using var paid = connection.CreateCommand();
                paid.CommandText = "UPDATE offerwall_credits SET paid_at = $now WHERE uuid = $uuid AND claim = $claim AND paid_at IS NULL";
                paid.Parameters.AddWithValue("$now", now);
                paid.Parameters.AddWithValue("$uuid", uuid);
                paid.Parameters.AddWithValue("$claim", granted);
                paid.ExecuteNonQuery();
            }

            long stones;
            using (var due = connection.CreateCommand())
            {
                due.CommandText = "SELECT COALESCE(SUM(stones), 0) FROM offerwall_credits WHERE uuid = $uuid AND paid_at IS NULL";
                due.Parameters.AddWithValue("$uuid", uuid);
                stones = (long)due.ExecuteScalar()!;
            }

            string id = "";
            if (stones > 0)
            {
                id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
                using var hand = connection.CreateCommand();
                hand.CommandText = "UPDATE offerwall_credits SET claim = $claim WHERE uuid = $uuid AND paid_at IS NULL";
                hand.Parameters.AddWithValue("$claim", id);
                hand.Parameters.AddWithValue("$uuid", uuid);
                hand.ExecuteNonQuery();
            }

            return new Claim(stones, id);
        });
    }
}
