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
            Changed?.Invoke(value);
        }
    }

    /// <summary>Raised after each change, with the value now held.</summary>
    public event Action<T>? Changed;

    /// <summary>Raises <see cref="Changed"/> with the current value, after a change made in place or a bulk fill.</summary>
    public void Notify() => Changed?.Invoke(_value);

    /// <summary>
    /// The stored value itself, for code that fills fields in place (the save's reader and writer).
    /// Nothing is raised: whoever writes through it calls <see cref="Notify"/> after.
    /// </summary>
    public ref T Ref => ref _value;

    public static implicit operator T(Observable<T> observable) => observable._value;

    public override string ToString() => _value?.ToString() ?? "";
}
