/*
 * Builds the building popup's object tree in code and stores the widgets that change later in the
 * fields of TownCommonPopup. Build runs first and hands the same popup and frame builder to
 * BuildInfo, BuildConstruction and BuildLists. Most labels start empty; Setting, Draw and
 * StepConstruction fill them once a building is chosen. Positions are offsets from the parent's
 * centre, and depths decide what covers what, so the construction display can lie on top of the
 * experience bar.
 */
using System.Numerics;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town;

public sealed partial class TownCommonPopup
{
    private const string MagicColor = "9EE7FF";
    private const string RowTitleColor = "FFD21D";

    /// <summary>
    /// The building popup's tree: backdrop and frame; the title ribbon and close mark; the currency
    /// and magic stones; the building's picture, level, description, experience bar and level-up
    /// button, with the construction display over them; the ability list and the hero-house list.
    /// </summary>
    public static void Build(SceneObject root)
    {
        // The component comes before the widgets because the steps below write into its fields and
        // bind buttons to its methods.
        var popup = root.AddComponent<TownCommonPopup>();
        root.AddComponent<Panel>();
        var ui = UiBuilder.Under(root);
        popup.BackgroundSprite = LayoutKit.Backdrop(ui, out _);
        // Setting reads this frame's width for its scale: the smaller of screen and frame width,
        // divided by 720. At 720 the scale is 1 and the list rows keep their 684 width.
        var frame = LayoutKit.DialogFrame(ui, 720, 1180, out _, out _, out _);
        popup.MainBackgroundSprite = frame;
        frame.Object.AddComponent<HitBox>();
        var f = UiBuilder.Under(frame.Object);

        f.Sprite("kit_title_ribbon", "TitleRibbon").Sliced().Size(460, 76).At(0, 540).Depth(2);
        popup.BuildingTitleLabel = LayoutKit.Text(f, "BuildingTitleLabel", "", 34, LayoutKit.TitleColor, 400, 50, 3).At(0, 544);
        popup.CloseButton = LayoutKit.CloseMark(f, 320, 548, 4).Runs(popup.ClickClosePopup);

        // Kept in a field because Setting swaps the picture: ui_main_5 with gold for the hero
        // house, ui_inven_10 with rebirth points for other buildings.
        popup.GoldSprite = f.Sprite("ui_inven_10", "GoldSprite").Size(40, 40).At(-300, 466).Depth(3);
        popup.GoldSpriteObject = popup.GoldSprite.Object;
        // The box is 260 wide around -140, so left-aligned text starts at -270, 10 past the icon's
        // right edge.
        popup.GoldLabel = Left(LayoutKit.Text(f, "GoldLabel", "", 28, LayoutKit.TitleColor, 260, 40, 3)).At(-140, 466).OneLine();
        f.Sprite("ui_main_6", "MagicStoneSprite").Size(40, 40).At(60, 466).Depth(3);
        popup.MagicStoneLabel = Left(LayoutKit.Text(f, "MagicStoneLabel", "", 28, MagicColor, 220, 40, 3)).At(190, 466).OneLine();

        BuildInfo(popup, f);
        BuildConstruction(popup, f);
        BuildLists(popup, f);
    }

    /// <summary>
    /// Changes the inner label's alignment and returns the same QMLabel, so placement calls can be
    /// chained on.
    /// </summary>
    private static QMLabel Left(QMLabel label)
    {
        label.GetUILabel().Alignment = TextAlignment.Left;
        return label;
    }

