using System.Runtime.InteropServices;

namespace Vornish.Engine;

public enum TextAlignment
{
    /// <summary>From the label's pivot: left, centre or right.</summary>
    Automatic,
    Left,
    Center,
    Right,
}

public enum TextOverflow
{
    /// <summary>Wraps to the width; shrinks the font until the text fits the height and line limit.</summary>
    ShrinkContent,

    /// <summary>Wraps to the width; lines that do not fit the height or line limit are cut.</summary>
    ClampContent,

    /// <summary>No wrapping; the label takes the size of its text.</summary>
    ResizeFreely,

    /// <summary>Wraps to the width; the label takes the height of its text.</summary>
    ResizeHeight,
}

/// <summary>A glyph placed by the layout: pen position (x right from the block's left, baseline y up from its top) and style.</summary>
public struct LaidGlyph
{
    public FontFace Face;
    public int GlyphId;
    public int Codepoint;
    public float X;
    public float Baseline;
    public float Advance;
    public int ColorIndex;
    public bool Strike;
    public int Line;

    // the drawn picture, cached against the cache version and raster size
    internal RasterGlyph? Raster;
    internal RasterGlyph? OutlineRaster;
    internal int RasterKey;
}

/// <summary>A strike-through line over a stretch of one line.</summary>
public readonly record struct StrikeSegment(float X0, float X1, float Y, int ColorIndex);

/// <summary>
/// Lays styled characters out in lines: breaks at "\n", wraps to a width (after spaces, around
/// Han and Kana, else inside a word), then shrinks or clamps as the overflow asks and aligns each
/// line. Lines are one font size high plus the line spacing; the lists are reused.
/// </summary>
public sealed class TextLayout
{
    private readonly List<LaidGlyph> _glyphs = [];
    private readonly List<float> _lineWidths = [];
    private readonly List<StrikeSegment> _strikes = [];

    public IReadOnlyList<LaidGlyph> Glyphs => _glyphs;

    internal List<LaidGlyph> GlyphList => _glyphs;

    public IReadOnlyList<StrikeSegment> Strikes => _strikes;

    public int LineCount => _lineWidths.Count;

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>All lines with their spacing.</summary>
    public float Height { get; private set; }

    /// <summary>The font size after shrinking.</summary>
    public int FinalSize { get; private set; }

    /// <summary>Whether clamping cut lines off.</summary>
    public bool Clamped { get; private set; }

    // the characters with their glyphs looked up once a build (the shrink tries several sizes of them),
    // and the font they were looked up in
    private readonly List<(StyledChar Char, FontFace? Face, int GlyphId, float Advance, float Kerning)> _resolved = [];
    private Font? _resolvedFont;

    /// <summary>Sizes the lists for texts of up to <paramref name="characters"/> characters in <paramref name="lines"/> lines.</summary>
    public void Reserve(int characters, int lines)
    {
        _glyphs.EnsureCapacity(characters);
        _resolved.EnsureCapacity(characters);
        _lineWidths.EnsureCapacity(Math.Max(1, lines));
    }

    // the settings of the last build, for telling whether a text that changed only in characters
    // of the same size may keep its places
    private (Font? Font, int Size, float SpacingX, float SpacingY, float MaxWidth, float MaxHeight, int MaxLines, TextOverflow Overflow, float Alignment, bool KeepWords) _built;

    // what the last resolve found: every character looked up again stands where the one it replaced
    // stood and takes the same room (the same face, advance and kerning, and the same kind for a line
    // break: a space, a Han or Kana character, or neither), with the first and last such entries
    private bool _sameRoom;
    private int _changedFrom;
    private int _changedTo;

    /// <summary>Whether the last placing wrapped a line inside a word (between two characters neither of which is a space).</summary>
    public bool BrokeWord { get; private set; }

