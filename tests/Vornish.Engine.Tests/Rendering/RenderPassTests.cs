/*
 * Tests which quads a RenderPass submits, how it joins them into batches, and what it may keep
 * from one frame to the next. A test builds a scene in a UiTestWorld, steps it, and reads either a
 * sink that counts quads and logs batches, or a picture made by DrawnPixels. The picture tests
 * draw one world twice, with a shortcut and without it, and accept no differing pixel. One test
 * also reads glyph pixels from the cache's page, and the last two cover the size a sprite takes
 * from its picture.
 */
using System.Numerics;
using Vornish.Engine.Tests.Ui;

namespace Vornish.Engine.Tests.Rendering;

/// <summary>
/// Positions count from the middle of a 720 by 1280 layout. The gallery's "button" is 64 by 40 and
/// its "thumb" 28 by 28, as the last test pins down, and the counts in some of the other tests rest
/// on such sizes.
/// </summary>
public class RenderPassTests
{
    [Fact]
    public void A_screen_of_one_atlas_is_one_batch_and_labels_add_one_more()
    {
        using var t = new UiTestWorld();
        for (var i = 0; i < 1000; i++)
        {
            // Thirty columns 20 apart and rows 30 apart keep the 18 by 18 sprites clear of one
            // another; sprite 31 sits at (-280, -470). Names alternate and depths run through 0, 1
            // and 2, and neither may split the batch.
            t.Ui.Sprite(i % 2 == 0 ? "button" : "row").Atlas(GalleryAtlas.Name).At(i % 30 * 20 - 300, i / 30 * 30 - 500).Size(18, 18).Depth(i % 3);
        }
        for (var i = 0; i < 50; i++)
        {
            // Depth 5 is above the sprites' depths, so the labels are drawn after them and can
            // share one batch although they lie over sprites.
            t.Ui.Label("Label " + i).At(0, i * 20 - 500).Depth(5);
        }
        t.Step();
        var sink = t.Render();
        // the sprites (whatever their depths), the labels' glyph page; the background is the clear
        Assert.Equal(2, sink.Batches);
        Assert.Same(t.Services.Atlases.Get(GalleryAtlas.Name)!.Texture, sink.Log[0].Texture);
        Assert.Equal(1000, sink.Log[0].Quads);
    }

    /// <summary>
    /// In sorted order the texture changes at each step, plate, text, plate, text, badge, which
    /// would make five batches where three are expected. The six glyph quads are three letters from
    /// each text, as the space has none.
    /// </summary>
    [Fact]
    public void Draws_that_share_no_pixel_batch_together_and_those_that_do_keep_their_order()
    {
        using var t = new UiTestWorld();
        var atlas = t.Services.Atlases.Get(GalleryAtlas.Name)!.Texture;
        // a plate with its text on it, a plate elsewhere, then a badge over the first text
        t.Ui.Sprite("row", "PlateA").Atlas(GalleryAtlas.Name).At(-200, 0).Size(200, 60).Depth(1);
        t.Ui.Label("On A", "TextA").At(-200, 0).FontSize(30).Depth(2);
        t.Ui.Sprite("row", "PlateB").Atlas(GalleryAtlas.Name).At(200, 0).Size(200, 60).Depth(3);
        t.Ui.Label("On B", "TextB").At(200, 0).FontSize(30).Depth(4);
        var badge = t.Ui.Sprite("thumb", "Badge").Atlas(GalleryAtlas.Name).At(-200, 0).Size(28, 28).Depth(5);
        t.Step();
        var sink = t.Render();
        // the second plate joins the first past the first text, which it does not touch; both texts
        // join; the badge, over the first text, comes after it
        var glyphs = t.World.Find("TextA")!.GetComponent<Label>()!.Layout.Glyphs[0].Raster!.Page;
        // The page is read from TextA's first glyph, so a single batch of six also shows that
        // TextB's letters lie on that page.
        Assert.Equal([(atlas, 2), (glyphs, 6), (atlas, 1)], sink.Log.Select(b => (b.Texture, b.Quads)));

        // moved off the text, the badge batches with the plates
        badge.Object.LocalPosition = new Vector3(0, 300 * InputState.WorldUnitsPerPixel, 0);
        t.Step();
        // The badge now sits 300 above the centre, clear of both texts, so nothing forces it to
        // come after them.
        Assert.Equal([3, 6], t.Render().Log.Select(b => b.Quads));
    }

