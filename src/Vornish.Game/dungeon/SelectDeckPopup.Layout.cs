/*
 * Lays out the popup in which a party is chosen before a run and wires its controls to the popup's
 * handlers. Build adds the component first, then works down the frame: title, hero row, weapon
 * row, kind panels, ticket icons, automatic switches and start button, storing in fields what has
 * to change later. Panel and Ticket create pieces that share one place and start hidden, so the
 * popup shows none of them until one is switched on.
 */
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Equipment;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

public sealed partial class SelectDeckPopup
{
    /// <summary>
    /// The frame takes its size from the result popup, which also builds the automatic row used
    /// here; a change of size there moves this layout too.
    /// </summary>
    public const float FrameWidth = SpecialDungeonResultPopup.FrameWidth;
    public const float FrameHeight = SpecialDungeonResultPopup.FrameHeight;
    public const float SlotStep = 116f;

    /// <summary>
    /// The scene popup: the title, the row of five hero slots over the row of five weapon slots, the
    /// kind's panel (what the run gives), the price, and at the foot the automatic switches and the
    /// start button.
    /// </summary>
    public static void Build(SceneObject root)
    {
        // The component has to exist before the controls, because their click handlers are bound
        // to this instance.
        var popup = root.AddComponent<SelectDeckPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "");
        f.Sprite("kit_title_ribbon", "TitleRibbon").Sliced().Size(480, 80).At(0, FrameHeight / 2 - 40).Depth(2);
        popup.TitleLabel = LayoutKit.Label(f, "TitleLabel", "", 32, LayoutKit.TitleColor, 440, 56, 3, 0, FrameHeight / 2 - 36);
        popup.CloseButton = LayoutKit.CloseMark(f, FrameWidth / 2 - 35, FrameHeight / 2 - 30, 6).Runs(popup.DeleteMethod);

        // Handlers take no slot number, so there is one per slot, and the order of both arrays
        // decides which slot a click means.
        Action[] heroes = [popup.ClickSelectHero1, popup.ClickSelectHero2, popup.ClickSelectHero3, popup.ClickSelectHero4, popup.ClickSelectHero5];
        Action[] weapons = [popup.ClickSelectWeapon1, popup.ClickSelectWeapon2, popup.ClickSelectWeapon3, popup.ClickSelectWeapon4, popup.ClickSelectWeapon5];
        LayoutKit.Label(f, "HeroCaption", "DeckHeroText", 22, LayoutKit.TextColor, 560, 30, 3, 0, 300);
        LayoutKit.Label(f, "WeaponCaption", "DeckWeaponText", 22, LayoutKit.TextColor, 560, 30, 3, 0, 150);
        for (var i = 0; i < 5; i++)
        {
            // Centres the five slots on the frame: -232, -116, 0, 116 and 232. The hero and the
            // weapon of one slot share this x.
            var x = (i - 2) * SlotStep;
            // the job's portrait in its grade frame, as the hero screens draw it
            var hero = LayoutKit.Portrait(f, "HeroButton" + DecimalNames.Get(i + 1), x, 220, 100, 3, out var star);
            hero.Object.AddComponent<HitBox>();
            var button = hero.Object.AddComponent<QMButton>();
            button.NormalSprite = "1";
            button.AddClick(heroes[i]);
            popup.HeroSprites[i] = hero;
            popup.HeroButtons[i] = button;
            var h = UiBuilder.Under(hero.Object);
            popup.HeroStarSprites[i] = star;
            // The plus is a child of the portrait and so moves and hides with it, while the stored
            // object lets it be switched alone.
            var plus = LayoutKit.CodeText(h, "HeroPlusSprite", 60, "FFD21D", 100, 100, 5).Text("+");
            plus.Outline(Color.Black, 2);
            popup.HeroPlusSprites[i] = plus.Object;

            // Only the level and button parts are asked for. The click is added through a null
            // check, as the tile's button field can be null.
            var slot = InventoryObject.Build(f, "UseWeaponObject" + DecimalNames.Get(i + 1), 104, 3, TileParts.Level | TileParts.Button, out _);
            slot.Object.LocalPosition = new System.Numerics.Vector3(x, 70, 0);
            slot.mUBackgroundButton?.AddClick(weapons[i]);
            popup.UseWeaponObjects[i] = slot;
            var weaponPlus = LayoutKit.CodeText(UiBuilder.Under(slot.Object), "WeaponPlusSprite", 60, "FFD21D", 100, 100, 9).Text("+");
            weaponPlus.Outline(Color.Black, 2);
            popup.WeaponPlusSprites[i] = weaponPlus.Object;
        }

