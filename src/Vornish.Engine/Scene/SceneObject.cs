using System.Numerics;

namespace Vornish.Engine;

/// <summary>
/// A node of the scene: a name, an own active flag, a parent and children, a 2D transform and
/// the components hung on it. An object made with <c>new</c> is detached: its components are not
/// created until it enters a world (as a root, or under an object of a world) and is active.
/// </summary>
public sealed class SceneObject
{
    private static long s_sequence;

    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private int _transformVersion;
    private int _uiStamp;
    private ITransformWatcher? _watchers;

    public SceneObject(string name)
    {
        Name = name;
        Sequence = Interlocked.Increment(ref s_sequence);
    }

    public string Name { get; set; }

    /// <summary>Creation order; breaks ties in draw and hit order.</summary>
    public long Sequence { get; }

    /// <summary>The world this object lives in, or none while detached.</summary>
    public World? World { get; internal set; }

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Active here and above, and not inside a subtree set aside (<see cref="SetAside"/>): what is
    /// shown, updated and touched.
    /// </summary>
    public bool ActiveInHierarchy => _activeInTree && (_group is null || !_group.AsideInEffect);

    /// <summary>Active here and above, set-aside subtrees counting as active: the state the enable and disable calls follow.</summary>
    internal bool ActiveInTree
    {
        get => _activeInTree;
        set => SetShowing(ref _activeInTree, value);
    }

    // a flag that decides whether this object's items show: the draw list picks its shown items again
    private void SetShowing(ref bool flag, bool value)
    {
        if (flag != value)
        {
            flag = value;
            World?.DrawList.ShownChanged(this);
        }
    }

    /// <summary>This object's place in its draw list's table of what shows; -1 while it has no item registered.</summary>
    internal int DrawId = -1;

    /// <summary>The items of this object registered in the draw list.</summary>
    internal int DrawItemCount;

    /// <summary>For a root that set its subtree aside: bumped at each return of the draw items it parked.</summary>
    internal int DrawParkGeneration;

    private bool _activeInTree;

    /// <summary>Roots marked so survive scene loads.</summary>
    public bool KeepAcrossLoads { get; set; }

    internal bool DestroyQueued
    {
        get => _destroyQueued;
        set => SetShowing(ref _destroyQueued, value);
    }

    private bool _destroyQueued;

    internal bool DestroyedFlag { get; set; }

    /// <summary>True once the object's destruction has taken effect, or its world has shut down.</summary>
    public bool IsDestroyed => DestroyedFlag || (World is not null && World.IsShutDown);

    /// <summary>Bumped at a change of this object's or an ancestor's transform that finds its placement read since the last.</summary>
    public int TransformVersion => _transformVersion;

