/*
 * Builds the banner's object tree and stores its changing parts in the popup's fields. The name
 * and price start empty and the four parent objects hidden; Setting chooses the product and fills
 * both texts, so it has to run before the buy button is used, since ClickBuy sends whatever
 * mProductType holds.
 */
using Vornish.Engine;

namespace QMPopup;

public sealed partial class EventBannerPopup
{
    public const float FrameWidth = 620f;
    public const float FrameHeight = 640f;

    /// <summary>The banner's tree: its title, the product and its price, buy, and the way to the other products.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<EventBannerPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "");
        popup.TitleLabel = LayoutKit.Label(f, "TitleLabel", "EventBannerPopup_Title", 34, LayoutKit.TitleColor, 440, 50, 3, 0, FrameHeight / 2 - 40);
        popup.CloseButton = LayoutKit.CloseMark(f, FrameWidth / 2 - 35, FrameHeight / 2 - 30, 6).Runs(popup.ClickClose);
        popup.PackageNameLabel = LayoutKit.Label(f, "PackageNameLabel", "", 28, LayoutKit.TextColor, 520, 60, 3, 0, 170);
        popup.NewbieParent = f.Object("NewbieParent").At(0, 40).Active(false);
        popup.Equip1Parent = f.Object("Equip1Parent").At(0, 40).Active(false);
        popup.Equip2Parent = f.Object("Equip2Parent").At(0, 40).Active(false);
        popup.RepairParent = f.Object("RepairParent").At(0, 40).Active(false);
        var buy = LayoutKit.Button(f, "ui_store_9", "BuyButton", "", 240, 84, 3, out _).At(-135, -200).Runs(popup.ClickBuy).Paying();
        // Built under the buy button's own object, so its 0, 0 is relative to the button and the
        // price moves with it.
        popup.PriceLabel = LayoutKit.Label(UiBuilder.Under(buy.Object), "PriceLabel", "", 28, LayoutKit.ButtonTextColor, 220, 50, 4, 0, 0);
        popup.OtherProductButton = LayoutKit.Button(f, "kit_button_yellow", "OtherProductButton", "EventBannerPopup_OtherText", 240, 84, 3, out _)
            .At(135, -200).Runs(popup.ClickOtherProduct);
    }
}
