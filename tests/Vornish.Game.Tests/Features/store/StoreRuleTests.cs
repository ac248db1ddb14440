/*
 * Tests the store's rules on a store and wallet that report to the same FeatureWorld, so
 * ChangesMarked and SavesAsked show what the two did together. The earlier tests cover what a
 * table row sells, what a purchase takes and gives, packages, weapon gambles and refused payments.
 * The later ones cover the free rewards, whose uses, waits and charges depend on the time passed
 * in, then item management time and the new day. Most tests compare balances before and after, so
 * a rule that pays the wrong place or pays twice is noticed.
 */
using QMData;
using QMDefine;
using Vornish.Engine;
using Vornish.Game.Features.Store;

namespace Vornish.Game.Tests.Features.Store;

internal static class StoreMaker
{
    /// <summary>A store paying from a wallet of its own, both reporting to the world's counters.</summary>
    internal static (Vornish.Game.Features.Store.Store Store, Vornish.Game.Features.Wallet.Wallet Wallet) NewStore(this FeatureWorld w)
    {
        var wallet = w.NewWallet();
        // The wallet returned is the one the store pays from, so a test can fill it beforehand and
        // read the payment off it afterwards.
        return (new Vornish.Game.Features.Store.Store(w.MarkChanged, w.AskSave, wallet), wallet);
    }
}

/// <summary>The store's rules on its home: what a purchase pays and gives, what it refuses, and what it marks or saves.</summary>
public sealed class StoreRuleTests : IDisposable
{
    private readonly FeatureWorld _w = new(loadTables: false);

    public void Dispose() => _w.Dispose();

    private (Vornish.Game.Features.Store.Store Store, Vornish.Game.Features.Wallet.Wallet Wallet) Rich()
    {
        var (store, wallet) = _w.NewStore();
        wallet.Cash.Value = 100;
        wallet.MagicPowder.Value = 10;
        // Filling the wallet may mark changes of its own, so the counters are cleared once the 100
        // stones and 10 powder are in.
        _w.ResetCounts();
        return (store, wallet);
    }

    private static ItemStoreData Row(PaymentType payment, int product, int cost, int give) =>
        new() { nPaymentType = payment, nProductType = product, nCost = cost, nGiveValue = give };

    /// <summary>
    /// Powder rows 3 and 0 share product 0 yet sell gold and nothing, so the product plays no part
    /// there. Stone product 9 is an inventory row in the item store and nothing in the ticket
    /// store, so the two stores read their numbers differently. Sales without tickets carry
    /// SpecialDungeon as their kind.
    /// </summary>
    public static TheoryData<bool, int, PaymentType, int, ShopGood, SelectDungeonType> Sales => new()
    {
        // ticket store?, row, payment, product, what it sells: powder rows by their number, stone rows by their product
        { false, 3, PaymentType.MagicPowder, 0, ShopGood.Gold, SelectDungeonType.SpecialDungeon },
        { false, 0, PaymentType.MagicPowder, 0, ShopGood.Nothing, SelectDungeonType.SpecialDungeon },
        { false, 30, PaymentType.MagicPowder, 5, ShopGood.Tickets, SelectDungeonType.SpecialDungeon },
        { false, 3, PaymentType.MagicStone, 0, ShopGood.Gold, SelectDungeonType.SpecialDungeon },
        { false, 12, PaymentType.MagicStone, 1, ShopGood.RepairKits, SelectDungeonType.SpecialDungeon },
        { false, 5, PaymentType.MagicStone, 7, ShopGood.Nothing, SelectDungeonType.SpecialDungeon },
        { false, 17, PaymentType.MagicStone, 9, ShopGood.InventoryRow, SelectDungeonType.SpecialDungeon },
        { false, 0, PaymentType.Gold, 0, ShopGood.Nothing, SelectDungeonType.SpecialDungeon },
        { true, 5, PaymentType.MagicPowder, 10, ShopGood.Tickets, SelectDungeonType.GoldDungeon },
        { true, 4, PaymentType.MagicPowder, 10, ShopGood.Nothing, SelectDungeonType.SpecialDungeon },
        { true, 9, PaymentType.MagicStone, 12, ShopGood.Tickets, SelectDungeonType.WorldDungeon },
        { true, 9, PaymentType.MagicStone, 9, ShopGood.Nothing, SelectDungeonType.SpecialDungeon },
    };

