/*
 * Follows a purchase from the buy call to the goods. BuyPackage or Purchaser.BuyProductID starts
 * it, the sandbox store answers as Outcome was set, and the next world step brings the report that
 * makes StoreManager deliver. Some tests enter later, by calling PurchaseDelegator or
 * PackageGiveProduct directly. Hero packages rest on two shared places: mPackageStoreData holds
 * the rows of the cell being bought, and vPackageHeroBuyBackupList the package numbers still owed.
 * The tests set job state first, because it decides which product a backup entry is sold as.
 */
using QMData;
using QMDefine;
using QMStore;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Tests.Town;
using Vornish.Game.Town;
using Vornish.Services.Store;
using static Vornish.Game.Tests.Store.AttendTestClock;
using IAP = QMStore.Purchaser.IAPProduct;

namespace Vornish.Game.Tests.Store;

/// <summary>
/// What the store's report of a purchase delivers, by product, when it succeeded and when not; the
/// package list a cell hands over and the saved backup list of hero packages.
/// </summary>
public sealed class PurchaseDeliveryTests : IDisposable
{
    /// <summary>
    /// Jobs start closed, so a test opens those it needs at a later stage. From index 24 on they
    /// start at reinforcement 4 even while closed. The balances start at zero, so the totals read
    /// later are the delivered amounts.
    /// </summary>
    private readonly GameWorld _g = Player(dm =>
    {
        dm.sCash = 0;
        dm.sGold = 0;
        dm.sGambleNormal = 0;
        dm.sBuyTotalMagicStone = 0;
        dm.vPackageHeroBuyBackupList.Clear();
        foreach (var job in dm.vHeroJobList)
        {
            job.bIsOpened = false;
            job.nReinforce = job.nIndex >= 24 ? 4 : 0;
        }
    });

    public void Dispose() => _g.Dispose();

    private DataManager Dm => _g.Dm;

    private static StoreManager Store => StoreManager.instance;

    /// <summary>
    /// Approve, Fail and Cancel let the store answer by itself, so there is no dialog to tap here.
    /// </summary>
    private void Outcome(SandboxOutcome outcome) => SandboxStore.For(_g.World).Settings.Outcome = outcome;

    private static List<string> TextPopups() => Equipment.WeaponDataWorld.TextPopups();

    /// <summary>The frame in which the store's report arrives.</summary>
    private void Report() => _g.Step();

    /// <summary>
    /// Builds what a shop cell hands over for a job: one row whose package number is job + 3 and
    /// whose nGiveValue is the job index. Job 5 thus goes on the backup list as 8.
    /// </summary>
    private static List<PackageStoreData> HeroPackage(int job, PackageProductType kind) =>
    [
        new PackageStoreData { nPackageNumber = job + 3, nProductType = 1, strTitle = "PacakgeStore_HeroTitle", nGiveType = kind, nGiveValue = job },
    ];

    // product, what the goods are read as, what they add once bought
    public static TheoryData<IAP, string, long, bool> Products()
    {
        // Four products, each bought and not bought, make eight cases.
        var data = new TheoryData<IAP, string, long, bool>();
        foreach (var bought in new[] { true, false })
        {
            data.Add(IAP.GEM_03, "cash", 1200, bought);          // row 4 of the magic-stone table
            data.Add(IAP.GEM_EVENT_01, "cash", 300, bought);     // row 0, once a day
            data.Add(IAP.AUTO_ITEM, "manage", 14_400, bought);
            data.Add(IAP.PACKAGE_BEGINNER_01, "gold", 200_000, bought);
        }
        return data;
    }

    /// <summary>
    /// A name without its own arm reads gold, so a new key in Products needs one here too.
    /// </summary>
    private long Read(string what) => what switch
    {
        "cash" => Dm.sCash,
        "manage" => Dm.ItemManageRemainingLongTime,
        _ => Dm.sGold,
    };

