using System.Numerics;

namespace Vornish.Engine;

/// <summary>
/// A rectangle the finger can hit, in the object's local reference pixels, centred on
/// <see cref="Center"/>. Its order comes from <see cref="OrderSource"/> when set (a widget), else
/// from <see cref="Depth"/> and creation order.
/// </summary>
public sealed class RectCollider : Component, IHitTarget
{
    private bool _registered;

    public Vector2 Size { get; set; } = new(100, 100);

    public Vector2 Center { get; set; }

    public int Depth { get; set; }

    public Func<DrawOrder>? OrderSource { get; set; }

    SceneObject IHitTarget.Object => Object;

    public DrawOrder HitOrder => OrderSource?.Invoke() ?? new DrawOrder(0, 0, 0, Depth, Object.Sequence);

    public bool HitTest(Vector2 referencePoint)
    {
        // the object's world matrix maps local reference pixels to world units
        var world = InputState.ReferenceToWorld(referencePoint);
        if (!Matrix4x4.Invert(Object.WorldMatrix, out var inv))
        {
            return false;
        }
        var local = Vector3.Transform(new Vector3(world, 0), inv);
        var half = Size * 0.5f;
        return MathF.Abs(local.X - Center.X) <= half.X && MathF.Abs(local.Y - Center.Y) <= half.Y;
    }

    protected override void OnEnable()
    {
        if (!_registered)
        {
            _registered = true;
            World.Pointer.Register(this);
        }
    }

    protected override void OnDisable()
    {
        if (_registered)
        {
            _registered = false;
            World.Pointer.Unregister(this);
        }
    }
}
