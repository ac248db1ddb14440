using System.Numerics;

namespace Vornish.Engine;

public sealed class WorldOptions
{
    /// <summary>Where real time, ticks and the wall clock come from; a manual source for headless runs.</summary>
    public ITimeSource? TimeSource { get; init; }

    public PlatformServices? Platform { get; init; }

    /// <summary>True when no window, GPU or audio device exists.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Rethrow exceptions from callbacks instead of logging them (tests).</summary>
    public bool ThrowOnCallbackError { get; init; }
}

/// <summary>
/// The running game: the loaded scene objects, the clocks, input, routines, tweens, templates,
/// scene loading and the platform services. One frame is <see cref="Step"/>; both hosts call it.
/// Everything runs on one thread; other threads post work through <see cref="MainThread"/>.
/// </summary>
public sealed class World : IDisposable
{
    // the world of each test, run or thread that made one (and of everything they start), and the
    // world of the game's own run for threads that never saw one (native callbacks, say)
    private static readonly AsyncLocal<World?> s_flow = new();
    private static World? s_process;

    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _components = [];

    // the components with an every-frame or after-frame callback that are switched on, in the order
    // they were awoken: the frame walks these, not every component (most widgets have neither, and
    // hidden popups and pooled effects hold thousands of switched-off ones)
    private readonly FrameCallList _updaters = new();
    private readonly FrameCallList _lateUpdaters = new();
    private long _nextWakeOrder;
    private readonly List<Component> _pendingStart = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<SceneObject> _walk = [];
    private readonly List<Component> _callbackSnapshot = [];
    private bool _componentsDirty;
    private bool _quitDone;
    private SceneLoadOperation? _pendingLoad;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Headless = options.Headless;
        ThrowOnCallbackError = options.ThrowOnCallbackError;
        Clock = new Clock(options.TimeSource ?? (options.Headless ? new ManualTimeSource() : new SystemTimeSource()));
        MainThread = new MainThreadQueue();
        Platform = options.Platform ?? PlatformServices.CreateDefault(Headless);
        Platform.Attach(this);
        Input = new InputState();
        Pointer = new PointerDispatcher(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner(this);
        Templates = new TemplateRegistry(this);
        Scenes = new SceneRegistry();
        DrawList = new DrawList();
        Audio = new AudioSystem(Platform.Assets, Clock, MainThread);
        // a new world replaces the one made before it here; worlds made elsewhere (tests running
        // side by side) go on
        s_flow.Value?.ShutDown();
        s_flow.Value = this;
    }

    /// <summary>
    /// The world the running code belongs to: the newest one made on this thread or by the code
    /// that started it (a task, an HTTP completion), else the <see cref="ProcessWorld"/>.
    /// </summary>
    public static World Current => CurrentOrNull ?? throw new InvalidOperationException("no world is running");

    public static World? CurrentOrNull
    {
        get
        {
            var w = s_flow.Value ?? s_process;
            return w is null || w.IsShutDown ? null : w;
        }
    }

    /// <summary>
    /// The world that stands for the whole process: the current world of threads that never saw
    /// one (a native callback, a thread started before any world). The game's own run sets it;
    /// tests, which run many worlds side by side, leave it unset.
    /// </summary>
    public static World? ProcessWorld
    {
        get => s_process;
        set => s_process = value;
    }

    public bool Headless { get; }

    public bool ThrowOnCallbackError { get; }

    public Clock Clock { get; }

    public InputState Input { get; }

    public PointerDispatcher Pointer { get; }

    public RoutineScheduler Routines { get; }

    public TweenRunner Tweens { get; }

    public TemplateRegistry Templates { get; }

    public SceneRegistry Scenes { get; }

    public DrawList DrawList { get; }

    public MainThreadQueue MainThread { get; }

    public PlatformServices Platform { get; }

