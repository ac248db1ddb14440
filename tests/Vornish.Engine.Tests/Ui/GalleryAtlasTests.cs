using Vornish.Engine;

namespace Vornish.Engine.Tests.Ui;

/// <summary>The code-made atlas's plain white, which the outside services' screens stretch into their full-screen backdrops.</summary>
public sealed class GalleryAtlasTests
{
    /// <summary>
    /// A filtered sample at the stretched rect's right and bottom edges blends in the texel beside
    /// it; a clear one there faded the backdrop out over the last tenth of the screen, so the game's
    /// tab bar and side menu showed through a video or the offerwall.
    /// </summary>
    [Fact]
    public void The_white_and_the_texels_beside_its_right_and_bottom_edges_are_opaque_white()
    {
        var atlas = GalleryAtlas.Create();
        var white = atlas.Find("white")!;
        Assert.Equal((0, 0, 4, 4), (white.X, white.Y, white.Width, white.Height));
        var pixels = atlas.Texture.Pixels!;
        for (var y = white.Y; y <= white.Y + white.Height; y++)
        {
            for (var x = white.X; x <= white.X + white.Width; x++)
            {
                var o = (y * atlas.Width + x) * 4;
                Assert.True(pixels[o] == 255 && pixels[o + 1] == 255 && pixels[o + 2] == 255 && pixels[o + 3] == 255, $"texel {x},{y}");
            }
        }
    }
}
