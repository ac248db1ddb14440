using System.Numerics;

namespace Vornish.Engine;

/// <summary>
/// A group of widgets drawn and touched together: every widget belongs to the nearest panel at or
/// above its object. Panels set the first three keys of the one draw and hit order (sorting order,
/// render queue, depth), carry an alpha their widgets inherit, and can clip to a rectangle
/// (hard scissor clipping; nested clips intersect). The clip offset shifts the rectangle; scroll
/// views move the panel and shift the offset back so the rectangle stays put on screen.
/// </summary>
public sealed class Panel : UiElement
{
    public const int DefaultRenderQueue = 3000;

    private float _alpha = 1f;
    private Panel? _parentPanel;
    private int _parentStamp = -1;
    private int _clipFrame = int.MinValue;
    private ScreenRect? _screenClip;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => SetOrder(ref _sortingOrder, value);
    }

    /// <summary>The panel's starting render queue.</summary>
    public int RenderQueue
    {
        get => _renderQueue;
        set => SetOrder(ref _renderQueue, value);
    }

    public int Depth
    {
        get => _depth;
        set => SetOrder(ref _depth, value);
    }

    private int _sortingOrder;
    private int _renderQueue = DefaultRenderQueue;
    private int _depth;

    // the three keys of its widgets' draw order: a change makes the draw list key them again
    private void SetOrder(ref int field, int value)
    {
        if (field != value)
        {
            field = value;
            DrawList.OrderChanged(Object);
        }
    }

    public override float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the panel clips its widgets to <see cref="ClipRect"/>.</summary>
    public bool Clipping { get; set; }

    /// <summary>The centre of the clip rectangle in the panel's local reference pixels (before the offset).</summary>
    public Vector2 ClipCenter { get; set; }

    public Vector2 ClipSize { get; set; } = new(InputState.ReferenceWidth, InputState.ReferenceHeight);

    public Vector2 ClipOffset { get; set; }

    /// <summary>The clip rectangle in local reference pixels, the offset applied.</summary>
    public Rect ClipRect => Rect.FromCenter(ClipCenter + ClipOffset, ClipSize);

    /// <summary>The nearest live panel above this one.</summary>
    public Panel? ParentPanel
    {
        get
        {
            var stamp = Object.UiStamp;
            if (_parentStamp != stamp || (_parentPanel is not null && !_parentPanel.Counts))
            {
                _parentPanel = FindAbove<Panel>(Object.Parent);
                _parentStamp = stamp;
            }
            return _parentPanel;
        }
    }

    /// <summary>Sets the clip rectangle (centre and size, local reference pixels) and turns clipping on.</summary>
    public void SetClip(float centerX, float centerY, float width, float height)
    {
        ClipCenter = new Vector2(centerX, centerY);
        ClipSize = new Vector2(MathF.Max(0, width), MathF.Max(0, height));
        Clipping = true;
    }

    /// <summary>Whether a point in reference pixels lies inside this panel's clip and every clip above it.</summary>
    public bool IsVisible(Vector2 referencePoint)
    {
        for (var p = this; p is not null; p = p.ParentPanel)
        {
            if (p.Clipping && !p.ClipContains(referencePoint))
            {
                return false;
            }
        }
        return true;
    }

    private bool ClipContains(Vector2 referencePoint)
    {
        if (!Affine2.FromMatrix(Object.WorldMatrix).TryInvert(out var inv))
        {
            return false;
        }
        return ClipRect.Contains(inv.Transform(referencePoint * InputState.WorldUnitsPerPixel));
    }

    private int _scissorFrame = int.MinValue;
    private ScreenRect _scissor;

    /// <summary>Makes this panel's clip the context's, the scissor inside the layout made once a pass.</summary>
    internal void ApplyClip(RenderContext ctx)
    {
        var clip = ScreenClip(ctx);
        if (_scissorFrame != ctx.Frame)
        {
            _scissor = clip is { } c ? c.Intersect(ctx.Viewport) : ctx.Viewport;
            _scissorFrame = ctx.Frame;
        }
        ctx.SetClip(clip, _scissor);
    }

    /// <summary>The scissor rectangle of this panel and the clipping panels above it, or none when nothing clips.</summary>
    internal ScreenRect? ScreenClip(RenderContext ctx)
    {
        if (_clipFrame == ctx.Frame)
        {
            return _screenClip;
        }
        var parent = ParentPanel?.ScreenClip(ctx);
        ScreenRect? clip = parent;
        if (Clipping)
        {
            var m = ctx.ToScreen(Object.WorldMatrix);
            var r = ClipRect;
            var a = m.Transform(r.X, r.Y);
            var b = m.Transform(r.XMax, r.Y);
            var c = m.Transform(r.X, r.YMax);
            var d = m.Transform(r.XMax, r.YMax);
            var own = ScreenRect.FromBoundsRounded(
                MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
                MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
                MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
            clip = parent is { } p ? p.Intersect(own) : own;
        }
        _screenClip = clip;
        _clipFrame = ctx.Frame;
        return clip;
    }
}
