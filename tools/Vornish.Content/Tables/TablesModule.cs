/*
 * Turns the authored tables into binary files under Data/ and checks those files afterwards. Build
 * loads the sources, serialises the table of each design schema and hands the bytes to
 * WriteIfChanged. Check starts from the files on disk, so it needs an earlier build: ReadBuilt
 * parses them, the validator runs over those that could be read, and ReportStale reloads the
 * sources to compare. An unreadable table or source becomes an error on the context, and the
 * remaining steps still run.
 */
using Vornish.Content.Shared;

namespace Vornish.Content.Tables;

/// <summary>Builds the 27 design tables into "Data/" and validates what was built.</summary>
public sealed class TablesModule : IContentModule
{
    public string Name => "tables";

    public int Order => 0;

    public void Build(BuildContext context)
    {
        var data = DesignData.Load(context.ContentDir);
        foreach (var schema in Schemas.DesignTables)
        {
            WriteIfChanged(context.OutputPath("Data/" + schema.Name), data.Tables[schema.Name].ToBytes());
        }
    }

    public void Check(CheckContext context)
    {
        var tables = ReadBuilt(context.OutputDir, Schemas.All, out var readErrors);
        foreach (var e in readErrors)
        {
            context.Error(Name, e);
        }
        // Stays null when the Text file could not be read, which differs from the empty set that a
        // Text table without rows gives.
        ISet<string>? keys = null;
        if (tables.TryGetValue("Text", out var text))
        {
            keys = Enumerable.Range(0, text.Count).Select(r => text.Str(r, "Key")).ToHashSet(StringComparer.Ordinal);
        }
        foreach (var e in TableValidator.Validate(tables, keys))
        {
            context.Error(Name, e);
        }
        ReportStale(context, tables);
        context.Note(Name, $"{tables.Count} tables, {tables.Values.Sum(t => t.Count)} rows");
    }

    /// <summary>A build older than the sources would pass or fail for the wrong reasons: say so.</summary>
    private void ReportStale(CheckContext context, Dictionary<string, Table> built)
    {
        DesignData data;
        try
        {
            data = DesignData.Load(context.ContentDir);
        }
        catch (InvalidDataException e)
        {
            context.Error(Name, "the sources do not build: " + e.Message);
            return;
        }
        foreach (var schema in Schemas.DesignTables)
        {
            // Staleness is judged by content, not by time stamps: both sides are serialised and
            // compared. A table missing from the dictionary is skipped because ReadBuilt has
            // already reported it.
            if (built.TryGetValue(schema.Name, out var table) && !table.ToBytes().AsSpan().SequenceEqual(data.Tables[schema.Name].ToBytes()))
            {
                context.Error(Name, $"Data/{schema.Name} in {context.OutputDir} is older than content/; run the build command first");
            }
        }
    }

    /// <summary>Reads built table files strictly; a missing, short or overlong file is reported.</summary>
    public static Dictionary<string, Table> ReadBuilt(string outputDir, IEnumerable<TableSchema> schemas, out List<string> errors)
    {
        errors = [];
        var tables = new Dictionary<string, Table>(StringComparer.Ordinal);
        foreach (var schema in schemas)
        {
            var path = Path.Combine(outputDir, "Data", schema.Name);
            if (!File.Exists(path))
            {
                errors.Add($"{schema.Name}: the built file Data/{schema.Name} is missing");
                continue;
            }
            try
            {
                var table = Table.FromBytes(schema, File.ReadAllBytes(path));
                if (table.TrailingBytes != 0)
                {
                    errors.Add($"{schema.Name}: {table.TrailingBytes} bytes after the last row; the row layout does not match");
                }
                // A table with trailing bytes is reported but still kept, so its rows are
                // validated too; one that fails to parse is left out of the result.
                tables[schema.Name] = table;
            }
            catch (InvalidDataException e)
            {
                errors.Add(e.Message);
            }
        }
        return tables;
    }

    /// <summary>Leaves an unchanged file alone, so that its time stamp keeps incremental builds quiet.</summary>
    public static void WriteIfChanged(string path, byte[] bytes)
    {
        // The length is compared first, so a file of another size is rewritten without being read.
        // The folder must already exist, since WriteAllBytes does not create it.
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return;
        }
        File.WriteAllBytes(path, bytes);
    }
}
