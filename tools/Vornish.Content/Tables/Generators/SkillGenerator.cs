using Vornish.Content.Shared;
using Vornish.Content.Texts;

namespace Vornish.Content.Tables.Generators;

/// <summary>
/// The weapon skills. Every grade and tier holds the same 24 passive and 40 active skills in the
/// same order (a saved skill is found again by its position in tier 0), with values that grow by
/// grade and tier. Rows run tier by tier, grade by grade, passives before actives, which puts the
/// party attack skill of grade 2 tier 3 at row 1470 (the tutorial's re-roll).
/// </summary>
public static class SkillGenerator
{
    public const int TutorialRow = 1470;

    // SkillUseType, SkillPurposeType and SkillTargetType values
    private const int Active = 0, Passive = 1;
    private const int Buff = 0, DeBuff = 1, OneShot = 2;
    private const int Single = 0, Multi = 1;

    public sealed record SkillKind(int Type, int Use, int Purpose, int Target, double Value, int Retain, int Cool, string Key);

    private static SkillKind P(int type, double value, int target = Single, int purpose = Buff) =>
        new(type, Passive, purpose, target, value, 0, 0, $"{type}");

    private static SkillKind A(int type, double value, int retain, int cool, int target = Single, int purpose = Buff, string? key = null) =>
        new(type, Active, purpose, target, value, retain, cool, key ?? $"{type}");

    /// <summary>Passive skills 0-23 in type order (values are percent at grade 1, tier 0).</summary>
    public static readonly SkillKind[] Passives =
    [
        P(0, 3), P(1, 4), P(2, 2), P(3, 1), P(4, 5), P(5, 5), P(6, 5), P(7, 3, Multi), P(8, 3, Multi),
        P(9, 4), P(10, 4), P(11, 4), P(12, 4), P(13, 4), P(14, 4), P(15, 4),
        P(16, 3), P(17, 2), P(18, 1), P(19, 4), P(20, 3), P(21, 3, Multi, DeBuff), P(22, 2, Multi, DeBuff),
        P(23, 5, Multi, DeBuff),
    ];

    /// <summary>Active skills 24-46, the special attacks 100-114, then two party-wide variants.</summary>
    public static readonly SkillKind[] Actives =
    [
        A(24, 15, 10, 40), A(25, 20, 10, 40), A(26, 10, 10, 45), A(27, 8, 10, 45), A(28, 25, 10, 45),
        A(29, 30, 15, 60, Multi), A(30, 20, 15, 60, Multi), A(31, 20, 15, 60, Multi),
        A(32, 20, 10, 40), A(33, 20, 10, 40), A(34, 20, 10, 40), A(35, 20, 10, 40), A(36, 20, 10, 40),
        A(37, 20, 10, 40), A(38, 20, 10, 40),
        A(39, 15, 10, 50, Multi), A(40, 10, 8, 45), A(41, 5, 8, 45), A(42, 25, 10, 45), A(43, 15, 10, 45),
        A(44, 15, 10, 45, Multi, DeBuff), A(45, 10, 10, 45, Multi, DeBuff), A(46, 25, 10, 45, Multi, DeBuff),
        A(100, 200, 0, 30, Single, OneShot), A(101, 300, 0, 40, Single, OneShot), A(102, 450, 0, 50, Single, OneShot),
        // 103-105 stun the monster for their value in seconds (the battle reads value x 100 x 0.01)
        A(103, 1, 0, 35, Single, OneShot), A(104, 2, 0, 45, Single, OneShot), A(105, 3, 0, 55, Single, OneShot),
        A(106, 250, 0, 35, Multi, OneShot), A(107, 350, 0, 45, Multi, OneShot), A(108, 500, 0, 55, Multi, OneShot),
        // 109-114 roll a whole number: the critical hits that are certain after the skill
        A(109, 3, 0, 30), A(110, 5, 0, 40), A(111, 8, 0, 50),
        A(112, 3, 0, 35, Multi), A(113, 5, 0, 45, Multi), A(114, 8, 0, 55, Multi),
        A(24, 10, 10, 50, Multi, Buff, "24_Party"), A(40, 6, 8, 50, Multi, Buff, "40_Party"),
    ];