    [Theory]
    [MemberData(nameof(Sales))]
    public void A_row_sells_by_its_row_number_for_powder_and_by_its_product_for_stones(
        bool tickets, int row, PaymentType payment, int product, ShopGood good, SelectDungeonType kind)
    {
        var data = Row(payment, product, 2, 5);
        var sale = tickets ? Vornish.Game.Features.Store.Store.TicketSale(row, data) : Vornish.Game.Features.Store.Store.ItemSale(row, data);
        // Cost 2 and amount 5 come through unchanged, even for a row that sells nothing.
        Assert.Equal((good, kind, 2, 5), (sale.Good, sale.Tickets, sale.Cost, sale.Amount));
    }

    [Theory]
    [InlineData(2, BuffType.GoldAcc, PaymentType.MagicStone)]
    [InlineData(6, BuffType.AttUp, PaymentType.MagicStone)]
    [InlineData(12, BuffType.GameSpeed, PaymentType.MagicPowder)]
    public void A_buff_is_named_by_its_product_for_stones_and_by_its_row_for_powder_and_buying_it_only_checks(int key, BuffType buff, PaymentType payment)
    {
        var (store, wallet) = Rich();
        // The number that should not matter is set to something else: row 40 for stones, product 0
        // for powder. A sale that read the wrong one would not give the expected buff.
        var sale = payment == PaymentType.MagicStone
            ? Vornish.Game.Features.Store.Store.ItemSale(row: 40, Row(payment, key, 30, 60))
            : Vornish.Game.Features.Store.Store.ItemSale(row: key, Row(payment, 0, 3, 60));
        Assert.Equal((ShopGood.Buff, buff), (sale.Good, sale.Buff));

        // Done means only that the price could be met. Nothing is taken here; PayChosenBuff is the
        // call that pays for a buff.
        Assert.Equal(ShopPay.Done, store.Buy(sale));
        Assert.Equal((100, 10, 0), (wallet.Cash.Value, wallet.MagicPowder.Value, _w.ChangesMarked));
    }

    [Fact]
    public void A_purchase_short_of_its_price_pays_and_gives_nothing_even_for_a_row_that_sells_nothing()
    {
        var (store, wallet) = Rich();
        // Each price is one above the balance, 101 against 100 stones and 11 against 10 powder, to
        // test the edge of the check.
        Assert.Equal(ShopPay.LackStones, store.Buy(new ShopSale(ShopGood.Gold, PaymentType.MagicStone, 101, 5000)));
        // The price is checked before the goods, so a row selling nothing still answers with the
        // lack of stones.
        Assert.Equal(ShopPay.LackStones, store.Buy(new ShopSale(ShopGood.Nothing, PaymentType.MagicStone, 101, 0)));
        Assert.Equal(ShopPay.LackPowder, store.Buy(new ShopSale(ShopGood.Tickets, PaymentType.MagicPowder, 11, 5)));
        Assert.Equal(ShopPay.LackPowder, store.Buy(new ShopSale(ShopGood.Buff, PaymentType.MagicPowder, 11, 60)));

        Assert.Equal((100, 10, 0L, 0), (wallet.Cash.Value, wallet.MagicPowder.Value, wallet.Gold.Value, wallet.SpecialTickets.Count.Value));
        Assert.Equal((0, 0), (_w.ChangesMarked, _w.SavesAsked));
    }

    public static TheoryData<PaymentType, SelectDungeonType, bool> Refills => new()
    {
        // bought gold, treasure or world tickets count as the one-time ticket refill; special ones, and gold or treasure for powder, do not
        { PaymentType.MagicStone, SelectDungeonType.SpecialDungeon, false },
        { PaymentType.MagicStone, SelectDungeonType.GoldDungeon, true },
        { PaymentType.MagicStone, SelectDungeonType.TreasureDungeon, true },
        { PaymentType.MagicStone, SelectDungeonType.WorldDungeon, true },
        { PaymentType.MagicPowder, SelectDungeonType.GoldDungeon, false },
        { PaymentType.MagicPowder, SelectDungeonType.TreasureDungeon, false },
        { PaymentType.MagicPowder, SelectDungeonType.WorldDungeon, true },
    };

