/*
 * Builds the object tree of the daily missions popup and hands the parts that change to fields of
 * the popup and its rows. Build lays out the frame, countdown, scrolled list and special reward,
 * and has Row make each list slot. Texts start empty and marks hidden; Setting and Refresh fill
 * them later from the mission data. InitializePopup reads the row array, scroll view and grid, so
 * the tree has to be built before it runs.
 */
using System.Numerics;
using Vornish.Engine;

namespace QMPopup;

public sealed partial class DailyMissionPopup
{
    public const float FrameWidth = 700f;
    public const float FrameHeight = 1160f;
    public const float ListHeight = 640f;
    public const float ListY = 100f;

    /// <summary>The daily missions' tree: the countdown, the list of six rows, and the special reward below.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<DailyMissionPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "DailyMissionTitleText", popup.DeleteMethod, out popup.CloseButton);
        LayoutKit.Label(f, "CoolTimeTitle", "DailyMissionResetText", 22, LayoutKit.TextColor, 300, 34, 3, -80, 470);
        popup.mCoolTimeLabel = LayoutKit.Label(f, "CoolTimeLabel", "", 24, LayoutKit.TitleColor, 160, 34, 3, 160, 470);

        // The 720-wide design is shrunk to the frame: 700 / 720 is about 0.972, so a cell is about
        // 624 by 175 and the 640-high list has room for between three and four rows at once.
        // Setting later works out its own cell size from the screen width and resets the list with
        // that.
        var scale = FrameWidth / 720f;
        var cell = new Vector2(642 * scale, 180 * scale);
        // The index given to the callback is a slot of the recycled window, 0 to 5, not a mission
        // number; DailyMissionCell.Setting assigns missions to slots later. No slot may stay null,
        // because InitializePopup reads the Object of each.
        popup.mNormalScrollview = MissionRowList.Build(f, "NormalScrollView", 660, ListHeight, ListY, cell, RowCount,
            (g, i) => popup.vCellList[i] = Row(g, "Cell" + i, cell), out var grid);
        popup.mNormalGrid = grid;
        popup.mNormalPanel = popup.mNormalScrollview.Panel;
        popup.NormalTrans = popup.mNormalScrollview.Object;

        // the special reward
        f.Sprite("kit_panel_inner", "LastMission").Sliced().Size(642, 200).At(0, -360).Depth(2).With(b =>
        {
            popup.LastProductBack = b.Sprite("kit_slot_grade1", "LastProductBack").Size(120, 120).At(-240, 0).Depth(3);
            popup.LastProductSprite = b.Sprite("ui_legendforge_14", "LastProductSprite").Size(96, 96).At(-240, 0).Depth(4);
            popup.LastTitleLabel = LayoutKit.Label(b, "LastTitleLabel", "", 26, LayoutKit.TitleColor, 330, 40, 3, -10, 50);
            popup.LastCommentLabel = LayoutKit.Label(b, "LastCommentLabel", "", 22, LayoutKit.TextColor, 330, 56, 3, -10, 0);
            popup.LastConditionLabel = LayoutKit.Label(b, "LastConditionLabel", "", 22, LayoutKit.TextColor, 330, 34, 3, -10, -50);
            // Starts dark; Refresh makes it claimable once the clear count reaches
            // Common.DailyMissionLastValue and the reward is not yet taken.
            popup.LastGetButton = LayoutKit.Button(b, AttendClock.DarkSprite, "LastGetButton", "DailyMissionGetText", 150, 72, 3, 220, 0, popup.ClickLastMissionReward).Paying();
            popup.LastGetButtonSprite = popup.LastGetButton.Object.GetComponent<Sprite>();
            popup.LastGetRewardMarkObject = b.Sprite("kit_check", "LastGetRewardMark").Size(64, 64).At(220, 40).Depth(6).Active(false).Object;
        });
        LayoutKit.Button(f, "kit_button_yellow", "CloseBottomButton", "Common_Close", 240, 76, 3, 0, -FrameHeight / 2 + 60, popup.DeleteMethod);
    }

    private static DailyMissionCell Row(UiBuilder g, string name, Vector2 size)
    {
        // Assigned inside the With callback, which therefore has to run before the return below.
        DailyMissionCell cell = null!;
        var w = g.Widget(name, size.X, size.Y);
        w.With(r =>
        {
            cell = w.Object.AddComponent<DailyMissionCell>();
            cell.CellTrans = w.Object;
            // the row itself drags the list (its claim button may be dark and take no touch)
            r.Sprite("kit_row", "Background").Sliced().Size(size.X - 8, size.Y - 10).Depth(2).DragScroll();
            cell.ProductBack = r.Sprite("kit_slot_grade1", "ProductBack").Size(110, 110).At(-size.X / 2 + 80, 0).Depth(3);
            cell.ProductSprite = r.Sprite("ui_store_22", "ProductSprite").Size(90, 90).At(-size.X / 2 + 80, 0).Depth(4);
            cell.TitleLabel = LayoutKit.Label(r, "TitleLabel", "", 24, LayoutKit.TitleColor, 300, 34, 4, -30, 46);
            cell.ConditionLabel = LayoutKit.Label(r, "ConditionLabel", "", 22, LayoutKit.TextColor, 300, 30, 4, -30, 6);
            cell.CommentLabel = LayoutKit.Label(r, "CommentLabel", "", 22, LayoutKit.TextColor, 300, 30, 4, -30, -36);
            // The handler reads the row's mIndex when tapped, so a recycled row claims the mission
            // it shows at that moment.
            cell.GetButton = LayoutKit.Button(r, AttendClock.DarkSprite, "GetButton", "DailyMissionGetText", 140, 68, 4, size.X / 2 - 90, 0, cell.ClickGetButton, drag: true).Paying();
            cell.GetButtonSprite = cell.GetButton.Object.GetComponent<Sprite>();
            cell.GetRewardMarkObject = r.Sprite("kit_check", "GetRewardMark").Size(60, 60).At(size.X / 2 - 90, 36).Depth(7).Active(false).Object;
            cell.LockObject = r.Sprite("kit_lock", "LockObject").Size(56, 56).At(size.X / 2 - 170, 0).Depth(7).Active(false).Object;
        });
        return cell;
    }
}
