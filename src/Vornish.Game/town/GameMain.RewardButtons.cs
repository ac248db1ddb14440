using Vornish.Game.Framework.Scene;

namespace Vornish.Game.Town;

/// <summary>The HUD's reward buttons, as the dialogs and the plug-in below the town show and hide them.</summary>
public partial class GameMain : IRewardButtons
{
    void IRewardButtons.ShowTodayReward(bool shown) => TodayRewardButtonObject?.SetActive(shown);

    void IRewardButtons.ShowOfflineReward(bool shown) => OfflineButtonObject?.SetActive(shown);
}
