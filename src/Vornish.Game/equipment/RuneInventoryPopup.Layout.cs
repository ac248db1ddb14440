/*
 * Builds the rune inventory popup's widgets and stores the list, sort buttons and labels in
 * fields; Setting sorts and lays out through them, so Build must run first.
 */
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Equipment;

public sealed partial class RuneInventoryPopup
{
    public const float FrameWidth = 700;
    public const float FrameHeight = 1080;

    /// <summary>The rune inventory: the title, the counters, the sort and extension buttons, and six rows in view.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<RuneInventoryPopup>();
        var f = LayoutKit.Frame(popup, FrameWidth, FrameHeight, "RuneInventoryTitleText", popup.ClickClosePopup, out _, out var close);
        popup.CloseButton = close;
        LayoutKit.WalletLine(f, 430, 3, out popup.GoldLabel, out popup.CashLabel);
        // Array order matters: the level sort lights index 0, the shape sort index 1.
        RuneSortSprites.Buttons(f, 360, 3, popup.ClickGradeSort, popup.ClickTypeSort, out popup.InventorySortButtonsSprite, out popup.InventorySortButtons);
        LayoutKit.Button(f, "kit_button_blue", "ExtendButton", "RuneInventoryExtendButtonText", 200, 64, 3, -220, 360, popup.ClickExtendInventory, captionSize: 24);
        // Six visible rows give a pool of nine; with no tap passed, a slot opens its rune's
        // details.
        popup.mList = RuneList.Build(f, "RuneScrollView", 0, -100, 6, 4);
    }
}
