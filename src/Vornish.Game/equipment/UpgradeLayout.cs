using QMPopup;
using QMSocial;
using Vornish.Engine;

namespace Vornish.Game.Equipment;

/// <summary>The pieces the weapon upgrade popups' layouts share, beside the dialog kit's.</summary>
internal static class UpgradeLayout
{
    public const string GoldIcon = "ui_main_5";
    public const string MagicStoneIcon = "ui_main_6";

    /// <summary>A button with a caption by key above a price: an icon and the price's label.</summary>
    public static QMButton PriceButton(UiBuilder ui, string sprite, string name, string captionKey, string icon, float x, float y,
        Action click, out QMLabel price, out Sprite iconSprite, float width = 240, float height = 110)
    {
        var button = PopupKit.Button(ui, sprite, name, captionKey, width, height, 3, out var caption).At(x, y).Runs(click);
        caption.Object.At(0, 22);
        caption.GetUILabel().Height = 40;
        var b = UiBuilder.Under(button.Object);
        iconSprite = b.Sprite(icon, "PriceIcon").Size(40, 40).At(-width / 2 + 50, -22).Depth(5);
        price = RankingLayout.Label(b, "PriceLabel", "", 28, PopupKit.ButtonTextColor, width - 90, 40, 5, -width / 2 + 78, -22, Pivot.Left);
        return button;
    }

    /// <summary>A balance line: an icon and the amount beside it.</summary>
    public static QMLabel Balance(UiBuilder ui, string name, string icon, float x, float y)
    {
        ui.Sprite("kit_panel_inner", name + "Back").Sliced().Size(220, 52).At(x, y).Depth(2);
        ui.Sprite(icon, name + "Icon").Size(40, 40).At(x - 85, y).Depth(3);
        return RankingLayout.Label(ui, name, "", 26, PopupKit.TextColor, 160, 40, 3, x - 58, y, Pivot.Left);
    }

    /// <summary>The "all of this grade" switch: a box whose tick shows while it is on, and its caption.</summary>
    public static SceneObject CheckBox(UiBuilder ui, string captionKey, float x, float y, Action click, out QMLabel caption)
    {
        var box = ui.Sprite("kit_panel_inner", "AllCheckButton").Sliced().Size(56, 56).At(x, y).Depth(3);
        box.Object.AddComponent<HitBox>();
        box.Object.AddComponent<QMButton>().Runs(click);
        var tick = UiBuilder.Under(box.Object).Sprite("kit_check", "CheckSprite").Size(48, 48).Depth(4).Active(false);
        caption = RankingLayout.Label(ui, "DisassembleAllCheckLabel", captionKey, 24, PopupKit.TextColor, 360, 48, 3, x + 44, y, Pivot.Left);
        return tick.Object;
    }
}