    /// <summary>Effects and music; silent until a host attaches a device.</summary>
    public AudioSystem Audio { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Frames stepped so far.</summary>
    public long FrameCount { get; private set; }

    public string? ActiveSceneName { get; private set; }

    public bool IsPaused { get; private set; }

    public bool QuitRequested { get; private set; }

    public bool IsShutDown { get; private set; }

    /// <summary>Callbacks that threw during this world's life (always logged as well).</summary>
    public int CallbackErrors { get; private set; }

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>
    /// One frame: clocks, input, posted work, first-frame and frame calls, routines, tweens,
    /// after-frame calls, queued destroys and scene loads (with the first-frame calls of the
    /// scene loaded).
    /// </summary>
    public void Step(float unscaledDelta)
    {
        if (IsShutDown)
        {
            return;
        }
        InFrame = true;
        Clock.BeginFrame(unscaledDelta);
        // the work posted before this frame began; what the frame posts itself waits a frame
        var posted = MainThread.Pending;
        Input.BeginFrame();
        // a touch goes to what the last picture showed: the posted work (a reply that opens a
        // popup, say) comes after it, and before the frame's calls, which see it in this frame
        Pointer.Dispatch();
        UiServices.KeyboardTakesBackKey(this);
        MainThread.Drain(this, posted);

        RunStarts();
        // a component woken during a walk takes its calls from the next frame on
        _updaters.Run(this, _nextWakeOrder, static x => x.CallUpdate(), "Update");

        Routines.Resume();
        Tweens.Step();

        _lateUpdaters.Run(this, _nextWakeOrder, static x => x.CallLateUpdate(), "LateUpdate");

        ProcessDestroys();
        if (_pendingLoad is not null)
        {
            var op = _pendingLoad;
            _pendingLoad = null;
            PerformLoad(op);
            // the loaded scene starts in the frame that loaded it: the picture of that frame is the
            // scene set up, not as built, and what its start begins (a wait, a request) counts from
            // the frame the load was asked in
            RunStarts();
        }
        ProcessDestroys();
        if (_componentsDirty)
        {
            _components.RemoveAll(static c => c.DestroyedFlag);
            _componentsDirty = false;
        }
        FrameCount++;
        InFrame = false;
    }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        var count = _pendingStart.Count;
        var removed = false;
        for (var i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            if (c.DestroyQueued)
            {
                removed = true;
                continue;
            }
            if (c.Started)
            {
                continue;
            }
            if (!c.IsActiveAndEnabled)
            {
                if (c.Enabled && c.Object.ActiveInTree)
                {
                    // set aside: it starts when its subtree comes back
                    continue;
                }
                // hidden or switched off (a built popup waiting to open, say): it comes back to the
                // list when it is enabled, so that the frame does not look at it every time
                c.StartParked = true;
                removed = true;
                continue;
            }
            c.Started = true;
            removed = true;
            Invoke(c, static x => x.CallStart(), "Start");
        }
        if (removed)
        {
            _pendingStart.RemoveAll(static c => c.Started || c.DestroyQueued || c.StartParked);
        }
    }

