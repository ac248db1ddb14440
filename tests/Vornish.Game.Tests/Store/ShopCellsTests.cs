/*
 * Exercises the shop popup in a ShopWorld, by taps, by moving the scroll view or by calling its
 * video callback, and compares the cells with the player's data. Magic-stone cells keep their
 * index in vMagicStoneCell even when an offer is out of the grid. Package cells are a small pool
 * whose Row changes with scrolling, so those tests look a cell up by Row and not by position. Data
 * set before the shop opens decides its first list; later changes are checked after a tab switch
 * or after frames have run.
 */
using System.Numerics;
using QMDefine;
using QMStore;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Tests.Store;

/// <summary>The magic-stone and package tabs' cells, the store's cells found by their names, and the shop's powder video.</summary>
public sealed class ShopCellsTests
{
    /// <summary>
    /// Names come in the grid's own order, so comparing them checks the order as well as which
    /// cells are present.
    /// </summary>
    private static List<string> Listed(Grid grid) => [.. grid.GetChildList().Select(o => o.Name)];

    [Fact]
    public void An_event_offer_bought_today_waits_outside_the_list_until_the_daily_reset_clears_its_mark()
    {
        using var w = new ShopWorld();
        w.Dm.vMagicStoneBuyCountList[0] = 1;
        w.Dm.vMagicStoneBuyCountList[1] = 1;
        var shop = w.OpenShop();
        // Range(2, 5) yields 2 to 6: of the seven cells, the two marked as bought are missing.
        Assert.Equal([.. Enumerable.Range(2, 5).Select(k => "MagicStoneCell" + k)], Listed(shop.MagicStoneGrid));
        var first = shop.vMagicStoneCell[2].Object;
        Assert.Equal(shop.MagicStoneGrid.Object, first.Parent);
        // The remaining cells close up: cell 2 takes the top place at height 0, with no gap left
        // for cells 0 and 1.
        Assert.Equal(0, first.LocalPosition.Y, 1);
        Assert.False(shop.vMagicStoneCell[0].Object.ActiveInHierarchy);
        var row2 = w.Dm.mMagicStoneStoreData!.GetData(2);
        Assert.Equal(2, shop.vMagicStoneCell[2].Row);
        Assert.Equal(ShopWorld.Text(row2.strTitle), first.FindDescendant("TitleLabel")!.GetComponent<QMLabel>()!.text);

        // the next day only the second one is bought: the first one is back at the top, in its place
        w.Dm.vMagicStoneBuyCountList[0] = 0;
        // The mark was changed by hand, so the tab is left and entered again before the list is
        // read.
        w.Tap(ShopWorld.ShopFrame + "GambleTab");
        w.Tap(ShopWorld.ShopFrame + "MagicStoneTab");
        Assert.Equal(["MagicStoneCell0", .. Enumerable.Range(2, 5).Select(k => "MagicStoneCell" + k)], Listed(shop.MagicStoneGrid));
        Assert.Equal(0, shop.vMagicStoneCell[0].Object.LocalPosition.Y, 1);
        Assert.True(shop.vMagicStoneCell[0].Object.ActiveInHierarchy);
    }

    [Fact]
    public void An_event_offer_bought_today_comes_back_at_midnight_in_the_open_shop()
    {
        using var w = new ShopWorld();
        // Two seconds before midnight, so the three-second run below ends one second into the new
        // day.
        AttendTestClock.SetClock(AttendTestClock.Now.Date.AddDays(1).AddSeconds(-2));
        w.Dm.vMagicStoneBuyCountList[0] = 1;
        var shop = w.OpenShop();
        Assert.Equal([.. Enumerable.Range(1, 6).Select(k => "MagicStoneCell" + k)], Listed(shop.MagicStoneGrid));

        w.H.G.Run(3, 0.1f);
        Assert.Equal(0, w.Dm.vMagicStoneBuyCountList[0]);
        Assert.Equal([.. Enumerable.Range(0, 7).Select(k => "MagicStoneCell" + k)], Listed(shop.MagicStoneGrid));
        Assert.True(shop.vMagicStoneCell[0].Object.ActiveInHierarchy);
        Assert.Equal(0, shop.vMagicStoneCell[0].Object.LocalPosition.Y, 1);

        // the magic-stone shop that a shortage opens, the next night
        AttendTestClock.SetClock(AttendTestClock.Now.Date.AddDays(2).AddSeconds(-2));
        w.Dm.vMagicStoneBuyCountList[1] = 1;
        w.Dm.MagicStoneLackGotoShop();
        w.H.Settle();
        var stones = w.Open<QMPopup.MagicStoneShopPopup>(PopupType.MagicStoneShopPopup)!;
        // This popup has cells of its own, so the hidden offer and its return are checked here
        // separately from the shop's tab.
        Assert.False(stones.vMagicStoneCell[1].Object.ActiveSelf);
        w.H.G.Run(3, 0.1f);
        Assert.True(stones.vMagicStoneCell[1].Object.ActiveInHierarchy);
        Assert.Equal(stones.MagicStoneGrid!.Object, stones.vMagicStoneCell[1].Object.Parent);
    }

