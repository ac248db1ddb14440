using System.Numerics;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Town.Hud;

namespace Vornish.Game.Town;

public partial class GameMain
{
    /// <summary>Render queue of the dungeon list, under the effects and the HUD (the popups start at 3550).</summary>
    public const int DungeonListQueue = Panel.DefaultRenderQueue;

    /// <summary>The game root's name, beside the title root under the one UI root.</summary>
    public const string GameRootName = "GameRoot";

    public const int EffectQueue = Panel.DefaultRenderQueue + 10;

    /// <summary>The drag hint of the dungeon list: over its pages, under the town's and the world map's grounds.</summary>
    public const int DragHelperQueue = DungeonListQueue + 2;

    public const int HudQueue = Panel.DefaultRenderQueue + 20;

    /// <summary>
    /// The DPS change display: over the inventory panel and the popups whose changes it shows (an
    /// equip, a reinforcement, a job), under the tutorial's screen.
    /// </summary>
    public const int DPSChangeQueue = TutorialManager.TutorialRenderQueue - 5;

    /// <summary>The height of the dungeon list's view; the rest of the screen is the HUD's.</summary>
    public const float DungeonListHeight = 820;

    /// <summary>Where the shared block of dungeon widgets sits: under the top bar, over the list.</summary>
    public static readonly Vector2 DungeonBlockPosition = new(0, 470);

    /// <summary>
    /// The game root, hidden until the title's tap, and its panels from the bottom up: the dungeon
    /// list (five screen-wide pages that the dungeon runs fill) with the HUD's drag hint over it,
    /// the town's and the world map's views, the effect layer, the HUD (the dungeon block's place
    /// and the HUD's own widgets, <see cref="HudView.Build"/>) and the inventory panel. Each part
    /// builds its widgets on the panels made here.
    /// </summary>
    public static GameMain Build(SceneObject parent, string name = GameRootName)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        var gm = root.AddComponent<GameMain>();
        var ui = UiBuilder.Under(root);
        var w = InputState.ReferenceWidth;
        var h = InputState.ReferenceHeight;

        ui.Panel("DungeonListPanel").RenderQueue(DungeonListQueue).With(p =>
        {
            gm.DungeonScrollView = p.ScrollView("DungeonScrollView", w, DungeonListHeight, ScrollMovement.Horizontal).At(0, -20).With(list =>
            {
                var grid = list.Grid("Grid").Cell(w, DungeonListHeight).Arrange(GridArrangement.Horizontal).Pivot(Vornish.Engine.Pivot.Center);
                gm.uiGrid = grid;
                gm.GridParent = grid.Object;
                gm.DungeonScrollCenter = grid.Object.AddComponent<ScrollCenter>();
            });
            gm.mDungeonScrollPanel = gm.DungeonScrollView.Panel;
        });
        ui.Panel("DragHelperPanel").RenderQueue(DragHelperQueue).With(p => gm.Hud.BuildDragHelper(p));

        BuildTown(gm, root);
        // the map's picture over the dungeon list as the town's, its own screen over the HUD
        var map = ui.Panel("WorldMapPanel").RenderQueue(TownWorldQueue).Object.Active(false);
        var mapScreen = ui.Panel("WorldMapUiPanel").RenderQueue(TownUiQueue).Object.Active(false);
        gm.WorldMap.Build(map, mapScreen, gm);

        ui.Panel("EffectPanel").RenderQueue(EffectQueue).With(p => gm.EffectPool = p.Object("EffectPool"));

        ui.Panel("HudPanel").RenderQueue(HudQueue).Depth(10).With(p =>
        {
            // the dungeon runs put the floor, hit points, boss timer and their buttons here
            gm.DungeonBlock = p.Object("DungeonBlock").At(DungeonBlockPosition.X, DungeonBlockPosition.Y);
            gm.mDungeonBlock = Dungeon.DungeonBlock.Create(gm.DungeonBlock);

            gm.Hud.Build(p, gm, w, h, new HudQueues(TownUiQueue + 1, DPSChangeQueue, TutorialManager.TutorialRenderQueue + 5));
        });

        BuildInventoryPanel(gm, ui, w, h);

        root.SetParent(parent, false);
        return gm;
    }
}
