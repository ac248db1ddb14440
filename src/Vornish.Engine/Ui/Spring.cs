using System.Numerics;

namespace Vornish.Engine;

/// <summary>
/// The toolkit's motion curves. A momentum is a movement per 1/60 s frame that decays
/// exponentially: each millisecond it keeps (1 - strength / 1000) of itself.
/// </summary>
public static class Spring
{
    private const float FramesPerMillisecond = 60f / 1000f;

    /// <summary>
    /// Advances a decaying momentum by <paramref name="deltaTime"/> seconds (at most 1): returns the
    /// distance it covers meanwhile and leaves the reduced momentum in <paramref name="momentum"/>.
    /// Scroll views use it for flings; the game's camera drags use it with strength 4.
    /// </summary>
    public static Vector3 Dampen(ref Vector3 momentum, float strength, float deltaTime)
    {
        deltaTime = Math.Clamp(deltaTime, 0f, 1f);
        var keep = 1f - strength * 0.001f;
        if (keep <= 0f || keep >= 1f)
        {
            var moved = keep >= 1f ? momentum * deltaTime * 1000f * FramesPerMillisecond : Vector3.Zero;
            if (keep <= 0f)
            {
                momentum = Vector3.Zero;
            }
            return moved;
        }
        var ms = MathF.Round(deltaTime * 1000f);
        var total = MathF.Pow(keep, ms);
        // the integral of the decaying speed over the elapsed milliseconds
        var offset = momentum * ((total - 1f) / MathF.Log(keep)) * FramesPerMillisecond;
        momentum *= total;
        return offset;
    }

    public static Vector2 Dampen(ref Vector2 momentum, float strength, float deltaTime)
    {
        var m = new Vector3(momentum, 0);
        var offset = Dampen(ref m, strength, deltaTime);
        momentum = new Vector2(m.X, m.Y);
        return new Vector2(offset.X, offset.Y);
    }

    /// <summary>The whole distance a momentum covers before it dies out.</summary>
    public static Vector3 CoastDistance(Vector3 momentum, float strength)
    {
        var keep = 1f - strength * 0.001f;
        return keep is <= 0f or >= 1f ? Vector3.Zero : momentum * (-FramesPerMillisecond / MathF.Log(keep));
    }

    /// <summary>The share of the remaining way a spring of <paramref name="strength"/> covers in <paramref name="deltaTime"/> seconds.</summary>
    public static float LerpFactor(float strength, float deltaTime) =>
        1f - MathF.Exp(-strength * Math.Clamp(deltaTime, 0f, 1f));
}
