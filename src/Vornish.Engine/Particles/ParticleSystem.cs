using System.Numerics;

namespace Vornish.Engine;

/// <summary>A value drawn evenly between two bounds (equal bounds: a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Sample(Random random) => Min == Max ? Min : Min + (Max - Min) * (float)random.NextDouble();
}

/// <summary>A number of particles emitted at a moment of each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Colours along a particle's life (0 to 1), blended linearly between keys.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] _keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        _keys = keys.Length == 0 ? [(0f, Color.White)] : [.. keys.OrderBy(k => k.Time)];
    }

    /// <summary>From one colour to another over the life.</summary>
    public static ColorGradient FromTo(Color from, Color to) => new((0f, from), (1f, to));

    public Color Evaluate(float t)
    {
        if (t <= _keys[0].Time)
        {
            return _keys[0].Color;
        }
        for (var i = 1; i < _keys.Length; i++)
        {
            if (t <= _keys[i].Time)
            {
                var (t0, c0) = _keys[i - 1];
                var (t1, c1) = _keys[i];
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }
        return _keys[^1].Color;
    }
}

/// <summary>
/// Particles drawn inside the UI order (its panel and depth, like any widget): emitted
/// continuously at a rate and in bursts during each cycle of <see cref="Duration"/> seconds, each
/// with a lifetime, speed, size and start colour drawn from ranges, pulled by gravity, and coloured
/// and sized over its life. With a seed the same play gives the same particles. Particles live in
/// the object's space, or (world space) stay where they were emitted when the object moves.
/// </summary>
public sealed class ParticleSystem : Widget
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private readonly ReseedableRandom _random = new();
    private float _time;
    private float _emitCarry;
    private int _nextBurst;
    private bool _playing;
    private bool _emitting;
    private SpriteData? _sprite;
    private int _spriteVersion = -1;
    private string? _atlas;
    private string? _spriteName;

    public ParticleSystem()
    {
        Width = 0;
        Height = 0;
    }

    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = [];

    public int MaxParticles { get; set; } = 500;

    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>Reference pixels per second.</summary>
    public FloatRange StartSpeed { get; set; } = 100f;

    /// <summary>Reference pixels.</summary>
    public FloatRange StartSize { get; set; } = 16f;

    /// <summary>The colour particles are born with (settable at any time; later particles take it).</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Direction of emission in degrees (0 = right, 90 = up) and the spread around it.</summary>
    public float Direction { get; set; } = 90f;

    public float Spread { get; set; } = 360f;

    /// <summary>Particles start anywhere within this radius of the origin.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Acceleration in reference pixels per second squared (down is negative y).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Multiplies the start colour over the life; none keeps it.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size over the life (0 to 1); none keeps it.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    public bool WorldSpace { get; set; }

    /// <summary>Makes every play the same; none draws a seed from the object's creation order.</summary>
    public int? Seed { get; set; }

    /// <summary>The particles' picture (atlas sprite); none draws squares of flat colour.</summary>
    public string? SpriteName
    {
        get => _spriteName;
        set
        {
            _spriteName = value;
            _spriteVersion = -1;
        }
    }

    public string? Atlas
    {
        get => _atlas;
        set
        {
            _atlas = value;
            _spriteVersion = -1;
        }
    }

    /// <summary>Use the scaled frame time (true) or real time.</summary>
    public bool ScaledTime { get; set; } = true;

    public bool IsPlaying => _playing;

    /// <summary>Whether it is emitting or any particle is still alive.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    protected override bool HasVisual => true;

    /// <summary>Position of a live particle (tests, effects that follow one).</summary>
    public Vector2 GetParticlePosition(int index) => _particles[index].Position;

    public Color GetParticleColor(int index) => CurrentColor(in _particles[index]);

    protected override void Awake() => ResetRandom();

    // on the first frame, not at creation: a system built in code is set up after it is added
    protected override void Start()
    {
        if (PlayOnAwake && !_playing && _count == 0)
        {
            ResetRandom();
            Play();
        }
    }

    /// <summary>Starts (or resumes) emitting from the current point of the cycle.</summary>
    public void Play()
    {
        if (!_playing)
        {
            _playing = true;
            _emitting = true;
        }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>From the start of a cycle, with no particles and (when seeded) the same random draws.</summary>
    public void Restart()
    {
        Clear();
        ResetRandom();
        _time = 0;
        _emitCarry = 0;
        _nextBurst = 0;
        _playing = true;
        _emitting = true;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles at once.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Spawn();
        }
    }

    protected override void Update()
    {
        var clock = World.Clock;
        Simulate(ScaledTime ? clock.DeltaTime : clock.UnscaledDeltaTime);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0)
        {
            return;
        }
        // age and move
        var gravity = Gravity;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!_emitting)
        {
            return;
        }
        var end = _time + dt;
        if (Bursts.Count > 1 && !IsSorted())
        {
            Bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        }
        while (true)
        {
            var cycleEnd = Duration > 0 ? MathF.Min(end, Duration) : end;
            while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= cycleEnd)
            {
                Emit(Bursts[_nextBurst].Count);
                _nextBurst++;
            }
            _emitCarry += (cycleEnd - _time) * EmissionRate;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            Emit(n);
            if (end < Duration || Duration <= 0)
            {
                _time = end;
                break;
            }
            if (!Loop)
            {
                _time = Duration;
                _emitting = false;
                _playing = false;
                break;
            }
            end -= Duration;
            _time = 0;
            _nextBurst = 0;
        }
    }

    private bool IsSorted()
    {
        for (var i = 1; i < Bursts.Count; i++)
        {
            if (Bursts[i].Time < Bursts[i - 1].Time)
            {
                return false;
            }
        }
        return true;
    }

    // a restart draws the same numbers again, with nothing allocated (effects restart from pools every hit)
    private void ResetRandom() => _random.Reseed(Seed ?? (int)(Object?.Sequence ?? 0) * 7919);

    private void Spawn()
    {
        if (_count >= MaxParticles)
        {
            return;
        }
        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        }
        var angle = (Direction + (float)(_random.NextDouble() - 0.5) * Spread) * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var offset = Vector2.Zero;
        if (ShapeRadius > 0)
        {
            var a = (float)_random.NextDouble() * MathF.PI * 2f;
            var r = ShapeRadius * MathF.Sqrt((float)_random.NextDouble());
            offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        var origin = Vector2.Zero;
        if (WorldSpace && Object is not null)
        {
            var p = Object.Position;
            origin = new Vector2(p.X, p.Y) / InputState.WorldUnitsPerPixel;
        }
        _particles[_count++] = new Particle
        {
            Position = origin + offset,
            Velocity = dir * StartSpeed.Sample(_random),
            Lifetime = MathF.Max(0.001f, StartLifetime.Sample(_random)),
            Size = StartSize.Sample(_random),
            Color = StartColor,
        };
    }

    private Color CurrentColor(in Particle p)
    {
        var c = p.Color;
        if (ColorOverLifetime is { } g)
        {
            c *= g.Evaluate(p.Age / p.Lifetime);
        }
        return c;
    }

    public override void Draw(RenderContext context)
    {
        if (_count == 0 || Object.World is not { } world || InGroupOutOfView(context))
        {
            return;
        }
        var alpha = PassAlpha(context.Frame);
        if (alpha < 0.001f)
        {
            return;
        }
        var lib = UiServices.Of(world).Atlases;
        if (_spriteVersion != lib.Version)
        {
            _sprite = string.IsNullOrEmpty(_spriteName) ? null : lib.Find(_atlas, _spriteName);
            _spriteVersion = lib.Version;
        }
        TextureHandle tex;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (_sprite is { } s)
        {
            tex = s.Atlas.Texture;
            u0 = s.X / (float)tex.Width;
            v0 = s.Y / (float)tex.Height;
            u1 = (s.X + s.Width) / (float)tex.Width;
            v1 = (s.Y + s.Height) / (float)tex.Height;
        }
        else if (!string.IsNullOrEmpty(_spriteName))
        {
            return; // a missing picture draws nothing
        }
        else
        {
            tex = context.White;
        }
        context.Clip = Panel?.ScreenClip(context);
        var m = WorldSpace
            ? new Affine2(InputState.WorldUnitsPerPixel, 0, 0, InputState.WorldUnitsPerPixel, 0, 0).Then(context.WorldToScreenMap)
            : context.ToScreen(Object.WorldMatrix);
        var tint = Color;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var life = p.Age / p.Lifetime;
            var size = p.Size * (SizeOverLifetime?.Evaluate(life) ?? 1f);
            if (size <= 0)
            {
                continue;
            }
            var c = CurrentColor(in p) * tint;
            c.a *= alpha;
            if (c.a < 0.001f)
            {
                continue;
            }
            var h = size * 0.5f;
            context.AddQuad(tex, m, p.Position.X - h, p.Position.Y - h, p.Position.X + h, p.Position.Y + h, u0, v0, u1, v1, RenderContext.ToXna(c));
        }
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }
}

/// <summary>
/// Random draws from a seed that can be set again without a new object: a small xorshift
/// generator behind the <see cref="Random"/> calls the particle ranges make.
/// </summary>
internal sealed class ReseedableRandom : Random
{
    private ulong _state = 1;

    public void Reseed(int seed)
    {
        // splitmix the seed so that neighbouring seeds start far apart; never zero
        var z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        _state = (z ^ (z >> 31)) | 1;
    }

    private ulong NextBits()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 7;
        x ^= x << 17;
        _state = x;
        return x;
    }

    public override double NextDouble() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    protected override double Sample() => NextDouble();

    public override int Next() => (int)(NextBits() >> 33);

    public override int Next(int maxValue) => maxValue <= 0 ? 0 : (int)(NextDouble() * maxValue);

    public override int Next(int minValue, int maxValue) =>
        maxValue <= minValue ? minValue : minValue + (int)(NextDouble() * ((long)maxValue - minValue));

    public override float NextSingle() => (float)NextDouble();
}
