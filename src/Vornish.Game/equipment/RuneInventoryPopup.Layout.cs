using Vornish.Engine;

namespace Vornish.Game.Equipment;

public sealed partial class RuneInventoryPopup
{
    public const float FrameHeight = 1080;

    /// <summary>The rune inventory: the title, the counters, the sort and extension buttons, and six rows in view.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<RuneInventoryPopup>();
        var f = HeroPopupKit.Frame(popup, RunePopupKit.FrameWidth, FrameHeight, "RuneInventoryTitleText", popup.ClickClosePopup, out _, out var close);
        popup.CloseButton = close;
        RunePopupKit.Wallet(popup, f, 430, 3);
        RunePopupKit.SortButtons(f, 360, 3, popup.ClickGradeSort, popup.ClickTypeSort, out popup.InventorySortButtonsSprite, out popup.InventorySortButtons);
        RunePopupKit.Button(f, "kit_button_blue", "ExtendButton", "RuneInventoryExtendButtonText", 200, -220, 360, 3, popup.ClickExtendInventory);
        popup.mList = RuneList.Build(f, "RuneScrollView", 0, -100, 6, 4);
    }
}
