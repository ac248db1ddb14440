using QMPopup;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

public sealed partial class RuneEquipPopup
{
    public const float FrameWidth = 560;
    public const float FrameHeight = 560;

    /// <summary>
    /// The title's width: it names the weapon, and a long name shrinks on one line to stay inside
    /// the trim of the ribbon's band (the frame's ribbon is 480 wide; its folded ends take 28 a side).
    /// </summary>
    public const float TitleWidth = 400;

    /// <summary>The fitting: the weapon's name as the title, the rune and its ability, the price and the fitting button.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<RuneEquipPopup>();
        var f = LayoutKit.Frame(popup, FrameWidth, FrameHeight, "", popup.ClickClosePopup, out popup.mTitleLabel, out var close);
        popup.CloseButton = close;
        var title = popup.mTitleLabel.OneLine().GetUILabel();
        title.SetSize(TitleWidth, title.Height);
        f.Sprite("ItemBackground", "RuneFrame").Sliced().Size(140, 140).At(0, 110).Depth(3);
        popup.mSpriteRect = f.Widget("SpriteRect", 195, 195).At(0, 110);
        popup.mRuneSprite = f.Sprite("Triangle_1", "RuneSprite").At(0, 110).Depth(4);
        popup.mRuneAbilityLabel = LayoutKit.Label(f, "RuneAbilityLabel", "", 24, LayoutKit.TextColor, 480, 80, 3, 0, -20);
        f.Sprite("ui_main_5", "GoldIcon").Size(40, 40).At(-70, -110).Depth(3);
        popup.mGoldLabel = LayoutKit.Label(f, "GoldLabel", "", 26, LayoutKit.TitleColor, 200, 36, 3, -42, -110, Pivot.Left);
        LayoutKit.Button(f, "kit_button_green", "EquipButton", "RuneEquipButtonText", 200, 64, 3, 0, -200, popup.ClickEquip, captionSize: 24);
    }
}
