/*
 * Runs a fixed series of checks over a set of tables and returns the problems as text lines; an
 * empty list means that the checks found none. Validate builds a new instance per call, and Run
 * first reports absent tables, then hands the checks one by one to Rule, which turns common lookup
 * and cast errors into a message so that the next check still runs. The checks read cells through
 * Table's getters and add to one shared error list. Much of what they enforce is position: row
 * numbers, runs of equal values and counts from zero carry meaning, so sorting or inserting rows
 * can break a table.
 */
using Vornish.Content.Shared;

namespace Vornish.Content.Tables;

/// <summary>
/// Checks the rules that the game's readers and later features rely on. Reports problems as
/// messages and never throws for bad content.
/// </summary>
public sealed class TableValidator
{
    /// <summary>
    /// With ReinforceItemCount this marks rows 1956 to 1962, one reinforcement item for each grade
    /// from 0 to 6. These are row positions, so rows inserted earlier in the table would push the
    /// items out of place.
    /// </summary>
    public const int ReinforceItemStart = 1956;
    public const int ReinforceItemCount = 7;
    /// <summary>
    /// A zero-based row position, so the Skill table needs at least 1471 rows.
    /// </summary>
    public const int TutorialSkillRow = 1470;
    public const int TutorialWeaponGrade = 1;

    /// <summary>
    /// Keyed by schema name, for example "DungeonMonsterData", not by the field names in Schemas.
    /// </summary>
    private readonly IReadOnlyDictionary<string, Table> _tables;
    /// <summary>
    /// Null means that no text keys were given, and Run then leaves out the text check.
    /// </summary>
    private readonly ISet<string>? _textKeys;
    private readonly List<string> _errors = [];

    private TableValidator(IReadOnlyDictionary<string, Table> tables, ISet<string>? textKeys)
    {
        _tables = tables;
        _textKeys = textKeys;
    }

    /// <summary>Validates the tables; with text keys also checks that every text key they name exists.</summary>
    public static IReadOnlyList<string> Validate(IReadOnlyDictionary<string, Table> tables, ISet<string>? textKeys)
    {
        // A new instance for each call keeps messages of one run out of the next.
        var v = new TableValidator(tables, textKeys);
        v.Run();
        return v._errors;
    }

    private void Error(string table, string message) => _errors.Add($"{table}: {message}");

    /// <summary>
    /// Absent tables are reported here once, so the checks themselves return quietly when Has
    /// fails. A check that needs two tables is skipped when either is absent: without Weapon,
    /// LegendForge is not checked at all. WorldDungeon has no entry of its own below, because
    /// CheckWorld and CheckMonsters read it.
    /// </summary>
    private void Run()
    {
        foreach (var schema in Schemas.DesignTables)
        {
            if (!_tables.ContainsKey(schema.Name))
            {
                Error(schema.Name, "the table is missing");
            }
        }
        Rule("Weapon", CheckWeapon);
        Rule("Weapon_level", CheckWeaponLevel);
        Rule("Skill", CheckSkill);
        Rule("Rune", CheckRune);
        Rule("LegendForge", CheckLegendForge);
        Rule("DungeonMonsterData", CheckDungeonMonster);
        Rule("WeekDungeon", CheckWeekly);
        Rule("TreasureDungeon", CheckTreasure);
        Rule("WorldMap", CheckWorld);
        Rule("WorldReward", CheckWorldReward);
        Rule("DragonRaid", CheckDragonRaid);
        Rule("DungeonDropPer", CheckDropPer);
        Rule("Monster", CheckMonsters);
        Rule("Village", CheckVillage);
        Rule("VillageAbility", CheckVillageAbility);
        Rule("VillageHero", CheckHeroes);
        Rule("VillageHeroJob", CheckJobs);
        Rule("ItemStore", CheckItemStore);
        Rule("TicketStore", CheckTicketStore);
        // Equal limits ask for exactly 13 rows; int.MaxValue in the next call means no upper
        // limit.
        Rule("MagicStoneStore", () => KeysZeroToN("MagicStoneStore", "nIndex", 13, 13));
        Rule("GambleStore", () => KeysZeroToN("GambleStore", "Key", 1, int.MaxValue));
        Rule("PackageStore", CheckPackages);
        Rule("DailyReward", CheckDailyReward);
        Rule("GuideMission", CheckGuideMission);
        Rule("Achievement", CheckAchievements);
        Rule("Google_Achievement", CheckGoogleAchievements);
        if (_textKeys is not null)
        {
            Rule("Text", CheckTextKeys);
        }
    }

    /// <summary>
    /// The table name only labels the message about an exception. An exception ends that one check,
    /// keeps the errors it had already added and lets the next check run. The four types cover an
    /// unknown column, a cell of the wrong type, a row outside the table
    /// (ArgumentOutOfRangeException is an ArgumentException) and invalid sequence operations; other
    /// types go on to the caller.
    /// </summary>
    private void Rule(string table, Action check)
    {
        try
        {
            check();
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidCastException or ArgumentException or InvalidOperationException)
        {
            Error(table, "could not be checked: " + e.Message);
        }
    }

    /// <summary>
    /// True when all the named tables are present. Checks ask this before they call T, which throws
    /// for an absent table.
    /// </summary>
    private bool Has(params string[] names)
    {
        return names.All(_tables.ContainsKey);
    }

    private Table T(string name) => _tables[name];

    // ---------------------------------------------------------------- weapons

