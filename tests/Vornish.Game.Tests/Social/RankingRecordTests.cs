using System.Text.Json;
using QMDefine;
using QMModel;
using QMStruct;
using Vornish.Game.Data;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Social;

public sealed class RankingRecordTests : IDisposable
{
    private readonly RankingWorld _w = new();
    private readonly GameMain _gm;

    public RankingRecordTests()
    {
        // only its timer: the game root's own frame step stays off
        _gm = _w.Net.World.CreateObject("GameRoot").AddComponent<GameMain>();
        _gm.Enabled = false;
        _w.Dm.GM = _gm;
        _w.Replies["/ranking2"] = "{\"result\":0,\"rankings\":{}}";
    }

    /// <summary>Signed in to the game services: the cloud id that every submission needs.</summary>
    private void SignIn() => _w.Net.SignInGameServices();

    public void Dispose() => _w.Dispose();

    private DataManager Dm => _w.Dm;

    /// <summary>The bodies of the records sent so far, once there are as many as expected (and no more).</summary>
    private List<JsonElement> Sent(int count)
    {
        _w.Step(2);
        for (var i = 0; i < 200 && _w.CallsTo("/ranking2").Count < count; i++)
        {
            _w.Step();
        }
        // and every call made by then has reached the server
        _w.Net.Settle();
        var calls = _w.CallsTo("/ranking2");
        Assert.Equal(count, calls.Count);
        return calls.Select(c => JsonDocument.Parse(c.Body).RootElement).ToList();
    }

    private static List<string> Scores(JsonElement body) => body.GetProperty("scores").EnumerateObject().Select(m => m.Name + "=" + m.Value).ToList();

    private void Best(DungeonType t, int floor) => Dm.vDungeonDataList[t].sDungeonBestLevel = floor;

    [Fact]
    public void The_periodic_record_sends_every_snapshot_and_the_total_even_when_nothing_improved()
    {
        SignIn();
        Best(DungeonType.NormalDungeon1, 1);
        Dm.vRankingList[DungeonType.GoldDungeon].nFloor = 12;
        _gm.mRankingInfoRefreshTime = 900;
        Dm.TotalNewRecord();
        var body = Sent(1)[0];
        Assert.Equal(["TotalRanking=12"], Scores(body));
        Assert.Equal(913, body.GetProperty("info").GetArrayLength());
        Assert.Equal(0, _gm.mRankingInfoRefreshTime);

        // a rebirth with nothing better sends nothing and leaves the timer running
        _gm.mRankingInfoRefreshTime = 900;
        Dm.RebirthNewRecord();
        Sent(1);
        Assert.Equal(900, _gm.mRankingInfoRefreshTime);

        Best(DungeonType.RebirthDungeon, 250);
        Dm.RebirthNewRecord();
        Assert.Equal(["RebirthDungeon=250", "TotalRanking=262"], Scores(Sent(2)[^1]));
    }

    [Fact]
    public void Records_an_older_save_never_held_add_nothing_to_the_total()
    {
        SignIn();
        for (var t = DungeonType.TreasureDungeon; t < DungeonType.Max; t++)
        {
            Dm.vRankingList[t].nFloor = -1;
        }
        Dm.vRankingList[DungeonType.GoldDungeon].nFloor = 12;
        Dm.TotalNewRecord();
        Assert.Equal(["TotalRanking=12"], Scores(Sent(1)[0]));
    }

