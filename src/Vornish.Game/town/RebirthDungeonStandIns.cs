using Vornish.Game.Dungeon;

namespace Vornish.Game.Town;

/// <summary>
/// What the rebirth needs of the dungeon runs until they land: holding a run and restarting it
/// after its floor went back to 1. The runs' own methods of the same names take over by themselves
/// (a method of the type wins over these); this file then goes.
/// </summary>
internal static class RebirthDungeonStandIns
{
    public static void DungeonPause(this DungeonObject run, bool flag)
    {
    }

    public static void DungeonReset(this DungeonObject run)
    {
    }
}