    [Theory]
    [MemberData(nameof(Products))]
    public void Each_product_is_delivered_only_when_bought_and_the_common_tail_runs_either_way(IAP product, string what, long value, bool bought)
    {
        Outcome(bought ? SandboxOutcome.Approve : SandboxOutcome.Fail);
        var save = _g.StoredSave;
        var before = Read(what);
        // The block is put on by hand because no cell is tapped here; the report has to take it
        // off after a success and after a failure.
        Dm.TouchBlock(true, true);
        Purchaser.BuyProductID(product, "x");
        // The purchase counts as under way from the call itself, while the goods come only with
        // the report in the next frame.
        Assert.True(Dm.misPurchasing);
        Report();

        Assert.Equal(before + (bought ? value : 0), Read(what));
        // the success toast only for a purchase that went through
        Assert.Equal(bought, Toasts().Contains(TextManager.GetText("Common_CashBuyComplete")));
        Assert.Equal(!bought, TextPopups().Contains(TextManager.GetText("Popup_StorePurchaseFailedText")));
        Assert.False(Dm.mTouchBlockFlag);
        Assert.False(Store.m_bNowBuyFlag);
        Assert.False(Dm.misPurchasing);
        Assert.NotEqual(save, _g.StoredSave);
        // the stones of a pack count as bought; the event offer is marked for the day
        Assert.Equal(!bought ? 0 : what == "cash" ? value : product == IAP.PACKAGE_BEGINNER_01 ? 300 : 0, Dm.sBuyTotalMagicStone);
        // Only the first event offer raises a count, under its table row 0. GetValueOrDefault
        // makes a row without an entry read as 0.
        Assert.Equal(bought && product == IAP.GEM_EVENT_01 ? 1 : 0, Dm.vMagicStoneBuyCountList.GetValueOrDefault(0));
        Assert.Equal(0, Dm.vMagicStoneBuyCountList.GetValueOrDefault(1));
    }

    [Fact]
    public void A_package_gives_its_rows_in_order_marks_it_bought_and_names_it()
    {
        Outcome(SandboxOutcome.Approve);
        // Builds the list that the next line reads, so it has to come first.
        Store.PackageInit();
        Store.BuyPackage(Store.vPackageDataList[0]);
        Report();
        Assert.Equal(300, Dm.sCash);
        Assert.Equal(200_000, Dm.sGold);
        Assert.Equal(5, Dm.sGambleNormal);
        // The bought mark uses the same key, 0, as the package list.
        Assert.True(Dm.vPackageBuyInfo[0]);
        Assert.Contains("[" + TextManager.GetText("PackageTitle_0") + "] " + TextManager.GetText("Common_Got"), TextPopups());
    }

    [Fact]
    public void A_cells_package_is_delivered_once_and_only_for_the_product_it_was_bought_as()
    {
        Outcome(SandboxOutcome.Approve);
        Dm.vHeroJobList[5].bIsOpened = true;
        Store.BuyPackage(HeroPackage(5, PackageProductType.Hero1));
        // The entry is there before any report has come, so a purchase cut off in between can
        // still be found by its number.
        Assert.Equal([8], Dm.vPackageHeroBuyBackupList);
        Report();
        // Hero1 takes an opened job from reinforcement 0 straight to 4.
        Assert.Equal(4, Dm.vHeroJobList[5].nReinforce);
        Assert.Empty(Dm.vPackageHeroBuyBackupList);
        Assert.Null(Store.mPackageStoreData);

        // a later report of another package product finds its own package, not the hero one again
        Dm.vHeroJobList[5].nReinforce = 1;
        // The job was lowered to 1 just before, so it would show 4 again if the earlier hero rows
        // were still in use.
        Store.PurchaseDelegator((int)IAP.PACKAGE_BEGINNER_01, true);
        Assert.Equal(1, Dm.vHeroJobList[5].nReinforce);
        Assert.Equal(200_000, Dm.sGold);

        // a cell's rows bought as one product and reported as another are not used
        Store.mPackageStoreData = HeroPackage(7, PackageProductType.HeroMaster);
        // The waiting rows are of kind HeroMaster, which this product does not sell. They are
        // dropped, and as the backup list is empty, job 7 stays closed.
        Store.PurchaseDelegator((int)IAP.PACKAGE_HERO_03, true);
        Assert.False(Dm.vHeroJobList[7].bIsOpened);
        Assert.Null(Store.mPackageStoreData);
    }

    [Theory]
    [InlineData(SandboxOutcome.Fail)]
    [InlineData(SandboxOutcome.Cancel)]
    public void A_hero_package_not_bought_takes_its_backup_entry_out_again(SandboxOutcome outcome)
    {
        Outcome(outcome);
        // an earlier purchase still waiting: job 6, opened, sells as another product
        Dm.vHeroJobList[6].bIsOpened = true;
        Dm.vPackageHeroBuyBackupList.Add(9);
        Store.BuyPackage(HeroPackage(5, PackageProductType.HeroMaster));
        Report();
        // The list was [9, 8] while the purchase ran; only this purchase's 8 goes.
        Assert.Equal([9], Dm.vPackageHeroBuyBackupList);
        Assert.False(Dm.vHeroJobList[5].bIsOpened);

        // and a later report for that product delivers nothing from it
        Store.PurchaseDelegator((int)IAP.PACKAGE_HERO_MASTER, true);
        // Job 5 is closed and would fit the master product, but its entry is gone, and the 9 that
        // remains does not fit.
        Assert.False(Dm.vHeroJobList[5].bIsOpened);
        Assert.Equal([9], Dm.vPackageHeroBuyBackupList);
    }

