// SKPath's in-place building calls are marked obsolete in favour of SKPathBuilder; they still work and read better here.
#pragma warning disable CS0618

using System.Globalization;
using SkiaSharp;

namespace Vornish.Content.Art;

/// <summary>The one palette of the game's art. Change a colour here and every atlas follows.</summary>
public static class Pal
{
    public static SKColor Hex(string hex)
    {
        hex = hex.TrimStart('#');
        var v = uint.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return hex.Length == 8 ? new SKColor(v) : new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>Outline ink of every icon, creature and frame.</summary>
    public static readonly SKColor Ink = Hex("1b1526");

    /// <summary>Grade (star rank 1-7) colours, the same as the weapon-name colours.</summary>
    public static readonly SKColor[] Grade =
        [Hex("FFFFFF"), Hex("1e8c35"), Hex("1d3afc"), Hex("9c20fd"), Hex("d41011"), Hex("ffd21d"), Hex("f1a43e")];

    /// <summary>Attribute colours in AttributeType order: Fire, Water, Thunder, Earth, Dark, Light, Neutral.</summary>
    public static readonly SKColor[] Attr =
        [Hex("e2251d"), Hex("004ece"), Hex("ffdb1e"), Hex("1eac06"), Hex("7900bc"), Hex("cff8f6"), Hex("a6a4a4")];

    public static readonly string[] AttrNames = ["Fire", "Water", "Thunder", "Earth", "Dark", "Light", "Neutral"];

    // UI surfaces: deep slate panels trimmed in gold, warm buttons.
    public static readonly SKColor PanelTop = Hex("33405f");
    public static readonly SKColor PanelBottom = Hex("1f2740");
    public static readonly SKColor PanelInner = Hex("151a2c");
    public static readonly SKColor Gold = Hex("e9bd5b");
    public static readonly SKColor GoldLight = Hex("fbe7a6");
    public static readonly SKColor GoldDark = Hex("8a5f1f");
    public static readonly SKColor Parchment = Hex("f1e4c4");
    public static readonly SKColor ParchmentDark = Hex("d5bf8f");
    public static readonly SKColor SlotTop = Hex("3d4867");
    public static readonly SKColor SlotBottom = Hex("252c44");

    public static readonly SKColor ButtonYellow = Hex("f7be3b");
    public static readonly SKColor ButtonGreen = Hex("4fbf45");
    public static readonly SKColor ButtonBlue = Hex("3f8ef0");
    public static readonly SKColor ButtonRed = Hex("e5493e");
    public static readonly SKColor ButtonPurple = Hex("9a5ae6");
    public static readonly SKColor ButtonGrey = Hex("8b909b");

    // Materials.
    public static readonly SKColor Steel = Hex("c9d3df");
    public static readonly SKColor SteelDark = Hex("5d6878");
    public static readonly SKColor Wood = Hex("9a6234");
    public static readonly SKColor WoodDark = Hex("5b3519");
    public static readonly SKColor GoldMetal = Hex("f3c54c");
    public static readonly SKColor MagicStone = Hex("43d3f5");
    public static readonly SKColor Ruby = Hex("ff4f6a");

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Light(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);

    public static SKColor Dark(SKColor c, float t) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), t);

    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)Math.Round(Math.Clamp(alpha, 0, 1) * 255));

    /// <summary>A metal tone per grade: iron, green steel, blue steel, violet, crimson, gold, sunfire.</summary>
    public static SKColor GradeMetal(int grade) => grade switch
    {
        0 => Hex("c3cad4"),
        1 => Hex("7fd38c"),
        2 => Hex("7f9cff"),
        3 => Hex("c68bff"),
        4 => Hex("ff6b6b"),
        5 => Hex("ffd44a"),
        _ => Hex("ffb35a"),
    };
}
