/*
 * Checks the village, hero, job, store, reward, achievement and text tables against small rows
 * built in memory. The tests write columns in the reader's order with TableBytes, load them and
 * compare the lookups with the numbers that went in. Values are often derived from the row number,
 * so that a result shows which row was found. The tests also pin how duplicates and unknown keys
 * are treated, which differs between tables: a failed load, an exception, a fallback row or the
 * key itself.
 */
using QMData;
using QMDefine;

namespace Vornish.Game.Tests.data;

[Collection(TableLoaderCollection.Name)]
public class VillageStoreTableTests
{
    [Fact]
    public void Village_rows_read_thousandths_and_reject_a_second_building()
    {
        var t = new TableBytes();
        // Building type 4 is ForgeHouse. Of the seven numbers only 2500 is in thousandths and
        // becomes 2.5; the others are kept whole.
        t.Row().Int(0, 4).Str("T", "C").Int(100, 50, 60, 30, 120, 2500, 500);
        var village = t.Load(new VillageData());
        var b = village.GetData(BuildingType.ForgeHouse);
        Assert.Equal(2.5f, b.mExpPerMagicStone, 5);
        Assert.Equal((100, 50, 60, 30, 120, 500), (b.mExp, b.mLevelPerExp, b.mBuildCompleteTime, b.mLevelPerBuildCompleteTime, b.mLevelLimit, b.mMaxExpMagicStone));
        Assert.Throws<KeyNotFoundException>(() => village.GetData(BuildingType.Market));

        var empty = new TableBytes().Load(new TextData());
        Assert.Equal("Hello", empty.GetText("Hello", QMCountryCode.KR));
        Assert.Empty(empty.GetData(QMCountryCode.KR));

        // The row indexes 0 and 1 differ, but both rows name building 4. The building is the key,
        // and a second row for it fails the load.
        var twice = new TableBytes();
        twice.Row().Int(0, 4).Str("T", "C").Int(1, 1, 1, 1, 1, 1, 1).Row().Int(1, 4).Str("T", "C").Int(1, 1, 1, 1, 1, 1, 1);
        Assert.Throws<QMDataFileException>(() => twice.Load(new VillageData()));
    }

    [Fact]
    public void Village_abilities_read_the_building_before_the_group()
    {
        var t = new TableBytes();
        // After the index comes building 4 and then group 2. A reader that swapped them would
        // still use up the row, so only the values can reveal the mistake.
        t.Row().Int(0, 4, 2).Str("T", "C", "A").Int((int)VillageAbilityType.NormalDungeon1PartyExpUp, 5, 10, 5, 100);
        t.Row().Int(1, 4, 3).Str("T", "C", "A").Int((int)VillageAbilityType.NormalDungeon2PartyExpUp, 5, 10, 5, 100);
        var abilities = t.Load(new VillageAbilityData());
        var a = abilities.GetData(BuildingType.ForgeHouse, 0);
        Assert.Equal((2, BuildingType.ForgeHouse), (a.mGroupIndex, a.mBuildingType));
        // An ability type leads straight to its row without naming the building, and a type
        // without a row throws.
        Assert.Equal(3, abilities.GetData(VillageAbilityType.NormalDungeon2PartyExpUp).mGroupIndex);
        Assert.Equal(2, abilities.GetData(BuildingType.ForgeHouse).Count);
        Assert.Throws<KeyNotFoundException>(() => abilities.GetData(VillageAbilityType.RebirthReinforce));
    }

    [Fact]
    public void Heroes_are_numbered_five_per_dungeon()
    {
        var t = new TableBytes();
        for (var i = 0; i < 10; i++)
        {
            // Dungeon and order are the quotient and remainder of the row by 5: row 7 gives
            // dungeon 1, which is NormalDungeon2, and order 2.
            t.Row().Int(i, i / 5, i % 5).Str($"H{i}").Int(10 * i, 500, 250);
        }
        var heroes = t.Load(new VillageHeroData());
        Assert.Equal((7, DungeonType.NormalDungeon2, 2), (heroes.GetData(7).nIndex, heroes.GetData(7).eDungeonType, heroes.GetData(7).nHeroOrder));
        Assert.Equal(3, heroes.GetData(DungeonType.NormalDungeon1, 3).nIndex);
        Assert.Throws<KeyNotFoundException>(() => heroes.GetData(10));
    }