    private void CheckWeapon()
    {
        if (!Has("Weapon"))
        {
            return;
        }
        var w = T("Weapon");
        // That is 1956 + 7 = 1963 rows. A shorter table is still checked row by row below, so its
        // other problems show in the same run.
        if (w.Count < ReinforceItemStart + ReinforceItemCount)
        {
            Error("Weapon", $"{w.Count} rows; at least {ReinforceItemStart + ReinforceItemCount} are needed (reinforcement items at rows {ReinforceItemStart}-{ReinforceItemStart + ReinforceItemCount - 1})");
        }
        var pictures = ContentNames.AllWeaponPictures().ToHashSet(StringComparer.Ordinal);
        // Starting below the lowest grade lets row 0 have any valid grade without an order error.
        var lastGrade = -1;
        var seenGroups = new HashSet<int>();
        var prevGroup = int.MinValue;
        for (var r = 0; r < w.Count; r++)
        {
            var grade = w.Int(r, "mGrade");
            var group = w.Int(r, "mGroup");
            // These rows are exempt from the sort rule, because their grades start again at 0 in
            // the middle of a table that is otherwise sorted by grade.
            var isReinforceItem = r >= ReinforceItemStart && r < ReinforceItemStart + ReinforceItemCount;
            if (w.Int(r, "mIndex") != r)
            {
                Error("Weapon", $"row {r} has index {w.Int(r, "mIndex")}; the index must be the row's position");
            }
            if (grade is < 0 or > 6 || w.Int(r, "mTier") is < 0 or > 4 || w.Int(r, "mAttributeType") is < 0 or > 6)
            {
                Error("Weapon", $"row {r} has grade {grade}, tier {w.Int(r, "mTier")}, element {w.Int(r, "mAttributeType")}; grades and elements are 0-6, tiers 0-4");
            }
            if (!isReinforceItem)
            {
                if (grade < lastGrade)
                {
                    Error("Weapon", $"row {r} (grade {grade}) follows grade {lastGrade}: rows must be sorted by grade");
                }
                // Keeping the highest grade so far means that a single low row is reported once.
                // For grades 2, 1, 2 only the middle row is an error, and the third is compared
                // with 2 again.
                lastGrade = Math.Max(lastGrade, grade);
            }
            // A change of group starts a new run, and a group that already had a run may not start
            // another. For groups 5, 5, 6, 5 the fourth row is reported.
            if (group != prevGroup)
            {
                if (!seenGroups.Add(group))
                {
                    Error("Weapon", $"row {r} starts a second run of group {group}: a group's rows must be consecutive");
                }
                prevGroup = group;
            }
            Range(w, r, "mAttMin", "mAttMax", 1);
            // Speeds are stored in thousandths, so the lowest value of 1 stands for 0.001 and in
            // effect asks for a speed above zero.
            Range(w, r, "mAttSpeedMin", "mAttSpeedMax", 1);
            Range(w, r, "mCriticalPercentMin", "mCriticalPercentMax", 0);
            Range(w, r, "mCriticalMin", "mCriticalMax", 0);
            Range(w, r, "mDurabilityMin", "mDurabilityMax", 1);
            Range(w, r, "mAttributeStoneMin", "mAttributeStoneMax", 0);
            if (!pictures.Contains(w.Str(r, "mSpriteName")))
            {
                Error("Weapon", $"row {r} names the picture \"{w.Str(r, "mSpriteName")}\", which the art does not draw");
            }
        }

        // The collection walk: per grade the first row of every run, grade by grade; its groups
        // must be 0, 1, 2, ... because the use counts are indexed by group.
        var firsts = new Dictionary<int, List<int>>();
        // Holds the group of the row before, across all grades. The reinforcement rows take part
        // in this walk too: they return to earlier grades, so each new group there is added at the
        // end of its grade's list. If grade 0 has ordinary groups 0 to 9, a grade 0 item in a
        // group of its own must be group 10, and grade 1 starts at 11.
        var prev = -1;
        for (var r = 0; r < w.Count; r++)
        {
            var grade = w.Int(r, "mGrade");
            var group = w.Int(r, "mGroup");
            // The first row of a grade is listed even if its group equals the one before. A group
            // that spans two grades thus appears twice: rows of (grade, group) (0,0) and (1,0)
            // give the walk 0, 0, and entry 1 fails.
            if (!firsts.TryGetValue(grade, out var list))
            {
                firsts[grade] = [group];
                prev = group;
            }
            else if (group != prev)
            {
                list.Add(group);
                prev = group;
            }
        }
        // Joins the lists from grade 0 to 6. A grade with no rows adds nothing, and rows with a
        // grade outside the range, reported above, are left out.
        var walk = Enumerable.Range(0, 7).SelectMany(g => firsts.TryGetValue(g, out var l) ? l : []).ToList();
        for (var i = 0; i < walk.Count; i++)
        {
            if (walk[i] != i)
            {
                // Stops at the first mismatch, because one missing or extra group shifts each
                // later entry and would flood the list.
                Error("Weapon", $"entry {i} of the collection walk is group {walk[i]}; groups must be numbered 0, 1, 2, ... in walk order");
                break;
            }
        }

        // Every (grade, tier) that a creation path draws needs a candidate with the path's flag.
        var drawable = new HashSet<(string, int, int)>();
        // One pass collects each flag, grade and tier combination that some row offers, so the
        // loops below need only set lookups.
        for (var r = 0; r < w.Count; r++)
        {
            foreach (var flag in new[] { "mGambleFlag", "mMixFlag", "mDropFlag" })
            {
                if (w.Bool(r, flag))
                {
                    drawable.Add((flag, w.Int(r, "mGrade"), w.Int(r, "mTier")));
                }
            }
        }
        // Gambles and mixes are checked for 7 grades x 5 tiers, which is 35 combinations each, and
        // drops for grades 0 to 2, which is 15. Clearing a flag on the last row of a combination
        // brings the error.
        foreach (var (flag, grades) in new[] { ("mGambleFlag", 7), ("mMixFlag", 7), ("mDropFlag", 3) })
        {
            for (var g = 0; g < grades; g++)
            {
                for (var t = 0; t < 5; t++)
                {
                    if (!drawable.Contains((flag, g, t)))
                    {
                        Error("Weapon", $"no template of grade {g} and tier {t} has {flag}: the weapon roll would never end");
                    }
                }
            }
        }

        // An empty table has no row 0 to read; its size has been reported already.
        if (w.Count > 0)
        {
            // The sell and disassemble flags need not be set, but they must agree: both on or both
            // off.
            if (w.Int(0, "mGrade") != 0 || w.Bool(0, "mLegendFlag") || w.Bool(0, "mSellFlag") != w.Bool(0, "mDisassembleFlag"))
            {
                Error("Weapon", "row 0 (the tutorial's weapon) must be an ordinary Star1 weapon, which reaches +3");
            }
        }
        // The second condition stops at the end of a short table. With 1958 rows just the items at
        // 1956 and 1957 are read, and the missing ones are covered by the row count error.
        for (var i = 0; i < ReinforceItemCount && ReinforceItemStart + i < w.Count; i++)
        {
            var r = ReinforceItemStart + i;
            if (w.Int(r, "mGrade") != i)
            {
                Error("Weapon", $"reinforcement item row {r} has grade {w.Int(r, "mGrade")}; the item of {i + 1} stars has grade {i}");
            }
            if (w.Bool(r, "mGambleFlag") || w.Bool(r, "mMixFlag") || w.Bool(r, "mDropFlag") || w.Bool(r, "mLegendFlag"))
            {
                Error("Weapon", $"reinforcement item row {r} must not be drawn by gambles, mixes or drops");
            }
        }
    }

    /// <summary>
    /// Passes when lowest &lt;= min &lt;= max, so a range of one value is valid. Cells are compared
    /// as stored, which for float columns means in thousandths: lowest has to be given in the same
    /// unit.
    /// </summary>
    private void Range(Table t, int r, string min, string max, int lowest)
    {
        var a = t.Int(r, min);
        var b = t.Int(r, max);
        if (a > b || a < lowest)
        {
            Error(t.Name, $"row {r}: {min} {a} and {max} {b} are not a range from {lowest} up");
        }
    }

    private void CheckWeaponLevel()
    {
        if (!Has("Weapon_level"))
        {
            return;
        }
        var t = T("Weapon_level");
        // Maps a grade to the level that its next row must have. A grade not seen yet expects
        // level 1.
        var next = new Dictionary<int, int>();
        var prevGrade = -1;
        var done = new HashSet<int>();
        for (var r = 0; r < t.Count; r++)
        {
            var g = t.Int(r, "Grade");
            if (g != prevGrade)
            {
                // Add fails when the grade had a run earlier, so grades 0, 0, 1, 0 report row 3.
                if (!done.Add(g))
                {
                    Error("Weapon_level", $"row {r}: grade {g} starts a second run; a grade's levels must be one run");
                }
                prevGrade = g;
            }
            var expected = next.GetValueOrDefault(g, 1);
            if (t.Int(r, "mLevel") != expected)
            {
                Error("Weapon_level", $"row {r}: grade {g} level {t.Int(r, "mLevel")} where level {expected} belongs (levels are positions + 1)");
            }
            // Moves on by position, whatever the row said, so that one wrong number gives one
            // message. Levels 1, 2, 4, 4 report the third row alone, since the fourth is indeed
            // where level 4 belongs.
            next[g] = expected + 1;
            if (t.Int(r, "mExp") <= 0)
            {
                Error("Weapon_level", $"row {r}: experience {t.Int(r, "mExp")} must be positive");
            }
        }
        for (var g = 0; g < 7; g++)
        {
            // The next expected level minus 1 is the number of rows of the grade. A grade with 39
            // rows expects 40 next and fails; 40 rows pass.
            if (next.GetValueOrDefault(g, 1) - 1 < 40)
            {
                Error("Weapon_level", $"grade {g} has {next.GetValueOrDefault(g, 1) - 1} levels; 40 are needed (30 and the transcend levels)");
            }
        }
    }

