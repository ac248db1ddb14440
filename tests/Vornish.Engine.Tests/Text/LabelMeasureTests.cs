using System.Numerics;
using Vornish.Engine.Tests.Ui;

namespace Vornish.Engine.Tests.Text;

public class LabelMeasureTests
{
    // the content's two fonts, which the bare test world chains in name order
    private const string Nanum = "Font/NanumGothicExtraBold";
    private const string Noto = "Font/NotoSansCJK";

    private static Label Free(UiTestWorld t, string text, string? font = null, int size = 30) =>
        t.Ui.Label(text).Font(font ?? Nanum).FontSize(size).Overflow(TextOverflow.ResizeFreely);

    [Theory]
    [InlineData("Hello, hero", "Latin")]
    [InlineData("안녕하세요 용사님", "Hangul")]
    [InlineData("こんにちは カタカナ", "Kana")]
    [InlineData("繁體中文 简体中文 勇者们", "Han")]
    [InlineData("▲ ▼ ∞", "Symbols")]
    public void Every_script_measures_headless_with_every_glyph_found(string text, string script)
    {
        using var t = new UiTestWorld();
        foreach (var font in new[] { Nanum, Noto })
        {
            var l = Free(t, text, font);
            var glyphs = l.Layout.Glyphs;
            Assert.True(glyphs.Count == text.Length, $"{script} in {font}: {glyphs.Count} of {text.Length} glyphs");
            Assert.True(l.Width > 0 && l.Height == 30, $"{script} in {font}: {l.Width} x {l.Height}");
            // the label takes the size of its text, advances summed
            Assert.Equal((int)MathF.Ceiling(l.PrintedSize.X), l.Width);
        }
    }

    [Fact]
    public void Han_falls_back_from_the_Korean_font_and_full_width_glyphs_are_one_em()
    {
        using var t = new UiTestWorld();
        var l = Free(t, "简体", Nanum);
        // Nanum has no simplified characters: they come from the CJK face
        Assert.All(l.Layout.Glyphs, g => Assert.Equal("NotoSansCJK", g.Face.Name));
        Assert.Equal(60, l.PrintedSize.X, 0.5);
        var hangul = Free(t, "가", Nanum);
        Assert.Equal("NanumGothicExtraBold", hangul.Layout.Glyphs[0].Face.Name);
        // a longer text is wider, the same text in a larger size scales
        Assert.True(Free(t, "Hello hero").Width > Free(t, "Hello").Width);
        Assert.Equal(Free(t, "Hello", size: 60).PrintedSize.X, Free(t, "Hello", size: 30).PrintedSize.X * 2, 2);
    }

    [Fact]
    public void Markup_does_not_take_space_and_lines_break_at_newlines()
    {
        using var t = new UiTestWorld();
        Assert.Equal(Free(t, "DPS 100 ▲5").Width, Free(t, "DPS 100 [00FF00]▲5[-]").Width);
        var off = Free(t, "[00FF00]x[-]").Markup(false);
        Assert.Equal(12, off.Layout.Glyphs.Count);
        var two = Free(t, "first line\nsecond").Spacing(0, 10);
        Assert.Equal(2, two.LineCount);
        Assert.Equal(30 + 10 + 30, two.Height);
    }

