using Vornish.Architecture;

namespace Vornish.Game.Tests.Architecture;

/// <summary>
/// The game's folders keep their layers: no two folders reach each other both ways, counted folder by
/// folder and top folder by top folder, and every folder holds one namespace. Read from the source as the last build bound it (the architecture
/// tool's own analysis; run the tool with --edges to see what a failure names).
/// </summary>
[RunsLong]
public class FolderLayersTests
{
    [Fact]
    public void Folders_depend_one_way_and_each_holds_one_namespace()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vornish.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        var reports = Analysis.Run(dir.FullName, [1, 0]);
        var top = reports[0];
        var every = reports[1];
        Assert.True(top.TwoWay.Count == 0, "top folders that reach each other both ways:\n" + top.Text(false));
        Assert.True(every.TwoWay.Count == 0, "folders that reach each other both ways:\n" + every.Text(false));
        Assert.True(every.ManyNamespaces.Count == 0, "folders with several namespaces:\n" + every.Text(false));
    }
}