    private void CheckSkill()
    {
        if (!Has("Skill"))
        {
            return;
        }
        var s = T("Skill");
        // Holds row numbers in table order for each grade, tier and use type. The position within
        // a list matters, because the checks below match skills between tiers by it.
        var lists = new Dictionary<(int g, int t, int u), List<int>>();
        var images = Enumerable.Range(0, ContentNames.SkillImageCount).Select(ContentNames.SkillImage).ToHashSet(StringComparer.Ordinal);
        for (var r = 0; r < s.Count; r++)
        {
            var g = s.Int(r, "mSkillGrade");
            var tier = s.Int(r, "mSkillTier");
            var use = s.Int(r, "mUseType");
            if (g is < 0 or > 6 || tier is < 0 or > 4 || use is < 0 or > 1)
            {
                Error("Skill", $"row {r}: grade {g}, tier {tier}, use type {use}; grades 0-6, tiers 0-4 and use types 0-1 only");
                // A row with a bad key goes into no list and gets no further checks, so the lists
                // hold valid keys only.
                continue;
            }
            if (!lists.TryGetValue((g, tier, use), out var list))
            {
                lists[(g, tier, use)] = list = [];
            }
            list.Add(r);
            var type = s.Int(r, "mSkillType");
            // Use type 1 is passive and takes skill types 0 to 23; use type 0 is active and takes
            // 24 to 46 or 100 to 114. Type 50 fits neither.
            var valid = use == 1 ? type is >= 0 and <= 23 : type is (>= 24 and <= 46) or (>= 100 and <= 114);
            if (!valid)
            {
                Error("Skill", $"row {r}: skill type {type} does not fit use type {use}");
            }
            if (s.Milli(r, "mAbilityPercentMin") > s.Milli(r, "mAbilityPercentMax"))
            {
                Error("Skill", $"row {r}: ability minimum above maximum");
            }
            // The cells are thousandths, so a whole number divides by 1000: 3000 (3.0) passes and
            // 2500 (2.5) is reported.
            if (type is >= 109 and <= 114 && (s.Milli(r, "mAbilityPercentMin") % 1000 != 0 || s.Milli(r, "mAbilityPercentMax") % 1000 != 0))
            {
                Error("Skill", $"row {r}: skill type {type} rolls a whole number; its ability range must be whole");
            }
            if (!images.Contains(s.Str(r, "mImageName")))
            {
                Error("Skill", $"row {r} names the picture \"{s.Str(r, "mImageName")}\", which the art does not draw");
            }
        }
        (int, int)[] Sequence(List<int> rows) => rows.Select(r => (s.Int(r, "mSkillType"), s.Int(r, "mTargetType"))).ToArray();
        // For each grade and use type, tier 0 is the reference list. The other tiers must repeat
        // its sequence of skill type and target type, while their values and costs may differ.
        for (var g = 0; g < 7; g++)
        {
            for (var use = 0; use < 2; use++)
            {
                // Weapons draw skill tiers 0-3; a saved skill is found again in tier 0 by position.
                for (var tier = 0; tier < 4; tier++)
                {
                    // Tier 4 is not demanded here; if it has rows, they are still compared with
                    // tier 0 below.
                    if (!lists.ContainsKey((g, tier, use)))
                    {
                        Error("Skill", $"grade {g} tier {tier} has no {(use == 0 ? "active" : "passive")} skills");
                    }
                }
                // With no tier 0 list there is nothing to compare with, and the loop above has
                // just reported its absence.
                if (!lists.TryGetValue((g, 0, use), out var baseList))
                {
                    continue;
                }
                var baseSeq = Sequence(baseList);
                for (var tier = 1; tier < 5; tier++)
                {
                    // SequenceEqual also fails on different lengths, so a skill added to one tier
                    // must be added to each other tier present, at the same position.
                    if (lists.TryGetValue((g, tier, use), out var other) && !Sequence(other).SequenceEqual(baseSeq))
                    {
                        Error("Skill", $"grade {g} tier {tier} lists its {(use == 0 ? "active" : "passive")} skills in another order than tier 0");
                    }
                }
                var types = baseSeq.Select(x => x.Item1).ToHashSet();
                // The seven element skills are types 9 to 15 for passive skills and 32 to 38 for
                // active ones. Looking at tier 0 is enough, as the other tiers must match it.
                var elementTypes = use == 1 ? Enumerable.Range(9, 7) : Enumerable.Range(32, 7);
                foreach (var e in elementTypes.Where(e => !types.Contains(e)))
                {
                    Error("Skill", $"grade {g} lacks the element skill of type {e}");
                }
            }
        }
        if (s.Count <= TutorialSkillRow)
        {
            Error("Skill", $"{s.Count} rows; row {TutorialSkillRow} (the tutorial's re-roll) must exist");
        }
        else
        {
            var r = TutorialSkillRow;
            var g = s.Int(r, "mSkillGrade");
            // Use type 0 is active. If this fails, the position test is skipped, since it looks
            // only in the lists of active skills.
            if (s.Int(r, "mUseType") != 0 || g != TutorialWeaponGrade)
            {
                Error("Skill", $"row {r} must be an active skill of grade {TutorialWeaponGrade} (the tutorial weapon's)");
            }
            else if (lists.TryGetValue((g, s.Int(r, "mSkillTier"), 0), out var list) && lists.TryGetValue((g, 0, 0), out var tier0))
            {
                // If the row is third in its own list, order is 2 and the third row of tier 0 must
                // have the same skill type. IndexOf always finds the row here: one that failed the
                // range check has no list under its key, so the condition above would not hold. A
                // row that is itself in tier 0 passes by comparing with itself.
                var order = list.IndexOf(r);
                if (order >= tier0.Count || s.Int(tier0[order], "mSkillType") != s.Int(r, "mSkillType"))
                {
                    Error("Skill", $"row {r}'s position {order} does not name the same skill in tier 0, where a reload finds it");
                }
            }
        }
    }

    private void CheckRune()
    {
        if (!Has("Rune"))
        {
            return;
        }
        var t = T("Rune");
        if (t.Count != 600)
        {
            Error("Rune", $"{t.Count} rows; 6 shapes x 100 levels are needed");
        }
        // The level that the next row of each shape must have. Levels start at 0 here, unlike
        // those of Weapon_level, which start at 1.
        var next = new int[6];
        for (var r = 0; r < t.Count; r++)
        {
            var shape = t.Int(r, "eRuneType");
            if (t.Int(r, "nIndex") != r)
            {
                Error("Rune", $"row {r} has index {t.Int(r, "nIndex")}; the index must be the position");
            }
            if (shape is < 0 or > 5)
            {
                Error("Rune", $"row {r}: shape {shape} is not 0-5");
                // Skipping the row also protects next, which has just six entries.
                continue;
            }
            // Rows of different shapes may be mixed, as long as each shape counts up by itself:
            // shapes 0, 1, 0, 1 with levels 0, 0, 1, 1 pass this test.
            if (t.Int(r, "nRuneReinforce") != next[shape])
            {
                Error("Rune", $"row {r}: shape {shape} level {t.Int(r, "nRuneReinforce")} where level {next[shape]} belongs");
            }
            next[shape]++;
        }
        // After the loop next holds the number of rows per shape. This finds a shape that is short
        // even when the total of 600 is right, such as 99 rows of one and 101 of another.
        for (var shape = 0; shape < 6; shape++)
        {
            if (next[shape] != 100)
            {
                Error("Rune", $"shape {shape} has {next[shape]} levels; 100 (0-99) are needed");
            }
        }
    }

    private void CheckLegendForge()
    {
        if (!Has("LegendForge", "Weapon"))
        {
            return;
        }
        var t = T("LegendForge");
        var w = T("Weapon");
        // Collected before the main loop so that a condition may refer to a weapon sold by a later
        // entry.
        var forged = Enumerable.Range(0, t.Count).Select(r => t.Int(r, "nWeaponIndex")).ToHashSet();
        if (t.Count == 0)
        {
            Error("LegendForge", "the forge has no entries");
        }
        for (var r = 0; r < t.Count; r++)
        {
            var weapon = t.Int(r, "nWeaponIndex");
            // The bounds are tested first, because Bool on a row outside the table would throw and
            // end the whole check.
            if (weapon < 0 || weapon >= w.Count || !w.Bool(weapon, "mLegendFlag"))
            {
                Error("LegendForge", $"entry {r} sells weapon row {weapon}, which is not a legend weapon");
            }
            // Starting at 0 makes the first threshold positive, and each later one must be
            // strictly higher. Thresholds 10, 25, 25 report the third, and the break leaves the
            // rest of that entry's thresholds unread.
            var prev = 0;
            for (var i = 0; i < 9; i++)
            {
                var v = t.Int(r, $"vTranscendExp{i}");
                if (v <= prev)
                {
                    Error("LegendForge", $"entry {r}: transcend threshold {i + 1} ({v}) must be above the one before ({prev}) and above 0");
                    break;
                }
                prev = v;
            }
            for (var c = 1; c <= 3; c++)
            {
                var kind = t.Int(r, $"eOpenType{c}");
                var target = t.Int(r, $"nTarget{c}");
                var value = t.Int(r, $"nConditionValue{c}");
                // An unused condition is marked by value -1 together with target 0. Target 0 with
                // another value is a real reference to weapon row 0, which the forge must then
                // sell. The kind must be 0 or 1 even for an unused condition.
                var empty = value == -1 && target == 0;
                if (kind is not (0 or 1))
                {
                    Error("LegendForge", $"entry {r} condition {c}: kind {kind} never holds");
                }
                else if (!empty && !forged.Contains(target))
                {
                    Error("LegendForge", $"entry {r} condition {c} counts weapon {target}, which the forge does not track");
                }
            }
        }
    }

