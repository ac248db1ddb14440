using System.Numerics;
using PivotKind = Vornish.Engine.Pivot;
using Rgba = Vornish.Engine.Color;

namespace Vornish.Engine;

/// <summary>
/// The fluent setters of <see cref="UiBuilder"/>: each sets one thing and returns the same
/// component, so a widget reads as one line of its scene file:
/// <code>ui.Sprite("ui_main_5").At(0, 120).Size(96, 40).Depth(3).Color("FFD21D");</code>
/// </summary>
public static class UiLayout
{
    // ---- any component: its object ----------------------------------------------------------

    /// <summary>Local position in reference pixels.</summary>
    public static T At<T>(this T c, float x, float y, float z = 0) where T : Component
    {
        c.Object.LocalPosition = new Vector3(x, y, z);
        return c;
    }

    public static T Scale<T>(this T c, float scale) where T : Component
    {
        c.Object.LocalScale = new Vector3(scale, scale, 1);
        return c;
    }

    public static T Scale<T>(this T c, float x, float y) where T : Component
    {
        c.Object.LocalScale = new Vector3(x, y, 1);
        return c;
    }

    /// <summary>Rotation in degrees, anticlockwise.</summary>
    public static T Rotate<T>(this T c, float degrees) where T : Component
    {
        c.Object.LocalRotation = degrees;
        return c;
    }

    public static T Active<T>(this T c, bool active) where T : Component
    {
        c.Object.SetActive(active);
        return c;
    }

    public static T Named<T>(this T c, string name) where T : Component
    {
        c.Object.Name = name;
        return c;
    }

    /// <summary>Builds children under the component's object.</summary>
    public static T With<T>(this T c, Action<UiBuilder> children) where T : Component
    {
        children(UiBuilder.Under(c.Object));
        return c;
    }

    /// <summary>Hands out a component of the object (this one or another on it), for a field of the popup.</summary>
    public static T Ref<T, TOut>(this T c, out TOut component) where T : Component where TOut : class
    {
        component = c as TOut ?? c.Object.GetComponent<TOut>() ?? throw new InvalidOperationException($"'{c.Object.Name}' has no {typeof(TOut).Name}");
        return c;
    }

    /// <summary>Hands out the object itself.</summary>
    public static T Ref<T>(this T c, out SceneObject obj) where T : Component
    {
        obj = c.Object;
        return c;
    }

    /// <summary>Adds another component to the object and sets it up.</summary>
    public static T Add<T, TAdd>(this T c, Action<TAdd>? setup = null) where T : Component where TAdd : Component, new()
    {
        var added = c.Object.AddComponent<TAdd>();
        setup?.Invoke(added);
        return c;
    }

    /// <summary>Any other setting, in line.</summary>
    public static T Setup<T>(this T c, Action<T> setup) where T : Component
    {
        setup(c);
        return c;
    }

    public static SceneObject At(this SceneObject o, float x, float y, float z = 0)
    {
        o.LocalPosition = new Vector3(x, y, z);
        return o;
    }

    public static SceneObject Active(this SceneObject o, bool active)
    {
        o.SetActive(active);
        return o;
    }

    public static SceneObject With(this SceneObject o, Action<UiBuilder> children)
    {
        children(UiBuilder.Under(o));
        return o;
    }

    // ---- widgets -------------------------------------------------------------------------------

    /// <summary>Size in reference pixels, each side truncated to whole pixels.</summary>
    public static T Size<T>(this T w, float width, float height) where T : Widget
    {
        w.SetSize(width, height);
        return w;
    }

    /// <summary>
    /// Sets the depth, and moves the depths of the widgets already under it by as much, so that
    /// a composite (a toggle's checkmark, a bar's foreground) stays above its background.
    /// </summary>
    public static T Depth<T>(this T w, int depth) where T : Widget
    {
        var delta = depth - w.Depth;
        w.Depth = depth;
        if (delta != 0)
        {
            foreach (var child in w.Object.GetComponentsInChildren<Widget>(true))
            {
                if (child != w)
                {
                    child.Depth += delta;
                }
            }
        }
        return w;
    }

    public static T Pivot<T>(this T w, PivotKind pivot) where T : Widget
    {
        w.Pivot = pivot;
        return w;
    }

    public static T Color<T>(this T w, Rgba color) where T : Widget
    {
        w.Color = color;
        return w;
    }

