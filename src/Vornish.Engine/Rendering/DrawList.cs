using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
/// <see cref="DrawOrder"/>, then by registration. The registry is kept in the last order drawn.
/// A sort recomputes the keys only when something that makes a key may have changed since the
/// last one (<see cref="OrderChanged"/>: a widget's or a panel's depth, a panel's sorting order or
/// render queue, the ancestry of a subtree); otherwise the keys of the last sort stand and only
/// the items registered since are keyed. The items whose key did not change are still in order,
/// so only the others (and the new ones) are sorted, on their own, and put in their places by
/// binary search: a frame where nothing moved compares nothing, and showing, hiding or moving a
/// few widgets costs their own placing. Unregistering only marks the item's slot; the marked slots
/// leave during the next sort's pass (or when they pile up), keeping the rest in order. Which of the
/// sorted items show (their objects active, not set aside, no destroy queued) is picked again only
/// when something of that changed, so a frame where nothing did walks none of them. The arrays
/// are reused, so none of this allocates once they have grown.
/// </summary>
public sealed class DrawList
{
    // bumped by whatever may change a key; worlds on other threads (tests) bump it too, which only
    // costs them a recomputation of their keys
    private static int s_orderVersion;
    private int _keyedVersion = -1;

    /// <summary>Something that makes a draw key (a depth, a panel's order, an ancestry) changed: the next sort recomputes the keys.</summary>
    public static void OrderChanged()
    {
        Interlocked.Increment(ref s_orderVersion);
        // somewhere unknown: the keys of parked items may be stale too
        Interlocked.Increment(ref s_unplacedChanges);
    }

    /// <summary>As <see cref="OrderChanged()"/>, at <paramref name="at"/> (and what is below it): the parked items' keys stand unless it is at or above them.</summary>
    public static void OrderChanged(SceneObject? at)
    {
        Interlocked.Increment(ref s_orderVersion);
        if (at is null)
        {
            Interlocked.Increment(ref s_unplacedChanges);
            return;
        }
        at.World?.DrawList.NoteOrderChange(at);
    }

    // bumped by the changes that name no object
    private static int s_unplacedChanges;

    private static readonly KeyComparer s_comparer = new();
    // the slots with their items and objects beside them, so that picking what shows reads the
    // objects in one walk of an array without a look at each slot
    private Entry[] _slots = new Entry[64];
    private Key[] _keys = new Key[64];
    private IDrawItem[] _sorted = new IDrawItem[64];
    // the same items as widgets (null for the others), so that the render pass calls them through their class
    private Widget?[] _sortedWidgets = new Widget?[64];
    private Entry[] _movedSlots = new Entry[64];
    private Key[] _movedKeys = new Key[64];
    // slots in the arrays, the marked ones included
    private int _count;
    // the leading slots that were in the last sort, with their keys of then; those after them registered since
    private int _sortedCount;
    private int _removed;
    private readonly SortedView _view;
    private long _nextSerial;
    private readonly Dictionary<IDrawItem, Slot> _live = new(ReferenceEqualityComparer.Instance);
    // an object of an item may show or hide without its item coming or going (a destroy queued,
    // a subtree set aside or brought back): the shown items are picked again at the next sort
    private bool _shownDirty = true;
    // room for every slot the arrays hold, so that a frame that frees many at once does not grow it
    private readonly Stack<Slot> _free = new(64);

    public DrawList() => _view = new SortedView(this);

    /// <summary>Something that decides whether a registered item's object shows changed: the next sort picks the shown items again.</summary>
    internal void ShownChanged() => _shownDirty = true;

    /// <summary>As <see cref="ShownChanged()"/>, for one object whose own flags changed: its entry in the table of what shows is written again.</summary>
    internal void ShownChanged(SceneObject o)
    {
        _shownDirty = true;
        if (o.DrawId >= 0)
        {
            _showFlags[o.DrawId] = FlagsOf(o);
        }
    }