    /// <param name="keepWords">
    /// With <see cref="TextOverflow.ShrinkContent"/>: shrink also while a line wraps inside a word, so
    /// that every wrap falls at a space (a caption's words, or its run of kana or Han, stay whole).
    /// </param>
    public void Build(IReadOnlyList<StyledChar> chars, Font font, int fontSize, float spacingX, float spacingY,
        float maxWidth, float maxHeight, int maxLines, TextOverflow overflow, float alignment, bool keepWords = false)
    {
        fontSize = Math.Max(1, fontSize);
        Resolve(chars, font);
        var settings = (font, fontSize, spacingX, spacingY, maxWidth, maxHeight, maxLines, overflow, alignment, keepWords);
        // a number that changed but kept its count of digits (a floor, a damage, a count): the digits
        // of a font are as wide as each other, so every glyph keeps its place, its line and the
        // text its size; only the changed glyphs are written (a glyph a character, none left out)
        if (_sameRoom && _built == settings && _glyphs.Count == _resolved.Count)
        {
            var resolved = CollectionsMarshal.AsSpan(_resolved);
            var glyphs = CollectionsMarshal.AsSpan(_glyphs);
            for (var i = _changedFrom; i <= _changedTo; i++)
            {
                ref var g = ref glyphs[i];
                g.GlyphId = resolved[i].GlyphId;
                g.Codepoint = resolved[i].Char.Codepoint;
                g.Raster = null;
                g.OutlineRaster = null;
                g.RasterKey = -1;
            }
            return;
        }
        _built = settings;
        var wrap = overflow != TextOverflow.ResizeFreely && maxWidth > 0;
        var width = wrap ? maxWidth : 0f;
        var heightLimit = overflow is TextOverflow.ShrinkContent or TextOverflow.ClampContent ? maxHeight : 0f;
        var size = fontSize;
        Place(chars, font, size, spacingX, spacingY, width);
        if (overflow == TextOverflow.ShrinkContent)
        {
            // no size makes fewer lines than the text's own line breaks
            var hardLines = 1;
            for (var i = 0; i < chars.Count; i++)
            {
                if (chars[i].Codepoint == '\n')
                {
                    hardLines++;
                }
            }
            if (maxLines > 0)
            {
                maxLines = Math.Max(maxLines, hardLines);
            }
            while (size > 1 && (!Fits(size, spacingY, heightLimit, maxLines) || (keepWords && BrokeWord)))
            {
                size--;
                Place(chars, font, size, spacingX, spacingY, width);
            }
        }
        else
        {
            Clamp(size, spacingY, heightLimit, maxLines);
        }
        FinalSize = size;
        Finish(size, spacingY, wrap ? maxWidth : -1f, alignment);
    }

    private bool Fits(int size, float spacingY, float heightLimit, int maxLines)
    {
        var lines = _lineWidths.Count;
        if (maxLines > 0 && lines > maxLines)
        {
            return false;
        }
        return heightLimit <= 0 || lines * size + Math.Max(0, lines - 1) * spacingY <= heightLimit + 0.5f;
    }

    private void Clamp(int size, float spacingY, float heightLimit, int maxLines)
    {
        Clamped = false;
        var keep = _lineWidths.Count;
        if (maxLines > 0)
        {
            keep = Math.Min(keep, maxLines);
        }
        if (heightLimit > 0)
        {
            keep = Math.Min(keep, Math.Max(1, (int)MathF.Floor((heightLimit + spacingY + 0.5f) / (size + spacingY))));
        }
        if (keep >= _lineWidths.Count)
        {
            return;
        }
        Clamped = true;
        _lineWidths.RemoveRange(keep, _lineWidths.Count - keep);
        var first = _glyphs.Count;
        while (first > 0 && _glyphs[first - 1].Line >= keep)
        {
            first--;
        }
        _glyphs.RemoveRange(first, _glyphs.Count - first);
    }

