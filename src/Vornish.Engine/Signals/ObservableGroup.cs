namespace Vornish.Engine;

/// <summary>
/// The values a feature owns, as one group: a change of any of them calls the group's listener
/// (the save is due), and <see cref="NotifyAll"/> announces each of them once, after a bulk fill
/// through their references (the save's load).
/// </summary>
public sealed class ObservableGroup
{
    private readonly Action? _changed;
    private readonly List<Action> _notifiers = [];

    /// <param name="changed">Called after any value of the group changed.</param>
    public ObservableGroup(Action? changed) => _changed = changed;

    /// <summary>Adds a value to the group; answers it, so that a field can be made and added at once.</summary>
    public Observable<T> Add<T>(Observable<T> value)
    {
        value.Changed += _ => _changed?.Invoke();
        _notifiers.Add(value.Notify);
        return value;
    }

    /// <summary>Raises every value's change once, with the value it holds, in the order they were added.</summary>
    public void NotifyAll()
    {
        foreach (var notify in _notifiers)
        {
            notify();
        }
    }
}
