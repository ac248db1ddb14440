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
        var data = Path.Combine(FindContent(), "Data");
        _files = Directory.GetFiles(data).ToDictionary(f => "Data/" + Path.GetFileName(f), File.ReadAllBytes);
        QMDataFile.Loader = path => _files.TryGetValue(path, out var b) ? b : null;
    }

    [Benchmark]
    public int LoadAllTables()
    {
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
        return rows;
    }

    /// <summary>The content next to the benchmark, or else the game's build output.</summary>
    private static string FindContent()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "Content");
        if (File.Exists(Path.Combine(here, "Data", "Weapon")))
        {
            return here;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            foreach (var candidate in new[] { "bench/Vornish.Bench/bin/Release/net10.0/Content", "src/Vornish.Game/bin/Release/net10.0/Content", "src/Vornish.Game/bin/Debug/net10.0/Content" })
            {
                var path = Path.Combine(dir.FullName, candidate);
                if (File.Exists(Path.Combine(path, "Data", "Weapon")))
                {
                    return path;
                }
            }
        }
        throw new DirectoryNotFoundException("no built content found; build the game first");
    }
}