    [Fact]
    public void Six_cells_serve_the_whole_package_list_scrolled_to_its_end_and_back()
    {
        using var w = new ShopWorld();
        var shop = w.OpenShop(package: true);
        var count = shop.vPackageDataList.Count;
        Assert.True(count > ShopPopup.PackageCellCount, "the test needs a list longer than the pool");
        // The index runs two rows ahead of the first row shown. With 20 packages the end is index
        // 16 with rows 14 to 19; at the top, index 2 goes with rows 0 to 5.
        Assert.Equal(count - 4, shop.sPackageInventoryValue);
        // Sorted, because a reused cell keeps its place in the pool while its row changes.
        List<int> Shown() => [.. shop.vPackageCell.Select(c => c.Row).Order()];
        Assert.Equal(Enumerable.Range(0, 6), Shown());

        var h = shop.PackageCellSize.Y;
        // Sixty moves add up to the height of the whole list, enough to reach the end. A frame
        // follows each move so the cells can be given their new rows on the way.
        for (var i = 0; i < 60; i++)
        {
            shop.PackageScrollView.MoveLocal(new Vector2(0, h * count / 60f));
            w.H.G.Step();
        }
        Assert.Equal(count - 4, shop.PackageCellIndex);
        Assert.Equal(Enumerable.Range(count - 6, 6), Shown());

        for (var i = 0; i < 60; i++)
        {
            shop.PackageScrollView.MoveLocal(new Vector2(0, -h * count / 60f));
            w.H.G.Step();
        }
        Assert.Equal(2, shop.PackageCellIndex);
        Assert.Equal(Enumerable.Range(0, 6), Shown());
    }

    [Fact]
    public void A_hero_package_shows_its_job_abilities_as_whole_numbers_all_down_the_list()
    {
        using var w = new ShopWorld();
        var shop = w.OpenShop(package: true);
        var seen = new HashSet<string>();
        // Scrolling overwrites the labels of reused cells, so the texts are gathered after each
        // move. Hidden labels are passed over, as they are not what the player sees.
        void Collect()
        {
            foreach (var c in shop.vPackageCell.Where(c => c.Object.ActiveInHierarchy))
            {
                if (((PackageCell)c.Cell).mHeroPackageLabel2 is { } l && l.Object.ActiveSelf)
                {
                    seen.Add(l.text);
                }
            }
        }
        Collect();
        var h = shop.PackageCellSize.Y;
        var count = shop.vPackageDataList.Count;
        for (var i = 0; i < 60; i++)
        {
            shop.PackageScrollView.MoveLocal(new Vector2(0, h * count / 60f));
            w.H.G.Step();
            Collect();
        }
        // the table holds thousandths: 60000 shows as 60, never as 60.000004
        Assert.Contains(ShopWorld.Text("JobAbilityComment_10", 60) + "\n" + ShopWorld.Text("JobAbilityComment_2", 10), seen);
        // Matches four or more digits after a point, so 60.000004 is caught while 12.5 would pass.
        Assert.DoesNotContain(seen, t => System.Text.RegularExpressions.Regex.IsMatch(t, @"\d\.\d{4,}"));
    }

