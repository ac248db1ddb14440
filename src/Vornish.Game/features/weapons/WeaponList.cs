using System.Collections;
using QMStruct;

namespace Vornish.Game.Features.Weapons;

/// <summary>
/// The owned weapons: a list in acquisition order (the save's order) that also keeps each unique
/// index's weapon, so that the lookups by unique index the parties, popups and banners make every
/// frame do not walk the list. Every change goes through the list, which keeps the index: a change
/// that could reorder weapons sharing an index (which the save may hold) marks it for a rebuild
/// at the next lookup. A listed weapon keeps its unique index; a lookup that finds a weapon whose
/// index was changed after listing rebuilds the index first.
/// </summary>
public sealed class WeaponList : IList<UniversalObject>, IReadOnlyList<UniversalObject>
{
    private readonly List<UniversalObject> _items = [];

    // the first weapon of each unique index, and how many listed weapons share an index with an earlier one
    private readonly Dictionary<int, UniversalObject> _first = [];
    private int _shared;
    private bool _dirty;

    public int Count => _items.Count;

    /// <summary>Bumped by every change of the list (what it holds or its order).</summary>
    public long Version => _listVersion;

    private long _listVersion;

    /// <summary>The room of the list; setting it makes as much room in the index by unique index (a load sets it once for all its weapons).</summary>
    public int Capacity
    {
        get => _items.Capacity;
        set
        {
            _items.Capacity = value;
            _first.EnsureCapacity(value);
        }
    }

    bool ICollection<UniversalObject>.IsReadOnly => false;

    public UniversalObject this[int index]
    {
        get => _items[index];
        set
        {
            var old = _items[index];
            _items[index] = value;
            _listVersion++;
            if (ReferenceEquals(old, value))
            {
                return;
            }
            Forget(old);
            Remember(value, atEnd: false);
        }
    }

    /// <summary>The first listed weapon with that unique index, or none.</summary>
    public UniversalObject? Find(int uniqueIndex)
    {
        if (_dirty)
        {
            Rebuild();
        }
        if (!_first.TryGetValue(uniqueIndex, out var uo))
        {
            return null;
        }
        if (uo.UniversalIndex != uniqueIndex)
        {
            // the weapon's index was changed after it was listed
            Rebuild();
            return _first.GetValueOrDefault(uniqueIndex);
        }
        return uo;
    }

    /// <summary>The position of the first weapon with that unique index, or -1.</summary>
    public int IndexOfUnique(int uniqueIndex) => Find(uniqueIndex) is { } uo ? _items.IndexOf(uo) : -1;

    /// <summary>Removes the first weapon with that unique index; false when none is listed.</summary>
    public bool RemoveIndex(int uniqueIndex)
    {
        var i = IndexOfUnique(uniqueIndex);
        if (i < 0)
        {
            return false;
        }
        RemoveAt(i);
        return true;
    }

    /// <summary>Exchanges the weapons at two positions.</summary>
    public void Swap(int a, int b)
    {
        (_items[a], _items[b]) = (_items[b], _items[a]);
        _listVersion++;
        if (_shared > 0)
        {
            _dirty = true;
        }
    }

    public void Add(UniversalObject item)
    {
        _items.Add(item);
        _listVersion++;
        Remember(item, atEnd: true);
    }

    public void AddRange(IEnumerable<UniversalObject> items)
    {
        foreach (var uo in items)
        {
            Add(uo);
        }
    }

    public void Insert(int index, UniversalObject item)
    {
        _items.Insert(index, item);
        _listVersion++;
        Remember(item, atEnd: index == _items.Count - 1);
    }

    public bool Remove(UniversalObject item)
    {
        var i = _items.IndexOf(item);
        if (i < 0)
        {
            return false;
        }
        RemoveAt(i);
        return true;
    }

    public void RemoveAt(int index)
    {
        var old = _items[index];
        _items.RemoveAt(index);
        _listVersion++;
        Forget(old);
    }

    public void RemoveRange(int index, int count)
    {
        _items.RemoveRange(index, count);
        _listVersion++;
        _dirty = true;
    }

    public int RemoveAll(Predicate<UniversalObject> match)
    {
        var n = _items.RemoveAll(match);
        if (n > 0)
        {
            _listVersion++;
            _dirty = true;
        }
        return n;
    }

    public void Clear()
    {
        _items.Clear();
        _listVersion++;
        _first.Clear();
        _shared = 0;
        _dirty = false;
    }

    public void Sort(Comparison<UniversalObject> comparison)
    {
        _items.Sort(comparison);
        _listVersion++;
        if (_shared > 0)
        {
            _dirty = true;
        }
    }

    public void Reverse()
    {
        _items.Reverse();
        _listVersion++;
        if (_shared > 0)
        {
            _dirty = true;
        }
    }

    public bool Contains(UniversalObject item) => _items.Contains(item);

    public int IndexOf(UniversalObject item) => _items.IndexOf(item);

    public int FindIndex(Predicate<UniversalObject> match) => _items.FindIndex(match);

    public UniversalObject? Find(Predicate<UniversalObject> match) => _items.Find(match);

    public List<UniversalObject> FindAll(Predicate<UniversalObject> match) => _items.FindAll(match);

    public bool Exists(Predicate<UniversalObject> match) => _items.Exists(match);

    public bool TrueForAll(Predicate<UniversalObject> match) => _items.TrueForAll(match);

    public void ForEach(Action<UniversalObject> action) => _items.ForEach(action);

    public UniversalObject[] ToArray() => _items.ToArray();

    public void CopyTo(UniversalObject[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);

    public List<UniversalObject>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<UniversalObject> IEnumerable<UniversalObject>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    private void Remember(UniversalObject uo, bool atEnd)
    {
        if (_dirty)
        {
            return;
        }
        if (!_first.TryAdd(uo.UniversalIndex, uo))
        {
            _shared++;
            if (!atEnd)
            {
                // which of the two comes first is a matter of position
                _dirty = true;
            }
        }
    }

    private void Forget(UniversalObject uo)
    {
        if (_dirty)
        {
            return;
        }
        if (_shared > 0)
        {
            // another weapon of that index may now be the first
            _dirty = true;
            return;
        }
        if (_first.TryGetValue(uo.UniversalIndex, out var listed) && ReferenceEquals(listed, uo))
        {
            _first.Remove(uo.UniversalIndex);
        }
        else
        {
            _dirty = true;
        }
    }

    private void Rebuild()
    {
        _first.Clear();
        _shared = 0;
        foreach (var uo in _items)
        {
            if (!_first.TryAdd(uo.UniversalIndex, uo))
            {
                _shared++;
            }
        }
        _dirty = false;
    }
}
