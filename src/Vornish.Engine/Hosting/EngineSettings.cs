namespace Vornish.Engine;

/// <summary>
/// What a game tells the engine about itself, since the engine knows no game: the window's title,
/// the folder its data lives in, the size of its layout and the fonts its labels draw with. The
/// game passes them to <see cref="Use"/> before it makes its world.
/// </summary>
public sealed record EngineSettings
{
    /// <summary>The window's title.</summary>
    public required string Title { get; init; }

    /// <summary>The folder under the user's data folder that holds the game's data when no --data-dir is given.</summary>
    public required string AppFolder { get; init; }

    /// <summary>The layout's width in reference pixels.</summary>
    public required float ReferenceWidth { get; init; }

    /// <summary>The layout's height in reference pixels; the UI root maps it to two world units.</summary>
    public required float ReferenceHeight { get; init; }

    /// <summary>
    /// The font chain by asset name: the first is the labels' default; every font falls back to the
    /// others, in this order, for the glyphs it lacks. Empty: every font of the content, by name.
    /// </summary>
    public IReadOnlyList<string> Fonts { get; init; } = [];

    /// <summary>
    /// The atlas (by name) whose glyph area the labels' glyphs are drawn into first, so that text
    /// over its pictures batches with them; none: glyphs have pages of their own.
    /// </summary>
    public string? GlyphAtlas { get; init; }

    /// <summary>The log file in the data folder (by default the folder's name in lower case, ".log").</summary>
    public string LogFileName { get => field ?? AppFolder.ToLowerInvariant() + ".log"; init; }

    /// <summary>The file a running game holds locked in its data folder (by default the folder's name, ".lock").</summary>
    public string LockFileName { get => field ?? AppFolder.ToLowerInvariant() + ".lock"; init; }

    // the settings hold for the code that passed them and for what it starts (the game's run, a
    // test and its world), so that tests running side by side may each pass their own
    private static readonly AsyncLocal<EngineSettings?> s_current = new();

    /// <summary>The settings in use, once a game has passed them.</summary>
    public static EngineSettings? Current => s_current.Value;

    /// <summary>Puts the settings in use for the worlds made from now on (and the layout at once).</summary>
    public static void Use(EngineSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!(settings.ReferenceWidth > 0) || !(settings.ReferenceHeight > 0))
        {
            throw new ArgumentException("the reference size must be positive", nameof(settings));
        }
        s_current.Value = settings;
    }

    /// <summary>Back to no game's settings (tests).</summary>
    public static void Reset() => s_current.Value = null;
}

/// <summary>
/// The size of the layout in reference pixels, from the game's <see cref="EngineSettings"/>. A bare
/// world that no game set up (an engine test) gets the portrait phone screen this engine stands in for.
/// </summary>
public static class ReferenceLayout
{
    private const float BareWidth = 720f;
    private const float BareHeight = 1280f;

    public static float Width => EngineSettings.Current?.ReferenceWidth ?? BareWidth;

    public static float Height => EngineSettings.Current?.ReferenceHeight ?? BareHeight;

    /// <summary>Reference pixels to world units: two world units span the layout's height.</summary>
    public static float WorldUnitsPerPixel => 2f / Height;
}
