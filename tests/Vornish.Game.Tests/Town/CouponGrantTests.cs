/*
 * Feeds hand-written JSON replies to the coupon request and checks what they change in the
 * player's data, the reward popup, the toasts and the stored save. Tests go through the Receive
 * helper, which raises the touch block and then hands the reply over as a finished request would,
 * so the block's release can be checked too. The Counters table pairs reward keys with the values
 * they add to; its order sets both the amounts sent and the popup lines expected. xUnit makes a
 * new instance for each test case, so each starts from its own filled world, disposed afterwards.
 */
using QMDefine;
using QMNetwork;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Tests.Persistence;

namespace Vornish.Game.Tests.Town;

/// <summary>What a coupon reply grants, shows and saves, on the game screen.</summary>
public sealed class CouponGrantTests : IDisposable
{
    private readonly GameWorld _g = new(dm => RichState.Fill(dm));

    public void Dispose() => _g.Dispose();

    private DataManager Dm => _g.Dm;

    /// <summary>
    /// The position here gives the number in a buff key: GoldBuff1 belongs to the first dungeon,
    /// and the suffixes 4 and 5 to RebirthDungeon and MagicDungeon.
    /// </summary>
    private static DungeonType[] Normal => [DungeonType.NormalDungeon1, DungeonType.NormalDungeon2, DungeonType.NormalDungeon3, DungeonType.RebirthDungeon, DungeonType.MagicDungeon];

    /// <summary>Every counting reward key with the value it adds to.</summary>
    private static readonly (string Key, Func<DataManager, long> Value)[] Counters = BuildCounters();

    /// <summary>
    /// An entry's index does double duty: the first test sends 100 plus the index as the amount and
    /// looks for the key's text on the popup line of that index. A new key must therefore go where
    /// the popup lists it, or the lines after it no longer match.
    /// </summary>
    private static (string, Func<DataManager, long>)[] BuildCounters()
    {
        var list = new List<(string, Func<DataManager, long>)>
        {
            ("Gold", dm => dm.sGold),
            ("MagicStone", dm => dm.sCash),
            ("RPoint", dm => dm.sRebirthPoint64),
            ("MPowder", dm => dm.sMagicPowderPoint),
        };
        foreach (var (name, element) in new[] { ("Fire", AttributeType.Fire), ("Water", AttributeType.Water), ("Thunder", AttributeType.Thunder),
            ("Earth", AttributeType.Earth), ("Dark", AttributeType.Dark), ("Light", AttributeType.Light), ("Neutral", AttributeType.Neutral) })
        {
            list.Add((name + "Stone", dm => dm.getAttributeGoods(AttributeGoodsType.Stone, element)));
        }
        // This one key pays all five dungeons, so the sum grows by five times the amount and the
        // division brings it back to one. With 111 sent, a sum of 7 becomes 562, and 1 becomes
        // 112: a remainder in the starting sum does no harm.
        list.Add(("AutoGetBuff", dm => Normal.Sum(d => dm.vBuffData[d][BuffType.AutoGetBox].longTime) / 5));
        var kinds = new[] { ("GoldBuff", BuffType.GoldAcc), ("PartyExpBuff", BuffType.PartyExpAcc), ("AutoSkillBuff", BuffType.AutoSkill),
            ("AttUpBuff", BuffType.AttUp), ("SpeedUpBuff", BuffType.GameSpeed) };
        // Dungeons run outside and kinds inside, so all five kinds of dungeon 1 come before
        // GoldBuff2, which lands at index 17.
        for (var d = 0; d < 5; d++)
        {
            // Copied out of the loop because the lambdas run later, when the shared loop variable
            // has already reached 5.
            var dungeon = Normal[d];
            foreach (var (key, kind) in kinds)
            {
                list.Add((key + (d + 1), dm => dm.vBuffData[dungeon][kind].longTime));
            }
        }
        list.Add(("NGambleTicket", dm => dm.sGambleNormal));
        list.Add(("BGambleTicket", dm => dm.sGambleBest));
        list.Add(("DungeonTicket", dm => dm.mSpecialTicket));
        for (var n = 1; n <= 6; n++)
        {
            // A copy for each pass, as the lambda would otherwise read n after the loop has left
            // it at 7. Define4Ticket reads slot 3.
            var slot = n - 1;
            list.Add(($"Define{n}Ticket", dm => dm.sGambleDefines[slot]));
        }
        list.Add(("AutoRepair", dm => dm.sAutoRepairTicket));
        list.Add(("AutoManage", dm => dm.ItemManageRemainingLongTime));
        list.Add(("Hammer3", dm => dm.sReinforceHammer3));
        list.Add(("Hammer4", dm => dm.sReinforceHammer4));
        list.Add(("Hammer5", dm => dm.sReinforceHammer5));
        list.Add(("Hammer6", dm => dm.sReinforceHammer6));
        list.Add(("TreasureTicket", dm => dm.mTreasureDungeonTicket));
        list.Add(("GoldTicket", dm => dm.mGoldDungeonTicket));
        list.Add(("NormalRune", dm => dm.sNormalRuneGamble));
        list.Add(("BestRune", dm => dm.sBestRuneGamble));
        list.Add(("RuneTicket", dm => dm.mWorldDungeonTicket));
        // The building scores have no line in the popup. Standing last, at 57 to 63, they leave
        // the index of each earlier key equal to its line number.
        foreach (var (key, b) in new[] { ("BRebirthScore", BuildingType.RebirthLab), ("BLegendLabeScore", BuildingType.LegendLab),
            ("BAttributeLabScore", BuildingType.AttributeLab), ("BSpiritHouseScore", BuildingType.SpiritHouse), ("BForgeHouseScore", BuildingType.ForgeHouse),
            ("BMarketScore", BuildingType.Market), ("BHeroHouseScore", BuildingType.HeroHouse) })
        {
            list.Add((key, dm => dm.vVillageDataList[b].mNowExp));
        }
        return [.. list];
    }

