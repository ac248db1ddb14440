using QMDefine;
using Vornish.Game.Features.Wallet;

namespace Vornish.Game.Tests.Features.Wallet;

/// <summary>The weapon inventory's room and its row offer on the weapons' home.</summary>
public sealed class RowOfferRuleTests : IDisposable
{
    private readonly FeatureWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    // rows bought, weapons to add beyond the free room: the room and whether a price is offered
    [InlineData(0, -1, RowRoom.Room)]
    [InlineData(0, 0, RowRoom.OfferRow)]
    [InlineData(3, 9, RowRoom.OfferRow)]
    [InlineData(Common.InventoryPlusMax, 0, RowRoom.OfferRow)]
    [InlineData(Common.InventoryPlusMax + 1, 0, RowRoom.FullForGood)]
    public void A_full_inventory_offers_its_next_row_at_its_price_until_the_last_is_bought(int rows, int beyond, RowRoom room)
    {
        var weapons = _w.Dm.Weapons;
        weapons.InventoryRows.Value = rows;
        var plus = weapons.InventoryCapacity - weapons.Inventory.Value.Count + beyond;

        var offer = weapons.RowOfferFor(plus);

        Assert.Equal(room, offer.Room);
        Assert.Equal(room == RowRoom.OfferRow ? weapons.InventoryRowPrice() : 0, offer.Price);
        // the button's offer is made whatever the fill
        Assert.Equal(room == RowRoom.Room ? RowRoom.OfferRow : room, weapons.RowOffer().Room);
    }
}