    [Fact]
    public void A_clip_breaks_a_batch_only_for_what_it_cuts()
    {
        using var t = new UiTestWorld();
        var open = t.Ui.Panel("Open").Depth(1);
        var clipped = t.Ui.Panel("Clipped").Depth(2).Clip(200, 200);
        var open2 = t.Ui.Panel("Open2").Depth(3);
        UiBuilder.Under(open.Object).Sprite("button").Atlas(GalleryAtlas.Name).At(-300, 400);
        // one wholly inside the clip, one across its right edge
        UiBuilder.Under(clipped.Object).Sprite("button").Atlas(GalleryAtlas.Name);
        // The clip ends at x = 100, right through the middle of this sprite, so it needs the
        // scissor. The button before it reaches no further than x = 32 and can be drawn without.
        UiBuilder.Under(clipped.Object).Sprite("row").Atlas(GalleryAtlas.Name).At(100, 0);
        // one away from the cut sprite, one over it
        UiBuilder.Under(open2.Object).Sprite("row").Atlas(GalleryAtlas.Name).At(300, -400);
        // This one overlaps the cut sprite and has to come after it, so it cannot join the first
        // batch; going back to the full scissor makes it a third.
        UiBuilder.Under(open2.Object).Sprite("row").Atlas(GalleryAtlas.Name).At(120, 0);
        t.Step();
        var sink = t.Render();
        Assert.Equal([3, 1, 1], sink.Log.Select(b => b.Quads));
        Assert.Equal(new ScreenRect(0, 0, 720, 1280), sink.Log[0].Scissor);
        // The clip is centred in the window, so its corner is at (720 - 200) / 2 = 260 and (1280 -
        // 200) / 2 = 540.
        Assert.Equal(new ScreenRect(260, 540, 200, 200), sink.Log[1].Scissor);
        Assert.Equal(new ScreenRect(0, 0, 720, 1280), sink.Log[2].Scissor);
    }

