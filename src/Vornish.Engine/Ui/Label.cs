using System.Numerics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vornish.Engine;

public enum LabelEffect
{
    None,

    /// <summary>A copy of the text behind it, moved by the effect distance (right and down).</summary>
    Shadow,

    /// <summary>A border round every glyph, as thick as the effect distance.</summary>
    Outline,
}

/// <summary>
/// Text in a font chosen by name ("Font/NanumGothicExtraBold", "Font/NotoSansCJK"), which falls
/// back to the other faces for glyphs it lacks. Lines break at "\n" and wrap to the width; the
/// overflow decides whether the text shrinks, is clamped, or resizes the label. Colour runs
/// "[RRGGBB]...[-]" (or 8 digits with alpha) and strike-through "[s]...[-]" apply unless
/// <see cref="SupportMarkup"/> is off, as it should be for text typed by other players.
/// Measuring works headless: only glyph metrics are needed; pictures are drawn on first show.
/// </summary>
public class Label : Widget
{
    private readonly MarkupParser _parser = new();
    private readonly List<StyledChar> _chars = [];
    private readonly List<Color> _runColors = [];
    private readonly TextLayout _layout = new();
    private XnaColor[] _colors = new XnaColor[4];

    // the text: a string set as it is, or characters written in place (then made a string only when read)
    private string? _text = "";
    private char[] _written = [];
    private int _writtenLength;
    private string? _fontName;
    private Font? _font;
    private int _fontSize = 20;
    private TextAlignment _alignment;
    private TextOverflow _overflow = TextOverflow.ShrinkContent;
    private float _spacingX;
    private float _spacingY;
    private int _maxLines;
    private bool _markup = true;
    private bool _layoutDirty = true;
    private bool _sizing;

    public Label()
    {
        Width = 200;
        Height = 30;
    }

    /// <summary>The text, markup included.</summary>
    public string Text
    {
        get => _text ??= new string(_written, 0, _writtenLength);
        set
        {
            value ??= "";
            if (!value.AsSpan().SequenceEqual(Shown))
            {
                _text = value;
                Relayout();
            }
        }
    }

    /// <summary>The characters a label written from characters holds from its first write: any 64-bit number, grouped, with a short affix.</summary>
    public const int WrittenCapacity = 32;

    // the characters of the text, without making a string of written ones
    private ReadOnlySpan<char> Shown => _text is not null ? _text.AsSpan() : _written.AsSpan(0, _writtenLength);

    /// <summary>The characters of the text, markup included: no string is made of a written one (to copy a text to another label, say).</summary>
    public ReadOnlySpan<char> TextChars => Shown;

    /// <summary>Whether the label shows these characters as its text (no string is made of a written one).</summary>
    public bool TextEquals(ReadOnlySpan<char> text) => text.SequenceEqual(Shown);

