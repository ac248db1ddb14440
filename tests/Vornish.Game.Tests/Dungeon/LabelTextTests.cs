/*
 * Checks the text writer that puts numbers, fractions, times and filled templates into a label.
 * One writer is reused across calls because its behaviour depends on what it showed last: a repeat
 * keeps the same string, a change brings another, and after warming up the strings are reused
 * without allocation.
 */
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The texts that change while the battle runs are formatted only on change and allocate nothing once warm.</summary>
public sealed class LabelTextTests
{
    /// <summary>
    /// The two extremes matter most: long.MinValue has no positive counterpart, so formatting by
    /// negating the value first would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1_234_567, "1,234,567")]
    [InlineData(-1234, "-1,234")]
    [InlineData(long.MaxValue, "9,223,372,036,854,775,807")]
    [InlineData(long.MinValue, "-9,223,372,036,854,775,808")]
    public void Numbers_are_grouped_as_the_invariant_culture_does(long value, string text)
    {
        var label = new Label();
        var t = new LabelText(label);
        t.Number(value);
        Assert.Equal(text, label.Text);
        Assert.Equal(value.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), label.Text);
    }

    [Fact]
    public void Each_change_hands_the_label_another_string_and_a_repeat_changes_nothing()
    {
        var label = new Label();
        var t = new LabelText(label);
        t.Number(12_345, " HP");
        var first = label.Text;
        Assert.Equal("12,345 HP", first);
        t.Number(12_345, " HP");
        // Compares references, not text: an equal but newly built string would fail.
        Assert.Same(first, label.Text);
        t.Number(12_346, " HP");
        Assert.Equal("12,346 HP", label.Text);
        Assert.NotSame(first, label.Text);
        t.Fraction(90, 100);
        Assert.Equal("90/100", label.Text);
        t.Affixed("LV.", 7);
        Assert.Equal("LV.7", label.Text);
        t.Affixed("[FF5555]+", 9, "[-]");
        Assert.Equal("[FF5555]+9[-]", label.Text);
        t.Pair(3, "-", 2);
        Assert.Equal("3-2", label.Text);
        t.Pair(12, "/", 20, "(+)");
        Assert.Equal("12/20(+)", label.Text);
        // 3725 seconds are 1 × 3600 + 2 × 60 + 5, hence 01:02:05.
        t.Time(3725);
        Assert.Equal("01:02:05", label.Text);
        t.Text("MAX");
        Assert.Equal("MAX", label.Text);
    }

    /// <summary>
    /// Argument 0 is 3 and argument 1 is 10, in whatever order the template names them. A null
    /// marks a refusal: a format specifier, doubled braces, an index above 1, or a brace without
    /// its partner.
    /// </summary>
    [Theory]
    [InlineData("Guide {0}/{1}", "Guide 3/10")]
    [InlineData("{1} before {0}", "10 before 3")]
    [InlineData("Lv.{0}", "Lv.3")]
    [InlineData("no number", "no number")]
    [InlineData("{0:#,##0}", null)]
    [InlineData("{{0}}", null)]
    [InlineData("{2}", null)]
    [InlineData("a } b", null)]
    [InlineData("{0", null)]
    public void A_key_text_takes_its_two_numbers_or_is_left_to_the_formatter(string template, string? text)
    {
        var label = new Label { Text = "before" };
        var t = new LabelText(label);
        Assert.Equal(text is not null, t.Filled(template, 3, 10));
        // A refused template must leave the label as it was, so "before" is still there.
        Assert.Equal(text ?? "before", label.Text);
        // a refusal forgets what was shown, so the next fill writes
        t.Filled("{0}", 3, 10);
        Assert.Equal("3", label.Text);
    }

    [Fact]
    public void Once_every_length_was_seen_new_values_allocate_nothing()
    {
        var label = new Label();
        var t = new LabelText(label);
        // Warms up with the lengths measured later: seven-digit numbers, and remainders from 0 to
        // 99 that cover one and two digits.
        for (var v = 1_000_000L; v < 1_000_100; v++)
        {
            t.Number(v, " HP");
            t.Fraction(v % 100, 100);
            t.Filled("Guide {0}/{1}", v % 100, 100);
        }
        // two rounds, the lower counted: a one-off of the runtime's (a method compiled again) is no string per value
        var least = long.MaxValue;
        for (var round = 0L; round < 2; round++)
        {
            // Counts this thread's allocations only, so work on other threads cannot disturb the
            // result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The rounds cover 2,000,000 to 2,009,999 and 2,010,000 to 2,019,999. No value repeats
            // the one before it, so each call has to write and none passes by being skipped.
            for (var v = 2_000_000L + round * 10_000; v < 2_010_000 + round * 10_000; v++)
            {
                t.Number(v, " HP");
                t.Fraction(v % 100, 100);
                t.Filled("Guide {0}/{1}", v % 100, 100);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Exactly zero over 30,000 texts: a single string per value would show in both rounds.
        Assert.Equal(0, least);
    }
}
