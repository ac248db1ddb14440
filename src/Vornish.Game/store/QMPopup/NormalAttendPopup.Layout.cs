/*
 * Builds the object tree of the seven-day attendance popup: the frame, a scrolling grid with one
 * row for each day, and the countdown line under it. Each row carries a MissionRewardCell, whose
 * fields Row fills with the parts it creates. The cell's own Setting later gives it its day and
 * texts, and its Refresh sets the claim button and the mark.
 */
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

public sealed partial class NormalAttendPopup
{
    public const float FrameWidth = 700f;
    public const float FrameHeight = 1080f;
    public const float ListHeight = 760f;
    public const float RowHeight = 180f;

    // the reward of each day: weekly tickets, normal gamble tickets, gold, a best ticket, magic stones, stones, best tickets
    private static readonly string[] ProductIcons = ["ui_store_19", "ui_store_5", "ui_store_23", "ui_store_6", "ui_magicstone_6", "ui_attributestone1", "ui_store_6"];

    /// <summary>The seven-day attendance's tree: the frame and title, the scrolling list of the seven days, the countdown.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<NormalAttendPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "NormalAttendTitleText", popup.DeleteMethod, out popup.CloseButton);

        popup.mNormalScrollview = LayoutKit.List(f, "NormalList", 642, ListHeight, 0, 20, RowHeight, out var grid);
        popup.mNormalPanel = popup.mNormalScrollview.Panel;
        popup.mNormalGrid = grid;
        // The grid steps by the full RowHeight of 180 while a row's background is 10 shorter,
        // which leaves the gap between days.
        grid.CellWidth = 642;
        grid.CellHeight = RowHeight;
        var rows = UiBuilder.Under(grid.Object);
        // The length of vCellList decides how many rows are made, and each day needs an entry in
        // ProductIcons, which holds seven.
        for (var i = 0; i < popup.vCellList.Length; i++)
        {
            popup.vCellList[i] = Row(rows, i);
        }

        LayoutKit.Label(f, "CoolTimeTitle", "AttendNextTimeText", 24, LayoutKit.TextColor, 300, 40, 3, -60, -420);
        popup.mCoolTimeLabel = LayoutKit.Label(f, "CoolTimeLabel", "", 28, LayoutKit.TitleColor, 160, 40, 3, 150, -420);
    }

    /// <summary>
    /// Creates the row for a day counted from 0 (day 0 is named Day1) and returns its cell. The day
    /// only picks the name and icon here; mIndex is left at 0 until the cell's Setting is called.
    /// </summary>
    private static MissionRewardCell Row(UiBuilder rows, int day)
    {
        var back = rows.Sprite("kit_row", "Day" + (day + 1)).Sliced().Size(642, RowHeight - 10).Depth(2);
        back.Object.AddComponent<ScrollDrag>();
        back.Object.AddComponent<HitBox>();
        var cell = back.Object.AddComponent<MissionRewardCell>();
        cell.CellTrans = back.Object;
        var r = UiBuilder.Under(back.Object);
        cell.ProductBack = r.Sprite("kit_panel_inner", "ProductBack").Sliced().Size(120, 120).At(-240, 0).Depth(3);
        cell.ProductSprite = r.Sprite(ProductIcons[day], "ProductSprite").Size(96, 96).At(-240, 0).Depth(4);
        cell.TitleLabel = LayoutKit.Label(r, "TitleLabel", "", 26, LayoutKit.TitleColor, 280, 40, 4, -160, 30, Pivot.Left);
        cell.CommentLabel = LayoutKit.Label(r, "CommentLabel", "", 24, LayoutKit.TextColor, 280, 40, 4, -160, -25, Pivot.Left);
        var button = r.Sprite(AttendClock.DarkSprite, "GetButton").Size(150, 70).At(220, 0).Depth(5);
        button.Object.AddComponent<HitBox>();
        // The button has a hit box of its own on top of the row's, so it carries its own
        // ScrollDrag as the row does.
        button.Object.AddComponent<ScrollDrag>();
        cell.GetButtonSprite = button;
        // ClickGetButton claims by mIndex, so Setting must have run on the cell before a click, or
        // every row would ask for day 0.
        cell.GetButton = button.Object.AddComponent<QMButton>().Runs(cell.ClickGetButton).Paying();
        LayoutKit.Text(UiBuilder.Under(button.Object), "Label", "AttendGetText", 26, LayoutKit.ButtonTextColor, 130, 50, 6);
        // Hidden at first and drawn over the button at the same spot; the cell's Refresh shows it
        // once the day is claimed.
        cell.GetRewardMarkObject = r.Sprite("kit_check", "GetRewardMark").Size(72, 72).At(220, 0).Depth(7).Active(false).Object;
        return cell;
    }
}
