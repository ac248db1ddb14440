// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using SkiaSharp;

namespace Vornish.Content.Art;

/// <summary>
/// One picture to draw: its name (and any further names that show the same picture), its native
/// size in pixels, its 9-slice insets, and the code that draws it into a canvas of exactly that size.
/// </summary>
public sealed record SpriteRecipe(string Name, int W, int H, Action<SKCanvas> Draw)
{
    public SpriteBorder Border { get; init; }

    /// <summary>Further names that share this picture's rectangle.</summary>
    public IReadOnlyList<string> Aliases { get; init; } = [];
}

/// <summary>Where an atlas lands in the content output.</summary>
public enum AtlasKind
{
    /// <summary>"Prefab/Atlas/&lt;Name&gt;": UI, icon and monster atlases.</summary>
    Prefab,

    /// <summary>"Sprite/Background/&lt;Name&gt;": background sheets, pictures listed in order.</summary>
    Background,
}

public sealed class AtlasRecipe(string name, AtlasKind kind)
{
    public string Name { get; } = name;
    public AtlasKind Kind { get; } = kind;
    public List<SpriteRecipe> Sprites { get; } = [];

    /// <summary>
    /// Leaves the rows below the packed pictures empty, up to the largest atlas, and names them in
    /// the table: the engine's glyph cache draws text there, so that text batches with the pictures.
    /// </summary>
    public bool GlyphArea { get; init; }

    public string Folder => Kind == AtlasKind.Prefab ? "Prefab/Atlas" : "Sprite/Background";
    public string AssetPath => Folder + "/" + Name;

    public AtlasRecipe Add(SpriteRecipe sprite)
    {
        Sprites.Add(sprite);
        return this;
    }

    public AtlasRecipe Add(string name, int w, int h, Action<SKCanvas> draw, SpriteBorder border = default, IReadOnlyList<string>? aliases = null)
    {
        Sprites.Add(new SpriteRecipe(name, w, h, draw) { Border = border, Aliases = aliases ?? [] });
        return this;
    }
}
