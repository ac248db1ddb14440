using QMPopup;
using QMSocial;
using Vornish.Engine;

namespace Vornish.Game.Dungeon;

public sealed partial class SelectItemPopup
{
    public const float FrameWidth = 700f;
    public const float FrameHeight = 1100f;
    public const float ListHeight = 820f;
    public const float ListY = -110f;
    public const float TileSize = 120f;

    private static readonly (string Key, string Name)[] s_sortButtons =
    [
        ("SortLevelText", "LevelSortButton"), ("SortGradeText", "GradeSortButton"),
        ("SortReinforceText", "ReinforceSortButton"), ("SortAttributeText", "AttributeSortButton"),
    ];

    /// <summary>The scene popup: the title, the four sort buttons and the list of seven rows of five weapon tiles.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<SelectItemPopup>();
        var f = RankingLayout.Dialog(popup, root, FrameWidth, FrameHeight, "SelectItemPopupTitleText");
        popup.CloseButton = PopupKit.CloseMark(f, FrameWidth / 2 - 35, FrameHeight / 2 - 30, 6).Runs(popup.DeleteMethod);

        Action[] sorts = [popup.ClickLevelSort, popup.ClickGradeSort, popup.ClickReinforceSort, popup.ClickAttributeSort];
        for (var i = 0; i < sorts.Length; i++)
        {
            var b = RankingLayout.Button(f, "ui_inven_5", s_sortButtons[i].Name, s_sortButtons[i].Key, 150, 60, 3, -240 + i * 160, FrameHeight / 2 - 120, sorts[i]);
            popup.InventorySortButtons[i] = b;
            popup.InventorySortButtonsSprite[i] = b.Object.GetComponent<Sprite>();
        }

        var scale = FrameWidth / 720f;
        var h = RowHeight * scale;
        var view = RankingLayout.List(f, "InventoryScrollView", RowWidth * scale, ListHeight, 0, ListY, h, out var grid);
        popup.InventoryScrollView = view;
        popup.InventoryPanel = view.Panel;
        popup.InventoryTrans = view.Object;
        popup.InventoryGrid = grid;
        grid.CellWidth = RowWidth * scale;
        grid.CellHeight = h;
        var rows = UiBuilder.Under(grid.Object);
        for (var r = 0; r < RowCount; r++)
        {
            var row = new ItemRow { Widget = rows.Widget("Row" + DecimalNames.Get(r), RowWidth * scale, h), RowIndex = r };
            var tiles = UiBuilder.Under(row.Object);
            for (var k = 0; k < 5; k++)
            {
                var slot = ItemSlot.Build(tiles, "Slot" + DecimalNames.Get(k), TileSize, 3, drag: true);
                slot.Object.LocalPosition = new System.Numerics.Vector3((k - 2) * 128, 0, 0);
                slot.Clicked = s => popup.SelectItem(s.Object);
                row.Slots[k] = slot;
            }
            popup.vInventoryCell[r] = row;
        }
    }
}
