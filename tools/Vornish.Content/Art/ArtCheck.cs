// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using Vornish.Content.Shared;
using Vornish.Content.Tables;

namespace Vornish.Content.Art;

/// <summary>Validates the committed atlases: tables, rectangles, borders, names and required pictures.</summary>
public static class ArtCheck
{
    private const string M = "art";

    /// <summary>
    /// Pairs the parsed table with facts read from the PNG itself: its pixel size and its length in
    /// bytes. Folder and Name come from where the files lie, not from the table, and Folder decides
    /// which checks apply: "Prefab/Atlas" for names that must be unique, "Sprite/Background" for
    /// sheets that are only counted.
    /// </summary>
    public sealed record LoadedAtlas(string Folder, string Name, AtlasTable Table, int PngW, int PngH, long Bytes);

    /// <summary>
    /// Problems go to ctx.Error and the run carries on, so one pass reports as many as it can; only
    /// an empty list of atlases ends it early. An atlas that Load had to drop is absent from the
    /// later checks too, so one broken file can also bring a row of missing-sprite errors.
    /// </summary>
    public static void Run(string artDir, string outputDir, CheckContext ctx)
    {
        var atlases = Load(artDir, ctx.Error);
        if (atlases.Count == 0)
        {
            ctx.Error(M, $"no atlases under {artDir}; run the 'art' command");
            return;
        }
        foreach (var a in atlases)
        {
            foreach (var problem in Validate(a.Table, a.PngW, a.PngH))
            {
                ctx.Error(M, $"{a.Folder}/{a.Name}: {problem}");
            }
            ctx.Note(M, $"{a.Folder}/{a.Name}: {a.Table.Width} x {a.Table.Height}, {a.Table.Sprites.Count} sprites, {a.Bytes / 1024} KiB");
        }
        foreach (var problem in CheckNames(atlases, ReadNameList(artDir)))
        {
            ctx.Error(M, problem);
        }
        CheckHeroTables(atlases, ctx);
        // Unlike CheckNames, this accepts a sprite name found in any loaded atlas, background
        // sheets included.
        ArtCodeNames.Check(atlases, ctx.RepoRoot, ctx);
        // Whatever is not in "Prefab/Atlas" is counted as a background sheet in the note. The KiB
        // figure is the sum of bytes divided once, so it can exceed the sum of the per-atlas
        // figures, which are each rounded down.
        var prefab = atlases.Count(a => a.Folder == "Prefab/Atlas");
        ctx.Note(M, $"{prefab} atlases, {atlases.Count - prefab} background sheets, {atlases.Sum(a => a.Bytes) / 1024} KiB in all");
        CheckOutput(artDir, outputDir, ctx);
    }

    /// <summary>
    /// Problems go to the callback as (module, message), the shape of ctx.Error. An atlas is left
    /// out of the result when its PNG is missing or when reading fails with a format or I/O error;
    /// any other exception passes through to the caller.
    /// </summary>
    public static List<LoadedAtlas> Load(string artDir, Action<string, string> error)
    {
        var list = new List<LoadedAtlas>();
        foreach (var (folder, name, json, png) in ArtFiles.Atlases(artDir))
        {
            try
            {
                var table = AtlasTable.Parse(File.ReadAllText(json));
                if (!File.Exists(png))
                {
                    error(M, $"{folder}/{name}: the PNG beside the table is missing");
                    continue;
                }
                // A wrong name inside the table is reported, but the atlas is kept under its
                // file's name, so its sprites still take part in the later checks.
                if (table.Atlas != name)
                {
                    error(M, $"{folder}/{name}: the table names atlas '{table.Atlas}'");
                }
                var (w, h) = ArtFiles.PngSize(png);
                list.Add(new LoadedAtlas(folder, name, table, w, h, new FileInfo(png).Length));
            }
            catch (Exception e) when (e is FormatException or IOException)
            {
                error(M, $"{folder}/{name}: {e.Message}");
            }
        }
        return list;
    }

