using QMDefine;

namespace Vornish.Game.Data;

/// <summary>
/// The village as the main screen shows it, for the player state's design-named members that are
/// the screen's own (the badges, the town structures' display). The screen follows the village's
/// and the heroes' signals by itself; the game root is this screen, and the player state knows it
/// by this face only, so that the state does not reach into the town.
/// </summary>
public interface IVillageScreen
{
    /// <summary>Works out the main tabs' badges again.</summary>
    void MainTabNotiCheck();

    /// <summary>The main-tab badges, then one quick-menu badge (by <see cref="TotalBuildingType"/>).</summary>
    void TownMenuNotiRefresh(TotalBuildingType refreshType);

    /// <summary>Hides a quick-menu badge, then works it out again.</summary>
    void TownMenuNotiOff(TotalBuildingType refreshType);

    /// <summary>Shows the hero house's or the rebirth house's badge with "ui_dungeon_19".</summary>
    void TownMenuNotiOn(TotalBuildingType type);

    /// <summary>Draws a town structure (at start), or starts the display of its upgrade.</summary>
    void SettingTownStructure(int index, bool init);
}
