using QMModel;
using Vornish.Engine;

namespace Vornish.Game.Town;

/// <summary>The start-up scenes: "Logo" (the company logo) and "Scene" (the title and game roots).</summary>
public static class StartScenes
{
    public const string TitleRootName = "TitleRoot";
    public const string GameRootName = "GameRoot";

    public static void Register(World world)
    {
        world.Scenes.Register(LogoScript.SceneName, LogoScript.BuildScene);
        world.Scenes.Register(LogoScript.NextSceneName, BuildScene);
        FrameworkTemplates.Add(world.Templates, TitleScript.EffectTemplate, TitleScript.BuildEffect);
    }

    /// <summary>The title root (shown first) and the game root (hidden until the tap), under one UI root.</summary>
    public static void BuildScene(World world)
    {
        var ui = UiRoot.Create(world, "UI Root");
        var title = TitleScript.Build(ui);
        var gameRoot = new SceneObject(GameRootName);
        gameRoot.SetActive(false);
        var game = gameRoot.AddComponent<GameMain>();
        gameRoot.SetParent(ui, false);
        QMSceneManager.instance.SetRoots(title, game);
    }
}