    // ---------------------------------------------------------------- dungeons

    private static readonly Dictionary<int, int> MinimumFloors = new() { [0] = 2000, [1] = 1500, [2] = 1000, [3] = 500 };

    /// <summary>
    /// Counts the rows per dungeon type, one row being one floor, and compares the counts with
    /// MinimumFloors. Types 4 and 5 have no entry there, so for them any multiple of ten above zero
    /// is enough.
    /// </summary>
    private void CheckDungeonMonster()
    {
        if (!Has("DungeonMonsterData"))
        {
            return;
        }
        var t = T("DungeonMonsterData");
        var floors = new Dictionary<int, int>();
        for (var r = 0; r < t.Count; r++)
        {
            var type = t.Int(r, "mDungeonType");
            if (type is < 0 or > 5)
            {
                Error("DungeonMonsterData", $"row {r}: dungeon type {type}; only types 0-5 belong here");
                // A row of a foreign type is not counted as a floor and gets no boss checks.
                continue;
            }
            floors[type] = floors.GetValueOrDefault(type) + 1;
            var boss = t.Int(r, "isBoss") == 1;
            // Floors without a boss may have any limit time.
            if (boss && t.Int(r, "LimitTime") <= 0)
            {
                Error("DungeonMonsterData", $"row {r}: a boss floor needs a limit time above 0");
            }
            if (type == 2 && !boss)
            {
                Error("DungeonMonsterData", $"row {r}: every floor of NormalDungeon3 is a boss floor");
            }
        }
        for (var type = 0; type <= 5; type++)
        {
            var n = floors.GetValueOrDefault(type);
            if (n == 0)
            {
                Error("DungeonMonsterData", $"dungeon type {type} has no floors");
            }
            else if (n % 10 != 0)
            {
                Error("DungeonMonsterData", $"dungeon type {type} has {n} floors; a multiple of 10 is needed (the spawn draws from blocks of ten)");
            }
            // Runs beside the tests above, not instead of them: 1995 floors of type 0 fail both
            // the multiple of ten and the minimum of 2000.
            if (MinimumFloors.TryGetValue(type, out var min) && n < min)
            {
                Error("DungeonMonsterData", $"dungeon type {type} has {n} floors; at least {min} are needed");
            }
        }
    }

    private void CheckWeekly()
    {
        if (!Has("WeekDungeon"))
        {
            return;
        }
        var t = T("WeekDungeon");
        // Dungeon type, then floor, then that floor's row numbers in table order.
        var floors = new Dictionary<int, Dictionary<int, List<int>>>();
        (int type, int floor) current = (-1, -1);
        for (var r = 0; r < t.Count; r++)
        {
            var type = t.Int(r, "mDungeonType");
            var floor = t.Int(r, "nFloor");
            if (type is < 6 or > 12)
            {
                Error("WeekDungeon", $"row {r}: dungeon type {type} is not a weekly dungeon (6-12)");
                continue;
            }
            if (!floors.TryGetValue(type, out var byFloor))
            {
                floors[type] = byFloor = [];
            }
            // The floor differs from the row before yet already has rows, so its run was broken.
            // Floors 0, 0, 1, 0 of one type report the fourth row. Rows with a foreign type are
            // passed over and do not break a run.
            if ((type, floor) != current && byFloor.ContainsKey(floor))
            {
                Error("WeekDungeon", $"row {r}: the rows of type {type} floor {floor} are not consecutive");
            }
            current = (type, floor);
            if (!byFloor.TryGetValue(floor, out var rows))
            {
                byFloor[floor] = rows = [];
            }
            rows.Add(r);
        }
        for (var type = 6; type <= 12; type++)
        {
            if (!floors.TryGetValue(type, out var byFloor))
            {
                Error("WeekDungeon", $"weekly dungeon type {type} is missing");
                continue;
            }
            // Count is the number of distinct floors, so testing 0 to Count - 1 finds a gap:
            // floors 0, 1 and 3 give a count of 3, and floor 2 is missing.
            for (var f = 0; f < byFloor.Count; f++)
            {
                if (!byFloor.TryGetValue(f, out var rows))
                {
                    Error("WeekDungeon", $"type {type} lacks floor {f}: floors count from 0 without gaps");
                    continue;
                }
                // Accepts 5 to 15 rows per floor.
                if (rows.Count is < 5 or > 15)
                {
                    Error("WeekDungeon", $"type {type} floor {f} has {rows.Count} monsters; a stage has about ten");
                }
                // Looks at the last row of the floor in table order, so appending a monster after
                // the boss brings this error.
                if (t.Int(rows[^1], "bisBoss") != 1 || t.Int(rows[^1], "nLimitTime") <= 0)
                {
                    Error("WeekDungeon", $"type {type} floor {f} must end in a boss with a limit time");
                }
                // Type 6 is the fallback and must have each floor of the other types with no fewer
                // rows. Type 6 passes against itself, and if it is absent altogether this test is
                // skipped because that has been reported. Lengthening a floor of another type may
                // therefore mean lengthening it in type 6 too.
                if (floors.TryGetValue(6, out var fire) && (!fire.TryGetValue(f, out var fireRows) || fireRows.Count < rows.Count))
                {
                    Error("WeekDungeon", $"FireDungeon, the fallback, needs at least as many rows on floor {f} as type {type}");
                }
            }
        }
    }

    private void CheckTreasure()
    {
        if (!Has("TreasureDungeon"))
        {
            return;
        }
        var t = T("TreasureDungeon");
        var byFloor = new Dictionary<int, List<int>>();
        // The floor of the row before, which shows where a floor's run ends and whether it starts
        // again later.
        var prev = -1;
        for (var r = 0; r < t.Count; r++)
        {
            var f = t.Int(r, "nFloor");
            if (f != prev && byFloor.ContainsKey(f))
            {
                Error("TreasureDungeon", $"row {r}: the rows of floor {f} are not consecutive");
            }
            prev = f;
            if (!byFloor.TryGetValue(f, out var rows))
            {
                byFloor[f] = rows = [];
            }
            rows.Add(r);
        }
        if (byFloor.Count < 100)
        {
            Error("TreasureDungeon", $"{byFloor.Count} floors; at least 100 are needed");
        }
        // Same gap test as in the weekly dungeons: with 100 distinct floors, the numbers 0 to 99
        // must all be there.
        for (var f = 0; f < byFloor.Count; f++)
        {
            if (!byFloor.TryGetValue(f, out var rows))
            {
                Error("TreasureDungeon", $"floor {f} is missing: floors count from 0 without gaps");
                continue;
            }
            // The reward percents are checked on the first row of a floor alone, so moving another
            // row to the front changes which values count.
            var first = rows[0];
            if (t.Int(first, "nRewardStar3Percent") <= 0)
            {
                Error("TreasureDungeon", $"floor {f}: row 0 needs a positive 3-star reward percent");
            }
            // The 4-star and 5-star percents may be zero; the 3-star percent must be above zero by
            // the test before.
            if (new[] { "nRewardStar3Percent", "nRewardStar4Percent", "nRewardStar5Percent" }.Any(c => t.Int(first, c) < 0))
            {
                Error("TreasureDungeon", $"floor {f}: reward percents must not be negative");
            }
        }
    }

