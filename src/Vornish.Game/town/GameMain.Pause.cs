/*
 * Connects the main screen to PauseAndReturn, a component on a child object of the game root, in
 * both directions. The application's pause and quit callbacks, the login callback and the popup
 * answers go through the Pause property, which finds or makes the component on first use and keeps
 * it. The component calls back through IPauseHost, where the time away becomes the offline reward
 * and the regular grant.
 */
using QMDefine;
using QMNetwork;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Town.Pause;

namespace Vornish.Game.Town;

/// <summary>The main screen's pause and return (<see cref="PauseAndReturn"/>).</summary>
public partial class GameMain : IPauseHost
{
    public const string NoticeColor = PauseAndReturn.NoticeColor;

    public const int ReminderDelaySeconds = PauseAndReturn.ReminderDelaySeconds;

    private PauseAndReturn? _pause;

    /// <summary>The pause and return, on its own object under the game root.</summary>
    public PauseAndReturn Pause => _pause ??= Part<PauseAndReturn>("PauseAndReturn", p => p.Host = this);

    public VerificationState mVerificationState { get => Pause.mVerificationState; set => Pause.mVerificationState = value; }

    public bool ComebackFlag { get => Pause.ComebackFlag; set => Pause.ComebackFlag = value; }

    protected override void OnApplicationPause(bool pause) => Pause.Paused(pause);

    protected override void OnApplicationQuit() => Pause.Quit();

    /// <summary>
    /// Process calls this in place of the rest of its frame while mBackgroundCheck is set.
    /// </summary>
    public void BackgroundTimeCheck() => Pause.BackgroundTimeCheck();

    public void serverLoginCallback(QMNetworkCode netCode, string strResult) => Pause.serverLoginCallback(netCode, strResult);

    public bool ComebackAsking => Pause.ComebackAsking;

    public void NetworkErrorPopupCallback() => Pause.NetworkErrorPopupCallback();

    public void EmergencyYes() => Pause.EmergencyYes();

    public void NeedUpdateYes() => Pause.NeedUpdateYes();

    public void NeedUpdateNo() => Pause.NeedUpdateNo();

    public void ErrorCallback() => Pause.ErrorCallback();

    public void CommonTimeReward() => Pause.CommonTimeReward();

    bool IPauseHost.Started => mInitFlag;

    void IPauseHost.GrantTimeAway(double seconds)
    {
        var dm = DM ??= DataManager.instance;
        // Only the offline reward depends on this threshold and on no tutorial running; the grant
        // below is made either way.
        if (seconds > OfflineRewardAfterSeconds && !TutorialManager.instance.mTutorialFlag)
        {
            // The limit is applied while the value is still a double, so a very long absence fits
            // the int; the cast then drops the fraction.
            OfflineRewardTime = (int)Math.Min(seconds, int.MaxValue);
            OpenOfflineReward(OfflineRewardTime);
            OfflineRewardTime = 0;
        }
        GrantTimeAway(dm, (float)seconds);
    }

    void IPauseHost.ShowDailyButtons(DateTime now) => DailySubscriptionButtons(DM ??= DataManager.instance, now);

    /// <summary>The component of a part of the main screen: on its object under the game root, made there the first time.</summary>
    private T Part<T>(string name, Action<T> attach) where T : Component, new()
    {
        if (Object.FindChild(name)?.GetComponent<T>() is not { } part)
        {
            var o = new SceneObject(name);
            o.SetParent(Object, false);
            part = o.AddComponent<T>();
        }
        // Runs for a found part as well as a new one, so the host is set in both cases.
        attach(part);
        return part;
    }
}
