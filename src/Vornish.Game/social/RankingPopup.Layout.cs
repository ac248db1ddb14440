/*
 * Builds the ranking popup's tabs, player line, two recycled lists and buttons, and stores them in
 * the fields the popup drives later. Build must finish before InitializePopup, which wraps the row
 * arrays for recycling and records where each list's content rests. Tabs are wired to the popup's
 * click methods by array position, so the key arrays, the action arrays and the toggle indexes
 * used when a list is redrawn have to stay in the same order.
 */
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMSocial;

public sealed partial class RankingPopup
{
    public const float FrameWidth = 700f;
    public const float FrameHeight = 1200f;
    public const float ListWidth = 560f;
    public const float ListHeight = 765f;
    /// <summary>
    /// With a height of 765 the list spans 285.5 down to -479.5, between the player's line, which
    /// ends at 293, and the buttons, which start at -509.
    /// </summary>
    public const float ListY = -97f;

    /// <summary>Toggle groups of the popup: the list groups, and the dungeon tabs.</summary>
    public const int ListGroup = 3301;
    public const int DungeonGroup = 3302;

    // the list groups in the order of the toggles: world, total, normal, weekly, gold, treasure
    private static readonly string[] GroupKeys =
    [
        "RankingPopup_WorldTab", "RankingPopup_TotalTab", "RankingPopup_NormalTab",
        "RankingPopup_WeeklyTab", "RankingPopup_GoldTab", "RankingPopup_TreasureTab",
    ];

    /// <summary>
    /// Key i names dungeon type i, 0 to 4, because these tabs are turned on by the type itself.
    /// </summary>
    private static readonly string[] NormalKeys =
        ["ItemDungeonTitleText", "ItemDungeonTitleText2", "ItemDungeonTitleText3", "RebirthDungeonTitleText", "MagicDungeonTitleText"];

    /// <summary>
    /// Starts at fire and follows the order of the weekly click methods; gold has a list group of
    /// its own and so no key here.
    /// </summary>
    private static readonly string[] WeeklyKeys =
    [
        "FireDungeonTitleText", "WaterDungeonTitleText", "ThunderDungeonTitleText", "EarthDungeonTitleText",
        "DarkDungeonTitleText", "LightDungeonTitleText", "NoneDungeonTitleText",
    ];

    /// <summary>The scene popup: the list groups, the dungeon tabs, the player's line, two list views and the buttons.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<RankingPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "RankingPopup_TitleText", popup.DeleteMethod, out popup.CloseButton);

        // Same order as GroupKeys; RefreshCellSetting turns these toggles on by fixed index, such
        // as 2 for normal and 3 for weekly.
        Action[] groups = [popup.ClickWorldMapRanking, popup.ClickTotalMenu, popup.ClickNormalRanking, popup.ClickSpecialRanking, popup.ClickGoldRanking, popup.ClickTreasureRanking];
        popup.RightMenuToggles = new Toggle[groups.Length];
        for (var i = 0; i < groups.Length; i++)
        {
            popup.RightMenuToggles[i] = LayoutKit.Tab(f, "ListTab" + i, GroupKeys[i], 106, 62, ListGroup, 3, groups[i], lines: 1);
            // Tabs 106 wide stand 110 apart, centres -275 to 275, so the six span -328 to 328
            // inside the 700 frame.
            popup.RightMenuToggles[i].Object.At(-275 + i * 110, 485);
        }

        // One array for both menus: normal tabs fill 0 to 4, weekly tabs 5 to 11. Fire, the first
        // weekly tab, is therefore index 5, its type less one.
        popup.DungeonToggles = new Toggle[NormalKeys.Length + WeeklyKeys.Length];
        popup.NormalMenuParent = f.Object("NormalMenuParent").At(0, 405);
        Action[] normal = [popup.ClickNormalDungeon1, popup.ClickNormalDungeon2, popup.ClickNormalDungeon3, popup.ClickNormalDungeon4, popup.ClickNormalDungeon5];
        var n = UiBuilder.Under(popup.NormalMenuParent);
        for (var i = 0; i < normal.Length; i++)
        {
            popup.DungeonToggles[i] = LayoutKit.Tab(n, "DungeonTab" + i, NormalKeys[i], 128, 56, DungeonGroup, 3, normal[i]);
            popup.DungeonToggles[i].Object.At(-264 + i * 132, 0);
        }

