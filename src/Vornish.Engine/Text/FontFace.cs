using System.Buffers.Binary;
using System.Collections.Concurrent;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Vornish.Engine;

/// <summary>Horizontal metrics of one glyph for a font size of 1 (multiply by the size in pixels).</summary>
public readonly record struct GlyphMetrics(float Advance, float X0, float Y0, float X1, float Y1);

/// <summary>
/// One font file (a single TrueType or CFF face), read through FontStashSharp's rasteriser. Faces
/// are read-only once loaded and shared by every world of the process; their caches are locked.
/// Sizes here are em sizes: a size of 30 makes the em square 30 pixels high, in every face.
/// </summary>
public sealed class FontFace
{
    private const float ProbeEm = 1000f;
    private static readonly ConcurrentDictionary<string, Lazy<FontFace?>> s_files = new(StringComparer.Ordinal);
    private static int s_nextId;

    private readonly IFontSource _source;
    private readonly object _lock = new();
    // sized for a long play's characters and pairs: a table that grows in play allocates on that frame
    private readonly Dictionary<int, int> _glyphIds = new(512);
    private readonly Dictionary<int, GlyphMetrics> _metrics = new(512);
    private readonly Dictionary<uint, float> _kerning = new(4096);

    private FontFace(string name, IFontSource source, float sizePerEm)
    {
        Name = name;
        _source = source;
        SizePerEm = sizePerEm;
        Id = Interlocked.Increment(ref s_nextId);
        source.GetMetricsForSize(ProbeEm * sizePerEm, out var ascent, out var descent, out var lineHeight);
        Ascent = ascent / ProbeEm;
        Descent = descent / ProbeEm;
        LineHeight = lineHeight / ProbeEm;
    }

    public string Name { get; }

    /// <summary>Unique per loaded face; part of the glyph cache's keys.</summary>
    public int Id { get; }

    /// <summary>The rasteriser's size (ascent to descent in pixels) for a one-pixel em.</summary>
    internal float SizePerEm { get; }

    /// <summary>Ascent above the baseline, per pixel of em.</summary>
    public float Ascent { get; }

    /// <summary>Descent below the baseline (negative), per pixel of em.</summary>
    public float Descent { get; }

    public float LineHeight { get; }

    /// <summary>Loads (once per process) the face in a font file; null when it cannot be read.</summary>
    public static FontFace? Load(string fullPath) =>
        s_files.GetOrAdd(fullPath, p => new Lazy<FontFace?>(() => LoadFile(p))).Value;

