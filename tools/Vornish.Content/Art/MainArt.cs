// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using SkiaSharp;
using static Vornish.Content.Art.Frames;

namespace Vornish.Content.Art;

/// <summary>
/// "Main": everything the HUD and the popups draw around a weapon — the UI kit, tile frames,
/// currency and attribute icons, badges, toggles — so a popup costs one texture for its chrome.
/// </summary>
public static class MainArt
{
    /// <summary>Element glyphs in AttributeType order (Neutral is drawn as a ring).</summary>
    public static readonly string[] AttrGlyph = ["fire", "water-drop", "lightning-helix", "oak-leaf", "moon", "sun", ""];

    // Where each element's icon name lands (the design's own numbering of the main-screen icons).
    private static readonly string[] AttrBadgeNames = ["ui_main_25", "ui_main_27", "ui_main_28", "ui_main_26", "ui_main_29", "ui_main_36", "ui_main_47"];

    public static AtlasRecipe Build(ArtKit kit)
    {
        // the HUD's and the popups' text is drawn on this chrome: its glyphs share the texture
        var a = new AtlasRecipe("Main", AtlasKind.Prefab) { GlyphArea = true };
        // Each helper adds its sprites to the same recipe, which puts them all in one atlas. The
        // drawings are lambdas that hold on to kit, so it must stay usable for as long as the
        // recipe can still draw.
        Tiles(a);
        Attributes(a, kit);
        Currency(a, kit);
        Controls(a, kit);
        UiKit(a, kit);
        Icons(a, kit);
        RuneArt.Add(a, kit);
        SkillArt.Add(a, kit);
        return a;
    }

    private static void Tiles(AtlasRecipe a)
    {
        // The border marks the edge strip that keeps its size when the sprite is stretched.
        // Rounded corners and trim have to fit inside it, so a larger corner radius needs a larger
        // border.
        a.Add("ItemBackground", Tile, Tile, c => Background(c, Tile), SpriteBorder.All(20));
        for (var g = 1; g <= 7; g++)
        {
            // A for loop has one variable shared by all its passes. Without this copy, a lambda
            // run after the loop would see 8, one past the last grade.
            var grade = g;
            a.Add("star" + g, Tile, Tile, c => GradeFrame(c, Tile, grade - 1, grade, Look.Normal), SpriteBorder.All(20));
            a.Add("ui_legend_star" + g, Tile, Tile, c => GradeFrame(c, Tile, grade - 1, grade, Look.Legend), SpriteBorder.All(22));
            a.Add("ui_transcend" + g, Tile, Tile, c => GradeFrame(c, Tile, grade - 1, grade, Look.Transcend), SpriteBorder.All(22));
            a.Add("kit_slot_grade" + g, Tile, Tile, c =>
            {
                // Sprite names count grades from 1 and the palette from 0, hence the minus one:
                // kit_slot_grade1 uses Pal.Grade[0].
                var col = Pal.Grade[grade - 1];
                Kit.Slot(c, new SKRect(1, 1, Tile - 1, Tile - 1), Tile * 0.11f, Pal.Mix(Pal.SlotTop, col, 0.35f), Pal.Mix(Pal.SlotBottom, col, 0.2f), Pal.Light(col, 0.3f));
            }, SpriteBorder.All(20));
        }
        a.Add("kit_slot_select", Tile, Tile, c =>
        {
            using var p = G.RoundRect(new SKRect(3, 3, Tile - 3, Tile - 3), Tile * 0.11f);
            // Three strokes on one path, each narrower than the last: 9 of ink, 5 of green, 1.5 of
            // white. They must stay in this order, and they leave 2 units of ink on both sides of
            // the green. The middle is left transparent so the tile below shows.
            G.StrokePath(c, p, Pal.Ink, 9);
            G.StrokePath(c, p, Pal.Hex("7dffa0"), 5);
            G.StrokePath(c, p, Pal.A(SKColors.White, 0.8f), 1.5f);
        }, SpriteBorder.All(20));
        a.Add("kit_slot_lock", Tile, Tile, c =>
        {
            using var p = G.RoundRect(new SKRect(2, 2, Tile - 2, Tile - 2), Tile * 0.11f);
            // A translucent dark sheet meant to lie over a finished tile. At 0.72 opacity the item
            // beneath can still be made out.
            G.FillPath(c, p, Pal.A(Pal.Hex("0b0d16"), 0.72f));
        }, SpriteBorder.All(20));
        a.Add("kit_mark_equipped", 40, 40, c =>
        {
            // The badge is given no symbol callback because the tick is drawn straight after it,
            // on top, in the same 40-unit coordinates.
            Kit.Badge(c, 20, 20, 17, Pal.ButtonGreen, null);
            Kit.Check(c, new SKRect(9, 10, 31, 30), SKColors.White);
        });
        a.Add("kit_rune_socket", 40, 40, c =>
        {
            using var p = G.Star(20, 20, 17, 0, 6, MathF.PI / 6);
            G.Solid(c, p, Pal.Hex("4a5478"), Pal.Hex("1d2236"), 2, 1, 0.3f);
            using var ring = G.Stroke(Pal.Gold, 2);
            using var inner = G.Star(20, 20, 12, 0, 6, MathF.PI / 6);
            c.DrawPath(inner, ring);
        });
    }

    private static void Attributes(AtlasRecipe a, ArtKit kit)
    {
        // The index runs over the seven elements and must mean the same in AttrGlyph,
        // AttrBadgeNames and Pal.Attr. A reordering in one of them has to be made in all three.
        for (var e = 0; e < 7; e++)
        {
            // Copied for the lambdas, which would otherwise share the loop variable and see its
            // final value of 7, past the end of the tables.
            var el = e;
            // The small element badge of a weapon tile.
            a.Add(AttrBadgeNames[e], 40, 40, c => ElementBadge(c, kit, el, 40));
            // The attribute stone, also the stone currency.
            a.Add("ui_attributestone" + (e + 1), 80, 80, c => AttributeStone(c, kit, el, 80));
        }
        // The monster's element on the dungeon screen: Fire .. Light, then Neutral.
        for (var e = 0; e < 6; e++)
        {
            var el = e;
            a.Add("ui_attribute_" + (e + 1), 64, 64, c => ElementCrest(c, kit, el, 64));
        }
        // Neutral has index 6 and a name outside the ui_attribute_ series, so the loop above stops
        // at index 5 and this line adds the last crest.
        a.Add("ui_dungeon_29", 64, 64, c => ElementCrest(c, kit, 6, 64));
    }

