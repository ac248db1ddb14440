using QMModel;
using Vornish.Engine;

namespace Vornish.Game.Town;

/// <summary>
/// Stand-in for the game root's controller (town, heroes and main loop): only the members the
/// player state reaches, doing nothing.
/// </summary>
public class GameMain : SceneBase
{
    /// <summary>Parent of the pooled effect objects.</summary>
    public SceneObject? EffectPool;

    /// <summary>The HUD buttons the framework shows and hides.</summary>
    public SceneObject? OfflineButtonObject;
    public SceneObject? TodayRewardButtonObject;

    public HudText GoldLabel = new();
    public HudText CashLabel = new();

    public float mRankingInfoRefreshTime;

    /// <summary>Recomputes the badges of the main tabs.</summary>
    public void MainTabNotiCheck()
    {
    }

    /// <summary>Redraws the inventory panel.</summary>
    public void InventoryRefresh()
    {
    }

    /// <summary>Re-applies the inventory's current sort.</summary>
    public void IneventorySortRefresh()
    {
    }
}

/// <summary>Stand-in for a HUD label: only its text.</summary>
public class HudText
{
    public string text = "";
}
