/*
 * Builds the dungeon popup's scene objects in code and stores them in the popup's fields, which
 * the rest of the class then shows, hides and fills. Build lays out the shared header first, then
 * five content parents, one per tab, and leaves just the normal one active. No stage data is read
 * here: the recycled stage rows stay unbound until StageList.Fill, and the weekly rows get their
 * open or closed look from ShowWeeklySchedule. The list cell sizes are provisional too, since
 * Setting computes them again from the screen and background width.
 */
using QMDefine;
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Dungeon;

public sealed partial class DungeonPopup
{
    public const float FrameWidth = 700f;
    public const float FrameHeight = 1160f;
    public const float ListWidth = 680f;
    public const float ListHeight = 820f;
    /// <summary>
    /// Centre of the list area. With a height of 820 it spans from 260 down to -560, 20 above the
    /// frame's lower edge at -580.
    /// </summary>
    public const float ListY = -150f;

    /// <summary>The toggle group of the five tabs.</summary>
    public const int TabGroup = 1301;

    /// <summary>
    /// The scene popup: the title, the five tabs, the tab's comment and tickets, and under them the
    /// five contents (the normal cards, the weekly dungeons and a weekly dungeon's stages, the gold
    /// entry, the treasure floors, the world-map entry).
    /// </summary>
    public static void Build(SceneObject root)
    {
        // The component has to exist before any control, because the click handlers below are
        // bound to this instance.
        var popup = root.AddComponent<DungeonPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "DungeonPopupTitleText", popup.DeleteMethod, out popup.CloseButton);

        Toggle Tab(int i, string key, Action click)
        {
            var t = LayoutKit.Tab(f, "Tab" + DecimalNames.Get(i), key, 128, 62, TabGroup, 3, click, lines: 1);
            // Tab centres run -264, -132, 0, 132, 264, so tabs 128 wide sit 4 apart and the row is
            // centred on the frame.
            t.Object.At(-264 + i * 132, FrameHeight / 2 - 110);
            return t;
        }
        popup.NormalToggleButton = Tab(0, "DP_NormalTabText", popup.ClickNoramlDungeonTabButton);
        popup.SpecialToggleButton = Tab(1, "DP_WeekTabText", popup.ClickSpecialDungeonTabButton);
        popup.GoldToggleButton = Tab(2, "DP_GoldTabText", popup.ClickGoldDungeonTabButton);
        popup.TreasureToggleButton = Tab(3, "DP_TreasureTabText", popup.ClickTreasureDungeonTabButton);
        popup.WorldToggleButton = Tab(4, "DP_WorldTabText", popup.ClickWorldDungeonTabButton);

        popup.DungeonCommentLabel = LayoutKit.Label(f, "DungeonCommentLabel", "", 22, LayoutKit.TextColor, 640, 60, 3, 0, FrameHeight / 2 - 170);
        popup.TicketParent = f.Object("TicketParent").At(-150, FrameHeight / 2 - 220).With(t =>
        {
            // The four ticket icons share one position; Tab activates the one that belongs to the
            // chosen kind, so two active at once would overlap.
            popup.WeeklyTicketObject = t.Sprite("ui_icon_ticket_special", "WeeklyTicketObject").Size(44, 44).At(-70, 0).Depth(3).Object;
            popup.GoldTicketObject = t.Sprite("ui_icon_ticket_gold", "GoldTicketObject").Size(44, 44).At(-70, 0).Depth(3).Object;
            popup.TreasureTicketObject = t.Sprite("ui_icon_ticket_treasure", "TreasureTicketObject").Size(44, 44).At(-70, 0).Depth(3).Object;
            popup.WorldTicketObject = t.Sprite("ui_icon_ticket_world", "WorldTicketObject").Size(44, 44).At(-70, 0).Depth(3).Object;
            popup.TicketLabel = LayoutKit.Label(t, "TicketLabel", "", 28, LayoutKit.TitleColor, 160, 40, 3, -40, 0, Pivot.Left);
        });
        popup.TicketTimeParent = f.Object("TicketTimeParent").At(170, FrameHeight / 2 - 220).With(t =>
        {
            t.Sprite("ui_icon_timer", "TimeIcon").Size(40, 40).At(-70, 0).Depth(3);
            popup.TicketTimeLabel = LayoutKit.Label(t, "TicketTimeLabel", "", 28, LayoutKit.TextColor, 140, 40, 3, -40, 0, Pivot.Left);
        });

