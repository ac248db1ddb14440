/*
 * Builds the achievements popup's tree in code and fills the fields that the rest of the class
 * works with. Build lays out the frame, the wallet, the scrolling list and the bottom buttons, and
 * calls Row for each recycled row. Nothing here reads player data: wallet labels and rows start
 * blank until Setting binds them. The cell array must be full before Setting runs, since
 * AchievementInitialize takes the scene object of each entry.
 */
using System.Numerics;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

public sealed partial class AchievementPopup
{
    public const float FrameWidth = 700f;
    public const float FrameHeight = 1160f;
    public const float ListHeight = 820f;

    /// <summary>The achievements' tree: the wallet, the list of seven rows, and the two game-services buttons.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<AchievementPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "AchievementTitleText", popup.DeleteMethod, out popup.CloseButton);
        f.Sprite("kit_panel_inner", "Wallet").Sliced().Size(640, 60).At(0, 480).Depth(2).With(w =>
        {
            w.Sprite("ui_store_22", "GoldIcon").Size(44, 44).At(-290, 0).Depth(3);
            popup.GoldLabel = LayoutKit.Label(w, "GoldLabel", "", 24, LayoutKit.TitleColor, 240, 40, 3, -150, 0).OneLine();
            w.Sprite("ui_magicstone_2", "CashIcon").Size(44, 44).At(30, 0).Depth(3);
            popup.CashLabel = LayoutKit.Label(w, "CashLabel", "", 24, LayoutKit.TitleColor, 240, 40, 3, 170, 0).OneLine();
        });

        // Fits a 670 by 245 cell designed for a 720 wide screen to the frame: 700 / 720 gives
        // about 651 by 238. Some three and a half rows fit the 820 high list, the others wait
        // outside the view. AchievementInitialize works out the cell size again before it resets
        // the list.
        var scale = FrameWidth / 720f;
        var cell = new Vector2(670 * scale, 245 * scale);
        popup.AchievementScrollView = MissionRowList.Build(f, "AchievementScrollView", 660, ListHeight, 20, cell, RowCount,
            (g, i) => popup.vAchievementCell[i] = Row(g, "Cell" + i, cell), out var grid);
        popup.AchievementGrid = grid;
        popup.AchievementPanel = popup.AchievementScrollView.Panel;
        popup.AchievementTrans = popup.AchievementScrollView.Object;

        LayoutKit.Button(f, "kit_button_blue", "LeaderBoardButton", "AchievementLeaderBoardText", 280, 76, 3, -160, -FrameHeight / 2 + 60, popup.ClickLeaderBoard);
        LayoutKit.Button(f, "kit_button_blue", "AchievementBoardButton", "AchievementBoardText", 280, 76, 3, 160, -FrameHeight / 2 + 60, popup.ClickAchievementBoard);
    }

    private static AchievementCell Row(UiBuilder g, string name, Vector2 size)
    {
        var w = g.Widget(name, size.X, size.Y);
        // Assigned inside the callback, so the return below relies on With running it at once.
        AchievementCell cell = null!;
        w.With(r =>
        {
            // Added first because the claim button further down binds to this cell's
            // ClickGetButton.
            cell = w.Object.AddComponent<AchievementCell>();
            cell.CellTrans = w.Object;
            // the row itself drags the list (its claim button may be dark and take no touch)
            r.Sprite("kit_row", "Background").Sliced().Size(size.X - 8, size.Y - 12).Depth(2).DragScroll();
            cell.mAchievementSprite = r.Sprite("ui_icon_achievement", "AchievementSprite").Size(110, 110).At(-size.X / 2 + 85, 10).Depth(3);
            cell.mTitleLabel = LayoutKit.Label(r, "TitleLabel", "", 26, LayoutKit.TitleColor, 320, 40, 4, -20, 60);
            cell.mCommentLabel = LayoutKit.Label(r, "CommentLabel", "", 22, LayoutKit.TextColor, 320, 70, 4, -20, 0);
            // Gold and magic stone icons share one spot and both start hidden;
            // AchievementCell.Refresh shows the one that matches the reward type.
            cell.mGoldSprite = r.Sprite("ui_store_22", "GoldSprite").Size(44, 44).At(-70, -70).Depth(4).Active(false).Object;
            cell.mMagicStoneSprite = r.Sprite("ui_magicstone_2", "MagicStoneSprite").Size(44, 44).At(-70, -70).Depth(4).Active(false).Object;
            cell.mGetCountLabel = LayoutKit.Label(r, "GetCountLabel", "", 24, LayoutKit.TitleColor, 160, 36, 4, 30, -70);
            cell.mGetButton = LayoutKit.Button(r, "kit_button_green", "GetButton", "AchievementGetText", 150, 72, 4, size.X / 2 - 95, 0, cell.ClickGetButton, drag: true).Paying();
            // Refresh tints this sprite together with the button, dimming both while the tier's
            // condition is not reached.
            cell.mGetButtonSprite = cell.mGetButton.Object.GetComponent<Sprite>();
            // Hidden until a claim, centred on the button and drawn above it; ClickGetButton
            // switches it off and on again to restart it.
            cell.mGetEffect = r.Sprite("kit_sparkle", "GetEffect").Size(160, 160).At(size.X / 2 - 95, 0).Depth(8).Active(false).Object;
        });
        return cell;
    }
}
