using QMDefine;
using Vornish.Engine;

namespace Vornish.Game.Features.Wallet;

/// <summary>What a daily pack did on a claim: whether it paid today and the days it has left.</summary>
public readonly record struct DailyPay(bool Paid, int DaysLeft);

/// <summary>
/// The wallet: currencies, goods, gamble and rune tickets, hammers, refunds, the daily packs and the
/// dungeon tickets with their refill countdowns. Every value says when it changes. The spends that
/// check refuse a shortfall and change nothing; the grants and the ticket, gamble-ticket and refund
/// operations never clamp. It knows nothing of screens: a screen calls a rule, reads its answer and
/// listens to the values it shows.
/// </summary>
public sealed class Wallet
{
    private readonly ObservableGroup _values;
    private readonly Action? _saveNow;
    private readonly DungeonTickets[] _allTickets;

    /// <param name="changed">Called after any value of the wallet changed (the save is due).</param>
    /// <param name="saveNow">Asked by the rules whose change is saved at once.</param>
    public Wallet(Action? changed = null, Action? saveNow = null)
    {
        _values = new ObservableGroup(changed);
        _saveNow = saveNow;
        SpecialTickets = new DungeonTickets(SelectDungeonType.SpecialDungeon, Common.SpecialTicketMax, Common.SpecialTicketCreateTime);
        GoldTickets = new DungeonTickets(SelectDungeonType.GoldDungeon, Common.GoldTicketMax, Common.GoldTicketCreateTime);
        TreasureTickets = new DungeonTickets(SelectDungeonType.TreasureDungeon, Common.TreasureTicketMax, Common.TreasureTicketCreateTime);
        WorldTickets = new DungeonTickets(SelectDungeonType.WorldDungeon, Common.WorldTicketMax, Common.WorldTicketCreateTime);
        _allTickets = [SpecialTickets, GoldTickets, TreasureTickets, WorldTickets];
        TrackAll();
    }

    // ---- the values ------------------------------------------------------------------------------

    public Observable<long> Gold { get; } = new();

    /// <summary>Magic stones.</summary>
    public Observable<int> Cash { get; } = new();

    /// <summary>Rebirth points of older saves (32-bit); kept only for the save's migration.</summary>
    public Observable<int> RebirthPoint { get; } = new();

    public Observable<long> RebirthPoint64 { get; } = new();

    public Observable<int> VillagePoint { get; } = new();

    public Observable<int> MagicPowder { get; } = new();

    /// <summary>Attribute stones per element; changed in place, then notified.</summary>
    public Observable<Dictionary<AttributeType, int>> AttributeStones { get; } = new([]);

    /// <summary>Attribute powder per element; changed in place, then notified.</summary>
    public Observable<Dictionary<AttributeType, int>> AttributePowders { get; } = new([]);

    /// <summary>Magic stones got over the whole game (only <see cref="AddCash"/> moves it).</summary>
    public Observable<long> GetTotalMagicStone { get; } = new();

    /// <summary>Magic stones spent over the whole game (only <see cref="TrySpendCash"/> moves it).</summary>
    public Observable<long> UseTotalMagicStone { get; } = new();

    /// <summary>Magic stones bought over the whole game (<see cref="AddBoughtCash"/>).</summary>
    public Observable<long> BuyTotalMagicStone { get; } = new();

    public Observable<int> RefundGold { get; } = new();

    public Observable<int> RefundMagicStone { get; } = new();

    public Observable<int> RefundMagicPowder { get; } = new();

    public Observable<int> GambleNormal { get; } = new();

    public Observable<int> GambleBest { get; } = new();

    /// <summary>The tickets of the six define gambles; changed in place, then notified.</summary>
    public Observable<int[]> GambleDefines { get; } = new(new int[6]);

    public Observable<int> AutoRepairTicket { get; } = new();

    public Observable<bool> InfiniteAutoRepair { get; } = new(true);

    public Observable<int> ReinforceHammer3 { get; } = new();

    public Observable<int> ReinforceHammer4 { get; } = new();

    public Observable<int> ReinforceHammer5 { get; } = new();