    /// <summary>
    /// 451 / 799 is about 0.5645 against the layout's 0.5625, so the second window is a shade too
    /// wide and its sizes do not scale to whole pixels.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(451, 799)] // a window not of the layout's shape: bars, the background a quad
    public void Joined_batches_leave_every_pixel_as_the_sorted_order_does(int width, int height)
    {
        // overlapping sprites of two atlases, turned and sliced ones, texts with outlines and
        // shadows, clipped panels over and under the rest: each pixel must meet the same draws in
        // the same order as in the sorted order, with far fewer batches
        using var t = new UiTestWorld();
        // The picture is 8 by 8 pixels of four bytes, each 255, so opaque white. Being a texture
        // of its own, it forces a change of batch wherever a "dot" must stay between gallery
        // sprites.
        var second = Atlas.FromPixels("Second", "Prefab/Atlas/Second", 8, 8, Enumerable.Repeat((byte)255, 8 * 8 * 4).ToArray(),
            [new SpriteData("dot", 0, 0, 8, 8)]);
        t.Services.Atlases.Register(second);
        var random = new Random(7);
        for (var p = 0; p < 4; p++)
        {
            // The depths come out as 0, -1, 2 and -3, so the panels are drawn in the order 3, 1,
            // 0, 2, the two clipped ones first.
            var panel = t.Ui.Panel("Panel" + p).Depth(p % 2 == 0 ? p : -p);
            if (p % 2 == 1)
            {
                panel.Clip(random.Next(-200, 200), random.Next(-300, 300), 300, 400);
            }
            var ui = UiBuilder.Under(panel.Object);
            for (var i = 0; i < 60; i++)
            {
                var x = random.Next(-360, 360);
                var y = random.Next(-640, 640);
                var depth = random.Next(0, 20);
                // The cases take different numbers of random values, so changing one case changes
                // the widgets made after it. Both pictures below come from the one finished scene,
                // so they stay comparable.
                switch (random.Next(5))
                {
                    case 0:
                        ui.Sprite("panel").Atlas(GalleryAtlas.Name).Sliced().At(x, y).Size(random.Next(40, 300), random.Next(30, 200)).Depth(depth);
                        break;
                    case 1:
                        ui.Sprite("dot").Atlas("Second").At(x, y).Size(random.Next(8, 120), random.Next(8, 120)).Rotate(random.Next(0, 90)).Depth(depth);
                        break;
                    case 2:
                        ui.Sprite(i % 2 == 0 ? "row" : "thumb").Atlas(GalleryAtlas.Name).At(x, y).Size(random.Next(10, 100), random.Next(10, 80)).Depth(depth);
                        break;
                    case 3:
                        ui.Label("Text " + i).At(x, y).FontSize(random.Next(14, 40)).Outline(Color.Black, 2).Depth(depth);
                        break;
                    default:
                        ui.Label("[FF8000]Gold[-] " + i * 97).At(x, y).FontSize(random.Next(14, 40)).Shadow(Color.Black, 2, 2).Depth(depth);
                        break;
                }
            }
        }
        t.Step();
        // The reference picture has joining and reuse both switched off, so neither shortcut can
        // hide a mistake of the other.
        var sorted = DrawnPixels.Of(t.World, width, height, merge: false, reuse: false);
        var joined = DrawnPixels.Of(t.World, width, height, merge: true);
        Assert.Equal(0, DrawnPixels.Differences(sorted.Pixels(), joined.Pixels()));
        // Equal pixels would also result if nothing were joined, so this asks for fewer than a
        // third of the batches: against 90 sorted ones, 29 pass and 30 do not.
        Assert.True(joined.Batches * 3 < sorted.Batches, $"{joined.Batches} batches joined, {sorted.Batches} in the sorted order");
    }

    [Fact]
    public void Widgets_drawn_again_as_they_were_follow_every_change_of_what_they_show()
    {
        // an unchanged sprite or label adds its last quads again; after each change their pixels
        // must be those of the widgets made afresh
        using var t = new UiTestWorld();
        var panel = t.Ui.Panel("Panel");
        var holder = UiBuilder.Under(panel.Object).Widget("Holder", 10, 10);
        var plate = UiBuilder.Under(holder.Object).Sprite("panel").Atlas(GalleryAtlas.Name).Sliced().Size(260, 80);
        var label = UiBuilder.Under(holder.Object).Label("[FF0000]Gold[-] 1,234").FontSize(30).Shadow(Color.Black, 2, 2).Depth(1);
        // The changes pile up, each applied over the ones before, so their order matters: the
        // outline's width has something to act on because the outline was set first. The first
        // entry changes nothing and checks plain reuse.
        var changes = new (string What, Action Change)[]
        {
            ("nothing", () => { }),
            ("the text", () => label.Text = "Gold 99"),
            ("the colours", () => label.Color = plate.Color = new Color(0.2f, 0.8f, 0.2f)),
            ("the sprite's alpha", () => plate.Alpha = 0.6f),
            ("the shadow's colour", () => label.EffectColor = new Color(0, 0, 1)),
            ("the shadow off", () => label.Effect = LabelEffect.None),
            ("an outline", () => label.Effect = LabelEffect.Outline),
            ("the outline's width", () => label.EffectDistance = new Vector2(3, 3)),
            ("the outline black", () => label.EffectColor = Color.Black),
            ("the panel's alpha", () => panel.Alpha = 0.5f),
            ("the holder's height", () => holder.Object.LocalPosition = new Vector3(0, 0.2f, 0)),
            ("the holder's scale", () => holder.Object.LocalScale = new Vector3(1.5f, 1.5f, 1)),
            ("the holder turned", () => holder.Object.LocalRotation = 10),
            ("the sizes and pivots", () => { label.Pivot(Pivot.Left).Size(300, 40); plate.Size(200, 90); }),
            ("the sprite's picture", () => plate.SpriteName = "row"),
            ("a clip that cuts them", () => panel.Clip(150, 100)),
            ("the atlas made again", () => GalleryAtlas.Create(t.World)),
            ("the glyphs dropped", () => t.Services.Glyphs.Clear()),
        };
        t.Step();
        // The window's size is changed by assigning these two variables from inside a lambda,
        // which is why that entry is appended here and not listed above. The draws after it read
        // the new values.
        var (w, h) = (720, 1280);
        foreach (var (what, change) in changes.Append(("the window's size", () => (w, h) = (540, 960))))
        {
            // The picture is thrown away. The draw is needed so that the widgets hold quads from
            // before the change; without it a missed change would have nothing old to show.
            DrawnPixels.Of(t.World, w, h, merge: true);
            change();
            t.Step();
            // This one is drawn before the fresh one, so what it can reuse dates from before the
            // change. The fresh one is the answer to compare with.
            var again = DrawnPixels.Of(t.World, w, h, merge: true).Pixels();
            var afresh = DrawnPixels.Of(t.World, w, h, merge: true, reuse: false).Pixels();
            Assert.True(DrawnPixels.Differences(again, afresh) == 0, $"after {what}: a widget drew its old quads");
        }
    }