    /// <summary>Problems of one table against its PNG's size; empty when it is sound.</summary>
    public static List<string> Validate(AtlasTable t, int pngW, int pngH)
    {
        var problems = new List<string>();
        // Only this test uses the size the table states; the rectangles below are held against the
        // PNG's real size, so they stay meaningful when the two disagree.
        if (t.Width != pngW || t.Height != pngH)
        {
            problems.Add($"table says {t.Width} x {t.Height} but the PNG is {pngW} x {pngH}");
        }
        if (pngW > AtlasPacker.MaxSize || pngH > AtlasPacker.MaxSize)
        {
            problems.Add($"{pngW} x {pngH} is larger than {AtlasPacker.MaxSize} x {AtlasPacker.MaxSize}");
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in t.Sprites)
        {
            if (!seen.Add(s.Name))
            {
                problems.Add($"sprite '{s.Name}' is listed twice");
            }
            // A rectangle may end exactly at the edge: in a PNG 64 wide, X 60 with W 4 passes (64
            // > 64 is false), while W 5 is reported.
            if (s.W <= 0 || s.H <= 0 || s.X < 0 || s.Y < 0 || s.X + s.W > pngW || s.Y + s.H > pngH)
            {
                problems.Add($"sprite '{s.Name}' ({s.X}, {s.Y}, {s.W} x {s.H}) lies outside the PNG");
            }
            var b = s.Border;
            // Opposite borders may meet but not cross: for a sprite 10 wide, 5 and 5 pass and
            // leave no middle, 6 and 5 are reported.
            if (b.L < 0 || b.T < 0 || b.R < 0 || b.B < 0 || b.L + b.R > s.W || b.T + b.B > s.H)
            {
                problems.Add($"sprite '{s.Name}' has a border {b.L}/{b.T}/{b.R}/{b.B} that does not fit {s.W} x {s.H}");
            }
        }
        if (t.Glyphs is { } g)
        {
            if (g.W <= 0 || g.H <= 0 || g.X < 0 || g.Y < 0 || g.X + g.W > pngW || g.Y + g.H > pngH)
            {
                problems.Add($"the glyph area ({g.X}, {g.Y}, {g.W} x {g.H}) lies outside the PNG");
            }
            // the gutter of a picture at its edge is drawn with it
            foreach (var s in t.Sprites.Where(s => s.X - 1 < g.X + g.W && g.X < s.X + s.W + 1 && s.Y - 1 < g.Y + g.H && g.Y < s.Y + s.H + 1))
            {
                // The test widens the sprite by one pixel on each side. With X 10 and W 20 it
                // collides with a glyph area starting at 30, but not with one starting at 31,
                // provided the rows meet as well.
                problems.Add($"sprite '{s.Name}' reaches into the glyph area");
            }
        }
        // Names that share a picture share its exact rectangle; any other contact is an overlap.
        var rects = t.Sprites.GroupBy(s => (s.X, s.Y, s.W, s.H)).Select(g => g.First()).OrderBy(s => s.X).ToList();
        // The rectangles are sorted by X, so the inner loop can stop at the first one that starts
        // at or past the right edge of rects[i]: all later ones start there or further right.
        // Without the sort it would miss overlaps. Rectangles that merely touch, such as X 0 with
        // W 10 beside X 10, do not count.
        for (var i = 0; i < rects.Count; i++)
        {
            for (var j = i + 1; j < rects.Count && rects[j].X < rects[i].X + rects[i].W; j++)
            {
                var (a, c) = (rects[i], rects[j]);
                // The loop condition has already shown that the two share columns, so only the
                // rows are left to compare.
                if (c.Y < a.Y + a.H && a.Y < c.Y + c.H)
                {
                    problems.Add($"sprites '{a.Name}' and '{c.Name}' overlap");
                }
            }
        }
        return problems;
    }

