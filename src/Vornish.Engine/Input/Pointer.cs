using System.Numerics;

namespace Vornish.Engine;

/// <summary>The key by which both drawing and hit testing are ordered; larger is on top.</summary>
public readonly record struct DrawOrder(int SortingOrder, int RenderQueue, int PanelDepth, int Depth, long Sequence)
    : IComparable<DrawOrder>
{
    public int CompareTo(DrawOrder other)
    {
        var c = SortingOrder.CompareTo(other.SortingOrder);
        if (c != 0)
        {
            return c;
        }
        c = RenderQueue.CompareTo(other.RenderQueue);
        if (c != 0)
        {
            return c;
        }
        c = PanelDepth.CompareTo(other.PanelDepth);
        if (c != 0)
        {
            return c;
        }
        c = Depth.CompareTo(other.Depth);
        return c != 0 ? c : Sequence.CompareTo(other.Sequence);
    }

    public static bool operator <(DrawOrder a, DrawOrder b) => a.CompareTo(b) < 0;

    public static bool operator >(DrawOrder a, DrawOrder b) => a.CompareTo(b) > 0;

    public static bool operator <=(DrawOrder a, DrawOrder b) => a.CompareTo(b) <= 0;

    public static bool operator >=(DrawOrder a, DrawOrder b) => a.CompareTo(b) >= 0;
}

/// <summary>Something the finger can touch. The top-most target under the pointer gets the events.</summary>
public interface IHitTarget
{
    SceneObject Object { get; }

    DrawOrder HitOrder { get; }

    /// <summary>Whether a point in reference pixels (screen centre origin, y up) lies on the target.</summary>
    bool HitTest(Vector2 referencePoint);
}

/// <summary>
/// Pointer events, sent to every component of the touched object that implements this.
/// All members have empty defaults.
/// </summary>
public interface IPointerHandler
{
    void OnPress(bool pressed)
    {
    }

    void OnClick()
    {
    }

    /// <summary>The pressed finger moved, in reference pixels.</summary>
    void OnDrag(Vector2 delta)
    {
    }

    /// <summary>A drag that started on <paramref name="dragged"/> entered this object.</summary>
    void OnDragOver(SceneObject? dragged)
    {
    }

    /// <summary>A drag that started on <paramref name="dragged"/> left this object.</summary>
    void OnDragOut(SceneObject? dragged)
    {
    }

    void OnHover(bool over)
    {
    }

    void OnScroll(float delta)
    {
    }
}

/// <summary>
/// Sends pointer events to the top hit target: press and release, click (released on the
/// pressed object without dragging further than <see cref="ClickThreshold"/>), drag, drag over and
/// out, hover and the wheel. Keeps a registry of targets; widgets register while enabled.
/// </summary>
/// <remarks>
/// Hit boxes sit in a grid of cells over the reference screen by the bounds of their rectangles,
/// so a touch tests only the targets of its cell (and the few that are everywhere: blockers, very
/// large ones and targets of other kinds). A hit box is placed again only when it says it moved
/// or changed, and only when a touch next looks. Clips, visibility and the order are still decided
/// by each candidate's own test and order, so the grid changes which targets are tried, never the
/// answer. Unregistering marks the target; the marked ones leave in one pass that keeps the
/// registration order.
/// </remarks>
public sealed class PointerDispatcher
{
    private const float CellSize = 80f;

    private readonly World _world;
    private readonly List<IPointerHandler> _handlers = [];
    private readonly Dictionary<IHitTarget, Entry> _live = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Entry> _free = new();
    private readonly List<Entry> _dirty = [];
    private readonly List<Entry> _everywhere = [];
    // the grid covers the layout; it is laid again if the layout's size changes
    private List<Entry>[] _cells = [];
    private float _layoutWidth;
    private float _layoutHeight;
    private float _gridLeft;
    private float _gridBottom;
    private int _columns;
    private int _rows;
    // a target covering more cells than this is tried for every touch instead
    private int _maxCells;
    private readonly TargetsView _view;
    // entries in registration order, the marked ones included
    private Entry[] _entries = new Entry[64];
    private int _count;
    private int _removed;
    private long _nextSerial;
    private SceneObject? _pressed;
    private SceneObject? _lastPressed;
    private bool _held;
    private Vector2 _lastPosition;
    private SceneObject? _over;
    private SceneObject? _hovered;
    private float _dragDistance;