    public static void ElementGlyph(SKCanvas c, ArtKit kit, int el, SKRect r, SKColor color)
    {
        // A zero-length name marks the element that has no icon. It is drawn here as a ring with a
        // dot and returns early, so kit.Icon is never asked for a nameless icon.
        if (AttrGlyph[el].Length == 0)
        {
            using var ring = G.Circle(r.MidX, r.MidY, r.Width * 0.36f);
            // Ink and colour are stroked on the same circle at 0.24 and 0.13 of the width, so an
            // ink edge of 0.055 of the width shows both inside and outside the ring.
            G.StrokePath(c, ring, Pal.Ink, r.Width * 0.24f);
            G.StrokePath(c, ring, color, r.Width * 0.13f);
            using var dot = G.Circle(r.MidX, r.MidY, r.Width * 0.12f);
            G.Solid(c, dot, color, 1.5f, 0, 0.3f);
            return;
        }
        kit.Icon(c, AttrGlyph[el], r, Pal.Light(color, 0.55f), color);
    }

    /// <summary>
    /// Elements 2, 5 and 6 have their own colours here, and the rest take theirs from Pal.Attr. The
    /// badge and the crest use the result as the ground for a white glyph, while AttributeStone
    /// reads Pal.Attr directly, so a change here leaves the stones alone.
    /// </summary>
    public static SKColor ElementInk(int el) => el switch
    {
        2 => Pal.Hex("c98a00"),
        5 => Pal.Hex("e8b93a"),
        6 => Pal.Hex("6e6c70"),
        _ => Pal.Attr[el],
    };

    public static void ElementBadge(SKCanvas c, ArtKit kit, int el, int size)
    {
        // The badge is laid out on a 40-unit grid and every length, stroke widths included, is
        // multiplied by s. At size 80 the disc radius of 17.5 becomes 35 and the picture keeps its
        // proportions.
        var s = size / 40f;
        using var disc = G.Circle(size / 2f, size / 2f, 17.5f * s);
        var col = ElementInk(el);
        G.Solid(c, disc, Pal.Light(col, 0.2f), Pal.Dark(col, 0.45f), 1.8f * s, 1.2f * s, 0.35f);
        using var ring = G.Stroke(Pal.A(SKColors.White, 0.55f), 1.4f * s);
        c.DrawCircle(size / 2f, size / 2f, 14.5f * s, ring);
        ElementGlyph(c, kit, el, new SKRect(9 * s, 8.5f * s, 31 * s, 30.5f * s), SKColors.White);
    }

    public static void ElementCrest(SKCanvas c, ArtKit kit, int el, int size)
    {
        var col = ElementInk(el);
        // Outer shape, gold line and glyph box are fractions of size, but the stroke widths are
        // fixed numbers, so a larger crest gets relatively thinner lines.
        using var hex = G.Star(size / 2f, size / 2f, size * 0.46f, 0, 6, MathF.PI / 6);
        G.Solid(c, hex, Pal.Light(col, 0.15f), Pal.Dark(col, 0.5f), 2.5f, 2, 0.3f);
        using var inner = G.Star(size / 2f, size / 2f, size * 0.38f, 0, 6, MathF.PI / 6);
        G.StrokePath(c, inner, Pal.A(Pal.GoldLight, 0.9f), 2);
        // The glyph box is 0.52 of the size on both sides and centred at 0.48 of the height, a
        // little above the middle. At size 64 it is about 33 units square.
        ElementGlyph(c, kit, el, new SKRect(size * 0.24f, size * 0.22f, size * 0.76f, size * 0.74f), SKColors.White);
    }

    public static void AttributeStone(SKCanvas c, ArtKit kit, int el, int size)
    {
        var col = Pal.Attr[el];
        var s = size / 80f;
        G.Glow(c, 40 * s, 42 * s, 36 * s, col, 0.35f);
        // A cut crystal: crown, girdle and pavilion facets.
        var pts = new[] { (40f, 8f), (62f, 26f), (56f, 62f), (40f, 73f), (24f, 62f), (18f, 26f) };
        // The points are written on an 80-unit grid and scaled here, in order around the crystal:
        // tip, right side, base, left side.
        using var body = G.Poly(pts.Select(p => new SKPoint(p.Item1 * s, p.Item2 * s)).ToArray());
        G.Solid(c, body, Pal.Light(col, 0.4f), Pal.Dark(col, 0.45f), 2.4f * s, 2 * s, 0);
        // The facets reuse corners of the body, such as (40, 8), (18, 26), (62, 26) and (40, 73),
        // and meet one another at (32, 34), (48, 34) and (40, 30). Moving one of these points
        // means moving it in each shape that uses it, or gaps appear.
        using var facetL = G.Poly(new SKPoint(40 * s, 8 * s), new SKPoint(18 * s, 26 * s), new SKPoint(32 * s, 34 * s), new SKPoint(40 * s, 30 * s));
        // The left facet gets more white than the right one and the lower facet gets black, so the
        // light seems to come from the upper left. All three are translucent and let the body's
        // gradient through.
        G.FillPath(c, facetL, Pal.A(SKColors.White, 0.45f));
        using var facetR = G.Poly(new SKPoint(40 * s, 8 * s), new SKPoint(62 * s, 26 * s), new SKPoint(48 * s, 34 * s), new SKPoint(40 * s, 30 * s));
        G.FillPath(c, facetR, Pal.A(SKColors.White, 0.2f));
        using var facetB = G.Poly(new SKPoint(32 * s, 34 * s), new SKPoint(48 * s, 34 * s), new SKPoint(40 * s, 73 * s));
        G.FillPath(c, facetB, Pal.A(SKColors.Black, 0.18f));
        using var lines = G.Stroke(Pal.A(Pal.Ink, 0.5f), 1.2f * s);
        c.DrawLine(18 * s, 26 * s, 62 * s, 26 * s, lines);
        // Drawn after the facets and the girdle line, so the glyph isn't tinted or crossed by
        // them.
        ElementGlyph(c, kit, el, new SKRect(31 * s, 38 * s, 49 * s, 56 * s), Pal.A(SKColors.White, 0.95f));
        Sparkle(c, 58 * s, 14 * s, 6 * s);
    }

    public static void Sparkle(SKCanvas c, float x, float y, float r)
    {
        // The inner radius is only 0.22 of the outer one, which pulls the four points into thin
        // spikes.
        using var p = G.Star(x, y, r, r * 0.22f, 4);
        G.FillPath(c, p, SKColors.White);
    }

    private static void Currency(AtlasRecipe a, ArtKit kit)
    {
        a.Add("ui_main_5", 80, 80, c => Gold(c, 80, 3));
        // The last argument picks the arrangement of gems and the size sets the scale, so one
        // method serves the single stone, the cluster of three and the larger pile of six.
        a.Add("ui_main_6", 80, 80, c => MagicStone(c, 80, 1));
        a.Add("ui_magicstone_2", 80, 80, c => MagicStone(c, 80, 3));
        a.Add("ui_magicstone_6", 128, 128, c => MagicStone(c, 128, 6));
        a.Add("ui_inven_10", 64, 64, c => RebirthPoint(c, kit, 64));
        a.Add("kit_magic_powder", 64, 64, c => MagicPowder(c, 64));
    }

