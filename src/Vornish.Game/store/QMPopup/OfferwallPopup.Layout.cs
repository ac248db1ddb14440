/*
 * Builds the widget tree of the older free-reward hub and hands its parts to the popup's fields.
 * The component is added first, since the frame, the rows and the offerwall button take its
 * methods as click handlers. Each row's label and badge are stored by row number, where WriteRow
 * later sets the text and shows or hides the badge.
 */
using Vornish.Engine;

namespace QMPopup;

public sealed partial class OfferwallPopup
{
    public const float FrameWidth = 610f;
    public const float FrameHeight = 980f;

    /// <summary>
    /// The position here is the row number that Row, the click list and the flags also use, so a
    /// row must move in all of them together.
    /// </summary>
    private static readonly (string icon, string title)[] RowLooks =
    [
        ("ui_magicstone_2", "OfferwallButtonText1"), ("ui_store_5", "OfferwallButtonText2"), ("ui_store_22", "OfferwallFreeFactoryGoldTitle"),
        ("ui_legendforge_12", "FreeHammerFactory_TitleText"), ("ui_icon_ticket", "FreeAdsPopupButtonText3"), ("ui_icon_video", "OfferwallMagicVideoTitleText"),
    ];

    /// <summary>The older hub's tree: six rows in a list, each a button with its picture, title, state and badge; the offerwall below.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<OfferwallPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "OfferwallPopupTitleText", popup.CloseGamblePopup, out popup.CloseButton);
        popup.mScrollView = LayoutKit.List(f, "ScrollView", 560, 720, 0, 40, 102, out var grid);
        popup.mGrid = grid;
        grid.CellWidth = 552;
        // A row is 102 high in a cell of 112, which leaves 10 between rows.
        grid.CellHeight = 112;
        var rows = UiBuilder.Under(grid.Object);
        Action[] clicks = [popup.ClickOfferwall1, popup.ClickOfferwall2, popup.ClickOfferwall3, popup.ClickOfferwall4, popup.ClickOfferwall5, popup.ClickOfferwall6];
        for (var i = 0; i < RowCount; i++)
        {
            var (icon, title) = RowLooks[i];
            var button = LayoutKit.Button(rows, "kit_row", "Row" + i, "", 552, 102, 2, 0, 0, clicks[i], drag: true).Paying();
            popup.ButtonWidgets[i] = button.Object.GetComponent<Sprite>();
            var r = UiBuilder.Under(button.Object);
            r.Sprite(icon, "Icon").Size(72, 72).At(-220, 0).Depth(4);
            LayoutKit.Label(r, "TitleLabel", title, 24, LayoutKit.TitleColor, 380, 34, 4, 20, 20);
            popup.ButtonCommentLabels[i] = LayoutKit.Label(r, "CommentLabel", "", 20, LayoutKit.TextColor, 380, 30, 4, 20, -20);
            // Starts hidden; WriteRow shows it only while the row's reward is ready.
            popup.ButtonNotiSprites[i] = r.Sprite("kit_badge_red", "NotiSprite").Size(36, 36).At(250, 30).Depth(5).Active(false).Object;
        }
        LayoutKit.Button(f, "kit_button_yellow", "OfferwallButton", "OfferwallButtonText", 320, 80, 3, 0, -FrameHeight / 2 + 70, popup.ClickOfferwall7);
    }
}
