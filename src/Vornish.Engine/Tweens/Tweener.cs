namespace Vornish.Engine;

public enum TweenStyle
{
    Once,
    Loop,
    PingPong,
}

public enum TweenMethod
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
    BounceIn,
    BounceOut,
}

/// <summary>
/// Base of the tweens: a factor runs from 0 to 1 (forward) or back (reverse) over
/// <see cref="Duration"/> seconds after <see cref="Delay"/>, shaped by <see cref="Method"/> and an
/// optional <see cref="Curve"/>. Enabling the component plays it; a finished one-shot tween disables
/// itself and runs its finished callbacks.
/// </summary>
public abstract class Tweener : Component
{
    private float _factor;
    private float _direction = 1f;
    private bool _started;
    private double _startTime;
    private bool _registered;

    public TweenMethod Method { get; set; } = TweenMethod.Linear;

    /// <summary>Optional shaping curve over 0..1, applied after <see cref="Method"/>.</summary>
    public AnimationCurve? Curve { get; set; }

    public TweenStyle Style { get; set; } = TweenStyle.Once;

    public float Duration { get; set; } = 1f;

    public float Delay { get; set; }

    /// <summary>Run on real time instead of scaled frame time.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Lets a caller pick some of an object's tweens.</summary>
    public int Group { get; set; }

    /// <summary>Callbacks run once each time a one-shot play finishes.</summary>
    public List<Action> OnFinished { get; } = [];

    private Action[] _finishing = [];

    public float Factor => _factor;

    public bool IsForward => _direction > 0;

    // made with the screen: the runner has room for every tween from then on, so that more of them
    // playing at once than ever before does not grow its lists in play
    protected override void Awake() => World.Tweens.Made();

    protected override void OnDestroy() => Object?.World?.Tweens.Unmade();

    protected override void OnEnable()
    {
        if (!_registered)
        {
            _registered = true;
            World.Tweens.Add(this);
        }
    }

    protected override void OnDisable()
    {
        if (_registered)
        {
            _registered = false;
            World.Tweens.Remove(this);
        }
    }

    /// <summary>Plays from the current factor towards the end (forward) or the start (reverse).</summary>
    public void Play(bool forward)
    {
        _direction = forward ? 1f : -1f;
        Enabled = true;
    }

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    public void Toggle() => Play(!IsForward);

    /// <summary>Back to the start of the current direction, sampled at once; the delay runs again.</summary>
    public void ResetToBeginning()
    {
        _started = false;
        _factor = IsForward ? 0f : 1f;
        Sample(_factor, false);
    }

    /// <summary>To the end of the current direction, sampled at once.</summary>
    public void ResetToEnd()
    {
        _started = false;
        _factor = IsForward ? 1f : 0f;
        Sample(_factor, false);
    }

    /// <summary>Jumps to a factor and applies it.</summary>
    public void SetFactor(float factor)
    {
        _factor = Math.Clamp(factor, 0f, 1f);
        Sample(_factor, false);
    }