    /// <summary>A small stack of gold coins.</summary>
    public static void Gold(SKCanvas c, float size, int coins)
    {
        // Positions below are on an 80-unit grid and scaled by s, so the pile keeps its shape at
        // other sizes.
        var s = size / 80f;
        G.Glow(c, 40 * s, 44 * s, 36 * s, Pal.GoldMetal, 0.25f);
        (float x, float y)[] spots = coins switch
        {
            1 => [(40, 40)],
            2 => [(32, 48), (48, 36)],
            3 => [(26, 50), (52, 52), (40, 32)],
            _ => [(22, 56), (40, 58), (58, 56), (30, 40), (50, 40), (40, 24)],
        };
        // The crowded six-coin layout uses a radius of 14 instead of 17, so its three rows stay
        // readable.
        var r = (coins > 3 ? 14 : 17) * s;
        // The list order is the painting order. With three coins, the pair at the bottom is drawn
        // first and the upper coin then overlaps both.
        foreach (var (x, y) in spots)
        {
            Coin(c, x * s, y * s, r);
        }
    }

    public static void Coin(SKCanvas c, float x, float y, float r)
    {
        using var edge = new SKPath();
        // The rim is the same flattened oval as the face, moved down by 0.18r. Painted first, it
        // shows only as a crescent below the face, about 3 units deep for a coin of radius 17.
        edge.AddOval(new SKRect(x - r, y - r * 0.82f + r * 0.18f, x + r, y + r * 0.82f + r * 0.18f));
        G.Solid(c, edge, Pal.Hex("d99a22"), Pal.Hex("8a5a10"), 2, 1.5f, 0);
        using var face = new SKPath();
        face.AddOval(new SKRect(x - r, y - r * 0.82f, x + r, y + r * 0.82f));
        G.StrokePath(c, face, Pal.Ink, 3);
        // The gradient runs from upper left to lower right, lightest at the start, in line with
        // light from the upper left.
        G.FillPath(c, face, G.Linear(new SKPoint(x - r, y - r), new SKPoint(x + r, y + r), [Pal.Hex("fff0a0"), Pal.Hex("f5c642"), Pal.Hex("d7941e")]));
        using var inner = G.Stroke(Pal.Hex("c98a1a"), Math.Max(1, r * 0.12f));
        c.DrawOval(new SKRect(x - r * 0.68f, y - r * 0.55f, x + r * 0.68f, y + r * 0.55f), inner);
        // The star's radii are taken from r like the other details, so small and large coins carry
        // the same mark.
        using var star = G.Star(x, y, r * 0.38f, r * 0.16f, 4);
        G.FillPath(c, star, Pal.Hex("fff6c8"));
    }

    /// <summary>The premium currency: cyan faceted gems.</summary>
    public static void MagicStone(SKCanvas c, float size, int count)
    {
        var s = size / 80f;
        // The glow goes down before the gems, so it shows only around and between them.
        G.Glow(c, 40 * s, 42 * s, 38 * s, Pal.MagicStone, 0.35f);
        (float x, float y, float r)[] gems = count switch
        {
            1 => [(40, 42, 30)],
            3 => [(26, 50, 18), (54, 50, 18), (40, 34, 22)],
            _ => [(18, 58, 14), (40, 60, 15), (62, 58, 14), (28, 40, 16), (52, 40, 16), (40, 24, 18)],
        };
        // Only counts of 1 and 3 have their own layouts; every other count gets the six gems. Each
        // entry also carries its own radius, and the upper gem comes last so that it lies over the
        // lower ones.
        foreach (var (x, y, r) in gems)
        {
            // This is the Gem of this class, a cut stone with a flat top, and not the
            // four-cornered rivet Kit.Gem. The two take the same arguments, so mixing them up
            // would still compile.
            Gem(c, x * s, y * s, r * s, Pal.MagicStone);
        }
        Sparkle(c, 62 * s, 16 * s, 7 * s);
    }

    public static void Gem(SKCanvas c, float x, float y, float r, SKColor col)
    {
        // The outline reaches from 0.6r above y to 0.9r below it, so y is the level near the
        // widest part and not the middle of the gem. Layouts have to allow for the longer lower
        // half.
        using var body = G.Poly(
            new SKPoint(x - r * 0.55f, y - r * 0.6f), new SKPoint(x + r * 0.55f, y - r * 0.6f),
            new SKPoint(x + r, y - r * 0.1f), new SKPoint(x, y + r * 0.9f), new SKPoint(x - r, y - r * 0.1f));
        // The minimum of 1.4 keeps the outline visible on small gems. It gives way to 0.1r once r
        // passes 14.
        G.Solid(c, body, Pal.Light(col, 0.45f), Pal.Dark(col, 0.4f), Math.Max(1.4f, r * 0.1f), r * 0.08f, 0);
        // The top facet shares its upper edge with the body, and its lower corners lie on the line
        // at y - 0.1r that is drawn last. The dark right facet starts from the same corner at
        // 0.3r, so these numbers belong together.
        using var table = G.Poly(new SKPoint(x - r * 0.55f, y - r * 0.6f), new SKPoint(x + r * 0.55f, y - r * 0.6f),
            new SKPoint(x + r * 0.3f, y - r * 0.1f), new SKPoint(x - r * 0.3f, y - r * 0.1f));
        G.FillPath(c, table, Pal.A(SKColors.White, 0.5f));
        using var side = G.Poly(new SKPoint(x + r * 0.3f, y - r * 0.1f), new SKPoint(x + r, y - r * 0.1f), new SKPoint(x, y + r * 0.9f));
        G.FillPath(c, side, Pal.A(SKColors.Black, 0.2f));
        using var line = G.Stroke(Pal.A(Pal.Ink, 0.45f), Math.Max(1, r * 0.05f));
        c.DrawLine(x - r, y - r * 0.1f, x + r, y - r * 0.1f, line);
    }

    public static void RebirthPoint(SKCanvas c, ArtKit kit, int size)
    {
        var col = Pal.Hex("c86bff");
        G.Glow(c, size / 2f, size / 2f, size * 0.48f, col, 0.5f);
        using var orb = G.Circle(size / 2f, size / 2f, size * 0.32f);
        // An ink disc of 0.32 lies under the orb of 0.29, leaving a dark ring 0.03 of the size
        // wide, nearly 2 units at 64.
        G.FillPath(c, orb, Pal.Ink);
        using var orbIn = G.Circle(size / 2f, size / 2f, size * 0.29f);
        // The gradient's centre is moved up and to the left of the orb's own centre. The bright
        // spot therefore sits off the middle, and the flat disc looks round.
        G.FillPath(c, orbIn, G.Radial(new SKPoint(size * 0.42f, size * 0.4f), size * 0.35f, [Pal.Hex("ffe6ff"), col, Pal.Hex("4b1a7a")], [0, 0.45f, 1]));
        kit.Icon(c, "feather", new SKRect(size * 0.3f, size * 0.24f, size * 0.7f, size * 0.76f), Pal.Hex("fff4c2"), Pal.Hex("f3a63a"));
    }

