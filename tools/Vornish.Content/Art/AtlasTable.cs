// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vornish.Content.Art;

/// <summary>9-slice insets in pixels.</summary>
public readonly record struct SpriteBorder(int L, int T, int R, int B)
{
    public bool IsZero => L == 0 && T == 0 && R == 0 && B == 0;
    public static SpriteBorder All(int n) => new(n, n, n, n);
}

public sealed record AtlasSprite(string Name, int X, int Y, int W, int H, SpriteBorder Border = default);

/// <summary>A rectangle of an atlas in pixels from its top-left.</summary>
public readonly record struct AtlasArea(int X, int Y, int W, int H);

/// <summary>
/// The sprite table beside an atlas PNG, in the engine's format. Written by hand so that every
/// sprite sits on its own line: the committed tables then diff one sprite at a time.
/// </summary>
public sealed class AtlasTable
{
    public required string Atlas { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required IReadOnlyList<AtlasSprite> Sprites { get; init; }

    /// <summary>The empty area the engine draws glyphs into ("glyphs"), if the atlas leaves one.</summary>
    public AtlasArea? Glyphs { get; init; }

    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{ \"atlas\": ").Append(Quote(Atlas))
          .Append(", \"width\": ").Append(Num(Width))
          .Append(", \"height\": ").Append(Num(Height));
        if (Glyphs is { } g)
        {
            sb.Append(",\n  \"glyphs\": { \"x\": ").Append(Num(g.X)).Append(", \"y\": ").Append(Num(g.Y))
              .Append(", \"w\": ").Append(Num(g.W)).Append(", \"h\": ").Append(Num(g.H)).Append(" }");
        }
        sb.Append(",\n  \"sprites\": [");
        for (var i = 0; i < Sprites.Count; i++)
        {
            var s = Sprites[i];
            sb.Append(i == 0 ? "\n" : ",\n");
            sb.Append("    { \"name\": ").Append(Quote(s.Name))
              .Append(", \"x\": ").Append(Num(s.X)).Append(", \"y\": ").Append(Num(s.Y))
              .Append(", \"w\": ").Append(Num(s.W)).Append(", \"h\": ").Append(Num(s.H));
            if (!s.Border.IsZero)
            {
                sb.Append(", \"border\": { \"l\": ").Append(Num(s.Border.L))
                  .Append(", \"t\": ").Append(Num(s.Border.T))
                  .Append(", \"r\": ").Append(Num(s.Border.R))
                  .Append(", \"b\": ").Append(Num(s.Border.B)).Append(" }");
            }
            sb.Append(" }");
        }
        sb.Append("\n  ] }\n");
        return sb.ToString();
    }

    /// <summary>Parses a sprite table; throws <see cref="FormatException"/> with a plain message on bad input.</summary>
    public static AtlasTable Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var sprites = new List<AtlasSprite>();
            foreach (var e in Required(root, "sprites").EnumerateArray())
            {
                var border = default(SpriteBorder);
                if (e.TryGetProperty("border", out var b))
                {
                    border = new SpriteBorder(Int(b, "l"), Int(b, "t"), Int(b, "r"), Int(b, "b"));
                }
                sprites.Add(new AtlasSprite(Str(e, "name"), Int(e, "x"), Int(e, "y"), Int(e, "w"), Int(e, "h"), border));
            }
            AtlasArea? glyphs = root.TryGetProperty("glyphs", out var g) ? new AtlasArea(Int(g, "x"), Int(g, "y"), Int(g, "w"), Int(g, "h")) : null;
            return new AtlasTable { Atlas = Str(root, "atlas"), Width = Int(root, "width"), Height = Int(root, "height"), Sprites = sprites, Glyphs = glyphs };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw new FormatException("bad sprite table: " + e.Message, e);
        }
    }

    private static JsonElement Required(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) ? v : throw new KeyNotFoundException($"missing \"{name}\"");

    private static int Int(JsonElement e, string name) => Required(e, name).GetInt32();

    private static string Str(JsonElement e, string name) =>
        Required(e, name).GetString() ?? throw new KeyNotFoundException($"\"{name}\" is null");

    private static string Quote(string s) => JsonSerializer.Serialize(s);

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
