/*
 * Builds the weapon table in passes. Generate first collects the rows of each grade into groups,
 * then numbers the groups, writes the rows grade by grade and puts the reinforcement items last.
 * Regular, Treasure, Crystal, Legend and ReinforceItem each compute one row from zero-based grade,
 * tier and attribute numbers, mostly by scaling BaseAttack and powers of the grade. A row's
 * position is its mIndex, so the order of the loops is part of the result, and a row count check
 * guards it. AddNames then adds composed texts under the keys that the regular and legend rows
 * carry as names.
 */
using Vornish.Content.Shared;
using Vornish.Content.Texts;

namespace Vornish.Content.Tables.Generators;

/// <summary>
/// The weapon catalogue: per grade the regular weapons (kinds x seven elements, five tiers each),
/// then the materials (grades 1-3) or legend weapons (grades 4-7), and at the end of the file the
/// seven reinforcement items at rows 1956-1962. Groups are numbered in the order in which the
/// collection walks them: grade by grade, first-of-run rows in file order.
/// </summary>
public static class WeaponGenerator
{
    /// <summary>
    /// Grades are zero-based in the code, 0 to 6, so the summary's grade 4 is g = 3 here.
    /// ProgressionGenerator.WeaponLevels loops over this constant too.
    /// </summary>
    public const int Grades = 7;
    public const int Tiers = 5;
    /// <summary>
    /// Must equal the number of rows written before the reinforcement items: 1890 regular, 13
    /// treasures, 21 crystals and 32 legends. Generate throws if the sum differs, so a change to
    /// kinds, tiers, treasures or legends has to change this number as well.
    /// </summary>
    public const int ReinforceItemStart = 1956;
    public const int LegendsPerGrade = 8;
    /// <summary>
    /// Zero-based, and the origin of legend numbering: legend n belongs to grade 3 + n / 8.
    /// </summary>
    public const int FirstLegendGrade = 3;

    /// <summary>
    /// Att multiplies the grade's base attack, and the speeds are used as they stand for regular
    /// weapons. The critical and damage ranges are starting points to which grade, tier or legend
    /// bonuses are added.
    /// </summary>
    private sealed record Kind(string Name, double Att, double SpeedMin, double SpeedMax, int CritMin, int CritMax, int DmgMin, int DmgMax);

    /// <summary>
    /// The order decides row positions and also which kind a legend gets, since Legend and AddNames
    /// both index this array by n % Kinds.Length. Reordering it moves rows without changing their
    /// count, which the check in Generate does not notice.
    /// </summary>
    private static readonly Kind[] Kinds =
    [
        new("sword", 1.00, 1.6, 1.8, 5, 10, 50, 80),
        new("greatsword", 1.55, 2.4, 2.7, 3, 7, 80, 120),
        new("axe", 1.30, 2.0, 2.3, 4, 8, 70, 100),
        new("spear", 1.15, 1.8, 2.0, 5, 9, 60, 90),
        new("bow", 0.80, 1.3, 1.5, 8, 14, 50, 70),
        new("staff", 1.20, 2.0, 2.2, 3, 6, 90, 130),
        new("dagger", 0.60, 1.0, 1.2, 12, 20, 40, 60),
        new("hammer", 1.70, 2.6, 3.0, 2, 5, 100, 150),
    ];

    // A grade-1 recruit carries no heavy weapons: they come from grade 2 on.
    private static readonly string[] NoStar1Kinds = ["greatsword", "hammer"];

    /// <summary>Sale-only treasures per grade (material picture numbers 0-8).</summary>
    private static readonly int[][] Treasures = [[0, 1, 2, 3], [2, 3, 4, 5], [4, 5, 6, 7, 8]];

    /// <summary>Disassembly-only crystals: material picture 9 + element.</summary>
    private const int CrystalPicture = 9;

    /// <summary>
    /// Gives 60 at grade 0, 138 at grade 1 and 317.4 at grade 2. Regular weapons, treasures,
    /// crystals and legends all scale from it, so changing it shifts their attack together.
    /// </summary>
    public static double BaseAttack(int grade) => 60 * Math.Pow(2.3, grade);

    /// <summary>
    /// Holds one row until its group number is known. Flags and numbers left unset stay false or 0,
    /// and the builders rely on that: a legend, for instance, sets only the Legend flag.
    /// </summary>
    private sealed class RowSpec
    {
        public required string Name;
        public required string Sprite;
        public int Grade;
        public int Tier;
        public int Attribute;
        public int AttMin, AttMax;
        public double SpeedMin, SpeedMax;
        public int CritMin, CritMax, DmgMin, DmgMax, DurMin, DurMax, StoneMin, StoneMax, Sell, Transcend;
        public bool Drop, Mix, Gamble, Disassemble, SellFlag, Legend;
    }