    public static void MagicPowder(SKCanvas c, int size)
    {
        var s = size / 64f;
        G.Glow(c, 32 * s, 36 * s, 30 * s, Pal.Hex("ff8ae2"), 0.4f);
        using var pouch = new SKPath();
        pouch.MoveTo(22 * s, 22 * s);
        // The two curves mirror each other about x = 32: 22 pairs with 42, 8 with 56 and 10 with
        // 54. Changing a control point on one side needs the matching change on the other.
        pouch.CubicTo(8 * s, 34 * s, 10 * s, 56 * s, 32 * s, 56 * s);
        pouch.CubicTo(54 * s, 56 * s, 56 * s, 34 * s, 42 * s, 22 * s);
        pouch.Close();
        G.Solid(c, pouch, Pal.Hex("b36ae0"), 2, 2, 0.35f);
        // The neck is drawn after the pouch and overlaps its top edge, which hides the straight
        // line left by closing the path.
        using var neck = G.RoundRect(new SKRect(20 * s, 14 * s, 44 * s, 24 * s), 4 * s);
        G.Solid(c, neck, Pal.Hex("f0c060"), 2, 0, 0.3f);
        // A constant seed, so the scatter of sparkles doesn't depend on the time or on how many
        // other sprites were drawn before.
        var rng = new Rng(7);
        for (var i = 0; i < 6; i++)
        {
            // Arguments are evaluated left to right, so each sparkle takes its x, y and radius
            // from the generator in that order. Swapping these calls, or adding one, changes the
            // whole scatter.
            Sparkle(c, rng.F(18, 46) * s, rng.F(30, 50) * s, rng.F(2.5f, 4.5f) * s);
        }
    }

    private static void Controls(AtlasRecipe a, ArtKit kit)
    {
        // These are the border values that UiKit gives its own 120 by 60 buttons. Both come from
        // Kit.Button at the same size, so a change to its corners or lip must be carried to both
        // places.
        var btn = new SpriteBorder(22, 20, 22, 24);
        // Sort buttons: the chosen one lit, the others (and claim buttons that cannot be pressed) grey.
        a.Add("ui_inven_4", 120, 60, c => Kit.Button(c, new SKRect(0, 0, 120, 60), Pal.ButtonYellow, false), btn);
        a.Add("ui_inven_5", 120, 60, c => Kit.Button(c, new SKRect(0, 0, 120, 60), Pal.ButtonGrey, false), btn);
        // A claim or buy button that can be pressed.
        a.Add("ui_store_9", 120, 60, c => Kit.Button(c, new SKRect(0, 0, 120, 60), Pal.ButtonGreen, false), btn);
        // Switch on / off.
        a.Add("ui_option_1", 112, 52, c => Switch(c, true));
        a.Add("ui_option_2", 112, 52, c => Switch(c, false));
        // Choice marks: chosen / not chosen.
        a.Add("ui_main_75", 48, 48, c => ChoiceBox(c, true));
        a.Add("ui_main_74", 48, 48, c => ChoiceBox(c, false));
        // Locks: engaged / released.
        a.Add("ui_legendforge_2", 48, 48, c => Padlock(c, kit, true));
        a.Add("ui_legendforge_3", 48, 48, c => Padlock(c, kit, false));
        // World-map difficulty tabs: selected, open, locked.
        var tab = new SpriteBorder(26, 22, 26, 22);
        // The three difficulty tabs share size and border and differ only in colour and in the
        // selected flag, so one can replace another without moving the layout.
        a.Add("ui_main_61", 180, 64, c => Tab(c, 180, 64, Pal.ButtonYellow, true), tab);
        a.Add("ui_dungeon_8", 180, 64, c => Tab(c, 180, 64, Pal.Hex("4d6aa8"), false), tab);
        a.Add("ui_worldmap_14", 180, 64, c => Tab(c, 180, 64, Pal.Hex("4a4d57"), false), tab);
        // Weekly dungeon card backs: open / closed.
        var card = SpriteBorder.All(26);
        // The colours carry the open or closed state. Size, trim width and border match those of
        // the next card, so both stretch alike.
        a.Add("ui_daily_4", 160, 120, c => Kit.Panel(c, new SKRect(0, 0, 160, 120), 16, Pal.Hex("6a4a2e"), Pal.Hex("3a2616"), Pal.Gold, 4, false), card);
        a.Add("ui_daily_5", 160, 120, c => Kit.Panel(c, new SKRect(0, 0, 160, 120), 16, Pal.Hex("4a4a4e"), Pal.Hex("2a2a2e"), Pal.Hex("7b7b80"), 4, false), card);
        // Ranking rows: the player's own row, any other row.
        var row = SpriteBorder.All(24);
        a.Add("ui_history_1", 160, 80, c => Kit.Panel(c, new SKRect(0, 0, 160, 80), 14, Pal.Hex("7a5a22"), Pal.Hex("4a3312"), Pal.GoldLight, 3, false), row);
        a.Add("ui_inven_2", 160, 80, c => Kit.Panel(c, new SKRect(0, 0, 160, 80), 14, Pal.Hex("384565"), Pal.Hex("252e48"), Pal.Hex("6b7aa3"), 3, false), row);
        // Badges: new, ready, and a free job for a hero.
        a.Add("ui_dungeon_19", 36, 36, c => Kit.Badge(c, 18, 18, 14, Pal.ButtonRed, null));
        // The callback repeats the badge's centre of 18, 18, because Kit.Badge doesn't move the
        // canvas before calling it.
        a.Add("ui_dungeon_21", 36, 36, c => Kit.Badge(c, 18, 18, 15, Pal.ButtonRed, k => Kit.Exclamation(k, 18, 18, 19)));
        a.Add("ui_dungeon_22", 36, 36, c => Kit.Badge(c, 18, 18, 15, Pal.ButtonGreen, k => Kit.Plus(k, 18, 18, 16, SKColors.White)));
        // Dragon raid result: victory crest / broken crest.
        a.Add("ui_dragon_4", 160, 160, c => DragonCrest(c, kit, 160, true));
        a.Add("ui_dragon_5", 160, 160, c => DragonCrest(c, kit, 160, false));
        // Hammer tickets 1-6.
        for (var h = 1; h <= 6; h++)
        {
            // A copy per pass for the lambda. The tier also shifts the sprite name by nine: tier 1
            // becomes ui_legendforge_10 and tier 6 becomes ui_legendforge_15.
            var n = h;
            a.Add("ui_legendforge_" + (9 + h), 80, 80, c => Hammer(c, kit, 80, n));
        }
    }

