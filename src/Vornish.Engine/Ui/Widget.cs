using System.Numerics;

namespace Vornish.Engine;

/// <summary>A quad of a widget's geometry in its local reference pixels: corners in perimeter order with texture coordinates.</summary>
public struct LocalQuad
{
    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
    public Vector2 P3;
    public Vector2 T0;
    public Vector2 T1;
    public Vector2 T2;
    public Vector2 T3;

    /// <summary>An axis-aligned rectangle from (x0, y0) bottom-left to (x1, y1) top-right, textured from (u0, v0) top-left to (u1, v1) bottom-right.</summary>
    public static LocalQuad Rect(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1) => new()
    {
        P0 = new Vector2(x0, y1),
        P1 = new Vector2(x1, y1),
        P2 = new Vector2(x1, y0),
        P3 = new Vector2(x0, y0),
        T0 = new Vector2(u0, v0),
        T1 = new Vector2(u1, v0),
        T2 = new Vector2(u1, v1),
        T3 = new Vector2(u0, v1),
    };
}

/// <summary>
/// The base of everything shown: a rectangle of whole reference pixels (truncated when set)
/// around a pivot, a depth inside its panel, a colour whose alpha children inherit, and its
/// owning panel. Its draw order, (panel sorting order, panel render queue, panel depth, depth,
/// creation order), is also the order in which touches find it. A plain widget draws nothing:
/// it serves as a container, a touch area (with a <see cref="HitBox"/>) or a full-screen blocker.
/// </summary>
public class Widget : UiElement, IDrawItem, IColorTarget
{
    private readonly List<LocalQuad> _quads = [];
    private int _width = 100;
    private int _height = 100;
    private Pivot _pivot = Pivot.Center;
    private Color _color = Color.White;
    private Panel? _panel;
    private int _panelStamp = -1;
    private bool _registered;
    private TextureHandle? _texture;

    /// <summary>Width in reference pixels; written values are truncated to whole pixels, never below 0.</summary>
    public int Width
    {
        get
        {
            OnSizeRead();
            return _width;
        }
        set
        {
            value = Math.Max(0, value);
            OnSizeSet();
            if (value != _width)
            {
                _width = value;
                Object?.NotifyWatchers();
                OnSizeChanged();
            }
        }
    }

    public int Height
    {
        get
        {
            OnSizeRead();
            return _height;
        }
        set
        {
            value = Math.Max(0, value);
            OnSizeSet();
            if (value != _height)
            {
                _height = value;
                Object?.NotifyWatchers();
                OnSizeChanged();
            }
        }
    }

    public Vector2 Size => new(Width, Height);

    /// <summary>Sets both sides, each truncated to whole pixels.</summary>
    public void SetSize(float width, float height)
    {
        Width = (int)width;
        Height = (int)height;
    }

    public Pivot Pivot
    {
        get => _pivot;
        set
        {
            if (value != _pivot)
            {
                _pivot = value;
                Object?.NotifyWatchers();
                MarkChanged();
            }
        }
    }

    public Vector2 PivotOffset => _pivot.Offset();

    /// <summary>Order inside the panel; higher is on top.</summary>
    public int Depth
    {
        get => _depth;
        set
        {
            if (value != _depth)
            {
                _depth = value;
                DrawList.OrderChanged(Object);
            }
        }
    }

