/*
 * Proves that the validators for tables, texts and file layouts report particular faults. Most
 * faults are entries in Cases: A_broken_table_is_reported copies the shipped tables, applies one
 * change and looks for the expected words among the errors. The_shipped_tables_pass is the
 * counterpart, showing that the unchanged data gives no errors. The remaining tests build small
 * broken texts, binary files or TSV files of their own and check that the message points to the
 * place.
 */
using Vornish.Content.Tables;
using Vornish.Content.Texts;

namespace Vornish.Content.Tests.Tables;

/// <summary>Each case breaks one rule in a copy of the shipped data; the validator must name it.</summary>
public class ValidatorTests
{
    /// <summary>
    /// Edits the given dictionary and its tables in place and returns nothing, so it must be handed
    /// a copy.
    /// </summary>
    private delegate void Break(Dictionary<string, Table> t);

    /// <summary>
    /// Gives the index of the first matching row. First throws when there is none, so a case whose
    /// row has gone from the shipped data fails instead of changing nothing.
    /// </summary>
    private static int Find(Table t, Func<int, bool> where) => Enumerable.Range(0, t.Count).First(where);

    /// <summary>
    /// The kept rows are collected with ToList before the table is cleared, because the conditions
    /// read the same table by row index; evaluated later they would find it empty.
    /// </summary>
    private static void RemoveWhere(Table t, Func<int, bool> where)
    {
        var keep = Enumerable.Range(0, t.Count).Where(r => !where(r)).Select(r => t.Rows[r]).ToList();
        t.Rows.Clear();
        t.Rows.AddRange(keep);
    }

