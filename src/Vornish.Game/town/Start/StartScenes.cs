using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town.Start;

/// <summary>The start-up scenes: "Logo" (the company logo) and "Scene" (the title and game roots).</summary>
public static class StartScenes
{
    public const string TitleRootName = "TitleRoot";

    public static void Register(World world)
    {
        world.Scenes.Register(LogoScript.SceneName, LogoScript.BuildScene);
        world.Scenes.Register(LogoScript.NextSceneName, BuildScene);
        world.Scenes.Register(TouchToStartSceneName, BuildTouchToStartScene);
        world.Scenes.Register(TownVisitScene.SceneName, TownVisitScene.Build);
        world.Scenes.Register(WorldMapVisitScene.SceneName, WorldMapVisitScene.Build);
        InventoryVisitScene.Register(world);
        world.Scenes.Register(ShopPopupVisitScene.SceneName, ShopPopupVisitScene.Build);
        FrameworkTemplates.Add(world.Templates, TitleScript.EffectTemplate, TitleScript.BuildEffect);
        DungeonTemplates.Register(world);
        RuneVisitScene.Register(world);
        CombinationVisitScene.Register(world);
    }

    /// <summary>The title root (shown first) and the game root (hidden until the tap), under one UI root.</summary>
    public static void BuildScene(World world)
    {
        var ui = UiRoot.Create(world, "UI Root");
        var title = TitleScript.Build(ui);
        var game = GameMain.Build(ui);
        QMSceneManager.instance.SetRoots(title, game);
    }

    /// <summary>A development scene: "Scene" whose title taps "Touch to start" by itself once the server lets the player in.</summary>
    public const string TouchToStartSceneName = "TouchToStart";

    public static void BuildTouchToStartScene(World world)
    {
        BuildScene(world);
        world.FindComponent<TitleScript>(includeInactive: true)?.Object.AddComponent<AutoTouch>();
    }

    /// <summary>Taps the title's touch button on the first frame it shows.</summary>
    private sealed class AutoTouch : Component
    {
        protected override void Update()
        {
            var title = Object.GetComponent<TitleScript>();
            if (title?.TitleButton is { ActiveSelf: true })
            {
                title.TouchNextScene();
                Enabled = false;
            }
        }
    }
}
