using Vornish.Architecture;

namespace Vornish.Game.Tests.Architecture;

/// <summary>
/// The game's folders keep their layers (tools/Vornish.Architecture/layers.txt): no direction points
/// up the layers or sideways, no two folders reach each other both ways or round a loop, counted
/// folder by folder and top folder by top folder, every top folder has its layer, every folder
/// holds one namespace, and every namespace but the design's own (namespaces.txt) lives in one
/// folder. Read from the source as the last build bound it (the architecture tool's own analysis and
/// check; run the tool with --edges to see what a failure names).
/// </summary>
[RunsLong]
public class FolderLayersTests
{
    [Fact]
    public void Folders_depend_down_the_layers_and_each_holds_one_namespace()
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
        // the check at depth 1 counts namespaces of whole top folders, which hold a feature each
        Assert.True(top.TwoWay.Count + top.Loops.Count + top.Upward.Count + top.Unplaced.Count + top.Stale.Count == 0,
            "top folders against their layers:\n" + top.Text(false));
        Assert.True(every.Clean, "folders against their layers, and their namespaces:\n" + every.Text(false));
    }
}
