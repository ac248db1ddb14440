/*
 * Builds the "Text" table from the design data, then checks the built tables as read back from the
 * output directory, so Check judges what the last Build left there. Check passes the text rows
 * through Validate, gives the keys and placeholder counts to the code-key check, compares those
 * counts with ColumnValues in ColumnProblems, and ends with the glyph check. Validate and
 * ColumnProblems only collect messages; Check reports them under the module's name. Validate and
 * Placeholders share one pattern, so both agree on what a placeholder is.
 */
using System.Text.RegularExpressions;
using Vornish.Content.Shared;
using Vornish.Content.Tables;

namespace Vornish.Content.Texts;

/// <summary>Builds the "Text" table from content/text and the generated names, and checks it.</summary>
public sealed partial class TextsModule : IContentModule
{
    public string Name => "texts";

    public int Order => 1;

    public void Build(BuildContext context)
    {
        var data = DesignData.Load(context.ContentDir);
        TablesModule.WriteIfChanged(context.OutputPath("Data/Text"), data.TextTable().ToBytes());
    }

    public void Check(CheckContext context)
    {
        // ColumnValues also decides which tables are read: a new entry there brings its table in
        // here. Distinct is needed because a table with several text columns, such as Village, has
        // one entry per column.
        var tables = TablesModule.ReadBuilt(context.OutputDir, [Schemas.Text, .. ColumnValues.Keys.Select(k => k.Table).Distinct().Select(Schemas.ByName)], out var errors);
        foreach (var e in errors)
        {
            context.Error(Name, e);
        }
        // Every check below needs the text rows, so without the table only the read errors above
        // are reported.
        if (tables.TryGetValue("Text", out var text))
        {
            foreach (var e in Validate(text))
            {
                context.Error(Name, e);
            }
            context.Note(Name, $"{text.Count} texts in {TextSet.Languages} languages");
            var keys = Enumerable.Range(0, text.Count).Select(r => text.Str(r, "Key")).ToHashSet(StringComparer.Ordinal);
            TextCodeKeys.Check(keys, Placeholders(text), context.RepoRoot, context);
            foreach (var e in ColumnProblems(tables, Placeholders(text)))
            {
                context.Error(Name, e);
            }
            TextGlyphs.Check(text, context.ContentDir, context.RepoRoot, context, Name);
        }
    }

    /// <summary>Unique keys, no empty language (an empty text shows as nothing), the same placeholders in every language.</summary>
    public static IReadOnlyList<string> Validate(Table text)
    {
        var errors = new List<string>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (var r = 0; r < text.Count; r++)
        {
            var key = text.Str(r, "Key");
            // The empty test comes first, so an empty key never enters the set. A row reported
            // here still goes through the language checks below.
            if (key.Length == 0 || !keys.Add(key))
            {
                errors.Add($"Text: row {r} has an empty or repeated key \"{key}\"");
            }
            // Null means no language has been read yet, while an empty string means KR has no
            // placeholders. Keeping the two apart lets a "{0}" found only in US be reported.
            string? placeholders = null;
            for (var l = 0; l < TextSet.Languages; l++)
            {
                var value = text.Str(r, TextSet.LanguageNames[l]);
                if (value.Length == 0)
                {
                    errors.Add($"Text: \"{key}\" is empty in {TextSet.LanguageNames[l]}");
                }
                // Only the set of indexes counts, not their order, repeats or format: "{1} of {0}"
                // and "{0:N0}/{1} {0}" both give "0,1".
                var found = string.Join(",", Placeholder().Matches(value).Select(m => m.Groups[1].Value).Distinct().Order(StringComparer.Ordinal));
                if (placeholders is null)
                {
                    placeholders = found;
                }
                else if (placeholders != found)
                {
                    errors.Add($"Text: \"{key}\" uses placeholders {{{found}}} in {TextSet.LanguageNames[l]} but {{{placeholders}}} in KR");
                }
            }
        }
        return errors;
    }

