namespace Vornish.Engine;

/// <summary>The one seedable random source of a world.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int? seed = null)
    {
        Seed = seed ?? Environment.TickCount;
        _random = new Random(Seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>An integer in [min, max); <paramref name="min"/> when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>
    /// A 64-bit integer in [min, max); <paramref name="min"/> when max &lt;= min. A range that fits
    /// 32 bits draws exactly as <see cref="Range(int, int)"/> does, so a seeded run is the same.
    /// </summary>
    public long Range(long min, long max)
    {
        if (max <= min)
        {
            return min;
        }
        if (min >= int.MinValue && max <= int.MaxValue)
        {
            return _random.Next((int)min, (int)max);
        }
        return _random.NextInt64(min, max);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }
        return min + (max - min) * Value;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (float)(_random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    public double NextDouble() => _random.NextDouble();
}
