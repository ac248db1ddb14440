/*
 * Exercises the data manager's balances, gamble tickets, refunds and dungeon tickets directly, in
 * a player world made without tables, then two smaller services: the touch block and the skeleton
 * lookup. The theories name a balance or dungeon kind, and helpers turn that name into the
 * matching fields and calls, so one test body serves several currencies. The test runner builds a
 * new instance for each case, so balances set in one do not carry into the next.
 */
using QMDefine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Scene;

namespace Vornish.Game.Tests.Persistence;

/// <summary>Balances, tickets and their refill by time away, and the touch block.</summary>
public sealed class WalletTests : IDisposable
{
    private readonly PlayerWorld _w = new(loadTables: false);

    public void Dispose()
    {
        _w.Dispose();
    }

    private DataManager Dm => _w.Dm;

    /// <summary>
    /// Each name picks an arm of Balance. Its last arm is the default and serves "attributePowder",
    /// so a new name without its own arm would quietly test light powder again.
    /// </summary>
    public static TheoryData<string> Uses => ["gold", "cash", "rebirth", "powder", "stone", "attributePowder"];

    /// <summary>Sets a balance, spends from it, and reads it back.</summary>
    private (Action<int> set, Func<int, bool> use, Func<long> get) Balance(string kind) => kind switch
    {
        "gold" => (v => Dm.sGold = v, v => Dm.useGold(v), () => Dm.sGold),
        "cash" => (v => Dm.sCash = v, v => Dm.useCash(v), () => Dm.sCash),
        "rebirth" => (v => Dm.sRebirthPoint64 = v, v => Dm.useRebirthPoint(v), () => Dm.sRebirthPoint64),
        "powder" => (v => Dm.sMagicPowderPoint = v, v => Dm.useMagicPowderPoint(v), () => Dm.sMagicPowderPoint),
        "stone" => (v => Dm.vAttributeStone[AttributeType.Dark] = v,
            v => Dm.useAttributeGoods(AttributeGoodsType.Stone, AttributeType.Dark, v),
            () => Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Dark)),
        _ => (v => Dm.vAttributePowder[AttributeType.Light] = v,
            v => Dm.useAttributeGoods(AttributeGoodsType.Powder, AttributeType.Light, v),
            () => Dm.getAttributeGoods(AttributeGoodsType.Powder, AttributeType.Light)),
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_use_of_exactly_the_balance_succeeds_and_one_more_is_refused_unchanged(string kind)
    {
        var (set, use, get) = Balance(kind);
        set(250);
        Assert.True(use(250));
        Assert.Equal(0, get());
        set(249);
        // The refusal must come before anything is subtracted: 249 stays 249 rather than becoming
        // -1 or 0.
        Assert.False(use(250));
        Assert.Equal(249, get());
    }

    [Fact]
    public void Magic_stones_keep_their_lifetime_totals_and_adds_never_clamp()
    {
        // A negative add goes through unfloored and counts in the lifetime total as well. After
        // +100 both stand at 95; spending 30 lowers only the balance, to 65, and is counted in the
        // used total.
        Dm.addCash(-5);
        Assert.Equal((-5, -5L), (Dm.sCash, Dm.sGetTotalMagicStone));
        Dm.addCash(100);
        Assert.True(Dm.useCash(30));
        Assert.Equal((65, 95L, 30L), (Dm.sCash, Dm.sGetTotalMagicStone, Dm.sUseTotalMagicStone));
        // The field's variant takes the attribute as a number, and 2 has to land on Thunder, where
        // the 7 stones are read below.
        Dm.addAttributeGoodsFromField(AttributeGoodsType.Stone, 2, 7);
        Dm.addAttributeGoods(AttributeGoodsType.Powder, AttributeType.Thunder, 3);
        Assert.Equal((7, 3), (Dm.vAttributeStone[AttributeType.Thunder], Dm.vAttributePowder[AttributeType.Thunder]));
        Dm.addGold(long.MaxValue / 2);
        // Three billion is above int.MaxValue (2,147,483,647), so this holds only while rebirth
        // points stay 64-bit from the add to the field.
        Dm.addRebirthPoint(3_000_000_000);
        Assert.Equal(3_000_000_000, Dm.sRebirthPoint64);
    }

