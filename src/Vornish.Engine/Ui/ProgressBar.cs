using System.Numerics;

namespace Vornish.Engine;

public enum ProgressDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value from 0 to 1 shown by a foreground widget: a filled sprite shows it as its fill amount,
/// any other widget as its width (or height) against its full size, so give that widget its pivot
/// on the side the bar grows from. The value can be read back; steps round it.
/// </summary>
public class ProgressBar : Component
{
    private float _value = 1f;
    private Vector2? _fullSize;

    public Widget? Foreground { get; set; }

    public ProgressDirection Direction { get; set; } = ProgressDirection.LeftToRight;

    /// <summary>Snaps the value to this many evenly spaced values (0 or 1: continuous).</summary>
    public int NumberOfSteps { get; set; }

    /// <summary>Run when the value changes, with the new value.</summary>
    public List<Action<float>> OnChange { get; } = [];

    /// <summary>The size of the foreground at value 1 (its size when first shown, unless set).</summary>
    public Vector2 FullSize
    {
        get => _fullSize ?? Foreground?.Size ?? Vector2.Zero;
        set
        {
            _fullSize = value;
            Show();
        }
    }

    public float Value
    {
        get => _value;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (NumberOfSteps > 1)
            {
                v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
            }
            if (v == _value)
            {
                return;
            }
            _value = v;
            Show();
            foreach (var action in OnChange.ToArray())
            {
                action(v);
            }
        }
    }

    protected bool IsHorizontal => Direction is ProgressDirection.LeftToRight or ProgressDirection.RightToLeft;

    protected bool IsInverted => Direction is ProgressDirection.RightToLeft or ProgressDirection.TopToBottom;

    protected override void Start() => Show();

    /// <summary>Brings the foreground up to the value.</summary>
    public virtual void Show()
    {
        var fg = Foreground;
        if (fg is null)
        {
            return;
        }
        if (fg is Sprite { Type: SpriteType.Filled } s)
        {
            s.FillDirection = IsHorizontal ? FillDirection.Horizontal : FillDirection.Vertical;
            s.Invert = IsInverted;
            s.FillAmount = _value;
            return;
        }
        _fullSize ??= fg.Size;
        var full = _fullSize.Value;
        if (IsHorizontal)
        {
            fg.SetSize(full.X * _value, full.Y);
        }
        else
        {
            fg.SetSize(full.X, full.Y * _value);
        }
    }
}

/// <summary>A progress bar the finger can set: press or drag on it (its object needs a hit box).</summary>
public class Slider : ProgressBar, IPointerHandler
{
    /// <summary>The area a touch is measured against; the widget on the slider's object unless set.</summary>
    public Widget? Track { get; set; }

    /// <summary>Moved along the track to the value, if set (a child of the track's object).</summary>
    public Widget? Thumb { get; set; }

    public virtual void OnPress(bool pressed)
    {
        if (pressed)
        {
            SetFromPointer();
        }
    }

    public virtual void OnDrag(Vector2 delta) => SetFromPointer();

    private void SetFromPointer()
    {
        var track = Track ?? Object.GetComponent<Widget>();
        if (track is null || !track.LocalToReference().TryInvert(out var inv))
        {
            return;
        }
        var p = inv.Transform(World.Input.PointerPosition);
        var r = track.LocalRect;
        var f = IsHorizontal
            ? (r.Width > 0 ? (p.X - r.X) / r.Width : 0)
            : (r.Height > 0 ? (p.Y - r.Y) / r.Height : 0);
        Value = IsInverted ? 1f - f : f;
    }

    public override void Show()
    {
        base.Show();
        var track = Track ?? Object?.GetComponent<Widget>();
        if (Thumb is { } thumb && track is not null)
        {
            var r = track.LocalRect;
            var f = IsInverted ? 1f - Value : Value;
            var pos = thumb.Object.LocalPosition;
            thumb.Object.LocalPosition = IsHorizontal
                ? new Vector3(r.X + r.Width * f, pos.Y, pos.Z)
                : new Vector3(pos.X, r.Y + r.Height * f, pos.Z);
        }
    }
}
