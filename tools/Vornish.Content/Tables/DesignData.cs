/*
 * Assembles tables and texts once per content folder and hands the same instance to later callers.
 * Load guards a cache with a lock and calls Build on a miss. Build loads the authored texts, runs
 * the generators, which read those texts and add names to a second set, then reads the authored
 * tables and merges both text sets. TextTable turns the merged texts into a table on demand, apart
 * from Tables.
 */
using Vornish.Content.Tables.Generators;
using Vornish.Content.Texts;

namespace Vornish.Content.Tables;

/// <summary>
/// The whole design data in memory: the 27 tables (authored TSV under content/tables, the rest
/// generated) and every text (authored TSV under content/text plus the generated names).
/// </summary>
public sealed class DesignData
{
    /// <summary>Tables authored by hand, by file name under content/tables.</summary>
    public static readonly IReadOnlyList<TableSchema> AuthoredTables =
    [
        Schemas.Village, Schemas.VillageAbility, Schemas.VillageHero, Schemas.VillageHeroJob, Schemas.MagicStoneStore,
        Schemas.GambleStore, Schemas.ItemStore, Schemas.TicketStore, Schemas.PackageStore, Schemas.DailyReward,
        Schemas.GuideMission, Schemas.Achievement, Schemas.GoogleAchievement, Schemas.WorldReward,
    ];

    /// <summary>
    /// Keyed by full path and never emptied, so edits to the content files are not seen until the
    /// process restarts.
    /// </summary>
    private static readonly Dictionary<string, DesignData> Cache = new(StringComparer.Ordinal);
    private static readonly Lock CacheLock = new();

    private DesignData(Dictionary<string, Table> tables, TextSet texts)
    {
        Tables = tables;
        Texts = texts;
    }

    public IReadOnlyDictionary<string, Table> Tables { get; }
    public TextSet Texts { get; }

    public static DesignData Load(string contentDir)
    {
        var key = Path.GetFullPath(contentDir);
        // Build runs inside the lock: a second caller waits and gets the finished data. If Build
        // throws, nothing is stored and the next call tries again.
        lock (CacheLock)
        {
            if (!Cache.TryGetValue(key, out var data))
            {
                Cache[key] = data = Build(key);
            }
            return data;
        }
    }

    private static DesignData Build(string contentDir)
    {
        // Loaded first because the generators compose their names from these words.
        var authoredTexts = TextSet.LoadFolder(Path.Combine(contentDir, "text"));
        // Kept apart from the authored set while the generators fill it; the two are joined at the
        // end.
        var generated = new TextSet();
        var tables = new Dictionary<string, Table>(StringComparer.Ordinal);
        // Add throws on a repeated name, so two tables cannot silently replace one another.
        void Put(Table t) => tables.Add(t.Name, t);

        // Kept in a variable because LegendForge below is derived from the finished weapon table.
        var weapons = WeaponGenerator.Generate(authoredTexts, generated);
        Put(weapons);
        Put(ProgressionGenerator.WeaponLevels());
        Put(SkillGenerator.Generate(authoredTexts, generated));
        Put(ProgressionGenerator.Runes());
        Put(ProgressionGenerator.LegendForge(weapons));
        // One run yields eight tables that refer to each other's monster keys, so they must come
        // from the same generator object.
        var dungeons = DungeonGenerator.Generate(authoredTexts, generated);
        Put(dungeons.Monster);
        Put(dungeons.DungeonMonster);
        Put(dungeons.Week);
        Put(dungeons.Treasure);
        Put(dungeons.WorldMap);
        Put(dungeons.WorldDungeon);
        Put(dungeons.DragonRaid);
        Put(dungeons.DropPer);
        foreach (var schema in AuthoredTables)
        {
            // The schema name is also the file name, so renaming a schema means renaming its TSV
            // file.
            Put(Tsv.Read(schema, Path.Combine(contentDir, "tables", schema.Name + ".tsv")));
        }

        var texts = new TextSet();
        foreach (var set in new[] { authoredTexts, generated })
        {
            foreach (var k in set.Keys)
            {
                texts.Add(k, set[k], "design data");
            }
        }
        return new DesignData(tables, texts);
    }

    /// <summary>The "Text" table: a dropped row index, the key, then the five languages.</summary>
    public Table TextTable()
    {
        // Builds a new table on each call. Row is the count before the row is added, so it starts
        // at 0, and the text array must be in the order KR, US, JP, TW, CN.
        var table = new Table(Schemas.Text);
        foreach (var key in Texts.Keys)
        {
            var t = Texts[key];
            table.Add(("Row", table.Count), ("Key", key), ("KR", t[0]), ("US", t[1]), ("JP", t[2]), ("TW", t[3]), ("CN", t[4]));
        }
        return table;
    }
}
