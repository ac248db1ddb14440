using QMDefine;
using QMStore;
using Vornish.Engine;

namespace Vornish.Game.Town.Start;

/// <summary>
/// A development scene: "TouchToStart", then the shop as soon as the game screen is up, on the tab
/// named by the environment variable VORNISH_SHOP_TAB ("Gamble", "Item", "Ticket", "Package"; the first tab otherwise),
/// past the tutorial.
/// </summary>
public static class ShopPopupVisitScene
{
    public const string SceneName = "ShopVisit";

    public static void Build(World world) => TownVisitScene.AfterStart(world, Show);

    private static void Show(GameMain game)
    {
        game.ClickShop();
        if (QMPopup.PopupManager.instance.GetPopup<ShopPopup>(PopupType.ShopPopup) is not { } shop
            || !Enum.TryParse<StoreTab>(Environment.GetEnvironmentVariable("VORNISH_SHOP_TAB"), out var tab))
        {
            return;
        }
        switch (tab)
        {
            case StoreTab.Gamble:
                shop.ShopToggles[1].Set(true);
                break;
            case StoreTab.Item:
                shop.ShopToggles[2].Set(true);
                break;
            case StoreTab.Ticket:
                shop.TicketToggleObject.Set(true);
                break;
            case StoreTab.Package:
                shop.PackageTogleObject.Set(true);
                break;
        }
    }
}