    [Theory]
    [InlineData("cash")]
    [InlineData("powder")]
    [InlineData("village")]
    [InlineData("stone")]
    [InlineData("attributePowder")]
    public void A_32_bit_balance_near_its_top_stops_at_the_most_it_holds_instead_of_wrapping(string kind)
    {
        (Action<int> add, Func<int> get) = kind switch
        {
            "cash" => ((Action<int>)Dm.addCash, (Func<int>)(() => Dm.sCash)),
            "powder" => (Dm.addMagicPowderPoint, () => Dm.sMagicPowderPoint),
            "village" => (Dm.addVillagePoint, () => Dm.sVillagePoint),
            "stone" => (n => Dm.addAttributeGoods(AttributeGoodsType.Stone, AttributeType.Dark, n), () => Dm.vAttributeStone[AttributeType.Dark]),
            _ => (n => Dm.addAttributeGoods(AttributeGoodsType.Powder, AttributeType.Dark, n), () => Dm.vAttributePowder[AttributeType.Dark]),
        };
        // Subtracting the present balance brings it to two below the top whatever it starts with.
        // The next add of 5 would pass the top by 3, and the last one, onto a full balance, would
        // wrap to -2 in plain int arithmetic.
        add(int.MaxValue - 2 - get());
        Assert.Equal(int.MaxValue - 2, get());
        add(5);
        Assert.Equal(int.MaxValue, get());
        add(int.MaxValue);
        Assert.Equal(int.MaxValue, get());
    }

    [Fact]
    public void Gamble_tickets_and_refunds_ignore_other_kinds()
    {
        // Mix and Define1 have no counter here, so both calls change nothing. Best goes 4 - 6 =
        // -2, because a use does not check what is left.
        Dm.addGambleTicket(ItemGambleType.Mix, 3);
        Dm.addGambleTicket(ItemGambleType.Normal, 2);
        Dm.addGambleTicket(ItemGambleType.Best, 4);
        Dm.useGambleTicket(ItemGambleType.Best, 6);
        Dm.useGambleTicket(ItemGambleType.Define1, 6);
        Assert.Equal((2, -2), (Dm.sGambleNormal, Dm.sGambleBest));

        // Refunds follow the same pattern: gold drops from 0 to -4 unchecked, and the undefined
        // kind 7 is neither stored nor read back as anything but 0.
        Dm.addRefund(PaymentType.MagicStone, 9);
        Dm.useRefund(PaymentType.Gold, 4);
        Dm.addRefund((PaymentType)7, 100);
        Assert.Equal((-4, 9, 0), (Dm.sRefundGold, Dm.sRefundMagicStone, Dm.sRefundMagicPowder));
        Assert.Equal(9, Dm.getRefund(PaymentType.MagicStone, 0));
        Assert.Equal(0, Dm.getRefund((PaymentType)7, 0));
    }

    [Fact]
    public void Adding_tickets_never_clamps_and_fills_the_countdown_at_the_cap()
    {
        // 38 + 5 passes the gold cap of 40 and is kept as 43. Being at or over the cap stops the
        // charging, puts the countdown back to its full 600 and asks for a refresh.
        Dm.mGoldDungeonTicket = 38;
        Dm.GoldTicketTime = 12;
        Dm.TicketRefreshFlag = false;
        Dm.AddTicket(5, SelectDungeonType.GoldDungeon);
        Assert.Equal((43, false, 600f, true), (Dm.mGoldDungeonTicket, Dm.GoldTicketChargeFlag, Dm.GoldTicketTime, Dm.TicketRefreshFlag));

        // Using more than is held goes below zero, 2 - 3 = -1. Charging turns on, but the running
        // countdown keeps its 33 seconds and no refresh is asked for.
        Dm.mWorldDungeonTicket = 2;
        Dm.WorldTicketTime = 33;
        Dm.TicketRefreshFlag = false;
        Dm.UseTicket(3, SelectDungeonType.WorldDungeon);
        Assert.Equal((-1, true, 33f, false), (Dm.mWorldDungeonTicket, Dm.WorldTicketChargeFlag, Dm.WorldTicketTime, Dm.TicketRefreshFlag));

        Dm.AddTicket(5, SelectDungeonType.NormalDungeon);
        Dm.UseTicket(5, SelectDungeonType.NormalDungeon);
        Assert.False(Dm.TicketRefreshFlag);
    }

    /// <summary>
    /// Gold refills every 600 seconds up to 40, treasure every 900 up to 40, world every 90 up to
    /// 200. In the first row 1500 seconds use up the 100 left for one ticket, then 1400 give two
    /// more and leave 200, so the countdown is 600 - 200 = 400. Reaching the cap drops the
    /// remainder and shows a full countdown. A kind already at its cap keeps count and countdown,
    /// but special clears its charge flag where gold clears the refresh flag. Zero or negative time
    /// changes nothing.
    /// </summary>
    public static TheoryData<float, SelectDungeonType, int, float, int, float, bool, bool> AwayCases => new()
    {
        // seconds, kind, count, countdown -> count, countdown, charge flag, refresh flag
        { 1500, SelectDungeonType.GoldDungeon, 10, 100, 13, 400, true, true },
        { 30000, SelectDungeonType.TreasureDungeon, 39, 500, 40, 900, false, true },
        { 1200, SelectDungeonType.SpecialDungeon, 40, 77, 40, 77, false, true },
        { 1200, SelectDungeonType.GoldDungeon, 40, 77, 40, 77, true, false },
        { 50, SelectDungeonType.WorldDungeon, 60, 60, 60, 10, true, true },
        { 70, SelectDungeonType.WorldDungeon, 60, 60, 61, 80, true, true },
        { 95, SelectDungeonType.WorldDungeon, 199, 3, 200, 90, false, true },
        { 50, SelectDungeonType.WorldDungeon, 199, 30, 200, 90, false, true },
        { 600, SelectDungeonType.GoldDungeon, 5, 250, 6, 250, true, true },
        { 0, SelectDungeonType.GoldDungeon, 5, 250, 5, 250, true, true },
        { -900, SelectDungeonType.GoldDungeon, 5, 250, 5, 250, true, true },
        { 5000, SelectDungeonType.NormalDungeon, 5, 250, 5, 250, true, true },
    };

