/*
 * Maps a time to a value through keys sorted once at construction. Evaluate holds the end values
 * outside the keys' range; inside it, the first segment ending at or after the time blends its two
 * keys. Without keys the result is 0.
 */
namespace Vornish.Engine;

public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>A curve of keyframes with Hermite segments, evaluated with clamped ends.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        // The sort is stable, so two keys sharing a time form a step: the first one given applies
        // at that time, the second just after.
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>
    /// Zero tangents flatten both ends: from 0 to 1, a quarter of the way gives 0.15625.
    /// </summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public float Evaluate(float t)
    {
        if (_keys.Length == 0)
        {
            return 0f;
        }
        if (t <= _keys[0].Time)
        {
            return _keys[0].Value;
        }
        var last = _keys[^1];
        if (t >= last.Time)
        {
            return last.Value;
        }
        for (var i = 0; i < _keys.Length - 1; i++)
        {
            var a = _keys[i];
            var b = _keys[i + 1];
            if (t > b.Time)
            {
                continue;
            }
            var dt = b.Time - a.Time;
            if (dt <= 0f)
            {
                return b.Value;
            }
            var s = (t - a.Time) / dt;
            var s2 = s * s;
            var s3 = s2 * s;
            var h00 = 2 * s3 - 3 * s2 + 1;
            var h10 = s3 - 2 * s2 + s;
            var h01 = -2 * s3 + 3 * s2;
            var h11 = s3 - s2;
            // Tangents are value per unit of time, so dt scales them to the segment's 0..1 range.
            return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
        }
        return last.Value;
    }
}