    internal PointerDispatcher(World world)
    {
        _world = world;
        _view = new TargetsView(this);
        LayGrid();
    }

    /// <summary>Lays the cells over the layout as it is now; every target is placed again.</summary>
    private void LayGrid()
    {
        _layoutWidth = ReferenceLayout.Width;
        _layoutHeight = ReferenceLayout.Height;
        _gridLeft = -_layoutWidth / 2;
        _gridBottom = -_layoutHeight / 2;
        _columns = (int)(_layoutWidth / CellSize) + 1;
        _rows = (int)(_layoutHeight / CellSize) + 1;
        _maxCells = _columns * _rows / 4;
        _cells = new List<Entry>[_columns * _rows];
        for (var i = 0; i < _cells.Length; i++)
        {
            _cells[i] = [];
        }
        _everywhere.Clear();
        for (var i = 0; i < _count; i++)
        {
            var e = _entries[i];
            e.Place = Placement.None;
            Queue(e);
        }
    }

    /// <summary>Movement in reference pixels beyond which a release is no click.</summary>
    public float ClickThreshold { get; set; } = 10f;

    public SceneObject? Pressed => _pressed;

    /// <summary>What the latest press went to, kept after its release (a tap inside one frame included).</summary>
    public SceneObject? LastPressed => _lastPressed;

    public SceneObject? Hovered => _hovered;

    /// <summary>How many targets the last <see cref="TopHit"/> tried (tests watch the grid with it).</summary>
    internal int LastTried { get; private set; }

    /// <summary>The registered targets in registration order.</summary>
    public IReadOnlyList<IHitTarget> Targets => _view;

    public void Register(IHitTarget t)
    {
        if (_live.ContainsKey(t))
        {
            return;
        }
        if (_count == _entries.Length)
        {
            if (_removed > 0)
            {
                Compact();
            }
            else
            {
                Array.Resize(ref _entries, _count * 2);
            }
        }
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Target = t;
        e.Serial = _nextSerial++;
        e.Removed = false;
        _live[t] = e;
        _entries[_count++] = e;
        if (t is HitBox box)
        {
            box.PointerEntry = e;
        }
        Queue(e);
    }

    public void Unregister(IHitTarget t)
    {
        if (!_live.Remove(t, out var e))
        {
            return;
        }
        e.Removed = true;
        _removed++;
        if (t is HitBox box && box.PointerEntry == e)
        {
            box.PointerEntry = null;
        }
        Queue(e);
        if (_removed > 64 && _removed * 2 > _count)
        {
            Compact();
        }
    }

    /// <summary>A registered hit box moved or changed shape; it is placed again before the next hit test.</summary>
    internal void Moved(HitBox box)
    {
        // no lookup: a scrolled list reports every row every frame
        if (box.PointerEntry is Entry { Removed: false } e)
        {
            Queue(e);
        }
    }

    private void Queue(Entry e)
    {
        if (!e.Queued)
        {
            e.Queued = true;
            _dirty.Add(e);
        }
    }

    /// <summary>The top-most live target under a point, or none.</summary>
    public IHitTarget? TopHit(Vector2 referencePoint)
    {
        Refresh();
        LastTried = 0;
        Entry? best = null;
        var bestOrder = default(DrawOrder);
        if (CellAt(referencePoint) is { } cell)
        {
            for (var i = 0; i < cell.Count; i++)
            {
                Try(cell[i], referencePoint, ref best, ref bestOrder);
            }
            for (var i = 0; i < _everywhere.Count; i++)
            {
                Try(_everywhere[i], referencePoint, ref best, ref bestOrder);
            }
        }
        else
        {
            // off the grid (the letterbox, say): every target, as the grid knows nothing there
            for (var i = 0; i < _count; i++)
            {
                if (!_entries[i].Removed)
                {
                    Try(_entries[i], referencePoint, ref best, ref bestOrder);
                }
            }
        }
        return best?.Target;
    }