    private void CheckWorld()
    {
        if (!Has("WorldMap", "WorldDungeon"))
        {
            return;
        }
        var map = T("WorldMap");
        var mon = T("WorldDungeon");
        // 600 stages in all. An exact count is needed, so a new stage would mean changing this
        // number and the ranges below.
        if (map.Count != 3 * 10 * 20)
        {
            Error("WorldMap", $"{map.Count} stages; exactly 3 difficulties x 10 worlds x 20 stages are needed");
        }
        // The number of rows seen so far for each difficulty and world, which is also the stage
        // number the next such row must have.
        var positions = new Dictionary<(int, int), int>();
        for (var r = 0; r < map.Count; r++)
        {
            var d = map.Int(r, "eDifficulty");
            var w = map.Int(r, "nWorld");
            var s = map.Int(r, "nStage");
            if (d is < 0 or > 2 || w is < 0 or > 9 || s is < 0 or > 19)
            {
                Error("WorldMap", $"row {r}: difficulty {d}, world {w}, stage {s} is outside 3 x 10 x 20");
            }
            var pos = positions.GetValueOrDefault((d, w));
            // Worlds may be interleaved, but within one world the stages must read 0, 1, 2 and so
            // on. The count moves on even after an error, so one misnumbered row does not make the
            // later ones fail.
            if (s != pos)
            {
                Error("WorldMap", $"row {r}: stage {s} of difficulty {d} world {w} stands at position {pos}; stages must come in order");
            }
            positions[(d, w)] = pos + 1;
            if (map.Int(r, "nGoldMin") > map.Int(r, "nGoldMax") || map.Int(r, "nNeedTicket") < 0)
            {
                Error("WorldMap", $"row {r}: bad gold range or ticket count");
            }
            // Set once a slot of 0 percent is met; a positive percent after that is a gap.
            // Percents 40, 60, 0, 0 pass, while 40, 0, 60 fail at the third slot.
            var zero = false;
            var any = false;
            for (var i = 0; i < 10; i++)
            {
                // The rune indexes are fixed at 1 to 10 in slot order, so rows can differ only in
                // their percents.
                if (map.Int(r, $"vRuneIndex{i}") != i + 1)
                {
                    Error("WorldMap", $"row {r}: rune index {i} must be {i + 1}");
                }
                var per = map.Int(r, $"vRunePer{i}");
                if (per < 0 || (per > 0 && zero))
                {
                    Error("WorldMap", $"row {r}: rune percents must be filled in order (no gaps, none negative)");
                }
                // Updated after the test above, which must see the earlier slots only. A negative
                // percent sets neither flag.
                zero |= per == 0;
                any |= per > 0;
            }
            if (!any)
            {
                Error("WorldMap", $"row {r}: no rune percent is set");
            }
        }
        // Groups the monster rows by stage in table order. They need not be consecutive, but the
        // last one in the table counts as the stage's end.
        var stageRows = new Dictionary<(int, int, int), List<int>>();
        for (var r = 0; r < mon.Count; r++)
        {
            var key = (mon.Int(r, "eDifficulty"), mon.Int(r, "nWorld"), mon.Int(r, "nStage"));
            if (!stageRows.TryGetValue(key, out var list))
            {
                stageRows[key] = list = [];
            }
            list.Add(r);
        }
        // Walks the stages counted in WorldMap, so each of them needs monsters. Monster rows for a
        // stage that WorldMap does not have give no message here.
        foreach (var (d, w) in positions.Keys)
        {
            for (var s = 0; s < positions[(d, w)]; s++)
            {
                if (!stageRows.TryGetValue((d, w, s), out var rows))
                {
                    Error("WorldDungeon", $"difficulty {d} world {w} stage {s} has no monsters");
                }
                else if (mon.Int(rows[^1], "bisBoss") != 1 || mon.Int(rows[^1], "nLimitTime") <= 0)
                {
                    Error("WorldDungeon", $"difficulty {d} world {w} stage {s} must end in a boss with a limit time");
                }
            }
        }
    }

    private void CheckWorldReward()
    {
        if (!Has("WorldReward"))
        {
            return;
        }
        var t = T("WorldReward");
        var seen = new HashSet<(int, int)>();
        for (var r = 0; r < t.Count; r++)
        {
            var key = (t.Int(r, "eDifficulty"), t.Int(r, "nWorld"));
            // Add stands last, so a pair is stored only when both numbers are in range, and it
            // returns false for a repeat.
            if (key.Item1 is < 0 or > 2 || key.Item2 is < 0 or > 9 || !seen.Add(key))
            {
                Error("WorldReward", $"row {r}: difficulty {key.Item1} world {key.Item2} is outside 3 x 10 or repeated");
            }
        }
        // The set holds distinct pairs within 3 x 10, so a size of 30 means that none is missing,
        // in whatever order the rows stand.
        if (seen.Count != 30)
        {
            Error("WorldReward", $"{seen.Count} worlds rewarded; 3 difficulties x 10 worlds are needed");
        }
    }

    private void CheckDragonRaid()
    {
        if (!Has("DragonRaid"))
        {
            return;
        }
        var t = T("DragonRaid");
        var seen = new HashSet<(int, int)>();
        for (var r = 0; r < t.Count; r++)
        {
            var key = (t.Int(r, "eDifficulty"), t.Int(r, "eDragonSkillType"));
            // As in CheckWorldReward, only pairs in range reach the set. Dragon skills run from 0
            // to 7, so 24 distinct pairs mean a full 3 x 8 grid.
            if (key.Item1 is < 0 or > 2 || key.Item2 is < 0 or > 7 || !seen.Add(key))
            {
                Error("DragonRaid", $"row {r}: difficulty {key.Item1} skill {key.Item2} is outside 3 x 8 or repeated");
            }
            if (t.Int(r, "nLimitTime") <= 0)
            {
                Error("DragonRaid", $"row {r}: the dragon needs a limit time");
            }
        }
        if (seen.Count != 24)
        {
            Error("DragonRaid", $"{seen.Count} rows; 3 difficulties x 8 dragon skills (0 included) are needed");
        }
    }

    private void CheckDropPer()
    {
        if (!Has("DungeonDropPer", "DungeonMonsterData"))
        {
            return;
        }
        var t = T("DungeonDropPer");
        var dm = T("DungeonMonsterData");
        // Drop rows are needed for dungeon types 0 to 4; type 5 of DungeonMonsterData is not
        // looked at here.
        for (var type = 0; type <= 4; type++)
        {
            var rows = Enumerable.Range(0, t.Count).Where(r => t.Int(r, "DungeonType") == type).ToList();
            // One row of DungeonMonsterData is one floor, so adding floors there may call for a
            // higher last row in this table.
            var floors = Enumerable.Range(0, dm.Count).Count(r => dm.Int(r, "mDungeonType") == type);
            if (rows.Count == 0)
            {
                Error("DungeonDropPer", $"normal dungeon {type} has no drop rows");
                continue;
            }
            for (var i = 1; i < rows.Count; i++)
            {
                // Equal floors are refused as well as falling ones, and each row is compared with
                // the one before it of the same type.
                if (t.Int(rows[i], "nFloor") <= t.Int(rows[i - 1], "nFloor"))
                {
                    Error("DungeonDropPer", $"normal dungeon {type}: floors must ascend");
                }
            }
            // The floors ascend, so the last row has the highest number: a dungeon with 2000
            // floors needs a last nFloor of 2000 or more.
            if (t.Int(rows[^1], "nFloor") < floors)
            {
                Error("DungeonDropPer", $"normal dungeon {type}: the last row ({t.Int(rows[^1], "nFloor")}) must cover all {floors} floors");
            }
            foreach (var r in rows)
            {
                var w = new[] { t.Int(r, "n1Star"), t.Int(r, "n2Star"), t.Int(r, "n3Star") };
                // Single weights may be zero, but not all three. Weights 0, 0, 5 pass; 0, 0, 0 and
                // -1, 50, 51 are reported.
                if (w.Any(x => x < 0) || w.Sum() <= 0)
                {
                    Error("DungeonDropPer", $"row {r}: weights must be non-negative with a positive sum");
                }
            }
        }
    }

