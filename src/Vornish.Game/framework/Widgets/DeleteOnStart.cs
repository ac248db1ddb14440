using Vornish.Engine;

namespace Vornish.Game.Framework.Widgets;

/// <summary>Removes its own object on its first frame.</summary>
public sealed class DeleteOnStart : Component
{
    protected override void Start() => World.Destroy(Object);
}