        popup.SpecialMenuParent = f.Object("SpecialMenuParent").At(0, 405);
        var s = UiBuilder.Under(popup.SpecialMenuParent);
        // Never shown: ClickSpecialRanking reads its size to lay the weekly tabs out again, with
        // cells 128 + 3 = 131 wide as set below.
        popup.NormalBasicWidget = s.Widget("NormalBasicWidget", 128, 56).Active(false);
        popup.SpecialMenuScrollView = s.ScrollView("SpecialMenuPanel", 660, 60, ScrollMovement.Horizontal);
        popup.SpecialMenuPanel = popup.SpecialMenuScrollView.Panel;
        // The clip is 660 wide, so its left edge is -330; adding half a tab, 64, puts the first
        // tab flush with that edge.
        popup.SpecialMenuGrid = UiBuilder.Under(popup.SpecialMenuPanel.Object).Grid("SpecialMenuGrid").At(-330 + 64, 0);
        popup.SpecialMenuGrid.Pivot = Pivot.Left;
        popup.SpecialMenuGrid.CellWidth = 131;
        popup.SpecialMenuGrid.CellHeight = 56;
        // Begins at ClickSpecialDungeon2, since ClickSpecialDungeon1 opens the gold list, which
        // has no tab in this row.
        Action[] weekly =
        [
            popup.ClickSpecialDungeon2, popup.ClickSpecialDungeon3, popup.ClickSpecialDungeon4, popup.ClickSpecialDungeon5,
            popup.ClickSpecialDungeon6, popup.ClickSpecialDungeon7, popup.ClickSpecialDungeon8,
        ];
        var g = UiBuilder.Under(popup.SpecialMenuGrid.Object);
        popup.SpecialMenuButtons = new Widget[weekly.Length];
        for (var i = 0; i < weekly.Length; i++)
        {
            var tab = LayoutKit.Tab(g, "WeeklyTab" + i, WeeklyKeys[i], 128, 56, DungeonGroup, 3, weekly[i]);
            tab.Object.AddComponent<ScrollDrag>();
            popup.DungeonToggles[NormalKeys.Length + i] = tab;
            // The same tab is kept twice: as a toggle to turn on, and as a widget whose width
            // ClickSpecialRanking sets.
            popup.SpecialMenuButtons[i] = tab.Object.GetComponent<Widget>()!;
        }
        popup.SpecialMenuFirstToggle = popup.DungeonToggles[NormalKeys.Length];
        // Both menus share one place at y 405, so they start hidden and ShowMenus activates at
        // most one.
        popup.NormalMenuParent.SetActive(false);
        popup.SpecialMenuParent.SetActive(false);

        // The title holds the player's nickname, so markup is off for that label and only there.
        f.Sprite("kit_panel_inner", "MyLine").Sliced().Size(600, 64).At(0, 325).Depth(2);
        // the place and the name grow: one line, shrinking, in every language
        popup.mMyTitleLabel = LayoutKit.Label(f, "MyTitleLabel", "", 26, LayoutKit.TitleColor, 380, 48, 3, -285, 325, Pivot.Left, markup: false).OneLine();
        popup.mMyScoreLabel = LayoutKit.Label(f, "MyScoreLabel", "", 24, LayoutKit.TextColor, 190, 48, 3, 285, 325, Pivot.Right).OneLine();

        popup.SingleScrollViewObject = f.Object("SingleScrollViewObject");
        popup.NormalScrollView = BuildList(popup, UiBuilder.Under(popup.SingleScrollViewObject), "NormalScrollView", out popup.NormalScrollGrid, out popup.vNormalRankingCell);
        popup.NormalScrollPanel = popup.NormalScrollView.Panel;
        // The view's own object is what scrolls; UpdatePopup measures the distance from its
        // starting y to choose the rows to refill.
        popup.NormalScrollTrans = popup.NormalScrollView.Object;
        popup.MultiScrollViewObject = f.Object("MultiScrollViewObject");
        popup.SpecialScrollView = BuildList(popup, UiBuilder.Under(popup.MultiScrollViewObject), "SpecialScrollView", out popup.SpecialScrollGrid, out popup.vSpecialRankingCell);
        popup.SpecialScrollPanel = popup.SpecialScrollView.Panel;
        popup.SpecialScrollTrans = popup.SpecialScrollView.Object;
        // Only one list view is active at a time; the single one is first, matching the scroll
        // mode Setting chooses.
        popup.MultiScrollViewObject.SetActive(false);

        LayoutKit.Button(f, "kit_button_yellow", "NickNameButton", "RankingPopup_NickNameText", 230, 72, 3, -170, -545, popup.ClickNameChange);
        LayoutKit.Button(f, "kit_button_yellow", "RefreshButton", "RankingPopup_RefreshText", 230, 72, 3, 170, -545, popup.ClickRefreshRanking);
    }

    /// <summary>
    /// Makes one list view with its fixed set of rows; a longer list reuses these rows instead of
    /// adding more.
    /// </summary>
    private static ScrollView BuildList(RankingPopup popup, UiBuilder ui, string name, out Grid grid, out RankingCell[] cells)
    {
        // Row sizes are given for a width of 720 and scaled to the frame: 700 / 720 * 105 is about
        // 102 high, and 570 becomes about 554, inside the list's 560. RefreshCellSetting sizes
        // them again from the background's width.
        var h = FrameWidth / 720f * RowHeight;
        var view = LayoutKit.List(ui, name, ListWidth, ListHeight, 0, ListY, h, out grid);
        grid.CellWidth = FrameWidth / 720f * RowWidth;
        grid.CellHeight = h;
        var rows = UiBuilder.Under(grid.Object);
        cells = new RankingCell[CellCount];
        for (var j = 0; j < CellCount; j++)
        {
            // The array index is the row's slot, which the recycler passes back to FillRow, so
            // creation order must match array order.
            cells[j] = RankingCell.Build(rows, "Cell" + j, grid.CellWidth, h);
        }
        return view;
    }
}
