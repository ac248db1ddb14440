// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using SkiaSharp;

namespace Vornish.Content.Art;

/// <summary>
/// "Town": the seven buildings (by BuildingType), the rebirth house and the legend forge, their
/// quick-menu pictures, and the twelve levels of the decorative structures ("ui_townstructure" +
/// level, with a second look "_1" for levels 1-7). Structures are drawn 142 wide, the width the
/// town scales them to. The ground is the background sheet "Town".
/// </summary>
public static class TownArt
{
    public const int StructureW = 142;

    /// <summary>BuildingType order: RebirthLab, LegendLab, AttributeLab, SpiritHouse, ForgeHouse, Market, HeroHouse.</summary>
    public static readonly (string Name, string Wall, string Roof, string Sign, string SignColor, Roof Style)[] Buildings =
    [
        ("RebirthLab", "8a7ab8", "5a3a8a", "magic-portal", "d9a8ff", Roof.Tower),
        ("LegendLab", "e0d0b0", "c9962a", "winged-sword", "ffe27a", Roof.Dome),
        ("AttributeLab", "b8c8d8", "2f8a9a", "crystal-growth", "8ee8ff", Roof.Tower),
        ("SpiritHouse", "d9c8a8", "3a7a5a", "spark-spirit", "9fffd0", Roof.Pagoda),
        ("ForgeHouse", "9a8a7a", "7a3a2a", "anvil-impact", "ffb06a", Roof.Gable),
        ("Market", "e8d8b8", "c9453f", "coins", "ffd23a", Roof.Awning),
        ("HeroHouse", "c8b898", "3a5aa8", "knight-banner", "9fc8ff", Roof.Gable),
    ];

    /// <summary>
    /// RoofShape handles Gable in its default case, so a value added here without its own case is
    /// drawn with the gable outline. House also gives Tower a narrow, tall wall and gives the wide
    /// wall to the rest.
    /// </summary>
    public enum Roof { Gable, Tower, Dome, Pagoda, Awning }

    // The quick-menu and building-popup pictures of each building.
    private static readonly string[] QuickNames = ["ui_quick_9", "ui_quick_7", "ui_quick_13", "ui_quick_11", "ui_quick_14", "ui_quick_8", "ui_quick_12"];

    /// <summary>
    /// Adds each building at two sizes from the same painter, then the special houses, the scaffold
    /// and the structures, which makes 37 sprites in all. The loops take their sprite names from
    /// the loop counter at once, while the drawing itself sits in a lambda.
    /// </summary>
    public static AtlasRecipe Build(ArtKit kit)
    {
        var a = new AtlasRecipe("Town", AtlasKind.Prefab);
        for (var b = 0; b < Buildings.Length; b++)
        {
            // A for loop has a single counter that its lambdas would share, so one run after the
            // loop would read index 7, past the end of Buildings. The copy gives each lambda its
            // own index.
            var i = b;
            a.Add("town_building_" + Buildings[b].Name, 280, 260, c => Building(c, kit, i, 280, 260));
            // QuickNames runs parallel to Buildings, so entry b of both must mean the same
            // building: Market is index 5 and gets "ui_quick_8". Reorder or extend the two
            // together; "ui_quick_10" is missing from that list because the rebirth house takes it
            // below.
            a.Add(QuickNames[b], 128, 128, c => Building(c, kit, i, 128, 128));
        }
        a.Add("town_rebirth_house", 240, 240, c => House(c, kit, 240, 240, "6a5a8a", "2a1f4a", Roof.Tower, "phoenix", "ff9ad0", true));
        // This is the same house as "town_rebirth_house" at a smaller size, so a change of colour,
        // roof or sign has to be made in both calls.
        a.Add("ui_quick_10", 128, 128, c => House(c, kit, 128, 128, "6a5a8a", "2a1f4a", Roof.Tower, "phoenix", "ff9ad0", true));
        a.Add("town_legend_forge", 240, 240, c => House(c, kit, 240, 240, "5a4a3a", "8a6a1a", Roof.Dome, "thor-hammer", "ffe27a", true));
        a.Add("town_scaffold", 280, 260, Scaffold);
        for (var level = 1; level <= 12; level++)
        {
            var l = level;
            // Declared inside the loop body, w and h are new variables for each level, so the
            // lambdas can capture them without a copy.
            var (w, h) = StructureSize(level);
            a.Add("ui_townstructure" + level, w, h, c => Structure(c, kit, l, 0, w, h));
            // Structure has only seven motifs for look 1, so asking for a second look at level 8
            // or above would index past its array.
            if (level <= 7)
            {
                a.Add("ui_townstructure" + level + "_1", w, h, c => Structure(c, kit, l, 1, w, h));
            }
        }
        return a;
    }

