/*
 * Checks the dungeons' rules by calling the home and then reading the wallet, the books and two
 * counters of the feature world: changes marked and saves asked. `NewDungeons` wires a home to the
 * player state's tables, random source and clock, and each test but the last starts from it. Most
 * tests subscribe to a book's `Changed` before acting, so that they can count announcements as
 * well as results. The last one goes through the player state itself, with a save followed by a
 * load.
 */
using QMDefine;
using QMStruct;
using Vornish.Game.Data;
using Vornish.Game.Features.Dungeons;

namespace Vornish.Game.Tests.Features.Dungeons;

internal static class DungeonFeatureMaker
{
    /// <summary>
    /// A dungeons home reporting to the world's counters, on the player state's tables and on books
    /// the player state built from them; the counts start at none.
    /// </summary>
    internal static Vornish.Game.Features.Dungeons.Dungeons NewDungeons(this FeatureWorld w, Vornish.Game.Features.Wallet.Wallet wallet, DungeonRewardHooks? rewards = null)
    {
        var dm = w.Dm;
        // The tables go in as functions, so the home looks each one up in the player state when a
        // rule needs it, not once at construction.
        var home = new Vornish.Game.Features.Dungeons.Dungeons(w.MarkChanged, w.AskSave, wallet, new DungeonTables
        {
            WorldMap = () => dm.mWorldMapData,
            WorldRewards = () => dm.mWorldRewardData,
            Treasure = () => dm.mTreasureDungeonData,
            DragonRaid = () => dm.mDragonRaidData,
            Monsters = () => dm.mMonsterData,
        }, () => w.World.Platform.Random, () => QMTime.Time, rewards);
        home.WorldBook.Value = dm.vWorldDungeonInfo;
        home.WorldRewardBook.Value = dm.vWorldDungeonRewardInfo;
        home.WeeklyBook.Value = dm.vWeeklyDungeonInfo;
        home.TreasureBook.Value = dm.vTreasureDungeonInfo;
        home.Decks.Value = dm.vDeckStorage;
        // Has to stay last: whatever the setup above reports to the counters is wiped, so a test's
        // exact counts hold only what the test did.
        w.ResetCounts();
        return home;
    }
}

/// <summary>The dungeons' rules on their home: what they pay and take, what they announce and when they ask for the save.</summary>
public sealed class DungeonRuleTests : IDisposable
{
    private const WorldMapDifficultyType Normal = WorldMapDifficultyType.Normal;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so world, wallet and counters are not
    /// shared between tests.
    /// </summary>
    private readonly FeatureWorld _w = new();
    private readonly Vornish.Game.Features.Wallet.Wallet _wallet;

    public DungeonRuleTests() => _wallet = _w.NewWallet();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_star_reward_pays_once_and_is_saved_at_once_and_one_not_earned_changes_nothing()
    {
        var home = _w.NewDungeons(_wallet);
        // 21 stars in the first world: the first reward (20) is earned, the second (40) is not
        for (var s = 0; s < 7; s++)
        {
            // Stages 0 to 6 at 3 stars each give 7 × 3 = 21, just over the first threshold and
            // well short of the second.
            home.StageCleared(Normal, 0, s, 3, out _);
        }
        var rewards = _w.Dm.mWorldRewardData!.mData[Normal];
        var row = rewards[0];
        (row.eReward1Type, row.sReward1Value) = (RewardType.Gold, 123);
        // Putting the row back makes the claim read 123 gold even if the list handed out a copy of
        // it.
        rewards[0] = row;
        // The stage clears above mark changes, so the counters are emptied here to leave the
        // claims alone in the figures.
        _w.ResetCounts();
        var heard = 0;
        home.WorldRewardBook.Changed += _ => heard++;

        // Reward index 1 needs 40 stars and 21 are there: the claim answers null, with no
        // announcement and no save.
        Assert.Null(home.ClaimReward(Normal, 0, 1));
        Assert.Equal((0, 0), (heard, _w.SavesAsked));

        Assert.Equal(new WorldRewardPaid(RewardType.Gold, 123), home.ClaimReward(Normal, 0, 0));
        Assert.Equal(123, _wallet.Gold.Value);
        Assert.True(home.WorldRewardInfo(Normal, 0)!.bGetRewardFlag1);
        Assert.Equal((1, 1), (heard, _w.SavesAsked));
        // Nothing is left to claim, since the first reward is taken and the second is still out of
        // reach.
        Assert.False(home.HasRewardToClaim(Normal, 0));

        // The stars still suffice here; it is the flag set by the first claim that turns the
        // second into null, and gold and counters stay as they were.
        Assert.Null(home.ClaimReward(Normal, 0, 0));
        Assert.Equal(123, _wallet.Gold.Value);
        Assert.Equal((1, 1), (heard, _w.SavesAsked));
    }

