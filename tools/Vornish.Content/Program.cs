using System.Reflection;
using Vornish.Content.Shared;

namespace Vornish.Content;

public static class Program
{
    public static int Main(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "help";
        var repoRoot = FullPath(Option(args, "--repo")) ?? FindRepoRoot();
        var givenOut = FullPath(Option(args, "--out"));
        var outputDir = givenOut ?? Path.Combine(repoRoot, "artifacts", "content");
        var only = Option(args, "--only");
        var modules = Modules().Where(m => only is null || m.Name == only).ToList();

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
            case "help":
            case "--help":
                Console.WriteLine("usage: Vornish.Content build|check [--out DIR] [--repo DIR] [--only MODULE]");
                Console.WriteLine("modules: " + string.Join(", ", modules.Select(m => m.Name)));
                return 0;
            default:
                var module = modules.OfType<ICommandModule>().FirstOrDefault(m => m.Commands.Contains(command));
                if (module is not null)
                {
                    return module.Run(command, args.Skip(1).ToArray(), new BuildContext(repoRoot, outputDir));
                }
                Console.Error.WriteLine($"unknown command '{command}'");
                return 2;
        }
    }

    /// <summary>Builds the sources into a fresh temporary folder, validates it, and removes it.</summary>
    public static int CheckFresh(IReadOnlyList<IContentModule> modules, string repoRoot)
    {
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
            try
            {
                m.Check(context);
            }
            catch (Exception e)
            {
                context.Error(m.Name, "check failed: " + e.Message);
            }
        }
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

    public static IReadOnlyList<IContentModule> Modules() =>
        typeof(Program).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(IContentModule).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (IContentModule)Activator.CreateInstance(t)!)
            .OrderBy(m => m.Order).ThenBy(m => m.Name, StringComparer.Ordinal)
            .ToList();

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string? FullPath(string? path) => path is null ? null : Path.GetFullPath(path);

    private static string FindRepoRoot()
    {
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
