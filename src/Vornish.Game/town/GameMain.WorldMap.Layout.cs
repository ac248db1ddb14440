using System.Numerics;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Town.View;

namespace Vornish.Game.Town;

public partial class GameMain
{
    /// <summary>The size of the world map's picture in reference pixels: the camera's band shows all of it and no more.</summary>
    public static readonly Vector2 WorldMapSize = new(720, 1840);

    /// <summary>Where the ten worlds stand on the map, around its centre: from the bottom up, left and right in turn.</summary>
    public static readonly Vector2[] WorldMapPositions = MakeWorldPositions();

    // along the map's route from the bottom up, left and right in turn, within what the camera's
    // band shows between the view's top and bottom bars
    private static Vector2[] MakeWorldPositions()
    {
        var p = new Vector2[WorldCount];
        for (var i = 0; i < WorldCount; i++)
        {
            p[i] = new Vector2(i % 2 == 0 ? -130 : 130, -520 + i * 124);
        }
        return p;
    }

    public const float WorldIconSize = 150;

    /// <summary>
    /// The world-map view, hidden until it is entered: the map's picture with the ten worlds, moved
    /// against the camera, and its own screen over the HUD: the counters, the difficulty tabs, the
    /// ranking bar and, at the foot, the dragon raid's entry.
    /// </summary>
    private static void BuildWorldMap(GameMain gm, SceneObject root)
    {
        var ui = UiBuilder.Under(root);
        var map = ui.Panel("WorldMapPanel").RenderQueue(TownWorldQueue).Object.Active(false);
        var screen = ui.Panel("WorldMapUiPanel").RenderQueue(TownUiQueue).Object.Active(false);
        gm.mWorldMapBackground = map;
        gm.mWorldMapParent = map;

        var world = UiBuilder.Under(map).Object("WorldMapWorld");
        var view = world.AddComponent<TownCameraView>();
        view.Camera = gm.mCameraTrans;
        view.Origin = WorldMapOrigin;
        var w = UiBuilder.Under(world);
        var background = w.Sprite("WorldMap_0", "WorldMapBackground").Atlas("Sprite/Background/WorldMap").Size(WorldMapSize.X, WorldMapSize.Y).Depth(0);
        // the map takes the touches, so that a drag of the map does not scroll the dungeons under it
        background.Object.AddComponent<HitBox>();
        gm.mWorldMapBackgroundSprite = background;
        Action[] clicks =
        [
            gm.ClickWorld1, gm.ClickWorld2, gm.ClickWorld3, gm.ClickWorld4, gm.ClickWorld5,
            gm.ClickWorld6, gm.ClickWorld7, gm.ClickWorld8, gm.ClickWorld9, gm.ClickWorld10,
        ];
        for (var i = 0; i < WorldCount; i++)
        {
            BuildWorld(gm, w, i, clicks[i]);
        }

        var s = UiBuilder.Under(screen);
        var top = s.Object("WorldMapTop");
        BuildWorldMapTop(gm, UiBuilder.Under(top));
        gm.mWorldmapBottomUI = s.Object("WorldMapBottom").At(0, -455);
        var bottom = UiBuilder.Under(gm.mWorldmapBottomUI);
        bottom.Sprite("kit_header_plate", "BottomPlate").Sliced().Size(InputState.ReferenceWidth, 130).Depth(1).HitBox();
        BuildWorldRankingBar(gm, bottom);
        BuildDragonRaidEntry(gm, UiBuilder.Under(bottom.Object("DragonRaid").At(180, 0)));
        gm.mWorldMapUIObjects = [map, screen, top];
    }

    /// <summary>One world: its picture (a button that bobs while it is the one being cleared), its name and progress, its lock and its badge.</summary>
    private static void BuildWorld(GameMain gm, UiBuilder w, int i, Action click)
    {
        var at = WorldMapPositions[i];
        var place = w.Object("World" + i).At(at.X, at.Y);
        var p = UiBuilder.Under(place);
        var icon = IconButton(p, "worldmap_world_" + i, "WorldButton", 0, 0, click, WorldIconSize, 4);
        gm.mWorldMapWorldSprites[i] = icon.Object.GetComponent<Sprite>();
        var bob = Tween<TweenPosition>(icon.Object);
        bob.From = Vector3.Zero;
        bob.To = new Vector3(0, 12, 0);
        bob.Duration = 0.8f;
        bob.Style = TweenStyle.PingPong;
        gm.mWorldMapWorldTPs[i] = bob;
        gm.WorldButtonNotiObjects[i] = Badge(UiBuilder.Under(icon.Object), "Noti", 56, 56);

        gm.mWorldMapOpenObjects[i] = p.Object("Open").At(0, -WorldIconSize / 2 - 20).With(o =>
        {
            Text(o, "WorldName", "WorldMap_" + (i + 1) + "WorldTitle", 22, LabelColor, 220, 28, 5);
            gm.mWorldMapProgress[i] = o.ProgressBar("kit_bar_frame", "kit_bar_fill_yellow", 150, 20, "Progress").At(0, -26).Depth(5)
                .Object.GetComponent<ProgressBar>();
            gm.mWorldMapProgressPerLabels[i] = Text(o, "Percent", "", 18, LabelColor, 140, 22, 7).At(0, -26);
        });
        gm.mWorldMapLockObjects[i] = p.Sprite("kit_lock", "Lock").Size(48, 56).Depth(6).Active(false).Object;
    }

