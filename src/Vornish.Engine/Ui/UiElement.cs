namespace Vornish.Engine;

/// <summary>
/// What widgets and panels share: an alpha that children inherit. An element's final alpha is its
/// own times that of the nearest element above it (a widget on a panel's object counts that panel).
/// </summary>
/// <remarks>
/// The nearest element and panel above are cached against the object's UI stamp, which changes
/// only for the subtree whose ancestry changed or where an element came or went (switched on or
/// off by its own flag, added, destroyed). Showing and hiding objects changes neither: an element
/// on an inactive object still counts for the lookup, as it always did.
/// </remarks>
public abstract class UiElement : Component, IAlphaTarget
{
    private UiElement? _parent;
    private int _parentStamp = -1;

    public abstract float Alpha { get; set; }

    /// <summary>
    /// Whether the caches below were last told that this element counts. A lookup that passes over
    /// it while it does not count (its flag was switched on an inactive object, with no call) clears
    /// this, so switching it back on tells them again.
    /// </summary>
    internal bool Announced { get; set; }

    /// <summary>Whether lookups from below stop here.</summary>
    internal bool Counts => Enabled && !DestroyQueued;

    /// <summary>The own alpha times the parents'.</summary>
    public float FinalAlpha
    {
        get
        {
            var a = Alpha;
            for (var p = ParentElement; p is not null; p = p.ParentElement)
            {
                a *= p.Alpha;
            }
            return a;
        }
    }

    private int _alphaPass = int.MinValue;
    private float _passAlpha;

    /// <summary>
    /// <see cref="FinalAlpha"/> for a render pass, worked out once a pass for each element (the
    /// widgets below it take it from there instead of walking up to the root each).
    /// </summary>
    internal float PassAlpha(int pass)
    {
        if (_alphaPass != pass)
        {
            var a = Alpha;
            if (ParentElement is { } p)
            {
                a *= p.PassAlpha(pass);
            }
            _passAlpha = a;
            _alphaPass = pass;
        }
        return _passAlpha;
    }

    /// <summary>The nearest live element above this one.</summary>
    public UiElement? ParentElement
    {
        get
        {
            var stamp = Object.UiStamp;
            if (_parentStamp != stamp || (_parent is not null && !_parent.Counts))
            {
                _parent = FindParentElement();
                _parentStamp = stamp;
            }
            return _parent;
        }
    }

    protected virtual UiElement? FindParentElement() => FindAbove(Object.Parent);

    internal static T? FindAbove<T>(SceneObject? from) where T : UiElement
    {
        for (var o = from; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T t)
                {
                    if (t.Counts)
                    {
                        return t;
                    }
                    t.Announced = false;
                }
            }
        }
        return null;
    }

    internal static UiElement? FindAbove(SceneObject? from) => FindAbove<UiElement>(from);

    protected override void OnEnable()
    {
        if (!Announced)
        {
            Announced = true;
            Object.InvalidateUi();
        }
    }

    protected override void OnDisable()
    {
        // a hidden object's elements still count; only a switched-off or destroyed one leaves
        if (!Counts && Announced)
        {
            Announced = false;
            Object.InvalidateUi();
        }
    }
}