    /// <summary>A face from font bytes (tests).</summary>
    public static FontFace? FromBytes(string name, byte[] data, out string? error)
    {
        error = null;
        if (!TryReadEmScale(data, out var sizePerEm, out error))
        {
            return null;
        }
        try
        {
            var loader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings { KernelWidth = 0, KernelHeight = 0 });
            return new FontFace(name, loader.Load(data), sizePerEm);
        }
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
    }

    private static FontFace? LoadFile(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"font '{path}' cannot be read: {e.Message}");
            return null;
        }
        var face = FromBytes(Path.GetFileNameWithoutExtension(path), data, out var error);
        if (face is null)
        {
            Log.Warning($"font '{path}' is not a usable font: {error}");
        }
        return face;
    }

    /// <summary>The face's glyph for a code point, if it has one.</summary>
    public bool TryGetGlyph(int codepoint, out int glyphId)
    {
        lock (_lock)
        {
            if (!_glyphIds.TryGetValue(codepoint, out glyphId))
            {
                glyphId = _source.GetGlyphId(codepoint) ?? -1;
                if (glyphId == 0 && codepoint != 0)
                {
                    glyphId = -1; // the missing-glyph box does not count as having it
                }
                _glyphIds[codepoint] = glyphId;
            }
        }
        return glyphId >= 0;
    }

    public GlyphMetrics GetMetrics(int glyphId)
    {
        lock (_lock)
        {
            if (!_metrics.TryGetValue(glyphId, out var m))
            {
                _source.GetGlyphMetrics(glyphId, ProbeEm * SizePerEm, out var advance, out var x0, out var y0, out var x1, out var y1);
                m = new GlyphMetrics(advance / ProbeEm, x0 / ProbeEm, y0 / ProbeEm, x1 / ProbeEm, y1 / ProbeEm);
                _metrics[glyphId] = m;
            }
            return m;
        }
    }

    /// <summary>Kerning between two glyphs of this face, per pixel of em.</summary>
    public float GetKerning(int previousGlyph, int glyph)
    {
        // a font's glyph ids are 16-bit: the pair packs into one 32-bit key, which the table spreads
        // as it is (a 64-bit key's hash is its halves' XOR, the same for every pair of the same
        // XOR: the digits' pairs, looked up at every number laid out, shared a few long chains)
        if ((uint)previousGlyph > ushort.MaxValue || (uint)glyph > ushort.MaxValue)
        {
            lock (_lock)
            {
                return _source.GetGlyphKernAdvance(previousGlyph, glyph, ProbeEm * SizePerEm) / ProbeEm;
            }
        }
        var key = ((uint)previousGlyph << 16) | (uint)glyph;
        lock (_lock)
        {
            if (!_kerning.TryGetValue(key, out var k))
            {
                k = _source.GetGlyphKernAdvance(previousGlyph, glyph, ProbeEm * SizePerEm) / ProbeEm;
                _kerning[key] = k;
            }
            return k;
        }
    }

    /// <summary>The pixel box of a glyph at an em size (y down from the baseline), as the rasteriser will draw it.</summary>
    internal void GetRasterBox(int glyphId, int em, out int x0, out int y0, out int x1, out int y1)
    {
        lock (_lock)
        {
            _source.GetGlyphMetrics(glyphId, em * SizePerEm, out _, out x0, out y0, out x1, out y1);
        }
    }

    /// <summary>Draws a glyph's coverage (one byte a pixel) into a buffer of the raster box's size.</summary>
    internal void Rasterize(int glyphId, int em, byte[] buffer, int width, int height)
    {
        lock (_lock)
        {
            _source.RasterizeGlyphBitmap(glyphId, em * SizePerEm, buffer, 0, width, height, width);
        }
    }

    /// <summary>
    /// The rasteriser scales a font by its ascent-to-descent height; sizes here are em sizes, so the
    /// ratio comes from the face's own tables (units per em in "head", ascender and descender in "hhea").
    /// </summary>
    private static bool TryReadEmScale(byte[] data, out float sizePerEm, out string? error)
    {
        sizePerEm = 1f;
        error = null;
        if (data.Length < 12)
        {
            error = "file too short";
            return false;
        }
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == 0x74746366)
        {
            error = "font collections (.ttc) are not supported; extract one face";
            return false;
        }
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565)
        {
            error = "not a TrueType or OpenType font";
            return false;
        }
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        var unitsPerEm = 0;
        int ascender = 0, descender = 0;
        var haveHhea = false;
        for (var i = 0; i < tables; i++)
        {
            var entry = 12 + i * 16;
            if (entry + 16 > data.Length)
            {
                break;
            }
            var t = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(entry));
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(entry + 8));
            if (t == 0x68656164 && offset >= 0 && offset + 20 <= data.Length)
            {
                unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset + 18));
            }
            else if (t == 0x68686561 && offset >= 0 && offset + 8 <= data.Length)
            {
                ascender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(offset + 4));
                descender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(offset + 6));
                haveHhea = true;
            }
        }
        if (unitsPerEm <= 0 || !haveHhea || ascender - descender <= 0)
        {
            error = "missing or broken head/hhea tables";
            return false;
        }
        sizePerEm = (ascender - descender) / (float)unitsPerEm;
        return true;
    }

    public override string ToString() => Name;
}
