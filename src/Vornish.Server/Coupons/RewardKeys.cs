/*
 * Checks reward sets against a fixed table of key names and turns them back into JSON text. Parse
 * reads a JSON object into an ordered list of pairs, and ToJson writes such a list out again. Both
 * static sets are filled once, when the class is initialized, and are only read afterwards.
 */
using System.Text.Json;

namespace Vornish.Server.Coupons;

/// <summary>
/// The reward keys a coupon reply may carry: exactly the ones the game grants. Gold and the building
/// scores are 64-bit amounts, the rest 32-bit.
/// </summary>
internal static class RewardKeys
{
    private static readonly HashSet<string> Wide =
    [
        "Gold", "BRebirthScore", "BLegendLabeScore", "BAttributeLabScore", "BSpiritHouseScore",
        "BForgeHouseScore", "BMarketScore", "BHeroHouseScore",
    ];

    /// <summary>
    /// Must stay below Wide: static initializers run in textual order, and BuildAll reads Wide,
    /// which would still be null if this field came first.
    /// </summary>
    private static readonly HashSet<string> All = BuildAll();

    /// <summary>
    /// Case counts: "Gold" is known, "gold" is not.
    /// </summary>
    public static bool IsKnown(string key) => All.Contains(key);

    public static int Count => All.Count;

    /// <summary>
    /// Reads a reward object ({"Gold": 1000, "DDR": 0, ...}) in document order. Unknown keys, amounts that
    /// are not whole numbers, negative amounts and 32-bit keys beyond their range are errors.
    /// </summary>
    public static List<KeyValuePair<string, long>> Parse(JsonElement rewards)
    {
        if (rewards.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("a reward set must be a JSON object");
        }

        var list = new List<KeyValuePair<string, long>>();
        foreach (var member in rewards.EnumerateObject())
        {
            if (!IsKnown(member.Name))
            {
                throw new FormatException($"unknown reward key \"{member.Name}\"");
            }

            // The kind is tested first because TryGetInt64 throws on anything but a number. It
            // answers false for 1.5 and for values beyond 64 bits; 0 is accepted.
            if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt64(out long amount) || amount < 0)
            {
                throw new FormatException($"reward \"{member.Name}\" needs a whole amount of 0 or more");
            }

            // MagicStone may be 2147483647 but not 2147483648, while Gold may go up to the 64-bit
            // maximum.
            if (!Wide.Contains(member.Name) && amount > int.MaxValue)
            {
                throw new FormatException($"reward \"{member.Name}\" is a 32-bit amount");
            }

            list.Add(new(member.Name, amount));
        }

        return list;
    }

    /// <summary>
    /// Checks nothing itself: keys and amounts are written as given, in the order given, so pairs
    /// should come from Parse.
    /// </summary>
    public static string ToJson(IEnumerable<KeyValuePair<string, long>> rewards)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed; disposing it at the end of this block
        // puts everything into the buffer before the buffer is read below.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, amount) in rewards)
            {
                writer.WriteNumber(key, amount);
            }

            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static HashSet<string> BuildAll()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal)
        {
            "Gold", "MagicStone", "RPoint", "MPowder",
            "FireStone", "WaterStone", "ThunderStone", "EarthStone", "DarkStone", "LightStone", "NeutralStone",
            "AutoGetBuff",
            "NGambleTicket", "BGambleTicket", "DungeonTicket",
            "PackageReset", "AutoRepair", "AutoManage",
            "TreasureTicket", "GoldTicket", "NormalRune", "BestRune", "RuneTicket",
            "MinusGold", "MinusMS", "WorldStage", "DDR",
        };
        // Five names with levels 1 to 5 give 25 keys, GoldBuff1 to SpeedUpBuff5.
        foreach (string buff in new[] { "GoldBuff", "PartyExpBuff", "AutoSkillBuff", "AttUpBuff", "SpeedUpBuff" })
        {
            for (int d = 1; d <= 5; d++)
            {
                keys.Add(buff + d);
            }
        }

        for (int n = 1; n <= 6; n++)
        {
            keys.Add($"Define{n}Ticket");
        }

        // Hammers start at 3, so Hammer1 and Hammer2 are unknown keys.
        for (int n = 3; n <= 6; n++)
        {
            keys.Add($"Hammer{n}");
        }

        // Adds the 64-bit keys, so a new one needs an entry in Wide only. Gold is in both lists
        // and the set keeps it once.
        keys.UnionWith(Wide);
        return keys;
    }
}
