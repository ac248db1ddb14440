namespace Vornish.Content.Shared;

/// <summary>
/// One area of the game's content (tables, texts, art, sounds, fonts). The tool finds every
/// module by reflection, so adding an area never touches the command dispatch.
/// </summary>
public interface IContentModule
{
    /// <summary>Short name used in messages ("tables", "art", ...).</summary>
    string Name { get; }

    /// <summary>Order among modules when building; lower runs first.</summary>
    int Order => 0;

    /// <summary>Writes this module's output under <see cref="BuildContext.OutputDir"/>.</summary>
    void Build(BuildContext context);

    /// <summary>Validates this module's output (or sources); reports problems, never throws for bad content.</summary>
    void Check(CheckContext context);
}

public sealed class BuildContext(string repoRoot, string outputDir)
{
    /// <summary>The repository root (holds content/).</summary>
    public string RepoRoot { get; } = repoRoot;

    /// <summary>The content output folder, the asset store's root ("Data/...", "Sprite/...", ...).</summary>
    public string OutputDir { get; } = outputDir;

    public string ContentDir => Path.Combine(RepoRoot, "content");

    public string OutputPath(string assetPath)
    {
        var full = Path.Combine(OutputDir, assetPath.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return full;
    }
}

public sealed class CheckContext(string repoRoot, string outputDir)
{
    private readonly List<string> _errors = [];
    private readonly List<string> _notes = [];

    public string RepoRoot { get; } = repoRoot;
    public string OutputDir { get; } = outputDir;
    public string ContentDir => Path.Combine(RepoRoot, "content");
    public IReadOnlyList<string> Errors => _errors;
    public IReadOnlyList<string> Notes => _notes;

    public void Error(string module, string message) => _errors.Add($"{module}: {message}");
    public void Note(string module, string message) => _notes.Add($"{module}: {message}");
}
