using System.Numerics;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town.WorldMap;

public sealed partial class WorldMapView
{
    private const string LabelColor = "FFFFFF";
    private const string GoldColor = "FFD21D";
    private const string CashColor = "9EE7FF";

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

    /// <summary>The world tickets held, on the counters' line (the wallet writes it).</summary>
    public QMLabel? WorldTicketLabel;

    /// <summary>
    /// The world-map view's widgets on its two panels, which the game root makes hidden: on
    /// <paramref name="map"/> the map's picture with the ten worlds, moved against the camera; on
    /// <paramref name="screen"/> its own screen over the HUD: the counters, the difficulty tabs,
    /// the ranking bar and, at the foot, the dragon raid's entry.
    /// </summary>
    public void Build(SceneObject map, SceneObject screen, IWorldMapHost host)
    {
        mWorldMapBackground = map;
        mWorldMapParent = map;

        var world = UiBuilder.Under(map).Object("WorldMapWorld");
        host.FollowCamera(world);
        var w = UiBuilder.Under(world);
        var background = w.Sprite("WorldMap_0", "WorldMapBackground").Atlas("Sprite/Background/WorldMap").Size(WorldMapSize.X, WorldMapSize.Y).Depth(0);
        // the map takes the touches, so that a drag of the map does not scroll the dungeons under it
        background.Object.AddComponent<HitBox>();
        mWorldMapBackgroundSprite = background;
        Action[] clicks =
        [
            ClickWorld1, ClickWorld2, ClickWorld3, ClickWorld4, ClickWorld5,
            ClickWorld6, ClickWorld7, ClickWorld8, ClickWorld9, ClickWorld10,
        ];
        for (var i = 0; i < WorldCount; i++)
        {
            BuildWorld(this, w, i, clicks[i]);
        }

        var s = UiBuilder.Under(screen);
        var top = s.Object("WorldMapTop");
        BuildWorldMapTop(this, UiBuilder.Under(top));
        mWorldmapBottomUI = s.Object("WorldMapBottom").At(0, -455);
        var bottom = UiBuilder.Under(mWorldmapBottomUI);
        bottom.Sprite("kit_header_plate", "BottomPlate").Sliced().Size(InputState.ReferenceWidth, 130).Depth(1).HitBox();
        BuildWorldRankingBar(this, host, bottom);
        BuildDragonRaidEntry(this, UiBuilder.Under(bottom.Object("DragonRaid").At(180, 0)));
        mWorldMapUIObjects = [map, screen, top];
    }

    /// <summary>One world: its picture (a button that bobs while it is the one being cleared), its name and progress, its lock and its badge.</summary>
    private static void BuildWorld(WorldMapView view, UiBuilder w, int i, Action click)
    {
        var at = WorldMapPositions[i];
        var place = w.Object("World" + i).At(at.X, at.Y);
        var p = UiBuilder.Under(place);
        var icon = LayoutKit.IconButton(p, "worldmap_world_" + i, "WorldButton", 0, 0, click, WorldIconSize, 4);
        view.mWorldMapWorldSprites[i] = icon.Object.GetComponent<Sprite>();
        var bob = LayoutKit.ScaledTween<TweenPosition>(icon.Object);
        bob.From = Vector3.Zero;
        bob.To = new Vector3(0, 12, 0);
        bob.Duration = 0.8f;
        bob.Style = TweenStyle.PingPong;
        view.mWorldMapWorldTPs[i] = bob;
        view.WorldButtonNotiObjects[i] = LayoutKit.Badge(UiBuilder.Under(icon.Object), "Noti", 56, 56);

        view.mWorldMapOpenObjects[i] = p.Object("Open").At(0, -WorldIconSize / 2 - 20).With(o =>
        {
            LayoutKit.OutlinedText(o, "WorldName", "WorldMap_" + (i + 1) + "WorldTitle", 22, LabelColor, 220, 28, 5);
            view.mWorldMapProgress[i] = o.ProgressBar("kit_bar_frame", "kit_bar_fill_yellow", 150, 20, "Progress").At(0, -26).Depth(5)
                .Object.GetComponent<ProgressBar>();
            view.mWorldMapProgressPerLabels[i] = LayoutKit.OutlinedText(o, "Percent", "", 18, LabelColor, 140, 22, 7).At(0, -26);
        });
        view.mWorldMapLockObjects[i] = p.Sprite("kit_lock", "Lock").Size(48, 56).Depth(6).Active(false).Object;
    }

