using QMData;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Features.Store;

namespace QMStore;

/// <summary>A row of the ticket store: tickets of the special, gold, treasure and world dungeons.</summary>
public sealed class TicketItemCell : ShopProductCell
{
    public ItemStoreData mTicketStore;

    /// <summary>Whether the row is one of the table (a broken table leaves the cell as it was).</summary>
    public bool HasRow;

    public const int SpecialProduct = 8;
    public const int GoldProduct = 10;
    public const int TreasureProduct = 11;
    public const int WorldProduct = 12;

    /// <summary>The magic-powder rows, one per ticket kind: special, gold, treasure, world.</summary>
    public static readonly int[] PowderRows = Vornish.Game.Features.Store.Store.TicketPowderRows;

    private static readonly int[] Products = Vornish.Game.Features.Store.Store.TicketProducts;
    private static readonly string[] PowderPictures = ["ui_store_18", "ui_store_51", "ui_store_55", "ui_store_59"];

    // for magic stones three pictures per kind, by the row's place among the kind's three rows
    private static readonly string[][] StonePictures =
    [
        ["ui_store_19", "ui_store_20", "ui_store_21"],
        ["ui_store_52", "ui_store_53", "ui_store_54"],
        ["ui_store_56", "ui_store_57", "ui_store_58"],
        ["ui_store_60", "ui_store_61", "ui_store_62"],
    ];

    public override void Init(int index)
    {
        mCellIndex = index;
        if (DM.mTicketStore is not { } store || !store.mData.TryGetValue(index, out var row))
        {
            HasRow = false;
            return;
        }
        HasRow = true;
        mTicketStore = row;
        ShowRow(row);
        mValueLabel.Object.SetActive(false);
        var kind = Array.IndexOf(Products, row.nProductType);
        if (row.nPaymentType == PaymentType.MagicPowder)
        {
            ShowPicture(kind >= 0 ? PowderPictures[kind] : null);
        }
        else if (row.nPaymentType == PaymentType.MagicStone)
        {
            // rows 0-2 are the special kind's, 3-5 the gold kind's and so on
            var place = index - kind * 3;
            ShowPicture(kind >= 0 && place is >= 0 and < 3 ? StonePictures[kind][place] : null);
        }
    }

    public override void ClickPaymentMagicStone()
    {
        if (!HasRow)
        {
            return;
        }
        var sale = Vornish.Game.Features.Store.Store.TicketSale(mCellIndex, mTicketStore);
        // a row in a currency the store does not take is refused by it, and says so
        if (OutcomePresenter.ShowShortage(DM.Store.Buy(sale)) || sale.Good != ShopGood.Tickets)
        {
            return;
        }
        // tickets bought with magic powder are told by a toast, those bought with magic stones by a text popup
        if (sale.Payment == PaymentType.MagicPowder)
        {
            PopupManager.instance.CreateToast(TextManager.Format("BuyTicketText", sale.Amount), false);
        }
        else
        {
            TextBox("BuyTicketText", sale.Amount);
        }
    }

    public override void ClickGuidText()
    {
        if (HasRow && ShowsBuffGuide(mTicketStore))
        {
            PopupManager.instance.CreateTextPopup(TextManager.GetText("BuffGuideText"), false, PopupAddType.Overlap);
        }
    }
}