    internal void Invoke(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception e) when (!ThrowOnCallbackError)
        {
            CallbackErrors++;
            Log.Exception(e, $"{what} of {c.GetType().Name} on '{c.Object?.Path}'");
        }
    }

    internal void ReportError(Exception e, string context)
    {
        CallbackErrors++;
        if (ThrowOnCallbackError)
        {
            throw new InvalidOperationException(context, e);
        }
        Log.Exception(e, context);
    }

    // ---- objects -----------------------------------------------------------------------------

    /// <summary>Makes an object in this world, as a root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is null)
        {
            AddRoot(o);
        }
        else
        {
            o.SetParent(parent, false);
        }
        return o;
    }

    /// <summary>Puts a detached object (and its tree) into the world as a root.</summary>
    public void AddRoot(SceneObject o)
    {
        if (o.World is not null || o.Parent is not null)
        {
            throw new InvalidOperationException($"'{o.Name}' is already placed");
        }
        AddRootInternal(o);
        Attach(o);
    }

    internal void AddRootInternal(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal void Attach(SceneObject top)
    {
        _walk.Clear();
        CollectTree(top, _walk);
        var list = _walk.ToArray();
        foreach (var o in list)
        {
            o.World = this;
            if (o.HeadsGroup)
            {
                AddGroup(o);
            }
        }
        RefreshActive(top);
    }

    private static void CollectTree(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (var i = 0; i < o.ChildCount; i++)
        {
            CollectTree(o.GetChild(i), into);
        }
    }

    /// <summary>Recomputes "active in hierarchy" below <paramref name="top"/> and runs the enable or disable calls.</summary>
    internal void RefreshActive(SceneObject top) => top.RefreshActive(this);

    /// <summary>Creation (once) and enable call of a component on a live, active object.</summary>
    internal void Awaken(Component c)
    {
        if (!c.Awakened)
        {
            c.Awakened = true;
            c.CacheOverrides();
            c.WakeOrder = _nextWakeOrder++;
            _components.Add(c);
            _pendingStart.Add(c);
            Invoke(c, static x => x.CallAwake(), "Awake");
        }
        if (c.Enabled && !c.EnabledCalled && c.Object.ActiveInTree && !c.DestroyQueued)
        {
            c.EnabledCalled = true;
            Unpark(c);
            Invoke(c, static x => x.CallOnEnable(), "OnEnable");
        }
    }

    // an awoken component not started yet is enabled again: its start is due on the next frame
    private void Unpark(Component c)
    {
        if (c.StartParked)
        {
            c.StartParked = false;
            _pendingStart.Add(c);
        }
    }

    /// <summary>A component's enable call was made or taken back: it joins or leaves the frame's walks.</summary>
    internal void FrameCallsChanged(Component c, bool on)
    {
        if (c.HasUpdate)
        {
            if (on)
            {
                _updaters.Add(c);
            }
            else
            {
                _updaters.Remove(c);
            }
        }
        if (c.HasLateUpdate)
        {
            if (on)
            {
                _lateUpdaters.Add(c);
            }
            else
            {
                _lateUpdaters.Remove(c);
            }
        }
        if (c.HasAsideCall)
        {
            // told by the nearest group above it, while it is enabled
            SceneObject.SetAsideCall(c, on ? c.Object.GroupRoot : null);
        }
    }

    // the objects that head a group (set aside once at least), for the groups inside a group
    private readonly List<SceneObject> _groups = [];

    internal void AddGroup(SceneObject o)
    {
        if (!_groups.Contains(o))
        {
            _groups.Add(o);
        }
    }

    /// <summary>
    /// The subtree of <paramref name="group"/> was set aside or brought back: what it shows is
    /// looked at again; set aside, its routines stop as at a switch-off; the components told of it hear.
    /// </summary>
    internal void AsideChanged(SceneObject group, bool aside)
    {
        if (aside)
        {
            DrawList.Park(group);
            _updaters.Park(group);
            _lateUpdaters.Park(group);
            Routines.StopAllWithin(group);
        }
        else
        {
            // nothing set aside inside it or moved meanwhile: its own come back without a look at each
            var by = _parkMixed ? null : group;
            DrawList.Unpark(by);
            _updaters.Unpark(by);
            _lateUpdaters.Unpark(by);
            ForgetMixed();
            // and what was registered aside without being parked shows again
            DrawList.ShownChanged();
        }
        // a call may set something else aside: each takes the stretch above the one that called it;
        // the components told are those whose nearest group is this one or one inside it that it reaches
        var start = _asideSnapshot.Count;
        if (group.CallsOf(aside) is { } own)
        {
            _asideSnapshot.AddRange(own);
        }
        for (var i = 0; i < _groups.Count; i++)
        {
            var h = _groups[i];
            if (h != group && h.CallsOf(aside) is { Count: > 0 } calls && group.AsideReaches(h))
            {
                _asideSnapshot.AddRange(calls);
            }
        }
        var end = _asideSnapshot.Count;
        try
        {
            for (var i = start; i < end; i++)
            {
                var c = _asideSnapshot[i];
                if (c.EnabledCalled && !c.DestroyQueued)
                {
                    if (aside)
                    {
                        Invoke(c, static x => x.CallOnSetAside(), "OnSetAside");
                    }
                    else
                    {
                        Invoke(c, static x => x.CallOnBroughtBack(), "OnBroughtBack");
                    }
                }
            }
        }
        finally
        {
            _asideSnapshot.RemoveRange(start, _asideSnapshot.Count - start);
        }
    }

    private readonly List<Component> _asideSnapshot = [];

    /// <summary>What was parked with subtrees set aside and is no longer aside comes back (a subtree returned, an object moved out of one).</summary>
    internal void Unpark()
    {
        DrawList.Unpark();
        _updaters.Unpark();
        _lateUpdaters.Unpark();
        // a move may have put parked things under another group than the one that parked them
        _parkMixed = DrawList.ParkedCount + ParkedFrameCalls > 0;
    }

    /// <summary>Something was set aside or brought back inside a subtree already aside: the next returns look at each parked thing.</summary>
    internal void AsideChangedInside()
    {
        _parkMixed = DrawList.ParkedCount + ParkedFrameCalls > 0;
    }

    private void ForgetMixed()
    {
        if (DrawList.ParkedCount + ParkedFrameCalls == 0)
        {
            _parkMixed = false;
        }
    }

    private bool _parkMixed;

    /// <summary>Frame-call components parked now, for tests.</summary>
    internal int ParkedFrameCalls => _updaters.ParkedCount + _lateUpdaters.ParkedCount;

    internal void RefreshEnabled(Component c)
    {
        if (!c.Awakened || c.DestroyQueued || !c.Object.ActiveInTree)
        {
            return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Unpark(c);
            Invoke(c, static x => x.CallOnEnable(), "OnEnable");
        }
        else if (!c.Enabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Invoke(c, static x => x.CallOnDisable(), "OnDisable");
        }
    }

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.DestroyQueued || o.DestroyedFlag)
        {
            return;
        }
        o.DestroyQueued = true;
        _destroyQueue.Add(o);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.DestroyQueued || c.DestroyedFlag)
        {
            return;
        }
        c.DestroyQueued = true;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once (scene loads, tests); prefer <see cref="Destroy(SceneObject)"/>.</summary>
    public void DestroyImmediate(SceneObject o)
    {
        if (o.DestroyedFlag)
        {
            return;
        }
        o.DestroyQueued = true;
        DestroyNow(o);
    }

    private void ProcessDestroys()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps)
                {
                    DestroyComponentNow(c);
                    c.Object.RemoveComponentInternal(c);
                }
            }
            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in objs)
                {
                    DestroyNow(o);
                }
            }
        }
    }

    private void DestroyNow(SceneObject top)
    {
        if (top.DestroyedFlag)
        {
            return;
        }
        _walk.Clear();
        CollectTree(top, _walk);
        var list = _walk.ToArray();
        foreach (var o in list)
        {
            o.DestroyQueued = true;
            Routines.StopAllOn(o);
            foreach (var c in o.Components.ToArray())
            {
                DestroyComponentNow(c);
            }
        }
        if (top.Parent is not null)
        {
            top.Parent.RemoveChildInternal(top);
            top.ClearParentInternal();
        }
        else
        {
            _roots.Remove(top);
        }
        foreach (var o in list)
        {
            o.DestroyedFlag = true;
            o.ForgetSetAside();
            o.ActiveInTree = false;
            if (o.HeadsGroup)
            {
                _groups.Remove(o);
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.DestroyedFlag)
        {
            return;
        }
        c.DestroyQueued = true;
        Routines.StopAll(c);
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Invoke(c, static x => x.CallOnDisable(), "OnDisable");
        }
        if (c.Awakened)
        {
            Invoke(c, static x => x.CallOnDestroy(), "OnDestroy");
        }
        c.DestroyedFlag = true;
        _componentsDirty = true;
    }

    // ---- lookups -----------------------------------------------------------------------------

    /// <summary>An object by name ("Name") or root path ("Root/Child"), active ones only unless asked.</summary>
    public SceneObject? Find(string nameOrPath, bool includeInactive = false)
    {
        if (string.IsNullOrEmpty(nameOrPath))
        {
            return null;
        }
        var slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = nameOrPath[..slash];
            foreach (var r in _roots)
            {
                if (r.Name == rootName)
                {
                    var o = r.FindChild(nameOrPath[(slash + 1)..]);
                    if (o is not null && (includeInactive || o.ActiveInHierarchy))
                    {
                        return o;
                    }
                }
            }
            return null;
        }
        foreach (var r in _roots)
        {
            var o = FindIn(r, nameOrPath, includeInactive);
            if (o is not null)
            {
                return o;
            }
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name, bool includeInactive)
    {
        if (!includeInactive && !o.ActiveInHierarchy)
        {
            return null;
        }
        if (o.Name == name)
        {
            return o;
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            var f = FindIn(o.GetChild(i), name, includeInactive);
            if (f is not null)
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>The first component of a type in the loaded scenes.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots)
        {
            r.GetComponentsInChildren(includeInactive, list);
        }
        return list;
    }

    // ---- templates and scenes ----------------------------------------------------------------

    /// <summary>Instantiates the template registered at <paramref name="path"/> ("Prefab/...").</summary>
    public SceneObject Instantiate(string path, Vector3 position, SceneObject? parent = null) =>
        Templates.Instantiate(path, position, parent);

    /// <summary>Asks for a scene load; it happens at the end of this frame.</summary>
    public SceneLoadOperation LoadScene(string name)
    {
        var op = new SceneLoadOperation(name);
        if (_pendingLoad is not null)
        {
            _pendingLoad.Superseded();
        }
        _pendingLoad = op;
        return op;
    }

    /// <summary>Loads a scene at once (start-up, tests).</summary>
    public void LoadSceneNow(string name) => PerformLoad(new SceneLoadOperation(name));

    private void PerformLoad(SceneLoadOperation op)
    {
        if (!Scenes.TryGet(op.SceneName, out var build))
        {
            Log.Error($"scene '{op.SceneName}' is not registered");
            op.Fail();
            return;
        }
        foreach (var r in _roots.ToArray())
        {
            if (!r.KeepAcrossLoads)
            {
                DestroyImmediate(r);
            }
        }
        ActiveSceneName = op.SceneName;
        try
        {
            build(this);
        }
        catch (Exception e)
        {
            ReportError(e, $"building scene '{op.SceneName}'");
        }
        op.Complete();
    }

    // ---- application events ------------------------------------------------------------------

    /// <summary>Minimising the window (true) or restoring it (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused || IsShutDown)
        {
            return;
        }
        IsPaused = paused;
        if (paused)
        {
            Platform.Preferences.TrySave();
            Broadcast(c => c.CallOnApplicationPause(paused), "OnApplicationPause");
            // what the game has not stopped itself falls silent while away
            Audio.SetBackground(true);
            return;
        }
        Audio.SetBackground(false);
        Broadcast(c => c.CallOnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>Asks the host to leave the game loop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The quit calls to every component, then the preferences are written. Runs once.</summary>
    public void Quit()
    {
        if (_quitDone || IsShutDown)
        {
            return;
        }
        _quitDone = true;
        QuitRequested = true;
        try
        {
            Broadcast(static c => c.CallOnApplicationQuit(), "OnApplicationQuit");
            Platform.Preferences.TrySave();
        }
        finally
        {
            _quitSaved.TrySetResult();
        }
    }

    private readonly TaskCompletionSource _quitSaved = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Done once <see cref="Quit"/> has run the quit calls and written the preferences (or failed to):
    /// from then on, ending the process loses nothing of the player's. Any thread may wait for it.
    /// </summary>
    public Task QuitSaved => _quitSaved.Task;

    private void Broadcast(Action<Component> call, string what)
    {
        _callbackSnapshot.Clear();
        _callbackSnapshot.AddRange(_components);
        foreach (var c in _callbackSnapshot)
        {
            if (c.Awakened && !c.DestroyQueued)
            {
                Invoke(c, call, what);
            }
        }
        _callbackSnapshot.Clear();
    }

    /// <summary>Ends this world: its objects count as destroyed from now on.</summary>
    public void ShutDown()
    {
        if (IsShutDown)
        {
            return;
        }
        IsShutDown = true;
        Audio.Dispose();
        Platform.Detach();
        if (s_flow.Value == this)
        {
            s_flow.Value = null;
        }
        Interlocked.CompareExchange(ref s_process, null, this);
    }

    public void Dispose() => ShutDown();

    internal int ComponentCount => _components.Count;

    // ---- the values of the world's statics (WorldLocal) -------------------------------------------

    private object?[] _localSlots = [];
    private readonly Lock _localGate = new();

    internal object?[] LocalSlots => Volatile.Read(ref _localSlots);

    // the world's own code and its background threads may both come here first
    internal object LocalSlot(int slot, Func<object> make)
    {
        lock (_localGate)
        {
            var slots = _localSlots;
            if (slot >= slots.Length)
            {
                Array.Resize(ref slots, Math.Max(slot + 1, Math.Max(WorldLocals.Count, slots.Length * 2)));
                Volatile.Write(ref _localSlots, slots);
            }
            return slots[slot] ??= make();
        }
    }
}