    /// <summary>Uniqueness across the Prefab atlases, the names the tables use, and the list read off the design.</summary>
    public static List<string> CheckNames(IReadOnlyList<LoadedAtlas> atlases, NameList list)
    {
        var problems = new List<string>();
        // Maps each sprite name to the first Prefab atlas that holds it; later atlases do not
        // replace it. Need looks names up here, so a picture found only on a background sheet does
        // not satisfy it.
        var where = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var a in atlases.Where(a => a.Folder == "Prefab/Atlas"))
        {
            foreach (var s in a.Table.Sprites)
            {
                // A repeat within the same atlas is passed over here because Validate already
                // reports it.
                if (where.TryGetValue(s.Name, out var other) && other != a.Name)
                {
                    problems.Add($"sprite '{s.Name}' is in both {other} and {a.Name}");
                }
                where.TryAdd(s.Name, a.Name);
            }
        }
        // Without an atlas the sprite may be in any Prefab atlas; with one it must be in exactly
        // that atlas.
        void Need(string name, string? atlas = null)
        {
            if (!where.TryGetValue(name, out var found))
            {
                problems.Add($"no atlas has the sprite '{name}'" + (atlas is null ? "" : $" (wanted in {atlas})"));
            }
            else if (atlas is not null && found != atlas)
            {
                problems.Add($"sprite '{name}' is in {found}, not in {atlas}");
            }
        }
        foreach (var n in ContentNames.AllWeaponPictures())
        {
            Need(n);
        }
        for (var i = 0; i < ContentNames.SkillImageCount; i++)
        {
            Need(ContentNames.SkillImage(i));
        }
        // Atlas numbers start at 1, while the monsters and bosses within an atlas are counted from
        // 0.
        for (var atlas = 1; atlas <= ContentNames.MonsterAtlasCount; atlas++)
        {
            var atlasName = ContentNames.MonsterAtlas(atlas);
            for (var n = 0; n < ContentNames.MonstersPerAtlas; n++)
            {
                Need(ContentNames.Monster(atlas, n), atlasName);
            }
            for (var n = 0; n < ContentNames.BossesPerAtlas; n++)
            {
                Need(ContentNames.Boss(atlas, n), atlasName);
            }
        }
        // The dragons of all attributes are expected together in one fixed monster atlas, whose
        // number is written here and does not follow MonsterAtlasCount.
        for (var a = 0; a < ContentNames.Attributes; a++)
        {
            Need(ContentNames.Dragon(a), ContentNames.MonsterAtlas(9));
        }
        foreach (var n in list.Sprites)
        {
            Need(n);
        }
        // The count is of table entries, so two names that share one rectangle count as two
        // pictures.
        foreach (var (sheet, min) in list.Sheets)
        {
            var a = atlases.FirstOrDefault(x => x.Folder == "Sprite/Background" && x.Name == sheet);
            if (a is null)
            {
                problems.Add($"the background sheet 'Sprite/Background/{sheet}' is missing");
            }
            else if (a.Table.Sprites.Count < min)
            {
                problems.Add($"the background sheet '{sheet}' holds {a.Table.Sprites.Count} pictures, {min} wanted");
            }
        }
        return problems;
    }

    /// <summary>
    /// Both tables are needed. If either cannot be read, a single error stands for the whole
    /// portrait check, and Run goes on with the checks after it.
    /// </summary>
    private static void CheckHeroTables(IReadOnlyList<LoadedAtlas> atlases, CheckContext ctx)
    {
        Table heroes, jobs;
        try
        {
            heroes = Tsv.Read(Schemas.VillageHero, Path.Combine(ctx.ContentDir, "tables", Schemas.VillageHero.Name + ".tsv"));
            jobs = Tsv.Read(Schemas.VillageHeroJob, Path.Combine(ctx.ContentDir, "tables", Schemas.VillageHeroJob.Name + ".tsv"));
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            ctx.Error(M, "the hero portraits cannot be checked against the tables: " + e.Message);
            return;
        }
        foreach (var problem in CheckHeroPortraits(atlases, heroes, jobs))
        {
            ctx.Error(M, problem);
        }
    }

    /// <summary>
    /// Every portrait that the hero and job tables make the game ask for, by the game's own formulas:
    /// a hero without a job, every reinforcement of a regular job, a special job's single portrait,
    /// and the unknown hero of a ranking. All of them must be in the Hero atlas.
    /// </summary>
    public static List<string> CheckHeroPortraits(IReadOnlyList<LoadedAtlas> atlases, Table heroes, Table jobs)
    {
        var hero = atlases.FirstOrDefault(a => a.Folder == "Prefab/Atlas" && a.Name == ContentNames.HeroAtlas);
        if (hero is null)
        {
            // One problem stands for the whole atlas instead of one for each portrait it should
            // hold.
            return [$"the {ContentNames.HeroAtlas} atlas is missing"];
        }
        var have = hero.Table.Sprites.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        var problems = new List<string>();
        void Need(string name, string who)
        {
            if (!have.Contains(name))
            {
                problems.Add($"{who} needs the portrait '{name}', which the {ContentNames.HeroAtlas} atlas lacks");
            }
        }
        Need(ContentNames.HeroPortrait(-1), "a ranking's unknown hero");
        for (var r = 0; r < heroes.Count; r++)
        {
            var h = heroes.Int(r, "nIndex");
            Need(ContentNames.HeroPortrait(h), $"VillageHero hero {h}");
        }
        for (var r = 0; r < jobs.Count; r++)
        {
            // mIndex only selects the case: 0 or less is no job, from FirstSpecialJob up is a
            // special job, and anything between is a regular one. The portrait's name is built
            // from nHeroSpriteIndex, so jobs sharing a sprite index ask for the same pictures, and
            // a missing one is reported for each job.
            var j = jobs.Int(r, "mIndex");
            var index = jobs.Int(r, "nHeroSpriteIndex");
            if (j <= 0)
            {
                continue; // no job: the hero's own portrait
            }
            if (j >= ContentNames.FirstSpecialJob)
            {
                Need(ContentNames.SpecialJobPortrait(index), $"VillageHeroJob special job {j} (sprite index {index})");
                continue;
            }
            for (var step = 0; step < ContentNames.JobReinforceSteps; step++)
            {
                Need(ContentNames.JobPortrait(index, step), $"VillageHeroJob job {j} (sprite index {index}) at reinforcement {step}");
            }
        }
        return problems;
    }

    public sealed record NameList(IReadOnlyList<string> Sprites, IReadOnlyList<(string Sheet, int Min)> Sheets);

    public const string NameListFile = "names.txt";

    /// <summary>
    /// Reads content/art/names.txt: one sprite name a line ("#" starts a comment), or
    /// "Sprite/Background/NAME COUNT" for a background sheet and the pictures it must hold.
    /// </summary>
    public static NameList ReadNameList(string artDir)
    {
        var path = Path.Combine(artDir, NameListFile);
        var sprites = new List<string>();
        var sheets = new List<(string, int)>();
        // The list is optional: without the file, CheckNames still demands the names that
        // ContentNames yields.
        if (!File.Exists(path))
        {
            return new NameList(sprites, sheets);
        }
        foreach (var raw in File.ReadAllLines(path))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
            {
                continue;
            }
            if (line.StartsWith("Sprite/Background/", StringComparison.Ordinal))
            {
                // "Sprite/Background/Sky 4" gives ("Sky", 4). A count that is absent or not a
                // number becomes 1, so the sheet must still exist and hold at least one picture.
                var parts = line["Sprite/Background/".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                sheets.Add((parts[0], parts.Length > 1 && int.TryParse(parts[1], out var n) ? n : 1));
            }
            else
            {
                sprites.AddRange(Expand(line));
            }
        }
        return new NameList(sprites, sheets);
    }

    /// <summary>Expands one "{a..b}" range in a name ("star{1..3}" gives star1, star2, star3).</summary>
    public static IEnumerable<string> Expand(string pattern)
    {
        // For "star{1..3}" open is 4, dots 6 and close 9, so the slices below read "1" and "3".
        // The order of the tests matters: the positions are proved to be present and in order
        // before anything is sliced.
        var open = pattern.IndexOf('{');
        var close = pattern.IndexOf('}');
        var dots = open < 0 ? -1 : pattern.IndexOf("..", open, StringComparison.Ordinal);
        if (open < 0 || close < dots || dots < 0
            || !int.TryParse(pattern[(open + 1)..dots], out var from)
            || !int.TryParse(pattern[(dots + 2)..close], out var to) || to < from || to - from > 10000)
        {
            // A pattern that is no valid range, runs backwards or spans more than 10000 comes back
            // unchanged. CheckNames then looks for it as a literal sprite name, so a mistyped
            // range shows up as a missing sprite.
            return [pattern];
        }
        var head = pattern[..open];
        var tail = pattern[(close + 1)..];
        // Numbers are written without padding, so "{01..03}" gives 1, 2, 3. Anything after the
        // first closing brace is kept as it stands, further braces included.
        return Enumerable.Range(from, to - from + 1).Select(i => head + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + tail);
    }

    /// <summary>
    /// Goes from the committed files to the built ones, so extra files in the output are not
    /// reported. Files are compared by length, not by content. With no output folder there is
    /// nothing to compare, and that is not an error.
    /// </summary>
    private static void CheckOutput(string artDir, string outputDir, CheckContext ctx)
    {
        if (!Directory.Exists(outputDir))
        {
            return;
        }
        foreach (var file in ArtFiles.CommittedFiles(artDir))
        {
            var rel = Path.GetRelativePath(artDir, file);
            var built = Path.Combine(outputDir, rel);
            if (!File.Exists(built))
            {
                ctx.Error(M, $"{rel.Replace(Path.DirectorySeparatorChar, '/')} is not in the content output; run 'build'");
            }
            else if (new FileInfo(built).Length != new FileInfo(file).Length)
            {
                ctx.Error(M, $"{rel.Replace(Path.DirectorySeparatorChar, '/')} in the content output differs from content/art; run 'build'");
            }
        }
    }
}
