using QMData;
using QMDefine;
using QMModel;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Services.Store;

namespace QMStore;

/// <summary>
/// Turns a finished real-money purchase into goods: the magic-stone packs, the day's two event
/// offers, the item-management time and every package (the table's and the hero-job ones), then
/// saves and uploads the save. The store reports each purchase once, on the main thread, to
/// <see cref="PurchaseDelegator"/>, also when it was cancelled or failed.
/// </summary>
public sealed partial class StoreManager : Component
{
    public const string ObjectName = "StoreManager";

    private static readonly WorldLocal<StoreManager?> s_instance = new();

    public DataManager DM = null!;

    /// <summary>A product is with the store; every report clears it.</summary>
    public bool m_bNowBuyFlag;

    /// <summary>The rows of the package a cell handed over; every report clears it.</summary>
    public List<PackageStoreData>? mPackageStoreData;

    /// <summary>The row of the magic-stone pack last handed over (the delivery reads its own row).</summary>
    public MagicStoneStoreData mMagicStoneStoreData;

    /// <summary>The packages on sale, keyed 0, 1, 2 ... in the order they were built.</summary>
    public Dictionary<int, List<PackageStoreData>> vPackageDataList = [];

    /// <summary>
    /// The hero-package number a cell added to the saved backup list for the purchase under way;
    /// a failed report takes that entry out again, so that no later report delivers it.
    /// </summary>
    public int? mBackupAttempt;

    public static StoreManager instance => Managers.Get(s_instance, ObjectName);

