using QMData;
using QMDefine;
using Vornish.Engine;

namespace Vornish.Game.Features.Store;

/// <summary>What a row of the item or ticket store sells.</summary>
public enum ShopGood
{
    /// <summary>Nothing, once the balance was checked.</summary>
    Nothing,
    Gold,
    RepairKits,
    Tickets,

    /// <summary>A buff: the player picks the dungeon, and the choice takes the payment.</summary>
    Buff,

    /// <summary>One more inventory row, at the price that grows with the rows bought.</summary>
    InventoryRow,
}

/// <summary>One sale of a store row: the goods, how they are paid and how many are given.</summary>
public readonly record struct ShopSale(ShopGood Good, PaymentType Payment, int Cost, int Amount,
    SelectDungeonType Tickets = SelectDungeonType.SpecialDungeon, BuffType Buff = BuffType.GoldAcc);

/// <summary>The answer of a purchase inside the game.</summary>
public enum ShopPay
{
    /// <summary>Paid and given (or, for the goods another screen finishes, the balance suffices).</summary>
    Done,
    LackStones,
    LackPowder,

    /// <summary>
    /// A payment no rule here takes (a row in a currency the store does not know, a price below
    /// zero, a gamble of a kind the shop does not sell): nothing is paid or given, and the error is logged.
    /// </summary>
    Refused,
}

/// <summary>
/// The store: what each product of the item and ticket stores costs and gives, the prices of the
/// gambles, the magic-stone packs and packages bought with real money and what their rows grant,
/// the event packs and packages sold once a day, and the grants of the free rewards (videos, the
/// factories, the offerwall). Buying pays through the wallet; a shortfall pays and gives nothing.
/// It knows nothing of screens: a screen calls a rule, reads its answer and shows what it says.
/// </summary>
public sealed class Store
{
    /// <summary>The magic-stone rows of the two event packs, each sold once a day.</summary>
    public const int EventPackRows = 2;

    /// <summary>The magic powder a watched video gives.</summary>
    public const int VideoPowder = 1;

    // the products of the item store's magic-stone rows (the table has no enumeration of its own)
    public const int GoldProduct = 0;
    public const int RepairKitProduct = 1;
    public const int AutoGetBoxProduct = 7;
    public const int SpecialTicketProduct = 8;
    public const int InventoryRowProduct = 9;

    // the item store's magic-powder rows act by their row number: gold, the five buffs in buff order, special-dungeon tickets
    public const int PowderGoldRow = 3;
    public const int PowderFirstBuffRow = 9;
    public const int PowderTicketRow = 30;

    /// <summary>The buffs of the item store's products 2 to 6 (and of its powder rows 9 to 13).</summary>
    public static readonly BuffType[] ProductBuffs = [BuffType.GoldAcc, BuffType.PartyExpAcc, BuffType.AutoSkill, BuffType.GameSpeed, BuffType.AttUp];

    // the ticket store: its products of the special, gold, treasure and world dungeons, and their magic-powder rows
    public static readonly int[] TicketProducts = [8, 10, 11, 12];
    public static readonly int[] TicketPowderRows = [2, 5, 8, 11];
    public static readonly SelectDungeonType[] TicketKinds =
        [SelectDungeonType.SpecialDungeon, SelectDungeonType.GoldDungeon, SelectDungeonType.TreasureDungeon, SelectDungeonType.WorldDungeon];

    private readonly Action? _saveNow;
    private readonly Features.Wallet.Wallet _wallet;
    private readonly ObservableGroup _values;

    /// <param name="changed">Called after any value of the store changed (the save is due).</param>
    /// <param name="saveNow">Asked by the rules whose change is saved at once.</param>
    /// <param name="wallet">What every purchase is paid from and granted to.</param>
    public Store(Action? changed, Action? saveNow, Features.Wallet.Wallet wallet)
    {
        _saveNow = saveNow;
        _wallet = wallet;
        _values = new ObservableGroup(changed);
        _values.Add(MagicStoneBuyCounts);
        _values.Add(PackageBuyInfo);
        _values.Add(FirstUpdateTicketFree);
        _values.Add(Free);
        _values.Add(ItemManageTime);
        _values.Add(ItemManageOn);
    }