    /// <summary>
    /// The clip reaches 100 up and down from the centre, so the row at y = 400 is wholly outside it
    /// and the one at 50 is within reach.
    /// </summary>
    [Fact]
    public void Sprites_fully_outside_their_clip_are_not_drawn()
    {
        using var t = new UiTestWorld();
        var clipped = t.Ui.Panel("Clipped").Clip(200, 200);
        UiBuilder.Under(clipped.Object).Sprite("row").Atlas(GalleryAtlas.Name).At(0, 400);
        UiBuilder.Under(clipped.Object).Sprite("row").Atlas(GalleryAtlas.Name).At(0, 50);
        t.Step();
        Assert.Equal(1, t.Render().Quads);
    }

    [Fact]
    public void Sprite_types_make_the_expected_geometry()
    {
        using var t = new UiTestWorld();
        var sink = new CountingBatchSink { KeepLog = true };
        var pass = new RenderPass(sink);
        // Leaves s as the one active sprite, runs the pass and returns that run's count. Inactive
        // sprites have to be searched too, because an earlier call may have switched s off. The
        // asserts expect the count to start again with each run, not to add up.
        int Quads(Sprite s)
        {
            foreach (var w in t.World.FindComponents<Sprite>(includeInactive: true))
            {
                w.Object.SetActive(w == s);
            }
            pass.Run(t.World, 720, 1280);
            return sink.Quads;
        }
        var sliced = t.Ui.Sprite("panel").Atlas(GalleryAtlas.Name).Sliced().Size(300, 200);
        var hollow = t.Ui.Sprite("panel").Atlas(GalleryAtlas.Name).Sliced(fillCenter: false).Size(300, 200);
        var tiled = t.Ui.Sprite("row").Atlas(GalleryAtlas.Name).Tiled().Size(130, 40);
        var radial = t.Ui.Sprite("panel").Atlas(GalleryAtlas.Name).Filled(FillDirection.Radial360, 0.3f);
        var empty = t.Ui.Sprite("panel").Atlas(GalleryAtlas.Name).Filled(FillDirection.Horizontal, 0f);
        t.Step();
        // Slicing cuts the picture into three columns by three rows, so nine quads, and eight once
        // the centre is left out.
        Assert.Equal(9, Quads(sliced));
        Assert.Equal(8, Quads(hollow));
        Assert.Equal(3 * 2, Quads(tiled));
        // 0.3 of a turn: the first quarter whole, part of the second
        Assert.Equal(2, Quads(radial));
        // A fill of nothing has to submit no quad at all, not one without area.
        Assert.Equal(0, Quads(empty));
        // A full turn takes one quad for each quarter. No Step follows the change, so the next run
        // has to see the new amount itself.
        radial.FillAmount = 1f;
        Assert.Equal(4, Quads(radial));
    }

