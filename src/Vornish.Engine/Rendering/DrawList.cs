namespace Vornish.Engine;

/// <summary>Something the renderer draws, in <see cref="DrawOrder"/> (the same order hit tests use).</summary>
public interface IDrawItem
{
    SceneObject Object { get; }

    DrawOrder DrawOrder { get; }

    void Draw(RenderContext context);
}

/// <summary>
/// The registry of drawable items, sorted into one stable order when drawn: by
/// <see cref="DrawOrder"/>, then by registration. The arrays are reused, so sorting does not allocate.
/// </summary>
public sealed class DrawList
{
    private static readonly KeyComparer s_comparer = new();
    private readonly List<IDrawItem> _items = [];
    private readonly List<long> _serials = [];
    private Key[] _keys = new Key[64];
    private IDrawItem[] _sorted = new IDrawItem[64];
    private readonly SortedView _view;
    private long _nextSerial;

    public DrawList() => _view = new SortedView(this);

    public int Count => _items.Count;

    public void Register(IDrawItem item)
    {
        if (!_items.Contains(item))
        {
            _items.Add(item);
            _serials.Add(_nextSerial++);
        }
    }

    public void Unregister(IDrawItem item)
    {
        var i = _items.IndexOf(item);
        if (i < 0)
        {
            return;
        }
        // order lives in the serials, so the last item can take the hole
        var last = _items.Count - 1;
        _items[i] = _items[last];
        _serials[i] = _serials[last];
        _items.RemoveAt(last);
        _serials.RemoveAt(last);
    }

    /// <summary>The live items in draw order (back to front). The list is reused between calls.</summary>
    public IReadOnlyList<IDrawItem> Sorted()
    {
        var n = 0;
        if (_keys.Length < _items.Count)
        {
            var size = Math.Max(_items.Count, _keys.Length * 2);
            _keys = new Key[size];
            _sorted = new IDrawItem[size];
        }
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            var o = item.Object;
            if (o is null || !o.ActiveInHierarchy || o.DestroyQueued)
            {
                continue;
            }
            _keys[n] = new Key(item.DrawOrder, _serials[i]);
            _sorted[n] = item;
            n++;
        }
        Array.Sort(_keys, _sorted, 0, n, s_comparer);
        for (var i = n; i < _sorted.Length && _sorted[i] is not null; i++)
        {
            _sorted[i] = null!;
        }
        _view.Count = n;
        return _view;
    }

    private readonly record struct Key(DrawOrder Order, long Serial);

    private sealed class KeyComparer : IComparer<Key>
    {
        public int Compare(Key a, Key b)
        {
            var c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Serial.CompareTo(b.Serial);
        }
    }

    private sealed class SortedView(DrawList owner) : IReadOnlyList<IDrawItem>
    {
        public int Count { get; set; }

        public IDrawItem this[int index] => (uint)index < (uint)Count ? owner._sorted[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<IDrawItem> GetEnumerator()
        {
            for (var i = 0; i < Count; i++)
            {
                yield return owner._sorted[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
