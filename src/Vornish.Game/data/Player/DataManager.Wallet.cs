using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Framework.Scene;

namespace Vornish.Game.Data;

/// <summary>
/// The wallet's members as the player state names them. The state and its rules live in
/// <see cref="Features.Wallet.Wallet"/>; each member here passes to it. What is not the wallet stays here:
/// the touch block, the way to the magic-stone shop and the monster skeleton cache.
/// </summary>
public partial class DataManager
{
    /// <summary>The wallet: currencies, goods, tickets and their rules.</summary>
    public Features.Wallet.Wallet Wallet { get; }

    // Wallet, goods and totals

    public long sGold { get => Wallet.Gold.Value; set => Wallet.Gold.Value = value; }
    public int sCash { get => Wallet.Cash.Value; set => Wallet.Cash.Value = value; }

    /// <summary>Rebirth points of older saves (32-bit); kept only for the save migration.</summary>
    public int sRebirthPoint { get => Wallet.RebirthPoint.Value; set => Wallet.RebirthPoint.Value = value; }
    public long sRebirthPoint64 { get => Wallet.RebirthPoint64.Value; set => Wallet.RebirthPoint64.Value = value; }
    public int sVillagePoint { get => Wallet.VillagePoint.Value; set => Wallet.VillagePoint.Value = value; }
    public int sMagicPowderPoint { get => Wallet.MagicPowder.Value; set => Wallet.MagicPowder.Value = value; }
    public Dictionary<AttributeType, int> vAttributeStone { get => Wallet.AttributeStones.Value; set => Wallet.AttributeStones.Value = value; }
    public Dictionary<AttributeType, int> vAttributePowder { get => Wallet.AttributePowders.Value; set => Wallet.AttributePowders.Value = value; }
    public long sGetTotalMagicStone { get => Wallet.GetTotalMagicStone.Value; set => Wallet.GetTotalMagicStone.Value = value; }
    public long sUseTotalMagicStone { get => Wallet.UseTotalMagicStone.Value; set => Wallet.UseTotalMagicStone.Value = value; }
    public long sBuyTotalMagicStone { get => Wallet.BuyTotalMagicStone.Value; set => Wallet.BuyTotalMagicStone.Value = value; }
    public int sRefundGold { get => Wallet.RefundGold.Value; set => Wallet.RefundGold.Value = value; }
    public int sRefundMagicStone { get => Wallet.RefundMagicStone.Value; set => Wallet.RefundMagicStone.Value = value; }
    public int sRefundMagicPowder { get => Wallet.RefundMagicPowder.Value; set => Wallet.RefundMagicPowder.Value = value; }
    public int sGambleNormal { get => Wallet.GambleNormal.Value; set => Wallet.GambleNormal.Value = value; }
    public int sGambleBest { get => Wallet.GambleBest.Value; set => Wallet.GambleBest.Value = value; }
    public int[] sGambleDefines { get => Wallet.GambleDefines.Value; set => Wallet.GambleDefines.Value = value; }
    public int sAutoRepairTicket { get => Wallet.AutoRepairTicket.Value; set => Wallet.AutoRepairTicket.Value = value; }
    public bool InfiniteAutoRepairFlag { get => Wallet.InfiniteAutoRepair.Value; set => Wallet.InfiniteAutoRepair.Value = value; }
    public int sReinforceHammer3 { get => Wallet.ReinforceHammer3.Value; set => Wallet.ReinforceHammer3.Value = value; }
    public int sReinforceHammer4 { get => Wallet.ReinforceHammer4.Value; set => Wallet.ReinforceHammer4.Value = value; }
    public int sReinforceHammer5 { get => Wallet.ReinforceHammer5.Value; set => Wallet.ReinforceHammer5.Value = value; }
    public int sReinforceHammer6 { get => Wallet.ReinforceHammer6.Value; set => Wallet.ReinforceHammer6.Value = value; }
    public int sNormalRuneGamble { get => Wallet.NormalRuneGamble.Value; set => Wallet.NormalRuneGamble.Value = value; }
    public int sBestRuneGamble { get => Wallet.BestRuneGamble.Value; set => Wallet.BestRuneGamble.Value = value; }
    public int sDailyHammer4 { get => Wallet.DailyHammer4.Value; set => Wallet.DailyHammer4.Value = value; }
    public int sDailyHammer5 { get => Wallet.DailyHammer5.Value; set => Wallet.DailyHammer5.Value = value; }
    public int sDailyHammer6 { get => Wallet.DailyHammer6.Value; set => Wallet.DailyHammer6.Value = value; }
    public DateTime mLastDatesDailyHammer4 { get => Wallet.LastDatesDailyHammer4.Value; set => Wallet.LastDatesDailyHammer4.Value = value; }
    public DateTime mLastDatesDailyHammer5 { get => Wallet.LastDatesDailyHammer5.Value; set => Wallet.LastDatesDailyHammer5.Value = value; }
    public DateTime mLastDatesDailyHammer6 { get => Wallet.LastDatesDailyHammer6.Value; set => Wallet.LastDatesDailyHammer6.Value = value; }
    public int sMagicStoneDaily30 { get => Wallet.MagicStoneDaily30.Value; set => Wallet.MagicStoneDaily30.Value = value; }
    public int sMagicStoneDaily150 { get => Wallet.MagicStoneDaily150.Value; set => Wallet.MagicStoneDaily150.Value = value; }
    public DateTime mLastDateMagicStoneDaily30 { get => Wallet.LastDateMagicStoneDaily30.Value; set => Wallet.LastDateMagicStoneDaily30.Value = value; }
    public DateTime mLastDateMagicStoneDaily150 { get => Wallet.LastDateMagicStoneDaily150.Value; set => Wallet.LastDateMagicStoneDaily150.Value = value; }