    /// <summary>
    /// The text has two glyphs, so a count of 2 means one quad a glyph and 4 means two, outline and
    /// face. The effect is changed between renders without a Step, so the label's quads must follow
    /// it straight away.
    /// </summary>
    [Fact]
    public void A_black_outline_is_drawn_with_its_glyphs_face_in_one_quad_and_another_colour_in_two()
    {
        using var t = new UiTestWorld();
        var label = t.Ui.Label("AB").FontSize(40).Outline(Color.Black, 2);
        t.Step();
        Assert.Equal(2, t.Render().Quads);
        label.EffectColor = new Color(0.2f, 0.2f, 0.6f);
        Assert.Equal(4, t.Render().Quads);
        label.Effect = LabelEffect.None;
        Assert.Equal(2, t.Render().Quads);

        // the one picture: the face white and opaque at its middle, the border black and opaque, nothing past it
        var cache = t.Services.Glyphs;
        var g = label.Layout.Glyphs[0];
        var face = cache.Get(g.Face, g.GlyphId, 40, 0)!;
        var both = cache.Get(g.Face, g.GlyphId, 40, 2, faceOverOutline: true)!;
        // An outline of 2 adds two pixels at both ends, hence 4 more in width and height, and the
        // picture starts 2 pixels earlier on both axes.
        Assert.Equal((face.Width + 4, face.Height + 4), (both.Width, both.Height));
        Assert.Equal((face.OffsetX - 2, face.OffsetY - 2), (both.OffsetX, both.OffsetY));
        // Returns the four bytes of one pixel, with x and y counted from the glyph's own corner.
        // U0 and V0 are fractions of the page; multiplying by the page size gives the corner, and
        // rounding guards against a product that falls just short of the whole number.
        byte[] Pixel(RasterGlyph r, int x, int y)
        {
            var px = (int)MathF.Round(r.U0 * r.Page.Width) + x;
            var py = (int)MathF.Round(r.V0 * r.Page.Height) + y;
            return r.Page.Pixels!.AsSpan((py * r.Page.Width + px) * 4, 4).ToArray();
        }
        // "A": the crossbar's row, from its left edge inwards
        var row = both.Height * 2 / 3;
        // Scans the row from the left for the first pixel with an opacity above 200 of 255. First
        // throws if there is none, so a blank glyph fails here.
        var firstInk = Enumerable.Range(0, both.Width).First(x => Pixel(both, x, row)[3] > 200);
        Assert.Equal(0, Pixel(both, firstInk, row)[0]);
        var faceInk = Enumerable.Range(firstInk, both.Width - firstInk).First(x => Pixel(both, x, row)[0] > 200);
        Assert.True(faceInk > firstInk, "no black border before the face");
        // One pixel further in is past the face's edge, where the threshold of 200 would still
        // admit a mix of face and border.
        Assert.Equal([255, 255, 255, 255], Pixel(both, faceInk + 1, row));
        Assert.Equal([0, 0, 0, 0], Pixel(both, 0, 0));
    }

