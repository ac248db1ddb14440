using QMPopup;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The game screen with the dungeons' monster templates, set up as a test needs it, what the start opened closed.</summary>
internal static class DungeonScreen
{
    public static GameWorld World(Action<DataManager> setUp)
    {
        var g = new GameWorld(dm =>
        {
            DungeonTemplates.Register(dm.World);
            setUp(dm);
        });
        PopupManager.instance.CloseAllPopup();
        return g;
    }
}
