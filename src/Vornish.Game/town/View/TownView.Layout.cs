using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town.View;

public sealed partial class TownView
{
    /// <summary>Render queue of the town's picture: over the dungeon list (at the panels' default), under the effects and the HUD.</summary>
    public const int TownWorldQueue = Panel.DefaultRenderQueue + 5;

    /// <summary>Render queue of the town's own screen (scores, quick menu): over the HUD (20 above the default), under the popups.</summary>
    public const int TownUiQueue = Panel.DefaultRenderQueue + 25;

    private const string LabelColor = "FFFFFF";
    private const string GoldColor = "FFD21D";

    /// <summary>The size of the town's ground in reference pixels: the camera's bounds show all of it and no more.</summary>
    public static readonly Vector2 TownSize = new(2473, 1700);

    /// <summary>
    /// Where the nine houses stand around the town's centre: the seven buildings (by
    /// <see cref="BuildingType"/>), the rebirth house and the legend forge, in the order of
    /// <see cref="TownHouseKinds"/>. The legend lab and the hero house sit where the town
    /// tutorial's camera moves look.
    /// </summary>
    public static readonly Vector2[] TownHousePositions =
    [
        new(577, 250), new(-577, 250), new(-900, -150), new(-330, -200), new(330, -200), new(900, -150), new(0, 300),
        new(1000, 560), new(-1000, 560),
    ];

    /// <summary>
    /// What each house (and its quick-menu button) is, in the order they are laid out: the seven
    /// buildings, then the rebirth house before the legend forge, the reverse of their badge
    /// numbers.
    /// </summary>
    public static readonly TotalBuildingType[] TownHouseKinds =
    [
        TotalBuildingType.RebirthLab, TotalBuildingType.LegendLab, TotalBuildingType.AttributeLab, TotalBuildingType.SpiritHouse,
        TotalBuildingType.ForgeHouse, TotalBuildingType.Market, TotalBuildingType.HeroHouse, TotalBuildingType.RebirthHouse,
        TotalBuildingType.LegendForgeHouse,
    ];

    private static readonly string[] TownHouseSprites =
    [
        "town_building_RebirthLab", "town_building_LegendLab", "town_building_AttributeLab", "town_building_SpiritHouse",
        "town_building_ForgeHouse", "town_building_Market", "town_building_HeroHouse", "town_rebirth_house", "town_legend_forge",
    ];

    private static readonly string[] TownQuickSprites =
    [
        "ui_quick_9", "ui_quick_7", "ui_quick_13", "ui_quick_11", "ui_quick_14", "ui_quick_8", "ui_quick_12", "ui_quick_10",
        "town_legend_forge",
    ];

    /// <summary>The places of the 62 structures around the houses, the same in every game.</summary>
    public static IReadOnlyList<Vector2> TownStructurePositions { get; } = MakeStructurePositions();

    private static Vector2[] MakeStructurePositions()
    {
        // only where the camera, kept within the town, can show a structure clear of the screen's
        // bars and menus (the top bar and points, the quick menu and tabs below, the side menu): a
        // structure raised further out would be shown under them
        var free = new List<Vector2>();
        for (var row = 0; row < 10; row++)
        {
            var y = -420 + row * 109;
            for (var col = 0; col < 14; col++)
            {
                var x = -1150 + col * 165 + (row % 2 == 0 ? 0 : 41);
                var near = false;
                foreach (var h in TownHousePositions)
                {
                    near |= MathF.Abs(x - h.X) < 210 && MathF.Abs(y - h.Y) < 200;
                }
                if (!near)
                {
                    free.Add(new Vector2(x, y));
                }
            }
        }
        // spread over the free places, in a fixed order
        var chosen = new Vector2[Common.TownUpgradeStructureCount];
        for (var i = 0; i < chosen.Length; i++)
        {
            chosen[i] = free[i * free.Count / chosen.Length];
        }
        return chosen;
    }

    // front to back: lower on the ground is nearer
    private static int GroundDepth(float y) => 10 + (int)((900 - y) / 4);

