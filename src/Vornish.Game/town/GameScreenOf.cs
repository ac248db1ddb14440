using Vornish.Game.Data;

namespace Vornish.Game.Town;

/// <summary>The game root as the town's own screens reach it through the player state (which knows it as its game screen only).</summary>
public static class GameScreenOf
{
    extension(DataManager dm)
    {
        /// <summary>The game root, while the game screen is up.</summary>
        public GameMain? Game => dm.GM as GameMain;
    }
}
