using System.Globalization;
using Vornish.CommandLine;

namespace Vornish.Architecture;

/// <summary>
/// "architecture": how the game's folders depend on each other, read from its source. Prints the
/// folders with their namespaces, the directions in which folders reach each other, the pairs
/// that reach each other both ways (with an example of each way), the directions that point up
/// the layers of layers.txt and the longer loops; with --check it fails (exit 1) on any of those,
/// on a top folder the layers do not place, on a folder of several namespaces and on a namespace in
/// several folders that namespaces.txt does not accept. Without a build of the game, or with a
/// layers file it cannot use, it says so on one line (exit 2).
/// </summary>
internal static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? root = null;
        var depth = 0;
        var check = false;
        var all = false;
        var cli = new CommandLineParser("architecture", "architecture [options]")
            .Text("--root", "DIR", "the repository (default: the one this tool was built in)", v => root = v, "a folder")
            .Value("--depth", "N", "folders counted at N levels below the game's source (0: every folder)", v =>
                int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out depth) ? null : "needs a whole number")
            .Flag("--edges", "list every direction one folder reaches another in, with its count", () => all = true)
            .Flag("--check", "exit 1 when folders depend on each other (both ways or round a loop), a direction points up the layers, a folder holds several namespaces, or a namespace not in namespaces.txt spans folders", () => check = true);
        if (cli.Finish(cli.Parse(args), stdout, stderr) is { } exit)
        {
            return exit;
        }
        root ??= RepoRoot();
        if (root is null || !Directory.Exists(Path.Combine(root, "src", "Vornish.Game")))
        {
            stderr.WriteLine("architecture: no repository found (give --root)");
            return CommandLineParser.UsageError;
        }
        Analysis report;
        try
        {
            report = Analysis.Run(root, depth);
        }
        catch (Exception e) when (e is NoBuildException or LayersFileException)
        {
            stderr.WriteLine($"architecture: {e.Message}");
            return CommandLineParser.UsageError;
        }
        stdout.Write(report.Text(all));
        return check && !report.Clean ? 1 : 0;
    }

    private static string? RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Vornish.slnx")))
            {
                return d.FullName;
            }
        }
        return null;
    }
}