    /// <summary>
    /// Each character's face, glyph, advance and kerning after the one before, per pixel of em. The
    /// characters the text shares with the last build's, from its start and from its end, keep
    /// their answers: a text whose number changed looks up only the characters round the number.
    /// </summary>
    private void Resolve(IReadOnlyList<StyledChar> list, Font font)
    {
        if (!ReferenceEquals(_resolvedFont, font))
        {
            _resolved.Clear();
            _resolvedFont = font;
        }
        _sameRoom = false;
        if (!font.IsAvailable)
        {
            _resolved.Clear();
            return;
        }
        ReadOnlySpan<StyledChar> chars = list is List<StyledChar> l ? CollectionsMarshal.AsSpan(l) : [.. list];
        var n = chars.Length;
        var oldN = _resolved.Count;
        var old = CollectionsMarshal.AsSpan(_resolved);
        var prefix = 0;
        var most = Math.Min(n, oldN);
        while (prefix < most && old[prefix].Char == chars[prefix])
        {
            prefix++;
        }
        var suffix = 0;
        while (suffix < most - prefix && old[oldN - 1 - suffix].Char == chars[n - 1 - suffix])
        {
            suffix++;
        }
        // the shared end moves to where it stands in the new text
        if (n > oldN)
        {
            CollectionsMarshal.SetCount(_resolved, n);
        }
        var entries = CollectionsMarshal.AsSpan(_resolved);
        if (n != oldN && suffix > 0)
        {
            entries.Slice(oldN - suffix, suffix).CopyTo(entries.Slice(n - suffix, suffix));
        }
        if (n < oldN)
        {
            CollectionsMarshal.SetCount(_resolved, n);
            entries = CollectionsMarshal.AsSpan(_resolved);
        }
        // the entries keep their places only when the text keeps its length; each entry looked up
        // again is then compared with the one it overwrites
        var sameRoom = n == oldN;
        var changedFrom = n;
        var changedTo = -1;
        FontFace? prevFace = null;
        var prevGlyph = -1;
        var tail = n - suffix;
        for (var ci = 0; ci < n; ci++)
        {
            // a kept entry of the end stands when the entry before it is a glyph or a line break of
            // the end itself: a missing glyph passes the kerning's pair on from further back
            if (ci < prefix || (ci > tail && entries[ci - 1].GlyphId != -2))
            {
                if (ci >= tail)
                {
                    break;
                }
                ref readonly var kept = ref entries[ci];
                if (kept.Char.Codepoint == '\n')
                {
                    prevFace = null;
                }
                else if (kept.Face is not null)
                {
                    prevFace = kept.Face;
                    prevGlyph = kept.GlyphId;
                }
                continue;
            }
            var c = chars[ci];
            changedFrom = Math.Min(changedFrom, ci);
            changedTo = ci;
            if (c.Codepoint == '\n')
            {
                entries[ci] = (c, null, -1, 0, 0);
                prevFace = null;
                sameRoom = false;
                continue;
            }
            if (!font.TryResolve(c.Codepoint, out var face, out var glyphId, out var m))
            {
                entries[ci] = (c, null, -2, 0, 0);
                sameRoom = false;
                continue;
            }
            var kerning = prevFace == face && prevGlyph >= 0 ? face.GetKerning(prevGlyph, glyphId) : 0f;
            if (sameRoom)
            {
                ref readonly var was = ref entries[ci];
                sameRoom = was.Face == face && was.Advance == m.Advance && was.Kerning == kerning
                    && was.Char.ColorIndex == c.ColorIndex && was.Char.Strike == c.Strike
                    && BreakKind(was.Char.Codepoint) == BreakKind(c.Codepoint);
            }
            entries[ci] = (c, face, glyphId, m.Advance, kerning);
            prevFace = face;
            prevGlyph = glyphId;
        }
        _sameRoom = sameRoom;
        _changedFrom = changedFrom;
        _changedTo = changedTo;
    }

    // how a character takes part in wrapping and in the line's width: a space, a Han or Kana character, or neither
    private static int BreakKind(int cp) =>
        cp == ' ' || cp == 0x3000 ? 1 : IsNoLineStart(cp) ? 3 : IsNoLineEnd(cp) ? 4 : IsBreakable(cp) ? 2 : 0;