    // ---- the values ------------------------------------------------------------------------------

    /// <summary>Buys today per magic-stone row; an event pack (rows 0 and 1) bought today is not offered again. Changed in place, then notified.</summary>
    public Observable<Dictionary<int, int>> MagicStoneBuyCounts { get; } = new([]);

    /// <summary>Package number → bought today. Changed in place, then notified.</summary>
    public Observable<Dictionary<int, bool>> PackageBuyInfo { get; } = new([]);

    /// <summary>The one-time refill of gold and treasure tickets is behind the player (buying those tickets counts as it).</summary>
    public Observable<bool> FirstUpdateTicketFree { get; } = new();

    /// <summary>The daily free rewards; changed in place by the rules here, then notified.</summary>
    public Observable<FreeRewards> Free { get; } = new(new FreeRewards());

    /// <summary>Seconds of automatic item management left (the main loop counts them down).</summary>
    public Observable<long> ItemManageTime { get; } = new();

    /// <summary>The automatic item management runs.</summary>
    public Observable<bool> ItemManageOn { get; } = new();

    // the prices, set once from the design constants

    public int GambleNormalCost { get; set; } = Common.GambleCost[0];
    public int GambleBestCost { get; set; } = Common.GambleCost[1];
    public int GambleBestX10Cost { get; set; } = Common.GambleCost[2];
    public int GamblePowderCost { get; set; } = Common.GambleCost[3];
    public int RuneGambleNormalCost { get; set; } = Common.RuneNormalGambleCost;
    public int RuneGambleBestCost { get; set; } = Common.RuneBestGambleCost;
    public float NormalGambleDiscount { get; set; } = Common.NormalGambleDiscount;
    public float BestGambleDiscount { get; set; } = Common.BestGambleDiscount;

    /// <summary>A discounted price: the product to the nearest whole number, a half to the even one.</summary>
    public static int DiscountPrice(int cost, float discount) => (int)MathF.Round(cost * discount);

    /// <summary>The buy-again price of the normal gamble (45 of 50).</summary>
    public int NormalGambleAgainPrice => DiscountPrice(GambleNormalCost, NormalGambleDiscount);

    /// <summary>The buy-again price of the best gamble (270 of 300).</summary>
    public int BestGambleAgainPrice => DiscountPrice(GambleBestCost, BestGambleDiscount);

    /// <summary>The buy-again price of ten best gambles (2700 of 3000).</summary>
    public int BestX10GambleAgainPrice => DiscountPrice(GambleBestX10Cost, BestGambleDiscount);

    // ---- paying ------------------------------------------------------------------------------------

    /// <summary>
    /// Whether <paramref name="cost"/> can be paid in <paramref name="payment"/>. The store takes
    /// magic stones and magic powder only: any other payment (gold, which no row sells for, or a
    /// currency added to a table before a rule here pays in it) is refused, never taken as paid.
    /// </summary>
    public ShopPay CanPay(PaymentType payment, int cost)
    {
        if (cost < 0)
        {
            return Refuse($"a price of {cost} in {payment}");
        }
        return payment switch
        {
            PaymentType.MagicStone => _wallet.Cash.Value < cost ? ShopPay.LackStones : ShopPay.Done,
            PaymentType.MagicPowder => _wallet.MagicPowder.Value < cost ? ShopPay.LackPowder : ShopPay.Done,
            _ => Refuse($"a payment in {payment} ({(int)payment})"),
        };
    }

    // a payment no rule takes is a fault of the tables or the code: the player's purchase is
    // refused (an assertion would stop only a debug build; the player's game would hand it out)
    private static ShopPay Refuse(string what)
    {
        Log.Error($"QuillmarGames the store takes no {what}: nothing is paid or given");
        return ShopPay.Refused;
    }

    /// <summary>Pays <paramref name="cost"/> in magic stones or magic powder; a shortfall, or any other payment, pays nothing.</summary>
    public ShopPay Pay(PaymentType payment, int cost)
    {
        var check = CanPay(payment, cost);
        if (check != ShopPay.Done)
        {
            return check;
        }
        // the check has left magic stones or magic powder, enough of them
        if (payment == PaymentType.MagicStone)
        {
            _wallet.TrySpendCash(cost);
        }
        else
        {
            _wallet.TrySpendMagicPowder(cost);
        }
        return ShopPay.Done;
    }

