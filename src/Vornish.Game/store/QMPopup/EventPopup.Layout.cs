/*
 * Builds the attendance calendar's tree: seven reusable day cells, the final reward and two page
 * arrows. Build stores each cell made by Day in mDayObjects, and RefreshPage redraws those same
 * seven for the page shown, so turning a page creates no cells. Day overlays the parts for
 * claimed, claimable and coming days, and DayObject.Refresh switches between them.
 */
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

public sealed partial class EventPopup
{
    public const float FrameWidth = 680f;
    public const float FrameHeight = 820f;
    public const float CellWidth = 150f;
    public const float CellHeight = 230f;

    /// <summary>The calendar's tree: the frame and title, seven day cells in two rows with the final reward beside them, and the page arrows.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<EventPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "AttendEventTitleText", popup.DeleteMethod, out popup.CloseButton);
        LayoutKit.Label(f, "CommentLabel", "AttendEventCommentText", 24, LayoutKit.TextColor, 600, 60, 3, 0, 310);

        for (var i = 0; i < DaysPerPage; i++)
        {
            // Columns are 160 apart, which leaves 10 between cells 150 wide. Slots 0 to 3 get x
            // -240, -80, 80, 240 at y 130; slots 4 to 6 get -240, -80, 80 at y -115, leaving 240,
            // -115 free for the final reward.
            var x = -240 + i % 4 * 160;
            var y = i < 4 ? 130 : -115;
            // The name follows the place on the page, not the calendar: when Page is 1, Day1 shows
            // index 7, the eighth day.
            popup.mDayObjects[i] = Day(f, "Day" + (i + 1), x, y);
        }
        // the final reward beside the second row
        f.Sprite("kit_panel_parchment", "FinalReward").Sliced().Size(CellWidth, CellHeight).At(240, -115).Depth(2).With(r =>
        {
            LayoutKit.Text(r, "FinalRewardLabel", "AttendFinalRewardText", 22, LayoutKit.ButtonTextColor, 140, 60, 4).At(0, 80);
            // EventPopup.Setting writes this sprite name again, so a new picture has to be changed
            // in both places.
            popup.FinalRewardSprite = r.Sprite("ui_magicstone_6", "FinalRewardSprite").Size(96, 96).At(0, -10).Depth(4);
        });

        Arrow(f, "kit_arrow_left", "PrevPageButton", -250, -320, popup.ClickPrevProductPage);
        Arrow(f, "kit_arrow_right", "NextPageButton", 250, -320, popup.ClickNextProductPage);
    }

    private static DayObject Day(UiBuilder f, string name, float x, float y)
    {
        DayObject day = null!;
        f.Object(name).At(x, y).With(c =>
        {
            day = c.Object("DayCell").AddComponent<DayObject>();
            day.NowAndNextDayBackSprite = c.Sprite("kit_row", "NowAndNextDayBack").Sliced().Size(CellWidth, CellHeight).Depth(2);
            day.PrevDayBackSprite = c.Sprite("kit_row_highlight", "PrevDayBack").Sliced().Size(CellWidth, CellHeight).Depth(2).Active(false);
            day.DayLabels = [LayoutKit.Text(c, "DayLabel", "", 24, LayoutKit.TitleColor, 140, 36, 4).At(0, 92)];
            day.NextProductWidget = c.Widget("NextProductWidget", 84, 84).At(0, 30);
            // Lies at the same spot as PrevAndNowSprite; DayObject.Refresh shows this one only
            // while the day is neither claimed nor claimable, and the other one otherwise.
            day.NextProductSprite = UiBuilder.Under(day.NextProductWidget.Object).Sprite("ui_store_23", "NextProductSprite").Size(84, 84).Depth(4);
            day.PrevProductWidget = c.Widget("PrevProductWidget", 84, 84).At(0, 30);
            day.PrevAndNowSprite = UiBuilder.Under(day.PrevProductWidget.Object).Sprite("ui_store_23", "PrevAndNowSprite").Size(84, 84).Depth(4).Active(false);
            day.ProductCountLabels[0] = LayoutKit.Text(c, "NextCountLabel", "", 24, LayoutKit.TextColor, 140, 32, 5).At(0, -24);
            day.ProductCountLabels[1] = LayoutKit.Text(c, "NowCountLabel", "", 26, LayoutKit.TitleColor, 140, 32, 5).At(0, -24).Active(false);
            day.ItemLabel = LayoutKit.Text(c, "ItemLabel", "", 18, LayoutKit.TextColor, 140, 28, 5).At(0, -52);
            day.GetButton = LayoutKit.Button(c, "kit_button_green", "GetButton", "AttendGetText", 130, 50, 5, out _).At(0, -88).Runs(day.ClickGetButton).Paying();
            day.GetButton.Object.SetActive(false);
            // Takes the claim button's place once the day is claimed. It is disabled and has no
            // click handler, so it only shows the state.
            day.GotButton = LayoutKit.Button(c, "kit_button_grey", "GotButton", "AttendGotText", 130, 50, 5, out _).At(0, -88);
            day.GotButton.IsEnabled = false;
            day.GotButton.Object.SetActive(false);
            day.GotObject = c.Sprite("kit_check", "GotObject").Size(64, 64).At(40, 40).Depth(7).Active(false).Object;
        });
        return day;
    }

    private static void Arrow(UiBuilder f, string sprite, string name, float x, float y, Action click)
    {
        // The arrows stay visible on the first and last page; the click methods check Page
        // themselves, so a tap past either end does nothing.
        var s = f.Sprite(sprite, name).Size(64, 64).At(x, y).Depth(4);
        s.Object.AddComponent<HitBox>();
        s.Object.AddComponent<QMButton>().AddClick(click);
    }
}