        // Card and row sizes are designed for a width of 720. At 700 the scale is about 0.972,
        // which makes a card about 287 high and a row about 150.
        var scale = FrameWidth / 720f;
        var cardHeight = NormalCardHeight * scale;
        var rowHeight = RowHeight * scale;

        popup.NormalParent = f.Object("NormalParent").With(n =>
        {
            var view = LayoutKit.List(n, "NormalScrollView", ListWidth, ListHeight, 0, ListY, cardHeight, out var grid);
            popup.mNormalDungeonScrollview = view;
            popup.mNormalDungeonPanel = view.Panel;
            popup.mNormalDungeonGrid = grid;
            grid.CellWidth = NormalCardWidth * scale;
            grid.CellHeight = cardHeight;
            // Order matters: entry i becomes the button of card i, and ShowLocks later calls
            // Setting(i) on that same card.
            Action[] go = [popup.ClickNormalDungeon1, popup.ClickNormalDungeon2, popup.ClickNormalDungeon3, popup.ClickRebirthDungeon, popup.ClickMagicDungeon];
            var cards = UiBuilder.Under(grid.Object);
            for (var i = 0; i < 5; i++)
            {
                // The card is 8 smaller than its grid cell both ways, which leaves the gap between
                // neighbouring cards.
                popup.vNormalCellList[i] = NormalDungeonCell.Build(cards, i, grid.CellWidth - 8, cardHeight - 8, go[i]);
            }
        });

        popup.SpecialParent = f.Object("SpecialParent").With(s =>
        {
            // The weekly dungeons and their stage list are siblings under one tab; UpdatePopup
            // swaps them when a pending flag has waited its two frames.
            popup.SDParentScrollObject = s.Object("SDParentScrollObject").With(p =>
            {
                var view = LayoutKit.List(p, "SpecialScrollView", ListWidth, ListHeight, 0, ListY, rowHeight, out var grid);
                popup.mSpecialDungeonScrollview = view;
                popup.mmSpecialDungeonPanel = view.Panel;
                popup.mSpecialDungeonGrid = grid;
                grid.CellWidth = RowWidth * scale;
                grid.CellHeight = rowHeight;
                // Same order as the weekly index, 0 Fire to 6 Neutral, which also picks the row's
                // title, comment and opening days. A handler out of place would open another
                // dungeon's stages.
                Action[] open =
                [
                    popup.ClickSpecialDungeon1, popup.ClickSpecialDungeon2, popup.ClickSpecialDungeon3, popup.ClickSpecialDungeon4,
                    popup.ClickSpecialDungeon5, popup.ClickSpecialDungeon6, popup.ClickSpecialDungeon7,
                ];
                var rows = UiBuilder.Under(grid.Object);
                for (var i = 0; i < 7; i++)
                {
                    WeeklyRow(popup, rows, i, grid.CellWidth - 6, rowHeight - 6, open[i]);
                }
            });
            popup.SDChildScrollObject = s.Object("SDChildScrollObject").With(c =>
            {
                LayoutKit.Button(c, "kit_button_grey", "PrevButton", "DP_PrevText", 160, 56, 3, -250, ListY + ListHeight / 2 - 30, popup.ClickPrevDungeon);
                // Shorter by 80 and centred 40 lower, the list keeps its bottom at -560 while its
                // top drops to 180, clear of the back button centred at 230.
                popup.WeeklyStages = StageListOf(c, "SDChildScrollView", rowHeight, ListHeight - 80, ListY - 40);
            });
            popup.SDChildScrollObject.SetActive(false);
        });

        popup.GoldDungeonParent = f.Object("GoldDungeonParent").With(g =>
            EntryCard(g, "ui_icon_ticket_gold", "DP_GoldEntryText", popup.ClickGoldDungeon, out _));

        popup.CommonDungeonParent = f.Object("CommonDungeonParent").With(c =>
        {
            // UpdatePopup recycles the treasure rows only while this object is active in the
            // hierarchy, so hiding the common parent above it also stops that work.
            popup.TreasureDungeonParent = c.Object("TreasureDungeonParent");
            popup.TreasureStages = StageListOf(UiBuilder.Under(popup.TreasureDungeonParent), "TreasureScrollView", rowHeight, ListHeight, ListY);
        });

