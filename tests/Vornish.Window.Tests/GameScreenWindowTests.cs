using StbImageSharp;

namespace Vornish.Window.Tests;

public sealed class GameScreenWindowTests
{
    /// <summary>Whether some pixel of a box (in 450 x 800 screenshot pixels) matches.</summary>
    private static bool Any(ImageResult img, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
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

    private static double Brightness(ImageResult img, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        var n = 0;
        for (var y = y0; y < y1; y += 2)
        {
            for (var x = x0; x < x1; x += 2)
            {
                var p = GameProcess.Pixel(img, x, y);
                sum += p.R + p.G + p.B;
                n++;
            }
        }
        return sum / n / 3;
    }

    private static (double R, double G, double B) Average(ImageResult img, int x0, int y0, int x1, int y1)
    {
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

    [Fact]
    public void After_touch_to_start_the_game_screen_draws_a_monster_the_partys_weapons_and_the_HUD()
    {
        // the title signs in with the embedded server and taps "Touch to start" by itself; the
        // scene gives the new player weapons (past the tutorial) and fits them into the first party
        var img = GameProcess.Screenshot("DungeonVisit", frames: 700);
        Assert.Equal((450, 800), (img.Width, img.Height));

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