    private int _depth;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public override float Alpha
    {
        get => _color.a;
        set => _color.a = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the widget shows at all (its final alpha is above zero).</summary>
    public bool IsVisible => FinalAlpha >= 0.001f;

    /// <summary>The nearest live panel at or above this widget's object.</summary>
    public Panel? Panel
    {
        get
        {
            var stamp = Object.UiStamp;
            if (_panelStamp != stamp || (_panel is not null && !_panel.Counts))
            {
                _panel = FindAbove<Panel>(Object);
                _panelStamp = stamp;
            }
            return _panel;
        }
    }

    public DrawOrder DrawOrder
    {
        get
        {
            var p = Panel;
            return p is null
                ? new DrawOrder(0, Panel.DefaultRenderQueue, 0, Depth, Object.Sequence)
                : new DrawOrder(p.SortingOrder, p.RenderQueue, p.Depth, Depth, Object.Sequence);
        }
    }

    SceneObject IDrawItem.Object => Object;

    /// <summary>The rectangle in local reference pixels (bottom-left corner and size).</summary>
    public Rect LocalRect
    {
        get
        {
            var po = PivotOffset;
            var w = Width;
            var h = Height;
            return new Rect(-po.X * w, -po.Y * h, w, h);
        }
    }

    /// <summary>Local reference pixels to reference pixels of the screen (centre origin, y up).</summary>
    public Affine2 LocalToReference() =>
        Affine2.FromMatrix(Object.WorldMatrix).Then(new Affine2(1 / InputState.WorldUnitsPerPixel, 0, 0, 1 / InputState.WorldUnitsPerPixel, 0, 0));

    /// <summary>Sets the size to that of the picture shown; widgets without one keep theirs.</summary>
    public virtual void MakePixelPerfect()
    {
    }

    /// <summary>Asks for the geometry to be built again before the next draw.</summary>
    public void MarkChanged()
    {
        GeometryDirty = true;
        // a size that settles when read (a label's text) may change with it: touch areas look again
        Object?.NotifyWatchers();
    }

    protected bool GeometryDirty { get; set; } = true;

    /// <summary>Whether this kind of widget draws anything (plain widgets do not enter the draw list).</summary>
    protected virtual bool HasVisual => false;

    protected virtual void OnSizeChanged() => MarkChanged();

    /// <summary>Lets widgets that size themselves (labels) settle before their size is read.</summary>
    protected virtual void OnSizeRead()
    {
    }

    /// <summary>A width or a height was set, to a new value or to the one it had.</summary>
    protected virtual void OnSizeSet()
    {
    }

    /// <summary>Builds the geometry in local reference pixels; returns the texture it draws from.</summary>
    protected virtual TextureHandle? Fill(List<LocalQuad> quads) => null;

    /// <summary>The local area the drawing covers, for culling.</summary>
    protected virtual Rect DrawBounds => LocalRect;

    /// <summary>Asks subclasses whether the cached geometry is still good (an atlas reloaded, for example).</summary>
    protected virtual bool GeometryStale => false;

    public virtual void Draw(RenderContext context)
    {
        if (InGroupOutOfView(context))
        {
            return;
        }
        var alpha = PassAlpha(context.Frame);
        if (alpha < 0.001f)
        {
            return;
        }
        SetClip(context);
        var m = context.ToScreen(Object.WorldMatrix);
        // culled first: a widget out of view (a dungeon page scrolled away) does not build its
        // geometry again for a change it shows nowhere; it does when it comes into view
        if (!InView(context, m, DrawBounds))
        {
            return;
        }
        if (GeometryDirty || GeometryStale)
        {
            _quads.Clear();
            _texture = Fill(_quads);
            GeometryDirty = false;
            _drawn.Forget();
        }
        if (_texture is null || _quads.Count == 0)
        {
            return;
        }
        var c = _color;
        var color = RenderContext.ToXna(new Color(c.r, c.g, c.b, alpha));
        // the same geometry at the same place in the same colour and clip: its last quads again
        var drawn = new DrawnKey(m.M11, m.M12, m.M21, m.M22, m.Tx, m.Ty, context.Scissor, color.PackedValue);
        if (_drawn.Texture == _texture && drawn == _drawnKey && context.ReuseQuads)
        {
            _drawn.AddAgain(context);
            return;
        }
        _drawn.Begin(context);
        try
        {
            context.AddQuads(_texture, m, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_quads), color);
        }
        finally
        {
            _drawn.End(context);
            _drawnKey = drawn;
        }
    }

    // the last draw's quads, with where and how they were drawn
    private RecordedQuads _drawn;
    private DrawnKey _drawnKey;

    private readonly record struct DrawnKey(float M11, float M12, float M21, float M22, float Tx, float Ty, ScreenRect Scissor, uint Color);

    /// <summary>
    /// When set, a promise that everything drawn below this widget's object lies inside this local
    /// rectangle (reference pixels): while the rectangle is out of view, the widgets below are passed
    /// over without being looked at one by one (a page of a list scrolled away, say).
    /// </summary>
    public Rect? ChildBounds
    {
        get => _childBounds;
        set
        {
            _childBounds = value;
            // the widgets below look for their group again
            Object?.InvalidateUi();
        }
    }

