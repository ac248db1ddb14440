/*
 * Builds the inventory page's object tree and fills the fields that the rest of InventoryPanel
 * works on. Build makes the dim layer and the page, then hands the page's builder to a helper per
 * band, from the deck tabs at the top down to the list. The helpers bind taps to the panel's own
 * methods and store widgets in arrays whose index carries meaning: a DungeonType for tabs, a
 * SortType for sort buttons, a slot number for the party. Most labels start blank and are written
 * by the refresh methods. InventoryInitialize has to run after Build, as it sizes and binds the
 * pooled rows made here.
 */
using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Equipment;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town.Inventory;

public sealed partial class InventoryPanel
{
    /// <summary>The panel's render queue: over the HUD (the default queue + 20), under the popups.</summary>
    public const int InventoryQueue = Panel.DefaultRenderQueue + 25;

    private const string LabelColor = "FFFFFF";
    private const string GoldColor = "FFD21D";
    private const string CashColor = "9EE7FF";

    /// <summary>The panel's size; it leaves the top bar, the floor strip under it and the main tabs uncovered.</summary>
    public const float InventoryWidth = 720;

    public const float InventoryHeight = 1044;

    public const float InventoryY = 0;

    /// <summary>The clip of the weapon list inside the panel.</summary>
    public const float InventoryListHeight = 506;

    /// <summary>
    /// The list's centre, measured from the page's centre. With a height of 506 the clip runs from
    /// 36 down to -470: just under the sort buttons, whose lower edge is at 48, and down to the top
    /// of the balance icons (-492 + 22). Change it together with the height.
    /// </summary>
    public const float InventoryListY = -217;

    /// <summary>Toggle group of the deck tabs.</summary>
    public const int InventoryDeckGroup = 4101;

    /// <summary>
    /// Caption keys in tab order, which is also the order of the handlers in BuildDeckTabs and of
    /// the DungeonType values that index the toggles.
    /// </summary>
    private static readonly string[] s_deckKeys =
        ["ItemDungeonTitleText", "ItemDungeonTitleText2", "ItemDungeonTitleText3", "RebirthDungeonTitleText", "MagicDungeonTitleText"];

    private static readonly string[] s_sortKeys =
        ["InventorySortLevelText", "InventorySortGradeText", "InventorySortReinforceText", "InventorySortAttributeText"];