    /// <summary>
    /// Bumped when this object's ancestry changes or a UI element at or above it comes or goes;
    /// widgets and panels cache their panel and parent element against it, so a change recomputes
    /// only the caches of the subtree it touched.
    /// </summary>
    internal int UiStamp => _uiStamp;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent is not null)
            {
                o = o._parent;
            }
            return o;
        }
    }

    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    // ---- transform -------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition != value)
            {
                _localPosition = value;
                MarkTransformDirty();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale != value)
            {
                _localScale = value;
                MarkTransformDirty();
            }
        }
    }

    /// <summary>Rotation about the view axis, in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation != value)
            {
                _localRotation = value;
                MarkTransformDirty();
            }
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale)
        * Matrix4x4.CreateRotationZ(_localRotation * (MathF.PI / 180f))
        * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _worldMatrix = _parent is null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
                _worldDirty = false;
            }
            return _worldMatrix;
        }
    }

    /// <summary>The position in world units.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = _parent is null ? value : InverseTransformPoint(_parent, value);
    }

    /// <summary>The product of the scales down the chain (rotation ignored).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public float WorldRotation => _parent is null ? _localRotation : _localRotation + _parent.WorldRotation;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => InverseTransformPoint(this, world);

    private static Vector3 InverseTransformPoint(SceneObject o, Vector3 world) =>
        Matrix4x4.Invert(o.WorldMatrix, out var inv) ? Vector3.Transform(world, inv) : world - o.WorldMatrix.Translation;

    private void MarkTransformDirty()
    {
        _worldDirty = true;
        _transformVersion++;
        NotifyWatchers();
        for (var i = 0; i < _children.Count; i++)
        {
            // a child still waiting to be placed again has all below it waiting too, and told: nothing
            // has read a placement below it since (a read places every object above it first); a
            // panel's scale tween over a subtree that is not drawn walks it once, not every step
            var child = _children[i];
            if (!child._worldDirty)
            {
                child.MarkTransformDirty();
            }
        }
    }

    // ---- watchers: what must hear when this object's placement on screen may have changed ------

    /// <summary>Tells the watchers on this object (hit boxes) that its transform or rectangle changed.</summary>
    internal void NotifyWatchers()
    {
        for (var w = _watchers; w is not null; w = w.NextWatcher)
        {
            w.PlacementChanged();
        }
    }

    internal void AddWatcher(ITransformWatcher watcher)
    {
        for (var w = _watchers; w is not null; w = w.NextWatcher)
        {
            if (w == watcher)
            {
                return;
            }
        }
        watcher.NextWatcher = _watchers;
        _watchers = watcher;
    }

    internal void RemoveWatcher(ITransformWatcher watcher)
    {
        ITransformWatcher? previous = null;
        for (var w = _watchers; w is not null; previous = w, w = w.NextWatcher)
        {
            if (w == watcher)
            {
                if (previous is null)
                {
                    _watchers = w.NextWatcher;
                }
                else
                {
                    previous.NextWatcher = w.NextWatcher;
                }
                w.NextWatcher = null;
                return;
            }
        }
    }

    /// <summary>Makes the UI caches of this object and everything below it look again (the widgets' panels among them, so their draw order too).</summary>
    internal void InvalidateUi()
    {
        DrawList.OrderChanged(this);
        InvalidateUiBelow();
        Interlocked.Increment(ref s_uiEpoch);
    }

    // bumped with any object's UI stamp, in every world: caches of what the stamps decide hold while it stands
    private static int s_uiEpoch;

    /// <summary>Changes whenever the UI stamp of any object changes (in any world).</summary>
    internal static int UiEpoch => Volatile.Read(ref s_uiEpoch);

    private void InvalidateUiBelow()
    {
        _uiStamp++;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].InvalidateUiBelow();
        }
    }

    // ---- hierarchy ---------------------------------------------------------------------------

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (or to the roots of its world when none).
    /// With <paramref name="worldPositionStays"/> its world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
            }
        }
        var worldPos = Position;
        var worldRot = WorldRotation;
        var lossy = LossyScale;

        var oldWorld = World;
        if (_parent is not null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            oldWorld?.RemoveRoot(this);
        }
        _parent = parent;
        var newWorld = parent is not null ? parent.World : oldWorld;
        if (parent is not null)
        {
            parent._children.Add(this);
        }
        else
        {
            newWorld?.AddRootInternal(this);
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X != 0 ? lossy.X / parentScale.X : lossy.X,
                parentScale.Y != 0 ? lossy.Y / parentScale.Y : lossy.Y,
                parentScale.Z != 0 ? lossy.Z / parentScale.Z : lossy.Z);
            _localRotation = worldRot - (parent?.WorldRotation ?? 0f);
            _worldDirty = true;
            _localPosition = parent is null ? worldPos : InverseTransformPoint(parent, worldPos);
        }
        MarkTransformDirty();
        // only this subtree's panels and parent elements can have changed
        InvalidateUi();
        var group = _isGroup ? this : parent?._group;
        if (group != _group)
        {
            Regroup(this, group);
            // what was parked with a subtree set aside may show now
            World?.Unpark();
        }
        World?.DrawList.ShownChanged();

        if (newWorld != oldWorld)
        {
            if (oldWorld is not null)
            {
                throw new InvalidOperationException("objects cannot move between worlds");
            }
            newWorld!.Attach(this);
        }
        else if (World is { } world)
        {
            RefreshActive(world);
        }
    }

    /// <summary>Switches the own active flag; components get their enable or disable calls at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        if (World is { } world)
        {
            RefreshActive(world);
        }
    }

    // ---- setting aside -------------------------------------------------------------------------

    // set the first time an object is set aside, and kept: it heads a group from then on
    private bool _isGroup;
    private bool _asideSelf;
    // the nearest object at or above this one that heads a group; kept as the tree changes
    private SceneObject? _group;

    /// <summary>Whether this object itself is set aside (<see cref="SetAside"/>).</summary>
    public bool IsSetAside => _asideSelf;

    /// <summary>
    /// Puts this object's subtree aside (true) or brings it back (false) in one step, whatever its
    /// size. A subtree set aside stays switched on: no disable or enable calls, its components keep
    /// their state and its widgets their places in the draw order. It counts as inactive all the
    /// same (<see cref="ActiveInHierarchy"/>): it is not drawn, its components get no frame calls,
    /// touches pass it by, its routines are stopped as a switch-off would stop them, and the
    /// components that keep a state for the pointer or the language hear of it
    /// (<see cref="Component.OnSetAside"/>, <see cref="Component.OnBroughtBack"/>). Objects switched off inside stay so, and may be switched
    /// on and off meanwhile; what they show waits for the subtree to come back.
    /// </summary>
    public void SetAside(bool aside)
    {
        if (_asideSelf == aside)
        {
            return;
        }
        if (!_isGroup)
        {
            // once: the subtree learns its group
            _isGroup = true;
            Regroup(this, this);
            World?.AddGroup(this);
        }
        var before = AsideInEffect;
        _asideSelf = aside;
        DrawList.SetAsideCount(aside ? 1 : -1);
        if (World is { } world)
        {
            if (AsideInEffect != before)
            {
                world.AsideChanged(this, aside);
            }
            else
            {
                world.AsideChangedInside();
            }
        }
    }

    /// <summary>A destroyed object is set aside no more (the count of objects set aside drops).</summary>
    internal void ForgetSetAside()
    {
        if (_asideSelf)
        {
            _asideSelf = false;
            DrawList.SetAsideCount(-1);
        }
    }

    /// <summary>Whether this object heads a group (it was set aside once at least).</summary>
    internal bool HeadsGroup => _isGroup;

    /// <summary>The nearest object at or above this one that heads a group.</summary>
    internal SceneObject? GroupRoot => _group;

    // on an object heading a group: the enabled components whose nearest group it is that are told
    // of its setting aside, and those told of its return, in no order (most take one call only: a
    // button settles as it goes, a label takes its language as it comes back)
    private List<Component>? _asideCalls;
    private List<Component>? _backCalls;

    /// <summary>The components told of this group's setting aside (true) or of its return (false).</summary>
    internal List<Component>? CallsOf(bool aside) => aside ? _asideCalls : _backCalls;

    /// <summary>Puts a component on the lists of the group that tells it of a setting aside and a return (none: off every list).</summary>
    internal static void SetAsideCall(Component c, SceneObject? group)
    {
        if (c.AsideCallGroup == group)
        {
            return;
        }
        if (c.AsideCallGroup is { } old)
        {
            Leave(old._asideCalls, c, aside: true);
            Leave(old._backCalls, c, aside: false);
        }
        c.AsideCallGroup = group;
        if (group is not null)
        {
            if (c.TellsAside)
            {
                Join(group._asideCalls ??= [], c, aside: true);
            }
            if (c.TellsBack)
            {
                Join(group._backCalls ??= [], c, aside: false);
            }
        }
    }

    private static ref int CallIndex(Component c, bool aside) => ref aside ? ref c.AsideCallIndex : ref c.BackCallIndex;

    private static void Join(List<Component> list, Component c, bool aside)
    {
        CallIndex(c, aside) = list.Count;
        list.Add(c);
    }

    // the last one takes the leaving one's place
    private static void Leave(List<Component>? list, Component c, bool aside)
    {
        ref var index = ref CallIndex(c, aside);
        if (list is not null && index >= 0)
        {
            var last = list[^1];
            list[index] = last;
            CallIndex(last, aside) = index;
            list.RemoveAt(list.Count - 1);
        }
        index = -1;
    }

    /// <summary>Whether this object is inside a subtree set aside (its own included).</summary>
    internal bool AsideInTree => _group is not null && _group.AsideInEffect;

    /// <summary>For an object heading a group: whether it or a group above it is set aside.</summary>
    internal bool AsideInEffect
    {
        get
        {
            for (var g = this; g is not null; g = g._parent?._group)
            {
                if (g._asideSelf)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>
    /// For an object heading a group: whether its own setting aside reaches <paramref name="o"/>:
    /// <paramref name="o"/> is at or below it, and no group between them is set aside by itself.
    /// </summary>
    internal bool AsideReaches(SceneObject? o) => AsideReachesGroup(o?._group);

    /// <summary>As <see cref="AsideReaches"/>, for an object whose nearest group is <paramref name="nearest"/>.</summary>
    internal bool AsideReachesGroup(SceneObject? nearest)
    {
        for (var g = nearest; g is not null; g = g._parent?._group)
        {
            if (g == this)
            {
                return true;
            }
            if (g._asideSelf)
            {
                return false;
            }
        }
        return false;
    }

    // bumped whenever some object's nearest group changes (in any world), for what keeps them
    private static int s_regroups;

    /// <summary>A count that moves whenever some object's nearest group (<see cref="GroupRoot"/>) changes.</summary>
    internal static int RegroupVersion => Volatile.Read(ref s_regroups);

    // the nearest group of an object and of what is below it, down to the groups inside
    private static void Regroup(SceneObject o, SceneObject? group)
    {
        Interlocked.Increment(ref s_regroups);
        o._group = group;
        if (o.DrawId >= 0)
        {
            o.World?.DrawList.ShownChanged(o);
        }
        for (var i = 0; i < o._components.Count; i++)
        {
            var c = o._components[i];
            if (c.HasAsideCall && c.EnabledCalled)
            {
                SetAsideCall(c, group);
            }
        }
        for (var i = 0; i < o._children.Count; i++)
        {
            var c = o._children[i];
            if (!c._isGroup)
            {
                Regroup(c, group);
            }
        }
    }

    // ---- activation ----------------------------------------------------------------------------

    // Scratch for RefreshActive: the objects whose state changed and the components being called,
    // each call using the stretch above the one that called it (callbacks switch objects too), so
    // toggles allocate nothing once the arrays have grown.
    [ThreadStatic]
    private static SceneObject?[]? s_changedObjects;
    [ThreadStatic]
    private static bool[]? s_changedActive;
    [ThreadStatic]
    private static int s_changedTop;
    [ThreadStatic]
    private static Component?[]? s_componentScratch;
    [ThreadStatic]
    private static int s_componentTop;

    /// <summary>Recomputes "active in hierarchy" at and below this object and runs the enable or disable calls.</summary>
    internal void RefreshActive(World world)
    {
        var parentActive = _parent is null || _parent._activeInTree;
        var start = s_changedTop;
        try
        {
            CollectActivation(this, parentActive);
            var end = s_changedTop;
            for (var i = start; i < end; i++)
            {
                var obj = s_changedObjects![i]!;
                var active = s_changedActive![i];
                if (obj._activeInTree != active || obj.DestroyQueued)
                {
                    continue; // a callback changed it again meanwhile
                }
                if (active)
                {
                    obj.EnableComponents(world);
                }
                else
                {
                    obj.DisableComponents(world);
                }
            }
        }
        finally
        {
            if (s_changedTop > start)
            {
                Array.Clear(s_changedObjects!, start, s_changedTop - start);
                s_changedTop = start;
            }
        }
    }

    private static void CollectActivation(SceneObject o, bool parentActive)
    {
        var now = parentActive && o._activeSelf && !o.DestroyedFlag;
        if (o._activeInTree != now)
        {
            o.ActiveInTree = now;
            var capacity = (s_changedObjects ??= new SceneObject?[64]).Length;
            s_changedActive ??= new bool[capacity];
            if (s_changedTop == capacity)
            {
                Array.Resize(ref s_changedObjects, capacity * 2);
                Array.Resize(ref s_changedActive, capacity * 2);
            }
            s_changedObjects![s_changedTop] = o;
            s_changedActive![s_changedTop] = now;
            s_changedTop++;
        }
        for (var i = 0; i < o._children.Count; i++)
        {
            CollectActivation(o._children[i], now);
        }
    }

    private void EnableComponents(World world)
    {
        var start = SnapshotComponents();
        var end = start + _components.Count;
        try
        {
            for (var i = start; i < end; i++)
            {
                var c = s_componentScratch![i]!;
                if (!_activeInTree || c.DestroyQueued)
                {
                    break;
                }
                world.Awaken(c);
            }
        }
        finally
        {
            ReleaseComponents(start);
        }
    }

    private void DisableComponents(World world)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            world.Routines.StopAll(_components[i]);
        }
        var start = SnapshotComponents();
        var end = start + _components.Count;
        try
        {
            for (var i = start; i < end; i++)
            {
                var c = s_componentScratch![i]!;
                if (c.EnabledCalled)
                {
                    c.EnabledCalled = false;
                    world.Invoke(c, static x => x.CallOnDisable(), "OnDisable");
                }
            }
        }
        finally
        {
            ReleaseComponents(start);
        }
    }

    /// <summary>Copies the components into the scratch (callbacks may add more); returns where the copy starts.</summary>
    private int SnapshotComponents()
    {
        var start = s_componentTop;
        var scratch = s_componentScratch ??= new Component?[64];
        if (start + _components.Count > scratch.Length)
        {
            Array.Resize(ref s_componentScratch, Math.Max(scratch.Length * 2, start + _components.Count));
        }
        _components.CopyTo(s_componentScratch!, start);
        s_componentTop = start + _components.Count;
        return start;
    }

    private static void ReleaseComponents(int start)
    {
        Array.Clear(s_componentScratch!, start, s_componentTop - start);
        s_componentTop = start;
    }

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>Makes room for <paramref name="count"/> children, so that objects moved under this one up to that many allocate nothing.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>A descendant by name ("a") or by path ("a/b/c"), inactive ones included.</summary>
    public SceneObject? FindChild(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath))
        {
            return null;
        }
        var current = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current._children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant (depth-first) with this name, inactive ones included.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name)
            {
                return c;
            }
            var d = c.FindDescendant(name);
            if (d is not null)
            {
                return d;
            }
        }
        return null;
    }

    internal void RemoveChildInternal(SceneObject child) => _children.Remove(child);

    internal void ClearParentInternal() => _parent = null;

    // ---- components --------------------------------------------------------------------------

    /// <summary>Adds a component; its creation call runs inside this call when the object is live and active.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Object is not null)
        {
            throw new InvalidOperationException("a component belongs to one object");
        }
        component.Object = this;
        _components.Add(component);
        if (component is UiElement element)
        {
            // the panels and parent elements of this subtree may now be this one
            element.Announced = true;
            InvalidateUi();
        }
        if (World is not null && _activeInTree)
        {
            World.Awaken(component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>The first component of the type on this object or below it, depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && World is not null)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var c in _children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= [];
        CollectComponents(into, includeInactive);
        return into;
    }

    private void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && World is not null)
        {
            return;
        }
        foreach (var c in _components)
        {
            if (c is T t)
            {
                into.Add(t);
            }
        }
        foreach (var child in _children)
        {
            child.CollectComponents(into, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public override string ToString() => Path;
}

/// <summary>Hears when its object's transform, or the rectangle it covers, may have changed (hit boxes, for the hit grid).</summary>
internal interface ITransformWatcher
{
    /// <summary>The next watcher on the same object.</summary>
    ITransformWatcher? NextWatcher { get; set; }

    void PlacementChanged();
}
