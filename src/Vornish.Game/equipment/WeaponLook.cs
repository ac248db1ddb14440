using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Equipment;

/// <summary>
/// How a weapon looks wherever it is drawn: its grade's stars and name colour, its element's icon
/// and the picture of its fitted rune. Names are made once.
/// </summary>
public static class WeaponLook
{
    /// <summary>The element icons, Fire to Neutral.</summary>
    public static readonly string[] AttributeSprites = ["ui_main_25", "ui_main_27", "ui_main_28", "ui_main_26", "ui_main_29", "ui_main_36", "ui_main_47"];

    /// <summary>The name colour of each star rank, one to seven.</summary>
    public static readonly string[] GradeColors = StarRank.NameColors;

    /// <summary>The tile's background, and a transcended legend weapon's.</summary>
    public const string Background = "ItemBackground";

    public const string TranscendBackground = "ui_transcend1";

    private static readonly string[] s_stars = Names("star");
    private static readonly string[] s_legendStars = Names("ui_legend_star");
    private static readonly string[] s_transcendStars = Names("ui_transcend");
    private static readonly string[] s_attributeStones = Names("ui_attributestone");

    private static string[] Names(string prefix)
    {
        var names = new string[8];
        for (var g = 1; g <= 7; g++)
        {
            names[g] = prefix + DecimalNames.Get(g);
        }
        return names;
    }

    /// <summary>"star" + rank; null outside 1-7.</summary>
    public static string? Star(int grade) => At(s_stars, grade);

    /// <summary>"ui_legend_star" + rank; null outside 1-7.</summary>
    public static string? LegendStar(int grade) => At(s_legendStars, grade);

    /// <summary>"ui_transcend" + rank; null outside 1-7.</summary>
    public static string? TranscendStar(int grade) => At(s_transcendStars, grade);

    /// <summary>The stars of a weapon: a legend weapon's up to level 30, transcended ones above, or the plain ones.</summary>
    public static string? StarsOf(QMStatus s) => s.mLegendFlag ? s.sLevel <= 30 ? LegendStar(s.sGrade) : TranscendStar(s.sGrade) : Star(s.sGrade);

    /// <summary>The attribute stone of an element: "ui_attributestone" + (element + 1); null outside the seven.</summary>
    public static string? AttributeStone(AttributeType a) => At(s_attributeStones, (int)a + 1);

    /// <summary>The element icon; null outside the seven.</summary>
    public static string? AttributeIcon(AttributeType a) => (uint)a < (uint)AttributeSprites.Length ? AttributeSprites[(int)a] : null;

    /// <summary>The name colour of a star rank 1-7; null for another rank (the label keeps its colour).</summary>
    public static string? GradeColor(int grade) => grade >= 1 && grade <= 7 ? GradeColors[grade - 1] : null;

    /// <summary>The light edge round a dark name.</summary>
    public static readonly Color LightOutline = new(0.95f, 0.96f, 1f);

    /// <summary>
    /// The outline that keeps a name of this colour readable on the dark blue popup frames: the
    /// dark grade colours (green, blue, purple, red) all but vanish into them, so they get a light
    /// edge; the light ones (white, yellow, orange) a black one.
    /// </summary>
    public static Color NameOutline(string hex) => Color.TryParseHex(hex, out var c) && Luminance(c) < 0.3f ? LightOutline : Color.Black;

    /// <summary>The relative luminance of a colour (0 black, 1 white), as contrast is reckoned.</summary>
    public static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);
    }

    /// <summary>The picture of a rune at its level, or null when the rune's shape or level has none.</summary>
    public static string? RuneSprite(DataManager dm, RuneItem rune) => RuneSpriteFit.SpriteName(dm, rune);

    /// <summary>
    /// Shows a weapon's first rune in its frame by the rune sprite fit, the shapes shrinking by
    /// <paramref name="gap"/> (<paramref name="rectangleGap"/> for the wide rectangle); false when
    /// there is no picture.
    /// </summary>
    public static bool FitRune(DataManager dm, RuneItem rune, Widget? frame, Sprite sprite, float gap, float rectangleGap) =>
        RuneSpriteFit.Fit(dm, rune, frame, sprite, new RuneFitOffsets(rectangleGap, gap, gap, gap));

    private static string? At(string[] names, int grade) => grade >= 1 && grade <= 7 ? names[grade] : null;
}
