using System.Numerics;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town.Hud;

/// <summary>What the HUD's buttons ask of the screen around it: the handlers that reach beyond the HUD.</summary>
public interface IHudHost
{
    void ClickOfflineReward();

    void ClickTodayReward();

    void ClickDailyGet();

    void ClickDailyHammerGet();

    void ClickMenuActiveAndHide();

    void ClickJuniorAttend();

    void ClickDailyMission();

    void ClickTutorialSkip();

    void ClickDungeonTab();

    void ClickVillageTab();

    void ClickInventoryTab();
}

/// <summary>
/// The render queues the HUD's own panels take among the screen's: the notice bar's (its clip one
/// above), the DPS change display's and the tutorial skip button's.
/// </summary>
public readonly record struct HudQueues(int Notice, int DpsChange, int TutorialSkip);

public sealed partial class HudView
{
    // the width of the side menu's strip at the screen's right edge
    private const float SideMenuColumn = 110;

    // the side menu's nine buttons, a step apart from 50 under the strip's top, and the strip's
    // height down to 8 under the last: its foot stands at -220, above the party's cards (from -230
    // down) and the town's quick-menu bar (from -294 down)
    private const float SideMenuButton = 64;
    private const float SideMenuStep = 66;
    private const float SideMenuHeight = 50 + 8 * SideMenuStep + SideMenuButton / 2 + 8;

    private const string LabelColor = "FFFFFF";
    private const string GoldColor = "FFD21D";
    private const string CashColor = "9EE7FF";

    // ---- widgets the screen around reads -----------------------------------------------------------

    /// <summary>The HUD's gold and magic-stone labels; they follow the wallet.</summary>
    public TweenPosition? MenuTP;
    public Widget? MenuWidget;
    public Widget? MenuArrowWidget;
    public SceneObject? OfflineButtonObject;
    public SceneObject? DailyGetButtonObject;
    public SceneObject? DailyGetHammerObject;
    public SceneObject? Attend7Object;
    public SceneObject? DailyMissionObject;
    public SceneObject? AutoSellObject;
    public QMLabel? AutoSellTimeLabel;
    public SceneObject?[] mAttendLockObjects = new SceneObject?[3];
    public readonly HudText GoldLabel = new();
    public readonly HudText CashLabel = new();

    /// <summary>
    /// The HUD's widgets on its panel: the top bar with gold, magic stones, the wallet and the
    /// settings; the notice bar; the left assist column (offline reward, today's reward, daily
    /// packs); the right slide-out menu (achievements, collection, ranking, missions, attendance,
    /// free rewards, runes, item management); the guide-mission panel; the DPS display; the skill
    /// and boss banners, the tutorial's skip button; the main tabs with their badges.
    /// </summary>
    public void Build(UiBuilder p, IHudHost host, float w, float h, HudQueues queues)
    {
        BuildTopBar(this, p, w, h);
        BuildNoticeBar(this, p, w, queues);
        BuildAssistColumn(this, host, p, w);
        BuildMenu(this, host, p, w);
        BuildGuidePanel(this, p);
        BuildDpsDisplay(this, p, queues);
        BuildBanners(this, host, p, queues);
        BuildTabs(this, host, p, w, h);
    }

