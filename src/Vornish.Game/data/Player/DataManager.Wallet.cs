using QMDefine;
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>
/// The wallet: currencies, goods, gamble tickets, refunds and dungeon tickets with their refill
/// countdowns. The use operations that check refuse a shortfall and change nothing; the add
/// operations and the ticket, gamble-ticket and refund operations never clamp.
/// </summary>
public partial class DataManager
{
    // Wallet, goods and totals

    public long sGold;
    public int sCash;

    /// <summary>Rebirth points of older saves (32-bit); kept only for the save migration.</summary>
    public int sRebirthPoint;
    public long sRebirthPoint64;
    public int sVillagePoint;
    public int sMagicPowderPoint;
    public Dictionary<AttributeType, int> vAttributeStone = [];
    public Dictionary<AttributeType, int> vAttributePowder = [];
    public long sGetTotalMagicStone;
    public long sUseTotalMagicStone;
    public long sBuyTotalMagicStone;
    public int sRefundGold;
    public int sRefundMagicStone;
    public int sRefundMagicPowder;
    public int sGambleNormal;
    public int sGambleBest;
    public int[] sGambleDefines = new int[6];
    public int sAutoRepairTicket;
    public bool InfiniteAutoRepairFlag = true;
    public int sReinforceHammer3;
    public int sReinforceHammer4;
    public int sReinforceHammer5;
    public int sReinforceHammer6;
    public int sNormalRuneGamble;
    public int sBestRuneGamble;
    public int sDailyHammer4;
    public int sDailyHammer5;
    public int sDailyHammer6;
    public DateTime mLastDatesDailyHammer4;
    public DateTime mLastDatesDailyHammer5;
    public DateTime mLastDatesDailyHammer6;
    public int sMagicStoneDaily30;
    public int sMagicStoneDaily150;
    public DateTime mLastDateMagicStoneDaily30;
    public DateTime mLastDateMagicStoneDaily150;

    // Dungeon tickets

    public int mSpecialTicket;
    public int mGoldDungeonTicket;
    public int mTreasureDungeonTicket;
    public int mWorldDungeonTicket;
    public bool SpecialTicketChargeFlag;
    public float SpecialTicketTime = Common.SpecialTicketCreateTime;
    public bool GoldTicketChargeFlag;
    public float GoldTicketTime = Common.GoldTicketCreateTime;
    public bool TreasureTicketChargeFlag;
    public float TreasureTicketTime = Common.TreasureTicketCreateTime;
    public bool WorldTicketChargeFlag;
    public float WorldTicketTime = Common.WorldTicketCreateTime;
    public bool TicketRefreshFlag;
    public SelectDungeonType mDungeonSelectType;

    /// <summary>Input is blocked.</summary>
    public bool mTouchBlockFlag;

    /// <summary>Loaded monster skeletons by name; a failed load is kept as an empty entry.</summary>
    public Dictionary<string, SkeletonDataAsset?> mSkeletonDataCache = [];

    private static readonly WorldLocal<Func<string, SkeletonDataAsset?>> s_skeletonLoader = new(static _ => null);
    /// <summary>Loads a monster skeleton by name; no skeletal runtime is installed yet, so nothing loads.</summary>
    public static Func<string, SkeletonDataAsset?> SkeletonLoader { get => s_skeletonLoader.Value; set => s_skeletonLoader.Value = value; }

    /// <summary>Where monster skeletons are looked for, under the content folder.</summary>
    public const string SkeletonFolder = "Spine/";

    public void addGold(long amount)
    {
        // the balance stops at the most it can hold instead of wrapping round into a debt
        sGold = amount > 0 && sGold > long.MaxValue - amount ? long.MaxValue : sGold + amount;
        RefreshGoldUI();
    }

    public bool useGold(long amount)
    {
        if (sGold < amount)
        {
            return false;
        }
        sGold -= amount;
        RefreshGoldUI();
        return true;
    }

    public void addCash(int amount)
    {
        sCash += amount;
        sGetTotalMagicStone += amount;
        RefreshMagicStoneUI();
    }

    public bool useCash(int amount)
    {
        if (sCash < amount)
        {
            return false;
        }
        sCash -= amount;
        sUseTotalMagicStone += amount;
        RefreshMagicStoneUI();
        return true;
    }

    public void addVillagePoint(int points)
    {
        AddAchievementCount(AchievementType.VillagePoint, points);
        sVillagePoint += points;
        if (OpenHeroRefresh())
        {
            TownMenuNotiRefresh(BuildingType.HeroHouse, false, false);
        }
    }

    public void addRebirthPoint(long points) => sRebirthPoint64 += points;

    public bool useRebirthPoint(long points)
    {
        if (sRebirthPoint64 < points)
        {
            return false;
        }
        sRebirthPoint64 -= points;
        return true;
    }

