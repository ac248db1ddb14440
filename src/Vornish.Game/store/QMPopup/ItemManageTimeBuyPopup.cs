using QMDefine;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// Sells automatic item management time: ten minutes for a magic powder (a video earns one when
/// there is none), two hours for magic stones, four hours as a store product. Bought time adds to
/// what is left, without limit.
/// </summary>
[ScenePopup(PopupType.ItemManageTimeBuyPopup)]
public sealed partial class ItemManageTimeBuyPopup : PopupBase, ISettingPopup
{
    public QMLabel[] CommentLabel = [];
    public QMLabel[] ProductCostLabel = [];
    public DataManager DM = null!;
    public System.Text.StringBuilder stringBuilder = new();
    public QMButton CloseButton = null!;

    /// <summary>The service time of each offer, in seconds: powder, magic stones, the store product, the fourth row.</summary>
    public static readonly int[] OfferTimes = [Common.ItemManageTime1, Common.ItemManageTime2, Common.ItemManageTime3, Common.ItemManageTime4];

    public override void InitializePopup()
    {
        WireDialog();
        DM = DataManager.instance;
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
    }

    /// <summary>Each offer's minutes, and the powder the player has against the price.</summary>
    public void Setting()
    {
        for (var k = 0; k < CommentLabel.Length && k < OfferTimes.Length; k++)
        {
            CommentLabel[k]?.ForceText(TextManager.Format("BuyItemManagePopupComment", OfferTimes[k] / 60));
        }
        if (ProductCostLabel.Length > 1)
        {
            ProductCostLabel[1]?.ForceText(Common.Format(Common.numberFormat, Common.ItemManageTimeBuyMagicStone));
        }
        if (ProductCostLabel.Length > 2)
        {
            ProductCostLabel[2]?.ForceText(QMStore.Purchaser.GetPrice(QMStore.Purchaser.IAPProduct.AUTO_ITEM));
        }
        PowderRefresh();
    }

    private void PowderRefresh()
    {
        if (ProductCostLabel.Length > 0)
        {
            stringBuilder.Clear();
            stringBuilder.Append(DM.sMagicPowderPoint).Append('/').Append(Common.ItemManageTimeBuyMagicPowder);
            ProductCostLabel[0]?.ForceText(stringBuilder.ToString());
        }
    }

    private static SelectPopup? Ask(string titleKey, string comment, SelectPopup.ButtonDelegate yes, SelectPopup.ButtonDelegate no)
    {
        var popup = PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup);
        popup?.Setting(TextManager.GetText(titleKey), comment, false, yes, no, true);
        return popup;
    }

    private static void CloseQuestion() => PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);

    // ---- magic powder, or a video for one ---------------------------------------------------------

    /// <summary>Ten minutes for a magic powder; without one, a video that earns it is offered.</summary>
    public void ClickBuyItemFromMagicPowder()
    {
        var minutes = Common.ItemManageTime1 / 60;
        if (DM.sMagicPowderPoint < Common.ItemManageTimeBuyMagicPowder)
        {
            Ask("WatchAdText", TextManager.Format("WatchAdCommentText", minutes), ADYes, ADNo);
            return;
        }
        Ask("ItemManagerTimeBuyText", TextManager.Format("BuyItemManageSelectComment", minutes), MagicPowderYes, MagicPowderNo);
    }

    public void ADYes()
    {
        QMAds.instance.ShowRewardAD(OnAdsShowResultCallBack);
        CloseQuestion();
    }

    public void ADNo() => CloseQuestion();

    public void MagicPowderYes()
    {
        CloseQuestion();
        if (!DM.Store.BuyItemManageTime(PaymentType.MagicPowder))
        {
            PopupManager.instance.CreateToast(TextManager.GetText("Common_MagicPowderLack"), false);
            return;
        }
        ShowBought();
        PowderRefresh();
    }

    public void MagicPowderNo() => CloseQuestion();

    /// <summary>The video's outcome: a finished one gives a magic powder, anything else tells it failed.</summary>
    public void OnAdsShowResultCallBack(QMAds.QMRewardAdResultType result)
    {
        if (OutcomePresenter.ShowVideoPowder(DM.Store.GiveVideoPowder(result == QMAds.QMRewardAdResultType.Finished)))
        {
            PowderRefresh();
        }
    }

    // ---- magic stones -------------------------------------------------------------------------------

    /// <summary>Two hours for magic stones; short of them, the shortage dialog that leads to the shop.</summary>
    public void ClickBuyItemFromMagicStone()
    {
        if (DM.sCash < Common.ItemManageTimeBuyMagicStone)
        {
            Ask("MagicStoneLackTitleText", TextManager.GetText("MagicStoneLackCommentText"), DM.MagicStoneLackGotoShop, MagicStoneNo);
            return;
        }
        Ask("ItemManagerTimeBuyText", TextManager.Format("BuyItemManageSelectComment", Common.ItemManageTime2 / 60), MagicStoneYes, MagicStoneNo);
    }

    public void MagicStoneYes()
    {
        CloseQuestion();
        if (!DM.Store.BuyItemManageTime(PaymentType.MagicStone))
        {
            // spent meanwhile: nothing is bought
            return;
        }
        ShowBought();
    }

    public void MagicStoneNo() => CloseQuestion();

    // ---- the store product ----------------------------------------------------------------------------

    /// <summary>
    /// Four hours as a store product: touches wait with the busy mark until the store reports, and
    /// the delivery adds the time (QMStore.StoreManager).
    /// </summary>
    public void ClickBuyItemCash1()
    {
        DM.TouchBlock(true, true);
        QMStore.Purchaser.BuyProductID(QMStore.Purchaser.IAPProduct.AUTO_ITEM,
            QMStore.StoreManager.instance.ProductTitle(QMStore.Purchaser.IAPProduct.AUTO_ITEM));
    }

    // ---- granting -------------------------------------------------------------------------------------

    /// <summary>Says the time is bought and redraws an open management popup.</summary>
    private static void ShowBought()
    {
        PopupManager.instance.CreateToast(TextManager.GetText("Common_BuyComplete"), false);
        PopupManager.instance.GetPopup<ItemManagePopup>(PopupType.ItemManagePopup)?.Refresh();
    }
}
