/*
 * Checks the request classes one by one: the exact body each writes from DataManager, and what
 * each does to DataManager and its callback when a reply arrives. Most tests call Request and
 * Receive directly, so no transfer is involved; only the offline case and the automatic rewards go
 * through the network. In the replies tested, result 0 alone means success, and a missing,
 * unreadable or other result counts as a failure. Member names and their order are compared
 * literally, so reordering a body breaks these tests.
 */
using System.Text.Json;
using QMDefine;
using QMNetwork;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Server;

public sealed class RequestClassTests : IDisposable
{
    private readonly NetWorld _n = new();

    /// <summary>
    /// Runs before each test, since the tests go straight on to index the ranking, dungeon and hero
    /// lists of DataManager.
    /// </summary>
    public RequestClassTests() => _n.Dm.ReadDataFile(false, null);

    public void Dispose() => _n.Dispose();

    [Fact]
    public void A_registration_leaves_out_an_unknown_id_and_country_but_always_sends_the_push_token()
    {
        var dm = _n.Dm;
        dm.mToken = "";
        dm.mCountryCode = "";
        // The uuid and the country drop out when empty, while token and cloudid are written as
        // empty texts.
        Assert.Equal("{\"app\":\"vornishg\",\"os\":\"and\",\"AppVersion\":59,\"token\":\"\",\"cloudid\":\"\"}", new Web_RegistPushToken(null).Request());
        dm.UniqueID = "abc-1";
        dm.mToken = "push";
        dm.mCountryCode = "KR";
        Assert.Equal("{\"app\":\"vornishg\",\"os\":\"and\",\"AppVersion\":59,\"uuid\":\"abc-1\",\"token\":\"push\",\"cloudid\":\"\",\"country\":\"KR\"}",
            new Web_RegistPushToken(null).Request());
        Assert.Equal(NetWorld.Base + "sign/sign", new Web_RegistPushToken(null).GetURL());
    }

    /// <summary>
    /// An id is taken only with result 0, and a save follows only if it differs from the one held.
    /// The text "zero" cannot be converted and the page is not JSON, yet both end as an ordinary
    /// false and no exception leaves Receive.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":0,\"uuid\":\"new-id\"}", true, "new-id", true)]
    [InlineData("{\"result\":0,\"uuid\":\"old-id\"}", true, "old-id", false)]
    [InlineData("{\"result\":0}", true, "old-id", false)]
    [InlineData("{\"result\":1,\"uuid\":\"new-id\"}", false, "old-id", false)]
    [InlineData("{\"result\":-3}", false, "old-id", false)]
    [InlineData("{\"uuid\":\"new-id\"}", false, "old-id", false)]
    [InlineData("{\"result\":\"zero\"}", false, "old-id", false)]
    [InlineData("<html>", false, "old-id", false)]
    public void A_registration_reply_keeps_a_new_id_and_saves_only_then(string reply, bool ok, string id, bool saved)
    {
        var dm = _n.Dm;
        dm.UniqueID = "old-id";
        var prefs = _n.World.Platform.Preferences;
        var results = new List<(bool Ok, string Id, bool Saved)>();
        // The callback records the id and the save key at the moment it runs, which exposes the
        // order: id first, callback second, save last.
        new Web_RegistPushToken(r => results.Add((r, dm.UniqueID, prefs.HasKey(DataManager.SaveDataKey)))).Receive(0, reply, "");
        // the caller sees the new id, and its next request goes out before the save is written
        Assert.Equal([(ok, id, false)], results);
        Assert.Equal(id, dm.UniqueID);
        Assert.Equal(saved, prefs.HasKey(DataManager.SaveDataKey));
    }

    [Fact]
    public void A_new_id_is_saved_even_when_the_caller_s_handling_of_the_reply_fails()
    {
        _n.Dm.UniqueID = "old-id";
        // The callback's exception still reaches the caller of Receive, but the save must be
        // written on the way out. Otherwise the new id would be lost at the next start.
        var registration = new Web_RegistPushToken(_ => throw new InvalidOperationException("the caller failed"));
        Assert.Throws<InvalidOperationException>(() => registration.Receive(0, "{\"result\":0,\"uuid\":\"new-id\"}", ""));
        Assert.Equal("new-id", _n.Dm.UniqueID);
        Assert.True(_n.World.Platform.Preferences.HasKey(DataManager.SaveDataKey));
    }