    /// <summary>
    /// Job 0 doubles as the empty job. Negative numbers and those past the two stored rows lead to
    /// it instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(29, 0)]
    public void Missing_jobs_give_the_empty_job(int job, int expected)
    {
        var t = new TableBytes();
        foreach (var j in new[] { 0, 1 })
        {
            // An ability is stored as its text, type and value, with values in thousandths, so 250
            // reads as 0.25. The last column is j + 1, which gives job 1 the sprite index 2.
            t.Row().Int(j).Str($"J{j}").Int(0, 1500, 500).Str("A1").Int(3, 250, 0).Str("A2").Int(50, 10, 0, 100, 500, j + 1);
        }
        var jobs = t.Load(new HeroJobData());
        Assert.Equal(expected, jobs.GetData(job).mIndex);
        Assert.Equal(2, jobs.GetCount());
        var one = jobs.GetData(1);
        Assert.Equal((HeroJobAbilityType.BossDamageUp, 2, 500), (one.mAbility2Type, one.nHeroSpriteIndex, one.mNeedVillageCost));
        Assert.Equal(1.5f, one.mAbility1Value, 5);
        Assert.Equal(0.25f, one.mAbility2Value, 5);
    }

    private static TableBytes ProductRows(params int[] productTypes)
    {
        var t = new TableBytes();
        for (var key = 0; key < productTypes.Length; key++)
        {
            // The given value is 100 plus the key, so it tells the tests which row a lookup chose.
            t.Row().Int(key, productTypes[key]).Str($"T{key}", $"C{key}").Int(1, 10 * key, 100 + key);
        }
        return t;
    }

    /// <summary>
    /// Types 5, 0, 9, 9 sit under keys 0 to 3. Type 9 finds the first of its two rows, key 2. Type
    /// 0 finds key 1, which shows that the type is matched and not the key. Type 42 has no row and
    /// gets key 0, whose type is 5.
    /// </summary>
    [Theory]
    [InlineData(9, 2)]
    [InlineData(0, 1)]
    [InlineData(42, 0)]
    public void Products_are_found_by_type_or_fall_back_to_key_0(int productType, int expectedKey)
    {
        var items = ProductRows(5, 0, 9, 9).Load(new ItemStore());
        Assert.Equal(100 + expectedKey, items.GetDataToProduct(productType).nGiveValue);
        var tickets = ProductRows(5, 0, 9, 9).Load(new TicketStore());
        Assert.Equal(100 + expectedKey, tickets.GetDataToProduct(productType).nGiveValue);
        Assert.Equal((4, PaymentType.MagicStone), (items.GetCount(), items.GetData(3).nPaymentType));
    }

    [Fact]
    public void Keyed_stores_and_packages()
    {
        var ms = new TableBytes();
        ms.Row().Int(0).Str("T", "C").Int(1, 30, 150);
        var magic = ms.Load(new MagicStoneStore());
        Assert.Equal((0, 1, 30, 150), (magic.GetData(0).nIndex, magic.GetData(0).nGiveType, magic.GetData(0).nGivedDay, magic.GetData(0).nGiveValue));

        var gs = new TableBytes();
        // The only row has key 3, so GetData(3) proves that the lookup goes by key and not by
        // position.
        gs.Row().Int(3).Str("T", "C").Int(1, 300);
        var gamble = gs.Load(new GambleStore());
        Assert.Equal((1, 300, 1), (gamble.GetData(3).nGiveType, gamble.GetData(3).nGiveValue, gamble.GetCount()));

        var pk = new TableBytes();
        // Rows 0 and 1 belong to package 0 and row 2 to package 1. GetCount counts packages, and
        // GetData returns the rows of one package.
        foreach (var (row, number, inner) in new[] { (0, 0, 0), (1, 0, 1), (2, 1, 0) })
        {
            pk.Row().Int(row, number, inner, 0).Str("T", "C").Int(0, 0, (int)PackageProductType.Hammer6, 2);
        }
        var packages = pk.Load(new PackageStore());
        Assert.Equal((2, 2, PackageProductType.Hammer6), (packages.GetCount(), packages.GetData(0).Count, packages.GetData(1)[0].nGiveType));
        Assert.Same(packages.mData, packages.GetOriginalData());

        var dr = new TableBytes();
        dr.Row().Int(0, (int)MonthEventRewardType.Gold, 50000).Row().Int(1, (int)MonthEventRewardType.BestGambleTicket, 1);
        var daily = dr.Load(new DailyRewardData());
        Assert.Equal((2, 15, 1L), (daily.Count, daily.GetData(1).ProductType, daily.GetData(1).ProductValue));
        // Repeated calls give the same object, so a change made by one caller is seen by the next.
        Assert.Same(daily.GetData(0), daily.GetData(0));

        var gm = new TableBytes();
        gm.Row().Int(0, (int)GuideMissionType.ItemReinforce, (int)RewardType.Cash, 20).Str("G").Int(3);
        var guide = gm.Load(new GuideMissionData());
        Assert.Equal((GuideMissionType.ItemReinforce, RewardType.Cash, 20, "G", 3), (guide.GetData(0).eMissionType, guide.GetData(0).eRewardType, guide.GetData(0).nRewardValue, guide.GetData(0).strGuideComment, guide.GetData(0).nRewardCondition));
        Assert.Throws<KeyNotFoundException>(() => guide.GetData(1));
    }

