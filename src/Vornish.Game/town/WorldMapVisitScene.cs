using Vornish.Engine;

namespace Vornish.Game.Town;

/// <summary>A development scene: "TouchToStart", then the world map as soon as the game screen is up.</summary>
public static class WorldMapVisitScene
{
    public const string SceneName = "WorldMapVisit";

    public static void Build(World world)
    {
        StartScenes.BuildTouchToStartScene(world);
        world.FindComponent<GameMain>(includeInactive: true)?.Object.AddComponent<AutoWorldMap>();
    }

    private sealed class AutoWorldMap : Component
    {
        protected override void Update()
        {
            if (Object.GetComponent<GameMain>() is { mInitFlag: true } game)
            {
                game.JoinWorldMap();
                Enabled = false;
            }
        }
    }
}
