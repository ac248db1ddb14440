namespace Vornish.Game.Dungeon;

/// <summary>
/// The loops of the special kinds. They land with the special dungeons;
/// until then the shared special run, which nothing creates yet, would stand still. The spawns are
/// in <c>DungeonObject.Spawn.cs</c> beside the normal one.
/// </summary>
public sealed partial class DungeonObject
{
    /// <summary>The gold and weekly attribute dungeons.</summary>
    private void WeeklyDungeonUpdate()
    {
    }

    /// <summary>The treasure dungeon.</summary>
    private void TreasureDungeonUpdate()
    {
    }

    /// <summary>A world-map stage.</summary>
    private void WorldDungeonUpdate()
    {
    }

    /// <summary>The dragon raid.</summary>
    private void DragonRaidUpdate()
    {
    }
}
