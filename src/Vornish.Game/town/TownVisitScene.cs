using Vornish.Engine;

namespace Vornish.Game.Town;

/// <summary>A development scene: "TouchToStart", then the village tab as soon as the game screen is up.</summary>
public static class TownVisitScene
{
    public const string SceneName = "TownVisit";

    public static void Build(World world) => AfterStart(world, game => game.ClickVillageTab());

    /// <summary>"TouchToStart", then an action on the game screen once it is up (the development scenes' way in).</summary>
    public static void AfterStart(World world, Action<GameMain> action)
    {
        StartScenes.BuildTouchToStartScene(world);
        if (world.FindComponent<GameMain>(includeInactive: true) is { } game)
        {
            game.Object.AddComponent<AutoAction>().Action = action;
        }
    }

    private sealed class AutoAction : Component
    {
        public Action<GameMain>? Action;

        protected override void Update()
        {
            if (Object.GetComponent<GameMain>() is { mInitFlag: true } game)
            {
                Action?.Invoke(game);
                Enabled = false;
            }
        }
    }
}