    // What shows, by object, so that picking the shown items reads a small table instead of each
    // item's object: whether the object is active with no destroy queued, and whether it lies under
    // a group that can be set aside (only then, and only while something is set aside anywhere, is
    // the object itself asked).
    private byte[] _showFlags = new byte[64];
    // room for every id the table holds (the same reason)
    private readonly Stack<int> _freeDrawIds = new(64);
    private int _nextDrawId;
    private const byte Shows = 1;
    private const byte Grouped = 2;

    // the objects set aside by themselves now, in every world (a world's own count would miss an
    // object set aside before it joined one); while there are none no group check is needed
    private static int s_asideCount;

    internal static void SetAsideCount(int change) => Interlocked.Add(ref s_asideCount, change);

    private static byte FlagsOf(SceneObject o) =>
        (byte)((o.ActiveInTree && !o.DestroyQueued ? Shows : 0) | (o.GroupRoot is not null ? Grouped : 0));

    private void TakeDrawId(SceneObject o)
    {
        if (o.DrawItemCount++ > 0)
        {
            return;
        }
        if (_freeDrawIds.Count > 0)
        {
            o.DrawId = _freeDrawIds.Pop();
        }
        else
        {
            if (_nextDrawId == _showFlags.Length)
            {
                Array.Resize(ref _showFlags, _showFlags.Length * 2);
                _freeDrawIds.EnsureCapacity(_showFlags.Length);
            }
            o.DrawId = _nextDrawId++;
        }
        _showFlags[o.DrawId] = FlagsOf(o);
    }

    private void ReleaseDrawId(SceneObject o)
    {
        if (--o.DrawItemCount > 0 || o.DrawId < 0)
        {
            return;
        }
        _showFlags[o.DrawId] = 0;
        _freeDrawIds.Push(o.DrawId);
        o.DrawId = -1;
        o.DrawItemCount = 0;
    }

    /// <summary>The items registered now.</summary>
    public int Count => _live.Count;

    public void Register(IDrawItem item)
    {
        if (_live.ContainsKey(item))
        {
            return;
        }
        if (_count == _slots.Length)
        {
            if (_removed > 0)
            {
                Compact();
            }
            else
            {
                Grow(_count * 2);
            }
        }
        var slot = _free.Count > 0 ? _free.Pop() : new Slot();
        slot.Item = item;
        slot.Object = item.Object;
        if (slot.Object is { } o)
        {
            TakeDrawId(o);
        }
        slot.Serial = _nextSerial++;
        slot.Removed = false;
        slot.ParkedBy = null;
        _live[item] = slot;
        _slots[_count] = new Entry(slot);
        _keys[_count] = default;
        _count++;
    }

    private void Grow(int size)
    {
        Array.Resize(ref _slots, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _sorted, size);
        Array.Resize(ref _sortedWidgets, size);
        _free.EnsureCapacity(size);
        _movedSlots = new Entry[size];
        _movedKeys = new Key[size];
    }

    public void Unregister(IDrawItem item)
    {
        if (!_live.Remove(item, out var slot))
        {
            return;
        }
        slot.Removed = true;
        if (slot.Object is { } o)
        {
            ReleaseDrawId(o);
        }
        if (IsParked(slot))
        {
            // it leaves when the parked items are next looked at
            _parkedRemoved++;
            return;
        }
        _removed++;
        // headless runs never sort: keep what is marked from outgrowing what is live
        if (_removed > 64 && _removed * 2 > _count)
        {
            Compact();
        }
    }

    /// <summary>Drops the marked slots in one pass, keeping the order (and the keys) of the rest.</summary>
    private void Compact() => Sweep(null);