    /// <summary>
    /// The hint to drag the dungeon list, over the list's pages and under the town's and the world
    /// map's grounds: it belongs to the dungeon view, so the village and the map cover it and it is
    /// there again when the player comes back to the dungeons.
    /// </summary>
    public void BuildDragHelper(UiBuilder p)
    {
        mDragHelper = p.Widget("DragHelper", 360, 60).At(0, -140).With(d =>
        {
            d.Sprite("kit_arrow_left", "Left").Size(48, 48).At(-150, 0).Depth(36);
            d.Sprite("kit_arrow_right", "Right").Size(48, 48).At(150, 0).Depth(36);
            LayoutKit.OutlinedText(d, "Label", "DragHelperText", 28, LabelColor, 240, 40, 36);
        }).Active(false).Object;
        mDragTP = LayoutKit.ScaledTween<TweenPosition>(mDragHelper);
        mDragTP.From = new Vector3(30, -140, 0);
        mDragTP.To = new Vector3(-30, -140, 0);
        mDragTP.Duration = 1f;
        mDragTP.Style = TweenStyle.PingPong;
        mDragTA = LayoutKit.ScaledTween<TweenAlpha>(mDragHelper);
        mDragTA.From = 0.4f;
        mDragTA.To = 1;
        mDragTA.Duration = 1f;
        mDragTA.Style = TweenStyle.PingPong;
    }

    // ---- pieces ------------------------------------------------------------------------------------

    /// <summary>The folding of a slide-out panel: it narrows to a sliver and fades (played forward to hide).</summary>
    private static (TweenScale, TweenAlpha) FoldTweens(SceneObject panel)
    {
        var scale = LayoutKit.ScaledTween<TweenScale>(panel);
        scale.From = Vector3.One;
        scale.To = new Vector3(0.01f, 1, 1);
        scale.Duration = 0.2f;
        var alpha = LayoutKit.ScaledTween<TweenAlpha>(panel);
        alpha.From = 1;
        alpha.To = 0;
        alpha.Duration = 0.2f;
        return (scale, alpha);
    }

    /// <summary>A banner's entrance: it fades in while it shrinks from half as large again.</summary>
    private static (TweenAlpha, TweenScale) PopTweens(SceneObject banner)
    {
        var alpha = LayoutKit.ScaledTween<TweenAlpha>(banner);
        alpha.From = 0;
        alpha.To = 1;
        alpha.Duration = 0.3f;
        var scale = LayoutKit.ScaledTween<TweenScale>(banner);
        scale.From = new Vector3(1.5f, 1.5f, 1);
        scale.To = Vector3.One;
        scale.Duration = 0.3f;
        return (alpha, scale);
    }

    private static void BuildTopBar(HudView hud, UiBuilder p, float w, float h)
    {
        var y = h / 2 - 48;
        // the bar takes the taps on its blank parts: the town's houses and the map's worlds pass under it
        p.Sprite("kit_header_plate", "TopBar").Sliced().Size(w, 96).At(0, y).Depth(1).HitBox();
        p.Sprite("ui_main_5", "GoldIcon").Size(52, 52).At(-320, y).Depth(3);
        hud.GoldLabel.Label = LayoutKit.OutlinedText(p, "GoldLabel", "", 30, GoldColor, 190, 48, 3, TextAlignment.Left).At(-192, y).OneLine();
        p.Sprite("ui_main_6", "CashIcon").Size(52, 52).At(-60, y).Depth(3);
        hud.CashLabel.Label = LayoutKit.OutlinedText(p, "CashLabel", "", 30, CashColor, 150, 48, 3, TextAlignment.Left).At(50, y).OneLine();
        // a little above the bar's middle: the floor strip under the bar overlaps its lower edge
        LayoutKit.IconButton(p, "ui_icon_chest", "MoneyPopupButton", 190, y + 8, hud.ClickMoneyPopupButton, 60);
        LayoutKit.IconButton(p, "ui_icon_settings", "PreferenceButton", 310, y + 8, hud.ClickPreference, 60);
    }