    /// <summary>The village ground under the buildings: the town view spans about 2470 x 1700 reference pixels, drawn here at 0.78 of that.</summary>
    public static AtlasRecipe Ground(ArtKit kit)
    {
        const int w = 1932, h = 1328;
        var a = new AtlasRecipe("Town", AtlasKind.Background);
        a.Add("Town_0", w, h, c => PaintGround(c, kit, w, h));
        return a;
    }

    /// <summary>
    /// Paints from back to front: grass, river, roads, plaza, trees, flowers. Each layer covers the
    /// ones before it, which is how the roads cross the river and the plaza hides the road
    /// junction. Most positions are fractions of w and h, but stroke widths and sprite sizes are in
    /// pixels and don't follow a change of sheet size.
    /// </summary>
    private static void PaintGround(SKCanvas c, ArtKit kit, int w, int h)
    {
        using (var grass = new SKPaint { Shader = G.Radial(new SKPoint(w / 2f, h / 2f), w * 0.7f, [Pal.Hex("8fd05a"), Pal.Hex("6cb84a"), Pal.Hex("3f7a34")], [0, 0.6f, 1]) })
        {
            c.DrawRect(0, 0, w, h, grass);
        }
        // One generator with a fixed seed feeds the tufts, then the trees, then the flowers. Each
        // tuft takes five draws, so changing the tuft count, or adding a draw in any loop, moves
        // everything scattered after it.
        var rng = new Rng(404);
        for (var i = 0; i < 160; i++)
        {
            using var tuft = G.Fill(Pal.A(rng.F() < 0.5f ? Pal.Hex("a8e070") : Pal.Hex("4f9a3a"), 0.35f));
            c.DrawOval(rng.F(0, w), rng.F(0, h), rng.F(20, 70), rng.F(8, 20), tuft);
        }
        // A river along the top right and the village roads.
        using (var river = new SKPath())
        {
            river.MoveTo(w * 0.62f, -20);
            river.CubicTo(w * 0.7f, h * 0.2f, w * 0.95f, h * 0.25f, w + 20, h * 0.42f);
            // One path is stroked three times, each stroke narrower than the last. The 118 wide
            // dark stroke stays visible for 9 pixels on either side of the 100 wide water and
            // reads as the bank; the last is a pale streak down the middle. Both ends lie 20
            // pixels outside the sheet so that no stroke end shows.
            G.StrokePath(c, river, Pal.Hex("2f6a8a"), 118);
            G.StrokePath(c, river, Pal.Hex("4fa8e0"), 100);
            G.StrokePath(c, river, Pal.A(Pal.Hex("bfeaff"), 0.45f), 30);
        }
        using (var roads = new SKPath())
        {
            // Three strands share the point (w * 0.5, h * 0.55), about (966, 730): one runs from
            // the left edge to the right through it, one leaves through the top and one through
            // the bottom. The plaza is centred on the same fractions, so move them together.
            roads.MoveTo(-20, h * 0.62f);
            roads.CubicTo(w * 0.25f, h * 0.5f, w * 0.4f, h * 0.7f, w * 0.5f, h * 0.55f);
            roads.CubicTo(w * 0.6f, h * 0.4f, w * 0.75f, h * 0.6f, w + 20, h * 0.7f);
            roads.MoveTo(w * 0.5f, h * 0.55f);
            roads.CubicTo(w * 0.48f, h * 0.35f, w * 0.4f, h * 0.2f, w * 0.42f, -20);
            roads.MoveTo(w * 0.5f, h * 0.55f);
            roads.CubicTo(w * 0.52f, h * 0.75f, w * 0.45f, h * 0.9f, w * 0.5f, h + 20);
            G.StrokePath(c, roads, Pal.Hex("9a7a4a"), 84);
            G.StrokePath(c, roads, Pal.Hex("d9b87a"), 70);
            using var pebbles = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = Pal.A(Pal.Hex("b8965a"), 0.8f), PathEffect = SKPathEffect.CreateDash([4, 22], 0) };
            c.DrawPath(roads, pebbles);
        }
        using (var plaza = G.Circle(w * 0.5f, h * 0.55f, 130))
        {
            G.Solid(c, plaza, Pal.Hex("d9c08a"), Pal.Hex("b89a62"), 3, 0, 0);
            using var ring = G.Stroke(Pal.A(Pal.Hex("8a6a3a"), 0.6f), 4);
            c.DrawCircle(w * 0.5f, h * 0.55f, 100, ring);
        }
        // A wood around the edge, flowers inside.
        string[] trees = ["deciduous-tree", "evergreen-tree", "deciduous-tree"];
        for (var i = 0; i < 70; i++)
        {
            // Steps once around an ellipse whose radii are 0.52 of the sheet, slightly more than
            // the half that reaches the edge. With w = 1932 the first tree stands near x = 1971,
            // give or take 40, so its trunk is outside and only part of the crown shows.
            var t = i / 70f * MathF.PI * 2;
            var x = w / 2f + MathF.Cos(t) * w * 0.52f + rng.F(-40, 40);
            var y = h / 2f + MathF.Sin(t) * h * 0.52f + rng.F(-40, 40);
            var size = rng.F(110, 170);
            // The point (x, y) is the foot of the tree: the square extends upwards from y and
            // equally to both sides of x. The flowers below are placed in the same way.
            kit.Emoji(c, trees[i % 3], new SKRect(x - size / 2, y - size, x + size / 2, y), 3);
        }
        string[] flowers = ["tulip", "blossom", "sunflower", "herb", "rock"];
        for (var i = 0; i < 40; i++)
        {
            var x = rng.F(w * 0.12f, w * 0.88f);
            var y = rng.F(h * 0.15f, h * 0.88f);
            var size = rng.F(28, 46);
            kit.Emoji(c, flowers[rng.I(0, flowers.Length)], new SKRect(x - size / 2, y - size, x + size / 2, y), 2);
        }
    }

    /// <summary>
    /// Height grows by 9 pixels a level, from 105 at level 1 to 204 at level 12, while the width
    /// stays fixed. Build passes the result both to the sprite and to Structure, which relies on
    /// the two agreeing.
    /// </summary>
    public static (int W, int H) StructureSize(int level) => (StructureW, 96 + level * 9);

    /// <summary>
    /// Looks up row i of Buildings and hands it to House without the special glow. An index outside
    /// the table throws.
    /// </summary>
    public static void Building(SKCanvas c, ArtKit kit, int i, int w, int h)
    {
        var (_, wall, roof, sign, signColor, style) = Buildings[i];
        House(c, kit, w, h, wall, roof, style, sign, signColor, false);
    }

    /// <summary>
    /// Draws a house in a fixed 280 x 260 design space that is scaled and centred into w x h, so
    /// the coordinates below are design units at every output size. Parts go from back to front:
    /// shadow, glow, footing, walls, door and windows, roof, and the sign last, on top of the roof.
    /// The canvas state is saved on entry and restored at the end.
    /// </summary>
    public static void House(SKCanvas c, ArtKit kit, int w, int h, string wallHex, string roofHex, Roof style, string sign, string signHex, bool special)
    {
        // The smaller ratio keeps the proportions and makes both directions fit. For 240 x 240 it
        // is 240 / 280 = 0.857, so the house is 223 high and the translation leaves about 8.6
        // pixels above and below.
        var s = Math.Min(w / 280f, h / 260f);
        c.Save();
        c.Translate((w - 280 * s) / 2, (h - 260 * s) / 2);
        c.Scale(s);
        var wall = Pal.Hex(wallHex);
        var roof = Pal.Hex(roofHex);
        // Ground shadow.
        using (var sh = new SKPaint { IsAntialias = true, Shader = G.Radial(new SKPoint(140, 240), 130, [Pal.A(SKColors.Black, 0.45f), Pal.A(SKColors.Black, 0)]) })
        {
            c.Save();
            // Squashing around the pivot (140, 240) turns the circle into an ellipse 260 wide and
            // 52 high without moving its centre. The gradient is flattened with it, so the shadow
            // still fades out at its rim.
            c.Scale(1, 0.2f, 140, 240);
            c.DrawCircle(140, 240, 130, sh);
            c.Restore();
        }
        if (special)
        {
            G.Glow(c, 140, 130, 130, Pal.Hex(signHex), 0.35f);
        }
        // Stone footing and walls.
        using var footing = G.RoundRect(new SKRect(40, 205, 240, 240), 6);
        G.Solid(c, footing, Pal.Hex("8a8c94"), 3, 2, 0.25f);
        // Both rectangles are centred on x = 140, which RoofShape and the sign use as a literal,
        // so a wall that is shifted sideways would lose its roof peak and sign. They end at 212,
        // below the footing's top at 205, so no gap shows between wall and stone.
        var wallRect = style == Roof.Tower ? new SKRect(80, 90, 200, 212) : new SKRect(50, 120, 230, 212);
        using var walls = G.RoundRect(wallRect, 5);
        G.Solid(c, walls, wall, 3, 0, 0.25f);
        // Timber framing.
        using var beam = G.Stroke(Pal.Dark(wall, 0.5f), 5);
        c.DrawLine(wallRect.Left + 4, wallRect.Top + 14, wallRect.Right - 4, wallRect.Top + 14, beam);
        c.DrawLine(wallRect.MidX, wallRect.Top + 14, wallRect.MidX, wallRect.Bottom - 4, beam);
        // Door and windows.
        using var door = new SKPath();
        door.AddRoundRect(new SKRect(wallRect.MidX - 20, wallRect.Bottom - 52, wallRect.MidX + 20, wallRect.Bottom), 18, 18);
        G.Solid(c, door, Pal.Hex("7a4a22"), 2.5f, 0, 0.2f);
        // The tower wall is 120 wide and the others 180, so the windows move closer to the edge on
        // the tower. Their centres land at 102 and 178 there, and at 84 and 196 otherwise, clear
        // of the door, which spans 120 to 160.
        foreach (var wx in new[] { wallRect.Left + (wallRect.Width < 150 ? 22 : 34), wallRect.Right - (wallRect.Width < 150 ? 22 : 34) })
        {
            using var win = G.RoundRect(new SKRect(wx - 13, wallRect.Top + 30, wx + 13, wallRect.Top + 58), 4);
            G.StrokePath(c, win, Pal.Ink, 5);
            G.FillPath(c, win, G.LinearV(win.Bounds, Pal.Hex("fff2b0"), Pal.Hex("f0a84a")));
            using var cross = G.Stroke(Pal.Dark(wall, 0.5f), 2.5f);
            c.DrawLine(wx, wallRect.Top + 30, wx, wallRect.Top + 58, cross);
        }
        RoofShape(c, style, wallRect, roof);
        // The building's sign: its trade in one glyph.
        using var plate = G.Circle(140, style == Roof.Tower ? 70 : 100, 25);
        G.Solid(c, plate, Pal.Hex("5a3a1f"), Pal.Hex("3a240f"), 3, 2, 0.25f);
        using var rim = G.Stroke(Pal.Gold, 2.5f);
        c.DrawCircle(140, style == Roof.Tower ? 70 : 100, 21, rim);
        var cy = style == Roof.Tower ? 70f : 100f;
        // The sign name "phoenix" is drawn with the "fire-ring" icon; other names go to the icon
        // lookup unchanged. The square is centred on the plate, whose height cy depends on the
        // roof style.
        kit.Icon(c, sign == "phoenix" ? "fire-ring" : sign, new SKRect(122, cy - 18, 158, cy + 18), Pal.Hex(signHex));
        c.Restore();
    }

    /// <summary>
    /// Builds the outline from the wall rectangle, fills it, then draws stripes or tile lines
    /// clipped to that outline. It works in House's design space and must run inside its transform.
    /// </summary>
    private static void RoofShape(SKCanvas c, Roof style, SKRect wall, SKColor roof)
    {
        using var p = new SKPath();
        switch (style)
        {
            case Roof.Tower:
                p.MoveTo(wall.Left - 16, wall.Top + 4);
                p.LineTo(140, 8);
                p.LineTo(wall.Right + 16, wall.Top + 4);
                p.Close();
                break;
            case Roof.Dome:
                // Starting at 180 degrees and sweeping 180 follows the upper half of the oval from
                // left to right. On the wide wall that oval spans y 30 to 160, so the arc ends at
                // 95 and the lines carry the sides down to 124, just over the wall's top edge.
                p.AddArc(new SKRect(wall.Left - 6, wall.Top - 90, wall.Right + 6, wall.Top + 40), 180, 180);
                p.LineTo(wall.Right + 6, wall.Top + 4);
                p.LineTo(wall.Left - 6, wall.Top + 4);
                p.Close();
                break;
            case Roof.Pagoda:
                p.MoveTo(wall.Left - 30, wall.Top + 6);
                // The control points lie low and near the eaves, so each side runs out flat and
                // then sweeps up to the peak in a hollow curve.
                p.QuadTo(wall.Left + 10, wall.Top - 10, 140, wall.Top - 74);
                p.QuadTo(wall.Right - 10, wall.Top - 10, wall.Right + 30, wall.Top + 6);
                p.Close();
                break;
            case Roof.Awning:
                // The front edge hangs 20 units below the top of the wall, so it covers the
                // horizontal beam that House drew at 14.
                p.MoveTo(wall.Left - 16, wall.Top + 20);
                p.LineTo(wall.Left + 10, wall.Top - 44);
                p.LineTo(wall.Right - 10, wall.Top - 44);
                p.LineTo(wall.Right + 16, wall.Top + 20);
                p.Close();
                break;
            default:
                p.MoveTo(wall.Left - 18, wall.Top + 6);
                p.LineTo(140, wall.Top - 84);
                p.LineTo(wall.Right + 18, wall.Top + 6);
                p.Close();
                break;
        }
        G.Solid(c, p, Pal.Light(roof, 0.2f), Pal.Dark(roof, 0.3f), 3, 3, 0.3f);
        // Tiles or stripes.
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        var b = p.Bounds;
        if (style == Roof.Awning)
        {
            using var stripe = G.Fill(Pal.A(SKColors.White, 0.75f));
            // White bands 18 wide at a step of 36 leave equal bands of roof colour between them.
            // On the wide wall the roof runs from 34 to 246, which gives six bands.
            for (var x = b.Left; x < b.Right; x += 36)
            {
                c.DrawRect(x, b.Top, 18, b.Height, stripe);
            }
        }
        else
        {
            using var tile = G.Stroke(Pal.A(Pal.Dark(roof, 0.5f), 0.6f), 2);
            for (var y = b.Top + 14; y < b.Bottom; y += 14)
            {
                c.DrawLine(b.Left, y, b.Right, y, tile);
            }
        }
        // Ends the clip before House draws the sign, which would otherwise be cut to the roof
        // outline.
        c.Restore();
    }

    private static void Scaffold(SKCanvas c)
    {
        using var pole = G.Stroke(Pal.Hex("8a5a2a"), 7);
        using var ink = G.Stroke(Pal.Ink, 11);
        // All lines are drawn in ink first and then all again in wood. Outlining one pole at a
        // time would lay the ink of later poles across earlier ones at the crossings. The widths
        // 11 and 7 leave 2 pixels of ink on either side.
        foreach (var p in new[] { ink, pole })
        {
            foreach (var x in new[] { 56f, 140f, 224f })
            {
                c.DrawLine(x, 60, x, 236, p);
            }
            foreach (var y in new[] { 100f, 160f, 220f })
            {
                c.DrawLine(46, y, 234, y, p);
            }
            c.DrawLine(56, 220, 140, 100, p);
            c.DrawLine(140, 220, 224, 100, p);
        }
        using var sign = G.RoundRect(new SKRect(96, 20, 184, 62), 6);
        G.Solid(c, sign, Pal.Hex("f0c040"), 3, 2, 0.3f);
        using var stripes = G.Stroke(Pal.Ink, 6);
        c.Save();
        c.ClipPath(sign, SKClipOperation.Intersect, true);
        // The slanted lines start left of the sign and end right of it so that the hatching
        // reaches both ends; the clip trims what sticks out.
        for (var x = 80; x < 200; x += 20)
        {
            c.DrawLine(x, 62, x + 24, 20, stripes);
        }
        c.Restore();
    }

    /// <summary>The decorative structures grow with the level; the second look swaps the motif.</summary>
    public static void Structure(SKCanvas c, ArtKit kit, int level, int look, int w, int h)
    {
        string[] a = ["herb", "tulip", "wood", "rock", "tent", "hut", "house", "moai", "fountain", "classical-building", "japanese-castle", "castle"];
        string[] b = ["seedling", "sunflower", "four-leaf-clover", "mushroom", "camping", "deciduous-tree", "evergreen-tree"];
        // Levels count from 1, hence the minus one. Look 1 is valid for levels 1 to 7 and any
        // other look for 1 to 12; beyond that the array access throws.
        var emoji = look == 1 ? b[level - 1] : a[level - 1];
        using (var sh = new SKPaint { IsAntialias = true, Shader = G.Radial(new SKPoint(w / 2f, h - 10), w * 0.45f, [Pal.A(SKColors.Black, 0.45f), Pal.A(SKColors.Black, 0)]) })
        {
            c.Save();
            c.Scale(1, 0.2f, w / 2f, h - 10);
            c.DrawCircle(w / 2f, h - 10, w * 0.45f, sh);
            c.Restore();
        }
        // The motif is a square limited by the smaller side: 97 at level 1, 133 at level 5, and
        // 134 from level 6 on, where the fixed width takes over. Above that level the extra height
        // only adds room over the motif, whose foot stays 6 pixels above the bottom.
        var size = Math.Min(w - 8, h - 8);
        kit.Emoji(c, emoji, new SKRect(w / 2f - size / 2f, h - 6 - size, w / 2f + size / 2f, h - 6), 3);
        // Stars for the level band so neighbouring levels differ even when the motif repeats.
        var stars = (level - 1) / 3 + 1;
        // Integer division puts three levels in a band: 1 to 3 give one star, 4 to 6 two, 7 to 9
        // three and 10 to 12 four.
        Kit.StarRow(c, stars, w / 2f, 12, 7, Pal.Hex("ffd83d"));
    }
}