    public Observable<int> ReinforceHammer6 { get; } = new();

    public Observable<int> NormalRuneGamble { get; } = new();

    public Observable<int> BestRuneGamble { get; } = new();

    /// <summary>Days left of the daily hammer packs of four, five and six stars, and their last payments.</summary>
    public Observable<int> DailyHammer4 { get; } = new();

    public Observable<int> DailyHammer5 { get; } = new();

    public Observable<int> DailyHammer6 { get; } = new();

    public Observable<DateTime> LastDatesDailyHammer4 { get; } = new();

    public Observable<DateTime> LastDatesDailyHammer5 { get; } = new();

    public Observable<DateTime> LastDatesDailyHammer6 { get; } = new();

    /// <summary>Days left of the daily packs of 30 and 150 magic stones, and their last payments.</summary>
    public Observable<int> MagicStoneDaily30 { get; } = new();

    public Observable<int> MagicStoneDaily150 { get; } = new();

    public Observable<DateTime> LastDateMagicStoneDaily30 { get; } = new();

    public Observable<DateTime> LastDateMagicStoneDaily150 { get; } = new();

    public DungeonTickets SpecialTickets { get; }

    public DungeonTickets GoldTickets { get; }

    public DungeonTickets TreasureTickets { get; }

    public DungeonTickets WorldTickets { get; }

    /// <summary>The ticket label must be redrawn: the ticket rules raise it, the dungeon choice redraws and lowers it.</summary>
    public Observable<bool> TicketRefresh { get; } = new();

    /// <summary>The tickets of a kind; null for the kinds without tickets (the normal dungeons).</summary>
    public DungeonTickets? Tickets(SelectDungeonType kind) => kind switch
    {
        SelectDungeonType.GoldDungeon => GoldTickets,
        SelectDungeonType.SpecialDungeon => SpecialTickets,
        SelectDungeonType.TreasureDungeon => TreasureTickets,
        SelectDungeonType.WorldDungeon => WorldTickets,
        _ => null,
    };

    /// <summary>The hammers of three to six stars; null for other stars.</summary>
    public Observable<int>? Hammers(int stars) => stars switch
    {
        3 => ReinforceHammer3,
        4 => ReinforceHammer4,
        5 => ReinforceHammer5,
        6 => ReinforceHammer6,
        _ => null,
    };

    // ---- currencies --------------------------------------------------------------------------------

    public void AddGold(long amount)
    {
        var gold = Gold.Value;
        // the balance stops at the most it can hold instead of wrapping round into a debt
        Gold.Value = amount > 0 && gold > long.MaxValue - amount ? long.MaxValue : gold + amount;
    }

    /// <summary>False, with nothing changed, when less than <paramref name="amount"/> is held.</summary>
    public bool TrySpendGold(long amount)
    {
        if (Gold.Value < amount)
        {
            return false;
        }
        Gold.Value -= amount;
        return true;
    }

    /// <summary>Takes up to <paramref name="amount"/> gold, leaving at least none (what is left below one becomes none).</summary>
    public void TakeGold(long amount)
    {
        var left = Gold.Value - amount;
        Gold.Value = left < 1 ? 0 : left;
    }

    public void AddCash(int amount)
    {
        // the save keeps the balance in 32 bits: it stops at the most they hold instead of
        // wrapping round into a debt
        Cash.Value = (int)Math.Clamp((long)Cash.Value + amount, int.MinValue, int.MaxValue);
        GetTotalMagicStone.Value += amount;
    }

    /// <summary>Magic stones bought in the store: got, and counted as bought.</summary>
    public void AddBoughtCash(int amount)
    {
        AddCash(amount);
        BuyTotalMagicStone.Value += amount;
    }

    /// <summary>False, with nothing changed, when fewer than <paramref name="amount"/> are held.</summary>
    public bool TrySpendCash(int amount)
    {
        if (Cash.Value < amount)
        {
            return false;
        }
        Cash.Value -= amount;
        UseTotalMagicStone.Value += amount;
        return true;
    }

