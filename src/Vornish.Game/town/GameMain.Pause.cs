using QMDefine;
using QMNetwork;
using Vornish.Engine;
using Vornish.Game.Framework;

namespace Vornish.Game.Town;

/// <summary>The main screen's pause and return (<see cref="PauseAndReturn"/>), and the inventory's dim layer.</summary>
public partial class GameMain : IPauseHost
{
    public const string NoticeColor = PauseAndReturn.NoticeColor;

    public const int ReminderDelaySeconds = PauseAndReturn.ReminderDelaySeconds;

    /// <summary>How long the inventory's dim layer fades, and how dark it gets.</summary>
    public const float InventoryDimTime = 0.25f;
    public const float InventoryDimAlpha = 0.7f;

    private PauseAndReturn? _pause;

    /// <summary>The pause and return, on its own object under the game root.</summary>
    public PauseAndReturn Pause => _pause ??= Part<PauseAndReturn>("PauseAndReturn", p => p.Host = this);

    public VerificationState mVerificationState { get => Pause.mVerificationState; set => Pause.mVerificationState = value; }

    public bool ComebackFlag { get => Pause.ComebackFlag; set => Pause.ComebackFlag = value; }

    protected override void OnApplicationPause(bool pause) => Pause.Paused(pause);

    protected override void OnApplicationQuit() => Pause.Quit();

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
        if (seconds > OfflineRewardAfterSeconds && !TutorialManager.instance.mTutorialFlag)
        {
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
        attach(part);
        return part;
    }

    // a run of the inventory dim's fade: in or out, since when (on real time), the layer it fades
    private struct InventoryDimRun
    {
        public bool In;
        public double Start;
        public Widget? Layer;
    }

    private RepeatedRoutine<InventoryDimRun>? _inventoryDimFades;

    /// <summary>The fade of the inventory's dim layer in (true) or out, on real time; faded out it stays shown, clear.</summary>
    public Routine BackgroundAction(bool isActive) =>
        (_inventoryDimFades ??= new RepeatedRoutine<InventoryDimRun>(this, BackgroundActionStep)).Start(new InventoryDimRun { In = isActive });

    private bool BackgroundActionStep(ref InventoryDimRun run, bool first)
    {
        if (first)
        {
            run.Start = World.Clock.RealTimeSinceStartup;
            InventoryBackground?.SetActive(true);
            run.Layer = InventoryBackground?.GetComponent<Widget>();
        }
        var e = (float)(World.Clock.RealTimeSinceStartup - run.Start);
        if (e >= InventoryDimTime)
        {
            if (run.Layer is not null)
            {
                run.Layer.Alpha = run.In ? InventoryDimAlpha : 0f;
            }
            return false;
        }
        if (run.Layer is not null)
        {
            var a = e / InventoryDimTime * InventoryDimAlpha;
            run.Layer.Alpha = run.In ? a : InventoryDimAlpha - a;
        }
        return true;
    }
}
