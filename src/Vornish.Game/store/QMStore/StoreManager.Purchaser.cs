using Vornish.Services.Store;

namespace QMStore;

/// <summary>
/// The in-app purchase service as the game calls it: the product numbers, each product's price
/// text, a purchase that the store reports back once to <see cref="StoreManager.PurchaseReport"/>,
/// and the purchases it holds until the game says they are delivered. On the desktop the store is
/// the sandbox store, which takes no payment.
/// </summary>
public static class Purchaser
{
    public enum IAPProduct
    {
        GEM_01 = 0,
        GEM_02 = 1,
        GEM_03 = 2,
        GEM_04 = 3,
        GEM_EVENT_01 = 4,
        GEM_EVENT_02 = 5,
        PACKAGE_BEGINNER_01 = 6,
        PACKAGE_BEGINNER_02 = 7,
        PACKAGE_BEGINNER_03 = 8,
        PACKAGE_BEGINNER_04 = 9,
        AUTO_ITEM = 10,
        PACKAGE_HERO_MASTER = 11,
        PACKAGE_HERO_04 = 12,
        PACKAGE_HERO_03 = 13,
        PACKAGE_HERO_02 = 14,
        PACKAGE_HERO_01 = 15,
        NUMBER_OF_PRODUCTS = 16,
    }

    /// <summary>The store's price text of a product ("" when the store does not sell it).</summary>
    public static string GetPrice(IAPProduct product) => Store.GetPrice((int)product);

    /// <summary>
    /// Hands a product to the store; <paramref name="title"/> names it in the store's dialog. The
    /// outcome comes later, on the main thread, also when it is cancelled or fails.
    /// </summary>
    public static void BuyProductID(IAPProduct product, string title)
    {
        var store = StoreManager.instance;
        store.m_bNowBuyFlag = true;
        store.DM.misPurchasing = true;
        Store.Purchase((int)product, title, report => StoreManager.instance.PurchaseReport(report));
    }

    /// <summary>The purchases the store reported bought that the game has not told it it delivered, oldest first.</summary>
    public static IReadOnlyList<SandboxTransaction> Unfinished => Store.Unfinished;

    public static bool IsUnfinished(string transaction) => Store.IsUnfinished(transaction);

    /// <summary>Tells the store a purchase is delivered, and its delivery saved.</summary>
    public static void FinishTransaction(string transaction) => Store.Finish(transaction);

    private static SandboxStore Store => SandboxStore.For(Vornish.Engine.World.Current);
}