    private static void BuildNoticeBar(HudView hud, UiBuilder p, float w, HudQueues queues)
    {
        // over the town's and the world map's plates as well: a broadcast is read wherever it comes
        var barPanel = p.Panel("NoticeBar").RenderQueue(queues.Notice);
        barPanel.Object.LocalPosition = new Vector3(0, 540, 0);
        hud.mNotiObject = barPanel.Object.Active(false).With(bar =>
        {
            hud.mNotiBackgroundTrans = bar.Sprite("kit_notice_bar", "NoticeBackground").Sliced().Size(w, 52).Depth(5).Object;
            hud.mNotiBackgroundTrans.AddComponent<HitBox>();
            hud.mNotificationPanel = bar.Panel("NotificationPanel").RenderQueue(queues.Notice + 1).Clip(w - 40, 52).With(clip =>
            {
                hud.NotificationPanel = clip.Parent;
                // placed by its left end, waiting beyond the bar's right edge: the line scrolls in
                // from there letter by letter rather than opening already half across the bar
                hud.mNotiLabel = LayoutKit.OutlinedText(clip, "NoticeLabel", "", 26, LabelColor, 1400, 44, 6, TextAlignment.Left).At(w / 2, 0);
                hud.mNotiLabel.GetUILabel().Overflow(TextOverflow.ResizeFreely).Pivot = Pivot.Left;
                hud.mNotiLabelTrans = hud.mNotiLabel.Object;
            });
        });
    }

    private static void BuildAssistColumn(HudView hud, IHudHost host, UiBuilder p, float w)
    {
        // its left edge is the screen's: the start-up moves it over the first dungeon's information block
        hud.AssistUIObject = p.Object("AssistUI").At(-w / 2, 430).With(a =>
        {
            // a widget, so that its alpha fades the buttons under it
            var buttons = a.Widget("AssistButtons", 100, 360).With(b =>
            {
                hud.OfflineButtonObject = LayoutKit.IconButton(b, "ui_icon_offline", "OfflineButton", 50, 0, host.ClickOfflineReward).Object.Active(false);
                hud.TodayRewardButtonObject = LayoutKit.IconButton(b, "ui_icon_gift", "TodayRewardButton", 50, -90, host.ClickTodayReward).Object.Active(false);
                hud.DailyGetButtonObject = LayoutKit.IconButton(b, "ui_magicstone_2", "DailyGetButton", 50, -180, host.ClickDailyGet).Object.Active(false);
                hud.DailyGetHammerObject = LayoutKit.IconButton(b, "ui_icon_forge", "DailyHammerButton", 50, -270, host.ClickDailyHammerGet).Object.Active(false);
            }).Object;
            (hud.AssistTS, hud.AssistTA) = FoldTweens(buttons);
            // at the screen's edge above the column, left of the monster's element and the repair button
            hud.AssistArrowTR = LayoutKit.TurnTween(LayoutKit.IconButton(a, "kit_arrow_left", "AssistHideButton", 50, 55, hud.AssistHideButton, 36).Object, 0.2f);
            hud.AssistNewSprite = LayoutKit.Badge(a, "AssistNewSprite", 82, 66);
        });
    }