    [Theory]
    [MemberData(nameof(Refills))]
    public void Bought_tickets_are_paid_and_given_and_some_count_as_the_one_time_refill(PaymentType payment, SelectDungeonType kind, bool refill)
    {
        var (store, wallet) = Rich();
        // The count is read first because the test looks at the difference of 7, whatever a new
        // wallet starts with.
        var before = wallet.Tickets(kind)!.Count.Value;

        Assert.Equal(ShopPay.Done, store.Buy(new ShopSale(ShopGood.Tickets, payment, 4, 7, kind)));

        Assert.Equal(before + 7, wallet.Tickets(kind)!.Count.Value);
        // A price of 4 leaves 96 of 100 stones or 6 of 10 powder, and the other currency is
        // untouched.
        Assert.Equal(payment == PaymentType.MagicStone ? (96, 10) : (100, 6), (wallet.Cash.Value, wallet.MagicPowder.Value));
        Assert.Equal(refill, store.FirstUpdateTicketFree.Value);
        // the main loop's save stores it: marked due, not saved at once
        Assert.True(_w.ChangesMarked > 0);
        Assert.Equal(0, _w.SavesAsked);
    }

    [Fact]
    public void Only_the_event_packs_are_marked_bought_the_change_is_heard_and_a_new_day_offers_them_again()
    {
        var (store, wallet) = _w.NewStore();
        var heard = 0;
        store.MagicStoneBuyCounts.Changed += _ => heard++;

        // Pack 2 pays its stones but is no event pack, so no change is heard and it never reads as
        // bought.
        store.GiveMagicStonePack(2, 330);
        Assert.Equal((0, false), (heard, store.EventPackBought(2)));
        store.GiveMagicStonePack(1, 300);

        Assert.Equal((1, false, true), (heard, store.EventPackBought(0), store.EventPackBought(1)));
        // Both packs count, 330 + 300 = 630, in the balance and in the totals of stones bought and
        // received.
        Assert.Equal((630, 630L, 630L), (wallet.Cash.Value, wallet.BuyTotalMagicStone.Value, wallet.GetTotalMagicStone.Value));

        // A package can only be marked if its entry exists. Entry 0 is added here and turns true,
        // while 7 has none and is ignored without being added.
        store.PackageBuyInfo.Value[0] = false;
        store.MarkPackageBought(0);
        store.MarkPackageBought(7);
        Assert.Equal([0], store.PackageBuyInfo.Value.Keys);
        Assert.True(store.PackageBuyInfo.Value[0]);

        // The new day sets the package entry back to false and keeps its key, so the package can
        // be marked again.
        store.NewDay();
        Assert.False(store.EventPackBought(1));
        Assert.False(store.PackageBuyInfo.Value[0]);
    }

    public static TheoryData<PackageProductType, int> WalletRows => new()
    {
        // a row of 3 of each kind, and which value of the wallet it reaches
        { PackageProductType.MagicStone, 0 },
        { PackageProductType.Gold, 1 },
        { PackageProductType.Gamble1, 2 },
        { PackageProductType.Gamble2, 3 },
        { PackageProductType.Define6, 4 },
        { PackageProductType.SpecialDungeonTicket, 5 },
        { PackageProductType.RepairKit, 6 },
        { PackageProductType.BestRune, 7 },
        { PackageProductType.Hammer6, 8 },
        { PackageProductType.Hammer5, 9 },
        { PackageProductType.WorldDungeonTicket, 10 },
    };

    /// <summary>
    /// The order must match the indexes in WalletRows. Define6 is read at GambleDefines[5] because
    /// that list counts from zero.
    /// </summary>
    private static long[] Values(Vornish.Game.Features.Wallet.Wallet w) =>
    [
        w.BuyTotalMagicStone.Value, w.Gold.Value, w.GambleNormal.Value, w.GambleBest.Value, w.GambleDefines.Value[5],
        w.SpecialTickets.Count.Value, w.AutoRepairTicket.Value, w.BestRuneGamble.Value, w.ReinforceHammer6.Value,
        w.ReinforceHammer5.Value, w.WorldTickets.Count.Value,
    ];