    /// <summary>
    /// The design tables' text columns and the number of values the game formats their texts
    /// with (a skill's comment its value, an achievement's title its count and goal; a name none).
    /// </summary>
    public static readonly IReadOnlyDictionary<(string Table, string Column), int> ColumnValues = new Dictionary<(string, string), int>
    {
        // Each value is a count, not a highest index: 2 admits {0} and {1}.
        [("Weapon", "mName")] = 0,
        [("Skill", "mName")] = 0,
        [("Skill", "mComment")] = 1,
        [("Monster", "MonsterName")] = 0,
        [("Village", "mTitle")] = 0,
        [("Village", "mComment")] = 0,
        [("VillageAbility", "mTitle")] = 0,
        [("VillageAbility", "mComment")] = 0,
        [("VillageAbility", "mAbilityComment")] = 1,
        [("VillageHero", "strHeroName")] = 0,
        [("VillageHeroJob", "mJobName")] = 0,
        [("VillageHeroJob", "mAbility1Comment")] = 1,
        [("VillageHeroJob", "mAbility2Comment")] = 1,
        [("MagicStoneStore", "strTitle")] = 0,
        [("MagicStoneStore", "strComment")] = 0,
        [("GambleStore", "strTitle")] = 0,
        [("GambleStore", "strComment")] = 0,
        [("ItemStore", "strTitle")] = 0,
        [("ItemStore", "strComment")] = 0,
        [("TicketStore", "strTitle")] = 0,
        [("TicketStore", "strComment")] = 0,
        [("PackageStore", "strTitle")] = 0,
        [("PackageStore", "strComment")] = 0,
        [("GuideMission", "strGuideComment")] = 1,
        [("Achievement", "strTitle")] = 2,
        [("Achievement", "strComment")] = 0,
    };

    /// <summary>The texts of the tables' text columns with more placeholders than the game fills: they would show with their placeholders.</summary>
    public static List<string> ColumnProblems(IReadOnlyDictionary<string, Table> tables, IReadOnlyDictionary<string, int> placeholders)
    {
        var problems = new List<string>();
        foreach (var ((name, column), values) in ColumnValues)
        {
            if (!tables.TryGetValue(name, out var t))
            {
                continue;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (var r = 0; r < t.Count; r++)
            {
                var key = t.Str(r, column);
                // A key shared by several rows is reported once per column. Using fewer values
                // than the game fills is allowed: an Achievement strTitle with only {0} has n = 1
                // against 2 and passes, while a Skill mComment with {1} has n = 2 against 1 and is
                // reported.
                if (seen.Add(key) && placeholders.TryGetValue(key, out var n) && n > values)
                {
                    problems.Add($"{name}: the {column} text \"{key}\" has {n} placeholder(s) but the game fills {values}");
                }
            }
        }
        return problems;
    }

    /// <summary>Per key, the number of values its texts take (the highest placeholder plus one, over the languages); keys without placeholders are left out.</summary>
    public static Dictionary<string, int> Placeholders(Table text)
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var r = 0; r < text.Count; r++)
        {
            var n = 0;
            for (var l = 0; l < TextSet.Languages; l++)
            {
                foreach (Match m in Placeholder().Matches(text.Str(r, TextSet.LanguageNames[l])))
                {
                    // Formatting needs an argument for every index up to the highest, so a text
                    // with only "{2}" takes 3 values.
                    n = Math.Max(n, int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) + 1);
                }
            }
            if (n > 0)
            {
                // Assigning through the indexer lets a repeated key overwrite the earlier count
                // instead of throwing, so Check can go on after Validate has reported the repeat.
                result[text.Str(r, "Key")] = n;
            }
        }
        return result;
    }

    /// <summary>
    /// The lookbehind skips an escaped brace, so "{{0}}" does not match. Group 1 holds only the
    /// digits, and the rest up to the closing brace takes in an alignment or format, as in
    /// "{0:N0}".
    /// </summary>
    [GeneratedRegex(@"(?<!\{)\{(\d+)[^}]*\}")]
    private static partial Regex Placeholder();
}
