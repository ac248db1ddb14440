using System.Numerics;
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Framework.Effects;

public sealed partial class ItemGetEffect
{
    /// <summary>
    /// One pick-up fly-out: the icon and its count on a body that rises and fades. The dungeon
    /// makes its own few of these under its view.
    /// </summary>
    public static ItemGetEffect Create(SceneObject parent, string name = "ItemGetEffect")
    {
        var root = new SceneObject(name);
        var effect = root.AddComponent<ItemGetEffect>();
        var ui = UiBuilder.Under(root);
        var body = ui.Widget("Body", 160, 80);
        var b = UiBuilder.Under(body.Object);
        effect.mItemSprite = b.Sprite("ui_main_5", "ItemSprite").At(-30, 0).Depth(40);
        effect.mCountLabel = b.Label("", "CountLabel").At(20, 0).Pivot(Pivot.Left).FontSize(32).Color(LayoutKit.TitleColor)
            .Overflow(TextOverflow.ResizeFreely).Outline(Color.Black, 2).Depth(41);
        var fade = LayoutKit.Tween<TweenAlpha>(body.Object);
        fade.From = 1;
        fade.To = 0;
        fade.IgnoreTimeScale = false;
        effect.mTA = fade;
        var rise = LayoutKit.Tween<TweenPosition>(body.Object);
        rise.From = Vector3.Zero;
        rise.To = new Vector3(0, 90, 0);
        rise.Method = TweenMethod.EaseOut;
        rise.IgnoreTimeScale = false;
        effect.mTP = rise;
        root.SetActive(false);
        root.SetParent(parent, false);
        return effect;
    }
}