    [Fact]
    public void A_report_without_a_cell_delivers_the_first_backup_entry_sold_as_that_product()
    {
        // job 5 at three stars sells as Hero3 (product 14), job 6 closed as the master package (11)
        Dm.vHeroJobList[5].bIsOpened = true;
        Dm.vHeroJobList[5].nReinforce = 2;
        // The 9 in the middle shows that the search passes over entries sold as another product,
        // and the second 8 that a delivery takes out one entry, not all equal ones.
        Dm.vPackageHeroBuyBackupList.AddRange([8, 9, 8]);
        Dm.mTutorialJobCompleteFlag = false;
        Dm.mTutorialTownCompleteFlag = false;
        Dm.mTutorialMainProgressIndex = 3;

        // No cell has handed over rows, so the entries are matched by what their job (entry - 3)
        // sells as now. The first 8 is job 5 and does not fit; 9 is job 6 and does.
        Store.PurchaseDelegator((int)IAP.PACKAGE_HERO_MASTER, true);
        Assert.True(Dm.vHeroJobList[6].bIsOpened);
        Assert.Equal(4, Dm.vHeroJobList[6].nReinforce);
        Assert.Equal(2, Dm.vHeroJobList[5].nReinforce);
        Assert.Equal([8, 8], Dm.vPackageHeroBuyBackupList);
        Assert.True(Dm.mTutorialJobCompleteFlag);
        Assert.Equal(3, Dm.mTutorialMainProgressIndex); // the town tutorial is not done

        // The digits in the names do not line up: kind Hero3 is 31, and 31 - 17 = 14 is the
        // product named PACKAGE_HERO_02.
        Store.PurchaseDelegator((int)IAP.PACKAGE_HERO_02, true);
        Assert.Equal(4, Dm.vHeroJobList[5].nReinforce);
        // Job 5 is at 4 now, so the 8 that is left has no package to match any more.
        Assert.Equal([8], Dm.vPackageHeroBuyBackupList);
        Assert.Equal(TutorialManager.JobDoneStep, Dm.mTutorialMainProgressIndex); // kind 31 sets it regardless
    }

    [Theory]
    [InlineData("missing job")]      // a cell's hero package names a job the list does not hold
    [InlineData("no package")]       // the backup entry's job sells no such package any more
    public void A_paid_package_that_cannot_be_delivered_is_told_as_failed_keeps_its_backup_entry_and_the_tail_still_runs(string fault)
    {
        Outcome(SandboxOutcome.Approve);
        Dm.TouchBlock(true, true);
        var save = _g.StoredSave;
        if (fault == "missing job")
        {
            var rows = HeroPackage(5, PackageProductType.HeroMaster);
            // Only the job index changes. The package number stays 8, which is why both cases end
            // with [8] on the backup list.
            rows[0] = rows[0] with { nGiveValue = 999 };
            Store.BuyPackage(rows);
        }
        else
        {
            // job 5 at five stars: nothing left to sell it as
            Dm.vHeroJobList[5].bIsOpened = true;
            Dm.vHeroJobList[5].nReinforce = 4;
            Dm.vPackageHeroBuyBackupList.Add(8);
            // Bought without a cell, so the report has to turn to the backup list, where job 5 has
            // nothing left for sale.
            Purchaser.BuyProductID(IAP.PACKAGE_HERO_01, "x");
        }
        Report();

        // Job 5 is left out because the second case opened it itself.
        Assert.All(Dm.vHeroJobList.Where(j => j.nIndex != 5), j => Assert.False(j.bIsOpened));
        Assert.Equal([8], Dm.vPackageHeroBuyBackupList);
        Assert.DoesNotContain(TextManager.GetText("Common_CashBuyComplete"), Toasts());
        // A delivered package is announced by a message ending in this text, so none may appear.
        Assert.DoesNotContain(TextPopups(), t => t.EndsWith(TextManager.GetText("Common_Got"), StringComparison.Ordinal));
        Assert.Contains(TextManager.GetText("Popup_StorePurchaseFailedText"), TextPopups());
        Assert.False(Dm.mTouchBlockFlag);
        Assert.False(Dm.misPurchasing);
        Assert.NotEqual(save, _g.StoredSave);
        // A job index of -1, given directly, must be passed over without an error being logged.
        Store.PackageGiveProduct((int)PackageProductType.Hero2, -1);
        Assert.Empty(_g.Errors());
    }

