namespace Vornish.Engine;

/// <summary>
/// The signals a screen listens to while it is shown. <see cref="To{T}"/> subscribes a listener and
/// calls it at once with the current value, so what the screen shows is right from the start;
/// <see cref="Stop"/> unsubscribes every listener again (call it when the screen is hidden).
/// </summary>
public sealed class Listening
{
    private readonly List<Action> _stops = [];

    /// <summary>Whether any listener is subscribed.</summary>
    public bool Active => _stops.Count > 0;

    public void To<T>(Observable<T> signal, Action<T> listener)
    {
        signal.Changed += listener;
        _stops.Add(() => signal.Changed -= listener);
        listener(signal.Value);
    }

    public void Stop()
    {
        foreach (var stop in _stops)
        {
            stop();
        }
        _stops.Clear();
    }
}