    public static void Switch(SKCanvas c, bool on)
    {
        // All coordinates here are fixed for a sprite of 112 by 52. Unlike the methods that take a
        // size, this one can't be drawn larger without scaling the canvas.
        var r = new SKRect(3, 5, 109, 49);
        using var track = G.RoundRect(r, 22);
        G.FillPath(c, track, Pal.Ink);
        var inner = SKRect.Inflate(r, -3, -3);
        using var innerP = G.RoundRect(inner, 19);
        var col = on ? Pal.ButtonGreen : Pal.Hex("5b606b");
        G.FillPath(c, innerP, G.LinearV(inner, Pal.Dark(col, 0.35f), Pal.Light(col, 0.1f)));
        // The two knob positions mirror each other about 56, the middle of the track. The knob
        // spans 69 to 103 when on and 9 to 43 when off, so the opposite half is free for the mark
        // drawn below.
        var kx = on ? 86f : 26f;
        using var knob = G.Circle(kx, 26, 17);
        G.Solid(c, knob, Pal.Hex("ffffff"), Pal.Hex("c9cfdb"), 2, 1.5f, 0.3f);
        // On shows a tick, off a bar, so the state reads without colour too.
        if (on)
        {
            Kit.Check(c, new SKRect(24, 15, 46, 37), SKColors.White);
        }
        else
        {
            using var bar = G.RoundRect(new SKRect(70, 22, 96, 30), 4);
            G.FillPath(c, bar, Pal.A(SKColors.White, 0.6f));
        }
    }

    public static void ChoiceBox(SKCanvas c, bool chosen)
    {
        using var box = G.RoundRect(new SKRect(4, 4, 44, 44), 9);
        // The chosen box has a light ground and the other a dark one, so the pair differs in
        // brightness as well as in the tick that follows.
        G.Solid(c, box, chosen ? Pal.Hex("fff7dc") : Pal.Hex("3a4463"), chosen ? Pal.Hex("e9c878") : Pal.Hex("252c44"), 2.2f, 1.5f, 0.3f);
        if (chosen)
        {
            Kit.Check(c, new SKRect(10, 9, 40, 38), Pal.Hex("3fbf3a"));
        }
    }

    public static void Padlock(SKCanvas c, ArtKit kit, bool locked)
    {
        var col = locked ? Pal.GoldMetal : Pal.Hex("9aa2b1");
        using var shackle = new SKPath();
        if (locked)
        {
            // Skia measures arc angles clockwise from the right-hand side, so starting at 180 and
            // sweeping 180 draws the upper half of the oval, from left to right.
            shackle.AddArc(new SKRect(14, 6, 34, 30), 180, 180);
        }
        else
        {
            // For the released state the oval moves 8 units right and 4 up, and the arc starts at
            // 170, so its left leg runs 10 degrees lower than a half circle. The shackle then
            // looks lifted and swung aside.
            shackle.AddArc(new SKRect(22, 2, 42, 26), 170, 190);
        }
        G.StrokePath(c, shackle, Pal.Ink, 8);
        G.StrokePath(c, shackle, Pal.Light(col, 0.2f), 4);
        // The body is painted after the shackle and covers it wherever the two overlap.
        using var body = G.RoundRect(new SKRect(9, 20, 39, 44), 6);
        G.Solid(c, body, col, 2.2f, 1.5f, 0.4f);
        // A round hole and a narrow slot, both starting from y = 30, merge into one keyhole
        // because they are filled with the same ink.
        using var hole = G.Circle(24, 30, 3.5f);
        G.FillPath(c, hole, Pal.Ink);
        using var slot = G.RoundRect(new SKRect(22.5f, 30, 25.5f, 38), 1.5f);
        G.FillPath(c, slot, Pal.Ink);
        _ = kit;
    }

    public static void Tab(SKCanvas c, int w, int h, SKColor col, bool selected)
    {
        var r = new SKRect(2, 2, w - 2, h - 2);
        using var p = G.RoundRect(r, 18);
        // The shadow comes first so the ink and the fill cover its middle and leave only the
        // offset part showing.
        G.Shadow(c, p, 2, 2);
        G.StrokePath(c, p, Pal.Ink, 4);
        G.FillPath(c, p, G.LinearV(r, Pal.Light(col, selected ? 0.35f : 0.15f), Pal.Dark(col, 0.3f)));
        using var gloss = G.RoundRect(new SKRect(8, 5, w - 8, h / 2f), 12);
        G.FillPath(c, gloss, G.LinearV(gloss.Bounds, Pal.A(SKColors.White, selected ? 0.45f : 0.22f), Pal.A(SKColors.White, 0.03f)));
        if (selected)
        {
            // The gold line has to follow the fill and the gloss; drawn earlier, its inner half
            // would be covered. Only the selected tab has it.
            G.StrokePath(c, p, Pal.A(Pal.GoldLight, 0.9f), 1.5f);
        }
    }

    public static void DragonCrest(SKCanvas c, ArtKit kit, int size, bool won)
    {
        // The crest is laid out on a 160-unit grid, and the stroke widths of shield and crack
        // scale with it.
        var s = size / 160f;
        var col = won ? Pal.GoldMetal : Pal.Hex("7b7f8a");
        if (won)
        {
            // The rays go under the shield, so they show only around it.
            Frames.Rays(c, 80 * s, 80 * s, 80 * s, Pal.A(Pal.Hex("fff1a0"), 0.55f), 16);
        }
        using var shield = new SKPath();
        shield.MoveTo(80 * s, 14 * s);
        shield.LineTo(136 * s, 34 * s);
        // The shield mirrors about x = 80, with 136 against 24, 134 against 26 and 114 against 46.
        // The inner field below follows the same plan with smaller numbers, so both outlines
        // should be edited together.
        shield.CubicTo(134 * s, 96 * s, 114 * s, 128 * s, 80 * s, 148 * s);
        shield.CubicTo(46 * s, 128 * s, 26 * s, 96 * s, 24 * s, 34 * s);
        shield.Close();
        G.Solid(c, shield, Pal.Light(col, 0.3f), Pal.Dark(col, 0.35f), 3.5f * s, 3 * s, 0.35f);
        using var inner = new SKPath();
        inner.MoveTo(80 * s, 28 * s);
        inner.LineTo(122 * s, 42 * s);
        inner.CubicTo(120 * s, 92 * s, 106 * s, 116 * s, 80 * s, 132 * s);
        inner.CubicTo(54 * s, 116 * s, 40 * s, 92 * s, 38 * s, 42 * s);
        inner.Close();
        G.FillPath(c, inner, G.LinearV(inner.Bounds, won ? Pal.Hex("b3202a") : Pal.Hex("3b3d45"), won ? Pal.Hex("5a0c16") : Pal.Hex("202126")));
        kit.Icon(c, "dragon-head", new SKRect(46 * s, 44 * s, 114 * s, 116 * s), won ? Pal.Hex("ffe27a") : Pal.Hex("9a9ea8"), won ? Pal.Hex("e09a20") : Pal.Hex("5d6068"));
        // The crack is drawn after the emblem so that it runs across the dragon's head too. It
        // starts at 16 and ends at 146, just inside the shield's 14 to 148.
        if (!won)
        {
            using var crack = new SKPath();
            crack.MoveTo(84 * s, 16 * s);
            crack.LineTo(72 * s, 56 * s);
            crack.LineTo(90 * s, 80 * s);
            crack.LineTo(70 * s, 118 * s);
            crack.LineTo(80 * s, 146 * s);
            G.StrokePath(c, crack, Pal.Ink, 5 * s);
            G.StrokePath(c, crack, Pal.Hex("15161b"), 2.5f * s);
        }
    }

