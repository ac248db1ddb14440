/*
 * Pins enum values, record defaults, constants and number formats to literal figures, so a
 * reordered member or a changed default fails here. The tests do not depend on each other and use
 * the types directly, without loading a table. Two of them change ambient state, the current
 * culture and the server addresses in Common, and put it back in a finally.
 */
using System.Globalization;
using QMData;
using QMDefine;
using QMModel;
using QMNetwork;
using QMStruct;

namespace Vornish.Game.Tests.data;

public class DefinitionsTests
{
    /// <summary>
    /// None is -1 in some of these enums, 0 in others and 100 in CloudResultCode, so a field left
    /// at its default of 0 means None only for the second group. The Max rows catch a member
    /// inserted before them without a number of its own.
    /// </summary>
    public static TheoryData<Enum, int> FormatValues => new()
    {
        { DungeonType.None, -1 }, { SkillType.None, -1 }, { DeckType.None, -1 }, { SceneType.None, -1 },
        { QMCountryCode.None, -1 }, { WorldMonsterTouchType.None, -1 }, { DungeonState.None, 0 },
        { DragonSkillType.None, 0 }, { FreeFactoryType.None, 0 },
        { SkillType.Active_MonsterHealDown, 46 }, { SkillType.Active_MonsterAttSpecial1_1, 100 }, { SkillType.Max, 115 },
        { SkillType.Active_AttributeFireAttUp, 32 }, { SkillType.Passive_AttributeNeutralAttUp, 15 },
        { QMNetworkCode.NotReachable, -10 }, { QMNetworkCode.NetworkPoor, -11 }, { CloudResultCode.None, 100 },
        { CloudResultCode.TokenMissMatch, -4 }, { DungeonType.NoneDungeon, 12 }, { DungeonType.Max, 16 },
        { VillageAbilityType.LightDungeonUp, 12 }, { VillageAbilityType.DarkDungeonUp, 13 }, { VillageAbilityType.Max, 55 },
        { RewardType.Define5Ticket, 39 }, { RewardType.BestRune, 53 }, { MonthEventRewardType.AttackUpBuff, 35 },
        { PackageProductType.Hero4, 32 }, { RuneAbilityType.Max, 33 }, { HeroJobAbilityType.Max, 26 },
        { GuideMissionType.Max, 27 }, { AchievementType.Max, 12 }, { ItemGambleType.Legend, 15 },
        { QMAds.QMAdsType.ThirdNetwork, 2 }, { QMAds.QMRewardAdResultType.Skipped, 3 },
    };

