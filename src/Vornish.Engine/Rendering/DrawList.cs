namespace Vornish.Engine;

/// <summary>Something the renderer draws, in <see cref="DrawOrder"/> (the same order hit tests use).</summary>
public interface IDrawItem
{
    SceneObject Object { get; }

    DrawOrder DrawOrder { get; }

    void Draw(RenderContext context);
}

/// <summary>The registry of drawable items; sorted into one stable order when drawn.</summary>
public sealed class DrawList
{
    private static readonly Comparison<IDrawItem> s_byOrder = static (a, b) => a.DrawOrder.CompareTo(b.DrawOrder);
    private readonly List<IDrawItem> _items = [];
    private readonly List<IDrawItem> _sorted = [];

    public int Count => _items.Count;

    public void Register(IDrawItem item)
    {
        if (!_items.Contains(item))
        {
            _items.Add(item);
        }
    }

    public void Unregister(IDrawItem item) => _items.Remove(item);

    /// <summary>The live items in draw order (back to front). The list is reused between calls.</summary>
    public IReadOnlyList<IDrawItem> Sorted()
    {
        _sorted.Clear();
        foreach (var item in _items)
        {
            var o = item.Object;
            if (o is not null && o.ActiveInHierarchy && !o.DestroyQueued)
            {
                _sorted.Add(item);
            }
        }
        _sorted.Sort(s_byOrder);
        return _sorted;
    }
}
