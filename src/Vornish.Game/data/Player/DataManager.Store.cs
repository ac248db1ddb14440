
/*
 * Gives the rest of the game the shop, gamble, package and advert state as members of the player
 * state, while much of that state lives in one store object made on first use. Value properties
 * read and write through to the store, and the ref properties hand out its storage directly. The
 * remaining members are plain fields held here, which the store is not told about. The table load
 * fills the package flags through this same path, so it too can be what creates the store.
 */
namespace Vornish.Game.Data;

/// <summary>Store, gambles, packages, ads and the free factories and video rewards.</summary>
public partial class DataManager
{
    /// <summary>The store's rules and what it sold today; it pays through the wallet.</summary>
    public Features.Store.Store Store => _store ??= new Features.Store.Store(MarkSaveDue, SaveDataFile, Wallet);

    /// <summary>
    /// Null until Store is first read, and even a forwarding getter below counts as such a read. Go
    /// through the property, since this field may still be empty.
    /// </summary>
    private Features.Store.Store? _store;

    /// <summary>
    /// The setter swaps the whole dictionary, while indexing into the getter's result edits the one
    /// in use. The table load adds no keys here, so look counts up with TryGetValue or be ready for
    /// a missing key.
    /// </summary>
    public Dictionary<int, int> vMagicStoneBuyCountList { get => Store.MagicStoneBuyCounts.Value; set => Store.MagicStoneBuyCounts.Value = value; }
    /// <summary>
    /// RebuildPackageBuyInfo clears this and puts in one false per package row: three rows give
    /// keys 0, 1 and 2. It runs on each LocalDataInitialize, so saved purchases have to be read in
    /// after that call or they are wiped.
    /// </summary>
    public Dictionary<int, bool> vPackageBuyInfo { get => Store.PackageBuyInfo.Value; set => Store.PackageBuyInfo.Value = value; }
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
    /// <summary>
    /// This flag and the next two are held only here and start false in a new player state; setting
    /// one does not reach the store.
    /// </summary>
    public bool ServerUseDays3Flag;
    public bool ServerUseWeekFlag;
    public bool ServerUseDailyFlag;
    public bool ServerUseAutoSell;
    public bool FirstUpdateEquipManageFreeFlag;
    /// <summary>
    /// Kept by the store, unlike the free flags on either side of it, which are fields of this
    /// class.
    /// </summary>
    public bool FirstUpdateTicketFreeFlag { get => Store.FirstUpdateTicketFree.Value; set => Store.FirstUpdateTicketFree.Value = value; }
    public bool Update16FirstFreeFlag;
    /// <summary>
    /// A ref into the store itself rather than into its Free record, so replacing that record
    /// leaves this date alone.
    /// </summary>
    public ref DateTime SpecialPackageDate => ref Store.SpecialPackageDate;
    public int ItemManageGoldSwordFlag;
    public int ItemManageAttributeFlag;
    public int ItemManageGoldSword2Flag;
    public int ItemManageGoldSword3Flag;
    public int ItemManageAttribute2Flag;
    public int ItemManageAttribute3Flag;
    public int ItemManageStar1Flag;
    public int ItemManageStar2Flag;
    public int ItemManageStar3Flag;
    public long ItemManageRemainingLongTime { get => Store.ItemManageTime.Value; set => Store.ItemManageTime.Value = value; }
    /// <summary>
    /// Separate storage from the long value above: assigning one does not change the other, so code
    /// that uses both has to carry the value across.
    /// </summary>
    public float ItemManageRemainingTime;
    public bool ItemManageUseFlag { get => Store.ItemManageOn.Value; set => Store.ItemManageOn.Value = value; }
    public bool mAdPlayFlag;
    public float mAdPlayTime;
    /// <summary>
    /// Starts as an empty string, so it can be read before a name has been set.
    /// </summary>
    public string ADWrapperName = "";
    public int bannerAdCount;
    /// <summary>
    /// A ref return has no setter: assigning or incrementing writes straight into the store's
    /// record. Copying it to an ordinary local breaks that link, and later changes to the local are
    /// lost to the store.
    /// </summary>
    public ref int GetADCash => ref Store.Free.Value.GetADCash;
    public ref int VideoADCount => ref Store.Free.Value.VideoADCount;

    // Free factories and video rewards (the store's): the day counted, the uses that day, and the
    // time until which the next use waits