    /// <summary>
    /// The inventory panel, closed: the dim layer behind it, then the page itself: the title and its
    /// close button, the five deck tabs, the party's five slots with their heroes, the party's level,
    /// experience and DPS, the sort buttons with the fill (a tap offers a row), the list of six
    /// pooled rows, and the balances.
    /// </summary>
    public static InventoryPanel Build(UiBuilder ui, float w, float h, ITutorialSteps? steps)
    {
        // Assigned inside the callback given to With, which has to have run by the time the panel
        // is returned.
        InventoryPanel panel = null!;
        ui.Panel("InventoryPanel").RenderQueue(InventoryQueue).Depth(20).With(p =>
        {
            panel = p.Parent.AddComponent<InventoryPanel>();
            panel.Steps = steps;
            // the dim layer over everything above the main tabs; it takes no touches
            const float tabs = 112;
            // Shortened by the tabs' 112 and raised by half of it, so the lower edge clears the
            // tabs. With h = 1280 the layer is 1168 high, centred at 56, and spans -528 to 640. It
            // starts hidden and clear; BackgroundActionStep switches it on and fades it.
            panel.InventoryBackground = p.Sprite("kit_dim", "InventoryBackground").Sliced().Size(w, h - tabs)
                .At(0, tabs / 2).Alpha(0).Depth(0).Object.Active(false);

            var page = p.Sprite("kit_popup_frame", "InventoryParent").Sliced().Size(InventoryWidth, InventoryHeight).At(0, InventoryY).Depth(1);
            page.Object.AddComponent<HitBox>();
            panel.InventoryParent = page;
            // From and To describe the opening; closing plays the same tweens in reverse. Keep the
            // two durations equal: PlayPanel sets the page aside when the alpha tween finishes,
            // without waiting for the scale.
            panel.mInventoryTS = Tween<TweenScale>(page.Object);
            panel.mInventoryTS.From = new Vector3(0.96f, 0.96f, 1);
            panel.mInventoryTS.To = Vector3.One;
            panel.mInventoryTS.Duration = 0.2f;
            panel.mInventoryTA = Tween<TweenAlpha>(page.Object);
            panel.mInventoryTA.From = 0;
            panel.mInventoryTA.To = 1;
            panel.mInventoryTA.Duration = 0.2f;
            var q = UiBuilder.Under(page.Object);
            // Collects what InventoryInitialize switches off and ClickInventoryTab switches on
            // again: the slots' parent and the scroll view.
            var active = new List<SceneObject>();

            q.Sprite("kit_title_ribbon", "TitleRibbon").Sliced().Size(420, 70).At(0, 495).Depth(2);
            Text(q, "TitleLabel", "MainTabInventoryText", 32, GoldColor, 360, 48, 3).At(0, 498);
            panel.InventoryCloseButton = LayoutKit.CloseMark(q, 318, 494, 4).Runs(panel.ClickInventoryClose);

            BuildDeckTabs(panel, q);
            BuildPartySlots(panel, q, active);
            BuildPartyBar(panel, q);
            BuildSortBar(panel, q);
            BuildInventoryList(panel, q, active);

            q.Sprite("ui_main_5", "GoldIcon").Size(44, 44).At(-300, -492).Depth(3);
            panel.InventoryGoldLabel = Text(q, "InventoryGoldLabel", "", 26, GoldColor, 230, 40, 3, TextAlignment.Left).At(-160, -492).OneLine();
            q.Sprite("ui_main_6", "CashIcon").Size(44, 44).At(60, -492).Depth(3);
            panel.InventoryMagicStoneLabel = Text(q, "InventoryMagicStoneLabel", "", 26, CashColor, 230, 40, 3, TextAlignment.Left).At(200, -492).OneLine();

            // Copied to the array once both helpers that add to the list have run; an object added
            // later would not be in it.
            panel.InventoryActiveObjects = [.. active];
            // Switched off last, with its children built; the first PlayPanel(true) switches it
            // on.
            page.Object.SetActive(false);
        });
        return panel;
    }

    private static QMLabel Text(UiBuilder ui, string name, string key, int size, string color, float width, float height, int depth,
        TextAlignment align = TextAlignment.Center) => LayoutKit.OutlinedText(ui, name, key, size, color, width, height, depth, align);

    private static T Tween<T>(SceneObject o) where T : Tweener, new() => LayoutKit.ScaledTween<T>(o);

    private static void BuildDeckTabs(InventoryPanel panel, UiBuilder q)
    {
        Action[] decks = [panel.ClickInventoryDeck1, panel.ClickInventoryDeck2, panel.ClickInventoryDeck3, panel.ClickInventoryDeck4, panel.ClickInventoryDeck5];
        for (var i = 0; i < decks.Length; i++)
        {
            // Five tabs of 128 on a pitch of 132 are centred on the page: x is -264, -132, 0, 132
            // and 264, with gaps of 4.
            var back = q.Toggle("kit_tab_off", "kit_tab_on", "DeckTab" + DecimalNames.Get(i + 1), InventoryDeckGroup).Sliced().Size(128, 56)
                .At(-264 + 132 * i, 436).Depth(3);
            var toggle = back.Object.GetComponent<Toggle>()!;
            if (toggle.Checkmark is Sprite check)
            {
                check.Type = SpriteType.Sliced;
                check.SetSize(128, 56);
            }
            // beside the lock's place at the right end; a long name shrinks rather than breaking inside a word
            var caption = LayoutKit.Text(UiBuilder.Under(back.Object), "Label", s_deckKeys[i], 20, LayoutKit.ButtonTextColor, 104, 48, 5).At(-8, 0);
            caption.GetUILabel().MaxLineCount = 2;
            caption.GetUILabel().KeepWordsWhole = true;
            // Taken out of the array here because the lambda would capture the loop variable
            // itself, which is 5 once the loop ends and past the array's end.
            var click = decks[i];
            toggle.OnChange.Add(t =>
            {
                // A tab being turned off changes no deck. The opening also turns a tab on from
                // code; DeckTab ignores that while _switchingDeck is set.
                if (t.Value)
                {
                    click();
                }
            });
            panel.InventoryDongeonToggles[i] = toggle;
            // The first tab has no lock, so lock i - 1 belongs to tab i. TabLocksSetting undoes
            // the shift: lock 2 follows DungeonType 3, the tab at i = 3.
            if (i >= 1)
            {
                // the lock covers its tab: a dungeon not open yet has no deck to show. Its picture
                // sits at the tab's right end, clear of the dungeon's name
                var cover = UiBuilder.Under(back.Object).Widget("Lock", 128, 56).Depth(6);
                cover.Object.AddComponent<HitBox>();
                UiBuilder.Under(cover.Object).Sprite("kit_lock", "LockSprite").Size(20, 24).At(53, 0).Depth(7);
                panel.InventoryLockObjects[i - 1] = cover.Object.Active(false);
            }
        }
    }

