using System.Numerics;
using Vornish.Engine.Tests.Ui;

namespace Vornish.Engine.Tests.Rendering;

public class RenderPassTests
{
    [Fact]
    public void A_screen_of_one_atlas_is_one_batch_and_labels_add_one_more()
    {
        using var t = new UiTestWorld();
        for (var i = 0; i < 1000; i++)
        {
            t.Ui.Sprite(i % 2 == 0 ? "button" : "row").Atlas(GalleryAtlas.Name).At(i % 30 * 20 - 300, i / 30 * 30 - 500).Size(18, 18).Depth(i % 3);
        }
        for (var i = 0; i < 50; i++)
        {
            t.Ui.Label("Label " + i).At(0, i * 20 - 500).Depth(5);
        }
        t.Step();
        var sink = t.Render();
        // background, the sprites (whatever their depths), the labels' glyph page
        Assert.Equal(3, sink.Batches);
        Assert.Same(t.Services.Atlases.Get(GalleryAtlas.Name)!.Texture, sink.Log[1].Texture);
        Assert.Equal(1000, sink.Log[1].Quads);
    }

    [Fact]
    public void Batches_break_only_where_texture_or_clip_changes()
    {
        using var t = new UiTestWorld();
        var open = t.Ui.Panel("Open").Depth(1);
        var clipped = t.Ui.Panel("Clipped").Depth(2).Clip(200, 200);
        var open2 = t.Ui.Panel("Open2").Depth(3);
        UiBuilder.Under(open.Object).Sprite("button").Atlas(GalleryAtlas.Name);
        UiBuilder.Under(clipped.Object).Sprite("button").Atlas(GalleryAtlas.Name);
        UiBuilder.Under(clipped.Object).Sprite("row").Atlas(GalleryAtlas.Name);
        UiBuilder.Under(open2.Object).Sprite("row").Atlas(GalleryAtlas.Name);
        t.Step();
        var sink = t.Render();
        Assert.Equal([1, 1, 2, 1], sink.Log.Select(b => b.Quads));
        Assert.Equal(new ScreenRect(260, 540, 200, 200), sink.Log[2].Scissor);
        Assert.Equal(new ScreenRect(0, 0, 720, 1280), sink.Log[3].Scissor);
    }

    [Fact]
    public void Sprites_fully_outside_their_clip_are_not_drawn()
    {
        using var t = new UiTestWorld();
        var clipped = t.Ui.Panel("Clipped").Clip(200, 200);
        UiBuilder.Under(clipped.Object).Sprite("row").Atlas(GalleryAtlas.Name).At(0, 400);
        UiBuilder.Under(clipped.Object).Sprite("row").Atlas(GalleryAtlas.Name).At(0, 50);
        t.Step();
        Assert.Equal(2, t.Render().Quads);
    }

    [Fact]
    public void Sprite_types_make_the_expected_geometry()
    {
        using var t = new UiTestWorld();
        var sink = new CountingBatchSink { KeepLog = true };
        var pass = new RenderPass(sink);
        int Quads(Sprite s)
        {
            foreach (var w in t.World.FindComponents<Sprite>(includeInactive: true))
            {
                w.Object.SetActive(w == s);
            }
            pass.Run(t.World, 720, 1280);
            return sink.Quads - 1;
        }
        var sliced = t.Ui.Sprite("panel").Atlas(GalleryAtlas.Name).Sliced().Size(300, 200);
        var hollow = t.Ui.Sprite("panel").Atlas(GalleryAtlas.Name).Sliced(fillCenter: false).Size(300, 200);
        var tiled = t.Ui.Sprite("row").Atlas(GalleryAtlas.Name).Tiled().Size(130, 40);
        var radial = t.Ui.Sprite("panel").Atlas(GalleryAtlas.Name).Filled(FillDirection.Radial360, 0.3f);
        var empty = t.Ui.Sprite("panel").Atlas(GalleryAtlas.Name).Filled(FillDirection.Horizontal, 0f);
        t.Step();
        Assert.Equal(9, Quads(sliced));
        Assert.Equal(8, Quads(hollow));
        Assert.Equal(3 * 2, Quads(tiled));
        // 0.3 of a turn: the first quarter whole, part of the second
        Assert.Equal(2, Quads(radial));
        Assert.Equal(0, Quads(empty));
        radial.FillAmount = 1f;
        Assert.Equal(4, Quads(radial));
    }

    [Fact]
    public void Pixel_perfect_takes_the_sprites_native_size_headless()
    {
        using var t = new UiTestWorld();
        var s = t.Ui.Sprite("button").Atlas(GalleryAtlas.Name);
        Assert.Equal(new Vector2(64, 40), s.Size);
        s.SetSize(10.9f, 300.99f);
        Assert.Equal(new Vector2(10, 300), s.Size);
        s.MakePixelPerfect();
        Assert.Equal(new Vector2(64, 40), s.Size);
        s.SpriteName = "thumb";
        s.MakePixelPerfect();
        Assert.Equal(new Vector2(28, 28), s.Size);
    }
}
