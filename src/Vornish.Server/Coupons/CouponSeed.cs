/*
 * Builds the coupon seed in memory, in two passes over the same two collections. Load creates an
 * empty instance and hands each enabled source to Read, the built-in one first and the settings'
 * file second. Read checks the shape of the JSON, and Parse passes each reward set to RewardKeys,
 * whose result is stored as JSON text. A source that fails its checks stops Load with an
 * exception, so no partly read seed is returned.
 */
using System.Text.Json;

namespace Vornish.Server.Coupons;

/// <summary>
/// Coupon codes to try, and the reward sets queued for every new player. Read from the built-in seed
/// and from an optional file of the same shape:
/// {"coupons": {"CODE": {"Gold": 1000}}, "newPlayerRewards": [{"MagicStone": 100}]}.
/// </summary>
internal sealed class CouponSeed
{
    /// <summary>
    /// Keys are codes already put through CouponStore.Normalize, so an ordinal comparison is
    /// enough; values are the JSON text RewardKeys.ToJson wrote.
    /// </summary>
    public Dictionary<string, string> Coupons { get; } = new(StringComparer.Ordinal);

    public List<string> NewPlayerRewards { get; } = [];

    public static CouponSeed Load(ServerSettings settings)
    {
        var seed = new CouponSeed();
        if (settings.UseDefaultSeed)
        {
            using var stream = typeof(CouponSeed).Assembly.GetManifestResourceStream("Vornish.Server.Coupons.seed.json")
                ?? throw new InvalidOperationException("The built-in coupon seed is missing from the server assembly.");
            seed.Read(stream, "the built-in seed");
        }

        // Read second so that the file wins where both name a code: with Gold 1000 built in and
        // Gold 5 in the file, 5 remains. New-player reward sets are appended instead, the file's
        // after the built-in ones.
        if (!string.IsNullOrEmpty(settings.SeedFile))
        {
            using var stream = File.OpenRead(settings.SeedFile);
            seed.Read(stream, settings.SeedFile);
        }

        return seed;
    }

    private void Read(Stream stream, string origin)
    {
        try
        {
            // A property repeated within one object is a JsonException here. Codes that differ
            // only in case or blanks pass this check and meet at Normalize, where the later one
            // replaces the earlier.
            using var document = JsonDocument.Parse(stream, new JsonDocumentOptions { AllowDuplicateProperties = false });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the top level must be a JSON object");
            }

            if (root.TryGetProperty("coupons", out var coupons))
            {
                if (coupons.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException("\"coupons\" must be an object of codes");
                }

                foreach (var coupon in coupons.EnumerateObject())
                {
                    string code = CouponStore.Normalize(coupon.Name);
                    // Measured after normalizing, so a name made only of blanks counts as length 0
                    // and is refused.
                    if (code.Length is 0 or > Http.Input.MaxCouponLength)
                    {
                        throw new FormatException($"coupon code \"{coupon.Name}\" must have 1 to {Http.Input.MaxCouponLength} characters");
                    }

                    Coupons[code] = RewardKeys.ToJson(Parse(coupon.Value, coupon.Name));
                }
            }

            if (root.TryGetProperty("newPlayerRewards", out var rewards))
            {
                if (rewards.ValueKind != JsonValueKind.Array)
                {
                    throw new FormatException("\"newPlayerRewards\" must be an array of reward sets");
                }

                foreach (var set in rewards.EnumerateArray())
                {
                    NewPlayerRewards.Add(RewardKeys.ToJson(Parse(set, "newPlayerRewards")));
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            throw new InvalidDataException($"Coupon seed {origin} is not valid: {e.Message}", e);
        }
    }

    private static List<KeyValuePair<string, long>> Parse(JsonElement rewards, string where)
    {
        try
        {
            return RewardKeys.Parse(rewards);
        }
        catch (FormatException e)
        {
            // Stays a FormatException because Read's catch filter looks for that type; the prefix
            // tells which code or list holds the bad set.
            throw new FormatException($"{where}: {e.Message}", e);
        }
    }
}
