
namespace Vornish.Game.Features.Wallet;

/// <summary>What an inventory's room allows (the weapons' or the runes'): room, the offer of one more row, or full for good (the last row is bought).</summary>
public enum RowRoom
{
    Room,
    OfferRow,
    FullForGood,
}

/// <summary>An inventory's room for more, with the magic stones its next row costs when one is offered.</summary>
public readonly record struct RowOffer(RowRoom Room, int Price = 0)
{
    /// <summary>Whether the caller must abandon what it was about to add: the inventory is full (a row offered or not).</summary>
    public bool Full => Room != RowRoom.Room;

    /// <summary>The next row, or full for good past the last one that can be bought.</summary>
    public static RowOffer NextRow(bool canBuy, int price) => canBuy ? new(RowRoom.OfferRow, price) : new(RowRoom.FullForGood);
}

/// <summary>What a row purchase did: bought, or refused for want of magic stones (nothing paid).</summary>
public enum RowPurchase
{
    Bought,
    ShortOfStones,
}