    protected override void Awake() => DM = DataManager.instance;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this))
        {
            s_instance.Value = null;
        }
    }

    /// <summary>The product a package is bought as: 6-9 for the beginner packages, its give kind - 17 for the others.</summary>
    public static int PackageProduct(List<PackageStoreData> rows) =>
        rows[0].nPackageNumber <= 3 ? rows[0].nPackageNumber + (int)Purchaser.IAPProduct.PACKAGE_BEGINNER_01 : (int)rows[0].nGiveType - 17;

    /// <summary>
    /// A package cell's purchase: the package's rows are kept for the report; a hero package is also
    /// put on the saved backup list first, so that a report that comes only after a restart still
    /// finds it.
    /// </summary>
    public void BuyPackage(List<PackageStoreData> rows)
    {
        if (rows.Count == 0)
        {
            return;
        }
        mPackageStoreData = rows;
        mBackupAttempt = null;
        if (rows[0].nPackageNumber > 3)
        {
            DM.vPackageHeroBuyBackupList.Add(rows[0].nPackageNumber);
            mBackupAttempt = rows[0].nPackageNumber;
            // on disk before the store can take the purchase: a report after a restart needs it
            DM.SaveDataFileNow();
        }
        Purchaser.BuyProductID((Purchaser.IAPProduct)PackageProduct(rows), TextManager.GetText(rows[0].strTitle));
    }

    /// <summary>The name of a product as the player reads it (its pack's or package's title); "" for none.</summary>
    public string ProductTitle(Purchaser.IAPProduct product)
    {
        var key = product switch
        {
            >= Purchaser.IAPProduct.GEM_01 and <= Purchaser.IAPProduct.GEM_04 => MagicStoneTitle((int)product + 2),
            Purchaser.IAPProduct.GEM_EVENT_01 or Purchaser.IAPProduct.GEM_EVENT_02 => MagicStoneTitle((int)product - 4),
            >= Purchaser.IAPProduct.PACKAGE_BEGINNER_01 and <= Purchaser.IAPProduct.PACKAGE_BEGINNER_04 =>
                DM.mPackageStoreData?.mData.TryGetValue((int)product - 6, out var rows) == true && rows.Count > 0 ? rows[0].strTitle : "",
            Purchaser.IAPProduct.AUTO_ITEM => "ItemManagerTimeBuyText",
            >= Purchaser.IAPProduct.PACKAGE_HERO_MASTER and <= Purchaser.IAPProduct.PACKAGE_HERO_01 => "PacakgeStore_HeroTitle",
            _ => "",
        };
        return key.Length > 0 ? TextManager.GetText(key) : "";
    }

    private string MagicStoneTitle(int row) => DM.mMagicStoneStoreData?.mData.TryGetValue(row, out var data) == true ? data.strTitle : "";

    /// <summary>
    /// The preferences key of the purchases this game has delivered, and saved with the save in the
    /// same write, that the store may not have heard of yet: a purchase the store reports again
    /// after a kill between the two is not delivered twice. Kept beside the save, not in it.
    /// </summary>
    public const string DeliveredPurchasesKey = "PurchaseDelivered";

    // while the purchases left from an earlier run are delivered at the start
    private bool _restoring;

    /// <summary>
    /// The store's report: a purchase this game has already delivered is only finished with the
    /// store; any other goes to the delivery.
    /// </summary>
    public void PurchaseReport(SandboxReport report)
    {
        var transaction = report.Bought && report.TransactionId.Length > 0 ? report.TransactionId : null;
        if (transaction is not null && Delivered().Contains(transaction))
        {
            Log.Info($"QuillmarGames store: purchase {transaction} was delivered before; the store is told so");
            FinishWithStore(transaction);
            return;
        }
        PurchaseDelegator(report.Product, report.Bought, transaction);
    }

    /// <summary>The store's report of a finished purchase: the goods when it succeeded, then the common tail.</summary>
    public void PurchaseDelegator(int product, bool succeed) => PurchaseDelegator(product, succeed, null);

    /// <summary>
    /// At the game's start: the purchases the store reported bought and no run delivered (the game
    /// was killed or crashed before it saved them) are delivered now, each saved at once; then the
    /// hero packages that were handed to the store and have no purchase behind them leave the backup list.
    /// </summary>
    public void DeliverPendingPurchases()
    {
        var delivered = Delivered();
        // what the store no longer holds needs no record here
        if (delivered.RemoveWhere(t => !Purchaser.IsUnfinished(t)) > 0)
        {
            KeepDelivered(delivered);
        }
        foreach (var t in Purchaser.Unfinished.ToList())
        {
            if (delivered.Contains(t.Id))
            {
                Log.Info($"QuillmarGames store: purchase {t.Id} was delivered before; the store is told so");
                FinishWithStore(t.Id);
                continue;
            }
            Log.Info($"QuillmarGames store: purchase {t.Id} of product {t.Product} was not delivered; delivering it now");
            _restoring = true;
            try
            {
                PurchaseDelegator(t.Product, true, t.Id);
            }
            finally
            {
                _restoring = false;
            }
        }
        if (DM.vPackageHeroBuyBackupList.Count > 0 && Purchaser.Unfinished.Count == 0)
        {
            Log.Info($"QuillmarGames store: {DM.vPackageHeroBuyBackupList.Count} hero package(s) handed to the store were never bought");
            DM.vPackageHeroBuyBackupList.Clear();
            // nothing waits for this one on the disk: no purchase hangs on it, and a start that does
            // not get to write it finds the same entries and lets them go again
            DM.SaveDataFile();
        }
    }

    private void PurchaseDelegator(int product, bool succeed, string? transaction)
    {
        // the rows a cell set belong to this report alone: a later report never delivers them again
        var cellPackage = mPackageStoreData;
        mPackageStoreData = null;
        var attempt = mBackupAttempt;
        mBackupAttempt = null;
        if (!succeed)
        {
            if (attempt is { } number)
            {
                DM.vPackageHeroBuyBackupList.Remove(number);
            }
        }
        else if (!Grant(product, cellPackage))
        {
            // paid, but its goods could not be found or given: told as a failure, never as bought;
            // the store keeps the purchase and a hero package its backup entry, so that the next
            // start tries once more (and lets it go if that fails too)
            Log.Warning($"QuillmarGames store: product {product} was bought, but nothing could be delivered");
            succeed = false;
            if (!_restoring)
            {
                transaction = null;
            }
        }
        else if (transaction is not null)
        {
            var delivered = Delivered();
            delivered.Add(transaction);
            KeepDelivered(delivered);
        }
        if (!succeed)
        {
            PopupManager.instance.CreateTextPopup(TextManager.GetText("Popup_StorePurchaseFailedText"), false, PopupAddType.Overlap);
        }
        CommonTail(succeed, transaction);
    }

    // false when the product's goods could not be delivered
    private bool Grant(int product, List<PackageStoreData>? cellPackage)
    {
        var pm = PopupManager.instance;
        switch ((Purchaser.IAPProduct)product)
        {
            case >= Purchaser.IAPProduct.GEM_01 and <= Purchaser.IAPProduct.GEM_04:
                return GiveMagicStones(product + 2);
            case Purchaser.IAPProduct.GEM_EVENT_01:
            case Purchaser.IAPProduct.GEM_EVENT_02:
                // the pack is marked bought for today; the open shops lay their packs out again without it
                if (!GiveMagicStones(product - (int)Purchaser.IAPProduct.GEM_EVENT_01))
                {
                    return false;
                }
                if (Open<IShopPopup>(PopupType.ShopPopup) is { } shop)
                {
                    shop.ClickMagicStone();
                }
                Open<IMagicStoneShop>(PopupType.MagicStoneShopPopup)?.MagicStoneInitialize();
                return true;
            case Purchaser.IAPProduct.AUTO_ITEM:
                DM.Store.GiveItemManageTime(Common.ItemManageTime3);
                pm.GetPopup<ItemManagePopup>(PopupType.ItemManagePopup)?.Refresh();
                return true;
            case >= Purchaser.IAPProduct.PACKAGE_BEGINNER_01 and <= Purchaser.IAPProduct.PACKAGE_BEGINNER_04:
            case >= Purchaser.IAPProduct.PACKAGE_HERO_MASTER and <= Purchaser.IAPProduct.PACKAGE_HERO_01:
                return DeliverPackage(product, cellPackage);
            default:
                // no such product: nothing to deliver
                return false;
        }
    }

    private bool GiveMagicStones(int row)
    {
        if (DM.mMagicStoneStoreData?.mData.TryGetValue(row, out var data) != true)
        {
            Log.Error($"QuillmarGames store: no magic-stone row {row}");
            return false;
        }
        DM.Store.GiveMagicStonePack(row, data.nGiveValue);
        PopupManager.instance.CreateTextPopup(TextManager.Format("BuyMagicStoneText", data.nGiveValue), false, PopupAddType.Overlap);
        return true;
    }

    // false when no package was found for the product, or a row of it could not be given
    private bool DeliverPackage(int product, List<PackageStoreData>? cellPackage)
    {
        PackageInit();
        // a cell's rows count only for the product they were bought as
        mPackageStoreData = cellPackage is { Count: > 0 } && PackageProduct(cellPackage) == product ? cellPackage : null;
        if (mPackageStoreData is null)
        {
            PackageLoad(product);
        }
        var rows = mPackageStoreData;
        mPackageStoreData = null;
        var delivered = false;
        if (rows is { Count: > 0 })
        {
            delivered = true;
            foreach (var row in rows)
            {
                delivered &= GiveRow((int)row.nGiveType, row.nGiveValue);
            }
            if (delivered)
            {
                DM.Store.MarkPackageBought(rows[0].nPackageNumber);
                PopupManager.instance.CreateTextPopup(
                    Common.Format("[{0}] {1}", TextManager.GetText(rows[0].strTitle), TextManager.GetText("Common_Got")), false, PopupAddType.Overlap);
            }
        }
        if (Open<IShopPopup>(PopupType.ShopPopup) is { } shop)
        {
            shop.ClickPackage();
        }
        return delivered;
    }

    /// <summary>
    /// After every report, bought or not: the flags, the touch block, the save and its upload. A
    /// purchase of the store's is saved at once, and only once it is on disk is the store told.
    /// </summary>
    private void CommonTail(bool succeed, string? transaction)
    {
        if (succeed)
        {
            PopupManager.instance.CreateToast(TextManager.GetText("Common_CashBuyComplete"), false);
        }
        DM.mAdPlayFlag = false;
        DM.TouchBlock(false, false);
        m_bNowBuyFlag = false;
        if (transaction is null)
        {
            DM.SaveDataFile();
        }
        else if (DM.SaveDataFileNow())
        {
            FinishWithStore(transaction);
        }
        else
        {
            // the store keeps it: the next start that can save delivers it (or finds it delivered)
            Log.Warning($"QuillmarGames store: purchase {transaction} could not be saved; the store keeps it");
        }
        if (CloudSaveManager.StoredSave(World.Platform.Preferences) is { } bytes)
        {
            // as the settings page's save: a server token is fetched first when none is held, or
            // the cloud would turn the purchase's copy away
            WorldServices.Get<ICloudAccount>().Save(bytes);
        }
        DM.mStoreBuyingFlag = false;
        DM.misPurchasing = false;
    }

    // the store forgets the purchase; so, at the next save, does the record here
    private void FinishWithStore(string transaction)
    {
        Purchaser.FinishTransaction(transaction);
        var delivered = Delivered();
        if (delivered.Remove(transaction))
        {
            KeepDelivered(delivered);
        }
    }

    /// <summary>The purchases delivered and saved whose finish the store may not have yet.</summary>
    public HashSet<string> Delivered()
    {
        var text = World.Platform.Preferences.GetString(DeliveredPurchasesKey);
        return [.. text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
    }

    // in memory only: it reaches the disk with the next write of the preferences, the save's
    private void KeepDelivered(HashSet<string> delivered)
    {
        var prefs = World.Platform.Preferences;
        if (delivered.Count == 0)
        {
            prefs.DeleteKey(DeliveredPurchasesKey);
            return;
        }
        prefs.SetString(DeliveredPurchasesKey, string.Join(",", delivered.Order(StringComparer.Ordinal)));
    }

    private static T? Open<T>(PopupType type) where T : class
    {
        var pm = PopupManager.instance;
        return pm.IsOpened(type) ? pm.GetPopup<PopupBase>(type) as T : null;
    }

    /// <summary>Nothing: kept for the callers of the design.</summary>
    public void PakageBuy(int ProductIndex, int FullLevelUp)
    {
    }
}