    private static void BuildMenu(HudView hud, IHudHost host, UiBuilder p, float w)
    {
        // the arrow stays; the strip below it slides out to the right
        var arrow = LayoutKit.IconButton(p, "kit_arrow_right", "MenuArrow", w / 2 - 34, 420, host.ClickMenuActiveAndHide, 44, 6);
        hud.MenuArrowWidget = arrow.Object.GetComponent<Widget>();
        hud.MenuArrowTR = LayoutKit.TurnTween(arrow.Object, 0.25f);

        var menu = p.Object("Menu").At(w / 2, 398).With(m =>
        {
            hud.MenuWidget = m.Widget("MenuWidget", 110, SideMenuHeight).At(-55, -SideMenuHeight / 2);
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
                var b = LayoutKit.IconButton(m, sprite, itemName, -55, y, action, SideMenuButton);
                y -= SideMenuStep;
                return b;
            }
            var achievement = Item("ui_icon_achievement", "AchievementButton", hud.ClickAchievement);
            hud.AchievementNewSprite = LayoutKit.Badge(UiBuilder.Under(achievement.Object), "AchievementNewSprite", sprite: "kit_badge_new");
            Item("ui_icon_collection", "CollectButton", hud.ClickCollect);
            Item("ui_icon_ranking", "RankingButton", hud.ClickRankingView);
            var daily = Item("ui_icon_mission", "DailyMissionButton", host.ClickDailyMission);
            hud.DailyMissionObject = daily.Object;
            hud.mAttendLockObjects[2] = Lock(daily.Object);
            var junior = Item("ui_icon_heart", "JuniorAttendButton", host.ClickJuniorAttend);
            hud.JuniorAttendObject = junior.Object;
            hud.mAttendLockObjects[0] = Lock(junior.Object);
            var attend = Item("ui_icon_attendance", "Attend7Button", hud.ClickAttend7);
            hud.Attend7Object = attend.Object;
            hud.mAttendLockObjects[1] = Lock(attend.Object);
            var offerwall = Item("ui_icon_video", "OfferwallButton", hud.ClickOfferwall);
            hud.OfferwallNotiSprites = [LayoutKit.Badge(UiBuilder.Under(offerwall.Object), "OfferwallNotiSprite", 28, 20)];
            Item("ui_icon_rune", "RuneInventoryButton", hud.clickRuneInventory);
            var autoSell = Item("ui_icon_auto", "AutoDisassambleButton", hud.ClickAutoDisassamble);
            hud.AutoSellObject = autoSell.Object;
            hud.AutoSellTimeLabel = LayoutKit.OutlinedText(UiBuilder.Under(autoSell.Object), "AutoSellTimeLabel", "", 20, LabelColor, 96, 28, 7).At(0, -36);
            hud.AutoSellTimeLabel.Object.SetActive(false);
        });
        hud.MenuTP = LayoutKit.ScaledTween<TweenPosition>(menu);
        hud.MenuTP.From = menu.LocalPosition;
        hud.MenuTP.To = menu.LocalPosition + new Vector3(110, 0, 0);
        hud.MenuTP.Duration = 0.25f;
        hud.MenuTP.Method = TweenMethod.EaseOut;