    // Dungeon tickets

    public int mSpecialTicket { get => Wallet.SpecialTickets.Count.Value; set => Wallet.SpecialTickets.Count.Value = value; }
    public int mGoldDungeonTicket { get => Wallet.GoldTickets.Count.Value; set => Wallet.GoldTickets.Count.Value = value; }
    public int mTreasureDungeonTicket { get => Wallet.TreasureTickets.Count.Value; set => Wallet.TreasureTickets.Count.Value = value; }
    public int mWorldDungeonTicket { get => Wallet.WorldTickets.Count.Value; set => Wallet.WorldTickets.Count.Value = value; }
    public bool SpecialTicketChargeFlag { get => Wallet.SpecialTickets.Charging.Value; set => Wallet.SpecialTickets.Charging.Value = value; }
    public float SpecialTicketTime { get => Wallet.SpecialTickets.Countdown.Value; set => Wallet.SpecialTickets.Countdown.Value = value; }
    public bool GoldTicketChargeFlag { get => Wallet.GoldTickets.Charging.Value; set => Wallet.GoldTickets.Charging.Value = value; }
    public float GoldTicketTime { get => Wallet.GoldTickets.Countdown.Value; set => Wallet.GoldTickets.Countdown.Value = value; }
    public bool TreasureTicketChargeFlag { get => Wallet.TreasureTickets.Charging.Value; set => Wallet.TreasureTickets.Charging.Value = value; }
    public float TreasureTicketTime { get => Wallet.TreasureTickets.Countdown.Value; set => Wallet.TreasureTickets.Countdown.Value = value; }
    public bool WorldTicketChargeFlag { get => Wallet.WorldTickets.Charging.Value; set => Wallet.WorldTickets.Charging.Value = value; }
    public float WorldTicketTime { get => Wallet.WorldTickets.Countdown.Value; set => Wallet.WorldTickets.Countdown.Value = value; }
    public bool TicketRefreshFlag { get => Wallet.TicketRefresh.Value; set => Wallet.TicketRefresh.Value = value; }

    /// <summary>The ticket kind of the dungeon being chosen (the dungeon choice's tab).</summary>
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

    public void addGold(long amount) => Wallet.AddGold(amount);