    /// <summary>Reinforcement hammers by tier: wood, iron, steel, mithril, gold, and a glowing legend hammer.</summary>
    public static void Hammer(SKCanvas c, ArtKit kit, int size, int tier)
    {
        SKColor[] cols = [Pal.Hex("b07a48"), Pal.Hex("aab3bf"), Pal.Hex("7fb2e8"), Pal.Hex("7de0c0"), Pal.GoldMetal, Pal.Hex("ff8a4a")];
        // Tiers count from 1 and the list from 0, so tier must lie between 1 and 6; another value
        // throws an index error when the sprite is drawn.
        var col = cols[tier - 1];
        // The look changes in two steps: tier 4 and up use the other hammer shape, and tiers 5 and
        // 6 also get a glow behind it.
        if (tier >= 5)
        {
            G.Glow(c, size / 2f, size / 2f, size * 0.48f, col, 0.45f);
        }
        kit.Icon(c, tier >= 4 ? "thor-hammer" : "flat-hammer", new SKRect(size * 0.1f, size * 0.1f, size * 0.9f, size * 0.9f), col);
        // Tier pips along the bottom edge.
        for (var i = 0; i < tier; i++)
        {
            // Centres the row whatever the number of pips. Tier 3 at size 80 has steps of 8.8 and
            // places them at 31.2, 40 and 48.8, while tier 1 puts its only pip at 40.
            var x = size / 2f + (i - (tier - 1) / 2f) * size * 0.11f;
            using var pip = G.Circle(x, size * 0.9f, size * 0.04f);
            G.StrokePath(c, pip, Pal.Ink, 2);
            G.FillPath(c, pip, Pal.Hex("fff1a8"));
        }
    }

