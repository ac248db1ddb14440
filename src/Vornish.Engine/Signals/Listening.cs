namespace Vornish.Engine;

/// <summary>
/// The signals a screen listens to while it is shown. <see cref="To{T}(Observable{T}, Action{T})"/>
/// subscribes a listener and calls it at once with the current value, so what the screen shows is
/// right from the start; <see cref="Stop"/> unsubscribes every listener again (call it when the
/// screen is hidden).
/// A screen that is shown again and again subscribes the same way each time: its subscriptions are
/// kept between showings and taken again in the same order, so that showing it allocates nothing
/// once warm when its listeners are static lambdas given the screen as their owner
/// (<see cref="To{TOwner, T}(Observable{T}, TOwner, Action{TOwner, T})"/>).
/// </summary>
public sealed class Listening
{
    private readonly List<Subscription> _subscriptions = [];
    private int _active;

    /// <summary>Whether any listener is subscribed.</summary>
    public bool Active => _active > 0;

    public void To<T>(Observable<T> signal, Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(signal);
        ArgumentNullException.ThrowIfNull(listener);
        Take<Plain<T>>().Start(signal, listener);
    }

    /// <summary>
    /// Subscribes <paramref name="listener"/> called with <paramref name="owner"/> and the value: with a
    /// static lambda nothing is allocated once this subscription has been made before.
    /// </summary>
    public void To<TOwner, T>(Observable<T> signal, TOwner owner, Action<TOwner, T> listener)
    {
        ArgumentNullException.ThrowIfNull(signal);
        ArgumentNullException.ThrowIfNull(listener);
        Take<Owned<TOwner, T>>().Start(signal, owner, listener);
    }

    public void Stop()
    {
        // cleared before the listeners go, so a listener that stops this again finds nothing more
        var active = _active;
        _active = 0;
        for (var i = 0; i < active; i++)
        {
            _subscriptions[i].Stop();
        }
    }

    // the subscription at the next place, made again only when that place held another kind
    private TSubscription Take<TSubscription>()
        where TSubscription : Subscription, new()
    {
        if (_active < _subscriptions.Count && _subscriptions[_active] is TSubscription kept)
        {
            _active++;
            return kept;
        }
        var made = new TSubscription();
        if (_active < _subscriptions.Count)
        {
            _subscriptions[_active] = made;
        }
        else
        {
            _subscriptions.Add(made);
        }
        _active++;
        return made;
    }

    private abstract class Subscription
    {
        public abstract void Stop();
    }

    private sealed class Plain<T> : Subscription
    {
        private Observable<T>? _signal;
        private Action<T>? _listener;

        public void Start(Observable<T> signal, Action<T> listener)
        {
            (_signal, _listener) = (signal, listener);
            signal.Changed += listener;
            listener(signal.Value);
        }

        public override void Stop()
        {
            if (_signal is { } signal)
            {
                signal.Changed -= _listener;
            }
            (_signal, _listener) = (null, null);
        }
    }

    private sealed class Owned<TOwner, T> : Subscription
    {
        private readonly Action<T> _heard;
        private Observable<T>? _signal;
        private TOwner? _owner;
        private Action<TOwner, T>? _listener;

        public Owned() => _heard = Heard;

        public void Start(Observable<T> signal, TOwner owner, Action<TOwner, T> listener)
        {
            (_signal, _owner, _listener) = (signal, owner, listener);
            signal.Changed += _heard;
            _heard(signal.Value);
        }

        private void Heard(T value) => _listener?.Invoke(_owner!, value);

        public override void Stop()
        {
            if (_signal is { } signal)
            {
                signal.Changed -= _heard;
            }
            // a closed screen is not kept alive by its listening
            (_signal, _owner, _listener) = (null, default, null);
        }
    }
}
