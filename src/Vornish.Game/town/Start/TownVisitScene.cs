using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Town.Start;

/// <summary>A development scene: "TouchToStart", then the village tab as soon as the game screen is up.</summary>
public static class TownVisitScene
{
    public const string SceneName = "TownVisit";

    public static void Build(World world) => AfterStart(world, game => game.ClickVillageTab());

    /// <summary>
    /// "TouchToStart", then an action on the game screen once it is up (the development scenes' way
    /// in). What a scene shows is meant to be seen uncovered: the player is past every tutorial before
    /// the screen's start-up, and what the start-up opens (the day's attendance, the gold for the time
    /// away) is put away before the action. <paramref name="prepare"/> fills the player first.
    /// </summary>
    public static void AfterStart(World world, Action<GameMain> action, Action<DataManager>? prepare = null)
    {
        StartScenes.BuildTouchToStartScene(world);
        if (world.FindComponent<GameMain>(includeInactive: true) is { } game)
        {
            var visit = game.Object.AddComponent<AutoAction>();
            visit.Action = action;
            visit.Prepare = prepare;
        }
    }

    /// <summary>A player past the main, town and hero-job tutorials.</summary>
    public static void PastTutorial(DataManager dm)
    {
        dm.mTutorialCompleteFlag = dm.mTutorialTownCompleteFlag = dm.mTutorialJobCompleteFlag = true;
        dm.mTutorialMainProgressIndex = TutorialManager.SkippedStep;
    }

    private sealed class AutoAction : Component
    {
        public Action<GameMain>? Action;
        public Action<DataManager>? Prepare;

        // before the game screen's start-up, which would start the tutorial
        protected override void OnEnable()
        {
            var dm = DataManager.instance;
            Prepare?.Invoke(dm);
            PastTutorial(dm);
        }

        protected override void Update()
        {
            if (Object.GetComponent<GameMain>() is not { mInitFlag: true } game)
            {
                return;
            }
            Enabled = false;
            PopupManager.instance.CloseAllPopup();
            Action?.Invoke(game);
        }
    }
}
