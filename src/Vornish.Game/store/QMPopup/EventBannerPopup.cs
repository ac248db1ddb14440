using QMDefine;
using QMStore;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// A banner offering one product, with a button to buy it and one leading to the shop's packages.
/// Nothing in the game opens it yet.
/// </summary>
[ScenePopup(PopupType.EventBannerPopup)]
public sealed partial class EventBannerPopup : StoreDialog
{
    public QMLabel? TitleLabel;
    public QMLabel? PackageNameLabel;
    public QMButton? OtherProductButton;
    public QMLabel? PriceLabel;
    public SceneObject? NewbieParent;
    public SceneObject? Equip1Parent;
    public SceneObject? Equip2Parent;
    public SceneObject? RepairParent;
    public Purchaser.IAPProduct mProductType;

    public void Setting(int pType)
    {
        mProductType = (Purchaser.IAPProduct)pType;
        NewbieParent?.SetActive(false);
        Equip1Parent?.SetActive(false);
        Equip2Parent?.SetActive(false);
        RepairParent?.SetActive(false);
        PackageNameLabel?.ForceText(StoreManager.instance.ProductTitle(mProductType));
        PriceLabel?.ForceText(Purchaser.GetPrice(mProductType));
    }

    /// <summary>Hands the banner's product to the store.</summary>
    public void ClickBuy() => Purchaser.BuyProductID(mProductType, StoreManager.instance.ProductTitle(mProductType));

    /// <summary>The shop on its package tab (opened, or switched to when open); the banners close.</summary>
    public void ClickOtherProduct()
    {
        var pm = PopupManager.instance;
        if (!pm.IsOpened(PopupType.ShopPopup))
        {
            PopupManager.Open<IShopPopup>(PopupType.ShopPopup)?.Setting(true);
        }
        else
        {
            (pm.GetPopup<PopupBase>(PopupType.ShopPopup) as IShopPopup)?.ClickPackage();
        }
        pm.CloseSelectPopup(PopupType.EventBannerPopup);
    }

}
