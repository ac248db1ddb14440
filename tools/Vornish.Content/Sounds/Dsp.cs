namespace Vornish.Content.Sounds;

/// <summary>
/// Arithmetic for the synthesiser built from plain IEEE operations only, so the same sources
/// give the same bytes on every machine (the C library's sin and exp may differ in the last bit).
/// </summary>
internal static class Dsp
{
    public const double Tau = 2 * Math.PI;
    private const int TableSize = 8192;
    private static readonly double[] s_sine = BuildSine();

    /// <summary>The sine table, one cycle in 8192 steps plus a guard entry, for loops that read it directly.</summary>
    internal static double[] SineTable => s_sine;

    /// <summary>Phase accumulators are 32-bit: the top 13 bits index the table.</summary>
    internal const int PhaseShift = 19;

    internal const double FracScale = 1.0 / (1 << PhaseShift);

    internal const double PhaseUnit = 4294967296.0;

    private static double[] BuildSine()
    {
        var t = new double[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
        {
            t[i] = TaylorSin(Tau * i / TableSize);
        }
        return t;
    }

    private static double TaylorSin(double x)
    {
        // reduce to [-pi, pi], then a long series: exact enough for a table
        while (x > Math.PI)
        {
            x -= Tau;
        }
        var term = x;
        var sum = x;
        for (var n = 1; n < 30; n++)
        {
            term *= -x * x / ((2 * n) * (2 * n + 1));
            sum += term;
        }
        return sum;
    }

    /// <summary>sin(2 pi <paramref name="cycles"/>), from the table with linear interpolation.</summary>
    public static double Sin01(double cycles)
    {
        var f = cycles - Math.Floor(cycles);
        var pos = f * TableSize;
        var i = (int)pos;
        var frac = pos - i;
        return s_sine[i] + (s_sine[i + 1] - s_sine[i]) * frac;
    }

    public static double Cos01(double cycles) => Sin01(cycles + 0.25);

    public static double Exp(double x)
    {
        if (x < -700)
        {
            return 0;
        }
        // e^x = 2^k e^r with |r| <= ln2/2
        const double ln2 = 0.6931471805599453;
        var k = Math.Round(x / ln2);
        var r = x - k * ln2;
        var term = 1.0;
        var sum = 1.0;
        for (var n = 1; n < 20; n++)
        {
            term *= r / n;
            sum += term;
        }
        return sum * Math.ScaleB(1.0, (int)k);
    }

    /// <summary>Natural logarithm of a positive number, by Newton steps on <see cref="Exp"/>.</summary>
    public static double Ln(double x)
    {
        if (x <= 0)
        {
            return double.NegativeInfinity;
        }
        var e = Math.ILogB(x);
        var y = e * 0.6931471805599453;
        for (var i = 0; i < 8; i++)
        {
            var ey = Exp(y);
            y += 2 * (x - ey) / (x + ey);
        }
        return y;
    }

    public static double Pow(double b, double e) => b == 0 ? 0 : Exp(e * Ln(b));

    /// <summary>Frequency of a MIDI note number (69 = A 440).</summary>
    public static double NoteHz(double note) => 440.0 * Exp((note - 69) / 12.0 * 0.6931471805599453);

    /// <summary>Per-sample factor of an exponential decay that falls by 60 dB in <paramref name="seconds"/>.</summary>
    public static double DecayFactor(double seconds, int rate) => seconds <= 0 ? 0 : Exp(-6.907755278982137 / (seconds * rate));

    /// <summary>One-pole low-pass coefficient for a cut-off.</summary>
    public static double OnePole(double hz, int rate) => 1 - Exp(-Tau * Math.Min(hz, rate * 0.45) / rate);
}

/// <summary>A small seeded generator (xorshift) for noise and humanising.</summary>
internal sealed class Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public double Next() => NextUInt() / 2147483648.0 - 1.0;

    /// <summary>Uniform in [0, 1).</summary>
    public double Next01() => NextUInt() / 4294967296.0;
}

/// <summary>A state-variable filter (low, band and high outputs) with a fixed cut-off.</summary>
internal sealed class Svf
{
    private double _low;
    private double _band;
    private double _f;
    private readonly double _q;
    private readonly int _rate;

    public Svf(double hz, double resonance, int rate)
    {
        _rate = rate;
        _q = 1.0 / Math.Max(0.5, resonance);
        SetCutoff(hz);
    }

    public double High { get; private set; }

    public double Band => _band;

    public double Low => _low;

    public void SetCutoff(double hz) => _f = 2 * Dsp.Sin01(Math.Min(hz, _rate * 0.16) / _rate / 2);

    public double Process(double x)
    {
        _low += _f * _band;
        High = x - _low - _q * _band;
        _band += _f * High;
        return _low;
    }
}
