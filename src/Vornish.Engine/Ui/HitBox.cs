using System.Numerics;

namespace Vornish.Engine;

/// <summary>
/// Makes its object touchable. By default it is the rectangle of the widget on the same object
/// and takes that widget's draw order, so what is drawn on top is what gets the touch; touches
/// outside the panels' clips or on invisible widgets pass through. A full-screen hit box
/// (a blocker) swallows every touch beneath its order.
/// </summary>
public sealed class HitBox : Component, IHitTarget, ITransformWatcher
{
    private bool _registered;
    private Widget? _widget;
    private Panel? _panel;
    private int _panelStamp = -1;
    private bool _fullScreen;
    private bool _autoSize = true;
    private Vector2 _size = new(100, 100);
    private Vector2 _center;

    /// <summary>Covers the whole screen whatever its size; for touch blockers.</summary>
    public bool FullScreen
    {
        get => _fullScreen;
        set
        {
            if (_fullScreen != value)
            {
                _fullScreen = value;
                PlacementChanged();
            }
        }
    }

    /// <summary>Follow the widget's rectangle (true) or use <see cref="Size"/> and <see cref="Center"/>.</summary>
    public bool AutoSize
    {
        get => _autoSize;
        set
        {
            if (_autoSize != value)
            {
                _autoSize = value;
                PlacementChanged();
            }
        }
    }

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size != value)
            {
                _size = value;
                PlacementChanged();
            }
        }
    }

    public Vector2 Center
    {
        get => _center;
        set
        {
            if (_center != value)
            {
                _center = value;
                PlacementChanged();
            }
        }
    }

    /// <summary>The dispatcher's record of this hit box while registered.</summary>
    internal object? PointerEntry { get; set; }

    /// <summary>The depth used when the object has no widget.</summary>
    public int Depth { get; set; }

    public Widget? Widget => _widget is { IsDestroyed: false } ? _widget : _widget = Object.GetComponent<Widget>();

    SceneObject IHitTarget.Object => Object;

    ITransformWatcher? ITransformWatcher.NextWatcher { get; set; }

    public DrawOrder HitOrder
    {
        get
        {
            if (Widget is { } w)
            {
                return w.DrawOrder;
            }
            var p = OwnPanel;
            return p is null
                ? new DrawOrder(0, Panel.DefaultRenderQueue, 0, Depth, Object.Sequence)
                : new DrawOrder(p.SortingOrder, p.RenderQueue, p.Depth, Depth, Object.Sequence);
        }
    }

    /// <summary>The touch rectangle in local reference pixels.</summary>
    public Rect LocalRect => AutoSize && Widget is { } w ? w.LocalRect : Rect.FromCenter(Center, Size);

    /// <summary>The nearest live panel at or above the object, for a hit box without a widget.</summary>
    private Panel? OwnPanel
    {
        get
        {
            var stamp = Object.UiStamp;
            if (_panelStamp != stamp || (_panel is not null && !_panel.Counts))
            {
                _panel = UiElement.FindAbove<Panel>(Object);
                _panelStamp = stamp;
            }
            return _panel;
        }
    }

    public bool HitTest(Vector2 referencePoint)
    {
        if (FullScreen)
        {
            return true;
        }
        var w = Widget;
        if (w is not null && !w.IsVisible)
        {
            return false;
        }
        if (!Affine2.FromMatrix(Object.WorldMatrix).TryInvert(out var inv))
        {
            return false;
        }
        if (!LocalRect.Contains(inv.Transform(referencePoint * InputState.WorldUnitsPerPixel)))
        {
            return false;
        }
        var panel = w?.Panel ?? OwnPanel;
        return panel is null || panel.IsVisible(referencePoint);
    }

    /// <summary>
    /// The bounds of the touch rectangle in reference pixels, for the dispatcher's grid: false
    /// when no point can hit (a collapsed transform); <paramref name="everywhere"/> for blockers.
    /// </summary>
    internal bool TryGetReferenceBounds(out float xMin, out float yMin, out float xMax, out float yMax, out bool everywhere)
    {
        xMin = yMin = xMax = yMax = 0;
        everywhere = FullScreen;
        if (everywhere)
        {
            return true;
        }
        var m = Affine2.FromMatrix(Object.WorldMatrix);
        if (!m.TryInvert(out _))
        {
            return false;
        }
        var r = LocalRect;
        var a = m.Transform(r.X, r.Y);
        var b = m.Transform(r.XMax, r.Y);
        var c = m.Transform(r.X, r.YMax);
        var d = m.Transform(r.XMax, r.YMax);
        var toReference = 1 / InputState.WorldUnitsPerPixel;
        xMin = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) * toReference;
        yMin = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) * toReference;
        xMax = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) * toReference;
        yMax = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) * toReference;
        return true;
    }

    void ITransformWatcher.PlacementChanged() => PlacementChanged();

    /// <summary>The object moved or its rectangle changed: the dispatcher places it again when it next looks.</summary>
    private void PlacementChanged()
    {
        if (_registered)
        {
            World.Pointer.Moved(this);
        }
    }

    protected override void OnEnable()
    {
        if (!_registered)
        {
            _registered = true;
            Object.AddWatcher(this);
            World.Pointer.Register(this);
        }
    }

    protected override void OnDisable()
    {
        if (_registered)
        {
            _registered = false;
            Object.RemoveWatcher(this);
            World.Pointer.Unregister(this);
        }
    }
}
