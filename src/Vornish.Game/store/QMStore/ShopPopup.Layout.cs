/*
 * Builds the shop's widget tree in code and stores the parts that the popup's other methods use in
 * its fields. Build lays out the wallet, the tabs and one scroll list per tab, then hands the
 * gamble tab to BuildGambleRows, whose rows come from small helpers for backgrounds, price
 * buttons, free buttons, ticket buttons and badges. Texts that depend on the player are left blank
 * or as templates here, to be written by Setting and the counter methods. The tree must be
 * finished before InitializePopup runs, since that reads the close button, the cell pools and the
 * resting position of the lists.
 */
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace QMStore;

public sealed partial class ShopPopup
{
    /// <summary>
    /// Coordinates run from the frame's centre, so its edges lie at 360 and -360 across, 620 and
    /// -620 up and down. A list 940 high centred on -100 spans 370 to -570, just under the tabs,
    /// whose lower edge is 430 - 32 = 398.
    /// </summary>
    public const float FrameWidth = 720f;
    public const float FrameHeight = 1240f;
    public const float ListWidth = 680f;
    public const float ListHeight = 940f;
    public const float ListY = -100f;

    /// <summary>The toggle group of the shop's tabs.</summary>
    public const int TabGroup = 2501;

    /// <summary>
    /// Indexed together with the handlers and names arrays in Build, so the three must keep the
    /// same order and length.
    /// </summary>
    private static readonly string[] TabKeys =
        ["ShopPopup_MagicStoneTab", "ShopPopup_GambleTab", "ShopPopup_ItemTab", "ShopPopup_TicketTab", "ShopPopup_PackageTab"];

    /// <summary>
    /// The shop's tree: the wallet, the five tabs, and one list per tab (the gamble rows, the eight
    /// item and eight ticket cells, the empty lists of the packs and packages).
    /// </summary>
    public static void Build(SceneObject root)
    {
        // The component comes first because the buttons below bind their clicks to this instance.
        var popup = root.AddComponent<ShopPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "MainTabShopText");
        popup.CloseButton = LayoutKit.CloseMark(f, FrameWidth / 2 - 40, FrameHeight / 2 - 35, 6).Runs(popup.ClickClosePopup);

        f.Sprite("ui_main_5", "GoldIcon").Size(44, 44).At(-300, 505).Depth(3);
        // Both wallet labels start empty; WriteWallet fills them when the shop opens, and ShowGold
        // and ShowCash rewrite them when a balance changes.
        popup.GoldLabel = LayoutKit.Label(f, "GoldLabel", "", 28, LayoutKit.TextColor, 240, 44, 3, -270, 505, Pivot.Left).OneLine();
        f.Sprite("ui_main_6", "CashIcon").Size(44, 44).At(40, 505).Depth(3);
        popup.CashLabel = LayoutKit.Label(f, "CashLabel", "", 28, LayoutKit.TextColor, 240, 44, 3, 70, 505, Pivot.Left).OneLine();

