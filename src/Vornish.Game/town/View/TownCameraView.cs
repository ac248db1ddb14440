using System.Numerics;
using Vornish.Engine;

namespace Vornish.Game.Town.View;

/// <summary>
/// The town's picture as its camera sees it: the object this sits on holds the town, laid out
/// around its centre, and is moved against the camera after every frame, so that the town
/// camera (a plain object the game moves, drags and flings) decides what is on screen. The
/// screens around it (the HUD, the quick menu) stay where they are.
/// </summary>
public sealed class TownCameraView : Component
{
    public SceneObject? Camera;

    /// <summary>Where the camera looks at the picture's centre (the town's; the world map has its own).</summary>
    public Vector3 Origin = TownView.TownOrigin;

    protected override void LateUpdate()
    {
        if (Camera is null)
        {
            return;
        }
        var look = Camera.LocalPosition - Origin;
        Object.LocalPosition = new Vector3(-look.X, -look.Y, 0);
    }
}
