/*
 * Stays on the world's draw list only between the enable and disable hooks; size, pivot, colour
 * and world matrix are read afresh at each draw, so changing them needs no notice, unlike depth.
 */
using System.Numerics;

namespace Vornish.Engine;

/// <summary>A flat-coloured rectangle in local reference pixels; the simplest drawable.</summary>
public sealed class ShapeSprite : Component, IDrawItem, IColorTarget, IAlphaTarget
{
    /// <summary>
    /// Pairs the list calls: a repeated enable registers nothing more, and a disable without a
    /// registration removes nothing.
    /// </summary>
    private bool _registered;

    public Vector2 Size { get; set; } = new(100, 100);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.a;
        // Alpha lives inside Color, so a later assignment to Color replaces it.
        set => Color = Color.WithAlpha(value);
    }

    public int Depth
    {
        get => _depth;
        set
        {
            if (value != _depth)
            {
                _depth = value;
                // Set after the field, since DrawOrder is computed from it.
                DrawList.OrderChanged(Object);
            }
        }
    }

    private int _depth;

    SceneObject IDrawItem.Object => Object;

    public DrawOrder DrawOrder => new(0, 0, 0, Depth, Object.Sequence);

    public void Draw(RenderContext context) => context.FillRect(Object.WorldMatrix, Size, Pivot, Color);

    protected override void OnEnable()
    {
        if (!_registered)
        {
            _registered = true;
            World.DrawList.Register(this);
        }
    }

    protected override void OnDisable()
    {
        if (_registered)
        {
            _registered = false;
            World.DrawList.Unregister(this);
        }
    }
}
