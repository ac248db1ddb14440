using QMDefine;

namespace Vornish.Game.Tests.Store;

/// <summary>The player's way from the town's shop button to a drawn weapon, by taps alone.</summary>
public sealed class ShopFlowTests
{
    private const string Result = "PopupManager/PopupParent/GamblePopup/Content/MainBackgroundSprite/";

    [Fact]
    public void From_the_HUD_into_the_shop_a_normal_gamble_and_its_weapon()
    {
        using var w = new ShopWorld(d => d.sCash = 120);
        w.H.Tap(w.Gm.Object.FindDescendant("ShopTab")!);
        w.Settle();
        Assert.NotNull(w.Open<QMStore.ShopPopup>(PopupType.ShopPopup));

        w.Tap(ShopWorld.ShopFrame + "GambleTab");
        w.Tap(ShopWorld.ShopFrame + "GambleScrollView/Grid/NormalGamble/BuyButton");
        w.Settle();
        Assert.Equal(70, w.Dm.sCash);
        Assert.Equal(1, w.Weapons);
        Assert.NotNull(w.Result);

        w.Tap(Result + "TouchButton");
        w.Settle();
        Assert.True(w.Result!.mItemObject.Object.ActiveSelf);
        Assert.Equal(w.Dm.vItemList[0].UniversalIndex, w.Result.mItemObject.mObjectIndex);

        // once more at the discount, then done
        w.Tap(Result + "MoreBuyButton");
        w.Tap(Result + "TouchButton");
        w.Settle();
        Assert.Equal((25, 2), (w.Dm.sCash, w.Weapons));
        w.Tap(Result + "MoreOkayButton");
        w.Settle();
        Assert.Null(w.Result);
        Assert.NotNull(w.Open<QMStore.ShopPopup>(PopupType.ShopPopup));
        Assert.NotEqual("", w.H.G.StoredSave);
    }
}