    public const int Grades = 7;
    public const int Tiers = 5;

    public static bool WholeNumber(int type) => type is >= 109 and <= 114;

    public static Table Generate(TextSet words, TextSet generated)
    {
        var table = new Table(Schemas.Skill);
        for (var t = 0; t < Tiers; t++)
        {
            for (var g = 0; g < Grades; g++)
            {
                foreach (var kind in Passives.Concat(Actives))
                {
                    AddRow(table, kind, g, t);
                }
            }
        }
        AddTexts(words, generated);
        return table;
    }

    private static void AddRow(Table table, SkillKind kind, int g, int t)
    {
        var scale = (1 + 0.5 * g) * (1 + 0.3 * t);
        double min, max, step;
        if (WholeNumber(kind.Type))
        {
            min = kind.Value + g / 2 + t;
            max = min + 2;
            step = 0;
        }
        else if (kind.Type is >= 103 and <= 105)
        {
            // the hit's factor is fixed; the value is the stun's seconds, the same at every grade and level
            min = max = kind.Value;
            step = 0;
        }
        else
        {
            var v = kind.Value * scale;
            min = Math.Round(v * 0.8, 3);
            max = Math.Round(v * 1.2, 3);
            step = Math.Round(v * 0.1, 3);
        }
        var image = kind.Type < 100 ? kind.Type : 47 + kind.Type - 100;
        if (kind.Key.EndsWith("_Party", StringComparison.Ordinal))
        {
            image = kind.Type == 24 ? 62 : 63;
        }
        table.Add(
            ("mIndex", table.Count), ("mName", $"SkillName_{kind.Key}"), ("mComment", $"SkillComment_{kind.Key}"),
            ("mImageName", ContentNames.SkillImage(image)), ("mUseType", kind.Use), ("mSkillType", kind.Type),
            ("mPurposeType", kind.Purpose), ("mTargetType", kind.Target), ("mRetainTime", kind.Retain),
            ("mCoolTime", kind.Cool), ("mAbilityPercentMin", min), ("mAbilityPercentMax", max),
            ("mMaxLevel", 10 + 5 * g), ("mLevelPerAcc", step),
            ("mUpgradeCost", (int)(1000 * Math.Pow(2, g))), ("mUpgradeCostAcc", (int)(500 * Math.Pow(2, g))),
            ("mAttributeStoneCost", (int)(5 * Math.Pow(2, g))), ("mAttributeStoneCostAcc", (int)(2 * Math.Pow(2, g))),
            ("mSkillGrade", g), ("mSkillTier", t));
    }

    /// <summary>Active skill names are the effect's name in the active form; comments are authored per skill.</summary>
    private static void AddTexts(TextSet words, TextSet generated)
    {
        foreach (var kind in Passives)
        {
            generated.Add($"SkillName_{kind.Key}", words.Compose("PassiveSkillFormat", $"SkillEffect_{kind.Type}"), "skills");
            generated.Add($"SkillComment_{kind.Key}", words.Compose(CommentFormat(kind), $"SkillEffect_{kind.Type}"), "skills");
        }
        foreach (var kind in Actives)
        {
            // actives have no sell-price effect, so from type 29 on they pair with passive type - 23
            var effect = kind.Type >= 100 ? $"SkillEffect_{kind.Type}"
                : $"SkillEffect_{(kind.Type < 29 ? kind.Type - 24 : kind.Type - 23)}";
            var pattern = kind.Key.EndsWith("_Party", StringComparison.Ordinal) ? "PartySkillFormat" : "ActiveSkillFormat";
            generated.Add($"SkillName_{kind.Key}", words.Compose(pattern, effect), "skills");
            if (kind.Type < 100)
            {
                // the special attacks (100-114) have authored descriptions of their own
                generated.Add($"SkillComment_{kind.Key}", words.Compose(CommentFormat(kind), effect), "skills");
            }
        }
    }

    // The comment keeps one "{0}" for the rolled value: the patterns write it as "{{0}}".
    private static string CommentFormat(SkillKind kind) => kind.Purpose == DeBuff ? "SkillCommentFormat_Enemy"
        : kind.Target == Multi ? "SkillCommentFormat_Party" : "SkillCommentFormat_Self";
}
