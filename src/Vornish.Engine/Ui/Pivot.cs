using System.Numerics;

namespace Vornish.Engine;

/// <summary>Where a widget's position sits on its rectangle.</summary>
public enum Pivot
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

public static class PivotExtensions
{
    /// <summary>The pivot as a fraction of the rectangle: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public static Vector2 Offset(this Pivot p) => p switch
    {
        Pivot.TopLeft => new Vector2(0, 1),
        Pivot.Top => new Vector2(0.5f, 1),
        Pivot.TopRight => new Vector2(1, 1),
        Pivot.Left => new Vector2(0, 0.5f),
        Pivot.Center => new Vector2(0.5f, 0.5f),
        Pivot.Right => new Vector2(1, 0.5f),
        Pivot.BottomLeft => new Vector2(0, 0),
        Pivot.Bottom => new Vector2(0.5f, 0),
        _ => new Vector2(1, 0),
    };
}