    /// <summary>
    /// A chosen buff's payment (its opener checked the balance), saved at once with the buff its
    /// caller gave just before; a payment the store does not take, or a balance gone short, pays
    /// nothing and saves nothing (the caller checks with <see cref="CanPay"/> before it gives the buff).
    /// </summary>
    public ShopPay PayChosenBuff(PaymentType payment, int cost)
    {
        var paid = Pay(payment, cost);
        if (paid == ShopPay.Done)
        {
            _saveNow?.Invoke();
        }
        return paid;
    }

    // ---- the weapon gambles ------------------------------------------------------------------------

    /// <summary>
    /// Pays a weapon gamble of <paramref name="type"/>: the normal (<see cref="ItemGambleType.Gamble2"/>)
    /// and best (<see cref="ItemGambleType.Gamble3"/>) gambles <paramref name="cost"/> magic stones,
    /// the powder gamble (<see cref="ItemGambleType.Gamble1"/>) <paramref name="cost"/> magic powder,
    /// the free gambles one ticket of their kind (the callers checked that one is held). A shortfall
    /// of stones or powder pays nothing; a type the shop does not sell (the boss drop's, the mix's,
    /// the tutorial's, the legend forge's) is refused, see <see cref="CanPayWeaponGamble"/>.
    /// </summary>
    public ShopPay PayWeaponGamble(ItemGambleType type, int cost)
    {
        var check = CanPayWeaponGamble(type, cost);
        if (check != ShopPay.Done)
        {
            return check;
        }
        switch (type)
        {
            case ItemGambleType.Gamble2 or ItemGambleType.Gamble3:
                return Pay(PaymentType.MagicStone, cost);
            case ItemGambleType.Gamble1:
                return Pay(PaymentType.MagicPowder, cost);
            case ItemGambleType.Normal or ItemGambleType.Best:
                _wallet.UseGambleTicket(type, 1);
                break;
            default:
                _wallet.UseDefineGambleTicket(type - ItemGambleType.Define1);
                break;
        }
        return ShopPay.Done;
    }

    /// <summary>
    /// Whether a weapon gamble of <paramref name="type"/> can be paid: the price of the gambles for
    /// stones and powder; the free gambles' tickets are the callers' to check. A type the shop does
    /// not sell is refused and logged, never handed out for nothing.
    /// </summary>
    public ShopPay CanPayWeaponGamble(ItemGambleType type, int cost) => type switch
    {
        ItemGambleType.Gamble2 or ItemGambleType.Gamble3 => CanPay(PaymentType.MagicStone, cost),
        ItemGambleType.Gamble1 => CanPay(PaymentType.MagicPowder, cost),
        ItemGambleType.Normal or ItemGambleType.Best or (>= ItemGambleType.Define1 and <= ItemGambleType.Define6) => ShopPay.Done,
        _ => Refuse($"weapon gamble of type {type} ({(int)type})"),
    };

    /// <summary>
    /// The legend laboratory's experience a weapon gamble of the shop gives: the powder gamble 100,
    /// the normal 2,000, the best one and the free best, define 5 and define 6 tickets 30,000, ten
    /// best gambles 450,000; the free normal and define 1 to 4 tickets none.
    /// </summary>
    public static int LegendLabPoints(ItemGambleType type, bool tenFold = false) => type switch
    {
        ItemGambleType.Gamble3 when tenFold => Common.LegendLabPoint_Gamble3x10,
        ItemGambleType.Gamble1 => Common.LegendLabPoint_Gamble1,
        ItemGambleType.Gamble2 => Common.LegendLabPoint_Gamble2,
        ItemGambleType.Gamble3 or ItemGambleType.Best or ItemGambleType.Define5 or ItemGambleType.Define6 => Common.LegendLabPoint_Gamble3,
        _ => 0,
    };

    // ---- the item and ticket stores ----------------------------------------------------------------

