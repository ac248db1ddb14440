using QMDefine;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>
/// What the village's rules show on the main screen: the badges, the constructions of the town
/// view and its structures. The game root is this screen; the player state knows it by this face
/// only, so that the state does not reach into the town.
/// </summary>
public interface IVillageScreen
{
    /// <summary>Works out the main tabs' badges again.</summary>
    void MainTabNotiCheck();

    /// <summary>Shows or hides a quick-menu badge (by <see cref="TotalBuildingType"/>), with a picture when given.</summary>
    void SetTownBadge(int index, string? sprite, bool show);

    /// <summary>A construction has started: its display with the fast-finish button.</summary>
    void ShowConstruction(BuildingType type, VillageInfo b);

    /// <summary>A construction has ended: its display goes.</summary>
    void HideConstruction(BuildingType type);

    /// <summary>The picture of a town structure in the town view; null for an index beyond them.</summary>
    Sprite? TownStructure(int index);

    /// <summary>Draws a town structure at its level (and shows it).</summary>
    void DrawTownStructure(int index, int level, int variant);

    /// <summary>Moves the camera to a structure that was just raised; its animation follows.</summary>
    void CameraMoveStart(int index);
}
