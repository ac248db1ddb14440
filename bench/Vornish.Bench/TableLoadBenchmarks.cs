/*
 * Times loading the design tables and counts the memory allocated. Setup runs before the
 * measurements, reads the files into a dictionary and points the static QMDataFile.Loader at it.
 * LoadAllTables then fills new table objects from those bytes, keeping disk reads out of the
 * result.
 */
using BenchmarkDotNet.Attributes;
using QMData;

namespace Vornish.Bench;

/// <summary>Start-up cost of the design data: all 28 tables read from bytes already in memory.</summary>
[MemoryDiagnoser]
public class TableLoadBenchmarks
{
    private Dictionary<string, byte[]> _files = [];

    [GlobalSetup]
    public void Setup()
    {
        var data = Path.Combine(BenchContent.Find(), "Data");
        // Keys are case-sensitive and use a forward slash on any platform; files in subfolders are
        // not picked up.
        _files = Directory.GetFiles(data).ToDictionary(f => "Data/" + Path.GetFileName(f), File.ReadAllBytes);
        QMDataFile.Loader = path => _files.TryGetValue(path, out var b) ? b : null;
    }

    [Benchmark]
    public int LoadAllTables()
    {
        // Built inside the benchmark, so constructor cost is measured too.
        QMDataFile[] tables =
        [
            new Weapon(), new WeaponLevelData(), new SkillData(), new RuneData(), new LegendWeaponData(), new MonsterData(),
            new DungeonMonsterData(), new WeeklyDungeonData(), new TreasureDungeonData(), new WorldMapData(),
            new WorldMonsterData(), new WorldRewardData(), new DragonRaidData(), new DungeonDropPerData(), new VillageData(),
            new VillageAbilityData(), new VillageHeroData(), new HeroJobData(), new MagicStoneStore(), new GambleStore(),
            new ItemStore(), new TicketStore(), new PackageStore(), new DailyRewardData(), new GuideMissionData(),
            new AchievementData(), new GPAchivementData(), new TextData(),
        ];
        var rows = 0;
        foreach (var t in tables)
        {
            t.LoadAll();
            rows += t.RowCount;
        }
        // Returning the sum lets BenchmarkDotNet consume it.
        return rows;
    }
}
