/*
 * Builds the dialog that picks which dungeon's party gets a bought buff. The names, click handlers
 * and both label arrays share one index, the DungeonType value 0 to 4, which timeSetting also uses
 * to find the label to fill.
 */
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace QMStore;

public sealed partial class BuffSelectPopup
{
    /// <summary>
    /// Text keys in DungeonType order; there must be at least DungeonCount of them, or the loop in
    /// Build runs past the end.
    /// </summary>
    private static readonly string[] DungeonKeys =
        ["ItemDungeonTitleText", "ItemDungeonTitleText2", "ItemDungeonTitleText3", "RebirthDungeonTitleText", "MagicDungeonTitleText"];

    /// <summary>The dialog's tree: one button per normal dungeon with its name and its buff's time left.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<BuffSelectPopup>();
        var f = LayoutKit.Dialog(popup, root, 620, 900, "BuffSelectPopup_TitleText");
        popup.CloseButton = LayoutKit.CloseMark(f, 275, 415, 5).Runs(popup.DeleteMethod);
        LayoutKit.Text(f, "CommentLabel", "BuffSelectPopup_CommentText", 24, LayoutKit.TextColor, 540, 60, 3).At(0, 330);
        // Same order as DungeonKeys: a swap here would give the buff to a dungeon other than the
        // one named on the button.
        Action[] clicks = [popup.clickDungeon1, popup.clickDungeon2, popup.clickDungeon3, popup.clickDungeon4, popup.clickDungeon5];
        popup.mTitleLabels = new QMLabel[DungeonCount];
        popup.mTimeLabels = new QMLabel[DungeonCount];
        for (var d = 0; d < DungeonCount; d++)
        {
            // Rows go down in steps of 128, leaving a gap of 16 between buttons 112 high: d = 0
            // sits at y = 220, d = 4 at 220 - 512 = -292.
            var button = LayoutKit.Button(f, "kit_button_grey", "Dungeon" + (d + 1), "", 540, 112, 3, out _).At(0, 220 - d * 128).Runs(clicks[d]).Paying();
            var b = UiBuilder.Under(button.Object);
            popup.mTitleLabels[d] = LayoutKit.Text(b, "TitleLabel", DungeonKeys[d], 28, LayoutKit.ButtonTextColor, 500, 40, 5).At(0, 22);
            popup.mTimeLabels[d] = LayoutKit.Text(b, "TimeLabel", "BuffSelectPopup_TimeText", 24, LayoutKit.ButtonTextColor, 500, 36, 5).At(0, -22);
        }
    }
}
