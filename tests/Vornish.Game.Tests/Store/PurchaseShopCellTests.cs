/*
 * Plays the shop screens with a simulated finger and the sandbox store's dialog. OpenStoneShop and
 * OpenPackages bring a shop up by taps; a buy button then starts a purchase, Dialog finds the
 * store's question, and its BuyButton or CancelButton decides the outcome. Frames are stepped
 * between taps and checks so that the dialog, the store's report and the labels can follow. The
 * world and the finger are shared within one test only, as xUnit creates the class anew for each
 * case.
 */
using QMData;
using QMDefine;
using QMPopup;
using QMStore;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Tests.Town;
using Vornish.Services.Store;
using static Vornish.Game.Tests.Store.AttendTestClock;
using IAP = QMStore.Purchaser.IAPProduct;

namespace Vornish.Game.Tests.Store;

/// <summary>The magic-stone shop and its cells, the package cells, the wallet overview and the event banner.</summary>
public sealed class PurchaseShopCellTests : IDisposable
{
    /// <summary>
    /// Seven digits of gold make the labels show their grouping, 1,234,567.
    /// </summary>
    private readonly GameWorld _g = Player(dm =>
    {
        dm.vPackageHeroBuyBackupList.Clear();
        dm.sGold = 1_234_567;
    });

    public void Dispose() => _g.Dispose();

    private DataManager Dm => _g.Dm;

    private SandboxStore Sandbox => SandboxStore.For(_g.World);

    /// <summary>
    /// Looked up at each use, so it turns null again once the dialog has been answered.
    /// </summary>
    private SandboxPurchaseScreen? Dialog => SandboxPurchaseScreen.Showing(_g.World);

    private static MagicStoneShopPopup? Shop() => PopupManager.instance.GetPopup<MagicStoneShopPopup>(PopupType.MagicStoneShopPopup);

    private Finger? _finger;

    /// <summary>
    /// Made at first use and then kept, so that a test's taps come from one pointer.
    /// </summary>
    private Finger F => _finger ??= new Finger(_g.World, () => _g.Step());

    /// <summary>The magic-stone shop as a shortage's question leads to it: its yes tapped.</summary>
    private MagicStoneShopPopup OpenStoneShop()
    {
        F.TapYes(SelectPopup.ShowMagicStoneLack()!);
        return Shop()!;
    }

    /// <summary>The shop's package tab, opened by the HUD's shop button and the tab.</summary>
    private ShopPopup OpenPackages()
    {
        F.Tap("UI Root/GameRoot/HudPanel/ShopTab");
        // A second of running after each tap gives the shop, and then its tab, time to come up
        // before the next step.
        _g.Run(1);
        F.Tap(ShopWorld.ShopFrame + "PackageTab");
        _g.Run(1);
        return PopupManager.instance.GetPopup<ShopPopup>(PopupType.ShopPopup)!;
    }

    /// <summary>
    /// Cells are reused from a pool, so a row is found by its number together with being visible.
    /// Single fails if no cell or more than one claims the row.
    /// </summary>
    private static PackageCell PackageAt(ShopPopup shop, int row) => (PackageCell)shop.vPackageCell.Single(c => c.Row == row && c.Object.ActiveInHierarchy).Cell;

