using QMModel;

namespace Vornish.Game.Framework.Scene;

/// <summary>
/// The HUD's two reward buttons, which the plug-in's message, the day's-reward dialog and the
/// offline-reward popup show and hide (the game screen's HUD implements it).
/// </summary>
public interface IRewardButtons : IWorldService
{
    /// <summary>Shows or hides the button of the day's reward.</summary>
    void ShowTodayReward(bool shown);

    /// <summary>Shows or hides the button of the offline reward.</summary>
    void ShowOfflineReward(bool shown);
}
