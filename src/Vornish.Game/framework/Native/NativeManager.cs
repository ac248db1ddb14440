using QMModel;
using Vornish.Engine;
using Vornish.Game.Framework.Scene;
using Vornish.Services.Native;

namespace Vornish.Game.Framework.Native;

/// <summary>
/// Receives the plug-in's messages by name: a refreshed push token and the day's reward. On the
/// desktop nothing outside the game can send them.
/// </summary>
public sealed class NativeManager : Component
{
    public static string NativeClassName = NativePlugin.ClassName;
    public static string qmutilClassName = NativePlugin.ClassName;

    private static readonly WorldLocal<NativeManager?> s_instance = new();

    public static NativeManager instance => Managers.Get(s_instance, "NativeManager");

    /// <summary>A refreshed push token; an empty one keeps the stored token.</summary>
    public void GcmTokenCallback(string token)
    {
        if (!string.IsNullOrEmpty(token))
        {
            WorldServices.Get<IPlayerState>().PushToken = token;
        }
    }

    /// <summary>The day's reward is ready: shown only in the game scene, dropped elsewhere.</summary>
    public void TodayRewardOn(string none)
    {
        if (World.ActiveSceneName != "Scene")
        {
            return;
        }
        var player = WorldServices.Get<IPlayerState>();
        player.RewardButtons?.ShowTodayReward(true);
        player.TodayRewardReady();
    }

    public void runOnUIThread(string className, Action<NativePlugin, ApplicationContext> act) => QMNative.runOnUIThread(className, act);

    public void runOnUIThread<T>(string className, string method, Action<T> cb) => QMNative.runOnUIThread(className, method, cb);
}
