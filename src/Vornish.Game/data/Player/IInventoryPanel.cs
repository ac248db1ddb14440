using QMDefine;
using QMModel;

namespace Vornish.Game.Data;

/// <summary>
/// The main screen's inventory panel and party DPS, as the weapon popups, the shop's popups and the
/// runs redraw them after a change of theirs (the game screen implements it; reached as the world's
/// game screen).
/// </summary>
public interface IInventoryPanel
{
    /// <summary>Redraws the whole panel for the deck in view.</summary>
    void InventoryRefresh();

    /// <summary>Adds the paid-for inventory row (saved at once) and opens it on the panel.</summary>
    void ClickBuyInventory();

    /// <summary>Redraws the panel when it is out; a closed panel is redrawn when it next comes out.</summary>
    void InventoryRefreshShown();

    /// <summary>Whether the panel is out (opened and not closed since).</summary>
    bool InventoryShown { get; }

    /// <summary>The order the panel's list is sorted in again after a rebuild: the order pressed last and its direction flag.</summary>
    (SortType Kind, bool Flag) InventorySortState { get; }

    /// <summary>Redraws the equipment slots of the party in view.</summary>
    void InventoryUseEquipRefresh();

    /// <summary>The view moved from the dungeon <paramref name="before"/> to another: an open panel follows it.</summary>
    void InventoryFollowView(DungeonType before);

    /// <summary>A party's weapons changed: its DPS recomputed, copied to the panel and the change shown.</summary>
    void PartyDpsChange(DungeonType type);

    /// <summary>Shows a change of a party's DPS on the HUD after <paramref name="waitTime"/> seconds.</summary>
    void ShowDPSChange(long prev, long now, DungeonType dType, float waitTime);

    /// <summary>The dungeon block's party DPS line shows <paramref name="text"/> (nothing without a block).</summary>
    void ShowPartyDpsText(string text);
}

/// <summary>The tutorial, as the screens below the town advance it after the player did what its step asks.</summary>
public interface ITutorialSteps : IWorldService
{
    /// <summary>Ends the step in progress and moves to the next one.</summary>
    void endTutorial();
}