    private static void UiKit(AtlasRecipe a, ArtKit kit)
    {
        // The wide border of 44 has to contain the corner gems, which reach about 18.5 units in
        // with their ink, or stretching the popup would distort them. The plain frame has no gems
        // and manages with 28.
        a.Add("kit_popup_frame", 160, 160, c => Kit.Panel(c, new SKRect(0, 0, 160, 160), 22, true), SpriteBorder.All(44));
        a.Add("kit_popup_plain", 96, 96, c => Kit.Panel(c, new SKRect(0, 0, 96, 96), 16, false), SpriteBorder.All(28));
        a.Add("kit_panel_inner", 64, 64, c =>
        {
            Kit.Slot(c, new SKRect(0, 0, 64, 64), 12, Pal.Hex("1a2036"), Pal.Hex("232b45"), Pal.Hex("4a5577"));
        }, SpriteBorder.All(20));
        a.Add("kit_panel_parchment", 96, 96, c =>
        {
            Kit.Panel(c, new SKRect(0, 0, 96, 96), 14, Pal.Parchment, Pal.ParchmentDark, Pal.Hex("a47a3c"), 4, false);
        }, SpriteBorder.All(26));
        // At a height of 72 the ribbon's tails reach about 40 units in from each end. The side
        // borders of 56 keep them and the start of the body from being stretched.
        a.Add("kit_title_ribbon", 240, 72, c => Ribbon(c, 240, 72, Pal.Hex("b8342e")), new SpriteBorder(56, 0, 56, 0));
        a.Add("kit_header_plate", 200, 56, c =>
        {
            Kit.Panel(c, new SKRect(0, 0, 200, 56), 14, Pal.Hex("5a4220"), Pal.Hex("32230e"), Pal.Gold, 3, false);
        }, new SpriteBorder(24, 18, 24, 18));
        a.Add("kit_row", 128, 72, c => Kit.Panel(c, new SKRect(0, 0, 128, 72), 14, Pal.Hex("343f5d"), Pal.Hex("242c45"), Pal.Hex("5d6a92"), 3, false), SpriteBorder.All(22));
        a.Add("kit_row_highlight", 128, 72, c => Kit.Panel(c, new SKRect(0, 0, 128, 72), 14, Pal.Hex("44557f"), Pal.Hex("2c3a5c"), Pal.GoldLight, 3, false), SpriteBorder.All(22));
        // Clear writes the translucent colour to all pixels, so there are no edges to protect. The
        // border of 3 on a sprite of 8 leaves a middle 2 units wide to stretch.
        a.Add("kit_dim", 8, 8, c => c.Clear(Pal.A(Pal.Hex("05060c"), 0.72f)), SpriteBorder.All(3));
        a.Add("kit_white", 8, 8, c => c.Clear(SKColors.White), SpriteBorder.All(3));
        a.Add("kit_toast", 160, 56, c =>
        {
            // The radius of 27 is half the 54-unit height, which makes the ends half circles, and
            // the side borders of 28 just contain them.
            using var p = G.RoundRect(new SKRect(1, 1, 159, 55), 27);
            G.FillPath(c, p, Pal.A(Pal.Hex("0d1020"), 0.86f));
            G.StrokePath(c, p, Pal.A(Pal.Gold, 0.85f), 2);
        }, new SpriteBorder(28, 26, 28, 26));
        a.Add("kit_textbox", 96, 56, c =>
        {
            Kit.Slot(c, new SKRect(0, 0, 96, 56), 10, Pal.Hex("f7f1e1"), Pal.Hex("e6dcc2"), Pal.Hex("ffffff"));
        }, new SpriteBorder(18, 18, 18, 18));
        // The value 40 in the border covers the 20 units kept free for the tail plus the corner
        // radius of 16 above them. A longer tail in Bubble needs a larger value here.
        a.Add("kit_bubble", 120, 96, c => Bubble(c, 120, 96), new SpriteBorder(30, 26, 30, 40));
        a.Add("kit_notice_bar", 120, 44, c =>
        {
            var r = new SKRect(0, 4, 120, 40);
            using var p = G.RoundRect(r, 18);
            G.FillPath(c, p, G.LinearV(r, Pal.A(Pal.Hex("2a1446"), 0.9f), Pal.A(Pal.Hex("120a22"), 0.9f)));
            G.StrokePath(c, p, Pal.A(Pal.Hex("c99bff"), 0.9f), 2);
        }, new SpriteBorder(22, 18, 22, 18));
        a.Add("kit_divider", 200, 10, c =>
        {
            using var p = G.Fill(Pal.Ink);
            c.DrawRoundRect(new SKRect(6, 3, 194, 7), 2, 2, p);
            // The gold fades to nothing at both ends and is brightest in the middle. It is 2 units
            // high over an ink line of 4, so 1 unit of ink remains above and below.
            using var g = new SKPaint { IsAntialias = true, Shader = G.Linear(new SKPoint(6, 0), new SKPoint(194, 0), [Pal.A(Pal.Gold, 0), Pal.GoldLight, Pal.A(Pal.Gold, 0)]) };
            c.DrawRect(new SKRect(6, 4, 194, 6), g);
            Kit.Gem(c, 100, 5, 4.5f, Pal.Gold);
        }, new SpriteBorder(40, 0, 40, 0));
        // Buttons in every colour, normal and pressed; grey is the disabled look.
        (string Name, SKColor Color)[] buttons =
        [
            ("yellow", Pal.ButtonYellow), ("green", Pal.ButtonGreen), ("blue", Pal.ButtonBlue),
            ("red", Pal.ButtonRed), ("purple", Pal.ButtonPurple), ("grey", Pal.ButtonGrey),
        ];
        // A foreach loop makes new variables on each pass, so these lambdas can capture name and
        // color directly, unlike those in the for loops above.
        foreach (var (name, color) in buttons)
        {
            a.Add($"kit_button_{name}", 120, 60, c => Kit.Button(c, new SKRect(0, 0, 120, 60), color, false), new SpriteBorder(22, 20, 22, 24));
            // The pressed sprite has the same size and border as the normal one, so swapping them
            // on a press doesn't move the label or the layout.
            a.Add($"kit_button_{name}_pressed", 120, 60, c => Kit.Button(c, new SKRect(0, 0, 120, 60), color, true), new SpriteBorder(22, 20, 22, 24));
            // The sprite is 4 units taller than wide to make room for the lip: with a centre of 42
            // and a radius of 38, lip and ink reach down to 84.25.
            a.Add($"kit_button_round_{name}", 84, 88, c => Kit.RoundButton(c, 42, 42, 38, color));
        }
        a.Add("kit_button_close", 64, 64, c =>
        {
            Kit.RoundButton(c, 32, 30, 27, Pal.ButtonRed);
            // Both strokes of the cross are in one path, so all the ink goes down before any
            // white. As two separately drawn lines, the ink of the second would cut through the
            // white of the first. The cross is centred on 32, 30, like the button.
            using var x = new SKPath();
            x.MoveTo(22, 20);
            x.LineTo(42, 40);
            x.MoveTo(42, 20);
            x.LineTo(22, 40);
            G.StrokePath(c, x, Pal.Ink, 9);
            G.StrokePath(c, x, SKColors.White, 5);
        });
        var tab = new SpriteBorder(26, 22, 26, 22);
        a.Add("kit_tab_on", 160, 64, c => Tab(c, 160, 64, Pal.ButtonYellow, true), tab);
        a.Add("kit_tab_off", 160, 64, c => Tab(c, 160, 64, Pal.Hex("4d5a80"), false), tab);
        a.Add("kit_badge_red", 28, 28, c => Kit.Badge(c, 14, 14, 11, Pal.ButtonRed, null));
        a.Add("kit_badge_new", 36, 36, c => Kit.Badge(c, 18, 18, 15, Pal.Hex("ff8a1e"), k => Kit.StarIcon(k, 18, 18.5f, 8.5f, SKColors.White)));
        a.Add("kit_badge_count", 40, 30, c =>
        {
            // The radius is half the 26-unit height, so the badge has round ends, and the side
            // borders of 14 let it widen for longer numbers without flattening them.
            using var p = G.RoundRect(new SKRect(2, 2, 38, 28), 13);
            G.Solid(c, p, Pal.ButtonRed, 2, 1.5f, 0.4f);
        }, new SpriteBorder(14, 0, 14, 0));
        // Bars: a trough and fills in five colours.
        a.Add("kit_bar_frame", 120, 28, c => Kit.Bar(c, new SKRect(0, 0, 120, 28), default, true), new SpriteBorder(14, 0, 14, 0));
        (string, SKColor)[] fills = [("red", Pal.Hex("ea3b3b")), ("green", Pal.Hex("4fd04a")), ("blue", Pal.Hex("3f9bff")), ("yellow", Pal.Hex("ffc93a")), ("purple", Pal.Hex("b26bff"))];
        foreach (var (name, color) in fills)
        {
            // The end radius is half the height, 10 here and 14 for the frame, which is why those
            // are the side borders. The fill is 20 high and the frame's well 23, so a centred fill
            // leaves a 1.5-unit margin.
            a.Add($"kit_bar_fill_{name}", 120, 20, c => Kit.Bar(c, new SKRect(0, 0, 120, 20), color, false), new SpriteBorder(10, 0, 10, 0));
        }
        a.Add("kit_hp_frame", 320, 40, c =>
        {
            Kit.Panel(c, new SKRect(0, 0, 320, 40), 12, Pal.Hex("1a1d2b"), Pal.Hex("0f111a"), Pal.Gold, 3, false);
        }, new SpriteBorder(18, 16, 18, 16));
        a.Add("kit_glow", 128, 128, c => G.Glow(c, 64, 64, 63, Pal.Hex("fff1b0"), 0.9f));
        a.Add("kit_rays", 256, 256, c => Frames.Rays(c, 128, 128, 128, Pal.A(Pal.Hex("fff0a0"), 0.75f), 18));
        // The glow is drawn first and the star over it, both centred on 24, 24 with radii that
        // stay within the sprite.
        a.Add("kit_sparkle", 48, 48, c => { G.Glow(c, 24, 24, 22, SKColors.White, 0.6f); Sparkle(c, 24, 24, 20); });
        a.Add("kit_shadow", 200, 56, c =>
        {
            using var p = new SKPaint { IsAntialias = true, Shader = G.Radial(new SKPoint(100, 28), 100, [Pal.A(SKColors.Black, 0.55f), Pal.A(SKColors.Black, 0)]) };
            c.Save();
            // Squashes the circle about its own centre into an ellipse 200 wide and 56 high, since
            // 100 times 0.28 is 28, which just fills the sprite. The gradient is squashed with it
            // and still fades out exactly at the edge.
            c.Scale(1, 0.28f, 100, 28);
            c.DrawCircle(100, 28, 100, p);
            c.Restore();
        });
        foreach (var (name, deg) in new[] { ("right", 0f), ("down", 90f), ("left", 180f), ("up", 270f) })
        {
            a.Add($"kit_arrow_{name}", 48, 48, c =>
            {
                c.Save();
                // Canvas y points down, so positive angles turn clockwise and 90 degrees makes the
                // right-hand arrow point down. The tip at (38, 24) moves to (24, 38). Gradient and
                // outline turn along with the shape.
                c.RotateDegrees(deg, 24, 24);
                using var p = G.Poly(new SKPoint(14, 8), new SKPoint(38, 24), new SKPoint(14, 40));
                G.Solid(c, p, Pal.GoldLight, Pal.Gold, 2.5f, 1.5f, 0.3f);
                c.Restore();
            });
        }
        a.Add("kit_check", 48, 48, c => Kit.Check(c, new SKRect(4, 6, 44, 42), Pal.Hex("58d94f")));
        // The same drawing as the engaged lock ui_legendforge_2, under the kit's own name, so a
        // change to Padlock alters both sprites.
        a.Add("kit_lock", 48, 48, c => Padlock(c, kit, true));
        // A taller ribbon has longer tails, because they are measured from the height: at 96 they
        // reach about 51 units in, which the side borders of 70 cover.
        a.Add("kit_boss_banner", 320, 96, c => Ribbon(c, 320, 96, Pal.Hex("8f1d2c")), new SpriteBorder(70, 0, 70, 0));
    }