    /// <summary>
    /// Raises the touch block first, so that a test finding it down afterwards knows the reply's
    /// handling released it. The automatic flag makes the popup carry the daily reward's title
    /// instead of the coupon's.
    /// </summary>
    private Web_Coupon Receive(string reply, bool automatic = false)
    {
        var coupon = new Web_Coupon(null) { couponText = "CODE", mTodayRewardFlag = automatic };
        Dm.TouchBlock(true, true);
        coupon.Receive(0, reply, "");
        return coupon;
    }

    /// <summary>
    /// The latest reward popup in the list, or null when there is none, which the refused replies
    /// rely on.
    /// </summary>
    private TodayRewardPopup? RewardPopup() => PopupManager.instance.PopupList.OfType<TodayRewardPopup>().LastOrDefault();

    [Fact]
    public void Every_counting_reward_key_adds_its_amount_lists_a_line_in_table_order_and_saves()
    {
        // Taken before the reply, since the filled state starts with values of its own and only
        // the difference counts.
        var before = Counters.ToDictionary(c => c.Key, c => c.Value(Dm));
        // Gold gets more than 32 bits can hold, and the others get amounts that all differ, so two
        // keys paid into each other's value would show. The unknown key at the end must not spoil
        // the rest.
        var reply = "{\"result\":1," + string.Join(",", Counters.Select((c, i) => $"\"{c.Key}\":{(c.Key == "Gold" ? 5_000_000_000L : 100 + i)}"))
            + ",\"Unknown\":5}";
        var saved = _g.StoredSave;

        Receive(reply);

        for (var i = 0; i < Counters.Length; i++)
        {
            var (key, value) = Counters[i];
            Assert.True(before[key] + (key == "Gold" ? 5_000_000_000L : 100 + i) == value(Dm), $"{key}: {before[key]} -> {value(Dm)}");
        }
        var text = RewardPopup()!.GetLabel.text;
        var lines = text.Split('\n');
        // one line for each key but the building scores, then an empty line and the closing text
        Assert.Equal(Counters.Length - 7 + 3, lines.Length);
        // each counting key's line stands at its place in the table
        int At(string key) => Counters.ToList().FindIndex(c => c.Key == key);
        Assert.Equal(Common.Format(TextManager.GetText("Coupon_GoldText"), 5_000_000_000L), lines[0]);
        Assert.Equal(Common.Format(TextManager.GetText("Coupon_GoldBuffText"), TextManager.GetText("ItemDungeonTitleText2"), At("GoldBuff2") + 100), lines[At("GoldBuff2")]);
        Assert.Equal(Common.Format(TextManager.GetText("Coupon_DefineTicketText"), 4, At("Define4Ticket") + 100), lines[At("Define4Ticket")]);
        // The amount is added as it is but shown divided by 60 in whole numbers: 147 sent reads as
        // 2.
        Assert.Equal(Common.Format(TextManager.GetText("Coupon_AutoItemManageText"), (At("AutoManage") + 100) / 60), lines[At("AutoManage")]);
        Assert.Equal(Common.Format(TextManager.GetText("Coupon_RuneTicketText"), At("RuneTicket") + 100), lines[At("RuneTicket")]);
        Assert.Equal(["", TextManager.GetText("Common_Got")], lines[^2..]);
        Assert.Equal(TextManager.GetText("Common_Coupon"), RewardPopup()!.TitleLabel.text);
        Assert.NotEqual(saved, _g.StoredSave);
        Assert.False(Dm.mTouchBlockFlag);
    }

