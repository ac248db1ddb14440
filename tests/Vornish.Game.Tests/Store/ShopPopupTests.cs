/*
 * Checks the shop popup itself: which panel a tab shows, how labels and badges follow the player's
 * data, and how its lists are filled. Tests prepare the data, open the shop through ShopWorld and
 * read the popup's public fields. Some data is changed while the shop is open, and then the timing
 * matters: certain labels follow at once, others are read after a frame, and the package list is
 * refreshed by choosing its tab again. The last test needs no popup and samples the rune tables
 * directly.
 */
using System.Numerics;
using QMDefine;
using QMStore;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Store;

/// <summary>The shop's frame: its tabs, wallet and badges, the recycled item list, the package list, the hammers and the rune tables.</summary>
public sealed class ShopPopupTests
{
    [Fact]
    public void The_shop_opens_on_its_first_tab_its_labels_follow_the_wallet_and_the_odds_show_in_Korean_only()
    {
        using var w = new ShopWorld(d =>
        {
            d.sCash = 1234;
            d.sGold = 5_000_000;
            // A single define ticket is enough to light the gamble tab's badge, checked below
            // before that tab has been opened.
            d.sGambleDefines[2] = 1;
        });
        var shop = w.OpenShop();
        Assert.Equal(StoreTab.MagicStone, shop.mStoreTab);
        Assert.True(shop.Grade1ToggleObject.Value);
        Assert.Equal((true, false, false), (shop.MagicStonePanel.Object.ActiveSelf, shop.GamblePanel.Object.ActiveSelf, shop.ItemPanel.Object.ActiveSelf));
        Assert.Equal(("5,000,000", "1,234"), (shop.GoldLabel.text, shop.CashLabel.text));
        Assert.Equal(["50", "300", "3,000", "1"], shop.GambleItemLabels.Select(l => l.text));
        Assert.True(shop.GambleNotiSprite.ActiveSelf);
        Assert.False(shop.Probability1.ActiveSelf);

        w.Dm.addCash(66);
        // The wallet label is read after one frame: 1234 + 66 = 1,300.
        w.H.G.Step();
        Assert.Equal("1,300", shop.CashLabel.text);

        // a tap on the gamble tab shows its list alone, with the define ticket held
        w.Tap(ShopWorld.ShopFrame + "GambleTab");
        Assert.Equal(StoreTab.Gamble, shop.mStoreTab);
        Assert.Equal((false, true), (shop.MagicStonePanel.Object.ActiveSelf, shop.GamblePanel.Object.ActiveSelf));
        Assert.True(shop.FreeGambleDefineNotiSprites[2].ActiveSelf);
        Assert.False(shop.FreeGambleDefineNotiSprites[1].ActiveSelf);
        Assert.Equal(ShopWorld.Text("ShopPopup_TicketCountText", "1"), shop.DefineGambleFreeCountLabel[2].text);
        w.CloseAll();

        // Changed while the shop is closed; the next opening decides whether the odds are shown.
        w.Dm.m_eCountryCode = QMCountryCode.KR;
        Assert.True(w.OpenShop().Probability1.ActiveSelf);
    }

    [Fact]
    public void Eight_cells_serve_the_whole_item_list_scrolled_to_its_end_and_back()
    {
        using var w = new ShopWorld();
        var shop = w.OpenShop();
        w.Tap(ShopWorld.ShopFrame + "ItemTab");
        var rows = w.Dm.mItemStoreData!.GetCount();
        // On the shop this field is not the player's inventory size. It holds the row count less
        // six, the value ItemCellIndex has when the list is scrolled to its end.
        Assert.Equal(rows - 6, shop.sItemInventoryValue);
        Assert.Equal(Enumerable.Range(0, 8), shop.vItemCell.Select(c => c.mCellIndex));
        var h = shop.ItemCellSize.Y;

        // Scrolls 40 row heights over 60 frames, two thirds of a row per frame, so cells are
        // recycled in small steps instead of being jumped over.
        for (var i = 0; i < 60; i++)
        {
            shop.ItemScrollView.MoveLocal(new Vector2(0, h * 40 / 60f));
            w.H.G.Step();
        }
        Assert.Equal(rows - 6, shop.ItemCellIndex);
        // Recycling leaves the cells out of row order, so they are sorted before the last eight
        // rows are compared.
        Assert.Equal(Enumerable.Range(rows - 8, 8), shop.vItemCell.Select(c => c.mCellIndex).Order());
        var last = shop.vItemCell.Single(c => c.mCellIndex == rows - 1);
        Assert.Equal(ShopWorld.Text(w.Dm.mItemStoreData.GetData(rows - 1).strTitle), last.mTitleLabel.text);

        for (var i = 0; i < 60; i++)
        {
            shop.ItemScrollView.MoveLocal(new Vector2(0, -h * 40 / 60f));
            w.H.G.Step();
        }
        // The index rests at 2, not 0, when the list is back at the top.
        Assert.Equal(2, shop.ItemCellIndex);
        // No sorting here: back at the top, the cells must also stand in their first order.
        Assert.Equal(Enumerable.Range(0, 8), shop.vItemCell.Select(c => c.mCellIndex));
    }

