using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Vornish.Engine;

/// <summary>
/// Behaviour hung on a <see cref="SceneObject"/>. The world calls, in this order: creation
/// (<see cref="Awake"/>), <see cref="OnEnable"/>, the first-frame call (<see cref="Start"/>, before the
/// first <see cref="Update"/>), <see cref="Update"/> every frame, <see cref="LateUpdate"/> after the
/// frame's routines and tweens, <see cref="OnDisable"/>, <see cref="OnDestroy"/>; and application
/// pause, resume and quit.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Late, bool Aside, bool Back)> s_overrides = new();
    private bool _enabled = true;

    /// <summary>The object this component hangs on.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public World World => Object.World ?? throw new InvalidOperationException($"'{Object.Name}' is not in a world");

    public string Name => Object.Name;

    internal bool Awakened { get; set; }

    internal bool Started { get; set; }

    /// <summary>Awoken but not started, and off the frame's start list until it is enabled again.</summary>
    internal bool StartParked { get; set; }

    /// <summary>True between an OnEnable call and its matching OnDisable; the world's frame walks hold the component meanwhile.</summary>
    internal bool EnabledCalled
    {
        get => _enabledCalled;
        set
        {
            if (_enabledCalled == value)
            {
                return;
            }
            _enabledCalled = value;
            if (Awakened)
            {
                Object?.World?.FrameCallsChanged(this, value);
            }
        }
    }

    private bool _enabledCalled;

    /// <summary>When it was awoken, in its world's count: the order of the frame's calls.</summary>
    internal long WakeOrder { get; set; }

    internal bool DestroyQueued { get; set; }

    internal bool DestroyedFlag { get; set; }

    internal bool HasUpdate { get; private set; }

    internal bool HasLateUpdate { get; private set; }

    /// <summary>Overrides <see cref="OnSetAside"/> or <see cref="OnBroughtBack"/>: the nearest group above it keeps it on its lists of those to tell while it is enabled.</summary>
    internal bool HasAsideCall => TellsAside || TellsBack;

    /// <summary>Overrides <see cref="OnSetAside"/>.</summary>
    internal bool TellsAside { get; private set; }

    /// <summary>Overrides <see cref="OnBroughtBack"/>.</summary>
    internal bool TellsBack { get; private set; }

    /// <summary>The group whose lists of those told of a setting aside and of a return hold it, and its places there (-1: none).</summary>
    internal SceneObject? AsideCallGroup { get; set; }

    internal int AsideCallIndex = -1;

    internal int BackCallIndex = -1;

    internal int RoutineCount { get; set; }

    public bool IsDestroyed => DestroyedFlag || Object is null || Object.IsDestroyed;

    /// <summary>The component's own switch; a disabled component gets no frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            Object?.World?.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && Awakened && !DestroyQueued && Object.ActiveInHierarchy;

    internal void CacheOverrides()
    {
        var flags = s_overrides.GetOrAdd(GetType(), static t =>
            (Overrides(t, nameof(Update)), Overrides(t, nameof(LateUpdate)), Overrides(t, nameof(OnSetAside)), Overrides(t, nameof(OnBroughtBack))));
        HasUpdate = flags.Update;
        HasLateUpdate = flags.Late;
        TellsAside = flags.Aside;
        TellsBack = flags.Back;
    }

    private static bool Overrides(Type t, string method) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    // ---- lifecycle hooks ---------------------------------------------------------------------

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    /// <summary>
    /// The subtree of this enabled component's object was set aside: it stops showing, as if
    /// switched off, but gets no disable call. For state a switch-off would reset (a press, a
    /// hover, a scroll's motion). Only the components that override it are called.
    /// </summary>
    protected virtual void OnSetAside()
    {
    }

    /// <summary>
    /// The subtree of this enabled component's object was brought back from being set aside (no
    /// enable call). For state a showing would bring up to date (the language's text, a mark
    /// drawn from a value). Only the components that override it are called.
    /// </summary>
    protected virtual void OnBroughtBack()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    // the world calls the hooks through these, so subclasses anywhere override plain "protected"
    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnSetAside() => OnSetAside();

    internal void CallOnBroughtBack() => OnBroughtBack();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallOnApplicationQuit() => OnApplicationQuit();

    // ---- conveniences ------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => Object.AddComponent<T>();

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Object.World?.Routines.StopAll(this);
}