    /// <summary>
    /// Maps a case name to its change and to a part of the message it must cause. Changes address
    /// shipped rows by position, so reordering the content can make a case break something else.
    /// For example, "weapon level missing" removes row 5, which holds level 6, and level 7 moves
    /// into its place; "weapon table too short" takes 8 rows from 1963 and leaves 1955.
    /// </summary>
    private static readonly Dictionary<string, (Break change, string expected)> Cases = new()
    {
        ["weapon groups out of walk order"] = (t =>
        {
            // Rows 0 to 4 become group 1 and rows 5 to 9 group 0, so group 1 comes first although
            // each group is still one unbroken run.
            for (var r = 0; r < 10; r++)
            {
                t["Weapon"].Set(r, "mGroup", r < 5 ? 1 : 0);
            }
        }, "collection walk"),
        ["weapon group split in two runs"] = (t => t["Weapon"].Set(7, "mGroup", 0), "second run of group 0"),
        ["weapon (grade, tier) without a gamble candidate"] = (t =>
        {
            // The flag is cleared on each weapon of grade 5 and tier 4, since a single remaining
            // candidate would satisfy the rule.
            var w = t["Weapon"];
            for (var r = 0; r < w.Count; r++)
            {
                if (w.Int(r, "mGrade") == 5 && w.Int(r, "mTier") == 4)
                {
                    w.Set(r, "mGambleFlag", false);
                }
            }
        }, "grade 5 and tier 4 has mGambleFlag"),
        ["weapon row 0 not Star1"] = (t => t["Weapon"].Set(0, "mGrade", 1), "row 0 (the tutorial's weapon)"),
        ["reinforcement item of the wrong grade"] = (t => t["Weapon"].Set(1960, "mGrade", 0), "reinforcement item row 1960"),
        ["weapon table too short"] = (t => t["Weapon"].Rows.RemoveRange(1955, 8), "at least 1963"),
        ["weapon picture the art lacks"] = (t => t["Weapon"].Set(3, "mSpriteName", "weapon_spoon_0_0"), "the art does not draw"),
        ["weapons not sorted by grade"] = (t => t["Weapon"].Set(300, "mGrade", 0), "must be sorted by grade"),
        ["weapon level missing"] = (t => t["Weapon_level"].Rows.RemoveAt(5), "level 7 where level 6 belongs"),
        ["skill tier in another order"] = (t =>
        {
            var s = t["Skill"];
            // Use type 1 is passive. The first passive skill of grade 0 tier 2 changes places with
            // the row after it, so the list keeps its members and only their order is wrong. This
            // relies on the next row belonging to the same list.
            var a = Find(s, r => s.Int(r, "mSkillGrade") == 0 && s.Int(r, "mSkillTier") == 2 && s.Int(r, "mUseType") == 1);
            (s.Rows[a], s.Rows[a + 1]) = (s.Rows[a + 1], s.Rows[a]);
        }, "grade 0 tier 2 lists its passive skills in another order"),
        ["tutorial skill row passive"] = (t => t["Skill"].Set(1470, "mUseType", 1), "row 1470"),
        ["skill list empty"] = (t => RemoveWhere(t["Skill"], r => t["Skill"].Int(r, "mSkillGrade") == 3 && t["Skill"].Int(r, "mSkillTier") == 1 && t["Skill"].Int(r, "mUseType") == 0),
            "grade 3 tier 1 has no active skills"),
        ["skill grade 7"] = (t => t["Skill"].Set(0, "mSkillGrade", 7), "grades 0-6"),
        ["element skill missing"] = (t =>
        {
            // The skills keep their rows, grade and tier and lose only type 13, so no list becomes
            // shorter and the missing element skill is the fault to find.
            var s = t["Skill"];
            for (var r = 0; r < s.Count; r++)
            {
                if (s.Int(r, "mSkillType") == 13 && s.Int(r, "mSkillGrade") == 4)
                {
                    s.Set(r, "mSkillType", 0);
                }
            }
        }, "grade 4 lacks the element skill of type 13"),
        ["rune levels out of order"] = (t => (t["Rune"].Rows[0], t["Rune"].Rows[1]) = (t["Rune"].Rows[1], t["Rune"].Rows[0]), "level 1 where level 0 belongs"),
        ["legend forge sells an ordinary weapon"] = (t => t["LegendForge"].Set(2, "nWeaponIndex", 0), "not a legend weapon"),
        ["transcend thresholds not rising"] = (t => t["LegendForge"].Set(0, "vTranscendExp3", t["LegendForge"].Int(0, "vTranscendExp2")), "transcend threshold 4"),
        ["monster of a range missing"] = (t =>
        {
            // The lower end of the first dungeon range is read before the removal, and the monster
            // with that index is taken out, which leaves the range pointing at a missing monster.
            var key = t["DungeonMonsterData"].Int(0, "MonsterIndexMin");
            RemoveWhere(t["Monster"], r => t["Monster"].Int(r, "MonsterIndex") == key);
        }, "is not in the Monster table"),
        ["range drawn from one atlas"] = (t =>
        {
            // Gives each monster of the first range, both ends included, the same prefab. The
            // monsters all still exist, so the rule broken is the one about drawing from more than
            // one atlas.
            var d = t["DungeonMonsterData"];
            var m = t["Monster"];
            for (var r = 0; r < m.Count; r++)
            {
                var k = m.Int(r, "MonsterIndex");
                if (k >= d.Int(0, "MonsterIndexMin") && k <= d.Int(0, "MonsterIndexMax"))
                {
                    m.Set(r, "PrefabName", "Monster5");
                }
            }
        }, "draws from one atlas only"),
        ["dragon of an element missing"] = (t => RemoveWhere(t["Monster"], r => t["Monster"].Str(r, "PrefabSkinName") == "monster100_4"), "no dragon of element 4"),
        ["floors not a multiple of ten"] = (t => t["DungeonMonsterData"].Rows.RemoveAt(3), "dungeon type 0 has 1999 floors"),
        ["boss floor without a limit"] = (t => t["DungeonMonsterData"].Set(9, "LimitTime", 0), "limit time above 0"),
        ["normal dungeon 3 floor not a boss"] = (t => t["DungeonMonsterData"].Set(Find(t["DungeonMonsterData"], r => t["DungeonMonsterData"].Int(r, "mDungeonType") == 2), "isBoss", 0),
            "every floor of NormalDungeon3"),
        ["weekly dungeon missing"] = (t => RemoveWhere(t["WeekDungeon"], r => t["WeekDungeon"].Int(r, "mDungeonType") == 9), "weekly dungeon type 9 is missing"),
        ["fire dungeon shorter than another"] = (t => t["WeekDungeon"].Rows.RemoveAt(0), "FireDungeon, the fallback"),
        ["treasure floor without a star percent"] = (t => t["TreasureDungeon"].Set(0, "nRewardStar3Percent", 0), "positive 3-star"),
        ["treasure floors too few"] = (t => RemoveWhere(t["TreasureDungeon"], r => t["TreasureDungeon"].Int(r, "nFloor") >= 90), "at least 100"),
        ["world rune percents with a gap"] = (t => t["WorldMap"].Set(0, "vRunePer3", 5), "filled in order"),
        ["world rune index shifted"] = (t => t["WorldMap"].Set(0, "vRuneIndex0", 0), "rune index 0 must be 1"),
        ["world stage without a boss"] = (t => t["WorldDungeon"].Set(t["WorldDungeon"].Count - 1, "bisBoss", 0), "must end in a boss"),
        ["world map short of a stage"] = (t => t["WorldMap"].Rows.RemoveAt(599), "exactly 3 difficulties"),
        ["world reward repeated"] = (t => t["WorldReward"].Set(1, "nWorld", 0), "repeated"),
        ["dragon skill 0 missing"] = (t => RemoveWhere(t["DragonRaid"], r => t["DragonRaid"].Int(r, "eDragonSkillType") == 0), "8 dragon skills"),
        ["drop rows not covering the floors"] = (t => t["DungeonDropPer"].Set(2, "nFloor", 1900), "must cover all 2000 floors"),
        ["building twice"] = (t => t["Village"].Set(1, "mBuildingType", 0), "one row per building"),
        ["ability in the wrong building"] = (t => t["VillageAbility"].Set(1, "mBuildingType", 2), "ability 1 belongs to building 1"),
        ["heroes out of order"] = (t => (t["VillageHero"].Rows[0], t["VillageHero"].Rows[1]) = (t["VillageHero"].Rows[1], t["VillageHero"].Rows[0]), "must be hero 0 of dungeon 0"),
        ["job portrait overlapping the heroes'"] = (t => t["VillageHeroJob"].Set(1, "nHeroSpriteIndex", 1), "sprite index must be 2"),
        ["no job open at 1000 village points"] = (t =>
        {
            // Rows 1 to 23 are the regular jobs; row 0 is the empty job and stays as it is. At a
            // cost of 5000 none of them can be opened with 1000 points.
            for (var r = 1; r <= 23; r++)
            {
                t["VillageHeroJob"].Set(r, "mNeedVillageCost", 5000);
            }
        }, "1000 village points"),
        ["the cheap jobs bought with magic stones"] = (t =>
        {
            // The costs stay the same here and only the currency of the jobs up to 1000 changes.
            // The expected message is that of the case before, because a cheap job counts only if
            // village points buy it.
            for (var r = 1; r <= 23; r++)
            {
                if (t["VillageHeroJob"].Int(r, "mNeedVillageCost") <= 1000)
                {
                    t["VillageHeroJob"].Set(r, "mOpenType", 1);
                }
            }
        }, "1000 village points"),
        ["job 0 with an ability"] = (t => t["VillageHeroJob"].Set(0, "mAbility1Value", 5), "job 0 is the empty job"),
        ["item store keys with a gap"] = (t => t["ItemStore"].Set(5, "Key", 99), "keys must be exactly"),
        ["item store powder row paid in stones"] = (t => t["ItemStore"].Set(3, "nPaymentType", 1), "row 3 is a magic-powder row"),
        ["item store without an inventory row"] = (t =>
        {
            var s = t["ItemStore"];
            // Turns the first row of product type 9 into type 7, so the store keeps its number of
            // rows but lacks that product.
            s.Set(Find(s, r => s.Int(r, "nProductType") == 9), "nProductType", 7);
        }, "product type 9"),
        ["ticket store powder row paid in stones"] = (t => t["TicketStore"].Set(2, "nPaymentType", 1), "rows 2, 5, 8 and 11"),
        ["item store row in a currency the store does not take"] = (t => t["ItemStore"].Set(5, "nPaymentType", 3), "row 5 is paid in currency 3"),
        ["ticket store row with a price below zero"] = (t => t["TicketStore"].Set(4, "nCost", -30), "row 4 has a price below zero"),
        ["package 4 authored"] = (t => t["PackageStore"].Add(("Row", 99), ("nPackageNumber", 4), ("nInNumber", 0), ("nProductType", 0),
            ("strTitle", "PackageTitle_0"), ("strComment", "PackageTitle_0"), ("nMissionType", 0), ("nMissionCondition", 0), ("nGiveType", 0), ("nGiveValue", 1)),
            "exactly packages 0-3"),
        ["guide chain too short"] = (t => t["GuideMission"].Rows.RemoveRange(40, t["GuideMission"].Count - 40), "50 to 100"),
        ["achievement tiers not rising"] = (t => t["Achievement"].Set(1, "nRewardCondition", t["Achievement"].Int(0, "nRewardCondition")), "above the tier before"),
        ["magic-stone store short"] = (t => t["MagicStoneStore"].Rows.RemoveAt(12), "13 are needed"),
        ["attendance short"] = (t => t["DailyReward"].Rows.RemoveAt(27), "27 days"),
        ["attendance day that gives nothing"] = (t => t["DailyReward"].Set(3, "ProductType", 35), "not one the calendar gives"),
        ["guide reward the claim cannot give"] = (t => t["GuideMission"].Set(0, "eRewardType", 42), "not one the guide's claim gives"),
        ["a table missing"] = (t => t.Remove("GambleStore"), "GambleStore: the table is missing"),
    };

