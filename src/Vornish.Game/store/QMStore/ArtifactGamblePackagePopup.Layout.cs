/*
 * Builds the widget tree of the ten-box gamble result and leaves the created widgets in the
 * popup's fields, which the rest of the class fills, shows and hides. Build makes the dialog and
 * its buttons and calls BuildBox once per box; tile, trails and buy-again caption come from
 * ArtifactGamblePopup's helpers. It has to run before InitializePopup, which already uses
 * CloseButton and mOKButtonLabel.
 */
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace QMStore;

public sealed partial class ArtifactGamblePackagePopup
{
    /// <summary>The popup's tree: ten boxes in two rows of five, the OK button and the buy-again buttons.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<ArtifactGamblePackagePopup>();
        var f = LayoutKit.Dialog(popup, root, 700, 900, "ArtifactGamblePackagePopup_TitleText");
        popup.CloseButton = LayoutKit.CloseMark(f, 315, 415, 8).Runs(popup.CloseGamblePopup);
        popup.mAGOs = new ArtifactGambleObject[BoxCount];
        for (var k = 0; k < BoxCount; k++)
        {
            // k % 5 gives the column, 132 apart, and k < 5 the upper row: k = 6 is column 1 of the
            // lower row, at x = -264 + 132 = -132, y = -40. Names count from 1, the array from 0.
            var o = f.Object("ArtifactGambleObject" + (k + 1)).At(-264 + k % 5 * 132, k < 5 ? 210 : -40);
            popup.mAGOs[k] = BuildBox(popup, o);
        }
        popup.SingleOKayButton = LayoutKit.Button(f, "kit_button_yellow", "SingleOKayButton", "", 300, 90, 6, out popup.mOKButtonLabel)
            .At(0, -320).Runs(popup.ClickOkButton).Object;
        var more = LayoutKit.Button(f, "kit_button_green", "MoreBuyButton", "", 290, 96, 6, out _).At(-155, -320).Runs(popup.ClickMoreBuyButton).Paying();
        // Starts hidden, as does MoreOkayButton: CompleteOpen swaps the pair in for the single OK
        // at the tenth box, and Setting swaps them back.
        popup.MoreBuyButton = more.Object.Active(false);
        popup.MoreBuySaleLabel = ArtifactGamblePopup.MoreBuyLabel(UiBuilder.Under(more.Object), "ArtifactGamblePackagePopup_MoreBuyText");
        popup.MoreOkayButton = LayoutKit.Button(f, "kit_button_yellow", "MoreOkayButton", "Common_Okay", 240, 96, 6, out _)
            .At(160, -320).Runs(popup.ClickOkButton).Object.Active(false);
    }

    private static ArtifactGambleObject BuildBox(ArtifactGamblePackagePopup popup, SceneObject o)
    {
        var box = o.AddComponent<ArtifactGambleObject>();
        // A tap on the box reports through this reference to CompleteOpen, so it must be set
        // before the box can be tapped.
        box.AGPP = popup;
        var b = UiBuilder.Under(o);
        box.ItemObject = ArtifactGamblePopup.Tile(b, 112, box.ClickItemInfo);
        box.SSRectEffect = ArtifactGamblePopup.Trails(box.ItemObject);
        box.NameLabel = LayoutKit.Text(b, "NameLabel", "", 18, LayoutKit.TextColor, 126, 56, 6).At(0, -88);
        box.BoxObject = b.Sprite("ui_icon_chest", "BoxObject").Size(112, 112).Depth(5).Object;
        box.OpenEffect = b.Particles("kit_sparkle", "OpenEffect");
        // The tap area is an object of its own, so the box can switch it off after the reveal
        // while the tile keeps its own click for the weapon's details.
        box.TouchButtonObject = b.Widget("TouchButton", 124, 124).Depth(9).Object;
        box.TouchButtonObject.AddComponent<HitBox>();
        box.TouchButtonObject.AddComponent<QMButton>().Runs(box.ClickTouchButton);
        box.TouchLabel = LayoutKit.Text(b, "TouchLabel", "ArtifactGamblePackagePopup_TouchText", 20, LayoutKit.TitleColor, 126, 30, 6).At(0, -76);
        return box;
    }
}