    /// <summary>A colour as "RRGGBB" or "RRGGBBAA" (a leading '#' allowed).</summary>
    public static T Color<T>(this T w, string hex) where T : Widget
    {
        w.Color = Rgba.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"'{hex}' is not a colour", nameof(hex));
        return w;
    }

    public static T Alpha<T>(this T w, float alpha) where T : Widget
    {
        w.Alpha = alpha;
        return w;
    }

    /// <summary>Makes the widget touchable (its rectangle).</summary>
    public static T HitBox<T>(this T w) where T : Widget
    {
        if (w.Object.GetComponent<HitBox>() is null)
        {
            w.Object.AddComponent<HitBox>();
        }
        return w;
    }

    /// <summary>Takes the size of the widget's picture or text.</summary>
    public static T PixelPerfect<T>(this T w) where T : Widget
    {
        w.MakePixelPerfect();
        return w;
    }

    /// <summary>Adds a click action (the widget becomes a button if it is not one).</summary>
    public static T OnClick<T>(this T w, Action action) where T : Widget
    {
        ButtonOf(w).AddClick(action);
        return w;
    }

    /// <summary>Adds a click action that gets the button's object.</summary>
    public static T OnClick<T>(this T w, Action<SceneObject> action) where T : Widget
    {
        ButtonOf(w).AddClick(action);
        return w;
    }

    /// <summary>Lets the widget drag the scroll view it sits in (adds a hit box if needed).</summary>
    public static T DragScroll<T>(this T w) where T : Widget
    {
        w.HitBox();
        if (w.Object.GetComponent<ScrollDrag>() is null)
        {
            w.Object.AddComponent<ScrollDrag>();
        }
        return w;
    }

    private static Button ButtonOf(Widget w)
    {
        w.HitBox();
        return w.Object.GetComponent<Button>() ?? w.Object.AddComponent<Button>();
    }

    // ---- sprites -------------------------------------------------------------------------------

    /// <summary>
    /// Sets the atlas, also on the sprites already under it that used the same one, so that a
    /// composite (a toggle's checkmark, a slider's bar and thumb) draws from one atlas.
    /// </summary>
    public static T Atlas<T>(this T s, string atlas) where T : Sprite
    {
        var old = s.Atlas;
        s.Atlas = atlas;
        foreach (var child in s.Object.GetComponentsInChildren<Sprite>(true))
        {
            if (child != s && child.Atlas == old)
            {
                child.Atlas = atlas;
            }
        }
        return s;
    }

    public static T Sliced<T>(this T s, bool fillCenter = true) where T : Sprite
    {
        s.Type = SpriteType.Sliced;
        s.FillCenter = fillCenter;
        return s;
    }

    public static T Tiled<T>(this T s) where T : Sprite
    {
        s.Type = SpriteType.Tiled;
        return s;
    }

    public static T Filled<T>(this T s, FillDirection direction, float amount = 1f, bool invert = false) where T : Sprite
    {
        s.Type = SpriteType.Filled;
        s.FillDirection = direction;
        s.FillAmount = amount;
        s.Invert = invert;
        return s;
    }

    // ---- labels --------------------------------------------------------------------------------

    public static T Text<T>(this T l, string text) where T : Label
    {
        l.Text = text;
        return l;
    }

    public static T FontSize<T>(this T l, int size) where T : Label
    {
        l.FontSize = size;
        return l;
    }

    /// <summary>The font by asset name ("Font/NotoSansCJK").</summary>
    public static T Font<T>(this T l, string font) where T : Label
    {
        l.FontName = font;
        return l;
    }

    public static T Align<T>(this T l, TextAlignment alignment) where T : Label
    {
        l.Alignment = alignment;
        return l;
    }

    public static T Overflow<T>(this T l, TextOverflow overflow) where T : Label
    {
        l.Overflow = overflow;
        return l;
    }

    public static T Spacing<T>(this T l, float x, float y) where T : Label
    {
        l.SpacingX = x;
        l.SpacingY = y;
        return l;
    }

    public static T MaxLines<T>(this T l, int lines) where T : Label
    {
        l.MaxLineCount = lines;
        return l;
    }

    /// <summary>Markup on or off (off for text typed by other players).</summary>
    public static T Markup<T>(this T l, bool on) where T : Label
    {
        l.SupportMarkup = on;
        return l;
    }

    public static T Outline<T>(this T l, Rgba color, float thickness = 1f) where T : Label
    {
        l.Effect = LabelEffect.Outline;
        l.EffectColor = color;
        l.EffectDistance = new Vector2(thickness, thickness);
        return l;
    }

    public static T Shadow<T>(this T l, Rgba color, float x = 1f, float y = 1f) where T : Label
    {
        l.Effect = LabelEffect.Shadow;
        l.EffectColor = color;
        l.EffectDistance = new Vector2(x, y);
        return l;
    }

    // ---- panels and scroll views -------------------------------------------------------------

    public static Panel Depth(this Panel p, int depth)
    {
        p.Depth = depth;
        return p;
    }

    public static Panel RenderQueue(this Panel p, int queue)
    {
        p.RenderQueue = queue;
        return p;
    }

    public static Panel SortingOrder(this Panel p, int order)
    {
        p.SortingOrder = order;
        return p;
    }

    public static Panel Alpha(this Panel p, float alpha)
    {
        p.Alpha = alpha;
        return p;
    }

    /// <summary>Clips to a rectangle of this size centred on the panel.</summary>
    public static Panel Clip(this Panel p, float width, float height)
    {
        p.SetClip(0, 0, width, height);
        return p;
    }

    public static Panel Clip(this Panel p, float centerX, float centerY, float width, float height)
    {
        p.SetClip(centerX, centerY, width, height);
        return p;
    }

    public static Panel ClipOffset(this Panel p, float x, float y)
    {
        p.ClipOffset = new Vector2(x, y);
        return p;
    }

    /// <summary>The depth of the scroll view's panel.</summary>
    public static ScrollView Depth(this ScrollView sv, int depth)
    {
        sv.Panel.Depth = depth;
        return sv;
    }

    public static ScrollView RenderQueue(this ScrollView sv, int queue)
    {
        sv.Panel.RenderQueue = queue;
        return sv;
    }

    public static ScrollView SortingOrder(this ScrollView sv, int order)
    {
        sv.Panel.SortingOrder = order;
        return sv;
    }

    // ---- grids ---------------------------------------------------------------------------------

    public static Grid Cell(this Grid g, float width, float height)
    {
        g.CellWidth = width;
        g.CellHeight = height;
        return g;
    }

    /// <summary>Cells per line (0: one line).</summary>
    public static Grid Columns(this Grid g, int perLine)
    {
        g.MaxPerLine = perLine;
        return g;
    }

    public static Grid Arrange(this Grid g, GridArrangement arrangement)
    {
        g.Arrangement = arrangement;
        return g;
    }

    public static Grid Pivot(this Grid g, PivotKind pivot)
    {
        g.Pivot = pivot;
        return g;
    }
}
