/*
 * Command-line entry point that builds the game's content, checks it, or runs a command offered by
 * a module. Main parses the options, settles the repository and output paths, picks the modules
 * and hands over to Run, which dispatches on the command word. Modules come from reflection over
 * this assembly, so their names and commands also feed the usage text. Check gathers the modules'
 * findings in one CheckContext and turns them into the exit code; CheckFresh first builds into a
 * temporary folder and then calls Check on it.
 */
using System.Reflection;
using Vornish.CommandLine;
using Vornish.Content.Shared;

namespace Vornish.Content;

public static class Program
{
    public static int Main(string[] args)
    {
        // The option callbacks below fill these during parsing, so they are read only after it;
        // null means the option was not given.
        string? repo = null, output = null, only = null;
        // the options of the modules' own commands, passed on to them as "--name VALUE"
        var forwarded = new List<string>();
        var cli = new CommandLineParser("vornish-content", "vornish-content COMMAND [options]")
            .Positional("COMMAND", "build, check, " + string.Join(", ", Modules().OfType<ICommandModule>().SelectMany(m => m.Commands)) + " or help")
            .Text("--out", "DIR", "the content output (build, check: default artifacts/content); art-gallery: the PNG to write", v => output = v, "a path")
            .Text("--repo", "DIR", "the repository (default: found from the tool's folder)", v => repo = v, "a folder")
            .Text("--only", "MODULE", "build or check one module", v => only = v, "a module name")
            .Text("--sources", "DIR", "art: the icon sets to draw from", v => forwarded.AddRange(["--sources", v]), "a folder")
            .Text("--atlas", "NAME", "art, art-gallery: one atlas only", v => forwarded.AddRange(["--atlas", v]), "an atlas name")
            .Float("--scale", "N", "art-gallery: the pictures' scale", v => forwarded.AddRange(["--scale", v.ToString(System.Globalization.CultureInfo.InvariantCulture)]), 0, 64)
            .Note("modules: " + string.Join(", ", Modules().Select(m => m.Name)));
        var parsed = cli.Parse(args);
        if (parsed.Positionals.Count > 1)
        {
            // Added before Finish is called, because Finish decides from the parsed result whether
            // the run stops there.
            parsed.Errors.Add($"one command at a time, not also '{CommandLineParser.Printable(parsed.Positionals[1])}'");
        }
        var command = parsed.Positionals.Count > 0 ? parsed.Positionals[0] : null;
        // The word "help" acts as the help flag does; the |= keeps a flag that parsing has already
        // set.
        parsed.Help |= command == "help";
        // A non-null result is the exit code to leave with; null means the command line can be
        // carried out.
        if (cli.Finish(parsed) is { } code)
        {
            return code;
        }
        if (command is null)
        {
            // nothing to do is a command line that cannot be used, as an unknown option is
            Console.Error.Write(cli.Usage);
            return CommandLineParser.UsageError;
        }
        var repoRoot = FullPath(repo) ?? FindRepoRoot();
        // Stays null without --out, which is how Run tells "check this folder" from "build afresh
        // and check that"; outputDir alone could not show the difference.
        var givenOut = FullPath(output);
        var outputDir = givenOut ?? Path.Combine(repoRoot, "artifacts", "content");
        // The name must match exactly, case included. The filter keeps the order set by Modules.
        var modules = Modules().Where(m => only is null || m.Name == only).ToList();
        if (modules.Count == 0)
        {
            Console.Error.WriteLine(cli.ErrorLine($"unknown module '{CommandLineParser.Printable(only!)}'"));
            return CommandLineParser.UsageError;
        }

        // Only InvalidDataException is turned into a short message here; other exceptions pass
        // through.
        try
        {
            return Run(command, modules, forwarded, output, givenOut, repoRoot, outputDir, cli);
        }
        catch (InvalidDataException e)
        {
            // a source that cannot be read (an authored table or text): say which, not a stack trace
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// The filtered modules serve build and check only. Other commands are looked up among all
    /// modules, so --only does not narrow them.
    /// </summary>
    private static int Run(string command, List<IContentModule> modules, List<string> forwarded, string? output, string? givenOut,
        string repoRoot, string outputDir, CommandLineParser cli)
    {
        switch (command)
        {
            case "build":
                foreach (var m in modules)
                {
                    m.Build(new BuildContext(repoRoot, outputDir));
                }
                return 0;
            case "check":
                return givenOut is null ? CheckFresh(modules, repoRoot) : Check(modules, repoRoot, givenOut);
            default:
                var module = Modules().OfType<ICommandModule>().FirstOrDefault(m => m.Commands.Contains(command));
                if (module is not null)
                {
                    // The path goes on as typed, after the other forwarded options: "--scale 2
                    // --out a.png" arrives as --scale, 2, --out, a.png. The BuildContext below
                    // carries the resolved full path instead.
                    if (output is not null)
                    {
                        forwarded.AddRange(["--out", output]);
                    }
                    return module.Run(command, [.. forwarded], new BuildContext(repoRoot, outputDir));
                }
                Console.Error.WriteLine(cli.ErrorLine($"unknown command '{CommandLineParser.Printable(command)}'"));
                return CommandLineParser.UsageError;
        }
    }

    /// <summary>Builds the sources into a fresh temporary folder, validates it, and removes it.</summary>
    public static int CheckFresh(IReadOnlyList<IContentModule> modules, string repoRoot)
    {
        // A newly created folder holds no earlier output, so a file that the build fails to write
        // cannot be hidden by an old copy. The finally block removes it even when a build throws.
        var dir = Directory.CreateTempSubdirectory("vornish-content-check-").FullName;
        try
        {
            foreach (var m in modules)
            {
                m.Build(new BuildContext(repoRoot, dir));
            }
            return Check(modules, repoRoot, dir);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Validates an already built content folder.</summary>
    public static int Check(IReadOnlyList<IContentModule> modules, string repoRoot, string outputDir)
    {
        var context = new CheckContext(repoRoot, outputDir);
        foreach (var m in modules)
        {
            // An exception from one module becomes an error under its name, so the remaining
            // modules are still checked and the run still ends with 1.
            try
            {
                m.Check(context);
            }
            catch (Exception e)
            {
                context.Error(m.Name, "check failed: " + e.Message);
            }
        }
        // Notes are printed but do not affect the result; only errors change the exit code.
        foreach (var n in context.Notes)
        {
            Console.WriteLine(n);
        }
        foreach (var e in context.Errors)
        {
            Console.Error.WriteLine("error: " + e);
        }
        Console.WriteLine(context.Errors.Count == 0 ? "content ok" : $"{context.Errors.Count} content error(s)");
        return context.Errors.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// A module needs a public parameterless constructor to be found. Each call creates new
    /// instances, so state kept in a module from one call is not seen in the next. Ties in Order
    /// are broken by ordinal name, which keeps the sequence independent of reflection order.
    /// </summary>
    public static IReadOnlyList<IContentModule> Modules() =>
        typeof(Program).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(IContentModule).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (IContentModule)Activator.CreateInstance(t)!)
            .OrderBy(m => m.Order).ThenBy(m => m.Name, StringComparer.Ordinal)
            .ToList();

    private static string? FullPath(string? path) => path is null ? null : Path.GetFullPath(path);

    private static string FindRepoRoot()
    {
        // Climbs from the tool's own folder to the nearest parent holding Vornish.slnx; if none
        // does, the current directory is used.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vornish.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? Directory.GetCurrentDirectory();
    }
}

/// <summary>A module that also offers commands of its own (for example regenerating committed art).</summary>
public interface ICommandModule : IContentModule
{
    IReadOnlyCollection<string> Commands { get; }
    int Run(string command, string[] args, BuildContext context);
}