    /// <summary>
    /// Throws InvalidOperationException when the rows before the reinforcement items do not add up
    /// to ReinforceItemStart. The names are added only after the table is complete, so a failed
    /// check leaves the generated texts untouched.
    /// </summary>
    public static Table Generate(TextSet words, TextSet generated)
    {
        // groups[g] = the grade's groups in file order; each group is its consecutive rows
        var groups = new List<List<RowSpec>>[Grades];
        for (var g = 0; g < Grades; g++)
        {
            groups[g] = [];
            foreach (var kind in Kinds)
            {
                // Grade 0 therefore has 6 x 7 x 5 = 210 regular rows, where the later grades have
                // 280.
                if (g == 0 && NoStar1Kinds.Contains(kind.Name))
                {
                    continue;
                }
                for (var a = 0; a < 7; a++)
                {
                    var group = new List<RowSpec>();
                    // The tiers of one kind and attribute form one group and take five consecutive
                    // rows. The axe is the second kind at grade 0, so its attribute 2, tier 3
                    // lands on row 35 + 10 + 3 = 48.
                    for (var t = 0; t < Tiers; t++)
                    {
                        group.Add(Regular(kind, g, t, a));
                    }
                    groups[g].Add(group);
                }
            }
            // The bound matches the three entries of Treasures, which is indexed by g. Treasures
            // and crystals each form a group of a single row.
            if (g < 3)
            {
                for (var i = 0; i < Treasures[g].Length; i++)
                {
                    groups[g].Add([Treasure(g, i, Treasures[g][i])]);
                }
                for (var a = 0; a < 7; a++)
                {
                    groups[g].Add([Crystal(g, a)]);
                }
            }
            if (g >= FirstLegendGrade)
            {
                for (var i = 0; i < LegendsPerGrade; i++)
                {
                    // Legends are numbered across grades: grade 3 holds 0 to 7 and grade 6 holds
                    // 24 to 31. The number selects name, sprite, kind and attribute.
                    groups[g].Add([Legend(g, (g - FirstLegendGrade) * LegendsPerGrade + i)]);
                }
            }
        }

        // Group numbers in collection order; the reinforcement item of a grade ends its grade.
        var groupId = new Dictionary<List<RowSpec>, int>(ReferenceEqualityComparer.Instance);
        var hammerGroup = new int[Grades];
        var next = 0;
        for (var g = 0; g < Grades; g++)
        {
            foreach (var group in groups[g])
            {
                groupId[group] = next++;
            }
            // Reserves a number for an item whose row is written only at the end of the table.
            // Grade 0 has 42 + 4 + 7 = 53 groups numbered 0 to 52, so its reinforcement item is
            // group 53 and grade 1 starts at 54.
            hammerGroup[g] = next++;
        }

        var table = new Table(Schemas.Weapon);
        // table.Count is read before the row is added, so mIndex equals the row's own zero-based
        // position.
        void Emit(RowSpec r, int group) => table.Add(
            ("mIndex", table.Count), ("mName", r.Name), ("mSpriteName", r.Sprite), ("mGroup", group),
            ("mGrade", r.Grade), ("mTier", r.Tier), ("mAttributeType", r.Attribute), ("mAttMin", r.AttMin),
            ("mAttMax", r.AttMax), ("mAttSpeedMin", r.SpeedMin), ("mAttSpeedMax", r.SpeedMax),
            ("mCriticalPercentMin", r.CritMin), ("mCriticalPercentMax", r.CritMax), ("mCriticalMin", r.DmgMin),
            ("mCriticalMax", r.DmgMax), ("mDurabilityMin", r.DurMin), ("mDurabilityMax", r.DurMax),
            ("mAttributeStoneMin", r.StoneMin), ("mAttributeStoneMax", r.StoneMax), ("mSellCost", r.Sell),
            ("mDropFlag", r.Drop), ("mMixFlag", r.Mix), ("mGambleFlag", r.Gamble),
            ("mDisassembleFlag", r.Disassemble), ("mSellFlag", r.SellFlag), ("mLegendFlag", r.Legend),
            ("mTranscendExp", r.Transcend));

        for (var g = 0; g < Grades; g++)
        {
            foreach (var group in groups[g])
            {
                foreach (var row in group)
                {
                    Emit(row, groupId[group]);
                }
            }
        }
        // Has to run before the reinforcement items are added, because it tests that the first of
        // them will land on ReinforceItemStart.
        if (table.Count != ReinforceItemStart)
        {
            throw new InvalidOperationException($"the catalogue before the reinforcement items has {table.Count} rows, not {ReinforceItemStart}");
        }
        for (var g = 0; g < Grades; g++)
        {
            Emit(ReinforceItem(g), hammerGroup[g]);
        }

        AddNames(words, generated);
        return table;
    }