    private static void BuildPartySlots(InventoryPanel panel, UiBuilder q, List<SceneObject> active)
    {
        var slots = q.Object("UseInventObjects").At(0, 300);
        active.Add(slots);
        var s = UiBuilder.Under(slots);
        // Handlers for the select arrows, which equip the waiting weapon. They are separate from
        // the slot's own click below, which opens the weapon already there.
        Action[] select = [panel.ClickSelectUseInven1, panel.ClickSelectUseInven2, panel.ClickSelectUseInven3, panel.ClickSelectUseInven4, panel.ClickSelectUseInven5];
        for (var i = 0; i < 5; i++)
        {
            var x = -264 + 132 * i;
            // The lock label handed out here later receives the dungeon level that opens the slot,
            // from InventoryUseEquipRefresh.
            var slot = InventoryObject.Build(s, "UseInventObject" + DecimalNames.Get(i + 1), 112, 4,
                TileParts.Level | TileParts.Rune | TileParts.Slot | TileParts.Button, out var lockLabel);
            slot.Object.LocalPosition = new Vector3(x, 0, 0);
            Action open = i switch
            {
                0 => slot.ClickSelectUseInven1,
                1 => slot.ClickSelectUseInven2,
                2 => slot.ClickSelectUseInven3,
                3 => slot.ClickSelectUseInven4,
                _ => slot.ClickSelectUseInven5,
            };
            // A copy per pass for the lambda. With i itself every tap would pass 5, fail
            // TapPartySlot's range check and open the slot's weapon even while its arrow is
            // showing.
            var index = i;
            slot.mUBackgroundButton!.AddClick(() => panel.TapPartySlot(index, open));
            if (slot.SelectButtons[0]?.GetComponent<QMButton>() is { } arrow)
            {
                arrow.Runs(select[i]);
            }
            panel.UseInventObjects[i] = slot;
            panel.UseInventoryObjectLabels[i] = lockLabel;

            // the hero of the slot under it
            var hero = s.Object("Hero" + DecimalNames.Get(i + 1)).At(x, -95);
            var hb = UiBuilder.Under(hero);
            // The slot's number is a first picture; HeroPortraitSetting replaces it with the hero
            // of the deck in view. The star below keeps its name for as long as the party's run
            // gives none.
            panel.InventoryHeroSprites[i] = hb.Sprite(DecimalNames.Get(i + 1), "HeroSprite").Atlas("Hero").Size(56, 56).Depth(4);
            panel.InventoryHeroGradeSprites[i] = hb.Sprite("star1", "HeroGradeSprite").Sliced().Size(60, 60).Depth(5);
            panel.InventoryHeroLabels[i] = Text(hb, "HeroLabel", "", 18, LabelColor, 128, 26, 5).At(0, -42);
        }
    }

    private static void BuildPartyBar(InventoryPanel panel, UiBuilder q)
    {
        const float y = 132;
        q.Sprite("kit_panel_inner", "PartyBar").Sliced().Size(670, 48).At(0, y).Depth(2);
        Text(q, "PartyLevelTitle", "InventoryPartyLevelText", 20, GoldColor, 110, 32, 3, TextAlignment.Left).At(-260, y);
        panel.PartyLevelLabel = Text(q, "PartyLevelLabel", "", 22, LabelColor, 70, 32, 3, TextAlignment.Left).At(-175, y).OneLine();
        var gauge = q.ProgressBar("kit_bar_frame", "kit_bar_fill_blue", 240, 20, "PartyExpGauge").At(-10, y).Depth(3);
        panel.PartyExpGauge = gauge.Object.GetComponent<ProgressBar>();
        panel.PartyExpLabel = Text(UiBuilder.Under(gauge.Object), "PartyExpLabel", "", 14, LabelColor, 236, 20, 5);
        q.Sprite("ui_icon_dps", "DpsIcon").Size(30, 30).At(150, y).Depth(3);
        // Written by the subscription FollowPartyDps makes while the panel is out, not by the
        // refresh itself.
        panel.PartyDPSLabel = Text(q, "PartyDPSLabel", "", 22, GoldColor, 160, 32, 3, TextAlignment.Left).At(248, y).OneLine();
    }

