using System.Numerics;

namespace Vornish.Engine;

/// <summary>
/// Makes its object touchable. By default it is the rectangle of the widget on the same object
/// and takes that widget's draw order, so what is drawn on top is what gets the touch; touches
/// outside the panels' clips or on invisible widgets pass through. A full-screen hit box
/// (a blocker) swallows every touch beneath its order.
/// </summary>
public sealed class HitBox : Component, IHitTarget
{
    private bool _registered;
    private Widget? _widget;

    /// <summary>Covers the whole screen whatever its size; for touch blockers.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Follow the widget's rectangle (true) or use <see cref="Size"/> and <see cref="Center"/>.</summary>
    public bool AutoSize { get; set; } = true;

    public Vector2 Size { get; set; } = new(100, 100);

    public Vector2 Center { get; set; }

    /// <summary>The depth used when the object has no widget.</summary>
    public int Depth { get; set; }

    public Widget? Widget => _widget is { IsDestroyed: false } ? _widget : _widget = Object.GetComponent<Widget>();

    SceneObject IHitTarget.Object => Object;

    public DrawOrder HitOrder
    {
        get
        {
            if (Widget is { } w)
            {
                return w.DrawOrder;
            }
            var p = UiElement.FindAbove<Panel>(Object);
            return p is null
                ? new DrawOrder(0, Panel.DefaultRenderQueue, 0, Depth, Object.Sequence)
                : new DrawOrder(p.SortingOrder, p.RenderQueue, p.Depth, Depth, Object.Sequence);
        }
    }

    /// <summary>The touch rectangle in local reference pixels.</summary>
    public Rect LocalRect => AutoSize && Widget is { } w ? w.LocalRect : Rect.FromCenter(Center, Size);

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
        var panel = w?.Panel ?? UiElement.FindAbove<Panel>(Object);
        return panel is null || panel.IsVisible(referencePoint);
    }

    protected override void OnEnable()
    {
        if (!_registered)
        {
            _registered = true;
            World.Pointer.Register(this);
        }
    }

    protected override void OnDisable()
    {
        if (_registered)
        {
            _registered = false;
            World.Pointer.Unregister(this);
        }
    }
}