    [Theory]
    [MemberData(nameof(AwayCases))]
    public void Time_away_refills_tickets(float seconds, SelectDungeonType kind, int count, float left,
        int expectedCount, float expectedLeft, bool charge, bool refresh)
    {
        // every flag starts on, so what the credit clears shows
        Dm.TicketRefreshFlag = true;
        Dm.GoldTicketChargeFlag = Dm.TreasureTicketChargeFlag = Dm.WorldTicketChargeFlag = Dm.SpecialTicketChargeFlag = true;
        SetTicket(kind, count, left);

        Dm.MinusTicketTime(seconds, kind);

        var (n, t, c) = Ticket(kind);
        Assert.Equal(expectedCount, n);
        Assert.Equal(expectedLeft, t, 0.001f);
        Assert.Equal(charge, c);
        Assert.Equal(refresh, Dm.TicketRefreshFlag);
    }

    /// <summary>
    /// Kinds without tickets fall to the gold fields, here and in Ticket alike, so the
    /// NormalDungeon row proves that the gold count and countdown stay untouched. The two switches
    /// must keep the same mapping.
    /// </summary>
    private void SetTicket(SelectDungeonType kind, int count, float left)
    {
        switch (kind)
        {
            case SelectDungeonType.SpecialDungeon:
                (Dm.mSpecialTicket, Dm.SpecialTicketTime) = (count, left);
                break;
            case SelectDungeonType.TreasureDungeon:
                (Dm.mTreasureDungeonTicket, Dm.TreasureTicketTime) = (count, left);
                break;
            case SelectDungeonType.WorldDungeon:
                (Dm.mWorldDungeonTicket, Dm.WorldTicketTime) = (count, left);
                break;
            default:
                (Dm.mGoldDungeonTicket, Dm.GoldTicketTime) = (count, left);
                break;
        }
    }

    private (int count, float left, bool charge) Ticket(SelectDungeonType kind) => kind switch
    {
        SelectDungeonType.SpecialDungeon => (Dm.mSpecialTicket, Dm.SpecialTicketTime, Dm.SpecialTicketChargeFlag),
        SelectDungeonType.TreasureDungeon => (Dm.mTreasureDungeonTicket, Dm.TreasureTicketTime, Dm.TreasureTicketChargeFlag),
        SelectDungeonType.WorldDungeon => (Dm.mWorldDungeonTicket, Dm.WorldTicketTime, Dm.WorldTicketChargeFlag),
        _ => (Dm.mGoldDungeonTicket, Dm.GoldTicketTime, Dm.GoldTicketChargeFlag),
    };

    [Fact]
    public void The_touch_block_shows_the_busy_background_only_with_both_flags()
    {
        var sm = QMSceneManager.instance;
        (bool, bool) Shown() => (sm.TouchBlockingObject!.ActiveSelf, sm.IndicatorBackground!.ActiveSelf);
        Dm.TouchBlock(true, false);
        Assert.Equal((true, false), Shown());
        Assert.True(Dm.mTouchBlockFlag);
        Dm.TouchBlock(true, true);
        Assert.Equal((true, true), Shown());
        // Turning the block off hides the background even though the second flag is still on.
        Dm.TouchBlock(false, true);
        Assert.Equal((false, false), Shown());
        Assert.False(Dm.mTouchBlockFlag);
    }

    [Fact]
    public void A_missing_skeleton_is_looked_up_once()
    {
        // The loader records each path it is asked for and finds nothing. One entry after two
        // lookups shows that the null result is remembered too, not only a found skeleton.
        var asked = new List<string>();
        DataManager.SkeletonLoader = path =>
        {
            asked.Add(path);
            return null;
        };
        try
        {
            Assert.Null(Dm.GetSkeletonDataAsset("Slime"));
            Assert.Null(Dm.GetSkeletonDataAsset("Slime"));
            Assert.Equal(["Spine/Monster/Slime/Slime_SkeletonData"], asked);
        }
        finally
        {
            // The loader is static and outlives this test, so it is replaced even when an
            // assertion fails; otherwise later lookups would still add to this list.
            DataManager.SkeletonLoader = static _ => null;
        }
    }
}