    [Fact]
    public void Counts_a_reward_fills_past_what_32_bits_hold_stop_at_the_most_instead_of_wrapping_below_none()
    {
        // every key a 32-bit amount can pay (the 64-bit ones hold far more)
        string[] wide = ["Gold", "AutoManage", "BRebirthScore", "BLegendLabeScore", "BAttributeLabScore", "BSpiritHouseScore", "BForgeHouseScore", "BMarketScore", "BHeroHouseScore"];
        // Matched by key, so a counter added to the table is tested here too unless it is named
        // above.
        var counters = Counters.Where(c => !wide.Contains(c.Key)).ToArray();
        var reply = "{\"result\":1," + string.Join(",", counters.Select(c => $"\"{c.Key}\":{int.MaxValue}")) + "}";

        Receive(reply);
        // The second reply forces the overflow: in plain 32-bit arithmetic the two amounts would
        // add up to -2. A 64-bit value may pass the limit, hence the check for at least the
        // maximum.
        Receive(reply);

        foreach (var (key, value) in counters)
        {
            Assert.True(value(Dm) >= int.MaxValue, $"{key}: {value(Dm)}");
        }
    }

    [Fact]
    public void A_building_score_that_fills_the_experience_lights_the_village_tab_but_not_the_quick_menu()
    {
        // Clears what could light the tab beforehand, buildings and gamble tickets alike, and
        // leaves each building 100 short of full. The check before the reply proves the light is
        // off.
        foreach (var b in Dm.vVillageDataList.Values)
        {
            (b.mBuildNowTime, b.BuildingFlag, b.mExp, b.mNowExp) = (0, false, 100, 0);
        }
        (Dm.sGambleNormal, Dm.sGambleBest) = (0, 0);
        Array.Clear(Dm.sGambleDefines);
        _g.Gm.MainTabNotiCheck();
        Assert.False(_g.Gm.MainTabNotiSprites[0]!.ActiveSelf);

        // Exactly fills the market's 100. No notification check is called after it, so handling
        // the reply has to refresh the lights itself.
        Receive("{\"result\":1,\"BMarketScore\":100}");

        Assert.True(_g.Gm.MainTabNotiSprites[0]!.ActiveSelf);
        Assert.False(_g.Gm.MainTabNotiSprites[9]!.ActiveSelf);
    }