    private void CheckMonsters()
    {
        if (!Has("Monster"))
        {
            return;
        }
        var m = T("Monster");
        // Finds a monster's row by its MonsterIndex, which need not equal the row number. For a
        // repeated index TryAdd keeps the first row, and the range checks below use that one.
        var byKey = new Dictionary<int, int>();
        // Atlas numbers start at 1, while picture numbers within an atlas start at 0.
        var atlases = Enumerable.Range(1, ContentNames.MonsterAtlasCount).Select(ContentNames.MonsterAtlas).ToHashSet(StringComparer.Ordinal);
        for (var r = 0; r < m.Count; r++)
        {
            if (!byKey.TryAdd(m.Int(r, "MonsterIndex"), r))
            {
                Error("Monster", $"row {r} repeats monster index {m.Int(r, "MonsterIndex")}");
            }
            var atlas = m.Str(r, "PrefabName");
            var skin = m.Str(r, "PrefabSkinName");
            if (!atlases.Contains(atlas) || !SkinInAtlas(atlas, skin))
            {
                Error("Monster", $"row {r}: picture \"{skin}\" in atlas \"{atlas}\" is not one the art draws");
            }
            if (m.Int(r, "attributeType") is < 0 or > 6)
            {
                Error("Monster", $"row {r}: element {m.Int(r, "attributeType")} is not 0-6");
            }
        }
        // Each element from 0 to 6 needs one row that matches in three ways: the dragon's picture,
        // atlas 9 and the element itself.
        for (var a = 0; a < 7; a++)
        {
            var dragon = ContentNames.Dragon(a);
            if (!Enumerable.Range(0, m.Count).Any(r => m.Str(r, "PrefabSkinName") == dragon
                    && m.Str(r, "PrefabName") == ContentNames.MonsterAtlas(9) && m.Int(r, "attributeType") == a))
            {
                Error("Monster", $"no dragon of element {a} (\"{dragon}\" in atlas \"{ContentNames.MonsterAtlas(9)}\")");
            }
        }

        // Every range that a floor table draws from must be covered, with two atlases at least
        // (the spawn avoids repeating the previous monster's atlas).
        foreach (var (table, level) in new[]
                 {
                     ("DungeonMonsterData", "MonsterLevel"), ("WeekDungeon", "nMonsterLevel"), ("TreasureDungeon", "nMonsterLevel"),
                     ("WorldDungeon", "nMonsterLevel"), ("DragonRaid", "nMonsterLevel"),
                 })
        {
            // An absent table was reported by Run, and the others can still be checked.
            if (!_tables.TryGetValue(table, out var t))
            {
                continue;
            }
            var reported = 0;
            // The limit keeps one wrong monster index from filling the report. It is tested
            // between rows, so the last row read may take the number slightly above 20. Each table
            // has its own count.
            for (var r = 0; r < t.Count && reported < 20; r++)
            {
                var min = t.Int(r, "MonsterIndexMin");
                var max = t.Int(r, "MonsterIndexMax");
                if (min > max)
                {
                    Error(table, $"row {r}: monster range {min}-{max} is empty");
                    reported++;
                    continue;
                }
                var prefabs = new HashSet<string>(StringComparer.Ordinal);
                // Both ends belong to the range, and each index between them must exist, so a gap
                // in the monster numbers matters to the ranges that cross it.
                for (var k = min; k <= max; k++)
                {
                    if (!byKey.TryGetValue(k, out var mr))
                    {
                        Error(table, $"row {r}: monster {k} of range {min}-{max} is not in the Monster table");
                        reported++;
                        // The rest of the range is not read, so the atlas count below covers the
                        // monsters before the gap only.
                        break;
                    }
                    prefabs.Add(m.Str(mr, "PrefabName"));
                    // The hit points at the floor's level: 100 base, level 10 and 5 per level give
                    // 150. The cast makes the product 64-bit: level 2000 x 2,000,000 is
                    // 4,000,000,000, which an int cannot hold.
                    var hp = m.Int(mr, "Hp") + (long)t.Int(r, level) * m.Int(mr, "HpLevelPerAcc");
                    if (hp <= 0)
                    {
                        Error(table, $"row {r}: monster {k} would have {hp} hit points");
                        reported++;
                    }
                }
                // DragonRaid is exempt and may draw from a single atlas.
                if (table != "DragonRaid" && prefabs.Count < 2)
                {
                    Error(table, $"row {r}: range {min}-{max} draws from one atlas only; two are needed");
                    reported++;
                }
            }
        }
    }

    /// <summary>
    /// Finds the atlas number by its name, then tries the names of its monsters, its bosses and,
    /// for atlas 9, the seven dragons. The answer comes from the first atlas with that name; an
    /// unknown atlas name gives false.
    /// </summary>
    private static bool SkinInAtlas(string atlas, string skin)
    {
        for (var a = 1; a <= ContentNames.MonsterAtlasCount; a++)
        {
            if (ContentNames.MonsterAtlas(a) != atlas)
            {
                continue;
            }
            for (var n = 0; n < ContentNames.MonstersPerAtlas; n++)
            {
                if (skin == ContentNames.Monster(a, n))
                {
                    return true;
                }
            }
            for (var n = 0; n < ContentNames.BossesPerAtlas; n++)
            {
                if (skin == ContentNames.Boss(a, n))
                {
                    return true;
                }
            }
            return a == 9 && Enumerable.Range(0, 7).Any(e => ContentNames.Dragon(e) == skin);
        }
        return false;
    }

    // ---------------------------------------------------------------- village and heroes

    private void CheckVillage()
    {
        if (!Has("Village"))
        {
            return;
        }
        var t = T("Village");
        var types = Enumerable.Range(0, t.Count).Select(r => t.Int(r, "mBuildingType")).ToList();
        // Sorting first leaves the order of the rows free. Types 0, 1, 2, 3, 4, 5, 5 fail, because
        // 5 is repeated and 6 is missing.
        if (t.Count != 7 || !types.Order().SequenceEqual(Enumerable.Range(0, 7)))
        {
            Error("Village", "exactly one row per building 0-6 is needed");
        }
    }

    /// <summary>The building that owns each village ability (the town rules).</summary>
    public static int AbilityBuilding(int ability) => ability switch
    {
        0 or (>= 51 and <= 54) => 0,
        >= 1 and <= 7 => 1,
        >= 8 and <= 19 => 2,
        >= 20 and <= 26 => 3,
        >= 27 and <= 36 => 4,
        _ => 5,
    };

    private void CheckVillageAbility()
    {
        if (!Has("VillageAbility"))
        {
            return;
        }
        var t = T("VillageAbility");
        var seen = new HashSet<int>();
        for (var r = 0; r < t.Count; r++)
        {
            var a = t.Int(r, "mVillageAbilityType");
            // This must come before AbilityBuilding, whose last case returns 5 for anything not
            // listed. That is meant for abilities 37 to 50, but it would also accept 60 or -1.
            if (a is < 0 or > 54 || !seen.Add(a))
            {
                Error("VillageAbility", $"row {r}: ability {a} is outside 0-54 or repeated");
                continue;
            }
            if (t.Int(r, "mBuildingType") != AbilityBuilding(a))
            {
                Error("VillageAbility", $"row {r}: ability {a} belongs to building {AbilityBuilding(a)}, not {t.Int(r, "mBuildingType")}");
            }
        }
        // The set holds distinct abilities from 0 to 54, so 55 entries mean that each has its row.
        if (seen.Count != 55)
        {
            Error("VillageAbility", $"{seen.Count} abilities; one row per VillageAbilityType (55) is needed");
        }
    }

    private void CheckHeroes()
    {
        if (!Has("VillageHero"))
        {
            return;
        }
        var t = T("VillageHero");
        if (t.Count != 25)
        {
            Error("VillageHero", $"{t.Count} heroes; 25 (five per normal dungeon) are needed");
        }
        for (var r = 0; r < t.Count; r++)
        {
            // The row number fixes everything: row 13 must be hero 3 of dungeon 2, as 13 / 5 is 2
            // and 13 % 5 is 3. Rows cannot be reordered.
            if (t.Int(r, "eDungeonType") != r / 5 || t.Int(r, "nHeroOrder") != r % 5 || t.Int(r, "nIndex") != r)
            {
                Error("VillageHero", $"row {r} must be hero {r % 5} of dungeon {r / 5} with index {r}");
            }
        }
    }

