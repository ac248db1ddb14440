using System.Numerics;
using Vornish.Engine;

namespace Vornish.Game.Town.ItemGot;

/// <summary>
/// The box's small 2D body: a push, gravity and a floor at the height it was launched from, in
/// world units per second. Kinematic bodies stand still.
/// </summary>
public sealed class GiftBody : Component
{
    public const float Gravity = 9.81f;

    public bool isKinematic = true;
    public Vector2 velocity;
    public float mass = 1f;
    public float gravityScale = 1f;

    /// <summary>The world height the box lands on; none to fall freely.</summary>
    public float? FloorY;

    /// <summary>A force over one fixed step, as a push is given.</summary>
    public void AddForce(Vector2 force) => velocity += force / mass * World.Clock.FixedDeltaTime;

    protected override void Update()
    {
        if (isKinematic)
        {
            return;
        }
        var dt = World.Clock.DeltaTime;
        velocity.Y -= Gravity * gravityScale * dt;
        var p = Object.Position;
        var next = new Vector3(p.X + velocity.X * dt, p.Y + velocity.Y * dt, p.Z);
        if (FloorY is { } floor && next.Y < floor)
        {
            next.Y = floor;
            velocity = new Vector2(velocity.X * 0.5f, 0);
        }
        Object.Position = next;
    }
}