    /// <summary>Takes up to <paramref name="amount"/> magic stones, leaving at least none; not counted as spent.</summary>
    public void TakeCash(long amount)
    {
        var left = Cash.Value - amount;
        Cash.Value = left < 1 ? 0 : (int)left;
    }

    // the save keeps these balances in 32 bits: they stop at the most they hold instead of
    // wrapping round into a debt, as the magic stones do
    public void AddVillagePoint(int points) => VillagePoint.Value = (int)Math.Clamp((long)VillagePoint.Value + points, int.MinValue, int.MaxValue);

    public void AddRebirthPoint(long points) => RebirthPoint64.Value += points;

    public bool TrySpendRebirthPoint(long points)
    {
        if (RebirthPoint64.Value < points)
        {
            return false;
        }
        RebirthPoint64.Value -= points;
        return true;
    }

    public void AddMagicPowder(int points) => MagicPowder.Value = (int)Math.Clamp((long)MagicPowder.Value + points, int.MinValue, int.MaxValue);

    public bool TrySpendMagicPowder(int points)
    {
        if (MagicPowder.Value < points)
        {
            return false;
        }
        MagicPowder.Value -= points;
        return true;
    }

    // ---- attribute stones and powder ---------------------------------------------------------------

    private Observable<Dictionary<AttributeType, int>> Goods(AttributeGoodsType goodsType) =>
        goodsType == AttributeGoodsType.Stone ? AttributeStones : AttributePowders;

    public void AddAttributeGoods(AttributeGoodsType goodsType, AttributeType element, int value)
    {
        var goods = Goods(goodsType);
        // the stones of every kill add up for as long as the game is played: a count stops at the
        // most 32 bits hold (what the save keeps) instead of wrapping negative
        goods.Value[element] = (int)Math.Clamp((long)goods.Value.GetValueOrDefault(element) + value, int.MinValue, int.MaxValue);
        goods.Notify();
    }

    public bool TrySpendAttributeGoods(AttributeGoodsType goodsType, AttributeType element, int value)
    {
        var goods = Goods(goodsType);
        var have = goods.Value.GetValueOrDefault(element);
        if (have < value)
        {
            return false;
        }
        goods.Value[element] = have - value;
        goods.Notify();
        return true;
    }

    /// <summary>Sets a count outright (the tutorial hands out an exact amount).</summary>
    public void SetAttributeGoods(AttributeGoodsType goodsType, AttributeType element, int value)
    {
        var goods = Goods(goodsType);
        goods.Value[element] = value;
        goods.Notify();
    }

    public int AttributeGoods(AttributeGoodsType goodsType, AttributeType element) => Goods(goodsType).Value.GetValueOrDefault(element);

    // ---- tickets, hammers and refunds --------------------------------------------------------------

    // the save keeps these counts in 32 bits: a reward on top of a full count (a coupon's, say) stops
    // at the most they hold instead of wrapping round below none
    private static int Sum(int count, int added) => (int)Math.Clamp((long)count + added, int.MinValue, int.MaxValue);

    /// <summary>Normal and best gamble tickets; other kinds change nothing.</summary>
    public void AddGambleTicket(ItemGambleType type, int count)
    {
        switch (type)
        {
            case ItemGambleType.Normal:
                GambleNormal.Value = Sum(GambleNormal.Value, count);
                break;
            case ItemGambleType.Best:
                GambleBest.Value = Sum(GambleBest.Value, count);
                break;
        }
    }

    /// <summary>No shortfall check: the callers check first. Other kinds change nothing.</summary>
    public void UseGambleTicket(ItemGambleType type, int count)
    {
        switch (type)
        {
            case ItemGambleType.Normal:
                GambleNormal.Value -= count;
                break;
            case ItemGambleType.Best:
                GambleBest.Value -= count;
                break;
        }
    }

    /// <summary>Tickets of define gamble <paramref name="slot"/> + 1 (slots 0-5).</summary>
    public void AddDefineGambleTickets(int slot, int count)
    {
        GambleDefines.Value[slot] = Sum(GambleDefines.Value[slot], count);
        GambleDefines.Notify();
    }