    /// <summary>
    /// Writes the text from characters into the label's own buffer: a text that changes often (a
    /// number) makes no string. Reading <see cref="Text"/> afterwards makes one.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Shown))
        {
            return;
        }
        if (_written.Length < text.Length)
        {
            // at once for the longest number shown in play, so that one that grows does not grow the buffers
            ReserveText(Math.Max(Math.Max(text.Length, WrittenCapacity), _written.Length * 2));
        }
        text.CopyTo(_written);
        _writtenLength = text.Length;
        _text = null;
        Relayout();
    }

    /// <summary>
    /// Sizes the label's buffers for texts of up to <paramref name="characters"/> characters in up
    /// to <paramref name="lines"/> lines, so that showing them for the first time allocates nothing
    /// (a pooled label, a number that grows with play).
    /// </summary>
    public void ReserveText(int characters, int lines = 1)
    {
        if (_written.Length < characters)
        {
            var grown = new char[characters];
            _written.AsSpan(0, _writtenLength).CopyTo(grown);
            _written = grown;
        }
        _chars.EnsureCapacity(characters);
        _layout.Reserve(characters, lines);
    }

    /// <summary>The font's asset name; null for the library's default font.</summary>
    public string? FontName
    {
        get => _fontName;
        set
        {
            if (value != _fontName)
            {
                _fontName = value;
                _font = null;
                Relayout();
            }
        }
    }

    /// <summary>The font in use (null while the label is not in a world).</summary>
    public Font? Font
    {
        get
        {
            if (_font is null && Object?.World is { } w)
            {
                _font = UiServices.Of(w).Fonts.Get(_fontName);
            }
            return _font;
        }
        set
        {
            _font = value;
            _fontName = value?.Name;
            Relayout();
        }
    }

    /// <summary>The em size in reference pixels.</summary>
    public int FontSize
    {
        get => _fontSize;
        set
        {
            value = Math.Clamp(value, 1, 256);
            if (value != _fontSize)
            {
                _fontSize = value;
                Relayout();
            }
        }
    }

    /// <summary>The size the text is drawn at, after shrinking.</summary>
    public int FinalFontSize
    {
        get
        {
            EnsureLayout();
            return _layout.FinalSize == 0 ? _fontSize : _layout.FinalSize;
        }
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set
        {
            if (value != _alignment)
            {
                _alignment = value;
                Relayout();
            }
        }
    }

    public TextOverflow Overflow
    {
        get => _overflow;
        set
        {
            if (value != _overflow)
            {
                _overflow = value;
                Relayout();
            }
        }
    }

    /// <summary>Extra space after each character, reference pixels.</summary>
    public float SpacingX
    {
        get => _spacingX;
        set
        {
            if (value != _spacingX)
            {
                _spacingX = value;
                Relayout();
            }
        }
    }

    /// <summary>Extra space between lines, reference pixels.</summary>
    public float SpacingY
    {
        get => _spacingY;
        set
        {
            if (value != _spacingY)
            {
                _spacingY = value;
                Relayout();
            }
        }
    }

    /// <summary>The most lines shown (0: no limit).</summary>
    public int MaxLineCount
    {
        get => _maxLines;
        set
        {
            value = Math.Max(0, value);
            if (value != _maxLines)
            {
                _maxLines = value;
                Relayout();
            }
        }
    }

    /// <summary>
    /// A caption's words stay whole: a shrinking text shrinks until each line it wraps breaks at a
    /// space or its own line break, never inside a word (nor inside a run of kana or Han, which has no
    /// spaces: such a caption shrinks onto one line).
    /// </summary>
    public bool KeepWordsWhole
    {
        get => _keepWords;
        set
        {
            if (value != _keepWords)
            {
                _keepWords = value;
                Relayout();
            }
        }
    }

    private bool _keepWords;

    /// <summary>Whether colour and strike-through markup applies; off shows brackets as typed.</summary>
    public bool SupportMarkup
    {
        get => _markup;
        set
        {
            if (value != _markup)
            {
                _markup = value;
                Relayout();
            }
        }
    }

    public LabelEffect Effect { get; set; }

    public Color EffectColor { get; set; } = Color.Black;

    /// <summary>Shadow offset (right, down) or outline thickness, reference pixels.</summary>
    public Vector2 EffectDistance { get; set; } = new(1, 1);

    /// <summary>The size of the laid-out text.</summary>
    public Vector2 PrintedSize
    {
        get
        {
            EnsureLayout();
            return new Vector2(_layout.Width, _layout.Height);
        }
    }

    /// <summary>
    /// Where the glyphs are drawn, in the label's local reference pixels (as <see cref="Widget.LocalRect"/>);
    /// null when the label draws no glyph. A text shorter than its box covers only this part of it.
    /// </summary>
    public Rect? InkRect
    {
        get
        {
            EnsureLayout();
            var glyphs = _layout.GlyphList;
            float x0 = float.MaxValue, x1 = float.MinValue;
            for (var i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                if (g.Codepoint is ' ' or 0x3000)
                {
                    continue;
                }
                x0 = MathF.Min(x0, g.X);
                x1 = MathF.Max(x1, g.X + g.Advance);
            }
            if (x0 > x1)
            {
                return null;
            }
            // as Draw places the block: its left at the rectangle's, its top by the pivot
            var r = LocalRect;
            var top = r.Y + _layout.Height + (r.Height - _layout.Height) * PivotOffset.Y;
            return Rect.FromMinMax(r.X + x0, top - _layout.Height, r.X + x1, top);
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return _layout.LineCount;
        }
    }

    /// <summary>The laid-out glyphs (text block coordinates), for tests and tools.</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    protected override bool HasVisual => true;

    /// <summary>Takes the size of the text.</summary>
    public override void MakePixelPerfect()
    {
        EnsureLayout();
        _sizing = true;
        Width = (int)MathF.Ceiling(_layout.Width);
        Height = (int)MathF.Ceiling(_layout.Height);
        _sizing = false;
        Relayout();
    }

    /// <summary>Lays the text out now (it is also done when needed).</summary>
    public void UpdateLayout()
    {
        _layoutDirty = true;
        EnsureLayout();
    }

    private void Relayout()
    {
        _layoutDirty = true;
        MarkChanged();
    }

    protected override void OnSizeChanged()
    {
        base.OnSizeChanged();
        if (!_sizing)
        {
            _layoutDirty = true;
        }
    }

    protected override void OnSizeRead()
    {
        if (_layoutDirty && !_sizing && _overflow is TextOverflow.ResizeFreely or TextOverflow.ResizeHeight)
        {
            EnsureLayout();
        }
    }

    private void EnsureLayout()
    {
        if (!_layoutDirty || _sizing)
        {
            return;
        }
        var font = Font;
        if (font is null)
        {
            return;
        }
        _sizing = true;
        try
        {
            _parser.Parse(Shown, _markup, _chars, _runColors);
            var rect = LocalRect;
            var align = _alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Center => 0.5f,
                TextAlignment.Right => 1f,
                _ => PivotOffset.X,
            };
            _layout.Build(_chars, font, _fontSize, _spacingX, _spacingY, rect.Width, rect.Height, _maxLines, _overflow, align, _keepWords);
            if (_overflow == TextOverflow.ResizeFreely)
            {
                Width = (int)MathF.Ceiling(_layout.Width);
            }
            if (_overflow is TextOverflow.ResizeFreely or TextOverflow.ResizeHeight)
            {
                Height = (int)MathF.Ceiling(_layout.Height);
            }
        }
        finally
        {
            _sizing = false;
        }
        _layoutDirty = false;
        _madeWhileClear = false;
        MarkChanged();
    }

    protected override Rect DrawBounds
    {
        get
        {
            var r = LocalRect;
            var m = FinalFontSize + MathF.Max(MathF.Abs(EffectDistance.X), MathF.Abs(EffectDistance.Y));
            return Rect.FromMinMax(r.X - m, r.Y - m, r.XMax + m, r.YMax + m);
        }
    }

    // the area the text can cover, known without laying it out: the label's rectangle and a margin of
    // the unshrunk size (never below the size it is drawn at) and the effect
    private Rect CullBounds
    {
        get
        {
            var r = LocalRect;
            var m = _fontSize + MathF.Max(MathF.Abs(EffectDistance.X), MathF.Abs(EffectDistance.Y));
            return Rect.FromMinMax(r.X - m, r.Y - m, r.XMax + m, r.YMax + m);
        }
    }

    public override void Draw(RenderContext context)
    {
        if (InGroupOutOfView(context))
        {
            return;
        }
        var alpha = PassAlpha(context.Frame);
        if (Object.World is not { } world)
        {
            return;
        }
        if (alpha < 0.001f)
        {
            // a label fading in has its glyphs made once while it is still clear, so that the frame
            // it first shows in does not make them (the logo's name: 25 - 35 ms of that frame)
            if (!_madeWhileClear)
            {
                MakeGlyphsWhileClear(context, world);
            }
            return;
        }
        SetClip(context);
        var m = context.ToScreen(Object.WorldMatrix);
        // a label out of view is not laid out for a text that changed: it is when it comes into view
        if (!InView(context, m, CullBounds))
        {
            return;
        }
        EnsureLayout();
        var glyphs = _layout.GlyphList;
        if (glyphs.Count == 0)
        {
            return;
        }
        var cache = UiServices.Of(world).Glyphs;
        var size = _layout.FinalSize;
        var (em, outline, combined, key) = RasterParameters(context, cache, size);
        // nothing the quads come from changed since the last draw: they are added again as they were
        var drawn = new GlyphsKey(m.M11, m.M12, m.M21, m.M22, m.Tx, m.Ty, context.Scissor, alpha, Color, EffectColor, EffectDistance, Effect, key, cache.Version);
        if (!GeometryDirty && _glyphs.Kept && drawn == _glyphsKey && context.ReuseQuads)
        {
            _glyphs.AddAgain(context);
            return;
        }
        GeometryDirty = false;
        _glyphs.Begin(context);
        try
        {
            DrawGlyphs(context, m, glyphs, cache, alpha, size, em, outline, combined, key);
        }
        finally
        {
            _glyphs.End(context);
            _glyphsKey = drawn;
        }
    }

    // the last draw's quads (kept when they lie in one page), with what they came from
    private RecordedQuads _glyphs;
    private GlyphsKey _glyphsKey;

    private readonly record struct GlyphsKey(float M11, float M12, float M21, float M22, float Tx, float Ty, ScreenRect Scissor, float Alpha,
        Color Color, Color EffectColor, Vector2 EffectDistance, LabelEffect Effect, int RasterKey, int CacheVersion);

    // the glyphs' size in pixels, their outline's, whether the outline is drawn in one picture with
    // the face, and the key of those (with the cache's version) that a glyph's pictures were made for
    private (int Em, int Outline, bool Combined, int Key) RasterParameters(RenderContext context, GlyphCache cache, int size)
    {
        var em = Math.Clamp((int)MathF.Round(size * context.Scale), 1, 256);
        var outline = Effect == LabelEffect.Outline
            ? Math.Clamp((int)MathF.Round(MathF.Max(MathF.Abs(EffectDistance.X), MathF.Abs(EffectDistance.Y)) * context.Scale), 1, 16)
            : 0;
        // a black outline is drawn with its glyph's face in one picture: one quad a glyph
        var combined = outline > 0 && EffectColor is { r: 0, g: 0, b: 0, a: >= 1f };
        var key = em | (outline << 9) | ((combined ? 1 : 0) << 14) | ((cache.Version & 0xFFFF) << 15);
        return (em, outline, combined, key);
    }

    // made since the layout was last built, while the label was clear
    private bool _madeWhileClear;

    private void MakeGlyphsWhileClear(RenderContext context, World world)
    {
        if (!InView(context, context.ToScreen(Object.WorldMatrix), CullBounds))
        {
            return;
        }
        EnsureLayout();
        var cache = UiServices.Of(world).Glyphs;
        var (em, outline, combined, key) = RasterParameters(context, cache, _layout.FinalSize);
        MakeGlyphs(_layout.GlyphList, cache, em, outline, combined, key);
        _madeWhileClear = true;
    }

    private static void MakeGlyphs(List<LaidGlyph> glyphs, GlyphCache cache, int em, int outline, bool combined, int key)
    {
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.RasterKey != key)
            {
                g.Raster = combined ? cache.Get(g.Face, g.GlyphId, em, outline, true) : cache.Get(g.Face, g.GlyphId, em, 0);
                g.OutlineRaster = outline > 0 && !combined ? cache.Get(g.Face, g.GlyphId, em, outline) : null;
                g.RasterKey = key;
                glyphs[i] = g;
            }
        }
    }

    private void DrawGlyphs(RenderContext context, in Affine2 m, List<LaidGlyph> glyphs, GlyphCache cache, float alpha, int size, int em, int outline, bool combined, int key)
    {
        var k = size / (float)em;
        var r = LocalRect;
        var left = r.X;
        var top = r.Y + _layout.Height + (r.Height - _layout.Height) * PivotOffset.Y;
        PrepareColors(alpha);
        MakeGlyphs(glyphs, cache, em, outline, combined, key);
        if (Effect == LabelEffect.Shadow)
        {
            var shadow = RenderContext.ToXna(EffectColor, alpha);
            var dx = EffectDistance.X;
            var dy = -EffectDistance.Y;
            for (var i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                if (g.Raster is { } rg)
                {
                    AddGlyph(context, m, rg, left + g.X + dx, top + g.Baseline + dy, k, shadow);
                }
            }
        }
        else if (outline > 0 && !combined)
        {
            var edge = RenderContext.ToXna(EffectColor, alpha);
            for (var i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                if (g.OutlineRaster is { } rg)
                {
                    AddGlyph(context, m, rg, left + g.X, top + g.Baseline, k, edge);
                }
            }
        }
        TextureHandle? page = null;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Raster is { } rg)
            {
                AddGlyph(context, m, rg, left + g.X, top + g.Baseline, k, _colors[g.ColorIndex + 1]);
                page ??= rg.Page;
            }
        }
        var strikes = _layout.Strikes;
        if (strikes.Count > 0)
        {
            page ??= cache.AnyPage();
            var (u, v) = cache.WhiteUv(page);
            var half = MathF.Max(0.5f, size * 0.035f);
            for (var i = 0; i < strikes.Count; i++)
            {
                var st = strikes[i];
                var y = top + st.Y;
                context.AddQuad(page, m, left + st.X0, y - half, left + st.X1, y + half, u, v, u, v, _colors[st.ColorIndex + 1]);
            }
        }
    }

    private static void AddGlyph(RenderContext context, in Affine2 m, RasterGlyph rg, float penX, float baseline, float k, XnaColor color)
    {
        var x0 = penX + rg.OffsetX * k;
        var x1 = x0 + rg.Width * k;
        var y1 = baseline - rg.OffsetY * k;
        var y0 = y1 - rg.Height * k;
        context.AddQuad(rg.Page, m, x0, y0, x1, y1, rg.U0, rg.V0, rg.U1, rg.V1, color);
    }

    /// <summary>Index 0 is the label's colour; run colours follow, their alpha times the label's.</summary>
    private void PrepareColors(float alpha)
    {
        var n = _runColors.Count + 1;
        if (_colors.Length < n)
        {
            _colors = new XnaColor[Math.Max(n, _colors.Length * 2)];
        }
        var c = Color;
        _colors[0] = RenderContext.ToXna(new Color(c.r, c.g, c.b, alpha));
        for (var i = 0; i < _runColors.Count; i++)
        {
            var rc = _runColors[i];
            _colors[i + 1] = RenderContext.ToXna(new Color(rc.r, rc.g, rc.b, rc.a * alpha));
        }
    }
}
