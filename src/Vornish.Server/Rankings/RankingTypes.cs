namespace Vornish.Server.Rankings;

/// <summary>The ranking lists: one per dungeon type, by the type's name, and the total of all floors.</summary>
internal static class RankingTypes
{
    public const string Total = "TotalRanking";

    /// <summary>The world map's last stage ordinal: three difficulties of ten worlds of twenty stages.</summary>
    public const int LastWorldStage = 3 * 10 * 20;

    // In the game's dungeon-type order.
    public static readonly string[] Dungeons =
    [
        "NormalDungeon1", "NormalDungeon2", "NormalDungeon3", "RebirthDungeon", "MagicDungeon",
        "GoldDungeon", "FireDungeon", "WaterDungeon", "ThunderDungeon", "EarthDungeon", "DarkDungeon",
        "LightDungeon", "NoneDungeon", "TreasureDungeon", "WorldDungeon", "DragonRaid",
    ];

    private static readonly HashSet<string> Known = new(Dungeons.Append(Total), StringComparer.Ordinal);

    public static bool IsKnown(string? type) => type is not null && Known.Contains(type);

    /// <summary>
    /// The highest value the game can rank in a dungeon list: a floor or stage is a 32-bit count, the world
    /// map has <see cref="LastWorldStage"/> stages, and the dragon raid ranks nothing (the game never
    /// raises its record). The total is never taken from a player: the server adds it up.
    /// </summary>
    public static long Highest(string type) => type switch
    {
        "WorldDungeon" => LastWorldStage,
        "DragonRaid" => 0,
        _ => int.MaxValue,
    };
}