    [Fact]
    public void The_package_list_holds_the_packages_not_bought_today_and_one_offer_per_hero_job()
    {
        // Three opened jobs: job 1 at reinforcement 3 has one step left, job 2 at 4 is finished,
        // and job 25 is opened without a reinforcement being set.
        using var w = new ShopWorld(d =>
        {
            d.vHeroJobList[1].bIsOpened = true;
            d.vHeroJobList[1].nReinforce = 3;
            d.vHeroJobList[2].bIsOpened = true;
            d.vHeroJobList[2].nReinforce = 4;
            d.vHeroJobList[25].bIsOpened = true;
        });
        // bought today (after the start, whose day change clears the marks)
        foreach (var key in w.Dm.mPackageStoreData!.mData.Keys)
        {
            w.Dm.vPackageBuyInfo[key] = true;
        }
        var shop = w.OpenShop(package: true);
        Assert.Equal(StoreTab.Package, shop.mStoreTab);
        Assert.True(shop.PackageTogleObject.Value);
        // every table package bought today, but hero offers on sale: no "next day" line behind them
        Assert.False(shop.NextDayLabelObject.ActiveSelf);
        // Single also checks that each offer left on sale consists of one product.
        var offers = shop.vPackageDataList.Values.Select(l => l.Single()).ToList();
        // A hero offer's package number is the job's index plus 3, so job 1 has number 4.
        var job1 = offers.Single(p => p.nPackageNumber == 1 + 3);
        // An opened job at reinforcement 3 is offered the product for the next step, 4.
        Assert.Equal((PackageProductType.Hero4, "PacakgeStore_HeroTitle"), (job1.nGiveType, job1.strTitle));
        Assert.Equal(shop.GetHeroPackageComment(4, ShopWorld.Text(w.Dm.mHeroJobData!.GetData(1).mJobName)), job1.strComment);
        Assert.DoesNotContain(offers, p => p.nPackageNumber == 2 + 3 || p.nPackageNumber == 25 + 3);
        // closed jobs: a master package each; from job 24 (made at reinforcement 4) only that one
        Assert.All(offers.Where(p => p.nPackageNumber != 4), p => Assert.Equal(PackageProductType.HeroMaster, p.nGiveType));
        // Three fewer offers than jobs; jobs 2 and 25, ruled out above, account for two of them.
        Assert.Equal(w.Dm.vHeroJobList.Count - 3, offers.Count);
        // Level 5 has no comment and yields an empty string instead of failing.
        Assert.Equal("", shop.GetHeroPackageComment(5, "x"));

        w.Tap(ShopWorld.ShopFrame + "GambleTab");
        Assert.False(shop.NextDayLabelObject.ActiveSelf);

        // left on the package tab and opened again on the first one: the line stays with its tab
        w.Tap(ShopWorld.ShopFrame + "PackageTab");
        w.CloseAll();
        shop = w.OpenShop();
        Assert.Equal(StoreTab.MagicStone, shop.mStoreTab);
        Assert.False(shop.NextDayLabelObject.ActiveSelf);
    }

    [Fact]
    public void The_package_tab_says_all_is_bought_only_when_no_package_is_left_on_sale()
    {
        using var w = new ShopWorld();
        foreach (var key in w.Dm.mPackageStoreData!.mData.Keys)
        {
            w.Dm.vPackageBuyInfo[key] = true;
        }
        var shop = w.OpenShop();
        w.Tap(ShopWorld.ShopFrame + "PackageTab");
        // the starter packs are gone for today, the hero-job packages are still for sale
        Assert.Equal(StoreTab.Package, shop.mStoreTab);
        Assert.NotEmpty(shop.vPackageDataList);
        Assert.True(shop.vPackageCell[0].Object.ActiveSelf);
        Assert.False(shop.NextDayLabelObject.ActiveSelf);

        // every job opened at its top: nothing left on sale, the line shows
        foreach (var job in w.Dm.vHeroJobList)
        {
            (job.bIsOpened, job.nReinforce) = (true, 4);
        }
        // The jobs were changed behind the open shop, so leaving the tab and returning makes it
        // work out the offers again.
        w.Tap(ShopWorld.ShopFrame + "MagicStoneTab");
        w.Tap(ShopWorld.ShopFrame + "PackageTab");
        Assert.Empty(shop.vPackageDataList);
        Assert.True(shop.NextDayLabelObject.ActiveSelf);
    }

