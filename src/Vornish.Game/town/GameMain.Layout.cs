using System.Numerics;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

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

    // the width of the side menu's strip at the screen's right edge
    private const float SideMenuColumn = 110;

    private const string LabelColor = "FFFFFF";
    private const string GoldColor = "FFD21D";
    private const string CashColor = "9EE7FF";

    /// <summary>
    /// The game root, hidden until the title's tap: the dungeon list (five screen-wide pages that
    /// the dungeon runs fill) under the effect layer and the HUD. The HUD: the top bar with gold,
    /// magic stones, the wallet and the settings; the notice bar; the dungeon block's place; the
    /// left assist column (offline reward, today's reward, daily packs); the right slide-out menu
    /// (achievements, collection, missions, attendance, free rewards, runes, item management,
    /// repair); the guide-mission panel; the skill and boss banners; the main tabs with their
    /// badges. Over the list, under the town: the drag hint; over the popups: the DPS display.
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
        ui.Panel("DragHelperPanel").RenderQueue(DragHelperQueue).With(p => BuildDragHelper(gm, p));

        BuildTown(gm, root);
        BuildWorldMap(gm, root);

        ui.Panel("EffectPanel").RenderQueue(EffectQueue).With(p => gm.EffectPool = p.Object("EffectPool"));

        ui.Panel("HudPanel").RenderQueue(HudQueue).Depth(10).With(p =>
        {
            // the dungeon runs put the floor, hit points, boss timer and their buttons here
            gm.DungeonBlock = p.Object("DungeonBlock").At(DungeonBlockPosition.X, DungeonBlockPosition.Y);
            gm.mDungeonBlock = Dungeon.DungeonBlock.Create(gm.DungeonBlock);

            BuildTopBar(gm, p, w, h);
            BuildNoticeBar(gm, p, w);
            BuildAssistColumn(gm, p, w);
            BuildMenu(gm, p, w);
            BuildGuidePanel(gm, p);
            BuildDpsDisplay(gm, p);
            BuildBanners(gm, p);
            BuildTabs(gm, p, w, h);
        });

        BuildInventoryPanel(gm, ui, w, h);

        root.SetParent(parent, false);
        return gm;
    }

    // ---- pieces ------------------------------------------------------------------------------------

    private static QMButton IconButton(UiBuilder ui, string sprite, string name, float x, float y, Action action, float size = 84, int depth = 4) =>
        LayoutKit.IconButton(ui, sprite, name, x, y, action, size, depth);

    /// <summary>A small badge at a button's upper right corner.</summary>
    private static SceneObject Badge(UiBuilder ui, string name, float x = 30, float y = 30, string sprite = "kit_badge_red") =>
        ui.Sprite(sprite, name).Size(30, 30).At(x, y).Depth(8).Active(false).Object;

    private static QMLabel Text(UiBuilder ui, string name, string key, int size, string color, float width, float height, int depth,
        TextAlignment align = TextAlignment.Center) => LayoutKit.OutlinedText(ui, name, key, size, color, width, height, depth, align);

    private static T Tween<T>(SceneObject o) where T : Tweener, new() => LayoutKit.ScaledTween<T>(o);

    /// <summary>The folding of a slide-out panel: it narrows to a sliver and fades (played forward to hide).</summary>
    private static (TweenScale, TweenAlpha) FoldTweens(SceneObject panel)
    {
        var scale = Tween<TweenScale>(panel);
        scale.From = Vector3.One;
        scale.To = new Vector3(0.01f, 1, 1);
        scale.Duration = 0.2f;
        var alpha = Tween<TweenAlpha>(panel);
        alpha.From = 1;
        alpha.To = 0;
        alpha.Duration = 0.2f;
        return (scale, alpha);
    }

    /// <summary>A banner's entrance: it fades in while it shrinks from half as large again.</summary>
    private static (TweenAlpha, TweenScale) PopTweens(SceneObject banner)
    {
        var alpha = Tween<TweenAlpha>(banner);
        alpha.From = 0;
        alpha.To = 1;
        alpha.Duration = 0.3f;
        var scale = Tween<TweenScale>(banner);
        scale.From = new Vector3(1.5f, 1.5f, 1);
        scale.To = Vector3.One;
        scale.Duration = 0.3f;
        return (alpha, scale);
    }

    private static TweenRotation TurnTween(SceneObject arrow, float duration) => LayoutKit.TurnTween(arrow, duration);

    private static void BuildTopBar(GameMain gm, UiBuilder p, float w, float h)
    {
        var y = h / 2 - 48;
        // the bar takes the taps on its blank parts: the town's houses and the map's worlds pass under it
        p.Sprite("kit_header_plate", "TopBar").Sliced().Size(w, 96).At(0, y).Depth(1).HitBox();
        p.Sprite("ui_main_5", "GoldIcon").Size(52, 52).At(-320, y).Depth(3);
        gm.GoldLabel.Label = Text(p, "GoldLabel", "", 30, GoldColor, 190, 48, 3, TextAlignment.Left).At(-192, y).OneLine();
        p.Sprite("ui_main_6", "CashIcon").Size(52, 52).At(-60, y).Depth(3);
        gm.CashLabel.Label = Text(p, "CashLabel", "", 30, CashColor, 150, 48, 3, TextAlignment.Left).At(50, y).OneLine();
        // a little above the bar's middle: the floor strip under the bar overlaps its lower edge
        IconButton(p, "ui_icon_chest", "MoneyPopupButton", 190, y + 8, gm.ClickMoneyPopupButton, 60);
        IconButton(p, "ui_icon_settings", "PreferenceButton", 310, y + 8, gm.ClickPreference, 60);
    }

    private static void BuildNoticeBar(GameMain gm, UiBuilder p, float w)
    {
        // over the town's and the world map's plates as well: a broadcast is read wherever it comes
        var barPanel = p.Panel("NoticeBar").RenderQueue(TownUiQueue + 1);
        barPanel.Object.LocalPosition = new Vector3(0, 540, 0);
        gm.mNotiObject = barPanel.Object.Active(false).With(bar =>
        {
            gm.mNotiBackgroundTrans = bar.Sprite("kit_notice_bar", "NoticeBackground").Sliced().Size(w, 52).Depth(5).Object;
            gm.mNotiBackgroundTrans.AddComponent<HitBox>();
            gm.mNotificationPanel = bar.Panel("NotificationPanel").RenderQueue(TownUiQueue + 2).Clip(w - 40, 52).With(clip =>
            {
                gm.NotificationPanel = clip.Parent;
                // placed by its left end, waiting beyond the bar's right edge: the line scrolls in
                // from there letter by letter rather than opening already half across the bar
                gm.mNotiLabel = Text(clip, "NoticeLabel", "", 26, LabelColor, 1400, 44, 6, TextAlignment.Left).At(w / 2, 0);
                gm.mNotiLabel.GetUILabel().Overflow(TextOverflow.ResizeFreely).Pivot = Pivot.Left;
                gm.mNotiLabelTrans = gm.mNotiLabel.Object;
            });
        });
    }

    private static void BuildAssistColumn(GameMain gm, UiBuilder p, float w)
    {
        // its left edge is the screen's: the start-up moves it over the first dungeon's information block
        gm.AssistUIObject = p.Object("AssistUI").At(-w / 2, 430).With(a =>
        {
            // a widget, so that its alpha fades the buttons under it
            var buttons = a.Widget("AssistButtons", 100, 360).With(b =>
            {
                gm.OfflineButtonObject = IconButton(b, "ui_icon_offline", "OfflineButton", 50, 0, gm.ClickOfflineReward).Object.Active(false);
                gm.TodayRewardButtonObject = IconButton(b, "ui_icon_gift", "TodayRewardButton", 50, -90, gm.ClickTodayReward).Object.Active(false);
                gm.DailyGetButtonObject = IconButton(b, "ui_magicstone_2", "DailyGetButton", 50, -180, gm.ClickDailyGet).Object.Active(false);
                gm.DailyGetHammerObject = IconButton(b, "ui_icon_forge", "DailyHammerButton", 50, -270, gm.ClickDailyHammerGet).Object.Active(false);
            }).Object;
            (gm.AssistTS, gm.AssistTA) = FoldTweens(buttons);
            // at the screen's edge above the column, left of the monster's element and the repair button
            gm.AssistArrowTR = TurnTween(IconButton(a, "kit_arrow_left", "AssistHideButton", 50, 55, gm.AssistHideButton, 36).Object, 0.2f);
            gm.AssistNewSprite = Badge(a, "AssistNewSprite", 82, 66);
        });
    }

    // the side menu's nine buttons, a step apart from 50 under the strip's top, and the strip's
    // height down to 8 under the last: its foot stands at -220, above the party's cards (from -230
    // down) and the town's quick-menu bar (from -294 down)
    private const float SideMenuButton = 64;
    private const float SideMenuStep = 66;
    private const float SideMenuHeight = 50 + 8 * SideMenuStep + SideMenuButton / 2 + 8;

    private static void BuildMenu(GameMain gm, UiBuilder p, float w)
    {
        // the arrow stays; the strip below it slides out to the right
        var arrow = IconButton(p, "kit_arrow_right", "MenuArrow", w / 2 - 34, 420, gm.ClickMenuActiveAndHide, 44, 6);
        gm.MenuArrowWidget = arrow.Object.GetComponent<Widget>();
        gm.MenuArrowTR = TurnTween(arrow.Object, 0.25f);

        var menu = p.Object("Menu").At(w / 2, 398).With(m =>
        {
            gm.MenuWidget = m.Widget("MenuWidget", 110, SideMenuHeight).At(-55, -SideMenuHeight / 2);
            // the strip takes the taps between its buttons (slid away, it is off the screen); a drag
            // there still drags the dungeon list under it. It ends above the party's cards and the
            // town's quick-menu bar, so that it covers neither the fifth card nor hides a button of its own
            var strip = m.Sprite("kit_panel_inner", "MenuBackground").Sliced().Size(100, SideMenuHeight).At(-55, -SideMenuHeight / 2)
                .Alpha(0.55f).Depth(2).Object;
            var stripBox = strip.AddComponent<HitBox>();
            stripBox.AutoSize = false;
            stripBox.Size = new Vector2(SideMenuColumn, SideMenuHeight);
            strip.AddComponent<DungeonListDragThrough>();
            var y = -50f;
            QMButton Item(string sprite, string itemName, Action action)
            {
                var b = IconButton(m, sprite, itemName, -55, y, action, SideMenuButton);
                y -= SideMenuStep;
                return b;
            }
            var achievement = Item("ui_icon_achievement", "AchievementButton", gm.ClickAchievement);
            gm.AchievementNewSprite = Badge(UiBuilder.Under(achievement.Object), "AchievementNewSprite", sprite: "kit_badge_new");
            Item("ui_icon_collection", "CollectButton", gm.ClickCollect);
            Item("ui_icon_ranking", "RankingButton", gm.ClickRankingView);
            var daily = Item("ui_icon_mission", "DailyMissionButton", gm.ClickDailyMission);
            gm.DailyMissionObject = daily.Object;
            gm.mAttendLockObjects[2] = Lock(daily.Object);
            var junior = Item("ui_icon_heart", "JuniorAttendButton", gm.ClickJuniorAttend);
            gm.JuniorAttendObject = junior.Object;
            gm.mAttendLockObjects[0] = Lock(junior.Object);
            var attend = Item("ui_icon_attendance", "Attend7Button", gm.ClickAttend7);
            gm.Attend7Object = attend.Object;
            gm.mAttendLockObjects[1] = Lock(attend.Object);
            var offerwall = Item("ui_icon_video", "OfferwallButton", gm.ClickOfferwall);
            gm.OfferwallNotiSprites = [Badge(UiBuilder.Under(offerwall.Object), "OfferwallNotiSprite", 28, 20)];
            Item("ui_icon_rune", "RuneInventoryButton", gm.clickRuneInventory);
            var autoSell = Item("ui_icon_auto", "AutoDisassambleButton", gm.ClickAutoDisassamble);
            gm.AutoSellObject = autoSell.Object;
            gm.AutoSellTimeLabel = Text(UiBuilder.Under(autoSell.Object), "AutoSellTimeLabel", "", 20, LabelColor, 96, 28, 7).At(0, -36);
            gm.AutoSellTimeLabel.Object.SetActive(false);
        });
        gm.MenuTP = Tween<TweenPosition>(menu);
        gm.MenuTP.From = menu.LocalPosition;
        gm.MenuTP.To = menu.LocalPosition + new Vector3(110, 0, 0);
        gm.MenuTP.Duration = 0.25f;
        gm.MenuTP.Method = TweenMethod.EaseOut;

        // in the button's lower right corner, clear of the next button down
        static SceneObject Lock(SceneObject button) =>
            UiBuilder.Under(button).Sprite("kit_lock", "Lock").Size(30, 34).At(22, -15).Depth(7).Active(false).Object;
    }

    private static void BuildGuidePanel(GameMain gm, UiBuilder p)
    {
        gm.GuideUIObject = p.Object("GuideUI").At(-110, -468).With(g =>
        {
            var body = g.Widget("GuideBody", 480, 116).With(b =>
            {
                // the panel takes the taps on it; a drag there still drags the dungeon list under it
                var back = b.Sprite("kit_panel_parchment", "GuideBackground").Sliced().Size(480, 116).Depth(2).Object;
                back.AddComponent<HitBox>();
                back.AddComponent<DungeonListDragThrough>();
                // right of the fold arrow on the panel's left edge
                gm.GuideCommentLabel = Text(b, "GuideCommentLabel", "", 24, LabelColor, 296, 56, 4, TextAlignment.Left).At(-56, -16);
                string[] icons =
                [
                    "ui_main_5", "ui_main_6",
                    "ui_attributestone1", "ui_attributestone2", "ui_attributestone3", "ui_attributestone4",
                    "ui_attributestone5", "ui_attributestone6", "ui_attributestone7",
                    "ui_icon_gamble", "ui_icon_crown",
                    "ui_legendforge_12", "ui_legendforge_13", "ui_legendforge_14", "ui_legendforge_15",
                ];
                for (var i = 0; i < icons.Length; i++)
                {
                    gm.GuideRewardSprites[i] = b.Sprite(icons[i], "GuideReward" + i).Size(40, 40).At(112, 20).Depth(4).Active(false);
                }
                gm.GuideRewardValue = Text(b, "GuideRewardValue", "", 20, GoldColor, 90, 26, 4).At(112, -14);
                var get = LayoutKit.Button(b, "kit_button_green", "GuideGetButton", "GuideGetText", 84, 60, 4, out var caption);
                get.Object.LocalPosition = new Vector3(190, 0, 0);
                caption.GetUILabel().FontSize(22);
                // the next mission is drawn in place of the one claimed; when the state completes it at
                // once (a repair, a floor or a building level reached before), the second click of a
                // double click would claim it unseen: the button pays once
                get.Runs(gm.GuideMissionGetButton).Paying();
                gm.GuideGetButton = get;
                gm.GuideGetButtonSprite = get.Object.GetComponent<Sprite>();
            }).Object;
            (gm.GuideMissionTS, gm.GuideMissionTA) = FoldTweens(body);
            // the title stays above the panel; collapsing hides it
            gm.GuideTitleLabel = Text(g, "GuideTitleLabel", "GuideMissionTitleText", 24, GoldColor, 296, 30, 5, TextAlignment.Left).At(-56, 34);
            gm.GuideMissionArrowTR = TurnTween(IconButton(g, "kit_arrow_left", "GuideHideButton", -226, 0, gm.GuideMissionHideButton, 36, 5).Object, 0.2f);
            gm.GuideNewSprite = Badge(g, "GuideNewSprite", -226, 30, "kit_badge_new");
        });
    }

    private static void BuildDpsDisplay(GameMain gm, UiBuilder hud)
    {
        var p = UiBuilder.Under(hud.Panel("DPSChangePanel").SortingOrder(PopupManager.PopupSortingOrder).RenderQueue(DPSChangeQueue).Object);
        var display = p.Widget("DPSChange", 520, 120).At(0, 300).Depth(20);
        gm.mDPSChangeParentWidget = display;
        gm.mDPSChangeParentObject = display.Object;
        var d = UiBuilder.Under(display.Object);
        var back = d.Sprite("kit_panel_inner", "DPSBack").Sliced().Size(520, 96).Depth(21);
        gm.mDPSChangeBackTS = Tween<TweenScale>(back.Object);
        gm.mDPSChangeBackTS.From = new Vector3(0.6f, 0.6f, 1);
        gm.mDPSChangeBackTS.To = Vector3.One;
        gm.mDPSChangeBackTS.Duration = 0.25f;
        gm.mDPSChangeBackTS.Method = TweenMethod.EaseOut;
        gm.mDPSChangeWSpriteBackTC = Tween<TweenColor>(back.Object);
        gm.mDPSChangeWSpriteBackTC.Duration = 0.3f;
        var front = d.Sprite("kit_glow", "DPSFront").Size(420, 120).Depth(22);
        gm.mDPSChangeWSpriteFrontTC = Tween<TweenColor>(front.Object);
        gm.mDPSChangeWSpriteFrontTC.From = new Color(1, 1, 1, 0.8f);
        gm.mDPSChangeWSpriteFrontTC.To = new Color(1, 1, 1, 0);
        gm.mDPSChangeWSpriteFrontTC.Duration = 0.6f;
        gm.mDPSChangeLabel = Text(d, "DPSChangeLabel", "", 32, LabelColor, 500, 44, 24).At(0, -14);
        gm.mDPSChangeLabel.GetUILabel().Markup(true);
        gm.mDPSChangeLabelTC = Tween<TweenColor>(gm.mDPSChangeLabel.Object);
        gm.mDPSChangeLabelTC.From = new Color(1, 1, 1, 0);
        gm.mDPSChangeLabelTC.To = Color.White;
        gm.mDPSChangeLabelTC.Duration = 0.3f;
        var title = UiBuilder.Under(display.Object).Object("DungeonTitle").With(t =>
            gm.mDungeonLabel = Text(t, "DungeonLabel", "", 26, GoldColor, 480, 34, 24));
        gm.mDungeonLabel!.Object.LocalPosition = Vector3.Zero;
        gm.mDPSChangeDungeonLabelTP = Tween<TweenPosition>(gm.mDungeonLabel.Object);
        gm.mDPSChangeDungeonLabelTP.From = Vector3.Zero;
        gm.mDPSChangeDungeonLabelTP.To = new Vector3(0, 30, 0);
        gm.mDPSChangeDungeonLabelTP.Duration = 0.3f;
        gm.mDPSChangeDungeonLabelTA = Tween<TweenAlpha>(gm.mDungeonLabel.Object);
        gm.mDPSChangeDungeonLabelTA.From = 0;
        gm.mDPSChangeDungeonLabelTA.To = 1;
        gm.mDPSChangeDungeonLabelTA.Duration = 0.3f;
        _ = title;
        display.Object.SetActive(false);
    }

    /// <summary>
    /// The hint to drag the dungeon list, over the list's pages and under the town's and the world
    /// map's grounds: it belongs to the dungeon view, so the village and the map cover it and it is
    /// there again when the player comes back to the dungeons.
    /// </summary>
    private static void BuildDragHelper(GameMain gm, UiBuilder p)
    {
        gm.mDragHelper = p.Widget("DragHelper", 360, 60).At(0, -140).With(d =>
        {
            d.Sprite("kit_arrow_left", "Left").Size(48, 48).At(-150, 0).Depth(36);
            d.Sprite("kit_arrow_right", "Right").Size(48, 48).At(150, 0).Depth(36);
            Text(d, "Label", "DragHelperText", 28, LabelColor, 240, 40, 36);
        }).Active(false).Object;
        gm.mDragTP = Tween<TweenPosition>(gm.mDragHelper);
        gm.mDragTP.From = new Vector3(30, -140, 0);
        gm.mDragTP.To = new Vector3(-30, -140, 0);
        gm.mDragTP.Duration = 1f;
        gm.mDragTP.Style = TweenStyle.PingPong;
        gm.mDragTA = Tween<TweenAlpha>(gm.mDragHelper);
        gm.mDragTA.From = 0.4f;
        gm.mDragTA.To = 1;
        gm.mDragTA.Duration = 1f;
        gm.mDragTA.Style = TweenStyle.PingPong;
    }

    private static void BuildBanners(GameMain gm, UiBuilder p)
    {
        gm.mSkillParent = p.Object("SkillBanner").At(0, 140).Active(false).With(s =>
        {
            var back = s.Sprite("kit_title_ribbon", "SkillBack").Sliced().Size(600, 120).Depth(30);
            gm.mSkillEffectBackTS = Tween<TweenScale>(back.Object);
            gm.mSkillEffectBackTS.From = new Vector3(1, 0.1f, 1);
            gm.mSkillEffectBackTS.To = Vector3.One;
            gm.mSkillEffectBackTS.Duration = 0.2f;
            gm.mSkillRect = s.Widget("SkillRect", 96, 96).At(-220, 4);
            gm.mSkillWeaponSprite = UiBuilder.Under(gm.mSkillRect.Object).Sprite("ItemBackground", "SkillWeapon").Depth(31);
            gm.mSkillEffectWeaponTA = Tween<TweenAlpha>(gm.mSkillWeaponSprite.Object);
            gm.mSkillEffectWeaponTA.From = 0;
            gm.mSkillEffectWeaponTA.To = 1;
            gm.mSkillEffectWeaponTA.Duration = 0.3f;
            gm.mSkillEffectLabel = Text(s, "SkillLabel", "", 36, GoldColor, 400, 56, 32).At(60, 4);
            gm.mSkillEffectLabelTS = Tween<TweenScale>(gm.mSkillEffectLabel.Object);
            gm.mSkillEffectLabelTS.From = new Vector3(1.6f, 1.6f, 1);
            gm.mSkillEffectLabelTS.To = Vector3.One;
            gm.mSkillEffectLabelTS.Duration = 0.25f;
            gm.mSkillEffectLabelTA = Tween<TweenAlpha>(gm.mSkillEffectLabel.Object);
            gm.mSkillEffectLabelTA.From = 0;
            gm.mSkillEffectLabelTA.To = 1;
            gm.mSkillEffectLabelTA.Duration = 0.25f;
            var burst = s.Particles("kit_sparkle", "SkillStartParticle").Depth(33);
            burst.PlayOnAwake = false;
            burst.Loop = false;
            burst.Duration = 0.4f;
            burst.EmissionRate = 0;
            burst.Bursts.Add(new ParticleBurst(0, 24));
            burst.StartSpeed = new FloatRange(120, 320);
            burst.StartLifetime = new FloatRange(0.3f, 0.6f);
            burst.StartSize = new FloatRange(14, 28);
            gm.mSkillStartParticle = burst;
        });

        var boss = p.Sprite("kit_boss_banner", "BossLabel").Sliced().Size(560, 120).At(0, 220).Depth(34).Active(false);
        Text(UiBuilder.Under(boss.Object), "Label", "BossAppearText", 44, "FF4A3A", 520, 70, 35);
        (gm.mBossLabelTA, gm.mBossLabelTS) = PopTweens(boss.Object);

        var clear = p.Sprite("kit_boss_banner", "BossClearLabel").Sliced().Size(560, 120).At(0, 220).Depth(34).Active(false);
        Text(UiBuilder.Under(clear.Object), "Label", "BossClearText", 44, GoldColor, 520, 70, 35);
        (gm.mBossClearLabelTA, gm.mBossClearLabelTS) = PopTweens(clear.Object);
        gm.mBossClearLabelTP = Tween<TweenPosition>(clear.Object);
        gm.mBossClearLabelTP.From = new Vector3(0, 180, 0);
        gm.mBossClearLabelTP.To = new Vector3(0, 220, 0);
        gm.mBossClearLabelTP.Duration = 0.3f;

        // over the tutorial's dark screen and blocker, which take every other touch while a step runs,
        // and above its dialogue box, whose next button it must not cover
        var layer = UiBuilder.Under(p.Panel("TutorialSkipPanel").SortingOrder(PopupManager.PopupSortingOrder)
            .RenderQueue(TutorialManager.TutorialRenderQueue + 5).Object);
        var skip = LayoutKit.Button(layer, "kit_button_grey", "TutorialSkipButton", "TutorialSkipText", 150, 56, 40, out _);
        skip.Object.LocalPosition = new Vector3(270, -260, 0);
        skip.Runs(gm.ClickTutorialSkip);
        gm.TutorialSkipButton = skip.Object.Active(false);
    }

    private static void BuildTabs(GameMain gm, UiBuilder p, float w, float h)
    {
        var y = -h / 2 + 56;
        // as the top bar: a tap between two tabs or below them reaches nothing under the bar
        p.Sprite("kit_header_plate", "TabBar").Sliced().Size(w, 112).At(0, y).Depth(1).HitBox();
        (string Sprite, string Name, string Key, Action Click)[] tabs =
        [
            ("ui_icon_dungeon", "DungeonTab", "MainTabDungeonText", gm.ClickDungeonTab),
            ("ui_icon_town", "VillageTab", "MainTabVillageText", gm.ClickVillageTab),
            ("ui_icon_inventory", "InventoryTab", "MainTabInventoryText", gm.ClickInventoryTab),
            ("ui_icon_shop", "ShopTab", "MainTabShopText", gm.ClickShop),
        ];
        var step = w / tabs.Length;
        var views = p.Object("OtherViewBadges").Active(false);
        for (var i = 0; i < tabs.Length; i++)
        {
            var x = -w / 2 + step * (i + 0.5f);
            var tab = IconButton(p, tabs[i].Sprite, tabs[i].Name, x, y + 12, tabs[i].Click, 72);
            Text(UiBuilder.Under(tab.Object), "Label", tabs[i].Key, 22, LabelColor, step - 8, 28, 5).At(0, -44);
            // the tab's word under its picture takes the click too: the whole cell of the bar is the tab
            var box = tab.Object.GetComponent<HitBox>()!;
            box.AutoSize = false;
            box.Size = new Vector2(step - 8, 104);
            box.Center = new Vector2(0, -14);
            if (tabs[i].Name == "VillageTab")
            {
                gm.MainTabNotiSprites[0] = Badge(UiBuilder.Under(tab.Object), "Noti0");
            }
            else if (tabs[i].Name == "ShopTab")
            {
                gm.MainTabNotiSprites[9] = Badge(UiBuilder.Under(tab.Object), "Noti9");
            }
        }
        // the copies of the town and world-map views (those views come later)
        var other = UiBuilder.Under(views);
        for (var i = 0; i < gm.MainTabNotiSprites.Length; i++)
        {
            gm.MainTabNotiSprites[i] ??= Badge(other, "Noti" + i);
        }
    }
}