    private void CheckJobs()
    {
        if (!Has("VillageHeroJob"))
        {
            return;
        }
        var t = T("VillageHeroJob");
        // Jobs may stand in any order, so the checks below go by mIndex and not by the row number.
        var keys = Enumerable.Range(0, t.Count).Select(r => t.Int(r, "mIndex")).ToList();
        if (t.Count != 29 || !keys.Order().SequenceEqual(Enumerable.Range(0, 29)))
        {
            Error("VillageHeroJob", "jobs 0-28 are needed, each once");
        }
        // One job from 1 to 23 is enough to set this, if it has open type 0 and needs 1000 points
        // or fewer; exactly 1000 counts.
        var openCheap = false;
        for (var r = 0; r < t.Count; r++)
        {
            var j = t.Int(r, "mIndex");
            // The ability cells are float thousandths read as ints, so comparing with 0 is exact
            // and even 0.001 is reported.
            if (j == 0
                && (t.Int(r, "mAbility1Value") != 0 || t.Int(r, "mAbility2Value") != 0 || t.Int(r, "mAbility1Acc") != 0
                    || t.Int(r, "mAbility2Acc") != 0 || t.Int(r, "mReinforceCost") != 0 || t.Int(r, "mOpenCost") != 0))
            {
                Error("VillageHeroJob", "job 0 is the empty job: no ability values and no costs");
            }
            // Jobs 24 to 28 have to exist but are not held to the sprite rule and do not count for
            // the tutorial.
            if (j is >= 1 and <= 23)
            {
                if (t.Int(r, "nHeroSpriteIndex") < 2)
                {
                    Error("VillageHeroJob", $"job {j}: a regular job's sprite index must be 2 or more (portraits 1-25 are the heroes')");
                }
                // opened by village points (open type 0), not bought with magic stones
                openCheap |= t.Int(r, "mOpenType") == 0 && t.Int(r, "mNeedVillageCost") <= 1000;
            }
        }
        if (!openCheap)
        {
            Error("VillageHeroJob", "no regular job opens at 1000 village points or fewer (the job tutorial needs one)");
        }
    }

    // ---------------------------------------------------------------- stores, rewards, missions

    private void KeysZeroToN(string name, string keyColumn, int min, int max)
    {
        // Needed here too, because Run calls this method directly for MagicStoneStore and
        // GambleStore.
        if (!Has(name))
        {
            return;
        }
        var t = T(name);
        // Sorted, so rows may stand in any order: keys 2, 0, 1 pass, while 0, 1, 1 and 1, 2, 3
        // fail.
        var keys = Enumerable.Range(0, t.Count).Select(r => t.Int(r, keyColumn)).Order().ToList();
        if (!keys.SequenceEqual(Enumerable.Range(0, t.Count)))
        {
            Error(name, "keys must be exactly 0 .. row count - 1");
        }
        if (t.Count < min || t.Count > max)
        {
            // The text follows the limits: a single number when they are equal, "at least" when
            // there is no upper limit, otherwise both ends.
            Error(name, $"{t.Count} rows; {(min == max ? $"{min}" : max == int.MaxValue ? $"at least {min}" : $"{min} to {max}")} are needed");
        }
    }

    /// <summary>
    /// Returns the first row with this key, or -1 if there is none. The default must be given as
    /// -1, since the usual default of 0 is a real row.
    /// </summary>
    private int RowOfKey(Table t, int key) => Enumerable.Range(0, t.Count).FirstOrDefault(r => t.Int(r, "Key") == key, -1);

    private void CheckItemStore()
    {
        if (!Has("ItemStore"))
        {
            return;
        }
        // At least 31 rows, so that the highest key with a fixed meaning, 30, exists.
        KeysZeroToN("ItemStore", "Key", 31, int.MaxValue);
        var t = T("ItemStore");
        if (!Enumerable.Range(0, t.Count).Any(r => t.Int(r, "nProductType") == 9))
        {
            Error("ItemStore", "no row sells an inventory row (product type 9)");
        }
        // Magic-powder rows act by their row number, magic-stone rows by their product.
        var powder = new Dictionary<int, int> { [3] = 0, [9] = 2, [10] = 3, [11] = 4, [12] = 5, [13] = 6, [30] = 8 };
        // Counts through keys rather than rows, as the store's rules are tied to the key. A key
        // without a row is passed over, because KeysZeroToN has already reported the gap.
        for (var key = 0; key < t.Count; key++)
        {
            var r = RowOfKey(t, key);
            if (r < 0)
            {
                continue;
            }
            var pay = t.Int(r, "nPaymentType");
            CheckPrice("ItemStore", t, r, key);
            // The rule works both ways: a key in the list must be paid with magic powder and sell
            // its listed product, so key 9 sells product 2, and a key outside the list must not be
            // paid with powder.
            if (powder.TryGetValue(key, out var product))
            {
                if (pay != 2 || t.Int(r, "nProductType") != product)
                {
                    Error("ItemStore", $"row {key} is a magic-powder row of product {product}");
                }
            }
            else if (pay == 2)
            {
                Error("ItemStore", $"row {key} is paid with magic powder, which only rows 3, 9-13 and 30 sell");
            }
        }
        // These keys must sell product 0. Their payment has been checked in the loop above, which
        // bars them from magic powder.
        for (var key = 0; key <= 2; key++)
        {
            var r = RowOfKey(t, key);
            if (r >= 0 && t.Int(r, "nProductType") != 0)
            {
                Error("ItemStore", $"row {key} must be a gold pack (product 0)");
            }
        }
    }

    // the store takes magic stones (1) and magic powder (2); gold (0) marks a row that sells
    // nothing. A row in any other currency would be refused until a rule pays in it.
    private void CheckPrice(string table, Table t, int r, int key)
    {
        var pay = t.Int(r, "nPaymentType");
        if (pay is not (0 or 1 or 2))
        {
            Error(table, $"row {key} is paid in currency {pay}, which the store does not take (1 magic stones, 2 magic powder, 0 for a row that sells nothing)");
        }
        // A price of zero is accepted. The messages give the key, which can differ from the row's
        // position in the table.
        if (t.Int(r, "nCost") < 0)
        {
            Error(table, $"row {key} has a price below zero");
        }
    }

    private void CheckTicketStore()
    {
        if (!Has("TicketStore"))
        {
            return;
        }
        KeysZeroToN("TicketStore", "Key", 12, int.MaxValue);
        var t = T("TicketStore");
        int[] products = [8, 8, 8, 10, 10, 10, 11, 11, 11, 12, 12, 12];
        // Fixes the product of keys 0 to 11, three keys for each product. Further rows are
        // allowed, but neither their product nor their price is checked here.
        for (var key = 0; key < products.Length; key++)
        {
            var r = RowOfKey(t, key);
            if (r < 0)
            {
                continue;
            }
            CheckPrice("TicketStore", t, r, key);
            if (t.Int(r, "nProductType") != products[key])
            {
                Error("TicketStore", $"row {key} must sell product {products[key]}");
            }
            // Comparing the two conditions for inequality catches both mistakes. Key 5 has
            // remainder 2 and must be paid with currency 2; key 4 has remainder 1 and must not be.
            if ((t.Int(r, "nPaymentType") == 2) != (key % 3 == 2))
            {
                Error("TicketStore", $"row {key}: rows 2, 5, 8 and 11 (and only they) are paid with magic powder");
            }
        }
    }