    [Fact]
    public void Amounts_below_one_grant_nothing_and_an_empty_grant_still_shows_the_popup()
    {
        var gold = Dm.sGold;
        var cash = Dm.sCash;
        Receive("{\"result\":1,\"MagicStone\":0,\"Gold\":-5}", automatic: true);
        Assert.Equal((gold, cash), (Dm.sGold, Dm.sCash));
        // With no reward lines only the two line breaks and the closing text remain, the same tail
        // that adds three to the line count in the full grant.
        Assert.Equal("\n\n" + TextManager.GetText("Common_Got"), RewardPopup()!.GetLabel.text);
        Assert.Equal(TextManager.GetText("TodayRewardTitleText"), RewardPopup()!.TitleLabel.text);
    }

    [Fact]
    public void Taking_gold_and_magic_stones_away_stops_at_zero()
    {
        Dm.sGold = 100;
        Dm.sCash = 40;
        var total = Dm.sGetTotalMagicStone;
        // One more gold than is held, and exactly the stones held: both end at zero. The running
        // total of stones received must not drop with them.
        Receive("{\"result\":1,\"MinusGold\":101,\"MinusMS\":40}");
        Assert.Equal((0L, 0, total), (Dm.sGold, Dm.sCash, Dm.sGetTotalMagicStone));
        Dm.sGold = 100;
        // An amount written as a quoted string counts like a number.
        Receive("{\"result\":1,\"MinusGold\":\"30\"}");
        Assert.Equal(70, Dm.sGold);
    }

    [Theory]
    [InlineData(25, 0, 1, 5)] // difficulty 0: world 0 whole, world 1 up to stage 4
    [InlineData(199, 1, 9, 19)] // (199 + 1) / 200 = 1: all of difficulty 0, and in 1 worlds 0-8 and world 9 to stage 18
    [InlineData(1, 0, 0, 1)]
    public void World_stage_clears_everything_before_it_with_three_stars(int c, int difficulty, int world, int stages)
    {
        Receive($"{{\"result\":1,\"WorldStage\":{c}}}");
        foreach (var (k, worlds) in Dm.vWorldDungeonInfo)
        {
            foreach (var (j, list) in worlds)
            {
                for (var s = 0; s < list.Count; s++)
                {
                    // Stages count from 0, so for 25 world 1 has stages 0 to 4 cleared and stage 5
                    // is the first that is not. Stages beyond the mark are checked as well: they
                    // must be uncleared and hold no stars.
                    var cleared = (int)k < difficulty || ((int)k == difficulty && (j < world || (j == world && s < stages)));
                    Assert.True(cleared == list[s].bClearFlag && list[s].nStar == (cleared ? 3 : 0), $"{k} world {j} stage {s}");
                }
            }
        }
    }

    [Fact]
    public void A_coupon_that_starts_the_day_again_opens_the_raid_the_map_shows_as_beaten_today()
    {
        Vornish.Game.Tests.Dungeon.WorldMapTests.ClearAll(Dm, WorldMapDifficultyType.Normal);
        Dm.mDifficultyType = WorldMapDifficultyType.Normal;
        Dm.WorldTotalClearStarCountRefresh();
        // The raid is marked beaten and the map refreshed by hand, so the complete sign is known
        // to be up before the reply has to take it down.
        Dm.mDragonRaidClearFlag[0] = true;
        _g.Gm.DragonRaidOpenCheck();
        Assert.True(_g.Gm.mDragonRaidCompleteObject!.ActiveSelf);

        Receive("{\"result\":1,\"DDR\":0}");
        Assert.False(Dm.mDragonRaidClearFlag[0]);
        Assert.False(_g.Gm.mDragonRaidCompleteObject.ActiveSelf);
        Assert.True(_g.Gm.mDragonRaidEnterObject!.ActiveSelf);
    }