    private Rect? _childBounds;
    private Widget? _group;
    private int _groupStamp = -1;
    private int _groupFrame = int.MinValue;
    private bool _groupOut;

    /// <summary>Whether the nearest widget above that bounds its children (<see cref="ChildBounds"/>) is out of view in this pass.</summary>
    internal bool InGroupOutOfView(RenderContext context) => Group is { } g && g.BoundsOutOfView(context);

    // the nearest widget above that bounds its children
    private Widget? Group
    {
        get
        {
            var stamp = Object.UiStamp;
            if (_groupStamp != stamp)
            {
                _group = FindGroup();
                _groupStamp = stamp;
            }
            return _group;
        }
    }

    /// <summary>
    /// The group whose being out of view makes this widget's draw do nothing at all (its draw
    /// looks at it before anything else), so that a pass may skip the widget without looking at
    /// it; null when there is none or the draw may not look (a draw of another assembly's).
    /// </summary>
    internal Widget? SkippingGroup => DrawLooksAtGroupFirst && s_toolkitDraw.GetOrAdd(GetType(), DrawnByToolkit) ? Group : null;

    /// <summary>Whether this kind's draw does nothing while its group is out of view (the toolkit's draws do).</summary>
    private protected virtual bool DrawLooksAtGroupFirst => true;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_toolkitDraw = new();

    private static bool DrawnByToolkit(Type type) =>
        type.GetMethod(nameof(Draw), [typeof(RenderContext)])?.DeclaringType?.Assembly == typeof(Widget).Assembly;

    private Widget? FindGroup()
    {
        for (var o = Object.Parent; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Widget { _childBounds: not null } w)
                {
                    return w;
                }
            }
        }
        return null;
    }

    /// <summary>Whether this group's bounds are out of view in this pass (under its world matrix, against the clip of its panel; worked out once a pass).</summary>
    internal bool BoundsOutOfView(RenderContext context)
    {
        if (_groupFrame == context.Frame)
        {
            return _groupOut;
        }
        _groupFrame = context.Frame;
        _groupOut = false;
        if (_childBounds is { } r && Object is { ActiveInHierarchy: true })
        {
            var clip = Panel?.ScreenClip(context);
            var s = clip is { } c ? c.Intersect(context.Viewport) : context.Viewport;
            var m = context.ToScreen(Object.WorldMatrix);
            var a = m.Transform(r.X, r.Y);
            var b = m.Transform(r.XMax, r.Y);
            var c2 = m.Transform(r.X, r.YMax);
            var d = m.Transform(r.XMax, r.YMax);
            var xMin = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c2.X, d.X));
            var xMax = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c2.X, d.X));
            var yMin = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c2.Y, d.Y));
            var yMax = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c2.Y, d.Y));
            _groupOut = s.IsEmpty || xMax <= s.X || xMin >= s.Right || yMax <= s.Y || yMin >= s.Bottom;
        }
        return _groupOut;
    }

    /// <summary>The clip of this widget's panel (and those above it) as the context's scissor, worked out once a pass for each panel.</summary>
    protected void SetClip(RenderContext context)
    {
        if (Panel is { } p)
        {
            p.ApplyClip(context);
        }
        else
        {
            context.Clip = null;
        }
    }

    /// <summary>Whether a local rectangle mapped to the screen can show inside the current clip.</summary>
    protected static bool InView(RenderContext context, in Affine2 m, Rect r)
    {
        var a = m.Transform(r.X, r.Y);
        var b = m.Transform(r.XMax, r.Y);
        var c = m.Transform(r.X, r.YMax);
        var d = m.Transform(r.XMax, r.YMax);
        return context.IsVisible(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    protected override UiElement? FindParentElement()
    {
        // a widget on a panel's object takes that panel's alpha
        var own = Object.GetComponent<Panel>();
        if (own is not null)
        {
            if (own.Enabled)
            {
                return own;
            }
            own.Announced = false;
        }
        return FindAbove(Object.Parent);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // a hit box on this object takes its rectangle from the widget
        Object.NotifyWatchers();
        if (HasVisual && !_registered)
        {
            _registered = true;
            World.DrawList.Register(this);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Object.NotifyWatchers();
        if (_registered)
        {
            _registered = false;
            World.DrawList.Unregister(this);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Object.NotifyWatchers();
    }
}