    /// <summary>One ticket of define gamble <paramref name="slot"/> + 1; no shortfall check, the callers check.</summary>
    public void UseDefineGambleTicket(int slot)
    {
        GambleDefines.Value[slot] -= 1;
        GambleDefines.Notify();
    }

    /// <summary>The sum of every gamble ticket held (normal, best and the six define gambles).</summary>
    public long GambleTicketsHeld()
    {
        long tickets = GambleNormal.Value + GambleBest.Value;
        foreach (var t in GambleDefines.Value)
        {
            tickets += t;
        }
        return tickets;
    }

    public void AddRuneGambleTickets(bool best, int count)
    {
        var tickets = best ? BestRuneGamble : NormalRuneGamble;
        tickets.Value = Sum(tickets.Value, count);
    }

    /// <summary>One rune gamble ticket; no shortfall check, the callers check.</summary>
    public void UseRuneGambleTicket(bool best) => (best ? BestRuneGamble : NormalRuneGamble).Value -= 1;

    /// <summary>Hammers of three to six stars; other stars change nothing.</summary>
    public void AddHammers(int stars, int count)
    {
        if (Hammers(stars) is { } hammers)
        {
            hammers.Value = Sum(hammers.Value, count);
        }
    }

    /// <summary>One hammer of three to six stars; no shortfall check, the callers check.</summary>
    public void UseHammer(int stars)
    {
        if (Hammers(stars) is { } hammers)
        {
            hammers.Value -= 1;
        }
    }

    public void AddAutoRepairTickets(int count) => AutoRepairTicket.Value = Sum(AutoRepairTicket.Value, count);

    /// <summary>One automatic repair: false, with nothing changed, when none is held.</summary>
    public bool TryUseAutoRepairTicket()
    {
        if (AutoRepairTicket.Value <= 0)
        {
            return false;
        }
        AutoRepairTicket.Value -= 1;
        return true;
    }

    private Observable<int>? Refund(PaymentType type) => type switch
    {
        PaymentType.Gold => RefundGold,
        PaymentType.MagicStone => RefundMagicStone,
        PaymentType.MagicPowder => RefundMagicPowder,
        _ => null,
    };

    public void AddRefund(PaymentType type, int cost)
    {
        if (Refund(type) is { } refund)
        {
            refund.Value += cost;
        }
    }

    /// <summary>No check: a refund balance may go below zero.</summary>
    public void UseRefund(PaymentType type, int cost)
    {
        if (Refund(type) is { } refund)
        {
            refund.Value -= cost;
        }
    }

    /// <summary>The refund balance of a payment; 0 for other payments.</summary>
    public int GetRefund(PaymentType type) => Refund(type)?.Value ?? 0;

    // ---- the daily packs ---------------------------------------------------------------------------

    /// <summary>
    /// Whether a daily pack pays today: days left, and its last payment on another calendar date (a
    /// payment on the same day of the month a month or a year before is not today's).
    /// </summary>
    public static bool IsDue(int daysLeft, DateTime lastPaid, DateTime now) => daysLeft > 0 && TimeText.IsOtherDay(lastPaid, now);

    /// <summary>
    /// Pays the magic stones of the daily packs due on <paramref name="now"/>'s day (30 and 150 a
    /// day): each due pack counts a day down and is dated now. The claim is saved at once.
    /// </summary>
    public (DailyPay Pack30, DailyPay Pack150) PayDailyMagicStones(DateTime now)
    {
        var pack30 = PayDay(MagicStoneDaily30, LastDateMagicStoneDaily30, now);
        var pack150 = PayDay(MagicStoneDaily150, LastDateMagicStoneDaily150, now);
        AddCash((pack30.Paid ? 30 : 0) + (pack150.Paid ? 150 : 0));
        _saveNow?.Invoke();
        return (pack30, pack150);
    }