    private static void BuildInfo(TownCommonPopup popup, UiBuilder f)
    {
        f.Sprite("kit_panel_inner", "InfoBackground").Sliced().Size(684, 290).At(0, 290).Depth(2);
        // The box FitPicture scales into. A picture 200 wide and 100 high gets 180 / 200 - 0.3,
        // about 0.6 of its size; a square one ignores the box.
        popup.BuildingSpriteRect = f.Widget("BuildingSpriteRect", 180, 180).At(-230, 310).Depth(3);
        popup.BuildingSprite = UiBuilder.Under(popup.BuildingSpriteRect.Object).Sprite("ui_quick_9", "BuildingSprite").Depth(4);
        popup.BuildingLevelLabel = LayoutKit.Text(f, "BuildingLevelLabel", "", 28, LayoutKit.TitleColor, 200, 36, 4).At(-230, 190);
        popup.BuildingCommentLabel = LayoutKit.Text(f, "BuildingCommentLabel", "", 24, LayoutKit.TextColor, 420, 84, 3).At(110, 382);
        // Stays active during a construction, so this bar and its label at depth 6 must remain
        // below the construction bar at depth 7.
        var exp = f.ProgressBar("kit_bar_frame", "kit_bar_fill_yellow", 420, 34, "BuildingExpSlider").At(110, 300).Depth(3);
        popup.BuildingExpSlider = exp.Object.GetComponent<ProgressBar>();
        popup.BuildingExpLabel = LayoutKit.Text(f, "BuildingExpLabel", "", 20, LayoutKit.TextColor, 410, 30, 6).At(110, 300);
        var levelUp = LayoutKit.Button(f, "kit_button_green", "LevelUpButton", "BuildingLevelUpText", 300, 72, 4, out var caption);
        levelUp.Object.LocalPosition = new Vector3(110, 215, 0);
        popup.LevelUPButton = levelUp.Runs(popup.ClickBuildingLevelUp);
        popup.LevelUpButtonSprite = levelUp.Object.GetComponent<Sprite>();
        popup.BuildingLevelUpButtonLabel = caption;
    }

    private static void BuildConstruction(TownCommonPopup popup, UiBuilder f)
    {
        // Starts hidden; ShowConstructionState shows it while BuildingFlag is set and hides the
        // level-up button. The x of 110 puts its children, placed at x 0, exactly over the
        // experience bar and that button.
        popup.ConstructionObject = f.Object("Construction").At(110, 0).Active(false).With(c =>
        {
            popup.ConstructionCommentLabel = LayoutKit.Text(c, "ConstructionCommentLabel", "ConstructionText", 24, LayoutKit.TitleColor, 420, 36, 5)
                .At(0, 300 + 46);
            var bar = c.ProgressBar("kit_bar_frame", "kit_bar_fill_green", 420, 34, "ConstructionSlider").At(0, 300).Depth(7);
            popup.ConstructionSlider = bar.Object.GetComponent<ProgressBar>();
            popup.ConstructionTimeLabel = LayoutKit.Text(c, "ConstructionTimeLabel", "", 22, LayoutKit.TextColor, 410, 30, 10).At(0, 300);
            // Shares its place with the fast-finish button: ShowConstructionState shows this one
            // when no build time is left, the other while some remains.
            var okay = LayoutKit.Button(c, "kit_button_green", "OkayButton", "Common_Okay", 300, 72, 8, out _);
            okay.Object.LocalPosition = new Vector3(0, 215, 0);
            popup.OkayButtonObject = okay.Runs(popup.ClickConstructionOkay).Object;
            var fast = LayoutKit.Button(c, "kit_button_blue", "FastOkayButton", "FastConstructButtonText", 300, 72, 8, out var fastCaption);
            fast.Object.LocalPosition = new Vector3(0, 215, 0);
            // Caption, stone and price share a button reaching 150 to either side: the narrowed
            // caption covers -125 to 45, the stone ends at 74 and the price runs from 77 to 147.
            fastCaption.Object.LocalPosition = new Vector3(-40, 0, 0);
            fastCaption.GetUILabel().Width = 170;
            UiBuilder.Under(fast.Object).Sprite("ui_main_6", "MagicStoneSprite").Size(32, 32).At(58, 0).Depth(9);
            popup.mFastOkayLabel = Left(LayoutKit.Text(UiBuilder.Under(fast.Object), "PriceLabel", "", 24, LayoutKit.ButtonTextColor, 70, 30, 9))
                .At(112, 0);
            popup.FastOkayButtonObject = fast.Runs(popup.ClickConstructionFastOkay).Object;
        });
    }

    private static void BuildLists(TownCommonPopup popup, UiBuilder f)
    {
        // Setting shows either this parent or the hero house's. The 262 row height leaves 12
        // between rows 250 high; LayOut later sets the cell size again from numbers in Setting, so
        // change both together.
        popup.NormalCellParent = f.Object("NormalCellParent");
        (popup.mNormalScrollview, popup.mNormalGrid) = BuildList(popup.NormalCellParent, "NormalScrollView", 262);
        // EnablePopup needs the list's own panel to raise it one depth above the popup's panel.
        popup.mNormalPanel = popup.mNormalScrollview.Panel;
        // Rows are made once and reused: Setting activates as many as the building has abilities
        // and hides the rest. An ability past NormalRowCount would get no row.
        var cells = new TownNormalCell[NormalRowCount];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = BuildRow(UiBuilder.Under(popup.mNormalGrid.Object), i);
        }
        popup.vNormalCellList = cells;

