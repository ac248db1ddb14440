using QMDefine;
using Vornish.Engine;

namespace QMStore;

/// <summary>
/// A development scene: "TouchToStart", then the shop as soon as the game screen is up, on the tab
/// named by the environment variable VORNISH_SHOP_TAB ("Gamble", "Item", "Ticket", "Package"; the first tab otherwise).
/// </summary>
public static class ShopPopupVisitScene
{
    public const string SceneName = "ShopVisit";

    public static void Build(World world)
    {
        StartScenes.BuildTouchToStartScene(world);
        world.FindComponent<GameMain>(includeInactive: true)?.Object.AddComponent<AutoShop>();
    }

    private sealed class AutoShop : Component
    {
        protected override void Update()
        {
            if (Object.GetComponent<GameMain>() is not { mInitFlag: true } game)
            {
                return;
            }
            game.ClickShop();
            if (PopupManagerShop() is { } shop && Enum.TryParse<StoreTab>(Environment.GetEnvironmentVariable("VORNISH_SHOP_TAB"), out var tab))
            {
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
            Enabled = false;
        }

        private static ShopPopup? PopupManagerShop() => QMPopup.PopupManager.instance.GetPopup<ShopPopup>(PopupType.ShopPopup);
    }
}