    public void addMagicPowderPoint(int points) => sMagicPowderPoint += points;

    public bool useMagicPowderPoint(int points)
    {
        if (sMagicPowderPoint < points)
        {
            return false;
        }
        sMagicPowderPoint -= points;
        return true;
    }

    public void addAttributeGoods(AttributeGoodsType goodsType, AttributeType aType, int value)
    {
        var goods = Goods(goodsType);
        // the stones of every kill add up for as long as the game is played: a count stops at the
        // most 32 bits hold (what the save keeps) instead of wrapping negative
        goods[aType] = (int)Math.Clamp((long)goods.GetValueOrDefault(aType) + value, int.MinValue, int.MaxValue);
    }

    /// <summary>The gift box's pickup; the same as <see cref="addAttributeGoods"/>.</summary>
    public void addAttributeGoodsFromField(AttributeGoodsType goodsType, AttributeType aType, int count) =>
        addAttributeGoods(goodsType, aType, count);

    /// <summary>The gift box passes the element as its number.</summary>
    public void addAttributeGoodsFromField(AttributeGoodsType goodsType, int aType, int count) =>
        addAttributeGoods(goodsType, (AttributeType)aType, count);

    public bool useAttributeGoods(AttributeGoodsType goodsType, AttributeType aType, int value)
    {
        var goods = Goods(goodsType);
        var have = goods.GetValueOrDefault(aType);
        if (have < value)
        {
            return false;
        }
        goods[aType] = have - value;
        return true;
    }

    public int getAttributeGoods(AttributeGoodsType goodsType, AttributeType aType) => Goods(goodsType).GetValueOrDefault(aType);

    private Dictionary<AttributeType, int> Goods(AttributeGoodsType goodsType) =>
        goodsType == AttributeGoodsType.Stone ? vAttributeStone : vAttributePowder;

    public void addGambleTicket(ItemGambleType type, int count)
    {
        switch (type)
        {
            case ItemGambleType.Normal:
                sGambleNormal += count;
                break;
            case ItemGambleType.Best:
                sGambleBest += count;
                break;
        }
        GM?.MainTabNotiCheck();
    }

    /// <summary>No shortfall check: the callers check first.</summary>
    public void useGambleTicket(ItemGambleType type, int count)
    {
        switch (type)
        {
            case ItemGambleType.Normal:
                sGambleNormal -= count;
                break;
            case ItemGambleType.Best:
                sGambleBest -= count;
                break;
        }
    }

    public void addRefund(PaymentType type, int cost)
    {
        switch (type)
        {
            case PaymentType.Gold:
                sRefundGold += cost;
                break;
            case PaymentType.MagicStone:
                sRefundMagicStone += cost;
                break;
            case PaymentType.MagicPowder:
                sRefundMagicPowder += cost;
                break;
        }
    }

    public void useRefund(PaymentType type, int cost)
    {
        switch (type)
        {
            case PaymentType.Gold:
                sRefundGold -= cost;
                break;
            case PaymentType.MagicStone:
                sRefundMagicStone -= cost;
                break;
            case PaymentType.MagicPowder:
                sRefundMagicPowder -= cost;
                break;
        }
    }

    public int getRefund(PaymentType type, int cost) => type switch
    {
        PaymentType.Gold => sRefundGold,
        PaymentType.MagicStone => sRefundMagicStone,
        PaymentType.MagicPowder => sRefundMagicPowder,
        _ => 0,
    };

    // the values the HUD's wallet labels show, so that a refresh with no change writes nothing
    private (GameMain? On, HudText? Label, long Value) _goldShown, _cashShown;

    public void RefreshGoldUI()
    {
        if (GM is not null && _goldShown != (GM, GM.GoldLabel, sGold))
        {
            GM.GoldLabel.Number(sGold);
            _goldShown = (GM, GM.GoldLabel, sGold);
        }
    }

    public void RefreshMagicStoneUI()
    {
        if (GM is not null && _cashShown != (GM, GM.CashLabel, sCash))
        {
            GM.CashLabel.Number(sCash);
            _cashShown = (GM, GM.CashLabel, sCash);
        }
    }

    // Dungeon tickets

    /// <summary>The cap and refill period of a ticket kind; false for kinds without tickets.</summary>
    private static bool TicketRule(SelectDungeonType kind, out int cap, out float period)
    {
        switch (kind)
        {
            case SelectDungeonType.GoldDungeon:
                (cap, period) = (Common.GoldTicketMax, Common.GoldTicketCreateTime);
                return true;
            case SelectDungeonType.SpecialDungeon:
                (cap, period) = (Common.SpecialTicketMax, Common.SpecialTicketCreateTime);
                return true;
            case SelectDungeonType.TreasureDungeon:
                (cap, period) = (Common.TreasureTicketMax, Common.TreasureTicketCreateTime);
                return true;
            case SelectDungeonType.WorldDungeon:
                (cap, period) = (Common.WorldTicketMax, Common.WorldTicketCreateTime);
                return true;
            default:
                (cap, period) = (0, 0f);
                return false;
        }
    }