    /// <summary>
    /// The town view on its own object under the game root, its picture (beside it) hidden until the
    /// town is entered: the picture (ground, houses, structures, construction displays), moved against the
    /// town camera, and its own screen: the village points and rebirth points, the score effect's
    /// place, and the quick menu with its badges.
    /// </summary>
    public static TownView Build(ITownHost host, SceneObject root)
    {
        // the view's own object stays on while its picture comes and goes, so that its badges follow the village
        var view = UiBuilder.Under(root).Object("TownView").AddComponent<TownView>();
        view.Host = host;
        view.mCameraTrans = UiBuilder.Under(root).Object("TownCamera");
        var town = UiBuilder.Under(root).Object("TownUIParent").Active(false);
        view.TownUIParent = town;
        var ui = UiBuilder.Under(town);

        ui.Panel("TownWorldPanel").RenderQueue(TownWorldQueue).With(p =>
        {
            var world = p.Object("TownWorld");
            world.AddComponent<TownCameraView>().Camera = view.mCameraTrans;
            var ground = UiBuilder.Under(world).Object("TownGround");
            view.mTownBackground = Tween<TweenScale>(ground);
            view.mTownBackground.From = new Vector3(1.08f, 1.08f, 1);
            view.mTownBackground.To = Vector3.One;
            view.mTownBackground.Duration = 0.6f;
            view.mTownBackground.Method = TweenMethod.EaseOut;
            view.mTownBackgroundTP = Tween<TweenPosition>(ground);
            view.mTownBackgroundTP.From = new Vector3(0, -40, 0);
            view.mTownBackgroundTP.To = Vector3.Zero;
            view.mTownBackgroundTP.Duration = 0.6f;
            view.mTownBackgroundTP.Method = TweenMethod.EaseOut;
            view.BuildTownGround(UiBuilder.Under(ground));
        });

        ui.Panel("TownUiPanel").RenderQueue(TownUiQueue).With(p =>
        {
            view.mTownTopUI[0] = ScorePlate(p, "TownScorePlate", "ui_icon_crown", -120, out var score);
            view.mTownScoreLabel = score;
            view.mTownTopUI[1] = ScorePlate(p, "TownRebirthPlate", "ui_inven_10", 120, out var rebirth);
            view.mTownRankingeLabel = rebirth;
            view.mEffectParent = p.Object("TownEffectParent").At(0, 150);
            view.mTownTopUI[2] = view.mEffectParent;
            view.mTownBottomUI = p.Sprite("kit_header_plate", "TownMenuBar").Sliced().Size(InputState.ReferenceWidth, 92).At(0, -340).Alpha(0.85f).Depth(1).Object;
            // the bar and the plates take the touches on them: a tap beside a quick-menu button does not open the house behind
            view.mTownBottomUI.AddComponent<HitBox>();
            view.BuildQuickMenu(p);
        });
        return view;
    }

    private static SceneObject ScorePlate(UiBuilder p, string name, string icon, float x, out QMLabel label)
    {
        QMLabel? l = null;
        var plate = p.Sprite("kit_panel_inner", name).Sliced().Size(220, 56).At(x, 470).Depth(1).With(s =>
        {
            s.Sprite(icon, "Icon").Size(40, 40).At(-82, 0).Depth(2);
            l = Text(s, "Label", "", 26, GoldColor, 150, 40, 3, TextAlignment.Left).At(20, 0).OneLine();
        });
        label = l!;
        plate.Object.AddComponent<HitBox>();
        return plate.Object;
    }

    private void BuildTownGround(UiBuilder g)
    {
        var ground = g.Sprite("Town_0", "TownBackground").Atlas("Sprite/Background/Town").Size(TownSize.X, TownSize.Y).Depth(0);
        // the ground takes the touches, so that a drag of the town does not scroll the dungeons under it
        ground.Object.AddComponent<HitBox>();

        var positions = TownStructurePositions;
        for (var i = 0; i < positions.Count; i++)
        {
            var s = g.Sprite("ui_townstructure1", "Structure" + i).At(positions[i].X, positions[i].Y).Depth(GroundDepth(positions[i].Y)).Active(false);
            var pop = Tween<TweenScale>(s.Object);
            pop.From = new Vector3(1.3f, 1.3f, 1);
            pop.To = Vector3.One;
            pop.Duration = 0.35f;
            pop.Method = TweenMethod.EaseOut;
            TownUpgradeStructures[i] = s;
        }

        Action[] houses =
        [
            () => OpenBuilding(BuildingType.RebirthLab), Host.ClickLegendLabHouse, () => OpenBuilding(BuildingType.AttributeLab),
            () => OpenBuilding(BuildingType.SpiritHouse), () => OpenBuilding(BuildingType.ForgeHouse), () => OpenBuilding(BuildingType.Market),
            Host.ClickHeroHouse, ClickRebirthMainHouse, ClickLegendForgeHouse,
        ];
        for (var k = 0; k < houses.Length; k++)
        {
            var at = TownHousePositions[k];
            var house = g.Sprite(TownHouseSprites[k], "House" + k).At(at.X, at.Y).Depth(GroundDepth(at.Y));
            house.Object.AddComponent<HitBox>();
            house.Object.AddComponent<QMButton>().Runs(houses[k]);
            if (TownHouseKinds[k] == TotalBuildingType.RebirthHouse)
            {
                // shown from floor 100 of the first dungeon (the start-up and the floors switch it)
                RebirthHouseBackground = house.Object.Active(false);
            }
            if (k < (int)BuildingType.Max)
            {
                var type = (BuildingType)k;
                BuildConstruction(g, k, at, () => FastProcess(type), () => BuildCompleteProcess(type));
            }
        }
    }