    /// <summary>Pays one hammer of each daily hammer pack due on <paramref name="now"/>'s day. The claim is saved at once.</summary>
    public (DailyPay Hammer4, DailyPay Hammer5, DailyPay Hammer6) PayDailyHammers(DateTime now)
    {
        var paid = (PayHammer(DailyHammer4, LastDatesDailyHammer4, ReinforceHammer4, now),
            PayHammer(DailyHammer5, LastDatesDailyHammer5, ReinforceHammer5, now),
            PayHammer(DailyHammer6, LastDatesDailyHammer6, ReinforceHammer6, now));
        _saveNow?.Invoke();
        return paid;
    }

    private static DailyPay PayHammer(Observable<int> daysLeft, Observable<DateTime> lastPaid, Observable<int> hammers, DateTime now)
    {
        var pay = PayDay(daysLeft, lastPaid, now);
        if (pay.Paid)
        {
            hammers.Value += 1;
        }
        return pay;
    }

    private static DailyPay PayDay(Observable<int> daysLeft, Observable<DateTime> lastPaid, DateTime now)
    {
        if (!IsDue(daysLeft.Value, lastPaid.Value, now))
        {
            return new DailyPay(false, daysLeft.Value);
        }
        daysLeft.Value -= 1;
        lastPaid.Value = now;
        return new DailyPay(true, daysLeft.Value);
    }

    // ---- dungeon tickets ---------------------------------------------------------------------------

    /// <summary>
    /// Adds tickets of a kind (no cap: gifts may go past it) and raises the ticket refresh; a kind
    /// at or past its cap stops refilling with its countdown at the full period.
    /// </summary>
    public void AddTicket(int addCount, SelectDungeonType kind)
    {
        if (Tickets(kind) is not { } t)
        {
            return;
        }
        t.Count.Value = Sum(t.Count.Value, addCount);
        TicketRefresh.Value = true;
        t.Charging.Value = t.Count.Value < t.Cap;
        if (t.Count.Value >= t.Cap)
        {
            t.Countdown.Value = t.Period;
        }
    }

    /// <summary>No shortfall check (the callers check); the countdown and the refresh flag stay.</summary>
    public void UseTicket(int useCount, SelectDungeonType kind)
    {
        if (Tickets(kind) is not { } t)
        {
            return;
        }
        t.Count.Value -= useCount;
        t.Charging.Value = t.Count.Value < t.Cap;
    }

    /// <summary>Credits time spent away to a ticket kind: whole periods first, then the rest against the countdown.</summary>
    public void MinusTicketTime(float time, SelectDungeonType kind)
    {
        if (Tickets(kind) is not { } t)
        {
            return;
        }
        var (cap, period) = (t.Cap, t.Period);
        var whole = (int)(time / period);
        var rest = time % period;
        if (whole >= 1)
        {
            if (t.Count.Value >= cap)
            {
                if (kind == SelectDungeonType.SpecialDungeon)
                {
                    t.Charging.Value = false;
                }
                else
                {
                    TicketRefresh.Value = false;
                }
                return;
            }
            if (t.Count.Value + whole >= cap)
            {
                TicketRefresh.Value = true;
                t.Charging.Value = false;
                t.Count.Value = cap;
                t.Countdown.Value = period;
                return;
            }
            t.Count.Value += whole;
        }
        else if (rest <= 0)
        {
            return;
        }
        var before = t.Countdown.Value;
        if (before > rest)
        {
            t.Countdown.Value = before - rest;
            return;
        }
        AddTicket(1, kind);
        t.Countdown.Value = t.Count.Value < cap ? period - (rest - before) : period;
    }

    /// <summary>
    /// The frame's refill: each kind below its cap counts down, and at the end of its countdown gets
    /// one ticket and the full period again (the excess is not carried over).
    /// </summary>
    public void RechargeTickets(float dt)
    {
        Recharge(SpecialTickets, dt);
        Recharge(GoldTickets, dt);
        Recharge(TreasureTickets, dt);
        Recharge(WorldTickets, dt);
    }

    private void Recharge(DungeonTickets t, float dt)
    {
        if (!t.Charging.Value)
        {
            return;
        }
        var left = t.Countdown.Value - dt;
        if (left > 0)
        {
            t.Countdown.Value = left;
            return;
        }
        AddTicket(1, t.Kind);
        t.Countdown.Value = t.Period;
    }

