using System.Runtime.InteropServices;

namespace Vornish.Engine;

/// <summary>
/// The components that take one of the frame's calls (<see cref="Component.Update"/> or
/// <see cref="Component.LateUpdate"/>) and stand between their enable and disable calls, in the
/// order they were awoken. A frame walks these alone: the switched-off ones (the pooled effects,
/// the hidden popups' buttons, a thousand of them on a busy screen) cost it nothing.
/// </summary>
internal sealed class FrameCallList
{
    // the components and their waking order, side by side and sorted by it
    private readonly List<Component> _components = [];
    private readonly List<long> _orders = [];

    // beside them, each component's nearest group as of the regroup count in _groupsOf (nearly all
    // have none), so that a setting aside finds what it reaches without reading every component
    private readonly List<SceneObject?> _groups = [];
    private int _groupsOf = SceneObject.RegroupVersion;

    // bumped by every change, for a walk that a callback changed under it
    private int _version;

    public int Count => _components.Count;

    public void Add(Component c)
    {
        var i = LowerBound(c.WakeOrder);
        if (i < _orders.Count && _orders[i] == c.WakeOrder)
        {
            return;
        }
        _orders.Insert(i, c.WakeOrder);
        _components.Insert(i, c);
        _groups.Insert(i, c.Object.GroupRoot);
        _version++;
    }

    public void Remove(Component c)
    {
        var i = LowerBound(c.WakeOrder);
        if (i < _orders.Count && _orders[i] == c.WakeOrder)
        {
            _orders.RemoveAt(i);
            _components.RemoveAt(i);
            _groups.RemoveAt(i);
            _version++;
        }
        else if (_parked.Count > 0)
        {
            var at = _parked.IndexOf(c);
            if (at >= 0)
            {
                _parked.RemoveAt(at);
                _parkedBy.RemoveAt(at);
            }
        }
    }

    // the components of subtrees set aside: off the walks until their subtree comes back
    private readonly List<Component> _parked = [];
    private readonly List<SceneObject> _parkedBy = [];

    /// <summary>Components parked now, for tests.</summary>
    internal int ParkedCount => _parked.Count;

    /// <summary><paramref name="group"/> was set aside: the components it reaches leave the walks.</summary>
    public void Park(SceneObject group)
    {
        var regroups = SceneObject.RegroupVersion;
        if (regroups != _groupsOf)
        {
            // some object changed group since the groups were taken: they are taken again
            for (var i = 0; i < _components.Count; i++)
            {
                _groups[i] = _components[i].Object.GroupRoot;
            }
            _groupsOf = regroups;
        }
        var kept = 0;
        for (var i = 0; i < _components.Count; i++)
        {
            var g = _groups[i];
            if (g is not null && group.AsideReachesGroup(g))
            {
                _parked.Add(_components[i]);
                _parkedBy.Add(group);
                continue;
            }
            if (kept != i)
            {
                _components[kept] = _components[i];
                _orders[kept] = _orders[i];
                _groups[kept] = g;
            }
            kept++;
        }
        if (kept < _components.Count)
        {
            _components.RemoveRange(kept, _components.Count - kept);
            _orders.RemoveRange(kept, _orders.Count - kept);
            _groups.RemoveRange(kept, _groups.Count - kept);
            _version++;
        }
    }

    /// <summary>A subtree came back (or an object moved out of one): the parked components no longer aside rejoin the walks in their order.</summary>
    /// <param name="group">The root that came back, when nothing was set aside inside it or moved meanwhile; null looks at each.</param>
    public void Unpark(SceneObject? group = null)
    {
        if (_parked.Count == 0)
        {
            return;
        }
        var stay = 0;
        for (var i = 0; i < _parked.Count; i++)
        {
            var c = _parked[i];
            if (group is not null ? _parkedBy[i] != group : c.Object.AsideInTree)
            {
                _parkedBy[stay] = _parkedBy[i];
                _parked[stay++] = c;
            }
            else if (c.EnabledCalled && !c.DestroyedFlag)
            {
                _returning.Add(c);
            }
        }
        _parked.RemoveRange(stay, _parked.Count - stay);
        _parkedBy.RemoveRange(stay, _parkedBy.Count - stay);
        if (_returning.Count > 0)
        {
            MergeIn(_returning);
            _returning.Clear();
        }
    }

