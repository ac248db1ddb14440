/*
 * Builds the widget tree of the four-sector hub and fills the arrays through which the popup
 * reaches its labels and buttons. Build creates the component, gathers its per-sector arrays and
 * click handlers into tables, then draws each sector from the same index in all of them. Count and
 * countdown texts start empty and are written by Setting and UpdatePopup.
 */
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

public sealed partial class OfferwallPopup2
{
    public const float FrameWidth = 660f;
    public const float FrameHeight = 1040f;
    public const float SectorHeight = 180f;

    /// <summary>
    /// The order is the sector number, shared with the click handlers below and with the saved
    /// sectors that Setting reads by index.
    /// </summary>
    private static readonly (string icon, string title, string comment)[] SectorLooks =
    [
        ("ui_magicstone_2", "OfferwallSector1TitleText", "OfferwallSector1CommentText"),
        ("ui_store_5", "OfferwallSector2TitleText", "OfferwallSector2CommentText"),
        ("ui_store_22", "OfferwallSector3TitleText", "OfferwallSector3CommentText"),
        ("ui_legendforge_12", "OfferwallSector4TitleText", "OfferwallSector4CommentText"),
    ];

    /// <summary>The hub's tree: four sectors one under the other, each with its picture, texts, count, countdown and get button; the offerwall below.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<OfferwallPopup2>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "OfferwallPopupTitleText", popup.CloseGamblePopup, out popup.CloseButton);
        Action[] clicks = [popup.ClickSector1Right, popup.ClickSector2Right, popup.ClickSector3Right, popup.ClickSector4Right];
        // These tables hold references to the popup's own arrays, so a write to times[s][1] lands
        // in the popup's field. The accessors read element 1 only; element 0 stays null.
        QMLabel?[][] times = [popup.Sector1TimeLabels, popup.Sector2TimeLabels, popup.Sector3TimeLabels, popup.Sector4TimeLabels];
        QMLabel?[][] counts = [popup.Sector1PossibleCountLabels, popup.Sector2PossibleCountLabels, popup.Sector3PossibleCountLabels, popup.Sector4PossibleCountLabels];
        SceneObject?[][] gets = [popup.Sector1PossibleButton, popup.Sector2PossibleButton, popup.Sector3PossibleButton, popup.Sector4PossibleButton];
        SceneObject?[][] waits = [popup.Sector1WaitButton, popup.Sector2WaitButton, popup.Sector3WaitButton, popup.Sector4WaitButton];
        for (var s = 0; s < SectorCount; s++)
        {
            var (icon, title, comment) = SectorLooks[s];
            // Sectors step down by 194, their height and a gap of 14: centres at 330, 136, -58 and
            // -252.
            var y = 330 - s * (SectorHeight + 14);
            // A for loop's variable is shared by all lambdas made in it; this copy keeps each one
            // on its own sector.
            var sector = s;
            f.Sprite("kit_panel_parchment", "Sector" + (s + 1)).Sliced().Size(600, SectorHeight).At(0, y).Depth(2).With(b =>
            {
                b.Sprite(icon, "Icon").Size(96, 96).At(-230, 10).Depth(3);
                LayoutKit.Label(b, "TitleLabel", title, 28, LayoutKit.ButtonTextColor, 300, 40, 3, -30, 50);
                LayoutKit.Label(b, "CommentLabel", comment, 20, LayoutKit.ButtonTextColor, 300, 56, 3, -30, 4);
                counts[sector][1] = LayoutKit.Label(b, "PossibleCountLabel", "", 20, LayoutKit.ButtonTextColor, 300, 30, 3, -30, -50);
                var get = LayoutKit.Button(b, "kit_button_green", "PossibleButton", "OfferwallGetText", 160, 72, 3, 200, 0, clicks[sector]).Paying();
                gets[sector][1] = get.Object;
                // Has the same place and size as the get button, so only one of the two may be
                // active; ShowGet switches them as a pair.
                var wait = b.Sprite("kit_button_grey", "WaitButton").Sliced().Size(160, 72).At(200, 0).Depth(3);
                waits[sector][1] = wait.Object;
                times[sector][1] = LayoutKit.Text(UiBuilder.Under(wait.Object), "TimeLabel", "", 22, LayoutKit.TextColor, 150, 60, 4);
                // The wait plate stands alone until the popup's state is first drawn.
                get.Object.SetActive(false);
            });
        }
        LayoutKit.Button(f, "kit_button_yellow", "OfferwallButton", "OfferwallButtonText", 320, 80, 3, 0, -FrameHeight / 2 + 70, popup.ClickOfferwall);
    }
}