    /// <summary>
    /// What row <paramref name="row"/> of the item store sells: magic-stone rows by their product,
    /// magic-powder rows by their row number; other payments sell nothing here.
    /// </summary>
    public static ShopSale ItemSale(int row, in ItemStoreData data)
    {
        var (payment, cost, give) = (data.nPaymentType, data.nCost, data.nGiveValue);
        if (payment == PaymentType.MagicPowder)
        {
            return row switch
            {
                PowderGoldRow => new(ShopGood.Gold, payment, cost, give),
                >= PowderFirstBuffRow and < PowderFirstBuffRow + 5 => new(ShopGood.Buff, payment, cost, give, Buff: ProductBuffs[row - PowderFirstBuffRow]),
                PowderTicketRow => new(ShopGood.Tickets, payment, cost, give, SelectDungeonType.SpecialDungeon),
                _ => new(ShopGood.Nothing, payment, cost, give),
            };
        }
        if (payment != PaymentType.MagicStone)
        {
            return new(ShopGood.Nothing, payment, cost, give);
        }
        return data.nProductType switch
        {
            GoldProduct => new(ShopGood.Gold, payment, cost, give),
            RepairKitProduct => new(ShopGood.RepairKits, payment, cost, give),
            >= 2 and <= 6 => new(ShopGood.Buff, payment, cost, give, Buff: ProductBuffs[data.nProductType - 2]),
            SpecialTicketProduct => new(ShopGood.Tickets, payment, cost, give, SelectDungeonType.SpecialDungeon),
            InventoryRowProduct => new(ShopGood.InventoryRow, payment, cost, give),
            _ => new(ShopGood.Nothing, payment, cost, give),
        };
    }

    /// <summary>What row <paramref name="row"/> of the ticket store sells: magic-powder rows by their row number, magic-stone rows by their product.</summary>
    public static ShopSale TicketSale(int row, in ItemStoreData data)
    {
        var (payment, cost, give) = (data.nPaymentType, data.nCost, data.nGiveValue);
        var kind = payment switch
        {
            PaymentType.MagicPowder => Array.IndexOf(TicketPowderRows, row),
            PaymentType.MagicStone => Array.IndexOf(TicketProducts, data.nProductType),
            _ => -1,
        };
        return kind < 0 ? new(ShopGood.Nothing, payment, cost, give) : new(ShopGood.Tickets, payment, cost, give, TicketKinds[kind]);
    }

    /// <summary>
    /// Buys a sale: the balance is checked first (also for a row that sells nothing), then the
    /// gold, repair kits or tickets are paid and given. A buff and an inventory row are only
    /// checked: the buff's dungeon choice and the inventory's own rule pay for them. Bought gold,
    /// treasure or world tickets count as the one-time ticket refill, and so do world tickets
    /// bought with magic powder. The main loop's save stores the purchase.
    /// </summary>
    public ShopPay Buy(in ShopSale sale)
    {
        var check = CanPay(sale.Payment, sale.Cost);
        if (check != ShopPay.Done || sale.Good is ShopGood.Nothing or ShopGood.Buff or ShopGood.InventoryRow)
        {
            return check;
        }
        Pay(sale.Payment, sale.Cost);
        switch (sale.Good)
        {
            case ShopGood.Gold:
                _wallet.AddGold(sale.Amount);
                break;
            case ShopGood.RepairKits:
                _wallet.AddAutoRepairTickets(sale.Amount);
                break;
            case ShopGood.Tickets:
                _wallet.AddTicket(sale.Amount, sale.Tickets);
                if (sale.Tickets == SelectDungeonType.WorldDungeon
                    || (sale.Payment == PaymentType.MagicStone && sale.Tickets is SelectDungeonType.GoldDungeon or SelectDungeonType.TreasureDungeon))
                {
                    FirstUpdateTicketFree.Value = true;
                }
                break;
        }
        return ShopPay.Done;
    }

    // ---- purchases with real money -----------------------------------------------------------------

    /// <summary>
    /// A bought magic-stone pack of row <paramref name="row"/>: its stones, counted as bought; an
    /// event pack (rows 0 and 1) is marked bought for today.
    /// </summary>
    public void GiveMagicStonePack(int row, int stones)
    {
        _wallet.AddBoughtCash(stones);
        if (row is >= 0 and < EventPackRows)
        {
            MagicStoneBuyCounts.Value[row] = 1;
            MagicStoneBuyCounts.Notify();
        }
    }

