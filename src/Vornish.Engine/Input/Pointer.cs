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
public sealed class PointerDispatcher
{
    private readonly World _world;
    private readonly List<IHitTarget> _targets = [];
    private readonly List<IPointerHandler> _handlers = [];
    private SceneObject? _pressed;
    private SceneObject? _over;
    private SceneObject? _hovered;
    private float _dragDistance;

    internal PointerDispatcher(World world) => _world = world;

    /// <summary>Movement in reference pixels beyond which a release is no click.</summary>
    public float ClickThreshold { get; set; } = 10f;

    public SceneObject? Pressed => _pressed;

    public SceneObject? Hovered => _hovered;

    public IReadOnlyList<IHitTarget> Targets => _targets;

    public void Register(IHitTarget t)
    {
        if (!_targets.Contains(t))
        {
            _targets.Add(t);
        }
    }

    public void Unregister(IHitTarget t) => _targets.Remove(t);

    /// <summary>The top-most live target under a point, or none.</summary>
    public IHitTarget? TopHit(Vector2 referencePoint)
    {
        IHitTarget? best = null;
        var bestOrder = default(DrawOrder);
        foreach (var t in _targets)
        {
            var o = t.Object;
            if (o is null || !o.ActiveInHierarchy || o.DestroyQueued)
            {
                continue;
            }
            bool hit;
            try
            {
                hit = t.HitTest(referencePoint);
            }
            catch (Exception e)
            {
                _world.ReportError(e, $"hit test of '{o.Path}'");
                continue;
            }
            if (!hit)
            {
                continue;
            }
            var order = t.HitOrder;
            if (best is null || order > bestOrder)
            {
                best = t;
                bestOrder = order;
            }
        }
        return best;
    }

    internal void Dispatch()
    {
        var input = _world.Input;
        var pos = input.PointerPosition;
        var needHit = input.PointerDown || input.PointerUp || input.PointerDelta != Vector2.Zero || input.WheelDelta != 0 || _pressed is not null;
        if (!needHit || _targets.Count == 0)
        {
            if (input.PointerDown || input.PointerUp)
            {
                _pressed = null;
            }
            return;
        }
        var top = input.PointerInside ? TopHit(pos)?.Object : null;

        if (!input.PointerHeld && !input.PointerDown && top != _hovered)
        {
            Send(_hovered, static (h, _) => h.OnHover(false), null);
            _hovered = top;
            Send(_hovered, static (h, _) => h.OnHover(true), null);
        }

        if (input.PointerDown)
        {
            _pressed = top;
            _over = top;
            _dragDistance = 0;
            Send(_pressed, static (h, _) => h.OnPress(true), null);
        }
        else if (_pressed is not null && input.PointerHeld && input.PointerDelta != Vector2.Zero)
        {
            _dragDistance += input.PointerDelta.Length();
            var delta = input.PointerDelta;
            SendDrag(_pressed, delta);
            if (top != _over)
            {
                var dragged = _pressed;
                Send(_over, static (h, d) => h.OnDragOut(d), dragged);
                _over = top;
                Send(_over, static (h, d) => h.OnDragOver(d), dragged);
            }
        }

        if (input.PointerUp && _pressed is not null)
        {
            var pressed = _pressed;
            _pressed = null;
            _over = null;
            Send(pressed, static (h, _) => h.OnPress(false), null);
            if (top == pressed && _dragDistance <= ClickThreshold && !pressed.DestroyQueued)
            {
                Send(pressed, static (h, _) => h.OnClick(), null);
            }
        }

        if (input.WheelDelta != 0 && top is not null)
        {
            var wheel = input.WheelDelta;
            CollectHandlers(top);
            for (var i = 0; i < _handlers.Count; i++)
            {
                try
                {
                    _handlers[i].OnScroll(wheel);
                }
                catch (Exception e)
                {
                    _world.ReportError(e, $"pointer event on '{top.Path}'");
                }
            }
        }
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
}