        popup.WorldDungeonParent = f.Object("WorldDungeonParent").With(w =>
        {
            EntryCard(w, "ui_icon_worldmap", "DP_WorldEntryText", popup.ClickJoinWorldMap, out var card);
            // Drawn over the card's picture by its higher depth; ShowLocks switches it off once
            // the first dungeon's best level reaches the required floor.
            popup.WorldLockObject = UiBuilder.Under(card).Sprite("kit_lock", "WorldLockObject").Size(70, 80).At(0, 60).Depth(8).Object;
        });

        // Matches the normal tab on which Setting opens the popup; ShowContent later keeps one of
        // the five parents active.
        foreach (var o in new[] { popup.SpecialParent, popup.GoldDungeonParent, popup.CommonDungeonParent, popup.WorldDungeonParent })
        {
            o.SetActive(false);
        }
    }

    private static void WeeklyRow(DungeonPopup popup, UiBuilder ui, int i, float width, float height, Action open)
    {
        var back = ui.Sprite("ui_daily_4", "WeeklyRow" + DecimalNames.Get(i)).Sliced().Size(width, height).Depth(2);
        // the whole row takes the finger, so the list is dragged from anywhere on it
        back.Object.AddComponent<HitBox>();
        back.Object.AddComponent<ScrollDrag>();
        // One sprite goes into two arrays: LayOut resizes the row through this one, and
        // ShowWeeklySchedule swaps its picture through the other.
        popup.vSpecialDungeonList[i] = back;
        popup.SpecialBackSprites[i] = back;
        var r = UiBuilder.Under(back.Object);
        popup.SpecialBack2Sprites[i] = r.Sprite("kit_white", "Back2").Sliced().Size(width - 24, height - 24).Depth(3).Alpha(0.6f);
        // The title key comes from adding i to FireDungeon, so the seven weekly kinds must stay
        // consecutive in the enum and in the order of the click handlers.
        popup.SpecialTitleLabels[i] = LayoutKit.Label(r, "TitleLabel", DungeonObject.SpecialTitleKey(DungeonType.FireDungeon + i), 30, LayoutKit.TitleColor, 360, 44, 4, -width / 2 + 30, 22, Pivot.Left);
        popup.SpecialCommentLabels[i] = LayoutKit.Label(r, "CommentLabel", "WeeklyDungeonDayText" + DecimalNames.Get(i), 20, LayoutKit.TextColor, 420, 30, 4,
            -width / 2 + 30, -24, Pivot.Left);
        // The button's centre lies 85 inside the right edge, so at 130 wide it leaves a margin of
        // 20. Its object is kept because ShowWeeklySchedule hides it on closed days.
        popup.SpecialButtons[i] = LayoutKit.Button(r, "kit_button_yellow", "EnterButton", "DungeonCellGoText", 130, 64, 4, width / 2 - 85, 0, open, drag: true).Object;
    }

    private static StageList StageListOf(UiBuilder ui, string name, float rowHeight, float height, float y)
    {
        var list = new StageList();
        var view = ui.ScrollView(name, ListWidth, height).At(0, y);
        list.View = view;
        // the rows hang from the clip's top; the recycling places them
        var rows = UiBuilder.Under(UiBuilder.Under(view.Object).Object("Rows").At(0, height / 2));
        // Every slot of the pool must be filled, as Fill uses the cells without a null check.
        // Longer lists reuse these eight rows instead of adding more.
        for (var k = 0; k < CellPoolSize; k++)
        {
            list.Cells[k] = CommonDungeonCell.Build(rows, "CommonDungeonCell" + DecimalNames.Get(k), RowWidth * (FrameWidth / 720f) - 6, rowHeight - 6);
        }
        return list;
    }

    /// <summary>The card of a kind entered by one button: a picture, a comment and the button.</summary>
    private static void EntryCard(UiBuilder ui, string picture, string commentKey, Action enter, out SceneObject card)
    {
        var back = ui.Sprite("kit_panel_parchment", "EntryCard").Sliced().Size(600, 520).At(0, ListY + 100).Depth(2);
        // Handed back so a caller can add to the card, as the world tab does with its lock; the
        // gold tab discards it.
        card = back.Object;
        var c = UiBuilder.Under(back.Object);
        c.Sprite(picture, "Picture").Size(200, 200).At(0, 100).Depth(3);
        LayoutKit.Label(c, "CommentLabel", commentKey, 24, LayoutKit.TextColor, 540, 120, 3, 0, -60);
        LayoutKit.Button(c, "kit_button_yellow", "EnterButton", "DungeonCellGoText", 220, 80, 3, 0, -190, enter);
    }
}