    public ref DateTime FreeMagicStoneDate => ref Store.Free.Value.MagicStone.Date;
    /// <summary>
    /// Shares one slot with the date above and the wait time below. For example, ++ on a count of 2
    /// leaves 3 in MagicStone.TodayCount, with both dates unchanged.
    /// </summary>
    public ref int sFreeMagicStoneFactoryTodayCount => ref Store.Free.Value.MagicStone.TodayCount;
    public ref DateTime FreeMagicStoneFactoryWaitDate => ref Store.Free.Value.MagicStone.WaitDate;
    public ref DateTime FreeMagicStone2Date => ref Store.Free.Value.MagicStone2.Date;
    /// <summary>
    /// Counts in its own slot, so using this one leaves the first magic stone count and its wait
    /// time as they were.
    /// </summary>
    public ref int sFreeMagicStone2FactoryTodayCount => ref Store.Free.Value.MagicStone2.TodayCount;
    public ref DateTime FreeMagicStone2FactoryWaitDate => ref Store.Free.Value.MagicStone2.WaitDate;
    public ref DateTime FreeGambleDate => ref Store.Free.Value.Gamble.Date;
    public ref int sFreeGambleFactoryTodayCount => ref Store.Free.Value.Gamble.TodayCount;
    public ref DateTime FreeGambleFactoryWaitDate => ref Store.Free.Value.Gamble.WaitDate;
    public ref DateTime FreeGamble2Date => ref Store.Free.Value.Gamble2.Date;
    public ref int sFreeGamble2FactoryTodayCount => ref Store.Free.Value.Gamble2.TodayCount;
    public ref DateTime FreeGamble2FactoryWaitDate => ref Store.Free.Value.Gamble2.WaitDate;
    public ref DateTime FreeGoldADDate => ref Store.Free.Value.Gold.Date;
    public ref int sFreeGoldADTodayCount => ref Store.Free.Value.Gold.TodayCount;
    public ref DateTime FreeGoldADWaitDate => ref Store.Free.Value.Gold.WaitDate;
    public ref DateTime FreeGold2ADDate => ref Store.Free.Value.Gold2.Date;
    public ref int sFreeGold2ADTodayCount => ref Store.Free.Value.Gold2.TodayCount;
    public ref DateTime FreeGold2ADWaitDate => ref Store.Free.Value.Gold2.WaitDate;
    public ref DateTime FreeHammerADDate => ref Store.Free.Value.Hammer.Date;
    public ref int sFreeHammerADTodayCount => ref Store.Free.Value.Hammer.TodayCount;
    /// <summary>
    /// Sits beside the Hammer slot, not inside it, so resetting that slot's day or count leaves
    /// these charges standing. Hammer2 has no such counter here.
    /// </summary>
    public ref int sFreeHammerADFinishCount => ref Store.Free.Value.HammerCharges;
    public ref DateTime FreeHammerADWaitDate => ref Store.Free.Value.Hammer.WaitDate;
    public ref DateTime FreeHammer2ADDate => ref Store.Free.Value.Hammer2.Date;
    public ref int sFreeHammer2ADTodayCount => ref Store.Free.Value.Hammer2.TodayCount;
    public ref DateTime FreeHammer2ADWaitDate => ref Store.Free.Value.Hammer2.WaitDate;
    public ref DateTime FreeTicketADDate => ref Store.Free.Value.Ticket.Date;
    public ref int sFreeTicketADTodayCount => ref Store.Free.Value.Ticket.TodayCount;
    public ref DateTime FreeTicketADWaitDate => ref Store.Free.Value.Ticket.WaitDate;
    public ref DateTime FreeMagicVideoADDate => ref Store.Free.Value.MagicVideo.Date;
    public ref int sFreeMagicVideoADTodayCount => ref Store.Free.Value.MagicVideo.TodayCount;
    public ref DateTime FreeMagicVideoADWaitDate => ref Store.Free.Value.MagicVideo.WaitDate;
    /// <summary>
    /// The counters from here on belong to the Free record itself, not to a slot, so they are
    /// untouched when a slot's date or TodayCount changes.
    /// </summary>
    public ref int FreeMagicStoneICount => ref Store.Free.Value.MagicStoneICount;
    public ref int FreeMagicStoneVCount => ref Store.Free.Value.MagicStoneVCount;
    public ref int FreeGambleICount => ref Store.Free.Value.GambleICount;
    public ref int FreeGambleVCount => ref Store.Free.Value.GambleVCount;
    public ref int FreeGoldICount => ref Store.Free.Value.GoldICount;
    public ref int FreeGoldVCount => ref Store.Free.Value.GoldVCount;
    public ref int FreeHammerICount => ref Store.Free.Value.HammerICount;
    public ref int FreeHammerVCount => ref Store.Free.Value.HammerVCount;
}
