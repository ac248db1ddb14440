using System.Numerics;
using Vornish.Engine.Demo;
using Vornish.Engine.Tests.Ui;

namespace Vornish.Engine.Tests.Demo;

public class GalleryTests
{
    [Fact]
    public void The_gallery_works_headless()
    {
        using var t = new UiTestWorld();
        GalleryScene.Register(t.World);
        t.World.LoadSceneNow(GalleryScene.Name);
        t.Step(2);
        var count = t.World.Find("Count")!.GetComponent<Label>()!;
        var burst = t.World.Find("Burst")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(0, burst.ParticleCount);

        t.Tap(-200, 200);
        Assert.Equal("1", count.Text);
        Assert.Equal(40, burst.ParticleCount);
        // the disabled button takes the tap and does nothing
        t.Tap(200, 200);
        Assert.Equal("1", count.Text);

        t.Tap(140, 100);
        Assert.True(t.World.Find("ToggleC")!.GetComponent<Toggle>()!.Value);
        Assert.False(t.World.Find("ToggleA")!.GetComponent<Toggle>()!.Value);

        var list = t.World.Find("List")!;
        t.Drag(new Vector2(0, -400), new Vector2(0, -200), 10);
        t.Step(120);
        Assert.True(list.LocalPosition.Y > -330 + 150);

        // the wheel between two rows near the list's middle scrolls it back too: the frame under the
        // rows passes it on
        Vector2 At(int row)
        {
            var p = t.World.Find("Row" + row.ToString("00", System.Globalization.CultureInfo.InvariantCulture))!.Position;
            return new Vector2(p.X, p.Y) / InputState.WorldUnitsPerPixel;
        }
        var middle = Enumerable.Range(1, 49).MinBy(r => Math.Abs((At(r).Y + At(r + 1).Y) / 2 + 330));
        var gap = (At(middle) + At(middle + 1)) / 2;
        Assert.Equal(t.World.Find("ListFrame"), t.World.Pointer.TopHit(gap)?.Object);
        var before = list.LocalPosition.Y;
        t.World.Input.FeedPointerMove(gap);
        t.World.Input.FeedWheel(1);
        t.Step(120);
        Assert.True(list.LocalPosition.Y < before - 40, $"the wheel left the list at {list.LocalPosition.Y} (was {before})");

        var sink = t.Render();
        // the gallery's pictures and the rows inside the list's clip, then all their text; the rows
        // that the clip cuts, and their text (the burst is over)
        Assert.Equal(4, sink.Batches);
        Assert.Equal(0, t.World.CallbackErrors);
    }
}
