namespace Vornish.Engine;

/// <summary>
/// The values of one owner that report together: a change of any of them calls the owner's one
/// "changed" callback (the save is due), and <see cref="NotifyAll"/> announces each of them once,
/// after they were filled in place (a load).
/// </summary>
public sealed class SignalGroup(Action? changed)
{
    private readonly List<Action> _notifiers = [];

    /// <summary>Adds a value to the group; answers it, so that a field can be made and added at once.</summary>
    public Observable<T> Add<T>(Observable<T> value)
    {
        value.Changed += _ => changed?.Invoke();
        _notifiers.Add(value.Notify);
        return value;
    }

    /// <summary>Announces every value of the group once, in the order they were added.</summary>
    public void NotifyAll()
    {
        foreach (var notify in _notifiers)
        {
            notify();
        }
    }
}
