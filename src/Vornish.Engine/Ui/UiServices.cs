using System.Runtime.CompilerServices;

namespace Vornish.Engine;

/// <summary>
/// The toolkit's shared state of one world: atlases, fonts, the glyph cache, toggle groups and
/// the text field that has the keyboard. Made on first use; a new world starts afresh.
/// </summary>
public sealed partial class UiServices
{
    private static readonly ConditionalWeakTable<World, UiServices> s_table = [];

    private readonly AssetStore _assets;

    private UiServices(World world)
    {
        _assets = world.Platform.Assets;
        Atlases = new AtlasLibrary(world.Platform.Assets);
        Fonts = new FontLibrary(world.Platform.Assets);
        var glyphAtlas = EngineSettings.Current?.GlyphAtlas;
        Glyphs = new GlyphCache(() => glyphAtlas is null ? null : Atlases.Get(glyphAtlas));
    }

    public static UiServices Of(World world) => s_table.GetValue(world, static w => new UiServices(w));

    public AtlasLibrary Atlases { get; }

    public FontLibrary Fonts { get; }

    public GlyphCache Glyphs { get; }

    internal List<Toggle> Toggles { get; } = [];

    /// <summary>The text field typing goes to, if any.</summary>
    public InputField? FocusedInput { get; internal set; }

    /// <summary>
    /// A back press while a text field has the keyboard lets the keyboard go and nothing more, as
    /// a phone's keyboard takes the back key before the screen under it: what was typed stays, and
    /// the next press reaches the screen. Runs before the frame's calls.
    /// </summary>
    internal static void KeyboardTakesBackKey(World world)
    {
        if (world.Input.BackKeyUp && s_table.TryGetValue(world, out var ui) && ui.FocusedInput is { IsActiveAndEnabled: true } field
            && world.Input.TryUseBackKey())
        {
            field.Deselect();
        }
    }
}
