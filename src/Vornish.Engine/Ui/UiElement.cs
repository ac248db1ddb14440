namespace Vornish.Engine;

/// <summary>
/// What widgets and panels share: an alpha that children inherit. An element's final alpha is its
/// own times that of the nearest element above it (a widget on a panel's object counts that panel).
/// </summary>
public abstract class UiElement : Component, IAlphaTarget
{
    private static int s_structureVersion;
    private UiElement? _parent;
    private int _parentHierarchy = -1;
    private int _parentStructure = -1;

    /// <summary>Bumped when any element is enabled or disabled (cached parents look again).</summary>
    internal static int StructureVersion => Volatile.Read(ref s_structureVersion);

    public abstract float Alpha { get; set; }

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

    /// <summary>The nearest live element above this one.</summary>
    public UiElement? ParentElement
    {
        get
        {
            if (_parentHierarchy != SceneObject.HierarchyVersion || _parentStructure != StructureVersion)
            {
                _parent = FindParentElement();
                _parentHierarchy = SceneObject.HierarchyVersion;
                _parentStructure = StructureVersion;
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
                if (comps[i] is T t && t.Enabled && !t.DestroyQueued)
                {
                    return t;
                }
            }
        }
        return null;
    }

    internal static UiElement? FindAbove(SceneObject? from) => FindAbove<UiElement>(from);

    protected override void OnEnable() => Interlocked.Increment(ref s_structureVersion);

    protected override void OnDisable() => Interlocked.Increment(ref s_structureVersion);
}
