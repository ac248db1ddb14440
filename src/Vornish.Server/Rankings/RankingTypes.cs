namespace Vornish.Server.Rankings;

/// <summary>The ranking lists: one per dungeon type, by the type's name, and the total of all floors.</summary>
internal static class RankingTypes
{
    public const string Total = "TotalRanking";

    // In the game's dungeon-type order.
    public static readonly string[] Dungeons =
    [
        "NormalDungeon1", "NormalDungeon2", "NormalDungeon3", "RebirthDungeon", "MagicDungeon",
        "GoldDungeon", "FireDungeon", "WaterDungeon", "ThunderDungeon", "EarthDungeon", "DarkDungeon",
        "LightDungeon", "NoneDungeon", "TreasureDungeon", "WorldDungeon", "DragonRaid",
    ];

    private static readonly HashSet<string> Known = new(Dungeons.Append(Total), StringComparer.Ordinal);

    public static bool IsKnown(string? type) => type is not null && Known.Contains(type);
}
