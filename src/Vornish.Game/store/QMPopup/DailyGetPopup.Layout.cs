/*
 * Builds the two daily pack popups, whose Setting methods have the wallet pay what is due and then
 * write the results into the labels made here.
 */
using Vornish.Engine;

namespace QMPopup;

public sealed partial class DailyGetPopup
{
    public const float FrameWidth = 600f;
    public const float FrameHeight = 500f;

    /// <summary>The magic-stone packs' popup: the total paid today, a line per pack, and OK.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<DailyGetPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "DailyGetPopup_Title", popup.ClickClose, out popup.CloseButton);
        f.Sprite("ui_magicstone_2", "MagicStoneIcon").Size(72, 72).At(0, 110).Depth(3);
        // Setting reads this label's TextKeyValue back as the format for the total, so its text
        // must take one number, such as 180 when both packs pay.
        popup.DailyComment1 = LayoutKit.Label(f, "DailyComment1", "DailyGetPopup_TotalText", 30, LayoutKit.TitleColor, 520, 50, 3, 0, 45);
        // Empty until Setting writes one line for each paid pack, two at most.
        popup.DailyComment2 = LayoutKit.Label(f, "DailyComment2", "", 24, LayoutKit.TextColor, 520, 110, 3, 0, -50);
        LayoutKit.Button(f, "kit_button_yellow", "OkButton", "Common_Okay", 240, 80, 3, out _).At(0, -170).Runs(popup.ClickClose);
    }
}

public sealed partial class DailyHammerGetPopup
{
    /// <summary>The hammer packs' popup: a line per pack paid today, and OK.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<DailyHammerGetPopup>();
        // Takes its size from DailyGetPopup, so changing those constants resizes both popups.
        var f = LayoutKit.Dialog(popup, root, DailyGetPopup.FrameWidth, DailyGetPopup.FrameHeight, "DailyHammerGetPopup_Title", popup.ClickClose, out popup.CloseButton);
        // Holds up to three lines, for the four, five and six star packs.
        popup.CommentLabel = LayoutKit.Label(f, "CommentLabel", "", 26, LayoutKit.TextColor, 520, 160, 3, 0, 20);
        LayoutKit.Button(f, "kit_button_yellow", "OkButton", "Common_Okay", 240, 80, 3, out _).At(0, -170).Runs(popup.ClickClose);
    }
}