    [Fact]
    public void The_daily_reset_runs_for_0_and_not_for_a_negative_value()
    {
        Dm.sFreeGoldADTodayCount = 0;
        Dm.vPackageBuyInfo[0] = true;
        Dm.vMagicStoneBuyCountList[1] = 3;
        // Zero is a valid value for this key, unlike the amounts, where anything below one is
        // ignored. The count left at 0 shows that the reset did not run.
        Receive("{\"result\":1,\"DDR\":-1}");
        Assert.Equal(0, Dm.sFreeGoldADTodayCount);

        Receive("{\"result\":1,\"DDR\":0}");
        // Read after the reply and compared exactly, which holds only while the game clock stands
        // still between the two.
        var now = QMTime.Time;
        Assert.Equal(Common.FreeGoldADDailyMaxCount, Dm.sFreeGoldADTodayCount);
        // The gold wait counts from the day's midnight, the magic stone video's from the present
        // moment.
        Assert.Equal(now.Date.AddSeconds(Common.FreeGoldADRemainTime), Dm.FreeGoldADWaitDate);
        Assert.Equal(now.AddSeconds(Common.FreeMagicStoneVideoADRemainTime), Dm.FreeMagicVideoADWaitDate);
        Assert.Equal(now.Date, Dm.SpecialPackageDate);
        Assert.False(Dm.vPackageBuyInfo[0]);
        Assert.Equal(0, Dm.vMagicStoneBuyCountList[1]);
        Assert.Equal(now, Dm.mDailyMissionDate);
        // the new day's list, its attendance counted and claimable
        Assert.Equal(1, Dm.vDailyMissionInfoList![0].nCompleteCount);
        Assert.All(Dm.vDailyMissionInfoList.Skip(1), m => Assert.Equal(0, m.nCompleteCount));
    }

    [Theory]
    [InlineData("{\"result\":1,\"Gold\":10,\"MagicStone\":1.5}")] // a fraction
    [InlineData("{\"result\":1,\"Gold\":10,\"MagicStone\":5000000000}")] // a 32-bit amount out of range
    [InlineData("{\"result\":1,\"Gold\":10,\"RPoint\":\"many\"}")]
    [InlineData("{\"result\":\"yes\",\"Gold\":10}")]
    [InlineData("{\"Gold\":10}")]
    [InlineData("not json")]
    [InlineData("{\"result\":0,\"Gold\":10}")] // refused without a word
    public void A_reply_that_cannot_be_read_or_is_refused_grants_nothing_and_releases_the_block(string reply)
    {
        var gold = Dm.sGold;
        var saved = _g.StoredSave;
        // Several of these replies put a valid Gold before the bad value, so unchanged gold shows
        // that nothing is paid until the whole reply has been read.
        Receive(reply);
        Assert.Equal(gold, Dm.sGold);
        Assert.Null(RewardPopup());
        Assert.Equal(saved, _g.StoredSave);
        Assert.False(Dm.mTouchBlockFlag);
    }

    [Fact]
    public void A_used_or_unknown_code_shows_its_toast_and_a_lost_reply_the_network_error()
    {
        Receive("{\"result\":-2}");
        Assert.Contains(PopupManager.instance.ToastPopups.Storage, t => t!.Object.ActiveSelf && t.TextLabel.text == TextManager.GetText("CouponNotText"));
        Assert.False(Dm.mTouchBlockFlag);

        Dm.TouchBlock(true, true);
        // Called directly because the helper reports success with 0, while a lost reply arrives as
        // -1 with no text.
        new Web_Coupon(null) { couponText = "X" }.Receive(-1, "", "");
        Assert.Equal(TextManager.GetText("Common_NetworkError"), PopupManager.instance.PopupList.OfType<TextPopup>().Single().TextLabel.Text);
        // the entry's block ends: it would lie above the message, which holds the screen itself
        Assert.False(Dm.mTouchBlockFlag);
    }
}