        // in the button's lower right corner, clear of the next button down
        static SceneObject Lock(SceneObject button) =>
            UiBuilder.Under(button).Sprite("kit_lock", "Lock").Size(30, 34).At(22, -15).Depth(7).Active(false).Object;
    }

    private static void BuildGuidePanel(HudView hud, UiBuilder p)
    {
        hud.GuideUIObject = p.Object("GuideUI").At(-110, -468).With(g =>
        {
            var body = g.Widget("GuideBody", 480, 116).With(b =>
            {
                // the panel takes the taps on it; a drag there still drags the dungeon list under it
                var back = b.Sprite("kit_panel_parchment", "GuideBackground").Sliced().Size(480, 116).Depth(2).Object;
                back.AddComponent<HitBox>();
                back.AddComponent<DungeonListDragThrough>();
                // right of the fold arrow on the panel's left edge
                hud.GuideCommentLabel = LayoutKit.OutlinedText(b, "GuideCommentLabel", "", 24, LabelColor, 296, 56, 4, TextAlignment.Left).At(-56, -16);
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
                    hud.GuideRewardSprites[i] = b.Sprite(icons[i], "GuideReward" + i).Size(40, 40).At(112, 20).Depth(4).Active(false);
                }
                hud.GuideRewardValue = LayoutKit.OutlinedText(b, "GuideRewardValue", "", 20, GoldColor, 90, 26, 4).At(112, -14);
                var get = LayoutKit.Button(b, "kit_button_green", "GuideGetButton", "GuideGetText", 84, 60, 4, out var caption);
                get.Object.LocalPosition = new Vector3(190, 0, 0);
                caption.GetUILabel().FontSize(22);
                // the next mission is drawn in place of the one claimed; when the state completes it at
                // once (a repair, a floor or a building level reached before), the second click of a
                // double click would claim it unseen: the button pays once
                get.Runs(hud.GuideMissionGetButton).Paying();
                hud.GuideGetButton = get;
                hud.GuideGetButtonSprite = get.Object.GetComponent<Sprite>();
            }).Object;
            (hud.GuideMissionTS, hud.GuideMissionTA) = FoldTweens(body);
            // the title stays above the panel; collapsing hides it
            hud.GuideTitleLabel = LayoutKit.OutlinedText(g, "GuideTitleLabel", "GuideMissionTitleText", 24, GoldColor, 296, 30, 5, TextAlignment.Left).At(-56, 34);
            hud.GuideMissionArrowTR = LayoutKit.TurnTween(LayoutKit.IconButton(g, "kit_arrow_left", "GuideHideButton", -226, 0, hud.GuideMissionHideButton, 36, 5).Object, 0.2f);
            hud.GuideNewSprite = LayoutKit.Badge(g, "GuideNewSprite", -226, 30, "kit_badge_new");
        });
    }

    /// <summary>The DPS change display's height on the screen, from its middle.</summary>
    public const float DpsDisplayY = -40;

    private static void BuildDpsDisplay(HudView hud, UiBuilder parent, HudQueues queues)
    {
        var p = UiBuilder.Under(parent.Panel("DPSChangePanel").SortingOrder(PopupManager.PopupSortingOrder).RenderQueue(queues.DpsChange).Object);
        // just below the middle: higher up it lay on the inventory's weapon slots and on the weapon
        // popup's DPS row, the very numbers that had just changed; lower, on the level-up popup's
        // buttons, pressed again and again
        var display = p.Widget("DPSChange", 520, 120).At(0, DpsDisplayY).Depth(20);
        hud.mDPSChangeParentWidget = display;
        hud.mDPSChangeParentObject = display.Object;
        var d = UiBuilder.Under(display.Object);
        var back = d.Sprite("kit_panel_inner", "DPSBack").Sliced().Size(520, 96).Depth(21);
        hud.mDPSChangeBackTS = LayoutKit.ScaledTween<TweenScale>(back.Object);
        hud.mDPSChangeBackTS.From = new Vector3(0.6f, 0.6f, 1);
        hud.mDPSChangeBackTS.To = Vector3.One;
        hud.mDPSChangeBackTS.Duration = 0.25f;
        hud.mDPSChangeBackTS.Method = TweenMethod.EaseOut;
        hud.mDPSChangeWSpriteBackTC = LayoutKit.ScaledTween<TweenColor>(back.Object);
        hud.mDPSChangeWSpriteBackTC.Duration = 0.3f;
        var front = d.Sprite("kit_glow", "DPSFront").Size(420, 120).Depth(22);
        hud.mDPSChangeWSpriteFrontTC = LayoutKit.ScaledTween<TweenColor>(front.Object);
        hud.mDPSChangeWSpriteFrontTC.From = new Color(1, 1, 1, 0.8f);
        hud.mDPSChangeWSpriteFrontTC.To = new Color(1, 1, 1, 0);
        hud.mDPSChangeWSpriteFrontTC.Duration = 0.6f;
        hud.mDPSChangeLabel = LayoutKit.OutlinedText(d, "DPSChangeLabel", "", 32, LabelColor, 500, 44, 24).At(0, -14);
        hud.mDPSChangeLabel.GetUILabel().Markup(true);
        hud.mDPSChangeLabelTC = LayoutKit.ScaledTween<TweenColor>(hud.mDPSChangeLabel.Object);
        hud.mDPSChangeLabelTC.From = new Color(1, 1, 1, 0);
        hud.mDPSChangeLabelTC.To = Color.White;
        hud.mDPSChangeLabelTC.Duration = 0.3f;
        var title = UiBuilder.Under(display.Object).Object("DungeonTitle").With(t =>
            hud.mDungeonLabel = LayoutKit.OutlinedText(t, "DungeonLabel", "", 26, GoldColor, 480, 34, 24));
        hud.mDungeonLabel!.Object.LocalPosition = Vector3.Zero;
        hud.mDPSChangeDungeonLabelTP = LayoutKit.ScaledTween<TweenPosition>(hud.mDungeonLabel.Object);
        hud.mDPSChangeDungeonLabelTP.From = Vector3.Zero;
        hud.mDPSChangeDungeonLabelTP.To = new Vector3(0, 30, 0);
        hud.mDPSChangeDungeonLabelTP.Duration = 0.3f;
        hud.mDPSChangeDungeonLabelTA = LayoutKit.ScaledTween<TweenAlpha>(hud.mDungeonLabel.Object);
        hud.mDPSChangeDungeonLabelTA.From = 0;
        hud.mDPSChangeDungeonLabelTA.To = 1;
        hud.mDPSChangeDungeonLabelTA.Duration = 0.3f;
        _ = title;
        display.Object.SetActive(false);
    }

    private static void BuildBanners(HudView hud, IHudHost host, UiBuilder p, HudQueues queues)
    {
        hud.mSkillParent = p.Object("SkillBanner").At(0, 140).Active(false).With(s =>
        {
            var back = s.Sprite("kit_title_ribbon", "SkillBack").Sliced().Size(600, 120).Depth(30);
            hud.mSkillEffectBackTS = LayoutKit.ScaledTween<TweenScale>(back.Object);
            hud.mSkillEffectBackTS.From = new Vector3(1, 0.1f, 1);
            hud.mSkillEffectBackTS.To = Vector3.One;
            hud.mSkillEffectBackTS.Duration = 0.2f;
            hud.mSkillRect = s.Widget("SkillRect", 96, 96).At(-220, 4);
            hud.mSkillWeaponSprite = UiBuilder.Under(hud.mSkillRect.Object).Sprite("ItemBackground", "SkillWeapon").Depth(31);
            hud.mSkillEffectWeaponTA = LayoutKit.ScaledTween<TweenAlpha>(hud.mSkillWeaponSprite.Object);
            hud.mSkillEffectWeaponTA.From = 0;
            hud.mSkillEffectWeaponTA.To = 1;
            hud.mSkillEffectWeaponTA.Duration = 0.3f;
            hud.mSkillEffectLabel = LayoutKit.OutlinedText(s, "SkillLabel", "", 36, GoldColor, 400, 56, 32).At(60, 4);
            hud.mSkillEffectLabelTS = LayoutKit.ScaledTween<TweenScale>(hud.mSkillEffectLabel.Object);
            hud.mSkillEffectLabelTS.From = new Vector3(1.6f, 1.6f, 1);
            hud.mSkillEffectLabelTS.To = Vector3.One;
            hud.mSkillEffectLabelTS.Duration = 0.25f;
            hud.mSkillEffectLabelTA = LayoutKit.ScaledTween<TweenAlpha>(hud.mSkillEffectLabel.Object);
            hud.mSkillEffectLabelTA.From = 0;
            hud.mSkillEffectLabelTA.To = 1;
            hud.mSkillEffectLabelTA.Duration = 0.25f;
            var burst = s.Particles("kit_sparkle", "SkillStartParticle").Depth(33);
            burst.PlayOnAwake = false;
            burst.Loop = false;
            burst.Duration = 0.4f;
            burst.EmissionRate = 0;
            burst.Bursts.Add(new ParticleBurst(0, 24));
            burst.StartSpeed = new FloatRange(120, 320);
            burst.StartLifetime = new FloatRange(0.3f, 0.6f);
            burst.StartSize = new FloatRange(14, 28);
            hud.mSkillStartParticle = burst;
        });

        var boss = p.Sprite("kit_boss_banner", "BossLabel").Sliced().Size(560, 120).At(0, 220).Depth(34).Active(false);
        LayoutKit.OutlinedText(UiBuilder.Under(boss.Object), "Label", "BossAppearText", 44, "FF4A3A", 520, 70, 35);
        (hud.mBossLabelTA, hud.mBossLabelTS) = PopTweens(boss.Object);

        var clear = p.Sprite("kit_boss_banner", "BossClearLabel").Sliced().Size(560, 120).At(0, 220).Depth(34).Active(false);
        LayoutKit.OutlinedText(UiBuilder.Under(clear.Object), "Label", "BossClearText", 44, GoldColor, 520, 70, 35);
        (hud.mBossClearLabelTA, hud.mBossClearLabelTS) = PopTweens(clear.Object);
        hud.mBossClearLabelTP = LayoutKit.ScaledTween<TweenPosition>(clear.Object);
        hud.mBossClearLabelTP.From = new Vector3(0, 180, 0);
        hud.mBossClearLabelTP.To = new Vector3(0, 220, 0);
        hud.mBossClearLabelTP.Duration = 0.3f;

        // over the tutorial's dark screen and blocker, which take every other touch while a step runs,
        // and above its dialogue box, whose next button it must not cover
        var layer = UiBuilder.Under(p.Panel("TutorialSkipPanel").SortingOrder(PopupManager.PopupSortingOrder)
            .RenderQueue(queues.TutorialSkip).Object);
        var skip = LayoutKit.Button(layer, "kit_button_grey", "TutorialSkipButton", "TutorialSkipText", 150, 56, 40, out _);
        skip.Object.LocalPosition = new Vector3(270, -260, 0);
        skip.Runs(host.ClickTutorialSkip);
        hud.TutorialSkipButton = skip.Object.Active(false);
    }

    private static void BuildTabs(HudView hud, IHudHost host, UiBuilder p, float w, float h)
    {
        var y = -h / 2 + 56;
        // as the top bar: a tap between two tabs or below them reaches nothing under the bar
        p.Sprite("kit_header_plate", "TabBar").Sliced().Size(w, 112).At(0, y).Depth(1).HitBox();
        (string Sprite, string Name, string Key, Action Click)[] tabs =
        [
            ("ui_icon_dungeon", "DungeonTab", "MainTabDungeonText", host.ClickDungeonTab),
            ("ui_icon_town", "VillageTab", "MainTabVillageText", host.ClickVillageTab),
            ("ui_icon_inventory", "InventoryTab", "MainTabInventoryText", host.ClickInventoryTab),
            ("ui_icon_shop", "ShopTab", "MainTabShopText", hud.ClickShop),
        ];
        var step = w / tabs.Length;
        var views = p.Object("OtherViewBadges").Active(false);
        for (var i = 0; i < tabs.Length; i++)
        {
            var x = -w / 2 + step * (i + 0.5f);
            var tab = LayoutKit.IconButton(p, tabs[i].Sprite, tabs[i].Name, x, y + 12, tabs[i].Click, 72);
            LayoutKit.OutlinedText(UiBuilder.Under(tab.Object), "Label", tabs[i].Key, 22, LabelColor, step - 8, 28, 5).At(0, -44);
            // the tab's word under its picture takes the click too: the whole cell of the bar is the tab
            var box = tab.Object.GetComponent<HitBox>()!;
            box.AutoSize = false;
            box.Size = new Vector2(step - 8, 104);
            box.Center = new Vector2(0, -14);
            if (tabs[i].Name == "VillageTab")
            {
                hud.MainTabNotiSprites[0] = LayoutKit.Badge(UiBuilder.Under(tab.Object), "Noti0");
            }
            else if (tabs[i].Name == "ShopTab")
            {
                hud.MainTabNotiSprites[9] = LayoutKit.Badge(UiBuilder.Under(tab.Object), "Noti9");
            }
        }
        // the copies of the town and world-map views (those views come later)
        var other = UiBuilder.Under(views);
        for (var i = 0; i < hud.MainTabNotiSprites.Length; i++)
        {
            hud.MainTabNotiSprites[i] ??= LayoutKit.Badge(other, "Noti" + i);
        }
    }
}