    [Theory]
    [MemberData(nameof(WalletRows))]
    public void A_package_row_of_the_wallet_grants_its_amount_there(PackageProductType kind, int value)
    {
        var (store, wallet) = _w.NewStore();
        var before = Values(wallet);

        Assert.True(store.GivePackageGoods(kind, 3));

        var after = Values(wallet);
        for (var i = 0; i < after.Length; i++)
        {
            // Each value is compared, not just the expected one, so an amount that also lands
            // elsewhere fails the test.
            Assert.Equal(before[i] + (i == value ? 3 : 0), after[i]);
        }
    }

    [Theory]
    [InlineData(PackageProductType.GoldBuff)]
    [InlineData(PackageProductType.Rune10)]
    [InlineData(PackageProductType.DailyHammer4)]
    [InlineData(PackageProductType.HeroMaster)]
    [InlineData((PackageProductType)99)]
    public void A_package_row_that_is_not_the_wallets_is_left_to_the_caller_with_nothing_changed(PackageProductType kind)
    {
        var (store, wallet) = _w.NewStore();
        var before = Values(wallet);
        // Cleared after the setup, so a zero below means the refused row itself marked nothing.
        _w.ResetCounts();

        // False tells the caller that the row is not the wallet's and still has to be handled; a
        // kind outside the enum gets the same answer.
        Assert.False(store.GivePackageGoods(kind, 3));

        Assert.Equal(before, Values(wallet));
        Assert.Equal(0, _w.ChangesMarked);
    }

