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

public sealed class TweenPosition : Tweener
{
    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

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

    protected override void OnUpdate(float value, bool isFinished) => Value = From + (To - From) * value;
}

public sealed class TweenScale : Tweener
{
    public Vector3 From { get; set; } = Vector3.One;

    public Vector3 To { get; set; } = Vector3.One;

    protected override void OnUpdate(float value, bool isFinished) => Object.LocalScale = From + (To - From) * value;
}

/// <summary>Rotation about the view axis, in degrees.</summary>
public sealed class TweenRotation : Tweener
{
    public float From { get; set; }

    public float To { get; set; }

    protected override void OnUpdate(float value, bool isFinished) => Object.LocalRotation = From + (To - From) * value;
}

public sealed class TweenAlpha : Tweener
{
    private IAlphaTarget? _target;

    public float From { get; set; } = 1f;

    public float To { get; set; } = 1f;

    public IAlphaTarget? Target
    {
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

public sealed class TweenColor : Tweener
{
    private IColorTarget? _target;

    public Color From { get; set; } = Color.White;

    public Color To { get; set; } = Color.White;

    public IColorTarget? Target
    {
        get => _target ??= Object.GetComponent<IColorTarget>();
        set => _target = value;
    }

    protected override void OnUpdate(float value, bool isFinished)
    {
        if (Target is { } t)
        {
            t.Color = Color.LerpUnclamped(From, To, value);
        }
    }
}