    /// <summary>
    /// Only the names are handed to xUnit, as strings can be listed and shown as separate tests;
    /// the change itself is looked up inside the test.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    /// <summary>
    /// Both levels are new: the dictionary, so that a case can remove a whole table, and each
    /// table, so that edited rows do not reach the loaded data. Ordinal keys make table names match
    /// exactly, including case.
    /// </summary>
    private static Dictionary<string, Table> Copy() =>
        ShippedContentTests.Shipped.Tables.ToDictionary(kv => kv.Key, kv => kv.Value.Clone(), StringComparer.Ordinal);

    [Fact]
    public void The_shipped_tables_pass()
    {
        var keys = ShippedContentTests.Shipped.Texts.Keys.ToHashSet(StringComparer.Ordinal);
        // The text keys are passed along, so this also covers the references from tables to texts.
        Assert.Empty(TableValidator.Validate(ShippedContentTests.Shipped.Tables, keys));
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_broken_table_is_reported(string name)
    {
        var (change, expected) = Cases[name];
        var tables = Copy();
        change(tables);
        // The cases are about table rules, so no set of text keys is given; missing keys have a
        // test of their own below.
        var errors = TableValidator.Validate(tables, null);
        // One change can break several rules, so it is enough that one error has the expected
        // words. On failure the first ten errors are shown, which tells whether the message was
        // reworded or the change hit another rule.
        Assert.True(errors.Any(e => e.Contains(expected, StringComparison.Ordinal)),
            $"expected an error containing \"{expected}\", got:\n{string.Join("\n", errors.Take(10))}");
    }

    [Fact]
    public void A_text_key_that_the_texts_lack_is_reported()
    {
        // The tables stay unchanged and one key that VillageHeroJob uses is held back, so the
        // error must name both the table and the key.
        var keys = ShippedContentTests.Shipped.Texts.Keys.Where(k => k != "JobName_3").ToHashSet(StringComparer.Ordinal);
        var errors = TableValidator.Validate(ShippedContentTests.Shipped.Tables, keys);
        Assert.Contains(errors, e => e.Contains("VillageHeroJob") && e.Contains("JobName_3"));
    }

    [Fact]
    public void Broken_texts_are_reported()
    {
        // Row 0 has {0} in each language but JP, which gives the placeholder error. Row 1 uses key
        // A again and leaves US empty; it has no placeholders at all, so it adds nothing to the
        // first error.
        var text = new Table(Schemas.Text);
        text.Add(("Row", 0), ("Key", "A"), ("KR", "가 {0}"), ("US", "a {0}"), ("JP", "あ"), ("TW", "甲 {0}"), ("CN", "甲 {0}"));
        text.Add(("Row", 1), ("Key", "A"), ("KR", "가"), ("US", ""), ("JP", "あ"), ("TW", "甲"), ("CN", "甲"));
        var errors = TextsModule.Validate(text);
        Assert.Contains(errors, e => e.Contains("placeholders") && e.Contains("JP"));
        Assert.Contains(errors, e => e.Contains("repeated key"));
        Assert.Contains(errors, e => e.Contains("empty in US"));
    }

    [Fact]
    public void A_file_that_does_not_match_its_layout_is_reported()
    {
        var good = ShippedContentTests.Shipped.Tables["Village"].ToBytes();
        var dir = Path.Combine(Path.GetTempPath(), "vornish-layout-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Data"));
        try
        {
            // Three different faults in one folder: Village has four bytes too many, DailyReward
            // lacks its last three and so stops inside a row, and Rune is not written at all.
            File.WriteAllBytes(Path.Combine(dir, "Data", "Village"), [.. good, 0, 0, 0, 0]);
            File.WriteAllBytes(Path.Combine(dir, "Data", "DailyReward"), ShippedContentTests.Shipped.Tables["DailyReward"].ToBytes()[..^3]);
            // Errors are collected rather than thrown, so a bad file does not keep the others from
            // being reported.
            TablesModule.ReadBuilt(dir, [Schemas.Village, Schemas.DailyReward, Schemas.Rune], out var errors);
            Assert.Contains(errors, e => e.Contains("4 bytes after the last row"));
            Assert.Contains(errors, e => e.StartsWith("DailyReward") && e.Contains("ends inside row"));
            Assert.Contains(errors, e => e.Contains("Data/Rune is missing"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Authored_tables_must_name_their_columns_in_file_order()
    {
        var path = Path.Combine(Path.GetTempPath(), "vornish-tsv-" + Guid.NewGuid().ToString("N") + ".tsv");
        try
        {
            // The names are right but two columns have changed places. Read by position, the
            // values would land in the wrong fields without notice, so the reader must refuse the
            // header.
            File.WriteAllText(path, "Row\tProductValue\tProductType\n0\t1\t2\n");
            Assert.Contains("in file order", Assert.Throws<InvalidDataException>(() => Tsv.Read(Schemas.DailyReward, path)).Message);
            File.WriteAllText(path, "Row\tProductType\tProductValue\n0\tgold\t2\n");
            Assert.Contains("cannot read \"gold\"", Assert.Throws<InvalidDataException>(() => Tsv.Read(Schemas.DailyReward, path)).Message);
            // The accepted form: a comment line before the header is skipped, and ProductValue is
            // 2, the third field of the row.
            File.WriteAllText(path, "# comment\nRow\tProductType\tProductValue\n0\t1\t2\n");
            Assert.Equal(2, Tsv.Read(Schemas.DailyReward, path).Int(0, "ProductValue"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_broken_authored_row_is_told_by_its_own_line_and_column_instead_of_an_unhandled_exception()
    {
        var path = Path.Combine(Path.GetTempPath(), "vornish-tsv-" + Guid.NewGuid().ToString("N") + ".tsv");
        try
        {
            // the comment and the header come before the rows: the bad row is line 4 of the file
            foreach (var (value, column) in new[] { ("gold", "ProductValue"), ("99999999999", "ProductValue"), ("-3000000000", "ProductValue") })
            {
                File.WriteAllText(path, $"# 28 days\nRow\tProductType\tProductValue\n0\t1\t2\n1\t1\t{value}\n");
                var e = Assert.Throws<InvalidDataException>(() => Tsv.Read(Schemas.DailyReward, path));
                // The line number is that of the file, with comment and header counted: comment 1,
                // header 2, good row 3, bad row 4.
                Assert.Contains($"{path}:4: column {column} cannot read \"{value}\"", e.Message);
            }
            // a float whose thousandths pass the 32 bits of the file
            var village = string.Join('\t', Schemas.Village.Columns.Select(c => c.Name));
            File.WriteAllText(path, $"{village}\n0\t0\tT\tC\t100\t60\t60\t60\t120\t9999999\t500\n");
            Assert.Contains($"{path}:2: column mExpPerMagicStone cannot read \"9999999\"",
                Assert.Throws<InvalidDataException>(() => Tsv.Read(Schemas.Village, path)).Message);
        }
        finally
        {
            File.Delete(path);
        }
        // The finally block has just deleted the file, so the same path now tests a missing one.
        // This must stay after the block; a missing table is an InvalidDataException too, and
        // callers need to handle only one type.
        Assert.Contains("is missing", Assert.Throws<InvalidDataException>(() => Tsv.Read(Schemas.DailyReward, path)).Message);
    }
}