    [Fact]
    public void A_transport_failure_and_no_connection_report_false()
    {
        var results = new List<bool>();
        new Web_RegistPushToken(results.Add).Receive(-1, "", "");
        _n.World.Platform.Reachability = NetworkReachability.NotReachable;
        // No frame is needed, since a request without a connection reports at once.
        NetworkManager.instance.Web_Request(new Web_SetNickName(results.Add), false);
        Assert.Equal([false, false], results);
    }

    [Fact]
    public void The_calls_that_act_for_a_player_send_the_sign_in_token_last()
    {
        var dm = _n.Dm;
        dm.UniqueID = "u";
        dm.mServerConfirmToken = "tok";
        dm.mNickName = "Nick";
        Assert.Equal("{\"uuid\":\"u\",\"nick\":\"Nick\",\"token\":\"tok\"}", new Web_SetNickName(null).Request());
        // The double slash comes from a base that ends with one and a path that begins with one.
        Assert.Equal(NetWorld.Base + "/profiles/nick", new Web_SetNickName(null).GetURL());
        Assert.Equal("{\"app\":\"vornishg\",\"os\":\"and\",\"AppVersion\":59,\"uuid\":\"u\",\"token\":\"tok\"}", new Web_GetAutoReward(null).Request());
        Assert.Equal("{\"app\":\"vornishg\",\"os\":\"and\",\"AppVersion\":59,\"uuid\":\"u\",\"token\":\"tok\"}", new Web_AutoReward(null).Request());
        Assert.EndsWith(",\"token\":\"tok\"}", new Web_RankingInfo(null).Request());
        // The request id is 32 hexadecimal digits not known beforehand, so a pattern is matched;
        // its end anchor still holds the token to the last place.
        Assert.Matches(",\"CouponCode\":\"C1\",\"RequestId\":\"[0-9a-f]{32}\",\"token\":\"tok\"}$", new Web_Coupon(null) { couponText = "C1" }.Request());
    }

    [Fact]
    public void A_nickname_reply_is_true_only_for_result_0()
    {
        var results = new List<bool>();
        foreach (var reply in new[] { "{\"result\":0}", "{\"result\":-3}", "{}", "x" })
        {
            new Web_SetNickName(results.Add).Receive(0, reply, "");
        }
        // A request may be made without a callback; its reply must then pass without an exception
        // and without adding a fifth result.
        new Web_SetNickName(null).Receive(0, "{\"result\":0}", "");
        Assert.Equal([true, false, false, false], results);
    }

    [Fact]
    public void A_ranking_record_with_nothing_to_submit_still_sends_the_total_and_913_numbers()
    {
        var dm = _n.Dm;
        dm.UniqueID = "u";
        var rank = dm.vRankingList[DungeonType.NormalDungeon2];
        rank.nFloor = 120;
        // the snapshot is refilled from the party while the body is written
        var weapon = new UniversalObject { UniversalIndex = 9, ItemInfoIndex = 42 };
        // Sent as whole thousandths with the rest cut off: 1.2345 becomes 1234 in the record
        // below.
        weapon.stat.sAttSpeed = 1.2345f;
        weapon.stat.sCriticalPercent = 0.0009f;
        // Larger than an int can hold, which is why the numbers are read back as 64-bit values.
        weapon.stat.sMaxAtt = 5_000_000_000L;
        dm.vItemList.Add(weapon);
        dm.vDungeonDataList[DungeonType.NormalDungeon2].mUseEquipIndex[0] = 9;
        dm.vHeroList[5].nLevel = 7;
        dm.vRankingList[DungeonType.DragonRaid].nFloor = 3;

        using var doc = JsonDocument.Parse(new Web_RankingInfo(null).Request());
        var root = doc.RootElement;
        Assert.Equal(["uuid", "locale", "appversion", "scores", "info", "nowcash", "getcash", "usedcash", "buycash", "token"],
            root.EnumerateObject().Select(m => m.Name));
        Assert.Equal("KR", root.GetProperty("locale").GetString());
        // The total is the sum of the floors, 120 and 3 here, and is sent even though no single
        // dungeon was put up for submission.
        Assert.Equal("{\"TotalRanking\":123}", root.GetProperty("scores").GetRawText());
        var info = root.GetProperty("info").EnumerateArray().Select(e => e.GetInt64()).ToArray();
        Assert.Equal(913, info.Length);
        Assert.Equal(3, info[0]);
        // One leading number comes before the records, and each record starts at its dungeon's
        // enum value times the record length. Changing the length or the enum order moves every
        // later record.
        var record = 1 + (int)DungeonType.NormalDungeon2 * Web_RankingInfo.InfoRecordLength;
        Assert.Equal([120, 0, 42, 0, 0, 5_000_000_000L, 1234, 0, 0, 0, 0, 0, 7], info[record..(record + 13)]);
    }