        Action[] handlers = [popup.ClickMagicStone, popup.ClickGamble, popup.ClickItem, popup.ClickTicket, popup.ClickPackage];
        var tabs = new Toggle[handlers.Length];
        string[] names = ["MagicStoneTab", "GambleTab", "ItemTab", "TicketTab", "PackageTab"];
        for (var i = 0; i < tabs.Length; i++)
        {
            // A fresh local per turn, so that the lambda below keeps its own tab's handler.
            // Capturing i instead would leave the tabs sharing one variable, which is 5 after the
            // loop and past the end of handlers.
            var handler = handlers[i];
            // The tap action is empty because the work hangs on the toggle's change, added below.
            var tab = LayoutKit.Tab(f, names[i], TabKeys[i], 132, 64, TabGroup, 3, static () => { }, lines: 1);
            // Five tabs 132 wide in steps of 136 stand at -272, -136, 0, 136 and 272, which leaves
            // 4 between neighbours.
            tab.Object.At(-272 + i * 136, 430);
            // TabChanged acts on both changes: a tab going off hides its panel, and a tab going on
            // shows its panel and then runs the handler.
            tab.OnChange.Add(t => popup.TabChanged(t, handler));
            tabs[i] = tab;
        }
        // The ticket tab, tabs[3], is left out, so the package tab has index 3 here and not 4.
        // UpdatePopup, TabPanel and the Set...Page methods rely on these positions, and AllTabs
        // adds the ticket toggle by itself.
        popup.ShopToggles = [tabs[0], tabs[1], tabs[2], tabs[4]];
        popup.Grade1ToggleObject = tabs[0];
        popup.TicketToggleObject = tabs[3];
        popup.PackageTogleObject = tabs[4];
        // Placed near the tab's upper right corner and left switched on; Setting and
        // GambleTabRefresh decide from the tickets held whether it shows.
        popup.GambleNotiSprite = UiBuilder.Under(tabs[1].Object).Sprite("kit_badge_red", "GambleNotiSprite").At(56, 22).Depth(6).Object;

        popup.MagicStoneScrollView = LayoutKit.List(f, "MagicStoneScrollView", ListWidth, ListHeight, 0, ListY, MagicStoneCellBase.Y, out popup.MagicStoneGrid);
        popup.MagicStonePanel = popup.MagicStoneScrollView.Panel;
        // An inactive holder outside the grid: MagicStoneInitialize moves an event offer bought
        // today here, so the grid lays out the remaining packs without a gap.
        popup.BackupMagicStoneCellParent = f.Object("BackupMagicStoneCellParent").Active(false);
        // the cells are named in list order: an event offer back from waiting outside takes its place again
        popup.MagicStoneGrid.SortByName = true;
        popup.vMagicStoneCell = StoreCells(popup.MagicStoneGrid, "MagicStoneCell", MagicStoneCellCount, MagicStoneCellBase, ShopCells.MagicStone);

        popup.GambleScrollView = LayoutKit.List(f, "GambleScrollView", ListWidth, ListHeight, 0, ListY, GambleCell.Y, out popup.GambleGrid);
        popup.GamblePanel = popup.GambleScrollView.Panel;
        // The rows must exist before Reposition below can place them. GambleInitialize later
        // changes the cell size to the screen's scale but does not reposition; ClickGamble does
        // that.
        BuildGambleRows(popup, UiBuilder.Under(popup.GambleGrid.Object));
        popup.GambleGrid.CellWidth = GambleCell.X;
        popup.GambleGrid.CellHeight = GambleCell.Y;
        popup.GambleGrid.Reposition();

        popup.ItemScrollView = CellList(f, "ItemScrollView", ItemCellBase, out popup.ItemGrid, out popup.vItemCell, ItemCellCount);
        popup.ItemPanel = popup.ItemScrollView.Panel;
        // The scroll view's own object is what moves: InitializePopup notes its Y as the start,
        // and UpdatePopup measures the scroll as the distance from there.
        popup.ItemTrans = popup.ItemScrollView.Object;
        popup.TicketScrollView = CellList(f, "TicketScrollView", TicketCellBase, out popup.TicketGrid, out popup.vTicketCell, TicketCellCount);
        popup.TicketPanel = popup.TicketScrollView.Panel;
        popup.TicketTrans = popup.TicketScrollView.Object;