    /// <summary>
    /// Each tier adds 15% of the tier 0 attack, and the result is spread from 85% to 115%: a grade
    /// 0 sword has 51 to 69 at tier 0 and 82 to 110 at tier 4. Math.Round takes exact halves to the
    /// even number, so at grade 0, tier 2 the minimum stones are 4.5 rounded to 4. Only grades 0 to
    /// 2 set Drop.
    /// </summary>
    private static RowSpec Regular(Kind kind, int g, int t, int a)
    {
        var att = BaseAttack(g) * kind.Att * (1 + 0.15 * t);
        return new RowSpec
        {
            Name = $"WeaponName_{kind.Name}_{g}_{a}",
            Sprite = ContentNames.Weapon(kind.Name, g, a),
            Grade = g,
            Tier = t,
            Attribute = a,
            AttMin = (int)Math.Round(att * 0.85),
            AttMax = (int)Math.Round(att * 1.15),
            SpeedMin = kind.SpeedMin,
            SpeedMax = kind.SpeedMax,
            CritMin = kind.CritMin + g,
            CritMax = kind.CritMax + g + t,
            DmgMin = kind.DmgMin + 10 * g,
            DmgMax = kind.DmgMax + 10 * g + 5 * t,
            DurMin = 1500 + 300 * g + 100 * t,
            DurMax = (int)Math.Round((1500 + 300 * g + 100 * t) * 1.3),
            StoneMin = (int)Math.Round(3 * Math.Pow(2, g) * (1 + 0.25 * t)),
            StoneMax = (int)Math.Round(6 * Math.Pow(2, g) * (1 + 0.25 * t)),
            Sell = (int)Math.Round(150 * Math.Pow(3, g) * (1 + 0.3 * t)),
            Transcend = (int)Math.Round(10 * Math.Pow(3, g) * (1 + 0.5 * t)),
            Drop = g <= 2,
            Mix = true,
            Gamble = true,
            Disassemble = true,
            SellFlag = true,
        };
    }

    /// <summary>
    /// The place in the grade's list serves as the tier and raises the price: grade 0 sells for
    /// 600, 1200, 1800 and 2400. A picture listed under two grades shares its name and sprite,
    /// while price and attack follow the grade. Picture 3 sells for 2400 at grade 0 and 3600 at
    /// grade 1.
    /// </summary>
    private static RowSpec Treasure(int g, int order, int picture)
    {
        var att = BaseAttack(g) * 0.2;
        return new RowSpec
        {
            Name = $"TreasureName_{picture}",
            Sprite = ContentNames.Material(picture),
            Grade = g,
            Tier = order,
            Attribute = (int)QMDefineAttribute.Neutral,
            AttMin = Math.Max(1, (int)Math.Round(att * 0.9)),
            AttMax = Math.Max(1, (int)Math.Round(att * 1.1)),
            SpeedMin = 2.0,
            SpeedMax = 2.2,
            CritMin = 0,
            CritMax = 1,
            DmgMin = 0,
            DmgMax = 10,
            DurMin = 500,
            DurMax = 600,
            StoneMin = 0,
            StoneMax = 0,
            Sell = (int)Math.Round(600 * Math.Pow(3, g) * (1 + order)),
            Transcend = 0,
            Drop = true,
            SellFlag = true,
        };
    }

    /// <summary>
    /// The counterpart of a treasure: it has no sale price or sale flag but can be disassembled,
    /// for 10 to 20 stones at grade 0, doubling with each grade. Name and sprite depend only on the
    /// attribute, so the three grades share them.
    /// </summary>
    private static RowSpec Crystal(int g, int a)
    {
        var att = BaseAttack(g) * 0.2;
        return new RowSpec
        {
            Name = $"CrystalName_{a}",
            Sprite = ContentNames.Material(CrystalPicture + a),
            Grade = g,
            Tier = 0,
            Attribute = a,
            AttMin = Math.Max(1, (int)Math.Round(att * 0.9)),
            AttMax = Math.Max(1, (int)Math.Round(att * 1.1)),
            SpeedMin = 2.0,
            SpeedMax = 2.2,
            CritMin = 0,
            CritMax = 1,
            DmgMin = 0,
            DmgMax = 10,
            DurMin = 500,
            DurMax = 600,
            StoneMin = (int)Math.Round(10 * Math.Pow(2, g)),
            StoneMax = (int)Math.Round(20 * Math.Pow(2, g)),
            Sell = 0,
            Transcend = 0,
            Drop = true,
            Disassemble = true,
        };
    }

