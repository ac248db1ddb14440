namespace Vornish.Content.Tables.Generators;

/// <summary>The weapon level curves, the runes and the legend forge.</summary>
public static class ProgressionGenerator
{
    public const int Levels = 40;
    public const int RuneShapes = 6;
    public const int RuneLevels = 100;

    /// <summary>
    /// Levels 1-40 per grade: attack bonus grows linearly (faster for higher grades, faster again
    /// past level 30, the transcend levels); experience and prices grow geometrically. One-star
    /// weapons level for a handful of stones and one magic stone a level: the tutorial's eight
    /// attribute stones buy the first weapon's levels 26 and 27, its two magic stones 28 and 29.
    /// </summary>
    public static Table WeaponLevels()
    {
        var table = new Table(Schemas.WeaponLevel);
        for (var g = 0; g < WeaponGenerator.Grades; g++)
        {
            for (var level = 1; level <= Levels; level++)
            {
                var perLevel = 6 + 2 * g;
                var ability = level <= 30 ? (level - 1) * perLevel : 29 * perLevel + (level - 30) * perLevel * 2;
                table.Add(("mIndex", table.Count), ("Grade", g), ("mLevel", level), ("mAbility", ability),
                    ("mExp", Curves.Clamp32(200 * Math.Pow(1.15, level - 1) * Math.Pow(1.6, g))),
                    ("mNeedGold", g == 0 ? (level + 7) / 8 : Curves.Clamp32(Math.Ceiling(5 * Math.Pow(1.12, level - 1) * Math.Pow(2, g)))),
                    ("mNeedCash", g == 0 ? 1 : (int)Math.Ceiling((level + 4) / 5.0 * (1 + g))),
                    ("mTranscendGold", Curves.Clamp32(1000 * Math.Pow(1.2, level - 1) * Math.Pow(3, g))));
            }
        }
        return table;
    }

    /// <summary>Six shapes, levels 0-99 each; the row index is the position in the file.</summary>
    public static Table Runes()
    {
        // attack runes (triangle, rectangle), critical runes (pentagon, hexagon), max-attack runes (circle, star)
        double[] baseValue = [2.0, 2.5, 1.0, 1.2, 1.5, 1.8];
        double[] step = [0.6, 0.7, 0.3, 0.35, 0.5, 0.55];
        var table = new Table(Schemas.Rune);
        for (var shape = 0; shape < RuneShapes; shape++)
        {
            for (var level = 0; level < RuneLevels; level++)
            {
                table.Add(("nIndex", table.Count), ("eRuneType", shape), ("nRuneReinforce", level),
                    ("nUseCost", Curves.Clamp32(500 * Math.Pow(1.06, level))),
                    ("nSellCost", Curves.Clamp32(200 * Math.Pow(1.07, level))),
                    ("nMixCost", Curves.Clamp32(1000 * Math.Pow(1.08, level))),
                    ("sRuneAbilityValue", Math.Round(baseValue[shape] + step[shape] * level, 3)),
                    ("sRuneCompleteTime", Curves.Clamp32(60 * Math.Pow(1 + level, 1.3))));
            }
        }
        return table;
    }

    // LegendForgeOpenType
    private const int GetCount = 0, Reinforce = 1;

    /// <summary>
    /// One entry per legend weapon. Entry 0 is open; every later entry asks for the previous
    /// entry's weapon, and every fourth one also for reinforcements of it.
    /// </summary>
    public static Table LegendForge(Table weapons)
    {
        var legends = Enumerable.Range(0, weapons.Count).Where(r => weapons.Bool(r, "mLegendFlag")).ToList();
        var table = new Table(Schemas.LegendForge);
        for (var k = 0; k < legends.Count; k++)
        {
            var row = legends[k];
            var grade = weapons.Int(row, "mGrade");
            (int kind, int target, int value) c1 = (GetCount, 0, -1), c2 = (GetCount, 0, -1), c3 = (GetCount, 0, -1);
            if (k > 0)
            {
                c1 = (GetCount, legends[k - 1], 1);
                if (k % 4 == 0)
                {
                    c2 = (Reinforce, legends[k - 1], 3 + k / 8);
                }
                if (k % 8 == 0)
                {
                    c3 = (GetCount, legends[k - 4], 2);
                }
            }
            var values = new List<(string, object)>
            {
                ("nIndex", k), ("nWeaponIndex", row),
                ("eOpenType1", c1.kind), ("nTarget1", c1.target), ("nConditionValue1", c1.value),
                ("eOpenType2", c2.kind), ("nTarget2", c2.target), ("nConditionValue2", c2.value),
                ("eOpenType3", c3.kind), ("nTarget3", c3.target), ("nConditionValue3", c3.value),
                ("nCost", Curves.Clamp32(100 * Math.Pow(1.25, k))),
                ("nNeedAttributeStone", Curves.Clamp32(300 * Math.Pow(1.2, k))),
            };
            var total = 0.0;
            for (var i = 0; i < 9; i++)
            {
                // cumulative experience for transcend levels 31 to 39
                total += 1000 * Math.Pow(3, grade - 3) * Math.Pow(1.5, i);
                values.Add(($"vTranscendExp{i}", Curves.Clamp32(total)));
            }
            table.Add([.. values]);
        }
        return table;
    }
}
