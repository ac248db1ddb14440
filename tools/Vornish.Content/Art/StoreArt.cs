// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using SkiaSharp;

namespace Vornish.Content.Art;

/// <summary>"Store": the shop's product pictures, tickets, buffs and cell backgrounds.</summary>
public static class StoreArt
{
    /// <summary>
    /// Side of the square product pictures. Many positions below are fixed pixel margins and not
    /// fractions of P, so a new value calls for a check of each picture.
    /// </summary>
    public const int P = 128;

    /// <summary>
    /// Every value needs an entry in Tickets, because TicketPicture looks it up without a fallback
    /// and a missing key throws.
    /// </summary>
    private enum Ticket { Special, Gold, Treasure, World, GambleNormal, GambleBest, Define, RuneNormal, RuneBest }

    /// <summary>
    /// The two gamble kinds share a glyph, as do the two rune kinds. Colour, plus the glow and trim
    /// of the better kind, tells them apart.
    /// </summary>
    private static readonly Dictionary<Ticket, (string Icon, string Color)> Tickets = new()
    {
        [Ticket.Special] = ("tied-scroll", "3f8ef0"),
        [Ticket.Gold] = ("two-coins", "f3b53a"),
        [Ticket.Treasure] = ("locked-chest", "b0703a"),
        [Ticket.World] = ("world", "3fb05a"),
        [Ticket.GambleNormal] = ("crossed-swords", "d9453f"),
        [Ticket.GambleBest] = ("crossed-swords", "9a4fe0"),
        [Ticket.Define] = ("star-formation", "e0b03f"),
        [Ticket.RuneNormal] = ("rune-stone", "5a8ae0"),
        [Ticket.RuneBest] = ("rune-stone", "e05aa8"),
    };

    /// <summary>
    /// Registers each picture as a name, a size and a drawing callback. The callbacks hold on to
    /// kit, so it must stay usable for as long as they may run.
    /// </summary>
    public static AtlasRecipe Build(ArtKit kit)
    {
        var a = new AtlasRecipe("Store", AtlasKind.Prefab);
        // Gold packs: small, medium, large (rows 0, 1, 2 of the item shop use 23, 22, 24).
        a.Add("ui_store_23", P, P, c => MainArt.Gold(c, P, 3));
        a.Add("ui_store_22", P, P, c => MainArt.Gold(c, P, 6));
        a.Add("ui_store_24", P, P, c => GoldChest(c, kit));
        a.Add("ui_store_27", P, P, c => { MainArt.Gold(c, P, 6); PowderMark(c); });
        a.Add("ui_store_26", P, P, c => MainArt.MagicPowder(c, P));
        a.Add("ui_store_35", P, P, c => Product(c, kit, "spanner", "c9d3df", "toolbox"));
        a.Add("ui_store_16", P, P, c => { kit.Icon(c, "backpack", new SKRect(12, 14, P - 18, P - 10), Pal.Hex("c98a4a")); Kit.Badge(c, P - 28, 30, 20, Pal.ButtonGreen, k => Kit.Plus(k, P - 28, 30, 22, SKColors.White)); });
        // Buffs.
        a.Add("ui_store_28", P, P, c => Buff(c, kit, "two-coins", "f3b53a"));
        a.Add("ui_store_29", P, P, c => Buff(c, kit, "upgrade", "5ad05a"));
        a.Add("ui_store_31", P, P, c => Buff(c, kit, "magic-swirl", "a86af0"));
        a.Add("ui_store_32", P, P, c => Buff(c, kit, "fast-arrow", "3fb8f0"));
        a.Add("ui_store_34", P, P, c => Buff(c, kit, "sword-clash", "f0603f"));
        a.Add("ui_store_30", P, P, c => Buff(c, kit, "present", "f06a9a"));
        // Tickets: gamble, define, rune.
        a.Add("ui_store_5", P, P, c => TicketPicture(c, kit, Ticket.GambleNormal, 1, false));
        a.Add("ui_store_6", P, P, c => TicketPicture(c, kit, Ticket.GambleBest, 1, false));
        a.Add("ui_store_7", P, P, c => TicketPicture(c, kit, Ticket.Define, 1, false));
        a.Add("ui_store_63", P, P, c => TicketPicture(c, kit, Ticket.RuneNormal, 1, false));
        a.Add("ui_store_64", P, P, c => TicketPicture(c, kit, Ticket.RuneBest, 1, false));
        // Dungeon tickets: one for magic powder, then three bundle sizes for magic stones.
        (Ticket Kind, string Powder, string[] Bundles)[] dungeon =
        [
            (Ticket.Special, "ui_store_18", ["ui_store_19", "ui_store_20", "ui_store_21"]),
            (Ticket.Gold, "ui_store_51", ["ui_store_52", "ui_store_53", "ui_store_54"]),
            (Ticket.Treasure, "ui_store_55", ["ui_store_56", "ui_store_57", "ui_store_58"]),
            (Ticket.World, "ui_store_59", ["ui_store_60", "ui_store_61", "ui_store_62"]),
        ];
        // A foreach gives each pass its own kind, so the callbacks can capture it directly. The
        // inner for loop shares its i, which is why the count is copied to n first, while
        // bundles[i] is read at once.
        foreach (var (kind, powder, bundles) in dungeon)
        {
            // The powder version is a single ticket with the powder mark. The bundles show one,
            // two and three tickets without it.
            a.Add(powder, P, P, c => TicketPicture(c, kit, kind, 1, true));
            for (var i = 0; i < 3; i++)
            {
                var n = i + 1;
                a.Add(bundles[i], P, P, c => TicketPicture(c, kit, kind, n, false));
            }
        }
        // Comes out the same as ui_store_56, the two-ticket treasure bundle, under a second name.
        a.Add("ui_store_17", P, P, c => TicketPicture(c, kit, Ticket.Treasure, 2, false));
        // Cell backgrounds: the two featured magic-stone cells, the others, and package banners.
        a.Add("ui_store_11", 200, 240, c => Kit.Panel(c, new SKRect(0, 0, 200, 240), 20, Pal.Hex("7a3f9a"), Pal.Hex("3a1a55"), Pal.GoldLight, 5, true), SpriteBorder.All(46));
        a.Add("ui_store_12", 200, 240, c => Kit.Panel(c, new SKRect(0, 0, 200, 240), 20, Pal.Hex("3a4a70"), Pal.Hex("222b45"), Pal.Gold, 4, false), SpriteBorder.All(40));
        a.Add("ui_store_69", 320, 160, c => Banner(c, 320, 160, "3fa85a", "1f5a2f"), SpriteBorder.All(48));
        a.Add("ui_store_4", 320, 160, c => Banner(c, 320, 160, "b0325a", "5a1430"), SpriteBorder.All(48));
        // Magic-stone packs for the magic-stone shop's cells.
        for (var i = 0; i < 6; i++)
        {
            var n = i;
            // Names count from 1 but n from 0: packs 1 and 2 show one stone, 3 and 4 show three, 5
            // and 6 show six.
            a.Add("store_magicstone_" + (i + 1), P, P, c => MainArt.MagicStone(c, P, n < 2 ? 1 : n < 4 ? 3 : 6));
        }
        return a;
    }