    /// <summary>
    /// Drops the marked slots in one pass, keeping the order (and the keys) of the rest; given a
    /// group set aside, the items it reaches leave for the parked store too, with their keys.
    /// </summary>
    private void Sweep(SceneObject? parking)
    {
        var n = 0;
        var sorted = 0;
        // with none marked the slots are not looked at, but for those that leave for the parked store
        var marked = _removed > 0;
        for (var i = 0; i < _count; i++)
        {
            var entry = _slots[i];
            if (marked && entry.Slot.Removed)
            {
                Recycle(entry.Slot);
                continue;
            }
            // only an object under a group can be reached: the others' objects are not looked at
            if (parking is not null && entry.DrawId >= 0 && (_showFlags[entry.DrawId] & Grouped) != 0 && parking.AsideReaches(entry.Object))
            {
                entry.Slot.ParkedBy = parking;
                entry.Slot.ParkedGeneration = parking.DrawParkGeneration;
                _parkedSlots.Add(new ParkedEntry(entry, parking));
                _parkedKeys.Add(_keys[i]);
                continue;
            }
            if (n != i)
            {
                _slots[n] = entry;
                _keys[n] = _keys[i];
            }
            n++;
            if (i < _sortedCount)
            {
                sorted = n;
            }
        }
        Array.Clear(_slots, n, _count - n);
        _count = n;
        _sortedCount = sorted;
        _removed = 0;
        _shownDirty = true;
    }

    private void Recycle(Slot slot)
    {
        slot.Item = null!;
        slot.Object = null;
        slot.ParkedBy = null;
        _free.Push(slot);
    }

    /// <summary>The live items in draw order (back to front). The list is reused between calls.</summary>
    public IReadOnlyList<IDrawItem> Sorted() => SortAndShow();

    /// <summary>As <see cref="Sorted"/>, as a span over the array the list reuses (the render pass walks it).</summary>
    internal ReadOnlySpan<IDrawItem> SortedItems()
    {
        var view = SortAndShow();
        return _sorted.AsSpan(0, view.Count);
    }

    /// <summary>The items of the last <see cref="SortedItems"/>, each as a widget where it is one (null where not).</summary>
    internal ReadOnlySpan<Widget?> SortedWidgets() => _sortedWidgets.AsSpan(0, _view.Count);

    /// <summary>Changes whenever the sorted items shown are picked again (their list may differ from the last).</summary>
    internal int ShownVersion { get; private set; }

    private SortedView SortAndShow()
    {
        // one pass: drop the marked, recompute the keys (those of the last sort stand when nothing
        // that makes them changed since), keep in place what did not move, set the rest aside
        var version = Volatile.Read(ref s_orderVersion);
        var rekey = version != _keyedVersion;
        _keyedVersion = version;
        if (!rekey && _removed == 0 && _sortedCount == _count)
        {
            // nothing came, went or moved: the order of the last sort stands, and what it shows
            // unless an object showed or hid
            return _shownDirty ? Shown() : _view;
        }
        var n = 0;
        var moved = 0;
        // the slots themselves are looked at only for those marked and those registered since
        var anyRemoved = _removed > 0;
        for (var i = 0; i < _count; i++)
        {
            var entry = _slots[i];
            if (anyRemoved && entry.Slot.Removed)
            {
                Recycle(entry.Slot);
                continue;
            }
            var key = i >= _sortedCount ? new Key(entry.Item.DrawOrder, entry.Slot.Serial)
                : rekey ? new Key(entry.Item.DrawOrder, _keys[i].Serial)
                : _keys[i];
            if (i < _sortedCount && Same(key, _keys[i]))
            {
                // in place when nothing before it left
                if (n != i)
                {
                    _slots[n] = entry;
                    _keys[n] = key;
                }
                n++;
            }
            else
            {
                _movedSlots[moved] = entry;
                _movedKeys[moved] = key;
                moved++;
            }
        }
        _removed = 0;
        if (moved > 0)
        {
            Array.Sort(_movedKeys, _movedSlots, 0, moved, s_comparer);
            PlaceMoved(n, moved);
            Array.Clear(_movedSlots, 0, moved);
        }
        Array.Clear(_slots, n + moved, _count - n - moved);
        _count = n + moved;
        _sortedCount = _count;
        return Shown();
    }

