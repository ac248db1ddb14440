/*
 * Concrete tweens that write position, scale, rotation, alpha or colour between From and To. The
 * base class advances the factor, shapes it and hands it to OnUpdate, which computes the value
 * from the endpoints alone, so steps add no drift. The shaped value is not clamped here, so a
 * curve that overshoots carries the result past To.
 */
using System.Numerics;

namespace Vornish.Engine;

/// <summary>Something whose alpha a tween or a fade can drive (widgets, panels).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Something whose colour a tween can drive.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>A tween between two values of one kind.</summary>
public abstract class Tweener<T> : Tweener
{
    public T From { get; set; } = default!;

    public T To { get; set; } = default!;
}

public sealed class TweenPosition : Tweener<Vector3>
{

    /// <summary>Drive the world position instead of the local one.</summary>
    public bool WorldSpace { get; set; }

    public Vector3 Value
    {
        get => WorldSpace ? Object.Position : Object.LocalPosition;
        set
        {
            if (WorldSpace)
            {
                Object.Position = value;
            }
            else
            {
                Object.LocalPosition = value;
            }
        }
    }

    /// <summary>
    /// From 10 to 20 on one axis, a value of 0.25 gives 12.5 and an overshooting 1.1 gives 21.
    /// </summary>
    protected override void OnUpdate(float value, bool isFinished) => Value = From + (To - From) * value;
}

public sealed class TweenScale : Tweener<Vector3>
{
    /// <summary>
    /// Starting at one keeps a tween with unset endpoints from collapsing the object to zero size.
    /// </summary>
    public TweenScale()
    {
        From = Vector3.One;
        To = Vector3.One;
    }

    protected override void OnUpdate(float value, bool isFinished) => Object.LocalScale = From + (To - From) * value;
}

/// <summary>Rotation about the view axis, in degrees.</summary>
public sealed class TweenRotation : Tweener<float>
{

    protected override void OnUpdate(float value, bool isFinished) => Object.LocalRotation = From + (To - From) * value;
}

public sealed class TweenAlpha : Tweener<float>
{
    private IAlphaTarget? _target;

    public TweenAlpha()
    {
        From = 1f;
        To = 1f;
    }

    public IAlphaTarget? Target
    {
        // The first component found is kept; while none is found, each read searches again, so one
        // added later is picked up. Setting null also brings the search back.
        get => _target ??= Object.GetComponent<IAlphaTarget>();
        set => _target = value;
    }

    protected override void OnUpdate(float value, bool isFinished)
    {
        if (Target is { } t)
        {
            t.Alpha = From + (To - From) * value;
        }
    }
}

public sealed class TweenColor : Tweener<Color>
{
    private IColorTarget? _target;

    public TweenColor()
    {
        From = Color.White;
        To = Color.White;
    }

    public IColorTarget? Target
    {
        get => _target ??= Object.GetComponent<IColorTarget>();
        set => _target = value;
    }

    protected override void OnUpdate(float value, bool isFinished)
    {
        if (Target is { } t)
        {
            // The unclamped blend lets a curve's overshoot reach the colour, as in the other
            // tweens.
            t.Color = Color.LerpUnclamped(From, To, value);
        }
    }
}