    /// <summary>The counters and the three difficulty tabs, under the HUD's top bar.</summary>
    private static void BuildWorldMapTop(GameMain gm, UiBuilder t)
    {
        const float y = 505;
        t.Sprite("kit_header_plate", "CounterPlate").Sliced().Size(InputState.ReferenceWidth, 70).At(0, y).Depth(1).Object.AddComponent<HitBox>();
        t.Sprite("ui_main_5", "GoldIcon").Size(40, 40).At(-330, y).Depth(3);
        gm.WorldMapGoldLabel = Text(t, "WorldMapGoldLabel", "", 24, GoldColor, 150, 36, 3, TextAlignment.Left).At(-230, y).OneLine();
        t.Sprite("ui_main_6", "CashIcon").Size(40, 40).At(-110, y).Depth(3);
        gm.WorldMapMagicStoneLabel = Text(t, "WorldMapMagicStoneLabel", "", 24, CashColor, 110, 36, 3, TextAlignment.Left).At(-30, y).OneLine();
        t.Sprite("ui_icon_ticket_world", "TicketIcon").Size(40, 40).At(70, y).Depth(3);
        gm.WorldTicketLabel = Text(t, "WorldTicketLabel", "", 24, LabelColor, 130, 36, 3, TextAlignment.Left).At(160, y);
        gm.WorldTicketTimeLabel = Text(t, "WorldTicketTimeLabel", "", 22, LabelColor, 90, 36, 3).At(300, y);

        // the tabs' row takes the taps between and beside them, so that no world under it opens
        t.Widget("DifficultyRow", 560, 68).At(0, 438).Depth(1).HitBox();
        Action[] tabs = [gm.ClickWorldDifficultyNormal, gm.ClickWorldDifficultyHard, gm.ClickWorldDifficultyHell];
        string[] keys = ["WorldDifficultyNormalText", "WorldDifficultyHardText", "WorldDifficultyHellText"];
        for (var d = 0; d < tabs.Length; d++)
        {
            var button = LayoutKit.Button(t, DifficultyOpenSprite, "Difficulty" + d, keys[d], 170, 60, 3, out var caption).At(-185 + 185 * d, 438)
                .Runs(tabs[d]);
            caption.GetUILabel().FontSize(24);
            button.NormalSprite = DifficultyOpenSprite;
            gm.WorldDifficultyButtons[d] = button;
            gm.WorldDifficultySprites[d] = button.Object.GetComponent<Sprite>();
            gm.WorldDifficulyLockObjects[d] = UiBuilder.Under(button.Object).Sprite("kit_lock", "Lock").Size(28, 32).At(60, 0).Depth(6).Active(false).Object;
        }

    }

    /// <summary>The ranking bar at the foot of the map, left: the title, the rank and its change, the ranking button.</summary>
    private static void BuildWorldRankingBar(GameMain gm, UiBuilder b)
    {
        b.Sprite("kit_panel_inner", "RankingBar").Sliced().Size(330, 100).At(-185, 0).Depth(2).HitBox();
        gm.WorldMapRankingTitleLabel = Text(b, "WorldMapRankingTitleLabel", "WorldMapRankingTitleText", 20, GoldColor, 250, 30, 3, TextAlignment.Left)
            .At(-215, 24);
        gm.WorldMapRankingCountLabel = Text(b, "WorldMapRankingCountLabel", "", 22, LabelColor, 250, 32, 3, TextAlignment.Left).At(-215, -18);
        gm.WorldMapRankingCountLabel.GetUILabel().SupportMarkup = true;
        IconButton(b, "ui_icon_ranking", "WorldRankingButton", -60, 0, gm.ClickWorldRankingView, 60);
    }

    /// <summary>The dragon raid's entry at the foot of the map, right: open (enter button or today's beaten mark, the time to the next dragon) or locked (the stars it needs).</summary>
    private static void BuildDragonRaidEntry(GameMain gm, UiBuilder b)
    {
        gm.mDragonRaidOpenObject = b.Object("DragonRaidOpen").With(o =>
        {
            o.Sprite("worldmap_dragon_raid", "Dragon").Size(100, 100).At(-110, 0).Depth(3);
            Text(o, "Title", "DragonRaidTitleText", 22, GoldColor, 170, 30, 3, TextAlignment.Left).At(30, 34);
            gm.mDragonRaidRemainTimeLabel = Text(o, "RemainTime", "", 20, LabelColor, 120, 28, 3, TextAlignment.Left).At(5, 6);
            var enter = LayoutKit.Button(o, "kit_button_red", "DragonRaidEnterButton", "DragonRaidEnterText", 130, 52, 3, out var caption).At(60, -28)
                .Runs(gm.ClickDragonRaid);
            caption.GetUILabel().FontSize(24);
            gm.mDragonRaidEnterObject = enter.Object;
            gm.mDragonRaidCompleteObject = o.Object("DragonRaidComplete").At(60, -28).Active(false).With(c =>
            {
                c.Sprite("kit_check", "Check").Size(36, 36).At(-56, 0).Depth(4);
                Text(c, "Label", "DragonRaidCompleteText", 18, GoldColor, 110, 44, 4);
            });
        });
        gm.mDragonRaidCloseObject = b.Object("DragonRaidClose").Active(false).With(c =>
        {
            c.Sprite("worldmap_dragon_raid", "Dragon").Size(100, 100).At(-110, 0).Depth(3).Color("323232");
            c.Sprite("kit_lock", "Lock").Size(36, 42).At(-110, 0).Depth(4);
            gm.mDragonRaidLockLabel = Text(c, "LockLabel", "DragonRaidLockText", 18, LabelColor, 200, 100, 3, TextAlignment.Left).At(45, 0);
        });
    }
}