    /// <summary>
    /// Puts a small powder picture in the lower right corner, over whatever is already there, so
    /// call it last.
    /// </summary>
    private static void PowderMark(SKCanvas c)
    {
        c.Save();
        // The move comes before the scaling, so the 76 px offset isn't shrunk with the picture.
        // The 64 px powder becomes 48 and spans 76 to 124, 4 px short of the edge.
        c.Translate(P - 52, P - 52);
        c.Scale(0.75f);
        MainArt.MagicPowder(c, 64);
        c.Restore();
    }

    private static void GoldChest(SKCanvas c, ArtKit kit)
    {
        G.Glow(c, P / 2f, P / 2f, P * 0.5f, Pal.GoldMetal, 0.5f);
        kit.Icon(c, "open-treasure-chest", new SKRect(10, 24, P - 10, P - 8), Pal.Hex("c98a4a"));
        // The coins follow the chest so that they lie over its open top.
        MainArt.Coin(c, P * 0.36f, P * 0.34f, 14);
        MainArt.Coin(c, P * 0.6f, P * 0.3f, 15);
        MainArt.Coin(c, P * 0.48f, P * 0.2f, 13);
    }

    /// <summary>
    /// The back icon is painted first, always in the same red, and color applies only to the
    /// smaller icon in front.
    /// </summary>
    private static void Product(SKCanvas c, ArtKit kit, string icon, string color, string back)
    {
        kit.Icon(c, back, new SKRect(10, 30, P - 10, P - 10), Pal.Hex("d9453f"));
        kit.Icon(c, icon, new SKRect(30, 6, P - 24, P - 40), Pal.Hex(color));
    }

