namespace QMPopup;

/// <summary>
/// The game screen's inventory panel, as the shop's popups reach it: a gamble's new weapon redraws
/// it, a bought row opens on it (the game screen implements it).
/// </summary>
public interface IInventoryPanel
{
    /// <summary>Redraws the whole panel for the deck in view.</summary>
    void InventoryRefresh();

    /// <summary>Adds the paid-for inventory row (saved at once) and opens it on the panel.</summary>
    void ClickBuyInventory();
}
