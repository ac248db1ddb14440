/*
 * Loads the real table files from the Content folder beside the test binaries and checks them
 * against what the game code expects. One theory runs over the listed tables and demands that each
 * reader uses up its file to the last byte. The other tests check facts that span tables or
 * constants: fixed weapon and skill indexes, stun times and their descriptions, and the numbers of
 * floors, worlds and products. A change to the table data alone can therefore make these tests
 * fail.
 */
using QMData;
using QMDefine;

namespace Vornish.Game.Tests.data;

/// <summary>The tables the build ships, read through the game's own readers.</summary>
[Collection(TableLoaderCollection.Name)]
public class ShippedTablesTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");

    private static T Load<T>(T table) where T : QMDataFile
    {
        var previous = QMDataFile.Loader;
        // The loader receives a relative path and answers null for a missing file, which the
        // reader turns into a table error. It is only needed while LoadAll runs, so the previous
        // loader is back before the table is used.
        QMDataFile.Loader = path =>
        {
            var file = Path.Combine(ContentRoot, path);
            return File.Exists(file) ? File.ReadAllBytes(file) : null;
        };
        try
        {
            table.LoadAll();
            return table;
        }
        finally
        {
            QMDataFile.Loader = previous;
        }
    }

    /// <summary>
    /// A name added here also needs a case in Make, or its theory run ends in an ArgumentException.
    /// </summary>
    public static TheoryData<string> TableNames =>
    [
        "Weapon", "Weapon_level", "Skill", "Rune", "LegendForge", "Monster", "DungeonMonsterData", "WeekDungeon",
        "TreasureDungeon", "WorldMap", "WorldDungeon", "WorldReward", "DragonRaid", "DungeonDropPer", "Village",
        "VillageAbility", "VillageHero", "VillageHeroJob", "MagicStoneStore", "GambleStore", "ItemStore", "TicketStore",
        "PackageStore", "DailyReward", "GuideMission", "Achievement", "Google_Achievement", "Text",
    ];

    /// <summary>
    /// File and class names often differ, as with "WorldDungeon" and WorldMonsterData. The theory
    /// compares FileName with the name to catch a wrong pairing.
    /// </summary>
    private static QMDataFile Make(string name) => name switch
    {
        "Weapon" => new Weapon(),
        "Weapon_level" => new WeaponLevelData(),
        "Skill" => new SkillData(),
        "Rune" => new RuneData(),
        "LegendForge" => new LegendWeaponData(),
        "Monster" => new MonsterData(),
        "DungeonMonsterData" => new DungeonMonsterData(),
        "WeekDungeon" => new WeeklyDungeonData(),
        "TreasureDungeon" => new TreasureDungeonData(),
        "WorldMap" => new WorldMapData(),
        "WorldDungeon" => new WorldMonsterData(),
        "WorldReward" => new WorldRewardData(),
        "DragonRaid" => new DragonRaidData(),
        "DungeonDropPer" => new DungeonDropPerData(),
        "Village" => new VillageData(),
        "VillageAbility" => new VillageAbilityData(),
        "VillageHero" => new VillageHeroData(),
        "VillageHeroJob" => new HeroJobData(),
        "MagicStoneStore" => new MagicStoneStore(),
        "GambleStore" => new GambleStore(),
        "ItemStore" => new ItemStore(),
        "TicketStore" => new TicketStore(),
        "PackageStore" => new PackageStore(),
        "DailyReward" => new DailyRewardData(),
        "GuideMission" => new GuideMissionData(),
        "Achievement" => new AchievementData(),
        "Google_Achievement" => new GPAchivementData(),
        "Text" => new TextData(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(TableNames))]
    public void Every_shipped_table_is_consumed_exactly_by_its_reader(string name)
    {
        var table = Load(Make(name));
        Assert.Equal(name, table.FileName);
        Assert.True(table.RowCount > 0);
        // Bytes left over mean the reader takes fewer columns than the file holds. Taking too many
        // would run past the end and already fail the load.
        Assert.Equal(0, table.UnreadBytes);
    }

    [Fact]
    public void The_weapon_catalogue_keeps_the_indexes_the_game_names()
    {
        var weapons = Load(new Weapon());
        // The seven rows from ReinforceItemStartIndex are one per grade in ascending order. The
        // count comes first because an index past the end would quietly give row 0.
        Assert.True(weapons.GetCount() >= Common.ReinforceItemStartIndex + 7);
        for (var g = 0; g < 7; g++)
        {
            Assert.Equal((Grade)g, weapons.GetWeaponInfo(Common.ReinforceItemStartIndex + g).mGrade);
        }
        Assert.Equal(Grade.Star1, weapons.GetWeaponInfo(0).mGrade);
        Assert.Equal(3, Common.MaxReinforceValue[(int)weapons.GetWeaponInfo(0).mGrade]);

        // the use counts per group are built by this walk and indexed by group
        var walk = Enumerable.Range(0, 7).SelectMany(g => weapons.GetWeaponGradeData(g)).Select(w => w.mGroup).ToList();
        // The walk must yield 0, 1, 2 and so on without a gap or a repeat, so that a position in
        // it equals the group number. A group split into two runs or spread over two grades would
        // break this.
        Assert.Equal(Enumerable.Range(0, walk.Count), walk);

        var skills = Load(new SkillData());
        var tutorial = skills.GetSkillData(1470);
        Assert.Equal((SkillUseType.Active, Grade.Star2), (tutorial.mUseType, tutorial.mSkillGrade));
        // Feeds mOrder back into the lookup by grade, tier and use type, which must lead to the
        // same skill type.
        Assert.Equal(tutorial.mSkillType, skills.GetData(Grade.Star2, 0, SkillUseType.Active, tutorial.mOrder).mSkillType);
    }

    [Fact]
    public void The_stunning_slashes_stun_for_a_few_seconds_at_every_grade_tier_and_level_and_say_so()
    {
        var skills = Load(new SkillData());
        var texts = Load(new TextData());
        var stuns = skills.mSkillData.Where(r => r.mSkillType is >= SkillType.Active_MonsterAttSpecial2_1 and <= SkillType.Active_MonsterAttSpecial2_3).ToList();
        // Three skill types times seven grades times five tiers make 105 rows. Without this count
        // the loop below would also pass on an empty list.
        Assert.Equal(3 * 7 * 5, stuns.Count);
        foreach (var row in stuns)
        {
            var at = $"row {row.mIndex} ({row.mSkillType}, grade {(int)row.mSkillGrade}, tier {row.mSkillTier})";
            // one value, rolled as it stands and never grown by a level
            Assert.True(row.mAbilityPercent.Min == row.mAbilityPercent.Max && row.mLevelPerAcc == 0, at);
            // the battle stuns for the weapon's total (the value in hundredths of a percent) x 0.01 seconds
            var seconds = MathF.Ceiling(row.mAbilityPercent.Max * 100f) * 0.01f;
            // A stored 2000 reads as 2.0, becomes 200 hundredths and ends as 2 seconds.
            Assert.True(seconds is >= 1f and <= 5f, $"{at} stuns for {seconds} s");
            // With a cooldown of 30 seconds, for example, a stun must stay below 6.
            Assert.True(seconds < row.mCoolTime / 5f, $"{at}: five of them would stun for good");
            for (var language = QMCountryCode.KR; language < QMCountryCode.MAX; language++)
            {
                // A key without a text comes back as the key itself, so a missing description
                // normally fails the check for the {0} placeholder as well.
                var comment = texts.GetText(row.mComment, language);
                Assert.True(comment.Contains("{0}", StringComparison.Ordinal), $"{at}: the {language} description names no stun time: {comment}");
            }
        }
    }

    [Fact]
    public void The_player_state_build_finds_the_shapes_it_relies_on()
    {
        var weekly = Load(new WeeklyDungeonData());
        // The upper bound is inclusive, so NoneDungeon needs floors in the table too.
        for (var t = DungeonType.FireDungeon; t <= DungeonType.NoneDungeon; t++)
        {
            Assert.True(weekly.isHave(t));
            Assert.True(weekly.GetFloorCount(t) > 0);
        }
        var map = Load(new WorldMapData());
        var rewards = Load(new WorldRewardData());
        // Maps and rewards must agree on ten worlds for each of the three difficulties. World
        // indexes start at 0, so 9 is the last world, and it must have 20 stages.
        Assert.Equal(3, map.GetDifficultyCount());
        for (var d = 0; d < 3; d++)
        {
            Assert.Equal(10, map.GetWorldCount((WorldMapDifficultyType)d));
            Assert.Equal(10, rewards.GetWorldCount((WorldMapDifficultyType)d));
            Assert.Equal(20, map.GetStageCount((WorldMapDifficultyType)d, 9));
        }
        Assert.True(Load(new TreasureDungeonData()).GetFloorCount() >= 100);
        Assert.Equal(Common.HeroJobMaxCount, Load(new HeroJobData()).GetCount());
        Assert.Equal(4, Load(new PackageStore()).GetCount());
        Assert.Equal(Common.MagicStoneProductCount, Load(new MagicStoneStore()).mData.Count);
        // GetCount gives the number of achievement types, not of rows, so it can be compared with
        // AchievementType.Max.
        Assert.Equal((int)AchievementType.Max, Load(new AchievementData()).GetCount());

        var monsters = Load(new MonsterData());
        var floors = Load(new DungeonMonsterData());
        // Takes the last floor and the upper end of its monster index range. A missing monster row
        // would show up in the lookup that follows.
        var last = floors.GetMonsterInfo(DungeonType.NormalDungeon1, floors.GetCount(DungeonType.NormalDungeon1) - 1);
        var boss = monsters.GetData(last.MonsterIndex.Max);
        // The growth by level is worked out in float and cast to long before it is added, so a
        // product beyond the range of int does not wrap to a negative number.
        Assert.True(boss.Hp + (long)(last.MonsterLevel * (float)boss.HpLevelPerAcc) > 0);

        var texts = Load(new TextData());
        // An unknown key is returned unchanged, so a different answer proves that the text exists.
        Assert.NotEqual("WeaponName_sword_0_0", texts.GetText("WeaponName_sword_0_0", QMCountryCode.US));
    }
}