    [Fact]
    public void The_shortage_leads_to_the_magic_stone_shop_whose_event_offers_hide_once_bought_today()
    {
        // Marked as bought before the shop opens, so cells[0] is hidden from the start, while
        // cells[1] goes later through a purchase.
        Dm.vMagicStoneBuyCountList[0] = 1;
        var shop = OpenStoneShop();
        _g.Step();
        var cells = shop.vMagicStoneCell;
        Assert.False(cells[0].Object.ActiveSelf);
        // A hidden offer is also moved to the backup parent, so the visible list no longer holds
        // it.
        Assert.Same(shop.BackupMagicStoneCellParent, cells[0].Object.Parent);
        Assert.True(cells[1].Object.ActiveSelf);
        Assert.Equal(Purchaser.GetPrice(IAP.GEM_03), cells[4].mCostLabel!.text);
        // Fixes the text itself, since the line above would pass with whatever GetPrice returns.
        Assert.Equal("$9.99", cells[4].mCostLabel!.text);
        Assert.Equal("1,234,567", shop.GoldLabel!.text);

        // the video cell sells nothing: it offers no buy button
        Assert.False(cells[MagicStoneCell.VideoCell].mBuyButtonObject!.ActiveSelf);
        Assert.False(F.CanTap(cells[MagicStoneCell.VideoCell].mBuyButtonObject!));
        Assert.True(cells[MagicStoneCell.VideoCell].mWatchAdButtonObject!.ActiveSelf);

        // the second event offer bought while the shop is open goes at once
        var cash = Dm.sCash;
        F.Tap(cells[1].mBuyButtonObject!);
        _g.Step();
        Assert.Equal(IAP.GEM_EVENT_02, (IAP)Dialog!.Product);
        F.Tap(Dialog.Object.FindDescendant("BuyButton")!);
        _g.Step();
        Assert.Equal(cash + 1000, Dm.sCash);
        Assert.False(cells[1].Object.ActiveSelf);
        Assert.True(cells[2].Object.ActiveSelf);
        // The label follows the balance, so it gets one more frame before it is read.
        _g.Step();
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:#,##0}", Dm.sCash), shop.CashLabel!.text);
    }

    [Fact]
    public void A_quick_double_click_on_a_buy_button_leaves_the_store_s_dialog_to_the_player()
    {
        // the dialog opens under the pointer at the first click; the second must not answer it
        // where one of its buttons stands over the cell's (bought, or cancelled, unseen)
        OpenStoneShop();
        var finger = F;
        for (var i = 0; i < 20; i++)
        {
            _g.Step();
        }
        // Hidden buttons and those the finger cannot reach are left out, as a tap there would open
        // no dialog.
        var cells = Shop()!.vMagicStoneCell.Where(c => c.mBuyButtonObject is { ActiveInHierarchy: true } b && finger.CanTap(b)).ToList();
        // Without this the loop could pass on an empty list and check nothing.
        Assert.True(cells.Count >= 3, $"{cells.Count} buy buttons in reach");
        var cash = Dm.sCash;
        foreach (var cell in cells)
        {
            finger.DoubleTap(cell.mBuyButtonObject!);
            _g.Step();
            Assert.NotNull(Dialog);
            Assert.Equal(cash, Dm.sCash);
            // The one entry is the shop: the store's dialog is not on this list, and a message
            // here would mean the second click had answered it.
            Assert.Single(PopupManager.instance.PopupList);
            finger.Back();
            _g.Step();
            Assert.Null(Dialog);
            // the cancellation's message
            while (PopupManager.instance.PopupList[^1] is TextPopup)
            {
                // Back puts away the message on top, and thirty frames let it leave the list
                // before the last entry is looked at again.
                finger.Back();
                for (var i = 0; i < 30; i++)
                {
                    _g.Step();
                }
            }
        }
        Assert.Equal(cash, Dm.sCash);
        Assert.False(Dm.misPurchasing);
    }

    [Fact]
    public void Stones_bought_past_the_most_the_balance_holds_stop_there_instead_of_turning_negative()
    {
        // Brings the balance to int.MaxValue - 500, whatever it was. The 1000 stones bought next
        // would go 500 past the limit, so it has to end at 2,147,483,647.
        Dm.addCash(int.MaxValue - 500 - Dm.sCash);
        // Read after the top-up, so that only the purchase is measured: this total rises by the
        // full 1000 although the balance gains just 500.
        var got = Dm.sGetTotalMagicStone;
        OpenStoneShop();
        _g.Step();
        F.Tap(Shop()!.vMagicStoneCell[1].mBuyButtonObject!);
        F.Tap(Dialog!.Object.FindDescendant("BuyButton")!);
        _g.Step(3);
        Assert.Equal((int.MaxValue, got + 1000), (Dm.sCash, Dm.sGetTotalMagicStone));
        Assert.Equal("2,147,483,647", Shop()!.CashLabel!.text);
        Assert.Equal("2,147,483,647", _g.Gm.CashLabel.Label!.text);
    }