    private static void BuildSortBar(InventoryPanel panel, UiBuilder q)
    {
        const float y = 72;
        // In SortType order: sortButtonChangeImage compares the button's index with the sort kind
        // cast to int, so reordering this array or the keys alone would mark or name the wrong
        // button.
        Action[] sorts = [panel.ClickLevelSort, panel.ClickGradeSort, panel.ClickReinforceSort, panel.ClickAttributeSort];
        for (var i = 0; i < sorts.Length; i++)
        {
            // The buttons sit at -284, -166, -48 and 70. The last ends at 126, which leaves 15
            // before the buy-row button's left edge at 141.
            var button = LayoutKit.Button(q, "ui_inven_5", "SortButton" + DecimalNames.Get(i + 1), s_sortKeys[i], 112, 48, 3, out var caption)
                .At(-284 + 118 * i, y).Runs(sorts[i]);
            // The button's normal picture and its sprite are kept in step, here and in
            // sortButtonChangeImage, which sets both when the mark moves.
            button.NormalSprite = "ui_inven_5";
            caption.GetUILabel().FontSize(20);
            panel.InventorySortButtons[i] = button;
            panel.InventorySortButtonsSprite[i] = button.Object.GetComponent<Sprite>();
        }
        var plus = LayoutKit.Button(q, "kit_panel_inner", "InventoryPlusButton", "", 190, 48, 3, out var fill).At(236, y).Runs(panel.PlusInventory);
        _ = plus;
        fill.GetUILabel().FontSize(22).Color(LabelColor);
        // The buy-row button's caption doubles as the fill: InventoryRefresh writes the weapons
        // held against sItemInventoryValue * 5 + 20, so a value of 2 gives a limit of 30.
        panel.InventoryUseLabel = fill;
    }

    private static void BuildInventoryList(InventoryPanel panel, UiBuilder q, List<SceneObject> active)
    {
        var view = q.ScrollView("InventoryScrollView", 680, InventoryListHeight).At(0, InventoryListY);
        // One queue and one depth above the page's own (20), so the list is ordered over the page
        // it lies on.
        view.Panel.RenderQueue = InventoryQueue + 1;
        view.Panel.Depth = 21;
        active.Add(view.Object);
        panel.InventoryScrollView = view;
        // The scroll view's own object is what moves: InventoryUpdate subtracts its starting y
        // from its current y to tell how far the list has scrolled.
        panel.InventoryTrans = view.Object;
        // the rows hang from the clip's top; a row's tiles pass drags on to the list
        var rows = UiBuilder.Under(UiBuilder.Under(view.Object).Object("InventoryRows").At(0, InventoryListHeight / 2));
        // InventoryInitialize binds the rows only if the array holds at least the pool's size. At
        // 165 a row the clip of 506 shows a little over three, so six leave spares to recycle
        // while scrolling.
        panel.vInventoryCell = new InventoryCell[InventoryPoolSize];
        for (var i = 0; i < InventoryPoolSize; i++)
        {
            // Rows are built at the design's size and in one place; InventoryInitialize scales
            // them to the page and RecycledRows lays them out.
            var cell = InventoryCell.Build<InventoryCell>(rows, "InventoryCell" + DecimalNames.Get(i), InventoryDesignRow.X, InventoryDesignRow.Y, 112, 4,
                TileParts.Row);
            // The row takes touches and drags itself, so that a drag begun between its tiles
            // scrolls the list too.
            cell.Object.AddComponent<HitBox>();
            cell.Object.AddComponent<ScrollDrag>();
            foreach (var tile in cell.EquipmentObjects)
            {
                tile?.Object.AddComponent<ScrollDrag>();
                // only the panel draws on its rows' tiles: a weapon unchanged since its last drawing is left as it stands
                tile?.SkipsUnchangedRedraw = true;
            }
            panel.vInventoryCell[i] = cell;
        }
    }
}