    private void Try(Entry e, Vector2 referencePoint, ref Entry? best, ref DrawOrder bestOrder)
    {
        var t = e.Target;
        var o = t.Object;
        if (o is null || !o.ActiveInHierarchy || o.DestroyQueued)
        {
            return;
        }
        LastTried++;
        bool hit;
        try
        {
            hit = t.HitTest(referencePoint);
        }
        catch (Exception ex)
        {
            _world.ReportError(ex, $"hit test of '{o.Path}'");
            return;
        }
        if (!hit)
        {
            return;
        }
        // on equal orders the one registered first wins, as when all were tried in turn
        var order = t.HitOrder;
        if (best is null || order > bestOrder || (order == bestOrder && e.Serial < best.Serial))
        {
            best = e;
            bestOrder = order;
        }
    }

    private List<Entry>? CellAt(Vector2 p)
    {
        var x = (p.X - _gridLeft) / CellSize;
        var y = (p.Y - _gridBottom) / CellSize;
        // written so that NaN lands off the grid too
        if (!(x >= 0 && x < _columns && y >= 0 && y < _rows))
        {
            return null;
        }
        return _cells[(int)y * _columns + (int)x];
    }

    /// <summary>Places what moved or changed since the last look, and drops what left.</summary>
    private void Refresh()
    {
        if (ReferenceLayout.Width != _layoutWidth || ReferenceLayout.Height != _layoutHeight)
        {
            LayGrid();
        }
        for (var i = 0; i < _dirty.Count; i++)
        {
            var e = _dirty[i];
            if (e.Removed)
            {
                Unplace(e);
            }
            else
            {
                var place = Locate(e, out var x0, out var y0, out var x1, out var y1);
                if (place == Placement.Cells && e.Place == Placement.Cells)
                {
                    // most moves stay inside the same cells; the rest change only the cells at their edges
                    if (x0 != e.X0 || y0 != e.Y0 || x1 != e.X1 || y1 != e.Y1)
                    {
                        Shift(e, x0, y0, x1, y1);
                    }
                }
                else if (place != e.Place)
                {
                    Unplace(e);
                    Place(e, place, x0, y0, x1, y1);
                }
            }
            e.Queued = false;
        }
        _dirty.Clear();
        if (_removed > 0)
        {
            Compact();
        }
    }

    /// <summary>Where a target belongs: the cells its bounds cover, everywhere, or nowhere.</summary>
    private Placement Locate(Entry e, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        float xMin, yMin, xMax, yMax;
        if (e.Target is not HitBox box)
        {
            // another kind of target: nothing is known of its shape
            return Placement.Everywhere;
        }
        try
        {
            if (!box.TryGetReferenceBounds(out xMin, out yMin, out xMax, out yMax, out var everywhere))
            {
                return Placement.None; // collapsed: its own test never hits
            }
            if (everywhere)
            {
                return Placement.Everywhere;
            }
        }
        catch (Exception)
        {
            // its own test reports what is wrong, at the touch
            return Placement.Everywhere;
        }
        if (!(xMin <= xMax && yMin <= yMax))
        {
            return Placement.Everywhere; // NaN somewhere
        }
        // a little slack, so rounding at an edge cannot leave out a target its own test would hit
        var slack = 0.5f + 1e-4f * MathF.Max(MathF.Abs(xMax - xMin), MathF.Abs(yMax - yMin));
        var fx0 = (xMin - slack - _gridLeft) / CellSize;
        var fx1 = (xMax + slack - _gridLeft) / CellSize;
        var fy0 = (yMin - slack - _gridBottom) / CellSize;
        var fy1 = (yMax + slack - _gridBottom) / CellSize;
        if (fx1 < 0 || fy1 < 0 || fx0 >= _columns || fy0 >= _rows)
        {
            return Placement.OffGrid; // only touches off the grid can reach it
        }
        x0 = Math.Max(0, (int)MathF.Floor(fx0));
        x1 = Math.Min(_columns - 1, (int)MathF.Floor(fx1));
        y0 = Math.Max(0, (int)MathF.Floor(fy0));
        y1 = Math.Min(_rows - 1, (int)MathF.Floor(fy1));
        return (x1 - x0 + 1) * (y1 - y0 + 1) > _maxCells ? Placement.Everywhere : Placement.Cells;
    }