    [Fact]
    public void A_hero_package_for_a_job_at_two_stars_promises_the_top_reinforcement_it_delivers()
    {
        const int job = 5;
        using var w = new ShopWorld();
        // nothing on sale before the package of job 5, opened at stage 2
        var d = w.Dm;
        // Every package is marked as bought, which leaves the jobs' reinforcement to decide what
        // is on offer. The keys are copied first because the loop writes to the same dictionary.
        foreach (var k in d.vPackageBuyInfo.Keys.ToList())
        {
            d.vPackageBuyInfo[k] = true;
        }
        for (var j = 1; j < d.vHeroJobList.Count; j++)
        {
            d.vHeroJobList[j].bIsOpened = true;
            // The stored value is one below the stage in the text: 1 reads as stage 2. The other
            // jobs get 4, the same value job 5 must hold after the purchase, so none of them comes
            // before it in the list.
            d.vHeroJobList[j].nReinforce = j == job ? 1 : 4;
        }
        var g = w.H.G;
        var finger = new Finger(g.World, () => g.Step(0.05f));
        finger.Tap("UI Root/GameRoot/HudPanel/ShopTab");
        w.Settle();
        finger.Tap(ShopWorld.ShopFrame + "PackageTab");
        w.Settle();
        var shop = ShopWorld.Pm.GetPopup<ShopPopup>(PopupType.ShopPopup)!;
        // Package numbers for jobs are offset by three, so job 5 is package 8.
        Assert.Equal(job + 3, shop.vPackageDataList[0][0].nPackageNumber);
        var first = shop.vPackageCell.Single(c => c.Row == 0);
        var cell = first.Object;
        var name = ShopWorld.Text(w.Dm.mHeroJobData!.GetData(job).mJobName);
        var promise = ((PackageCell)first.Cell).mHeroPackageLabel1!.text;
        Assert.Equal($"Reinforces the {name} job from stage 2 to its highest reinforcement.", promise);

        finger.Tap(cell.FindDescendant("BuyButton")!);
        w.Settle();
        // The shop's own button only brings up the purchase screen; the goods are checked after
        // this second confirmation.
        finger.Tap(Vornish.Services.Store.SandboxPurchaseScreen.Showing(g.World)!.Object.FindDescendant("BuyButton")!);
        w.Settle();
        Assert.True(w.Dm.vHeroJobList[job].bIsOpened);
        // One purchase goes from 1 straight to 4, not up by a single stage.
        Assert.Equal(4, w.Dm.vHeroJobList[job].nReinforce);
    }

    [Fact]
    public void The_magic_stone_and_package_tabs_hold_the_stores_own_cells()
    {
        using var w = new ShopWorld();
        var shop = w.OpenShop();
        // IsType demands the exact class. The fixture cells of the same names sit in a namespace
        // not imported here, so they cannot be the ones meant.
        Assert.All(shop.vMagicStoneCell, c => Assert.IsType<MagicStoneCell>(c.Cell));
        Assert.All(shop.vPackageCell, c => Assert.IsType<PackageCell>(c.Cell));
    }

    [Theory]
    [InlineData(QMAds.QMRewardAdResultType.Finished, 1, "GetMagicPowderText")]
    [InlineData(QMAds.QMRewardAdResultType.Skipped, 0, "GetFailedMagicPowderText")]
    [InlineData(QMAds.QMRewardAdResultType.Failed, 0, "GetFailedMagicPowderText")]
    public void Only_a_finished_video_gives_a_magic_powder(QMAds.QMRewardAdResultType result, int powder, string textKey)
    {
        using var w = new ShopWorld();
        var shop = w.OpenShop();
        // The result is handed straight to the callback, so no video has to play. The kept-powder
        // label must agree with the player's data in the failing cases too, where it reads 0.
        shop.OnAdsShowResultCallBack(result);
        w.Settle();
        Assert.Equal(powder, w.Dm.sMagicPowderPoint);
        Assert.Contains(ShopWorld.Text(textKey, 1), ShopWorld.TextBoxes());
        Assert.Equal(ShopWorld.Text("ShopPopup_KeepPowderText", powder.ToString(System.Globalization.CultureInfo.InvariantCulture)), shop.mKeepCountLabel.text);
    }
}