        popup.PackageScrollView = LayoutKit.List(f, "PackageScrollView", ListWidth, ListHeight, 0, ListY, PackageCellBase.Y, out popup.PackageGrid);
        popup.PackagePanel = popup.PackageScrollView.Panel;
        popup.PackageTrans = popup.PackageScrollView.Object;
        // The cells get a function and not the dictionary itself, because InitializePopup replaces
        // vPackageDataList with a new one after this tree is built; a reference taken now would go
        // stale.
        popup.vPackageCell = StoreCells(popup.PackageGrid, "PackageCell", PackageCellCount, PackageCellBase,
            (list, name, w, h) => ShopCells.Package(list, name, w, h, () => popup.vPackageDataList));
        // Starts hidden; PackageInitialize shows it when the package tab is open with nothing left
        // to sell.
        popup.NextDayLabelObject = LayoutKit.Label(f, "NextDayLabel", "ShopPopup_NextDayText", 30, LayoutKit.TextColor, 600, 120, 3, 0, 0)
            .Object.Active(false);
    }

    /// <summary>A tab's list of recycled cells, named after their kind ("ItemCell0" ...).</summary>
    private static ScrollView CellList<T>(UiBuilder f, string name, System.Numerics.Vector2 cell, out Grid grid, out T[] cells, int count)
        where T : ShopProductCell, new()
    {
        var view = LayoutKit.List(f, name, ListWidth, ListHeight, 0, ListY, cell.Y, out grid);
        var rows = UiBuilder.Under(grid.Object);
        cells = new T[count];
        for (var i = 0; i < count; i++)
        {
            // The cell is 10 lower than the grid's step, so rows 185 apart are 175 high with a gap
            // of 10. The name knows two kinds only: a T other than ItemCell is named as a ticket
            // cell.
            cells[i] = ShopProductCell.Build<T>(rows, typeof(T) == typeof(ItemCell) ? "ItemCell" + i : "TicketCell" + i, cell.X, cell.Y - 10, "ui_store_19");
        }
        return view;
    }

    /// <summary>The pool of a tab whose cells are the store's (or their plain form), named in list order.</summary>
    private static ShopCell[] StoreCells(Grid grid, string name, int count, System.Numerics.Vector2 cell, Func<UiBuilder, string, float, float, ShopCell> build)
    {
        var rows = UiBuilder.Under(grid.Object);
        var cells = new ShopCell[count];
        for (var i = 0; i < count; i++)
        {
            // The builder receives the full cell height, without the 10 that CellList takes off.
            // The number is not padded, so in a plain text sort a cell 10 would come before cell
            // 2; the magic-stone grid sorts by name and its seven cells, 0 to 6, stay in order.
            cells[i] = build(rows, name + i, cell.X, cell.Y);
        }
        return cells;
    }

    // ---- the gamble rows ------------------------------------------------------------------------

    private static void BuildGambleRows(ShopPopup popup, UiBuilder g)
    {
        // Row adds each background here in display order; the list ends up in vGambleCell, whose
        // widths GambleInitialize sets to the screen's scale.
        var rows = new List<Widget>();
        // Index i is the gamble that GambleProcess(i) runs, and InitializePopup writes
        // Common.GambleCost[i] into label i. The array must exist before the rows, which fill its
        // elements through out parameters.
        popup.GambleItemLabels = new QMLabel[4];

        // the normal and the best gamble: a price, or the free gamble while their tickets are held
        var r = Row(g, rows, "NormalGamble", "ui_store_5", "GambleTitle_0", "GambleComment_0");
        popup.NormalGambleBuyButton = PriceButton(r, "BuyButton", "ui_main_6", out popup.GambleItemLabels[0], popup.ClickGamble1);
        // Shares the buy button's place at (225, 0); ShowFree switches exactly one of the two on,
        // the free one when the ticket count is above 0.
        popup.NormalGambleFreeButton = FreeButton(r, out popup.NormalGambleFreeCountLabel, popup.ClickNormalGambleFree);
        popup.Probability1 = OddsButton(r, popup);

        r = Row(g, rows, "BestGamble", "ui_store_6", "GambleTitle_1", "GambleComment_1");
        popup.BestGambleBuyButton = PriceButton(r, "BuyButton", "ui_main_6", out popup.GambleItemLabels[1], popup.ClickGamble2);
        popup.BestGambleFreeButton = FreeButton(r, out popup.BestGambleFreeCountLabel, popup.ClickBestGambleFree);
        popup.Probability2 = OddsButton(r, popup);
        popup.GamblePercentButtons = [popup.Probability1, popup.Probability2];

        r = Row(g, rows, "BestGamble10", "ui_store_7", "GambleTitle_2", "GambleComment_2");
        // The button is not kept because this gamble has no free counterpart to swap with; its
        // price label is enough.
        PriceButton(r, "BuyButton", "ui_main_6", out popup.GambleItemLabels[2], popup.ClickGamble3);

        r = Row(g, rows, "PowderGamble", "ui_store_27", "GambleTitle_3", "GambleComment_3");
        PriceButton(r, "BuyButton", "kit_magic_powder", out popup.GambleItemLabels[3], popup.ClickGamble4);
        popup.mKeepCountLabel = LayoutKit.Label(r, "KeepCountLabel", "ShopPopup_KeepPowderText", 22, LayoutKit.TitleColor, 300, 34, 4, -150, -62, Pivot.Left).OneLine();
        // Sits under the buy button: that one reaches down to -42, and this one spans -44 to -88.
        LayoutKit.Button(r, "kit_button_green", "AdViewButton", "WatchAdText", 150, 44, 5, 225, -66, popup.clickAdView, drag: true).Paying();

        // the define tickets: one button per grade, always shown
        r = Row(g, rows, "DefineGamble", null, "ShopPopup_DefineTitleText", null);
        Action[] defines = [popup.ClickDefineGamble1, popup.ClickDefineGamble2, popup.ClickDefineGamble3, popup.ClickDefineGamble4, popup.ClickDefineGamble5, popup.ClickDefineGamble6];
        popup.DefineGambleFreeButton = new SceneObject[6];
        popup.DefineGambleStarLabel = new QMLabel[6];
        popup.DefineGambleFreeCountLabel = new QMLabel[6];
        popup.FreeGambleDefineNotiSprites = new SceneObject[6];
        for (var i = 0; i < 6; i++)
        {
            // Six buttons 96 wide in steps of 104 run from -260 to 260 with 8 between them. Button
            // i calls DefineGamble(i), which returns at once when no such ticket is held, so the
            // button can stay visible at a count of 0.
            var b = TicketButton(r, "Define" + (i + 1), "ui_icon_gamble", -260 + i * 104, 96, defines[i], out var t);
            popup.DefineGambleFreeButton[i] = b;
            // A template: ShowGambleCounters puts i + 1 into it as the star count, and the tickets
            // held into the label below.
            popup.DefineGambleStarLabel[i] = LayoutKit.Label(t, "StarLabel", "ShopPopup_StarText", 22, LayoutKit.TitleColor, 90, 30, 7, 0, 36);
            popup.DefineGambleFreeCountLabel[i] = LayoutKit.Label(t, "CountLabel", "ShopPopup_TicketCountText", 22, LayoutKit.TextColor, 90, 30, 7, 0, -38);
            popup.FreeGambleDefineNotiSprites[i] = Badge(t, 40);
        }

        // the hammer tickets of three to six stars
        r = Row(g, rows, "Hammer", null, "ShopPopup_HammerTitleText", null);
        Action[] hammers = [popup.ClickHammer3, popup.ClickHammer4, popup.ClickHammer5, popup.ClickHammer6];
        popup.mHammerCommentLabels = new QMLabel[4];
        popup.mHammerCountLabels = new QMLabel[4];
        popup.mHammerNotiSprites = new SceneObject[4];
        for (var i = 0; i < 4; i++)
        {
            // Index i stands for 3 + i stars, as in BuyHammer: i = 0 gives "Hammer3" at -240 and i
            // = 3 gives "Hammer6" at 240. Buttons of 150 in steps of 160 leave 10 between them.
            TicketButton(r, "Hammer" + (i + 3), "ui_legendforge_" + (12 + i), -240 + i * 160, 150, hammers[i], out var t);
            // Empty until GambleInitialize writes the comment with its star number.
            popup.mHammerCommentLabels[i] = LayoutKit.Label(t, "CommentLabel", "", 18, LayoutKit.TitleColor, 140, 30, 7, 0, 36);
            popup.mHammerCountLabels[i] = LayoutKit.Label(t, "CountLabel", "ShopPopup_TicketCountText", 22, LayoutKit.TextColor, 140, 30, 7, 0, -38);
            popup.mHammerNotiSprites[i] = Badge(t, 64);
        }

        // the rune gambles: normal and best for magic stones (or a ticket's free draw), and one for powder
        popup.mRuneBuyButtons = new SceneObject[2];
        popup.mRuneFreeButtons = new SceneObject[2];
        popup.mRuneCountLabels = new QMLabel[2];
        popup.mRuneNotiSprites = new SceneObject[2];
        string[] runeKeys = ["NormalRune", "BestRune"];
        string[] runePictures = ["Triangle_1", "Star_10"];
        int[] runeCosts = [Common.RuneNormalGambleCost, Common.RuneBestGambleCost];
        Action[] runeBuys = [popup.ClickRuneGamble1, popup.ClickRuneGamble2];
        Action[] runeFrees = [popup.ClickRuneGamble1Free, popup.ClickRuneGamble2Free];
        for (var i = 0; i < 2; i++)
        {
            // The key makes both the row's name and its text keys: "NormalRune" gives
            // "NormalRuneGamble", "ShopPopup_NormalRuneTitle" and "ShopPopup_NormalRuneComment".
            r = Row(g, rows, runeKeys[i] + "Gamble", runePictures[i], $"ShopPopup_{runeKeys[i]}Title", $"ShopPopup_{runeKeys[i]}Comment");
            popup.mRuneBuyButtons[i] = PriceButton(r, "BuyButton", "ui_main_6", out var price, runeBuys[i]);
            // The rune prices are written here because InitializePopup's price loop covers just
            // the four labels of GambleItemLabels.
            price.ForceText(ArtifactGamblePopup.Price(runeCosts[i]));
            popup.mRuneFreeButtons[i] = FreeButton(r, out popup.mRuneCountLabels[i], runeFrees[i]);
            // A child of the free button, so it disappears together with it.
            popup.mRuneNotiSprites[i] = Badge(UiBuilder.Under(popup.mRuneFreeButtons[i]), 84);
        }
        r = Row(g, rows, "PowderRuneGamble", "Circle_1", "ShopPopup_PowderRuneTitle", "ShopPopup_PowderRuneComment");
        PriceButton(r, "BuyButton", "kit_magic_powder", out var powder, popup.ClickRuneGamble3);
        // The same constant that ClickRuneGamble3 checks and charges, so the label and the price
        // agree.
        powder.ForceText(ArtifactGamblePopup.Price(DataManager.RuneGamblePowderCost));

        popup.vGambleCell = [.. rows];
    }

    /// <summary>One gamble row: its background (which drags the list), a picture, a title and a comment.</summary>
    private static UiBuilder Row(UiBuilder g, List<Widget> rows, string name, string? picture, string titleKey, string? commentKey)
    {
        // The background is 10 lower than the grid's step, which leaves the gap between rows. Its
        // depth of 2 is the lowest in the row: pictures and texts use 3 and 4, buttons 5 and what
        // lies on the buttons 6 to 8.
        var back = g.Sprite("kit_row", name).Sliced().Size(GambleCell.X, GambleCell.Y - 10).Depth(2);
        back.Object.AddComponent<HitBox>();
        back.Object.AddComponent<ScrollDrag>();
        rows.Add(back);
        var r = UiBuilder.Under(back.Object);
        // The left edge of the texts. A picture panel 130 wide at -250 ends at -185, so the texts
        // then start at -170; a title of 300 ends at 130, just short of the buy button's edge at
        // 135.
        var textX = -300f;
        if (picture is not null)
        {
            r.Sprite("kit_panel_inner", "PictureBack").Sliced().Size(130, 130).At(-250, 0).Depth(3);
            r.Sprite(picture, "Picture").Size(110, 110).At(-250, 0).Depth(4);
            textX = -170f;
        }
        // A row without a picture has its title at 62, bottom edge 42, which clears the ticket
        // buttons whose top is -22 + 60 = 38.
        LayoutKit.Label(r, "TitleLabel", titleKey, 28, LayoutKit.TitleColor, 300, 40, 4, textX, picture is null ? 62 : 45, Pivot.Left);
        if (commentKey is not null)
        {
            LayoutKit.Label(r, "CommentLabel", commentKey, 22, LayoutKit.TextColor, 250, 64, 4, textX, -8, Pivot.Left);
        }
        return r;
    }

    /// <summary>A buy button at the row's right: the currency's icon and the price.</summary>
    private static SceneObject PriceButton(UiBuilder r, string name, string icon, out QMLabel price, Action click)
    {
        // The button's own caption stays empty; the icon, from -70 to -30, and the price, from -30
        // to 70, take its place side by side.
        var button = LayoutKit.Button(r, "kit_button_yellow", name, "", 180, 84, 5, 225, 0, click, drag: true).Paying();
        var b = UiBuilder.Under(button.Object);
        b.Sprite(icon, "Icon").Size(40, 40).At(-50, 0).Depth(7);
        price = LayoutKit.Label(b, "PriceLabel", "", 28, LayoutKit.ButtonTextColor, 100, 40, 7, 20, 0);
        return button.Object;
    }

    /// <summary>The free button in the buy button's place, with the tickets held.</summary>
    private static SceneObject FreeButton(UiBuilder r, out QMLabel count, Action click)
    {
        var button = LayoutKit.Button(r, "kit_button_green", "FreeButton", "ShopPopup_FreeText", 180, 84, 5, 225, 0, click, drag: true).Paying();
        // The caption moves up to make room for the count below it. This relies on
        // LayoutKit.Button naming its caption "Label"; if no such descendant were found, the call
        // would throw.
        button.Object.FindDescendant("Label")!.At(0, 14);
        count = LayoutKit.Label(UiBuilder.Under(button.Object), "CountLabel", "ShopPopup_TicketCountText", 22, LayoutKit.ButtonTextColor, 150, 30, 7, 0, -20);
        // Hidden until ShowGambleCounters finds tickets, so a freshly built row shows its price.
        button.Object.SetActive(false);
        return button.Object;
    }

    /// <summary>The small button of the gamble odds (shown in Korean only).</summary>
    private static SceneObject OddsButton(UiBuilder r, ShopPopup popup) =>
        LayoutKit.Button(r, "kit_button_blue", "OddsButton", "ShopPopup_OddsText", 110, 44, 5, 225, -66, popup.ClickGamblePercent, drag: true).Object;

    /// <summary>A ticket's button in a row of several: its picture and the labels the caller adds.</summary>
    private static SceneObject TicketButton(UiBuilder r, string name, string picture, float x, float width, Action click, out UiBuilder inside)
    {
        var button = LayoutKit.Button(r, "kit_button_grey", name, "", width, 120, 5, x, -22, click, drag: true).Paying();
        // Handed back so that the caller can hang its labels and badge on the button; they then
        // move and hide with it.
        inside = UiBuilder.Under(button.Object);
        inside.Sprite(picture, "Picture").Size(56, 56).At(0, 2).Depth(6);
        return button.Object;
    }

    /// <summary>
    /// A red mark near the button's top edge, built hidden; ShowGambleCounters turns it on while
    /// the matching count is not 0. The caller picks x to suit the button's width, such as 40 on a
    /// button of 96 and 64 on one of 150.
    /// </summary>
    private static SceneObject Badge(UiBuilder b, float x) => b.Sprite("kit_badge_red", "NotiSprite").At(x, 48).Depth(8).Object.Active(false);
}
