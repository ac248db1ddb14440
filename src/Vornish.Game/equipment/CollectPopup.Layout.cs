/*
 * Builds the collection's widgets once: balances, grade tabs and a fixed pool of tile rows. A tab
 * press runs GradeButtonProcess, which loads that grade's page and lays the same rows out again.
 * Scrolling then moves rows from one end to the other and refills them through
 * CollectItemCell.Init, so no tile is created after Build.
 */
using QMDefine;
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Equipment;

public sealed partial class CollectPopup
{
    public const float FrameWidth = 680;
    public const float FrameHeight = 1180;

    /// <summary>Toggle group of the grade tabs.</summary>
    public const int GradeGroup = 2401;

    /// <summary>The scene popup: the balances, the seven grade tabs, and the page's rows.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<CollectPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "CollectPopup_TitleText", popup.ClosePopup, out popup.CloseButton);

        LayoutKit.Amount(f, "ui_main_5", "GoldIcon", "GoldLabel", -280, 480, LayoutKit.TitleColor, out popup.GoldLabel);
        LayoutKit.Amount(f, "ui_main_6", "CashIcon", "CashLabel", 40, 480, LayoutKit.TextColor, out popup.CashLabel);

        // The order matters: entry g must open grade g, as the tab's name, place and star frame
        // all come from the same g.
        Action[] tabs =
        [
            popup.ClickGradeButton1, popup.ClickGradeButton2, popup.ClickGradeButton3, popup.ClickGradeButton4,
            popup.ClickGradeButton5, popup.ClickGradeButton6, popup.ClickGradeButton7,
        ];
        for (var g = 0; g < tabs.Length; g++)
        {
            // Centres run from -264 to -264 + 88 * 6 = 264; tabs 86 wide leave a gap of 2.
            var tab = LayoutKit.Tab(f, "GradeTab" + DecimalNames.Get(g + 1), "", 86, 60, GradeGroup, 3, tabs[g]).At(-264 + 88 * g, 410);
            var stars = WeaponLook.Star(g + 1) ?? "star1";
            // the grade's frame round the tab
            UiBuilder.Under(tab.Object).Sprite(stars, "StarSprite").Sliced(fillCenter: false).Size(86, 60).Depth(5);
            if (g == 0)
            {
                // Setting switches this toggle on so that the lit tab matches the first page it
                // opens.
                popup.Grade1ToggleObject = tab;
            }
        }

        const float listHeight = 880, listY = -60;
        var view = f.ScrollView("CollectPopupScrollView", DesignRow.X, listHeight).At(0, listY);
        popup.CollectPopupScrollView = view;
        // Raised by half the list height (440), so y 0 is the view's top edge and
        // CollectInitialize can centre the first row half a row below it.
        var rows = UiBuilder.Under(UiBuilder.Under(view.Object).Object("CollectPopupTrans").At(0, listHeight / 2));
        popup.vCollectItemCell = new CollectItemCell[PoolSize];
        for (var i = 0; i < PoolSize; i++)
        {
            // the book's tiles only show
            var tiles = WeaponTemplateTile.Row(rows, "CollectItemCell" + DecimalNames.Get(i), DesignRow.X, DesignRow.Y, InventoryCell.TilesPerRow,
                (k, r) => WeaponTemplateTile.Build<CollectItemObject>(r, "CollectItemObject" + DecimalNames.Get(k + 1), 120, 4, false, _ => { }),
                out var row);
            foreach (var tile in tiles)
            {
                // Without its popup a tile has no page to read, and ObjectInit leaves it empty.
                tile.mParentPopup = popup;
            }
            var cell = row.AddComponent<CollectItemCell>();
            cell.CollectObjects = tiles;
            // The slot must match the row's place in the pool, since the recycler refills rows by
            // slot number.
            popup.vCollectItemCell[i] = cell;
        }
    }
}
