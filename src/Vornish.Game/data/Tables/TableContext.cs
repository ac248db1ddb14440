using QMDefine;

namespace QMData;

/// <summary>
/// The few player-state values that table lookups read (the text language, the world-map stage
/// chosen, the monster table). The player state sets these when it loads the tables; until then
/// the defaults below apply.
/// </summary>
public static class TableContext
{
    public static Func<QMCountryCode> CountryCode { get; set; } = DefaultCountryCode;

    public static Func<(WorldMapDifficultyType difficulty, int world, int stage)> WorldStage { get; set; } = DefaultWorldStage;

    public static Func<MonsterData?> Monsters { get; set; } = NoMonsters;

    public static void Reset()
    {
        CountryCode = DefaultCountryCode;
        WorldStage = DefaultWorldStage;
        Monsters = NoMonsters;
    }

    private static QMCountryCode DefaultCountryCode() => QMCountryCode.KR;

    private static (WorldMapDifficultyType, int, int) DefaultWorldStage() => (WorldMapDifficultyType.Normal, 0, 0);

    private static MonsterData? NoMonsters() => null;
}
