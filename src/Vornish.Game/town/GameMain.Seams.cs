using System.Collections;
using QMDefine;
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Town;

/// <summary>
/// The calls the start-up, the main loop and the HUD make into screens that later work builds:
/// each keeps its name and place, and does nothing (or opens nothing) until its screen
/// lands. None of them tells the player anything.
/// </summary>
public partial class GameMain
{
    /// <summary>
    /// Opens a scene popup and hands it back as what its caller sets it up with; nothing (and no
    /// message) while its screen is not built yet.
    /// </summary>
    public static T? OpenPopup<T>(PopupType type) where T : class
    {
        if (!PopupManager.IsRegistered(type))
        {
            return null;
        }
        return PopupManager.instance.CreatePopup<PopupBase>(type) as T;
    }

    // ---- inventory panel ------------------------------------------------------------

    /// <summary>
    /// Builds the inventory panel: until the panel comes, only its first step, the unequipped list
    /// made from the owned weapons.
    /// </summary>
    public void InventoryInitialize() => (DM ?? DataManager.instance).SynchronizationItem();

    /// <summary>The inventory panel's frame step.</summary>
    public void InventoryUpdate()
    {
    }

    /// <summary>Redraws the inventory panel.</summary>
    public void InventoryRefresh()
    {
    }

    /// <summary>Re-applies the inventory's current sort.</summary>
    public void IneventorySortRefresh()
    {
    }

    /// <summary>The inventory tab: opens the inventory panel.</summary>
    public void ClickInventoryTab()
    {
    }

    /// <summary>Closes the inventory panel (the back key while it is open).</summary>
    public void ClickInventoryClose()
    {
        InventoryViewFlag = false;
    }

    /// <summary>One more inventory row is the player's (paid by the caller); the panel's extension comes with the panel.</summary>
    public void ClickBuyInventory()
    {
        var dm = DM ?? DataManager.instance;
        dm.sItemInventoryValue += 1;
        InventoryRefresh();
        dm.SaveDataFile();
    }

    // ---- store, rewards and chat ----------------------------------------------

    /// <summary>Connects the country chat.</summary>
    public void ChatConnect() => QMSocial.QMChat.instance.ChatConnect();

    // ---- tutorial ---------------------------------------------------------------

    /// <summary>The tutorial's start-up checks (main, town, hero job); true when the hero-job tutorial was started.</summary>
    public bool TutorialChecks() => false;

    /// <summary>The hero-house tutorial routine.</summary>
    public IEnumerator HeroHouseTutorial()
    {
        yield break;
    }

    /// <summary>Hides the tutorial's blocker, backgrounds, next button and comments.</summary>
    public void HideTutorialObjects()
    {
    }
}
