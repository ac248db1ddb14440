namespace Vornish.Engine;

/// <summary>
/// A value that says when it changes. Setting a different value raises <see cref="Changed"/> with
/// the new one; setting the same value raises nothing. A change made in place (a list's contents,
/// a record's fields) or through <see cref="Ref"/> is announced with <see cref="Notify"/>.
/// Listeners subscribe while they are shown and unsubscribe when hidden, so that nothing keeps a
/// closed screen alive.
/// </summary>
public sealed class Observable<T>
{
    private T _value;

    public Observable()
        : this(default!)
    {
    }

    public Observable(T value) => _value = value;

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value))
            {
                return;
            }
            _value = value;
            Raise(value);
        }
    }

    // The listeners, in the order they came. A listener that comes or leaves while they are being
    // called changes a copy, so the call in progress goes on over the ones it began with (as a
    // multicast delegate would); at rest a listener comes and leaves without allocating.
    private Action<T>[] _listeners = [];
    private int _count;
    private int _raising;

    /// <summary>Raised after each change, with the value now held.</summary>
    public event Action<T>? Changed
    {
        add
        {
            if (value is null)
            {
                return;
            }
            if (_raising > 0 || _count == _listeners.Length)
            {
                var grown = new Action<T>[Math.Max(4, _count == _listeners.Length ? _count * 2 : _listeners.Length)];
                Array.Copy(_listeners, grown, _count);
                _listeners = grown;
            }
            _listeners[_count++] = value;
        }
        remove
        {
            if (value is null)
            {
                return;
            }
            // the last one that equals it goes, as with a delegate
            for (var i = _count - 1; i >= 0; i--)
            {
                if (!_listeners[i].Equals(value))
                {
                    continue;
                }
                if (_raising > 0)
                {
                    _listeners = (Action<T>[])_listeners.Clone();
                }
                Array.Copy(_listeners, i + 1, _listeners, i, _count - i - 1);
                _listeners[--_count] = null!;
                return;
            }
        }
    }

    /// <summary>Whether anything listens.</summary>
    public bool HasListeners => _count > 0;

    /// <summary>Raises <see cref="Changed"/> with the current value, after a change made in place or a bulk fill.</summary>
    public void Notify() => Raise(_value);

    private void Raise(T value)
    {
        if (_count == 0)
        {
            return;
        }
        var listeners = _listeners;
        var count = _count;
        _raising++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                listeners[i](value);
            }
        }
        finally
        {
            _raising--;
        }
    }

    /// <summary>
    /// The stored value itself, for code that fills fields in place (the save's reader and writer).
    /// Nothing is raised: whoever writes through it calls <see cref="Notify"/> after.
    /// </summary>
    public ref T Ref => ref _value;

    public static implicit operator T(Observable<T> observable) => observable._value;

    public override string ToString() => _value?.ToString() ?? "";
}