    [Fact]
    public void Wrapping_shrinking_clamping_and_resizing_height()
    {
        using var t = new UiTestWorld();
        const string text = "The quick brown fox jumps over the lazy dog";
        var resize = t.Ui.Label(text).FontSize(30).Size(200, 30).Overflow(TextOverflow.ResizeHeight);
        Assert.True(resize.LineCount > 1);
        Assert.Equal(resize.LineCount * 30, resize.Height);
        Assert.All(resize.Layout.Glyphs, g => Assert.True(g.X + g.Advance <= 200.5f || g.Codepoint == ' '));
        // words stay whole: every line starts at a word
        Assert.All(resize.Layout.Glyphs.Where(g => g.X == 0), g => Assert.NotEqual(' ', (char)g.Codepoint));

        var shrink = t.Ui.Label(text).FontSize(30).Size(200, 60).Overflow(TextOverflow.ShrinkContent);
        Assert.True(shrink.FinalFontSize < 30);
        Assert.True(shrink.PrintedSize.Y <= 60.5f);
        Assert.Equal(new Vector2(200, 60), shrink.Size);

        var clamp = t.Ui.Label(text).FontSize(30).Size(200, 60).Overflow(TextOverflow.ClampContent);
        Assert.Equal(30, clamp.FinalFontSize);
        Assert.Equal(2, clamp.LineCount);
        Assert.True(clamp.Layout.Clamped);

        var oneLine = t.Ui.Label(text).FontSize(30).Size(300, 200).MaxLines(1);
        Assert.Equal(1, oneLine.LineCount);
        Assert.True(oneLine.PrintedSize.X <= 300.5f);
        // shrinking cannot undo the text's own line breaks, so it does not try
        Assert.Equal(30, t.Ui.Label("a\nb").FontSize(30).Size(300, 100).MaxLines(1).FinalFontSize);

        // Han wraps between characters, with no spaces needed
        var han = t.Ui.Label("一二三四五六七八九十").FontSize(30).Size(100, 30).Overflow(TextOverflow.ResizeHeight);
        Assert.Equal(4, han.LineCount);
    }

    [Theory]
    // a small kana does not begin a line: the kana before it goes down with it
    [InlineData("武器ダンジョン 1", 5, "武器ダン|ジョン 1")]
    // nor does the long-vowel mark, nor a closing mark, in Japanese or Chinese
    [InlineData("スーパー", 3, "スー|パー")]
    [InlineData("はい。", 2, "は|い。")]
    [InlineData("获得了金币！", 5, "获得了金|币！")]
    // an opening bracket does not end one
    [InlineData("あいう「勇者」", 4, "あいう|「勇者」")]
    // a run longer than a line that cannot break by the rules breaks where it must
    [InlineData("ーーーー", 2, "ーー|ーー")]
    public void Japanese_and_chinese_lines_neither_begin_with_a_closing_mark_or_small_kana_nor_end_with_an_opening_bracket(string text, int ems, string lines)
    {
        using var t = new UiTestWorld();
        var l = t.Ui.Label(text).Font(Noto).FontSize(30).Size(ems * 30, 30).Overflow(TextOverflow.ResizeHeight);
        var shown = string.Join("|", l.Layout.Glyphs.GroupBy(g => g.Line).Select(g => string.Concat(g.Select(c => char.ConvertFromUtf32(c.Codepoint)))));
        Assert.Equal(lines, shown);
    }

    [Fact]
    public void Alignment_follows_the_pivot_unless_set()
    {
        using var t = new UiTestWorld();
        var right = t.Ui.Label("ab\nabcdef").FontSize(30).Size(400, 100).Pivot(Pivot.Right).Overflow(TextOverflow.ClampContent);
        var firstLineEnd = right.Layout.Glyphs.Where(g => g.Line == 0).Max(g => g.X + g.Advance);
        Assert.Equal(400, firstLineEnd, 0.5);
        right.Alignment = TextAlignment.Left;
        Assert.Equal(0, right.Layout.Glyphs[0].X, 0.01);
    }

    [Fact]
    public void A_missing_font_file_falls_back_and_nothing_at_all_measures_empty()
    {
        var empty = TempFolders.Make("vornish-nofonts");
        Log.Sink = (_, _) => { };
        try
        {
            using (var t = new UiTestWorld())
            {
                var l = Free(t, "abc", "Font/DoesNotExist");
                Assert.Equal(3, l.Layout.Glyphs.Count);
            }
            using (var t = new UiTestWorld(empty))
            {
                var l = Free(t, "abc");
                Assert.Equal(0, l.Width);
                t.Step();
                t.Render();
            }
        }
        finally
        {
            Log.Reset();
        }
    }

