using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Features.Dungeons;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>What each special kind costs and when it pays, the locks of the entry, and the deck popup's start button.</summary>
public sealed class SpecialEntryTests : IDisposable
{
    private readonly SpecialRig _r = new();

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    public static TheoryData<DeckType, int, SelectDungeonType, int, bool> Prices => new()
    {
        // deck, raids of the difficulty played today, ticket kind, price, taken at entry (else by a successful result)
        { DeckType.Gold, 0, SelectDungeonType.GoldDungeon, 5, true },
        { DeckType.Week_Water, 0, SelectDungeonType.SpecialDungeon, 5, false },
        { DeckType.Treasure, 0, SelectDungeonType.TreasureDungeon, 5, false },
        { DeckType.World, 0, SelectDungeonType.WorldDungeon, -1, false }, // the stage's own count
        { DeckType.DragonRaid, 0, SelectDungeonType.WorldDungeon, 5, true },
        { DeckType.DragonRaid, 2, SelectDungeonType.WorldDungeon, 7, true }, // 5 + 1 per earlier raid today
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void Each_kind_tests_its_price_and_takes_it_at_entry_or_leaves_it_to_the_result(DeckType deck, int played, SelectDungeonType kind, int price, bool atEntry)
    {
        Dm.mWeeklySelectFloor = Dm.mTreasureSelectFloor = 1;
        Dm.mDragonTodayPlayCount[0] = played;
        if (price < 0)
        {
            price = Dm.mWorldMapData!.GetStageData(WorldMapDifficultyType.Normal, 0, 0).nNeedTicket;
            Assert.True(price > 0);
        }
        _r.Deck(deck, _r.Weapon(100));
        Assert.Equal(new SpecialEntryPrice(kind, price, atEntry), Dm.GetSpecialEntryPrice(deck));

        // one ticket short is refused and costs nothing; exactly the price goes
        SetTickets(kind, price - 1);
        Assert.Equal(SpecialEntryRefusal.TicketLack, Dm.CheckSpecialEntry(deck, false));
        SetTickets(kind, price);
        // a kind whose run is not in the game is refused rather than left standing still
        var plays = DungeonObject.SpecialKindPlays(DataManager.DungeonOfDeck(deck));
        Assert.Equal(deck is DeckType.Gold or DeckType.Week_Water || plays, plays);
        Assert.Equal(plays ? SpecialEntryRefusal.None : SpecialEntryRefusal.NotReady, Dm.CheckSpecialEntry(deck, false));
        var lab = Dm.vVillageDataList[BuildingType.AttributeLab].mNowExp;
        var weekly = Dm.mSpecialTicket;

        var run = _r.Enter(deck);
        Assert.Equal(DataManager.DungeonOfDeck(deck), run.mDungeonType);
        Assert.Equal(atEntry ? 0 : price, Dm.TicketsHeld(kind));
        // the attribute lab gains by the weekly tickets held, for every kind but the raid
        var gained = deck == DeckType.DragonRaid ? 0 : (long)Dm.mSpecialTicket * Common.SpecialDungeonJoinExp;
        Assert.Equal(lab + gained, Dm.vVillageDataList[BuildingType.AttributeLab].mNowExp);
        Assert.Equal(deck == DeckType.DragonRaid ? played + 1 : played, Dm.mDragonTodayPlayCount[0]);
        Assert.Equal(deck is not (>= DeckType.Week_Fire and <= DeckType.Week_Neutral), Dm.FirstUpdateTicketFreeFlag);
        if (kind != SelectDungeonType.SpecialDungeon)
        {
            Assert.Equal(weekly, Dm.mSpecialTicket);
        }
    }

    private void SetTickets(SelectDungeonType kind, int count)
    {
        switch (kind)
        {
            case SelectDungeonType.GoldDungeon:
                Dm.mGoldDungeonTicket = count;
                break;
            case SelectDungeonType.SpecialDungeon:
                Dm.mSpecialTicket = count;
                break;
            case SelectDungeonType.TreasureDungeon:
                Dm.mTreasureDungeonTicket = count;
                break;
            default:
                Dm.mWorldDungeonTicket = count;
                break;
        }
    }

    [Theory]
    [InlineData("2024-03-04", 0, new[] { 0, 4 })] // Monday: fire and dark
    [InlineData("2024-03-01", 4, new[] { 1, 4 })] // Friday: water and dark
    [InlineData("2024-03-03", 6, new[] { 3, 6 })] // Sunday: earth and neutral
    public void The_weekly_schedule_opens_two_dungeons_a_day(string date, int week, int[] open)
    {
        Assert.Equal(week, DataManager.WeekIndex(DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture)));
        for (var i = 0; i < 7; i++)
        {
            Assert.Equal(open.Contains(i), DungeonPopup.DungeonOpen(week, i));
        }
        Assert.False(DungeonPopup.DungeonOpen(7, 0));
        Assert.False(DungeonPopup.DungeonOpen(-1, 4));
    }

