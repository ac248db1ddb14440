using QMDefine;
using QMStore;
using Vornish.Services.Store;

namespace Vornish.Game.Tests.Store;

/// <summary>The back key while the store's purchase dialog is up answers the dialog alone.</summary>
public sealed class ShopPurchaseBackKeyTests
{
    [Fact]
    public void Escape_on_the_purchase_dialog_cancels_it_and_leaves_the_shop_open()
    {
        using var w = new ShopWorld();
        var finger = new Finger(w.H.G.World, () => w.H.G.Step());
        var shop = w.OpenShop();
        var cell = shop.vMagicStoneCell[2];
        finger.Tap(((MagicStoneCell)cell.Cell).mBuyButtonObject!);
        w.Settle();
        Assert.NotNull(SandboxPurchaseScreen.Showing(w.H.G.World));

        finger.Back();
        w.Settle();
        Assert.Null(SandboxPurchaseScreen.Showing(w.H.G.World));
        Assert.NotNull(w.Open<ShopPopup>(PopupType.ShopPopup));
        Assert.False(ShopWorld.Pm.IsOpened(PopupType.ExitPopup));
        Assert.Equal(0, w.Dm.sCash);
        Assert.False(w.Dm.misPurchasing);

        // the next back press is the shop's own
        w.CloseAll();
        w.OpenShop();
        finger.Back();
        w.Settle();
        Assert.Null(w.Open<ShopPopup>(PopupType.ShopPopup));
    }
}
