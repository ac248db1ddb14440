using Vornish.Engine;

namespace Vornish.Game.Town;

/// <summary>
/// Hides the dungeons' shared block (floor, hit points, boss timer) while the town is shown and,
/// when the town is left (whoever leaves it), shows it again and puts the town away: the town is
/// drawn where the dungeon list is.
/// </summary>
public sealed class TownDungeonBlockSwitch : Component
{
    public GameMain? Game;
    private bool _town;

    protected override void LateUpdate()
    {
        if (Game?.DM is not { } dm)
        {
            return;
        }
        // the world map stands where the dungeon list is, too
        var town = dm.mTownView || dm.mWorldMapView;
        if (town == _town)
        {
            return;
        }
        _town = town;
        Game.DungeonBlock?.SetActive(!town);
        if (!town)
        {
            Game.TownUIParent?.SetActive(false);
        }
    }
}
