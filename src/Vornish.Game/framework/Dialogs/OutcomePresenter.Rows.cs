using QMDefine;
using QMTextLanguage;
using Vornish.Game.Features.Wallet;

namespace QMPopup;

/// <summary>The inventories' row offers and purchases, and the way to the magic-stone shop when stones run short.</summary>
public static partial class OutcomePresenter
{
    /// <summary>
    /// A weapon inventory too full for what the player was about to add: past the last row that
    /// can be bought only the toast "InventoryIsFullText", otherwise the offer of one more row.
    /// True when full (the caller abandons its action).
    /// </summary>
    public static bool AdviseWeaponRow(RowOffer offer, SelectPopup.ButtonDelegate yes) =>
        Offer(offer, "InventoryExtendTitleText", "InventoryExtendCommentText", yes);

    /// <summary>The row-extension button's offer of one more weapon row (or the toast past the last one).</summary>
    public static void OfferWeaponRow(RowOffer offer, SelectPopup.ButtonDelegate yes) =>
        Offer(offer, "InventoryExtendTitleText", "InventoryExtendComment2Text", yes);

    /// <summary>The offer of one more rune row with the comment of that key (or the toast past the last one); true when full.</summary>
    public static bool AdviseRuneRow(RowOffer offer, string commentKey, SelectPopup.ButtonDelegate yes) =>
        Offer(offer, "RuneInventoryExtendTitleText", commentKey, yes);

    private static bool Offer(RowOffer offer, string titleKey, string commentKey, SelectPopup.ButtonDelegate yes)
    {
        switch (offer.Room)
        {
            case RowRoom.FullForGood:
                ShowInventoryFull();
                break;
            case RowRoom.OfferRow:
                Popups.CreatePopup<SelectPopup>(PopupType.SelectPopup)?.Setting(
                    TextManager.GetText(titleKey), TextManager.Format(commentKey, offer.Price), false, yes, null, true);
                break;
        }
        return offer.Full;
    }

    /// <summary>The toast of an inventory with no room.</summary>
    public static void ShowInventoryFull() => Toast(TextManager.GetText("InventoryIsFullText"));

    /// <summary>
    /// A row purchase from the offer: short of magic stones the open offer turns into the
    /// shortage question offering the shop; bought, the offer closes and the new row is told.
    /// </summary>
    public static void Show(RowPurchase purchase)
    {
        if (purchase == RowPurchase.ShortOfStones)
        {
            Popups.GetPopup<SelectPopup>(PopupType.SelectPopup)?.SettingMagicStoneLack();
            return;
        }
        Popups.CloseSelectPopup(PopupType.SelectPopup);
        Text(TextManager.GetText("IneventoryPlusText"));
    }

    /// <summary>The yes of the "not enough magic stones" questions: closes them and shows the magic-stone shop.</summary>
    public static void GotoMagicStoneShop()
    {
        var pm = Popups;
        pm.CloseSelectPopup(PopupType.SelectPopup);
        if (pm.IsOpened(PopupType.MagicStoneShopPopup))
        {
            (pm.GetPopup<PopupBase>(PopupType.MagicStoneShopPopup) as IMagicStoneShop)?.MagicStoneInitialize();
        }
        else
        {
            (pm.CreatePopup<PopupBase>(PopupType.MagicStoneShopPopup) as IMagicStoneShop)?.Setting();
        }
    }
}