    private ref int TicketCount(SelectDungeonType kind)
    {
        switch (kind)
        {
            case SelectDungeonType.GoldDungeon:
                return ref mGoldDungeonTicket;
            case SelectDungeonType.SpecialDungeon:
                return ref mSpecialTicket;
            case SelectDungeonType.TreasureDungeon:
                return ref mTreasureDungeonTicket;
            default:
                return ref mWorldDungeonTicket;
        }
    }

    private ref bool TicketCharge(SelectDungeonType kind)
    {
        switch (kind)
        {
            case SelectDungeonType.GoldDungeon:
                return ref GoldTicketChargeFlag;
            case SelectDungeonType.SpecialDungeon:
                return ref SpecialTicketChargeFlag;
            case SelectDungeonType.TreasureDungeon:
                return ref TreasureTicketChargeFlag;
            default:
                return ref WorldTicketChargeFlag;
        }
    }

    private ref float TicketTime(SelectDungeonType kind)
    {
        switch (kind)
        {
            case SelectDungeonType.GoldDungeon:
                return ref GoldTicketTime;
            case SelectDungeonType.SpecialDungeon:
                return ref SpecialTicketTime;
            case SelectDungeonType.TreasureDungeon:
                return ref TreasureTicketTime;
            default:
                return ref WorldTicketTime;
        }
    }

    public void AddTicket(int addCount, SelectDungeonType kind)
    {
        if (!TicketRule(kind, out var cap, out var period))
        {
            return;
        }
        ref var count = ref TicketCount(kind);
        count += addCount;
        TicketRefreshFlag = true;
        TicketCharge(kind) = count < cap;
        if (count >= cap)
        {
            TicketTime(kind) = period;
        }
    }

    /// <summary>No shortfall check (the callers check); the countdown and the refresh flag stay.</summary>
    public void UseTicket(int useCount, SelectDungeonType kind)
    {
        if (!TicketRule(kind, out var cap, out _))
        {
            return;
        }
        ref var count = ref TicketCount(kind);
        count -= useCount;
        TicketCharge(kind) = count < cap;
    }

    /// <summary>Credits time spent away to a ticket kind: whole periods first, then the rest against the countdown.</summary>
    public void MinusTicketTime(float time, SelectDungeonType kind)
    {
        if (!TicketRule(kind, out var cap, out var period))
        {
            return;
        }
        var whole = (int)(time / period);
        var rest = time % period;
        ref var count = ref TicketCount(kind);
        ref var left = ref TicketTime(kind);
        if (whole >= 1)
        {
            if (count >= cap)
            {
                if (kind == SelectDungeonType.SpecialDungeon)
                {
                    SpecialTicketChargeFlag = false;
                }
                else
                {
                    TicketRefreshFlag = false;
                }
                return;
            }
            if (count + whole >= cap)
            {
                TicketRefreshFlag = true;
                TicketCharge(kind) = false;
                count = cap;
                left = period;
                return;
            }
            count += whole;
        }
        else if (rest <= 0)
        {
            return;
        }
        if (left > rest)
        {
            left -= rest;
            return;
        }
        var before = left;
        AddTicket(1, kind);
        left = count < cap ? period - (rest - before) : period;
    }

    // Touch block and shop

    public void TouchBlock(bool flag, bool IndecatorFlag)
    {
        mTouchBlockFlag = flag;
        QMSceneManager.instance.SetTouchBlock(flag, flag && IndecatorFlag);
    }

    /// <summary>The yes of the "not enough magic stones" dialogs: closes them and shows the magic-stone shop.</summary>
    public void MagicStoneLackGotoShop()
    {
        var pm = PopupManager.instance;
        pm.CloseSelectPopup(PopupType.SelectPopup);
        if (pm.IsOpened(PopupType.MagicStoneShopPopup))
        {
            (pm.GetPopup<PopupBase>(PopupType.MagicStoneShopPopup) as IMagicStoneShop)?.MagicStoneInitialize();
        }
        else
        {
            (pm.CreatePopup<PopupBase>(PopupType.MagicStoneShopPopup) as IMagicStoneShop)?.Setting();
        }
    }

    public SkeletonDataAsset? GetSkeletonDataAsset(string name)
    {
        if (mSkeletonDataCache.TryGetValue(name, out var cached))
        {
            return cached;
        }
        var data = SkeletonLoader(SkeletonFolder + "Monster/" + name + "/" + name + "_SkeletonData");
        mSkeletonDataCache[name] = data;
        return data;
    }
}