    public bool useGold(long amount) => Wallet.TrySpendGold(amount);

    public void addCash(int amount) => Wallet.AddCash(amount);

    public bool useCash(int amount) => Wallet.TrySpendCash(amount);

    /// <summary>Village points, counted by their achievement; jobs their total now reaches open (the hero house's badge follows the jobs).</summary>
    public void addVillagePoint(int points)
    {
        // the achievement and the jobs are the missions' and the heroes' rules, run here until those have their homes
        AddAchievementCount(AchievementType.VillagePoint, points);
        Wallet.AddVillagePoint(points);
        OpenHeroRefresh();
    }

    public void addRebirthPoint(long points) => Wallet.AddRebirthPoint(points);

    public bool useRebirthPoint(long points) => Wallet.TrySpendRebirthPoint(points);

    public void addMagicPowderPoint(int points) => Wallet.AddMagicPowder(points);

    public bool useMagicPowderPoint(int points) => Wallet.TrySpendMagicPowder(points);

    public void addAttributeGoods(AttributeGoodsType goodsType, AttributeType aType, int value) => Wallet.AddAttributeGoods(goodsType, aType, value);

    /// <summary>The gift box's pickup; the same as <see cref="addAttributeGoods"/>.</summary>
    public void addAttributeGoodsFromField(AttributeGoodsType goodsType, AttributeType aType, int count) => Wallet.AddAttributeGoods(goodsType, aType, count);

    /// <summary>The gift box passes the element as its number.</summary>
    public void addAttributeGoodsFromField(AttributeGoodsType goodsType, int aType, int count) => Wallet.AddAttributeGoods(goodsType, (AttributeType)aType, count);

    public bool useAttributeGoods(AttributeGoodsType goodsType, AttributeType aType, int value) => Wallet.TrySpendAttributeGoods(goodsType, aType, value);

    public int getAttributeGoods(AttributeGoodsType goodsType, AttributeType aType) => Wallet.AttributeGoods(goodsType, aType);

    /// <summary>The main tabs' badges follow the tickets by themselves (the HUD listens).</summary>
    public void addGambleTicket(ItemGambleType type, int count) => Wallet.AddGambleTicket(type, count);

    /// <summary>No shortfall check: the callers check first.</summary>
    public void useGambleTicket(ItemGambleType type, int count) => Wallet.UseGambleTicket(type, count);

    public void addRefund(PaymentType type, int cost) => Wallet.AddRefund(type, cost);

    public void useRefund(PaymentType type, int cost) => Wallet.UseRefund(type, cost);

    public int getRefund(PaymentType type, int cost) => Wallet.GetRefund(type);

    /// <summary>Announces the gold again: whatever shows it redraws (the HUD listens to the wallet).</summary>
    public void RefreshGoldUI() => Wallet.Gold.Notify();

    /// <summary>Announces the magic stones again: whatever shows them redraws.</summary>
    public void RefreshMagicStoneUI() => Wallet.Cash.Notify();

    // Dungeon tickets

    public void AddTicket(int addCount, SelectDungeonType kind) => Wallet.AddTicket(addCount, kind);

    /// <summary>No shortfall check (the callers check); the countdown and the refresh flag stay.</summary>
    public void UseTicket(int useCount, SelectDungeonType kind) => Wallet.UseTicket(useCount, kind);

    /// <summary>Credits time spent away to a ticket kind: whole periods first, then the rest against the countdown.</summary>
    public void MinusTicketTime(float time, SelectDungeonType kind) => Wallet.MinusTicketTime(time, kind);

    // Touch block and shop

    public void TouchBlock(bool flag, bool IndecatorFlag)
    {
        mTouchBlockFlag = flag;
        QMSceneManager.instance.SetTouchBlock(flag, flag && IndecatorFlag);
    }

    /// <summary>The yes of the "not enough magic stones" dialogs: closes them and shows the magic-stone shop.</summary>
    public void MagicStoneLackGotoShop() => OutcomePresenter.GotoMagicStoneShop();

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