    private static RowSpec Legend(int g, int n)
    {
        // With eight kinds and eight legends per grade, each grade gets each kind once. The
        // attribute cycles by seven, so it shifts by one from grade to grade: the sword is n = 0
        // with attribute 0, then n = 8 with attribute 1.
        var kind = Kinds[n % Kinds.Length];
        var a = n % 7;
        var att = BaseAttack(g) * kind.Att * 1.9;
        // Legends take the top tier number, but attack does not use the tier bonus; the factor 1.9
        // stands in its place. LegendForge later finds these rows by the Legend flag and opens
        // them in row order.
        return new RowSpec
        {
            Name = $"LegendName_{n}",
            Sprite = ContentNames.LegendWeapon(n),
            Grade = g,
            Tier = Tiers - 1,
            Attribute = a,
            AttMin = (int)Math.Round(att * 0.9),
            AttMax = (int)Math.Round(att * 1.15),
            SpeedMin = kind.SpeedMin * 0.95,
            SpeedMax = kind.SpeedMax * 0.95,
            CritMin = kind.CritMin + g + 3,
            CritMax = kind.CritMax + g + 6,
            DmgMin = kind.DmgMin + 10 * g + 30,
            DmgMax = kind.DmgMax + 10 * g + 60,
            DurMin = 3000 + 400 * g,
            DurMax = 4000 + 500 * g,
            StoneMin = (int)Math.Round(20 * Math.Pow(2, g)),
            StoneMax = (int)Math.Round(40 * Math.Pow(2, g)),
            Sell = (int)Math.Round(1000 * Math.Pow(3, g)),
            Transcend = (int)Math.Round(40 * Math.Pow(3, g)),
            Legend = true,
        };
    }

    /// <summary>
    /// The stats are fixed and do not grow with the grade, which only sets the name, sprite and
    /// mGrade. All flags stay false, and price and stones stay 0.
    /// </summary>
    private static RowSpec ReinforceItem(int g) => new()
    {
        Name = $"ReinforceItemName_{g}",
        Sprite = ContentNames.ReinforceItem(g),
        Grade = g,
        Tier = 0,
        Attribute = (int)QMDefineAttribute.Neutral,
        AttMin = 1,
        AttMax = 1,
        SpeedMin = 2.0,
        SpeedMax = 2.0,
        DurMin = 1,
        DurMax = 1,
    };

    /// <summary>Regular weapon names are composed from the element, grade material and kind words.</summary>
    private static void AddNames(TextSet words, TextSet generated)
    {
        for (var g = 0; g < Grades; g++)
        {
            foreach (var kind in Kinds)
            {
                for (var a = 0; a < 7; a++)
                {
                    // The key must be built exactly as Regular builds Name, because the row refers
                    // to its text only through that string.
                    generated.Add($"WeaponName_{kind.Name}_{g}_{a}",
                        words.Compose("WeaponNameFormat", $"WeaponElement_{a}", $"WeaponGradeWord_{g}", $"WeaponKind_{kind.Name}"),
                        "weapon catalogue");
                }
            }
        }
        for (var n = 0; n < (Grades - FirstLegendGrade) * LegendsPerGrade; n++)
        {
            // Integer division reverses the numbering used in Generate: n = 17 gives grade 3 + 2 =
            // 5. The kind and element remainders must stay the same as in Legend, or a name would
            // describe a different weapon from its row.
            var grade = FirstLegendGrade + n / LegendsPerGrade;
            generated.Add($"LegendName_{n}",
                words.Compose("LegendNameFormat", $"LegendEpithet_{n % LegendsPerGrade}",
                    $"WeaponElement_{n % 7}", $"WeaponKind_{Kinds[n % Kinds.Length].Name}", $"LegendGradeWord_{grade}"),
                "weapon catalogue");
        }
    }

    /// <summary>AttributeType values without a reference to the game assembly.</summary>
    private enum QMDefineAttribute
    {
        /// <summary>
        /// The last of the seven attribute numbers 0 to 6 that the loops run through, so treasures
        /// and reinforcement items share it with the weapons and crystals of a = 6.
        /// </summary>
        Neutral = 6,
    }
}
