using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>
/// The game screen as the player state knows it: what the state's rules show or move on the main
/// screen (the village's face among it). The town's game root implements it, so that the state does not
/// reach into the town.
/// </summary>
public interface IGameScreen : IVillageScreen, IInventoryPanel
{
    /// <summary>The layer the effects are made under.</summary>
    SceneObject? EffectPool { get; }

    /// <summary>The grid the special dungeons' pages are laid out on.</summary>
    Grid? uiGrid { get; }

    /// <summary>Seconds since the dungeons' ranking information was last asked for.</summary>
    float mRankingInfoRefreshTime { get; set; }

    void LeaveTownAndWorldMap();

    void ShowSpecialDungeonView(bool shown);

    void SpecialDungeonHud(bool inRun);

    SceneObject SpecialDungeonPlace();

    void IneventorySortRefresh();

    void ShowOpenSlotSelectButtons(DungeonData d);

    void HideSlotSelectButtons();

    void SlotSelectButtonsFollowOpen(DungeonData d);

    /// <summary>Shows the notice bar with a queued entry's line.</summary>
    void ShowNotice(NotiPoolObject entry);
}

/// <summary>The tutorial as the player state asks after it (the town's tutorial manager implements it).</summary>
public interface ITutorialState
{
    /// <summary>A tutorial step is running.</summary>
    bool mTutorialFlag { get; }
}