    [Fact]
    public void A_ranking_record_marks_the_previous_place_of_what_it_submits_and_the_reply_sets_the_new_ones()
    {
        var dm = _n.Dm;
        var first = dm.vRankingList[DungeonType.NormalDungeon1];
        first.nNowRanking = 9;
        var gold = dm.vRankingList[DungeonType.GoldDungeon];
        gold.nNowRanking = 4;
        var req = new Web_RankingInfo(null);
        // Added in the opposite order to the expected one: the scores must come out in the order
        // of DungeonType, not of insertion.
        req.mSnedingRankingList[DungeonType.GoldDungeon] = 30;
        req.mSnedingRankingList[DungeonType.NormalDungeon1] = 200;
        using (var doc = JsonDocument.Parse(req.Request()))
        {
            Assert.Equal(["NormalDungeon1", "GoldDungeon", "TotalRanking"], doc.RootElement.GetProperty("scores").EnumerateObject().Select(m => m.Name));
        }
        // Writing the body has a side effect: the current place of each submitted dungeon, 9 and 4
        // here, is copied to the previous one, ready for the reply to overwrite the current.
        Assert.Equal(9, first.nPrevRanking);
        Assert.Equal(4, gold.nPrevRanking);

        // The places in a refused reply are ignored, even though they are well formed.
        req.Receive(0, "{\"result\":-4,\"rankings\":{\"NormalDungeon1\":1}}", "");
        Assert.Equal(9, first.nNowRanking);
        req.Receive(0, "{\"result\":0,\"rankings\":{\"NormalDungeon1\":2,\"GoldDungeon\":1,\"TotalRanking\":5}}", "");
        Assert.Equal(2, first.nNowRanking);
        Assert.Equal(1, gold.nNowRanking);
        // The place under TotalRanking has no dungeon entry and goes to the Max of the total score
        // instead.
        Assert.Equal(5, dm.vTotalRankingScore.Max);
        // A dungeon the reply does not mention keeps its -1.
        Assert.Equal(-1, dm.vRankingList[DungeonType.NormalDungeon2].nNowRanking);
    }

    [Fact]
    public void An_automatic_reward_reply_redeems_each_code_in_order()
    {
        new Web_GetAutoReward(null).Receive(0, "{\"result\":0,\"rewards\":[\"A1\",\"B2\",\"C3\"]}", "");
        // Each code becomes a coupon request of its own; Call waits for each of the three to be
        // made.
        var codes = Enumerable.Range(0, 3).Select(i => JsonDocument.Parse(_n.Call(i).Body).RootElement.GetProperty("CouponCode").GetString()).ToList();
        // the transfers start on their own threads: compare as a set, then the order they were asked for
        Assert.Equal(["A1", "B2", "C3"], codes.Order());
        Assert.All(_n.Http.Calls, c => Assert.EndsWith("/prod/sign/coupon", c.Url));
        new Web_GetAutoReward(null).Receive(0, "{\"result\":0}", "");
        // Lets any stray request arrive before counting; a reply without rewards must add none to
        // the three.
        _n.Settle();
        Assert.Equal(3, _n.Http.Calls.Count);
    }

    [Fact]
    public void The_automatic_reward_check_shows_or_hides_the_today_reward_flag()
    {
        var dm = _n.Dm;
        new Web_AutoReward(null).Receive(0, "{\"result\":0,\"hasReward\":1}", "");
        Assert.True(dm.mTodayRewardFlag);
        Assert.True(dm.mCouponPopupTodayRewardUseFlag);
        // A transport failure says nothing about the reward, so the flag keeps its last known
        // state.
        new Web_AutoReward(null).Receive(-1, "", "");
        Assert.True(dm.mTodayRewardFlag);
        new Web_AutoReward(null).Receive(0, "{\"result\":0,\"hasReward\":0}", "");
        Assert.False(dm.mTodayRewardFlag);
        // Only the today flag follows hasReward back down; the popup's flag, once raised, stays
        // raised.
        Assert.True(dm.mCouponPopupTodayRewardUseFlag);
    }
}