    private void Place(IReadOnlyList<StyledChar> chars, Font font, int size, float spacingX, float spacingY, float maxWidth)
    {
        _glyphs.Clear();
        _lineWidths.Clear();
        Clamped = false;
        BrokeWord = false;
        if (chars.Count == 0 || !font.IsAvailable)
        {
            return;
        }
        var lineHeight = size + spacingY;
        var baseline0 = -size * font.BaselineRatio;
        var line = 0;
        var lineStart = 0;
        var breakAfter = -1; // glyph index after which the line may break
        var priorBreak = -1; // the break point before it, for a glyph that must not begin a line
        var pen = 0f;
        _lineWidths.Add(0);
        var resolved = CollectionsMarshal.AsSpan(_resolved);
        // at most a glyph a character, written in place and cut to the count at the end
        CollectionsMarshal.SetCount(_glyphs, resolved.Length);
        var glyphs = CollectionsMarshal.AsSpan(_glyphs);
        var count = 0;
        for (var ci = 0; ci < resolved.Length; ci++)
        {
            ref readonly var r = ref resolved[ci];
            var c = r.Char;
            if (c.Codepoint == '\n')
            {
                line++;
                _lineWidths.Add(0);
                lineStart = count;
                breakAfter = -1;
                priorBreak = -1;
                pen = 0;
                continue;
            }
            if (r.Face is null)
            {
                continue;
            }
            var advance = r.Advance * size;
            var x = pen + r.Kerning * size;
            var isSpace = c.Codepoint == ' ' || c.Codepoint == 0x3000;
            if (maxWidth > 0 && !isSpace && count > lineStart && x + advance > maxWidth + 0.5f)
            {
                // wrap: before a Han/Kana character, else after the last space or Han/Kana
                // character, else right here; a line neither begins with a closing mark, a small
                // kana or the long-vowel mark nor ends with an opening bracket ("ダンジ|ョン" breaks
                // as "ダン|ジョン")
                int cut;
                if (IsBreakable(c.Codepoint) && !IsNoLineStart(c.Codepoint) && !IsNoLineEnd(glyphs[count - 1].Codepoint))
                {
                    cut = count;
                }
                else
                {
                    var after = breakAfter == count - 1 && IsNoLineStart(c.Codepoint) ? priorBreak : breakAfter;
                    cut = after >= lineStart ? after + 1 : count;
                }
                if (cut > lineStart && glyphs[cut - 1].Codepoint is not (' ' or 0x3000))
                {
                    BrokeWord = true;
                }
                line++;
                _lineWidths.Add(0);
                var shift = cut < count ? glyphs[cut].X : x;
                for (var g = cut; g < count; g++)
                {
                    ref var moved = ref glyphs[g];
                    moved.X -= shift;
                    moved.Line = line;
                    moved.Baseline = baseline0 - line * lineHeight;
                }
                lineStart = cut;
                breakAfter = -1;
                priorBreak = -1;
                x -= shift;
            }
            glyphs[count++] = new LaidGlyph
            {
                Face = r.Face,
                GlyphId = r.GlyphId,
                Codepoint = c.Codepoint,
                X = x,
                Baseline = baseline0 - line * lineHeight,
                Advance = advance,
                ColorIndex = c.ColorIndex,
                Strike = c.Strike,
                Line = line,
                RasterKey = -1,
            };
            if (breakAfter == count - 2 && IsNoLineStart(c.Codepoint))
            {
                // no break before this glyph: the break point goes back to the one before
                breakAfter = priorBreak;
            }
            if ((isSpace || IsBreakable(c.Codepoint)) && !IsNoLineEnd(c.Codepoint))
            {
                priorBreak = breakAfter;
                breakAfter = count - 1;
            }
            pen = x + advance + spacingX;
        }
        CollectionsMarshal.SetCount(_glyphs, count);
    }