    public static void Ribbon(SKCanvas c, int w, int h, SKColor col)
    {
        var tail = h * 0.45f;
        var top = h * 0.14f;
        var bottom = h * 0.8f;
        // The tails are drawn before the body so that it covers their inner ends. The side value
        // of -1 or 1 mirrors the notch.
        foreach (var side in new[] { -1, 1 })
        {
            using var t = new SKPath();
            var x0 = side < 0 ? 2 : w - 2;
            var x1 = side < 0 ? tail + 8 : w - tail - 8;
            t.MoveTo(x0, top + h * 0.12f);
            t.LineTo(x1, top + h * 0.12f);
            t.LineTo(x1, h - 4);
            t.LineTo(x0, h - 4);
            // Pulls the middle of the outer edge inwards to cut the swallowtail notch. At 240 by
            // 72 the left notch lies at about 16.6 and the right one at 223.4, each 14.6 units in
            // from its edge.
            t.LineTo(x0 + side * -tail * 0.45f, (top + h) / 2 + h * 0.05f);
            t.Close();
            G.Solid(c, t, Pal.Dark(col, 0.35f), 2.5f, 2, 0.2f);
        }
        // The body starts at 0.7 of the tail length, about 22.7 at a height of 72, while the tails
        // run in to 40.4, so the overlap hides the join. It ends at 0.8 of the height, which lets
        // the tails hang out below.
        using var body = G.RoundRect(new SKRect(tail * 0.7f, top, w - tail * 0.7f, bottom), 6);
        G.Solid(c, body, Pal.Light(col, 0.2f), Pal.Dark(col, 0.25f), 2.5f, 2, 0.35f);
        using var trim = G.Stroke(Pal.A(Pal.GoldLight, 0.85f), 2);
        c.DrawRoundRect(new SKRect(tail * 0.7f + 5, top + 5, w - tail * 0.7f - 5, bottom - 5), 4, 4, trim);
    }

    public static void Bubble(SKCanvas c, int w, int h)
    {
        using var p = new SKPath();
        p.AddRoundRect(new SKRect(3, 3, w - 3, h - 20), 16, 16);
        // The tail starts 2 units above the bottom edge of the box, because the two shapes must
        // overlap for the union to join them cleanly. Its tip ends 3 units above the sprite's
        // edge, leaving room for the outline.
        using var tailP = G.Poly(new SKPoint(w * 0.3f, h - 22), new SKPoint(w * 0.3f + 6, h - 3), new SKPoint(w * 0.3f + 24, h - 22));
        // The union gives one contour, so the outline goes around box and tail without a line
        // between them. A null result falls back to a copy of the box, not to p, since both
        // variables are disposed.
        using var all = p.Op(tailP, SKPathOp.Union) ?? new SKPath(p);
        G.Solid(c, all, Pal.Hex("fffaf0"), Pal.Hex("efe2c4"), 2.5f, 2, 0);
    }

    /// <summary>Plain icons the layout puts on buttons and panels ("ui_icon_" + meaning).</summary>
    public static readonly (string Name, string Icon, string Color)[] IconTable =
    [
        ("settings", "cog", "c9d3df"), ("shop", "shop", "ffc93a"), ("inventory", "backpack", "c98a4a"),
        ("town", "village", "8fd46a"), ("dungeon", "dungeon-gate", "b0a4c8"), ("worldmap", "treasure-map", "e8c98a"),
        ("mission", "scroll-unfurled", "f1e0b0"), ("achievement", "trophy-cup", "ffd23a"), ("ranking", "podium", "ffcf5a"),
        ("chat", "conversation", "8fc8ff"), ("attendance", "calendar", "ff8a7a"), ("gift", "present", "ff6a8a"),
        ("mail", "envelope", "f1e4c4"), ("hero", "hood", "7fa8ff"), ("rune", "rune-stone", "b98aff"),
        ("forge", "anvil-impact", "aab3bf"), ("collection", "open-book", "d9a56a"), ("video", "film-strip", "ff7a5a"),
        ("offline", "hourglass", "f1d08a"), ("coupon", "ticket", "ffb45a"), ("back", "return-arrow", "f1e4c4"),
        ("info", "info", "7fc8ff"), ("help", "help", "7fe0c8"), ("auto", "clockwise-rotation", "8fe08a"),
        ("speed", "fast-arrow", "ffd23a"), ("skill", "magic-swirl", "c98aff"), ("repair", "spanner", "c9d3df"),
        ("timer", "stopwatch", "f1e4c4"), ("boss", "crowned-skull", "ff6a5a"), ("dps", "sword-clash", "ffb45a"),
        ("exp", "upgrade", "7fe08a"), ("sell", "coins", "ffd23a"), ("disassemble", "hammer-break", "c9a27a"),
        ("mix", "magic-potion", "c98aff"), ("transcend", "glowing-artifact", "ffe27a"), ("reinforce", "anvil", "9fb3d1"),
        ("rebirth", "magic-portal", "c86bff"), ("cloud", "cloud-upload", "a8d8ff"), ("language", "world", "8fd8ff"),
        ("music", "musical-notes", "ffcf7a"), ("sound", "speaker", "f1e4c4"), ("notice", "ringing-bell", "ffd23a"),
        ("trash", "trash-can", "aab3bf"), ("search", "magnifying-glass", "c9d3df"), ("key", "key", "ffd23a"),
        ("chest", "open-treasure-chest", "d99a4a"), ("potion", "health-potion", "ff5a6a"), ("shield", "shield", "9fb3d1"),
        ("crown", "crown", "ffd23a"), ("heart", "heart-plus", "ff5a7a"), ("gamble", "card-pick", "ffb45a"),
        ("legend", "winged-sword", "ffd23a"), ("ticket_special", "tied-scroll", "7fc8ff"), ("ticket_gold", "ticket", "ffd23a"),
        ("ticket_treasure", "locked-chest", "d99a4a"), ("ticket_world", "world", "7fe08a"), ("dragon", "dragon-head", "ff6a4a"),
    ];

    private static void Icons(AtlasRecipe a, ArtKit kit)
    {
        // The first column becomes the sprite name and must be unique, while an icon may repeat in
        // another colour: "ticket" serves both coupon and ticket_gold, and "world" both language
        // and ticket_world.
        foreach (var (name, icon, color) in IconTable)
        {
            // The icon gets a box of 64 inside a sprite of 72, and the 4 units on each side leave
            // room for whatever is drawn around the silhouette's edge.
            a.Add("ui_icon_" + name, 72, 72, c => kit.Icon(c, icon, new SKRect(4, 4, 68, 68), Pal.Hex(color)));
        }
    }
}
