using System.Numerics;
using QMDefine;
using QMStore;
using Vornish.Engine;

namespace Vornish.Game.Tests.Store;

/// <summary>The magic-stone and package tabs' cells, the store's cells found by their mark, and the shop's powder video.</summary>
public sealed class ShopCellsTests
{
    private static List<string> Listed(Grid grid) => [.. grid.GetChildList().Select(o => o.Name)];

    [Fact]
    public void An_event_offer_bought_today_waits_outside_the_list_until_the_daily_reset_clears_its_mark()
    {
        using var w = new ShopWorld();
        w.Dm.vMagicStoneBuyCountList[0] = 1;
        w.Dm.vMagicStoneBuyCountList[1] = 1;
        var shop = w.OpenShop();
        Assert.Equal([.. Enumerable.Range(2, 5).Select(k => "MagicStoneCell" + k)], Listed(shop.MagicStoneGrid));
        var first = shop.vMagicStoneCell[2].Object;
        Assert.Equal(shop.MagicStoneGrid.Object, first.Parent);
        Assert.Equal(0, first.LocalPosition.Y, 1);
        Assert.False(shop.vMagicStoneCell[0].Object.ActiveInHierarchy);
        var row2 = w.Dm.mMagicStoneStoreData!.GetData(2);
        Assert.Equal(ShopWorld.Text(row2.strTitle), ((ShopPlainCell)shop.vMagicStoneCell[2]).mTitleLabel.text);

        // the next day only the second one is bought: the first one is back at the top, in its place
        w.Dm.vMagicStoneBuyCountList[0] = 0;
        shop.ClickMagicStone();
        Assert.Equal(["MagicStoneCell0", .. Enumerable.Range(2, 5).Select(k => "MagicStoneCell" + k)], Listed(shop.MagicStoneGrid));
        Assert.Equal(0, shop.vMagicStoneCell[0].Object.LocalPosition.Y, 1);
        Assert.True(shop.vMagicStoneCell[0].Object.ActiveInHierarchy);
    }

    [Fact]
    public void Six_cells_serve_the_whole_package_list_scrolled_to_its_end_and_back()
    {
        using var w = new ShopWorld();
        var shop = w.OpenShop(package: true);
        var count = shop.vPackageDataList.Count;
        Assert.True(count > ShopPopup.PackageCellCount, "the test needs a list longer than the pool");
        Assert.Equal(count - 4, shop.sPackageInventoryValue);
        string Comment(int row) => string.Join("\n", shop.vPackageDataList[row].Select(r => ShopWorld.Text(r.strComment)));
        List<string> Shown() => [.. shop.vPackageCell.Select(c => ((ShopPlainCell)c).mCommentLabel.text).Order()];
        Assert.Equal(Enumerable.Range(0, 6).Select(Comment).Order(), Shown());

        var h = shop.PackageCellSize.Y;
        for (var i = 0; i < 60; i++)
        {
            shop.PackageScrollView.MoveLocal(new Vector2(0, h * count / 60f));
            w.H.G.Step();
        }
        Assert.Equal(count - 4, shop.PackageCellIndex);
        Assert.Equal(Enumerable.Range(count - 6, 6).Select(Comment).Order(), Shown());

        for (var i = 0; i < 60; i++)
        {
            shop.PackageScrollView.MoveLocal(new Vector2(0, -h * count / 60f));
            w.H.G.Step();
        }
        Assert.Equal(2, shop.PackageCellIndex);
        Assert.Equal(Enumerable.Range(0, 6).Select(Comment).Order(), Shown());
    }

    [Fact]
    public void A_tab_whose_cell_is_marked_builds_that_cell_and_one_without_builds_the_plain_one()
    {
        var found = ShopCells.Find(typeof(ShopCellsTests).Assembly);
        Assert.Equal([StoreTab.Package], found.Keys);
        var root = new SceneObject("List");
        var cell = found[StoreTab.Package](UiBuilder.Under(root), "PackageCell0", 675, 300);
        Assert.Equal("PackageCell0", Assert.IsType<MarkedPackageCell>(cell).Object.Name);
        Assert.IsType<ShopPlainCell>(ShopCells.For(StoreTab.MagicStone)(UiBuilder.Under(root), "MagicStoneCell0", 660, 180));
    }

    [Theory]
    [InlineData(QMAds.QMRewardAdResultType.Finished, 1, "GetMagicPowderText")]
    [InlineData(QMAds.QMRewardAdResultType.Skipped, 0, "GetFailedMagicPowderText")]
    [InlineData(QMAds.QMRewardAdResultType.Failed, 0, "GetFailedMagicPowderText")]
    public void Only_a_finished_video_gives_a_magic_powder(QMAds.QMRewardAdResultType result, int powder, string textKey)
    {
        using var w = new ShopWorld();
        var shop = w.OpenShop();
        shop.OnAdsShowResultCallBack(result);
        w.Settle();
        Assert.Equal(powder, w.Dm.sMagicPowderPoint);
        Assert.Contains(ShopWorld.Text(textKey, 1), ShopWorld.TextBoxes());
        Assert.Equal(ShopWorld.Text("ShopPopup_KeepPowderText", powder.ToString(System.Globalization.CultureInfo.InvariantCulture)), shop.mKeepCountLabel.text);
    }
}

/// <summary>A store cell of the package tab, as the store marks its own.</summary>
[ShopCell(StoreTab.Package)]
public sealed class MarkedPackageCell : Component, IPackageCell
{
    public void Init(int index, ShopPopup parent)
    {
    }

    public static MarkedPackageCell Build(UiBuilder list, string name, float width, float height) =>
        list.Sprite("kit_row", name).Size(width, height).Object.AddComponent<MarkedPackageCell>();
}