    [Theory]
    [InlineData(QMAds.QMRewardAdResultType.Finished, 1, "GetMagicPowderText")]
    [InlineData(QMAds.QMRewardAdResultType.Skipped, 0, "GetFailedMagicPowderText")]
    [InlineData(QMAds.QMRewardAdResultType.Failed, 0, "GetFailedMagicPowderText")]
    [InlineData(QMAds.QMRewardAdResultType.None, 0, "GetFailedMagicPowderText")]
    public void Only_a_video_watched_to_the_end_gives_a_magic_powder(QMAds.QMRewardAdResultType result, int powder, string text)
    {
        Dm.sMagicPowderPoint = 4;
        var video = OpenStoneShop().vMagicStoneCell[MagicStoneCell.VideoCell];
        _g.Run(1, 1f / 60);
        // The result is handed in directly, with no video played. From 4, Finished leads to 5; the
        // other three leave 4 and show the failure text.
        video.OnAdsShowResultCallBack(result);
        Assert.Equal(4 + powder, Dm.sMagicPowderPoint);
        Assert.Contains(QMTextLanguage.TextManager.Format(text, 1), Equipment.WeaponDataWorld.TextPopups());
        Assert.Contains((4 + powder).ToString(System.Globalization.CultureInfo.InvariantCulture), video.mKeepCountLabel!.text);
    }

    [Fact]
    public void A_beginner_package_cell_lists_its_rows_and_hands_its_product_over_without_a_backup_entry()
    {
        var cell = PackageAt(OpenPackages(), 0);
        // Two line breaks separate three rows, one for each gift.
        Assert.Equal(2, cell.mCommentLabel!.text.Count(c => c == '\n'));
        Assert.Equal("ui_store_69", cell.mProductBack!.SpriteName);
        Assert.Equal(Purchaser.GetPrice(IAP.PACKAGE_BEGINNER_01), cell.mPaymentLabel!.text);

        F.Tap(cell.Object.FindDescendant("BuyButton")!);
        // Input is blocked by the tap itself, before the next frame, and the cancellation below
        // has to release it.
        Assert.True(Dm.mTouchBlockFlag);
        _g.Step();
        Assert.Equal(IAP.PACKAGE_BEGINNER_01, (IAP)Dialog!.Product);
        Assert.Empty(Dm.vPackageHeroBuyBackupList);
        F.Tap(Dialog.Object.FindDescendant("CancelButton")!);
        _g.Step();
        Assert.False(Dm.mTouchBlockFlag);
        Assert.False(Dm.vPackageBuyInfo[0]);
    }

    [Fact]
    public void A_hero_package_cell_is_sold_as_its_give_kind_less_17_and_noted_on_the_backup_list_first()
    {
        // the one package on sale: job 5's, opened at its second stage (the table's packages bought today, every other job at its top)
        foreach (var k in Dm.vPackageBuyInfo.Keys.ToList())
        {
            Dm.vPackageBuyInfo[k] = true;
        }
        // Job 0 is passed over; it puts no package on sale, as the single entry found below
        // confirms.
        for (var j = 1; j < Dm.vHeroJobList.Count; j++)
        {
            (Dm.vHeroJobList[j].bIsOpened, Dm.vHeroJobList[j].nReinforce) = (true, j == 5 ? 1 : 4);
        }
        var shop = OpenPackages();
        // The inner Single demands one package on sale, the outer one a single row in it. Its
        // number is 5 + 3 = 8.
        var row = Assert.Single(Assert.Single(shop.vPackageDataList.Values));
        Assert.Equal((8, PackageProductType.Hero2, 5), (row.nPackageNumber, row.nGiveType, row.nGiveValue));
        var cell = PackageAt(shop, 0);
        Assert.False(cell.mCommentLabel!.Object.ActiveSelf);
        Assert.True(cell.mHeroSprite!.Object.ActiveSelf);
        Assert.Equal("ui_store_4", cell.mProductBack!.SpriteName);
        // the pool's other cells, at empty positions, are not shown to buy anything
        Assert.Single(shop.vPackageCell, c => c.Object.ActiveInHierarchy);
        F.Tap(cell.Object.FindDescendant("BuyButton")!);
        // Read before the next frame, because the entry has to be there before the store can
        // answer.
        Assert.Equal([8], Dm.vPackageHeroBuyBackupList);
        _g.Step();
        // Kind Hero2 goes out as PACKAGE_HERO_03: the product follows from the kind's number, not
        // from its name.
        Assert.Equal(IAP.PACKAGE_HERO_03, (IAP)Dialog!.Product);
    }