    /// <summary>A building's construction: the scaffold over it, the progress bar with the time, the fast-finish and finish buttons.</summary>
    private void BuildConstruction(UiBuilder g, int k, Vector2 at, Action fast, Action finish)
    {
        const int depth = 500;
        ConstructionParents[k] = g.Object("Construction" + k).At(at.X, at.Y).Active(false).With(c =>
        {
            c.Sprite("town_scaffold", "Scaffold").Depth(depth);
            ConstructionSliders[k] = c.ProgressBar("kit_bar_frame", "kit_bar_fill_green", 210, 28, "TimeBar").At(0, -92).Depth(depth + 1)
                .Object.GetComponent<ProgressBar>();
            ConstructionTimeLabels[k] = Text(c, "TimeLabel", "", 22, LabelColor, 200, 28, depth + 3).At(0, -92);
            var hurry = LayoutKit.Button(c, "kit_button_blue", "FastCompleteButton", "FastConstructButtonText", 180, 56, depth + 2, out var hurryCaption);
            hurry.Object.LocalPosition = new Vector3(0, -146, 0);
            hurryCaption.GetUILabel().FontSize(22);
            ConstructionFastCompleteButtons[k] = hurry.Runs(fast).Object;
            var done = LayoutKit.Button(c, "kit_button_green", "OkayButton", "Common_Okay", 180, 56, depth + 2, out var doneCaption);
            done.Object.LocalPosition = new Vector3(0, -146, 0);
            doneCaption.GetUILabel().FontSize(24);
            ConstructionOkayButtons[k] = done.Runs(finish).Object.Active(false);
        });
    }

    /// <summary>The quick menu: a button per house (its badge numbered by the house's <see cref="TotalBuildingType"/>) and the arrow that folds it.</summary>
    private void BuildQuickMenu(UiBuilder p)
    {
        Action[] clicks =
        [
            () => OpenBuilding(BuildingType.RebirthLab), () => OpenBuilding(BuildingType.LegendLab), () => OpenBuilding(BuildingType.AttributeLab),
            () => OpenBuilding(BuildingType.SpiritHouse), () => OpenBuilding(BuildingType.ForgeHouse), () => OpenBuilding(BuildingType.Market),
            () => OpenBuilding(BuildingType.HeroHouse), ClickRebirthMainHouse, ClickLegendForgeHouse,
        ];
        var n = clicks.Length;
        TownUIButtons = new SceneObject?[n];
        TownUIButtonsTS = new TweenScale?[n];
        TownQuickMenuNotiObjects = new Sprite?[(int)TotalBuildingType.Max];
        var menu = p.Object("TownQuickMenu").At(0, -340);
        var m = UiBuilder.Under(menu);
        for (var i = 0; i < n; i++)
        {
            var item = m.Object("QuickItem" + i).At(-320 + i * 70, 0);
            var button = IconButton(UiBuilder.Under(item), TownQuickSprites[i], "Button", 0, 0, clicks[i], 64, 3);
            TownQuickMenuNotiObjects[(int)TownHouseKinds[i]] = UiBuilder.Under(button.Object).Sprite("ui_dungeon_21", "Badge").Size(26, 26).At(24, 24).Depth(5)
                .Active(false);
            var grow = Tween<TweenScale>(item);
            grow.From = Vector3.Zero;
            grow.To = Vector3.One;
            grow.Duration = 0.15f;
            TownUIButtons[i] = item;
            TownUIButtonsTS[i] = grow;
        }
        var arrow = IconButton(m, "kit_arrow_right", "TownMenuArrow", 314, 0, ClickTownUIMenuButton, 44, 4);
        TownUIArrowTR = TurnTween(arrow.Object, 0.2f);
        TownQuickMenuNotiObjects[(int)TotalBuildingType.All] = UiBuilder.Under(arrow.Object).Sprite("ui_dungeon_21", "Badge").Size(22, 22)
            .At(18, 18).Depth(6).Active(false);
    }

    // ---- pieces ------------------------------------------------------------------------------------

    private static QMButton IconButton(UiBuilder ui, string sprite, string name, float x, float y, Action action, float size, int depth) =>
        LayoutKit.IconButton(ui, sprite, name, x, y, action, size, depth);

    private static QMLabel Text(UiBuilder ui, string name, string key, int size, string color, float width, float height, int depth,
        TextAlignment align = TextAlignment.Center) => LayoutKit.OutlinedText(ui, name, key, size, color, width, height, depth, align);

    private static T Tween<T>(SceneObject o) where T : Tweener, new() => LayoutKit.ScaledTween<T>(o);

    private static TweenRotation TurnTween(SceneObject arrow, float duration) => LayoutKit.TurnTween(arrow, duration);
}
