using QMTextLanguage;
using Vornish.Game.Features.Store;

namespace QMPopup;

/// <summary>The shop's payments that did not go through, and the videos watched for magic powder.</summary>
public static partial class OutcomePresenter
{
    /// <summary>
    /// What a purchase that did not pay says: the magic-stone question, the magic-powder toast, or
    /// for a payment the store refused (logged there) that the purchase did not go through. True
    /// when it did not pay (the caller stops).
    /// </summary>
    public static bool ShowShortage(ShopPay paid)
    {
        switch (paid)
        {
            case ShopPay.Done:
                return false;
            case ShopPay.LackStones:
                SelectPopup.ShowMagicStoneLack();
                return true;
            case ShopPay.LackPowder:
                ShowMagicPowderLack();
                return true;
            default:
                Text(TextManager.GetText("Popup_StorePurchaseFailedText"));
                return true;
        }
    }

    /// <summary>The toast of a magic-powder shortage.</summary>
    public static void ShowMagicPowderLack() => Toast(TextManager.GetText("Common_MagicPowderLack"));

    /// <summary>
    /// A video watched for magic powder (<see cref="Store.GiveVideoPowder"/>): given, it tells the
    /// powder; otherwise that the video failed. Answers whether it was given.
    /// </summary>
    public static bool ShowVideoPowder(bool given)
    {
        Text(given ? TextManager.Format("GetMagicPowderText", Store.VideoPowder) : TextManager.GetText("GetFailedMagicPowderText"));
        return given;
    }
}
