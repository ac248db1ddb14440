using StbImageSharp;

namespace Vornish.Window.Tests;

/// <summary>
/// The game screen in a real window. The boxes looked at are given in pixels of the layout shown
/// 450 x 800 (the window's first size); a window of another size shows the layout scaled to fit it
/// and centred, and the boxes are scaled and moved with it.
/// </summary>
public sealed class GameScreenWindowTests
{
    /// <summary>A box of the 450 x 800 layout, where it is in the screenshot.</summary>
    private static (int X0, int Y0, int X1, int Y1) Place(ImageResult img, int x0, int y0, int x1, int y1)
    {
        var (scale, ox, oy) = GameProcess.Fit(img);
        // 450 x 800 is the 720 x 1280 layout at 0.625
        int X(int x) => Math.Clamp((int)(ox + x / 0.625f * scale), 0, img.Width - 1);
        int Y(int y) => Math.Clamp((int)(oy + y / 0.625f * scale), 0, img.Height - 1);
        return (X(x0), Y(y0), Math.Max(X(x1), X(x0) + 1), Math.Max(Y(y1), Y(y0) + 1));
    }

    /// <summary>Whether some pixel of a box matches.</summary>
    private static bool Any(ImageResult img, int bx0, int by0, int bx1, int by1, Func<(byte R, byte G, byte B), bool> match)
    {
        var (x0, y0, x1, y1) = Place(img, bx0, by0, bx1, by1);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (match(GameProcess.Pixel(img, x, y)))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static double Brightness(ImageResult img, int bx0, int by0, int bx1, int by1)
    {
        var (r, g, b) = Average(img, bx0, by0, bx1, by1);
        return (r + g + b) / 3;
    }

    private static (double R, double G, double B) Average(ImageResult img, int bx0, int by0, int bx1, int by1)
    {
        var (x0, y0, x1, y1) = Place(img, bx0, by0, bx1, by1);
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = y0; y < y1; y += 2)
        {
            for (var x = x0; x < x1; x += 2)
            {
                var p = GameProcess.Pixel(img, x, y);
                (r, g, b) = (r + p.R, g + p.G, b + p.B);
                n++;
            }
        }
        return (r / n, g / n, b / n);
    }

    // the kit's wooden plate: warm and dark
    private static bool Plate((double R, double G, double B) c) => c.R > c.B + 25 && c.R < 160;

    [WindowFact]
    public void After_touch_to_start_the_game_screen_draws_a_monster_the_partys_weapons_and_the_HUD()
    {
        // the title signs in with the embedded server and taps "Touch to start" by itself; the
        // scene gives the new player weapons (past the tutorial) and fits them into the first party
        var img = GameProcess.Screenshot("DungeonVisit", frames: 700);

        // the top bar: the gold coin left, the blue magic stone beside it
        Assert.True(Any(img, 5, 10, 50, 50, p => p.R > 180 && p.G > 130 && p.B < 100), "no gold coin in the top bar");
        Assert.True(Any(img, 160, 10, 215, 50, p => p.B > 150 && p.R < 160), "no magic stone in the top bar");
        // the bar and the main tabs are brown plates; the dungeon list between them shows the first
        // dungeon: its sunlit background and its monster
        Assert.True(Plate(Average(img, 0, 2, 450, 56)), "no top bar");
        Assert.True(Plate(Average(img, 0, 735, 450, 798)), "no main tabs");
        Assert.True(Brightness(img, 100, 300, 350, 500) > 90, "no dungeon in the list");
        Assert.True(Any(img, 120, 250, 330, 480, p => p.R + p.G + p.B < 90), "no monster's outline in the dungeon");
        // the party's first slot holds a weapon tile; the next slots are still locked (dark cards)
        var weapon = Brightness(img, 30, 550, 85, 610);
        var locked = Brightness(img, 112, 550, 168, 610);
        Assert.True(weapon > locked + 15, $"no weapon in the party's first slot ({weapon:0} against a locked slot's {locked:0})");
    }
}
