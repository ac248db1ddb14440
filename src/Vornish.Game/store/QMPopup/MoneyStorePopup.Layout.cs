/*
 * Builds the object tree of the wallet popup, one row for each currency, stacked downwards by a
 * running y that Row lowers after each use. The balance labels it stores must be in place before
 * InitializePopup, which wraps each one in the formatter that later writes its number.
 */
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

public sealed partial class MoneyStorePopup
{
    public const float FrameWidth = 640f;
    public const float FrameHeight = 820f;

    /// <summary>The wallet's tree: a row a currency, its icon, name and balance.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<MoneyStorePopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "MoneyStorePopup_Title", popup.ClickClose, out popup.CloseButton);
        // Starts at 290; with eleven rows 64 apart, the last one lands at -350, inside the frame's
        // lower edge at -410.
        var y = FrameHeight / 2 - 120;
        popup.mGoldLabel = Row(f, "Gold", "ui_main_5", "MoneyStorePopup_Gold", ref y);
        popup.mRebirthPointLabel = Row(f, "RebirthPoint", "ui_inven_10", "MoneyStorePopup_RebirthPoint", ref y);
        popup.mMagicStoneLabel = Row(f, "MagicStone", "ui_main_6", "MoneyStorePopup_MagicStone", ref y);
        popup.mMagicPowderLabel = Row(f, "MagicPowder", "kit_magic_powder", "MoneyStorePopup_MagicPowder", ref y);
        for (var e = 0; e < Elements; e++)
        {
            // Icon names count from 1 while object names and caption keys count from 0, so the
            // first stone pairs ui_attributestone1 with MoneyStorePopup_AttributeStone0.
            // FollowStones casts the same e to AttributeType, so the order here must follow that
            // enum.
            popup.mAttributeStone[e] = Row(f, "AttributeStone" + e, "ui_attributestone" + (e + 1), "MoneyStorePopup_AttributeStone" + e, ref y);
        }
    }

    private static QMLabel Row(UiBuilder f, string name, string icon, string captionKey, ref float y)
    {
        var row = f.Sprite("kit_row", name + "Row").Sliced().Size(560, 60).At(0, y).Depth(2);
        // Rows are 60 high, so a step of 64 leaves a gap of 4.
        y -= 64;
        var r = UiBuilder.Under(row.Object);
        r.Sprite(icon, "Icon").Size(44, 44).At(-245, 0).Depth(3);
        LayoutKit.Label(r, "Caption", captionKey, 24, LayoutKit.TextColor, 260, 44, 3, -210, 0, Pivot.Left);
        // Only the balance label is returned, since the icon and caption never change after this;
        // pivoted right, it keeps its right edge in place as the number grows.
        return LayoutKit.Label(r, name + "Label", "", 26, LayoutKit.TitleColor, 220, 44, 3, 260, 0, Pivot.Right).OneLine();
    }
}