    // the items of the sorted slots whose objects show (a destroy queued this frame leaves them out)
    private SortedView Shown()
    {
        _shownDirty = false;
        ShownVersion++;
        var shown = 0;
        var entries = _slots.AsSpan(0, _count);
        var flags = _showFlags;
        ref var sorted = ref MemoryMarshal.GetArrayDataReference(_sorted);
        ref var widgets = ref MemoryMarshal.GetArrayDataReference(_sortedWidgets);
        var anyAside = Volatile.Read(ref s_asideCount) > 0;
        for (var i = 0; i < entries.Length; i++)
        {
            var id = entries[i].DrawId;
            if (id < 0)
            {
                continue;
            }
            var f = flags[id];
            if ((f & Shows) != 0 && (!anyAside || (f & Grouped) == 0 || entries[i].Object!.ActiveInHierarchy))
            {
                // through a reference: a store into an array of an interface type checks the
                // item's type each time, which was most of this walk
                Unsafe.Add(ref widgets, shown) = entries[i].Widget;
                Unsafe.Add(ref sorted, shown++) = entries[i].Item;
            }
        }
        for (var i = shown; i < _sorted.Length && _sorted[i] is not null; i++)
        {
            _sorted[i] = null!;
            _sortedWidgets[i] = null;
        }
        _view.Count = shown;
        return _view;
    }

    /// <summary>
    /// Puts the sorted moved items into the sorted run [0, kept), from the back: each finds its place
    /// by binary search and the block above it shifts up in one copy.
    /// </summary>
    private void PlaceMoved(int kept, int moved)
    {
        var write = kept + moved;
        var high = kept;
        for (var j = moved - 1; j >= 0; j--)
        {
            var key = _movedKeys[j];
            // the first kept key above this one (keys are unique: serials differ)
            var lo = FirstAbove(key, high);
            var block = high - lo;
            write -= block;
            if (block > 0 && write != lo)
            {
                Array.Copy(_keys, lo, _keys, write, block);
                Array.Copy(_slots, lo, _slots, write, block);
            }
            write--;
            _keys[write] = key;
            _slots[write] = _movedSlots[j];
            high = lo;
        }
    }

    // ---- the items of subtrees set aside --------------------------------------------------------

    // the slots of items whose objects were set aside, with their keys, in draw order: out of the
    // sorts and the picking of what shows until their subtree comes back
    private readonly List<ParkedEntry> _parkedSlots = [];
    // parked slots whose items left meanwhile, which the next return recycles
    private int _parkedRemoved;

    // a parked slot, with the root that parked it: the return of a root needs no look at its slots
    private readonly record struct ParkedEntry(Entry Entry, SceneObject By);

    // A slot is parked while the root that parked it has not brought back what it parked then: a
    // root's return bumps its generation instead of writing to each of its slots.
    private static bool IsParked(Slot slot) => slot.ParkedBy is { } by && slot.ParkedGeneration == by.DrawParkGeneration;
    private readonly List<Key> _parkedKeys = [];

    // the roots that parked the items parked now; whether a key of theirs may have changed since
    private readonly List<SceneObject> _parkedRoots = [];
    private bool _parkedStale;
    private int _parkedUnplaced;

    /// <summary>Items parked now (their subtree set aside), for tests.</summary>
    internal int ParkedCount => _parkedSlots.Count;

    /// <summary>Whether the keys of the parked items are taken again when they come back, for tests.</summary>
    internal bool ParkedKeysStale => _parkedStale || _parkedUnplaced != Volatile.Read(ref s_unplacedChanges);

    // a key made at or below an object may change: parked items below it (it is inside a parked
    // subtree, or above one) take their keys again when they come back
    private void NoteOrderChange(SceneObject at)
    {
        if (_parkedRoots.Count == 0 || _parkedStale)
        {
            return;
        }
        if (at.AsideInTree)
        {
            _parkedStale = true;
            return;
        }
        foreach (var root in _parkedRoots)
        {
            for (var o = root; o is not null; o = o.Parent)
            {
                if (o == at)
                {
                    _parkedStale = true;
                    return;
                }
            }
        }
    }

