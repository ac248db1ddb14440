using System.Numerics;
using Vornish.Engine;

namespace Vornish.Game.Framework.Scene;

public sealed partial class QMSceneManager
{
    /// <summary>Above the popups (15) so the doors and blockers cover everything.</summary>
    public const int SortingOrder = 20;

    private void BuildLayout()
    {
        if (Object.Parent is null)
        {
            // a manager made on demand sits at the root: give it the UI scale
            Object.LocalScale = new Vector3(InputState.WorldUnitsPerPixel, InputState.WorldUnitsPerPixel, 1);
        }
        var ui = UiBuilder.Under(Object);
        ui.Panel("LoadingPanel").SortingOrder(SortingOrder).RenderQueue(5000).With(p =>
        {
            SceneLoadingObject = p.Object("SceneLoading").Active(false).With(s =>
            {
                s.Sprite("kit_dim", "Background").Sliced().Size(InputState.ReferenceWidth, InputState.ReferenceHeight).Depth(0);
                s.Blocker("Blocker").Depth(1);
            });

            LoadingParentObject = p.Object("LoadingParent").Active(false).With(doors =>
            {
                LoadingBackgrounds[0] = Door(doors, "LeftDoor", 0);
                LoadingBackgrounds[1] = Door(doors, "RightDoor", 1);
            });

            p.Blocker("SceneTouchBlocking").Depth(10).Active(false).Ref(out SceneObject blocker);
            TouchBlockingObject = blocker;

            p.Sprite("kit_dim", "IndicatorBackground").Sliced().Size(InputState.ReferenceWidth, InputState.ReferenceHeight)
                .Alpha(0.6f).Depth(9).Active(false).Ref(out SceneObject indicator);
            IndicatorBackground = indicator;
        });
    }

    private Sprite Door(UiBuilder parent, string name, int index)
    {
        var door = parent.Sprite("loading_dungeon", name).Pivot(Pivot.Left).Depth(5);
        // the picture's own width decides where the halves rest, as the scene's doors do
        var w = door.Width;
        // a door takes the taps where it stands: the screen it hides is out of reach, as it looks
        door.Object.AddComponent<HitBox>();
        var tween = door.Object.AddComponent<TweenPosition>();
        tween.Duration = 0.4f;
        tween.Method = TweenMethod.EaseOut;
        if (index == 0)
        {
            door.Object.LocalPosition = new Vector3(-2 * w, 0, 0);
            tween.From = new Vector3(-2 * w, 0, 0);
            tween.To = new Vector3(-w, 0, 0);
        }
        else
        {
            door.Object.LocalPosition = new Vector3(w + 1, 0, 0);
            tween.From = new Vector3(w + 1, 0, 0);
            tween.To = Vector3.Zero;
        }
        tween.Enabled = false;
        LoadingTweenPos[index] = tween;
        return door;
    }
}