    [Fact]
    public void Drawing_text_rasterises_glyphs_into_pages_that_batch_with_strike_lines()
    {
        using var t = new UiTestWorld();
        t.Ui.Label("[s]struck[-] 한글 日本").FontSize(24).Overflow(TextOverflow.ResizeFreely).Outline(Color.Black, 2);
        t.Step();
        var sink = t.Render();
        // one batch: outlines, glyphs and the strike line share the page
        Assert.Equal(1, sink.Batches);
        Assert.Equal(1, t.Services.Glyphs.PageCount);
        var page = t.Services.Glyphs.AnyPage();
        Assert.Contains(page.Pixels!, b => b != 0 && b != 255);
    }
    // a label whose text changes looks up only what changed; it must lay out exactly as a new label
    // would (kerning pairs: the fonts kern "AV" and "To"; U+E000 is in neither font)
    [Theory]
    [InlineData("Floor 12 cleared", "Floor 13 cleared")]
    [InlineData("Floor 9 cleared", "Floor 10 cleared")]
    [InlineData("Floor 100 cleared", "Floor 99 cleared")]
    [InlineData("Floor 12 cleared", "Floor 1W cleared")]
    [InlineData("Floor 12 cleared", "Floor 1  cleared")]
    [InlineData("Floor 12 cleared", "Floor 1\n cleared")]
    [InlineData("Floor 12 cleared", "Floor 1\uE000 cleared")]
    [InlineData("x 1 AV", "x 1 TV")]
    [InlineData("xV 12", "AV 12")]
    [InlineData("12 xV", "123 AV")]
    [InlineData("AVA To Wa", "AV To Wa VA")]
    [InlineData("first line\nTo 12", "first\nTo 12")]
    [InlineData("A\uE000V 1", "T\uE000V 1")]
    [InlineData("x\uE000AV", "y\uE000AV")]
    [InlineData("[FF0000]12[-] To", "[00FF00]13[-] To")]
    [InlineData("가나 To", "나 To")]
    [InlineData("", "To")]
    [InlineData("To", "")]
    public void A_changed_text_lays_out_as_a_new_label_does(string before, string after)
    {
        using var t = new UiTestWorld();
        foreach (var font in new[] { Nanum, Noto })
        {
            var changed = Free(t, before, font);
            _ = changed.Layout;
            changed.Text = after;
            var fresh = Free(t, after, font);
            var a = changed.Layout.Glyphs;
            var b = fresh.Layout.Glyphs;
            Assert.Equal(b.Count, a.Count);
            AssertSameGlyphs(a, b, $"'{before}' then '{after}' in {font}");
            Assert.Equal(fresh.PrintedSize, changed.PrintedSize);
            // and with another font the next text is not taken from the last one's faces
            changed.FontName = font == Nanum ? Noto : Nanum;
            var other = Free(t, after, changed.FontName);
            Assert.Equal(other.PrintedSize, changed.PrintedSize);
        }
    }

    private static void AssertSameGlyphs(IReadOnlyList<LaidGlyph> a, IReadOnlyList<LaidGlyph> b, string what)
    {
        Assert.Equal(b.Count, a.Count);
        for (var i = 0; i < a.Count; i++)
        {
            Assert.True(ReferenceEquals(a[i].Face, b[i].Face) && a[i].GlyphId == b[i].GlyphId && a[i].Codepoint == b[i].Codepoint
                && a[i].X == b[i].X && a[i].Baseline == b[i].Baseline && a[i].Advance == b[i].Advance && a[i].Line == b[i].Line
                && a[i].ColorIndex == b[i].ColorIndex && a[i].Strike == b[i].Strike,
                $"{what}: glyph {i} ('{(char)a[i].Codepoint}' at {a[i].X}, line {a[i].Line}), a new label's ('{(char)b[i].Codepoint}' at {b[i].X}, line {b[i].Line})");
        }
    }