    private void Finish(int size, float spacingY, float alignWidth, float alignment)
    {
        var widths = CollectionsMarshal.AsSpan(_lineWidths);
        widths.Clear();
        var glyphs = CollectionsMarshal.AsSpan(_glyphs);
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (g.Codepoint != ' ' && g.Codepoint != 0x3000)
            {
                widths[g.Line] = MathF.Max(widths[g.Line], g.X + g.Advance);
            }
        }
        Width = 0;
        foreach (var w in _lineWidths)
        {
            Width = MathF.Max(Width, w);
        }
        var lines = _lineWidths.Count;
        Height = lines == 0 ? 0 : lines * size + (lines - 1) * spacingY;
        var within = alignWidth >= 0 ? alignWidth : Width;
        if (alignment > 0)
        {
            for (var i = 0; i < glyphs.Length; i++)
            {
                ref var g = ref glyphs[i];
                g.X += (within - widths[g.Line]) * alignment;
            }
        }
        BuildStrikes(size);
    }

    /// <summary>Strike lines over runs of struck glyphs, one segment per line and colour.</summary>
    private void BuildStrikes(int size)
    {
        _strikes.Clear();
        var open = false;
        var startX = 0f;
        var endX = 0f;
        var y = 0f;
        var color = 0;
        var line = -1;
        var glyphs = CollectionsMarshal.AsSpan(_glyphs);
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            var continues = open && g.Strike && g.Line == line && g.ColorIndex == color;
            if (open && !continues)
            {
                _strikes.Add(new StrikeSegment(startX, endX, y, color));
                open = false;
            }
            if (g.Strike && !continues)
            {
                open = true;
                startX = g.X;
                line = g.Line;
                color = g.ColorIndex;
                y = g.Baseline + size * 0.3f;
            }
            if (open)
            {
                endX = g.X + g.Advance;
            }
        }
        if (open)
        {
            _strikes.Add(new StrikeSegment(startX, endX, y, color));
        }
    }

    /// <summary>
    /// What must not begin a line: closing brackets and punctuation, small kana, the long-vowel and
    /// iteration marks (the line-breaking rules of Japanese and Chinese text).
    /// </summary>
    public static bool IsNoLineStart(int cp) => cp switch
    {
        '!' or ')' or ',' or '.' or ':' or ';' or '?' or ']' or '}' or '%' => true,
        0x2019 or 0x201D or 0x2025 or 0x2026 or 0x2030 or 0x2032 or 0x2033 => true,
        0x3001 or 0x3002 or 0x3003 or 0x3005 or 0x3009 or 0x300B or 0x300D or 0x300F or 0x3011 or 0x3015 or 0x3017 or 0x3019 or 0x301B
            or 0x301F or 0x303B => true,
        0x3041 or 0x3043 or 0x3045 or 0x3047 or 0x3049 or 0x3063 or 0x3083 or 0x3085 or 0x3087 or 0x308E or 0x3095 or 0x3096
            or 0x309D or 0x309E or 0x30A0 => true,
        0x30A1 or 0x30A3 or 0x30A5 or 0x30A7 or 0x30A9 or 0x30C3 or 0x30E3 or 0x30E5 or 0x30E7 or 0x30EE or 0x30F5 or 0x30F6
            or 0x30FB or 0x30FC or 0x30FD or 0x30FE => true,
        >= 0x31F0 and <= 0x31FF => true,
        0xFF01 or 0xFF05 or 0xFF09 or 0xFF0C or 0xFF0E or 0xFF1A or 0xFF1B or 0xFF1F or 0xFF3D or 0xFF5D or 0xFF61 or 0xFF63 or 0xFF64
            or 0xFF65 or 0xFF70 => true,
        _ => false,
    };

    /// <summary>What must not end a line: opening brackets and quotation marks.</summary>
    public static bool IsNoLineEnd(int cp) => cp switch
    {
        '(' or '[' or '{' or 0x2018 or 0x201C => true,
        0x3008 or 0x300A or 0x300C or 0x300E or 0x3010 or 0x3014 or 0x3016 or 0x3018 or 0x301A or 0x301D => true,
        0xFF08 or 0xFF3B or 0xFF5B or 0xFF62 => true,
        _ => false,
    };

    /// <summary>Han, Kana and CJK punctuation: a line may break on either side of them.</summary>
    public static bool IsBreakable(int cp) =>
        cp is >= 0x2E80 and <= 0x2FFF
        || cp is >= 0x3000 and <= 0x30FF
        || cp is >= 0x31F0 and <= 0x31FF
        || cp is >= 0x3400 and <= 0x4DBF
        || cp is >= 0x4E00 and <= 0x9FFF
        || cp is >= 0xF900 and <= 0xFAFF
        || cp is >= 0xFF00 and <= 0xFFEF
        || cp is >= 0x20000 and <= 0x3FFFF;
}