    // the components coming back, in their turn
    private readonly List<Component> _returning = [];

    /// <summary>
    /// Puts components into the walk in their waking order, in one pass from the back (a subtree's
    /// come back together: one insertion each would shift the walk as many times). One that is in
    /// the walk already (switched on again while parked) or twice among them goes in once.
    /// </summary>
    private void MergeIn(List<Component> coming)
    {
        var incoming = CollectionsMarshal.AsSpan(coming);
        // a subtree's components were parked in their walk's order: sorted already but for
        // several subtrees' coming back at once
        var inOrder = true;
        for (var k = 1; k < incoming.Length && inOrder; k++)
        {
            inOrder = incoming[k - 1].WakeOrder < incoming[k].WakeOrder;
        }
        if (!inOrder)
        {
            incoming.Sort(static (a, b) => a.WakeOrder.CompareTo(b.WakeOrder));
        }
        var kept = _components.Count;
        CollectionsMarshal.SetCount(_components, kept + incoming.Length);
        CollectionsMarshal.SetCount(_orders, kept + incoming.Length);
        CollectionsMarshal.SetCount(_groups, kept + incoming.Length);
        var components = CollectionsMarshal.AsSpan(_components);
        var orders = CollectionsMarshal.AsSpan(_orders);
        var groups = CollectionsMarshal.AsSpan(_groups);
        var i = kept - 1;
        var write = components.Length - 1;
        for (var j = incoming.Length - 1; j >= 0; j--)
        {
            var order = incoming[j].WakeOrder;
            for (; i >= 0 && orders[i] > order; i--, write--)
            {
                components[write] = components[i];
                orders[write] = orders[i];
                groups[write] = groups[i];
            }
            if ((i >= 0 && orders[i] == order) || (write + 1 < components.Length && orders[write + 1] == order))
            {
                // in the walk already, or placed just now
                continue;
            }
            components[write] = incoming[j];
            orders[write] = order;
            // taken now: one that moved while parked has its group of now
            groups[write] = incoming[j].Object.GroupRoot;
            write--;
        }
        // the skipped ones left a gap between the walk's head and what was placed: it closes
        var gap = write - i;
        if (gap > 0)
        {
            components[(write + 1)..].CopyTo(components[(i + 1)..]);
            orders[(write + 1)..].CopyTo(orders[(i + 1)..]);
            groups[(write + 1)..].CopyTo(groups[(i + 1)..]);
            components[^gap..].Clear();
            groups[^gap..].Clear();
            CollectionsMarshal.SetCount(_components, components.Length - gap);
            CollectionsMarshal.SetCount(_orders, orders.Length - gap);
            CollectionsMarshal.SetCount(_groups, groups.Length - gap);
        }
        _version++;
    }

    /// <summary>
    /// Calls each started, active and enabled component awoken before <paramref name="limit"/>, in
    /// waking order. One switched on by an earlier callback of the walk is called when its turn
    /// comes; one switched off before its turn is not; none is called twice.
    /// </summary>
    public void Run(World world, long limit, Action<Component> call, string what)
    {
        var last = -1L;
        var version = _version;
        var i = 0;
        while (true)
        {
            if (version != _version)
            {
                i = LowerBound(last + 1);
                version = _version;
            }
            if (i >= _orders.Count || _orders[i] >= limit)
            {
                return;
            }
            var c = _components[i];
            last = _orders[i];
            i++;
            if (c.Started && c.IsActiveAndEnabled)
            {
                world.Invoke(c, call, what);
            }
        }
    }

    private int LowerBound(long order)
    {
        int lo = 0, hi = _orders.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_orders[mid] < order)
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
}
