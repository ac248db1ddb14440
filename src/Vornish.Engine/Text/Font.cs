namespace Vornish.Engine;

/// <summary>
/// A font as labels name it ("Font/NAME"): its own face first, then the library's other faces for
/// glyphs it lacks, so that every script the chain covers draws. Vertical metrics come from the
/// first face.
/// </summary>
public sealed class Font
{
    private readonly FontFace[] _faces;

    internal Font(string name, FontFace[] faces)
    {
        Name = name;
        _faces = faces;
    }

    public string Name { get; }

    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>False when no face at all could be loaded; such a font measures and draws nothing.</summary>
    public bool IsAvailable => _faces.Length > 0;

    /// <summary>Baseline below the line's top, per pixel of em: the face's ascent over its ascent-to-descent height.</summary>
    public float BaselineRatio => _faces.Length == 0 ? 0.8f : _faces[0].Ascent / (_faces[0].Ascent - _faces[0].Descent);

    // the chain's answer for each code point seen, with the glyph's metrics: a label laid out again
    // looks its characters up here, without the faces' locks (a font belongs to one world's thread)
    private readonly Dictionary<int, (FontFace? Face, int GlyphId, GlyphMetrics Metrics)> _resolved = new(512);

    /// <summary>
    /// Looks up, ahead of play, every character of <paramref name="characters"/> and the kerning of
    /// every pair of them, in both orders (a number's digits and separators, the characters beside
    /// it): a text first shown later meets them ready and allocates nothing for them.
    /// </summary>
    public void PrepareKerning(ReadOnlySpan<char> characters)
    {
        foreach (var a in characters)
        {
            if (!TryResolve(a, out var faceA, out var glyphA, out _))
            {
                continue;
            }
            foreach (var b in characters)
            {
                if (TryResolve(b, out var faceB, out var glyphB, out _) && faceA == faceB)
                {
                    faceA.GetKerning(glyphA, glyphB);
                }
            }
        }
    }

    /// <summary>As <see cref="TryResolve"/>, with the glyph's metrics, remembered for the code point.</summary>
    internal bool TryResolve(int codepoint, out FontFace face, out int glyphId, out GlyphMetrics metrics)
    {
        if (!_resolved.TryGetValue(codepoint, out var r))
        {
            r = TryResolve(codepoint, out var f, out var g) ? (f, g, f.GetMetrics(g)) : (null, -1, default);
            _resolved[codepoint] = r;
        }
        face = r.Face!;
        glyphId = r.GlyphId;
        metrics = r.Metrics;
        return r.Face is not null;
    }

    /// <summary>The first face in the chain that has the code point.</summary>
    public bool TryResolve(int codepoint, out FontFace face, out int glyphId)
    {
        foreach (var f in _faces)
        {
            if (f.TryGetGlyph(codepoint, out glyphId))
            {
                face = f;
                return true;
            }
        }
        face = null!;
        glyphId = -1;
        return false;
    }

    public override string ToString() => Name;
}

/// <summary>
/// The fonts of a world by asset name. Every font falls back to the faces of <see cref="FallbackOrder"/>
/// after its own. Files are looked up in the asset store as the name plus ".ttf" or ".otf". The
/// chain is the game's (<see cref="EngineSettings.Fonts"/>); without one, every font of the content's
/// "Font" folder, in name order.
/// </summary>
public sealed class FontLibrary
{
    /// <summary>The folder of the content whose fonts make the chain when the game names none.</summary>
    public const string FontFolder = "Font";

    private readonly AssetStore _assets;
    private readonly Dictionary<string, Font> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontFace?> _faces = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public FontLibrary(AssetStore assets, IReadOnlyList<string>? chain = null)
    {
        _assets = assets;
        chain ??= EngineSettings.Current?.Fonts;
        if (chain is null || chain.Count == 0)
        {
            chain = [.. assets.List(FontFolder, "*.ttf").Concat(assets.List(FontFolder, "*.otf"))
                .Select(p => p[..p.LastIndexOf('.')]).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal)];
        }
        FallbackOrder = [.. chain];
        DefaultFont = FallbackOrder.Count > 0 ? FallbackOrder[0] : "";
    }

    /// <summary>The font labels use when none is chosen: the chain's first.</summary>
    public string DefaultFont { get; set; }

    /// <summary>Faces tried after a font's own, in order.</summary>
    public List<string> FallbackOrder { get; }

    public Font Default => Get(DefaultFont);

    /// <summary>A font by name. A missing file is logged once and its text falls to the other faces (or draws nothing).</summary>
    public Font Get(string? name)
    {
        name = string.IsNullOrEmpty(name) ? DefaultFont : name;
        if (_fonts.TryGetValue(name, out var font))
        {
            return font;
        }
        var faces = new List<FontFace>();
        if (Face(name) is { } own)
        {
            faces.Add(own);
        }
        // a missing face still leaves the others to draw with
        foreach (var other in FallbackOrder)
        {
            if (other != name && Face(other) is { } f && !faces.Contains(f))
            {
                faces.Add(f);
            }
        }
        font = new Font(name, [.. faces]);
        _fonts[name] = font;
        return font;
    }

    private FontFace? Face(string name)
    {
        if (_faces.TryGetValue(name, out var face))
        {
            return face;
        }
        var path = _assets.Resolve(name, ".ttf", ".otf");
        face = path is null ? null : FontFace.Load(path);
        if (face is null && _reported.Add(name))
        {
            Log.Warning($"font '{name}' not found in the content; text in it draws nothing");
        }
        _faces[name] = face;
        return face;
    }
}