    /// <summary>
    /// The clip ends at x = 100. The label starts at 90, so ten units of it can show, and the
    /// sliced sprite starts at 95, so five of its 300 can.
    /// </summary>
    [Fact]
    public void Glyphs_and_slices_wholly_outside_their_clip_are_not_submitted()
    {
        using var t = new UiTestWorld();
        var clipped = t.Ui.Panel("Clipped").Clip(200, 200);
        // a label and a sliced sprite across the clip's right edge: only what reaches into it is drawn
        UiBuilder.Under(clipped.Object).Label("IIIIIIIIII").FontSize(20).Overflow(TextOverflow.ResizeFreely).Pivot(Pivot.Left).At(90, 0);
        UiBuilder.Under(clipped.Object).Sprite("panel").Atlas(GalleryAtlas.Name).Sliced().Size(300, 60).Pivot(Pivot.Left).At(95, -60);
        t.Step();
        var sink = t.Render();
        // The texture tells glyph quads from slices. Quads are summed over the batches, so the
        // test does not depend on how they were joined.
        var glyphs = sink.Log.Where(b => b.Texture != t.Services.Atlases.Get(GalleryAtlas.Name)!.Texture).Sum(b => b.Quads);
        // The range allows for the width of the letter in the font: some glyph must show, but most
        // of the ten must not be submitted.
        Assert.InRange(glyphs, 1, 4);
        // the slices of the left column only
        Assert.Equal(3, sink.Log.Where(b => b.Texture == t.Services.Atlases.Get(GalleryAtlas.Name)!.Texture).Sum(b => b.Quads));
    }

    [Fact]
    public void A_group_out_of_view_is_passed_over_whole_and_shows_its_latest_state_when_back()
    {
        using var t = new UiTestWorld();
        var list = t.Ui.Panel("List").Clip(720, 1280);
        var page = UiBuilder.Under(list.Object).Widget("Page", 720, 800);
        // This is a promise that what hangs under the page stays within 720 by 800 around its
        // centre. The pass may then judge the whole page by these bounds without visiting its
        // children.
        page.ChildBounds = Rect.FromCenter(Vector2.Zero, new Vector2(720, 800));
        var pageUi = UiBuilder.Under(page.Object);
        pageUi.Sprite("row").Atlas(GalleryAtlas.Name).Size(100, 40);
        var label = pageUi.Label("12").FontSize(30).Overflow(TextOverflow.ResizeFreely).At(0, 100);
        t.Step();
        // One quad for the sprite and two for the digits of "12".
        Assert.Equal(1 + 2, t.Render().Quads);

        // scrolled a page away, and changed meanwhile: nothing of it is drawn, not even a sprite
        // that breaks the promise and reaches back into view (the page is not looked into)
        page.Object.LocalPosition = new Vector3(720, 0, 0);
        // The text changes while the page is passed over, so the label must not be left with its
        // old two glyphs when the page returns.
        label.Text = "345";
        var wide = pageUi.Sprite("row").Atlas(GalleryAtlas.Name).Size(1400, 40).At(0, -200);
        t.Step();
        Assert.Equal(0, t.Render().Quads);
        // The wide sprite is switched off before the page returns, or its quad would be added to
        // the count below.
        wide.Object.SetActive(false);
        // back in view, with the text it has now
        page.Object.LocalPosition = Vector3.Zero;
        // One sprite and the three digits of "345". The render follows the move directly, so being
        // back in view has to be noticed without a Step.
        Assert.Equal(1 + 3, t.Render().Quads);
        Assert.Equal(3, label.Layout.Glyphs.Count);
    }

