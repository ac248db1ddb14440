using System.Numerics;
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Town;

public partial class GameMain
{
    /// <summary>The size of the world map's picture in reference pixels: the camera's band shows all of it and no more.</summary>
    public static readonly Vector2 WorldMapSize = new(720, 1840);

    /// <summary>Where the ten worlds stand on the map, around its centre: from the bottom up, left and right in turn.</summary>
    public static readonly Vector2[] WorldMapPositions =
    [
        new(-150, -600), new(150, -470), new(-160, -345), new(140, -220), new(-130, -95),
        new(160, 30), new(-150, 160), new(150, 285), new(-140, 410), new(130, 535),
    ];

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
        world.AddComponent<WorldMapCameraView>().Camera = gm.mCameraTrans;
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
        BuildDragonRaidEntry(gm, UiBuilder.Under(gm.mWorldmapBottomUI));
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

    /// <summary>The counters, the three difficulty tabs and the ranking bar, under the HUD's top bar.</summary>
    private static void BuildWorldMapTop(GameMain gm, UiBuilder t)
    {
        const float y = 505;
        t.Sprite("kit_header_plate", "CounterPlate").Sliced().Size(InputState.ReferenceWidth, 70).At(0, y).Depth(1).Object.AddComponent<HitBox>();
        t.Sprite("ui_main_5", "GoldIcon").Size(40, 40).At(-330, y).Depth(3);
        gm.WorldMapGoldLabel = Text(t, "WorldMapGoldLabel", "", 24, GoldColor, 150, 36, 3, TextAlignment.Left).At(-230, y);
        t.Sprite("ui_main_6", "CashIcon").Size(40, 40).At(-110, y).Depth(3);
        gm.WorldMapMagicStoneLabel = Text(t, "WorldMapMagicStoneLabel", "", 24, CashColor, 110, 36, 3, TextAlignment.Left).At(-30, y);
        t.Sprite("ui_icon_ticket_world", "TicketIcon").Size(40, 40).At(70, y).Depth(3);
        gm.WorldTicketLabel = Text(t, "WorldTicketLabel", "", 24, LabelColor, 130, 36, 3, TextAlignment.Left).At(160, y);
        gm.WorldTicketTimeLabel = Text(t, "WorldTicketTimeLabel", "", 22, LabelColor, 90, 36, 3).At(300, y);

        Action[] tabs = [gm.ClickWorldDifficultyNormal, gm.ClickWorldDifficultyHard, gm.ClickWorldDifficultyHell];
        string[] keys = ["WorldDifficultyNormalText", "WorldDifficultyHardText", "WorldDifficultyHellText"];
        for (var d = 0; d < tabs.Length; d++)
        {
            var button = PopupKit.Button(t, DifficultyOpenSprite, "Difficulty" + d, keys[d], 170, 60, 3, out var caption).At(-185 + 185 * d, 430)
                .Runs(tabs[d]);
            caption.GetUILabel().FontSize(24);
            button.NormalSprite = DifficultyOpenSprite;
            gm.WorldDifficultyButtons[d] = button;
            gm.WorldDifficultySprites[d] = button.Object.GetComponent<Sprite>();
            gm.WorldDifficulyLockObjects[d] = UiBuilder.Under(button.Object).Sprite("kit_lock", "Lock").Size(28, 32).At(60, 0).Depth(6).Active(false).Object;
        }

        t.Sprite("kit_panel_inner", "RankingBar").Sliced().Size(560, 52).At(-40, 365).Depth(1).Object.AddComponent<HitBox>();
        gm.WorldMapRankingTitleLabel = Text(t, "WorldMapRankingTitleLabel", "WorldMapRankingTitleText", 22, GoldColor, 260, 36, 3, TextAlignment.Left)
            .At(-180, 365);
        gm.WorldMapRankingCountLabel = Text(t, "WorldMapRankingCountLabel", "", 22, LabelColor, 230, 36, 3, TextAlignment.Right).At(110, 365);
        gm.WorldMapRankingCountLabel.GetUILabel().SupportMarkup = true;
        IconButton(t, "ui_icon_ranking", "WorldRankingButton", 280, 365, gm.ClickWorldRankingView, 56);
    }

    /// <summary>The dragon raid's entry at the foot of the map: open (enter button or today's beaten mark, the time to the next dragon) or locked (the stars it needs).</summary>
    private static void BuildDragonRaidEntry(GameMain gm, UiBuilder b)
    {
        b.Sprite("kit_header_plate", "RaidPlate").Sliced().Size(InputState.ReferenceWidth, 130).Depth(1).Object.AddComponent<HitBox>();
        gm.mDragonRaidOpenObject = b.Object("DragonRaidOpen").With(o =>
        {
            o.Sprite("worldmap_dragon_raid", "Dragon").Size(110, 110).At(-280, 0).Depth(3);
            Text(o, "Title", "DragonRaidTitleText", 26, GoldColor, 260, 36, 3, TextAlignment.Left).At(-90, 24);
            Text(o, "NextCaption", "DragonRaidNextText", 20, LabelColor, 150, 30, 3, TextAlignment.Left).At(-140, -22);
            gm.mDragonRaidRemainTimeLabel = Text(o, "RemainTime", "", 22, LabelColor, 120, 30, 3, TextAlignment.Left).At(-10, -22);
            var enter = PopupKit.Button(o, "kit_button_red", "DragonRaidEnterButton", "DragonRaidEnterText", 190, 76, 3, out _).At(230, 0)
                .Runs(gm.ClickDragonRaid);
            gm.mDragonRaidEnterObject = enter.Object;
            gm.mDragonRaidCompleteObject = o.Object("DragonRaidComplete").At(230, 0).Active(false).With(c =>
            {
                c.Sprite("kit_check", "Check").Size(48, 48).At(-60, 0).Depth(4);
                Text(c, "Label", "DragonRaidCompleteText", 22, GoldColor, 130, 60, 4);
            });
        });
        gm.mDragonRaidCloseObject = b.Object("DragonRaidClose").Active(false).With(c =>
        {
            c.Sprite("worldmap_dragon_raid", "Dragon").Size(110, 110).At(-280, 0).Depth(3).Color("323232");
            c.Sprite("kit_lock", "Lock").Size(40, 46).At(-280, 0).Depth(4);
            gm.mDragonRaidLockLabel = Text(c, "LockLabel", "DragonRaidLockText", 22, LabelColor, 420, 80, 3, TextAlignment.Left).At(10, 0);
        });
    }
}

/// <summary>
/// The world map's picture as the camera sees it: the object this sits on holds the map, laid out
/// around its centre, and is moved against the camera after every frame, as the town's is.
/// </summary>
public sealed class WorldMapCameraView : Component
{
    public SceneObject? Camera;

    protected override void LateUpdate()
    {
        if (Camera is null)
        {
            return;
        }
        var look = Camera.LocalPosition - GameMain.WorldMapOrigin;
        Object.LocalPosition = new Vector3(-look.X, -look.Y, 0);
    }
}
