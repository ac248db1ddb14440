/*
 * Tests the tables and texts of the repository as they ship: that they build and pass the check,
 * survive their binary layout, and have the sizes and languages expected. RepoRoot finds the
 * sources and Shipped loads them; ValidatorTests uses Shipped too, as the correct data it then
 * breaks. The build test redirects the process's console, which is why the class runs in the
 * ProcessWide collection.
 */
using Vornish.Content.Tables;
using Vornish.Content.Texts;

namespace Vornish.Content.Tests.Tables;

// the console is the process's
[Collection(ProcessWide.Name)]
public class ShippedContentTests
{
    /// <summary>
    /// Found by climbing from the test binaries to the folder that holds Vornish.slnx, so the tests
    /// do not depend on the working directory.
    /// </summary>
    internal static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vornish.slnx")))
            {
                dir = dir.Parent;
            }
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    /// <summary>
    /// Calls DesignData.Load on each access, so code that needs one consistent instance, or many
    /// tables, should keep the result in a local.
    /// </summary>
    internal static DesignData Shipped => DesignData.Load(Path.Combine(RepoRoot, "content"));

    [Fact]
    public void The_check_command_builds_and_passes_the_shipped_tables_and_texts()
    {
        var output = Path.Combine(Path.GetTempPath(), "vornish-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            var modules = Program.Modules().Where(m => m.Name is "tables" or "texts").ToList();
            Assert.Equal(2, modules.Count);
            var writer = new StringWriter();
            var errors = new StringWriter();
            var (stdout, stderr) = (Console.Out, Console.Error);
            Console.SetOut(writer);
            Console.SetError(errors);
            int code;
            try
            {
                // The check reads built files, so both modules must have built into the folder
                // before it runs.
                foreach (var m in modules)
                {
                    m.Build(new Vornish.Content.Shared.BuildContext(RepoRoot, output));
                }
                code = Program.Check(modules, RepoRoot, output);
            }
            finally
            {
                Console.SetOut(stdout);
                Console.SetError(stderr);
            }
            // The captured error output becomes the failure message; without it a failed check
            // would show only a code.
            Assert.True(code == 0, errors.ToString());
            Assert.Contains("content ok", writer.ToString());
            Assert.Equal(28, Directory.GetFiles(Path.Combine(output, "Data")).Length);

            // a built file that no longer matches the sources is reported as stale
            var changed = Shipped.Tables["GambleStore"].Clone();
            // The altered copy is still a readable table, so only a comparison with the sources
            // can tell that the built file is out of date.
            changed.Set(0, "nGiveValue", 51);
            File.WriteAllBytes(Path.Combine(output, "Data", "GambleStore"), changed.ToBytes());
            var context = new Vornish.Content.Shared.CheckContext(RepoRoot, output);
            new TablesModule().Check(context);
            Assert.Contains(context.Errors, e => e.Contains("Data/GambleStore") && e.Contains("older than content/"));
        }
        finally
        {
            // A failure before the first build leaves no folder, and deleting a missing one would
            // throw and hide the real error.
            if (Directory.Exists(output))
            {
                Directory.Delete(output, recursive: true);
            }
        }
    }

    [Fact]
    public void Tables_survive_a_round_trip_through_their_file_layout()
    {
        foreach (var table in Shipped.Tables.Values.Append(Shipped.TextTable()))
        {
            var back = Table.FromBytes(table.Schema, table.ToBytes());
            // Zero trailing bytes shows that the reader used up the whole file; equal rows alone
            // would not reveal extra data at the end.
            Assert.Equal(0, back.TrailingBytes);
            Assert.Equal(table.Rows, back.Rows);
        }
    }

    [Fact]
    public void Shipped_texts_have_every_language_and_matching_placeholders()
    {
        Assert.Empty(TextsModule.Validate(Shipped.TextTable()));
        var hello = Shipped.Texts["SkillComment_24"];
        Assert.All(hello, t => Assert.Contains("{0}", t));
    }

    [Fact]
    public void The_catalogue_has_the_sizes_the_game_expects()
    {
        var t = Shipped.Tables;
        Assert.Equal(1963, t["Weapon"].Count);
        Assert.Equal(7 * 40, t["Weapon_level"].Count);
        // Row 1470 is one the validator names by its number, so the table must reach beyond it.
        Assert.True(t["Skill"].Count > 1470);
        Assert.Equal(600, t["Rune"].Count);
        Assert.Equal(600, t["WorldMap"].Count);
        Assert.Equal(24, t["DragonRaid"].Count);
        Assert.Equal(55, t["VillageAbility"].Count);
        Assert.Equal(29, t["VillageHeroJob"].Count);
    }
}