    [Fact]
    public void A_hammer_ticket_becomes_its_hammer_item_and_the_shop_closes_with_the_town_badges_worked_out()
    {
        // One three-star and one six-star ticket, and no five-star one.
        using var w = new ShopWorld(d => (d.sReinforceHammer3, d.sReinforceHammer6) = (1, 1));
        var shop = w.OpenShop();
        // the second tap on the three-star ticket has none left, as has the five-star one
        foreach (var hammer in new[] { "Hammer3", "Hammer3", "Hammer6", "Hammer5" })
        {
            w.TapGamble("Hammer", hammer);
        }
        // Four taps give two items, in the order of the taps: 1958 for the three-star hammer and
        // 1961 for the six-star one. The taps without a ticket add nothing.
        Assert.Equal([1958, 1961], w.Dm.vItemList.Select(u => u.ItemInfoIndex));
        Assert.Equal((0, 0, 0), (w.Dm.sReinforceHammer3, w.Dm.sReinforceHammer5, w.Dm.sReinforceHammer6));
        Assert.Contains(ShopWorld.Text("ReinforceHammerToastText", 6), w.Toasts());
        // The hammer arrays start at three stars, so index 2 is the five-star hammer.
        Assert.Equal(ShopWorld.Text("ShopPopup_ReinforceHammerCommentText", 5), shop.mHammerCommentLabels[2].text);

        // Changed while the shop is open; the town's badge is checked after the close button has
        // been used.
        w.Dm.sGambleBest = 1;
        w.F.Tap(shop.CloseButton.Object);
        w.Settle();
        Assert.True(w.Gm.MainTabNotiSprites[9]!.ActiveSelf);
        Assert.Null(w.Open<ShopPopup>(PopupType.ShopPopup));
    }

    [Fact]
    public void The_gamble_tab_follows_the_tickets_hammers_and_powder_whoever_changes_them()
    {
        using var w = new ShopWorld();
        var shop = w.OpenShop();
        Assert.False(shop.GambleNotiSprite.ActiveSelf);

        // The goods come from the store and the player's data, not from a tap in the shop. No
        // frame is stepped before the checks, so the open popup has to follow each change
        // immediately.
        w.Dm.Store.GivePackageGoods(QMDefine.PackageProductType.Hammer5, 2);
        w.Dm.Store.GivePackageGoods(QMDefine.PackageProductType.Define4, 3);
        w.Dm.Store.GivePackageGoods(QMDefine.PackageProductType.BestRune, 1);
        w.Dm.addMagicPowderPoint(7);

        Assert.True(shop.mHammerNotiSprites[2].ActiveSelf);
        Assert.EndsWith("2", shop.mHammerCountLabels[2].text);
        Assert.True(shop.FreeGambleDefineNotiSprites[3].ActiveSelf);
        Assert.EndsWith("3", shop.DefineGambleFreeCountLabel[3].text);
        // A held rune draw swaps the buy button for the free one.
        Assert.Equal((true, false), (shop.mRuneFreeButtons[1].ActiveSelf, shop.mRuneBuyButtons[1].ActiveSelf));
        Assert.True(shop.GambleNotiSprite.ActiveSelf);
        Assert.Contains("7", shop.mKeepCountLabel.text);
    }

    [Fact]
    public void Choosing_a_legend_forge_entry_opens_its_item_popup()
    {
        using var w = new ShopWorld();
        var shop = w.OpenShop();
        // SelectItem receives a scene object and finds the forge entry on it, so a bare object
        // with this component is enough. Its index must reach the popup.
        var entry = w.H.G.World.CreateObject("Entry").AddComponent<Vornish.Game.Equipment.LegendForgeObject>();
        entry.mObjectIndex = 2;
        shop.SelectItem(entry.Object);
        w.Settle();
        Assert.Equal(2, w.Open<Vornish.Game.Equipment.LegendForgeItemPopup>(PopupType.LegendForgeItemPopup)?.mObjectIndex);
    }

    [Fact]
    public void Rune_levels_come_from_each_table_s_range()
    {
        using var w = new ShopWorld();
        var seen = new Dictionary<RuneGambleTable, HashSet<int>>();
        foreach (var table in Enum.GetValues<RuneGambleTable>())
        {
            // The levels are random, so 3000 draws per table are gathered in a set. The checks
            // below then require each level of the range to turn up and no other.
            seen[table] = [.. Enumerable.Range(0, 3000).Select(_ => w.Dm.RuneGambleLevel(table))];
        }
        Assert.Equal(Enumerable.Range(0, 5), seen[RuneGambleTable.Normal].Order());
        // The second argument is a count, not an end: the best table gives levels 5 to 14, the
        // normal one 0 to 4 and the powder one 0 to 2.
        Assert.Equal(Enumerable.Range(5, 10), seen[RuneGambleTable.Best].Order());
        Assert.Equal(Enumerable.Range(0, 3), seen[RuneGambleTable.Powder].Order());
    }
}
