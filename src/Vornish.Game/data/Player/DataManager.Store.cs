using QMDefine;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>Store, gambles, packages, ads and the free factories and video rewards.</summary>
public partial class DataManager
{
    /// <summary>The store's rules and what it sold today; it pays through the wallet.</summary>
    public Store.Store Store => _store ??= new Store.Store(MarkSaveDue, SaveDataFile, Wallet);

    private Store.Store? _store;

    public Dictionary<int, int> vMagicStoneBuyCountList { get => Store.MagicStoneBuyCounts.Value; set => Store.MagicStoneBuyCounts.Value = value; }
    public Dictionary<int, bool> vPackageBuyInfo { get => Store.PackageBuyInfo.Value; set => Store.PackageBuyInfo.Value = value; }
    public List<PackageConditionProduct> vPackageConditionList = [];
    public bool mStoreBuyingFlag;
    public bool misPurchasing;
    public int GambleNormalCost { get => Store.GambleNormalCost; set => Store.GambleNormalCost = value; }
    public int GambleBestCost { get => Store.GambleBestCost; set => Store.GambleBestCost = value; }
    public int GambleBestX10Cost { get => Store.GambleBestX10Cost; set => Store.GambleBestX10Cost = value; }
    public int GamblePowderCost { get => Store.GamblePowderCost; set => Store.GamblePowderCost = value; }
    public int sRuneGambleNormalCost { get => Store.RuneGambleNormalCost; set => Store.RuneGambleNormalCost = value; }
    public int sRuneGambleBestCost { get => Store.RuneGambleBestCost; set => Store.RuneGambleBestCost = value; }
    public float NormalGambleDiscount { get => Store.NormalGambleDiscount; set => Store.NormalGambleDiscount = value; }
    public float BestGambleDiscount { get => Store.BestGambleDiscount; set => Store.BestGambleDiscount = value; }
    public bool ServerUseDays3Flag;
    public bool ServerUseWeekFlag;
    public bool ServerUseDailyFlag;
    public bool ServerUseAutoSell;
    public bool FirstUpdateEquipManageFreeFlag;
    public bool FirstUpdateTicketFreeFlag { get => Store.FirstUpdateTicketFree.Value; set => Store.FirstUpdateTicketFree.Value = value; }
    public bool Update16FirstFreeFlag;
    public DateTime SpecialPackageDate;
    public int ItemManageGoldSwordFlag;
    public int ItemManageAttributeFlag;
    public int ItemManageGoldSword2Flag;
    public int ItemManageGoldSword3Flag;
    public int ItemManageAttribute2Flag;
    public int ItemManageAttribute3Flag;
    public int ItemManageStar1Flag;
    public int ItemManageStar2Flag;
    public int ItemManageStar3Flag;
    public long ItemManageRemainingLongTime;
    public float ItemManageRemainingTime;
    public bool ItemManageUseFlag;
    public bool mAdPlayFlag;
    public float mAdPlayTime;
    public string ADWrapperName = "";
    public int bannerAdCount;
    public int GetADCash;
    public int VideoADCount;

    // Free factories and video rewards: the day counted, the uses that day, and the time until
    // which the next use waits

    public DateTime FreeMagicStoneDate;
    public int sFreeMagicStoneFactoryTodayCount;
    public DateTime FreeMagicStoneFactoryWaitDate;
    public DateTime FreeMagicStone2Date;
    public int sFreeMagicStone2FactoryTodayCount;
    public DateTime FreeMagicStone2FactoryWaitDate;
    public DateTime FreeGambleDate;
    public int sFreeGambleFactoryTodayCount;
    public DateTime FreeGambleFactoryWaitDate;
    public DateTime FreeGamble2Date;
    public int sFreeGamble2FactoryTodayCount;
    public DateTime FreeGamble2FactoryWaitDate;
    public DateTime FreeGoldADDate;
    public int sFreeGoldADTodayCount;
    public DateTime FreeGoldADWaitDate;
    public DateTime FreeGold2ADDate;
    public int sFreeGold2ADTodayCount;
    public DateTime FreeGold2ADWaitDate;
    public DateTime FreeHammerADDate;
    public int sFreeHammerADTodayCount;
    public int sFreeHammerADFinishCount;
    public DateTime FreeHammerADWaitDate;
    public DateTime FreeHammer2ADDate;
    public int sFreeHammer2ADTodayCount;
    public DateTime FreeHammer2ADWaitDate;
    public DateTime FreeTicketADDate;
    public int sFreeTicketADTodayCount;
    public DateTime FreeTicketADWaitDate;
    public DateTime FreeMagicVideoADDate;
    public int sFreeMagicVideoADTodayCount;
    public DateTime FreeMagicVideoADWaitDate;
    public int FreeMagicStoneICount;
    public int FreeMagicStoneVCount;
    public int FreeGambleICount;
    public int FreeGambleVCount;
    public int FreeGoldICount;
    public int FreeGoldVCount;
    public int FreeHammerICount;
    public int FreeHammerVCount;
}
