/*
 * Builds the result popup's widgets and hands them to the fields that Setting resets and
 * AnimationStart reveals. Pieces of different endings share the same spot, so which of them is
 * seen depends on the active flags and not on position.
 */
using Vornish.Engine;

namespace QMPopup;

public sealed partial class FreeFactoryResultPopup
{
    public const float FrameWidth = 600f;
    public const float FrameHeight = 640f;

    /// <summary>
    /// The order is a contract with AnimationStart: the first three pictures are picked by
    /// (int)mType - 1 and index 3 is the hammer. Build indexes this array up to ItemSprites.Length,
    /// so it needs at least as many entries.
    /// </summary>
    private static readonly string[] Pictures = ["ui_magicstone_2", "ui_store_5", "ui_store_22", "ui_legendforge_12"];

    /// <summary>The result's tree: the falling reward with its light, the reward's picture and texts, the hammer gauge and the buttons.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<FreeFactoryResultPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "", popup.CloseGamblePopup, out popup.CloseButton);
        popup.BackLight = f.Sprite("kit_rays", "BackLight").Size(360, 360).At(0, 60).Depth(2).Object;
        var falling = f.Object("Falling").At(0, 500);
        UiBuilder.Under(falling).Sprite("kit_glow", "FallingPicture").Size(140, 140).Depth(4);
        popup.TP = LayoutKit.Tween<TweenPosition>(falling);
        // The drop runs from 500 to 60, where the light and the reward pictures sit; Setting parks
        // the piece at the same 500, so a change here belongs there too.
        popup.TP.From = new System.Numerics.Vector3(0, 500, 0);
        popup.TP.To = new System.Numerics.Vector3(0, 60, 0);
        popup.mParticleSystem = f.Sprite("kit_sparkle", "Particles").Size(300, 300).At(0, 60).Depth(5).Active(false).Object;
        for (var i = 0; i < popup.ItemSprites.Length; i++)
        {
            popup.ItemSprites[i] = f.Sprite(Pictures[i], "ItemSprite" + i).Size(140, 140).At(0, 60).Depth(6).Active(false);
        }
        popup.HammerSprite = popup.ItemSprites[3];
        popup.TitleLabel = LayoutKit.Label(f, "TitleLabel", "", 30, LayoutKit.TitleColor, 520, 44, 6, 0, 230);
        popup.CountLabel = LayoutKit.Label(f, "CountLabel", "", 30, LayoutKit.TextColor, 400, 44, 6, 0, -60);
        popup.HammerIngSprite = f.Sprite("ui_icon_forge", "HammerIngSprite").Size(120, 120).At(0, 60).Depth(6).Active(false).Object;
        popup.HammerGauge = f.Object("HammerGauge").At(0, -110).Active(false);
        var gauge = UiBuilder.Under(popup.HammerGauge);
        gauge.Sprite("kit_bar_frame", "GaugeBack").Sliced().Size(440, 36).Depth(6);
        popup.HammerFrontSprite = gauge.Sprite("kit_bar_fill_green", "HammerFrontSprite").Size(430, 26).Depth(7);
        // ShowGauge drives the bar through FillAmount, which is why the sprite is switched to the
        // filled type.
        popup.HammerFrontSprite.Type = SpriteType.Filled;
        popup.HammerWaitLabel = LayoutKit.Label(gauge, "HammerWaitLabel", "", 22, LayoutKit.TextColor, 200, 30, 8, 0, 0);
        // Both buttons sit at the same place and call the same handler; AnimationStart turns on
        // just one of them, according to the ending.
        popup.GetButton = LayoutKit.Button(f, "kit_button_green", "GetButton", "Common_Okay", 240, 80, 6, 0, -220, popup.ClickGetItem).Object.Active(false);
        popup.HammerButton = LayoutKit.Button(f, "kit_button_yellow", "HammerButton", "Common_Okay", 240, 80, 6, 0, -220, popup.ClickGetItem).Object.Active(false);
    }
}
