using QMData;
using QMDefine;
using QMStore;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Tests.Town;
using Vornish.Services.Store;
using IAP = QMStore.Purchaser.IAPProduct;

namespace Vornish.Game.Tests.Store;

/// <summary>
/// A purchase the game was killed before it could deliver and save: the store keeps it, the next
/// start delivers it once, and a delivery already saved is never made again.
/// </summary>
public sealed class PurchaseRestartTests : IDisposable
{
    private readonly List<string> _dirs = [];

    public void Dispose()
    {
        foreach (var d in _dirs)
        {
            try
            {
                Directory.Delete(d, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private string NewDir()
    {
        var d = Directory.CreateTempSubdirectory("vornish-purchase-").FullName;
        _dirs.Add(d);
        return d;
    }

    /// <summary>
    /// The data folder as a kill leaves it: what was written, nothing after (the writes already
    /// handed to the background writer land first, so that the copy is whole).
    /// </summary>
    private string Killed(GameWorld g, string dir)
    {
        g.World.Platform.Preferences.Flush();
        var copy = NewDir();
        foreach (var f in Directory.EnumerateFiles(dir).Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal)))
        {
            File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        }
        g.Dispose();
        return copy;
    }

    /// <summary>A first start: a player with no magic stones, no hero jobs and no hero packages under way.</summary>
    private static GameWorld FirstStart(string dir) => new(dm =>
    {
        dm.sCash = 0;
        dm.sBuyTotalMagicStone = 0;
        dm.vPackageHeroBuyBackupList.Clear();
        foreach (var job in dm.vHeroJobList)
        {
            job.bIsOpened = false;
            job.nReinforce = job.nIndex >= 24 ? 4 : 0;
        }
    }, dataDir: dir);

    /// <summary>A later start: the save on disk read as the title reads it.</summary>
    private static GameWorld NextStart(string dir) => new(dm => Assert.True(dm.ReadDataFile(false, null)), dataDir: dir);

    private static int Stones(DataManager dm) => dm.mMagicStoneStoreData!.mData[4].nGiveValue;

    private static List<string> TextPopups() => Equipment.WeaponDataWorld.TextPopups();

    [Fact]
    public void A_purchase_killed_right_after_Buy_is_delivered_once_at_the_next_start_and_never_again()
    {
        var dir = NewDir();
        var g = FirstStart(dir);
        var stones = Stones(g.Dm);
        Purchaser.BuyProductID(IAP.GEM_03, "x");
        g.Step();
        var finger = new Finger(g.World, () => g.Step());
        finger.Tap(Vornish.Services.Store.SandboxPurchaseScreen.ObjectName + "/Panel/BuyButton");
        // the store has the purchase; the game has not heard of it yet
        Assert.Single(SandboxStore.For(g.World).Unfinished);
        Assert.Equal(0, g.Dm.sCash);
        dir = Killed(g, dir);

        g = NextStart(dir);
        Assert.Equal((stones, (long)stones), (g.Dm.sCash, g.Dm.sBuyTotalMagicStone));
        Assert.Contains(TextManager.Format("BuyMagicStoneText", stones), TextPopups());
        Assert.Empty(SandboxStore.For(g.World).Unfinished);
        // saved at once: a kill now keeps it
        dir = Killed(g, dir);

        g = NextStart(dir);
        Assert.Equal(stones, g.Dm.sCash);
        Assert.DoesNotContain(TextManager.Format("BuyMagicStoneText", stones), TextPopups());
        g.Dispose();
    }

    [Fact]
    public void A_delivery_saved_before_the_store_heard_of_it_is_not_made_again()
    {
        var dir = NewDir();
        var g = FirstStart(dir);
        var stones = Stones(g.Dm);
        SandboxStore.For(g.World).Settings.Outcome = SandboxOutcome.Approve;
        Purchaser.BuyProductID(IAP.GEM_03, "x");
        var ledger = Path.Combine(dir, SandboxStore.LedgerFileName);
        var before = File.ReadAllBytes(ledger);
        g.Step();
        Assert.Equal(stones, g.Dm.sCash);
        Assert.Empty(SandboxStore.For(g.World).Unfinished);
        dir = Killed(g, dir);
        // as if the kill came between the save and the store's own write
        File.WriteAllBytes(Path.Combine(dir, SandboxStore.LedgerFileName), before);

        g = NextStart(dir);
        Assert.Equal(stones, g.Dm.sCash);
        Assert.Empty(SandboxStore.For(g.World).Unfinished);
        Assert.DoesNotContain(TextManager.Format("BuyMagicStoneText", stones), TextPopups());
        Assert.Equal("", g.World.Platform.Preferences.GetString(StoreManager.DeliveredPurchasesKey));
        g.Dispose();
    }

    [Fact]
    public void A_hero_package_bought_before_a_kill_comes_from_the_backup_list_and_one_never_bought_leaves_it()
    {
        static List<PackageStoreData> Hero(int job) =>
        [
            new PackageStoreData { nPackageNumber = job + 3, nProductType = 1, strTitle = "PacakgeStore_HeroTitle", nGiveType = PackageProductType.HeroMaster, nGiveValue = job },
        ];
        var dir = NewDir();
        var g = FirstStart(dir);
        var store = SandboxStore.For(g.World);
        store.Settings.Outcome = SandboxOutcome.Approve;
        StoreManager.instance.BuyPackage(Hero(5));
        // the kill comes before its report, with the next one's dialog up
        store.Settings.Outcome = SandboxOutcome.Ask;
        StoreManager.instance.BuyPackage(Hero(6));
        Assert.Equal([8, 9], g.Dm.vPackageHeroBuyBackupList);
        Assert.False(g.Dm.vHeroJobList[5].bIsOpened);
        dir = Killed(g, dir);

        g = NextStart(dir);
        Assert.True(g.Dm.vHeroJobList[5].bIsOpened);
        Assert.Equal(4, g.Dm.vHeroJobList[5].nReinforce);
        Assert.False(g.Dm.vHeroJobList[6].bIsOpened);
        Assert.Empty(g.Dm.vPackageHeroBuyBackupList);
        Assert.Empty(SandboxStore.For(g.World).Unfinished);
        dir = Killed(g, dir);

        g = NextStart(dir);
        Assert.Empty(g.Dm.vPackageHeroBuyBackupList);
        Assert.True(g.Dm.vHeroJobList[5].bIsOpened);
        Assert.False(g.Dm.vHeroJobList[6].bIsOpened);
        g.Dispose();
    }
}
