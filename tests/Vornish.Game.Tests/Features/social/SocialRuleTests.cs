/*
 * Tests the social home's rules on a home built straight from its type, with no tables loaded.
 * Each test sets up records or names, calls the home as the game would, and reads the result back
 * from the home and from the world's ChangesMarked counter, which tells whether the save was
 * marked due. The record tests share WithRecords and Best for their input. The last test goes
 * through the player state instead, writing a save stream and reading it back to hear what the
 * load announces.
 */
using QMDefine;
using QMStruct;
using Vornish.Game.Data;
using Vornish.Game.Features.Social;
using SocialHome = Vornish.Game.Features.Social.Social;

namespace Vornish.Game.Tests.Features.Social;

internal static class SocialMaker
{
    /// <summary>
    /// The home gets the world's MarkChanged as its callback, so a change it reports shows up in
    /// ChangesMarked.
    /// </summary>
    internal static SocialHome NewSocial(this FeatureWorld w) => new(w.MarkChanged);
}

/// <summary>The social feature's rules on its home: the rename, the records and what is listed, the places, the lists' freshness.</summary>
public sealed class SocialRuleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the counters of one case
    /// never reach another.
    /// </summary>
    private readonly FeatureWorld _w = new(loadTables: false);

    public void Dispose() => _w.Dispose();

    /// <summary>A home with a fresh record of every type, as a new player state has them.</summary>
    private SocialHome WithRecords()
    {
        var social = _w.NewSocial();
        for (var t = DungeonType.NormalDungeon1; t < DungeonType.Max; t++)
        {
            // A place of -1 means no ranking yet, and Place passes it on as it is.
            social.Records.Value[t] = new RankingData { nPrevRanking = -1, nNowRanking = -1 };
        }
        // Clearing the counters last means a test's ChangesMarked holds only what its own calls
        // marked.
        _w.ResetCounts();
        return social;
    }

    /// <summary>
    /// Best and Party are separate numbers: the first is the floor compared with the record, the
    /// second is the party level a raised special record takes over.
    /// </summary>
    private static Dictionary<DungeonType, DungeonData> Best(params (DungeonType Type, int Best, int Party)[] dungeons) =>
        dungeons.ToDictionary(d => d.Type, d => new DungeonData { sDungeonBestLevel = d.Best, mPartyLevel = d.Party });

    [Fact]
    public void A_rename_refuses_the_name_held_and_a_refused_one_gives_way_to_the_name_before()
    {
        var social = _w.NewSocial();
        var heard = new List<string>();
        social.NickName.Changed += heard.Add;

        // no name yet: even the empty text is sent
        Assert.Equal(RenameStart.Sending, social.TryRename(""));
        // The accepted empty name ends the first rename. It adds nothing to heard, because the
        // value was empty before and stays so.
        social.RenameAnswered(true);

        Assert.Equal(RenameStart.Sending, social.TryRename("Bob"));
        // The new name shows at once, before the answer arrives.
        Assert.Equal("Bob", social.NickName.Value);
        // A refusal puts back the name held before the attempt, here the empty one, and listeners
        // hear that as a change of its own.
        social.RenameAnswered(false);
        Assert.Equal("", social.NickName.Value);

        Assert.Equal(RenameStart.Sending, social.TryRename("Bob"));
        social.RenameAnswered(true);
        Assert.Equal(RenameStart.SameName, social.TryRename("Bob"));
        // a late answer of nothing on its way changes nothing
        social.RenameAnswered(false);

        Assert.Equal("Bob", social.NickName.Value);
        Assert.Equal(["Bob", "", "Bob"], heard);
        // the name comes with the sign-in, it is not part of the save
        Assert.Equal(0, _w.ChangesMarked);
    }

    [Fact]
    public void Only_normal_dungeons_that_beat_their_record_from_floor_two_are_listed_once_and_their_party_level_stays()
    {
        var social = WithRecords();
        social.Records.Value[DungeonType.NormalDungeon2].nFloor = 200;
        social.Records.Value[DungeonType.NormalDungeon2].nPartyLevel = 7;
        // NormalDungeon1 beats its record of 0 but only with floor 1, so it stays out.
        // NormalDungeon2 beats 200 with 300, and MagicDungeon passes at the lowest listed floor,
        // 2.
        var dungeons = Best((DungeonType.NormalDungeon1, 1, 3), (DungeonType.NormalDungeon2, 300, 40), (DungeonType.MagicDungeon, 2, 5));
        var sending = new Dictionary<DungeonType, int>();

        Assert.True(social.RaiseNormalRecords(dungeons, sending));
        // the run's own offer of the same floor finds the type listed already
        Assert.False(social.RaiseRecord(DungeonType.NormalDungeon2, 300, dungeons, sending));

        Assert.Equal(new Dictionary<DungeonType, int> { [DungeonType.NormalDungeon2] = 300, [DungeonType.MagicDungeon] = 2 }, sending);
        Assert.Equal(0, social.Records.Value[DungeonType.NormalDungeon1].nFloor);
        // The dungeon's party level is 40, yet a raised normal record keeps its own 7.
        Assert.Equal(7, social.Records.Value[DungeonType.NormalDungeon2].nPartyLevel);
        // Two records rose in a single call, which marks the change once, and the refused offer
        // after it adds no mark.
        Assert.Equal(1, _w.ChangesMarked);

        // raised once, they are not listed again
        Assert.False(social.RaiseNormalRecords(dungeons, new Dictionary<DungeonType, int>()));
    }

    [Theory]
    [InlineData(7, 7, false, 7, 0)]
    [InlineData(7, 8, true, 8, 12)]
    [InlineData(0, -1, false, 0, 0)]
    public void A_special_value_raises_its_record_with_the_party_level_only_above_it(int record, int offered, bool raised, int floor, int partyLevel)
    {
        var social = WithRecords();
        social.Records.Value[DungeonType.TreasureDungeon].nFloor = record;
        var sending = new Dictionary<DungeonType, int>();

        // The offered value decides, not the dungeon's best level, which is 1 in each case.
        // Offering 8 against 7 raises the record and takes the party level 12, while an equal 7
        // leaves both as they were.
        Assert.Equal(raised, social.RaiseRecord(DungeonType.TreasureDungeon, offered, Best((DungeonType.TreasureDungeon, 1, 12)), sending));

        Assert.Equal(floor, social.Records.Value[DungeonType.TreasureDungeon].nFloor);
        Assert.Equal(partyLevel, social.Records.Value[DungeonType.TreasureDungeon].nPartyLevel);
        Assert.Equal(raised ? [DungeonType.TreasureDungeon] : Array.Empty<DungeonType>(), sending.Keys);
        Assert.Equal(raised ? 1 : 0, _w.ChangesMarked);
    }

    [Fact]
    public void The_places_of_a_reply_follow_the_previous_ones_and_the_total_skips_the_records_an_older_save_lacked()
    {
        var social = WithRecords();
        Assert.Equal(-1, social.Place(SocialHome.TotalKey));
        var records = social.Records.Value;
        records[DungeonType.NormalDungeon1].nFloor = 120;
        records[DungeonType.GoldDungeon].nFloor = 30;
        records[DungeonType.NormalDungeon1].nNowRanking = 9;
        // records 13-15 of an older save stay at -1
        for (var t = DungeonType.TreasureDungeon; t < DungeonType.Max; t++)
        {
            records[t].nFloor = -1;
        }

        // This has to come before SetPlaces, which replaces the current place: 9 moves to the
        // previous place first, then 4 becomes the current one.
        social.KeepPreviousPlace(DungeonType.NormalDungeon1);
        social.SetPlaces(new Dictionary<DungeonType, int> { [DungeonType.NormalDungeon1] = 4 }, total: 17);

        Assert.Equal(9, records[DungeonType.NormalDungeon1].nPrevRanking);
        Assert.Equal(4, social.Place(DungeonType.NormalDungeon1));
        // A type the reply does not name keeps its -1.
        Assert.Equal(-1, social.Place(DungeonType.GoldDungeon));
        Assert.Equal(17, social.Place(SocialHome.TotalKey));
        // 120 + 30 = 150. Adding the three records at -1 as well would give 147.
        Assert.Equal(150, social.TotalScore());
        Assert.Equal(150, social.Score(SocialHome.TotalKey));
        // A single record's score is handed out as stored, so the -1 that the total skips is still
        // visible here.
        Assert.Equal(-1, social.Score(DungeonType.WorldDungeon));
    }

    [Fact]
    public void A_list_is_fetched_when_it_never_was_or_its_fetch_is_more_than_half_an_hour_old()
    {
        var social = _w.NewSocial();
        var now = new DateTime(2026, 12, 19, 8, 0, 0).Ticks;
        var halfHour = TimeSpan.FromMinutes(Common.RankingRefreshLimitTime).Ticks;
        Assert.True(social.NeedsFetch(DungeonType.GoldDungeon, now));

        social.Fetched(DungeonType.GoldDungeon, now);

        // The limit itself still counts as fresh; one tick later the list is stale.
        Assert.False(social.NeedsFetch(DungeonType.GoldDungeon, now + halfHour));
        Assert.True(social.NeedsFetch(DungeonType.GoldDungeon, now + halfHour + 1));
        // Fetch times are kept by type, so the gold list's fetch does not make the fire list
        // fresh.
        Assert.True(social.NeedsFetch(DungeonType.FireDungeon, now));
        // the fetch times are not saved
        Assert.Equal(0, _w.ChangesMarked);
    }

    [Fact]
    public void The_load_announces_the_records_it_filled_once()
    {
        using var w = new FeatureWorld();
        var dm = w.Dm;
        dm.vRankingList[DungeonType.GoldDungeon].nFloor = 44;
        var saved = new SaveStreamWriter();
        dm.WriteSaveStream(saved);
        // Overwriting the floor after the save proves that the 44 heard below comes from the
        // stream.
        dm.vRankingList[DungeonType.GoldDungeon].nFloor = 0;
        var heard = new List<int>();
        // The handler reads the floor while the change is being announced, so hearing 44 shows
        // that the records were filled before the event was raised.
        dm.Social.Records.Changed += r => heard.Add(r[DungeonType.GoldDungeon].nFloor);

        dm.ReadSaveStream(new SaveStreamReader(saved.Written.ToArray()));

        Assert.Equal([44], heard);
    }
}
