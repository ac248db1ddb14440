using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Town;

/// <summary>
/// The main screen during a special run: the run's own place over the dungeon list (the list's
/// five runs keep fighting under it), and the HUD of a run, with the town guides and the menu put
/// away and a bottom bar over the main tabs.
/// </summary>
public partial class GameMain
{
    /// <summary>Render queue of the special run's place: over the dungeon list, under the effects.</summary>
    public const int SpecialDungeonQueue = DungeonListQueue + 1;

    /// <summary>Where the shared special run lives; shown while a special kind is in view.</summary>
    public SceneObject? SpecialDungeonParent;

    /// <summary>The special run's bottom bar, over the main tabs (which a run does not leave by).</summary>
    public SceneObject? SpecialDungeonBottomBlock;

    /// <summary>
    /// The special run's place, made on first use: a clipped panel as large as the dungeon list's
    /// view and where it stands, with a backdrop that takes the touches the run's own widgets do
    /// not, so that no drag reaches the list beneath. It is active on return, so that a run made in
    /// it is set up at once; the view switch hides it again while a normal dungeon is in view.
    /// </summary>
    public SceneObject SpecialDungeonPlace()
    {
        if (SpecialDungeonParent is null)
        {
            var list = DungeonScrollView;
            var parent = list?.Object.Parent ?? Object;
            // where the list's view stands, whatever page it is scrolled to: the list moves its
            // object one way and its clip the other, so their sum does not change
            var at = list is null ? System.Numerics.Vector3.Zero
                : list.Object.LocalPosition + new System.Numerics.Vector3(list.Panel.ClipRect.Center, 0);
            var clip = list?.Panel.ClipSize ?? new System.Numerics.Vector2(InputState.ReferenceWidth, DungeonListHeight);
            var panel = UiBuilder.Under(parent).Panel("SpecialDungeonPanel").RenderQueue(SpecialDungeonQueue).Clip(clip.X, clip.Y);
            panel.Object.LocalPosition = at;
            var blocker = UiBuilder.Under(panel.Object).Widget("SpecialTouchBlock", clip.X, clip.Y).Depth(-100);
            blocker.HitBox();
            SpecialDungeonParent = panel.Object;
        }
        SpecialDungeonParent.SetActive(true);
        return SpecialDungeonParent;
    }

    /// <summary>Shows the special run's place while a special kind is in view, hides it otherwise.</summary>
    public void ShowSpecialDungeonView(bool shown) => SpecialDungeonParent?.SetActive(shown);

    /// <summary>
    /// The HUD of a special run (true): the guide mission, the menu and the assist column away, the
    /// bottom bar, the run's countdown and damage board shown; false puts it back for the dungeons.
    /// </summary>
    public void SpecialDungeonHud(bool inRun)
    {
        GuideUIObject?.SetActive(!inRun);
        // the menu's strip is the parent of its widget; the arrow stands beside it
        MenuWidget?.Object.Parent?.SetActive(!inRun);
        MenuArrowWidget?.Object.SetActive(!inRun);
        AssistUIObject?.SetActive(!inRun);
        BottomBlock().SetActive(inRun);
        if (mDungeonBlock is { } block)
        {
            block.DungeonTimeLabel?.Object.SetActive(inRun);
            foreach (var row in block.mBottomRankingObject)
            {
                row?.Object.SetActive(inRun);
            }
        }
        if (!inRun)
        {
            (DM ?? DataManager.instance).GuideMissionRefresh();
        }
    }

    // the bar over the main tabs, made on first use on the HUD's panel
    private SceneObject BottomBlock()
    {
        if (SpecialDungeonBottomBlock is null)
        {
            var hud = Object.FindDescendant("HudPanel") ?? Object;
            var h = InputState.ReferenceHeight;
            var bar = UiBuilder.Under(hud).Sprite("kit_header_plate", "SpecialDungeonBottomBlock").Sliced()
                .Size(InputState.ReferenceWidth, 112).At(0, -h / 2 + 56).Depth(12);
            bar.HitBox();
            LayoutKit.Text(UiBuilder.Under(bar.Object), "Label", "SpecialDungeonBottomText", 26, "FFD21D", 600, 50, 13);
            SpecialDungeonBottomBlock = bar.Object;
            bar.Object.SetActive(false);
        }
        return SpecialDungeonBottomBlock;
    }
}
