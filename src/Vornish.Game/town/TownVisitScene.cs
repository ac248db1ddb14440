using Vornish.Engine;

namespace Vornish.Game.Town;

/// <summary>A development scene: "TouchToStart", then the village tab as soon as the game screen is up.</summary>
public static class TownVisitScene
{
    public const string SceneName = "TownVisit";

    public static void Build(World world)
    {
        StartScenes.BuildTouchToStartScene(world);
        world.FindComponent<GameMain>(includeInactive: true)?.Object.AddComponent<AutoVillage>();
    }

    private sealed class AutoVillage : Component
    {
        protected override void Update()
        {
            if (Object.GetComponent<GameMain>() is { mInitFlag: true } game)
            {
                game.ClickVillageTab();
                Enabled = false;
            }
        }
    }
}