    [Fact]
    public void Achievement_steps_per_type()
    {
        var t = new TableBytes();
        // Type 0 gets two steps and type 1 three. GetAchievementCount counts the steps of one
        // type, GetCount the types.
        foreach (var (row, type) in new[] { (0, 0), (1, 0), (2, 1), (3, 1), (4, 1) })
        {
            t.Row().Int(row, type, 1, row, 10).Str("T", "C").Int(100 * (row + 1));
        }
        var achievements = t.Load(new AchievementData());
        Assert.Equal((2, 3, 2), (achievements.GetAchievementCount(AchievementType.MonsterKill), achievements.GetAchievementCount(AchievementType.ItemGet), achievements.GetCount()));
        // Steps count from 0 within a type, so ItemGet step 2 is row 4, with the condition 100 * 5
        // = 500.
        Assert.Equal(500, achievements.GetData(AchievementType.ItemGet, 2).nRewardCondition);
        Assert.ThrowsAny<ArgumentException>(() => achievements.GetData(AchievementType.MonsterKill, 2));
    }

    [Fact]
    public void Game_service_achievements_complete_one_row_per_call()
    {
        var t = new TableBytes();
        t.Row().Int(0, 0).Str("first", "i1").Int(100).Row().Int(1, 0).Str("second", "i2").Int(1000).Row().Int(2, 7).Str("third", "i3").Int(1);
        var gp = t.Load(new GPAchivementData());
        // The calls change the table, so their order matters. A value of 5000 reaches both 100 and
        // 1000, yet a call completes only the first open row and returns its text. The third call
        // finds nothing left and returns an empty string.
        Assert.Equal("first", gp.isCompleteAchiev(AchievementType.MonsterKill, 5000));
        Assert.Equal("second", gp.isCompleteAchiev(AchievementType.MonsterKill, 5000));
        Assert.Equal("", gp.isCompleteAchiev(AchievementType.MonsterKill, 5000));
        // A value of 0 stays below the condition of 1, and ItemSell has no rows at all. Both give
        // an empty string, not an exception.
        Assert.Equal("", gp.isCompleteAchiev(AchievementType.Rebirth, 0));
        Assert.Equal("", gp.isCompleteAchiev(AchievementType.ItemSell, 99));
        Assert.Equal(3, gp.GetData().Count);
        // The list and the lookup by type share the same row objects, so a change made through one
        // shows in the other.
        Assert.Same(gp.mData[AchievementType.Rebirth][0], gp.GetData()[2]);
    }

    [Fact]
    public void Texts_answer_in_the_current_language_or_with_the_key()
    {
        var t = new TableBytes();
        // The key comes first, then the texts for KR, US, JP and CN in that order, with one more
        // language after them.
        t.Row().Int(0).Str("Hello", "안녕", "Hello", "こんにちは", "你好", "你好").Row().Int(1).Str("Blank", "빈", "", "空", "空", "空");
        var texts = t.Load(new TextData());
        TableContext.Reset(); // another test's player state may have set the language
        try
        {
            Assert.Equal("안녕", texts.GetText("Hello"));
            // The language is asked for on each GetText call, so a change takes effect without
            // loading the table again.
            TableContext.CountryCode = () => QMCountryCode.JP;
            Assert.Equal("こんにちは", texts.GetText("Hello"));
            Assert.Equal("Missing_Key", texts.GetText("Missing_Key"));
            TableContext.CountryCode = () => QMCountryCode.US;
            // "Blank" exists with an empty US text, and that text is returned as it is. Only an
            // unknown key is answered with the key.
            Assert.Equal("", texts.GetText("Blank"));
            Assert.Equal(2, texts.GetData(QMCountryCode.CN).Count);
        }
        finally
        {
            // TableContext is static, so the language set here would otherwise carry over into
            // later tests.
            TableContext.Reset();
        }

        var empty = new TableBytes().Load(new TextData());
        Assert.Equal("Hello", empty.GetText("Hello", QMCountryCode.KR));
        Assert.Empty(empty.GetData(QMCountryCode.KR));

        // The text key must be unique even when the row indexes differ.
        var twice = new TableBytes();
        twice.Row().Int(0).Str("K", "a", "b", "c", "d", "e").Row().Int(1).Str("K", "a", "b", "c", "d", "e");
        Assert.Throws<QMDataFileException>(() => twice.Load(new TextData()));
    }
}