    private void Place(Entry e, Placement place, int x0, int y0, int x1, int y1)
    {
        e.Place = place;
        if (place == Placement.Everywhere)
        {
            _everywhere.Add(e);
        }
        else if (place == Placement.Cells)
        {
            e.X0 = x0;
            e.Y0 = y0;
            e.X1 = x1;
            e.Y1 = y1;
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    _cells[y * _columns + x].Add(e);
                }
            }
        }
    }

    /// <summary>Moves a target from its cells to the cells of a new range, touching only the cells not in both.</summary>
    private void Shift(Entry e, int x0, int y0, int x1, int y1)
    {
        for (var y = e.Y0; y <= e.Y1; y++)
        {
            for (var x = e.X0; x <= e.X1; x++)
            {
                if (x < x0 || x > x1 || y < y0 || y > y1)
                {
                    SwapRemove(_cells[y * _columns + x], e);
                }
            }
        }
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (x < e.X0 || x > e.X1 || y < e.Y0 || y > e.Y1)
                {
                    _cells[y * _columns + x].Add(e);
                }
            }
        }
        e.X0 = x0;
        e.Y0 = y0;
        e.X1 = x1;
        e.Y1 = y1;
    }

    private void Unplace(Entry e)
    {
        switch (e.Place)
        {
            case Placement.Cells:
                for (var y = e.Y0; y <= e.Y1; y++)
                {
                    for (var x = e.X0; x <= e.X1; x++)
                    {
                        SwapRemove(_cells[y * _columns + x], e);
                    }
                }
                break;
            case Placement.Everywhere:
                SwapRemove(_everywhere, e);
                break;
        }
        e.Place = Placement.None;
    }

    // a cell's order does not matter: ties go by the entries' serials
    private static void SwapRemove(List<Entry> list, Entry e)
    {
        // by reference, without the equality comparer's calls: this runs for every cell a moving target leaves
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < items.Length; i++)
        {
            if (ReferenceEquals(items[i], e))
            {
                var last = items.Length - 1;
                items[i] = items[last];
                list.RemoveAt(last);
                return;
            }
        }
    }

    /// <summary>Drops the marked entries in one pass, keeping the registration order of the rest.</summary>
    private void Compact()
    {
        // marked entries leave the queue and the grid before they are reused
        var kept = 0;
        for (var i = 0; i < _dirty.Count; i++)
        {
            var e = _dirty[i];
            if (e.Removed)
            {
                Unplace(e);
                e.Queued = false;
            }
            else
            {
                _dirty[kept++] = e;
            }
        }
        _dirty.RemoveRange(kept, _dirty.Count - kept);
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            var e = _entries[i];
            if (e.Removed)
            {
                Unplace(e);
                e.Target = null!;
                _free.Push(e);
                continue;
            }
            _entries[n++] = e;
        }
        Array.Clear(_entries, n, _count - n);
        _count = n;
        _removed = 0;
    }

    /// <summary>Sends the frame's pointer events in the order they came, each hit-tested where it happened.</summary>
    internal void Dispatch()
    {
        var input = _world.Input;
        var events = input.PointerEvents;
        if (events.Count == 0)
        {
            return;
        }
        var final = input.PointerPosition;
        try
        {
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                // handlers that read the pointer see where this event happened
                input.PointerPosition = e.Position;
                switch (e.Kind)
                {
                    case PointerEventKind.Press:
                        Press(e.Position);
                        break;
                    case PointerEventKind.Move:
                        Move(e.Position);
                        break;
                    case PointerEventKind.Release:
                        Release(e.Position, true);
                        break;
                    case PointerEventKind.Cancel:
                        Release(e.Position, false);
                        break;
                    case PointerEventKind.Wheel:
                        Wheel(e.Position, e.Notches);
                        break;
                }
                _lastPosition = e.Position;
            }
        }
        finally
        {
            input.PointerPosition = final;
        }
    }

    private SceneObject? Top(Vector2 p) => _live.Count == 0 ? null : TopHit(p)?.Object;

    private void Press(Vector2 p)
    {
        var top = Top(p);
        Hover(top);
        _held = true;
        _pressed = top;
        _lastPressed = top;
        _over = top;
        _dragDistance = 0;
        Send(_pressed, static (h, _) => h.OnPress(true), null);
    }

    private void Move(Vector2 p)
    {
        var delta = p - _lastPosition;
        if (_pressed is null)
        {
            if (!_held)
            {
                Hover(Top(p));
            }
            return;
        }
        if (delta == Vector2.Zero)
        {
            return;
        }
        _dragDistance += delta.Length();
        SendDrag(_pressed, delta);
        var top = Top(p);
        if (top != _over)
        {
            var dragged = _pressed;
            Send(_over, static (h, d) => h.OnDragOut(d), dragged);
            _over = top;
            Send(_over, static (h, d) => h.OnDragOver(d), dragged);
        }
    }

    private void Release(Vector2 p, bool mayClick)
    {
        _held = false;
        if (_pressed is null)
        {
            return;
        }
        var pressed = _pressed;
        _pressed = null;
        _over = null;
        var top = Top(p);
        Send(pressed, static (h, _) => h.OnPress(false), null);
        if (mayClick && top == pressed && _dragDistance <= ClickThreshold && !pressed.DestroyQueued)
        {
            Send(pressed, static (h, _) => h.OnClick(), null);
        }
    }

    private void Wheel(Vector2 p, float notches)
    {
        var top = Top(p);
        if (top is null)
        {
            return;
        }
        CollectHandlers(top);
        for (var i = 0; i < _handlers.Count; i++)
        {
            try
            {
                _handlers[i].OnScroll(notches);
            }
            catch (Exception e)
            {
                _world.ReportError(e, $"pointer event on '{top.Path}'");
            }
        }
    }

    private void Hover(SceneObject? top)
    {
        if (top == _hovered)
        {
            return;
        }
        Send(_hovered, static (h, _) => h.OnHover(false), null);
        _hovered = top;
        Send(_hovered, static (h, _) => h.OnHover(true), null);
    }

    // handlers are gathered into a reused list and called without closures: drags send every frame
    private void SendDrag(SceneObject target, Vector2 delta)
    {
        CollectHandlers(target);
        for (var i = 0; i < _handlers.Count; i++)
        {
            try
            {
                _handlers[i].OnDrag(delta);
            }
            catch (Exception e)
            {
                _world.ReportError(e, $"pointer event on '{target.Path}'");
            }
        }
    }

    private void Send(SceneObject? target, Action<IPointerHandler, SceneObject?> call, SceneObject? arg)
    {
        if (target is null)
        {
            return;
        }
        CollectHandlers(target);
        for (var i = 0; i < _handlers.Count; i++)
        {
            try
            {
                call(_handlers[i], arg);
            }
            catch (Exception e)
            {
                _world.ReportError(e, $"pointer event on '{target.Path}'");
            }
        }
    }

    private void CollectHandlers(SceneObject? target)
    {
        _handlers.Clear();
        if (target is null || target.DestroyQueued)
        {
            return;
        }
        foreach (var c in target.Components)
        {
            if (c is IPointerHandler h && c.IsActiveAndEnabled)
            {
                _handlers.Add(h);
            }
        }
    }

    private enum Placement : byte
    {
        None,
        Cells,
        Everywhere,
        OffGrid,
    }

    /// <summary>A registered target, its serial (registration order) and where the grid holds it.</summary>
    private sealed class Entry
    {
        public IHitTarget Target = null!;
        public long Serial;
        public bool Removed;
        public bool Queued;
        public Placement Place;
        public int X0;
        public int Y0;
        public int X1;
        public int Y1;
    }

    private sealed class TargetsView(PointerDispatcher owner) : IReadOnlyList<IHitTarget>
    {
        public int Count
        {
            get
            {
                owner.DropRemoved();
                return owner._count;
            }
        }

        public IHitTarget this[int index]
        {
            get
            {
                owner.DropRemoved();
                return (uint)index < (uint)owner._count ? owner._entries[index].Target : throw new ArgumentOutOfRangeException(nameof(index));
            }
        }

        public IEnumerator<IHitTarget> GetEnumerator()
        {
            owner.DropRemoved();
            for (var i = 0; i < owner._count; i++)
            {
                var e = owner._entries[i];
                if (!e.Removed)
                {
                    yield return e.Target;
                }
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    private void DropRemoved()
    {
        if (_removed > 0)
        {
            Compact();
        }
    }
}
