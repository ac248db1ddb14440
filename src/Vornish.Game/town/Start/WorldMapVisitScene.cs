using Vornish.Engine;

namespace Vornish.Game.Town.Start;

/// <summary>A development scene: "TouchToStart", then the world map as soon as the game screen is up.</summary>
public static class WorldMapVisitScene
{
    public const string SceneName = "WorldMapVisit";

    public static void Build(World world) => TownVisitScene.AfterStart(world, game => game.JoinWorldMap());
}