    [Fact]
    public void A_pass_drawing_frame_after_frame_passes_over_the_groups_out_of_view_as_they_are_now()
    {
        // the window's pass keeps the items' groups between frames; after each change it must draw
        // what a pass made afresh draws
        using var t = new UiTestWorld();
        var list = t.Ui.Panel("List").Clip(720, 1280);
        var shown = UiBuilder.Under(list.Object).Widget("Shown", 720, 600).At(0, 300);
        var away = UiBuilder.Under(list.Object).Widget("Away", 720, 600).At(900, 0);
        // Shown covers y from 0 to 600, inside the clip. Away begins at x = 900 - 360 = 540, well
        // past the clip's edge at 360.
        shown.ChildBounds = away.ChildBounds = Rect.FromCenter(Vector2.Zero, new Vector2(720, 600));
        var rows = new List<Sprite>();
        foreach (var page in new[] { shown, away })
        {
            // The first six rows belong to the shown page and the next six to the page away. The
            // changes below rely on this: rows[1] is on Shown, while rows[8] and rows[9] are on
            // Away.
            for (var i = 0; i < 6; i++)
            {
                rows.Add(UiBuilder.Under(page.Object).Sprite("row").Atlas(GalleryAtlas.Name).At(0, i * 80 - 200).Size(300, 60).Depth(i));
            }
        }
        var loose = t.Ui.Label("loose").At(0, -500).FontSize(30).Depth(9);
        // The changes build on one another: the swap brings into view the rows and the label that
        // were hidden, added or moved on the page away. The last one drops the bounds of a page
        // that is then out of view itself, so its rows have to be left out without them.
        var changes = new (string What, Action Change)[]
        {
            ("nothing", () => { }),
            ("rows hidden on both pages", () => { rows[1].Object.SetActive(false); rows[8].Object.SetActive(false); }),
            ("one shown again", () => rows[1].Object.SetActive(true)),
            ("a row added to the page away", () => UiBuilder.Under(away.Object).Sprite("thumb").Atlas(GalleryAtlas.Name).Depth(3)),
            ("a row moved from the page away to the shown one", () => rows[9].Object.SetParent(shown.Object, false)),
            ("the label moved onto the page away", () => loose.Object.SetParent(away.Object, false)),
            ("the pages swapped", () => { shown.Object.LocalPosition = new Vector3(900 * InputState.WorldUnitsPerPixel, 0, 0); away.Object.LocalPosition = Vector3.Zero; }),
            ("a page's promise dropped", () => shown.ChildBounds = null),
        };
        var kept = new DrawnPixels();
        var pass = new RenderPass(kept);
        t.Step();
        // This first run gives the pass something to keep. Without it, the first comparison would
        // be between two passes that both start from nothing.
        pass.Run(t.World, 720, 1280);
        foreach (var (what, change) in changes)
        {
            change();
            t.Step();
            pass.Run(t.World, 720, 1280);
            var afresh = DrawnPixels.Of(t.World, 720, 1280, merge: true, reuse: false);
            Assert.True(DrawnPixels.Differences(kept.Pixels(), afresh.Pixels()) == 0, $"after {what}: the kept pass drew another picture");
        }
    }

    /// <summary>
    /// The button's picture is 64 by 40. The first case equals the starting size, so setting it
    /// changes no value, yet it still has to count as a choice. The size is checked before and
    /// after the Step, as the picture's size must not replace it at either point.
    /// </summary>
    [Theory]
    [InlineData(100, 100)] // the size a widget has before it takes its picture's
    [InlineData(30, 20)]
    public void A_size_set_before_the_picture_size_is_taken_is_the_size(int width, int height)
    {
        using var t = new UiTestWorld();
        var s = t.Ui.Sprite("button").Atlas(GalleryAtlas.Name);
        s.SetSize(width, height);
        Assert.Equal(new Vector2(width, height), s.Size);
        t.Step();
        Assert.Equal(new Vector2(width, height), s.Size);
    }

    [Fact]
    public void Pixel_perfect_takes_the_sprites_native_size_headless()
    {
        using var t = new UiTestWorld();
        var s = t.Ui.Sprite("button").Atlas(GalleryAtlas.Name);
        // No Step has run, so reading Size is enough to get the picture's size.
        Assert.Equal(new Vector2(64, 40), s.Size);
        // Fractions are dropped, not rounded: 10.9 becomes 10 and 300.99 becomes 300.
        s.SetSize(10.9f, 300.99f);
        Assert.Equal(new Vector2(10, 300), s.Size);
        s.MakePixelPerfect();
        Assert.Equal(new Vector2(64, 40), s.Size);
        s.SpriteName = "thumb";
        // Called again after the new name so that the size comes from "thumb" and not from the
        // picture before it.
        s.MakePixelPerfect();
        Assert.Equal(new Vector2(28, 28), s.Size);
    }
}