    [Fact]
    public void A_new_value_lists_its_type_once_and_a_value_not_above_the_record_sends_only_the_normal_floors_that_are()
    {
        SignIn();
        Dm.vRankingList[DungeonType.NormalDungeon2].nFloor = 200;
        Dm.vRankingList[DungeonType.NormalDungeon2].nPartyLevel = 4;
        Dm.vDungeonDataList[DungeonType.NormalDungeon2].mPartyLevel = 9;
        Best(DungeonType.NormalDungeon2, 300);
        Dm.newRecord(DungeonType.NormalDungeon2, 300);
        Assert.Equal(["NormalDungeon2=300", "TotalRanking=300"], Scores(Sent(1)[0]));
        Assert.Equal(4, Dm.vRankingList[DungeonType.NormalDungeon2].nPartyLevel);

        Dm.vRankingList[DungeonType.TreasureDungeon].nFloor = 7;
        Dm.newRecord(DungeonType.TreasureDungeon, 7);
        Sent(1);
        Best(DungeonType.NormalDungeon1, 101);
        Dm.newRecord(DungeonType.TreasureDungeon, 7);
        Assert.Equal(["NormalDungeon1=101", "TotalRanking=408"], Scores(Sent(2)[^1]));

        Dm.vDungeonDataList[DungeonType.GoldDungeon].mPartyLevel = 3;
        Dm.newRecord(DungeonType.GoldDungeon, 40);
        Assert.Equal(["GoldDungeon=40", "TotalRanking=448"], Scores(Sent(3)[^1]));
        Assert.Equal(3, Dm.vRankingList[DungeonType.GoldDungeon].nPartyLevel);
    }

    [Fact]
    public void A_floor_offered_again_allocates_nothing_and_each_request_keeps_the_floors_it_raised()
    {
        SignIn();
        Best(DungeonType.NormalDungeon1, 101);
        Dm.newRecord(DungeonType.NormalDungeon1, 101);
        Best(DungeonType.NormalDungeon2, 201);
        Dm.newRecord(DungeonType.NormalDungeon2, 201);
        // the two requests go out side by side: the server may take them in either order
        var scores = Sent(2).Select(Scores).OrderBy(s => s[0], StringComparer.Ordinal).ToList();
        Assert.Equal(["NormalDungeon1=101", "TotalRanking=101"], scores[0]);
        Assert.Equal(["NormalDungeon2=201", "TotalRanking=302"], scores[1]);

        // a boss's record floor cleared again beats nothing: nothing is made and nothing is sent
        long Round()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++)
            {
                Dm.newRecord(DungeonType.NormalDungeon1, 101);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Round();
        Assert.Equal(0, Math.Min(Round(), Round()));
        Sent(2);
    }

