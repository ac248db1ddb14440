/*
 * Builds the weapon picker's widgets and stores them in the popup's fields. Build adds the popup
 * component first, because the close, sort and tile handlers are bound to that instance; then come
 * the frame, the sort buttons, the scroll view and its rows. It fills no tile with a weapon.
 */
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Equipment;

namespace Vornish.Game.Dungeon;

public sealed partial class SelectItemPopup
{
    public const float FrameWidth = 700f;
    public const float FrameHeight = 1100f;
    public const float ListHeight = 820f;
    public const float ListY = -110f;
    public const float TileSize = 120f;

    /// <summary>
    /// Paired by index with the handlers in Build, so a new order here needs the same order there.
    /// </summary>
    private static readonly (string Key, string Name)[] s_sortButtons =
    [
        ("SortLevelText", "LevelSortButton"), ("SortGradeText", "GradeSortButton"),
        ("SortReinforceText", "ReinforceSortButton"), ("SortAttributeText", "AttributeSortButton"),
    ];

    /// <summary>The scene popup: the title, the four sort buttons and the list of seven rows of five weapon tiles.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<SelectItemPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "SelectItemPopupTitleText", popup.DeleteMethod, out popup.CloseButton);

        Action[] sorts = [popup.ClickLevelSort, popup.ClickGradeSort, popup.ClickReinforceSort, popup.ClickAttributeSort];
        for (var i = 0; i < sorts.Length; i++)
        {
            // Centres run -240, -80, 80, 240; at 150 wide that leaves gaps of 10 and keeps the
            // outer edges at 315, inside the frame's half width of 350.
            var b = LayoutKit.Button(f, "ui_inven_5", s_sortButtons[i].Name, s_sortButtons[i].Key, 150, 60, 3, -240 + i * 160, FrameHeight / 2 - 120, sorts[i]);
            popup.InventorySortButtons[i] = b;
            popup.InventorySortButtonsSprite[i] = b.Object.GetComponent<Sprite>();
        }

        // Shrinks row width and height by 700/720, about 0.97; TileSize is passed on unscaled.
        var scale = FrameWidth / 720f;
        var h = RowHeight * scale;
        var view = f.ScrollView("InventoryScrollView", RowWidth * scale, ListHeight).At(0, ListY);
        popup.InventoryScrollView = view;
        popup.InventoryPanel = view.Panel;
        popup.InventoryTrans = view.Object;
        // the rows hang from the clip's top; a row's tiles pass drags on to the list
        var rows = UiBuilder.Under(UiBuilder.Under(view.Object).Object("InventoryRows").At(0, ListHeight / 2));
        for (var r = 0; r < RowCount; r++)
        {
            var cell = InventoryCell.Build<UniversalInvenCell>(rows, "Row" + DecimalNames.Get(r), RowWidth * scale, h, TileSize, 3,
                TileParts.Level | TileParts.Using | TileParts.Button, tile => popup.SelectItem(tile.Object));
            cell.Object.AddComponent<HitBox>();
            cell.Object.AddComponent<ScrollDrag>();
            foreach (var tile in cell.EquipmentObjects)
            {
                // Entries of the cell's tile array may be null, hence the check.
                tile?.Object.AddComponent<ScrollDrag>();
            }
            popup.vInventoryCell[r] = cell;
        }
    }
}
