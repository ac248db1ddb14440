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
/// <see cref="DrawOrder"/>, then by registration. The registry is kept in the last order drawn,
/// so a frame whose order barely changed sorts in one pass; the arrays are reused, so sorting
/// does not allocate.
/// </summary>
public sealed class DrawList
{
    private static readonly KeyComparer s_comparer = new();
    private IDrawItem[] _items = new IDrawItem[64];
    private Key[] _keys = new Key[64];
    private IDrawItem[] _sorted = new IDrawItem[64];
    private int _count;
    private readonly SortedView _view;
    private long _nextSerial;
    private readonly Dictionary<IDrawItem, long> _serials = new(ReferenceEqualityComparer.Instance);

    public DrawList() => _view = new SortedView(this);

    public int Count => _count;

    public void Register(IDrawItem item)
    {
        if (_serials.ContainsKey(item))
        {
            return;
        }
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _sorted, _count * 2);
        }
        var serial = _nextSerial++;
        _serials[item] = serial;
        _items[_count] = item;
        _keys[_count] = new Key(default, serial);
        _count++;
    }

    public void Unregister(IDrawItem item)
    {
        if (!_serials.Remove(item))
        {
            return;
        }
        var i = Array.IndexOf(_items, item, 0, _count);
        // keep the rest in order, so the next sort stays a single pass
        Array.Copy(_items, i + 1, _items, i, _count - i - 1);
        Array.Copy(_keys, i + 1, _keys, i, _count - i - 1);
        _count--;
        _items[_count] = null!;
    }

    /// <summary>The live items in draw order (back to front). The list is reused between calls.</summary>
    public IReadOnlyList<IDrawItem> Sorted()
    {
        for (var i = 0; i < _count; i++)
        {
            _keys[i] = new Key(_items[i].DrawOrder, _keys[i].Serial);
        }
        if (!InsertionSort())
        {
            Array.Sort(_keys, _items, 0, _count, s_comparer);
        }
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            var item = _items[i];
            var o = item.Object;
            if (o is not null && o.ActiveInHierarchy && !o.DestroyQueued)
            {
                _sorted[n++] = item;
            }
        }
        for (var i = n; i < _sorted.Length && _sorted[i] is not null; i++)
        {
            _sorted[i] = null!;
        }
        _view.Count = n;
        return _view;
    }

    /// <summary>Sorts in place when little has moved since the last frame; false when it gave up (too much moved).</summary>
    private bool InsertionSort()
    {
        var budget = 8 * _count + 64;
        for (var i = 1; i < _count; i++)
        {
            var key = _keys[i];
            if (s_comparer.Compare(_keys[i - 1], key) <= 0)
            {
                continue;
            }
            var item = _items[i];
            var j = i - 1;
            while (j >= 0 && s_comparer.Compare(_keys[j], key) > 0)
            {
                _keys[j + 1] = _keys[j];
                _items[j + 1] = _items[j];
                j--;
                if (--budget < 0)
                {
                    // put the one in hand back before leaving the rest to a full sort
                    _keys[j + 1] = key;
                    _items[j + 1] = item;
                    return false;
                }
            }
            _keys[j + 1] = key;
            _items[j + 1] = item;
        }
        return true;
    }

    private readonly record struct Key(DrawOrder Order, long Serial);

    private sealed class KeyComparer : IComparer<Key>
    {
        public int Compare(Key a, Key b)
        {
            var x = a.Order;
            var y = b.Order;
            if (x.SortingOrder != y.SortingOrder)
            {
                return x.SortingOrder < y.SortingOrder ? -1 : 1;
            }
            if (x.RenderQueue != y.RenderQueue)
            {
                return x.RenderQueue < y.RenderQueue ? -1 : 1;
            }
            if (x.PanelDepth != y.PanelDepth)
            {
                return x.PanelDepth < y.PanelDepth ? -1 : 1;
            }
            if (x.Depth != y.Depth)
            {
                return x.Depth < y.Depth ? -1 : 1;
            }
            if (x.Sequence != y.Sequence)
            {
                return x.Sequence < y.Sequence ? -1 : 1;
            }
            return a.Serial.CompareTo(b.Serial);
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
