using QMDefine;
using QMStruct;
using QMTextLanguage;

namespace Vornish.Game.Equipment;

/// <summary>
/// The line that tells what a fitted rune does: the star ranks its attack, critical or maximum-attack
/// shapes work on (4 and 6, or 5 and 7), or the element its other shapes work on, with its value.
/// Every popup that shows a weapon's rune writes it.
/// </summary>
public static class RuneAbilityLine
{
    /// <summary>The element names, Fire to Neutral, as the rune shapes of one element list them.</summary>
    public static readonly string[] AttributeNameKeys =
    [
        "Common_AttributeFire", "Common_AttributeWater", "Common_AttributeThunder", "Common_AttributeEarth",
        "Common_AttributeDark", "Common_AttributeLight", "Common_AttributeNeurtal",
    ];

    /// <summary>The text when no rune is fitted.</summary>
    public const string EmptyKey = "RuneAbilityEmptyText";

    /// <summary>The line of a rune (none fitted: the empty text); null for an ability outside its shape's range.</summary>
    public static string? Text(RuneItem? rune)
    {
        if (rune is null)
        {
            return TextManager.GetText(EmptyKey);
        }
        var a = (int)rune.eRuneAbilityType;
        // as the skill texts show their values: the table's 2.6 is a float of 2.6000001
        var v = SkillCell.Rounded(rune.sRuneAbilityValue);
        return rune.eRuneType switch
        {
            RuneType.Triangle => Ranks("RuneAbility_TriangleText", a, 0, v),
            RuneType.Rectangle => Element("RuneAbility_RectangleText", a, 4, v),
            RuneType.Pentagon => Ranks("RuneAbility_PentagonText", a, 11, v),
            RuneType.Hexagon => Element("RuneAbility_HexagonText", a, 15, v),
            RuneType.Circle => Ranks("RuneAbility_CircleText", a, 22, v),
            RuneType.Star => Element("RuneAbility_StarText", a, 26, v),
            _ => null,
        };
    }

    // four abilities from first: the even ones work on ranks 4 and 6, the odd ones on 5 and 7
    private static string? Ranks(string key, int ability, int first, float v)
    {
        var k = ability - first;
        if (k is < 0 or > 3)
        {
            return null;
        }
        return k % 2 == 0 ? TextManager.Format(key, 4, 6, v) : TextManager.Format(key, 5, 7, v);
    }

    // seven abilities from first, one an element
    private static string? Element(string key, int ability, int first, float v)
    {
        var k = ability - first;
        if (k is < 0 or > 6)
        {
            return null;
        }
        return TextManager.Format(key, TextManager.GetText(AttributeNameKeys[k]), v);
    }
}