    /// <summary>
    /// <paramref name="group"/> was set aside: the items it reaches leave the sorted run, keeping
    /// their order and keys, so that no frame walks them while it is aside.
    /// </summary>
    internal void Park(SceneObject group)
    {
        if (_sortedCount < _count || Volatile.Read(ref s_orderVersion) != _keyedVersion)
        {
            // the items registered since the last sort (the subtree's among them, shown just
            // before) get their keys and places first, as the next draw would give them
            SortAndShow();
        }
        var start = _parkedSlots.Count;
        Sweep(group);
        if (start == 0)
        {
            _parkedStale = false;
            _parkedUnplaced = Volatile.Read(ref s_unplacedChanges);
        }
        if (!_parkedRoots.Contains(group))
        {
            _parkedRoots.Add(group);
        }
        if (start > 0 && _parkedSlots.Count > start)
        {
            // parked before by another group: the whole store stays in draw order
            SortParked();
        }
    }

    private void SortParked()
    {
        var keys = CollectionsMarshal.AsSpan(_parkedKeys);
        var slots = CollectionsMarshal.AsSpan(_parkedSlots);
        keys.Sort(slots, s_comparer);
    }

    /// <summary>
    /// A subtree set aside came back (or an object moved out of one): the parked items whose
    /// objects are no longer aside go back into the sorted run, in their places by their keys;
    /// one whose key changed meanwhile comes back as a new item does, to be sorted.
    /// </summary>
    /// <param name="group">
    /// The root that came back, when nothing was set aside inside it or moved meanwhile: its own
    /// items come back without their objects being looked at. Null looks at each parked item.
    /// </param>
    internal void Unpark(SceneObject? group = null)
    {
        if (_parkedSlots.Count == 0)
        {
            return;
        }
        var stale = ParkedKeysStale;
        if (group is not null && !stale && _parkedRemoved == 0 && _parkedRoots.Count == 1 && _parkedRoots[0] == group && ReturnBlock())
        {
            group.DrawParkGeneration++;
            _parkedRoots.Clear();
            return;
        }
        // the parked items that come back: kept in order into the moved arrays, the rest stay
        var capacity = _count + _parkedSlots.Count;
        if (capacity > _slots.Length)
        {
            Grow(Math.Max(capacity, _slots.Length * 2));
        }
        var back = 0;
        var stay = 0;
        var changed = 0;
        // the slots themselves are looked at only when some left while parked, or for each's return on its own
        var removedAmong = _parkedRemoved > 0;
        for (var i = 0; i < _parkedSlots.Count; i++)
        {
            var (entry, by) = _parkedSlots[i];
            var o = entry.Object;
            if (removedAmong && entry.Slot.Removed)
            {
                Recycle(entry.Slot);
                continue;
            }
            if (group is not null ? by != group : o is not null && o.AsideInTree)
            {
                _parkedSlots[stay] = _parkedSlots[i];
                _parkedKeys[stay] = _parkedKeys[i];
                stay++;
                continue;
            }
            if (group is null)
            {
                entry.Slot.ParkedBy = null;
            }
            var key = stale ? new Key(entry.Item.DrawOrder, _parkedKeys[i].Serial) : _parkedKeys[i];
            if (!stale || Same(key, _parkedKeys[i]))
            {
                _movedSlots[back] = entry;
                _movedKeys[back] = key;
                back++;
            }
            else
            {
                // at the end of the arrays, after the tail, as registered since the last sort
                _movedSlots[capacity - 1 - changed] = entry;
                changed++;
            }
        }
        _parkedSlots.RemoveRange(stay, _parkedSlots.Count - stay);
        _parkedKeys.RemoveRange(stay, _parkedKeys.Count - stay);
        if (removedAmong)
        {
            // every one that had left was recycled
            _parkedRemoved = 0;
        }
        if (group is not null)
        {
            // what it parked is back: its slots are parked no more
            group.DrawParkGeneration++;
        }
        if (stay == 0)
        {
            _parkedRoots.Clear();
        }
        else if (group is not null)
        {
            _parkedRoots.Remove(group);
        }
        if (back == 0 && changed == 0)
        {
            return;
        }
        // the tail registered since the last sort moves up to make room, then the kept come into the sorted run
        var tail = _count - _sortedCount;
        if (tail > 0 && back > 0)
        {
            Array.Copy(_slots, _sortedCount, _slots, _sortedCount + back, tail);
            Array.Copy(_keys, _sortedCount, _keys, _sortedCount + back, tail);
        }
        if (back > 0)
        {
            MergeBack(_sortedCount, back);
            Array.Clear(_movedSlots, 0, back);
        }
        _sortedCount += back;
        _count += back;
        for (var j = 0; j < changed; j++)
        {
            _slots[_count] = _movedSlots[capacity - 1 - j];
            _keys[_count] = default;
            _movedSlots[capacity - 1 - j] = default;
            _count++;
        }
        _shownDirty = true;
    }

