using System.Collections;
using System.Numerics;
using QMDefine;
using QMModel;
using Vornish.Engine;

namespace Vornish.Game.Framework.Scene;

/// <summary>
/// What the UI kit reads and changes of the player's state: the language, the touch block, the
/// account's ids, the scene shown, the game screen's reward buttons and the day's reward. The
/// player state implements it; the kit asks the running world's services for it (found, or made
/// when none lives yet).
/// </summary>
public interface IPlayerState : IWorldService
{
    /// <summary>The chosen language; out of range until the texts settle it.</summary>
    QMCountryCode Language { get; set; }

    /// <summary>Touches are blocked (a popup closing, a video looked for, a request waiting).</summary>
    bool TouchBlocked { get; }

    /// <summary>Blocks or frees touches; <paramref name="IndecatorFlag"/> shows the waiting indicator with the block.</summary>
    void TouchBlock(bool flag, bool IndecatorFlag);

    /// <summary>The screen's size in layout units (zero until the first screen measures it).</summary>
    Vector2 ScreenSize { get; }

    /// <summary>The device's id for the server.</summary>
    string UniqueID { get; }

    /// <summary>The push token the plug-in refreshed.</summary>
    string PushToken { set; }

    /// <summary>The token the server confirmed at the sign-in.</summary>
    string ServerToken { get; }

    /// <summary>The scene shown, or being loaded.</summary>
    SceneType SceneState { get; set; }

    /// <summary>The game screen's reward buttons, while a game screen lives.</summary>
    IRewardButtons? RewardButtons { get; }

    /// <summary>The day's reward is ready to be taken.</summary>
    void TodayRewardReady();

    /// <summary>The review prompt was answered: for good (not asked again, and saved), or "not now".</summary>
    void ReviewAnswered(bool forGood);

    /// <summary>Grants the magic stones the offerwall credited, saved at once.</summary>
    void GiveOfferwallStones(int stones);

    /// <summary>Runs a routine on the kept player state, so that it outlives the scenes.</summary>
    Routine StartRoutine(IEnumerator routine);
}