    // give kind, value, what it adds to
    public static TheoryData<PackageProductType, int, string, long> Gives => new()
    {
        { PackageProductType.MagicStone, 50, "cash", 50 },
        { PackageProductType.Gold, 1000, "gold", 1000 },
        { PackageProductType.Gamble2, 2, "best", 2 },
        { PackageProductType.Define3, 4, "define3", 4 },
        { PackageProductType.RepairKit, 100, "repair", 100 },
        { PackageProductType.Hammer5, 2, "hammer5", 2 },
        { PackageProductType.DailyHammer4, 3, "hammer4", 0 },
        { PackageProductType.Rune10, 2, "runes", 2 },
        { PackageProductType.Rune10, 0, "runes", 0 },
        { (PackageProductType)99, 3, "gold", 0 },
    };

    /// <summary>
    /// Calls the giving step with no purchase around it. Rune10 with 2 adds two list entries and
    /// with 0 none, DailyHammer4 leaves the hammer balance as it was, and the undefined kind 99
    /// leaves gold as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gives))]
    public void Each_give_kind_adds_to_its_own_balance(PackageProductType kind, int value, string what, long added)
    {
        // Hides the test clock's Now within this method. It is a function because the same balance
        // is read before and after the gift.
        long Now() => what switch
        {
            "cash" => Dm.sCash,
            "gold" => Dm.sGold,
            "best" => Dm.sGambleBest,
            "define3" => Dm.sGambleDefines[2],
            "repair" => Dm.sAutoRepairTicket,
            "hammer5" => Dm.sReinforceHammer5,
            "runes" => Dm.vRuneItemList.Count,
            _ => Dm.sReinforceHammer4,
        };
        var before = Now();
        Store.PackageGiveProduct((int)kind, value);
        Assert.Equal(before + added, Now());
    }

    [Fact]
    public void A_buff_row_of_30_minutes_adds_1800_seconds_in_each_of_the_five_dungeons()
    {
        // ToList fixes the values at this point; a lazy query would read them again after the gift
        // and compare each time with itself.
        var before = Enumerable.Range(0, 5).Select(d => Dm.vBuffData[(DungeonType)d][BuffType.GoldAcc].longTime).ToList();
        Store.PackageGiveProduct((int)PackageProductType.GoldBuff, 30);
        for (var d = 0; d < 5; d++)
        {
            Assert.Equal(before[d] + 1800, Dm.vBuffData[(DungeonType)d][BuffType.GoldAcc].longTime);
        }
    }

    [Fact]
    public void The_package_list_offers_each_job_its_next_hero_package()
    {
        Dm.vHeroJobList[2].bIsOpened = true;
        Dm.vHeroJobList[2].nReinforce = 1;
        Dm.vHeroJobList[3].bIsOpened = true;
        Dm.vHeroJobList[3].nReinforce = 4;
        Dm.vHeroJobList[25].bIsOpened = true;
        // The jobs are changed before this call, because it builds the list from their state.
        Store.PackageInit();
        // Hero packages are numbered job + 3, so those above 3 begin with job 1. Keying by job
        // index also fails the test if a job is offered two packages.
        var heroes = Store.vPackageDataList.Values.Where(p => p[0].nPackageNumber > 3).Select(p => p[0]).ToDictionary(r => r.nGiveValue);
        var name = TextManager.GetText(Dm.mHeroJobData!.GetData(1).mJobName);
        Assert.Equal(PackageProductType.HeroMaster, heroes[1].nGiveType);
        Assert.Equal(TextManager.Format("PacakgeStore_Hero0_5", name), heroes[1].strComment);
        Assert.Equal(PackageProductType.Hero2, heroes[2].nGiveType);
        Assert.Equal(5, heroes[2].nPackageNumber);
        Assert.False(heroes.ContainsKey(3));   // five stars: nothing more to sell
        Assert.False(heroes.ContainsKey(25));  // a special job once opened
        // Job 24 is offered although its reinforcement is already 4: it is still closed, and that
        // decides here.
        Assert.Equal(PackageProductType.HeroMaster, heroes[24].nGiveType);
        Assert.False(heroes.ContainsKey(0));
    }
}
