using System.Numerics;
using QMDefine;
using QMStore;
using Vornish.Engine;

namespace Vornish.Game.Tests.Store;

/// <summary>The item and ticket cells tapped as a player taps them: a purchase's message stands over the list.</summary>
public sealed class ShopTapTests
{
    [Theory]
    [InlineData("ItemTab", "ItemScrollView/Grid/ItemCell0/CostButton", "BuyGoldText")]
    [InlineData("TicketTab", "TicketScrollView/Grid/TicketCell0/CostButton", "BuyTicketText")]
    public void A_quick_double_tap_buys_once_and_a_tap_on_the_cell_beside_its_message_buys_nothing(string tab, string cost, string message)
    {
        using var w = new ShopWorld(d => d.sCash = 5000);
        var g = w.H.G;
        var finger = w.OpenByTaps(tab);
        var button = finger.Find(ShopWorld.ShopFrame + cost);

        var row = button.Parent!.GetComponent<ShopProductCell>() switch
        {
            ItemCell c => c.mItemStoreData,
            TicketItemCell c => c.mTicketStore,
            _ => throw new InvalidOperationException("no shop cell"),
        };
        Assert.Equal(PaymentType.MagicStone, row.nPaymentType);

        finger.DoubleTap(button);
        w.Settle();
        Assert.Equal(5000 - row.nCost, w.Dm.sCash);
        Assert.Equal([ShopWorld.Text(message, row.nGiveValue)], ShopWorld.TextBoxes());
        var paid = row.nCost;

        // the message's dim covers the cell: its button is out of reach, and a tap on it lands on the dim
        Assert.False(finger.CanTap(button));
        var at = new Vector2(button.Position.X, button.Position.Y) / InputState.WorldUnitsPerPixel;
        Assert.Equal("BackgroundSprite", g.World.Pointer.TopHit(at)?.Object.Name);
        finger.Tap(at);
        w.Settle();
        Assert.Equal(5000 - paid, w.Dm.sCash);
        Assert.Single(ShopWorld.TextBoxes());
    }
}