    [Fact]
    public void A_stage_keeps_its_best_stars_and_every_clear_recounts_and_announces_them()
    {
        var home = _w.NewDungeons(_wallet);
        var totals = new List<int>();
        home.TotalStars.Changed += t => totals.Add(t[0]);

        // The out value is read after the call has set it, since `&&` works from left to right; it
        // is true only for the stage's first clear.
        Assert.True(home.StageCleared(Normal, 0, 0, 1, out var first) && first);
        Assert.True(home.StageCleared(Normal, 0, 0, 3, out first) && !first);
        home.StageCleared(Normal, 0, 0, 2, out _);
        // outside the book: nothing recorded, nothing heard
        Assert.False(home.StageCleared(Normal, 99, 0, 3, out _));

        Assert.Equal(3, home.ClearStarCount(Normal, 0, 0));
        // One total for each recorded clear: 1, then the better 3, then 3 again because a 2-star
        // run does not lower the best. The refused clear adds no fourth entry.
        Assert.Equal([1, 3, 3], totals);
        Assert.True(_w.ChangesMarked > 0);
        // A clear only marks the state as changed; unlike a claimed reward, it does not ask for a
        // save.
        Assert.Equal(0, _w.SavesAsked);
    }

    [Fact]
    public void A_deck_holds_a_job_or_a_weapon_once_and_a_slot_outside_it_changes_nothing()
    {
        var home = _w.NewDungeons(_wallet);
        home.DeckKind = DeckType.Treasure;
        var deck = home.Decks.Value[DeckType.Treasure];
        var heard = 0;
        home.Decks.Changed += _ => heard++;

        Assert.True(home.PutDeckHero(0, 7));
        // Putting hero 7 in slot 2 takes it out of slot 0; weapon 11 moves from slot 1 to slot 4
        // in the same way.
        Assert.True(home.PutDeckHero(2, 7));
        Assert.True(home.PutDeckWeapon(1, 11));
        Assert.True(home.PutDeckWeapon(4, 11));
        // A deck has slots 0 to 4, so 5 and -1 are both refused by returning false, without an
        // announcement.
        Assert.False(home.PutDeckWeapon(5, 12));
        Assert.False(home.PutDeckHero(-1, 8));

        // An emptied hero slot goes back to 0 but an emptied weapon slot to -1, so the two arrays
        // need different tests for empty.
        Assert.Equal([0, 0, 7, 0, 0], deck.HeroIndexs);
        Assert.Equal([-1, -1, -1, -1, 11], deck.ItemIndexs);
        // Four accepted puts give four announcements: a move is heard once, not once for each slot
        // it touches.
        Assert.Equal(4, heard);
        Assert.True(home.IsUsedInDeck(11));
        Assert.False(home.IsUsedInDeck(12));
    }

    [Fact]
    public void The_double_reward_refuses_a_shortfall_unchanged_and_pays_gold_or_stones_that_stop_at_what_a_count_holds()
    {
        var home = _w.NewDungeons(_wallet);
        // One below the price is the closest shortfall, so it pins the comparison: this is
        // refused, and the exact price further down is accepted.
        _wallet.Cash.Value = Common.SpecialDungeonReward2XCost - 1;
        Assert.False(home.TryBuyDoubleReward(DungeonType.GoldDungeon, 500));
        Assert.Equal((0L, Common.SpecialDungeonReward2XCost - 1), (_wallet.Gold.Value, _wallet.Cash.Value));

        _wallet.Cash.Value = Common.SpecialDungeonReward2XCost;
        Assert.True(home.TryBuyDoubleReward(DungeonType.GoldDungeon, 500));
        Assert.Equal((500L, 0), (_wallet.Gold.Value, _wallet.Cash.Value));

        // The stone count is an int, so a long amount has to be capped before it is stored; a
        // plain cast of this one would give -1.
        home.PayRunReward(DungeonType.WaterDungeon, long.MaxValue);
        Assert.Equal(int.MaxValue, _wallet.AttributeGoods(AttributeGoodsType.Stone, AttributeType.Water));
        // a kind with no reward of its own here pays nothing
        home.PayRunReward(DungeonType.TreasureDungeon, 1000);
        Assert.Equal(500L, _wallet.Gold.Value);
        // the village's bonus rounds up: 10 stones at 15 % are 12
        Assert.Equal(12, Vornish.Game.Features.Dungeons.Dungeons.WithWeeklyBonus(10, 15f));
    }