    /// <summary>Whether the event pack of row <paramref name="row"/> was bought today.</summary>
    public bool EventPackBought(int row) => MagicStoneBuyCounts.Value.GetValueOrDefault(row) != 0;

    /// <summary>A delivered package of the table is marked bought for today (numbers outside the table are not marked).</summary>
    public void MarkPackageBought(int number)
    {
        if (PackageBuyInfo.Value.ContainsKey(number))
        {
            PackageBuyInfo.Value[number] = true;
            PackageBuyInfo.Notify();
        }
    }

    /// <summary>
    /// The grant of a package row whose goods are the wallet's: magic stones (counted as bought),
    /// gold, gamble, define and best rune tickets, dungeon tickets, repair kits and hammers. False
    /// for the other kinds (buffs, runes, hero jobs, the daily hammer packs), which the caller grants.
    /// </summary>
    public bool GivePackageGoods(PackageProductType kind, int value)
    {
        switch (kind)
        {
            case PackageProductType.MagicStone:
                _wallet.AddBoughtCash(value);
                return true;
            case PackageProductType.Gold:
                _wallet.AddGold(value);
                return true;
            case PackageProductType.Gamble1:
                _wallet.AddGambleTicket(ItemGambleType.Normal, value);
                return true;
            case PackageProductType.Gamble2:
                _wallet.AddGambleTicket(ItemGambleType.Best, value);
                return true;
            case >= PackageProductType.Define1 and <= PackageProductType.Define6:
                _wallet.AddDefineGambleTickets(kind - PackageProductType.Define1, value);
                return true;
            case PackageProductType.SpecialDungeonTicket:
                _wallet.AddTicket(value, SelectDungeonType.SpecialDungeon);
                return true;
            case PackageProductType.RepairKit:
                _wallet.AddAutoRepairTickets(value);
                return true;
            case PackageProductType.BestRune:
                _wallet.AddRuneGambleTickets(best: true, value);
                return true;
            case PackageProductType.Hammer6:
                _wallet.AddHammers(6, value);
                return true;
            case PackageProductType.GoldDungeonTicket:
                _wallet.AddTicket(value, SelectDungeonType.GoldDungeon);
                return true;
            case PackageProductType.TreasureDungeonTicket:
                _wallet.AddTicket(value, SelectDungeonType.TreasureDungeon);
                return true;
            case PackageProductType.WorldDungeonTicket:
                _wallet.AddTicket(value, SelectDungeonType.WorldDungeon);
                return true;
            case PackageProductType.Hammer5:
                _wallet.AddHammers(5, value);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Item-management time bought: added to what is left, without limit, and the service switched on.</summary>
    public void GiveItemManageTime(long seconds)
    {
        ItemManageTime.Value += seconds;
        ItemManageOn.Value = true;
    }

    /// <summary>
    /// Item-management time bought inside the game: ten minutes for magic powder, two hours for
    /// magic stones, paid through the wallet. False, with nothing changed, when short of the price.
    /// </summary>
    public bool BuyItemManageTime(PaymentType payment)
    {
        var (cost, seconds) = payment switch
        {
            PaymentType.MagicPowder => (Common.ItemManageTimeBuyMagicPowder, Common.ItemManageTime1),
            PaymentType.MagicStone => (Common.ItemManageTimeBuyMagicStone, Common.ItemManageTime2),
            // refused below: no time is sold for anything else
            _ => (0, 0),
        };
        if (Pay(payment, cost) != ShopPay.Done)
        {
            return false;
        }
        GiveItemManageTime(seconds);
        return true;
    }

    /// <summary>The day the event packs and the packages were last offered afresh.</summary>
    public DateTime SpecialPackageDate;

    /// <summary>
    /// The start-up's new day: every free reward whose day (its calendar date) is over gets its
    /// uses back, its first use waiting from midnight (the magic-stone video's from
    /// <paramref name="now"/>); on another date than the last, the event packs and the packages are
    /// offered again.
    /// </summary>
    public void NewDayAtStart(DateTime now)
    {
        var today = now.Date;
        var free = Free.Value;
        foreach (var reward in new[] { free.MagicStone, free.MagicStone2, free.Gamble, free.Gamble2, free.Gold, free.Gold2, free.Hammer, free.Hammer2, free.Ticket })
        {
            if (reward.Date.Date != today)
            {
                reward.Refill(today, today);
            }
        }
        if (free.MagicVideo.Date.Date != today)
        {
            free.MagicVideo.Refill(today, now);
        }
        Free.Notify();
        if (SpecialPackageDate.Date != today)
        {
            SpecialPackageDate = today;
            NewDay();
        }
    }

    /// <summary>
    /// A new day at once (a coupon's): the factories', the older hub's and the magic-stone video's
    /// uses back (the video waiting from <paramref name="now"/>, the others from midnight), and the
    /// event packs and the packages offered again. The live hub's sectors keep their day.
    /// </summary>
    public void NewDayNow(DateTime now)
    {
        var today = now.Date;
        var free = Free.Value;
        foreach (var reward in new[] { free.MagicStone, free.Gamble, free.Gold, free.Hammer, free.Ticket })
        {
            reward.Refill(today, today);
        }
        free.MagicVideo.Refill(today, now);
        Free.Notify();
        SpecialPackageDate = today;
        NewDay();
    }

    /// <summary>A new day: the event packs and the packages are offered again.</summary>
    public void NewDay()
    {
        foreach (var key in MagicStoneBuyCounts.Value.Keys.ToList())
        {
            MagicStoneBuyCounts.Value[key] = 0;
        }
        foreach (var key in PackageBuyInfo.Value.Keys.ToList())
        {
            PackageBuyInfo.Value[key] = false;
        }
        MagicStoneBuyCounts.Notify();
        PackageBuyInfo.Notify();
    }

    // ---- free rewards ------------------------------------------------------------------------------

    /// <summary>The outcome of a video watched for magic powder: only a finished one gives it. True when given.</summary>
    public bool GiveVideoPowder(bool finished)
    {
        if (finished)
        {
            _wallet.AddMagicPowder(VideoPowder);
        }
        return finished;
    }

    /// <summary>The live hub's magic-stone and gold sectors' rewards.</summary>
    public const int SectorMagicStones = 10;
    public const int SectorGold = Common.FreeGold2ADRewardValue;

    /// <summary>The gold factory's reward.</summary>
    public const int FactoryGold = Common.FreeGoldADRewardValue;

    /// <summary>A hub video begun for a sector: whether the sector was ready then, and the day its uses were of.</summary>
    public readonly record struct SectorVideo(FreeFactoryType Type, bool BegunReady, DateTime Day);

    /// <summary>The sector's state as its video begins, for the reward its result pays.</summary>
    public SectorVideo BeginSectorVideo(FreeFactoryType type, DateTime now) =>
        Free.Value.Sector(type) is { } sector ? new(type, sector.Ready(now), sector.Date) : new(type, false, default);

    /// <summary>
    /// A weighted pick of the free rewards: index i with the chance per[i] / sum. A weight of 0 is
    /// never picked unless all are 0 (then 0).
    /// </summary>
    public static int Lottery(int[] per, RandomSource random)
    {
        long sum = 0;
        foreach (var w in per)
        {
            sum += w;
        }
        var r = sum <= 0 ? 0 : random.Range(0, (int)Math.Min(sum, int.MaxValue));
        long running = 0;
        for (var i = 0; i < per.Length; i++)
        {
            running += per[i];
            if (r < running)
            {
                return i;
            }
        }
        return 0;
    }

    /// <summary>
    /// A finished video of the hub pays its sector when the sector is still ready (a use left, the
    /// wait over): one use less, the wait again, the reward given and counted, saved at once.
    /// A video begun on a ready sector before midnight and ended after it pays too: the use it
    /// spent was the day before's, so the new day's uses stay whole and only the wait starts again.
    /// Null, with nothing changed, otherwise. <paramref name="lottery"/> draws an index of a weight
    /// table (only the tickets and the hammer draw).
    /// </summary>
    public FreeGift? TakeSectorReward(FreeFactoryType type, DateTime now, Func<int[], int> lottery) =>
        TakeSectorReward(new SectorVideo(type, false, default), now, lottery);

    /// <inheritdoc cref="TakeSectorReward(FreeFactoryType, DateTime, Func{int[], int})"/>
    public FreeGift? TakeSectorReward(SectorVideo video, DateTime now, Func<int[], int> lottery)
    {
        var free = Free.Value;
        var type = video.Type;
        if (free.Sector(type) is not { } sector)
        {
            return null;
        }
        if (video.BegunReady && sector.Date != video.Day)
        {
            // the day's restoration came while the video ran
            sector.StartWait(now);
        }
        else if (sector.Ready(now))
        {
            sector.Spend(now);
        }
        else
        {
            return null;
        }
        FreeGift gift;
        switch (type)
        {
            case FreeFactoryType.MagicStone:
                free.GetADCash += SectorMagicStones;
                _wallet.AddCash(SectorMagicStones);
                free.MagicStoneVCount += 1;
                gift = new(type, SectorMagicStones);
                break;
            case FreeFactoryType.Gamble:
                var (n, best) = GiveGambleTickets(lottery(Common.FreeGambleVideoLottery), Common.FreeGambleVideoRewardValue);
                free.GambleVCount += 1;
                gift = new(type, n, best);
                break;
            case FreeFactoryType.Gold:
                _wallet.AddGold(SectorGold);
                free.GoldVCount += 1;
                gift = new(type, SectorGold);
                break;
            default:
                gift = new(type, 1, Stars: GiveHammer(lottery(Common.FreeHammerRewardADPer)));
                free.HammerVCount += 1;
                break;
        }
        Free.Notify();
        _saveNow?.Invoke();
        return gift;
    }

    /// <summary>
    /// A factory's reward when it is ready: one use spent, the wait again, the reward given, saved
    /// at once. The magic-stone factory pays more for each use of the day; the ticket factory gives
    /// the tickets of one of four dungeons, drawn by <paramref name="range"/> (a whole number from
    /// its first bound up to, not including, its second). <paramref name="counted"/> counts the
    /// reward among the factories' (the result display counts; the factory itself does not).
    /// Null, with nothing changed, when the factory is not ready.
    /// </summary>
    public FreeGift? TakeFactoryReward(FreeFactoryType type, DateTime now, Func<int[], int> lottery, Func<int, int, int> range, bool counted = false)
    {
        var free = Free.Value;
        if (free.Factory(type) is not { } factory || !factory.Ready(now))
        {
            return null;
        }
        FreeGift gift;
        switch (type)
        {
            case FreeFactoryType.MagicStone:
                var stones = free.NextMagicStoneReward();
                factory.Spend(now);
                free.GetADCash += stones;
                _wallet.AddCash(stones);
                free.MagicStoneICount += counted ? 1 : 0;
                gift = new(type, stones);
                break;
            case FreeFactoryType.Gamble:
                factory.Spend(now);
                var (n, best) = GiveGambleTickets(lottery(Common.FreeGambleLottery), Common.FreeGambleRewardValue);
                free.GambleICount += counted ? 1 : 0;
                gift = new(type, n, best);
                break;
            case FreeFactoryType.Gold:
                factory.Spend(now);
                _wallet.AddGold(FactoryGold);
                free.GoldICount += counted ? 1 : 0;
                gift = new(type, FactoryGold);
                break;
            default:
                factory.Spend(now);
                var (count, kind, name) = range(0, 4) switch
                {
                    0 => (2, SelectDungeonType.SpecialDungeon, "ItemStore_Text29"),
                    1 => (2, SelectDungeonType.GoldDungeon, "ItemStore_Text35"),
                    2 => (1, SelectDungeonType.TreasureDungeon, "ItemStore_Text39"),
                    _ => (15, SelectDungeonType.WorldDungeon, "ItemStore_Text43"),
                };
                _wallet.AddTicket(count, kind);
                gift = new(type, count, Tickets: kind, TicketName: name);
                break;
        }
        Free.Notify();
        _saveNow?.Invoke();
        return gift;
    }

    /// <summary>
    /// The hammer factory's button: charged full (whatever the wait, while a use is left today) it
    /// yields a hammer drawn by <paramref name="lottery"/> and starts again; ready, it takes one
    /// charge more (a charge spends no use of the day). Either way the next waits and it is saved at
    /// once. The hammer's stars, 0 for a charge, or null when nothing changed.
    /// </summary>
    public int? CollectHammerFactory(DateTime now, Func<int[], int> lottery)
    {
        var free = Free.Value;
        var hammer = free.Hammer;
        int stars;
        if (free.HammerCharges >= FreeRewards.ChargesForHammer && !hammer.NoneLeft)
        {
            free.HammerCharges = 0;
            hammer.Spend(now);
            stars = GiveHammer(lottery(Common.FreeHammerInterstitialADPer));
        }
        else if (free.HammerCharges < FreeRewards.ChargesForHammer && hammer.Ready(now))
        {
            free.HammerCharges += 1;
            hammer.StartWait(now);
            stars = 0;
        }
        else
        {
            return null;
        }
        Free.Notify();
        _saveNow?.Invoke();
        return stars;
    }

    /// <summary>The charges after which the result display yields the hammer.</summary>
    public const int ResultChargesForHammer = 4;

    /// <summary>
    /// The result display's hammer: one charge when the factory is ready; at the fourth charge,
    /// while a use is left today, the charges start again and a hammer drawn by
    /// <paramref name="lottery"/> is given, counted and saved at once. The hammer's stars, or 0.
    /// </summary>
    public int ChargeHammerForResult(DateTime now, Func<int[], int> lottery)
    {
        var free = Free.Value;
        var hammer = free.Hammer;
        if (hammer.Ready(now))
        {
            free.HammerCharges += 1;
            hammer.StartWait(now);
            Free.Notify();
        }
        if (free.HammerCharges < ResultChargesForHammer || hammer.NoneLeft)
        {
            return 0;
        }
        free.HammerCharges = 0;
        hammer.Spend(now);
        var stars = GiveHammer(lottery(Common.FreeHammerInterstitialADPer));
        free.HammerICount += 1;
        Free.Notify();
        _saveNow?.Invoke();
        return stars;
    }

    /// <summary>
    /// A finished video of the older hub's magic-stone row, while a view is left today: one view
    /// less, the wait again, its stones given and counted, saved at once. False when none is left.
    /// </summary>
    public bool TakeMagicVideoReward(DateTime now)
    {
        var free = Free.Value;
        if (free.MagicVideo.NoneLeft)
        {
            return false;
        }
        free.MagicVideo.Spend(now);
        free.VideoADCount += 1;
        _wallet.AddCash(Common.FreeMagicStoneVideoADRewardValue);
        free.GetADCash += Common.FreeMagicStoneVideoADRewardValue;
        Free.Notify();
        _saveNow?.Invoke();
        return true;
    }

    /// <summary>The magic stones the offerwall's provider credited; saved at once.</summary>
    public void GiveOfferwallStones(int stones)
    {
        _wallet.AddCash(stones);
        _saveNow?.Invoke();
    }

    /// <summary>
    /// Gamble tickets by a lottery's pick: picks 0 to 3 are normal tickets, 4 to 6 best ones, as
    /// many as <paramref name="counts"/> says for the pick (a pick out of range is held to it).
    /// </summary>
    public (int Count, bool Best) GiveGambleTickets(int pick, int[] counts)
    {
        pick = Math.Clamp(pick, 0, counts.Length - 1);
        var n = counts[pick];
        var best = pick > 3;
        _wallet.AddGambleTicket(best ? ItemGambleType.Best : ItemGambleType.Normal, n);
        return (n, best);
    }

    /// <summary>One reinforcement hammer by a lottery's pick: 1 the hammer of 4 stars, 2 of 5, any other of 3. Its stars.</summary>
    public int GiveHammer(int pick)
    {
        var stars = pick switch
        {
            1 => 4,
            2 => 5,
            _ => 3,
        };
        _wallet.AddHammers(stars, 1);
        return stars;
    }

    // ---- the signals -------------------------------------------------------------------------------

    /// <summary>Announces every value once, after a bulk fill (the save's load).</summary>
    public void NotifyAll() => _values.NotifyAll();
}
