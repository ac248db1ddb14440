using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Equipment;

public sealed partial class RuneUsePopup
{
    public const float FrameHeight = 1120;

    /// <summary>The rune slot of a weapon: the weapon and its rune at the head, the counters, and five rows of the inventory.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<RuneUsePopup>();
        var f = HeroPopupKit.Frame(popup, RunePopupKit.FrameWidth, FrameHeight, "RuneUseTitleText", popup.ClickClosePopup, out _, out var close);
        popup.CloseButton = close;
        popup.mWeaponNameLabel = RunePopupKit.Label(f, "WeaponNameLabel", 28, PopupKit.TitleColor, 560, 40, 3, 0, 440);

        // the fitted rune: its picture in the socket, level, ability and the take-out button
        f.Sprite("ItemBackground", "RuneSocket").Sliced().Size(150, 150).At(-230, 320).Depth(3);
        popup.mRuneRect = f.Widget("RuneRect", 150, 150).At(-230, 320);
        popup.mRuneSprite = f.Sprite("Triangle_1", "RuneSprite").At(-230, 320).Depth(4);
        popup.mRuneReinforceLabel = RunePopupKit.Label(f, "RuneReinforceLabel", 24, PopupKit.TextColor, 120, 32, 5, -230, 262);
        popup.mRuneReinforceLabel.GetUILabel().Outline(Color.Black, 2);
        popup.mRuneAbilityLabel = RunePopupKit.Label(f, "RuneAbilityLabel", 24, PopupKit.TextColor, 400, 100, 3, -130, 350, Pivot.Left);
        var take = RunePopupKit.Button(f, "kit_button_red", "UnUseButton", "RuneUnUseButtonText", 180, 60, 270, 3, popup.ClickUnUseButton);
        popup.UnUseButtonObject = take.Object;

        RunePopupKit.Wallet(popup, f, 190, 3);
        popup.mList = RuneList.Build(f, "RuneScrollView", 0, -170, 5, 4);
    }
}
