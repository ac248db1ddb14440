/*
 * Builds the scene tree of the weapon-drop banner in Create and stores each animated piece in the
 * component's fields. PlayGetItem later puts the weapon's picture in, activates the root and
 * restarts the five tweens, so the From, To and Duration values set here are replayed at each
 * showing. Update then counts up to ShowTime and turns the root off again.
 */
using System.Numerics;
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Dungeon;

public sealed partial class GetItemObject
{
    /// <summary>The banner's tree: a ribbon that slides and scales in, the weapon in its frame, the caption.</summary>
    public static GetItemObject Create(SceneObject parent, string name = "GetItemObject")
    {
        var root = new SceneObject(name);
        var banner = root.AddComponent<GetItemObject>();
        var ui = UiBuilder.Under(root);
        var background = ui.Sprite("kit_boss_banner", "Background").Sliced().Size(560, 150).Depth(50);
        var bg = LayoutKit.Tween<TweenScale>(background.Object);
        bg.From = new Vector3(0.2f, 0.2f, 1f);
        bg.To = Vector3.One;
        bg.Duration = 0.25f;
        bg.Method = TweenMethod.EaseOut;
        banner.mBackgroundTS = bg;
        var slide = LayoutKit.Tween<TweenPosition>(background.Object);
        slide.From = new Vector3(0, -40, 0);
        slide.To = Vector3.Zero;
        slide.Duration = 0.25f;
        banner.mBackgroundTP = slide;

        // Frame, weapon and caption hang under the background, so its slide and scale carry them
        // along and their positions count from its centre.
        var b = UiBuilder.Under(background.Object);
        banner.BasicRect = b.Sprite("ItemBackground", "BasicRect").Sliced().Size(112, 112).At(-190, 0).Depth(51);
        var weapon = UiBuilder.Under(banner.BasicRect.Object).Sprite("ItemBackground", "WeaponSprite").Depth(52);
        banner.WeaponSprite = weapon;
        var turn = LayoutKit.Tween<TweenRotation>(weapon.Object);
        turn.From = -30;
        turn.To = 0;
        turn.Duration = 0.4f;
        turn.Method = TweenMethod.BounceOut;
        banner.WeaponSpriteTR = turn;
        var flash = LayoutKit.Tween<TweenColor>(weapon.Object);
        // The tint starts at four times white and settles to plain white, so the weapon flashes as
        // it swings upright.
        flash.From = new Color(4f, 4f, 4f);
        flash.To = Color.White;
        flash.Duration = 0.5f;
        banner.mWeaponSpriteTC = flash;

        banner.mEnjoyLabel = LayoutKit.Text(b, "EnjoyLabel", "BossDropItemText", 32, LayoutKit.TitleColor, 360, 60, 53).At(60, 0);
        banner.mEnjoyLabel.GetUILabel().Outline(Color.Black, 2);
        var show = LayoutKit.Tween<TweenAlpha>(banner.mEnjoyLabel.Object);
        show.From = 0;
        show.To = 1;
        show.Duration = 0.4f;
        // The caption waits 0.2 s and fades for 0.4 s, so it is fully shown at 0.6 s of the 2 s.
        show.Delay = 0.2f;
        banner.mEnjoyLabelTA = show;

        root.SetActive(false);
        root.SetParent(parent, false);
        return banner;
    }
}
