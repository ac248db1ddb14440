// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using SkiaSharp;

namespace Vornish.Content.Art;

/// <summary>
/// The title screen: the logo in its four language variants (Korean; Chinese for both Traditional
/// and Simplified; Japanese; every other language in Latin letters), the sword artwork at the
/// centre, the touch plate, and the full-screen background sheet "Title".
/// </summary>
public static class TitleArt
{
    public const int LogoW = 640;
    public const int LogoH = 260;

    /// <summary>The logo variants in the title's order: KR, TW/CN, JP, other.</summary>
    public static readonly (string Name, string Text, string Font, string? Family)[] Logos =
    [
        ("title_logo_kr", "보르니시", "NanumMyeongjoExtraBold.ttf", null),
        ("title_logo_zh", "沃尼什", "NotoSerifCJK-Bold.ttc", "Noto Serif CJK TC"),
        ("title_logo_jp", "ヴォーニッシュ", "NotoSerifCJK-Bold.ttc", "Noto Serif CJK JP"),
        ("title_logo_en", "VORNISH", "DejaVuSerif-Bold.ttf", null),
    ];

    public static IEnumerable<AtlasRecipe> Build(ArtKit kit)
    {
        var a = new AtlasRecipe("Title", AtlasKind.Prefab);
        foreach (var (name, text, font, family) in Logos)
        {
            a.Add(name, LogoW, LogoH, c => Logo(c, kit, text, kit.Font(font, family)));
        }
        a.Add("title_sword", 280, 720, c => Sword(c, kit));
        a.Add("title_touch", 440, 88, c =>
        {
            G.Glow(c, 220, 44, 200, Pal.Hex("fff0a0"), 0.3f);
            MainArt.Ribbon(c, 440, 88, Pal.Hex("2a3a6a"));
        }, new SpriteBorder(90, 0, 90, 0));
        yield return a;
        var bg = new AtlasRecipe("Title", AtlasKind.Background);
        bg.Add("Title_0", 720, 1280, c => Background(c, kit));
        yield return bg;
    }

    private static void Logo(SKCanvas c, ArtKit kit, string text, SKTypeface face)
    {
        G.Glow(c, LogoW / 2f, 130, 280, Pal.Hex("ffd870"), 0.3f);
        // Crossed blades behind the name, a banner under it.
        kit.Icon(c, "crossed-swords", new SKRect(LogoW / 2f - 125, 0, LogoW / 2f + 125, 250), Pal.Hex("dfe6ef"), Pal.Hex("6d7888"));
        c.Save();
        c.Translate((LogoW - 460) / 2f, 186);
        MainArt.Ribbon(c, 460, 66, Pal.Hex("9a2230"));
        c.Restore();
        var size = text.Length <= 4 ? 132f : 112f;
        G.Text(c, text, face, size, LogoW / 2f, 178, Pal.Hex("fff6c8"), Pal.Hex("e8902a"), 8, LogoW - 30);
        Kit.Gem(c, LogoW / 2f, 222, 10, Pal.Hex("5ad8ff"));
        MainArt.Sparkle(c, 70, 70, 16);
        MainArt.Sparkle(c, LogoW - 64, 112, 12);
    }

    private static void Sword(SKCanvas c, ArtKit kit)
    {
        G.Glow(c, 140, 330, 260, Pal.Hex("bfe8ff"), 0.55f);
        // The icon is drawn diagonally; turn it upright before fitting it into the tall canvas.
        using var upright = G.Fit(kit.Icon("broadsword"), new SKRect(14, 10, 266, 712), true, -45);
        G.Shadow(c, upright, 5, 5, 0.5f, 3);
        G.StrokePath(c, upright, Pal.Ink, 9);
        var b = upright.Bounds;
        G.FillPath(c, upright, G.Linear(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
            [Pal.Hex("ffffff"), Pal.Hex("cfe6ff"), Pal.Hex("8fb0d9"), Pal.Hex("ffe27a")], [0, 0.4f, 0.7f, 1]));
        G.Highlight(c, upright, 0.35f, 0.4f);
        MainArt.Sparkle(c, 140, 60, 22);
    }

    private static void Background(SKCanvas c, ArtKit kit)
    {
        var style = new Scenes.Style("0a0a2a", "2a1f5a", "8a4a8a", "3a2a5a", "1f1a3a", "2a2a4a", "120f24",
            ["evergreen-tree", "rock"], Scenes.Motes.Stars, 7, "ffe8c0", true, 1.3f);
        Scenes.Paint(c, kit, style, 720, 1280, 0.7f);
        kit.Emoji(c, "castle", new SKRect(160, 560, 560, 900), 4, G.TintMatrix(Pal.Hex("6a5aa8"), 0.55f, 0.8f));
        G.Glow(c, 360, 640, 420, Pal.Hex("ffd8a0"), 0.25f);
    }
}