    [Fact]
    public void Records_raised_before_the_player_has_a_user_id_allocate_nothing_and_the_first_sent_lists_only_its_own_floors()
    {
        SignIn();
        // the access id is made at the sign-in's answer, not at the first boss record's check
        var before = GC.GetAllocatedBytesForCurrentThread();
        var accessId = WorldServices.Get<IOutsideServices>().AccessId;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(40, accessId.Length);

        // no user id yet (the server never reached): every hundredth floor raises the record, and
        // the table that gathered it stays for the next
        Dm.UniqueID = "";
        var floor = 1;
        long Round()
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++)
            {
                floor += 100;
                Best(DungeonType.NormalDungeon1, floor);
                Best(DungeonType.NormalDungeon3, floor);
                Dm.newRecord(DungeonType.NormalDungeon1, floor);
            }
            return GC.GetAllocatedBytesForCurrentThread() - start;
        }
        Round();
        Assert.Equal(0, Math.Min(Round(), Round()));
        Assert.Equal((floor, floor), (Dm.vRankingList[DungeonType.NormalDungeon1].nFloor, Dm.vRankingList[DungeonType.NormalDungeon3].nFloor));
        Sent(0);

        // the id came: the next record goes out with what it raised, none of the raises before
        Dm.UniqueID = "me-uuid";
        Best(DungeonType.NormalDungeon2, 301);
        Dm.newRecord(DungeonType.NormalDungeon2, 301);
        Assert.Equal(["NormalDungeon2=301", $"TotalRanking={2 * floor + 301}"], Scores(Sent(1)[0]));
    }

    [Fact]
    public void Without_a_cloud_id_nothing_is_raised_and_without_a_user_id_it_is_raised_but_not_sent()
    {
        Best(DungeonType.NormalDungeon2, 600);
        Dm.newRecord(DungeonType.GoldDungeon, 10);
        Dm.TotalNewRecord();
        Sent(0);
        Assert.Equal(0, Dm.vRankingList[DungeonType.NormalDungeon2].nFloor);
        Assert.Equal(0, Dm.vRankingList[DungeonType.GoldDungeon].nFloor);

        SignIn();
        Best(DungeonType.NormalDungeon1, 500);
        Dm.UniqueID = "";
        Dm.TotalNewRecord();
        Sent(0);
        Assert.Equal(500, Dm.vRankingList[DungeonType.NormalDungeon1].nFloor);
        // raised once, it is not listed again: the server learns it with a later improvement
        Dm.UniqueID = "me-uuid";
        Dm.TotalNewRecord();
        Assert.DoesNotContain("NormalDungeon1=500", Scores(Sent(1)[0]));
    }

    [Fact]
    public void The_snapshots_take_the_parties_and_decks_as_they_are_and_empty_what_was_never_played()
    {
        SignIn();
        var weapon = new UniversalObject { UniversalIndex = 77, ItemInfoIndex = 40 };
        weapon.stat.sLevel = 9;
        weapon.stat.sMinAtt = 5_000_000_000;
        weapon.stat.sMaxAtt = 6_000_000_000;
        weapon.stat.sAttSpeed = 1.2f;
        weapon.stat.sReinforcement = 2;
        Dm.vItemList.Add(weapon);
        Dm.vDungeonDataList[DungeonType.NormalDungeon1].mUseEquipIndex[0] = 77;
        Dm.vHeroList[1] = new HeroInfo { nUseJobIndex = 3, nLevel = 8 };
        Dm.vHeroList[2] = new HeroInfo { nUseJobIndex = -4, nLevel = 1 };
        Dm.vHeroJobList[3].nReinforce = 2;

        // a played treasure deck: a weapon since sold, a hero index the job list lacks
        Dm.vTreasureDungeonInfo[0].bClearFlag = true;
        var deck = Dm.vDeckStorage[DeckType.Treasure];
        deck.HeroIndexs = [3, 999, -1, 0, 0];
        deck.ItemIndexs = [77, 12345, -1, -1, -1];
        Dm.vRankingList[DungeonType.DragonRaid].nFloor = 5;

        Dm.SendRankinDataSetting();

        var first = Dm.vRankingList[DungeonType.NormalDungeon1];
        Assert.Equal((77, 40, 5_000_000_000L, 9, 2), (first.vUOs[0].UniversalIndex, first.vUOs[0].ItemInfoIndex, first.vUOs[0].stat.sMinAtt, first.vUOs[0].stat.sLevel, first.vUOs[0].stat.sReinforcement));
        Assert.Equal((-1, -1), (first.vUOs[1].UniversalIndex, first.vUOs[1].ItemInfoIndex));
        Assert.Equal((3, 8, 2), (first.vHeroInfo[1].nUseJobIndex, first.vHeroInfo[1].nLevel, first.vHeroInfo[1].nReinforce));
        Assert.Equal((-4, 0), (first.vHeroInfo[2].nUseJobIndex, first.vHeroInfo[2].nReinforce));

        var treasure = Dm.vRankingList[DungeonType.TreasureDungeon];
        Assert.Equal(40, treasure.vUOs[0].ItemInfoIndex);
        Assert.Equal(-1, treasure.vUOs[1].ItemInfoIndex);
        Assert.Equal([(3, -1, 2), (999, -1, 0), (-1, -1, 0)], treasure.vHeroInfo[..3].Select(h => (h.nUseJobIndex, h.nLevel, h.nReinforce)));

        // the gold dungeon was never entered: five empty heroes and weapons
        var gold = Dm.vRankingList[DungeonType.GoldDungeon];
        Assert.All(gold.vHeroInfo, h => Assert.Equal((-1, 0), (h.nUseJobIndex, h.nLevel)));
        Assert.All(gold.vUOs, u => Assert.Equal((-1, -1, 0L), (u.UniversalIndex, u.ItemInfoIndex, u.stat.sMaxAtt)));

        // the dragon raid is never refilled and goes out as the 16th record
        Dm.TotalNewRecord();
        var info = Sent(1)[0].GetProperty("info").EnumerateArray().Select(e => e.GetInt64()).ToArray();
        Assert.Equal(5, info[1 + 15 * 57]);
        Assert.Equal(6_000_000_000L, info[1 + 2 + 3]);
    }
}
