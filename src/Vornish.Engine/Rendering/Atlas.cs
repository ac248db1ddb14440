using System.Text.Json;

namespace Vornish.Engine;

/// <summary>One picture of an atlas: its pixel rectangle (from the picture's top-left) and its 9-slice insets.</summary>
public sealed class SpriteData
{
    public SpriteData(string name, int x, int y, int width, int height, int borderLeft = 0, int borderTop = 0, int borderRight = 0, int borderBottom = 0)
    {
        Name = name;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        BorderLeft = borderLeft;
        BorderTop = borderTop;
        BorderRight = borderRight;
        BorderBottom = borderBottom;
    }

    public string Name { get; }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    public int BorderLeft { get; }

    public int BorderTop { get; }

    public int BorderRight { get; }

    public int BorderBottom { get; }

    public bool HasBorder => BorderLeft != 0 || BorderTop != 0 || BorderRight != 0 || BorderBottom != 0;

    /// <summary>The atlas that holds it.</summary>
    public Atlas Atlas { get; internal set; } = null!;
}

/// <summary>
/// A texture atlas: a PNG (straight alpha, premultiplied at load, at most 2048 x 2048) and its
/// JSON sprite table of the same base name. The table is read at once; the picture only when the
/// window host first draws from it.
/// </summary>
public sealed class Atlas
{
    public const int MaxSize = 2048;

    private readonly Dictionary<string, SpriteData> _sprites;

    private Atlas(string name, string path, int width, int height, Dictionary<string, SpriteData> sprites, TextureHandle texture, ScreenRect? glyphArea)
    {
        Name = name;
        Path = path;
        Width = width;
        Height = height;
        _sprites = sprites;
        Texture = texture;
        GlyphArea = glyphArea;
        foreach (var s in sprites.Values)
        {
            s.Atlas = this;
        }
    }

    /// <summary>The "atlas" member of the table.</summary>
    public string Name { get; }

    /// <summary>The asset path without extension ("Prefab/Atlas/Main").</summary>
    public string Path { get; }

    public int Width { get; }

    public int Height { get; }

    public TextureHandle Texture { get; }

    /// <summary>
    /// An empty area of the picture (pixels from its top-left, the table's "glyphs") where the
    /// glyph cache may draw text, so that text drawn over the atlas's pictures shares their texture.
    /// </summary>
    public ScreenRect? GlyphArea { get; }

    public IReadOnlyDictionary<string, SpriteData> Sprites => _sprites;

    public SpriteData? Find(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>
    /// Reads a sprite table. Sprites that are malformed or outside the picture are left out and
    /// reported in <paramref name="problems"/>; a table that cannot be read at all gives null.
    /// </summary>
    public static Atlas? Parse(string path, string json, Func<TextureHandle, byte[]?>? pixelLoader, List<string> problems)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            problems.Add($"atlas table '{path}' is not valid JSON: {e.Message}");
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"atlas table '{path}' is not an object");
                return null;
            }
            var name = root.TryGetProperty("atlas", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : System.IO.Path.GetFileName(path);
            if (!TryInt(root, "width", out var width) || !TryInt(root, "height", out var height) || width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            {
                problems.Add($"atlas table '{path}' needs a width and height from 1 to {MaxSize}");
                return null;
            }
            var sprites = new Dictionary<string, SpriteData>(StringComparer.Ordinal);
            if (root.TryGetProperty("sprites", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var e in list.EnumerateArray())
                {
                    var s = ReadSprite(e, width, height, out var why);
                    if (s is null)
                    {
                        problems.Add($"atlas '{path}': sprite left out: {why}");
                    }
                    else if (!sprites.TryAdd(s.Name, s))
                    {
                        problems.Add($"atlas '{path}': sprite '{s.Name}' appears twice; the first is kept");
                    }
                }
            }
            else
            {
                problems.Add($"atlas table '{path}' has no sprite list");
            }
            var glyphs = ReadGlyphArea(root, path, width, height, sprites.Values, problems);
            var texture = new TextureHandle(path, width, height, null, pixelLoader);
            return new Atlas(name, path, width, height, sprites, texture, glyphs);
        }
    }

    // the glyph area, when the table names one that is inside the picture and clear of every sprite
    private static ScreenRect? ReadGlyphArea(JsonElement root, string path, int width, int height, IEnumerable<SpriteData> sprites, List<string> problems)
    {
        if (!root.TryGetProperty("glyphs", out var g))
        {
            return null;
        }
        if (g.ValueKind != JsonValueKind.Object || !TryInt(g, "x", out var x) || !TryInt(g, "y", out var y) || !TryInt(g, "w", out var w) || !TryInt(g, "h", out var h)
            || x < 0 || y < 0 || w < MinGlyphArea || h < MinGlyphArea || x + w > width || y + h > height)
        {
            problems.Add($"atlas '{path}': its glyph area is not a rectangle of at least {MinGlyphArea} x {MinGlyphArea} inside the picture; text draws elsewhere");
            return null;
        }
        var area = new ScreenRect(x, y, w, h);
        foreach (var s in sprites)
        {
            if (s.X < area.Right && area.X < s.X + s.Width && s.Y < area.Bottom && area.Y < s.Y + s.Height)
            {
                problems.Add($"atlas '{path}': sprite '{s.Name}' lies in its glyph area; text draws elsewhere");
                return null;
            }
        }
        return area;
    }

    /// <summary>The least glyph area worth drawing text into.</summary>
    public const int MinGlyphArea = 64;

    /// <summary>An atlas made in code from straight-alpha RGBA pixels (tests, the gallery, generated art).</summary>
    public static Atlas FromPixels(string name, string path, int width, int height, byte[] straightRgba, IEnumerable<SpriteData> sprites, ScreenRect? glyphArea = null)
    {
        var pixels = (byte[])straightRgba.Clone();
        TextureHandle.Premultiply(pixels);
        var map = new Dictionary<string, SpriteData>(StringComparer.Ordinal);
        foreach (var s in sprites)
        {
            map.TryAdd(s.Name, s);
        }
        return new Atlas(name, path, width, height, map, new TextureHandle(path, width, height, pixels), glyphArea);
    }

    private static SpriteData? ReadSprite(JsonElement e, int atlasWidth, int atlasHeight, out string why)
    {
        why = "";
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString()))
        {
            why = "an entry without a name";
            return null;
        }
        var name = n.GetString()!;
        if (!TryInt(e, "x", out var x) || !TryInt(e, "y", out var y) || !TryInt(e, "w", out var w) || !TryInt(e, "h", out var h))
        {
            why = $"'{name}' lacks whole-number x, y, w, h";
            return null;
        }
        if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > atlasWidth || y + h > atlasHeight)
        {
            why = $"'{name}' lies outside the {atlasWidth}x{atlasHeight} picture";
            return null;
        }
        int l = 0, t = 0, r = 0, b = 0;
        if (e.TryGetProperty("border", out var border) && border.ValueKind == JsonValueKind.Object)
        {
            TryInt(border, "l", out l);
            TryInt(border, "t", out t);
            TryInt(border, "r", out r);
            TryInt(border, "b", out b);
            if (l < 0 || t < 0 || r < 0 || b < 0 || l + r > w || t + b > h)
            {
                // a broken 9-slice still draws as a plain picture
                l = t = r = b = 0;
            }
        }
        return new SpriteData(name, x, y, w, h, l, t, r, b);
    }

    private static bool TryInt(JsonElement e, string member, out int value)
    {
        value = 0;
        return e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }
}
