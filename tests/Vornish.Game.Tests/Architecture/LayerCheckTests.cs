using Vornish.Architecture;

namespace Vornish.Game.Tests.Architecture;

/// <summary>
/// The architecture tool's check on a source of a few folders of its own: what points up the layers
/// or sideways, a loop round three folders, a folder the layers do not place, a namespace in two
/// folders, and the one line with exit 2 when there is no build to read.
/// </summary>
public sealed class LayerCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vornish-layers-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Source => Path.Combine(_dir, "src", "Vornish.Game");

    private void File(string path, string text)
    {
        var full = Path.Combine(Source, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, text);
    }

    // a reaches b, b reaches c, c its inner folder, and that one a; d reaches c
    private FolderGraph LoopOfThree()
    {
        File("a/A.cs", "namespace A; public class Top { public B.Middle? Next; }");
        File("b/B.cs", "namespace B; public class Middle { public C.Bottom? Next; }");
        File("c/C.cs", "namespace C; public class Bottom { public C.Inner.Back? Down; }");
        File("c/inner/Back.cs", "namespace C.Inner; public class Back { public A.Top? Up; }");
        File("d/D.cs", "namespace D; public class Side { public C.Bottom? Next; }");
        return Graph();
    }

    private FolderGraph Graph()
    {
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        return FolderGraph.Build(Source, platform.Where(p => Path.GetFileName(p) is "System.Runtime.dll" or "System.Private.CoreLib.dll"), []);
    }

    [Fact]
    public void An_edge_up_the_layers_a_loop_of_three_and_an_unplaced_folder_fail_the_check()
    {
        var graph = LoopOfThree();
        var report = Analysis.Of(graph, 1, Layers.Parse(["# top first", "a", "b  d", "c"]));

        // c/inner -> a is counted as c's, and points up; d and b stand side by side and do not meet
        Assert.Equal([("c", "a")], report.Upward);
        Assert.Equal([["a", "b", "c"]], report.Loops.Select(l => l.ToList()));
        Assert.Empty(report.TwoWay);
        Assert.False(report.Clean);
        var text = report.Text(false);
        Assert.Contains("c -> a (up): 1 (Top ×1 at c/inner/Back.cs:1)", text);
        Assert.Contains("a -> b -> c -> a", text);

        // at every folder the inner one is its own, in its top folder's layer
        var every = Analysis.Of(graph, 0, Layers.Parse(["a", "b d", "c"]));
        Assert.Equal([("c/inner", "a")], every.Upward);
        Assert.Equal([["a", "b", "c", "c/inner"]], every.Loops.Select(l => l.ToList()));

        // folders on one line reach none of each other, and a name no folder has is stale
        var side = Analysis.Of(graph, 1, Layers.Parse(["a", "b c d", "old"]));
        Assert.Equal([("b", "c"), ("c", "a"), ("d", "c")], side.Upward);
        Assert.Contains("d -> c (sideways)", side.Text(false));
        Assert.Equal(["old"], side.Stale);
        Assert.False(side.Clean);

        // a top folder the layers leave out fails until it has its line
        var partial = Analysis.Of(graph, 1, Layers.Parse(["a", "b"]));
        Assert.Equal(["c", "d"], partial.Unplaced.Order());
        Assert.Contains("not in any layer: d", partial.Text(false));
        Assert.False(partial.Clean);
    }

    [Fact]
    public void A_namespace_in_two_folders_fails_the_check_unless_it_is_accepted()
    {
        File("a/A.cs", "namespace Shared; public class Top { }");
        File("b/B.cs", "namespace Shared; public class Middle { }");
        File("b/inner/C.cs", "namespace B.Inner; public class Bottom { }");
        var graph = Graph();
        var layers = Layers.Parse(["a", "b"]);

        var report = Analysis.Of(graph, 0, layers);
        Assert.Equal(["Shared"], report.Spread);
        Assert.Empty(report.ManyNamespaces);
        Assert.False(report.Clean);
        Assert.Contains("  Shared: a, b", report.Text(false));

        var accepted = Analysis.Of(graph, 0, layers, Analysis.ParseAccepted(["# kept as they are", "Shared  # two folders"]));
        Assert.Empty(accepted.Spread);
        Assert.True(accepted.Clean, accepted.Text(false));
        Assert.Contains("besides 1 accepted (namespaces.txt: Shared in 2)", accepted.Text(false));

        // counted by top folder, b holds two namespaces, which no list accepts
        Assert.Equal(["b"], Analysis.Of(graph, 1, layers, accepted.Accepted).ManyNamespaces);
    }

    [Theory]
    [InlineData("a\nb a", "'a' is in two layers")]
    [InlineData("a/inner", "not a top folder")]
    [InlineData("# nothing", "no layers")]
    public void A_layers_file_that_says_something_impossible_is_refused(string text, string message) =>
        Assert.Contains(message, Assert.Throws<LayersFileException>(() => Layers.Parse(text.Split('\n'))).Message);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_debug_build_the_tool_says_build_the_game_first_on_one_line_and_exits_2(bool releaseBuilt)
    {
        File("a/A.cs", "namespace A; public class Top { }");
        System.IO.File.WriteAllText(Path.Combine(_dir, "Vornish.slnx"), "<Solution />");
        if (releaseBuilt)
        {
            Directory.CreateDirectory(Path.Combine(Source, "bin", "Release", "net10.0"));
            Directory.CreateDirectory(Path.Combine(Source, "obj", "Release", "net10.0"));
        }
        var (stdout, stderr) = (new StringWriter(), new StringWriter());

        var exit = Vornish.Architecture.Program.Run(["--root", _dir, "--check"], stdout, stderr);

        Assert.Equal(2, exit);
        Assert.Equal("", stdout.ToString());
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("architecture: build the game first", lines[0]);
    }
}