    // a number that keeps its count of digits keeps the places of the glyphs; what changes the room
    // they take (a wider character, another width, a size, a line break) lays the text out again
    [Fact]
    public void A_wrapped_centred_number_text_changed_in_place_lays_out_as_a_new_label_does()
    {
        using var t = new UiTestWorld();
        Label Toast(string text, int width) =>
            t.Ui.Label(text).Font(Nanum).FontSize(28).Size(width, 40).Align(TextAlignment.Center).Overflow(TextOverflow.ResizeHeight);
        const string template = "Floor {0} cleared for the first time!";
        var label = Toast(string.Format(template, 12), 300);
        Assert.True(label.LineCount > 1);
        var steps = new (string Text, int Width)[]
        {
            (string.Format(template, 13), 300), (string.Format(template, 99), 300), (string.Format(template, 100), 300),
            (string.Format(template, 101), 300), (string.Format(template, 101), 600), (string.Format(template, 102), 600),
            // the same length, other room: a wider letter, a space, a line break, a character no font has
            (template.Replace("{0}", "1W2"), 600), (template.Replace("{0}", "1 2"), 600), (template.Replace("{0}", "1\n2"), 600),
            (template.Replace("{0}", "1\uE0002"), 600), (string.Format(template, 102), 600), (string.Format(template, 103), 160),
            ("[s]" + string.Format(template, 103) + "[-]", 160), ("[s]" + string.Format(template, 104) + "[-]", 160),
            (template.Replace("{0}", "[s]1[-]04"), 160),
        };
        foreach (var (text, width) in steps)
        {
            label.Width = width;
            label.Text = text;
            var fresh = Toast(text, width);
            AssertSameGlyphs(label.Layout.Glyphs, fresh.Layout.Glyphs, $"'{text}' at {width}");
            Assert.Equal(fresh.PrintedSize, label.PrintedSize);
            Assert.Equal(fresh.Height, label.Height);
            Assert.Equal(fresh.Layout.Strikes, label.Layout.Strikes);
        }
    }

    [Fact]
    public void A_text_written_from_characters_lays_out_as_its_string_and_a_growing_number_grows_no_buffer()
    {
        using var t = new UiTestWorld();
        var written = Free(t, "");
        var given = Free(t, "");
        Span<char> buf = stackalloc char[32];
        foreach (var value in new[] { 7L, 12_345, 1_234_567_890_123 })
        {
            value.TryFormat(buf, out var n, "#,##0", System.Globalization.CultureInfo.InvariantCulture);
            written.SetText(buf[..n]);
            given.Text = new string(buf[..n]);
            Assert.Equal(given.Text, written.Text);
            Assert.Equal(given.PrintedSize, written.PrintedSize);
            Assert.Equal(given.Layout.Glyphs.Select(g => (g.GlyphId, g.X)), written.Layout.Glyphs.Select(g => (g.GlyphId, g.X)));
        }

        // a number from two digits to nineteen on a label first written with one: sized at that
        // first write, the digits' pairs looked up ahead (the lower of two rounds, each on a label
        // of its own: the runtime's own work on this thread can land in one)
        written.Font!.PrepareKerning("0123456789");
        var least = long.MaxValue;
        for (var round = 0; round < 2; round++)
        {
            var number = Free(t, "");
            number.SetText("1");
            _ = number.PrintedSize;
            // (the world's first note of the label's new size)
            number.SetText("10");
            _ = number.PrintedSize;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var value = 10L + round; value > 0 && value < long.MaxValue / 10; value = value * 10 + round)
            {
                // plain digits: a custom format would allocate itself
                value.TryFormat(buf, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
                number.SetText(buf[..n]);
                _ = number.PrintedSize;
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