    /// <summary>The counters and the three difficulty tabs, under the HUD's top bar.</summary>
    private static void BuildWorldMapTop(WorldMapView view, UiBuilder t)
    {
        const float y = 505;
        t.Sprite("kit_header_plate", "CounterPlate").Sliced().Size(InputState.ReferenceWidth, 70).At(0, y).Depth(1).Object.AddComponent<HitBox>();
        t.Sprite("ui_main_5", "GoldIcon").Size(40, 40).At(-330, y).Depth(3);
        view.WorldMapGoldLabel = LayoutKit.OutlinedText(t, "WorldMapGoldLabel", "", 24, GoldColor, 150, 36, 3, TextAlignment.Left).At(-230, y).OneLine();
        t.Sprite("ui_main_6", "CashIcon").Size(40, 40).At(-110, y).Depth(3);
        view.WorldMapMagicStoneLabel = LayoutKit.OutlinedText(t, "WorldMapMagicStoneLabel", "", 24, CashColor, 110, 36, 3, TextAlignment.Left).At(-30, y).OneLine();
        t.Sprite("ui_icon_ticket_world", "TicketIcon").Size(40, 40).At(70, y).Depth(3);
        view.WorldTicketLabel = LayoutKit.OutlinedText(t, "WorldTicketLabel", "", 24, LabelColor, 130, 36, 3, TextAlignment.Left).At(160, y);
        view.WorldTicketTimeLabel = LayoutKit.OutlinedText(t, "WorldTicketTimeLabel", "", 22, LabelColor, 90, 36, 3).At(300, y);

        // the tabs' row takes the taps between and beside them, so that no world under it opens
        t.Widget("DifficultyRow", 560, 68).At(0, 438).Depth(1).HitBox();
        Action[] tabs = [view.ClickWorldDifficultyNormal, view.ClickWorldDifficultyHard, view.ClickWorldDifficultyHell];
        string[] keys = ["WorldDifficultyNormalText", "WorldDifficultyHardText", "WorldDifficultyHellText"];
        for (var d = 0; d < tabs.Length; d++)
        {
            var button = LayoutKit.Button(t, DifficultyOpenSprite, "Difficulty" + d, keys[d], 170, 60, 3, out var caption).At(-185 + 185 * d, 438)
                .Runs(tabs[d]);
            caption.GetUILabel().FontSize(24);
            button.NormalSprite = DifficultyOpenSprite;
            view.WorldDifficultyButtons[d] = button;
            view.WorldDifficultySprites[d] = button.Object.GetComponent<Sprite>();
            view.WorldDifficulyLockObjects[d] = UiBuilder.Under(button.Object).Sprite("kit_lock", "Lock").Size(28, 32).At(60, 0).Depth(6).Active(false).Object;
        }

    }

    /// <summary>The ranking bar at the foot of the map, left: the title, the rank and its change, the ranking button.</summary>
    private static void BuildWorldRankingBar(WorldMapView view, IWorldMapHost host, UiBuilder b)
    {
        b.Sprite("kit_panel_inner", "RankingBar").Sliced().Size(330, 100).At(-185, 0).Depth(2).HitBox();
        view.WorldMapRankingTitleLabel = LayoutKit.OutlinedText(b, "WorldMapRankingTitleLabel", "WorldMapRankingTitleText", 20, GoldColor, 250, 30, 3, TextAlignment.Left)
            .At(-215, 24);
        view.WorldMapRankingCountLabel = LayoutKit.OutlinedText(b, "WorldMapRankingCountLabel", "", 22, LabelColor, 250, 32, 3, TextAlignment.Left).At(-215, -18);
        view.WorldMapRankingCountLabel.GetUILabel().SupportMarkup = true;
        LayoutKit.IconButton(b, "ui_icon_ranking", "WorldRankingButton", -60, 0, host.ClickWorldRankingView, 60);
    }

    /// <summary>The dragon raid's entry at the foot of the map, right: open (enter button or today's beaten mark, the time to the next dragon) or locked (the stars it needs).</summary>
    private static void BuildDragonRaidEntry(WorldMapView view, UiBuilder b)
    {
        view.mDragonRaidOpenObject = b.Object("DragonRaidOpen").With(o =>
        {
            o.Sprite("worldmap_dragon_raid", "Dragon").Size(100, 100).At(-110, 0).Depth(3);
            LayoutKit.OutlinedText(o, "Title", "DragonRaidTitleText", 22, GoldColor, 170, 30, 3, TextAlignment.Left).At(30, 34);
            view.mDragonRaidRemainTimeLabel = LayoutKit.OutlinedText(o, "RemainTime", "", 20, LabelColor, 120, 28, 3, TextAlignment.Left).At(5, 6);
            var enter = LayoutKit.Button(o, "kit_button_red", "DragonRaidEnterButton", "DragonRaidEnterText", 130, 52, 3, out var caption).At(60, -28)
                .Runs(view.ClickDragonRaid);
            caption.GetUILabel().FontSize(24);
            view.mDragonRaidEnterObject = enter.Object;
            view.mDragonRaidCompleteObject = o.Object("DragonRaidComplete").At(60, -28).Active(false).With(c =>
            {
                c.Sprite("kit_check", "Check").Size(36, 36).At(-56, 0).Depth(4);
                LayoutKit.OutlinedText(c, "Label", "DragonRaidCompleteText", 18, GoldColor, 110, 44, 4);
            });
        });
        view.mDragonRaidCloseObject = b.Object("DragonRaidClose").Active(false).With(c =>
        {
            c.Sprite("worldmap_dragon_raid", "Dragon").Size(100, 100).At(-110, 0).Depth(3).Color("323232");
            c.Sprite("kit_lock", "Lock").Size(36, 42).At(-110, 0).Depth(4);
            view.mDragonRaidLockLabel = LayoutKit.OutlinedText(c, "LockLabel", "DragonRaidLockText", 18, LabelColor, 200, 100, 3, TextAlignment.Left).At(45, 0);
        });
    }
}