    [Theory]
    [MemberData(nameof(FormatValues))]
    public void Enumeration_values_are_the_formats(Enum member, int value)
    {
        Assert.Equal(value, Convert.ToInt32(member, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Skill_types_have_no_value_from_47_to_99()
    {
        // Enum.GetValues sorts by unsigned value, which puts -1 last, hence the Order().
        var values = Enum.GetValues<SkillType>().Select(v => (int)v).Order().ToList();
        // 64 is the 48 values from -1 to 46 plus the 16 from 100 to 115. Two names sharing a value
        // would be listed twice and break the count.
        Assert.Equal(64, values.Count);
        Assert.DoesNotContain(values, v => v is >= 47 and <= 99);
        Assert.Equal(Enumerable.Range(-1, 48).Concat(Enumerable.Range(100, 16)), values);
        // No Order() is needed for these two, as they have no negative member; 56 values from 0
        // end at 55, which is Max.
        Assert.Equal(Enumerable.Range(0, 56), Enum.GetValues<VillageAbilityType>().Select(v => (int)v));
        Assert.Equal(Enumerable.Range(0, 54), Enum.GetValues<RewardType>().Select(v => (int)v));
    }

    [Fact]
    public void Records_start_with_their_defaults()
    {
        var dungeon = new DungeonData();
        Assert.Equal([-1, -1, -1, -1, -1], dungeon.mUseEquipIndex);
        Assert.Equal([0, 50, 150, 250, 400], dungeon.mOpenEquipLevel);
        Assert.Equal(Common.WeaponOpenLevel, dungeon.mOpenEquipLevel);
        Assert.Equal(new bool[5], dungeon.mOpenEquipFlag);
        // Each record needs an array of its own, or a write through one dungeon would show in the
        // other.
        Assert.NotSame(new DungeonData().mUseEquipIndex, dungeon.mUseEquipIndex);
        Assert.Equal(new int[5], new Deck().HeroIndexs);
        Assert.Equal(new int[5], new Deck().ItemIndexs);
        Assert.Equal((0, 0L), (new DailyRewardInfo().ProductType, new DailyRewardInfo().ProductValue));
        Assert.Equal((0L, 0L), (new lMiniMax(true).Min, new lMiniMax(true).Max));
        Assert.Equal((0, 0), (new sMiniMax(true).Min, new sMiniMax(true).Max));
    }

    [Fact]
    public void Status_init_clears_numbers_and_lock_but_keeps_element_use_and_legend()
    {
        // Every number and flag starts away from its default, so a zero or false afterwards can
        // only come from Init, and a true shows that Init left the flag alone.
        var s = new QMStatus
        {
            sLevel = 5, sGrade = 3, sMinAtt = 10, sAttSpeed = 1.5f, sTranscendExp = 9, mLock = true, mUseFlag = true,
            mLegendFlag = true, mAttributeType = AttributeType.Dark,
        };
        s.Init();
        Assert.Equal((0, 0, 0L, 0f, 0), (s.sLevel, s.sGrade, s.sMinAtt, s.sAttSpeed, s.sTranscendExp));
        Assert.False(s.mLock);
        Assert.True(s.mUseFlag && s.mLegendFlag);
        Assert.Equal(AttributeType.Dark, s.mAttributeType);
    }

    [Fact]
    public void Constants_keep_their_values_and_numbers_format_the_same_everywhere()
    {
        Assert.Equal(59, Common.Version);
        Assert.Equal(1956, Common.ReinforceItemStartIndex);
        Assert.Equal(2237850, Common.WeaponReinforceCost[6, 8]);
        Assert.Equal(0, Common.WeaponReinforceCost[0, 3]);
        Assert.Equal(2000, Common.DungeonOpenCondition[4, 0]);
        Assert.Equal(1239.0f, Common.WorldMapDefualtPos[8, 1]);
        Assert.Equal(RewardType.Define5Ticket, Common.DailyMissionLastRewardType);
        Assert.Equal(36400, Common.TownStructurePoint.Sum());

        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German swaps the comma and the point, so formatting by the current culture would
            // give "1.234,50" for 1234.5 and fail.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("1,234,567", Common.Format(Common.numberFormat, 1234567));
            Assert.Equal("1,234.50", Common.Format(Common.DPSFormat, 1234.5));
            Assert.Equal("05:09", Common.Format(Common.TimeFormat, 5, 9));
            Assert.Equal("DPS 1,200  [00FF00]▲300[-]", Common.Format(Common.DPSUpFormat, 1200, 300));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Server_addresses_are_settings()
    {
        // SetServerBase rewrites both static addresses, so both are saved and restored for the
        // tests that run after this one.
        var (common, ranking) = (Common.commonURL, Common.rURL);
        try
        {
            // The base ends in a slash, and the results must still have a single one before
            // "prod".
            Common.SetServerBase("http://127.0.0.1:5123/");
            Assert.Equal("http://127.0.0.1:5123/prod/", Common.commonURL);
            Assert.Equal("http://127.0.0.1:5123/prod/ranking", Common.rURL);
        }
        finally
        {
            (Common.commonURL, Common.rURL) = (common, ranking);
        }
        Assert.Equal(3, Common.LeaderBoardKeyword.Length);
    }

    [Fact]
    public void Table_rows_are_copies()
    {
        var row = new WeaponInfo { mName = "a" };
        var list = new List<WeaponInfo> { row };
        // WeaponInfo is a value type, so the indexer hands out a copy; with a class, list[0].mName
        // would now read "b". Code that edits a row must therefore store it back into the list.
        var copy = list[0];
        copy.mName = "b";
        Assert.Equal("a", list[0].mName);
    }
}
