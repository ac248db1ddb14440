using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Equipment;

public sealed partial class RuneUsePopup
{
    public const float FrameWidth = 700;
    public const float FrameHeight = 1120;

    /// <summary>The rune slot of a weapon: the weapon and its rune at the head, the counters, and five rows of the inventory.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<RuneUsePopup>();
        var f = LayoutKit.Frame(popup, FrameWidth, FrameHeight, "RuneUseTitleText", popup.ClickClosePopup, out _, out var close);
        popup.CloseButton = close;
        // the weapon
        popup.mInventoryObject = InventoryObject.Build(f, "InventoryObject", 130, 3, TileParts.Level | TileParts.Rune, out _);
        popup.mInventoryObject.Object.At(-250, 410);
        popup.mWeaponNameLabel = LayoutKit.Label(f, "WeaponNameLabel", "", 28, LayoutKit.TitleColor, 440, 40, 3, -160, 430, Pivot.Left);

        // the fitted rune: its picture in the socket, level, ability and the take-out button
        f.Sprite("ItemBackground", "RuneSocket").Sliced().Size(130, 130).At(-250, 260).Depth(3);
        popup.mRuneRect = f.Widget("RuneRect", 130, 130).At(-250, 260);
        popup.mRuneSprite = f.Sprite("Triangle_1", "RuneSprite").At(-250, 266).Depth(4);
        popup.mRuneReinforceLabel = LayoutKit.Label(f, "RuneReinforceLabel", "", 24, LayoutKit.TextColor, 120, 32, 5, -250, 214);
        popup.mRuneReinforceLabel.GetUILabel().Outline(Color.Black, 2);
        popup.mRuneAbilityLabel = LayoutKit.Label(f, "RuneAbilityLabel", "", 24, LayoutKit.TextColor, 440, 80, 3, -160, 300, Pivot.Left);
        var take = LayoutKit.Button(f, "kit_button_red", "UnUseButton", "RuneUnUseButtonText", 180, 64, 3, 200, 225, popup.ClickUnUseButton, captionSize: 24);
        popup.UnUseButtonObject = take.Object;

        LayoutKit.WalletLine(f, 160, 3, out popup.GoldLabel, out popup.CashLabel);
        popup.mList = RuneList.Build(f, "RuneScrollView", 0, -195, 5, 4);
    }
}