    [Fact]
    public void A_raid_pays_its_gold_either_way_and_a_kill_grants_the_days_rune_through_the_runes_and_stops_the_automatic_play()
    {
        var granted = new List<(RuneItem Rune, int Reinforce)>();
        var rune = new RuneItem { nRuneReinforce = 9 };
        var home = _w.NewDungeons(_wallet, new DungeonRewardHooks
        {
            DrawRaidRune = () => rune,
            GrantRune = (r, n) => granted.Add((r, n)),
        });
        // The test holds on to the day's record and reads it again after each run, because
        // settling writes the dragon's remaining health into it.
        var day = home.Raid.Value;
        (day.MaxHp[0], day.NowHp[0], day.RewardIndex[0]) = (1000, 1000, 9);
        (home.AutoStart, home.AutoNext, home.PlayingDragon) = (true, true, true);
        var heard = 0;
        home.Raid.Changed += _ => heard++;

        // A failed run still pays its gold, but grants no rune and leaves the automatic play
        // switched on.
        var lost = home.SettleRaidRun(failed: true, hpLeft: 400);
        // the dragon keeps the damage dealt: the next run of the day starts there
        Assert.Equal((400L, 1000L, 400L), (lost.DragonHp, lost.DragonMaxHp, day.NowHp[0]));
        Assert.Empty(granted);
        Assert.False(home.PlayingDragon);
        Assert.True(home.AutoStart && home.AutoNext);

        // Health left below zero is stored as 0, and the difficulty then counts as cleared.
        var won = home.SettleRaidRun(failed: false, hpLeft: -5);
        Assert.Equal(0, day.NowHp[0]);
        Assert.True(home.IsDragonRaidCleared(Normal));
        Assert.Same(rune, won.Rune);
        // The hook gets the very rune that was drawn, with a reinforcement of 10, one above the 9
        // set up.
        Assert.Equal([(rune, 10)], granted);
        Assert.False(home.AutoStart || home.AutoNext);

        // Both runs paid the first difficulty's gold, the lost one as much as the won one.
        Assert.Equal(2L * Common.DragonRaidRewardGold[0], _wallet.Gold.Value);
        Assert.Equal((2, 2), (heard, _w.SavesAsked));
    }

    [Fact]
    public void The_entry_asks_for_rune_room_only_where_a_rune_can_come_and_takes_only_the_tickets_paid_at_entry()
    {
        var home = _w.NewDungeons(_wallet);
        var asked = 0;
        // Answers true on each call, meaning no room, and counts the calls, so the test can tell a
        // check that passed from one never made.
        bool NoRoom() => ++asked > 0;
        foreach (var deck in new[] { DeckType.Gold, DeckType.Treasure, DeckType.DragonRaid })
        {
            // `PutDeckWeapon` works on the deck named by `DeckKind`, so the kind has to be set
            // before each put.
            home.DeckKind = deck;
            home.PutDeckWeapon(0, 100);
        }
        home.TreasureSelectFloor = 1;
        _wallet.GoldTickets.Count.Value = 5;
        _wallet.TreasureTickets.Count.Value = 5;
        _wallet.WorldTickets.Count.Value = 50;

        Assert.Equal(SpecialEntryRefusal.None, home.CheckEntry(DeckType.Gold, false, NoRoom, static _ => true));
        Assert.Equal(SpecialEntryRefusal.None, home.CheckEntry(DeckType.Treasure, false, NoRoom, static _ => true));
        Assert.Equal(0, asked);
        // Only the raid asks about room, so only here does the full inventory refuse the entry and
        // the count rise to 1.
        Assert.Equal(SpecialEntryRefusal.RuneInventoryFull, home.CheckEntry(DeckType.DragonRaid, false, NoRoom, static _ => true));
        Assert.Equal(1, asked);
        Assert.Equal(SpecialEntryRefusal.NotReady, home.CheckEntry(DeckType.Gold, false, NoRoom, static _ => false));
        // The 50 world tickets do not help: the loop armed no world deck, and an empty deck is
        // refused.
        Assert.Equal(SpecialEntryRefusal.EmptyDeck, home.CheckEntry(DeckType.World, false, NoRoom, static _ => true));

        home.PayEntry(DeckType.Gold);
        home.PayEntry(DeckType.Treasure);
        // The gold entry takes all five tickets, while the treasure entry leaves its five
        // untouched.
        Assert.Equal((0, 5), (_wallet.GoldTickets.Count.Value, _wallet.TreasureTickets.Count.Value));
        Assert.Equal(DeckType.Treasure, home.DeckKind);
    }

    [Fact]
    public void The_load_fills_the_books_in_place_and_announces_them_once()
    {
        var dm = _w.Dm;
        var rolled = new DateTime(2024, 2, 29, 6, 0, 0);
        dm.mDragonRaidDate = rolled;
        dm.WorldStageCleared(Normal, 0, 0, 2, out _);
        dm.LoadDataFileCompleteFlag = true;
        Assert.True(dm.SaveDataFileNow());
        // Both values are now changed in memory only, so finding the old ones after the load
        // proves that they came from the file.
        dm.mDragonRaidDate = rolled.AddDays(3);
        dm.vWorldDungeonInfo[Normal][0][0].nStar = 0;
        var heard = new List<string>();
        // The handlers sit on these book objects from before the load; they are heard only if the
        // load fills the same objects rather than swapping in new ones.
        dm.Dungeons.WorldBook.Changed += _ => heard.Add("book");
        dm.Dungeons.DragonRaidDate.Changed += _ => heard.Add("raid day");

        Assert.True(dm.ReadDataFile(false, null));

        Assert.Equal(rolled, dm.mDragonRaidDate);
        Assert.Equal(2, dm.GetClearStarCount(Normal, 0, 0));
        // The entries are counted by name, so the order in which the load announces its books is
        // left open.
        Assert.Equal(1, heard.Count(h => h == "book"));
        Assert.Equal(1, heard.Count(h => h == "raid day"));
    }
}