    internal void Tick()
    {
        var clock = World.Clock;
        var delta = IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime;
        var time = IgnoreTimeScale ? clock.RealTimeSinceStartup : clock.Time;
        if (!_started)
        {
            delta = 0f;
            _started = true;
            _startTime = time + Delay;
        }
        if (time < _startTime)
        {
            return;
        }
        var rate = Duration > 0f ? 1f / Duration : 1000f;
        _factor += rate * delta * _direction;

        switch (Style)
        {
            case TweenStyle.Loop:
                if (_factor > 1f)
                {
                    _factor -= MathF.Floor(_factor);
                }
                else if (_factor < 0f)
                {
                    _factor += MathF.Ceiling(-_factor);
                }
                break;
            case TweenStyle.PingPong:
                if (_factor > 1f)
                {
                    _factor = 1f - (_factor - MathF.Floor(_factor));
                    _direction = -_direction;
                }
                else if (_factor < 0f)
                {
                    _factor = -_factor;
                    _factor -= MathF.Floor(_factor);
                    _direction = -_direction;
                }
                break;
        }

        if (Style == TweenStyle.Once && (Duration <= 0f || _factor >= 1f && _direction > 0 || _factor <= 0f && _direction < 0))
        {
            _factor = Math.Clamp(_factor, 0f, 1f);
            Sample(_factor, true);
            _started = false;
            Enabled = false;
            if (OnFinished.Count > 0)
            {
                // the callbacks as they were when the tween ended (one may change the list), copied
                // into an array kept for the next end
                var n = OnFinished.Count;
                var callbacks = _finishing.Length >= n ? _finishing : _finishing = new Action[n];
                OnFinished.CopyTo(callbacks);
                _finishing = [];
                for (var i = 0; i < n; i++)
                {
                    try
                    {
                        callbacks[i]();
                    }
                    catch (Exception e)
                    {
                        World.ReportError(e, $"tween finished callback on '{Object.Path}'");
                    }
                }
                Array.Clear(callbacks, 0, n);
                _finishing = callbacks;
            }
        }
        else
        {
            Sample(_factor, false);
        }
    }

    /// <summary>Applies a raw factor through the method and the curve.</summary>
    public void Sample(float factor, bool isFinished)
    {
        var f = Math.Clamp(factor, 0f, 1f);
        f = Method switch
        {
            TweenMethod.EaseIn => 1f - MathF.Sin(0.5f * MathF.PI * (1f - f)),
            TweenMethod.EaseOut => MathF.Sin(0.5f * MathF.PI * f),
            TweenMethod.EaseInOut => f - MathF.Sin(f * 2f * MathF.PI) / (2f * MathF.PI),
            TweenMethod.BounceIn => 1f - BounceOut(1f - f),
            TweenMethod.BounceOut => BounceOut(f),
            _ => f,
        };
        if (Curve is not null)
        {
            f = Curve.Evaluate(f);
        }
        OnUpdate(f, isFinished);
    }

    private static float BounceOut(float f)
    {
        if (f < 1f / 2.75f)
        {
            return 7.5625f * f * f;
        }
        if (f < 2f / 2.75f)
        {
            f -= 1.5f / 2.75f;
            return 7.5625f * f * f + 0.75f;
        }
        if (f < 2.5f / 2.75f)
        {
            f -= 2.25f / 2.75f;
            return 7.5625f * f * f + 0.9375f;
        }
        f -= 2.625f / 2.75f;
        return 7.5625f * f * f + 0.984375f;
    }

    /// <summary>Applies the shaped value (usually 0..1, a curve may overshoot).</summary>
    protected abstract void OnUpdate(float value, bool isFinished);
}

/// <summary>Steps the enabled tweens once a frame, after the routines.</summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tweener> _active = [];
    private readonly List<Tweener> _snapshot = [];

    internal TweenRunner(World world) => _world = world;

    public int Count => _active.Count;

    // the tweens of this world that were made and not destroyed
    private int _made;

    /// <summary>How many tweens the runner has room for without growing, for tests.</summary>
    internal int Room => _active.Capacity;

    internal void Made()
    {
        _made++;
        if (_active.Capacity < _made)
        {
            var room = Math.Max(_made, _active.Capacity * 2);
            _active.Capacity = room;
            _snapshot.Capacity = room;
        }
    }

    internal void Unmade() => _made--;

    internal void Add(Tweener t) => _active.Add(t);

    internal void Remove(Tweener t) => _active.Remove(t);

    internal void Step()
    {
        if (_active.Count == 0)
        {
            return;
        }
        _snapshot.Clear();
        _snapshot.AddRange(_active);
        foreach (var t in _snapshot)
        {
            if (t.IsActiveAndEnabled)
            {
                try
                {
                    t.Tick();
                }
                catch (Exception e)
                {
                    _world.ReportError(e, $"tween on '{t.Object.Path}'");
                }
            }
        }
        _snapshot.Clear();
    }
}