    /// <summary>A kind that does not refill shows, and keeps, its countdown at the full period.</summary>
    public void RestartCountdown(SelectDungeonType kind)
    {
        if (Tickets(kind) is { Charging.Value: false } t)
        {
            t.Countdown.Value = t.Period;
        }
    }

    /// <summary>Every kind full, as a new player starts (the refill flags and countdowns stay as they are).</summary>
    public void FillTickets()
    {
        foreach (var t in _allTickets)
        {
            t.Count.Value = t.Cap;
        }
    }

    // ---- the fresh wallet and the signals ----------------------------------------------------------

    /// <summary>Currencies, goods and tickets at their first values: the weekly tickets start empty, the others full.</summary>
    public void Reset()
    {
        Gold.Value = 0;
        Cash.Value = 0;
        RebirthPoint.Value = 0;
        RebirthPoint64.Value = 0;
        VillagePoint.Value = 0;
        MagicPowder.Value = 0;
        SpecialTickets.Count.Value = 0;
        GoldTickets.Count.Value = Common.GoldTicketMax;
        TreasureTickets.Count.Value = Common.TreasureTicketMax;
        WorldTickets.Count.Value = Common.WorldTicketMax;
        MagicStoneDaily30.Value = 0;
        MagicStoneDaily150.Value = 0;
        DailyHammer4.Value = DailyHammer5.Value = DailyHammer6.Value = 0;
        GambleNormal.Value = 0;
        GambleBest.Value = 0;
        AutoRepairTicket.Value = 0;
        RefundGold.Value = RefundMagicStone.Value = RefundMagicPowder.Value = 0;
        GetTotalMagicStone.Value = UseTotalMagicStone.Value = BuyTotalMagicStone.Value = 0;
        ReinforceHammer3.Value = ReinforceHammer4.Value = ReinforceHammer5.Value = ReinforceHammer6.Value = 0;
        NormalRuneGamble.Value = 0;
        BestRuneGamble.Value = 0;
        GambleDefines.Value = new int[6];
        AttributeStones.Value.Clear();
        AttributePowders.Value.Clear();
        for (var a = AttributeType.Fire; a < AttributeType.Max; a++)
        {
            AttributeStones.Value[a] = 0;
            AttributePowders.Value[a] = 0;
        }
        AttributeStones.Notify();
        AttributePowders.Notify();
    }

    /// <summary>Announces every value once, after a bulk fill through the references (the save's load).</summary>
    public void NotifyAll()
    {
        _values.NotifyAll();
    }

    // every value: its change tells whoever listens to the whole wallet, and NotifyAll announces it
    private void Track<T>(Observable<T> value) => _values.Add(value);

    private void TrackAll()
    {
        Track(Gold);
        Track(Cash);
        Track(RebirthPoint);
        Track(RebirthPoint64);
        Track(VillagePoint);
        Track(MagicPowder);
        Track(AttributeStones);
        Track(AttributePowders);
        Track(GetTotalMagicStone);
        Track(UseTotalMagicStone);
        Track(BuyTotalMagicStone);
        Track(RefundGold);
        Track(RefundMagicStone);
        Track(RefundMagicPowder);
        Track(GambleNormal);
        Track(GambleBest);
        Track(GambleDefines);
        Track(AutoRepairTicket);
        Track(InfiniteAutoRepair);
        Track(ReinforceHammer3);
        Track(ReinforceHammer4);
        Track(ReinforceHammer5);
        Track(ReinforceHammer6);
        Track(NormalRuneGamble);
        Track(BestRuneGamble);
        Track(DailyHammer4);
        Track(DailyHammer5);
        Track(DailyHammer6);
        Track(LastDatesDailyHammer4);
        Track(LastDatesDailyHammer5);
        Track(LastDatesDailyHammer6);
        Track(MagicStoneDaily30);
        Track(MagicStoneDaily150);
        Track(LastDateMagicStoneDaily30);
        Track(LastDateMagicStoneDaily150);
        foreach (var t in _allTickets)
        {
            Track(t.Count);
            Track(t.Charging);
            Track(t.Countdown);
        }
    }
}
