/*
 * Covers how many runes the inventory holds, what its next row costs and what selling all runes
 * pays. RowOfferFor only answers whether there is room and at what price a row is offered, while
 * BuyRow takes the stones and adds the row. The tests run on the fixture's player state, so
 * changes made through the runes' home must also show in the state's own cash, gold and rune list.
 */
using QMDefine;
using QMStruct;
using Vornish.Game.Features.Wallet;

namespace Vornish.Game.Tests.Features.Runes;

/// <summary>The rune inventory's room, its row offer and purchase, and the sale of all runes, on the runes' home.</summary>
public sealed class RuneRowRuleTests : IDisposable
{
    private readonly FeatureWorld _w = new();

    public void Dispose() => _w.Dispose();

    private Vornish.Game.Features.Runes.Runes Runes => _w.Dm.Runes;

    [Theory]
    // rows bought, unfitted runes held, runes to add, magic stones: the room, the price offered, the purchase
    [InlineData(0, 0, 1, 100, RowRoom.Room, 0, RowPurchase.Bought)]
    [InlineData(0, 20, 0, 100, RowRoom.OfferRow, 20, RowPurchase.Bought)]
    [InlineData(0, 19, 1, 19, RowRoom.OfferRow, 20, RowPurchase.ShortOfStones)]
    [InlineData(6, 50, 0, 500, RowRoom.OfferRow, 100, RowPurchase.Bought)]
    [InlineData(Common.RuneInventoryPlusMax + 1, 999, 0, 500, RowRoom.FullForGood, 0, RowPurchase.Bought)]
    public void A_full_inventory_offers_its_next_row_at_its_price_and_a_purchase_pays_it_or_nothing(
        int rows, int held, int plus, int cash, RowRoom room, int price, RowPurchase purchase)
    {
        Runes.BoughtRows.Value = rows;
        for (var i = 0; i < held; i++)
        {
            Runes.Inventory.Value.Add(new RuneItem { nUniqueIndex = i });
        }
        _w.Dm.sCash = cash;

        // With no rows bought, the room ends at 20: 19 held and 1 to add already counts as full,
        // so an offer appears when the last place would be taken.
        Assert.Equal(new RowOffer(room, price), Runes.RowOfferFor(plus));
        Assert.Equal(room != RowRoom.Room, Runes.RowOfferFor(plus).Full);
        // The price is read before buying, since a purchase can change it, and from RowPrice
        // because the offer says 0 while there is still room.
        var rowPrice = Runes.RowPrice();
        Assert.Equal(purchase, Runes.BuyRow());
        var bought = purchase == RowPurchase.Bought;
        Assert.Equal((rows + (bought ? 1 : 0), cash - (bought ? rowPrice : 0)), (Runes.BoughtRows.Value, _w.Dm.sCash));
    }

    [Fact]
    public void Selling_all_runes_says_the_gold_it_paid()
    {
        var dm = _w.Dm;
        // Both runes share shape and level, so only the lock can decide which of them is sold.
        var kept = new RuneItem { nUniqueIndex = 1, eRuneType = RuneType.Triangle, nRuneReinforce = 1, bLockFlag = true };
        var sold = new RuneItem { nUniqueIndex = 2, eRuneType = RuneType.Triangle, nRuneReinforce = 1 };
        dm.vRuneItemList.AddRange([kept, sold]);
        // The runes were put straight into the owned list, so the other lists must be brought in
        // line before the sale.
        dm.SynchronizationRuneItem();
        var gold = dm.sGold;

        var outcome = dm.Runes.SellAll();

        Assert.Equal(dm.mRuneData!.GetData(RuneType.Triangle, 1).nSellCost, outcome.Gold);
        Assert.Equal(gold + outcome.Gold, dm.sGold);
        Assert.Equal([kept], dm.vRuneItemList);
    }
}