    /// <summary>
    /// The name comes from the job data alone, with no shop opened; one case is a special job, the
    /// other an ordinary one.
    /// </summary>
    [Theory]
    [InlineData(25, 2, "118")]
    [InlineData(5, 3, "35")]
    public void A_hero_package_shows_its_jobs_portrait(int job, int sprite, string name) =>
        Assert.Equal(name, PackageCell.HeroSpriteName(new HeroJobLocalData { mIndex = job, nHeroSpriteIndex = sprite }));

    [Fact]
    public void The_wallet_shows_every_balance_and_follows_it_while_open()
    {
        Dm.sMagicPowderPoint = 0;
        F.Tap(_g.Gm.Object.FindDescendant("MoneyPopupButton")!);
        var popup = PopupManager.instance.GetPopup<MoneyStorePopup>(PopupType.MoneyStorePopup)!;
        Assert.Equal("1,234,567", popup.mGoldLabel!.text);
        Assert.Equal("0", popup.mMagicPowderLabel!.text);
        // The stone labels are an array, with Neutral at index 6.
        Assert.Equal(Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Neutral).ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture),
            popup.mAttributeStone[6]!.text);
        Dm.addGold(1000);
        Dm.addMagicPowderPoint(2);
        // One frame is enough for the open popup to take over both new balances: 1,234,567 + 1,000
        // = 1,235,567.
        _g.Step();
        Assert.Equal("1,235,567", popup.mGoldLabel.text);
        Assert.Equal("2", popup.mMagicPowderLabel.text);
    }

    [Fact]
    public void The_event_banner_sells_its_product_and_its_other_button_leaves_for_the_shop()
    {
        var banner = PopupManager.Open<EventBannerPopup>(PopupType.EventBannerPopup)!;
        // The product number given here decides the price and the name shown. Titles count from 0,
        // so the second beginner package has PackageTitle_1.
        banner.Setting((int)IAP.PACKAGE_BEGINNER_02);
        Assert.Equal(Purchaser.GetPrice(IAP.PACKAGE_BEGINNER_02), banner.PriceLabel!.text);
        Assert.Equal(QMTextLanguage.TextManager.GetText("PackageTitle_1"), banner.PackageNameLabel!.text);
        F.Tap(banner.Object.FindDescendant("BuyButton")!);
        _g.Step();
        Assert.Equal(IAP.PACKAGE_BEGINNER_02, (IAP)Dialog!.Product);
        F.Tap(Dialog.Object.FindDescendant("CancelButton")!);
        _g.Step();
        // the cancellation's message is put away first
        Assert.IsType<TextPopup>(PopupManager.instance.PopupList[^1]);
        F.Back();
        _g.Run(1, 1f / 60);
        F.Tap(banner.OtherProductButton!.Object);
        // Right after the tap the banner may be closing or already hidden, and either will do; a
        // second later it must no longer count as opened.
        Assert.True(banner.IsClosing || !banner.Object.ActiveInHierarchy, "closing");
        _g.Run(1, 1f / 60);
        Assert.False(PopupManager.instance.IsOpened(PopupType.EventBannerPopup));
        Assert.Empty(_g.Errors());
    }
}