    [Fact]
    public void A_weekly_dungeon_not_open_today_and_a_stage_not_open_yet_cannot_be_entered()
    {
        // the fixed clock is a Friday: water and dark are open, fire is not
        var weapon = _r.Weapon(100);
        _r.Deck(DeckType.Week_Fire, weapon);
        _r.Deck(DeckType.Week_Water, weapon);
        Dm.mWeeklySelectFloor = 1;
        Assert.Equal(SpecialEntryRefusal.WeeklyClosed, Dm.CheckSpecialEntry(DeckType.Week_Fire, false));
        Assert.Equal(SpecialEntryRefusal.WeeklyClosed, Dm.CheckSpecialEntry(DeckType.Week_Fire, true));
        Assert.Equal(SpecialEntryRefusal.None, Dm.CheckSpecialEntry(DeckType.Week_Water, false));
        Dm.mWeeklySelectFloor = 2; // stage 1 is not cleared yet
        Assert.Equal(SpecialEntryRefusal.StageLocked, Dm.CheckSpecialEntry(DeckType.Week_Water, false));

        // the deck popup's start button says so and starts nothing
        Dm.mWeeklySelectFloor = 1;
        var deck = PopupManager.Open<SelectDeckPopup>(PopupType.SelectDeckPopup)!;
        deck.Setting(DeckType.Week_Fire, DungeonType.FireDungeon);
        var tickets = Dm.mSpecialTicket;
        _r.Tap(deck, "StartButton");
        Assert.Contains(TextManager.GetText("WeeklyDungeonClosedText"), SpecialRig.Toasts());
        Assert.False(Dm.mDungeonObjectList.ContainsKey(DungeonType.GoldDungeon));
        Assert.Equal(tickets, Dm.mSpecialTicket);
        Assert.False(deck.mClickFlag); // free to try another kind
        Assert.True(PopupManager.instance.IsOpened(PopupType.SelectDeckPopup));
    }

    [Fact]
    public void The_deck_popup_starts_one_run_for_two_taps_and_refuses_an_empty_deck()
    {
        var deck = PopupManager.Open<SelectDeckPopup>(PopupType.SelectDeckPopup)!;
        deck.Setting(DeckType.Gold, DungeonType.GoldDungeon);
        Assert.Equal("-5", deck.TicketCountLabel!.text);
        Assert.True(deck.NextBlockObject!.ActiveSelf);

        // no weapon: refused, also for the automatic switches; automatic next is under its cover for gold
        _r.Tap(deck, "AutoStartButton");
        Assert.False(Dm.mDungeonAutoStartFlag);
        _r.Tap(deck, "StartButton");
        Assert.Contains(TextManager.GetText("SpecialDungeonEmptyWeaponText"), SpecialRig.Toasts());
        Assert.Equal(Common.GoldTicketMax, Dm.mGoldDungeonTicket);

        _r.Deck(DeckType.Gold, _r.Weapon(100));
        deck.Refresh();
        Assert.False(_r.Finger.CanTap(FingerButtons.Named(deck.Object, "AutoNextButton")));
        Assert.False(Dm.mDungeonAutoNextFlag);
        // a quick double tap on the start
        _r.Finger.DoubleTap(FingerButtons.Named(deck.Object, "StartButton"));
        Assert.Equal(Common.GoldTicketMax - 5, Dm.mGoldDungeonTicket);
        _r.RunUntil(() => _r.Special.mDungeonState == DungeonState.Playing, 3);
        Assert.Equal(DungeonType.GoldDungeon, Dm.mNowViewDungeon);
        Assert.False(PopupManager.instance.IsOpened(PopupType.SelectDeckPopup));
        Assert.True(_r.Gm.SpecialDungeonParent!.ActiveSelf);
        Assert.True(_r.Gm.SpecialDungeonBottomBlock!.ActiveSelf);
        Assert.False(_r.Gm.GuideUIObject!.ActiveSelf);
    }

    [Theory]
    [InlineData(DeckType.World)]
    [InlineData(DeckType.DragonRaid)]
    public void A_full_rune_inventory_stops_a_rune_giving_entry_after_its_own_offer(DeckType kind)
    {
        _r.Deck(kind, _r.Weapon(100));
        Dm.mWorldDungeonTicket = Common.WorldTicketMax;
        while (!Dm.isRuneInventoryFull(0))
        {
            Dm.AddRuneItem(new RuneItem { nUniqueIndex = Dm.mUniqueRuneItemIndex++ });
        }
        var deck = PopupManager.Open<SelectDeckPopup>(PopupType.SelectDeckPopup)!;
        deck.Setting(kind, DataManager.DungeonOfDeck(kind));
        _r.Tap(deck, "StartButton");

        // the rune screens' offer of a row, no toast of the entry's own, nothing paid or started
        Assert.True(PopupManager.instance.IsOpened(PopupType.SelectPopup));
        Assert.Empty(SpecialRig.Toasts());
        Assert.Equal(Common.WorldTicketMax, Dm.mWorldDungeonTicket);
        Assert.Equal(0, Dm.mDragonTodayPlayCount[0]);
        Assert.False(Dm.mDungeonObjectList.ContainsKey(DungeonType.GoldDungeon));
        Assert.False(deck.mClickFlag);
    }

    [Fact]
    public void A_new_deck_holds_no_weapon_and_a_deck_draws_a_weapon_once_and_only_while_it_is_owned()
    {
        Assert.All(Dm.vDeckStorage.Values, d => Assert.Equal([-1, -1, -1, -1, -1], d.ItemIndexs));
        var first = _r.Weapon(100);
        var second = _r.Weapon(100);
        Assert.Equal(0, first.UniversalIndex);
        var stored = Dm.vDeckStorage[DeckType.Gold];
        // an older save's empty deck names weapon 0 in every slot
        stored.ItemIndexs = [0, 0, 0, second.UniversalIndex, 0];
        Dm.DeleteItem(second.UniversalIndex);
        var deck = PopupManager.Open<SelectDeckPopup>(PopupType.SelectDeckPopup)!;
        deck.Setting(DeckType.Gold, DungeonType.GoldDungeon);
        Assert.Equal([0, -1, -1, -1, -1], stored.ItemIndexs);
        Assert.Equal(first.UniversalIndex, deck.UseWeaponObjects[0]!.mObjectIndex);
        Assert.All(deck.UseWeaponObjects.Skip(1), s => Assert.Equal(-1, s!.mObjectIndex));
        Assert.True(deck.WeaponPlusSprites[3]!.ActiveSelf);
    }
}