        // Only the empty list is made here; MakeHeroRows adds the party rows at the first showing
        // of the hero house.
        popup.HeroHouseCellParent = f.Object("HeroHouseCellParent").Active(false);
        (popup.mHeroHouseScrollview, popup.mHeroHouseGrid) = BuildList(popup.HeroHouseCellParent, "HeroHouseScrollView", 432);
        popup.mHeroHousePanel = popup.mHeroHouseScrollview.Panel;
    }

    /// <summary>A list under the building's information: one column of rows, the first at the top of the clip.</summary>
    private static (ScrollView, Grid) BuildList(SceneObject parent, string name, float rowHeight)
    {
        // The clip runs from 120 down to -570, between the information panel's lower edge at 145
        // and the frame's at -590.
        const float listY = -225;
        const float listHeight = 690;
        var list = UiBuilder.Under(parent).ScrollView(name, 684, listHeight).At(0, listY);
        var grid = UiBuilder.Under(list.Object).Grid("Grid").Cell(684, rowHeight).Arrange(GridArrangement.Vertical).Pivot(Vornish.Engine.Pivot.Top);
        // Centre of the first row: for height 262, (690 - 262) / 2 = 214, and 214 + 131 = 345 is
        // the clip's upper edge.
        grid.Object.LocalPosition = new Vector3(0, (listHeight - rowHeight) / 2, 0);
        return (list, grid);
    }

    /// <summary>One ability row: title and level, description, value, cost in rebirth points, buy button.</summary>
    private static TownNormalCell BuildRow(UiBuilder grid, int index)
    {
        var back = grid.Sprite("kit_row", "TownNormalCell" + index).Sliced().Size(684, 250).Depth(1);
        back.Object.AddComponent<HitBox>();
        back.Object.AddComponent<ScrollDrag>();
        // Sits on the row's root object, so Setting hides the whole row by deactivating the cell's
        // object.
        var cell = back.Object.AddComponent<TownNormalCell>();
        var r = UiBuilder.Under(back.Object);
        cell.TitleLabel = Left(LayoutKit.Text(r, "TitleLabel", "", 28, RowTitleColor, 360, 40, 2)).At(-120, 86);
        cell.LevelLabel = Left(LayoutKit.Text(r, "LevelLabel", "", 26, LayoutKit.TextColor, 120, 40, 2)).At(130, 86);
        cell.CommentLabel = Left(LayoutKit.Text(r, "CommentLabel", "", 22, LayoutKit.TextColor, 420, 60, 2)).At(-100, 30);
        cell.AbilityLabel = Left(LayoutKit.Text(r, "AbilityLabel", "", 26, "9BFF7A", 420, 40, 2)).At(-100, -34);
        // The same picture as the header's rebirth-point icon, since these rows are priced in that
        // currency.
        r.Sprite("ui_inven_10", "CostSprite").Size(34, 34).At(-290, -86).Depth(2);
        cell.CostLabel = Left(LayoutKit.Text(r, "CostLabel", "", 24, LayoutKit.TitleColor, 260, 36, 2)).At(-130, -86);
        var buy = LayoutKit.Button(r, "kit_button_yellow", "BuyButton", "Common_Buy", 200, 84, 3, out var caption);
        // Spans 114 to 314; the description and value boxes end at 110, so long text stays clear
        // of the button.
        buy.Object.LocalPosition = new Vector3(214, -50, 0);
        // The button takes the touch in its own area, so it needs its own ScrollDrag for a drag
        // begun there to move the list.
        buy.Object.AddComponent<ScrollDrag>();
        caption.GetUILabel().FontSize(22);
        // Bound to this row's cell, so a click needs no index to find its ability.
        cell.BuyButton = buy.Runs(cell.ClickBuy);
        cell.BuyButtonSprite = buy.Object.GetComponent<Sprite>();
        cell.BuyButtonLabel = caption;
        return cell;
    }
}