    // the first of the sorted keys [0, end) above a key that is not among them
    private int FirstAbove(in Key key, int end)
    {
        int lo = 0, hi = end;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (s_comparer.Compare(_keys[mid], key) < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    /// <summary>
    /// The common return: every parked item is the root's, with its key of when it left, and they
    /// all fall between the same two items of the sorted run (a panel of its own, say): they go
    /// back in as one block, with no look at each. False when the run has items among them.
    /// </summary>
    private bool ReturnBlock()
    {
        var keys = CollectionsMarshal.AsSpan(_parkedKeys);
        var n = keys.Length;
        // the first item of the run above the block's first
        var at = FirstAbove(keys[0], _sortedCount);
        if (at < _sortedCount && s_comparer.Compare(_keys[at], keys[n - 1]) < 0)
        {
            return false;
        }
        if (_count + n > _slots.Length)
        {
            Grow(Math.Max(_count + n, _slots.Length * 2));
        }
        // the run above the block and the tail registered since the last sort make room
        Array.Copy(_slots, at, _slots, at + n, _count - at);
        Array.Copy(_keys, at, _keys, at + n, _count - at);
        var parked = CollectionsMarshal.AsSpan(_parkedSlots);
        var slots = _slots.AsSpan(at, n);
        for (var i = 0; i < n; i++)
        {
            slots[i] = parked[i].Entry;
        }
        keys.CopyTo(_keys.AsSpan(at, n));
        _parkedSlots.Clear();
        _parkedKeys.Clear();
        _sortedCount += n;
        _count += n;
        _shownDirty = true;
        return true;
    }

    /// <summary>
    /// Merges the sorted items coming back into the sorted run [0, kept), from the back, in one
    /// pass: many come back at once, and a binary search each would go over the whole run as many times.
    /// </summary>
    private void MergeBack(int kept, int moved)
    {
        var i = kept - 1;
        var j = moved - 1;
        var w = kept + moved - 1;
        while (j >= 0)
        {
            if (i >= 0 && s_comparer.Compare(_keys[i], _movedKeys[j]) > 0)
            {
                _keys[w] = _keys[i];
                _slots[w] = _slots[i];
                i--;
            }
            else
            {
                _keys[w] = _movedKeys[j];
                _slots[w] = _movedSlots[j];
                j--;
            }
            w--;
        }
    }

    private static bool Same(in Key a, in Key b) =>
        a.Serial == b.Serial
        && a.Order.Depth == b.Order.Depth
        && a.Order.PanelDepth == b.Order.PanelDepth
        && a.Order.RenderQueue == b.Order.RenderQueue
        && a.Order.SortingOrder == b.Order.SortingOrder
        && a.Order.Sequence == b.Order.Sequence;

    private readonly record struct Key(DrawOrder Order, long Serial);

    // a slot with its item and object, which stand while the slot holds the item
    private readonly struct Entry(Slot slot)
    {
        public readonly Slot Slot = slot;
        public readonly IDrawItem Item = slot.Item;
        public readonly Widget? Widget = slot.Item as Widget;
        public readonly SceneObject? Object = slot.Object;
        // the object's place in the table of what shows: it keeps it while it has an item registered
        public readonly int DrawId = slot.Object?.DrawId ?? -1;
    }

    /// <summary>An item's place in the registry; reused once its item has left.</summary>
    private sealed class Slot
    {
        public IDrawItem Item = null!;
        // the item's object, as it was registered (an item keeps its object)
        public SceneObject? Object;
        public long Serial;
        public bool Removed;
        // the root whose setting aside parked it, and that root's generation then (IsParked)
        public SceneObject? ParkedBy;
        public int ParkedGeneration;
    }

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
