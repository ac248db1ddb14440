using QMDefine;

namespace Vornish.Game.Town.View;

/// <summary>
/// What the town view asks of the game root it is part of: the inventory panel's state, the main
/// tabs' badges, the whole switch into the town behind the doors, the tutorial, and the building
/// handlers that carry the tutorial's rules. The game root answers, so that the view knows no
/// other part of the town.
/// </summary>
public interface ITownHost
{
    /// <summary>The inventory panel is open (the town camera keeps still).</summary>
    bool InventoryViewFlag { get; }

    /// <summary>A tutorial step is running (the town camera keeps still).</summary>
    bool TutorialRunning { get; }

    /// <summary>Works out the main tabs' badges again.</summary>
    void MainTabNotiCheck();

    /// <summary>Behind the closed doors: the town shown, the world map put away.</summary>
    void LoadingTown();

    /// <summary>Ends the tutorial's step (its guided action was done).</summary>
    void EndTutorial();

    /// <summary>The end of one of the town tutorial's camera moves.</summary>
    void TutorialCameraMoveComplete();

    /// <summary>The legend lab's house (a step of the town tutorial).</summary>
    void ClickLegendLabHouse();

    /// <summary>The hero house's house (with the job tutorial's rule).</summary>
    void ClickHeroHouse();
}

/// <summary>The building popup as the town view opens it.</summary>
public interface IBuildingPopup
{
    /// <summary>Fills the popup for a building, after it was opened.</summary>
    void Setting(BuildingType type);
}
