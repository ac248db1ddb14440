/*
 * Checks the atlas tools on small data made in memory: the JSON a table writes and reads back, the
 * faults ArtCheck reports, the expansion of name ranges and the packer's layout. Validation gives
 * a list of messages, so a good table must give none and a bad one a message holding a certain
 * phrase. Rewording a message in ArtCheck therefore means changing the phrase here.
 */
using Vornish.Content.Art;

namespace Vornish.Content.Tests.Art;

public class AtlasFormatTests
{
    [Fact]
    public void Table_round_trips_and_omits_zero_borders()
    {
        var table = new AtlasTable
        {
            Atlas = "Main", Width = 64, Height = 32,
            Sprites = [new AtlasSprite("a \"q\"", 1, 1, 10, 10), new AtlasSprite("b", 13, 1, 20, 20, new SpriteBorder(4, 5, 6, 7))],
        };
        var json = table.ToJson();
        var back = AtlasTable.Parse(json);
        Assert.Equal(table.Sprites, back.Sprites);
        Assert.Equal(("Main", 64, 32), (back.Atlas, back.Width, back.Height));
        // Only the second sprite has a border, so the key must appear once. The first sprite's
        // name holds quotes, which must survive the trip through JSON.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(json, "\"border\""));
    }

    [Fact]
    public void A_glyph_area_round_trips_and_must_lie_in_the_picture_clear_of_the_sprites()
    {
        var table = new AtlasTable { Atlas = "T", Width = 64, Height = 64, Sprites = [new("a", 1, 1, 10, 10)], Glyphs = new AtlasArea(0, 32, 64, 32) };
        var back = AtlasTable.Parse(table.ToJson());
        Assert.Equal(new AtlasArea(0, 32, 64, 32), back.Glyphs);
        Assert.Empty(ArtCheck.Validate(back, 64, 64));
        Assert.Null(AtlasTable.Parse(new AtlasTable { Atlas = "T", Width = 4, Height = 4, Sprites = [] }.ToJson()).Glyphs);

        // a sprite whose gutter row touches the area, and an area past the picture's bottom
        var touching = new AtlasTable { Atlas = "T", Width = 64, Height = 64, Sprites = [new("a", 1, 22, 10, 10)], Glyphs = new AtlasArea(0, 32, 64, 32) };
        // The sprite fills rows 22 to 31, so it does not overlap the area, but the row after it,
        // 32, is the area's first.
        Assert.Contains(ArtCheck.Validate(touching, 64, 64), p => p.Contains("reaches into the glyph area"));
        // The area ends at 40 + 32 = 72, past the picture's 64 rows.
        var past = new AtlasTable { Atlas = "T", Width = 64, Height = 64, Sprites = [], Glyphs = new AtlasArea(0, 40, 64, 32) };
        Assert.Contains(ArtCheck.Validate(past, 64, 64), p => p.Contains("glyph area (0, 40, 64 x 32) lies outside"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{ \"atlas\": \"A\", \"width\": 4 }")]
    [InlineData("{ \"atlas\": \"A\", \"width\": 4, \"height\": 4, \"sprites\": [ { \"name\": \"x\" } ] }")]
    public void Bad_tables_give_a_format_error(string json)
    {
        // Throws wants this exact type, so a JsonException let through by Parse would fail the
        // test.
        Assert.Throws<FormatException>(() => AtlasTable.Parse(json));
    }

    /// <summary>
    /// Each key is a phrase of the expected message. The overlap is the single pixel (9, 9); the
    /// outside sprite ends at 60 + 10 = 70 of 64; the border's first and third sides take 6 + 6 =
    /// 12 of 10 pixels.
    /// </summary>
    public static TheoryData<string, AtlasSprite[]> Faults => new()
    {
        { "overlap", [new("a", 0, 0, 10, 10), new("b", 9, 9, 10, 10)] },
        { "outside", [new("a", 60, 0, 10, 10)] },
        { "listed twice", [new("a", 0, 0, 10, 10), new("a", 20, 0, 10, 10)] },
        { "border", [new("a", 0, 0, 10, 10, new SpriteBorder(6, 0, 6, 0))] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Validation_reports_each_fault(string fault, AtlasSprite[] sprites)
    {
        var table = new AtlasTable { Atlas = "T", Width = 64, Height = 64, Sprites = sprites };
        Assert.Contains(ArtCheck.Validate(table, 64, 64), p => p.Contains(fault));
    }

    [Fact]
    public void Aliases_share_a_rectangle_without_counting_as_overlap()
    {
        var table = new AtlasTable { Atlas = "T", Width = 64, Height = 64, Sprites = [new("Star_1", 0, 0, 10, 10), new("Star_2", 0, 0, 10, 10)] };
        Assert.Empty(ArtCheck.Validate(table, 64, 64));
        Assert.Contains(ArtCheck.Validate(table, 32, 64), p => p.Contains("PNG is 32 x 64"));
    }

    /// <summary>
    /// Both ends of a range count, and one that runs downwards stays as plain text.
    /// </summary>
    [Theory]
    [InlineData("star{1..3}", "star1,star2,star3")]
    [InlineData("ui_townstructure{6..7}_1", "ui_townstructure6_1,ui_townstructure7_1")]
    [InlineData("{0..1}", "0,1")]
    [InlineData("plain", "plain")]
    [InlineData("odd{3..1}", "odd{3..1}")]
    public void Name_ranges_expand(string pattern, string expected)
    {
        Assert.Equal(expected.Split(','), ArtCheck.Expand(pattern));
    }

    [Fact]
    public void Packer_keeps_two_pixels_between_sprites_and_stays_in_bounds()
    {
        // The remainder is taken before the sum, so widths stay within 10 to 99 and heights within
        // 8 to 77: sprite 13 is 10 + 1 = 11 by 8 + 29 = 37.
        var sizes = Enumerable.Range(0, 60).Select(i => (W: 10 + i * 7 % 90, H: 8 + i * 13 % 70)).ToList();
        var r = AtlasPacker.Pack(sizes);
        Assert.InRange(r.Width, 1, AtlasPacker.MaxSize);
        Assert.InRange(r.Height, 1, AtlasPacker.MaxSize);
        for (var i = 0; i < sizes.Count; i++)
        {
            var a = r.Placements[i];
            Assert.True(a.X >= 1 && a.Y >= 1 && a.X + sizes[i].W <= r.Width && a.Y + sizes[i].H <= r.Height);
            for (var j = i + 1; j < sizes.Count; j++)
            {
                var b = r.Placements[j];
                // A gap on one axis is enough. A sprite at x 1 and 10 wide lets its right
                // neighbour start at 13 at the earliest.
                var apart = a.X + sizes[i].W + 2 <= b.X || b.X + sizes[j].W + 2 <= a.X
                    || a.Y + sizes[i].H + 2 <= b.Y || b.Y + sizes[j].H + 2 <= a.Y;
                Assert.True(apart, $"sprites {i} and {j} are closer than 2 px");
            }
        }
    }

    [Fact]
    public void Packer_refuses_what_cannot_fit()
    {
        Assert.Throws<InvalidOperationException>(() => AtlasPacker.Pack([(2047, 10)]));
        Assert.Throws<InvalidOperationException>(() => AtlasPacker.Pack(Enumerable.Repeat((1000, 1000), 5).ToList()));
    }
}