        // The five panels lie on this same spot, 170 high, so they cover y from -175 to -5 and
        // only one should be active at a time.
        const float panelY = -90;
        popup.BottomGoldDungeon = Panel(f, "BottomGoldDungeon", panelY, p =>
        {
            p.Sprite("ui_main_5", "GoldSprite").Size(64, 64).At(-150, 0).Depth(4);
            LayoutKit.Label(p, "Comment", "DeckGoldRewardText", 24, LayoutKit.TextColor, 360, 80, 4, -100, 0, Pivot.Left);
        });
        popup.BottomWeeklyDungeon = Panel(f, "BottomWeeklyDungeon", panelY, p =>
        {
            // Panel runs this callback before it returns, so the fields set inside are ready as
            // soon as the panel is.
            popup.WeeklyRewardAttributeStoneSprite = p.Sprite("ui_attributestone1", "WeeklyRewardAttributeStoneSprite").Size(64, 64).At(-150, 0).Depth(4);
            popup.WeeklyRewardCountLabel = LayoutKit.Label(p, "WeeklyRewardCountLabel", "", 28, LayoutKit.TitleColor, 360, 50, 4, -100, 0, Pivot.Left);
        });
        popup.BottomTreasureDungeon = Panel(f, "BottomTreasureDungeon", panelY, p =>
        {
            string[] tiers = ["ui_main_5", "ui_icon_reinforce", "ui_icon_gamble"];
            for (var k = 0; k < 3; k++)
            {
                // The three tiers stand at -170, 0 and 170, each with its own dimming cover and
                // lock text.
                var tier = p.Sprite(tiers[k], "Tier" + DecimalNames.Get(k)).Size(72, 72).At(-170 + k * 170, 10).Depth(4);
                var t = UiBuilder.Under(tier.Object);
                // The inner callback reads k when it runs, and a for loop shares a single k, so
                // the label lands in the right slot only if the callback runs within this pass.
                // The stored object is the cover, so hiding it hides the lock text with it.
                popup.TreasureLockObject[k] = t.Sprite("kit_dim", "TreasureLockObject").Sliced().Size(120, 110).At(0, -10).Depth(6).Alpha(0.8f).With(l =>
                    popup.TreasureLockLabel[k] = LayoutKit.Label(l, "TreasureLockLabel", "", 18, LayoutKit.TextColor, 116, 30, 7, 0, -38)).Object;
            }
        });
        popup.BottomWorldDungeon = Panel(f, "BottomWorldDungeon", panelY, p =>
        {
            popup.WorldProductGoldLabel = LayoutKit.Label(p, "WorldProductGoldLabel", "", 24, LayoutKit.TitleColor, 500, 40, 4, 0, 26);
            popup.WorldProductRuneLabel = LayoutKit.Label(p, "WorldProductRuneLabel", "", 24, LayoutKit.TextColor, 500, 40, 4, 0, -26);
        });
        popup.DragonRaidParent = Panel(f, "DragonRaidParent", panelY, p =>
        {
            popup.DragonRaidRuneSprite = p.Sprite("Triangle_1", "DragonRaidRuneSprite").Size(60, 60).At(-200, 20).Depth(4);
            popup.DragonRaidRuneLevelLabel = LayoutKit.Label(p, "DragonRaidRuneLevelLabel", "", 18, LayoutKit.TextColor, 140, 26, 4, -200, -36);
            popup.DragonRaidAttributeSprite = p.Sprite("ui_attribute_1", "DragonRaidAttributeSprite").Size(44, 44).At(-90, 30).Depth(4);
            popup.DragonRaidSkillLabel = LayoutKit.Label(p, "DragonRaidSkillLabel", "", 20, "FF5A4A", 300, 50, 4, -60, 30, Pivot.Left);
            // The bar is kept as its component rather than its object. The text for it sits at the
            // same point with a higher depth, 6 over 4, to stay readable on top of the fill.
            popup.DragonRaidSlider = p.ProgressBar("kit_bar_frame", "kit_bar_fill_red", 340, 22, "DragonRaidSlider").At(70, -30).Depth(4).Object.GetComponent<ProgressBar>();
            popup.DragonRaidHPLabel = LayoutKit.Label(p, "DragonRaidHPLabel", "", 18, LayoutKit.TextColor, 340, 24, 6, 70, -30);
        });

        // The icons are 48 wide at x 20 and end at 44, so the left-aligned count starting at 60
        // leaves a gap of 16. One label serves all four tickets.
        popup.TicketCountLabel = LayoutKit.Label(f, "TicketCountLabel", "", 30, "FF6A5A", 120, 44, 4, 60, -240, Pivot.Left);
        popup.GoldTicketSprite = Ticket(f, "ui_icon_ticket_gold", "GoldTicketSprite");
        popup.WeeklyTicketSprite = Ticket(f, "ui_icon_ticket_special", "WeeklyTicketSprite");
        popup.TreasureTicketSprite = Ticket(f, "ui_icon_ticket_treasure", "TreasureTicketSprite");
        popup.WorldTicketSprite = Ticket(f, "ui_icon_ticket_world", "WorldTicketSprite");

        popup.Automatic = SpecialDungeonResultPopup.BuildAutomaticRow(f, popup.ClickAutoStart, popup.ClickAutoNext);
        LayoutKit.Button(f, "kit_button_yellow", "StartButton", "DungeonCellGoText", 200, 84, 3, 200, -FrameHeight / 2 + 80, popup.JoinDungeon);
    }

    /// <summary>
    /// Makes the inner panel, lets the callback fill it with positions counted from the panel's
    /// centre, and hides it only after that. The returned object switches the whole panel with its
    /// contents.
    /// </summary>
    private static SceneObject Panel(UiBuilder f, string name, float y, Action<UiBuilder> contents)
    {
        var back = f.Sprite("kit_panel_inner", name).Sliced().Size(560, 170).At(0, y).Depth(3);
        contents(UiBuilder.Under(back.Object));
        back.Object.SetActive(false);
        return back.Object;
    }

    /// <summary>
    /// All ticket icons get the same position and start inactive, so the one matching the price has
    /// to be switched on by itself.
    /// </summary>
    private static SceneObject Ticket(UiBuilder f, string sprite, string name) =>
        f.Sprite(sprite, name).Size(48, 48).At(20, -240).Depth(4).Active(false).Object;
}