    private void CheckPackages()
    {
        if (!Has("PackageStore"))
        {
            return;
        }
        var t = T("PackageStore");
        // Sorted by package number, so that the keys can be compared directly with 0, 1, 2, 3
        // below.
        var byPackage = new SortedDictionary<int, List<int>>();
        for (var r = 0; r < t.Count; r++)
        {
            var n = t.Int(r, "nPackageNumber");
            if (!byPackage.TryGetValue(n, out var rows))
            {
                byPackage[n] = rows = [];
            }
            // The list is read before this row is added, so its length is the number the row must
            // have: 0 for a package's first row, then 1, 2 and so on. Rows of different packages
            // may be mixed.
            if (t.Int(r, "nInNumber") != rows.Count)
            {
                Error("PackageStore", $"row {r}: number within package {n} must be {rows.Count}");
            }
            rows.Add(r);
            if (t.Int(r, "nGiveType") is < 0 or > 32)
            {
                Error("PackageStore", $"row {r}: give type {t.Int(r, "nGiveType")} is not a PackageProductType");
            }
        }
        if (!byPackage.Keys.SequenceEqual([0, 1, 2, 3]))
        {
            Error("PackageStore", "exactly packages 0-3 are needed (the hero-job packages are generated from 4 on)");
        }
        foreach (var (n, rows) in byPackage)
        {
            // The product type is read from the package's first row only. A package in the
            // dictionary has at least one row, so index 0 exists.
            if (t.Int(rows[0], "nProductType") is not (0 or 1))
            {
                Error("PackageStore", $"package {n}: product type {t.Int(rows[0], "nProductType")} is never listed (0 or 1 only)");
            }
        }
    }

    private void CheckDailyReward()
    {
        if (!Has("DailyReward"))
        {
            return;
        }
        var t = T("DailyReward");
        if (t.Count != 28)
        {
            Error("DailyReward", $"{t.Count} days; the attendance has 28");
        }
        for (var r = 0; r < t.Count; r++)
        {
            // The row number stands for the day, counted from 0 to 27. A product outside 0 to 35
            // is reported here and skips the test for products that are not given out.
            if (t.Int(r, "ProductType") is < 0 or > 35 || t.Int(r, "ProductValue") <= 0)
            {
                Error("DailyReward", $"day {r}: product {t.Int(r, "ProductType")} with value {t.Int(r, "ProductValue")}");
            }
            // the one- and two-star hammers have no balance and the attack buff is not handed out:
            // such a day would show the picture it was last drawn with and give nothing
            else if (t.Int(r, "ProductType") is 26 or 27 or 35)
            {
                Error("DailyReward", $"day {r}: product {t.Int(r, "ProductType")} is not one the calendar gives");
            }
        }
    }

    private void CheckGuideMission()
    {
        if (!Has("GuideMission"))
        {
            return;
        }
        KeysZeroToN("GuideMission", "Key", 50, 100);
        var t = T("GuideMission");
        for (var r = 0; r < t.Count; r++)
        {
            // A row that fails this range test is not tested for its reward as well, so each row
            // gives one message at most.
            if (t.Int(r, "eMissionType") is < 0 or > 26 || t.Int(r, "nRewardCondition") <= 0 || t.Int(r, "eRewardType") is < 0 or > 53)
            {
                Error("GuideMission", $"row {r}: mission type, reward type or condition is out of range");
            }
            // what the guide's claim can give: gold, magic stones, attribute stones, gamble and define
            // tickets (as their weapons) and the forge hammers of three to six stars
            else if (t.Int(r, "eRewardType") is not (0 or 1 or (>= 4 and <= 10) or 32 or 33 or (>= 35 and <= 40) or (>= 44 and <= 47)))
            {
                Error("GuideMission", $"row {r}: reward type {t.Int(r, "eRewardType")} is not one the guide's claim gives");
            }
        }
    }

    private void CheckAchievements()
    {
        if (!Has("Achievement"))
        {
            return;
        }
        var t = T("Achievement");
        // Each type from 0 to 11 needs at least one row, and its tiers are read in table order,
        // even if other types stand between them.
        for (var type = 0; type < 12; type++)
        {
            var rows = Enumerable.Range(0, t.Count).Where(r => t.Int(r, "AchievementType") == type).ToList();
            if (rows.Count == 0)
            {
                Error("Achievement", $"achievement type {type} has no tiers");
                continue;
            }
            for (var i = 0; i < rows.Count; i++)
            {
                // Tiers count from 0 and must stand in that order in the table.
                if (t.Int(rows[i], "nAchievementOrder") != i)
                {
                    Error("Achievement", $"type {type}: tier {i} has order {t.Int(rows[i], "nAchievementOrder")}");
                }
                // Strictly above: conditions 10, 10 are reported as well as 10, 5. The first tier
                // has nothing to be compared with.
                if (i > 0 && t.Int(rows[i], "nRewardCondition") <= t.Int(rows[i - 1], "nRewardCondition"))
                {
                    Error("Achievement", $"type {type}: tier {i}'s condition must be above the tier before");
                }
            }
        }
        // Reported once for the whole table, because the loop above looks only at rows of types it
        // knows.
        if (Enumerable.Range(0, t.Count).Any(r => t.Int(r, "AchievementType") is < 0 or > 11))
        {
            Error("Achievement", "types are 0-11 only");
        }
    }

    private void CheckGoogleAchievements()
    {
        if (!Has("Google_Achievement"))
        {
            return;
        }
        var t = T("Google_Achievement");
        var codes = new HashSet<string>(StringComparer.Ordinal);
        var last = new Dictionary<int, int>();
        for (var r = 0; r < t.Count; r++)
        {
            var type = t.Int(r, "eType");
            // Add comes last, so an id is remembered only if the type is in range and the id is
            // not empty. Ids are compared across all types, with case.
            if (type is < 0 or > 11 || t.Str(r, "strCode").Length == 0 || !codes.Add(t.Str(r, "strCode")))
            {
                Error("Google_Achievement", $"row {r}: type out of range, or an empty or repeated id");
            }
            if (last.TryGetValue(type, out var prev) && t.Int(r, "nRewardCondition") <= prev)
            {
                Error("Google_Achievement", $"row {r}: conditions of type {type} must rise");
            }
            // Remembers the row before even if it failed, so conditions 10, 5, 7 report the 5 and
            // then accept the 7. The types are followed separately and may be mixed.
            last[type] = t.Int(r, "nRewardCondition");
        }
        if (t.Count == 0)
        {
            Error("Google_Achievement", "no rows");
        }
    }

    // ---------------------------------------------------------------- texts

    /// <summary>String columns that hold keys of the "Text" table.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> TextColumns = new Dictionary<string, string[]>
    {
        ["Weapon"] = ["mName"],
        ["Skill"] = ["mName", "mComment"],
        ["Monster"] = ["MonsterName"],
        ["Village"] = ["mTitle", "mComment"],
        ["VillageAbility"] = ["mTitle", "mComment", "mAbilityComment"],
        ["VillageHero"] = ["strHeroName"],
        ["VillageHeroJob"] = ["mJobName", "mAbility1Comment", "mAbility2Comment"],
        ["MagicStoneStore"] = ["strTitle", "strComment"],
        ["GambleStore"] = ["strTitle", "strComment"],
        ["ItemStore"] = ["strTitle", "strComment"],
        ["TicketStore"] = ["strTitle", "strComment"],
        ["PackageStore"] = ["strTitle", "strComment"],
        ["GuideMission"] = ["strGuideComment"],
        ["Achievement"] = ["strTitle", "strComment"],
    };

    /// <summary>
    /// Runs only when text keys were given, which is why _textKeys can be used without a null test.
    /// A column name in TextColumns that the schema lacks would throw and end the check for the
    /// tables after it as well.
    /// </summary>
    private void CheckTextKeys()
    {
        foreach (var (name, columns) in TextColumns)
        {
            if (!_tables.TryGetValue(name, out var t))
            {
                continue;
            }
            // A set counts a key once however many cells use it, and the ordinal order keeps the
            // message the same from run to run.
            var missing = new SortedSet<string>(StringComparer.Ordinal);
            for (var r = 0; r < t.Count; r++)
            {
                foreach (var c in columns)
                {
                    if (!_textKeys!.Contains(t.Str(r, c)))
                    {
                        missing.Add(t.Str(r, c));
                    }
                }
            }
            if (missing.Count > 0)
            {
                // The count covers the table's missing keys in full, but the first ten alone are
                // named to keep the message short.
                Error(name, $"{missing.Count} text key(s) missing from \"Text\": {string.Join(", ", missing.Take(10))}");
            }
        }
    }
}
