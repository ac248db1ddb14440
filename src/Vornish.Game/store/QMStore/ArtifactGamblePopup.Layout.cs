/*
 * Builds the widget tree of the single gamble's result, and holds the tile, trail and caption
 * helpers that the ten-box popup uses too. Build puts the closed box and the weapon tile at the
 * same spot; Setting shows the box and UpdatePopup later swaps in the tile. Apart from the trails
 * nothing is hidden here, so Setting must run before the popup shows a proper closed box.
 */
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Equipment;
using Vornish.Game.Framework.Effects;
using Vornish.Game.Framework.Widgets;

namespace QMStore;

public sealed partial class ArtifactGamblePopup
{
    /// <summary>
    /// The popup's tree: the box and its tap area over the light and the weapon tile with its two
    /// trails, the name, and the OK or buy-again buttons.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<ArtifactGamblePopup>();
        var f = LayoutKit.Dialog(popup, root, 620, 820, "ArtifactGamblePopup_TitleText");
        popup.CloseButton = LayoutKit.CloseMark(f, 275, 375, 8).Runs(popup.CloseGamblePopup);

        popup.BackLightObject = f.Sprite("kit_rays", "BackLight").Size(380, 380).At(0, 110).Depth(2).Object;
        // The click can be wired before any weapon is known, because ClickItemInfo reads
        // mItemIndex only when tapped and does nothing while it is -1.
        popup.mItemObject = Tile(f, 170, popup.ClickItemInfo);
        popup.mItemObject.At(0, 110);
        popup.SSRectEffect = Trails(popup.mItemObject);
        popup.BoxObject = f.Sprite("ui_icon_chest", "BoxObject").Size(230, 230).At(0, 110).Depth(5).Object;
        popup.OpenEffect = f.Particles("kit_sparkle", "OpenEffect").At(0, 110);
        popup.TouchButtonObject = f.Widget("TouchButton", 320, 320).At(0, 110).Depth(9).Object;
        popup.TouchButtonObject.AddComponent<HitBox>();
        popup.TouchButtonObject.AddComponent<QMButton>().Runs(popup.ClickTouchButton);
        popup.mTouchButtonLabel = LayoutKit.Text(f, "TouchLabel", "ArtifactGamblePopup_TouchText", 28, LayoutKit.TitleColor, 500, 44, 6).At(0, -110);

        popup.mNameLabel = LayoutKit.Text(f, "NameLabel", "", 32, LayoutKit.TitleColor, 540, 48, 6).At(0, -80);
        popup.mAbilityLabel = LayoutKit.Text(f, "AbilityLabel", "", 24, LayoutKit.TextColor, 540, 80, 6).At(0, -150);

        // This lone OK shares its row with the buy-again pair below, so only one set may show at a
        // time: UpdatePopup picks the pair for Gamble2 and Gamble3 and this button for the other
        // types.
        popup.OkayButton = LayoutKit.Button(f, "kit_button_yellow", "OkayButton", "Common_Okay", 240, 84, 6, out popup.mOKButtonLabel)
            .At(0, -300).Runs(popup.CloseGamblePopup).Object;
        var more = LayoutKit.Button(f, "kit_button_green", "MoreBuyButton", "", 270, 96, 6, out _).At(-140, -300).Runs(popup.ClickMoreButton).Paying();
        popup.MoreBuyButton = more.Object;
        // Setting fills in the two prices for Gamble2 and Gamble3 only, the types for which the
        // button is shown.
        popup.MoreBuySaleLabel = MoreBuyLabel(UiBuilder.Under(more.Object), "ArtifactGamblePopup_MoreBuyText");
        popup.MoreOkayButton = LayoutKit.Button(f, "kit_button_yellow", "MoreOkayButton", "Common_Okay", 240, 96, 6, out _)
            .At(150, -300).Runs(popup.CloseGamblePopup).Object;
    }

    /// <summary>The weapon's tile, whose tap shows the weapon's details.</summary>
    internal static InventoryObject Tile(UiBuilder ui, float size, Action click)
    {
        // TileParts.Button is requested because the next line needs mUBackgroundButton; the "!"
        // there checks nothing at run time.
        var tile = InventoryObject.Build(ui, "ItemObject", size, 4, TileParts.Level | TileParts.Button, out _);
        tile.mUBackgroundButton!.AddClick(click);
        return tile;
    }

    /// <summary>Two trails round a tile, switched off until a top weapon shows.</summary>
    internal static RectEffectScript[] Trails(InventoryObject tile)
    {
        // The order counts: ArtifactGambleObject starts trail 0 at the top left and the other at
        // the bottom right.
        var trails = new RectEffectScript[2];
        for (var i = 0; i < trails.Length; i++)
        {
            var o = UiBuilder.Under(tile.Object).Object("SSRectEffect" + (i + 1));
            var trail = UiBuilder.Under(o).Object("Trail");
            var ps = UiBuilder.Under(trail).Particles("kit_sparkle", "Particles");
            // The references are filled in before AddComponent, so the effect is never attached
            // half set up.
            var effect = new RectEffectScript { Trail = trail, BasicSprite = tile.UniversalBackground, PS = ps };
            o.AddComponent(effect);
            // Callers switch a trail off through effect.Object, the same object that is switched
            // off here.
            o.SetActive(false);
            trails[i] = effect;
        }
        return trails;
    }

    /// <summary>The buy-again caption: the full price struck through and the discounted one, in the label's own text.</summary>
    internal static QMLabel MoreBuyLabel(UiBuilder button, string key)
    {
        var label = LayoutKit.Text(button, "MoreBuySaleLabel", key, 24, LayoutKit.ButtonTextColor, 250, 80, 8);
        // The strike-through is written as markup inside the text, so the label has to interpret
        // it for the old price to appear crossed out.
        label.GetUILabel().SupportMarkup = true;
        return label;
    }
}
