using System.Numerics;
using Vornish.Engine;

namespace QMPopup;

public sealed partial class PopupManager
{
    /// <summary>Below the first popup (3550) and above the screens under the popups.</summary>
    public const int BackgroundRenderQueue = 3500;

    private void BuildLayout()
    {
        if (Object.Parent is null)
        {
            // a manager made on demand sits at the root: give it the UI scale
            Object.LocalScale = new Vector3(InputState.WorldUnitsPerPixel, InputState.WorldUnitsPerPixel, 1);
        }
        var ui = UiBuilder.Under(Object);
        ui.Panel("PopupBackgroundPanel").SortingOrder(PopupSortingOrder).RenderQueue(BackgroundRenderQueue).Depth(0).With(p =>
        {
            p.Sprite("kit_dim", "Background").Sliced().Size(InputState.ReferenceWidth, InputState.ReferenceHeight)
                .Alpha(0).Depth(0).Setup(s => Bakcground = s);
            p.Blocker("TouchBlocking").Depth(1).Active(false).Ref(out SceneObject blocker);
            TouchBlockingObject = blocker;
        });
        PopupParent = ui.Object("PopupParent");
        // above every popup, while a popup waits for the one below it to step aside
        ui.Panel("PopupJoinPanel").SortingOrder(PopupSortingOrder + 1).Depth(0).With(p =>
            p.Blocker("JoinBlocking").Active(false).Ref(out _joinBlocker));
    }
}
