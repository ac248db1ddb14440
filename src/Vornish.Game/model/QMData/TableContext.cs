using QMDefine;
using Vornish.Engine;

namespace QMData;

/// <summary>
/// The few player-state values that table lookups read (the text language, the world-map stage
/// chosen, the monster table). The player state sets these when it loads the tables; until then
/// the defaults below apply.
/// </summary>
public static class TableContext
{
    private static readonly WorldLocal<Func<QMCountryCode>> s_countryCode = new(DefaultCountryCode);
    public static Func<QMCountryCode> CountryCode { get => s_countryCode.Value; set => s_countryCode.Value = value; }

    private static readonly WorldLocal<Func<(WorldMapDifficultyType difficulty, int world, int stage)>> s_worldStage = new(DefaultWorldStage);
    public static Func<(WorldMapDifficultyType difficulty, int world, int stage)> WorldStage { get => s_worldStage.Value; set => s_worldStage.Value = value; }

    private static readonly WorldLocal<Func<MonsterData?>> s_monsters = new(NoMonsters);
    public static Func<MonsterData?> Monsters { get => s_monsters.Value; set => s_monsters.Value = value; }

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
