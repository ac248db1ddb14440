namespace Vornish.Engine;

/// <summary>
/// The values of one owner that are announced together: a change of any of them calls the group's
/// listener (a player state marks its save due so), and <see cref="NotifyAll"/> announces each once,
/// after a bulk fill through their references (a save's load).
/// </summary>
public sealed class ObservableGroup
{
    private readonly List<Action> _notifiers = [];
    private readonly Action? _changed;

    /// <param name="changed">Called after any value of the group changed.</param>
    public ObservableGroup(Action? changed = null) => _changed = changed;

    public void Add<T>(Observable<T> value)
    {
        value.Changed += _ => _changed?.Invoke();
        _notifiers.Add(value.Notify);
    }

    public void NotifyAll()
    {
        foreach (var notify in _notifiers)
        {
            notify();
        }
    }
}
