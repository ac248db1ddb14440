namespace Vornish.Window.Tests;

public sealed class StartSceneWindowTests
{
    [Fact]
    public void The_window_host_renders_the_start_scene_and_saves_a_screenshot()
    {
        var img = GameProcess.Screenshot("EngineStart");
        Assert.Equal(450, img.Width);
        Assert.Equal(800, img.Height);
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
        var left = GameProcess.Pixel(img, img.Width / 2 - 125, img.Height / 2 + 37);
        var right = GameProcess.Pixel(img, img.Width / 2 + 125, img.Height / 2 + 37);
        Assert.True(left.R > 150 && left.B < 100, $"left square is {left}");
        Assert.True(right.B > 150 && right.R < 100, $"right square is {right}");
    }
}