    /// <summary>
    /// The cost matters only for stones and powder. Normal at cost 0 and Best at cost 1 both take
    /// exactly one ticket.
    /// </summary>
    public static TheoryData<ItemGambleType, int, ShopPay, int, int, int, int, int> Gambles => new()
    {
        // type, cost, the answer, then what is left of 100 stones, 10 powder, 2 normal, 2 best and 2 define-5 tickets
        { ItemGambleType.Gamble2, 50, ShopPay.Done, 50, 10, 2, 2, 2 },
        { ItemGambleType.Gamble3, 270, ShopPay.LackStones, 100, 10, 2, 2, 2 },
        { ItemGambleType.Gamble1, 1, ShopPay.Done, 100, 9, 2, 2, 2 },
        { ItemGambleType.Normal, 0, ShopPay.Done, 100, 10, 1, 2, 2 },
        { ItemGambleType.Best, 1, ShopPay.Done, 100, 10, 2, 1, 2 },
        { ItemGambleType.Define5, 1, ShopPay.Done, 100, 10, 2, 2, 1 },
        // a gamble the shop does not sell is refused, not given for nothing
        { ItemGambleType.Legend, 50, ShopPay.Refused, 100, 10, 2, 2, 2 },
        { ItemGambleType.BossDrop, 0, ShopPay.Refused, 100, 10, 2, 2, 2 },
        { (ItemGambleType)99, 0, ShopPay.Refused, 100, 10, 2, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Gambles))]
    public void A_weapon_gamble_pays_stones_powder_or_one_ticket_by_its_type_and_a_shortfall_pays_nothing(
        ItemGambleType type, int cost, ShopPay answer, int stones, int powder, int normal, int best, int define5)
    {
        var (store, wallet) = Rich();
        wallet.GambleNormal.Value = wallet.GambleBest.Value = 2;
        // Index 4 holds the define-5 tickets, as the list counts from zero.
        wallet.AddDefineGambleTickets(4, 2);

        // Asking must give the same answer as paying and take nothing: if it paid too, Gamble2 at
        // 50 would leave 0 stones instead of 50.
        Assert.Equal(answer, store.CanPayWeaponGamble(type, cost));
        var paid = store.PayWeaponGamble(type, cost);

        Assert.Equal(answer, paid);
        Assert.Equal((stones, powder, normal, best, define5),
            (wallet.Cash.Value, wallet.MagicPowder.Value, wallet.GambleNormal.Value, wallet.GambleBest.Value, wallet.GambleDefines.Value[4]));
    }

    [Fact]
    public void A_chosen_buff_is_paid_and_saved_at_once()
    {
        var (store, wallet) = Rich();
        Assert.Equal(ShopPay.Done, store.PayChosenBuff(PaymentType.MagicStone, 30));
        Assert.Equal(ShopPay.Done, store.PayChosenBuff(PaymentType.MagicPowder, 3));
        // 100 - 30 = 70 stones and 10 - 3 = 7 powder, with one save asked for each payment.
        Assert.Equal((70, 7, 2), (wallet.Cash.Value, wallet.MagicPowder.Value, _w.SavesAsked));
    }

    public static TheoryData<PaymentType, int> UnknownPayments => new()
    {
        // gold, which no row sells for; a currency a table could name before a rule pays in it; a damaged value; a price below zero
        { PaymentType.Gold, 5 },
        { (PaymentType)3, 5 },
        { (PaymentType)(-1), 5 },
        { PaymentType.MagicStone, -5 },
        { PaymentType.MagicPowder, -5 },
    };

    [Theory]
    [MemberData(nameof(UnknownPayments))]
    public void A_payment_the_store_does_not_take_is_refused_and_logged_and_never_free(PaymentType payment, int cost)
    {
        var logged = new List<(LogLevel Level, string Text)>();
        // The sink is static and shared by the process, so it is put back in the finally block
        // even when an assertion fails.
        Log.Sink = (level, text) => logged.Add((level, text));
        try
        {
            var (store, wallet) = Rich();
            // ToList takes the counts now. A lazy query would run only at the later comparison and
            // set the wallet against itself. A kind without tickets of its own counts as 0.
            var kinds = Enum.GetValues<SelectDungeonType>().Select(k => wallet.Tickets(k)?.Count.Value ?? 0).ToList();
            // The row names the gold product, so gold arriving in the wallet would show that the
            // refusal came too late.
            var row = Row(payment, Vornish.Game.Features.Store.Store.GoldProduct, cost, 5000);

            Assert.Equal(ShopPay.Refused, store.CanPay(payment, cost));
            Assert.Equal(ShopPay.Refused, store.Pay(payment, cost));
            // every kind of goods, bought in it: nothing given
            foreach (var good in Enum.GetValues<ShopGood>())
            {
                Assert.Equal(ShopPay.Refused, store.Buy(new ShopSale(good, payment, cost, 7, SelectDungeonType.WorldDungeon)));
            }
            Assert.Equal(ShopPay.Refused, store.Buy(Vornish.Game.Features.Store.Store.ItemSale(0, row)));
            Assert.Equal(ShopPay.Refused, store.Buy(Vornish.Game.Features.Store.Store.TicketSale(2, row)));
            Assert.Equal(ShopPay.Refused, store.PayChosenBuff(payment, cost));
            // BuyItemManageTime takes no cost from the caller. In the cases with a negative cost
            // the currency is a valid one, so a refusal is not expected of it there.
            if (cost > 0)
            {
                Assert.False(store.BuyItemManageTime(payment));
            }

            Assert.Equal((100, 10, 0L, 0), (wallet.Cash.Value, wallet.MagicPowder.Value, wallet.Gold.Value, wallet.AutoRepairTicket.Value));
            Assert.Equal(kinds, Enum.GetValues<SelectDungeonType>().Select(k => wallet.Tickets(k)?.Count.Value ?? 0));
            Assert.Equal((0L, false, false), (store.ItemManageTime.Value, store.ItemManageOn.Value, store.FirstUpdateTicketFree.Value));
            Assert.Equal((0, 0), (_w.ChangesMarked, _w.SavesAsked));
            Assert.NotEmpty(logged);
            Assert.All(logged, l => Assert.Equal(LogLevel.Error, l.Level));
            // The messages are all errors, and at least one has to name the payment as the reason.
            Assert.Contains(logged, l => l.Text.Contains("the store takes no", StringComparison.Ordinal));
        }
        finally
        {
            Log.Reset();
        }
    }

    [Fact]
    public void The_free_rewards_give_tickets_by_the_lottery_pick_and_a_hammer_of_three_to_five_stars()
    {
        var (store, wallet) = _w.NewStore();
        int[] counts = [1, 3, 5, 10, 1, 3, 5];
        // The pick is an index into counts: index 3 gives 10 normal tickets. The flag is true when
        // the tickets are best ones, as for the pick of 99 beyond the list, which still gives 5.
        Assert.Equal((10, false), store.GiveGambleTickets(3, counts));
        Assert.Equal((5, true), store.GiveGambleTickets(99, counts));
        Assert.Equal((10, 5), (wallet.GambleNormal.Value, wallet.GambleBest.Value));

        // Picks 0, 1 and 2 give 3, 4 and 5 stars, and a negative pick falls to 3 stars, which is
        // why two 3-star hammers are counted below.
        Assert.Equal([3, 4, 5, 3], new[] { store.GiveHammer(0), store.GiveHammer(1), store.GiveHammer(2), store.GiveHammer(-1) });
        Assert.Equal((2, 1, 1), (wallet.ReinforceHammer3.Value, wallet.ReinforceHammer4.Value, wallet.ReinforceHammer5.Value));
    }

    [Fact]
    public void The_gambles_prices_and_their_legend_laboratory_points()
    {
        var (store, _) = _w.NewStore();
        Assert.Equal((45, 270, 2700), (store.NormalGambleAgainPrice, store.BestGambleAgainPrice, store.BestX10GambleAgainPrice));
        // The expected points follow the order of the calls below. A tenfold Gamble3 earns 450000,
        // fifteen times the single one, and the Normal and Define4 gambles earn none.
        Assert.Equal([100, 2000, 30000, 450000, 30000, 30000, 0, 0],
            new[]
            {
                Vornish.Game.Features.Store.Store.LegendLabPoints(ItemGambleType.Gamble1), Vornish.Game.Features.Store.Store.LegendLabPoints(ItemGambleType.Gamble2),
                Vornish.Game.Features.Store.Store.LegendLabPoints(ItemGambleType.Gamble3), Vornish.Game.Features.Store.Store.LegendLabPoints(ItemGambleType.Gamble3, tenFold: true),
                Vornish.Game.Features.Store.Store.LegendLabPoints(ItemGambleType.Best), Vornish.Game.Features.Store.Store.LegendLabPoints(ItemGambleType.Define6),
                Vornish.Game.Features.Store.Store.LegendLabPoints(ItemGambleType.Normal), Vornish.Game.Features.Store.Store.LegendLabPoints(ItemGambleType.Define4),
            });
    }

    /// <summary>
    /// A fixed noon keeps the added seconds, minutes and hours of these tests within the same day,
    /// so a date change happens only where a test asks for it.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 4, 12, 0, 0);

    [Fact]
    public void A_sector_pays_only_while_ready_counts_the_video_and_is_saved_at_once()
    {
        var (store, wallet) = _w.NewStore();
        // The gold sector keeps its uses and wait in Gold2, an entry apart from the Gold one that
        // the new day test also sets.
        var gold = store.Free.Value.Gold2;
        gold.TodayCount = 1;
        // The wait ends one second after Now. Asking at Now gives null, and asking at exactly that
        // second already pays.
        gold.WaitDate = Now.AddSeconds(1);
        _w.ResetCounts();

        Assert.Null(store.TakeSectorReward(FreeFactoryType.Gold, Now, _ => 0));
        Assert.Equal((0L, 0, 0), (wallet.Gold.Value, _w.SavesAsked, _w.ChangesMarked));

        var gift = store.TakeSectorReward(FreeFactoryType.Gold, Now.AddSeconds(1), _ => 0);
        Assert.Equal(new FreeGift(FreeFactoryType.Gold, Vornish.Game.Features.Store.Store.SectorGold), gift);
        Assert.Equal((50_000L, 0, 1, 1), (wallet.Gold.Value, gold.TodayCount, store.Free.Value.GoldVCount, _w.SavesAsked));
        // The next wait starts from the moment of the claim.
        Assert.Equal(Now.AddSeconds(1 + gold.RemainSeconds), gold.WaitDate);
        // none left today: no more, whatever the wait
        Assert.Null(store.TakeSectorReward(FreeFactoryType.Gold, Now.AddDays(1), _ => 0));
    }

    [Fact]
    public void A_sector_video_begun_ready_before_the_day_s_restoration_pays_once_and_leaves_the_new_day_s_uses()
    {
        var (store, wallet) = _w.NewStore();
        var gold = store.Free.Value.Gold2;
        (gold.Date, gold.TodayCount, gold.WaitDate) = (Now.Date, 1, Now);
        // The answer records whether the sector was ready when the video began, and it is handed
        // to TakeSectorReward later in place of the type.
        var begun = store.BeginSectorVideo(FreeFactoryType.Gold, Now);
        // a video begun while it waited pays nothing, midnight or not
        var waiting = store.BeginSectorVideo(FreeFactoryType.Gold, Now.AddSeconds(-1));

        var tomorrow = Now.Date.AddDays(1);
        // The restoration comes between the start of the video and its reward, as when midnight
        // passes while it plays.
        gold.Refill(tomorrow, tomorrow);
        Assert.Null(store.TakeSectorReward(waiting, tomorrow.AddSeconds(5), _ => 0));
        Assert.NotNull(store.TakeSectorReward(begun, tomorrow.AddSeconds(5), _ => 0));
        // The reward is paid, but the use belonged to the day before, so the new day's count stays
        // at DailyMax. The wait still starts again from the claim.
        Assert.Equal((50_000L, gold.DailyMax, tomorrow.AddSeconds(5 + gold.RemainSeconds)), (wallet.Gold.Value, gold.TodayCount, gold.WaitDate));
    }

    [Fact]
    public void The_magic_stone_factory_pays_five_then_one_more_a_use_up_to_ten()
    {
        var (store, wallet) = _w.NewStore();
        var factory = store.Free.Value.MagicStone;
        factory.TodayCount = factory.DailyMax;
        var paid = new List<int>();
        for (var use = 0; use < 8; use++)
        {
            // Two minutes between uses are enough to get past the factory's wait, so each of the
            // eight calls pays.
            var at = Now.AddMinutes(use * 2);
            // Only the even uses are passed as counted, four of the eight, which is the 4 expected
            // in MagicStoneICount.
            paid.Add(store.TakeFactoryReward(FreeFactoryType.MagicStone, at, _ => 0, (_, _) => 0, counted: use % 2 == 0)!.Value.Count);
        }
        Assert.Equal([5, 6, 7, 8, 9, 10, 10, 10], paid);
        // 5 + 6 + 7 + 8 + 9 + 10 + 10 + 10 = 65, in the wallet and in the running total GetADCash
        // alike.
        Assert.Equal((65, 65, 4), (wallet.Cash.Value, store.Free.Value.GetADCash, store.Free.Value.MagicStoneICount));
        // still waiting after the last use
        Assert.Null(store.TakeFactoryReward(FreeFactoryType.MagicStone, Now.AddMinutes(14), _ => 0, (_, _) => 0));
    }

    [Fact]
    public void The_hammer_factory_takes_five_charges_then_yields_a_hammer_and_the_result_display_four()
    {
        var (store, wallet) = _w.NewStore();
        var hammer = store.Free.Value.Hammer;
        hammer.TodayCount = 3;
        var answers = new List<int?>();
        for (var click = 0; click < 7; click++)
        {
            // An answer of 0 means the click only added a charge; otherwise it is the stars of the
            // hammer made. The pick of 1 gives 4 stars, as in GiveHammer.
            answers.Add(store.CollectHammerFactory(Now.AddMinutes(click), _ => 1));
        }
        // the sixth click yields a 4-star hammer, and the seventh, once its wait is over, charges again
        Assert.Equal([0, 0, 0, 0, 0, 4, 0], answers);
        // Only the click that yields a hammer spends a use, 3 down to 2. It also empties the
        // charges, so the seventh click leaves 1.
        Assert.Equal((1, 2, 1), (wallet.ReinforceHammer4.Value, hammer.TodayCount, store.Free.Value.HammerCharges));

        // Starting from 2 charges, the first result call makes it 3 and answers 0, and the second
        // completes the four and gives a 5-star hammer for the pick of 2.
        store.Free.Value.HammerCharges = 2;
        Assert.Equal(0, store.ChargeHammerForResult(Now.AddHours(1), _ => 2));
        Assert.Equal(5, store.ChargeHammerForResult(Now.AddHours(2), _ => 2));
        // Two hammers have been made by now, but HammerICount holds only 1, so not each yield is
        // counted there.
        Assert.Equal((0, 1, 1), (store.Free.Value.HammerCharges, hammer.TodayCount, store.Free.Value.HammerICount));
    }

    [Fact]
    public void Item_management_time_is_bought_for_powder_or_stones_added_to_what_is_left_and_switches_the_service_on()
    {
        var (store, wallet) = _w.NewStore();
        // The powder is exactly the price and the stones are one short, so the same wallet shows
        // both answers.
        wallet.MagicPowder.Value = Common.ItemManageTimeBuyMagicPowder;
        wallet.Cash.Value = Common.ItemManageTimeBuyMagicStone - 1;
        store.ItemManageTime.Value = 100;

        Assert.False(store.BuyItemManageTime(PaymentType.MagicStone));
        Assert.Equal((100L, false), (store.ItemManageTime.Value, store.ItemManageOn.Value));

        Assert.True(store.BuyItemManageTime(PaymentType.MagicPowder));
        store.GiveItemManageTime(Common.ItemManageTime3);
        // The powder purchase adds ItemManageTime1 and the gift ItemManageTime3 to the 100 already
        // there. The whole powder price is gone, so the next purchase is refused.
        Assert.Equal((100L + Common.ItemManageTime1 + Common.ItemManageTime3, true, 0),
            (store.ItemManageTime.Value, store.ItemManageOn.Value, wallet.MagicPowder.Value));
        Assert.False(store.BuyItemManageTime(PaymentType.MagicPowder));
    }

    [Fact]
    public void A_new_day_gives_back_the_uses_of_the_rewards_whose_day_is_over_and_a_coupons_leaves_the_hub_as_it_is()
    {
        var (store, _) = _w.NewStore();
        var free = store.Free.Value;
        var today = Now.Date;
        // Yesterday's date makes this reward due for restoration, while Gold2 carries today's date
        // and has to keep its single use.
        free.Gold.Date = today.AddDays(-1);
        free.Gold2.Date = today;
        free.Gold2.TodayCount = 1;
        free.MagicVideo.Date = today.AddDays(-1);
        store.SpecialPackageDate = today.AddDays(-1);
        store.MagicStoneBuyCounts.Value[0] = 1;

        store.NewDayAtStart(Now);

        // The restored gold reward counts its wait from the start of the day, not from the moment
        // of the call.
        Assert.Equal((free.Gold.DailyMax, today.AddSeconds(free.Gold.RemainSeconds)), (free.Gold.TodayCount, free.Gold.WaitDate));
        Assert.Equal(1, free.Gold2.TodayCount);
        // The magic video, restored in the same call, counts its wait from Now instead.
        Assert.Equal(Now.AddSeconds(free.MagicVideo.RemainSeconds), free.MagicVideo.WaitDate);
        Assert.Equal((today, false), (store.SpecialPackageDate, store.EventPackBought(0)));

        free.Gold.TodayCount = 0;
        store.MagicStoneBuyCounts.Value[0] = 1;
        // The dates now say today, so a second start on the same day gives nothing back: the spent
        // use stays at 0 and the pack stays bought.
        store.NewDayAtStart(Now);
        Assert.Equal((0, true), (free.Gold.TodayCount, store.EventPackBought(0)));

        // This call restores without looking at the date, so gold is full again although its day
        // is not over. Gold2 keeps its 1, as the sectors are not part of it.
        store.NewDayNow(Now);
        Assert.Equal((free.Gold.DailyMax, 1, false), (free.Gold.TodayCount, free.Gold2.TodayCount, store.EventPackBought(0)));
    }
}
