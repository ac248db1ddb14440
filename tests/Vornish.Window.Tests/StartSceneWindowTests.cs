
namespace Vornish.Window.Tests;

public sealed class StartSceneWindowTests
{
    [WindowFact]
    public void The_window_host_renders_the_start_scene_and_saves_a_screenshot()
    {
        var img = GameProcess.Screenshot("EngineStart");
        // the window may be of any size: the layout is scaled to fit it
        var (scale, ox, oy) = GameProcess.Fit(img);
        Assert.True(scale > 0.2f, $"a window of {img.Width} x {img.Height}");
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < img.Height; y += 7)
        {
            for (var x = 0; x < img.Width; x += 7)
            {
                colours.Add(GameProcess.Pixel(img, x, y));
            }
        }
        Assert.True(colours.Count >= 5, $"only {colours.Count} colours: the picture is nearly flat");
        // the red square sits left of centre, the blue one right of it
        // (200 layout pixels each side of the centre, 60 below it)
        var left = GameProcess.Pixel(img, (int)(ox + (360 - 200) * scale), (int)(oy + (640 + 60) * scale));
        var right = GameProcess.Pixel(img, (int)(ox + (360 + 200) * scale), (int)(oy + (640 + 60) * scale));
        Assert.True(left.R > 150 && left.B < 100, $"left square is {left}");
        Assert.True(right.B > 150 && right.R < 100, $"right square is {right}");
    }
}