    private static void Buff(SKCanvas c, ArtKit kit, string icon, string color)
    {
        var col = Pal.Hex(color);
        G.Glow(c, P / 2f, P / 2f, P * 0.5f, col, 0.4f);
        // A round potion-seal: the buff's glyph on a bright disc with a green "up" arrow.
        using var disc = G.Circle(P / 2f, P / 2f + 2, P * 0.38f);
        G.Solid(c, disc, Pal.Light(col, 0.3f), Pal.Dark(col, 0.45f), 3, 3, 0.35f);
        using var ring = G.Stroke(Pal.A(Pal.GoldLight, 0.9f), 3);
        // Shares the disc's centre, which sits 2 px below the middle. Move both together or the
        // ring goes off centre.
        c.DrawCircle(P / 2f, P / 2f + 2, P * 0.32f, ring);
        kit.Icon(c, icon, new SKRect(P * 0.27f, P * 0.27f, P * 0.73f, P * 0.75f), Pal.Hex("fffbe8"), Pal.Light(col, 0.4f));
        kit.Icon(c, "upgrade", new SKRect(P * 0.66f, P * 0.06f, P * 0.96f, P * 0.36f), Pal.Hex("9dff8a"), Pal.Hex("2fa83a"));
    }

    /// <summary>
    /// Draws a fan of count tickets, back to front, and then the powder mark if asked for.
    /// </summary>
    private static void TicketPicture(SKCanvas c, ArtKit kit, Ticket kind, int count, bool powder)
    {
        var (icon, color) = Tickets[kind];
        var col = Pal.Hex(color);
        // Define counts as a better kind too, so it gets the glow and the gold trim.
        var best = kind is Ticket.GambleBest or Ticket.RuneBest or Ticket.Define;
        if (best || count == 3)
        {
            G.Glow(c, P / 2f, P / 2f, P * 0.5f, col, 0.5f);
        }
        // Runs downwards so that ticket 0 is painted last and lies in front.
        for (var i = count - 1; i >= 0; i--)
        {
            c.Save();
            // Centres the fan on the picture. With three tickets the shifts are +9, 0 and -9 px
            // across and the opposite down, so the back one sits up and to the right. A single
            // ticket isn't shifted.
            c.Translate(i * 9 - (count - 1) * 4.5f, -i * 9 + (count - 1) * 4.5f);
            // The front ticket tilts by -12 degrees and each one behind it by 6 less, so three
            // stand at -12, -6 and 0.
            c.RotateDegrees(-12 + i * 6, P / 2f, P / 2f);
            TicketShape(c, kit, icon, col, best);
            c.Restore();
        }
        if (powder)
        {
            // Drawn after the tickets' Restore, so the mark stays upright and on top.
            PowderMark(c);
        }
    }

    private static void TicketShape(SKCanvas c, ArtKit kit, string icon, SKColor col, bool best)
    {
        var r = new SKRect(10, 32, P - 10, P - 32);
        using var body = G.RoundRect(r, 8);
        using var notchL = G.Circle(r.Left, r.MidY, 9);
        using var notchR = G.Circle(r.Right, r.MidY, 9);
        // Op returns null when the path operation fails, and the ticket then keeps its uncut edge.
        // The fallback is a copy because both variables are disposed at the end, and sharing one
        // path would dispose it twice.
        using var cut1 = body.Op(notchL, SKPathOp.Difference) ?? new SKPath(body);
        using var shape = cut1.Op(notchR, SKPathOp.Difference) ?? new SKPath(cut1);
        G.Solid(c, shape, Pal.Light(col, 0.3f), Pal.Dark(col, 0.3f), 2.5f, 2.5f, 0.35f);
        using var dash = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = Pal.A(SKColors.White, 0.7f), PathEffect = SKPathEffect.CreateDash([5, 4], 0) };
        // The tear line is at x 44, between the stub's disc, which ends at 37, and the icon, which
        // starts at 54.
        c.DrawLine(r.Left + 34, r.Top + 6, r.Left + 34, r.Bottom - 6, dash);
        using var stub = G.Circle(r.Left + 18, r.MidY, 9);
        G.FillPath(c, stub, Pal.A(SKColors.White, 0.35f));
        kit.Icon(c, icon, new SKRect(r.Left + 44, r.Top + 7, r.Right - 8, r.Bottom - 7), Pal.Hex("fffbe8"), Pal.Light(col, 0.45f));
        if (best)
        {
            using var trim = G.RoundRect(SKRect.Inflate(r, -4, -4), 5);
            G.StrokePath(c, trim, Pal.GoldLight, 2);
        }
    }

    private static void Banner(SKCanvas c, int w, int h, string top, string bottom)
    {
        Kit.Panel(c, new SKRect(0, 0, w, h), 22, Pal.Hex(top), Pal.Hex(bottom), Pal.GoldLight, 5, true);
        c.Save();
        using var clip = G.RoundRect(new SKRect(8, 8, w - 8, h - 8), 16);
        // Keeps the rays 8 px inside the banner so they don't run over the panel's frame. The
        // surrounding Save and Restore lift the clip again for later drawing.
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        Frames.Rays(c, w * 0.78f, h * 0.5f, w * 0.5f, Pal.A(SKColors.White, 0.14f), 14);
        c.Restore();
    }
}
